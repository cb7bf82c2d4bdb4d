namespace Game.Tests.Levels;

/// <summary>Every ending of every level with a solution file, replayed through real pointer input
/// on the level's real templates and tables and checked against what the file states (see
/// <see cref="EndingReplay"/>). A new level is covered by its solution file alone.</summary>
public class LevelReplayTests
{
    /// <summary>"L&lt;n&gt;: &lt;ending name&gt;" for every ending of every solution file.</summary>
    public static TheoryData<string> Endings()
    {
        var data = new TheoryData<string>();
        foreach (var (level, _) in LevelContent.SolutionFiles)
            foreach (var e in LevelContent.Solution(level).Endings) data.Add($"L{level}: {e.Name}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_ending_plays_as_its_solution_file_says(string ending)
    {
        int colon = ending.IndexOf(':');
        int level = int.Parse(ending[1..colon]);
        var solution = LevelContent.Solution(level);
        using var f = RealLevelFixture.ForReplay(level);
        EndingReplay.PlayAndCheck(f, solution.Ending(ending[(colon + 2)..]));
    }

    [Fact]
    public void Every_level_has_a_solution_file_with_a_way_to_win()
    {
        var without = LevelContent.Levels.Where(n => !LevelContent.SolutionFiles.Any(s => s.Level == n)).ToList();
        Assert.True(without.Count == 0, $"levels without a solution file: {string.Join(", ", without.Select(n => "L" + n))}");
        foreach (var (level, path) in LevelContent.SolutionFiles)
        {
            var solution = LevelContent.Solution(level);
            Assert.True(solution.Endings.Any(e => e.Won), $"{path} has no winning ending");
            var names = solution.Endings.GroupBy(e => e.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
            Assert.True(names.Count == 0, $"{path} names two endings alike: {string.Join(", ", names)}");
        }
    }
}
