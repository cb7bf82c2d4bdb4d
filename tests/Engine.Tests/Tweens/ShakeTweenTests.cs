/*
 * Checks tweens that shake a node's position, rotation or scale: they must move it, stay within
 * their strength, repeat for an equal world seed and put the node back exactly. The theories run
 * over the names in Kinds, which Shake turns into a tween and State reads back as one comparable
 * tuple. The other tests create a shake directly, with settings that make its offsets predictable.
 */
using System.Numerics;
using Engine.Mathx;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class ShakeTweenTests
{
    /// <summary>
    /// A name added here without its own arm in Shake would silently run the scale shake, because
    /// that is the default arm.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "position", "rotation", "scale" };

    private static Tween Shake(string kind, Engine.Scene.Node n, int seedless = 0) => kind switch
    {
        "position" => n.TweenShakePosition(1f, 20f, 100f, 90f),
        "rotation" => n.TweenShakeRotation(2f, new Vector3(0, 0, 20), 100f, 90f),
        _ => n.TweenShakeScale(2f, new Vector3(0.1f, 0, 0), 100f, 90f),
    };

    private static (Vector3, Quaternion, Vector3) State(Engine.Scene.Node n) => (n.LocalPosition, n.LocalRotation, n.LocalScale);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_shake_moves_the_node_and_returns_it_exactly_to_its_start(string kind)
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.LocalPosition = new Vector3(12.3f, -4.56f, 0.7f);
        n.LocalRotation = Rotation.FromEuler(0, 0, 33);
        n.LocalScale = new Vector3(1.1f, 0.9f, 1f);
        var start = State(n);
        Shake(kind, n).SetEase(Ease.Linear);
        bool moved = false;
        // Stops one frame short of 2 s, the longest duration in Shake. The position shake lasts 1
        // s, so it has already returned by then and must stay at its start.
        for (int i = 0; i < 119; i++)
        {
            f.Frames(1);
            moved |= State(n) != start;
        }
        Assert.True(moved);
        f.Frames(1);
        // Compares without a tolerance, so the uneven start values above reveal any leftover
        // offset.
        Assert.Equal(start, State(n));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_same_seed_replays_the_same_shake_and_another_seed_does_not(string kind)
    {
        // Builds a new world for each run, so the seed is the only thing that differs between
        // runs.
        List<(Vector3, Quaternion, Vector3)> Run(int seed)
        {
            var f = new TweenFixture(seed);
            var n = f.Node();
            Shake(kind, n);
            var frames = new List<(Vector3, Quaternion, Vector3)>();
            for (int i = 0; i < 60; i++) { f.Frames(1); frames.Add(State(n)); }
            return frames;
        }
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void A_position_shake_stays_within_its_strength_in_the_plane_and_fades_out()
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.TweenShakePosition(1f, 20f, 30f, 90f).SetEase(Ease.Linear);
        float early = 0, late = 0;
        for (int i = 1; i <= 60; i++)
        {
            f.Frames(1);
            var p = n.LocalPosition;
            Assert.Equal(0, p.Z);
            // The small excess over 20 allows for float rounding in the length.
            Assert.True(p.Length() <= 20.001f, $"{p} is beyond the strength");
            // Takes the peaks of the first and last quarter second, since a single frame may lie
            // between two offsets and be small by chance.
            if (i <= 15) early = MathF.Max(early, p.Length());
            else if (i >= 45) late = MathF.Max(late, p.Length());
        }
        Assert.True(early > 10f, $"early {early}");
        Assert.True(late < early * 0.5f, $"late {late}, early {early}");
    }

    [Fact]
    public void Without_fade_out_the_shake_keeps_its_full_strength_and_snapping_gives_whole_units()
    {
        var f = new TweenFixture();
        var n = f.Node();
        // vibrato 1 over 1 s: one offset at full strength, reached half way, then back.
        n.TweenShakePosition(1f, 20f, 1f, 0f, snapping: true, fadeOut: false).SetEase(Ease.Linear);
        f.Frames(30);
        var p = n.LocalPosition;
        // Snapping moves each axis by up to 0.5, which can change the length by about 0.71, so a
        // tolerance of 1 is enough.
        Approx.Equal(20f, p.Length(), 1f);
        Assert.Equal(new Vector3(MathF.Round(p.X), MathF.Round(p.Y), 0), p);
    }

    [Fact]
    public void With_no_randomness_each_shake_swings_straight_back_along_one_line()
    {
        var f = new TweenFixture();
        var n = f.Node();
        // 4 shakes over 1 s in 5 equal slices: offsets are reached at 0.2, 0.4, 0.6 and 0.8 s.
        n.TweenShakePosition(1f, 10f, 4f, 0f, fadeOut: false).SetEase(Ease.Linear);
        // 12 frames are 0.2 s, so both samples fall exactly on an offset and not between two.
        f.Frames(12);
        var first = n.LocalPosition;
        f.Frames(12);
        var second = n.LocalPosition;
        Approx.Equal(10f, first.Length(), 1e-3f);
        Approx.Equal(-first, second, 1e-3f);
    }

    [Fact]
    public void A_rotation_shake_with_z_strength_only_turns_about_z()
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.TweenShakeRotation(1f, new Vector3(0, 0, 20), 10f, 90f);
        for (int i = 0; i < 59; i++)
        {
            f.Frames(1);
            var q = n.LocalRotation;
            Assert.True(MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f);
            float z = n.LocalEulerAngles.Z;
            // The angle is read as 0 to 360, so a swing to -20 shows up as 340. Both ends of the
            // range are therefore accepted.
            Assert.True(z <= 20.01f || z >= 339.99f, $"z {z}");
        }
    }
}
