using System.Numerics;
using Engine.Mathx;

namespace Engine.Overlay;

/// <summary>
/// A small immediate-mode GUI for developer overlays, drawn above everything once per frame.
/// Coordinates are screen pixels with the origin at the top-left (as debug tools expect); controls
/// flow top to bottom, or left to right inside a horizontal group.
/// </summary>
public interface IOverlayGui
{
    float ScreenWidth { get; }
    float ScreenHeight { get; }

    /// <summary>Text size of labels, buttons and toggles drawn from now on, in pixels.</summary>
    float LabelSize { get; set; }
    float ButtonSize { get; set; }
    float ToggleSize { get; set; }

    /// <summary>Width of toggles and thickness of scroll bars, in pixels.</summary>
    float ToggleWidth { get; set; }
    float ScrollBarSize { get; set; }

    /// <summary>A window with a title bar; its content is drawn by <paramref name="content"/>.
    /// Returns the rect the window ends up with.</summary>
    Rect Window(int id, Rect rect, string title, Action<IOverlayGui> content);

    void Label(string text, Color color);

    /// <summary>True in the frame the button was clicked.</summary>
    bool Button(string text, string? tooltip = null);

    /// <summary>The toggle's new value (flipped in the frame it was clicked).</summary>
    bool Toggle(bool value, string text, string? tooltip = null);

    /// <summary>A scroll view filling the rest of the current area; returns the new scroll position.</summary>
    Vector2 BeginScrollView(Vector2 scroll, float height);
    void EndScrollView();

    void BeginHorizontal();
    void EndHorizontal();
    void BeginVertical();
    void EndVertical();
}

/// <summary>A component that draws developer overlays in each GUI pass.</summary>
public interface IOverlayDrawer
{
    void DrawOverlay(IOverlayGui gui);
}
