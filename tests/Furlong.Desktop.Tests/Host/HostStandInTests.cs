using System.Numerics;
using Furlong.Desktop.Host;
using Furlong.Engine.Headless;
using Furlong.Game.Channel;

namespace Furlong.Desktop.Tests.Host;

public class HostStandInOptionsTests
{
    /// <summary>
    /// Both spellings, "--age=16" and "--channel oppo", are understood. What belongs to others goes
    /// to the rest list with its value, here the width and the fullscreen switch.
    /// </summary>
    [Fact]
    public void The_settings_are_taken_out_and_everything_else_is_left_in_order()
    {
        var rest = new List<string>();
        var errors = new List<string>();
        var o = HostStandInOptions.Parse(new[] { "--width", "960", "--channel", "oppo", "--age=16", "--videos", "off", "--pay=off", "--video-seconds", "2", "--fullscreen" }, rest, errors);
        Assert.Empty(errors);
        Assert.Equal(new[] { "--width", "960", "--fullscreen" }, rest);
        Assert.True(o.Enabled);
        Assert.Equal(("oppo", 16, false, false, 2f), (o.Channel, o.Age, o.Videos, o.Payments, o.VideoSeconds));
    }

    /// <summary>
    /// One setting of its own is enough to switch it on, without the explicit --host-standin.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--host-standin" }, true)]
    [InlineData(new[] { "--scene", "menu" }, false)]
    [InlineData(new[] { "--age", "8" }, true)]
    public void Only_its_own_settings_switch_the_stand_in_on(string[] args, bool enabled)
    {
        var o = HostStandInOptions.Parse(args, new List<string>(), new List<string>());
        Assert.Equal(enabled, o.Enabled);
    }

    /// <summary>
    /// A refused value gives one error that starts with the setting's name, and parsing goes on
    /// with the default. Channel names are case sensitive, and an age or a video length of 0 is out
    /// of range.
    /// </summary>
    [Theory]
    [InlineData("--channel", "OPPO")]
    [InlineData("--channel", "../x")]
    [InlineData("--age", "0")]
    [InlineData("--age", "abc")]
    [InlineData("--videos", "yes")]
    [InlineData("--video-seconds", "0")]
    public void Bad_values_are_reported_and_the_defaults_kept(string name, string value)
    {
        var errors = new List<string>();
        var o = HostStandInOptions.Parse(new[] { name, value }, new List<string>(), errors);
        Assert.Single(errors);
        Assert.StartsWith(name, errors[0]);
        Assert.Equal(("xiaomi", 12, true, 5f), (o.Channel, o.Age, o.Videos, o.VideoSeconds));
    }

    [Fact]
    public void A_setting_without_its_value_is_reported()
    {
        var errors = new List<string>();
        HostStandInOptions.Parse(new[] { "--channel" }, new List<string>(), errors);
        Assert.Equal(new[] { "--channel needs a value" }, errors);
    }
}

public class HostStandInTests
{
    private sealed class Game
    {
        public required GameEngine Engine { get; init; }
        public required HeadlessHost Host { get; init; }
        public required HostStandIn StandIn { get; init; }

        /// <summary>One frame of the desktop loop: the stand-in first (it may take the click), then the game.</summary>
        public void Frames(float seconds)
        {
            // Rounds up to whole frames; the small subtraction keeps a float error from adding
            // one. For 0.05 s that is 3 - 0.001, rounded up to 3 frames.
            int n = (int)MathF.Ceiling(seconds * 60 - 1e-3f);
            for (int i = 0; i < n; i++) { StandIn.Update(1 / 60f); Host.Step(); }
        }
    }

    /// <summary>The game inside the stand-in, in English unless <paramref name="language"/> says otherwise (null: a first start).</summary>
    private static Game Start(HostStandInOptions options, Action<GameEngine>? build = null, string? language = "en")
    {
        options.Enabled = true;
        var engine = new GameEngine(new EngineOptions { CatchBehaviourErrors = false });
        // The language has to be in the store before the engine starts, and a null leaves the key
        // unset, as on a first start.
        if (language is not null) engine.Store.SetString("lang", language);
        var standIn = HostStandIn.Install(engine, options)!;
        engine.Scenes.Register("scene", e =>
        {
            ChannelObjects.AddServices(e);
            ChannelObjects.AddChannelButton(e, BTN.REWARD, new Vector2(0.5f, 0.5f), Vector2.Zero);
            ChannelObjects.AddChannelButton(e, BTN.ORDER, new Vector2(0.5f, 0.8f), Vector2.Zero);
            build?.Invoke(e);
        });
        engine.Start();
        var game = new Game { Engine = engine, Host = new HeadlessHost(engine), StandIn = standIn };
        // Lets the scene run for six frames before a test clicks on anything.
        game.Frames(0.1f);
        return game;
    }

    [Fact]
    public void The_game_sees_a_host_that_answers_from_the_settings()
    {
        // The scene asks for both buttons, but with payments off the order button must not exist.
        var game = Start(new HostStandInOptions { Channel = "hw", Age = 8, Videos = true, Payments = false });
        Assert.True(game.Engine.Host.IsAndroid);
        // Read after Start, because the scene adds the channel services the bridge belongs to.
        var bridge = Constant.instance!;
        Assert.False(bridge.isTest);
        Assert.Equal(("hw", 8, true, false), (bridge.getChannel(), bridge.getAge(), bridge.getReward(), bridge.getOrder()));
        Assert.True(game.Engine.FindObject("Btn_REWARD") is not null);
        Assert.Null(game.Engine.FindObject("Btn_ORDER"));
    }

    [Fact]
    public void A_video_watched_to_the_end_sends_the_reward_to_the_game()
    {
        var game = Start(new HostStandInOptions { VideoSeconds = 3 });
        game.Host.ClickOn("Btn_REWARD");
        Assert.Equal(StandInOverlayKind.Video, game.StandIn.Overlay?.Kind);
        Assert.Contains("Reward in 3 s", game.StandIn.Overlay!.Body);

        // After 2.5 of 3 seconds half a second is left, which the countdown rounds up to 1. The
        // next 0.6 s bring the total to 3.1 s, just past the end.
        game.Frames(2.5f);
        Assert.DoesNotContain("激励回调成功", game.Engine.Log.Lines);
        Assert.Contains("Reward in 1 s", game.StandIn.Overlay!.Body);
        game.Frames(0.6f);
        Assert.Null(game.StandIn.Overlay);
        // Counting instead of searching also catches a reward that is sent twice.
        Assert.Equal(1, game.Engine.Log.Count("RewardSuccess"));
        Assert.Equal(1, game.Engine.Log.Count("激励回调成功"));
    }

    [Theory]
    [InlineData(null, "获得奖励")] // a first start plays in Chinese
    [InlineData("zh", "获得奖励")]
    [InlineData("en", "Reward earned")]
    public void The_reward_toast_speaks_the_game_s_language(string? language, string toast)
    {
        var game = Start(new HostStandInOptions { VideoSeconds = 1 }, language: null);
        // The language is changed after the start, so the toast has to follow the store as it is
        // now and not as it was at startup.
        if (language is not null) game.Engine.Store.SetString("lang", language);
        game.Host.ClickOn("Btn_REWARD");
        game.Frames(1.1f);
        Assert.Equal(toast, game.StandIn.Toast?.Text);
        Assert.Contains(toast, HostStandIn.Texts);
    }

    /// <summary>
    /// Closing must also stop the countdown: the wait of 5 s is longer than the whole video, so a
    /// late reward would be seen.
    /// </summary>
    [Fact]
    public void A_video_closed_early_earns_nothing_and_its_clicks_never_reach_the_game()
    {
        var game = Start(new HostStandInOptions { VideoSeconds = 3 });
        game.Host.ClickOn("Btn_REWARD");
        game.Frames(1f);

        // A click on the game's button under the overlay is the overlay's.
        Assert.True(game.StandIn.Click(game.Host.CentreOf("Btn_REWARD")));
        Assert.NotNull(game.StandIn.Overlay);

        Assert.True(game.StandIn.Click(game.StandIn.Overlay!.Buttons.Single(b => b.Label == "Close").Bounds.Centre));
        Assert.Null(game.StandIn.Overlay);
        Assert.Equal("Video closed early: no reward", game.StandIn.Toast!.Text);
        game.Frames(5f);
        Assert.DoesNotContain("RewardSuccess", game.Engine.Log.Lines);
        Assert.DoesNotContain("激励回调成功", game.Engine.Log.Lines);
        Assert.False(game.StandIn.Click(new Vector2(10, 10)), "with no overlay the game gets its clicks");
    }

    [Theory]
    [InlineData("Pay", 1)]
    [InlineData("Cancel", 0)]
    public void A_payment_reports_success_only_when_paid(string choice, int successes)
    {
        // The default options allow payments, so the order button is there to be clicked.
        var game = Start(new HostStandInOptions());
        game.Host.ClickOn("Btn_ORDER");
        var overlay = game.StandIn.Overlay!;
        Assert.Equal(StandInOverlayKind.Payment, overlay.Kind);
        game.Frames(0.1f);
        game.StandIn.Click(overlay.Buttons.Single(b => b.Label == choice).Bounds.Centre);
        game.Frames(0.1f);
        Assert.Equal(successes, game.Engine.Log.Count("buySuccess"));
        // The host's message and the game's own callback are counted apart, so a success that gets
        // lost between them fails the test.
        Assert.Equal(successes, game.Engine.Log.Count("计费回调成功"));
    }

    [Fact]
    public void Videos_switched_off_show_a_tip_and_nothing_arrives()
    {
        var game = Start(new HostStandInOptions { Videos = false });
        Constant.instance!.openVideo(() => { });
        Assert.Null(game.StandIn.Overlay);
        Assert.Equal("No video is available right now", game.StandIn.Toast!.Text);
        // Waits six frames longer than the toast lasts, so rounding at its end does not matter.
        game.Frames(HostStandIn.ToastSeconds + 0.1f);
        Assert.Null(game.StandIn.Toast);
    }

    [Fact]
    public void Pages_tips_icons_states_and_exit()
    {
        var game = Start(new HostStandInOptions { Age = 16 });
        var bridge = Constant.instance!;
        bridge.clickAge();
        Assert.Contains("16", game.StandIn.Overlay!.Body);
        game.StandIn.Click(game.StandIn.Overlay.Buttons[0].Bounds.Centre);
        Assert.Null(game.StandIn.Overlay);
        bridge.clickYS();
        Assert.Equal("Privacy policy", game.StandIn.Overlay!.Title);
        // The privacy page is still open here: a new page takes its place without a click.
        bridge.moreGame();
        Assert.Equal("More games", game.StandIn.Overlay!.Title);

        bridge.showTip("关卡还未解锁");
        Assert.Equal("关卡还未解锁", game.StandIn.Toast!.Text);
        bridge.openNativeIcon();
        Assert.True(game.StandIn.NativeIconShown);
        bridge.closeNativeIcon();
        Assert.False(game.StandIn.NativeIconShown);
        // A state change shows nothing and only leaves a line in the log.
        bridge.changeState(6);
        Assert.Contains("Host stand-in: screen state 6", game.Engine.Log.Lines);

        Assert.False(game.Engine.QuitRequested);
        // Leaving only raises a request on the engine, which is why the test can still read it
        // afterwards.
        bridge.exit();
        Assert.True(game.Engine.QuitRequested);
    }

    public static TheoryData<string> Languages() => new() { "zh", "en" };

    /// <summary>Every panel, button and notice of the stand-in, in the game's language and without a table key showing.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_panel_and_notice_speaks_the_game_s_language(string language)
    {
        var game = Start(new HostStandInOptions { Age = 12, VideoSeconds = 2 }, language: language);
        var bridge = Constant.instance!;
        var shown = new List<string>();
        // Collects the texts of the overlay that is open now, so it has to be called before the
        // next one replaces it.
        void Overlay()
        {
            var o = game.StandIn.Overlay!;
            shown.Add(o.Title);
            shown.AddRange(o.BodyLines);
            shown.AddRange(o.Buttons.Select(b => b.Label));
        }
        bridge.clickYS(); Overlay();
        bridge.clickAge(); Overlay();
        bridge.moreGame(); Overlay();
        game.Host.ClickOn("Btn_ORDER"); game.Frames(0.05f); Overlay();
        // The toast is read straight after the click, before the payment's notice can run out or
        // be replaced.
        game.StandIn.Click(game.StandIn.Overlay!.Buttons[1].Bounds.Centre); shown.Add(game.StandIn.Toast!.Text);
        game.Host.ClickOn("Btn_REWARD"); game.Frames(0.05f); Overlay();
        // Outlasts the video of 2 s, so the notice collected here is the one about the reward.
        game.Frames(2.1f); shown.Add(game.StandIn.Toast!.Text);
        shown.Add(game.StandIn.IconLabel);

        bool chinese = language == "zh";
        foreach (var text in shown)
        {
            // A text missing from the table would show its key, which starts with this prefix.
            Assert.DoesNotContain("standin.", text);
            // Digits and punctuation count for neither language, so an age in a sentence is fine
            // in both. A text without a single letter or Chinese character fails.
            bool hasLatin = text.Any(char.IsAsciiLetter), hasChinese = text.Any(c => c >= '\u4E00' && c <= '\u9FFF');
            Assert.True(chinese ? hasChinese && !hasLatin : hasLatin && !hasChinese, $"\"{text}\" is not {(chinese ? "Chinese" : "English")}");
        }
    }
}
