using Engine.Scene;
using Engine.Tweens;
using Game.Assets;
using Game.Level;
using Game.UI;

namespace Game.Screens;

public sealed partial class Window_Game
{
    private readonly List<Tween> _tweenScratch = new();

    /// <summary>Template name of a level.</summary>
    public static string LevelTemplateName(int levelIndex) => "L" + levelIndex;

    /// <summary>Whether level <paramref name="levelIndex"/> can be played: its template is in the
    /// packs and carries a level script. Checked before anything closes, so a level that is not
    /// made yet (or a damaged pack) never leaves the player on an empty screen.</summary>
    public bool IsLevelAvailable(int levelIndex) => LevelPrototype(levelIndex) != null;

    private static Node? LevelPrototype(int levelIndex)
    {
        var packs = AssetBundleManager.Instance;
        string name = LevelTemplateName(levelIndex);
        if (!packs.HasAsset<Node>(AssetBundleNames.prefabs, name)) return null;
        var prototype = packs.LoadAsset<Node>(AssetBundleNames.prefabs, name);
        return prototype?.GetComponent<LevelBase>() != null ? prototype : null;
    }

    /// <summary>Closes the running level and starts level <paramref name="levelIndex"/> from its
    /// template. When that level cannot open, nothing closes: the player stays where they were
    /// (the running level, the result window or the carousel), the top message says the level is
    /// still being made, and the answer is null.</summary>
    public LevelBase? OpenLevel(int levelIndex)
    {
        var prototype = LevelPrototype(levelIndex);
        if (prototype == null || m_GameRoots.Length == 0 || m_GameRoots[0] == null)
        {
            World.Log.Warning($"Level {levelIndex} cannot open: the template \"{LevelTemplateName(levelIndex)}\" is missing from pack prefabs or has no level script");
            UIRoot.Instance?.ShowTop(() => ComingSoonText(LevelMissingTextId, levelIndex));
            return null;
        }
        CloseLevelNow();
        var node = World.Instantiate(prototype, m_GameRoots[0]);
        var level = node.GetComponent<LevelBase>()!;
        m_LevelNow = level;
        Game.Sched.CoroutineManager.Instance.m_LevelOwner = level;
        level.Init();
        level.OnOpen();
        m_LevelIndex = levelIndex;
        CompleteTweensOf(node);
        RefreshAchievement();
        // The top bar is in place at once: a level never waits for its slide.
        m_TopTweener.Restart();
        m_TopTweener.Complete();
        m_LevelNowMax = SavedLevelNow();
        return level;
    }

    /// <summary>Text ids of the carousel's plate for a level not made yet and of the top message
    /// when such a level is asked for; both hold "[num]", the level counted from 1.</summary>
    public const string ComingSoonTextId = "GameComingSoon", LevelMissingTextId = "GameLevelMissing";

    private static string ComingSoonText(string id, int levelIndex) =>
        Game.I18n.LanguageManager.Instance.GetLanguage(id).Replace("[num]", (levelIndex + 1).ToString());

    /// <summary>Finishes at once every tween whose target is the node (a level's own pop-in).</summary>
    private void CompleteTweensOf(Node node)
    {
        var runner = World.GetTweenRunner();
        runner.GetPlayingTweens(_tweenScratch);
        foreach (var t in _tweenScratch)
            if (ReferenceEquals(t.Target, node)) t.Complete();
        _tweenScratch.Clear();
    }

    /// <summary>Closes the running level, if any: its pop-ups go, it closes, and its scene is destroyed.</summary>
    public void CloseLevelNow()
    {
        var level = m_LevelNow;
        if (level == null) return;
        ClearPop();
        level.OnClose();
        World.Destroy(level.Node);
        m_LevelNow = null;
        var jobs = Game.Sched.CoroutineManager.Instance;
        if (jobs.m_LevelOwner == level) jobs.m_LevelOwner = null;
    }

    /// <summary>From a level back to the carousel, which stays on the level last played.</summary>
    public void BackMain()
    {
        m_LevelNowMax = SavedLevelNow();
        CloseLevelNow();
        RefreshLevel();
        m_MainBG?.SetActive(true);
        if (m_PointerTrans != null) m_PointerTrans.LocalRotation = System.Numerics.Quaternion.Identity;
        WindowManager.Instance.CloseWindow(WindowName.Window_Bag);
        m_OpenTweener.Restart();
    }
}
