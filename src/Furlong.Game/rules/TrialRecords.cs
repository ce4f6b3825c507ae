using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// What the trial tells beside its clock: the target times from the start, the split at each split
/// point against the course's best run, and at the end the record, celebrated on the results panel
/// when it is new.
/// </summary>
public sealed class TrialRecords : Behaviour
{
    public static readonly Colour Faster = new(0.3f, 0.9f, 0.35f), Slower = new(0.95f, 0.3f, 0.25f), Plain = new(1f, 0.97f, 0.9f);

    public timetrial? trial;
    public TimeTrialCourse? course;
    public ScreenText? split;
    public ScreenText? record;
    /// <summary>The run's ghost, written together with a new record.</summary>
    public TrialGhost? ghost;
    public string splitWord = "Split", newRecordWord = "New record", firstResultWord = "First result", bestWord = "Best";
    /// <summary>Says which assists the ride had; empty for a ride without.</summary>
    public ScreenText? assistLine;
    public string assistPattern = "Assists: {0}";
    /// <summary>With shapes beside colours, a split carries a mark for faster or slower as well as its colour and sign.</summary>
    public string fasterMark = "▼", slowerMark = "▲";

    private string _assists = "";
    private bool _shapes;

    /// <summary>The assists this ride had, as the records name them ("" for none).</summary>
    public string Assisted => _assists;

    private TrialSplits? _splits;
    private bool _done;

    /// <summary>The splits of this run so far.</summary>
    public TrialSplits? Splits => _splits;

    /// <summary>What the finished run did to the course's record; null until it finished.</summary>
    public RecordOutcome? Outcome { get; private set; }

    protected override void OnBeforeFirstFrame()
    {
        if (course is null) return;
        var assists = Assists.For(Engine).Current;
        _assists = assists.RecordTag;
        _shapes = assists.ColourShapes;
        var best = _assists.Length > 0 ? RecordShelf.For(Engine).AssistedTrial(course.Index, _assists) : RecordShelf.For(Engine).Trial(course.Index);
        _splits = new TrialSplits(course.RunLength, best?.Splits);
        if (record is not null && best is not null) record.Text = bestWord + ": " + TrialClock.FormatTenths(best.Time);
    }

    protected override void OnFrame()
    {
        if (trial is null || course is null || _splits is null || _done) return;
        var horse = move.Active(trial.m);
        if (horse is null) return;
        if (!trial.gameover && StoreKeys.Start.Read(Store) == 1 && trial.trialtime > 0)
        {
            float progress = course.Ahead(course.StartDistance, course.DistanceOf(horse.Transform.Position).Distance);
            int passed = _splits.Observe(progress, trial.trialtime);
            if (passed >= 0) ShowSplit(passed);
        }
        else if (trial.gameover && !trial.flag)
        {
            _done = true;
            Finish(horse);
        }
    }

    private void ShowSplit(int passed)
    {
        if (split is null) return;
        var against = _splits!.Against(passed);
        split.Text = against is { } d
            ? splitWord + " " + (passed + 1) + "  " + TrialSplits.DeltaText(d)
            : splitWord + " " + (passed + 1) + "  " + TrialClock.FormatTenths(_splits.Times[passed]);
        split.Colour = against is { } delta ? (delta <= 0 ? Faster : Slower) : Plain;
        if (_shapes && against is { } signed) split.Text = (signed <= 0 ? fasterMark : slowerMark) + " " + split.Text;
    }

    private void Finish(move horse)
    {
        // A horse knocked out finished nothing: no record and no ghost.
        if (horse.h > MedalLimits.MostHitsForBronze || RecordShelf.KeepsNothing(Engine)) return;
        int medal = MedalLimits.MedalFor(course!.Index, trial!.trialtime, horse.h);
        if (assistLine is not null && _assists.Length > 0) assistLine.Text = Channel.StringTable.Fill(assistPattern, ResultsLines.InLines(_assists));
        var times = _splits!.Times;
        // A ride with assists keeps its time apart and leaves the course's ghost as it was.
        var outcome = _assists.Length > 0
            ? RecordShelf.For(Engine).OfferAssistedTrial(course.Index, _assists, trial.trialtime, medal, times)
            : RecordShelf.For(Engine).OfferTrial(course.Index, trial.trialtime, medal, times, ghost?.FileFor(trial.trialtime, times));
        Outcome = outcome;
        if (!outcome.NewBest) return;
        if (outcome.NotKept is { } kind)
        {
            // Never a "New record" the next start will not show: the results say it was not kept, and why.
            var why = Channel.SaveTexts.RecordNotKept(Engine, kind);
            Engine.Toasts.Show(why, seconds: 6f, kind: ToastKind.Warning);
            if (record is null) return;
            record.Text = why;
            record.Colour = Slower;
            return;
        }
        if (record is null) return;
        record.Text = outcome.First
            ? firstResultWord + ": " + TrialClock.FormatTenths(outcome.Time)
            : outcome.Gain is { } gain
            ? newRecordWord + ": " + TrialClock.FormatTenths(outcome.Time) + ", " + TrialSplits.DeltaText(gain)
            : newRecordWord + ": " + TrialClock.FormatTenths(outcome.Time);
        record.Colour = Faster;
    }
}
