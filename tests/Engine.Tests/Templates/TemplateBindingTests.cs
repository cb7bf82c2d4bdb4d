/*
 * Loads YAML templates and checks that each written value arrives in the right member with the
 * right type. Load runs a TemplateLoader over the shared Registry, with a small fixture resolver
 * unless the caller passes another, and returns the root of a detached tree. The largest test
 * binds the EveryKind template and goes through it member by member; the others cover defaults,
 * null, name matching, root naming and YAML aliases. The last test uses a TemplateValidator, which
 * reports problems as a list instead of building nodes.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Templates;

public class TemplateBindingTests
{
    /// <summary>
    /// Includes the test assembly, since type names such as Everything and Receiver are not found
    /// in the engine's own. It is built once and shared by the tests.
    /// </summary>
    internal static readonly ComponentRegistry Registry = new(typeof(TemplateBindingTests).Assembly);

    /// <summary>
    /// The default resolver knows three sprites and one clip, so templates loaded without their own
    /// resolver must stick to those names. The file name also matters: it supplies the root's name
    /// when the template has none.
    /// </summary>
    internal static Node Load(string yaml, ITemplateResolver? resolver = null, string file = "T.yaml") =>
        new TemplateLoader(Registry).Load(yaml, file, resolver ?? new FixtureResolver("star", "moon", "sun", "clip_pop"));

    /// <summary>
    /// The components of Root refer to nodes that are written further down under children, so
    /// references can only be resolved once the whole tree exists. The indentation of the closing
    /// quotes is stripped from every line, so all lines must be indented at least that far.
    /// </summary>
    private const string EveryKind = """
        name: Root
        components:
          - type: Receiver
          - type: Everything
            Count: -12
            Speed: 2.5
            Ratio: 1e-3
            Big: 9000000000
            Small: 255
            Maybe: ~
            Flag: true
            Title: "Hello: world"
            Letter: Q
            Mood: Sleepy
            Sides: Left, Top
            Tint: "#ff800040"
            Shade: [0.25, 0.5, 1]
            Offset: [3, -4]
            Target: [1, 2, 3]
            Flat: [5, 6]
            Named: { x: 7, y: 8 }
            Turn: 90
            Area: [1, 2, 30, 40]
            Limits: { Min: -1, Max: 1 }
            Numbers: [1, 2, 3]
            Words: [alpha, "beta gamma", ""]
            Points: [[0, 0], [10, 5]]
            Moods: [Angry, Calm]
            Icon: star
            Icons: [moon, sun]
            Clip: clip_pop
            Self: .
            Door: { node: Room/Door }
            Handle: Room/Door/Handle
            Deep: { node: Handle }
            DoorImage: { node: Room/Door, component: Image }
            DoorGraphic: { node: Room/Door }
            Caption: { node: Room/Sign, component: Label }
            Later: { node: Late }
            Spots: [ { node: Room/Door }, Room/Sign, { node: . } ]
            SpotImages: [ { node: Room/Door }, { node: Room/Door/Handle, component: Image } ]
            OnNone: { node: ., method: Hit }
            OnInt: { node: Late, method: Take, int: 42 }
            OnString: { method: Take, string: "door open" }
            OnBool: { node: Late, method: Take, bool: false }
            Clicks:
              - { method: Hit }
              - { node: Late, method: Take, string: x }
            State:
              Name: idle
              Loop: true
              Target: Room/Door
              Frames:
                - { Sprite: star, Duration: 0.25 }
                - { Sprite: moon }
              Events:
                - { node: Late, method: Hit }
            States:
              - { Name: a }
              - { Name: b, Speed: 0 }
            Shape: { type: Circle, Size: 2, Radius: 3 }
            Shapes:
              - { type: Square, Side: 4 }
              - { type: Circle, Radius: 1 }
            Weight: 1.5
        children:
          - name: Room
            children:
              - name: Door
                components:
                  - type: Image
                    Sprite: moon
                children:
                  - name: Handle
                    components:
                      - { type: Image, Enabled: false }
              - name: Sign
                components:
                  - type: Label
                    Text: Exit
                    Alignment: UpperLeft
          - name: Late
            components:
              - type: Receiver
        """;

    [Fact]
    public void Every_value_kind_binds()
    {
        var root = Load(EveryKind);
        // Loading alone does not put the tree into a world.
        Assert.Null(root.World);
        var e = root.GetComponent<Everything>()!;
        var room = root.Find("Room")!;
        var door = root.Find("Room/Door")!;
        var handle = root.Find("Room/Door/Handle")!;
        var sign = root.Find("Room/Sign")!;
        var late = root.Find("Late")!;

        Assert.Equal(-12, e.Count);
        Assert.Equal(2.5f, e.Speed);
        Assert.Equal(0.001, e.Ratio);
        // Nine billion does not fit into an int, so this fails if numbers pass through 32 bits.
        Assert.Equal(9_000_000_000L, e.Big);
        Assert.Equal(255, e.Small);
        // The default is 7, so null shows that the tilde was applied and not skipped.
        Assert.Null(e.Maybe);
        Assert.True(e.Flag);
        Assert.Equal("Hello: world", e.Title);
        Assert.Equal('Q', e.Letter);
        Assert.Equal(Mood.Sleepy, e.Mood);
        Assert.Equal(Sides.Left | Sides.Top, e.Sides);
        // The hex digits are read as red, green, blue, alpha: ff is 1, 80 is 128 / 255, 00 is 0
        // and 40 is 64 / 255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 64 / 255f), e.Tint);
        // Three components leave alpha at 1.
        Assert.Equal(new Color(0.25f, 0.5f, 1f, 1f), e.Shade);
        Assert.Equal(new Vector2(3, -4), e.Offset);
        Assert.Equal(new Vector3(1, 2, 3), e.Target);
        // Two numbers are enough for a Vector3; z becomes 0.
        Assert.Equal(new Vector3(5, 6, 0), e.Flat);
        Assert.Equal(new Vector2(7, 8), e.Named);
        // A single number for a rotation is taken as the angle about z in degrees.
        Assert.Equal(90f, Rotation.ZAngle(e.Turn), 3);
        Assert.Equal(new Rect(1, 2, 30, 40), e.Area);
        Assert.Equal((-1f, 1f), (e.Limits.Min, e.Limits.Max));
        Assert.Equal(new[] { 1, 2, 3 }, e.Numbers);
        Assert.Equal(new[] { "alpha", "beta gamma", "" }, e.Words);
        Assert.Equal(new[] { Vector2.Zero, new Vector2(10, 5) }, e.Points);
        Assert.Equal(new[] { Mood.Angry, Mood.Calm }, e.Moods);
        Assert.Equal("star", e.Icon!.Name);
        // The template writes only Icon; the name member beside it is filled along with it.
        Assert.Equal("star", e.IconName);
        Assert.Equal(new[] { "moon", "sun" }, e.Icons.Select(s => s.Name));
        Assert.Equal(0.1f, e.Clip!.Length, 4);
        Assert.Equal(1.5f, e.Weight);

        Assert.Same(root, e.Self);
        Assert.Same(door, e.Door);
        // A bare path string works like the { node: ... } form used for Door.
        Assert.Same(handle, e.Handle);
        // Handle is not a direct child of the root, so a plain name must also be searched for
        // deeper in the tree.
        Assert.Same(handle, e.Deep);
        Assert.Same(door.GetComponent<Image>(), e.DoorImage);
        // No component is named here, so the member's type picks it: the door's Image is a
        // Graphic.
        Assert.Same(door.GetComponent<Image>(), e.DoorGraphic);
        Assert.Same(sign.GetComponent<Label>(), e.Caption);
        Assert.Same(late.GetComponent<Receiver>(), e.Later);
        // The list mixes both notations, and "." stands for the node that holds the component.
        Assert.Equal(new[] { door, sign, root }, e.Spots);
        Assert.Equal(new[] { door.GetComponent<Image>(), handle.GetComponent<Image>() }, e.SpotImages);

        AssertBinding(e.OnNone, root, "Hit", BindingArgumentKind.None, null);
        // The argument is kept as text beside its kind, so the int 42 becomes "42".
        AssertBinding(e.OnInt, late, "Take", BindingArgumentKind.Int, "42");
        // Without a node key the binding targets the node that owns the component, here the root.
        AssertBinding(e.OnString, root, "Take", BindingArgumentKind.String, "door open");
        // The YAML word false is parsed and written back in .NET's spelling, with a capital F.
        AssertBinding(e.OnBool, late, "Take", BindingArgumentKind.Bool, "False");
        Assert.Equal(2, e.Clicks.Count);
        AssertBinding(e.Clicks[0], root, "Hit", BindingArgumentKind.None, null);
        AssertBinding(e.Clicks[1], late, "Take", BindingArgumentKind.String, "x");

        var state = e.State!;
        Assert.Equal("idle", state.Name);
        Assert.True(state.Loop);
        Assert.Same(door, state.Target);
        Assert.Equal(new[] { "star", "moon" }, state.Frames.Select(f => f.Sprite!.Name));
        // The second frame writes no Duration and keeps the class default of 0.1.
        Assert.Equal(new[] { 0.25f, 0.1f }, state.Frames.Select(f => f.Duration));
        AssertBinding(state.Events.Single(), late, "Hit", BindingArgumentKind.None, null);
        // State a omits Speed and keeps 1, while the 0 written for b must not be mistaken for a
        // missing value.
        Assert.Equal(new[] { ("a", 1f), ("b", 0f) }, e.States.Select(s => (s.Name, s.Speed)));
        // IsType demands the exact class, so this shows that the type key chose Circle for a
        // member declared as Shape.
        var circle = Assert.IsType<Circle>(e.Shape);
        Assert.Equal((2f, 3f), (circle.Size, circle.Radius));
        Assert.Equal(4f, Assert.IsType<Square>(e.Shapes[0]).Side);
        Assert.Equal(1f, Assert.IsType<Circle>(e.Shapes[1]).Radius);

        Assert.Equal("moon", door.GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("moon", door.GetComponent<Image>()!.SpriteName);
        Assert.False(handle.GetComponent<Image>()!.Enabled);
        Assert.Equal("Exit", sign.GetComponent<Label>()!.Text);
        Assert.Equal(TextAlign.UpperLeft, sign.GetComponent<Label>()!.Alignment);
        // Children keep the order in which the template lists them.
        Assert.Equal(new[] { "Room", "Late" }, root.Children.Select(c => c.Name));
        Assert.Equal(new[] { "Door", "Sign" }, room.Children.Select(c => c.Name));
    }

    /// <summary>
    /// Compares all four parts of a binding. The argument is expected as text, or as null when the
    /// kind is None.
    /// </summary>
    private static void AssertBinding(MethodBinding? b, Node target, string method, BindingArgumentKind kind, string? arg)
    {
        Assert.NotNull(b);
        Assert.Same(target, b!.Target);
        Assert.Equal(method, b.Method);
        Assert.Equal(kind, b.ArgumentKind);
        Assert.Equal(arg, b.Argument);
    }

    [Fact]
    public void Unwritten_members_keep_their_defaults_and_null_clears()
    {
        var root = Load("""
            components:
              - type: Everything
                Count: 1
              - type: Everything
                Title: ~
                Icon: null
                Words: ~
              - type: Everything
                Title: "~"
            """);
        // The node carries three components of the same type, which come back in template order,
        // so the indexes below match the entries above.
        var all = new List<Everything>();
        root.GetComponents(all);
        Assert.Equal(("default", 7, 0.1f), (all[0].Title, all[0].Maybe, new Frame().Duration));
        // An unwritten list stays the empty one from the initializer, whereas the tilde in the
        // second entry replaces it with null.
        Assert.Empty(all[0].Words);
        Assert.Null(all[1].Title);
        Assert.Null(all[1].Icon);
        Assert.Null(all[1].Words);
        // Quotes turn the tilde into ordinary text instead of null.
        Assert.Equal("~", all[2].Title);
    }

    [Fact]
    public void Members_match_by_case_when_unambiguous_and_full_type_names_pick_between_twins()
    {
        var root = Load("""
            components:
              - type: Everything
                count: 3
                mood: angry
              - type: Engine.Tests.Templates.First.Twin
                A: 1
              - type: Engine.Tests.Templates.Second.Twin
                B: 2
            """);
        var e = root.GetComponent<Everything>()!;
        // Both the key "count" and the enum value "angry" match despite their lower case.
        Assert.Equal((3, Mood.Angry), (e.Count, e.Mood));
        // The short name Twin would fit two classes, so only the full names can tell them apart.
        Assert.Equal(1, root.GetComponent<First.Twin>()!.A);
        Assert.Equal(2, root.GetComponent<Second.Twin>()!.B);
    }

    [Fact]
    public void Root_name_defaults_to_the_file_name_and_anchors_aliases_share_values()
    {
        var root = Load("""
            components:
              - type: Everything
                Points: &pts [[1, 1], [2, 2]]
              - type: Everything
                Points: *pts
            """, file: "prefabs/L7.yaml");
        // The folder and the extension are dropped: "prefabs/L7.yaml" gives "L7".
        Assert.Equal("L7", root.Name);
        var all = new List<Everything>();
        root.GetComponents(all);
        Assert.Equal(all[0].Points, all[1].Points);
        // The alias shares the written values, not the list object, so changing the points of one
        // component leaves the other alone.
        Assert.NotSame(all[0].Points, all[1].Points);
    }

    [Fact]
    public void Validator_with_name_lists_accepts_known_names_and_reports_unknown_ones()
    {
        var validator = new TemplateValidator(Registry);
        // This resolver is built from names alone, so a template can be checked without loading
        // any sprite or clip.
        var resolver = new NameListResolver(new[] { "star" }, new[] { "clip_pop" });
        const string ok = "components: [ { type: Everything, Icon: star, Clip: clip_pop } ]";
        const string bad = "components: [ { type: Everything, Icon: stars, Clip: clip_pip } ]";
        Assert.Empty(validator.Validate(ok, "ok.yaml", resolver));
        // Both problems are reported in one run, in template order. Each starts with the file and
        // line, which is 1 for both because the template is a single line.
        Assert.Equal(new[] { "bad.yaml:1: sprite 'stars' is not known", "bad.yaml:1: audio clip 'clip_pip' is not known" },
            validator.Validate(bad, "bad.yaml", resolver).Select(e => e.ToString()));
    }
}
