using System.Globalization;
using System.Text;

namespace Furlong.Desktop.Storage;

/// <summary>
/// The short file the game leaves in the data folder when it stops after an error: which build,
/// which scene, the error with its stack, and the log lines before it, so a player can send it in.
/// </summary>
public static class CrashReport
{
    public const int LogLinesKept = 40;
    public const string FilePrefix = "crash-";

    /// <summary>The report's text.</summary>
    public static string Compose(string version, string scene, Exception error, IReadOnlyList<string> log, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.AppendLine("Furlong crash report");
        text.AppendLine($"Version: {version}");
        text.AppendLine($"Time: {utcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
        text.AppendLine($"System: {System.Runtime.InteropServices.RuntimeInformation.OSDescription}");
        text.AppendLine($"Scene: {(scene.Length == 0 ? "(none yet)" : scene)}");
        text.AppendLine();
        text.AppendLine("Error:");
        text.AppendLine(error.ToString());
        text.AppendLine();
        int first = Math.Max(0, log.Count - LogLinesKept);
        text.AppendLine(first == 0 ? "Log:" : $"Last {log.Count - first} of {log.Count} log lines:");
        for (int i = first; i < log.Count; i++) text.AppendLine(log[i]);
        return text.ToString();
    }

    /// <summary>Writes the report into <paramref name="folder"/> under a new name; returns its path. Throws IOException and the like when it cannot.</summary>
    public static string Write(string folder, string report, DateTime utcNow)
    {
        Directory.CreateDirectory(folder);
        var stamp = utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; ; n++)
        {
            var path = Path.Combine(folder, n == 1 ? $"{FilePrefix}{stamp}.txt" : $"{FilePrefix}{stamp}-{n}.txt");
            try
            {
                // CreateNew: an earlier report of the same second is never overwritten.
                using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                using var writer = new StreamWriter(file, new UTF8Encoding(false));
                writer.Write(report);
                return path;
            }
            catch (IOException) when (File.Exists(path) && n < 100) { }
        }
    }
}
