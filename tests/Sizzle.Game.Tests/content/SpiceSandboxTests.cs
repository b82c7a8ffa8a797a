/*
 * Holds a press on the pepper mill in the sandbox scene and checks the grab, the progress, the
 * grains stuck to the steak and the mill's way home. The scene must be registered before it can be
 * loaded by name, and the press point is the mill's world position projected onto the screen.
 */
using System.Numerics;
using Sizzle.Content.Sandbox;
using Sizzle.Engine.Scenes;
using Zorvan.Glosary;

namespace Sizzle.Game.Tests.content;

public sealed class SpiceSandboxTests
{
    [Fact]
    public void PressingTheMillSprinklesPepperThatSticksToTheSteakAndLettingGoSendsItHome()
    {
        using var rig = new ContentRig();
        SpiceSandboxScene.Register(rig.Host.Scenes);
        rig.Host.Scenes.Load(SpiceSandboxScene.Name);
        rig.Host.RunFrames(5);
        PepperPot pot = rig.Host.Scenes.FindFirstObjectByType<PepperPot>()!;
        Assert.True(pot.playing);
        Transform mill = pot.pepperPot!.Transform;
        // Read before the press moves the mill, as the place it must return to.
        Vector3 home = mill.Position;

        Vector3 s = rig.Host.MainCamera!.WorldToScreenPoint(home);
        rig.Host.PressAt(new Vector2(s.X, s.Y));
        rig.Host.RunSeconds(2.5f);
        Assert.True(pot.grabbing);
        Assert.True(pot.progress > 0.5f, $"progress {pot.progress} after hovering over the steak");

        Transform spiceRoot = rig.Host.Scenes.FindObject("Steak")!.Transform.Find(Glosary.spiceRoot)!;
        Assert.True(spiceRoot.ChildCount > 5, $"{spiceRoot.ChildCount} grains stuck to the steak");

        rig.Host.ReleaseAt(new Vector2(s.X, s.Y));
        // The return takes time, so the checks wait 0.6 seconds; the mill must then be within
        // 0.001 of home.
        rig.Host.RunSeconds(0.6f);
        Assert.False(pot.grabbing || pot.inTransition);
        Assert.True(Vector3.Distance(home, mill.Position) < 1e-3f);
        Assert.Empty(rig.Problems);
    }
}
