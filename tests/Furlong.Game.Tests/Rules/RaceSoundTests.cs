namespace Furlong.Game.Tests.Rules;

/// <summary>What a player hears of the horses in a race: only the ridden horse, and only while it moves.</summary>
public class RaceSoundTests
{
    private sealed class Race
    {
        public required GameEngine Engine;
        public required HeadlessHost Host;
        public move Horse => Engine.FindAll<move>().Single(m => m.Object.ActiveInHierarchy);
        public SoundSource Gallop => Horse.Object.GetComponents<SoundSource>()[1];

        /// <summary>Looping sources on horses that sound now, by object name.</summary>
        public string[] HorseLoopsPlaying =>
            Engine.SoundSources.Where(s => s.Loop && s.IsPlaying && s.Object.Name.StartsWith("PlayerHorse")).Select(s => s.Object.Name).ToArray();
    }

    private static Race Start(string scene)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, SceneNames.RaceTypeOf(scene));
        StoreKeys.Laps.Write(store, 3);
        StoreKeys.Horse.Write(store, 3);
        var game = new GameFixture(new GameFixtureOptions { Store = store, FrameSeconds = 0.02f, GameScenes = true }).Start(scene);
        var engine = game.Engine;
        return new Race { Engine = engine, Host = game.Host };
    }

    private static void PauseAndResume(Race race)
    {
        race.Host.ClickGui(PauseButtons.PauseStyle);
        race.Host.StepSeconds(1f);
        race.Host.ClickGui(PauseButtons.ResumeStyle);
        race.Host.Step();
    }

    [Theory]
    [InlineData(SceneNames.Normal)]
    [InlineData(SceneNames.Hurdles)]
    [InlineData(SceneNames.TimeTrial)]
    public void Only_the_ridden_horse_gallops_and_only_while_it_moves_also_after_a_pause(string scene)
    {
        var race = Start(scene);
        race.Host.StepSeconds(2f);
        Assert.Empty(race.HorseLoopsPlaying); // the countdown: every horse stands
        PauseAndResume(race);
        Assert.Empty(race.HorseLoopsPlaying);

        // Standing after the go, past the gallop's ten-second repeat.
        race.Host.StepSeconds(12f);
        Assert.Empty(race.HorseLoopsPlaying);

        race.Host.HoldOn(RaceHud.RunButtonName);
        race.Host.StepSeconds(1f);
        Assert.Equal(new[] { race.Horse.Object.Name }, race.HorseLoopsPlaying);
        PauseAndResume(race);
        race.Host.StepSeconds(1f);
        Assert.Equal(new[] { race.Horse.Object.Name }, race.HorseLoopsPlaying);

        // Let go: the horse coasts to a stand and its hooves fall silent, and stay so through a pause.
        race.Host.ReleaseAll();
        race.Host.StepSeconds(3f);
        Assert.Empty(race.HorseLoopsPlaying);
        PauseAndResume(race);
        race.Host.StepSeconds(1f);
        Assert.Empty(race.HorseLoopsPlaying);
    }
}
