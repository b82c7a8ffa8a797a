using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Benchmarks.Physics;

/// <summary>
/// The physics of a seasoning level: a cutting table, a plate, a meal whose skeleton is six jointed
/// sub-bodies plus a convex-hull piece, four tools (two moved kinematically every step, two lying
/// about), and spice grains showered onto the meal.
/// </summary>
internal sealed class LevelPhysicsScene
{
    private readonly List<RigidBody> grains = new();
    private readonly List<Vector3> spawns = new();
    private RigidBody knife = null!, pot = null!;
    private int step;

    private readonly List<RigidBody> bodies = new();

    public int GrainCount => grains.Count;

    /// <summary>Every rigid body of the scene, in the order built.</summary>
    public IReadOnlyList<RigidBody> Bodies => bodies;

    public void Build(Scene s, int grainCount)
    {
        SceneObject Static(string name, Vector3 at, Vector3 size)
        {
            SceneObject o = s.CreateObject(name);
            o.Transform.Position = at;
            o.AddBehaviour<BoxCollider>().Size = size;
            return o;
        }

        Static("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        Static("table", new Vector3(0, 0.3f, 0), new Vector3(6, 0.6f, 4));
        SceneObject plate = s.CreateObject("plate");
        plate.Transform.Position = new Vector3(2.2f, 0.65f, 0);
        var plateShape = plate.AddBehaviour<MeshCollider>();
        plateShape.Mesh = Lump(12, 16, d => new Vector3(0.8f, 0.06f, 0.8f) * d);
        plateShape.Convex = true;

        // The meal's skeleton: six capsules end to end along x, each tied to the next at their shared end.
        RigidBody? previous = null;
        for (int i = 0; i < 6; i++)
        {
            SceneObject bone = s.CreateObject("bone" + i);
            bone.Tag = "Meal";
            bone.Transform.Position = new Vector3(-1.05f + 0.42f * i, 0.78f, 0);
            var capsule = bone.AddBehaviour<CapsuleCollider>();
            capsule.Direction = CapsuleDirection.X;
            capsule.Radius = 0.17f;
            capsule.Height = 0.4f;
            RigidBody body = bone.AddBehaviour<RigidBody>();
            body.Mass = 0.3f;
            bodies.Add(body);
            if (previous is not null)
            {
                var joint = bone.AddBehaviour<BallSocketJoint>();
                joint.ConnectedBody = previous;
                joint.Anchor = new Vector3(-0.21f, 0, 0);
            }
            previous = body;
        }
        SceneObject piece = s.CreateObject("mealPiece");
        piece.Tag = "Meal";
        piece.Transform.Position = new Vector3(0, 1.3f, 0.9f);
        var hull = piece.AddBehaviour<MeshCollider>();
        hull.Mesh = Lump(10, 14, d => d * (0.35f + 0.05f * MathF.Sin(5 * d.X)));
        hull.Convex = true;
        bodies.Add(piece.AddBehaviour<RigidBody>());

        knife = Tool(s, "knife", new Vector3(-2, 1.6f, 0), new Vector3(0.06f, 0.4f, 1.2f), kinematic: true);
        pot = Tool(s, "pepperPot", new Vector3(0, 2.8f, 0), new Vector3(0.3f, 0.5f, 0.3f), kinematic: true);
        Tool(s, "spoon", new Vector3(-2.4f, 0.7f, 1.4f), new Vector3(0.8f, 0.08f, 0.15f), kinematic: false);
        Tool(s, "bottle", new Vector3(2.4f, 0.9f, -1.4f), new Vector3(0.3f, 0.6f, 0.3f), kinematic: false);

        var random = new Random(1);
        for (int i = 0; i < grainCount; i++)
        {
            var at = new Vector3(random.NextSingle() * 1.6f - 0.8f, 1.4f + random.NextSingle() * 2.5f, random.NextSingle() * 1.2f - 0.6f);
            SceneObject grain = s.CreateObject("grain" + i);
            grain.Tag = "Spice";
            grain.Transform.Position = at;
            grain.AddBehaviour<SphereCollider>().Radius = 0.035f;
            RigidBody body = grain.AddBehaviour<RigidBody>();
            body.Mass = 0.01f;
            grains.Add(body);
            bodies.Add(body);
            spawns.Add(at);
        }
    }

    private RigidBody Tool(Scene s, string name, Vector3 at, Vector3 size, bool kinematic)
    {
        SceneObject o = s.CreateObject(name);
        o.Transform.Position = at;
        o.AddBehaviour<BoxCollider>().Size = size;
        RigidBody body = o.AddBehaviour<RigidBody>();
        body.IsKinematic = kinematic;
        bodies.Add(body);
        return body;
    }

    internal static Mesh Lump(int rings, int segments, Func<Vector3, Vector3> place)
    {
        var vertices = new List<Vector3>();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int k = 0; k < segments; k++)
            {
                float phi = 2f * MathF.PI * k / segments;
                vertices.Add(place(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi))));
            }
        }
        var mesh = new Mesh("lump");
        mesh.SetVertices(vertices);
        return mesh;
    }

    /// <summary>What the level's code does before each step: the knife saws, the pot circles.</summary>
    public void DriveTools()
    {
        float t = step * 0.02f;
        knife.MovePosition(new Vector3(-1.2f + 0.8f * MathF.Sin(t * 2f), 1.25f + 0.3f * MathF.Sin(t * 7f), 0));
        pot.MovePosition(new Vector3(0.5f * MathF.Cos(t), 2.8f, 0.5f * MathF.Sin(t)));
        pot.MoveRotation(Rotation.Euler(0, t * 40f, 0));
        step++;
    }

    private readonly GrainPour pour = new();
    private int poured;

    /// <summary>
    /// Lets the next few grains go under the pepper pot, taken from where they lie (the oldest first):
    /// a steady pour into a warm world, as the seasoning step's pot does, instead of a whole shower at once.
    /// </summary>
    public void Pour()
    {
        Vector3 mouth = pot.Position;
        for (int k = 0; k < GrainPour.PerStep; k++)
        {
            RigidBody grain = grains[poured++ % grains.Count];
            pour.Next(out Vector3 offset, out Vector3 velocity);
            grain.Position = mouth + offset;
            grain.Velocity = velocity;
            grain.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The game's spice grains' drag (linear 0.6, angular 2 a second) on every grain.</summary>
    public void DampGrainsAsTheGameDoes()
    {
        foreach (RigidBody grain in grains)
        {
            grain.LinearDamping = 0.6f;
            grain.AngularDamping = 2f;
        }
    }

    /// <summary>Sends every grain back up, so a long run keeps showering rather than measuring a sleeping pile.</summary>
    public void Reshower()
    {
        for (int i = 0; i < grains.Count; i++)
        {
            grains[i].Position = spawns[i];
            grains[i].Velocity = Vector3.Zero;
        }
    }
}
