using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>
/// The build list: every scene of the game under its name, in build order. The first entry is the scene
/// the game opens on. The desktop host and the tests register the game through this one call.
/// </summary>
public static class GameScenes
{
    public static void Register(Furlong.Engine.Engine engine)
    {
        GameResources.Install(engine);
        engine.Services.Set(RecordRules.For(engine));
        Furlong.Game.Content.GameSounds.RegisterAll(engine.Sound);
        // Each subsystem adds its scenes here, one line per scene, in build order.
        // The front end comes first: the build opens on its first scene and the start-up hook takes over.
        engine.Scenes.StartupHook = Frontend.Health.Initialize;
        engine.Scenes.Register(SceneNames.Boot, BootScene.Build);
        engine.Scenes.Register(SceneNames.Health, HealthScene.Build);
        engine.Scenes.Register(SceneNames.Load, TitleScene.Build);
        engine.Scenes.Register(SceneNames.Menu, MenuScene.Build);
        engine.Scenes.Register(SceneNames.HorseSelection, ShopScene.Build);
        engine.Scenes.Register(SceneNames.LevelSelect, LevelSelectScene.Build);
        engine.Scenes.Register(SceneNames.Help, HelpScene.Build);
        engine.Scenes.Register(SceneNames.Normal, RaceReplays.Recorded(RaceScenes.BuildNormal));
        engine.Scenes.Register(SceneNames.Hurdles, RaceReplays.Recorded(RaceScenes.BuildHurdles));
        engine.Scenes.Register(SceneNames.Training, RaceReplays.NotRecorded(TrainingScene.Build));
        engine.Scenes.Register(SceneNames.TimeTrial, RaceReplays.Recorded(TimeTrialScene.Build));
        engine.Scenes.Register(SceneNames.LapChooser, LapChooserScene.Build);
        engine.Scenes.Register(SceneNames.Settings, SettingsScene.Build);
        engine.Scenes.Register(SceneNames.SeasonRace, SeasonRaceScene.Build);
        engine.Scenes.Register(SceneNames.Season, SeasonScene.Build);
        LevelScenes.Register(engine);
        RaceCourseScenes.Register(engine);
        engine.Scenes.Register(SceneNames.Replays, ReplayListScene.Build);
    }
}
