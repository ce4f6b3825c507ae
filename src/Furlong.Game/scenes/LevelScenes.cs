using Furlong.Game.Race;

namespace Furlong.Game.Scenes;

/// <summary>
/// The numbered levels: each one a race with its own settings, from a one-lap flat race on easy up to
/// hurdles and time trials on hard. Level n is the scene named n.
/// </summary>
public static class LevelScenes
{
    /// <summary>What a level races: the race type, the laps, the difficulty and, for a time trial, the course.</summary>
    public readonly record struct LevelPlan(int RaceType, int Laps, int Difficulty, int Track);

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
}
