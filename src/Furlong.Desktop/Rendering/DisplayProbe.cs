using System.Runtime.InteropServices;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// Checks that an X display answers before the window is opened. The window library draws through
/// X11 only, and when it cannot reach the display it carries on into the graphics setup and brings the
/// whole process down; asking first turns that into a clear message and a proper exit code. The
/// connection is held until the window is open: an X server that had no other client resets itself
/// when the last one leaves, and a window opened during that reset finds no display.
/// </summary>
public sealed partial class DisplayProbe : IDisposable
{
    private nint _connection;

    private DisplayProbe(nint connection) => _connection = connection;

    /// <summary>Closes the probe's own connection (once the window has its own).</summary>
    public void Dispose()
    {
        if (_connection != 0) XCloseDisplay(_connection);
        _connection = 0;
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    /// <summary>Why no window can be opened here, or null when the display answered; then <paramref name="probe"/> holds the connection.</summary>
    public static string? Problem(Func<string, string?> environment, out DisplayProbe? probe)
    {
        probe = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY is not set); run it in a desktop session or under xvfb-run"
                : "DISPLAY is not set; the game draws through X11, so it needs XWayland in a Wayland session";
        }
        nint handle;
        try { handle = XOpenDisplay(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library ({X11}) is missing; install libx11-6";
        }
        if (handle == 0) return $"the X display \"{display}\" does not answer (is the X server running, and may this user use it?)";
        probe = new DisplayProbe(handle);
        return null;
    }
}
