using System.Numerics;
using Furlong.Engine;

namespace Furlong.Desktop.Input;

/// <summary>
/// One frame's raw desktop input, as read from the window: mouse, keys (in the engine's codes),
/// modifier keys and the first gamepad. Reused every frame; nothing here knows the game.
/// </summary>
public sealed class DeviceState
{
    public const int KeySlots = 512;
    private static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;

    public Vector2 Mouse;
    public bool MouseDown;
    /// <summary>The left button went down at least once since the last frame, even if it is up again now.</summary>
    public bool MouseClicked;
    public bool RightMouseDown;
    public bool Ctrl;
    public bool Shift;
    public readonly bool[] Keys = new bool[KeySlots];
    public bool PadConnected;
    public float PadStickX;
    /// <summary>The left stick's up and down, negative up.</summary>
    public float PadStickY;
    public readonly bool[] PadButtons = new bool[PadButtonCount];

    public bool Key(KeyCode key) => (uint)key < KeySlots && Keys[(int)key];
    public bool Pad(PadButton button) => PadConnected && PadButtons[(int)button];
    /// <summary>Some key is down this frame.</summary>
    public bool AnyKey => Array.IndexOf(Keys, true) >= 0;
    /// <summary>Some pad button is down this frame.</summary>
    public bool AnyPadButton => Array.IndexOf(PadButtons, true) >= 0;

    public void Clear()
    {
        MouseDown = MouseClicked = RightMouseDown = Ctrl = Shift = PadConnected = false;
        PadStickX = PadStickY = 0;
        Array.Clear(Keys);
        Array.Clear(PadButtons);
    }
}
