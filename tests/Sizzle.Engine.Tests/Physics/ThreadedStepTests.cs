using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

/// <summary>
/// With the world repeatable, a step on worker threads (the contact filter and the engine's own
/// sphere contacts running on them) must move every body exactly as the calling thread alone does.
/// </summary>
public class ThreadedStepTests
{
    // Enough bodies that the simulation splits its work into several batches.
    private const int Balls = 300;
    private const int Frames = 150;

    private sealed record Run(ulong[] Digests, Vector3[] Poses, string[] Errors, bool Multithreaded);

    private static Run Simulate(PhysicsThreading threading)
    {
        using HeadlessHost host = TestHosts.WithScene(frameDelta: 0.02f);
        MemoryLogSink log = host.RecordLog();
        host.Physics.Threading = threading;
        host.Physics.Repeatable = true;

        PhysicsScene.Floor();
        var balls = new List<RigidBody>();
        for (int i = 0; i < Balls; i++)
        {
            var at = new Vector3(i % 10 * 0.45f - 2f, 0.5f + i / 100 * 0.5f + (i * 7 % 5) * 0.01f, i / 10 % 10 * 0.45f - 2f);
            RigidBody ball = PhysicsScene.Ball(at, radius: 0.2f, name: "ball" + i);
            // Some weightless, some damped, so that every kind of body is among them.
            if (i % 11 == 0) ball.UseGravity = false;
            if (i % 13 == 0)
            {
                ball.LinearDamping = 2f;
                ball.AngularDamping = 3f;
            }
            balls.Add(ball);
        }
        RigidBody pusher = PhysicsScene.Box(new Vector3(-3f, 0.4f, 0f), size: 0.6f, name: "pusher");
        pusher.IsKinematic = true;

        var digests = new ulong[Frames];
        bool multithreaded = false;
        for (int f = 0; f < Frames; f++)
        {
            pusher.MovePosition(new Vector3(-3f + f * 0.04f, 0.4f, 0.1f * MathF.Sin(f * 0.2f)));
            for (int i = 0; i < Balls; i += 17) balls[i].AddForce(new Vector3(0.3f, 0f, -0.2f));
            if (f == Frames / 2) balls[5].AddTorque(new Vector3(0f, 0.05f, 0f));
            host.Frame();
            digests[f] = host.Physics.StateDigest();
            multithreaded |= host.Physics.LastStepMultithreaded;
        }
        Vector3[] poses = balls.Select(b => b.Transform.Position).Append(pusher.Transform.Position).ToArray();
        return new Run(digests, poses, log.Texts(LogLevel.Error).ToArray(), multithreaded);
    }

    [Fact]
    public void A_multithreaded_step_moves_every_body_as_a_single_threaded_one_does()
    {
        Run single = Simulate(PhysicsThreading.SingleThreaded);
        Run threaded = Simulate(PhysicsThreading.Multithreaded);

        Assert.True(threaded.Multithreaded, "the threaded run never stepped on worker threads");
        Assert.Empty(single.Errors);
        Assert.Empty(threaded.Errors);
        for (int f = 0; f < Frames; f++)
            Assert.True(single.Digests[f] == threaded.Digests[f], $"the runs parted at frame {f}");
        Assert.Equal(single.Poses, threaded.Poses);
        // The scene really moved: balls fell, were pushed and came to rest somewhere else.
        Assert.True(single.Poses.Take(Balls).Count(p => p.Y < 0.3f) > Balls / 2, "most balls should have fallen to the floor");
        Assert.True(single.Poses[^1].X > 1.5f, $"the pusher stopped at {single.Poses[^1]}");
    }
}
