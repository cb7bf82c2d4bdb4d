namespace Desktop.Tests.Program;

/// <summary>The real program boots into the main screen: the carousel is drawn from the packed
/// templates and sprites, with no sprite missing, at the reference size and on a wide screen
/// (where the top bar comes down by the top inset and its wood still reaches the top edge).</summary>
[Collection("window")]
public class MainScreenWindowTests
{
    private readonly SandboxCaptures _captures;

    public MainScreenWindowTests(SandboxCaptures captures) => _captures = captures;

    private static bool Greenish((byte R, byte G, byte B) p) => p.G > p.R + 40 && p.G > p.B + 20;
    private static bool Wood((byte R, byte G, byte B) p) => p.R > p.G + 40 && p.G > p.B + 25 && p.R > 150;
    private static bool Sky((byte R, byte G, byte B) p) => p.B > p.R + 40 && p.B > 200;

    [SkippableTheory]
    // window → the start button's centre (canvas units, from the screen centre), a row 150 units
    // below the top: part of the top bar only on the wide screen
    [InlineData(1280, 720, -31f, false)]
    [InlineData(1560, 720, -68.5f, true)]
    public void The_game_boots_into_the_carousel(int width, int height, float startY, bool woodAt150)
    {
        Skip.If(_captures.SkipReason != null, _captures.SkipReason);
        var data = Directory.CreateTempSubdirectory("bt-main-").FullName;
        var path = Path.Combine(data, "carousel.png");
        try
        {
            var run = ProgramRunner.Run(new[] { "--windowed", $"{width}x{height}", "--screenshot", path, "--frames", "600" },
                needsWindow: true, dataDir: data);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.DoesNotContain("missing", run.StdErr);
            Assert.DoesNotContain("[Error]", run.StdErr);
            var img = new CapturedImage(path);
            Assert.Equal((width, height), (img.Width, img.Height));

            // The start button's green ring left of its play triangle, in the middle of the screen (the
            // frames run on real time, so 600 leave the entry animation, under a second, well behind).
            Assert.True(Greenish(img.AtCanvas(640 - 62, 360 + startY)), "no start button");
            // The wooden top and bottom bars.
            Assert.True(Wood(img.AtCanvas(400, 718)), "no top bar at the top edge");
            Assert.True(Wood(img.AtCanvas(400, 20)), "no bottom bar");
            var row150 = img.AtCanvas(560, 720 - 150);
            Assert.True(woodAt150 ? Wood(row150) : Sky(row150), $"150 below the top: #{row150.R:x2}{row150.G:x2}{row150.B:x2}");
        }
        finally { Directory.Delete(data, true); }
    }
}
