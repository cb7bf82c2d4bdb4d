/*
 * Lays out and draws immediate-mode controls from a single running cursor. BeginFrame must come
 * first in each pass: it resets the cursor and samples the mouse that hover and click tests then
 * use. A control measures itself, tests the mouse against its box, draws at the cursor and lets
 * Advance move the cursor on, so call order is layout order. Windows, rows and scroll views work
 * by changing that shared cursor state, and rows and scroll views need their End call. Quads and
 * text are only queued here; WorldRenderer flushes the batch once the overlays have run.
 */
using System.Numerics;
using Desktop.Text;
using Engine.Mathx;
using Engine.Overlay;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Desktop.Rendering;

/// <summary>
/// The developer overlays' immediate-mode GUI: flat dark panels, text and clickable controls drawn
/// after the scene, with the mouse read directly (the overlays are a tool, not part of the game's
/// input). Screen coordinates top-left, y down; converted to the renderer's y-up pixels here.
/// </summary>
internal sealed class OverlayGui : IOverlayGui
{
    private static readonly Color Panel = new(0.08f, 0.08f, 0.1f, 0.82f);
    private static readonly Color TitleBar = new(0.2f, 0.2f, 0.26f, 0.95f);
    private static readonly Color ButtonFill = new(0.32f, 0.34f, 0.42f, 1f);
    private static readonly Color ButtonHot = new(0.45f, 0.48f, 0.6f, 1f);
    private static readonly Color Ink = Color.White;

    private readonly TriangleBatch _batch;
    private readonly LabelDrawer _labels;
    private readonly FontChain _fonts;
    private readonly Texture2D _white;
    /// <summary>
    /// One entry per open group; its End call takes the flow direction back from here.
    /// </summary>
    private readonly Stack<(bool Horizontal, float StartX, float StartY, float MaxX, float MaxY)> _groups = new();

    /// <summary>
    /// _left is the x that a new line returns to, and _rowHeight the tallest control so far in the
    /// open row.
    /// </summary>
    private float _x, _y, _left, _rowHeight;
    private bool _horizontal;
    /// <summary>
    /// Infinite bounds mean no clipping, which is the state outside a scroll view.
    /// </summary>
    private float _clipTop = float.NegativeInfinity, _clipBottom = float.PositiveInfinity;
    private float _scrollStartY, _scrollHeight, _scrollOffset, _contentTop;
    private Vector2 _mouse;
    private bool _clicked, _wasDown;
    private int _wheel, _lastWheel;

    public OverlayGui(TriangleBatch batch, LabelDrawer labels, FontChain fonts, Texture2D white)
    {
        _batch = batch;
        _labels = labels;
        _fonts = fonts;
        _white = white;
    }

    public float ScreenWidth { get; private set; }
    public float ScreenHeight { get; private set; }
    public float LabelSize { get; set; } = 24;
    public float ButtonSize { get; set; } = 24;
    public float ToggleSize { get; set; } = 24;
    public float ToggleWidth { get; set; } = 160;
    public float ScrollBarSize { get; set; } = 20;

    /// <summary>Starts a GUI pass for a back buffer of this size, reading the mouse once.</summary>
    public void BeginFrame(int width, int height, float pixelScale = 1f)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        var m = Mouse.GetState();
        // Window pixels to back-buffer pixels, the unit of the layout: at scale 2 a mouse x of 100
        // becomes 200.
        _mouse = new Vector2(m.X * pixelScale, m.Y * pixelScale);
        bool down = m.LeftButton == ButtonState.Pressed;
        // True only in the pass where the button goes down, so holding it does not fire a control
        // again.
        _clicked = down && !_wasDown;
        _wasDown = down;
        // The wheel value is a running total, so the difference from the last pass is this pass's
        // movement.
        _wheel = m.ScrollWheelValue - _lastWheel;
        _lastWheel = m.ScrollWheelValue;
        // Free-flowing controls start below the console's quarter of the screen.
        _x = _left = 8;
        _y = height / 4 + 8;
        _horizontal = false;
        _groups.Clear();
    }

    /// <summary>
    /// The content callback runs with the cursor moved inside the panel: a window at y 100 starts
    /// its content at 140. The cursor is put back afterwards, so a window takes no room in the
    /// surrounding flow.
    /// </summary>
    public Rect Window(int id, Rect rect, string title, Action<IOverlayGui> content)
    {
        Fill(rect.X, rect.Y, rect.Width, rect.Height, Panel);
        float bar = 34;
        Fill(rect.X, rect.Y, rect.Width, bar, TitleBar);
        Text(title, rect.X + 10, rect.Y + 6, 20, Ink);
        float sx = _x, sy = _y, sl = _left;
        _x = _left = rect.X + 10;
        _y = rect.Y + bar + 6;
        content(this);
        _x = sx; _y = sy; _left = sl;
        return rect;
    }

    public void Label(string text, Color color)
    {
        var lines = text.Split('\n');
        float lineHeight = _fonts.LineHeight(LabelSize);
        float width = 0;
        foreach (var l in lines) width = MathF.Max(width, Measure(l, LabelSize));
        float h = lineHeight * lines.Length;
        float y = _y;
        foreach (var l in lines)
        {
            // A clipped line is skipped but still counted in the height, so scrolling does not
            // change the measured content.
            if (Visible(y, lineHeight)) Text(l, _x, y, LabelSize, color);
            y += lineHeight;
        }
        Advance(width, h);
    }

    public bool Button(string text, string? tooltip = null)
    {
        float w = Measure(text, ButtonSize) + 28, h = ButtonSize * 1.35f;
        bool hot = Hover(_x, _y, w, h);
        if (Visible(_y, h))
        {
            Fill(_x, _y, w, h, hot ? ButtonHot : ButtonFill);
            Text(text, _x + 14, _y + h * 0.12f, ButtonSize, Ink);
        }
        // Uses the same visibility test as the drawing, so a button scrolled out of view cannot be
        // clicked.
        bool clicked = hot && _clicked && Visible(_y, h);
        if (hot && tooltip != null) Text(tooltip, _x, _y + h + 2, 18, new Color(1, 1, 0.6f));
        Advance(w, h);
        return clicked;
    }

    public bool Toggle(bool value, string text, string? tooltip = null)
    {
        float h = ToggleSize * 1.35f, w = MathF.Max(ToggleWidth, h + 8 + Measure(text, ToggleSize));
        bool hot = Hover(_x, _y, w, h);
        Fill(_x, _y + h * 0.15f, h * 0.7f, h * 0.7f, hot ? ButtonHot : ButtonFill);
        if (value) Fill(_x + h * 0.22f, _y + h * 0.37f, h * 0.26f, h * 0.26f, Ink);
        Text(text, _x + h * 0.8f, _y + h * 0.12f, ToggleSize, Ink);
        if (hot && tooltip != null) Text(tooltip, _x, _y + h + 2, 18, new Color(1, 1, 0.6f));
        Advance(w, h);
        // The new value is only returned: the caller must store it and pass it in next time, when
        // the box shows it.
        return hot && _clicked ? !value : value;
    }

    /// <summary>
    /// The scroll position lives with the caller, who must pass the returned vector back in the
    /// next pass.
    /// </summary>
    public Vector2 BeginScrollView(Vector2 scroll, float height)
    {
        _scrollStartY = _y;
        _scrollHeight = MathF.Max(0, height);
        _scrollOffset = MathF.Max(0, scroll.Y);
        if (Hover(_left, _scrollStartY, ScreenWidth, _scrollHeight) && _wheel != 0)
            _scrollOffset = MathF.Max(0, _scrollOffset - _wheel * 0.5f);
        _clipTop = _scrollStartY;
        _clipBottom = _scrollStartY + _scrollHeight;
        _contentTop = _y;
        // Content is laid out shifted up: with the view at 300 and an offset of 50, the first
        // control sits at 250 and is clipped.
        _y -= _scrollOffset;
        return new Vector2(scroll.X, _scrollOffset);
    }

    public void EndScrollView()
    {
        // Adding the offset back undoes that shift, leaving the full height of the content.
        float contentHeight = _y + _scrollOffset - _contentTop;
        // The scroll bar at the right edge shows where the view is within its content.
        if (contentHeight > _scrollHeight && _scrollHeight > 0)
        {
            float barX = ScreenWidth - ScrollBarSize - 4;
            Fill(barX, _scrollStartY, ScrollBarSize, _scrollHeight, new Color(1, 1, 1, 0.12f));
            // The thumb's share of the bar is the view's share of the content: a 200 high view on
            // 400 of content gives 100, and an offset of 50 puts it 25 down. Clamping holds it on
            // the bar when the offset runs past the end.
            float thumb = MathF.Max(ScrollBarSize, _scrollHeight * _scrollHeight / contentHeight);
            float t = Math.Clamp(_scrollOffset / (contentHeight - _scrollHeight), 0, 1);
            Fill(barX, _scrollStartY + t * (_scrollHeight - thumb), ScrollBarSize, thumb, new Color(1, 1, 1, 0.4f));
        }
        _clipTop = float.NegativeInfinity;
        _clipBottom = float.PositiveInfinity;
        // The flow continues below the view, however tall its content was.
        _y = _scrollStartY + _scrollHeight + 4;
        _x = _left;
    }

    public void BeginHorizontal()
    {
        _groups.Push((_horizontal, _x, _y, _x, _y));
        _horizontal = true;
        _rowHeight = 0;
    }

    public void EndHorizontal()
    {
        var g = _groups.Pop();
        _horizontal = g.Horizontal;
        _y += _rowHeight + 4;
        _x = _left;
    }

    public void BeginVertical() => _groups.Push((_horizontal, _x, _y, _x, _y));

    public void EndVertical()
    {
        var g = _groups.Pop();
        _horizontal = g.Horizontal;
    }

    private void Advance(float w, float h)
    {
        if (_horizontal)
        {
            _x += w + 8;
            _rowHeight = MathF.Max(_rowHeight, h);
        }
        else
        {
            _y += h + 4;
            _x = _left;
        }
    }

    /// <summary>
    /// Controls are shown whole or not at all: in a view from 300 to 500, one at 470 that is 32.4
    /// high is left out.
    /// </summary>
    private bool Visible(float y, float h) => y >= _clipTop && y + h <= _clipBottom + 0.5f;

    private bool Hover(float x, float y, float w, float h) =>
        _mouse.X >= x && _mouse.X <= x + w && _mouse.Y >= y && _mouse.Y <= y + h;

    private float Measure(string text, float size)
    {
        float w = 0;
        // Counting runes keeps a surrogate pair as one character.
        foreach (var rune in text.EnumerateRunes()) w += _fonts.Advance(rune.Value, size, false);
        return w;
    }

    // Top-left, y-down rectangle → the renderer's y-up pixels.
    private void Fill(float x, float y, float w, float h, Color color)
    {
        if (w <= 0 || h <= 0) return;
        var c = ColorConvert.Premultiplied(color);
        // On a 1080 high screen, y 100 and height 40 give a top of 980 and a bottom of 940.
        float top = ScreenHeight - y, bottom = ScreenHeight - (y + h);
        VertexPositionColorTexture V(float px, float py) => new(new XnaVector3(px, py, 0), c, XnaVector2.Zero);
        _batch.AddQuad(_white, V(x, top), V(x + w, top), V(x, bottom), V(x + w, bottom));
    }

    private void Text(string text, float x, float y, float size, Color color) =>
        _labels.DrawScreenText(text, new System.Numerics.Vector2(x, ScreenHeight - y), size, color);
}
