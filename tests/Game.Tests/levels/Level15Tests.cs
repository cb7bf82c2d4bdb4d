using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The shot into the sunset, on the real template: what the replayed routes cannot show —
/// which shooting twin each order of cloth and cap leads to, the eye cover the script never takes
/// off, a ready pose without its twin, and where the ball flies at two frame rates.</summary>
public class Level15Tests
{
    /// <summary>The play area between the top bar and the bag, in the level's units (y up).</summary>
    private const float PlayBottom = -190f, PlayTop = 250f, HalfWidth = 640f;

    [Theory]
    // what the role puts on first, in order; the shooting sprite; the achievement; the cover over his eyes
    [InlineData("", "l15_role_squintShoot", 1, false)]
    [InlineData("cloth", "BlackClothShoot", 1, false)]
    [InlineData("cap", "l15_role_squintShoot", 2, true)]
    [InlineData("cap cloth", "BlackClothShoot", 2, true)]
    [InlineData("cloth cap", "vbqShoot", 0, false)]
    [InlineData("cap cloth cap", "vbqShoot", 0, true)]
    [InlineData("cloth cap cloth", "BlackClothShoot", 1, false)]
    public void Each_order_of_cloth_and_cap_shoots_with_its_own_pose(string order, string shooting, int achievement, bool covered)
    {
        using var f = new RealLevelFixture(15);
        var level = (Level15)f.Level;
        foreach (var step in order.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (step == "cloth") level.UseBlackCloth(); else level.UseScreed();
        Assert.Equal(covered, f.Spot("OverEyes").ActiveSelf);

        level.Shoot();
        f.Host.Step();
        Assert.Equal(shooting, level.img_Shoot!.Sprite?.Name);
        Assert.True(f.Spot("RoleShoot").ActiveSelf);
        Assert.False(f.Spot("Role").ActiveSelf);
        Assert.Equal(covered, f.Spot("OverEyes").ActiveSelf);
        for (int k = 0; k < 3; k++) Assert.Equal(k == achievement, RealLevelFixture.Saved("L15A" + k));
    }

    [Fact]
    public void The_cap_without_the_cloth_leaves_the_pose_as_it_was()
    {
        using var f = new RealLevelFixture(15);
        var level = (Level15)f.Level;
        level.UseScreed();
        Assert.Equal("l15_role_squint", level.img_Ready!.Sprite?.Name);
        Assert.False(level.wearBlackCloth);
        level.UseBlackCloth();
        Assert.Equal(Level15.BlackCloth, level.img_Ready.Sprite?.Name);
        level.UseScreed();
        Assert.Equal(Level15.Vbq, level.img_Ready.Sprite?.Name);
    }

    [Fact]
    public void A_ready_pose_without_its_twin_stays_up_instead_of_an_empty_picture()
    {
        using var f = new RealLevelFixture(15);
        var level = (Level15)f.Level;
        var ready = level.img_Ready!;
        ready.Sprite = Game.Assets.AssetBundleManager.Instance.LoadAsset<Sprite>(Game.Assets.AssetBundleNames.textures, "l15_cap");
        var ball = f.Spot("Court/Ball");
        var start = ball.LocalPosition;

        level.Shoot();
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Spot("Role").ActiveSelf);
        Assert.False(f.Spot("RoleShoot").ActiveSelf);
        Assert.NotEqual(start, ball.LocalPosition);          // the shot itself still goes
        Assert.Contains(f.Host.Errors, e => e.Contains("'l15_capShoot'"));
    }

    [Theory]
    [InlineData(true, 1f / 60f)]
    [InlineData(true, 1f / 23f)]
    [InlineData(false, 1f / 60f)]
    [InlineData(false, 1f / 23f)]
    public void The_ball_stays_in_the_play_area_and_lands_where_the_scene_needs_it(bool scores, float step)
    {
        using var f = new RealLevelFixture(15);
        var level = (Level15)f.Level;
        if (scores) { level.UseBlackCloth(); level.UseScreed(); }
        var ball = f.Spot("Court/Ball");
        var root = f.Level.Node;
        f.Host.FrameDelta = step;

        level.Shoot();
        double shotAt = f.Host.World.Clock.GameTime;
        Vector2? atArcEnd = null;
        while (f.Host.World.Clock.GameTime - shotAt < 2.2)
        {
            f.Host.Step();
            var (centre, radius) = Circle(ball, root);
            Assert.InRange(centre.X, -HalfWidth + radius, HalfWidth - radius);
            Assert.InRange(centre.Y, PlayBottom + radius, PlayTop - radius);
            if (atArcEnd == null && f.Host.World.Clock.GameTime - shotAt >= 1.0) atArcEnd = centre;
        }

        var (rest, r) = Circle(ball, root);
        Assert.Equal(20f, r, 1);
        // Resting on the floor at the hoop's foot (local y −40 of the court: screen −70).
        Assert.Equal(-70f, rest.Y, 0);
        Assert.InRange(rest.X, 270f, 310f);
        // At the arc's end: in the net under the rim's centre (330, 39), or on the pole right of it.
        var arcEnd = atArcEnd!.Value;
        if (scores)
        {
            Assert.InRange(arcEnd.X, 315f, 345f);
            Assert.InRange(arcEnd.Y, 20f, 39f);
        }
        else
        {
            Assert.InRange(arcEnd.X, 385f, 410f);
            Assert.InRange(arcEnd.Y, -5f, 20f);
        }
    }

    /// <summary>The ball's centre and radius in the level's units.</summary>
    private static (Vector2 Centre, float Radius) Circle(Node ball, Node root)
    {
        var centre = root.InverseTransformPoint(ball.TransformPoint(new Vector3(ball.LocalRect.Center, 0f)));
        var edge = root.InverseTransformPoint(ball.TransformPoint(new Vector3(ball.LocalRect.Center + new Vector2(ball.LocalRect.Width / 2f, 0f), 0f)));
        return (new Vector2(centre.X, centre.Y), Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(edge.X, edge.Y)));
    }
}
