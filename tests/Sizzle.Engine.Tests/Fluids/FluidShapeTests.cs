/*
 * Checks the geometry that colliders are made of: signed distance with its outward normal, convex
 * hull construction, and swept hits. Tables of named cases choose the shape, and the expected
 * values can be worked out by hand from its dimensions. The sweep test also feeds its hit point
 * back into the signed distance, so the two queries have to agree with each other.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Tests.Fluids;

public class FluidShapeTests
{
    /// <summary>
    /// Sizes are full extents, so the faces lie at ±1, ±0.5 and ±2. The table's point (1.3, 0.9, 0)
    /// is 0.3 and 0.4 past two faces, hence distance 0.5 and normal (0.6, 0.8, 0).
    /// </summary>
    private static readonly FluidShape Box = new FluidBoxShape(new Vector3(2f, 1f, 4f));
    private static readonly FluidShape Sphere = new FluidSphereShape(0.5f);
    /// <summary>
    /// The second argument is the length of the inner segment, without the caps. It ends at y =
    /// ±0.5, so (0, 1, 0) is 0.5 from it and 0.25 from the surface.
    /// </summary>
    private static readonly FluidShape Capsule = new FluidCapsuleShape(0.25f, 1f);
    private static readonly FluidShape Hull = FluidConvexShape.FromMesh(FluidTestScenes.Ellipsoid(new Vector3(0.6f, 0.2f, 0.4f)));

    public static TheoryData<string, Vector3, float, Vector3> Distances => new()
    {
        { "box", new Vector3(0f, 0.8f, 0f), 0.3f, Vector3.UnitY },
        { "box", new Vector3(0.9f, 0f, 0.5f), -0.1f, Vector3.UnitX },
        { "box", new Vector3(0f, 0f, -1.9f), -0.1f, -Vector3.UnitZ },
        { "box", new Vector3(1.3f, 0.9f, 0f), 0.5f, Vector3.Normalize(new Vector3(0.3f, 0.4f, 0f)) },
        { "sphere", new Vector3(0f, 0f, 0.8f), 0.3f, Vector3.UnitZ },
        { "sphere", new Vector3(-0.3f, 0f, 0f), -0.2f, -Vector3.UnitX },
        { "capsule", new Vector3(0.5f, 0.2f, 0f), 0.25f, Vector3.UnitX },
        { "capsule", new Vector3(0f, 1f, 0f), 0.25f, Vector3.UnitY },
        { "capsule", new Vector3(0f, -0.4f, 0.1f), -0.15f, Vector3.UnitZ },
        { "capsule", new Vector3(0f, -0.6f, 0.1f), 0.1414f - 0.25f, Vector3.Normalize(new Vector3(0f, -1f, 1f)) },
        { "hull", new Vector3(0f, 0.5f, 0f), 0.3f, Vector3.UnitY },
        { "hull", new Vector3(0f, -0.1f, 0f), -0.1f, -Vector3.UnitY },
        { "hull", new Vector3(0.9f, 0f, 0f), 0.3f, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Signed_distance_and_outward_normal(string shape, Vector3 point, float distance, Vector3 normal)
    {
        // Any name other than the first three selects the hull, so a misspelt case would be tested
        // against it.
        FluidShape s = shape switch { "box" => Box, "sphere" => Sphere, "capsule" => Capsule, _ => Hull };
        Assert.Equal(distance, s.SignedDistance(point, out Vector3 n), 3);
        Assert.True(Vector3.Distance(normal, n) < 1e-3f, $"normal {n}");
    }

    [Fact]
    public void A_hull_built_on_a_mesh_that_is_not_convex_encloses_every_vertex_and_touches_the_outermost()
    {
        // An L-shaped block: a hollow that a convex collider must bridge.
        Vector3[] points =
        [
            new(0, 0, 0), new(2, 0, 0), new(2, 1, 0), new(1, 1, 0), new(1, 2, 0), new(0, 2, 0),
            new(0, 0, 1), new(2, 0, 1), new(2, 1, 1), new(1, 1, 1), new(1, 2, 1), new(0, 2, 1),
        ];
        FluidConvexShape hull = FluidConvexShape.FromPoints(points);
        // Vertices on the surface have distance zero up to rounding, hence the small tolerance.
        foreach (Vector3 p in points) Assert.True(hull.SignedDistance(p, out _) <= 1e-4f, $"{p} is outside");
        // The inner corner of the L lies inside the hull, where the collider bridges the hollow.
        Assert.True(hull.SignedDistance(new Vector3(1.4f, 1.4f, 0.5f), out _) < 0f);
        // An oversized hull would also enclose every vertex; requiring each plane to touch one
        // rules that out.
        foreach (System.Numerics.Plane plane in hull.Planes)
        {
            float nearest = points.Min(p => MathF.Abs(Vector3.Dot(plane.Normal, p) + plane.D));
            Assert.True(nearest < 1e-4f, $"plane {plane} touches no vertex");
        }
        // The radius is measured from the shape's origin, not its middle; the farthest vertices,
        // such as (2, 1, 1), need about 2.45.
        Assert.True(hull.BoundingRadius >= points.Max(p => p.Length()) - 1e-4f);
    }

    public static TheoryData<string, Vector3, Vector3> Crossings => new()
    {
        { "box", new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f) },
        { "box", new Vector3(-2f, 0.02f, 0.3f), new Vector3(2f, 0f, 0.3f) },
        { "hull", new Vector3(0f, 1f, 0.1f), new Vector3(0f, -1f, 0.1f) },
        { "hull", new Vector3(-1f, 0.05f, 0f), new Vector3(1f, 0.05f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_sweep_straight_through_stops_on_the_near_side(string shape, Vector3 from, Vector3 to)
    {
        // The slab's faces are at y = ±0.01, and inflating moves the stop to 0.035. A drop from 1
        // to -1 therefore hits at fraction 0.4825.
        FluidShape s = shape == "box" ? new FluidBoxShape(new Vector3(1f, 0.02f, 1f)) : Hull;
        const float inflate = 0.025f;
        Assert.True(s.Sweep(from, to, inflate, out float fraction, out Vector3 normal));
        Vector3 hit = Vector3.Lerp(from, to, fraction);
        Assert.Equal(inflate, s.SignedDistance(hit, out _), 3);
        // The exit point is also at the inflated distance, so only the normal's direction tells
        // the near side from the far one.
        Assert.True(Vector3.Dot(normal, to - from) < 0f, "the normal faces the incoming particle");
        // Shifted by 5 along z, the same path passes clear of both shapes.
        Assert.False(s.Sweep(from + new Vector3(0f, 0f, 5f), to + new Vector3(0f, 0f, 5f), inflate, out _, out _));
    }
}
