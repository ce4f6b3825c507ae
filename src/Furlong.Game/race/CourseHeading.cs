using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// Keeps the player's horse facing a way it can go on. Against a rail it turns along the rail toward
/// the running direction: the contact pass only slides it, so a horse nose-first against the outer
/// rail stood there galloping on the spot. And steering never turns it more than a half turn away
/// from the course's direction unless the wrong-way warning already shows, so a steering key held on
/// a straight no longer spins the horse round and round before the player is told anything.
/// </summary>
public sealed class CourseHeading : Behaviour
{
    /// <summary>Degrees a physics step the rail turns a horse running into it: a nose-first horse is straight in a little over half a second.</summary>
    public const float RailTurnPerStep = 3f;

    /// <summary>The farthest steering turns the horse from the course's direction before the wrong-way warning shows.</summary>
    public const float MostTurnedAway = 180f;

    public move? horse;
    /// <summary>The horse's body, which the rails push back.</summary>
    public Collider? body;
    public ITrackPath? path;
    /// <summary>The map whose wrong-way warning frees the steering (a horse may turn round deliberately).</summary>
    public Minimap? map;

    private float _away;
    private bool _tracking;

    /// <summary>How far the horse is turned from the course's direction, in degrees, counted through full turns.</summary>
    public float TurnedAway => _away;

    protected override void OnPhysicsStep()
    {
        if (horse is null || horse.gameover || StoreKeys.Start.Read(Store) != 1)
        {
            _tracking = false;
            return;
        }
        TurnAlongRail();
        if (path is not null) LimitTurnAway(path);
    }

    private void TurnAlongRail()
    {
        var push = body?.LastPushOut ?? Vector3.Zero;
        push.Y = 0;
        if (push.LengthSquared() < 1e-10f) return;
        var fromRail = Vector3.Normalize(push);
        var forward = Flat(Transform.Forward);
        // Running along the rail or away from it already: nothing to straighten.
        if (Vector3.Dot(forward, fromRail) > -0.02f) return;
        var along = new Vector3(fromRail.Z, 0, -fromRail.X);
        var ahead = path is null ? forward : path.ForwardAt(path.DistanceOf(Transform.Position).Distance);
        if (Vector3.Dot(along, ahead) < 0) along = -along;
        float error = Wrap180(MathUtil.YawOf(along) - MathUtil.YawOf(forward));
        Transform.Rotate(new Vector3(0, Math.Clamp(error, -RailTurnPerStep, RailTurnPerStep), 0));
    }

    private void LimitTurnAway(ITrackPath course)
    {
        float courseYaw = course.YawAt(course.DistanceOf(Transform.Position).Distance);
        float now = Wrap180(MathUtil.YawOf(Flat(Transform.Forward)) - courseYaw);
        // Counted through full turns, so a horse that went past a half turn is not taken for one
        // nearly facing the right way again.
        _away = _tracking ? _away + Wrap180(now - _away) : now;
        _tracking = true;
        if (map is { Watch.Warning: true })
        {
            _away = now;
            return;
        }
        if (MathF.Abs(_away) <= MostTurnedAway) return;
        float back = _away - MathF.CopySign(MostTurnedAway, _away);
        Transform.Rotate(new Vector3(0, -back, 0));
        _away -= back;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float Wrap180(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees <= -180f) degrees += 360f;
        return degrees;
    }
}
