namespace Furlong.Game.Tests.Channel;

/// <summary>Two games in one process, built one after the other on one thread, as the test suite or a benchmark may run them.</summary>
public class SeparateGamesTests
{
    /// <summary>What the game's own code sees of the channel layer during a frame.</summary>
    private sealed class ChannelProbe : Behaviour
    {
        public Constant? SeenBridge;
        public RewardController? SeenRewards;
        public string? SeenLanguage;

        protected override void OnFrame()
        {
            SeenBridge = Constant.instance;
            SeenRewards = RewardController.Instance;
            SeenLanguage = LocalizationManager.GetInstance.language;
        }
    }

    private static (ChannelGame Game, ChannelProbe Probe) GameIn(string language)
    {
        ChannelProbe? probe = null;
        var game = ChannelGame.Start(e => probe = e.CreateObject("probe").AddComponent<ChannelProbe>(),
            beforeStart: e => LocalizationManager.For(e).setLang(language));
        return (game, probe!);
    }

    [Fact]
    public void Each_game_sees_its_own_bridge_reward_popups_and_language_in_its_frames()
    {
        var (english, englishProbe) = GameIn(LocalizationManager.english);
        var (chinese, chineseProbe) = GameIn(LocalizationManager.chinese);

        // The game set up first runs again after the second one was set up, then the second.
        english.Host.Step();
        chinese.Host.Step();

        foreach (var (game, probe, language) in new[] { (english, englishProbe, "en"), (chinese, chineseProbe, "zh") })
        {
            Assert.Same(game.Engine.FindAll<Constant>().Single(), probe.SeenBridge);
            Assert.Same(game.Engine.FindAll<RewardController>(includeInactive: true).Single(), probe.SeenRewards);
            Assert.Equal(language, probe.SeenLanguage);
            Assert.Equal(language, LocalizationManager.For(game.Engine).language);
        }
    }

    [Fact]
    public void Between_frames_two_games_on_one_flow_are_reached_by_their_engine_never_by_chance()
    {
        var (english, _) = GameIn(LocalizationManager.english);
        var (chinese, _) = GameIn(LocalizationManager.chinese);

        Assert.Throws<InvalidOperationException>(() => LocalizationManager.GetInstance);
        Assert.Throws<InvalidOperationException>(() => Constant.instance);
        Assert.Equal("en", LocalizationManager.For(english.Engine).language);
        Assert.Equal("zh", LocalizationManager.For(chinese.Engine).language);
    }
}
