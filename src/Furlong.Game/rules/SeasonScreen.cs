/*
 * Shows the season one page at a time, choosing the page from the season in progress and the
 * session's ShowResults flag rather than from a page number of its own. ShowPage reads both,
 * switches the page objects and has one Write method fill in the texts of the page. OnFrame turns
 * a tap into a change of that state, then calls ShowPage again or loads another scene. The picks
 * of the start page live only in this component until the start button makes a SeasonSave of them.
 */
using System.Globalization;
using System.Text;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Content;
using Furlong.Game.Frontend;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// The season's screens: starting a season (difficulty and horse), the card before each race (the
/// field with coats, stats and styles, and the table), the last race's results with points beside
/// the table, the champion after the eighth, and "Abandon season", which asks first. Texts are
/// written when a page opens, never per frame.
/// </summary>
public sealed class SeasonScreen : Behaviour
{
    public SceneObject? startPage, cardPage, resultsPage, championPage, confirmPage;
    public ScreenPicture[] difficultyButtons = Array.Empty<ScreenPicture>();
    public ScreenPicture[] horseButtons = Array.Empty<ScreenPicture>();
    public ScreenPicture? startButton, raceButton, abandonButton, menuButton, continueButton, doneButton, confirmYes, confirmNo;
    public ScreenText? startChoice, cardHeading, cardTable, resultsHeading, resultsOrder, resultsTable, championLine, championTable;
    public ScreenPicture[] coatSwatches = Array.Empty<ScreenPicture>();
    /// <summary>The card's rows: the seven rivals, then the player's horse.</summary>
    public ScreenText[] cardRows = Array.Empty<ScreenText>();

    /// <summary>
    /// Both are positions in their button arrays as well as the values handed to the new
    /// SeasonSave, so the buttons must stand in the order of the difficulties and of the shop's
    /// horses.
    /// </summary>
    private int _difficulty = SeasonCalendar.DefaultDifficulty, _horse;
    private LocalizationManager? _strings;

    protected override void OnBeforeFirstFrame()
    {
        _strings = LocalizationManager.For(Engine);
        // The stored horse number is forced into the shop's range, since WriteStart looks up the
        // horse's name and stats by it.
        _horse = Math.Clamp(StoreKeys.Horse.Read(Store), 0, SeasonHorses.Shop.Count - 1);
        Pressables.Mark(difficultyButtons);
        Pressables.Mark(horseButtons);
        Pressables.Mark(startButton, raceButton, abandonButton, menuButton, continueButton, doneButton, confirmYes, confirmNo);
        ShowPage();
    }

    /// <summary>
    /// Gives the key itself while no string table is loaded, so a text is never null.
    /// </summary>
    private string T(string key) => _strings?.GetText(key) ?? key;

    /// <summary>The text for a count: the key's ".one" form for exactly one (English says "1 lap", "2 laps").</summary>
    private string Counted(string key, int count) => T(count == 1 ? key + ".one" : key);

    private SeasonSession Session => SeasonSession.Of(Engine);

    /// <summary>
    /// The menu button goes away while the question is open, because OnFrame then answers yes and
    /// no alone.
    /// </summary>
    private void Ask(bool asking)
    {
        confirmPage?.SetActive(asking);
        menuButton?.Object.SetActive(!asking);
    }

    /// <summary>
    /// Results are tested before the champion: after the last race the season is over while
    /// ShowResults is still set, so the player sees that race first, and the continue button, by
    /// clearing the flag, leads on to the champion page.
    /// </summary>
    private void ShowPage()
    {
        var season = Session.Current(Engine);
        // Closes a question still open from the abandoning that led here, and brings the menu
        // button back.
        Ask(false);
        startPage?.SetActive(season is null);
        resultsPage?.SetActive(season is not null && Session.ShowResults && season.RacesRun > 0);
        championPage?.SetActive(season is { Over: true } && !Session.ShowResults);
        cardPage?.SetActive(season is { Over: false } && !Session.ShowResults);
        if (season is null) WriteStart();
        else if (Session.ShowResults && season.RacesRun > 0) WriteResults(season);
        else if (season.Over) WriteChampion(season);
        else WriteCard(season);
    }

    protected override void OnFrame()
    {
        if (!RewardCover.TapReachesScreen(this)) return;
        var p = Input.PointerPosition;
        // Read once, before the tap changes anything: a tap that starts a season still finds null
        // here, so it cannot also press the race button of the card it has just opened.
        var season = Session.Current(Engine);
        // The confirmation covers the page: only its two buttons answer.
        if (confirmPage is { ActiveSelf: true })
        {
            if (Hit(confirmYes, p))
            {
                Log.Write("Season abandoned");
                // A failed save only raises a message; the page is chosen afresh either way from
                // what the session then holds.
                if (!Session.End(Engine)) Engine.Toasts.Show(T("season.save.failed"));
                ShowPage();
            }
            else if (Hit(confirmNo, p)) Ask(false);
            // Returning even when neither button was hit keeps the tap from reaching the card
            // beneath.
            return;
        }
        if (season is null)
        {
            for (int i = 0; i < difficultyButtons.Length; i++) if (Hit(difficultyButtons[i], p)) { _difficulty = i; WriteStart(); }
            for (int i = 0; i < horseButtons.Length; i++) if (Hit(horseButtons[i], p)) { _horse = i; WriteStart(); }
            if (Hit(startButton, p))
            {
                var fresh = new SeasonSave(_difficulty, _horse, Random.Next());
                if (!Session.Keep(Engine, fresh)) Engine.Toasts.Show(T("season.save.failed"));
                Log.Write(string.Create(CultureInfo.InvariantCulture, $"Season started: difficulty {_difficulty}, horse {_horse}"));
                ShowPage();
            }
        }
        else if (resultsPage is { ActiveSelf: true } && Hit(continueButton, p)) { Session.ShowResults = false; ShowPage(); }
        else if (championPage is { ActiveSelf: true } && Hit(doneButton, p))
        {
            Session.End(Engine);
            Scenes.Load(SceneNames.Menu);
        }
        else if (cardPage is { ActiveSelf: true })
        {
            if (Hit(raceButton, p))
            {
                // Set before the scene is loaded, so the session already carries the flag when the
                // race scene starts.
                Session.RaceOfSeason = true;
                Scenes.Load(SceneNames.SeasonRace);
            }
            else if (Hit(abandonButton, p)) Ask(true);
        }
        // Stands outside the chain above, so the menu button answers on the start, card, results
        // and champion pages alike.
        if (Hit(menuButton, p)) Scenes.Load(SceneNames.Menu);
    }

    private static bool Hit(ScreenPicture? picture, System.Numerics.Vector2 p) => picture is not null && picture.IsShown && picture.HitTest(p);

    private void WriteStart()
    {
        // Every button is coloured again on each pick, which dims the one chosen before without
        // having to remember it.
        for (int i = 0; i < difficultyButtons.Length; i++) difficultyButtons[i].Colour = i == _difficulty ? Colour.White : new Colour(1, 1, 1, 0.45f);
        for (int i = 0; i < horseButtons.Length; i++) horseButtons[i].Colour = i == _horse ? Colour.White : new Colour(1, 1, 1, 0.45f);
        if (startChoice is null) return;
        var s = SeasonHorses.ShopStats(_horse);
        startChoice.Text = T(SeasonCalendar.NameKey(_difficulty)) + ": " + T(SeasonCalendar.ExplainKey(_difficulty)) + "\n"
            + T(ShopHorses.Standard.At(_horse).NameKey) + " · " + StatsText(s);
    }

    private string StatsText(HorseStats s) => string.Format(CultureInfo.InvariantCulture, "{0} {1} · {2} {3} · {4} {5}",
        T("stats.speed"), s.Speed, T("stats.stamina"), s.Stamina, T("stats.jumping"), s.Jumping);

    /// <summary>
    /// A rival's id is its string-table key, as SeasonBoard books it, so it can be looked up
    /// directly; the player's id has a key of its own.
    /// </summary>
    private string NameOf(string id) => id == SeasonSave.PlayerId ? T("season.you") : T(id);

    /// <summary>
    /// Lists at most the given number of rows, fewer when the table is shorter. The place is the
    /// position in the table, so horses level on points still get different numbers.
    /// </summary>
    private string TableText(SeasonSave season, int rows)
    {
        var b = new StringBuilder();
        b.Append(T("season.table")).Append('\n');
        var table = season.Table();
        for (int i = 0; i < table.Count && i < rows; i++)
            b.Append(CultureInfo.InvariantCulture, $"{i + 1}. {NameOf(table[i].Id)}  {table[i].Points} {Counted("season.points", table[i].Points)}, {table[i].Wins} {Counted("season.wins", table[i].Wins)}\n");
        return b.ToString();
    }

    private void WriteCard(SeasonSave season)
    {
        // There must be a race left to run: ShowPage comes here only after ruling out a season
        // that is over.
        var race = season.NextRace!;
        // The lap count serves twice: it picks the singular or plural pattern, then fills that
        // pattern's last place.
        if (cardHeading is not null)
            cardHeading.Text = Channel.StringTable.Fill(Counted("season.card.heading", race.Laps), race.Number, SeasonCalendar.RaceCount,
                T(race.Hurdles ? "mode.hurdles" : "mode.ordinary"), race.Laps)
                + " · " + RaceCourses.GetOrOval(race.Course).Name.In(LocalizationManager.For(Engine).IsChinese)
                + " · " + T(SeasonCalendar.NameKey(season.Difficulty));
        // Holds pool indices of the rivals only. With seven of them they take rows 0 to 6, and the
        // player's row is field.Length, 7.
        var field = season.NextField();
        for (int i = 0; i < field.Length && i < cardRows.Length; i++)
        {
            var rival = SeasonHorses.Pool[field[i]];
            // A rival's stats depend on the difficulty and the race, while the player's row below
            // shows the shop's stats as they are.
            var stats = SeasonCalendar.RivalStats(rival, season.Difficulty, race);
            cardRows[i].Text = T(rival.NameKey) + " · " + T("style." + rival.Style.ToString().ToLowerInvariant()) + " · " + StatsText(stats);
            if (i < coatSwatches.Length) coatSwatches[i].Colour = rival.Look.Silk;
        }
        if (field.Length < cardRows.Length)
            cardRows[field.Length].Text = T("season.you") + " · " + T(ShopHorses.Standard.At(season.Horse).NameKey) + " · " + StatsText(SeasonHorses.ShopStats(season.Horse));
        // The player always rides in royal blue.
        if (field.Length < coatSwatches.Length) coatSwatches[field.Length].Colour = HorseLook.Bay.Silk;
        if (cardTable is not null) cardTable.Text = TableText(season, 10);
    }

    private void WriteResults(SeasonSave season)
    {
        if (resultsHeading is not null) resultsHeading.Text = Channel.StringTable.Fill(T("season.results.heading"), season.RacesRun, SeasonCalendar.RaceCount);
        var b = new StringBuilder();
        // The order is best first, so index 0 is place 1. The points are those this one race
        // earned, from the same PointsFor the race's own panel uses.
        for (int i = 0; i < season.LastOrder.Count; i++)
            b.Append(CultureInfo.InvariantCulture, $"{i + 1}. {NameOf(season.LastOrder[i])}  +{SeasonSave.PointsFor(i + 1)}\n");
        if (resultsOrder is not null) resultsOrder.Text = b.ToString();
        if (resultsTable is not null) resultsTable.Text = TableText(season, 10);
    }

    private void WriteChampion(SeasonSave season)
    {
        // The champion is whoever heads the table, rival or player; the second line then gives the
        // player's own place and points.
        var table = season.Table();
        if (championLine is not null)
            championLine.Text = Channel.StringTable.Fill(T("season.champion"), NameOf(table[0].Id)) + "\n"
                + Channel.StringTable.Fill(Counted("season.final", season.StandingOf(SeasonSave.PlayerId).Points),
                    // "5th" in English; the Chinese line writes the number inside its own words.
                    LocalizationManager.For(Engine).IsChinese ? season.PlayerRank().ToString(CultureInfo.InvariantCulture) : PlaceWords.Ordinal(season.PlayerRank()),
                    season.StandingOf(SeasonSave.PlayerId).Points);
        if (championTable is not null) championTable.Text = TableText(season, 8);
    }
}
