using System.Numerics;

namespace Furlong.Game.Content;

/// <summary>A course laid along one closed <see cref="LoopPath"/>: its geometry is the loop's own.</summary>
public abstract class LoopTrack : ITrackPath
{
    private protected LoopTrack(LoopPath path) => Path = path;

    /// <summary>The underlying centre line.</summary>
    public LoopPath Path { get; }

    public float LapLength => Path.LapLength;
    public float Width => Path.Width;
    public Vector3 PointAt(float distance, float lateral = 0) => Path.PointAt(distance, lateral);
    public Vector3 ForwardAt(float distance) => Path.ForwardAt(distance);
    public Vector3 RightAt(float distance) => Path.RightAt(distance);
    public float YawAt(float distance) => Path.YawAt(distance);
    public float CurvatureAt(float distance) => Path.CurvatureAt(distance);
    public IReadOnlyList<TrackPiece> Pieces => Path.Pieces;
    public TrackPosition DistanceOf(Vector3 position) => Path.DistanceOf(position);
}
