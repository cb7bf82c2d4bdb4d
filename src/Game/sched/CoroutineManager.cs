using System.Collections;
using Engine.Tasks;
using Game.Core;
using Game.Platform;

namespace Game.Sched;

/// <summary>
/// Runs callbacks later: after a frame, after game or real seconds, or repeatedly. Each request is
/// a frame task of this component, optionally under a text key; a new request under a running key
/// replaces the old one. Callbacks run in the frame's task step, after every component's frame hook.
/// </summary>
public sealed class CoroutineManager : ManagerComponent<CoroutineManager>
{
    private readonly Dictionary<string, TaskHandle> m_CoroutineDic = new();

    public void DelayFrame(Action callBack, string? key = null)
    {
        var self = new HandleBox();
        Schedule(key, self, DelayRoutine(null, callBack, key, self));
    }

    public void DelayTime(float delayTime, Action callBack, string? key = null)
    {
        var self = new HandleBox();
        Schedule(key, self, DelayRoutine(new WaitSeconds(delayTime), callBack, key, self));
    }

    public void DelayRealTime(float delayRealTime, Action callBack, string? key = null)
    {
        var self = new HandleBox();
        Schedule(key, self, DelayRoutine(new WaitRealSeconds(delayRealTime), callBack, key, self));
    }

    public void Repeat(float interval, int times, Action callBack, Action? finishCallBack = null, string? key = null)
    {
        var self = new HandleBox();
        Schedule(key, self, RepeatRoutine(interval, times, callBack, finishCallBack, key, self));
    }

    // The entry starts at once (its first step runs inside the scheduling call), then takes the key.
    private void Schedule(string? key, HandleBox self, IEnumerator routine)
    {
        self.Handle = StartTask(routine);
        Register(key, self.Handle);
    }

    public void Remove(string? key)
    {
        if (string.IsNullOrEmpty(key)) return;
        if (m_CoroutineDic.Remove(key, out var handle)) StopTask(handle);
    }

    public void RemoveAll()
    {
        StopAllTasks();
        m_CoroutineDic.Clear();
    }

    /// <summary>Whether an entry is registered under the key (for tests and diagnostics).</summary>
    public bool HasKey(string key) => m_CoroutineDic.ContainsKey(key);

    private void Register(string? key, TaskHandle handle)
    {
        if (string.IsNullOrEmpty(key)) return;
        // A Repeat with zero times ends inside the call, after removing its (not yet registered) key;
        // registering it now would leave a stale key behind.
        if (!handle.IsRunning) { Remove(key); return; }
        Remove(key);
        m_CoroutineDic[key] = handle;
    }

    // An entry that ends frees its key only if the key is still its own: a callback that schedules
    // a new entry under the same key keeps that new entry registered.
    private void ForgetKey(string? key, TaskHandle? handle)
    {
        if (string.IsNullOrEmpty(key) || handle == null) return;
        if (m_CoroutineDic.TryGetValue(key, out var h) && h == handle) m_CoroutineDic.Remove(key);
    }

    private sealed class HandleBox { public TaskHandle? Handle; }

    private IEnumerator DelayRoutine(object? wait, Action callBack, string? key, HandleBox self)
    {
        yield return wait;
        Invoke(callBack);
        ForgetKey(key, self.Handle);
    }

    private IEnumerator RepeatRoutine(float interval, int times, Action callBack, Action? finish, string? key, HandleBox self)
    {
        var wait = new WaitSeconds(interval);
        for (int i = 0; i < times; i++)
        {
            Invoke(callBack);
            yield return wait;
        }
        ForgetKey(key, self.Handle);
        finish?.Invoke();
    }

    // A missing callback is the caller's error: the entry fails when it tries to call back.
    private static void Invoke(Action? callBack)
    {
        if (callBack == null) throw new ArgumentNullException(nameof(callBack), "a scheduled entry has no callback");
        callBack();
    }
}
