/*
 * Checks what a race does with the laps, top speed and race type it finds in the store, and what
 * it falls back on. A lap count that is not a choice runs as two laps, and an unusable top speed
 * runs as the medium one. The fallback lap count stays inside the race and is not written back,
 * whereas the race type in the store is replaced by the scene's own. The lap and speed tests use
 * the plain strip, while the others start a full scene, one of them on an empty store.
 */
namespace Furlong.Game.Tests.Race;

/// <summary>What a race scene makes of the store it is entered with: the lap choice and the race type.</summary>
public class RaceEntryTests
{
    /// <summary>
    /// 4 lies between two valid choices and 11 just past the last, so a mere range check from 1 to
    /// 10 would let the 4 through and fail.
    /// </summary>
    [Theory]
    // stored "x" -> laps the race runs
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    [InlineData(10, 10)]
    [InlineData(0, 2)]
    [InlineData(4, 2)]
    [InlineData(-1, 2)]
    [InlineData(11, 2)]
    public void A_stored_choice_is_kept_and_anything_else_runs_two_laps(int stored, int laps)
    {
        var race = new StripFixture(s => StoreKeys.Laps.Write(s, stored));
        race.Host.Step();
        Assert.Equal(laps, race.Horse.x);
        Assert.Equal(laps, race.Standings.x);
        // The store still holds the odd value, such as 4, while the race runs two laps.
        Assert.Equal(stored, StoreKeys.Laps.Read(race.Store));
        // One lap short for a full second, twice the half second a race takes to end, proves that
        // it is not about to stop. For a one-lap race this sets 0.
        race.Standings.lapcount[0] = laps - 1;
        race.Host.StepSeconds(1f);
        Assert.False(race.Horse.gameover, "the race ends a lap early");
        race.Standings.lapcount[0] = laps;
        race.Host.StepSeconds(0.6f);
        Assert.True(race.Horse.gameover, "the race does not end at its laps");
    }

    /// <summary>
    /// NaN has its own row because it compares false with both ends of a range, so tests for too
    /// low or too high would not catch it.
    /// </summary>
    [Theory]
    // stored "levels" -> top speed of the player's horse
    [InlineData(StoreKeys.EasySpeed, StoreKeys.EasySpeed)]
    [InlineData(StoreKeys.HardSpeed, StoreKeys.HardSpeed)]
    [InlineData(0f, StoreKeys.MediumSpeed)]
    [InlineData(-0.5f, StoreKeys.MediumSpeed)]
    [InlineData(5f, StoreKeys.MediumSpeed)]
    [InlineData(float.NaN, StoreKeys.MediumSpeed)]
    public void A_usable_stored_top_speed_is_kept_and_anything_else_runs_at_the_medium_speed(float stored, float speed)
    {
        var race = new StripFixture(s => StoreKeys.TopSpeed.Write(s, stored));
        race.Host.Step();
        race.HoldRun();
        // The ramp ends 1.5 s after the press, so the step after 1.6 s moves at the top speed.
        race.Host.StepSeconds(1.6f);
        Assert.Equal(speed, race.StepDistance(), 3);
    }

    [Fact]
    public void A_race_started_on_a_fresh_store_runs_on_past_the_go_and_shows_lap_1_of_2()
    {
        var store = new MemoryStore();
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 3, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.Normal);
        var (engine, host) = (game.Engine, game.Host);
        // Nine seconds cover the five of the countdown and four of racing, time enough for a race
        // with a wrong lap total to end early.
        host.StepSeconds(9f);
        var horse = engine.FindAll<move>()[0];
        Assert.Equal(1, StoreKeys.Start.Read(store));
        Assert.False(horse.gameover);
        Assert.Null(engine.FindObject(RaceHud.ResultName));
        Assert.False(store.HasKey(StoreKeys.Laps.Name));
        var labels = engine.Gui.DrawList.Select(d => d.Text).ToList();
        var lap = LocalizationManager.For(engine).GetText(rank.LapKey);
        Assert.Contains(lap, labels);
        // The total is found by its place, three entries after the lap label in the draw list, so
        // text drawn between them would break this check.
        Assert.Equal("2", labels[labels.IndexOf(lap) + 3]);

        // Nor does the horse stop dead at the end of its gallop ramp.
        var from = horse.Transform.Position;
        host.HoldOn(RaceHud.RunButtonName);
        host.StepSeconds(4f);
        float ran = Vector3.Distance(from, horse.Transform.Position);
        // Adds up steps of 0.02 s: three half seconds of 25 steps at 0.4, 0.5 and 0.6, then 100
        // steps at the medium speed. That is 3.5 s of running, which leaves half a second of slack
        // in the 4 s.
        Assert.True(ran > 0.4f * 25 + 0.5f * 25 + 0.6f * 25 + StoreKeys.MediumSpeed * 100, $"the horse ran only {ran:0.0} in 4 s");
    }

    /// <summary>
    /// With Training stored for the Normal scene, for example, a scene that trusted the store would
    /// keep the wrong type and show the result object from the start.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Normal, RaceTypes.Training, RaceTypes.Ordinary)]
    [InlineData(SceneNames.Hurdles, RaceTypes.Ordinary, RaceTypes.Hurdles)]
    [InlineData(SceneNames.Normal, 0, RaceTypes.Ordinary)]
    [InlineData(SceneNames.Training, RaceTypes.Hurdles, RaceTypes.Training)]
    [InlineData(SceneNames.TimeTrial, RaceTypes.Training, RaceTypes.TimeTrial)]
    public void A_race_scene_plays_by_its_own_race_type_whatever_the_store_held(string scene, int stored, int type)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, stored);
        var game = new GameFixture(new GameFixtureOptions { Store = store, GameScenes = true }).Start(scene);
        var engine = game.Engine;
        game.Host.Step();
        Assert.Equal(type, StoreKeys.Type.Read(store));
        // Only a training run leaves its (empty) result object showing from the start.
        Assert.Equal(type == RaceTypes.Training, engine.FindObject(RaceHud.ResultName) is not null);
    }
}
