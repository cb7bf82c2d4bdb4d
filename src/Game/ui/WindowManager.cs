/*
 * Builds windows lazily and keeps them in one dictionary, so later opens of a name reuse the same
 * instance and its state. Opening looks the name up, creates and initialises the window on a miss,
 * then runs its OnOpen and raises WindowOpened. Closing ends in the window's own OnClose, which
 * reports back through RaiseClosed, so a window that closes itself raises the same event as one
 * closed by name.
 */
using Engine.Scene;
using Game.Assets;
using Game.Core;

namespace Game.UI;

/// <summary>Creates each window from its template on first use, keeps it, and opens, finds and
/// closes it by name.</summary>
public sealed class WindowManager : ManagerComponent<WindowManager>
{
    public readonly Dictionary<WindowName, WindowBase> m_WindowDic = new();

    /// <summary>Raised after a window has opened (the desktop's back key keeps a front-most list).</summary>
    public event Action<WindowBase>? WindowOpened;

    /// <summary>Raised after a shown window has closed, however it closed.</summary>
    public event Action<WindowBase>? WindowClosed;

    /// <summary>
    /// WindowBase.OnClose calls this only if the window was showing, so closing a hidden one raises
    /// nothing.
    /// </summary>
    internal void RaiseClosed(WindowBase window) => WindowClosed?.Invoke(window);

    public void Init() { }

    public T? OpenWindow<T>(WindowName windowName) where T : WindowBase
    {
        if (!m_WindowDic.TryGetValue(windowName, out var window))
        {
            window = Create(windowName);
            // A failed creation is not stored, so the next open tries again.
            if (window == null) return null;
        }
        window.OnOpen();
        WindowOpened?.Invoke(window);
        // A window of another type has still been opened; the caller just gets null.
        return window as T;
    }

    public WindowBase? OpenWindow(WindowName windowName) => OpenWindow<WindowBase>(windowName);

    public T? GetWindow<T>(WindowName windowName) where T : WindowBase =>
        m_WindowDic.TryGetValue(windowName, out var w) ? w as T : null;

    public void CloseWindow(WindowName windowName)
    {
        if (m_WindowDic.TryGetValue(windowName, out var w)) w.OnClose();
    }

    private WindowBase? Create(WindowName windowName)
    {
        var prototype = AssetBundleManager.Instance.LoadAsset<Node>(AssetBundleNames.prefabs, windowName.ToString());
        if (prototype == null)
        {
            World.Log.Error($"The window template \"{windowName}\" is missing from pack prefabs");
            return null;
        }
        var root = UIRoot.Instance;
        var node = World.Instantiate(prototype);
        var window = node.GetComponent<WindowBase>();
        if (window == null)
        {
            World.Log.Error($"The template \"{windowName}\" has no window component");
            World.Destroy(node);
            return null;
        }
        var panels = root?.m_WindowPanels;
        int depth = (int)window.m_Depth;
        // A depth without a panel leaves the node where Instantiate put it.
        if (panels != null && depth >= 0 && depth < panels.Length && panels[depth] != null)
            node.SetParent(panels[depth], keepWorldPlace: false);
        // Stored before Init, so code that Init runs can already find this window by name.
        m_WindowDic[windowName] = window;
        window.m_WindowName = windowName;
        window.Init();
        return window;
    }
}
