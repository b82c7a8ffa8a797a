using System.Numerics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Content.Meals;

/// <summary>
/// Procedural food shapes: pieces of food with a soft, slightly irregular outline (a steak, a
/// fillet, a block, a patty), rigged to a chain of bones along x, a sausage and a turned drumstick. Faces wind as the engine expects
/// (front faces clockwise seen from outside).
/// </summary>
public static class MealMeshes
{
    /// <summary>
    /// A flat cut of meat lying along x: a superellipsoid flattened in y, its rim wavy by
    /// <paramref name="wobble"/>. UVs are the top view (x, z) over the slab's box, so a picture
    /// drawn for the top shows on both faces. With <paramref name="boneCount"/> above 0 it is skinned
    /// to that many bones at <see cref="ChainPositions"/>.
    /// </summary>
    public static Mesh Slab(float length, float depth, float thickness, int boneCount, float wobble, int seed, string name)
        => Food(new FoodShape(length, depth, thickness) { Wobble = wobble, Seed = seed }, boneCount, name);

    /// <summary>
    /// The outline of a piece of food lying along x, for <see cref="Food"/>: a superellipsoid of the
    /// given size whose three exponents square it off (towards 0 a box with rounded edges, 1 an
    /// ellipsoid), its rim made wavy by <see cref="Wobble"/>, and optionally narrowed (<see cref="Width"/>)
    /// or thinned (<see cref="Height"/>) along its length, each a factor of t = 0 at −x to 1 at +x.
    /// </summary>
    public sealed record FoodShape(float Length, float Depth, float Thickness)
    {
        /// <summary>How round the outline is seen from above: small is oblong with rounded corners, 1 an ellipse.</summary>
        public float Rim { get; init; } = 0.65f;

        /// <summary>How round the rim is in section: small is a slab with upright sides, 1 a lens.</summary>
        public float Side { get; init; } = 0.35f;

        /// <summary>How flat the faces are: small is flat, 1 domed.</summary>
        public float Face { get; init; } = 0.35f;

        public float Wobble { get; init; }
        public int Seed { get; init; }
        public Func<float, float>? Width { get; init; }
        public Func<float, float>? Height { get; init; }

        /// <summary>Up-and-down offset of the middle along the length (a fillet's belly, a banana's curve).</summary>
        public Func<float, float>? Lift { get; init; }

        public int Rings { get; init; } = 14;
        public int Slices { get; init; } = 48;
    }

    /// <summary>
    /// A piece of food of <paramref name="shape"/>. UVs are the top view (x, z) over its box, so a
    /// picture drawn for the top shows on both faces. With <paramref name="boneCount"/> above 0 it
    /// is skinned to that many bones at <see cref="ChainPositions"/>.
    /// </summary>
    public static Mesh Food(FoodShape shape, int boneCount, string name)
    {
        int rings = shape.Rings, slices = shape.Slices;
        float length = shape.Length, depth = shape.Depth;
        float a = length * 0.5f, b = shape.Thickness * 0.5f, c = depth * 0.5f;
        var rnd = new Random(shape.Seed);
        float p1 = (float)rnd.NextDouble() * MathF.Tau, p2 = (float)rnd.NextDouble() * MathF.Tau;
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = -MathF.PI / 2f + MathF.PI * r / rings;
            // Exactly 0 at the poles, or each pole would be a tiny open ring instead of a point.
            float cp = r == 0 || r == rings ? 0f : MathF.Cos(phi), sp = MathF.Sin(phi);
            for (int s = 0; s <= slices; s++)
            {
                // The seam's last column repeats the first exactly, so the two meet without a gap.
                float theta = MathF.Tau * (s % slices) / slices;
                float ct = MathF.Cos(theta), st = MathF.Sin(theta);
                float rim = 1f + shape.Wobble * (0.6f * MathF.Sin(2f * theta + p1) + 0.4f * MathF.Sin(3f * theta + p2));
                float x = a * rim * Pow(cp, shape.Side) * Pow(ct, shape.Rim);
                float t = Math.Clamp(x / length + 0.5f, 0f, 1f);
                float z = c * rim * Pow(cp, shape.Side) * Pow(st, shape.Rim) * (shape.Width?.Invoke(t) ?? 1f);
                float y = b * Pow(sp, shape.Face) * (shape.Height?.Invoke(t) ?? 1f) + (shape.Lift?.Invoke(t) ?? 0f);
                positions.Add(new Vector3(x, y, z));
                uvs.Add(new Vector2(x / (length * 1.2f) + 0.5f, z / (depth * 1.2f) + 0.5f));
            }
        }
        Mesh mesh = Finish(name, positions, uvs, Grid(positions, rings, slices));
        if (boneCount > 0) Rig(mesh, ChainPositions(length, boneCount));
        return mesh;
    }

    /// <summary>
    /// A chicken drumstick along x: a knuckle and a thin bone on the −x side, the meat swelling to
    /// a rounded end on the +x side. V runs along the axis (0 at the knuckle), so a picture can
    /// colour bone and skin apart; <see cref="DrumstickBoneEnd"/> is where the meat begins.
    /// </summary>
    public static Mesh Drumstick(float length, float radius, string name)
    {
        const int rings = 64, slices = 32;
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            float rad = radius * DrumstickProfile(t);
            float x = (t - 0.5f) * length;
            for (int s = 0; s <= slices; s++)
            {
                float theta = MathF.Tau * (s % slices) / slices;
                // A little flattened and lumpy, as a real leg is.
                float lump = 1f + 0.04f * MathF.Sin(3f * theta + t * 9f) * Smooth(0.35f, 0.5f, t);
                positions.Add(new Vector3(x, MathF.Sin(theta) * rad * 0.88f * lump, MathF.Cos(theta) * rad * lump));
                uvs.Add(new Vector2(s / (float)slices, t));
            }
        }
        return Finish(name, positions, uvs, Grid(positions, rings, slices));
    }

    /// <summary>Where along the drumstick (0 knuckle, 1 tip) the bone gives way to the meat.</summary>
    public const float DrumstickBoneEnd = 0.3f;

    private static float DrumstickProfile(float t)
    {
        if (t <= 0f || t >= 1f) return 0f;
        // Knuckle: a small round end.
        float knuckle = 0.34f * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((t - 0.06f) / 0.065f, 2f)));
        float bone = t < 0.32f ? 0.17f : 0f;
        // Meat: a teardrop from the bone's end, fullest near three quarters, closing round at the tip.
        float u = (t - 0.22f) / 0.78f;
        float meat = u <= 0f ? 0f : MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(u, 0.62f)), 0.7f) * (0.55f + 0.45f * Smooth(0f, 0.7f, u));
        return MathF.Max(MathF.Max(knuckle, bone), meat);
    }

    /// <summary>
    /// A plump sausage lying along x: a capsule with round ends, its body in enough bands to bend
    /// smoothly, skinned to <paramref name="boneCount"/> bones at <see cref="ChainPositions"/>.
    /// </summary>
    public static Mesh Sausage(float length, float radius, int boneCount, int slices, int bodyRings, string name)
    {
        Mesh upright = Sizzle.Engine.Rendering.MeshBuilding.MeshBuilders.Capsule(radius, MathF.Max(0f, length - 2f * radius), 6, Math.Max(boneCount * 3, bodyRings), slices, name);
        // Laid down: a quarter turn about z takes the capsule's y axis to x and keeps the winding.
        var positions = new List<Vector3>(upright.VertexCount);
        var normals = new List<Vector3>(upright.VertexCount);
        foreach (Vector3 v in upright.Vertices) positions.Add(new Vector3(v.Y, -v.X, v.Z));
        foreach (Vector3 n in upright.Normals) normals.Add(new Vector3(n.Y, -n.X, n.Z));
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetUV(upright.UV);
        mesh.SetTriangles(upright.Triangles);
        mesh.SetNormals(normals);
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        Rig(mesh, ChainPositions(length, boneCount));
        return mesh;
    }

    /// <summary>Bone positions of a chain along x: evenly from end to end, inset by half a spacing.</summary>
    public static Vector3[] ChainPositions(float length, int boneCount)
    {
        var p = new Vector3[boneCount];
        float step = length / boneCount;
        for (int i = 0; i < boneCount; i++) p[i] = new Vector3(-length * 0.5f + step * (i + 0.5f), 0f, 0f);
        return p;
    }

    /// <summary>Skins every vertex to the two bones it lies between along x.</summary>
    private static void Rig(Mesh mesh, Vector3[] bones)
    {
        var binds = new Matrix4x4[bones.Length];
        for (int i = 0; i < bones.Length; i++) binds[i] = Matrix4x4.CreateTranslation(-bones[i]);
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        var weights = new BoneWeight[v.Length];
        int last = bones.Length - 1;
        for (int i = 0; i < v.Length; i++)
        {
            float x = v[i].X;
            if (last == 0 || x <= bones[0].X) weights[i] = BoneWeight.Single(0);
            else if (x >= bones[last].X) weights[i] = BoneWeight.Single(last);
            else
            {
                int k = 0;
                while (x > bones[k + 1].X) k++;
                weights[i] = BoneWeight.Blend(k, k + 1, (x - bones[k].X) / (bones[k + 1].X - bones[k].X));
            }
        }
        mesh.SetBindPoses(binds);
        mesh.SetBoneWeights(weights);
    }

    private static Mesh Finish(string name, List<Vector3> positions, List<Vector2> uvs, List<int> triangles)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(positions);
        mesh.SetUV(uvs);
        mesh.SetTriangles(triangles);
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// The triangles of a grid of (rings + 1) × (slices + 1) vertices wrapped round a closed shape:
    /// every quad split the same way round, so neighbours always wind alike, then all of them
    /// turned outwards together if the enclosed volume came out negative. Triangles with two
    /// corners at one point (where a ring shrinks to a pole, or the seam meets itself) are left out;
    /// the seam's duplicated vertices and the poles join the surface by position.
    /// </summary>
    private static List<int> Grid(List<Vector3> p, int rings, int slices)
    {
        var tris = new List<int>();
        int perRing = slices + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < slices; s++)
            {
                int i0 = r * perRing + s, i1 = i0 + 1, i2 = i0 + perRing + 1, i3 = i0 + perRing;
                AddUnlessCollapsed(p, tris, i0, i1, i2);
                AddUnlessCollapsed(p, tris, i0, i2, i3);
            }
        }
        double volume = 0;
        for (int i = 0; i < tris.Count; i += 3) volume += Vector3.Dot(p[tris[i]], Vector3.Cross(p[tris[i + 1]], p[tris[i + 2]]));
        if (volume < 0)
        {
            for (int i = 0; i < tris.Count; i += 3) (tris[i + 1], tris[i + 2]) = (tris[i + 2], tris[i + 1]);
        }
        return tris;
    }

    private static void AddUnlessCollapsed(List<Vector3> p, List<int> tris, int a, int b, int c)
    {
        if (p[a] == p[b] || p[b] == p[c] || p[c] == p[a]) return;
        tris.Add(a);
        tris.Add(b);
        tris.Add(c);
    }

    private static float Pow(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
