using System.Numerics;
using Engine.Core;
using Engine.Device;
using Engine.Input;
using Engine.Logging;
using Engine.Scene;
using Engine.Text;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessHostOptions
{
    public int Seed { get; init; } = 12345;
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public float FrameDelta { get; init; } = 1f / 60f;
    public string Language { get; init; } = "en-US";
    public string? ContentPath { get; init; }
    public Vector2 ReferenceResolution { get; init; } = new(1280, 720);
}

/// <summary>
/// Runs a world without a window for engine and game tests: a seeded world, an event system fed by
/// a <see cref="PointerState"/> the host drives, a <see cref="HeadlessDevice"/>, fresh app folders,
/// approximate text metrics, a 1280 × 720 canvas and a copy of every log line.
///
/// Pointer helpers go through the real input path: they set the pointer state and step frames,
/// so a tap lands on whatever a player's tap at that point would hit. Each pointer call steps
/// exactly the frames it names.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<LogLine> _lines = new();
    private readonly List<RaycastHit> _hits = new();
    private readonly Action<LogLine> _onLine;
    private bool _disposed;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        FrameDelta = options.FrameDelta;

        World = new World(seed: options.Seed);
        _onLine = line => { lock (_lines) _lines.Add(line); };
        World.Log.LineLogged += _onLine;

        Pointer = new PointerState { Present = false };
        World.Services.Set(Pointer);
        Events = EventSystem.Install(World);

        Device = new HeadlessDevice(World, options.ScreenWidth, options.ScreenHeight) { Language = options.Language };
        World.Services.Set<IDevice>(Device);
        Paths = new HeadlessPaths(options.ContentPath);
        World.Services.Set<IAppPaths>(Paths);
        World.Services.Set<ITextMeasurer>(new TextMeasurer(new ApproximateFontMetrics()));

        Canvas = World.CreateNode("Canvas");
        CanvasScaler = new CanvasScaler { ReferenceResolution = options.ReferenceResolution };
        Canvas.AddComponent(CanvasScaler);
    }

    public World World { get; }

    /// <summary>
    /// The world's services. Register extra backends here before the code under test asks for
    /// them, e.g. <c>host.Services.Set&lt;IAudioBackend&gt;(recordingBackend)</c>.
    /// </summary>
    public ServiceRegistry Services => World.Services;

    public PointerState Pointer { get; }
    public EventSystem Events { get; }
    public InputQuery Input => Events.Query;
    public HeadlessDevice Device { get; }
    public HeadlessPaths Paths { get; }

    /// <summary>The canvas root; scene paths are looked up from here first.</summary>
    public Node Canvas { get; }

    public CanvasScaler CanvasScaler { get; }

    /// <summary>Real seconds per stepped frame.</summary>
    public float FrameDelta { get; set; }

    /// <summary>Every line logged by the world so far.</summary>
    public IReadOnlyList<LogLine> LogLines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>The messages of the error lines logged so far.</summary>
    public IReadOnlyList<string> Errors
    {
        get
        {
            lock (_lines)
            {
                var errors = new List<string>();
                foreach (var l in _lines) if (l.Level == LogLevel.Error) errors.Add(l.Message);
                return errors;
            }
        }
    }

    // ---------------------------------------------------------------- time

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(FrameDelta);
    }

    /// <summary>Steps enough whole frames to cover <paramref name="seconds"/> of real time.</summary>
    public void StepSeconds(float seconds)
    {
        if (seconds <= 0) return;
        Step(FramesFor(seconds));
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds (checked before each frame)
    /// or <paramref name="maxSeconds"/> of real time passed; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int limit = FramesFor(maxSeconds);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            World.Step(FrameDelta);
        }
        return condition();
    }

    private int FramesFor(float seconds) => Math.Max(1, (int)Math.Ceiling(seconds / FrameDelta - 1e-4));

    // ---------------------------------------------------------------- lookup

    /// <summary>A node by path "A/B/C": relative to the canvas first, then to each root (a path may
    /// also start with a root's own name). Throws when nothing matches.</summary>
    public Node Find(string path) =>
        TryFind(path) ?? throw new InvalidOperationException($"no node at '{path}'");

    public Node? TryFind(string path)
    {
        var found = Canvas.Find(path);
        if (found != null) return found;
        var roots = World.Roots;
        string first = path.Split('/')[0];
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.Name == first)
            {
                found = path.Length == first.Length ? root : root.Find(path[(first.Length + 1)..]);
                if (found != null) return found;
            }
            found = root.Find(path);
            if (found != null) return found;
        }
        return null;
    }

    // ---------------------------------------------------------------- pointer

    /// <summary>The screen point at the centre of the node's rect.</summary>
    public Vector2 ScreenPointOf(Node node)
    {
        var centre = node.LocalRect.Center;
        var world = node.TransformPoint(new Vector3(centre, 0f));
        return new Vector2(world.X, world.Y);
    }

    public Vector2 ScreenPointOf(string path) => ScreenPointOf(Find(path));

    /// <summary>The front-most node a tap at the node's centre would hit, or null.</summary>
    public Node? TopHitAt(Node node) => TopHitAt(ScreenPointOf(node));

    public Node? TopHitAt(Vector2 screenPos) => UiRaycaster.RaycastTop(World, screenPos, _hits).Node;

    /// <summary>Every node hit at the point, front-most first.</summary>
    public IReadOnlyList<Node> HitsAt(Vector2 screenPos)
    {
        UiRaycaster.RaycastAll(World, screenPos, _hits);
        var nodes = new List<Node>(_hits.Count);
        foreach (var h in _hits) nodes.Add(h.Node!);
        return nodes;
    }

    /// <summary>Whether a tap at the node's centre reaches it: the front-most hit there is the node
    /// or one of its descendants (which passes unhandled events up to it).</summary>
    public bool WouldHit(Node node)
    {
        var top = TopHitAt(node);
        return top != null && (top == node || top.IsDescendantOf(node));
    }

    public bool WouldHit(string path) => WouldHit(Find(path));

    /// <summary>Moves the pointer (held or not) and steps one frame.</summary>
    public void MovePointer(Vector2 screenPos)
    {
        Pointer.Position = screenPos;
        Pointer.Present = true;
        Step();
    }

    /// <summary>Presses at the point and steps one frame.</summary>
    public void PressAt(Vector2 screenPos)
    {
        if (Pointer.Down) throw new InvalidOperationException("the pointer is already down");
        Pointer.Position = screenPos;
        Pointer.Present = true;
        Pointer.Down = true;
        Step();
    }

    public void Press(Node node) => PressAt(ScreenPointOf(node));
    public void Press(string path) => Press(Find(path));

    /// <summary>Releases where the pointer is and steps one frame.</summary>
    public void Release()
    {
        if (!Pointer.Down) throw new InvalidOperationException("the pointer is not down");
        Pointer.Down = false;
        Step();
    }

    /// <summary>Moves the held pointer to the point and releases it there, in one frame.</summary>
    public void ReleaseAt(Vector2 screenPos)
    {
        if (!Pointer.Down) throw new InvalidOperationException("the pointer is not down");
        Pointer.Position = screenPos;
        Pointer.Down = false;
        Step();
    }

    public void ReleaseOver(Node node) => ReleaseAt(ScreenPointOf(node));
    public void ReleaseOver(string path) => ReleaseOver(Find(path));

    /// <summary>Presses on one frame and releases on the next, at the point.</summary>
    public void TapAt(Vector2 screenPos)
    {
        PressAt(screenPos);
        Release();
    }

    public void Tap(Node node) => TapAt(ScreenPointOf(node));
    public void Tap(string path) => Tap(Find(path));

    /// <summary>Presses on the node and releases it <paramref name="seconds"/> later (rounded up to
    /// whole frames): the up event comes that long after the down event.</summary>
    public void Hold(Node node, float seconds)
    {
        Press(node);
        if (seconds > 0) Step(FramesFor(seconds) - 1);
        Release();
    }

    public void Hold(string path, float seconds) => Hold(Find(path), seconds);

    /// <summary>Presses on <paramref name="from"/> (one frame), moves towards <paramref name="to"/>
    /// in <paramref name="steps"/> frames and releases over it on the frame after.</summary>
    public void Drag(Node from, Node to, int steps = 10) => DragBetween(ScreenPointOf(from), ScreenPointOf(to), steps);

    public void Drag(string from, string to, int steps = 10) => Drag(Find(from), Find(to), steps);

    public void DragBetween(Vector2 from, Vector2 to, int steps = 10)
    {
        if (steps < 1) steps = 1;
        PressAt(from);
        for (int i = 1; i <= steps; i++) MovePointer(Vector2.Lerp(from, to, i / (float)steps));
        ReleaseAt(to);
    }

    /// <summary>Presses the back key for one frame.</summary>
    public void PressBack()
    {
        Pointer.BackPressed = true;
        Step();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Log.LineLogged -= _onLine;
        Paths.Dispose();
    }
}
