using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The prize machine on the pier. Its spiral face hypnotises whoever hits the jackpot, so the
/// winner cheers and wanders off while the keeper packs the prize away. Painted over with a
/// cuttlefish's ink, the spiral grips nobody and the jackpot is real. The cuttlefish is caught with
/// the rod baited with scallops; grabbing it by hand, or biting into it raw, ends the level.
/// The role and the keeper are nodes whose children are their poses; the draw switches them on
/// one sequence of game time.
/// </summary>
public sealed class Level22 : LevelBase
{
    public const string InkItem = "L22Ink";
    public const string BaitedRodItem = "L22FishingRodWithScallops";
    public const string CuttlefishItem = "L22Cuttlefish";

    /// <summary>Where the hypnotised role wanders to during a draw that fails, local to its holder.</summary>
    public static readonly Vector3 WanderedOffPlace = new(260f, 285f, 0f);

    /// <summary>Local y the caught cuttlefish is hauled up to.</summary>
    public const float HauledUpY = 75f;

    /// <summary>The spiral's arms have been painted black.</summary>
    public bool isBlack;

    public Image? img_Jackpot;
    public Image? img_Prize;
    /// <summary>The cuttlefish on the line as it comes out of the water.</summary>
    public Image? cuttleBeCatched;
    /// <summary>Poses: 0 all innocence, 1 aghast (the spiral is black), 2 working the spell.</summary>
    public Node? girl;
    /// <summary>Poses: 0 standing (its image takes the cuttlefish), 1 pressing the jackpot, 2 staring
    /// at the machine (child 1: the spiral turning), 3 cheering, 4 green after the raw cuttlefish.</summary>
    public Node? role;
    public Node[] blackArm = Array.Empty<Node>();
    /// <summary>The role with the cuttlefish clamped on his hand.</summary>
    public Node? ClampHand;
    /// <summary>Swallows every tap once the jackpot is pulled.</summary>
    public Node? mask;

    /// <summary>The ink goes over the spiral's arms.</summary>
    public void UseInk()
    {
        isBlack = true;
        m_WindowBag?.DeleteItem(InkItem);
        foreach (var arm in blackArm) arm?.SetActive(true);
    }

    /// <summary>The baited rod goes in: the cuttlefish bites, is hauled up and lands in the bag a
    /// second later.</summary>
    public void UseFishingRodWithScallops()
    {
        m_WindowBag?.DeleteItem(BaitedRodItem);
        var caught = cuttleBeCatched;
        if (caught != null)
        {
            caught.Node.SetActive(true);
            caught.Node.TweenLocalMoveY(HauledUpY, 1f);
            caught.TweenFade(0f, 1.5f);
        }
        var s = World.Sequence();
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            cuttleBeCatched?.Node.SetActive(false);
            m_WindowBag?.GetItem(CuttlefishItem, true);
        });
    }

    /// <summary>Grabbing the live cuttlefish by hand: it clamps on.</summary>
    public void ClickCuttlefish()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_ao, 1, false);
        role?.SetActive(false);
        ClampHand?.SetActive(true);
        GetAchieve(1);
        Failed(0, 0, 1f, null);
    }

    /// <summary>The role bites into the raw cuttlefish and keels over.</summary>
    public void UseCuttlefish()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_roleDeath, 2, false);
        SetRaycast(Pose(0), false);
        m_WindowBag?.DeleteItem(CuttlefishItem);
        Show(role, 0, false);
        Show(role, 4, true);
        Pose(4)?.TweenSpin(90f, 0.5f);
        GetAchieve(2);
        Failed(0, 0, 1f, null);
    }

    /// <summary>The jackpot: the countdown stops and the draw plays out. The spiral, unless
    /// painted black, hypnotises the role into cheering off empty-handed while the prize is packed
    /// away; painted black, the jackpot is his.</summary>
    public void ClickJackpot()
    {
        mask?.SetActive(true);
        m_WindowGame?.m_PointerTrans?.KillTweens();
        if (img_Jackpot != null) img_Jackpot.RaycastTarget = false;

        // The 3.5 s step decides; the steps after it only play out a draw that was not won then,
        // so ink that arrives later (the draw is already lost) cannot leave the level unended.
        bool won = false;
        var s = World.Sequence();
        s.InsertCallback(0f, () =>
        {
            Show(role, 0, false);
            Show(role, 1, true);
        });
        s.InsertCallback(1f, () =>
        {
            Show(role, 1, false);
            Show(role, 2, true);
            Show(girl, 0, false);
            var spiral = Child(Pose(2), 1);
            if (isBlack)
            {
                spiral?.SetActive(false);
                Show(girl, 1, true);
                SoundManager.Instance.PlayEffect(SoundName.effect_surprise, 1, false);
            }
            else
            {
                spiral?.TweenSpin(360f, 2f);
                Show(girl, 2, true);
                SoundManager.Instance.PlayEffect(SoundName.effect_yun, 1, false);
            }
        });
        s.InsertCallback(2.5f, () =>
        {
            Show(girl, 0, true);
            Show(girl, 1, false);
            Show(girl, 2, false);
            Show(role, 2, false);
            Show(role, 3, true);
            SoundManager.Instance.PlayEffect(SoundName.effect_laugh, 1, false);
        });
        s.InsertCallback(3.5f, () =>
        {
            Show(role, 3, false);
            if (isBlack)
            {
                won = true;
                GetAchieve(0);
                Success(1, 1, 1f, null);
                return;
            }
            var standing = Pose(0);
            if (standing == null) return;
            standing.LocalPosition = WanderedOffPlace;
            standing.SetActive(true);
        });
        s.InsertCallback(4.5f, () =>
        {
            if (won) return;
            Show(role, 3, true);
            Show(role, 0, false);
        });
        s.InsertCallback(5.5f, () =>
        {
            if (won) return;
            Show(role, 3, false);
            img_Prize?.Node.SetActive(false);
            Failed(0, 0, 0.5f, null);
        });
    }

    private Node? Pose(int index) => Child(role, index);

    private static Node? Child(Node? node, int index) =>
        node != null && index < node.ChildCount ? node.GetChild(index) : null;

    private static void Show(Node? figure, int pose, bool on) => Child(figure, pose)?.SetActive(on);

    private static void SetRaycast(Node? node, bool on)
    {
        var image = node?.GetComponent<Image>();
        if (image != null) image.RaycastTarget = on;
    }
}
