using System.Numerics;
using Engine.Graphics;
using Game.Audio;

namespace Game.Levels;

/// <summary>
/// The shot into the sunset. The low sun blinds the role, so every shot flies wide; the huge cap
/// left on the bench would shade his eyes, but on its own it drops over them. Tie the black cloth
/// round his head first and the cap sits right ("vbq"): that shot goes in. The hotspots hand out
/// and take the cloth and the cap; this script holds the cloth flag, the poses and the shot.
/// </summary>
public sealed class Level15 : BasketballLevel
{
    /// <summary>The ready pose with the black cloth tied on.</summary>
    public const string BlackCloth = "BlackCloth";
    /// <summary>The ready pose with the cap on over the cloth: the one that scores.</summary>
    public const string Vbq = "vbq";

    private static readonly string[] Poses = { BlackCloth, Vbq };

    /// <summary>The black cloth is on.</summary>
    public bool wearBlackCloth;

    /// <summary>The cap pulled down over the role's eyes.</summary>
    public Image? img_OverEyes;
    public Image? img_Basketball;

    protected override IReadOnlyList<string> ScriptedReadyPoses => Poses;

    public void UseBlackCloth()
    {
        wearBlackCloth = true;
        SetReadyPose(BlackCloth);
        Play(SoundName.effect_smallWind);
    }

    /// <summary>The cap: it only fits over the cloth; without it, it falls over his eyes.</summary>
    public void UseScreed()
    {
        if (!wearBlackCloth)
        {
            img_OverEyes?.Node.SetActive(true);
            Play(SoundName.effect_surprise);
            return;
        }
        SetReadyPose(Vbq);
        Play(SoundName.effect_shanyao);
    }

    public void Shoot()
    {
        TakeShootingPose();
        Play(SoundName.effect_throw);
        var ball = img_Basketball?.Node;
        if (ReadyPose == Vbq)
        {
            if (ball != null) Lob(ball, new Vector3(40f, 130f, 0f), 300f, -30f, () => Play(SoundName.effect_dui));
            GetAchieve(0);
            Success(1, 1, 3f, null);
            return;
        }
        if (ball != null) MissedShot(ball);
        GetAchieve(img_OverEyes != null && img_OverEyes.Node.ActiveSelf ? 2 : 1);
        Failed(0, 0, 1f, null);
    }
}
