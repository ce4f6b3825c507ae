using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// The training's timed run: the clock starts when the player's horse crosses the start line and
/// stops at the finish line, where the horse runs out and stands; the best time is kept in the
/// records. A coaching line tells what to do next (run, jump on the mark, steer), in the keys in
/// force, and after the finish a new press of run rides the run again.
/// </summary>
public sealed class TrainingRun : Behaviour
{
    /// <summary>Below this speed (units a second) the horse is not galloping: the coach says to hold run.</summary>
    public const float GallopSpeed = 12f;

    /// <summary>A jump this close ahead (units) is the next thing to get right.</summary>
    public const float JumpAhead = 28f;

    /// <summary>Off the line by more than this (units sideways, or degrees of heading), the coach says how to steer.</summary>
    public const float OffLine = 2f, OffHeading = 20f;

    /// <summary>After the finish, run must be let go and pressed again, no sooner than this many seconds.</summary>
    public const float AgainAfter = 1f;

    public List<move> m = new();
    public finishline? start;
    public finishline? finish;
    public StraightStrip? run;
    public float[] jumps = Array.Empty<float>();
    public ScreenText? clock;
    public ScreenText? coach;
    public ScreenText? outcome;
    /// <summary>The coaching lines, with the keys of this machine already filled in.</summary>
    public string holdRun = "Hold run", jumpOnMark = "Jump on the yellow mark", steer = "Steer with A and D", again = "Hold run to ride again";
    public string finishedWord = "Finish", bestWord = "Best", newRecordWord = "New record", firstResultWord = "First result";

    private float _startedAt = -1, _finishedAt = -1;
    private readonly TrialClock _clockText = new();
    private Vector3 _last;
    private bool _hasLast;
    private float _speed;

    /// <summary>Seconds from the start line, frozen at the finish; 0 before the start.</summary>
    public float Elapsed { get; private set; }

    public bool Started => _startedAt >= 0;
    public bool Finished => _finishedAt >= 0;

    /// <summary>What the finished run did to the training's best time.</summary>
    public RecordOutcome? Outcome { get; private set; }

    protected override void OnBeforeFirstFrame()
    {
        if (outcome is not null && RecordShelf.For(Engine).Training is { } best) outcome.Text = bestWord + " " + TrialClock.FormatTenths(best);
        ShowClock();
    }

    protected override void OnPhysicsStep()
    {
        if (move.Active(m) is not { } horse) return;
        var p = horse.Transform.Position;
        if (_hasLast) _speed += (Vector3.Distance(p, _last) / Time.DeltaTime - _speed) * 0.3f;
        _last = p;
        _hasLast = true;
    }

    protected override void OnFrame()
    {
        var horse = move.Active(m);
        if (horse is null) return;
        if (!Started && start is { finish: true }) _startedAt = Time.Time;
        if (Started && !Finished)
        {
            Elapsed = Time.Time - _startedAt;
            if (finish is { finish: true }) Finish();
            ShowClock();
        }
        if (Finished) RideAgainOnRun(horse);
        else Coach(horse);
    }

    private void Finish()
    {
        _finishedAt = Time.Time;
        if (RecordShelf.Demo(Engine)) return;
        // A run ridden with assists keeps no best time: the training's best is a ride without help.
        if (Assists.For(Engine).Current.RecordTag.Length > 0)
        {
            Log.Write("Training run: " + TrialClock.FormatTenths(Elapsed) + " (with assists, not kept)");
            if (outcome is not null) outcome.Text = finishedWord + " " + TrialClock.FormatTenths(Elapsed);
            return;
        }
        var result = RecordShelf.For(Engine).OfferTraining(Elapsed);
        Outcome = result;
        Log.Write("Training run: " + TrialClock.FormatTenths(Elapsed) + (result.NewBest ? " (best)" : ""));
        string time = finishedWord + " " + TrialClock.FormatTenths(Elapsed);
        if (result.NewBest && result.NotKept is { } kind)
        {
            // A best that did not reach the disk is not called one: the line says it was not kept, and why.
            var why = Channel.SaveTexts.RecordNotKept(Engine, kind);
            Engine.Toasts.Show(why, seconds: 6f, kind: ToastKind.Warning);
            if (outcome is not null) outcome.Text = time + " · " + why;
            return;
        }
        if (outcome is null) return;
        outcome.Text = result.First ? time + " · " + firstResultWord
            : result.NewBest && result.Gain is { } gain ? time + " · " + newRecordWord + " " + TrialSplits.DeltaText(gain)
            : result.Previous is { } best ? time + " · " + bestWord + " " + TrialClock.FormatTenths(best)
            : time;
    }

    // The clock's text changes ten times a second at most; between tenths the same string stands.
    private void ShowClock()
    {
        if (clock is not null) clock.Text = _clockText.TextFor(Elapsed);
    }

    private void Coach(move horse)
    {
        if (coach is null || run is null) return;
        var at = run.DistanceOf(horse.Transform.Position);
        string line;
        if (_speed < GallopSpeed) line = holdRun;
        else if (NextJumpWithin(at.Distance)) line = jumpOnMark;
        else if (MathF.Abs(at.Lateral) > OffLine || MathF.Abs(MathUtil.YawOf(horse.Transform.Forward) - run.YawAt(at.Distance)) > OffHeading) line = steer;
        else line = "";
        if (!ReferenceEquals(coach.Text, line)) coach.Text = line;
    }

    private bool NextJumpWithin(float distance)
    {
        foreach (float j in jumps)
            if (j > distance && j - distance < JumpAhead) return true;
        return false;
    }

    private bool _letGo;

    // The run button held over the finish is still the old press: it must be let go and pressed again.
    private void RideAgainOnRun(move horse)
    {
        if (coach is not null && !ReferenceEquals(coach.Text, again) && horse.gameover) coach.Text = again;
        var runButton = horse.buttons.Length > 1 ? horse.buttons[1] : null;
        bool held = Input.PointerHeld && runButton is not null && runButton.HitTest(Input.PointerPosition);
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Ended && runButton is not null && runButton.HitTest(touch.Position)) held = true;
        }
        if (!held) _letGo = true;
        else if (_letGo && horse.gameover && Time.Time - _finishedAt > AgainAfter) Scenes.Reload();
    }

    /// <summary>"Hold {0} to run" with the first key of a binding list ("W, Up" gives "W").</summary>
    public static string FirstKey(string keys)
    {
        int comma = keys.IndexOf(',');
        return (comma < 0 ? keys : keys[..comma]).Trim();
    }

    /// <summary>A pattern from the string table with its keys filled in.</summary>
    public static string Fill(string pattern, params string[] keys) => Channel.StringTable.Fill(pattern, keys);
}
