using System.Diagnostics;
using Engine.Logging;
using Game.Platform;

namespace Desktop.Device;

/// <summary>
/// The desktop form of the host's tool class. Sharing keeps a copy of the screenshot in the user's
/// pictures folder under a dated name and opens it with the system's picture viewer, so the player
/// can post it anywhere; vibration becomes a short shake of the picture.
/// </summary>
public sealed class DesktopNativeTools : INativeTools
{
    private readonly IProcessStarter _starter;
    private readonly Engine.Device.PlatformKind _platform;
    private readonly ScreenShaker _shaker;
    private readonly Logger _log;
    private readonly Func<DateTime> _now;
    private readonly Func<string, bool> _captureFailed;

    /// <param name="captureFailed">Whether the last capture into a file failed: such a file is
    /// never shared, whatever it still holds.</param>
    public DesktopNativeTools(IProcessStarter starter, Engine.Device.PlatformKind platform, ScreenShaker shaker, Logger log,
        string? picturesFolder = null, Func<DateTime>? now = null, Func<string, bool>? captureFailed = null)
    {
        _captureFailed = captureFailed ?? (_ => false);
        _starter = starter;
        _platform = platform;
        _shaker = shaker;
        _log = log;
        _now = now ?? (() => DateTime.Now);
        PicturesFolder = picturesFolder ?? DefaultPicturesFolder();
    }

    /// <summary>Where shared pictures are kept.</summary>
    public string PicturesFolder { get; }

    /// <summary>The copy made by the last share, or null.</summary>
    public string? LastSharedCopy { get; private set; }

    public bool KeepsSharedCopies => true;

    public static string DefaultPicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return Path.Combine(pictures, "Brain Twist");
    }

    public void Share(string title, string text, string imagePath)
    {
        if (_captureFailed(imagePath) || !File.Exists(imagePath))
        {
            _log.Warning($"nothing to share: the screenshot {imagePath} was not taken");
            return;
        }
        try
        {
            Directory.CreateDirectory(PicturesFolder);
            var stamp = _now().ToString("yyyy-MM-dd HH-mm-ss");
            var target = Path.Combine(PicturesFolder, $"Brain Twist {stamp}{Path.GetExtension(imagePath)}");
            for (int i = 2; File.Exists(target); i++)
                target = Path.Combine(PicturesFolder, $"Brain Twist {stamp} ({i}){Path.GetExtension(imagePath)}");
            File.Copy(imagePath, target);
            LastSharedCopy = target;
            _log.Info($"screenshot saved to {target}");
            Open(target);
        }
        catch (Exception e)
        {
            _log.Error($"could not share the screenshot: {e.Message}");
        }
    }

    public void Shake() => _shaker.Start();

    // The path is one we just built ourselves; it still goes as a single argument, never through a shell.
    private void Open(string path)
    {
        var program = _platform switch
        {
            Engine.Device.PlatformKind.Windows => "explorer.exe",
            Engine.Device.PlatformKind.MacOS => "open",
            _ => "xdg-open",
        };
        var info = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(path);
        try { _starter.Start(info); }
        catch (Exception e) { _log.Warning($"could not open {path}: {e.Message}"); }
    }
}
