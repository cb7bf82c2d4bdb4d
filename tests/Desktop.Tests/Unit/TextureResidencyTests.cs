/*
 * Checks when textures are evicted, counting drawn frames instead of time. Frames plays the
 * renderer's part: it stamps the drawn fakes with the current frame number, then reports the frame
 * as finished, and the residency calls Evict on those left undrawn too long.
 */
using Desktop.Rendering;

namespace Desktop.Tests.Unit;

public class TextureResidencyTests
{
    private sealed class Fake(bool canEvict = true) : IResidentTexture
    {
        public bool IsUploaded { get; set; } = true;
        public bool CanEvict { get; } = canEvict;
        public long LastDrawn { get; set; }
        public int Evictions;
        public void Evict() { Evictions++; IsUploaded = false; }
    }

    private static void Frames(TextureResidency<Fake> r, int n, params Fake[] drawn)
    {
        // The stamp comes before AfterFrameDrawn, so a drawn texture carries the number of the
        // frame being finished. With no textures passed, frames still pass and the others age.
        for (int i = 0; i < n; i++)
        {
            foreach (var t in drawn) t.LastDrawn = r.FramesDrawn;
            r.AfterFrameDrawn();
        }
    }

    [Fact]
    public void Pictures_on_screen_stay_and_those_gone_for_180_drawn_frames_leave()
    {
        var r = new TextureResidency<Fake>(180);
        var background = new Fake();
        var levelArt = new Fake();
        var fromPixels = new Fake(canEvict: false);
        r.Add(background);
        r.Add(levelArt);
        r.Add(fromPixels);
        Frames(r, 60, background, levelArt, fromPixels);
        // The level closes: its art is no longer drawn.
        Frames(r, 150, background, fromPixels);
        Assert.Equal(0, levelArt.Evictions);
        // The level art has now been undrawn for 150 + 60 = 210 frames, past the limit of 180.
        Frames(r, 60, background);
        Assert.Equal(1, levelArt.Evictions);
        Assert.Equal(0, background.Evictions);
        Assert.Equal(0, fromPixels.Evictions);
        Assert.Equal(2, r.Count);
    }

    [Fact]
    public void A_texture_that_left_and_is_drawn_again_stays_while_it_is_drawn()
    {
        var r = new TextureResidency<Fake>(180);
        var t = new Fake();
        r.Add(t);
        Frames(r, 30, t);
        Frames(r, 150);
        Assert.Equal(0, t.Evictions);
        Frames(r, 60);
        Assert.Equal(1, t.Evictions);
        Assert.Equal(0, r.Count);

        // Eviction also dropped it from the residency, so it must be uploaded and added again to
        // be tracked.
        t.IsUploaded = true;
        r.Add(t);
        Frames(r, 300, t);
        Assert.Equal(1, t.Evictions);
    }
}
