using Engine.Graphics;
using Engine.UI;
using Game.Core;
using Game.UI;

namespace Game.Tests.Screens;

/// <summary>The real UI root template: its layers in draw order and the overlays' resting state,
/// and the loading mask blocking the main screen below it.</summary>
public class UIRootTemplateTests
{
    [Fact]
    public void Layers_draw_in_order_and_the_overlays_start_hidden_and_out_of_the_way()
    {
        using var f = new MainScreenFixture();
        var root = UIRoot.Instance!;
        var names = Enumerable.Range(0, root.Node.ChildCount).Select(i => root.Node.GetChild(i).Name).ToArray();
        Assert.Equal(new[] { "Down", "Mid", "Top", "Loading", "TopMessage", "Float", "Share", "Click" }, names);
        Assert.Equal(new[] { "Down", "Mid", "Top" }, root.m_WindowPanels.Select(p => p.Name));
        Assert.Same(root.m_WindowPanels[0], f.Screen.Node.Parent);
        Assert.Equal(new System.Numerics.Vector2(1280, 720), root.Node.GetComponent<CanvasScaler>()!.ReferenceResolution);

        Assert.Equal(0f, root.m_LoadingBG!.Alpha);
        Assert.False(root.m_LoadingBG.RaycastTarget);
        Assert.False(root.m_LoadingSign!.Node.ActiveSelf);
        Assert.False(root.m_TopBG!.Node.ActiveSelf);
        Assert.Equal("", root.m_FloatText!.Text);
        Assert.Equal(1f, root.m_FloatText.Alpha);
        Assert.False(root.m_FloatText.RaycastTarget);
        Assert.False(root.m_ShareImage!.Node.ActiveSelf);
        var click = root.m_ClickEffectTrans!.GetComponent<Image>()!;
        // Invisible until the first tap: its animation holds it at scale 0.
        Assert.True(click.Alpha == 0f || root.m_ClickEffectTrans.LocalScale.X == 0f);
        Assert.False(click.RaycastTarget);
        Assert.Equal("ui_click_ring", click.Sprite?.Name);
    }

    [Fact]
    public void While_loading_nothing_of_the_main_screen_can_be_tapped_and_afterwards_it_can()
    {
        using var f = new MainScreenFixture(new Dictionary<string, string> { [AppConst.KeyLevelNow] = "1" });
        f.Host.StepSeconds(1.5f);
        var next = f.Find("Carousel/Next");
        UIRoot.Instance!.ShowLoading();
        f.Host.Tap(next);
        Assert.Equal(1, f.Screen.m_LevelIndex);
        UIRoot.Instance.HideLoading();
        f.Host.Tap(next);
        Assert.Equal(2, f.Screen.m_LevelIndex);
        // The click effect followed the tap and stays the front-most layer.
        Assert.Equal("Click", UIRoot.Instance.Node.GetChild(UIRoot.Instance.Node.ChildCount - 1).Name);
    }
}
