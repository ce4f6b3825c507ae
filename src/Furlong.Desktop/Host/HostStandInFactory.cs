using System.Numerics;

namespace Furlong.Desktop.Host;

/// <summary>
/// The host-activity stand-in from the command line, in two steps: its settings are claimed once, when
/// the whole command line is checked (before anything touches the disk), and the stand-in is installed
/// from them once the run's engine exists.
/// </summary>
public static class HostStandInFactory
{
    /// <summary>Lines the stand-in adds to --help.</summary>
    public static IReadOnlyList<string> HelpLines { get; } = HostStandInOptions.Help.TrimEnd('\n').Split('\n');

    /// <summary>Texts the stand-in can show, so the font's atlas has their characters from the start.</summary>
    public static IEnumerable<string> Texts => HostStandIn.Texts;

    /// <summary>
    /// Takes the stand-in's settings off <paramref name="unclaimed"/> (the arguments the game itself did
    /// not recognise). The settings, or null with <paramref name="error"/> for one it cannot accept.
    /// </summary>
    public static HostStandInOptions? Claim(List<string> unclaimed, out string? error)
    {
        var rest = new List<string>();
        var errors = new List<string>();
        var options = HostStandInOptions.Parse(unclaimed, rest, errors);
        unclaimed.Clear();
        unclaimed.AddRange(rest);
        error = errors.Count > 0 ? errors[0] : null;
        return error is null ? options : null;
    }

    /// <summary>The stand-in behind <paramref name="engine"/> when the claimed settings switch it on; otherwise null.</summary>
    public static IHostStandIn? Install(Furlong.Engine.Engine engine, HostStandInOptions settings) =>
        HostStandIn.Install(engine, settings) is { } standIn ? new HostStandInAdapter(standIn) : null;

    /// <summary>Feeds the stand-in real time and mouse presses, and draws it with the game's font.</summary>
    private sealed class HostStandInAdapter(HostStandIn standIn) : IHostStandIn
    {
        private bool _mouseWasDown;
        private bool _waitForRelease;

        // A press that closed an overlay belongs to the overlay: the game sees nothing until the button is let go.
        public bool CapturesInput => standIn.CapturesInput || _waitForRelease;

        public void Update(float realSeconds, Vector2 mouse, bool mouseDown)
        {
            standIn.Update(realSeconds);
            if (mouseDown && !_mouseWasDown && standIn.Click(mouse)) _waitForRelease = true;
            if (!mouseDown) _waitForRelease = false;
            _mouseWasDown = mouseDown;
        }

        public void PressByKey(bool confirm)
        {
            if (standIn.Overlay is not { Buttons.Count: > 0 } overlay) return;
            var button = confirm ? overlay.Buttons[0] : overlay.Buttons[^1];
            if (standIn.Click(button.Bounds.Centre)) _waitForRelease = true;
        }

        public void Draw(HostDrawing drawing) =>
            HostStandInView.Draw(standIn, drawing.Text.Font, drawing.Screen.Width, drawing.Screen.Height);
    }
}
