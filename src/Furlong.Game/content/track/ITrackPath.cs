using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>Where a point lies relative to a track: distance along the lap and sideways offset.</summary>
/// <param name="Distance">Units along the centre line from the start line, in [0, lap length).</param>
/// <param name="Lateral">Units from the centre line; positive is to the right of the running direction.</param>
public readonly record struct TrackPosition(float Distance, float Lateral);

/// <summary>A straight or a curve of a track, by distance from the start line.</summary>
/// <param name="Start">Distance at which the piece begins.</param>
/// <param name="Length">Length along the centre line.</param>
/// <param name="Curvature">1 / turn radius, positive bending left, 0 on a straight.</param>
public readonly record struct TrackPiece(float Start, float Length, float Curvature)
{
    public float End => Start + Length;
    public bool IsCurve => Curvature != 0;
    /// <summary>Turn radius of the centre line; infinity on a straight.</summary>
    public float Radius => Curvature == 0 ? float.PositiveInfinity : 1f / MathF.Abs(Curvature);
}

/// <summary>
/// A closed racing line with a running surface of constant width. Distances are measured along the
/// centre line from the start line in the running direction and wrap at <see cref="LapLength"/>;
/// lateral offsets are positive to the right of the running direction. Every point lies on the ground (y = 0).
/// </summary>
public interface ITrackPath
{
    /// <summary>Length of one lap along the centre line, in units.</summary>
    float LapLength { get; }

    /// <summary>Width of the running surface between the rails, in units.</summary>
    float Width { get; }

    /// <summary>World position on the ground at a distance along the lap (any value; it wraps) and a lateral offset.</summary>
    Vector3 PointAt(float distance, float lateral = 0);

    /// <summary>Unit running direction at a distance along the lap.</summary>
    Vector3 ForwardAt(float distance);

    /// <summary>Unit vector to the right of the running direction (the direction of positive lateral offsets).</summary>
    Vector3 RightAt(float distance);

    /// <summary>Heading at a distance in degrees, as <see cref="MathUtil.Yaw"/> takes it: 0 along +Z, 90 along +X.</summary>
    float YawAt(float distance);

    /// <summary>Signed curvature (1 / turn radius) of the centre line: positive where it bends left, 0 on a straight.</summary>
    float CurvatureAt(float distance);

    /// <summary>The straights and curves in running order from the start line; together they cover [0, lap length).</summary>
    IReadOnlyList<TrackPiece> Pieces { get; }

    /// <summary>The nearest point of the centre line to a world position (height ignored), as distance and lateral offset.</summary>
    TrackPosition DistanceOf(Vector3 position);
}

/// <summary>Helpers every track path shares.</summary>
public static class TrackPaths
{
    /// <summary>A distance folded into [0, lap length).</summary>
    public static float Wrap(this ITrackPath path, float distance)
    {
        float lap = path.LapLength;
        float d = distance % lap;
        if (d < 0) d += lap;
        return d >= lap ? 0 : d;
    }

    /// <summary>The rotation of something facing the running direction at a distance.</summary>
    public static Quaternion RotationAt(this ITrackPath path, float distance) => MathUtil.Yaw(path.YawAt(distance));

    /// <summary>True when the position lies on the running surface, between the rails.</summary>
    public static bool IsOnTrack(this ITrackPath path, Vector3 position) =>
        MathF.Abs(path.DistanceOf(position).Lateral) <= path.Width * 0.5f;

    /// <summary>How far <paramref name="to"/> lies ahead of <paramref name="from"/> in the running direction, in [0, lap length).</summary>
    public static float Ahead(this ITrackPath path, float from, float to) => path.Wrap(to - from);

    /// <summary><paramref name="count"/> distances spaced evenly around the lap, the first at <paramref name="first"/>.</summary>
    public static float[] EvenDistances(this ITrackPath path, int count, float first = 0)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), "need at least one distance");
        var result = new float[count];
        float spacing = path.LapLength / count;
        for (int i = 0; i < count; i++) result[i] = path.Wrap(first + i * spacing);
        return result;
    }
}
