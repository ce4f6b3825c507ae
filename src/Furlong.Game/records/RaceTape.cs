namespace Furlong.Game.Records;

/// <summary>
/// The race being recorded or played back in the scene now, the last race recorded (kept until the
/// next race starts) and the recording asked to play when its scene loads next. The player's horse
/// writes its rider's input here every physics step, or reads it back.
/// </summary>
public sealed class RaceTape
{
    private int _step;

    /// <summary>The engine's tape, made on first use.</summary>
    public static RaceTape Of(Furlong.Engine.Engine engine) => engine.Services.GetOrAdd(static _ => new RaceTape());

    /// <summary>The recording of the scene now: being made, or played back; null outside races.</summary>
    public RaceRecording? Current { get; private set; }

    /// <summary>The scene now plays a recording back rather than a race of the player's.</summary>
    public bool Playing { get; private set; }

    /// <summary>The last race recorded, until the next one starts.</summary>
    public RaceRecording? Last { get; private set; }

    /// <summary>A recording to play when its scene is built next.</summary>
    public RaceRecording? Pending { get; set; }

    /// <summary>Playback asked for a rider step the recording does not hold: the race went another way.</summary>
    public bool RanOut { get; private set; }

    public void BeginRecording(RaceRecording recording)
    {
        Current = Last = recording;
        Playing = false;
        RanOut = false;
    }

    public void BeginPlayback(RaceRecording recording)
    {
        Current = recording;
        Playing = true;
        RanOut = false;
        _step = 0;
    }

    /// <summary>A scene that is no race: nothing is recorded or played.</summary>
    public void Stop()
    {
        Current = null;
        Playing = false;
    }

    /// <summary>Keeps one physics step of the rider's input.</summary>
    public void Record(ReadOnlySpan<byte> actions, float tilt)
    {
        if (!Playing) Current?.AddStep(actions, tilt);
    }

    /// <summary>The next recorded step's presses into <paramref name="actions"/>; returns how many, and the tilt.</summary>
    public int Play(Span<byte> actions, out float tilt)
    {
        tilt = 0;
        var r = Current;
        if (r is null || _step >= r.StepCount)
        {
            RanOut = true;
            return 0;
        }
        int n = Math.Min(r.ActionCountAt(_step), actions.Length);
        for (int k = 0; k < n; k++) actions[k] = (byte)r.ActionAt(_step, k);
        tilt = r.TiltAt(_step);
        _step++;
        return n;
    }
}
