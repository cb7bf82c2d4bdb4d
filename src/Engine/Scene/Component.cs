using System.Collections;
using Engine.Core;
using Engine.Tasks;

namespace Engine.Scene;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Lifecycle while the node is live:
/// created → enabled → first frame → each frame → late frame → disabled → destroyed.
/// "Created" runs the first time the component is on an active node in a world; "enabled"
/// and "disabled" follow the enabled flag and the node's activity; "first frame" runs once,
/// at the start of the hook phase of the first frame after the component was first enabled.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Created;
    internal bool EnabledCalled;
    internal bool Started;
    internal long Order;

    /// <summary>The node carrying this component (set when attached).</summary>
    public Node Node { get; internal set; } = null!;

    public World World => Node.World ?? throw new InvalidOperationException($"'{Node.Name}' is not in a world");

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled flag. A disabled component gets no frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!Created || IsDestroyed) return;
            if (value && Node.ActiveInHierarchy) CallEnable();
            else if (!value) CallDisable();
        }
    }

    /// <summary>True when enabled on an active node.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && Node.ActiveInHierarchy && Created;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    /// <summary>Called after a template clone, before lifecycle, to fix up derived state.</summary>
    protected internal virtual void OnCloned(Component source) { }

    // ------------------------------------------------------------ lifecycle plumbing

    internal void OnAttached()
    {
        if (Node.ActiveInHierarchy) Create();
    }

    internal void OnNodeActivated()
    {
        if (IsDestroyed) return;
        if (!Created) Create();
        else if (_enabled) CallEnable();
    }

    internal void OnNodeDeactivated()
    {
        if (Created) CallDisable();
        // Frame tasks stop when their owner's node goes inactive.
        Node.World?.Tasks.StopAll(this);
    }

    private void Create()
    {
        var world = Node.World!;
        Created = true;
        world.Register(this);
        OnCreated();
        if (_enabled && Node.ActiveInHierarchy && !IsDestroyed) CallEnable();
    }

    private void CallEnable()
    {
        if (EnabledCalled) return;
        EnabledCalled = true;
        if (!Started) Node.World?.ScheduleStart(this);
        OnEnabled();
    }

    private void CallDisable()
    {
        if (!EnabledCalled) return;
        EnabledCalled = false;
        OnDisabled();
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (Created) CallDisable();
        IsDestroyed = true;
        Node.World?.Tasks.StopAll(this);
        if (Created)
        {
            try { OnDestroyed(); }
            finally { Node.World?.Unregister(this); }
        }
    }

    // ------------------------------------------------------------ frame tasks

    /// <summary>Starts an iterator task owned by this component. Its first step runs now.</summary>
    public TaskHandle StartTask(IEnumerator routine) => World.Tasks.Start(this, routine);

    public void StopTask(TaskHandle handle) => World.Tasks.Stop(handle);

    public void StopAllTasks() => World.Tasks.StopAll(this);

    public override string ToString() => $"{GetType().Name} on {Node?.Name}";
}
