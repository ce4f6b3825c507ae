using System.Globalization;
using System.Text;
using Furlong.Engine;

namespace Furlong.Desktop.Storage;

/// <summary>
/// Marks the data folder as in use for as long as the game runs, so a second game started on the same
/// folder can tell and save nothing there (two games saving in turn would undo each other's records
/// and settings). The mark is a lock the system drops when the process ends, however it ends, so a
/// killed game never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "furlong.lock";

    private readonly FileStream? _file;
    /// <summary>The errors of a file another process holds locked: EWOULDBLOCK from flock on Linux, the sharing and lock violations on Windows.</summary>
    private const int WouldBlock = 11, SharingViolation = 32, LockViolation = 33;

    private DataFolderLock(FileStream? file, string? heldBy)
    {
        _file = file;
        HeldBy = heldBy;
    }

    /// <summary>Why this game may not write into the folder (another game holds it), or null when it holds the folder itself.</summary>
    public string? HeldBy { get; }

    /// <summary>Takes the folder's lock; when another game has it, the result says so and holds nothing.</summary>
    public static DataFolderLock Take(string folder, Action<string> log)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            // Only a regular file is opened: anything else planted there is moved aside first.
            if (DataFile.KindOf(path) is DataFileKind.Folder or DataFileKind.Other or DataFileKind.Link)
                log($"{path} is not the game's lock file; it was kept as {AtomicFile.SetAside(path)}.");
            // FileShare.None takes the system's exclusive lock on the file (flock on Linux).
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
            return new DataFolderLock(file, null);
        }
        catch (IOException e) when ((e.HResult & 0xFFFF) is WouldBlock or SharingViolation or LockViolation)
        {
            return new DataFolderLock(null, OtherGame(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot hold the lock cannot hold saves either: the saves say so when they fail.
            log($"The data folder's lock {path} cannot be taken ({e.Message}).");
            return new DataFolderLock(null, null);
        }
    }

    /// <summary>Who holds the lock, read from the file without locking it.</summary>
    private static string OtherGame(string path)
    {
        try
        {
            var text = DataFile.ReadText(path, 64)?.Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int pid)
                ? $"another Furlong (process {pid}) is using {Path.GetDirectoryName(path)}"
                : $"another Furlong is using {Path.GetDirectoryName(path)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"another Furlong is using {Path.GetDirectoryName(path)}";
        }
    }

    public void Dispose() => _file?.Dispose();
}
