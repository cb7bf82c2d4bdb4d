using Game.Platform;

namespace Game.Ads;

/// <summary>Forwards ByteDance ad requests to the host app; active only where the system language
/// is Simplified Chinese — elsewhere every call does nothing and ShowBanner answers false.</summary>
public static class ByteDanceManager
{
    public static bool CN { get; private set; }

    private static IHostBridge? jo => GamePlatform.IsBound ? GamePlatform.World.Services.Get<IHostBridge>() : null;

    public static void Init(string appId, string appName, bool debugMode)
    {
        CN = IsSimplifiedChinese(GamePlatform.IsBound ? GamePlatform.World.Services.Get<Engine.Device.IDevice>()?.Language : null);
        if (!CN) return;
        jo?.Call("Init", appId, appName, debugMode);
    }

    /// <summary>zh-CN, zh-SG and zh-Hans count; Traditional Chinese (zh-TW, zh-HK, zh-Hant) does not.</summary>
    public static bool IsSimplifiedChinese(string? culture)
    {
        if (string.IsNullOrEmpty(culture)) return false;
        var c = culture.Replace('_', '-').ToLowerInvariant();
        if (!c.StartsWith("zh")) return false;
        if (c.Contains("hant") || c.EndsWith("-tw") || c.EndsWith("-hk") || c.EndsWith("-mo")) return false;
        return true;
    }

    public static void LoadBanner(string codeId, int width, int height, int horizontal, int vertical)
    {
        if (!CN) return;
        jo?.Call("LoadBanner", codeId, width, height, horizontal, vertical);
    }

    public static void LoadRewardVideo(string codeId, int orientation)
    {
        if (!CN) return;
        jo?.Call("LoadRewardVideoAd", codeId, orientation);
    }

    public static bool ShowBanner(string codeId) => CN && (jo?.CallBool("ShowBanner", codeId) ?? false);

    public static void HideBanner(string codeId)
    {
        if (!CN) return;
        jo?.Call("HideBanner", codeId);
    }

    internal static void Reset() => CN = false;
}
