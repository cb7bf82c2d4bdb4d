using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Assets;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The ring-toss stall. The keeper's fan blows every light ring off course: a thimble tossed as it
/// is lands on some prize at random, the stall's big hoop on some spot at random, and both lose.
/// Turned to stone by the petrifying torch, the thimble is too heavy for the fan: it drops dead on
/// the grand prize's peg and cracks there, a win. The hand holds one thing at a time; what it put
/// down goes back into the bag, so a swap never loses the thimble or the hoop.
/// </summary>
public sealed class Level23 : LevelBase
{
    public const string CoinItem = "L20Coin", ThimbleItem = "L20Thimble", BigRingItem = "L23BigRing";
    public const string StoneSprite = "StoneRing", BrokenSprite = "BrokenRing";
    /// <summary>The top of every throw, local to the thrown ring's parent.</summary>
    public static readonly Vector3 ThrowTop = new(150f, 450f, 0f);
    /// <summary>Where the stone thimble comes down: the grand prize's peg.</summary>
    public static readonly Vector3 StoneTarget = new(-70f, -255f, 0f);
    public const int GoodsSpots = 8, RingSpots = 4;
    /// <summary>Steps the script records itself, since the hotspots that send them may do nothing.</summary>
    public const int StepThimbleInHand = 1, StepStone = 3, StepThrow = 4;

    public bool isStone;

    public Image? img_Thimble;
    /// <summary>The hoop hanging at the stall; its hotspot hands it out.</summary>
    public Image? img_BigRing;
    public Image? img_ThimbleInHand;
    public Image? img_BigRingInHand;
    public Image? img_ThrowThimble;
    public Image? img_ThrowBigRing;
    public Image? collarStand;
    /// <summary>Where a plain thimble may land: on one of the prizes (at least eight).</summary>
    public Vector3[] goodsPosition = Array.Empty<Vector3>();
    /// <summary>Where the hoop may land (at least four).</summary>
    public Vector3[] bigRingPosition = Array.Empty<Vector3>();
    /// <summary>Poses: 0 standing, 1 throwing, 2 working the torch.</summary>
    public Node? role;
    /// <summary>The keeper as he stands, aghast at the stone win, snickering at a miss.</summary>
    public Image? img_Keeper;
    public Image? img_KeeperAghast;
    public Image? img_KeeperSnicker;

    public override void Init()
    {
        base.Init();
        if (goodsPosition.Length < GoodsSpots || bigRingPosition.Length < RingSpots)
            World.Log.Error($"{m_LevelName}: the template needs {GoodsSpots} goods and {RingSpots} hoop landing spots");
        m_WindowBag?.GetItem(CoinItem, false);
    }

    /// <summary>The thimble the keeper put out flies into the empty hand.</summary>
    public void GetThimble()
    {
        if (Held(img_ThimbleInHand) || Held(img_BigRingInHand) || img_Thimble == null || img_ThimbleInHand == null) return;
        var thimble = img_Thimble;
        thimble.RaycastTarget = false;   // not picked up twice while it flies
        m_StepNow = StepThimbleInHand;
        var s = World.Sequence();
        s.Append(thimble.Node.TweenMove(img_ThimbleInHand.Node.WorldPosition, 1f));
        s.AppendCallback(() =>
        {
            thimble.Node.SetActive(false);
            img_ThimbleInHand.Node.SetActive(true);
        });
    }

    /// <summary>The thimble from the bag into the hand; a hoop held goes back into the bag.</summary>
    public void UseThimble()
    {
        if (Held(img_ThimbleInHand)) return;
        if (Held(img_BigRingInHand))
        {
            img_BigRingInHand!.Node.SetActive(false);
            m_WindowBag?.GetItem(BigRingItem, true);
        }
        img_ThimbleInHand?.Node.SetActive(true);
        m_WindowBag?.DeleteItem(ThimbleItem);
        m_StepNow = StepThimbleInHand;
    }

    /// <summary>The hoop from the bag into the hand; a thimble held goes back into the bag, stone or not.</summary>
    public void UseBigRing()
    {
        if (Held(img_ThimbleInHand))
        {
            img_ThimbleInHand!.Node.SetActive(false);
            m_WindowBag?.GetItem(ThimbleItem, true);
        }
        img_BigRingInHand?.Node.SetActive(true);
        m_WindowBag?.DeleteItem(BigRingItem);
    }

    /// <summary>The torch turns the thimble in the hand to stone; with nothing or the hoop in hand
    /// it does nothing.</summary>
    public void UsePetrochemicalTorch()
    {
        if (!Held(img_ThimbleInHand)) return;
        isStone = true;
        m_StepNow = StepStone;
        SoundManager.Instance.PlayEffect(SoundName.effect_lighter2, 1, false);
        var s = World.Sequence();
        s.InsertCallback(0f, () =>
        {
            Show(role, 0, false);
            img_ThimbleInHand?.Node.SetActive(false);
            Show(role, 2, true);
        });
        s.InsertCallback(1f, () =>
        {
            SetSprite(img_ThimbleInHand, StoneSprite);
            Show(role, 0, true);
            img_ThimbleInHand?.Node.SetActive(true);
            Show(role, 2, false);
            SoundManager.Instance.PlayEffect(SoundName.effect_stone, 1, false);
        });
    }

    /// <summary>A tap on the stand throws whatever is held; with an empty hand it does nothing.</summary>
    public void ClickCollarStand()
    {
        bool thimble = Held(img_ThimbleInHand), hoop = Held(img_BigRingInHand);
        if (!thimble && !hoop) return;
        m_StepNow = StepThrow;
        Show(role, 0, false);
        Show(role, 1, true);
        if (collarStand != null) collarStand.RaycastTarget = false;
        SoundManager.Instance.PlayEffect(SoundName.effect_throw, 1, false);

        if (thimble)
        {
            img_ThimbleInHand!.Node.SetActive(false);
            img_ThrowThimble?.Node.SetActive(true);
            if (isStone) ThrowStone();
            else ThrowPlainThimble();
        }
        else
        {
            ThrowBigRing();
        }
    }

    /// <summary>Too heavy for the fan: straight onto the grand prize's peg, where it cracks.</summary>
    private void ThrowStone()
    {
        var ring = img_ThrowThimble;
        SetSprite(ring, StoneSprite);
        ring?.Node.TweenLocalMove(ThrowTop, 1f);
        var s = World.Sequence();
        s.InsertCallback(1.2f, () => ring?.Node.TweenLocalMove(StoneTarget, 0.4f));
        s.InsertCallback(1.6f, () =>
        {
            SetSprite(ring, BrokenSprite);
            SoundManager.Instance.PlayEffect(SoundName.effect_broken, 1, false);
            ShowKeeper(img_KeeperAghast);
        });
        GetAchieve(0);
        Success(1, 1, 3f, null);
    }

    /// <summary>The fan catches it at the top and drops it on some prize: no win.</summary>
    private void ThrowPlainThimble()
    {
        int r = World.Random.Range(0, GoodsSpots);
        var s = World.Sequence();
        if (img_ThrowThimble != null)
        {
            var node = img_ThrowThimble.Node;
            s.Append(node.TweenLocalMove(ThrowTop, 1f).SetEase(Ease.Linear));
            s.AppendCallback(Blown);
            if (r < goodsPosition.Length) s.Append(node.TweenLocalMove(goodsPosition[r], 1f).SetEase(Ease.Linear));
            s.AppendCallback(Snicker);
        }
        GetAchieve(1);
        Failed(0, 0, 1.5f, null);
    }

    /// <summary>The hoop sails off with the wind and shrinks into the distance onto some spot.</summary>
    private void ThrowBigRing()
    {
        int x = World.Random.Range(0, RingSpots);
        var s = World.Sequence();
        s.AppendCallback(() =>
        {
            img_BigRingInHand?.Node.SetActive(false);
            img_ThrowBigRing?.Node.SetActive(true);
        });
        if (img_ThrowBigRing != null)
        {
            var node = img_ThrowBigRing.Node;
            s.Append(node.TweenLocalMove(ThrowTop, 1f).SetEase(Ease.Linear));
            s.AppendCallback(Blown);
            s.Append(node.TweenScale(Vector3.One, 1f));
            if (x < bigRingPosition.Length) s.Join(node.TweenLocalMove(bigRingPosition[x], 1f));
            s.AppendCallback(Snicker);
        }
        GetAchieve(2);
        Failed(0, 0, 1.5f, null);
    }

    private static void Blown() => SoundManager.Instance.PlayEffect(SoundName.effect_smallWind, 1, false);

    private void Snicker()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_hhh, 1, false);
        ShowKeeper(img_KeeperSnicker);
    }

    private void ShowKeeper(Image? face)
    {
        img_Keeper?.Node.SetActive(face == img_Keeper);
        img_KeeperAghast?.Node.SetActive(face == img_KeeperAghast);
        img_KeeperSnicker?.Node.SetActive(face == img_KeeperSnicker);
    }

    private static bool Held(Image? inHand) => inHand != null && inHand.Node.ActiveSelf;

    private static void Show(Node? figure, int pose, bool on)
    {
        if (figure != null && pose < figure.ChildCount) figure.GetChild(pose).SetActive(on);
    }

    private static void SetSprite(Image? image, string sprite)
    {
        if (image != null) image.Sprite = AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, sprite);
    }
}
