using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;
using Game.Audio;
using Game.Level;

namespace Game.Screens;

/// <summary>
/// One slot of the bag, made from the bag's slot template (its first child is the icon). A tap
/// selects the item; dragging a <see cref="ItemType.Normal"/> item starts the bag's drag, once per
/// press. Slots are pooled by the bag and never destroyed.
/// </summary>
public sealed class BagItem : Component, IPointerClickHandler, IDragHandler
{
    /// <summary>Icon scale of the selected slot.</summary>
    public const float SelectedScale = 1.75f;

    public Image? m_Icon { get; private set; }
    public Node? m_IconTrans { get; private set; }
    public ItemInfo? m_Info { get; private set; }
    public Window_Bag? m_WindowBag { get; private set; }

    /// <summary>Ties the slot to its bag; the icon is the first child's image.</summary>
    public void Bind(Window_Bag bag)
    {
        m_WindowBag = bag;
        m_IconTrans = Node.ChildCount > 0 ? Node.GetChild(0) : null;
        m_Icon = m_IconTrans?.GetComponent<Image>();
    }

    /// <summary>Puts the item in the slot and shows it (the bag appends the slot to its busy list).</summary>
    public void Refresh(ItemInfo info)
    {
        m_Info = info;
        if (m_Icon != null)
        {
            m_Icon.Sprite = info.m_Sprite;
            m_Icon.SpriteName = info.m_Sprite?.Name;
        }
        Node.SetActive(true);
    }

    /// <summary>Empties the slot and hides it.</summary>
    public void Clear()
    {
        m_Info = null;
        if (m_Icon != null)
        {
            m_Icon.Sprite = null;
            m_Icon.SpriteName = null;
            m_Icon.Enabled = false;
        }
        Node.SetActive(false);
    }

    public void Select() => SetIconScale(SelectedScale);

    public void UnSelect() => SetIconScale(1f);

    private void SetIconScale(float s)
    {
        if (m_IconTrans != null) m_IconTrans.LocalScale = new Vector3(s, s, s);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_WindowBag == null || m_Info == null) return;
        m_WindowBag.SelectItem(this);
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_WindowBag == null || m_Info == null) return;
        if (m_Info.m_ItemType != ItemType.Normal || m_WindowBag.m_IsDraged) return;
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        m_WindowBag.DragStart(this);
    }
}
