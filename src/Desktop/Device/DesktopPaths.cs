using Engine.Device;

namespace Desktop.Device;

/// <summary>Where the game keeps saves (per user, per OS convention) and where it reads its packs
/// (beside the program). BRAINTWIST_DATA_DIR overrides the save folder (tests use it).</summary>
public sealed class DesktopPaths : IAppPaths
{
    public const string AppFolderName = "BrainTwist";
    public const string OverrideVariable = "BRAINTWIST_DATA_DIR";

    private readonly string _persistent;

    public DesktopPaths(Func<string, string?>? env = null, PlatformKind? platform = null, string? contentPath = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        _persistent = ResolvePersistent(env, platform ?? DesktopDevice.CurrentPlatform());
        ContentPath = contentPath ?? AppContext.BaseDirectory;
    }

    /// <summary>The save folder, made on first use. A folder that cannot be made (a read-only
    /// place, a file in its way) is still returned: whoever writes there gets the error, and the
    /// game runs on without saving.</summary>
    public string PersistentDataPath
    {
        get
        {
            try { Directory.CreateDirectory(_persistent); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            return _persistent;
        }
    }

    public string ContentPath { get; }

    public static string ResolvePersistent(Func<string, string?> env, PlatformKind platform)
    {
        var overridden = env(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        switch (platform)
        {
            case PlatformKind.Windows:
            {
                var appData = env("APPDATA");
                if (string.IsNullOrEmpty(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.Combine(appData, AppFolderName);
            }
            case PlatformKind.MacOS:
                return Path.Combine(home, "Library", "Application Support", AppFolderName);
            default:
            {
                // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
                var xdg = env("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
                return Path.Combine(home, ".local", "share", AppFolderName);
            }
        }
    }
}
