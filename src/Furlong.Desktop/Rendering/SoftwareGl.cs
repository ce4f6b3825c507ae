namespace Furlong.Desktop.Rendering;

/// <summary>
/// Whether the window will be drawn by a software rasteriser (a machine without a graphics device,
/// or one told to draw in software). There 4x multisampling multiplies the cost of every pixel and
/// more than doubles the frame time, so the window is opened without it.
/// </summary>
public static class SoftwareGl
{
    public static bool Likely(Func<string, string?> environment, Func<bool> hasRenderDevice)
    {
        var forced = environment("LIBGL_ALWAYS_SOFTWARE");
        if (forced is "1" or "true" or "yes") return true;
        if (environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return true;
        return OperatingSystem.IsLinux() && !hasRenderDevice();
    }

    public static bool Likely() => Likely(Environment.GetEnvironmentVariable, HasRenderDevice);

    // A graphics device shows up as a render node; without one the system's GL draws in software.
    private static bool HasRenderDevice()
    {
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }
}
