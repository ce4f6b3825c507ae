using Furlong.Engine;

namespace Furlong.Desktop.Input;

/// <summary>
/// The binding table as the player reads it, for the game's help page: per control the keys and the
/// gamepad buttons in force. Key names are the ones a player writes in controls.txt.
/// </summary>
public static class ControlHints
{
    /// <summary>The controls a help page lists, in its order; steering comes from the tilt keys and the left stick.</summary>
    public static IReadOnlyList<ControlHint> Of(ControlBindings bindings)
    {
        var hints = new List<ControlHint>();
        Add(hints, bindings, "run");
        Add(hints, bindings, "jump");
        Add(hints, bindings, "push");
        var tilt = bindings.Tilt;
        hints.Add(new ControlHint("steer", Keys(tilt.LeftKeys) + " / " + Keys(tilt.RightKeys), ControlHint.LeftStick));
        Add(hints, bindings, "camera");
        Add(hints, bindings, "pause");
        return hints;
    }

    private static void Add(List<ControlHint> hints, ControlBindings bindings, string control)
    {
        if (bindings.Find(control) is not { } binding) return;
        hints.Add(new ControlHint(control, Keys(binding.Keys), string.Join(", ", binding.PadButtons)));
    }

    private static string Keys(IReadOnlyList<KeyCode> keys) => string.Join(", ", keys.Select(KeyName));

    /// <summary>A key under the name <see cref="ControlBindings.KeyByName"/> reads back.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Escape => "Esc",
        KeyCode.Return => "Enter",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        _ => key.ToString(),
    };
}
