using Engine.Assets;

namespace PackBuilder.Packs;

/// <summary>One asset ready to be written into a pack.</summary>
public sealed record PackAsset(string Name, AssetKind Kind, string Extension, byte[] Bytes, float PixelsPerUnit = 2f);
