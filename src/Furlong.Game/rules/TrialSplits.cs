using System.Globalization;

namespace Furlong.Game.Rules;

/// <summary>
/// The split points of a trial: fixed fractions of the run from the gate to the finish line. Fed the
/// horse's progress along the run and the trial time, it notes the time at each split in order. A
/// progress that jumps (a horse turned round at the gate shows up at the far end of the loop) passes
/// nothing, so only running the course forwards reaches a split.
/// </summary>
public sealed class TrialSplits
{
    public static readonly float[] Fractions = [0.25f, 0.5f, 0.75f];

    /// <summary>A step of progress longer than this is a jump along the loop, not running.</summary>
    public const float LongestStep = 20f;

    private readonly float[] _points;
    private readonly float[] _times;
    private readonly float[]? _best;
    private float _last;

    public TrialSplits(float runLength, float[]? best)
    {
        _points = new float[Fractions.Length];
        for (int i = 0; i < _points.Length; i++) _points[i] = runLength * Fractions[i];
        _times = new float[Fractions.Length];
        _best = best is { Length: > 0 } ? best : null;
    }

    public int Passed { get; private set; }

    public float[] Times => _times[..Passed];

    /// <summary>Progress (0 at the gate) at this trial time; the index of the split passed now, or -1.</summary>
    public int Observe(float progress, float time)
    {
        float step = progress - _last;
        _last = progress;
        if (Passed >= _points.Length || step <= 0 || step > LongestStep) return -1;
        if (progress < _points[Passed]) return -1;
        _times[Passed] = time;
        return Passed++;
    }

    /// <summary>The split's time against the best run's (negative: faster), or null without a best.</summary>
    public float? Against(int split) => _best is not null && split < _best.Length && split < Passed ? _times[split] - _best[split] : null;

    /// <summary>"−0.4 s" or "+1.2 s", to a tenth.</summary>
    public static string DeltaText(float delta)
    {
        float tenths = MathF.Round(delta * 10f) / 10f;
        var digits = MathF.Abs(tenths).ToString("0.0", CultureInfo.InvariantCulture);
        return (tenths < 0 ? "\u2212" : "+") + digits + " s";
    }
}
