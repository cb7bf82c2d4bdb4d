using System.Collections.Concurrent;
using SoundSynth.Definitions;
using SoundSynth.Parsing;
using SoundSynth.Rendering;

namespace SoundSynth;

/// <summary>Every clip defined in a folder of YAML files, ready to render by name.</summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, ClipDefinition> _clips;

    private SoundBank(Dictionary<string, ClipDefinition> clips)
    {
        _clips = clips;
        Names = clips.Keys.Order(StringComparer.Ordinal).ToList();
    }

    public IReadOnlyList<string> Names { get; }

    /// <summary>
    /// Reads every *.yaml / *.yml file under the folder (sub-folders included). Throws
    /// <see cref="SoundDefinitionException"/> listing every problem as "file:line: message".
    /// </summary>
    public static SoundBank Load(string definitionsFolder)
    {
        if (!Directory.Exists(definitionsFolder))
            throw new DirectoryNotFoundException($"no sound definition folder at {definitionsFolder}");
        var files = Directory.EnumerateFiles(definitionsFolder, "*.*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".yml", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal)
            .Select(f => (Path.GetRelativePath(definitionsFolder, f).Replace('\\', '/'), File.ReadAllText(f)));
        return FromSources(files);
    }

    /// <summary>Same as <see cref="Load"/> for (file name, YAML text) pairs.</summary>
    public static SoundBank FromSources(IEnumerable<(string File, string Text)> sources)
    {
        var errors = new List<string>();
        var clips = new Dictionary<string, ClipDefinition>(StringComparer.Ordinal);
        foreach (var (file, text) in sources)
        {
            foreach (var clip in DefinitionParser.ParseText(text, file, errors))
            {
                if (clip.Name.Length == 0) continue;
                if (clips.TryGetValue(clip.Name, out var first))
                    errors.Add($"{clip.Where}: clip '{clip.Name}' is already defined at {first.Where}");
                else clips.Add(clip.Name, clip);
            }
        }
        if (errors.Count > 0) throw new SoundDefinitionException(errors);
        return new SoundBank(clips);
    }

    public bool Contains(string name) => _clips.ContainsKey(name);

    /// <summary>The parsed definition of a clip (where it was written, its length and layers).</summary>
    public ClipDefinition Definition(string name) =>
        _clips.TryGetValue(name, out var def) ? def : throw new KeyNotFoundException($"no sound clip named '{name}'");

    /// <summary>Renders one clip; the same definition always gives the same samples. Thread-safe.</summary>
    public RenderedClip Render(string name) => ClipRenderer.Render(Definition(name));

    /// <summary>Renders every clip on all cores, in the order of <see cref="Names"/>.</summary>
    public IReadOnlyList<RenderedClip> RenderAll()
    {
        var results = new RenderedClip[Names.Count];
        // Longest first so one long piece of music does not finish last on its own.
        var order = Enumerable.Range(0, Names.Count).OrderByDescending(i => _clips[Names[i]].Length).ToArray();
        Parallel.ForEach(Partitioner.Create(order, true), i => results[i] = Render(Names[i]));
        return results;
    }
}
