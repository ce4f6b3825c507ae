/*
 * Plays the game through its real scenes and checks what each screen shows, stores, logs or asks
 * of the host. The nested Game class wraps a fixture and finds things by object name: Click waits
 * until the named element shows and then presses it, and WaitFor steps until a scene is active.
 * Screens pass their choices on through the store, so many checks read its keys after a click.
 * Passing a recorded device puts the game inside a host, whose answers decide whether rewards,
 * gifts and locks appear; passing none runs it without one.
 */
namespace Furlong.Game.Tests.Frontend;

/// <summary>The whole game, headless, as a player clicks through it.</summary>
public class GameFlowTests
{
    private sealed class Game
    {
        /// <summary>
        /// The device also picks the bridge mode: with none the bridge runs in test mode, and with
        /// one it takes its answers from that recorder. A store passed in can be shared by two
        /// games in turn.
        /// </summary>
        public Game(MemoryStore? store = null, RecordingHostActivity? device = null)
        {
            _game = new GameFixture(new GameFixtureOptions
            {
                Store = store,
                Bridge = device is null ? BridgeMode.Test : BridgeMode.Device,
                Activity = device,
                GameScenes = true,
            });
        }

        private readonly GameFixture _game;

        /// <summary>Opens the game straight on one scene, as the desktop's start-scene option does.</summary>
        public Game On(string scene)
        {
            _game.Start(scene);
            Host.Step();
            return this;
        }

        /// <summary>
        /// The result is null when the object, its picture or the label is missing. Inactive
        /// objects count too, so a label can be read before its panel opens.
        /// </summary>
        public string? LabelOf(string name) =>
            Engine.FindObjectIncludingInactive(name)?.GetComponent<ScreenPicture>()?.Picture?.Label;

        public MemoryStore Store => _game.Store;
        public GameEngine Engine => _game.Engine;
        public HeadlessHost Host => _game.Host;
        public string Scene => Engine.Scenes.ActiveName;

        /// <summary>
        /// The limit is in game seconds, not real ones, and the failure message names the scene the
        /// game was stuck on.
        /// </summary>
        public void WaitFor(string scene, float seconds = 10f) =>
            Assert.True(Host.StepUntil(() => Scene == scene, seconds), $"still on \"{Scene}\" waiting for \"{scene}\"");

        public void Click(string name)
        {
            // The wait covers panels that are still sliding in; pressing at once could hit a point
            // outside the screen.
            Assert.True(Host.StepUntil(() => Shown(name), 6f), $"\"{name}\" never showed on \"{Scene}\"");
            Host.ClickOn(name);
        }

        public bool Shown(string name)
        {
            // A screen picture must lie wholly on the screen to count, so one at X = -5 is not
            // shown yet. The canvas elements in the loop below need only be visible.
            foreach (var e in Engine.ScreenElements) if (e.Object.Name == name && e.IsShown && OnScreen(e.ScreenRect)) return true;
            foreach (var e in Engine.UiElements) if (e.Object.Name == name && e.IsShown) return true;
            return false;
        }

        /// <summary>
        /// Edges are inclusive: a picture that ends exactly at the screen's width still counts as
        /// on it.
        /// </summary>
        private bool OnScreen(Rect r) => r.X >= 0 && r.Right <= Engine.Screen.Width && r.Y >= 0 && r.Bottom <= Engine.Screen.Height;

        /// <summary>Lets the menu's panels finish sliding.</summary>
        public void Settle() => Host.StepSeconds(2.2f);
    }

    [Fact]
    public void From_the_first_scene_through_title_menu_and_shop()
    {
        var game = new Game();
        game.Engine.Start();
        Assert.Equal(SceneNames.Boot, game.Scene);
        // Without a host the health notice passes at once, so a tenth of a second is enough for
        // each of the two scene changes.
        game.WaitFor(SceneNames.Health, 0.1f);
        game.WaitFor(SceneNames.Load, 0.1f);
        // The store began empty, so the language found here was written on the way to the title.
        Assert.Equal("zh", StoreKeys.Language.Read(game.Store));

        game.Click("PlayButton");
        game.WaitFor(SceneNames.Menu);
        Assert.Equal(1, StoreKeys.Start.Read(game.Store));
        game.Settle();

        game.Click("ModeOrdinary");
        game.Settle();
        game.Click("DifficultyHard");
        game.WaitFor(SceneNames.HorseSelection);
        Assert.Equal(RaceTypes.Ordinary, StoreKeys.Type.Read(game.Store));
        // Difficulty is stored as a number, 2 for hard and 0 for easy, and the matching top speed
        // is stored beside it for the race to use.
        Assert.Equal(2, StoreKeys.Difficulty.Read(game.Store));
        Assert.Equal(StoreKeys.HardSpeed, StoreKeys.TopSpeed.Read(game.Store));

        game.Click("LapsMore");
        Assert.Equal(3, StoreKeys.Laps.Read(game.Store)); // from the two laps the chooser opens on
        game.Click("LapsMore");
        Assert.Equal(5, StoreKeys.Laps.Read(game.Store));
        // The shop is left by its back button with no horse selected, and LeftShop is the mark
        // that leaves in the store.
        game.Click("ShopNext");
        game.Click("ShopNext");
        game.Click("ShopBack");
        game.WaitFor(SceneNames.Menu);
        Assert.Equal(1, StoreKeys.LeftShop.Read(game.Store));
    }

    [Fact]
    public void The_gift_offer_opens_the_reward_panel_when_rewards_are_on()
    {
        var device = new RecordingHostActivity().Answer("getReward", true).Answer("getChannel", "xiaomi");
        var game = new Game(device: device).On(SceneNames.Menu);
        game.Click("GiftButton");
        Assert.True(game.Engine.FindObject(ChannelObjects.VideoPanelName) is not null, "the gift panel is up");
        Assert.Equal(1, device.CountOf("openNativeIcon"));
    }

    [Fact]
    public void A_store_played_without_a_host_still_shows_a_host_s_locks_later()
    {
        // Both games share this store. Whatever the first one, without a host, leaves in it must
        // not keep the locks open for the second.
        var store = new MemoryStore();
        var free = new Game(store).On(SceneNames.Menu);
        free.Host.StepSeconds(1f);
        Assert.True(free.Engine.FindObjectIncludingInactive("TimeTrialOpen")!.ActiveSelf, "without a host the time trial is open");
        free.Engine.Scenes.Load(SceneNames.LevelSelect);
        free.Host.Step(3);
        Assert.False(free.Engine.FindObjectIncludingInactive("Level6")!.FindChild("Lock")!.ActiveSelf, "and so is level 6");

        var device = new RecordingHostActivity().Answer("getReward", true).Answer("getChannel", "xiaomi");
        var hosted = new Game(store, device).On(SceneNames.Menu);
        hosted.Host.StepSeconds(1f);
        Assert.True(hosted.Engine.FindObjectIncludingInactive("TimeTrialLocked")!.ActiveSelf, "inside a host the time trial is locked again");
        hosted.Engine.Scenes.Load(SceneNames.LevelSelect);
        hosted.Host.Step(3);
        // The loop starts at 2, as level 1 has no lock to expect on a fresh store.
        for (int level = 2; level <= LevelScenes.Count; level++)
            Assert.True(hosted.Engine.FindObjectIncludingInactive("Level" + level)!.FindChild("Lock")!.ActiveSelf, $"level {level} is locked");
    }

    [Fact]
    public void Without_a_host_the_menu_offers_no_gift()
    {
        var game = new Game().On(SceneNames.Menu);
        game.Host.StepSeconds(2f);
        Assert.Null(game.Engine.FindObjectIncludingInactive("GiftButton"));
    }

    [Fact]
    public void Without_rewards_the_gift_only_reports_the_screen()
    {
        var device = new RecordingHostActivity().Answer("getReward", false).Answer("getChannel", "xiaomi");
        var game = new Game(device: device).On(SceneNames.Menu);
        game.Click("GiftButton");
        // The screen change is still logged when rewards are off; what must be absent is the
        // panel.
        Assert.Contains("changeState3", game.Engine.Log.Lines);
        Assert.Null(game.Engine.FindObject(ChannelObjects.VideoPanelName));
    }

    [Theory]
    [InlineData("HelpButton", SceneNames.Help, false, "changeState4")]
    [InlineData("LevelsLink", SceneNames.LevelSelect, true, "changeState6")]
    public void The_menu_leads_to_help_and_to_the_levels(string button, string scene, bool bannerHidden, string screenState)
    {
        var game = new Game().On(SceneNames.Menu);
        var ads = (PlaceholderAds)game.Engine.Ads;
        Assert.True(ads.Banner!.IsOnScreen);
        // Reaching the menu may already have logged this line, so the test compares with the count
        // before the click and expects exactly one more.
        int before = game.Engine.Log.Count(screenState);
        game.Click(button);
        game.WaitFor(scene, 0.1f);
        // The banner is up on the menu; help leaves it there, while the level screen takes it
        // down.
        Assert.Equal(bannerHidden, !ads.Banner!.IsOnScreen);
        game.Host.Step();
        Assert.Equal(before + 1, game.Engine.Log.Count(screenState));
    }

    [Fact]
    public void The_language_switch_reaches_the_menu_pictures_and_the_shop_names()
    {
        var game = new Game().On(SceneNames.Menu);
        Assert.Equal("普通赛", game.LabelOf("ModeOrdinary"));
        LocalizationManager.For(game.Engine).setLang("en");
        // One frame lets the pictures take up the new language without the scene being loaded
        // again.
        game.Host.Step();
        Assert.Equal("Flat race", game.LabelOf("ModeOrdinary"));
        Assert.Equal("en", StoreKeys.Language.Read(game.Store));

        game.Engine.Scenes.Load(SceneNames.HorseSelection);
        game.Host.Step(2);
        Assert.Equal("Lightning", game.LabelOf("HorseName"));
        game.Click("ShopNext");
        Assert.Equal("Chaser", game.LabelOf("HorseName"));
    }

    /// <summary>Holds run and steers by tilt along the middle of the track until the player's race is over.</summary>
    private static bool RideToTheFinish(Game game, float seconds)
    {
        var track = Furlong.Game.Content.TrackLayout.Standard;
        game.Host.HoldOn(RaceHud.RunButtonName);
        bool over = game.Host.StepUntil(() =>
        {
            var horse = game.Engine.FindAll<move>().FirstOrDefault(m => m.Object.ActiveInHierarchy);
            // With no active horse the answer is "not over", so the ride goes on stepping until
            // one appears or the time runs out.
            if (horse is null) return false;
            var t = horse.Transform;
            // The aim is a point 12 units further along the track than the horse, at a fixed
            // sideways offset of -2. Looking ahead smooths the steering and turns the horse into
            // bends early.
            var aim = track.PointAt(track.DistanceOf(t.Position).Distance + 12f, -2f) - t.Position;
            // Wraps the difference of the two headings into -180 to 180 so the horse turns the
            // short way. Aim 350 and heading 10 give 340; adding 540 makes 880, the remainder is
            // 160, and less 180 that is -20, a small turn instead of 340 degrees.
            float error = (MathUtil.YawOf(aim) - MathUtil.YawOf(t.Forward) + 540f) % 360f - 180f;
            // Full tilt is reached at 5 degrees of error; 2 degrees give 0.4.
            game.Host.Tilt(Math.Clamp(error / 5f, -1f, 1f));
            return horse.gameover;
        }, seconds);
        // The run button and the tilt are let go even when time ran out, so they cannot disturb
        // the clicks that follow.
        game.Host.ReleaseAll();
        game.Host.Tilt(0);
        return over;
    }

    [Fact]
    public void From_the_first_scene_to_a_finished_race_and_back_to_the_menu()
    {
        var game = new Game();
        game.Engine.Start();
        game.WaitFor(SceneNames.Load, 0.2f);
        game.Click("PlayButton");
        game.WaitFor(SceneNames.Menu);
        game.Settle();
        game.Click("ModeOrdinary");
        game.Settle();
        game.Click("DifficultyEasy");
        game.WaitFor(SceneNames.HorseSelection);
        game.Click("ShopNext");
        // One press takes the chooser from its opening two laps to one, which keeps the ride
        // within the limit below.
        game.Click("LapsFewer");
        game.Click("ShopSelect");
        game.WaitFor(SceneNames.Normal);

        // What each screen wrote is there for the race: the start notice, the menu, the lap chooser, the shop.
        Assert.Equal(("zh", RaceTypes.Ordinary, 0, StoreKeys.EasySpeed, 1, 1),
            (StoreKeys.Language.Read(game.Store), StoreKeys.Type.Read(game.Store), StoreKeys.Difficulty.Read(game.Store),
             StoreKeys.TopSpeed.Read(game.Store), StoreKeys.Laps.Read(game.Store), StoreKeys.Horse.Read(game.Store)));
        Assert.True(game.Engine.FindObject("PlayerHorse1") is not null, "the horse chosen in the shop runs");

        // The limit is 150 s of game time for a single lap, countdown included.
        Assert.True(RideToTheFinish(game, 150f), "the race ends");
        Assert.Equal(1, game.Engine.FindAll<rank>()[0].lapcount[0]);
        Assert.Equal(0, game.Engine.FindAll<move>().First(m => m.Object.ActiveInHierarchy).h);
        game.Click(RaceSceneBuilder.ResultHomeName);
        game.WaitFor(SceneNames.Menu);
        // The results must not leave the clock slowed or stopped, or the menu's sliding panels
        // would suffer.
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Equal(1, StoreKeys.Start.Read(game.Store));
        Assert.Equal(1, StoreKeys.Horse.Read(game.Store));
    }

    [Fact]
    public void Every_level_is_a_race_of_its_own_plan()
    {
        var store = new MemoryStore();
        // All levels are unlocked up front, since a click on a locked one would stay on the level
        // screen.
        StoreKeys.UnlockLevel.Write(store, LevelScenes.Count);
        var game = new Game(store).On(SceneNames.LevelSelect);
        for (int level = 1; level <= LevelScenes.Count; level++)
        {
            // Levels count from 1 and the plans from 0, so level 1 reads Plans[0].
            var plan = LevelScenes.Plans[level - 1];
            game.Click("Level" + level);
            game.WaitFor(SceneNames.Level(level), 0.2f);
            game.Host.Step();
            // A plan whose race type has no scene of its own among the registered ones is expected
            // to be stored as an ordinary race; its laps and top speed stay those of the plan.
            bool ownScene = game.Engine.Scenes.Contains(SceneNames.ForRaceType(plan.RaceType)!);
            Assert.Equal((ownScene ? plan.RaceType : RaceTypes.Ordinary, plan.Laps, plan.TopSpeed, level),
                (StoreKeys.Type.Read(store), StoreKeys.Laps.Read(store), StoreKeys.TopSpeed.Read(store), StoreKeys.CurrentLevel.Read(store)));
            Assert.True(game.Engine.FindAll<move>().Count(m => m.Object.ActiveInHierarchy) == 1, $"level {level} has the player's horse");
            Assert.True(game.Engine.FindObject(RaceHud.RunButtonName) is not null, $"level {level} has the race controls");
            // The level screen is loaded directly, so the next level can be clicked without
            // finishing this race.
            game.Engine.Scenes.Load(SceneNames.LevelSelect);
            game.Host.Step();
        }
    }

    [Fact]
    public void A_press_on_the_gift_panel_does_not_reach_the_menu_underneath()
    {
        var store = new MemoryStore();
        StoreKeys.TrainMode.Write(store, 1);
        var device = new RecordingHostActivity().Answer("getReward", true).Answer("getChannel", "xiaomi");
        var game = new Game(store, device).On(SceneNames.Menu);
        game.Settle();
        game.Click("GiftButton");
        game.Host.StepSeconds(0.5f);

        var get = game.Host.CentreOf("GetRewardBtn");
        var below = game.Engine.FindObject("ModeTraining")!.GetComponent<ScreenPicture>()!;
        // This guards the test itself: if the two buttons did not overlap, the press could not
        // reach the menu anyway and the checks below would prove nothing.
        Assert.True(below.IsShown && below.HitTest(get), "the training button lies under the panel's button");
        game.Host.Click(get);
        game.Host.Step(2);

        Assert.Equal(SceneNames.Menu, game.Scene);
        // A press that fell through would have chosen training and stored it. Instead one video is
        // asked for and the panel closes.
        Assert.NotEqual(RaceTypes.Training, StoreKeys.Type.Read(store));
        Assert.Equal(1, device.CountOf("openVideo"));
        Assert.Null(game.Engine.FindObject(ChannelObjects.VideoPanelName));
    }

    /// <summary>Every text a player can read on the screen now: texts, canvas texts and the labels on pictures.</summary>
    private static List<string> ShownTexts(GameEngine engine)
    {
        // Hidden elements and empty texts are left out. Screen and canvas elements are gathered
        // separately because the engine keeps them in two lists, and words may stand in a text
        // element or in a picture's label.
        var texts = new List<string>();
        foreach (var e in engine.ScreenElements)
        {
            if (!e.IsShown) continue;
            if (e is ScreenText { Text.Length: > 0 } t) texts.Add(t.Text);
            if (e is ScreenPicture { Picture.Label: { Length: > 0 } label }) texts.Add(label);
        }
        foreach (var e in engine.UiElements)
        {
            if (!e.IsShown) continue;
            if (e is UiText { Text.Length: > 0 } t) texts.Add(t.Text);
            if (e is UiImage { Shown.Label: { Length: > 0 } label }) texts.Add(label);
        }
        return texts;
    }

    private static bool HasChinese(string text) => text.Any(c => c is >= '\u4e00' and <= '\u9fff');
    /// <summary>
    /// A word is three Latin letters in a row, so key names such as "A" or "OK" pass. The game's
    /// own name is removed first because it stays the same in both languages.
    /// </summary>
    private static bool HasEnglishWord(string text) =>
        System.Text.RegularExpressions.Regex.IsMatch(text.Replace("Furlong", ""), "[A-Za-z]{3,}");

    /// <summary>
    /// The second value is how long each scene runs before its texts are read; the title needs 5.5
    /// s to get past its opening.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Health, 1f)]
    [InlineData(SceneNames.Load, 5.5f)]
    [InlineData(SceneNames.Menu, 2.5f)]
    [InlineData(SceneNames.HorseSelection, 0.5f)]
    [InlineData(SceneNames.LevelSelect, 0.5f)]
    [InlineData(SceneNames.Help, 0.5f)]
    public void The_language_switch_changes_every_text_of_the_screen(string scene, float settle)
    {
        // A store's channel, so the health notice shows and the title carries its channel buttons.
        var device = new RecordingHostActivity().Answer("getReward", true).Answer("getChannel", "hw").Answer("getAge", 8).Answer("getOrder", true);
        var game = new Game(device: device).On(scene);
        game.Host.StepSeconds(settle);
        var strings = LocalizationManager.For(game.Engine);

        // Both languages are set on the same running screen, so a text that is filled in once at
        // the start and not refreshed shows up in one of the two passes.
        strings.setLang("zh");
        game.Host.Step();
        // The language button names the language it switches to, in that language.
        var chinese = ShownTexts(game.Engine).Where(t => t != "English").ToList();
        // A check over an empty list passes, so this makes sure there were texts to judge.
        Assert.NotEmpty(chinese);
        // A Chinese text may contain an English word as long as it has Chinese in it too. The
        // English pass is stricter: a single Chinese character fails it.
        Assert.All(chinese, t => Assert.False(HasEnglishWord(t) && !HasChinese(t), $"\"{t}\" is English on the Chinese {scene}"));

        strings.setLang("en");
        game.Host.Step();
        var english = ShownTexts(game.Engine).Where(t => t != "中文").ToList();
        Assert.All(english, t => Assert.False(HasChinese(t), $"\"{t}\" is Chinese on the English {scene}"));
    }

    [Theory]
    [InlineData(false, false)] // no videos to earn levels with: every level is open
    [InlineData(true, true)]   // videos offered: the later levels wait for theirs
    public void The_level_screen_opens_every_level_only_where_no_videos_are_offered(bool rewards, bool lastLocked)
    {
        var device = new RecordingHostActivity().Answer("getReward", rewards).Answer("getChannel", "xiaomi");
        var game = new Game(device: device).On(SceneNames.LevelSelect);
        game.Host.Step(2);
        var last = game.Engine.FindObject("Level" + LevelScenes.Count)!;
        Assert.Equal(lastLocked, last.FindChild("Lock")!.ActiveSelf);

        game.Host.ClickOn("Level" + LevelScenes.Count);
        game.Host.Step();
        // A press on a locked level leaves the player on the level screen, while an open one loads
        // its race within the one frame stepped above.
        Assert.Equal(lastLocked ? SceneNames.LevelSelect : SceneNames.Level(LevelScenes.Count), game.Scene);
    }

    [Fact]
    public void A_reward_panel_made_on_the_first_screen_covers_the_title_buttons_later()
    {
        var device = new RecordingHostActivity().Answer("getReward", true).Answer("getChannel", "xiaomi");
        var game = new Game(device: device);
        game.Engine.Start();
        // Inside a host the health notice may stay up for a while, so this waits up to 4 s where
        // the game without a host needs a tenth.
        game.WaitFor(SceneNames.Load, 4f);
        game.Host.StepSeconds(5.5f);
        RewardController.Instance!.ChangeThePanelState(2, ChannelObjects.VideoPanelName);
        game.Host.StepSeconds(0.5f);

        var names = game.Engine.UiElements.Where(u => u.IsShown).Select(u => u.Object.Name).ToList();
        // The list is in drawing order, so a later place means on top. The panel must come after
        // the last play button; if it were missing its index would be -1 and the check would fail.
        Assert.True(names.LastIndexOf("PlayButton") < names.IndexOf(ChannelObjects.VideoPanelName), "the panel draws over the play button");
        // The press must ask for one video and leave the title active, which shows that the panel
        // takes the input as well as covering the picture.
        game.Host.ClickOn("GetRewardBtn");
        game.Host.Step(2);
        Assert.Equal(SceneNames.Load, game.Scene);
        Assert.Equal(1, device.CountOf("openVideo"));
    }
}
