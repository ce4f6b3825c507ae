using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Frontend;

/// <summary>
/// Lines up the canvas buttons that are showing, side by side and centred on one row, once they have
/// decided whether to show (channel buttons do so before their first frame). Hidden ones leave no gap.
/// </summary>
public sealed class ButtonRow : Behaviour
{
    public SceneObject?[] buttons = Array.Empty<SceneObject?>();
    /// <summary>The row's centre, in screen fractions.</summary>
    public Vector2 anchor = new(0.5f, 0.95f);
    /// <summary>Space between two buttons, in layout pixels.</summary>
    public float gap = 14f;
    /// <summary>Space kept free at either end of the row, in layout pixels.</summary>
    public float margin = 20f;

    // Buttons this narrow or narrower are badges, which never shrink; the others shrink at most to this share.
    private const float BadgeWidth = 100f, MinSqueeze = 0.6f;

    private readonly List<UiElement> _parts = new();

    protected override void OnFrame()
    {
        // Wide buttons give up some width when the row would not fit the screen; badges keep theirs.
        float wide = 0, narrow = 0;
        int shown = 0;
        foreach (var b in buttons)
        {
            if (b is null || !b.ActiveInHierarchy || b.GetComponent<UiButton>() is not { } button) continue;
            float w = WidthOf(b, button);
            if (w > BadgeWidth) wide += w; else narrow += w;
            shown++;
        }
        float gaps = gap * Math.Max(0, shown - 1);
        float room = Engine.Screen.Width / Engine.Screen.UiScale - 2 * margin;
        float squeeze = wide > 0 ? Math.Clamp((room - narrow - gaps) / wide, MinSqueeze, 1f) : 1f;

        float x = -(wide * squeeze + narrow + gaps) / 2;
        foreach (var b in buttons)
        {
            if (b is null || !b.ActiveInHierarchy || b.GetComponent<UiButton>() is not { } button) continue;
            float own = WidthOf(b, button);
            float k = own > BadgeWidth ? squeeze : 1f;
            float width = own * k;
            var from = button.Offset;
            var to = new Vector2(x + width / 2, 0);
            _parts.Clear();
            b.GetComponentsInChildren(_parts, includeInactive: true);
            foreach (var part in _parts)
            {
                part.Offset = part.Offset - from + to;
                part.Anchor = anchor;
                if (k < 1f) part.Size = new Vector2(part.Size.X * k, part.Size.Y);
            }
            // The press area follows what shows, so a narrow badge does not take its neighbours' clicks.
            button.Size = new Vector2(width, button.Size.Y);
            x += width + gap;
        }
        // Channel buttons settle once per visit of the screen; the row is laid out once.
        enabled = false;
    }

    /// <summary>
    /// How wide a button shows: its widest picture on show, or its press area when it shows none of its
    /// own (a text-only notice). An age badge in place of the notice text takes only the badge's room.
    /// </summary>
    private float WidthOf(SceneObject b, UiButton button)
    {
        _parts.Clear();
        b.GetComponentsInChildren(_parts, includeInactive: false);
        float widest = 0;
        foreach (var part in _parts)
            if (part is UiImage { Shown: not null } image && image.IsShown) widest = MathF.Max(widest, image.Size.X);
        _parts.Clear();
        return widest > 0 ? widest : button.Size.X;
    }
}
