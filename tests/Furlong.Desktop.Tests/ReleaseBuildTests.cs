/*
 * Checks the parts of a build that a player meets outside the race. The version tests call
 * BuildInfo with chosen values and then read the one baked into this build. The icon tests decode
 * the generated PNG and sample pixels at places scaled to its size. The crash tests compose a
 * report in memory and write two to a scratch folder, and the language test starts an engine in
 * Chinese and lets LanguageFallback switch it.
 */
using Furlong.Desktop.Fonts;
using Furlong.Desktop.Rendering;
using Furlong.Desktop.Storage;
using Furlong.Desktop.Tests.Window;
using Furlong.Game.Channel;
using Furlong.Game.Scenes;
using Furlong.Game.State;

namespace Furlong.Desktop.Tests;

/// <summary>What a handed-out build carries: its version, its icon, its crash report, its language when Chinese cannot be drawn.</summary>
public class ReleaseBuildTests
{
    [Theory]
    [InlineData("1.2.0", "abc123", "1.2.0")]
    [InlineData(" 1.2.0-beta.1 ", null, "1.2.0-beta.1")]
    [InlineData("", "1a2b3c4d5e6f", "commit 1a2b3c4d5e6f")]
    [InlineData(null, " 1a2b3c4d5e6f\\n", "commit 1a2b3c4d5e6f")]
    [InlineData("", "", BuildInfo.Unknown)]
    [InlineData(null, null, BuildInfo.Unknown)]
    public void The_version_is_the_release_one_else_the_commit_else_dev(string? release, string? commit, string expected)
    {
        // The test data spells the line break as a backslash and an n; it becomes a real newline
        // here, to show that Describe trims what a command's output ends with.
        Assert.Equal(expected, BuildInfo.Describe(release, commit?.Replace("\\n", "\n")));
    }

    [SkippableFact]
    public void This_build_knows_the_commit_it_was_built_from()
    {
        var root = PackagedBuildTests.RepositoryRoot();
        // Path.Exists accepts a file as well as a folder, and .git is a file in a linked worktree.
        Skip.If(root is null || !Path.Exists(Path.Combine(root, ".git")), "the tests were not built from a git checkout");
        // Built from a checkout without a release version.
        Assert.Matches("^commit [0-9a-f]{7,40}$", BuildInfo.Version);
    }

    [Theory]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    public void The_icon_is_a_horse_on_turf_inside_a_rail_with_clear_corners(int size)
    {
        var icon = PngPicture.Read(AppIcon.Png(size), "icon");
        Assert.Equal((size, size), (icon.Width, icon.Height));

        int Rgb((byte R, byte G, byte B) c) => c.R << 16 | c.G << 8 | c.B;
        Assert.Equal(0, icon.Alpha(0, 0));
        Assert.Equal(0, icon.Alpha(size - 1, size - 1));
        Assert.Equal(255, icon.Alpha(size / 2, size / 2));
        // The rail is sampled near the top edge: size / 64 gives row 0 at 32 and 48 pixels and row
        // 4 at 256.
        Assert.Equal(Rgb(AppIcon.Rail), icon.At(size / 2, 0 + size / 64));
        Assert.Equal(Rgb(AppIcon.Turf), icon.At(size / 6, size / 2));
        // The horse's neck runs through the middle of the icon.
        Assert.Equal(Rgb(AppIcon.Coat), icon.At(size / 2, size * 3 / 4));
        // Counts nearly white pixels, edge blends close to the coat included, so the horse must
        // fill between a tenth and about a third of the picture.
        double coat = icon.Share(0, 0, size, size, (r, g, b) => r > 240 && g > 240 && b > 230);
        Assert.InRange(coat, 0.1, 0.35);
    }

    [Fact]
    public void The_icon_is_the_same_every_time_and_sharper_sizes_are_not_blurred_copies()
    {
        Assert.Equal(AppIcon.Png(64), AppIcon.Png(64));
        Assert.Throws<ArgumentOutOfRangeException>(() => AppIcon.Pixels(8));
        // Edge pixels blend: a 256-pixel icon has more than the three flat colours and clear.
        Assert.True(PngPicture.Read(AppIcon.Png(256), "icon").DistinctColours() > 10);
    }

    [Fact]
    public void A_crash_report_names_build_scene_error_and_only_the_last_log_lines()
    {
        Exception error;
        // Thrown and caught rather than just constructed, because an exception has no stack trace
        // until it is thrown, and the report is checked for this method's name.
        try { throw new InvalidOperationException("the lap counter broke"); }
        catch (InvalidOperationException e) { error = e; }
        var log = Enumerable.Range(1, 100).Select(i => $"line {i}").ToList();

        var report = CrashReport.Compose("1.2.0", "game_hurdles", error, log, new DateTime(2026, 5, 1, 12, 30, 0, DateTimeKind.Utc));

        Assert.Contains("Version: 1.2.0", report);
        Assert.Contains("Scene: game_hurdles", report);
        Assert.Contains("2026-05-01 12:30:00 UTC", report);
        Assert.Contains("InvalidOperationException: the lap counter broke", report);
        Assert.Contains(nameof(A_crash_report_names_build_scene_error_and_only_the_last_log_lines), report); // the stack
        Assert.Contains($"Last {CrashReport.LogLinesKept} of 100 log lines", report);
        Assert.Contains("line 100", report);
        Assert.Contains($"line {100 - CrashReport.LogLinesKept + 1}\n", report.ReplaceLineEndings("\n"));
        Assert.DoesNotContain($"line {100 - CrashReport.LogLinesKept}\n", report.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void Two_crashes_in_the_same_second_leave_two_reports()
    {
        using var scratch = new ScratchFolder();
        // One fixed time goes to both writes, so a file name made from the time alone would clash
        // and the second report would replace the first.
        var when = new DateTime(2026, 5, 1, 12, 30, 0, DateTimeKind.Utc);
        var folder = scratch.File("data"); // not there yet: made on the way

        var first = CrashReport.Write(folder, "first", when);
        var second = CrashReport.Write(folder, "second", when);

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
        Assert.StartsWith(CrashReport.FilePrefix, Path.GetFileName(first));
    }

    [Fact]
    public void Without_a_Chinese_font_the_game_switches_to_English_and_says_so_in_English()
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, LocalizationManager.chinese);
        var engine = new GameEngine(new EngineOptions { Store = store, Seed = 1 });
        GameScenes.Register(engine);
        engine.Start(SceneNames.Normal, runStartupHook: false);
        // Confirms that the stored choice took effect; otherwise the check after the fallback
        // would pass without any switch.
        Assert.True(LocalizationManager.For(engine).IsChinese);

        LanguageFallback.ForMissingChineseFont(engine);

        Assert.False(LocalizationManager.For(engine).IsChinese);
        var notice = Assert.Single(engine.Toasts.Shown).Text;
        Assert.Contains("English", notice);
        // The raw key in the notice would mean that its text was never looked up.
        Assert.DoesNotContain(LanguageFallback.NoticeKey, notice);
        Assert.Contains("English, as no font", string.Join("\n", engine.Log.Lines));
    }
}
