using System.Diagnostics;
using System.Globalization;

namespace Furlong.Desktop.Storage;

/// <summary>
/// The private folder the native window library saves its own captures into while the game runs.
/// Its name carries the game's process id, so a later start can tell the folders of runs that were
/// killed (and never removed their own) from those of games still running, and remove them.
/// </summary>
public static class NativeScratch
{
    public const string Prefix = "furlong-native-";

    /// <summary>Makes this run's folder in <paramref name="tempRoot"/>, after clearing those whose game has gone.</summary>
    public static string Create(string tempRoot, Action<string> log)
    {
        int removed = RemoveStale(tempRoot);
        if (removed > 0) log($"Removed {removed} scratch folder(s) left by games that were stopped without closing");
        var name = string.Create(CultureInfo.InvariantCulture, $"{Prefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        var path = Path.Combine(tempRoot, name);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Removes the folders of game processes that no longer run; returns how many went.</summary>
    public static int RemoveStale(string tempRoot)
    {
        int removed = 0;
        IEnumerable<string> candidates;
        try { candidates = Directory.EnumerateDirectories(tempRoot, Prefix + "*").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        foreach (var dir in candidates)
        {
            try
            {
                var info = new DirectoryInfo(dir);
                if (info.LinkTarget is not null) continue; // never followed: only real folders are ours
                if (OwnerOf(info.Name) is { } owner && IsRunning(owner)) continue;
                info.Delete(recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // another user's, or in use
        }
        return removed;
    }

    /// <summary>The process id in a folder's name, or null for a folder of the older, unnumbered kind.</summary>
    private static int? OwnerOf(string name)
    {
        var rest = name[Prefix.Length..];
        int dash = rest.IndexOf('-');
        return dash > 0 && int.TryParse(rest[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int pid) ? pid : null;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
