using Game.UI;

namespace Game.Levels;

/// <summary>The stall's big advertisement seen up close; its hotspot hands out the sunglasses.</summary>
public sealed class L20BigAD : PopBase
{
}
