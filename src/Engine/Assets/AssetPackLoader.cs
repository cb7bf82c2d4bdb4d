using System.Text.Json;
using Engine.Audio;
using Engine.Graphics;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Assets;

/// <summary>
/// Loads asset packs from one platform folder (…/AssetBundles/&lt;platform&gt;/) in the background
/// and hands out their assets by pack and name.
/// <list type="bullet">
/// <item><see cref="ReadManifest"/> reads the manifest (the file named like the platform folder) at once.</item>
/// <item><see cref="LoadPackAsync"/> starts reading, checking (SHA-256 against the manifest) and
/// decoding a pack on a worker.</item>
/// <item><see cref="Poll"/>, once per frame on the main thread, moves finished packs to loaded:
/// pictures become textures through the <see cref="ITextureFactory"/> there. A missing, truncated or
/// damaged pack completes as <see cref="PackState.Failed"/> with one error line naming the file.</item>
/// <item><see cref="Load{T}"/> gives a template prototype (<see cref="Node"/>, parsed on first
/// request and kept), a <see cref="Sprite"/>, an <see cref="AudioClip"/> or a <see cref="TextAsset"/>;
/// null when the pack is not loaded or has no such asset — the caller logs its own line.</item>
/// </list>
/// Everything except the worker runs on the main thread; the loader is not thread-safe.
/// </summary>
public sealed class AssetPackLoader
{
    private readonly Logger _log;
    private readonly ITextureFactory _textures;
    private readonly TemplateLoader _templates;
    private readonly List<PackRequest> _pending = new();
    private readonly List<PackRequest> _finished = new();
    private readonly Dictionary<string, PackRequest> _requests = new(StringComparer.Ordinal);
    private readonly Dictionary<string, LoadedPack> _loaded = new(StringComparer.Ordinal);
    private readonly List<LoadedPack> _loadOrder = new();
    private ManifestResult? _manifest;

    /// <param name="packFolder">The platform folder holding the packs and the manifest.</param>
    /// <param name="registry">Component types for templates; defaults to the engine's own.</param>
    /// <param name="platform">The manifest's file name; defaults to the folder's name.</param>
    public AssetPackLoader(string packFolder, Logger log, ITextureFactory textures,
        ComponentRegistry? registry = null, string? platform = null)
    {
        PackFolder = packFolder;
        _log = log;
        _textures = textures;
        _templates = new TemplateLoader(registry);
        Platform = platform ?? Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(packFolder)));
        Resolver = new PackAssetResolver(this);
    }

    public string PackFolder { get; }
    public string Platform { get; }
    public string ManifestPath => Path.Combine(PackFolder, Platform);

    /// <summary>Resolves template sprite and clip names across all loaded packs.</summary>
    public ITemplateResolver Resolver { get; }

    public ComponentRegistry Registry => _templates.Registry;

    /// <summary>The manifest read by <see cref="ReadManifest"/>, or null.</summary>
    public PackManifest? Manifest => _manifest?.Manifest;

    /// <summary>True while any requested pack has not yet been moved to loaded by <see cref="Poll"/>.</summary>
    public bool IsAnyPending => _pending.Count > 0;

    internal IReadOnlyList<LoadedPack> LoadedPacks => _loadOrder;

    // ------------------------------------------------------------ manifest

    /// <summary>Reads the manifest now. A missing or damaged manifest gives an error result (also
    /// logged once); start-up cannot go on without it.</summary>
    public ManifestResult ReadManifest()
    {
        _manifest = ReadManifestFile();
        if (!_manifest.Ok) _log.Error(_manifest.Error!);
        return _manifest;
    }

    private ManifestResult ReadManifestFile()
    {
        var path = ManifestPath;
        if (!File.Exists(path))
            return new ManifestResult(null, $"The asset manifest '{path}' is missing; the game's content is not installed.");
        try
        {
            var manifest = JsonSerializer.Deserialize<PackManifest>(File.ReadAllText(path), PackFormat.Json);
            if (manifest?.Packs == null)
                return new ManifestResult(null, $"The asset manifest '{path}' is damaged: it lists no packs.");
            foreach (var p in manifest.Packs)
                if (p == null || string.IsNullOrEmpty(p.Name) || string.IsNullOrEmpty(p.Sha256))
                    return new ManifestResult(null, $"The asset manifest '{path}' is damaged: a pack has no name or hash.");
            return new ManifestResult(manifest, null);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new ManifestResult(null, $"The asset manifest '{path}' is damaged: {e.Message}");
        }
    }

    // ------------------------------------------------------------ packs

    /// <summary>Starts loading a pack in the background. Returns the pending request (the same one
    /// when asked again before it finishes), or null when the pack has already finished loading.</summary>
    public PackRequest? LoadPackAsync(string name)
    {
        if (_requests.TryGetValue(name, out var existing))
            return existing.State == PackState.Pending ? existing : null;
        var manifest = (_manifest ?? ReadManifest()).Manifest;
        var expected = manifest?.Packs.Find(p => p.Name == name);
        var path = Path.Combine(PackFolder, PackFormat.PackFileName(name));
        bool haveManifest = manifest != null;
        bool keepEncoded = _textures is IDeferredTextureFactory;
        var work = Task.Run(() => DecodedPack.Read(path, expected, haveManifest, keepEncoded));
        var request = new PackRequest(name, path, work);
        _requests[name] = request;
        _pending.Add(request);
        return request;
    }

    /// <summary>Call once per frame on the main thread: finishes every pack whose background work is done.</summary>
    public void Poll()
    {
        if (_pending.Count == 0) return;
        _finished.Clear();
        foreach (var request in _pending)
            if (request.Work.IsCompleted) _finished.Add(request);
        foreach (var request in _finished)
        {
            _pending.Remove(request);
            Finish(request);
        }
    }

    private void Finish(PackRequest request)
    {
        var pack = new LoadedPack(request.Name);
        string? error;
        if (request.Work.IsFaulted || request.Work.IsCanceled)
            error = $"'{request.FilePath}' could not be read: {request.Work.Exception?.GetBaseException().Message}";
        else
        {
            var decoded = request.Work.Result;
            error = decoded.Error ?? Install(decoded, pack, request.FilePath);
        }
        if (error != null)
        {
            if (request.Work.IsCompletedSuccessfully) request.Work.Result.File?.Dispose();
            pack = new LoadedPack(request.Name);          // a failed pack is present but empty
            request.Error = error;
            request.State = PackState.Failed;
            _log.Error($"Asset pack '{request.Name}' failed to load: {error}");
        }
        else
        {
            request.State = PackState.Loaded;
            _log.Info($"Asset pack '{request.Name}' loaded: read and decoded in {request.Work.Result.ReadMilliseconds:0} ms in the background");
        }
        // The request stays known for the rest of the run; what it decoded now lives in the pack
        // (and the pixels in the textures), so it must not keep a second copy alive.
        if (request.Work.IsCompletedSuccessfully) request.Work.Result.Release();
        _loaded[request.Name] = pack;
        _loadOrder.Add(pack);
    }

    private string? Install(DecodedPack decoded, LoadedPack pack, string path)
    {
        foreach (var (entry, pixels) in decoded.Pictures)
        {
            ITexture texture;
            try
            {
                texture = _textures.Create(pixels, entry.Name);
            }
            catch (Exception e)
            {
                return $"'{path}': the texture of '{entry.Entry}' could not be made: {e.Message}";
            }
            // Once uploaded, the pixels are the texture's business: keeping a CPU copy of every
            // picture would double the memory of a pack for nothing. (A texture that is itself
            // the pixels, as on the headless host, still serves as the sprite's CPU copy.)
            pack.Sprites[entry.Name] = new Sprite(entry.Name, texture, entry.PixelsPerUnit);
        }
        if (decoded.EncodedPictures.Count > 0)
        {
            var deferred = (IDeferredTextureFactory)_textures;
            foreach (var (entry, picture) in decoded.EncodedPictures)
            {
                var texture = deferred.CreateDeferred(picture);
                // A texture may be larger than its picture (block sizes); the sprite is the picture.
                pack.Sprites[entry.Name] = new Sprite(entry.Name, texture, entry.PixelsPerUnit,
                    new Engine.Mathx.Rect(0, 0, picture.Width, picture.Height));
            }
        }
        foreach (var (k, v) in decoded.Clips) pack.Clips[k] = v;
        pack.File = decoded.File;
        foreach (var (k, v) in decoded.Templates) pack.Templates[k] = v;
        foreach (var (k, v) in decoded.Texts) pack.Texts[k] = v;
        return null;
    }

    /// <summary>The request of a pack, or null when it was never requested.</summary>
    public PackRequest? GetRequest(string pack) => _requests.GetValueOrDefault(pack);

    /// <summary>True once the pack finished loading (Loaded or Failed).</summary>
    public bool IsPackDone(string pack) => _loaded.ContainsKey(pack);

    // ------------------------------------------------------------ assets

    /// <summary>An asset by pack and name; T is <see cref="Node"/> (a template prototype: instantiate
    /// it, never change it), <see cref="Sprite"/>, <see cref="AudioClip"/> or <see cref="TextAsset"/>.
    /// Null when the pack is not loaded, failed, or has no such asset.</summary>
    public T? Load<T>(string pack, string name) where T : class
    {
        if (!_loaded.TryGetValue(pack, out var p)) return null;
        if (typeof(T) == typeof(Node)) return LoadTemplate(p, name) as T;
        if (typeof(T) == typeof(Sprite)) return p.Sprites.GetValueOrDefault(name) as T;
        if (typeof(T) == typeof(AudioClip)) return p.Clips.GetValueOrDefault(name) as T;
        if (typeof(T) == typeof(TextAsset)) return p.Texts.GetValueOrDefault(name) as T;
        return null;
    }

    private Node? LoadTemplate(LoadedPack pack, string name)
    {
        if (pack.Prototypes.TryGetValue(name, out var cached)) return cached;
        if (!pack.Templates.TryGetValue(name, out var source)) return null;
        if (pack.FailedWith.TryGetValue(name, out var packCount) && packCount == _loadOrder.Count) return null;
        if (_templates.TryLoad(source.Text, source.FileName, Resolver, out var prototype, out var errors))
        {
            pack.FailedWith.Remove(name);
            pack.Prototypes[name] = prototype!;
            return prototype;
        }
        _log.Error($"Template '{name}' of pack '{pack.Name}' failed to load:{Environment.NewLine}" +
                   string.Join(Environment.NewLine, errors));
        pack.FailedWith[name] = _loadOrder.Count;
        return null;
    }
}
