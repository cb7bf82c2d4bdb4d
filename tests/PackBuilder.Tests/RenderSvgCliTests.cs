/*
 * Runs the builder's command line inside the test process and checks its --render-svg mode. Run
 * captures the exit code and both text streams; the tests then look at these and at the PNG on
 * disk. Exit code 0 covers success, also with a warning, 1 means the art or a path could not be
 * used, and 2 means the arguments were wrong.
 */
using StbImageSharp;

namespace PackBuilder.Tests;

/// <summary>The one-sprite preview: same pixels as the pack, clear failures, never a half-written file.</summary>
public sealed class RenderSvgCliTests : IDisposable
{
    private readonly ContentFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Passing in the two writers lets the tests read normal output and errors separately without
    /// redirecting the console, which is shared by the whole process.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = BuilderCli.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void The_png_is_byte_for_byte_the_sprite_the_pack_build_writes()
    {
        var svg = _fx.PathOf("textures/ui/button.svg");
        var png = Path.Combine(_fx.Root, "preview", "deeper", "button.png");   // folders are made as needed

        var (code, output, errors) = Run("--render-svg", svg, png);
        Assert.Equal(0, code);
        Assert.Equal("", errors);

        Assert.True(_fx.Build().Succeeded);
        var packed = _fx.ReadPack("textures").Bytes["button"];
        // Comparing bytes and not just pixels means that the preview and the pack build must agree
        // on the PNG encoding too.
        Assert.Equal(packed, File.ReadAllBytes(png));
        var decoded = ImageResult.FromMemory(packed, ColorComponents.RedGreenBlueAlpha);
        Assert.Contains($"{decoded.Width}×{decoded.Height} pixels", output);
    }

    [Fact]
    public void Art_is_drawn_at_two_pixels_per_unit_with_its_own_colours()
    {
        _fx.Write("art/half.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 30 10\">"
            + "<rect width=\"15\" height=\"10\" fill=\"#43b581\"/></svg>");
        var png = Path.Combine(_fx.Root, "half.png");

        Assert.Equal(0, Run("--render-svg", _fx.PathOf("art/half.svg"), png).Code);

        var px = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((60, 20), (px.Width, px.Height));
        // The rectangle covers 15 of 30 units, so pixels 0 to 29 of each 60 pixel row are filled.
        // The sample is x = 5, y = 10: (10 * 60 + 5) * 4 = 2420 is its red byte.
        Assert.Equal(new byte[] { 0x43, 0xb5, 0x81, 0xff }, px.Data.AsSpan((10 * 60 + 5) * 4, 4).ToArray());
        // At x = 55 nothing is drawn. The + 3 selects the alpha byte, which must be 0, so the
        // background stays transparent.
        Assert.Equal(0, px.Data[(10 * 60 + 55) * 4 + 3]);
    }

    [Fact]
    public void Bad_art_exits_1_naming_file_and_line_and_writes_no_png()
    {
        _fx.Write("art/broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 4 4\">\n<g>\n</svg>");
        var svg = _fx.PathOf("art/broken.svg");
        var png = Path.Combine(_fx.Root, "broken.png");

        var (code, output, errors) = Run("--render-svg", svg, png);

        Assert.Equal(1, code);
        Assert.Equal("", output);
        Assert.StartsWith($"{svg}:3: does not parse", errors);
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void Art_that_draws_nothing_is_written_with_a_warning()
    {
        // The fill is none and there is no stroke, so the file is valid but leaves no visible
        // pixel.
        _fx.Write("art/empty.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\"><rect width=\"8\" height=\"8\" fill=\"none\"/></svg>");
        var svg = _fx.PathOf("art/empty.svg");
        var png = Path.Combine(_fx.Root, "empty.png");

        var (code, _, errors) = Run("--render-svg", svg, png);

        Assert.Equal(0, code);
        Assert.True(File.Exists(png));
        Assert.Contains($"{svg}: warning: draws nothing", errors);
    }

    [Fact]
    public void A_missing_svg_or_an_unwritable_png_exits_1_with_the_path()
    {
        var missing = Path.Combine(_fx.Root, "nope.svg");
        var (code, _, errors) = Run("--render-svg", missing, Path.Combine(_fx.Root, "a.png"));
        Assert.Equal(1, code);
        // The reported path is the one given on the command line, so the message shows which of
        // the two arguments was at fault.
        Assert.Contains($"{missing}: cannot read", errors);

        // The output path is an existing folder, so the PNG cannot be written there.
        var folder = Path.Combine(_fx.Root, "taken");
        Directory.CreateDirectory(folder);
        (code, _, errors) = Run("--render-svg", _fx.PathOf("textures/ui/button.svg"), folder);
        Assert.Equal(1, code);
        Assert.Contains($"{folder}: cannot write", errors);
    }

    [Theory]
    [InlineData("--render-svg")]
    [InlineData("--render-svg in.svg")]
    [InlineData("--render-svg in.svg out.png extra")]
    [InlineData("--content x --out y --render-svg in.svg out.png")]
    public void A_bad_render_command_line_exits_2_with_the_usage(string args)
    {
        // Splitting at spaces turns each string into separate arguments. The cases cover no path,
        // one path, a third path, and mixing the preview with the pack build's options; none of
        // the named files needs to exist, as the arguments are rejected first.
        var (code, output, errors) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("--render-svg IN.svg OUT.png", errors);
    }
}
