using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The grab stall at the fair. Its big grabbing hand takes a thimble on its finger as the price
/// of a grab. The child's little sewing thimble (bought with a folding robot) slips off the giant
/// finger and the hand comes up empty; the keeper's own jumbo thimble, hidden in the sponge of his
/// wash bucket, grips, and the hand carries a prize out to the role. Snipping the hand's cable
/// drops it on the keeper's head. The hotspots hand the items round; this script runs the grabs,
/// the snip and the endings.
/// </summary>
public sealed class Level20 : LevelBase
{
    /// <summary>Where a grab starts (the hand's rest under the rail) and the top of its climb,
    /// local to the hand's parent.</summary>
    public static readonly Vector3 GrabStart = new(350f, 85f, 0f);
    public static readonly Vector3 GrabTop = new(150f, 450f, 0f);
    /// <summary>The prize tray in front of the role, where the gripping hand brings its catch.</summary>
    public static readonly Vector3 PrizeDrop = new(-500f, 100f, 0f);
    public const int GoodsCount = 8;
    /// <summary>Drawing place of the first thimble's hand among its parent's children: in front of
    /// the prize wall and its goods.</summary>
    public const int FirstHandSiblingIndex = 7;
    /// <summary>Where the role's caught pose is hauled to, in world units across the screen.</summary>
    public const float HauledToWorldX = 435f;

    public Node? thimbleInHand;
    public Node? thimbleInHand2;
    /// <summary>Poses: 0 waiting for a robot, 1 crying, 2 playing with the robot.</summary>
    public Node? child;
    /// <summary>Poses: 0 squinting into the sun, 1 the hand on his head.</summary>
    public Node? boss;
    /// <summary>Poses: 0 standing, 1 caught with the scissors, 2 steering the grab.</summary>
    public Node? role;
    /// <summary>The goods' places on the prize wall, local to the hands' parent; at least eight.</summary>
    public Vector3[] goodsPosition = Array.Empty<Vector3>();
    /// <summary>The goods standing at those places, in the same order; the gripping hand takes the
    /// one it lands on along.</summary>
    public Node[] goods = Array.Empty<Node>();
    /// <summary>The sunglasses on the keeper's nose.</summary>
    public Node? SS;

    /// <summary>The goods index of the last grab (−1 before any): what the grab landed on.</summary>
    public int lastGoodsIndex = -1;

    public override void Init()
    {
        base.Init();
        m_WindowBag?.GetItem("L20Coin", false);
    }

    /// <summary>The child trades his thimble for the folding robot.</summary>
    public void GiveFoldingRobot()
    {
        Show(child, 0, false);
        Show(child, 2, true);
        m_WindowBag?.GetItem("L20Thimble", true);
        m_WindowBag?.DeleteItem("L20FoldingRobot");
    }

    /// <summary>The keeper puts the sunglasses on: from now on he does not see his bucket.</summary>
    public void UseSS()
    {
        SS?.SetActive(true);
        m_WindowBag?.DeleteItem("L20SS");
    }

    /// <summary>The little thimble: the hand reaches a prize, the thimble slips on the giant finger
    /// and the hand rises again empty.</summary>
    public void UseThimble()
    {
        m_WindowBag?.DeleteItem("L20Thimble");
        if (thimbleInHand != null) thimbleInHand.SiblingIndex = FirstHandSiblingIndex;
        var hand = thimbleInHand;
        var grab = Grab(hand);
        // The slip: the hand goes back up empty, the prize left standing.
        grab.AppendCallback(() => SoundManager.Instance.PlayEffect(SoundName.effect_sigh, 1, false));
        if (hand != null) grab.Append(hand.TweenLocalMove(GrabTop, 1f).SetEase(Ease.InQuad));
        GetAchieve(1);
        Failed(0, 0, 2f, null);
    }

    /// <summary>The keeper's jumbo thimble: the hand grips the prize it lands on and brings it out.</summary>
    public void UseThimble2()
    {
        m_WindowBag?.DeleteItem("L20Thimble2");
        GetAchieve(0);
        Success(1, 1, 3f, null);
        var hand = thimbleInHand2;
        var grab = Grab(hand);
        grab.AppendCallback(() =>
        {
            if (hand == null) return;
            TakeAlong(hand, lastGoodsIndex);
            hand.TweenShakeScale(0.1f, new Vector3(0.75f, 0.75f, 0f), 1f, 90f, true);
            hand.TweenLocalMove(PrizeDrop, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
            SoundManager.Instance.PlayEffect(SoundName.effect_get, 1, false);
        });
    }

    /// <summary>The scissors on the hand's cable: the child bawls, the hand lands on the keeper's
    /// head, and the keeper roars and hauls the role over.</summary>
    public void UseScissors()
    {
        GetAchieve(2);
        Failed(0, 0, 1f, null);
        var s = World.Sequence();
        s.AppendCallback(() =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_childCry, 1, false);
            Show(child, 0, false);
            Show(child, 1, true);
        });
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_beHitted, 1, false);
            if (thimbleInHand != null && thimbleInHand.ActiveSelf) thimbleInHand.SetActive(false);
            Show(boss, 0, false);
            Show(boss, 1, true);
            Show(role, 0, false);
            Show(role, 1, true);
        });
        s.AppendInterval(0.5f);
        s.AppendCallback(() =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_bellow2, 1, false);
            Child(role, 1)?.TweenMoveX(HauledToWorldX, 1f).SetEase(Ease.InQuint);
        });
    }

    /// <summary>The grab both thimbles share: from its rest the hand climbs to the top and comes
    /// down on goods place r, drawn when the grab starts. Callers append what happens there.</summary>
    private Sequence Grab(Node? hand)
    {
        int r = DrawGoodsIndex(World.Random);
        lastGoodsIndex = r;
        var s = World.Sequence();
        s.AppendCallback(() =>
        {
            if (hand != null)
            {
                hand.WorldRotation = Quaternion.Identity;
                hand.LocalPosition = GrabStart;
            }
            Show(role, 0, false);
            Show(role, 2, true);
        });
        s.AppendInterval(0.1f);
        if (hand == null) return s;
        s.Append(hand.TweenLocalMove(GrabTop, 1f).SetEase(Ease.Linear));
        if (r >= goodsPosition.Length)
        {
            // A template with too few places: the hand stays up rather than the level breaking.
            World.Log.Error($"{m_LevelName}: goods place {r} drawn, but the template lists only {goodsPosition.Length}");
            return s;
        }
        s.Append(hand.TweenLocalMove(goodsPosition[r], 1f).SetEase(Ease.Linear));
        return s;
    }

    /// <summary>Which goods place a grab goes for: each of the eight alike.</summary>
    public static int DrawGoodsIndex(SeededRandom random) => random.Range(0, GoodsCount);

    /// <summary>The gripped prize goes with the hand, staying where it is on screen.</summary>
    private void TakeAlong(Node hand, int index)
    {
        if (index < 0 || index >= goods.Length || goods[index] == null) return;
        goods[index].SetParent(hand, keepWorldPlace: true);
    }

    private static Node? Child(Node? node, int index) =>
        node != null && index < node.ChildCount ? node.GetChild(index) : null;

    private static void Show(Node? figure, int pose, bool on) => Child(figure, pose)?.SetActive(on);
}
