using Furlong.Game.Content;

namespace Furlong.Game.Scenes;

/// <summary>The race scenes of every course but the oval (whose two scenes the build list names itself), one per race of <see cref="CourseRaces.Races"/>.</summary>
public static class RaceCourseScenes
{
    // Recorded as the oval's races are, so every course can be watched back.
    public static IEnumerable<SceneEntry> Entries =>
        CourseRaces.Races.Where(race => race.Course.Id != RaceCourses.OvalId)
            .Select(race => new SceneEntry(race.Scene, RaceReplays.Recorded(e => RaceScenes.BuildOnCourse(e, race.Course, race.Hurdles))));
}
