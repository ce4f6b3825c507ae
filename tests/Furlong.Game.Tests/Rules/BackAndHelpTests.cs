/*
 * Checks that the back button and the help page lead to the menu scene, and that their sounds
 * start with sound on. Two tests build a small scene through RulesHarness, send presses to its
 * host and read the active scene's name. The last starts the game's own help scene through
 * GameFixture, so it looks at the sound source which that scene builds.
 */
namespace Furlong.Game.Tests.Rules;

public class BackAndHelpTests
{
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Back_plays_its_sound_when_sound_is_on_and_its_button_returns_to_the_menu(int soundSetting, bool expectPlaying)
    {
        var game = new RulesHarness(e =>
        {
            var o = e.CreateObject("back");
            o.AddComponent<SoundSource>().Clip = "loop";
            o.AddComponent<back>();
        }, s => StoreKeys.Sound.Write(s, soundSetting), 1080, 1920);
        game.Host.Step();
        Assert.Equal(expectPlaying, game.Find<SoundSource>("back").IsPlaying);

        var rect = game.Engine.Gui.Find(PauseButtons.BackStyle)!.Value.Rect;
        // On a screen 1080 wide, 43.2 is 4% of the width and 86.4 is 8%; the height of 1920 plays
        // no part, even in the y offset.
        RulesHarness.AssertRect(rect, 43.2f, 43.2f, 86.4f);
        game.Host.Click(rect.Centre);
        Assert.Equal(SceneNames.Menu, game.Engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Help_page_returns_to_the_menu_on_the_first_press_anywhere(bool byTouch)
    {
        var game = new RulesHarness(HelpScene.Build);
        game.Host.Step(30);
        // Thirty frames without input must leave the page open, so the scene change below is owed
        // to the press.
        Assert.Equal("fixture", game.Engine.Scenes.ActiveName);

        var anywhere = new Vector2(1000, 600);
        if (byTouch) game.Host.TouchDown(3, anywhere); else game.Host.PointerDown(anywhere);
        game.Host.Step();
        Assert.Equal(SceneNames.Menu, game.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_help_page_back_button_has_a_sound_to_play()
    {
        var game = new GameFixture(new GameFixtureOptions { FrameSeconds = 0.02f, GameScenes = true }).Start(SceneNames.Help);
        var (engine, host) = (game.Engine, game.Host);
        host.Step(2);
        var sound = engine.FindObject("Back")!.GetComponent<SoundSource>()!;
        Assert.NotEqual("", sound.Clip);
        Assert.True(sound.IsPlaying, "the help page's sound starts with sound on");
    }
}
