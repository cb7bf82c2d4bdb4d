using System.Buffers;
using System.Runtime.CompilerServices;
using Engine.Assets;
using Engine.Graphics;
using Engine.Logging;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.Rendering;

/// <summary>A GPU texture the engine can hold as an <see cref="ITexture"/>. A picture from a pack is
/// put on the GPU when it is first drawn — GPU blocks as they are stored, a PNG decoded — and taken
/// off again by <see cref="MonoTextureFactory.AfterFrameDrawn"/> once it has gone undrawn for a
/// while; the next draw puts it back from the pack. A texture made from pixels uploads them on first
/// draw, lets them go and stays.</summary>
public sealed class MonoTexture : ITexture, IDisposable, IResidentTexture
{
    private readonly MonoTextureFactory? _factory;
    private readonly string _name;
    private readonly PackedPicture? _picture;
    private PixelData? _pixels;
    private Texture2D? _texture;
    private volatile PixelData? _prepared;

    public MonoTexture(Texture2D texture)
    {
        _texture = texture;
        _name = texture.Name ?? "";
        Width = texture.Width;
        Height = texture.Height;
    }

    internal MonoTexture(MonoTextureFactory factory, PixelData pixels, string name)
    {
        _factory = factory;
        _pixels = pixels;
        _name = name;
        Width = Math.Max(1, pixels.Width);
        Height = Math.Max(1, pixels.Height);
    }

    internal MonoTexture(MonoTextureFactory factory, PackedPicture picture)
    {
        _factory = factory;
        _picture = picture;
        _name = picture.Name;
        Width = Math.Max(1, picture.Width);
        Height = Math.Max(1, picture.Height);
    }

    public string Name => _name;
    public int Width { get; }
    public int Height { get; }
    public bool IsUploaded => _texture != null;

    /// <summary>Can leave the GPU, since it can be made again from its pack.</summary>
    public bool CanEvict => _picture != null;

    /// <summary>The factory's drawn-frame count when this texture was last drawn.</summary>
    public long LastDrawn { get; private set; }

    /// <summary>Bytes the texture takes on the GPU while uploaded.</summary>
    internal long GpuBytes { get; private set; }

    /// <summary>The GPU texture, put there now if it is not; marks it drawn in this frame.</summary>
    public Texture2D Texture
    {
        get
        {
            if (_texture == null) Upload();
            if (_factory != null) LastDrawn = _factory.FramesDrawn;
            return _texture!;
        }
    }

    private void Upload()
    {
        var factory = _factory!;
        try
        {
            if (_pixels != null)
            {
                // The pixels are this texture's own and go right after: premultiply them in place.
                _texture = MonoTextureFactory.Upload(factory.Device, _pixels, _name, inPlace: true);
                GpuBytes = (long)Width * Height * 4;
                _pixels = null;
            }
            else if (_prepared is { } prepared)
            {
                _prepared = null;
                _texture = MonoTextureFactory.Upload(factory.Device, prepared, _name, inPlace: true);
                GpuBytes = (long)prepared.Width * prepared.Height * 4;
            }
            else
            {
                (_texture, GpuBytes) = factory.UploadPicture(_picture!);
            }
        }
        catch (Exception e)
        {
            // The pack was checked when it loaded; a picture that still cannot be made is drawn as
            // nothing rather than taking the game down.
            factory.Log?.Error($"picture '{_name}' could not be made: {e.Message}");
            _texture = new Texture2D(factory.Device, Width, Height, false, SurfaceFormat.Color) { Name = _name };
            GpuBytes = (long)Width * Height * 4;
        }
        factory.Uploaded(this);
    }

    /// <summary>A PNG picture about to be drawn for the first time: decoded now (any thread), so the
    /// frame that draws it only uploads. GPU blocks need no decoding.</summary>
    internal bool NeedsDecoding => _texture == null && _prepared == null && _picture is { Blocks: null };

    internal void Prepare()
    {
        if (!NeedsDecoding) return;
        try { _prepared = _picture!.DecodePixels(); }
        catch (Exception) { /* reported when the upload tries again */ }
    }

    /// <summary>Takes the texture off the GPU; it comes back from the pack when next drawn.</summary>
    public void Evict()
    {
        if (_picture == null || _texture == null) return;
        _texture.Dispose();
        _texture = null;
        GpuBytes = 0;
    }

    public void Dispose() => _texture?.Dispose();
}

/// <summary>Makes premultiplied-alpha GPU textures (the blend mode the renderer uses) when first
/// drawn, and takes pack pictures off the GPU once they have gone <see cref="EvictAfterFrames"/>
/// drawn frames without being drawn, so GPU memory follows what is on screen, not the game's size.</summary>
public sealed class MonoTextureFactory : IDeferredTextureFactory
{
    /// <summary>About three seconds of drawing: a window closed and opened again, or a level left
    /// and played again, finds its pictures still there; a level left for good lets them go.</summary>
    public const int EvictAfterFrames = 180;

    private readonly TextureResidency<MonoTexture> _resident = new(EvictAfterFrames);
    private readonly bool _drawsBlocks;

    public MonoTextureFactory(GraphicsDevice device, Logger? log = null)
    {
        Device = device;
        Log = log;
        _drawsBlocks = SupportsBlocks(device);
        if (!_drawsBlocks) log?.Warning("the graphics device cannot draw BC1/BC3 blocks; large pictures are unpacked on the CPU");
    }

    internal GraphicsDevice Device { get; }
    internal Logger? Log { get; }

    /// <summary>Frames drawn so far (counted by <see cref="AfterFrameDrawn"/>).</summary>
    public long FramesDrawn => _resident.FramesDrawn;

    /// <summary>Textures on the GPU now.</summary>
    public int UploadedCount => _resident.Count;

    /// <summary>GPU bytes of the textures on the GPU now.</summary>
    public long UploadedBytes
    {
        get
        {
            long sum = 0;
            foreach (var t in _resident.Uploaded) sum += t.GpuBytes;
            return sum;
        }
    }

    public ITexture Create(PixelData pixels, string name) => new MonoTexture(this, pixels, name);

    public ITexture CreateDeferred(PackedPicture picture) => new MonoTexture(this, picture);

    internal void Uploaded(MonoTexture texture) => _resident.Add(texture);

    /// <summary>Decodes the PNG pictures a frame is about to draw for the first time on all cores,
    /// so a level or window that opens with many new pictures shows them without a long frame.</summary>
    public static void PrepareAll(List<MonoTexture> pictures)
    {
        if (pictures.Count == 0) return;
        if (pictures.Count == 1) pictures[0].Prepare();
        else PrepareInParallel(pictures);
    }

    // Its own method: a lambda capturing the list would have its closure made on every call of
    // PrepareAll, also in the frames (nearly all) that have nothing to prepare.
    private static void PrepareInParallel(List<MonoTexture> pictures) =>
        Parallel.For(0, pictures.Count, i => pictures[i].Prepare());

    /// <summary>Call after each drawn frame: counts it and, every few frames, takes the pictures
    /// that were not drawn for <see cref="EvictAfterFrames"/> frames off the GPU.</summary>
    public void AfterFrameDrawn() => _resident.AfterFrameDrawn();

    /// <summary>A pack picture on the GPU: blocks as stored (one read into a reused buffer), or pixels.</summary>
    internal (Texture2D Texture, long Bytes) UploadPicture(PackedPicture picture)
    {
        var blocks = picture.Blocks;
        var buffer = ArrayPool<byte>.Shared.Rent(picture.Length);
        try
        {
            picture.ReadInto(buffer);
            if (blocks != null && _drawsBlocks)
            {
                var format = blocks.Format == GpuBlockFormat.Bc1 ? SurfaceFormat.Dxt1 : SurfaceFormat.Dxt5;
                var tex = new Texture2D(Device, blocks.Width, blocks.Height, blocks.Levels > 1, format) { Name = picture.Name };
                int levels = Math.Min(blocks.Levels, tex.LevelCount);
                for (int k = 0; k < levels; k++)
                {
                    int size = GpuBlockPicture.LevelSize(blocks.Format, blocks.Width, blocks.Height, k);
                    tex.SetData(k, null, buffer, blocks.LevelOffset(k), size);
                }
                return (tex, blocks.TotalSize - GpuBlockPicture.HeaderSize);
            }
            if (blocks != null)
            {
                // Blocks hold premultiplied colours already.
                var rgba = GpuBlockDecoder.Decode(blocks.Format, buffer.AsSpan(blocks.LevelOffset(0)), blocks.Width, blocks.Height);
                var tex = new Texture2D(Device, blocks.Width, blocks.Height, false, SurfaceFormat.Color) { Name = picture.Name };
                tex.SetData(rgba);
                return (tex, rgba.Length);
            }
            var pixels = picture.Decode(buffer, picture.Length);
            return (Upload(Device, pixels, picture.Name, inPlace: true), pixels.Rgba.Length);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static bool SupportsBlocks(GraphicsDevice device)
    {
        try
        {
            using var probe = new Texture2D(device, 4, 4, false, SurfaceFormat.Dxt1);
            probe.SetData(new byte[8]);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    public static Texture2D Upload(GraphicsDevice device, PixelData pixels, string name, bool inPlace = false)
    {
        var tex = new Texture2D(device, Math.Max(1, pixels.Width), Math.Max(1, pixels.Height), false, SurfaceFormat.Color) { Name = name };
        tex.SetData(inPlace ? PremultiplyInPlace(pixels.Rgba) : Premultiply(pixels.Rgba));
        return tex;
    }

    /// <summary>Premultiplies straight-alpha RGBA bytes where they are; returns them.</summary>
    public static byte[] PremultiplyInPlace(byte[] rgba) => PremultipliedAlpha.InPlace(rgba);

    /// <summary>A premultiplied copy of straight-alpha RGBA bytes.</summary>
    public static byte[] Premultiply(byte[] rgba) => PremultipliedAlpha.Copy(rgba);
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
