/*
 * Plays the settings screen and the progress reset through keys, clicks and drags on a headless
 * game. The nested Game starts a scene with a recording settings host attached, and finds buttons
 * and rows by their localized text, so the tests name text keys and not wording. What a player
 * changes is then read from the recorder, the store, the record shelf or the toasts. The recorder
 * stands between the screen and a real machine: it keeps applied values, and the screen reads them
 * back from it.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

/// <summary>The settings screen and the progress reset, as a player meets them on the menu and in a race.</summary>
public class SettingsAndResetTests
{
    private sealed class Game
    {
        public readonly MemoryStore Store;
        public readonly GameEngine Engine;
        public readonly HeadlessHost Host;
        public readonly RecordingSettingsHost Settings = new();

        public Game(string scene, Action<MemoryStore>? prepare = null, Furlong.Game.Records.IRecordFolder? records = null)
        {
            var game = new GameFixture(new GameFixtureOptions
            {
                FrameSeconds = 0.02f,
                ScreenSize = (1280, 720),
                PrepareStore = prepare,
                GameScenes = true,
            });
            (Store, Engine, Host) = (game.Store, game.Engine, game.Host);
            // The settings host and the record shelf are attached before the start, so the scene
            // finds them from its first frame.
            SettingsHost.Attach(Engine, Settings);
            if (records is not null) Furlong.Game.Records.RecordShelf.Use(Engine, records);
            game.Start(scene);
            // Half a second at 0.02 per frame gives the scene 25 frames to settle before a test
            // acts.
            Host.StepSeconds(0.5f);
        }

        public string T(string key) => LocalizationManager.For(Engine).GetText(key);
        /// <summary>
        /// Two frames run after the click, so the next lookup sees the screen as drawn after it.
        /// </summary>
        public void Click(string key) { Host.ClickGui(T(key)); Host.Step(2); }
        /// <summary>Clicks the button of a settings row: the first button drawn after the row's name.</summary>
        public void ClickRow(string key)
        {
            // The draw list is in drawing order, which is what ties a button to the row name
            // before it. A row without a button of its own would lead to the next row's.
            var list = Engine.Gui.DrawList;
            int at = -1;
            // The first entry with the text wins; -1 remains if none matches and fails the test
            // with the key's name.
            for (int i = 0; i < list.Count; i++) if (list[i].Text == T(key)) { at = i; break; }
            Assert.True(at >= 0, $"no row {key}");
            for (int i = at + 1; i < list.Count; i++)
                if (list[i].Kind == GuiEntryKind.Button) { Host.Click(list[i].Rect.Centre); Host.Step(2); return; }
            Assert.Fail($"no button on row {key}");
        }

        public bool Shows(string key) => Engine.Gui.Find(T(key)) is not null;
        public bool Toasted(string key) => Engine.Toasts.Shown.Any(t => t.Text == T(key));
    }

    /// <summary>
    /// Plays the machine's side of the settings in memory and records the calls that a test wants
    /// to see.
    /// </summary>
    private sealed class RecordingSettingsHost : ISettingsHost
    {
        public readonly List<SettingsValues> Applied = new();
        /// <summary>
        /// The master volume starts at 0.5, in the middle, so that a step up or down is visible.
        /// </summary>
        public SettingsValues Values { get; private set; } = SettingsValues.Defaults with { MasterVolume = 0.5f };
        public IReadOnlyList<string> WindowSizes { get; } = new[] { "1280 x 720", "1600 x 900" };
        /// <summary>
        /// The new values replace the current ones, so the next change builds on them.
        /// </summary>
        public void Apply(SettingsValues values) { Values = values; Applied.Add(values); }
        public IReadOnlyList<ControlRow> Controls { get; } = new[] { new ControlRow("run", "W, Up", "RightTrigger") };
        public string? Rebinding { get; private set; }
        public void BeginRebind(string action) => Rebinding = action;
        public void CancelRebind() => Rebinding = null;
        /// <summary>
        /// Null reports no outcome, so a started rebinding keeps waiting until it is cancelled.
        /// </summary>
        public RebindOutcome? TakeRebindOutcome() => null;
        public int Resets;
        public void ResetControls() => Resets++;
    }

    /// <summary>
    /// Saves a race with 2 laps and horse 3, values the reset test reads again to see that nothing
    /// was cleared.
    /// </summary>
    private static void RaceStore(MemoryStore store)
    {
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        StoreKeys.Laps.Write(store, 2);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        StoreKeys.Horse.Write(store, 3);
    }

    [Fact]
    public void The_reset_key_during_a_race_keeps_the_race_running_and_says_why()
    {
        var game = new Game(SceneNames.Normal, RaceStore);
        // The race has a start phase; the key is pressed only once the stored start flag reads 1,
        // within the limit of 10.
        Assert.True(game.Host.StepUntil(() => StoreKeys.Start.Read(game.Store) == 1, 10f), "the race starts");
        // The run button stays held through the key press, so the horse would keep moving unless
        // the reset disturbed the race.
        game.Host.HoldOn(RaceHud.RunButtonName);
        game.Host.StepSeconds(1f);
        var horse = game.Engine.FindAll<move>()[0].Transform;
        var before = horse.Position;

        game.Host.PressKey(KeyCode.Delete);
        game.Host.StepSeconds(1f);

        Assert.Equal(1, StoreKeys.Start.Read(game.Store));
        Assert.Equal(2, StoreKeys.Laps.Read(game.Store));
        Assert.Equal(3, StoreKeys.Horse.Read(game.Store));
        // A change of more than one unit after the key press shows that the race went on.
        Assert.True((horse.Position - before).Length() > 1f, "the player's horse gallops on");
        Assert.True(game.Toasted("settings.reset.in_race"));
        Assert.Equal(SceneNames.Normal, game.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_reset_key_on_the_menu_asks_first_and_only_a_yes_clears_the_saved_game()
    {
        var game = new Game(SceneNames.Menu, s => StoreKeys.Horse.Write(s, 4));
        // Taken while the menu is active, because the control belongs to that scene and the key
        // press leaves it.
        var banner = game.Engine.FindAll<cameracontrol>()[0].banner;
        game.Host.PressKey(KeyCode.Delete);
        game.Host.Step(3);
        Assert.Equal(SceneNames.Settings, game.Engine.Scenes.ActiveName);
        Assert.False(banner?.IsOnScreen ?? false); // no advert over the question
        Assert.True(game.Shows("settings.reset.question"));
        // Asking alone must not touch the saved horse.
        Assert.Equal(4, StoreKeys.Horse.Read(game.Store));

        game.Click("settings.reset.no");
        Assert.Equal(4, StoreKeys.Horse.Read(game.Store));
        Assert.False(game.Shows("settings.reset.question"));
        Assert.True(game.Shows("settings.master")); // back on the settings' first page

        game.Click("settings.reset.button");
        game.Click("settings.reset.yes");
        // Checks that the key itself is gone, not that it reads as some default.
        Assert.False(game.Store.HasKey(StoreKeys.Horse.Name));
        Assert.True(game.Toasted("settings.reset.done"));

        game.Click("settings.back");
        game.Host.Step(2);
        Assert.Equal(SceneNames.Menu, game.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void The_settings_over_a_paused_race_change_volumes_at_once_offer_no_reset_and_close_with_escape()
    {
        var game = new Game(SceneNames.Normal, RaceStore);
        game.Host.StepSeconds(1f);
        game.Host.ClickGui(PauseButtons.PauseStyle);
        game.Host.Step(2);
        // The settings open over the race without a scene change, so the panel is checked instead
        // of the active scene.
        game.Click("settings.short");
        Assert.True(SettingsPanel.IsOpen(game.Engine));
        Assert.False(game.Shows("settings.reset"));
        Assert.Null(game.Engine.Gui.Find(PauseButtons.ResumeStyle)); // the column makes way

        // "+" of the master volume is the first "+" drawn.
        game.Host.ClickGui("+");
        game.Host.Step(2);
        // One click moves the volume from the recorder's 0.5 to 0.6; the comparison allows for
        // rounding at three decimals.
        Assert.Equal(0.6f, game.Settings.Values.MasterVolume, 3);
        game.ClickRow("settings.fps");
        Assert.True(game.Settings.Values.ShowFrameRate);
        game.ClickRow("settings.window");
        // Index 1 is the second size in the recorder's list, "1600 x 900".
        Assert.Equal(1, game.Settings.Values.WindowSize);
        Assert.True(Furlong.Game.Records.RecordShelf.For(game.Engine).GhostOn);
        game.ClickRow("settings.ghost");
        Assert.False(Furlong.Game.Records.RecordShelf.For(game.Engine).GhostOn); // the trial's ghost stays home

        // Escape closes only the panel. The pause buttons return and time stays stopped.
        game.Host.PressKey(KeyCode.Escape);
        game.Host.Step(2);
        Assert.False(SettingsPanel.IsOpen(game.Engine));
        Assert.NotNull(game.Engine.Gui.Find(PauseButtons.ResumeStyle));
        Assert.Equal(0f, game.Engine.Time.TimeScale); // still paused, the race untouched
    }

    /// <summary>A records folder that refuses every write, as a read-only one does.</summary>
    private sealed class ReadOnlyRecords : Furlong.Game.Records.IRecordFolder
    {
        /// <summary>
        /// Null here and Missing below agree on an empty folder, so the game starts without records
        /// and fails only when it writes.
        /// </summary>
        public byte[]? Read(string name, long limit) => null;
        public void Write(string name, byte[] bytes) => throw new UnauthorizedAccessException("read-only");
        public string SetAside(string name) => throw new UnauthorizedAccessException("read-only");
        public DataFileKind KindOf(string name) => DataFileKind.Missing;
        public string Describe(string name) => name;
        public string? HeldBack => null;
    }

    [Fact]
    public void A_ghost_switch_that_cannot_be_saved_is_said_on_screen_and_holds_for_the_run()
    {
        var game = new Game(SceneNames.Menu, records: new ReadOnlyRecords());
        game.Host.ClickOn("SettingsButton");
        game.Host.Step(3);
        game.ClickRow("settings.ghost");
        // The switch takes effect even though writing it threw.
        Assert.False(Furlong.Game.Records.RecordShelf.For(game.Engine).GhostOn);
        // The expected notice is built from the same localized pattern, filled with the record
        // file's name.
        var notice = string.Format(game.T("settings.not_saved"), Furlong.Game.Records.RecordBook.FileName);
        Assert.Contains(game.Engine.Toasts.Shown, t => t.Text == notice && t.Kind == ToastKind.Warning);
    }

    [Fact]
    public void The_controls_page_lists_the_actions_starts_a_rebinding_and_restores_the_defaults()
    {
        var game = new Game(SceneNames.Menu);
        game.Host.ClickOn("SettingsButton");
        game.Host.Step(3);
        game.Click("settings.open");
        Assert.NotNull(game.Engine.Gui.Find("W, Up"));
        // The recorder lists one action, so the first change button belongs to "run".
        game.Click("settings.change");
        Assert.Equal("run", game.Settings.Rebinding);
        Assert.True(game.Shows("settings.press_key"));
        // Restoring the defaults is possible while the page still waits for a key.
        game.Click("settings.controls.defaults");
        Assert.Equal(1, game.Settings.Resets);
        game.Click("settings.back");
        Assert.Null(game.Settings.Rebinding); // leaving the page cancels the wait
    }

    [Fact]
    public void Dragging_along_a_volume_bar_follows_the_mouse_and_stays_between_silent_and_full()
    {
        var game = new Game(SceneNames.Menu);
        SettingsVisit.Open(game.Engine);
        game.Host.Step(3);
        var bar = game.Engine.Gui.Find("settings.track")!.Value.Rect; // the first bar is the master volume's
        // Pressing a quarter of the way along sets 0.25; two decimals of tolerance cover the pixel
        // rounding.
        game.Host.PointerDown(new System.Numerics.Vector2(bar.X + bar.Width * 0.25f, bar.Centre.Y));
        game.Host.Step(2);
        Assert.Equal(0.25f, game.Settings.Values.MasterVolume, 2);
        // The pointer leaves the bar while held. The drag continues, and three widths along still
        // gives 1, not 3.
        game.Host.PointerMove(new System.Numerics.Vector2(bar.X + bar.Width * 3f, bar.Centre.Y)); // far past the end
        game.Host.Step(2);
        Assert.Equal(1f, game.Settings.Values.MasterVolume, 3);
        // Left of the bar the value stops at 0 and does not go negative.
        game.Host.PointerMove(new System.Numerics.Vector2(bar.X - 500, bar.Centre.Y));
        game.Host.Step(2);
        Assert.Equal(0f, game.Settings.Values.MasterVolume, 3);
        game.Host.PointerUp();
        game.Host.Step(2);
        game.Host.PointerMove(new System.Numerics.Vector2(bar.X + bar.Width * 0.5f, bar.Centre.Y)); // let go: moving does nothing
        game.Host.Step(2);
        Assert.Equal(0f, game.Settings.Values.MasterVolume, 3);
        Assert.Equal(0.8f, game.Settings.Values.MusicVolume, 3); // the other bars were not touched
    }
}
