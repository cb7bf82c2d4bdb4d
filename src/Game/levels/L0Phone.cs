/*
 * Runs a simulated phone: button taps swap panels, and a draw plays a timed card animation whose
 * outcome is already settled when it starts. Init connects the buttons to their handlers, and most
 * handlers also record a step number on the level. Both draw handlers read isOverClockOpen once,
 * call BeginDraw to lock the draw buttons, hide the other draw's cards and build one timeline of
 * tweens and callbacks. They then report success or failure to the level in the same call, before
 * the timeline has played.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Assets;
using Game.Audio;
using Game.I18n;
using Game.UI;

namespace Game.Levels;

/// <summary>
/// The phone of level 0: a home screen, a settings screen with an overclocking switch, and a
/// card-draw app whose draws always turn up SSR cards. A draw made while the phone is overclocked
/// overheats it: the cards burn down to R cards and the level is won; any other draw loses.
/// </summary>
public sealed class L0Phone : PopBase
{
    public const string SsrCardSprite = "ssrCard", RCardSprite = "rCard";

    /// <summary>Whether overclocking is switched on. Only its value at the moment of a draw counts.</summary>
    public bool isOverClockOpen;

    public Button? btn_Home, btn_Setting, btn_App, btn_Back, btn_OverClocking, btn_One, btn_Ten;

    /// <summary>
    /// Screens are switched by hand: each handler shows or hides only the panels it names, so a new
    /// screen must be added to every handler that can leave it.
    /// </summary>
    public Image? img_PhoneDesk, img_SettingBG, img_DrawCardBG;
    /// <summary>The overclocking switch's on state.</summary>
    public Image? img_OverlockOpen;
    /// <summary>The overheated look, shown while overclocking is on.</summary>
    public Image? img_PhoneHot;
    /// <summary>Flashed when overclocking goes on; rests at scale 0.</summary>
    public Node? txt_Notice;
    /// <summary>The card of the one-card draw (an image).</summary>
    public Node? oneCard;
    /// <summary>The cards of the ten-card draw: each an image whose children 0–2 are melting
    /// layers and child 3 its fire.</summary>
    public Node? tenCard;
    /// <summary>Flames over the phone in the one-card overheating.</summary>
    public Image? img_Fire;
    /// <summary>
    /// Melting layers of the one-card draw. They fade in together, then fade out one after another
    /// from 5, 6 and 7 seconds.
    /// </summary>
    public Image? img_Melting1, img_Melting2, img_Melting3;
    /// <summary>
    /// The first label announces the SSR result. The second takes its place once the cards have
    /// burned down.
    /// </summary>
    public Label? txt_DrawResult1, txt_DrawResult2;

    public override void Init()
    {
        base.Init();
        Wire(btn_Home, OnButtonHomeClick);
        Wire(btn_Setting, OnButtonSetingClick);
        Wire(btn_App, OnButtonAppClick);
        Wire(btn_Back, OnButtonBackClick);
        Wire(btn_OverClocking, OnButtonOverClockingClick);
        Wire(btn_One, OnButtonOneClick);
        Wire(btn_Ten, OnButtonTenClick);
    }

    /// <summary>
    /// A missing button is skipped, so the phone still initialises without it.
    /// </summary>
    private static void Wire(Button? button, Action handler) => button?.OnClick.AddListener(handler);

    // ------------------------------------------------------------ screens

    public void OnButtonHomeClick()
    {
        Click();
        // Home can be reached from the settings or the card app, so it closes both. It records no
        // step.
        Show(img_PhoneDesk, true);
        Show(img_SettingBG, false);
        Show(img_DrawCardBG, false);
    }

    public void OnButtonSetingClick()
    {
        Click();
        Show(img_PhoneDesk, false);
        Show(img_SettingBG, true);
        Step(1);
    }

    public void OnButtonBackClick()
    {
        Click();
        Step(3);
        Show(img_PhoneDesk, true);
        Show(img_SettingBG, false);
    }

    public void OnButtonAppClick()
    {
        Click();
        Step(4);
        Show(img_PhoneDesk, false);
        Show(img_DrawCardBG, true);
    }

    public void OnButtonOverClockingClick()
    {
        Step(2);
        Click();
        // The flag, the switch picture and the hot look change together. Switching off returns
        // early, so the notice flashes only when switching on.
        if (isOverClockOpen)
        {
            Show(img_OverlockOpen, false);
            isOverClockOpen = false;
            Show(img_PhoneHot, false);
            return;
        }
        Show(img_OverlockOpen, true);
        isOverClockOpen = true;
        Show(img_PhoneHot, true);
        // Grows to full size in 0.1 s, holds, then shrinks from 1 s and is gone by 1.1 s.
        if (txt_Notice != null)
        {
            World.Sequence()
                .Insert(0f, txt_Notice.TweenScale(1f, 0.1f))
                .Insert(1f, txt_Notice.TweenScale(0f, 0.1f));
        }
    }

    // ------------------------------------------------------------ draws

    public void OnButtonOneClick()
    {
        // One reading of the switch picks both the burning scenes and the verdict, so the two
        // agree, and toggling it during the animation does not alter the outcome.
        bool overclocked = isOverClockOpen;
        BeginDraw();
        tenCard?.SetActive(false);

        var timeline = World.Sequence();
        var card = oneCard;
        if (card != null)
        {
            timeline.Insert(0f, card.TweenLocalMoveX(0f, 0.5f));
            // The shake starts when the slide ends at 0.5 s and lasts 2 s, up to the start of the
            // flip at 2.5 s.
            timeline.Insert(0.5f, card.TweenShakePosition(2f, 20f, 300f, 90f, false, true));
            timeline.InsertCallback(0.5f, () => Effect(SoundName.effect_cardShake));
            timeline.Insert(2.5f, card.TweenScaleX(0f, 0.5f));
            timeline.InsertCallback(2.5f, () => Effect(SoundName.effect_drawCard));
            timeline.Insert(3f, card.TweenScaleX(1f, 0.5f));
        }
        // The card's width reaches 0 at 3 s, so the picture is swapped while it is edge-on. Moving
        // this callback without the two scale tweens would expose the change.
        timeline.InsertCallback(3f, () =>
        {
            SetPicture(card, SsrCardSprite);
            SetResult(txt_DrawResult1, "445");
        });

        if (overclocked)
        {
            // The fire sound loops until the callback at 8 s stops it, so the two must stay
            // paired.
            timeline.InsertCallback(4f, () =>
            {
                Show(img_Fire, true);
                SoundManager.Instance.PlayEffect(SoundName.effect_fire, true);
            });
            foreach (var layer in new[] { img_Melting1, img_Melting2, img_Melting3 })
                if (layer != null) timeline.Insert(4.5f, layer.TweenFade(1f, 0.5f));
            if (img_Melting1 != null) timeline.Insert(5f, img_Melting1.TweenFade(0f, 0.5f));
            if (img_Melting2 != null) timeline.Insert(6f, img_Melting2.TweenFade(0f, 0.5f));
            if (img_Melting3 != null) timeline.Insert(7f, img_Melting3.TweenFade(0f, 0.5f));
            // Layer 3 is still opaque at 6 s and only starts to fade at 7 s, so the R picture is
            // in place before the last layer clears.
            timeline.InsertCallback(6f, () => SetPicture(card, RCardSprite));
            timeline.InsertCallback(8f, () =>
            {
                SetResult(txt_DrawResult2, "446");
                Show(txt_DrawResult1, false);
                Show(txt_DrawResult2, true);
                SoundManager.Instance.StopEffectLoop();
                Show(img_Fire, false);
                Show(img_PhoneHot, false);
            });
        }

        // Without a level the animation still plays; only the verdict is skipped.
        var level = m_LevelNow;
        if (level == null) return;
        if (overclocked)
        {
            level.GetAchieve(0);
            level.Success(1, 1, 9.5f, null);
        }
        else
        {
            level.GetAchieve(1);
            level.Failed(0, 0, 3f, null);
        }
    }

    public void OnButtonTenClick()
    {
        bool overclocked = isOverClockOpen;
        BeginDraw();
        oneCard?.SetActive(false);

        var timeline = World.Sequence();
        // Empty when the card holder is missing: the loops then do nothing, but the sounds and
        // result labels still run.
        var cards = TenCards();
        if (tenCard != null) timeline.Insert(0f, tenCard.TweenLocalMoveX(0f, 0.5f));
        for (int i = 0; i < cards.Length; i++)
        {
            var place = TenCardPosition(i);
            // Each card reaches its place and a 0.4 by 0.3 scale at 1 s, rests, narrows to nothing
            // by 2 s and reopens to a width of 0.3.
            timeline.Insert(0f, cards[i].TweenLocalMove(new Vector3(place, 0f), 1f));
            timeline.Insert(0f, cards[i].TweenScale(new Vector3(0.4f, 0.3f, 1f), 1f));
            timeline.Insert(1.5f, cards[i].TweenScaleX(0f, 0.5f));
            timeline.Insert(2f, cards[i].TweenScaleX(0.3f, 0.5f));
        }
        // Scheduled outside the loop so the flip sound plays once, not once per card.
        timeline.InsertCallback(1.5f, () => Effect(SoundName.effect_drawCard));
        timeline.InsertCallback(2f, () =>
        {
            foreach (var card in cards) SetPicture(card, SsrCardSprite);
            SetResult(txt_DrawResult1, "447");
        });

        if (overclocked)
        {
            timeline.InsertCallback(2.5f, () =>
            {
                foreach (var card in cards)
                {
                    CardChild(card, 3)?.SetActive(true);
                    // These layers appear at full opacity in one step, unlike the one-card draw,
                    // which fades them in.
                    for (int k = 0; k < 3; k++)
                        if (CardLayer(card, k) is { } layer) layer.Color = Engine.Mathx.Color.White;
                }
                SoundManager.Instance.PlayEffect(SoundName.effect_fire, true);
            });
            for (int k = 2; k >= 0; k--)
            {
                // Layers clear from last to first: k = 2 starts at 3.5 s, k = 1 at 4.5 s and k = 0
                // at 5.5 s, the last ending at 6.5 s.
                float at = 3.5f + (2 - k);
                foreach (var card in cards)
                    if (CardLayer(card, k) is { } layer) timeline.Insert(at, layer.TweenFade(0f, 1f));
            }
            // Swapped just as layer 0 begins to fade, so the R picture is there when it clears.
            timeline.InsertCallback(5.5f, () =>
            {
                foreach (var card in cards) SetPicture(card, RCardSprite);
            });
            timeline.InsertCallback(7f, () =>
            {
                SetResult(txt_DrawResult2, "448");
                Show(txt_DrawResult1, false);
                Show(txt_DrawResult2, true);
                SoundManager.Instance.StopEffectLoop();
                foreach (var card in cards) CardChild(card, 3)?.SetActive(false);
                Show(img_PhoneHot, false);
            });
        }

        var level = m_LevelNow;
        if (level == null) return;
        if (overclocked)
        {
            level.GetAchieve(0);
            level.Success(1, 1, 8.5f, null);
        }
        else
        {
            // A lost ten-card draw reports 2 where a lost one-card draw reports 1; a win reports 0
            // in both.
            level.GetAchieve(2);
            level.Failed(0, 0, 3f, null);
        }
    }

    /// <summary>Where card <paramref name="index"/> of the ten-card draw lands, in the card
    /// holder's space: two rows of five from x −180 in steps of 90, the first at y 105, the second
    /// at y −50; cards past the tenth carry on along the second row.</summary>
    public static Vector2 TenCardPosition(int index)
    {
        float x = -180f, y = 105f;
        for (int i = 0; i < index; i++)
        {
            // Index 4 ends the first row at (180, 105). Index 5 passes i == 4 and restarts at
            // (-180, -50), index 9 gives (180, -50), and index 10 would give (270, -50).
            if (i == 4) { x = -180f; y = -50f; }
            else x += 90f;
        }
        return new Vector2(x, y);
    }

    // The first draw ends the attempt: neither draw button takes another tap.
    private void BeginDraw()
    {
        Step(5);
        SoundManager.Instance.PlayEffect(SoundName.effect_clickDraw, 2, false);
        // Only the images' raycast targets are turned off, so the buttons stay visible. Nothing in
        // this class turns them back on.
        foreach (var button in new[] { btn_One, btn_Ten })
            if (button?.Node.GetComponent<Image>() is { } image) image.RaycastTarget = false;
    }

    /// <summary>
    /// Takes the holder's children in order at the moment of the tap; the timeline's callbacks keep
    /// using this array.
    /// </summary>
    private Node[] TenCards()
    {
        if (tenCard == null) return Array.Empty<Node>();
        var cards = new Node[tenCard.ChildCount];
        for (int i = 0; i < cards.Length; i++) cards[i] = tenCard.GetChild(i);
        return cards;
    }

    /// <summary>
    /// Returns null past the last child, so cards with fewer layers are tolerated. The index must
    /// not be negative.
    /// </summary>
    private static Node? CardChild(Node card, int index) => index < card.ChildCount ? card.GetChild(index) : null;

    private static Graphic? CardLayer(Node card, int index) => CardChild(card, index)?.GetComponent<Graphic>();

    private static void SetPicture(Node? card, string sprite)
    {
        // Does nothing for a missing card or one without an Image, which lets callers pass a null
        // card.
        if (card?.GetComponent<Image>() is not { } image) return;
        image.Sprite = AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, sprite);
    }

    private static void SetResult(Label? label, string textId)
    {
        if (label == null) return;
        // The language text may hold a backslash followed by n as two characters; these become
        // real line breaks.
        label.Text = LanguageManager.Instance.GetLanguage(textId).Replace("\\n", "\n");
        label.Node.SetActive(true);
    }

    private void Step(int step)
    {
        // Overwrites the last step instead of keeping the highest, so opening the settings after
        // the card app goes from 4 back to 1.
        if (m_LevelNow != null) m_LevelNow.m_StepNow = step;
    }

    private static void Show(Component? part, bool shown) => part?.Node.SetActive(shown);

    private static void Click() => Effect(SoundName.effect_mouseClick);

    private static void Effect(SoundName sound) => SoundManager.Instance.PlayEffect(sound, 1, false);
}
