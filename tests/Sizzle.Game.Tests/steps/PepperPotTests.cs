/*
 * Drives a PepperPot through real frames and pointer input and checks how it is grabbed, glides
 * home, sprinkles grains and gains progress. The constructor builds the scene and runs one frame;
 * each test then calls Play, presses or releases at screen points computed from world positions,
 * and lets a fixed number of 0.02 s frames pass before it asserts. xUnit creates a new instance
 * per test case, so the host, pot and camera are shared only between the helpers of one case.
 */
using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Zorvan.Glosary;

namespace Sizzle.Game.Tests.steps;

/// <summary>
/// A pepper pot hanging from its home over a table, a camera looking straight down at it, a target
/// point above a plate (the only thing in the pot's mask) and a spice grain template.
/// </summary>
public sealed class PepperPotTests : IDisposable
{
    private const int PlateLayer = 9;
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the body
    /// creates scene objects, which are given no scene to belong to.
    /// </summary>
    private readonly TestHost game = new(frameDelta: 0.02f);
    private readonly PepperPot pot;
    private readonly Camera camera;

    public PepperPotTests()
    {
        game.Host.Physics.Threading = PhysicsThreading.SingleThreaded;
        camera = new SceneObject("camera").AddBehaviour<Camera>();
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 10f, 0f);
        camera.Transform.LookAt(Vector3.Zero);

        // The pot is parented without keeping its world pose, so it takes the home's position (-3,
        // 2, 0), the point the tests expect it to return to.
        var home = new SceneObject("home");
        home.Transform.Position = new Vector3(-3f, 2f, 0f);
        var visible = new SceneObject("pot");
        visible.Transform.SetParent(home.Transform, false);
        visible.AddBehaviour<SphereCollider>().Radius = 0.3f;

        var plate = new SceneObject("plate") { Layer = PlateLayer };
        plate.Transform.Position = new Vector3(0f, 0f, 0f);
        plate.AddBehaviour<BoxCollider>().Size = new Vector3(1f, 0.1f, 1f);

        var target = new SceneObject("target");
        target.Transform.Position = new Vector3(0f, 2f, 0f);

        var spice = new Template("grain");
        spice.Root.AddBehaviour<SphereCollider>().Radius = 0.02f;
        spice.Root.AddBehaviour<RigidBody>().Mass = 0.01f;

        pot = new SceneObject("pepper pot").AddBehaviour<PepperPot>();
        pot.pepperPot = visible;
        pot.targetCenter = target.Transform;
        pot.spice = spice;
        pot.smoothness = 5f;
        pot.mask = new LayerMask(1 << PlateLayer);
        game.Frame();
    }

    public void Dispose() => game.Dispose();

    private Vector2 OnScreen(Vector3 world)
    {
        Vector3 s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    private Vector3 PotAt => pot.pepperPot!.Transform.Position;

    private void PressOnPot() => game.Host.PressAt(OnScreen(PotAt));

    /// <summary>
    /// The scene built here gives a RigidBody only to the spice template, so counting bodies counts
    /// grains.
    /// </summary>
    private int Grains()
    {
        var bodies = new List<RigidBody>();
        game.Host.Scenes.FindObjectsByType(bodies);
        return bodies.Count;
    }

    public enum Case { PressWhileGlidingHome, PressOffThePot, ProgressStaysAtOne, StopWhileReady }

    [Theory]
    [InlineData(Case.PressWhileGlidingHome)]
    [InlineData(Case.PressOffThePot)]
    [InlineData(Case.ProgressStaysAtOne)]
    [InlineData(Case.StopWhileReady)]
    public void ThePotsStates(Case which)
    {
        pot.Play();
        switch (which)
        {
            case Case.PressOffThePot:
                game.Host.PressAt(OnScreen(new Vector3(2f, 0f, 2f)));
                game.Frames(40);
                Assert.False(pot.grabbing || pot.inTransition);
                Assert.Equal(new Vector3(-3f, 2f, 0f), PotAt);
                break;

            // The second press comes 5 frames (0.1 s) into the glide home and is never released.
            // It must not grab the pot, neither during the glide nor once the pot is back.
            case Case.PressWhileGlidingHome:
                PressOnPot();
                game.Frames(25);
                Assert.True(pot.grabbing);
                game.Host.ReleaseAt(OnScreen(PotAt));
                Assert.True(pot.inTransition);
                game.Frames(5);
                PressOnPot();
                game.Frames(25);
                Assert.False(pot.grabbing);
                Assert.False(pot.inTransition);
                Assert.True(Vector3.Distance(new Vector3(-3f, 2f, 0f), PotAt) < 1e-3f);
                break;

            // The pot is held for 135 frames (2.7 s) to fill the progress, then released and
            // grabbed again; sprinkling further must leave the progress at exactly 1.
            case Case.ProgressStaysAtOne:
                PressOnPot();
                game.Frames(25 + 110);
                Assert.Equal(1f, pot.progress);
                game.Host.ReleaseAt(OnScreen(PotAt));
                game.Frames(25);
                PressOnPot();
                game.Frames(40);
                Assert.Equal(1f, pot.progress);
                Assert.True(Grains() > 20, "the held pot sprinkled no grains");
                break;

            // The pot is moved 1 unit from home by hand, so that Stop has a distance to glide
            // over. After 10 frames (0.2 s) it must be strictly between the two points, and after
            // 25 (0.5 s) at home.
            case Case.StopWhileReady:
                pot.pepperPot!.Transform.Position = new Vector3(-2f, 2f, 0f);
                pot.Stop();
                Assert.False(pot.playing);
                Assert.True(pot.inTransition);
                game.Frames(10);
                Assert.InRange(PotAt.X, -2.99f, -2.01f);
                game.Frames(15);
                Assert.False(pot.inTransition);
                Assert.True(Vector3.Distance(new Vector3(-3f, 2f, 0f), PotAt) < 1e-3f);
                break;
        }
    }

    [Fact]
    public void HoveringAwayFromTheMaskSprinklesWithoutProgress()
    {
        // The plate covers x from -0.5 to 0.5, while the target is moved to x = 3 with a range of
        // 0.1, so the held pot sprinkles with nothing of its mask beneath it.
        pot.movementRange = 0.1f;
        pot.targetCenter!.Position = new Vector3(3f, 2f, 0f);
        pot.Play();
        PressOnPot();
        game.Frames(100);
        Assert.True(pot.grabbing);
        Assert.Equal(0f, pot.progress);
        Assert.True(Grains() > 10);
    }
}
