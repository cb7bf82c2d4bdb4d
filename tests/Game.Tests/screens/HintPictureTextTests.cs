/*
 * Checks that Window_Hint writes the texts and the hand captured in a picture's JSON over that
 * picture, in the right language and place. Fixture packs the pictures, the JSON and the extra
 * table row; OpenOn then sets up a running level and opens the window on a chosen step. Texts
 * reads what the window's labels say and Expected builds the same list from the language table, so
 * Expected must keep the order of the JSON's labels. AssertNear compares positions in world space.
 */
using System.Numerics;
using System.Text;
using Engine.Assets;
using Engine.Graphics;
using Game.Assets;
using Game.I18n;
using Game.Screens;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>The texts captured with a hint picture are written over it in the player's language.</summary>
public class HintPictureTextTests
{
    // A sign of the level's own, in the seven columns.
    private static readonly string[] Sign =
        { "L3TestSign", "冰箱", "Fridge", "冷蔵庫", "냉장고", "Nevera", "Geladeira", "Холодильник" };

    /// <summary>Hint 1's picture came with four texts: the goal line (two rows), the level's sign,
    /// a clock, and a text whose row has since gone from the table; the hand points at the fridge.</summary>
    private const string L3H1Texts = """
        {
          "width": 1280, "height": 720,
          "hand": { "x": 120, "y": -40 },
          "labels": [
            { "text": [ { "row": "302" }, { "row": "L3Target" } ], "x": -424, "y": -281, "width": 360, "height": 108,
              "fontSize": 30, "bestFit": true, "minFontSize": 20, "color": "#2b2630ff", "alignment": "MiddleLeft" },
            { "text": [ { "row": "L3TestSign" } ], "x": 200, "y": 90, "width": 160, "height": 40,
              "scaleX": 0.8, "scaleY": 0.8, "angle": 12, "fontSize": 24, "bold": true, "wrap": false, "color": "#ef5350ff" },
            { "text": [ { "literal": "21:30" } ], "x": -300, "y": 250, "width": 200, "height": 60, "fontSize": 40 },
            { "text": [ { "row": "L3GoneSign" } ], "x": 0, "y": 0, "width": 100, "height": 40 }
          ]
        }
        """;

    /// <summary>
    /// The picture and its texts share the name L3H1 and differ in asset kind. L3H2 gets a picture
    /// without a JSON and L3H3 gets neither, which gives the paging test its three cases.
    /// </summary>
    private static HintWindowsFixture Fixture(string language = "en-US") => new(p => p
            .Template("L3", HintWindowsFixture.LevelYaml("L3", 4))
            // The picture at the real pictures' shape, 16 : 9, so it fills the frame's width.
            .Add(AssetBundleNames.textures, "L3H1", AssetKind.Sprite, ".png", StubPng.Encode(16, 9))
            .Add(AssetBundleNames.textures, "L3H1", AssetKind.TextAsset, ".json", Encoding.UTF8.GetBytes(L3H1Texts))
            .Add(AssetBundleNames.textures, "L3H2", AssetKind.Sprite, ".png", StubPng.Encode(16, 9)),
        language, extraTexts: new[] { Sign });

    /// <summary>
    /// The main screen's index and running level must be set before Open, because the window picks
    /// its level and hint as it opens. The step is the hint index, so step 1 shows L3H1.
    /// </summary>
    private static Window_Hint OpenOn(HintWindowsFixture f, int step)
    {
        var level = f.Host.World.CreateNode("RunningL3").AddComponent<FakeHintLevel>();
        level.m_LevelName = "L3";
        level.m_StepMax = 4;
        level.m_StepNow = step;
        f.Main.m_LevelIndex = 3;
        f.Main.RunningLevel = level;
        return f.Open<Window_Hint>(WindowName.Window_Hint);
    }

    private static string[] Texts(Window_Hint w) => w.PictureLabels.Select(l => l.Text).ToArray();

    /// <summary>
    /// The goal line joins two rows with nothing between them, the clock is a literal that no
    /// language changes, and the row gone from the table reads empty. Index 0 of a row is its id,
    /// so columns start at 1: Sign[2] is "Fridge".
    /// </summary>
    private static string[] Expected(int column) => new[]
    {
        HintWindowsFixture.RealText("302", column) + HintWindowsFixture.RealText("L3Target", column),
        Sign[column],
        "21:30",
        "",
    };

    [Theory]
    [InlineData("zh-CN", 1)]
    [InlineData("en-US", 2)]
    [InlineData("ja-JP", 3)]
    [InlineData("ko-KR", 4)]
    public void The_picture_s_texts_read_in_the_player_s_language_and_a_row_the_table_lacks_reads_empty(string language, int column)
    {
        using var f = Fixture(language);
        var w = OpenOn(f, 1);

        Assert.Equal(column, LanguageManager.Instance.m_LanguageNow);
        Assert.Equal(Expected(column), Texts(w));
        // The lacking row has to be logged, and Assert.Single allows no other error beside it.
        Assert.Contains("ID = L3GoneSign Language Not Found", Assert.Single(f.Host.Errors));
    }

    [Fact]
    public void The_texts_and_the_hand_sit_where_they_were_in_the_picture_scaled_and_clipped_with_it()
    {
        using var f = Fixture();
        var w = OpenOn(f, 1);
        f.Host.StepSeconds(0.3f); // past the pop-in

        var picture = w.m_HintPic!;
        var layer = w.m_PictureTexts!;
        Assert.NotNull(layer.GetComponent<Engine.UI.RectMask>());
        // The layer covers exactly the drawn picture: its corners are the picture's corners.
        var drawn = picture.DrawRect;
        var pictureCorner = picture.Node.TransformPoint(new Vector3(drawn.X, drawn.Y, 0));
        var layerCorner = layer.TransformPoint(new Vector3(layer.LocalRect.X, layer.LocalRect.Y, 0));
        AssertNear(pictureCorner, layerCorner);
        var pictureFar = picture.Node.TransformPoint(new Vector3(drawn.XMax, drawn.YMax, 0));
        var layerFar = layer.TransformPoint(new Vector3(layer.LocalRect.XMax, layer.LocalRect.YMax, 0));
        AssertNear(pictureFar, layerFar);

        var sign = w.PictureLabels.ElementAt(1);
        Assert.Equal(new Vector2(160, 40), sign.Node.Size);
        Assert.Equal((24f, true, false), (sign.FontSize, sign.Bold, sign.Wrap));
        Assert.Equal(Engine.Mathx.Color.FromHex("#ef5350"), sign.Color);
        Assert.Equal(12f, sign.Node.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(0.8f, 0.8f, 1f), sign.Node.LocalScale);
        var centre = picture.Node.TransformPoint(new Vector3(drawn.Center, 0));
        // Taken at the middle of the sign's own rectangle, so the check does not depend on where
        // its pivot lies.
        var signAt = sign.Node.TransformPoint(new Vector3(sign.Node.LocalRect.Center, 0));
        // The picture's point (200, 90) lies that far from the picture's centre, at the picture's scale.
        float worldPerUnit = (pictureFar.X - pictureCorner.X) / 1280f;
        // If the picture were 640 world units wide, worldPerUnit would be 640 / 1280 = 0.5 and the
        // sign would sit 100 right of the centre and 45 above it. One factor serves both axes
        // because the picture and the captured 1280 x 720 are both 16 : 9.
        AssertNear(centre + new Vector3(200, 90, 0) * worldPerUnit, signAt);
        var goal = w.PictureLabels.First();
        Assert.Equal((TextAlign.MiddleLeft, true, 20f), (goal.Alignment, goal.BestFit, goal.MinFontSize));

        var hand = w.m_PictureHand!;
        Assert.True(hand.Node.ActiveInHierarchy);
        Assert.False(hand.RaycastTarget);
        AssertNear(centre + new Vector3(120, -40, 0) * worldPerUnit, hand.Node.WorldPosition);
        Assert.Equal(layer.ChildCount - 1, hand.Node.SiblingIndex); // above every text
        // Like the hand, the texts must let taps through to whatever lies beneath them.
        Assert.All(w.PictureLabels, l => Assert.False(l.RaycastTarget));
    }

    [Fact]
    public void An_open_hint_rewrites_its_picture_texts_at_once_when_the_language_changes()
    {
        using var f = Fixture();
        var w = OpenOn(f, 1);
        var labels = w.PictureLabels.ToArray();
        for (int i = 0; i < 7; i++)
        {
            LanguageManager.Instance.ChangeLanguage(); // no frame, no reopening in between
            // The column is read back after each change, so the test does not depend on the order
            // in which the languages come.
            int column = LanguageManager.Instance.m_LanguageNow;
            Assert.Equal(Expected(column), Texts(w));
            Assert.Equal(HintWindowsFixture.RealText("310", column), w.Node.Find("Root/Ribbon/Title")!.GetComponent<Label>()!.Text);
        }
        Assert.Equal(labels, w.PictureLabels.ToArray()); // the same labels, written again
    }

    [Fact]
    public void A_picture_without_texts_and_the_stand_in_show_no_words_and_no_hand()
    {
        using var f = Fixture();
        var w = OpenOn(f, 1);
        // The count includes the label whose row is missing: it exists and reads empty.
        Assert.Equal(4, w.PictureLabels.Count());

        w.Btn_NextPrev(1); // L3H2: a picture with no texts beside it
        Assert.Equal("L3H2", w.m_HintPic!.Sprite!.Name);
        // The labels of the page before must not linger here, while the hand is only switched off
        // and comes back on below.
        Assert.Empty(w.PictureLabels);
        Assert.False(w.m_PictureHand!.Node.ActiveSelf);
        Assert.Contains(f.Host.LogLines, l => l.Level == Engine.Logging.LogLevel.Warning && l.Message.Contains("L3H2"));

        w.Btn_NextPrev(1); // L3H3: not drawn yet
        Assert.Empty(w.PictureLabels);
        Assert.False(w.m_PictureHand.Node.ActiveSelf);

        // Goes from index 3 back to 1, so the texts and the hand have to return after two pages
        // without them.
        w.Btn_NextPrev(-2);
        Assert.Equal(Expected(2), Texts(w));
        Assert.True(w.m_PictureHand.Node.ActiveSelf);
    }

    /// <summary>
    /// Z is left out: the two points must lie less than 0.05 apart in X and Y.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y)) < 0.05f,
            $"expected {expected}, got {actual}");
    }
}
