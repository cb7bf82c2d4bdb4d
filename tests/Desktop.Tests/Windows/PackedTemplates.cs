/*
 * Loads the texture and prefab packs on the first request and hands out clones of the prototypes
 * in them. Copy does its work under one lock, so tests running in parallel share a single loader.
 */
using Engine.Assets;
using Engine.Graphics;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;

namespace Desktop.Tests.Windows;

/// <summary>The templates of the packs built beside the tests, loaded once for every text-fit test;
/// each caller gets a detached copy whose scripts do not run.</summary>
internal static class PackedTemplates
{
    private static readonly object Gate = new();
    private static AssetPackLoader? _loader;

    public static Node Copy(string template)
    {
        lock (Gate)
        {
            // If Load throws, the field stays null and the next caller tries again.
            _loader ??= Load();
            var prototype = _loader.Load<Node>("prefabs", template);
            Assert.True(prototype != null, $"the packs hold no template {template}");
            return NodeCloner.CloneDetached(prototype!);
        }
    }

    private static AssetPackLoader Load()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, PackFormat.RootFolder, PackFormat.CurrentPlatformFolder);
        // Templates can hold components from both the engine and the game, so the registry gets
        // both assemblies.
        var registry = new ComponentRegistry(typeof(Node).Assembly, typeof(Game.Core.GameManager).Assembly);
        var loader = new AssetPackLoader(folder, new Logger(), MemoryTextureFactory.Shared, registry, PackFormat.CurrentPlatformFolder);
        Assert.True(loader.ReadManifest().Ok, "the packs are not beside the tests");
        foreach (var p in new[] { "textures", "prefabs" }) loader.LoadPackAsync(p);
        // The loads only finish while someone polls, so this thread polls until none is pending.
        while (loader.IsAnyPending) { loader.Poll(); Thread.Sleep(1); }
        return loader;
    }
}
