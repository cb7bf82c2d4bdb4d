/*
 * Checks tweens that type text into a label one character at a time. The tests step a fixture
 * frame by frame and use RichText.Strip to compare only what a reader would see, so tags do not
 * count towards the length. Plain mode and rewinding are covered on their own.
 */
using Engine.Graphics;
using Engine.Text;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TextTweenTests
{
    /// <summary>
    /// Has nested tags and 11 visible characters, a number the timing rows below depend on.
    /// </summary>
    private const string Rich = "Go <color=#ff0000>red <b>now</b></color>!";

    [Fact]
    public void Rich_text_is_typed_in_one_visible_character_at_a_time_with_every_tag_whole()
    {
        var f = new TweenFixture();
        var label = f.Node().AddComponent<Label>();
        // "old" is no prefix of the new text, so the check in the loop fails if any of it remains
        // after the first frame.
        label.Text = "old";
        label.TweenText(Rich, 1f).SetEase(Ease.Linear);
        string visible = RichText.Strip(Rich); // "Go red now!"
        var seen = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            string text = label.Text;
            // No half tag: every '<' starts a tag the parser understands, so stripping leaves no '<'.
            string shown = RichText.Strip(text);
            Assert.DoesNotContain('<', shown);
            Assert.StartsWith(shown, visible);
            // Records only changes. After one frame 11/60 of a character is due, so the list
            // begins with an empty string, which the final check skips.
            if (seen.Count == 0 || seen[^1] != shown) seen.Add(shown);
        }
        Assert.Equal(Rich, label.Text);
        // Every prefix length appeared, one character at a time.
        Assert.Equal(Enumerable.Range(1, visible.Length).Select(n => visible[..n]), seen.SkipWhile(s => s.Length == 0));
    }

    /// <summary>
    /// The count is rounded down: 0.5 × 11 = 5.5 shows 5 characters and 0.95 × 11 = 10.45 shows 10.
    /// </summary>
    [Theory]
    // seconds into a 1 s linear tween of 11 visible characters → characters shown
    [InlineData(0.1f, 1)]
    [InlineData(0.5f, 5)]
    [InlineData(0.95f, 10)]
    [InlineData(1f, 11)]
    public void The_kth_character_appears_at_k_over_n_of_the_duration(float seconds, int expected)
    {
        var f = new TweenFixture();
        var label = f.Node().AddComponent<Label>();
        label.TweenText(Rich, 1f).SetEase(Ease.Linear);
        f.Frames((int)Math.Round(seconds * 60));
        Assert.Equal(expected, RichText.Strip(label.Text).Length);
    }

    [Fact]
    public void Plain_text_mode_types_tags_as_characters()
    {
        var f = new TweenFixture();
        var label = f.Node().AddComponent<Label>();
        label.TweenText("<b>", 0.5f, richText: false).SetEase(Ease.Linear);
        // Three characters over 30 frames are due on frames 10, 20 and 30, so two are visible
        // here.
        f.Frames(20);
        Assert.Equal("<b", label.Text);
        f.Frames(10);
        Assert.Equal("<b>", label.Text);
    }

    [Fact]
    public void Rewinding_a_text_tween_empties_the_label_again()
    {
        var f = new TweenFixture();
        var label = f.Node().AddComponent<Label>();
        // Without this the tween would be killed on completion and could not be rewound.
        var t = label.TweenText("hello", 0.5f).SetAutoKill(false);
        f.Frames(30);
        Assert.Equal("hello", label.Text);
        t.Rewind();
        Assert.Equal("", label.Text);
    }
}
