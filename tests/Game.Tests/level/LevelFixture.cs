/*
 * Builds a headless game around a small test level and gives tests the handles to tap, drag and
 * inspect it. The constructor registers content (real window templates, tiny pictures, item and
 * language tables, silent sounds), then writes the save values, then opens the main screen and, by
 * default, level 0. Hotspots in the level's YAML name methods of FrameworkTestLevel, and each such
 * method adds an entry to Calls, so a test reads there which hotspot answered a gesture. The
 * window properties look their window up on each access, while Level holds whatever OpenLevel
 * opened last.
 */
using Engine.Assets;
using Engine.Scene;
using Game.Assets;
using Game.Audio;
using Game.Core;
using Game.Level;
using Game.Save;
using Game.Screens;
using Game.Tests.Screens;
using Game.Tests.UI;
using Game.UI;

namespace Game.Tests.Level;

/// <summary>A level for the framework's tests: its operations record what reached them.</summary>
public sealed class FrameworkTestLevel : LevelBase
{
    /// <summary>
    /// Entries stand in the order the operations ran, with the argument after a colon when there is
    /// one: firing Box for the first time adds "Open:A". Tests compare the whole list, so an extra
    /// or repeated call shows up as well.
    /// </summary>
    public List<string> Calls { get; } = new();
    public int TimeFinishes;

    /// <summary>
    /// The YAML's m_OperationName refers to these methods by name, so renaming one means changing
    /// the level text and the expected strings in the tests too.
    /// </summary>
    public void TapBack() => Calls.Add("TapBack");
    public void Unlock(string arg) => Calls.Add("Unlock:" + arg);
    public void Open(string arg) => Calls.Add("Open:" + arg);
    public void Gave() => Calls.Add("Gave");
    public void Shove() => Calls.Add("Shove");
    public void Scratch(string arg) => Calls.Add("Scratch:" + arg);

    /// <summary>
    /// Counted before the base handling runs, so the call is on record whatever the base does next.
    /// </summary>
    public override void TimeFinish() { TimeFinishes++; base.TimeFinish(); }

    public bool Received(string name) => HasOperation(name);
}

/// <summary>A level pop-up (the close-up a bag item opens).</summary>
public sealed class FrameworkTestPop : PopBase { }

/// <summary>
/// The real UI root, main screen, bag and result window templates on the headless host, with a
/// small test level "L0"/"L1" of stacked hotspots, item givers and combination rules, items
/// Key, Rope, Hook, Grapple, Stone, Ladder (Normal) and Map (a pop-up item).
/// </summary>
public sealed class LevelFixture : IDisposable
{
    /// <summary>
    /// {0} is the level number and {1} its time. They are filled in with Replace, because the
    /// YAML's own braces would break string.Format. Front comes after Back at the same position, so
    /// it is asked first. ScratchA, ScratchB and Plain share the height 250, which lets one
    /// straight rub cross all three. Lamp starts visible, Glow with alpha 00 and Prize inactive, so
    /// that Front's effects on each can be seen.
    /// </summary>
    public const string LevelYaml = """
        name: L{0}
        anchor: stretch
        components:
          - type: FrameworkTestLevel
            m_LevelName: L{0}
            m_StepMax: 3
            m_Time: {1}
            m_Combinations:
              - { m_ItemName: [ Rope, Hook ], m_Destroy: [ true, true ], m_CombinationItemName: Grapple }
              - { m_ItemName: [ Grapple, Stone ], m_Destroy: [ true, false ], m_CombinationItemName: Ladder }
        children:
          - name: Scene
            anchor: stretch
            components: [ { type: Image, Color: "#8fd3ff" } ]
          # A plain hotspot and, stacked in front of it, one that wants the key.
          - name: Back
            anchor: bottom-left
            position: [300, 420]
            size: [200, 200]
            components:
              - type: Image
              - type: OperationGetSet
                m_OperationName: TapBack
                m_SetpNow: 0
          - name: Front
            anchor: bottom-left
            position: [300, 420]
            size: [160, 160]
            components:
              - type: Image
              - type: OperationGetSet
                m_OperationName: Unlock
                m_Parameters: door
                m_SelectItemName: Key
                m_DeleteItemNames: [ Key ]
                m_InVisiable: [ { node: Lamp, component: Image } ]
                m_Visiable: [ { node: Glow, component: Label } ]
                m_Raycast: [ { node: Prize, component: Image } ]
                m_InRaycast: [ { node: Front, component: Image } ]
                m_Active: [ Prize ]
                m_InActive: [ Lamp ]
          # Gives the key (and the rope) with the pick-up flight.
          - name: Giver
            anchor: bottom-left
            position: [700, 420]
            size: [150, 150]
            components:
              - type: Image
              - type: OperationGetSet
                m_OperationName: Gave
                m_GetItemNames: [ Key ]
          # Wants the key but keeps it; its operation carries two parameters.
          - name: Box
            anchor: bottom-left
            position: [1000, 420]
            size: [150, 150]
            components:
              - type: Image
              - type: OperationGetSet
                m_OperationName: Open
                m_Parameters: A_B
                m_SelectItemName: Key
                m_SetpNow: 2
          # A hotspot that wants no item, with nothing behind it but the scene.
          - name: Plain
            anchor: bottom-left
            position: [1000, 250]
            size: [120, 120]
            components:
              - type: Image
              - type: OperationGetSet
                m_OperationName: Shove
          # Two scratch areas side by side that fire when rubbed as well as tapped.
          - name: ScratchA
            anchor: bottom-left
            position: [600, 250]
            size: [120, 120]
            components:
              - type: Image
              - type: OperationGetSet
                m_OperationName: Scratch
                m_Parameters: A
                m_RubToTap: true
          - name: ScratchB
            anchor: bottom-left
            position: [760, 250]
            size: [120, 120]
            components:
              - type: Image
              - type: OperationGetSet
                m_OperationName: Scratch
                m_Parameters: B
                m_RubToTap: true
          - name: Lamp
            anchor: bottom-left
            position: [120, 620]
            size: [80, 80]
            components: [ { type: Image, Color: "#ffd54f", RaycastTarget: false } ]
          - name: Glow
            anchor: bottom-left
            position: [120, 520]
            size: [80, 40]
            components: [ { type: Label, Text: "!", Color: "#ef535000", RaycastTarget: false } ]
          - name: Prize
            active: false
            anchor: bottom-left
            position: [600, 620]
            size: [80, 80]
            components: [ { type: Image, RaycastTarget: false } ]
        """;

    /// <summary>
    /// The one name fills both the node's name and m_PopName, which keeps the two equal.
    /// </summary>
    public const string PopYaml = """
        name: {0}
        size: [400, 300]
        components:
          - type: FrameworkTestPop
            m_PopName: {0}
        children:
          - name: Panel
            anchor: stretch
            components: [ { type: Image } ]
        """;

    /// <summary>
    /// Each name gets a sprite, an item row and a language row in the constructor. A new item used
    /// in the level's YAML has to be added here as well, including one that, like Grapple, comes
    /// only from a combination.
    /// </summary>
    public static readonly string[] ItemNames = { "Key", "Rope", "Hook", "Grapple", "Stone", "Ladder", "Map" };

    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>
    /// levelNow is only the saved progress: the level opened here is number 0 whatever its value.
    /// time becomes m_Time of both test levels. With open false, Level stays null until the test
    /// calls OpenLevel itself.
    /// </summary>
    public LevelFixture(int levelNow = 0, int time = 30, bool open = true)
    {
        Ui = new UiFixture(p =>
        {
            foreach (var w in new[] { "UIRoot", "Window_Game", "Window_Bag", "Window_Result" })
                p.Template(w, File.ReadAllText(Path.Combine(MainScreenFixture.Content, "prefabs", w + ".yaml")));
            // Only the file names of the SVGs matter: each is registered as a sprite under its
            // name with the one-pixel picture, so nothing has to be drawn.
            foreach (var svg in Game.Levels.ContentFiles.FilesOfKind(MainScreenFixture.Content, "textures", "*.svg"))
                p.Add(AssetBundleNames.textures, Path.GetFileNameWithoutExtension(svg), AssetKind.Sprite, ".png", OnePixelPng);
            foreach (var item in ItemNames)
                p.Add(AssetBundleNames.textures, "item_" + item.ToLowerInvariant(), AssetKind.Sprite, ".png", OnePixelPng);
            // A row is the id, the sprite name and the pop-up flag: Key gives "Key", "item_key",
            // "0" and Map gives "Map", "item_map", "1". The sprite name has to match the one
            // registered just above.
            p.Table("GameData_Items", ItemNames.Select(n => new[] { n, "item_" + n.ToLowerInvariant(), n == "Map" ? "1" : "0" }).ToArray());
            // The test levels' rows replace the real levels 0 and 1 rows of the same id.
            var testRows = TestPacks.LanguageRows(ItemNames.Concat(new[] { "L0Target", "L1Target" }).ToArray());
            var testIds = testRows.Select(r => r[0]).ToHashSet();
            // Column 0 is the id. Real rows with a test id are dropped before the test rows are
            // added, so the two sources never both supply the same id.
            var language = MainScreenFixture.LanguageTable().Where(r => !testIds.Contains(r[0])).ToList();
            language.AddRange(testRows);
            p.Table("GameData_Language", language.ToArray());
            // Both levels come from the same text and differ only in their number, so a test can
            // also open level 1.
            for (int n = 0; n < 2; n++) p.Template("L" + n, LevelYaml.Replace("{0}", n.ToString()).Replace("{1}", time.ToString()));
            p.Template("Map", PopYaml.Replace("{0}", "Map"));
            // 441 samples at 44100 Hz are 10 ms of silence. The same clip is registered under each
            // SoundName, so sounds are told apart by name alone.
            var clip = Engine.Audio.WavCodec.Encode(new short[441], 44100, 1);
            foreach (var sound in Enum.GetNames<SoundName>()) p.Add(AssetBundleNames.sounds, sound, AssetKind.AudioClip, ".wav", clip);
        });
        // Set before the main screen opens, so the recorder is already in place for whatever the
        // screen does while opening.
        Host.Services.Set<Game.Platform.INativeTools>(new RecordingTools());
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, levelNow.ToString());
        // A player past the first-run guide, whose hand would cover part of the scene.
        GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyGuide, "True");
        Screen = WindowManager.Instance.OpenWindow<Window_Game>(WindowName.Window_Game)!;
        if (open) OpenLevel(0);
    }

    public UiFixture Ui { get; }
    public Engine.Hosting.HeadlessHost Host => Ui.Host;
    public Window_Game Screen { get; }
    /// <summary>
    /// Null until the first OpenLevel, despite the non-null type, and replaced by each later one.
    /// </summary>
    public FrameworkTestLevel Level { get; private set; } = null!;
    /// <summary>
    /// The lookup may find nothing, and the null mark only silences the compiler, so use this once
    /// a level is open. Result is nullable because tests may ask for it before any result is shown.
    /// </summary>
    public Window_Bag Bag => WindowManager.Instance.GetWindow<Window_Bag>(WindowName.Window_Bag)!;
    public Window_Result? Result => WindowManager.Instance.GetWindow<Window_Result>(WindowName.Window_Result);

    /// <summary>
    /// Steps 0.6 s at the end because gestures aim at where nodes are on the screen: a slot tapped
    /// during the slide would still be moving. Nodes fetched through Spot before this call belong
    /// to the earlier level.
    /// </summary>
    public FrameworkTestLevel OpenLevel(int index)
    {
        // As the start button does: the carousel moves out of the level's way first.
        Screen.m_OpenTweener.Rewind();
        Level = (FrameworkTestLevel)Screen.OpenLevel(index)!;
        Screen.m_MainBG?.SetActive(false);
        Host.StepSeconds(0.6f); // the bag's slide-in
        return Level;
    }

    /// <summary>A node of the running level's scene.</summary>
    public Node Spot(string name) => Level.Node.Find(name) ?? throw new InvalidOperationException("no node " + name);

    /// <summary>The item names of the bag's slots, in the row's order (as the player sees them).</summary>
    public string[] Row()
    {
        // Takes the order of the child nodes, not that of m_BusyItems, since the children are what
        // is laid out.
        var row = Bag.m_ContentTrans!;
        var names = new List<string>();
        for (int i = 0; i < row.ChildCount; i++)
        {
            var slot = row.GetChild(i).GetComponent<BagItem>();
            // Children without a BagItem, inactive slots and slots holding no item are left out,
            // so an empty bag gives an empty array.
            if (slot != null && slot.Node.ActiveSelf && slot.m_Info != null) names.Add(slot.m_Info.m_ItemName);
        }
        return names.ToArray();
    }

    /// <summary>
    /// Throws when no busy slot holds the item, so a test that asks for an item it never got stops
    /// here.
    /// </summary>
    public BagItem Slot(string itemName) => Bag.m_BusyItems.First(s => s.m_Info!.m_ItemName == itemName);

    /// <summary>
    /// Counts from the start of the fixture. To check a single gesture, take the count before it
    /// and compare.
    /// </summary>
    public int OneShots(SoundName sound) => Ui.Audio.OneShotsOf(sound.ToString()).Count;

    /// <summary>
    /// Step keys are the level name, "H" and the hotspot's m_SetpNow: Box, with 2, saves "L0H2".
    /// </summary>
    public static bool Saved(string key) => GameDataManager.GetSerializeData(AppConst.GameGlobalFile, key, "").ToBool();

    public void Dispose() => Ui.Dispose();
}
