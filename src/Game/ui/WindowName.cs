namespace Game.UI;

/// <summary>The windows; each one's template in pack prefabs bears the value's name.</summary>
public enum WindowName
{
    Window_Game = 1,
    Window_Setting = 2,
    Window_Result = 4,
    Window_CW = 5,
    Window_Bag = 6,
    Window_Hint = 7,
    Window_Achievement = 8,
    Window_Pause = 9,
}

/// <summary>The three window layers, each a panel of the UI root; later ones draw above.</summary>
public enum Depth
{
    Down = 0,
    Mid = 1,
    Top = 2,
}
