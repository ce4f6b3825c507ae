using Raylib_cs;

namespace Furlong.Desktop.Rendering;

/// <summary>Saves what has been drawn so far this frame as a PNG. Call between drawing and the end of the frame.</summary>
public static unsafe class Screenshot
{
    /// <summary>Writes the PNG; returns an error message, or null when it was saved.</summary>
    public static string? Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png is null || size <= 0) return "the picture could not be encoded";
            try
            {
                var bytes = new ReadOnlySpan<byte>(png, size).ToArray();
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, bytes);
                return null;
            }
            finally { Raylib.MemFree(png); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
