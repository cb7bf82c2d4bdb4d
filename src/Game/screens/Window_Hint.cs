using System.Globalization;
using Engine.Graphics;
using Engine.Scene;
using Game.Assets;
using Game.Audio;
using Game.Core;
using Game.I18n;
using Game.Save;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The step-by-step hints of a level: one picture and one text per step. It opens on the step the
/// player has reached in the running level (or on the first hint of the carousel's level) and pages
/// through all of them. The game stands still while it is open.
/// </summary>
public sealed partial class Window_Hint : WindowBase
{
    // Template-set
    public Image? m_HintPic;
    public Label? m_HintText;

    /// <summary>[0] the next-hint arrow, [1] the previous-hint arrow.</summary>
    public Image[] m_NextPrevs = Array.Empty<Image>();

    /// <summary>"2 / 4" under the picture, so the player knows how far the hints go.</summary>
    public Label? m_PageText;

    /// <summary>Shown in place of a hint picture that has not been drawn yet.</summary>
    public Sprite? m_PictureComing;

    /// <summary>The level's name written over <see cref="m_PictureComing"/>.</summary>
    public Label? m_PictureComingText;

    /// <summary>Text id shown in place of a hint text the language table does not have yet.</summary>
    public string m_TextComingID = "WindowHintTextSoon";

    // Run-time
    public WindowBase? m_WindowGame;
    public string m_LevelName = "";
    public int m_HintIndex;
    public int m_HintMax;

    private bool _isOpen;

    /// <summary>True from the first page shown until the window closes.</summary>
    public bool IsOpen => _isOpen;

    public override void Init()
    {
        base.Init();
        m_WindowGame = WindowManager.Instance.GetWindow<WindowBase>(WindowName.Window_Game);
        _language = LanguageManager.Instance;
        _language.LanguageChanged += OnLanguageChanged;
    }

    private LanguageManager? _language;

    /// <summary>An open hint follows a language change at once: its title, its text and the texts
    /// over its picture.</summary>
    private void OnLanguageChanged()
    {
        if (!_isOpen) return;
        RefreshLanguage();
        ShowText(HintKey);
        WritePictureText();
        if (m_PictureComingText != null && m_PictureComingText.Node.ActiveSelf) m_PictureComingText.Text = LevelCaption();
    }

    protected override void OnDestroyed()
    {
        if (_language != null) _language.LanguageChanged -= OnLanguageChanged;
        base.OnDestroyed();
    }

    private string HintKey => m_LevelName + "H" + m_HintIndex.ToString(CultureInfo.InvariantCulture);

    public override void OnOpen()
    {
        // The main screen opens first at boot, but a hint window made before it must still find it.
        m_WindowGame ??= WindowManager.Instance.GetWindow<WindowBase>(WindowName.Window_Game);
        var main = m_WindowGame as IHintMainScreen;

        IHintLevel? source = main?.RunningLevel;
        int hintIndex;
        if (source != null)
        {
            hintIndex = source.StepNow;
        }
        else
        {
            source = main == null ? null : LevelTemplate(main.m_LevelIndex);
            if (source == null)
            {
                if (main == null) World.Log.Error("The hint window cannot tell which level to show: there is no main screen");
                // Nothing to show (past the last level): a window just created must not stay up empty.
                if (!_isOpen && Node.ActiveSelf) Node.SetActive(false);
                return;
            }
            hintIndex = 0;
        }

        m_LevelName = source.LevelName ?? "";
        m_HintMax = source.StepMax;
        m_HintIndex = ClampIndex(hintIndex);
        RefreshHint();
    }

    /// <summary>Shows hint <see cref="m_HintIndex"/>, pauses the game and runs the window opening
    /// (so every page turn pops the window in again when it pops in at all).</summary>
    public void RefreshHint()
    {
        string key = HintKey;
        ShowPictureText(key, ShowPicture(key));
        ShowText(key);

        if (m_NextPrevs.Length > 0 && m_NextPrevs[0] != null) m_NextPrevs[0].Enabled = m_HintIndex < m_HintMax - 1;
        if (m_NextPrevs.Length > 1 && m_NextPrevs[1] != null) m_NextPrevs[1].Enabled = m_HintIndex > 0;
        if (m_PageText != null)
            m_PageText.Text = m_HintMax > 0
                ? $"{(m_HintIndex + 1).ToString(CultureInfo.InvariantCulture)} / {m_HintMax.ToString(CultureInfo.InvariantCulture)}"
                : "";

        World.Clock.TimeScale = 0f;
        _isOpen = true;
        base.OnOpen();
    }

    /// <summary>Arrow handler as the template binds it: "+1" on the next arrow, "-1" on the previous.</summary>
    public void Btn_NextPrev(string value)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int step))
        {
            World.Log.Error($"Btn_NextPrev needs a whole number, not \"{value}\"");
            return;
        }
        Btn_NextPrev(step);
    }

    public void Btn_NextPrev(int index)
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        m_HintIndex = ClampIndex(m_HintIndex + index);
        RefreshHint();
    }

    public override void OnClose()
    {
        base.OnClose();
        _isOpen = false;
        World.Clock.TimeScale = 1f;
        // Once the hints have been seen, the main screen's first-run guide stays away.
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyGuide, true.ToString());
    }

    // The arrows stop at the ends; a code caller paging past them lands on the end as well.
    private int ClampIndex(int index) => Math.Max(0, Math.Min(index, m_HintMax - 1));

    private static IHintLevel? LevelTemplate(int levelIndex)
    {
        var name = "L" + levelIndex.ToString(CultureInfo.InvariantCulture);
        var prototype = AssetBundleManager.Instance.LoadAsset<Node>(AssetBundleNames.prefabs, name);
        return prototype?.GetComponent<IHintLevel>();
    }

    /// <summary>True when the level's picture shows (not the stand-in).</summary>
    private bool ShowPicture(string key)
    {
        var picture = AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, key);
        if (m_HintPic != null)
        {
            m_HintPic.Sprite = picture ?? m_PictureComing;
            m_HintPic.SpriteName = m_HintPic.Sprite?.Name;
        }
        if (m_PictureComingText != null)
        {
            m_PictureComingText.Node.SetActive(picture == null);
            if (picture == null) m_PictureComingText.Text = LevelCaption();
        }
        return picture != null;
    }

    private void ShowText(string key)
    {
        if (m_HintText == null) return;
        var language = LanguageManager.Instance;
        string text;
        if (language.ContainsKey(key)) text = language.GetLanguage(key);
        else
        {
            // Hint texts arrive with each level's content; until then the player gets a kind word.
            World.Log.Warning($"The hint text \"{key}\" is not in the language table yet");
            text = language.ContainsKey(m_TextComingID) ? language.GetLanguage(m_TextComingID) : "";
        }
        m_HintText.Text = text.Replace("\\n", "\n");
    }

    /// <summary>"Level 4" for L3: the level's name as the carousel writes it.</summary>
    private string LevelCaption()
    {
        int index;
        if (m_LevelName.Length > 1 && m_LevelName[0] == 'L' &&
            int.TryParse(m_LevelName.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int parsed))
            index = parsed;
        else if (m_WindowGame is IHintMainScreen main) index = main.m_LevelIndex;
        else return "";
        return LanguageManager.Instance.GetLanguage(LanguageID.GameLevelName)
            .Replace("[num]", (index + 1).ToString(CultureInfo.InvariantCulture));
    }
}
