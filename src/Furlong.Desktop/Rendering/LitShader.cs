using System.Numerics;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// Vertex colours lit by one sun and a sky/ground ambient, faded into the sky colour with distance so
/// far parts of the course read as far. Unlit meshes (sky, markings) keep their colours.
/// </summary>
public sealed class LitShader : IDisposable
{
    // Lighting and fog are worked out per vertex: the meshes are flat-shaded (every face has its
    // own vertices), so the picture is the same as per pixel, and a software rasteriser, which
    // spends most of a frame shading pixels, does far less work. Both sides of a face are lit here;
    // the pixel picks the side it shows.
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
        uniform vec2 fogRange;
        uniform float unlit;
        out vec3 frontColour;
        out vec3 backColour;
        out float fragAlpha;
        out float fragFog;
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
            frontColour = mix(base.rgb * Light(n), base.rgb, unlit);
            backColour = mix(base.rgb * Light(-n), base.rgb, unlit);
            fragAlpha = base.a;
            vec3 world = (matModel * vec4(vertexPosition, 1.0)).xyz;
            float distance = length(world - viewPosition);
            fragFog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * (1.0 - unlit) * 0.65;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 frontColour;
        in vec3 backColour;
        in float fragAlpha;
        in float fragFog;
        uniform vec3 fogColour;
        out vec4 finalColor;
        void main()
        {
            vec3 lit = gl_FrontFacing ? frontColour : backColour;
            finalColor = vec4(mix(lit, fogColour, fragFog), fragAlpha);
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
