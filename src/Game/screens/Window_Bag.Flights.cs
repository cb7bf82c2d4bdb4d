using System.Numerics;
using Engine.Graphics;
using Engine.Tweens;

namespace Game.Screens;

// Floating pictures: the pick-up flight from the pointer into the bag, and (from the same pool)
// the picture that follows the finger during a drag.
public sealed partial class Window_Bag
{
    private readonly List<(Image Image, Tween Flight)> _flights = new();

    /// <summary>The slot's item flies from the pointer to the slot; it combines when it lands.</summary>
    private void Floating(BagItem slot)
    {
        var info = slot.m_Info!;
        if (slot.m_Icon != null) slot.m_Icon.Enabled = false;
        var image = AddFloating(info.m_Sprite);
        var p = PointerWorld();
        image.Node.WorldPosition = new Vector3(p.X, p.Y, image.Node.WorldPosition.Z);
        LayoutRowNow();
        var target = slot.Node.WorldPosition;
        string name = info.m_ItemName;
        var flight = image.Node.TweenMove(target, FlightTime).OnComplete(() =>
        {
            RemoveFlight(image);
            if (slot.m_Icon != null && slot.m_Info != null) slot.m_Icon.Enabled = true;
            image.Enabled = false;
            m_Floating.Push(image);
            Combination(name);
        });
        _flights.Add((image, flight));
    }

    private void RemoveFlight(Image image)
    {
        for (int i = 0; i < _flights.Count; i++)
            if (_flights[i].Image == image) { _flights.RemoveAt(i); return; }
    }

    /// <summary>Flights cut short (their level closed and killed its tweens) give their pictures back.</summary>
    private void ReturnFlights()
    {
        foreach (var (image, flight) in _flights)
        {
            if (flight.IsActive) flight.Kill();
            image.Enabled = false;
            m_Floating.Push(image);
        }
        _flights.Clear();
    }

    /// <summary>A floating picture showing <paramref name="sprite"/>: a pooled one, or a new
    /// 100 × 100 one under the bag that keeps its aspect and never catches the pointer.</summary>
    private Image AddFloating(Sprite? sprite)
    {
        Image image;
        if (m_Floating.Count > 0)
        {
            image = m_Floating.Pop();
        }
        else
        {
            var node = World.CreateNode("Floating", Node);
            node.Size = new Vector2(FloatingSize, FloatingSize);
            image = node.AddComponent<Image>();
            image.PreserveAspect = true;
            image.RaycastTarget = false;
        }
        image.Sprite = sprite;
        image.SpriteName = sprite?.Name;
        image.Enabled = true;
        image.Node.SetAsLastSibling();
        return image;
    }

    /// <summary>Runs the running level's rules that use <paramref name="itemName"/>: a rule whose
    /// ingredients are all in the bag takes out the ones it destroys and adds its result at once,
    /// so chains of rules resolve in one go.</summary>
    public void Combination(string itemName)
    {
        var level = m_WidnowGame?.m_LevelNow;
        if (level == null) return;
        foreach (var rule in level.m_Combinations)
        {
            if (rule == null) continue;
            for (int j = 0; j < rule.m_ItemName.Length; j++)
            {
                if (rule.m_ItemName[j] != itemName) continue;
                if (!HoldsAll(rule)) break;
                for (int k = 0; k < rule.m_ItemName.Length; k++)
                    if (rule.Destroys(k)) DeleteItem(rule.m_ItemName[k]);
                GetItem(rule.m_CombinationItemName, false);
                Game.Audio.SoundManager.Instance.PlayEffect(Game.Audio.SoundName.effect_uiclick, 1, false);
            }
        }
    }

    private bool HoldsAll(Level.CombinationInfo rule)
    {
        foreach (var name in rule.m_ItemName)
            if (!HasItem(name)) return false;
        return true;
    }
}
