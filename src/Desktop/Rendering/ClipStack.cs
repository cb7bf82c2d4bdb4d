using System.Numerics;
using Engine.Scene;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Desktop.Rendering;

/// <summary>
/// Clipping by masks. A rect mask whose rect stays axis-aligned on screen narrows the scissor
/// rectangle; a turned or skewed one, and an image-shaped mask, are written into the stencil
/// buffer, one level per nesting depth, and everything inside draws only where the stencil holds
/// that level. A stencil level is only ever raised inside the level below it, so when a mask ends
/// every pixel at its level is its own and one screen-wide quad lowers them all again.
/// </summary>
internal sealed class ClipStack
{
    private const int MaxStencilDepth = 255;

    private enum Kind { Scissor, Stencil }

    private readonly TriangleBatch _batch;
    private readonly Texture2D _white;
    private readonly List<XnaRectangle> _scissors = new();
    private readonly List<Kind> _kinds = new();
    private readonly List<DepthStencilState> _testStates = new();
    private readonly List<DepthStencilState> _incrementStates = new();
    private readonly List<DepthStencilState> _decrementStates = new();
    private readonly BlendState _noColour = new() { ColorWriteChannels = ColorWriteChannels.None, Name = "stencil only" };
    private readonly Vector3[] _corners = new Vector3[4];
    private BlendState? _blendBeforeShape;
    private int _stencilLevel;
    private int _viewportWidth;
    private int _viewportHeight;

    public ClipStack(TriangleBatch batch, Texture2D white)
    {
        _batch = batch;
        _white = white;
    }

    public int Depth => _kinds.Count;

    /// <summary>The stencil level that drawing must match now (0 = no stencil test).</summary>
    public int StencilLevel => _stencilLevel;

    /// <param name="limit">Drawing stays inside this rect (device pixels, y down); null is the whole viewport.</param>
    public void Begin(int width, int height, XnaRectangle? limit = null)
    {
        _scissors.Clear();
        _kinds.Clear();
        _stencilLevel = 0;
        _viewportWidth = width;
        _viewportHeight = height;
        _scissors.Add(limit ?? new XnaRectangle(0, 0, width, height));
        var device = _batch.Device;
        device.ScissorRectangle = _scissors[0];
        device.DepthStencilState = DepthStencilState.None;
    }

    /// <summary>Clips to the node's rect until the matching <see cref="Pop"/>.</summary>
    public void Push(Node maskNode)
    {
        maskNode.GetWorldCorners(_corners);
        _batch.Flush();
        var device = _batch.Device;
        if (IsAxisAligned(_corners))
        {
            float minX = MathF.Min(MathF.Min(_corners[0].X, _corners[1].X), MathF.Min(_corners[2].X, _corners[3].X));
            float maxX = MathF.Max(MathF.Max(_corners[0].X, _corners[1].X), MathF.Max(_corners[2].X, _corners[3].X));
            float minY = MathF.Min(MathF.Min(_corners[0].Y, _corners[1].Y), MathF.Min(_corners[2].Y, _corners[3].Y));
            float maxY = MathF.Max(MathF.Max(_corners[0].Y, _corners[1].Y), MathF.Max(_corners[2].Y, _corners[3].Y));
            int x0 = (int)MathF.Round(minX), x1 = (int)MathF.Round(maxX);
            int top = (int)MathF.Round(_viewportHeight - maxY), bottom = (int)MathF.Round(_viewportHeight - minY);
            var rect = XnaRectangle.Intersect(_scissors[^1], new XnaRectangle(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top)));
            _scissors.Add(rect);
            _kinds.Add(Kind.Scissor);
            device.ScissorRectangle = rect;
            return;
        }
        if (_stencilLevel >= MaxStencilDepth)
        {
            PushUnclipped();
            return;
        }
        // Raise the stencil from this level to the next inside the mask (and inside any outer mask).
        var blend = device.BlendState;
        device.BlendState = _noColour;
        device.DepthStencilState = IncrementState(_stencilLevel);
        var c = Microsoft.Xna.Framework.Color.White;
        _batch.AddQuad(_white,
            V(_corners[1], c, 0, 0), V(_corners[2], c, 1, 0),
            V(_corners[0], c, 0, 1), V(_corners[3], c, 1, 1));
        _batch.Flush();
        device.BlendState = blend;
        EnterStencilLevel();
    }

    /// <summary>
    /// Starts an image-shaped mask: until <see cref="EndShape"/>, what is drawn writes no colour and
    /// raises the stencil only where its texture alpha reaches <paramref name="alphaReference"/>.
    /// Returns false when the stencil is full; then the mask is recorded as clipping nothing, and
    /// <see cref="EndShape"/> must not be called (the matching <see cref="Pop"/> still is).
    /// </summary>
    public bool BeginShape(byte alphaReference)
    {
        _batch.Flush();
        if (_stencilLevel >= MaxStencilDepth)
        {
            PushUnclipped();
            return false;
        }
        var device = _batch.Device;
        _blendBeforeShape = device.BlendState;
        device.BlendState = _noColour;
        device.DepthStencilState = IncrementState(_stencilLevel);
        _batch.AlphaTest = alphaReference;
        return true;
    }

    /// <summary>Ends the shape's write; its children now draw only inside it.</summary>
    public void EndShape()
    {
        _batch.Flush();
        _batch.AlphaTest = null;
        var device = _batch.Device;
        device.BlendState = _blendBeforeShape ?? BlendState.AlphaBlend;
        _blendBeforeShape = null;
        EnterStencilLevel();
    }

    public void Pop()
    {
        if (_kinds.Count == 0) return;
        _batch.Flush();
        var device = _batch.Device;
        var kind = _kinds[^1];
        _kinds.RemoveAt(_kinds.Count - 1);
        _scissors.RemoveAt(_scissors.Count - 1);
        device.ScissorRectangle = _scissors[^1];
        if (kind != Kind.Stencil) return;
        LowerStencilLevel();
        _stencilLevel--;
        device.DepthStencilState = _stencilLevel == 0 ? DepthStencilState.None : TestState(_stencilLevel);
    }

    private void PushUnclipped()
    {
        _scissors.Add(_scissors[^1]);
        _kinds.Add(Kind.Scissor);
    }

    private void EnterStencilLevel()
    {
        _stencilLevel++;
        _scissors.Add(_scissors[^1]);
        _kinds.Add(Kind.Stencil);
        _batch.Device.DepthStencilState = TestState(_stencilLevel);
    }

    /// <summary>Every pixel at the current level belongs to the mask that is ending (deeper ones have
    /// already come back down, sibling ones never rose here), so a quad over the whole screen — and
    /// well past it, in case the picture is shifted by a shake — restores the level below.</summary>
    private void LowerStencilLevel()
    {
        var device = _batch.Device;
        var blend = device.BlendState;
        device.BlendState = _noColour;
        device.DepthStencilState = DecrementState(_stencilLevel);
        float w = _viewportWidth, h = _viewportHeight;
        var c = Microsoft.Xna.Framework.Color.White;
        _batch.AddQuad(_white,
            V(new Vector3(-w, 2 * h, 0), c, 0, 0), V(new Vector3(2 * w, 2 * h, 0), c, 1, 0),
            V(new Vector3(-w, -h, 0), c, 0, 1), V(new Vector3(2 * w, -h, 0), c, 1, 1));
        _batch.Flush();
        device.BlendState = blend;
    }

    private static VertexPositionColorTexture V(Vector3 p, Microsoft.Xna.Framework.Color c, float u, float v) =>
        new(new Microsoft.Xna.Framework.Vector3(p.X, p.Y, 0), c, new Microsoft.Xna.Framework.Vector2(u, v));

    /// <summary>True when the rect's edges run along the screen axes (any multiple of 90°, mirrored or not).</summary>
    public static bool IsAxisAligned(ReadOnlySpan<Vector3> c)
    {
        return Straight(c[0], c[1]) && Straight(c[1], c[2]) && Straight(c[2], c[3]) && Straight(c[3], c[0]);
    }

    private static bool Straight(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 0.01f || MathF.Abs(a.Y - b.Y) < 0.01f;

    private DepthStencilState TestState(int level) => StateFor(_testStates, level, StencilOperation.Keep);
    private DepthStencilState IncrementState(int level) => StateFor(_incrementStates, level, StencilOperation.Increment);
    private DepthStencilState DecrementState(int level) => StateFor(_decrementStates, level, StencilOperation.Decrement);

    private static DepthStencilState StateFor(List<DepthStencilState> cache, int level, StencilOperation pass)
    {
        while (cache.Count <= level) cache.Add(null!);
        return cache[level] ??= new DepthStencilState
        {
            DepthBufferEnable = false,
            DepthBufferWriteEnable = false,
            StencilEnable = true,
            StencilFunction = CompareFunction.Equal,
            ReferenceStencil = level,
            StencilPass = pass,
            StencilFail = StencilOperation.Keep,
            StencilDepthBufferFail = StencilOperation.Keep,
            StencilMask = 0xFF,
            StencilWriteMask = 0xFF,
        };
    }
}
