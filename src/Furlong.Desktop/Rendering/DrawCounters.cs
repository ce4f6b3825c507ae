namespace Furlong.Desktop.Rendering;

/// <summary>
/// What one frame asked of the graphics driver: draw calls and the vertices they sent, and the
/// changes of drawing state between them (tint, lighting switch, model matrix). A software
/// rasteriser pays for each of these, so they are the first thing to look at when a frame is slow.
/// Plain counters, reset at the start of each frame; reading them costs nothing.
/// </summary>
public sealed class DrawCounters
{
    /// <summary>Meshes drawn by the 3D pass this frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices those draw calls sent (an indexed piece sends each of its vertices once).</summary>
    public long Vertices { get; private set; }

    /// <summary>Changes of tint, lighting switch or model matrix between the 3D pass's draw calls.</summary>
    public int StateChanges { get; private set; }

    /// <summary>Glyph quads the text drawing sent this frame (outlines and bold included).</summary>
    public int Glyphs { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        Vertices = 0;
        StateChanges = 0;
        Glyphs = 0;
    }

    public void Draw(int vertices)
    {
        DrawCalls++;
        Vertices += vertices;
    }

    public void StateChange() => StateChanges++;

    public void Glyph() => Glyphs++;
}
