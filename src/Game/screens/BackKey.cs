using Engine.Input;
using Game.Core;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The desktop's back key (Esc): it closes the front-most window that a close button would close
/// (hint, settings, achievement, pause) or, during a level with no window over it, opens the
/// settings window. A front-most window that wants an answer or ends the level (the message box,
/// the result) ignores it.
/// </summary>
public sealed class BackKey : ManagerComponent<BackKey>
{
    /// <summary>The windows the back key closes.</summary>
    public static readonly WindowName[] ClosableWindows =
    {
        WindowName.Window_Hint, WindowName.Window_Setting, WindowName.Window_Achievement, WindowName.Window_Pause,
    };

    // Windows opened so far, the most recent last (breaks ties between windows of different layers'
    // panels that the sibling order cannot compare).
    private readonly List<WindowBase> _openOrder = new();
    private WindowManager? _windows;

    /// <summary>Starts listening to the window manager (done on the first frame if not called).</summary>
    public void Init()
    {
        var windows = WindowManager.Instance;
        if (_windows == windows) return;
        if (_windows != null) _windows.WindowOpened -= OnWindowOpened;
        _windows = windows;
        windows.WindowOpened += OnWindowOpened;
    }

    protected override void OnUpdate()
    {
        if (_windows == null || _windows.IsDestroyed) Init();
        var input = World.Services.Get<InputQuery>();
        if (input != null && input.BackPressedThisFrame) Press();
    }

    /// <summary>What one press of the back key does.</summary>
    public void Press()
    {
        var front = FrontMostWindow();
        if (front != null)
        {
            if (IsClosable(front.m_WindowName)) front.Btn_CloseWindow();
            return;
        }
        var game = MainScreen.Find();
        if (game == null || !game.IsLevelRunning) return;
        // Once the level has ended the input blocker is on until its result shows: no settings then.
        if (UIRoot.Instance?.m_LoadingBG is { RaycastTarget: true }) return;
        WindowManager.Instance.OpenWindow<WindowBase>(WindowName.Window_Setting);
    }

    /// <summary>The open window drawn in front of all others, leaving out the main screen and the
    /// bag, which are the screen itself rather than windows over it; null when none is open.</summary>
    public WindowBase? FrontMostWindow()
    {
        WindowBase? front = null;
        foreach (var (name, window) in WindowManager.Instance.m_WindowDic)
        {
            if (name is WindowName.Window_Game or WindowName.Window_Bag) continue;
            if (window == null || window.IsDestroyed || !window.Node.ActiveInHierarchy) continue;
            if (front == null || IsInFront(window, front)) front = window;
        }
        return front;
    }

    public static bool IsClosable(WindowName name) => Array.IndexOf(ClosableWindows, name) >= 0;

    private bool IsInFront(WindowBase a, WindowBase b)
    {
        if (a.m_Depth != b.m_Depth) return a.m_Depth > b.m_Depth;
        if (a.Node.Parent != null && a.Node.Parent == b.Node.Parent) return a.Node.SiblingIndex > b.Node.SiblingIndex;
        return _openOrder.IndexOf(a) > _openOrder.IndexOf(b);
    }

    private void OnWindowOpened(WindowBase window)
    {
        _openOrder.Remove(window);
        _openOrder.Add(window);
    }

    protected override void OnDestroyed()
    {
        if (_windows != null) _windows.WindowOpened -= OnWindowOpened;
    }
}
