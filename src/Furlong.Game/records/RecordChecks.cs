namespace Furlong.Game.Records;

/// <summary>
/// What a record can hold, for checking records.json on load: a time no faster than the course allows
/// at the highest speed and no slower than a day, splits rising within the time and no more than the
/// course has, the medal the time earns (recomputed, never read), and which courses and race scenes
/// exist. The game's scenes hand in their courses; without them any course and scene is taken.
/// </summary>
public sealed class RecordChecks
{
    /// <summary>The slowest time kept: a day.</summary>
    public const float LongestTime = 24 * 60 * 60;

    /// <summary>The fastest possible time of a trial course, or null for a course the game does not have.</summary>
    public Func<int, float?> FastestTrial { get; init; } = course => course is >= 0 and < 256 ? 0f : null;

    /// <summary>The fastest possible time of a race scene at a lap count, or null for a scene or lap count the game does not have.</summary>
    public Func<string, int, float?> FastestRace { get; init; } = (_, laps) => laps > 0 ? 0f : null;

    /// <summary>The medal a trial time earns on a course (0 none, 1 bronze, 2 silver, 3 gold); without it the stored medal stands if it is one.</summary>
    public Func<int, float, int>? MedalFor { get; init; }

    /// <summary>The medal a record keeps: the one its time earns, else a stored one from 0 to 3 (-1 for none of these).</summary>
    public int Medal(int course, float time, int stored) => MedalFor is { } earns ? earns(course, time) : stored is >= 0 and <= 3 ? stored : -1;

    /// <summary>The most splits a trial run has.</summary>
    public int MostSplits { get; init; } = 16;

    /// <summary>The most trial courses and race entries a file can hold, which bounds its size.</summary>
    public int MostTrials { get; init; } = 256;
    public int MostRaces { get; init; } = 256;

    /// <summary>The largest records file read: every entry at its longest, with room for indentation.</summary>
    public long MostBytes => 4096 + MostTrials * (160L + MostSplits * 24L) + MostRaces * 160L;

    /// <summary>Why a trial record cannot stand, or null.</summary>
    public string? CheckTrial(int course, float time, float[] splits)
    {
        if (FastestTrial(course) is not { } fastest) return $"there is no trial course {course}";
        if (!TimeInRange(time, fastest)) return $"its time {time} is not between {fastest:0.0} s and a day";
        if (splits.Length > MostSplits) return $"it has {splits.Length} splits, more than the {MostSplits} of a run";
        float last = 0;
        foreach (var s in splits)
        {
            if (!float.IsFinite(s) || s <= last || s > time) return "its splits do not rise within its time";
            last = s;
        }
        return null;
    }

    /// <summary>Why a race record cannot stand, or null.</summary>
    public string? CheckRace(string scene, int laps, int place, float? time)
    {
        if (FastestRace(scene, laps) is not { } fastest) return $"there is no race \"{scene}\" of {laps} laps";
        if (place is < 1 or > 8) return $"its place {place} is not 1 to 8";
        if (time is { } t && !TimeInRange(t, fastest)) return $"its time {t} is not between {fastest:0.0} s and a day";
        return null;
    }

    private static bool TimeInRange(float time, float fastest) => float.IsFinite(time) && time > 0 && time >= fastest && time <= LongestTime;
}
