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
    /// <summary>
    /// Other horses the chase views keep clear of. The chase camera trails the horse by several
    /// lengths, so every horse the player overtakes would otherwise pass right under the lens and
    /// fill the picture with its rump; near one, the camera rises over it instead.
    /// </summary>
    public Transform[] clearOf = Array.Empty<Transform>();

    /// <summary>Within this horizontal distance of another horse the chase eye starts to rise.</summary>
    public const float ClearRadius = 5f;
    /// <summary>Within this horizontal distance of another horse the chase eye is fully over it.</summary>
    public const float FullClearWithin = 2.5f;
    /// <summary>How high above another horse's hooves the chase eye passes right over it (a rider's cap is about 3.3 up).</summary>
    public const float ClearHeight = 5.6f;

    /// <summary>How much of the scene across the broadcast view keeps in frame around the horse, in distance units.</summary>
    public float broadcastFraming = 14f;

    /// <summary>
    /// What may stand between the camera and the horse (trees, posts, stands). The eye never stays
    /// behind one of them: it comes forward along its line to the horse, in front of what would
    /// hide it, and eases back out once the way is clear.
    /// </summary>
    public SightBlockers? blockers;

    /// <summary>The point of the horse the camera keeps in sight: the middle of its body, above its hooves.</summary>
    public const float SightHeight = 1.4f;
    /// <summary>How far in front of a blocker the eye comes to rest.</summary>
    public const float BlockerMargin = 1.2f;
    /// <summary>The nearest the eye comes to the horse when a blocker stands right beside it.</summary>
    public const float NearestReach = 2.5f;
    /// <summary>How quickly, per second, the eye eases back out to its place once the way is clear.</summary>
    public const float ReachBack = 1.5f;

    private bool _placed;
    private Camera? _camera;
    // How far from the horse the eye may stand along its line before a blocker hides the horse.
    private float _reach = float.MaxValue;

    protected override void OnCreated() => _camera = Object.GetComponent<Camera>();

    // A replay held still may switch views: the new rig snaps to its horse (no time passes to follow in).
    public override bool KeepsRunningWhenHeld => true;

    protected override void OnEnabled()
    {
        _placed = false;
        _reach = float.MaxValue;
    }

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
        if (view is RaceCameraView.Chase or RaceCameraView.HighChase) eye.Y = MathF.Max(eye.Y, ClearedHeight(eye));
        float k = !_placed || follow <= 0 || view == RaceCameraView.Rider ? 1f : 1f - MathF.Exp(-follow * Time.DeltaTime);
        _placed = true;
        // The shake rides on top of the follow: last frame's offset is taken back first, so the
        // follow's smoothing never sees it.
        Transform.Position -= _shakeOffset;
        _shakeOffset = Vector3.Zero;
        Transform.Position = KeepInSight(p + new Vector3(0, SightHeight, 0), Vector3.Lerp(Transform.Position, eye, k));
        Transform.LookAt(look);
        ApplyShake();
        // The broadcast camera zooms like a television camera: the horse keeps its size in the
        // picture whether it passes the stands or runs down the far side.
        if (view == RaceCameraView.Broadcast && _camera is not null)
        {
            float distance = MathF.Max(Vector3.Distance(Transform.Position, look), 1f);
            _camera.FieldOfView = Math.Clamp(2f * MathF.Atan(broadcastFraming * 0.5f / distance) * (180f / MathF.PI), MinBroadcastFov, MaxBroadcastFov);
        }
    }

    // The eye on its line to the horse, no farther out than the nearest blocker allows: it comes in
    // at once when something steps between, and eases back out when the way is clear again.
    private Vector3 KeepInSight(Vector3 sight, Vector3 eye)
    {
        if (blockers is null || view == RaceCameraView.Rider) return eye;
        var away = eye - sight;
        float full = away.Length();
        if (full < 1e-3f) return eye;
        float allowed = blockers.FirstHit(sight, eye, out float f) ? MathF.Max(NearestReach, f * full - BlockerMargin) : full;
        if (allowed < _reach) _reach = allowed;
        else _reach = MathF.Min(allowed, _reach + (full - _reach) * (1f - MathF.Exp(-ReachBack * Time.DeltaTime)) + 0.5f * Time.DeltaTime);
        return _reach >= full ? eye : sight + away * (_reach / full);
    }

    private float _shakeLeft, _shakeLength;
    private Vector3 _shakeOffset;

    /// <summary>Longest a hit's shake lasts, in seconds.</summary>
    public const float ShakeSeconds = 0.35f;

    /// <summary>Shakes the view for a moment, strongest at once and dying away: the jolt of a hit.</summary>
    public void Shake(float seconds = ShakeSeconds)
    {
        _shakeLeft = _shakeLength = seconds;
    }

    /// <summary>True while a shake is running.</summary>
    public bool Shaking => _shakeLeft > 0;

    private void ApplyShake()
    {
        if (_shakeLeft <= 0) return;
        _shakeLeft -= Time.DeltaTime;
        float strength = 0.35f * MathF.Max(0, _shakeLeft) / _shakeLength;
        float t = Time.Time * 47f;
        _shakeOffset = new Vector3(MathF.Sin(t) * strength, MathF.Sin(t * 1.3f + 1f) * strength * 0.7f, 0);
        Transform.Position += _shakeOffset;
    }

    // The eye height that passes over every nearby horse: the full clearance within the inner
    // radius, easing to none at the clear radius, so the camera lifts smoothly as it closes in.
    private float ClearedHeight(Vector3 eye)
    {
        float lift = 0;
        foreach (var other in clearOf)
        {
            if (other is null || !other.Object.ActiveInHierarchy) continue;
            var o = other.Position;
            float dx = o.X - eye.X, dz = o.Z - eye.Z;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d >= ClearRadius) continue;
            float ramp = Math.Clamp((ClearRadius - d) / (ClearRadius - FullClearWithin), 0f, 1f);
            lift = MathF.Max(lift, MathF.Max(0f, o.Y + ClearHeight - eye.Y) * ramp);
        }
        return eye.Y + lift;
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
