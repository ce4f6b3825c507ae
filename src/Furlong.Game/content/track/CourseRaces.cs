using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Content;

/// <summary>One race a course holds: the course, the race type (flat or hurdles) and the scene that runs it.</summary>
public readonly record struct CourseRace(RaceCourse Course, int RaceType, string Scene)
{
    public string CourseId => Course.Id;
    public bool Hurdles => RaceType == RaceTypes.Hurdles;
}

/// <summary>
/// The race scenes of the courses: the oval's are "game_normal" and "game_hurdles", every other
/// course's are "game_normal_ID" and "game_hurdles_ID" for the races it holds. <see cref="Races"/> is
/// the whole list (a season or a scripted run can walk it); the shop's choice lives under the store's
/// "course" key and <see cref="SceneFor"/> turns it into the scene to load. The scenes themselves are
/// registered by the scene builders, from this list.
/// </summary>
public static class CourseRaces
{
    private static readonly CourseRace[] All = Build();

    /// <summary>Every race of every course, the oval's first, flat before hurdles.</summary>
    public static IReadOnlyList<CourseRace> Races => All;

    /// <summary>The scene of a race type on a course, or null when the course does not hold that race.</summary>
    public static string? SceneOf(RaceCourse course, int raceType)
    {
        if (!course.Holds(raceType)) return null;
        return course.Id == RaceCourses.OvalId ? SceneNames.ForRaceType(raceType) : SceneNames.OnCourse(raceType, course.Id);
    }

    /// <summary>The race a scene runs, or null for a scene that is no course's race.</summary>
    public static CourseRace? RaceOf(string scene)
    {
        foreach (var race in All)
            if (race.Scene == scene) return race;
        return null;
    }

    /// <summary>
    /// The scene a quick race of <paramref name="raceType"/> loads: on the course the store's "course"
    /// key names when that course holds the race, else on the oval; other race types keep their one scene.
    /// </summary>
    public static string? SceneFor(IStore store, int raceType)
    {
        if (raceType is not (RaceTypes.Ordinary or RaceTypes.Hurdles)) return SceneNames.ForRaceType(raceType);
        var chosen = StoreKeys.Course.IsPresent(store) ? RaceCourses.Find(StoreKeys.Course.Read(store)) : null;
        return (chosen is not null ? SceneOf(chosen, raceType) : null) ?? SceneOf(RaceCourses.Oval, raceType);
    }

    private static CourseRace[] Build()
    {
        var list = new List<CourseRace>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var course in RaceCourses.All)
        {
            if (!names.Add(course.Id)) throw new InvalidOperationException($"two courses share the id {course.Id}");
            foreach (int type in new[] { RaceTypes.Ordinary, RaceTypes.Hurdles })
                if (SceneOf(course, type) is { } scene) list.Add(new CourseRace(course, type, scene));
        }
        return list.ToArray();
    }
}
