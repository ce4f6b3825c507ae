using Furlong.Engine;
using Furlong.Game.Scenes;

namespace Furlong.Desktop.Input;

/// <summary>Gamepad buttons and triggers the bindings can name (an Xbox-style layout).</summary>
public enum PadButton { A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, DPadUp, DPadDown, DPadLeft, DPadRight }

/// <summary>How a bound key reaches the on-screen control.</summary>
public enum ControlAction
{
    /// <summary>A held key is a finger held on the control's screen picture, down and up with the key.</summary>
    Hold,
    /// <summary>Pressing the key taps the control once: down in one frame, up in the next.</summary>
    Tap,
}

/// <summary>
/// One on-screen control the keyboard and gamepad can press. <see cref="Targets"/> are the object
/// names (of screen pictures and canvas elements) or the GUI texts and style names the control may
/// carry in a scene, tried in order, case-insensitively.
/// </summary>
public sealed record ControlBinding(string Control, ControlAction Action, IReadOnlyList<KeyCode> Keys, IReadOnlyList<PadButton> PadButtons, IReadOnlyList<string> Targets);

/// <summary>Keys that tilt the "device", and how fast and how far.</summary>
public sealed record TiltBinding(IReadOnlyList<KeyCode> LeftKeys, IReadOnlyList<KeyCode> RightKeys, float FullTilt, float RampSeconds, float StickDeadZone,
    float ReleaseSeconds = TiltBinding.DefaultReleaseSeconds)
{
    /// <summary>How long a let-go key (or drag) takes to bring a full tilt back to 0: quick, so the turn stops when the key does.</summary>
    public const float DefaultReleaseSeconds = 0.08f;
}

/// <summary>
/// What the mouse does in a race beyond pressing buttons. A left press that begins on
/// <see cref="DragControl"/> holds it where it was pressed while the button stays down, and the
/// mouse's sideways distance from that point tilts: nothing within <see cref="DeadZone"/>, a full
/// tilt at <see cref="FullTiltDrag"/> (both fractions of the window width). The right button is a
/// second finger held on <see cref="RightButtonControl"/>.
/// </summary>
public sealed record MouseBinding(string DragControl, string RightButtonControl, float FullTiltDrag, float DeadZone);

/// <summary>
/// The table from desktop keys and gamepad buttons to the game's on-screen controls and tilt. It is
/// data: the defaults below, optionally changed by a "controls.txt" in the data folder.
/// </summary>
public sealed class ControlBindings
{
    public const string FileName = "controls.txt";

    /// <summary>The largest controls file read: a line for every control with room for many comments.</summary>
    public const long LargestFile = 256 * 1024;

    public ControlBindings(IReadOnlyList<ControlBinding> controls, TiltBinding tilt, MouseBinding? mouse = null)
    {
        Controls = controls;
        Tilt = tilt;
        Mouse = mouse ?? DefaultMouse;
    }

    public IReadOnlyList<ControlBinding> Controls { get; }
    public TiltBinding Tilt { get; }
    public MouseBinding Mouse { get; }

    /// <summary>
    /// Drag from the run button, jump with the right button. A full tilt at an eighth of the window's
    /// width is a short, comfortable wrist movement; the dead zone keeps a slightly shaky hand
    /// holding run from weaving the horse.
    /// </summary>
    public static MouseBinding DefaultMouse { get; } = new("run", "jump", FullTiltDrag: 0.13f, DeadZone: 0.015f);

    public ControlBinding? Find(string control)
    {
        foreach (var c in Controls)
            if (string.Equals(c.Control, control, StringComparison.OrdinalIgnoreCase)) return c;
        return null;
    }

    /// <summary>
    /// Run and jump are held like a finger on their buttons; pause and camera are tapped. The targets
    /// are the race's button objects ("RunButton", "JumpButton", "CameraButton") and the pause
    /// button's GUI style ("pause"), with the plain control names as fallbacks. A full
    /// keyboard tilt is 0.2 g (50 degrees of turn a second), about twice what the oval's bends take at
    /// full gallop, so a held key takes a bend with room to spare and a few short releases keep the
    /// line. It builds up over 0.35 s, so a short tap corrects the line by a few degrees, and falls back
    /// to 0 in <see cref="TiltBinding.DefaultReleaseSeconds"/> once the key is let go.
    /// </summary>
    public static ControlBindings Defaults { get; } = new(
        new[]
        {
            new ControlBinding("run", ControlAction.Hold, new[] { KeyCode.W, KeyCode.UpArrow }, new[] { PadButton.RightTrigger, PadButton.X }, new[] { HostEntry.RunControl, "run" }),
            new ControlBinding("jump", ControlAction.Hold, new[] { KeyCode.Space }, new[] { PadButton.A }, new[] { HostEntry.JumpControl, "jump" }),
            new ControlBinding("push", ControlAction.Hold, new[] { KeyCode.E }, new[] { PadButton.LeftShoulder }, new[] { HostEntry.PushControl, "push" }),
            new ControlBinding("camera", ControlAction.Tap, new[] { KeyCode.C }, new[] { PadButton.Y }, new[] { HostEntry.CameraControl, "camera" }),
            new ControlBinding("pause", ControlAction.Tap, new[] { KeyCode.Escape, KeyCode.P }, new[] { PadButton.Start }, new[] { HostEntry.PauseControl, "paus" }),
        },
        new TiltBinding(new[] { KeyCode.A, KeyCode.LeftArrow }, new[] { KeyCode.D, KeyCode.RightArrow }, FullTilt: 0.2f, RampSeconds: 0.35f, StickDeadZone: 0.15f));

    /// <summary>
    /// Reads a bindings file over the defaults. Each line is "control = key, key" with optional
    /// "| pad: button, button" and "| targets: name, name"; "tilt-left", "tilt-right" take keys and
    /// "tilt-full", "tilt-ramp" numbers. "#" starts a comment. A bad line is reported and skipped.
    /// </summary>
    public static ControlBindings Parse(string text, ControlBindings baseline, Action<string> report)
    {
        var controls = baseline.Controls.ToList();
        var tilt = baseline.Tilt;
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) { report($"{FileName} line {lineNumber}: expected \"control = keys\", not {Quote(line)}, skipped"); continue; }
            var name = line[..eq].Trim().ToLowerInvariant();
            if (!TiltNames.Contains(name) && !baseline.Controls.Any(c => string.Equals(c.Control, name, StringComparison.OrdinalIgnoreCase)))
                report($"{FileName} line {lineNumber}: {Quote(name)} is not one of the game's controls ({string.Join(", ", baseline.Controls.Select(c => c.Control).Concat(TiltNames))}); it presses a button named so, if a scene has one");
            var parts = line[(eq + 1)..].Split('|');
            try
            {
                switch (name)
                {
                    case "tilt-left": tilt = tilt with { LeftKeys = ParseKeys(parts[0]) }; continue;
                    case "tilt-right": tilt = tilt with { RightKeys = ParseKeys(parts[0]) }; continue;
                    case "tilt-full": tilt = tilt with { FullTilt = ParseNumber(parts[0], 0.01f, 2f) }; continue;
                    case "tilt-ramp": tilt = tilt with { RampSeconds = ParseNumber(parts[0], 0f, 5f) }; continue;
                }
                int existing = controls.FindIndex(c => string.Equals(c.Control, name, StringComparison.OrdinalIgnoreCase));
                var binding = existing >= 0 ? controls[existing] : new ControlBinding(name, ControlAction.Hold, Array.Empty<KeyCode>(), Array.Empty<PadButton>(), new[] { name });
                binding = binding with { Keys = ParseKeys(parts[0]) };
                foreach (var extra in parts.Skip(1))
                {
                    int colon = extra.IndexOf(':');
                    var label = colon < 0 ? "" : extra[..colon].Trim().ToLowerInvariant();
                    var list = colon < 0 ? "" : extra[(colon + 1)..];
                    binding = label switch
                    {
                        "pad" => binding with { PadButtons = ParseList(list, PadButtonByName) },
                        "targets" => binding with { Targets = ParseList(list, s => s) },
                        "action" => binding with { Action = NamedValue<ControlAction>(list, "action") },
                        _ => throw new FormatException($"unknown part {Quote(extra)}"),
                    };
                }
                if (existing >= 0) controls[existing] = binding; else controls.Add(binding);
            }
            catch (FormatException e)
            {
                report($"{FileName} line {lineNumber}: {e.Message}, skipped");
            }
        }
        return new ControlBindings(controls, tilt, baseline.Mouse);
    }

    /// <summary>
    /// The default table, changed by the file in the data folder when there is one. With
    /// <paramref name="heldBack"/> (another game uses the folder) a file that cannot be read is only
    /// reported: that game owns the folder, so nothing there is moved or rewritten.
    /// </summary>
    public static ControlBindings Load(string folder, Action<string> report, bool heldBack = false)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return DataFile.ReadText(path, LargestFile) is { } text ? Parse(text, Defaults, report) : Defaults;
        }
        catch (UnreadableFileException e)
        {
            // Kept aside, so a pipe or a huge file is not tried again at every start.
            string where;
            if (heldBack) where = "another game uses the data folder, so it is left as it is";
            else
            {
                try { where = "kept as " + AtomicFile.SetAside(path); }
                catch (Exception io) when (io is IOException or UnauthorizedAccessException) { where = $"left in place ({io.Message})"; }
            }
            report($"{path} is not read: {e.Message}; {where}; using the default controls");
            return Defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            report($"{path} cannot be read ({e.Message}); using the default controls");
            return Defaults;
        }
    }

    private static KeyCode[] ParseKeys(string list) => ParseList(list, KeyByName);

    private static T[] ParseList<T>(string list, Func<string, T> parse) =>
        list.Split(',').Select(s => s.Trim()).Where(s => s.Length > 0).Select(parse).ToArray();

    private static readonly string[] TiltNames = { "tilt-left", "tilt-right", "tilt-full", "tilt-ramp" };

    /// <summary>The longest piece of a line a report quotes; a pasted screenful is cut, not echoed.</summary>
    public const int QuoteLength = 40;

    private static string Quote(string text)
    {
        var t = text.Trim();
        return t.Length <= QuoteLength ? $"\"{t}\"" : $"\"{t[..QuoteLength]}...\" ({t.Length} characters)";
    }

    private static float ParseNumber(string text, float min, float max)
    {
        // NaN compares false both ways, so the range is asked as "inside", never as "not outside".
        if (!float.TryParse(text.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v)
            || !float.IsFinite(v) || !(v >= min && v <= max))
            throw new FormatException($"{Quote(text)} is not a number from {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>
    /// A value of <typeparamref name="T"/> by its name only. Enum parsing also takes numbers ("600",
    /// "-1"), which would index past the device tables, so anything but a declared name is refused.
    /// </summary>
    private static T NamedValue<T>(string text, string what) where T : struct, Enum
    {
        var n = text.Trim();
        if (n.Length > 0 && char.IsAsciiLetter(n[0]) && Enum.TryParse<T>(n, true, out var v) && Enum.IsDefined(v)) return v;
        throw new FormatException($"unknown {what} {Quote(n)}");
    }

    public static PadButton PadButtonByName(string name) => NamedValue<PadButton>(name, "gamepad button");

    /// <summary>A key by a player's name for it: "W", "Space", "Up", "Escape", "F5", "7"...</summary>
    public static KeyCode KeyByName(string name)
    {
        var n = name.Trim();
        if (n.Length == 1 && char.IsAsciiLetterOrDigit(n[0])) return (KeyCode)char.ToLowerInvariant(n[0]);
        switch (n.ToLowerInvariant())
        {
            case "up": return KeyCode.UpArrow;
            case "down": return KeyCode.DownArrow;
            case "left": return KeyCode.LeftArrow;
            case "right": return KeyCode.RightArrow;
            case "esc": return KeyCode.Escape;
            case "enter": return KeyCode.Return;
            case "delete": throw new FormatException("Delete cannot be bound (Ctrl+Shift+Delete clears the settings)");
        }
        var key = NamedValue<KeyCode>(n, "key");
        if (key != KeyCode.None && key != KeyCode.Delete) return key;
        throw new FormatException($"unknown key {Quote(n)}");
    }
}
