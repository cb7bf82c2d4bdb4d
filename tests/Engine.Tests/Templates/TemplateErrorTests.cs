/*
 * Pins down how TemplateLoader reports faulty template YAML: the file, the line, and wording that
 * names the offending value. The Errors helper loads a text that must fail and hands back the
 * error list, and the three table-driven theories run their rows through it. Field rows are glued
 * onto the shared Scene, whereas node and malformed rows are whole documents. The last test calls
 * Load directly, because that path throws a TemplateException instead of returning false. Line
 * numbers count from 1, so adding or removing a line in Scene or in a row's text shifts the
 * expected numbers.
 */
using Engine.Templates;

namespace Engine.Tests.Templates;

public class TemplateErrorTests
{
    /// <summary>
    /// Requires the load to fail and to yield no node, then returns the errors for the caller to
    /// inspect. A row that loaded without error would fail here, before its message is compared.
    /// The file argument is just the label that should come back in the error; the YAML itself is
    /// passed as text.
    /// </summary>
    private static IReadOnlyList<TemplateError> Errors(string yaml, string file = "L3.yaml")
    {
        var loader = new TemplateLoader(TemplateBindingTests.Registry);
        // The resolver is given the asset names it should know, so 'star' passes in the Icons row
        // while 'moon' is reported.
        Assert.False(loader.TryLoad(yaml, file, new FixtureResolver("star", "clip_pop"), out var node, out var errors));
        Assert.Null(node);
        return errors;
    }

    // A small valid scene; each case appends one faulty line (line 12 of the file) or replaces a part.
    private const string Scene = """
        name: L3
        components:
          - type: Receiver
        children:
          - name: Panel
            components:
              - type: Image
          - name: Sign
            components:
              - type: Label
              - type: Everything
        """;

    /// <summary>
    /// Each row pairs one line of YAML for the Everything component with the full text of the error
    /// it must give. Several rows mix good and bad parts to show that the bad part is the one
    /// named: in 'Sides: Left, Bottom' Left passes and Bottom is reported, and in 'Spots: [ Panel,
    /// Gone ]' just Gone is. Others sit right past a limit, such as 256 for a Byte (0 to 255) or
    /// five hex digits where six or eight are needed. Twin is ambiguous because two namespaces each
    /// have a class of that name.
    /// </summary>
    public static TheoryData<string, string> FieldCases => new()
    {
        { "Speed: fast", "L3.yaml:12: 'fast' is not a number" },
        { "Count: 1.5", "L3.yaml:12: '1.5' is not a whole number" },
        { "Small: 256", "L3.yaml:12: 256 does not fit a Byte" },
        { "Flag: yes", "L3.yaml:12: 'yes' is not true or false" },
        { "Mood: Happy", "L3.yaml:12: 'Happy' is not a value of Mood (Calm, Angry, Sleepy)" },
        { "Sides: Left, Bottom", "L3.yaml:12: 'Bottom' is not a value of Sides (None, Left, Right, Top)" },
        { "Tint: \"#12345\"", "L3.yaml:12: '#12345' is not a colour (write \"#rrggbb\" or \"#rrggbbaa\")" },
        { "Offset: [1, 2, 3]", "L3.yaml:12: Vector2 needs 2 numbers, found 3" },
        { "Numbers: 5", "L3.yaml:12: expected a list of Int32, found a text" },
        { "Numbers: [1, x]", "L3.yaml:12: 'x' is not a whole number" },
        { "Title: [a]", "L3.yaml:12: expected text, found a list" },
        { "Sprit: star", "L3.yaml:12: component 'Everything' has no field 'Sprit'" },
        { "ReadOnlyText: x", "L3.yaml:12: component 'Everything' has no field 'ReadOnlyText'" },
        { "Icon: stars", "L3.yaml:12: sprite 'stars' is not known" },
        { "Icons: [star, moon]", "L3.yaml:12: sprite 'moon' is not known" },
        { "Clip: clip_boom", "L3.yaml:12: audio clip 'clip_boom' is not known" },
        { "Door: Panel/Buton", "L3.yaml:12: node 'Panel/Buton' is not found" },
        { "Door: { node: Nowhere }", "L3.yaml:12: node 'Nowhere' is not found" },
        { "Door: { node: Panel, component: Image }", "L3.yaml:12: unknown key 'component' in a node reference (use node)" },
        { "Spots: [ Panel, Gone ]", "L3.yaml:12: node 'Gone' is not found" },
        { "DoorImage: { node: Sign }", "L3.yaml:12: node 'Sign' has no Image component" },
        { "DoorImage: { node: Panel, component: Imagee }", "L3.yaml:12: component type 'Imagee' is not known" },
        { "DoorImage: { node: Sign, component: Label }", "L3.yaml:12: component 'Label' does not fit a field of type Image" },
        { "DoorImage: { component: Image }", "L3.yaml:12: a reference needs a 'node' path" },
        { "Later: { node: Sign, component: Twin }", "L3.yaml:12: component type 'Twin' is ambiguous (Engine.Tests.Templates.First.Twin, Engine.Tests.Templates.Second.Twin); write the full name" },
        { "OnNone: { node: Panel, method: Hit }", "L3.yaml:12: no component on node 'Panel' has a public method 'Hit' taking no argument or one string" },
        { "OnNone: { method: Hitt }", "L3.yaml:12: no component on node '.' has a public method 'Hitt' taking no argument or one string" },
        { "OnNone: { node: Gone, method: Hit }", "L3.yaml:12: node 'Gone' is not found" },
        { "OnNone: { node: . }", "L3.yaml:12: a method binding needs a 'method'" },
        { "OnNone: { method: Take, int: 1, string: x }", "L3.yaml:12: a binding takes one argument, found 'int' and 'string'" },
        { "OnNone: { method: Take, int: one }", "L3.yaml:12: 'one' is not a whole number" },
        { "OnNone: { method: Take, bool: maybe }", "L3.yaml:12: 'maybe' is not true or false" },
        { "OnNone: { method: Take, arg: 1 }", "L3.yaml:12: unknown key 'arg' in a method binding (use node, method, int, string or bool)" },
        { "OnNone: Hit", "L3.yaml:12: a method binding is a mapping such as { node: Panel, method: Name }, found a text" },
        { "Clicks: [ { method: Hit }, { method: Miss } ]", "L3.yaml:12: no component on node '.' has a public method 'Miss' taking no argument or one string" },
        { "State: { Name: a, Frames: [ { Sprite: moon } ] }", "L3.yaml:12: sprite 'moon' is not known" },
        { "State: { Nmae: a }", "L3.yaml:12: AnimState has no field 'Nmae'" },
        { "State: idle", "L3.yaml:12: expected a mapping of AnimState fields, found a text" },
        { "Shape: { Size: 1 }", "L3.yaml:12: Shape is abstract: name the class with 'type'" },
        { "Shape: { type: Triangle }", "L3.yaml:12: type 'Triangle' is not known as a kind of Shape" },
        { "Shape: { type: AnimState }", "L3.yaml:12: type 'AnimState' is not known as a kind of Shape" },
        { "Table: { a: 1 }", "L3.yaml:12: a field of type Dictionary<String, Int32> cannot be written in a template" },
    };

    /// <summary>
    /// The whole message is compared, so rewording one in the loader means updating its row.
    /// Assert.Single also fails the row if one fault sets off follow-on errors.
    /// </summary>
    [Theory]
    [MemberData(nameof(FieldCases))]
    public void A_faulty_member_value_reports_file_line_and_name(string field, string expected)
    {
        var errors = Errors(Scene + "\n        " + field + "\n");
        Assert.Equal(expected, Assert.Single(errors).ToString());
    }

    public static TheoryData<string, string> NodeCases => new()
    {
        { "name: L3\ncomponents:\n  - type: Imagee\n", "L3.yaml:3: component type 'Imagee' is not known" },
        { "name: L3\ncomponents:\n  - type: Twin\n", "L3.yaml:3: component type 'Twin' is ambiguous (Engine.Tests.Templates.First.Twin, Engine.Tests.Templates.Second.Twin); write the full name" },
        { "name: L3\ncomponents:\n  - Sprite: star\n", "L3.yaml:3: a component needs a 'type' (its class name)" },
        { "name: L3\ncomponents: Image\n", "L3.yaml:2: 'components' is a list of { type: Name, field: value … }, found a text" },
        { "name: L3\nchildren:\n  - position: [0, 0]\n", "L3.yaml:3: a child node needs a 'name'" },
        { "name: L3\nchildren:\n  - name: A/B\n", "L3.yaml:3: node name 'A/B' must not contain '/' (it separates path parts)" },
        { "name: L3\nchildren:\n  - Panel\n", "L3.yaml:3: a node is a mapping of node keys (name, position, components, children …), found a text" },
        { "name: L3\nposiiton: [0, 0]\n", "L3.yaml:2: unknown node key 'posiiton' (node keys: name, active, tag, anchor, anchorMin, anchorMax, pivot, position, size, sizeDelta, rotation, scale, components, children)" },
        { "name: L3\nanchor: middle-top\n", "L3.yaml:2: 'middle-top' is not an anchor preset (center, middle, top, bottom, left, right, top-left, top-right, bottom-left, bottom-right, stretch, stretch-x, stretch-top, stretch-bottom, stretch-y, stretch-left, stretch-right)" },
        { "name: L3\nanchor: [0, 0, 1]\n", "L3.yaml:2: 'anchor' needs 2 numbers (a point) or 4 (min x, min y, max x, max y), found 3" },
        { "name: L3\nanchor: center\nanchorMin: [0, 0]\n", "L3.yaml:3: use either 'anchor' or 'anchorMin'/'anchorMax', not both" },
        { "name: L3\npivot: stretch\n", "L3.yaml:2: 'stretch' is not a pivot preset (center, middle, top, bottom, left, right, top-left, top-right, bottom-left, bottom-right)" },
        { "name: L3\nsize: [10, 10]\nsizeDelta: [1, 1]\n", "L3.yaml:3: use either 'size' or 'sizeDelta', not both" },
        { "name: L3\nposition: [1]\n", "L3.yaml:2: 'position' needs 2 or 3 numbers, found 1" },
        { "name: L3\nrotation: [0, 90]\n", "L3.yaml:2: 'rotation' needs 3 numbers, found 2" },
        { "name: L3\nscale: big\n", "L3.yaml:2: 'big' is not a number" },
        { "name: L3\nactive: off\n", "L3.yaml:2: 'off' is not true or false" },
        { "name: L3\nname: L4\n", "L3.yaml:2: key 'name' is given twice (first on line 1)" },
        { "name: L3\ntag: *missing\n", "L3.yaml:2: alias '*missing' has no anchor" },
        { "components:\n  - { type: Everything, Door: Knob }\nchildren:\n  - { name: A, children: [ { name: Knob } ] }\n  - { name: B, children: [ { name: Knob } ] }\n",
            "L3.yaml:2: node name 'Knob' is ambiguous (A/Knob, B/Knob); write its path" },
        { "- name: L3\n", "L3.yaml:1: a node is a mapping of node keys (name, position, components, children …), found a list" },
    };

    /// <summary>
    /// Rows are complete documents, so the text goes in unchanged and line numbers count from its
    /// first line.
    /// </summary>
    [Theory]
    [MemberData(nameof(NodeCases))]
    public void A_faulty_node_reports_file_line_and_name(string yaml, string expected)
    {
        Assert.Equal(expected, Assert.Single(Errors(yaml)).ToString());
    }

    public static TheoryData<string, int, string> MalformedCases => new()
    {
        { "name: L3\ncomponents: [ { type: Image }\nchildren: []\n", 2, "malformed YAML: '[' is never closed" },
        { "name: L3\nchildren:\n  - { name: A\n\n", 3, "malformed YAML: '{' is never closed" },
        { "name: L3\n  size: [1, 1]\n", 2, "malformed YAML: " },
        { "name: \"L\\q\"\n", 1, "malformed YAML: " },
        { "name: L3\ncomponents:\n  - type: Image\n - type: Label\n", 4, "malformed YAML: " },
        { "name: L3\n---\nname: L4\n", 2, "a template holds one YAML document, found a second one" },
        { "", 1, "the template is empty" },
        { "# only a comment\n", 1, "the template is empty" },
    };

    /// <summary>
    /// The message is matched by its start, so file and line are checked on their own instead of
    /// through ToString. The label 'bad.yaml' differs from the helper's default, which shows that
    /// the caller's name reaches the error.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedCases))]
    public void Malformed_yaml_reports_file_and_line(string yaml, int line, string start)
    {
        var error = Assert.Single(Errors(yaml, "bad.yaml"));
        Assert.Equal(("bad.yaml", line), (error.File, error.Line));
        Assert.StartsWith(start, error.Message);
    }

    /// <summary>
    /// One load has to collect faults of different kinds (values, references, bindings, types,
    /// layout) rather than stop at the first. The expected array is in line order, so the test also
    /// fails if errors come out grouped by kind of check.
    /// </summary>
    [Fact]
    public void All_errors_of_a_file_are_reported_in_line_order_and_the_exception_lists_them()
    {
        const string yaml = """
            name: L3
            components:
              - type: Everything
                Door: Gone
                Mood: Happy
                OnNone: { method: Nope }
              - type: Imagee
            children:
              - name: Panel
                anchor: sideways
                components:
                  - type: Image
                    Sprite: nothing
                    Colour: "#fff"
            """;
        var loader = new TemplateLoader(TemplateBindingTests.Registry);
        var ex = Assert.Throws<TemplateException>(() => loader.Load(yaml, "L3.yaml", new FixtureResolver()));
        // The preset list is taken from LayoutPresets.AnchorNames, so a new preset doesn't break
        // this array; the rows in NodeCases spell the list out and would need editing.
        var expected = new[]
        {
            "L3.yaml:4: node 'Gone' is not found",
            "L3.yaml:5: 'Happy' is not a value of Mood (Calm, Angry, Sleepy)",
            "L3.yaml:6: no component on node '.' has a public method 'Nope' taking no argument or one string",
            "L3.yaml:7: component type 'Imagee' is not known",
            "L3.yaml:10: 'sideways' is not an anchor preset (" + LayoutPresets.AnchorNames + ")",
            "L3.yaml:13: sprite 'nothing' is not known",
            "L3.yaml:14: component 'Image' has no field 'Colour'",
        };
        Assert.Equal(expected, ex.Errors.Select(e => e.ToString()));
        // The exception message is the same lines joined with the platform's line break, so
        // logging the exception alone shows the full list.
        Assert.Equal(string.Join(Environment.NewLine, expected), ex.Message);
    }
}
