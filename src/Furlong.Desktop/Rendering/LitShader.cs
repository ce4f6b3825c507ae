using System.Numerics;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// Vertex colours lit by one sun and a sky/ground ambient, faded into the sky colour with distance so
/// far parts of the course read as far. Unlit meshes (sky, markings) keep their colours.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Lighting and fog are worked out per vertex and handed to the pixel stage as one colour: the
    // meshes are flat-shaded (every face has its own vertices, one normal and one colour), so the
    // picture is the same as per pixel, and a software rasteriser, which spends most of a frame on
    // pixels, interpolates four values instead of eight and runs an empty pixel stage. Back faces
    // are culled, so only the lit front side ever reaches a pixel.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 fragColour;
        vec3 Light(vec3 n)
        {
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(vec3(0.42, 0.40, 0.36), vec3(0.58, 0.64, 0.72), 0.5 + 0.5 * n.y);
            return ambient + vec3(1.0, 0.96, 0.86) * 0.62 * sun;
        }
        void main()
        {
            vec4 base = vertexColor * colDiffuse;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 lit = mix(base.rgb * Light(n), base.rgb, unlit);
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float distance = length(world - viewPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * (1.0 - unlit) * 0.65;
            fragColour = vec4(mix(lit, fogColour, fog), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColour;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColour;
        }
        """;

    private readonly int _sunLoc, _viewLoc, _fogColourLoc, _fogRangeLoc, _unlitLoc;
    private float _unlitValue = -1;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Valid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        _sunLoc = Raylib.GetShaderLocation(Shader, "sunDirection");
        _viewLoc = Raylib.GetShaderLocation(Shader, "viewPosition");
        _fogColourLoc = Raylib.GetShaderLocation(Shader, "fogColour");
        _fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
        _unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
    }

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader; meshes then draw with their flat colours.</summary>
    public bool Valid { get; }

    public void SetFrame(Vector3 sunDirection, Vector3 viewPosition, Vector3 fogColour, float fogStart, float fogEnd)
    {
        if (!Valid) return;
        Raylib.SetShaderValue(Shader, _sunLoc, Vector3.Normalize(sunDirection), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _viewLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColourLoc, fogColour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRangeLoc, new Vector2(fogStart, fogEnd), ShaderUniformDataType.Vec2);
    }

    /// <summary>Switches lighting off or on for the next meshes; true when that changed the shader's state.</summary>
    public bool SetUnlit(bool unlit)
    {
        float v = unlit ? 1 : 0;
        if (!Valid || v == _unlitValue) return false;
        _unlitValue = v;
        Raylib.SetShaderValue(Shader, _unlitLoc, v, ShaderUniformDataType.Float);
        return true;
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
