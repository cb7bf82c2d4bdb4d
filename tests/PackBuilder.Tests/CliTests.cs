/*
 * Runs the pack builder's command line in-process and checks its exit codes, its messages and the
 * files it leaves. Run passes the arguments to BuilderCli with string writers in place of the
 * console and hands back the code and both texts. Exit code 0 means the build succeeded, 1 that
 * the content or output stopped it, and 2 that the command line itself was wrong. Content and
 * output folders come from a ContentFixture.
 */
using Engine.Assets;

namespace PackBuilder.Tests;

public sealed class CliTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a test may break this content
    /// without affecting the next one.
    /// </summary>
    private readonly ContentFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private (int Code, string Out, string Err) Run(params string[] args)
    {
        // Separate writers let a test tell progress output from problems.
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = BuilderCli.Run(args, output, errors);
        // The fixture has no fonts, so every build warns that the character check is skipped.
        var problems = errors.ToString().Split(Environment.NewLine).Where(l => !l.Contains(": warning: "));
        // Dropping the warning lines leaves only the empty piece after the last line break, so a
        // build with nothing but warnings yields "" and can be compared with an empty string.
        return (code, output.ToString(), string.Join(Environment.NewLine, problems));
    }

    [Fact]
    public void A_good_build_exits_0_and_says_what_it_rebuilt_then_that_all_is_up_to_date()
    {
        var (code, output, errors) = Run("--content", _fx.Content, "--out", _fx.Out, "--platform", "Linux");
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Contains("gamedatas  rebuilt: 2 assets", output);
        Assert.Contains("textures   rebuilt: 3 assets", output);
        Assert.Contains("manifest   written", output);

        (code, output, _) = Run("--content", _fx.Content, "--out", _fx.Out, "--platform", "Linux");
        Assert.Equal(0, code);
        // The second run finds the same inputs and output folder, so all five packs are reported
        // as current and the manifest is not written again.
        Assert.Equal(5, output.Split('\n').Count(l => l.EndsWith("up to date")));
        Assert.DoesNotContain("manifest", output);
    }

    [Fact]
    public void Bad_content_exits_1_printing_each_problem_as_file_line_message()
    {
        _fx.Write("gamedatas/Items.tsv", "ID\tPicture\tType\nApple\tapple\t2\nPear\tpear\t0\n");

        var (code, output, errors) = Run("--content", _fx.Content, "--out", _fx.Out, "--platform", "Linux");

        Assert.Equal(1, code);
        Assert.Equal("", output);
        var items = Path.Combine(_fx.Content, "gamedatas/Items.tsv");
        // Compares the whole list, so the order of the problems and the closing summary are part
        // of what is checked. TrimEnd removes the final line break, which would otherwise add an
        // empty item.
        Assert.Equal(new[]
        {
            $"{items}:2: item 'Apple' has type '2'; the type is 0 (normal) or 1 (opens a pop-up from the bag)",
            $"{items}:3: item 'Pear' names picture 'pear', which is not a sprite of any textures/ folder",
            "build failed: 2 errors; no pack was written",
        }, errors.TrimEnd().Split(Environment.NewLine));
    }

    [Fact]
    public void The_platform_names_the_pack_folder_and_the_manifest()
    {
        var (code, _, _) = Run("--content", _fx.Content, "--out", _fx.Out, "--platform", "Windows");

        Assert.Equal(0, code);
        var folder = Path.Combine(_fx.Out, PackFormat.RootFolder, "Windows");
        // The manifest has no extension and bears the same name as the platform folder it lies in.
        Assert.True(File.Exists(Path.Combine(folder, "Windows")));
        Assert.True(File.Exists(Path.Combine(folder, "gamedatas.kestrel3d")));
    }

    [Fact]
    public void Without_a_platform_the_running_os_is_used()
    {
        Assert.Equal(0, Run("--content", _fx.Content, "--out", _fx.Out).Code);
        Assert.True(File.Exists(Path.Combine(_fx.Out, PackFormat.RootFolder, PackFormat.CurrentPlatformFolder, PackFormat.CurrentPlatformFolder)));
    }

    /// <summary>
    /// Each string is one command line, split at spaces below. The empty string becomes an empty
    /// argument array, since empty pieces are removed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--content")]
    [InlineData("--content x")]
    [InlineData("--out y")]
    [InlineData("--content x --out y --bogus")]
    [InlineData("--content x --out y --platform Amiga")]
    [InlineData("--content x --out y --platform")]
    public void A_bad_command_line_exits_2_with_the_usage(string args)
    {
        var (code, _, errors) = Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(2, code);
        Assert.NotEqual("", errors);
    }

    [Fact]
    public void An_output_folder_that_cannot_be_made_fails_the_build_without_a_crash()
    {
        Directory.CreateDirectory(_fx.Root);
        // A plain file now holds the output path, so the builder cannot create a folder there. The
        // failure must come back as exit code 1 and a message, not as an exception.
        File.WriteAllText(_fx.Out, "a file where the output folder should go");

        var (code, _, errors) = Run("--content", _fx.Content, "--out", _fx.Out, "--platform", "Linux");

        Assert.Equal(1, code);
        Assert.Contains("cannot write the packs", errors);
    }

    [Fact]
    public void A_missing_content_folder_fails_the_build()
    {
        var (code, _, errors) = Run("--content", Path.Combine(_fx.Root, "nope"), "--out", _fx.Out);
        Assert.Equal(1, code);
        Assert.Contains("content folder does not exist", errors);
    }
}
