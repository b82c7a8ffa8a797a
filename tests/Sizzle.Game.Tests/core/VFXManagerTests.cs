/*
 * Covers the effect registry: building its key table, looking templates up, and spawning copies
 * that may remove themselves after a time. Registry makes a manager from a template so that it
 * starts on creation, and Effect makes the templates it hands out. Most tests go through these two
 * helpers; the one about an unstarted registry adds the behaviour directly and calls Initialize
 * itself. Bad keys and bad entries give null or a logged error, not an exception.
 */
using Sizzle.Engine.Scenes;

namespace Sizzle.Game.Tests.core;

public sealed class VFXManagerTests
{
    /// <summary>An effect template whose child carries a marker behaviour, as a text label would be carried.</summary>
    private static Template Effect(string name)
    {
        var template = new Template(name);
        template.CreateChild("label").AddBehaviour<EffectLabel>();
        return template;
    }

    private static VFXManager Registry(params GenericItem[] items)
    {
        var template = new Template("VFXManager");
        VFXManager manager = template.Root.AddBehaviour<VFXManager>();
        // autoInit and the asset list are set on the template before it is instantiated, because
        // the copy builds its table while it is being created.
        manager.autoInit = true;
        manager.vfxAssets = items;
        return EngineObject.Instantiate(template).GetBehaviour<VFXManager>()!;
    }

    /// <summary>
    /// Spawned copies have no parent, so an unwanted spawn would show up as one more root in the
    /// active scene.
    /// </summary>
    private static int RootCount(TestHost t) => t.Host.Scenes.ActiveScene!.Roots.Count;

    [Fact]
    public void TheTableIsReadyAtCreationAndLooksKeysUpExactly()
    {
        using var t = new TestHost();
        Template score = Effect("Score"), smoke = Effect("Smoke");
        VFXManager vfx = Registry(new GenericItem(score, "Score"), new GenericItem(smoke, "Smoke", 7));
        // No frame has run yet: the start-up is complete by the time Instantiate returns.
        Assert.Equal(BaseController.State.Running, vfx.CurrentState);
        Assert.Same(score, vfx.GetVFX("Score"));
        Assert.Same(smoke, vfx.GetVFX("Smoke"));
        Assert.Equal(7, vfx.vfxAssetsDictionary!["Smoke"].id);
        // Keys are matched by exact case, and a null key gives null where a plain dictionary
        // lookup would throw.
        Assert.Null(vfx.GetVFX("score"));
        Assert.Null(vfx.GetVFX(""));
        Assert.Null(vfx.GetVFX(null!));
    }

    [Fact]
    public void ASpawnIsAFreshUprightCopyAtThePointThatGoesAfterItsTime()
    {
        using var t = new TestHost(0.25f);
        VFXManager vfx = Registry(new GenericItem(Effect("Score"), "Score"));
        var p = new System.Numerics.Vector3(1f, 2f, -3f);

        SceneObject first = vfx.QuickSpawn("Score", p, 2f)!;
        SceneObject second = vfx.QuickSpawn("Score", p, 2f)!;
        Assert.NotSame(first, second);
        Assert.Equal(p, first.Transform.Position);
        Assert.Equal(System.Numerics.Quaternion.Identity, first.Transform.Rotation);
        Assert.Null(first.Transform.Parent);
        Assert.Same(t.Host.Scenes.ActiveScene, first.Scene);
        // Finding the marker on a child shows that the template's children are copied along with
        // its root.
        Assert.NotNull(first.GetBehaviourInChildren<EffectLabel>());

        // Seven frames of 0.25 s stop just short of the 2 s lifetime and the eighth reaches it.
        // Both copies were spawned at the same moment, so they go together.
        t.Frames(7); // 1.75 s
        Assert.True(first.IsAlive());
        t.Frame();   // 2 s
        Assert.False(first.IsAlive());
        Assert.False(second.IsAlive());
    }

    /// <summary>
    /// Zero and negative times both mean no removal; 100 frames of 0.25 s give the copy 25 s in
    /// which to vanish by mistake.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ASpawnWithoutATimeStays(float destroyAfter)
    {
        using var t = new TestHost(0.25f);
        VFXManager vfx = Registry(new GenericItem(Effect("Score"), "Score"));
        SceneObject spawned = vfx.QuickSpawn("Score", default, destroyAfter)!;
        t.Frames(100);
        Assert.True(spawned.IsAlive());
    }

    [Fact]
    public void AnUnknownKeySpawnsNothing()
    {
        using var t = new TestHost();
        VFXManager vfx = Registry(new GenericItem(Effect("Score"), "Score"));
        int roots = RootCount(t);
        Assert.Null(vfx.QuickSpawn("Sparkle", default, 2f));
        Assert.Equal(roots, RootCount(t));
    }

    [Fact]
    public void ARepeatedKeyKeepsTheFirstEntryAndTheRestOfTheTable()
    {
        using var t = new TestHost();
        Template first = Effect("a"), second = Effect("b"), later = Effect("c");
        // The null entry and the repeated key stand before Heat on purpose: neither may stop the
        // rest of the list from being read. The repeat is reported in the error log and the first
        // template keeps the key.
        VFXManager vfx = Registry(new GenericItem(first, "Score"), null!, new GenericItem(second, "Score"), new GenericItem(later, "Heat"));
        Assert.Equal(BaseController.State.Running, vfx.CurrentState);
        Assert.Same(first, vfx.GetVFX("Score"));
        Assert.Same(later, vfx.GetVFX("Heat"));
        Assert.Contains(t.Errors, e => e.Contains("\"Score\" is listed twice"));
    }

    [Fact]
    public void BeforeItStartsTheRegistryHasNothingAndSaysWhy()
    {
        using var t = new TestHost();
        // Added straight to an object with autoInit left alone, so the table is not built and the
        // spawn returns null with a logged reason. After Initialize the same call works without
        // waiting for a frame.
        VFXManager vfx = new SceneObject("vfx").AddBehaviour<VFXManager>();
        vfx.vfxAssets = new[] { new GenericItem(Effect("Score"), "Score") };
        Assert.Null(vfx.QuickSpawn("Score", default));
        Assert.Contains(t.Errors, e => e.Contains("has not started"));
        vfx.Initialize();
        Assert.NotNull(vfx.QuickSpawn("Score", default));
    }

    [Fact]
    public void ADefaultEntryHasAnEmptyKeyAndNoTemplate()
    {
        var item = new GenericItem();
        Assert.Equal(string.Empty, item.key);
        Assert.Equal(0, item.id);
        Assert.Null(item.item);
    }

    /// <summary>
    /// An empty marker: tests look for its presence and never for any state.
    /// </summary>
    public sealed class EffectLabel : Behaviour
    {
    }
}
