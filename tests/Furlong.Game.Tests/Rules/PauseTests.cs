/*
 * Tests the pause component in a small scene that holds a list of looping sounds and no race. Race
 * builds that scene with a chosen sound setting and screen size; the tests then click the GUI
 * buttons and step the host, since a press is taken in one pass and acts on time and sound in the
 * next frame. Results are read from the time scale, the sounds, the active scene and the counters
 * of the ad double.
 */
namespace Furlong.Game.Tests.Rules;

public class PauseTests
{
    /// <summary>
    /// Fifteen sounds by default, because the component starts those from index 13 on; a sound
    /// setting of 0 means on. The setting is written to the store before the first frame is stepped
    /// by a test.
    /// </summary>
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
        // With 15 sounds, indexes 13 and 14 play. With 13 the last index is 12, so none starts and
        // the short list must cause no error.
        Assert.Equal(expectedPlaying, playing);
        Assert.Equal(1, game.Ads.InterstitialLoadCount);
    }

    [Fact]
    public void Pause_press_freezes_time_and_sound_on_the_next_frame_and_opens_the_menu()
    {
        var game = Race();
        game.Host.Step();
        Assert.Null(game.Engine.Gui.Find(PauseButtons.ResumeStyle));

        game.Host.ClickGui(PauseButtons.PauseStyle);
        // The press is taken in the GUI pass; time and sound follow in the next frame update.
        Assert.Equal(1f, game.TimeScale);
        Assert.True(Sounds(game)[13].IsPlaying);
        // One interstitial was loaded at creation and pressing pause asks for another, which makes
        // 2 even before time stops.
        Assert.Equal(2, game.Ads.InterstitialLoadCount);

        game.Host.Step();
        Assert.Equal(0f, game.TimeScale);
        Assert.All(Sounds(game), s => Assert.False(s.IsPlaying));
        foreach (var style in new[] { PauseButtons.ResumeStyle, PauseButtons.RestartStyle, PauseButtons.HomeStyle })
            Assert.NotNull(game.Engine.Gui.Find(style));
    }

    /// <summary>
    /// The first case presses the pause button a second time, so that button must close the menu
    /// just as the resume button does.
    /// </summary>
    [Theory]
    [InlineData(PauseButtons.PauseStyle, 0, true)]
    [InlineData(PauseButtons.ResumeStyle, 0, true)]
    [InlineData(PauseButtons.ResumeStyle, 1, false)]
    public void Resume_restores_time_and_goes_on_with_the_sounds_that_were_playing_unless_sound_is_off(string button, int soundSetting, bool expectPlaying)
    {
        var game = Race(soundSetting: soundSetting);
        game.Host.Step();
        // Sounds 0 to 12 were silent when the game paused; 13 and 14 are playing when sound is on.
        var wasPlaying = Sounds(game).Select(s => s.IsPlaying).ToArray();
        Assert.Equal(soundSetting == 0 ? 2 : 0, wasPlaying.Count(p => p));
        game.Host.ClickGui(PauseButtons.PauseStyle);
        game.Host.Step();
        // The player may switch sound off elsewhere; the store is read at the moment of resuming.
        game.Host.ClickGui(button);
        game.Host.Step();

        Assert.Equal(1f, game.TimeScale);
        Assert.False(game.Find<pause>("pause").paused);
        // Each sound is compared with its own state before the pause. With sound on, 13 and 14
        // must play again while 0 to 12 stay silent, so a resume that started the whole list would
        // fail.
        for (int i = 0; i < Sounds(game).Count; i++)
            Assert.True(Sounds(game)[i].IsPlaying == (expectPlaying && wasPlaying[i]), $"sound {i} playing: {Sounds(game)[i].IsPlaying}");
        Assert.Null(game.Engine.Gui.Find(PauseButtons.ResumeStyle));
    }

    [Fact]
    public void Restart_reloads_the_race_with_time_running()
    {
        var game = Race();
        game.Host.Step();
        game.Host.ClickGui(PauseButtons.PauseStyle);
        game.Host.Step();
        game.Host.ClickGui(PauseButtons.RestartStyle);

        // The first build is the start and the second is the reload. No frame is stepped after the
        // click, so the reload and the running clock must already be in place.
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
        game.Host.ClickGui(PauseButtons.PauseStyle);
        game.Host.Step();
        game.Host.ClickGui(PauseButtons.HomeStyle);

        Assert.Equal(SceneNames.Menu, game.Engine.Scenes.ActiveName);
        Assert.Equal(1, game.Ads.InterstitialShowCount);
        Assert.True(game.Ads.InterstitialOpen);
        Assert.Equal(1f, game.TimeScale);
    }

    [Theory]
    [InlineData(PauseButtons.PauseStyle, 1920, 21.6f, 21.6f)]
    [InlineData(PauseButtons.ResumeStyle, 1920, 21.6f, 129.6f)]
    [InlineData(PauseButtons.RestartStyle, 600, 21.6f, 237.6f)]
    [InlineData(PauseButtons.HomeStyle, 1920, 21.6f, 345.6f)]
    [InlineData(PauseButtons.HomeStyle, 600, 21.6f, 345.6f)]
    public void Buttons_are_squares_measured_in_screen_widths(string style, int height, float x, float y)
    {
        var game = Race(width: 1080, height: height);
        game.Host.Step();
        // Setting the flag directly opens the menu without a click, which leaves the layout as the
        // one thing under test.
        game.Find<pause>("pause").paused = true;
        game.Host.Step();

        var rect = game.Engine.Gui.Find(style)!.Value.Rect;
        // At a width of 1080 the margin 21.6 is 2% and the side 86.4 is 8%. Buttons follow each
        // other every 108, or 10%: 21.6, 129.6, 237.6, 345.6. The heights 600 and 1920 give the
        // same figures, so y is measured in widths too.
        RulesHarness.AssertRect(rect, x, y, 86.4f);
    }
}
