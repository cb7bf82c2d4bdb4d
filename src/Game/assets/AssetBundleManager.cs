using Engine.Assets;
using Engine.Graphics;
using Engine.Templates;
using Game.Core;
using Game.Platform;

namespace Game.Assets;

/// <summary>The result of one pack load: the pack, or nothing when its file failed to load.</summary>
public sealed class LoadedAssetBundle
{
    public LoadedAssetBundle(string? pack) => m_AssetBundle = pack;

    /// <summary>The loaded pack's name, or null when the load failed.</summary>
    public string? m_AssetBundle { get; }
}

/// <summary>
/// Loads the five packs in the background at start and hands out single assets by pack and name.
/// A pack is not requested, pending (in <see cref="m_AssetBundleRequests"/>) or loaded (in
/// <see cref="m_LoadedAssetBundles"/>, with an empty holder when its file failed).
/// </summary>
public sealed class AssetBundleManager : ManagerComponent<AssetBundleManager>
{
    public const string AssetBundlesFodlerName = PackFormat.RootFolder;

    public string m_LoadingAssetPath = "";
    public PackManifest? m_AssetBundleManifest;
    public readonly Dictionary<AssetBundleNames, LoadedAssetBundle> m_LoadedAssetBundles = new();
    public readonly Dictionary<AssetBundleNames, PackRequest> m_AssetBundleRequests = new();

    /// <summary>More assemblies whose components templates may name (tests add their own).</summary>
    internal static readonly List<System.Reflection.Assembly> ExtraComponentAssemblies = new();

    private AssetPackLoader? _loader;
    private readonly List<AssetBundleNames> _done = new();

    /// <summary>True while some pack request is pending.</summary>
    public bool IsLoadAseetBundle => m_AssetBundleRequests.Count > 0;

    /// <summary>Why the manifest could not be read, or null when it was.</summary>
    public string? ManifestError { get; private set; }

    /// <summary>The platform folder name of this build ("Linux", "Windows", "OSX").</summary>
    public static string PlatformFolder => PackFormat.CurrentPlatformFolder;

    public void Init()
    {
        m_LoadingAssetPath = Path.Combine(GamePlatform.Paths.ContentPath, AssetBundlesFodlerName, PlatformFolder) + "/";
        var textures = World.Services.Get<ITextureFactory>() ?? MemoryTextureFactory.Shared;
        var registry = new ComponentRegistry(typeof(Engine.Scene.Node).Assembly, typeof(AssetBundleManager).Assembly);
        foreach (var extra in ExtraComponentAssemblies) registry.RegisterAssembly(extra);
        _loader = new AssetPackLoader(m_LoadingAssetPath, World.Log, textures, registry, PlatformFolder);
        var result = _loader.ReadManifest();
        m_AssetBundleManifest = result.Manifest;
        ManifestError = result.Error;
    }

    /// <summary>Starts or joins the background load of a pack; null when it is already loaded.</summary>
    public PackRequest? LoadAssetBundleAsync(AssetBundleNames name)
    {
        if (m_LoadedAssetBundles.ContainsKey(name)) return null;
        if (m_AssetBundleRequests.TryGetValue(name, out var pending)) return pending;
        var request = Loader.LoadPackAsync(name.ToString());
        if (request == null) return null;
        m_AssetBundleRequests[name] = request;
        return request;
    }

    /// <summary>Loads a pack at once (the game itself loads in the background).</summary>
    public void LoadAssetBundle(AssetBundleNames name)
    {
        if (m_LoadedAssetBundles.ContainsKey(name) || m_AssetBundleRequests.ContainsKey(name)) return;
        var request = Loader.LoadPackAsync(name.ToString());
        if (request == null) return;
        while (!request.IsDone) { Loader.Poll(); if (!request.IsDone) Thread.Sleep(1); }
        m_LoadedAssetBundles[name] = new LoadedAssetBundle(request.State == PackState.Loaded ? name.ToString() : null);
    }

    public bool GetLoadedAssetBundle(AssetBundleNames name, out LoadedAssetBundle? loaded) =>
        m_LoadedAssetBundles.TryGetValue(name, out loaded);

    /// <summary>The asset of that name and type from a loaded pack, or null. Asking a pack that is
    /// not loaded logs an error.</summary>
    public T? LoadAsset<T>(AssetBundleNames pack, string assetName) where T : class
    {
        if (!m_LoadedAssetBundles.TryGetValue(pack, out var loaded))
        {
            World.Log.Error($"There is no asset with name \"{assetName}\" in loadedAssetBundle {pack}");
            return null;
        }
        return loaded.m_AssetBundle == null ? null : Loader.Load<T>(pack.ToString(), assetName);
    }

    /// <summary>Whether a loaded pack holds an asset of that name and type (no error when it does not).</summary>
    public bool HasAsset<T>(AssetBundleNames pack, string assetName) where T : class =>
        m_LoadedAssetBundles.TryGetValue(pack, out var l) && l.m_AssetBundle != null && Loader.Load<T>(pack.ToString(), assetName) != null;

    protected override void OnUpdate() => PollRequests();

    /// <summary>Moves finished background loads to loaded (a failed one with an empty holder).</summary>
    public void PollRequests()
    {
        if (_loader == null || m_AssetBundleRequests.Count == 0) return;
        _loader.Poll();
        foreach (var (name, request) in m_AssetBundleRequests)
        {
            if (!request.IsDone) continue;
            m_LoadedAssetBundles[name] = new LoadedAssetBundle(request.State == PackState.Loaded ? name.ToString() : null);
            _done.Add(name);
        }
        foreach (var name in _done) m_AssetBundleRequests.Remove(name);
        _done.Clear();
    }

    private AssetPackLoader Loader => _loader ?? throw new InvalidOperationException("AssetBundleManager.Init has not run");
}
