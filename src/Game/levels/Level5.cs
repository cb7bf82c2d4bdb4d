using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The fan road. Bait money lies ahead, and only the cloud princess's leaf fan blows hard enough
/// to clear it; she will not part with it. The friend puts on the look of her sweetheart, the sky
/// knight, and carries her off — the road and the countdown stand still for it — and she drops the
/// fan on the road. If the role plays the knight himself he runs off with her; a banana stops the
/// friend in his tracks.
/// </summary>
public sealed class Level5 : TravelLevel
{
    /// <summary>The friend wears the sweetheart's look.</summary>
    public bool isFriendChange;

    public Image? princess;
    public Node? tree;
    public Image? img_TheFan;
    public Image? img_Wind;

    /// <summary>Where the carried princess is held, beside her carrier.</summary>
    private static readonly Vector3 CarriedAt = new(-130f, -25f, 0f);

    public void ChangeFriend()
    {
        var look = friend?.Node;
        if (look != null && look.ChildCount > 4)
        {
            look.GetChild(4).SetActive(true);
            look.GetChild(3).SetActive(false);
        }
        isFriendChange = true;
        SoundManager.Instance.PlayEffect(SoundName.effect_atmbianshen, 1, false);
    }

    /// <summary>The friend stops taking taps (he is about to leave with the princess).</summary>
    public void RemoveCom()
    {
        var node = friend?.Node;
        if (node == null) return;
        var spots = new List<OperationGetSet>();
        node.GetComponents(spots);
        foreach (var spot in spots) spot.Enabled = false;
    }

    /// <summary>The sweetheart carries the princess off up the road; she drops her fan. For these
    /// 3 s the road and the countdown stand still.</summary>
    public void TakeFriendAway()
    {
        if (!isFriendChange) return;
        var carrier = friend?.Node;
        if (princess == null || carrier == null) return;

        princess.RaycastTarget = false;
        FreezeWalkers();
        PauseGround();
        PauseCountdown();
        princess.Node.SetParent(carrier, keepWorldPlace: true);
        SoundManager.Instance.PlayEffect(SoundName.effect_happy, 1, false);

        var timeline = World.Sequence();
        timeline.Insert(0f, princess.Node.TweenLocalMove(CarriedAt, 1f));
        timeline.InsertCallback(1f, () =>
        {
            ShowCarriedLook(princess.Node);
            SoundManager.Instance.PlayEffect(SoundName.effect_fly, 1, false);
        });
        timeline.Insert(1f, carrier.TweenLocalMoveY(900f, 2f));
        timeline.InsertCallback(1.2f, () =>
        {
            if (img_TheFan == null || Ground == null) return;
            img_TheFan.Node.SetParent(Ground, keepWorldPlace: true);
            img_TheFan.Node.SetActive(true);
        });
        timeline.InsertCallback(3f, () =>
        {
            carrier.SetActive(false);
            if (IsEnding) return;
            Resume(role);
            ResumeGround();
            ResumeCountdown();
        });
    }

    /// <summary>The winning gust from the leaf fan: the money shakes off the road to the right
    /// while the friend walks on.</summary>
    public void BlowMoneyAway()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_wind, 1, false);
        Freeze(role);
        KillGround();
        GetAchieve(0);
        Success(1, 1, 3f, null);
        BlowMoneyOff(img_Wind, 500f);
    }

    /// <summary>The role plays the sweetheart himself and runs off up the road with the princess.</summary>
    public void ChangeRole()
    {
        var runner = role?.Node;
        FreezeWalkers();
        KillGround();
        if (runner != null && runner.ChildCount > 3)
        {
            runner.GetChild(3).SetActive(true);
            runner.GetChild(2).SetActive(false);
        }
        if (runner != null) princess?.Node.SetParent(runner, keepWorldPlace: true);
        tree?.SetParent(Node, keepWorldPlace: true);
        SoundManager.Instance.PlayEffect(SoundName.effect_atmbianshen, 1, false);

        var timeline = World.Sequence();
        if (princess != null)
        {
            timeline.Insert(0f, princess.Node.TweenLocalMove(CarriedAt, 1f));
            timeline.InsertCallback(1f, () =>
            {
                ShowCarriedLook(princess.Node);
                SoundManager.Instance.PlayEffect(SoundName.effect_fly, 1, false);
            });
        }
        if (runner != null) timeline.Insert(1f, runner.TweenLocalMoveY(900f, 2f));

        GetAchieve(1);
        Failed(0, 0, 2f, null);
    }

    /// <summary>The friend sits down on the road with the banana: the trip is over.</summary>
    public void EatBanana()
    {
        KillGround();
        var snacker = friend?.Node;
        var picture = snacker?.GetComponent<Image>();
        if (picture != null) picture.Color = Engine.Mathx.Color.White;
        if (snacker != null)
            for (int i = 0; i < snacker.ChildCount; i++)
            {
                var child = snacker.GetChild(i);
                if (child.ActiveSelf) child.SetActive(false);
            }
        FreezeWalkers();
        SoundManager.Instance.PlayEffect(SoundName.effect_eatGrass, 1, false);
        GetAchieve(2);
        Failed(0, 0, 1f, null);
    }

    private static void ShowCarriedLook(Node princessNode)
    {
        if (princessNode.ChildCount < 2) return;
        princessNode.GetChild(0).SetActive(false);
        princessNode.GetChild(1).SetActive(true);
    }
}
