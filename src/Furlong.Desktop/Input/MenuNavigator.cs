using Furlong.Engine;

namespace Furlong.Desktop.Input;

/// <summary>
/// The keyboard's and the pad's way through the menus: arrows, the D-pad and the left stick move the
/// engine's menu focus, Enter, Space and pad A press the focused button, pad B is Escape (back). It
/// steps aside while the race's own controls are on screen, where the same keys run, jump and steer.
/// Using the mouse hides the focus until a key or the pad is used again.
/// </summary>
public sealed class MenuNavigator
{
    private const float StickPushed = 0.5f;
    private const float RepeatDelay = 0.45f, RepeatEvery = 0.14f;

    private bool _wasPressing;
    private FocusMove? _held;
    private float _heldFor;
    private System.Numerics.Vector2 _lastMouse;
    private bool _mouseWasDown;

    /// <summary>The device used last: a keyboard, a pad or the mouse.</summary>
    public InputDevice LastUsed { get; private set; } = InputDevice.Keyboard;

    /// <summary>
    /// Moves or presses the focus for this frame. <paramref name="raceControlsShown"/> is true while a
    /// race's held controls show; then only the device used last is followed.
    /// </summary>
    public void Update(MenuFocus focus, DeviceState device, bool raceControlsShown, float frameSeconds)
    {
        bool mouseMoved = (device.Mouse - _lastMouse).LengthSquared() > 4f || (device.MouseDown && !_mouseWasDown);
        _lastMouse = device.Mouse;
        _mouseWasDown = device.MouseDown;
        if (mouseMoved) { LastUsed = InputDevice.Mouse; focus.Visible = false; }
        if (device.AnyKey) LastUsed = InputDevice.Keyboard;
        if (AnyPad(device)) LastUsed = InputDevice.Pad;

        if (raceControlsShown)
        {
            // Back in the race the keys ride again: no frame stays behind on the pause button the
            // focus fell to when the pause column went away.
            focus.Visible = false;
            _held = null;
            _wasPressing = true; // a key still down from the race presses nothing when the menu comes
            return;
        }
        if (device.Pad(PadButton.B)) device.Keys[(int)KeyCode.Escape] = true;

        var move = Direction(device);
        if (move is { } m)
        {
            if (_held != m) { focus.Move(m); _held = m; _heldFor = 0; }
            else
            {
                _heldFor += frameSeconds;
                if (_heldFor >= RepeatDelay) { focus.Move(m); _heldFor -= RepeatEvery; }
            }
        }
        else _held = null;

        bool pressing = device.Key(KeyCode.Return) || device.Key(KeyCode.Space) || device.Pad(PadButton.A);
        if (pressing && !_wasPressing) focus.Press();
        _wasPressing = pressing;
    }

    private bool _dialogConfirmWas, _dialogBackWas, _swallow;

    /// <summary>
    /// Presses of the confirm keys (Enter, Space, pad A) and the back keys (Esc, pad B) this frame, for
    /// a panel the window draws itself. After <see cref="SwallowDialogKeys"/> those keys reach nothing
    /// else until they are let go, so the Esc that closed the panel does not also go back in the game.
    /// </summary>
    public void DialogKeys(DeviceState d, out bool confirm, out bool back)
    {
        bool c = d.Key(KeyCode.Return) || d.Key(KeyCode.Space) || d.Pad(PadButton.A);
        bool b = d.Key(KeyCode.Escape) || d.Pad(PadButton.B);
        confirm = c && !_dialogConfirmWas;
        back = b && !_dialogBackWas;
        _dialogConfirmWas = c;
        _dialogBackWas = b;
        if (_swallow && !c && !b) _swallow = false;
        if (_swallow) ClearDialogKeys(d);
    }

    /// <summary>The dialog keys pressed this frame belonged to the window's own panel.</summary>
    public void SwallowDialogKeys(DeviceState d)
    {
        _swallow = true;
        _wasPressing = true;
        ClearDialogKeys(d);
    }

    private static void ClearDialogKeys(DeviceState d)
    {
        d.Keys[(int)KeyCode.Return] = d.Keys[(int)KeyCode.Space] = d.Keys[(int)KeyCode.Escape] = false;
        d.PadButtons[(int)PadButton.A] = d.PadButtons[(int)PadButton.B] = false;
    }

    private static FocusMove? Direction(DeviceState d)
    {
        if (d.Key(KeyCode.UpArrow) || d.Pad(PadButton.DPadUp) || (d.PadConnected && d.PadStickY < -StickPushed)) return FocusMove.Up;
        if (d.Key(KeyCode.DownArrow) || d.Pad(PadButton.DPadDown) || (d.PadConnected && d.PadStickY > StickPushed)) return FocusMove.Down;
        if (d.Key(KeyCode.LeftArrow) || d.Pad(PadButton.DPadLeft) || (d.PadConnected && d.PadStickX < -StickPushed)) return FocusMove.Left;
        if (d.Key(KeyCode.RightArrow) || d.Pad(PadButton.DPadRight) || (d.PadConnected && d.PadStickX > StickPushed)) return FocusMove.Right;
        return null;
    }

    private static bool AnyPad(DeviceState d) =>
        d.PadConnected && (d.AnyPadButton || MathF.Abs(d.PadStickX) > StickPushed || MathF.Abs(d.PadStickY) > StickPushed);
}

/// <summary>The kinds of device a player can press the game's buttons with.</summary>
public enum InputDevice { Keyboard, Mouse, Pad }
