namespace Desktop.App;

/// <summary>
/// The app going to the background (window lost focus or minimised) and coming back. The game
/// subscribes to pause music, save progress and so on. Raised on the main thread, once per change.
/// </summary>
public sealed class AppLifecycle
{
    public event Action? WentToBackground;
    public event Action? CameBack;

    public bool InBackground { get; private set; }

    /// <summary>Reports the window's current state; raises an event only when it changed.</summary>
    public void Report(bool inBackground)
    {
        if (inBackground == InBackground) return;
        InBackground = inBackground;
        if (inBackground) WentToBackground?.Invoke();
        else CameBack?.Invoke();
    }
}
