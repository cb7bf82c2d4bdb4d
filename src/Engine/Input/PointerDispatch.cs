using Engine.Logging;
using Engine.Scene;

namespace Engine.Input;

/// <summary>Finds the node that handles an event and delivers it to that node's handlers.</summary>
internal static class PointerDispatch
{
    /// <summary>The first node from <paramref name="start"/> up its parents with an active and
    /// enabled component that <paramref name="accepts"/> takes.</summary>
    public static Node? FindHandlerNode(Node? start, Func<Component, bool> accepts)
    {
        for (var n = start; n != null; n = n.Parent)
            if (HasHandler(n, accepts)) return n;
        return null;
    }

    public static bool HasHandler(Node node, Func<Component, bool> accepts)
    {
        var comps = node.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsActiveAndEnabled && accepts(c)) return true;
        }
        return false;
    }

    /// <summary>Calls <paramref name="call"/> on every active and enabled <typeparamref name="T"/>
    /// of the node. A failing handler is logged and the others still run. Components added by a
    /// handler wait for the next event.</summary>
    public static void Send<T>(Node? node, PointerEventData data, Action<T, PointerEventData> call, Logger? log)
        where T : class
    {
        if (node == null) return;
        data.ResetUsed();
        var comps = node.ComponentList;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception e)
            {
                (log ?? node.World?.Log)?.Error($"{c.GetType().Name} on '{node.Name}' failed handling {typeof(T).Name}: {e}");
            }
        }
    }

    public static readonly Func<Component, bool> IsPressTarget =
        static c => c is IPointerDownHandler or IPointerUpHandler or IPointerClickHandler;
    public static readonly Func<Component, bool> IsClickTarget = static c => c is IPointerClickHandler;
    public static readonly Func<Component, bool> IsDragTarget = static c => c is IBeginDragHandler or IDragHandler;
    public static readonly Func<Component, bool> IsDropTarget = static c => c is IDropHandler;
    public static readonly Func<Component, bool> IsHoverTarget = static c => c is IPointerEnterHandler or IPointerExitHandler;

    public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
    public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
    public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
    public static readonly Action<IPointerEnterHandler, PointerEventData> Enter = static (h, e) => h.OnPointerEnter(e);
    public static readonly Action<IPointerExitHandler, PointerEventData> Exit = static (h, e) => h.OnPointerExit(e);
    public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
    public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
    public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    public static readonly Action<IDropHandler, PointerEventData> Drop = static (h, e) => h.OnDrop(e);
}
