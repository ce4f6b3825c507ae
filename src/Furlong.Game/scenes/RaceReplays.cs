using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.Records;
using Furlong.Game.Rules;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// Every race and trial scene is built through here: a race of the player's starts a new recording
/// (the seed its random numbers start from, the physics remainder, the race settings) and gets a
/// recorder; a recording asked for with <see cref="Watch"/> is built on the very same terms, on a
/// store layer that keeps the player's own settings untouched, and played by the replay director.
/// </summary>
public static class RaceReplays
{
    /// <summary>The race scene builder <paramref name="build"/>, recorded or played back.</summary>
    public static Action<Furlong.Engine.Engine> Recorded(Action<Furlong.Engine.Engine> build) => engine =>
    {
        bool playing = BeforeBuild(engine);
        build(engine);
        AfterBuild(engine, playing);
    };

    /// <summary>A scene with the player's horse that is no race (the practice field): nothing is recorded in it.</summary>
    public static Action<Furlong.Engine.Engine> NotRecorded(Action<Furlong.Engine.Engine> build) => engine =>
    {
        EndTape(engine);
        RaceTape.Of(engine).Stop();
        RaceTape.Of(engine).Pending = null;
        engine.Services.Remove<ReplayPlayer>();
        build(engine);
    };

    /// <summary>The replay in progress, or null.</summary>
    public static ReplayPlayer? Player(Furlong.Engine.Engine engine) => engine.Services.Get<ReplayPlayer>();

    /// <summary>Plays <paramref name="recording"/> back from its start in its own scene; false (and why) when it cannot be.</summary>
    public static bool Watch(Furlong.Engine.Engine engine, RaceRecording recording, out string? refusal)
    {
        refusal = null;
        if (!recording.SameRules) { refusal = "replay.other_rules"; return false; }
        if (!recording.Finished || !engine.Scenes.Contains(recording.Scene)) { refusal = "replay.unplayable"; return false; }
        Prepare(engine, recording);
        engine.Scenes.Load(recording.Scene);
        return true;
    }

    /// <summary>Makes <paramref name="recording"/> the replay played when its scene is built next.</summary>
    internal static void Prepare(Furlong.Engine.Engine engine, RaceRecording recording)
    {
        engine.Services.Set(new ReplayPlayer(engine, recording));
        RaceTape.Of(engine).Pending = recording;
    }

    /// <summary>"Watch replay" on the results: the race just run (or the replay just watched) from its start.</summary>
    public static void WatchLast(Furlong.Engine.Engine engine)
    {
        var tape = RaceTape.Of(engine);
        var recording = tape.Current ?? tape.Last;
        if (recording is null) return;
        // The recording ends here: what follows is the results panel, not the race.
        recording.Finish();
        if (!Watch(engine, recording, out var refusal) && refusal is not null)
            engine.Toasts.Show(SceneTexts.For(engine).Text(refusal), kind: ToastKind.Warning);
    }

    /// <summary>"Save replay": writes the last race (or the replay watched) to the saved replays and says so.</summary>
    public static void SaveLast(Furlong.Engine.Engine engine)
    {
        var tape = RaceTape.Of(engine);
        var recording = tape.Current ?? tape.Last;
        if (recording is null) return;
        recording.Finish();
        var texts = SceneTexts.For(engine);
        var name = ReplayLibrary.Of(engine).Save(recording, out var problem);
        if (name is not null) engine.Toasts.Show(Channel.StringTable.Fill(texts.Text("replay.saved"), name));
        else engine.Toasts.Show(Channel.StringTable.Fill(texts.Text("replay.not_saved"), problem), 6f, ToastKind.Warning);
    }

    /// <summary>Builds the replay's race again and winds on to where the player asked to go.</summary>
    internal static void Rebuild(Furlong.Engine.Engine engine, ReplayPlayer player)
    {
        RaceTape.Of(engine).Pending = player.Recording;
        engine.Scenes.Load(player.Recording.Scene);
    }

    /// <summary>Ends a replay: the store layer goes, the frames are the host's own again.</summary>
    /// <summary>The game's own generator, with a race's tape taken off it.</summary>
    public static Random OwnRandom(Furlong.Engine.Engine engine) => engine.Random is TapedRandom taped ? taped.Inner : engine.Random;

    /// <summary>A race scene is left: its random numbers are the game's own again.</summary>
    public static void EndTape(Furlong.Engine.Engine engine)
    {
        engine.UseRandom(OwnRandom(engine));
        Assists.For(engine).PlayBack(null);
    }

    internal static void Leave(Furlong.Engine.Engine engine, ReplayPlayer player, bool forGood)
    {
        EndTape(engine);
        engine.LayerStore(null);
        engine.FramePlayer = null;
        RaceTape.Of(engine).Stop();
        // "Watch replay" from the replay's own results has already put the next player in place.
        if (forGood && engine.Services.Get<ReplayPlayer>() == player) engine.Services.Remove<ReplayPlayer>();
    }

    private static bool BeforeBuild(Furlong.Engine.Engine engine)
    {
        var tape = RaceTape.Of(engine);
        string scene = engine.Scenes.BuildingName;
        var pending = tape.Pending;
        tape.Pending = null;
        if (pending is not null && pending.Scene == scene && Player(engine) is { } player && player.Recording == pending)
        {
            engine.LayerStore(null);
            var layer = new LayeredStore(engine.Store);
            pending.PutSettings(layer);
            engine.LayerStore(layer);
            engine.UseRandom(TapedRandom.Playing(OwnRandom(engine), pending.Draws));
            var own = Assists.For(engine).Stored;
            Assists.For(engine).PlayBack(own with
            {
                ToggleRun = pending.Assists.ToggleRun, AutoRun = pending.Assists.AutoRun, JumpAssist = pending.Assists.JumpAssist,
                SteerAssist = pending.Assists.SteerAssist, GameSpeed = pending.Assists.GameSpeed,
            });
            engine.StepRemainder = pending.StepRemainder;
            engine.GameClocks = (pending.FrameClock, pending.PhysicsClock);
            tape.BeginPlayback(pending);
            player.Rewound();
            return true;
        }
        engine.Services.Remove<ReplayPlayer>();
        var clocks = engine.GameClocks;
        var recording = new RaceRecording(scene, engine.StepRemainder, clocks.Frame, clocks.Physics);
        // The race draws from the game's own generator as ever; the numbers it draws are kept.
        engine.UseRandom(TapedRandom.Recording(OwnRandom(engine), recording.Draws));
        recording.TakeSettings(engine.Store);
        recording.Assists = Assists.For(engine).Current;
        tape.BeginRecording(recording);
        return false;
    }

    private static void AfterBuild(Furlong.Engine.Engine engine, bool playing)
    {
        if (playing)
        {
            var player = Player(engine)!;
            engine.CreateObject(ReplayDirector.ObjectName).AddComponent<ReplayDirector>().player = player;
            engine.FramePlayer = player;
            return;
        }
        if (RaceTape.Of(engine).Current is null) return;
        var recorder = engine.CreateObject("RaceRecorder").AddComponent<RaceRecorder>();
        recorder.horses.AddRange(engine.FindAll<move>(includeInactive: true));
    }
}
