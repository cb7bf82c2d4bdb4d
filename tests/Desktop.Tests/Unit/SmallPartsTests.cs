/*
 * Checks small desktop pieces on their own, without a window, audio device or graphics device:
 * pointer mapping, the choice between scissor and stencil clipping, silent audio timing,
 * background events, alpha premultiplication and texture preparation. The classes share no state,
 * and each test builds its own input. Time is passed in as a delegate where it matters, so the
 * audio tests move a local variable instead of waiting.
 */
using System.Numerics;
using Desktop.App;
using Desktop.Audio;
using Desktop.Input;
using Desktop.Rendering;
using Engine.Audio;

namespace Desktop.Tests.Unit;

public class PointerMappingTests
{
    /// <summary>
    /// The y axis is flipped after scaling to buffer pixels: in the high-DPI row the scale is 2, so
    /// x = 640 × 2 = 1280 and y = 1440 - 180 × 2 = 1080. The zero-size window is expected to use
    /// scale 1, giving y = 600 - 100 = 500.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1280, 720, 1280, 720, 0, 720)]       // top-left of the window is the top of the world
    [InlineData(0, 720, 1280, 720, 1280, 720, 0, 0)]       // bottom-left is the origin
    [InlineData(640, 180, 1280, 720, 1280, 720, 640, 540)]
    [InlineData(640, 180, 1280, 720, 2560, 1440, 1280, 1080)] // high-DPI: the buffer has twice the pixels
    [InlineData(100, 100, 0, 0, 800, 600, 100, 500)]       // a zero-size window does not divide by zero
    public void Window_pixels_become_world_units_with_y_up(float x, float y, int ww, int wh, int bw, int bh, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), PointerMapping.WindowToWorld(x, y, ww, wh, bw, bh));
}

public class ClipStackTests
{
    /// <summary>
    /// Quarter turns swap or reverse the sides but keep them parallel to the axes. At 0.5° the ends
    /// of the 100-unit side are already about 0.87 units out of line, which a rounding tolerance
    /// must not accept as straight.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(90f, true)]
    [InlineData(180f, true)]
    [InlineData(30f, false)]
    [InlineData(45f, false)]
    [InlineData(0.5f, false)]
    public void Only_straight_rects_use_the_scissor(float degrees, bool straight)
    {
        var m = Matrix4x4.CreateRotationZ(degrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(300, 200, 0);
        // The corners go round the rectangle, so neighbours in the span share a side.
        Span<Vector3> c = stackalloc Vector3[4];
        c[0] = Vector3.Transform(new Vector3(-50, -30, 0), m);
        c[1] = Vector3.Transform(new Vector3(-50, 30, 0), m);
        c[2] = Vector3.Transform(new Vector3(50, 30, 0), m);
        c[3] = Vector3.Transform(new Vector3(50, -30, 0), m);
        Assert.Equal(straight, ClipStack.IsAxisAligned(c));
    }

    [Fact]
    public void A_skewed_rect_needs_the_stencil()
    {
        // This gives x' = x + 0.4y, so the left side leans from -62 to -38 while top and bottom
        // stay level. Checking just one pair of sides could miss it.
        var skew = new Matrix4x4(1, 0, 0, 0, 0.4f, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1);
        Span<Vector3> c = stackalloc Vector3[4];
        c[0] = Vector3.Transform(new Vector3(-50, -30, 0), skew);
        c[1] = Vector3.Transform(new Vector3(-50, 30, 0), skew);
        c[2] = Vector3.Transform(new Vector3(50, 30, 0), skew);
        c[3] = Vector3.Transform(new Vector3(50, -30, 0), skew);
        Assert.False(ClipStack.IsAxisAligned(c));
    }
}

public class SilentAudioTests
{
    [Fact]
    public void Voices_keep_time_without_a_device()
    {
        // The backend's delegate captures this variable, so adding to it moves the voices' clock.
        double now = 10;
        var backend = new SilentAudioBackend(() => now);
        var clip = new AudioClip("beep", 1000, 1, new short[500]); // half a second
        var a = backend.CreateVoice(clip);
        var b = backend.CreateVoice(clip);
        Assert.False(a.IsPlaying);
        a.Play();
        now += 0.25;
        b.Play();
        Assert.True(a.IsPlaying);
        Assert.True(b.IsPlaying);
        now += 0.3; // a has run 0.55 s, b 0.3 s
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        b.Stop();
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void A_looping_voice_plays_until_stopped()
    {
        double now = 0;
        var voice = new SilentAudioBackend(() => now).CreateVoice(new AudioClip("loop", 1000, 2, new short[200]));
        voice.Loop = true;
        voice.Play();
        // A minute is hundreds of times the clip's length, so a voice that ignored Loop would have
        // ended.
        now += 60;
        Assert.True(voice.IsPlaying);
        voice.Dispose();
        Assert.False(voice.IsPlaying);
    }
}

public class AppLifecycleTests
{
    [Fact]
    public void Raises_each_change_once()
    {
        var life = new AppLifecycle();
        var events = new List<string>();
        life.WentToBackground += () => events.Add("bg");
        life.CameBack += () => events.Add("back");
        // The first false matches the starting state and raises nothing; after that, only the
        // reports that differ from the one before count.
        foreach (var state in new[] { false, true, true, false, false, true }) life.Report(state);
        Assert.Equal(new[] { "bg", "back", "bg" }, events);
        Assert.True(life.InBackground);
    }
}

public class PremultiplyTests
{
    [Fact]
    public void Colour_channels_are_scaled_by_alpha()
    {
        // Three pixels of four bytes, alpha last. In the second, 128 × 128 / 255 gives 64 and 10 ×
        // 128 / 255 gives 5, while alpha itself is kept.
        var src = new byte[] { 255, 128, 0, 255, 255, 128, 10, 128, 200, 200, 200, 0 };
        var expected = new byte[] { 255, 128, 0, 255, 128, 64, 5, 128, 0, 0, 0, 0 };
        Assert.Equal(expected, MonoTextureFactory.Premultiply(src));
        Assert.NotEqual(expected, src);                                   // the copy leaves its source alone
        Assert.Same(src, MonoTextureFactory.PremultiplyInPlace(src));
        Assert.Equal(expected, src);
    }
}

public class PicturePreparationTests
{
    [Fact]
    public void A_frame_with_no_new_picture_to_prepare_allocates_nothing()
    {
        var none = new List<MonoTexture>();
        // A first call outside the measurement keeps one-time start-up allocations out of the
        // count.
        MonoTextureFactory.PrepareAll(none);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) MonoTextureFactory.PrepareAll(none);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
