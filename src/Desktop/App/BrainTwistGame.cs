using System.Diagnostics;
using Desktop.Capture;
using Desktop.CommandLine;
using Desktop.Input;
using Desktop.Rendering;
using Desktop.Sandbox;
using Desktop.Text;
using Engine.Core;
using Engine.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Desktop.App;

/// <summary>
/// The desktop window. Each MonoGame frame samples input and steps the world once with the
/// measured real time; frames are paced at the world clock's target rate (60 per second) when the
/// display does not hold them back. The world's render phase draws through <see cref="WorldRenderer"/>
/// into a picture kept between frames and copied to the back buffer, which MonoGame then presents —
/// unless the frame would look exactly like the last one (<see cref="RedrawPolicy"/>): then it is
/// neither drawn nor presented; when only part of it changed (<see cref="DirtyRegion"/>), only that
/// part is drawn again.
/// </summary>
public sealed class BrainTwistGame : Microsoft.Xna.Framework.Game
{
    public const string Title = "Brain Twist";

    private readonly LaunchOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _clock = new();
    private readonly DesktopInput _input = new();
    private readonly Logger _log;
    private World _world = null!;
    private WorldRenderer _renderer = null!;
    private DesktopServices _services = null!;
    private double _lastFrameSeconds;
    private int _framesRun;
    private bool _f11WasDown, _f3WasDown;
    private bool _resizing;
    private Point _windowedSize;
    private double _fpsWindowStart;
    private int _fpsFrames;
    private string _fpsText = "";

    public BrainTwistGame(LaunchOptions options, Logger log)
    {
        _options = options;
        _log = log;
        var size = CapToDisplay((options.Width, options.Height));
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = size.Width,
            PreferredBackBufferHeight = size.Height,
            // A capture steps on a fixed clock, so waiting for the display only slows it down.
            SynchronizeWithVerticalRetrace = !options.Captures,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            HardwareModeSwitch = false,
            IsFullScreen = options.FullScreen,
            PreferMultiSampling = false,
        };
        // Runs of fixed frames (captures, screenshots, tests) go as fast as the machine can.
        IsFixedTimeStep = !options.Captures && options.Frames == null;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Title;
        Lifecycle = new AppLifecycle();
        _windowedSize = new Point(size.Width, size.Height);
        // Reading the font files and readying the pack manifest's reader overlap the window's and
        // the graphics device's start-up.
        _fontsLoading = Task.Run(() => FontChain.LoadDefault());
        Task.Run(Engine.Assets.PackFormat.PrepareReading);
    }

    private readonly Task<FontChain> _fontsLoading;

    /// <summary>A window asked for with --windowed that is larger than the display opens as large
    /// as fits, in its shape (a huge one would take minutes and gigabytes per frame).</summary>
    private (int Width, int Height) CapToDisplay((int Width, int Height) requested)
    {
        (int, int)? display = null;
        try
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            display = (mode.Width, mode.Height);
        }
        catch (Exception) { }
        var fitted = WindowSizeCap.Fit(requested, display, null);
        if (fitted != requested)
            _log.Warning($"a {requested.Width}x{requested.Height} window does not fit the {display?.Item1}x{display?.Item2} display; opening it at {fitted.Width}x{fitted.Height}");
        return fitted;
    }

    /// <summary>Once the GPU is known: a window it cannot draw into shrinks to what it can.</summary>
    private void CapToGpu()
    {
        var pp = GraphicsDevice.PresentationParameters;
        var current = (pp.BackBufferWidth, pp.BackBufferHeight);
        var maxTexture = Device.GpuLimits.MaxTextureSize();
        if (_options.Debug) _log.Info($"the GPU's largest texture: {maxTexture?.ToString() ?? "unknown"}");
        var fitted = WindowSizeCap.Fit(current, null, maxTexture);
        if (fitted == current) return;
        _log.Warning($"the GPU cannot draw a {current.Item1}x{current.Item2} window; opening it at {fitted.Width}x{fitted.Height}");
        _graphics.PreferredBackBufferWidth = fitted.Width;
        _graphics.PreferredBackBufferHeight = fitted.Height;
        _graphics.ApplyChanges();
        _windowedSize = new Point(fitted.Width, fitted.Height);
    }

    public AppLifecycle Lifecycle { get; }

    /// <summary>Process exit code: 0, or 1 when a requested capture failed.</summary>
    public int ExitCode { get; private set; }

    public World World => _world;

    /// <summary>Called once the world and its services exist, to put the first scene in it.</summary>
    public Action<World, DesktopServices>? BuildScene { get; set; }

    private LevelCapture? _levelCapture;
    private SessionRounds? _rounds;

    /// <summary>The capture has played every ending; the session rounds go on in the game's own frames.</summary>
    private bool _capturePlayed;

    /// <summary>Runs that must not depend on focus, sound or the machine's speed.</summary>
    private bool RunsFixedFrames => _options.Frames != null || _options.Captures;

    private const double BootWaitLimitSeconds = 60;

    /// <summary>The game itself, or the one scene asked for with --scene.</summary>
    private void DefaultScene(World world, DesktopServices services)
    {
        if (_options.Captures)
        {
            GameBootstrap.Boot(world, _options.Debug, null);
            var content = ContentFolderFinder.Resolve(_options.ContentFolder);
            if (content == null)
            {
                _log.Error("--capture: no content folder found (give it with --content DIR)");
                ExitCode = 2;
                Exit();
                return;
            }
            var levels = _options.CaptureLevel is int one ? new List<int> { one } : LevelCapture.LevelsWithSolutions(content);
            if (levels.Count == 0)
            {
                _log.Error($"--capture all: no solution file under {content}/levels");
                ExitCode = 2;
                Exit();
                return;
            }
            _levelCapture = new LevelCapture(world, levels, content, services.Capture, () => DrawForCapture(world));
            _rounds = SessionRounds.FromEnvironment(world);
        }
        else if (_options.Scene == null)
        {
            GameBootstrap.Boot(world, _options.Debug, _options.OpenWindow);
            _rounds = SessionRounds.FromEnvironment(world);
        }
        else if (_options.Scene == "sandbox")
        {
            SandboxScene.Build(world, services.Textures);
        }
        else if (!SceneViewer.Show(world, _options.Scene))
        {
            ExitCode = 2;
            Exit();
        }
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (!_graphics.IsFullScreen) CapToGpu();
        Window.ClientSizeChanged += OnClientSizeChanged;

        _world = new World(_log);
        _world.Clock.TargetFrameRate = 60;
        _skipsSameFrames = !RunsFixedFrames && !_options.Debug;
        var fonts = _fontsLoading.GetAwaiter().GetResult();
        _services = DesktopServices.Register(_world, GraphicsDevice, fonts, Lifecycle,
            () => (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight),
            silentAudio: RunsFixedFrames);
        _renderer = new WorldRenderer(GraphicsDevice, fonts, _services.Measurer, _log) { ShowDebugLine = _options.Debug };
        // A capture draws only the frames it keeps, itself.
        _world.Render += w => { if (_levelCapture == null || _capturePlayed) RenderIfChanged(w); };
        // Only the picture asked for on the command line decides the exit code; a failed share
        // capture is logged and the game goes on.
        _services.Capture.Finished += (path, error) => { if (error != null && path == _options.ScreenshotPath) ExitCode = 1; };

        (BuildScene ?? DefaultScene)(_world, _services);
        _clock.Start();
        _lastFrameSeconds = _clock.Elapsed.TotalSeconds;
    }

    protected override void Update(GameTime gameTime)
    {
        var keys = Keyboard.GetState();
        bool f11 = keys.IsKeyDown(Keys.F11), f3 = keys.IsKeyDown(Keys.F3);
        if (f11 && !_f11WasDown && IsActive) ToggleFullScreen();
        if (f3 && !_f3WasDown && IsActive) _renderer.ShowDebugLine = !_renderer.ShowDebugLine;
        _f11WasDown = f11;
        _f3WasDown = f3;

        // A run of fixed frames (screenshots, tests) never counts as backgrounded: a virtual screen
        // without a window manager never gives the window focus.
        if (!RunsFixedFrames) Lifecycle.Report(!IsActive || IsMinimised());
        if (_levelCapture != null && !_capturePlayed)
        {
            StepCapture();
            // Nothing to show: the capture draws what it keeps, and presenting would only cost time.
            // During the start-up the window is still presented, which is what gets it its real
            // size on an X server (the resize is only sent with the first frame shown).
            if (Game.Core.GameManager.Instance is { IsInitialised: true } && _rounds == null) SuppressDraw();
        }
        base.Update(gameTime);
    }

    /// <summary>Draws a frame the capture keeps. Outside the game's own drawing nothing has set the
    /// viewport to the whole window yet.</summary>
    private void DrawForCapture(World world)
    {
        var pp = GraphicsDevice.PresentationParameters;
        GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        _renderer.Render(world);
        (_services.Textures as MonoTextureFactory)?.AfterFrameDrawn();
    }

    /// <summary>The capture plays the level itself, at a fixed step, with the pointer it drives.</summary>
    private void StepCapture()
    {
        if (!_levelCapture!.BeforeFrame())
        {
            ExitCode = _levelCapture.ExitCode;
            // With session rounds asked for, they follow in the game's own frames.
            if (_rounds != null) { _capturePlayed = true; return; }
            Exit();
            return;
        }
        _world.Step(LevelCapture.FrameDelta);
        if (ExitCode == 0 && GameBootstrap.StartError(_world) != null) ExitCode = GameBootstrap.StartFailedExitCode;
    }

    protected override void Draw(GameTime gameTime)
    {
        FollowTargetRate();
        double now = _clock.Elapsed.TotalSeconds;
        float delta = (float)(now - _lastFrameSeconds);
        _lastFrameSeconds = now;
        CountFps(now);

        bool paused = Lifecycle.InBackground && !_world.Clock.RunInBackground;
        if (_levelCapture != null && !_capturePlayed && _rounds != null)
        {
            // The session benchmark's capture draws every frame it steps, as the game would, so
            // memory follows what the game shows.
            RenderIfChanged(_world);
            base.Draw(gameTime);
            return;
        }
        if (paused)
        {
            // Keep the picture while paused without advancing the game.
            RenderIfChanged(_world);
            base.Draw(gameTime);
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        if (_options.Debug && _framesRun < 3)
            _log.Info($"frame {_framesRun}: window {Window.ClientBounds.Width}x{Window.ClientBounds.Height}, buffer {pp.BackBufferWidth}x{pp.BackBufferHeight}, viewport {GraphicsDevice.Viewport.Width}x{GraphicsDevice.Viewport.Height}, full screen {_graphics.IsFullScreen}");
        if (_rounds != null && (_levelCapture == null || _capturePlayed) && !_rounds.BeforeFrame())
        {
            Exit();
            base.Draw(gameTime);
            return;
        }
        _input.Sample(_services.Pointer, Window, pp.BackBufferWidth, pp.BackBufferHeight, IsActive || RunsFixedFrames);
        // Fixed-frame runs count from the end of the boot (bounded, in case it never ends).
        bool counting = !RunsFixedFrames || GameBootstrap.IsSettled(_world) || now > BootWaitLimitSeconds;
        if (counting && RunsFixedFrames && _framesRun + 1 == _options.Frames && _options.ScreenshotPath != null)
            _services.Device.CaptureScreen(_options.ScreenshotPath);
        _services.Shaker.Update(delta);
        _renderer.ScreenOffset = _services.Shaker.Offset;
        _world.Step(_framesRun == 0 ? 0f : delta);
        if (counting) _framesRun++;
        ReportBootOnce();
        ReportBootMemoryOnce();
        if (ExitCode == 0 && GameBootstrap.StartError(_world) != null) ExitCode = GameBootstrap.StartFailedExitCode;
        base.Draw(gameTime);
        if (RunsFixedFrames && _framesRun >= _options.Frames) Exit();
    }

    private readonly RedrawPolicy _redraw = new();
    private bool _skipsSameFrames;
    private bool _skipPresent;
    private int _pacedRate;
    private readonly DirtyRegion _changed = new();
    private System.Numerics.Vector2 _lastOffset;

    /// <summary>Draws the frame unless it would look like the last one; when only some of it
    /// changed, only that part is drawn again.</summary>
    private void RenderIfChanged(World world)
    {
        Microsoft.Xna.Framework.Rectangle? part = null;
        if (_skipsSameFrames)
        {
            var vp = GraphicsDevice.Viewport;
            ulong signature = FrameSignature.Of(world, vp.Width, vp.Height, _renderer.ScreenOffset, _changed);
            bool partial = _changed.TryCompare(out float x0, out float y0, out float x1, out float y1)
                           && _renderer.ScreenOffset == _lastOffset && !_renderer.LastFrameIncomplete;
            _lastOffset = _renderer.ScreenOffset;
            bool mustDraw = world.HasEndOfFrameWork || _renderer.LastFrameIncomplete;
            if (!_redraw.ShouldDraw(signature, _clock.Elapsed.TotalSeconds, mustDraw))
            {
                _skipPresent = true;
                return;
            }
            if (partial) part = DevicePixels(x0, y0, x1, y1, vp.Width, vp.Height);
        }
        _renderer.Render(world, part);
        (_services.Textures as MonoTextureFactory)?.AfterFrameDrawn();
    }

    /// <summary>A changed region (screen pixels, y up) as the device's rect (y down), a couple of
    /// pixels wider for smoothed edges, inside the window.</summary>
    private static Microsoft.Xna.Framework.Rectangle DevicePixels(float x0, float y0, float x1, float y1, int width, int height)
    {
        x0 = Math.Clamp(x0 - 2, 0, width);
        x1 = Math.Clamp(x1 + 2, 0, width);
        y0 = Math.Clamp(y0 - 2, 0, height);
        y1 = Math.Clamp(y1 + 2, 0, height);
        if (x1 <= x0 || y1 <= y0) return Microsoft.Xna.Framework.Rectangle.Empty;
        int left = (int)MathF.Floor(x0), right = (int)MathF.Ceiling(x1);
        int top = height - (int)MathF.Ceiling(y1), bottom = height - (int)MathF.Floor(y0);
        return new Microsoft.Xna.Framework.Rectangle(left, top, right - left, bottom - top);
    }

    /// <summary>Keeps the last picture on screen when this frame was not drawn.</summary>
    protected override void EndDraw()
    {
        if (_skipPresent)
        {
            _skipPresent = false;
            return;
        }
        base.EndDraw();
    }

    /// <summary>Follows the world clock's target frame rate (the boot sets 60).</summary>
    private void FollowTargetRate()
    {
        int rate = _world.Clock.TargetFrameRate;
        if (rate == _pacedRate || rate <= 0) return;
        _pacedRate = rate;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / rate);
    }

    private bool _bootReported;

    /// <summary>With BRAINTWIST_BOOT_TIMING set, prints when the first frame after the game's
    /// start-up was drawn, counted from the process start (the boot benchmark reads it).</summary>
    private void ReportBootOnce()
    {
        if (_bootReported || !_reportsBoot) return;
        if (!_firstFrameReported)
        {
            _firstFrameReported = true;
            Console.Error.WriteLine($"boot-timing first-frame-ms={MillisecondsSinceStart():0}");
        }
        if (Game.Core.GameManager.Instance is not { IsInitialised: true } gm) return;
        _bootReported = true;
        _carouselAt = _clock.Elapsed.TotalSeconds;
        Console.Error.WriteLine($"boot-timing carousel-ms={MillisecondsSinceStart():0} packs-ms={gm.PacksLoadedSeconds * 1000:0} init-ms={gm.InitDoneSeconds * 1000:0}");
    }

    private double _carouselAt = double.NaN;

    /// <summary>A second after the carousel is up, what the memory is made of (with
    /// BRAINTWIST_BOOT_TIMING): the managed heap (garbage included) and the pictures on the GPU.</summary>
    private void ReportBootMemoryOnce()
    {
        if (double.IsNaN(_carouselAt) || _clock.Elapsed.TotalSeconds - _carouselAt < 1) return;
        _carouselAt = double.NaN;
        var textures = _services.Textures as MonoTextureFactory;
        Console.Error.WriteLine($"boot-memory heap-mb={GC.GetTotalMemory(false) / 1048576.0:0.0} " +
            $"textures={textures?.UploadedCount ?? 0} texture-mb={(textures?.UploadedBytes ?? 0) / 1048576.0:0.0}");
    }

    private readonly bool _reportsBoot = Environment.GetEnvironmentVariable("BRAINTWIST_BOOT_TIMING") != null;
    private bool _firstFrameReported;

    private static double MillisecondsSinceStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private void CountFps(double now)
    {
        _fpsFrames++;
        if (now - _fpsWindowStart >= 0.5)
        {
            // Written only while the debug line (F3) shows it: a new string twice a second is
            // garbage an idle game would make for nothing.
            if (_renderer is { ShowDebugLine: true })
            {
                _fpsText = $"{_fpsFrames / (now - _fpsWindowStart):0} fps";
                _renderer.DebugSuffix = _fpsText;
            }
            _fpsFrames = 0;
            _fpsWindowStart = now;
        }
    }

    private bool IsMinimised()
    {
        var b = Window.ClientBounds;
        return b.Width == 0 || b.Height == 0;
    }

    private void ToggleFullScreen()
    {
        _redraw.Invalidate();
        _changed.Invalidate();
        _resizing = true;
        try
        {
            if (!_graphics.IsFullScreen)
            {
                _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
            }
            else
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedSize.X;
                _graphics.PreferredBackBufferHeight = _windowedSize.Y;
            }
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        _redraw.Invalidate();
        _changed.Invalidate();
        if (_resizing || _graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (b.Width == _graphics.PreferredBackBufferWidth && b.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = b.Width;
            _graphics.PreferredBackBufferHeight = b.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _services?.Fonts.Dispose();
        base.UnloadContent();
    }
}
