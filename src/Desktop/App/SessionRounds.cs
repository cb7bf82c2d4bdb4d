using System.Collections;
using System.Diagnostics;
using Engine.Core;
using Engine.Scene;
using Game.Assets;
using Game.Core;
using Game.Screens;
using Game.UI;

namespace Desktop.App;

/// <summary>
/// With BRAINTWIST_SESSION_ROUNDS=N the game, once started (or once a capture has played its
/// endings), opens and leaves every level it has N times over, as a player going back and forth
/// would, and prints what the session benchmark reads: per round the managed heap, working set and
/// collector's committed memory; per level open the time to its first drawn frame; the bytes the
/// main thread allocates in a frame of a level at rest and of the carousel. Then it ends the run.
/// </summary>
internal sealed class SessionRounds
{
    public const string Variable = "BRAINTWIST_SESSION_ROUNDS";
    private const int RestFrames = 90;
    private const int MeasuredFrames = 30;

    private readonly World _world;
    private readonly int _rounds;
    private readonly IEnumerator _run;
    private readonly long[] _frameBytes = new long[MeasuredFrames];
    private long _lastAllocated;
    private long _openedAt;
    private bool _awaitingFirstFrame;
    private double _firstFrameMs;

    private SessionRounds(World world, int rounds)
    {
        _world = world;
        _rounds = rounds;
        _run = Run();
        world.Render += _ => AfterRender();
    }

    /// <summary>The rounds asked for by the environment, or null.</summary>
    public static SessionRounds? FromEnvironment(World world) =>
        int.TryParse(Environment.GetEnvironmentVariable(Variable), out int n) && n > 0 ? new SessionRounds(world, n) : null;

    public bool Finished { get; private set; }

    /// <summary>Call before each frame; false once every round is done.</summary>
    public bool BeforeFrame()
    {
        if (Finished) return false;
        if (!_run.MoveNext()) Finished = true;
        return !Finished;
    }

    private void AfterRender()
    {
        if (!_awaitingFirstFrame) return;
        _awaitingFirstFrame = false;
        _firstFrameMs = Stopwatch.GetElapsedTime(_openedAt).TotalMilliseconds;
    }

    private IEnumerator Run()
    {
        while (GameManager.Instance is not { IsInitialised: true }) yield return null;
        var screen = WindowManager.Instance.GetWindow<Window_Game>(WindowName.Window_Game);
        if (screen == null)
        {
            Console.Error.WriteLine("session: the main screen is not open");
            yield break;
        }
        var levels = new List<int>();
        for (int n = 0; n <= screen.m_LevelMax; n++)
            if (AssetBundleManager.Instance.HasAsset<Node>(AssetBundleNames.prefabs, Window_Game.LevelTemplateName(n))) levels.Add(n);
        WindowManager.Instance.CloseWindow(WindowName.Window_Result);
        screen.BackMain();
        for (int i = 0; i < RestFrames; i++) yield return null;
        Report(0);

        for (int round = 1; round <= _rounds; round++)
        {
            foreach (int level in levels)
            {
                screen.m_OpenTweener.Rewind();
                _openedAt = Stopwatch.GetTimestamp();
                _awaitingFirstFrame = true;
                screen.OpenLevel(level);
                screen.m_MainBG?.SetActive(false);
                yield return null;
                Console.Error.WriteLine($"session open L{level}: first frame {_firstFrameMs:0.0} ms");
                var rest = Rest();
                while (rest.MoveNext()) yield return null;
                Console.Error.WriteLine($"session rest L{level}: {Median(_frameBytes)} B median, {Max(_frameBytes)} B max per frame");

                WindowManager.Instance.CloseWindow(WindowName.Window_Result);
                screen.BackMain();
                rest = Rest();
                while (rest.MoveNext()) yield return null;
                Console.Error.WriteLine($"session rest carousel: {Median(_frameBytes)} B median, {Max(_frameBytes)} B max per frame");
            }
            Report(round);
        }
    }

    /// <summary>Frames at rest; the last <see cref="MeasuredFrames"/> record what each allocated.</summary>
    private IEnumerator Rest()
    {
        for (int i = 0; i < RestFrames; i++)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            int k = i - (RestFrames - MeasuredFrames);
            if (k >= 0) _frameBytes[k] = now - _lastAllocated;
            _lastAllocated = now;
            yield return null;
        }
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    private static long Median(long[] values)
    {
        var copy = (long[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }

    private static long Max(long[] values)
    {
        long m = 0;
        foreach (var v in values) m = Math.Max(m, v);
        return m;
    }

    private void Report(int round)
    {
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        var info = GC.GetGCMemoryInfo();
        using var self = Process.GetCurrentProcess();
        Console.Error.WriteLine($"session round {round}: managed heap {heap / 1048576.0:0.0} MB, " +
            $"committed {info.TotalCommittedBytes / 1048576.0:0.0} MB, working set {self.WorkingSet64 / 1048576.0:0} MB, " +
            $"peak working set {self.PeakWorkingSet64 / 1048576.0:0} MB");
    }
}
