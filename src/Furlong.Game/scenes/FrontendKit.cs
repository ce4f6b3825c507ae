using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Frontend;

namespace Furlong.Game.Scenes;

/// <summary>The building blocks the front-end scenes are made of: pictures, texts and canvas buttons.</summary>
internal static class FrontendKit
{
    /// <summary>A screen picture at a viewport point of its parent, sized by its picture, labelled from the string table when a key is given.</summary>
    public static ScreenPicture Picture(Furlong.Engine.Engine e, string name, SceneObject? parent, float x, float y, Picture picture, string? key = null, float z = 0)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, z);
        var p = o.AddComponent<ScreenPicture>();
        p.Picture = picture;
        p.Inset = new Rect(-picture.Width / 2, -picture.Height / 2, picture.Width, picture.Height);
        if (key is not null) o.AddComponent<LocalizedPicture>().key = key;
        return p;
    }

    /// <summary>
    /// A screen text from the string table, following the language. <paramref name="fillNow"/> fills it as
    /// it is built, for a text on a page that opens later: without it, such a text is blank in the frame its
    /// page opens. Not on the first scenes, whose language a host may still be deciding.
    /// </summary>
    public static ScreenText Text(Furlong.Engine.Engine e, string name, SceneObject? parent, float x, float y, string key, float size, Colour colour,
        float width = 900, float height = 80, bool bold = false, float z = 0, bool fillNow = false)
    {
        var t = PlainText(e, name, parent, x, y, fillNow ? SceneTexts.For(e).Text(key) : "", size, colour, width, height, bold, z);
        t.Object.AddComponent<LocalizationText>().key = key;
        return t;
    }

    /// <summary>A screen text showing <paramref name="text"/> as given, centred on a viewport point of its parent.</summary>
    public static ScreenText PlainText(Furlong.Engine.Engine e, string name, SceneObject? parent, float x, float y, string text, float size, Colour colour,
        float width = 900, float height = 80, bool bold = false, float z = 0, TextAnchor alignment = TextAnchor.MiddleCentre)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, z);
        var t = o.AddComponent<ScreenText>();
        t.Inset = new Rect(-width / 2, -height / 2, width, height);
        t.FontSize = size;
        t.Colour = colour;
        t.Bold = bold;
        t.Text = text;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>
    /// A screen text placed by a viewport anchor (the object's position) and a pixel inset from it, as
    /// the HUD's texts are, rather than centred on a point.
    /// </summary>
    public static ScreenText TextAt(Furlong.Engine.Engine e, string name, SceneObject? parent, Vector3 anchor, Rect inset, string text, float size, Colour colour,
        TextAnchor alignment = TextAnchor.MiddleCentre, bool bold = false)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.Position = anchor;
        var t = o.AddComponent<ScreenText>();
        t.Inset = inset;
        t.Text = text;
        t.FontSize = size;
        t.Colour = colour;
        t.Bold = bold;
        t.Alignment = alignment;
        return t;
    }

    /// <summary>A canvas picture.</summary>
    public static UiImage Image(Furlong.Engine.Engine e, string name, SceneObject? parent, Vector2 anchor, Vector2 offset, Picture picture, Vector2? size = null)
    {
        var o = e.CreateObject(name, parent);
        var image = o.AddComponent<UiImage>();
        image.Anchor = anchor;
        image.Offset = offset;
        image.Picture = picture;
        image.Size = size ?? new Vector2(picture.Width, picture.Height);
        return image;
    }

    /// <summary>A canvas text from the string table.</summary>
    public static UiText Label(Furlong.Engine.Engine e, string name, SceneObject? parent, Vector2 anchor, Vector2 offset, string key, float size, Colour colour,
        Vector2? box = null, bool bold = false)
    {
        var o = e.CreateObject(name, parent);
        var text = o.AddComponent<UiText>();
        text.Anchor = anchor;
        text.Offset = offset;
        text.Size = box ?? new Vector2(900, size * 1.6f);
        text.FontSize = size;
        text.Colour = colour;
        text.Bold = bold;
        o.AddComponent<LocalizationText>().key = key;
        return text;
    }

    /// <summary>A canvas button: its picture, and a label child "Text" from the string table.</summary>
    public static UiButton Button(Furlong.Engine.Engine e, string name, SceneObject? parent, Vector2 anchor, Vector2 offset, Picture picture, string? key, Action? onClick,
        float fontSize = 30)
    {
        var image = Image(e, name, parent, anchor, offset, picture);
        var button = image.Object.AddComponent<UiButton>();
        button.Anchor = anchor;
        button.Offset = offset;
        button.Size = image.Size;
        if (onClick is not null) button.AddListener(onClick);
        if (key is not null)
        {
            var label = Label(e, "Text", image.Object, anchor, offset, key, fontSize, FrontendLook.Cream,
                new Vector2(picture.Width - 20, picture.Height), bold: true);
            label.Alignment = TextAnchor.MiddleCentre;
        }
        return button;
    }

    /// <summary>The host bridge of the scene. The first one of a run stays the bridge for the whole run.</summary>
    public static Constant Bridge(Furlong.Engine.Engine e)
    {
        EscapeBack.Ensure(e);
        return ChannelObjects.AddServices(e);
    }

    /// <summary>A camera that shows only its background colour, for the 2D screens.</summary>
    public static Camera Backdrop(Furlong.Engine.Engine e, Colour colour)
    {
        Picture(e, "Backdrop", null, 0.5f, 0.5f, FrontendLook.Wash("backdrop", colour));
        var camera = e.CreateObject("Main Camera").AddComponent<Camera>();
        camera.Background = colour;
        camera.Transform.Position = new Vector3(0, -500, 0);
        return camera;
    }
}
