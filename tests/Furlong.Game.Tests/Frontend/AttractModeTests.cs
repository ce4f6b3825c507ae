/*
 * Checks that the title screen, left alone, starts a race ridden by the computer, and that the
 * race gives way again to a key or to its own end. The constructor starts the title scene with a
 * fixed seed, 0.02 s frames and a record folder in memory. The tests advance game time through the
 * host and read the scene name, the log and the records.
 */
using Furlong.Game.Automation;
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Frontend;

public sealed class AttractModeTests
{
    private readonly GameEngine _engine;
    private readonly HeadlessHost _host;
    private readonly MemoryRecordFolder _folder = new();

    public AttractModeTests()
    {
        var game = new GameFixture(new GameFixtureOptions
        {
            FrameSeconds = 0.02f,
            Seed = 4,
            PrepareStore = store => StoreKeys.Language.Write(store, "en"),
            PrepareEngine = e => RecordShelf.Use(e, _folder),
            GameScenes = true,
        }).Start(SceneNames.Load);
        (_engine, _host) = (game.Engine, game.Host);
    }

    private string Scene => _engine.Scenes.ActiveName;

    [Fact]
    public void Thirty_seconds_without_input_on_the_title_start_a_demo_race_that_a_key_ends()
    {
        _host.StepSeconds(20f);
        // In all 40 s pass before the first check, yet just 20 s since this move. The 11 s that
        // follow make 31, past the thirty.
        _host.PointerMove(new Vector2(300, 200)); // the mouse moved: the wait starts again
        _host.StepSeconds(20f);
        Assert.Equal(SceneNames.Load, Scene);
        _host.StepSeconds(11f);
        Assert.Equal(SceneNames.Normal, Scene);
        Assert.Single(_engine.FindAll<Autopilot>());

        // The computer rides: the horse leaves the grid once the countdown is over.
        _host.StepSeconds(9f);
        var player = _engine.FindAll<move>().First(m => m.Object.ActiveInHierarchy);
        Assert.True(_engine.FindAll<Autopilot>()[0].Pilot!.Racing);
        var at = player.Transform.Position;
        _host.StepSeconds(1f);
        Assert.True(Vector3.Distance(at, player.Transform.Position) > 10f, "the demo horse does not run");
        var caption = _engine.FindObject(Autopilot.DemoCaptionName)?.GetComponent<ScreenText>();
        Assert.True(caption is { IsShown: true, Text: "Demo · press any key" }, "the demo says it is one and how to leave it");

        _host.PressKey(KeyCode.Space); // down in one frame, the title loads at the end of it
        Assert.Equal(SceneNames.Load, Scene);
        Assert.False(RecordShelf.Autopilot(_engine));
        Assert.Equal(1f, _engine.Time.TimeScale);
    }

    [Fact]
    public void A_demo_race_runs_to_its_results_without_a_record_and_then_returns_to_the_title()
    {
        // One lap keeps the race short, and the record looked up at the end is the one for one
        // lap.
        StoreKeys.Laps.Write(_engine.Store, 1);
        _host.StepSeconds(31f);
        Assert.Equal(SceneNames.Normal, Scene);
        // The bound is 6000 frames of 0.02 s, or 120 s of game time, so a race that never ends
        // fails the next assertion instead of hanging.
        for (int i = 0; i < 6000 && Scene == SceneNames.Normal; i++) _host.Step();
        Assert.Equal(SceneNames.Load, Scene);
        Assert.Contains(_engine.Log.Lines, l => l.Contains("the demo race is over"));
        Assert.Null(RecordShelf.For(_engine).Race(SceneNames.Normal, 1));
        Assert.False(_folder.Files.ContainsKey(RecordBook.FileName));
    }
}
