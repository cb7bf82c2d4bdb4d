using System.Globalization;
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Audio;
using Game.Core;
using Game.Device;
using Game.I18n;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The window that ends every level attempt: the success or failure panel, a result animation and
/// a title whose letters drop in one by one and then wave, with buttons to the next level, a
/// restart, the hints, the carousel and a share.
/// </summary>
public sealed class Window_Result : WindowBase
{
    /// <summary>Text ids of the titles, by title type: failed, "you did it", "genius".</summary>
    public static readonly string[] TitleTextIds = { "301", "311", "300" };

    // Template-set
    public Label? m_SampleText;
    public Node? m_TextRoot;
    public Node[] m_AnimGos = Array.Empty<Node>();
    public Node[] m_FailSuccessGos = Array.Empty<Node>();
    public Node? m_NextGo;

    /// <summary>Shown in the next button's place after the last level (optional).</summary>
    public Node? m_LastLevelGo;

    // Built at run time
    public Sequence[] m_TextTweeners = new Sequence[3];
    public SoundName[] m_MusicName = { SoundName.effect_failed, SoundName.effect_success };
    public IMainScreen? m_WindowGame;

    private readonly List<Node> _titleRows = new();

    // The hint button hid the centre banner; it comes back when the hint window closes.
    private bool _bannerHiddenForHint;

    /// <summary>The title rows, by title type (each row's children are its letters).</summary>
    public IReadOnlyList<Node> TitleRows => _titleRows;

    /// <summary>The drop length d and the half step h of a title of <paramref name="letters"/>
    /// letters: the whole title takes about 2.5 time units whatever its length.</summary>
    public static (float Drop, float Step) TitleTiming(float unit, int letters)
    {
        float d = unit / Math.Max(1, letters) * 2.5f;
        return (d, d * 0.5f);
    }

    public override void Init()
    {
        base.Init();
        m_WindowGame = MainScreen.Find();
        WindowManager.Instance.WindowClosed += OnWindowClosed;
        // The sample only models the letters; it is never drawn, but it stays to build the titles
        // again in another language.
        m_SampleText?.Node.SetActive(false);
        BuildTitles();
    }

    // The language column the titles are built in, and the title shown now (-1: none).
    private int _titlesColumn = -1;
    private int _shownTitle = -1;

    private void BuildTitles()
    {
        foreach (var seq in m_TextTweeners) seq.Kill();
        foreach (var row in _titleRows) World.Destroy(row);
        _titleRows.Clear();
        m_TextTweeners = new Sequence[TitleTextIds.Length];
        for (int i = 0; i < TitleTextIds.Length; i++)
            m_TextTweeners[i] = CreateTxtSequence(LanguageManager.Instance.GetLanguage(TitleTextIds[i]));
        _titlesColumn = LanguageManager.Instance.m_LanguageNow;
    }

    /// <summary>A language change rebuilds the titles; the one on screen drops in again in the new
    /// language.</summary>
    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (_titlesColumn == LanguageManager.Instance.m_LanguageNow) return;
        BuildTitles();
        if (_shownTitle >= 0 && Node.ActiveInHierarchy) m_TextTweeners[_shownTitle].Restart();
    }

    private Sequence CreateTxtSequence(string txt)
    {
        var drop = World.Sequence().SetIgnoreTimeScale().SetAutoPlay(false).SetAutoKill(false);
        var wave = World.Sequence().SetIgnoreTimeScale().SetAutoPlay(false).SetAutoKill(false);
        if (m_SampleText == null || m_TextRoot == null)
        {
            World.Log.Error("Window_Result: the title sample text or row template is missing");
            wave.Kill();
            return drop;
        }

        var row = World.Instantiate(m_TextRoot, Node);
        row.Name = m_TextRoot.Name + "_" + _titleRows.Count;
        row.SetActive(true);
        _titleRows.Add(row);
        m_SampleText.Text = txt;
        row.Size = new Vector2(m_SampleText.PreferredWidth, m_SampleText.PreferredHeight);

        var letters = SplitLetters(txt);
        var (d, h) = TitleTiming(AppConst.ResultTweenerTime, letters.Count);
        float x = 0;
        for (int i = 0; i < letters.Count; i++)
        {
            var letterNode = World.Instantiate(m_SampleText.Node, row);
            letterNode.SetActive(true);
            letterNode.Name = "Letter" + i;
            var letter = letterNode.GetComponent<Label>()!;
            letter.Text = letters[i];
            float width = AdvanceOf(letter);
            letterNode.Size = new Vector2(width, letter.PreferredHeight);
            letterNode.AnchoredPosition = new Vector2(x, 0);

            drop.Insert(h * i, letterNode.TweenAnchorPosY(0, d).From(500f).SetEase(Ease.OutBack));
            wave.Insert(h * i, letterNode.TweenAnchorPosY(30, h).SetEase(Ease.Linear).SetLoops(2, LoopType.PingPong));
            wave.Insert(d + h * i, letterNode.TweenAnchorPosY(-30, h).SetEase(Ease.Linear).SetLoops(2, LoopType.PingPong));
            x += width;
        }
        wave.AppendInterval(1f);
        wave.SetLoops(int.MaxValue, LoopType.Restart); // in effect endless, yet allowed inside a sequence
        drop.Append(wave);
        return drop;
    }

    /// <summary>How far the next letter starts after this one. Layout gives a lone space no width,
    /// so a space is measured between two letters.</summary>
    private static float AdvanceOf(Label letter)
    {
        var text = letter.Text;
        if (!string.IsNullOrWhiteSpace(text)) return letter.PreferredWidth;
        letter.Text = "x" + text + "x";
        float with = letter.PreferredWidth;
        letter.Text = "xx";
        float without = letter.PreferredWidth;
        letter.Text = text;
        return Math.Max(0f, with - without);
    }

    /// <summary>The letters of a text as the player sees them (a letter with its accents or a
    /// character outside the basic plane stays whole).</summary>
    public static List<string> SplitLetters(string txt)
    {
        var letters = new List<string>(txt.Length);
        var e = StringInfo.GetTextElementEnumerator(txt);
        while (e.MoveNext()) letters.Add(e.GetTextElement());
        return letters;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        // The level switched the input blocker on when it ended; the result takes input again.
        var blocker = UIRoot.Instance?.m_LoadingBG;
        if (blocker != null) blocker.RaycastTarget = false;
        ShowBannerMed();
    }

    /// <summary>Shows the outcome: <paramref name="panelType"/> 0 failure, 1 success; the animation
    /// and title by index (titles: 0 failed, 1 "you did it", 2 "genius").</summary>
    public void ShowResult(int panelType, int animType, int textType)
    {
        var game = Game;
        game?.CloseLevelNow();

        SoundManager.Instance.StopEffect();
        if (InRange(panelType, m_MusicName.Length, "panel")) SoundManager.Instance.PlayEffect(m_MusicName[panelType], 1, false);

        if (InRange(panelType, m_FailSuccessGos.Length, "panel")) m_FailSuccessGos[panelType]?.SetActive(true);
        if (InRange(animType, m_AnimGos.Length, "animation")) m_AnimGos[animType]?.SetActive(true);
        _shownTitle = InRange(textType, m_TextTweeners.Length, "title") ? textType : -1;
        if (_shownTitle >= 0) m_TextTweeners[textType].Restart();

        bool hasNext = game != null && game.LevelIndex < game.LevelMax;
        m_NextGo?.SetActive(hasNext);
        m_LastLevelGo?.SetActive(!hasNext);
    }

    private bool InRange(int index, int length, string what)
    {
        if (index >= 0 && index < length) return true;
        World.Log.Error($"Window_Result: there is no {what} {index} (0..{length - 1})");
        return false;
    }

    public override void OnClose()
    {
        base.OnClose();
        _bannerHiddenForHint = false;
        _shownTitle = -1;
        HideBannerMed();
        foreach (var n in m_FailSuccessGos) n?.SetActive(false);
        foreach (var n in m_AnimGos) n?.SetActive(false);
        // Back to the drop-in start: the letters wait above, out of sight, for the next result.
        foreach (var s in m_TextTweeners) s.Rewind();
    }

    public void Btn_Next()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        var game = Game;
        // A next level that cannot open leaves this result up (the main screen said why).
        if (game != null && !game.OpenLevel(game.LevelIndex + 1)) return;
        OnClose();
    }

    public void Btn_Restart()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        var game = Game;
        if (game != null && !game.OpenLevel(game.LevelIndex)) return;
        OnClose();
    }

    public void Btn_GetHint()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        HideBannerMed();
        _bannerHiddenForHint = WindowManager.Instance.OpenWindow<WindowBase>(WindowName.Window_Hint) != null;
        if (!_bannerHiddenForHint) ShowBannerMed();
    }

    private void OnWindowClosed(WindowBase window)
    {
        if (!_bannerHiddenForHint || window.m_WindowName != WindowName.Window_Hint) return;
        _bannerHiddenForHint = false;
        if (Node.ActiveInHierarchy) ShowBannerMed();
    }

    protected override void OnDestroyed()
    {
        if (WindowManager.Existing is { } windows) windows.WindowClosed -= OnWindowClosed;
        base.OnDestroyed();
    }

    public void Btn_Other()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        Game?.BackMain();
        OnClose();
    }

    public void Btn_Share()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        PlayerFeedback.Share(); // the level captured the screen when it ended
    }

    /// <summary>The main screen, looked up again if it was not open when this window was made.</summary>
    private IMainScreen? Game => m_WindowGame ??= MainScreen.Find();

    // The centre banner shows while this window is open (a house ad on the desktop).
    private static void ShowBannerMed() => global::Game.Ads.AdManager.Instance.ShowBannerMed();

    private static void HideBannerMed() => global::Game.Ads.AdManager.Existing?.HideBannerMed();
}
