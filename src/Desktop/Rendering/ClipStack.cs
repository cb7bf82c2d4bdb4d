using System.Numerics;
using Engine.Scene;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Desktop.Rendering;

/// <summary>
/// Clipping by rect masks. A mask whose rect stays axis-aligned on screen narrows the scissor
/// rectangle; a turned or skewed one is written into the stencil buffer, one level per nesting
/// depth, and everything inside draws only where the stencil holds that level.
/// </summary>
internal sealed class ClipStack
{
    private const int MaxStencilDepth = 255;

    private readonly TriangleBatch _batch;
    private readonly Texture2D _white;
    private readonly List<XnaRectangle> _scissors = new();
    private readonly List<bool> _usedStencil = new();
    private readonly List<DepthStencilState> _testStates = new();
    private readonly List<DepthStencilState> _incrementStates = new();
    private readonly List<DepthStencilState> _decrementStates = new();
    private readonly BlendState _noColour = new() { ColorWriteChannels = ColorWriteChannels.None, Name = "stencil only" };
    private readonly Vector3[] _corners = new Vector3[4];
    private int _stencilLevel;
    private int _viewportHeight;

    public ClipStack(TriangleBatch batch, Texture2D white)
    {
        _batch = batch;
        _white = white;
    }

    public int Depth => _usedStencil.Count;

    public void Begin(int width, int height)
    {
        _scissors.Clear();
        _usedStencil.Clear();
        _stencilLevel = 0;
        _viewportHeight = height;
        _scissors.Add(new XnaRectangle(0, 0, width, height));
        var device = _batch.Device;
        device.ScissorRectangle = _scissors[0];
        device.DepthStencilState = DepthStencilState.None;
    }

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
            _usedStencil.Add(false);
            device.ScissorRectangle = rect;
            return;
        }
        if (_stencilLevel >= MaxStencilDepth)
        {
            _scissors.Add(_scissors[^1]);
            _usedStencil.Add(false);
            return;
        }
        // Raise the stencil from this level to the next inside the mask (and inside any outer mask).
        DrawMaskQuad(IncrementState(_stencilLevel));
        _stencilLevel++;
        _scissors.Add(_scissors[^1]);
        _usedStencil.Add(true);
        device.DepthStencilState = TestState(_stencilLevel);
    }

    public void Pop()
    {
        if (_usedStencil.Count == 0) return;
        _batch.Flush();
        var device = _batch.Device;
        bool stencil = _usedStencil[^1];
        _usedStencil.RemoveAt(_usedStencil.Count - 1);
        _scissors.RemoveAt(_scissors.Count - 1);
        device.ScissorRectangle = _scissors[^1];
        if (!stencil) return;
        DrawMaskQuad(DecrementState(_stencilLevel));
        _stencilLevel--;
        device.DepthStencilState = _stencilLevel == 0 ? DepthStencilState.None : TestState(_stencilLevel);
    }

    private void DrawMaskQuad(DepthStencilState state)
    {
        var device = _batch.Device;
        var blend = device.BlendState;
        device.BlendState = _noColour;
        device.DepthStencilState = state;
        var c = Microsoft.Xna.Framework.Color.White;
        _batch.AddQuad(_white,
            V(_corners[1], c, 0, 0), V(_corners[2], c, 1, 0),
            V(_corners[0], c, 0, 1), V(_corners[3], c, 1, 1));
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
