/*
 * Clicks the lap chooser's two arrows by name and checks both the lap count in the store and the
 * picture that shows it. The first test builds just the chooser scene and reads store, pictures
 * and log after a run of clicks. The second starts the whole horse selection scene over a store
 * that notes the lap count at each save, so a choice that is set but not saved fails.
 */
namespace Furlong.Game.Tests.Race;

public class LapChooserTests
{
    /// <summary>
    /// 7 is not among the choices, so the first check, which expects 2 after one frame, fails if
    /// the chooser leaves an unlisted value in the store.
    /// </summary>
    private static SceneHarness Chooser() => new(LapChooserScene.Build, s => StoreKeys.Laps.Write(s, 7));

    [Theory]
    // presses (F fewer, M more) -> laps stored, picture shown
    [InlineData("", 2, 1)]
    [InlineData("F", 1, 0)]
    [InlineData("M", 3, 2)]
    [InlineData("MM", 5, 3)]
    [InlineData("FM", 2, 1)]
    [InlineData("MMMMMM", 10, 4)]
    [InlineData("MMMMMMF", 5, 3)]
    [InlineData("FFF", 1, 0)]
    public void The_arrows_step_through_1_2_3_5_and_10_laps(string presses, int laps, int shownIndex)
    {
        var race = Chooser();
        race.Host.Step();
        Assert.Equal(2, StoreKeys.Laps.Read(race.Store));
        foreach (char c in presses)
            race.Host.ClickOn(c == 'F' ? LapChooserScene.FewerName : LapChooserScene.MoreName);
        Assert.Equal(laps, StoreKeys.Laps.Read(race.Store));
        var chooser = race.Engine.FindAll<lapchange>()[0];
        // Exactly one picture may be active: after "MM" the count is 5, so index 3 shows and the
        // others are hidden.
        for (int k = 0; k < lapchange.LapChoices.Count; k++)
            Assert.Equal(k == shownIndex, chooser.lapgui[k].Object.ActiveSelf);
        if (presses.Length > 0) Assert.Equal(laps.ToString(), race.Engine.Log.Lines[^1]);
    }

    /// <summary>A store that keeps what the laps were each time it was saved, as a file on disk would.</summary>
    private sealed class SavedLaps : MemoryStore
    {
        /// <summary>
        /// Stays -1 until the first save, so a missing save cannot pass for a lap count.
        /// </summary>
        public int LastSaved { get; private set; } = -1;
        public override void Save()
        {
            base.Save();
            // Read at the moment of saving, so a later write without a save leaves this value
            // behind the store.
            LastSaved = StoreKeys.Laps.Read(this);
        }
    }

    [Theory]
    [InlineData("M", 3)]
    [InlineData("F", 1)]
    [InlineData("MMF", 3)]
    public void The_lap_choice_made_in_the_stable_is_saved_not_only_set(string presses, int laps)
    {
        var store = new SavedLaps();
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        var game = new GameFixture(new GameFixtureOptions { Store = store, ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true }).Start(SceneNames.HorseSelection);
        game.Host.Step(3);
        // Entering the scene must already have saved the default, before an arrow is clicked.
        Assert.Equal(RaceLaps.Default, store.LastSaved);
        foreach (char c in presses)
        {
            game.Host.ClickOn(c == 'F' ? LapChooserScene.FewerName : LapChooserScene.MoreName);
            game.Host.Step();
        }
        Assert.Equal(laps, store.LastSaved);
    }
}
