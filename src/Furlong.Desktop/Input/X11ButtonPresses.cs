using System.Runtime.InteropServices;

namespace Furlong.Desktop.Input;

/// <summary>
/// Counts presses of the left mouse button as the X server sees them, on a connection of its own.
/// The window's library only keeps the button's state at each poll, so a click whose press and
/// release arrive together (a touchpad's tap-to-click sends both at once) leaves no trace there;
/// the server's raw button events still have it. Raw events are the pointer's own, wherever it is,
/// so the caller counts them only while the pointer is over the game's window.
/// </summary>
internal sealed unsafe class X11ButtonPresses
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    // Kept open for the whole run; the server closes it with the process.
    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly byte* _event;

    private X11ButtonPresses(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(256); // an XEvent is 24 longs
    }

    /// <summary>The counter, or null where there is no X server or no input extension to ask (Windows, a bare Wayland).</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var mask = stackalloc byte[2];
            mask[0] = 0;
            mask[1] = 1 << (XIRawButtonPress & 7);
            var selection = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 2, Mask = mask };
            XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
            XFlush(display);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Left-button presses since the last call.</summary>
    public int Take()
    {
        int presses = 0;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            // The event as a generic cookie: type at 0, extension at 32, evtype at 36.
            if (*(int*)_event != GenericEvent || *(int*)(_event + 32) != _opcode || *(int*)(_event + 36) != XIRawButtonPress) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            var raw = *(byte**)(_event + 48);
            // XIRawEvent: detail (the button) at 56.
            if (raw is not null && *(int*)(raw + 56) == LeftButton) presses++;
            XFreeEventData(_display, _event);
        }
        return presses;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* e);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
