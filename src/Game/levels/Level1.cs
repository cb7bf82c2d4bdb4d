using Engine.Graphics;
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
    public void ActiveBlackScreen() =>
        PhoneBlowUp.Play(World, m_WindowBag, PhoneItem,
            new PhoneBlowUp.Cast(img_BlackScreen, img_PhoneOnDesk, img_Explosion, img_BrokenPhone, img_Role, img_Remorse));

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // A closed level must not be exploded by a phone of a later attempt.
        if (instance == this) instance = null;
    }
}
