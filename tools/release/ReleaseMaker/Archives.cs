/*
 * Packs the contents of a staged folder at the root of a tar.gz or zip, replacing an archive
 * already at that path. The tar goes through the library in one call, while the zip is built entry
 * by entry so that Unix attributes can be set.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace ReleaseMaker;

/// <summary>Packs a staged folder, keeping the executables' file modes (tar on Linux; zip, with the
/// Unix modes in each entry, for Windows and macOS).</summary>
public static class Archives
{
    public static void TarGz(string stage, string archive)
    {
        using var file = File.Create(archive);
        using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
        TarFile.CreateFromDirectory(stage, gz, includeBaseDirectory: false);
    }

    public static void Zip(string stage, string archive)
    {
        // Create mode refuses a file that already exists.
        if (File.Exists(archive)) File.Delete(archive);
        using var zip = ZipFile.Open(archive, ZipArchiveMode.Create);
        foreach (var path in Directory.EnumerateFileSystemEntries(stage, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var name = Path.GetRelativePath(stage, path).Replace('\\', '/');
            bool isDir = Directory.Exists(path);
            // The trailing slash marks a folder entry, which also preserves empty folders.
            var entry = isDir ? zip.CreateEntry(name + "/") : zip.CreateEntry(name, CompressionLevel.SmallestSize);
            // Windows has no Unix modes to read, so folders get 755 and files 644 there.
            var mode = OperatingSystem.IsWindows() ? (isDir ? Files.Executable : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead)
                : File.GetUnixFileMode(path);
            int type = isDir ? 0x4000 : 0x8000;
            // Zip keeps the Unix type and mode in the upper 16 bits: a regular file with mode 755
            // becomes 0x81ED0000.
            entry.ExternalAttributes = (type | (int)mode) << 16;
            entry.LastWriteTime = File.GetLastWriteTime(path);
            if (isDir) continue;
            using var input = File.OpenRead(path);
            using var output = entry.Open();
            input.CopyTo(output);
        }
    }
}
