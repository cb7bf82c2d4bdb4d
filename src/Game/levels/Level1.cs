using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Tweens;
using Game.Audio;
using Game.Level;

namespace Game.Levels;

/// <summary>
/// The bedroom desk. The player carries the phone as a bag item; everything up to the draw lives
/// in the phone pop-up (<see cref="L1Phone"/>). This script only stages the overclocking ending:
/// the dead screen leaves the close-up, drops into the phone on the desk, and the phone blows up.
/// </summary>
public sealed class Level1 : LevelBase
{
    /// <summary>The level-1 script set up last; the phone's overclocking switch starts the
    /// explosion through it.</summary>
    public static Level1? instance;

    /// <summary>Local position of the desk phone in the black screen's parent: where the dead
    /// screen flies to.</summary>
    public static readonly Vector3 BlackScreenTarget = new(280f, 230f, 0f);

    public const string PhoneItem = "L1Phone";

    public Image? img_PhoneOnDesk;
    public Image? img_BlackScreen;
    public Image? img_Explosion;
    public Image? img_BrokenPhone;
    public Image? img_Role;
    public Image? img_Remorse;

    public override void Init()
    {
        base.Init();
        instance = this;
    }

    /// <summary>The explosion: the phone's screen goes black and leaves the bag, flies into the
    /// desk phone, which lights up, explodes and lies broken; the role is sorry.</summary>
    public void ActiveBlackScreen()
    {
        img_BlackScreen?.Node.SetActive(true);
        m_WindowBag?.DeleteItem(PhoneItem);

        var timeline = World.Sequence();
        if (img_BlackScreen != null)
        {
            var screen = img_BlackScreen.Node;
            timeline.Insert(1f, screen.TweenLocalMove(BlackScreenTarget, 1f));
            timeline.Insert(1f, screen.TweenScale(0.05f, 1f));
            timeline.Insert(1f, img_BlackScreen.TweenFade(0f, 1.5f));
        }
        timeline.InsertCallback(2f, () =>
        {
            if (img_PhoneOnDesk != null) img_PhoneOnDesk.Color = Color.White;
            img_BlackScreen?.Node.SetActive(false);
        });
        timeline.InsertCallback(2.5f, () =>
        {
            img_Explosion?.Node.SetActive(true);
            SoundManager.Instance.PlayEffect(SoundName.effect_phoneExplosion, 1, false);
        });
        timeline.InsertCallback(3f, () =>
        {
            img_PhoneOnDesk?.Node.SetActive(false);
            img_BrokenPhone?.Node.SetActive(true);
        });
        timeline.InsertCallback(3.5f, () =>
        {
            img_Role?.Node.SetActive(false);
            img_Remorse?.Node.SetActive(true);
        });
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // A closed level must not be exploded by a phone of a later attempt.
        if (instance == this) instance = null;
    }
}
