#pragma warning disable CS8981, IDE1006
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;

namespace Furlong.Game.Race;

/// <summary>
/// A free-roaming horse (practice field): runs from its first physics step whether or not a race is
/// under way, moves on to its next waypoint whenever something stands close ahead (at most once per
/// <see cref="x"/> seconds), and turns smoothly toward its waypoint.
/// </summary>
public sealed class automove1 : Behaviour
{
    /// <summary>How far ahead the horse looks.</summary>
    public const float LookAhead = 18f;

    public float newtime;
    public float x = 0.8f;
    public float accel = 0.8f;
    public float speedLimit;
    public float currentSpeed;
    public Transform? waypoint;
    public float rotationDamping = 25f;
    public bool smoothRotation = true;
    public List<Transform> waypoints = new();
    public int WPindexPointer;
    public readonly List<string> arr = new() { HorseClips.LongIdle, HorseClips.Idlle, HorseClips.Idle01, HorseClips.Idle02 };

    private ClipAnimation? _anim;

    public ClipAnimation? Animation => _anim;

    protected override void OnCreated()
    {
        _anim = OpponentSteering.FindAnimation(Object);
        OpponentSteering.StandOnIdle(_anim, arr, Random);
        speedLimit = Random.Next(20, 30);
    }

    protected override void OnPhysicsStep()
    {
        OpponentSteering.Gallop(_anim);
        if (Engine.Physics.Raycast(Transform.Position, Transform.Forward, LookAhead, out var hit))
        {
            if (hit.Object.Tag == HorseTags.Obstacle) _anim?.CrossFade(HorseClips.Jump, 0.2f);
            if (Time.Time > newtime)
            {
                newtime = Time.Time + x;
                WPindexPointer++;
            }
            if (WPindexPointer >= waypoints.Count) WPindexPointer = 0;
        }
        if (waypoints.Count == 0) return;
        waypoint = waypoints[WPindexPointer >= 0 && WPindexPointer < waypoints.Count ? WPindexPointer : 0];
        if (smoothRotation && !waypoint.Object.IsDestroyed)
        {
            var target = MathUtil.LookRotation(waypoint.Position - Transform.Position, Vector3.UnitY);
            Transform.Rotation = MathUtil.Slerp(Transform.Rotation, target, Time.DeltaTime * rotationDamping);
        }
        OpponentSteering.Accelerate(Transform, ref currentSpeed, accel, speedLimit, Time.DeltaTime);
    }
}
