using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.State;

namespace Furlong.Game.Automation;

/// <summary>
/// A scripted rider for the races and the trial courses: holds run, steers by tilt towards a point a little ahead on
/// its line, and taps jump shortly before each obstacle. It stages its input straight into the
/// engine before every frame, as a host would, and allocates nothing once it has found its horse.
/// </summary>
public sealed class RacePilot
{
    /// <summary>Finger ids well clear of the mouse's (0) and a test's first finger (1).</summary>
    private const int RunFinger = 7, JumpFinger = 8;

    /// <summary>Whether a touch is the pilot's own press rather than a player's.</summary>
    public static bool IsPilotFinger(int fingerId) => fingerId is RunFinger or JumpFinger;
    /// <summary>How far ahead of an obstacle the jump is tapped, in track units: at full gallop the jump
    /// (1 s, about 32 units) is then at its height over the bar.</summary>
    public const float JumpLead = 14f;
    private const float AimAhead = 12f;

    private readonly Furlong.Engine.Engine _engine;
    private ITrackPath? _track;
    private readonly float _lane;
    private move? _player;
    private ScreenPicture? _run, _jump;
    private float[] _obstacles = Array.Empty<float>();
    private int _jumpedAt = -1;
    private bool _jumpHeld;

    /// <param name="track">The course to ride; without one the pilot rides the course its scene's minimap draws (the oval where there is none).</param>
    public RacePilot(Furlong.Engine.Engine engine, float lane = -4f, ITrackPath? track = null)
    {
        _engine = engine;
        _lane = lane;
        _track = track;
    }

    /// <summary>The player's horse, once the race scene has chosen it.</summary>
    public move? Player => _player;

    /// <summary>The go has been given and the player's race is not over yet.</summary>
    public bool Racing => _player is { gameover: false } && StoreKeys.Start.Read(_engine.Store) == 1;

    /// <summary>The player's race is over (laps done, a finish line or a dead horse).</summary>
    public bool Finished => _player is { gameover: true };

    /// <summary>The tilt this frame's steering asks for (-1 full left to 1 full right).</summary>
    public float Tilt { get; private set; }

    /// <summary>Obstacles the horse hit so far.</summary>
    public int Hits => _player?.h ?? 0;

    /// <summary>Stages this frame's input: run held, jump tapped near an obstacle, tilt towards the line.</summary>
    public void BeforeFrame()
    {
        if (_player is null && !Find()) return;
        var input = _engine.Input;
        if (_run is { IsShown: true }) input.StageTouch(RunFinger, _run.ScreenRect.Centre);

        var t = _player!.Transform;
        var track = _track!;
        var at = track.DistanceOf(t.Position);
        // One frame down, the next up: the horse sees the press as a touch that began on the button.
        if (_jumpHeld) _jumpHeld = false;
        else if (_jump is { IsShown: true } && NextObstacle(at.Distance) is int k && k != _jumpedAt)
        {
            _jumpedAt = k;
            _jumpHeld = true;
            input.StageTouch(JumpFinger, _jump.ScreenRect.Centre);
        }

        var aim = track.PointAt(at.Distance + AimAhead, _lane) - t.Position;
        float error = MathUtil.YawOf(aim) - MathUtil.YawOf(t.Forward);
        error = (error + 540f) % 360f - 180f;
        Tilt = Math.Clamp(error / 5f, -1f, 1f);
        input.Acceleration = new Vector3(Tilt, 0, 0);
    }

    // The obstacle just ahead, within the jump lead; its index, or null.
    private int? NextObstacle(float distance)
    {
        float lap = _track!.LapLength;
        for (int i = 0; i < _obstacles.Length; i++)
        {
            float ahead = _obstacles[i] - distance;
            if (ahead < 0) ahead += lap;
            if (ahead > 0 && ahead <= JumpLead) return i;
        }
        return null;
    }

    private bool Find()
    {
        foreach (var m in _engine.FindAll<move>())
            if (m.Object.ActiveInHierarchy) { _player = m; break; }
        if (_player is null) return false;
        _track ??= _engine.FindAll<Minimap>().FirstOrDefault()?.path ?? TrackLayout.Standard;
        foreach (var e in _engine.ScreenElements)
        {
            if (e is not ScreenPicture p) continue;
            if (p.Object.Name == ControlNames.Run) _run = p;
            else if (p.Object.Name == ControlNames.Jump) _jump = p;
        }
        var found = new List<float>();
        foreach (var o in _engine.Objects)
        {
            if (o.Tag != HorseTags.Obstacle || o.Transform.Parent?.Object.Tag == HorseTags.Obstacle) continue;
            float d = _track.DistanceOf(o.Transform.Position).Distance;
            if (!found.Exists(f => MathF.Abs(f - d) < 1f)) found.Add(d);
        }
        _obstacles = found.ToArray();
        return true;
    }
}
