using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;

namespace Engine.Tests.Input;

/// <summary>Builds small scenes: rects placed by their bottom-left corner inside the parent.</summary>
public static class TestScene
{
    /// <summary>A node whose rect spans (x, y)–(x + w, y + h) in the parent's rect, measured from
    /// the parent's bottom-left corner; with an image unless <paramref name="image"/> is false.</summary>
    public static Node Box(World world, Node? parent, string name, float x, float y, float w, float h, bool image = true)
    {
        var n = world.CreateNode(name, parent);
        n.AnchorMin = Vector2.Zero;
        n.AnchorMax = Vector2.Zero;
        n.Pivot = Vector2.Zero;
        n.SizeDelta = new Vector2(w, h);
        n.AnchoredPosition = new Vector2(x, y);
        if (image) n.AddComponent<Image>();
        return n;
    }

    /// <summary>A top-level 1280 × 720 root whose bottom-left corner is the screen origin.</summary>
    public static Node Screen(World world, string name = "screen")
    {
        var n = world.CreateNode(name);
        n.Pivot = Vector2.Zero;
        n.SizeDelta = new Vector2(1280, 720);
        n.LocalPosition = Vector3.Zero;
        return n;
    }

    public static T Add<T>(this Node node, List<string> log) where T : Recorder, new()
    {
        var r = new T { Log = log };
        node.AddComponent(r);
        return r;
    }
}

public abstract class Recorder : Component
{
    public List<string> Log = new();
    protected void Add(string what) => Log.Add($"{Node.Name}:{what}");
}

public sealed class PressRecorder : Recorder, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public int LastClickCount;
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) { LastClickCount = e.ClickCount; Add("click"); }
}

public sealed class ClickRecorder : Recorder, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => Add("click");
}

public sealed class DragRecorder : Recorder, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData e) => Add("begin-drag");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("end-drag");
}

public sealed class DropRecorder : Recorder, IDropHandler
{
    public void OnDrop(PointerEventData e) => Add("drop");
}

public sealed class HoverRecorder : Recorder, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
}
