using System.Globalization;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Records;

namespace Furlong.Game.Rules;

/// <summary>
/// A season race's end: the results panel is written in the finishing order the season counts
/// (rival names, the points each place earns, times and gaps), the log tells the result, and a race
/// of the season in progress is booked in the table and saved at once.
/// </summary>
public sealed class SeasonBoard : Behaviour
{
    public SeasonRace? race;
    public result? panel;
    public ResultsLines? lines;
    public SeasonSave? season;
    /// <summary>The rivals of this race by horse number - 1 (pool indices).</summary>
    public int[] field = Array.Empty<int>();
    /// <summary>The panel's column of points, a text per place.</summary>
    public List<ScreenText> points = new();
    /// <summary>Whether this race counts for the season in progress (false: a scripted one-off).</summary>
    public bool booked;
    public string pointsPattern = "+{0}";

    private bool _done;

    /// <summary>The names of a season race's field by horse number: the player, then the drawn rivals (pool indices).</summary>
    public static string[] NameKeys(IReadOnlyList<int> field)
    {
        var keys = new string[field.Count + 1];
        keys[0] = "season.you";
        for (int k = 1; k < keys.Length; k++) keys[k] = SeasonHorses.Pool[field[k - 1]].NameKey;
        return keys;
    }

    protected override void OnFrame()
    {
        if (_done || race?.Result is not { } result || panel is null || !panel.gameover || panel.flag) return;
        _done = true;
        var strings = LocalizationManager.For(Engine);
        float winner = result.Times[result.Order[0]];
        var log = new System.Text.StringBuilder("Results:");
        for (int row = 0; row < result.Order.Length; row++)
        {
            int horse = result.Order[row];
            string name = panel.HorseName(horse);
            if (row < panel.names.Count && panel.names[row] is { } n) n.Text = name;
            log.Append(row == 0 ? " " : "; ").Append(row + 1).Append(' ').Append(name).Append(' ')
                .Append(ResultsLines.TimeOrGap(row, result.Times[horse], winner));
            if (row < points.Count && points[row] is { } p) p.Text = Channel.StringTable.Fill(pointsPattern, SeasonSave.PointsFor(row + 1));
            if (lines is not null && row < lines.times.Count && lines.times[row] is { } cell)
            {
                float t = result.Times[horse];
                cell.Text = horse == 0 && result.Hits >= 5 ? "-" : ResultsLines.TimeOrGap(row, t, winner);
            }
        }
        float mine = result.Hits >= 5 ? race.Elapsed : result.Times[0];
        Log.Write(log.ToString());
        if (lines?.playerLine is { } line)
            line.Text = result.Hits >= 5 ? lines.outText : lines.FinishedLine(result.PlayerPlace, result.Order.Length, mine);
        Log.Write(ResultsLines.RaceResultLine(Scenes.ActiveName, result.PlayerPlace, result.Order.Length, mine, result.Hits));
        if (!booked || season is null || season.Over) return;
        season.Book(result.Order.Select(k => k == 0 ? SeasonSave.PlayerId : SeasonHorses.Pool[field[k - 1]].NameKey).ToList());
        var session = SeasonSession.Of(Engine);
        session.ShowResults = true;
        if (!session.Keep(Engine, season)) Engine.Toasts.Show(strings.GetText("season.save.failed"));
        Log.Write(string.Create(CultureInfo.InvariantCulture, $"Season: race {season.RacesRun} of {SeasonCalendar.RaceCount} booked, {season.StandingOf(SeasonSave.PlayerId).Points} points"));
        if (season.Over) SeasonRecords.Offer(Engine, season);
    }
}

/// <summary>A finished season's result in the records: seasons won and best points per difficulty.</summary>
public static class SeasonRecords
{
    public static void Offer(Furlong.Engine.Engine engine, SeasonSave season)
    {
        bool won = season.PlayerRank() == 1;
        RecordShelf.For(engine).OfferSeason(season.Difficulty, season.StandingOf(SeasonSave.PlayerId).Points, won);
        engine.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Season over: place {season.PlayerRank()} with {season.StandingOf(SeasonSave.PlayerId).Points} points{(won ? ", champion" : "")}"));
    }
}
