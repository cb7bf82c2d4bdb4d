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

    /// <summary>Closes the running level and starts level <paramref name="levelIndex"/> from its
    /// template; null (and logged) when the template is missing or holds no level.</summary>
    public LevelBase? OpenLevel(int levelIndex)
    {
        CloseLevelNow();
        string name = LevelTemplateName(levelIndex);
        var prototype = AssetBundleManager.Instance.LoadAsset<Node>(AssetBundleNames.prefabs, name);
        if (prototype == null || m_GameRoots.Length == 0 || m_GameRoots[0] == null)
        {
            World.Log.Error($"The level template \"{name}\" is missing from pack prefabs");
            return null;
        }
        var node = World.Instantiate(prototype, m_GameRoots[0]);
        var level = node.GetComponent<LevelBase>();
        if (level == null)
        {
            World.Log.Error($"The template \"{name}\" has no level script");
            World.Destroy(node);
            return null;
        }
        m_LevelNow = level;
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
