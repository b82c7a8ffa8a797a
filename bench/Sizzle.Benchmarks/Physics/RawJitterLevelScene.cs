using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using ConvexHull = Sizzle.Engine.Physics.ConvexHull;
using ConvexHullBuilder = Sizzle.Engine.Physics.ConvexHullBuilder;
using Sizzle.Engine.Rendering;

namespace Sizzle.Benchmarks.Physics;

/// <summary>
/// <see cref="LevelPhysicsScene"/> built straight in Jitter2, body for body and shape for shape,
/// with what the engine adds done the plain way: world gravity, kinematic tools driven by
/// velocity, the grains sent back up by setting their positions, and every body given the
/// friction the engine's default material gives every pair (0.6; Jitter2's own default is 0.2,
/// and a pile of other friction rests differently and costs differently) and the engine's
/// default angular damping. What stepping this costs against
/// the engine's world is the price of the engine's wrapper.
/// </summary>
internal sealed class RawJitterLevelScene : IDisposable
{
    private readonly List<RigidBody> grains = new();
    private readonly List<JVector> spawns = new();
    private World world = null!;
    private RigidBody knife = null!, pot = null!;
    private int step;

    public World World => world;

    public void Build(int grainCount)
    {
        world = new World();
        world.Gravity = new JVector(0, -9.81f, 0);
        world.AllowDeactivation = true;

        Static(new Vector3(0, -0.5f, 0), new BoxShape(30, 1, 30));
        Static(new Vector3(0, 0.3f, 0), new BoxShape(6, 0.6f, 4));
        Static(new Vector3(2.2f, 0.65f, 0), Hull(LevelPhysicsScene.Lump(12, 16, d => new Vector3(0.8f, 0.06f, 0.8f) * d), out _));

        RigidBody? previous = null;
        Quaternion alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
        for (int i = 0; i < 6; i++)
        {
            const float r = 0.17f;
            var capsule = new TransformedShape(new CapsuleShape(r, 0.4f - 2f * r), JVector.Zero, JMatrix.CreateFromQuaternion(new JQuaternion(alongX.X, alongX.Y, alongX.Z, alongX.W)));
            RigidBody bone = Dynamic(new Vector3(-1.05f + 0.42f * i, 0.78f, 0), capsule, 0.3f);
            if (previous is not null)
            {
                BallSocket socket = world.CreateConstraint<BallSocket>(bone, previous);
                socket.Initialize(new JVector(-1.05f + 0.42f * i - 0.21f, 0.78f, 0));
            }
            previous = bone;
        }
        Dynamic(new Vector3(0, 1.3f, 0.9f), Hull(LevelPhysicsScene.Lump(10, 14, d => d * (0.35f + 0.05f * MathF.Sin(5 * d.X))), out Vector3 shift), 1f, shift);

        knife = Dynamic(new Vector3(-2, 1.6f, 0), new BoxShape(0.06f, 0.4f, 1.2f), 1f);
        knife.MotionType = MotionType.Kinematic;
        pot = Dynamic(new Vector3(0, 2.8f, 0), new BoxShape(0.3f, 0.5f, 0.3f), 1f);
        pot.MotionType = MotionType.Kinematic;
        Dynamic(new Vector3(-2.4f, 0.7f, 1.4f), new BoxShape(0.8f, 0.08f, 0.15f), 1f);
        Dynamic(new Vector3(2.4f, 0.9f, -1.4f), new BoxShape(0.3f, 0.6f, 0.3f), 1f);

        var random = new Random(1);
        for (int i = 0; i < grainCount; i++)
        {
            var at = new Vector3(random.NextSingle() * 1.6f - 0.8f, 1.4f + random.NextSingle() * 2.5f, random.NextSingle() * 1.2f - 0.6f);
            grains.Add(Dynamic(at, new SphereShape(0.035f), 0.01f));
            spawns.Add(J(at));
        }
    }

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    private const float Friction = 0.6f;

    // The engine's bodies keep a little angular damping (0.05 a second, applied as 1 / (1 + 0.05 dt)
    // each 0.02 s step); Jitter2's own damping is a factor per step.
    private const float AngularDamping = 1f - 1f / (1f + 0.05f * 0.02f);

    private void Static(Vector3 at, RigidBodyShape shape)
    {
        RigidBody body = world.CreateRigidBody();
        body.Friction = Friction;
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = J(at);
        body.MotionType = MotionType.Static;
    }

    private RigidBody Dynamic(Vector3 at, RigidBodyShape shape, float mass, Vector3 centreOfMass = default)
    {
        RigidBody body = world.CreateRigidBody();
        body.Friction = Friction;
        body.Damping = (0f, AngularDamping);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.SetMassInertia(mass);
        body.Position = J(at + centreOfMass);
        return body;
    }

    /// <summary>The mesh's convex hull as a Jitter2 shape, centred on its centroid (returned), as the engine's mesh collider does.</summary>
    private static RigidBodyShape Hull(Mesh mesh, out Vector3 centroid)
    {
        ConvexHull hull = ConvexHullBuilder.Build(mesh.Vertices);
        hull.Volume(out centroid);
        var triangles = new JTriangle[hull.TriangleCount];
        for (int i = 0; i < triangles.Length; i++)
        {
            triangles[i] = new JTriangle(
                J(hull.Vertices[hull.Triangles[i * 3]] - centroid),
                J(hull.Vertices[hull.Triangles[i * 3 + 1]] - centroid),
                J(hull.Vertices[hull.Triangles[i * 3 + 2]] - centroid));
        }
        return new ConvexHullShape(triangles);
    }

    /// <summary>The same saw and circle as <see cref="LevelPhysicsScene.DriveTools"/>, as velocities for the coming step.</summary>
    public void DriveTools(float dt)
    {
        float t = step * 0.02f;
        var knifeGoal = new JVector(-1.2f + 0.8f * MathF.Sin(t * 2f), 1.25f + 0.3f * MathF.Sin(t * 7f), 0);
        knife.Velocity = (knifeGoal - knife.Position) * (1f / dt);
        var potGoal = new JVector(0.5f * MathF.Cos(t), 2.8f, 0.5f * MathF.Sin(t));
        pot.Velocity = (potGoal - pot.Position) * (1f / dt);
        pot.AngularVelocity = new JVector(0, 40f * MathF.PI / 180f, 0);
        step++;
    }

    private readonly GrainPour pour = new();
    private int poured;

    /// <summary>The same pour as <see cref="LevelPhysicsScene.Pour"/>.</summary>
    public void Pour()
    {
        Vector3 mouth = new(pot.Position.X, pot.Position.Y, pot.Position.Z);
        for (int k = 0; k < GrainPour.PerStep; k++)
        {
            RigidBody grain = grains[poured++ % grains.Count];
            pour.Next(out Vector3 offset, out Vector3 velocity);
            grain.Position = J(mouth + offset);
            grain.Velocity = J(velocity);
            grain.AngularVelocity = JVector.Zero;
            grain.SetActivationState(true);
        }
    }

    /// <summary>The game's spice grains' drag, as Jitter2's factors per 0.02 s step.</summary>
    public void DampGrainsAsTheGameDoes()
    {
        foreach (RigidBody grain in grains) grain.Damping = (1f - 1f / (1f + 0.6f * 0.02f), 1f - 1f / (1f + 2f * 0.02f));
    }

    public void Reshower()
    {
        for (int i = 0; i < grains.Count; i++)
        {
            grains[i].Position = spawns[i];
            grains[i].Velocity = JVector.Zero;
            grains[i].SetActivationState(true);
        }
    }

    public void Dispose() => world.Dispose();
}
