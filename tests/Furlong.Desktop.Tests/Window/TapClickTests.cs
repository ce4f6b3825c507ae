namespace Furlong.Desktop.Tests.Window;

/// <summary>A click whose press and release reach the window together, as a touchpad's tap-to-click sends them, still clicks.</summary>
[Collection(WindowCollection.Name)]
public sealed class TapClickTests
{
    [SkippableFact]
    public void A_press_and_release_sent_at_once_press_the_button_under_the_pointer_once()
    {
        GameProcess.SkipWithoutDisplay();
        Skip.If(WindowAbuseTests.Driver.Run("version") is null, "xdotool is not installed (Debian's xdotool; .ci/desktop-deps.sh installs it)");

        using var scratch = new ScratchFolder();
        var data = scratch.File("data");
        using var game = GameProcess.Start(new[] { "--scene", "settings", "--mute", "--width", "1280", "--height", "720", "--data-dir", data });
        var d = new WindowAbuseTests.Driver(game, WindowAbuseTests.FindWindow(game));
        var settings = Path.Combine(data, "desktop-settings.json");
        bool FrameRateShown() => File.Exists(settings) && File.ReadAllText(settings).Replace(" ", "").Contains("\"showFrameRate\":true");
        Thread.Sleep(1000);
        Assert.False(FrameRateShown());

        // The frame-rate row's button; xdotool's click sends the press and the release back to back.
        d.Do("mousemove", "--window", d.Window, "800", "449");
        Thread.Sleep(300);
        d.Do("click", "1");
        Thread.Sleep(1000);
        Assert.True(FrameRateShown(), $"the tap did not press the button; the game printed:\n{game.Output}");
        d.Do("click", "1");
        Thread.Sleep(1000);
        Assert.False(FrameRateShown(), "the second tap did not press it again, or one tap pressed twice");
        Assert.False(game.HasExited, game.Output);
    }
}
