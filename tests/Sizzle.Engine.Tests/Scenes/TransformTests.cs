/*
 * Checks the rotation helpers and the transform hierarchy against poses worked out by hand: Euler
 * order, look rotation, world poses under a parent, reparenting and child lookup. Positions and
 * directions go through Near, which allows a small distance for float rounding, while rotations
 * are compared by the angle between them. The hierarchy tests need a host before they create
 * objects; the pure rotation tests do not.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Scenes;

public sealed class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last case shows why the order matters: for (90, 90, 0), x takes up to forward and y
    /// takes that to right. With y first, up would stay put and x would leave it at forward.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        // euler (x, y, z), vector, rotated vector — left-handed: +y turns forward into right
        { new(0, 90, 0), MathX.Forward, MathX.Right },
        { new(0, 90, 0), MathX.Right, -MathX.Forward },
        { new(90, 0, 0), MathX.Forward, -MathX.Up },
        { new(90, 0, 0), MathX.Up, MathX.Forward },
        { new(0, 0, 90), MathX.Right, MathX.Up },
        { new(0, 0, 90), MathX.Up, -MathX.Right },
        // z first, then x, then y: z 90 takes right to up, x 90 takes up to forward, y 90 takes forward to right
        { new(90, 90, 90), MathX.Right, MathX.Right },
        { new(90, 90, 0), MathX.Up, MathX.Right },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesApplyZThenXThenY(Vector3 euler, Vector3 v, Vector3 expected)
        => Near(expected, Vector3.Transform(v, Rotation.Euler(euler)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(45, 270, 180)]
    [InlineData(0, 0, 0)]
    [InlineData(89.9f, 10, 0)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        // Compares rotations, not the angles themselves, since different triples can give one
        // rotation, such as x 350 and x -10. Near x 90 the y and z turns share almost one axis, so
        // the split between them is hardest to recover.
        Quaternion q = Rotation.Euler(x, y, z);
        Quaternion back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void LookRotationPointsForwardAtTheTarget()
    {
        Quaternion q = Rotation.LookRotation(MathX.Right, MathX.Up);
        Assert.True(Rotation.Angle(Rotation.Euler(0, 90, 0), q) < 0.01f);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), Vector3.Transform(MathX.Forward, Rotation.LookRotation(new Vector3(1, 1, 0))));
    }

    [Fact]
    public void WorldPoseComposesThroughTheHierarchy()
    {
        using var host = TestHosts.WithScene();
        var parent = new SceneObject("p");
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform, false);
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.Transform.LocalRotation = Rotation.Euler(90, 0, 0);

        // Scale, then rotation, then position: local (0, 0, 1) doubles to (0, 0, 2), the parent's
        // turn makes it (2, 0, 0), and its position adds 1 to give 3.
        Near(new Vector3(3, 0, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LossyScale);
        // The child's forward: local x 90 makes it point down, the parent's y 90 leaves down alone.
        Near(-MathX.Up, child.Transform.Forward);
        Near(MathX.Right, parent.Transform.Forward);
        Near(new Vector3(3, 0, 0), parent.Transform.TransformPoint(new Vector3(0, 0, 1)));
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(new Vector3(3, 0, 0)));
        Near(MathX.Right, parent.Transform.TransformDirection(MathX.Forward));
        Near(new Vector3(3, 0, 0), Vector3.Transform(Vector3.Zero, child.Transform.LocalToWorldMatrix));

        // Writing the world position solves for the local one: (1, 4, 0) minus (1, 0, 0) is (0, 4,
        // 0), undoing the turn about y changes nothing, and halving gives (0, 2, 0).
        child.Transform.Position = new Vector3(1, 4, 0);
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsTheWorldPoseOnlyWhenAsked(bool keep)
    {
        using var host = TestHosts.WithScene();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(0, 5, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 0, 90);
        var obj = new SceneObject("o");
        obj.Transform.Position = new Vector3(1, 1, 1);
        obj.Transform.SetParent(parent.Transform, keep);
        if (keep)
        {
            Near(new Vector3(1, 1, 1), obj.Transform.Position);
            Assert.True(Rotation.Angle(Quaternion.Identity, obj.Transform.Rotation) < 0.01f);
        }
        else
        {
            // Here the world position moves instead: (1, 1, 1) turned by z 90 is (-1, 1, 1), and
            // adding (0, 5, 0) gives (-1, 6, 1).
            Near(new Vector3(1, 1, 1), obj.Transform.LocalPosition);
        }
        obj.Transform.SetParent(null);
        Assert.Contains(obj, host.Scenes.ActiveScene!.Roots);
    }

    [Fact]
    public void ChildrenAreFoundByIndexNameAndPath()
    {
        using var host = TestHosts.WithScene();
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(a.Transform);
        Assert.Same(a.Transform, root.Transform.GetChild(0));
        Assert.Same(a.Transform, root.Transform.Find("a"));
        Assert.Same(b.Transform, root.Transform.Find("a/b"));
        // Find goes down one level per path segment, so a grandchild is not found by its bare
        // name.
        Assert.Null(root.Transform.Find("b"));
        // b lies below root, so this would close a loop in the hierarchy, and a walk up the
        // parents would not end.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }
}
