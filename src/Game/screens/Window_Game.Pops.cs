using Engine.Scene;
using Game.Assets;
using Game.Audio;
using Game.UI;

namespace Game.Screens;

public sealed partial class Window_Game
{
    private readonly List<string> _popScratch = new();

    /// <summary>Opens the running level's pop-up of that name (created on first use, then kept),
    /// closing any other open one first. Null (and logged) when its template is missing, holds no
    /// pop-up, or holds one of another class.</summary>
    public T? OpenPop<T>(string popName) where T : PopBase
    {
        if (!m_PopDic.TryGetValue(popName, out var pop))
        {
            pop = CreatePop(popName);
            if (pop == null) return null;
        }
        _popScratch.Clear();
        _popScratch.AddRange(m_OpenedPop);
        foreach (var open in _popScratch) ClosePop(open);
        _popScratch.Clear();
        pop.OnOpen();
        m_OpenedPop.Remove(popName);
        m_OpenedPop.Add(popName);
        SetPopShown(true);
        if (pop is T typed) return typed;
        World.Log.Error($"The pop-up \"{popName}\" is a {pop.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }

    private PopBase? CreatePop(string popName)
    {
        var prototype = AssetBundleManager.Instance.LoadAsset<Node>(AssetBundleNames.prefabs, popName);
        if (prototype == null || m_GameRoots.Length < 2 || m_GameRoots[1] == null)
        {
            World.Log.Error($"The pop-up template \"{popName}\" is missing from pack prefabs");
            return null;
        }
        var node = World.Instantiate(prototype, m_GameRoots[1]);
        var pop = node.GetComponent<PopBase>();
        if (pop == null)
        {
            World.Log.Error($"The template \"{popName}\" has no pop-up script");
            World.Destroy(node);
            return null;
        }
        m_PopDic[popName] = pop;
        pop.Init();
        return pop;
    }

    /// <summary>The running level's pop-up of that name if it was created, else null.</summary>
    public T? GetPop<T>(string popName) where T : PopBase =>
        m_PopDic.TryGetValue(popName, out var pop) ? pop as T : null;

    /// <summary>Hides the pop-up if it exists and is shown; the close trigger goes off with the last one.</summary>
    public void ClosePop(string popName)
    {
        if (!m_PopDic.TryGetValue(popName, out var pop) || !pop.Node.ActiveSelf) return;
        pop.OnClose();
        m_OpenedPop.Remove(popName);
        if (m_OpenedPop.Count == 0) SetPopShown(false);
    }

    /// <summary>Closes and destroys every pop-up of the running level.</summary>
    public void ClearPop()
    {
        foreach (var pop in m_PopDic.Values)
        {
            if (pop.Node.ActiveSelf) pop.OnClose();
            World.Destroy(pop.Node);
        }
        m_PopDic.Clear();
        m_OpenedPop.Clear();
        SetPopShown(false);
    }

    private void SetPopShown(bool shown)
    {
        if (m_PopCloseTrigger != null) m_PopCloseTrigger.Enabled = shown;
        // The first-run guide lives in the top bar, under the pop-up layer, where a pop-up would
        // cut it in half; and a tap there closes the pop-up anyway. It steps aside meanwhile.
        m_GuidTrans?.SetActive(!shown);
    }

    /// <summary>A tap beside the open pop-up closes the one opened last. A tap that landed on a
    /// top-bar button (settings, hints, an achievement) also does what that button does.</summary>
    public void Btn_ClosePop()
    {
        var button = TopBarButtonUnderPointer();
        if (button == null) SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        if (m_OpenedPop.Count > 0) ClosePop(m_OpenedPop[^1]);
        button?.Click(); // its own click sound stands for both
    }

    private readonly List<Engine.Input.RaycastHit> _hits = new();

    private Engine.UI.Button? TopBarButtonUnderPointer()
    {
        var events = World.Services.Get<Engine.Input.EventSystem>();
        var top = m_UITopTrans;
        if (events == null || top == null) return null;
        events.RaycastAll(events.Query.PointerScreenPosition, _hits);
        Engine.UI.Button? found = null;
        foreach (var hit in _hits)
        {
            if (hit.Node == null || !hit.Node.IsDescendantOf(top)) continue;
            for (var n = hit.Node; n != null && n != top; n = n.Parent)
                if (n.GetComponent<Engine.UI.Button>() is { } b) { found = b; break; }
            if (found != null) break;
        }
        _hits.Clear();
        return found;
    }
}
