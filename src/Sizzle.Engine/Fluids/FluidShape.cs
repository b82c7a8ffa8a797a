using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// A collider's solid in its own frame, answering signed distances: negative inside, with the
/// outward normal of the nearest surface.
/// </summary>
public abstract class FluidShape
{
    /// <summary>Radius around the local origin that holds the whole solid, for the cheap reject.</summary>
    public abstract float BoundingRadius { get; }

    /// <summary>The box around the solid in its own frame; the solver culls particles against it.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>Signed distance from <paramref name="p"/> to the surface and the outward normal there.</summary>
    public abstract float SignedDistance(Vector3 p, out Vector3 normal);

    /// <summary>
    /// For a point found inside: the distance and normal of the face it entered through, judged
    /// from where it was at the start of the step. Thin walls need this: a fast particle can cross
    /// past the middle of a wall in one step, and the nearest face would then push it out of the
    /// far side. Shapes that are never thin keep the nearest face.
    /// </summary>
    public virtual void EntryFace(Vector3 p, Vector3 from, ref float distance, ref Vector3 normal)
    {
    }

    /// <summary>
    /// Where the segment <paramref name="from"/>→<paramref name="to"/>, starting outside, first
    /// comes within <paramref name="inflate"/> of the solid: the fraction along it and the
    /// outward normal there. It catches a particle that crossed a thin solid entirely within one
    /// step. Shapes that are never thin answer false.
    /// </summary>
    public virtual bool Sweep(Vector3 from, Vector3 to, float inflate, out float fraction, out Vector3 normal)
    {
        fraction = 0f;
        normal = default;
        return false;
    }
}
