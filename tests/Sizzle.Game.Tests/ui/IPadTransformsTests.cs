/*
 * Checks that IPadTransforms changes its target's position, rotation, scale and anchored position
 * on a tablet-shaped screen and leaves it alone on phone sizes. Build makes a scene of the given
 * size with a target under an offset parent; a test then sets the flags and runs a frame, in which
 * the behaviour applies them.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.UI;

namespace Sizzle.Game.Tests.ui;

public sealed class IPadTransformsTests
{
    /// <summary>
    /// The parent is moved but not turned or scaled, so a world position here is the local one plus
    /// this offset. The offset is what tells a world move from a local one.
    /// </summary>
    private static readonly Vector3 ParentAt = new(10f, 0f, 0f);
    private static readonly Vector3 StartLocal = new(1f, 2f, 3f);
    private static readonly Vector3 Given = new(5f, 6f, 7f);

    /// <summary>
    /// The target starts at world (11, 2, 3). Replacing the world position gives (5, 6, 7), which
    /// is local (-5, 6, 7); adding gives world (16, 8, 10), which is local (6, 8, 10).
    /// </summary>
    public static TheoryData<string, bool, bool, bool, Vector3, Vector3> Moves => new()
    {
        // case, move, localMove, additive, expected world, expected local
        { "world", true, false, false, Given, Given - ParentAt },
        { "world added", true, false, true, ParentAt + StartLocal + Given, StartLocal + Given },
        { "local", false, true, false, ParentAt + Given, Given },
        { "local added", false, true, true, ParentAt + StartLocal + Given, StartLocal + Given },
        { "both: world wins", true, true, false, Given, Given - ParentAt },
        { "neither", false, false, true, ParentAt + StartLocal, StartLocal },
    };

    private static (UiScene Scene, IPadTransforms Overrides, Transform Target) Build(int width, int height)
    {
        var scene = new UiScene(width, height);
        var parent = new SceneObject("Parent");
        parent.Transform.Position = ParentAt;
        var target = new SceneObject("Target");
        target.Transform.SetParent(parent.Transform, false);
        // Set after the parenting, so this is the offset from the parent whatever the parenting
        // did to the position.
        target.Transform.LocalPosition = StartLocal;
        var overrides = new SceneObject("Overrides").AddBehaviour<IPadTransforms>();
        overrides.target = target.Transform;
        overrides.position = Given;
        return (scene, overrides, target.Transform);
    }

    [Theory]
    [MemberData(nameof(Moves))]
    public void OnATabletThePositionOverrideApplies(string name, bool move, bool localMove, bool additive, Vector3 world, Vector3 local)
    {
        (UiScene scene, IPadTransforms o, Transform target) = Build(1536, 2048);
        using (scene)
        {
            o.move = move;
            o.localMove = localMove;
            o.additiveMove = additive;
            // The flags were set after the behaviour was added, so the test relies on them being
            // read in this frame and not at creation.
            scene.Host.Frame();
            Assert.True(Vector3.Distance(world, target.Position) < 1e-4f, name);
            Assert.True(Vector3.Distance(local, target.LocalPosition) < 1e-4f, name);
        }
    }

    [Fact]
    public void OnATabletRotationReplacesScaleAndAnchoredPositionAreSet()
    {
        (UiScene scene, IPadTransforms o, Transform target) = Build(1536, 2048);
        using (scene)
        {
            // A turn to begin with, so that replacing differs from adding: with the 45 degrees
            // still in, the dot product below would be about 0.92.
            target.Rotation = Rotation.Euler(0f, 45f, 0f);
            RectTransform rect = target.SceneObject.AddBehaviour<RectTransform>();
            o.rotate = true;
            o.rotation = new Vector3(0f, 0f, 30f);
            o.scale = true;
            o.scaling = new Vector3(2f, 3f, 4f);
            o.anchoredPosition = true;
            o.anchoredPositionValue = new Vector3(40f, -60f, 99f);

            scene.Host.Frame();

            Assert.True(Quaternion.Dot(Rotation.Euler(0f, 0f, 30f), target.Rotation) > 0.99999f);
            Assert.Equal(new Vector3(2f, 3f, 4f), target.LocalScale);
            // The anchored position has two axes, so the 99 given as Z is dropped.
            Assert.Equal(new Vector2(40f, -60f), rect.AnchoredPosition);
        }
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1125, 2436)]
    public void OffATabletNothingChangesWhateverTheFlags(int width, int height)
    {
        (UiScene scene, IPadTransforms o, Transform target) = Build(width, height);
        using (scene)
        {
            o.move = o.localMove = o.additiveMove = o.rotate = o.scale = o.anchoredPosition = true;
            o.rotation = new Vector3(10f, 20f, 30f);
            // A zero scale would show at once if the flag had any effect here.
            o.scaling = Vector3.Zero;
            scene.Host.RunFrames(2);
            Assert.Equal(StartLocal, target.LocalPosition);
            Assert.Equal(Quaternion.Identity, target.LocalRotation);
            Assert.Equal(Vector3.One, target.LocalScale);
        }
    }
}
