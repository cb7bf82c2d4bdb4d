using System.IO.Compression;
using System.Text.Json;
using Engine.Assets;

namespace PackBuilder.Textures;

/// <summary>
/// The PNGs of the textures pack the last build wrote. Rasterizing is by far the slowest step,
/// so a sprite whose SVG did not change is copied from there instead of drawn again.
/// </summary>
public static class PreviousSprites
{
    /// <summary>PNG bytes by sprite name for the <paramref name="wanted"/> names found in the pack; empty when it cannot be read.</summary>
    public static Dictionary<string, byte[]> Read(string? packPath, IReadOnlySet<string> wanted)
    {
        var found = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (packPath == null || wanted.Count == 0 || !File.Exists(packPath)) return found;
        try
        {
            using var zip = ZipFile.OpenRead(packPath);
            var indexEntry = zip.GetEntry(PackFormat.IndexEntry);
            if (indexEntry == null) return found;
            PackIndex? index;
            using (var s = indexEntry.Open())
                index = JsonSerializer.Deserialize<PackIndex>(s, PackFormat.Json);
            foreach (var e in index?.Entries ?? new List<PackEntry>())
            {
                if (e.Kind != AssetKind.Sprite || !wanted.Contains(e.Name)) continue;
                var z = zip.GetEntry(e.Entry);
                if (z == null) continue;
                using var s = z.Open();
                using var m = new MemoryStream((int)z.Length);
                s.CopyTo(m);
                found[e.Name] = m.ToArray();
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException)
        {
            // A damaged old pack just means every sprite is drawn again.
            found.Clear();
        }
        return found;
    }
}
