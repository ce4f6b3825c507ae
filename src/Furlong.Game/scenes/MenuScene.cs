/*
 * Builds the whole menu in one pass around a single cameracontrol, m, whose arrays are the
 * contract between the builders and the menu's behaviour: each picture goes into a fixed slot, and
 * the slot number says which choice it is. The racecourse comes first, because m needs its lead
 * horse and cameras. The four panels are created next and then filled, since their pictures are
 * parented to them. The pictures outside the panels come last, and MenuLinks receives copies of
 * some of those slots.
 */
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Content;
using Furlong.Game.Frontend;
using Furlong.Game.Records;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// "menu": the racecourse with horses cantering round it behind four sliding panels (entry, modes,
/// difficulties, time-trial tracks), the sound switch, help, the numbered levels and a gift offer.
/// </summary>
public static class MenuScene
{
    /// <summary>
    /// The x position of a panel on show. Pictures on a panel are placed at their screen x less
    /// this value, so the two add up to the intended place; change the panel position and the
    /// pictures' offset together.
    /// </summary>
    private const float InView = cameracontrol.InView;
    /// <summary>
    /// The x position of a waiting panel. Its pictures then sit 1 - InView further right than the
    /// screen places written in the builders.
    /// </summary>
    private const float Offstage = 1f;
    public const string GiftPanel = Channel.ChannelObjects.VideoPanelName;

    public static void Build(Furlong.Engine.Engine e)
    {
        FrontendKit.Bridge(e);
        var lead = BuildCourse(e, out var cameras);

        var root = e.CreateObject("MenuControl");
        var music = root.AddComponent<SoundSource>();
        music.Clip = FrontendSounds.MenuMusic;
        music.Loop = true;
        var m = root.AddComponent<cameracontrol>();
        // Takes the lead horse's object that BuildCourse returns; the cameras themselves go into
        // m.cameras below.
        m.maincamera = lead;
        // Camera slots count from 1 while the built array counts from 0, so slot 1 gets cameras[0]
        // and slot 3 gets cameras[2]. Slot 0 is not filled here.
        for (int i = 1; i <= 3; i++) m.cameras[i] = cameras[i - 1];

        for (int i = 0; i < 4; i++)
        {
            var panel = e.CreateObject("MenuPanel" + i);
            // Only the entry panel starts in view; modes, difficulties and tracks wait offstage.
            panel.Transform.Position = new Vector3(i == 0 ? InView : Offstage, 0, 0);
            m.menu[i] = panel;
        }
        // Runs after the loop because each builder parents its pictures to a panel that must
        // already exist.
        BuildEntry(e, m.menu[0]!);
        BuildModes(e, m, m.menu[1]!);
        BuildDifficulties(e, m, m.menu[2]!);
        BuildTracks(e, m, m.menu[3]!);
        BuildExtras(e, m);
    }

    // ---- the racecourse ------------------------------------------------------------------------

    private static SceneObject BuildCourse(Furlong.Engine.Engine e, out Camera[] cameras)
    {
        var layout = TrackLayout.Standard;
        TrackBuilder.Build(e, layout, TrackBuildOptions.Full);
        var parade = e.CreateObject("MenuParade").AddComponent<MenuParade>();
        // The parade is its own list of runners, one for each speed, lane and start; their coats go
        // round the shop's horses.
        parade.speeds = new[] { 14.5f, 14.2f, 14.0f, 14.4f, 13.8f, 14.1f };
        // The size of the field comes from the speeds, so lanes and starts must keep an entry for
        // each speed: six of each now. Adding a runner means extending all three arrays.
        var horses = FrontendHorses.Field(e, "MenuHorse", parade.speeds.Length, Content.HorseClips.Gallop);
        parade.horses = horses;
        parade.path = layout;
        parade.lanes = new[] { -6f, -2f, 2f, 6f, -4f, 0f };
        parade.starts = new[] { 40f, 36f, 37f, 33f, 30f, 31f };

        // The first runner has both the highest speed (14.5) and the furthest start (40). It must
        // exist, because two cameras follow it and Build passes it on, while later code allows for
        // gaps among the other horses.
        var lead = horses[0]!;
        cameras = new Camera[3];
        var offsets = new[] { new Vector3(26, 5f, 4), new Vector3(-6, 3f, 22), new Vector3(-10, 14, -28) };
        for (int i = 0; i < 3; i++)
        {
            var cam = e.CreateObject("MenuCamera" + (i + 1)).AddComponent<Camera>();
            cam.Background = Palette.Sky;
            var follow = cam.Object.AddComponent<ParadeCamera>();
            // The second camera follows the third horse; the first and third cameras follow the
            // lead.
            follow.target = horses[i == 1 ? 2 : 0];
            follow.offset = offsets[i];
            // Holds the transforms of the whole field, the followed horse included. Empty places
            // are dropped first, since a transform is read from each entry.
            follow.clearOf = horses.Where(h => h is not null).Select(h => h!.Transform).ToArray();
            cameras[i] = cam;
        }
        return lead;
    }

    // ---- panels ----------------------------------------------------------------------------------

    /// <summary>A picture on a panel, given by where it shows on the screen when the panel is in view.</summary>
    private static ScreenPicture On(Furlong.Engine.Engine e, SceneObject panel, string name, float screenX, float screenY, Picture picture, string? key) =>
        FrontendKit.Picture(e, name, panel, screenX - InView, screenY, picture, key);

    /// <summary>
    /// Names its objects after the panel, as in MenuPanel1Plate, so the headings of different
    /// panels stay distinct. The text does not go through On, so it subtracts InView itself.
    /// </summary>
    private static void Heading(Furlong.Engine.Engine e, SceneObject panel, string key)
    {
        On(e, panel, panel.Name + "Plate", 0.3f, 0.13f, FrontendLook.Backing("heading", 640, 84), null);
        FrontendKit.Text(e, panel.Name + "Heading", panel, 0.3f - InView, 0.13f, key, 46, FrontendLook.Gold, width: 620, bold: true);
    }

    private static void BuildEntry(Furlong.Engine.Engine e, SceneObject panel)
    {
        On(e, panel, "EntryPlate", 0.3f, 0.42f, FrontendLook.Backing("entry", 640, 220), null);
        FrontendKit.Text(e, "EntryTitle", panel, 0.3f - InView, 0.38f, "game.title", 96, FrontendLook.Gold, width: 640, height: 120, bold: true);
        FrontendKit.Text(e, "EntryTagline", panel, 0.3f - InView, 0.5f, "game.subtitle", 30, FrontendLook.Cream, width: 640);
    }

    private static void BuildModes(Furlong.Engine.Engine e, cameracontrol m, SceneObject panel)
    {
        Heading(e, panel, "mode.choose");
        // Slots 0 to 3 are ordinary, hurdles, time trial and training. Slots 4 and 5 are the
        // locked versions of slots 2 and 3.
        m.type[0] = On(e, panel, "ModeOrdinary", 0.175f, 0.36f, FrontendLook.Button("mode-ordinary", FrontendLook.Red, PictureIcon.Flag, "", 290, 140), "mode.ordinary");
        m.type[1] = On(e, panel, "ModeHurdles", 0.425f, 0.36f, FrontendLook.Button("mode-hurdles", FrontendLook.Blue, PictureIcon.Jump, "", 290, 140), "mode.hurdles");

        // The open and locked buttons share one place, each under its own holder object, so the
        // lock picture comes and goes with the locked button. The holders are not moved, so their
        // children use the same screen x less InView as direct children of the panel.
        var timeOpen = e.CreateObject("TimeTrialOpen", panel);
        var timeLocked = e.CreateObject("TimeTrialLocked", panel);
        m.type[2] = FrontendKit.Picture(e, "ModeTimeTrial", timeOpen, 0.175f - InView, 0.6f, FrontendLook.Button("mode-time", FrontendLook.Plum, PictureIcon.Star, "", 290, 140), "mode.timetrial");
        m.type[4] = FrontendKit.Picture(e, "ModeTimeTrialVideo", timeLocked, 0.175f - InView, 0.6f, FrontendLook.Locked("mode-time-locked", "", 290, 140), "mode.timetrial");
        FrontendKit.Picture(e, "ModeTimeTrialLock", timeLocked, 0.06f - InView, 0.53f, FrontendLook.Round("lock", PictureIcon.Lock, FrontendLook.Slate, 48));

        var trainOpen = e.CreateObject("TrainingOpen", panel);
        var trainLocked = e.CreateObject("TrainingLocked", panel);
        m.type[3] = FrontendKit.Picture(e, "ModeTraining", trainOpen, 0.425f - InView, 0.6f, FrontendLook.Button("mode-training", FrontendLook.Turf, PictureIcon.Run, "", 290, 140), "mode.training");
        m.type[5] = FrontendKit.Picture(e, "ModeTrainingVideo", trainLocked, 0.425f - InView, 0.6f, FrontendLook.Locked("mode-training-locked", "", 290, 140), "mode.training");
        FrontendKit.Picture(e, "ModeTrainingLock", trainLocked, 0.31f - InView, 0.53f, FrontendLook.Round("lock", PictureIcon.Lock, FrontendLook.Slate, 48));

        // The order matters: open then locked for time trial, then open then locked for training.
        // DifficultyLock follows the same pattern for medium and hard.
        m.ModeLock = new SceneObject?[] { timeOpen, timeLocked, trainOpen, trainLocked };

        // The season, below the four modes, with its records under it.
        // Gold like a trophy, so its label and star are dark: white on gold cannot be read.
        var seasonLook = FrontendLook.Button("mode-season", FrontendLook.Gold, PictureIcon.Star, "", 290, 80) with
        {
            Border = FrontendLook.Cream, LabelColour = FrontendLook.Night, IconColour = FrontendLook.Night,
        };
        var season = On(e, panel, "ModeSeason", 0.3f, 0.775f, seasonLook, "mode.season");
        var book = RecordShelf.For(e);
        // The season button has no slot in m.type; this link on the panel holds it, together with
        // its record line and figures.
        var link = panel.AddComponent<SeasonLink>();
        link.button = season;
        // Between the back button and the replays link, clear of both.
        On(e, panel, "SeasonRecordPlate", 0.365f, 0.88f, FrontendLook.Backing("season-record", 400, 52), null);
        link.recordLine = FrontendKit.PlainText(e, "SeasonRecord", panel, 0.365f - InView, 0.88f, "", 17, FrontendLook.Gold, width: 390, height: 50);
        // One entry per difficulty, 0 to 2. A difficulty without a stored season counts as 0 won
        // and 0 points.
        for (int d = 0; d < 3; d++) { link.won[d] = book.Season(d)?.Won ?? 0; link.best[d] = book.Season(d)?.BestPoints ?? 0; }
        // Back slots run one behind the panels: slot 0 is on panel 1, slot 1 on panel 2 and slot 2
        // on panel 3. The entry panel has no back button.
        m.back[0] = BackButton(e, panel, "BackToTitle");
    }

    private static void BuildDifficulties(Furlong.Engine.Engine e, cameracontrol m, SceneObject panel)
    {
        Heading(e, panel, "difficulty.choose");
        // Slots 0 to 2 are easy, medium and hard; 3 and 4 are locked medium and locked hard. Easy
        // has no locked version.
        m.levels[0] = On(e, panel, "DifficultyEasy", 0.3f, 0.33f, FrontendLook.Button("easy", FrontendLook.Turf, PictureIcon.None, "", 420, 104), "difficulty.easy");

        var mediumOpen = e.CreateObject("MediumOpen", panel);
        var mediumLocked = e.CreateObject("MediumLocked", panel);
        m.levels[1] = FrontendKit.Picture(e, "DifficultyMedium", mediumOpen, 0.3f - InView, 0.5f, FrontendLook.Button("medium", FrontendLook.Blue, PictureIcon.None, "", 420, 104), "difficulty.medium");
        m.levels[3] = FrontendKit.Picture(e, "DifficultyMediumVideo", mediumLocked, 0.3f - InView, 0.5f, FrontendLook.Locked("medium-locked", "", 420, 104), "difficulty.medium");

        var hardOpen = e.CreateObject("HardOpen", panel);
        var hardLocked = e.CreateObject("HardLocked", panel);
        m.levels[2] = FrontendKit.Picture(e, "DifficultyHard", hardOpen, 0.3f - InView, 0.67f, FrontendLook.Button("hard", FrontendLook.Red, PictureIcon.None, "", 420, 104), "difficulty.hard");
        m.levels[4] = FrontendKit.Picture(e, "DifficultyHardVideo", hardLocked, 0.3f - InView, 0.67f, FrontendLook.Locked("hard-locked", "", 420, 104), "difficulty.hard");

        m.DifficultyLock = new SceneObject?[] { mediumOpen, mediumLocked, hardOpen, hardLocked };
        m.back[1] = BackButton(e, panel, "BackToModes");
    }

    private static void BuildTracks(Furlong.Engine.Engine e, cameracontrol m, SceneObject panel)
    {
        Heading(e, panel, "track.choose");
        var fills = new[] { FrontendLook.Blue, FrontendLook.Turf, FrontendLook.Plum, FrontendLook.Red, FrontendLook.Slate };
        var texts = SceneTexts.For(e);
        var book = RecordShelf.For(e);
        // The index serves as menu slot, fill colour, course number and record number at once, so
        // fills, courses and slots must keep the same order and hold at least five entries.
        for (int i = 0; i < 5; i++)
        {
            // Two columns, filled row by row: track 3 lands at (0.425, 0.49). Track 4 starts a
            // third row at y 0.69 and, being alone there, is moved to the middle at x 0.3.
            float x = i % 2 == 0 ? 0.175f : 0.425f;
            float y = 0.29f + (i / 2) * 0.2f;
            if (i == 4) x = 0.3f;
            m.timetriallevel[i] = On(e, panel, "Track" + i, x, y,
                FrontendLook.Button("track-" + i, fills[i], PictureIcon.Flag, "", 290, 86), TimeTrialCourses.Courses[i].NameKey);
            // The course's best time and medal under its button, on a dark band in the gap before the next row.
            RecordLines.Add(e, "TrackBest" + i, panel, new System.Numerics.Vector3(x - InView, y + 0.1f, 0), RecordLines.Trial(texts, book, i), 22, FrontendLook.Gold, 270,
                backing: new Colour(0.04f, 0.07f, 0.06f, 0.85f));
        }
        m.back[2] = BackButton(e, panel, "BackFromTracks");
    }

    private static ScreenPicture BackButton(Furlong.Engine.Engine e, SceneObject panel, string name) =>
        On(e, panel, name, 0.1f, 0.87f, FrontendLook.Button("back", FrontendLook.Slate, PictureIcon.Back, "", 200, 90), "menu.back");

    // ---- always on screen ------------------------------------------------------------------------

    private static void BuildExtras(Furlong.Engine.Engine e, cameracontrol m)
    {
        // The two sound pictures share one place, as two faces of one switch, in slots 6 and 7.
        m.mainmenu[6] = FrontendKit.Picture(e, "SoundOn", null, 0.93f, 0.42f, FrontendLook.Round("sound-on", PictureIcon.SoundOn, FrontendLook.Turf));
        m.mainmenu[7] = FrontendKit.Picture(e, "SoundOff", null, 0.93f, 0.42f, FrontendLook.Round("sound-off", PictureIcon.SoundOff, FrontendLook.Slate));
        m.mainmenu[0] = FrontendKit.Picture(e, "HelpButton", null, 0.93f, 0.6f, FrontendLook.Round("help", PictureIcon.None, FrontendLook.Blue) with { Label = "?" });
        m.mainmenu[1] = FrontendKit.Picture(e, "LevelsLink", null, 0.88f, 0.88f,
            FrontendLook.Button("levels-link", FrontendLook.Red, PictureIcon.Flag, "", 250, 100), "frontend.levels");
        // The gift is a host's reward panel: without a host it would be a button that does nothing.
        if (Channel.Constant.HostPresentFor(e))
            m.mainmenu[2] = FrontendKit.Picture(e, "GiftButton", null, 0.93f, 0.22f, FrontendLook.Round("gift", PictureIcon.Gift, FrontendLook.Plum, 96));

        // A screen picture like its neighbours, so a reward popup's shade covers it as it covers them.
        var settings = FrontendKit.Picture(e, "SettingsButton", null, 0.88f, 0.75f,
            FrontendLook.Button("settings-link", FrontendLook.Slate, PictureIcon.None, "", 220, 70), "settings.short");

        // The saved replays, beside the levels.
        var replays = FrontendKit.Picture(e, "ReplaysLink", null, 0.66f, 0.88f,
            FrontendLook.Button("replays-link", FrontendLook.Blue, PictureIcon.Play, "", 220, 100), "menu.replays");
        // This link works apart from m and MenuLinks: PictureLink looks for a new touch on the
        // picture and loads the scene itself.
        e.CreateObject("ReplaysLinkPress").AddComponent<PictureLink>().Set(replays, SceneNames.Replays);

        // Must follow the pictures above, because the slots are copied now; a picture put into
        // m.mainmenu later would not reach the links.
        var links = m.Object.AddComponent<MenuLinks>();
        links.menu = m;
        links.helpButton = m.mainmenu[0];
        links.helpScene = SceneNames.Help;
        links.levelsButton = m.mainmenu[1];
        links.levelsScene = SceneNames.LevelSelect;
        // Without a host nothing above fills slot 2, so no gift picture is handed on.
        links.giftButton = m.mainmenu[2];
        links.settingsButton = settings;
        links.giftPanel = GiftPanel;
        links.giftState = 3;
    }
}
