/*
 * Checks colliders built from meshes: where they rest, their bounds, how they take edited vertices
 * and what happens when a mesh gives no usable shape. Most tests get a convex mesh on a moving
 * body from ConvexMeshBody, while the bowl test uses a static collider made of triangles. Edits
 * follow one sequence: write through VerticesForWrite, call MarkChanged, then either query
 * straight away or call Rebuild first. Expected ray distances come from the ray's start at x = 5
 * minus the half width of the shape.
 */
using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

public class MeshColliderTests
{
    /// <summary>A lumpy ball: one long spike downwards, bumps elsewhere.</summary>
    private static float Lumpy(Vector3 dir)
    {
        float spike = MathF.Max(0f, -dir.Y - 0.9f) * 6f; // up to 0.6 more at the bottom pole
        // At the bottom pole the sine term is zero, so the radius is 1.6, while the bumps alone
        // keep it between 0.85 and 1.15. That makes the spike the part farthest from the centre.
        return 1f + 0.15f * MathF.Sin(3 * dir.X) * MathF.Cos(2 * dir.Z) + spike;
    }

    /// <summary>
    /// The object name "lump" is part of the contract: the bad mesh test looks for it in the logged
    /// warning.
    /// </summary>
    private static MeshCollider ConvexMeshBody(Mesh mesh, Vector3 position, out RigidBody body)
    {
        var o = new SceneObject("lump");
        o.Transform.Position = position;
        var collider = o.AddBehaviour<MeshCollider>();
        collider.Mesh = mesh;
        collider.Convex = true;
        body = o.AddBehaviour<RigidBody>();
        return collider;
    }

    [Fact]
    public void A_convex_mesh_collider_from_a_deformed_sphere_rests_on_its_lowest_vertex()
    {
        using var host = PhysicsScene.Create();
        PhysicsScene.Floor();
        Mesh mesh = TestMeshes.Sphere(16, 24, Lumpy);
        MeshCollider collider = ConvexMeshBody(mesh, new Vector3(0, 3, 0), out RigidBody body);

        // Waits for sleep, not for a fixed count, since a lump may rock for a while on its spike.
        // The limit of 1500 frames is 30 simulated seconds.
        Assert.True(host.RunUntil(() => body.IsSleeping, 1500), "the lump came to rest");

        // Puts each vertex through the final pose, so the lowest point is found whichever way the
        // lump fell. The floor's top is y = 0, and the range leaves room for slight sinking.
        Matrix4x4 m = body.Transform.LocalToWorldMatrix;
        float lowest = float.MaxValue;
        foreach (Vector3 v in mesh.Vertices) lowest = MathF.Min(lowest, Vector3.Transform(v, m).Y);
        Assert.InRange(lowest, -0.03f, 0.01f);
        // Ties the bounds to the real vertices: a box grown around a rotated local box would reach
        // lower than the lowest vertex.
        Assert.Equal(lowest, collider.Bounds.Min.Y, 4);
    }

    [Fact]
    public void Bounds_are_tight_around_the_turned_and_scaled_mesh()
    {
        using var host = PhysicsScene.Create();
        var o = new SceneObject("piece");
        o.Transform.Position = new Vector3(1, 2, 3);
        o.Transform.Rotation = Rotation.Euler(0, 0, 90);
        o.Transform.LocalScale = new Vector3(2, 1, 1);
        var collider = o.AddBehaviour<MeshCollider>();
        collider.Mesh = TestMeshes.Sphere(8, 12, _ => 1f);
        collider.Convex = true;

        Bounds b = collider.Bounds;

        // Scaled to 2 along local x, which the turn lays along world y.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), b.Center) < 1e-3f, $"centre {b.Center}");
        Assert.Equal(2f, b.Extents.Y, 3);
        // World x now carries the local y axis, which is not scaled, so its half extent stays
        // about 1.
        Assert.InRange(b.Extents.X, 0.98f, 1.001f);
    }

    /// <summary>
    /// Holds factories, so each mesh is made inside the test once its host exists. The names are
    /// also compared in the test, where "a flat grid" selects a different outcome.
    /// </summary>
    public static TheoryData<string, Func<Mesh?>> BadMeshes => new()
    {
        { "no mesh", () => null },
        { "an empty mesh", () => new Mesh("empty") },
        { "a flat grid", () => TestMeshes.FlatGrid(4, 2f) },
    };

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void A_bad_mesh_is_logged_and_never_stops_a_frame(string because, Func<Mesh?> make)
    {
        using var host = PhysicsScene.Create();
        var log = new MemoryLogSink();
        host.Log.AddSink(log);
        PhysicsScene.Floor();
        MeshCollider collider = ConvexMeshBody(make()!, new Vector3(0, 2, 0), out RigidBody body);

        host.RunFrames(100);

        // Exactly one warning over 100 frames: the problem is reported but not repeated with each
        // step.
        Assert.Single(log.Texts(LogLevel.Warning), t => t.Contains("Mesh collider on lump"));
        Assert.Empty(log.Texts(LogLevel.Error));
        // Reading the bounds must not throw even when there is no shape to measure.
        _ = collider.Bounds;
        // The floor slab is 1 thick with its top at 0, so a height below -1 means the body's
        // origin has passed right through it.
        if (because == "a flat grid") Assert.InRange(body.Transform.Position.Y, -0.01f, 0.01f); // a thin slab lands on the floor
        else Assert.True(body.Transform.Position.Y < -1f, "a shapeless body falls through");
    }

    [Fact]
    public void Changing_the_mesh_data_rebuilds_the_collider()
    {
        using var host = PhysicsScene.Create();
        PhysicsScene.Floor();
        Mesh mesh = TestMeshes.Sphere(8, 12, _ => 0.5f);
        ConvexMeshBody(mesh, new Vector3(0, 0.6f, 0), out RigidBody body);
        // The grown sphere will have radius 2 at height 0.6 and so reach into the floor. A
        // kinematic body is not pushed out, which keeps the ray's target in place.
        body.IsKinematic = true;
        host.RunFrames(5);

        Span<Vector3> v = mesh.VerticesForWrite;
        for (int i = 0; i < v.Length; i++) v[i] *= 4f;
        mesh.MarkChanged();

        // No frame runs after the edit, so the query itself must pick up the new shape. The radius
        // went from 0.5 to 2, giving 5 - 2 = 3 where the old shape would give 4.5.
        Assert.True(host.Physics.Raycast(new Ray(new Vector3(5, 0.6f, 0), -Vector3.UnitX), out RaycastHit hit, 10f));
        Assert.Equal(3f, hit.Distance, 1);
    }

    [Fact]
    public void A_static_non_convex_mesh_collides_by_its_triangles()
    {
        using var host = PhysicsScene.Create();
        var bowl = new SceneObject("bowl");
        var collider = bowl.AddBehaviour<MeshCollider>();
        // A hollow sphere whose triangles face inwards, like the inside of a pot.
        Mesh shell = TestMeshes.Sphere(16, 24, _ => 2f);
        int[] inwards = shell.Triangles.ToArray();
        // Swapping two corners of a triangle reverses its winding and so turns its face inwards.
        for (int i = 0; i < inwards.Length; i += 3) (inwards[i + 1], inwards[i + 2]) = (inwards[i + 2], inwards[i + 1]);
        shell.SetTriangles(inwards);
        collider.Mesh = shell;
        // Radius 0.25 inside a shell of radius 2 puts the resting centre near -1.75. The start off
        // the middle makes the ball roll down to the bottom.
        RigidBody ball = PhysicsScene.Ball(new Vector3(0.3f, 0, 0), 0.25f);

        host.RunFrames(200);

        // Inside the hollow sphere the ball rests on its inner bottom; a hull would have pushed it out.
        Assert.InRange(ball.Transform.Position.Y, -1.8f, -1.65f);
        // Triangles are one-sided: a ray meets the inner faces from inside and passes the shell from outside.
        Assert.True(host.Physics.Raycast(new Ray(new Vector3(0, 0.1f, 0.1f), Vector3.UnitX), out RaycastHit hit, 5f));
        Assert.Equal(2f, hit.Distance, 1);
        Assert.False(host.Physics.Raycast(new Ray(new Vector3(5, 0.1f, 0.1f), -Vector3.UnitX), out _, 2.5f));
    }

    /// <summary>
    /// With false, the raycast after the edit has to notice the changed mesh by itself; with true,
    /// the shape is rebuilt first. Both ways must end the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_box_mesh_edited_to_half_size_is_hit_and_rests_as_its_new_shape(bool rebuildAtOnce)
    {
        using var host = PhysicsScene.Create();
        PhysicsScene.Floor();
        Mesh mesh = TestMeshes.Box();
        MeshCollider collider = ConvexMeshBody(mesh, new Vector3(0, 0.5f, 0), out RigidBody body);
        Assert.True(host.RunUntil(() => body.IsSleeping, 600), "the box came to rest");
        Vector3 rest = body.Transform.Position;
        var side = new Ray(new Vector3(5, 0.4f, 0), -Vector3.UnitX);
        Assert.True(host.Physics.Raycast(side, out RaycastHit hit, 10f));
        Assert.Equal(4.5f, hit.Distance, 2);

        // Halved about its own middle, as a cut that replaces the mesh would leave it.
        Span<Vector3> v = mesh.VerticesForWrite;
        for (int i = 0; i < v.Length; i++) v[i] *= 0.5f;
        mesh.MarkChanged();
        if (rebuildAtOnce) collider.Rebuild();

        // Still centred at 0.5, the halved box now spans 0.25 to 0.75 in height and 0.25 to each
        // side. The ray at 0.5 hits at 4.75, and the one at 0.8, which the old box would have
        // stopped, passes over.
        var low = new Ray(new Vector3(5, 0.5f, 0), -Vector3.UnitX);
        Assert.True(host.Physics.Raycast(low, out hit, 10f));
        Assert.Same(collider, hit.Collider);
        Assert.Equal(4.75f, hit.Distance, 2);
        Assert.False(host.Physics.Raycast(new Ray(new Vector3(5, 0.8f, 0), -Vector3.UnitX), out _, 10f), "above the halved box");
        // The edit and the queries must not move the body; it drops only when frames run.
        Assert.Equal(rest, body.Transform.Position);

        // Its contacts follow too: it drops onto the floor by the quarter it lost underneath.
        Assert.True(host.RunUntil(() => body.Transform.Position.Y < 0.3f && body.IsSleeping, 600), $"at {body.Transform.Position}");
        Assert.InRange(body.Transform.Position.Y, 0.24f, 0.26f);
        Assert.True(host.Physics.Raycast(new Ray(new Vector3(5, 0.2f, 0), -Vector3.UnitX), out hit, 10f));
        Assert.Equal(4.75f, hit.Distance, 2);
    }

    [Fact]
    public void A_body_whose_shape_changes_keeps_its_pose_and_the_velocity_of_every_point()
    {
        using var host = PhysicsScene.Create();
        Mesh mesh = TestMeshes.Box();
        MeshCollider collider = ConvexMeshBody(mesh, new Vector3(0, 5, 0), out RigidBody body);
        body.UseGravity = false;
        // Damping would slow the spin during the three frames and break the exact comparison of
        // angular velocity at the end.
        body.AngularDamping = 0f;
        body.Velocity = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 2, 0);
        // Lets the body turn a little, so the checks run on a pose other than the identity.
        host.RunFrames(3);
        Vector3 position = body.Transform.Position;
        Quaternion rotation = body.Transform.Rotation;
        // Lies at negative local x, in the half that survives the cut.
        Vector3 point = body.Transform.TransformPoint(new Vector3(-0.4f, 0.3f, 0.2f));
        Vector3 pointVelocity = body.GetPointVelocity(point);

        // Cut away the +x half: the centre of mass moves a quarter to -x.
        Span<Vector3> v = mesh.VerticesForWrite;
        for (int i = 0; i < v.Length; i++) v[i].X = MathF.Min(v[i].X, 0f);
        mesh.MarkChanged();
        collider.Rebuild();

        Assert.Equal(position, body.Transform.Position);
        Assert.Equal(rotation, body.Transform.Rotation);
        Assert.True(Vector3.Distance(new Vector3(-0.25f, 0, 0), body.CenterOfMass) < 1e-4f, $"centre of mass {body.CenterOfMass}");
        // With a spin of 2, shifting the centre of mass by 0.25 changes the velocity at that
        // centre by 0.5. The body's linear velocity has to be adjusted by that much, or a fixed
        // point on it would jump in speed.
        Assert.True(Vector3.Distance(pointVelocity, body.GetPointVelocity(point)) < 1e-4f, $"{pointVelocity} became {body.GetPointVelocity(point)}");
        Assert.Equal(new Vector3(0, 2, 0), body.AngularVelocity);
    }
}
