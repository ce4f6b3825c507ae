using Furlong.Engine;
using Raylib_cs;

namespace Furlong.Desktop.Input;

/// <summary>Reads the window's keyboard, mouse and first gamepad into a <see cref="DeviceState"/>.</summary>
public sealed class RaylibDevices
{
    private const float TriggerPressed = 0.3f;

    private static readonly (KeyboardKey From, KeyCode To)[] KeyTable = BuildKeyTable();
    private static readonly (GamepadButton From, PadButton To)[] PadTable =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    };

    private static readonly KeyCode[] ByNativeKey = BuildReverseTable();
    private bool _padWasConnected;
    private readonly X11ButtonPresses? _serverPresses = X11ButtonPresses.TryOpen();
    private bool _ctrlWasDown, _shiftWasDown;

    /// <summary>F11 went down since the last frame (fullscreen).</summary>
    public bool FullscreenPressed { get; private set; }

    /// <summary>F12 went down since the last frame (screenshot).</summary>
    public bool ScreenshotPressed { get; private set; }

    /// <summary>Raised once when a gamepad appears (they can appear late, so this is polled every frame).</summary>
    public event Action<string>? GamepadConnected;

    public void Read(DeviceState state)
    {
        state.Mouse = Raylib.GetMousePosition();
        state.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        // A press and release between two polls can leave the button up at the poll; the press edge
        // and the tap gesture are asked as well, so the input mapper can hold such a click for a frame.
        // A press and release that arrive together leave neither; the X server's own count of presses
        // still has them (a touchpad's tap-to-click), taken while the pointer is over the window.
        int serverPresses = _serverPresses?.Take() ?? 0;
        state.MouseClicked = Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsGestureDetected(Gesture.Tap)
            || (serverPresses > 0 && Raylib.IsCursorOnScreen());
        state.RightMouseDown = Raylib.IsMouseButtonDown(MouseButton.Right);
        // A modifier counts for this frame when it is down now or was down at the last poll: a quick
        // Ctrl+Shift+Delete can let go of everything between two polls, after Delete went down.
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        state.Ctrl = ctrl || _ctrlWasDown;
        state.Shift = shift || _shiftWasDown;
        _ctrlWasDown = ctrl;
        _shiftWasDown = shift;
        foreach (var (from, to) in KeyTable) state.Keys[(int)to] = Raylib.IsKeyDown(from);
        // A tap shorter than a frame (or during a slow one) is down and up again before the next poll;
        // the queue of presses still has it, so it counts as held for this one frame.
        FullscreenPressed = ScreenshotPressed = false;
        for (int native = Raylib.GetKeyPressed(); native != 0; native = Raylib.GetKeyPressed())
        {
            if (native == (int)KeyboardKey.F11) FullscreenPressed = true;
            else if (native == (int)KeyboardKey.F12) ScreenshotPressed = true;
            // Likewise a modifier that went down and up again within the frame.
            else if (native is (int)KeyboardKey.LeftControl or (int)KeyboardKey.RightControl) state.Ctrl = true;
            else if (native is (int)KeyboardKey.LeftShift or (int)KeyboardKey.RightShift) state.Shift = true;
            else if ((uint)native < (uint)ByNativeKey.Length && ByNativeKey[native] != KeyCode.None) state.Keys[(int)ByNativeKey[native]] = true;
        }

        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected && !_padWasConnected) GamepadConnected?.Invoke(Raylib.GetGamepadName_(0));
        _padWasConnected = connected;
        state.PadConnected = connected;
        if (!connected)
        {
            state.PadStickX = state.PadStickY = 0;
            Array.Clear(state.PadButtons);
            return;
        }
        state.PadStickX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        state.PadStickY = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        foreach (var (from, to) in PadTable) state.PadButtons[(int)to] = Raylib.IsGamepadButtonDown(0, from);
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > TriggerPressed) state.PadButtons[(int)PadButton.RightTrigger] = true;
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > TriggerPressed) state.PadButtons[(int)PadButton.LeftTrigger] = true;
    }

    private static KeyCode[] BuildReverseTable()
    {
        var table = new KeyCode[512];
        foreach (var (from, to) in KeyTable) table[(int)from] = to;
        return table;
    }

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.KpEnter, KeyCode.Return), (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow), (KeyboardKey.Right, KeyCode.RightArrow),
        };
        for (int i = 0; i < 26; i++) table.Add(((KeyboardKey)((int)KeyboardKey.A + i), (KeyCode)((int)KeyCode.A + i)));
        for (int i = 0; i < 10; i++) table.Add(((KeyboardKey)((int)KeyboardKey.Zero + i), (KeyCode)((int)KeyCode.Alpha0 + i)));
        // F11 and F12 belong to the window (fullscreen, screenshot); the game gets F1 to F10.
        for (int i = 0; i < 10; i++) table.Add(((KeyboardKey)((int)KeyboardKey.F1 + i), (KeyCode)((int)KeyCode.F1 + i)));
        return table.ToArray();
    }
}
