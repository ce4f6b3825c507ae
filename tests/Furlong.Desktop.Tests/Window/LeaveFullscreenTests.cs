/*
 * Starts the game in fullscreen over settings that ask for a 960 x 540 window, then presses F11
 * through xdotool and measures the window after each change back. It needs a display and xdotool,
 * and skips without them.
 */
namespace Furlong.Desktop.Tests.Window;

/// <summary>Leaving fullscreen brings back the window size the settings show.</summary>
[Collection(WindowCollection.Name)]
public sealed class LeaveFullscreenTests
{
    [SkippableFact]
    public void F11_after_starting_in_fullscreen_gives_the_window_size_chosen_in_the_settings()
    {
        GameProcess.SkipWithoutDisplay();
        Skip.If(WindowAbuseTests.Driver.Run("version") is null, "xdotool is not installed (Debian's xdotool; .ci/desktop-deps.sh installs it)");

        using var scratch = new ScratchFolder();
        var data = scratch.File("data");
        Directory.CreateDirectory(data);
        // 960 x 540 chosen; the run itself starts in fullscreen, which stores nothing.
        File.WriteAllText(Path.Combine(data, "desktop-settings.json"),
            """{ "masterVolume": 1, "musicVolume": 0.8, "effectsVolume": 1, "fullscreen": false, "windowSize": 1, "showFrameRate": false }""");
        // The option wins over "fullscreen": false in the file, so the window has not yet had its
        // chosen size when F11 is first pressed.
        using var game = GameProcess.Start(new[] { "--scene", "menu", "--fullscreen", "--mute", "--data-dir", data });
        var d = new WindowAbuseTests.Driver(game, WindowAbuseTests.FindWindow(game));
        var screen = (WindowAbuseTests.Driver.Run("getdisplaygeometry") ?? "").Trim();
        // The window changes size some time after the request, so each measurement waits first.
        Thread.Sleep(700);
        Assert.Equal(screen, $"{d.Geometry().Width} {d.Geometry().Height}");

        d.Key("F11");
        Thread.Sleep(700);
        Assert.Equal((960, 540), d.Geometry());
        // A second round trip: the size must also survive going back into fullscreen from the
        // window.
        d.Key("F11");
        Thread.Sleep(700);
        d.Key("F11");
        Thread.Sleep(700);
        Assert.Equal((960, 540), d.Geometry());
        Assert.False(game.HasExited, game.Output);
    }
}
