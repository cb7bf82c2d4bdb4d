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
    /// <summary>The plate under the floating message (optional): it rises and fades with it.</summary>
    public Image? m_FloatPlate;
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
        _languages = LanguageManager.Instance;
        _languages.LanguageChanged += OnLanguageChanged;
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
            // With a plate, the plate carries the text: it is what rises, and both fade.
            var rising = m_FloatPlate?.Node ?? label.Node;
            var seq = world.Sequence()
                .Insert(0f, rising.TweenAnchorPosY(rising.AnchoredPosition.Y + 50f, 4f))
                .Insert(3f, label.TweenFade(0f, 1f));
            if (m_FloatPlate != null) seq.Insert(3f, m_FloatPlate.TweenFade(0f, 1f));
            m_TextTweener = seq.SetIgnoreTimeScale().SetAutoKill(false).SetAutoPlay(false);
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

    // Where the shown top and floating texts come from, so a language change rewrites them (null:
    // a literal text, left as it is).
    private Func<string>? _topSource, _floatSource;
    private LanguageManager? _languages;

    public void ShowTop(LanguageID languageID) => ShowTop(() => LanguageManager.Instance.GetLanguage(languageID));

    /// <summary>A top message written from the language table; it follows a language change
    /// while it shows.</summary>
    public void ShowTop(Func<string> text)
    {
        ShowTop(text());
        _topSource = text;
    }

    public void ShowTop(string txt)
    {
        _topSource = null;
        m_TopText?.Node.SetActive(true);
        m_TopBG?.Node.SetActive(true);
        if (m_TopText != null) m_TopText.Text = txt;
        using var app = CoroutineManager.Instance.AsApp();
        CoroutineManager.Instance.DelayTime(3f, () =>
        {
            m_TopText?.Node.SetActive(false);
            m_TopBG?.Node.SetActive(false);
        }, AppConst.KeyCoTop);
    }

    public void ShowFloat(LanguageID languageID) => ShowFloat(() => LanguageManager.Instance.GetLanguage(languageID));

    /// <summary>A floating message from the language table; it follows a language change.</summary>
    public void ShowFloat(Func<string> text)
    {
        ShowFloat(text());
        _floatSource = text;
    }

    public void ShowFloat(string txt)
    {
        _floatSource = null;
        m_FloatPlate?.Node.SetActive(true);
        if (m_FloatText != null) m_FloatText.Text = txt;
        m_TextTweener.Restart();
    }

    /// <summary>Takes the fading ring of the last tap off the screen for a picture; true when it
    /// was showing, to give to <see cref="RestoreTapRing"/> once the picture is taken.</summary>
    public bool HideTapRing()
    {
        bool shown = m_ClickEffectTrans != null && m_ClickEffectTrans.ActiveSelf;
        if (shown) m_ClickEffectTrans!.SetActive(false);
        return shown;
    }

    public void RestoreTapRing(bool wasShown)
    {
        if (wasShown) m_ClickEffectTrans?.SetActive(true);
    }

    /// <summary>Captures the screen (with the share image) into "ScreenShot.jpg", then calls back the
    /// next frame, when the share image is hidden again.</summary>
    public void CaptureShare(Action? callback)
    {
        if (!AppConst.HideQRCode) m_ShareImage?.Node.SetActive(true);
        // The ring of the tap that asked for the picture stays out of it.
        bool ringShown = HideTapRing();
        // A capture that cannot even be asked for must not hold up what waits on it (the result
        // window, the settings window coming back).
        try { GamePlatform.Device.CaptureScreen(MyUtility.ScreenShotPath); }
        catch (Exception e) { GamePlatform.Log.Error("the screen capture for sharing failed: " + e.Message); }
        using var app = CoroutineManager.Instance.AsApp();
        CoroutineManager.Instance.DelayFrame(() =>
        {
            m_ShareImage?.Node.SetActive(false);
            RestoreTapRing(ringShown);
            callback?.Invoke();
        });
    }

    private void OnLanguageChanged()
    {
        if (_topSource != null && m_TopText != null && m_TopText.Node.ActiveInHierarchy) m_TopText.Text = _topSource();
        if (_floatSource != null && m_FloatText != null) m_FloatText.Text = _floatSource();
    }

    protected override void OnDestroyed()
    {
        if (_languages != null) _languages.LanguageChanged -= OnLanguageChanged;
        if (Instance == this) Instance = null;
    }
}
