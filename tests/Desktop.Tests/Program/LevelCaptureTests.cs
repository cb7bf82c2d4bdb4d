using System.Text.RegularExpressions;
using StbImageSharp;

namespace Desktop.Tests.Program;

/// <summary>--capture plays each level's solution file in the real window with no sprite missing and
/// no error: every step gets a full-screen hint picture that still matches the committed one (so a
/// changed level whose pictures were not taken again is caught), every achievement without a drawn
/// badge a framed one, and the player's save is never touched.</summary>
[Collection("window")]
public class LevelCaptureTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var file in Windows.RepoContent.LevelTemplateFiles())
        {
            var m = Regex.Match(Path.GetFileNameWithoutExtension(file), @"^L(\d+)$");
            if (m.Success) data.Add(int.Parse(m.Groups[1].Value));
        }
        return data;
    }

    /// <summary>Share of pixels allowed to differ clearly from the committed picture.</summary>
    private const double ChangedPixelsAllowed = 0.005;

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Capturing_a_level_writes_pictures_that_match_the_committed_ones(int level)
    {
        var skip = ProgramRunner.WindowSkipReason();
        Skip.If(skip != null, skip);
        var content = Directory.CreateTempSubdirectory("bt-capture-").FullName;
        var save = Directory.CreateTempSubdirectory("bt-capture-save-").FullName;
        try
        {
            // Only the solution file: no drawn badges here, so every achievement is captured too.
            var solution = Game.Levels.ContentFiles.SolutionFile(content, level);
            Directory.CreateDirectory(Path.GetDirectoryName(solution)!);
            Directory.CreateDirectory(Path.Combine(content, "textures"));
            File.Copy(Game.Levels.ContentFiles.SolutionFile(Windows.RepoContent.Folder, level), solution);

            var run = ProgramRunner.Run(new[] { "--capture", $"L{level}", "--content", content }, needsWindow: true,
                timeout: TimeSpan.FromMinutes(3), dataDir: save);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.StdErr}");
            Assert.DoesNotContain("[Error]", run.StdErr);
            Assert.DoesNotContain("missing", run.StdErr);

            var generated = Game.Levels.ContentFiles.GeneratedPictures(content, level);
            var committed = Directory.EnumerateFiles(Game.Levels.ContentFiles.GeneratedPictures(Windows.RepoContent.Folder, level), $"L{level}H*.png").ToList();
            Assert.NotEmpty(committed);
            foreach (var original in committed)
            {
                var fresh = Load(Path.Combine(generated, Path.GetFileName(original)));
                Assert.Equal((1280, 720), (fresh.Width, fresh.Height));
                double changed = ChangedShare(Load(original), fresh);
                Assert.True(changed <= ChangedPixelsAllowed,
                    $"{Path.GetFileName(original)} differs from a fresh capture in {changed:P1} of its pixels: run BrainTwist --capture L{level}");
            }
            Assert.Equal(committed.Count, Directory.EnumerateFiles(generated, $"L{level}H*.png").Count());

            foreach (var badgeFile in Directory.EnumerateFiles(generated, $"L{level}A*.png"))
            {
                var badge = Load(badgeFile);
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

    private static double ChangedShare(ImageResult a, ImageResult b)
    {
        if (a.Width != b.Width || a.Height != b.Height) return 1;
        int changed = 0, pixels = a.Width * a.Height;
        for (int i = 0; i < pixels * 4; i += 4)
            if (Math.Abs(a.Data[i] - b.Data[i]) > 48 || Math.Abs(a.Data[i + 1] - b.Data[i + 1]) > 48 || Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 48)
                changed++;
        return changed / (double)pixels;
    }

    private static ImageResult Load(string path)
    {
        Assert.True(File.Exists(path), $"{Path.GetFileName(path)} was not written");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
    }
}
