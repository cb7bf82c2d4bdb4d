using System.Numerics;
using Engine.Core;
using Engine.Mathx;

namespace Engine.Scene;

/// <summary>
/// A UI scene node with rect-transform layout. Y points up. The node's rect is placed inside its
/// parent's rect by anchors (fractions of the parent's size) and its pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point. A node either belongs to a
/// <see cref="World"/> (it is live: lifecycle, hooks, drawing) or is detached (a template prototype).
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    internal readonly List<Component> ComponentList = new();

    private Node? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private float _localZ;
    private Vector2 _sizeDelta = new(100, 100);
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    public Node(string name = "Node", World? world = null)
    {
        Name = name;
        World = world;
        if (world != null)
        {
            world.AddRoot(this);
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    /// <summary>The world the node lives in; null for a detached template prototype.</summary>
    public World? World { get; internal set; }

    public Node? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => ComponentList;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Layer hint kept for templates (e.g. "UI"); the engine does not interpret it.</summary>
    public string? Tag { get; set; }

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    // ---------------------------------------------------------------- hierarchy

    public Node GetChild(int index) => _children[index];

    /// <summary>A direct child by name, or a descendant by a path such as "Panel/Button".</summary>
    public Node? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var node = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..") { node = node._parent; if (node == null) return null; continue; }
            Node? next = null;
            foreach (var c in node._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The first node of this subtree (self included) with the given name, depth first.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var f = c.FindDeep(name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The path from <paramref name="ancestor"/> (exclusive) down to this node, e.g. "A/B".</summary>
    public string PathFrom(Node? ancestor)
    {
        var parts = new List<string>();
        var n = this;
        while (n != null && n != ancestor) { parts.Add(n.Name); n = n._parent; }
        parts.Reverse();
        return string.Join('/', parts);
    }

    public bool IsDescendantOf(Node other)
    {
        for (var n = _parent; n != null; n = n._parent)
            if (n == other) return true;
        return false;
    }

    public int SiblingIndex
    {
        get => _parent?._children.IndexOf(this) ?? World?.RootIndex(this) ?? 0;
        set
        {
            if (_parent == null) { World?.SetRootIndex(this, value); return; }
            var list = _parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (null: to the world's top level). With
    /// <paramref name="keepWorldPlace"/> the node stays where it is on screen (its local values are
    /// recomputed); otherwise it keeps its local layout and moves with its new parent.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPlace = false)
    {
        if (parent == _parent) return;
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"cannot parent '{Name}' under itself");
        if (parent != null && parent.World != World && World != null && parent.World != null)
            throw new InvalidOperationException("nodes of different worlds cannot be joined");

        Matrix4x4 oldWorld = LocalToWorld;
        bool wasActive = _activeInHierarchy;

        if (_parent != null) _parent._children.Remove(this);
        else World?.RemoveRoot(this);

        _parent = parent;
        var newWorld = parent != null ? parent.World : World;
        if (parent != null) parent._children.Add(this);
        else newWorld?.AddRoot(this);
        if (newWorld != World) SetWorldRecursive(newWorld);

        if (keepWorldPlace) SetWorldMatrixKeepingLayout(oldWorld);
        MarkDirty();
        RefreshActive(wasActive);
    }

    private void SetWorldRecursive(World? w)
    {
        World = w;
        foreach (var c in _children) c.SetWorldRecursive(w);
    }

    private void SetWorldMatrixKeepingLayout(Matrix4x4 world)
    {
        var parentWorld = _parent?.LocalToWorld ?? Matrix4x4.Identity;
        Matrix4x4.Invert(parentWorld, out var invParent);
        var local = world * invParent;
        if (Matrix4x4.Decompose(local, out var s, out var r, out var t))
        {
            _localScale = s;
            _localRotation = r;
            LocalPosition = t;
        }
        else
        {
            LocalPosition = local.Translation;
        }
    }

    // ---------------------------------------------------------------- activity

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the node and all its parents are active and the node is in a world.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = _activeInHierarchy;
        _activeSelf = active;
        RefreshActive(was);
    }

    private bool ComputeActive() =>
        _activeSelf && World != null && !IsDestroyed && (_parent == null ? World.IsRoot(this) : _parent._activeInHierarchy);

    private void RefreshActive(bool was)
    {
        bool now = ComputeActive();
        if (now == was && _activeInHierarchy == now) return;
        _activeInHierarchy = now;
        foreach (var comp in ComponentList.ToArray())
        {
            if (now) comp.OnNodeActivated();
            else comp.OnNodeDeactivated();
        }
        foreach (var c in _children.ToArray())
            c.RefreshActive(c._activeInHierarchy);
    }

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) =>
        AddComponent((Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name)));

    public Component AddComponent(Component component)
    {
        if (component.Node != null) throw new InvalidOperationException("component already attached");
        component.Node = this;
        ComponentList.Add(component);
        component.OnAttached();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || _activeInHierarchy || World == null)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        foreach (var c in _children)
        {
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && World != null && !_activeInHierarchy) return;
        GetComponents(into);
        foreach (var c in _children) c.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c) => ComponentList.Remove(c);

    // ---------------------------------------------------------------- rect transform

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }

    /// <summary>The pivot's position relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }

    /// <summary>Size minus the part given by the anchors' spread over the parent.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(true); } }

    private Vector2 ParentSize => _parent?.Size ?? Vector2.Zero;

    /// <summary>The node's rect size.</summary>
    public Vector2 Size
    {
        get => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        set => SizeDelta = value - ParentSize * (_anchorMax - _anchorMin);
    }

    /// <summary>The node's rect in its own local space (the pivot at the origin).</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    private Vector2 AnchorReference
    {
        get
        {
            if (_parent == null) return Vector2.Zero;
            var pr = _parent.LocalRect;
            var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
            return pr.Min + pr.Size * a;
        }
    }

    /// <summary>Position of the pivot in the parent's local space.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference + _anchoredPosition;
            return new Vector3(p.X, p.Y, _localZ);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _localZ = value.Z;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotation.ToEuler(_localRotation);
        set => LocalRotation = Rotation.FromEuler(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>World rotation (product of the parents' rotations).</summary>
    public Quaternion WorldRotation
    {
        get => _parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.WorldRotation);
        set
        {
            if (_parent == null) { LocalRotation = value; return; }
            LocalRotation = Quaternion.Concatenate(value, Quaternion.Inverse(_parent.WorldRotation));
        }
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
        Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Maps the node's local space to world space (world units are screen pixels, y up).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldDirty)
            {
                _localToWorld = _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _worldDirty = false;
            }
            return _localToWorld;
        }
    }

    /// <summary>Inverse of <see cref="LocalToWorld"/>. A zero z scale (common on flat UI) leaves the
    /// matrix singular; then the inverse is taken in the node's plane and z is dropped.</summary>
    public Matrix4x4 WorldToLocal => InvertFlat(LocalToWorld);

    internal static Matrix4x4 InvertFlat(Matrix4x4 m)
    {
        if (Matrix4x4.Invert(m, out var inv)) return inv;
        var flat = m;
        flat.M31 = 0; flat.M32 = 0; flat.M33 = 1; flat.M34 = 0;
        flat.M13 = 0; flat.M23 = 0; flat.M43 = 0;
        return Matrix4x4.Invert(flat, out inv) ? inv : Matrix4x4.Identity;
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 WorldPosition
    {
        get => LocalToWorld.Translation;
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            LocalPosition = Vector3.Transform(value, _parent.WorldToLocal);
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>The four corners of the rect in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = LocalRect;
        var m = LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    /// <summary>Whether a world point, projected along z onto the node's plane, falls in its rect.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        if (!TryWorldToLocalPoint(world, out var local)) return false;
        return LocalRect.Contains(local);
    }

    /// <summary>Projects a screen/world point onto this node's plane and returns it in local units.</summary>
    public bool TryWorldToLocalPoint(Vector2 world, out Vector2 local)
    {
        // Solve for the point on the node's z = 0 plane that lies under (world.x, world.y).
        var m = LocalToWorld;
        // world = lx * row1 + ly * row2 + row4 (z = 0 plane); solve the 2x2 system in x, y.
        float a = m.M11, b = m.M21, c = m.M12, d = m.M22;
        float det = a * d - b * c;
        // A local axis that maps to (almost) nothing on screen — zero scale, or turned edge-on,
        // where rounding leaves a tiny non-zero determinant — has no point to project onto.
        const float MinAxis = 1e-10f;
        if (MathF.Abs(det) < 1e-8f || a * a + c * c < MinAxis || b * b + d * d < MinAxis) { local = default; return false; }
        float rx = world.X - m.M41, ry = world.Y - m.M42;
        local = new Vector2((rx * d - b * ry) / det, (a * ry - c * rx) / det);
        return true;
    }

    internal void MarkDirty(bool sizeChanged = false)
    {
        if (!_worldDirty)
        {
            _worldDirty = true;
            foreach (var c in _children) c.MarkDirty();
        }
        else if (sizeChanged)
        {
            foreach (var c in _children) c.MarkDirty();
        }
        if (sizeChanged) World?.NotifyLayoutChanged(this);
    }

    // ---------------------------------------------------------------- copy & destroy

    /// <summary>Copies the layout fields of another node (used by the cloner).</summary>
    internal void CopyLayoutFrom(Node src)
    {
        _anchorMin = src._anchorMin; _anchorMax = src._anchorMax; _pivot = src._pivot;
        _anchoredPosition = src._anchoredPosition; _localZ = src._localZ; _sizeDelta = src._sizeDelta;
        _localRotation = src._localRotation; _localScale = src._localScale;
        _activeSelf = src._activeSelf;
        Tag = src.Tag;
        _worldDirty = true;
    }

    internal void AddChildDetached(Node child)
    {
        child._parent = this;
        _children.Add(child);
    }

    internal void InitActiveAfterClone() => RefreshActive(false);

    internal void DetachForDestroy()
    {
        if (_parent != null) _parent._children.Remove(this);
        else World?.RemoveRoot(this);
        _parent = null;
    }

    internal void DeactivateForDestroy()
    {
        bool was = _activeInHierarchy;
        IsDestroyed = true;
        RefreshActive(was);
    }

    public override string ToString() => Name;
}
