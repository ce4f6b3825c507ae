/*
 * Runs the benchmark as a child process with --replay and judges it only by exit code, standard
 * output and standard error. The good case first plays a race in this process with the autopilot,
 * saves its replay to disk, then checks that the child prints the same results line and game time.
 * The bad cases write a spoiled file, or pass a bad option, and expect exit 2. All of them go
 * through one launcher, which finds the built benchmark from the tests' own output folder and puts
 * a time limit on it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Furlong.Game.Records;
using Furlong.Game.Rules;

namespace Furlong.Reliability.Tests;

/// <summary>
/// The headless benchmark's --replay, started as its own process on a replay saved as the game saves
/// one: a good file plays the very race recorded and is timed; a bad one is refused before anything is
/// timed, with one clear line and exit 2, and never hangs (a pipe included).
/// </summary>
public sealed class ReplayBenchTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own empty folder and
    /// Dispose removes only that one.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("furlong-replay-bench-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A one-lap flat race ridden by the computer, saved into replays/ of a data folder; its recording and the race's results line.</summary>
    private (string Path, RaceRecording Recording, string Results) RecordedRace()
    {
        // The settings go into the store before the scene starts, so that the race is set up from
        // them.
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, "en");
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        var game = new GameFixture(new GameFixtureOptions
        {
            Store = store, Seed = 5, GameScenes = true,
            PrepareEngine = e =>
            {
                RecordShelf.Use(e, new MemoryRecordFolder());
                RecordShelf.SetAutopilot(e, true);
                // Records stay in memory, but replays need a real folder: the benchmark is another
                // process and can only read the file from disk.
                ReplayLibrary.Use(e, new FileReplayFolder(_root));
            },
        }).Start(SceneNames.Normal);
        var recorder = game.Engine.FindAll<RaceRecorder>().Single();
        // The cap is 60 * 240 = 14,400 frames, or 240 game seconds, so a race that never ends
        // fails the assertion below instead of looping for ever.
        for (int frame = 0; !recorder.Done && frame < 60 * 240; frame++) game.Host.StepOnce(1f / 60f);
        Assert.True(recorder.Done, "the computer's race did not end");
        game.Host.StepOnce(1f / 60f); // the results panel writes its line
        var results = game.Engine.Log.Lines.Last(l => l.StartsWith("Results: ", StringComparison.Ordinal));
        RaceReplays.SaveLast(game.Engine);
        var recording = RaceTape.Of(game.Engine).Last!;
        var path = Path.Combine(_root, FileReplayFolder.FolderName, ReplayLibrary.NameOf(1));
        Assert.True(File.Exists(path), string.Join("\n", game.Engine.Log.Lines.TakeLast(5)));
        return (path, recording, results);
    }

    [Fact]
    public void A_saved_replay_plays_headless_as_the_race_it_recorded_and_is_timed_in_game_seconds()
    {
        var (path, recording, results) = RecordedRace();

        var (code, output, errors) = Bench("--replay", path, "--runs", "2");

        Assert.True(code == 0, $"exit {code}:\n{errors}\n{output}");
        // Compares whole lines, not a substring: the child must print the very results line this
        // process logged. Trailing whitespace, such as a carriage return, is trimmed first.
        Assert.Contains(results, output.Split('\n').Select(l => l.TrimEnd()));
        // Group 1 is the whole number of game seconds per wall second, group 2 the game seconds
        // played. Two matches are expected because --runs is 2.
        var runs = Regex.Matches(output, @"run \d+ +(\d+) game s/wall s \(([\d.]+) game s in");
        Assert.Equal(2, runs.Count);
        foreach (Match run in runs)
        {
            Assert.True(int.Parse(run.Groups[1].Value, CultureInfo.InvariantCulture) > 0, run.Value);
            // The played time must be within 0.1 s of the recording's time after its last frame.
            Assert.Equal(recording.TimeAfter(recording.FrameCount), double.Parse(run.Groups[2].Value, CultureInfo.InvariantCulture), 0.1);
        }
    }

    /// <summary>
    /// Each row pairs a damage name, which picks a case in the test's switch, with words the error
    /// line must contain. A new row needs a case there too.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "missing", "there is no replay file" },
        { "folder", "a folder, not a file" },
        { "pipe", "a named pipe" },
        { "too large", "larger than 4 MB" },
        { "not a replay", "not a replay" },
        { "flipped byte", "checksum" },
        { "other race rules", "recorded under race rules" },
        { "menu scene", "no race" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_replay_file_is_refused_with_one_clear_line_and_exit_2_before_anything_is_timed(string damage, string says)
    {
        var path = Path.Combine(_root, "bad.replay");
        switch (damage)
        {
            case "missing": break;
            case "folder": Directory.CreateDirectory(path); break;
            case "pipe":
                // Nothing ever writes to this pipe, so a program that opened it for reading would
                // wait until the time limit failed the test.
                using (var mkfifo = Process.Start("mkfifo", new[] { path })) mkfifo.WaitForExit();
                break;
            // One byte over the limit, the smallest size that must be refused. Setting the length
            // avoids writing the contents.
            case "too large": using (var f = File.Create(path)) f.SetLength(ReplayFile.MostBytes + 1); break;
            case "not a replay": File.WriteAllText(path, "{ \"race\": \"game_normal\" }"); break;
            case "flipped byte":
                var bytes = ReplayFile.Serialise(Short(SceneNames.Normal, RaceRules.Version));
                // XOR with a non-zero value always changes the byte, so the file keeps its length
                // and differs in one place.
                bytes[bytes.Length / 2] ^= 0x5a;
                File.WriteAllBytes(path, bytes);
                break;
            case "other race rules": File.WriteAllBytes(path, ReplayFile.Serialise(Short(SceneNames.Normal, RaceRules.Version + 1))); break;
            case "menu scene": File.WriteAllBytes(path, ReplayFile.Serialise(Short(SceneNames.Menu, RaceRules.Version))); break;
            // Without this, a row with no case would quietly be tested as a missing file.
            default: throw new ArgumentException(damage);
        }

        var (code, output, errors) = Bench("--replay", path);

        Assert.True(code == 2, $"exit {code}:\n{errors}\n{output}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Furlong.Bench: ", line);
        Assert.Contains(says, line);
        Assert.Contains(path, line);
        // Empty standard output shows that the refusal came before any run was reported.
        Assert.Empty(output.Trim());
    }

    [Theory]
    [InlineData("--runs", "0")]
    [InlineData("--runs", "many")]
    [InlineData("--scene", "game_normal")]
    public void A_bad_setting_beside_a_replay_is_refused_with_exit_2(string option, string value)
    {
        // This file is never created, and a missing file also gives exit 2, so the option's name
        // in the errors is what tells the two refusals apart.
        var (code, _, errors) = Bench("--replay", Path.Combine(_root, "any.replay"), option, value);
        Assert.Equal(2, code);
        Assert.Contains(option, errors);
    }

    /// <summary>A short recording of a finished race: good in every field unless the test spoils one.</summary>
    private static RaceRecording Short(string scene, int rules)
    {
        var r = new RaceRecording(scene, 0, 10, 10, rules);
        r.Ints[StoreKeys.Type.Name] = RaceTypes.Ordinary;
        r.Ints[StoreKeys.Laps.Name] = 1;
        // 60 frames of 1/60 s make one second of race.
        for (int i = 0; i < 60; i++) r.AddFrame(1f / 60f);
        for (int i = 0; i < 50; i++) r.AddStep(Array.Empty<byte>(), 0);
        r.Finish();
        return r;
    }

    private static (int Code, string Output, string Errors) Bench(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Uses the dotnet host named by the environment if it exists, otherwise the one found on
        // the PATH.
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var info = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(BenchAssembly());
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the benchmark");
        // Both streams are read while the child runs. If one were left unread, its pipe could fill
        // and block the child, which would then look like a hang.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the benchmark did not end within {Limit} (arguments: {string.Join(' ', args)})");
        }
        return (process.ExitCode, output.Result, errors.Result);
    }

    private static string BenchAssembly()
    {
        // The benchmark is built beside the tests: .../tests/<project>/bin/<config>/<tfm>/ and .../bench/Furlong.Bench/bin/<config>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = here.Name;
        var config = here.Parent!.Name;
        // Five parents up from <tfm>: <config>, bin, <project>, tests, then the repository.
        // Reusing config and tfm makes a Debug test run start the Debug benchmark.
        var repository = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(repository, "bench", "Furlong.Bench", "bin", config, tfm, "Furlong.Bench.dll");
        Assert.True(File.Exists(path), $"the benchmark was not built at {path}");
        return path;
    }
}
