namespace Furlong.Engine;

/// <summary>The look of an immediate-mode label or button.</summary>
public sealed class GuiStyle
{
    public string Name { get; set; } = "";
    /// <summary>Font size in layout pixels (a 720-pixel-high screen).</summary>
    public float FontSize { get; set; } = 28;
    public Colour TextColour { get; set; } = Colour.White;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Bold { get; set; }
    /// <summary>Drawn behind the text, stretched over the rectangle.</summary>
    public Picture? Background { get; set; }
    public Colour BackgroundColour { get; set; } = Colour.Clear;
}

public enum GuiEntryKind { Label, Button }

/// <summary>One recorded label or button of the GUI pass.</summary>
public readonly record struct GuiEntry(GuiEntryKind Kind, Rect Rect, string Text, GuiStyle Style);

/// <summary>
/// Immediate-mode labels and buttons. Each GUI pass records what it draws into <see cref="DrawList"/>,
/// which the host draws and tests read. A button reports a click when the primary pointer is
/// released on it after going down on it.
/// </summary>
public sealed class Gui
{
    private static readonly GuiStyle PlainStyle = new() { Name = "plain" };
    private readonly List<GuiEntry> _entries = new();
    private readonly Input _input;
    private Rect _pressed;
    private bool _hasPressed;
    private bool _pressStartedThisFrame;

    internal Gui(Input input) => _input = input;

    public IReadOnlyList<GuiEntry> DrawList => _entries;

    public void Label(Rect rect, string text, GuiStyle? style = null) =>
        _entries.Add(new GuiEntry(GuiEntryKind.Label, rect, text, style ?? PlainStyle));

    /// <summary>Draws a button; true in the pass in which it was clicked.</summary>
    public bool Button(Rect rect, string text, GuiStyle? style = null)
    {
        _entries.Add(new GuiEntry(GuiEntryKind.Button, rect, text, style ?? PlainStyle));
        var p = _input.PointerPosition;
        if (_input.PointerWentDown && rect.Contains(p) && !_pressStartedThisFrame)
        {
            _pressed = rect;
            _hasPressed = true;
            _pressStartedThisFrame = true;
        }
        if (_input.PointerWentUp && _hasPressed && SameRect(_pressed, rect) && rect.Contains(p))
        {
            _hasPressed = false;
            return true;
        }
        return false;
    }

    /// <summary>The first recorded entry whose text or style name matches, for tests and key bindings.</summary>
    public GuiEntry? Find(string textOrStyleName)
    {
        foreach (var e in _entries)
            if (e.Text == textOrStyleName || e.Style.Name == textOrStyleName) return e;
        return null;
    }

    internal void BeginPass()
    {
        _entries.Clear();
        _pressStartedThisFrame = false;
    }

    internal void EndPass()
    {
        if (_input.PointerWentUp) _hasPressed = false;
    }

    internal void Clear()
    {
        _entries.Clear();
        _hasPressed = false;
    }

    private static bool SameRect(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 0.5f && MathF.Abs(a.Y - b.Y) < 0.5f && MathF.Abs(a.Width - b.Width) < 0.5f && MathF.Abs(a.Height - b.Height) < 0.5f;
}
