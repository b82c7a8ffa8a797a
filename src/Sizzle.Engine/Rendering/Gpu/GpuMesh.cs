using System.Numerics;
using System.Runtime.InteropServices;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// The GPU copy of one <see cref="Mesh"/>. It is refreshed only when the mesh's version moved on:
/// with the same vertex count and triangles only the vertex buffers are rewritten in place (a
/// skinned or sizzling mesh changes every frame, its topology almost never); otherwise the
/// buffers are made anew. The library indexes with 16 bits, so a mesh of more than 65 535
/// vertices is uploaded unindexed, one vertex per triangle corner.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const int MaxIndexedVertices = ushort.MaxValue;

    private Rl.Mesh native;
    private bool uploaded;
    private int version = int.MinValue;
    private int[] lastTriangles = Array.Empty<int>();
    private int lastVertexCount = -1;

    public int LastUsedFrame { get; set; }

    public bool IsDrawable => uploaded;

    public ref Rl.Mesh Native => ref native;

    /// <summary>Brings the GPU copy up to date; false when there is nothing to draw.</summary>
    public bool Sync(Mesh mesh)
    {
        if (mesh.Version == version) return uploaded;
        version = mesh.Version;
        int n = mesh.VertexCount;
        ReadOnlySpan<int> tris = mesh.Triangles;
        if (n == 0 || tris.Length < 3)
        {
            Release();
            return false;
        }

        bool sameTopology = uploaded && n == lastVertexCount && tris.SequenceEqual(lastTriangles);
        if (sameTopology)
        {
            FillVertexData(mesh);
            int count = native.VertexCount;
            Rl.Raylib.UpdateMeshBuffer(native, Rl.Mesh.VboIdIndexVertices, native.Vertices, count * 12, 0);
            Rl.Raylib.UpdateMeshBuffer(native, Rl.Mesh.VboIdIndexNormals, native.Normals, count * 12, 0);
            Rl.Raylib.UpdateMeshBuffer(native, Rl.Mesh.VboIdIndexTexCoords, native.TexCoords, count * 8, 0);
            return true;
        }

        Release();
        bool indexed = n <= MaxIndexedVertices;
        native = new Rl.Mesh(indexed ? n : tris.Length, tris.Length / 3);
        native.AllocVertices();
        native.AllocNormals();
        native.AllocTexCoords();
        if (indexed)
        {
            native.AllocIndices();
            Span<ushort> idx = native.IndicesAs<ushort>();
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                var (a, b, c) = GraphicsSpace.TriangleToGraphics(tris[i], tris[i + 1], tris[i + 2]);
                idx[i] = (ushort)a;
                idx[i + 1] = (ushort)b;
                idx[i + 2] = (ushort)c;
            }
        }
        FillVertexData(mesh);
        // Meshes that were already uploaded once are likely to change again: ask for a dynamic buffer.
        Rl.Raylib.UploadMesh(ref native, lastVertexCount >= 0);
        uploaded = true;
        lastVertexCount = n;
        lastTriangles = tris.ToArray();
        return true;
    }

    private void FillVertexData(Mesh mesh)
    {
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        ReadOnlySpan<Vector3> nr = mesh.Normals;
        ReadOnlySpan<Vector2> uv = mesh.UV;
        Span<Vector3> pv = new(native.Vertices, native.VertexCount);
        Span<Vector3> pn = new(native.Normals, native.VertexCount);
        Span<Vector2> pt = new(native.TexCoords, native.VertexCount);
        bool hasN = nr.Length == v.Length, hasUV = uv.Length == v.Length;
        if (native.Indices != null)
        {
            v.CopyTo(pv);
            if (hasN) nr.CopyTo(pn);
            else pn.Fill(Vector3.UnitY);
            if (hasUV) uv.CopyTo(pt);
            else pt.Clear();
            return;
        }
        ReadOnlySpan<int> tris = mesh.Triangles;
        for (int i = 0; i + 2 < pv.Length; i += 3)
        {
            var (a, b, c) = GraphicsSpace.TriangleToGraphics(tris[i], tris[i + 1], tris[i + 2]);
            Corner(i, a);
            Corner(i + 1, b);
            Corner(i + 2, c);
        }

        void Corner(int slot, int k)
        {
            new Span<Vector3>(native.Vertices, native.VertexCount)[slot] = mesh.Vertices[k];
            new Span<Vector3>(native.Normals, native.VertexCount)[slot] = hasN ? mesh.Normals[k] : Vector3.UnitY;
            new Span<Vector2>(native.TexCoords, native.VertexCount)[slot] = hasUV ? mesh.UV[k] : default;
        }
    }

    private void Release()
    {
        if (!uploaded) return;
        Rl.Raylib.UnloadMesh(native);
        native = default;
        uploaded = false;
    }

    public void Dispose() => Release();
}
