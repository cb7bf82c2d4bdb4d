using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Tweens;
using Game.Audio;
using Game.Screens;

namespace Game.Levels;

/// <summary>
/// The overclocked phone's end, shared by the phone levels: its screen goes black and the phone
/// leaves the bag (which closes its pop-up), the dead screen flies into the phone on the desk,
/// which flares white, explodes and lies broken while the role is sorry.
/// </summary>
public static class PhoneBlowUp
{
    /// <summary>Local position, in the black screen's parent, of the phone on the desk.</summary>
    public static readonly Vector3 DeskPhone = new(280f, 230f, 0f);

    public sealed record Cast(Image? BlackScreen, Image? PhoneOnDesk, Image? Explosion, Image? BrokenPhone, Image? Role, Image? Remorse);

    public static Sequence Play(World world, Window_Bag? bag, string phoneItem, Cast cast)
    {
        cast.BlackScreen?.Node.SetActive(true);
        bag?.DeleteItem(phoneItem);

        var timeline = world.Sequence();
        if (cast.BlackScreen != null)
        {
            var screen = cast.BlackScreen.Node;
            timeline.Insert(1f, screen.TweenLocalMove(DeskPhone, 1f));
            timeline.Insert(1f, screen.TweenScale(0.05f, 1f));
            timeline.Insert(1f, cast.BlackScreen.TweenFade(0f, 1.5f));
            // A phone body drawn on the dead screen (its bezel) fades with it, or it would stay
            // solid and vanish at once.
            for (int i = 0; i < screen.ChildCount; i++)
                if (screen.GetChild(i).GetComponent<Graphic>() is { } part) timeline.Insert(1f, part.TweenFade(0f, 1.5f));
        }
        timeline.InsertCallback(2f, () =>
        {
            if (cast.PhoneOnDesk != null) cast.PhoneOnDesk.Color = Color.White;
            cast.BlackScreen?.Node.SetActive(false);
        });
        timeline.InsertCallback(2.5f, () =>
        {
            cast.Explosion?.Node.SetActive(true);
            SoundManager.Instance.PlayEffect(SoundName.effect_phoneExplosion, 1, false);
        });
        timeline.InsertCallback(3f, () =>
        {
            cast.PhoneOnDesk?.Node.SetActive(false);
            cast.BrokenPhone?.Node.SetActive(true);
        });
        timeline.InsertCallback(3.5f, () =>
        {
            cast.Role?.Node.SetActive(false);
            cast.Remorse?.Node.SetActive(true);
        });
        return timeline;
    }
}
