using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Furlong.Desktop.Tests.Window;

/// <summary>
/// A race window treated roughly, as players do: shrunk to a sliver, stretched past the screen,
/// minimised, switched to fullscreen and back, paused, left for another window. The window is driven
/// from outside with xdotool; after every change an F12 screenshot shows that the game still draws,
/// at the window's new size, with the controls in the new corners.
/// </summary>
[Collection(WindowCollection.Name)]
public partial class WindowAbuseTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [GeneratedRegex(@"^Screenshot: (.+\.png)$", RegexOptions.Multiline)]
    private static partial Regex ScreenshotLine();

    /// <summary>The id of the game's window, once it has opened.</summary>
    internal static string FindWindow(GameProcess game)
    {
        string? window = null;
        var until = DateTime.UtcNow + Wait;
        while (window is null && DateTime.UtcNow < until && !game.HasExited)
        {
            window = Driver.Run("search", "--all", "--pid", game.ProcessId.ToString(CultureInfo.InvariantCulture), "--name", "^Furlong$")?
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (window is null) Thread.Sleep(200);
        }
        Assert.True(window is not null, $"no window appeared; the game printed:\n{game.Output}");
        // Up and drawing: the font line comes before the first frame.
        Assert.True(game.WaitForOutput(o => o.Contains("Font: "), Wait), game.Output);
        return window!;
    }

    internal sealed class Driver(GameProcess game, string window)
    {
        public string Window { get; } = window;

        public static string? Run(params string[] args)
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            if (!p.WaitForExit(30_000)) { p.Kill(); return null; }
            return p.ExitCode == 0 ? output : null;
        }

        public void Do(params string[] args) => Run(args);

        public void Key(string key)
        {
            Do("windowfocus", "--sync", Window);
            Do("key", key);
        }

        public (int Width, int Height) Geometry()
        {
            var text = Run("getwindowgeometry", Window) ?? "";
            var m = Regex.Match(text, @"Geometry: (\d+)x(\d+)");
            Assert.True(m.Success, $"no geometry for window {Window}: {text}");
            return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }

        /// <summary>Presses F12 and reads the screenshot the game says it saved.</summary>
        public PngPicture Screenshot(string after)
        {
            int before = ScreenshotLine().Matches(game.Output).Count;
            Key("F12");
            bool saved = game.WaitForOutput(o => ScreenshotLine().Matches(o).Count > before, Wait);
            Assert.True(saved, $"no screenshot after {after}; the game printed:\n{game.Output}");
            var path = ScreenshotLine().Matches(game.Output)[before].Groups[1].Value.Trim();
            return PngPicture.Read(path);
        }

        /// <summary>
        /// The screenshot after a change: the window's size, drawn, the controls in its corners (put away
        /// while the pause menu is open, whose column would stand over the jump button).
        /// </summary>
        public PngPicture Check(string after, bool paused = false)
        {
            Thread.Sleep(700); // a few frames at the new size
            var shot = Screenshot(after);
            var size = Geometry();
            Assert.True((shot.Width, shot.Height) == size, $"after {after} the picture is {shot.Width}x{shot.Height}, the window {size.Width}x{size.Height}");
            Assert.True(shot.DistinctColours() > 50, $"after {after} the picture has {shot.DistinctColours()} colours");
            if (paused)
            {
                // Only the jump corner tells: the dirt under the run corner is close to the run button's orange.
                Assert.True(WindowedRunTests.ButtonShare(shot, run: false) < 0.3, $"after {after} the jump button still shows under the pause menu");
            }
            else
            {
                Assert.True(WindowedRunTests.ButtonShare(shot, run: true) > 0.3, $"after {after} the run button is not in the bottom-right corner");
                Assert.True(WindowedRunTests.ButtonShare(shot, run: false) > 0.3, $"after {after} the jump button is not in the bottom-left corner");
            }
            Assert.False(game.HasExited, $"the game quit after {after}:\n{game.Output}");
            return shot;
        }
    }

    [SkippableFact]
    public void Resizing_minimising_fullscreen_pause_and_focus_loss_leave_the_race_running_at_the_new_size()
    {
        GameProcess.SkipWithoutDisplay();
        Skip.If(Driver.Run("version") is null, "xdotool is not installed (Debian's xdotool; .ci/desktop-deps.sh installs it)");

        using var scratch = new ScratchFolder();
        using var game = GameProcess.Start(new[]
        {
            "--scene", "game_normal", "--width", "960", "--height", "540", "--seed", "11", "--data-dir", scratch.File("data"),
        });
        var window = FindWindow(game);
        var d = new Driver(game, window);

        d.Check("opening");

        foreach (var (w, h) in new[] { (320, 240), (160, 90), (2400, 1350), (1100, 300), (400, 700) })
        {
            d.Do("windowsize", "--sync", d.Window, w.ToString(CultureInfo.InvariantCulture), h.ToString(CultureInfo.InvariantCulture));
            d.Check($"resizing to {w}x{h}");
        }

        d.Do("windowsize", "--sync", d.Window, "960", "540");

        // The pause menu opens in a column under the pause button; the game keeps drawing while paused.
        var running = d.Check("before pausing");
        d.Key("Escape");
        var paused = d.Check("pausing with Escape", paused: true);
        Assert.True(ResumeSquareDiffers(running, paused), "the pause menu did not open under the pause button");
        d.Do("windowsize", "--sync", d.Window, "640", "360");
        d.Check("resizing while paused", paused: true);
        d.Do("windowsize", "--sync", d.Window, "960", "540");
        d.Key("Escape");
        Assert.True(ResumeSquareDiffers(d.Check("resuming with Escape"), paused), "the pause menu stayed open after resuming");

        // A window manager takes a minimised window off the screen; without one, unmapping does that.
        // Either way the window loses the focus, which pauses the race.
        d.Do("windowminimize", d.Window);
        d.Do("windowunmap", "--sync", d.Window);
        Thread.Sleep(1500);
        d.Do("windowmap", "--sync", d.Window);
        Assert.True(game.WaitForOutput(o => Count(o, FocusPause) == 1, Wait), $"minimising did not pause the race:\n{game.Output}");
        Assert.True(ResumeSquareDiffers(running, d.Check("minimising and restoring", paused: true)), "no pause menu after minimising");
        d.Key("Escape");
        d.Check("resuming after minimising");

        var screen = (Driver.Run("getdisplaygeometry") ?? "").Trim();
        d.Key("F11");
        var full = d.Check("F11");
        Assert.Equal(screen, $"{full.Width} {full.Height}");
        d.Key("F11");
        var back = d.Check("F11 again");
        Assert.Equal((960, 540), (back.Width, back.Height));

        // Another window taking the focus pauses the race too.
        d.Do("windowfocus", "--sync", Driver.Run("search", "--maxdepth", "0", "--name", "")?.Trim() ?? "0");
        Assert.True(game.WaitForOutput(o => Count(o, FocusPause) == 2, Wait), $"no pause when the focus went:\n{game.Output}");
        d.Check("losing the focus", paused: true);

        game.Terminate();
        int code = game.WaitForExit(Wait);
        Assert.True(code == DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        Assert.DoesNotContain("stopped after an error", game.Output);
    }

    private const string FocusPause = "Window lost focus: the race is paused";

    private static int Count(string text, string line) => text.Split('\n').Count(l => l.Trim() == line);

    /// <summary>
    /// Whether the resume button's square (the first one under the pause button: 0.02 of the width
    /// in, 0.12 down, 0.08 wide) looks different in the two pictures of the same size.
    /// </summary>
    private static bool ResumeSquareDiffers(PngPicture a, PngPicture b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int left = (int)(0.03f * a.Width), top = (int)(0.13f * a.Width), n = (int)(0.06f * a.Width), changed = 0;
        for (int j = top; j < top + n && j < a.Height; j++)
            for (int i = left; i < left + n; i++)
            {
                int p = a.At(i, j), q = b.At(i, j);
                int diff = Math.Abs((p >> 16 & 255) - (q >> 16 & 255)) + Math.Abs((p >> 8 & 255) - (q >> 8 & 255)) + Math.Abs((p & 255) - (q & 255));
                if (diff > 90) changed++;
            }
        return changed > n * n / 4;
    }
}
