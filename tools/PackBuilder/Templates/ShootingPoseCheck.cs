using Engine.Scene;
using Game.Levels;
using PackBuilder.Problems;

namespace PackBuilder.Templates;

/// <summary>
/// A basketball level swaps its ready pose for the sprite named like it plus "Shoot" when the role
/// shoots. Every ready pose it can show — the template's picture on img_Ready and each one its
/// script puts there — must have that twin among the build's sprites, or the shot would show an
/// empty picture; a missing one fails the build at the template's img_Ready line.
/// </summary>
public static class ShootingPoseCheck
{
    public static void Check(Node prototype, TemplateSource template, ContentCatalog catalog, ProblemLog problems)
    {
        var levels = new List<BasketballLevel>();
        prototype.GetComponents(levels);
        foreach (var level in levels)
        {
            foreach (var pose in level.ReadyPoses().Distinct())
            {
                string twin = BasketballLevel.ShootingPoseOf(pose);
                if (!catalog.Sprites.Contains(pose))
                    problems.Error(template.RelativePath, ReadyLine(template.Text),
                        $"{level.GetType().Name} can show the ready pose '{pose}', which is no sprite");
                else if (!catalog.Sprites.Contains(twin))
                    problems.Error(template.RelativePath, ReadyLine(template.Text),
                        $"the ready pose '{pose}' of {level.GetType().Name} has no shooting pose '{twin}' among the sprites");
            }
        }
    }

    /// <summary>The line that binds img_Ready, where the author looks first.</summary>
    private static int? ReadyLine(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].TrimStart().StartsWith(nameof(BasketballLevel.img_Ready) + ":", StringComparison.Ordinal)) return i + 1;
        return null;
    }
}
