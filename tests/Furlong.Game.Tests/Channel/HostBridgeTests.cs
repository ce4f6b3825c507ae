/*
 * Pins down how the Constant bridge behaves in three settings: in test mode, with no host, and
 * with a recording host behind it. Queries return a fixed answer, a cached field or the host's
 * answer, and log the field as it stood before the call. Commands log and go to the host, while
 * video and payment callbacks wait for a message that HostSends delivers through the reward
 * receiver. The last tests cover what survives a scene load: the receiver, the waiting callback
 * and the registered bridge instance.
 */
namespace Furlong.Game.Tests.Channel;

public class HostBridgeTests
{
    /// <summary>
    /// Each row holds the query, its answer and the line it logs. The line shows the cached field
    /// and not the answer: getAge returns 18 here but logs 8.
    /// </summary>
    public static TheoryData<string, object, string> TestModeAnswers => new()
    {
        { "getStatus", 0, "getStatus0" },
        { "getAdProj", false, "getAdProjTrue" },
        { "getReward", false, "getReward：True" },
        { "getOrder", false, "getOrder：False" },
        { "getChannel", "none", "getChannel：xiaomi" },
        { "getAge", 18, "getAge：8" },
        { "getPlan", 0, "getPlan0" },
    };

    /// <summary>
    /// The logged lines are the same as in test mode, but here the answers agree with them, because
    /// the cached fields themselves are returned.
    /// </summary>
    public static TheoryData<string, object, string> OffHostAnswers => new()
    {
        { "getStatus", 0, "getStatus0" },
        { "getAdProj", true, "getAdProjTrue" },
        { "getReward", true, "getReward：True" },
        { "getOrder", false, "getOrder：False" },
        { "getChannel", "xiaomi", "getChannel：xiaomi" },
        { "getAge", 8, "getAge：8" },
        { "getPlan", 0, "getPlan0" },
    };

    /// <summary>
    /// Answers are boxed, so a comparison checks the type as well as the value. An unknown name
    /// throws, which makes a mistyped row fail instead of passing unnoticed.
    /// </summary>
    private static object Ask(Constant c, string query) => query switch
    {
        "getStatus" => c.getStatus(),
        "getAdProj" => c.getAdProj(),
        "getReward" => c.getReward(),
        "getOrder" => c.getOrder(),
        "getChannel" => c.getChannel(),
        "getAge" => c.getAge(),
        "getPlan" => c.getPlan(),
        _ => throw new ArgumentException(query),
    };

    [Theory]
    [MemberData(nameof(TestModeAnswers))]
    public void Test_mode_answers_itself_and_logs_the_cached_value(string query, object answer, string line)
    {
        // A host is there, but test mode must not reach it.
        var game = ChannelGame.Bare(onAndroid: true, isTest: true);
        Assert.Equal(answer, Ask(game.Bridge, query));
        // Reading the last line also proves that the query logs nothing after its cached value.
        Assert.Equal(line, game.Log.Lines[^1]);
        Assert.Empty(game.Activity.Calls);
    }

    [Theory]
    [MemberData(nameof(OffHostAnswers))]
    public void Off_the_host_with_test_mode_clear_the_cached_defaults_answer(string query, object answer, string line)
    {
        var game = ChannelGame.Bare(onAndroid: false, isTest: false);
        Assert.Equal(answer, Ask(game.Bridge, query));
        Assert.Equal(line, game.Log.Lines[^1]);
    }

    [Fact]
    public void On_the_host_a_query_logs_the_previous_answer_and_asks_again_every_time()
    {
        var activity = new RecordingHostActivity().Answer("getChannel", "oppo").Answer("getAge", 12).Answer("getOrder", true);
        var game = ChannelGame.Bare(onAndroid: true, activity: activity);
        var c = game.Bridge;

        Assert.Equal("oppo", c.getChannel());
        // The line is written before the host's answer is stored: the first call returns "oppo"
        // but logs the default "xiaomi", and only the second logs "oppo".
        Assert.Equal("getChannel：xiaomi", game.Log.Lines[^1]);
        Assert.Equal("oppo", c.getChannel());
        Assert.Equal("getChannel：oppo", game.Log.Lines[^1]);
        // Two calls, two questions: the cached field is a fallback and does not spare the host a
        // query.
        Assert.Equal(2, activity.CountOf("getChannel"));

        Assert.Equal(12, c.getAge());
        // The answer is also kept in the public field, which is what the next query logs and falls
        // back on.
        Assert.Equal(12, c.nAge);
        Assert.True(c.getOrder());
        Assert.Equal("getOrder：False", game.Log.Lines[^1]);
        Assert.True(c.bOrder);
    }

    [Fact]
    public void A_host_that_gives_no_answer_or_the_wrong_kind_leaves_the_cache_alone()
    {
        // A text where a number is expected cannot be used, so getAge reports it in the log and
        // returns its cached 8.
        var activity = new RecordingHostActivity().Answer("getAge", "twelve");
        var game = ChannelGame.Bare(onAndroid: true, activity: activity);
        Assert.Equal(8, game.Bridge.getAge());
        Assert.Contains(game.Log.Lines, l => l.StartsWith("Host answer to \"getAge\"", StringComparison.Ordinal));

        // Taking the activity away in mid-run leaves a device with nothing to ask: the query logs
        // that it was not sent and the cached channel answers.
        game.Engine.Host.Activity = null;
        Assert.Equal("xiaomi", game.Bridge.getChannel());
        Assert.Equal("xiaomi", game.Bridge.sChannel);
        Assert.Contains("Host activity missing: \"getChannel\" was not sent", game.Log.Lines);
    }

    [Fact]
    public void Commands_log_and_reach_the_host_with_their_arguments()
    {
        var game = ChannelGame.Bare(onAndroid: true);
        game.Activity.Calls.Clear(); // the reward popups asked for rewards at start
        var c = game.Bridge;
        c.changeState(5);
        c.showTip("关卡还未解锁");
        c.pay(3, () => { });
        c.moreGame(); c.clickYS(); c.clickAge(); c.wuchu(); c.openNativeIcon(); c.closeNativeIcon(); c.exit();

        // Starting the game writes lines of its own, so only the last ten are compared, one for
        // each command in the order called.
        Assert.Equal(new[] { "changeState5", "showTip：关卡还未解锁", "pay3", "moreGame", "clickYS", "clickAge", "wuchu", "openNativeIcon", "closeNativeIcon", "exit" },
            game.Log.Lines.TakeLast(10));
        Assert.Equal(new[] { "changeState", "showTip", "pay", "moreGame", "clickYS", "clickAge", "wuchu", "openNativeIcon", "closeNativeIcon", "exit" },
            game.Activity.Calls.Select(call => call.Method));
        Assert.Equal(new object?[] { 5 }, game.Activity.Calls[0].Args);
        Assert.Equal(new object?[] { "关卡还未解锁" }, game.Activity.Calls[1].Args);
        // Only the number goes to the host. The callback stays on the game's side until buySuccess
        // arrives.
        Assert.Equal(new object?[] { 3 }, game.Activity.Calls[2].Args);
        Assert.False(game.Engine.QuitRequested, "on the host, exit is the host's business");
    }

    [Fact]
    public void Test_mode_keeps_some_commands_silent_and_exit_quits()
    {
        var game = ChannelGame.Bare(isTest: true);
        int before = game.Log.Lines.Count;
        var c = game.Bridge;
        // These five must leave no trace in test mode, while the three on the next line still log.
        // Comparing all the lines since "before" catches both a missing line and an extra one.
        c.clickYS(); c.showTip("x"); c.wuchu(); c.openNativeIcon(); c.closeNativeIcon();
        c.changeState(2); c.moreGame(); c.clickAge();
        Assert.Equal(new[] { "changeState2", "moreGame", "clickAge" }, game.LinesSince(before));
        Assert.False(game.Engine.QuitRequested);
        c.exit();
        Assert.True(game.Engine.QuitRequested);

        // Having no host is not enough to quit: with test mode clear, exit only logs, so it is
        // test mode that decides.
        var offHost = ChannelGame.Bare(isTest: false);
        offHost.Bridge.exit();
        Assert.False(offHost.Engine.QuitRequested);
        Assert.Equal("exit", offHost.Log.Lines[^1]);
    }

    /// <summary>
    /// Two ways to have nobody to wait for: test mode, and test mode clear with no host. In both,
    /// the callbacks must run inside the call itself, as no message will come.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void Without_a_host_video_and_payment_callbacks_run_at_once(bool isTest, bool onAndroid)
    {
        var game = ChannelGame.Bare(onAndroid: onAndroid, isTest: isTest);
        int videos = 0, payments = 0;
        game.Bridge.openVideo(() => videos++);
        game.Bridge.pay(0, () => payments++);
        Assert.Equal((1, 1), (videos, payments));
    }

    [Fact]
    public void Only_the_latest_video_request_waits_and_it_runs_on_every_reward()
    {
        var game = ChannelGame.Bare(onAndroid: true);
        var ran = new List<string>();
        // Scene callbacks sit beside the single waiting video callback. The second openVideo
        // replaces "first" but leaves "scene" registered.
        game.Bridge.rewardEvent!.AddSceneCallback(() => ran.Add("scene"));
        game.Bridge.openVideo(() => ran.Add("first"));
        game.Bridge.openVideo(() => ran.Add("second"));
        Assert.Empty(ran);

        game.HostSends("RewardSuccess");
        Assert.Equal(new[] { "scene", "second" }, ran);
        // A reward does not use up the waiting callback, so a second message runs both again, the
        // scene's before the request's.
        game.HostSends("RewardSuccess");
        Assert.Equal(new[] { "scene", "second", "scene", "second" }, ran);
        Assert.Equal(2, game.Log.Count("RewardSuccess"));
        // Replacing the callback does not withdraw the earlier request: both reached the host.
        Assert.Equal(2, game.Activity.CountOf("openVideo"));
    }

    [Fact]
    public void A_payment_runs_its_callback_on_buySuccess_and_a_reward_with_nothing_waiting_only_logs()
    {
        var game = ChannelGame.Bare(onAndroid: true);
        int paid = 0;
        // Nothing has been requested yet, so this message must pass without an error and without
        // disturbing the payment that follows.
        game.HostSends("RewardSuccess");
        game.Bridge.pay(0, () => paid++);
        Assert.Equal(0, paid);
        // The callback runs whatever text comes with the message; the order text is not handed to
        // it.
        game.HostSends("buySuccess", "order-7");
        Assert.Equal(1, paid);
        Assert.Equal(new object?[] { 0 }, game.Activity.Calls.Single(c => c.Method == "pay").Args);
        Assert.Contains("buySuccess", game.Log.Lines);
    }

    /// <summary>
    /// The store key is "budan" followed by the identifier, so an empty identifier still marks an
    /// order, under "budan" alone.
    /// </summary>
    [Theory]
    [InlineData("42", "budan42")]
    [InlineData("", "budan")]
    public void A_redelivered_order_is_marked_in_the_store_and_saved(string identifier, string key)
    {
        var game = ChannelGame.Bare(onAndroid: true);
        // The start may already have saved, so the test looks for a rise above this count and not
        // for a fixed number.
        int saves = game.Store.SaveCount;
        game.HostSends("budan", identifier);
        Assert.Equal(1, game.Store.GetInt(key));
        Assert.Equal("budan" + identifier, game.Log.Lines[^1]);
        Assert.True(game.Store.SaveCount > saves);
    }

    [Fact]
    public void The_message_receiver_survives_scene_loads_and_the_Delete_key_clears_the_store_once_confirmed()
    {
        // The second scene adds the services again, so a receiver that outlives the load meets a
        // possible duplicate. The search below includes inactive objects and must still find just
        // one.
        var game = ChannelGame.Start(_ => { }, onAndroid: true, secondScene: e => ChannelObjects.AddServices(e));
        game.Engine.Scenes.Load(ChannelGame.SecondScene);
        game.Host.Step(2);
        Assert.Single(game.Engine.FindAll<RewardNode>(includeInactive: true));

        int got = 0;
        // The callback is registered after the load, which shows that the surviving receiver still
        // serves the bridge now in use.
        game.Bridge.openVideo(() => got++);
        game.HostSends("RewardSuccess");
        Assert.Equal(1, got);

        game.Store.SetInt("horse", 3);
        game.Host.PressKey(KeyCode.Delete);
        game.Host.Step(2);
        Assert.True(game.Store.HasKey("horse")); // nothing is cleared without asking
        // The button is found by its displayed text, so the text is looked up in the current
        // language and not written out here.
        game.Host.ClickGui(LocalizationManager.For(game.Engine).GetText("settings.reset.yes"));
        game.Host.Step(2);
        Assert.False(game.Store.HasKey("horse"));
        Assert.False(Furlong.Game.Frontend.SettingsPanel.IsOpen(game.Engine)); // the answer closes the question
    }

    [Fact]
    public void A_second_bridge_replaces_the_instance_only_once_the_first_is_gone()
    {
        Constant? kept = null;
        var game = ChannelGame.Start(e => { }, secondScene: e => e.CreateObject("Constant").AddComponent<Constant>());
        kept = game.Bridge;

        // A bridge that survives the load stays registered against the newcomer.
        kept.Object.KeepAcrossSceneLoads();
        game.Engine.Scenes.Load(ChannelGame.SecondScene);
        game.Host.Step();
        Assert.Same(kept, Constant.instance);
        // The newcomer does exist in the scene. It has merely not taken over the registration.
        Assert.Equal(2, game.Engine.FindAll<Constant>().Count);

        // Once its object is destroyed, the next scene's bridge takes over.
        game.Engine.Destroy(kept.Object);
        // A frame runs between the destroy and the load, so that the old bridge is gone before the
        // new one tries to register.
        game.Host.Step();
        game.Engine.Scenes.Load(ChannelGame.SecondScene);
        game.Host.Step();
        Assert.NotSame(kept, Constant.instance);
        Assert.False(Constant.instance!.Object.IsDestroyed);
        Assert.Equal("Constant Start", game.Log.Lines.Last(l => l.StartsWith("Constant", StringComparison.Ordinal)));
    }
}
