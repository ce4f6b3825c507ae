/*
 * Starts the real desktop game as a process of its own with bad files, bad options or a blocked
 * path, then judges it from outside: by its exit code, its printed output, its screenshots and
 * what is left on disk. Each test makes its own scratch folder and keeps the data folder at or
 * under it, so the tests share no files. Those that open a window first skip themselves where
 * there is no display. Sharing one xUnit collection with the other window tests keeps them from
 * running side by side with these.
 */
namespace Furlong.Desktop.Tests.Window;

/// <summary>The desktop game started by a player whose files or command line are damaged: it must say what is wrong and play on, or refuse cleanly.</summary>
[Collection(WindowCollection.Name)]
public class HostileStartTests
{
    /// <summary>
    /// Bounds one wait, not a whole test: a test that waits for two games, or for output and then
    /// for the exit, can take longer than this.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    private static string[] Race(string dataDir, params string[] more) =>
        new[] { "--scene", "game_normal", "--fixed-step", "--frames", "420", "--mute", "--data-dir", dataDir }.Concat(more).ToArray();

    [SkippableFact]
    public void A_controls_file_full_of_bad_values_is_reported_line_by_line_and_the_race_runs_on_the_defaults()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        // Seven lines, each wrong in its own way, and the loop below counts 1 to 7 to match: a
        // line added here needs the loop's end raised too.
        File.WriteAllText(scratch.File("controls.txt"),
            "tilt-full = NaN\ntilt-ramp = NaN\nrun = 600\njump = -1\ncamera = C | pad: 7\npause = Esc | pad: -2\nrnu = R\n");

        // 420 frames: past the countdown, so every control's button is on screen and pressed through.
        using var game = GameProcess.Start(Race(scratch.Path));
        int code = game.WaitForExit(Limit);

        // Checked before the reports, with the whole output in the message, so a crash shows as a
        // crash and not as a missing line.
        Assert.True(code == DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        for (int line = 1; line <= 7; line++) Assert.Contains($"controls.txt line {line}:", game.Output);
        // Said on screen too, once, not only in a log the player may never see.
        Assert.Single(game.Output.Split('\n'), l => l.StartsWith("Notice: controls.txt ", StringComparison.Ordinal));
    }

    /// <summary>A damaged settings file, as a player's disk might hold one: a refused start must leave it where it is.</summary>
    private const string DamagedSettings = "{ \"version\": 1, \"ints\": { \"x\": 5 ";

    /// <summary>
    /// The one test here with no display check, so each case has to be refused even where no window
    /// could open. The test puts --data-dir after each case's own arguments, so in the bare
    /// --replay case another option stands where the file name would.
    /// </summary>
    [Theory]
    [InlineData("--scene", "nowhere")]
    [InlineData("--no-such-option")]
    [InlineData("--mute=maybe")]
    [InlineData("--fullscreen=2")]
    [InlineData("--age", "200")]
    [InlineData("--bench", "frames.json")]
    [InlineData("--scene", "game_normal", "--width", "ten")]
    [InlineData("--assist", "auto-run,fly")]
    [InlineData("--scene", "game_hurdles", "--assist", "jump,,steer")]
    [InlineData("--replay", "no-such-race.replay")]
    [InlineData("--replay", "no-such-race.replay", "--scene", "game_normal")]
    [InlineData("--replay")]
    public void A_bad_command_line_exits_2_with_one_line_and_touches_nothing(params string[] args)
    {
        using var scratch = new ScratchFolder();
        var damaged = Path.Combine(scratch.Path, "damaged");
        Directory.CreateDirectory(damaged);
        File.WriteAllText(Path.Combine(damaged, "settings.json"), DamagedSettings);
        // Only a path: the folder is not made here, so finding it afterwards means the refused
        // game made it.
        var fresh = Path.Combine(scratch.Path, "fresh");

        foreach (var dataDir in new[] { damaged, fresh })
        {
            using var game = GameProcess.Start(args.Concat(new[] { "--data-dir", dataDir, "--mute" }));
            Assert.Equal(DesktopGame.ExitBadCommandLine, game.WaitForExit(Limit));
            // Dropping empty entries keeps the line end after the message from counting as a
            // second line: "message\n" gives one entry.
            var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1, $"expected one line, the game printed:\n{game.Output}");
        }
        Assert.False(Directory.Exists(fresh), "the data folder was made for a refused run");
        // The name and then the content are compared, so a damaged file that was moved aside,
        // joined by another file or rewritten would fail.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(damaged).Select(Path.GetFileName));
        Assert.Equal(DamagedSettings, File.ReadAllText(Path.Combine(damaged, "settings.json")));
    }

    /// <summary>
    /// Both cases pass the same 960 x 540, and the picture's size tells which mode ran. A game that
    /// looked at the switch's name and not its value would give 1280 x 720 for =off as well.
    /// </summary>
    [SkippableTheory]
    [InlineData("--fullscreen=off", 960, 540)]
    [InlineData("--fullscreen=on", 1280, 720)]
    public void A_switch_given_off_stays_off(string fullscreen, int width, int height)
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var shot = scratch.File("last.png");
        using var game = GameProcess.Start(new[]
        {
            "--scene", "menu", "--frames", "30", "--fixed-step", "--mute=on", "--width", "960", "--height", "540",
            fullscreen, "--screenshot", shot, "--data-dir", scratch.File("data"),
        });

        Assert.True(game.WaitForExit(Limit) == DesktopGame.ExitOk, game.Output);
        // Read only once the game has exited, when the picture is no longer being written.
        var picture = PngPicture.Read(shot);
        Assert.Equal((width, height), (picture.Width, picture.Height)); // the virtual screen is 1280 x 720
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_and_says_why()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var folder = scratch.File("taken");
        Directory.CreateDirectory(folder); // a folder where the picture should go

        using var game = GameProcess.Start(new[] { "--scene", "menu", "--frames", "10", "--mute", "--screenshot", folder, "--data-dir", scratch.File("data") });
        int code = game.WaitForExit(Limit);

        // Any code but ExitOk passes; the reason is pinned by the message checked next.
        Assert.True(code != DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        Assert.Contains($"Furlong: the screenshot {folder} could not be written", game.Output);
    }

    [SkippableFact]
    public void A_data_folder_that_is_a_file_is_told_in_the_log_and_on_screen()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var notAFolder = scratch.File("data");
        File.WriteAllText(notAFolder, "a file where the data folder should be");

        // The lap chooser saves its default at once when the menu's race screen opens; the menu itself saves at the end.
        // A Chinese system, so the first language is Chinese.
        var chinese = new Dictionary<string, string?> { ["LC_ALL"] = null, ["LC_MESSAGES"] = null, ["LANG"] = "zh_CN.UTF-8" };
        // LC_ALL and LC_MESSAGES outrank LANG in the usual locale order, which is why the
        // dictionary names them as null beside the LANG that is meant to decide.
        using var game = GameProcess.Start(new[] { "--scene", "menu", "--frames", "60", "--fixed-step", "--mute", "--data-dir", notAFolder }, chinese);
        int code = game.WaitForExit(Limit);

        Assert.True(code == DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        // The log line is expected in English and with the full path, even on the Chinese system.
        Assert.Contains("Could not save settings to " + Path.Combine(notAFolder, "settings.json"), game.Output);
        // The notice says that progress cannot be saved because a file stands in the data folder's
        // place.
        Assert.Contains("Notice: 无法保存进度：数据文件夹的位置上是一个文件", game.Output);
        Assert.Equal("a file where the data folder should be", File.ReadAllText(notAFolder));
    }

    [SkippableFact]
    public void A_killed_run_leaves_no_scratch_folder_behind_once_the_game_starts_again()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        // A temporary folder of the test's own, given to both runs through TMPDIR, so folders of
        // other games on the machine are not counted.
        var temp = scratch.File("tmp");
        Directory.CreateDirectory(temp);
        var env = new Dictionary<string, string?> { ["TMPDIR"] = temp };
        // A folder of a game that still runs (this test's own process) must be left alone.
        var running = Path.Combine(temp, $"furlong-native-{Environment.ProcessId}-stillhere");
        Directory.CreateDirectory(running);
        // Reads the disk anew at each call and leaves out the folder bearing this process's id, so
        // the same function serves before and after the second start.
        string[] Left() => Directory.GetDirectories(temp, "furlong-native-*").Where(d => d != running).ToArray();

        using (var killed = GameProcess.Start(new[] { "--scene", "menu", "--mute", "--data-dir", scratch.File("data") }, env))
        {
            // The kill has to wait until the game is far enough along to have made its folder, or
            // there would be nothing left over to find.
            Assert.True(killed.WaitForOutput(o => o.Contains("Font: "), Limit), killed.Output);
            // SIGKILL cannot be caught, so the game gets no chance to clean up after itself. The
            // waits that follow make sure it is gone before the next game starts.
            using var kill = System.Diagnostics.Process.Start("kill", new[] { "-KILL", killed.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) });
            kill.WaitForExit();
            killed.WaitForExit(Limit);
        }
        Assert.Single(Left()); // what a SIGKILL leaves

        using var again = GameProcess.Start(new[] { "--scene", "menu", "--frames", "5", "--mute", "--data-dir", scratch.File("data") }, env);
        Assert.True(again.WaitForExit(Limit) == DesktopGame.ExitOk, again.Output);

        // Empty covers both games: the folder the killed one left and the one the second run made
        // for itself.
        Assert.Empty(Left());
        Assert.True(Directory.Exists(running));
    }

    [SkippableFact]
    public void A_paused_still_race_rests_and_a_key_brings_the_full_rate_back()
    {
        GameProcess.SkipWithoutDisplay();
        Skip.If(WindowAbuseTests.Driver.Run("version") is null, "xdotool is not installed (Debian's xdotool; .ci/desktop-deps.sh installs it)");
        using var scratch = new ScratchFolder();
        // No --frames here: the race goes on until Terminate ends it below.
        using var game = GameProcess.Start(new[] { "--scene", "game_normal", "--mute", "--data-dir", scratch.File("data") });
        var d = new WindowAbuseTests.Driver(game, WindowAbuseTests.FindWindow(game));
        const string Resting = "Frame pacing: 15 frames a second (paused, nothing moving)";
        const string Full = "Frame pacing: 60 frames a second (full rate)";
        // Counts whole lines equal to the given one. The full rate may already have been announced
        // before the pause, so finding its line once proves nothing; only a higher count does.
        static int Count(string text, string line) => text.Split('\n').Count(l => l.Trim() == line);

        d.Do("mousemove", "--window", d.Window, "5", "5");
        d.Key("Escape");
        Assert.True(game.WaitForOutput(o => o.Contains(Resting), TimeSpan.FromSeconds(20)), $"no rest while paused:\n{game.Output}");

        // Taken before the key is sent, so the line that key brings cannot slip into the starting
        // count. With one such line printed so far, the wait below ends at the second.
        int fullBefore = Count(game.Output, Full);
        d.Key("Escape"); // resumes the race: it moves again
        Assert.True(game.WaitForOutput(o => Count(o, Full) > fullBefore, TimeSpan.FromSeconds(20)), $"the full rate did not come back:\n{game.Output}");
        game.Terminate();
        Assert.Equal(DesktopGame.ExitOk, game.WaitForExit(Limit));
    }
}
