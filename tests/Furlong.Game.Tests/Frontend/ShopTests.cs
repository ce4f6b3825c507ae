/*
 * Tests the shophorses component alone, in a small hand-built scene with bare horse objects and
 * five pictures for buttons. The nested Shop class fills the store, builds the scene, registers
 * empty target scenes and runs one frame; the tests then tap buttons by index. Button 0 goes to
 * the previous horse, 1 to the next, 3 back to the menu and 4 selects, while 2 changes neither
 * horse nor scene.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

public class ShopTests
{
    private const string ShopScene = "shop-fixture";

    private sealed class Shop
    {
        public Shop(int raceType, int sound = 0)
        {
            Rig = new FrontendRig(BridgeMode.Test);
            // The race type and sound setting are stored before Rig.Start, so the component finds
            // them when it wakes.
            Rig.Store.SetInt("type", raceType);
            Rig.Store.SetInt("sound", sound);
            Rig.Scene(ShopScene, e =>
            {
                var o = e.CreateObject("shop");
                o.AddComponent<SoundSource>().Clip = "shop-music";
                var s = o.AddComponent<shophorses>();
                for (int i = 0; i < s.horses.Length; i++)
                {
                    var horse = e.CreateObject("horse" + i);
                    // The clip does nothing when sampled; it is there so that the component finds
                    // an Idle03 to set looping, which a test reads back.
                    horse.AddComponent<ClipAnimation>().AddClip(new AnimationClip("Idle03", 1f, Array.Empty<string>(), (_, _) => { }));
                    horse.SetActive(i == 0);
                    s.horses[i] = horse;
                }
                // The buttons sit at 0.1, 0.3, 0.5, 0.7 and 0.9 across, far enough apart for a tap
                // to be meant for one of them.
                for (int i = 0; i < 5; i++) s.shopgui[i] = FrontendRig.Picture(e, "shopgui" + i, 0.1f + 0.2f * i, 0.8f);
            });
            // Empty scenes are enough, since the tests only read the active scene's name after a
            // button has opened one.
            foreach (var name in new[] { SceneNames.Menu, SceneNames.Normal, SceneNames.Hurdles, SceneNames.TimeTrial }) Rig.Scene(name);
            Rig.Start();
            Rig.Host.Step();
            Control = Rig.Engine.FindObject("shop")!.GetComponent<shophorses>()!;
        }

        public FrontendRig Rig { get; }
        public shophorses Control { get; }
        public void Press(int button) => Rig.Tap(Control.shopgui[button]!);
    }

    [Fact]
    public void Browsing_stops_at_the_first_and_the_last_horse()
    {
        var shop = new Shop(RaceTypes.Ordinary);
        shop.Press(0);
        Assert.Equal(0, shop.Control.HorseOnShow());
        for (int i = 1; i <= 5; i++)
        {
            shop.Press(1);
            Assert.Equal(i, shop.Control.HorseOnShow());
        }
        // A sixth press at horse 5 must change nothing: the row does not wrap round to 0.
        shop.Press(1);
        Assert.Equal(5, shop.Control.HorseOnShow());
        // Exactly one horse may be active, so one left on after browsing past it would fail here.
        Assert.Single(shop.Control.horses, h => h!.ActiveSelf);
        shop.Press(0);
        Assert.Equal(4, shop.Control.HorseOnShow());
        shop.Press(2);
        Assert.Equal(4, shop.Control.HorseOnShow());
        Assert.Equal(ShopScene, shop.Rig.Engine.Scenes.ActiveName);
        Assert.Equal(WrapMode.Loop, shop.Control.horses[0]!.GetComponent<ClipAnimation>()!["Idle03"]!.WrapMode);
    }

    /// <summary>
    /// The training row expects the shop to stay open, yet the chosen horse is stored there too.
    /// </summary>
    [Theory]
    [InlineData(RaceTypes.Ordinary, SceneNames.Normal)]
    [InlineData(RaceTypes.Hurdles, SceneNames.Hurdles)]
    [InlineData(RaceTypes.TimeTrial, SceneNames.TimeTrial)]
    [InlineData(RaceTypes.Training, ShopScene)]
    public void Select_stores_the_horse_and_opens_the_race_of_the_type(int raceType, string scene)
    {
        var shop = new Shop(raceType);
        for (int i = 0; i < 3; i++) shop.Press(1);
        shop.Press(4);
        Assert.Equal(3, shop.Rig.Store.GetInt("horse"));
        Assert.Equal(scene, shop.Rig.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Back_returns_to_the_menu()
    {
        var shop = new Shop(RaceTypes.Hurdles);
        Assert.Equal(1, shop.Rig.LogCount("changeState7"));
        Assert.True(shop.Rig.Engine.FindObject("shop")!.GetComponent<SoundSource>()!.IsPlaying);
        shop.Press(3);
        Assert.Equal(1, shop.Rig.Store.GetInt("back"));
        // Going back must not store a horse, so the key is still absent rather than 0.
        Assert.False(shop.Rig.Store.HasKey("horse"));
        Assert.Equal(SceneNames.Menu, shop.Rig.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void With_sound_off_the_shop_is_silent()
    {
        // The setting counts the other way round from its name: 1 is silent, and the default 0
        // plays.
        var shop = new Shop(RaceTypes.Ordinary, sound: 1);
        Assert.False(shop.Rig.Engine.FindObject("shop")!.GetComponent<SoundSource>()!.IsPlaying);
    }
}
