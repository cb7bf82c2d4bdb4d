using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Audio;
using Game.Device;
using Game.I18n;
using Game.Platform;
using Game.Level;
using Game.Sched;
using Game.Screens;
using Game.UI;

namespace Game.Levels;

/// <summary>
/// The last level: the king of the moon base. Mission control radios that a meteor is coming;
/// the king promises to fire the big cannon and falls asleep on the spot. Three rings of the alarm
/// clock wake him, and he sits up with his crown on. Firing the cannon pans the view up to space
/// and back: a sleeping king is thrown through the floor by the recoil, a king without his crown
/// takes the whole surge himself, and a crowned king lights up — and wakes in his own bed to a
/// ringing phone. That wake-up is the end of the game.
/// </summary>
public sealed class Level25 : LevelBase
{
    public const string EmitterItem = "L25Emitter";
    /// <summary>Rows of the five closing lines, typed one after the other.</summary>
    public static readonly string[] ClosingLines = { "408", "409", "410", "411", "412" };
    /// <summary>When each closing line starts and how long it types, seconds after the cannon fired.</summary>
    private static readonly float[] LineStart = { 10f, 12f, 14f, 17f, 19f };
    private static readonly float[] LineTyping = { 1f, 2f, 3f, 0.5f, 2f };

    /// <summary>Where the top bar and the bag are put for the finale: far off the screen.</summary>
    public const float TopBarAway = 2000f, BagAway = -2000f;
    /// <summary>How far the ground and space layers slide when the view pans between them.</summary>
    public const float PanDistance = 750f;

    public int clickClockTimes;
    public bool isWithCrown = true;
    public bool isSeelp = true;

    public Node? groundBG;
    public Node? spaceBG;
    public Image? sleepBG;
    public Node? radioMessage;
    public Image? m_Light;
    public Image? img_Clock;
    public Image? img_PhoneRing;
    public Image? img_SpeedLine;
    public Node? roleWord;
    public Node? roleStand;
    public Node? roleSleep;
    public Node? roleSit;
    public Node? breakFloor;
    public Image? image_TextBG;
    public Node? finalText;
    public Button? btn_Share;

    public override void Init()
    {
        base.Init();
        btn_Share?.OnClick.AddListener(OnButtonShareClick);

        var opening = World.Sequence();
        opening.InsertCallback(1f, () => PopBubble(radioMessage, new Vector3(-220f, 60f, 0f), Vector3.One));
        opening.InsertCallback(2.7f, () => PopBubble(roleWord, new Vector3(170f, 0f, 0f), new Vector3(0.8f, 0.8f, 1f)));
        opening.InsertCallback(3.2f, () => PopBubble(radioMessage, Vector3.Zero, Vector3.Zero));
        opening.InsertCallback(4.7f, () => PopBubble(roleWord, Vector3.Zero, Vector3.Zero));
        opening.InsertCallback(5.5f, () =>
        {
            roleStand?.SetActive(false);
            roleSleep?.SetActive(true);
            m_WindowBag?.GetItem(EmitterItem, true);
            SetRaycast(img_Clock, true);
        });
    }

    private static void PopBubble(Node? bubble, Vector3 to, Vector3 scale)
    {
        if (bubble == null) return;
        bubble.TweenLocalMove(to, 0.2f);
        bubble.TweenScale(scale, 0.2f);
    }

    /// <summary>The alarm clock rings; the third ring wakes the king a second later.</summary>
    public void ClickClock()
    {
        img_Clock?.Node.TweenShakePosition(1f, 20f, 1000f, 90f, false, true);
        var ring = World.Sequence();
        ring.InsertCallback(0f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_clock, 1, false);
            SetRaycast(img_Clock, false);
        });
        ring.InsertCallback(1f, () =>
        {
            if (clickClockTimes > 1)
            {
                roleSleep?.SetActive(false);
                roleSit?.SetActive(true);
                isSeelp = false;
                m_StepNow = 0;
                return;
            }
            SetRaycast(img_Clock, true);
            clickClockTimes++;
        });
    }

    /// <summary>A tap on the awake king: his crown vanishes.</summary>
    public void ClickRole()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_disappear, 1, false);
        var vanish = World.Sequence();
        for (int i = 0; i < 2; i++)
        {
            var crown = ChildImage(roleSit, i);
            if (crown != null) vanish.Insert(0f, crown.TweenFade(0f, 1f));
        }
        vanish.InsertCallback(1f, () => isWithCrown = false);
    }

    /// <summary>The cannon fires: the countdown stops, the view pans up to the meteor and back, and
    /// the king's state at this moment decides how it ends.</summary>
    public void Fire()
    {
        m_WindowGame?.m_PointerTrans?.KillTweens();

        var launch = World.Sequence();
        launch.InsertCallback(0.5f, () =>
        {
            m_WindowBag?.DeleteItem(EmitterItem);
            PanTo(-PanDistance, 0f);
        });
        launch.InsertCallback(1f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_holdingFire, 1, false);
            ChildImage(spaceBG, 2)?.TweenFade(1f, 2f);
        });
        launch.InsertCallback(3f, () =>
        {
            SoundManager.Instance.PlayEffect(SoundName.effect_fireLight, 1, false);
            ChildImage(spaceBG, 0)?.TweenFade(1f, 0.1f);
        });

        if (isSeelp) ThrownThroughTheFloor(launch);
        else if (isWithCrown) Finale(launch);
        else StruckBySurge(launch);
    }

    private void ThrownThroughTheFloor(Sequence launch)
    {
        Failed(0, 0, 4f, null);
        launch.InsertCallback(4f, () => PanTo(0f, PanDistance));
        launch.InsertCallback(5.5f, () =>
        {
            breakFloor?.SetActive(true);
            SoundManager.Instance.PlayEffect(SoundName.effect_bomb, 1, false);
            GetAchieve(1);
        });
    }

    private void StruckBySurge(Sequence launch)
    {
        Failed(0, 0, 4f, null);
        launch.InsertCallback(4f, () => PanTo(0f, PanDistance));
        launch.InsertCallback(5.5f, () =>
        {
            if (m_Light != null)
            {
                m_Light.TweenFillAmount(1f, 0.25f)
                    .OnComplete(() => SoundManager.Instance.PlayEffect(SoundName.effect_current, true));
                m_Light.Node.TweenShakeScale(2f, new Vector3(0.1f, 0f, 0f), 100f, 90f, true);
            }
            GetAchieve(2);
        });
    }

    /// <summary>The game's ending: the crown catches the surge, the screen clears of its bars, the
    /// closing lines are typed, and the king wakes up in bed to his phone ringing.</summary>
    private void Finale(Sequence launch)
    {
        launch.InsertCallback(4f, () =>
        {
            GetAchieve(0);
            PanTo(0f, PanDistance);
        });
        launch.InsertCallback(5f, () =>
        {
            roleSit?.GetChild(2).SetActive(true);
            var gem = ChildImage(roleSit, 1);
            if (gem != null) gem.Color = Color.White;
            SoundManager.Instance.PlayEffect(SoundName.effect_current, true);
        });
        launch.InsertCallback(7f, () =>
        {
            ClearTheScreen();
            image_TextBG?.TweenFade(1f, 3f);
        });
        launch.InsertCallback(10f, () =>
        {
            SoundManager.Instance.StopEffect();
            SoundManager.Instance.StopEffectLoop();
            sleepBG?.Node.SetActive(true);
        });
        for (int i = 0; i < ClosingLines.Length; i++)
        {
            int line = i;
            launch.InsertCallback(LineStart[line], () => TypeLine(line));
        }
        launch.InsertCallback(22f, () =>
        {
            finalText?.GetChild(5).SetActive(true);
            finalText?.GetChild(6).SetActive(true);
        });
        launch.InsertCallback(23f, () =>
        {
            var lines = finalText;
            if (lines != null)
                for (int i = 0; i < lines.ChildCount; i++) lines.GetChild(i).GetComponent<Label>()?.TweenFade(0f, 2f);
            image_TextBG?.TweenFade(0f, 2f);
        });
        launch.InsertCallback(25f, () =>
        {
            sleepBG?.Node.TweenScale(0.5f, 2f);
            ChildImage(sleepBG?.Node, 0)?.TweenFade(1f, 2f);
        });
        launch.InsertCallback(27f, () =>
        {
            img_PhoneRing?.Node.SetActive(true);
            img_PhoneRing?.Node.Parent?.TweenShakeRotation(2f, new Vector3(0f, 0f, 20f), 100f, 90f, true);
            SoundManager.Instance.PlayEffect(SoundName.effect_clockMusic, true);
        });
        launch.InsertCallback(29f, () =>
        {
            sleepBG?.Node.GetChild(1).SetActive(false);
            sleepBG?.Node.GetChild(2).SetActive(true);
            img_SpeedLine?.Node.SetActive(true);
        });
        launch.InsertCallback(31f, () =>
        {
            ChildImage(sleepBG?.Node, 2)?.TweenFade(0f, 1f);
            ChildImage(sleepBG?.Node, 3)?.TweenFade(1f, 1f);
            img_SpeedLine?.Node.SetActive(false);
        });
        launch.InsertCallback(33f, () =>
        {
            SetRaycast(sleepBG, true);
            btn_Share?.Node.SetActive(true);
        });
    }

    /// <summary>The top bar goes up and the bag down, out of the picture; the next level's opening
    /// slides both back from their own rest places.</summary>
    private void ClearTheScreen()
    {
        var top = m_WindowGame?.m_UITopTrans;
        if (top != null) top.AnchoredPosition = new Vector2(top.AnchoredPosition.X, TopBarAway);
        var bag = m_WindowBag?.m_FullScreenSizeTrans;
        if (bag != null && bag.Length > 0 && bag[0] != null)
            bag[0].AnchoredPosition = new Vector2(bag[0].AnchoredPosition.X, BagAway);
    }

    private void TypeLine(int line)
    {
        var label = finalText?.GetChild(line).GetComponent<Label>();
        label?.TweenText(LanguageManager.Instance.GetLanguage(ClosingLines[line]), LineTyping[line], richText: true);
    }

    /// <summary>A tap on the wake-up scene: the theme comes back and the game is won.</summary>
    public void ClickBG()
    {
        SoundManager.Instance.PlayBGM(SoundName.bgm_main);
        Success(1, 1, 0f, null);
    }

    /// <summary>Shares a picture of the wake-up scene, without the share button (or the ring of
    /// the tap on it) in it, the way every other share is taken.</summary>
    public void OnButtonShareClick()
    {
        SoundManager.Instance.PlayEffect(SoundName.effect_uiclick, 1, false);
        btn_Share?.Node.SetActive(false);
        UIRoot.Instance?.CaptureShare(PlayerFeedback.Share);
    }

    private void PanTo(float groundX, float spaceX)
    {
        groundBG?.TweenLocalMove(new Vector3(groundX, 0f, 0f), 0.5f);
        spaceBG?.TweenLocalMove(new Vector3(spaceX, 0f, 0f), 0.5f);
    }

    private static Image? ChildImage(Node? parent, int index) =>
        parent != null && index < parent.ChildCount ? parent.GetChild(index).GetComponent<Image>() : null;

    private static void SetRaycast(Graphic? graphic, bool on)
    {
        if (graphic != null) graphic.RaycastTarget = on;
    }
}
