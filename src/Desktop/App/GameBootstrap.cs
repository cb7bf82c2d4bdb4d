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

    /// <summary>True unless the game is still loading its packs in this world; a run of fixed frames
    /// (screenshots, tests) starts counting only then, so its pictures show the game, not the wait.</summary>
    public static bool IsSettled(World world) =>
        GameManager.Instance is not { } gm || gm.Node.World != world || gm.IsInitialised || gm.StartError != null;

    /// <summary>Why the game could not start in this world, or null.</summary>
    public static string? StartError(World world) =>
        GameManager.Instance is { } gm && gm.Node.World == world ? gm.StartError : null;
}
