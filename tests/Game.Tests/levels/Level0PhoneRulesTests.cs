/*
 * Boots a headless phone level and checks the draw rules of L0Phone against the game clock.
 * BarePhoneFixture registers templates, tables, sprites and sounds, seeds the save, and then opens
 * the main screen, level 0 and the phone in that order, because each is opened through the one
 * before. A test walks to the card app with ToDrawScreen, taps a draw button and steps the clock,
 * reading node state, sprite names, alphas, recorded sounds and saved keys in between. Times in
 * the timelines count from the draw tap, so the StepSeconds calls add up and changing one shifts
 * every later check in that test.
 */
using System.Text;
using Engine.Assets;
using Engine.Graphics;
using Engine.Scene;
using Game.Assets;
using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Save;
using Game.Screens;
using Game.Tests.Screens;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Levels;

/// <summary>
/// A bare phone for the draw rules: the real UI root, main screen, bag and result window, level 0's
/// script on a plain scene and a phone pop-up built here with any number of cards in the ten-card
/// holder (the real template always has ten).
/// </summary>
public sealed class BarePhoneFixture : IDisposable
{
    /// <summary>
    /// Registered below as the template L0, with only a plain image as its scene. The tests read
    /// step indices up to 5, which goes with the m_StepMax of 6.
    /// </summary>
    private const string LevelYaml = """
        name: L0
        anchor: stretch
        components:
          - type: Level0
            m_LevelName: L0
            m_StepMax: 6
            m_Time: 60
        children:
          - name: Scene
            anchor: stretch
            components: [ { type: Image, Color: "#8fd3ff" } ]
        """;

    /// <summary>
    /// Content for every sprite the fixture registers. The checks compare sprite names and never
    /// pixels, so one picture is enough.
    /// </summary>
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>The phone template: screens side by side so every button has its own spot.</summary>
    public static string PhoneYaml(int cards)
    {
        // Desk, Setting and Draw are 300 wide and centred at -400, 0 and 400, so they cover -550
        // to -250, -150 to 150 and 250 to 550 without overlap. OneCard and TenCard start 400 to
        // the left and right of Draw's centre and slide in to x 0. Pictures that are not buttons
        // have RaycastTarget off so that they do not take a tap meant for a button.
        var yaml = new StringBuilder("""
            name: L0Phone
            anchor: stretch
            components:
              - type: L0Phone
                m_PopName: L0Phone
                btn_Home: Draw/Home
                btn_Setting: Desk/Setting
                btn_App: Desk/App
                btn_Back: Setting/Back
                btn_OverClocking: Setting/Switch
                btn_One: Draw/One
                btn_Ten: Draw/Ten
                img_PhoneDesk: { node: Desk, component: Image }
                img_SettingBG: { node: Setting, component: Image }
                img_DrawCardBG: { node: Draw, component: Image }
                img_OverlockOpen: { node: Setting/Switch/On, component: Image }
                img_PhoneHot: { node: Hot, component: Image }
                txt_Notice: Notice
                oneCard: Draw/OneCard
                tenCard: Draw/TenCard
                img_Fire: { node: Fire, component: Image }
                img_Melting1: { node: Draw/OneCard/Melt1, component: Image }
                img_Melting2: { node: Draw/OneCard/Melt2, component: Image }
                img_Melting3: { node: Draw/OneCard/Melt3, component: Image }
                txt_DrawResult1: { node: Draw/Result1, component: Label }
                txt_DrawResult2: { node: Draw/Result2, component: Label }
            children:
              - name: Desk
                position: [-400, 0]
                size: [300, 580]
                components: [ { type: Image, RaycastTarget: false } ]
                children:
                  - { name: Setting, position: [-60, 0], components: [ { type: Image }, { type: Button } ] }
                  - { name: App, position: [60, 0], components: [ { type: Image }, { type: Button } ] }
              - name: Setting
                active: false
                position: [0, 0]
                size: [300, 580]
                components: [ { type: Image, RaycastTarget: false } ]
                children:
                  - { name: Back, position: [-60, 200], components: [ { type: Image }, { type: Button } ] }
                  - name: Switch
                    position: [60, 0]
                    components: [ { type: Image }, { type: Button } ]
                    children:
                      - { name: On, active: false, components: [ { type: Image, RaycastTarget: false } ] }
              - name: Draw
                active: false
                position: [400, 0]
                size: [300, 580]
                components: [ { type: Image, RaycastTarget: false } ]
                children:
                  - { name: Home, position: [-100, 240], size: [60, 60], components: [ { type: Image }, { type: Button } ] }
                  - { name: One, position: [-70, -120], size: [120, 60], components: [ { type: Image }, { type: Button } ] }
                  - { name: Ten, position: [70, -120], size: [120, 60], components: [ { type: Image }, { type: Button } ] }
                  - name: OneCard
                    position: [-400, 40]
                    size: [160, 230]
                    components: [ { type: Image, Sprite: kit_card_back, RaycastTarget: false } ]
                    children:
                      - { name: Melt3, anchor: stretch, components: [ { type: Image, Color: "#ffffff00", RaycastTarget: false } ] }
                      - { name: Melt2, anchor: stretch, components: [ { type: Image, Color: "#ffffff00", RaycastTarget: false } ] }
                      - { name: Melt1, anchor: stretch, components: [ { type: Image, Color: "#ffffff00", RaycastTarget: false } ] }
                  - name: TenCard
                    position: [400, 40]
                    children:
            """);
        // A raw string leaves out the line break before its closing quotes. Without this one the
        // first card would run on in the line of TenCard's "children:" key and the YAML would
        // break.
        yaml.Append('\n');
        // Cards are named Card0 to Card(n-1), and the tests find them by that index.
        for (int i = 0; i < cards; i++)
        {
            // With $$ only {{i}} is filled in, and the single braces of the YAML maps stay text.
            // The closing quotes set the margin: a card lands at 10 spaces, two deeper than
            // TenCard's "children:" at 8. The blank last line ends each card with a line break.
            // Char, Drip and Tint are stacked in this order, Tint on top, and the melting test
            // relies on it.
            yaml.Append($$"""
                          - name: Card{{i}}
                            scale: 0.3
                            components: [ { type: Image, Sprite: kit_card_back, RaycastTarget: false } ]
                            children:
                              - { name: Char, anchor: stretch, components: [ { type: Image, Color: "#ffffff00", RaycastTarget: false } ] }
                              - { name: Drip, anchor: stretch, components: [ { type: Image, Color: "#ffffff00", RaycastTarget: false } ] }
                              - { name: Tint, anchor: stretch, components: [ { type: Image, Color: "#ffffff00", RaycastTarget: false } ] }
                              - { name: Fire, active: false, components: [ { type: Image, RaycastTarget: false } ] }

                """);
        }
        // The margin is four columns less than for the cards, so Result1 lands at 6 spaces and
        // becomes a sibling of TenCard under Draw, not one more card. Hot, Notice and Fire land at
        // 2 spaces, directly under the phone, which is why their paths have no screen in front.
        yaml.Append("""
                  - { name: Result1, active: false, size: [280, 60], components: [ { type: Label, RaycastTarget: false } ] }
                  - { name: Result2, active: false, size: [280, 60], components: [ { type: Label, RaycastTarget: false } ] }
              - { name: Hot, active: false, components: [ { type: Image, RaycastTarget: false } ] }
              - { name: Notice, scale: 0, components: [ { type: Image, RaycastTarget: false } ] }
              - { name: Fire, active: false, components: [ { type: Image, RaycastTarget: false } ] }

            """);
        return yaml.ToString();
    }

    /// <summary>
    /// The card count only shapes the phone template. Everything else is the same for each test,
    /// and when the constructor returns the phone is open on its Desk screen with no draw made.
    /// </summary>
    public BarePhoneFixture(int cards = 10)
    {
        Ui = new UiFixture(p =>
        {
            // These four come from the game's own content folder, so a renamed or changed prefab
            // there reaches these tests too.
            foreach (var w in new[] { "UIRoot", "Window_Game", "Window_Bag", "Window_Result" })
                p.Template(w, File.ReadAllText(Path.Combine(MainScreenFixture.Content, "prefabs", w + ".yaml")));
            // Only the file names of the SVG textures are used. The card back and both card faces
            // are added by name because the template and the checks need them, and Distinct keeps
            // a name that is also in the folder from being registered twice.
            var sprites = ContentFiles.FilesOfKind(MainScreenFixture.Content, "textures", "*.svg")
                .Select(Path.GetFileNameWithoutExtension).Concat(new[] { "kit_card_back", L0Phone.SsrCardSprite, L0Phone.RCardSprite }).Distinct();
            foreach (var sprite in sprites)
                p.Add(AssetBundleNames.textures, sprite!, AssetKind.Sprite, ".png", OnePixelPng);
            // The rows of the four draw results are taken out before LanguageRows adds its own, so
            // no id is in the table twice. The tests expect these texts in the form "447:2" and so
            // do not depend on the real wording.
            var language = MainScreenFixture.LanguageTable().Where(r => r[0] is not ("445" or "446" or "447" or "448")).ToList();
            language.AddRange(Game.Tests.TestPacks.LanguageRows("445", "446", "447", "448"));
            p.Table("GameData_Language", language.ToArray());
            p.Table("GameData_Items");
            p.Template("L0", LevelYaml);
            p.Template("L0Phone", PhoneYaml(cards));
            // 441 samples at 44100 a second make 10 ms of silence. Each name in SoundName gets
            // this clip, so a sound added to the enum is covered without a change here.
            var clip = Engine.Audio.WavCodec.Encode(new short[441], 44100, 1);
            foreach (var sound in Enum.GetNames<SoundName>()) p.Add(AssetBundleNames.sounds, sound, AssetKind.AudioClip, ".wav", clip);
        });
        Host.Services.Set<Game.Platform.INativeTools>(new RecordingTools());
        // The save is seeded before the main screen opens. Starting at level "0" gives the draw
        // test its measure: a win must leave "1" there and a loss must leave "0".
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, "0");
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyGuide, "True");
        Screen = WindowManager.Instance.OpenWindow<Window_Game>(WindowName.Window_Game)!;
        Screen.m_OpenTweener.Rewind();
        Level = (Level0)Screen.OpenLevel(0)!;
        Screen.m_MainBG?.SetActive(false);
        // Lets 0.6 s of game time pass between opening the level and opening the phone. Tests
        // measure from their own taps, so this time is not part of their numbers.
        Host.StepSeconds(0.6f);
        Phone = Screen.OpenPop<L0Phone>("L0Phone")!;
    }

    public UiFixture Ui { get; }
    public Engine.Hosting.HeadlessHost Host => Ui.Host;
    public Window_Game Screen { get; }
    public Level0 Level { get; }
    public L0Phone Phone { get; }
    /// <summary>
    /// A result window that does not exist gives null, and null == true is false, so it counts as
    /// not shown.
    /// </summary>
    public bool ResultShown => WindowManager.Instance.GetWindow<Window_Result>(WindowName.Window_Result)?.Node.ActiveSelf == true;

    /// <summary>
    /// Also finds inactive nodes, which the checks for hidden parts need. A wrong path fails with
    /// the path in the message instead of a null reference later on.
    /// </summary>
    public Node Part(string path) => Phone.Node.Find(path) ?? throw new InvalidOperationException("no node " + path);
    public void Tap(string path) => Host.Tap(Part(path));
    public string? Picture(string path) => Part(path).GetComponent<Image>()!.Sprite?.Name;
    public float Alpha(string path) => Part(path).GetComponent<Graphic>()!.Color.A;
    /// <summary>
    /// Counts from the start of the fixture, not since the last call, so a test that taps several
    /// times has to expect a running total.
    /// </summary>
    public int OneShots(SoundName sound) => Ui.Audio.OneShotsOf(sound.ToString()).Count;
    public bool Looping(SoundName sound) => Ui.Audio.IsClipPlaying(sound.ToString());
    public static bool Saved(string key) => GameDataManager.GetSerializeData(AppConst.GameGlobalFile, key, "").ToBool();

    /// <summary>From the home screen to the card app, switching overclocking that many times on the way.</summary>
    public void ToDrawScreen(int overclockTaps)
    {
        // The order matters because only one screen is active at a time: the switch can be reached
        // only from Setting, and the app only after Back has returned to Desk. The switch starts
        // off, so an odd number of taps leaves overclocking on.
        Tap("Desk/Setting");
        for (int i = 0; i < overclockTaps; i++) Tap("Setting/Switch");
        Tap("Setting/Back");
        Tap("Desk/App");
    }

    public void Dispose() => Ui.Dispose();
}

/// <summary>The phone's rules that play-throughs cannot show on their own: the card grid for any
/// number of cards, the switch read only at the moment of a draw, the draw that ends the attempt
/// and the burning timelines.</summary>
public class Level0PhoneRulesTests
{
    /// <summary>
    /// Columns are 90 apart starting at x -180, and the second row starts at index 5. From there
    /// the row has no end: index 12 is the eighth place in it, so x is -180 + 7 * 90 = 450 and y
    /// stays -50 instead of moving to a third row.
    /// </summary>
    [Theory]
    [InlineData(0, -180, 105)]
    [InlineData(1, -90, 105)]
    [InlineData(4, 180, 105)]
    [InlineData(5, -180, -50)]
    [InlineData(7, 0, -50)]
    [InlineData(9, 180, -50)]
    [InlineData(10, 270, -50)]
    [InlineData(12, 450, -50)]
    public void Ten_card_places_run_in_two_rows_of_five_and_go_on_along_the_second(int index, float x, float y)
    {
        var place = L0Phone.TenCardPosition(index);
        Assert.Equal(x, place.X, 3);
        Assert.Equal(y, place.Y, 3);
    }

    /// <summary>
    /// Three cards do not fill the first row, ten fill both, and twelve go past the second. The
    /// draw has to take its number from the holder's children for all three to pass.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(12)]
    public void A_ten_card_draw_deals_however_many_cards_the_holder_has(int cards)
    {
        // Overclocking stays off, so the cards end as SSR and nothing burns.
        using var f = new BarePhoneFixture(cards);
        f.ToDrawScreen(overclockTaps: 0);
        f.Tap("Draw/Ten");
        // At 0.55 s the holder has slid from x 400 to 0, and the single card is hidden for a
        // ten-card draw.
        f.Host.StepSeconds(0.55f);
        Assert.Equal(0f, f.Part("Draw/TenCard").LocalPosition.X, 2);
        Assert.False(f.Part("Draw/OneCard").ActiveSelf);

        // At 1.15 s the cards have been dealt to their places. Each is 0.4 wide and 0.3 high in
        // scale at this moment, and by the next check the width is back at the template's 0.3.
        f.Host.StepSeconds(0.6f);
        for (int i = 0; i < cards; i++)
        {
            var card = f.Part("Draw/TenCard/Card" + i);
            var place = L0Phone.TenCardPosition(i);
            Assert.Equal(place.X, card.LocalPosition.X, 2);
            Assert.Equal(place.Y, card.LocalPosition.Y, 2);
            Assert.Equal(new System.Numerics.Vector3(0.4f, 0.3f, 1f), card.LocalScale);
        }

        f.Host.StepSeconds(1.5f);                           // 2.65 s: flipped face up
        for (int i = 0; i < cards; i++)
        {
            Assert.Equal(L0Phone.SsrCardSprite, f.Picture("Draw/TenCard/Card" + i));
            Assert.Equal(0.3f, f.Part("Draw/TenCard/Card" + i).LocalScale.X, 3);
        }
        Assert.True(f.Part("Draw/Result1").ActiveSelf);
        Assert.Equal("447:2", f.Part("Draw/Result1").GetComponent<Label>()!.Text);
        Assert.Empty(f.Host.Errors);
    }

    /// <summary>
    /// Columns are the button, the taps on the switch, whether the level is won, the index of the
    /// one achievement saved, and the seconds from draw to result window. An odd number of taps
    /// means overclocked: both buttons then win with achievement 0, while without it One gives
    /// achievement 1 and Ten gives 2. Two and three taps show that only the final state of the
    /// switch counts.
    /// </summary>
    [Theory]
    [InlineData("Draw/One", 0, false, 1, 6.0)]
    [InlineData("Draw/One", 1, true, 0, 9.5)]
    [InlineData("Draw/One", 2, false, 1, 6.0)]
    [InlineData("Draw/One", 3, true, 0, 9.5)]
    [InlineData("Draw/Ten", 0, false, 2, 6.0)]
    [InlineData("Draw/Ten", 1, true, 0, 8.5)]
    [InlineData("Draw/Ten", 2, false, 2, 6.0)]
    public void Only_the_switch_at_the_moment_of_the_draw_decides(string draw, int overclockTaps, bool won, int achievement, double resultAfter)
    {
        using var f = new BarePhoneFixture();
        f.ToDrawScreen(overclockTaps);
        // ActiveSelf is a node's own flag, so the switch's On picture can be checked here although
        // its Setting screen is hidden by now.
        Assert.Equal(overclockTaps % 2 == 1, f.Phone.isOverClockOpen);
        Assert.Equal(f.Phone.isOverClockOpen, f.Part("Hot").ActiveSelf);
        Assert.Equal(f.Phone.isOverClockOpen, f.Part("Setting/Switch/On").ActiveSelf);

        f.Tap(draw);
        // The outcome is saved by the tap itself, before the test steps any time. The loop also
        // makes sure that the other two achievements stay unsaved.
        for (int k = 0; k < 3; k++) Assert.Equal(k == achievement, BarePhoneFixture.Saved("L0A" + k));
        Assert.Equal(won ? "1" : "0", GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, ""));

        // Flipping the switch once the draw is made changes nothing of what it shows.
        f.Phone.OnButtonOverClockingClick();
        // The result time is checked from both sides with 0.3 s to spare: for 9.5 the window must
        // be closed at 9.2 s and open at 9.8 s.
        f.Host.StepSeconds((float)resultAfter - 0.3f);
        Assert.False(f.ResultShown);
        Assert.Equal(won ? 1 : 0, f.Ui.Audio.PlaysOf(SoundName.effect_fire.ToString()).Count);
        string card = draw == "Draw/One" ? "Draw/OneCard" : "Draw/TenCard/Card0";
        Assert.Equal(won ? L0Phone.RCardSprite : L0Phone.SsrCardSprite, f.Picture(card));
        Assert.Equal(won, f.Part("Draw/Result2").ActiveSelf);
        // Exactly one of the two result texts is showing by now: Result2 after a win, Result1
        // otherwise.
        Assert.NotEqual(won, f.Part("Draw/Result1").ActiveSelf);
        f.Host.StepSeconds(0.6f);
        Assert.True(f.ResultShown);
    }

    /// <summary>
    /// Either button has to lock both. The two extra taps come right after the draw, and the count
    /// of one draw sound shows that neither started another.
    /// </summary>
    [Theory]
    [InlineData("Draw/One")]
    [InlineData("Draw/Ten")]
    public void The_first_draw_ends_the_attempt(string draw)
    {
        using var f = new BarePhoneFixture();
        f.ToDrawScreen(overclockTaps: 0);
        f.Tap(draw);
        Assert.False(f.Part("Draw/One").GetComponent<Image>()!.RaycastTarget);
        Assert.False(f.Part("Draw/Ten").GetComponent<Image>()!.RaycastTarget);
        f.Tap("Draw/One");
        f.Tap("Draw/Ten");
        Assert.Equal(1, f.OneShots(SoundName.effect_clickDraw));
    }

    /// <summary>
    /// Follows one winning draw from the slide to the end of the fire. Each trailing note gives the
    /// time since the tap, which is the sum of the steps so far, for example 0.45 + 0.55 = 1 s.
    /// </summary>
    [Fact]
    public void The_overclocked_single_card_shakes_flips_burns_and_comes_out_an_R()
    {
        using var f = new BarePhoneFixture();
        f.ToDrawScreen(overclockTaps: 1);
        var card = f.Part("Draw/OneCard");
        f.Tap("Draw/One");
        Assert.False(f.Part("Draw/TenCard").ActiveSelf);
        Assert.True(BarePhoneFixture.Saved("L0H5"));

        f.Host.StepSeconds(0.45f);
        Assert.InRange(card.LocalPosition.X, -40f, 0f);     // slid in from the left
        f.Host.StepSeconds(0.55f);                          // 1 s: shaking
        Assert.Equal(1, f.OneShots(SoundName.effect_cardShake));
        // The shake stays within 20 units of the resting place (0, 40), and the extra 0.01 allows
        // for float rounding.
        Assert.True(System.Numerics.Vector2.Distance(new(card.LocalPosition.X, card.LocalPosition.Y), new(0, 40)) <= 20.01f);
        f.Host.StepSeconds(1.75f);                          // 2.75 s: half turned
        Assert.Equal(0f, card.LocalPosition.X, 2);
        // The flip squeezes the card's width, so a scale between 0 and 1 means it is in the middle
        // of turning. The back must still be showing then.
        Assert.InRange(card.LocalScale.X, 0.05f, 0.95f);
        Assert.Equal(1, f.OneShots(SoundName.effect_drawCard));
        Assert.Equal("kit_card_back", f.Picture("Draw/OneCard"));

        f.Host.StepSeconds(0.5f);                           // 3.25 s: face up
        Assert.Equal(L0Phone.SsrCardSprite, f.Picture("Draw/OneCard"));
        // Even a winning draw first shows the SSR and its text in Result1. The burning replaces
        // them later with the R and the text in Result2.
        Assert.Equal("445:2", f.Part("Draw/Result1").GetComponent<Label>()!.Text);
        Assert.False(f.Part("Fire").ActiveSelf);

        f.Host.StepSeconds(0.85f);                          // 4.1 s: fire
        Assert.True(f.Part("Fire").ActiveSelf);
        Assert.True(f.Looping(SoundName.effect_fire));
        f.Host.StepSeconds(0.85f);                          // 4.95 s: all three layers on
        foreach (var layer in new[] { "Melt1", "Melt2", "Melt3" }) Assert.InRange(f.Alpha("Draw/OneCard/" + layer), 0.9f, 1f);
        f.Host.StepSeconds(0.65f);                          // 5.6 s
        // Melt1, the top layer, is gone while Melt2 still covers the card, so the picture has not
        // changed yet.
        Assert.Equal(0f, f.Alpha("Draw/OneCard/Melt1"), 3);
        Assert.Equal(1f, f.Alpha("Draw/OneCard/Melt2"), 3);
        Assert.Equal(L0Phone.SsrCardSprite, f.Picture("Draw/OneCard"));
        f.Host.StepSeconds(0.5f);                           // 6.1 s: under the char it is an R now
        Assert.Equal(L0Phone.RCardSprite, f.Picture("Draw/OneCard"));
        // Melt3 is still fully opaque when the sprite changes to R, which hides the swap. The new
        // face appears only as this last layer fades.
        Assert.Equal(1f, f.Alpha("Draw/OneCard/Melt3"), 3);
        f.Host.StepSeconds(1.5f);                           // 7.6 s
        Assert.Equal(0f, f.Alpha("Draw/OneCard/Melt3"), 3);
        Assert.True(f.Part("Fire").ActiveSelf);
        Assert.True(f.Part("Hot").ActiveSelf);

        f.Host.StepSeconds(0.5f);                           // 8.1 s: out
        Assert.False(f.Part("Fire").ActiveSelf);
        Assert.False(f.Part("Hot").ActiveSelf);
        Assert.False(f.Looping(SoundName.effect_fire));
        Assert.False(f.Part("Draw/Result1").ActiveSelf);
        Assert.Equal("446:2", f.Part("Draw/Result2").GetComponent<Label>()!.Text);
        // The fire is out at 8.1 s but the result window is not due until 9.5 s.
        Assert.False(f.ResultShown);
        Assert.Empty(f.Host.Errors);
    }

    /// <summary>
    /// The ten-card burn has its own times: the fire starts at about 2.5 s and ends by 7.05 s,
    /// while the single card burns until about 8 s.
    /// </summary>
    [Fact]
    public void Ten_overclocked_cards_catch_fire_melt_layer_by_layer_and_turn_to_R()
    {
        using var f = new BarePhoneFixture();
        f.ToDrawScreen(overclockTaps: 1);
        f.Tap("Draw/Ten");
        double drawn = f.Host.World.Clock.GameTime;
        // Steps whole frames until the clock reaches t seconds after the draw. Times are absolute,
        // so small overshoots do not add up from one check to the next, but calls have to come in
        // rising order because a time already past steps nothing.
        void At(double t) { while (f.Host.World.Clock.GameTime < drawn + t) f.Host.Step(); }

        // These two checks stand 0.1 s apart around the start of the fire: no layer shows before
        // it, and all three are at full alpha after it.
        At(2.45);
        Assert.False(f.Part("Draw/TenCard/Card3/Fire").ActiveSelf);
        Assert.Equal(0f, f.Alpha("Draw/TenCard/Card3/Char"), 3);
        At(2.55);                                           // every card alight and fully covered
        for (int i = 0; i < 10; i++)
        {
            Assert.True(f.Part($"Draw/TenCard/Card{i}/Fire").ActiveSelf);
            foreach (var layer in new[] { "Char", "Drip", "Tint" }) Assert.Equal(1f, f.Alpha($"Draw/TenCard/Card{i}/{layer}"), 3);
        }
        Assert.True(f.Looping(SoundName.effect_fire));

        // The top layer peels first, the one lying on the card last; the card turns under it.
        var steps = new (double at, float tintMin, float tintMax, float dripMin, float dripMax, float charMin, float charMax, string picture)[]
        {
            (4.0, 0.1f, 0.9f, 1f, 1f, 1f, 1f, L0Phone.SsrCardSprite),
            (5.0, 0f, 0f, 0.1f, 0.9f, 1f, 1f, L0Phone.SsrCardSprite),
            (5.6, 0f, 0f, 0f, 0f, 0.5f, 0.99f, L0Phone.RCardSprite),
            (6.6, 0f, 0f, 0f, 0f, 0f, 0f, L0Phone.RCardSprite),
        };
        // Each row gives the lowest and highest alpha per layer, and equal bounds demand that
        // exact value. At 4.0 s only Tint is fading, at 5.0 s only Drip, and at 5.6 s Char has
        // begun to fade and the card is already an R. All ten cards must agree at each time, since
        // they burn together.
        foreach (var s in steps)
        {
            At(s.at);
            for (int i = 0; i < 10; i++)
            {
                string card = "Draw/TenCard/Card" + i;
                Assert.InRange(f.Alpha(card + "/Tint"), s.tintMin, s.tintMax);
                Assert.InRange(f.Alpha(card + "/Drip"), s.dripMin, s.dripMax);
                Assert.InRange(f.Alpha(card + "/Char"), s.charMin, s.charMax);
                Assert.Equal(s.picture, f.Picture(card));
            }
        }
        // At 6.6 s the layers are gone but the fire and the heat are still on, so they end
        // separately from the melting.
        Assert.True(f.Part("Draw/TenCard/Card9/Fire").ActiveSelf);
        Assert.True(f.Part("Hot").ActiveSelf);

        At(7.05);                                           // the fire is out
        for (int i = 0; i < 10; i++) Assert.False(f.Part($"Draw/TenCard/Card{i}/Fire").ActiveSelf);
        Assert.False(f.Looping(SoundName.effect_fire));
        Assert.False(f.Part("Hot").ActiveSelf);
        Assert.False(f.Part("Draw/Result1").ActiveSelf);
        Assert.Equal("448:2", f.Part("Draw/Result2").GetComponent<Label>()!.Text);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void The_screens_switch_and_mark_the_steps_the_way_the_player_walks_them()
    {
        using var f = new BarePhoneFixture();
        string[] screens = { "Desk", "Setting", "Draw" };
        // Checks all three screens, so it also fails when a second one stays open beside the
        // expected one.
        void Shows(string screen)
        {
            foreach (var s in screens) Assert.Equal(s == screen, f.Part(s).ActiveSelf);
        }
        Shows("Desk");
        // Each entry is a tap, the screen it must lead to and the step it must mark, where -1
        // means that no step is checked. The order is a walk: each button lies on the screen that
        // the entry before it opened.
        var route = new (string tap, string shows, int step)[]
        {
            ("Desk/Setting", "Setting", 1), ("Setting/Switch", "Setting", 2), ("Setting/Back", "Desk", 3),
            ("Desk/App", "Draw", 4), ("Draw/Home", "Desk", -1),
        };
        int clicks = 0;
        foreach (var (tap, shows, step) in route)
        {
            f.Tap(tap);
            Shows(shows);
            // The total must rise by exactly one per tap, so a missing click sound fails as well
            // as a doubled one.
            Assert.Equal(++clicks, f.OneShots(SoundName.effect_mouseClick));
            if (step >= 0) Assert.True(f.Level.m_Steps[step], $"step {step} after {tap}");
        }
        // This walk opens the card app but makes no draw, so the last step stays unmarked and no
        // result comes up.
        Assert.False(f.Level.m_Steps[5]);
        Assert.False(f.ResultShown);
    }

    /// <summary>
    /// The notice is hidden by a scale of 0, not by being inactive, so the checks read its scale.
    /// After the tap it is at full size at 0.15 s and 0.95 s and gone at 1.15 s.
    /// </summary>
    [Fact]
    public void The_overclock_notice_pops_up_for_a_second_and_only_when_switching_on()
    {
        using var f = new BarePhoneFixture();
        f.Tap("Desk/Setting");
        var notice = f.Part("Notice");
        f.Tap("Setting/Switch");
        f.Host.StepSeconds(0.15f);
        Assert.Equal(1f, notice.LocalScale.X, 3);
        f.Host.StepSeconds(0.8f);
        Assert.Equal(1f, notice.LocalScale.X, 3);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(0f, notice.LocalScale.X, 3);

        // The first notice has already closed, so a scale other than 0 here could only come from
        // switching off.
        f.Tap("Setting/Switch");                            // off again: no notice, no heat
        f.Host.StepSeconds(0.15f);
        Assert.Equal(0f, notice.LocalScale.X, 3);
        Assert.False(f.Part("Hot").ActiveSelf);
        Assert.False(f.Part("Setting/Switch/On").ActiveSelf);
        Assert.False(f.Phone.isOverClockOpen);
    }
}
