
/*
 * Runs the built game as a separate process and judges it by its exit code, its printed output and
 * the files it leaves. Each test works in its own scratch folder where it needs files, so no real
 * settings are touched. Only the crash test needs a display; the others use switches that end
 * before a window opens, or take the display away on purpose.
 */
namespace Furlong.Desktop.Tests.Window;

/// <summary>What a player's report rests on: the version the game says, and the crash report it leaves.</summary>
[Collection(WindowCollection.Name)]
public class CrashAndVersionTests
{
    /// <summary>
    /// A generous ceiling for each run: past it, WaitForExit kills the game and fails the test with
    /// the output so far.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(3);

    [SkippableFact]
    public void A_game_that_stops_after_an_error_leaves_a_crash_report_in_the_data_folder_and_says_where()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        // Only a path, not yet a folder, so the game has to create it.
        var data = scratch.File("data");
        using var game = GameProcess.Start(new[] { "--scene", "game_normal", "--data-dir", data, "--mute", "--crash-test" });

        int code = game.WaitForExit(Limit);
        Assert.True(code == DesktopGame.ExitFailed, $"exit code {code}; the game printed:\n{game.Output}");
        // Asserts that there is exactly one report and returns its path, which the printed message
        // must then name.
        var report = Assert.Single(Directory.GetFiles(data, "crash-*.txt"));
        Assert.Contains($"a crash report is in {report}", game.Output);
        var text = File.ReadAllText(report);
        Assert.Contains($"Version: {BuildInfo.Version}", text);
        Assert.Contains("Scene: game_normal", text);
        Assert.Contains("--crash-test: the game fails on purpose", text);
        Assert.Contains("at Furlong.Desktop.DesktopGame", text); // its stack
        Assert.Contains("Settings: ", text); // the log before it
        Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the settings were not saved on the way out");
    }

    [Fact]
    public void Version_is_printed_and_leads_the_log()
    {
        using (var version = GameProcess.Start(new[] { "--version" }))
        {
            Assert.Equal(DesktopGame.ExitOk, version.WaitForExit(Limit));
            Assert.Equal($"Furlong {BuildInfo.Version}", version.Output.Trim());
        }
        // Without a display the game still logs before it says why no window opened.
        using var scratch = new ScratchFolder();
        // Null entries are removed from the child's environment, so no window can open even when
        // the tests themselves have a display.
        using var game = GameProcess.Start(new[] { "--scene", "game_normal", "--data-dir", scratch.Path },
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(DesktopGame.ExitNoWindow, game.WaitForExit(Limit));
        Assert.StartsWith($"Furlong {BuildInfo.Version} (", game.Output);
    }

    [Fact]
    public void Write_icon_writes_the_games_icon_and_an_unwritable_place_is_refused()
    {
        using var scratch = new ScratchFolder();
        var path = scratch.File("furlong.png");
        using (var write = GameProcess.Start(new[] { "--write-icon", path }))
            Assert.Equal(DesktopGame.ExitOk, write.WaitForExit(Limit));
        Assert.Equal(Rendering.AppIcon.Png(), File.ReadAllBytes(path));

        // The parent folder does not exist, so the write fails and must end in the command-line
        // exit code with a message.
        using var refused = GameProcess.Start(new[] { "--write-icon", scratch.File("no such folder/furlong.png") });
        Assert.Equal(DesktopGame.ExitBadCommandLine, refused.WaitForExit(Limit));
        Assert.Contains("cannot write the icon", refused.Output);
    }
}
