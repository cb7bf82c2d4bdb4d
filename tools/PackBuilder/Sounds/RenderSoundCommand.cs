using SoundSynth;

namespace PackBuilder.Sounds;

/// <summary>
/// PackBuilder --render-sound NAME OUT.wav [--content DIR]: renders one clip exactly as the pack
/// build does, writes it as WAV for listening, and prints its measures (length, peak, RMS, DC) and
/// any failed check — the quick way to hear and measure a sound while writing its definition.
/// </summary>
public static class RenderSoundCommand
{
    public const string Flag = "--render-sound";

    public static int Run(string name, string outPath, string contentFolder, TextWriter output, TextWriter errors)
    {
        var folder = Path.Combine(contentFolder, "sounds");
        SoundBank bank;
        try { bank = SoundBank.Load(folder); }
        catch (SoundDefinitionException e)
        {
            errors.WriteLine(e.Message);
            return 1;
        }
        if (!bank.Contains(name))
        {
            errors.WriteLine($"there is no clip named '{name}' under {folder}");
            return 1;
        }
        var clip = bank.Render(name);
        var dir = Path.GetDirectoryName(Path.GetFullPath(outPath));
        if (dir != null) Directory.CreateDirectory(dir);
        File.WriteAllBytes(outPath, clip.ToWav());

        double peak = 0, sumSq = 0, sum = 0;
        foreach (var s in clip.Samples)
        {
            double v = s / 32768.0;
            peak = Math.Max(peak, Math.Abs(v));
            sumSq += v * v;
            sum += v;
        }
        int n = Math.Max(1, clip.Samples.Length);
        static string Db(double x) => x <= 0 ? "-inf" : $"{20 * Math.Log10(x):0.0}";
        output.WriteLine($"{name}: {clip.Seconds:0.000} s, {clip.SampleRate} Hz, {clip.Channels} ch{(clip.Loop ? ", loops" : "")}");
        output.WriteLine($"  peak {Db(peak)} dBFS, RMS {Db(Math.Sqrt(sumSq / n))} dBFS, DC {sum / n:0.00000}");
        var problems = ClipCheck.Check(clip);
        foreach (var p in problems) output.WriteLine($"  check: {p}");
        output.WriteLine($"  written to {outPath}");
        return problems.Count == 0 ? 0 : 1;
    }
}
