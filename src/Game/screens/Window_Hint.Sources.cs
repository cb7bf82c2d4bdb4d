namespace Game.Screens;

/// <summary>
/// The main screen as the hint window reads it. <c>Window_Game</c> implements it; the hint window
/// finds the main screen through the window manager and asks only this, so the two stay apart.
/// </summary>
public interface IHintMainScreen
{
    /// <summary>The carousel index: the level shown on the carousel, or the one running.</summary>
    int m_LevelIndex { get; }

    /// <summary>The running level, or null while the carousel shows.</summary>
    IHintLevel? RunningLevel { get; }
}

/// <summary>
/// A level as the hint window reads it. <c>LevelBase</c> implements it (its <c>m_LevelName</c>,
/// <c>m_StepMax</c> and <c>m_StepNow</c>); a level template's prototype answers it as well, which is
/// how the carousel's level is read without creating it.
/// </summary>
public interface IHintLevel
{
    /// <summary>The level's key prefix ("L" + level index); hint k is named prefix + "H" + k.</summary>
    string LevelName { get; }

    /// <summary>Number of steps, which is the number of hints.</summary>
    int StepMax { get; }

    /// <summary>The first step not reached yet, the last step when all are, −1 without steps.</summary>
    int StepNow { get; }
}
