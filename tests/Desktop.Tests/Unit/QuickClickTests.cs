using Desktop.Input;

namespace Desktop.Tests.Unit;

/// <summary>A press too short for any frame to see it down still clicks once: replayed as a press
/// in one frame and a release in the next.</summary>
public class QuickClickTests
{
    // per frame: is the button down when sampled, presses the window system reported since the last frame → what the game sees
    [Theory]
    [InlineData(new[] { false, false, false }, new[] { 0, 1, 0 }, new[] { false, true, false })]          // a 5 ms tap between frames
    [InlineData(new[] { false, true, true, false }, new[] { 0, 1, 0, 0 }, new[] { false, true, true, false })] // a normal press, held
    [InlineData(new[] { false, false, false, false }, new[] { 1, 1, 0, 0 }, new[] { true, false, true, false })] // two quick taps in a row: two clicks
    [InlineData(new[] { false, false }, new[] { 0, 0 }, new[] { false, false })]                          // nothing pressed
    public void Quick_presses_are_replayed_once_and_held_ones_pass_through(bool[] downNow, int[] presses, bool[] seen)
    {
        var latch = new ClickLatch();
        var got = new bool[downNow.Length];
        for (int i = 0; i < downNow.Length; i++) got[i] = latch.Resolve(downNow[i], presses[i]).Down;
        Assert.Equal(seen, got);
    }

    [Theory]
    [InlineData(new[] { false, false }, new[] { 1, 0 }, new[] { true, false })]        // Esc tapped between frames
    [InlineData(new[] { true, true, false }, new[] { 1, 0, 0 }, new[] { true, false, false })] // held: once
    public void A_back_key_tap_between_frames_still_counts_once(bool[] downNow, int[] presses, bool[] pressed)
    {
        var latch = new KeyLatch();
        var got = new bool[downNow.Length];
        for (int i = 0; i < downNow.Length; i++) got[i] = latch.Pressed(downNow[i], presses[i]);
        Assert.Equal(pressed, got);
    }
}
