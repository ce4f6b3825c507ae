using Furlong.Engine;
using Furlong.Game.Records;

namespace Furlong.Game.Scenes;

/// <summary>
/// Plays a race's recorded frames in the replay scene: at full speed, at half or a quarter, paused,
/// a frame at a time, or wound on to a time at once. Winding back builds the race again and winds on
/// from its start, since a race can only be lived forwards.
/// </summary>
public sealed class ReplayPlayer : IFramePlayer
{
    /// <summary>Most recorded frames a host frame lives through while playing (a slow machine drops behind rather than stalling).</summary>
    public const int MostFramesAtOnce = 4;

    private readonly Furlong.Engine.Engine _engine;
    private double _clock;
    private int _windTo = -1;
    private int _steps;

    public ReplayPlayer(Furlong.Engine.Engine engine, RaceRecording recording)
    {
        _engine = engine;
        Recording = recording;
    }

    public RaceRecording Recording { get; }

    /// <summary>Recorded frames played since the race scene was built.</summary>
    public int Played { get; private set; }

    /// <summary>Game seconds from the scene's first frame to the end of the last frame played.</summary>
    public double PlayedTime { get; private set; }

    /// <summary>The whole recording's length in game seconds.</summary>
    public double Length { get; private set; }

    /// <summary>1 full speed, 0.5 half, 0.25 a quarter.</summary>
    public float Speed { get; set; } = 1f;

    public bool Paused { get; set; }

    /// <summary>The camera view chosen (0 chase to 4 broadcast); kept when the race is built again.</summary>
    public int View { get; set; }

    /// <summary>One recorded frame per host frame, however long the host frame (headless runs and benchmarks).</summary>
    public bool FrameByFrame { get; set; }

    /// <summary>Every recorded frame has been played.</summary>
    public bool AtEnd => Played >= Recording.FrameCount;

    /// <summary>The player needs the race built again before it can go on (a wind back).</summary>
    public bool NeedsRebuild { get; private set; }

    /// <summary>Called as the race scene is built for this recording: playing starts again from its first frame.</summary>
    public void Rewound()
    {
        Played = 0;
        PlayedTime = 0;
        _clock = 0;
        NeedsRebuild = false;
        if (Length == 0) Length = Recording.TimeAfter(Recording.FrameCount);
    }

    /// <summary>Goes to <paramref name="seconds"/> of the race: on at once, or back by building the race again.</summary>
    public void Seek(double seconds)
    {
        int frame = Recording.FramesUpTo(Math.Clamp(seconds, 0, Math.Max(0, Length)));
        _windTo = frame;
        if (frame < Played) NeedsRebuild = true;
    }

    /// <summary>Plays exactly one more recorded frame, even when paused.</summary>
    public void StepFrame() => _steps++;

    public int FramesFor(float realSeconds)
    {
        int left = Recording.FrameCount - Played;
        if (NeedsRebuild) return 0;
        if (_windTo >= 0)
        {
            int n = Math.Clamp(_windTo - Played, 0, left);
            _windTo = -1;
            _clock = Recording.TimeAfter(Played + n);
            return n;
        }
        if (_steps > 0)
        {
            int n = Math.Min(_steps, left);
            _steps = 0;
            _clock = Recording.TimeAfter(Played + n);
            return n;
        }
        if (left <= 0 || Paused) return 0;
        if (FrameByFrame) return 1;
        _clock += realSeconds * Speed;
        int due = 0;
        double t = PlayedTime;
        while (due < left && t + Recording.FrameSeconds(Played + due) <= _clock + 1e-6)
        {
            t += Recording.FrameSeconds(Played + due);
            due++;
        }
        if (due > MostFramesAtOnce)
        {
            due = MostFramesAtOnce;
            _clock = Recording.TimeAfter(Played + due);
        }
        // Frames of no length (a pause in the race) are played with the next one rather than shown still.
        while (Played + due < Recording.FrameCount && Recording.FrameSeconds(Played + due) == 0 && due > 0 && due < 64) due++;
        return due;
    }

    public float NextFrame()
    {
        // The race runs at the recorded frame lengths: the race's own freezes (a pause, the results) are in them.
        _engine.Time.TimeScale = 1;
        _engine.Time.GameSpeed = 1; // a slower game is in the recorded frame lengths already
        float seconds = Recording.FrameSeconds(Played++);
        PlayedTime += seconds;
        return seconds;
    }
}
