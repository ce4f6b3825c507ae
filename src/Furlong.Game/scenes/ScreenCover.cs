using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Scenes;

/// <summary>A flat colour over the whole screen, whatever its size: the pause's dimming, the flash of a hit.</summary>
internal static class ScreenCover
{
    /// <summary>Adds an object named <paramref name="name"/> under <paramref name="parent"/> that covers the screen in <paramref name="fill"/>.</summary>
    public static ScreenPicture Add(Furlong.Engine.Engine engine, string name, SceneObject parent, string pictureName, Colour fill)
    {
        var o = engine.CreateObject(name, parent);
        o.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        var cover = o.AddComponent<ScreenPicture>();
        cover.Picture = new Picture(pictureName) { Fill = fill, Border = Colour.Clear, BorderWidth = 0, CornerRadius = 0 };
        cover.Inset = new Rect(-4000, -4000, 8000, 8000);
        return cover;
    }
}
