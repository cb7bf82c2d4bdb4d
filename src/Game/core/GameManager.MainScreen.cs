/*
 * Fills in the OpenMainScreen hook by opening Window_Game through the window manager.
 */
using Game.Screens;
using Game.UI;

namespace Game.Core;

public sealed partial class GameManager
{
    partial void OpenMainScreen() => WindowManager.Instance.OpenWindow<Window_Game>(WindowName.Window_Game);
}
