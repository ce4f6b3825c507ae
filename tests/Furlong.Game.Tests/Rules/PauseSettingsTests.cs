/*
 * Opens the pause menu in the full race scene, then the settings from it, and checks that the
 * menu's labels, heading and resume button vanish and return when the settings close. The steps
 * build on each other: the settings button is reached through the open pause menu, and Escape
 * closes the settings without closing the menu.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Rules;

/// <summary>The settings opened from the pause menu cover the whole menu, and closing them brings it back.</summary>
public sealed class PauseSettingsTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void No_pause_label_or_heading_shows_over_the_settings(string language)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        StoreKeys.Language.Write(store, language);
        var game = new GameFixture(new GameFixtureOptions { Store = store, ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true }).Start(SceneNames.Normal);
        var (engine, host) = (game.Engine, game.Host);
        var texts = LocalizationManager.For(engine);
        // Labels are looked up in the current language, so the same checks hold for English and
        // Chinese.
        string[] labels = { texts.GetText("pause.resume"), texts.GetText("pause.restart"), texts.GetText("pause.home") };
        var heading = engine.FindObjectIncludingInactive("PauseHeading")!;
        host.StepSeconds(1f);
        host.ClickGui(PauseButtons.PauseStyle);
        host.Step(2);
        // Finding the labels here gives the later null checks their meaning: a wrong label text
        // would fail now instead of passing as hidden.
        Assert.All(labels, l => Assert.NotNull(engine.Gui.Find(l)));

        host.ClickGui(PauseButtons.SettingsStyle);
        host.Step(2);
        Assert.True(SettingsPanel.IsOpen(engine));
        Assert.All(labels, l => Assert.Null(engine.Gui.Find(l)));
        Assert.False(heading.ActiveInHierarchy, "the pause heading shows through the settings");
        Assert.Null(engine.Gui.Find(PauseButtons.ResumeStyle));

        host.PressKey(KeyCode.Escape); // the settings close on their first page
        host.Step(2);
        Assert.False(SettingsPanel.IsOpen(engine));
        Assert.All(labels, l => Assert.NotNull(engine.Gui.Find(l)));
        Assert.True(heading.ActiveInHierarchy);
        Assert.NotNull(engine.Gui.Find(PauseButtons.ResumeStyle));
    }
}
