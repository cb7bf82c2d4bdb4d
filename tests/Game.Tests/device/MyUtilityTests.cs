/*
 * Checks that MyUtility passes shaking and sharing on to the INativeTools service registered in
 * the world. Each test registers RecordingTools before the call, and the recorder writes down each
 * call with its arguments as one string to compare.
 */
using Game.Core;
using Game.Device;
using Game.Platform;
using Game.Save;

namespace Game.Tests.Device;

public class MyUtilityTests
{
    private sealed class RecordingTools : INativeTools
    {
        public readonly List<string> Calls = new();
        public void Share(string title, string text, string imagePath) => Calls.Add($"Share({title}|{text}|{imagePath})");
        public void Shake() => Calls.Add("Shake");
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("False", false)]
    public void Shake_honours_the_vibration_setting(string? saved, bool vibrates)
    {
        using var g = new GameWorld();
        var tools = new RecordingTools();
        g.World.Services.Set<INativeTools>(tools);
        GameDataManager.InitSerializeData(AppConst.GameGlobalFile);
        // The null case skips this write, so it shows that vibration is on when nothing was ever
        // saved.
        if (saved != null) GameDataManager.SetSerializeData(AppConst.GameGlobalFile, AppConst.KeyShake, saved);
        MyUtility.Shake(1);
        Assert.Equal(vibrates ? new[] { "Shake" } : Array.Empty<string>(), tools.Calls);
    }

    [Fact]
    public void Share_offers_the_screenshot_in_the_data_folder()
    {
        using var g = new GameWorld();
        var tools = new RecordingTools();
        g.World.Services.Set<INativeTools>(tools);
        MyUtility.Share();
        // Title and text are expected empty, which leaves nothing between the bars before the
        // image path.
        Assert.Equal($"Share(||{Path.Combine(g.DataFolder, "ScreenShot.jpg")})", Assert.Single(tools.Calls));
    }
}
