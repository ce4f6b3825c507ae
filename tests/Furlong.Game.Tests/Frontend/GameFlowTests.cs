using Furlong.Engine;
using Furlong.Engine.Headless;
using Furlong.Game.Race;
using Furlong.Game.Scenes;

namespace Furlong.Game.Tests.Frontend;

/// <summary>The whole game, headless, as a player clicks through it.</summary>
public class GameFlowTests
{
    private sealed class Game
    {
        public Game(MemoryStore? store = null)
        {
            Store = store ?? new MemoryStore();
            Engine = new Furlong.Engine.Engine(new EngineOptions { Store = Store, CatchBehaviourErrors = false });
            GameScenes.Register(Engine);
            Host = new HeadlessHost(Engine);
        }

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
}
