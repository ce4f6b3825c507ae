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
    private const int RunFinger = 7, JumpFinger = 8, PushFinger = 9;

    /// <summary>Whether a touch is the pilot's own press rather than a player's.</summary>
    public static bool IsPilotFinger(int fingerId) => fingerId is RunFinger or JumpFinger or PushFinger;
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
    private readonly PilotRider _rider;
    private ScreenPicture? _push;
    private SeasonRace? _season;
    private bool _pushHeld;
    private float _jumpError;
    private readonly Random? _random;

    /// <param name="track">The course to ride; without one the pilot rides the course its scene's minimap draws (the oval where there is none).</param>
    public RacePilot(Furlong.Engine.Engine engine, float lane = -4f, ITrackPath? track = null, PilotRider rider = PilotRider.Usual)
    {
        _engine = engine;
        _lane = lane;
        _track = track;
        _rider = rider;
        // Only the novice draws numbers, so every other rider leaves the game's random numbers as they were.
        _random = rider == PilotRider.Novice ? new Random(engine.Random.Next()) : null;
    }

    /// <summary>The way of riding a command line names ("hold", "manager", "novice"); the usual one for anything else.</summary>
    public static PilotRider RiderNamed(string name) => name switch
    {
        "hold" => PilotRider.Hold,
        "manager" => PilotRider.Manager,
        "novice" => PilotRider.Novice,
        _ => PilotRider.Usual,
    };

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
        var t = _player!.Transform;
        var track = _track!;
        var at = track.DistanceOf(t.Position);
        var pace = _player.pace;
        if (_run is { IsShown: true } && (pace is null || Gallops(pace, at.Distance))) input.StageTouch(RunFinger, _run.ScreenRect.Centre);

        // One frame down, the next up: the horse sees the press as a touch that began on the button.
        if (_pushHeld) _pushHeld = false;
        else if (pace is not null && _push is { IsShown: true } && Pushes(pace))
        {
            _pushHeld = true;
            input.StageTouch(PushFinger, _push.ScreenRect.Centre);
        }
        if (_jumpHeld) _jumpHeld = false;
        else if (_jump is { IsShown: true } && NextObstacle(at.Distance, Lead(pace)) is int k && k != _jumpedAt)
        {
            _jumpedAt = k;
            _jumpHeld = true;
            input.StageTouch(JumpFinger, _jump.ScreenRect.Centre);
            // The next jump's timing: a novice is up to 0.3 s early or late.
            _jumpError = _random is not null ? (float)(_random.NextDouble() * 2 - 1) * 0.3f : 0;
        }

        bool late = _rider == PilotRider.Novice;
        var aim = track.PointAt(at.Distance + (late ? 6f : AimAhead), _lane) - t.Position;
        float error = MathUtil.YawOf(aim) - MathUtil.YawOf(t.Forward);
        error = (error + 540f) % 360f - 180f;
        // A novice lets the line drift before correcting it, and then corrects hard.
        Tilt = late ? (MathF.Abs(error) < 4f ? 0 : Math.Clamp(error / 3f, -1f, 1f)) : Math.Clamp(error / 5f, -1f, 1f);
        input.Acceleration = new Vector3(Tilt, 0, 0);
    }

    // How far before an obstacle to press jump: the usual fixed lead, or in a season race the
    // take-off mark at the horse's speed (moved by a novice's timing error).
    private float Lead(SeasonPace? pace) =>
        pace is null ? JumpLead : pace.Speed * (TakeOffMarks.MiddleOfClearance + _jumpError);

    /// <summary>
    /// A season race's run button. The manager keeps enough stamina to gallop to the line with one
    /// push to spare: short of that it eases on the bends (where the field bunches and the slipstream
    /// is easy to find) and gallops the straights, never running the tank dry.
    /// </summary>
    private bool Gallops(SeasonPace pace, float distance)
    {
        if (_rider != PilotRider.Manager || _season is null) return true;
        if (pace.Exhausted) return false;
        float budget = NeedToLine(pace) + (pace.PushLeft > 0 || _pushed ? 0 : SeasonPace.PushCost);
        if (pace.Stamina >= budget) return true;
        bool bend = MathF.Abs(_track!.CurvatureAt(distance)) > 1e-4f;
        return !bend && pace.Stamina > 10f;
    }

    // Stamina it takes to gallop from here to the line.
    private float NeedToLine(SeasonPace pace) =>
        (1f - _season!.Progress(0)) * _season.raceMetres * SeasonPace.Full / pace.TankMetres;

    private bool _pushed;

    /// <summary>The manager pushes in the final fifth when the push still leaves enough to gallop home; the others never push.</summary>
    private bool Pushes(SeasonPace pace)
    {
        if (_rider != PilotRider.Manager || _season is null || !pace.CanPush) return false;
        float f = _season.Progress(0);
        if (f <= 0.8f || f >= 1f || pace.Stamina - SeasonPace.PushCost < NeedToLine(pace) * 0.9f) return false;
        _pushed = true;
        return true;
    }

    // The obstacle just ahead, within the jump lead; its index, or null.
    private int? NextObstacle(float distance, float lead)
    {
        float lap = _track!.LapLength;
        for (int i = 0; i < _obstacles.Length; i++)
        {
            float ahead = _obstacles[i] - distance;
            if (ahead < 0) ahead += lap;
            if (ahead > 0 && ahead <= lead) return i;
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
            else if (p.Object.Name == ControlNames.Push) _push = p;
        }
        var found = new List<float>();
        foreach (var o in _engine.Objects)
        {
            if (o.Tag != HorseTags.Obstacle || o.Transform.Parent?.Object.Tag == HorseTags.Obstacle) continue;
            float d = _track.DistanceOf(o.Transform.Position).Distance;
            if (!found.Exists(f => MathF.Abs(f - d) < 1f)) found.Add(d);
        }
        _obstacles = found.ToArray();
        foreach (var race in _engine.FindAll<SeasonRace>()) _season = race;
        return true;
    }
}

/// <summary>How the computer rides: the usual scripted rider, or one of the season's three.</summary>
public enum PilotRider
{
    /// <summary>Holds run, steers along its line, jumps at a fixed lead.</summary>
    Usual,
    /// <summary>Always runs, never pushes.</summary>
    Hold,
    /// <summary>Saves the horse on the bends and in the slipstream, pushes in the final fifth.</summary>
    Manager,
    /// <summary>Steers late and jumps up to 0.3 s off the mark.</summary>
    Novice,
}
