using Desktop.Capture;

namespace Desktop.Tests.Unit;

/// <summary>The round cut of a screen picture: what lies inside the circle comes from around the
/// chosen centre at the chosen radius, the rim is orange with ink edges, and outside is clear.</summary>
public class BadgeFramerTests
{
    /// <summary>A 400 × 300 picture: left half red, right half blue, one green square at (300, 100).</summary>
    private static byte[] Picture(out int w, out int h)
    {
        w = 400; h = 300;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int i = (y * w + x) * 4;
            bool green = Math.Abs(x - 300) < 10 && Math.Abs(y - 100) < 10;
            rgba[i] = (byte)(green ? 0 : x < 200 ? 255 : 0);
            rgba[i + 1] = (byte)(green ? 255 : 0);
            rgba[i + 2] = (byte)(green ? 0 : x < 200 ? 0 : 255);
            rgba[i + 3] = 255;
        }
        return rgba;
    }

    private static (int R, int G, int B, int A) At(byte[] badge, float x, float y)
    {
        int i = ((int)y * BadgeFramer.Size + (int)x) * 4;
        return (badge[i], badge[i + 1], badge[i + 2], badge[i + 3]);
    }

    [Fact]
    public void The_circle_shows_the_picture_around_the_centre_at_the_radius()
    {
        var badge = BadgeFramer.Frame(Picture(out int w, out int h), w, h, centreX: 300, centreY: 100, radius: 50);
        Assert.Equal(BadgeFramer.Size * BadgeFramer.Size * 4, badge.Length);
        const float c = BadgeFramer.Size / 2f;
        Assert.Equal((0, 255, 0, 255), At(badge, c, c));                            // the green square
        // 40 source pixels left of the centre is the blue half; the picture reaches 50 pixels out
        // at the window's edge, so 40 pixels sit at 0.8 of the inner radius.
        Assert.Equal((0, 0, 255, 255), At(badge, c - 0.8f * BadgeFramer.InnerRadius, c));
    }

    [Fact]
    public void The_rim_is_orange_with_ink_edges_and_the_corners_are_clear()
    {
        var badge = BadgeFramer.Frame(Picture(out int w, out int h), w, h, 100, 150, 80);
        const float c = BadgeFramer.Size / 2f;
        float rimMiddle = (BadgeFramer.InnerRadius + BadgeFramer.OuterRadius - BadgeFramer.Scallop) / 2f;
        var rim = At(badge, c - rimMiddle, c);                                       // left: the lit side
        Assert.Equal((0xff, 0x9f, 0x43, 255), rim);
        var edge = At(badge, c - BadgeFramer.InnerRadius, c);
        Assert.True(edge.R < 80 && edge.G < 80 && edge.B < 80, $"no ink on the inner edge: {edge}");
        Assert.Equal(0, At(badge, 2, 2).A);
        Assert.Equal(0, At(badge, BadgeFramer.Size - 3, BadgeFramer.Size - 3).A);
    }

    [Fact]
    public void A_centre_near_the_picture_edge_repeats_the_edge_rather_than_failing()
    {
        var badge = BadgeFramer.Frame(Picture(out int w, out int h), w, h, 0, 0, 200);
        const float c = BadgeFramer.Size / 2f;
        Assert.Equal((255, 0, 0, 255), At(badge, c - 100, c - 100));
    }
}
