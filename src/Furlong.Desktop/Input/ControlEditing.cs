using Furlong.Engine;

namespace Furlong.Desktop.Input;

/// <summary>
/// Changing the binding table from the settings screen: one new key or pad button for an action, a
/// clash with another action refused, the defaults back; and writing the change into controls.txt so
/// that the file stays the player's own: only the changed control's line is rewritten (its keys or its
/// pad part), comments and every other line are kept as they were written.
/// </summary>
public static class ControlEditing
{
    public const string TiltLeft = "tilt-left", TiltRight = "tilt-right";

    /// <summary>The actions a player can rebind, in the order the settings list them.</summary>
    public static IEnumerable<string> Actions(ControlBindings b)
    {
        foreach (var c in b.Controls) yield return c.Control;
        yield return TiltLeft;
        yield return TiltRight;
    }

    public static IReadOnlyList<KeyCode> KeysOf(ControlBindings b, string action) => action switch
    {
        TiltLeft => b.Tilt.LeftKeys,
        TiltRight => b.Tilt.RightKeys,
        _ => b.Find(action)?.Keys ?? Array.Empty<KeyCode>(),
    };

    public static IReadOnlyList<PadButton> PadOf(ControlBindings b, string action) => b.Find(action)?.PadButtons ?? Array.Empty<PadButton>();

    /// <summary>The other action that already has <paramref name="key"/>, or null.</summary>
    public static string? KeyClash(ControlBindings b, string action, KeyCode key)
    {
        foreach (var other in Actions(b))
            if (!string.Equals(other, action, StringComparison.OrdinalIgnoreCase) && KeysOf(b, other).Contains(key)) return other;
        return null;
    }

    public static string? PadClash(ControlBindings b, string action, PadButton button)
    {
        foreach (var c in b.Controls)
            if (!string.Equals(c.Control, action, StringComparison.OrdinalIgnoreCase) && c.PadButtons.Contains(button)) return c.Control;
        return null;
    }

    /// <summary>The table with <paramref name="key"/> as the action's first key (its other keys kept), or null on a clash.</summary>
    public static ControlBindings? WithKey(ControlBindings b, string action, KeyCode key, out string? clash)
    {
        clash = KeyClash(b, action, key);
        if (clash is not null) return null;
        var keys = First(KeysOf(b, action), key);
        if (action == TiltLeft) return new ControlBindings(b.Controls, b.Tilt with { LeftKeys = keys }, b.Mouse);
        if (action == TiltRight) return new ControlBindings(b.Controls, b.Tilt with { RightKeys = keys }, b.Mouse);
        return Replace(b, action, c => c with { Keys = keys });
    }

    /// <summary>The table with <paramref name="button"/> as the action's first pad button, or null on a clash or for an action the stick steers.</summary>
    public static ControlBindings? WithPad(ControlBindings b, string action, PadButton button, out string? clash)
    {
        clash = PadClash(b, action, button);
        if (clash is not null || b.Find(action) is null) return null;
        return Replace(b, action, c => c with { PadButtons = First(c.PadButtons, button) });
    }

    /// <summary>A key as the player reads it and as controls.txt writes it: "W", "Up", "Space", "F5".</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.A and <= KeyCode.Z => ((char)('A' + (key - KeyCode.A))).ToString(),
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((char)('0' + (key - KeyCode.Alpha0))).ToString(),
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        KeyCode.Return => "Enter",
        KeyCode.Escape => "Esc",
        _ => key.ToString(),
    };

    /// <summary>
    /// controls.txt with the action's line changed to the table's keys and pad buttons. A line the player
    /// wrote for it keeps its other parts (targets, action); a control without a line gets one at the end.
    /// </summary>
    public static string Rewrite(string? file, ControlBindings b, string action)
    {
        var lines = (file ?? "").Replace("\r\n", "\n").Split('\n').ToList();
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        string keys = string.Join(", ", KeysOf(b, action).Select(KeyName));
        string pad = string.Join(", ", PadOf(b, action));
        bool hasPad = b.Find(action) is not null;
        for (int i = 0; i < lines.Count; i++)
        {
            var code = lines[i];
            int hash = code.IndexOf('#');
            string comment = hash >= 0 ? " " + code[hash..] : "";
            if (hash >= 0) code = code[..hash];
            int eq = code.IndexOf('=');
            if (eq <= 0 || !string.Equals(code[..eq].Trim(), action, StringComparison.OrdinalIgnoreCase)) continue;
            var parts = code[(eq + 1)..].Split('|').Select(p => p.Trim()).ToList();
            parts[0] = keys;
            int padAt = parts.FindIndex(p => p.StartsWith("pad", StringComparison.OrdinalIgnoreCase));
            if (hasPad)
            {
                if (padAt >= 0) parts[padAt] = "pad: " + pad; else parts.Insert(1, "pad: " + pad);
            }
            lines[i] = $"{code[..eq].Trim()} = {string.Join(" | ", parts)}{comment}";
            return string.Join("\n", lines) + "\n";
        }
        lines.Add(hasPad ? $"{action} = {keys} | pad: {pad}" : $"{action} = {keys}");
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>controls.txt without the lines that bind the rebindable actions' keys: what is left (comments, tilt strength, targets of other controls) is kept.</summary>
    public static string WithoutBindings(string? file, ControlBindings defaults)
    {
        var names = new HashSet<string>(Actions(defaults), StringComparer.OrdinalIgnoreCase);
        var kept = (file ?? "").Replace("\r\n", "\n").Split('\n').Where(line =>
        {
            var code = line;
            int hash = code.IndexOf('#');
            if (hash >= 0) code = code[..hash];
            int eq = code.IndexOf('=');
            return eq <= 0 || !names.Contains(code[..eq].Trim());
        }).ToList();
        while (kept.Count > 0 && kept[^1].Length == 0) kept.RemoveAt(kept.Count - 1);
        return kept.Count == 0 ? "" : string.Join("\n", kept) + "\n";
    }

    private static T[] First<T>(IReadOnlyList<T> list, T item)
    {
        var result = new List<T> { item };
        for (int i = 1; i < list.Count; i++) if (!EqualityComparer<T>.Default.Equals(list[i], item)) result.Add(list[i]);
        return result.ToArray();
    }

    private static ControlBindings Replace(ControlBindings b, string action, Func<ControlBinding, ControlBinding> change) =>
        new(b.Controls.Select(c => string.Equals(c.Control, action, StringComparison.OrdinalIgnoreCase) ? change(c) : c).ToArray(), b.Tilt, b.Mouse);
}
