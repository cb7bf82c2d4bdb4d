using PackBuilder.Content;

namespace PackBuilder.Textures;

public enum SpriteSourceKind { Svg, Png }

/// <summary>A file that becomes one sprite: drawn SVG art, or a PNG made by a tool under textures/generated/.</summary>
public sealed record SpriteSource(string Name, SpriteSourceKind Kind, InputFile File);
