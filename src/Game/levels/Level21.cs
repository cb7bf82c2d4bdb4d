using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The scratch-card stall. The role's luck never fails him, and his friend bets he cannot lose a
/// scratch card even once. The stall's board of winning cards gives the trick away: every card is
/// printed alike, the star under the same area, so he scratches another one and loses at last.
/// With his eyes screwed shut he gets a card from the other pile, its areas in an order nobody
/// can know; winning blind is the unluckiest luck of all.
/// </summary>
public sealed class Level21 : LevelBase
{
    /// <summary>Seconds the scratched card stays up before the faces show how it came out.</summary>
    public const float RevealSeconds = 1f;

    public Image? img_Friend;
    public Image? img_FriendSurprise;
    public Image? img_Role;
    public Image? img_RoleHelpless;
    public Image? img_RoleLaugh;
    public Image? img_RoleWithWhiteEyes;
    /// <summary>The card of the front pile, its areas where the board shows them.</summary>
    public Image? img_Scratch1;
    /// <summary>The card of the back pile, handed over when he is not looking.</summary>
    public Image? img_Scratch2;
    /// <summary>The areas of the back pile's card: dealt out over their own places at random.</summary>
    public Node[] scratchArea = Array.Empty<Node>();

    /// <summary>The places of the back pile's areas, taken at the start; the shuffle uses them up.</summary>
    public readonly List<Vector3> scratchPos = new();

    public override void Init()
    {
        base.Init();
        m_WindowBag?.GetItem("L20Coin", false);
        scratchPos.Clear();
        foreach (var area in scratchArea) scratchPos.Add(area.LocalPosition);
    }

    /// <summary>Shows a card: the plain one when he watches, a shuffled one when his eyes are shut.</summary>
    public void ClickScratchStall()
    {
        if (!Shown(img_RoleWithWhiteEyes))
        {
            img_Scratch1?.Node.SetActive(true);
            return;
        }
        // A second hand-out finds the places used up and changes nothing.
        if (scratchPos.Count < scratchArea.Length) return;
        var random = World.Random;
        foreach (var area in scratchArea)
        {
            int n = random.Range(0, scratchPos.Count);
            area.LocalPosition = scratchPos[n];
            scratchPos.RemoveAt(n);
        }
        img_Scratch2?.Node.SetActive(true);
    }

    /// <summary>The star: he has won again, and lost the bet.</summary>
    public void Winning()
    {
        var s = World.Sequence();
        s.AppendCallback(() =>
        {
            GetAchieve(Shown(img_RoleWithWhiteEyes) ? 2 : 1);
            Failed(0, 0, 1f, null);
        });
        s.AppendInterval(RevealSeconds);
        s.AppendCallback(() =>
        {
            HideCard();
            img_FriendSurprise?.Node.SetActive(true);
            img_Friend?.Node.SetActive(false);
            SoundManager.Instance.PlayEffect(SoundName.effect_surprise, 1, false);
            img_RoleHelpless?.Node.SetActive(true);
            HideRolePose();
        });
    }

    /// <summary>A dud at last: the bet is his.</summary>
    public void NotWinning()
    {
        var s = World.Sequence();
        s.AppendCallback(() =>
        {
            GetAchieve(0);
            Success(1, 1, 2.5f, null);
        });
        s.AppendInterval(RevealSeconds);
        s.AppendCallback(() =>
        {
            HideCard();
            SoundManager.Instance.PlayEffect(SoundName.effect_laugh, 1, false);
            img_RoleLaugh?.Node.SetActive(true);
            // The pose he had until now goes, whichever it was, so the laugh never stands over it.
            HideRolePose();
        });
    }

    private void HideCard()
    {
        if (Shown(img_Scratch1)) img_Scratch1!.Node.SetActive(false);
        else img_Scratch2?.Node.SetActive(false);
    }

    private void HideRolePose()
    {
        if (Shown(img_RoleWithWhiteEyes)) img_RoleWithWhiteEyes!.Node.SetActive(false);
        else img_Role?.Node.SetActive(false);
    }

    private static bool Shown(Image? image) => image != null && image.Node.ActiveSelf;
}
