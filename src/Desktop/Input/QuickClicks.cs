using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;

namespace Desktop.Input;

/// <summary>
/// Counts left-button and Esc presses as the window system delivers them (an SDL event watch), so a
/// press released before the next frame samples the mouse — a touchpad tap, a very fast click —
/// is not lost. Without SDL (tests, another platform) it counts nothing and the frame sampling
/// works as before.
/// </summary>
internal static unsafe class QuickClicks
{
    private const uint MouseButtonDown = 0x401, KeyDown = 0x300;
    private const byte LeftButton = 1;
    private const int Escape = 27;

    private static int _presses, _escapes, _pressX, _pressY;
    private static bool _installed;

    /// <summary>Hooks the watch into SDL once; false when SDL is not there.</summary>
    public static bool Install()
    {
        if (_installed) return true;
        foreach (var name in new[] { "libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.so", "SDL2" })
        {
            if (!NativeLibrary.TryLoad(name, typeof(QuickClicks).Assembly, null, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add)) continue;
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>, IntPtr, void>)add)(&Watch, IntPtr.Zero);
            _installed = true;
            return true;
        }
        return false;
    }

    // Runs inside SDL's event pump (on the thread that pumps, the game's): only counts.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Watch(IntPtr userData, IntPtr sdlEvent)
    {
        var e = (byte*)sdlEvent;
        uint type = *(uint*)e;
        if (type == MouseButtonDown && e[16] == LeftButton)
        {
            _pressX = *(int*)(e + 20);
            _pressY = *(int*)(e + 24);
            Interlocked.Increment(ref _presses);
        }
        else if (type == KeyDown && e[13] == 0 && *(int*)(e + 20) == Escape)
        {
            Interlocked.Increment(ref _escapes);
        }
        return 1;
    }

    /// <summary>The presses since the last call, and where (window pixels) the last one was.</summary>
    public static (int Presses, int Escapes, int X, int Y) Take() =>
        (Interlocked.Exchange(ref _presses, 0), Interlocked.Exchange(ref _escapes, 0), _pressX, _pressY);
}

/// <summary>
/// Turns what a frame samples (is the button down now?) and the presses counted since the last
/// frame into what the game sees: a press already released when the frame samples is replayed as
/// a press in this frame and a release in the next, so it clicks exactly once.
/// </summary>
public sealed class ClickLatch
{
    // Presses not yet seen by the game: one quick tap right after another waits for the frame after
    // the replayed release (a handful at most, so a stuck count cannot flood the game with clicks).
    private const int MaxPending = 3;
    private int _pending;
    private bool _reportedDown, _releaseNext;

    /// <summary>Whether the game sees the button down this frame, and whether that is a replayed
    /// quick press (its place is the press's, not the pointer's now).</summary>
    public (bool Down, bool Replayed) Resolve(bool downNow, int pressesSinceLastFrame)
    {
        _pending = Math.Min(MaxPending, _pending + pressesSinceLastFrame);
        if (_releaseNext)
        {
            _releaseNext = false;
            _reportedDown = false;
            return (false, false);
        }
        if (!downNow && !_reportedDown && _pending > 0)
        {
            _pending--;
            _releaseNext = true;
            _reportedDown = true;
            return (true, true);
        }
        // A press the frame sees held is that press itself.
        if (downNow && !_reportedDown && _pending > 0) _pending--;
        _reportedDown = downNow;
        return (downNow, false);
    }
}

/// <summary>The same for the back key: a press released before the frame sampled it still counts.</summary>
public sealed class KeyLatch
{
    private bool _wasDown;

    public bool Pressed(bool downNow, int pressesSinceLastFrame)
    {
        bool pressed = (downNow && !_wasDown) || (!downNow && pressesSinceLastFrame > 0);
        _wasDown = downNow;
        return pressed;
    }
}
