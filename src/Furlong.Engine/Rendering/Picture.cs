namespace Furlong.Engine;

/// <summary>Symbols a generated picture can carry; the host draws each as vector shapes.</summary>
public enum PictureIcon
{
    None, Pause, Play, Restart, Home, Camera, Heart, Lock, Video, Star, ArrowLeft, ArrowRight,
    ArrowUp, SoundOn, SoundOff, MusicOn, MusicOff, Close, Flag, Back, Jump, Run, Horse, Gift, Cart, Globe, Shield, Exit,
}

/// <summary>
/// A generated picture: a rounded panel with an optional icon and label, drawn by the host at
/// whatever size its element has, so it stays crisp at any window size. No bitmap is involved.
/// </summary>
public sealed record Picture(string Name)
{
    public Colour Fill { get; init; } = new(0.2f, 0.2f, 0.25f, 0.85f);
    public Colour Border { get; init; } = Colour.White;
    /// <summary>Border width as a fraction of the picture's shorter side; 0 for none.</summary>
    public float BorderWidth { get; init; } = 0.04f;
    /// <summary>Corner radius as a fraction of the shorter side (0.5 makes a circle or capsule).</summary>
    public float CornerRadius { get; init; } = 0.2f;
    public PictureIcon Icon { get; init; }
    public Colour IconColour { get; init; } = Colour.White;
    /// <summary>Text drawn on the picture, centred (below the icon when both are set).</summary>
    public string? Label { get; init; }
    public Colour LabelColour { get; init; } = Colour.White;
    /// <summary>Natural size in layout pixels (a 720-pixel-high screen).</summary>
    public float Width { get; init; } = 100;
    public float Height { get; init; } = 100;
}
