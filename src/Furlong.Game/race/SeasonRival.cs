using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// A season rival riding by its style and stats: when to gallop and when to ease, when to push,
/// which lane to take and how to get round a slower horse, and its jumps. It runs by the same
/// stamina rules as the player's horse; its skill (the difficulty's) decides how well it judges
/// its stamina, and its jumping stat how often it hits a hurdle. It replaces the opponent's own
/// driving (disabled) but keeps its body, triggers and waypoint gates.
/// </summary>
public sealed class SeasonRival : Behaviour
{
    /// <summary>A horse ahead closer than this (along) and <see cref="BodyAcross"/> (across) is in the way.</summary>
    public const float BlockedWithin = 6f, BodyAcross = 1.8f;
    public const float LaneStep = 2.4f;

    public SeasonRace? race;
    public int index;
    public ITrackPath? path;
    public SeasonPace? pace;
    public RunningStyle style;
    /// <summary>0 (clumsy) to 1 (a jockey who judges the stamina well).</summary>
    public float skill = 0.5f;
    public float hitChance = 0.1f;
    /// <summary>Distances of the hurdles along the lap.</summary>
    public float[] hurdles = Array.Empty<float>();

    private ClipAnimation? _anim;
    private float _home, _lane, _judgement, _pushFrom;
    private int _jumpedFor = -1;

    /// <summary>Hurdles this rival hit.</summary>
    public int Hits { get; private set; }

    public float Lane => _lane;

    protected override void OnCreated()
    {
        _anim = OpponentSteering.FindAnimation(Object);
        if (Object.GetComponent<automove>() is { } driver) driver.enabled = false;
    }

    protected override void OnBeforeFirstFrame()
    {
        float half = (path?.Width ?? 24f) * 0.5f - 2f;
        float lean = style switch { RunningStyle.FrontRunner => -0.6f, RunningStyle.Stalker => -0.2f, _ => 0.35f };
        _home = Math.Clamp(lean * half + (float)(Random.NextDouble() * 2 - 1) * 2.5f, -half, half);
        _lane = path?.DistanceOf(Transform.Position).Lateral ?? 0;
        // A rider's misjudgement of the stamina left: small for a skilled one, and the seed's.
        _judgement = 1f + (float)(Random.NextDouble() * 2 - 1) * 0.25f * (1f - skill);
        float window = style switch { RunningStyle.Closer => 0.3f, RunningStyle.Stalker => 0.17f, _ => 0.1f };
        _pushFrom = 1f - window * (0.9f + 0.2f * (float)Random.NextDouble());
    }

    protected override void OnPhysicsStep()
    {
        if (race is null || path is null || pace is null || StoreKeys.Start.Read(Store) != 1) return;
        OpponentSteering.Gallop(_anim);
        float f = race.Progress(index);
        bool gallop = f >= 1f || WantsGallop(f);
        // A push that leaves too little to gallop home fades the horse before the line; a skilled rider sees it.
        if (f > _pushFrom && f < 1f && pace.CanPush && (pace.Stamina - SeasonPace.PushCost) * _judgement >= Need(f) * PushMargin) pace.TryPush();
        else if (style == RunningStyle.FrontRunner && f < 0.2f && pace.Stamina >= SeasonPace.Full - SeasonPace.PushCost) pace.TryPush();
        ChooseLane();
        float metres = pace.Step(gallop, Time.DeltaTime);
        Steer(metres);
        Jump();
    }

    /// <summary>
    /// The share of the stamina to the line a rider keeps back when it pushes. A closer saved its
    /// horse for the run home and a skilled one dares to spend nearly all of it there, where a clumsy
    /// one holds back; the others push only with a good reserve.
    /// </summary>
    private float PushMargin => style == RunningStyle.Closer ? 0.9f - 0.5f * skill : 0.6f + 0.4f * skill;

    /// <summary>Stamina it takes to gallop from progress f to the line.</summary>
    private float Need(float f) => (1f - f) * race!.raceMetres * SeasonPace.Full / pace!.TankMetres;

    private bool WantsGallop(float f)
    {
        float judged = pace!.Stamina * _judgement;
        float need = Need(f);
        // Easing with a full tank wins nothing back; every style gallops then.
        if (pace.Stamina >= SeasonPace.Full - 1f) return true;
        switch (style)
        {
            case RunningStyle.FrontRunner:
                // Out in front from the gate; only a skilled rider gives it a breather, and only after the first third.
                return f < 0.35f || judged >= need * 0.55f * skill;
            case RunningStyle.Stalker:
            {
                // Out of the wind behind the leader it keeps up cheaply; left behind it chases.
                if (pace.InSlipstream) return judged >= need * 0.5f;
                int leader = race!.Leader();
                float gap = race.Metres(leader) - race.Metres(index);
                if (gap > 7f) return judged >= need * (0.5f + 0.5f * skill);
                return judged >= need;
            }
            default:
                // Sits in behind the others, out of the wind, on a full tank until the last third,
                // then gallops with pushes to spend.
                if (f < 0.7f) return pace.InSlipstream && judged >= need * 0.5f;
                return judged >= need * (0.55f + 0.45f * skill);
        }
    }

    // Keeps to its lane, moves out round a slower horse in the way when there is room, else sits behind it.
    private void ChooseLane()
    {
        var r = race!;
        float half = path!.Width * 0.5f - 1.5f;
        pace!.SpeedCap = float.MaxValue;
        // A horse alongside in this lane: step away from it rather than lean on it.
        int beside = InWay(_lane, -HorseSeparation.BodyLength, HorseSeparation.BodyLength);
        if (beside >= 0)
        {
            float away = r.Lateral(beside) <= r.Lateral(index) ? 1f : -1f;
            float next = _lane + away * LaneStep * 0.5f;
            if (MathF.Abs(next) > half) next = _lane - away * LaneStep * 0.5f;
            if (MathF.Abs(next) <= half) _lane = next;
        }
        int ahead = InWay(_lane, 0.5f, BlockedWithin);
        if (ahead >= 0)
        {
            float theirs = r.paces[ahead]?.Speed ?? 0;
            if (theirs < pace.Target(true))
            {
                float inside = _lane - LaneStep, outside = _lane + LaneStep;
                if (inside > -half && InWay(inside, -3f, BlockedWithin) < 0) _lane = inside;
                else if (outside < half && InWay(outside, -3f, BlockedWithin) < 0) _lane = outside;
                else pace.SpeedCap = MathF.Max(theirs, pace.TopSpeed * SeasonPace.CanterShare);
            }
        }
        else if (MathF.Abs(_home - _lane) > 0.2f)
        {
            float toward = _lane + Math.Clamp(_home - _lane, -LaneStep, LaneStep);
            if (InWay(toward, -3f, 4f) < 0) _lane += Math.Clamp(_home - _lane, -0.05f, 0.05f);
        }
    }

    // The nearest horse between `from` and `within` metres ahead, within a body of `lane` across; -1 for none.
    private int InWay(float lane, float from, float within)
    {
        var r = race!;
        float me = r.Metres(index);
        int best = -1;
        float bestAhead = float.MaxValue;
        for (int j = 0; j < r.horses.Length; j++)
        {
            if (j == index || r.horses[j] is null) continue;
            float ahead = r.Metres(j) - me;
            if (ahead < from || ahead > within || MathF.Abs(r.Lateral(j) - lane) >= BodyAcross) continue;
            if (ahead < bestAhead) { bestAhead = ahead; best = j; }
        }
        return best;
    }

    private void Steer(float metres)
    {
        var at = path!.DistanceOf(Transform.Position);
        var aim = path.PointAt(at.Distance + 10f, _lane) - Transform.Position;
        aim.Y = 0;
        if (aim.LengthSquared() > 1e-4f)
        {
            var target = MathUtil.LookRotation(aim, Vector3.UnitY);
            Transform.Rotation = MathUtil.Nlerp(Transform.Rotation, target, Math.Min(1f, Time.DeltaTime * 8f));
        }
        Transform.Translate(new Vector3(0, 0, metres));
    }

    // Takes off from the mark every time; whether the hooves clip the bar is the jumping stat's chance.
    private void Jump()
    {
        if (hurdles.Length == 0) return;
        float at = path!.DistanceOf(Transform.Position).Distance;
        float lead = TakeOffMarks.LeadAt(pace!.Speed);
        for (int i = 0; i < hurdles.Length; i++)
        {
            float ahead = path.Ahead(at, hurdles[i]);
            if (i == _jumpedFor || ahead > lead || ahead > path.LapLength * 0.5f) continue;
            _jumpedFor = i;
            _anim?.CrossFade(HorseClips.Jump, 0.1f);
            if (Random.NextDouble() < hitChance)
            {
                Hits++;
                Invoke(nameof(StumbleNow), TakeOffMarks.MiddleOfClearance);
            }
        }
    }

    /// <summary>The hit lands as the horse reaches the bar.</summary>
    public void StumbleNow() => pace?.Stumble();
}
