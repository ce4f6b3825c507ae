/*
 * Walks the settings screen with the keyboard focus and checks that the focus stays on the
 * window-size button while the screen is resized beneath it. The nested host only notes the
 * requested size in Pending; the test then sets the engine's screen to it, so the new size arrives
 * after the click has been handled. One loop steers the focus to the button, and a second presses
 * Enter once per size and compares the two rectangles after each resize.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

/// <summary>The keyboard focus on the settings while the window changes size under it.</summary>
public sealed class SettingsWindowSizeFocusTests
{
    /// <summary>A window's settings host: four sizes, and the window takes the chosen size on the next frame.</summary>
    private sealed class Window : ISettingsHost
    {
        public static readonly (int W, int H)[] SizeList = { (1280, 720), (960, 540), (1600, 900), (1920, 1080) };
        public SettingsValues Values { get; private set; } = SettingsValues.Defaults;
        public IReadOnlyList<string> WindowSizes { get; } = SizeList.Select(s => $"{s.W} x {s.H}").ToArray();
        public (int W, int H)? Pending;
        public void Apply(SettingsValues values)
        {
            // The old index is compared before Values is replaced below; the other way round no
            // change would be noticed and Pending would stay null.
            if (values.WindowSize != Values.WindowSize) Pending = SizeList[values.WindowSize];
            Values = values.Checked(SizeList.Length);
        }
        public IReadOnlyList<ControlRow> Controls => Array.Empty<ControlRow>();
        public string? Rebinding => null;
        public void BeginRebind(string action) { }
        public void CancelRebind() { }
        public RebindOutcome? TakeRebindOutcome() => null;
        public void ResetControls() { }
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void Enter_on_window_size_keeps_the_focus_there_through_every_size(string language)
    {
        var window = new Window();
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, language);
        var game = new GameFixture(new GameFixtureOptions
        {
            Store = store, ScreenSize = (1280, 720), FrameSeconds = 0.02f, GameScenes = true,
            PrepareEngine = e => SettingsHost.Attach(e, window),
        }).Start(SceneNames.Settings);
        var (engine, host) = (game.Engine, game.Host);
        host.Step(3);

        // Looked up afresh on each call, because both the button's label and its place change with
        // the chosen size.
        Rect SizeButton() => engine.Gui.Find(window.WindowSizes[window.Values.WindowSize])!.Value.Rect;
        engine.Focus.Move(FocusMove.Down);
        host.Step();
        // The limit of 20 moves makes an unreachable button fail at the assertion below instead of
        // looping for ever.
        for (int i = 0; i < 20 && engine.Focus.Focused != SizeButton(); i++)
        {
            engine.Focus.Move(SizeButton().Centre.Y > engine.Focus.Focused!.Value.Centre.Y ? FocusMove.Down : FocusMove.Up);
            host.Step();
        }
        Assert.Equal(SizeButton(), engine.Focus.Focused);

        // Round every size and back to the first, by Enter alone.
        for (int press = 1; press <= Window.SizeList.Length; press++)
        {
            engine.Focus.Press();
            Assert.True(engine.Focus.TakePress(out var at));
            // TakePress only yields the point that Enter stands for; the click itself has to be
            // made here.
            host.Click(at);
            host.Step();
            // With four sizes the presses give 1, 2, 3 and then 0, so the last one proves the wrap
            // to the first size.
            Assert.Equal(press % Window.SizeList.Length, window.Values.WindowSize);
            var (w, h) = window.Pending!.Value;
            engine.Screen.SetSize(w, h);
            host.StepSeconds(1f); // a player reads the new size before pressing again
            Assert.Equal(SizeButton(), engine.Focus.Focused);
        }
        // An Enter that landed on a volume control would show here as a changed value.
        Assert.Equal(SettingsValues.Defaults.EffectsVolume, window.Values.EffectsVolume);
        Assert.Equal(SettingsValues.Defaults.MasterVolume, window.Values.MasterVolume);
        Assert.Equal(SettingsValues.Defaults.MusicVolume, window.Values.MusicVolume);
    }
}
