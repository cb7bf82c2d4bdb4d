using System.Numerics;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.I18n;
using Game.Level;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The bag: the inventory bar at the bottom of a running level. It holds the picked-up items in
/// the order they came, lets the player select one by a tap or drag it onto a hotspot, combines
/// items by the running level's rules and opens the pop-up of a <see cref="ItemType.BagPop"/> item.
/// Slots and floating pictures are pooled for the whole run.
/// </summary>
public sealed partial class Window_Bag : WindowBase
{
    // Set in the template
    /// <summary>The level's goal, or the name of the selected item.</summary>
    public Label? m_BagText;
    /// <summary>The row that lays the slots out in sibling order.</summary>
    public Node? m_ContentTrans;
    /// <summary>The slot template: a slot frame whose first child is the icon image.</summary>
    public Node? m_ItemPrefab;

    // Run time
    public BagItem? m_SelectedItem { get; private set; }
    public readonly List<BagItem> m_BusyItems = new();
    public readonly Stack<BagItem> m_FreeItems = new();
    public readonly Stack<Image> m_Floating = new();
    public Image? m_DragFloating { get; private set; }
    /// <summary>A drag has started during the current press (cleared on release).</summary>
    public bool m_IsDraged { get; private set; }
    /// <summary>An item is being dragged now.</summary>
    public bool m_IsDragItemNow { get; private set; }
    public Tween m_OpenTweener { get; private set; }
    public Window_Game? m_WidnowGame { get; private set; }

    // The level whose goal line the text box shows when no item is selected (null: none).
    private string? _goalLevel;

    /// <summary>Where the drag picture sits from the finger: up and to the left, so it stays visible.</summary>
    public static readonly Vector2 DragOffset = new(-30f, 30f);

    /// <summary>Side of a floating picture, in UI units.</summary>
    public const float FloatingSize = 100f;

    /// <summary>Length of the pick-up flight, in seconds.</summary>
    public const float FlightTime = 0.5f;

    public override void Init()
    {
        base.Init();
        if (m_FullScreenSizeTrans.Length > 0 && m_FullScreenSizeTrans[0] is { } panel)
        {
            float upPos = UIRoot.Instance?.m_UpPos ?? 0f;
            panel.AnchoredPosition = new Vector2(0f, panel.AnchoredPosition.Y + upPos);
            m_OpenTweener = panel.TweenAnchorPosY(panel.AnchoredPosition.Y, 0.5f).From(-1000f)
                .SetEase(Ease.OutBack).SetAutoPlay(false).SetAutoKill(false);
        }
        m_ItemPrefab?.SetActive(false);
        m_WidnowGame = WindowManager.Instance.GetWindow<Window_Game>(WindowName.Window_Game);
    }

    public override void OnOpen()
    {
        base.OnOpen();
        ClearBag();
        m_OpenTweener.Restart();
    }

    /// <summary>Empties the bag: every slot goes back to the pool, nothing is selected, no text.</summary>
    public void ClearBag()
    {
        if (m_IsDragItemNow) DragEnd();
        ReturnFlights();
        m_SelectedItem?.UnSelect();
        while (m_BusyItems.Count > 0) ClearSlot(m_BusyItems[0]);
        m_SelectedItem = null;
        _goalLevel = null;
        ShowIdleText();
    }

    /// <summary>The running level's goal line ("Goal: " and the level's goal row), shown whenever
    /// no item is selected, so the goal never vanishes mid-puzzle.</summary>
    public void SetGoal(string levelName)
    {
        _goalLevel = levelName;
        if (m_SelectedItem == null) ShowIdleText();
    }

    /// <summary>The goal line of a level in the current language.</summary>
    public static string GoalLine(string levelName)
    {
        var texts = LanguageManager.Instance;
        return texts.GetLanguage(LanguageID.GameTarget) + texts.GetLanguage(levelName + "Target");
    }

    private void ShowIdleText() => SetText(_goalLevel != null ? GoalLine(_goalLevel) : "");

    /// <summary>The goal line or the selected item's name follow a language change.</summary>
    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (m_SelectedItem?.m_Info is { } info) SetText(LanguageManager.Instance.GetLanguage(info.m_ItemName));
        else ShowIdleText();
    }

    /// <summary>Puts the item into the bag, last in the row. With <paramref name="isFloat"/> it
    /// first flies there from the pointer and combines when it lands; otherwise it combines now.
    /// Getting an item twice gives two slots.</summary>
    public void GetItem(string itemName, bool isFloat)
    {
        var slot = AddBagItem();
        if (slot == null) return;
        var info = ItemInfo.FromTable(itemName, World.Log);
        slot.Refresh(info);
        m_BusyItems.Add(slot);
        if (isFloat)
        {
            Floating(slot);
            return;
        }
        if (slot.m_Icon != null) slot.m_Icon.Enabled = true;
        Combination(itemName);
    }

    /// <summary>Takes the first item of that name out of the bag; nothing when the bag lacks it.
    /// The dragged item's drag ends; a pop-up item's pop-up closes.</summary>
    public void DeleteItem(string ItemName)
    {
        var slot = FindSlot(ItemName);
        if (slot == null) return;
        if (slot.m_Info!.m_ItemType == ItemType.BagPop) m_WidnowGame?.ClosePop(ItemName);
        if (slot == m_SelectedItem)
        {
            if (m_IsDragItemNow) DragEnd();
            slot.UnSelect();
            m_SelectedItem = null;
            ShowIdleText();
        }
        ClearSlot(slot);
    }

    public bool HasItem(string itemName) => FindSlot(itemName) != null;

    /// <summary>Whether the selected (or dragged) item has that name.</summary>
    public bool IsSelect(string ItemName) => m_SelectedItem?.m_Info != null && m_SelectedItem.m_Info.m_ItemName == ItemName;

    /// <summary>A tap on a slot: selects it, or deselects it when it was selected; pop-up items
    /// open (or close) their pop-up.</summary>
    public void SelectItem(BagItem Item)
    {
        var info = Item.m_Info;
        if (info == null) return;
        if (m_SelectedItem != null)
        {
            m_SelectedItem.UnSelect();
            if (m_SelectedItem == Item)
            {
                if (info.m_ItemType == ItemType.BagPop) m_WidnowGame?.ClosePop(info.m_ItemName);
                m_SelectedItem = null;
                ShowIdleText();
                return;
            }
            if (info.m_ItemType == ItemType.BagPop) OpenBagPop(info);
        }
        else if (info.m_ItemType == ItemType.BagPop)
        {
            OpenBagPop(info);
        }
        m_SelectedItem = Item;
        Item.Select();
        SetText(LanguageManager.Instance.GetLanguage(info.m_ItemName));
    }

    private BagItem? FindSlot(string itemName)
    {
        foreach (var slot in m_BusyItems)
            if (slot.m_Info != null && slot.m_Info.m_ItemName == itemName) return slot;
        return null;
    }

    /// <summary>A slot for a new item: a pooled one moved to the end of the row, or a new one.</summary>
    private BagItem? AddBagItem()
    {
        if (m_FreeItems.Count > 0)
        {
            var free = m_FreeItems.Pop();
            free.Node.SetAsLastSibling();
            return free;
        }
        if (m_ItemPrefab == null || m_ContentTrans == null)
        {
            World.Log.Error("Window_Bag needs its slot template (m_ItemPrefab) and its row (m_ContentTrans)");
            return null;
        }
        var node = World.Instantiate(m_ItemPrefab, m_ContentTrans);
        node.Name = "BagItem";
        var slot = node.GetComponent<BagItem>() ?? node.AddComponent<BagItem>();
        slot.Bind(this);
        return slot;
    }

    private void ClearSlot(BagItem slot)
    {
        slot.Clear();
        m_BusyItems.Remove(slot);
        m_FreeItems.Push(slot);
    }

    private void OpenBagPop(ItemInfo info) => m_WidnowGame?.OpenPop<PopBase>(info.m_ItemName);

    private void SetText(string text)
    {
        if (m_BagText != null) m_BagText.Text = text;
    }

    /// <summary>The pointer's place in world space.</summary>
    private Vector3 PointerWorld()
    {
        var query = World.Services.Get<InputQuery>();
        return query != null ? query.ScreenToWorld(query.PointerScreenPosition) : Vector3.Zero;
    }

    private void LayoutRowNow() => m_ContentTrans?.GetComponent<HorizontalLayout>()?.LayoutNow();
}
