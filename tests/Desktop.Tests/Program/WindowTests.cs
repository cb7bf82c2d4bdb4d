/*
 * Runs the program through ProgramRunner and checks what it leaves behind: captured pictures, exit
 * codes and the text on its two output streams. The window tests share one SandboxCaptures, which
 * starts the program the first time a file name and argument list is asked for and hands later
 * callers the same result and path, so a test may read a picture but must not change it. Each
 * window test first skips itself when no window can be opened, then reads pixels through
 * CapturedImage and compares them with the constants in SandboxLayout. The command-line tests at
 * the end need no window and stay outside the shared collection.
 */
using System.Numerics;
using Desktop.CommandLine;
using Desktop.Sandbox;
using Desktop.Tests.Unit;
using Desktop.Text;
using Engine.Mathx;
using Engine.Text;

namespace Desktop.Tests.Program;

/// <summary>Runs the sandbox once per capture format and keeps the pictures for all window tests.</summary>
public sealed class SandboxCaptures : IDisposable
{
    /// <summary>
    /// Only the name is made here; the folder appears with the first capture. The GUID keeps test
    /// runs on one machine out of each other's pictures.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bt-captures-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Keyed by file name and extra arguments, and also the lock object. Failed runs are kept too,
    /// so a broken program is not started again for every test that needs the same picture.
    /// </summary>
    private readonly Dictionary<string, (ProgramRunner.Result Result, string Path)> _runs = new();

    public string? SkipReason { get; } = ProgramRunner.WindowSkipReason();

    /// <summary>
    /// Hands back the run unchecked: after a failed run the path may name no file, so callers look
    /// at the exit code before opening it. The path depends on the file name alone, so each set of
    /// extra arguments needs its own name, as "small.png" has, or a later run writes over an
    /// earlier picture.
    /// </summary>
    public (ProgramRunner.Result Result, string Path) Capture(string fileName, params string[] extraArgs)
    {
        string key = fileName + " " + string.Join(' ', extraArgs);
        // Held for the whole run, so a second caller waits for the picture instead of starting the
        // program again.
        lock (_runs)
        {
            if (!_runs.TryGetValue(key, out var run))
            {
                Directory.CreateDirectory(_dir);
                string path = Path.Combine(_dir, fileName);
                var args = new List<string> { "--scene", "sandbox", "--screenshot", path, "--frames", "10" };
                args.AddRange(extraArgs);
                run = (ProgramRunner.Run(args, needsWindow: true), path);
                _runs[key] = run;
            }
            return run;
        }
    }

    /// <summary>
    /// The exit code is asserted first so that a failed run shows the program's own error output
    /// rather than a failure to open the file. The program runs once, but each call decodes the
    /// picture anew.
    /// </summary>
    public CapturedImage Png()
    {
        var (result, path) = Capture("sandbox.png");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        return new CapturedImage(path);
    }

    /// <summary>
    /// When every window test was skipped the folder was never made, and deleting a missing folder
    /// would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}

/// <summary>
/// Keeps these tests from running in parallel with other collections. The class stays empty because
/// xUnit reads only its attribute and interfaces, then builds one of each fixture for the whole
/// collection.
/// </summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<SandboxCaptures>, ICollectionFixture<FontFixture>
{
}

[Collection("window")]
public class WindowTests
{
    private readonly SandboxCaptures _captures;
    private readonly FontChain _fonts;

    /// <summary>
    /// xUnit builds a new WindowTests for each test case but passes in the same two fixtures, which
    /// is what makes the cached runs last.
    /// </summary>
    public WindowTests(SandboxCaptures captures, FontFixture fonts)
    {
        _captures = captures;
        _fonts = fonts.Chain;
    }

    /// <summary>
    /// Skip.If throws, and the Skippable attributes turn that into a skipped result, so this has to
    /// come before anything that starts the program.
    /// </summary>
    private void SkipWithoutWindow() => Skip.If(_captures.SkipReason != null, _captures.SkipReason);

    [SkippableFact]
    public void Boots_and_writes_a_1280_by_720_png_after_ten_frames()
    {
        SkipWithoutWindow();
        var (result, path) = _captures.Capture("sandbox.png");
        // Checked before the exit code, so a hang is reported as a hang and not as an odd exit
        // code.
        Assert.False(result.TimedOut, "the program did not exit");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        var bytes = File.ReadAllBytes(path);
        // The start of the PNG signature, read from the raw bytes because a decoder could accept
        // another format under a .png name.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        var img = new CapturedImage(path);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.Contains("screen captured", result.StdErr);
    }

    /// <summary>
    /// Each row holds an absolute canvas point, made from a centre plus an offset with y pointing
    /// up, and the colour expected there. Colours travel as hex text so that a row is only strings
    /// and floats, which xUnit can serialise and list as separate cases.
    /// </summary>
    public static TheoryData<string, float, float, string> ExpectedColours()
    {
        var d = new TheoryData<string, float, float, string>();
        void Add(string what, Vector2 centre, float dx, float dy, Color c) => d.Add(what, centre.X + dx, centre.Y + dy, c.ToHex());
        Add("solid sprite centre", SandboxLayout.SolidRedCentre, 0, 0, SandboxLayout.SolidRed);
        Add("solid sprite near its corner", SandboxLayout.SolidRedCentre, -55, 55, SandboxLayout.SolidRed);
        Add("just outside the solid sprite", SandboxLayout.SolidRedCentre, 66, 0, SandboxLayout.Background);
        // Turned 30° counter-clockwise: a point of its local (50, 50) corner region moves up and left.
        Add("turned image, rotated corner", SandboxLayout.TurnedCentre, 18, 68, SandboxLayout.Turned);
        // Turned back by 30°, (55, 55) becomes local (75.1, 20.1), outside the image, though an
        // unturned image would cover it.
        Add("turned image, unrotated corner now empty", SandboxLayout.TurnedCentre, 55, 55, SandboxLayout.Background);
        // Mirrored about y: the right half's colour shows on the left.
        Add("mirrored image, left side", SandboxLayout.MirroredCentre, -40, 0, SandboxLayout.MirrorRight);
        Add("mirrored image, right side", SandboxLayout.MirroredCentre, 40, 0, SandboxLayout.MirrorLeft);
        Add("horizontal fill, kept half", SandboxLayout.HorizontalCentre, -80, 0, SandboxLayout.Horizontal);
        Add("horizontal fill, cut half", SandboxLayout.HorizontalCentre, 80, 0, SandboxLayout.Background);
        // Radial 0.6 from the bottom, clockwise: bottom-left, top-left, then 36° past the top.
        Add("radial fill, bottom-left", SandboxLayout.RadialCentre, -40, -40, SandboxLayout.Radial);
        Add("radial fill, top-left", SandboxLayout.RadialCentre, -40, 40, SandboxLayout.Radial);
        // The sweep is 0.6 × 360 = 216° clockwise from the bottom, with the top at 180°. This
        // point lies at 180 + atan(20/65) ≈ 197°, inside; the next, (65, 20), lies at about 253°,
        // outside.
        Add("radial fill, just past the top", SandboxLayout.RadialCentre, 20, 65, SandboxLayout.Radial);
        Add("radial fill, top-right beyond the sweep", SandboxLayout.RadialCentre, 65, 20, SandboxLayout.Background);
        Add("radial fill, bottom-right", SandboxLayout.RadialCentre, 40, -40, SandboxLayout.Background);
        Add("missing sprite draws nothing", SandboxLayout.MissingSpriteCentre, 0, 0, SandboxLayout.Background);
        Add("button, idle", SandboxLayout.ButtonCentre, -105, 0, SandboxLayout.ButtonIdle);
        // Straight mask: the bar shows inside and is cut where it leaves the mask.
        Add("straight mask, bar inside", SandboxLayout.StraightMaskCentre, -95, 25, SandboxLayout.StraightMaskChild);
        Add("straight mask, bar outside", SandboxLayout.StraightMaskCentre, -130, 0, SandboxLayout.Background);
        // Turned mask (25°): inside its local (0, -40), outside at local (0, -70), both over the child square.
        Add("turned mask, inside", SandboxLayout.TurnedMaskCentre, 16.9f, -36.3f, SandboxLayout.TurnedMaskChild);
        Add("turned mask, outside", SandboxLayout.TurnedMaskCentre, 29.6f, -63.4f, SandboxLayout.Background);
        return d;
    }

    [SkippableTheory]
    [MemberData(nameof(ExpectedColours))]
    public void Pictures_show_their_colours_at_the_expected_pixels(string what, float x, float y, string hex)
    {
        SkipWithoutWindow();
        var img = _captures.Png();
        var seen = img.AtCanvas(x, y);
        Assert.True(CapturedImage.Distance(seen, Color.FromHex(hex)) <= 4, $"{what}: expected {hex}, saw #{seen.R:x2}{seen.G:x2}{seen.B:x2}");
    }

    /// <summary>
    /// Finds the box of drawn ink around each line in the picture and compares it with a layout
    /// computed here from the same fonts, so drawing and measuring cannot drift apart unnoticed.
    /// </summary>
    [SkippableFact]
    public void Every_text_line_draws_ink_as_wide_as_it_measures()
    {
        SkipWithoutWindow();
        var img = _captures.Png();
        var metrics = new FontStashMetrics(_fonts);
        for (int i = 0; i < SandboxLayout.TextLines.Length; i++)
        {
            var line = SandboxLayout.TextLines[i];
            // A character the fonts do not cover would make the width comparison below
            // meaningless, so coverage is checked first, on the text without its markup.
            Assert.Empty(_fonts.Uncovered(RichText.Strip(line.Text, line.Rich), line.Bold));

            var r = SandboxLayout.TextLineRect(i);
            // Look a little beyond the rect so ink drawn in the wrong place is seen too.
            var (x0, rowTop) = img.ToPixel(r.X - 20, r.YMax + 6);
            // Canvas y points up while pixel rows count down, so YMax gives the top row and Y the
            // bottom one. The right side stops at 1279, the last column of the picture.
            var (x1, rowBottom) = img.ToPixel(Math.Min(r.XMax + 19, 1279), r.Y - 6);
            // The limits start at opposite extremes so the first ink pixel sets them all. Without
            // any ink they stay meaningless, and the ink count assertion fails before they are
            // used.
            int ink = 0, minX = int.MaxValue, maxX = int.MinValue, minRow = int.MaxValue, maxRow = int.MinValue;
            for (int row = rowTop; row <= rowBottom; row++)
            for (int x = x0; x <= x1; x++)
            {
                // Pixels close to the background, such as the faint fringe of smoothed glyphs, do
                // not count as ink.
                if (CapturedImage.Distance(img.Pixel(x, row), SandboxLayout.Background) < 80) continue;
                ink++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minRow = Math.Min(minRow, row); maxRow = Math.Max(maxRow, row);
            }
            Assert.True(ink > 300, $"{line.Name}: only {ink} ink pixels");

            // The infinite width rules out wrapping, so the measured size is that of one unbroken
            // line.
            var laid = new TextLayoutResult();
            TextLayout.Layout(line.Text, line.Rich, "default", SandboxLayout.TextFontSize, line.Bold, 1f,
                float.PositiveInfinity, metrics, laid);
            float measured = laid.Size.X;
            string visible = RichText.Strip(line.Text, line.Rich);
            var lastRun = laid.Runs[^1];
            // Taken from the last run because rich text can change size and weight along the line.
            float lastAdvance = metrics.Advance("default", lastRun.Size, lastRun.Bold, visible[^1]);
            // Left-aligned: ink starts at the rect's edge (give or take a glyph's side bearing) and
            // ends inside the last character's measured box (a full stop inks only part of it).
            Assert.InRange(minX - x0 - 20, -1, 4);
            // x0 + 20 is the rect's left edge, and the + 1 turns the last ink column into an end.
            // With x0 = 80 and maxX = 299 the ink ends at 200; for a measured width of 202 and a
            // last advance of 8, anything from 194 to 204 passes.
            float inkEnd = maxX + 1 - (x0 + 20);
            Assert.True(inkEnd <= measured + 2 && inkEnd >= measured - lastAdvance,
                $"{line.Name}: ink ends at {inkEnd}, measured {measured} (last advance {lastAdvance})");
            // And it stays on its own line.
            Assert.InRange(minRow, rowTop + 1, rowBottom);
            // Ink on the first or last scanned row might go on beyond it, so both rows must stay
            // empty.
            Assert.InRange(maxRow, rowTop, rowBottom - 1);
        }
    }

    [SkippableFact]
    public void A_missing_sprite_is_logged_once_by_name_over_all_frames()
    {
        SkipWithoutWindow();
        var (result, _) = _captures.Capture("sandbox.png");
        var lines = result.StdErr.Split('\n').Where(l => l.Contains($"sprite '{SandboxLayout.MissingSpriteName}' is missing")).ToArray();
        Assert.Single(lines);
        Assert.Contains("[Warning]", lines[0]);
    }

    /// <summary>
    /// Only the extension of the path differs from the PNG run, so it alone has to select the
    /// format. JPEG is lossy, hence the colour tolerance of 12 instead of 4.
    /// </summary>
    [SkippableFact]
    public void Captures_jpeg_when_asked_for_one()
    {
        SkipWithoutWindow();
        var (result, path) = _captures.Capture("sandbox.jpg");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, bytes[..2]);
        var img = new CapturedImage(path);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        var seen = img.AtCanvas(SandboxLayout.SolidRedCentre.X, SandboxLayout.SolidRedCentre.Y);
        Assert.True(CapturedImage.Distance(seen, SandboxLayout.SolidRed) <= 12, $"saw #{seen.R:x2}{seen.G:x2}{seen.B:x2}");
    }

    /// <summary>
    /// The canvas takes the smaller of 800/1280 = 0.625 and 600/720 ≈ 0.833. At 0.625 it is 800 ×
    /// 450, which leaves bars of 75 pixels above and below, and row 10 lies in the upper one.
    /// </summary>
    [SkippableFact]
    public void A_smaller_window_letterboxes_the_canvas()
    {
        SkipWithoutWindow();
        var (result, path) = _captures.Capture("small.png", "--windowed", "800x600");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.StdErr}");
        var img = new CapturedImage(path);
        Assert.Equal((800, 600), (img.Width, img.Height));
        // Exact comparison works because 0.625 is 5/8, which a float holds without rounding.
        Assert.Equal(0.625f, img.Fit.Scale);
        var red = img.AtCanvas(SandboxLayout.SolidRedCentre.X, SandboxLayout.SolidRedCentre.Y);
        Assert.True(CapturedImage.Distance(red, SandboxLayout.SolidRed) <= 4);
        // Above and below the canvas the clear colour shows, not the canvas background.
        Assert.Equal((0, 0, 0), ((int)img.Pixel(400, 10).R, (int)img.Pixel(400, 10).G, (int)img.Pixel(400, 10).B));
    }

    /// <summary>
    /// On Linux no folder can be made under /proc, even by root, so the write fails whoever runs
    /// the tests. The run bypasses the shared captures because those choose a path in their own
    /// folder.
    /// </summary>
    [SkippableFact]
    public void A_capture_that_cannot_be_written_exits_with_an_error()
    {
        SkipWithoutWindow();
        string path = Path.Combine("/proc", "no-such-dir", "x.png");
        var result = ProgramRunner.Run(new[] { "--scene", "sandbox", "--screenshot", path, "--frames", "2" }, needsWindow: true);
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("capture", result.StdErr);
    }
}

public class CommandLineProcessTests
{
    /// <summary>
    /// Each row breaks a different rule: an unknown option, a size without a height, a frame count
    /// of zero, an unsupported picture extension and a scene name that climbs out of its folder.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--windowed", "12")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "shot.bmp")]
    [InlineData("--scene", "../nowhere")]
    public void Bad_arguments_exit_2_with_the_usage_on_stderr(params string[] args)
    {
        Skip.IfNot(File.Exists(ProgramRunner.ProgramDll), "program not built");
        var result = ProgramRunner.Run(args, needsWindow: false, TimeSpan.FromSeconds(30));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Usage: BrainTwist", result.StdErr);
        Assert.DoesNotContain("Usage", result.StdOut);
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var result = ProgramRunner.Run(new[] { "--help" }, needsWindow: false, TimeSpan.FromSeconds(30));
        Assert.Equal(0, result.ExitCode);
        // Only the first usage line is compared, and trimmed, so differing line endings do not
        // matter.
        Assert.Contains(LaunchOptionsParser.Usage.Split('\n')[0].Trim(), result.StdOut);
    }
}
