using Game.UI;

namespace Game.Levels;

/// <summary>The keeper's wash bucket seen up close; squeezing its sponge is a hotspot of the template.</summary>
public sealed class L20Sponge : PopBase
{
}
