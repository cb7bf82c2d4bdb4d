using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Physics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The spotless keeper. He catches every ball, but he will not lay a glove on mud: a pit dug
/// under the ball and filled with water turns the kick into a mud ball that he lets sail over
/// him into the net. A kick from the dry pit only pops the ball onto his head; a plain kick
/// pinballs round the goal into his gloves. The hotspots dig the pit and hand out the shovel and
/// bucket; this script pours the water and plays the kick.
/// </summary>
public sealed class Level13 : LevelBase
{
    /// <summary>The kick that sends the mud ball flying (the physics' default force mode: one step's push).</summary>
    public static readonly Vector2 MudKick = new(25, 100);

    /// <summary>Water has been poured into the pit: the ball sits in mire.</summary>
    public bool isMire;

    public Image? img_Pit;
    public Image? img_Mire;
    public Node? img_FlyingBall;
    public Image? img_MudBall;
    public Image? img_GoalKeeper;
    public Image? img_GetBall;
    public Image? img_BeHitDizzy;
    public Image? img_Role;
    public Image? img_RolePlay;
    public Image? img_RoleStand;
    public Image? img_RoleLaugh;
    public Image? img_RoleHelpless;

    /// <summary>The pit is there only once it shows fully: one fading in or out does not count.</summary>
    private bool HasPit => img_Pit != null && img_Pit.Color.A == 1f;

    /// <summary>The spade bites into the turf (the hotspot shows the hole).</summary>
    public void DigPit() => SoundManager.Instance.PlayEffect(SoundName.effect_land, 1, false);

    /// <summary>The bucket emptied into the pit makes mire; without a pit the bucket stays in the bag.</summary>
    public void PouringWater()
    {
        if (!HasPit) return;
        m_StepNow = 3;
        Show(img_Mire);
        m_WindowBag?.DeleteItem("L13Bucket");
        isMire = true;
        SoundManager.Instance.PlayEffect(SoundName.effect_water2, 1, false);
    }

    public void Play()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_footBall, 1, false);
        Hide(img_Role);
        Show(img_RolePlay);
        var ball = img_FlyingBall;

        if (!HasPit)
        {
            ball?.SetActive(true);
            World.Sequence().AppendReboundIntoGloves(ball, img_GoalKeeper, img_GetBall, img_RolePlay, img_RoleHelpless);
            GetAchieve(1);
            Failed(0, 0, 1.5f, null);
            return;
        }

        if (isMire)
        {
            var mud = World.Sequence();
            mud.AppendCallback(LaunchMudBall);
            mud.AppendInterval(1f);
            mud.AppendCallback(() =>
            {
                SoundManager.Instance.PlayEffect(SoundName.effect_laugh, 1, false);
                if (img_RolePlay != null) img_RolePlay.Color = new Color(1f, 1f, 1f, 0f);
                Show(img_RoleLaugh);
            });
            GetAchieve(0);
            Success(1, 1, 3f, null);
            return;
        }

        ball?.SetActive(true);
        var bump = World.Sequence();
        if (ball != null)
        {
            bump.AppendCallback(() => FootballFlight.SetRotationZ(ball, 30f));
            bump.Append(ball.TweenLocalMove(new Vector3(320, 380, 0), 0.3f));
            bump.AppendCallback(() => FootballFlight.SetRotationZ(ball, -60f));
            bump.Append(ball.TweenLocalMove(new Vector3(575, 110, 0), 0.2f));
        }
        bump.AppendCallback(() =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_beHitted, 1, false);
            if (ball != null) FootballFlight.SetRotationZ(ball, -15f);
            Hide(img_GoalKeeper);
            Show(img_BeHitDizzy);
        });
        if (ball != null) bump.Append(ball.TweenLocalMove(new Vector3(645, 110, 0), 0.1f));
        bump.AppendInterval(0.5f);
        bump.AppendCallback(() =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_sigh, 1, false);
            Hide(img_RolePlay);
            Show(img_RoleStand);
        });
        GetAchieve(2);
        Failed(0, 0, 1.5f, null);
    }

    /// <summary>Shows the mud ball and kicks it off under physics. The body's mass and gravity are
    /// set for one pixel per scene unit; the physics works in pixels, so both are scaled to the
    /// window and the ball lands on the same spot of the scene at any size.</summary>
    private void LaunchMudBall()
    {
        if (img_MudBall == null) return;
        Show(img_MudBall);
        var body = img_MudBall.Node.GetComponent<Rigidbody2D>();
        if (body == null) return;
        body.ScaleToPixelsOf(Node);
        body.AddForce(MudKick);
    }

    private static void Show(Image? image) => image?.Node.SetActive(true);
    private static void Hide(Image? image) => image?.Node.SetActive(false);
}
