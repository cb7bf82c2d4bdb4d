/*
 * Runs the debug overlays (console, frame counter and screenshot button) against a recorder
 * instead of a real GUI. Each test adds one overlay component to a GameWorld and calls Pass, which
 * empties the recorded labels and windows and lets OverlayPass draw the world again. To press
 * something, a test puts its label into Press before the pass, and the control drawn with that
 * label consumes it.
 */
using System.Numerics;
using Engine.Mathx;
using Engine.Overlay;
using Game.Debug;

namespace Game.Tests.Debug;

/// <summary>A GUI that records what overlays draw and can press a button by its label.</summary>
internal sealed class RecordingGui : IOverlayGui
{
    public readonly List<string> Labels = new();
    public readonly List<string> Windows = new();
    /// <summary>
    /// Unlike the labels and windows, queued presses are not cleared by Pass: a label that no
    /// control draws stays queued for later passes.
    /// </summary>
    public readonly HashSet<string> Press = new();
    public float ScreenWidth => 1280;
    public float ScreenHeight => 720;
    public float LabelSize { get; set; }
    public float ButtonSize { get; set; }
    public float ToggleSize { get; set; }
    public float ToggleWidth { get; set; }
    public float ScrollBarSize { get; set; }
    /// <summary>
    /// Runs the content at once, so the labels inside a window are recorded in drawing order, and
    /// hands the rectangle back unmoved, as if nobody dragged the window.
    /// </summary>
    public Rect Window(int id, Rect rect, string title, Action<IOverlayGui> content) { Windows.Add($"{id}:{title}"); content(this); return rect; }
    public void Label(string text, Color color) => Labels.Add(text);
    /// <summary>
    /// Remove answers true only if the label was queued, so one entry makes one press; a second
    /// control with the same label reads as untouched.
    /// </summary>
    public bool Button(string text, string? tooltip = null) => Press.Remove(text);
    public bool Toggle(bool value, string text, string? tooltip = null) => Press.Remove(text) ? !value : value;
    public Vector2 BeginScrollView(Vector2 scroll, float height) => scroll;
    public void EndScrollView() { }
    public void BeginHorizontal() { }
    public void EndHorizontal() { }
    public void BeginVertical() { }
    public void EndVertical() { }

    public void Pass(Engine.Core.World world)
    {
        Labels.Clear();
        Windows.Clear();
        OverlayPass.Run(world, this);
    }
}

public class OverlayTests
{
    [Fact]
    public void An_error_opens_a_hidden_console_and_a_warning_does_not()
    {
        using var g = new GameWorld();
        var console = g.World.CreateNode("c").AddComponent<LogToScreen>();
        console.m_DrawWindow = false;
        g.World.Log.Warning("careful");
        Assert.False(console.m_DrawWindow);
        g.World.Log.Error("broken");
        Assert.True(console.m_DrawWindow);
        var gui = new RecordingGui();
        gui.Pass(g.World);
        Assert.Equal(new[] { "1:Console" }, gui.Windows);
        Assert.Contains("careful", gui.Labels);
        // The error's label carries more text after the message, separated by a line break, so
        // only its beginning is compared.
        Assert.Contains(gui.Labels, l => l.StartsWith("broken\n"));
        Assert.Equal(720 / 4, LogToScreen.windowRect.Height);
    }

    /// <summary>
    /// Collapsing compares neighbours, not the whole history: a, a, a shrinks to one a, while a, b,
    /// a keeps all three because no message equals the one just before it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "a", "a" }, new[] { "a" })]
    [InlineData(new[] { "a", "b", "a" }, new[] { "a", "b", "a" })]
    public void Collapse_hides_a_message_equal_to_the_one_before(string[] messages, string[] shown)
    {
        using var g = new GameWorld();
        var console = g.World.CreateNode("c").AddComponent<LogToScreen>();
        foreach (var m in messages) g.World.Log.Info(m);
        var gui = new RecordingGui();
        gui.Press.Add("Collapse");
        gui.Pass(g.World);
        Assert.True(console.collapse);
        // The first pass used up the press while flipping the toggle, so this one leaves collapse
        // on and draws entirely in that state.
        gui.Pass(g.World);
        Assert.Equal(shown, gui.Labels);
        gui.Press.Add("Clear");
        gui.Pass(g.World);
        Assert.Empty(console.logs);
        gui.Press.Add("Close");
        gui.Pass(g.World);
        Assert.False(console.m_DrawWindow);
    }

    [Fact]
    public void The_counter_shows_sixty_at_sixty_frames_a_second()
    {
        using var g = new GameWorld();
        var fps = g.World.CreateNode("f").AddComponent<FPSCounter>();
        g.StepSeconds(2);
        // Leaves room for one frame more or less falling into the measured interval.
        Assert.InRange(fps.m_FPS, 59, 61);
        var gui = new RecordingGui();
        gui.Pass(g.World);
        Assert.Equal(new[] { fps.m_FPS.ToString() }, gui.Labels);
    }

    [Fact]
    public void Shot_hides_itself_captures_next_frame_and_comes_back_after_a_tenth_of_a_second()
    {
        using var g = new GameWorld();
        var shot = g.World.CreateNode("s").AddComponent<ScreenShot>();
        var gui = new RecordingGui();
        gui.Press.Add("Shot");
        gui.Pass(g.World);
        Assert.False(shot.Enabled);
        // The press only disabled the overlay; the capture is taken on the following frame, which
        // keeps the button out of the picture.
        g.Step();
        var path = Assert.Single(g.Captures);
        Assert.EndsWith(".png", path);
        Assert.True(long.TryParse(Path.GetFileNameWithoutExtension(path), out _));
        // Slightly longer than the tenth of a second after which the overlay enables itself again.
        g.StepSeconds(0.15f);
        Assert.True(shot.Enabled);
    }
}
