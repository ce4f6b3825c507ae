/*
 * Feeds hand-set key and pad states through a MenuNavigator and checks what arrives at the
 * engine's Focus and what is left in the DeviceState. TwoButtons builds the screen, and Frame
 * plays one sixtieth of a second on it, the navigator before the engine. A test must keep one
 * navigator throughout, since it remembers between calls which keys were held or swallowed; a
 * press counts as new only after a frame in which the key was up.
 */
using System.Numerics;

namespace Furlong.Desktop.Tests;

/// <summary>The keyboard's and the pad's way through the menus, on a screen of two buttons side by side.</summary>
public class MenuNavigatorTests
{
    private static (GameEngine Engine, UiButton Left, UiButton Right) TwoButtons()
    {
        var engine = new GameEngine();
        engine.Screen.SetSize(1280, 720);
        engine.Scenes.Register("two", e =>
        {
            foreach (var x in new[] { 0.3f, 0.7f })
            {
                var b = e.CreateObject("B" + x).AddComponent<UiButton>();
                b.Anchor = new Vector2(x, 0.5f);
                b.AddListener(() => { });
            }
        });
        engine.Start();
        engine.Step(1f / 60);
        // Left and Right are told apart by position in this list alone, so the tests rely on
        // FindAll giving the button at 0.3 before the one at 0.7.
        var buttons = engine.FindAll<UiButton>();
        return (engine, buttons[0], buttons[1]);
    }

    private static void Frame(MenuNavigator nav, GameEngine engine, DeviceState d, bool race = false)
    {
        nav.Update(engine.Focus, d, race, 1f / 60);
        engine.Step(1f / 60);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, null)]
    [InlineData(KeyCode.None, PadButton.DPadRight)]
    public void Arrows_and_the_d_pad_move_the_focus_and_enter_or_pad_a_press(KeyCode key, PadButton? pad)
    {
        var (engine, left, right) = TwoButtons();
        var nav = new MenuNavigator();
        var d = new DeviceState { PadConnected = pad is not null };
        d.Keys[(int)KeyCode.LeftArrow] = true;
        Frame(nav, engine, d); // the first press takes the focus
        // The empty frame lets the arrow go, so that the next press is a new one. PadConnected is
        // set again after Clear so that the pad case keeps its pad.
        d.Clear(); d.PadConnected = pad is not null;
        Frame(nav, engine, d);
        Assert.NotNull(engine.Focus.Focused);
        var first = engine.Focus.Focused!.Value;

        if (pad is { } p) d.PadButtons[(int)p] = true; else d.Keys[(int)key] = true;
        Frame(nav, engine, d);
        Assert.Equal(right.ScreenRect, engine.Focus.Focused);
        Assert.NotEqual(first, right.ScreenRect);

        d.Clear(); d.PadConnected = pad is not null;
        if (pad is not null) d.PadButtons[(int)PadButton.A] = true; else d.Keys[(int)KeyCode.Return] = true;
        // Update is called without an engine step, so the press is still waiting in Focus when
        // TakePress asks for it.
        nav.Update(engine.Focus, d, false, 1f / 60);
        Assert.True(engine.Focus.TakePress(out var at));
        Assert.Equal(right.ScreenRect.Centre, at);
        Assert.Equal(pad is null ? InputDevice.Keyboard : InputDevice.Pad, nav.LastUsed);
    }

    [Fact]
    public void While_the_race_controls_show_the_arrows_steer_and_move_no_focus()
    {
        var (engine, _, _) = TwoButtons();
        var nav = new MenuNavigator();
        var d = new DeviceState();
        // Both keys would act in a menu, the arrow by moving and the space bar by pressing; with
        // race set, neither may leave a trace in Focus.
        d.Keys[(int)KeyCode.RightArrow] = true;
        d.Keys[(int)KeyCode.Space] = true;
        Frame(nav, engine, d, race: true);
        Assert.Null(engine.Focus.Focused);
        Assert.False(engine.Focus.TakePress(out _));
        Assert.False(engine.Focus.Visible);
    }

    [Fact]
    public void Pad_b_is_escape_and_a_swallowed_dialog_key_reaches_nothing_until_let_go()
    {
        var (engine, _, _) = TwoButtons();
        var nav = new MenuNavigator();
        var d = new DeviceState { PadConnected = true };
        d.PadButtons[(int)PadButton.B] = true;
        nav.Update(engine.Focus, d, false, 1f / 60);
        // Update writes into the DeviceState it is given: the pad's B shows up as the Escape key,
        // so code that reads only keys sees it.
        Assert.True(d.Key(KeyCode.Escape));

        d.Clear();
        d.Keys[(int)KeyCode.Escape] = true;
        nav.DialogKeys(d, out bool confirm, out bool back);
        Assert.True(back);
        Assert.False(confirm);
        nav.SwallowDialogKeys(d);
        Assert.False(d.Key(KeyCode.Escape));
        d.Keys[(int)KeyCode.Escape] = true; // still held next frame
        nav.DialogKeys(d, out _, out back);
        Assert.False(back);
        // SwallowDialogKeys ran once, a frame earlier, so it is DialogKeys that clears the held
        // key again here.
        Assert.False(d.Key(KeyCode.Escape));
        d.Keys[(int)KeyCode.Escape] = false;
        // This call has to see the key up, as that ends the swallowing; without it the next press
        // would still count as the old one.
        nav.DialogKeys(d, out _, out _);
        d.Keys[(int)KeyCode.Escape] = true; // a new press
        nav.DialogKeys(d, out _, out back);
        Assert.True(back);
        Assert.True(d.Key(KeyCode.Escape));
    }

    [Fact]
    public void Back_in_the_race_no_focus_frame_stays_on_screen()
    {
        var (engine, _, _) = TwoButtons();
        var nav = new MenuNavigator();
        var d = new DeviceState();
        d.Keys[(int)KeyCode.RightArrow] = true; // the pause menu, walked with the arrows
        Frame(nav, engine, d);
        d.Clear();
        Frame(nav, engine, d);
        Assert.True(engine.Focus.Visible);
        Assert.NotNull(engine.Focus.Focused);

        Frame(nav, engine, d, race: true); // resumed: the race's run and jump are back
        Assert.False(engine.Focus.Visible, "the focus frame stays on the race screen");
    }
}
