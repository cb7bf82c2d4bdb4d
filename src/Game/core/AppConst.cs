namespace Game.Core;

/// <summary>Save-key names, feature flags and the outside-service settings of the game.</summary>
public static class AppConst
{
    // Save keys
    public static readonly string GameGlobalFile = "GameGlobal";
    public static readonly string KeyLevelNow = "LevelNow";
    public static readonly string KeyLanguage = "Language";
    public static readonly string KeyShake = "Shake";
    public static readonly string KeySoundBGM = "SoundBGM";
    public static readonly string KeySoundEffect = "SoundEffect";
    public static readonly string KeyGuide = "Guide";

    // Scheduler keys
    public static readonly string KeyCoTop = "ShowTop";
    public static readonly string KeyCoPause = "Pause";

    /// <summary>The game's version (major.minor.patch), as the build stamps it.</summary>
    public static readonly string Version = typeof(AppConst).Assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{v.Build}" : "0.0.0";

    // Feature flags and timing
    public static readonly bool HideMoreGame = false;
    public static readonly bool HideAppraise = false;
    public static readonly bool HideQRCode = false;

    /// <summary>Duration unit of the result window's title animation, in seconds.</summary>
    public static readonly float ResultTweenerTime = 1f;

    // Advertising and link settings. These are our studio's own placeholder values in the forms the
    // ad networks use; a store build replaces them with the real registrations.
    public static readonly string KestrelAdId = "1000001";
    public static readonly string AdMobID = "ca-app-pub-0000000000000000~0000000001";
    public static readonly string AdMobBannerMedID = "ca-app-pub-0000000000000000/0000000002";
    public static readonly string AdMobRewardID = "ca-app-pub-0000000000000000/0000000003";
    public static readonly string ByteDanceAppID = "1000002";
    public static readonly string ByteDanceAppName = "Brain Twist_android";
    public static readonly string ByteDanceMedID = "900000001";
    public static readonly string ByteDanceRewardVideoID = "900000002";
    public static readonly string LikeUrl = "https://braintwist.example.com/rate";
    public static readonly string MoreGameUrl = "https://braintwist.example.com/games";
}
