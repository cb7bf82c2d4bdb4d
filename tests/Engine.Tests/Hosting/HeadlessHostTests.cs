/*
 * Checks the headless host by driving it the way a scripted test would and reading back what it
 * did. Tests build nodes under the host's canvas with Box, move time or the pointer through calls
 * such as Step, Tap, Drag and Hold, then look at the clock, the captured log, the device's records
 * or small probe components. The probes run inside the world's own update and input events, so
 * they see what game code would see in that frame. Screen points equal canvas units at the default
 * 1280 by 720 size, where the scale factor is 1.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Device;
using Engine.Graphics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scene;
using Engine.Tests.Input;
using Engine.Text;
using Engine.UI;
using static Engine.Tests.Input.TestScene;

namespace Engine.Tests.Hosting;

public class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so frame counts, logs and nodes
    /// start fresh and the tests can use absolute numbers.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// xUnit calls this after the test case; disposing the host also deletes the data folder it
    /// created.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The call needs the TestScene prefix because this helper hides the statically imported method
    /// of the same name. A null parent means the canvas, and x and y are measured from the parent's
    /// corner.
    /// </summary>
    private Node Box(string name, float x, float y, float w, float h, Node? parent = null, bool image = true) =>
        TestScene.Box(_host.World, parent ?? _host.Canvas, name, x, y, w, h, image);

    [Fact]
    public void A_new_host_has_the_documented_defaults()
    {
        var s = _host.Services;
        // Assert.Same demands the very objects the host exposes, so a change made through the
        // host's property is what code sees through the services.
        Assert.Same(_host.Device, s.Get<IDevice>());
        Assert.Same(_host.Paths, s.Get<IAppPaths>());
        Assert.Same(_host.Pointer, s.Get<PointerState>());
        Assert.Same(_host.Events, s.Get<EventSystem>());
        Assert.Same(_host.Events, _host.World.Input);
        Assert.Same(_host.Input, s.Get<InputQuery>());
        Assert.IsType<ApproximateFontMetrics>(s.Require<ITextMeasurer>().Metrics);

        var d = _host.Device;
        Assert.Equal((1280, 720, 96f), (d.ScreenWidth, d.ScreenHeight, d.Dpi));
        Assert.Equal(ScreenOrientation.LandscapeLeft, d.Orientation);
        Assert.Equal("en-US", d.Language);
        Assert.Equal(PlatformKind.Headless, d.Platform);

        Assert.Equal(1f, _host.CanvasScaler.ScaleFactor);
        Assert.Equal(new Vector2(1280, 720), _host.Canvas.Size);

        // A second generator with the same seed must give the same first number. This also fails
        // if building the host already draws from World.Random.
        var expected = new SeededRandom(12345);
        Assert.Equal(expected.NextULong(), _host.World.Random.NextULong());
    }

    [Fact]
    public void Options_set_the_seed_screen_language_and_content_folder()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            Seed = 7, ScreenWidth = 2340, ScreenHeight = 1080, Language = "zh-CN", ContentPath = "/content",
        });
        Assert.Equal(new SeededRandom(7).NextULong(), host.World.Random.NextULong());
        Assert.Equal("zh-CN", host.Device.Language);
        Assert.Equal("/content", host.Paths.ContentPath);
        // Matching the height would give 1080 / 720 = 1.5 instead of 2340 / 1280 = 1.828, so the
        // two choices can't be confused.
        Assert.Equal(2340f / 1280f, host.CanvasScaler.ScaleFactor, 5); // width matched by default
    }

    [Fact]
    public void The_services_hook_takes_an_audio_backend()
    {
        var backend = new NullAudio();
        _host.Services.Set<IAudioBackend>(backend);
        Assert.Same(backend, _host.World.Services.Get<IAudioBackend>());
    }

    /// <summary>
    /// Only its identity matters here. CreateVoice throws, so a test that starts playing a clip
    /// through it fails visibly.
    /// </summary>
    private sealed class NullAudio : IAudioBackend
    {
        public float MasterVolume { get; set; }
        public IAudioVoice CreateVoice(AudioClip clip) => throw new NotSupportedException();
    }

    // ---------------------------------------------------------------- time

    [Fact]
    public void Stepping_advances_whole_frames_at_the_fixed_delta()
    {
        _host.Step(3);
        Assert.Equal(3, _host.World.Clock.FrameCount);
        // One second at the default 1/60 delta is 60 frames, which brings the count from 3 to 63.
        _host.StepSeconds(1f);
        Assert.Equal(63, _host.World.Clock.FrameCount);
        Assert.Equal(63 / 60.0, _host.World.Clock.RealTime, 4);

        // A new delta applies to the steps that follow: 0.25 / 0.1 is 2.5 frames, and the part
        // frame counts as a whole one.
        _host.FrameDelta = 0.1f;
        _host.StepSeconds(0.25f); // rounded up to 3 frames
        Assert.Equal(66, _host.World.Clock.FrameCount);
    }

    [Fact]
    public void Run_until_stops_as_soon_as_the_condition_holds_or_gives_up()
    {
        // The limit of one second allows 60 frames, so stopping at 10 shows that the condition
        // ended the run.
        Assert.True(_host.RunUntil(() => _host.World.Clock.FrameCount >= 10, maxSeconds: 1));
        Assert.Equal(10, _host.World.Clock.FrameCount);

        Assert.True(_host.RunUntil(() => true));
        Assert.Equal(10, _host.World.Clock.FrameCount); // already true: no frame stepped

        // Half a second is 30 frames, so giving up leaves the clock at 10 + 30 = 40.
        Assert.False(_host.RunUntil(() => false, maxSeconds: 0.5f));
        Assert.Equal(40, _host.World.Clock.FrameCount);
    }

    [Fact]
    public void Log_lines_are_captured()
    {
        _host.World.Log.Info("hello");
        _host.World.Log.Error("broken");
        Assert.Equal(new[] { "hello", "broken" }, _host.LogLines.Select(l => l.Message));
        Assert.Equal(new[] { "broken" }, _host.Errors);
    }

    // ---------------------------------------------------------------- lookup

    [Fact]
    public void Paths_resolve_from_the_canvas_and_from_any_root()
    {
        var panel = Box("Panel", 0, 0, 100, 100, image: false);
        var button = Box("Button", 0, 0, 10, 10, panel);
        // Created without a parent, Overlay is a root beside the canvas, so finding it and its
        // child proves the search goes beyond the canvas.
        var overlay = _host.World.CreateNode("Overlay");
        var mask = _host.World.CreateNode("Mask", overlay);

        Assert.Same(button, _host.Find("Panel/Button"));
        // A path may start with the root's own name or just below it, which is why this and the
        // previous line give the same node.
        Assert.Same(button, _host.Find("Canvas/Panel/Button"));
        Assert.Same(mask, _host.Find("Overlay/Mask"));
        Assert.Same(mask, _host.Find("Mask"));
        Assert.Same(overlay, _host.Find("Overlay"));
        // TryFind reports a missing node as null, while Find throws, so a misspelt path fails at
        // the lookup.
        Assert.Null(_host.TryFind("Panel/Nope"));
        Assert.Throws<InvalidOperationException>(() => _host.Find("Nope"));
    }

    // ---------------------------------------------------------------- pointer

    [Fact]
    public void A_tap_lands_on_whatever_is_on_top_at_the_node()
    {
        var button = Box("Button", 100, 100, 200, 100);
        var clicks = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => clicks++);

        Assert.True(_host.WouldHit("Button"));
        _host.Tap("Button");
        Assert.Equal(1, clicks);

        // The button's centre is (200, 150) and the blocker covers x 150 to 250 and y 120 to 180.
        // Added later, it lies on top and takes the tap although it handles no clicks.
        var blocker = Box("Blocker", 150, 120, 100, 60);
        Assert.Same(blocker, _host.TopHitAt(button));
        Assert.False(_host.WouldHit(button));
        _host.Tap(button);
        Assert.Equal(1, clicks);

        blocker.GetComponent<Image>()!.RaycastTarget = false;
        _host.Tap(button);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_node_reached_through_its_own_children_would_be_hit()
    {
        var button = Box("Button", 100, 100, 200, 100);
        // The label fills the button, so the raycast meets it first. WouldHit still answers true
        // because the node hit is a descendant of the button.
        Box("Label", 0, 0, 200, 100, button);
        Assert.Equal("Label", _host.TopHitAt(button)!.Name);
        Assert.True(_host.WouldHit(button));
        Assert.Equal(new[] { "Label", "Button" }, _host.HitsAt(_host.ScreenPointOf(button)).Select(n => n.Name));
    }

    [Fact]
    public void Screen_point_of_a_node_is_its_rect_centre_on_screen()
    {
        var n = Box("n", 100, 100, 200, 100);
        n.Pivot = new Vector2(1, 1); // moves the rect, not the centre calculation
        // The new pivot shifts the rect by its full size, from x 100..300 to -100..100 and from y
        // 100..200 to 0..100, which puts the centre at (0, 50).
        var p = _host.ScreenPointOf(n);
        Assert.Equal(new Vector2(0, 50), p);

        _host.Device.SetScreenSize(2560, 1440);
        // A frame runs with the new size before the point is read again; 2560 / 1280 = 2 doubles
        // (0, 50) to (0, 100).
        _host.Step();
        Assert.Equal(new Vector2(0, 100), _host.ScreenPointOf(n)); // scale 2
    }

    [Fact]
    public void Drag_presses_moves_in_steps_and_releases_over_the_target()
    {
        var card = Box("Card", 0, 0, 100, 100);
        card.Add<DragRecorder>(_log);
        Box("Slot", 600, 0, 100, 100).Add<DropRecorder>(_log);
        long before = _host.World.Clock.FrameCount;

        _host.Drag("Card", "Slot", steps: 5);

        // One frame for the press, one for each of the 5 moves and one for the release.
        Assert.Equal(before + 1 + 5 + 1, _host.World.Clock.FrameCount);
        // The centres lie 600 px apart, so a step is 120 px and the first move already starts the
        // drag. That gives begin-drag plus five drag events, and the release adds none because the
        // pointer stays put.
        Assert.Equal(new[]
        {
            "Card:begin-drag", "Card:drag", "Card:drag", "Card:drag", "Card:drag", "Card:drag",
            "Slot:drop", "Card:end-drag",
        }, _log);
        Assert.False(_host.Pointer.Down);
    }

    private sealed class PressTimer : Component, IPointerDownHandler, IPointerUpHandler
    {
        /// <summary>
        /// If neither event arrives, both stay at -1 and the difference of 0 matches none of the
        /// expected times.
        /// </summary>
        public double DownAt = -1, UpAt = -1;
        public void OnPointerDown(PointerEventData e) => DownAt = World.Clock.GameTime;
        public void OnPointerUp(PointerEventData e) => UpAt = World.Clock.GameTime;
    }

    [Theory]
    [InlineData(1.5f, 90)]
    [InlineData(1f, 60)]
    [InlineData(0.01f, 1)]
    public void Hold_releases_the_given_time_after_the_press(float seconds, int frames)
    {
        var timer = Box("Icon", 0, 0, 100, 100).AddComponent<PressTimer>();
        _host.Hold("Icon", seconds);
        // 0.01 s is shorter than a frame, yet the release still comes one frame after the press.
        // Four decimals leave room for rounding in the summed frame times.
        Assert.Equal(frames / 60.0, timer.UpAt - timer.DownAt, 4);
    }

    [Fact]
    public void Pointer_calls_check_the_button_state()
    {
        var n = Box("n", 0, 0, 100, 100);
        // The calls must alternate: a release needs the button down and a press needs it up.
        // Otherwise they throw, so a badly ordered script fails at the wrong call.
        Assert.Throws<InvalidOperationException>(() => _host.Release());
        _host.Press(n);
        Assert.Throws<InvalidOperationException>(() => _host.Press(n));
        _host.ReleaseOver(n);
        Assert.Throws<InvalidOperationException>(() => _host.ReleaseOver(n));
    }

    private sealed class BackWatcher : Component
    {
        public int Seen;
        protected internal override void OnUpdate()
        {
            if (World.Services.Require<InputQuery>().BackPressedThisFrame) Seen++;
        }
    }

    [Fact]
    public void Press_back_is_seen_in_exactly_one_frame()
    {
        // Attached before the press so that it counts whichever frame carries it; the three
        // further steps would expose a flag that stays set.
        var watcher = _host.Canvas.AddComponent<BackWatcher>();
        _host.PressBack();
        _host.Step(3);
        Assert.Equal(1, watcher.Seen);
    }

    // ---------------------------------------------------------------- device and folders

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("not a link", false)]
    public void Links_are_recorded_and_only_web_links_accepted(string url, bool accepted)
    {
        Assert.Equal(accepted, _host.Device.OpenUrl(url));
        // Refused links are recorded too, so the list shows what was asked for and the return
        // value shows whether it was accepted.
        Assert.Equal(new[] { url }, _host.Device.OpenedUrls);
    }

    private sealed class Capturer : Component
    {
        public string Path = "";
        /// <summary>
        /// Asks for a capture in every update, so one step produces one request.
        /// </summary>
        protected internal override void OnUpdate() => World.Services.Require<IDevice>().CaptureScreen(Path);
    }

    [Fact]
    public void Captures_are_recorded_and_the_hook_runs_after_rendering()
    {
        var path = Path.Combine(_host.Paths.PersistentDataPath, "shot.jpg");
        var capturer = _host.Canvas.AddComponent(new Capturer { Path = path }) as Capturer;
        _host.Step();
        Assert.Equal(new[] { path }, _host.Device.CapturedPaths);
        Assert.False(File.Exists(path)); // no hook: nothing written

        var phases = new List<string>();
        _host.World.Render += w => phases.Add("render");
        // The request is made during OnUpdate, but the hook is expected in the EndOfFrame phase,
        // after Render, when the frame has been drawn.
        _host.Device.CaptureHook = p => phases.Add($"capture {Path.GetFileName(p)} in {_host.World.Phase}");
        _host.Step();
        Assert.Equal(new[] { "render", "capture shot.jpg in EndOfFrame" }, phases);
        capturer!.Enabled = false;
    }

    [Fact]
    public void Device_random_numbers_come_from_the_seeded_world()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        // Both hosts use the default seed, so the sequences must match. The upper bound is
        // exclusive, hence 149 as the highest value.
        var first = Enumerable.Range(0, 20).Select(_ => a.Device.RandomRange(-150, 150)).ToArray();
        var second = Enumerable.Range(0, 20).Select(_ => b.Device.RandomRange(-150, 150)).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, -150, 149));
        // Guards against a generator that returns a constant, which would pass the two checks
        // above.
        Assert.True(first.Distinct().Count() > 5);
    }

    [Fact]
    public void Each_host_gets_a_fresh_data_folder_that_is_removed_on_dispose()
    {
        string path;
        // The inner block ends the host's life before the last assertion; path is declared outside
        // so it can still be checked.
        using (var other = new HeadlessHost())
        {
            path = other.Paths.PersistentDataPath;
            Assert.True(Directory.Exists(path));
            Assert.Empty(Directory.EnumerateFileSystemEntries(path));
            Assert.NotEqual(_host.Paths.PersistentDataPath, path);
            // The file and subfolder make the folder non-empty, so removing it on dispose has to
            // work recursively.
            File.WriteAllText(Path.Combine(path, "save.json"), "{}");
            Directory.CreateDirectory(Path.Combine(path, "sub"));
        }
        Assert.False(Directory.Exists(path));
    }
}
