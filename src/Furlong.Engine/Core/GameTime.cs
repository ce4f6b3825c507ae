namespace Furlong.Engine;

/// <summary>
/// The clocks a frame sees, all advanced by the host through <see cref="Engine.Step"/> and never
/// read from the wall clock. Inside a physics step <see cref="Time"/> is that step's own time and
/// <see cref="DeltaTime"/> the step length, so per-step logic sees time advance in exact steps.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Game seconds since start, scaled by the time scale.</summary>
    public float Time => (float)(InPhysicsStep ? FixedTime : FrameTime);

    /// <summary>Seconds this frame advanced the game clock; inside a physics step, the step length.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep : FrameDelta;

    /// <summary>Length of a physics step in game seconds.</summary>
    public float FixedStep { get; set; } = 0.02f;

    /// <summary>How fast game time runs against real time; 0 freezes it. Never negative.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    private float _gameSpeed = 1f;

    /// <summary>
    /// A slower game (1 normal, 0.5 half speed), kept apart from <see cref="TimeScale"/> so that a pause
    /// setting the time scale to 0 and back to 1 leaves it as it was. Game time runs at both multiplied.
    /// </summary>
    public float GameSpeed
    {
        get => _gameSpeed;
        set => _gameSpeed = float.IsFinite(value) && value > 0 ? Math.Min(value, 1f) : 1f;
    }

    /// <summary>Unscaled seconds since start.</summary>
    public float RealTime => (float)RealTimeExact;
    public float RealDeltaTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    internal double FrameTime;
    internal float FrameDelta;
    internal double FixedTime;
    internal double RealTimeExact;
}

/// <summary>
/// Turns scaled frame time into a whole number of fixed physics steps, carrying the remainder to
/// the next frame. It never reads a clock, so it can be tested on its own.
/// </summary>
public sealed class FixedStepClock
{
    private const double Tolerance = 1e-7;
    private double _owed;

    public FixedStepClock(int maxStepsPerFrame = 10) => MaxStepsPerFrame = maxStepsPerFrame;

    public int MaxStepsPerFrame { get; }

    /// <summary>Time owed but not yet stepped, less than one step.</summary>
    public double Owed
    {
        get => _owed;
        set => _owed = value >= 0 && double.IsFinite(value) ? value : 0;
    }

    /// <summary>Adds <paramref name="scaledSeconds"/> and returns how many steps of <paramref name="step"/> are now owed.</summary>
    public int Advance(double scaledSeconds, double step)
    {
        if (scaledSeconds <= 0 || step <= 0) return 0;
        _owed += scaledSeconds;
        int steps = (int)Math.Floor((_owed + Tolerance) / step);
        if (steps > MaxStepsPerFrame)
        {
            steps = MaxStepsPerFrame;
            _owed = 0;
        }
        else _owed = Math.Max(0, _owed - steps * step);
        return steps;
    }

    public void Reset() => _owed = 0;
}
