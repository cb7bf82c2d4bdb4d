using System.Numerics;
using Desktop.Text;
using Engine.Core;
using Engine.Graphics;
using Engine.Logging;
using Engine.Scene;
using Engine.Text;
using Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Desktop.Rendering;

/// <summary>
/// Draws a world's nodes in hierarchy order (depth first, parents before children, siblings in
/// order; active nodes and enabled graphics only). Every vertex is moved on the CPU by its node's
/// full world matrix, so turns about any axis, mirroring and skewing parents all come out right.
/// Consecutive quads on one texture share a draw call. Rect masks clip by scissor or stencil, image
/// masks by an alpha-tested stencil write of their picture (see <see cref="ClipStack"/>).
/// </summary>
public sealed class WorldRenderer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly TriangleBatch _batch;
    private readonly TextureResolver _textures;
    private readonly LabelDrawer _labels;
    private readonly FontChain _fonts;
    private readonly ClipStack _clips;
    private readonly Logger _log;
    private readonly Mesh2D _mesh = new();
    private readonly HashSet<string> _missingSprites = new();
    private readonly Dictionary<Type, bool> _isMask = new();
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true, Name = "2d" };

    public WorldRenderer(GraphicsDevice device, FontChain fonts, ITextMeasurer measurer, Logger log)
    {
        _device = device;
        _log = log;
        _batch = new TriangleBatch(device);
        _textures = new TextureResolver(device, log);
        _labels = new LabelDrawer(_batch, fonts, measurer);
        _fonts = fonts;
        _clips = new ClipStack(_batch, _textures.White);
    }

    public Engine.Mathx.Color ClearColor { get; set; } = Engine.Mathx.Color.Black;

    /// <summary>Shows the draw-call line in the top-left corner (F3).</summary>
    public bool ShowDebugLine { get; set; }

    /// <summary>Extra text appended to the debug line (the host puts the frame rate here).</summary>
    public string DebugSuffix { get; set; } = "";

    /// <summary>Draw calls of the last rendered frame (the debug line itself excluded).</summary>
    public int LastDrawCalls { get; private set; }

    public int LastTriangles { get; private set; }

    /// <summary>Milliseconds the last frame spent inside the device's draw calls.</summary>
    public double LastSubmitMilliseconds { get; private set; }

    /// <summary>Milliseconds the last frame spent clearing the back buffer.</summary>
    public double LastClearMilliseconds { get; private set; }

    public TextureResolver Textures => _textures;

    /// <summary>True when the last frame left out a picture that was not ready yet, so the next
    /// frame must be drawn even if nothing moved.</summary>
    public bool LastFrameIncomplete { get; private set; }

    private OverlayGui? _overlay;

    /// <summary>Draws the developer overlays of the world above the scene, when there are any.</summary>
    private void DrawOverlays(World world, int width, int height)
    {
        _overlay ??= new OverlayGui(_batch, _labels, _fonts, _textures.White);
        _overlay.BeginFrame(width, height, OverlayPixelScale);
        if (Engine.Overlay.OverlayPass.Run(world, _overlay) > 0) _batch.Flush();
    }

    /// <summary>Back-buffer pixels per window pixel, for mapping the mouse on high-DPI screens.</summary>
    public float OverlayPixelScale { get; set; } = 1f;

    /// <summary>Shifts the whole picture by this many pixels (the screen shake that stands in for a
    /// phone's vibration).</summary>
    public System.Numerics.Vector2 ScreenOffset { get; set; }

    private RenderTarget2D? _kept;

    /// <summary>Draws the whole frame.</summary>
    public void Render(World world) => Render(world, null);

    /// <summary>
    /// Draws the frame. With <paramref name="changed"/> (device pixels, y down) only that part is
    /// drawn again: the frame is drawn into a picture kept from frame to frame, and only the part
    /// that changed is cleared and drawn there (everything is walked, the scissor keeps the rest),
    /// before the kept picture is copied to the window. Null draws everything.
    /// </summary>
    public void Render(World world, Microsoft.Xna.Framework.Rectangle? changed)
    {
        var vp = _device.Viewport;
        int width = vp.Width, height = vp.Height;
        if (_kept == null || _kept.Width != width || _kept.Height != height)
        {
            _kept?.Dispose();
            _kept = new RenderTarget2D(_device, width, height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
            changed = null;
        }
        _device.SetRenderTarget(_kept);
        var c = ClearColor;
        long clearStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _device.BlendState = BlendState.AlphaBlend;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.RasterizerState = _rasterizer;
        _batch.SetViewport(width, height, ScreenOffset.X, ScreenOffset.Y);
        _batch.ResetCounters();
        if (changed is { } part)
        {
            _clips.Begin(width, height, part);
            ClearPart(part, c, height);
        }
        else
        {
            _device.Clear(ClearOptions.Target | ClearOptions.Stencil | ClearOptions.DepthBuffer,
                new XnaColor(c.R, c.G, c.B, 1f), 1f, 0);
            _clips.Begin(width, height);
        }
        LastClearMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(clearStart).TotalMilliseconds;
        LastFrameIncomplete = false;

        var roots = world.Roots;
        _firstDraws.Clear();
        for (int i = 0; i < roots.Count; i++) CollectFirstDraws(roots[i]);
        MonoTextureFactory.PrepareAll(_firstDraws);
        _firstDraws.Clear();
        for (int i = 0; i < roots.Count; i++) DrawNode(roots[i]);
        _batch.Flush();

        _device.SetRenderTarget(null);
        CopyKeptToWindow(width, height);
        DrawOverlays(world, width, height);

        LastDrawCalls = _batch.DrawCalls;
        LastTriangles = _batch.Triangles;
        LastSubmitMilliseconds = _batch.SubmitTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        if (ShowDebugLine)
        {
            // Bottom-left on a dark strip, where no game UI sits under it.
            string line = $"draw calls {LastDrawCalls}  triangles {LastTriangles}  {DebugSuffix}";
            DrawScreenRect(0, 0, width, 30, new Engine.Mathx.Color(0, 0, 0, 0.65f));
            _labels.DrawScreenText(line, new Vector2(8, 26), 16f, new Engine.Mathx.Color(1f, 1f, 0.4f));
            _batch.Flush();
        }
    }

    /// <summary>The changed part back to the clear colour (the scissor already limits it).</summary>
    private void ClearPart(Microsoft.Xna.Framework.Rectangle part, Engine.Mathx.Color c, int height)
    {
        _device.BlendState = BlendState.Opaque;
        _batch.SetViewport(_device.Viewport.Width, height);
        DrawScreenRect(part.X, height - part.Bottom, part.Width, part.Height, new Engine.Mathx.Color(c.R, c.G, c.B, 1f));
        _batch.Flush();
        _batch.SetViewport(_device.Viewport.Width, height, ScreenOffset.X, ScreenOffset.Y);
        _device.BlendState = BlendState.AlphaBlend;
    }

    /// <summary>The kept picture onto the whole window, pixel for pixel.</summary>
    private void CopyKeptToWindow(int width, int height)
    {
        _device.BlendState = BlendState.Opaque;
        _device.SamplerStates[0] = SamplerState.PointClamp;
        _device.ScissorRectangle = new Microsoft.Xna.Framework.Rectangle(0, 0, width, height);
        _device.DepthStencilState = DepthStencilState.None;
        _batch.SetViewport(width, height);
        var white = XnaColor.White;
        VertexPositionColorTexture V(float px, float py, float u, float v) =>
            new(new Microsoft.Xna.Framework.Vector3(px, py, 0), white, new Microsoft.Xna.Framework.Vector2(u, v));
        _batch.AddQuad(_kept!, V(0, height, 0, 0), V(width, height, 1, 0), V(0, 0, 0, 1), V(width, 0, 1, 1));
        _batch.Flush();
        _device.BlendState = BlendState.AlphaBlend;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
    }

    private void DrawScreenRect(float x, float y, float w, float h, Engine.Mathx.Color color)
    {
        var c = ColorConvert.Premultiplied(color);
        VertexPositionColorTexture V(float px, float py) =>
            new(new Microsoft.Xna.Framework.Vector3(px, py, 0), c, Microsoft.Xna.Framework.Vector2.Zero);
        _batch.AddQuad(_textures.White, V(x, y + h), V(x + w, y + h), V(x, y), V(x + w, y));
    }

    private readonly List<MonoTexture> _firstDraws = new();

    /// <summary>The pictures this frame shows that still need decoding.</summary>
    private void CollectFirstDraws(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Image { Sprite.Texture: MonoTexture { NeedsDecoding: true } t } image && image.IsActiveAndEnabled)
                _firstDraws.Add(t);
        for (int i = 0; i < node.ChildCount; i++) CollectFirstDraws(node.GetChild(i));
    }

    private void DrawNode(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        var components = node.Components;
        ImageMask? shape = null;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ImageMask m && m.IsActiveAndEnabled) { shape = m; break; }

        bool masked = false;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp is Graphic g)
            {
                if (!g.IsActiveAndEnabled) continue;
                if (g is Image image)
                {
                    if (shape == null || shape.ShowMaskGraphic || !ReferenceEquals(image, shape.Image)) DrawImage(image);
                }
                else if (g is Label label) _labels.Draw(label, node.LocalToWorld);
            }
            else if (!masked && IsMask(comp) && comp.IsActiveAndEnabled)
            {
                masked = true;
            }
        }
        if (masked) _clips.Push(node);
        if (shape != null) PushShape(shape);
        for (int i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i));
        if (shape != null) _clips.Pop();
        if (masked) _clips.Pop();
    }

    /// <summary>Rect masks live in the UI layer; they are recognised by name so the renderer does not
    /// depend on it.</summary>
    private bool IsMask(Component c)
    {
        var t = c.GetType();
        if (!_isMask.TryGetValue(t, out bool yes))
        {
            yes = t.Name == "RectMask" || c is IRectMask;
            _isMask[t] = yes;
        }
        return yes;
    }

    /// <summary>Writes the mask image's opaque pixels into the stencil: its children then draw only
    /// there. A hidden image writes nothing, so nothing below it shows.</summary>
    private void PushShape(ImageMask mask)
    {
        if (!_clips.BeginShape(mask.AlphaReference)) return;
        var image = mask.Image;
        if (image != null && image.IsActiveAndEnabled) EmitImage(image, XnaColor.White);
        _clips.EndShape();
    }

    private void DrawImage(Image image)
    {
        var color = image.Color;
        if (color.A <= 0) return;
        EmitImage(image, ColorConvert.Premultiplied(color));
    }

    private void EmitImage(Image image, XnaColor col)
    {
        Texture2D? texture;
        UvRect uv;
        var sprite = image.Sprite;
        if (sprite == null)
        {
            if (!string.IsNullOrEmpty(image.SpriteName))
            {
                if (_missingSprites.Add(image.SpriteName))
                    _log.Warning($"sprite '{image.SpriteName}' is missing (first seen on '{image.Node.Name}'); it is not drawn");
                return;
            }
            texture = _textures.White;
            uv = UvRect.Full;
        }
        else
        {
            texture = _textures.Resolve(sprite.Texture);
            if (texture == null)
            {
                LastFrameIncomplete = true;
                return;
            }
            uv = UvRect.Of(sprite);
        }

        ImageGeometry.Build(image, image.DrawRect, uv, _mesh);
        if (_mesh.IndexCount == 0) return;
        var m = image.Node.LocalToWorld;
        int first = _batch.Reserve(texture, _mesh.VertexCount, _mesh.IndexCount);
        var verts = _mesh.Vertices;
        for (int i = 0; i < _mesh.VertexCount; i++)
        {
            var p = verts[i].Position;
            var w = Vector3.Transform(new Vector3(p.X, p.Y, 0), m);
            _batch.AddVertex(new VertexPositionColorTexture(
                new Microsoft.Xna.Framework.Vector3(w.X, w.Y, 0), col,
                new Microsoft.Xna.Framework.Vector2(verts[i].Uv.X, verts[i].Uv.Y)));
        }
        var idx = _mesh.Indices;
        for (int i = 0; i < _mesh.IndexCount; i++) _batch.AddIndex(first + idx[i]);
    }

    public void Dispose()
    {
        _kept?.Dispose();
        _batch.Dispose();
        _rasterizer.Dispose();
    }
}
