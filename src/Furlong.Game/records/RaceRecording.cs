using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Records;

/// <summary>What the rider did in one physics step: the button presses in the order the horse read them.</summary>
public enum RiderAction : byte
{
    Jump = 1,
    RunPressed = 2,
    RunHeld = 3,
    RunLetGo = 4,
    /// <summary>A press of run with the toggle-run assist: the latched gallop flips.</summary>
    RunToggled = 5,
    /// <summary>A press of push in a season race.</summary>
    Push = 6,
}

/// <summary>
/// Everything that decides a race: the scene, the race settings it read, the random numbers it
/// drew, the physics remainder it began with, the length of every frame and the rider's input at
/// every physics step. Played back on the same rules it gives the same race, to the bit.
/// </summary>
public sealed class RaceRecording
{
    /// <summary>Most frames kept (about an hour at 60 frames a second); a longer race is cut there.</summary>
    public const int MaxFrames = 216_000;
    /// <summary>Most rider steps kept (an hour at 50 steps a second).</summary>
    public const int MaxSteps = 180_000;
    /// <summary>Most presses in one step (there are two buttons; a third finger adds little).</summary>
    public const int MaxActionsPerStep = 7;
    /// <summary>A frame longer than this was never run by the engine.</summary>
    public const float MaxFrameSeconds = 1f;
    /// <summary>The steepest tilt a device reports, in g.</summary>
    public const float MaxTilt = 16f;

    /// <summary>The race settings a race reads from the store when it is built.</summary>
    public static readonly IReadOnlyList<string> IntSettings = new[]
    {
        StoreKeys.Type.Name, StoreKeys.Laps.Name, StoreKeys.Difficulty.Name, StoreKeys.Track.Name,
        StoreKeys.Horse.Name, StoreKeys.TimeMode.Name, StoreKeys.TrainMode.Name, StoreKeys.CurrentLevel.Name,
    };
    public static readonly IReadOnlyList<string> FloatSettings = new[] { StoreKeys.TopSpeed.Name };

    // Room for a long race from the start (about five minutes of frames and steps), so the lists do not
    // grow, and allocate, while the race is run.
    private const int RoomForFrames = 18_000, RoomForSteps = 15_000;
    private readonly List<float> _frames = new(RoomForFrames);
    private readonly List<byte> _stepCounts = new(RoomForSteps);
    private readonly List<byte> _actions = new(RoomForSteps);
    private readonly List<float> _tilts = new(RoomForSteps);
    private readonly List<int> _firstAction = new(RoomForSteps);

    public RaceRecording(string scene, double stepRemainder, double frameClock, double physicsClock, int rulesVersion = RaceRules.Version)
    {
        Scene = scene;
        StepRemainder = stepRemainder;
        FrameClock = frameClock;
        PhysicsClock = physicsClock;
        RulesVersion = rulesVersion;
    }

    public string Scene { get; }
    /// <summary>Every random number the race drew, in order (what a seed would give, kept as drawn).</summary>
    public List<long> Draws { get; } = new(4096);
    public double StepRemainder { get; }
    public int RulesVersion { get; }
    /// <summary>The game clocks when the race was built: the race's timings are worked out from them.</summary>
    public double FrameClock { get; }
    public double PhysicsClock { get; }

    /// <summary>The assists the race was ridden with (those that change the ride; the rest are the watcher's own).</summary>
    public AssistSettings Assists { get; set; } = AssistSettings.Off;

    /// <summary>The race settings as they stood when the race was built (absent keys are left out).</summary>
    public Dictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> Floats { get; } = new(StringComparer.Ordinal);

    /// <summary>The frames played before the first horse of a photo finish crossed the line; -1 when there was none.</summary>
    public int PhotoFinishFrame { get; set; } = -1;

    /// <summary>Whether the race was longer than a recording keeps: it plays back only as far as it was kept.</summary>
    public bool Cut { get; private set; }

    /// <summary>Whether this recording was made under the rules of this build.</summary>
    public bool SameRules => RulesVersion == RaceRules.Version;

    public int FrameCount => _frames.Count;
    public int StepCount => _stepCounts.Count;
    public float FrameSeconds(int frame) => _frames[frame];
    public float TiltAt(int step) => _tilts[step];
    public int ActionCountAt(int step) => _stepCounts[step];
    public RiderAction ActionAt(int step, int k) => (RiderAction)_actions[_firstAction[step] + k];

    /// <summary>Game seconds from the scene's first frame to the end of <paramref name="frames"/> frames.</summary>
    public double TimeAfter(int frames)
    {
        double t = 0;
        for (int i = 0; i < frames && i < _frames.Count; i++) t += _frames[i];
        return t;
    }

    /// <summary>The number of frames whose end is at or before <paramref name="seconds"/> of game time.</summary>
    public int FramesUpTo(double seconds)
    {
        double t = 0;
        for (int i = 0; i < _frames.Count; i++)
        {
            t += _frames[i];
            if (t > seconds + 1e-6) return i;
        }
        return _frames.Count;
    }

    /// <summary>Reads the race settings from <paramref name="store"/>.</summary>
    public void TakeSettings(IStore store)
    {
        foreach (var key in IntSettings) if (store.HasKey(key)) Ints[key] = store.GetInt(key);
        foreach (var key in FloatSettings) if (store.HasKey(key)) Floats[key] = store.GetFloat(key);
    }

    /// <summary>Writes the race settings into <paramref name="store"/> (a layer in front of the player's).</summary>
    public void PutSettings(IStore store)
    {
        foreach (var (key, value) in Ints) store.SetInt(key, value);
        foreach (var (key, value) in Floats) store.SetFloat(key, value);
        // The race's running flag always starts down: the go comes from the countdown.
        store.SetInt(StoreKeys.Start.Name, 0);
    }

    /// <summary>The race was recorded to its end (a race left halfway is not).</summary>
    public bool Finished { get; private set; }

    public void Finish() => Finished = true;

    /// <summary>Marks a recording read back from a file as cut short when it was saved so.</summary>
    public void MarkCut() => Cut = true;

    public void AddFrame(float seconds)
    {
        if (Finished) return;
        if (_frames.Count >= MaxFrames) { Cut = true; return; }
        _frames.Add(seconds);
    }

    public void AddStep(ReadOnlySpan<byte> actions, float tilt)
    {
        if (Finished) return;
        if (_stepCounts.Count >= MaxSteps) { Cut = true; return; }
        int n = Math.Min(actions.Length, MaxActionsPerStep);
        _firstAction.Add(_actions.Count);
        _stepCounts.Add((byte)n);
        for (int k = 0; k < n; k++) _actions.Add(actions[k]);
        _tilts.Add(tilt);
    }
}
