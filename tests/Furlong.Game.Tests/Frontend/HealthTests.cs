/*
 * Steps a small set of scenes through startup and checks when the health notice is skipped, how
 * long it stays and where it leads. Build registers the scenes and hooks Health.Initialize into
 * startup, so a run started in "first" stands in the health scene after one step. The tests then
 * advance the host and read the active scene, the load count and the stored language.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

public class HealthTests
{
    private static FrontendRig Build(BridgeMode mode, string channel)
    {
        var rig = new FrontendRig(mode, channel);
        // Set here because Start runs only after Build returns; set later, the hook would miss the
        // startup that sends "first" to the health scene.
        rig.Engine.Scenes.StartupHook = Health.Initialize;
        rig.Scene("first")
           .Scene(SceneNames.Health, e =>
           {
               var notice = e.CreateObject("notice");
               e.CreateObject("health").AddComponent<Health>().health = notice;
           })
           .Scene(SceneNames.Load);
        return rig;
    }

    [Theory]
    [InlineData(BridgeMode.Test, "xiaomi", "zh")]      // the bridge's test mode reports "none"
    [InlineData(BridgeMode.Device, "none", "zh")]
    [InlineData(BridgeMode.Device, "hwedu", "zh")]
    [InlineData(BridgeMode.Device, "overseas", "en")]
    [InlineData(BridgeMode.Desktop, "overseas", "en")]
    public void Channels_without_the_notice_go_to_the_title_in_the_first_frame(BridgeMode mode, string channel, string lang)
    {
        var rig = Build(mode, channel).Start();
        rig.Host.Step();
        Assert.Equal(SceneNames.Health, rig.Engine.Scenes.ActiveName);

        rig.Host.Step();

        Assert.Equal(SceneNames.Load, rig.Engine.Scenes.ActiveName);
        Assert.Equal(lang, StoreKeys.Language.Read(rig.Store));
    }

    [Theory]
    [InlineData(BridgeMode.Device, "xiaomi")]
    [InlineData(BridgeMode.Device, "oppo")]
    [InlineData(BridgeMode.Desktop, "vivo")]
    public void Store_channels_show_the_notice_for_three_seconds(BridgeMode mode, string channel)
    {
        var rig = Build(mode, channel).Start();
        // Seeded with "en" so that the "zh" read below can only come from the health scene
        // overwriting it.
        rig.Store.SetString(StoreKeys.Language.Name, "en");
        rig.Host.Step();

        // 2.9 seconds stops just short of the limit; 0.2 more makes 3.1 and passes it.
        rig.Host.StepSeconds(2.9f);
        Assert.Equal(SceneNames.Health, rig.Engine.Scenes.ActiveName);
        Assert.True(rig.Engine.FindObject("notice")?.ActiveSelf);
        Assert.Equal("zh", StoreKeys.Language.Read(rig.Store));

        rig.Host.StepSeconds(0.2f);
        Assert.Equal(SceneNames.Load, rig.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Starting_in_health_itself_loads_nothing_more()
    {
        var rig = Build(BridgeMode.Device, "xiaomi").Start(SceneNames.Health);
        rig.Host.Step();
        // A count of one shows that the startup hook did not load the health scene a second time.
        Assert.Equal(1, rig.Engine.Scenes.LoadCount);
        Assert.Equal(SceneNames.Health, rig.Engine.Scenes.ActiveName);
        rig.Host.StepSeconds(3.1f);
        Assert.Equal(2, rig.Engine.Scenes.LoadCount);
        Assert.Equal(SceneNames.Load, rig.Engine.Scenes.ActiveName);
    }
}
