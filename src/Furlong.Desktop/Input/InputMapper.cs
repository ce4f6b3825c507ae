using System.Numerics;
using Furlong.Engine;

namespace Furlong.Desktop.Input;

/// <summary>
/// Turns desktop input into the game's input, as a finger on a phone would make it. The mouse is the
/// primary pointer and, while its button is down, touch 0. A held bound key (or gamepad button) is a
/// finger held on the centre of its control's screen picture; a tapped control gets a pointer and
/// finger press for one frame and the release in the next. Left and right keys ramp the sideways tilt
/// to full and back, the gamepad stick sets it directly. Other keys reach the engine as keys, and so
/// do bound keys whose control is not on screen (a bound key whose control is shown presses only the
/// control, so a game that also reads the key does not see one press twice). The engine's Delete
/// (which clears every saved setting) is delivered only for Ctrl+Shift+Delete.
/// In a race the mouse alone can play: a left press that begins on the run button stays there, as a
/// finger would, until the button is let go, and dragging sideways meanwhile tilts; the right button
/// is a second finger on the jump button. Where those buttons are not shown the mouse is only finger 0.
/// </summary>
public sealed class InputMapper
{
    private const int FirstKeyFinger = 10;

    private readonly Furlong.Engine.Engine _engine;
    private readonly bool[] _controlWasHeld;
    private readonly bool[] _tapRequested;
    // Where each held control's finger rests while its key stays down, so a button put away for a
    // moment (the pause menu hides run and jump) does not lift the finger: the resume goes on with it.
    private readonly Vector2?[] _heldAt;
    private readonly bool[] _keyTaken = new bool[DeviceState.KeySlots];
    private int _tapControl = -1;
    private int _tapFramesLeft;
    private Vector2 _tapAt;
    private float _tilt, _keyTilt, _dragTilt;
    private readonly int _dragControl, _rightButtonControl;
    private bool _mouseWasDown;
    private bool _pinned;
    private Vector2 _pinnedAt;

    public InputMapper(Furlong.Engine.Engine engine, ControlBindings bindings)
    {
        _engine = engine;
        Bindings = bindings;
        _controlWasHeld = new bool[bindings.Controls.Count];
        _tapRequested = new bool[bindings.Controls.Count];
        _heldAt = new Vector2?[bindings.Controls.Count];
        _dragControl = IndexOf(bindings.Mouse.DragControl);
        _rightButtonControl = IndexOf(bindings.Mouse.RightButtonControl);
    }

    public ControlBindings Bindings { get; }

    /// <summary>The sideways tilt handed to the engine last frame, in g.</summary>
    public float Tilt => _tilt;

    /// <summary>When set (an advert covers the screen), the game sees no pointer, touch, key or tilt.</summary>
    public bool Blocked { get; set; }

    /// <summary>Taps the named control in the coming frames, as its key would (used when the window loses focus).</summary>
    public bool Tap(string control)
    {
        for (int i = 0; i < Bindings.Controls.Count; i++)
            if (string.Equals(Bindings.Controls[i].Control, control, StringComparison.OrdinalIgnoreCase))
            {
                _tapRequested[i] = true;
                return true;
            }
        return false;
    }

    /// <summary>True while a left press that began on the run button holds it there.</summary>
    public bool Pinned => _pinned;

    /// <summary>Whether a race's held controls (run, jump) are on screen: their keys then ride, they do not move the menu focus.</summary>
    public bool RaceControlsShown()
    {
        for (int i = 0; i < Bindings.Controls.Count; i++)
            if (Bindings.Controls[i].Action == ControlAction.Hold && FindTarget(Bindings.Controls[i], out _)) return true;
        return false;
    }

    /// <summary>Where the control at <paramref name="index"/> of the table shows now, if it does.</summary>
    public bool TargetOf(int index, out Rect rect) => FindTarget(Bindings.Controls[index], out rect);

    /// <summary>Whether the control's target is on screen now.</summary>
    public bool IsShown(string control)
    {
        var binding = Bindings.Find(control);
        return binding is not null && FindTarget(binding, out _);
    }

    /// <summary>Stages this frame's input into the engine. <paramref name="frameSeconds"/> paces the tilt ramp.</summary>
    public void Stage(DeviceState device, float frameSeconds)
    {
        if (Blocked)
        {
            StageNothing(device);
            return;
        }
        Rect? run = StageControls(device);
        var mouse = FollowMouse(device, run);
        TakeFocusPress();
        StagePointer(mouse);
        StageKeys(device);
        StageTilt(device, mouse, frameSeconds);
    }

    /// <summary>This frame's mouse: where the pointer is, whether it is down, and the tilt of a drag from the run button.</summary>
    private readonly record struct MouseFrame(Vector2 At, bool Down, bool Dragging, float DragTilt);

    /// <summary>While something covers the game: no pointer, no keys, no tilt, and every control let go.</summary>
    private void StageNothing(DeviceState device)
    {
        var input = _engine.Input;
        input.StagePointer(device.Mouse, false);
        for (int k = 0; k < DeviceState.KeySlots; k++) input.StageKey((KeyCode)k, false);
        input.Acceleration = Vector3.Zero;
        _tilt = _keyTilt = _dragTilt = 0;
        Array.Clear(_controlWasHeld);
        _tapControl = -1;
        _pinned = false;
        _mouseWasDown = device.MouseDown; // a press held through the advert is no new press
    }

    /// <summary>
    /// The bound controls: a held control's finger on its picture (or where it rested while the picture is
    /// away), a tapped control's press queued, and the keys that pressed a control kept from the engine.
    /// Returns the run button's place when it is shown.
    /// </summary>
    private Rect? StageControls(DeviceState device)
    {
        var input = _engine.Input;
        var controls = Bindings.Controls;
        Array.Clear(_keyTaken);
        Rect? run = null;
        for (int i = 0; i < controls.Count; i++)
        {
            var binding = controls[i];
            bool held = AnyHeld(binding, device) || (i == _rightButtonControl && device.RightMouseDown);
            bool pressed = held && !_controlWasHeld[i];
            _controlWasHeld[i] = held;
            if (!held) _heldAt[i] = null;
            if (!FindTarget(binding, out var rect))
            {
                _tapRequested[i] = false;
                if (binding.Action == ControlAction.Hold && _heldAt[i] is { } restingAt)
                {
                    input.StageTouch(FirstKeyFinger + i, restingAt);
                    for (int k = 0; k < binding.Keys.Count; k++) _keyTaken[(int)binding.Keys[k]] = true;
                }
                continue;
            }
            if (i == _dragControl) run = rect;
            var centre = rect.Centre;
            for (int k = 0; k < binding.Keys.Count; k++) _keyTaken[(int)binding.Keys[k]] = true;
            if (binding.Action == ControlAction.Hold)
            {
                if (held) input.StageTouch(FirstKeyFinger + i, centre);
                _heldAt[i] = held ? centre : null;
            }
            else if ((pressed || _tapRequested[i]) && _tapControl < 0)
            {
                _tapControl = i;
                _tapAt = centre;
                // With the mouse button held the pointer is already down: it is let go for a frame
                // first, so the tap's own press is a press (Esc or P pauses while the mouse steers).
                _tapFramesLeft = device.MouseDown ? 3 : 2;
            }
            _tapRequested[i] = false;
        }
        return run;
    }

    /// <summary>
    /// The mouse button and where it presses. A left press that begins on the run button pins finger 0
    /// (and the pointer) there until it is let go, so the release ends on the button; dragging sideways
    /// meanwhile tilts.
    /// </summary>
    private MouseFrame FollowMouse(DeviceState device, Rect? run)
    {
        // A click quicker than a frame (down and up between two polls) is down for this frame and
        // up in the next, so it is not lost.
        bool mouseDown = device.MouseDown || (device.MouseClicked && !_mouseWasDown);
        bool dragging = false;
        float dragTilt = 0;
        if (mouseDown && !_mouseWasDown && run is { } runRect && runRect.Contains(device.Mouse))
        {
            _pinned = true;
            _pinnedAt = device.Mouse;
        }
        _mouseWasDown = mouseDown;
        var at = _pinned ? _pinnedAt : device.Mouse; // the releasing frame lets go on the pinned point too
        if (!mouseDown) _pinned = false;
        else if (_pinned && run is not null)
        {
            dragging = true;
            dragTilt = DragTilt(device.Mouse.X - _pinnedAt.X);
        }
        return new MouseFrame(at, mouseDown, dragging, dragTilt);
    }

    /// <summary>A press of the menu focus taps the focused button the way a control's key taps its control.</summary>
    private void TakeFocusPress()
    {
        if (_tapControl < 0 && _engine.Focus.TakePress(out var focusAt))
        {
            _tapControl = Bindings.Controls.Count;
            _tapAt = focusAt;
            _tapFramesLeft = 2;
        }
    }

    /// <summary>The pointer and finger 0: the mouse, unless a tap is pressing the pointer on its control this frame and the next.</summary>
    private void StagePointer(MouseFrame mouse)
    {
        var input = _engine.Input;
        if (_tapControl >= 0)
        {
            bool down = _tapFramesLeft == 2;
            input.StagePointer(_tapAt, down);
            if (down) input.StageTouch(FirstKeyFinger + _tapControl, _tapAt);
            if (--_tapFramesLeft == 0) _tapControl = -1;
            // A finger held on the run button stays there while a key taps another control.
            if (_pinned) input.StageTouch(0, _pinnedAt);
        }
        else
        {
            input.StagePointer(mouse.At, mouse.Down);
            if (mouse.Down) input.StageTouch(0, mouse.At);
        }
    }

    /// <summary>The keys no shown control took; Delete only with Ctrl and Shift.</summary>
    private void StageKeys(DeviceState device)
    {
        for (int k = 0; k < DeviceState.KeySlots; k++)
        {
            bool held = device.Keys[k] && !_keyTaken[k];
            if (k == (int)KeyCode.Delete) held = held && device.Ctrl && device.Shift;
            _engine.Input.StageKey((KeyCode)k, held);
        }
    }

    /// <summary>
    /// The sideways tilt: the drag follows the mouse at once and, let go, ramps back like a key; with
    /// the keys or the stick the larger tilt wins.
    /// </summary>
    private void StageTilt(DeviceState device, MouseFrame mouse, float frameSeconds)
    {
        _keyTilt = NextTilt(_keyTilt, device, frameSeconds);
        _dragTilt = mouse.Dragging ? mouse.DragTilt : Ramp(_dragTilt, 0, frameSeconds);
        _tilt = MathF.Abs(_dragTilt) > MathF.Abs(_keyTilt) ? _dragTilt : _keyTilt;
        _engine.Input.Acceleration = new Vector3(_tilt, 0, 0);
    }

    private float NextTilt(float current, DeviceState device, float frameSeconds)
    {
        var t = Bindings.Tilt;
        if (device.PadConnected && MathF.Abs(device.PadStickX) > t.StickDeadZone)
        {
            float beyond = (MathF.Abs(device.PadStickX) - t.StickDeadZone) / (1 - t.StickDeadZone);
            return MathF.Sign(device.PadStickX) * MathF.Min(1, beyond) * t.FullTilt;
        }
        int direction = (AnyKey(t.RightKeys, device) ? 1 : 0) - (AnyKey(t.LeftKeys, device) ? 1 : 0);
        return Ramp(current, direction * t.FullTilt, frameSeconds);
    }

    /// <summary>
    /// One frame's step from <paramref name="current"/> towards <paramref name="target"/>: away from
    /// 0 at the keys' ramp rate, back toward 0 (a key let go, or the other key pressed) at the quicker
    /// release rate, so the horse stops turning when the player stops asking.
    /// </summary>
    private float Ramp(float current, float target, float frameSeconds)
    {
        var t = Bindings.Tilt;
        bool easing = MathF.Abs(target) < MathF.Abs(current) || target * current < 0;
        float seconds = easing ? t.ReleaseSeconds : t.RampSeconds;
        if (seconds <= 0) return target;
        float step = t.FullTilt * frameSeconds / seconds;
        // A reversal eases to 0 quickly and then builds up again at the ramp rate.
        if (target * current < 0 && MathF.Abs(current) <= step) return 0;
        if (MathF.Abs(target - current) <= step) return target;
        return current + MathF.Sign(target - current) * step;
    }

    /// <summary>The tilt of a drag <paramref name="dx"/> pixels to the right of the press point.</summary>
    private float DragTilt(float dx)
    {
        var m = Bindings.Mouse;
        float width = _engine.Screen.Width;
        if (!(width > 0) || !(m.FullTiltDrag > m.DeadZone)) return 0;
        float beyond = (MathF.Abs(dx) / width - m.DeadZone) / (m.FullTiltDrag - m.DeadZone);
        if (!(beyond > 0)) return 0;
        return MathF.Sign(dx) * MathF.Min(1, beyond) * Bindings.Tilt.FullTilt;
    }

    private int IndexOf(string control)
    {
        for (int i = 0; i < Bindings.Controls.Count; i++)
            if (string.Equals(Bindings.Controls[i].Control, control, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    private static bool AnyHeld(ControlBinding binding, DeviceState device)
    {
        if (AnyKey(binding.Keys, device)) return true;
        // Loops by index: a foreach over these read-only lists would box an enumerator every frame.
        for (int i = 0; i < binding.PadButtons.Count; i++) if (device.Pad(binding.PadButtons[i])) return true;
        return false;
    }

    private static bool AnyKey(IReadOnlyList<KeyCode> keys, DeviceState device)
    {
        for (int i = 0; i < keys.Count; i++) if (device.Key(keys[i])) return true;
        return false;
    }

    /// <summary>The screen rectangle of the first shown element carrying one of the control's names: screen pictures, then GUI entries of the last pass, then canvas elements.</summary>
    private bool FindTarget(ControlBinding binding, out Rect rect)
    {
        var screen = _engine.ScreenElements;
        var canvas = _engine.UiElements;
        for (int n = 0; n < binding.Targets.Count; n++)
        {
            string name = binding.Targets[n];
            for (int i = 0; i < screen.Count; i++)
                if (screen[i] is ScreenPicture e && e.IsShown && string.Equals(e.Object.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    rect = e.ScreenRect;
                    return true;
                }
            var gui = _engine.Gui.DrawList;
            for (int i = 0; i < gui.Count; i++)
                if (gui[i].Kind == GuiEntryKind.Button &&
                    (string.Equals(gui[i].Style.Name, name, StringComparison.OrdinalIgnoreCase) || (gui[i].Text.Length > 0 && string.Equals(gui[i].Text, name, StringComparison.OrdinalIgnoreCase))))
                {
                    rect = gui[i].Rect;
                    return true;
                }
            for (int i = 0; i < canvas.Count; i++)
                if (canvas[i] is UiButton u && u.IsShown && string.Equals(u.Object.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    rect = u.ScreenRect;
                    return true;
                }
        }
        rect = default;
        return false;
    }
}
