/*
 * Drives DragDrop from the finger's side and checks how it grabs, moves and returns a box, with
 * and without a body. Each test builds a Fixture, scripts presses, moves and releases on its
 * headless host, runs frames so that they take effect, and then reads the grab state and the body.
 * Finger positions are given as world points and projected through the fixture's camera, so a
 * press on the box is simply a press at the origin.
 */
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.motion.DragDropTests;

public class DragDropTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// The scene is built inside the callback, which fills Camera, Body and Drag; the tests can
        /// use them once the constructor returns.
        /// </summary>
        public Fixture(bool withBody = true, bool gravity = false)
        {
            Host = TestHosts.WithScene(0.02f, name: "Drag", runFirstFrame: true, singleThreadedPhysics: true, build: s =>
            {
                SceneObject cam = s.CreateObject("Camera");
                cam.Transform.Position = new Vector3(0, 0, -10);
                Camera = cam.AddBehaviour<Camera>();
                SceneObject box = s.CreateObject("Box");
                box.AddBehaviour<BoxCollider>();
                if (withBody)
                {
                    Body = box.AddBehaviour<RigidBody>();
                    Body.UseGravity = gravity;
                }
                // All settings are in place before the behaviour is added to the box, so nothing
                // it does on being added can see an unset field. Without a body, rigidBodyTarget
                // is null while moveTarget is still the box.
                Drag = new DragDrop
                {
                    rigidBodyTarget = Body,
                    moveTarget = box.Transform,
                    targetMask = LayerMask.Everything,
                    dragMove = 5f,
                    dragRelease = 10f,
                    dragRotation = 1f,
                    returnToOriginalPosition = true,
                    dragPlane = new DragDrop2.DragPlane(Vector3.Zero, new Vector3(0, 0, -1)),
                    limits = new Bounds(Vector3.Zero, new Vector3(20, 20, 20)),
                };
                box.AddBehaviour(Drag);
            });
        }

        public HeadlessHost Host { get; }
        public Camera Camera { get; private set; } = null!;
        public RigidBody? Body { get; private set; }
        public DragDrop Drag { get; private set; } = null!;

        /// <summary>
        /// Projects a world point to the screen and drops the depth. The drag plane is z = 0, so a
        /// point given with z = 0 is also where the drag should lead.
        /// </summary>
        public Vector2 Screen(Vector3 w)
        {
            Vector3 s = Camera.WorldToScreenPoint(w);
            return new Vector2(s.X, s.Y);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Dragging_moves_the_body_to_the_finger_and_a_release_returns_it_until_within_one_unit()
    {
        using var f = new Fixture();
        // Scripted input only takes effect in a frame, so each press or release is followed by one
        // before the state is read.
        f.Host.Script.Press(f.Screen(Vector3.Zero));
        f.Host.Frame();
        Assert.True(f.Drag.grabbing);
        f.Host.Script.MoveTo(f.Screen(new Vector3(4, 2, 0)));
        f.Host.RunFrames(60);
        Assert.True(Vector3.Distance(new Vector3(4, 2, 0), f.Body!.Position) < 0.05f, f.Body.Position.ToString());

        f.Host.Script.Release();
        f.Host.Frame();
        Assert.False(f.Drag.grabbing);
        // The box has to come back from about (4, 2, 0), some 4.5 units away. The frame limit
        // makes a return that never ends fail the test instead of hanging it.
        Assert.True(f.Host.RunUntil(() => f.Drag.sleeping, 300));
        // The return stops driving as soon as it is within distance 1; the body is not braked.
        Assert.InRange(f.Body.Position.Length(), 0.5f, 1.0001f);
        Assert.True(f.Body.Velocity.Length() > 0.1f);
    }

    [Fact]
    public void A_press_that_misses_does_nothing_and_holding_afterwards_does_not_grab()
    {
        using var f = new Fixture();
        // The point (3, 3, 0) lies well outside the box. The two frames use up the press there, so
        // the later move onto the box is a finger already held down, not a new press.
        f.Host.Script.Press(f.Screen(new Vector3(3, 3, 0)));
        f.Host.RunFrames(2);
        f.Host.Script.MoveTo(f.Screen(Vector3.Zero));
        f.Host.RunFrames(10);
        Assert.False(f.Drag.grabbing);
        Assert.Equal(Vector3.Zero, f.Body!.Position);
    }

    [Fact]
    public void A_body_with_gravity_floats_while_held_and_is_pushed_down_on_release()
    {
        using var f = new Fixture(gravity: true);
        f.Host.Script.Press(f.Screen(Vector3.Zero));
        f.Host.Frame();
        Assert.False(f.Body!.UseGravity);
        f.Host.RunFrames(5);
        // Taken just before the release. Gravity alone adds only about 9.81 × 0.02 ≈ 0.2 of
        // downward speed in a frame, so the drop of more than 4 checked below must come from a
        // push given by the release.
        float vy = f.Body.Velocity.Y;
        f.Host.Script.Release();
        f.Host.Frame();
        Assert.True(f.Body.UseGravity);
        Assert.True(f.Body.Velocity.Y < vy - 4f, $"vy {f.Body.Velocity.Y}");
    }

    [Fact]
    public void Without_a_body_nothing_moves_but_the_grab_state_still_follows_the_finger()
    {
        using var f = new Fixture(withBody: false);
        Transform box = f.Drag.Transform;
        f.Host.Script.Press(f.Screen(Vector3.Zero));
        f.Host.Frame();
        Assert.True(f.Drag.grabbing);
        f.Host.Script.MoveTo(f.Screen(new Vector3(3, 0, 0)));
        f.Host.RunFrames(20);
        Assert.Equal(Vector3.Zero, box.Position);

        // A return point far away: the return is due, yet the physics step has nothing to drive.
        f.Drag.SetUp(new Vector3(5, 0, 0));
        // The return point is 5 units from the box, beyond the distance of 1 at which a return
        // ends. With no body to bring it closer, the return stays pending and sleeping stays
        // false.
        f.Host.Script.Release();
        f.Host.RunFrames(20);
        Assert.False(f.Drag.grabbing);
        Assert.False(f.Drag.sleeping);
        Assert.Equal(Vector3.Zero, box.Position);
    }
}
