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
/// measured real time (vsync paces it at the display's rate); the world's render phase draws
/// through <see cref="WorldRenderer"/> straight into the back buffer, which MonoGame then presents.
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
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Title;
        Lifecycle = new AppLifecycle();
        _windowedSize = new Point(size.Width, size.Height);
    }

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
        }
        else if (_options.Scene == null)
        {
            GameBootstrap.Boot(world, _options.Debug, _options.OpenWindow);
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
        var fonts = FontChain.LoadDefault();
        _services = DesktopServices.Register(_world, GraphicsDevice, fonts, Lifecycle,
            () => (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight),
            silentAudio: RunsFixedFrames);
        _renderer = new WorldRenderer(GraphicsDevice, fonts, _services.Measurer, _log) { ShowDebugLine = _options.Debug };
        // A capture draws only the frames it keeps, itself.
        _world.Render += w => { if (_levelCapture == null) _renderer.Render(w); };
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
        if (_levelCapture != null)
        {
            StepCapture();
            // Nothing to show: the capture draws what it keeps, and presenting would only cost time.
            // During the start-up the window is still presented, which is what gets it its real
            // size on an X server (the resize is only sent with the first frame shown).
            if (Game.Core.GameManager.Instance is { IsInitialised: true }) SuppressDraw();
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
    }

    /// <summary>The capture plays the level itself, at a fixed step, with the pointer it drives.</summary>
    private void StepCapture()
    {
        if (!_levelCapture!.BeforeFrame())
        {
            ExitCode = _levelCapture.ExitCode;
            Exit();
            return;
        }
        _world.Step(LevelCapture.FrameDelta);
        WarmUpTextures();
        if (ExitCode == 0 && GameBootstrap.StartError(_world) != null) ExitCode = GameBootstrap.StartFailedExitCode;
    }

    protected override void Draw(GameTime gameTime)
    {
        double now = _clock.Elapsed.TotalSeconds;
        float delta = (float)(now - _lastFrameSeconds);
        _lastFrameSeconds = now;
        CountFps(now);

        bool paused = Lifecycle.InBackground && !_world.Clock.RunInBackground;
        if (paused)
        {
            // Keep the picture while paused without advancing the game.
            _renderer.Render(_world);
            base.Draw(gameTime);
            return;
        }

        var pp = GraphicsDevice.PresentationParameters;
        if (_options.Debug && _framesRun < 3)
            _log.Info($"frame {_framesRun}: window {Window.ClientBounds.Width}x{Window.ClientBounds.Height}, buffer {pp.BackBufferWidth}x{pp.BackBufferHeight}, viewport {GraphicsDevice.Viewport.Width}x{GraphicsDevice.Viewport.Height}, full screen {_graphics.IsFullScreen}");
        _input.Sample(_services.Pointer, Window, pp.BackBufferWidth, pp.BackBufferHeight, IsActive || RunsFixedFrames);
        // Fixed-frame runs count from the end of the boot (bounded, in case it never ends).
        bool counting = !RunsFixedFrames || GameBootstrap.IsSettled(_world) || now > BootWaitLimitSeconds;
        if (counting && RunsFixedFrames && _framesRun + 1 == _options.Frames && _options.ScreenshotPath != null)
            _services.Device.CaptureScreen(_options.ScreenshotPath);
        _services.Shaker.Update(delta);
        _renderer.ScreenOffset = _services.Shaker.Offset;
        _world.Step(_framesRun == 0 ? 0f : delta);
        WarmUpTextures();
        if (counting) _framesRun++;
        ReportBootOnce();
        if (ExitCode == 0 && GameBootstrap.StartError(_world) != null) ExitCode = GameBootstrap.StartFailedExitCode;
        base.Draw(gameTime);
        if (RunsFixedFrames && _framesRun >= _options.Frames) Exit();
    }

    /// <summary>Share of a frame spent moving pictures to the GPU once the game runs, so levels and
    /// windows open without a hitch while the start-up stays short.</summary>
    private const double TextureWarmUpSeconds = 0.004;

    private void WarmUpTextures()
    {
        // During start-up only the decoding runs ahead (on worker threads); uploads wait for the game.
        if (_services.Textures is MonoTextureFactory textures && textures.Waiting > 0)
            textures.WarmUp(TextureWarmUpSeconds, upload: GameBootstrap.IsSettled(_world) && Game.Core.GameManager.Instance is { IsInitialised: true });
    }

    private bool _bootReported;

    /// <summary>With BRAINTWIST_BOOT_TIMING set, prints when the first frame after the game's
    /// start-up was drawn, counted from the process start (the boot benchmark reads it).</summary>
    private void ReportBootOnce()
    {
        if (_bootReported || Environment.GetEnvironmentVariable("BRAINTWIST_BOOT_TIMING") == null) return;
        if (Game.Core.GameManager.Instance is not { IsInitialised: true } gm) return;
        _bootReported = true;
        var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Console.Error.WriteLine($"boot-timing first-frame-ms={sinceStart.TotalMilliseconds:0} packs-ms={gm.PacksLoadedSeconds * 1000:0} init-ms={gm.InitDoneSeconds * 1000:0}");
    }

    private void CountFps(double now)
    {
        _fpsFrames++;
        if (now - _fpsWindowStart >= 0.5)
        {
            _fpsText = $"{_fpsFrames / (now - _fpsWindowStart):0} fps";
            _fpsFrames = 0;
            _fpsWindowStart = now;
            if (_renderer != null) _renderer.DebugSuffix = _fpsText;
        }
    }

    private bool IsMinimised()
    {
        var b = Window.ClientBounds;
        return b.Width == 0 || b.Height == 0;
    }

    private void ToggleFullScreen()
    {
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
