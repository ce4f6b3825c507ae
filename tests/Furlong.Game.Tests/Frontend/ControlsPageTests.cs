/*
 * Shows the settings' controls page in English and in Chinese and checks its headings, its pad
 * names and its column layout. A small settings host supplies fixed rows of bindings and is
 * attached before the scene starts; the language comes from the store. The test then switches the
 * panel to the controls page and looks up the drawn texts by their wording.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

/// <summary>The settings' controls page: its column headings and the pad's buttons in the player's language.</summary>
public sealed class ControlsPageTests
{
    /// <summary>
    /// Apply keeps the values it is given, while the rebinding members do nothing and report
    /// nothing, so no row ever waits for a key and the three rows stay as written.
    /// </summary>
    private sealed class Window : ISettingsHost
    {
        public SettingsValues Values { get; private set; } = SettingsValues.Defaults;
        public IReadOnlyList<string> WindowSizes { get; } = new[] { "1280 x 720" };
        public void Apply(SettingsValues values) => Values = values;
        public IReadOnlyList<ControlRow> Controls { get; } = new[]
        {
            new ControlRow("run", "W, Up", "RightTrigger, X"), new ControlRow("jump", "Space", "A"), new ControlRow("tilt-left", "A, Left", "LeftStick"),
        };
        public string? Rebinding => null;
        public void BeginRebind(string action) { }
        public void CancelRebind() { }
        public RebindOutcome? TakeRebindOutcome() => null;
        public void ResetControls() { }
    }

    [Theory]
    [InlineData("en", "Keys", "Pad", "RightTrigger, X", "LeftStick")]
    [InlineData("zh", "键盘", "手柄", "右扳机、X", "左摇杆")]
    public void The_columns_are_named_and_the_pad_buttons_read_in_the_game_language(string language, string keys, string pad, string runPad, string steerPad)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, language);
        var game = new GameFixture(new GameFixtureOptions
        {
            Store = store, ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true,
            PrepareEngine = e => SettingsHost.Attach(e, new Window()),
        }).Start(SceneNames.Settings);
        var (engine, host) = (game.Engine, game.Host);
        host.Step(2);
        // The page is set directly instead of by a click, and the frames after it let the page be
        // drawn before its texts are looked up.
        engine.FindAll<SettingsPanel>().Single().page = SettingsPanel.Page.Controls;
        host.Step(2);

        var keysHeading = engine.Gui.Find(keys);
        var padHeading = engine.Gui.Find(pad);
        Assert.NotNull(keysHeading);
        Assert.NotNull(padHeading);
        var runPadCell = engine.Gui.Find(runPad);
        Assert.NotNull(runPadCell);
        Assert.NotNull(engine.Gui.Find(steerPad));
        // Each heading stands over its own column, above the first row.
        Assert.Equal(padHeading!.Value.Rect.X, runPadCell!.Value.Rect.X);
        Assert.True(padHeading.Value.Rect.Bottom <= runPadCell.Value.Rect.Y);
        // The key names are looked up as "W, Up" in both languages, whereas the pad cell changes
        // from "RightTrigger, X" to "右扳机、X", separator included.
        Assert.Equal(keysHeading!.Value.Rect.X, engine.Gui.Find("W, Up")!.Value.Rect.X);
    }
}
