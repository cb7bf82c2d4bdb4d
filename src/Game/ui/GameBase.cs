using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.I18n;

namespace Game.UI;

/// <summary>
/// Base of every screen element with a lifecycle — windows, level scenes and level pop-ups: it fits
/// chosen nodes to the full screen, fills localised texts and can pop in when it opens.
/// </summary>
public abstract class GameBase : Component
{
    public Node[] m_FullScreenSizeTrans = Array.Empty<Node>();
    public Node[] m_FullScreenScaleTrans = Array.Empty<Node>();
    public Label[] m_LnaguageTexts = Array.Empty<Label>();
    public string[] m_LanguageTextID = Array.Empty<string>();
    public bool m_PopOpen;

    public Node? m_RootTrans;
    public int m_LanguageNow = -1;
    public Tween m_PopTweener;

    public virtual void Init()
    {
        FitToScreen();
        if (UIRoot.Instance != null) UIRoot.Instance.ScreenAdapted += FitToScreen;
        _languages = LanguageManager.Instance;
        _languages.LanguageChanged += OnLanguageChanged;
        if (m_PopOpen)
        {
            m_RootTrans = Node.Find("Root") ?? Node;
            m_RootTrans.LocalScale = Vector3.Zero;
            m_PopTweener = m_RootTrans.TweenScale(Vector3.One, 0.15f).SetEase(Ease.OutBack)
                .SetIgnoreTimeScale().SetAutoKill(false).SetAutoPlay(false);
        }
    }

    private LanguageManager? _languages;

    // What is on screen follows a language change at once; hidden screens catch up when they
    // open (OnOpen compares the column they last filled in).
    private void OnLanguageChanged()
    {
        if (!IsDestroyed && Node.ActiveInHierarchy) RefreshLanguage();
    }

    private void FitToScreen()
    {
        var root = UIRoot.Instance;
        if (root == null) return;
        foreach (var n in m_FullScreenSizeTrans) if (n != null) n.Size = root.m_FullScreenSize;
        foreach (var n in m_FullScreenScaleTrans)
            if (n != null) n.LocalScale = new Vector3(root.m_FullScreenScale.X, root.m_FullScreenScale.Y, n.LocalScale.Z);
    }

    public virtual void OnOpen()
    {
        if (!Node.ActiveInHierarchy) Node.SetActive(true);
        Node.SetAsLastSibling();
        if (m_LanguageNow != LanguageManager.Instance.m_LanguageNow) RefreshLanguage();
        if (m_PopOpen) m_PopTweener.Restart();
    }

    public virtual void OnClose()
    {
        if (Node.ActiveInHierarchy) Node.SetActive(false);
    }

    public virtual void RefreshLanguage()
    {
        int n = Math.Min(m_LnaguageTexts.Length, m_LanguageTextID.Length);
        for (int i = 0; i < n; i++)
        {
            if (m_LnaguageTexts[i] == null) continue;
            m_LnaguageTexts[i].Text = LanguageManager.Instance.GetLanguage(m_LanguageTextID[i]).Replace("\\n", "\n");
        }
        m_LanguageNow = LanguageManager.Instance.m_LanguageNow;
    }

    protected override void OnDestroyed()
    {
        if (UIRoot.Instance != null) UIRoot.Instance.ScreenAdapted -= FitToScreen;
        if (_languages != null) _languages.LanguageChanged -= OnLanguageChanged;
    }
}
