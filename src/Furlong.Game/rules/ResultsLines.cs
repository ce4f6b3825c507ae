using System.Globalization;
using System.Text;
using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// The results panel's lines beyond the ranking: for every horse that finished its time (the winner)
/// or its gap to the winner, for the others the ground they covered; the player's own line; and the
/// race's record, celebrated when it is new. The rows are the panel's, in the race's order; the same
/// table goes to the log on one line ("Results: 1 Jack 01:04.5; 2 Player +0.8 s; ...; 6 Eric 1783 m").
/// </summary>
public sealed class ResultsLines : Behaviour
{
    public result? panel;
    public RaceClock? clock;
    public List<ScreenText> times = new();
    public ScreenText? playerLine;
    public ScreenText? recordLine;
    /// <summary>Texts from the string table: "{0} of {1} · {2}" style patterns.</summary>
    public string finishedPattern = "You finished {0} of {1} · {2}", outText = "Your horse is out after five hits",
        distancePattern = "{0} m", newRecordWord = "New record", firstResultWord = "First result";
    public bool english = true;
    /// <summary>Says which assists the ride had ("Assists: {0}"); empty for a ride without.</summary>
    public ScreenText? assistLine;
    public string assistPattern = "Assists: {0}";

    private bool _done;

    /// <summary>The player's place on the panel (1 to 8), once filled.</summary>
    public int PlayerPlace { get; private set; }

    protected override void OnFrame()
    {
        if (_done || panel is null || clock is null || !panel.gameover || panel.flag) return;
        _done = true;
        var names = ResultsTable.NewNameTable();
        var log = new StringBuilder("Results:");
        float? winner = null;
        for (int row = 0; row < panel.Rows.Length; row++)
        {
            var (horse, entry) = panel.Rows[row];
            if (horse == 0) PlayerPlace = row + 1;
            string measure, logged;
            if (entry.Finish is { } t)
            {
                winner ??= t;
                measure = logged = TimeOrGap(row, t, winner.Value);
            }
            else
            {
                measure = Channel.StringTable.Fill(distancePattern, entry.Distance);
                logged = entry.Distance.ToString(CultureInfo.InvariantCulture) + " m";
            }
            if (row < times.Count && times[row] is { } cell) cell.Text = measure;
            log.Append(row == 0 ? " " : "; ").Append(row + 1).Append(' ').Append(horse < names.Length ? names[horse] : "?").Append(' ').Append(logged);
        }
        string assists = Assists.For(Engine).Current.RecordTag;
        if (assists.Length > 0) log.Append(" (assists: ").Append(assists).Append(')');
        // A season race tells its results, its own line and its result in the season's finishing order
        // (the season board), and keeps no race record.
        if (Scenes.ActiveName == SceneNames.SeasonRace) return;
        Log.Write(log.ToString());
        var mine = Knocked ? null : clock.FinishTime(0);
        if (playerLine is not null)
            playerLine.Text = Knocked ? outText : FinishedLine(PlayerPlace, ResultsTable.Horses, mine ?? clock.Elapsed);
        if (assistLine is not null && assists.Length > 0) assistLine.Text = Channel.StringTable.Fill(assistPattern, InLines(assists));
        Log.Write(RaceResultLine(Scenes.ActiveName, PlayerPlace, ResultsTable.Horses, mine ?? clock.Elapsed, panel.health));
        // A demo race is the computer's: it sets no record of the player's.
        if (Knocked || PlayerPlace == 0 || RecordShelf.KeepsNothing(Engine)) return;
        // A ride with assists counts only against rides with the same assists.
        var book = RecordShelf.For(Engine);
        var outcome = assists.Length > 0
            ? book.OfferAssistedRace(Scenes.ActiveName, RaceLaps.Read(Store), assists, PlayerPlace, mine)
            : book.OfferRace(Scenes.ActiveName, RaceLaps.Read(Store), PlayerPlace, mine);
        if (outcome.NotKept is { } kind)
        {
            // A best that did not reach the disk is not called a record: the panel says why it was not kept.
            var why = Channel.SaveTexts.RecordNotKept(Engine, kind);
            Engine.Toasts.Show(why, seconds: 6f, kind: ToastKind.Warning);
            if (recordLine is not null && outcome.NewBest) recordLine.Text = why;
            return;
        }
        if (recordLine is not null && outcome.NewBest && mine is { } time)
            recordLine.Text = outcome.First
                ? firstResultWord + "\n" + TrialClock.FormatTenths(time)
                : outcome.Gain is { } gain
                ? newRecordWord + "\n" + TrialClock.FormatTenths(time) + ", " + TrialSplits.DeltaText(gain)
                : newRecordWord + "\n" + TrialClock.FormatTenths(time);
    }

    /// <summary>A record tag as a few short lines ("auto-run, jump" then "steer"), to fit beside the buttons.</summary>
    public static string InLines(string tag)
    {
        var names = tag.Split(',');
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < names.Length; i++)
        {
            if (i > 0) text.Append(i % 2 == 0 ? ",\n" : ", ");
            text.Append(names[i]);
        }
        return text.ToString();
    }

    private bool Knocked => panel!.health > MedalLimits.MostHitsForBronze;

    private string Ordinal(int place) => english ? PlaceWords.Ordinal(place) : place.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player's line under the table: the place, the field and the time, in the panel's language.</summary>
    public string FinishedLine(int place, int field, float time) =>
        Channel.StringTable.Fill(finishedPattern, Ordinal(place), field, TrialClock.FormatTenths(time));

    /// <summary>A finisher's figure: the winner's time on the first row, the gap to it below.</summary>
    public static string TimeOrGap(int row, float time, float winner) =>
        row == 0 ? TrialClock.FormatTenths(time) : "+" + (time - winner).ToString("0.0", CultureInfo.InvariantCulture) + " s";

    /// <summary>The log line every race of every mode ends with, for scripted runs to read.</summary>
    public static string RaceResultLine(string scene, int place, int field, float time, int hits) =>
        string.Create(CultureInfo.InvariantCulture, $"Race result: {scene} place {place} of {field}, time {MathF.Floor(time * 10f) / 10f:0.0} s, hits {hits}");
}
