/*
 * Checks the clip names that hotspots carry as plain text. One test scans the content's templates
 * and requires each name to be a SoundName member; the other taps a hotspot in a running level and
 * counts the sounds played.
 */
using System.Text.RegularExpressions;
using Game.Audio;
using Game.Tests.Screens;

namespace Game.Tests.Level;

/// <summary>A hotspot's own clip: played with the click, and named right in every template.</summary>
public class HotspotSoundTests
{
    [Fact]
    public void Every_hotspot_clip_named_in_a_template_is_a_clip_of_the_game()
    {
        var named = new List<(string File, string Clip)>();
        // The captured name ends at a space, comma or closing brace, so it is found both on a line
        // of its own and inside an inline map.
        foreach (var file in Directory.EnumerateFiles(MainScreenFixture.Content, "*.yaml", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), @"m_SoundName:\s*([^\s,}]+)"))
                named.Add((Path.GetFileName(file), m.Groups[1].Value));
        // Guards against a pattern or folder that matches nothing, which would let the check below
        // pass without testing a name.
        Assert.True(named.Count >= 15, "hardly any hotspot plays a clip of its own");
        var wrong = named.Where(n => !Enum.TryParse<SoundName>(n.Clip, out _)).Select(n => $"{n.File}: {n.Clip}").ToList();
        Assert.True(wrong.Count == 0, "no such clip: " + string.Join(", ", wrong));
    }

    [Fact]
    public void A_hotspot_plays_its_own_clip_with_the_click_and_a_misspelt_one_is_reported()
    {
        using var f = new LevelFixture();
        var spot = f.Spot("Plain").GetComponent<Game.Level.OperationGetSet>()!;
        spot.m_SoundName = nameof(SoundName.effect_get);
        f.Host.Tap(f.Spot("Plain"));
        Assert.Equal(1, f.OneShots(SoundName.effect_get));
        Assert.Equal(1, f.OneShots(SoundName.effect_gameclick));

        spot.m_SoundName = "effect_gett";
        f.Host.Tap(f.Spot("Plain"));
        // The counts run on through the test, so a count still at 1 means the misspelt name played
        // nothing in place of the clip.
        Assert.Equal(1, f.OneShots(SoundName.effect_get));
        Assert.Contains(f.Host.LogLines, l => l.Level == Engine.Logging.LogLevel.Warning && l.Message.Contains("effect_gett"));
    }
}
