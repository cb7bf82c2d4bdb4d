using Engine.Graphics;
using Engine.Input;
using Engine.Mathx;
using Engine.Scene;
using Game.Audio;
using Game.Device;
using Game.Screens;
using Game.UI;

namespace Game.Level;

/// <summary>
/// A hotspot of a level scene or pop-up. A tap on it — or a bag item dropped on it — applies the
/// scene changes its template lists, gives and takes bag items, and sends its operation to the
/// running level. A hotspot that refuses the event offers it to the hotspots behind it.
/// </summary>
public sealed class OperationGetSet : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The level method to run (may be empty: only the listed changes happen).</summary>
    public string m_OperationName = "";
    /// <summary>Step to mark reached; −1 for none.</summary>
    public int m_SetpNow = -1;
    /// <summary>The bag item that must be selected or dragged; empty for none (then taps only).</summary>
    public string m_SelectItemName = "";
    /// <summary>Appended to the operation after "_".</summary>
    public string m_Parameters = "";
    public string[] m_GetItemNames = Array.Empty<string>();
    public string[] m_DeleteItemNames = Array.Empty<string>();
    public Graphic[] m_InVisiable = Array.Empty<Graphic>();
    public Graphic[] m_Visiable = Array.Empty<Graphic>();
    public Graphic[] m_Raycast = Array.Empty<Graphic>();
    public Graphic[] m_InRaycast = Array.Empty<Graphic>();
    public Node[] m_Active = Array.Empty<Node>();
    public Node[] m_InActive = Array.Empty<Node>();
    /// <summary>A clip of the hotspot's own (a <see cref="SoundName"/>), played with the click when
    /// it applies: the fizz of a cap, a pick-up, a gasp. Empty for the click alone.</summary>
    public string m_SoundName = "";
    /// <summary>Fires when the pressed pointer is rubbed onto the hotspot too, not only on a tap:
    /// a scratch card scratched with the finger. Once a press, however often it crosses.</summary>
    public bool m_RubToTap;

    private int _rubbedPress = -1;

    private readonly List<RaycastHit> _hits = new();

    private static Window_Bag? Bag => WindowManager.Instance.GetWindow<Window_Bag>(WindowName.Window_Bag);
    private static Window_Game? Screen => WindowManager.Instance.GetWindow<Window_Game>(WindowName.Window_Game);

    /// <summary>Applies the hotspot when its condition holds: the required item selected (or
    /// dragged), or — needing none — a tap rather than a drop. True when it applied.</summary>
    public bool Handle(PointerEventData eventData, bool isDrag)
    {
        var bag = Bag;
        if (m_SelectItemName.Length > 0)
        {
            if (bag == null || !bag.IsSelect(m_SelectItemName)) return false;
        }
        else if (isDrag)
        {
            return false;
        }

        foreach (var g in m_InVisiable) if (g != null) g.Color = WithAlpha(g.Color, 0f);
        foreach (var g in m_Visiable) if (g != null) g.Color = WithAlpha(g.Color, 1f);
        foreach (var g in m_Raycast) if (g != null) g.RaycastTarget = true;
        foreach (var g in m_InRaycast) if (g != null) g.RaycastTarget = false;
        foreach (var n in m_Active) n?.SetActive(true);
        foreach (var n in m_InActive) n?.SetActive(false);
        if (bag != null)
        {
            foreach (var name in m_GetItemNames) bag.GetItem(name, true);
            foreach (var name in m_DeleteItemNames) bag.DeleteItem(name);
        }

        var level = Screen?.m_LevelNow;
        level?.Operation(m_OperationName + "_" + m_Parameters);
        if (m_SetpNow != -1 && level != null) level.m_StepNow = m_SetpNow;

        MyUtility.Shake();
        SoundManager.Instance.PlayEffect(SoundName.effect_gameclick, 1, false);
        if (m_SoundName.Length > 0)
        {
            if (Enum.TryParse<SoundName>(m_SoundName, out var own)) SoundManager.Instance.PlayEffect(own, 1, false);
            else World.Log.Warning($"hotspot '{Node.Name}': there is no clip \"{m_SoundName}\"");
        }
        return true;
    }

    private static Color WithAlpha(Color c, float a) => new(c.R, c.G, c.B, a);

    public void OnPointerClick(PointerEventData eventData)
    {
        // A rubbed hotspot already fired on this press (the finger went down on it or crossed it).
        if (m_RubToTap && _rubbedPress == World.Services.Get<InputQuery>()?.PressSerial) return;
        if (!Handle(eventData, false)) PassEvent(eventData, false);
    }

    /// <summary>A rub: the pressed pointer arrives on the hotspot without an item being dragged.</summary>
    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!m_RubToTap) return;
        var query = World.Services.Get<InputQuery>();
        if (query == null || !query.PrimaryHeld || _rubbedPress == query.PressSerial) return;
        var bag = Bag;
        if (bag != null && bag.m_IsDragItemNow) return;
        if (Handle(eventData, false)) _rubbedPress = query.PressSerial;
    }

    /// <summary>Leaving the hotspot because the finger was lifted over it while an item was being
    /// dragged is a drop.</summary>
    public void OnPointerExit(PointerEventData eventData)
    {
        var bag = Bag;
        if (bag == null || !bag.m_IsDragItemNow) return;
        var query = World.Services.Get<InputQuery>();
        if (query == null || query.TouchCount < 1 || query.TouchPhase != TouchPhase.Ended) return;
        if (!Handle(eventData, true)) PassEvent(eventData, true);
    }

    /// <summary>Offers the event to the hotspots under the pointer behind the front-most hit, front
    /// to back, until one takes it. Nodes without a hotspot are passed over.</summary>
    private void PassEvent(PointerEventData eventData, bool isDrag)
    {
        UiRaycaster.RaycastAll(World, eventData.Position, _hits);
        for (int i = 1; i < _hits.Count; i++)
        {
            var node = _hits[i].Node;
            if (node == null) continue;
            var spot = node.GetComponent<OperationGetSet>();
            if (spot != null && spot.IsActiveAndEnabled && spot.Handle(eventData, isDrag)) break;
        }
        _hits.Clear();
    }
}
