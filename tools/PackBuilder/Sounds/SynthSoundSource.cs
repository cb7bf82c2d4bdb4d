using PackBuilder.Problems;
using SoundSynth;

namespace PackBuilder.Sounds;

/// <summary>Renders every clip from its definition under content/sounds/ with our synthesizer,
/// checks it (peak, DC, seamless loops, length) and hands the WAV bytes to the sounds pack.</summary>
public sealed class SynthSoundSource : ISoundSource
{
    public string Fingerprint { get; } = "synth/" + typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId;

    public IReadOnlyList<string> ClipNames(string soundsFolder, ProblemLog problems) =>
        Load(soundsFolder)?.Names ?? (IReadOnlyList<string>)Array.Empty<string>();

    public IReadOnlyList<SoundClipBytes> Render(string soundsFolder, ProblemLog problems)
    {
        var bank = Load(soundsFolder);
        if (bank == null) return Array.Empty<SoundClipBytes>();
        var names = bank.Names;
        var results = new SoundClipBytes[names.Count];
        var failures = new string?[names.Count];
        Parallel.For(0, names.Count, i =>
        {
            var clip = bank.Render(names[i]);
            var issues = ClipCheck.Check(clip);
            if (issues.Count > 0) failures[i] = string.Join("; ", issues);
            results[i] = new SoundClipBytes(clip.Name, clip.ToWav());
        });
        for (int i = 0; i < names.Count; i++)
            if (failures[i] != null) problems.Error("sounds", null, $"clip '{names[i]}' fails its checks: {failures[i]}");
        return results;
    }

    // The loader reports definition errors as "file:line: message" lines, which the builder places
    // under sounds/.
    private static SoundBank? Load(string folder) => Directory.Exists(folder) ? SoundBank.Load(folder) : null;
}
