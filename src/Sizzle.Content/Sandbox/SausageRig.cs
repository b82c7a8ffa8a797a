using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>
/// Puts each bone of a sausage on its body and turns it along the chain. The balls roll as they
/// like; taking the bones' turn from the chain's direction instead keeps the skin from twisting.
/// </summary>
public sealed class SausageRig : Behaviour
{
    public RigidBody[] bodies = Array.Empty<RigidBody>();
    public Transform?[] bones = Array.Empty<Transform?>();

    protected override void LateUpdate()
    {
        int n = Math.Min(bodies.Length, bones.Length);
        for (int i = 0; i < n; i++)
        {
            Transform? bone = bones[i];
            if (bone is null || !bodies[i].IsAlive()) continue;
            Vector3 prev = bodies[Math.Max(0, i - 1)].Transform.Position;
            Vector3 next = bodies[Math.Min(n - 1, i + 1)].Transform.Position;
            bone.Position = bodies[i].Transform.Position;
            Vector3 along = next - prev;
            if (along.LengthSquared() > 1e-8f) bone.Rotation = Rotation.FromToRotation(Vector3.UnitX, along);
        }
    }
}
