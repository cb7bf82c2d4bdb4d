using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.Rendering;

/// <summary>
/// Collects screen-space triangles that share one texture and submits them in one draw call.
/// A texture change, a clip change or a full buffer ends the batch. Buffers are allocated once.
/// </summary>
public sealed class TriangleBatch : IDisposable
{
    // 16-bit indices: the driver copies half as much per draw call.
    public const int MaxVertices = 16384;
    public const int MaxIndices = MaxVertices * 3 / 2;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly AlphaTestEffect _alphaTest;
    private int _alphaReference = -1;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxIndices];
    private int _vertexCount;
    private int _indexCount;
    private Texture2D? _texture;

    public TriangleBatch(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
        _alphaTest = new AlphaTestEffect(device)
        {
            VertexColorEnabled = true,
            World = Matrix.Identity,
            View = Matrix.Identity,
            AlphaFunction = CompareFunction.GreaterEqual,
        };
    }

    /// <summary>
    /// When set, pixels whose texture alpha (times vertex alpha) is below this reference (0–255)
    /// are discarded instead of blended: what an image-shaped stencil write needs. Null draws
    /// normally. Changing it ends the batch.
    /// </summary>
    public byte? AlphaTest
    {
        get => _alphaReference < 0 ? null : (byte)_alphaReference;
        set
        {
            int v = value ?? -1;
            if (v == _alphaReference) return;
            Flush();
            _alphaReference = v;
        }
    }

    public GraphicsDevice Device => _device;

    /// <summary>Draw calls submitted since the last <see cref="ResetCounters"/>.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Stopwatch ticks spent inside the device's draw calls since the last reset (the
    /// driver's share of a frame, as opposed to building vertices).</summary>
    public long SubmitTicks { get; private set; }

    public void ResetCounters() { DrawCalls = 0; Triangles = 0; SubmitTicks = 0; }

    /// <summary>World units are back-buffer pixels with y up; the projection flips to the device's y down.</summary>
    /// <summary>Maps world units (screen pixels, y up) to the viewport; the offset shifts the whole
    /// picture (a screen shake).</summary>
    public void SetViewport(int width, int height, float offsetX = 0, float offsetY = 0)
    {
        var projection = Matrix.CreateOrthographicOffCenter(-offsetX, width - offsetX, -offsetY, height - offsetY, -1, 1);
        _effect.Projection = projection;
        _alphaTest.Projection = projection;
    }

    /// <summary>Makes room for a mesh and returns the index of its first vertex.</summary>
    public int Reserve(Texture2D texture, int vertices, int indices)
    {
        if (vertices > MaxVertices || indices > MaxIndices) throw new ArgumentException("mesh too large for one batch");
        if (!ReferenceEquals(texture, _texture) || _vertexCount + vertices > MaxVertices || _indexCount + indices > MaxIndices)
        {
            Flush();
            _texture = texture;
        }
        return _vertexCount;
    }

    public void AddVertex(in VertexPositionColorTexture v) => _vertices[_vertexCount++] = v;

    public void AddIndex(int absoluteIndex) => _indices[_indexCount++] = (short)absoluteIndex;

    /// <summary>One quad in order top-left, top-right, bottom-left, bottom-right (the glyph renderer's order).</summary>
    public void AddQuad(Texture2D texture, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br)
    {
        int b = Reserve(texture, 4, 6);
        _vertices[b] = tl; _vertices[b + 1] = tr; _vertices[b + 2] = bl; _vertices[b + 3] = br;
        _vertexCount += 4;
        _indices[_indexCount++] = (short)b; _indices[_indexCount++] = (short)(b + 1); _indices[_indexCount++] = (short)(b + 2);
        _indices[_indexCount++] = (short)(b + 1); _indices[_indexCount++] = (short)(b + 3); _indices[_indexCount++] = (short)(b + 2);
    }

    public void Flush()
    {
        if (_indexCount == 0 || _texture == null)
        {
            _vertexCount = 0;
            _indexCount = 0;
            return;
        }
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Effect effect;
        if (_alphaReference >= 0)
        {
            _alphaTest.Texture = _texture;
            _alphaTest.ReferenceAlpha = _alphaReference;
            effect = _alphaTest;
        }
        else
        {
            _effect.Texture = _texture;
            effect = _effect;
        }
        _device.Textures[0] = _texture;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        SubmitTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        DrawCalls++;
        Triangles += _indexCount / 3;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _alphaTest.Dispose();
    }
}
