using Engine.Core;
using Game.Core;
using Game.Platform;

namespace Desktop.App;

/// <summary>Puts the game into the desktop world: binds the platform and creates the boot node.</summary>
public static class GameBootstrap
{
    /// <summary>Exit code of a run whose start could not go on (the packs are missing).</summary>
    public const int StartFailedExitCode = 3;

    public static void Boot(World world)
    {
        GamePlatform.Bind(world);
        world.CreateNode("GameManager").AddComponent<GameManager>();
    }

    /// <summary>Why the game could not start in this world, or null.</summary>
    public static string? StartError(World world) =>
        GameManager.Instance is { } gm && gm.Node.World == world ? gm.StartError : null;
}
