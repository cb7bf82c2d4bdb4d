/*
 * Checks the pieces that meet the operating system: language, links, data folders, sharing and
 * window size. Environment lookups, platform, process starter and display size are passed in, so a
 * test can play any platform and no browser is opened. The fake starters record what would have
 * been started, or throw. The path and share tests work on real temporary folders and delete them
 * in a finally block.
 */
using System.Diagnostics;
using Desktop.Device;
using Engine.Core;
using Engine.Device;

namespace Desktop.Tests.Unit;

public class LanguageTagTests
{
    /// <summary>
    /// The encoding after the dot and the modifier after the @ are dropped, underscores become
    /// hyphens and letter case is put right, so "RU_ru" gives "ru-RU". Of a colon-separated list
    /// the first entry counts. Null means that the value names no language, which lets the caller
    /// move on to its next source.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "zh-CN")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("en_US.UTF-8", "en-US")]
    [InlineData("es_ES@euro", "es-ES")]
    [InlineData("sr_RS@latin", "sr-RS")]
    [InlineData("ja_JP.eucJP", "ja-JP")]
    [InlineData("ko_KR.utf8", "ko-KR")]
    [InlineData("de", "de")]
    [InlineData("RU_ru", "ru-RU")]
    [InlineData("es_419", "es-419")]
    [InlineData("zh_Hans_CN", "zh-Hans-CN")]
    [InlineData("fr-CA", "fr-CA")]
    [InlineData("fr:en", "fr")]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    [InlineData("   ", null)]
    [InlineData("x", null)]
    [InlineData("12_34", null)]
    public void Maps_posix_locales_to_culture_names(string value, string? expected) =>
        Assert.Equal(expected, LanguageTag.FromPosixLocale(value));

    /// <summary>
    /// Null, empty and C or POSIX values are all passed over. In the row with "", "POSIX" and "" no
    /// variable is usable, so the UI culture pt-BR decides; en-US comes only when that is null or
    /// empty as well.
    /// </summary>
    [Theory]
    // LC_ALL wins over everything.
    [InlineData("ja_JP.UTF-8", "de_DE", "fr_FR", "es-ES", "ja-JP")]
    // Then LC_MESSAGES, then LANG.
    [InlineData(null, "de_DE.UTF-8", "fr_FR", "es-ES", "de-DE")]
    [InlineData(null, null, "zh_CN.UTF-8", "es-ES", "zh-CN")]
    // A C locale says nothing, so the next one decides.
    [InlineData("C", null, "ko_KR.UTF-8", "es-ES", "ko-KR")]
    [InlineData("", "POSIX", "", "pt-BR", "pt-BR")]
    // Nothing at all: the fallback.
    [InlineData(null, null, null, "", "en-US")]
    [InlineData(null, null, "C.UTF-8", null, "en-US")]
    public void Resolves_with_posix_precedence_then_the_ui_culture(string? lcAll, string? lcMessages, string? lang,
        string? uiCulture, string expected)
    {
        // Any name outside these three yields null, as an unset variable would.
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, LanguageTag.Resolve(k => env.GetValueOrDefault(k), uiCulture));
    }

    [Fact]
    public void Device_reports_the_resolved_language()
    {
        // LANG and the UI culture disagree on purpose: ru-RU can only come from the environment
        // lookup. The DPI source returns 0 to stand for an unknown display.
        var device = new DesktopDevice(() => (800, 600), () => 0f, _ => { }, new SeededRandom(1),
            env: k => k == "LANG" ? "ru_RU.UTF-8" : null, uiCultureName: "en-US", reachability: () => NetworkReachability.NotReachable);
        Assert.Equal("ru-RU", device.Language);
        Assert.Equal(96f, device.Dpi); // an unknown DPI falls back
        Assert.Equal(ScreenOrientation.LandscapeLeft, device.Orientation);
    }
}

public class UrlOpenerTests
{
    /// <summary>
    /// Claims success without starting anything, so a test can inspect exactly what would have been
    /// run.
    /// </summary>
    private sealed class RecordingStarter : IProcessStarter
    {
        public readonly List<ProcessStartInfo> Started = new();
        public bool Start(ProcessStartInfo info) { Started.Add(info); return true; }
    }

    /// <summary>
    /// The rows cover other schemes, text a program could take for an option, links without a
    /// scheme or host, and spaces, line breaks or a semicolon inside an http link. The leading
    /// space is refused, not trimmed. Returning false is not enough: nothing may have been started
    /// either.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-x")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("http://")]
    [InlineData("https://exa mple.com")]
    [InlineData("https://example.com/\n--new-window")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com/a;rm -rf ~")]
    public void Refuses_anything_but_http_and_https_without_starting_a_process(string url)
    {
        var starter = new RecordingStarter();
        var opener = new UrlOpener(starter, PlatformKind.Linux);
        Assert.False(opener.Open(url));
        Assert.Empty(starter.Started);
    }

    [Theory]
    [InlineData(PlatformKind.Linux, "xdg-open", "https://example.com/page?x=1&y=2")]
    [InlineData(PlatformKind.Windows, "explorer.exe", "http://example.com")]
    [InlineData(PlatformKind.MacOS, "open", "HTTPS://Example.com/$(whoami)")]
    public void Passes_an_allowed_link_as_one_argument_without_a_shell(PlatformKind platform, string program, string url)
    {
        var starter = new RecordingStarter();
        Assert.True(new UrlOpener(starter, platform).Open(url));
        var info = Assert.Single(starter.Started);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal(new[] { url }, info.ArgumentList);
        // Process.Start throws when both Arguments and ArgumentList are filled, so the string form
        // has to stay empty.
        Assert.Equal("", info.Arguments);
    }

    /// <summary>
    /// Process.Start throws Win32Exception when the program cannot be found. The opener has to turn
    /// that into false, since its callers expect an answer and not an exception.
    /// </summary>
    [Fact]
    public void A_failing_opener_reports_false()
    {
        var opener = new UrlOpener(new ThrowingStarter(), PlatformKind.Linux);
        Assert.False(opener.Open("https://example.com"));
    }

    private sealed class ThrowingStarter : IProcessStarter
    {
        public bool Start(ProcessStartInfo info) => throw new System.ComponentModel.Win32Exception("no xdg-open");
    }
}

public class DesktopPathsTests
{
    /// <summary>
    /// XDG_DATA_HOME counts only when it is an absolute path: "/data/xdg" is used, while
    /// "relative/xdg" is ignored and the folder under HOME is taken.
    /// </summary>
    [Theory]
    [InlineData(PlatformKind.Linux, null, null, "/home/ann/.local/share/BrainTwist")]
    [InlineData(PlatformKind.Linux, "/data/xdg", null, "/data/xdg/BrainTwist")]
    [InlineData(PlatformKind.Linux, "relative/xdg", null, "/home/ann/.local/share/BrainTwist")]
    [InlineData(PlatformKind.MacOS, null, null, "/home/ann/Library/Application Support/BrainTwist")]
    [InlineData(PlatformKind.Windows, null, "/appdata/Roaming", "/appdata/Roaming/BrainTwist")]
    public void Follows_each_platforms_convention(PlatformKind platform, string? xdg, string? appData, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        // Both sides are brought to the running system's separator, so the rows can be written
        // with forward slashes and still match on Windows.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar),
            DesktopPaths.ResolvePersistent(k => env.GetValueOrDefault(k), platform).Replace('/', Path.DirectorySeparatorChar));
    }

    [Theory]
    [InlineData(PlatformKind.Linux)]
    [InlineData(PlatformKind.Windows)]
    [InlineData(PlatformKind.MacOS)]
    public void The_override_variable_wins_and_the_folder_is_made_on_demand(PlatformKind platform)
    {
        // Two levels that do not exist yet, so making the folder must also make its parent. The
        // clean-up deletes from that parent.
        var dir = Path.Combine(Path.GetTempPath(), "bt-paths-" + Guid.NewGuid().ToString("N"), "nested");
        try
        {
            var env = new Dictionary<string, string?> { ["BRAINTWIST_DATA_DIR"] = dir, ["HOME"] = "/home/ann", ["XDG_DATA_HOME"] = "/x" };
            var paths = new DesktopPaths(k => env.GetValueOrDefault(k), platform, contentPath: "/opt/game");
            // Building the object must not touch the disk. This has to be checked before
            // PersistentDataPath is read, because reading it makes the folder.
            Assert.False(Directory.Exists(dir));
            Assert.Equal(Path.GetFullPath(dir), paths.PersistentDataPath);
            Assert.True(Directory.Exists(dir));
            Assert.Equal("/opt/game", paths.ContentPath);
        }
        finally { Directory.Delete(Path.GetDirectoryName(dir)!, true); }
    }

    /// <summary>
    /// Every variable is unset here, so the constructor must also cope without a home folder as
    /// long as only the content path is read.
    /// </summary>
    [Fact]
    public void Content_defaults_to_beside_the_program() =>
        Assert.Equal(AppContext.BaseDirectory, new DesktopPaths(_ => null, PlatformKind.Linux).ContentPath);
}

public class ShareAfterFailedCaptureTests
{
    private sealed class NoStarter : IProcessStarter
    {
        public List<System.Diagnostics.ProcessStartInfo> Started { get; } = new();
        public bool Start(System.Diagnostics.ProcessStartInfo info) { Started.Add(info); return true; }
    }

    /// <summary>
    /// A good capture leads to one copy in the pictures folder and one started process, a failed
    /// one to neither.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_picture_whose_capture_failed_is_never_shared(bool captureFailed, int copies)
    {
        var temp = Directory.CreateTempSubdirectory("bt-share-").FullName;
        try
        {
            // The file exists in both rows, left by an earlier share, so its presence cannot show
            // whether the latest capture worked. Only the captureFailed callback can tell.
            var old = Path.Combine(temp, "ScreenShot.jpg");
            File.WriteAllText(old, "the picture of an earlier share");
            var pictures = Path.Combine(temp, "Pictures");
            var starter = new NoStarter();
            // The callback answers true for this one path only, so the tools must ask about the
            // very file being shared.
            var tools = new Desktop.Device.DesktopNativeTools(starter, PlatformKind.Linux, new Desktop.Device.ScreenShaker(),
                new Engine.Logging.Logger(), pictures, captureFailed: p => captureFailed && p == old);
            tools.Share("", "", old);
            // The test never makes the pictures folder, so a missing one counts as no copies.
            Assert.Equal(copies, Directory.Exists(pictures) ? Directory.GetFiles(pictures).Length : 0);
            Assert.Equal(copies, starter.Started.Count);
        }
        finally { Directory.Delete(temp, true); }
    }
}

public class WindowSizeCapTests
{
    /// <summary>
    /// One factor, the smallest that any limit asks for, scales both sides, and a window that fits
    /// is left alone. For 4000 × 1000 on 1920 × 1080 the factors are 0.48 and 1.08, so 0.48 gives
    /// 1920 × 480. A null display or texture size sets no limit: 8192 × 4096 is halved by the 4096
    /// texture alone, and 2000 × 2000 with neither stays as it is.
    /// </summary>
    [Theory]
    // requested, display, largest texture → opened
    [InlineData(1280, 720, 1920, 1080, 16384, 1280, 720)]
    [InlineData(16384, 16384, 1920, 1080, 16384, 1080, 1080)]
    [InlineData(3840, 2160, 1920, 1080, null, 1920, 1080)]
    [InlineData(4000, 1000, 1920, 1080, 8192, 1920, 480)]
    [InlineData(8192, 4096, null, null, 4096, 4096, 2048)]
    [InlineData(2000, 2000, null, null, null, 2000, 2000)]
    public void A_window_is_scaled_down_in_its_shape_to_what_the_display_and_gpu_allow(
        int w, int h, int? dw, int? dh, int? maxTexture, int ew, int eh)
    {
        (int, int)? display = dw is int x && dh is int y ? (x, y) : null;
        Assert.Equal((ew, eh), Desktop.App.WindowSizeCap.Fit((w, h), display, maxTexture));
    }
}
