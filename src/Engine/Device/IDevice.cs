namespace Engine.Device;

public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait, PortraitUpsideDown }

public enum PlatformKind { Linux, Windows, MacOS, Android, IOS, Headless }

public enum NetworkReachability { NotReachable, ViaCarrier, ViaLocalArea }

/// <summary>What the game asks of the device it runs on.</summary>
public interface IDevice
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    float Dpi { get; }
    ScreenOrientation Orientation { get; }

    /// <summary>The device's UI language as a culture name, e.g. "zh-CN", "en-US", "pt-BR".</summary>
    string Language { get; }

    PlatformKind Platform { get; }
    NetworkReachability Reachability { get; }

    /// <summary>Opens an http or https link in the system browser; false if refused or failed.</summary>
    bool OpenUrl(string url);

    /// <summary>Writes the frame being drawn into <paramref name="path"/> at the end of this frame
    /// (JPEG for .jpg/.jpeg, PNG for .png).</summary>
    void CaptureScreen(string path);

    /// <summary>Uniform random integer in [min, max).</summary>
    int RandomRange(int min, int max);
}

/// <summary>Folders the game reads and writes.</summary>
public interface IAppPaths
{
    /// <summary>Per-user folder for saves and captures (created on demand).</summary>
    string PersistentDataPath { get; }

    /// <summary>Read-only folder beside the program holding the asset packs.</summary>
    string ContentPath { get; }
}
