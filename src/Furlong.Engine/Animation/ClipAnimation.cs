using System.Numerics;

namespace Furlong.Engine;

/// <summary>The playing state of one clip on one animation component.</summary>
public sealed class ClipState
{
    internal ClipState(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    /// <summary>Playing-speed factor.</summary>
    public float Speed { get; set; } = 1f;
    public WrapMode WrapMode { get; set; } = WrapMode.Default;
    public int Layer { get; set; }
    /// <summary>Seconds into the clip (grows past the length for looping clips).</summary>
    public float Time { get; set; }
    public float Weight { get; set; }
    public bool Enabled { get; internal set; }
    public float Length => Clip.Length;

    internal float TargetWeight;
    internal float FadeRate; // weight per second; 0 = jump straight to target
    internal int[] PartSlots = Array.Empty<int>();
    internal bool SlotsDistinct; // no part named twice: the clip alone at full weight gives its poses as they are
}

/// <summary>
/// Named clips played by layer: a higher layer's weight covers the lower ones. Play stops the other
/// clips of the clip's layer; a cross-fade blends them out over the given time. The blended pose is
/// written to the named parts' local transforms every frame, so renderers and the colliders on those
/// parts follow it.
/// </summary>
public sealed class ClipAnimation : Component
{
    private readonly List<ClipState> _states = new();
    private readonly Dictionary<string, ClipState> _byName = new(StringComparer.Ordinal);
    private readonly List<Transform> _parts = new();
    private readonly List<PartPose> _rest = new();
    private PartPose[] _scratch = new PartPose[16];
    private Vector3[] _accPos = Array.Empty<Vector3>();
    private Quaternion[] _accRot = Array.Empty<Quaternion>();
    private float[] _accWeight = Array.Empty<float>();
    private int[] _layerOrder = Array.Empty<int>();

    /// <summary>Wrap mode used by clips whose own mode is <see cref="WrapMode.Default"/>.</summary>
    public WrapMode DefaultWrapMode { get; set; } = WrapMode.Once;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public string? DefaultClip { get; set; }

    public IReadOnlyList<ClipState> States => _states;

    public ClipState? this[string name] => _byName.GetValueOrDefault(name);

    public void AddClip(AnimationClip clip)
    {
        var state = new ClipState(clip);
        var slots = new int[clip.Parts.Count];
        for (int i = 0; i < slots.Length; i++) slots[i] = SlotOf(clip.Parts[i]);
        state.PartSlots = slots;
        state.SlotsDistinct = slots.Length == slots.Distinct().Count();
        if (_byName.TryGetValue(clip.Name, out var old)) _states.Remove(old);
        _states.Add(state);
        _byName[clip.Name] = state;
        if (clip.Parts.Count > _scratch.Length) _scratch = new PartPose[clip.Parts.Count];
        // Sized here: the first blend may come long after the start (a horse's first jump).
        if (_layerOrder.Length < _states.Count) _layerOrder = new int[_states.Count];
        DefaultClip ??= clip.Name;
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play() => DefaultClip is not null && Play(DefaultClip);

    /// <summary>Plays a clip at full weight from its current time, stopping the other clips of its layer. False when there is no such clip.</summary>
    public bool Play(string name)
    {
        if (!_byName.TryGetValue(name, out var state)) return false;
        foreach (var s in _states)
            if (s != state && s.Layer == state.Layer) StopState(s);
        if (!state.Enabled) state.Time = 0;
        state.Enabled = true;
        state.Weight = state.TargetWeight = 1;
        state.FadeRate = 0;
        return true;
    }

    /// <summary>Fades a clip in over <paramref name="fadeLength"/> seconds and the other clips of its layer out.</summary>
    public void CrossFade(string name, float fadeLength = 0.3f)
    {
        if (!_byName.TryGetValue(name, out var state)) return;
        float rate = fadeLength > 0 ? 1f / fadeLength : 0;
        foreach (var s in _states)
        {
            if (s == state || s.Layer != state.Layer || !s.Enabled) continue;
            s.TargetWeight = 0;
            s.FadeRate = rate;
            if (rate == 0) StopState(s);
        }
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Time = 0;
            state.Weight = rate == 0 ? 1 : 0;
        }
        else if (IsFinishedOnce(state)) state.Time = 0;
        state.TargetWeight = 1;
        state.FadeRate = rate;
    }

    public void Stop(string name)
    {
        if (_byName.TryGetValue(name, out var s)) StopState(s);
    }

    public void Stop()
    {
        foreach (var s in _states) StopState(s);
    }

    public bool IsPlaying(string name) => _byName.TryGetValue(name, out var s) && s.Enabled;

    public bool IsPlayingAny()
    {
        foreach (var s in _states) if (s.Enabled) return true;
        return false;
    }

    private static void StopState(ClipState s)
    {
        s.Enabled = false;
        s.Weight = s.TargetWeight = 0;
        s.Time = 0;
    }

    private bool IsFinishedOnce(ClipState s) => ResolveWrap(s) == WrapMode.Once && s.Time >= s.Length;

    private WrapMode ResolveWrap(ClipState s) => s.WrapMode == WrapMode.Default ? (DefaultWrapMode == WrapMode.Default ? WrapMode.Once : DefaultWrapMode) : s.WrapMode;

    /// <summary>Advances the clips by <paramref name="dt"/> seconds and writes the blended pose to the parts.</summary>
    internal void Advance(float dt)
    {
        if (_parts.Count == 0 || _states.Count == 0) return;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            s.Time += dt * s.Speed;
            if (s.FadeRate > 0)
            {
                float step = s.FadeRate * dt;
                s.Weight = s.Weight < s.TargetWeight ? MathF.Min(s.TargetWeight, s.Weight + step) : MathF.Max(s.TargetWeight, s.Weight - step);
                // Rounding must not leave a fade a hair short of its end for an extra frame.
                if (MathF.Abs(s.Weight - s.TargetWeight) < 1e-5f) s.Weight = s.TargetWeight;
                if (s.Weight == s.TargetWeight) s.FadeRate = 0;
                if (s.TargetWeight == 0 && s.Weight <= 0) { StopState(s); continue; }
            }
            if (ResolveWrap(s) == WrapMode.Once && s.Time >= s.Length) StopState(s);
        }
        ApplyPose();
    }

    private void ApplyPose()
    {
        if (ApplySingleClip()) return;
        int n = _parts.Count;
        Array.Clear(_accWeight, 0, n);
        // Highest layer first: each layer covers what weight the layers above it left.
        SortLayers();
        foreach (int layer in _layerOrder)
        {
            if (layer == int.MinValue) break;
            BlendLayer(layer);
        }
        for (int i = 0; i < n; i++)
        {
            var t = _parts[i];
            float w = _accWeight[i];
            if (w >= 0.9999f) t.SetLocalPose(_accPos[i], _accRot[i]);
            else if (w <= 0) t.SetLocalPose(_rest[i].Position, _rest[i].Rotation);
            else t.SetLocalPose(Vector3.Lerp(_rest[i].Position, _accPos[i], w), MathUtil.Nlerp(_rest[i].Rotation, _accRot[i], w));
        }
    }

    // The usual case in a race, one clip playing at full weight: its poses go straight to the parts (the
    // blend below would give the same), and the parts it does not move rest.
    private bool ApplySingleClip()
    {
        ClipState? only = null;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            if (only is not null) return false;
            only = s;
        }
        if (only is null || only.Weight < 1 || !only.SlotsDistinct) return false;
        int n = _parts.Count;
        Array.Clear(_accWeight, 0, n);
        var poses = _scratch.AsSpan(0, only.Clip.Parts.Count);
        Engine.ClipSamples.Evaluate(only.Clip, SampleTime(only), poses);
        var slots = only.PartSlots;
        for (int k = 0; k < poses.Length; k++)
        {
            int slot = slots[k];
            if (slot < 0) continue;
            _parts[slot].SetLocalPose(poses[k].Position, poses[k].Rotation);
            _accWeight[slot] = 1;
        }
        for (int i = 0; i < n; i++)
            if (_accWeight[i] == 0) _parts[i].SetLocalPose(_rest[i].Position, _rest[i].Rotation);
        return true;
    }

    // Blends one layer into the accumulators. Within a layer, clips share by their weights; the
    // layer as a whole covers min(1, sum of weights) of what the layers above left uncovered.
    private void BlendLayer(int layer)
    {
        int n = _parts.Count;
        Span<float> layerWeight = n <= 64 ? stackalloc float[n] : new float[n];
        Span<Vector3> layerPos = n <= 64 ? stackalloc Vector3[n] : new Vector3[n];
        Span<Quaternion> layerRot = n <= 64 ? stackalloc Quaternion[n] : new Quaternion[n];
        layerWeight.Clear();
        foreach (var s in _states)
        {
            if (!s.Enabled || s.Layer != layer || s.Weight <= 0) continue;
            float time = SampleTime(s);
            var poses = _scratch.AsSpan(0, s.Clip.Parts.Count);
            Engine.ClipSamples.Evaluate(s.Clip, time, poses);
            for (int k = 0; k < poses.Length; k++)
            {
                int slot = s.PartSlots[k];
                if (slot < 0) continue;
                float w = s.Weight;
                if (layerWeight[slot] == 0) { layerPos[slot] = poses[k].Position; layerRot[slot] = poses[k].Rotation; layerWeight[slot] = w; }
                else
                {
                    float total = layerWeight[slot] + w;
                    float f = w / total;
                    layerPos[slot] = Vector3.Lerp(layerPos[slot], poses[k].Position, f);
                    layerRot[slot] = MathUtil.Nlerp(layerRot[slot], poses[k].Rotation, f);
                    layerWeight[slot] = total;
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            if (layerWeight[i] <= 0) continue;
            float share = MathF.Min(1, layerWeight[i]) * (1 - _accWeight[i]);
            if (share <= 0) continue;
            if (_accWeight[i] <= 0) { _accPos[i] = layerPos[i]; _accRot[i] = layerRot[i]; }
            else
            {
                float f = share / (share + _accWeight[i]);
                _accPos[i] = Vector3.Lerp(_accPos[i], layerPos[i], f);
                _accRot[i] = MathUtil.Nlerp(_accRot[i], layerRot[i], f);
            }
            _accWeight[i] += share;
        }
    }

    private float SampleTime(ClipState s)
    {
        float len = s.Length;
        return ResolveWrap(s) switch
        {
            WrapMode.Loop => ((s.Time % len) + len) % len,
            _ => Math.Clamp(s.Time, 0, len),
        };
    }

    private void SortLayers()
    {
        if (_layerOrder.Length < _states.Count) _layerOrder = new int[_states.Count];
        int count = 0;
        foreach (var s in _states)
        {
            if (!s.Enabled) continue;
            bool seen = false;
            for (int i = 0; i < count; i++) if (_layerOrder[i] == s.Layer) { seen = true; break; }
            if (!seen) _layerOrder[count++] = s.Layer;
        }
        for (int i = 1; i < count; i++)
        {
            int v = _layerOrder[i], j = i - 1;
            while (j >= 0 && _layerOrder[j] < v) { _layerOrder[j + 1] = _layerOrder[j]; j--; }
            _layerOrder[j + 1] = v;
        }
        for (int i = count; i < _layerOrder.Length; i++) _layerOrder[i] = int.MinValue;
    }

    private int SlotOf(string partName)
    {
        for (int i = 0; i < _parts.Count; i++) if (_parts[i].Object.Name == partName) return i;
        var t = Transform.FindDeep(partName);
        if (t is null) return -1;
        _parts.Add(t);
        _rest.Add(new PartPose(t.LocalPosition, t.LocalRotation));
        Array.Resize(ref _accPos, _parts.Count);
        Array.Resize(ref _accRot, _parts.Count);
        Array.Resize(ref _accWeight, _parts.Count);
        return _parts.Count - 1;
    }
}
