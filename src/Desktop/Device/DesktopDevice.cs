/*
 * Answers the game's device questions through functions and helpers handed in or defaulted at
 * construction. Screen size, DPI and reachability are asked for again at each read, while platform
 * and language are settled once in the constructor. Links, captures and random numbers are passed
 * straight on to the helper that does the work.
 */
using System.Globalization;
using System.Net.NetworkInformation;
using Engine.Core;
using Engine.Device;

namespace Desktop.Device;

/// <summary>The desktop's answers to what the game asks of its device.</summary>
public sealed class DesktopDevice : IDevice
{
    private readonly Func<(int Width, int Height)> _screenSize;
    private readonly Func<float> _dpi;
    private readonly Action<string> _capture;
    private readonly UrlOpener _urls;
    private readonly SeededRandom _random;
    private readonly Func<NetworkReachability> _reachability;

    public DesktopDevice(Func<(int Width, int Height)> screenSize, Func<float> dpi, Action<string> capture,
        SeededRandom random, IProcessStarter? processStarter = null, Func<string, string?>? env = null,
        string? uiCultureName = null, Func<NetworkReachability>? reachability = null)
    {
        _screenSize = screenSize;
        _dpi = dpi;
        _capture = capture;
        _random = random;
        Platform = CurrentPlatform();
        // Platform must be set before this line, because the opener receives its value here.
        _urls = new UrlOpener(processStarter ?? new SystemProcessStarter(), Platform);
        Language = LanguageTag.Resolve(env ?? Environment.GetEnvironmentVariable, uiCultureName ?? CultureInfo.CurrentUICulture.Name);
        _reachability = reachability ?? ProbeReachability;
    }

    public int ScreenWidth => _screenSize().Width;
    public int ScreenHeight => _screenSize().Height;

    public float Dpi
    {
        get
        {
            // Read once, so the value tested is the value returned. Zero, negative and NaN fail
            // the first test and infinity the second; each gives 96.
            float d = _dpi();
            return d > 0 && float.IsFinite(d) ? d : 96f;
        }
    }

    /// <summary>
    /// A square screen counts as landscape: 720x720 gives LandscapeLeft, 720x1280 gives Portrait.
    /// </summary>
    public ScreenOrientation Orientation =>
        ScreenWidth >= ScreenHeight ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    public string Language { get; }
    public PlatformKind Platform { get; }
    public NetworkReachability Reachability => _reachability();

    public bool OpenUrl(string url) => _urls.Open(url);

    public void CaptureScreen(string path) => _capture(path);

    public int RandomRange(int min, int max) => _random.Range(min, max);

    /// <summary>
    /// Linux is the fallback, so a system that is neither Windows nor macOS also gets it.
    /// </summary>
    public static PlatformKind CurrentPlatform() =>
        OperatingSystem.IsWindows() ? PlatformKind.Windows :
        OperatingSystem.IsMacOS() ? PlatformKind.MacOS : PlatformKind.Linux;

    /// <summary>Any interface that is up, other than loopback, counts as a local network.</summary>
    public static NetworkReachability ProbeReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                // Looks at interface state alone and contacts no host, so a positive answer does
                // not prove that the internet can be reached.
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                if (nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                return NetworkReachability.ViaLocalArea;
            }
        }
        catch (NetworkInformationException) { }
        // Reached when no interface qualifies, and also when listing them failed with the
        // exception caught above.
        return NetworkReachability.NotReachable;
    }
}
