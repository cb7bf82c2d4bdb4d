using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The lucky-draw stall. Its keeper has eyes only for her giant plush: a hopeful passer-by draws
/// a dud and sulks off, the role digs the gold first-prize ball out of the drum, and the trick is
/// to hand it to the passer-by — he carries the plush away, and at last she has time for the role.
/// Tapping the role while the plush still stands there, or keeping the ball, gets him thrown out.
/// Each of the three figures is a node whose children are its poses; every timed step here
/// switches poses on one sequence of game time.
/// </summary>
public sealed class Level19 : LevelBase
{
    /// <summary>Where a thrown-out figure lands, local to its holder.</summary>
    public static readonly Vector3 ThrownOutPlace = new(210f, 208f, 0f);
    public const float SpinSeconds = 1.5f;

    /// <summary>Poses: 0 waiting, 1 chatting, 2 cheering at a spin.</summary>
    public Node? girl;
    /// <summary>Poses: 0 strolling by, 1 at the counter (child 0: his lucky star), 2 sulking,
    /// 3 carrying the plush off.</summary>
    public Node? passerBy;
    /// <summary>Poses: 0 standing (child 0 the drum's hatch, child 1 his pocket), 1 stepping up,
    /// 2 spinning (child 0: the spinning swirl), 3 the closing pose.</summary>
    public Node? role;
    public Button? closeTrigger;
    public Image? img_NoticeText;
    public Image? img_Prize;
    public Image? img_Chat;

    public override void Init()
    {
        base.Init();
        closeTrigger?.OnClick.AddListener(CloseNotice);
    }

    /// <summary>The poster goes; the passer-by can now be tapped. The button itself is silent, so
    /// the close clicks here.</summary>
    public void CloseNotice()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        closeTrigger?.Node.SetActive(false);
        img_NoticeText?.Node.SetActive(false);
        SetRaycast(Pose(passerBy, 0), true);
    }

    /// <summary>The passer-by tries his luck: the keeper chats him up, he draws a dud and sulks off;
    /// then the drum's hatch and the role's pocket can be tapped.</summary>
    public void ClickPasserBy()
    {
        var s = World.Sequence();
        s.AppendCallback(() => Show(passerBy, 0, true));
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(passerBy, 0, false);
            Show(passerBy, 1, true);
            Show(girl, 0, false);
            Show(girl, 1, true);
            SoundManager.Instance.PlayEffect(SoundName.effect_clickDraw, 1, false);
        });
        s.AppendInterval(1.5f);
        s.AppendCallback(() =>
        {
            Show(girl, 0, true);
            Show(girl, 1, false);
            Show(passerBy, 1, false);
            Show(passerBy, 2, true);
        });
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(passerBy, 2, false);
            var standing = Pose(role, 0);
            SetRaycast(ImageOf(Child(standing, 0)), true);
            SetRaycast(ImageOf(Child(standing, 1)), true);
        });
    }

    /// <summary>The gold ball goes to the passer-by: his lucky star spins, the keeper cheers, and he
    /// carries the plush away. The level goes on: the role can now be tapped.</summary>
    public void UseFirstPrizeBall()
    {
        m_WindowBag?.DeleteItem("L19FirstPrizeBall");
        var s = World.Sequence();
        s.AppendCallback(() =>
        {
            Show(girl, 0, false);
            Show(girl, 2, true);
            Show(passerBy, 1, true);
            var star = Child(Child(passerBy, 1), 0);
            star?.SetActive(true);
            Spin(star);
            SoundManager.Instance.PlayEffect(SoundName.effect_happy, 1, false);
        });
        s.AppendInterval(1.5f);
        s.AppendCallback(() =>
        {
            Show(girl, 0, true);
            Show(girl, 2, false);
            Show(passerBy, 1, false);
            Show(passerBy, 2, true);
        });
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(passerBy, 2, false);
            var carrying = Child(passerBy, 3);
            if (carrying == null) return;
            carrying.LocalPosition = ThrownOutPlace;
            carrying.SetActive(true);
        });
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(passerBy, 3, false);
            Show(passerBy, 2, true);
        });
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(passerBy, 2, false);
            img_Prize?.Node.SetActive(false);
            SetRaycast(Pose(role, 0), true);
        });
    }

    /// <summary>The role steps up to the keeper: with the plush still there she takes him for
    /// another prize hunter and throws him out; with it gone, she chats with him.</summary>
    public void ClickRole()
    {
        Show(role, 0, false);
        Show(role, 1, true);
        bool prizeShown = img_Prize != null && img_Prize.Node.ActiveSelf;
        if (prizeShown)
        {
            Failed(0, 0, 3f, null);
            ThrowOut(1);
            return;
        }

        Success(1, 1, 4f, null);
        var s = World.Sequence();
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(role, 1, false);
            Show(role, 2, true);
            Spin(Child(Child(role, 2), 0));
            Show(girl, 0, false);
            Show(girl, 1, true);
            img_Chat?.Node.SetActive(true);
            SoundManager.Instance.PlayEffect(SoundName.effect_laugh, 1, false);
        });
        s.AppendInterval(1.5f);
        s.AppendCallback(() =>
        {
            Show(girl, 0, true);
            Show(girl, 1, false);
            img_Chat?.Node.SetActive(false);
            Show(role, 2, false);
            Show(role, 3, true);
        });
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(role, 3, false);
            GetAchieve(0);
        });
    }

    /// <summary>The role keeps the gold ball for himself and claims the plush: thrown out.</summary>
    public void ClickRoleWithBall()
    {
        Failed(0, 0, 3f, null);
        SetRaycast(Pose(role, 0), false);
        Show(role, 0, false);
        Show(role, 1, true);
        ThrowOut(2);
    }

    /// <summary>The throw-out both failures share, from 1 s after the role stepped up; the
    /// achievement comes at its end.</summary>
    private void ThrowOut(int achievement)
    {
        var s = World.Sequence();
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(role, 1, false);
            Show(role, 2, true);
            Spin(Child(Child(role, 2), 0));
            Show(girl, 0, false);
            Show(girl, 2, true);
            SoundManager.Instance.PlayEffect(SoundName.effect_hit, 1, false);
        });
        s.AppendInterval(1.5f);
        s.AppendCallback(() =>
        {
            Show(girl, 0, true);
            Show(girl, 2, false);
            Show(role, 2, false);
            Show(role, 3, true);
        });
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(role, 3, false);
            var standing = Pose(role, 0);
            if (standing == null) return;
            standing.LocalPosition = ThrownOutPlace;
            standing.SetActive(true);
            SoundManager.Instance.PlayEffect(SoundName.effect_fall2, 1, false);
        });
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(role, 0, false);
            Show(role, 3, true);
        });
        s.AppendInterval(1f);
        s.AppendCallback(() =>
        {
            Show(role, 3, false);
            img_Prize?.Node.SetActive(false);
            GetAchieve(achievement);
        });
    }

    private static Node? Child(Node? node, int index) =>
        node != null && index < node.ChildCount ? node.GetChild(index) : null;

    private static Node? Pose(Node? figure, int index) => Child(figure, index);

    private static void Show(Node? figure, int pose, bool on) => Child(figure, pose)?.SetActive(on);

    private static Image? ImageOf(Node? node) => node?.GetComponent<Image>();

    private static void SetRaycast(Node? node, bool on) => SetRaycast(ImageOf(node), on);

    private static void SetRaycast(Image? image, bool on)
    {
        if (image != null) image.RaycastTarget = on;
    }

    private static void Spin(Node? node) => node?.TweenSpin(360f, SpinSeconds);
}
