using Game.UI;

namespace Game.Level;

/// <summary>
/// Base of every level script. A level is a template whose root carries one script derived from
/// this; the main game screen creates it, parents it under its level root and drives the
/// lifecycle inherited from <see cref="GameBase"/> (Init, OnOpen, OnClose, RefreshLanguage).
/// </summary>
public abstract partial class LevelBase : GameBase
{
    /// <summary>The level's key prefix, "L" + its number: it forms the level's save keys and the
    /// names of its hint and achievement pictures.</summary>
    public string m_LevelName = "";
}
