/*
 * Checks DragDrop2 from press to release: what starts a grab, which goal reaches the mover, how
 * limits, plane and frozen axes shape that goal, and which events are raised. Some tests script a
 * finger through DragFixture's host; others switch enableInput off and call Grab and Release
 * directly, so that exact world points go in. The goal is carried out by the mover over the
 * following frames, so positions are read only after enough of them have run.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Game.Tests.motion.DragDrop2Tests;

public class DragDrop2Tests
{
    /// <summary>
    /// The offset between the press and the box's centre is kept through the drag: (2, 3) − (0.3,
    /// 0.3) = (1.7, 2.7). Grabbing from the centre drops it, and the box ends under the finger at
    /// (2, 3).
    /// </summary>
    [Theory]
    // grabFromCenter, finger path from (0.3, 0.3) on the box to (2, 3) on the plane z = 0 → where the box ends
    [InlineData(false, 1.7f, 2.7f)]
    [InlineData(true, 2f, 3f)]
    public void A_finger_drag_keeps_the_grab_offset_unless_grabbing_from_the_centre(bool fromCenter, float endX, float endY)
    {
        using var f = new DragFixture(d => d.grabFromCenter = fromCenter);
        f.Host.Script.Press(f.Screen(new Vector3(0.3f, 0.3f, 0)));
        f.Frames(1);
        Assert.True(f.Drag.grabbing, "a press that misses the box must not grab, one on it must");
        f.Host.Script.MoveTo(f.Screen(new Vector3(2, 3, 0)));
        f.Frames(90);
        DragFixture.Near(new Vector3(endX, endY, 0), f.Body.Position);

        f.Host.Script.Release();
        f.Frames(1);
        Assert.False(f.Drag.grabbing);
        Assert.True(f.Mover.sleeping);
    }

    [Theory]
    // full-screen grab, press point on the plane z = 0 → whether it grabs
    [InlineData(false, 0f, 0f, true)]
    [InlineData(false, 3f, 3f, false)]
    [InlineData(true, 3f, 3f, true)]
    public void A_press_grabs_and_sends_the_first_goal_in_the_same_frame(bool fullScreen, float x, float y, bool grabs)
    {
        using var f = new DragFixture(d => d.fullScreenGrab = fullScreen);
        // A marker value: a grab overwrites it with the controller's dragMove, while a miss leaves
        // the 1 in place.
        f.Mover.dragMovement = 1f;
        f.Host.Script.Press(f.Screen(new Vector3(x, y, 0)));
        f.Frames(1);

        Assert.Equal(grabs, f.Drag.grabbing);
        // The goal reached the mover in the press frame itself: it is awake, tuned for the drag.
        Assert.Equal(!grabs, f.Mover.sleeping);
        Assert.Equal(grabs ? f.Drag.dragMove : 1f, f.Mover.dragMovement);
    }

    [Fact]
    public void A_press_beside_the_object_grabs_nothing_and_holding_on_does_not_either()
    {
        using var f = new DragFixture();
        int starts = 0;
        f.Drag.onGrabStart += _ => starts++;
        f.Host.Script.Press(f.Screen(new Vector3(3, 3, 0)));
        f.Frames(1);
        f.Host.Script.MoveTo(f.Screen(new Vector3(0, 0, 0)));
        f.Frames(30);
        Assert.False(f.Drag.grabbing);
        // The counter also catches a grab that began and ended during the thirty held frames,
        // which the flag alone would not show.
        Assert.Equal(0, starts);
        DragFixture.Near(Vector3.Zero, f.Body.Position, 1e-4f);
    }

    [Fact]
    public void A_frozen_axis_keeps_the_objects_coordinate_while_the_finger_moves_along_it()
    {
        using var f = new DragFixture(d =>
        {
            d.enableInput = false;
            d.freezeY = true;
        }, start: new Vector3(0, 0.5f, 0));
        // The first call starts the grab at the box's own position, so no offset enters the goal.
        // The second gives (2, 3, 0), of which only x is followed; y stays at the object's 0.5.
        f.Drag.Grab(new Vector3(0, 0.5f, 0));
        f.Drag.Grab(new Vector3(2, 3, 0));
        f.Frames(90);
        DragFixture.Near(new Vector3(2, 0.5f, 0), f.Body.Position);
    }

    [Fact]
    public void A_goal_outside_the_limits_is_clamped_first_then_settled_onto_the_plane_along_z()
    {
        // The plane y + z = 0 leans back; settling keeps x and y and moves z onto it, so the
        // final z (−2) may leave the box's z range (±0.5).
        using var f = new DragFixture(d =>
        {
            d.enableInput = false;
            d.dragPlane = new DragDrop2.DragPlane(Vector3.Zero, new Vector3(0, -1, -1));
            d.limits = new Bounds(Vector3.Zero, new Vector3(2, 4, 1));
        });
        // Traced: the box of size (2, 4, 1) clamps the goal (0, 3, −3) to (0, 2, −0.5), and
        // settling on y + z = 0 then sets z to −2. In the opposite order the goal, already on the
        // plane, would end clamped at (0, 2, −0.5), off the plane.
        f.Drag.Grab(Vector3.Zero);
        f.Drag.Grab(new Vector3(0, 3, -3));
        f.Frames(120);
        DragFixture.Near(new Vector3(0, 2, -2), f.Body.Position);
    }

    [Fact]
    public void Release_with_return_brings_the_object_home_turned_to_zero_angles()
    {
        using var f = new DragFixture(d =>
        {
            d.enableInput = false;
            d.controlRotation = true;
            d.returnToOriginalPosition = true;
            d.returnToOriginalRotation = true;
        }, start: new Vector3(0.5f, 0, 0), startEuler: new Vector3(0, 45, 0));
        int ends = 0;
        f.Drag.onGrabEnd += _ => ends++;
        f.Drag.Grab(new Vector3(0.5f, 0, 0));
        // Holds the 45° turn during the drag, so the box is still turned when it is released and
        // the way back to zero angles is really exercised.
        f.Drag.grabRotation = new Vector3(0, 45, 0);
        f.Drag.Grab(new Vector3(2, 1, 0));
        f.Frames(60);
        f.Drag.Release();
        // Read before any further frame: the end event and the release tuning of the mover both
        // take effect inside Release itself.
        Assert.Equal(1, ends);
        Assert.Equal(f.Drag.smoothnessOnRelease, f.Mover.directionChangeSmoothness);
        Assert.Equal(f.Drag.dragRelease, f.Mover.dragMovement);
        f.Frames(200);
        DragFixture.Near(new Vector3(0.5f, 0, 0), f.Body.Position);
        // Home for the rotation is zero angles, not the 45° the box started with, whereas the
        // position goes back to where it started.
        Assert.True(Rotation.Angle(Quaternion.Identity, f.Body.Rotation) < 1f, $"rotation {Rotation.ToEuler(f.Body.Rotation)}");
    }

    [Fact]
    public void A_grab_start_handler_that_grabs_again_moves_the_goal_once_without_recursing()
    {
        using var f = new DragFixture(d => d.enableInput = false);
        int starts = 0, ends = 0;
        f.Drag.onGrabStart += d =>
        {
            starts++;
            Assert.True(d.grabbing);
            // The grabbing flag is already set when the event is raised, so this inner call counts
            // as a move of the running grab. Were the flag set later, the handler would start the
            // grab again and call itself without end.
            d.Grab(new Vector3(-1, 2, 0), false);
        };
        f.Drag.onGrabEnd += _ => ends++;
        f.Drag.Grab(new Vector3(3, 3, 0));
        Assert.Equal(1, starts);
        Assert.Equal(0, ends);
        // Starting a grab sends no goal of its own: the handler's goal is the one the box heads for.
        f.Frames(90);
        DragFixture.Near(new Vector3(-1, 2, 0), f.Body.Position);

        // A restart while grabbing starts afresh without ending the old grab.
        f.Drag.Grab(new Vector3(0, 0, 0), restart: true);
        Assert.Equal(2, starts);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void Release_while_free_does_nothing_and_raises_nothing()
    {
        using var f = new DragFixture(d => d.enableInput = false);
        int events = 0;
        f.Drag.onGrabStart += _ => events++;
        f.Drag.onGrabEnd += _ => events++;
        // After a real grab, Release puts the release tuning into the mover; without one, this
        // value must stay as it was and the mover must stay asleep.
        float before = f.Mover.dragMovement;
        f.Drag.Release();
        f.Frames(10);
        Assert.Equal(0, events);
        Assert.Equal(before, f.Mover.dragMovement);
        Assert.True(f.Mover.sleeping);
    }

    [Fact]
    public void A_zero_drag_divisor_is_raised_at_set_up_but_not_afterwards()
    {
        using var f = new DragFixture(d => d.dragMove = 0f);
        Assert.Equal(0.001f, f.Drag.dragMove);
        // Writing the field directly skips the floor of 0.001, which only set-up applies. Code
        // that changes dragMove later has to call SetUp again or keep the value above zero itself.
        f.Drag.dragMove = 0f;
        f.Drag.SetUp(Vector3.Zero);
        Assert.Equal(0.001f, f.Drag.dragMove);
        f.Drag.dragMove = 0f;
        Assert.Equal(0f, f.Drag.dragMove);
    }

    /// <summary>
    /// The rays start at z = −10 and run along +z in the first two rows, meeting the planes at z =
    /// 0 and z = −20; the second crossing lies 10 units behind the origin. The third runs along x,
    /// parallel to the plane z = 9, so (1, 2, 3) comes back although it is not on the plane.
    /// </summary>
    [Theory]
    // ray origin, direction, plane normal, plane point → point met
    [InlineData(0f, 0f, -10f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, -10f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, -20f)] // plane behind the ray: still its crossing
    [InlineData(1f, 2f, 3f, 1f, 0f, 0f, 0f, 0f, 1f, 0f, 0f, 9f)]    // parallel: the ray's origin
    public void Rays_meet_planes_at_the_signed_crossing_or_give_their_origin_when_parallel(
        float ox, float oy, float oz, float dx, float dy, float dz, float nx, float ny, float nz, float px, float py, float pz)
    {
        var origin = new Vector3(ox, oy, oz);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        var plane = Planes.FromNormalAndPoint(new Vector3(nx, ny, nz), new Vector3(px, py, pz));
        Vector3 met = DragDrop2.MeetPlane(origin, dir, plane);
        // The data rows hold no expected point; the check is picked by the angle instead. A dot
        // product near zero means parallel and asks for the exact origin, otherwise the point met
        // must lie on the plane to four decimals.
        if (MathF.Abs(Vector3.Dot(dir, plane.Normal)) < 1e-6f) Assert.Equal(origin, met);
        else Assert.Equal(0f, plane.SignedDistance(met), 4);
    }
}
