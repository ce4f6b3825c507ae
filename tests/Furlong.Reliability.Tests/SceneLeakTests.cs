using Furlong.Game.Channel;
using Xunit.Abstractions;

namespace Furlong.Reliability.Tests;

/// <summary>
/// Playing scene after scene must not pile up objects, timers, routines or memory: after any number of
/// loads the engine holds what one load of the same scene holds. The memory is the whole process's, so
/// these tests run alone, not alongside other classes that allocate while they measure.
/// </summary>
[Collection(MemoryCollection.Name)]
public sealed class SceneLeakTests(ITestOutputHelper output)
{
    private readonly record struct Census(int Objects, int Colliders, int Invocations, int Routines, int Listeners, int Callbacks,
        int Meshes, int Screen, int Canvas, int Sounds, int Cameras, int HostMessages)
    {
        public static Census Of(GameEngine e)
        {
            int listeners = 0;
            foreach (var element in e.UiElements)
                if (element is UiButton button) listeners += button.ListenerCount;
            // The waiting video and payment callbacks of the host bridge, which outlives the scenes.
            int callbacks = (Constant.instance?.rewardEvent?.ListenerCount ?? 0) + (Constant.instance?.orderEvent?.ListenerCount ?? 0);
            return new(e.Objects.Count, e.Physics.ColliderCount, e.Invocations.Count, e.Routines.Count, listeners, callbacks,
                e.MeshRenderers.Count, e.ScreenElements.Count, e.UiElements.Count, e.SoundSources.Count, e.Cameras.Count, e.Host.PendingMessages);
        }
    }

    /// <summary>The long counts (a thousand reloads, a hundred tours) with FURLONG_FULL_SOAK=1; a tenth of them otherwise.</summary>
    private static readonly bool Full = Environment.GetEnvironmentVariable("FURLONG_FULL_SOAK") == "1";

    private static (GameEngine Engine, HeadlessHost Host) NewGame()
    {
        // Faults are caught and counted, as in the shipped game: a leak test reads the count at the end.
        var game = new GameFixture(new GameFixtureOptions { Seed = 3, CatchErrors = true, GameScenes = true });
        return (game.Engine, game.Host);
    }

    private static IEnumerable<string> BuildList(GameEngine engine)
    {
        for (int i = 0; i < engine.Scenes.Count; i++) yield return engine.Scenes.NameAt(i);
    }

    /// <summary>Loads a scene and lets it settle; the race scenes stand at their countdown then.</summary>
    private static Census Visit(GameEngine engine, HeadlessHost host, string scene)
    {
        engine.Scenes.Load(scene);
        host.Step(3);
        return Census.Of(engine);
    }

    [Fact]
    public void ReloadingEachSceneKeepsTheEngineAtOneScenesWorth()
    {
        var (engine, host) = NewGame();
        engine.Start(runStartupHook: false);
        Assert.True(engine.Scenes.Count > 0, "the game registers no scenes");
        foreach (var scene in BuildList(engine).ToList())
        {
            var first = Visit(engine, host, scene);
            for (int reload = 0; reload < 25; reload++)
            {
                var again = Visit(engine, host, scene);
                Assert.True(first == again, $"{scene}, reload {reload}: {first} became {again}");
            }
        }
        Assert.Equal(0, engine.BehaviourErrors);
    }

    [Fact]
    public void TouringTheBuildListDoesNotGrowMemory()
    {
        var (engine, host) = NewGame();
        engine.Start(runStartupHook: false);
        var scenes = BuildList(engine).ToList();
        Census? firstLap = null;
        long settled = 0;
        int tours = Full ? 100 : 30;
        for (int tour = 0; tour < tours; tour++)
        {
            foreach (var scene in scenes) Visit(engine, host, scene);
            var census = Census.Of(engine);
            if (tour == 5)
            {
                firstLap = census;
                settled = SettledMemory(engine);
            }
            else if (firstLap is { } expected && tour > 5)
            {
                Assert.True(expected == census, $"tour {tour}: {expected} became {census}");
            }
        }
        long end = SettledMemory(engine);
        output.WriteLine($"{tours} tours of {scenes.Count} scenes: managed memory {settled / 1024} KiB after tour 6, {end / 1024} KiB after tour {tours}");
        // Caches fill during the first tours; after that, the rest may not add a megabyte.
        Assert.True(end - settled < 1_000_000, $"managed memory grew from {settled} to {end} bytes");
    }

    [Fact]
    public void ARaceSceneReloadedOverAndOverHoldsOneLoadsWorth()
    {
        var (engine, host) = NewGame();
        engine.Start(SceneNames.Hurdles, runStartupHook: false);
        int reloads = Full ? 1000 : 100;
        host.Step(3);
        var first = Census.Of(engine);
        long settled = 0;
        for (int reload = 1; reload <= reloads; reload++)
        {
            engine.Scenes.Reload();
            host.Step(3);
            var again = Census.Of(engine);
            Assert.True(first == again, $"reload {reload}: {first} became {again}");
            if (reload == reloads / 10) settled = SettledMemory(engine);
        }
        long end = SettledMemory(engine);
        output.WriteLine($"{reloads} reloads of {SceneNames.Hurdles}: {first}; managed memory {settled / 1024} KiB after reload {reloads / 10}, {end / 1024} KiB after reload {reloads}");
        Assert.True(end - settled < 1_000_000, $"managed memory grew from {settled} to {end} bytes over {reloads - reloads / 10} reloads");
        Assert.Equal(0, engine.BehaviourErrors);
    }

    /// <summary>The live managed heap. The log is emptied first: it keeps a bounded record of every line, by design.</summary>
    private static long SettledMemory(GameEngine engine)
    {
        engine.Log.Clear();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
