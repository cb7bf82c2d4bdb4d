using Game.UI;

namespace Game.Levels;

/// <summary>The backpack close-up of level 4; the torch is handed out by its hotspot.</summary>
public sealed class L4PopTorch : PopBase
{
}
