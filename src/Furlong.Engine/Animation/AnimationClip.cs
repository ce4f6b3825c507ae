using System.Numerics;

namespace Furlong.Engine;

/// <summary>How a clip behaves when its time passes its length.</summary>
public enum WrapMode
{
    /// <summary>Use the animation component's default wrap mode.</summary>
    Default,
    /// <summary>Start over from the beginning.</summary>
    Loop,
    /// <summary>Stop playing at the end; the pose returns to what the other clips give.</summary>
    Once,
    /// <summary>Keep playing and hold the last frame.</summary>
    HoldLastFrame,
}

/// <summary>The local offset and rotation of one named part of a rig.</summary>
public struct PartPose
{
    public Vector3 Position;
    public Quaternion Rotation;

    public PartPose(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }
}

/// <summary>
/// A named clip that animates a fixed list of parts by a pose function of time. The function writes
/// one pose per part, in the order of <see cref="Parts"/>, into the span it is given; it must not
/// allocate, since it runs every frame for every playing clip.
/// </summary>
public sealed class AnimationClip
{
    public delegate void PoseFunction(float time, Span<PartPose> poses);

    // Poses sampled over the whole clip, sample by sample and part by part; null when the clip samples its function.
    private readonly PartPose[]? _table;
    private readonly int _intervals;

    public AnimationClip(string name, float length, IReadOnlyList<string> parts, PoseFunction sample)
        : this(name, length, parts, sample, 0) { }

    /// <summary>
    /// A clip whose poses are worked out once, <paramref name="samplesPerSecond"/> times a second over
    /// its length, and blended between neighbouring samples when played; 0 samples the function every time.
    /// A clip of this kind may be shared by any number of rigs.
    /// </summary>
    public AnimationClip(string name, float length, IReadOnlyList<string> parts, PoseFunction sample, float samplesPerSecond)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), $"clip '{name}' needs a positive length");
        if (!(samplesPerSecond >= 0)) throw new ArgumentOutOfRangeException(nameof(samplesPerSecond), $"clip '{name}' needs a sample rate of 0 or more");
        Name = name;
        Length = length;
        Parts = parts;
        Sample = sample;
        if (samplesPerSecond > 0 && parts.Count > 0)
        {
            _intervals = Math.Max(1, (int)MathF.Ceiling(length * samplesPerSecond));
            int n = parts.Count;
            _table = new PartPose[(_intervals + 1) * n];
            for (int i = 0; i <= _intervals; i++)
                sample(length * i / _intervals, _table.AsSpan(i * n, n));
        }
    }

    public string Name { get; }

    /// <summary>Length in seconds at speed 1.</summary>
    public float Length { get; }

    /// <summary>Names of the child objects (found anywhere below the animated object) this clip moves.</summary>
    public IReadOnlyList<string> Parts { get; }

    public PoseFunction Sample { get; }

    /// <summary>True when the poses come from samples worked out up front.</summary>
    public bool IsTabulated => _table is not null;

    /// <summary>The pose at <paramref name="time"/> (0 to the length): from the table when there is one, else from the function.</summary>
    public void Evaluate(float time, Span<PartPose> poses)
    {
        if (_table is null) { Sample(time, poses); return; }
        int n = Parts.Count;
        float at = Math.Clamp(time / Length, 0f, 1f) * _intervals;
        int i = Math.Min((int)at, _intervals - 1);
        float f = at - i;
        var a = _table.AsSpan(i * n, n);
        var b = _table.AsSpan((i + 1) * n, n);
        for (int k = 0; k < n; k++)
        {
            ref readonly var pa = ref a[k];
            ref readonly var pb = ref b[k];
            // Neighbouring samples are close: a straight blend, renormalised, is all the accuracy needed.
            poses[k] = new PartPose(Vector3.Lerp(pa.Position, pb.Position, f), Quaternion.Lerp(pa.Rotation, pb.Rotation, f));
        }
    }
}
