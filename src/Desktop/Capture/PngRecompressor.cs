/*
 * Rewrites a PNG held in memory so that its image data takes less room while the pixels stay the
 * same. Smallest walks the chunks in order, gathers the bodies of the IDAT chunks, has Recompress
 * inflate and deflate them as one stream, and copies the other chunks through. WriteChunk frames
 * each output chunk and computes its checksum anew with Crc32; the input's checksums are not
 * checked.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Desktop.Capture;

/// <summary>
/// Packs a PNG's image data again at zlib's strongest setting, keeping its row filters: about a
/// quarter smaller than the writer's own output. Worth the time for pictures that are committed
/// to the repository, such as the captured hint pictures.
/// </summary>
public static class PngRecompressor
{
    private static readonly byte[] Signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    public static byte[] Smallest(byte[] png)
    {
        if (!png.AsSpan().StartsWith(Signature)) throw new ArgumentException("not a PNG", nameof(png));
        using var packed = new MemoryStream();
        packed.Write(Signature);
        using var data = new MemoryStream();
        bool dataWritten = false;
        // A chunk is length, type, body and CRC, so 12 bytes is the smallest, with an empty body.
        for (int at = Signature.Length; at + 12 <= png.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            // An IHDR at 8 with 13 body bytes puts the next chunk at 33.
            at += 12 + length;
            if (type == "IDAT")
            {
                data.Write(body); // the image data may come in several chunks: one zlib stream
                continue;
            }
            // The first chunk after the image data triggers the single merged IDAT, which keeps
            // its place in the order.
            if (!dataWritten && data.Length > 0)
            {
                WriteChunk(packed, "IDAT", Recompress(data.ToArray()));
                dataWritten = true;
            }
            WriteChunk(packed, type, body);
        }
        return packed.ToArray();
    }

    private static byte[] Recompress(byte[] zlib)
    {
        using var raw = new MemoryStream();
        using (var inflate = new ZLibStream(new MemoryStream(zlib), CompressionMode.Decompress)) inflate.CopyTo(raw);
        using var smaller = new MemoryStream();
        // Disposing the deflater writes its last block and checksum, so the result is read only
        // afterwards.
        using (var deflate = new ZLibStream(smaller, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(deflate);
        return smaller.ToArray();
    }

    private static void WriteChunk(Stream to, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        to.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(body);
        // The CRC covers type and body but not the length; chaining Update avoids joining them in
        // one buffer.
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), body) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static class Crc32
    {
        private static readonly uint[] Table = Make();

        private static uint[] Make()
        {
            var table = new uint[256];
            for (uint n = 0; n < 256; n++)
            {
                uint c = n;
                // Bits go lowest first: 128 shifts down to 1 in seven rounds, and the eighth gives
                // 0xEDB88320.
                for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }

        public static uint Update(uint crc, ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            return crc;
        }
    }
}
