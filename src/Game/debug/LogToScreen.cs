/*
 * Collects log lines into a list and draws them in an overlay window. OnCreated subscribes to the
 * world's log, and each line goes through TypeOf and HandleLog into the shared list. DrawOverlay
 * then shows the window while m_DrawWindow is set, and DrawConsole lists the entries and handles
 * the buttons. Closing the window only hides it: lines are still collected.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Mathx;
using Engine.Overlay;
using Engine.Scene;

namespace Game.Debug;

public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>An on-screen console of every log line, opened by itself when an error arrives.</summary>
public sealed class LogToScreen : Component, IOverlayDrawer
{
    public sealed class Entry
    {
        public string message = "";
        public string stackTrace = "";
        public LogType type;
    }

    public static readonly string ClearLabel = "Clear", ClearTip = "Clear the contents of the console.";
    public static readonly string CloseLabel = "Close", CloseTip = "Hide Consolo.";
    public static readonly string CollapseLabel = "Collapse", CollapseTip = "Hide repeated messages.";

    public readonly Dictionary<LogType, Color> logTypeColors = new()
    {
        [LogType.Error] = new Color(1, 0, 0),
        [LogType.Assert] = Color.White,
        [LogType.Warning] = new Color(1, 0.92f, 0.016f),
        [LogType.Log] = Color.White,
        [LogType.Exception] = new Color(1, 0, 0),
    };

    /// <summary>
    /// Guarded by its own lock in HandleLog, the drawing loop and Clear, so a line logged on
    /// another thread cannot change it mid-loop.
    /// </summary>
    public readonly List<Entry> logs = new();
    public Vector2 scrollPosition;
    public bool collapse;
    public bool m_DrawWindow = true;
    public static Rect windowRect;

    /// <summary>
    /// Kept in a field because OnDestroyed must remove the same delegate that OnCreated added.
    /// </summary>
    private Action<LogLine>? _subscription;

    protected override void OnCreated()
    {
        _subscription = line => HandleLog(line.Message, "", TypeOf(line));
        World.Log.LineLogged += _subscription;
        var device = World.Services.Get<Engine.Device.IDevice>();
        int w = device?.ScreenWidth ?? 1280, h = device?.ScreenHeight ?? 720;
        // Full width and the top quarter of the screen: 1280 by 180 for the fallback size.
        windowRect = new Rect(0, 0, w, h / 4);
    }

    protected override void OnDestroyed()
    {
        if (_subscription != null && Node.World != null) Node.World.Log.LineLogged -= _subscription;
    }

    /// <summary>
    /// The match is case-sensitive: an error containing "Exception" becomes Exception, one with
    /// only "exception" stays Error.
    /// </summary>
    private static LogType TypeOf(LogLine line) => line.Level switch
    {
        LogLevel.Error => line.Message.Contains("Exception", StringComparison.Ordinal) ? LogType.Exception : LogType.Error,
        LogLevel.Warning => LogType.Warning,
        _ => LogType.Log,
    };

    public void HandleLog(string message, string stackTrace, LogType type)
    {
        if (!m_DrawWindow && (type == LogType.Error || type == LogType.Exception)) m_DrawWindow = true;
        lock (logs) logs.Add(new Entry { message = message, stackTrace = stackTrace, type = type });
    }

    public void DrawOverlay(IOverlayGui gui)
    {
        gui.LabelSize = 30;
        gui.ButtonSize = 40;
        gui.ToggleSize = 40;
        gui.ScrollBarSize = 50;
        gui.ToggleWidth = 200;
        if (m_DrawWindow) windowRect = gui.Window(1, windowRect, "Console", DrawConsole);
    }

    private void DrawConsole(IOverlayGui gui)
    {
        // The row of buttons below needs the remaining height: a window 180 high leaves 70 for the
        // list.
        scrollPosition = gui.BeginScrollView(scrollPosition, windowRect.Height - 110);
        lock (logs)
        {
            for (int i = 0; i < logs.Count; i++)
            {
                var log = logs[i];
                // Compares neighbours only, so A, A, B, A shows as A, B, A; the hidden entries
                // stay in the list.
                if (collapse && i > 0 && log.message == logs[i - 1].message) continue;
                var text = log.type == LogType.Error ? log.message + "\n" + log.stackTrace : log.message;
                gui.Label(text, logTypeColors[log.type]);
            }
        }
        gui.EndScrollView();
        gui.BeginHorizontal();
        if (gui.Button(ClearLabel, ClearTip)) lock (logs) logs.Clear();
        if (gui.Button(CloseLabel, CloseTip)) m_DrawWindow = false;
        collapse = gui.Toggle(collapse, CollapseLabel, CollapseTip);
        gui.EndHorizontal();
    }
}
