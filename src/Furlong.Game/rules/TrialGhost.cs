using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// The trial's ghost: records the player's run (position, heading and clip, sampled at a fixed rate
/// from the start signal), handed to the records to keep as the course's ghost, written with the
/// record itself, when the run sets a new one; rides the
/// course's ghost, if there is one and the player wants it, as a see-through horse beside the player.
/// </summary>
public sealed class TrialGhost : Behaviour
{
    public timetrial? trial;
    public TimeTrialCourse? course;
    /// <summary>The ghost horse's root (its rig beneath), inactive until a ghost rides.</summary>
    public SceneObject? ghost;
    public ClipAnimation? ghostAnimation;

    private readonly GhostSample[] _samples = new GhostSample[GhostRun.MostSamples];
    private int _count;
    private float _lastTime = -1;
    private Vector3 _lastPosition;
    private float _lastYaw;
    private string? _ghostClip;

    /// <summary>The ghost riding this trial, or null.</summary>
    public GhostRun? Riding { get; private set; }

    /// <summary>Samples recorded of this run so far.</summary>
    public int Recorded => _count;

    protected override void OnBeforeFirstFrame()
    {
        if (course is null) return;
        if (RecordShelf.GhostRides(Engine))
        {
            Riding = GhostRun.Load(RecordShelf.FolderOf(Engine), course.Index, course.RunLength, Log.Write, out bool otherRules);
            if (otherRules) Engine.Toasts.Show(Channel.LocalizationManager.For(Engine).GetText("ghost.other_rules"), 5f, ToastKind.Warning);
        }
        ghost?.SetActive(Riding is not null);
        if (Riding is not null) Pose(0);
    }

    protected override void OnFrame()
    {
        if (trial is null || course is null) return;
        bool racing = !trial.gameover && StoreKeys.Start.Read(Store) == 1 && trial.trialtime >= 0;
        if (!racing && _count == 0 && move.Active(trial.m) is { } waiting)
        {
            // Until the go the horse stands at the gate: that is where the run is at time 0.
            _lastTime = 0;
            _lastPosition = waiting.Transform.Position;
            _lastYaw = MathUtil.YawOf(waiting.Transform.Forward);
        }
        if (racing)
        {
            if (move.Active(trial.m) is { } horse) Record(horse, trial.trialtime);
            if (Riding is not null) Pose(trial.trialtime);
        }
    }

    // Samples fall on exact multiples of the sample period: each one lies between the last frame's
    // pose and this one's, so the ghost's path does not depend on the frame rate.
    private void Record(move horse, float time)
    {
        var position = horse.Transform.Position;
        float yaw = MathUtil.YawOf(horse.Transform.Forward);
        byte clip = ClipOf(horse.Animation);
        if (_lastTime < 0) { _lastTime = time; _lastPosition = position; _lastYaw = yaw; }
        while (_count < _samples.Length)
        {
            float at = _count / GhostRun.SamplesPerSecond;
            if (at > time) break;
            float t = time > _lastTime ? Math.Clamp((at - _lastTime) / (time - _lastTime), 0, 1) : 1;
            float turn = (yaw - _lastYaw + 540f) % 360f - 180f;
            _samples[_count++] = new GhostSample(Vector3.Lerp(_lastPosition, position, t), _lastYaw + turn * t, clip);
        }
        _lastTime = time;
        _lastPosition = position;
        _lastYaw = yaw;
    }

    /// <summary>The ghost file of this run as it finished (its time and splits with it), or null when nothing was recorded.</summary>
    public Func<byte[]>? FileFor(float time, float[] splits)
    {
        if (course is null || _count == 0) return null;
        var run = new GhostRun(course.Index, course.RunLength, HorseClips.Names, _samples[.._count], time, (float[])splits.Clone());
        return run.Serialise;
    }

    private void Pose(float time)
    {
        if (ghost is null || Riding is null) return;
        var s = Riding.At(time);
        ghost.Transform.Position = s.Position;
        ghost.Transform.Rotation = MathUtil.Yaw(s.Yaw);
        var clip = s.Clip < Riding.Clips.Count ? Riding.Clips[s.Clip] : null;
        if (clip is not null && clip != _ghostClip && ghostAnimation is not null)
        {
            _ghostClip = clip;
            ghostAnimation.CrossFade(clip, 0.15f);
        }
    }

    private static byte ClipOf(ClipAnimation? animation)
    {
        if (animation is null) return 0;
        ClipState? strongest = null;
        foreach (var s in animation.States)
            if (s.Enabled && (strongest is null || s.Weight > strongest.Weight)) strongest = s;
        if (strongest is null) return 0;
        for (int i = 0; i < HorseClips.Names.Count; i++)
            if (HorseClips.Names[i] == strongest.Name) return (byte)i;
        return 0;
    }
}
