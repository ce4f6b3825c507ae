using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// Clears every camera of the scene to the sky colour. It runs before the first frame, so cameras
/// that the scene builder adds after the track get the sky as well.
/// </summary>
public sealed class SkyPainter : Behaviour
{
    public Colour Sky { get; set; } = Palette.Sky;

    protected override void OnBeforeFirstFrame() => Paint(Engine, Sky);

    /// <summary>Sets the background of every camera there is now, active or not.</summary>
    public static void Paint(Furlong.Engine.Engine engine, Colour sky)
    {
        foreach (var camera in engine.Cameras) camera.Background = sky;
    }
}
