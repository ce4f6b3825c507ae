namespace Furlong.Engine;

/// <summary>One control in force on this machine, as the player reads it: what to press on the keyboard and mouse, and on a gamepad.</summary>
/// <param name="Action">The control's name ("run", "jump", "steer", "camera", "pause").</param>
/// <param name="Keys">Keys and mouse, e.g. "W, Up"; empty when none are bound.</param>
/// <param name="Pad">Gamepad buttons or stick, e.g. "RightTrigger, X"; empty when none are bound.</param>
public readonly record struct ControlHint(string Action, string Keys, string Pad)
{
    /// <summary>The <see cref="Pad"/> of a control worked with the gamepad's left stick rather than a button.</summary>
    public const string LeftStick = "LeftStick";
}

/// <summary>
/// What the machine the game runs on tells it, handed in by the host: the system's language and the
/// controls in force. Headless, nothing is known until a test says so.
/// </summary>
public sealed class Machine
{
    /// <summary>
    /// The system's language as the host found it ("zh_CN.UTF-8", "en-US", "C"...), empty when the
    /// system names none, null when no host has said anything about it.
    /// </summary>
    public string? Language { get; set; }

    /// <summary>The controls in force, in the order a help page lists them; the host replaces the list whenever the player rebinds.</summary>
    public IReadOnlyList<ControlHint> Controls { get; set; } = Array.Empty<ControlHint>();
}
