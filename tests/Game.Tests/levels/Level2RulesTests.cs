using Engine.Core;
using Game.Levels;

namespace Game.Tests.Levels;

/// <summary>The level-2 phone's timing and placement rules on their own: the strict long press and
/// where the error dialogs land.</summary>
public class Level2RulesTests
{
    [Theory]
    // held strictly longer than the threshold: fires
    [InlineData(true, 1f, 2f, 3.01f, true)]
    // exactly the threshold is not enough
    [InlineData(true, 1f, 2f, 3f, false)]
    [InlineData(true, 1f, 2f, 2.5f, false)]
    // not timing, no threshold, or no start time recorded: never fires
    [InlineData(false, 1f, 2f, 9f, false)]
    [InlineData(true, 0f, 2f, 9f, false)]
    [InlineData(true, 1f, 0f, 9f, false)]
    public void A_press_fires_only_when_timed_and_held_strictly_longer_than_the_threshold(
        bool isStart, float ping, float lastTime, float now, bool fires) =>
        Assert.Equal(fires, L2Phone.HeldLongEnough(isStart, ping, lastTime, now));

    [Fact]
    public void The_dialog_spots_draw_x_then_y_for_each_dialog_within_the_phone_screen()
    {
        var spots = L2Phone.DrawDialogSpots(new SeededRandom(7));
        var replay = new SeededRandom(7);
        Assert.Equal(19, spots.Length);
        foreach (var (x, y) in spots)
        {
            // Pairs come out in order: this dialog's x, then its y, before the next dialog's.
            Assert.Equal(replay.Range(-150, 150), x);
            Assert.Equal(replay.Range(-300, 300), y);
        }
    }

    [Fact]
    public void Over_many_taps_the_dialog_spots_reach_both_ends_of_their_ranges_and_never_beyond()
    {
        var random = new SeededRandom(3);
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        for (int tap = 0; tap < 2000; tap++)
            foreach (var (x, y) in L2Phone.DrawDialogSpots(random))
            {
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        Assert.Equal((-150, 149, -300, 299), (minX, maxX, minY, maxY));
    }
}
