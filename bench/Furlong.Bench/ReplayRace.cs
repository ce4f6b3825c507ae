using System.Diagnostics;
using System.Globalization;
using Furlong.Engine;
using Furlong.Game.Scenes;

namespace Furlong.Bench;

/// <summary>
/// A saved replay played headless as fast as the machine allows, one recorded frame a frame, so the
/// very race a player rode (or a window benchmark raced) is timed on the simulation alone. The file is
/// checked as the game checks one given on its command line: a refused file ends the run with exit 2.
/// </summary>
internal static class ReplayRace
{
    public const string Usage = "--replay FILE [--runs N] [--allocations]   play a saved replay (replays/replay-NNN.replay in the data folder) headless and time it";

    /// <summary>Frames played at the most beyond the recording's own: a replay that never ends is given up.</summary>
    private const int SpareFrames = 600;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        string? path = null;
        int runs = 3;
        bool showAllocations = false;
        for (int i = 0; i < args.Count; i++)
        {
            string? refusal = args[i] switch
            {
                "--replay" when i + 1 < args.Count => null,
                "--replay" => "--replay needs the replay file",
                "--runs" when i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs is >= 1 and <= 100 => null,
                "--runs" => "--runs needs a whole number from 1 to 100",
                "--allocations" => null,
                _ => $"{args[i]} does not go with --replay",
            };
            if (refusal is not null)
            {
                errors.WriteLine($"Furlong.Bench: {refusal}; {Usage}");
                return 2;
            }
            if (args[i] == "--replay") path = args[++i];
            else if (args[i] == "--runs") i++;
            else showAllocations = true;
        }
        if (path is null)
        {
            errors.WriteLine($"Furlong.Bench: {Usage}");
            return 2;
        }
        // Checked before anything is timed, exactly as the game checks its --replay.
        if (HostEntry.StartProblem(null, path) is { } problem)
        {
            errors.WriteLine($"Furlong.Bench: {problem}");
            return 2;
        }

        // Warm-up: whole plays until two are done and a few wall seconds have gone by, so the hot code has reached its final tier.
        var wall = Stopwatch.StartNew();
        string? results = null;
        for (int i = 0; i < 2 || wall.Elapsed.TotalSeconds < 3; i++)
            if (Play(path, measure: false, showAllocations, errors, ref results) is null) return 1;

        var name = Path.GetFileName(path);
        var measured = new List<BenchResult>();
        for (int run = 0; run < runs; run++)
        {
            if (Play(path, measure: true, showAllocations, errors, ref results) is not { } result) return 1;
            measured.Add(result);
            output.WriteLine(Report.Line($"{name} run {run + 1}", result));
        }
        var median = Report.Median(measured);
        output.WriteLine(Report.Line($"{name} median of {measured.Count}", median));
        if (results is not null) output.WriteLine(results);
        output.WriteLine();
        output.WriteLine(Report.Table(new List<BenchResult> { median }));
        return 0;
    }

    /// <summary>
    /// Plays the replay once from its start to its last frame, timed when <paramref name="measure"/>
    /// says so; null when it could not be played. Every play must end with the same results line: a
    /// replay is the same race each time.
    /// </summary>
    private static BenchResult? Play(string path, bool measure, bool showAllocations, TextWriter errors, ref string? results)
    {
        var engine = new Furlong.Engine.Engine(new EngineOptions { Store = new MemoryStore(), Seed = 7 });
        HostEntry.Register(engine);
        var scene = HostEntry.PrepareReplayStart(engine, path, out var problem);
        if (scene is null)
        {
            errors.WriteLine($"Furlong.Bench: {problem}");
            return null;
        }
        int limit = HostEntry.ReplayFrameCount(engine) + SpareFrames;
        var meter = measure ? new FrameMeter(limit) { ShowAllocations = showAllocations } : null;
        engine.Start(scene, runStartupHook: false);
        HostEntry.PlayReplayFrameByFrame(engine);
        engine.StepObserver = meter;
        if (meter is not null)
        {
            // The warm-up plays and this scene's building leave garbage; none of it may be collected during the race.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            meter.Begin(engine.Time.Time);
        }
        Action frame = () => engine.Step(BenchRunner.FrameSeconds);
        int frames = 0;
        while (!HostEntry.ReplayOver(engine) && frames++ < limit)
        {
            if (meter is null) frame();
            else meter.Frame(frame);
        }
        var result = meter?.End(scene, engine.Time.Time) ?? BenchResult.Empty(scene);
        engine.StepObserver = null;
        if (!HostEntry.ReplayOver(engine))
        {
            errors.WriteLine($"Furlong.Bench: the replay {path} did not end within {limit} frames");
            return null;
        }
        if (engine.BehaviourErrors > 0) errors.WriteLine($"{scene}: {engine.BehaviourErrors} behaviour errors; last log line: {engine.Log.Lines[^1]}");
        // The results panel fills in once the last recorded frame has played.
        for (int i = 0; i < 3; i++) engine.Step(BenchRunner.FrameSeconds);
        var line = engine.Log.Lines.LastOrDefault(l => l.StartsWith("Results: ", StringComparison.Ordinal));
        if (results is not null && line != results)
        {
            errors.WriteLine($"Furlong.Bench: the replay {path} did not play the same race twice:\n  {results}\n  {line}");
            return null;
        }
        results = line;
        return result;
    }
}
