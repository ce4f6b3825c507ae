using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>
/// The assists that ride with the player's horse: the jump at the take-off mark, the steering that
/// keeps to the course on the line the player chose (the player's own steering adds to it), the tick as the horse reaches a mark,
/// the RUN button showing a latched run, and the slower game while the race scene lives.
/// </summary>
public sealed class RideAssist : Behaviour
{
    /// <summary>Most the steering assist turns the horse in one physics step, in degrees (the player's full tilt turns 5).</summary>
    public const float MostTurnPerStep = 2.5f;
    /// <summary>How far ahead on its line the steering assist aims, in track units.</summary>
    public const float AimAhead = 12f;
    /// <summary>How close to a rail the steering assist lets the horse keep its line, in track units.</summary>
    public const float RailMargin = 1.5f;

    public move? horse;
    public ITrackPath? path;
    /// <summary>Obstacle distances along the path; when none are given, the obstacles in the scene at the start are found.</summary>
    public float[] obstacles = Array.Empty<float>();
    public SoundSource? tick;
    public ScreenPicture? runButton;
    public Picture? runLatchedPicture;

    private AssistSettings _assists = AssistSettings.Off;
    private float[] _ahead = Array.Empty<float>();
    private bool _found;
    private Vector3 _last;
    private bool _hasLast;
    private float _speed;
    private Picture? _runPicture;
    private bool _shownLatched;
    private float _line;
    private bool _hasLine;

    /// <summary>Marks reached so far (each time the horse's middle passed a take-off mark at speed).</summary>
    public int MarksReached { get; private set; }

    protected override void OnCreated()
    {
        _assists = Assists.For(Engine).Current;
        Time.GameSpeed = _assists.TimeFactor;
        _runPicture = runButton?.Picture;
    }

    protected override void OnDestroyed() => Time.GameSpeed = 1f;

    protected override void OnFrame()
    {
        if (runButton is null || horse is null || runLatchedPicture is null) return;
        bool latched = horse.RunLatched;
        if (latched == _shownLatched) return;
        _shownLatched = latched;
        runButton.Picture = latched ? runLatchedPicture : _runPicture;
    }

    protected override void OnPhysicsStep()
    {
        if (horse is null || path is null) return;
        var p = horse.Transform.Position;
        if (_hasLast) _speed += (Vector3.Distance(p, _last) / Time.DeltaTime - _speed) * 0.3f;
        _last = p;
        _hasLast = true;
        if (StoreKeys.Start.Read(Store) != 1 || horse.gameover || horse.h >= 5) return;
        if (!_found) FindObstacles();
        var at = path.DistanceOf(p);
        WatchMarks(at.Distance);
        if (_assists.SteerAssist) KeepToCourse(at);
    }

    // A mark is reached when the distance still to run to it turns from ahead to behind.
    private void WatchMarks(float distance)
    {
        if (!_assists.JumpAssist && !_assists.Cues) return;
        float lead = TakeOffMarks.LeadAt(_speed);
        bool fast = _speed >= TakeOffMarks.ShownFromSpeed;
        for (int i = 0; i < obstacles.Length; i++)
        {
            float ahead = Ahead(distance, obstacles[i]) - lead;
            bool reached = fast && _ahead[i] > 0 && ahead <= 0 && _ahead[i] < 5f;
            _ahead[i] = ahead;
            if (!reached) continue;
            MarksReached++;
            if (_assists.JumpAssist) horse!.Jump();
            if (_assists.Cues && tick is not null && StoreKeys.Sound.Read(Store) == 0) tick.Play();
        }
    }

    // The horse holds the line the player last chose: while the player steers, the line follows the
    // horse; once the player lets go, the horse is brought back to that line, so a drift out of a bend
    // never becomes the new line.
    private void KeepToCourse(TrackPosition at)
    {
        var t = horse!.Transform;
        float room = MathF.Max(0, path!.Width / 2 - RailMargin);
        // The tilt the horse itself steered by this step (it steps first): a replay's steering comes from its recording.
        if (!_hasLine || MathF.Abs(horse.Tilt) > 0.05f) _line = Math.Clamp(at.Lateral, -room, room);
        _hasLine = true;
        var aim = path.PointAt(at.Distance + AimAhead, _line) - t.Position;
        float error = MathUtil.YawOf(aim) - MathUtil.YawOf(t.Forward);
        error = (error + 540f) % 360f - 180f;
        t.Rotate(new Vector3(0, Math.Clamp(error * 0.5f, -MostTurnPerStep, MostTurnPerStep), 0));
    }

    private float Ahead(float from, float to)
    {
        float d = to - from, lap = path!.LapLength;
        if (lap > 0) { d %= lap; if (d < 0) d += lap; }
        return d;
    }

    private void FindObstacles()
    {
        _found = true;
        if (obstacles.Length == 0)
        {
            var found = new List<float>();
            foreach (var o in Engine.Objects)
            {
                if (o.Tag != HorseTags.Obstacle || !o.ActiveInHierarchy || o.Transform.Parent?.Object.Tag == HorseTags.Obstacle) continue;
                float d = path!.DistanceOf(o.Transform.Position).Distance;
                if (!found.Exists(f => MathF.Abs(f - d) < 1f)) found.Add(d);
            }
            obstacles = found.ToArray();
        }
        _ahead = new float[obstacles.Length];
    }
}
