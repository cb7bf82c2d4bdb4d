using Engine.Core;
using Engine.Device;

namespace Engine.Hosting;

/// <summary>
/// A device for tests: a settable screen, language and network; links and screen captures are
/// recorded instead of performed. Random numbers come from the world's seeded source so runs
/// replay exactly.
/// </summary>
public sealed class HeadlessDevice : IDevice
{
    private readonly World _world;
    private readonly List<string> _openedUrls = new();
    private readonly List<string> _captures = new();

    public HeadlessDevice(World world, int screenWidth = 1280, int screenHeight = 720)
    {
        _world = world;
        SetScreenSize(screenWidth, screenHeight);
    }

    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public float Dpi { get; set; } = 96f;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public string Language { get; set; } = "en-US";
    public PlatformKind Platform => PlatformKind.Headless;
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalArea;

    /// <summary>Every link asked for, in order (refused ones included).</summary>
    public IReadOnlyList<string> OpenedUrls => _openedUrls;

    /// <summary>Every capture path asked for, in order.</summary>
    public IReadOnlyList<string> CapturedPaths => _captures;

    /// <summary>Called at the end of the frame in which a capture was asked for, with its path;
    /// without it nothing is written.</summary>
    public Action<string>? CaptureHook { get; set; }

    /// <summary>Changes the screen size (a window resize); the canvas scaler follows next frame.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "screen size must be positive");
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>False stands for a machine with no browser to open links with.</summary>
    public bool CanOpenLinks { get; set; } = true;

    /// <summary>Records the link; accepts only absolute http and https links.</summary>
    public bool OpenUrl(string url)
    {
        _openedUrls.Add(url);
        return CanOpenLinks && Uri.TryCreate(url, UriKind.Absolute, out var uri) &&
               (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
    }

    public void CaptureScreen(string path)
    {
        _captures.Add(path);
        var hook = CaptureHook;
        if (hook != null) _world.AtEndOfFrame(() => hook(path));
    }

    public int RandomRange(int min, int max) => _world.Random.Range(min, max);
}
