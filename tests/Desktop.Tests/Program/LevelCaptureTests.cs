using System.Text.RegularExpressions;
using Game.Levels;
using Game.Screens;
using StbImageSharp;

namespace Desktop.Tests.Program;

/// <summary>
/// One <c>--capture all</c> of every level into a scratch content folder that holds only the
/// solution files (no drawn badges, so every achievement is captured too). The levels are captured
/// side by side, each on its own virtual screen; the tests then look at each level's share.
/// </summary>
public sealed class CaptureAllRun : IDisposable
{
    public CaptureAllRun()
    {
        SkipReason = ProgramRunner.WindowSkipReason()
            ?? (Desktop.Capture.VirtualScreen.IsAvailable || Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 }
                ? null : "no Xvfb for the levels' virtual screens");
        if (SkipReason != null) return;
        Content = Directory.CreateTempSubdirectory("bt-capture-").FullName;
        Save = Directory.CreateTempSubdirectory("bt-capture-save-").FullName;
        Directory.CreateDirectory(Path.Combine(Content, "textures"));
        foreach (var level in LevelCaptureTests.LevelNumbers())
        {
            var solution = ContentFiles.SolutionFile(Content, level);
            Directory.CreateDirectory(Path.GetDirectoryName(solution)!);
            File.Copy(ContentFiles.SolutionFile(Windows.RepoContent.Folder, level), solution);
        }
        Result = ProgramRunner.Run(new[] { "--capture", "all", "--content", Content }, needsWindow: false,
            timeout: TimeSpan.FromMinutes(15), dataDir: Save);
    }

    public string? SkipReason { get; }
    public string Content { get; } = "";
    public string Save { get; } = "";
    public ProgramRunner.Result? Result { get; }

    public string Generated(int level) => ContentFiles.GeneratedPictures(Content, level);

    /// <summary>What the run wrote about one level: its own run's lines, which end with its "done" line.</summary>
    public string OutputOf(int level)
    {
        var lines = (Result?.StdErr ?? "").Split('\n');
        var block = new List<string>();
        foreach (var line in lines)
        {
            block.Add(line);
            var m = Regex.Match(line, @"--capture all: L(\d+) (done|failed)");
            if (!m.Success) continue;
            if (int.Parse(m.Groups[1].Value) == level) return string.Join('\n', block);
            block.Clear();
        }
        return "";
    }

    public void Dispose()
    {
        if (Content.Length > 0) Directory.Delete(Content, true);
        if (Save.Length > 0) Directory.Delete(Save, true);
    }
}

/// <summary>--capture plays each level's solution file in the real window with no sprite missing and
/// no error: every step gets a hint picture without words that still matches the committed one, and
/// the texts that showed in it, traced to their rows of the language table, that still match the
/// committed ones (so a changed level whose pictures were not taken again is caught); every
/// achievement without a drawn badge gets a framed one, and the player's save is never touched.</summary>
[Collection("capture")]
public class LevelCaptureTests : IClassFixture<CaptureAllRun>
{
    private readonly CaptureAllRun _run;

    public LevelCaptureTests(CaptureAllRun run) => _run = run;

    public static IEnumerable<int> LevelNumbers()
    {
        foreach (var file in Windows.RepoContent.LevelTemplateFiles())
        {
            var m = Regex.Match(Path.GetFileNameWithoutExtension(file), @"^L(\d+)$");
            if (m.Success) yield return int.Parse(m.Groups[1].Value);
        }
    }

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (int level in LevelNumbers().Order()) data.Add(level);
        return data;
    }

    /// <summary>Share of pixels allowed to differ clearly from the committed picture.</summary>
    private const double ChangedPixelsAllowed = 0.005;

    /// <summary>How far a text may have moved from where the committed texts have it, in picture units.</summary>
    private const float TextMoveAllowed = 2f;

    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Capturing_a_level_writes_pictures_and_texts_that_match_the_committed_ones(int level)
    {
        Skip.If(_run.SkipReason != null, _run.SkipReason);
        var result = _run.Result!;
        string output = _run.OutputOf(level);
        Assert.False(result.TimedOut, "the capture of every level did not finish in time");
        Assert.Contains($"L{level} done", output);
        Assert.DoesNotContain("[Error]", output);
        Assert.DoesNotContain("missing", output);
        Assert.DoesNotContain("is no row of the language table", output);

        var generated = _run.Generated(level);
        var committed = Directory.EnumerateFiles(ContentFiles.GeneratedPictures(Windows.RepoContent.Folder, level), $"L{level}H*.png").ToList();
        Assert.NotEmpty(committed);
        var rows = Windows.RepoContent.LanguageTable();
        // On a heavily loaded machine one level of the side-by-side run now and then keeps a frame
        // far from the committed one; such a level is captured again on its own before comparing,
        // so a real change still fails and a one-off frame does not.
        if (committed.Any(original => ChangedShare(Load(original), Load(Path.Combine(generated, Path.GetFileName(original)))) > ChangedPixelsAllowed))
        {
            var again = ProgramRunner.Run(new[] { "--capture", "L" + level, "--content", _run.Content }, needsWindow: true,
                timeout: TimeSpan.FromMinutes(3), dataDir: _run.Save);
            Assert.True(again.ExitCode == 0, $"capturing L{level} again failed\n{again.StdErr}");
        }
        foreach (var original in committed)
        {
            var name = Path.GetFileName(original);
            var fresh = Load(Path.Combine(generated, name));
            Assert.Equal((1280, 720), (fresh.Width, fresh.Height));
            double changed = ChangedShare(Load(original), fresh);
            Assert.True(changed <= ChangedPixelsAllowed,
                $"{name} differs from a fresh capture in {changed:P1} of its pixels: run BrainTwist --capture L{level}");

            var texts = Texts(Path.Combine(generated, Path.ChangeExtension(name, ".json")));
            Assert.NotNull(texts.Hand);
            foreach (var label in texts.Labels)
            foreach (var part in label.Text)
            {
                if (part.Row != null) Assert.True(rows.ContainsKey(part.Row), $"{name}: the row {part.Row} is not in the language table");
                else Assert.True(Desktop.Capture.LabelTextSources.IsLanguageFree(part.Literal ?? ""), $"{name}: \"{part.Literal}\" would read the same in every language");
            }
            AssertSameTexts(Texts(Path.ChangeExtension(original, ".json")), texts, name, level);
        }
        Assert.Equal(committed.Count, Directory.EnumerateFiles(generated, $"L{level}H*.png").Count());

        foreach (var badgeFile in Directory.EnumerateFiles(generated, $"L{level}A*.png"))
        {
            var badge = Load(badgeFile);
            Assert.Equal((512, 512), (badge.Width, badge.Height));
            Assert.Equal(0, badge.Data[3]);                                      // a clear corner
            Assert.Equal(255, badge.Data[(256 * 512 + 256) * 4 + 3]);            // an opaque middle
        }
        Assert.Empty(Directory.EnumerateFileSystemEntries(_run.Save));
    }

    private static void AssertSameTexts(HintPictureText committed, HintPictureText fresh, string name, int level)
    {
        string Rows(HintPictureText t) => string.Join(" | ", t.Labels.Select(l => string.Join(" + ", l.Text.Select(p => p.Row ?? "'" + p.Literal + "'"))));
        string again = $": run BrainTwist --capture L{level}";
        Assert.True(Rows(committed) == Rows(fresh), $"{name}: the texts now read {Rows(fresh)}, the committed ones {Rows(committed)}{again}");
        for (int i = 0; i < committed.Labels.Count; i++)
        {
            var (a, b) = (committed.Labels[i], fresh.Labels[i]);
            Assert.True(MathF.Abs(a.X - b.X) <= TextMoveAllowed && MathF.Abs(a.Y - b.Y) <= TextMoveAllowed,
                $"{name}: \"{b.Seen}\" is at ({b.X}, {b.Y}), the committed texts have it at ({a.X}, {a.Y}){again}");
        }
        Assert.True(committed.Hand != null && fresh.Hand != null
            && MathF.Abs(committed.Hand.X - fresh.Hand.X) <= TextMoveAllowed && MathF.Abs(committed.Hand.Y - fresh.Hand.Y) <= TextMoveAllowed,
            $"{name}: the hand has moved{again}");
    }

    private static HintPictureText Texts(string path)
    {
        Assert.True(File.Exists(path), $"{Path.GetFileName(path)} was not written");
        return HintPictureText.Parse(File.ReadAllText(path));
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
