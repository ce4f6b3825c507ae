using Furlong.Game.Content;
using Furlong.Game.Records;
using Furlong.Game.Rules;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>The game's own limits for its records: its trial courses, its race scenes and what the highest speed allows on them.</summary>
public static class RecordRules
{
    /// <summary>
    /// No record can beat this share of the time the highest speed needs along the centre line: the
    /// inside of the bends is shorter, but not by half.
    /// </summary>
    private const float FastestShare = 0.5f;

    public static RecordChecks For(Furlong.Engine.Engine engine)
    {
        float topSpeed = RaceSpeed.Highest / engine.Time.FixedStep; // distance units a second
        float shortestLap = TrackLayout.Standard.LapLength;
        for (int i = 0; i < TimeTrialCourses.Count; i++) shortestLap = MathF.Min(shortestLap, TimeTrialCourses.Get(i).LapLength);
        return new RecordChecks
        {
            FastestTrial = course => (uint)course < TimeTrialCourses.Count ? TimeTrialCourses.Get(course).RunLength / topSpeed * FastestShare : null,
            FastestRace = (scene, laps) => IsRace(engine, scene) && laps is > 0 and <= 99 ? laps * shortestLap / topSpeed * FastestShare : null,
            MedalFor = (course, time) => MedalLimits.MedalFor(course, time, 0),
            MostSplits = TrialSplits.Fractions.Length,
            MostTrials = TimeTrialCourses.Count,
            // Every course's races at every lap count and the levels, with room to spare; a new course raises it.
            MostRaces = Math.Max(64, 2 * (CourseRaces.Races.Count * RaceLaps.Choices.Count + LevelScenes.Count)),
        };
    }

    /// <summary>The scenes whose results keep a record: the ordinary and hurdle races and the numbered levels.</summary>
    private static bool IsRace(Furlong.Engine.Engine engine, string scene) =>
        engine.Scenes.Contains(scene) && (SceneNames.RaceTypeOf(scene) is RaceTypes.Ordinary or RaceTypes.Hurdles || SceneNames.HomeFrom(scene) == SceneNames.LevelSelect);
}
