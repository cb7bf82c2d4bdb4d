/*
 * Checks the timing of the sprite flip-book and the position-holding component by stepping a bare
 * game world. Run plays one flip-book and turns what the image shows into a short log of picture
 * names and game times, which the tests compare with a full expected list. The later tests set up
 * their own nodes, because they disable the node or move its parent partway through.
 */
using Engine.Graphics;
using Engine.Scene;
using Game.Anim;

namespace Game.Tests.Anim;

public class FrameAnimationTests
{
    /// <summary>
    /// Names the pictures s0, s1 and so on, since the log identifies a picture by its name.
    /// </summary>
    private static Sprite[] Sprites(int n) =>
        Enumerable.Range(0, n).Select(i => new Sprite($"s{i}", new PixelData(1, 1, new byte[4]))).ToArray();

    /// <summary>Runs a flip-book and returns "picture@time" for every change plus "end@time".</summary>
    private static List<string> Run(PlayFrameType type, int pictures, int repeat, float loopDelay,
        float startDelay = 0, float seconds = 3, float timeScale = 1)
    {
        using var g = new GameWorld(withBootNode: false);
        g.World.Clock.TimeScale = timeScale;
        var node = g.World.CreateNode("flip");
        var image = node.AddComponent<Image>();
        var flip = new PlayFrameBySprites
        {
            m_SpriteList = Sprites(pictures), m_PlayType = type, m_RepeatTime = repeat, m_PlaySpd = 0.1f,
            m_LoopDelay = loopDelay, m_StartDelay = startDelay, m_EndType = PlayFrameEndType.Disable,
        };
        var log = new List<string>();
        string? last = null;
        void Observe()
        {
            var t = g.World.Clock.GameTime;
            // Logs changes only, and skips the wait before the first picture because both sides
            // are null. Times are rounded to a tenth, which absorbs the length of a frame.
            if (image.Sprite?.Name != last) { last = image.Sprite?.Name; log.Add($"{last}@{t:0.0}"); }
        }
        // Adding the component can set the first picture at once, so one observation is made
        // before any frame runs.
        node.AddComponent(flip);
        Observe();
        // Steps at most 60 frames per second asked for. PlayFrameEndType.Disable deactivates the
        // node at the end, which stops the loop early.
        for (int i = 0; i < seconds * 60 && node.ActiveSelf; i++)
        {
            g.Step();
            Observe();
            if (!node.ActiveSelf) log.Add($"end@{g.World.Clock.GameTime:0.0}");
        }
        return log;
    }

    /// <summary>
    /// s2 appears at 0.2, is held for 0.1 and followed by the 0.5 delay, so round two starts at
    /// 0.8. The last round has the same tail: 1.0 + 0.1 + 0.5 = 1.6.
    /// </summary>
    [Fact]
    public void Forward_loops_with_a_pause_and_ends_on_time() =>
        Assert.Equal(new[] { "s0@0.0", "s1@0.1", "s2@0.2", "s0@0.8", "s1@0.9", "s2@1.0", "end@1.6" },
            Run(PlayFrameType.Forward, 3, 2, 0.5f));

    /// <summary>
    /// One repeat is just the way out, without a loop delay: 0.2 + 0.1 = 0.3.
    /// </summary>
    [Fact]
    public void Ping_pong_once_holds_the_last_picture_one_frame_time() =>
        Assert.Equal(new[] { "s0@0.0", "s1@0.1", "s2@0.2", "end@0.3" }, Run(PlayFrameType.PingPong, 3, 1, 0.5f));

    /// <summary>
    /// The second repeat is the way back. It starts without a pause and shows s2 only once; the
    /// delay follows s0: 0.4 + 0.1 + 0.5 = 1.0.
    /// </summary>
    [Fact]
    public void Ping_pong_twice_waits_loop_delay_at_the_return() =>
        Assert.Equal(new[] { "s0@0.0", "s1@0.1", "s2@0.2", "s1@0.3", "s0@0.4", "end@1.0" },
            Run(PlayFrameType.PingPong, 3, 2, 0.5f));

    /// <summary>
    /// No picture is ever set, so the log holds nothing but the end.
    /// </summary>
    [Fact]
    public void Zero_repeats_run_only_the_start_delay() =>
        Assert.Equal(new[] { "end@0.3" }, Run(PlayFrameType.Forward, 3, 0, 0.5f, startDelay: 0.3f));

    [Fact]
    public void A_single_picture_ping_pong_does_not_step_outside_its_list() =>
        Assert.Equal(new[] { "s0@0.0", "end@0.6" }, Run(PlayFrameType.PingPong, 1, 2, 0.2f)); // plays forward: (0.1 + 0.2) × 2

    /// <summary>
    /// Sixty frames pass, but GameTime stays at 0, so neither a second picture nor an end is
    /// logged.
    /// </summary>
    [Fact]
    public void Game_timed_pictures_stop_while_time_is_frozen() =>
        Assert.Equal(new[] { "s0@0.0" }, Run(PlayFrameType.Forward, 3, -1, 0, seconds: 1, timeScale: 0));

    [Fact]
    public void Disabling_stops_and_reenabling_starts_again_from_the_start_delay()
    {
        using var g = new GameWorld(withBootNode: false);
        var node = g.World.CreateNode("flip");
        var image = node.AddComponent<Image>();
        node.AddComponent(new PlayFrameBySprites { m_SpriteList = Sprites(3), m_PlaySpd = 0.1f, m_StartDelay = 0.5f });
        // After the 0.5 delay s0 shows until 0.6 and s1 until 0.7, so 0.65 falls in the middle of
        // s1.
        g.StepSeconds(0.65f);
        Assert.Equal("s1", image.Sprite?.Name);
        node.SetActive(false);
        g.StepSeconds(1);
        Assert.Equal("s1", image.Sprite?.Name);
        node.SetActive(true);
        g.StepSeconds(0.3f);
        Assert.Equal("s1", image.Sprite?.Name); // still inside the new start delay
        // Now 0.55 seconds after re-enabling: the delay is over and the first picture is back, not
        // the one where play stopped.
        g.StepSeconds(0.25f);
        Assert.Equal("s0", image.Sprite?.Name);
    }

    [Fact]
    public void WorldPosStay_keeps_its_screen_place_while_the_parent_moves()
    {
        using var g = new GameWorld(withBootNode: false);
        var parent = g.World.CreateNode("parent");
        var child = g.World.CreateNode("child", parent);
        child.LocalPosition = new System.Numerics.Vector3(30, 40, 0);
        child.AddComponent<WorldPosStay>();
        // The component needs a frame to take note of its place before the parent moves.
        g.Step();
        parent.LocalPosition = new System.Numerics.Vector3(100, -50, 0);
        parent.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 45);
        g.Step();
        // Compared to three decimals, because undoing a 45-degree turn leaves float rounding.
        Assert.Equal(30, child.WorldPosition.X, 3);
        Assert.Equal(40, child.WorldPosition.Y, 3);
    }
}
