using System.Numerics;

namespace Sizzle.Engine.Fluids;

/// <summary>Particles against colliders: kept a radius away, carried by friction, held by stickiness.</summary>
public sealed partial class FluidSolver
{
    private struct ColliderState
    {
        public FluidShape Shape;
        public Vector3 Position;
        public Quaternion Rotation;
        public Quaternion InverseRotation;
        public Vector3 PreviousPosition;
        public Quaternion InversePreviousRotation;
        public float Reach2;
        public float Friction;
        public float Stickiness;
    }

    private ColliderState[] colliderStates = new ColliderState[8];
    private int colliderCount;

    /// <summary>Takes this step's pose of every collider and remembers the last one.</summary>
    private void RefreshColliders()
    {
        if (colliderStates.Length < colliders.Count) Array.Resize(ref colliderStates, colliders.Count * 2);
        float reachPad = ParticleRadius * 2f;
        int count = 0;
        foreach (FluidCollider collider in colliders)
        {
            if (!collider.TryGetPose(out Vector3 position, out Quaternion rotation))
            {
                // Switched back on later, it reappears where it is rather than sweeping particles from where it was.
                collider.HasPreviousPose = false;
                continue;
            }
            if (!collider.HasPreviousPose)
            {
                collider.PreviousPosition = position;
                collider.PreviousRotation = rotation;
            }
            float reach = collider.Shape.BoundingRadius + reachPad;
            colliderStates[count++] = new ColliderState
            {
                Shape = collider.Shape,
                Position = position,
                Rotation = rotation,
                InverseRotation = Quaternion.Conjugate(rotation),
                PreviousPosition = collider.PreviousPosition,
                InversePreviousRotation = Quaternion.Conjugate(collider.PreviousRotation),
                Reach2 = reach * reach,
                Friction = collider.Material.Friction,
                Stickiness = collider.Material.Stickiness,
            };
            collider.PreviousPosition = position;
            collider.PreviousRotation = rotation;
            collider.HasPreviousPose = true;
        }
        colliderCount = count;
    }

    /// <param name="p">The particle's corrected position, moved out of every collider.</param>
    /// <param name="start">Where the particle was at the start of the step.</param>
    /// <param name="final">Friction and stickiness act once per step, on the last iteration.</param>
    private void Collide(ref Vector3 p, Vector3 start, bool final, float blueprintStickiness)
    {
        float radius = ParticleRadius;
        // Stickiness reaches one particle radius beyond contact.
        float stickReach = radius * 2f;
        float travel2 = Vector3.DistanceSquared(p, start);
        bool fast = travel2 > radius * radius;
        for (int c = 0; c < colliderCount; c++)
        {
            ref ColliderState s = ref colliderStates[c];
            float away2 = Vector3.DistanceSquared(p, s.Position);
            if (away2 > s.Reach2 && (!fast || Vector3.DistanceSquared(start, s.Position) > s.Reach2)) continue;
            Vector3 local = Vector3.Transform(p - s.Position, s.InverseRotation);
            float distance = s.Shape.SignedDistance(local, out Vector3 normal);
            Vector3 startLocal = default;
            bool haveStart = false;
            if (distance < 0f)
            {
                startLocal = Vector3.Transform(start - s.PreviousPosition, s.InversePreviousRotation);
                haveStart = true;
                s.Shape.EntryFace(local, startLocal, ref distance, ref normal);
            }
            else if (distance >= radius && fast)
            {
                // Outside at the end, but a fast particle may have passed right through a thin solid.
                startLocal = Vector3.Transform(start - s.PreviousPosition, s.InversePreviousRotation);
                haveStart = true;
                if (s.Shape.Sweep(startLocal, local, radius, out float fraction, out Vector3 hitNormal))
                {
                    local = Vector3.Lerp(startLocal, local, fraction);
                    p = s.Position + Vector3.Transform(local, s.Rotation);
                    distance = s.Shape.SignedDistance(local, out normal);
                    if (distance < 0f) s.Shape.EntryFace(local, startLocal, ref distance, ref normal);
                    if (distance >= radius)
                    {
                        // On the inflated boundary already: take the face it arrived on.
                        normal = hitNormal;
                        distance = radius * 0.999f;
                    }
                }
            }
            if (distance >= (final ? stickReach : radius)) continue;

            Vector3 worldNormal = Vector3.Transform(normal, s.Rotation);
            float hold;
            if (distance < radius)
            {
                p += worldNormal * (radius - distance);
                hold = s.Friction;
            }
            else
            {
                float stick = Math.Clamp(s.Stickiness * blueprintStickiness * Adhesion, 0f, 1f);
                if (stick == 0f) continue;
                p -= worldNormal * ((distance - radius) * stick);
                hold = s.Friction * stick;
            }
            if (!final || hold == 0f) continue;

            // Where the particle would be had it been glued to the collider since the start of
            // the step; friction takes away that share of its sliding relative to the surface.
            if (!haveStart) startLocal = Vector3.Transform(start - s.PreviousPosition, s.InversePreviousRotation);
            Vector3 carried = s.Position + Vector3.Transform(startLocal, s.Rotation);
            Vector3 slide = p - carried;
            slide -= worldNormal * Vector3.Dot(slide, worldNormal);
            p -= slide * hold;
        }
    }
}
