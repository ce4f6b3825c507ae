namespace Furlong.Game.Content;

/// <summary>
/// One race of the season: its number (1 to 8), the course it is run on (by name, so a new course
/// is one more name), whether hurdles stand across it, its laps and how much stronger than the
/// rivals' own stats the field is.
/// </summary>
public sealed record SeasonRaceInfo(int Number, string Course, bool Hurdles, int Laps, int Strength);

/// <summary>The season's eight races, rising in length and strength, and its three difficulties.</summary>
public static class SeasonCalendar
{
    private const string Oval = RaceCourses.OvalId;

    public const int RaceCount = 8, FieldSize = 7, Difficulties = 3, DefaultDifficulty = 1;

    public static IReadOnlyList<SeasonRaceInfo> Races { get; } = new SeasonRaceInfo[]
    {
        // Every course has its turn, each race a little longer than the one before: the oval's 1,000
        // units a lap, the lakeside's 1,147, the pinewood's 1,188, the steeplechase's 1,674.
        new(1, Oval, false, 1, 0),
        new(2, Oval, true, 1, 0),
        new(3, RaceCourses.Lakeside.Id, false, 2, 0),
        new(4, RaceCourses.Lakeside.Id, true, 2, 1),
        new(5, RaceCourses.Pinewood.Id, false, 2, 1),
        new(6, RaceCourses.Pinewood.Id, true, 2, 1),
        new(7, Oval, false, 3, 2),
        new(8, RaceCourses.Steeplechase.Id, true, 2, 2),
    };

    /// <summary>What a difficulty does to every rival's stats, in points of each stat.</summary>
    public static int StatShift(int difficulty) => difficulty switch { 0 => -3, 1 => -2, _ => -1 };

    /// <summary>How well the rivals' riders judge their stamina and time their push, 0 to 1.</summary>
    public static float Skill(int difficulty) => difficulty switch { 0 => 0.2f, 1 => 0.6f, _ => 0.95f };

    /// <summary>String-table keys of a difficulty's name and of the line explaining it.</summary>
    public static string NameKey(int difficulty) => "season.difficulty." + Math.Clamp(difficulty, 0, Difficulties - 1);
    public static string ExplainKey(int difficulty) => NameKey(difficulty) + ".explain";

    /// <summary>The rival's stats in a race of the season at a difficulty.</summary>
    public static HorseStats RivalStats(Rival rival, int difficulty, SeasonRaceInfo race) =>
        rival.Stats.Shifted(StatShift(difficulty) + race.Strength);

    /// <summary>The chance a rival clips a hurdle: less for a better jumper and a more skilled rider.</summary>
    public static float HitChance(HorseStats stats, float skill) => Math.Clamp(0.32f - 0.026f * stats.Jumping - 0.08f * skill, 0.02f, 0.4f);

    /// <summary>The seven rivals (pool indices) of race <paramref name="number"/> of the season drawn with <paramref name="seed"/>.</summary>
    public static int[] Draw(int seed, int number)
    {
        var random = new Random(unchecked(seed * 31 + number * 7919));
        var pool = Enumerable.Range(0, SeasonHorses.Pool.Count).ToArray();
        random.Shuffle(pool);
        return pool.Take(FieldSize).ToArray();
    }
}
