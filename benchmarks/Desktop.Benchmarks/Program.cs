/*
 * Measures what one WorldRenderer.Render call costs on a fixed scene. Initialize builds that scene
 * and hooks Measure to the world's Render event; Draw then steps the world once per MonoGame
 * frame, and Measure keeps time and allocations once the warm-up is past. When _frame reaches
 * warm-up plus measured frames, Draw calls Report and asks the loop to exit. Measure adds to all
 * four sample lists together, because Report pairs their entries by index.
 */
using System.Diagnostics;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Desktop.App;
using Desktop.Rendering;
using Desktop.Text;
using Engine.Core;
using Engine.Graphics;
using Engine.Logging;
using Engine.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// CPU time to submit one frame of 500 sprites and 50 labels through the desktop renderer.
// Needs a GraphicsDevice, so it opens a window; run it under a virtual screen:
//   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project benchmarks/Desktop.Benchmarks
// A Stopwatch harness rather than BenchmarkDotNet: the measured call must run inside MonoGame's
// frame loop, on the thread that owns the GL context.
using var bench = new RenderBenchmark(warmupFrames: 100, measuredFrames: 500);
bench.Run();
return bench.Failed ? 1 : 0;

internal sealed class RenderBenchmark : Microsoft.Xna.Framework.Game
{
    private const int Sprites = 500;
    private const int Labels = 50;
    private readonly int _warmup, _measured;
    private readonly GraphicsDeviceManager _graphics;
    private readonly List<double> _samples = new();
    private readonly List<long> _allocations = new();
    private readonly List<double> _submit = new();
    private readonly List<double> _clear = new();
    private World _world = null!;
    private WorldRenderer _renderer = null!;
    /// <summary>
    /// Counts finished draws, so Measure sees 0 in the first frame: with 100 warm-up and 500
    /// measured frames it drops 0 to 99 and keeps 100 to 599.
    /// </summary>
    private int _frame;
    public bool Failed { get; private set; }

    public RenderBenchmark(int warmupFrames, int measuredFrames)
    {
        _warmup = warmupFrames;
        _measured = measuredFrames;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
        };
        // With this and vertical sync both off, frames follow one another without waiting for a
        // fixed beat or the display.
        IsFixedTimeStep = false;
    }

    /// <summary>
    /// The graphics device does not exist yet in the constructor, so what needs it is built here.
    /// </summary>
    protected override void Initialize()
    {
        base.Initialize();
        var log = new Logger { EchoToConsole = true };
        _world = new World(log);
        var fonts = FontChain.LoadDefault();
        var services = DesktopServices.Register(_world, GraphicsDevice, fonts, new AppLifecycle(), () => (1280, 720), silentAudio: true);
        _renderer = new WorldRenderer(GraphicsDevice, fonts, services.Measurer, log);

        var root = _world.CreateNode("Root");
        root.AnchorMin = root.AnchorMax = root.Pivot = Vector2.Zero;
        root.Size = new Vector2(1280, 720);
        // Five textures, each used by a run of neighbouring sprites, as level art on a few atlases is.
        var textures = new Sprite[5];
        for (int t = 0; t < textures.Length; t++)
        {
            var px = new byte[64 * 64 * 4];
            for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(40 * t); px[i + 1] = 180; px[i + 2] = (byte)(255 - 40 * t); px[i + 3] = 255; }
            var pd = new PixelData(64, 64, px);
            textures[t] = new Sprite("tex" + t, services.Textures.Create(pd, "tex" + t));
        }
        // The fixed seed repeats the same positions and angles, so the timings of two runs compare
        // the same picture.
        var rng = new Random(7);
        for (int i = 0; i < Sprites; i++)
        {
            var n = _world.CreateNode("Sprite" + i, root);
            n.AnchorMin = n.AnchorMax = Vector2.Zero;
            n.AnchoredPosition = new Vector2(rng.Next(0, 1280), rng.Next(0, 720));
            n.Size = new Vector2(48, 48);
            n.LocalEulerAngles = new Vector3(0, 0, rng.Next(0, 360));
            var img = n.AddComponent<Image>();
            // Multiplying before the integer division makes the runs: sprites 0 to 99 give 0,
            // sprite 100 gives 500 / 500 = 1 and sprite 499 gives 2495 / 500 = 4. Dividing first
            // would give 0 for them all.
            img.Sprite = textures[i * textures.Length / Sprites];
            if (i % 10 == 0) { img.Filled = true; img.FillMethod = FillMethod.Radial360; img.FillAmount = 0.7f; }
        }
        for (int i = 0; i < Labels; i++)
        {
            var n = _world.CreateNode("Label" + i, root);
            n.AnchorMin = n.AnchorMax = Vector2.Zero;
            // Five columns by ten rows: label 49 lands at x = 200 + 4 × 220 = 1080 and y = 30 + 9
            // × 68 = 642.
            n.AnchoredPosition = new Vector2(200 + (i % 5) * 220, 30 + (i / 5) * 68);
            n.Size = new Vector2(210, 60);
            var l = n.AddComponent<Label>();
            l.FontSize = 22;
            l.Text = (i % 3) switch
            {
                0 => $"Level {i + 1}: find the cat",
                1 => $"¿Dónde está el gato? {i}",
                _ => $"找到猫 {i} 고양이",
            };
        }
        _world.Render += w => Measure(w);
    }

    private void Measure(World w)
    {
        // The allocation counter is read outside the two timestamps, so reading it is not timed.
        // The lists grow only after the second reading, so their growth is not counted. The
        // counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        _renderer.Render(w);
        long t1 = Stopwatch.GetTimestamp();
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (_frame >= _warmup)
        {
            _samples.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            _allocations.Add(after - before);
            _submit.Add(_renderer.LastSubmitMilliseconds);
            _clear.Add(_renderer.LastClearMilliseconds);
        }
    }

    protected override void Draw(GameTime gameTime)
    {
        _world.Step(1f / 60f);
        base.Draw(gameTime);
        _frame++;
        if (_frame >= _warmup + _measured)
        {
            Report();
            Exit();
        }
    }

    private void Report()
    {
        var sorted = _samples.OrderBy(x => x).ToArray();
        double mean = sorted.Average();
        double median = sorted[sorted.Length / 2];
        // For 500 samples this is index 475, with 24 frames at or above it in the sorted order;
        // the median is index 250, the upper of the two middle samples.
        double p95 = sorted[(int)(sorted.Length * 0.95)];
        Console.WriteLine($"frame submit, {Sprites} sprites + {Labels} labels, {sorted.Length} frames after {_warmup} warm-up:");
        Console.WriteLine($"  mean {mean:0.000} ms   median {median:0.000} ms   p95 {p95:0.000} ms   min {sorted[0]:0.000} ms");
        double Median(List<double> xs) => xs.OrderBy(x => x).ElementAt(xs.Count / 2);
        // Building time is what remains of each frame after clearing and draw calls. It is worked
        // out per frame before the median is taken, so the three medians need not add up to the
        // overall one.
        Console.WriteLine($"  of which: clearing (median) {Median(_clear):0.000} ms, inside draw calls {Median(_submit):0.000} ms, " +
                          $"building and batching {Median(_samples.Select((x, i) => x - _submit[i] - _clear[i]).ToList()):0.000} ms");
        Console.WriteLine($"  draw calls per frame {_renderer.LastDrawCalls}   triangles {_renderer.LastTriangles}");
        Console.WriteLine($"  allocated per frame: median {_allocations.OrderBy(x => x).ElementAt(_allocations.Count / 2)} bytes");
        Console.WriteLine($"  goal: under 1 ms -> {(median < 1.0 ? "met" : "missed")}");
    }
}
