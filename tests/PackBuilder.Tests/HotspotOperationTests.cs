/*
 * Writes small template files into a temp content folder, builds them with GameTemplateValidator
 * and checks that a call to a method that does not exist is reported at the right file and line.
 * Three YAML patterns cover a hotspot on a level, a hotspot in a pop-up, and a button or pointer
 * binding. Cases supplies the values to fill in and the expected line, and one theory method runs
 * them all. A separate test covers a pop-up whose level has no template.
 */
using PackBuilder.Templates;

namespace PackBuilder.Tests;

/// <summary>
/// The game validator checks a hotspot's operation against the level it goes to — the script on
/// the root of template L&lt;n&gt;, for hotspots of its pop-ups too — and every button or pointer
/// binding against the node it calls; a miss fails the build at the template's file and line.
/// </summary>
public sealed class HotspotOperationTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each case, so the cases do not see each other's templates.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "packbuilder-operation-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    // Level2 answers Wobble(string), TapCard(), OnDragKnife(); its phone pop-up L2Phone has Click360(), which no hotspot reaches.
    private const string Level = """
        name: L2
        components:
          - type: Level2
        children:
          - name: Parcel
            components:
              - type: OperationGetSet
                m_OperationName: {0}
                m_Parameters: {1}
        """;

    private const string Pop = """
        name: {2}
        components:
          - type: L2Phone
        children:
          - name: Screen
            children:
              - name: Card
                components:
                  - {{ type: Image }}
                  - type: OperationGetSet
                    m_SelectItemName: L2Knife
                    m_OperationName: {0}
                    m_Parameters: {1}
        """;

    private const string Bound = """
        name: L2Bound
        components:
          - type: L2Phone
        children:
          - name: App
            components:
              - type: {0}
                {1}: [ {{ node: ., method: {2} }} ]
        """;

    /// <summary>
    /// A | separates the values that fill {0}, {1} and so on: "Wobble|Parcel" gives operation
    /// Wobble with parameter Parcel. "Wobble_Parcel|" leaves the parameter blank, while \"\" writes
    /// an explicit empty YAML string. PhoneCloseUp.yaml shows that the level is found from the
    /// folder levels/L2, not from the file's name.
    /// </summary>
    public static TheoryData<string, string, string, string, int, string> Cases() => new()
    {
        // case, file under levels/L2/prefabs/, template, its values (operation|parameters, or component|member|method), line of the error (0 = none), what it says
        { "method with its parameter", "L2.yaml", Level, "Wobble|Parcel", 0, "" },
        { "operation with the parameter in its name", "L2.yaml", Level, "Wobble_Parcel|", 0, "" },
        { "parameterless method, no parameter", "L2.yaml", Level, "TapCard|\"\"", 0, "" },
        { "no operation at all", "L2.yaml", Level, "\"\"|Parcel", 0, "" },
        { "misspelled operation", "L2.yaml", Level, "Wobbel|Parcel", 8, "no public method 'Wobbel'" },
        { "parameter the method does not take", "L2.yaml", Level, "TapCard|Parcel", 8, "'Parcel' is lost" },
        { "pop-up hotspot reaching the level", "L2Phone.yaml", Pop, "OnDragKnife|\"\"", 0, "" },
        { "pop-up hotspot naming only the pop-up's method", "L2Phone.yaml", Pop, "Click360|\"\"", 12, "level L2's root (Level2) has no public method 'Click360'" },
        { "pop-up named freely in the level's folder", "PhoneCloseUp.yaml", Pop, "Click360|\"\"", 12, "'Screen/Card'" },
        { "button binding naming no method", "L2Bound.yaml", Bound, "Button|Clicks|Btn_Nothing", 8, "public method 'Btn_Nothing'" },
        { "pointer binding naming no method", "L2Bound.yaml", Bound, "PointerBindings|Click|LongPressAPP2", 8, "public method 'LongPressAPP2'" },
        { "pointer binding naming a method", "L2Bound.yaml", Bound, "PointerBindings|Down|LongPressAPP", 0, "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_operation_or_binding_that_reaches_no_method_fails_the_build_at_its_line(
        string name, string file, string template, string values, int line, string message)
    {
        // The case name only labels the row in the test results; the discard marks it as
        // deliberately unused.
        _ = name;
        var content = Path.Combine(_root, "content");
        var prefabs = Path.Combine(content, "levels", "L2", "prefabs");
        Directory.CreateDirectory(prefabs);
        Directory.CreateDirectory(Path.Combine(content, "gamedatas"));
        File.WriteAllText(Path.Combine(content, "gamedatas", "Items.tsv"), "ID\tPicture\tType\n");
        File.WriteAllText(Path.Combine(content, "gamedatas", "Language.tsv"),
            "ID\tChineseSimplified\tEnglish\tJapanese\tKorean\tSpanish\tPortugueseBrazil\tRussian\n");
        // The template name is appended last. Pop has two values of its own, so it becomes {2}; in
        // Bound the method already fills {2}, and string.Format ignores the surplus argument.
        var parts = values.Split('|').Concat(new[] { Path.GetFileNameWithoutExtension(file) }).ToArray<object>();
        File.WriteAllText(Path.Combine(prefabs, file), string.Format(template, parts));
        // Pop-ups are checked against the root of L2, so that level must exist. Its own hotspot
        // calls TapCard without a parameter, which is valid, so any error comes from the file
        // under test.
        if (file != "L2.yaml") File.WriteAllText(Path.Combine(prefabs, "L2.yaml"), string.Format(Level, "TapCard", "\"\""));

        var result = ContentPackBuilder.Build(new BuildOptions
        {
            ContentFolder = content, OutputFolder = Path.Combine(_root, "packs"), TemplateValidator = new GameTemplateValidator(),
        });

        if (line == 0)
        {
            Assert.True(result.Succeeded, string.Join("\n", result.Errors));
            return;
        }
        // Exactly one error in the whole build, so a bad call may not be reported twice or bring
        // others with it.
        var error = Assert.Single(result.Errors);
        Assert.Equal(($"levels/L2/prefabs/{file}", (int?)line), (error.File, error.Line));
        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The folder L9 holds only the pop-up. OnDragKnife is a method that passes in the L2 cases, so
    /// what fails here is the missing level template, not the method name.
    /// </summary>
    [Fact]
    public void A_pop_up_whose_level_has_no_template_fails_the_build()
    {
        var content = Path.Combine(_root, "content");
        var prefabs = Path.Combine(content, "levels", "L9", "prefabs");
        Directory.CreateDirectory(prefabs);
        Directory.CreateDirectory(Path.Combine(content, "gamedatas"));
        File.WriteAllText(Path.Combine(content, "gamedatas", "Items.tsv"), "ID\tPicture\tType\n");
        File.WriteAllText(Path.Combine(content, "gamedatas", "Language.tsv"),
            "ID\tChineseSimplified\tEnglish\tJapanese\tKorean\tSpanish\tPortugueseBrazil\tRussian\n");
        File.WriteAllText(Path.Combine(prefabs, "L9Pop.yaml"), string.Format(Pop, "OnDragKnife", "\"\"", "L9Pop"));

        var result = ContentPackBuilder.Build(new BuildOptions
        {
            ContentFolder = content, OutputFolder = Path.Combine(_root, "packs"), TemplateValidator = new GameTemplateValidator(),
        });

        var error = Assert.Single(result.Errors);
        Assert.Equal(("levels/L9/prefabs/L9Pop.yaml", (int?)12), (error.File, error.Line));
        Assert.Contains("no template L9", error.Message);
    }
}
