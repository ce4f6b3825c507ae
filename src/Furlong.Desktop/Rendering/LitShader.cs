using System.Numerics;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// Vertex colours lit by one sun and a sky/ground ambient, faded into the sky colour with distance so
/// far parts of the course read as far. Unlit meshes (sky, markings) keep their colours.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec4 fragColour;
        out vec3 fragNormal;
        out vec3 fragWorld;
        void main()
        {
            fragColour = vertexColor;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColour;
        in vec3 fragNormal;
        in vec3 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 viewPosition;
        uniform vec3 fogColour;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec4 base = fragColour * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 ambient = mix(vec3(0.42, 0.40, 0.36), vec3(0.58, 0.64, 0.72), 0.5 + 0.5 * n.y);
            vec3 light = ambient + vec3(1.0, 0.96, 0.86) * 0.62 * sun;
            vec3 lit = mix(base.rgb * light, base.rgb, unlit);
            float distance = length(fragWorld - viewPosition);
            float fog = clamp((distance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * (1.0 - unlit);
            finalColor = vec4(mix(lit, fogColour, fog * 0.65), base.a);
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

    public void SetUnlit(bool unlit)
    {
        float v = unlit ? 1 : 0;
        if (!Valid || v == _unlitValue) return;
        _unlitValue = v;
        Raylib.SetShaderValue(Shader, _unlitLoc, v, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(Shader);
    }
}
