/*
 * The values are the keys of the language table: LanguageManager.GetLanguage turns BtnOK into
 * "101" and looks that up, so renumbering a member changes its text.
 */
namespace Game.I18n;

/// <summary>Text IDs that code asks for by number.</summary>
public enum LanguageID
{
    BtnLanguage = 100,
    BtnOK = 101,
    BtnCancel = 102,
    BtnGetHint = 103,
    TxtLackNet = 206,
    GameSuccess1 = 300,
    GameFailed1 = 301,
    GameTarget = 302,
    GameRestart = 303,
    GameOther = 304,
    GameMoreGame = 305,
    GameLevelName = 306,
    GameLackAchieve = 307,
    GameNext = 308,
    GameAchieve = 309,
    GameGuide = 310,
    GameSuccess2 = 311,
    GameFinish = 312,
}
