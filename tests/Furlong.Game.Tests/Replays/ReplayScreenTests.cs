using Furlong.Game.Records;

namespace Furlong.Game.Tests.Replays;

/// <summary>The replay screen as a player uses it: slow motion, pause and a frame on, back 5 s, views, the end and leaving.</summary>
public sealed class ReplayScreenTests
{
    private static (GameFixture Game, RaceRecording Recording) RaceOnce()
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, "en");
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.Type.Write(store, RaceTypes.Hurdles);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 3, GameScenes = true, PrepareEngine = e => RecordShelf.SetAutopilot(e, true) })
            .Start(SceneNames.Hurdles);
        var recorder = game.Engine.FindAll<RaceRecorder>().Single();
        Assert.True(game.Host.StepUntil(() => recorder.Done, 120f));
        return (game, RaceTape.Of(game.Engine).Last!);
    }

    private static Vector3 PlayerAt(GameEngine engine) => engine.FindAll<move>().Single().Transform.Position;

    [Fact]
    public void Slow_motion_pause_a_frame_on_and_back_five_seconds_show_the_race_as_it_was()
    {
        var (game, _) = RaceOnce();
        var engine = game.Engine;
        var host = game.Host;
        host.ClickOn(RaceSceneBuilder.ResultWatchName);
        host.Step();
        var player = RaceReplays.Player(engine)!;
        Assert.Equal("Replay", engine.FindObject(ReplayDirector.TitleName)!.GetComponent<ScreenText>()!.Text);

        host.StepSeconds(12f);
        double fullSpeed = player.PlayedTime;
        Assert.InRange(fullSpeed, 11.5, 12.5);
        var at12 = PlayerAt(engine);

        host.PressKey(KeyCode.S); // half
        double before = player.PlayedTime;
        host.StepSeconds(4f);
        Assert.InRange(player.PlayedTime - before, 1.8, 2.2);
        host.PressKey(KeyCode.S); // a quarter
        before = player.PlayedTime;
        host.StepSeconds(4f);
        Assert.InRange(player.PlayedTime - before, 0.8, 1.2);

        host.PressKey(KeyCode.K); // pause
        before = player.PlayedTime;
        var still = PlayerAt(engine);
        host.StepSeconds(1f);
        Assert.Equal(before, player.PlayedTime);
        Assert.Equal(still, PlayerAt(engine));
        int played = player.Played;
        host.PressKey(KeyCode.L); // a frame on
        Assert.Equal(played + 1, player.Played);

        // Back 5 s builds the race again and winds on: the horse stands where it stood then, to the bit.
        engine.FindAll<ReplayDirector>().Single().SeekTo(fullSpeed);
        host.Step(2);
        Assert.Equal(fullSpeed, player.PlayedTime, 2);
        Assert.Equal(at12, PlayerAt(engine));
        host.PressKey(KeyCode.J);
        host.Step();
        Assert.InRange(player.PlayedTime, fullSpeed - 5.1, fullSpeed - 4.9);
        Assert.True(player.Paused, "back 5 s keeps the pause");
    }

    [Fact]
    public void Views_change_the_camera_freely_and_leaving_goes_home_with_the_players_settings_intact()
    {
        var (game, recording) = RaceOnce();
        var engine = game.Engine;
        var host = game.Host;
        // Since the race the player chose another: the replay races the recorded one and keeps the choice.
        StoreKeys.Laps.Write(game.Store, 3);
        StoreKeys.Type.Write(game.Store, RaceTypes.Ordinary);
        var settingsBefore = game.Store.Snapshot();
        Assert.True(RaceReplays.Watch(engine, recording, out _));
        host.Step(2);
        var cameras = new HashSet<string>();
        for (int v = 0; v < 5; v++)
        {
            cameras.Add(engine.ActiveCamera!.Object.Name);
            host.PressKey(KeyCode.C);
        }
        Assert.Equal(5, cameras.Count);
        Assert.Equal(1, StoreKeys.Laps.Read(engine.Store));
        Assert.Equal(RaceTypes.Hurdles, StoreKeys.Type.Read(engine.Store));
        // The race's own pause and run buttons are away; the player's horse rides from the recording.
        Assert.DoesNotContain(engine.ScreenElements, e => e.IsShown && e.Object.Name is ControlNames.Run or ControlNames.Jump);
        var first = RaceReplays.Player(engine)!;
        Assert.True(host.StepUntil(() => first.AtEnd, 120f));
        host.Step(5);
        // At the end the race's results answer again: watch it again from there.
        host.ClickOn(RaceSceneBuilder.ResultWatchName);
        var again = RaceReplays.Player(engine)!;
        Assert.NotSame(first, again);
        Assert.InRange(again.Played, 1, 3); // from the start again
        Assert.Same(again, engine.FramePlayer);
        Assert.Equal(settingsBefore.OrderBy(k => k.Key), game.Store.Snapshot().OrderBy(k => k.Key));
        host.PressKey(KeyCode.Escape);
        host.Step();
        Assert.Equal(SceneNames.Menu, engine.Scenes.ActiveName);
        Assert.Null(engine.FramePlayer);
        Assert.Same(game.Store, engine.Store);
        Assert.Equal(3, StoreKeys.Laps.Read(game.Store));
        Assert.Equal(RaceTypes.Ordinary, StoreKeys.Type.Read(game.Store));
    }
}
