using System.Numerics;

namespace Desktop.Rendering;

/// <summary>A vertex of a flat mesh in a node's local space: position in UI units and texture coordinate.</summary>
public struct MeshVertex
{
    public Vector2 Position;
    public Vector2 Uv;

    public MeshVertex(Vector2 position, Vector2 uv) { Position = position; Uv = uv; }
}

/// <summary>A reusable list of triangles in a node's local space (built once per graphic per frame,
/// never reallocated once big enough).</summary>
public sealed class Mesh2D
{
    public MeshVertex[] Vertices = new MeshVertex[32];
    public int[] Indices = new int[64];
    public int VertexCount;
    public int IndexCount;

    public void Clear() { VertexCount = 0; IndexCount = 0; }

    public int TriangleCount => IndexCount / 3;

    private int AddVertex(in MeshVertex v)
    {
        if (VertexCount == Vertices.Length) Array.Resize(ref Vertices, Vertices.Length * 2);
        Vertices[VertexCount] = v;
        return VertexCount++;
    }

    private void AddIndex(int i)
    {
        if (IndexCount == Indices.Length) Array.Resize(ref Indices, Indices.Length * 2);
        Indices[IndexCount++] = i;
    }

    public void AddTriangle(in MeshVertex a, in MeshVertex b, in MeshVertex c)
    {
        int ia = AddVertex(a), ib = AddVertex(b), ic = AddVertex(c);
        AddIndex(ia); AddIndex(ib); AddIndex(ic);
    }

    /// <summary>A quad from its corners in order around the edge.</summary>
    public void AddQuad(in MeshVertex a, in MeshVertex b, in MeshVertex c, in MeshVertex d)
    {
        int ia = AddVertex(a), ib = AddVertex(b), ic = AddVertex(c), id = AddVertex(d);
        AddIndex(ia); AddIndex(ib); AddIndex(ic);
        AddIndex(ia); AddIndex(ic); AddIndex(id);
    }

    /// <summary>Total area of the triangles (tests and sanity checks).</summary>
    public float Area()
    {
        float sum = 0;
        for (int i = 0; i + 2 < IndexCount; i += 3)
        {
            var a = Vertices[Indices[i]].Position;
            var b = Vertices[Indices[i + 1]].Position;
            var c = Vertices[Indices[i + 2]].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }

    /// <summary>Whether a point lies in one of the triangles (edges included).</summary>
    public bool Contains(Vector2 p)
    {
        for (int i = 0; i + 2 < IndexCount; i += 3)
        {
            var a = Vertices[Indices[i]].Position;
            var b = Vertices[Indices[i + 1]].Position;
            var c = Vertices[Indices[i + 2]].Position;
            float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
            bool neg = d1 < -1e-4f || d2 < -1e-4f || d3 < -1e-4f;
            bool pos = d1 > 1e-4f || d2 > 1e-4f || d3 > 1e-4f;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (b.X - p.X) * (a.Y - p.Y);
}
