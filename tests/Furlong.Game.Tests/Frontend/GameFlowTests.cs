using Furlong.Engine;
using Furlong.Engine.Headless;
using Furlong.Game.Channel;
using Furlong.Game.Race;
using Furlong.Game.Scenes;

namespace Furlong.Game.Tests.Frontend;

/// <summary>The whole game, headless, as a player clicks through it.</summary>
public class GameFlowTests
{
    private sealed class Game
    {
        public Game(MemoryStore? store = null, RecordingHostActivity? device = null)
        {
            Store = store ?? new MemoryStore();
            Engine = new Furlong.Engine.Engine(new EngineOptions { Store = Store, CatchBehaviourErrors = false });
            if (device is not null)
            {
                Engine.Host.IsAndroid = true;
                Engine.Host.Activity = device;
            }
            GameScenes.Register(Engine);
            Host = new HeadlessHost(Engine);
        }

        /// <summary>Opens the game straight on one scene, as the desktop's start-scene option does.</summary>
        public Game On(string scene)
        {
            Engine.Start(scene, runStartupHook: false);
            Host.Step();
            return this;
        }

        public string? LabelOf(string name) =>
            Engine.FindObjectIncludingInactive(name)?.GetComponent<ScreenPicture>()?.Picture?.Label;

        public MemoryStore Store { get; }
        public Furlong.Engine.Engine Engine { get; }
        public HeadlessHost Host { get; }
        public string Scene => Engine.Scenes.ActiveName;

        public void WaitFor(string scene, float seconds = 10f) =>
            Assert.True(Host.StepUntil(() => Scene == scene, seconds), $"still on \"{Scene}\" waiting for \"{scene}\"");

        public void Click(string name)
        {
            Assert.True(Host.StepUntil(() => Shown(name), 6f), $"\"{name}\" never showed on \"{Scene}\"");
            Host.ClickOn(name);
        }

        public bool Shown(string name)
        {
            foreach (var e in Engine.ScreenElements) if (e.Object.Name == name && e.IsShown && OnScreen(e.ScreenRect)) return true;
            foreach (var e in Engine.UiElements) if (e.Object.Name == name && e.IsShown) return true;
            return false;
        }

        private bool OnScreen(Rect r) => r.X >= 0 && r.Right <= Engine.Screen.Width && r.Y >= 0 && r.Bottom <= Engine.Screen.Height;

        /// <summary>Lets the menu's panels finish sliding.</summary>
        public void Settle() => Host.StepSeconds(2.2f);
    }

    [Fact]
    public void From_the_first_scene_through_title_menu_and_shop()
    {
        var game = new Game();
        game.Engine.Start();
        Assert.Equal(FrontendScenes.Boot, game.Scene);
        game.WaitFor(SceneNames.Health, 0.1f);
        game.WaitFor(SceneNames.Load, 0.1f);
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
        Assert.Equal(2, StoreKeys.Difficulty.Read(game.Store));
        Assert.Equal(StoreKeys.HardSpeed, StoreKeys.TopSpeed.Read(game.Store));

        game.Click("LapsMore");
        game.Click("LapsMore");
        Assert.Equal(3, StoreKeys.Laps.Read(game.Store));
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
    public void Without_rewards_the_gift_only_reports_the_screen()
    {
        var game = new Game().On(SceneNames.Menu);
        game.Click("GiftButton");
        Assert.Contains("changeState3", game.Engine.Log.Lines);
        Assert.Null(game.Engine.FindObject(ChannelObjects.VideoPanelName));
    }

    [Theory]
    [InlineData("HelpButton", HelpScene.Name, false)]
    [InlineData("LevelsLink", FrontendScenes.LevelSelect, true)]
    public void The_menu_leads_to_help_and_to_the_levels(string button, string scene, bool bannerHidden)
    {
        var game = new Game().On(SceneNames.Menu);
        var ads = (PlaceholderAds)game.Engine.Ads;
        Assert.True(ads.Banner!.IsOnScreen);
        game.Click(button);
        game.WaitFor(scene, 0.1f);
        Assert.Equal(bannerHidden, !ads.Banner!.IsOnScreen);
    }

    [Fact]
    public void The_language_switch_reaches_the_menu_pictures_and_the_shop_names()
    {
        var game = new Game().On(SceneNames.Menu);
        Assert.Equal("普通赛", game.LabelOf("ModeOrdinary"));
        LocalizationManager.For(game.Engine).setLang("en");
        game.Host.Step();
        Assert.Equal("Flat race", game.LabelOf("ModeOrdinary"));
        Assert.Equal("en", StoreKeys.Language.Read(game.Store));

        game.Engine.Scenes.Load(SceneNames.HorseSelection);
        game.Host.Step(2);
        Assert.Equal("Lightning", game.LabelOf("HorseName"));
        game.Click("ShopNext");
        Assert.Equal("Chaser", game.LabelOf("HorseName"));
    }
}
