using Furlong.Engine;

namespace Furlong.Game.Frontend;

/// <summary>
/// The look of the front-end screens: one palette and a handful of picture kinds, so every screen
/// reads as the same game (turf green, saddle-cloth red, trophy gold on dark panels).
/// </summary>
public static class FrontendLook
{
    public static readonly Colour Night = Colour.FromBytes(14, 28, 22);
    public static readonly Colour Turf = Colour.FromBytes(38, 112, 62);
    public static readonly Colour Gold = Colour.FromBytes(240, 196, 64);
    public static readonly Colour Cream = Colour.FromBytes(250, 244, 226);
    public static readonly Colour Red = Colour.FromBytes(196, 48, 44);
    public static readonly Colour Blue = Colour.FromBytes(40, 96, 176);
    public static readonly Colour Plum = Colour.FromBytes(112, 58, 140);
    public static readonly Colour Slate = Colour.FromBytes(64, 72, 84);
    public static readonly Colour Panel = new(0.05f, 0.09f, 0.07f, 0.82f);
    public static readonly Colour Shade = new(0f, 0f, 0f, 0.55f);

    /// <summary>A big menu button: coloured body, gold rim, icon and label.</summary>
    public static Picture Button(string name, Colour fill, PictureIcon icon, string label, float width = 300, float height = 120) => new(name)
    {
        Fill = fill,
        Border = Gold,
        BorderWidth = 0.05f,
        CornerRadius = 0.25f,
        Icon = icon,
        Label = label,
        Width = width,
        Height = height,
    };

    /// <summary>A round icon button (sound, help, arrows).</summary>
    public static Picture Round(string name, PictureIcon icon, Colour fill, float size = 84) => new(name)
    {
        Fill = fill,
        Border = Cream,
        BorderWidth = 0.06f,
        CornerRadius = 0.5f,
        Icon = icon,
        Width = size,
        Height = size,
    };

    /// <summary>A locked mode or difficulty: greyed, with a lock and a video badge.</summary>
    public static Picture Locked(string name, string label, float width = 300, float height = 120) => new(name)
    {
        Fill = new Colour(0.22f, 0.22f, 0.25f, 0.92f),
        Border = new Colour(0.65f, 0.65f, 0.68f),
        BorderWidth = 0.05f,
        CornerRadius = 0.25f,
        Icon = PictureIcon.Video,
        IconColour = Gold,
        Label = label,
        LabelColour = new Colour(0.85f, 0.85f, 0.85f),
        Width = width,
        Height = height,
    };

    /// <summary>A plain backing panel.</summary>
    public static Picture Backing(string name, float width, float height, Colour? fill = null) => new(name)
    {
        Fill = fill ?? Panel,
        Border = Gold,
        BorderWidth = 0.012f,
        CornerRadius = 0.06f,
        Width = width,
        Height = height,
    };

    /// <summary>A full-screen wash behind a 2D screen.</summary>
    public static Picture Wash(string name, Colour fill) => new(name)
    {
        Fill = fill,
        BorderWidth = 0,
        CornerRadius = 0,
        Width = 4000,
        Height = 4000,
    };
}
