using Game.UI;

namespace Game.Screens;

/// <summary>
/// What the result, settings and pause windows and the back key need of the main game screen.
/// The main screen implements it; these windows look it up by window name so they do not depend
/// on its class.
/// </summary>
public interface IMainScreen
{
    /// <summary>Opens level <paramref name="levelIndex"/> from its start (closing any running one).
    /// False when that level cannot open: then nothing changed and the player was told.</summary>
    bool OpenLevel(int levelIndex);

    /// <summary>Closes the running level at once.</summary>
    void CloseLevelNow();

    /// <summary>Closes the running level and shows the level carousel.</summary>
    void BackMain();

    /// <summary>The level the carousel points at, also the one being played.</summary>
    int LevelIndex { get; }

    /// <summary>The last level's index.</summary>
    int LevelMax { get; }

    /// <summary>A level is being played (the main screen holds a current level).</summary>
    bool IsLevelRunning { get; }
}

/// <summary>Finds the main game screen among the registered windows.</summary>
public static class MainScreen
{
    /// <summary>The main game screen, or null while it has not been opened.</summary>
    public static IMainScreen? Find() =>
        WindowManager.Instance.GetWindow<WindowBase>(WindowName.Window_Game) as IMainScreen;
}
