namespace Game.Level;

/// <summary>One combination rule of a level: when the bag holds every ingredient, the ones marked
/// in <see cref="m_Destroy"/> leave it and <see cref="m_CombinationItemName"/> enters it.</summary>
public sealed class CombinationInfo
{
    public string[] m_ItemName = Array.Empty<string>();

    /// <summary>Ingredient k leaves the bag when the rule fires iff element k is true (missing = kept).</summary>
    public bool[] m_Destroy = Array.Empty<bool>();

    public string m_CombinationItemName = "";

    public bool Destroys(int ingredient) => ingredient < m_Destroy.Length && m_Destroy[ingredient];
}
