using Engine.Assets;
using Engine.Core;
using Engine.Graphics;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Game.Platform;

namespace Desktop.App;

/// <summary>
/// Shows one template from the packs on its own (--scene NAME), for looking at a window, a level
/// or a pop-up without playing up to it. Its scripts run, but nothing else of the game does.
/// </summary>
public static class SceneViewer
{
    /// <summary>False when the packs or the template cannot be found (already logged).</summary>
    public static bool Show(World world, string templateName)
    {
        GamePlatform.Bind(world);
        var folder = Path.Combine(AppContext.BaseDirectory, PackFormat.RootFolder, PackFormat.CurrentPlatformFolder);
        var registry = new ComponentRegistry(typeof(Node).Assembly, typeof(Game.Core.GameManager).Assembly);
        var loader = new AssetPackLoader(folder, world.Log, world.Services.Require<ITextureFactory>(), registry, PackFormat.CurrentPlatformFolder);
        var canvas = world.CreateNode("Canvas");
        canvas.AddComponent<CanvasScaler>();
        if (!loader.ReadManifest().Ok) return false;
        foreach (var pack in new[] { "gamedatas", "textures", "prefabs", "sounds", "others" }) loader.LoadPackAsync(pack);
        // The viewer waits for the packs before the first frame; the game itself loads them in the background.
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (loader.IsAnyPending && DateTime.UtcNow < deadline) { loader.Poll(); Thread.Sleep(2); }
        var prototype = loader.Load<Node>("prefabs", templateName);
        if (prototype == null)
        {
            world.Log.Error($"there is no template named '{templateName}' in the packs");
            return false;
        }
        world.Instantiate(prototype, canvas);
        return true;
    }
}
