using System.Globalization;
using Engine.Graphics;
using Game.Assets;
using Game.Save;

namespace Game.Level;

/// <summary>One bag item, read from its row of the Items table: name, kind and picture.</summary>
public sealed class ItemInfo
{
    /// <summary>The item's name: also the text id of its display name and, for a
    /// <see cref="ItemType.BagPop"/> item, the name of its pop-up.</summary>
    public string m_ItemName { get; }
    public ItemType m_ItemType { get; }
    public Sprite? m_Sprite { get; }

    public ItemInfo(string itemName, ItemType itemType, Sprite? sprite)
    {
        m_ItemName = itemName;
        m_ItemType = itemType;
        m_Sprite = sprite;
    }

    /// <summary>The item of that Items row (column 1 the picture in pack textures, column 2 the kind,
    /// Normal when it does not parse). A name without a row is a data error: logged, and the item
    /// comes without a picture.</summary>
    public static ItemInfo FromTable(string itemName, Engine.Logging.Logger? log = null)
    {
        var row = GameDataManager.GetData(DataFile.Items, itemName);
        if (row == null)
        {
            log?.Error($"The item \"{itemName}\" has no row in the Items table");
            return new ItemInfo(itemName, ItemType.Normal, null);
        }
        var type = row.Length > 2 && int.TryParse(row[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int t)
            ? (ItemType)t : ItemType.Normal;
        Sprite? sprite = row.Length > 1 && row[1].Length > 0
            ? AssetBundleManager.Instance.LoadAsset<Sprite>(AssetBundleNames.textures, row[1])
            : null;
        return new ItemInfo(row.Length > 0 ? row[0] : itemName, type, sprite);
    }
}
