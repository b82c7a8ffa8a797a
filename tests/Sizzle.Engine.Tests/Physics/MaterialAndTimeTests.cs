/*
 * Checks how friction and restitution shape contacts and how the clock's time scale and repeated
 * runs affect the simulation. Each physics test opens its own host through PhysicsScene.Create,
 * where one frame is one step of 0.02 s, builds a small scene, runs a counted number of frames and
 * compares positions. Frame counts therefore double as durations: 100 frames are two simulated
 * seconds. The two slope tests share BoxOnSlope, and the combine test calls the material
 * arithmetic directly without a scene.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

public class MaterialAndTimeTests
{
    /// <summary>A 25° slope with a box resting on it, both of the given friction.</summary>
    private static RigidBody BoxOnSlope(float friction, out BoxCollider slope)
    {
        // Both colliders hold this one instance, so a change made through either of them alters
        // the friction of the pair.
        var material = new PhysicsMaterial("test", friction, 0f);
        var ramp = new SceneObject("ramp");
        ramp.Transform.Rotation = Rotation.Euler(0, 0, 25);
        slope = ramp.AddBehaviour<BoxCollider>();
        slope.Size = new Vector3(40, 1, 10);
        slope.Material = material;
        // Half the slab's thickness plus half the box is 0.5 + 0.5 = 1, so with the slope's
        // rotation copied the box starts flush on the surface.
        RigidBody box = PhysicsScene.Box(ramp.Transform.TransformPoint(new Vector3(0, 1.0f, 0)));
        box.Transform.Rotation = ramp.Transform.Rotation;
        box.SceneObject.GetBehaviour<BoxCollider>()!.Material = material;
        return box;
    }

    /// <summary>
    /// A box holds on a slope while friction exceeds the tangent of its angle. For 25° that is
    /// about 0.47, so 1 holds and 0 slides.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void Friction_decides_whether_a_box_slides_down_a_slope(float friction, bool slides)
    {
        using var host = PhysicsScene.Create();
        RigidBody box = BoxOnSlope(friction, out _);
        Vector3 start = box.Transform.Position;
        host.RunFrames(15); // settle onto the surface
        Vector3 settled = box.Transform.Position;

        host.RunFrames(100);
        float travelled = Vector3.Distance(settled, box.Transform.Position);

        if (slides) Assert.True(travelled > 3f, $"slid only {travelled}");
        else Assert.True(travelled < 0.05f, $"crept {travelled}");
        // Applies to the sliding case as well, so the settling time must stay short: a longer run
        // would let the frictionless box leave this range.
        Assert.True(Vector3.Distance(start, settled) < 0.3f);
    }

    [Theory]
    [InlineData("the shared material's friction set to 0")]
    [InlineData("the slope given an icy material")]
    [InlineData("the icy material made the world's default")]
    public void A_material_changed_at_run_time_reaches_the_contact_already_there(string change)
    {
        using var host = PhysicsScene.Create();
        RigidBody box = BoxOnSlope(1f, out BoxCollider slope);
        // Long enough for a contact to exist and hold, so the change below has to reach a contact
        // made with the old friction.
        host.RunFrames(40);
        Vector3 held = box.Transform.Position;

        // Minimum matters here: the box keeps friction 1 in two of the cases, and an average with
        // 0 would give 0.5, still above the 0.47 needed to hold.
        var ice = new PhysicsMaterial("ice", 0f, 0f) { FrictionCombine = PhysicsMaterialCombine.Minimum };
        switch (change)
        {
            case "the shared material's friction set to 0":
                slope.Material!.Friction = 0f;
                break;
            case "the slope given an icy material":
                slope.Material = ice;
                break;
            default:
                // A collider without a material of its own takes the world's default, so clearing
                // the slope's is what lets the new default act.
                slope.Material = null;
                host.Physics.DefaultMaterial = ice;
                break;
        }
        host.RunFrames(60);

        Assert.True(Vector3.Distance(held, box.Transform.Position) > 1f, "the box slides once its material turns to ice");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)] // the average of the two: half the speed back
    [InlineData(1f, 1f)]
    public void A_ball_bounces_by_the_pair_s_restitution_from_its_first_touch(float ballBounce, float floorBounce)
    {
        using var host = PhysicsScene.Create();
        BoxCollider floor = PhysicsScene.Floor();
        floor.Material = new PhysicsMaterial("floor", 0.5f, floorBounce);
        RigidBody ball = PhysicsScene.Ball(new Vector3(0, 1.5f, 0), 0.1f);
        ball.SceneObject.GetBehaviour<SphereCollider>()!.Material = new PhysicsMaterial("ball", 0.5f, ballBounce);
        var recorder = ball.SceneObject.AddBehaviour<PhysicsRecorder>();

        // Fall to the first touch, then see how high the ball climbs from there.
        for (int frames = 0; recorder.Enters.Count == 0; frames++)
        {
            // Bounds the wait, so a ball that misses the floor fails the test instead of looping
            // forever.
            Assert.True(frames < 200, "the ball never reached the floor");
            host.RunFrames(1);
        }
        // Starts from the height at the touch itself, so a ball that never rises again yields a
        // rise near zero.
        float highest = ball.Transform.Position.Y;
        for (int i = 0; i < 60; i++)
        {
            host.RunFrames(1);
            highest = MathF.Max(highest, ball.Transform.Position.Y);
        }
        const float rest = 0.1f; // the ball's radius above the floor
        // Bounce height goes with the square of the speed kept. For 1 and 0, e is 0.5 and the
        // expected rise 0.25 * 1.4 = 0.35, accepted between 0.21 and 0.47.
        float e = (ballBounce + floorBounce) / 2f;
        float expected = e * e * (1.5f - rest); // back up to e² of the drop
        float rise = highest - rest;
        if (e == 0f) Assert.True(rise < 0.02f, $"rose {rise} without bounce");
        else Assert.True(rise > 0.6f * expected && rise < 1.2f * expected + 0.05f, $"rose {rise}, expected about {expected}");
    }

    [Theory]
    [InlineData(PhysicsMaterialCombine.Average, 0.2f, 0.8f, 0.5f)]
    [InlineData(PhysicsMaterialCombine.Minimum, 0.2f, 0.8f, 0.2f)]
    [InlineData(PhysicsMaterialCombine.Multiply, 0.5f, 0.8f, 0.4f)]
    [InlineData(PhysicsMaterialCombine.Maximum, 0.2f, 0.8f, 0.8f)]
    public void Two_materials_combine_by_the_stronger_mode(PhysicsMaterialCombine mode, float a, float b, float expected)
    {
        // The partner uses Average, which gives way to the other modes: 0.5 and 0.8 under Multiply
        // give 0.4, not 0.65. Swapping the arguments must not change the result.
        Assert.Equal(expected, PhysicsMaterial.Combine(a, mode, b, PhysicsMaterialCombine.Average), 5);
        Assert.Equal(expected, PhysicsMaterial.Combine(b, PhysicsMaterialCombine.Average, a, mode), 5);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_world_and_one_resumes_it()
    {
        using var host = PhysicsScene.Create();
        RigidBody ball = PhysicsScene.Ball(new Vector3(0, 10, 0));
        host.RunFrames(10);
        Vector3 at = ball.Transform.Position;
        Vector3 moving = ball.Velocity;
        long steps = host.Physics.StepCount;

        host.Clock.TimeScale = 0f;
        host.RunFrames(30);
        // Exact equality is fair because no step may run while the scale is zero, which the
        // unchanged step count confirms.
        Assert.Equal(at, ball.Transform.Position);
        Assert.Equal(moving, ball.Velocity);
        Assert.Equal(steps, host.Physics.StepCount);

        host.Clock.TimeScale = 1f;
        host.RunFrames(1);
        Assert.True(ball.Transform.Position.Y < at.Y);
    }

    [Fact]
    public void The_same_scene_run_twice_on_one_thread_ends_the_same()
    {
        // Builds and disposes its own host, so the second run starts from a new scene. The small
        // sideways offsets make the stack topple through many contacts, where a difference in
        // solving order would show.
        static Vector3[] Run()
        {
            using var host = PhysicsScene.Create();
            PhysicsScene.Floor();
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 12; i++) bodies.Add(PhysicsScene.Box(new Vector3(0.3f * (i % 3), 1 + 1.1f * i, 0.2f * (i % 2)), 1f, "box" + i));
            host.RunFrames(150);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }

        // Compares floats exactly, which relies on the single-threaded physics that
        // PhysicsScene.Create asks for.
        Assert.Equal(Run(), Run());
    }
}
