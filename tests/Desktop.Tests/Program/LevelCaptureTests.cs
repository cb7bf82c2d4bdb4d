using StbImageSharp;

namespace Desktop.Tests.Program;

/// <summary>--capture plays a level's solution file in the real window: every step gets a full
/// screen hint picture and every achievement without a drawn badge a framed one; the player's save
/// is never touched.</summary>
[Collection("window")]
public class LevelCaptureTests
{
    [SkippableFact]
    public void Capturing_level_3_writes_its_hint_and_achievement_pictures()
    {
        var skip = ProgramRunner.WindowSkipReason();
        Skip.If(skip != null, skip);
        var content = Directory.CreateTempSubdirectory("bt-capture-").FullName;
        var save = Directory.CreateTempSubdirectory("bt-capture-save-").FullName;
        try
        {
            // Only the solution file: no drawn badges here, so the achievements are captured too.
            Directory.CreateDirectory(Path.Combine(content, "levels"));
            Directory.CreateDirectory(Path.Combine(content, "textures"));
            File.Copy(Windows.RepoContent.File("levels", "L3.solution.yaml"), Path.Combine(content, "levels", "L3.solution.yaml"));

            var run = ProgramRunner.Run(new[] { "--capture", "L3", "--content", content }, needsWindow: true,
                timeout: TimeSpan.FromMinutes(2), dataDir: save);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.DoesNotContain("[Error]", run.StdErr);

            var generated = Path.Combine(content, "textures", "generated");
            for (int k = 0; k < 5; k++)
            {
                var hint = Load(Path.Combine(generated, $"L3H{k}.png"));
                Assert.Equal((1280, 720), (hint.Width, hint.Height));
            }
            Assert.False(File.Exists(Path.Combine(generated, "L3H5.png")));
            foreach (var k in new[] { 0, 1, 2 })
            {
                var badge = Load(Path.Combine(generated, $"L3A{k}.png"));
                Assert.Equal((512, 512), (badge.Width, badge.Height));
                Assert.Equal(0, badge.Data[3]);                                      // a clear corner
                Assert.Equal(255, badge.Data[(256 * 512 + 256) * 4 + 3]);            // an opaque middle
            }
            Assert.Empty(Directory.EnumerateFileSystemEntries(save));
        }
        finally
        {
            Directory.Delete(content, true);
            Directory.Delete(save, true);
        }
    }

    private static ImageResult Load(string path)
    {
        Assert.True(File.Exists(path), $"{Path.GetFileName(path)} was not written");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }
}
