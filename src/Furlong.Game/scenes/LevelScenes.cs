using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The numbered levels: each one a race with its own settings, from a one-lap flat race on easy up to
/// hurdles and time trials on hard. Level n is the scene named n; it sets up its race in the store and
/// then builds the race scene of its type, so a replay from the results runs the same level again.
/// </summary>
public static class LevelScenes
{
    /// <summary>What a level races: the race type, the laps, the difficulty and, for a time trial, the course.</summary>
    public readonly record struct LevelPlan(int RaceType, int Laps, int Difficulty, int Track)
    {
        public float TopSpeed => Difficulty switch
        {
            0 => StoreKeys.EasySpeed,
            1 => StoreKeys.MediumSpeed,
            _ => StoreKeys.HardSpeed,
        };
    }

    public static readonly LevelPlan[] Plans =
    {
        new(RaceTypes.Ordinary, 1, 0, 0),
        new(RaceTypes.Hurdles, 1, 0, 0),
        new(RaceTypes.TimeTrial, 1, 1, 0),
        new(RaceTypes.Ordinary, 3, 1, 0),
        new(RaceTypes.Hurdles, 2, 2, 0),
        new(RaceTypes.TimeTrial, 1, 2, 1),
    };

    /// <summary>The string-table key of the line under a level's button.</summary>
    public static string CaptionKey(int level) => "frontend.level." + level;

    /// <summary>
    /// The level scenes "1", "2", ...: each writes its race into the store and then builds the race scene
    /// of its type, looked up by name when the level loads. A level whose race scene is not in the build
    /// is raced as a flat race, so every level is always a race.
    /// </summary>
    public static IEnumerable<SceneEntry> Entries => Plans.Select((plan, i) => new SceneEntry(SceneNames.Level(i + 1), e => Build(e, plan)));

    private static void Build(Furlong.Engine.Engine e, LevelPlan plan)
    {
        var race = SceneNames.ForRaceType(plan.RaceType) is { } name ? e.Scenes.BuilderOf(name) : null;
        var raced = plan;
        if (race is null)
        {
            raced = plan with { RaceType = RaceTypes.Ordinary };
            race = e.Scenes.BuilderOf(SceneNames.Normal)!;
        }
        Apply(e.Store, raced);
        race(e);
    }

    /// <summary>How many numbered levels there are; level n is the scene named n.</summary>
    public static int Count => Plans.Length;

    /// <summary>Writes a level's race into the store, where the race scene reads it as it is created.</summary>
    public static void Apply(IStore store, LevelPlan plan)
    {
        StoreKeys.Type.Write(store, plan.RaceType);
        StoreKeys.Laps.Write(store, plan.Laps);
        StoreKeys.TopSpeed.Write(store, plan.TopSpeed);
        StoreKeys.Difficulty.Write(store, plan.Difficulty);
        StoreKeys.Track.Write(store, plan.Track);
        store.Save();
    }
}
