using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>How a season race ended: the horses best first (0 the player's), their times and the player's hits.</summary>
public sealed record SeasonRaceResult(int[] Order, float[] Times, int Hits)
{
    /// <summary>The player's place, 1 to 8.</summary>
    public int PlayerPlace => Array.IndexOf(Order, 0) + 1;

    /// <summary>Seconds the player finished behind the winner (negative: ahead of the second when winning).</summary>
    public float Margin => PlayerPlace == 1 ? Times[0] - Times[Order[1]] : Times[0] - Times[Order[0]];
}

/// <summary>
/// Watches a season race's field: the ground each horse covered since the start line, its place
/// across the track, who runs in whose slipstream, and who finished when. Horse 0 is the player's,
/// 1 to 7 the rivals, as in the standings. When the player's race is over it tells the order once.
/// </summary>
public sealed class SeasonRace : Behaviour
{
    /// <summary>Ahead of a horse by this much (metres along the course) and this close across, another keeps the wind off it.</summary>
    public const float SlipstreamFrom = 2.5f, SlipstreamTo = 9f, SlipstreamAcross = 1.6f;

    public ITrackPath? path;
    public float startDistance;
    public float raceMetres = 1000f;
    public Transform?[] horses = new Transform?[rank.HorseCount];
    public SeasonPace?[] paces = new SeasonPace?[rank.HorseCount];
    public move? player;

    private readonly float[] _run = new float[rank.HorseCount];
    private readonly float[] _lastAt = new float[rank.HorseCount];
    private readonly float[] _lateral = new float[rank.HorseCount];
    private readonly float[] _finish = new float[rank.HorseCount];
    private readonly bool[] _seen = new bool[rank.HorseCount];
    private float _startTime = -1;
    private bool _reported;

    /// <summary>Raised once, when the player's race is over.</summary>
    public event Action<SeasonRaceResult>? Finished;

    public SeasonRaceResult? Result { get; private set; }

    /// <summary>Metres horse k has covered past the start line (negative on the grid behind it).</summary>
    public float Metres(int k) => _run[k];

    /// <summary>Horse k's offset from the centre line, positive to the right.</summary>
    public float Lateral(int k) => _lateral[k];

    /// <summary>The share of the race horse k has run, 0 to 1.</summary>
    public float Progress(int k) => Math.Clamp(_run[k] / raceMetres, 0f, 1f);

    /// <summary>Seconds since the go.</summary>
    public float Elapsed => _startTime < 0 ? 0 : Time.Time - _startTime;

    public bool Started => _startTime >= 0;

    /// <summary>The horse furthest ahead, and whether horse k is it.</summary>
    public int Leader()
    {
        int best = 0;
        for (int k = 1; k < rank.HorseCount; k++)
            if (horses[k] is not null && _run[k] > _run[best]) best = k;
        return best;
    }

    protected override void OnBeforeFirstFrame()
    {
        for (int k = 0; k < rank.HorseCount; k++) Follow(k);
    }

    protected override void OnPhysicsStep()
    {
        if (StoreKeys.Start.Read(Store) != 1) return;
        if (_startTime < 0) _startTime = Time.Time;
        for (int k = 0; k < rank.HorseCount; k++)
        {
            float before = _run[k];
            Follow(k);
            if (_finish[k] == 0 && _run[k] >= raceMetres && horses[k] is not null)
            {
                // Between the two readings, in proportion, so horses a step apart are told apart.
                float step = _run[k] - before;
                float over = step > 0 ? (_run[k] - raceMetres) / step : 0;
                _finish[k] = MathF.Max(0.001f, Elapsed - over * Time.DeltaTime);
            }
        }
        for (int k = 0; k < rank.HorseCount; k++)
            if (paces[k] is { } pace) pace.InSlipstream = Sheltered(k);
    }

    // Every frame, as the race stands still once the results show.
    protected override void OnFrame()
    {
        if (!_reported && _startTime >= 0 && player is { gameover: true }) Report();
    }

    /// <summary>Whether another horse runs just ahead of horse k, close enough across to keep the wind off.</summary>
    public bool Sheltered(int k)
    {
        for (int j = 0; j < rank.HorseCount; j++)
        {
            if (j == k || horses[j] is null) continue;
            float ahead = _run[j] - _run[k];
            if (ahead > SlipstreamFrom && ahead < SlipstreamTo && MathF.Abs(_lateral[j] - _lateral[k]) < SlipstreamAcross) return true;
        }
        return false;
    }

    private void Follow(int k)
    {
        var horse = horses[k];
        if (path is null || horse is null) return;
        var at = path.DistanceOf(horse.Position);
        _lateral[k] = at.Lateral;
        if (_seen[k])
        {
            float step = LoopStep.Between(path, _lastAt[k], at.Distance);
            if (MathF.Abs(step) < 20f) _run[k] += step;
        }
        else _run[k] = LoopStep.Between(path, startDistance, at.Distance);
        _seen[k] = true;
        _lastAt[k] = at.Distance;
    }

    private void Report()
    {
        _reported = true;
        var times = new float[rank.HorseCount];
        bool knocked = player!.h >= 5;
        for (int k = 0; k < rank.HorseCount; k++)
        {
            if (_finish[k] > 0) { times[k] = _finish[k]; continue; }
            // Not home yet: where it would finish at its present pace.
            float speed = MathF.Max(5f, paces[k]?.Speed ?? 5f);
            times[k] = Elapsed + MathF.Max(0, raceMetres - _run[k]) / speed;
        }
        if (knocked) times[0] = float.MaxValue;
        var order = Enumerable.Range(0, rank.HorseCount).Where(k => horses[k] is not null).OrderBy(k => times[k]).ThenBy(k => k).ToArray();
        Result = new SeasonRaceResult(order, times, player.h);
        Finished?.Invoke(Result);
    }
}
