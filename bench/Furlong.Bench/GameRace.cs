using System.Diagnostics;
using Furlong.Engine;
using Furlong.Game.Automation;
using Furlong.Game.Scenes;
using Furlong.Game.State;

namespace Furlong.Bench;

/// <summary>
/// The game's own oval races with eight horses and a scripted rider: whole races are run first to
/// warm the runtime up, then one more race is measured from a few seconds after the go to the end of
/// the player's race.
/// </summary>
internal static class GameRace
{
    public static readonly string[] SceneNames = { Furlong.Game.State.SceneNames.Normal, Furlong.Game.State.SceneNames.Hurdles };

    /// <summary>Game seconds after which a race that has not ended is given up (a stuck rider).</summary>
    private const float GiveUpSeconds = 600f;
    /// <summary>Game seconds after the go before measuring starts.</summary>
    public const float SettleSeconds = 3f;

    public static BenchResult? Run(string scene, FrameMeter meter, BenchOptions o)
    {
        // Warm-up: whole races until both the asked number and a few wall seconds have gone by.
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < o.WarmupRaces || wall.Elapsed.TotalSeconds < o.WarmupWallSeconds; i++)
            if (RunOne(scene, null, o) is null) return null;
        return RunOne(scene, meter, o);
    }

    private static BenchResult? RunOne(string scene, FrameMeter? meter, BenchOptions o)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, Furlong.Game.State.SceneNames.RaceTypeOf(scene) == RaceTypes.Hurdles ? RaceTypes.Hurdles : RaceTypes.Ordinary);
        StoreKeys.Laps.Write(store, o.Laps);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        var engine = new Furlong.Engine.Engine(new EngineOptions { Store = store, Seed = 7 });
        GameScenes.Register(engine);
        engine.Start(scene, runStartupHook: false);
        engine.StepObserver = meter;
        var p = new RacePilot(engine);
        Action frame = () => { p.BeforeFrame(); engine.Step(BenchRunner.FrameSeconds); };

        int limit = (int)(GiveUpSeconds / BenchRunner.FrameSeconds);
        int n = 0;
        while (!p.Racing && n++ < limit) frame();
        // The first seconds after the go fill the contact sets and lists to their race size.
        double settled = engine.Time.Time + SettleSeconds;
        while (p.Racing && engine.Time.Time < settled && n++ < limit) frame();
        if (meter is not null)
        {
            // The warm-up races and this scene's building leave garbage; none of it may be collected during the race.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }
        meter?.Begin(engine.Time.Time);
        while (p.Racing && n++ < limit)
        {
            if (meter is null) frame();
            else meter.Frame(frame);
        }
        var result = meter?.End(scene, engine.Time.Time) ?? BenchResult.Empty(scene);
        result = result with { Laps = p.Player?.r?.lapcount[0] ?? 0, Hits = p.Hits, Finished = p.Finished };
        if (!p.Finished)
        {
            Console.Error.WriteLine($"{scene}: the scripted race did not end within {GiveUpSeconds} game seconds (laps {result.Laps}, hits {result.Hits})");
            return null;
        }
        if (engine.BehaviourErrors > 0) Console.Error.WriteLine($"{scene}: {engine.BehaviourErrors} behaviour errors; last log line: {engine.Log.Lines[^1]}");
        return result;
    }
}
