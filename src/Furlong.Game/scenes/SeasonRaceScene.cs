/*
 * Sets up one season race: it picks the season, builds the course and horses through a
 * RaceSceneBuilder, then adds the season's own parts. Build first settles which race is run and
 * writes its laps and horse to the store, because the builder's parts read them there. After
 * Complete it joins the player, rivals, HUD and results board through one SeasonRace component,
 * whose slot 0 is the player and slots 1 to FieldSize the rivals. The field array counts from 0,
 * so rival n is field[n - 1] in the horse pool.
 */
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Race;
using Furlong.Game.Records;
using Furlong.Game.Rules;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// "season_race": the next race of the season in progress when the season screen sends the player
/// here, else (a direct start) race 1 of a fresh season at the scripted difficulty, which touches no
/// season in progress. The race is the oval's flat or hurdles race with the season's own rules: the
/// drawn rivals ride by their styles and stats, every horse runs on stamina, the player has push.
/// </summary>
public static class SeasonRaceScene
{
    public static void Build(Furlong.Engine.Engine engine)
    {
        var session = SeasonSession.Of(engine);
        var saved = session.RaceOfSeason ? session.Current(engine) : null;
        // The flag serves one build: it is read above and cleared at once, so a later direct start
        // does not pick up the season in progress.
        session.RaceOfSeason = false;
        // False both when there is no saved season and when the saved one is over; either way a
        // fresh season is made below.
        bool booked = saved is { Over: false };
        // The stored horse is clamped to the shop's range, so an out-of-range value still gives a
        // valid index.
        var season = booked ? saved! : new SeasonSave(session.ScriptedDifficulty, Math.Clamp(StoreKeys.Horse.Read(engine.Store), 0, SeasonHorses.Shop.Count - 1), engine.Random.Next());
        // Moves a one-off season on to the scripted race: 3 skips two races, while 1 or less skips
        // none. The upper clamp leaves at least one race unskipped, which NextRace below relies
        // on.
        if (!booked)
            for (int n = 1; n < Math.Clamp(session.ScriptedRace, 1, SeasonCalendar.RaceCount); n++) season.Skip();
        var info = season.NextRace!;
        var field = season.NextField();

        RaceScenes.KeepRaceType(engine, info.Hurdles ? RaceTypes.Hurdles : RaceTypes.Ordinary);
        // The race's own laps and horse go where the race's parts read them.
        StoreKeys.Laps.Write(engine.Store, info.Laps);
        StoreKeys.Horse.Write(engine.Store, season.Horse);

        var course = RaceCourses.GetOrOval(info.Course);
        var b = RaceScenes.BeginCourse(engine, course);
        RaceScenes.AddPlayerHorses(b);
        // The look comes from the same pool entry as the stats and style set further down; both
        // loops must keep the n - 1 mapping, or a horse would ride with another's abilities.
        for (int n = 1; n <= SeasonCalendar.FieldSize; n++)
            b.AddOpponent(n, HorseRig.Build(b.Engine, "OpponentRig" + n, SeasonHorses.Pool[field[n - 1]].Look));
        b.AddOpponentWaypoints();
        b.AddCheckpoints();
        b.AddStartGun(RaceScenes.Sounds);
        // An opponent without an Animation of its own is searched for a clip among its children,
        // and one with neither is left out by the filter.
        b.AddSceneryAnimations(b.Opponents.Select(a => a.Animation ?? a.Object.GetComponentInChildren<ClipAnimation>(true)!).Where(a => a is not null));
        RaceScenes.AddCameras(b);
        if (info.Hurdles && course.Obstacles.Count > 0) RaceScenes.AddHurdles(b, course);
        b.AddCountdown(RaceScenes.Sounds);
        b.AddPauseMenu();
        var panel = b.AddResultsPanel();
        var points = b.AddPointsColumn();
        b.AddMinimap();
        // Needs b.Hud to exist already, since the season's HUD hangs under its root.
        var hud = AddSeasonHud(b);
        b.Complete();

        // A booked race is in the table the moment it ends: running it again would count it twice.
        panel.replay?.Object.SetActive(false);
        // Done for one-off races as well, as booked is not tested here. The button's object stays
        // in the scene, hidden.
        panel.replay = null;

        // The whole race's distance, so two laps of a 500 metre path make 1000. The player's and
        // rivals' paces are built on this same figure.
        float raceMetres = info.Laps * b.Path.LapLength;
        var watch = engine.CreateObject("season_race").AddComponent<SeasonRace>();
        watch.path = b.Path;
        watch.startDistance = b.StartDistance;
        watch.raceMetres = raceMetres;
        var chosen = b.ChosenPlayerHorse!;
        var mine = SeasonHorses.ShopStats(season.Horse);
        // This pace also goes to the HUD and to slot 0 of the race below, so code that replaces it
        // must set all three.
        chosen.pace = new SeasonPace(mine.TopSpeed, mine.StaminaFactor, raceMetres) { StumbleKeeps = SeasonPace.StumbleShareFor(mine.Jumping) };
        chosen.push = hud.push;
        hud.pace = chosen.pace;
        watch.player = chosen;
        watch.horses[0] = chosen.Transform;
        watch.paces[0] = chosen.pace;
        // Depends on the difficulty alone, so it is worked out once and shared by the rivals;
        // their differences come from stats and style.
        float skill = SeasonCalendar.Skill(season.Difficulty);
        // Without a take-off part, as in a flat race, the rivals get an empty list rather than
        // null.
        var hurdles = b.TakeOff?.hurdles ?? Array.Empty<float>();
        for (int n = 1; n <= SeasonCalendar.FieldSize; n++)
        {
            var rival = SeasonHorses.Pool[field[n - 1]];
            var stats = SeasonCalendar.RivalStats(rival, season.Difficulty, info);
            var opponent = b.Opponents[n - 1];
            var rider = opponent.Object.AddComponent<SeasonRival>();
            rider.race = watch;
            rider.index = n;
            rider.path = b.Path;
            rider.pace = new SeasonPace(stats.TopSpeed, stats.StaminaFactor, raceMetres) { StumbleKeeps = SeasonPace.StumbleShareFor(stats.Jumping) };
            rider.style = rival.Style;
            rider.skill = skill;
            rider.hitChance = SeasonCalendar.HitChance(stats, skill);
            rider.hurdles = hurdles;
            watch.horses[n] = opponent.Transform;
            watch.paces[n] = rider.pace;
        }

        // The board sits on the results panel's own object, where it also finds the ResultsLines
        // component.
        var board = panel.Object.AddComponent<SeasonBoard>();
        board.race = watch;
        board.panel = panel;
        board.lines = panel.Object.GetComponent<ResultsLines>();
        board.season = season;
        board.field = field;
        board.points = points;
        // Tells the board whether this race belongs to the season in progress or is a one-off.
        board.booked = booked;
        // The table names the season's field; the photo finish reads its names from the table.
        panel.nameKeys = SeasonBoard.NameKeys(field);
        engine.Log.Write($"Season race {info.Number} of {SeasonCalendar.RaceCount} ({(booked ? "season in progress" : "one-off")}): {(info.Hurdles ? "hurdles" : "flat")}, {info.Laps} laps, difficulty {season.Difficulty}");
    }

    /// <summary>The stamina bar under the hearts, the slipstream cue beside it and the push button above run.</summary>
    private static SeasonHud AddSeasonHud(RaceSceneBuilder b)
    {
        var e = b.Engine;
        var texts = SceneTexts.For(e);
        var root = e.CreateObject("SeasonHud", b.Hud!.Root);
        var hud = root.AddComponent<SeasonHud>();
        // The bar's pieces, its label and the cue share this anchor and differ in their insets, so
        // moving it moves them together.
        var at = new Vector3(RaceHud.HealthLeft, 0, 0);
        // The backing is 8 wider and 8 higher than the fill, which starts 4 in and 4 down: 92 to
        // 114 inside 88 to 118. It is made first so that it lies behind the fill and label.
        Picture(e, root, "StaminaBack", at, new Rect(0, 88, SeasonHud.BarWidth + 8, 30), new Picture("stamina back")
        {
            Fill = new Colour(0, 0, 0, 0.5f), Border = new Colour(1, 1, 1, 0.8f), BorderWidth = 0.08f, CornerRadius = 0.3f, Width = SeasonHud.BarWidth + 8, Height = 30,
        });
        hud.fill = Picture(e, root, "StaminaFill", at, new Rect(4, 92, SeasonHud.BarWidth, 22), new Picture("stamina fill")
        {
            Fill = Colour.White, Border = Colour.Clear, BorderWidth = 0, CornerRadius = 0.3f, Width = SeasonHud.BarWidth, Height = 22,
        });
        Text(e, root, "StaminaLabel", at, new Rect(12, 88, SeasonHud.BarWidth, 30), texts.Text("season.stamina"), 20, Colour.White);
        // Starts at BarWidth + 20, a gap of 12 after the backing's right edge at BarWidth + 8.
        var cue = Text(e, root, "SlipstreamCue", at, new Rect(SeasonHud.BarWidth + 20, 86, 320, 34), texts.Text("season.slipstream"), 24, new Colour(0.5f, 0.85f, 1f));
        cue.Bold = true;
        hud.slipstreamCue = cue.Object;
        // Hidden from the start; the HUD keeps the object so that it can be switched on.
        cue.Object.SetActive(false);
        // Anchored to the bottom right corner: the negative inset puts it from 420 to 270 left of
        // the right edge and from 190 to 40 above the bottom. Build passes it on to the player's
        // horse as its push control.
        hud.push = Picture(e, root, ControlNames.Push, new Vector3(1, 1, 0), new Rect(-420, -190, 150, 150), new Picture("push")
        {
            Icon = PictureIcon.ArrowUp, Label = texts.Text("race.button.push"), Fill = new Colour(0.75f, 0.1f, 0.35f, 0.85f), CornerRadius = 0.5f, Width = 150, Height = 150,
        });
        return hud;
    }

    /// <summary>
    /// The position is a fraction of the screen, from 0 to 1, and the inset is an offset and size
    /// measured from that point.
    /// </summary>
    private static ScreenPicture Picture(Furlong.Engine.Engine e, SceneObject parent, string name, Vector3 at, Rect inset, Picture picture)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.Position = at;
        var p = o.AddComponent<ScreenPicture>();
        p.Picture = picture;
        p.Inset = inset;
        return p;
    }

    /// <summary>
    /// The text is fixed when the scene is built; it does not follow a string table key afterwards.
    /// </summary>
    private static ScreenText Text(Furlong.Engine.Engine e, SceneObject parent, string name, Vector3 at, Rect inset, string text, float size, Colour colour) =>
        FrontendKit.TextAt(e, name, parent, at, inset, text, size, colour, TextAnchor.MiddleLeft);
}
