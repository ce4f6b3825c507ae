/*
 * Runs AssistSettings through real JSON files in a temporary folder and through the settings
 * screen of a running game. The file tests save with one FileStore and load with a new one on the
 * same path, so the values must come from disk, and messages from both land in _log. The page test
 * reads the drawn GUI list, clicks the rows it finds by their localized text, and then compares
 * the live settings with those in the game's store.
 */
namespace Furlong.Game.Tests.Frontend;

/// <summary>The assists are kept beside the game's settings, checked value by value, and edited on their own page.</summary>
public sealed class AssistSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each has its own folder and log, and
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("furlong-assists-").FullName;
    private readonly List<string> _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Inside this class the name File means this path and hides System.IO.File.
    /// </summary>
    private string File => Path.Combine(_dir, "settings.json");

    [Fact]
    public void Every_assist_survives_a_new_start()
    {
        // Each value differs from Off, so an assist lost in saving or loading would break the
        // equality.
        var chosen = new AssistSettings(ToggleRun: true, AutoRun: true, JumpAssist: true, SteerAssist: true, GameSpeed: 70,
            Cues: true, ReduceMotion: true, LargeText: true, ColourShapes: true);
        chosen.Save(new FileStore(File, _log.Add));
        Assert.Equal(chosen, AssistSettings.Load(new FileStore(File, _log.Add), _log.Add));
        // A missing file is no error: it reads as Off and logs nothing.
        Assert.Equal(AssistSettings.Off, AssistSettings.Load(new FileStore(Path.Combine(_dir, "none.json"), _log.Add), _log.Add));
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("assist.speed", "int", "40", "\"assist.speed\" should be 100, 85, 70 or 50, not 40")]
    [InlineData("assist.jump", "int", "2", "\"assist.jump\" should be 0 or 1, not 2")]
    [InlineData("assist.cues", "string", "on", "\"assist.cues\" should be 0 or 1, not \"on\"")]
    [InlineData("assist.largeText", "float", "0.5", "\"assist.largeText\" should be 0 or 1")]
    public void A_bad_stored_value_is_reported_and_read_as_off_while_the_others_stand(string key, string kind, string value, string said)
    {
        // Each row spoils one of these values; AutoRun is never spoiled and must come through in
        // every case.
        var store = new FileStore(File, _log.Add);
        (AssistSettings.Off with { AutoRun = true, GameSpeed = 85, Cues = true, LargeText = true, JumpAssist = true }).Save(store);
        // As a player editing the file might leave it: a number out of range, or a value of another kind.
        switch (kind)
        {
            // The invariant culture keeps "0.5" readable on a machine whose decimal sign is a
            // comma.
            case "int": store.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
            case "string": store.SetString(key, value); break;
            default: store.SetFloat(key, float.Parse(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        store.Save();

        var loaded = AssistSettings.Load(new FileStore(File, _log.Add), _log.Add);
        Assert.Contains(_log, l => l.Contains(said, StringComparison.Ordinal));
        // Only the spoiled value falls back. With a stored speed of 40, GameSpeed becomes 100
        // while the jump, cue and large-text assists stay on.
        var expected = new AssistSettings(false, true, key != "assist.jump", false, key == "assist.speed" ? 100 : 85, key != "assist.cues", false, key != "assist.largeText", false);
        Assert.Equal(expected, loaded);
    }

    [Fact]
    public void The_assists_page_is_reached_from_the_settings_changes_each_assist_and_keeps_it()
    {
        var game = new GameFixture(new GameFixtureOptions { FrameSeconds = 0.02f, ScreenSize = (960, 540), GameScenes = true }).Start(SceneNames.Settings);
        var (engine, host) = (game.Engine, game.Host);
        host.StepSeconds(0.5f);
        string T(string key) => LocalizationManager.For(engine).GetText(key);
        // Relies on a label being drawn before its button, so that the first button after the text
        // is the row's own. The steps after the click let it take effect and the list be drawn
        // again before the next lookup.
        void ClickRow(string key)
        {
            var list = engine.Gui.DrawList;
            int at = list.ToList().FindIndex(e => e.Text == T(key));
            Assert.True(at >= 0, $"no row {key}");
            var button = list.Skip(at + 1).First(e => e.Kind == GuiEntryKind.Button);
            // Every row fits the small window.
            Assert.True(button.Rect.Bottom <= 540 && button.Rect.Right <= 960, $"row {key} runs off the window");
            host.Click(button.Rect.Centre);
            host.Step(2);
        }

        host.ClickGui(T("settings.assists"));
        host.Step(2);
        Assert.NotNull(engine.Gui.Find(T("assists.title")));
        foreach (var key in new[] { "assists.run", "assists.auto_run", "assists.jump", "assists.steer", "assists.cues", "assists.motion", "assists.text", "assists.colour" })
        {
            Assert.NotNull(engine.Gui.Find(T(key + ".help")));
            ClickRow(key);
        }
        // Each click moves to the next slower speed: 100 to 85, then 85 to 70.
        ClickRow("assists.speed");
        ClickRow("assists.speed");

        var all = new AssistSettings(true, true, true, true, 70, true, true, true, true);
        Assert.Equal(all, Assists.For(engine).Stored);
        // The page is still open here, so a change must reach the store without waiting for the
        // player to leave.
        Assert.Equal(all, AssistSettings.Load(game.Store, _log.Add));
        host.PressKey(KeyCode.Escape);
        host.Step(2);
        Assert.NotNull(engine.Gui.Find(T("settings.title")));
    }
}
