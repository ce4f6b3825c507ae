using Furlong.Desktop.Fonts;
using Furlong.Desktop.Input;
using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// On the race screen, a small badge on each on-screen control names the key (or, after the pad was
/// used, the pad button) that presses it, so a keyboard player sees that Space jumps. Shown only while
/// the race's own controls are up; the labels are made once per binding table, not per frame, and the
/// badges are drawn from sprites once they hold still.
/// </summary>
public sealed class KeyHints
{
    /// <summary>The badge's dark rounded plate; its label goes over it.</summary>
    private static readonly Picture Plate = new("key hint")
    {
        Fill = new Colour(16 / 255f, 20 / 255f, 24 / 255f, 220 / 255f), BorderWidth = 0, CornerRadius = 0.225f,
    };

    private readonly HudSprites _sprites;
    private ControlBindings? _for;
    private string[] _keys = Array.Empty<string>(), _pads = Array.Empty<string>();

    public KeyHints(TextRenderer text, bool sprites = true) => _sprites = new HudSprites(text, new PictureDrawer(text), sprites);

    public void Draw(InputMapper mapper, InputDevice lastUsed, float uiScale)
    {
        var b = mapper.Bindings;
        if (!ReferenceEquals(b, _for)) Label(b);
        _sprites.BeginFrame();
        if (mapper.RaceControlsShown()) DrawBadges(mapper, b, lastUsed, uiScale);
        _sprites.EndFrame();
    }

    private void DrawBadges(InputMapper mapper, ControlBindings b, InputDevice lastUsed, float uiScale)
    {
        bool pad = lastUsed == InputDevice.Pad;
        float size = 20 * uiScale;
        for (int i = 0; i < b.Controls.Count; i++)
        {
            string label = pad ? _pads[i] : _keys[i];
            if (label.Length == 0 || !mapper.TargetOf(i, out var r)) continue;
            float w = MathF.Max(size * 1.6f, size * 0.62f * label.Length + size), h = size * 1.45f;
            // Half over the corner, so it names the key without hiding the button's own label.
            var badge = new Rect(r.X + r.Width - w * 0.5f, r.Y + r.Height - h * 0.6f, w, h);
            _sprites.DrawPicture(Plate, badge, Colour.White);
            _sprites.DrawText(label, badge, TextAnchor.MiddleCentre, size, new Color(255, 255, 255, 255), bold: true, outline: false);
        }
    }

    private void Label(ControlBindings b)
    {
        _for = b;
        _keys = b.Controls.Select(c => c.Keys.Count > 0 ? ControlEditing.KeyName(c.Keys[0]) : "").ToArray();
        _pads = b.Controls.Select(c => c.PadButtons.Count > 0 ? PadName(c.PadButtons[0]) : "").ToArray();
    }

    private static string PadName(PadButton p) => p switch
    {
        PadButton.RightTrigger => "RT",
        PadButton.LeftTrigger => "LT",
        PadButton.RightShoulder => "RB",
        PadButton.LeftShoulder => "LB",
        _ => p.ToString(),
    };
}
