namespace PackBuilder.Fonts;

/// <summary>Tells whether text the game shows can draw a character.</summary>
public interface IGlyphCoverage
{
    bool Covers(int codepoint);

    /// <summary>Names the fonts, for messages.</summary>
    string Description { get; }
}
