using System.Numerics;

namespace Furlong.Game.Content;

/// <summary>
/// One closed course of the time trial. Every course starts at the same gate: the world origin,
/// facing +Z (north), on the course's first straight. The horse stands at distance 0 (the gate);
/// the finish line lies <see cref="FinishGap"/> units behind the gate, so a trial is one lap less that
/// gap. Distances, lateral offsets and headings work as on every <see cref="ITrackPath"/>.
/// </summary>
public sealed class TimeTrialCourse : LoopTrack
{
    /// <summary>How far behind the gate the finish line lies, so a horse standing at the gate does not touch it.</summary>
    public const float FinishGap = 6f;

    public const float CourseWidth = 16f;

    internal TimeTrialCourse(int index, string name, LoopPath path) : base(path)
    {
        Index = index;
        Name = name;
    }

    /// <summary>The value of the store's "track" key that selects this course (0 to 4).</summary>
    public int Index { get; }

    public string Name { get; }

    /// <summary>The string-table key of the name the player knows the course by (the menu's track buttons).</summary>
    public string NameKey => "track." + (Index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Where the start gate stands, the same for every course.</summary>
    public static Vector3 GatePosition => Vector3.Zero;

    /// <summary>Heading of the start gate in degrees (north), the same for every course.</summary>
    public const float GateYaw = 0f;

    /// <summary>Distance of the gate along the lap.</summary>
    public float StartDistance => 0f;

    /// <summary>Distance of the finish line along the lap, one lap on from the gate less <see cref="FinishGap"/>.</summary>
    public float FinishDistance => LapLength - FinishGap;

    /// <summary>What a horse runs from the gate to the finish line along the centre line.</summary>
    public float RunLength => FinishDistance - StartDistance;

    /// <summary>Tightest turn radius of the centre line.</summary>
    public float MinimumRadius => Path.MinimumRadius;

    /// <summary>Lateral offset of the middle of each rail (the inside one at the negative value).</summary>
    public float RailLateral => Width * 0.5f + TrackLayout.RailGap;

}

/// <summary>
/// The five courses of the time trial, by the store's "track" value. They are sized for the medium top
/// speed (0.65 a physics step, 32.5 units a second once the 1.5 s ramp is over; the ramp itself covers
/// 37.5 units): a clean centre-line run to the finish takes about 14.8 s on courses 0 and 2, 39 s on
/// course 1, 30 s on course 3 and 27 s on course 4. No curve is tighter than radius 30.
/// </summary>
public static class TimeTrialCourses
{
    public const int Count = 5;

    private static readonly TimeTrialCourse[] All =
    {
        // 0: a short oval with square-ish ends.
        Make(0, "paddock oval", new Vector2[] { new(0, -95), new(0, 108), new(-62, 108), new(-62, -95) }, new[] { 31f, 31f, 31f, 31f }),
        // 1: a long L with one right-hand bend.
        Make(1, "long dogleg", new Vector2[] { new(0, -150), new(0, 200), new(-150, 200), new(-150, 40), new(-327.5f, 40), new(-327.5f, -150) },
            new[] { 36f, 36f, 36f, 36f, 36f, 36f }),
        // 2: a short triangle with wide bends.
        Make(2, "triangle", new Vector2[] { new(0, -80), new(0, 120), new(-173.2f, 20) }, new[] { 30f, 30f, 30f }),
        // 3: a six-sided loop of gentle bends.
        Make(3, "meadow loop", new Vector2[] { new(0, -120), new(0, 130), new(-90, 210), new(-230, 150), new(-250, -20), new(-120, -150) },
            new[] { 34f, 34f, 34f, 34f, 34f, 34f }),
        // 4: a winding loop with a right-hand kink.
        Make(4, "river bends", new Vector2[] { new(0, -130), new(0, 120), new(-70, 170), new(-140, 120), new(-130, 20), new(-215, -50), new(-160, -160) },
            new[] { 32f, 30f, 30f, 30f, 30f, 34f, 32f }),
    };

    /// <summary>The course for a "track" value (0 to 4).</summary>
    public static TimeTrialCourse Get(int track)
    {
        if ((uint)track >= Count) throw new ArgumentOutOfRangeException(nameof(track), $"time-trial tracks are 0 to {Count - 1}");
        return All[track];
    }

    /// <summary>The course for a "track" value, or course 0 for a value outside 0 to 4.</summary>
    public static TimeTrialCourse GetOrFirst(int track) => (uint)track < Count ? All[track] : All[0];

    public static IReadOnlyList<TimeTrialCourse> Courses => All;

    // The gate (the world origin) lies on the first edge, which runs north along x = 0.
    private static TimeTrialCourse Make(int index, string name, Vector2[] corners, float[] radii) =>
        new(index, name, new LoopPath(corners, radii, TimeTrialCourse.CourseWidth, -corners[0].Y));
}
