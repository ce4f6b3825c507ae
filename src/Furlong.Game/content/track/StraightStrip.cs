using System.Numerics;

namespace Furlong.Game.Content;

/// <summary>
/// A straight strip along +Z from z = <paramref name="startZ"/> on the line x = 0, for practice and
/// test scenes: distance is z from the start, the lateral offset is x. It does not wrap within its length.
/// </summary>
public sealed class StraightStrip(float length, float width, float startZ = 0f) : ITrackPath
{
    public float LapLength => length;
    public float Width => width;
    public Vector3 PointAt(float distance, float lateral = 0) => new(lateral, 0, startZ + distance);
    public Vector3 ForwardAt(float distance) => Vector3.UnitZ;
    public Vector3 RightAt(float distance) => Vector3.UnitX;
    public float YawAt(float distance) => 0;
    public float CurvatureAt(float distance) => 0;
    public IReadOnlyList<TrackPiece> Pieces { get; } = new[] { new TrackPiece(0, length, 0) };
    public TrackPosition DistanceOf(Vector3 position) => new(position.Z - startZ, position.X);
}
