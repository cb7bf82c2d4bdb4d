/*
 * Pins down the command line of the desktop program: which argument lists
 * LaunchOptionsParser.TryParse accepts and what options they give, which it rejects and why, and
 * how a screenshot path names its format. Accepted cases compare the whole LaunchOptions, so each
 * also asserts that settings it does not mention keep their defaults. Rejected cases match only a
 * phrase of the error, which leaves the wording around it free to change.
 */
using Desktop.CommandLine;

namespace Desktop.Tests.Unit;

public class LaunchOptionsParserTests
{
    /// <summary>
    /// The expected options are separate instances, so the comparison needs LaunchOptions to be
    /// equal by value. The rows also fix the spelling rules: a value may follow a space or an
    /// equals sign, the x of a size may be upper case, a level may be written L3, l0 or 25, and an
    /// explicit --frames replaces the single frame of a screenshot whichever comes first.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> Accepted => new()
    {
        { new string[0], new LaunchOptions() },
        { new[] { "--help" }, new LaunchOptions { ShowHelp = true } },
        { new[] { "-h" }, new LaunchOptions { ShowHelp = true } },
        { new[] { "--windowed", "800x600" }, new LaunchOptions { WindowSize = (800, 600) } },
        { new[] { "--windowed=1920X1080" }, new LaunchOptions { WindowSize = (1920, 1080) } },
        { new[] { "--fullscreen" }, new LaunchOptions { FullScreen = true } },
        { new[] { "--scene", "sandbox" }, new LaunchOptions { Scene = "sandbox" } },
        { new[] { "--debug" }, new LaunchOptions { Debug = true } },
        // A capture alone runs one frame.
        { new[] { "--screenshot", "a.png" }, new LaunchOptions { ScreenshotPath = "a.png", Frames = 1 } },
        { new[] { "--screenshot", "out/x.JPG", "--frames", "10" }, new LaunchOptions { ScreenshotPath = "out/x.JPG", Frames = 10 } },
        { new[] { "--frames", "3", "--screenshot", "b.jpeg" }, new LaunchOptions { ScreenshotPath = "b.jpeg", Frames = 3 } },
        { new[] { "--frames", "5" }, new LaunchOptions { Frames = 5 } },
        { new[] { "--capture", "L3" }, new LaunchOptions { CaptureLevel = 3 } },
        { new[] { "--capture=l0", "--content", "c" }, new LaunchOptions { CaptureLevel = 0, ContentFolder = "c" } },
        { new[] { "--capture", "25", "--debug" }, new LaunchOptions { CaptureLevel = 25, Debug = true } },
        { new[] { "--capture", "all" }, new LaunchOptions { CaptureAllLevels = true } },
        { new[] { "--capture", "all", "--one-run" }, new LaunchOptions { CaptureAllLevels = true, CaptureInOneRun = true } },
        { new[] { "--scene", "sandbox", "--windowed", "640x360", "--debug", "--screenshot", "s.png", "--frames", "2" },
            new LaunchOptions { Scene = "sandbox", WindowSize = (640, 360), Debug = true, ScreenshotPath = "s.png", Frames = 2 } },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Accepts_valid_arguments(string[] args, LaunchOptions expected)
    {
        // The parser's own error is passed as the message, so a wrongly refused argument list
        // explains itself.
        Assert.True(LaunchOptionsParser.TryParse(args, out var options, out var error), error);
        Assert.Null(error);
        Assert.Equal(expected, options);
    }

    /// <summary>
    /// The first string is the expected phrase and the rest become the argument list through
    /// params. The rows mark the limits: an option that needs a value does not swallow a following
    /// option, 25 is accepted above but L26 is not, and "all" must be lower case although the level
    /// prefix need not be.
    /// </summary>
    [Theory]
    [InlineData("unknown argument", "--bogus")]
    [InlineData("unknown argument", "sandbox")]
    [InlineData("needs a size", "--windowed")]
    [InlineData("is not a size", "--windowed", "800")]
    [InlineData("is not a size", "--windowed", "800x")]
    [InlineData("is not a size", "--windowed", "x600")]
    [InlineData("is not a size", "--windowed", "-800x600")]
    [InlineData("is not a size", "--windowed", "10x10")]
    [InlineData("is not a size", "--windowed", "99999x600")]
    [InlineData("needs a size", "--windowed", "--debug")]
    [InlineData("cannot be combined", "--windowed", "800x600", "--fullscreen")]
    [InlineData("needs a scene name", "--scene")]
    [InlineData("not a scene name", "--scene", "../level99")]
    [InlineData("needs a window name", "--open")]
    [InlineData("is not a window name", "--open", "Window_Nope")]
    [InlineData("needs a file name", "--screenshot")]
    [InlineData("must end in", "--screenshot", "shot.bmp")]
    [InlineData("must end in", "--screenshot", "shot")]
    [InlineData("needs a number", "--frames")]
    [InlineData("not a whole number", "--frames", "0")]
    [InlineData("not a whole number", "--frames", "-3")]
    [InlineData("not a whole number", "--frames", "2.5")]
    [InlineData("not a whole number", "--frames", "ten")]
    [InlineData("takes no value", "--debug=yes")]
    [InlineData("needs a level", "--capture")]
    [InlineData("not a level", "--capture", "L26")]
    [InlineData("not a level", "--capture", "L")]
    [InlineData("not a level", "--capture", "L-1")]
    [InlineData("runs on its own", "--capture", "L3", "--screenshot", "a.png")]
    [InlineData("only for --capture all", "--capture", "L3", "--one-run")]
    [InlineData("runs on its own", "--capture", "L3", "--scene", "L3")]
    [InlineData("only for --capture", "--content", "c")]
    [InlineData("not a level", "--capture", "All")]
    public void Rejects_bad_arguments_with_a_reason(string reason, params string[] args)
    {
        // The options are discarded, since only the reason matters once parsing has failed.
        Assert.False(LaunchOptionsParser.TryParse(args, out _, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Default_window_is_1280_by_720()
    {
        // No window size is given here, so Width and Height must supply the default themselves.
        Assert.True(LaunchOptionsParser.TryParse(Array.Empty<string>(), out var o, out _));
        Assert.Equal((1280, 720), (o.Width, o.Height));
    }

    /// <summary>
    /// Only the last extension of the file name counts, in either case: a folder called dir.jpg has
    /// no say, and c.png.txt gives null. Both jpg and jpeg give "jpeg".
    /// </summary>
    [Theory]
    [InlineData("a.png", "png")]
    [InlineData("A.PNG", "png")]
    [InlineData("dir.jpg/b.jpeg", "jpeg")]
    [InlineData("c.jpg", "jpeg")]
    [InlineData("c.png.txt", null)]
    [InlineData("noext", null)]
    public void Screenshot_format_follows_the_extension(string path, string? format) =>
        Assert.Equal(format, LaunchOptionsParser.ScreenshotFormatOf(path));
}
