using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.Rules;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>The race scenes' pause menu and results panel, and the time trial's clock and medals.</summary>
public sealed partial class RaceSceneBuilder
{
    /// <summary>Object names the desktop host and the tests press by.</summary>
    public const string PauseObjectName = ControlNames.Pause, ResultHomeName = "ResultHome", ResultReplayName = "ResultReplay";

    public pause? PauseMenu { get; private set; }
    public result? ResultsPanel { get; private set; }
    public timetrial? Trial { get; private set; }

    private static readonly Colour PanelFill = new(0.06f, 0.1f, 0.08f, 0.88f);
    private static readonly Colour Gold = new(1f, 0.82f, 0.3f);
    private static readonly Colour Ink = new(1f, 0.97f, 0.9f);

    /// <summary>The pause button and its menu over the race's looping sounds. Call once the horses and the race sounds are in.</summary>
    public pause AddPauseMenu()
    {
        var p = Engine.CreateObject(PauseObjectName).AddComponent<pause>();
        p.paus.Background = ButtonPicture("pause button", PictureIcon.Pause);
        p.resume.Background = ButtonPicture("resume button", PictureIcon.Play);
        p.restart.Background = ButtonPicture("restart button", PictureIcon.Restart);
        p.home.Background = ButtonPicture("home button", PictureIcon.Home);
        // The settings button wears the column's dark square, its word on it.
        p.settings.Background = ButtonPicture("settings button", PictureIcon.None);
        p.settings.BackgroundColour = Colour.Clear;
        // The pause holds the race's loops; one-shot sounds (beeps, the gun, hooves) end by themselves.
        foreach (var s in RaceSounds) if (s.Loop) p.a.Add(s);
        if (Hud is not null)
        {
            var hider = p.Object.AddComponent<PauseHidesControls>();
            hider.menu = p;
            hider.controls.Add(Hud.Jump.Object);
            hider.controls.Add(Hud.Run.Object);
        }
        PauseScreen.AddTo(Engine, p);
        PauseMenu = p;
        return p;
    }

    /// <summary>
    /// The results panel on the HUD's result object: eight rows of names with their times, gaps or
    /// ground covered, home and replay.
    /// Showing it hides the HUD and the pause button. Call once the HUD, the horses, the sounds and the pause menu are in.
    /// </summary>
    public result AddResultsPanel()
    {
        var r = AddPanel("results.title");
        for (int k = 0; k < ResultsTable.Horses; k++)
        {
            float y = RowTop + k * RowStep;
            PanelText("ResultPlace" + (k + 1), DecimalText.Of(k + 1) + ".", new Rect(-250, y, 60, RowStep), 30, Gold, TextAnchor.MiddleRight);
            r.names.Add(PanelText("ResultName" + (k + 1), "", new Rect(-160, y, 260, RowStep), 30, Ink, TextAnchor.MiddleLeft));
        }
        AddResultsLines(r);
        return r;
    }

    /// <summary>A clock's text at the top middle of the screen.</summary>
    private ScreenText ClockText(string name, SceneObject? parent, float width, float height, int fontSize, string text) =>
        FrontendKit.TextAt(Engine, name, parent, new Vector3(0.5f, 0.07f, 0), new Rect(-width / 2, -height / 2, width, height), text, fontSize, Colour.White, bold: true);

    /// <summary>The race clock on the HUD, and the panel's headings, times, gaps and distances, the player's line and the record.</summary>
    private void AddResultsLines(result r)
    {
        var texts = SceneTexts.For(Engine);
        // Blank through the countdown, whose ring stands just below it; the clock starts at the go.
        var display = ClockText("RaceClock", Hud!.Root, 240, 60, 46, "");
        var clock = display.Object.AddComponent<RaceClock>();
        clock.r = Standings;
        clock.countdown = Countdown;
        clock.players.AddRange(PlayerHorses);
        clock.opponents.AddRange(_opponents.OrderBy(a => _opponentNumbers[a]));
        clock.path = Path;
        clock.display = display;

        const float headingY = -236;
        SceneTexts.Follow(PanelText("ResultHeadingRank", "", new Rect(-300, headingY, 110, 30), 20, Gold, TextAnchor.MiddleRight), "results.rank");
        SceneTexts.Follow(PanelText("ResultHeadingHorse", "", new Rect(-160, headingY, 150, 30), 20, Gold, TextAnchor.MiddleLeft), "results.horse");
        SceneTexts.Follow(PanelText("ResultHeadingTime", "", new Rect(120, headingY, 180, 30), 20, Gold, TextAnchor.MiddleRight), "results.measure");

        r.clock = clock;
        var lines = r.Object.AddComponent<ResultsLines>();
        lines.panel = r;
        lines.clock = clock;
        for (int k = 0; k < ResultsTable.Horses; k++)
            lines.times.Add(PanelText("ResultTime" + (k + 1), "", new Rect(120, RowTop + k * RowStep, 180, RowStep), 26, Ink, TextAnchor.MiddleRight));
        lines.playerLine = PanelText("ResultPlayerLine", "", new Rect(-300, 134, 600, 28), 22, Gold, TextAnchor.MiddleCentre);
        // Beside "Race again", clear of the focus frame round it and of the panel's edge.
        float recordLeft = ReplayLeft + ButtonWidth + ButtonClearance;
        lines.recordLine = PanelText("ResultRecord", "", new Rect(recordLeft, ButtonTop, PanelWidth / 2 - ButtonClearance - recordLeft, ButtonHeight), 20, Gold, TextAnchor.MiddleCentre);
        lines.finishedPattern = texts.Text("results.finished");
        lines.outText = texts.Text("results.outhits");
        lines.distancePattern = texts.Text("results.distance");
        lines.newRecordWord = texts.Text("records.new");
        lines.firstResultWord = texts.Text("records.first");
        lines.english = texts.Pick("zh", "en") == "en";
        // Left of the buttons, as the record is right of them.
        lines.assistLine = PanelText("ResultAssists", "", new Rect(-354, 180, 146, 96), 16, Gold, TextAnchor.MiddleCentre);
        lines.assistPattern = texts.Text("results.assisted");
        AddPhotoFinish(clock, r);
    }

    /// <summary>The photo finish: a camera beside the line, its caption and the way back to the table, on the results.</summary>
    private void AddPhotoFinish(RaceClock clock, result table)
    {
        var texts = SceneTexts.For(Engine);
        var photo = Engine.CreateObject("PhotoFinish").AddComponent<PhotoFinish>();
        photo.clock = clock;
        photo.path = Path;
        photo.lineDistance = StartDistance;
        photo.players.AddRange(PlayerHorses);
        photo.opponents.AddRange(_opponents.OrderBy(a => _opponentNumbers[a]).Select(a => a.Transform));
        photo.results = PanelRoot;
        photo.table = table;
        photo.captionPattern = texts.Text("photo.caption");
        var camera = Engine.CreateObject("CameraPhotoFinish").AddComponent<Camera>();
        camera.FieldOfView = 32f;
        photo.lineCamera = camera;

        var overlay = Engine.CreateObject("PhotoFinishOverlay", PanelRoot);
        photo.overlay = overlay;
        FrontendKit.TextAt(Engine, "PhotoFinishTitle", overlay, new Vector3(0.5f, 0, 0), new Rect(-400, 24, 800, 64), texts.Text("photo.title"), 52, Gold, bold: true);
        photo.caption = FrontendKit.TextAt(Engine, "PhotoFinishCaption", overlay, new Vector3(0.5f, 0, 0), new Rect(-500, 90, 1000, 44), "", 30, Ink);
        var line = Engine.CreateObject("PhotoFinishLine", overlay);
        line.Transform.Position = new Vector3(0.5f, 0, 0);
        var mark = line.AddComponent<ScreenPicture>();
        mark.Picture = new Picture("photo finish line") { Fill = new Colour(1f, 1f, 1f, 0.55f), Border = Colour.Clear, BorderWidth = 0, CornerRadius = 0, Width = 4, Height = 440 };
        mark.Inset = new Rect(-2, 150, 4, 440);
        var back = Engine.CreateObject(PhotoResultsName, overlay);
        back.Transform.Position = new Vector3(0.5f, 1, 0);
        photo.toResults = back.AddComponent<ScreenPicture>();
        photo.toResults.Picture = new Picture(PhotoResultsName) { Icon = PictureIcon.ArrowRight, Label = texts.Text("photo.results"), Fill = new Colour(0.15f, 0.45f, 0.25f, 0.95f), CornerRadius = 0.25f, Width = 200, Height = 90 };
        photo.toResults.Inset = new Rect(-100, -120, 200, 90);
        photo.toPhoto = SideButton(PhotoShowName, PictureIcon.Flag, texts.Text("photo.show"), -124);
    }

    /// <summary>The photo finish's buttons: on to the table, and back to the still from the table.</summary>
    public const string PhotoResultsName = "PhotoFinishResults", PhotoShowName = "PhotoFinishShow";

    /// <summary>
    /// The time trial: the running clock at the top of the screen, and a results panel that shows
    /// the final time and the three stars (hidden until earned). The panel's own table stays empty.
    /// Call once the countdown, the HUD, the horses and the pause menu are in.
    /// </summary>
    public timetrial AddTimeTrial(string medalSound)
    {
        var display = ClockText("TrialClock", null, 260, 68, 56, TrialClock.FormatTenths(0));
        var clock = display.Object;

        var r = AddPanel("mode.timetrial");
        r.obj.Add(clock);
        SceneTexts.Follow(PanelText("TrialTimeCaption", "", new Rect(-200, -180, 400, 44), 30, Gold, TextAnchor.MiddleCentre), "timetrial.time");
        var final = PanelText("TrialFinal", "", new Rect(-200, -130, 400, 90), 80, Ink, TextAnchor.MiddleCentre);
        final.Bold = true;

        var texts = SceneTexts.For(Engine);
        PanelText("TrialTargets", TargetTimes(texts, StoreKeys.Track.Read(Engine.Store)), new Rect(-300, 96, 600, 36), 24, Ink, TextAnchor.MiddleCentre);

        var trialObject = Engine.CreateObject("timetrial");
        var chime = trialObject.AddComponent<SoundSource>();
        chime.Clip = medalSound;
        var trial = trialObject.AddComponent<timetrial>();
        trial.display = display;
        trial.final = final;
        trial.a = chime;
        trial.t = Countdown;
        trial.m.AddRange(PlayerHorses);

        AddTrialRecords(trial, texts, display);

        Colour[] medals = [new(0.8f, 0.5f, 0.25f), new(0.8f, 0.83f, 0.88f), Gold];
        string[] names = ["bronze", "silver", "gold"];
        for (int i = 0; i < 3; i++)
        {
            var star = Engine.CreateObject("Star" + names[i], r.Object);
            star.Transform.Position = new Vector3(0.5f, 0.5f, 0);
            var picture = star.AddComponent<ScreenPicture>();
            picture.Picture = new Picture(names[i] + " star")
            {
                Icon = PictureIcon.Star, IconColour = medals[i], Fill = new Colour(0, 0, 0, 0.3f), Border = medals[i], CornerRadius = 0.5f, Width = 110, Height = 110,
            };
            picture.Inset = new Rect(-185 + i * 130, -20, 110, 110);
            star.SetActive(false);
            trial.stars.Add(picture);
        }
        Trial = trial;
        return trial;
    }

    /// <summary>
    /// Under the hearts the target times (gold as the time that really earns it), under the clock the
    /// latest split; on the panel the course's best or the new record.
    /// </summary>
    private void AddTrialRecords(timetrial trial, SceneTexts texts, ScreenText clock)
    {
        int track = StoreKeys.Track.Read(Engine.Store);
        var course = Path as Content.TimeTrialCourse ?? Content.TimeTrialCourses.GetOrFirst(track);
        var records = trial.Object.AddComponent<TrialRecords>();
        records.trial = trial;
        records.course = course;
        records.splitWord = texts.Text("records.split");
        records.newRecordWord = texts.Text("records.new");
        records.firstResultWord = texts.Text("records.first");
        records.bestWord = texts.Text("timetrial.best");

        // Under the hearts, where the season's stamina bar stands: under the clock the countdown's ring covered them.
        var targets = FrontendKit.TextAt(Engine, "TrialTargetsHud", clock.Object, new Vector3(RaceHud.HealthLeft, 0, 0), new Rect(4, 86, 380, 30),
            HudTargets(texts, track), 20, Ink, TextAnchor.MiddleLeft);
        var split = HudText("TrialSplit", clock, new Rect(-200, 36, 400, 44), 30, TextAnchor.MiddleCentre);
        split.Bold = true;
        records.split = split;
        records.record = PanelText("TrialRecord", "", new Rect(-300, 134, 600, 26), 22, Gold, TextAnchor.MiddleCentre);
        records.assistLine = PanelText("TrialAssists", "", new Rect(-354, 180, 146, 96), 16, Gold, TextAnchor.MiddleCentre);
        records.assistPattern = texts.Text("results.assisted");
        records.fasterMark = texts.Text("records.faster.mark");
        records.slowerMark = texts.Text("records.slower.mark");

        var ghost = trial.Object.AddComponent<TrialGhost>();
        ghost.trial = trial;
        records.ghost = ghost;
        ghost.course = course;
        var root = Engine.CreateObject(GhostName);
        var rig = Content.HorseRig.Build(Engine, "GhostRig", Content.HorseLook.White, root);
        // See-through and a little blue, so it never passes for a real horse.
        var meshes = new List<MeshRenderer>();
        rig.GetComponentsInChildren(meshes, includeInactive: true);
        foreach (var mesh in meshes) mesh.Tint = new Colour(0.75f, 0.85f, 1f, 0.4f);
        ghost.ghost = root;
        _ghostRoot = root;
        ghost.ghostAnimation = rig.GetComponent<ClipAnimation>();
        root.SetActive(false);
    }

    private SceneObject? _ghostRoot;

    /// <summary>The ghost horse's object in the time trial.</summary>
    public const string GhostName = "Ghost";

    private ScreenText HudText(string name, ScreenText beside, Rect inset, float size, TextAnchor alignment) =>
        FrontendKit.TextAt(Engine, name, beside.Object, beside.Object.Transform.Position, inset, "", size, Ink, alignment);

    /// <summary>The targets under the hearts, gold first: the time that really earns each medal.</summary>
    private static string HudTargets(SceneTexts texts, int track)
    {
        var line = new System.Text.StringBuilder();
        if (MedalLimits.RealGold(track) is { } gold) line.Append(texts.Text("timetrial.gold")).Append(' ').Append(TrialClock.Format(gold)).Append("  ");
        if (MedalLimits.Silver(track) is { } silver) line.Append(texts.Text("timetrial.silver")).Append(' ').Append(TrialClock.Format(silver)).Append("  ");
        line.Append(texts.Text("timetrial.bronze")).Append(' ').Append(TrialClock.Format(MedalLimits.Bronze));
        return line.ToString();
    }

    /// <summary>The times to beat on a track, so the player knows what the next star takes.</summary>
    private static string TargetTimes(SceneTexts texts, int track)
    {
        var line = new System.Text.StringBuilder();
        line.Append(texts.Text("timetrial.target")).Append(texts.Text("timetrial.colon"));
        line.Append(texts.Text("timetrial.bronze")).Append(' ').Append(Seconds(MedalLimits.Bronze));
        if (MedalLimits.Silver(track) is { } silver) line.Append(" · ").Append(texts.Text("timetrial.silver")).Append(' ').Append(Seconds(silver));
        if (MedalLimits.RealGold(track) is { } gold) line.Append(" · ").Append(texts.Text("timetrial.gold")).Append(' ').Append(Seconds(gold));
        return line.ToString();

        string Seconds(float s) => s.ToString(System.Globalization.CultureInfo.InvariantCulture) + texts.Text("timetrial.seconds");
    }

    /// <summary>The results panel's "Watch replay" button.</summary>
    public const string ResultWatchName = "ResultWatch", ResultSaveName = "ResultSave";

    private result AddPanel(string titleKey)
    {
        var panel = PanelRoot;
        var background = Engine.CreateObject("ResultPanel", panel);
        background.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        var back = background.AddComponent<ScreenPicture>();
        back.Picture = new Picture("result panel") { Fill = PanelFill, Border = Gold, BorderWidth = 0.01f, CornerRadius = 0.06f, Width = PanelWidth, Height = 620 };
        back.Inset = new Rect(-PanelWidth / 2, -310, PanelWidth, 620);
        var title = PanelText("ResultTitle", "", new Rect(-300, -290, 600, 70), 48, Gold, TextAnchor.MiddleCentre);
        title.Bold = true;
        SceneTexts.Follow(title, titleKey);
        AddResultCourse();

        var r = panel.AddComponent<result>();
        r.r = Standings;
        r.m.AddRange(PlayerHorses);
        r.a.AddRange(RaceSounds);
        if (Hud is not null) r.obj.Add(Hud.Root);
        // The position and lap display goes with the race controls: beside the table it would show a
        // place the table contradicts (a knocked-out horse still "2nd" while the table lists it last).
        if (Standings is not null) r.obj.Add(Standings.Object);
        if (PauseMenu is not null) r.obj.Add(PauseMenu.Object);
        var texts = SceneTexts.For(Engine);
        // A season race's home is the season's screens, where the season goes on: the button says so.
        bool seasonGoesOn = SceneNames.HomeFrom(Engine.Scenes.BuildingName) == SceneNames.Season;
        r.home = seasonGoesOn
            ? PanelButton(ResultHomeName, PictureIcon.ArrowRight, texts.Text("season.continue"), HomeLeft)
            : PanelButton(ResultHomeName, PictureIcon.Home, texts.Text("results.home"), HomeLeft);
        r.replay = PanelButton(ResultReplayName, PictureIcon.Restart, texts.Text("results.replay"), ReplayLeft);
        AddReplayButtons(r);
        ResultsPanel = r;
        return r;
    }

    // The replay's two buttons stand on a narrow panel of their own beside the results, which keep their layout.
    private const float SideLeft = PanelWidth / 2 + 12, SideButtonSize = 120;

    private void AddReplayButtons(result r)
    {
        var texts = SceneTexts.For(Engine);
        var side = Engine.CreateObject("ResultReplayPanel", PanelRoot);
        side.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        var back = side.AddComponent<ScreenPicture>();
        back.Picture = new Picture("result replay panel") { Fill = PanelFill, Border = Gold, BorderWidth = 0.03f, CornerRadius = 0.15f, Width = 150, Height = 290 };
        back.Inset = new Rect(SideLeft, 6, 150, 290);
        r.watch = SideButton(ResultWatchName, PictureIcon.Play, texts.Text("results.watch"), 20);
        r.watchReplay = () => RaceReplays.WatchLast(Engine);
        r.save = SideButton(ResultSaveName, PictureIcon.Star, texts.Text("results.save"), 160);
        r.saveReplay = () => RaceReplays.SaveLast(Engine);
    }

    private ScreenPicture SideButton(string name, PictureIcon icon, string label, float top)
    {
        var p = PanelButton(name, icon, label, SideLeft + 15);
        p.Picture = p.Picture! with { Width = SideButtonSize, Height = SideButtonSize };
        p.Inset = new Rect(SideLeft + 15, top, SideButtonSize, SideButtonSize);
        return p;
    }

    private ScreenText PanelText(string name, string text, Rect inset, float size, Colour colour, TextAnchor alignment) =>
        FrontendKit.TextAt(Engine, name, PanelRoot, new Vector3(0.5f, 0.5f, 0), inset, text, size, colour, alignment);

    private ScreenPicture PanelButton(string name, PictureIcon icon, string label, float left)
    {
        var o = Engine.CreateObject(name, PanelRoot);
        o.Transform.Position = new Vector3(0.5f, 0.5f, 0);
        var p = o.AddComponent<ScreenPicture>();
        p.Picture = new Picture(name) { Icon = icon, Label = label, Fill = new Colour(0.15f, 0.45f, 0.25f, 0.95f), CornerRadius = 0.25f, Width = ButtonWidth, Height = ButtonHeight };
        p.Inset = new Rect(left, ButtonTop, ButtonWidth, ButtonHeight);
        return p;
    }

    // The results panel's layout, in pixels of the 1280 x 720 layout from the panel's centre. Home and
    // "Race again" are one size, so their labels come out alike; the lines above them and the record
    // beside them stay clear of the focus frame drawn round a button (about 16 pixels out).
    private const float PanelWidth = 720, RowTop = -205, RowStep = 42;
    private const float ButtonTop = 182, ButtonWidth = 180, ButtonHeight = 100, HomeLeft = -200, ReplayLeft = 20, ButtonClearance = 20;

    private SceneObject PanelRoot =>
        Hud?.Result ?? throw new InvalidOperationException("the results panel goes on the HUD's result object: add the HUD first");

    private static Picture ButtonPicture(string name, PictureIcon icon) =>
        new(name) { Icon = icon, Fill = new Colour(0.1f, 0.1f, 0.12f, 0.75f), CornerRadius = 0.25f };
}
