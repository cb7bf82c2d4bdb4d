namespace Game.Assets;

/// <summary>The five asset packs, in the order the boot loads them.</summary>
public enum AssetBundleNames
{
    gamedatas = 0,
    textures = 1,
    prefabs = 2,
    sounds = 3,
    others = 4,
}
