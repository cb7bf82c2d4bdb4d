using System.Numerics;
using Engine.Input;
using Game.I18n;
using Game.UI;

namespace Game.Screens;

// Dragging an item: the slot hides and a picture follows the finger until it is lifted. Hotspots
// see the drop on the release frame's pointer-exit, which the event system delivers before this
// update ends the drag.
public sealed partial class Window_Bag
{
    /// <summary>Starts dragging the slot's item (it becomes the selected one).</summary>
    public void DragStart(BagItem item)
    {
        bool wasDragging = m_IsDragItemNow;
        m_IsDraged = true;
        if (wasDragging) DragEnd();
        m_SelectedItem?.UnSelect();
        m_SelectedItem = item;
        item.Node.SetActive(false);
        m_DragFloating = AddFloating(item.m_Info?.m_Sprite);
        FollowPointer();
        m_IsDragItemNow = true;
        SetText(item.m_Info != null ? LanguageManager.Instance.GetLanguage(item.m_Info.m_ItemName) : "");
    }

    /// <summary>Ends the drag: the item shows in its slot again, still selected.</summary>
    public void DragEnd()
    {
        UIRoot.Instance?.ShowClickEffect();
        if (m_SelectedItem != null)
        {
            m_SelectedItem.Node.SetActive(true);
            m_SelectedItem.Select();
        }
        if (m_DragFloating != null)
        {
            m_DragFloating.Enabled = false;
            m_Floating.Push(m_DragFloating);
        }
        m_IsDragItemNow = false;
        m_DragFloating = null;
    }

    protected override void OnUpdate()
    {
        var query = World.Services.Get<InputQuery>();
        if (query == null) return;
        if (query.PrimaryReleasedThisFrame)
        {
            m_IsDraged = false;
            if (m_IsDragItemNow) DragEnd();
            return;
        }
        if (m_IsDragItemNow) FollowPointer();
    }

    private void FollowPointer()
    {
        if (m_DragFloating == null) return;
        var node = m_DragFloating.Node;
        var p = PointerWorld();
        node.WorldPosition = new Vector3(p.X, p.Y, node.WorldPosition.Z);
        node.AnchoredPosition += DragOffset;
    }
}
