/*
 * Checks the tweens that drive a single property of a node, an image or a pair of delegates. A
 * theory runs each kind through the same steps: Start creates the tween and hands back a reader
 * and the final value, and the test samples the reader before, half way and at the end. The
 * remaining tests cover what the kinds share: axis tweens side by side, relative targets, snapping
 * and clamping of the fill. The expected values in Start depend on the start values set in the
 * theory, so the two must be changed together.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class PropertyTweenTests
{
    /// <summary>
    /// Each string selects a case in Start; "func" has no case of its own and is handled by the
    /// default branch.
    /// </summary>
    public static TheoryData<string> Kinds => new()
    {
        "local", "localX", "localY", "localZ", "anchored", "anchoredX", "anchoredY", "world", "worldX", "worldY",
        "scale3", "scaleUniform", "scaleFlat", "scaleX", "scaleY", "size", "color", "fade", "fill", "func",
    };

    /// <summary>Starts one tween of the given kind on a node inside a moved, scaled parent and returns
    /// a reader of the animated value and the value it must end on.</summary>
    private static (Func<object> read, object expected) Start(string kind, Node n, Image img, float[] box)
    {
        // The axis cases expect the untouched components at their start values, position (5, 6, 2)
        // and scale 1. A tween that wrote the whole vector wrongly would show up there.
        switch (kind)
        {
            case "local": n.TweenLocalMove(new Vector3(30, -20, 4), 1f); return (() => n.LocalPosition, new Vector3(30, -20, 4));
            case "localX": n.TweenLocalMoveX(30, 1f); return (() => n.LocalPosition, new Vector3(30, 6, 2));
            case "localY": n.TweenLocalMoveY(-20, 1f); return (() => n.LocalPosition, new Vector3(5, -20, 2));
            case "localZ": n.TweenLocalMoveZ(9, 1f); return (() => n.LocalPosition, new Vector3(5, 6, 9));
            case "anchored": n.TweenAnchorPos(new Vector2(-8, 16), 1f); return (() => n.AnchoredPosition, new Vector2(-8, 16));
            case "anchoredX": n.TweenAnchorPosX(-8, 1f); return (() => n.AnchoredPosition, new Vector2(-8, 6));
            case "anchoredY": n.TweenAnchorPosY(16, 1f); return (() => n.AnchoredPosition, new Vector2(5, 16));
            // The parent sits at (100, 50) with scale 2, so world (400, 300) means local (150,
            // 125). The trip through the parent's transform can leave rounding errors, hence Round
            // on the reader.
            case "world": n.TweenMove(new Vector3(400, 300, 0), 1f); return (() => Round(n.WorldPosition), new Vector3(400, 300, 0));
            case "worldX": n.TweenMoveX(435, 1f); return (() => Round(n.WorldPosition).X, 435f);
            case "worldY": n.TweenMoveY(90, 1f); return (() => Round(n.WorldPosition).Y, 90f);
            case "scale3": n.TweenScale(new Vector3(2, 3, 4), 1f); return (() => n.LocalScale, new Vector3(2, 3, 4));
            case "scaleUniform": n.TweenScale(1.5f, 1f); return (() => n.LocalScale, new Vector3(1.5f));
            // A two-component scale also drives z, which ends at 0 and not at its start value of
            // 1.
            case "scaleFlat": n.TweenScale(new Vector2(1.5f, 1.5f), 1f); return (() => n.LocalScale, new Vector3(1.5f, 1.5f, 0));
            case "scaleX": n.TweenScaleX(0.25f, 1f); return (() => n.LocalScale, new Vector3(0.25f, 1, 1));
            case "scaleY": n.TweenScaleY(3f, 1f); return (() => n.LocalScale, new Vector3(1, 3, 1));
            case "size": n.TweenSizeDelta(new Vector2(40, 60), 1f); return (() => n.SizeDelta, new Vector2(40, 60));
            case "color": img.TweenColor(new Color(1, 0, 0.5f, 0.25f), 1f); return (() => img.Color, new Color(1, 0, 0.5f, 0.25f));
            // Only alpha moves; the colour channels must stay at the values set by the test.
            case "fade": img.TweenFade(0.3f, 1f); return (() => img.Color, new Color(0.2f, 0.4f, 0.6f, 0.3f));
            case "fill": img.TweenFillAmount(0.46f, 1f); return (() => img.FillAmount, 0.46f);
            default:
                // The tween sees nothing but the two delegates, so SetTarget names the object it
                // belongs to.
                n.World!.TweenTo(() => box[0], v => box[0] = v, -7.5f, 1f).SetTarget(box);
                return (() => box[0], -7.5f);
        }
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_property_kind_moves_between_and_ends_exactly_on_its_value(string kind)
    {
        var f = new TweenFixture();
        var parent = f.Node("parent");
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        var n = f.Node("n", parent);
        n.LocalPosition = new Vector3(5, 6, 2);
        var img = n.AddComponent<Image>();
        img.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        img.FillAmount = 1f;
        // An array, so that the tween's setter and the reader share one storage cell.
        var box = new[] { 2.5f };

        var (read, expected) = Start(kind, n, img, box);
        // Read before any frame has run, as the start value for the comparison half way.
        var before = read();
        f.Frames(30);
        var middle = read();
        Assert.NotEqual(before, middle);
        Assert.NotEqual(expected, middle);
        f.Frames(30);
        // Compares the boxed values without a tolerance: the last frame must write the target
        // itself, not a value computed close to it.
        Assert.Equal(expected, read());
        // The finished tween must also have left the runner.
        Assert.Equal(0, f.Runner.ActiveCount);
    }

    [Fact]
    public void Axis_tweens_on_the_same_node_compose()
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.TweenLocalMoveX(-30, 1f);
        // Ends after 30 frames while the x tween goes on for 30 more, so -40 survives only if the
        // x tween leaves y alone.
        n.TweenLocalMoveY(-40, 0.5f);
        n.TweenScaleX(2f, 1f);
        f.Frames(60);
        Assert.Equal(new Vector3(-30, -40, 0), n.LocalPosition);
        Assert.Equal(new Vector3(2, 1, 1), n.LocalScale);
    }

    [Fact]
    public void Relative_tweens_add_to_the_start_value_read_when_they_start()
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.TweenLocalMove(new Vector3(10, 0, 0), 0.5f).SetRelative().SetDelay(0.5f);
        // Set after the tween was made but during its delay. The start is read when the delay
        // ends, giving 3 + 10 = 13; a start read at creation would give 10.
        n.LocalPosition = new Vector3(3, 3, 0);
        f.Frames(60);
        Assert.Equal(new Vector3(13, 3, 0), n.LocalPosition);
        Assert.Throws<NotSupportedException>(() => n.TweenShakeScale(1f).SetRelative());
    }

    [Fact]
    public void Snapping_keeps_values_on_whole_units()
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.TweenLocalMoveY(-300, 30f).SetEase(Ease.Linear).SetSnapping();
        for (int i = 0; i < 100; i++)
        {
            f.Frames(1);
            // A value on a whole unit equals its own rounding, so this holds on every frame, not
            // just at the end.
            Assert.Equal(MathF.Round(n.LocalPosition.Y), n.LocalPosition.Y);
        }
        // 100 / 60 s × 10 units is 16.67, which snaps to 17.
        Assert.Equal(-17, n.LocalPosition.Y); // 100 frames of 10 units per second
    }

    [Fact]
    public void A_fill_tween_with_an_overshooting_ease_stays_inside_the_fill_range()
    {
        var f = new TweenFixture();
        var img = f.Node().AddComponent<Image>();
        img.FillAmount = 0f;
        // OutBack goes above 1 on its way, so an unclamped fill would leave the range before it
        // settles.
        img.TweenFillAmount(1f, 1f).SetEase(Ease.OutBack);
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            Assert.InRange(img.FillAmount, 0f, 1f);
        }
        Assert.Equal(1f, img.FillAmount);
    }
}
