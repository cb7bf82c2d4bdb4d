using Engine.Graphics;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The night kiosk. Unscrewing the soda to look for the prize star sends the fizzy cap flying;
/// drinking the bottle empty through its straw and shining the torch up through it shows the
/// star from the inside. The hotspots pour and hand things out; this script counts the sips and
/// runs the torch check and the endings.
/// </summary>
public sealed class Level4 : LevelBase
{
    /// <summary>Sips taken through the straw; the bottle counts as empty after three.</summary>
    public int hasDrinkNumber;

    public Image? img_Watch;
    public Image? img_Role;
    public Image? img_RoleLaugh;
    public Image? img_GetDrink;
    /// <summary>The bottle put back once drunk empty.</summary>
    public Image? img_EmptyDrink;
    /// <summary>The thought bubble: child 0 the star seen through the empty bottle, child 1 the murky view.</summary>
    public Image? img_Bubble;

    public void HasDrinkNumber() => hasDrinkNumber++;

    /// <summary>Holding the bottle up to the torch: the star when it is empty, murk otherwise (then
    /// the bottle goes back on the table and the check can be made again).</summary>
    public void CheckDown()
    {
        var bag = m_WindowBag;
        if (bag == null || !bag.HasItem("L4TorchLight")) return;

        img_Watch?.Node.SetActive(true);
        img_Role?.Node.SetActive(false);
        bag.DeleteItem("L4Drink");

        var bubble = img_Bubble?.Node;
        var timeline = World.Sequence();
        if (bubble != null)
        {
            timeline.Insert(0f, bubble.TweenScale(2f, 1f));
            timeline.Insert(1.5f, bubble.TweenScale(0f, 0.5f));
        }
        timeline.InsertCallback(2f, () =>
        {
            // Back on the table as it now is: empty after three sips, still full otherwise.
            bool empty = hasDrinkNumber > 2 && img_EmptyDrink != null;
            (empty ? img_EmptyDrink : img_GetDrink)?.Node.SetActive(true);
            img_Watch?.Node.SetActive(false);
            if (hasDrinkNumber > 2)
            {
                SoundManager.Instance.PlayEffect(SoundName.effect_laugh, 1, false);
                img_RoleLaugh?.Node.SetActive(true);
            }
            else
            {
                img_Role?.Node.SetActive(true);
            }
            if (bubble != null && bubble.ChildCount > 1) bubble.GetChild(1).SetActive(false);
        });

        if (hasDrinkNumber <= 2)
        {
            if (bubble != null && bubble.ChildCount > 1) bubble.GetChild(1).SetActive(true);
            return;
        }
        if (bubble != null && bubble.ChildCount > 0) bubble.GetChild(0).SetActive(true);
        GetAchieve(0);
        Success(1, 1, 2.5f, null);
    }

    /// <summary>Unscrewing the fizzy soda: the cap shoots off and the prize with it.</summary>
    public void ScrewCap()
    {
        GetAchieve(1);
        Failed(0, 0, 1.5f, null);
        L4PopDrink.instance?.ScrewCap();
    }

    public override void TimeFinish()
    {
        GetAchieve(2);
        base.TimeFinish();
    }
}
