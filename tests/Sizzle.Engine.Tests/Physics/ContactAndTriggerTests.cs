/*
 * Checks which collision and trigger callbacks the physics world raises, how often and in what
 * order. The tests build a small scene with PhysicsScene, put a PhysicsRecorder on the objects
 * whose callbacks matter, step the host and compare the recorded strings, such as "enter floor",
 * with the expected sequence. A contact belongs to a pair of colliders: sleeping, or rolling from
 * triangle to triangle of one mesh, must not repeat it, while disabling, destroying or changing
 * one side must end it. After a change the tests step a few frames before they look, because the
 * callbacks come from stepping.
 */
using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

public class ContactAndTriggerTests
{
    [Fact]
    public void A_bounce_begins_and_ends_one_contact_reported_to_both_objects()
    {
        using var host = PhysicsScene.Create();
        BoxCollider floor = PhysicsScene.Floor();
        var floorLog = floor.SceneObject.AddBehaviour<PhysicsRecorder>();
        RigidBody ball = PhysicsScene.Ball(new Vector3(0, 2, 0));
        // The larger bounce of the two materials counts, so the floor's own material cannot deaden
        // the ball.
        ball.SceneObject.GetBehaviour<SphereCollider>()!.Material = new PhysicsMaterial("rubber", 0.5f, 0.9f) { BounceCombine = PhysicsMaterialCombine.Maximum };
        var ballLog = ball.SceneObject.AddBehaviour<PhysicsRecorder>();

        // Stops as soon as the first bounce is complete, before a second one can add events.
        Assert.True(host.RunUntil(() => ballLog.Events.Count >= 2, 200), "the ball bounced off again");

        Assert.Equal(new[] { "enter floor", "exit floor" }, ballLog.Events);
        Assert.Equal(new[] { "enter ball", "exit ball" }, floorLog.Events);

        Collision hit = ballLog.Enters[0];
        Assert.Same(floor, hit.Collider);
        // The floor is a collider without a body, so the ball's side of the report has no
        // RigidBody.
        Assert.Null(hit.RigidBody);
        Assert.True(hit.Normal.Y > 0.99f, $"normal {hit.Normal} points from the floor to the ball");
        // The velocity is that of the other object as seen by the receiver, so to a falling ball
        // the floor moves up and y is positive.
        Assert.True(hit.RelativeVelocity.Y > 4f, $"the floor came at the ball from below: {hit.RelativeVelocity}");
        Assert.NotEmpty(hit.ContactPoints);
        Assert.All(hit.ContactPoints, p => Assert.InRange(p.Y, -0.05f, 0.05f));

        Collision seen = floorLog.Enters[0];
        Assert.Same(ball.SceneObject.GetBehaviour<SphereCollider>(), seen.Collider);
        Assert.Same(ball, seen.RigidBody);
        // Each side gets a normal pointing from the other object to itself, so the floor sees the
        // ball's normal reversed.
        Assert.True(seen.Normal.Y < -0.99f);
    }

    [Fact]
    public void A_resting_body_keeps_its_contact_while_it_sleeps()
    {
        using var host = PhysicsScene.Create();
        PhysicsScene.Floor();
        RigidBody box = PhysicsScene.Box(new Vector3(0, 0.6f, 0));
        var log = box.SceneObject.AddBehaviour<PhysicsRecorder>();

        Assert.True(host.RunUntil(() => box.IsSleeping, 1000), "the box went to sleep");
        // Runs on after the box has fallen asleep, since a sleeping pair that was dropped or found
        // again would add an exit or a second enter.
        host.RunFrames(50);

        Assert.Equal(new[] { "enter floor" }, log.Events);
    }

    /// <summary>
    /// The box is asleep and the floor has no body when the change comes, so the exit has to follow
    /// from the change itself and cannot wait for either to move.
    /// </summary>
    [Theory]
    [InlineData("the box's collider switched off")]
    [InlineData("the floor switched off")]
    [InlineData("the box destroyed")]
    [InlineData("the floor made a trigger")]
    [InlineData("the floor rebuilt wider")] // its contacts go with its old shape
    [InlineData("the box made kinematic")] // the simulation drops a contact of two bodies that do not move, unasked
    public void A_contact_between_bodies_at_rest_ends_when_one_leaves(string change)
    {
        using var host = PhysicsScene.Create();
        BoxCollider floor = PhysicsScene.Floor();
        var floorLog = floor.SceneObject.AddBehaviour<PhysicsRecorder>();
        RigidBody box = PhysicsScene.Box(new Vector3(0, 0.6f, 0));
        Assert.True(host.RunUntil(() => box.IsSleeping, 1000), "the box went to sleep");
        host.RunFrames(5);
        Assert.Equal(new[] { "enter box" }, floorLog.Events);

        BoxCollider boxShape = box.SceneObject.GetBehaviour<BoxCollider>()!;
        switch (change)
        {
            case "the box's collider switched off": boxShape.Enabled = false; break;
            case "the floor switched off": floor.Enabled = false; break;
            case "the box destroyed": EngineObject.Destroy(box.SceneObject); break;
            case "the floor made a trigger": floor.IsTrigger = true; break;
            case "the box made kinematic": box.IsKinematic = true; break;
            default: floor.Size = new Vector3(50f, 1f, 50f); break;
        }
        host.RunFrames(3);

        // Only the first two events are compared, because a floor that was rebuilt or made a
        // trigger may go on to report the box anew.
        Assert.Equal(new[] { "enter box", "exit box" }, floorLog.Events.Take(2));
    }

    [Fact]
    public void A_ball_rolling_over_many_triangles_of_one_mesh_keeps_one_contact_until_it_leaves()
    {
        using var host = PhysicsScene.Create();
        var grid = new SceneObject("grid");
        grid.AddBehaviour<MeshCollider>().Mesh = TestMeshes.FlatGrid(20, 10f); // 800 triangles, 0.5 m cells
        // The height equals the radius, so the ball starts just touching the grid and does not
        // bounce into extra contacts.
        RigidBody ball = PhysicsScene.Ball(new Vector3(3.3f, 0.25f, 0.1f), radius: 0.25f);
        var log = ball.SceneObject.AddBehaviour<PhysicsRecorder>();
        host.RunFrames(5);
        ball.Velocity = new Vector3(0.6f, 0f, 0f);

        // The way from 3.3 to 4.7 covers nearly three cells of 0.5 m, so the ball passes from
        // triangle to triangle while the pair of colliders stays the same.
        Assert.True(host.RunUntil(() => ball.Transform.Position.X > 4.7f, 250), $"the ball rolled across the grid: {ball.Transform.Position}");
        Assert.Equal(new[] { "enter grid" }, log.Events); // its contacts with some ten triangles began and ended on the way

        ball.Transform.Position = new Vector3(0f, 2f, 20f); // beside the grid, falling
        host.RunFrames(10);
        Assert.Equal(new[] { "enter grid", "exit grid" }, log.Events);
    }

    [Fact]
    public void Disabling_a_collider_ends_its_contacts()
    {
        using var host = PhysicsScene.Create();
        BoxCollider floor = PhysicsScene.Floor();
        var floorLog = floor.SceneObject.AddBehaviour<PhysicsRecorder>();
        RigidBody box = PhysicsScene.Box(new Vector3(0, 0.6f, 0));
        host.RunFrames(30);
        Assert.Equal(new[] { "enter box" }, floorLog.Events);

        // The body stays in the world without a shape, so its contact must end and gravity must go
        // on pulling it down.
        box.SceneObject.GetBehaviour<BoxCollider>()!.Enabled = false;
        host.RunFrames(2);

        Assert.Equal(new[] { "enter box", "exit box" }, floorLog.Events);
        host.RunFrames(30);
        Assert.True(box.Transform.Position.Y < 0f, "without its collider the box falls through");
    }

    [Fact]
    public void A_ball_falling_through_a_trigger_enters_and_exits_once_each()
    {
        using var host = PhysicsScene.Create();
        var zone = new SceneObject("zone");
        // The zone reaches from y = 4.5 to 5.5. A ball of radius 0.25 therefore enters with its
        // centre at 5.75 and has left once it is below 4.25.
        zone.Transform.Position = new Vector3(0, 5, 0);
        var trigger = zone.AddBehaviour<BoxCollider>();
        trigger.Size = new Vector3(4, 1, 4);
        trigger.IsTrigger = true;
        var zoneLog = zone.AddBehaviour<PhysicsRecorder>();
        RigidBody ball = PhysicsScene.Ball(new Vector3(0, 8, 0), 0.25f);
        var ballLog = ball.SceneObject.AddBehaviour<PhysicsRecorder>();

        host.RunFrames(120);

        Assert.Equal(new[] { "trigger enter ball", "trigger exit ball" }, zoneLog.Events);
        Assert.Equal(new[] { "trigger enter zone", "trigger exit zone" }, ballLog.Events);
        Assert.True(ball.Transform.Position.Y < 3f, "a trigger does not stop what passes through it");
    }

    [Fact]
    public void Destroying_a_body_inside_a_trigger_raises_its_exit()
    {
        using var host = PhysicsScene.Create();
        var zone = new SceneObject("zone");
        var trigger = zone.AddBehaviour<SphereCollider>();
        trigger.Radius = 3f;
        trigger.IsTrigger = true;
        var zoneLog = zone.AddBehaviour<PhysicsRecorder>();
        RigidBody ball = PhysicsScene.Ball(Vector3.Zero);
        // Without gravity the ball stays at the centre of the zone, so nothing but its destruction
        // can raise the exit.
        ball.UseGravity = false;
        host.RunFrames(5);
        Assert.Equal(new[] { "trigger enter ball" }, zoneLog.Events);

        EngineObject.Destroy(ball.SceneObject);
        host.RunFrames(3);

        // The exit still carries the name of the object that was destroyed.
        Assert.Equal(new[] { "trigger enter ball", "trigger exit ball" }, zoneLog.Events);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside()
    {
        using var host = PhysicsScene.Create();
        PhysicsScene.Floor();
        var zone = new SceneObject("zone");
        var trigger = zone.AddBehaviour<BoxCollider>();
        // This zone also overlaps the floor, yet only the box is expected in the log: two
        // colliders without bodies raise no trigger events.
        trigger.Size = new Vector3(4, 4, 4);
        trigger.IsTrigger = true;
        var zoneLog = zone.AddBehaviour<PhysicsRecorder>();
        RigidBody box = PhysicsScene.Box(new Vector3(0, 0.6f, 0));

        Assert.True(host.RunUntil(() => box.IsSleeping, 1000));
        // Falling asleep must not count as leaving, nor staying asleep as entering again.
        host.RunFrames(30);

        Assert.Equal(new[] { "trigger enter box" }, zoneLog.Events);
    }

    [Fact]
    public void Making_a_collider_a_trigger_lets_what_rests_on_it_fall_through()
    {
        using var host = PhysicsScene.Create();
        BoxCollider floor = PhysicsScene.Floor();
        var floorLog = floor.SceneObject.AddBehaviour<PhysicsRecorder>();
        RigidBody box = PhysicsScene.Box(new Vector3(0, 0.6f, 0));
        host.RunFrames(30);

        floor.IsTrigger = true;
        host.RunFrames(60);

        Assert.True(box.Transform.Position.Y < -2f);
        // The contact ends before the same pair starts again as a trigger overlap, and that
        // overlap ends when the box has dropped out below.
        Assert.Equal(new[] { "enter box", "exit box", "trigger enter box", "trigger exit box" }, floorLog.Events);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_others_still_run()
    {
        using var host = PhysicsScene.Create();
        var log = new Diagnostics.MemoryLogSink();
        host.Log.AddSink(log);
        BoxCollider floor = PhysicsScene.Floor();
        // The thrower is added ahead of the recorder, so if callbacks run in that order, an
        // exception that was let through would leave floorLog empty.
        floor.SceneObject.AddBehaviour<Thrower>();
        var floorLog = floor.SceneObject.AddBehaviour<PhysicsRecorder>();
        PhysicsScene.Box(new Vector3(0, 0.6f, 0));

        host.RunFrames(30);

        Assert.Equal(new[] { "enter box" }, floorLog.Events);
        // The logged error must name the behaviour that failed.
        Assert.Contains(log.Texts(Diagnostics.LogLevel.Error), t => t.Contains("Thrower"));
    }

    // The simulation finds touching pairs in the order of a hash seeded anew in every process;
    // callbacks that begin in the same step must come in collider order all the same, or two runs
    // of the same game part at the first shower of contacts. The posts stand in a scrambled row,
    // so that neither their places nor the order they were made in left to right is the answer by luck.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_a_falling_plank_meets_in_one_step_is_reported_in_collider_order(bool triggers)
    {
        using var host = PhysicsScene.Create();
        float[] xs = { 2f, -1f, 0f, -2.5f, 1f, -3.5f, 3f, -0.5f };
        var posts = new List<BoxCollider>();
        for (int i = 0; i < xs.Length; i++)
        {
            var post = new SceneObject("post " + i);
            // The posts are 1 high and centred at -0.5, so their tops are level at y = 0 and a
            // level plank meets all eight in one step.
            post.Transform.Position = new Vector3(xs[i], -0.5f, 0f);
            BoxCollider box = post.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(0.3f, 1f, 0.3f);
            box.IsTrigger = triggers;
            posts.Add(box);
        }
        var plank = new SceneObject("plank");
        plank.Transform.Position = new Vector3(0f, 0.4f, 0f);
        // The plank spans x from -4 to 4, past the outermost post edge at -3.65. Its underside
        // starts at 0.4 - 0.1 = 0.3 above the posts.
        plank.AddBehaviour<BoxCollider>().Size = new Vector3(8f, 0.2f, 0.5f);
        plank.AddBehaviour<RigidBody>();
        var log = plank.AddBehaviour<PhysicsRecorder>();

        string prefix = triggers ? "trigger " : "";
        // The posts were listed as they were made, so the expected order is that of creation and
        // not that of their x positions.
        string[] enters = posts.Select(p => prefix + "enter " + p.Name).ToArray();
        Assert.True(host.RunUntil(() => log.Events.Count >= posts.Count, 100), "the plank reached the posts");
        Assert.Equal(enters, log.Events);

        if (triggers)
        {
            // Triggers do not hold the plank up, so it leaves the posts by falling, again all in
            // one step.
            Assert.True(host.RunUntil(() => log.Events.Count >= 2 * posts.Count, 200), "the plank fell through the posts");
            Assert.Equal(enters.Concat(posts.Select(p => "trigger exit " + p.Name)), log.Events);
        }
        else
        {
            // Lifted off them all at once, it leaves them in the same order.
            host.RunFrames(20);
            plank.Transform.Position = new Vector3(0f, 5f, 0f);
            Assert.True(host.RunUntil(() => log.Events.Count >= 2 * posts.Count, 5), "the plank left the posts");
            // The wait ends at sixteen events or more, so only the first two for each post are
            // compared.
            Assert.Equal(enters.Concat(posts.Select(p => "exit " + p.Name)), log.Events.Take(2 * posts.Count));
        }
    }

    /// <summary>
    /// Fails in its collision callback, to show that the exception stays with this one behaviour.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
