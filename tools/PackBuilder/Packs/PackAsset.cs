using Engine.Assets;

namespace PackBuilder.Packs;

/// <summary>One asset ready to be written into a pack; <see cref="Reused"/> when taken from the previous pack instead of made again.</summary>
public sealed record PackAsset(string Name, AssetKind Kind, string Extension, byte[] Bytes, float PixelsPerUnit = 2f, bool Reused = false);
