using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>One scene of the build list: its name and the builder that makes it.</summary>
public readonly record struct SceneEntry(string Name, Action<Furlong.Engine.Engine> Build);

/// <summary>
/// The build list: every scene of the game under its name, in build order. The first entry is the scene
/// the game opens on. The desktop host and the tests register the game through <see cref="Register"/>;
/// <see cref="Has"/> answers for the list itself, with no engine (the command line is checked so).
/// </summary>
public static class GameScenes
{
    // Each subsystem adds its scenes here, one line per scene, in build order. The front end comes first:
    // the build opens on its first scene and the start-up hook takes over.
    public static IReadOnlyList<SceneEntry> BuildList { get; } =
    [
        new(SceneNames.Boot, BootScene.Build),
        new(SceneNames.Health, HealthScene.Build),
        new(SceneNames.Load, TitleScene.Build),
        new(SceneNames.Menu, MenuScene.Build),
        new(SceneNames.HorseSelection, ShopScene.Build),
        new(SceneNames.LevelSelect, LevelSelectScene.Build),
        new(SceneNames.Help, HelpScene.Build),
        new(SceneNames.Normal, RaceReplays.Recorded(RaceScenes.BuildNormal)),
        new(SceneNames.Hurdles, RaceReplays.Recorded(RaceScenes.BuildHurdles)),
        new(SceneNames.Training, RaceReplays.NotRecorded(TrainingScene.Build)),
        new(SceneNames.TimeTrial, RaceReplays.Recorded(TimeTrialScene.Build)),
        new(SceneNames.LapChooser, LapChooserScene.Build),
        new(SceneNames.Settings, SettingsScene.Build),
        new(SceneNames.SeasonRace, SeasonRaceScene.Build),
        new(SceneNames.Season, SeasonScene.Build),
        .. LevelScenes.Entries,
        .. RaceCourseScenes.Entries,
        new(SceneNames.Replays, ReplayListScene.Build),
    ];

    private static readonly HashSet<string> Names = BuildList.Select(entry => entry.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>Whether the build list has a scene named <paramref name="name"/>.</summary>
    public static bool Has(string name) => Names.Contains(name);

    public static void Register(Furlong.Engine.Engine engine)
    {
        GameResources.Install(engine);
        engine.Services.Set(RecordRules.For(engine));
        Furlong.Game.Content.GameSounds.RegisterAll(engine.Sound);
        engine.Scenes.StartupHook = Frontend.Health.Initialize;
        foreach (var entry in BuildList) engine.Scenes.Register(entry.Name, entry.Build);
    }
}
