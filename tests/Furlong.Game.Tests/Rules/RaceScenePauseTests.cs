using Furlong.Engine;
using Furlong.Engine.Headless;
using Furlong.Game.Race;
using Furlong.Game.Rules;
using Furlong.Game.Scenes;

namespace Furlong.Game.Tests.Rules;

/// <summary>The pause menu in every race scene of the build list, as the player meets it during the countdown.</summary>
public class RaceScenePauseTests
{
    [Theory]
    [InlineData(SceneNames.Normal, RaceTypes.Ordinary)]
    [InlineData(SceneNames.Hurdles, RaceTypes.Hurdles)]
    [InlineData(SceneNames.TimeTrial, RaceTypes.TimeTrial)]
    public void Every_race_scene_has_the_pause_button_and_a_pause_holds_the_countdown(string scene, int raceType)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, raceType);
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        var engine = new Furlong.Engine.Engine(new EngineOptions { Store = store, CatchBehaviourErrors = false });
        engine.Screen.SetSize(1080, 720);
        GameScenes.Register(engine);
        engine.Start(scene, runStartupHook: false);
        var host = new HeadlessHost(engine, 0.02f);

        host.StepSeconds(1f);
        var button = engine.Gui.Find(PauseButtons.PauseStyle)!.Value.Rect;
        RulesHarness.AssertRect(button, 21.6f, 21.6f, 86.4f);
        // The button covers none of the health pictures.
        for (int i = 1; i <= 5; i++)
        {
            var heart = engine.FindObject(RaceHud.HealthNamePrefix + i)!.GetComponent<ScreenPicture>()!.ScreenRect;
            Assert.True(heart.X >= button.X + button.Width || heart.Y >= button.Y + button.Height, $"health {i} at {heart} lies under the pause button");
        }
        host.ClickGui(PauseButtons.PauseStyle);
        host.StepSeconds(8f);
        Assert.Equal(0f, engine.Time.TimeScale);
        Assert.Equal(0, StoreKeys.Start.Read(store));
        // The menu's column runs down the left edge; the race's own buttons make way while it is open.
        Assert.Null(engine.FindObject(RaceHud.JumpButtonName));
        Assert.Null(engine.FindObject(RaceHud.RunButtonName));

        host.ClickGui(PauseButtons.ResumeStyle);
        Assert.True(host.StepUntil(() => StoreKeys.Start.Read(store) == 1, 5f), "the countdown runs on after the resume");
        Assert.Equal(1f, engine.Time.TimeScale);
        Assert.NotNull(engine.FindObject(RaceHud.JumpButtonName));
        Assert.NotNull(engine.FindObject(RaceHud.RunButtonName));
    }
}
