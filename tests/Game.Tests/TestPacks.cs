/*
 * Collects named assets in memory, one list per pack, and writes them as real pack files so that
 * tests load content through the game's own loader. The adding methods return the same object and
 * can be chained; nothing reaches the disk until WriteTo, which writes the packs and then one
 * manifest naming them. A pack that was given no assets is still written, so a default instance
 * already yields a complete, empty content folder.
 */
using System.Text;
using System.Text.Json;
using Engine.Assets;
using Game.Assets;

namespace Game.Tests;

/// <summary>Builds a small set of packs in a content folder, as the pack builder would.</summary>
public sealed class TestPacks
{
    private readonly Dictionary<AssetBundleNames, List<(string Name, AssetKind Kind, string Ext, byte[] Bytes)>> _assets = new();

    public TestPacks()
    {
        foreach (var n in Enum.GetValues<AssetBundleNames>()) _assets[n] = new();
    }

    public TestPacks Add(AssetBundleNames pack, string name, AssetKind kind, string ext, byte[] bytes)
    {
        // The key is name plus kind, so a sprite and a clip in one pack may share a name.
        _assets[pack].RemoveAll(a => a.Name == name && a.Kind == kind); // a later definition wins
        _assets[pack].Add((name, kind, ext, bytes));
        return this;
    }

    public TestPacks Table(string textAssetName, params string[][] rows)
    {
        // A row { "a", "b" } becomes {"Datas":[{"Data":["a","b"]}]}; the property names are part
        // of the format.
        var json = JsonSerializer.Serialize(new { Datas = rows.Select(r => new { Data = r }) });
        return Add(AssetBundleNames.gamedatas, textAssetName, AssetKind.TextAsset, ".json", Encoding.UTF8.GetBytes(json));
    }

    public TestPacks Template(string name, string yaml) =>
        Add(AssetBundleNames.prefabs, name, AssetKind.Template, ".yaml", Encoding.UTF8.GetBytes(yaml));

    /// <summary>Writes every pack and the manifest under contentFolder/AssetBundles/&lt;platform&gt;/.</summary>
    public string WriteTo(string contentFolder)
    {
        var folder = Path.Combine(contentFolder, PackFormat.RootFolder, PackFormat.CurrentPlatformFolder);
        Directory.CreateDirectory(folder);
        foreach (var (pack, assets) in _assets)
        {
            // The writer is disposed at the end of each round, so the pack files are closed before
            // the manifest is written.
            using var w = new PackWriter(Path.Combine(folder, PackFormat.PackFileName(pack.ToString())));
            foreach (var a in assets) w.Add(a.Name, a.Kind, a.Ext, a.Bytes);
        }
        PackWriter.WriteManifest(folder, PackFormat.CurrentPlatformFolder, _assets.Keys.Select(k => k.ToString()));
        return folder;
    }

    /// <summary>A language table with rows "id" → seven texts "id:column".</summary>
    public static string[][] LanguageRows(params string[] ids) =>
        ids.Select(id => new[] { id }.Concat(Enumerable.Range(1, 7).Select(c => $"{id}:{c}")).ToArray()).ToArray();
}
