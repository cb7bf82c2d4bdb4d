/*
 * Reads YAML text and builds the clips, layers, instruments and effects it describes. ParseText
 * loads the YAML, and control then goes down from document to clip, layer and track, with
 * ParseOscillator, ParseCommon, ParseEnvelope and ParseFx shared between levels. Keys are read
 * through a YamlMap, where the call gives the default and the range, and Finish follows once the
 * keys of that mapping have been read. Content problems go to one ParseContext per call, and
 * parsing mostly goes on with a fallback value, so that one run can report many mistakes. Shared
 * instruments and phrases are read before the clips that refer to them, and note text is handed to
 * NotePattern.
 */
using SoundSynth.Definitions;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace SoundSynth.Parsing;

/// <summary>Turns one definition file into clip definitions, collecting every problem it finds.</summary>
internal static class DefinitionParser
{
    /// <summary>
    /// Only YAML and content problems end up in errors. An exception from reading the file, such as
    /// a missing path, goes straight to the caller. Messages carry displayName, not path.
    /// </summary>
    public static List<ClipDefinition> ParseFile(string path, string displayName, List<string> errors) =>
        ParseText(File.ReadAllText(path), displayName, errors);

    /// <summary>
    /// Problems are appended to errors, and whatever the list already holds is kept. Clips with
    /// mistakes in them are still returned, filled with fallback values, so a caller has to look at
    /// errors before it uses the result. Text that holds no YAML document gives an empty list and
    /// no error.
    /// </summary>
    public static List<ClipDefinition> ParseText(string text, string displayName, List<string> errors)
    {
        var ctx = new ParseContext(displayName);
        var clips = new List<ClipDefinition>();
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (YamlException ex)
        {
            // Bad YAML syntax stops the whole text, because the stream is loaded before any clip
            // is built. The list returned here is therefore empty, and ctx has no errors yet that
            // would be lost by leaving early.
            errors.Add($"{displayName}:{ex.Start.Line}: {ex.InnerException?.Message ?? ex.Message}");
            return clips;
        }
        foreach (var doc in stream.Documents)
        {
            // A document with the wrong root is reported and skipped, while later documents in the
            // same stream are still read.
            if (doc.RootNode is not YamlMappingNode root)
            {
                ctx.Error(doc.RootNode, "a definition file is a mapping with a 'clips' list");
                continue;
            }
            var map = new YamlMap(ctx, root);
            // Both tables start empty for each document, so a name defined in one document is
            // unknown in the next. They are filled before the clips are parsed, which lets
            // 'instruments' and 'phrases' stand below 'clips' in the file.
            var shared = ParseInstruments(ctx, map.Map("instruments"), new Dictionary<string, InstrumentDefinition>());
            var phrases = ParsePhrases(ctx, map.Map("phrases"), new Dictionary<string, string>());
            var list = map.Get("clips");
            if (list is YamlSequenceNode seq)
            {
                foreach (var item in seq.Children)
                {
                    if (item is YamlMappingNode clipNode) clips.Add(ParseClip(ctx, new YamlMap(ctx, clipNode), shared, phrases));
                    else ctx.Error(item, "each clip is a mapping with name, length and layers");
                }
            }
            else if (list is null) ctx.Error(root, "missing 'clips' list");
            else ctx.Error(list, "'clips' must be a list");
            map.Finish("a definition file");
        }
        // ctx serves all documents of the stream, so its errors are copied once, after the loop.
        // Copying them inside the loop would repeat the earlier ones.
        errors.AddRange(ctx.Errors);
        return clips;
    }

    /// <summary>
    /// Returns a clip even when its name, length or layers are wrong; the errors in ctx are the
    /// only sign of that. A missing name becomes an empty string.
    /// </summary>
    private static ClipDefinition ParseClip(ParseContext ctx, YamlMap map,
        IReadOnlyDictionary<string, InstrumentDefinition> instruments, IReadOnlyDictionary<string, string> phrases)
    {
        string name = map.Text("name") ?? "";
        if (name.Length == 0) ctx.Error(map.Line, "clip without a name");
        else if (!name.StartsWith("bgm_", StringComparison.Ordinal) && !name.StartsWith("effect_", StringComparison.Ordinal))
            ctx.Error(map.Line, $"clip name '{name}' must begin with bgm_ or effect_");
        // Null means that no length was given, and it is then worked out from the music layers
        // further down. That has to wait until the layers are parsed.
        double? length = map.OptionalNumber("length", 0.001, 600);
        int rate = map.Integer("rate", 44100, 8000, 96000);
        int channels = map.Integer("channels", 1, 1, 2);
        bool loop = map.Bool("loop", false);
        double gain = map.Number("gain", 0, -40, 20);
        double fadeIn = map.Number("fadeIn", 0.003, 0, 5);
        double fadeOut = map.Number("fadeOut", 0.02, 0, 10);

        var layers = new List<LayerDefinition>();
        var layersNode = map.Get("layers");
        // An empty list is refused just like a missing one. When the key is absent there is no
        // node to point at, so the error is placed on the clip itself.
        if (layersNode is YamlSequenceNode seq && seq.Children.Count > 0)
        {
            foreach (var item in seq.Children)
            {
                if (item is YamlMappingNode m)
                {
                    var layer = ParseLayer(ctx, new YamlMap(ctx, m), instruments, phrases);
                    if (layer is not null) layers.Add(layer);
                }
                else ctx.Error(item, "each layer is a mapping beginning with tone, voice or music");
            }
        }
        else ctx.Error(layersNode ?? map.Node, "a clip needs a non-empty 'layers' list");
        var fx = ParseFxList(ctx, map.Get("fx"));
        map.Finish($"clip '{name}'");

        // A given length wins, even over longer music. Otherwise the clip ends where its last
        // music layer ends: layers at 0 s lasting 8 s and at 2 s lasting 7 s give max(8, 9) = 9 s.
        // Tone and voice layers don't count here, whatever their dur.
        double resolved;
        if (length is { } l) resolved = l;
        else
        {
            resolved = 0;
            foreach (var layer in layers)
                if (layer is MusicLayer music) resolved = Math.Max(resolved, layer.At + music.LengthSeconds);
            if (resolved <= 0)
            {
                // Reached when no music layer gives a positive end. The length of 1 s lets the
                // rest of the method run, so layers starting at 1 s or later are then reported as
                // well.
                ctx.Error(map.Line, $"clip '{name}' needs a length (only music clips take theirs from the notes)");
                resolved = 1;
            }
        }
        // Needs the resolved length, so it can't be done while the layers are parsed. A layer
        // starting exactly at the end is refused too, since nothing of it would fall inside the
        // clip.
        foreach (var layer in layers)
            if (layer.At >= resolved)
                ctx.Error(layer.Line, $"layer starts at {layer.At} s, after the clip's end at {resolved} s");

        return new ClipDefinition
        {
            Name = name, File = ctx.File, Line = map.Line, Length = resolved, SampleRate = rate, Channels = channels,
            Loop = loop, GainDb = gain, FadeIn = fadeIn, FadeOut = fadeOut, Layers = layers, Fx = fx,
        };
    }

    /// <summary>
    /// Chooses the layer type by which of three keys is present. Null is returned only after an
    /// error was recorded, so the caller can drop the layer without a further message.
    /// </summary>
    private static LayerDefinition? ParseLayer(ParseContext ctx, YamlMap map,
        IReadOnlyDictionary<string, InstrumentDefinition> instruments, IReadOnlyDictionary<string, string> phrases)
    {
        // Counting the keys catches both none and several. Without it, a layer with 'tone' and
        // 'music' would be taken as a tone by the chain of tests below.
        int kinds = (map.Has("tone") ? 1 : 0) + (map.Has("voice") ? 1 : 0) + (map.Has("music") ? 1 : 0);
        if (kinds != 1)
        {
            ctx.Error(map.Line, "a layer has exactly one of 'tone', 'voice' or 'music'");
            return null;
        }
        LayerDefinition layer;
        if (map.Has("tone")) layer = ParseTone(ctx, map);
        else if (map.Has("voice")) layer = ParseVoice(ctx, map);
        else layer = ParseMusic(ctx, map, instruments, phrases);
        return layer;
    }

    // ---- tone ----

    private static readonly Dictionary<string, Waveform> Waves = new(StringComparer.Ordinal)
    {
        ["sine"] = Waveform.Sine, ["square"] = Waveform.Square, ["saw"] = Waveform.Saw, ["triangle"] = Waveform.Triangle,
        ["noise"] = Waveform.White, ["white"] = Waveform.White, ["pink"] = Waveform.Pink, ["brown"] = Waveform.Brown,
        ["crackle"] = Waveform.Crackle, ["pluck"] = Waveform.Pluck,
    };

    /// <summary>
    /// The value of 'tone' is the waveform name, and the oscillator settings stand beside it in the
    /// same mapping. ParseOscillator and ParseCommon read from that one map, so Finish has to wait
    /// until both are done.
    /// </summary>
    private static ToneLayer ParseTone(ParseContext ctx, YamlMap map)
    {
        // ParseLayer has already checked that the key is present, so the lookup isn't expected to
        // give null.
        var waveNode = map.Get("tone")!;
        var osc = ParseOscillator(ctx, map, waveNode);
        // This 440 stays in place for noise, which needs no freq, and for a pitched tone whose
        // freq is missing, which is reported below.
        Curve freq = Curve.Constant(440, true);
        var freqNode = map.Get("freq");
        if (freqNode is not null)
        {
            if (osc.IsNoise) ctx.Error(freqNode, "noise has no pitch; shape it with a filter");
            freq = ctx.Curve(freqNode, "freq", true, 1, 22000, frequency: true);
            if (osc.Wave == Waveform.Pluck && !freq.IsConstant) ctx.Error(freqNode, "a pluck keeps one pitch");
        }
        else if (!osc.IsNoise) ctx.Error(map.Line, "a tone needs a freq");
        var common = ParseCommon(ctx, map);
        map.Finish("tone layer");
        return new ToneLayer
        {
            Line = map.Line, At = common.At, Duration = common.Duration, Volume = common.Volume, Pan = common.Pan,
            Envelope = common.Envelope, Fx = common.Fx, Repeat = common.Repeat, Seed = common.Seed,
            Oscillator = osc, Frequency = freq,
        };
    }

    /// <summary>
    /// Used for tone layers and for instruments. The waveform node is passed in because the two
    /// keep it under different keys, 'tone' and 'wave'. This method doesn't call Finish on map,
    /// since the caller still has keys of its own to read.
    /// </summary>
    private static OscillatorSettings ParseOscillator(ParseContext ctx, YamlMap map, YamlNode waveNode)
    {
        string waveName = ctx.Text(waveNode, "waveform");
        if (!Waves.TryGetValue(waveName, out var wave))
        {
            ctx.Error(waveNode, $"unknown waveform '{waveName}'; use {string.Join(", ", Waves.Keys)}");
            // Going on as a sine lets the other settings be checked in the same run. A side effect
            // is that 'width', 'density' or 'ring' beside a misspelt waveform is reported too, as
            // those don't belong to a sine.
            wave = Waveform.Sine;
        }
        var width = map.Curve("width", Curve.Constant(0.5), false, 0.01, 0.99);
        // Tests for the key and not the value, because width holds its default of 0.5 for the
        // other waveforms as well. The checks on density and ring work the same way.
        if (map.Has("width") && wave != Waveform.Square) ctx.Error(map.Line, "width only shapes a square wave");

        FmSettings? fm = null;
        if (map.Map("fm") is { } fmMap)
        {
            // The settings are still built on a wrong waveform, so that mistakes inside 'fm' are
            // found as well.
            if (wave != Waveform.Sine) ctx.Error(fmMap.Line, "fm works on a sine");
            fm = new FmSettings(fmMap.Number("ratio", 1, 0.01, 32), fmMap.Curve("index", Curve.Constant(1), false, 0, 50));
            fmMap.Finish("fm");
        }
        UnisonSettings? unison = null;
        if (map.Map("unison") is { } u)
        {
            unison = new UnisonSettings(u.Integer("voices", 3, 1, 9), u.Number("cents", 10, 0, 100));
            u.Finish("unison");
        }
        var vibrato = ParseVibrato(map);
        double jitter = map.Number("jitter", 0, 0, 12);
        TremoloSettings? tremolo = null;
        if (map.Map("tremolo") is { } t)
        {
            tremolo = new TremoloSettings(t.Number("rate", 6, 0.01, 200), t.Number("depth", 0.5, 0, 1));
            t.Finish("tremolo");
        }
        double density = map.Number("density", 30, 0.1, 5000);
        if (map.Has("density") && wave != Waveform.Crackle) ctx.Error(map.Line, "density is for crackle");
        double ring = map.Number("ring", 1.5, 0.01, 30);
        if (map.Has("ring") && wave != Waveform.Pluck) ctx.Error(map.Line, "ring is for pluck");
        return new OscillatorSettings
        {
            Wave = wave, Width = width, Fm = fm, Unison = unison, Vibrato = vibrato, Jitter = jitter,
            Tremolo = tremolo, Density = density, Ring = ring,
        };
    }

    /// <summary>
    /// Null means no vibrato at all, whereas an empty mapping gives one with the defaults: rate
    /// 5.5, depth 0.3 and no delay. Shared by oscillators and voices.
    /// </summary>
    private static VibratoSettings? ParseVibrato(YamlMap map)
    {
        if (map.Map("vibrato") is not { } v) return null;
        var s = new VibratoSettings(v.Number("rate", 5.5, 0.01, 100), v.Number("depth", 0.3, 0, 24), v.Number("delay", 0, 0, 60));
        v.Finish("vibrato");
        return s;
    }

    /// <summary>
    /// Carries the settings that tone, voice and music layers share from ParseCommon to the method
    /// that builds the layer. A null Duration, Envelope or Repeat means the key wasn't given or,
    /// for Repeat, that no mapping was obtained.
    /// </summary>
    private sealed record Common(double At, double? Duration, double Volume, double Pan, EnvelopeDefinition? Envelope,
        IReadOnlyList<FxDefinition> Fx, RepeatSettings? Repeat, int Seed);

    /// <summary>
    /// Leaves Finish to the caller, which may have read other keys of the same mapping. A new
    /// setting for all layers is read here, but also has to be copied in ParseTone, ParseVoice and
    /// ParseMusic.
    /// </summary>
    private static Common ParseCommon(ParseContext ctx, YamlMap map)
    {
        double at = map.Number("at", 0, 0, 600);
        double? dur = map.OptionalNumber("dur", 0.0005, 600);
        double volume = map.Volume();
        double pan = map.Number("pan", 0, -1, 1);
        var env = map.Get("env") is { } e ? ParseEnvelope(ctx, e) : null;
        var fx = ParseFxList(ctx, map.Get("fx"));
        RepeatSettings? repeat = null;
        if (map.Map("repeat") is { } r)
        {
            repeat = new RepeatSettings(r.Integer("count", 2, 1, 1000), r.Number("every", 0.25, 0.001, 60),
                r.Number("pitch", 1, 0.1, 10), r.Number("gain", 1, 0, 4), r.Number("jitter", 0, 0, 1));
            r.Finish("repeat");
        }
        int seed = map.Integer("seed", 0, int.MinValue, int.MaxValue);
        // The last point of a point envelope already fixes the end, so a dur beside it would
        // contradict it. An ADSR envelope has no such end and may be combined with dur.
        if (env is PointEnvelope && dur is not null) ctx.Error(map.Line, "dur has no effect with a point envelope; its last point ends the sound");
        return new Common(at, dur, volume, pan, env, fx, repeat, seed);
    }

    /// <summary>
    /// The form of the node decides the kind: a mapping gives an ADSR envelope, a list gives a
    /// point envelope. Anything else is reported and gets the default ADSR, so the result is not
    /// null.
    /// </summary>
    public static EnvelopeDefinition ParseEnvelope(ParseContext ctx, YamlNode node)
    {
        if (node is YamlMappingNode m)
        {
            var map = new YamlMap(ctx, m);
            // The default for s depends on whether d is given. {a: 0.01} holds at full level, s =
            // 1, while {a: 0.01, d: 0.3} decays to silence, s = 0. A fixed default of 1 would
            // leave d with nothing to decay to.
            var env = new AdsrEnvelope(map.Number("a", 0.002, 0, 60), map.Number("d", 0, 0, 60),
                map.Number("s", map.Has("d") ? 0 : 1, 0, 1), map.Number("r", 0.005, 0, 60));
            map.Finish("envelope (a, d, s, r)");
            return env;
        }
        if (node is YamlSequenceNode)
        {
            var curve = ctx.Curve(node, "envelope", false, 0, 4);
            // One point has no later point to move to, so it can't describe a course over time.
            if (curve.Count < 2) ctx.Error(node, "a point envelope needs at least two points");
            return new PointEnvelope(curve);
        }
        ctx.Error(node, "env is {a, d, s, r} or a list of [seconds, level] points");
        return AdsrEnvelope.Default;
    }

    // ---- voice ----

    private static readonly Dictionary<string, Vowel> Vowels = new(StringComparer.Ordinal)
    {
        ["a"] = Vowel.A, ["e"] = Vowel.E, ["i"] = Vowel.I, ["o"] = Vowel.O, ["u"] = Vowel.U,
        ["ae"] = Vowel.Ae, ["uh"] = Vowel.Uh, ["er"] = Vowel.Er, ["m"] = Vowel.M, ["n"] = Vowel.N,
    };

    /// <summary>
    /// The preset supplies the default for pitch, breath, shift, jitter, shimmer and tilt, so it
    /// must be found before those keys are read. The layer keeps the preset name as written, even
    /// an unknown one.
    /// </summary>
    private static VoiceLayer ParseVoice(ParseContext ctx, YamlMap map)
    {
        var presetNode = map.Get("voice")!;
        string presetName = ctx.Text(presetNode, "voice");
        if (!VoicePresets.All.TryGetValue(presetName, out var preset))
        {
            ctx.Error(presetNode, $"unknown voice '{presetName}'; use {string.Join(", ", VoicePresets.All.Keys)}");
            // The fallback is looked up by name, so 'man' has to stay in VoicePresets.All; without
            // it an unknown voice would raise an exception instead of an error message.
            preset = VoicePresets.All["man"];
        }
        var pitch = map.Curve("pitch", Curve.Constant(preset.Pitch, true), true, 20, 3000, frequency: true);
        // Holds (seconds, vowel) points. A single vowel such as 'o' becomes one point at time 0,
        // so later code sees one shape for both ways of writing it.
        var vowels = new List<(double, Vowel)>();
        var vowelNode = map.Get("vowels");
        if (vowelNode is YamlScalarNode sv) vowels.Add((0, VowelOf(ctx, sv)));
        else if (vowelNode is YamlSequenceNode vs)
        {
            // Starting below any time lets the first point pass. Equal times are accepted. A point
            // is compared with the one just before it, so 0.5, 0.2, 0.3 gives one error, at 0.2,
            // and all three points are kept.
            double last = double.NegativeInfinity;
            foreach (var item in vs.Children)
            {
                if (item is YamlSequenceNode { Children.Count: 2 } pair)
                {
                    double t = ctx.Number(pair.Children[0], "vowel time", 0);
                    if (t < last) ctx.Error(item, "vowel points must be in time order");
                    last = t;
                    vowels.Add((t, VowelOf(ctx, pair.Children[1])));
                }
                else ctx.Error(item, "vowel points are [seconds, vowel] pairs");
            }
        }
        else if (vowelNode is not null) ctx.Error(vowelNode, "vowels is a vowel or a list of [seconds, vowel] points");
        // Covers a missing key, an empty list and a list with no usable pair, so that a voice has
        // at least one vowel.
        if (vowels.Count == 0) vowels.Add((0, Vowel.A));

        var breath = map.Curve("breath", Curve.Constant(preset.Breath), false, 0, 1);
        var shift = map.Curve("shift", Curve.Constant(preset.Shift, true), true, 0.3, 4);
        var vibrato = ParseVibrato(map);
        double jitter = map.Number("jitter", preset.Jitter, 0, 12);
        double shimmer = map.Number("shimmer", preset.Shimmer, 0, 1);
        double tilt = map.Number("tilt", preset.Tilt, 200, 20000);
        var common = ParseCommon(ctx, map);
        map.Finish("voice layer");
        return new VoiceLayer
        {
            Line = map.Line, At = common.At, Duration = common.Duration, Volume = common.Volume, Pan = common.Pan,
            Envelope = common.Envelope, Fx = common.Fx, Repeat = common.Repeat, Seed = common.Seed,
            Preset = presetName, Pitch = pitch, Vowels = vowels, Breath = breath, FormantShift = shift,
            Vibrato = vibrato, Jitter = jitter, Shimmer = shimmer, Tilt = tilt,
        };
    }

    /// <summary>
    /// An unknown vowel is reported and read as 'a', which keeps the point and its time in the
    /// list. The lookup is case-sensitive, so 'A' is unknown.
    /// </summary>
    private static Vowel VowelOf(ParseContext ctx, YamlNode node)
    {
        string v = ctx.Text(node, "vowel");
        if (Vowels.TryGetValue(v, out var vowel)) return vowel;
        ctx.Error(node, $"unknown vowel '{v}'; use {string.Join(", ", Vowels.Keys)}");
        return Vowel.A;
    }

    // ---- music ----

    private static MusicLayer ParseMusic(ParseContext ctx, YamlMap map,
        IReadOnlyDictionary<string, InstrumentDefinition> sharedInstruments, IReadOnlyDictionary<string, string> sharedPhrases)
    {
        // The value of 'music' itself is the tempo; ParseLayer has checked that the key is there.
        double tempo = ctx.Number(map.Get("music")!, "music tempo (beats per minute)", 20, 400);
        double swing = map.Number("swing", 0, 0, 0.75);
        int swingUnit = map.Integer("swingUnit", 8, 4, 32);
        // The range given above still lets through numbers such as 6 or 12, so the allowed values
        // are tested one by one.
        if (swingUnit is not (4 or 8 or 16 or 32)) ctx.Error(map.Line, "swingUnit is 4, 8, 16 or 32");
        // Works on a copy of the shared table. A layer can thus redefine a shared instrument or
        // add its own, and other layers and clips don't see the change. Phrases are handled in the
        // same way, and both must be ready before the tracks are parsed.
        var instruments = ParseInstruments(ctx, map.Map("instruments"), new Dictionary<string, InstrumentDefinition>(sharedInstruments));
        var phrases = ParsePhrases(ctx, map.Map("phrases"), new Dictionary<string, string>(sharedPhrases));
        var tracks = new List<TrackDefinition>();
        var tracksNode = map.Get("tracks");
        if (tracksNode is YamlSequenceNode seq && seq.Children.Count > 0)
        {
            foreach (var item in seq.Children)
            {
                if (item is YamlMappingNode m) tracks.Add(ParseTrack(ctx, new YamlMap(ctx, m), instruments, phrases));
                else ctx.Error(item, "each track is a mapping with inst and notes, or drums");
            }
        }
        else ctx.Error(tracksNode ?? map.Node, "music needs a non-empty 'tracks' list");
        var common = ParseCommon(ctx, map);
        // ParseCommon reads env and dur for all layer kinds, so music has to refuse them
        // afterwards. Neither is copied into the MusicLayer below.
        if (common.Envelope is not null) ctx.Error(map.Line, "music takes its envelopes from its instruments");
        if (common.Duration is not null) ctx.Error(map.Line, "music takes its length from its notes");
        map.Finish("music layer");
        return new MusicLayer
        {
            Line = map.Line, At = common.At, Volume = common.Volume, Pan = common.Pan, Fx = common.Fx,
            Repeat = common.Repeat, Seed = common.Seed, Tempo = tempo, Swing = swing, SwingUnit = swingUnit, Tracks = tracks,
        };
    }

    /// <summary>
    /// A track either plays drums, with its pattern under 'drums', or plays an instrument, with the
    /// pattern under 'notes'. In the result, Instrument is null only for a drum track.
    /// </summary>
    private static TrackDefinition ParseTrack(ParseContext ctx, YamlMap map,
        IReadOnlyDictionary<string, InstrumentDefinition> instruments, IReadOnlyDictionary<string, string> phrases)
    {
        InstrumentDefinition? instrument = null;
        bool drums = map.Has("drums");
        string? notes;
        if (drums)
        {
            notes = map.Text("drums");
            if (map.Has("inst") || map.Has("notes")) ctx.Error(map.Line, "a drum track has 'drums' and no inst or notes");
            // The values aren't used. Both keys are looked up only because they were already
            // reported as misplaced just above.
            map.Get("inst");
            map.Get("notes");
        }
        else
        {
            string? instName = map.Text("inst");
            notes = map.Text("notes");
            if (instName is null) ctx.Error(map.Line, "a track needs 'inst' (or 'drums')");
            else if (!instruments.TryGetValue(instName, out instrument))
                ctx.Error(map.Line, $"unknown instrument '{instName}'" +
                    (instruments.Count > 0 ? $"; defined here: {string.Join(", ", instruments.Keys)}" : "; define it under 'instruments'"));
            if (notes is null) ctx.Error(map.Line, "a track needs 'notes'");
        }
        double volume = map.Volume();
        double pan = map.Number("pan", 0, -1, 1);
        double gate = map.Number("gate", 0.9, 0.05, 4);
        // Octaves are turned into semitones and added: transpose -5 with octave 1 gives -5 + 12 =
        // 7.
        int transpose = map.Integer("transpose", 0, -48, 48) + 12 * map.Integer("octave", 0, -4, 4);
        var fx = ParseFxList(ctx, map.Get("fx"));
        map.Finish("track");

        var problems = new List<string>();
        // Missing notes are passed as empty text, which gives no events and no problems.
        // NotePattern knows nothing of lines, so its messages are collected apart and placed on
        // the track's line below.
        var (events, beats) = NotePattern.Parse(notes ?? "", drums, phrases, problems);
        foreach (var p in problems) ctx.Error(map.Line, (drums ? "drums: " : "notes: ") + p);
        // Also catches a pattern made only of rests, such as "r 4". It stays silent when the notes
        // are missing or faulty, because that has been reported already.
        if (events.Count == 0 && notes is not null && problems.Count == 0) ctx.Error(map.Line, "a track with no notes");
        // Keeps the rule that only drum tracks have a null Instrument. It is reached after a
        // missing or unknown 'inst' was reported.
        if (!drums && instrument is null) instrument = new InstrumentDefinition { Name = "?" };
        return new TrackDefinition
        {
            Line = map.Line, Instrument = drums ? null : instrument, Events = events, LengthBeats = beats,
            Volume = volume, Pan = pan, Gate = gate, Transpose = transpose, Fx = fx,
        };
    }

    /// <summary>
    /// Adds to the dictionary it is given and returns that same one, so the caller decides whether
    /// it starts empty or from a copy of shared entries. A null map leaves it unchanged.
    /// </summary>
    private static Dictionary<string, InstrumentDefinition> ParseInstruments(ParseContext ctx, YamlMap? map,
        Dictionary<string, InstrumentDefinition> into)
    {
        if (map is null) return into;
        foreach (var (keyNode, value) in map.Node.Children)
        {
            string name = ctx.Text(keyNode, "instrument name");
            map.Get(name);
            if (value is not YamlMappingNode m)
            {
                // The instrument is left out, so tracks naming it are reported too, unless a
                // shared instrument of that name is already in the table.
                ctx.Error(value, $"instrument '{name}' must be a mapping");
                continue;
            }
            var im = new YamlMap(ctx, m);
            var waveNode = im.Get("wave");
            if (waveNode is null) ctx.Error(im.Line, $"instrument '{name}' needs a wave");
            // A made-up 'sine' node takes the place of a missing wave, so the other oscillator
            // keys are still checked.
            var osc = ParseOscillator(ctx, im, waveNode ?? new YamlScalarNode("sine"));
            if (osc.IsNoise) ctx.Error(im.Line, $"instrument '{name}' needs a pitched wave");
            // An instrument without 'env' gets this envelope, unlike a layer, where a missing
            // 'env' stays null.
            var env = im.Get("env") is { } e ? ParseEnvelope(ctx, e) : new AdsrEnvelope(0.005, 0.1, 0.7, 0.08);
            FilterFx? filter = null;
            if (im.Get("filter") is { } fn)
            {
                // Reads the filter with the general effect parser and then accepts only a
                // FilterFx. A null result was already reported by ParseFx, so it gets no second
                // message.
                var f = ParseFx(ctx, fn);
                if (f is FilterFx ff) filter = ff;
                else if (f is not null) ctx.Error(fn, "an instrument's filter is lowpass, highpass, bandpass or notch");
            }
            double volume = im.Volume();
            int transpose = im.Integer("transpose", 0, -48, 48) + 12 * im.Integer("octave", 0, -4, 4);
            im.Finish($"instrument '{name}'");
            // Assigning by key lets a layer's own instrument replace the shared one of the same
            // name; Add would throw there.
            into[name] = new InstrumentDefinition
            {
                Name = name, Oscillator = osc, Envelope = env, Filter = filter, Volume = volume, Transpose = transpose,
            };
        }
        return into;
    }

    /// <summary>
    /// Fills and returns the given dictionary, as ParseInstruments does. Bodies are kept as plain
    /// text; their notes are only checked where a track uses the phrase.
    /// </summary>
    private static Dictionary<string, string> ParsePhrases(ParseContext ctx, YamlMap? map, Dictionary<string, string> into)
    {
        if (map is null) return into;
        foreach (var (keyNode, value) in map.Node.Children)
        {
            string name = ctx.Text(keyNode, "phrase name");
            map.Get(name);
            string body = ctx.Text(value, $"phrase '{name}'");
            // NotePattern replaces phrases in a single pass, so a '$name' inside a body would
            // remain as text and be read as a note. This check reports it where it is written.
            if (body.Contains('$')) ctx.Error(value, $"phrase '{name}' cannot use other phrases");
            into[name] = body;
        }
        return into;
    }

    // ---- effects ----

    public static List<FxDefinition> ParseFxList(ParseContext ctx, YamlNode? node)
    {
        var list = new List<FxDefinition>();
        // No 'fx' key is normal and gives an empty list, not null, so callers can store the result
        // as it is.
        if (node is null) return list;
        if (node is not YamlSequenceNode seq)
        {
            ctx.Error(node, "fx must be a list of effects");
            return list;
        }
        // Keeps the order of the file. An entry that ParseFx refuses is left out, and the others
        // stay.
        foreach (var item in seq.Children)
            if (ParseFx(ctx, item) is { } fx) list.Add(fx);
        return list;
    }

    /// <summary>
    /// Serves both to recognise an effect and to list the choices in messages. A new name also
    /// needs its own case in ParseFx, or it would be built as a ring effect by the default branch.
    /// </summary>
    private static readonly string[] FxKinds = ["lowpass", "highpass", "bandpass", "notch", "distort", "crush", "delay", "reverb", "tremolo", "ring"];

    /// <summary>
    /// The key that names the effect also holds its main value, as in {lowpass: 800, q: 1}; the
    /// other keys are options. Both null returns come after an error was recorded.
    /// </summary>
    private static FxDefinition? ParseFx(ParseContext ctx, YamlNode node)
    {
        if (node is not YamlMappingNode m)
        {
            ctx.Error(node, $"an effect is a mapping beginning with one of {string.Join(", ", FxKinds)}");
            return null;
        }
        var map = new YamlMap(ctx, m);
        var kinds = FxKinds.Where(map.Has).ToList();
        // An entry such as {lowpass: 800, reverb: 0.5} is refused, because a mapping gives no
        // clear order for the two. They belong in separate list entries.
        if (kinds.Count != 1)
        {
            ctx.Error(map.Line, kinds.Count == 0
                ? $"unknown effect; use one of {string.Join(", ", FxKinds)}"
                : $"one effect per entry, found {string.Join(" and ", kinds)}");
            return null;
        }
        string kind = kinds[0];
        FxDefinition fx;
        switch (kind)
        {
            case "lowpass" or "highpass" or "bandpass" or "notch":
                var type = kind switch
                {
                    "lowpass" => FilterType.LowPass, "highpass" => FilterType.HighPass,
                    "bandpass" => FilterType.BandPass, _ => FilterType.Notch,
                };
                var cutoff = ctx.Curve(map.Get(kind)!, kind + " cutoff", true, 10, 22000);
                // Band-pass and notch filters start from a narrower q of 2, low-pass and high-pass
                // from 0.707.
                double q = map.Number("q", type is FilterType.BandPass or FilterType.Notch ? 2 : 0.707, 0.1, 100);
                int poles = map.Integer("poles", 2, 2, 4);
                // The range 2 to 4 lets 3 through, so it is refused separately.
                if (poles == 3) ctx.Error(map.Line, "poles is 2 or 4");
                fx = new FilterFx(type, cutoff, q, poles);
                break;
            case "distort":
                fx = new DistortFx(ctx.Number(map.Get(kind)!, "distort drive", 0.1, 100), map.Number("mix", 1, 0, 1));
                break;
            case "crush":
                fx = new CrushFx(ctx.Integer(map.Get(kind)!, "crush bits", 1, 16), map.Number("rate", 0, 0, 96000));
                break;
            case "delay":
                fx = new DelayFx(ctx.Number(map.Get(kind)!, "delay time", 0.001, 5), map.Number("feedback", 0.35, 0, 0.95),
                    map.Number("mix", 0.3, 0, 1), map.Number("damp", 6000, 100, 22000));
                break;
            case "reverb":
                fx = new ReverbFx(ctx.Number(map.Get(kind)!, "reverb size", 0, 1), map.Number("damp", 0.4, 0, 1), map.Number("mix", 0.25, 0, 1));
                break;
            case "tremolo":
                fx = new TremoloFx(ctx.Number(map.Get(kind)!, "tremolo rate", 0.01, 200), map.Number("depth", 0.5, 0, 1));
                break;
            // Only 'ring' is left here, since kind comes from FxKinds and the other names have
            // their own cases.
            default:
                fx = new RingFx(ctx.Number(map.Get(kind)!, "ring frequency", 0.1, 20000), map.Number("mix", 1, 0, 1));
                break;
        }
        map.Finish(kind + " effect");
        return fx;
    }
}
