using Engine.Graphics;
using Engine.Tweens;
using Game.UI;

namespace Game.Levels;

/// <summary>The soda close-up of level 4: straw sips and the cap come from its hotspots; the cap
/// shooting off is animated here.</summary>
public sealed class L4PopDrink : PopBase
{
    /// <summary>The drink close-up initialised last; the level's unscrew ending animates it.</summary>
    public static L4PopDrink? instance;

    public Image? img_Cap;
    public Image? img_ComeAgain;

    public override void Init()
    {
        base.Init();
        instance = this;
    }

    /// <summary>The cap rises and fades, vanishing half way up; the vendor's come-again grows.</summary>
    public void ScrewCap()
    {
        var timeline = World.Sequence();
        if (img_Cap != null)
        {
            timeline.Insert(0f, img_Cap.Node.TweenLocalMoveY(200f, 1f));
            timeline.Insert(0f, img_Cap.TweenFade(0f, 1f));
        }
        if (img_ComeAgain != null) timeline.Insert(0.5f, img_ComeAgain.Node.TweenScale(1f, 1f));
        timeline.InsertCallback(0.5f, () => img_Cap?.Node.SetActive(false));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // A destroyed close-up must not be animated by a later attempt.
        if (instance == this) instance = null;
    }
}
