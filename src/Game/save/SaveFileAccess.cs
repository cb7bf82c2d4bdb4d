using Mono.Unix;
using Mono.Unix.Native;

namespace Game.Save;

/// <summary>What reading a save file found.</summary>
public enum SaveReadStatus
{
    /// <summary>Nothing at the path: a first start.</summary>
    Missing,

    /// <summary>A regular file, read whole.</summary>
    Read,

    /// <summary>Something is there but cannot be read: held by another program, no permission, a
    /// link to nothing, a folder, a pipe or device, or far too large to be a save.</summary>
    Unreadable,
}

public readonly record struct SaveRead(SaveReadStatus Status, byte[] Bytes, string Reason)
{
    public static SaveRead Missing => new(SaveReadStatus.Missing, Array.Empty<byte>(), "");
    public static SaveRead Unreadable(string reason) => new(SaveReadStatus.Unreadable, Array.Empty<byte>(), reason);
}

/// <summary>
/// The file-system side of the save store. Only regular files are read, never more than
/// <see cref="MaxSaveBytes"/>; a file is opened without waiting (a pipe never stalls the start)
/// and its type is checked on the opened file, so nothing can be swapped in between.
/// Renames are flushed with their folder on Linux and macOS.
/// </summary>
public static class SaveFileAccess
{
    /// <summary>Far above any real save (a few kilobytes) and far below what hurts to read.</summary>
    public const long MaxSaveBytes = 16L * 1024 * 1024;

    private static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    public static SaveRead Read(string path, long limit = MaxSaveBytes) => IsUnix ? ReadUnix(path, limit) : ReadPortable(path, limit);

    private static SaveRead ReadUnix(string path, long limit)
    {
        if (Syscall.lstat(path, out _) != 0)
        {
            var errno = Stdlib.GetLastError();
            // A file where the folder should be leaves no room for a save either.
            return errno is Errno.ENOENT or Errno.ENOTDIR ? SaveRead.Missing : SaveRead.Unreadable(UnixMarshal.GetErrorDescription(errno));
        }
        int fd = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NONBLOCK | OpenFlags.O_CLOEXEC);
        if (fd < 0)
        {
            var errno = Stdlib.GetLastError();
            return SaveRead.Unreadable(errno == Errno.ENOENT ? "it is a link to nothing" : UnixMarshal.GetErrorDescription(errno));
        }
        Stat stat;
        try
        {
            if (Syscall.fstat(fd, out stat) != 0) return SaveRead.Unreadable(UnixMarshal.GetErrorDescription(Stdlib.GetLastError()));
        }
        finally { Syscall.close(fd); }
        var type = stat.st_mode & FilePermissions.S_IFMT;
        if (type != FilePermissions.S_IFREG) return SaveRead.Unreadable($"it is {Describe(type)}, not a file");
        if (stat.st_size > limit) return SaveRead.Unreadable($"it is {stat.st_size} bytes, too large to be a save");
        try
        {
            // Opened again the .NET way, which also respects another program's exclusive hold on it,
            // and checked to be the very file looked at above.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (Syscall.fstat((int)stream.SafeFileHandle.DangerousGetHandle(), out var again) != 0 ||
                again.st_dev != stat.st_dev || again.st_ino != stat.st_ino)
                return SaveRead.Unreadable("it changed while it was read");
            return ReadBounded(stream, limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SaveRead.Unreadable(e.Message);
        }
    }

    private static SaveRead ReadPortable(string path, long limit)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (Directory.Exists(path)) return SaveRead.Unreadable("it is a folder, not a file");
                if (info.LinkTarget != null) return SaveRead.Unreadable("it is a link to nothing");
                return SaveRead.Missing;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > limit) return SaveRead.Unreadable($"it is {stream.Length} bytes, too large to be a save");
            return ReadBounded(stream, limit);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return SaveRead.Unreadable(e.Message);
        }
    }

    /// <summary>Reads to the end, giving up once past the limit (a file that grows while read).</summary>
    private static SaveRead ReadBounded(Stream stream, long limit)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > limit) return SaveRead.Unreadable("it keeps growing past the size of any save");
        }
        return new SaveRead(SaveReadStatus.Read, buffer.ToArray(), "");
    }

    private static string Describe(FilePermissions type) => type switch
    {
        FilePermissions.S_IFDIR => "a folder",
        FilePermissions.S_IFIFO => "a pipe",
        FilePermissions.S_IFCHR or FilePermissions.S_IFBLK => "a device",
        FilePermissions.S_IFSOCK => "a socket",
        _ => "something else",
    };

    /// <summary>The file a write replaces: the path itself, or where its link finally points (a
    /// save linked into a synced folder stays there).</summary>
    public static string WriteTarget(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return path;
        return info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    /// <summary>Whether a write may replace what is at the path: nothing, or a regular file (never a
    /// device, pipe or folder that a link led to).</summary>
    public static bool IsReplaceable(string path)
    {
        if (!IsUnix) return !Directory.Exists(path);
        if (Syscall.lstat(path, out var st) != 0) return Stdlib.GetLastError() == Errno.ENOENT;
        return (st.st_mode & FilePermissions.S_IFMT) == FilePermissions.S_IFREG;
    }

    /// <summary>Whether anything at all sits at the path: a file, a folder or a link, even one to nothing.</summary>
    public static bool IsTaken(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>Makes a finished rename survive a power cut: the folder's entry is flushed too.
    /// Windows journals renames itself.</summary>
    public static void FlushFolder(string folder)
    {
        if (!IsUnix) return;
        int fd = Syscall.open(folder, OpenFlags.O_RDONLY | OpenFlags.O_CLOEXEC);
        if (fd < 0) return;
        try { Syscall.fsync(fd); }
        finally { Syscall.close(fd); }
    }
}
