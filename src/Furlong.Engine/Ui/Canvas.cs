using System.Numerics;

namespace Furlong.Engine;

/// <summary>
/// A canvas element: a rectangle anchored to a point of the screen (0..1 from the top-left),
/// offset and sized in layout pixels, scaled with the screen height and with the object's own
/// scale about its pivot. Canvas elements draw above screen pictures, in creation order.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Which point of the rectangle sits on the anchor: (0,0) its top-left, (0.5,0.5) its centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Rect ScreenRect
    {
        get
        {
            var screen = Engine.Screen;
            float k = screen.UiScale;
            var s = Transform.LossyScale;
            float w = Size.X * k * MathF.Abs(s.X), h = Size.Y * k * MathF.Abs(s.Y);
            float px = Anchor.X * screen.Width + Offset.X * k;
            float py = Anchor.Y * screen.Height + Offset.Y * k;
            return new Rect(px - Pivot.X * w, py - Pivot.Y * h, w, h);
        }
    }

    public bool IsShown => !Object.IsDestroyed && Object.ActiveInHierarchy;

    public bool HitTest(Vector2 point) => ScreenRect.Contains(point);
}

/// <summary>A canvas picture; an override picture, when set, shows instead of its own.</summary>
public sealed class UiImage : UiElement
{
    public Picture? Picture { get; set; }
    public Picture? OverridePicture { get; set; }
    public Colour Colour { get; set; } = Colour.White;
    public Picture? Shown => OverridePicture ?? Picture;
}

/// <summary>A canvas text.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28;
    public Colour Colour { get; set; } = Colour.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCentre;
    public bool Bold { get; set; }
}

/// <summary>A canvas button: a click (pointer down and up on it) calls its listeners in order.</summary>
public sealed class UiButton : UiElement
{
    private readonly List<Action> _listeners = new();

    public bool Interactable { get; set; } = true;
    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Clicks the button as a player would (listeners run now).</summary>
    public void Click()
    {
        if (!Interactable) return;
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
