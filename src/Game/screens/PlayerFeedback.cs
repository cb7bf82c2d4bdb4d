using Game.Device;
using Game.I18n;
using Game.Platform;
using Game.UI;

namespace Game.Screens;

/// <summary>What the share and link buttons tell the player on the top message, so a tap never
/// goes unanswered: where the shared picture went, or that a page could not be opened.</summary>
public static class PlayerFeedback
{
    public const string SavedTextId = "ShareSaved", NotSavedTextId = "ShareFailed";
    public const string LinkOpenedTextId = "LinkOpened", LinkFailedTextId = "LinkFailed";

    /// <summary>Shares the last screenshot and says what became of it.</summary>
    public static void Share()
    {
        var outcome = MyUtility.Share();
        if (outcome.SavedTo is { } path)
        {
            string where = ShortFolder(path);
            Say(() => Text(SavedTextId).Replace("[path]", where));
        }
        else if (outcome.NotSaved) Say(() => Text(NotSavedTextId));
    }

    /// <summary>Opens a link in the browser and says whether it could.</summary>
    public static void OpenLink(string url)
    {
        bool opened = GamePlatform.Device.OpenUrl(url);
        Say(() => Text(opened ? LinkOpenedTextId : LinkFailedTextId));
    }

    /// <summary>The last two folders of a saved file ("Pictures/Brain Twist"): enough to find it,
    /// short enough for the message.</summary>
    public static string ShortFolder(string filePath)
    {
        var folder = Path.GetDirectoryName(filePath) ?? "";
        var name = Path.GetFileName(folder);
        var parent = Path.GetFileName(Path.GetDirectoryName(folder) ?? "");
        return parent.Length > 0 ? parent + "/" + name : name;
    }

    private static string Text(string id) => LanguageManager.Instance.GetLanguage(id);

    private static void Say(Func<string> text) => UIRoot.Instance?.ShowTop(text);
}
