using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Furlong.Engine;

/// <summary>What stands at a path, seen without following a link.</summary>
public enum DataFileKind { Missing, File, Folder, Link, Other }

/// <summary>
/// A file the game will not read: not a regular file (a folder, a named pipe, a socket, a device) or
/// larger than any the game writes. The caller keeps it aside so it is not tried again.
/// </summary>
public sealed class UnreadableFileException(string reason, DataFileKind kind, long? length = null) : IOException(reason)
{
    /// <summary>What stands there: <see cref="DataFileKind.File"/> for a file that is too large.</summary>
    public DataFileKind Kind { get; } = kind;

    /// <summary>The file's length in bytes when it was refused for its size.</summary>
    public long? Length { get; } = length;
}

/// <summary>
/// Reads the files a player can edit with care. A link is honoured (the player's way of keeping a
/// file elsewhere): its final target is read, and that target must be a regular file. Nothing is
/// opened before its kind is known, and it is opened so that a pipe planted in the meantime cannot
/// block the game; no more than the limit is ever read.
/// </summary>
public static class DataFile
{
    /// <summary>What stands at <paramref name="path"/> itself; a link is not followed.</summary>
    public static DataFileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux() && Native.Stat(path, follow: false) is { } st) return st.Kind;
        var info = new FileInfo(path);
        if (!info.Exists && !Directory.Exists(path) && info.LinkTarget is null) return DataFileKind.Missing;
        if (info.LinkTarget is not null) return DataFileKind.Link;
        return Directory.Exists(path) ? DataFileKind.Folder : DataFileKind.File;
    }

    /// <summary>The path a link finally leads to (the path itself when it is none). A loop of links throws IOException.</summary>
    public static string Target(string path)
    {
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget is null) return full;
        var final = info.ResolveLinkTarget(returnFinalTarget: true);
        return final is null ? full : Path.GetFullPath(final.FullName);
    }

    /// <summary>Says in words what stands at a path, for messages.</summary>
    public static string Describe(DataFileKind kind) => kind switch
    {
        DataFileKind.Folder => "a folder, not a file",
        DataFileKind.Other => "a named pipe, socket or device, not a file",
        DataFileKind.Link => "a link",
        _ => "a file",
    };

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/> (through a link), or null when nothing is there.
    /// Throws <see cref="UnreadableFileException"/> for anything but a regular file or one above
    /// <paramref name="limit"/> bytes; other IO errors reach the caller.
    /// </summary>
    public static byte[]? Read(string path, long limit)
    {
        var kind = KindOf(path);
        if (kind == DataFileKind.Missing) return null;
        if (kind == DataFileKind.Link)
        {
            path = Target(path);
            kind = KindOf(path);
            if (kind == DataFileKind.Missing) return null;
        }
        if (kind != DataFileKind.File) throw new UnreadableFileException($"it is {Describe(kind)}", kind);
        using var handle = OpenForReading(path);
        long length = RandomAccess.GetLength(handle);
        if (length > limit) throw new UnreadableFileException($"it is {length} bytes, more than the {limit} any such file of the game can hold", DataFileKind.File, length);
        // Read one byte past the limit at most: a file that grows while it is read is still refused.
        var buffer = new byte[Math.Min(limit + 1, Math.Max(length, 0) + 1)];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n == 0) break;
            total += n;
        }
        if (total > limit) throw new UnreadableFileException($"it is more than the {limit} bytes any such file of the game can hold", DataFileKind.File, total);
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>Text of a file read as <see cref="Read"/> does, or null when there is none.</summary>
    public static string? ReadText(string path, long limit)
    {
        if (Read(path, limit) is not { } bytes) return null;
        using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Deletes the regular file at <paramref name="path"/> (never a link, a folder or anything else)
    /// unless a writer still has it open: the game's writes hold their temporary file with the
    /// system's exclusive lock (and on Windows an open file cannot be deleted at all), so a save under
    /// way in another game sharing the folder keeps its file. False when nothing was deleted; IO errors
    /// reach the caller.
    /// </summary>
    public static bool DeleteUnlessOpenForWriting(string path)
    {
        if (KindOf(path) != DataFileKind.File) return false;
        if (!OperatingSystem.IsLinux() || !Native.Available)
        {
            File.Delete(path);
            return true;
        }
        using var handle = Native.OpenNoBlockNoFollow(path);
        if (Native.StatOpen(handle).Kind != DataFileKind.File || !Native.TryLockExclusive(handle)) return false;
        // Deleted while locked: no writer can have opened it since (a write makes a fresh name of its own).
        File.Delete(path);
        return true;
    }

    private static SafeFileHandle OpenForReading(string path)
    {
        if (OperatingSystem.IsLinux() && Native.Available)
        {
            var handle = Native.OpenNoBlockNoFollow(path);
            // Checked again on the open file: what was renamed in between cannot slip through.
            var st = Native.StatOpen(handle);
            if (st.Kind != DataFileKind.File)
            {
                handle.Dispose();
                throw new UnreadableFileException($"it is {Describe(st.Kind)}", st.Kind);
            }
            return handle;
        }
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }

    /// <summary>The system calls behind the checks on Linux: statx (a layout that is the same on every processor) and open.</summary>
    private static class Native
    {
        private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100, AtEmptyPath = 0x1000;
        private const uint StatxType = 0x1, StatxSize = 0x200;
        private const int ModeOffset = 28;
        private const int ONonBlock = 0x800, OCloExec = 0x80000;

        public static readonly bool Available = Probe();

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        private static extern int StatX(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
        private static extern int Flock(int fd, int operation);

        private const int LockExclusive = 2, LockNoWait = 4, WouldBlock = 11;

        /// <summary>Takes the exclusive lock .NET's FileShare.None takes; false when another open file holds it.</summary>
        public static bool TryLockExclusive(SafeFileHandle handle)
        {
            if (Flock((int)handle.DangerousGetHandle(), LockExclusive | LockNoWait) == 0) return true;
            int errno = Marshal.GetLastPInvokeError();
            if (errno == WouldBlock) return false;
            throw new IOException($"a file cannot be locked (error {errno})", errno);
        }

        public readonly record struct Status(DataFileKind Kind);

        private static bool Probe()
        {
            try { StatX(AtFdCwd, "/", 0, StatxType, new byte[256]); return true; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }

        public static Status? Stat(string path, bool follow)
        {
            if (!Available) return null;
            var buffer = new byte[256];
            if (StatX(AtFdCwd, path, follow ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, buffer) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                // ENOENT, ENOTDIR: nothing there.
                if (errno is 2 or 20) return new Status(DataFileKind.Missing);
                throw new IOException($"{path} cannot be examined (error {errno})", errno);
            }
            return new Status(KindOfMode(BitConverter.ToUInt16(buffer, ModeOffset)));
        }

        public static Status StatOpen(SafeFileHandle handle)
        {
            var buffer = new byte[256];
            if (StatX((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType, buffer) != 0)
                throw new IOException($"an open file cannot be examined (error {Marshal.GetLastPInvokeError()})");
            return new Status(KindOfMode(BitConverter.ToUInt16(buffer, ModeOffset)));
        }

        public static SafeFileHandle OpenNoBlockNoFollow(string path)
        {
            int noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
            int fd = Open(path, ONonBlock | OCloExec | noFollow);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno == 13) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
                // ELOOP: a link was put in its place since it was looked at.
                if (errno == 40) throw new UnreadableFileException("it became a link while it was opened", DataFileKind.Link);
                throw new IOException($"{path} cannot be opened (error {errno})", errno);
            }
            return new SafeFileHandle(fd, ownsHandle: true);
        }

        private static DataFileKind KindOfMode(ushort mode) => (mode & 0xF000) switch
        {
            0x8000 => DataFileKind.File,
            0x4000 => DataFileKind.Folder,
            0xA000 => DataFileKind.Link,
            _ => DataFileKind.Other,
        };
    }
}
