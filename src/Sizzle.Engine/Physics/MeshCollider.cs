using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Physics;

/// <summary>
/// A collider shaped after a mesh. Convex, it is the tight convex hull of the mesh's vertices and
/// may move with a body; otherwise it is the mesh's triangles, which only a static collider can
/// use (on a body it falls back to the hull, with a warning). A mesh that is missing, empty or
/// spans no volume never stops a frame: it is logged, and a flat or thin mesh gets a thin hull.
/// Changing the mesh's data (its version) rebuilds the collider at the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>Thickness given to a mesh that spans no volume (a quad, a line of points).</summary>
    public const float FlatThickness = 0.005f;

    private Mesh? mesh;
    private bool convex;

    [RuntimeState] private ConvexHull? hull;
    [RuntimeState] private Mesh? hullMesh;
    [RuntimeState] private int hullVersion;
    [RuntimeState] private ConvexHullKind hullInputKind;
    [RuntimeState] private Mesh? builtMesh;
    [RuntimeState] private int builtVersion;
    [RuntimeState] private string? lastWarning;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            ShapeChanged();
        }
    }

    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value) return;
            convex = value;
            ShapeChanged();
        }
    }

    /// <summary>The convex hull of the mesh in its local frame (thin for a flat mesh), or none without vertices.</summary>
    public ConvexHull? Hull
    {
        get
        {
            RefreshHull();
            return hull is { Kind: ConvexHullKind.Solid } ? hull : null;
        }
    }

    /// <summary>What the mesh's vertices spanned when the hull was last built.</summary>
    public ConvexHullKind MeshKind
    {
        get
        {
            RefreshHull();
            return hullInputKind;
        }
    }

    /// <summary>
    /// The mesh's data changed (a cut replaced its vertices): rebuild the convex shape now, so that
    /// ray casts and the next step use it. The body it moves with keeps its pose, and every point of
    /// it the velocity it had. A change of the mesh's version is also picked up by itself at the
    /// next step or query; this pays for the rebuild at once, where the caller expects it.
    /// </summary>
    public void Rebuild()
    {
        RefreshHull();
        ShapeChanged();
        state?.World.SyncChanges();
    }

    internal bool MeshChangedSinceBuild => !ReferenceEquals(mesh, builtMesh) || (mesh is not null && mesh.Version != builtVersion);

    private void RefreshHull()
    {
        if (mesh is null)
        {
            hull = null;
            hullMesh = null;
            hullInputKind = ConvexHullKind.Empty;
            return;
        }
        if (hull is not null && ReferenceEquals(hullMesh, mesh) && hullVersion == mesh.Version) return;
        hull = ConvexHullBuilder.BuildThick(mesh.Vertices, FlatThickness, out hullInputKind);
        hullMesh = mesh;
        hullVersion = mesh.Version;
    }

    internal override void CreateShapes(Vector3 scale, bool onStaticBody, List<ShapePart> parts)
    {
        builtMesh = mesh;
        builtVersion = mesh?.Version ?? 0;
        if (mesh is null || mesh.VertexCount == 0)
        {
            Warn(mesh is null ? $"Mesh collider on {Name} has no mesh; it collides with nothing." : $"Mesh collider on {Name}: mesh \"{mesh.Name}\" has no vertices; it collides with nothing.");
            return;
        }

        if (!convex)
        {
            if (onStaticBody)
            {
                if (TryCreateTriangles(scale, parts)) return;
            }
            else
            {
                Warn($"Mesh collider on {Name} is not convex but moves with a body; it uses the mesh's convex hull.");
            }
        }

        RefreshHull();
        if (hull is not { Kind: ConvexHullKind.Solid })
        {
            Warn($"Mesh collider on {Name}: mesh \"{mesh.Name}\" has no finite vertices; it collides with nothing.");
            return;
        }
        if (hullInputKind != ConvexHullKind.Solid)
            Warn($"Mesh collider on {Name}: mesh \"{mesh.Name}\" is {hullInputKind.ToString().ToLowerInvariant()}; it collides as a thin slab.");

        ReadOnlySpan<Vector3> corners = hull.VertexSpan;
        ReadOnlySpan<int> t = hull.TriangleSpan;
        Span<Vector3> scaled = Scratch(ref scaledScratch, corners.Length);
        for (int i = 0; i < corners.Length; i++) scaled[i] = corners[i] * scale;
        // A mirrored scale turns the winding inside out; the support map does not care, the volume does.
        float volume = MathF.Abs(ConvexHull.VolumeOf(scaled, t, out Vector3 centroid));

        // The shape keeps its own copy of the triangles: hand it a buffer that the next rebuild reuses.
        Span<JTriangle> triangles = Scratch(ref triangleScratch, hull.TriangleCount);
        for (int i = 0; i < triangles.Length; i++)
        {
            JVector a = (scaled[t[i * 3]] - centroid).ToJ();
            JVector b = (scaled[t[i * 3 + 1]] - centroid).ToJ();
            JVector c = (scaled[t[i * 3 + 2]] - centroid).ToJ();
            triangles[i] = new JTriangle(a, b, c);
        }
        ConvexHullShape shape;
        try
        {
            shape = new ConvexHullShape(triangles);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            // A scale of zero on an axis flattens any hull to nothing.
            Warn($"Mesh collider on {Name}: its hull at world scale {scale} spans no volume; it collides with nothing.");
            return;
        }
        parts.Add(new ShapePart(shape, centroid, Quaternion.Identity, MathF.Max(volume, 1e-9f)));
    }

    [ThreadStatic] private static Vector3[]? scaledScratch;
    [ThreadStatic] private static JTriangle[]? triangleScratch;

    private static Span<T> Scratch<T>(ref T[]? buffer, int length)
    {
        if (buffer is null || buffer.Length < length) buffer = new T[Math.Max(length, (buffer?.Length ?? 0) * 2)];
        return buffer.AsSpan(0, length);
    }

    private bool TryCreateTriangles(Vector3 scale, List<ShapePart> parts)
    {
        ReadOnlySpan<Vector3> v = mesh!.Vertices;
        ReadOnlySpan<int> idx = mesh.Triangles;
        if (idx.Length < 3)
        {
            Warn($"Mesh collider on {Name}: mesh \"{mesh.Name}\" has no triangles; it uses the mesh's convex hull.");
            return false;
        }
        var vertices = new JVector[v.Length];
        for (int i = 0; i < v.Length; i++) vertices[i] = (v[i] * scale).ToJ();
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(vertices, idx, true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Warn($"Mesh collider on {Name}: mesh \"{mesh.Name}\" cannot be used as triangles ({e.Message}); it uses the mesh's convex hull.");
            return false;
        }
        if (triangles.Indices.Length == 0)
        {
            Warn($"Mesh collider on {Name}: every triangle of mesh \"{mesh.Name}\" is degenerate; it uses the mesh's convex hull.");
            return false;
        }
        for (int i = 0; i < triangles.Indices.Length; i++)
            parts.Add(new ShapePart(new TriangleShape(triangles, i), Vector3.Zero, Quaternion.Identity, 0f, placedAlready: true));
        return true;
    }

    internal override void ComputeBounds(out Bounds bounds)
    {
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        if (mesh is null || mesh.VertexCount == 0)
        {
            bounds = new Bounds(m.Translation, Vector3.Zero);
            return;
        }
        if (convex)
        {
            RefreshHull();
            if (hull is { Kind: ConvexHullKind.Solid })
            {
                bounds = BoundsOf(hull.Vertices, m);
                return;
            }
        }
        ReadOnlySpan<Vector3> v = mesh.Vertices;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (Vector3 p in v)
        {
            if (!MathX.IsFinite(p)) continue;
            Vector3 w = Vector3.Transform(p, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        bounds = min.X <= max.X ? Bounds.FromMinMax(min, max) : new Bounds(m.Translation, Vector3.Zero);
    }

    private static Bounds BoundsOf(IReadOnlyList<Vector3> points, Matrix4x4 m)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < points.Count; i++)
        {
            Vector3 w = Vector3.Transform(points[i], m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return Bounds.FromMinMax(min, max);
    }

    private void Warn(string text)
    {
        // One line per problem and mesh version, not one per rebuild.
        if (text == lastWarning) return;
        lastWarning = text;
        GameHost.LogFor(Host).Warning(text);
    }
}
