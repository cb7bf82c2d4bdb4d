using System.Text;
using Engine.Audio;
using PackBuilder.Problems;
using PackBuilder.Sounds;
using PackBuilder.Templates;

namespace PackBuilder.Tests;

/// <summary>The two plug-in points: a full template validator and a sound source.</summary>
public sealed class SeamTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so cases never see each
    /// other's content or packs; only builds within one case share this fixture.
    /// </summary>
    private readonly ContentFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private sealed class RecordingValidator(string fingerprint = "v1") : ITemplateValidator
    {
        public List<(TemplateSource Template, ContentCatalog Catalog)> Calls { get; } = new();
        /// <summary>
        /// The returned bool is dropped by Validate, so a delegate refuses a template only by
        /// logging an error or throwing. Left null, it accepts every template.
        /// </summary>
        public Func<TemplateSource, ProblemLog, bool>? Judge { get; init; }
        public string Fingerprint { get; } = fingerprint;

        public void Validate(TemplateSource template, ContentCatalog catalog, ProblemLog problems)
        {
            // Recorded before judging, so a call whose Judge throws still counts.
            Calls.Add((template, catalog));
            Judge?.Invoke(template, problems);
        }
    }

    /// <summary>
    /// Both members run the same delegate, so one that throws does so whether the build asks for
    /// names or for clips first.
    /// </summary>
    private sealed class FakeSounds(Func<IReadOnlyList<SoundClipBytes>> render, string fingerprint = "synth-1") : ISoundSource
    {
        /// <summary>
        /// Counts Render only; asking for ClipNames leaves it alone, which lets a test tell a name
        /// lookup from real rendering.
        /// </summary>
        public int Renders { get; private set; }
        public string Fingerprint { get; } = fingerprint;
        public IReadOnlyList<string> ClipNames(string soundsFolder, ProblemLog problems) => render().Select(c => c.Name).ToList();

        public IReadOnlyList<SoundClipBytes> Render(string soundsFolder, ProblemLog problems)
        {
            Renders++;
            return render();
        }
    }

    /// <summary>
    /// Silent mono audio at 22050 Hz. With one channel, the number of samples equals the number of
    /// frames.
    /// </summary>
    private static byte[] Wav(int frames) => WavCodec.Encode(new AudioClip("x", 22050, 1, new short[frames]));

    [Fact]
    public void The_validator_sees_each_template_and_every_name_it_may_refer_to()
    {
        var validator = new RecordingValidator();
        var sounds = new FakeSounds(() => new[] { new SoundClipBytes("sfx_pop", Wav(10)) });

        var result = _fx.Build(validator, sounds);

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        // Sorted on both sides, so the order in which the build visits templates is not pinned. L1
        // and UIRoot are the fixture's two templates.
        Assert.Equal(new[] { "L1", "UIRoot" }, validator.Calls.Select(c => c.Template.Name).Order());
        var (template, catalog) = validator.Calls.Single(c => c.Template.Name == "L1");
        Assert.Equal("prefabs/levels/L1.yaml", template.RelativePath);
        Assert.Equal(File.ReadAllText(_fx.PathOf("prefabs/levels/L1.yaml")), template.Text);
        Assert.Equal(new[] { "apple", "button", "noise_tile" }, catalog.Sprites.Order());
        Assert.Equal(new[] { "sfx_pop" }, catalog.Clips);
        // Ordinal order puts the digit before the capitals whatever the machine's culture, giving
        // 1, Apple, L1H1.
        Assert.Equal(new[] { "1", "Apple", "L1H1" }, catalog.TextIds.Order(StringComparer.Ordinal));
        Assert.Equal(new[] { "Apple", "Toolbox" }, catalog.Items.Order());
    }

    [Theory]
    // what the validator reports for L1, the problem the build shows
    [InlineData("direct", "prefabs/levels/L1.yaml:5: sprite 'buton' is not known")]
    [InlineData("thrown", "prefabs/levels/L1.yaml:4: component type 'Imagee' is not known")]
    [InlineData("thrown-two", "prefabs/levels/L1.yaml:8: field 'positon' is not known")]
    public void Validator_errors_fail_the_build_at_the_templates_file_and_line(string how, string expected)
    {
        var validator = new RecordingValidator
        {
            Judge = (t, problems) =>
            {
                // Only L1 is refused; UIRoot passes, so the expected error can come only from L1.
                if (t.Name != "L1") return true;
                switch (how)
                {
                    case "direct":
                        problems.Error(t.RelativePath, 5, "sprite 'buton' is not known");
                        break;
                    case "thrown":
                        // The thrown text names just L1.yaml, yet the expected problem starts with
                        // prefabs/levels/L1.yaml, so the build must keep the line number and give
                        // the template's full relative path.
                        throw new InvalidDataException("L1.yaml:4: component type 'Imagee' is not known");
                    default:
                        throw new InvalidDataException("L1.yaml:4: component type 'Imagee' is not known\nL1.yaml:8: field 'positon' is not known");
                }
                return false;
            },
        };

        var result = _fx.Build(validator);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(expected, result.Errors.Select(e => e.Format()));
        Assert.False(Directory.Exists(_fx.PackFolder));
    }

    [Fact]
    public void Malformed_yaml_is_reported_once_and_never_reaches_the_validator()
    {
        var validator = new RecordingValidator();
        _fx.Write("prefabs/Broken.yaml", "name: [unclosed\n");

        var result = _fx.Build(validator);

        // Single fails on two matches as well as on none, which is what proves the error is not
        // repeated.
        Assert.Single(result.Errors, e => e.File == "prefabs/Broken.yaml");
        Assert.DoesNotContain(validator.Calls, c => c.Template.Name == "Broken");
    }

    [Theory]
    // what changes between two builds, and whether the templates are checked again
    [InlineData("nothing", false)]
    [InlineData("validator version", true)]
    [InlineData("sprite removed", true)]
    [InlineData("text id added", true)]
    public void Templates_are_checked_again_when_the_validator_or_the_names_they_may_use_change(string change, bool rechecked)
    {
        // The first build fills the pack folder under validator fingerprint v1; the second is
        // compared with it. No case edits a template, so a recheck can come only from the
        // fingerprint or the known names.
        Assert.True(_fx.Build(new RecordingValidator()).Succeeded);
        var second = new RecordingValidator(change == "validator version" ? "v2" : "v1");
        if (change == "sprite removed") _fx.Delete("textures/generated/noise_tile.png");
        // The new row has an ID and seven language cells, so it is valid. It is appended as it
        // stands and needs the existing file to end in a newline.
        if (change == "text id added")
            _fx.Write("gamedatas/Language.tsv", File.ReadAllText(_fx.PathOf("gamedatas/Language.tsv")) + "9\ta\tb\tc\td\te\tf\tg\n");

        var result = _fx.Build(second);

        Assert.True(result.Succeeded, string.Join("\n", result.Problems));
        Assert.Equal(rechecked, result.RebuiltPacks.Contains("prefabs"));
        // The second validator starts with an empty list, so 2 means L1 and UIRoot were both
        // checked again and 0 means neither was.
        Assert.Equal(rechecked ? 2 : 0, second.Calls.Count);
    }

    [Fact]
    public void Clips_from_a_sound_source_are_packed_and_rendered_only_when_needed()
    {
        var sounds = new FakeSounds(() => new[] { new SoundClipBytes("bgm_main", Wav(2205)), new SoundClipBytes("sfx_pop", Wav(100)) });

        Assert.True(_fx.Build(sounds: sounds).Succeeded);
        var pack = _fx.ReadPack("sounds");
        Assert.Equal(new[] { "bgm_main", "sfx_pop" }, pack.Entries.Select(e => e.Name));
        Assert.Equal(2205, WavCodec.Decode("bgm_main", pack.Bytes["bgm_main"]).FrameCount);

        // Same source, same fingerprint: nothing is rebuilt, and the render count stays at the 1
        // from the first build.
        Assert.Empty(_fx.Build(sounds: sounds).RebuiltPacks);
        Assert.Equal(1, sounds.Renders);

        // The fingerprint moves to synth-2 and bgm_main is gone; only the sounds pack may be
        // rebuilt.
        var newer = new FakeSounds(() => new[] { new SoundClipBytes("sfx_pop", Wav(100)) }, "synth-2");
        Assert.Equal(new[] { "sounds" }, _fx.Build(sounds: newer).RebuiltPacks);
    }

    [Theory]
    // a broken clip set, the message expected
    [InlineData("bad wav", "sounds: clip 'sfx_pop' is not a readable WAV")]
    [InlineData("twice", "sounds: clip 'sfx_pop' is made twice")]
    [InlineData("no name", "sounds: a clip has no name")]
    [InlineData("throws", "sounds/sfx.txt:12: unknown oscillator 'sinus'")]
    public void Bad_clips_from_a_sound_source_fail_the_build(string how, string expected)
    {
        // The bad WAV has RIFF and WAVE at the right offsets, 0 and 8, so a check of those marks
        // alone would accept it; it is the rest that cannot be read.
        var sounds = new FakeSounds(() => how switch
        {
            "bad wav" => new[] { new SoundClipBytes("sfx_pop", Encoding.ASCII.GetBytes("RIFF....WAVEjunk")) },
            "twice" => new[] { new SoundClipBytes("sfx_pop", Wav(4)), new SoundClipBytes("sfx_pop", Wav(4)) },
            "no name" => new[] { new SoundClipBytes("", Wav(4)) },
            _ => throw new FormatException("sounds/sfx.txt:12: unknown oscillator 'sinus'"),
        });

        var result = _fx.Build(sounds: sounds);

        Assert.False(result.Succeeded);
        // Only the start is compared, leaving room for details after it.
        Assert.Contains(result.Errors, e => e.Format().StartsWith(expected));
    }
}
