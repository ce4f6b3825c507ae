#pragma warning disable CS8981, IDE1006
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// An opponent horse. It stands on an idle clip until the race runs, then gallops, jumps when an
/// obstacle is near ahead, and turns toward its current waypoint while accelerating to its speed
/// limit. Its waypoint pointer is moved on by the waypoint markers (wp1 to wp7), not by itself.
/// </summary>
public sealed class automove : Behaviour
{
    /// <summary>How far ahead the horse looks for obstacles to jump.</summary>
    public const float LookAhead = 20f;

    public float accel = 0.8f;
    public float speedLimit;
    public float currentSpeed;
    public Transform? waypoint;
    public float rotationDamping = 25f;
    public List<Transform> waypoints = new();
    public int WPindexPointer;
    public readonly List<string> arr = new() { HorseClips.Idlle, HorseClips.Idle01, HorseClips.Idle02, HorseClips.Idle03 };

    private ClipAnimation? _anim;

    public ClipAnimation? Animation => _anim;

    protected override void OnCreated()
    {
        _anim = OpponentSteering.FindAnimation(Object);
        Log.Write(OpponentSteering.StandOnIdle(_anim, arr, Random));
        speedLimit = Random.Next(25, 30);
    }

    protected override void OnPhysicsStep()
    {
        if (StoreKeys.Start.Read(Store) != 1) return;
        OpponentSteering.Gallop(_anim);
        if (Engine.Physics.Raycast(Transform.Position, Transform.Forward, LookAhead, HorseTags.Obstacle, out _))
            _anim?.CrossFade(HorseClips.Jump, 0.2f);
        if (waypoints.Count == 0) return;
        // A marker may have moved the pointer past the end since the last frame's wrap.
        waypoint = waypoints[WPindexPointer >= 0 && WPindexPointer < waypoints.Count ? WPindexPointer : 0];
        var target = MathUtil.LookRotation(waypoint.Position - Transform.Position, Vector3.UnitY);
        Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, target, Time.DeltaTime * rotationDamping);
        OpponentSteering.Accelerate(Transform, ref currentSpeed, accel, speedLimit, Time.DeltaTime);
    }
}
