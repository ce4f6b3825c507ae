using Furlong.Engine;
using Furlong.Game.Race;
using Furlong.Game.Rules;

namespace Furlong.Game.Tests.Rules;

public class PauseTests
{
    private static RulesHarness Race(int sounds = 15, int soundSetting = 0, int width = 1280, int height = 720) =>
        new(e =>
        {
            var list = new List<SoundSource>();
            for (int i = 0; i < sounds; i++) list.Add(RulesHarness.LoopingSound(e, "sound" + i));
            e.CreateObject("pause").AddComponent<pause>().a = list;
        }, s => StoreKeys.Sound.Write(s, soundSetting), width, height);

    private static List<SoundSource> Sounds(RulesHarness game) => game.Find<pause>("pause").a;

    [Theory]
    [InlineData(15, 0, new[] { 13, 14 })]
    [InlineData(13, 0, new int[0])]
    [InlineData(15, 1, new int[0])]
    public void Creation_starts_the_sounds_from_index_13_when_sound_is_on(int count, int soundSetting, int[] expectedPlaying)
    {
        var game = Race(count, soundSetting);
        var playing = Sounds(game).Select((s, i) => (s, i)).Where(x => x.s.IsPlaying).Select(x => x.i);
        Assert.Equal(expectedPlaying, playing);
        Assert.Equal(1, game.Ads.InterstitialLoadCount);
    }

    [Fact]
    public void Pause_press_freezes_time_and_sound_on_the_next_frame_and_opens_the_menu()
    {
        var game = Race();
        game.Host.Step();
        Assert.Null(game.Engine.Gui.Find(PauseMenu.ResumeStyle));

        game.Host.ClickGui(PauseMenu.PauseStyle);
        // The press is taken in the GUI pass; time and sound follow in the next frame update.
        Assert.Equal(1f, game.TimeScale);
        Assert.True(Sounds(game)[13].IsPlaying);
        Assert.Equal(2, game.Ads.InterstitialLoadCount);

        game.Host.Step();
        Assert.Equal(0f, game.TimeScale);
        Assert.All(Sounds(game), s => Assert.False(s.IsPlaying));
        foreach (var style in new[] { PauseMenu.ResumeStyle, PauseMenu.RestartStyle, PauseMenu.HomeStyle })
            Assert.NotNull(game.Engine.Gui.Find(style));
    }

    [Theory]
    [InlineData(PauseMenu.PauseStyle, 0, true)]
    [InlineData(PauseMenu.ResumeStyle, 0, true)]
    [InlineData(PauseMenu.ResumeStyle, 1, false)]
    public void Resume_restores_time_and_plays_every_race_sound_unless_sound_is_off(string button, int soundSetting, bool expectPlaying)
    {
        var game = Race(soundSetting: soundSetting);
        game.Host.Step();
        game.Host.ClickGui(PauseMenu.PauseStyle);
        game.Host.Step();
        // The player may switch sound off elsewhere; the store is read at the moment of resuming.
        game.Host.ClickGui(button);
        game.Host.Step();

        Assert.Equal(1f, game.TimeScale);
        Assert.False(game.Find<pause>("pause").paused);
        Assert.All(Sounds(game), s => Assert.Equal(expectPlaying, s.IsPlaying));
        Assert.Null(game.Engine.Gui.Find(PauseMenu.ResumeStyle));
    }

    [Fact]
    public void Restart_reloads_the_race_with_time_running()
    {
        var game = Race();
        game.Host.Step();
        game.Host.ClickGui(PauseMenu.PauseStyle);
        game.Host.Step();
        game.Host.ClickGui(PauseMenu.RestartStyle);

        Assert.Equal(2, game.FixtureBuilds);
        Assert.Equal("fixture", game.Engine.Scenes.ActiveName);
        Assert.Equal(1f, game.TimeScale);
        Assert.False(game.Find<pause>("pause").paused);
    }

    [Fact]
    public void Home_shows_the_interstitial_restores_time_and_loads_the_menu()
    {
        var game = Race();
        game.Host.Step();
        game.Host.ClickGui(PauseMenu.PauseStyle);
        game.Host.Step();
        game.Host.ClickGui(PauseMenu.HomeStyle);

        Assert.Equal(SceneNames.Menu, game.Engine.Scenes.ActiveName);
        Assert.Equal(1, game.Ads.InterstitialShowCount);
        Assert.True(game.Ads.InterstitialOpen);
        Assert.Equal(1f, game.TimeScale);
    }

    [Theory]
    [InlineData(PauseMenu.PauseStyle, 1920, 21.6f, 21.6f)]
    [InlineData(PauseMenu.ResumeStyle, 1920, 21.6f, 129.6f)]
    [InlineData(PauseMenu.RestartStyle, 600, 21.6f, 237.6f)]
    [InlineData(PauseMenu.HomeStyle, 1920, 21.6f, 345.6f)]
    [InlineData(PauseMenu.HomeStyle, 600, 21.6f, 345.6f)]
    public void Buttons_are_squares_measured_in_screen_widths(string style, int height, float x, float y)
    {
        var game = Race(width: 1080, height: height);
        game.Host.Step();
        game.Find<pause>("pause").paused = true;
        game.Host.Step();

        var rect = game.Engine.Gui.Find(style)!.Value.Rect;
        RulesHarness.AssertRect(rect, x, y, 86.4f);
    }
}
