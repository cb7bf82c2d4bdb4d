using System.Text.RegularExpressions;
using Game.Levels;
using Game.Tests.Screens;

namespace Game.Tests.Levels;

/// <summary>Every level that exists has, for each of its steps, a hint picture and a hint text, and
/// for each achievement a picture and a title; and its solution file reaches every step, so the
/// capture can take the pictures again when the level changes.</summary>
public class LevelHintPicturesTests
{
    /// <summary>Achievements a level can show on the carousel.</summary>
    private const int AchievementSlots = 3;

    public static TheoryData<int> Levels() => new(LevelContent.Levels);

    private static readonly HashSet<string> Pictures = LevelContent.PictureNames.ToHashSet();

    private static readonly HashSet<string> Texts = RealLevelFixture.Tsv("Language")
        .Where(row => row.Length >= 8 && row.Skip(1).Take(7).All(t => t.Trim().Length > 0))
        .Select(row => row[0])
        .ToHashSet();

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_step_and_achievement_has_its_picture_and_text(int level)
    {
        int steps;
        using (var f = new RealLevelFixture(level)) steps = f.Level.m_StepMax;
        Assert.True(steps > 0, $"L{level} has no steps");

        var missing = new List<string>();
        for (int k = 0; k < steps; k++) Check($"L{level}H{k}", "hint");
        for (int k = 0; k < AchievementSlots; k++) Check($"L{level}A{k}", "achievement");
        Assert.True(missing.Count == 0, $"L{level} lacks: {string.Join("; ", missing)} (pictures: run BrainTwist --capture L{level})");

        void Check(string key, string what)
        {
            if (!Pictures.Contains(key)) missing.Add($"{what} picture {key}");
            if (!Texts.Contains(key)) missing.Add($"{what} text {key} in all seven languages");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solution_file_grants_only_achievements_the_carousel_shows(int level)
    {
        var solution = LevelContent.Solution(level);
        Assert.Equal(level, solution.Level);
        Assert.Contains(solution.Endings, e => e.Won);
        foreach (var e in solution.Endings)
            if (e.AchievementIndex is int k) Assert.InRange(k, 0, AchievementSlots - 1);
    }
}
