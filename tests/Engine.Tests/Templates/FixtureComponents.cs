/*
 * Supplies the data types, components and resolver that the template tests load into. Everything
 * collects members of many types, among them the nested classes and enums declared here, Receiver
 * offers methods for bindings to name, and FixtureResolver turns asset names into small in-memory
 * sprites and clips. Several defaults differ from the type's zero value, so a test can tell an
 * unwritten member from one that was set or cleared.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Graphics;
using Engine.Mathx;
using Engine.Scene;
using Engine.Templates;

namespace Engine.Tests.Templates;

public enum Mood { Calm, Angry, Sleepy }

/// <summary>
/// Values are single bits, so a template can combine names: "Left, Top" gives 1 | 4 = 5.
/// </summary>
[Flags]
public enum Sides { None = 0, Left = 1, Right = 2, Top = 4 }

public sealed class Frame
{
    public Sprite? Sprite;
    /// <summary>
    /// Stays at 0.1 when a template writes only the sprite.
    /// </summary>
    public float Duration = 0.1f;
}

public sealed class AnimState
{
    public string Name = "";
    public bool Loop;
    /// <summary>
    /// The default of 1 separates an omitted speed from a written 0.
    /// </summary>
    public float Speed = 1f;
    public List<Frame> Frames = new();
    public List<MethodBinding> Events = new();
    public Node? Target;
}

/// <summary>
/// Cannot be created itself, so a template has to name the concrete class in its type key.
/// </summary>
public abstract class Shape
{
    public float Size;
}

public sealed class Circle : Shape
{
    public float Radius;
}

public sealed class Square : Shape
{
    public float Side;
}

public struct MinMax
{
    public float Min, Max;
}

/// <summary>A component with one member of every kind a template can write.</summary>
public sealed class Everything : Component
{
    public int Count;
    public float Speed;
    public double Ratio;
    public long Big;
    public byte Small;
    /// <summary>
    /// Starts at 7 so that a null written by a template is visible.
    /// </summary>
    public int? Maybe = 7;
    public bool Flag;
    public string? Title = "default";
    public char Letter;
    public Mood Mood;
    public Sides Sides;
    public Color Tint;
    public Color Shade;
    public Vector2 Offset;
    public Vector3 Target;
    public Vector3 Flat;
    public Vector2 Named;
    public Quaternion Turn = Quaternion.Identity;
    public Rect Area;
    public MinMax Limits;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Words = new();
    public List<Vector2> Points = new();
    public Mood[] Moods = Array.Empty<Mood>();
    public Sprite? Icon;
    /// <summary>
    /// Receives the sprite's name when Icon is bound, although the template has no entry for it.
    /// </summary>
    public string? IconName;
    public Sprite[] Icons = Array.Empty<Sprite>();
    public AudioClip? Clip;
    public Node? Self;
    public Node? Door;
    public Node? Handle;
    public Node? Deep;
    public Image? DoorImage;
    /// <summary>
    /// Declared with the abstract base type, so the reference has to accept any component derived
    /// from Graphic.
    /// </summary>
    public Graphic? DoorGraphic;
    public Label? Caption;
    public Receiver? Later;
    public Node[] Spots = Array.Empty<Node>();
    public List<Image> SpotImages = new();
    public MethodBinding? OnNone;
    public MethodBinding? OnInt;
    public MethodBinding? OnString;
    public MethodBinding? OnBool;
    public List<MethodBinding> Clicks = new();
    public AnimState? State;
    public List<AnimState> States = new();
    public Shape? Shape;
    public List<Shape> Shapes = new();
    public Dictionary<string, int> Table = new();
    public float Weight { get; set; }
    /// <summary>
    /// Has no setter, so there is nothing a template could write to.
    /// </summary>
    public string ReadOnlyText => "fixed";
}

/// <summary>Records the calls method bindings make.</summary>
public sealed class Receiver : Component
{
    /// <summary>
    /// The field is read-only, so it is no template member, but the methods below can still add to
    /// the list.
    /// </summary>
    public readonly List<string> Calls = new();

    public void Hit() => Calls.Add("Hit");
    public void Take(string arg) => Calls.Add("Take:" + arg);
}

/// <summary>Resolves a fixed set of sprites and clips for template tests.</summary>
public sealed class FixtureResolver : ITemplateResolver
{
    public readonly Dictionary<string, Sprite> Sprites = new();
    public readonly Dictionary<string, AudioClip> Clips = new();

    /// <summary>
    /// The prefix decides the kind: "clip_pop" becomes a clip of 800 samples at 8000 per second,
    /// which lasts 0.1 s. Other names become 4 × 2 sprites, whose 32 bytes are four per pixel.
    /// </summary>
    public FixtureResolver(params string[] names)
    {
        foreach (var n in names)
        {
            if (n.StartsWith("clip_"))
                Clips[n] = new AudioClip(n, 8000, 1, new short[800]);
            else
                Sprites[n] = new Sprite(n, new PixelData(4, 2, new byte[32]));
        }
    }

    /// <summary>
    /// An unknown name gives null instead of throwing.
    /// </summary>
    public Sprite? GetSprite(string name) => Sprites.GetValueOrDefault(name);
    public AudioClip? GetAudioClip(string name) => Clips.GetValueOrDefault(name);
}
