/*
 * Checks the three achievement icons of the main screen: which are visible for the level in the
 * carousel, how a newly granted one animates, and what a tap on each does. The tests start from
 * saved keys such as "L0A1" set to "True", build the screen through With, and read the icon images
 * and their shine effects by slot index. Animations are followed by stepping the host, and tests
 * that tap first let the opening sequence finish. The last two tests work on ShineEffect directly,
 * once with the template's highlight and once on a bare node.
 */
using System.Numerics;
using Engine.Graphics;
using Engine.UI;
using Game.Core;
using Game.Screens;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>The achievement icons: which are shown for the carousel's level, the pop-and-shine
/// when a level grants one, the taps on them, and the shine itself.</summary>
public class WindowGameAchievementTests
{
    /// <summary>
    /// The slot index is the number after the A in a saved key, so "L0A1" belongs to icon 1 while
    /// level 0 is shown.
    /// </summary>
    private static Image Icon(MainScreenFixture f, int i) => f.Screen.m_Achievements[i];

    /// <summary>
    /// Just three achievements get a picture here. "L0A0" and "L0A2" are left without one, which is
    /// what brings out the fallback sprite.
    /// </summary>
    private static MainScreenFixture With(params (string Key, string Value)[] save) =>
        new(save.ToDictionary(p => p.Key, p => p.Value), achievementPictures: new[] { "L0A1", "L2A0", "L2A2" });

    public static TheoryData<string, string[], string?[]> Shown => new()
    {
        // saved keys → picture on each icon (null = hidden)
        { "nothing earned", Array.Empty<string>(), new string?[] { null, null, null } },
        { "one of level 0", new[] { "L0A1" }, new string?[] { null, "L0A1", null } },
        { "another level's", new[] { "L2A0" }, new string?[] { null, null, null } },
        // an earned achievement without its picture yet shows a trophy
        { "no picture yet", new[] { "L0A0", "L0A2" }, new string?[] { Window_Game.MissingAchievementSprite, null, Window_Game.MissingAchievementSprite } },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void The_icons_show_the_earned_achievements_of_the_shown_level(string what, string[] earned, string?[] pictures)
    {
        // No reached level is saved, so the carousel stands at level 0 in every row and "L2A0"
        // must show nothing.
        using var f = With(earned.Select(k => (k, "True")).ToArray());
        for (int i = 0; i < pictures.Length; i++)
        {
            // The two operators group from the left, so this reads as (a picture is expected) ==
            // (the icon is enabled).
            Assert.True(pictures[i] != null == Icon(f, i).Enabled, $"{what}: icon {i}");
            if (pictures[i] != null) Assert.Equal(pictures[i], Icon(f, i).Sprite?.Name);
        }
    }

    [Fact]
    public void Moving_the_carousel_shows_each_levels_own_icons_with_a_shine()
    {
        using var f = With((AppConst.KeyLevelNow, "2"), ("L2A0", "True"), ("L2A2", "True"), ("L0A1", "True"));
        // "L0A1" is earned as well but belongs to level 0, so icon 1 stays hidden while level 2 is
        // shown.
        Assert.Equal(new[] { true, false, true }, new[] { Icon(f, 0).Enabled, Icon(f, 1).Enabled, Icon(f, 2).Enabled });
        Assert.True(f.Screen.m_AchievementShiny[0]!.IsPlaying);
        Assert.False(f.Screen.m_AchievementShiny[1]!.IsPlaying);

        // The arrows slide in with the opening sequence, so they can be tapped only once it is
        // over.
        f.Host.StepSeconds(1.5f);
        // Two steps back, from level 2 through 1 to 0.
        f.Host.Tap(f.Find("Carousel/Prev"));
        f.Host.Tap(f.Find("Carousel/Prev"));
        Assert.Equal(new[] { false, true, false }, new[] { Icon(f, 0).Enabled, Icon(f, 1).Enabled, Icon(f, 2).Enabled });
        Assert.Equal("L0A1", Icon(f, 1).Sprite?.Name);
    }

    [Fact]
    public void A_level_without_a_template_has_no_name_so_its_keys_are_A_and_the_index()
    {
        // Only level 0 has a template, so level 9 has no name to put before the key. Its
        // achievement 1 is then found under "A1", and the saved "L9A0" is not looked at.
        using var f = new MainScreenFixture(new Dictionary<string, string> { [AppConst.KeyLevelNow] = "9", ["A1"] = "True", ["L9A0"] = "True" },
            levels: new[] { 0 });
        Assert.Equal(9, f.Screen.m_LevelIndex);
        Assert.Equal(new[] { false, true, false }, new[] { Icon(f, 0).Enabled, Icon(f, 1).Enabled, Icon(f, 2).Enabled });
    }

    [Fact]
    public void A_granted_achievement_pops_wobbles_and_shines_and_does_so_again_when_granted_again()
    {
        using var f = With();
        f.Host.StepSeconds(1.5f);
        var icon = Icon(f, 1);
        var shiny = f.Screen.m_AchievementShiny[1]!;
        Assert.False(icon.Enabled);

        // In the second round the icon is already visible at its normal size, so this also proves
        // that the animation restarts.
        for (int round = 0; round < 2; round++)
        {
            f.Screen.GetAchievement(1, "L0A1");
            Assert.True(icon.Enabled);
            Assert.Equal("L0A1", icon.Sprite?.Name);
            var seen = new List<Vector3>();
            bool shone = false;
            // 90 frames are 1.5 s, enough for the whole animation. Each frame is sampled because
            // the squash and the grow last only a moment; the end scale alone would not reveal
            // them.
            for (int frame = 0; frame < 90; frame++)
            {
                f.Host.Step();
                seen.Add(icon.Node.LocalScale);
                shone |= shiny.IsPlaying;
            }
            Assert.True(seen.Min(s => s.X) < 0.2f, $"round {round}: no squash");
            Assert.True(seen.Max(s => s.X) > 1.4f, $"round {round}: no grow");
            Assert.True(shone, $"round {round}: no shine");
            // The wobble must settle at exactly normal size, or repeated grants would leave the
            // icon distorted.
            Assert.Equal(1f, icon.Node.LocalScale.X, 3);
            Assert.Equal(1f, icon.Node.LocalScale.Y, 3);
        }
    }

    [Fact]
    public void Tapping_an_unearned_icon_says_so_and_an_earned_one_opens_the_achievement_window_with_its_picture()
    {
        using var f = With(("L0A1", "True"));
        f.Host.StepSeconds(1.5f);
        var floatText = UIRoot.Instance!.m_FloatText!;

        var plate = UIRoot.Instance.m_FloatPlate!;
        Assert.False(plate.Node.ActiveInHierarchy);             // no empty plate before any message
        f.Host.Tap(f.Find("TopBar/Achievements/Slot0"));
        Assert.Equal("You haven't earned this one yet!", floatText.Text);
        Assert.Null(f.Window(WindowName.Window_Achievement));
        // The message rides on its plate: they rise together and fade together.
        Assert.True(plate.Node.ActiveInHierarchy);
        Assert.True(floatText.Node.IsDescendantOf(plate.Node));
        float start = plate.Node.AnchoredPosition.Y;
        f.Host.StepSeconds(3.5f);
        // 3.5 s in, the message is caught midway: already risen by more than 30 units and partly
        // faded, but not gone.
        Assert.True(plate.Node.AnchoredPosition.Y > start + 30f);
        Assert.InRange(plate.Alpha, 0.2f, 0.8f);
        Assert.Equal(plate.Alpha, floatText.Alpha, 2);

        // Tapped while the message is still fading, so the message does not block the icons.
        f.Host.Tap(f.Find("TopBar/Achievements/Slot1"));
        var window = f.Window(WindowName.Window_Achievement)!;
        Assert.Equal(new[] { "L0A1" }, window.Shown);
        // Both taps click, including the one on the unearned icon.
        Assert.Equal(2, f.Clicks);
    }

    [Fact]
    public void An_earned_icon_without_its_picture_still_names_its_achievement_to_the_window()
    {
        using var f = With(("L0A2", "True"));
        // The button passes its slot as text. The window must receive the key "L0A2", not the name
        // of the fallback sprite that the icon is showing.
        f.Screen.Btn_Achievement("2");
        Assert.Equal(new[] { "L0A2" }, f.Window(WindowName.Window_Achievement)!.Shown);
    }

    [Fact]
    public void The_shine_sweeps_once_across_the_icon_on_real_time_clipped_by_the_icons_mask()
    {
        using var f = With();
        // With game time stopped, the sweep can finish only if it runs on real time.
        f.Host.World.Clock.TimeScale = 0;
        var icon = Icon(f, 0);
        var shiny = icon.Node.GetComponent<ShineEffect>()!;
        var shine = icon.Node.Find("Shine")!;
        Assert.NotNull(icon.Node.GetComponent<ImageMask>());
        Assert.False(shine.ActiveSelf);

        shiny.Play();
        // Half of both widths together is the distance at which the highlight lies just outside
        // the icon. An icon 100 wide with a highlight 40 wide gives 70, so the sweep runs from -70
        // to 70.
        float half = icon.Node.Size.X * 0.5f + shine.Size.X * 0.5f;
        Assert.True(shine.ActiveSelf);
        Assert.Equal(-half, shine.AnchoredPosition.X, 2);
        var xs = new List<float>();
        // The limit of 120 frames turns a shine that never ends into a failed range check instead
        // of an endless loop.
        while (shiny.IsPlaying && xs.Count < 120) { f.Host.Step(); xs.Add(shine.AnchoredPosition.X); }
        Assert.InRange(xs.Count, 30, 45);   // 0.6 s at 60 frames a second, with the clock stopped
        // Equal to its own sorted copy, so the highlight never moves backwards.
        Assert.Equal(xs.OrderBy(x => x), xs);
        Assert.Equal(half, xs[^1], 2);
        Assert.False(shine.ActiveSelf);
    }

    [Fact]
    public void A_shine_without_a_highlight_child_makes_its_own_and_a_mask()
    {
        using var f = With();
        // A plain node with neither a "Shine" child nor a mask, so Play has to create both.
        var node = f.Host.World.CreateNode("Badge", f.Screen.Node);
        node.Size = new Vector2(200, 100);
        node.AddComponent<Image>();
        var shiny = node.AddComponent<ShineEffect>();
        shiny.Play();
        var shine = node.Find("Shine")!;
        Assert.Equal(ShineEffect.ShineSpriteName, shine.GetComponent<Image>()!.Sprite?.Name);
        // The highlight must not catch taps meant for the picture beneath it.
        Assert.False(shine.GetComponent<Image>()!.RaycastTarget);
        Assert.True(shine.Size.Y > node.Size.Y);
        Assert.NotNull(node.GetComponent<ImageMask>());
        // Stopped before any frame has passed, so the highlight is hidden by Stop and not by
        // reaching the end.
        shiny.Stop();
        Assert.False(shine.ActiveSelf);
        Assert.False(shiny.IsPlaying);
    }
}
