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
/// </summary>
public sealed class InputMapper
{
    private const int FirstKeyFinger = 10;

    private readonly Furlong.Engine.Engine _engine;
    private readonly bool[] _controlWasHeld;
    private readonly bool[] _tapRequested;
    private readonly bool[] _keyTaken = new bool[DeviceState.KeySlots];
    private int _tapControl = -1;
    private int _tapFramesLeft;
    private Vector2 _tapAt;
    private float _tilt;

    public InputMapper(Furlong.Engine.Engine engine, ControlBindings bindings)
    {
        _engine = engine;
        Bindings = bindings;
        _controlWasHeld = new bool[bindings.Controls.Count];
        _tapRequested = new bool[bindings.Controls.Count];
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

    /// <summary>Whether the control's target is on screen now.</summary>
    public bool IsShown(string control)
    {
        var binding = Bindings.Find(control);
        return binding is not null && FindTarget(binding, out _);
    }

    /// <summary>Stages this frame's input into the engine. <paramref name="frameSeconds"/> paces the tilt ramp.</summary>
    public void Stage(DeviceState device, float frameSeconds)
    {
        var input = _engine.Input;
        if (Blocked)
        {
            input.StagePointer(device.Mouse, false);
            for (int k = 0; k < DeviceState.KeySlots; k++) input.StageKey((KeyCode)k, false);
            input.Acceleration = Vector3.Zero;
            _tilt = 0;
            Array.Clear(_controlWasHeld);
            _tapControl = -1;
            return;
        }

        var controls = Bindings.Controls;
        Array.Clear(_keyTaken);
        for (int i = 0; i < controls.Count; i++)
        {
            var binding = controls[i];
            bool held = AnyHeld(binding, device);
            bool pressed = held && !_controlWasHeld[i];
            _controlWasHeld[i] = held;
            if (!FindTarget(binding, out var centre))
            {
                _tapRequested[i] = false;
                continue;
            }
            for (int k = 0; k < binding.Keys.Count; k++) _keyTaken[(int)binding.Keys[k]] = true;
            if (binding.Action == ControlAction.Hold)
            {
                if (held) input.StageTouch(FirstKeyFinger + i, centre);
            }
            else if ((pressed || _tapRequested[i]) && _tapControl < 0)
            {
                _tapControl = i;
                _tapAt = centre;
                _tapFramesLeft = 2;
            }
            _tapRequested[i] = false;
        }

        // The mouse, unless a tap is pressing the pointer on its control this frame and the next.
        if (_tapControl >= 0)
        {
            bool down = _tapFramesLeft == 2;
            input.StagePointer(_tapAt, down);
            if (down) input.StageTouch(FirstKeyFinger + _tapControl, _tapAt);
            if (--_tapFramesLeft == 0) _tapControl = -1;
        }
        else
        {
            input.StagePointer(device.Mouse, device.MouseDown);
            if (device.MouseDown) input.StageTouch(0, device.Mouse);
        }

        for (int k = 0; k < DeviceState.KeySlots; k++)
        {
            bool held = device.Keys[k] && !_keyTaken[k];
            if (k == (int)KeyCode.Delete) held = held && device.Ctrl && device.Shift;
            input.StageKey((KeyCode)k, held);
        }

        _tilt = NextTilt(_tilt, device, frameSeconds);
        input.Acceleration = new Vector3(_tilt, 0, 0);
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
        float target = direction * t.FullTilt;
        if (t.RampSeconds <= 0) return target;
        float step = t.FullTilt * frameSeconds / t.RampSeconds;
        if (MathF.Abs(target - current) <= step) return target;
        return current + MathF.Sign(target - current) * step;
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

    /// <summary>The centre of the first shown element carrying one of the control's names: screen pictures, then GUI entries of the last pass, then canvas elements.</summary>
    private bool FindTarget(ControlBinding binding, out Vector2 centre)
    {
        var screen = _engine.ScreenElements;
        var canvas = _engine.UiElements;
        for (int n = 0; n < binding.Targets.Count; n++)
        {
            string name = binding.Targets[n];
            for (int i = 0; i < screen.Count; i++)
                if (screen[i] is ScreenPicture e && e.IsShown && string.Equals(e.Object.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    centre = e.ScreenRect.Centre;
                    return true;
                }
            var gui = _engine.Gui.DrawList;
            for (int i = 0; i < gui.Count; i++)
                if (gui[i].Kind == GuiEntryKind.Button &&
                    (string.Equals(gui[i].Style.Name, name, StringComparison.OrdinalIgnoreCase) || (gui[i].Text.Length > 0 && string.Equals(gui[i].Text, name, StringComparison.OrdinalIgnoreCase))))
                {
                    centre = gui[i].Rect.Centre;
                    return true;
                }
            for (int i = 0; i < canvas.Count; i++)
                if (canvas[i] is UiButton u && u.IsShown && string.Equals(u.Object.Name, name, StringComparison.OrdinalIgnoreCase))
                {
                    centre = u.ScreenRect.Centre;
                    return true;
                }
        }
        centre = default;
        return false;
    }
}
