using System.Numerics;

namespace Furlong.Desktop.Host;

/// <summary>Makes the host-activity stand-in for the window, from the command line's stand-in settings.</summary>
public static class HostStandInFactory
{
    /// <summary>
    /// Adds the stand-in's help lines and texts to <paramref name="request"/>, takes its settings off the
    /// unclaimed arguments, and sets the stand-in when they switch it on (or the error of a bad setting).
    /// </summary>
    public static void Create(HostStandInRequest request)
    {
        request.HelpLines.AddRange(HostStandInOptions.Help.TrimEnd('\n').Split('\n'));
        request.Texts.AddRange(HostStandIn.Texts);
        var rest = new List<string>();
        var errors = new List<string>();
        var options = HostStandInOptions.Parse(request.Unclaimed, rest, errors);
        request.Unclaimed.Clear();
        request.Unclaimed.AddRange(rest);
        if (errors.Count > 0)
        {
            request.Error = errors[0];
            return;
        }
        if (HostStandIn.Install(request.Engine, options) is { } standIn) request.StandIn = new HostStandInAdapter(standIn);
    }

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
