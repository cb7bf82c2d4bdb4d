using System.IO.Compression;

namespace Engine.Assets;

/// <summary>
/// A pack file held open for the life of the game, so its pictures and clips can be read when first
/// needed rather than all at start. An archive reads through one file position, so entries are read
/// one at a time (any thread may ask).
/// </summary>
internal sealed class PackFile : IDisposable
{
    private readonly FileStream _file;
    private readonly ZipArchive _zip;
    private readonly object _lock = new();

    private PackFile(FileStream file, ZipArchive zip)
    {
        _file = file;
        _zip = zip;
    }

    public string Path => _file.Name;

    /// <exception cref="InvalidDataException">The file is not a readable archive.</exception>
    public static PackFile Open(string path)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 4096, FileOptions.RandomAccess);
        try
        {
            return new PackFile(file, new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: true));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public ZipArchiveEntry? Entry(string name)
    {
        lock (_lock) return _zip.GetEntry(name);
    }

    /// <summary>The whole entry.</summary>
    public byte[] Read(ZipArchiveEntry entry)
    {
        lock (_lock)
        {
            var bytes = new byte[checked((int)entry.Length)];
            using var s = entry.Open();
            s.ReadExactly(bytes);
            return bytes;
        }
    }

    /// <summary>The whole entry into the start of <paramref name="into"/>, which is exactly its length.</summary>
    public void ReadInto(ZipArchiveEntry entry, Span<byte> into)
    {
        lock (_lock)
        {
            if (into.Length != entry.Length) throw new ArgumentException("the buffer does not fit the entry", nameof(into));
            using var s = entry.Open();
            s.ReadExactly(into);
        }
    }

    /// <summary>At most the first <paramref name="count"/> bytes of the entry.</summary>
    public byte[] ReadStart(ZipArchiveEntry entry, int count)
    {
        lock (_lock)
        {
            var bytes = new byte[(int)Math.Min(count, entry.Length)];
            using var s = entry.Open();
            s.ReadExactly(bytes);
            return bytes;
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _zip.Dispose();
            _file.Dispose();
        }
    }
}
