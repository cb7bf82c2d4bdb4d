using Game.Level;

namespace Game.Screens;

// What the hint, result, settings and pause windows and the back key read of the main screen.
public sealed partial class Window_Game : IHintMainScreen, IMainScreen
{
    IHintLevel? IHintMainScreen.RunningLevel => m_LevelNow;

    bool IMainScreen.OpenLevel(int levelIndex) => OpenLevel(levelIndex) != null;

    int IMainScreen.LevelIndex => m_LevelIndex;

    int IMainScreen.LevelMax => m_LevelMax;

    bool IMainScreen.IsLevelRunning => m_LevelNow != null;
}
