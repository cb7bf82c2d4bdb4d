/*
 * Checks what the player is told on UIRoot's top message after tapping the main screen's bottom
 * bar buttons. Each screen test sets how the device will behave first, by replacing INativeTools
 * or setting CanOpenLinks, then taps a button and reads the text through Top. The share test also
 * hooks the screen capture to see whether the tap ring was visible at that moment.
 */
using Engine.Graphics;
using Game.Platform;
using Game.Screens;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>Share, Rate us and More games answer on the top message; the shared picture leaves
/// out the ring of the tap that asked for it.</summary>
public class PlayerFeedbackTests
{
    /// <summary>A desktop-like share that keeps a copy in a pictures folder (or fails to).</summary>
    private sealed class KeepingTools : INativeTools
    {
        public bool Fail;
        public string? LastSharedCopy { get; private set; }
        public bool KeepsSharedCopies => true;
        public void Share(string title, string text, string imagePath)
        {
            // A failed share leaves LastSharedCopy as it was, null on a new instance. The Guid
            // gives each successful share a different path, so two shares never look like the same
            // copy.
            if (!Fail) LastSharedCopy = "/home/player/Pictures/Brain Twist/Brain Twist " + Guid.NewGuid() + ".jpg";
        }
        public void Shake() { }
    }

    private static string Top() => UIRoot.Instance!.m_TopText!.Text;

    [Theory]
    [InlineData(false, "Saved to Pictures/Brain Twist")]
    [InlineData(true, "The picture could not be saved.")]
    public void Share_says_where_the_picture_went_and_the_tap_ring_is_not_in_it(bool fail, string said)
    {
        using var f = new MainScreenFixture();
        var tools = new KeepingTools { Fail = fail };
        f.Host.Services.Set<INativeTools>(tools);
        f.Host.StepSeconds(1.5f);
        // Starts as null because Assert.False also fails on null: the test cannot pass if no
        // capture took place.
        bool? ringInPicture = null;
        f.Host.Device.CaptureHook = _ => ringInPicture = UIRoot.Instance!.m_ClickEffectTrans!.ActiveInHierarchy;

        f.Host.Tap(f.Find("BottomBar/Share"));
        f.Host.Step(2);

        Assert.Equal(said, Top());
        Assert.False(ringInPicture);
        Assert.True(UIRoot.Instance!.m_ClickEffectTrans!.ActiveInHierarchy); // back for the next tap
    }

    [Theory]
    [InlineData("BottomBar/Like", true, "Opened in your browser.")]
    [InlineData("BottomBar/MoreGames", false, "That page can't be opened here.")]
    public void A_link_says_whether_it_opened(string button, bool canOpen, string said)
    {
        using var f = new MainScreenFixture();
        f.Host.Device.CanOpenLinks = canOpen;
        f.Host.StepSeconds(1.5f);
        f.Host.Tap(f.Find(button));
        // The link is handed to the device even when it cannot be opened; only the message
        // differs.
        Assert.Single(f.OpenedUrls);
        Assert.Equal(said, Top());
        Assert.True(UIRoot.Instance!.m_TopText!.Node.ActiveInHierarchy);
    }

    /// <summary>
    /// The file name is dropped before the folders are counted, and a path with a single folder
    /// gives just that one.
    /// </summary>
    [Theory]
    [InlineData("/home/p/Pictures/Brain Twist/a.jpg", "Pictures/Brain Twist")]
    [InlineData("/tmp/a.jpg", "tmp")]
    public void The_folder_is_named_by_its_last_two_parts(string path, string expected) =>
        Assert.Equal(expected, PlayerFeedback.ShortFolder(path));
}
