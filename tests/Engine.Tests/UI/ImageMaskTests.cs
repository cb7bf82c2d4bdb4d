using System.Numerics;
using Engine.Core;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using static Engine.Tests.Input.TestScene;

namespace Engine.Tests.UI;

/// <summary>Ray-casts under an image mask are clipped by the mask's rect, like a rect mask's,
/// alone, nested with a rect mask, and not once the mask is off.</summary>
public class ImageMaskTests
{
    private readonly World _world = new();
    private readonly List<RaycastHit> _hits = new();

    private string[] HitNames(float x, float y)
    {
        UiRaycaster.RaycastAll(_world, new Vector2(x, y), _hits);
        return _hits.Select(h => h.Node!.Name).ToArray();
    }

    [Theory]
    [InlineData(150, 150, new[] { "shine", "icon" })]   // inside the icon's rect
    [InlineData(205, 150, new string[0])]                // the shine runs on past the icon: clipped
    [InlineData(95, 150, new string[0])]
    public void Hits_below_an_image_mask_are_clipped_to_its_rect(float x, float y, string[] expected)
    {
        var screen = Screen(_world);
        var icon = Box(_world, screen, "icon", 100, 100, 100, 100);
        icon.AddComponent<ImageMask>();
        Box(_world, icon, "shine", -50, 0, 200, 100);
        Assert.Equal(expected, HitNames(x, y));
    }

    [Fact]
    public void A_switched_off_image_mask_clips_nothing_and_nesting_with_a_rect_mask_clips_to_both()
    {
        var screen = Screen(_world);
        var clip = Box(_world, screen, "clip", 0, 0, 150, 300, image: false);
        clip.AddComponent<RectMask>();
        var icon = Box(_world, clip, "icon", 100, 100, 100, 100, image: false);
        var mask = icon.AddComponent<ImageMask>();
        icon.AddComponent<Image>().RaycastTarget = false;
        Box(_world, icon, "shine", -100, -100, 300, 300);

        Assert.Equal(new[] { "shine" }, HitNames(120, 150));
        Assert.Empty(HitNames(170, 150));  // inside the icon, outside the rect mask
        Assert.Empty(HitNames(60, 150));   // inside the rect mask, outside the icon

        mask.Enabled = false;
        Assert.Equal(new[] { "shine" }, HitNames(60, 150));
        Assert.Empty(HitNames(170, 150));
    }

    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(2f, 255)]
    [InlineData(-1f, 0)]
    public void The_alpha_cutoff_becomes_a_byte_reference(float cutoff, int expected)
    {
        var n = _world.CreateNode("n");
        var mask = n.AddComponent<ImageMask>();
        mask.AlphaCutoff = cutoff;
        Assert.Equal(expected, mask.AlphaReference);
    }
}
