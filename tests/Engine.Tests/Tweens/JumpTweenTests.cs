/*
 * Checks TweenJump, which adds parabolic hops to the straight line from start to target. Linear
 * easing makes the progress equal to the time, so the expected heights can be worked out by hand
 * at whole frames.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class JumpTweenTests
{
    [Fact]
    public void One_jump_rises_to_its_height_above_the_line_half_way_and_lands_exactly()
    {
        var f = new TweenFixture();
        var ball = f.Node();
        ball.LocalPosition = new Vector3(-100, 0, 0);
        ball.TweenJump(new Vector3(150, 90, 0), 400, 1, 1f).SetEase(Ease.Linear);
        f.Frames(15);
        // A quarter of the way: the line is at y 22.5, the parabola at 3/4 of its height.
        Approx.Equal(new Vector3(-37.5f, 22.5f + 300f, 0), ball.LocalPosition, 0.05f);
        f.Frames(15);
        Approx.Equal(new Vector3(25, 45 + 400, 0), ball.LocalPosition, 0.05f);
        f.Frames(30);
        Assert.Equal(new Vector3(150, 90, 0), ball.LocalPosition);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Several_jumps_touch_the_line_between_hops(int jumps)
    {
        var f = new TweenFixture();
        var n = f.Node();
        // Start and target are both the origin, so the line is flat and y is the bare height of
        // the hop.
        n.TweenJump(new Vector3(0, 0, 0), 50, jumps, 1.2f).SetEase(Ease.Linear);
        // With 3 jumps a hop lasts 0.4 s, or 24 frames, and its top comes after 12.
        float hop = 1.2f / jumps;
        for (int k = 1; k < jumps; k++)
        {
            f.Frames((int)Math.Round(hop * 60 / 2));
            Approx.Equal(50, n.LocalPosition.Y, 0.1f); // top of hop k
            f.Frames((int)Math.Round(hop * 60 / 2));
            Approx.Equal(0, n.LocalPosition.Y, 0.1f); // touching down
        }
    }
}
