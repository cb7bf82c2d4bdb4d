/*
 * Writes a minimal content folder with one level, leaves out at most one sprite, and builds it
 * with GameTemplateValidator plugged in. Each case names the missing sprite and the message
 * expected; an empty name is the complete set, which must build. Content and packs both live under
 * a folder unique to the test instance, removed in Dispose.
 */
using PackBuilder.Templates;

namespace PackBuilder.Tests;

/// <summary>
/// A basketball level shows the sprite named like its ready pose plus "Shoot" when the role
/// shoots: the build fails at the template's img_Ready line when the template's ready pose or a
/// pose the script puts up (level 15's "BlackCloth" and "vbq") lacks that twin.
/// </summary>
public sealed class ShootingPoseTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "packbuilder-shooting-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Clean-up is best effort: a folder that is missing or still in use raises an IOException,
        // which must not fail the test.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Line positions matter: img_Ready stands on the fourth line, which the test expects in the
    /// error, so a line added above it means changing that number too.
    /// </summary>
    private const string Level = """
        name: L15
        components:
          - type: Level15
            img_Ready: { node: Ready, component: Image }
            img_Shoot: { node: Shoot, component: Image }
        children:
          - name: Ready
            components: [ { type: Image, Sprite: role_ready } ]
          - name: Shoot
            active: false
            components: [ { type: Image } ]
        """;

    /// <summary>
    /// Three ready poses, each with its twin. Only role_ready is named in the template; the other
    /// two are demanded by the validator for Level15.
    /// </summary>
    private static readonly string[] Every = { "role_ready", "role_readyShoot", "BlackCloth", "BlackClothShoot", "vbq", "vbqShoot" };

    [Theory]
    [InlineData("", "")]
    [InlineData("role_readyShoot", "the ready pose 'role_ready' of Level15 has no shooting pose 'role_readyShoot'")]
    [InlineData("vbqShoot", "the ready pose 'vbq' of Level15 has no shooting pose 'vbqShoot'")]
    [InlineData("BlackCloth", "Level15 can show the ready pose 'BlackCloth', which is no sprite")]
    public void Every_ready_pose_needs_its_shooting_twin(string missing, string message)
    {
        var content = Path.Combine(_root, "content");
        var level = Path.Combine(content, "levels", "L15");
        Directory.CreateDirectory(Path.Combine(level, "prefabs"));
        Directory.CreateDirectory(Path.Combine(level, "textures"));
        Directory.CreateDirectory(Path.Combine(content, "gamedatas"));
        // Header-only tables are enough here, as the level uses no items or texts.
        File.WriteAllText(Path.Combine(content, "gamedatas", "Items.tsv"), "ID\tPicture\tType\n");
        File.WriteAllText(Path.Combine(content, "gamedatas", "Language.tsv"),
            "ID\tChineseSimplified\tEnglish\tJapanese\tKorean\tSpanish\tPortugueseBrazil\tRussian\n");
        File.WriteAllText(Path.Combine(level, "prefabs", "L15.yaml"), Level);
        foreach (var sprite in Every.Where(s => s != missing))
            File.WriteAllText(Path.Combine(level, "textures", sprite + ".svg"),
                """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 10 10"><rect width="10" height="10"/></svg>""");

        var result = ContentPackBuilder.Build(new BuildOptions
        {
            ContentFolder = content, OutputFolder = Path.Combine(_root, "packs"), TemplateValidator = new GameTemplateValidator(),
        });

        if (missing.Length == 0)
        {
            Assert.True(result.Succeeded, string.Join("\n", result.Errors));
            return;
        }
        // One missing sprite must give exactly one error. Without BlackCloth, the pose itself is
        // reported, though BlackClothShoot is still there.
        var error = Assert.Single(result.Errors);
        Assert.Equal(("levels/L15/prefabs/L15.yaml", (int?)4), (error.File, error.Line));
        Assert.Contains(message, error.Message);
    }
}
