using Game.Core;
using Game.Platform;
using Game.Save;

namespace Game.Device;

/// <summary>Sharing the last screenshot and a vibration pulse that honours the player's setting.</summary>
public static class MyUtility
{
    public const string ScreenShotFile = "ScreenShot.jpg";

    /// <summary>Full path of the screenshot the share buttons offer.</summary>
    public static string ScreenShotPath => Path.Combine(FileManager.DataFolder, ScreenShotFile);

    /// <summary>Offers the last screenshot to the device's share. Answers where a copy was kept
    /// (desktop), or whether keeping one failed, so the player can be told.</summary>
    public static ShareOutcome Share()
    {
        var tools = Tools;
        if (tools == null) return ShareOutcome.Handed;
        var before = tools.LastSharedCopy;
        tools.Share("", "", ScreenShotPath);
        if (!tools.KeepsSharedCopies) return ShareOutcome.Handed;
        var after = tools.LastSharedCopy;
        return after != null && after != before ? ShareOutcome.SavedAt(after) : ShareOutcome.CouldNotSave;
    }

    /// <summary>One vibration pulse if vibration is on; the type is accepted and not used.</summary>
    public static void Shake(int type = 0)
    {
        if (!GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyShake, "True").ToBool()) return;
        Tools?.Shake();
    }

    /// <summary>What became of a share: handed to the device, kept at a path, or not kept.</summary>
    public readonly record struct ShareOutcome(string? SavedTo, bool NotSaved)
    {
        public static readonly ShareOutcome Handed = new(null, false);
        public static readonly ShareOutcome CouldNotSave = new(null, true);
        public static ShareOutcome SavedAt(string path) => new(path, false);
    }

    private static INativeTools? Tools => GamePlatform.IsBound ? GamePlatform.World.Services.Get<INativeTools>() : null;
}
