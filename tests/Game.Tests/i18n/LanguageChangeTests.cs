using Game.I18n;
using Game.Screens;
using Game.Tests.Level;
using Game.UI;

namespace Game.Tests.I18n;

/// <summary>A language change reaches what is on screen at once: the bag's goal line, the selected
/// item, the top and floating messages, the result title; hidden windows catch up when they open.</summary>
public class LanguageChangeTests
{
    private static void SwitchTo(int column)
    {
        var texts = LanguageManager.Instance;
        for (int i = 0; i < LanguageManager.ColumnCount && texts.m_LanguageNow != column; i++) texts.ChangeLanguage();
        Assert.Equal(column, texts.m_LanguageNow);
    }

    private static string Real(string id, int column) => Game.Tests.Screens.HintWindowsFixture.RealText(id, column).Replace("\\n", "\n");

    [Fact]
    public void The_goal_line_the_selected_item_and_the_messages_change_with_the_language()
    {
        using var f = new LevelFixture();
        var bag = f.Bag.m_BagText!;
        Assert.StartsWith(Real("302", 2), bag.Text);
        UIRoot.Instance!.ShowTop(LanguageID.GameNext);
        UIRoot.Instance.ShowFloat(LanguageID.GameLackAchieve);

        SwitchTo(3);
        Assert.Equal(Real("302", 3) + "L0Target:3", bag.Text);
        Assert.Equal(Real("308", 3), UIRoot.Instance.m_TopText!.Text);
        Assert.Equal(Real("307", 3), UIRoot.Instance.m_FloatText!.Text);

        f.Bag.GetItem("Key", false);
        f.Bag.SelectItem(f.Slot("Key"));
        SwitchTo(7);
        Assert.Equal("Key:7", bag.Text);
        // Deselected, the note shows the goal again (in the new language).
        f.Bag.SelectItem(f.Slot("Key"));
        Assert.Equal(Real("302", 7) + "L0Target:7", bag.Text);
        // A literal message is left as it was written.
        UIRoot.Instance.ShowTop("21:30");
        SwitchTo(1);
        Assert.Equal("21:30", UIRoot.Instance.m_TopText.Text);
        Assert.Empty(f.Host.Errors);
    }

    [Fact]
    public void The_result_title_on_screen_is_rebuilt_in_the_new_language_and_later_results_use_it()
    {
        using var f = new LevelFixture();
        SwitchTo(1);
        f.Level.Failed(0, 0, 0.1f, null);
        f.Host.StepSeconds(1f);
        var result = f.Result!;
        Assert.Equal(Real("301", 1), Title(result, 0));

        SwitchTo(3);
        Assert.Equal(Real("301", 3), Title(result, 0));
        f.Host.StepSeconds(3f);
        // The rebuilt title drops in and then rests on its row like the first one.
        Assert.InRange(result.TitleRows[0].GetChild(0).AnchoredPosition.Y, -31f, 31f);

        result.Btn_Restart();
        f.Host.StepSeconds(0.6f);
        SwitchTo(5);
        f.Level.Success(1, 2, 0.1f, null);
        f.Host.StepSeconds(1f);
        Assert.Equal(Real("300", 5), Title(result, 2));
        Assert.Empty(f.Host.Errors);
    }

    private static string Title(Window_Result result, int type)
    {
        var row = result.TitleRows[type];
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < row.ChildCount; i++)
        {
            var letter = row.GetChild(i);
            if (letter.IsDestroyed) continue;
            text.Append(letter.GetComponent<Engine.Graphics.Label>()!.Text);
        }
        return text.ToString();
    }
}
