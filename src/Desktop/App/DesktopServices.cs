/*
 * Builds one set of desktop implementations around a given world and graphics device, then
 * publishes them so engine and game code can look them up by type. Register does all the work: it
 * creates the pieces that others depend on, fills the object, sets the entries in world.Services
 * and returns the object. The capture, the shaker and the world's clock, log and random source are
 * shared between several of these pieces.
 */
using Desktop.Audio;
using Desktop.Capture;
using Desktop.Device;
using Desktop.Rendering;
using Desktop.Text;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Graphics;
using Engine.Input;
using Engine.Text;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.App;

/// <summary>Everything the desktop registers in a world: device, paths, pointer, text measuring,
/// textures and audio. One place so the game host, tests and benchmarks set worlds up alike.</summary>
public sealed class DesktopServices
{
    public required FontChain Fonts { get; init; }
    public required ITextMeasurer Measurer { get; init; }
    public required PointerState Pointer { get; init; }
    public required DesktopDevice Device { get; init; }
    public required DesktopPaths Paths { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required ITextureFactory Textures { get; init; }
    /// <summary>
    /// Not set in world.Services, and neither is Shaker: both are reached through the returned
    /// object.
    /// </summary>
    public required ScreenCapture Capture { get; init; }
    public required AppLifecycle Lifecycle { get; init; }
    public required ScreenShaker Shaker { get; init; }
    public required DesktopNativeTools NativeTools { get; init; }

    public static DesktopServices Register(World world, GraphicsDevice device, FontChain fonts, AppLifecycle lifecycle,
        Func<(int, int)> screenSize, bool silentAudio = false)
    {
        // Created before the rest because the device and the native tools below both take members
        // of it.
        var capture = new ScreenCapture(device, world);
        var shaker = new ScreenShaker();
        // Any system that is neither Windows nor macOS counts as Linux, FreeBSD for example.
        var platform = OperatingSystem.IsWindows() ? Engine.Device.PlatformKind.Windows
            : OperatingSystem.IsMacOS() ? Engine.Device.PlatformKind.MacOS : Engine.Device.PlatformKind.Linux;
        var measurer = new TextMeasurer(new FontStashMetrics(fonts));
        // With silentAudio true no sound device is probed; otherwise CreateOrSilent still falls
        // back to silence if its probe throws. The clock lambdas read RealTime at each call, not
        // once here.
        var s = new DesktopServices
        {
            Fonts = fonts,
            Measurer = measurer,
            Pointer = new PointerState { Present = false },
            Device = new DesktopDevice(screenSize, () => DisplayDpi.Query(), capture.Request, world.Random),
            Paths = new DesktopPaths(),
            Audio = silentAudio
                ? new SilentAudioBackend(() => world.Clock.RealTime)
                : MonoGameAudioBackend.CreateOrSilent(world.Log, () => world.Clock.RealTime),
            Textures = new MonoTextureFactory(device, world.Log),
            Capture = capture,
            Lifecycle = lifecycle,
            Shaker = shaker,
            NativeTools = new DesktopNativeTools(new SystemProcessStarter(), platform, shaker, world.Log,
                captureFailed: capture.LastCaptureFailed),
        };
        world.Services.Set<ITextMeasurer>(measurer);
        world.Services.Set(s.Pointer);
        world.Services.Set<IDevice>(s.Device);
        world.Services.Set<IAppPaths>(s.Paths);
        // Audio and Textures are declared as interfaces, so the inferred key is the interface, as
        // SceneViewer's lookup of ITextureFactory needs.
        world.Services.Set(s.Audio);
        world.Services.Set(s.Textures);
        world.Services.Set(lifecycle);
        world.Services.Set(fonts);
        world.Services.Set<Game.Platform.INativeTools>(s.NativeTools);
        Engine.Input.EventSystem.Install(world);
        return s;
    }
}
