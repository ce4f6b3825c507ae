using Furlong.Engine;

namespace Furlong.Game.Records;

/// <summary>Where saved replays live: "replays/" in the data folder. Names are bare file names.</summary>
public interface IReplayFolder
{
    /// <summary>The replay files there, by name, in name order.</summary>
    IReadOnlyList<string> List();

    /// <summary>The file's size in bytes, or null when there is none.</summary>
    long? SizeOf(string name);

    /// <summary>The file's bytes, or null when there is none. IO errors reach the caller.</summary>
    byte[]? Read(string name);

    /// <summary>Writes the file whole (a crash leaves the old or the new one). IO errors reach the caller.</summary>
    void Write(string name, byte[] bytes);

    void Delete(string name);

    /// <summary>Moves a refused file aside, never deleting it; returns where it went.</summary>
    string SetAside(string name);

    /// <summary>How messages name the file.</summary>
    string Describe(string name);
}

/// <summary>Saved replays in a folder of this machine.</summary>
public sealed class FileReplayFolder : IReplayFolder
{
    public const string FolderName = "replays";

    /// <param name="heldBack">Why nothing may be written in this run (another game uses the data folder), or null.</param>
    public FileReplayFolder(string dataFolder, string? heldBack = null)
    {
        Root = Path.Combine(dataFolder, FolderName);
        HeldBack = heldBack;
        // The other game's saves may be under way; else what a save cut short left behind goes.
        if (heldBack is null && Directory.Exists(Root)) AtomicFile.RemoveLeftovers(Root, name => name.EndsWith(ReplayFile.Extension, StringComparison.Ordinal));
    }

    public string Root { get; }

    public string? HeldBack { get; }

    public IReadOnlyList<string> List()
    {
        if (!Directory.Exists(Root)) return Array.Empty<string>();
        var names = new List<string>();
        foreach (var path in Directory.EnumerateFiles(Root, "*" + ReplayFile.Extension))
            names.Add(Path.GetFileName(path));
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public long? SizeOf(string name)
    {
        var info = new FileInfo(PathOf(name));
        return info.Exists ? info.Length : null;
    }

    // Regular files only, never past the largest replay: a pipe or a device where a replay belongs is refused.
    public byte[]? Read(string name) => DataFile.Read(PathOf(name), ReplayFile.MostBytes);

    public void Write(string name, byte[] bytes)
    {
        if (HeldBack is { } why) throw new FolderInUseException(why);
        Directory.CreateDirectory(Root);
        AtomicFile.Write(PathOf(name), bytes);
    }

    public void Delete(string name)
    {
        if (HeldBack is { } why) throw new FolderInUseException(why);
        File.Delete(PathOf(name));
    }

    public string SetAside(string name)
    {
        if (HeldBack is { } why) throw new FolderInUseException(why);
        return AtomicFile.SetAside(PathOf(name));
    }

    public string Describe(string name) => PathOf(name);

    // Only bare names of this folder: a name never reaches out of it.
    private string PathOf(string name)
    {
        if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..") throw new ArgumentException($"\"{name}\" is no replay file name");
        return Path.Combine(Root, name);
    }
}

/// <summary>Saved replays kept for one run only (headless runs and tests).</summary>
public sealed class MemoryReplayFolder : IReplayFolder
{
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public IReadOnlyList<string> List() => _files.Keys.Where(k => k.EndsWith(ReplayFile.Extension, StringComparison.Ordinal)).ToList();
    public long? SizeOf(string name) => _files.TryGetValue(name, out var b) ? b.Length : null;
    public byte[]? Read(string name) => _files.TryGetValue(name, out var b) ? (byte[])b.Clone() : null;
    public void Write(string name, byte[] bytes) => _files[name] = (byte[])bytes.Clone();
    public void Delete(string name) => _files.Remove(name);

    public string SetAside(string name)
    {
        var target = name + ".damaged";
        for (int n = 2; _files.ContainsKey(target); n++) target = $"{name}.damaged-{n}";
        _files[target] = _files[name];
        _files.Remove(name);
        return target;
    }

    public string Describe(string name) => name;
}
