using System.Text;

namespace PackBuilder.Sounds;

/// <summary>Overwrites a run of ASCII digits in an Ogg file's header pages with as many other
/// digits and fixes the checksum of the page that holds them.</summary>
public static class OggHeaderPatch
{
    public static void ReplaceDigits(byte[] ogg, string placeholder, string digits)
    {
        if (digits.Length != placeholder.Length) throw new ArgumentException("the replacement must be as long as the placeholder");
        var needle = Encoding.ASCII.GetBytes(placeholder);
        int at = ogg.AsSpan().IndexOf(needle);
        if (at < 0) throw new InvalidDataException($"'{placeholder}' is not in the file");
        Encoding.ASCII.GetBytes(digits).CopyTo(ogg, at);

        // Find the page holding the patch: pages start with "OggS", their size is in the header.
        int page = 0;
        while (page + 27 <= ogg.Length)
        {
            if (!ogg.AsSpan(page, 4).SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg page");
            int segments = ogg[page + 26], body = 0;
            for (int i = 0; i < segments; i++) body += ogg[page + 27 + i];
            int end = page + 27 + segments + body;
            if (at < end)
            {
                ogg.AsSpan(page + 22, 4).Clear();
                uint crc = Crc(ogg.AsSpan(page, end - page));
                System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(ogg.AsSpan(page + 22), crc);
                return;
            }
            page = end;
        }
        throw new InvalidDataException("the patch lies outside every page");
    }

    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint r = i << 24;
            for (int k = 0; k < 8; k++) r = (r & 0x80000000) != 0 ? (r << 1) ^ 0x04C11DB7 : r << 1;
            t[i] = r;
        }
        return t;
    }

    /// <summary>The Ogg page checksum (CRC-32, polynomial 0x04C11DB7, not reflected, start 0).</summary>
    public static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0;
        foreach (byte b in bytes) crc = (crc << 8) ^ Table[((crc >> 24) & 0xFF) ^ b];
        return crc;
    }
}
