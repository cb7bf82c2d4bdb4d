/*
 * Checks how raw plug-in messages become problems with a file, a line and a text, and how these
 * are sorted and formatted. Each test fills its own ProblemLog and reads it back through Sorted
 * and Format, so parsing, ordering and output are mostly tested together.
 */
using PackBuilder.Problems;

namespace PackBuilder.Tests;

public sealed class ProblemLogTests
{
    /// <summary>
    /// A message whose file name matches the checked template, whether bare, relative or absolute,
    /// is reported under the template's content path with its line kept. A different name such as
    /// Other.yaml stays as it is, and a message without a location gets the checked file and no
    /// line.
    /// </summary>
    [Theory]
    // plug-in message, the template it was checking, the problem reported
    [InlineData("L3.yaml:42: component type 'Imagee' is not known", "prefabs/levels/L3.yaml", "prefabs/levels/L3.yaml:42: component type 'Imagee' is not known")]
    [InlineData("prefabs/levels/L3.yaml:7: bad", "prefabs/levels/L3.yaml", "prefabs/levels/L3.yaml:7: bad")]
    [InlineData(@"C:\work\content\prefabs\L3.yaml:9: bad", "prefabs/L3.yaml", "prefabs/L3.yaml:9: bad")]
    [InlineData("Other.yaml:3: referenced template is broken", "prefabs/L3.yaml", "Other.yaml:3: referenced template is broken")]
    [InlineData("something went wrong", "prefabs/L3.yaml", "prefabs/L3.yaml: something went wrong")]
    public void Plugin_messages_keep_their_line_and_land_on_the_checked_file(string message, string file, string expected)
    {
        var log = new ProblemLog();
        log.ErrorLines(file, message);
        Assert.Equal(expected, Assert.Single(log.Sorted()).Format());
    }

    [Fact]
    public void Every_line_of_a_message_becomes_its_own_problem()
    {
        var log = new ProblemLog();
        log.ErrorLines("prefabs/L1.yaml", "L1.yaml:8: second\r\n\r\nL1.yaml:2: first\n");
        Assert.Equal(new[] { "prefabs/L1.yaml:2: first", "prefabs/L1.yaml:8: second" }, log.Sorted().Select(p => p.Format()));
    }

    [Theory]
    // message of a folder-wide plug-in, what the report says
    [InlineData("ui.sound:3: bad note", "sounds/ui.sound:3: bad note")]
    [InlineData("music/bgm.sound:40: no tempo", "sounds/music/bgm.sound:40: no tempo")]
    [InlineData("sounds/ui.sound:3: bad note", "sounds/ui.sound:3: bad note")]
    [InlineData("/content/sounds/ui.sound:5: too loud", "sounds/ui.sound:5: too loud")]
    [InlineData("/elsewhere/x.sound:5: too loud", "/elsewhere/x.sound:5: too loud")]
    [InlineData("renderer crashed", "sounds: renderer crashed")]
    public void Folder_plugin_messages_are_placed_under_the_content_folder(string message, string expected)
    {
        var log = new ProblemLog();
        // A relative name is placed under the first argument unless it already starts with it, and
        // an absolute path loses the content root given second. A path outside that root is kept
        // whole, and a message without a location is put on the folder itself.
        log.ErrorLinesUnder("sounds", "/content", message);
        Assert.Equal(expected, Assert.Single(log.Sorted()).Format());
    }

    [Fact]
    public void Format_puts_the_file_under_the_content_folder_and_marks_warnings()
    {
        var error = new BuildProblem(ProblemSeverity.Error, "gamedatas/Items.tsv", 4, "item 'A' has type '7'");
        var warning = new BuildProblem(ProblemSeverity.Warning, "fonts", null, "no fonts");
        // The expected path is built with Path.Combine because the separator after the content
        // folder depends on the platform.
        Assert.Equal(Path.Combine("content", "gamedatas/Items.tsv") + ":4: item 'A' has type '7'", error.Format("content"));
        Assert.Equal("fonts: warning: no fonts", warning.Format());
    }

    [Fact]
    public void Sorted_orders_by_file_then_line_and_drops_repeats()
    {
        var log = new ProblemLog();
        log.Error("b.tsv", 10, "x");
        log.Error("b.tsv", 9, "y");
        log.Error("a.svg", null, "z");
        log.Error("b.tsv", 9, "y");
        Assert.Equal(new[] { "a.svg: z", "b.tsv:9: y", "b.tsv:10: x" }, log.Sorted().Select(p => p.Format()));
        Assert.Equal(3, log.ErrorCount);
    }
}
