using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Graphics;

namespace Game.Screens;

/// <summary>
/// The texts that were on screen when a hint picture was taken. The picture itself is stored
/// without them, so the hint window can write them over it in whatever language the player reads.
/// Stored beside the picture as a text asset of the same name ("L3H1") in pack <c>textures</c>.
/// Positions are in picture units (the picture's own size, y up) around the picture's centre.
/// </summary>
public sealed class HintPictureText
{
    public float Width { get; set; } = 1280;
    public float Height { get; set; } = 720;

    /// <summary>Where the pointing hand's fingertip touches, or null when the step shows none.</summary>
    public HintHand? Hand { get; set; }

    public List<HintLabel> Labels { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter() },
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static HintPictureText Parse(string json) =>
        JsonSerializer.Deserialize<HintPictureText>(json, Options) ?? throw new JsonException("empty hint picture text");

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}

public sealed class HintHand
{
    public float X { get; set; }
    public float Y { get; set; }
}

/// <summary>One label as it showed: where its text came from, and everything its layout needs.</summary>
public sealed class HintLabel
{
    /// <summary>The pieces its text is joined from, in order.</summary>
    public List<HintTextPart> Text { get; set; } = new();

    /// <summary>What the label read when the picture was taken (for people reading the file).</summary>
    public string? Seen { get; set; }

    /// <summary>Centre of the label's rect.</summary>
    public float X { get; set; }
    public float Y { get; set; }
    public float Width { get; set; }
    public float Height { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    /// <summary>Turn about the centre, degrees counter-clockwise.</summary>
    public float Angle { get; set; }

    public string Font { get; set; } = "default";
    public float FontSize { get; set; } = 32;
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 16;
    public bool Bold { get; set; }
    public bool Wrap { get; set; } = true;
    public bool RichText { get; set; } = true;
    public float LineSpacing { get; set; } = 1;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>"#rrggbbaa".</summary>
    public string Color { get; set; } = "#ffffffff";

    /// <summary>The label's text in the current language: each row's text, literals as they are.</summary>
    public string Compose(Func<string, string> textOfRow)
    {
        var text = new StringBuilder();
        foreach (var part in Text)
        {
            if (part.Row != null) text.Append(textOfRow(part.Row));
            else if (part.Literal != null) text.Append(part.Literal);
        }
        return text.Replace("\\n", "\n").ToString();
    }
}

/// <summary>A row of the language table (<see cref="Row"/>), or text that reads the same in every
/// language, such as a clock or a percentage (<see cref="Literal"/>).</summary>
public sealed class HintTextPart
{
    public string? Row { get; set; }
    public string? Literal { get; set; }

    public static HintTextPart OfRow(string id) => new() { Row = id };
    public static HintTextPart OfLiteral(string text) => new() { Literal = text };
}
