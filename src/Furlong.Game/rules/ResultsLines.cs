using System.Globalization;
using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// The results panel's lines beyond the ranking: for every horse that finished its time (the winner)
/// or its gap to the winner, for the others the ground they covered; the player's own line; and the
/// race's record, celebrated when it is new. The ranking itself stays the standings' progress order.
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
        distancePattern = "{0} m", newRecordWord = "New record";
    public bool english = true;

    private bool _done;

    /// <summary>The player's place on the panel (1 to 8), once filled.</summary>
    public int PlayerPlace { get; private set; }

    protected override void OnFrame()
    {
        if (_done || panel is null || clock is null || !panel.gameover || panel.flag) return;
        _done = true;
        var order = ResultsTable.NewNameTable();
        float? winner = null;
        for (int row = 0; row < panel.nametemp.Length; row++)
        {
            int horse = Array.IndexOf(order, panel.nametemp[row]);
            if (horse < 0) continue;
            if (horse == 0) PlayerPlace = row + 1;
            if (row >= times.Count || times[row] is not { } cell) continue;
            var finish = horse == 0 && Knocked ? null : clock.FinishTime(horse);
            if (finish is { } t)
            {
                winner ??= t;
                cell.Text = row == 0 || t <= winner ? TrialClock.FormatTenths(t) : "+" + (t - winner.Value).ToString("0.0", CultureInfo.InvariantCulture) + " s";
            }
            else cell.Text = string.Format(CultureInfo.InvariantCulture, distancePattern, MathF.Round(clock.DistanceRun(horse)));
        }
        var mine = Knocked ? null : clock.FinishTime(0);
        if (playerLine is not null)
            playerLine.Text = Knocked ? outText : string.Format(CultureInfo.InvariantCulture, finishedPattern, Ordinal(PlayerPlace), ResultsTable.Horses, TrialClock.FormatTenths(mine ?? clock.Elapsed));
        // A demo race is the computer's: it sets no record of the player's.
        if (Knocked || PlayerPlace == 0 || RecordShelf.KeepsNothing(Engine)) return;
        var outcome = RecordShelf.For(Engine).OfferRace(Scenes.ActiveName, RaceLaps.Read(Store), PlayerPlace, mine);
        if (recordLine is not null && outcome.NewBest && mine is { } time)
            recordLine.Text = outcome.Gain is { } gain
                ? newRecordWord + "\n" + TrialClock.FormatTenths(time) + ", " + TrialSplits.DeltaText(gain)
                : newRecordWord + "\n" + TrialClock.FormatTenths(time);
    }

    private bool Knocked => panel!.health > MedalLimits.MostHitsForBronze;

    private string Ordinal(int place) => english ? PlaceWords.Ordinal(place) : place.ToString(CultureInfo.InvariantCulture);
}
