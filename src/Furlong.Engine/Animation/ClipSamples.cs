namespace Furlong.Engine;

/// <summary>
/// The poses of the clips last evaluated this frame, kept so rigs playing the same clip at the same time
/// (a field of horses that took up the gallop on the same frame) copy them instead of working them out
/// again. Only clips read from their tables are kept: their poses depend on the time alone, and the copy
/// is the very poses the clip gives, so sharing changes no pose by a bit. One engine's
/// clock advances its rigs one after the other on one thread; the clips themselves may be shared by
/// engines on other threads, so this lives beside the engine, not on the clip.
/// </summary>
internal sealed class ClipSamples
{
    private const int Kept = 4;

    private readonly AnimationClip?[] _clips = new AnimationClip?[Kept];
    private readonly float[] _times = new float[Kept];
    private PartPose[][] _poses = new PartPose[Kept][];
    private int _next;

    public ClipSamples()
    {
        for (int i = 0; i < Kept; i++) _poses[i] = new PartPose[16];
    }

    /// <summary>The clip's poses at <paramref name="time"/>, as <see cref="AnimationClip.Evaluate"/> gives them.</summary>
    public void Evaluate(AnimationClip clip, float time, Span<PartPose> poses)
    {
        if (!clip.IsTabulated) { clip.Evaluate(time, poses); return; }
        int n = poses.Length;
        for (int i = 0; i < Kept; i++)
        {
            // Compared by bits: the same float gives the same poses; -0 and 0 or two NaNs need not.
            if (!ReferenceEquals(_clips[i], clip) || BitConverter.SingleToInt32Bits(_times[i]) != BitConverter.SingleToInt32Bits(time)) continue;
            _poses[i].AsSpan(0, n).CopyTo(poses);
            return;
        }
        clip.Evaluate(time, poses);
        int slot = _next;
        _next = (_next + 1) % Kept;
        if (_poses[slot].Length < n) _poses[slot] = new PartPose[n];
        poses.CopyTo(_poses[slot]);
        _clips[slot] = clip;
        _times[slot] = time;
    }
}
