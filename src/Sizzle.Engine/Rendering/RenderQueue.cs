using System.Diagnostics;
using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// What one view draws, sorted pass by pass from the host's renderers: opaque static and skinned
/// meshes, transparent meshes, sprites and particle effects, each with its depth along the view,
/// and the shadow casters. A mesh whose box lies wholly outside the view is left out of the view's
/// passes (it is counted in <see cref="Culled"/>) but still casts its shadow. Needs no graphics
/// card; the lists are kept from frame to frame, so collecting allocates nothing once they have grown.
/// </summary>
internal sealed class RenderQueue
{
    private readonly List<MeshItem> meshes = new();
    private readonly List<MeshItem> skinned = new();
    private readonly List<MeshItem> transparent = new();
    private readonly List<MeshItem> casters = new();
    private readonly List<DepthItem<SpriteRenderer>> sprites = new();
    private readonly List<DepthItem<ParticleRenderer>> particles = new();

    public IReadOnlyList<MeshItem> Meshes => meshes;

    public IReadOnlyList<MeshItem> Skinned => skinned;

    /// <summary>Transparent meshes, farthest first once <see cref="Collect"/> has run.</summary>
    public IReadOnlyList<MeshItem> Transparent => transparent;

    /// <summary>
    /// Opaque meshes that cast shadows onto what the view sees: those whose shadow cannot reach
    /// anything seen are left out (see <see cref="Collect"/>).
    /// </summary>
    public IReadOnlyList<MeshItem> ShadowCasters => casters;

    /// <summary>The box around every shadow caster, seen or not, which the shadow map is fitted to; none without casters.</summary>
    public Bounds? AllCastersBounds { get; private set; }

    /// <summary>Shadow casters left out because their shadow cannot fall on anything the view sees.</summary>
    public int CastersCulled { get; private set; }

    /// <summary>Sprites in front of the near plane, farthest first.</summary>
    public IReadOnlyList<DepthItem<SpriteRenderer>> Sprites => sprites;

    /// <summary>Particle renderers with live particles, in no particular order.</summary>
    public IReadOnlyList<DepthItem<ParticleRenderer>> Particles => particles;

    /// <summary>Meshes left out because the view cannot see them.</summary>
    public int Culled { get; private set; }

    /// <summary>Stopwatch ticks of <see cref="Collect"/> spent skinning poses that had moved.</summary>
    public long SkinningTicks { get; private set; }

    /// <summary>The same by the thread's own clock, when <see cref="ThreadClock"/> is set.</summary>
    public long SkinningThreadNanoseconds { get; private set; }

    /// <summary>The thread clock of <see cref="RenderStats.ThreadClock"/>, if any.</summary>
    public Func<long>? ThreadClock { get; set; }

    /// <summary>
    /// Sorts <paramref name="renderers"/> for a view at <paramref name="eye"/> looking along
    /// <paramref name="forward"/>, with <paramref name="worldToClip"/> (row vectors, clip x, y and z
    /// within ±w) for culling. With <paramref name="lightDirection"/> (the way the sun's light
    /// travels, downwards) a caster is kept only if its box swept along the light, down to the
    /// lowest surface the view sees, reaches into the view: a shadow falls from a caster's point
    /// along the light onto a seen surface, which lies in the view and no lower than that.
    /// </summary>
    public void Collect(IReadOnlyList<Renderer> renderers, Vector3 eye, Vector3 forward, Matrix4x4 worldToClip, float nearClip, Vector3? lightDirection = null)
    {
        meshes.Clear();
        skinned.Clear();
        transparent.Clear();
        casters.Clear();
        sprites.Clear();
        particles.Clear();
        Culled = 0;
        CastersCulled = 0;
        AllCastersBounds = null;
        SkinningTicks = 0;
        SkinningThreadNanoseconds = 0;
        var frustum = new Frustum(worldToClip);
        for (int i = 0; i < renderers.Count; i++)
        {
            Renderer r = renderers[i];
            if (r is SpriteRenderer s)
            {
                Vector3 at = s.Transform.Position;
                float d = Vector3.Dot(at - eye, forward);
                if (d >= nearClip) sprites.Add(new DepthItem<SpriteRenderer>(s, d));
                continue;
            }
            if (r is ParticleRenderer pr)
            {
                if (pr.Effect is { ParticleCount: > 0 }) particles.Add(new DepthItem<ParticleRenderer>(pr, Vector3.Dot(pr.Bounds.Center - eye, forward)));
                continue;
            }
            bool isSkinned = false;
            Mesh? mesh;
            if (r is MeshRenderer mr) mesh = mr.DrawnMesh;
            else if (r is SkinnedMeshRenderer sk)
            {
                isSkinned = true;
                long started = Stopwatch.GetTimestamp(), startedOnThread = ThreadClock?.Invoke() ?? 0;
                mesh = sk.PoseMesh;
                SkinningTicks += Stopwatch.GetTimestamp() - started;
                if (ThreadClock is { } clock) SkinningThreadNanoseconds += clock() - startedOnThread;
            }
            else continue;
            if (mesh is null || mesh.VertexCount == 0 || mesh.TriangleIndexCount < 3) continue;
            Material? m = r.SharedMaterial;
            bool opaque = m is null || !m.Transparent;
            Bounds box = r.Bounds;
            var item = new MeshItem(r, mesh, Vector3.Dot(r.Transform.Position - eye, forward), box);
            if (opaque && r.CastShadows)
            {
                casters.Add(item);
                if (AllCastersBounds is { } all)
                {
                    all.Encapsulate(box);
                    AllCastersBounds = all;
                }
                else AllCastersBounds = box;
            }
            if (!frustum.Overlaps(box))
            {
                Culled++;
                continue;
            }
            if (!opaque) transparent.Add(item);
            else if (isSkinned) skinned.Add(item);
            else meshes.Add(item);
        }
        if (lightDirection is { } light) CullCasters(frustum, MathX.Unit(light));
        if (transparent.Count > 1) transparent.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        if (sprites.Count > 1) sprites.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
    }

    private void CullCasters(in Frustum frustum, Vector3 light)
    {
        // Light that does not fall downwards reaches any height: keep every caster.
        if (light.Y > -0.05f) return;
        float floor = float.PositiveInfinity;
        Lowest(meshes, ref floor);
        Lowest(skinned, ref floor);
        Lowest(transparent, ref floor);
        int kept = 0;
        for (int i = 0; i < casters.Count; i++)
        {
            MeshItem c = casters[i];
            bool keep = false;
            if (float.IsFinite(floor))
            {
                float reach = MathF.Min(MathF.Max(0f, c.Bounds.Max.Y - floor) / -light.Y, 1000f);
                Bounds swept = c.Bounds;
                swept.Encapsulate(new Bounds(c.Bounds.Center + light * reach, c.Bounds.Size));
                keep = frustum.Overlaps(swept);
            }
            if (keep) casters[kept++] = c;
        }
        CastersCulled = casters.Count - kept;
        casters.RemoveRange(kept, casters.Count - kept);

        static void Lowest(List<MeshItem> seen, ref float floor)
        {
            for (int i = 0; i < seen.Count; i++) floor = MathF.Min(floor, seen[i].Bounds.Min.Y);
        }
    }

    /// <summary>The six planes of a view's clip box, inside where n·p + d ≥ 0.</summary>
    private readonly struct Frustum
    {
        private readonly Vector4 left, right, bottom, top, near, far;

        public Frustum(Matrix4x4 m)
        {
            // With row vectors, clip = p·M: each clip coordinate is p against one column.
            var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
            left = w + x;
            right = w - x;
            bottom = w + y;
            top = w - y;
            near = w + z;
            far = w - z;
        }

        public bool Overlaps(Bounds b)
            => Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b) && Inside(near, b) && Inside(far, b);

        // The box's corner farthest along the plane's normal is on the inside.
        private static bool Inside(Vector4 plane, Bounds b)
        {
            var n = new Vector3(plane.X, plane.Y, plane.Z);
            return Vector3.Dot(n, b.Center) + Vector3.Dot(Vector3.Abs(n), b.Extents) + plane.W >= 0f;
        }
    }
}

/// <summary>A mesh to draw with its renderer, its depth along the view and its world box.</summary>
internal readonly record struct MeshItem(Renderer Renderer, Mesh Mesh, float Depth, Bounds Bounds)
{
    public int Triangles => Mesh.TriangleIndexCount / 3;
}

/// <summary>A renderer with its depth along the view.</summary>
internal readonly record struct DepthItem<T>(T Renderer, float Depth) where T : Renderer;
