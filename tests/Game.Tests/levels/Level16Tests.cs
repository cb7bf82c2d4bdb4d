using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The trick shot for the kid, on the real template: what the replayed routes cannot
/// show — the moments inside each ending, the bench player left alone when he is already gone,
/// which pose each ending shows, and where the ball flies at two frame rates.</summary>
public class Level16Tests
{
    /// <summary>The play area between the top bar and the bag, in the level's units (y up).</summary>
    private const float PlayBottom = -190f, PlayTop = 250f, HalfWidth = 640f;

    [Theory]
    [InlineData("Shoot", true)]
    [InlineData("UseSpinning", true)]
    [InlineData("GiveComic", false)]
    public void Only_the_shots_show_the_shooting_twin(string operation, bool shoots)
    {
        using var f = new RealLevelFixture(16);
        var level = (Level16)f.Level;
        level.Operation(operation);
        f.Host.Step();
        Assert.Equal(shoots, f.Spot("RoleShoot").ActiveSelf);
        Assert.Equal(!shoots, f.Spot("Role").ActiveSelf);
        if (shoots) Assert.Equal("bb_role_readyShoot", level.img_Shoot!.Sprite?.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_plain_shot_loses_the_audience_two_seconds_in(bool benchPlayerThere)
    {
        using var f = new RealLevelFixture(16);
        var level = (Level16)f.Level;
        if (!benchPlayerThere) f.Spot("Baller").SetActive(false);
        level.Shoot();
        f.Host.StepSeconds(1.9f);
        Assert.True(f.Spot("Kid").ActiveSelf);
        Assert.False(f.Spot("Like").ActiveSelf);
        Assert.Equal(benchPlayerThere, f.Spot("Baller").ActiveSelf);

        f.Host.StepSeconds(0.2f);
        Assert.False(f.Spot("Kid").ActiveSelf);
        Assert.False(f.Spot("Baller").ActiveSelf);
        Assert.True(f.Spot("Like").ActiveSelf);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void The_comic_sends_the_kid_off_at_one_second_and_the_role_sulks_at_one_and_a_half()
    {
        using var f = new RealLevelFixture(16);
        var level = (Level16)f.Level;
        var reader = f.Spot("ReadComic");
        var bubble = f.Spot("ReadComic/EscapeBubble").GetComponent<Image>()!;
        reader.SetActive(true);                           // the template's hotspot shows him with the comic
        float startX = reader.LocalPosition.X;

        level.GiveComic();
        f.Host.StepSeconds(0.95f);
        Assert.Equal(startX, reader.LocalPosition.X);
        Assert.Equal(0f, bubble.Color.A);
        f.Host.StepSeconds(0.3f);
        Assert.InRange(reader.LocalPosition.X, startX + 1f, 459f);
        Assert.True(f.Spot("Role").ActiveSelf);
        Assert.False(f.Spot("Remorse").ActiveSelf);

        f.Host.StepSeconds(0.35f);
        Assert.Equal(460f, reader.LocalPosition.X, 3);
        Assert.False(f.Spot("Role").ActiveSelf);
        Assert.False(f.Spot("Court/Ball").ActiveSelf);
        Assert.True(f.Spot("Remorse").ActiveSelf);
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1f, bubble.Color.A, 3);
        // The kid stops in sight, right of the hoop.
        var (centre, _) = Circle(reader, f.Level.Node);
        Assert.InRange(centre.X, 380f, 640f - 60f);
    }

    [Theory]
    [InlineData(true, 1f / 60f)]
    [InlineData(true, 1f / 23f)]
    [InlineData(false, 1f / 60f)]
    [InlineData(false, 1f / 23f)]
    public void The_ball_stays_in_the_play_area_and_lands_where_the_scene_needs_it(bool spinning, float step)
    {
        using var f = new RealLevelFixture(16);
        var level = (Level16)f.Level;
        var ball = f.Spot("Court/Ball");
        var root = f.Level.Node;
        f.Host.FrameDelta = step;

        if (spinning) level.UseSpinning(); else level.Shoot();
        double shotAt = f.Host.World.Clock.GameTime;
        double span = spinning ? 3.6 : 2.2;
        Vector2? atArcEnd = null;
        float highest = float.MinValue;
        while (f.Host.World.Clock.GameTime - shotAt < span)
        {
            f.Host.Step();
            var (c, radius) = Circle(ball, root);
            Assert.InRange(c.X, -HalfWidth + radius, HalfWidth - radius);
            Assert.InRange(c.Y, PlayBottom + radius, PlayTop - radius);
            if (atArcEnd == null && f.Host.World.Clock.GameTime - shotAt >= 1.0) atArcEnd = c;
            if (f.Host.World.Clock.GameTime - shotAt > 1.05 && f.Host.World.Clock.GameTime - shotAt < 1.95) highest = MathF.Max(highest, c.Y);
        }

        var (rest, r) = Circle(ball, root);
        Assert.Equal(20f, r, 1);
        Assert.Equal(-75f, rest.Y, 0);                    // on the floor (the court's local y −40)
        var arcEnd = atArcEnd!.Value;
        if (spinning)
        {
            // On top of the rim (its centre (300, 0)), wobbling there without falling through it.
            Assert.InRange(arcEnd.X, 290f, 310f);
            Assert.InRange(arcEnd.Y, 12f, 30f);
            Assert.True(highest < 60f, $"the ball rose to {highest} while on the rim");
            Assert.Equal(174f, rest.X, 0);                 // hopped back towards the role
        }
        else
        {
            // Against the back of the rim, then back towards the role.
            Assert.InRange(arcEnd.X, 308f, 328f);
            Assert.InRange(arcEnd.Y, -5f, 12f);
            Assert.InRange(rest.X, 210f, 230f);
        }
    }

    /// <summary>The node's rect centre and half width in the level's units.</summary>
    private static (Vector2 Centre, float Radius) Circle(Node node, Node root)
    {
        var centre = root.InverseTransformPoint(node.TransformPoint(new Vector3(node.LocalRect.Center, 0f)));
        var edge = root.InverseTransformPoint(node.TransformPoint(new Vector3(node.LocalRect.Center + new Vector2(node.LocalRect.Width / 2f, 0f), 0f)));
        return (new Vector2(centre.X, centre.Y), Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(edge.X, edge.Y)));
    }
}
