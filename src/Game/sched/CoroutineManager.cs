using System.Collections;
using Engine.Tasks;
using Game.Core;
using Game.Platform;

namespace Game.Sched;

/// <summary>
/// Runs callbacks later: after a frame, after game or real seconds, or repeatedly. Each request is
/// a frame task of this component, optionally under a text key; a new request under a running key
/// replaces the old one. Callbacks run in the frame's task step, after every component's frame hook.
/// Every entry has an owner: while a level runs, the entries made then (and those made from their
/// callbacks) belong to that level, so closing it drops exactly its own; code that lives as long
/// as the app (the UI root's messages, the ad manager's retries) schedules inside <see cref="AsApp"/>.
/// </summary>
public sealed class CoroutineManager : ManagerComponent<CoroutineManager>
{
    private readonly Dictionary<string, TaskHandle> m_CoroutineDic = new();

    /// <summary>The owner of entries made outside any running level.</summary>
    public static readonly object App = new();

    /// <summary>The running level: entries made while it is set belong to it (the main screen sets
    /// it when a level opens and clears it when the level closes).</summary>
    public object? m_LevelOwner { get; set; }

    // The owner new entries get: set for the length of a callback (its entry's owner) or of an
    // AsApp scope; otherwise the running level, otherwise the app.
    private object? _scopeOwner;
    private readonly List<(TaskHandle Handle, object Owner)> _owned = new();

    /// <summary>The owner a new entry would get now.</summary>
    public object CurrentOwner => _scopeOwner ?? m_LevelOwner ?? App;

    /// <summary>Until disposed, new entries belong to the app whatever level runs.</summary>
    public OwnerScope AsApp() => new(this, App);

    public readonly struct OwnerScope : IDisposable
    {
        private readonly CoroutineManager _jobs;
        private readonly object? _previous;

        internal OwnerScope(CoroutineManager jobs, object owner)
        {
            _jobs = jobs;
            _previous = jobs._scopeOwner;
            jobs._scopeOwner = owner;
        }

        public void Dispose() => _jobs._scopeOwner = _previous;
    }

    public void DelayFrame(Action callBack, string? key = null)
    {
        var self = new HandleBox(CurrentOwner);
        Schedule(key, self, DelayRoutine(null, callBack, key, self));
    }

    public void DelayTime(float delayTime, Action callBack, string? key = null)
    {
        var self = new HandleBox(CurrentOwner);
        Schedule(key, self, DelayRoutine(new WaitSeconds(delayTime), callBack, key, self));
    }

    public void DelayRealTime(float delayRealTime, Action callBack, string? key = null)
    {
        var self = new HandleBox(CurrentOwner);
        Schedule(key, self, DelayRoutine(new WaitRealSeconds(delayRealTime), callBack, key, self));
    }

    public void Repeat(float interval, int times, Action callBack, Action? finishCallBack = null, string? key = null)
    {
        var self = new HandleBox(CurrentOwner);
        Schedule(key, self, RepeatRoutine(interval, times, callBack, finishCallBack, key, self));
    }

    // The entry starts at once (its first step runs inside the scheduling call), then takes the key.
    private void Schedule(string? key, HandleBox self, IEnumerator routine)
    {
        self.Handle = StartTask(routine);
        if (self.Owner != App && self.Handle.IsRunning) Own(self.Handle, self.Owner);
        Register(key, self.Handle);
    }

    private void Own(TaskHandle handle, object owner)
    {
        _owned.RemoveAll(static e => !e.Handle.IsRunning);
        _owned.Add((handle, owner));
    }

    /// <summary>Cancels every entry of <paramref name="owner"/> (a closed level), keyed or not, and
    /// frees their keys; the entries of the app and of other owners go on.</summary>
    public void RemoveOwnedBy(object owner)
    {
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            var (handle, o) = _owned[i];
            if (o != owner && handle.IsRunning) continue;
            _owned.RemoveAt(i);
            if (!handle.IsRunning) continue;
            StopTask(handle);
            foreach (var (key, h) in m_CoroutineDic)
                if (h == handle) { m_CoroutineDic.Remove(key); break; }
        }
    }

    /// <summary>Whether <paramref name="owner"/> still has an entry waiting (for tests and diagnostics).</summary>
    public bool HasEntriesOf(object owner)
    {
        foreach (var (handle, o) in _owned) if (o == owner && handle.IsRunning) return true;
        return false;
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
        _owned.Clear();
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

    private sealed class HandleBox
    {
        public HandleBox(object owner) => Owner = owner;
        public readonly object Owner;
        public TaskHandle? Handle;
    }

    private IEnumerator DelayRoutine(object? wait, Action callBack, string? key, HandleBox self)
    {
        yield return wait;
        Invoke(callBack, self.Owner);
        ForgetKey(key, self.Handle);
    }

    private IEnumerator RepeatRoutine(float interval, int times, Action callBack, Action? finish, string? key, HandleBox self)
    {
        var wait = new WaitSeconds(interval);
        for (int i = 0; i < times; i++)
        {
            Invoke(callBack, self.Owner);
            yield return wait;
        }
        ForgetKey(key, self.Handle);
        if (finish != null) Invoke(finish, self.Owner);
    }

    // A missing callback is the caller's error: the entry fails when it tries to call back.
    // Entries made inside a callback belong to the same owner as the entry that calls back.
    private void Invoke(Action? callBack, object owner)
    {
        if (callBack == null) throw new ArgumentNullException(nameof(callBack), "a scheduled entry has no callback");
        var previous = _scopeOwner;
        _scopeOwner = owner;
        try { callBack(); }
        finally { _scopeOwner = previous; }
    }
}
