/*
 * Checks tweens turned round with From, which start at the given value and run back to the value
 * the property had before. Each test sets a property, creates the tween, calls From and looks at
 * the property before stepping any frame, because the jump must happen inside the call. It then
 * steps the fixture at 60 frames a second and checks the way back. The last test covers the cases
 * where From must throw.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class FromTweenTests
{
    [Fact]
    public void From_jumps_to_the_tween_value_at_once_and_animates_back_to_the_value_at_creation()
    {
        var f = new TweenFixture();
        var bar = f.Node("bar");
        bar.AnchoredPosition = new Vector2(3, 250);
        // From comes last in the chain and writes y at once; x is left alone because the tween
        // drives one axis.
        var t = bar.TweenAnchorPosY(1000, 0.5f).SetEase(Ease.OutBack).From();
        Assert.Equal(1000, bar.AnchoredPosition.Y); // before any frame
        Assert.Equal(3, bar.AnchoredPosition.X);
        f.Frames(15);
        // Half way OutBack is at about 1.0877, so y is 1000 - 750 × 1.0877, about 184. It has
        // already shot past 250, which is why the lower bound is 100.
        Assert.InRange(bar.AnchoredPosition.Y, 100f, 999f);
        f.Frames(15);
        Assert.Equal(new Vector2(3, 250), bar.AnchoredPosition);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void From_value_animates_from_that_value_back_to_the_current_one()
    {
        var f = new TweenFixture();
        var node = f.Node();
        node.LocalScale = new Vector3(1.2f);
        node.TweenScale(5f, 1f).From(0f); // the "to" argument is not used by a from tween
        Assert.Equal(Vector3.Zero, node.LocalScale);
        f.Frames(60);
        Assert.Equal(new Vector3(1.2f), node.LocalScale);
    }

    [Theory]
    [InlineData("fade")]
    [InlineData("color")]
    [InlineData("fill")]
    [InlineData("rotate")]
    [InlineData("move")]
    public void Each_property_kind_supports_from(string kind)
    {
        var f = new TweenFixture();
        var node = f.Node();
        var image = node.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        image.FillAmount = 0.7f;
        node.LocalEulerAngles = new Vector3(0, 0, 30);
        node.LocalPosition = new Vector3(1, 2, 3);
        // Kept as the quaternion the node holds, so the final check can be exact without going
        // through Euler angles.
        var startRotation = node.LocalRotation;

        switch (kind)
        {
            case "fade": image.TweenFade(0f, 1f).From(); Assert.Equal(0f, image.Alpha); break;
            case "color": image.TweenColor(Color.White, 1f).From(); Assert.Equal(Color.White, image.Color); break;
            case "fill": image.TweenFillAmount(0f, 1f).From(); Assert.Equal(0f, image.FillAmount); break;
            case "rotate": node.TweenRotate(new Vector3(0, 0, 120), 1f).From(); Approx.Equal(120, node.LocalEulerAngles.Z, 1e-3f); break;
            case "move": node.TweenLocalMove(new Vector3(-5, -6, 0), 1f).From(); Assert.Equal(new Vector3(-5, -6, 0), node.LocalPosition); break;
        }
        f.Frames(60);
        // All four properties are checked for every kind: the animated one must be back, and the
        // others must not have been touched.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), image.Color);
        Assert.Equal(0.7f, image.FillAmount);
        Assert.Equal(startRotation, node.LocalRotation);
        Assert.Equal(new Vector3(1, 2, 3), node.LocalPosition);
    }

    [Fact]
    public void A_from_tween_with_a_delay_waits_at_the_from_value()
    {
        var f = new TweenFixture();
        var node = f.Node();
        node.TweenLocalMoveY(-1500, 0.5f).SetDelay(0.3f).From();
        // 17 frames are 0.283 s, just inside the 0.3 s delay. The 31 frames after that make 0.8 s,
        // delay plus duration.
        f.Frames(17);
        Assert.Equal(-1500, node.LocalPosition.Y);
        f.Frames(31);
        Assert.Equal(0, node.LocalPosition.Y);
    }

    [Fact]
    public void From_is_refused_where_it_has_no_meaning_or_the_value_does_not_fit()
    {
        var f = new TweenFixture();
        var node = f.Node();
        Assert.Throws<NotSupportedException>(() => node.TweenShakePosition(1f, 10f).From());
        Assert.Throws<NotSupportedException>(() => node.TweenSpin(90, 1f).From());
        // An axis tween animates a single number, so a Vector3 does not fit it.
        Assert.Throws<ArgumentException>(() => node.TweenLocalMoveX(1, 1f).From(new Vector3(1, 2, 3)));
        var started = node.TweenLocalMoveX(1, 1f);
        // One frame is enough to start the tween, and after that its direction can no longer be
        // turned round.
        f.Frames(1);
        Assert.Throws<InvalidOperationException>(() => started.From());
    }
}
