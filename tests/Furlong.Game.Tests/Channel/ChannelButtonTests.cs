/*
 * Checks which channel buttons a scene shows, what their labels and pictures hold, and what a
 * click does. Each test starts a game through ChannelGame, usually with a RecordingHostActivity
 * scripted beforehand, because the buttons decide during the start whether to show.
 * WithEveryButton lays out one button of each kind for the visibility tests, while PlainButton
 * wires up a single unlabelled one where the host's questions or the first language must not be
 * disturbed. Clicks then go through the headless host, and the results are read from the store,
 * the log, the recorded calls or the engine.
 */
namespace Furlong.Game.Tests.Channel;

public class ChannelButtonTests
{
    /// <summary>
    /// Shown walks this array, so the expected strings in the visibility table must name the
    /// buttons in the order of the enum's values.
    /// </summary>
    private static readonly BTN[] AllKinds = Enum.GetValues<BTN>();

    /// <summary>
    /// The answers are scripted even when onAndroid is false, but test mode then answers for
    /// itself. That is why the "-" channel and age 0 in the first row of the table have no effect.
    /// </summary>
    private static ChannelGame WithEveryButton(bool onAndroid, string channel = "xiaomi", int age = 8, bool reward = false, bool order = false)
    {
        var activity = new RecordingHostActivity()
            .Answer("getChannel", channel).Answer("getAge", age).Answer("getReward", reward).Answer("getOrder", order);
        return ChannelGame.Start(e =>
        {
            // Four buttons to a row, with integer division picking the row: i = 5 gives x = 0.12 +
            // 1 * 0.25 = 0.37 and y = 0.15 + 1 * 0.3 = 0.45, so no two share a place.
            for (int i = 0; i < AllKinds.Length; i++)
                ChannelObjects.AddChannelButton(e, AllKinds[i], new Vector2(0.12f + i % 4 * 0.25f, 0.15f + i / 4 * 0.3f), Vector2.Zero);
        }, onAndroid, activity: activity);
    }

    /// <summary>A bare channel button without a label, so nothing else asks the host while it decides.</summary>
    private static void PlainButton(GameEngine e, BTN kind)
    {
        // The tests find and click buttons by "Btn_" plus the kind, so this name must keep that
        // form.
        var obj = e.CreateObject("Btn_" + kind);
        var button = obj.AddComponent<UiButton>();
        var manager = obj.AddComponent<ButtonMgr>();
        manager.name = kind;
        // The kind is set before this line and passed again here to pick the handler. The "!"
        // asserts that the kind has one, so use this helper only for kinds that do.
        button.AddListener(manager.HandlerFor(kind)!);
    }

    private static string Shown(ChannelGame game) =>
        string.Join(" ", AllKinds.Where(k => game.Object("Btn_" + k).ActiveSelf));

    [Theory]
    [InlineData(false, "-", 0, false, false, "EXIT AGE")] // test mode: channel none, age 18, no rewards, no purchase
    [InlineData(true, "overseas", 8, false, false, "EXIT overseas")]
    [InlineData(true, "hw", 8, false, false, "YINSI EXIT AGE LANG AgeBt Clean")]
    [InlineData(true, "hwiaa", 18, false, false, "YINSI EXIT AGE Clean")]
    [InlineData(true, "oppo", 18, false, false, "MOREGAME YINSI KEFU EXIT AGE")]
    [InlineData(true, "vivo", 18, true, true, "REWARD ORDER YINSI KEFU EXIT AGE")]
    [InlineData(true, "hwedu", 16, false, false, "YINSI KEFU EXIT AGE")]
    [InlineData(true, "none", 18, false, false, "EXIT AGE")]
    public void Buttons_show_by_channel_age_and_host_answers(bool onAndroid, string channel, int age, bool reward, bool order, string shown)
    {
        var game = WithEveryButton(onAndroid, channel, age, reward, order);
        Assert.Equal(shown, Shown(game));
    }

    [Theory]
    [InlineData(18, true, null)]
    [InlineData(20, true, null)]   // the notice shows its text for any adult rating...
    [InlineData(8, false, "My/Textrues/8")]
    [InlineData(12, false, "My/Textrues/12")]
    [InlineData(16, false, "My/Textrues/16")]
    public void The_age_notice_shows_its_text_for_adults_and_the_age_picture_otherwise(int age, bool text, string? picture)
    {
        // The visibility table shows the age button on "hw" at age 8, so on this channel the age
        // alone decides what the rows see.
        var game = WithEveryButton(onAndroid: true, channel: "hw", age: age);
        var notice = game.Object("Btn_AGE");
        Assert.Equal(text, notice.FindChild("Text")!.ActiveSelf);
        // Text and picture exclude each other: at 20 the text is on and the picture off, at 8 the
        // reverse.
        Assert.Equal(!text, notice.FindChild("img")!.ActiveSelf);
        if (picture is not null) Assert.Equal(picture, notice.FindChild("img")!.GetComponent<UiImage>()!.Shown!.Name);

        // ...while the age button hides only for exactly 18 and shows the picture of any other age.
        var ageButton = game.Object("Btn_AgeBt");
        Assert.Equal(age != 18, ageButton.ActiveSelf);
        if (age != 18) Assert.Equal("My/Textrues/" + age, ageButton.GetComponent<UiImage>()!.OverridePicture!.Name);
    }

    /// <summary>
    /// The comparisons stop at the first match: "oppo" costs one question, "vivo" two and "hwedu"
    /// three. "xiaomi" matches none, but still costs three because all the comparisons have to
    /// fail.
    /// </summary>
    [Theory]
    [InlineData("oppo", 1)]
    [InlineData("vivo", 2)]
    [InlineData("hwedu", 3)]
    [InlineData("xiaomi", 3)]
    public void The_channel_is_asked_afresh_for_each_comparison_until_one_decides(string channel, int asked)
    {
        var activity = new RecordingHostActivity().Answer("getChannel", channel);
        // The count covers the whole start, so a label or second button that also asked for the
        // channel would raise it. Hence the plain button, alone in its scene.
        var game = ChannelGame.Start(e => PlainButton(e, BTN.KEFU), onAndroid: true, activity: activity);
        Assert.Equal(asked, activity.CountOf("getChannel"));
    }

    /// <summary>
    /// Only a current "zh" turns into "en". A missing value, "en" and an unknown "fr" all lead to
    /// "zh".
    /// </summary>
    [Theory]
    [InlineData(null, "zh")]
    [InlineData("en", "zh")]
    [InlineData("fr", "zh")]
    [InlineData("zh", "en")]
    public void The_language_button_switches_between_Chinese_and_English(string? stored, string next)
    {
        var store = new MemoryStore();
        if (stored is not null) store.SetString("lang", stored);
        var activity = new RecordingHostActivity().Answer("getChannel", "hw");
        var game = ChannelGame.Start(e => PlainButton(e, BTN.LANG), onAndroid: true, activity: activity, store: store);

        game.Host.ClickOn("Btn_LANG");
        // The store and the running manager must both change: the store decides the language of
        // the next start, the manager that of the labels now on screen.
        Assert.Equal(next, game.Store.GetString("lang"));
        Assert.Equal(next, LocalizationManager.For(game.Engine).language);
    }

    [Fact]
    public void The_language_button_label_offers_the_other_language_from_the_next_frame()
    {
        var activity = new RecordingHostActivity().Answer("getChannel", "hw");
        var game = ChannelGame.Start(e => ChannelObjects.AddChannelButton(e, BTN.LANG, new Vector2(0.5f, 0.5f), Vector2.Zero), onAndroid: true, activity: activity);
        var label = game.Object("Btn_LANG").FindChild("Label")!.GetComponent<UiText>()!;
        // Nothing is stored and the channel is not "overseas", so the game starts in Chinese and
        // the label offers English.
        Assert.Equal("English", label.Text);
        game.Host.ClickOn("Btn_LANG");
        // There is no Step after the click, so this relies on ClickOn itself running the frame in
        // which the label refreshes.
        Assert.Equal("中文", label.Text);
    }

    [Fact]
    public void The_clean_button_leaves_only_Chinese_in_the_store()
    {
        var store = new MemoryStore();
        store.SetString("lang", "en");
        store.SetInt("TimeMode", 1);
        store.SetInt("UnlockLevel", 4);
        var activity = new RecordingHostActivity().Answer("getChannel", "hwiaa");
        var game = ChannelGame.Start(e => ChannelObjects.AddChannelButton(e, BTN.Clean, new Vector2(0.5f, 0.5f), Vector2.Zero), onAndroid: true, activity: activity, store: store);
        // Pins the language before the click, so that the "zh" below is a change made by the
        // button and not the starting value.
        Assert.Equal("en", LocalizationManager.For(game.Engine).language);

        game.Host.ClickOn("Btn_Clean");
        Assert.Equal(new[] { "lang" }, store.Snapshot().Keys);
        Assert.Equal("zh", store.GetString("lang"));
        Assert.Equal("zh", LocalizationManager.For(game.Engine).language);
        // The stored 4 is gone, so Read falls back to the default of 1 given here.
        Assert.Equal(1, StoreKeys.UnlockLevel.Read(store, 1));
    }

    [Fact]
    public void Clicks_reach_the_host_and_the_logging_callbacks_run_when_rewarded()
    {
        // The reward and order buttons need a true answer from the host to show, and "oppo" brings
        // out the "more games" button, so all four can be clicked.
        var activity = new RecordingHostActivity().Answer("getChannel", "oppo").Answer("getReward", true).Answer("getOrder", true);
        var game = ChannelGame.Start(e =>
        {
            foreach (var (kind, y) in new[] { (BTN.REWARD, 0.2f), (BTN.ORDER, 0.4f), (BTN.MOREGAME, 0.6f), (BTN.YINSI, 0.8f) })
                ChannelObjects.AddChannelButton(e, kind, new Vector2(0.5f, y), Vector2.Zero);
        }, onAndroid: true, activity: activity);

        foreach (var kind in new[] { "REWARD", "ORDER", "MOREGAME", "YINSI" }) game.Host.ClickOn("Btn_" + kind);
        // Dropping the "get" queries leaves only the commands, in the order of the clicks.
        Assert.Equal(new[] { "openVideo", "pay", "moreGame", "clickYS" },
            activity.Calls.Select(c => c.Method).Where(m => !m.StartsWith("get", StringComparison.Ordinal)));
        // On a host the video request only leaves its callback waiting. It runs when the host
        // sends RewardSuccess below.
        Assert.DoesNotContain("激励回调成功", game.Log.Lines);

        game.HostSends("RewardSuccess");
        game.HostSends("buySuccess");
        Assert.Equal(1, game.Log.Count("激励回调成功"));
        Assert.Equal(1, game.Log.Count("计费回调成功"));
    }

    [Fact]
    public void The_exit_button_in_test_mode_quits_the_game()
    {
        // Off Android the bridge is in test mode, where exit quits the engine itself. On a host
        // the request would be passed on instead.
        var game = WithEveryButton(onAndroid: false);
        game.Host.ClickOn("Btn_EXIT");
        Assert.True(game.Engine.QuitRequested);
    }
}
