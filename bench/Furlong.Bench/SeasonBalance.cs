/*
 * Plays seeded season races to the end and turns the results into one row of statistics for each
 * pair of difficulty and rider. Run loops over the pairs, gathers what RunOne returns, prints a
 * row as soon as its cell is done, and repeats the rows as one table at the end. RunOne makes a
 * new engine and memory store for each race, so nothing saved in one race carries over to the
 * next. A race that gives no result comes back as null, and Run then stops at once with exit code
 * 1.
 */
using System.Globalization;
using Furlong.Engine;
using Furlong.Game.Automation;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Bench;

/// <summary>
/// The season's balance, headless and seeded: season races on every difficulty ridden by the three
/// scripted riders, each race of the calendar in turn, one seed a race. Prints a table of wins,
/// median place and median margin (seconds behind the winner; negative: ahead of the second).
/// </summary>
internal static class SeasonBalance
{
    /// <summary>
    /// Needs racesPerCell to be at least 1, because each cell reads the middle element of its lists
    /// and divides by the count.
    /// </summary>
    public static int Run(int racesPerCell)
    {
        var riders = new[] { PilotRider.Hold, PilotRider.Manager, PilotRider.Novice };
        var rows = new List<string>();
        Console.WriteLine($"Season balance: {racesPerCell} races per difficulty and rider, races 1 to 8 in turn, seeds 1 to {racesPerCell}");
        for (int difficulty = 0; difficulty < SeasonCalendar.Difficulties; difficulty++)
        {
            foreach (var rider in riders)
            {
                var places = new List<int>();
                var margins = new List<float>();
                var orders = new HashSet<string>();
                int wins = 0, podiums = 0;
                for (int i = 0; i < racesPerCell; i++)
                {
                    // Race numbers start at 1 and wrap round while the seed keeps rising: with a
                    // calendar of 8 races, i = 8 is race 1 again but with seed 9.
                    var result = RunOne(difficulty, rider, i % SeasonCalendar.RaceCount + 1, seed: i + 1);
                    if (result is null) return 1;
                    places.Add(result.PlayerPlace);
                    margins.Add(result.Margin);
                    orders.Add(string.Join(",", result.Order));
                    if (result.PlayerPlace == 1) wins++;
                    if (result.PlayerPlace <= 3) podiums++;
                }
                places.Sort();
                margins.Sort();
                // The median is the element at Count / 2 of the sorted list, so an even count
                // gives the upper of the two middle values: of 8 races, the fifth smallest. The
                // share is cut to a whole percent, so 5 of 8 shows as 62.
                rows.Add(string.Create(CultureInfo.InvariantCulture,
                    $"| {Name(difficulty)} | {rider.ToString().ToLowerInvariant()} | {wins} / {racesPerCell} | {places[places.Count / 2]} | {margins[margins.Count / 2]:+0.0;-0.0} s | {podiums * 100 / racesPerCell} % | {orders.Count} |"));
                Console.WriteLine(rows[^1]);
            }
        }
        Console.WriteLine();
        Console.WriteLine("| difficulty | rider | wins / races | median place | median margin | first three | different orders |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var r in rows) Console.WriteLine(r);
        Console.WriteLine();
        Console.WriteLine($"Seeds 1 to 20 of race 1, hold, medium: {DistinctOrders(20)} different finishing orders of 20");
        return 0;
    }

    private static int DistinctOrders(int seeds)
    {
        var orders = new HashSet<string>();
        // A seed whose race gives no result adds nothing to the set, so here it lowers the count
        // instead of ending the run.
        for (int s = 1; s <= seeds; s++)
            if (RunOne(1, PilotRider.Hold, 1, s) is { } r) orders.Add(string.Join(",", r.Order));
        return orders.Count;
    }

    private static string Name(int difficulty) => difficulty switch { 0 => "easy", 1 => "medium", _ => "hard" };

    public static SeasonRaceResult? RunOne(int difficulty, PilotRider rider, int race, int seed)
    {
        var store = new MemoryStore();
        var engine = new Furlong.Engine.Engine(new EngineOptions { Store = store, Seed = seed });
        Furlong.Game.Scenes.GameScenes.Register(engine);
        var session = SeasonSession.Of(engine);
        session.ScriptedDifficulty = difficulty;
        session.ScriptedRace = race;
        engine.Start(SceneNames.SeasonRace, runStartupHook: false);
        var pilot = new RacePilot(engine, -4f, rider: rider); // along the course the race is run on
        // Caps the race at 600 simulated seconds, counted in frames, so a pilot that never
        // finishes cannot keep the loop going.
        int limit = (int)(600 / BenchRunner.FrameSeconds);
        int frames = 0;
        for (int n = 0; n < limit && !pilot.Finished; n++)
        {
            frames++;
            pilot.BeforeFrame();
            engine.Step(BenchRunner.FrameSeconds);
        }
        // The results come a frame or two after the horse's own race is over.
        for (int n = 0; n < 5; n++) engine.Step(BenchRunner.FrameSeconds);
        var watch = engine.FindAll<SeasonRace>().FirstOrDefault();
        // One pattern catches both cases: no SeasonRace in the scene, and a race whose Result is
        // still null.
        if (watch?.Result is not { } result)
        {
            Console.Error.WriteLine($"season race {race} (difficulty {difficulty}, {rider}, seed {seed}) did not end after {frames} frames (scene {engine.Scenes.ActiveName}, racing {pilot.Racing}); {engine.BehaviourErrors} behaviour errors, log ends:");
            foreach (var line in engine.Log.Lines.TakeLast(8)) Console.Error.WriteLine("  " + line);
            return null;
        }
        return result;
    }
}

