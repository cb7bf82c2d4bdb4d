/*
 * Exercises the house ad SDK with short delays: a banner reports its load or failure through an
 * event on another thread, and one destroyed straight after Load stays silent. It also checks that
 * the desktop bridge answers false to a request to show a banner, yet records the call.
 */
using Desktop.Ads;
using Engine.Core;

namespace Desktop.Tests.Unit;

public class HouseAdTests
{
    [Theory]
    [InlineData(false, "loaded")]
    [InlineData(true, "failed")]
    public void The_house_banner_reports_its_load_from_a_worker_thread(bool failLoads, string expected)
    {
        var sdk = new HouseAdSdk(new World(), TimeSpan.FromMilliseconds(10)) { FailLoads = failLoads };
        var banner = sdk.CreateCentreBanner("unit", 300, 250);
        int mainThread = Environment.CurrentManagedThreadId;
        // Holds the outcome and the thread that raised it. TrySetResult keeps the first report and
        // ignores a later one instead of throwing.
        var done = new TaskCompletionSource<(string, int)>();
        banner.Loaded += () => done.TrySetResult(("loaded", Environment.CurrentManagedThreadId));
        banner.FailedToLoad += _ => done.TrySetResult(("failed", Environment.CurrentManagedThreadId));
        banner.Load();
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(5)));
        var (outcome, thread) = done.Task.Result;
        Assert.Equal(expected, outcome);
        Assert.NotEqual(mainThread, thread);
    }

    [Fact]
    public void A_destroyed_banner_reports_nothing_and_the_bridge_never_shows_a_banner()
    {
        var world = new World();
        var sdk = new HouseAdSdk(world, TimeSpan.FromMilliseconds(5));
        var banner = sdk.CreateCentreBanner("unit", 300, 250);
        bool reported = false;
        banner.Loaded += () => reported = true;
        banner.Load();
        banner.Destroy();
        // Waits twenty times the 5 ms load delay, so a report that survived Destroy would have had
        // time to arrive.
        Thread.Sleep(100);
        Assert.False(reported);
        var bridge = new DesktopHostBridge(world.Log);
        Assert.False(bridge.CallBool("ShowBanner", "900000001"));
        Assert.Equal(new[] { "ShowBanner" }, bridge.Calls);
    }
}
