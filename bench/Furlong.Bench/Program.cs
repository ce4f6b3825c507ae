/*
 * Reads the command line, runs one benchmark mode and returns the process exit code. The special
 * modes are tested first and each returns at once, so the code after them handles ordinary scene
 * runs only. There, BenchOptions.Parse checks the input, BenchRunner.Run measures each scene
 * several times on a fresh meter and engine, and Report reduces the runs to medians and prints
 * them. These ordinary runs exit with 0 on success, 1 when a scene gives no result, and 2 when
 * Parse returns null.
 */
using System.Diagnostics;
using System.Globalization;
using Furlong.Bench;
using Furlong.Engine;
using Furlong.Engine.Headless;

// Headless simulation benchmark: runs a scene as fast as the machine allows with fixed 1/60 s frames.
//   dotnet run -c Release --project bench/Furlong.Bench -- [--scene NAME]... [--runs N] [--laps N]
//                                                          [--seconds S] [--warmup S] [--runners N] [--crowd N]
//   dotnet run -c Release --project bench/Furlong.Bench -- --window-summary DIR   (medians of the windowed runs)
//   dotnet run -c Release --project bench/Furlong.Bench -- --compare [--scene NAME] BUILD_DIR BUILD_DIR...
//                                                          (two builds' races in turn in one process)
if (args.Length == 2 && args[0] == "--window-summary") return WindowSummary.Print(args[1]);
//   dotnet run -c Release --project bench/Furlong.Bench -- --season-balance [RACES]  (season races per difficulty and rider, default 56)
if (args.Length > 0 && args[0] == "--season-balance")
    return SeasonBalance.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 56);
//   dotnet run -c Release --project bench/Furlong.Bench -- --replay FILE [--runs N] [--allocations]
//                                                          (a saved replay played headless, one recorded frame a frame)
if (args.Contains("--replay")) return ReplayRace.Run(args, Console.Out, Console.Error);
// Matters only as the first argument, and is reached after the --replay test, so a command line
// holding both goes to ReplayRace.
if (args.Length > 0 && args[0] == "--compare")
{
    var rest = args.Skip(1).ToList();
    string compareScene = GameRace.SceneNames[0];
    // The scene must come before the folders, as everything left in the list is taken for a build
    // folder: "--scene X A B" leaves A and B.
    if (rest.Count >= 2 && rest[0] == "--scene") { compareScene = rest[1]; rest.RemoveRange(0, 2); }
    // The synthetic scene is refused here, because BuildComparison drives the game's own races
    // through their pilot.
    if (rest.Count < 2 || !GameRace.SceneNames.Contains(compareScene))
    {
        Console.Error.WriteLine("--compare [--scene " + string.Join("|", GameRace.SceneNames) + "] needs two or more build folders");
        return 2;
    }
    // Gives 2 when a folder lacks the assemblies and 1 when a timed race does not end; builds that
    // race differently are only reported and still give 0.
    return BuildComparison.Run(compareScene, rest);
}
var options = BenchOptions.Parse(args);
if (options is null) return 2;

var results = new List<BenchResult>();
foreach (var scene in options.Scenes)
{
    var runs = new List<BenchResult>();
    for (int run = 0; run < options.Runs; run++)
    {
        var result = BenchRunner.Run(scene, options);
        // A failed run ends this scene's runs but keeps the earlier ones: if the third of five
        // fails, the median is of two.
        if (result is null) break;
        runs.Add(result);
        Console.WriteLine(Report.Line($"{scene} run {run + 1}", result));
    }
    // With no run to take a median of, the whole program stops here, before any later scene and
    // without the table.
    if (runs.Count == 0) return 1;
    var median = Report.Median(runs);
    results.Add(median);
    Console.WriteLine(Report.Line($"{scene} median of {runs.Count}", median));
    Console.WriteLine();
}
Console.WriteLine(Report.Table(results));
return 0;

/// <summary>
/// Laps and WarmupRaces matter to the game races only; Seconds, Warmup, Runners and Crowd to the
/// synthetic scene only. The two warm-up properties have no command line option and keep their
/// defaults.
/// </summary>
internal sealed record BenchOptions(List<string> Scenes, int Runs, int Laps, float Seconds, float Warmup, int Runners, int Crowd)
{
    /// <summary>Wall seconds of warm-up at the least: tiered compilation needs them to settle.</summary>
    public double WarmupWallSeconds { get; init; } = 3;
    /// <summary>Whole game races run before the measured one.</summary>
    public int WarmupRaces { get; init; } = 2;
    public bool ShowAllocations { get; init; }

    /// <summary>
    /// Returns null once a message or the help text has been printed, so the caller only has to
    /// exit.
    /// </summary>
    public static BenchOptions? Parse(string[] args)
    {
        var scenes = new List<string>();
        int runs = 5, laps = 3, runners = 8, crowd = 300;
        float seconds = 300, warmup = 20;
        bool showAllocations = false;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, and the loop's own i++ then passes it. When there is no
            // value i has not moved yet, so the message names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--scene": scenes.Add(Next()); break;
                    case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--laps": laps = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seconds": seconds = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--warmup": warmup = float.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--runners": runners = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--crowd": crowd = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--allocations": showAllocations = true; break;
                    case "--help" or "-h":
                        Console.WriteLine("options: --scene NAME (repeatable; " + string.Join(", ", BenchRunner.KnownScenes) + "), --runs N (measured runs per scene), " +
                            "--laps N (game races), --seconds S (game seconds measured, synthetic), --warmup S (synthetic), --runners N, --crowd N, --allocations (print each measured frame that allocated); " + ReplayRace.Usage);
                        return null;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine(e.Message);
                return null;
            }
        }
        // The synthetic scene runs only when it is asked for by name.
        if (scenes.Count == 0) scenes.AddRange(GameRace.SceneNames);
        foreach (var s in scenes)
            if (!BenchRunner.KnownScenes.Contains(s))
            {
                Console.Error.WriteLine($"unknown scene \"{s}\"; known: {string.Join(", ", BenchRunner.KnownScenes)}");
                return null;
            }
        // Numbers out of range are raised to the lowest usable value, not refused: --runs 0
        // becomes 1 and --warmup -5 becomes 0.
        return new BenchOptions(scenes, Math.Max(1, runs), Math.Max(1, laps), Math.Max(1, seconds), Math.Max(0, warmup), Math.Max(1, runners), Math.Max(0, crowd)) { ShowAllocations = showAllocations };
    }
}

internal static class BenchRunner
{
    /// <summary>
    /// Game races, replays, the synthetic scene and the build comparison all step by this length,
    /// and the frame limits worked out from it change along with it.
    /// </summary>
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Parse accepts just these names, and Run sends whatever is not the synthetic scene to
    /// GameRace, so a new kind of scene needs a branch there too.
    /// </summary>
    public static IEnumerable<string> KnownScenes => GameRace.SceneNames.Append(SyntheticRace.SceneName);

    /// <summary>
    /// Null comes only from a game race, warm-up or measured, that did not finish.
    /// </summary>
    public static BenchResult? Run(string scene, BenchOptions o)
    {
        // The meter's size sets how long the synthetic scene is measured, since its loop runs
        // until the meter is full: 300 seconds give 18000 + 2 frames. For a game race the size is
        // only an upper bound.
        if (scene == SyntheticRace.SceneName)
            return RunSynthetic(new FrameMeter((int)Math.Ceiling(o.Seconds / FrameSeconds) + 2) { ShowAllocations = o.ShowAllocations }, o);
        // A race at the slowest speed is well under 10 minutes of game time, plus the countdown.
        return GameRace.Run(scene, new FrameMeter((int)(600 / FrameSeconds)) { ShowAllocations = o.ShowAllocations }, o);
    }

    private static BenchResult RunSynthetic(FrameMeter meter, BenchOptions o)
    {
        var engine = new Engine(new EngineOptions { Seed = 7 });
        SyntheticRace.Register(engine, o.Runners, o.Crowd);
        engine.Start(SyntheticRace.SceneName, runStartupHook: false);
        // Attached before the warm-up, yet the meter drops physics steps until Begin is called.
        engine.StepObserver = meter;
        var host = new HeadlessHost(engine, FrameSeconds);
        Action step = () => host.StepOnce(FrameSeconds);
        // Warm-up: the game seconds asked for and a few wall seconds, so the hot code has reached its final tier.
        int warmFrames = (int)(o.Warmup / FrameSeconds);
        var wall = Stopwatch.StartNew();
        // Both conditions must be met: --warmup 0 still runs for WarmupWallSeconds. The warm-up
        // uses the same engine that is then measured.
        for (int i = 0; i < warmFrames || wall.Elapsed.TotalSeconds < o.WarmupWallSeconds; i++) step();

        // Begin must come before the loop below: without it Frame records nothing, the meter never
        // fills and the loop would not end.
        meter.Begin(engine.Time.Time);
        while (!meter.Full) meter.Frame(step);
        var result = meter.End(SyntheticRace.SceneName, engine.Time.Time);
        if (engine.BehaviourErrors > 0) Console.Error.WriteLine($"{engine.BehaviourErrors} behaviour errors; last: {engine.Log.Lines[^1]}");
        return result;
    }
}

internal static class Report
{
    /// <summary>
    /// Laps and hits appear only when Finished is set, which GameRace alone does.
    /// </summary>
    public static string Line(string label, BenchResult r) => string.Create(CultureInfo.InvariantCulture,
        $"{label,-28} {r.RealTimeFactor,7:F0} game s/wall s ({r.GameSeconds:F1} game s in {r.WallSeconds * 1000:F1} ms; {r.GameSecondsPerCpuSecond:F0} per CPU s) | frame median {r.FrameMedianUs,6:F1} us p99 {r.FrameP99Us,6:F1} us | " +
        $"step median {r.StepMedianUs,6:F1} us p99 {r.StepP99Us,6:F1} us | {r.BytesPerFrame,6:F1} B/frame ({r.AllocatingFrames} of {r.Frames} frames allocated, max {r.MaxFrameBytes} B) | " +
        $"GC {r.Gen0}/{r.Gen1}/{r.Gen2}{(r.Finished ? $" | laps {r.Laps}, hits {r.Hits}" : "")}");

    /// <summary>Each figure's median over the runs.</summary>
    public static BenchResult Median(List<BenchResult> runs)
    {
        // Takes the upper middle value without averaging, index 2 for both four and five runs, so
        // the casts to int below cut off no fraction. The list must not be empty.
        double M(Func<BenchResult, double> f) { var v = runs.Select(f).OrderBy(x => x).ToArray(); return v[v.Length / 2]; }
        var first = runs[0];
        // Each figure is sorted on its own, so the result can mix runs, and the ratios follow from
        // the medians: wall seconds 2, 3, 9 and game seconds 300, 310, 305 give 305 / 3, about
        // 102. Whatever is not set here, such as Frames, Steps and Laps, is the first run's.
        return first with
        {
            WallSeconds = M(r => r.WallSeconds), GameSeconds = M(r => r.GameSeconds), CpuSeconds = M(r => r.CpuSeconds),
            FrameMedianUs = M(r => r.FrameMedianUs), FrameP99Us = M(r => r.FrameP99Us),
            StepMedianUs = M(r => r.StepMedianUs), StepP99Us = M(r => r.StepP99Us),
            BytesPerFrame = M(r => r.BytesPerFrame), AllocatingFrames = (int)M(r => r.AllocatingFrames),
            MaxFrameBytes = (long)M(r => r.MaxFrameBytes),
            Gen0 = (int)M(r => r.Gen0), Gen1 = (int)M(r => r.Gen1), Gen2 = (int)M(r => r.Gen2),
            Hits = (int)M(r => r.Hits),
        };
    }

    public static string Table(List<BenchResult> results)
    {
        var lines = new List<string>
        {
            "| scene | game s / wall s | game s / CPU s | frame median / p99 (us) | physics step median / p99 (us) | bytes per frame | GC gen0/1/2 |",
            "|---|---|---|---|---|---|---|",
        };
        // The cells must keep the order and number of the header's columns above.
        foreach (var r in results)
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Scene} | {r.RealTimeFactor:F0} | {r.GameSecondsPerCpuSecond:F0} | {r.FrameMedianUs:F1} / {r.FrameP99Us:F1} | {r.StepMedianUs:F1} / {r.StepP99Us:F1} | {r.BytesPerFrame:F1} | {r.Gen0}/{r.Gen1}/{r.Gen2} |"));
        return string.Join(Environment.NewLine, lines);
    }
}
