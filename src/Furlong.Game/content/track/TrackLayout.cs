using System.Numerics;

namespace Furlong.Game.Content;

/// <summary>
/// The oval racecourse: two straights joined by two semicircles, centred on the world origin.
/// The race runs anticlockwise seen from above: the home straight lies along x = +<see cref="Radius"/>
/// and runs north (+Z); the first curve bends left (west). So the inside rail is on the left
/// (negative lateral offsets) and the outside rail, with the grandstands beyond it, on the right.
/// The start line (distance 0) lies <see cref="StartIntoHomeStraight"/> units into the home straight,
/// leaving room for the start grid behind it.
/// </summary>
public sealed class TrackLayout : LoopTrack
{
    public const float DefaultRadius = 84f;
    public const float DefaultWidth = 24f;
    public const float DefaultLapLength = 1000f;
    public const float DefaultStartIntoHomeStraight = 50f;

    /// <summary>Progress markers stand this far apart; the start grid's rows are one marker apart.</summary>
    public const float MarkerSpacing = 10f;

    /// <summary>Distance from the running surface's edge to the middle of a rail.</summary>
    public const float RailGap = 0.4f;

    /// <summary>The game's course: radius 84 (to the centre line), width 24, a lap of 1000 units.</summary>
    public static TrackLayout Standard { get; } = new();

    public TrackLayout(float radius = DefaultRadius, float width = DefaultWidth, float lapLength = DefaultLapLength,
        float startIntoHomeStraight = DefaultStartIntoHomeStraight)
        : base(Oval(radius, width, lapLength, startIntoHomeStraight))
    {
        Radius = radius;
        StraightLength = (lapLength - 2 * MathF.PI * radius) * 0.5f;
        StartIntoHomeStraight = startIntoHomeStraight;
    }

    private static LoopPath Oval(float radius, float width, float lapLength, float startIntoHomeStraight)
    {
        float straight = (lapLength - 2 * MathF.PI * radius) * 0.5f;
        if (straight <= startIntoHomeStraight) throw new ArgumentException("the lap is too short for two straights at this radius", nameof(lapLength));
        if (radius <= width * 0.5f) throw new ArgumentException("the inside of the curves would close up", nameof(radius));
        float h = straight * 0.5f + radius;
        var corners = new[] { new Vector2(radius, -h), new Vector2(radius, h), new Vector2(-radius, h), new Vector2(-radius, -h) };
        var radii = new[] { radius, radius, radius, radius };
        return new LoopPath(corners, radii, width, radius + startIntoHomeStraight);
    }

    /// <summary>Radius of the curves, measured to the centre line.</summary>
    public float Radius { get; }

    /// <summary>Length of each straight.</summary>
    public float StraightLength { get; }

    /// <summary>How far into the home straight the start line lies.</summary>
    public float StartIntoHomeStraight { get; }


    /// <summary>Lateral offset of the middle of the outside rail (the inside rail is at the negative value).</summary>
    public float RailLateral => Width * 0.5f + RailGap;

    /// <summary>Distance from the start line to the end of the home straight (the first curve begins).</summary>
    public float HomeStraightEnd => StraightLength - StartIntoHomeStraight;

    /// <summary>Distance at which the back straight begins (end of the first curve).</summary>
    public float BackStraightStart => HomeStraightEnd + MathF.PI * Radius;

    /// <summary>Distance at which the back straight ends (the second curve begins).</summary>
    public float BackStraightEnd => BackStraightStart + StraightLength;

    /// <summary>Distance at which the second curve ends and the home straight begins again.</summary>
    public float SecondCurveEnd => BackStraightEnd + MathF.PI * Radius;

    /// <summary>How many progress markers go round the lap, one every <see cref="MarkerSpacing"/>.</summary>
    public int MarkerCount => (int)MathF.Round(LapLength / MarkerSpacing);

    /// <summary>Distances of the progress markers: the start line, then one every <see cref="MarkerSpacing"/>.</summary>
    public float[] MarkerDistances() => this.EvenDistances(MarkerCount);

    /// <summary>Distances of the four lap checkpoints: the start line and each quarter lap after it.</summary>
    public float[] CheckpointDistances() => this.EvenDistances(4);

}
