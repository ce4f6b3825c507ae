using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// A pixel stage for untextured 2D shapes (the sky's gradient, panels, rings, icons, badges): their
/// vertex colour as it stands. The default one samples a white texture for every pixel of a shape,
/// which a software rasteriser pays for in full; the picture is the same without it. Texts and
/// other textured quads must be drawn outside <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
public sealed class FlatShapes : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly Shader _shader;
    private readonly bool _valid;
    private int _depth;

    public FlatShapes()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        _valid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>Shapes drawn from here to <see cref="End"/> skip the texture; calls may nest.</summary>
    public void Begin()
    {
        if (_valid && _depth++ == 0) Raylib.BeginShaderMode(_shader);
    }

    public void End()
    {
        if (_valid && --_depth == 0) Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (_valid) Raylib.UnloadShader(_shader);
    }
}
