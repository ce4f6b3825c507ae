using Furlong.Game.Content;

namespace Furlong.Game.Scenes;

/// <summary>The race scenes of every course but the oval (whose two scenes the build list names itself), one per race of <see cref="CourseRaces.Races"/>.</summary>
public static class RaceCourseScenes
{
    public static void Register(Furlong.Engine.Engine engine)
    {
        foreach (var race in CourseRaces.Races)
        {
            if (race.Course.Id == RaceCourses.OvalId) continue;
            var r = race;
            // Recorded as the oval's races are, so every course can be watched back.
            engine.Scenes.Register(r.Scene, RaceReplays.Recorded(e => RaceScenes.BuildOnCourse(e, r.Course, r.Hurdles)));
        }
    }
}
