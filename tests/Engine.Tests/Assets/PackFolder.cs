/*
 * Builds a throwaway asset tree on disk for tests to load and compare against. The constructor
 * makes a uniquely named temp directory, generates pixel and sample data, writes five packs
 * through Write, then lists them in a manifest. The source data stays readable through properties
 * and constants, so a test can check loaded assets against what went in. Dispose deletes the whole
 * tree.
 */
using System.Text;
using Engine.Assets;
using Engine.Audio;

namespace Engine.Tests.Assets;

/// <summary>A temporary AssetBundles/Linux folder holding the five packs and their manifest.</summary>
internal sealed class PackFolder : IDisposable
{
    public static readonly string[] Packs = { "gamedatas", "textures", "prefabs", "sounds", "others" };

    public const int StarWidth = 8, StarHeight = 6;
    public const string ItemsJson = """{"Datas":[{"Data":["L3Coke","l3_coke","0"]},{"Data":["L25Emitter","l25_emitter","1"]}]}""";
    public const string OthersText = "credits: everyone";

    public const string Hud = """
        name: Hud
        anchor: stretch
        components:
          - type: Everything
            Clip: pop
            Icon: star_big
        children:
          - name: Star
            size: [4, 3]
            components:
              - type: Image
                Sprite: star
        """;

    public PackFolder()
    {
        // A fresh GUID gives each instance its own root, so fixtures in parallel tests do not
        // share files.
        Root = Path.Combine(Path.GetTempPath(), "packs-" + Guid.NewGuid().ToString("N"));
        Folder = Path.Combine(Root, PackFormat.RootFolder, "Linux");
        Directory.CreateDirectory(Folder);

        StarRgba = new byte[StarWidth * StarHeight * 4];
        // The cast wraps at 256: index 36 gives 255 and index 37 gives 6, so neighbouring bytes
        // differ and shifted or swapped channels show up.
        for (int i = 0; i < StarRgba.Length; i++) StarRgba[i] = (byte)(i * 7 + 3);
        // 4000 mono samples at the 8000 Hz used for "pop" make a clip of 0.5 s.
        Samples = Enumerable.Range(0, 4000).Select(i => (short)(Math.Sin(i * 0.05) * 12000)).ToArray();

        Write("gamedatas", w => w.Add("GameData_Items", AssetKind.TextAsset, ".json", Encoding.UTF8.GetBytes(ItemsJson)));
        Write("textures", w =>
        {
            var png = TestPng.Encode(StarWidth, StarHeight, StarRgba);
            w.Add("star", AssetKind.Sprite, ".png", png, 2f);
            w.Add("star_big", AssetKind.Sprite, ".png", png, 1f);
        });
        Write("prefabs", w => w.Add("Hud", AssetKind.Template, ".yaml", Encoding.UTF8.GetBytes(Hud)));
        Write("sounds", w => w.Add("pop", AssetKind.AudioClip, ".wav", WavCodec.Encode(Samples, 8000, 1)));
        Write("others", w => w.Add("credits", AssetKind.TextAsset, ".txt", Encoding.UTF8.GetBytes(OthersText)));
        WriteManifest();
    }

    public string Root { get; }
    public string Folder { get; }
    public byte[] StarRgba { get; }
    public short[] Samples { get; }
    public string ManifestPath => Path.Combine(Folder, "Linux");

    public string PathOf(string pack) => Path.Combine(Folder, PackFormat.PackFileName(pack));

    public void Write(string pack, Action<PackWriter> fill)
    {
        // The writer is disposed when the method returns, even if fill throws, so fill must not
        // keep it.
        using var w = new PackWriter(PathOf(pack));
        fill(w);
    }

    /// <summary>
    /// Null lists all five packs; a test can pass a subset to leave some out of the manifest.
    /// </summary>
    public void WriteManifest(IEnumerable<string>? packs = null) =>
        PackWriter.WriteManifest(Folder, "Linux", packs ?? Packs);

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException, so a second Dispose passes quietly too.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { /* a worker may still hold a file on a slow machine; temp is cleaned anyway */ }
    }
}
