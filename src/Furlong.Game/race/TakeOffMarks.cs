using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// A mark on the ground before each hurdle showing where to press jump: a jump that starts with the
/// horse's middle on the mark clears the hurdle at the speed the horse is going now. The jump itself
/// keeps its length; only the place to take off moves, further out the faster the horse runs.
/// </summary>
public sealed class TakeOffMarks : Behaviour
{
    /// <summary>Below this speed (units a second) the marks are put away: a horse walking up to a hurdle has no take-off to find.</summary>
    public const float ShownFromSpeed = 8f;

    /// <summary>Seconds into the jump at the middle of the time the body is high enough over a hurdle.</summary>
    public static readonly float MiddleOfClearance = ClearanceMiddle();

    public Transform? horse;
    public ITrackPath? path;
    public float[] hurdles = Array.Empty<float>();
    public SceneObject[] marks = Array.Empty<SceneObject>();

    private Vector3 _last;
    private bool _hasLast;
    private float _speed;

    /// <summary>The horse's speed as the marks see it, smoothed over a few steps, in units a second.</summary>
    public float Speed => _speed;

    /// <summary>How far before a hurdle (along the track, from the horse's middle) a jump clears it at a speed.</summary>
    public static float LeadAt(float unitsPerSecond) => unitsPerSecond * MiddleOfClearance;

    protected override void OnPhysicsStep()
    {
        if (horse is null) return;
        var p = horse.Position;
        if (_hasLast)
        {
            float stepSpeed = Vector3.Distance(p, _last) / Time.DeltaTime;
            _speed += (stepSpeed - _speed) * 0.3f;
        }
        _last = p;
        _hasLast = true;
    }

    protected override void OnFrame()
    {
        if (path is null) return;
        bool show = _speed >= ShownFromSpeed && StoreKeys.Start.Read(Store) == 1;
        float lead = LeadAt(_speed);
        for (int i = 0; i < marks.Length && i < hurdles.Length; i++)
        {
            var mark = marks[i];
            if (mark is null) continue;
            if (mark.ActiveSelf != show) mark.SetActive(show);
            if (!show) continue;
            float d = path.Wrap(hurdles[i] - lead);
            mark.Transform.Position = path.PointAt(d);
            mark.Transform.Rotation = path.RotationAt(d);
        }
    }

    // The body clears the hurdle's top bar while the jump lifts it above the bar less the body's own
    // ground clearance; that time is symmetric about the jump's highest point, so its middle is the
    // peak whatever the hurdle's height.
    private static float ClearanceMiddle()
    {
        float best = 0, bestLift = float.NegativeInfinity;
        for (float t = 0; t <= HorseClips.JumpLength; t += 0.005f)
        {
            float lift = HorseClips.JumpLift(t);
            if (lift > bestLift) { bestLift = lift; best = t; }
        }
        return best;
    }
}
