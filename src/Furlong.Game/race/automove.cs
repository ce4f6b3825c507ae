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
        if (Engine.Physics.Raycast(Transform.Position, Transform.Forward, LookAhead, out var hit) && hit.Object.Tag == HorseTags.Obstacle)
            _anim?.CrossFade(HorseClips.Jump, 0.2f);
        if (waypoints.Count == 0) return;
        // A marker may have moved the pointer past the end since the last frame's wrap.
        waypoint = waypoints[WPindexPointer >= 0 && WPindexPointer < waypoints.Count ? WPindexPointer : 0];
        var target = MathUtil.LookRotation(waypoint.Position - Transform.Position, Vector3.UnitY);
        Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, target, Time.DeltaTime * rotationDamping);
        OpponentSteering.Accelerate(Transform, ref currentSpeed, accel, speedLimit, Time.DeltaTime);
    }
}

/// <summary>What the two opponent controllers share: clip set-up, the gallop and the acceleration step.</summary>
internal static class OpponentSteering
{
    public static ClipAnimation? FindAnimation(SceneObject horse) =>
        horse.GetComponent<ClipAnimation>() ?? horse.GetComponentInChildren<ClipAnimation>(includeInactive: true);

    /// <summary>Plays one of the idle clips, picked at random, at half speed until the race runs; returns its name.</summary>
    public static string StandOnIdle(ClipAnimation? anim, List<string> idles, Random random)
    {
        string idle = idles[random.Next(0, idles.Count)];
        if (anim?[idle] is { } state) state.Speed = 0.5f;
        anim?.Play(idle);
        PrepareClips(anim);
        return idle;
    }

    private static void PrepareClips(ClipAnimation? anim)
    {
        if (anim is null) return;
        anim.DefaultWrapMode = WrapMode.Loop;
        if (anim[HorseClips.Jump] is { } jump) { jump.WrapMode = WrapMode.Once; jump.Layer = 1; }
    }

    public static void Gallop(ClipAnimation? anim)
    {
        if (anim is null) return;
        if (anim[HorseClips.Gallop] is { } gallop) gallop.Speed = 2f;
        anim.CrossFade(HorseClips.Gallop, 0.2f);
    }

    /// <summary>
    /// Speeds up by accel² and moves on; the limit is applied after the move, so a horse at its
    /// limit covers (limit + accel²) per second.
    /// </summary>
    public static void Accelerate(Transform t, ref float currentSpeed, float accel, float speedLimit, float stepTime)
    {
        currentSpeed += accel * accel;
        t.Translate(new Vector3(0, 0, stepTime * currentSpeed));
        if (currentSpeed >= speedLimit) currentSpeed = speedLimit;
    }
}
