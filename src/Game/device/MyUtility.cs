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

    public static void Share() => Tools?.Share("", "", ScreenShotPath);

    /// <summary>One vibration pulse if vibration is on; the type is accepted and not used.</summary>
    public static void Shake(int type = 0)
    {
        if (!GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyShake, "True").ToBool()) return;
        Tools?.Shake();
    }

    private static INativeTools? Tools => GamePlatform.IsBound ? GamePlatform.World.Services.Get<INativeTools>() : null;
}
