/*
 * Drops tagged spice grains and one untagged grain on a table with a SpiceTarget, then checks
 * which of them stick. A stuck grain loses its RigidBody and adds a child to the holder, while the
 * cleared tag marks a grain as judged, whether it stuck or not.
 */
using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;
using Zorvan.Glosary;

namespace Sizzle.Game.Tests.steps;

public sealed class SpiceTargetTests
{
    private static RigidBody Grain(Vector3 at, string tag)
    {
        var o = new SceneObject("grain") { Tag = tag };
        o.Transform.Position = at;
        o.AddBehaviour<SphereCollider>().Radius = 0.05f;
        RigidBody body = o.AddBehaviour<RigidBody>();
        body.Mass = 0.01f;
        return body;
    }

    [Fact]
    public void EachSpiceGrainIsJudgedOnceAndAboutFourInFiveStick()
    {
        using var game = new TestHost(frameDelta: 0.02f);
        game.Host.Physics.Threading = PhysicsThreading.SingleThreaded;
        var table = new SceneObject("table");
        table.Transform.Position = new Vector3(0f, -0.5f, 0f);
        table.AddBehaviour<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        table.AddBehaviour<SpiceTarget>();
        Transform holder = table.Transform.Find(Glosary.spiceRoot)!;
        Assert.NotNull(holder);

        var spice = new List<RigidBody>();
        // Ten columns by six rows, one unit apart, keep the grains from touching as they fall;
        // grain 23 lands at x = -1.5, z = -0.5.
        for (int i = 0; i < 60; i++) spice.Add(Grain(new Vector3(i % 10 - 4.5f, 0.3f, i / 10 - 2.5f), SpiceTarget.SpiceTag));
        RigidBody plain = Grain(new Vector3(6f, 0.3f, 6f), SceneObject.Untagged);
        game.Frames(40);

        int stuck = spice.Count(g => g.IsDestroyed);
        // Four in five of 60 is 48, and the range allows for chance. Its upper bound of 59 also
        // guarantees at least one free grain for the second half.
        Assert.InRange(stuck, 38, 59);
        Assert.Equal(stuck, holder.ChildCount);
        Assert.All(spice, g => Assert.Equal(SceneObject.Untagged, g.SceneObject.Tag));
        Assert.False(plain.IsDestroyed);
        Assert.Null(plain.Transform.Parent);

        // The grains that rolled on were judged already: bounced off the table and back, they stay free.
        RigidBody[] free = spice.Where(g => !g.IsDestroyed).ToArray();
        foreach (RigidBody g in free) g.AddForce(new Vector3(0f, 3f, 0f), ForceMode.VelocityChange);
        game.Frames(80);
        Assert.All(free, g => Assert.False(g.IsDestroyed));
        Assert.Equal(stuck, holder.ChildCount);
    }
}
