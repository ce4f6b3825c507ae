using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.Loader;

namespace Furlong.Bench;

/// <summary>
/// Races two or more builds of the game in turn inside this one process, each build's engine and game
/// loaded in a load context of its own, so a busy machine slows them alike and a difference of a few
/// percent still shows. Each folder is a build's output (it holds Furlong.Engine.dll and Furlong.Game.dll).
/// </summary>
internal static class BuildComparison
{
    private const int Rounds = 14, WarmupRounds = 2;

    public static int Run(string scene, IReadOnlyList<string> folders)
    {
        var builds = new List<RaceBuild>();
        foreach (var folder in folders)
        {
            if (!File.Exists(Path.Combine(folder, "Furlong.Engine.dll")) || !File.Exists(Path.Combine(folder, "Furlong.Game.dll")))
            {
                Console.Error.WriteLine($"{folder}: no Furlong.Engine.dll and Furlong.Game.dll there");
                return 2;
            }
            builds.Add(new RaceBuild(Path.GetFullPath(folder)));
        }
        var perFrame = builds.Select(_ => new List<double>()).ToList();
        for (int round = 0; round < Rounds; round++)
            for (int b = 0; b < builds.Count; b++)
            {
                double us = builds[b].Race(scene);
                if (double.IsNaN(us)) { Console.Error.WriteLine($"{folders[b]}: the race did not end"); return 1; }
                if (round >= WarmupRounds) perFrame[b].Add(us);
            }
        Console.WriteLine($"{scene}, {Rounds - WarmupRounds} races a build, in turn:");
        for (int b = 0; b < builds.Count; b++)
        {
            var v = perFrame[b];
            v.Sort();
            double median = v[v.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {folders[b]}: frame median {median:F2} us, best {v[0]:F2} us, {BenchRunner.FrameSeconds * 1e6 / median:F0} game s / wall s"));
        }
        return 0;
    }

    /// <summary>One build's race, reached by name: the builds' types are not this program's.</summary>
    private sealed class RaceBuild
    {
        private readonly Assembly _engine, _game;

        public RaceBuild(string folder)
        {
            var context = new AssemblyLoadContext(folder);
            _engine = context.LoadFromAssemblyPath(Path.Combine(folder, "Furlong.Engine.dll"));
            _game = context.LoadFromAssemblyPath(Path.Combine(folder, "Furlong.Game.dll"));
        }

        /// <summary>Microseconds a frame from the go to the end of the player's race, or NaN when it never ends.</summary>
        public double Race(string scene)
        {
            var store = Activator.CreateInstance(Type(_engine, "Furlong.Engine.MemoryStore"))!;
            var keys = Type(_game, "Furlong.Game.Race.StoreKeys");
            var kinds = Type(_game, "Furlong.Game.Race.RaceTypes");
            void Write(string key, object value)
            {
                var k = keys.GetField(key)!.GetValue(null)!;
                k.GetType().GetMethod("Write")!.Invoke(k, new[] { store, value });
            }
            Write("Type", kinds.GetField(scene == GameRace.SceneNames[1] ? "Hurdles" : "Ordinary")!.GetValue(null)!);
            Write("Laps", 3);
            Write("TopSpeed", keys.GetField("MediumSpeed")!.GetValue(null)!);
            var optionsType = Type(_engine, "Furlong.Engine.EngineOptions");
            var options = Activator.CreateInstance(optionsType)!;
            optionsType.GetProperty("Store")!.SetValue(options, store);
            optionsType.GetProperty("Seed")!.SetValue(options, 7);
            var engineType = Type(_engine, "Furlong.Engine.Engine");
            var engine = Activator.CreateInstance(engineType, options)!;
            Type(_game, "Furlong.Game.Scenes.GameScenes").GetMethod("Register")!.Invoke(null, new[] { engine });
            engineType.GetMethod("Start")!.Invoke(engine, new object[] { scene, false });
            var pilotType = Type(_game, "Furlong.Game.Automation.RacePilot");
            var pilot = pilotType.GetConstructors()[0].Invoke(new object?[] { engine, -4f, null });
            var beforeFrame = pilotType.GetMethod("BeforeFrame")!.CreateDelegate<Action>(pilot);
            var racing = pilotType.GetProperty("Racing")!.GetMethod!.CreateDelegate<Func<bool>>(pilot);
            var step = engineType.GetMethod("Step")!.CreateDelegate<Action<float>>(engine);

            int limit = (int)(600 / BenchRunner.FrameSeconds), n = 0, frames = 0;
            while (!racing() && n++ < limit) { beforeFrame(); step(BenchRunner.FrameSeconds); }
            var clock = Stopwatch.StartNew();
            while (racing() && n++ < limit) { beforeFrame(); step(BenchRunner.FrameSeconds); frames++; }
            if (n >= limit || frames == 0) return double.NaN;
            return clock.Elapsed.TotalMicroseconds / frames;
        }

        private static Type Type(Assembly a, string name) => a.GetType(name, throwOnError: true)!;
    }
}
