using System.Diagnostics;
using System.Globalization;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.Loader;

namespace Furlong.Bench;

/// <summary>
/// Races two or more builds of the game in turn inside this one process, each build's engine and game
/// loaded in a load context of its own, so a busy machine slows them alike and a difference of a few
/// percent still shows. Each folder is a build's output (it holds Furlong.Engine.dll and Furlong.Game.dll).
/// First each build rides one race with every object's pose and the log read after every frame: replays
/// need the builds to race the same to the bit, so any frame where they part is reported.
/// </summary>
internal static class BuildComparison
{
    private const int Rounds = 42, WarmupRounds = 2;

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
        var traces = builds.Select(b => { var t = new RaceTrace(); b.Race(scene, t); return t; }).ToList();
        bool same = true;
        for (int b = 1; b < builds.Count; b++)
        {
            int parted = traces[0].FirstDifference(traces[b]);
            if (parted < 0) continue;
            same = false;
            Console.WriteLine($"{folders[b]} races differently from {folders[0]} from frame {parted} on ({traces[0].Frames} and {traces[b].Frames} frames)");
        }
        if (same) Console.WriteLine($"{scene}: the races are the same frame by frame ({traces[0].Frames} frames, every object's pose and the log)");
        var perFrame = builds.Select(_ => new List<double>()).ToList();
        for (int round = 0; round < Rounds; round++)
            for (int b = 0; b < builds.Count; b++)
            {
                double us = builds[b].Race(scene);
                if (double.IsNaN(us)) { Console.Error.WriteLine($"{folders[b]}: the race did not end"); return 1; }
                if (round >= WarmupRounds) perFrame[b].Add(us);
            }
        if (!same) Console.WriteLine("(the builds' races differ, so their times are of different races)");
        Console.WriteLine($"{scene}, {Rounds - WarmupRounds} races a build, in turn:");
        // The machine has slow spells of a few seconds (the same build then takes about half as long
        // again), so each build is also set against the first by the rounds' pairs: the two races of
        // a round ran a tenth of a second apart, mostly within the same spell.
        var ratios = new List<double>[builds.Count];
        for (int b = 0; b < builds.Count; b++)
        {
            ratios[b] = perFrame[b].Zip(perFrame[0], (x, first) => x / first).Order().ToList();
        }
        for (int b = 0; b < builds.Count; b++)
        {
            var v = perFrame[b].Order().ToList();
            double median = v[v.Count / 2];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {folders[b]}: frame median {median:F2} us, quarter {v[v.Count / 4]:F2} us, best {v[0]:F2} us, {BenchRunner.FrameSeconds * 1e6 / median:F0} game s / wall s") +
                (b == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
                    $"; against the first, round by round: median {ratios[b][ratios[b].Count / 2]:F3}, middle half {ratios[b][ratios[b].Count / 4]:F3} to {ratios[b][ratios[b].Count * 3 / 4]:F3}")));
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
        public double Race(string scene, RaceTrace? trace = null)
        {
            var store = Activator.CreateInstance(Type(_engine, "Furlong.Engine.MemoryStore"))!;
            var keys = StateType(_game, "StoreKeys");
            var kinds = StateType(_game, "RaceTypes");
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
            if (trace is not null)
            {
                var read = new PoseReader(_engine, engine);
                while (!racing() && n++ < limit) { beforeFrame(); step(BenchRunner.FrameSeconds); trace.Add(read.Hash()); }
                while (racing() && n++ < limit) { beforeFrame(); step(BenchRunner.FrameSeconds); trace.Add(read.Hash()); }
                return 0;
            }
            while (!racing() && n++ < limit) { beforeFrame(); step(BenchRunner.FrameSeconds); }
            var clock = Stopwatch.StartNew();
            while (racing() && n++ < limit) { beforeFrame(); step(BenchRunner.FrameSeconds); frames++; }
            if (n >= limit || frames == 0) return double.NaN;
            return clock.Elapsed.TotalMicroseconds / frames;
        }

        private static Type Type(Assembly a, string name) => a.GetType(name, throwOnError: true)!;

        // The race's store keys moved between namespaces once; older builds keep them where they were.
        private static Type StateType(Assembly a, string name) =>
            a.GetType("Furlong.Game.State." + name) ?? Type(a, "Furlong.Game.Race." + name);
    }

    /// <summary>One hash a frame of a build's race.</summary>
    private sealed class RaceTrace
    {
        private readonly List<long> _frames = new();
        public int Frames => _frames.Count;
        public void Add(long hash) => _frames.Add(hash);

        /// <summary>The first frame where the two races differ, or -1 when they are the same throughout.</summary>
        public int FirstDifference(RaceTrace other)
        {
            int n = Math.Min(_frames.Count, other._frames.Count);
            for (int i = 0; i < n; i++) if (_frames[i] != other._frames[i]) return i;
            return _frames.Count == other._frames.Count ? -1 : n;
        }
    }

    /// <summary>Hashes every scene object's local pose, whether it is active, and the log, of a build whose types are reached by name.</summary>
    private sealed class PoseReader
    {
        private readonly Func<System.Collections.IList> _objects;
        private readonly Func<object, Vector3> _position;
        private readonly Func<object, Quaternion> _rotation;
        private readonly Func<object, bool> _active;
        private readonly Func<System.Collections.IList> _log;

        public PoseReader(Assembly engineAssembly, object engine)
        {
            var engineType = engine.GetType();
            var objectType = engineAssembly.GetType("Furlong.Engine.SceneObject", throwOnError: true)!;
            var objects = engineType.GetProperty("Objects")!.GetValue(engine)!;
            _objects = () => (System.Collections.IList)objects;
            var log = engineType.GetProperty("Log")!.GetValue(engine)!;
            var lines = log.GetType().GetProperty("Lines")!.GetValue(log)!;
            _log = () => (System.Collections.IList)lines;
            var o = Expression.Parameter(typeof(object));
            var transform = Expression.Property(Expression.Convert(o, objectType), "Transform");
            _position = Expression.Lambda<Func<object, Vector3>>(Expression.Property(transform, "LocalPosition"), o).Compile();
            _rotation = Expression.Lambda<Func<object, Quaternion>>(Expression.Property(transform, "LocalRotation"), o).Compile();
            _active = Expression.Lambda<Func<object, bool>>(Expression.Property(Expression.Convert(o, objectType), "ActiveInHierarchy"), o).Compile();
        }

        public long Hash()
        {
            ulong h = 14695981039346656037UL;
            void Mix(float v) { h = (h ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL; }
            var objects = _objects();
            foreach (var obj in objects)
            {
                var p = _position(obj!);
                var r = _rotation(obj!);
                Mix(p.X); Mix(p.Y); Mix(p.Z); Mix(r.X); Mix(r.Y); Mix(r.Z); Mix(r.W);
                h = (h ^ (_active(obj!) ? 1UL : 2UL)) * 1099511628211UL;
            }
            var lines = _log();
            h = (h ^ (ulong)lines.Count) * 1099511628211UL;
            if (lines.Count > 0) h = (h ^ (ulong)(uint)StringComparer.Ordinal.GetHashCode((string)lines[lines.Count - 1]!)) * 1099511628211UL;
            return (long)h;
        }
    }
}
