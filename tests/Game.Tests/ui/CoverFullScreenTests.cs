using System.Numerics;
using Engine.Scene;
using Game.Core;
using Game.Tests.Screens;
using Game.UI;

namespace Game.Tests.UI;

/// <summary>The carousel's landscape and a level's backdrop cover every window shape, so no black
/// bars show at the sides of wide windows or above and below square ones.</summary>
public class CoverFullScreenTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 540)]   // 21:9
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]   // 4:3
    [InlineData(720, 720)]
    public void The_landscape_and_the_level_backdrop_cover_the_window(int width, int height)
    {
        using var f = new MainScreenFixture(new Dictionary<string, string> { [AppConst.KeyLevelNow] = "1" }, width: width, height: height);
        var screen = UIRoot.Instance!.m_FullScreenSize;
        AssertCovers(f.Find("MainBG/Landscape"), screen);

        var level = f.Screen.OpenLevel(1)!;
        f.Host.Step();
        AssertCovers(level.Node.Find("Background")!, screen);
    }

    private static void AssertCovers(Node node, Vector2 screen)
    {
        var covered = new Vector2(node.Size.X * node.LocalScale.X, node.Size.Y * node.LocalScale.Y);
        Assert.True(covered.X >= screen.X - 0.5f && covered.Y >= screen.Y - 0.5f,
            $"{node.Name} covers {covered} of a {screen} screen");
        Assert.Equal(node.LocalScale.X, node.LocalScale.Y, 4); // grown evenly, never stretched
    }

    [Theory]
    [InlineData(1560, 960, 1706.7f, 720, 1.094f)]
    [InlineData(1560, 960, 1280, 1280, 1.333f)]
    [InlineData(1560, 960, 1280, 720, 1f)]       // already covers: never shrinks
    public void The_factor_is_the_smallest_even_growth_that_covers(float w, float h, float sw, float sh, float expected) =>
        Assert.Equal(expected, CoverFullScreen.CoverFactor(new Vector2(w, h), new Vector2(sw, sh)), 3);
}
