/*
 * Builds the scene that the DragDrop2 tests share and hands out its parts. The constructor wires
 * box, mover and controller together and lets a test adjust the controller before the first frame;
 * the test then scripts the finger through Host, with Screen to aim it, and advances time with
 * Frames. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.motion.DragDrop2Tests;

/// <summary>
/// A camera at z = −10 looking along +z, and a weightless 1-unit box at the origin with a goal
/// mover and a drag controller; every frame is one physics step.
/// </summary>
internal sealed class DragFixture : IDisposable
{
    public DragFixture(Action<DragDrop2>? configure = null, Vector3? start = null, Vector3? startEuler = null)
    {
        Host = TestHosts.WithScene(0.02f, name: "Drag", runFirstFrame: true, singleThreadedPhysics: true, build: s =>
        {
            SceneObject cam = s.CreateObject("Camera");
            cam.Transform.Position = new Vector3(0, 0, -10);
            Camera = cam.AddBehaviour<Camera>();

            SceneObject box = s.CreateObject("Box");
            box.Transform.Position = start ?? Vector3.Zero;
            box.Transform.EulerAngles = startEuler ?? Vector3.Zero;
            Collider = box.AddBehaviour<BoxCollider>();
            Body = box.AddBehaviour<RigidBody>();
            Body.UseGravity = false;
            // Added after the collider and the body because the mover looks both up when it is
            // created.
            Mover = box.AddBehaviour<RigidBodySimpleMove>();
            Drag = box.AddBehaviour<DragDrop2>();
            Drag.target = Mover;
            Drag.hitTarget = Collider;
            Drag.gravityOnRelease = false;
            // The plane z = 0 with its normal towards the camera, so world points with z = 0 lie
            // on it.
            Drag.dragPlane = new DragDrop2.DragPlane(Vector3.Zero, new Vector3(0, 0, -1));
            // Runs last, so a test's settings win over the ones above, and before the first frame,
            // so the controller's set-up already sees them.
            configure?.Invoke(Drag);
        });
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; private set; } = null!;
    public BoxCollider Collider { get; private set; } = null!;
    public RigidBody Body { get; private set; } = null!;
    public RigidBodySimpleMove Mover { get; private set; } = null!;
    public DragDrop2 Drag { get; private set; } = null!;

    /// <summary>The screen point under which a world point lies.</summary>
    public Vector2 Screen(Vector3 world)
    {
        Vector3 s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Frames(int n) => Host.RunFrames(n);

    /// <summary>
    /// Compares by straight distance, strictly below the tolerance, because a driven body closes in
    /// on its goal without landing on it exactly.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tol = 0.02f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    public void Dispose() => Host.Dispose();
}
