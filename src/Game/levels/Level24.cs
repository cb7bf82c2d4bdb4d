using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The underworld's scratch card. Every newcomer gets party horns at the gate, and the card never
/// pays a devil: a tap on the role (he pulls the horns off) makes the next scratch a winner.
/// The decoy is the way out that looks obvious: a bun lures the guard dog away from the hole and
/// the shovel, but a hand on the shovel while the dog is there gets bitten, and the hole is the
/// boss's back door, who blasts the role out again. The hotspots hand out the bun and pull the
/// horns off; this script plays the dog, the hole and the card.
/// </summary>
public sealed class Level24 : LevelBase
{
    /// <summary>The turning part's spin at start: degrees about z, and how long it takes.</summary>
    public const float WheelDegrees = -2700f, WheelSeconds = 30f;
    /// <summary>Where the running dog ends up, local to its holder: off the right edge.</summary>
    public const float DogRunX = 500f;
    /// <summary>How high the blast carries the role out of the hole, local to the backdrop.</summary>
    public const float FlungY = 42.5f;

    /// <summary>True until the role has been tapped; while true, scratching fails.</summary>
    public bool isWin = true;

    /// <summary>Children: 0 the hole, 1 the turning wheel, 2 the hole's lazy smoke, 3 the boss
    /// popping out angry, 4 the blast that flings the role (holding <see cref="img_BlackRole"/>).</summary>
    public Node? Hell;
    public Image? img_Hole;
    public Image? img_role;
    public Image? img_RoleRush;
    public Image? img_BlackRole;
    public Image? img_Shovel;
    public Image? img_Dog;
    public Image? img_DogRun;
    public Image? img_DogBite;
    public Image? img_Notice;
    /// <summary>Child 0 the board; every further child a scratch area whose child 0 is the losing
    /// picture and child 1 the winning one.</summary>
    public Node? scratch;

    public override void Init()
    {
        base.Init();
        m_WindowBag?.GetItem("L20Coin", false);
        Child(Hell, 1)?.TweenRotate(new Vector3(0f, 0f, WheelDegrees), WheelSeconds, RotateMode.WorldAxisAdd);
    }

    /// <summary>The sign's notice pops up for a moment; a tap while it shows does nothing.</summary>
    public void ClickSign()
    {
        if (img_Notice == null || img_Notice.Node.ActiveSelf) return;
        var notice = img_Notice.Node;
        var s = World.Sequence();
        s.InsertCallback(0f, () => notice.SetActive(true));
        s.Insert(0f, notice.TweenScale(Vector3.One, 0.1f));
        s.Insert(1.1f, notice.TweenScale(Vector3.Zero, 0.1f));
        s.InsertCallback(1.2f, () => notice.SetActive(false));
    }

    /// <summary>The bun is given to the dog: he runs off with it, leaving the hole and the shovel.</summary>
    public void UseBaoZi()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_dog, 1, false);
        m_WindowBag?.DeleteItem("L24BaoZi");
        Hide(img_Dog);
        if (img_DogRun != null)
        {
            Show(img_DogRun);
            img_DogRun.Node.TweenLocalMoveX(DogRunX, 1f);
        }
        if (img_Hole != null) img_Hole.RaycastTarget = true;
    }

    /// <summary>A hand on the shovel: bitten while the dog still sits there, otherwise it goes to the bag.</summary>
    public void ClickShovel()
    {
        if (img_Dog != null && img_Dog.Node.ActiveSelf)
        {
            DogBite();
            return;
        }
        Hide(img_Shovel);
        m_WindowBag?.GetItem("L13Shovel", true);
    }

    public void DogBite()
    {
        var s = World.Sequence();
        s.AppendCallback(() => SoundManager.Instance.PlayEffect(SoundName.effect_dogBite, 1, false));
        s.AppendInterval(0.5f);
        s.AppendCallback(() => SoundManager.Instance.PlayEffect(SoundName.effect_ao, 2, false));
        Hide(img_role);
        Hide(img_Dog);
        Show(img_DogBite);
        GetAchieve(1);
        Failed(0, 0, 1f, null);
    }

    /// <summary>The role rushes into the hole: the boss pops out of his back door in a rage and
    /// blasts him out again, sooty, into the distance.</summary>
    public void ClickHole()
    {
        Failed(0, 0, 1.5f, null);
        var s = World.Sequence();
        s.InsertCallback(0f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_angry, 1, false);
            Child(Hell, 3)?.SetActive(true);
            Child(Hell, 2)?.SetActive(false);
            Hide(img_role);
            Show(img_RoleRush);
        });
        s.InsertCallback(1f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_bellow2, 1, false);
            Child(Hell, 3)?.SetActive(false);
            var blast = Child(Hell, 4);
            blast?.SetActive(true);
            Hide(img_RoleRush);
            img_BlackRole?.TweenFade(0f, 1f);
            if (blast != null)
            {
                blast.TweenLocalMoveY(FlungY, 2f);
                blast.TweenScale(Vector3.Zero, 2f);
            }
        });
        s.InsertCallback(3f, () => GetAchieve(2));
    }

    public void ClickRole() => isWin = false;

    /// <summary>The card is scratched: a devil (the role still horned) loses on every area, anyone
    /// else wins on every area. The board, child 0, is left as it is.</summary>
    public void ClickScratch()
    {
        bool lose = isWin;
        int reveal = lose ? 0 : 1;
        if (scratch != null)
            for (int i = 1; i < scratch.ChildCount; i++) Child(scratch.GetChild(i), reveal)?.SetActive(true);
        if (lose)
        {
            Failed(0, 0, 1f, null);
            return;
        }
        GetAchieve(0);
        Success(1, 1, 1f, null);
    }

    private static Node? Child(Node? node, int index) =>
        node != null && index < node.ChildCount ? node.GetChild(index) : null;

    private static void Show(Image? image) => image?.Node.SetActive(true);
    private static void Hide(Image? image) => image?.Node.SetActive(false);
}
