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

    private bool _padWasConnected;

    /// <summary>Raised once when a gamepad appears (they can appear late, so this is polled every frame).</summary>
    public event Action<string>? GamepadConnected;

    public void Read(DeviceState state)
    {
        state.Mouse = Raylib.GetMousePosition();
        state.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.Ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        state.Shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var (from, to) in KeyTable) state.Keys[(int)to] = Raylib.IsKeyDown(from);

        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected && !_padWasConnected) GamepadConnected?.Invoke(Raylib.GetGamepadName_(0));
        _padWasConnected = connected;
        state.PadConnected = connected;
        if (!connected)
        {
            state.PadStickX = 0;
            Array.Clear(state.PadButtons);
            return;
        }
        state.PadStickX = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        foreach (var (from, to) in PadTable) state.PadButtons[(int)to] = Raylib.IsGamepadButtonDown(0, from);
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > TriggerPressed) state.PadButtons[(int)PadButton.RightTrigger] = true;
        if (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) > TriggerPressed) state.PadButtons[(int)PadButton.LeftTrigger] = true;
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
