/*
 * Times frames and ray-casts on one scene that Setup builds and warms up. Frame steps the world
 * and then casts, Raycast casts without stepping, and HeldPointerFrame writes the shared
 * PointerState before it steps, so that the step sees the new position. No code here releases the
 * pointer, so it is still down after Setup in whichever benchmark follows.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;

namespace Engine.Benchmarks;

/// <summary>
/// One frame of a 2,000-node UI scene: nested panels, images on most nodes, a few components
/// turning their nodes each frame, plus ray-casts. Steady-state frames should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SceneBenchmarks
{
    private const int NodeCount = 2000;

    private World _world = null!;
    private PointerState _pointer = null!;
    private readonly List<RaycastHit> _hits = new();
    private readonly Vector2 _probe = new(640, 360);
    private int _frame;

    /// <summary>
    /// Turns its node by 0.001 radian about z per update, and the turns add up. A changed node each
    /// frame keeps the scene from being wholly static.
    /// </summary>
    private sealed class Spinner : Component
    {
        protected internal override void OnUpdate() => Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.001f);
    }

    private sealed class DragCounter : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public int Count;
        public void OnBeginDrag(PointerEventData e) => Count++;
        public void OnDrag(PointerEventData e) => Count++;
        public void OnEndDrag(PointerEventData e) => Count++;
        public void OnPointerEnter(PointerEventData e) => Count++;
        public void OnPointerExit(PointerEventData e) => Count++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _world = new World();
        EventSystem.Install(_world);
        _pointer = _world.Services.Require<PointerState>();

        var root = _world.CreateNode("root");
        root.Pivot = Vector2.Zero;
        root.SizeDelta = new Vector2(1280, 720);
        root.LocalPosition = Vector3.Zero;
        root.AddComponent<Image>();
        int made = 1;

        // 9 panels × 10 groups, the rest as leaves spread over the groups: 2,000 nodes in all.
        var groups = new List<Node>();
        for (int p = 0; p < 9; p++)
        {
            var panel = Rect(root, $"panel{p}", 20 + p * 130, 40, 120, 640);
            made++;
            if (p % 3 == 0) panel.AddComponent<Spinner>();
            for (int g = 0; g < 10; g++)
            {
                var group = Rect(panel, $"group{g}", 5, 5 + g * 63, 110, 60);
                group.AddComponent<Image>();
                made++;
                groups.Add(group);
            }
        }
        // The root, 9 panels and 90 groups make 100 nodes, so this adds 1,900 leaves. Leaf 200
        // goes to group 200 % 90 = 20 at x = 200 / 90 × 5 = 10; leaves are 10 wide but 5 apart, so
        // neighbours overlap.
        for (int i = 0; made < NodeCount; i++, made++)
        {
            var leaf = Rect(groups[i % groups.Count], $"leaf{i}", (i / groups.Count) * 5 % 100, 10, 10, 40);
            if (i % 10 != 0) leaf.AddComponent<Image>();
            // Leaves 0, 250 and so on to 1750 spin, eight in all. Each is also a multiple of 10,
            // so the spinning leaves carry no image.
            if (i % 250 == 0) leaf.AddComponent<Spinner>();
        }
        // The panels are the root's only children and were added in order, so child 4 is panel 4.
        root.GetChild(4).AddComponent<DragCounter>();

        // Warm up: first-frame hooks, caches and list capacities.
        for (int i = 0; i < 3; i++) Frame();
        UiRaycaster.RaycastAll(_world, _probe, _hits);
        // Two calls, because the position depends on whether _frame is even or odd: the first
        // warms up the press, the second the move away.
        HeldPointerFrame();
        HeldPointerFrame();
    }

    private Node Rect(Node parent, string name, float x, float y, float w, float h)
    {
        var n = _world.CreateNode(name, parent);
        n.AnchorMin = n.AnchorMax = Vector2.Zero;
        n.Pivot = Vector2.Zero;
        n.SizeDelta = new Vector2(w, h);
        n.AnchoredPosition = new Vector2(x, y);
        return n;
    }

    [Benchmark(Description = "frame hooks + one ray-cast")]
    public int Frame()
    {
        _world.Step(1 / 60f);
        // The hit list is reused from cast to cast, so its grown capacity is kept.
        UiRaycaster.RaycastAll(_world, _probe, _hits);
        return _hits.Count;
    }

    [Benchmark(Description = "ray-cast only")]
    public int Raycast()
    {
        UiRaycaster.RaycastAll(_world, _probe, _hits);
        return _hits.Count;
    }

    [Benchmark(Description = "frame with a held, dragging pointer")]
    public int HeldPointerFrame()
    {
        // Press once, then sway across panel 4 so every frame casts, drags and enters/leaves.
        _pointer.Down = true;
        // Panel 4 spans x from 540 to 660, so 560 lies inside it and 700 lies in panel 5, which
        // starts at 670. Even frames go in and odd frames go out.
        _pointer.Position = new Vector2(_frame++ % 2 == 0 ? 560 : 700, 360);
        _world.Step(1 / 60f);
        return _frame;
    }
}
