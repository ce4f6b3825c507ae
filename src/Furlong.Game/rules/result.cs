#pragma warning disable CS8981, IDE1006
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Race;
using Furlong.Game.State;

namespace Furlong.Game.Rules;

/// <summary>
/// The results panel. The player's horse shows it at game over, so its set-up runs then: it hides
/// the race's own controls, and once the race is really over it ranks the eight horses by progress,
/// stops the race sounds and freezes the game. Home and replay are polled every frame, so they keep
/// working while the game stands still.
/// </summary>
public sealed class result : Behaviour, IFieldNames
{
    public rank? r;
    public List<ScreenText> points = new();
    public List<ScreenText> names = new();
    public string[] nametemp = ResultsTable.NewNameTable();
    /// <summary>
    /// The string-table keys of the horses' names by horse number (0 the player's): the one list the
    /// table's rows and the photo finish's caption name the field by. A race with a field of its own
    /// (the season's) sets it as the scene is built.
    /// </summary>
    public string[] nameKeys = ResultsTable.NameKeys();
    public List<move> m = new();
    public bool gameover;
    public float[] pointsf = new float[ResultsTable.Horses];
    public bool flag = true;
    public List<SceneObject> obj = new();
    public ScreenPicture? home;
    public ScreenPicture? replay;
    /// <summary>Plays this race back ("Watch replay"); what it does is the scene's to say.</summary>
    public ScreenPicture? watch;
    public Action? watchReplay;
    /// <summary>Keeps this race's replay ("Save replay").</summary>
    public ScreenPicture? save;
    public Action? saveReplay;
    public int health;
    public List<SoundSource> a = new();
    /// <summary>The race clock of a real race: with it the panel ranks by finishing time and ground covered, not by progress marks.</summary>
    public RaceClock? clock;

    /// <summary>The horses by row once the table is filled from the race clock: horse number, finishing time and ground.</summary>
    public (int Horse, RaceEntry Entry)[] Rows { get; private set; } = [];

    // Fingers and the mouse button already down when the panel came up: a player who holds run over
    // the line is not pressing home or replay, even where the panel's buttons lie under that finger
    // (they do on an upright phone). Only a press that starts while the panel shows counts.
    private readonly List<int> _heldBeforeShown = new();
    private bool _pointerHeldBeforeShown;

    protected override void OnBeforeFirstFrame()
    {
        Frontend.Pressables.Mark(home, replay, watch, save);
        foreach (var o in obj) o?.SetActive(false);
        Ads.LoadInterstitial();
        _pointerHeldBeforeShown = Input.PointerHeld;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Ended) _heldBeforeShown.Add(touch.FingerId);
        }
    }

    protected override void OnFrame()
    {
        foreach (var horse in m)
        {
            if (horse is null || !horse.Object.ActiveInHierarchy || !horse.gameover) continue;
            gameover = true;
            health = horse.h;
        }

        if (gameover && flag)
        {
            foreach (var s in a) s?.Stop();
            // The time trial shows its own result; the panel only keeps the race quiet there.
            if (StoreKeys.Type.Read(Store) != RaceTypes.TimeTrial && r is not null) FillTable(r);
        }

        PollButtons();
    }

    /// <summary>The fifth hit knocks the player's horse out.</summary>
    private const int MostHitsStillStanding = 4;

    private void FillTable(rank standings)
    {
        int entries = Math.Min(standings.horses.Length, pointsf.Length);
        for (int i = 0; i < entries; i++) pointsf[i] = standings.horses[i];
        // A horse that was knocked out finished nothing, whatever ground it covered.
        if (health > MostHitsStillStanding) pointsf[0] = 0;

        if (clock is not null) OrderByRace(clock, entries);
        else ResultsTable.SortBestFirst(pointsf, nametemp, standings.horses.Length);

        // A panel without a points column (a race with its clock shows times and ground instead) still names every row.
        int shown = points.Count > 0 ? Math.Min(points.Count, names.Count) : names.Count;
        int rows = Math.Min(shown, Math.Min(pointsf.Length, nametemp.Length));
        for (int k = 0; k < rows; k++)
        {
            if (k < points.Count && points[k] is { } p) p.Text = ResultsTable.PointsText(pointsf[k]);
            if (names[k] is { } n) n.Text = ShownName(nametemp[k]);
        }
        flag = false;
        Time.TimeScale = 0;
    }

    // Progress marks count passages of markers, which horses in different lanes and a horse that
    // stood pass at other moments; ranking by them put a horse with a longer time above one with a
    // shorter. A race is ranked by what the panel shows: finishers by time, the rest by ground covered.
    private void OrderByRace(RaceClock raceClock, int entries)
    {
        var table = ResultsTable.NewNameTable();
        var horses = new RaceEntry[entries];
        for (int i = 0; i < entries; i++)
        {
            bool knocked = i == 0 && health > MostHitsStillStanding;
            horses[i] = new RaceEntry(knocked ? null : raceClock.FinishTime(i), ResultsTable.ShownMetres(raceClock.DistanceRun(i)));
        }
        var order = ResultsTable.RaceOrder(horses);
        var counts = (float[])pointsf.Clone();
        Rows = new (int, RaceEntry)[order.Length];
        for (int k = 0; k < order.Length; k++)
        {
            int horse = order[k];
            Rows[k] = (horse, horses[horse]);
            if (k < nametemp.Length && horse < table.Length) nametemp[k] = table[horse];
            pointsf[k] = counts[horse];
        }
    }

    /// <summary>Horse <paramref name="horse"/>'s name as the table shows it, in the game's language; "" for a number outside the field.</summary>
    public string HorseName(int horse) =>
        horse >= 0 && horse < nameKeys.Length ? LocalizationManager.For(Engine).GetText(nameKeys[horse]) : "";

    // The panel ranks the table's own names; the player reads each one by its horse's name.
    private string ShownName(string name)
    {
        int horse = Array.IndexOf(ResultsTable.NewNameTable(), name);
        return horse < 0 ? name : HorseName(horse);
    }

    private void PollButtons()
    {
        if (!Input.PointerHeld) _pointerHeldBeforeShown = false;
        if (Input.PointerHeld && !_pointerHeldBeforeShown && Press(Input.PointerPosition)) return;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase == TouchPhase.Ended)
            {
                _heldBeforeShown.Remove(touch.FingerId);
                continue;
            }
            if (touch.Phase == TouchPhase.Began) _heldBeforeShown.Remove(touch.FingerId);
            if (!_heldBeforeShown.Contains(touch.FingerId) && Press(touch.Position)) return;
        }
    }

    private bool Press(Vector2 p)
    {
        if (home is not null && home.HitTest(p))
        {
            Time.TimeScale = 1;
            Ads.ShowInterstitial();
            Scenes.Load(SceneNames.HomeFrom(Scenes.ActiveName));
            return true;
        }
        if (replay is not null && replay.HitTest(p))
        {
            Scenes.Reload();
            return true;
        }
        if (watch is { IsShown: true } && watch.HitTest(p) && watchReplay is not null)
        {
            Time.TimeScale = 1;
            watchReplay();
            return true;
        }
        if (save is { IsShown: true } && save.HitTest(p) && saveReplay is not null)
        {
            saveReplay();
            save.Object.SetActive(false); // kept once; a second press would only make a copy
            return true;
        }
        return false;
    }
}
