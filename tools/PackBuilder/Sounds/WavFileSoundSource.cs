using PackBuilder.Problems;

namespace PackBuilder.Sounds;

/// <summary>
/// The source used when no synthesizer is plugged in: packs the ready-made .wav files under the
/// sounds folder (clip name = file name), and warns that other files there were not rendered.
/// </summary>
public sealed class WavFileSoundSource : ISoundSource
{
    public string Fingerprint => "wav-files";

    public IReadOnlyList<string> ClipNames(string soundsFolder, ProblemLog problems) =>
        WavFiles(soundsFolder).Select(f => Path.GetFileNameWithoutExtension(f)).ToList();

    public IReadOnlyList<SoundClipBytes> Render(string soundsFolder, ProblemLog problems)
    {
        if (!Directory.Exists(soundsFolder)) return Array.Empty<SoundClipBytes>();
        int others = Directory.EnumerateFiles(soundsFolder, "*", SearchOption.AllDirectories)
            .Count(f => !IsWav(f) && !Path.GetFileName(f).StartsWith('.') && !f.EndsWith(".md", StringComparison.OrdinalIgnoreCase));
        if (others > 0)
            problems.Warning("sounds", null, $"no sound synthesizer is plugged into the builder; {others} definition file(s) were not rendered, only .wav files are packed");
        return WavFiles(soundsFolder).Select(f => new SoundClipBytes(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f))).ToList();
    }

    private static IEnumerable<string> WavFiles(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Where(IsWav).Order(StringComparer.Ordinal)
            : Enumerable.Empty<string>();

    private static bool IsWav(string path) => path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase);
}
