using Engine.Core;
using Engine.Device;
using Engine.Logging;

namespace Game.Platform;

/// <summary>
/// The one world the game runs in and the device services around it. The host binds it before
/// the boot node is created; game code reaches the platform only through here.
/// </summary>
public static class GamePlatform
{
    private static World? _world;

    public static World World => _world ?? throw new InvalidOperationException("the game platform is not bound");

    public static bool IsBound => _world != null;

    public static Logger Log => _world?.Log ?? FallbackLog;

    private static readonly Logger FallbackLog = new() { EchoToConsole = true };

    public static IAppPaths Paths => World.Services.Require<IAppPaths>();

    public static IDevice Device => World.Services.Require<IDevice>();

    public static void Bind(World world) => _world = world;

    public static void Unbind() => _world = null;
}
