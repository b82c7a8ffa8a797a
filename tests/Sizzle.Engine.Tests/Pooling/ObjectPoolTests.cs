/*
 * Checks a pool that hands out copies of a template. Preload creates copies and leaves them
 * switched off, Spawn switches on a waiting copy or creates one when none is left, and Return
 * switches a copy off and takes it back. Waiting counts the copies ready to be handed out, while
 * Created counts those made so far, including ones destroyed since. Each test sets up a host with
 * a scene before it makes templates or pools.
 */
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Pooling;
using Sizzle.Engine.Scenes;
using Sizzle.TestKit;
using Xunit;

namespace Sizzle.Engine.Tests.Pooling;

public class ObjectPoolTests
{
    /// <summary>Counts its creation and enable hooks, so a test can tell a preloaded copy from a woken one.</summary>
    private sealed class HookCounter : Behaviour
    {
        public int Awakes;
        public int Enables;
        protected internal override void Awake() => Awakes++;
        protected internal override void OnEnable() => Enables++;
    }

    /// <summary>
    /// The child lets a test see that a copy brings the whole object tree along, not just the
    /// root's behaviours.
    /// </summary>
    private static Template GrainTemplate()
    {
        var t = new Template("Grain");
        t.Root.AddBehaviour<HookCounter>();
        t.CreateChild("Sparkle");
        return t;
    }

    [Fact]
    public void Preloaded_copies_are_created_then_switched_off_and_spawn_switches_one_on_at_the_asked_pose()
    {
        using HeadlessHost host = TestHosts.WithScene();
        Template template = GrainTemplate();
        var pool = new ObjectPool(template);
        pool.Preload(3);

        var all = new List<HookCounter>();
        host.Scenes.FindObjectsByType(all);
        Assert.Empty(all); // switched off, so not found
        Assert.Equal(3, pool.Waiting);
        // Preloading must leave the template itself alone: it stays active, yet its own Awake has
        // not run, since only the copies live in the scene.
        Assert.True(template.Root.ActiveSelf);
        Assert.Equal(0, template.Root.GetBehaviour<HookCounter>()!.Awakes);

        var at = new Vector3(1f, 2f, 3f);
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        SceneObject copy = pool.Spawn(at, turn);

        Assert.True(copy.ActiveInHierarchy);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(at, copy.Transform.Position);
        Assert.True(Quaternion.Dot(turn, copy.Transform.Rotation) > 0.9999f);
        Assert.Equal(1, copy.Transform.ChildCount);
        HookCounter hooks = copy.GetBehaviour<HookCounter>()!;
        // Created at the preload, switched on again at the spawn.
        Assert.Equal((1, 2), (hooks.Awakes, hooks.Enables));
        // Three were created and one handed out, so two still wait; the spawn made no new copy.
        Assert.Equal((2, 3), (pool.Waiting, pool.Created));
    }

    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(2, 2, 2)]
    [InlineData(2, 5, 5)]
    public void The_pool_grows_only_once_its_preloaded_copies_are_used_up(int preload, int spawns, int expectedCreated)
    {
        using HeadlessHost host = TestHosts.WithScene();
        var pool = new ObjectPool(GrainTemplate());
        pool.Preload(preload);
        // A set, so that a copy handed out twice would leave fewer entries than spawns.
        var spawned = new HashSet<SceneObject>();
        for (int i = 0; i < spawns; i++) spawned.Add(pool.Spawn(new Vector3(i, 0, 0), Quaternion.Identity));

        Assert.Equal(spawns, spawned.Count);
        Assert.All(spawned, s => Assert.True(s.ActiveInHierarchy));
        // With 2 preloaded and 5 spawned, two spawns use waiting copies and three create their
        // own, which gives 5 in all.
        Assert.Equal(expectedCreated, pool.Created);
        Assert.Equal(0, pool.Waiting);
    }

    [Fact]
    public void A_returned_copy_is_spawned_again_and_a_destroyed_or_waiting_one_is_refused()
    {
        using HeadlessHost host = TestHosts.WithScene();
        var pool = new ObjectPool(GrainTemplate());
        SceneObject a = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        var holder = new SceneObject("holder");
        // Hung under another object first, to show that Return detaches the copy and does not
        // leave it in a foreign tree.
        a.Transform.SetParent(holder.Transform, true);

        Assert.True(pool.Return(a));
        Assert.False(a.ActiveSelf);
        Assert.Null(a.Transform.Parent);
        // The copy is already waiting. Taking it twice would let two later spawns hand out the
        // same object.
        Assert.False(pool.Return(a));

        Assert.Same(a, pool.Spawn(Vector3.One, Quaternion.Identity));
        Assert.Equal(1, pool.Created);

        SceneObject b = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        // Destroyed at once and not at a later frame, so Return already meets a dead object on the
        // next line.
        EngineObject.DestroyImmediate(b);
        Assert.False(pool.Return(b));
    }

    [Fact]
    public void Copies_gone_with_their_scene_are_skipped_and_the_pool_serves_the_new_scene()
    {
        using HeadlessHost host = TestHosts.WithScene();
        var pool = new ObjectPool(GrainTemplate());
        pool.Preload(4);
        host.Scenes.Register("Next", _ => { });
        host.Scenes.Load("Next");
        // Load only asks for the change of scene; this call carries it out, and the four waiting
        // copies go with the old scene.
        host.Scenes.ProcessPendingLoads();

        SceneObject copy = pool.Spawn(Vector3.Zero, Quaternion.Identity);
        Assert.False(copy.IsDestroyed);
        Assert.Same(host.Scenes.ActiveScene, copy.Scene);
        // Four lost copies and one made for the new scene: Created does not go down when copies
        // are destroyed.
        Assert.Equal(5, pool.Created);

        pool.Preload(2);
        // Only the two new copies count as waiting; the four dead ones are out of the tally.
        Assert.Equal(2, pool.Waiting);
    }

    [Fact]
    public void Bad_requests_are_refused_clearly()
    {
        using HeadlessHost host = TestHosts.WithScene();
        Assert.Throws<ArgumentNullException>(() => new ObjectPool(null!));
        var pool = new ObjectPool(GrainTemplate());
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Preload(-1));
        Assert.Throws<ArgumentNullException>(() => pool.Return(null!));
    }

    [Fact]
    public void A_host_keeps_one_pool_per_template()
    {
        using HeadlessHost host = TestHosts.WithScene();
        Template a = GrainTemplate(), b = GrainTemplate();
        Assert.Same(host.Pools.For(a), host.Pools.For(a));
        // Pools are told apart by template instance: a and b are built alike but do not share one.
        Assert.NotSame(host.Pools.For(a), host.Pools.For(b));
    }
}
