using Engine.Assets;
using Engine.Scene;
using Game.Assets;
using Game.Audio;
using Game.Core;
using Game.Levels;
using Game.Level;
using Game.Save;
using Game.Screens;
using Game.Tests.Screens;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Levels;

/// <summary>
/// A real level on the headless host: the UI root, main screen, bag and result window, the level's
/// and its pop-ups' templates, the real item and language tables. Sprites are one-pixel stand-ins
/// named after every picture of the content folder, so a template naming a picture that does not
/// exist still fails to load; sounds are silent stand-ins under every clip name.
/// </summary>
public sealed class RealLevelFixture : IDisposable
{
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>Clips of the stand-in sounds: long enough that a sound still playing after the
    /// level closed shows, short enough to keep the packs small (a low sample rate).</summary>
    public const float ReplayClipSeconds = 30f;

    public RealLevelFixture(int level, params string[] popTemplates) : this(level, popTemplates, 0.01f) { }

    /// <summary>The level with every template of the content folder (as in the packs, so any
    /// pop-up it opens by name is there), and stand-in sounds of <see cref="ReplayClipSeconds"/>
    /// each on an effect player with room for all of them.</summary>
    public static RealLevelFixture ForReplay(int level) =>
        new(level, LevelContent.Templates.Keys.Where(t => !BaseTemplates.Contains(t) && t != "L" + level).ToArray(), ReplayClipSeconds);

    private static readonly string[] BaseTemplates = { "UIRoot", "Window_Game", "Window_Bag", "Window_Result" };

    /// <summary>The game on the headless host with the given templates of the content folder,
    /// every picture as a stand-in, the real tables and silent clips of <paramref name="clipSeconds"/>.</summary>
    public static UiFixture RealContentUi(IEnumerable<string> templates, float clipSeconds)
    {
        var ui = new UiFixture(p =>
        {
            foreach (var t in templates) p.Template(t, LevelContent.TemplateText(t));
            foreach (var picture in LevelContent.PictureNames)
                p.Add(AssetBundleNames.textures, picture, AssetKind.Sprite, ".png", OnePixelPng);
            p.Table("GameData_Items", Tsv("Items"));
            p.Table("GameData_Language", Tsv("Language"));
            const int rate = 100;
            var clip = Engine.Audio.WavCodec.Encode(new short[(int)MathF.Ceiling(clipSeconds * rate)], rate, 1);
            foreach (var sound in Enum.GetNames<SoundName>()) p.Add(AssetBundleNames.sounds, sound, AssetKind.AudioClip, ".wav", clip);
        });
        // Real clips last a second or two; long stand-ins would otherwise fill the voices.
        if (clipSeconds > 1f && SoundManager.Instance.m_ASEffect is { } effects) effects.MaxOneShotVoices = 512;
        ui.Host.Services.Set<Game.Platform.INativeTools>(new RecordingTools());
        return ui;
    }

    private RealLevelFixture(int level, string[] popTemplates, float clipSeconds)
    {
        LevelIndex = level;
        Ui = RealContentUi(BaseTemplates.Append("L" + level).Concat(popTemplates), clipSeconds);
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, level.ToString());
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyGuide, "True");
        Screen = WindowManager.Instance.OpenWindow<Window_Game>(WindowName.Window_Game)!;

        Screen.m_OpenTweener.Rewind();
        OpenedAt = Host.World.Clock.GameTime;
        Level = Screen.OpenLevel(level) ?? throw new InvalidOperationException("level " + level + " did not open");
        Screen.m_MainBG?.SetActive(false);
        Host.StepSeconds(0.6f); // the bag's slide-in
    }

    /// <summary>Rows of the data table &lt;name&gt; (shared and every level's, headers left out), as the pack holds them.</summary>
    public static string[][] Tsv(string name) => ContentFiles.TableRows(MainScreenFixture.Content, name);

    /// <summary>The template file of that name, in prefabs/ or a level folder's prefabs/.</summary>
    public static string TemplateFile(string name) =>
        ContentFiles.Template(MainScreenFixture.Content, name) ?? throw new FileNotFoundException($"no template {name}.yaml in the content folder");

    public int LevelIndex { get; }
    public UiFixture Ui { get; }
    public Engine.Hosting.HeadlessHost Host => Ui.Host;
    public Window_Game Screen { get; }
    public LevelBase Level { get; }
    /// <summary>Game time when the level was opened (its countdown started).</summary>
    public double OpenedAt { get; }
    public Window_Bag Bag => WindowManager.Instance.GetWindow<Window_Bag>(WindowName.Window_Bag)!;
    public Window_Result? Result => WindowManager.Instance.GetWindow<Window_Result>(WindowName.Window_Result);
    public bool ResultShown => Result != null && Result.Node.ActiveSelf;

    /// <summary>A node of the level's scene, or of the named pop-up when <paramref name="pop"/> is given.</summary>
    public Node Spot(string path, string? pop = null) => SolutionAim.Spot(Level, Screen, path, pop);

    public BagItem Slot(string itemName) => SolutionAim.Slot(Bag, itemName);

    public int OneShots(SoundName sound) => Ui.Audio.OneShotsOf(sound.ToString()).Count;

    public static bool Saved(string key) => GameDataManager.GetSerializeData(AppConst.GameGlobalFile, key, "").ToBool();

    public void Dispose() => Ui.Dispose();
}
