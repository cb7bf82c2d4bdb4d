/*
 * Checks how nodes turn under TweenRotate and its modes, and under TweenSpin. The default mode
 * goes the short way to a target, Beyond360 goes the full angle, and the adding modes turn about
 * world axes or the node's own. Expected rotations are built with Quaternion.Concatenate(a, b),
 * which applies a first and b second; the order of the arguments is what tells a world turn from a
 * local one. Tests step whole frames of 1/60 s.
 */
using System.Numerics;
using Engine.Mathx;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class RotationTweenTests
{
    [Theory]
    // start z, target z, z half way (linear), the short way round
    [InlineData(350f, 10f, 0f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(0f, 90f, 45f)]
    [InlineData(90f, -90f, 0f)] // exactly opposite: either way is 180°, the tween picks one
    public void Rotating_to_euler_angles_takes_the_shortest_way(float from, float to, float half)
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.LocalEulerAngles = new Vector3(0, 0, from);
        n.TweenRotate(new Vector3(0, 0, to), 1f).SetEase(Ease.Linear);
        f.Frames(30);
        float z = n.LocalEulerAngles.Z;
        // From 90 to -90 the middle lies at 0 or at 180, depending on the side the tween picks, so
        // both are accepted.
        if (from == 90f && to == -90f) Assert.True(MathF.Abs(Rotation.Wrap360(z) - 0f) < 0.01f || MathF.Abs(z - 180f) < 0.01f, $"z {z}");
        else Approx.Equal(half, z > 180 ? z - 360 : z, 0.01f);
        f.Frames(30);
        // Compares rotations and not angles, since -90° and 270° are the same turn.
        Approx.SameRotation(Rotation.FromEuler(0, 0, to), n.LocalRotation);
    }

    [Fact]
    public void Beyond_360_turns_the_whole_way_like_a_countdown_pointer()
    {
        var f = new TweenFixture();
        var pointer = f.Node();
        pointer.LocalRotation = Quaternion.Identity;
        bool done = false;
        // -360° ends on the start rotation, so the short way would not move at all.
        pointer.TweenRotate(new Vector3(0, 0, -360), 2f, RotateMode.Beyond360).SetEase(Ease.Linear).OnComplete(() => done = true);
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            f.Frames(30);
            seen.Add(MathF.Round(pointer.LocalEulerAngles.Z, 2));
        }
        // Each 30 frames are a quarter of the 2 s, or -90°, and -90° reads as 270.
        Assert.Equal(new[] { 270f, 180f, 90f, 0f }, seen); // clockwise, one full turn
        Assert.Equal(Quaternion.Identity, pointer.LocalRotation);
        Assert.True(done);
    }

    [Fact]
    public void A_spin_adds_about_the_world_z_axis_and_ends_on_the_exact_start_after_whole_turns()
    {
        var f = new TweenFixture();
        var n = f.Node();
        // Mirrored by a half turn about y: a spin must still turn it about the screen's z axis.
        n.LocalRotation = Rotation.FromEuler(0, 180, 0);
        var start = n.LocalRotation;
        n.TweenSpin(90, 1f).SetEase(Ease.Linear);
        f.Frames(60);
        // The start comes first and the z turn second, which makes it a turn about the world axis.
        var expected = Quaternion.Concatenate(start, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        Approx.SameRotation(expected, n.LocalRotation);
        // The picture's right edge (mirrored to −x) now points down the screen.
        Approx.Equal(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitX, n.LocalRotation), 1e-4f);

        n.TweenSpin(1080, 2f);
        f.Frames(60);
        Assert.NotEqual(expected, n.LocalRotation);
        f.Frames(60);
        // Exact on purpose. Three whole turns multiplied out as quaternions give the negated
        // quaternion, the same rotation with other components, so the tween has to end on the
        // start value itself.
        Assert.Equal(expected, n.LocalRotation);
    }

    [Fact]
    public void A_spin_under_a_rotated_parent_still_turns_about_the_world_z_axis()
    {
        var f = new TweenFixture();
        var parent = f.Node("p");
        // The half turn about y points the parent's z axis against the world's, so a spin about
        // the local z axis would run backwards.
        parent.LocalRotation = Rotation.FromEuler(0, 180, 30);
        var child = f.Node("c", parent);
        var startWorld = child.WorldRotation;
        child.TweenSpin(45, 1f);
        f.Frames(60);
        var expected = Quaternion.Concatenate(startWorld, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4));
        Approx.SameRotation(expected, child.WorldRotation);
    }

    [Fact]
    public void A_half_turn_about_y_mirrors_a_picture()
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.TweenRotate(new Vector3(0, 180, 0), 0.5f, RotateMode.WorldAxisAdd);
        f.Frames(30);
        Approx.Equal(new Vector3(-1, 0, 0), Vector3.Transform(Vector3.UnitX, n.LocalRotation), 1e-5f);
        Approx.Equal(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitY, n.LocalRotation), 1e-5f);
    }

    [Fact]
    public void Local_axis_adding_turns_about_the_nodes_own_axes()
    {
        var f = new TweenFixture();
        var n = f.Node();
        // Tilts the node so that its own z axis no longer lies on the world's; without this both
        // adding modes would give the same result.
        n.LocalRotation = Rotation.FromEuler(90, 0, 0);
        var start = n.LocalRotation;
        n.TweenRotate(new Vector3(0, 0, 90), 1f, RotateMode.LocalAxisAdd);
        f.Frames(60);
        // The arguments are swapped compared with the spin tests: the z turn comes first and the
        // start after it, which turns about the node's own axis.
        Approx.SameRotation(Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), start), n.LocalRotation);
    }

    [Fact]
    public void An_incremental_spin_keeps_turning_each_loop()
    {
        var f = new TweenFixture();
        var n = f.Node();
        n.TweenRotate(new Vector3(0, 0, 90), 0.5f, RotateMode.WorldAxisAdd).SetEase(Ease.Linear).SetLoops(3, LoopType.Incremental);
        f.Frames(75); // 1.25 s: 2.5 loops of 90°
        Approx.Equal(225f, n.LocalEulerAngles.Z, 0.01f);
    }
}
