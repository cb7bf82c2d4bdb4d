/*
 * Checks the wording of the game's text table against a glossary and a few style patterns. Rows
 * loads the table by id; cell 0 is the id and cells 1 to 7 follow the order of Languages, so the
 * tests pass plain column numbers around. Each test gathers its findings in a list and asserts at
 * the end, so that one run reports all of them.
 */
using System.Text.RegularExpressions;
using Game.Levels;
using Game.Tests.Screens;

namespace Game.Tests.I18n;

/// <summary>One word per thing and one voice per language across every text table.</summary>
public class GlossaryTests
{
    private static readonly string[] Languages = { "Chinese", "English", "Japanese", "Korean", "Spanish", "Portuguese", "Russian" };

    private static Dictionary<string, string[]> Rows()
    {
        var rows = new Dictionary<string, string[]>();
        // Assigning through the indexer means a repeated id does not throw; the last row with that
        // id is kept.
        foreach (var row in ContentFiles.TableRows(MainScreenFixture.Content, "Language")) rows[row[0]] = row;
        return rows;
    }

    /// <summary>
    /// Skips the heading and blank lines. A row holds the term, its comma-separated text ids, and
    /// then one word per language.
    /// </summary>
    private static IEnumerable<string[]> Glossary() =>
        File.ReadAllLines(Path.Combine(MainScreenFixture.Content, "gamedatas", "Glossary.tsv"))
            .Skip(1).Where(l => l.Trim().Length > 0).Select(l => l.Split('\t'));

    [Fact]
    public void Every_row_that_names_a_glossary_term_uses_the_glossary_word()
    {
        var rows = Rows();
        var problems = new List<string>();
        int checkedCells = 0;
        foreach (var term in Glossary())
        {
            // Two leading cells plus seven languages make nine; a lost or extra tab fails here
            // instead of shifting words into the wrong language.
            Assert.Equal(2 + Languages.Length, term.Length);
            foreach (var id in term[1].Split(',', StringSplitOptions.TrimEntries))
            {
                if (!rows.TryGetValue(id, out var row)) { problems.Add($"{term[0]}: no text row {id}"); continue; }
                for (int c = 1; c <= Languages.Length; c++)
                {
                    checkedCells++;
                    // Line breaks are stored as a backslash and an n; turning them into a space
                    // lets a term of several words match across a break.
                    string text = row[c].Replace("\\n", " ");
                    // The glossary has one more leading cell than the text table, so for English,
                    // c is 2: the text is row[2], the word term[3] and the name Languages[1].
                    if (!text.Contains(term[c + 1], StringComparison.OrdinalIgnoreCase))
                        problems.Add($"{term[0]} in {Languages[c - 1]}: {id} says \"{row[c]}\", not \"{term[c + 1]}\"");
                }
            }
        }
        // Keeps the test from passing on an almost empty glossary: at seven cells per id, it takes
        // at least 15 ids found in the table.
        Assert.True(checkedCells > 100, "the glossary covers almost nothing");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void No_two_achievements_share_a_title()
    {
        var titles = Rows().Where(r => Regex.IsMatch(r.Key, @"^L\d+A\d+$")).ToList();
        Assert.True(titles.Count >= 15);
        var problems = new List<string>();
        // Titles are compared within one language, so the same word in two languages is no clash.
        for (int c = 1; c <= Languages.Length; c++)
            foreach (var same in titles.GroupBy(t => Normalise(t.Value[c])).Where(g => g.Count() > 1))
                problems.Add($"{Languages[c - 1]}: {string.Join(", ", same.Select(s => s.Key))} are all \"{same.First().Value[c]}\"");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Drops case, spaces and the listed punctuation, so "Well done!" and "well  done" both become
    /// "welldone" and count as the same title.
    /// </summary>
    private static string Normalise(string title) => Regex.Replace(title.ToLowerInvariant(), @"[\s!¡?¿.…！？]", "");

    // column, what the voice of that language avoids, why
    public static TheoryData<int, string, string> Voices => new()
    {
        { 7, @"(?i)(^|[^а-яё])(вы|вас|вам|ваш\w*)([^а-яё]|$)", "Russian speaks to the player with «ты»" },
        { 7, @"(?i)[а-яё]{2,}(ите|йте)([^а-яё]|$)", "Russian imperatives in the «ты» form" },
        { 5, @"(?i)\b(coge|coger|cógelo|móvil|pegatina|rajad\w*|vosotros|vale|ordenador)\b", "Spanish neutral for Spain and Latin America" },
    };

    [Theory]
    [MemberData(nameof(Voices))]
    public void Each_language_keeps_one_voice(int column, string avoid, string why)
    {
        // Rows whose id starts with Sandbox are exempt from the voice rules.
        var hits = Rows().Values.Where(r => !r[0].StartsWith("Sandbox") && Regex.IsMatch(r[column], avoid))
            .Select(r => $"{r[0]}: {r[column]}").ToList();
        Assert.True(hits.Count == 0, why + ":\n" + string.Join("\n", hits));
    }
}
