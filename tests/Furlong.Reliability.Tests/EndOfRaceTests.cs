using Furlong.Game.Race;
using Furlong.Game.Rules;

namespace Furlong.Reliability.Tests;

/// <summary>
/// What the player is doing as the race ends must not spoil the end: a finger still on run, or the
/// pause pressed in the same moment.
/// </summary>
public sealed class EndOfRaceTests
{
    private static (GameEngine Engine, HeadlessHost Host, MemoryStore Store) StartRace(string scene, int raceType, int width = 1280, int height = 720)
    {
        var game = new GameFixture(new GameFixtureOptions
        {
            ScreenSize = (width, height),
            PrepareStore = s =>
            {
                StoreKeys.Type.Write(s, raceType);
                StoreKeys.Laps.Write(s, 1);
                StoreKeys.Track.Write(s, 0);
                StoreKeys.TopSpeed.Write(s, StoreKeys.MediumSpeed);
            },
            GameScenes = true,
        }).Start(scene);
        var (engine, host, store) = (game.Engine, game.Host, game.Store);
        Assert.True(host.StepUntil(() => StoreKeys.Start.Read(store) == 1, 10f), "the race starts");
        return (engine, host, store);
    }

    /// <summary>On an upright phone the results' replay button lies under the run button.</summary>
    [Theory]
    [InlineData(SceneNames.Normal, RaceTypes.Ordinary)]
    [InlineData(SceneNames.TimeTrial, RaceTypes.TimeTrial)]
    public void HoldingRunOverTheLineShowsTheResultsUntilANewPress(string scene, int raceType)
    {
        var (engine, host, _) = StartRace(scene, raceType, 720, 1280);
        host.HoldOn(RaceHud.RunButtonName);
        host.StepSeconds(2f);

        engine.FindAll<move>()[0].game(); // over the line, run still held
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

    /// <summary>The results take the pause button away; a trial ended under a pause must still hand out its stars.</summary>
    [Fact]
    public void ATrialThatEndsAsThePauseGoesDownStillShowsItsStars()
    {
        var (engine, host, _) = StartRace(SceneNames.TimeTrial, RaceTypes.TimeTrial);
        host.StepSeconds(1f);
        host.ClickGui(PauseButtons.PauseStyle);
        engine.FindAll<move>()[0].game(); // the line is crossed in the same moment
        host.StepSeconds(3f);

        Assert.NotNull(engine.FindObject(RaceHud.ResultName));
        Assert.Equal(1f, engine.Time.TimeScale);
        var trial = engine.FindAll<timetrial>()[0];
        // A couple of seconds on course 0 is inside every limit: bronze, then silver, then gold.
        Assert.All(trial.stars, star => Assert.True(star.IsShown, $"{star.Object.Name} is not shown"));
    }
}
