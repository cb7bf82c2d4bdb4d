/*
 * Plays the game from an empty save to the last level's result within one UI instance. Each pass
 * of the loop checks that the expected level opened, performs the first winning route from its
 * solution file, waits for the result window and taps its Next button, which must open the level
 * of the following pass. The passes depend on each other, so a failure at one level ends the run.
 */
using Game.Core;
using Game.Levels;
using Game.Save;
using Game.Screens;
using Game.UI;

namespace Game.Tests.Levels;

/// <summary>The whole game as a new player goes through it: from a fresh save, the carousel's
/// start button, then every level's winning route and the result window's "Next", to the finale.</summary>
public class WholeGameTests
{
    /// <summary>
    /// Inclusive: levels 0 to 25, 26 in all. Adding a level means raising this, or the first
    /// assertion fails.
    /// </summary>
    private const int LastLevel = 25;

    /// <summary>
    /// A missing key reads as 0, the same as a save standing at level 0.
    /// </summary>
    private static int LevelNow() =>
        GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, "0").ToInt();

    [Fact]
    public void A_new_player_plays_every_level_in_order_from_the_carousel_to_the_finale()
    {
        Assert.Equal(Enumerable.Range(0, LastLevel + 1), LevelContent.Levels.Order());
        using var ui = RealLevelFixture.RealContentUi(LevelContent.Templates.Keys, 0.01f);
        var host = ui.Host;
        Assert.Equal("", GameDataManager.GetSerializeData(AppConst.GameGlobalFile, AppConst.KeyLevelNow, ""));
        var screen = WindowManager.Instance.OpenWindow<Window_Game>(WindowName.Window_Game)!;
        host.StepSeconds(1f);
        host.Tap(screen.Node.FindDeep("Start")!);

        for (int n = 0; n <= LastLevel; n++)
        {
            host.StepSeconds(0.6f);                                  // the bag slides in
            var level = screen.m_LevelNow;
            Assert.True(level != null && level.m_LevelName == "L" + n,
                $"after level {n - 1} the game opened {level?.m_LevelName ?? "nothing"}, not L{n}");
            Assert.Equal(n, LevelNow());
            var bag = WindowManager.Instance.GetWindow<Window_Bag>(WindowName.Window_Bag)!;

            var route = LevelContent.Solution(n).Endings.First(e => e.Won);
            foreach (var action in route.Actions) SolutionRunner.Perform(host, level, screen, bag, action);

            var result = WindowManager.Instance.GetWindow<Window_Result>(WindowName.Window_Result);
            // Polls in steps of 0.1 s up to three seconds past the ending's stated time, so a
            // ResultAfter of 2 allows about 5 s. The window is looked up again after each step
            // because it may not exist before it first opens.
            for (float waited = 0; waited < route.ResultAfter + 3f && !(result?.Node.ActiveSelf ?? false); waited += 0.1f)
            {
                host.StepSeconds(0.1f);
                result = WindowManager.Instance.GetWindow<Window_Result>(WindowName.Window_Result);
            }
            Assert.True(result != null && result.Node.ActiveSelf, $"L{n} '{route.Name}': no result window");
            // The win itself moves the saved level on, before Next is tapped; after level 25 the
            // save therefore holds 26.
            Assert.Equal(n + 1, LevelNow());
            host.StepSeconds(1.5f);                                  // the result's own entrance

            var next = result.m_NextGo!;
            if (n < LastLevel)
            {
                Assert.True(next.ActiveInHierarchy, $"L{n}: the result window offers no Next");
                host.Tap(next);
            }
            else
            {
                Assert.False(next.ActiveInHierarchy, "the last level's result offers a Next");
                Assert.True(result.m_LastLevelGo!.ActiveInHierarchy, "the last level's result does not say it was the last");
            }
        }
    }
}
