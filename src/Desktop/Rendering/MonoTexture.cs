using System.Runtime.CompilerServices;
using Engine.Graphics;
using Engine.Logging;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.Rendering;

/// <summary>A GPU texture the engine can hold as an <see cref="ITexture"/>. It is made on first use
/// (or by <see cref="MonoTextureFactory.WarmUp"/> in spare frame time) from its pixels, or from its
/// still-encoded picture, which is decoded then; the pixels are let go once uploaded, so loading the
/// packs does no GPU work and keeps no second copy.</summary>
public sealed class MonoTexture : ITexture, IDisposable
{
    private readonly GraphicsDevice? _device;
    private readonly Logger? _log;
    private readonly string _name;
    private PixelData? _pixels;

    public string Name => _name;
    private Func<PixelData>? _decode;
    private Task<PixelData>? _decoding;
    private Texture2D? _texture;

    public MonoTexture(Texture2D texture)
    {
        _texture = texture;
        _name = texture.Name ?? "";
        Width = texture.Width;
        Height = texture.Height;
    }

    public MonoTexture(GraphicsDevice device, PixelData pixels, string name)
    {
        _device = device;
        _pixels = pixels;
        _name = name;
        Width = Math.Max(1, pixels.Width);
        Height = Math.Max(1, pixels.Height);
    }

    public MonoTexture(GraphicsDevice device, string name, int width, int height, Func<PixelData> decode, Logger? log)
    {
        _device = device;
        _decode = decode;
        _log = log;
        _name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsUploaded => _texture != null;

    /// <summary>Ready to upload without decoding on this thread.</summary>
    internal bool IsDecoded => _pixels != null || _decoding is { IsCompleted: true };

    internal bool IsDecoding => _decoding is { IsCompleted: false };

    /// <summary>Starts decoding on a worker thread; false when there is nothing to decode.</summary>
    internal bool StartDecoding()
    {
        if (_texture != null || _pixels != null || _decoding != null || _decode == null) return false;
        var decode = _decode;
        _decoding = Task.Run(decode);
        return true;
    }

    public Texture2D Texture
    {
        get
        {
            if (_texture == null)
            {
                // The pixels are this texture's own and go right after: premultiply them in place
                // rather than in a second picture-sized copy.
                _texture = MonoTextureFactory.Upload(_device!, TakePixels(), _name, inPlace: true);
                _pixels = null;
                _decode = null;
                _decoding = null;
            }
            return _texture;
        }
    }

    private PixelData TakePixels()
    {
        if (_pixels != null) return _pixels;
        try
        {
            if (_decoding != null) return _decoding.GetAwaiter().GetResult();
            return _decode!();
        }
        catch (Exception e)
        {
            // The pack was checked when it loaded; a picture that still cannot be decoded is drawn
            // as nothing rather than taking the game down.
            _log?.Error($"picture '{_name}' could not be decoded: {e.Message}");
            return new PixelData(Width, Height, new byte[Width * Height * 4]);
        }
    }

    public void Dispose() => _texture?.Dispose();
}

/// <summary>Makes premultiplied-alpha GPU textures (the blend mode the renderer uses), lazily.</summary>
public sealed class MonoTextureFactory : IDeferredTextureFactory
{
    /// <summary>Pictures decoded at once in the background while warming up.</summary>
    private static readonly int DecodeAhead = Math.Max(2, Environment.ProcessorCount);

    private readonly GraphicsDevice _device;
    private readonly Logger? _log;
    private readonly List<MonoTexture> _waiting = new();

    public MonoTextureFactory(GraphicsDevice device, Logger? log = null)
    {
        _device = device;
        _log = log;
    }

    public ITexture Create(PixelData pixels, string name) => Wait(new MonoTexture(_device, pixels, name));

    public ITexture CreateDeferred(string name, int width, int height, Func<PixelData> decode) =>
        Wait(new MonoTexture(_device, name, width, height, decode, _log));

    private MonoTexture Wait(MonoTexture texture)
    {
        // The start screen's pictures are wanted first, the hint pictures last.
        int rank = WarmUpRank(texture.Name);
        int at = _waiting.Count;
        while (at > 0 && WarmUpRank(_waiting[at - 1].Name) > rank) at--;
        _waiting.Insert(at, texture);
        return texture;
    }

    private static int WarmUpRank(string name) =>
        name.StartsWith("ui_", StringComparison.Ordinal) ? 0
        : name.StartsWith("kit_", StringComparison.Ordinal) ? 1
        : IsHintPicture(name) ? 3
        : 2;

    private static bool IsHintPicture(string name)
    {
        // "L12H3": a level's captured hint picture.
        int h = name.IndexOf('H');
        return name.Length > 3 && name[0] == 'L' && h > 1 && char.IsAsciiDigit(name[1]) && char.IsAsciiDigit(name[^1]);
    }

    /// <summary>Textures made but not uploaded yet.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Spare-time work: keeps a few pictures decoding on worker threads and uploads the
    /// decoded ones until <paramref name="budgetSeconds"/> is spent, so pictures are on the GPU before
    /// they are first shown without a frame ever decoding one itself.</summary>
    public void WarmUp(double budgetSeconds, bool upload = true)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int inFlight = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var t = _waiting[i];
            if (upload && !t.IsUploaded && t.IsDecoded && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < budgetSeconds)
                _ = t.Texture;
            if (t.IsUploaded) _waiting.RemoveAt(i--);
            else if (t.IsDecoding) inFlight++;
        }
        foreach (var t in _waiting)
        {
            if (inFlight >= DecodeAhead) break;
            if (t.StartDecoding()) inFlight++;
        }
        if (upload && _waiting.Count == 0 && !_settled)
        {
            // Every picture is on the GPU: the picture-sized buffers used on the way are garbage
            // in the large-object heap; compact it once so the process gives that memory back.
            _settled = true;
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect();
        }
    }

    private bool _settled;

    public static Texture2D Upload(GraphicsDevice device, PixelData pixels, string name, bool inPlace = false)
    {
        var tex = new Texture2D(device, Math.Max(1, pixels.Width), Math.Max(1, pixels.Height), false, SurfaceFormat.Color) { Name = name };
        tex.SetData(inPlace ? PremultiplyInPlace(pixels.Rgba) : Premultiply(pixels.Rgba));
        return tex;
    }

    /// <summary>Premultiplies straight-alpha RGBA bytes where they are; returns them.</summary>
    public static byte[] PremultiplyInPlace(byte[] rgba)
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

    /// <summary>A premultiplied copy of straight-alpha RGBA bytes.</summary>
    public static byte[] Premultiply(byte[] rgba)
    {
        var outp = new byte[rgba.Length];
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            outp[i] = (byte)((rgba[i] * a + 127) / 255);
            outp[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            outp[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            outp[i + 3] = (byte)a;
        }
        return outp;
    }
}

/// <summary>Finds the GPU texture behind an engine texture: our own, or pixels kept in memory
/// (uploaded once and kept as long as the pixels live).</summary>
public sealed class TextureResolver
{
    private readonly GraphicsDevice _device;
    private readonly Logger _log;
    private readonly ConditionalWeakTable<ITexture, Texture2D> _uploads = new();
    private readonly HashSet<Type> _reportedKinds = new();

    public TextureResolver(GraphicsDevice device, Logger log)
    {
        _device = device;
        _log = log;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color) { Name = "white" };
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>A 1 × 1 white texture for solid colour rects.</summary>
    public Texture2D White { get; }

    public Texture2D? Resolve(ITexture texture)
    {
        switch (texture)
        {
            case MonoTexture m: return m.Texture;
            case PixelData p:
                if (!_uploads.TryGetValue(p, out var t))
                {
                    t = MonoTextureFactory.Upload(_device, p, "pixels");
                    _uploads.Add(p, t);
                }
                return t;
            default:
                if (_reportedKinds.Add(texture.GetType()))
                    _log.Warning($"renderer cannot draw textures of kind {texture.GetType().Name}");
                return null;
        }
    }
}
