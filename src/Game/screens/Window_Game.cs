using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Assets;
using Game.Core;
using Game.I18n;
using Game.Level;
using Game.Save;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The main screen and the host of every level. As the level carousel it shows the level name,
/// the arrows, the start button, the shown level's achievement icons and the help, settings,
/// like, share and more-games buttons; as the level host it creates the running level under its
/// level root, owns that level's pop-ups and carries the countdown pointer the level turns.
/// </summary>
public sealed partial class Window_Game : WindowBase
{
    // Set in the template
    public Image? m_PopCloseTrigger;
    public Image[] m_Achievements = Array.Empty<Image>();
    /// <summary>[0] the next arrow, [1] the previous arrow.</summary>
    public Image[] m_NextPrevs = Array.Empty<Image>();
    public Label? m_LevelNameText;
    /// <summary>[0] parent of the running level, [1] parent of its pop-ups.</summary>
    public Node[] m_GameRoots = Array.Empty<Node>();
    public Node? m_UITopTrans;
    public Node? m_UIDownTrans;
    public Node? m_NameTrans;
    public Node? m_PointerTrans;
    public Node? m_MainBG;
    /// <summary>Build switches: [1] the like button, [2] the more-games button.</summary>
    public Node[] m_AndroidHideGos = Array.Empty<Node>();
    public Node? m_GuidTrans;
    /// <summary>The carousel's start button (hidden on the plate of a level not made yet).</summary>
    public Node? m_StartGo;

    // Run time
    public LevelBase? m_LevelNow { get; private set; }
    public int m_LevelIndex { get; private set; }
    public int m_LevelMax { get; private set; } = 25;
    public int m_LevelNowMax { get; private set; }
    public readonly Dictionary<string, PopBase> m_PopDic = new();
    public readonly List<string> m_OpenedPop = new();
    public ShineEffect?[] m_AchievementShiny { get; private set; } = Array.Empty<ShineEffect?>();
    public Sequence[] m_AchievementTweeners { get; private set; } = Array.Empty<Sequence>();
    public Sequence m_OpenTweener { get; private set; }
    public Tween m_TopTweener { get; private set; }

    /// <summary>The achievement key each shown icon stands for (its picture's name), by icon index.</summary>
    private string[] _achievementKeys = Array.Empty<string>();

    private static string SaveFile => AppConst.GameGlobalFile;

    /// <summary>The saved highest reached level. Never below 0: level 0 is always playable, even
    /// after a damaged save.</summary>
    private static int SavedLevelNow() =>
        Math.Max(0, GameDataManager.GetSerializeData(SaveFile, AppConst.KeyLevelNow, "0").ToInt());

    public override void Init()
    {
        base.Init();

        SetSwitch(1, !AppConst.HideAppraise);
        SetSwitch(2, !AppConst.HideMoreGame);

        if (m_UITopTrans != null)
        {
            var top = m_UITopTrans;
            float upPos = UIRoot.Instance?.m_UpPos ?? 0f;
            top.AnchoredPosition = new Vector2(top.AnchoredPosition.X, top.AnchoredPosition.Y - upPos);
            m_TopTweener = top.TweenAnchorPosY(top.AnchoredPosition.Y, 0.5f).From(1000f)
                .SetEase(Ease.OutBack).SetAutoPlay(false).SetAutoKill(false);
        }

        BuildOpenSequence();
        BuildAchievementSequences();

        m_LevelIndex = Math.Clamp(SavedLevelNow(), 0, m_LevelMax);
    }

    /// <summary>The carousel caption is written by code, not by the label list.</summary>
    public override void RefreshLanguage()
    {
        base.RefreshLanguage();
        if (m_LevelNameText != null) m_LevelNameText.Text = Caption();
    }

    private void SetSwitch(int index, bool active)
    {
        if (index < m_AndroidHideGos.Length && m_AndroidHideGos[index] != null) m_AndroidHideGos[index].SetActive(active);
    }

    /// <summary>The carousel's entry: the top bar slides down, the bottom bar's children rise one by
    /// one, the name plate pops up and the arrows fly in from the sides.</summary>
    private void BuildOpenSequence()
    {
        var layout = m_UIDownTrans?.GetComponent<HorizontalLayout>();
        layout?.LayoutNow();
        var seq = World.Sequence().SetAutoPlay(false).SetAutoKill(false);
        seq.InsertCallback(0f, () => m_TopTweener.Restart());
        if (m_UIDownTrans != null)
        {
            for (int i = m_UIDownTrans.ChildCount - 1; i >= 0; i--)
            {
                var child = m_UIDownTrans.GetChild(i);
                seq.Insert(i * 0.15f, child.TweenLocalMoveY(child.LocalPosition.Y, 0.5f).From(-1500f).SetEase(Ease.OutBack));
            }
        }
        if (m_NameTrans != null)
            seq.Insert(0.35f, m_NameTrans.TweenScale(m_NameTrans.LocalScale, 0.5f).From(Vector3.Zero).SetEase(Ease.OutBack));
        if (Arrow(0) is { } next)
            seq.Insert(0.15f, next.TweenAnchorPosX(next.AnchoredPosition.X, 0.5f).From(1500f).SetEase(Ease.OutBack));
        if (Arrow(1) is { } prev)
            seq.Insert(0.15f, prev.TweenAnchorPosX(prev.AnchoredPosition.X, 0.5f).From(-1500f).SetEase(Ease.OutBack));
        m_OpenTweener = seq;
        if (layout != null) layout.Enabled = false;
    }

    private Node? Arrow(int index) => index < m_NextPrevs.Length ? m_NextPrevs[index]?.Node : null;

    /// <summary>Per icon: a squash-and-stretch pop, a grow, a quick wobble, back to size, then the shine.</summary>
    private void BuildAchievementSequences()
    {
        int n = m_Achievements.Length;
        m_AchievementShiny = new ShineEffect?[n];
        m_AchievementTweeners = new Sequence[n];
        _achievementKeys = new string[n];
        for (int j = 0; j < n; j++)
        {
            var icon = m_Achievements[j];
            if (icon == null) continue;
            var node = icon.Node;
            var shiny = node.GetComponent<ShineEffect>();
            m_AchievementShiny[j] = shiny;
            m_AchievementTweeners[j] = World.Sequence()
                .Append(node.TweenScale(node.LocalScale, 0.1f).From(new Vector2(0f, 1f)).SetLoops(3, LoopType.PingPong))
                .Append(node.TweenScale(new Vector2(1.5f, 1.5f), 0.15f))
                .Append(node.TweenShakeRotation(0.1f, new Vector3(0, 0, 60), 1, 90, true))
                .Append(node.TweenScale(new Vector2(1f, 1f), 0.05f))
                .AppendCallback(() => shiny?.Play())
                .SetAutoPlay(false).SetAutoKill(false);
            node.LocalScale = Vector3.One;
        }
    }

    public override void OnOpen()
    {
        base.OnOpen();
        m_OpenTweener.Restart();
        m_LevelNowMax = SavedLevelNow();
        RefreshLevel();
        if (!GameDataManager.GetSerializeData(SaveFile, AppConst.KeyGuide, "").ToBool() && m_GuidTrans != null)
            m_GuidTrans.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack).SetIgnoreTimeScale();
    }

    /// <summary>Shows the carousel entry of <see cref="m_LevelIndex"/>: its achievements, which
    /// arrows can be used, and its caption.</summary>
    public void RefreshLevel()
    {
        RefreshAchievement();
        bool comingSoon = ShownLevelComingSoon();
        if (m_NextPrevs.Length > 1 && m_NextPrevs[1] != null) m_NextPrevs[1].Enabled = m_LevelIndex > 0;
        // One step past the highest reached level (the more-games entry) and one past the last (the
        // end); a level that is not made yet is the end of the road for now.
        if (m_NextPrevs.Length > 0 && m_NextPrevs[0] != null)
            m_NextPrevs[0].Enabled = m_LevelIndex <= m_LevelMax && m_LevelIndex <= m_LevelNowMax && !comingSoon;
        m_StartGo?.SetActive(!comingSoon);
        if (m_LevelNameText != null) m_LevelNameText.Text = Caption();
    }

    /// <summary>The shown level is reached but cannot be played: its template is not in the packs
    /// (not made yet, or a damaged pack). The plate says "coming soon" and offers no Start.</summary>
    private bool ShownLevelComingSoon() =>
        m_LevelIndex <= m_LevelMax && m_LevelIndex <= m_LevelNowMax && !IsLevelAvailable(m_LevelIndex);

    private string Caption()
    {
        var texts = LanguageManager.Instance;
        if (m_LevelIndex > m_LevelMax) return texts.GetLanguage(LanguageID.GameFinish);
        if (m_LevelIndex > m_LevelNowMax) return texts.GetLanguage(LanguageID.GameMoreGame);
        if (ShownLevelComingSoon()) return ComingSoonText(ComingSoonTextId, m_LevelIndex);
        return texts.GetLanguage(LanguageID.GameLevelName).Replace("[num]", (m_LevelIndex + 1).ToString());
    }

    /// <summary>Shows the earned achievements of the shown level (looked up in its template without
    /// creating it) and hides the others.</summary>
    public void RefreshAchievement()
    {
        string levelName = ShownLevelName();
        for (int i = 0; i < m_Achievements.Length; i++)
        {
            var icon = m_Achievements[i];
            if (icon == null) continue;
            string key = levelName + "A" + i;
            if (GameDataManager.GetSerializeData(SaveFile, key, "").ToBool())
            {
                ShowAchievementPicture(i, key);
                m_AchievementShiny[i]?.Play();
            }
            else
            {
                icon.Enabled = false;
                m_AchievementShiny[i]?.Stop();
            }
        }
    }

    private string ShownLevelName()
    {
        var packs = AssetBundleManager.Instance;
        string template = "L" + m_LevelIndex;
        if (!packs.HasAsset<Node>(AssetBundleNames.prefabs, template)) return "";
        var prototype = packs.LoadAsset<Node>(AssetBundleNames.prefabs, template);
        return prototype?.GetComponent<LevelBase>()?.m_LevelName ?? "";
    }

    /// <summary>A level announces one of its achievements: the icon shows its picture and plays the
    /// pop, the wobble and the shine again from the start.</summary>
    public void GetAchievement(int index, string keyName)
    {
        if (index < 0 || index >= m_Achievements.Length || m_Achievements[index] == null) return;
        ShowAchievementPicture(index, keyName);
        m_AchievementTweeners[index].Restart();
    }

    /// <summary>The icon shows the achievement's picture; one not drawn yet shows a trophy, so an
    /// earned achievement never looks empty.</summary>
    private void ShowAchievementPicture(int index, string key)
    {
        var icon = m_Achievements[index];
        var packs = AssetBundleManager.Instance;
        var sprite = packs.HasAsset<Sprite>(AssetBundleNames.textures, key)
            ? packs.LoadAsset<Sprite>(AssetBundleNames.textures, key)
            : packs.HasAsset<Sprite>(AssetBundleNames.textures, MissingAchievementSprite)
                ? packs.LoadAsset<Sprite>(AssetBundleNames.textures, MissingAchievementSprite)
                : null;
        icon.Sprite = sprite;
        icon.SpriteName = sprite?.Name;
        icon.Enabled = true;
        _achievementKeys[index] = key;
    }

    /// <summary>Shown for an earned achievement whose picture is not in the packs.</summary>
    public const string MissingAchievementSprite = "ui_icon_trophy";
}
