using System.Diagnostics;

namespace Furlong.Desktop.Tests.Window;

/// <summary>
/// The game started on a data folder an attacker prepared (pipes and huge files where its files go,
/// a second game on the same folder, the records file turned into a folder mid-run, a data folder
/// that takes no crash report): it must play on, say what it kept and what not, and never freeze.
/// </summary>
[Collection(WindowCollection.Name)]
public class RecordsUnderAttackTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>Every file of the data folder a player can edit, as the game names them.</summary>
    private static readonly string[] PlayerFiles =
        { "records.json", "ghosts/course-0.ghost", "settings.json", "desktop-settings.json", "controls.txt" };

    private static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", new[] { path });
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [SkippableTheory]
    [InlineData("pipe")]
    [InlineData("oversize")]
    public void A_pipe_or_a_huge_file_where_a_file_belongs_is_reported_kept_aside_and_never_freezes_the_game(string attack)
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var data = scratch.File("data");
        Directory.CreateDirectory(Path.Combine(data, "ghosts"));
        var attacked = attack == "pipe" ? PlayerFiles : new[] { "records.json", "ghosts/course-0.ghost" };
        foreach (var name in attacked)
        {
            var path = Path.Combine(data, name);
            if (attack == "pipe") MakePipe(path);
            else using (var f = File.Create(path)) f.SetLength(name.EndsWith(".ghost") ? 3L << 30 : 100L << 20);
        }

        // The trial reads the records and course 0's ghost at its start; the menu's settings are read before.
        using var game = GameProcess.Start(new[] { "--scene", "time_trial", "--fixed-step", "--frames", "240", "--mute", "--data-dir", data });
        int code = game.WaitForExit(TimeSpan.FromMinutes(1));

        Assert.True(code == DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        foreach (var name in attacked)
        {
            var path = Path.Combine(data, name);
            Assert.True(game.Output.Contains(path), $"{name} was not reported:\n{game.Output}");
            Assert.True(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, Path.GetFileName(path) + ".damaged-*").Length == 1, $"{name} was not kept aside");
        }
    }

    [SkippableFact]
    public void A_second_game_on_a_data_folder_in_use_says_so_and_keeps_nothing_there()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var data = scratch.File("data");
        using var first = GameProcess.Start(new[] { "--scene", "menu", "--mute", "--data-dir", data });
        Assert.True(first.WaitForOutput(o => o.Contains("Font: "), Limit), first.Output);
        Thread.Sleep(2000); // the menu's own first saves are done; from here the first game only waits
        var settingsBefore = File.Exists(Path.Combine(data, "settings.json")) ? File.ReadAllBytes(Path.Combine(data, "settings.json")) : null;

        // The second rides a whole trial: its record is not kept, and the results say so.
        using var second = GameProcess.Start(new[] { "--scene", "time_trial", "--autopilot", "--fixed-step", "--mute", "--data-dir", data });
        Assert.True(second.WaitForOutput(o => o.Contains("Notice: Record not kept: another Furlong is using the data folder"), Limit), second.Output);
        Assert.Contains("Notice: Another Furlong is using this data folder: this game saves no progress, records or settings", second.Output);
        second.Terminate();
        Assert.Equal(DesktopGame.ExitOk, second.WaitForExit(Limit));

        Assert.False(File.Exists(Path.Combine(data, "records.json")));
        Assert.False(Directory.Exists(Path.Combine(data, "ghosts")));
        Assert.Equal(settingsBefore, File.Exists(Path.Combine(data, "settings.json")) ? File.ReadAllBytes(Path.Combine(data, "settings.json")) : null);
        first.Terminate();
        Assert.Equal(DesktopGame.ExitOk, first.WaitForExit(Limit));

        // The lock goes with its game: the next game on the folder saves again.
        using var third = GameProcess.Start(new[] { "--scene", "menu", "--frames", "30", "--fixed-step", "--mute", "--data-dir", data });
        Assert.Equal(DesktopGame.ExitOk, third.WaitForExit(Limit));
        Assert.DoesNotContain("Another Furlong", third.Output);
    }

    /// <summary>What stands in a folder, all the way down: each entry's kind, size and time of its last change.</summary>
    private static string[] Listing(string folder) => new DirectoryInfo(folder).EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
        .Select(e => $"{Path.GetRelativePath(folder, e.FullName)} {e.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint)} " +
            $"{(e is FileInfo f ? f.Length : 0)} {e.LastWriteTimeUtc.Ticks}")
        .Order().ToArray();

    [SkippableFact]
    public void A_second_game_reports_the_damaged_files_of_a_folder_in_use_and_leaves_every_one_as_it_is()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var data = scratch.File("data");
        Directory.CreateDirectory(Path.Combine(data, "ghosts"));
        // The first game's hold on the folder, taken here so the only game started is the second one.
        using var held = Furlong.Desktop.Storage.DataFolderLock.Take(data, _ => { });
        Assert.Null(held.HeldBy);
        MakePipe(Path.Combine(data, "controls.txt"));
        using (var f = File.Create(Path.Combine(data, "desktop-settings.json"))) f.SetLength(100L << 20);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"version\": ");
        File.WriteAllText(Path.Combine(data, "records.json"), "not the records");
        File.WriteAllText(Path.Combine(data, "ghosts", "course-0.ghost"), "not a ghost");
        var before = Listing(data);

        using var game = GameProcess.Start(new[] { "--scene", "time_trial", "--fixed-step", "--frames", "240", "--mute", "--data-dir", data });
        int code = game.WaitForExit(TimeSpan.FromMinutes(1));

        Assert.True(code == DesktopGame.ExitOk, $"exit code {code}; the game printed:\n{game.Output}");
        Assert.Contains("Data folder in use", game.Output);
        foreach (var name in PlayerFiles)
            Assert.True(game.Output.Contains(Path.Combine(data, name)), $"{name} was not reported:\n{game.Output}");
        Assert.Equal(before, Listing(data));
    }

    [SkippableFact]
    public void A_new_record_that_could_not_be_saved_is_not_called_one_and_the_notice_says_why()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var data = scratch.File("data");
        Directory.CreateDirectory(data);
        var records = Path.Combine(data, "records.json");
        // A slow best the ride will beat, and a forged entry whose report shows the records were read.
        File.WriteAllText(records, "{ \"version\": 1, \"trials\": { \"0\": { \"time\": 49, \"medal\": 1, \"splits\": [] }, \"99\": { \"time\": 1, \"medal\": 3, \"splits\": [] } } }");

        using var game = GameProcess.Start(new[] { "--scene", "time_trial", "--autopilot", "--fixed-step", "--mute", "--data-dir", data });
        Assert.True(game.WaitForOutput(o => o.Contains("that record is dropped"), Limit), game.Output);
        File.Delete(records);
        Directory.CreateDirectory(records); // a folder where the file goes, from now on
        Assert.True(game.WaitForOutput(o => o.Contains("Notice: Record not kept: a folder stands where records.json goes"), Limit), game.Output);
        game.Terminate();
        Assert.Equal(DesktopGame.ExitOk, game.WaitForExit(Limit));
        Assert.Contains("Could not save the records", game.Output);
    }

    [SkippableFact]
    public void A_crash_report_that_cannot_go_into_the_data_folder_goes_to_the_temporary_folder()
    {
        GameProcess.SkipWithoutDisplay();
        using var scratch = new ScratchFolder();
        var notAFolder = scratch.File("data");
        File.WriteAllText(notAFolder, "a file where the data folder should be");
        var temp = scratch.File("tmp");
        Directory.CreateDirectory(temp);

        using var game = GameProcess.Start(new[] { "--scene", "game_normal", "--data-dir", notAFolder, "--mute", "--crash-test" },
            new Dictionary<string, string?> { ["TMPDIR"] = temp });
        int code = game.WaitForExit(Limit);

        Assert.True(code == DesktopGame.ExitFailed, $"exit code {code}; the game printed:\n{game.Output}");
        var report = Assert.Single(Directory.GetFiles(temp, "crash-*.txt"));
        Assert.Contains($"a crash report is in {report}", game.Output);
        Assert.Contains("--crash-test: the game fails on purpose", File.ReadAllText(report));
    }
}
