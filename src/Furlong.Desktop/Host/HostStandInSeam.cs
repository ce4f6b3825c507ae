using Furlong.Desktop.Fonts;
using Furlong.Desktop.Rendering;

namespace Furlong.Desktop.Host;

/// <summary>
/// The desktop stand-in for the host activity (simulated videos, payments, pages, toasts) as the
/// window sees it. <see cref="HostStandInFactory"/> installs one when the command line asks for it;
/// without one the game runs as a build without a host activity.
/// </summary>
public interface IHostStandIn
{
    /// <summary>True while the stand-in covers the screen (a video playing): the game then gets no input.</summary>
    bool CapturesInput { get; }

    /// <summary>Once per frame before the engine's frame, with the real seconds that passed and this frame's mouse.</summary>
    void Update(float realSeconds, System.Numerics.Vector2 mouse, bool mouseDown);

    /// <summary>A key or pad press while it covers the screen: <paramref name="confirm"/> (Enter, Space, pad A) presses its first button, otherwise (Esc, pad B) its last.</summary>
    void PressByKey(bool confirm);

    /// <summary>Draws above the game and below the adverts.</summary>
    void Draw(HostDrawing drawing);
}

/// <summary>What the stand-in may draw with: the game's font (Chinese included), generated pictures and the screen size.</summary>
public sealed class HostDrawing(TextRenderer text, PictureDrawer pictures, Furlong.Engine.Screen screen)
{
    public TextRenderer Text { get; } = text;
    public PictureDrawer Pictures { get; } = pictures;
    public Furlong.Engine.Screen Screen { get; } = screen;
}
