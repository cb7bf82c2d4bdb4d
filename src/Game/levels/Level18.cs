/*
 * Plays a fixed roll of 6 against 2 in which touches during the spin decide the ending. Throw
 * makes both dice tappable for RollSeconds, and the other methods leave their mark in
 * isGetRoleDice and isFinish, which its later callbacks read. A win comes from the landing or from
 * the timer in UsePolishedDice, depending on when the polished die stops.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Tweens;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The ball duel. The role's hand rolls a six every time and the teammate's a two, so the only way
/// to lose the ball is to palm the role's die while both roll and put the polished die in its
/// place, which spins down to one. Touching the teammate's die gets the role knocked away.
/// </summary>
public sealed class Level18 : DiceDuel
{
    /// <summary>
    /// SixAgainSeconds must stay the larger, so that the dice land and the win check runs before
    /// the losing check.
    /// </summary>
    public const float RollSeconds = 4f, SixAgainSeconds = 4.5f;
    public const int RolePoint = 6, TeammatePoint = 2, PolishedPoint = 1;
    public static readonly Vector3 RoleFlyingTo = new(475f, 420f, 0f);

    /// <summary>
    /// Turns true when the polished die shows its face, 1 s after it is used, not at the moment of
    /// use.
    /// </summary>
    public bool isFinish;
    public bool isGetRoleDice;

    public Image? img_RolePolishedDice;
    public Image? img_Role;
    public Image? img_Teammate;
    public Image? img_RoleFlying;
    public Image? img_TeammateHit;

    public void Throw()
    {
        ShowDice();
        SoundManager.Instance.PlayEffect(SoundName.effect_throw, 1, false);
        var roll = World.Sequence();
        roll.InsertCallback(0f, () =>
        {
            SetRolling(true);
            SetDiceTappable(true);
        });
        roll.InsertCallback(RollSeconds, () =>
        {
            LandDice(RolePoint, TeammatePoint);
            SetDiceTappable(false);
            if (PolishedDieShowsOne()) Win(4f);
        });
        roll.InsertCallback(SixAgainSeconds, () =>
        {
            // Set by taking the role's die or by touching the teammate's; either way this default
            // loss must not run.
            if (isGetRoleDice) return;
            EquipmentFlight(roleWins: true);
            GetAchieve(2);
            Failed(0, 0, 1f, null);
        });
    }

    public void ClickTeammateDice()
    {
        // No die is taken here: the flag stops the pending callback in Throw from failing the
        // level a second time.
        isGetRoleDice = true;
        img_Role?.Node.SetActive(false);
        img_RoleDice?.Node.SetActive(false);
        img_Teammate?.Node.SetActive(false);
        img_TeammateDice?.Node.SetActive(false);
        img_TeammateHit?.Node.SetActive(true);
        img_RoleFlying?.Node.SetActive(true);
        SoundManager.Instance.PlayEffect(SoundName.effect_hit, 1, false);
        SoundManager.Instance.PlayEffect(SoundName.effect_bellow1, 1, false);
        img_RoleFlying?.Node.TweenLocalMove(RoleFlyingTo, 1f).SetEase(Ease.InQuart);
        GetAchieve(1);
        Failed(0, 0, 1f, null);
    }

    public void GetRoleDice() => isGetRoleDice = true;

    public void UsePolishedDice()
    {
        var die = img_RolePolishedDice;
        var swap = World.Sequence();
        if (die != null)
        {
            die.Node.SetActive(true);
            swap.Insert(0f, die.Node.TweenSpin(-3600f, 1f));
            swap.Insert(0f, die.Node.TweenShakePosition(1f, 20f, 1000f, 90f, false, true));
        }
        SoundManager.Instance.PlayEffect(SoundName.effect_shanyao, 1, false);
        swap.InsertCallback(1f, () =>
        {
            ShowFace(die, PolishedPoint);
            isFinish = true;
        });
        swap.InsertCallback(2f, () =>
        {
            // An untappable teammate die means the roll has landed. Used 3.5 s into the roll, the
            // polished die stops at 4.5 s, too late for the landing check at 4 s, so the win comes
            // here at 5.5 s. Used at 1 s, it finds the dice still tappable at 3 s and leaves the
            // win to the landing.
            if (img_TeammateDice != null && !img_TeammateDice.RaycastTarget) Win(2f);
        });
    }

    private bool PolishedDieShowsOne() =>
        img_RolePolishedDice != null && img_RolePolishedDice.Node.ActiveInHierarchy && isFinish;

    private void Win(float delay)
    {
        EquipmentFlight(roleWins: false);
        GetAchieve(0);
        Success(1, 1, delay, null);
    }

    private void SetDiceTappable(bool tappable)
    {
        // Beyond taking touches, the teammate die's flag tells UsePolishedDice whether the roll is
        // still on, so both dice switch together.
        if (img_RoleDice != null) img_RoleDice.RaycastTarget = tappable;
        if (img_TeammateDice != null) img_TeammateDice.RaycastTarget = tappable;
    }
}
