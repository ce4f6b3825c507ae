using Furlong.Game.Records;

namespace Furlong.Game.Tests.Replays;

/// <summary>
/// A race ridden by the scripted rider, on uneven frames and with the camera switched about, is
/// recorded; played back headless it must give every horse the very same position at every second
/// and the very same results, to the bit, and write nothing of the player's.
/// </summary>
public sealed class ExactReplayTests
{
    // Uneven frames as a real window gives them: the race must not depend on anything but what the recording holds.
    private static readonly float[] FrameLengths = { 1f / 60f, 1f / 60f, 0.021f, 1f / 60f, 0.0125f, 0.034f, 1f / 60f, 0.009f };

    public static TheoryData<string, int, string, int> Races() => new()
    {
        { SceneNames.Normal, RaceTypes.Ordinary, "", 100 },
        { SceneNames.Hurdles, RaceTypes.Hurdles, "", 100 },
        { SceneNames.TimeTrial, RaceTypes.TimeTrial, "", 100 },
        { SceneNames.Level(2), RaceTypes.Ordinary, "", 100 },
        // Ridden with assists and a slower game, watched with none: the replay rides as the race was ridden.
        { SceneNames.Hurdles, RaceTypes.Hurdles, "auto-run,jump,steer", 70 },
        { SceneNames.Normal, RaceTypes.Ordinary, "steer", 50 },
        // The courses of their own shape replay as the oval does.
        { SceneNames.OnCourse(RaceTypes.Ordinary, RaceCourses.Lakeside.Id), RaceTypes.Ordinary, "", 100 },
        { SceneNames.OnCourse(RaceTypes.Hurdles, RaceCourses.Steeplechase.Id), RaceTypes.Hurdles, "", 100 },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void A_recorded_race_plays_back_the_same_to_the_bit(string scene, int type, string assists, int gameSpeed)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, "en");
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.Type.Write(store, type);
        var folder = new MemoryRecordFolder();
        var game = new GameFixture(new GameFixtureOptions
        {
            Store = store, Seed = 11, GameScenes = true,
            PrepareEngine = e =>
            {
                RecordShelf.Use(e, folder);
                RecordShelf.SetAutopilot(e, true);
                if (assists.Length > 0 || gameSpeed != 100)
                    Assists.For(e).TurnOnForRun((assists.Length > 0 ? AssistSettings.ParseList(assists, AssistSettings.Off, out _)! : AssistSettings.Off) with { GameSpeed = gameSpeed });
            },
        }).Start(scene);
        var engine = game.Engine;
        var host = game.Host;

        var live = new List<string>();
        var recorder = engine.FindAll<RaceRecorder>().Single();
        int frame = 0;
        double nextSample = 1, raceTime = 0;
        while (!recorder.Done && frame < 60 * 240)
        {
            if (frame % 400 == 200) host.KeyDown(KeyCode.C);
            if (frame % 400 == 201) host.KeyUp(KeyCode.C);
            host.StepOnce(FrameLengths[frame++ % FrameLengths.Length]);
            Sample(engine, live, ref raceTime, ref nextSample);
        }
        Assert.True(recorder.Done, $"{scene}: the race did not end");
        var liveResults = Results(engine);
        var recording = RaceTape.Of(engine).Last!;
        Assert.True(recording.Finished);
        if (type != RaceTypes.TimeTrial) Assert.NotEmpty(recording.Draws); // the opponents' speeds and idles at least
        var recordsAfterRace = folder.Files.ToDictionary(f => f.Key, f => f.Value);
        var storeAfterRace = store.Snapshot();

        // Played back from its saved file: the file keeps all that decides the race.
        var library = ReplayLibrary.Of(engine);
        var file = library.Save(recording, out var saveProblem);
        Assert.True(file is not null, saveProblem);
        var loaded = library.Load(file!, out var loadProblem);
        Assert.True(loaded is not null, loadProblem);
        Assert.Equal(ReplayFile.Serialise(recording), ReplayFile.Serialise(loaded!));
        recording = loaded!;

        Assists.For(engine).TurnOnForRun(AssistSettings.Off);
        Assert.True(RaceReplays.Watch(engine, recording, out var refusal), refusal);
        host.Step(); // the replay's race is built at the end of this frame
        var player = RaceReplays.Player(engine)!;
        player.FrameByFrame = true;
        var replayed = new List<string>();
        nextSample = 1;
        raceTime = 0;
        for (int i = 0; i < recording.FrameCount + 10 && !player.AtEnd; i++)
        {
            // Keys pressed while watching move the camera, never the race.
            if (i % 300 == 100) host.KeyDown(KeyCode.C);
            if (i % 300 == 101) host.KeyUp(KeyCode.C);
            host.Step();
            Sample(engine, replayed, ref raceTime, ref nextSample);
        }
        Assert.True(player.AtEnd);
        Assert.False(RaceTape.Of(engine).RanOut, "the replay asked for rider input the recording does not hold");
        Assert.False(engine.Random is TapedRandom { RanOut: true }, "the replay drew more random numbers than the race did");
        Assert.True(live.Count > 10, $"{scene}: only {live.Count} seconds sampled");
        Assert.Equal(live, replayed);
        Assert.Equal(liveResults, Results(engine));
        // Watching writes no record or ghost and leaves the player's settings as they were.
        Assert.Equal(recordsAfterRace.Keys.Order(), folder.Files.Keys.Order());
        foreach (var (name, bytes) in recordsAfterRace) Assert.Equal(bytes, folder.Files[name]);
        Assert.Equal(storeAfterRace.OrderBy(k => k.Key), store.Snapshot().OrderBy(k => k.Key));
    }

    // Every horse's position and heading, bit for bit, at each whole second of race time.
    private static void Sample(GameEngine engine, List<string> into, ref double raceTime, ref double next)
    {
        raceTime += engine.Time.DeltaTime;
        if (raceTime < next) return;
        next = Math.Floor(raceTime) + 1;
        var line = new System.Text.StringBuilder();
        line.Append(raceTime.ToString("R")).Append(':');
        foreach (var t in Horses(engine))
        {
            var p = t.Position;
            var f = t.Forward;
            line.Append(' ').Append(BitConverter.SingleToInt32Bits(p.X)).Append(',').Append(BitConverter.SingleToInt32Bits(p.Y))
                .Append(',').Append(BitConverter.SingleToInt32Bits(p.Z)).Append(',').Append(BitConverter.SingleToInt32Bits(f.X));
        }
        into.Add(line.ToString());
    }

    private static IEnumerable<Transform> Horses(GameEngine engine) =>
        engine.FindAll<move>().Select(m => m.Transform)
            .Concat(engine.FindAll<automove>().Select(a => a.Transform))
            .Concat(engine.FindAll<automove1>().Select(a => a.Transform));

    private static List<string> Results(GameEngine engine)
    {
        var texts = new List<string>();
        foreach (var name in new[] { "ResultPlayerLine" }.Concat(Enumerable.Range(1, 8).SelectMany(k => new[] { "ResultTime" + k, "ResultName" + k })))
            if (engine.FindObjectIncludingInactive(name)?.GetComponent<ScreenText>() is { } t) texts.Add(name + "=" + t.Text);
        foreach (var trial in engine.FindAll<timetrial>(includeInactive: true)) texts.Add("trial=" + BitConverter.SingleToInt32Bits(trial.trialtime));
        foreach (var m in engine.FindAll<move>()) texts.Add($"hits={m.h} over={m.gameover}");
        return texts;
    }
}
