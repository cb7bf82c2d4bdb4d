using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The wind sage. Bait money lies ahead and an old wind sage sits by the road, too parched to
/// blow. The friend's water gourd refreshes him; hungry, he still manages only a feeble puff, but
/// fed an apple from the tree (it drops on the third shake) he hands over a mighty gust that blows
/// the money away. Aimed at anyone, the gust blows them off the road instead.
/// </summary>
public sealed class Level6 : TravelLevel
{
    /// <summary>Taps on the apple tree so far.</summary>
    public int ClickTree;

    public Image? img_Tree;
    public Image? img_FriendBody1;
    public Image? img_FriendBody2;
    public Image? img_TaoistPriest;
    public Image? img_TaoistPriestDrink;
    public Image? img_TaoistPriesSide;
    public Image? img_Wind1;
    public Image? img_Wind2;

    /// <summary>The tree shakes; its third shake drops an apple into the bag, and then it takes no
    /// more taps.</summary>
    public void GetApple()
    {
        img_Tree?.Node.TweenShakePosition(0.2f, 10f, 100f, 90f);
        if (ClickTree++ != 2) return;
        m_WindowBag?.GetItem("L6Apple", true);
        SetRaycast(img_Tree, false);
        m_StepNow = 2;
        SoundManager.Instance.PlayEffect(SoundName.effect_get, 1, false);
    }

    /// <summary>The water gourd comes off the friend's back.</summary>
    public void TakeWater()
    {
        img_FriendBody1?.Node.SetActive(true);
        img_FriendBody2?.Node.SetActive(false);
        SoundManager.Instance.PlayEffect(SoundName.effect_water2, 1, false);
    }

    /// <summary>The sage drinks, and a second later turns to face the road, cheeks full of wind.</summary>
    public void TaoistPriestHasWater()
    {
        img_TaoistPriestDrink?.Node.SetActive(true);
        img_TaoistPriest?.Node.SetActive(false);
        SoundManager.Instance.PlayEffect(SoundName.effect_water2, 1, false);
        World.Sequence().InsertCallback(1f, () =>
        {
            img_TaoistPriestDrink?.Node.SetActive(false);
            img_TaoistPriesSide?.Node.SetActive(true);
        });
    }

    /// <summary>The gust goes off where it was aimed and the trip is over.</summary>
    public void Blow()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_wind, 1, false);
        FreezeWalkers();
        KillGround();
        var gust = img_Wind1?.Node;
        if (gust != null)
        {
            gust.SetActive(true);
            World.Sequence().InsertCallback(0.3f, () => gust.SetActive(false));
        }
        Failed(0, 0, 1.5f, null);
    }

    public void BlowFriend()
    {
        Blow();
        var victim = friend?.Node;
        if (victim != null) BlowAway(victim, new Vector3(-600f, 100f, 0f));
        GetAchieve(2);
    }

    public void BlowTaoistPriest()
    {
        var gust = img_Wind1?.Node;
        if (gust != null && Ground != null)
        {
            gust.SetParent(Ground, keepWorldPlace: true);
            gust.LocalPosition = new Vector3(145f, -500f, 0f);
            gust.LocalRotation = Quaternion.Identity;
        }
        Blow();
        var sage = img_TaoistPriesSide?.Node;
        if (sage != null)
        {
            sage.TweenLocalMoveX(500f, 1f);
            sage.TweenSpin(-360f, 1f);
        }
        GetAchieve(2);
    }

    public void BlowRole()
    {
        if (img_Wind1 != null) img_Wind1.Node.LocalPosition = new Vector3(80f, -335f, 0f);
        Blow();
        var victim = role?.Node;
        if (victim != null) BlowAway(victim, new Vector3(-800f, 100f, 0f));
    }

    /// <summary>The hungry sage's puff: the money barely stirs.</summary>
    public void BlowMoneyAwayWithSmallWind()
    {
        FreezeWalkers();
        KillGround();
        SoundManager.Instance.PlayEffect(SoundName.effect_smallWind, 1, false);
        GetAchieve(1);
        Failed(0, 0, 1.5f, null);
        var wind = img_Wind2?.Node;
        if (wind != null)
        {
            wind.LocalScale = new Vector3(0.5f, 0.5f, 0f);
            wind.SetActive(true);
            World.Sequence().InsertCallback(0.5f, () => wind.SetActive(false));
        }
        if (img_Money == null) return;
        img_Money.Node.TweenShakePosition(1f, 10f, 4f, 90f);
        img_Money.Node.TweenLocalMoveX(-100f, 1f);
    }

    /// <summary>The fed sage's mighty gust blows the money off the road to the left.</summary>
    public void BlowMoneyAwayWithBigWind()
    {
        FreezeWalkers();
        KillGround();
        SoundManager.Instance.PlayEffect(SoundName.effect_wind, 1, false);
        GetAchieve(0);
        Success(1, 1, 3f, null);
        BlowMoneyOff(img_Wind2, -500f);
    }

    private static void BlowAway(Node victim, Vector3 to)
    {
        victim.TweenLocalMove(to, 1f);
        victim.TweenSpin(720f, 2f);
    }
}
