/*
 * Checks that the shop has a lap chooser only for race types with laps, and that its more button
 * stores the new count and shows the matching number. The time trial row ends once the chooser and
 * its button are found absent.
 */
namespace Furlong.Game.Tests.Frontend;

public class ShopLapChooserTests
{
    [Theory]
    [InlineData(RaceTypes.Ordinary, true)]
    [InlineData(RaceTypes.Hurdles, true)]
    [InlineData(RaceTypes.TimeTrial, false)]
    public void The_shop_offers_laps_only_before_a_race_that_has_them(int raceType, bool offered)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, raceType);
        var game = new GameFixture(new GameFixtureOptions { Store = store, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.HorseSelection);
        var (engine, host) = (game.Engine, game.Host);
        host.Step();
        // Where laps are offered the count must be exactly one, so a chooser added twice fails as
        // well as a missing one.
        Assert.Equal(offered, engine.FindAll<lapchange>().Count == 1);
        Assert.Equal(offered, engine.FindObject("LapsMore") is not null);
        if (!offered) return;
        // The chooser opens on the stored two laps; the first press of more goes to three.
        Assert.True(engine.FindObject("Laps2")!.ActiveInHierarchy);
        host.ClickOn("LapsMore");
        Assert.Equal(3, StoreKeys.Laps.Read(store));
        Assert.True(engine.FindObject("Laps3")!.ActiveInHierarchy);
    }
}
