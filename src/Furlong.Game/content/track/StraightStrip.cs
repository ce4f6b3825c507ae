using System.Numerics;

namespace Furlong.Game.Content;

/// <summary>
/// A straight strip from the origin along +Z, for practice and test scenes: distance is z, the
/// lateral offset is x. It does not wrap within its length.
/// </summary>
public sealed class StraightStrip(float length, float width) : ITrackPath
{
    public float LapLength => length;
    public float Width => width;
    public Vector3 PointAt(float distance, float lateral = 0) => new(lateral, 0, distance);
    public Vector3 ForwardAt(float distance) => Vector3.UnitZ;
    public Vector3 RightAt(float distance) => Vector3.UnitX;
    public float YawAt(float distance) => 0;
    public float CurvatureAt(float distance) => 0;
    public IReadOnlyList<TrackPiece> Pieces { get; } = new[] { new TrackPiece(0, length, 0) };
    public TrackPosition DistanceOf(Vector3 position) => new(position.Z, position.X);
}
