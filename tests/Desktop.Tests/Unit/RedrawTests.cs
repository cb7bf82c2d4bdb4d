/*
 * Checks how the renderer decides what to draw again. FrameSignature.Of reduces a stepped world,
 * the window size and the shake offset to one number; RedrawPolicy weighs that number and the
 * clock to draw or skip a frame; DirtyRegion compares the items of two successive frames and
 * yields the rectangle that changed. A DirtyRegion needs Begin, then its items, then TryCompare
 * for each frame, and it carries the previous frame from one round to the next.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine.Core;
using Engine.Graphics;
using Engine.Scene;

namespace Desktop.Tests.Unit;

public class RedrawTests
{
    /// <summary>
    /// Builds a small world with a picture, a label and an empty mask, and steps it once so that
    /// the first signature is taken from a world that has already run a frame. Each call gives a
    /// new world, so changes made by one test case cannot reach another.
    /// </summary>
    private static (World World, Node Picture, Image Image, Label Label) Scene()
    {
        var world = new World();
        var root = world.CreateNode("Root");
        root.Size = new Vector2(1280, 720);
        var picture = world.CreateNode("Picture", root);
        picture.Size = new Vector2(100, 80);
        var image = picture.AddComponent<Image>();
        image.Sprite = new Sprite("dot", new PixelData(1, 1, new byte[4]));
        var text = world.CreateNode("Text", root);
        text.Size = new Vector2(300, 60);
        var label = text.AddComponent<Label>();
        label.Text = "Level 1";
        var clip = world.CreateNode("Clip", root);
        clip.Size = new Vector2(200, 100);
        clip.AddComponent<Engine.UI.RectMask>();
        world.Step(1 / 60f);
        return (world, picture, image, label);
    }

    private static ulong Signature(World world) => FrameSignature.Of(world, 1280, 720, Vector2.Zero);

    /// <summary>
    /// Each row makes one kind of visible change. The move is only half a unit, so positions may
    /// not be rounded to whole units, and the other picture has the same size and bytes as the
    /// first, so pixel content alone cannot tell them apart.
    /// </summary>
    public static TheoryData<string, Action<Node, Image, Label>> Changes => new()
    {
        { "moved", (n, _, _) => n.AnchoredPosition += new Vector2(0.5f, 0) },
        { "turned", (n, _, _) => n.LocalEulerAngles = new Vector3(0, 0, 3) },
        { "resized", (n, _, _) => n.Size = new Vector2(101, 80) },
        { "hidden", (n, _, _) => n.SetActive(false) },
        { "faded", (_, i, _) => i.Alpha = 0.5f },
        { "filled less", (_, i, _) => { i.Filled = true; i.FillAmount = 0.4f; } },
        { "other picture", (_, i, _) => i.Sprite = new Sprite("dot2", new PixelData(1, 1, new byte[4])) },
        { "image off", (_, i, _) => i.Enabled = false },
        { "new text", (_, _, l) => l.Text = "Level 2" },
        { "bigger text", (_, _, l) => l.FontSize += 1 },
        { "bold text", (_, _, l) => l.Bold = true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Anything_that_changes_the_picture_changes_the_signature(string change, Action<Node, Image, Label> apply)
    {
        var (world, picture, image, label) = Scene();
        ulong before = Signature(world);
        // An idle step must leave the signature as it was; otherwise the passing of time alone
        // could make every case below succeed.
        world.Step(1 / 60f);
        Assert.Equal(before, Signature(world));
        apply(picture, image, label);
        world.Step(1 / 60f);
        Assert.True(before != Signature(world), change);
    }

    [Fact]
    public void The_window_size_and_the_screen_shake_change_the_signature()
    {
        var (world, _, _, _) = Scene();
        ulong s = Signature(world);
        Assert.NotEqual(s, FrameSignature.Of(world, 1920, 1080, Vector2.Zero));
        Assert.NotEqual(s, FrameSignature.Of(world, 1280, 720, new Vector2(3, 0)));
    }

    [Fact]
    public void Taking_the_signature_allocates_nothing()
    {
        var (world, _, _, _) = Scene();
        var changed = new DirtyRegion();
        // These first calls keep one-time allocations, such as buffers made on first use, out of
        // the measurement.
        Signature(world);
        FrameSignature.Of(world, 1280, 720, Vector2.Zero, changed);
        changed.TryCompare(out _, out _, out _, out _);
        // The counter belongs to this thread, so tests running in parallel do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            Signature(world);
            FrameSignature.Of(world, 1280, 720, Vector2.Zero, changed);
            changed.TryCompare(out _, out _, out _, out _);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_frame_like_the_last_is_skipped_until_the_refresh_time_or_a_must_draw()
    {
        var policy = new RedrawPolicy();
        // The first frame is drawn because there is no earlier one to match.
        Assert.True(policy.ShouldDraw(1, 0.0, mustDraw: false));
        Assert.False(policy.ShouldDraw(1, 0.1, mustDraw: false));
        Assert.False(policy.ShouldDraw(1, 0.49, mustDraw: false));
        // The wait runs from the last drawn frame, at 0.0. If the skipped calls restarted it, only
        // RefreshSeconds - 0.39 would have passed since 0.49 and this frame would be skipped.
        Assert.True(policy.ShouldDraw(1, 0.1 + RedrawPolicy.RefreshSeconds, mustDraw: false));
        Assert.True(policy.ShouldDraw(2, 0.7, mustDraw: false));
        Assert.False(policy.ShouldDraw(2, 0.8, mustDraw: false));
        Assert.True(policy.ShouldDraw(2, 0.81, mustDraw: true));
        // Invalidate makes the policy forget its last frame, so the same signature is drawn once
        // more and then skipped again.
        policy.Invalidate();
        Assert.True(policy.ShouldDraw(2, 0.82, mustDraw: false));
        Assert.False(policy.ShouldDraw(2, 0.83, mustDraw: false));
    }
}

public class DirtyRegionTests
{
    [Fact]
    public void Only_the_old_and_new_places_of_what_changed_are_drawn_again_and_a_changed_list_draws_all()
    {
        var r = new DirtyRegion();
        // Plays one frame: the window size first, then each item as a hash of its look and its
        // left, top, right and bottom edges.
        void Frame(params (ulong Hash, float X0, float Y0, float X1, float Y1)[] items)
        {
            r.Begin(1280, 720);
            foreach (var i in items) r.Add(i.Hash, i.X0, i.Y0, i.X1, i.Y1);
        }
        Frame((1, 0, 0, 1280, 720), (2, 100, 100, 200, 150));
        Assert.False(r.TryCompare(out _, out _, out _, out _)); // nothing to compare with yet

        Frame((1, 0, 0, 1280, 720), (2, 100, 100, 200, 150));
        Assert.True(r.TryCompare(out var x0, out var y0, out var x1, out var y1));
        // True with an empty rectangle means that nothing needs drawing, whereas false means that
        // everything does.
        Assert.Equal((0f, 0f, 0f, 0f), (x0, y0, x1, y1));

        // The bubble moves 8 to the left: its old and new places.
        Frame((1, 0, 0, 1280, 720), (2, 92, 100, 192, 150));
        Assert.True(r.TryCompare(out x0, out y0, out x1, out y1));
        // The union of 100 to 200 and 92 to 192 is 92 to 200. The full-window item is unchanged
        // and adds nothing, or the result would be the whole window.
        Assert.Equal((92f, 100f, 200f, 150f), (x0, y0, x1, y1));

        // Same place, new look (a text changed).
        Frame((1, 0, 0, 1280, 720), (3, 92, 100, 192, 150));
        Assert.True(r.TryCompare(out x0, out y0, out x1, out y1));
        // A new hash in an equally long list counts as a changed item, not a changed list, so only
        // its own place is returned.
        Assert.Equal((92f, 100f, 192f, 150f), (x0, y0, x1, y1));

        // Something appeared: everything is drawn.
        Frame((1, 0, 0, 1280, 720), (3, 92, 100, 192, 150), (4, 5, 5, 10, 10));
        Assert.False(r.TryCompare(out _, out _, out _, out _));

        // A new window size draws everything, and so does an invalidated region.
        Frame((1, 0, 0, 1280, 720), (3, 92, 100, 192, 150), (4, 5, 5, 10, 10));
        // The three items now match the frame before, which was remembered although its own
        // comparison returned false.
        Assert.True(r.TryCompare(out _, out _, out _, out _));
        r.Begin(1920, 1080);
        r.Add(1, 0, 0, 1280, 720); r.Add(3, 92, 100, 192, 150); r.Add(4, 5, 5, 10, 10);
        // The items are the same as before, so the new size alone causes the full redraw.
        Assert.False(r.TryCompare(out _, out _, out _, out _));
        r.Invalidate();
        r.Begin(1920, 1080);
        r.Add(1, 0, 0, 1280, 720); r.Add(3, 92, 100, 192, 150); r.Add(4, 5, 5, 10, 10);
        // Size and items both match the previous frame, so only Invalidate can account for the
        // refusal.
        Assert.False(r.TryCompare(out _, out _, out _, out _));
    }
}
