using System.Numerics;
using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>How a race camera rig frames the player's horse.</summary>
public enum RaceCameraView
{
    /// <summary>Close behind and above the horse.</summary>
    Chase,
    /// <summary>From the rider's head, looking ahead.</summary>
    Rider,
    /// <summary>High and far behind: the field ahead.</summary>
    HighChase,
    /// <summary>Beside the track, keeping level with the horse.</summary>
    Side,
    /// <summary>From a fixed place in the stands, turning to follow the horse.</summary>
    Broadcast,
}

/// <summary>Moves a camera rig every frame to frame the horse it follows in its view's way.</summary>
public sealed class RaceCamera : Behaviour
{
    public Transform? target;
    public RaceCameraView view;
    /// <summary>The fixed place of the broadcast view.</summary>
    public Vector3 standPosition;
    /// <summary>How quickly the rig catches up, per second; 0 snaps.</summary>
    public float follow = 6f;

    /// <summary>How much of the scene across the broadcast view keeps in frame around the horse, in distance units.</summary>
    public float broadcastFraming = 14f;

    private bool _placed;
    private Camera? _camera;

    protected override void OnCreated() => _camera = Object.GetComponent<Camera>();

    protected override void OnEnabled() => _placed = false;

    protected override void OnFrame()
    {
        if (target is null) return;
        var forward = target.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        var p = target.Position;
        (Vector3 eye, Vector3 look) = view switch
        {
            RaceCameraView.Rider => (p + new Vector3(0, 2.75f, 0) + forward * 0.9f, p + new Vector3(0, 2.2f, 0) + forward * 12f),
            RaceCameraView.HighChase => (p - forward * 16f + new Vector3(0, 11f, 0), p + forward * 10f),
            RaceCameraView.Side => (p + right * 16f + forward * 4f + new Vector3(0, 3.5f, 0), p + forward * 4f + new Vector3(0, 1f, 0)),
            RaceCameraView.Broadcast => (standPosition, p + new Vector3(0, 1f, 0)),
            _ => (p - forward * 7.5f + new Vector3(0, 3.6f, 0), p + forward * 4f + new Vector3(0, 1.4f, 0)),
        };
        float k = !_placed || follow <= 0 || view == RaceCameraView.Rider ? 1f : 1f - MathF.Exp(-follow * Time.DeltaTime);
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, eye, k);
        Transform.LookAt(look);
        // The broadcast camera zooms like a television camera: the horse keeps its size in the
        // picture whether it passes the stands or runs down the far side.
        if (view == RaceCameraView.Broadcast && _camera is not null)
        {
            float distance = MathF.Max(Vector3.Distance(Transform.Position, look), 1f);
            _camera.FieldOfView = Math.Clamp(2f * MathF.Atan(broadcastFraming * 0.5f / distance) * (180f / MathF.PI), MinBroadcastFov, MaxBroadcastFov);
        }
    }

    /// <summary>The broadcast view's field of view, in degrees, from the far side of the course to the rail below the stands.</summary>
    public const float MinBroadcastFov = 5f, MaxBroadcastFov = 45f;
}

/// <summary>Keeps its object hovering over the horse it follows (the marker of the wide views).</summary>
public sealed class HoverOver : Behaviour
{
    public Transform? target;
    public float height = 4.2f;

    protected override void OnFrame()
    {
        if (target is null) return;
        Transform.Position = target.Position + new Vector3(0, height, 0);
        Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
    }
}
