using System.Collections;
using Engine.Core;
using Engine.Scene;

namespace Engine.Tasks;

/// <summary>A handle to a running frame task.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(Component owner, IEnumerator routine, long id)
    {
        Owner = owner;
        Stack.Push(routine);
        Id = id;
    }

    public Component Owner { get; }
    public long Id { get; }
    public bool IsRunning { get; internal set; } = true;

    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal long YieldFrame;
    internal double YieldGameTime;
    internal double YieldRealTime;
}

/// <summary>
/// Iterator tasks owned by components. A task's first step runs inside <see cref="Start"/>;
/// later steps run in the frame's task step (after the per-frame hooks) once their wait has
/// ended. A wait never ends in the frame in which it began. Yield null for one frame, a
/// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="WaitFrames"/>,
/// <see cref="WaitUntil"/>, or another IEnumerator to run it as a nested step.
/// </summary>
public sealed class TaskRunner
{
    // Small tolerance so that a 1 s wait at 60 fps ends on frame 60, not 61, despite rounding.
    private const double Epsilon = 1e-6;

    private readonly World _world;
    private readonly List<TaskHandle> _tasks = new();
    private long _ids;
    private bool _dirty;

    internal TaskRunner(World world) => _world = world;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tasks) if (t.IsRunning) n++;
            return n;
        }
    }

    public TaskHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new TaskHandle(owner, routine, ++_ids);
        _tasks.Add(handle);
        Advance(handle);
        return handle;
    }

    public void Stop(TaskHandle? handle)
    {
        if (handle == null || !handle.IsRunning) return;
        handle.IsRunning = false;
        _dirty = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var t in _tasks)
            if (t.Owner == owner && t.IsRunning) { t.IsRunning = false; _dirty = true; }
    }

    internal void Step()
    {
        var clock = _world.Clock;
        int count = _tasks.Count; // tasks started during this step wait for the next frame
        for (int i = 0; i < count; i++)
        {
            var t = _tasks[i];
            if (!t.IsRunning) continue;
            if (!t.Owner.IsActiveAndEnabled && t.Owner.IsDestroyed) { t.IsRunning = false; _dirty = true; continue; }
            if (t.YieldFrame >= clock.FrameCount) continue;
            if (!WaitEnded(t, clock)) continue;
            Advance(t);
        }
        if (_dirty)
        {
            _tasks.RemoveAll(static t => !t.IsRunning);
            _dirty = false;
        }
    }

    private static bool WaitEnded(TaskHandle t, Clock clock)
    {
        switch (t.Waiting)
        {
            case null: return true;
            case WaitSeconds w: return clock.GameTime - t.YieldGameTime >= w.Seconds - Epsilon;
            case WaitRealSeconds w: return clock.RealTime - t.YieldRealTime >= w.Seconds - Epsilon;
            case WaitFrames w: return clock.FrameCount - t.YieldFrame >= Math.Max(1, w.Frames);
            case WaitUntil w: return w.Condition();
            default: return true;
        }
    }

    private void Advance(TaskHandle t)
    {
        var clock = _world.Clock;
        while (t.IsRunning && t.Stack.Count > 0)
        {
            var top = t.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.Log.Error($"task of {t.Owner.GetType().Name} on '{t.Owner.Node.Name}' failed: {e}");
                t.IsRunning = false;
                _dirty = true;
                return;
            }
            if (!t.IsRunning) return; // stopped from inside its own step
            if (!moved) { t.Stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) { t.Stack.Push(nested); continue; }
            t.Waiting = top.Current;
            t.YieldFrame = clock.FrameCount;
            t.YieldGameTime = clock.GameTime;
            t.YieldRealTime = clock.RealTime;
            return;
        }
        t.IsRunning = false;
        _dirty = true;
    }
}
