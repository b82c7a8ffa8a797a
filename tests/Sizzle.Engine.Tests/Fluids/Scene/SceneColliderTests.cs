/*
 * Checks that the fluid treats an engine collider as the same solid the physics world has, and
 * keeps up when that collider moves, changes shape or is switched off. Most of the work is done by
 * pouring: a blob is loaded above a tray whose top face is at y = 0.05, frames are run, and
 * particle heights tell whether the tray held. The Shapes theory works without particles and
 * compares bounds instead. Tray, Box and Hull build the colliders, and the theory data picks which
 * kind or change each run uses.
 */
using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Fluids.Scene;

/// <summary>Engine colliders made solid to the sauce: their shape, their motion and their off switches.</summary>
public class SceneColliderTests
{
    private static readonly Vector3 TraySize = new(1.2f, 0.1f, 1.2f);

    /// <summary>
    /// Each kind comes to the same world size, so one set of height limits serves them all. The
    /// scaled box is 0.6 × 2, 1 × 0.1 and 0.4 × 3, and the scaled hull is 0.4 × 3, 0.05 × 2 and 1.2
    /// × 1: both give 1.2 × 0.1 × 1.2.
    /// </summary>
    public static TheoryData<string> TrayKinds => new() { "box", "scaled box", "convex mesh", "scaled convex mesh" };

    /// <summary>A tray 1.2 × 0.1 × 1.2 centred on the origin, made each way.</summary>
    private static FluidColliderBehaviour Tray(string kind) => kind switch
    {
        "box" => FluidSceneFixture.Tray(o => Box(o, TraySize)),
        // Scaled: the fluid has to bake the object's scale in, as the physics world does.
        "scaled box" => FluidSceneFixture.Tray(o => Box(o, new Vector3(0.6f, 1f, 0.4f)), new Vector3(2f, 0.1f, 3f)),
        "convex mesh" => FluidSceneFixture.Tray(o => Hull(o, MeshBuilders.Box(TraySize))),
        "scaled convex mesh" => FluidSceneFixture.Tray(o => Hull(o, MeshBuilders.Box(new Vector3(0.4f, 0.05f, 1.2f))), new Vector3(3f, 2f, 1f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    private static Collider Box(SceneObject o, Vector3 size)
    {
        var box = o.AddBehaviour<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// A null mesh is allowed, which lets a test start with a collider that has no shape yet.
    /// </summary>
    private static Collider Hull(SceneObject o, Sizzle.Engine.Rendering.Mesh? mesh)
    {
        var collider = o.AddBehaviour<MeshCollider>();
        collider.Convex = true;
        collider.Mesh = mesh;
        return collider;
    }

    [Theory]
    [MemberData(nameof(TrayKinds))]
    public void Sauce_on_a_moving_kinematic_tray_rides_along_with_it(string kind)
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        FluidColliderBehaviour tray = Tray(kind);
        FluidEmitterBehaviour sauce = FluidSceneFixture.Emitter(solver);
        sauce.LoadBlob(new Vector3(0f, 0.25f, 0f), 0.12f);
        f.Host.RunFrames(40);
        // The mean is taken after 40 frames of settling, so sideways spreading during the landing
        // does not count as riding along.
        Vector3 settled = FluidSceneFixture.Mean(solver);
        Assert.True(FluidSceneFixture.Lowest(solver) > 0.05f, $"{kind}: the sauce sank into the tray, lowest {FluidSceneFixture.Lowest(solver)}");

        // The slide is added only now, because it starts to move the body as soon as physics steps
        // run with it in place.
        tray.SceneObject.AddBehaviour<KinematicSlide>().velocity = new Vector3(0.6f, 0f, 0f);
        f.Host.RunFrames(50);

        float trayMoved = tray.Transform.Position.X;
        float sauceMoved = FluidSceneFixture.Mean(solver).X - settled.X;
        // 50 frames of 0.02 s at 0.6 units per second make 0.6 units, or 0.012 a step. The limit
        // of 0.55 leaves room for about four steps without movement.
        Assert.True(trayMoved > 0.55f, $"{kind}: the tray moved only {trayMoved}");
        // Some slip is accepted: if the tray goes the full 0.6, the sauce's mean must have moved
        // more than 0.48.
        Assert.True(sauceMoved > 0.8f * trayMoved, $"{kind}: the tray moved {trayMoved}, the sauce {sauceMoved}");
        // Looser than the limit used before the slide: a particle may dip below the top face at
        // 0.05, but not past the tray's middle at y = 0.
        Assert.True(FluidSceneFixture.Lowest(solver) > 0.0f, $"{kind}: the sauce fell off, lowest {FluidSceneFixture.Lowest(solver)}");
    }

    /// <summary>
    /// The flag says whether the tray should still hold after the change. "all on" matches no case
    /// in the switch, so it is the control run that shows the sauce stays up when nothing is
    /// altered.
    /// </summary>
    public static TheoryData<string, bool> Switches => new()
    {
        { "all on", true },
        { "fluid collider disabled", false },
        { "engine collider disabled", false },
        { "engine collider made a trigger", false },
        { "object switched off", false },
        { "engine collider destroyed", false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Sauce_falls_through_a_collider_that_is_switched_off(string change, bool holds)
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        FluidColliderBehaviour tray = Tray("box");
        FluidEmitterBehaviour sauce = FluidSceneFixture.Emitter(solver);
        sauce.LoadBlob(new Vector3(0f, 0.25f, 0f), 0.12f);
        f.Host.RunFrames(30);
        Assert.True(FluidSceneFixture.Lowest(solver) > 0.05f);

        // Looked up by the base type, which finds the box collider that Tray("box") attached.
        Collider engine = tray.SceneObject.GetBehaviour<Collider>()!;
        switch (change)
        {
            case "fluid collider disabled": tray.Enabled = false; break;
            case "engine collider disabled": engine.Enabled = false; break;
            case "engine collider made a trigger": engine.IsTrigger = true; break;
            case "object switched off": tray.SceneObject.SetActive(false); break;
            // Destroyed at once rather than with Destroy, so the collider is already gone when the
            // next frame starts.
            case "engine collider destroyed": EngineObject.DestroyImmediate(engine); break;
        }
        f.Host.RunFrames(40);

        float lowest = FluidSceneFixture.Lowest(solver);
        // The two limits lie far apart on purpose: after 0.8 s the sauce is either still above the
        // top face at 0.05 or well below -0.5, and a particle that merely sinks in a little
        // satisfies neither.
        if (holds) Assert.True(lowest > 0.05f, $"{change}: lowest {lowest}");
        else Assert.True(lowest < -0.5f, $"{change}: the sauce is still held, lowest {lowest}");
    }

    /// <summary>
    /// Each row gives a collider maker, a scale and Euler angles in degrees. The uneven scales show
    /// whether size is baked in per axis: the first box, 1 × 0.2 × 0.5 scaled by (2, 1, 3), becomes
    /// 2 × 0.2 × 1.5. The short capsule has a height below its diameter, and the negative x scale
    /// of the last row mirrors the mesh and so reverses its triangle winding.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Collider>, Vector3, Vector3> Shapes => new()
    {
        { "box off centre", o => { var b = o.AddBehaviour<BoxCollider>(); b.Size = new Vector3(1f, 0.2f, 0.5f); b.Center = new Vector3(0.3f, 0.1f, 0f); return b; }, new Vector3(2f, 1f, 3f), Vector3.Zero },
        { "turned box", o => { var b = o.AddBehaviour<BoxCollider>(); b.Size = new Vector3(1f, 0.2f, 0.5f); return b; }, new Vector3(1f, 2f, 1f), new Vector3(0f, 30f, 20f) },
        { "sphere scaled unevenly", o => { var s = o.AddBehaviour<SphereCollider>(); s.Radius = 0.3f; s.Center = new Vector3(0f, 0.2f, 0f); return s; }, new Vector3(1f, 2.5f, 1.5f), Vector3.Zero },
        { "capsule along x", o => { var c = o.AddBehaviour<CapsuleCollider>(); c.Radius = 0.2f; c.Height = 1.4f; c.Direction = CapsuleDirection.X; return c; }, new Vector3(2f, 1f, 1.5f), Vector3.Zero },
        { "capsule along z", o => { var c = o.AddBehaviour<CapsuleCollider>(); c.Radius = 0.25f; c.Height = 1f; c.Direction = CapsuleDirection.Z; return c; }, new Vector3(1f, 1f, 3f), Vector3.Zero },
        { "capsule along y, short", o => { var c = o.AddBehaviour<CapsuleCollider>(); c.Radius = 0.5f; c.Height = 0.5f; return c; }, Vector3.One, Vector3.Zero },
        { "convex steak", o => { var m = o.AddBehaviour<MeshCollider>(); m.Convex = true; m.Mesh = FluidTestScenes.Ellipsoid(new Vector3(0.5f, 0.15f, 0.35f)); return m; }, new Vector3(1.5f, 1f, 0.8f), Vector3.Zero },
        { "mirrored convex box", o => { var m = o.AddBehaviour<MeshCollider>(); m.Convex = true; m.Mesh = MeshBuilders.Box(new Vector3(0.5f, 0.2f, 0.3f)); return m; }, new Vector3(-2f, 1f, 1f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_fluid_solid_fills_the_engine_colliders_bounds(string name, Func<SceneObject, Collider> make, Vector3 scale, Vector3 euler)
    {
        using var f = new FluidSceneFixture();
        var o = new SceneObject(name);
        // Away from the origin on all three axes, so a pose that loses or swaps part of the
        // position shows up in the bounds.
        o.Transform.Position = new Vector3(0.5f, 1f, -0.4f);
        o.Transform.LocalScale = scale;
        o.Transform.EulerAngles = euler;
        Collider engine = make(o);
        FluidColliderBehaviour fluid = o.AddBehaviour<FluidColliderBehaviour>();

        // No frame is run in this test, so the shape has to be available as soon as the behaviour
        // is on the object.
        FluidShape shape = fluid.Shape!;
        Assert.True(((IFluidColliderSource)fluid).TryGetPose(out Vector3 position, out Quaternion rotation));
        Bounds expected = engine.Bounds;
        // Row-vector order: the rotation applies first, then the translation. Scale is left out
        // because the shape must already contain it. Boxing turned local bounds again is exact for
        // a box, the only shape turned here; for a turned sphere or capsule it could come out
        // larger than the engine's bounds.
        Bounds actual = shape.LocalBounds.Transformed(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));
        Assert.True(Vector3.Distance(expected.Min, actual.Min) < 1e-3f && Vector3.Distance(expected.Max, actual.Max) < 1e-3f,
            $"{name}: engine {expected.Min}..{expected.Max}, fluid {actual.Min}..{actual.Max}");
        // Inside the solid at the collider's centre, whatever the winding of the mesh.
        Vector3 centre = Vector3.Transform(expected.Center - position, Quaternion.Inverse(rotation));
        // Matching bounds alone would not show a solid turned inside out; the sign of the distance
        // does, being negative inside.
        Assert.True(shape.SignedDistance(centre, out _) < 0f, $"{name}: the centre is outside the fluid solid");
    }

    [Fact]
    public void A_mesh_collider_without_a_mesh_is_reported_and_becomes_solid_once_it_has_one()
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        MeshCollider hull = null!;
        // The lambda also stores the collider in a local, so the mesh can be handed to it later in
        // the test.
        FluidColliderBehaviour tray = FluidSceneFixture.Tray(o => hull = (MeshCollider)Hull(o, null));
        FluidEmitterBehaviour sauce = FluidSceneFixture.Emitter(solver);
        sauce.LoadBlob(new Vector3(0f, 0.25f, 0f), 0.12f);
        f.Host.RunFrames(10);
        Assert.Null(tray.Shape);
        Assert.Contains(f.Warnings, w => w.Contains("no mesh", StringComparison.Ordinal) && w.Contains("sauce passes through", StringComparison.Ordinal));
        // Below y = 0 the first pour has passed the place where the top face would have stopped
        // it.
        Assert.True(FluidSceneFixture.Lowest(solver) < 0f);

        // Sauce poured after the mesh arrives lands on it.
        hull.Mesh = MeshBuilders.Box(TraySize);
        sauce.LoadBlob(new Vector3(0f, 0.25f, 0f), 0.1f);
        int poured = sauce.ActiveParticleCount;
        f.Host.RunFrames(30);
        // Particles are counted by height because the first pour is still in the solver, far
        // below; the lowest particle would say nothing about the second one.
        int held = 0;
        foreach (Vector3 p in solver.Solver!.ActivePositions)
        {
            if (p.Y > 0.05f) held++;
        }
        // Nothing in the test calls Refresh, so the behaviour must have noticed the new mesh by
        // itself while the frames ran.
        Assert.NotNull(tray.Shape);
        Assert.True(held > 0 && held >= poured - 300, $"{held} particles on the tray");
    }

    [Fact]
    public void An_object_with_no_engine_collider_is_reported_and_holds_no_sauce()
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        var lonely = new SceneObject("lonely").AddBehaviour<FluidColliderBehaviour>();
        FluidEmitterBehaviour sauce = FluidSceneFixture.Emitter(solver);
        sauce.LoadBlob(new Vector3(0f, 0.25f, 0f), 0.12f);
        f.Host.RunFrames(20);
        Assert.Null(lonely.Shape);
        Assert.Contains(f.Warnings, w => w.Contains("lonely", StringComparison.Ordinal) && w.Contains("no engine collider", StringComparison.Ordinal));
        // The check above is on the wording, this one on the number: over 20 frames only one
        // warning may name the object.
        Assert.Single(f.Warnings, w => w.Contains("lonely", StringComparison.Ordinal));
        Assert.True(FluidSceneFixture.Lowest(solver) < -0.1f);
    }

    /// <summary>
    /// Three ways to the same new shape: the collider keeps its mesh object while the contents
    /// change, it is given another mesh object, or the contents change and Refresh is called with
    /// no frame in between.
    /// </summary>
    public static TheoryData<string> Cuts => new() { "mesh edited in place", "mesh replaced", "mesh edited, refreshed at once" };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_fluid_collider_takes_the_new_shape_when_a_cut_changes_its_mesh_collider(string cut)
    {
        using var f = new FluidSceneFixture();
        FluidSolverBehaviour solver = FluidSceneFixture.Solver();
        Sizzle.Engine.Rendering.Mesh mesh = MeshBuilders.Box(TraySize);
        MeshCollider hull = null!;
        FluidColliderBehaviour tray = FluidSceneFixture.Tray(o => hull = (MeshCollider)Hull(o, mesh));
        f.Host.RunFrames(2);
        Assert.Equal(-0.6f, tray.Shape!.LocalBounds.Min.X, 1e-4f);
        Assert.Equal(0.6f, tray.Shape.LocalBounds.Max.X, 1e-4f);

        // What a cut leaves of the tray: its left part, from x = −0.6 to −0.1.
        Sizzle.Engine.Rendering.Mesh left = MeshBuilders.Box(new Vector3(0.5f, TraySize.Y, TraySize.Z));
        var vertices = left.Vertices.ToArray();
        // The new box is centred, from -0.25 to 0.25 in x; moving it by -0.35 puts it at -0.6 to
        // -0.1. The loop works on an array copy, so no mesh changes until SetVertices is called.
        for (int i = 0; i < vertices.Length; i++) vertices[i].X -= 0.35f;
        if (cut == "mesh replaced")
        {
            left.SetVertices(vertices);
            hull.Mesh = left;
        }
        else
        {
            // The collider still refers to the same mesh object here, so comparing references
            // would not reveal the change.
            mesh.SetVertices(vertices);
            mesh.SetTriangles(left.Triangles);
        }
        if (cut == "mesh edited, refreshed at once") tray.Refresh();
        else f.Host.RunFrames(1);

        // The left edge stays where it was and only the right one moves, from 0.6 to -0.1.
        Assert.Equal(-0.6f, tray.Shape!.LocalBounds.Min.X, 1e-4f);
        Assert.Equal(-0.1f, tray.Shape.LocalBounds.Max.X, 1e-4f);
        // Sauce over the part cut away falls past; sauce over what is left lands on it.
        FluidEmitterBehaviour gone = FluidSceneFixture.Emitter(solver, 100, "over the gone part");
        FluidEmitterBehaviour kept = FluidSceneFixture.Emitter(solver, 100, "over the kept part");
        // x = 0.35 is well clear of the remaining part, which ends at -0.1, while x = -0.35 is its
        // middle.
        gone.LoadBlob(new Vector3(0.35f, 0.2f, 0f), 0.08f);
        kept.LoadBlob(new Vector3(-0.35f, 0.2f, 0f), 0.08f);
        f.Host.RunFrames(40);
        FluidSolver s = solver.Solver!;
        // The two pours share one solver, so each emitter's own indices are used to tell its
        // particles apart. Indices that are not active are left out, since they stand for no
        // particle in play.
        Assert.All(gone.Emitter!.SolverIndices.Where(s.IsParticleActive), i => Assert.True(s.GetParticlePosition(i).Y < -0.2f, $"{cut}: a particle held at {s.GetParticlePosition(i)}"));
        Assert.All(kept.Emitter!.SolverIndices.Where(s.IsParticleActive), i => Assert.True(s.GetParticlePosition(i).Y > 0.05f, $"{cut}: a particle fell to {s.GetParticlePosition(i)}"));
    }
}
