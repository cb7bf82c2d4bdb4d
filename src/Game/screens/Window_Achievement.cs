using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Game.Assets;
using Game.I18n;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// Shows one earned achievement full size, in its badge, with its title; the picture shines once.
/// The main screen opens it, then calls <see cref="ShowAchievement"/> with the achievement's key.
/// The game stands still while it is open.
/// </summary>
public sealed class Window_Achievement : WindowBase
{
    // Template-set
    public Image? m_Achievement;
    public Label? m_AchievementText;

    /// <summary>Shown in place of an achievement picture that has not been drawn yet.</summary>
    public Sprite? m_PictureComing;

    /// <summary>The burst behind the badge; it turns slowly while the window is open.</summary>
    public Node? m_Rays;

    /// <summary>Seconds for one full turn of <see cref="m_Rays"/>.</summary>
    public float m_RaysTurnSeconds = 24f;

    // Set on Init
    public AchievementShine? m_Shiny;

    private Tween _raysTurn;

    public override void Init()
    {
        base.Init();
        m_Shiny = m_Achievement?.Node.GetComponent<AchievementShine>();
        if (m_Rays != null)
        {
            // Real time: the window stops the game clock, and a frozen burst would look broken.
            _raysTurn = m_Rays.TweenRotate(new Vector3(0, 0, -360), m_RaysTurnSeconds, RotateMode.Beyond360)
                .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetIgnoreTimeScale()
                .SetAutoKill(false).SetAutoPlay(false);
        }
    }

    public override void OnOpen()
    {
        base.OnOpen();
        World.Clock.TimeScale = 0f;
        _raysTurn.Play();
    }

    public override void OnClose()
    {
        base.OnClose();
        _raysTurn.Pause();
        World.Clock.TimeScale = 1f;
    }

    /// <summary>Shows the achievement whose key (and picture name) is <paramref name="spriteName"/>,
    /// e.g. "L3A0": its picture, the announcement prefix joined directly to its title, one shine.</summary>
    public void ShowAchievement(string spriteName)
    {
        var key = spriteName ?? "";
        if (m_Achievement != null)
        {
            var picture = key.Length > 0 ? AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, key) : null;
            m_Achievement.Sprite = picture ?? m_PictureComing;
            m_Achievement.SpriteName = m_Achievement.Sprite?.Name;
        }
        if (m_AchievementText != null)
        {
            var language = LanguageManager.Instance;
            // No separator of our own: any spacing belongs to the texts.
            m_AchievementText.Text = (language.GetLanguage(LanguageID.GameAchieve) + language.GetLanguage(key)).Replace("\\n", "\n");
        }
        m_Shiny?.Play();
    }
}
