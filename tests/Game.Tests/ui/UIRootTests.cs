/*
 * Checks the UI root: the arithmetic that fits it to a screen, and its overlays, namely the
 * floating and top messages, the loading cover, the click effect and the share image. Apart from
 * the pure arithmetic, tests boot a UiFixture and advance it by frames or seconds, so the results
 * depend on how much time each step adds. Two clocks matter: the top message hides on game time,
 * while the loading sign and the floating text keep moving at time scale 0.
 */
using System.Numerics;
using Engine.Device;
using Game.Core;
using Game.Sched;
using Game.UI;

namespace Game.Tests.UI;

public class UIRootTests
{
    [Theory]
    // screen W, H → full-screen scale, full-screen size, top inset, height matched
    [InlineData(2340, 1080, 1.21875f, 1f, 1560f, 720f, 75f, true)]
    [InlineData(1920, 1080, 1f, 1f, 1280f, 720f, 0f, true)]
    [InlineData(1024, 768, 1f, 1.33333f, 1280f, 960f, 0f, false)]
    [InlineData(1280, 720, 1f, 1f, 1280f, 720f, 0f, true)]
    public void Screen_adaptation_numbers(int w, int h, float sx, float sy, float fw, float fh, float up, bool matchHeight)
    {
        // For 2340x1080 the height is matched: 1080/720 = 1.5, so the width is 2340/1.5 = 1560
        // units and the X scale 1560/1280 = 1.21875. For 1024x768 the width is matched: 1024/1280
        // = 0.8, so the height is 768/0.8 = 960 and the Y scale 960/720 = 1.3333. An exact 16:9
        // screen counts as height matched.
        var a = UIRoot.ComputeAdaptation(w, h, new Vector2(1280, 720), ScreenOrientation.LandscapeLeft);
        Assert.Equal(sx, a.FullScreenScale.X, 4);
        Assert.Equal(sy, a.FullScreenScale.Y, 4);
        Assert.Equal(fw, a.FullScreenSize.X, 2);
        Assert.Equal(fh, a.FullScreenSize.Y, 2);
        Assert.Equal(up, a.UpPos);
        Assert.Equal(matchHeight, a.MatchHeight);
    }

    [Fact]
    public void Init_fits_full_screen_nodes_and_a_resize_fits_them_again()
    {
        using var f = new UiFixture(width: 2340, height: 1080);
        // Cover is authored at 1280x720 and listed in m_FullScreenTrans, so a size of 1560x720
        // comes from Init.
        var cover = f.Root.Node.Find("Cover")!;
        Assert.Equal(new Vector2(1560, 720), cover.Size);
        Assert.Equal(75f, f.Root.m_UpPos);
        f.Host.Device.SetScreenSize(1024, 768);
        // The new size is picked up while frames run, not inside SetScreenSize.
        f.Host.Step(2);
        Assert.Equal(1280f, cover.Size.X, 2);
        Assert.Equal(960f, cover.Size.Y, 2);
    }

    [Fact]
    public void A_second_floating_message_replaces_the_first_and_restarts_the_rise()
    {
        using var f = new UiFixture();
        var label = f.Root.m_FloatText!;
        float startY = label.Node.AnchoredPosition.Y;
        f.Root.ShowFloat("first");
        f.Host.StepSeconds(1);
        float risen = label.Node.AnchoredPosition.Y;
        Assert.True(risen > startY + 5);
        f.Root.ShowFloat("second");
        f.Host.Step(1);
        Assert.Equal("second", label.Text);
        // Lower than where the first message had got to, so the rise began again from the start
        // instead of going on.
        Assert.True(label.Node.AnchoredPosition.Y < risen);
        // Long enough for the second rise to end: 50 units above the start and fully faded.
        // Measuring from startY shows that restarts do not add up.
        f.Host.StepSeconds(4.1f);
        Assert.Equal(startY + 50, label.Node.AnchoredPosition.Y, 1);
        Assert.Equal(0f, label.Alpha, 3);
    }

    [Fact]
    public void The_top_message_stays_until_three_game_seconds_after_the_last_call()
    {
        using var f = new UiFixture();
        var top = f.Root.m_TopBG!.Node;
        f.Root.ShowTop("one");
        f.Host.StepSeconds(2);
        f.Root.ShowTop("two");
        // Now 4.5 s after "one" but only 2.5 s after "two": still showing means that the second
        // call restarted the three seconds.
        f.Host.StepSeconds(2.5f);
        Assert.True(top.ActiveSelf);
        Assert.Equal("two", f.Root.m_TopText!.Text);
        f.Host.World.Clock.TimeScale = 0;
        f.Host.StepSeconds(5);
        Assert.True(top.ActiveSelf); // the hide runs on game time
        f.Host.World.Clock.TimeScale = 1;
        // The five frozen seconds count for nothing, so the total since "two" is 2.5 + 0.6 = 3.1
        // s, just past the limit.
        f.Host.StepSeconds(0.6f);
        Assert.False(top.ActiveSelf);
    }

    [Fact]
    public void Overlays_animate_while_game_time_is_frozen()
    {
        using var f = new UiFixture();
        f.Host.World.Clock.TimeScale = 0;
        f.Root.ShowLoading();
        f.Root.ShowFloat("hi");
        var sign = f.Root.m_LoadingSign!.Node;
        f.Host.StepSeconds(0.5f);
        // Clockwise is negative, so -90 degrees reads back as 270; half a second per quarter makes
        // a full turn take two.
        Assert.Equal(270f, sign.LocalEulerAngles.Z, 0); // a quarter clockwise turn
        Assert.True(f.Root.m_FloatText!.Node.AnchoredPosition.Y > 3);
        // The cover starts with RaycastTarget off and takes pointer input only while loading
        // shows; HideLoading must undo this or the UI below stays blocked.
        Assert.True(f.Root.m_LoadingBG!.RaycastTarget);
        f.Root.HideLoading();
        Assert.False(f.Root.m_LoadingBG.RaycastTarget);
        Assert.False(sign.ActiveSelf);
    }

    [Fact]
    public void A_tap_moves_the_click_effect_there_and_replays_it()
    {
        using var f = new UiFixture();
        var click = f.Root.m_ClickEffectTrans!;
        f.Host.TapAt(new Vector2(200, 150));
        Assert.Equal(200f, click.WorldPosition.X, 1);
        Assert.Equal(150f, click.WorldPosition.Y, 1);
        // Nearly zero right after the tap, then full size 1.1 s later: the growth plays from its
        // beginning at the new place.
        Assert.True(click.LocalScale.X < 0.2f);
        f.Host.StepSeconds(1.1f);
        Assert.Equal(1f, click.LocalScale.X, 3);
    }

    [Fact]
    public void CaptureShare_shows_the_share_image_for_the_captured_frame_only()
    {
        using var f = new UiFixture();
        var share = f.Root.m_ShareImage!.Node;
        bool shownAtCapture = false, called = false;
        // Runs at the moment of capture, so the flag tells whether the share image was in the
        // picture.
        f.Host.Device.CaptureHook = _ => shownAtCapture = share.ActiveSelf;
        // A share button calls it during a frame; the capture happens at that frame's end.
        var caller = f.Host.World.CreateNode("caller").AddComponent<CallOnce>();
        caller.Action = () => f.Root.CaptureShare(() => called = true);
        f.Host.Step();
        Assert.True(shownAtCapture);
        // The first step ends with the capture; hiding the image and calling back wait for the
        // next frame, so both are checked on either side of the second step.
        Assert.True(share.ActiveSelf);
        Assert.False(called);
        f.Host.Step();
        Assert.True(called);
        Assert.False(share.ActiveSelf);
        Assert.EndsWith("ScreenShot.jpg", Assert.Single(f.Host.Device.CapturedPaths));
    }

    [Fact]
    public void CaptureShare_calls_back_even_when_the_capture_cannot_be_taken()
    {
        // The result window and the settings window coming back both wait on this call back.
        using var f = new UiFixture();
        // The exception must not stop the rest of CaptureShare: the image still gets hidden and
        // the call back still runs within the same two frames.
        f.Host.Device.CaptureHook = _ => throw new IOException("the data folder is read-only");
        bool called = false;
        var caller = f.Host.World.CreateNode("caller").AddComponent<CallOnce>();
        caller.Action = () => f.Root.CaptureShare(() => called = true);
        f.Host.Step(2);
        Assert.True(called);
        Assert.False(f.Root.m_ShareImage!.Node.ActiveSelf);
    }

    /// <summary>
    /// Runs its action from inside a frame's update, as a button would, and then drops it so that
    /// later steps do not start another capture.
    /// </summary>
    private sealed class CallOnce : Engine.Scene.Component
    {
        public Action? Action;
        protected override void OnUpdate()
        {
            Action?.Invoke();
            Action = null;
        }
    }
}
