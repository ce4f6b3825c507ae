using Furlong.Engine;
using Furlong.Engine.Headless;
using Furlong.Game.Race;
using Furlong.Game.Scenes;
using GameEngine = Furlong.Engine.Engine;

namespace Furlong.Reliability.Tests;

/// <summary>
/// On an upright phone the results panel's replay button lies under the run button. A player who
/// holds run over the line must see the results; only a new press on replay races again.
/// </summary>
public sealed class ResultsUnderAHeldFingerTests
{
    [Theory]
    [InlineData(SceneNames.Normal, RaceTypes.Ordinary)]
    [InlineData(SceneNames.TimeTrial, RaceTypes.TimeTrial)]
    public void HoldingRunOverTheLineShowsTheResultsUntilANewPress(string scene, int raceType)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, raceType);
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        var engine = new GameEngine(new EngineOptions { Store = store, CatchBehaviourErrors = false });
        GameScenes.Register(engine);
        engine.Screen.SetSize(720, 1280);
        engine.Start(scene, runStartupHook: false);
        var host = new HeadlessHost(engine);
        Assert.True(host.StepUntil(() => StoreKeys.Start.Read(store) == 1, 10f), "the race starts");
        host.HoldOn(RaceHud.RunButtonName);
        host.StepSeconds(2f);

        var horse = engine.FindAll<move>()[0];
        horse.game(); // the race is over, as at the line, with run still held
        host.StepSeconds(1f);
        Assert.Equal(1, engine.Scenes.LoadCount);
        Assert.NotNull(engine.FindObject(RaceHud.ResultName));
        var replay = host.CentreOf(RaceSceneBuilder.ResultReplayName);

        host.TouchUp(1);
        host.Step();
        host.Click(replay);
        Assert.Equal(2, engine.Scenes.LoadCount);
        Assert.Equal(scene, engine.Scenes.ActiveName);
    }
}
