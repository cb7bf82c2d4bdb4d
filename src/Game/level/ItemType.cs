namespace Game.Level;

/// <summary>What a bag item does when the player handles it.</summary>
public enum ItemType
{
    /// <summary>Selected by a tap, dragged onto hotspots.</summary>
    Normal = 0,

    /// <summary>A tap opens the level pop-up named like the item; it never drags.</summary>
    BagPop = 1,
}
