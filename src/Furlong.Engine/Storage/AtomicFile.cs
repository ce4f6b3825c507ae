namespace Furlong.Engine;

/// <summary>
/// Writes a whole file so that a crash leaves either the old or the new content, never a mix: the
/// bytes go to a temporary file of a name no other writer uses, are flushed to disk, and the
/// temporary file is renamed over the real one.
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="bytes"/> as the new content of <paramref name="path"/>; IO errors reach the caller.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        // A link is the player's way of keeping the file elsewhere: its final target is replaced, in
        // the target's own folder, and the link stays a link.
        try { path = DataFile.Target(path); }
        catch (IOException) { } // a loop of links: the rename below fails and says so
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // A name of its own per write, and CreateNew: two writers (or a left-over temporary file of
        // a killed run) never share or truncate each other's temporary file, and a file, folder or link
        // planted under that name is never opened or followed.
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Deletes the temporary files that writes into <paramref name="folder"/> left behind when the game
    /// was killed in the middle of one (call at start-up, before anything writes there): only regular files
    /// named "NAME.&lt;32 hex digits&gt;.tmp" where <paramref name="ours"/> accepts NAME, and none that a
    /// write still has open. A link is the player's way of keeping a file or the folder elsewhere, and
    /// a write puts its temporary file beside the file it finally replaces (a rename cannot cross disks):
    /// so for a folder that is a link the folder it leads to is cleared instead, and for a file of ours
    /// that is a link the temporary files of its target, beside the target. Nothing else is followed:
    /// a link is never deleted or entered, and nothing else is touched.
    /// </summary>
    public static void RemoveLeftovers(string folder, Func<string, bool> ours)
    {
        try
        {
            var kind = DataFile.KindOf(folder);
            if (kind == DataFileKind.Link)
            {
                folder = DataFile.Target(folder);
                kind = DataFile.KindOf(folder);
            }
            if (kind != DataFileKind.Folder) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        RemoveLeftoversIn(folder, ours);
        List<string> links;
        try { links = Directory.EnumerateFileSystemEntries(folder).Where(e => ours(Path.GetFileName(e)) && DataFile.KindOf(e) == DataFileKind.Link).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var link in links)
        {
            try
            {
                var target = DataFile.Target(link);
                var name = Path.GetFileName(target);
                if (Path.GetDirectoryName(target) is { Length: > 0 } beside && DataFile.KindOf(beside) == DataFileKind.Folder)
                    RemoveLeftoversIn(beside, n => n == name);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The temporary files of <paramref name="ours"/> in this very folder, following nothing.</summary>
    private static void RemoveLeftoversIn(string folder, Func<string, bool> ours)
    {
        List<string> files;
        try { files = Directory.EnumerateFiles(folder, "*.tmp").ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var file in files)
        {
            if (!IsTemporaryNameOf(Path.GetFileName(file), ours)) continue;
            try { DataFile.DeleteUnlessOpenForWriting(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Whether <paramref name="fileName"/> is "NAME.&lt;32 hex digits&gt;.tmp", the name <see cref="Write"/> gives a temporary file, for a NAME <paramref name="ours"/> accepts.</summary>
    private static bool IsTemporaryNameOf(string fileName, Func<string, bool> ours)
    {
        if (!fileName.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        var stem = fileName[..^4];
        int dot = stem.LastIndexOf('.');
        if (dot <= 0 || stem.Length - dot - 1 != 32 || !Guid.TryParseExact(stem[(dot + 1)..], "N", out _)) return false;
        return ours(stem[..dot]);
    }

    /// <summary>
    /// Moves a damaged file (or a folder standing in its place) aside as "NAME.damaged-STAMP", never
    /// deleting it; returns where it went. IO errors reach the caller.
    /// </summary>
    public static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }
}
