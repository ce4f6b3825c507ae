/*
 * Follows a returning player through the stable: it opens on the stored horse, fades an arrow at
 * each end of the row, and goes back to the right menu panel on Escape. Shop stores the race type
 * and horse, starts the selection scene and runs three frames before handing over the engine.
 * Clicks go through the host, while keyboard moves go to engine.Focus and need a frame afterwards
 * to take effect.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

/// <summary>The stable as a returning player meets it: the horse last ridden, the ends of the row, the way back and the keyboard's way round it.</summary>
public sealed class ShopWayTests
{
    private static (GameEngine Engine, HeadlessHost Host, MemoryStore Store) Shop(int raceType, int lastHorse)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, raceType);
        StoreKeys.Horse.Write(store, lastHorse);
        var game = new GameFixture(new GameFixtureOptions { Store = store, ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true }).Start(SceneNames.HorseSelection);
        game.Host.Step(3);
        return (game.Engine, game.Host, store);
    }

    private static Colour ArrowColour(GameEngine engine, string name) => engine.FindObject(name)!.GetComponent<ScreenPicture>()!.Colour;

    [Fact]
    public void The_stable_opens_on_the_horse_last_ridden_and_its_arrows_fade_at_the_ends_of_the_row()
    {
        var (engine, host, _) = Shop(RaceTypes.Ordinary, 4);
        var shop = engine.FindAll<shophorses>().Single();
        Assert.Equal(4, shop.HorseOnShow());
        Assert.Equal(Colour.White, ArrowColour(engine, "ShopNext"));

        host.ClickOn("ShopNext");
        host.Step(2);
        Assert.Equal(5, shop.HorseOnShow());
        Assert.Equal(shophorses.AtTheEnd, ArrowColour(engine, "ShopNext"));
        Assert.Equal(Colour.White, ArrowColour(engine, "ShopPrevious"));
        // A press on the faded arrow must leave the last horse on show.
        host.ClickOn("ShopNext");
        host.Step(2);
        Assert.Equal(5, shop.HorseOnShow());

        // One press for each horse is one more than the way from the last to the first needs, so
        // the stop at 0 is tested as well.
        for (int i = 0; i < Furlong.Game.Content.ShopHorses.Standard.Count; i++) { host.ClickOn("ShopPrevious"); host.Step(2); }
        Assert.Equal(0, shop.HorseOnShow());
        Assert.Equal(shophorses.AtTheEnd, ArrowColour(engine, "ShopPrevious"));
        Assert.Equal(Colour.White, ArrowColour(engine, "ShopNext"));
    }

    /// <summary>
    /// The panel is an index into the menu's panels: both kinds of race return to 2 and the time
    /// trial to 3.
    /// </summary>
    [Theory]
    [InlineData(RaceTypes.Ordinary, 2)]
    [InlineData(RaceTypes.Hurdles, 2)]
    [InlineData(RaceTypes.TimeTrial, 3)]
    public void Escape_from_the_stable_goes_back_to_the_screen_it_was_reached_from(int raceType, int panel)
    {
        var (engine, host, store) = Shop(raceType, 0);
        host.PressKey(KeyCode.Escape);
        host.Step();
        // Escape is turned into a press at a point on the screen, which has to be clicked here to
        // go back.
        Assert.True(engine.Focus.TakePress(out var at));
        host.Click(at);
        host.Step(3);
        Assert.Equal(SceneNames.Menu, engine.Scenes.ActiveName);
        // The panels slide, so time is given for them to come to rest before their positions are
        // compared.
        host.StepSeconds(2.5f);
        var menu = engine.FindAll<cameracontrol>().Single();
        // The wanted panel must rest within 0.02 of the in-view position, while panels 0 and 1
        // must be well off to the left.
        Assert.InRange(menu.menu[panel]!.Transform.Position.X, cameracontrol.InView - 0.02f, cameracontrol.InView + 0.02f);
        Assert.True(menu.menu[1]!.Transform.Position.X < -0.9f, "the modes are still in view");
        Assert.True(menu.menu[0]!.Transform.Position.X < -0.9f, "the menu's entry is still in view");
        Assert.Equal(1, StoreKeys.LeftShop.Read(store)); // the stable still says it was left
    }

    [Fact]
    public void Up_from_the_laps_left_arrow_goes_up_the_screen_not_across_to_the_race_button()
    {
        var (engine, host, _) = Shop(RaceTypes.Ordinary, 0);
        var fewer = engine.FindObject("LapsFewer")!.GetComponent<ScreenPicture>()!.ScreenRect;
        var select = engine.FindObject("ShopSelect")!.GetComponent<ScreenPicture>()!.ScreenRect;
        // This first move gives the focus a place, which the loop needs because it reads
        // Focused!.Value.
        engine.Focus.Move(FocusMove.Down);
        host.Step();
        for (int i = 0; i < 8 && engine.Focus.Focused != fewer; i++)
        {
            // Goes left while the focus is to the right of the arrow's centre and down otherwise,
            // for eight moves at most.
            engine.Focus.Move(engine.Focus.Focused!.Value.Centre.X > fewer.Centre.X ? FocusMove.Left : FocusMove.Down);
            host.Step();
        }
        Assert.Equal(fewer, engine.Focus.Focused);
        engine.Focus.Move(FocusMove.Up);
        host.Step();
        Assert.NotEqual(select, engine.Focus.Focused);
        // Y grows downwards, so the new focus must have its centre above the arrow's top edge.
        Assert.True(engine.Focus.Focused!.Value.Centre.Y < fewer.Y, "Up did not go up the screen");
    }
}
