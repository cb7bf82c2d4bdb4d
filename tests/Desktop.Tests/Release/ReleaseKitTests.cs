/*
 * Checks the icon files made from one SVG and the licence table that goes with the packages. The
 * icon tests pack their images with IconSet, then read the bytes back by hand at the offsets each
 * format lays down, so a mistake in the writer cannot be hidden by a reader that shares it. ICO
 * and BMP store numbers little-endian, ICNS and PNG big-endian, and the reads switch accordingly.
 * The licence test compares the built program's dependency list with the table and texts in the
 * repository.
 */
using System.Buffers.Binary;
using Desktop.Tests.Windows;
using IconMaker;
using ReleaseMaker;

namespace Desktop.Tests.Release;

/// <summary>What the release is made of: icons every desktop can read, and a licence for every
/// library the game ships with.</summary>
public class ReleaseKitTests
{
    /// <summary>
    /// Reads the SVG and builds a new renderer on each call; the caller owns it and disposes it.
    /// </summary>
    private static IconRenderer Icon() => new(File.ReadAllText(Path.Combine(RepoContent.Root(), "content", "icon", "braintwist.svg")));

    [Fact]
    public void The_icon_draws_its_tile_edge_to_edge_with_clear_corners()
    {
        using var icon = Icon();
        foreach (var size in new[] { 16, 128 })
        {
            var rgba = icon.Rgba(size);
            // Four bytes a pixel, row by row, with alpha last: at size 16 the point (8, 1) is byte
            // (16 + 8) × 4 + 3 = 99.
            byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
            Assert.Equal(0, Alpha(0, 0));                    // the rounded corner is see-through
            Assert.Equal(255, Alpha(size / 2, size / 10));   // the tile reaches near the edge
            Assert.Equal(255, Alpha(size / 2, size / 2));
        }
    }

    [Fact]
    public void The_ico_lists_each_size_and_points_at_its_png()
    {
        using var icon = Icon();
        var ico = IconSet.Ico(IconSet.WindowsSizes.Select(s => (s, icon.Png(s))));
        // Two reserved bytes, then type 1, which marks an icon; the image count follows at byte 4.
        Assert.Equal(new byte[] { 0, 0, 1, 0 }, ico[..4]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconSet.WindowsSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // Directory entries of 16 bytes follow the 6-byte header, so entry 0 starts at 6 and
            // entry 1 at 22. Within an entry the image's length is at 8 and its file offset at 12.
            var entry = ico.AsSpan(6 + 16 * i);
            // The width is a single byte, which cannot hold 256, so the format writes that size as
            // 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(IconSet.WindowsSizes[i], size);
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, ico.AsSpan(offset, 4).ToArray());
            Assert.True(offset + length <= ico.Length);
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(ico.AsSpan(offset + 16))); // the PNG's own width
        }
    }

    [Fact]
    public void The_icns_chains_its_images_to_its_stated_length()
    {
        using var icon = Icon();
        var icns = IconSet.Icns(IconSet.MacTypes.Select(t => (t.Type, icon.Png(t.Size))));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        // A chunk is a four-letter type, a length and the image, and the length counts its own 8
        // header bytes. A first chunk of length 108 at byte 8 therefore puts the next at 116.
        for (int at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            Assert.Equal(0x89, icns[at + 8]);
            // A PNG's width sits 16 bytes in, after the 8-byte signature and the length and name
            // of its first chunk.
            int width = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 8 + 16));
            Assert.Equal(IconSet.MacTypes.Single(t => t.Type == type).Size, width);
            seen.Add(type);
            at += length;
        }
        // Comparing whole sequences catches a missing, repeated or reordered image.
        Assert.Equal(IconSet.MacTypes.Select(t => t.Type), seen);
    }

    [Fact]
    public void The_window_icon_is_a_bottom_up_bmp_with_alpha()
    {
        var rgba = new byte[4 * 4 * 4];
        rgba[0] = 10; rgba[1] = 20; rgba[2] = 30; rgba[3] = 40; // top-left pixel
        var bmp = IconSet.Bmp(rgba, 4);
        Assert.Equal("BM"u8.ToArray(), bmp[..2]);
        Assert.Equal(bmp.Length, BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(2)));
        // Bytes 10 to 13 hold where the pixels start. The checks after it add 14, the size of the
        // file header, to reach fields of the header that follows: bit depth at 14 and alpha mask
        // at 52.
        int pixels = BinaryPrimitives.ReadInt32LittleEndian(bmp.AsSpan(10));
        Assert.Equal(32, BinaryPrimitives.ReadInt16LittleEndian(bmp.AsSpan(14 + 14)));
        Assert.Equal(0xFF000000u, BinaryPrimitives.ReadUInt32LittleEndian(bmp.AsSpan(14 + 52)));
        // Rows run bottom up, so the top-left pixel is the first of the last row, stored BGRA.
        Assert.Equal(new byte[] { 30, 20, 10, 40 }, bmp.AsSpan(pixels + 3 * 16, 4).ToArray());
    }

    [Fact]
    public void Every_library_the_game_ships_with_has_a_licence_row_and_text()
    {
        // The program beside the tests was built with the same packages a release publishes.
        var (packages, runtime) = Licences.Shipped(Path.Combine(AppContext.BaseDirectory, "BrainTwist.deps.json"));
        var table = Licences.ReadTable(Path.Combine(RepoContent.Root(), "tools", "release", "licences", "packages.tsv"));
        // An empty list would let the loop below pass without checking anything; the known package
        // also shows that the right file was read.
        Assert.NotEmpty(packages);
        Assert.Contains(packages, p => p.Name == "MonoGame.Framework.DesktopGL");
        foreach (var (name, _) in packages)
        {
            Assert.True(table.TryGetValue(name, out var row), $"{name} has no row in packages.tsv");
            // The text cell may name several files separated by semicolons. A part with a colon is
            // not looked up as a file, so "a.txt;x:y" checks only a.txt.
            foreach (var part in row.Text.Split(';'))
                if (!part.Contains(':'))
                    Assert.True(File.Exists(Path.Combine(RepoContent.Root(), "tools", "release", "licences", part)), $"{name}: {part} is missing");
        }
    }
}
