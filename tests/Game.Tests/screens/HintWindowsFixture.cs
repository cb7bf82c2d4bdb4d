using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Assets;
using Engine.Audio;
using Engine.Scene;
using Game.Assets;
using Game.Screens;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>A level as a template prototype or a running level: name, step count, current step.</summary>
public sealed class FakeHintLevel : Component, IHintLevel
{
    public string m_LevelName = "";
    public int m_StepMax;
    public int m_StepNow;

    public string LevelName => m_LevelName;
    public int StepMax => m_StepMax;
    public int StepNow => m_StepNow;
}

/// <summary>Stands in for the main screen: the carousel index and the running level.</summary>
public sealed class FakeHintMainScreen : WindowBase, IHintMainScreen
{
    public int m_LevelIndex { get; set; }
    public IHintLevel? RunningLevel { get; set; }
}

/// <summary>
/// The UI part of the game on the headless host with the real hint, message-box and achievement
/// templates and the real language table from content/. Sprites are small stand-ins of the right
/// names (the tests look at which picture shows, not at its pixels); effect_uiclick is a real clip
/// so clicks can be heard.
/// </summary>
public sealed class HintWindowsFixture : IDisposable
{
    public static readonly string[] RealWindows = { "Window_Hint", "Window_CW", "Window_Achievement" };

    private const string MainScreenYaml = """
        name: Window_Game
        anchor: stretch
        components:
          - type: FakeHintMainScreen
            m_Depth: Down
        """;

    public HintWindowsFixture(Action<TestPacks>? addContent = null, string language = "en-US",
        IEnumerable<string>? extraSprites = null, IEnumerable<string[]>? extraTexts = null,
        IEnumerable<string>? withoutTexts = null)
    {
        Ui = new UiFixture(p =>
        {
            var sprites = new HashSet<string>(extraSprites ?? Array.Empty<string>());
            foreach (var name in RealWindows)
            {
                var yaml = File.ReadAllText(Path.Combine(RepoRoot, "content", "prefabs", name + ".yaml"));
                p.Template(name, yaml);
                foreach (Match m in Regex.Matches(yaml, @"^\s*(?:Sprite|m_PictureComing):\s*(\w+)\s*$", RegexOptions.Multiline))
                    sprites.Add(m.Groups[1].Value);
            }
            foreach (var s in sprites) p.Add(AssetBundleNames.textures, s, AssetKind.Sprite, ".png", StubPng.Encode(4, 4));
            p.Template("Window_Game", MainScreenYaml);
            // The test's own texts stand in for real rows of the same id (real levels have hints too).
            var extra = extraTexts ?? Array.Empty<string[]>();
            var overridden = extra.Select(r => r[0]).Concat(withoutTexts ?? Array.Empty<string>()).ToHashSet();
            p.Table("GameData_Language", RealLanguageRows().Where(r => !overridden.Contains(r[0])).Concat(extra).ToArray());
            p.Add(AssetBundleNames.sounds, "effect_uiclick", AssetKind.AudioClip, ".wav",
                WavCodec.Encode(new short[2205], 44100, 1));
            addContent?.Invoke(p);
        }, language);
        Main = WindowManager.Instance.OpenWindow<FakeHintMainScreen>(WindowName.Window_Game)!;
    }

    public UiFixture Ui { get; }
    public FakeHintMainScreen Main { get; }
    public Engine.Hosting.HeadlessHost Host => Ui.Host;
    public RecordingAudioBackend Audio => Ui.Audio;
    public float TimeScale => Host.World.Clock.TimeScale;

    public int Clicks => Audio.OneShotsOf("effect_uiclick").Count;

    /// <summary>Opens a window the way callers do, through the window manager.</summary>
    public T Open<T>(WindowName name) where T : WindowBase => WindowManager.Instance.OpenWindow<T>(name)!;

    /// <summary>Taps a node of a window by its path below the window's root, as a player would.</summary>
    public void Tap(WindowBase window, string path)
    {
        var node = window.Node.Find(path) ?? throw new InvalidOperationException($"no node {path} in {window.Node.Name}");
        Assert.True(Host.WouldHit(node), $"a tap on {path} would not reach it");
        Host.Tap(node);
    }

    /// <summary>A level template "L" + index whose prototype answers as a level.</summary>
    public static string LevelYaml(string levelName, int stepMax) => $"""
        name: {levelName}
        components:
          - type: FakeHintLevel
            m_LevelName: {levelName}
            m_StepMax: {stepMax}
        """;

    public void Dispose() => Ui.Dispose();

    public static string RepoRoot { get; } = FindRepoRoot();

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BrainTwist.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (BrainTwist.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Rows of the language table (shared and every level's) as the pack build turns them into the table.</summary>
    public static IEnumerable<string[]> RealLanguageRows() =>
        Game.Levels.ContentFiles.TableRows(Path.Combine(RepoRoot, "content"), "Language");

    /// <summary>The real text of an id in a column (1 Chinese, 2 English, … 7 Russian).</summary>
    public static string RealText(string id, int column) => RealLanguageRows().First(r => r[0] == id)[column];
}

/// <summary>The smallest honest PNG: 8-bit RGBA, one stored zlib stream, real CRCs.</summary>
public static class StubPng
{
    public static byte[] Encode(int width, int height)
    {
        var raw = new byte[height * (1 + width * 4)];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int i = y * (1 + width * 4) + 1 + x * 4;
            raw[i] = 200; raw[i + 1] = 120; raw[i + 2] = 60; raw[i + 3] = 255;
        }
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc(body));
        s.Write(len);
    }

    private static uint Crc(byte[] bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFF;
    }
}
