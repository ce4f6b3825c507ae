/*
 * Opens reward popups in a running game and checks the panels shown, the log lines written and the
 * calls made to the host. Popups starts a ChannelGame with a recording activity; Controller, Panel
 * and Container then reach the popups through the static RewardController.Instance, so they are
 * usable only after a game was started. Most tests ask for a panel with ChangeThePanelState, let
 * time pass and compare. The last three build their own small scenes for missing objects, the
 * timed reward offer and the pulsing button.
 */
namespace Furlong.Game.Tests.Channel;

public class RewardPopupTests
{
    /// <summary>
    /// The configure action runs after the start, so what it sets on the controller replaces what
    /// the start worked out. That is how a test can have rewards on without Android.
    /// </summary>
    private static ChannelGame Popups(string channel = "xiaomi", bool reward = true, bool onAndroid = true, Action<RewardController>? configure = null)
    {
        var activity = new RecordingHostActivity().Answer("getChannel", channel).Answer("getReward", reward);
        var game = ChannelGame.Start(e => { }, onAndroid, activity: activity);
        if (configure is not null) configure(RewardController.Instance!);
        return game;
    }

    private static RewardController Controller => RewardController.Instance!;
    /// <summary>
    /// Single makes a missing panel, or two of the same name, fail here instead of letting a test
    /// look at the wrong one.
    /// </summary>
    private static SceneObject Panel(ChannelGame g, string name) => Controller.currentCanvas!.rewardPanels!.Single(p => p.Name == name);
    private static SceneObject Container(ChannelGame g) => Controller.currentCanvas!.Object.FindChild(RewardCanvas.ContainerName)!;

    [Fact]
    public void With_rewards_off_a_request_only_reports_the_state()
    {
        var game = Popups(onAndroid: false); // test mode: no rewards
        // The activity would answer true for getReward, yet rewards are off, because this game
        // does not run on the Android bridge.
        Assert.False(Controller.isReward);
        Controller.ChangeThePanelState(3, ChannelObjects.VideoPanelName);
        Assert.Equal("changeState3", game.Log.Lines[^1]);
        Assert.False(Container(game).ActiveSelf);
        Assert.All(Controller.currentCanvas!.rewardPanels!, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void On_vivo_state_1_shows_nothing_and_other_states_show_the_panel_with_the_native_icon()
    {
        var game = Popups(channel: "vivo");
        // Drops the calls made during the start, so that Single and the counts below see this one
        // request only.
        game.Activity.Calls.Clear();
        Controller.ChangeThePanelState(1, ChannelObjects.VideoPanelName);
        // State 1 is passed on to the host with its number and opens nothing. State 2 below takes
        // the other path: panel and container show, the native icon opens and no changeState is
        // sent.
        Assert.Equal(new object?[] { 1 }, game.Activity.Calls.Single(c => c.Method == "changeState").Args);
        Assert.False(Panel(game, ChannelObjects.VideoPanelName).ActiveSelf);

        game.Activity.Calls.Clear();
        Controller.ChangeThePanelState(2, ChannelObjects.VideoPanelName);
        Assert.True(Panel(game, ChannelObjects.VideoPanelName).ActiveSelf);
        Assert.True(Container(game).ActiveSelf);
        Assert.Equal(1, game.Activity.CountOf("openNativeIcon"));
        Assert.Equal(0, game.Activity.CountOf("changeState"));
    }

    [Fact]
    public void An_unknown_name_hides_every_panel_and_leaves_the_container_alone()
    {
        var game = Popups();
        // A real panel is opened first, so there is something to hide and the container is already
        // active when the unknown name arrives.
        Controller.ChangeThePanelState(2, ChannelObjects.DoublePanelName);
        Assert.True(Panel(game, ChannelObjects.DoublePanelName).ActiveSelf);

        Controller.currentCanvas!.ShowThisRewardPanel("NoSuchPanel");
        Assert.All(Controller.currentCanvas!.rewardPanels!, p => Assert.False(p.ActiveSelf));
        Assert.True(Container(game).ActiveSelf);
    }

    [Fact]
    public void The_pop_and_the_delayed_close_button_run_in_real_time_while_the_game_is_paused()
    {
        var game = Popups();
        // With the time scale at 0 scaled time stands still, so any progress from here on must
        // come from real time.
        game.Engine.Time.TimeScale = 0;
        Controller.ChangeThePanelState(2, ChannelObjects.VideoPanelName);
        var panel = Panel(game, ChannelObjects.VideoPanelName);
        var close = panel.FindChild(RewardPanel.CloseButtonName)!;
        // The pop begins at a tenth of full size in the same call that shows the panel, before any
        // frame has run.
        Assert.Equal(0.1f, panel.Transform.LocalScale.X, 3);

        game.Host.StepSeconds(1f);
        Assert.Equal(0.975f, panel.Transform.LocalScale.X, 3);
        Assert.Equal(0.975f, panel.Transform.LocalScale.Y, 3);
        Assert.False(close.ActiveSelf, "the close button waits three seconds");

        // Brings the total to 1 + 2.5 = 3.5 seconds: past the three-second wait, with half a
        // second left for the button to grow to full size.
        game.Host.StepSeconds(2.5f);
        Assert.True(close.ActiveSelf);
        Assert.Equal(1.0f, close.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void Without_animation_or_delay_the_panel_and_close_button_show_at_once_at_their_own_scale()
    {
        // No frame is stepped between the request and the checks, so both the panel and its close
        // button must appear within the call itself.
        var game = Popups(configure: c => { c.isShowAni = false; c.isDelayShows = false; });
        Controller.ChangeThePanelState(2, ChannelObjects.VideoPanelName);
        var panel = Panel(game, ChannelObjects.VideoPanelName);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        Assert.True(panel.FindChild(RewardPanel.CloseButtonName)!.ActiveSelf);
    }

    [Fact]
    public void Get_reward_closes_reports_the_state_and_logs_the_reward_of_the_panel_state()
    {
        // The game runs on the test bridge, whose calls appear as log lines, so a single list can
        // show the order of host calls and rewards. Rewards are off there and have to be switched
        // on by hand.
        var game = Popups(onAndroid: false, configure: c => c.isReward = true);
        Controller.ChangeThePanelState(2, ChannelObjects.DoublePanelName);
        var panel = Panel(game, ChannelObjects.DoublePanelName);
        // Taken after the panel was opened, so the lines compared below come from the button
        // alone.
        int before = game.Log.Lines.Count;

        Controller.currentCanvas!.OnGetRewardBtnClick(panel);
        Assert.False(panel.ActiveSelf);
        Assert.False(Container(game).ActiveSelf);
        // The state is reported before the video is asked for, and the reward follows. The last
        // line repeats the panel's state, 2, as "222"; state 1 gives "111" in the next test.
        Assert.Equal(new[] { "changeState2", "openVideo", "领取奖励", "222" }, game.LinesSince(before));
    }

    [Fact]
    public void The_double_reward_button_clicked_on_screen_waits_for_the_host_and_logs_by_the_state_at_reward_time()
    {
        var game = Popups();
        Controller.ChangeThePanelState(2, ChannelObjects.DoublePanelName);
        // Four seconds take the panel past its pop and the close button's delay, so the click
        // lands on a panel at rest.
        game.Host.StepSeconds(4f);
        game.Host.ClickOn("DoubleRewardBtn");
        Assert.DoesNotContain("领取双倍奖励", game.Log.Lines);

        // The panel was opened with state 2 and is changed between the click and the host's
        // answer. Logging "111" then proves that the state is read when the reward arrives, not
        // when the button is pressed.
        Panel(game, ChannelObjects.DoublePanelName).GetComponent<RewardPanel>()!.panelState = 1;
        game.HostSends("RewardSuccess");
        Assert.Equal(new[] { "领取双倍奖励", "111" }, game.Log.Lines.TakeLast(2));
        Assert.Equal(1, game.Activity.CountOf("closeNativeIcon"));
    }

    [Fact]
    public void Missing_canvases_and_panels_are_reported_in_the_log()
    {
        // The three components sit on bare objects without the canvas or panels they look for.
        // They have to say so in the log and let the start go on, not throw.
        var game = ChannelGame.Start(e =>
        {
            var other = e.CreateObject("Popups");
            other.AddComponent<RewardController>();
            var canvas = e.CreateObject("Loose").AddComponent<RewardCanvas>();
            canvas.ShowThisRewardPanel("Any");
            e.CreateObject("Panel").AddComponent<RewardPanel>();
        });
        Assert.Contains("未找到指定 Canvas ", game.Log.Lines);
        Assert.Contains("未找到指定对象，无法初始化", game.Log.Lines);
        Assert.Contains("未找到指定对象，请添加后再试", game.Log.Lines);
    }

    [Fact]
    public void A_reward_offer_hides_for_thirty_seconds_after_a_press_and_a_second_press_does_not_restart_it()
    {
        // Filled in by the setup callback, which has run by the time Start returns.
        SceneObject offer = null!;
        var game = ChannelGame.Start(e =>
        {
            offer = e.CreateObject("Offer");
            var buttonObject = e.CreateObject("OfferButton");
            var button = buttonObject.AddComponent<UiButton>();
            var reward = e.CreateObject("GameReward").AddComponent<GameReward>();
            reward.btns.Add(button);
            reward.RewardProps = offer;
        });
        game.Host.ClickOn("OfferButton");
        Assert.False(offer.ActiveSelf);
        // The second press comes at 20 seconds, the first check at 29.4 and the last at 30.4. Had
        // the second press restarted the period, the offer would stay hidden until 50 seconds and
        // the last check would fail.
        game.Host.StepSeconds(20f);
        game.Host.ClickOn("OfferButton");
        game.Host.StepSeconds(9.4f);
        Assert.False(offer.ActiveSelf);
        game.Host.StepSeconds(1f);
        Assert.True(offer.ActiveSelf, "the period runs from the first press");
    }

    [Fact]
    public void Bad_pulse_limits_are_reported_and_reset_and_a_button_shown_while_paused_pulses_by_its_animator()
    {
        var game = ChannelGame.Start(e =>
        {
            var button = e.CreateObject("Pulse");
            button.AddComponent<Animator>();
            var pulse = button.AddComponent<ButtonScaleEff>();
            // The start value lies above the end value, which is the fault the component must
            // report before falling back to its own limits.
            pulse.scaleStartValue = 1.5f;
            pulse.scaleEndValue = 1.2f;
        });
        Assert.Contains("缩放参数错误，请重新设置", game.Log.Lines);
        var t = game.Object("Pulse").Transform;
        // Starting from the opposite extremes lets the first frame set both values.
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 300; i++)
        {
            game.Host.Step();
            low = MathF.Min(low, t.LocalScale.X);
            high = MathF.Max(high, t.LocalScale.X);
        }
        // The pulse now runs between about 1 and 1.4, neither of the values set above. The
        // tolerance is there because a frame seldom falls exactly on a turning point.
        Assert.InRange(low, 0.97f, 1.03f);
        Assert.InRange(high, 1.37f, 1.43f);

        var animator = game.Object("Pulse").GetComponent<Animator>()!;
        // While time runs the component scales the button itself and keeps the animator off, so
        // the two don't both write the scale.
        Assert.False(animator.Enabled);
        // A button that comes up on a paused screen (a pause menu) pulses in real time.
        game.Engine.Time.TimeScale = 0;
        // Switching the object off and on makes it come up anew under the stopped clock, which is
        // when the animator takes over.
        game.Object("Pulse").SetActive(false);
        game.Object("Pulse").SetActive(true);
        game.Host.Step();
        Assert.True(animator.Enabled);
        Assert.Equal(ButtonScaleEff.ControllerPath.Split('/')[^1], animator.Controller!.Name);
        // An animator on scaled time would stand still at time scale 0, and the scale compared
        // below would not change.
        Assert.Equal(AnimatorUpdateMode.UnscaledTime, animator.UpdateMode);
        var before = t.LocalScale.X;
        game.Host.StepSeconds(0.2f);
        Assert.NotEqual(before, t.LocalScale.X);
    }
}
