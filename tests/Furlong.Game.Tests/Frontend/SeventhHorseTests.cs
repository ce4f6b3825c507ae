/*
 * Puts a seventh horse up for sale by registering a longer ShopHorses list as an engine service,
 * then follows it from the shop into the race. The store starts on the last standard horse, so one
 * press of the next arrow reaches the new one. Its index, 6, is then checked on show, in the store
 * and among the race's player horses.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

/// <summary>One more entry in the shop's list is one more horse for sale: shown, named, chosen and ridden.</summary>
public sealed class SeventhHorseTests
{
    [Fact]
    public void A_seventh_horse_added_to_the_list_is_on_sale_and_rides_in_the_race()
    {
        var dun = new ShopHorse("rival.comet", HorseLook.Palomino with { Name = "dun", Coat = new Colour(0.72f, 0.58f, 0.38f) }, new HorseStats(6, 6, 6));
        var seven = new ShopHorses(ShopHorses.Standard.All.Append(dun).ToArray());
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        StoreKeys.Horse.Write(store, 5);
        var game = new GameFixture(new GameFixtureOptions { Store = store, ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true });
        // Set before Start, so that the list is in place when the selection scene is built.
        game.Engine.Services.Set(seven);
        game.Start(SceneNames.HorseSelection);
        game.Host.Step(3);
        var shop = game.Engine.FindAll<shophorses>().Single();
        Assert.Equal(5, shop.HorseOnShow());

        game.Host.ClickOn("ShopNext");
        game.Host.Step(2);
        Assert.Equal(6, shop.HorseOnShow());
        Assert.Equal(shophorses.AtTheEnd, game.Engine.FindObject("ShopNext")!.GetComponent<ScreenPicture>()!.Colour);
        var name = game.Engine.FindObject("HorseName")!.GetComponent<ScreenPicture>()!.Picture!.Label;
        Assert.Equal(LocalizationManager.For(game.Engine).GetText("rival.comet"), name);

        game.Host.ClickOn("ShopSelect");
        game.Host.Step(3);
        Assert.Equal(6, StoreKeys.Horse.Read(store));
        Assert.Equal(SceneNames.Normal, game.Engine.Scenes.ActiveName);
        // Collecting the index of each active horse checks two things at once: number 6 is ridden,
        // and no other horse is active beside it.
        var ridden = Enumerable.Range(0, seven.Count).Where(i => game.Engine.FindObjectIncludingInactive("PlayerHorse" + i)!.ActiveSelf).ToArray();
        Assert.Equal(new[] { 6 }, ridden);
    }
}
