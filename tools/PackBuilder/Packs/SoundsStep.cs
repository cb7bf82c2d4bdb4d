/*
 * Renders the clips through the sound source, sorts them by name, encodes the music in parallel,
 * then checks and collects everything in one sequential pass. The encoded tracks sit in an array
 * indexed like the sorted list, so asset order does not depend on which thread finishes first.
 * Failures go to the shared problem log, whose lock lets the parallel encoders write to it.
 */
using Engine.Assets;
using Engine.Audio;
using PackBuilder.Content;
using PackBuilder.Problems;
using PackBuilder.Sounds;

namespace PackBuilder.Packs;

/// <summary>Pack "sounds": the clips a sound source renders, each checked to be a readable WAV. Music
/// (<see cref="MusicEncoder.IsMusic"/>) is stored as Ogg Vorbis, checked against its PCM: the same
/// number of frames and at least <see cref="MinMusicSnrDb"/> of signal-to-noise overall and at both ends.</summary>
public sealed class SoundsStep : IPackStep
{
    private readonly ContentTree _tree;
    private readonly ISoundSource _source;

    public SoundsStep(ContentTree tree, ISoundSource source)
    {
        _tree = tree;
        _source = source;
        Inputs = tree.Files(ContentLayout.Sounds);
        // The encoder settings are part of the key because changing them alters the stored music
        // while the input files stay the same.
        ExtraKey = "source\t" + source.Fingerprint + "\tmusic\tvorbis " + MusicEncoder.Quality + " run-in " + MusicEncoder.RunIn;
    }

    /// <summary>
    /// On this scale 10 dB means the signal carries ten times the energy of the encoding error.
    /// </summary>
    public const double MinMusicSnrDb = 10;

    public string PackName => "sounds";

    public IReadOnlyList<InputFile> Inputs { get; }

    public string ExtraKey { get; }

    public IReadOnlyList<PackAsset> Prepare(PackContext context)
    {
        var problems = context.Problems;
        IReadOnlyList<SoundClipBytes> clips;
        try
        {
            clips = _source.Render(Path.Combine(_tree.Root, ContentLayout.Sounds), problems);
        }
        catch (Exception e)
        {
            problems.ErrorLinesUnder(ContentLayout.Sounds, _tree.Root, e.Message);
            return Array.Empty<PackAsset>();
        }

        // The sort is stable, so of two clips with the same name the one the source returned first
        // is kept.
        var ordered = clips.OrderBy(c => c.Name, StringComparer.Ordinal).ToList();
        // Encoding music is the slow part; the tracks encode side by side.
        var music = new PackAsset?[ordered.Count];
        Parallel.For(0, ordered.Count, i =>
        {
            // Each iteration writes only its own slot, so the array needs no lock.
            if (MusicEncoder.IsMusic(ordered[i].Name)) music[i] = EncodeMusic(ordered[i], problems);
        });
        var assets = new List<PackAsset>(clips.Count);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < ordered.Count; i++)
        {
            var clip = ordered[i];
            if (string.IsNullOrWhiteSpace(clip.Name))
            {
                problems.Error(ContentLayout.Sounds, null, "a clip has no name");
                continue;
            }
            if (!seen.Add(clip.Name))
            {
                problems.Error(ContentLayout.Sounds, null, $"clip '{clip.Name}' is made twice");
                continue;
            }
            try
            {
                // The decoded samples are dropped; only the exception for an unreadable file
                // matters here.
                WavCodec.Decode(clip.Name, clip.Wav);
            }
            catch (InvalidDataException e)
            {
                problems.Error(ContentLayout.Sounds, null, $"clip '{clip.Name}' is not a readable WAV: {e.Message}");
                continue;
            }
            if (MusicEncoder.IsMusic(clip.Name))
            {
                // An empty slot means EncodeMusic has already logged why, so nothing is added.
                if (music[i] != null) assets.Add(music[i]!);
                continue;
            }
            assets.Add(new PackAsset(clip.Name, AssetKind.AudioClip, ".wav", clip.Wav));
        }
        return assets;
    }

    private static PackAsset? EncodeMusic(SoundClipBytes clip, ProblemLog problems)
    {
        try
        {
            var pcm = WavCodec.Decode(clip.Name, clip.Wav);
            // Mono tracks, and stereo ones of 4096 frames or fewer (twice the run-in), stay WAV.
            if (!MusicEncoder.CanEncode(pcm)) return new PackAsset(clip.Name, AssetKind.AudioClip, ".wav", clip.Wav);
            var ogg = MusicEncoder.Encode(pcm);
            var (overall, start, end) = MusicEncoder.Check(pcm, ogg);
            // All three ratios must pass: 25 dB overall with 8 dB at the start is rejected. An
            // exact match gives positive infinity and passes. A differing frame count makes Check
            // throw, which the catch below reports.
            if (overall < MinMusicSnrDb || start < MinMusicSnrDb || end < MinMusicSnrDb)
            {
                problems.Error(ContentLayout.Sounds, null,
                    $"music '{clip.Name}' does not survive Ogg Vorbis: {overall:0.0} dB overall, {start:0.0} dB at its start, {end:0.0} dB at its end (at least {MinMusicSnrDb} dB)");
                return null;
            }
            return new PackAsset(clip.Name, AssetKind.AudioClip, ".ogg", ogg);
        }
        catch (InvalidDataException e)
        {
            problems.Error(ContentLayout.Sounds, null, $"music '{clip.Name}' could not be stored as Ogg Vorbis: {e.Message}");
            return null;
        }
    }
}
