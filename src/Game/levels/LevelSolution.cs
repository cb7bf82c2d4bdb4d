using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Game.Levels;

/// <summary>A level's solution file (content/levels/L&lt;n&gt;/L&lt;n&gt;.solution.yaml): every ending with the
/// player's actions and what must come of them.</summary>
public sealed class SolutionFile
{
    public int Level { get; set; }
    public List<SolutionEnding> Endings { get; set; } = new();

    public SolutionEnding Ending(string name) =>
        Endings.FirstOrDefault(e => e.Name == name) ?? throw new InvalidOperationException($"L{Level} has no ending '{name}'");

    /// <summary>Reads levels/L&lt;level&gt;/L&lt;level&gt;.solution.yaml below <paramref name="contentFolder"/>.</summary>
    public static SolutionFile Load(string contentFolder, int level) => Read(ContentFiles.SolutionFile(contentFolder, level));

    /// <summary>Reads one solution file.</summary>
    public static SolutionFile Read(string path)
    {
        var yaml = new DeserializerBuilder().WithNamingConvention(CamelCaseNamingConvention.Instance).Build();
        return yaml.Deserialize<SolutionFile>(File.ReadAllText(path));
    }
}

public sealed class SolutionEnding
{
    public string Name { get; set; } = "";
    /// <summary>"success" or "failure".</summary>
    public string Outcome { get; set; } = "";
    /// <summary>The achievement index granted, or "none".</summary>
    public string Achievement { get; set; } = "none";
    public int Anim { get; set; }
    public int Text { get; set; }
    public float ResultDelay { get; set; }
    public float ResultAfter { get; set; }
    public List<SolutionAction> Actions { get; set; } = new();
    public List<string> ShownAtEnd { get; set; } = new();
    public List<string> HiddenAtEnd { get; set; } = new();
    /// <summary>For the achievement picture: the centre of its round cut in screen units (x right,
    /// y up from the bottom-left of the 1280 × 720 screen); null aims at the last action's target.</summary>
    public List<float>? BadgeAt { get; set; }
    /// <summary>Radius of that cut, in screen units.</summary>
    public float BadgeRadius { get; set; } = 170f;
    /// <summary>The level's steps whose keys are saved once the ending is over, all of them and
    /// no other; null leaves them unchecked.</summary>
    public List<int>? Steps { get; set; }
    /// <summary>Along this route the hint window's step never goes back.</summary>
    public bool StepsInOrder { get; set; }
    /// <summary>Every clip heard from the level's opening until the result, besides the clicks of
    /// taps and the achievement's sound; null leaves them unchecked.</summary>
    public List<string>? Sounds { get; set; }

    public bool Won => Outcome switch
    {
        "success" => true,
        "failure" => false,
        _ => throw new InvalidOperationException($"ending '{Name}': outcome '{Outcome}' is neither success nor failure"),
    };

    public int? AchievementIndex => Achievement == "none" ? null : int.Parse(Achievement);

    public override string ToString() => Name;
}

public sealed class SolutionAction
{
    public string? Tap { get; set; }
    /// <summary>The pop-up whose node <see cref="Tap"/> names.</summary>
    public string? In { get; set; }
    public string? TapItem { get; set; }
    /// <summary>Press on this node and keep the finger down for <see cref="For"/> seconds.</summary>
    public string? Hold { get; set; }
    public float? For { get; set; }
    public string? Drag { get; set; }
    public string? Onto { get; set; }
    public float? Wait { get; set; }
    /// <summary>Where on the node to tap or let go: a point in its own units from its centre.</summary>
    public List<float>? At { get; set; }
    /// <summary>Tap beside this pop-up's panel (the close trigger).</summary>
    public string? ClosePop { get; set; }
    /// <summary>The action makes no sound by design (every other tap, hold and drag must).</summary>
    public bool Silent { get; set; }

    public override string ToString() =>
        Tap != null ? $"tap {(In != null ? In + ":" : "")}{Tap}"
        : TapItem != null ? $"tap bag item {TapItem}"
        : Hold != null ? $"hold {(In != null ? In + ":" : "")}{Hold} for {For} s"
        : Drag != null ? $"drag {Drag} onto {Onto}"
        : ClosePop != null ? $"tap beside {ClosePop}"
        : $"wait {Wait}";
}
