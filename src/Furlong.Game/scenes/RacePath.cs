using System.Numerics;

namespace Furlong.Game.Scenes;

/// <summary>
/// The line a race runs along, measured from the start line: a point at a distance along the lap and
/// a sideways offset (positive to the right), and the heading there. Markers, grids and waypoints are
/// laid out along it.
/// </summary>
public interface IRacePath
{
    /// <summary>Length of one lap in world units; a straight strip has no lap and reports its length.</summary>
    float LapLength { get; }

    /// <summary>Width of the running surface between the rails.</summary>
    float Width { get; }

    Vector3 PointAt(float distance, float lateral);

    /// <summary>Heading in degrees at a distance: 0 along +Z, 90 along +X.</summary>
    float YawAt(float distance);
}

/// <summary>A straight strip from the origin along +Z, for practice and test scenes.</summary>
public sealed class StraightPath(float length, float width) : IRacePath
{
    public float LapLength => length;
    public float Width => width;
    public Vector3 PointAt(float distance, float lateral) => new(lateral, 0, distance);
    public float YawAt(float distance) => 0;
}
