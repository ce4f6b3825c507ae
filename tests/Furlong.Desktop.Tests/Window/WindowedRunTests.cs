using Furlong.Desktop.Cli;

namespace Furlong.Desktop.Tests.Window;

/// <summary>The windowed tests share one display, so they take turns: key presses go to the focused window.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "real window";
}

/// <summary>The game in a real window: a scripted race run ends with a picture of what was on screen.</summary>
[Collection(WindowCollection.Name)]
public class WindowedRunTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    /// <summary>Orange of the run button (bottom right) and blue of the jump button (bottom left).</summary>
    internal static bool RunOrange(int r, int g, int b) => r > 150 && g is > 40 and < 140 && b < 100;
    internal static bool JumpBlue(int r, int g, int b) => b > 140 && r < 120 && b > g + 40;

    /// <summary>
    /// Share of the run (or jump) button's colour in the square inside its circle. The buttons are
    /// 210-pixel circles 36 pixels in from the bottom corners of a 1280 x 720 layout, scaled with the
    /// window's height (or its width, when the window is narrower than that), so this finds them
    /// wherever the window's size puts them.
    /// </summary>
    internal static double ButtonShare(PngPicture shot, bool run)
    {
        float k = Math.Min(shot.Height / 720f, shot.Width / 1280f);
        int side = (int)(140 * k);
        int centreFromEdge = (int)((36 + 105) * k);
        int cx = run ? shot.Width - centreFromEdge : centreFromEdge;
        int cy = shot.Height - centreFromEdge;
        return shot.Share(cx - side / 2, cy - side / 2, side, side, run ? RunOrange : JumpBlue);
    }

    [SkippableFact]
    public void A_scripted_race_in_a_window_quits_cleanly_after_its_frames_and_saves_the_last_one()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var shot = scratch.File("race.png");
        using var game = GameProcess.Start(new[]
        {
            "--scene", "game_normal", "--fixed-step", "--frames", "300", "--screenshot", shot,
            "--width", "960", "--height", "540", "--seed", "5", "--data-dir", scratch.File("data"),
        });

        int code = game.WaitForExit(Limit);
        Assert.True(code == DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        Assert.True(File.Exists(shot), $"no screenshot; the game printed:\n{game.Output}");
        var picture = PngPicture.Read(shot);
        Assert.Equal((960, 540), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 500, $"only {picture.DistinctColours()} colours: nothing was drawn");
        Assert.True(ButtonShare(picture, run: true) > 0.3, $"run button share {ButtonShare(picture, true):0.00}");
        Assert.True(ButtonShare(picture, run: false) > 0.3, $"jump button share {ButtonShare(picture, false):0.00}");
        Assert.Contains("Font: ", game.Output);
        Assert.Contains("Screenshot: " + shot, game.Output);
    }

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData(":917", null, "does not answer")]
    [InlineData(null, "wayland-0", "XWayland")]
    public void Without_a_display_it_says_why_and_exits_with_the_no_window_code(string? display, string? wayland, string says)
    {
        using var scratch = new ScratchFolder();
        using var game = GameProcess.Start(new[] { "--scene", "game_normal", "--data-dir", scratch.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });

        int code = game.WaitForExit(Limit);
        Assert.True(code == DesktopGame.ExitNoWindow, $"exit code {code}; the game printed:\n{game.Output}");
        Assert.Contains("the window cannot be opened", game.Output);
        Assert.Contains(says, game.Output);
    }

    [Fact]
    public void Help_lists_the_options_and_a_bad_option_is_refused()
    {
        using (var help = GameProcess.Start(new[] { "--help" }))
        {
            Assert.Equal(DesktopGame.ExitOk, help.WaitForExit(Limit));
            foreach (var option in new[] { "--width", "--fullscreen", "--scene", "--frames", "--fixed-step", "--screenshot", "--no-focus-pause", "--channel" })
                Assert.Contains(option, help.Output);
        }
        using var bad = GameProcess.Start(new[] { "--frames", "many" });
        Assert.Equal(DesktopGame.ExitBadCommandLine, bad.WaitForExit(Limit));
        Assert.Contains("--frames needs a whole number", bad.Output);
        Assert.DoesNotContain(nameof(DesktopOptions), bad.Output);
    }
}
