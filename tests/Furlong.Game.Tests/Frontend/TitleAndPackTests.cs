/*
 * Covers the title screen at two levels. Small hand-built scenes test the loading sequence and the
 * reward packs, with a FrontendRig that records calls to the host activity and shows what has been
 * saved. The real title scene, started by TitleOn with canned channel answers, tests the row of
 * channel buttons and the tips they show. In both, the store or the answers must be filled before
 * the start, because the title reads them as it comes up.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

public class TitleAndPackTests
{
    /// <summary>
    /// The row with a time scale of 0 proves that the wait runs on real time: in scaled time the
    /// main panel would never come.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_title_shows_loading_from_the_first_frame_and_main_at_5_real_seconds(float timeScale)
    {
        var rig = new FrontendRig(BridgeMode.Device);
        rig.Scene(SceneNames.Load, e =>
        {
            var loading = e.CreateObject("loading");
            var main = e.CreateObject("main");
            // Both panels start hidden, so seeing either one active later shows that LoadScene
            // switched it on.
            loading.SetActive(false);
            main.SetActive(false);
            var title = e.CreateObject("title").AddComponent<LoadScene>();
            title.LoadingPanel = loading;
            title.Main = main;
        }).Scene(SceneNames.Menu).Start();
        rig.Engine.Time.TimeScale = timeScale;
        var loadingPanel = rig.Engine.FindObjectIncludingInactive("loading")!;
        var mainPanel = rig.Engine.FindObjectIncludingInactive("main")!;

        rig.Host.Step();
        Assert.True(loadingPanel.ActiveSelf);
        // One frame and 4.8 seconds fall just short of the five-second mark, and the 0.2 seconds
        // below complete it.
        rig.Host.StepSeconds(4.8f);
        Assert.False(mainPanel.ActiveSelf);
        Assert.Equal(0, rig.Activity.CountOf("changeState"));
        rig.Host.StepSeconds(0.2f);
        Assert.True(mainPanel.ActiveSelf);
        // Single also fails if the state is reported twice.
        Assert.Equal(new object?[] { 1 }, rig.Activity.Calls.Single(c => c.Method == "changeState").Args);

        rig.Engine.FindObject("title")!.GetComponent<LoadScene>()!.ClickPlay();
        rig.Host.Step();
        Assert.Equal(SceneNames.Menu, rig.Engine.Scenes.ActiveName);
    }

    private sealed record Packs(FrontendRig Rig, ScreenPicture ModeButton, ScreenPicture DifficultyButton, SceneObject Modes, SceneObject Difficulties);

    /// <summary>
    /// The before action fills the store ahead of the start, since the packs already unlocked are
    /// hidden from the first frame. With overlapping set, both buttons lie at 0.3 across, so one
    /// tap falls on the two of them.
    /// </summary>
    private static Packs BuildPacks(BridgeMode mode, Action<IStore> before, bool overlapping = false)
    {
        var rig = new FrontendRig(mode);
        before(rig.Store);
        ScreenPicture? modeButton = null, difficultyButton = null;
        rig.Scene("title", e =>
        {
            var modes = e.CreateObject("modes");
            var difficulties = e.CreateObject("difficulties");
            modeButton = FrontendRig.Picture(e, "modeBt", 0.3f, 0.5f, modes);
            difficultyButton = FrontendRig.Picture(e, "difficultyBt", overlapping ? 0.3f : 0.7f, 0.5f, difficulties);
            var props = e.CreateObject("packs").AddComponent<RewardProps>();
            // The two arrays are matched by index: button 0 belongs to the mode pack and button 1
            // to the difficulty pack.
            props.PropsBt = new ScreenPicture?[] { modeButton, difficultyButton };
            props.Props = new SceneObject?[] { modes, difficulties };
        }).Start();
        rig.Host.Step();
        // The lookup includes inactive objects, because a pack that is already complete is hidden
        // by now.
        return new Packs(rig, modeButton!, difficultyButton!, rig.Engine.FindObjectIncludingInactive("modes")!, rig.Engine.FindObjectIncludingInactive("difficulties")!);
    }

    [Fact]
    public void A_half_open_mode_pack_offers_its_video_and_hides_after_the_reward()
    {
        // One of the pack's two keys is set and TrainMode is missing, which is enough to keep the
        // pack on offer.
        var packs = BuildPacks(BridgeMode.Device, s => s.SetInt("TimeMode", 1));
        Assert.True(packs.Modes.ActiveSelf);

        packs.Rig.Tap(packs.ModeButton);
        Assert.Equal(1, packs.Rig.Activity.CountOf("openVideo"));
        Assert.Equal(0, packs.Rig.Store.GetInt("TrainMode"));   // not before the host says the video paid out
        Assert.True(packs.Modes.ActiveSelf);

        // The reward is a separate step on the device bridge: the tap only asks for the video, and
        // this call reports that it paid out.
        packs.Rig.RewardVideo();
        Assert.Equal(1, packs.Rig.Store.GetInt("TimeMode"));
        Assert.Equal(1, packs.Rig.Store.GetInt("TrainMode"));
        Assert.Equal(1, packs.Rig.SavedInt("TrainMode")); // saved at once: a kill now keeps the unlock
        Assert.False(packs.Modes.ActiveSelf);
        Assert.True(packs.Difficulties.ActiveSelf);
    }

    [Fact]
    public void The_difficulty_pack_opens_medium_and_hard()
    {
        // With the desktop bridge the tap alone unlocks the pack, so no RewardVideo call follows.
        var packs = BuildPacks(BridgeMode.Desktop, _ => { });
        packs.Rig.Tap(packs.DifficultyButton);
        Assert.Equal(1, packs.Rig.Store.GetInt("medium"));
        Assert.Equal(1, packs.Rig.Store.GetInt("hard"));
        // GetInt above reads the live store, while SavedInt reads what has been saved and would
        // outlast the game.
        Assert.Equal((1, 1), (packs.Rig.SavedInt("medium"), packs.Rig.SavedInt("hard")));
        Assert.False(packs.Difficulties.ActiveSelf);
        Assert.Equal(0, packs.Rig.Store.GetInt("TimeMode"));
    }

    [Fact]
    public void With_everything_open_both_packs_are_hidden_from_the_start()
    {
        var packs = BuildPacks(BridgeMode.Device, s =>
        {
            // Two keys for each pack: TimeMode and TrainMode for the modes, medium and hard for
            // the difficulties.
            foreach (var key in new[] { "TimeMode", "TrainMode", "medium", "hard" }) s.SetInt(key, 1);
        });
        Assert.False(packs.Modes.ActiveSelf);
        Assert.False(packs.Difficulties.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_the_complete_mode_pack_ends_the_frame_even_over_the_difficulty_pack()
    {
        // The mode pack is complete and hidden, while the difficulty pack under the same point is
        // still locked and could ask for a video.
        var packs = BuildPacks(BridgeMode.Device, s => { s.SetInt("TimeMode", 1); s.SetInt("TrainMode", 1); }, overlapping: true);
        packs.Rig.Tap(packs.ModeButton);
        // No video is asked for, so the hidden pack's button used up the tap before the difficulty
        // button was tried.
        Assert.Equal(0, packs.Rig.Activity.CountOf("openVideo"));
    }

    /// <summary>
    /// The names are listed from left to right, and Btn_AGE has to stay second because the test
    /// reads its rectangle as rects[1]. The badge is expected at age 8 and not at 18.
    /// </summary>
    [Theory]
    [InlineData("xiaomi", 8, true, "Btn_YINSI Btn_AGE Btn_REWARD Btn_ORDER Btn_EXIT")]
    [InlineData("xiaomi", 18, false, "Btn_YINSI Btn_AGE Btn_REWARD Btn_ORDER Btn_EXIT")]
    [InlineData("hw", 8, true, "Btn_YINSI Btn_AGE Btn_AgeBt Btn_LANG Btn_REWARD Btn_ORDER Btn_Clean Btn_EXIT")]
    public void The_title_channel_buttons_sit_in_one_row_on_screen_without_gaps_or_overlaps(string channel, int age, bool badge, string buttons)
    {
        var shown = buttons.Split(' ');
        var (engine, _, _) = TitleOn(channel, age);

        var row = engine.FindObject("ChannelButtons")!;
        // Single fails on a button that is missing and on a name shown twice; the order of the
        // names is kept for the gap check.
        var rects = shown.Select(name => engine.UiElements.OfType<UiButton>().Single(u => u.Object.Name == name && u.IsShown).ScreenRect).ToList();
        var img = engine.FindObject("Btn_AGE")!.FindChild("img");
        Assert.Equal(badge, img is { ActiveInHierarchy: true });
        // With the badge up, the button's press area must be as wide as the picture, to within
        // half a pixel.
        if (img is { ActiveInHierarchy: true })
            Assert.Equal(img.GetComponent<UiImage>()!.ScreenRect.Width, rects[1].Width, 0.5f);
        for (int k = 1; k < rects.Count; k++)
        {
            // Measured from the right edge of one button to the left edge of the next: edges at
            // 300 and 312 give 12 and pass, while 300 and 295 give -5, an overlap, and fail.
            float gap = rects[k].X - rects[k - 1].Right;
            Assert.InRange(gap, 4f, 40f);
        }
        // The middle of the whole row must lie within one pixel of the middle of the screen.
        Assert.InRange((rects[0].X + rects[^1].Right) / 2f, engine.Screen.Width / 2f - 1f, engine.Screen.Width / 2f + 1f);
        Assert.True(rects[0].X >= 0 && rects[^1].Right <= engine.Screen.Width, "the whole row is on the screen");
        // Catches a button that is shown in the row but not named in the test data.
        Assert.Equal(shown.Length, engine.UiElements.OfType<UiButton>().Count(b => b.IsShown && Under(b.Object, row)));
        // Each press area is the button's own: a click beside the age badge is no click on it.
        foreach (var button in engine.UiElements.OfType<UiButton>().Where(b => b.IsShown && Under(b.Object, row)))
            foreach (var other in engine.UiElements.OfType<UiButton>().Where(b => b != button && b.IsShown && Under(b.Object, row)))
                Assert.False(Overlap(button.ScreenRect, other.ScreenRect), $"{button.Object.Name} overlaps {other.Object.Name}");
    }

    /// <summary>The real title scene with its main panel up, the host answering as a store's channel would.</summary>
    private static (GameEngine, Furlong.Engine.Headless.HeadlessHost, Furlong.Engine.Headless.RecordingHostActivity) TitleOn(string channel, int age)
    {
        var device = new Furlong.Engine.Headless.RecordingHostActivity()
            .Answer("getChannel", channel).Answer("getReward", true).Answer("getOrder", true).Answer("getAge", age);
        var game = new GameFixture(new GameFixtureOptions { Bridge = BridgeMode.Device, Activity = device, GameScenes = true }).Start(SceneNames.Load);
        // Long enough to get past the five seconds of loading, so the title's buttons are up.
        game.Host.StepSeconds(5.5f);
        return (game.Engine, game.Host, device);
    }

    [Theory]
    [InlineData("oppo", "Btn_KEFU", "应用商店", "store page")]
    [InlineData("overseas", "Btn_overseas", "应用商店", "store page")]
    [InlineData("hw", "Btn_Clean", "已清除", "已清除")] // clearing also puts the game back into Chinese
    public void Service_rating_and_clearing_tell_the_player_what_happens(string channel, string button, string chinese, string english)
    {
        var (engine, host, device) = TitleOn(channel, 12);
        Furlong.Game.Channel.LocalizationManager.For(engine).setLang("zh");
        host.Step();
        host.ClickOn(button);
        // Set outright before the second click, since the first click may itself have changed the
        // language.
        Furlong.Game.Channel.LocalizationManager.For(engine).setLang("en");
        host.Step();
        host.ClickOn(button);
        // Only the tips are kept, in the order of the calls, so the first belongs to the Chinese
        // click and the second to the English one.
        var tips = device.Calls.Where(c => c.Method == "showTip").Select(c => (string)c.Args[0]!).ToList();
        Assert.Equal(2, tips.Count);
        Assert.Contains(chinese, tips[0]);
        Assert.Contains(english, tips[1]);
    }

    private static bool Under(SceneObject o, SceneObject root)
    {
        // The walk starts at the parent, so an object does not count as being under itself.
        for (var p = o.Parent; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with
    /// a.Right and b.X both 100, the test 100 &lt; 100 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
}
