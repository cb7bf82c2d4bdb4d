using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;
using Engine.Tweens;
using Game.Assets;
using Game.Core;
using Game.I18n;
using Game.Level;
using Game.Levels;
using Game.Save;
using Game.Screens;
using Game.UI;

namespace Desktop.Capture;

/// <summary>
/// --capture: plays a level's solution file in the real window and keeps what the player would
/// see. Before the action that first reaches step k it writes "L&lt;n&gt;H&lt;k&gt;": the whole screen
/// without its texts, and beside it "L&lt;n&gt;H&lt;k&gt;.json", the texts that showed (by their rows of the
/// language table) and where the pointing hand touches the action's target, so the hint window
/// writes them in the player's language. Just before an ending's result window opens it writes
/// "L&lt;n&gt;A&lt;k&gt;" for the achievement that ending earns, cut round from a frame without texts and
/// framed as a badge; drawn badges (an SVG of that name) are kept. The pointer is driven between
/// frames exactly as the headless host drives it in the play-through tests, on a fixed 60 Hz step.
/// Only the frames kept are drawn.
/// </summary>
public sealed class LevelCapture
{
    public const float FrameDelta = 1f / 60f;
    /// <summary>The language column the capture plays in (English).</summary>
    public const int CaptureLanguage = 2;
    /// <summary>How long before the result window the achievement moment is taken.</summary>
    public const float BadgeLead = 0.3f;
    private const int DragSteps = 10;

    private readonly World _world;
    private readonly IReadOnlyList<int> _levels;
    private int _level;
    private readonly string _contentFolder;
    private readonly WordlessFrame _wordless;
    private readonly IEnumerator _frames;
    private readonly HashSet<int> _stepsDone = new();
    private readonly HashSet<int> _achievementsDone = new();
    private PointerState _pointer = null!;
    private Node? _ghost;
    private ((byte[] Rgba, int Width, int Height) Picture, HintPictureText Text)? _pending;
    private LabelTextSources? _texts;

    /// <param name="draw">Draws the world into the back buffer now.</param>
    public LevelCapture(World world, IReadOnlyList<int> levels, string contentFolder, ScreenCapture capture, Action draw)
    {
        if (levels.Count == 0) throw new ArgumentException("no level to capture", nameof(levels));
        _world = world;
        _levels = levels;
        _level = levels[0];
        _contentFolder = contentFolder;
        _wordless = new WordlessFrame(world, draw, capture.ReadBackBuffer);
        _frames = Guarded();
    }

    /// <summary>The current level's own textures/generated/ folder.</summary>
    public string OutputFolder => ContentFiles.GeneratedPictures(_contentFolder, _level);

    public bool Finished { get; private set; }

    /// <summary>The levels that have a solution file under <paramref name="contentFolder"/>, in order.</summary>
    public static List<int> LevelsWithSolutions(string contentFolder)
    {
        var levels = ContentFiles.LevelNumbers(contentFolder);
        levels.RemoveAll(n => !File.Exists(ContentFiles.SolutionFile(contentFolder, n)));
        return levels;
    }

    /// <summary>0 when every step got its picture, 1 otherwise.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Sets the pointer for the coming frame; false once the capture is over.</summary>
    public bool BeforeFrame()
    {
        if (Finished) return false;
        if (!_frames.MoveNext()) Finished = true;
        return !Finished;
    }

    private IEnumerator Guarded()
    {
        var run = Run();
        while (true)
        {
            bool more;
            try { more = run.MoveNext(); }
            catch (Exception e)
            {
                _world.Log.Error($"L{_level}: the capture stopped: {e.Message}");
                ExitCode = 1;
                yield break;
            }
            if (!more) yield break;
            yield return null;
        }
    }

    private IEnumerator Run()
    {
        while (GameManager.Instance is not { IsInitialised: true })
        {
            if (GameManager.Instance?.StartError is { } error) throw new InvalidOperationException("the game did not start: " + error);
            yield return null;
        }
        _pointer = _world.Services.Require<PointerState>();
        // Every level open and the first-run guide done, so nothing stands over the scene.
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, "25");
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyGuide, true.ToString());
        // The texts are told apart by what they read, so the capture reads them in one language.
        while (LanguageManager.Instance.m_LanguageNow != CaptureLanguage) LanguageManager.Instance.ChangeLanguage();
        for (int i = 0; i < 30; i++) yield return null;
        // The first-run guide has done its job for a player who reads hints; it would cover the scene.
        if (WindowManager.Instance.GetWindow<Window_Game>(WindowName.Window_Game)?.m_GuidTrans is { } guide)
        {
            guide.KillTweens();
            guide.LocalScale = Vector3.Zero;
        }

        foreach (int level in _levels)
        {
            _level = level;
            var one = RunLevel();
            while (one.MoveNext()) yield return null;
            // What a long session holds after each level: the memory the levels leave behind.
            _world.Log.Info($"L{_level}: done; managed heap {GC.GetTotalMemory(forceFullCollection: true) / 1048576.0:0.0} MB, " +
                $"working set {Environment.WorkingSet / 1048576.0:0} MB");
        }
    }

    /// <summary>Every ending of the current level that can add a picture.</summary>
    private IEnumerator RunLevel()
    {
        _stepsDone.Clear();
        _achievementsDone.Clear();
        Directory.CreateDirectory(OutputFolder);
        var solution = SolutionFile.Load(_contentFolder, _level);
        _texts = new LabelTextSources(LanguageRows(), $"L{_level}");
        int stepMax = 0;
        foreach (var ending in solution.Endings.OrderBy(e => e.Won ? 0 : 1))
        {
            // An ending with no step or badge left to take is not worth its play time.
            if (stepMax > 0 && _stepsDone.Count >= stepMax && !WantsBadge(ending)) continue;
            var play = PlayEnding(ending, max => stepMax = max);
            while (play.MoveNext()) yield return null;
        }

        for (int k = 0; k < stepMax; k++)
            if (!_stepsDone.Contains(k)) { _world.Log.Error($"L{_level}: no ending of the solution file reaches step {k}, so it has no hint picture"); ExitCode = 1; }
        _world.Log.Info($"L{_level}: {_stepsDone.Count} hint and {_achievementsDone.Count} achievement pictures written to {OutputFolder}");
    }

    private IEnumerator PlayEnding(SolutionEnding ending, Action<int> stepMax)
    {
        var screen = WindowManager.Instance.GetWindow<Window_Game>(WindowName.Window_Game)
            ?? throw new InvalidOperationException("the main screen is not open");
        WindowManager.Instance.CloseWindow(WindowName.Window_Result);
        screen.m_OpenTweener.Rewind();
        var level = screen.OpenLevel(_level) ?? throw new InvalidOperationException($"level {_level} did not open");
        screen.m_MainBG?.SetActive(false);
        stepMax(level.m_StepMax);
        foreach (var _ in Frames(1.2f)) yield return null; // the bag slides in
        var bag = WindowManager.Instance.GetWindow<Window_Bag>(WindowName.Window_Bag)
            ?? throw new InvalidOperationException("the bag is not open");
        _world.Log.Info($"L{_level}: playing \"{ending.Name}\"");

        Vector2 lastTarget = new(640, 400);
        foreach (var action in ending.Actions)
        {
            if (action.Wait is float seconds)
            {
                foreach (var _ in Frames(seconds)) yield return null;
                continue;
            }
            var before = (bool[])level.m_Steps.Clone();
            var target = SolutionAim.Target(action, level, screen, bag);
            lastTarget = target;
            bool wantsPicture = WouldReachNewStep(level);
            if (wantsPicture)
            {
                ShowGhost(target, action.Drag != null ? SolutionAim.Slot(bag, action.Drag) : null);
                // The fading ring of the tap before would show as a stray circle in the hint.
                bool ringShown = UIRoot.Instance?.HideTapRing() ?? false;
                _world.AtEndOfFrame(() => _pending = _wordless.HintPicture(target, _texts!, Unresolved, PartlyCovered));
                yield return null;
                UIRoot.Instance?.RestoreTapRing(ringShown);
                HideGhost();
            }
            var perform = Perform(action, level, screen, bag, target);
            while (perform.MoveNext()) yield return null;
            yield return null;
            yield return null;
            KeepHintPictures(level, before);
        }

        int? achievement = ending.AchievementIndex;
        bool wantBadge = WantsBadge(ending);
        float toBadge = Math.Max(0f, ending.ResultAfter - BadgeLead);
        foreach (var _ in Frames(toBadge)) yield return null;
        if (wantBadge)
        {
            var centre = ending.BadgeAt is { Count: >= 2 } at ? new Vector2(at[0], at[1]) : lastTarget;
            int index = achievement!.Value;
            _world.AtEndOfFrame(() => WriteBadge(index, _wordless.Picture(), centre, ending.BadgeRadius));
            yield return null;
        }
        // Let the result window come up, as the player sees it, before the next attempt.
        for (int i = 0; i < 90 && !ResultShown(); i++) yield return null;
        if (!ResultShown()) _world.Log.Warning($"L{_level}: \"{ending.Name}\" opened no result window");
    }

    private bool WantsBadge(SolutionEnding ending) =>
        ending.AchievementIndex is int k && !_achievementsDone.Contains(k) && !HasDrawnPicture($"L{_level}A{k}");

    private static bool ResultShown() =>
        WindowManager.Instance.GetWindow<Window_Result>(WindowName.Window_Result) is { } r && r.Node.ActiveSelf;

    private bool WouldReachNewStep(LevelBase level)
    {
        for (int k = 0; k < level.m_StepMax; k++)
            if (!_stepsDone.Contains(k)) return true;
        return false;
    }

    private void KeepHintPictures(LevelBase level, bool[] before)
    {
        if (_pending is not { } pending) return;
        var picture = pending.Picture;
        for (int k = 0; k < level.m_Steps.Length; k++)
        {
            if (!level.m_Steps[k] || (k < before.Length && before[k]) || _stepsDone.Contains(k)) continue;
            string path = Path.Combine(OutputFolder, $"L{_level}H{k}.png");
            ImageFileWriter.Write(path, picture.Rgba, picture.Width, picture.Height, smallest: true);
            File.WriteAllText(Path.ChangeExtension(path, ".json"), pending.Text.ToJson() + "\n");
            _stepsDone.Add(k);
            _world.Log.Info($"hint picture written: {path}");
        }
        _pending = null;
    }

    private void WriteBadge(int index, (byte[] Rgba, int Width, int Height) picture, Vector2 centre, float radius)
    {
        // Screen units are pixels of the 1280 × 720 window, y up; the picture's rows run down.
        float scale = picture.Width / 1280f;
        var badge = BadgeFramer.Frame(picture.Rgba, picture.Width, picture.Height, centre.X * scale, picture.Height - centre.Y * scale, radius * scale);
        string path = Path.Combine(OutputFolder, $"L{_level}A{index}.png");
        ImageFileWriter.Write(path, badge, BadgeFramer.Size, BadgeFramer.Size, smallest: true);
        _achievementsDone.Add(index);
        _world.Log.Info($"achievement picture written: {path}");
    }

    private HashSet<string>? _drawnPictures;

    /// <summary>A drawn picture (an SVG) of that name exists in the content folder.</summary>
    private bool HasDrawnPicture(string name)
    {
        _drawnPictures ??= ContentFiles.FilesOfKind(_contentFolder, "textures", "*.svg")
            .Select(f => Path.GetFileNameWithoutExtension(f)).ToHashSet(StringComparer.Ordinal);
        return _drawnPictures.Contains(name);
    }

    private IEnumerator Perform(SolutionAction a, LevelBase level, Window_Game screen, Window_Bag bag, Vector2 target)
    {
        if (a.Drag != null)
        {
            var from = SolutionAim.PointOn(SolutionAim.Slot(bag, a.Drag).Node);
            Press(from);
            yield return null;
            for (int i = 1; i <= DragSteps; i++)
            {
                _pointer.Position = Vector2.Lerp(from, target, i / (float)DragSteps);
                yield return null;
            }
            _pointer.Down = false;
            yield return null;
            yield break;
        }
        Press(target);
        yield return null;
        if (a.Hold != null)
            foreach (var _ in Frames(a.For ?? 0f)) yield return null;
        _pointer.Down = false;
        yield return null;
    }

    private void Press(Vector2 at)
    {
        _pointer.Position = at;
        _pointer.Present = true;
        _pointer.IsTouch = false;
        _pointer.Down = true;
    }

    /// <summary>Whole frames for a span of game time (at least one).</summary>
    private static IEnumerable Frames(float seconds)
    {
        int n = Math.Max(1, (int)MathF.Ceiling(seconds / FrameDelta - 1e-3f));
        for (int i = 0; i < n; i++) yield return null;
    }

    /// <summary>Shows the dragged item under the finger; the hand itself is the hint window's.</summary>
    private void ShowGhost(Vector2 target, BagItem? dragged)
    {
        if (_ghost == null)
        {
            var canvas = _world.CreateNode("CaptureOverlay");
            canvas.AddComponent<Engine.UI.CanvasScaler>();
            _ghost = NewImage(canvas, "CaptureGhost", new Vector2(Window_Bag.FloatingSize), new Vector2(0.5f, 0.5f));
        }
        var ghostImage = _ghost.GetComponent<Image>()!;
        ghostImage.Sprite = dragged?.Node.GetChild(0)?.GetComponent<Image>()?.Sprite;
        _ghost.SetActive(dragged != null && ghostImage.Sprite != null);
        _ghost.WorldPosition = new Vector3(target, 0f);
        _ghost.Parent!.SetAsLastSibling();
    }

    private void HideGhost() => _ghost?.SetActive(false);

    private void Unresolved(Label label, float share) =>
        _world.Log.Warning($"L{_level}: the text \"{label.Text}\" on '{NodePath(label.Node)}' is no row of the language table; it stays as it reads");

    private void PartlyCovered(Label label, float share) =>
        _world.Log.Info($"L{_level}: the text \"{label.Text}\" on '{NodePath(label.Node)}' is {share:P0} in sight");

    private static string NodePath(Node node) => node.Parent == null ? node.Name : NodePath(node.Parent) + "/" + node.Name;

    /// <summary>Every row of the language table in the capture's language, in table order.</summary>
    private static IEnumerable<(string Id, string Text)> LanguageRows()
    {
        foreach (var (id, row) in GameDataManager.ReadTable("GameData_Language"))
            if (CaptureLanguage < row.Length) yield return (id, row[CaptureLanguage]);
    }

    private Node NewImage(Node parent, string name, Vector2 size, Vector2 pivot)
    {
        var node = _world.CreateNode(name, parent);
        node.Size = size;
        node.Pivot = pivot;
        var image = node.AddComponent<Image>();
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        node.SetActive(false);
        return node;
    }
}

