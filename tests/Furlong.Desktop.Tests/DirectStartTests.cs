/*
 * Runs races without a window on a store that HostEntry.PrepareDirectStart has filled, to show
 * that a scene started without the menu is a race that goes on. A test prepares the store first,
 * then ResultShownAfter steps a new engine over the same store and looks for the result object.
 * The store is what links the two halves, so the preparation has to come before the run.
 */
using Furlong.Game.Scenes;
using Furlong.Game.State;

namespace Furlong.Desktop.Tests;

/// <summary>Starting straight in a race from the command line gives a race that can be run.</summary>
public class DirectStartTests
{
    /// <summary>
    /// Counts in frames of 1/60 s, so 600 frames are ten seconds of game time. A result object that
    /// exists by then means the race ended on its own, since nobody rides here.
    /// </summary>
    private static bool ResultShownAfter(IStore store, string scene, int frames)
    {
        var engine = new GameEngine(new EngineOptions { Store = store, Seed = 3 });
        GameScenes.Register(engine);
        engine.Start(scene, runStartupHook: false);
        for (int i = 0; i < frames; i++) engine.Step(1f / 60f);
        return engine.FindObject(RaceHud.ResultName) is not null;
    }

    [Fact]
    public void On_a_fresh_store_the_race_is_not_over_at_the_start_and_its_horse_can_gallop()
    {
        // Ten seconds: the countdown is over and the race has begun.
        var store = new MemoryStore();
        Assert.NotNull(HostEntry.PrepareDirectStart(store, SceneNames.Normal));
        Assert.False(ResultShownAfter(store, SceneNames.Normal, 600));
        Assert.Equal(RaceLaps.Default, StoreKeys.Laps.Read(store));
        Assert.True(StoreKeys.TopSpeed.Read(store) > 0);
    }

    [Fact]
    public void The_scene_sets_the_race_type_and_a_players_own_choices_are_kept()
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.TimeTrial);
        StoreKeys.Laps.Write(store, 5);
        StoreKeys.TopSpeed.Write(store, StoreKeys.HardSpeed);
        HostEntry.PrepareDirectStart(store, SceneNames.Hurdles);

        Assert.Equal(RaceTypes.Hurdles, StoreKeys.Type.Read(store));
        Assert.Equal(5, StoreKeys.Laps.Read(store));
        Assert.Equal(StoreKeys.HardSpeed, StoreKeys.TopSpeed.Read(store));

        // The menu is no race: the call gives null and the type stored by the start before it
        // stays.
        Assert.Null(HostEntry.PrepareDirectStart(store, SceneNames.Menu));
        Assert.Equal(RaceTypes.Hurdles, StoreKeys.Type.Read(store));
    }

    public static TheoryData<string, int> CourseScenes()
    {
        var data = new TheoryData<string, int>();
        foreach (var race in Furlong.Game.Content.CourseRaces.Races) data.Add(race.Scene, race.RaceType);
        return data;
    }

    [Theory]
    [MemberData(nameof(CourseScenes))]
    public void Every_courses_race_is_named_by_the_help_and_a_direct_start_there_runs_its_race(string scene, int raceType)
    {
        Assert.Contains(scene, DesktopGame.Help());
        Assert.Contains(scene, HostEntry.BenchmarkScenes);
        var store = new MemoryStore();
        // Stores a type that differs from the expected one, so the match below can only come from
        // PrepareDirectStart.
        StoreKeys.Type.Write(store, raceType == RaceTypes.Hurdles ? RaceTypes.Ordinary : RaceTypes.Hurdles);
        Assert.NotNull(HostEntry.PrepareDirectStart(store, scene));
        Assert.Equal(raceType, StoreKeys.Type.Read(store));
        Assert.False(ResultShownAfter(store, scene, 600));
    }
}
