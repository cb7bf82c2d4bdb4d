using Engine.Logging;
using Engine.Scene;
using Engine.Tasks;

namespace Engine.Core;

/// <summary>
/// One live scene and everything that steps it. The frame order is fixed:
/// input → per-frame hooks (stable creation order) → frame tasks whose wait ended → tweens →
/// late hooks → render → end of frame (captures, destroys).
/// The world holds no static state, so several worlds can run side by side (tests do).
/// </summary>
public sealed partial class World
{
    private readonly List<Node> _roots = new();
    private readonly List<Component> _hooked = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Action> _endOfFrame = new();
    private readonly List<Action> _endOfFrameRunning = new();
    private long _orderCounter;
    private bool _hookListDirty;

    public World(Logger? log = null, int seed = 12345)
    {
        Log = log ?? new Logger();
        Random = new SeededRandom(seed);
        Tasks = new TaskRunner(this);
    }

    public Clock Clock { get; } = new();
    public Logger Log { get; }
    public SeededRandom Random { get; set; }
    public TaskRunner Tasks { get; }

    /// <summary>Processes pointer input at the start of the frame (the event system).</summary>
    public IFrameSystem? Input { get; set; }

    /// <summary>Fixed-rate systems stepped after input and before the hooks (2-D physics).</summary>
    public List<IFrameSystem> FixedSystems { get; } = new();

    /// <summary>Stepped after frame tasks (the tween runner).</summary>
    public IFrameSystem? Tweens { get; set; }

    /// <summary>Optional services other subsystems look up (device, audio, text measuring …).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Called after the late hooks; the desktop renderer draws here.</summary>
    public event Action<World>? Render;

    /// <summary>Raised when a node's size changes (layout listeners).</summary>
    public event Action<Node>? LayoutChanged;

    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Which phase of the frame is running (tests and assertions use it).</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    // ---------------------------------------------------------------- roots

    internal void AddRoot(Node n) { if (!_roots.Contains(n)) _roots.Add(n); }
    internal void RemoveRoot(Node n) => _roots.Remove(n);
    internal bool IsRoot(Node n) => _roots.Contains(n);
    internal int RootIndex(Node n) => _roots.IndexOf(n);

    internal void SetRootIndex(Node n, int index)
    {
        _roots.Remove(n);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), n);
    }

    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(name, this);
        if (parent != null) n.SetParent(parent);
        return n;
    }

    internal void NotifyLayoutChanged(Node n) => LayoutChanged?.Invoke(n);

    // ---------------------------------------------------------------- components

    internal void Register(Component c)
    {
        c.Order = ++_orderCounter;
        _hooked.Add(c);
    }

    internal void Unregister(Component c)
    {
        int i = _hooked.IndexOf(c);
        if (i >= 0) { _hooked[i] = null!; _hookListDirty = true; }
        _pendingStart.Remove(c);
    }

    internal void ScheduleStart(Component c)
    {
        if (!_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    /// <summary>Destroys the node and its subtree at the end of this frame.</summary>
    public void Destroy(Node node)
    {
        if (node.IsDestroyed || node.DestroyPending) return;
        node.DestroyPending = true;
        _destroyQueue.Add(node);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _componentDestroyQueue.Contains(component)) return;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys a node at once (for tear-down outside a frame).</summary>
    public void DestroyImmediate(Node node) => DestroyTree(node);

    /// <summary>Runs an action at the end of the current frame, after rendering (screen capture).</summary>
    public void AtEndOfFrame(Action action) => _endOfFrame.Add(action);

    /// <summary>True while an action waits for the end of the frame (a capture reads the drawn frame).</summary>
    public bool HasEndOfFrameWork => _endOfFrame.Count > 0;

    // ---------------------------------------------------------------- frame

    /// <summary>Steps one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Step(float realDelta)
    {
        Clock.Advance(realDelta);

        Phase = FramePhase.Input;
        Input?.Step(this);

        Phase = FramePhase.Fixed;
        foreach (var s in FixedSystems) s.Step(this);

        Phase = FramePhase.Hooks;
        RunStarts();
        int count = _hooked.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _hooked[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            Guard(c, "frame", static x => x.OnUpdate());
        }

        Phase = FramePhase.Tasks;
        Tasks.Step();

        Phase = FramePhase.Tweens;
        Tweens?.Step(this);

        Phase = FramePhase.LateHooks;
        count = _hooked.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _hooked[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            Guard(c, "late frame", static x => x.OnLateUpdate());
        }

        Phase = FramePhase.Render;
        Render?.Invoke(this);

        Phase = FramePhase.EndOfFrame;
        if (_endOfFrame.Count > 0)
        {
            _endOfFrameRunning.AddRange(_endOfFrame);
            _endOfFrame.Clear();
            foreach (var a in _endOfFrameRunning)
            {
                try { a(); }
                catch (Exception e) { Log.Error($"end-of-frame action failed: {e}"); }
            }
            _endOfFrameRunning.Clear();
        }
        FlushDestroys();
        CompactHooks();
        Phase = FramePhase.Idle;
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var batch = _pendingStart.ToArray();
        _pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.IsDestroyed || c.Started) continue;
            if (!c.IsActiveAndEnabled) { continue; }
            c.Started = true;
            Guard(c, "first frame", static x => x.OnStart());
        }
    }

    private void Guard(Component c, string what, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Node.Name}' failed in its {what} hook: {e}"); }
    }

    /// <summary>Applies pending destroys now (normally at the end of the frame).</summary>
    public void FlushDestroys()
    {
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps)
                {
                    c.DestroyNow();
                    c.Node.RemoveComponent(c);
                }
            }
            if (_destroyQueue.Count > 0)
            {
                var nodes = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var n in nodes) DestroyTree(n);
            }
        }
    }

    private void DestroyTree(Node node)
    {
        if (node.IsDestroyed) return;
        NodeDestroying?.Invoke(node);
        node.DeactivateForDestroy();
        DestroyComponentsRecursive(node);
        node.DetachForDestroy();
    }

    /// <summary>Raised before a node subtree is destroyed (tween runner kills its tweens).</summary>
    public event Action<Node>? NodeDestroying;

    private static void DestroyComponentsRecursive(Node node)
    {
        node.IsDestroyed = true;
        foreach (var child in node.Children) DestroyComponentsRecursive(child);
        foreach (var c in node.Components.ToArray())
        {
            try { c.DestroyNow(); }
            catch (Exception e) { node.World?.Log.Error($"{c.GetType().Name} on '{node.Name}' failed while being destroyed: {e}"); }
        }
    }

    private void CompactHooks()
    {
        if (!_hookListDirty) return;
        _hooked.RemoveAll(static c => c == null);
        _hookListDirty = false;
    }

    /// <summary>Every live node in draw order (depth first, parents before children).</summary>
    public void Walk(Action<Node> visit, bool activeOnly = true)
    {
        foreach (var r in _roots) WalkFrom(r, visit, activeOnly);
    }

    private static void WalkFrom(Node n, Action<Node> visit, bool activeOnly)
    {
        if (activeOnly && !n.ActiveInHierarchy) return;
        visit(n);
        for (int i = 0; i < n.ChildCount; i++) WalkFrom(n.GetChild(i), visit, activeOnly);
    }
}

public enum FramePhase { Idle, Input, Fixed, Hooks, Tasks, Tweens, LateHooks, Render, EndOfFrame }
