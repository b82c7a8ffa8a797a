/*
 * Checks that raycasts choose the right collider by distance, layer mask and trigger setting, and
 * that they see scene changes made since the last step. Most tests place walls with Wall along the
 * x axis and shoot a ray from the origin towards +x, so a wall centred at x is met at x - 0.5.
 * Several tests query before a frame has run, which requires the query to take in new or changed
 * colliders itself. The last test applies one change per row and measures the same wall before and
 * after a step.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// The wall is 1 thick and centred on the ray's line, so its near face lies at x - 0.5. Its
    /// height and width of 4 keep the ray well away from the edges.
    /// </summary>
    private static BoxCollider Wall(string name, float x, int layer, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, 0, 0);
        var box = o.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(1, 4, 4);
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// A mask of -1 has each bit set, and a null name means a miss. The near faces are at 2.5 and
    /// 7.5, so lengths of 2.4 and 2.6 sit just either side of the first, and 7 falls short of the
    /// second.
    /// </summary>
    public static TheoryData<string, int, float, string?> Cases => new()
    {
        // walls: "near" at x=3 on layer 0, "far" at x=8 on MeshCollider
        { "every layer, far enough", -1, 100f, "near" },
        { "only the mesh layer", 1 << PhysicsLayers.MeshCollider, 100f, "far" },
        { "nothing on the mask", 1 << 5, 100f, null },
        { "too short to reach the near wall", -1, 2.4f, null },
        { "just reaches the near wall", -1, 2.6f, "near" },
        { "mesh layer but too short for the far wall", 1 << PhysicsLayers.MeshCollider, 7f, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ray_finds_the_first_collider_on_its_mask_within_its_length(string because, int mask, float maxDistance, string? expected)
    {
        using var host = PhysicsScene.Create();
        Wall("near", 3f, PhysicsLayers.Default);
        Wall("far", 8f, PhysicsLayers.MeshCollider);

        bool found = host.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out RaycastHit hit, maxDistance, mask);

        Assert.True(found == (expected is not null), because);
        // After a miss there is no collider to inspect, so the remaining checks apply to hits
        // only.
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.Name);
        float face = expected == "near" ? 2.5f : 7.5f;
        Assert.Equal(face, hit.Distance, 3);
        Assert.Equal(new Vector3(face, 0, 0), hit.Point);
        // The normal points out of the wall, back towards the ray's start.
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Rays_see_the_scene_as_it_is_now_not_as_of_the_last_step()
    {
        using var host = PhysicsScene.Create();
        BoxCollider wall = Wall("wall", 3f, PhysicsLayers.Default);
        // One step makes the wall known to the simulation, so the move below tests an update and
        // not a first registration.
        host.RunFrames(1);

        // The near face goes to 19.5, beyond the ray's length of 10. A query still using the old
        // pose would hit at 2.5.
        wall.Transform.Position = new Vector3(20, 0, 0);
        Assert.False(host.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _, 10f), "the moved wall is out of reach");

        // Added after the last step and never simulated, yet it must be found at once, with its
        // face at 4.5.
        BoxCollider fresh = Wall("fresh", 5f, PhysicsLayers.Default);
        Assert.True(host.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out RaycastHit hit, 10f));
        Assert.Same(fresh, hit.Collider);

        fresh.Enabled = false;
        Assert.False(host.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _, 10f), "a disabled collider is never hit");
    }

    [Fact]
    public void Triggers_are_hit_unless_the_query_ignores_them()
    {
        using var host = PhysicsScene.Create();
        Wall("zone", 3f, PhysicsLayers.Default, trigger: true);
        Wall("wall", 6f, PhysicsLayers.Default);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        // This call leaves out the trigger argument, so it shows the default: triggers count as
        // hits. With Ignore, the ray goes on through the zone to the wall behind it.
        Assert.True(host.Physics.Raycast(ray, out RaycastHit hit, 20f, LayerMask.Everything));
        Assert.Equal("zone", hit.Collider.Name);
        Assert.True(host.Physics.Raycast(ray, out hit, 20f, LayerMask.Everything, QueryTriggers.Ignore));
        Assert.Equal("wall", hit.Collider.Name);
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_hit_it()
    {
        using var host = PhysicsScene.Create();
        // Spans -0.5 to 0.5 in x and so surrounds the ray's start.
        Wall("around", 0f, PhysicsLayers.Default);
        Wall("ahead", 5f, PhysicsLayers.Default);

        Assert.True(host.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out RaycastHit hit, 20f));
        Assert.Equal("ahead", hit.Collider.Name);
    }

    [Fact]
    public void The_hit_names_the_body_of_a_child_collider_and_the_default_mask_skips_ignore_raycast()
    {
        using var host = PhysicsScene.Create();
        var root = new SceneObject("cart");
        RigidBody body = root.AddBehaviour<RigidBody>();
        body.UseGravity = false;
        var part = new SceneObject("wheel");
        part.Transform.SetParent(root.Transform, false);
        // The sphere keeps its default radius of 0.5, so its near side is at 4 - 0.5 = 3.5. The
        // body sits on the parent, which has no collider of its own.
        part.Transform.LocalPosition = new Vector3(4, 0, 0);
        part.AddBehaviour<SphereCollider>();
        var hidden = new SceneObject("hidden") { Layer = PhysicsLayers.IgnoreRaycast };
        // Stands directly in the ray's path before the wheel, so only the default mask can keep it
        // from being hit first.
        hidden.Transform.Position = new Vector3(2, 0, 0);
        hidden.AddBehaviour<SphereCollider>().Radius = 0.2f;

        Assert.True(host.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out RaycastHit hit));
        Assert.Equal("wheel", hit.Collider.Name);
        Assert.Same(body, hit.RigidBody);
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    [Fact]
    public void Layer_masks_are_built_from_names()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(PhysicsLayers.MeshCollider, LayerMask.NameToLayer("MeshCollider"));
        Assert.Equal(-1, LayerMask.NameToLayer("no such layer"));
        // An unknown name must be left out, not shifted: its index is -1, and in C# 1 << -1 sets
        // bit 31.
        Assert.Equal((1 << 0) | (1 << PhysicsLayers.MeshCollider), LayerMask.GetMask("Default", "MeshCollider", "no such layer").Value);
        Assert.True(LayerMask.DefaultRaycastLayers.Contains(0));
        Assert.False(LayerMask.DefaultRaycastLayers.Contains(PhysicsLayers.IgnoreRaycast));
        // A mask is a 32-bit integer, so the highest layer number is 31.
        Assert.False(PhysicsLayers.Define(32, "out of range"));
        Assert.False(PhysicsLayers.Define(9, "Default"), "a name names one layer only");
    }

    /// <summary>
    /// The names also steer the test: they select the change in its switch, and the word "body" in
    /// them decides the setup. Rewording a row here means changing both places there.
    /// </summary>
    public static TheoryData<string, float> ChangesBetweenSteps => new()
    {
        // Each starts from a 1-wide wall whose near face is at x = 2.5 and changes it without a step; the ray from the origin along x then meets the face at the distance given.
        { "a static wall moved by code", 5.5f },
        { "a static wall moved twice with a query between", 7.5f },
        { "the parent of a static wall moved", 5.5f },
        { "a static wall scaled by its parent", 1.5f },
        { "a box resized", 2f },
        { "a body moved through its transform", 5.5f },
        { "a child collider moved within its body", 5.5f },
        { "a body switched off leaves its collider static where it was", 2.5f },
        { "a collider moved under another body", 5.5f },
        { "a body added above a static wall, then moved", 5.5f },
    };

    [Theory]
    [MemberData(nameof(ChangesBetweenSteps))]
    public void Queries_between_steps_follow_whatever_changed(string change, float expected)
    {
        using var host = PhysicsScene.Create();
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vector3(3, 0, 0);
        var wall = new SceneObject("wall");
        wall.Transform.SetParent(holder.Transform, false);
        BoxCollider box = wall.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(1, 4, 4);
        RigidBody? body = null;
        // Rows that mention a body start with one on the holder, and the others with a static
        // wall. The "body added" row is left out because it adds its body later, as the change
        // under test.
        if (change.Contains("body") && !change.Contains("body added"))
        {
            body = holder.AddBehaviour<RigidBody>();
            body.UseGravity = false;
        }
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(6, 0, 0);
        // Has no collider, so rays pass it until the wall is moved beneath it.
        RigidBody otherBody = other.AddBehaviour<RigidBody>();
        otherBody.UseGravity = false;
        host.RunFrames(1);
        // Confirms the shared starting point, face at 2.5, so a later difference comes from the
        // change alone.
        Assert.True(host.Physics.Raycast(ray, out RaycastHit before, 20f));
        Assert.Equal(2.5f, before.Distance, 3);

        switch (change)
        {
            // The same move serves two setups: in the first row the holder is a plain object, in
            // the second it carries a body.
            case "a static wall moved by code":
            case "a body moved through its transform":
                holder.Transform.Position = new Vector3(6, 0, 0);
                break;
            case "a static wall moved twice with a query between":
                wall.Transform.Position = new Vector3(6, 0, 0);
                Assert.True(host.Physics.Raycast(ray, out RaycastHit between, 20f));
                Assert.Equal(5.5f, between.Distance, 3);
                // Reads the pose between the two moves, so the second one must be noticed even
                // after the first was both queried and read.
                _ = wall.Transform.Position;
                wall.Transform.Position = new Vector3(8, 0, 0);
                break;
            case "the parent of a static wall moved":
                holder.Transform.Position = new Vector3(6, 0, 0);
                break;
            case "a static wall scaled by its parent":
                // The wall sits at the holder's origin, so its centre stays at 3 while its width
                // grows to 3: the near face is at 3 - 1.5 = 1.5.
                holder.Transform.LocalScale = new Vector3(3, 1, 1);
                break;
            case "a box resized":
                // Twice as wide around the same centre, so the near face moves from 2.5 to 2.
                box.Size = new Vector3(2, 4, 4);
                break;
            case "a child collider moved within its body":
                // Local 3 under a holder at 3 puts the centre at 6 and the face at 5.5.
                wall.Transform.LocalPosition = new Vector3(3, 0, 0);
                break;
            case "a body switched off leaves its collider static where it was":
                body!.Enabled = false;
                break;
            case "a collider moved under another body":
                wall.Transform.SetParent(other.Transform, false);
                wall.Transform.LocalPosition = Vector3.Zero;
                break;
            case "a body added above a static wall, then moved":
                RigidBody added = holder.AddBehaviour<RigidBody>();
                added.UseGravity = false;
                // Queries after the body is added but before it moves, so the change of owner is
                // checked apart from the move: the wall must still be at 2.5.
                Assert.True(host.Physics.Raycast(ray, out RaycastHit still, 20f));
                Assert.Equal(2.5f, still.Distance, 3);
                holder.Transform.Position = new Vector3(6, 0, 0);
                break;
        }

        Assert.True(host.Physics.Raycast(ray, out RaycastHit hit, 20f), change);
        // The same collider must be found after each change, so a rebuilt shape still has to lead
        // back to the component it came from.
        Assert.Same(box, hit.Collider);
        Assert.Equal(expected, hit.Distance, 3);
        // The bodies have gravity off, so this step moves nothing and the distance must be the
        // same as the query gave before it.
        host.RunFrames(1);
        Assert.True(host.Physics.Raycast(ray, out hit, 20f), change);
        Assert.Equal(expected, hit.Distance, 3); // and the step agrees
    }
}
