using System.Numerics;
using Engine.Device;
using Engine.Graphics;
using Engine.Input;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.Device;
using Game.I18n;
using Game.Platform;
using Game.Sched;

namespace Game.UI;

/// <summary>
/// The root of the whole UI: fits it to the screen, holds the three window panels and owns the
/// global overlays — the loading mask (also the input blocker), the top and floating messages, the
/// click effect after every tap, and the share image shown only in shared screenshots.
/// </summary>
public sealed class UIRoot : Component
{
    public static UIRoot? Instance { get; private set; }

    // Template-set references
    public Node[] m_FullScreenTrans = Array.Empty<Node>();
    public Node[] m_FullScreenScaleTrans = Array.Empty<Node>();
    public Node[] m_WindowPanels = Array.Empty<Node>();
    public Node? m_ClickEffectTrans;
    public Image? m_LoadingBG;
    public Image? m_LoadingSign;
    public Image? m_TopBG;
    public Label? m_TopText;
    public Label? m_FloatText;
    public Image? m_ShareImage;

    // Computed by the screen adaptation
    public Vector2 m_RealScreenSize { get; private set; }
    public Vector2 m_FullScreenSize { get; private set; }
    public Vector2 m_FullScreenScale { get; private set; } = Vector2.One;
    public float m_UpPos { get; private set; }

    public Tween m_LoadingSignTweener { get; private set; }
    public Tween m_ClickEffectTweener { get; private set; }
    public Tween m_TextTweener { get; private set; }

    /// <summary>Raised after the UI has been fitted to a new screen size (a window resize).</summary>
    public event Action? ScreenAdapted;

    private Vector2 _adaptedFor;

    public void Init()
    {
        Instance = this;
        AdaptToScreen();
        ApplyFullScreenNodes();
        var world = World;

        if (m_LoadingSign != null)
        {
            m_LoadingSignTweener = m_LoadingSign.Node.TweenRotate(new Vector3(0, 0, -360), 2f, RotateMode.Beyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetIgnoreTimeScale().SetAutoKill(false).SetAutoPlay(false);
        }
        if (m_FloatText != null)
        {
            var label = m_FloatText;
            m_TextTweener = world.Sequence()
                .Insert(0f, label.Node.TweenAnchorPosY(50f, 4f))
                .Insert(3f, label.TweenFade(0f, 1f))
                .SetIgnoreTimeScale().SetAutoKill(false).SetAutoPlay(false);
        }
        if (m_ClickEffectTrans != null)
        {
            var node = m_ClickEffectTrans;
            var seq = world.Sequence().Insert(0f, node.TweenScale(node.LocalScale, 1f).From(Vector3.Zero));
            var image = node.GetComponent<Image>();
            if (image != null) seq.Insert(0.5f, image.TweenFade(image.Alpha, 0.5f).From(1f));
            m_ClickEffectTweener = seq.SetIgnoreTimeScale().SetAutoKill(false).SetAutoPlay(false);
        }
    }

    /// <summary>Fits the UI to the screen: the UI scale is min(W/refW, H/refH), so the reference rect
    /// always fits, and full-screen nodes stretch along the longer axis to fill the rest.</summary>
    public void AdaptToScreen()
    {
        var device = World.Services.Get<IDevice>();
        var scaler = Node.GetComponent<CanvasScaler>();
        float w = device?.ScreenWidth ?? 1280, h = device?.ScreenHeight ?? 720;
        var reference = scaler?.ReferenceResolution ?? new Vector2(1280, 720);
        var r = ComputeAdaptation(w, h, reference, device?.Orientation ?? ScreenOrientation.LandscapeLeft);
        m_RealScreenSize = new Vector2(w, h);
        m_UpPos = r.UpPos;
        m_FullScreenScale = r.FullScreenScale;
        m_FullScreenSize = r.FullScreenSize;
        if (scaler != null)
        {
            scaler.MatchWidthOrHeight = r.MatchHeight ? 1f : 0f;
            scaler.Refresh();
        }
        _adaptedFor = m_RealScreenSize;
    }

    public readonly record struct Adaptation(bool MatchHeight, Vector2 FullScreenScale, Vector2 FullScreenSize, float UpPos);

    public static Adaptation ComputeAdaptation(float w, float h, Vector2 reference, ScreenOrientation orientation)
    {
        bool landscape = orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        float aspect = landscape ? w / h : h / w;
        float upPos = aspect > 1.8f ? 75f : 0f;
        float rw = w / reference.X, rh = h / reference.Y;
        if (rh <= rw)
        {
            float sx = rw / rh;
            return new Adaptation(true, new Vector2(sx, 1f), new Vector2(sx * reference.X, reference.Y), upPos);
        }
        float sy = rh / rw;
        return new Adaptation(false, new Vector2(1f, sy), new Vector2(reference.X, sy * reference.Y), upPos);
    }

    private void ApplyFullScreenNodes()
    {
        foreach (var n in m_FullScreenTrans) if (n != null) n.Size = m_FullScreenSize;
        foreach (var n in m_FullScreenScaleTrans)
            if (n != null) n.LocalScale = new Vector3(m_FullScreenScale.X, m_FullScreenScale.Y, n.LocalScale.Z);
    }

    protected override void OnUpdate()
    {
        if (Instance != this) return;
        var query = World.Services.Get<InputQuery>();
        if (query != null && query.PrimaryPressedThisFrame) ShowClickEffect();

        // A resized window is a new screen: fit again so the UI always fills it.
        var device = World.Services.Get<IDevice>();
        if (device != null && (device.ScreenWidth != (int)_adaptedFor.X || device.ScreenHeight != (int)_adaptedFor.Y) &&
            device.ScreenWidth > 0 && device.ScreenHeight > 0)
        {
            AdaptToScreen();
            ApplyFullScreenNodes();
            ScreenAdapted?.Invoke();
        }
    }

    public void ShowClickEffect()
    {
        if (m_ClickEffectTrans == null) return;
        var query = World.Services.Get<InputQuery>();
        if (query != null)
        {
            var p = query.ScreenToWorld(query.PointerScreenPosition);
            m_ClickEffectTrans.WorldPosition = new Vector3(p.X, p.Y, m_ClickEffectTrans.WorldPosition.Z);
        }
        m_ClickEffectTrans.SetAsLastSibling();
        m_ClickEffectTweener.Restart();
    }

    public void ShowLoading()
    {
        m_LoadingSign?.Node.SetActive(true);
        if (m_LoadingBG != null)
        {
            m_LoadingBG.Color = new Engine.Mathx.Color(0, 0, 0, 0.4f);
            m_LoadingBG.RaycastTarget = true;
        }
        m_LoadingSignTweener.Restart();
    }

    public void HideLoading()
    {
        m_LoadingSign?.Node.SetActive(false);
        if (m_LoadingBG != null)
        {
            m_LoadingBG.Color = new Engine.Mathx.Color(0, 0, 0, 0f);
            m_LoadingBG.RaycastTarget = false;
        }
        m_LoadingSignTweener.Pause();
    }

    public void ShowTop(LanguageID languageID) => ShowTop(LanguageManager.Instance.GetLanguage(languageID));

    public void ShowTop(string txt)
    {
        m_TopText?.Node.SetActive(true);
        m_TopBG?.Node.SetActive(true);
        if (m_TopText != null) m_TopText.Text = txt;
        CoroutineManager.Instance.DelayTime(3f, () =>
        {
            m_TopText?.Node.SetActive(false);
            m_TopBG?.Node.SetActive(false);
        }, AppConst.KeyCoTop);
    }

    public void ShowFloat(LanguageID languageID) => ShowFloat(LanguageManager.Instance.GetLanguage(languageID));

    public void ShowFloat(string txt)
    {
        if (m_FloatText != null) m_FloatText.Text = txt;
        m_TextTweener.Restart();
    }

    /// <summary>Captures the screen (with the share image) into "ScreenShot.jpg", then calls back the
    /// next frame, when the share image is hidden again.</summary>
    public void CaptureShare(Action? callback)
    {
        if (!AppConst.HideQRCode) m_ShareImage?.Node.SetActive(true);
        // A capture that cannot even be asked for must not hold up what waits on it (the result
        // window, the settings window coming back).
        try { GamePlatform.Device.CaptureScreen(MyUtility.ScreenShotPath); }
        catch (Exception e) { GamePlatform.Log.Error("the screen capture for sharing failed: " + e.Message); }
        CoroutineManager.Instance.DelayFrame(() =>
        {
            m_ShareImage?.Node.SetActive(false);
            callback?.Invoke();
        });
    }

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}
