/*
 * Builds the screen layer during the boot: GameManager.Init places the UIRoot instance in the
 * world first, then starts the window manager and back key once saved data and texts are loaded.
 */
using Engine.Scene;
using Game.Assets;
using Game.UI;

namespace Game.Core;

public sealed partial class GameManager
{
    partial void InitUIRoot()
    {
        var prototype = AssetBundleManager.Instance.LoadAsset<Node>(AssetBundleNames.prefabs, "UIRoot");
        if (prototype == null)
        {
            World.Log.Error("The template \"UIRoot\" is missing from pack prefabs; the game has no screen to show");
            // Only this step ends here; Init still runs the later ones.
            return;
        }
        var root = World.Instantiate(prototype);
        root.SetAsLastSibling();
        root.GetComponent<UIRoot>()?.Init();
    }

    partial void InitWindows()
    {
        WindowManager.Instance.Init();
        Game.Screens.BackKey.Instance.Init(); // the desktop's Esc key works from the first screen on
    }
}
