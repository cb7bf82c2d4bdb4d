using PackBuilder.Problems;

namespace PackBuilder.Sounds;

/// <summary>One audio clip for pack "sounds": its name (as the game asks for it) and a 16-bit PCM WAV file.</summary>
public sealed record SoundClipBytes(string Name, byte[] Wav);

/// <summary>
/// Where the audio clips come from. The game's clips are synthesized from definitions under
/// content/sounds/; the builder only packs what a source hands it and checks each WAV decodes.
/// </summary>
public interface ISoundSource
{
    /// <summary>Changes whenever the same definitions would render differently (a new synthesizer).</summary>
    string Fingerprint { get; }

    /// <summary>
    /// The clip names the definitions declare, without rendering (templates are checked against
    /// them on every build). Problems go to <paramref name="problems"/>; an exception whose message
    /// holds "file:line: message" lines is reported line by line, files named relative to the
    /// sounds folder or by full path.
    /// </summary>
    IReadOnlyList<string> ClipNames(string soundsFolder, ProblemLog problems);

    /// <summary>Renders every clip; called only when pack "sounds" has to be rebuilt.</summary>
    IReadOnlyList<SoundClipBytes> Render(string soundsFolder, ProblemLog problems);
}
