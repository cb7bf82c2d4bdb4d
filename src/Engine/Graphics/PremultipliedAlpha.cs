namespace Engine.Graphics;

/// <summary>Straight-alpha RGBA bytes turned premultiplied, rounded to the nearest value: the form
/// the renderer blends in, whether the pack build stores it or the desktop uploads it.</summary>
public static class PremultipliedAlpha
{
    /// <summary>A premultiplied copy.</summary>
    public static byte[] Copy(ReadOnlySpan<byte> rgba)
    {
        var outp = rgba.ToArray();
        InPlace(outp);
        return outp;
    }

    /// <summary>Premultiplies the bytes where they are; returns them.</summary>
    public static byte[] InPlace(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (a == 255) continue;
            rgba[i] = (byte)((rgba[i] * a + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
        return rgba;
    }
}
