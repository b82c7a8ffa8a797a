using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// Where a fluid collider takes its pose from each step, typically an engine collider on a rigid
/// body. The solver derives the collider's motion from consecutive poses, so a source needs to
/// report nothing but where the collider is now.
/// </summary>
public interface IFluidColliderSource
{
    /// <summary>False when the source is switched off or gone; the collider is then skipped.</summary>
    bool TryGetPose(out Vector3 position, out Quaternion rotation);
}
