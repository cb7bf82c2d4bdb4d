/*
 * Builds packs with the game's template validator and sound synthesizer and checks that the engine
 * can use the outcome. The main test builds the repository content, loads the packs with
 * AssetPackLoader, and then goes through sprites, clips, tables and templates one kind at a time.
 * A theory feeds single broken templates to the same validator and checks the reported line. A
 * second class drives the command-line option that renders one sound to a WAV file.
 */
using System.Text.Json;
using Engine.Assets;
using Engine.Audio;
using Engine.Core;
using Engine.Graphics;
using Engine.Logging;
using Engine.Scene;
using Engine.Templates;
using PackBuilder.Sounds;
using PackBuilder.Templates;

namespace PackBuilder.Tests;

/// <summary>
/// The real content through the real pipeline — game template validator and synthesizer — read
/// back with the engine's own pack loader, as the game reads it at start.
/// </summary>
public sealed class GamePipelineTests : IDisposable
{
    /// <summary>
    /// A new folder for each test case, since xUnit creates the class anew for each. Content
    /// written by the theory and the packs both go under it, so one delete clears them.
    /// </summary>
    private readonly string _out = Path.Combine(Path.GetTempPath(), "packbuilder-game-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created also ends up here, since DirectoryNotFoundException is
        // an IOException.
        try { Directory.Delete(_out, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Shipped_content_builds_and_every_asset_loads_back_in_the_engine()
    {
        var result = ContentPackBuilder.Build(new BuildOptions
        {
            ContentFolder = RepoPaths.Content, OutputFolder = _out, Platform = "Linux",
            TemplateValidator = new GameTemplateValidator(), SoundSource = new SynthSoundSource(),
        });
        // Puts the build errors into the failure message; without them a failed build would show
        // only that a condition was false.
        Assert.True(result.Succeeded, string.Join("\n", result.Errors.Select(e => e.Format("content"))));

        var log = new Logger();
        var errors = new List<string>();
        // Loading problems are logged rather than thrown, so they are collected here and must
        // still be none once the packs are loaded.
        log.LineLogged += l => { if (l.Level == LogLevel.Error) errors.Add(l.Message); };
        // Templates name component types from both the engine and the game, so the registry needs
        // both assemblies.
        var registry = new ComponentRegistry(typeof(Node).Assembly, typeof(Game.Core.GameManager).Assembly);
        var loader = new AssetPackLoader(Path.Combine(_out, "AssetBundles", "Linux"), log, MemoryTextureFactory.Shared, registry, "Linux");
        // The manifest is read before any pack is requested.
        Assert.True(loader.ReadManifest().Ok);
        var packs = new[] { "gamedatas", "textures", "prefabs", "sounds", "others" };
        foreach (var p in packs) loader.LoadPackAsync(p);
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // Loading advances through Poll, called here in place of a game loop. The 60 second limit
        // keeps a stuck load from hanging the run; the state check below then reports it.
        while (loader.IsAnyPending && DateTime.UtcNow < deadline) { loader.Poll(); Thread.Sleep(1); }
        // A pack for which the loader holds no request is taken as loaded, so for such a pack the
        // proof lies in the asset loads further down.
        Assert.All(packs, p => Assert.Equal(PackState.Loaded, loader.GetRequest(p)?.State ?? PackState.Loaded));
        Assert.Empty(errors);

        // Every sprite decodes at twice its SVG's size in UI units.
        foreach (var svg in Game.Levels.ContentFiles.FilesOfKind(RepoPaths.Content, "textures", "*.svg"))
        {
            var name = Path.GetFileNameWithoutExtension(svg);
            // Sprites are looked up by file name without folder or extension, so the SVG's base
            // name is the asset name.
            var sprite = loader.Load<Sprite>("textures", name);
            Assert.True(sprite != null, $"sprite {name} did not load");
            var (w, h) = ViewBox(File.ReadAllText(svg));
            // Precision 0 compares after rounding to whole units, which allows for sizes that are
            // not whole numbers in the SVG.
            Assert.Equal(w, sprite!.Size.X, 0);
            Assert.Equal(h, sprite.Size.Y, 0);
        }

        // Every clip name of the game decodes and has a sensible length.
        foreach (var name in Enum.GetNames<Game.Audio.SoundName>())
        {
            // Going through the enum means that a new SoundName member without a matching clip
            // fails here.
            var clip = loader.Load<AudioClip>("sounds", name);
            Assert.True(clip != null, $"clip {name} did not load");
            // The lower bound catches clips that are empty or nearly so, the upper one a runaway
            // length.
            Assert.InRange(clip!.Length, 0.05f, 300f);
        }

        // The tables keep their stored form and hold every row of the shared and the level files, in that order.
        foreach (var (table, source) in new[] { ("GameData_Items", "Items"), ("GameData_Language", "Language") })
        {
            var text = loader.Load<TextAsset>("gamedatas", table)!.Text;
            using var doc = JsonDocument.Parse(text);
            // The stored form is {"Datas":[{"Data":[id, ...]}, ...]}. Single on the properties
            // also rejects any extra key beside Datas or Data.
            Assert.Equal("Datas", Assert.Single(doc.RootElement.EnumerateObject()).Name);
            Assert.All(doc.RootElement.GetProperty("Datas").EnumerateArray(),
                row => Assert.Equal("Data", Assert.Single(row.EnumerateObject()).Name));
            var packed = doc.RootElement.GetProperty("Datas").EnumerateArray().Select(r => r.GetProperty("Data")[0].GetString()).ToList();
            // Compares the first cell, the row ID, of the packed rows with the source rows as
            // sequences, so a lost, doubled or reordered row fails.
            Assert.Equal(Game.Levels.ContentFiles.TableRows(RepoPaths.Content, source).Select(r => r[0]), packed);
        }

        // Every template instantiates into a live world.
        var world = new World(log);
        foreach (var yaml in Game.Levels.ContentFiles.FilesOfKind(RepoPaths.Content, "prefabs", "*.yaml"))
        {
            var name = Path.GetFileNameWithoutExtension(yaml);
            var prototype = loader.Load<Node>("prefabs", name);
            Assert.True(prototype != null, $"template {name} did not load: {string.Join("; ", errors)}");
            var copy = world.Instantiate(prototype!);
            // The copy must keep the prototype's exact name, without a suffix for being a clone.
            Assert.Equal(name, copy.Name);
            // Removed at once, so that one template's nodes are not in the world when the next is
            // instantiated.
            world.DestroyImmediate(copy);
        }
    }

    private static (float W, float H) ViewBox(string svg)
    {
        // The 9 is the length of viewBox=" and moves the index to the first number. For viewBox="0
        // 0 64 32" the parts are 0, 0, 64 and 32, and the result is (64, 32).
        var i = svg.IndexOf("viewBox=\"", StringComparison.Ordinal) + 9;
        var parts = svg[i..svg.IndexOf('"', i)].Split(new[] { ' ', ',' }, StringSplitOptions.RemoveEmptyEntries);
        // The invariant culture keeps a decimal point from being misread on machines that write
        // decimals with a comma.
        return (float.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture),
                float.Parse(parts[3], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData("components:\n  - type: Imagee\n", 3, "component type 'Imagee' is not known")]
    [InlineData("components:\n  - type: Image\n    Sprite: no_such_sprite\n", 4, "sprite 'no_such_sprite' is not known")]
    [InlineData("components:\n  - type: Button\n    Clicks: [ { node: ., method: Btn_Nothing } ]\n", 4, "Btn_Nothing")]
    [InlineData("components:\n  - type: PlayFrameBySprites\n    m_PlaySpeed: 2\n", 4, "m_PlaySpeed")]
    public void A_broken_template_fails_the_build_with_its_file_and_line(string yaml, int line, string message)
    {
        var content = Path.Combine(_out, "content");
        Directory.CreateDirectory(Path.Combine(content, "prefabs"));
        Directory.CreateDirectory(Path.Combine(content, "gamedatas"));
        // Both tables hold only their header, so no row can add an error of its own.
        File.WriteAllText(Path.Combine(content, "gamedatas", "Items.tsv"), "ID\tPicture\tType\n");
        File.WriteAllText(Path.Combine(content, "gamedatas", "Language.tsv"),
            "ID\tChineseSimplified\tEnglish\tJapanese\tKorean\tSpanish\tPortugueseBrazil\tRussian\n");
        File.WriteAllText(Path.Combine(content, "prefabs", "Broken.yaml"), "name: Broken\n" + yaml); // line 1 is the name
        var result = ContentPackBuilder.Build(new BuildOptions
        {
            ContentFolder = content, OutputFolder = Path.Combine(_out, "packs"), TemplateValidator = new GameTemplateValidator(),
        });
        Assert.False(result.Succeeded);
        // Only errors that mention Broken.yaml are counted, so exactly one must come from the
        // template whatever else the build reports.
        var error = Assert.Single(result.Errors, e => e.Format("content").Contains("Broken.yaml"));
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Format("content"));
    }
}

/// <summary>
/// Covers the --render-sound option of the builder: a clip name and a target file, with the content
/// folder given by --content.
/// </summary>
public sealed class RenderSoundCliTests
{
    [Fact]
    public void Renders_one_clip_as_the_build_does_and_prints_its_measures()
    {
        var wav = Path.Combine(Path.GetTempPath(), $"render-sound-{Guid.NewGuid():N}.wav");
        var output = new StringWriter();
        var errors = new StringWriter();
        try
        {
            int code = BuilderCli.Run(new[] { "--render-sound", "effect_uiclick", wav, "--content", RepoPaths.Content }, output, errors);
            // Both captured texts go into the failure message, because the exit code alone would
            // not say what went wrong.
            Assert.True(code == 0, errors.ToString() + output);
            var clip = Engine.Audio.WavCodec.Decode("x", File.ReadAllBytes(wav));
            // Decoding the written file shows that it is a valid WAV, and the range fits a short
            // click sound.
            Assert.InRange(clip.Length, 0.01f, 0.5f);
            Assert.Contains("peak", output.ToString());
        }
        finally { if (File.Exists(wav)) File.Delete(wav); }
    }

    /// <summary>
    /// The leading number is the expected exit code: 1 for a clip that does not exist, 2 for a
    /// command line without the target file.
    /// </summary>
    [Theory]
    [InlineData(1, "--render-sound", "no_such_clip", "x.wav")]
    [InlineData(2, "--render-sound", "effect_uiclick")]
    public void Unknown_clips_and_bad_arguments_fail(int expected, params string[] args)
    {
        var errors = new StringWriter();
        // Only the complete three-part command gets the content folder. The shorter one stays as
        // it is, because its missing argument is what the case is about.
        var withContent = args.Length == 3 ? args.Concat(new[] { "--content", RepoPaths.Content }).ToArray() : args;
        Assert.Equal(expected, BuilderCli.Run(withContent, new StringWriter(), errors));
        Assert.NotEmpty(errors.ToString());
    }
}
