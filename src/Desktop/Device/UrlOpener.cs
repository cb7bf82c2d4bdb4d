using System.Diagnostics;

namespace Desktop.Device;

/// <summary>Starts a process; the real one calls <see cref="Process.Start(ProcessStartInfo)"/>,
/// tests record what would have been started.</summary>
public interface IProcessStarter
{
    bool Start(ProcessStartInfo info);
}

public sealed class SystemProcessStarter : IProcessStarter
{
    public bool Start(ProcessStartInfo info)
    {
        using var p = Process.Start(info);
        return p != null;
    }
}

/// <summary>Opens web links in the system browser. Only absolute http and https links pass; the
/// link goes to the opener as one argument, never through a shell, so nothing in it is
/// interpreted as an option or a command.</summary>
public sealed class UrlOpener
{
    private readonly IProcessStarter _starter;
    private readonly Engine.Device.PlatformKind _platform;

    public UrlOpener(IProcessStarter starter, Engine.Device.PlatformKind platform)
    {
        _starter = starter;
        _platform = platform;
    }

    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || url.Length > 4096) return false;
        foreach (var c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        // The text itself must start with the scheme: no leading dash or odd prefix reaches the opener.
        bool schemeFirst = url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
                           url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        return schemeFirst && uri.Host.Length > 0;
    }

    public string OpenerProgram => _platform switch
    {
        Engine.Device.PlatformKind.Windows => "explorer.exe",
        Engine.Device.PlatformKind.MacOS => "open",
        _ => "xdg-open",
    };

    public bool Open(string url)
    {
        if (!IsAllowed(url)) return false;
        var info = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        try { return _starter.Start(info); }
        catch (Exception) { return false; }
    }
}
