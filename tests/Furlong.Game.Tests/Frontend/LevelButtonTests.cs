/*
 * Drives three level buttons through clicks and checks their locks, tips, videos and the scene
 * they load. Build seeds the store, lays out the buttons and starts the scene, so seeded values
 * are there when the buttons first read them. With rewards on, a level opens when a video's reward
 * arrives; with rewards off, a locked level only answers with a tip.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

public class LevelButtonTests
{
    private const string LevelScene = "levels-fixture";

    private static FrontendRig Build(bool rewards, Action<IStore>? before = null)
    {
        var rig = new FrontendRig(BridgeMode.Device, rewards: rewards);
        before?.Invoke(rig.Store);
        rig.Scene(LevelScene, e =>
        {
            // The buttons sit at 0.25, 0.5 and 0.75 across, so a click on one cannot land on its
            // neighbour.
            for (int level = 1; level <= 3; level++)
            {
                var o = e.CreateObject("level" + level);
                var button = o.AddComponent<UiButton>();
                button.Anchor = new Vector2(0.25f * level, 0.5f);
                e.CreateObject("Lock", o);
                e.CreateObject("Num", o).AddComponent<UiText>();
                o.AddComponent<LevelSelectBtn>().levelName = level;
            }
        });
        rig.Scene("1").Scene("2").Scene("3");
        rig.Start();
        rig.Host.Step(2);
        return rig;
    }

    private static void Click(FrontendRig rig, int level) => rig.Host.ClickOn("level" + level);
    /// <summary>
    /// Searches inactive objects too.
    /// </summary>
    private static bool Locked(FrontendRig rig, int level) => rig.Engine.FindObjectIncludingInactive("level" + level)!.FindChild("Lock")!.ActiveSelf;
    private static string? Tip(FrontendRig rig) => rig.Activity.Calls.LastOrDefault(c => c.Method == "showTip").Args?[0] as string;

    [Fact]
    public void Levels_open_one_after_another_for_videos()
    {
        var rig = Build(rewards: true);
        Assert.False(Locked(rig, 1));
        Assert.True(Locked(rig, 2));
        Assert.Equal("2", rig.Engine.FindObject("level2")!.FindChild("Num")!.GetComponent<UiText>()!.Text);

        // Level 3 is refused while level 2 is locked: a tip appears and no video opens.
        Click(rig, 3);
        Assert.Equal("请先解锁之前的关卡", Tip(rig));
        Assert.Equal(0, rig.Activity.CountOf("openVideo"));

        Click(rig, 2);
        Assert.Equal(1, rig.Activity.CountOf("openVideo"));
        // Opening the video unlocks nothing; the level opens only with the reward below.
        Assert.True(Locked(rig, 2));
        rig.RewardVideo();
        Assert.Contains("解锁新关卡", rig.Log);
        Assert.Equal(2, rig.Store.GetInt("UnlockLevel"));
        Assert.Equal(2, rig.SavedInt("UnlockLevel")); // saved at once: a kill now keeps the level
        Assert.Equal(LevelScene, rig.Engine.Scenes.ActiveName);
        // The lock pictures follow the stored level on a later frame, so one short step is needed
        // before reading them.
        rig.Host.StepSeconds(0.02f);
        Assert.False(Locked(rig, 2));
        Assert.True(Locked(rig, 3));

        Click(rig, 2);
        Assert.Equal("2", rig.Engine.Scenes.ActiveName);
        Assert.Equal(2, rig.Store.GetInt("Current_Level"));
    }

    [Theory]
    [InlineData("zh", "关卡还未解锁")]
    [InlineData("en", "Levels have not been unlocked")]
    public void Without_rewards_a_locked_level_says_so_in_the_language(string language, string tip)
    {
        var rig = Build(rewards: false);
        var manager = LocalizationManager.For(rig.Engine);
        // The old language is put back in the finally block, so a failed assert cannot leave the
        // changed one behind.
        var before = manager.language;
        manager.language = language;
        try
        {
            Click(rig, 2);
            Assert.Equal(tip, Tip(rig));
            Assert.Equal(0, rig.Activity.CountOf("openVideo"));
            Assert.Equal(LevelScene, rig.Engine.Scenes.ActiveName);
        }
        finally { manager.language = before; }
    }

    [Fact]
    public void A_stored_zero_is_raised_to_the_first_level()
    {
        // The zero is stored before the scene starts, and it must already read 1 once Build
        // returns.
        var rig = Build(rewards: true, before: s => s.SetInt("UnlockLevel", 0));
        Assert.Equal(1, rig.Store.GetInt("UnlockLevel"));
        Click(rig, 1);
        Assert.Equal("1", rig.Engine.Scenes.ActiveName);
        Assert.Equal(1, rig.Store.GetInt("Current_Level"));
    }
}
