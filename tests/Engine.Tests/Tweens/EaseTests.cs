/*
 * Checks the easing curves behind EaseCurves.Evaluate from several sides. One theory takes its
 * cases from the enum itself and pins the end points, one compares single points with known
 * numbers, and two test how the in, out and in-out curves of a family relate to each other.
 * Evaluate is a pure lookup here: the tests need no world, no frames and no order among
 * themselves.
 */
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class EaseTests
{
    public static TheoryData<Ease> All()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum means a new Ease member is tested at its ends without an edit here;
        // Families and the known values must be extended by hand.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_ease_starts_at_zero_and_ends_at_one_and_clamps_outside(Ease ease)
    {
        // Compared without a tolerance, so a curve whose formula only comes close to 0 or 1 at its
        // ends fails.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));
    }

    [Theory]
    // Known values of Penner's curves.
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710678f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.15f, 1.35355339f)] // first peak: 1 + 2^-1.5
    [InlineData(Ease.InElastic, 0.85f, -0.35355339f)]
    public void Eases_give_known_values(Ease ease, float t, float expected) =>
        Approx.Equal(expected, EaseCurves.Evaluate(ease, t), 1e-5f);

    public static TheoryData<Ease, Ease, Ease> Families() => new()
    {
        { Ease.InSine, Ease.OutSine, Ease.InOutSine },
        { Ease.InQuad, Ease.OutQuad, Ease.InOutQuad },
        { Ease.InCubic, Ease.OutCubic, Ease.InOutCubic },
        { Ease.InQuart, Ease.OutQuart, Ease.InOutQuart },
        { Ease.InQuint, Ease.OutQuint, Ease.InOutQuint },
        { Ease.InExpo, Ease.OutExpo, Ease.InOutExpo },
        { Ease.InCirc, Ease.OutCirc, Ease.InOutCirc },
        { Ease.InBack, Ease.OutBack, Ease.InOutBack },
        { Ease.InElastic, Ease.OutElastic, Ease.InOutElastic },
        { Ease.InBounce, Ease.OutBounce, Ease.InOutBounce },
    };

    /// <summary>
    /// The mirror rule is out(t) = 1 - in(1 - t). For the quadratic pair at t = 0.25 that is 1 -
    /// 0.75² = 0.4375, the value listed for OutQuad above.
    /// </summary>
    [Theory]
    [MemberData(nameof(Families))]
    public void Out_mirrors_in_and_in_out_is_symmetric_about_the_middle(Ease @in, Ease @out, Ease inOut)
    {
        Approx.Equal(0.5f, EaseCurves.Evaluate(inOut, 0.5f), 1e-3f);
        for (int i = 1; i < 20; i++)
        {
            // Runs from 0.05 to 0.95; the end points are left to the exact test.
            float t = i / 20f;
            Approx.Equal(1f - EaseCurves.Evaluate(@in, 1f - t), EaseCurves.Evaluate(@out, t), 1e-4f);
            Approx.Equal(1f - EaseCurves.Evaluate(inOut, 1f - t), EaseCurves.Evaluate(inOut, t), 1e-4f);
        }
    }

    [Fact]
    public void In_out_of_the_power_curves_is_the_in_curve_squeezed_into_the_first_half()
    {
        // Back and Elastic are left out because Penner's in-out versions of them use other
        // constants than the in curves, so halving the in curve does not give the same numbers.
        foreach (var (inE, inOut) in new[] { (Ease.InQuad, Ease.InOutQuad), (Ease.InCubic, Ease.InOutCubic), (Ease.InQuart, Ease.InOutQuart), (Ease.InQuint, Ease.InOutQuint), (Ease.InSine, Ease.InOutSine), (Ease.InExpo, Ease.InOutExpo), (Ease.InCirc, Ease.InOutCirc), (Ease.InBounce, Ease.InOutBounce) })
            for (int i = 1; i < 10; i++)
            {
                // Stays below 0.5, where the in half is played. At i = 5, t is 0.25 and
                // InQuad(0.5) / 2 = 0.125, which is InOutQuad(0.25).
                float t = i / 20f;
                Approx.Equal(0.5f * EaseCurves.Evaluate(inE, 2 * t), EaseCurves.Evaluate(inOut, t), 1e-4f);
            }
    }
}
