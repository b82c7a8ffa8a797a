using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

/// <summary>The closed-form contacts of spheres with spheres and boxes against the simulation's general test on the same scene.</summary>
public class SphereContactTests
{
    // The ball's centre in the frame of the other shape, that shape's turn (Euler degrees), and whether it is a box.
    public static TheoryData<string, Vector3, Vector3, bool> Cases => new()
    {
        { "spheres, overlapping along x", new Vector3(0.09f, 0, 0), Vector3.Zero, false },
        { "spheres, deep along a diagonal", new Vector3(0.03f, -0.02f, 0.025f), Vector3.Zero, false },
        { "spheres, apart", new Vector3(0.07f, 0.08f, 0), Vector3.Zero, false },
        { "sphere on a box face", new Vector3(0.1f, 0.4f + 0.045f, -0.2f), Vector3.Zero, true },
        { "sphere under a turned box's face", new Vector3(0, -0.44f, 0), new Vector3(10, 20, 5), true },
        { "sphere at a box edge", new Vector3(0.52f, 0.42f, 0), Vector3.Zero, true },
        { "sphere at a turned box's corner", new Vector3(0.515f, 0.43f, 0.315f), new Vector3(3, -4, 2), true },
        { "sphere beside a box, apart", new Vector3(0.56f, 0, 0), Vector3.Zero, true },
    };

    /// <summary>One step of a weightless ball of radius 0.05 touching a resting sphere or box; the ball's first contact, if any.</summary>
    private static (Collision? Contact, Vector3 Ball) Touch(bool closedForm, Vector3 offset, Vector3 turn, bool box)
    {
        using var host = PhysicsScene.Create();
        host.Physics.ClosedFormSphereContacts = closedForm;
        Quaternion q = Rotation.Euler(turn.X, turn.Y, turn.Z);
        var other = new SceneObject("other");
        other.Transform.Position = new Vector3(1, 2, 3);
        other.Transform.Rotation = q;
        if (box) other.AddBehaviour<BoxCollider>().Size = new Vector3(1f, 0.8f, 0.6f);
        else other.AddBehaviour<SphereCollider>().Radius = 0.05f;
        RigidBody otherBody = other.AddBehaviour<RigidBody>();
        otherBody.UseGravity = false;
        otherBody.Mass = 5f;
        RigidBody ball = PhysicsScene.Ball(other.Transform.TransformPoint(offset), 0.05f);
        ball.UseGravity = false;
        var recorder = ball.SceneObject.AddBehaviour<PhysicsRecorder>();
        host.RunFrames(1);
        return (recorder.Enters.FirstOrDefault(), ball.Transform.Position);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Closed_form_contacts_agree_with_the_general_test(string name, Vector3 offset, Vector3 turn, bool box)
    {
        (Collision? general, Vector3 generalBall) = Touch(false, offset, turn, box);
        (Collision? closed, Vector3 closedBall) = Touch(true, offset, turn, box);

        Assert.Equal(general is null, closed is null);
        if (general is null || closed is null) return;
        // The closed form's normal is the exact one: from the nearest point of the other shape to the
        // ball's centre. The general test's search gets within a few degrees of it at edges and corners.
        Quaternion q = Rotation.Euler(turn.X, turn.Y, turn.Z);
        var half = new Vector3(0.5f, 0.4f, 0.3f);
        Vector3 nearest = box ? Vector3.Clamp(offset, -half, half) : Vector3.Zero;
        Vector3 exact = Vector3.Normalize(Vector3.Transform(offset - nearest, q));
        Assert.True(Vector3.Dot(exact, closed.Normal) > 0.9999f, $"{name}: normal {closed.Normal}, exactly {exact}");
        Assert.True(Vector3.Dot(general.Normal, closed.Normal) > 0.99f, $"{name}: normal {closed.Normal} against {general.Normal}");
        Assert.Equal(general.ContactCount, closed.ContactCount);
        for (int i = 0; i < general.ContactCount; i++)
            Assert.True(Vector3.Distance(general.ContactPoints[i], closed.ContactPoints[i]) < 2e-3f, $"{name}: point {closed.ContactPoints[i]} against {general.ContactPoints[i]}");
        // The same push apart.
        Assert.True(Vector3.Distance(generalBall, closedBall) < 1e-3f, $"{name}: ball pushed to {closedBall} against {generalBall}");
    }

    [Fact]
    public void A_stack_of_balls_rests_as_it_does_with_the_general_test()
    {
        // A fixed 3 x 3 layer of touching balls, four balls dropped into its pockets, one on top of those.
        static Vector3[] Rest(bool closedForm)
        {
            using var host = PhysicsScene.Create();
            host.Physics.ClosedFormSphereContacts = closedForm;
            PhysicsScene.Floor();
            var balls = new List<RigidBody>();
            for (int i = 0; i < 9; i++)
            {
                var low = new SceneObject("low" + i);
                low.Transform.Position = new Vector3(0.1f * (i % 3), 0.05f, 0.1f * (i / 3));
                low.AddBehaviour<SphereCollider>().Radius = 0.05f;
            }
            for (int i = 0; i < 4; i++) balls.Add(PhysicsScene.Ball(new Vector3(0.05f + 0.1f * (i % 2), 0.125f, 0.05f + 0.1f * (i / 2)), 0.05f, "mid" + i));
            balls.Add(PhysicsScene.Ball(new Vector3(0.1f, 0.2f, 0.1f), 0.05f, "top"));
            host.RunFrames(150);
            return balls.Select(b => b.Transform.Position).ToArray();
        }

        Vector3[] general = Rest(false), closed = Rest(true);
        Assert.True(general[^1].Y > 0.17f && closed[^1].Y > 0.17f, $"the top ball fell to {closed[^1]} ({general[^1]} with the general test)");
        for (int i = 0; i < general.Length; i++)
            Assert.True(Vector3.Distance(general[i], closed[i]) < 3e-3f, $"ball {i} rests at {closed[i]} against {general[i]}");
    }
}
