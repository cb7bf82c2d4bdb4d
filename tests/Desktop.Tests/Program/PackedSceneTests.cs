/*
 * Starts the built program as a separate process for each test and judges it by exit code, error
 * output and the files it leaves. The captures fixture serves only to tell whether a window can be
 * opened; no picture of its is used here. One test reads colours from a screenshot, one expects a
 * failed start, and one looks for the save in a data folder.
 */
using Engine.Mathx;

namespace Desktop.Tests.Program;

/// <summary>The real program with the packs the build made from content/: a template with SVG sprites
/// shown through --scene, the game's own start, and a template that does not exist.</summary>
[Collection("window")]
public class PackedSceneTests
{
    private readonly SandboxCaptures _captures;

    public PackedSceneTests(SandboxCaptures captures) => _captures = captures;

    private void SkipWithoutWindow() => Skip.If(_captures.SkipReason != null, _captures.SkipReason);

    [SkippableFact]
    public void The_sandbox_template_shows_sprites_rasterized_from_svg()
    {
        SkipWithoutWindow();
        // The random name keeps runs side by side from writing to the same picture.
        var path = Path.Combine(Path.GetTempPath(), $"bt-packed-{Guid.NewGuid():N}.png");
        try
        {
            var run = ProgramRunner.Run(new[] { "--scene", "Sandbox", "--screenshot", path, "--frames", "5" }, needsWindow: true);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.DoesNotContain("missing", run.StdErr);
            var img = new CapturedImage(path);
            // Sky background, the paper panel, and the green play button from its SVG.
            Assert.True(CapturedImage.Distance(img.AtCanvas(40, 40), Color.FromHex("#8fd3ff")) <= 6);
            Assert.True(CapturedImage.Distance(img.AtCanvas(640, 200), Color.FromHex("#fff8ec")) <= 6);
            // Counts green samples over a grid instead of testing one point, so small shifts in
            // the drawing do not matter. The grid has 25 by 23 points, 575 in all, and more than
            // 40 must be green.
            int greenish = 0;
            for (int x = 900; x < 1000; x += 4)
            for (int y = 170; y < 260; y += 4)
            {
                var p = img.AtCanvas(x, y);
                if (p.G > p.R + 40 && p.G > p.B + 20) greenish++;
            }
            Assert.True(greenish > 40, $"expected the green play button, found {greenish} green samples");
        }
        finally { if (File.Exists(path)) File.Delete(path); }
    }

    [SkippableFact]
    public void A_template_that_is_not_in_the_packs_exits_2()
    {
        SkipWithoutWindow();
        var run = ProgramRunner.Run(new[] { "--scene", "NoSuchTemplate", "--frames", "3" }, needsWindow: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("NoSuchTemplate", run.StdErr);
    }

    [SkippableFact]
    public void The_game_boots_from_the_packs_and_writes_its_first_save()
    {
        SkipWithoutWindow();
        // The test needs its own data folder because the one the runner makes by default is
        // deleted before Run returns, and the save with it.
        var data = Directory.CreateTempSubdirectory("bt-boot-").FullName;
        try
        {
            var run = ProgramRunner.Run(new[] { "--frames", "60" }, needsWindow: true, dataDir: data);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.True(File.Exists(Path.Combine(data, "GameGlobal")), "no save file after the boot");
        }
        finally { Directory.Delete(data, true); }
    }
}
