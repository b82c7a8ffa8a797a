using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Engine.Tests.Slicing;

/// <summary>Tangents carried through a cut against tangents worked out afresh on the part.</summary>
public class MeshSlicerTangentTests
{
    // Meshes whose UVs wrap round without a seam have no one tangent where they wrap: only
    // meshes with seams (or none needed) can be held to one.
    public static TheoryData<string, Func<Mesh>> Shapes => new()
    {
        { "sphere with UV seams", () => TestMeshes.Sphere(seams: true) },
        { "capsule with UV seams", () => TestMeshes.Capsule(seams: true) },
        { "box with gridded faces", () => TestMeshes.Box(new Vector3(1f, 0.6f, 0.8f), 4) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void CarriedTangentsAgreeWithTangentsWorkedOutOnThePart(string name, Func<Mesh> make)
    {
        Mesh mesh = make();
        mesh.RecalculateTangents();
        var slicer = new MeshSlicer(256);
        var random = new Random(name.Length * 31);
        int cuts = 0;
        for (int i = 0; i < 12; i++)
        {
            Plane plane = MeshSlicerPropertyTests.RandomPlaneThrough(mesh, random);
            if (!slicer.Slice(mesh, plane)) continue;
            cuts++;
            SliceAssert.ValidCut(mesh, slicer, plane, $"{name}, plane {i}");
            foreach (SlicePart part in new[] { slicer.Positive, slicer.Negative })
            {
                string context = $"{name}, plane {i}, {(part == slicer.Positive ? "positive" : "negative")} part";
                var copy = new Mesh();
                part.CopyTo(copy);
                Assert.Equal(part.Tangents, copy.Tangents.ToArray());

                copy.RecalculateTangents();
                ReadOnlySpan<Vector4> fresh = copy.Tangents;
                var onCutFace = new HashSet<int>();
                for (int k = part.CutFaceStart; k < part.Triangles.Count; k++) onCutFace.Add(part.Triangles[k]);
                for (int v = 0; v < part.Vertices.Count; v++)
                {
                    Vector4 carried = part.Tangents[v], worked = fresh[v];
                    float along = Vector3.Dot(new Vector3(carried.X, carried.Y, carried.Z), new Vector3(worked.X, worked.Y, worked.Z));
                    // The cut face is flat with planar UVs: one tangent, the one worked out. On the
                    // sides the two differ only by how the corners' triangles are weighed.
                    float least = onCutFace.Contains(v) ? 0.9999f : 0.9f;
                    Assert.True(along > least && carried.W == worked.W, $"{context}: vertex {v} carries {carried}, its triangles give {worked}");
                }
            }
        }
        Assert.True(cuts >= 6, $"only {cuts} planes cut the {name}");
    }
}
