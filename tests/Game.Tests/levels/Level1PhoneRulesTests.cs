/*
 * Tests the rules of the L1Phone component with no level behind it. The nested Phone class builds
 * the nodes, wires them into the component's fields and runs Init; the tests then click buttons
 * directly, step the clock and read scales, active flags, raycast flags and sound counts. A locked
 * button is recognised by its image refusing raycasts, and a notice by its scale, since its node
 * stays active throughout.
 */
using Engine.Assets;
using Engine.Graphics;
using Engine.Scene;
using Engine.UI;
using Game.Assets;
using Game.Audio;
using Game.Levels;
using Game.Tests.UI;

namespace Game.Tests.Levels;

/// <summary>The phone of level 1 on a bare node tree built in code (no level around it): the
/// manager switch's lock, who may switch the SSR off, and that a draw is decided at the tap.</summary>
public class Level1PhoneRulesTests
{
    /// <summary>
    /// Owns the UI fixture and disposes it, so a test has to hold its Phone in a using declaration.
    /// </summary>
    private sealed class Phone : IDisposable
    {
        public readonly UiFixture Ui;
        public readonly L1Phone Pop;

        public Phone()
        {
            // 441 zero samples at 44100 a second make a clip of 10 ms. It is registered under each
            // name in SoundName, so whichever sound the phone plays can be found and counted.
            var clip = Engine.Audio.WavCodec.Encode(new short[441], 44100, 1);
            Ui = new UiFixture(p =>
            {
                foreach (var sound in Enum.GetNames<SoundName>()) p.Add(AssetBundleNames.sounds, sound, AssetKind.AudioClip, ".wav", clip);
            });
            var root = Ui.Host.World.CreateNode("L1Phone", Ui.Host.Canvas);
            Pop = root.AddComponent<L1Phone>();
            Pop.btn_Home = ButtonOn(root, "Home");
            Pop.btn_Setting = ButtonOn(root, "Setting");
            Pop.btn_App = ButtonOn(root, "App");
            Pop.btn_OverClock = ButtonOn(root, "OverClock");
            Pop.btn_Manager = ButtonOn(root, "Manager");
            Pop.btn_Back1 = ButtonOn(root, "Back1");
            Pop.btn_Back2 = ButtonOn(root, "Back2");
            Pop.btn_Draw = ButtonOn(root, "Draw");
            Pop.btn_Probability = ButtonOn(root, "Probability");
            Pop.btn_CloseSSR = ButtonOn(root, "CloseSSR");
            // The desk is the screen that starts open; the settings, draw and odds screens start
            // inactive, and the marks for the switches do too.
            Pop.img_PhoneDsek = ImageOn(root, "Desk", true);
            Pop.img_Setting = ImageOn(root, "SettingBG", false);
            Pop.img_DrawBG = ImageOn(root, "DrawBG", false);
            Pop.img_ProbabilityBG = ImageOn(root, "ProbabilityBG", false);
            Pop.img_ManagerOpen = ImageOn(root, "ManagerOpen", false);
            Pop.img_PhoneHot = ImageOn(root, "Hot", false);
            Pop.img_CloseSSR = ImageOn(root, "CloseSSRMark", false);
            Pop.img_Notice1 = ImageOn(root, "Notice1", true).Node;
            Pop.img_Notice2 = ImageOn(root, "Notice2", true).Node;
            // The notices start active but scaled to zero, so a test must look at LocalScale to
            // tell whether one is showing.
            Pop.img_Notice1.LocalScale = Pop.img_Notice2.LocalScale = System.Numerics.Vector3.Zero;
            Pop.txt_RProbability = Ui.Host.World.CreateNode("Percent", root).AddComponent<Label>();
            // The label is an input as well as a display: the draw test changes nothing but this
            // text and gets a different card. The bar's 0.99 matches it.
            Pop.txt_RProbability.Text = "99%";
            Pop.img_RProbability = ImageOn(root, "Bar", true);
            Pop.img_RProbability.Filled = true;
            Pop.img_RProbability.FillAmount = 0.99f;
            Pop.card = Ui.Host.World.CreateNode("Card", root);
            // A resting scale other than 1 shows that the draw brings the card back to where it
            // started and not to a fixed full size.
            Pop.card.LocalScale = new System.Numerics.Vector3(0.8f);
            Pop.img_R = ImageOn(Pop.card, "R", false);
            Pop.img_SSR = ImageOn(Pop.card, "SSR", false);
            // Init has to come after the wiring above, and the step lets one frame pass before a
            // test clicks.
            Pop.Init();
            Ui.Host.Step();
        }

        /// <summary>
        /// The image beside the button is what Raycast reads, so a button built without it would
        /// break the lock checks.
        /// </summary>
        private Button ButtonOn(Node parent, string name)
        {
            var node = Ui.Host.World.CreateNode(name, parent);
            node.AddComponent<Image>();
            return node.AddComponent<Button>();
        }

        private Image ImageOn(Node parent, string name, bool active)
        {
            var node = Ui.Host.World.CreateNode(name, parent);
            var image = node.AddComponent<Image>();
            node.SetActive(active);
            return image;
        }

        /// <summary>
        /// The null-forgiving operators make a missing button or image throw, so a wiring mistake
        /// cannot pass for a locked button.
        /// </summary>
        public static bool Raycast(Button? b) => b!.Node.GetComponent<Image>()!.RaycastTarget;
        public int OneShots(SoundName s) => Ui.Audio.OneShotsOf(s.ToString()).Count;
        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void The_manager_switch_flips_shows_its_notice_and_rests_for_one_second()
    {
        using var p = new Phone();
        var pop = p.Pop;

        pop.btn_Manager!.Click();
        Assert.True(pop.isManagerModeOpen);
        Assert.True(pop.img_ManagerOpen!.Node.ActiveSelf);
        Assert.False(Phone.Raycast(pop.btn_Manager));
        p.Ui.Host.StepSeconds(0.2f);
        // Notice 1 belongs to switching on and notice 2 to switching off. The one for the current
        // direction is at full size after 0.2 s while the other stays at zero.
        Assert.Equal(1f, pop.img_Notice1!.LocalScale.X, 3);
        Assert.Equal(0f, pop.img_Notice2!.LocalScale.X, 3);

        p.Ui.Host.StepSeconds(0.7f);
        Assert.False(Phone.Raycast(pop.btn_Manager));        // still resting at 0.9 s
        // The total is now 0.2 + 0.7 + 0.25 = 1.15 s, so the lock ends between 0.9 and 1.15 s, and
        // the notice has gone by then too.
        p.Ui.Host.StepSeconds(0.25f);
        Assert.True(Phone.Raycast(pop.btn_Manager));
        Assert.Equal(0f, pop.img_Notice1.LocalScale.X, 3);

        pop.btn_Manager.Click();
        Assert.False(pop.isManagerModeOpen);
        Assert.False(pop.img_ManagerOpen.Node.ActiveSelf);
        p.Ui.Host.StepSeconds(0.2f);
        Assert.Equal(1f, pop.img_Notice2.LocalScale.X, 3);
        Assert.Equal(0f, pop.img_Notice1.LocalScale.X, 3);
        // One sound for each of the two flips.
        Assert.Equal(2, p.OneShots(SoundName.effect_mouseClick));
    }

    [Theory]
    [InlineData(false, "99%", false)]   // not a manager: nothing changes
    [InlineData(true, "99%", true)]     // a manager switches the SSR off
    [InlineData(true, "100%", false)]   // already off: no second sound
    public void Only_a_manager_can_switch_the_ssr_off_and_only_once(bool manager, string before, bool changes)
    {
        using var p = new Phone();
        var pop = p.Pop;
        // Sets the mode directly, which avoids the switch's notice and its one-second rest.
        pop.isManagerModeOpen = manager;
        pop.txt_RProbability!.Text = before;

        pop.btn_CloseSSR!.Click();

        Assert.Equal(changes ? 1 : 0, p.OneShots(SoundName.effect_cancel));
        Assert.Equal(changes, pop.img_CloseSSR!.Node.ActiveSelf);
        // "100%" is expected both when the click changes it and when it was there before; in the
        // first case the text stays at "99%".
        Assert.Equal(changes || before == "100%" ? "100%" : before, pop.txt_RProbability.Text);
        // In the third case just the text was preset, so a bar still at 0.99 shows that the click
        // left everything alone.
        Assert.Equal(changes ? 1f : 0.99f, pop.img_RProbability!.FillAmount, 3);
    }

    [Fact]
    public void The_ssr_stays_off_when_manager_mode_is_switched_off_again()
    {
        using var p = new Phone();
        var pop = p.Pop;
        pop.btn_Manager!.Click();
        // Waits out the one-second rest of the manager switch, so that the next flip is made on an
        // unlocked button.
        p.Ui.Host.StepSeconds(1.2f);
        pop.btn_CloseSSR!.Click();
        pop.btn_Manager.Click();
        p.Ui.Host.StepSeconds(1.2f);
        Assert.False(pop.isManagerModeOpen);
        Assert.Equal("100%", pop.txt_RProbability!.Text);
        Assert.True(pop.img_CloseSSR!.Node.ActiveSelf);
    }

    /// <summary>
    /// The card depends on the label alone: "100%" must give the R card and "99%" the SSR.
    /// </summary>
    [Theory]
    [InlineData("99%", false)]
    [InlineData("100%", true)]
    public void A_draw_is_decided_at_the_tap_and_ends_the_drawing(string chance, bool isR)
    {
        using var p = new Phone();
        var pop = p.Pop;
        pop.txt_RProbability!.Text = chance;

        pop.btn_Draw!.Click();
        // Changing the odds during the shake no longer matters.
        pop.txt_RProbability.Text = isR ? "99%" : "100%";
        // The draw locks these three at the click, which keeps the player from leaving or drawing
        // again during the shake.
        foreach (var b in new[] { pop.btn_Draw, pop.btn_Home, pop.btn_Probability })
            Assert.False(Phone.Raycast(b));
        Assert.Equal(1, p.OneShots(SoundName.effect_cardShake));

        // At 2.2 s the card is turning: its sound has been played, its width lies between 0 and
        // 0.8, and neither face is visible yet.
        p.Ui.Host.StepSeconds(2.2f);
        Assert.Equal(1, p.OneShots(isR ? SoundName.effect_books : SoundName.effect_drawCard));
        Assert.Equal(0, p.OneShots(isR ? SoundName.effect_drawCard : SoundName.effect_books));
        Assert.InRange(pop.card!.LocalScale.X, 0f, 0.8f);
        Assert.False(pop.img_R!.Node.ActiveSelf || pop.img_SSR!.Node.ActiveSelf);

        // At 3.2 s the face is shown and the card is back at its resting scale.
        p.Ui.Host.StepSeconds(1f);
        Assert.Equal(isR, pop.img_R.Node.ActiveSelf);
        Assert.Equal(!isR, pop.img_SSR!.Node.ActiveSelf);
        Assert.Equal(0.8f, pop.card.LocalScale.X, 3);
        Assert.Equal(0.8f, pop.card.LocalScale.Y, 3);
        Assert.Equal(0f, pop.card.LocalPosition.X, 3);       // the shake ends where it began
        Assert.Equal(0f, pop.card.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_draw_button_takes_no_taps_while_the_drop_rates_are_open()
    {
        using var p = new Phone();
        var pop = p.Pop;
        pop.btn_App!.Click();
        pop.btn_Probability!.Click();
        Assert.True(pop.img_ProbabilityBG!.Node.ActiveSelf);
        Assert.True(pop.img_DrawBG!.Node.ActiveSelf);          // shown over the app
        Assert.False(Phone.Raycast(pop.btn_Draw));
        // Closing the odds must also give the draw button its raycasts back, or the app would be
        // stuck after one look at the rates.
        pop.btn_Back2!.Click();
        Assert.False(pop.img_ProbabilityBG.Node.ActiveSelf);
        Assert.True(Phone.Raycast(pop.btn_Draw));
    }

    [Fact]
    public void Home_closes_every_other_screen_and_the_back_buttons_return_one_level()
    {
        using var p = new Phone();
        var pop = p.Pop;
        pop.btn_Setting!.Click();
        Assert.True(pop.img_Setting!.Node.ActiveSelf);
        Assert.False(pop.img_PhoneDsek!.Node.ActiveSelf);
        pop.btn_Back1!.Click();
        Assert.True(pop.img_PhoneDsek.Node.ActiveSelf);
        Assert.False(pop.img_Setting.Node.ActiveSelf);

        // Goes two screens deep, so that Home has to close both the odds and the app beneath them.
        pop.btn_App!.Click();
        pop.btn_Probability!.Click();
        pop.btn_Home!.Click();
        Assert.True(pop.img_PhoneDsek.Node.ActiveSelf);
        Assert.False(pop.img_DrawBG!.Node.ActiveSelf);
        Assert.False(pop.img_ProbabilityBG!.Node.ActiveSelf);
        Assert.False(pop.img_Setting.Node.ActiveSelf);
        // Settings, Back1, App, Probability and Home make five clicks, one sound each.
        Assert.Equal(5, p.OneShots(SoundName.effect_mouseClick));
    }
}
