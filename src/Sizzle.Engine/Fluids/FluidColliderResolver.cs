using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// Particles against a solver's colliders: kept a radius away, carried by friction, held by
/// stickiness. At the start of each step it takes every collider's pose (and keeps the one
/// before, which says how the collider moved); per particle it notes which colliders the
/// particle's move can reach, so the iterations test only those.
/// </summary>
internal sealed class FluidColliderResolver
{
    private struct ColliderState
    {
        public FluidShape Shape;
        public Vector3 Position;
        public Quaternion Rotation;
        public Quaternion InverseRotation;
        public Vector3 PreviousPosition;
        public Quaternion InversePreviousRotation;
        public Vector3 BoxMin;
        public Vector3 BoxMax;
        public float Friction;
        public float Stickiness;
        // Most solids (walls, floors, a plate) never turn: their frames skip the rotations.
        public bool Turned;

        public readonly Vector3 ToLocal(Vector3 p) => Turned ? Vector3.Transform(p - Position, InverseRotation) : p - Position;

        public readonly Vector3 ToLocalBefore(Vector3 p) => Turned || InversePreviousRotation != Quaternion.Identity ? Vector3.Transform(p - PreviousPosition, InversePreviousRotation) : p - PreviousPosition;

        public readonly Vector3 TurnOut(Vector3 v) => Turned ? Vector3.Transform(v, Rotation) : v;
    }

    private readonly List<FluidCollider> colliders = new();
    private readonly float radius;
    private readonly float margin;
    private ColliderState[] states = new ColliderState[8];

    // Per slot, the colliders (one bit each, the first 64) the particle can reach this step.
    // Colliders past the 64th are tested by every particle.
    private readonly ulong[] masks;

    public FluidColliderResolver(int capacity, float particleRadius, float supportRadius)
    {
        masks = new ulong[capacity];
        radius = particleRadius;
        margin = supportRadius;
    }

    public IReadOnlyList<FluidCollider> Colliders => colliders;

    /// <summary>Colliders taking part in this step.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Scales every material's stickiness.</summary>
    public float Adhesion { get; set; } = 1f;

    public void Add(FluidCollider collider)
    {
        if (!colliders.Contains(collider)) colliders.Add(collider);
    }

    public bool Remove(FluidCollider collider) => colliders.Remove(collider);

    /// <summary>Takes this step's pose of every collider and remembers the last one.</summary>
    public void Refresh()
    {
        if (states.Length < colliders.Count) Array.Resize(ref states, colliders.Count * 2);
        float reachPad = radius * 2f;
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
            Bounds box = collider.Shape.LocalBounds;
            if (!MathX.IsFinite(box.Min) || !MathX.IsFinite(box.Max))
            {
                // A shape of no finite extent cannot be culled against; it takes no part.
                collider.HasPreviousPose = false;
                continue;
            }
            var turn = Matrix4x4.CreateFromQuaternion(rotation);
            Vector3 center = position + Vector3.Transform(box.Center, rotation), e = box.Extents;
            // The world box around the turned local box, padded by how far stickiness reaches.
            Vector3 extents = new Vector3(
                MathF.Abs(turn.M11) * e.X + MathF.Abs(turn.M21) * e.Y + MathF.Abs(turn.M31) * e.Z,
                MathF.Abs(turn.M12) * e.X + MathF.Abs(turn.M22) * e.Y + MathF.Abs(turn.M32) * e.Z,
                MathF.Abs(turn.M13) * e.X + MathF.Abs(turn.M23) * e.Y + MathF.Abs(turn.M33) * e.Z) + new Vector3(reachPad);
            states[count++] = new ColliderState
            {
                Shape = collider.Shape,
                Position = position,
                Rotation = rotation,
                InverseRotation = Quaternion.Conjugate(rotation),
                PreviousPosition = collider.PreviousPosition,
                InversePreviousRotation = Quaternion.Conjugate(collider.PreviousRotation),
                BoxMin = center - extents,
                BoxMax = center + extents,
                Friction = collider.Material.Friction,
                Stickiness = collider.Material.Stickiness,
                Turned = rotation != Quaternion.Identity,
            };
            collider.PreviousPosition = position;
            collider.PreviousRotation = rotation;
            collider.HasPreviousPose = true;
        }
        ActiveCount = count;
    }

    /// <summary>
    /// Notes, for slots begin..end, which colliders each particle can touch this step: those whose
    /// box meets the box around its move, widened by the support radius for what the iterations
    /// may still move it.
    /// </summary>
    public void FindNear(int begin, int end, Vector3[] starts, Vector3[] ends)
    {
        int count = Math.Min(ActiveCount, 64);
        if (count == 0)
        {
            Array.Clear(masks, begin, end - begin);
            return;
        }
        var pad = new Vector3(margin);
        for (int i = begin; i < end; i++)
        {
            Vector3 start = starts[i], stop = ends[i];
            Vector3 lo = Vector3.Min(start, stop) - pad, hi = Vector3.Max(start, stop) + pad;
            ulong mask = 0;
            for (int c = 0; c < count; c++)
            {
                ref ColliderState s = ref states[c];
                if (lo.X > s.BoxMax.X || lo.Y > s.BoxMax.Y || lo.Z > s.BoxMax.Z || hi.X < s.BoxMin.X || hi.Y < s.BoxMin.Y || hi.Z < s.BoxMin.Z) continue;
                mask |= 1ul << c;
            }
            masks[i] = mask;
        }
    }

    /// <summary>Whether the particle in <paramref name="slot"/> can touch any collider this step.</summary>
    public bool MayTouch(int slot) => masks[slot] != 0 || ActiveCount > 64;

    /// <param name="p">The particle's corrected position, moved out of every collider.</param>
    /// <param name="start">Where the particle was at the start of the step.</param>
    /// <param name="final">Friction and stickiness act once per step, on the last iteration.</param>
    /// <param name="slot">The particle's slot, whose colliders in reach <see cref="FindNear"/> noted.</param>
    public void Collide(ref Vector3 p, Vector3 start, bool final, float blueprintStickiness, int slot)
    {
        ulong near = masks[slot];
        int colliderCount = ActiveCount;
        // Stickiness reaches one particle radius beyond contact.
        float stickReach = radius * 2f;
        float travel2 = Vector3.DistanceSquared(p, start);
        bool fast = travel2 > radius * radius;
        for (int c = 0; c < colliderCount; c++)
        {
            if (c < 64)
            {
                // Jump straight to the next collider in reach.
                ulong rest = near >> c;
                if (rest == 0)
                {
                    if (colliderCount <= 64) break;
                    c = 63;
                    continue;
                }
                c += BitOperations.TrailingZeroCount(rest);
            }
            ref ColliderState s = ref states[c];
            // The box around the particle's whole move this step against the collider's box.
            Vector3 lo = fast ? Vector3.Min(p, start) : p, hi = fast ? Vector3.Max(p, start) : p;
            if (lo.X > s.BoxMax.X || lo.Y > s.BoxMax.Y || lo.Z > s.BoxMax.Z || hi.X < s.BoxMin.X || hi.Y < s.BoxMin.Y || hi.Z < s.BoxMin.Z) continue;
            Vector3 local = s.ToLocal(p);
            float distance = s.Shape.SignedDistance(local, out Vector3 normal);
            Vector3 startLocal = default;
            bool haveStart = false;
            if (distance < 0f)
            {
                startLocal = s.ToLocalBefore(start);
                haveStart = true;
                s.Shape.EntryFace(local, startLocal, ref distance, ref normal);
            }
            else if (distance >= radius && fast)
            {
                // Outside at the end, but a fast particle may have passed right through a thin solid.
                startLocal = s.ToLocalBefore(start);
                haveStart = true;
                if (s.Shape.Sweep(startLocal, local, radius, out float fraction, out Vector3 hitNormal))
                {
                    local = Vector3.Lerp(startLocal, local, fraction);
                    p = s.Position + s.TurnOut(local);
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

            Vector3 worldNormal = s.TurnOut(normal);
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
                // The pull fades to nothing at both ends of the reach, so a particle drifting
                // across its edge is not jerked; friction fades out with it.
                float gap = distance - radius, fade = 1f - gap / (stickReach - radius);
                p -= worldNormal * (gap * fade * stick);
                hold = s.Friction * fade;
            }
            if (!final || hold == 0f) continue;

            // Where the particle would be had it been glued to the collider since the start of
            // the step; friction takes away that share of its sliding relative to the surface.
            if (!haveStart) startLocal = s.ToLocalBefore(start);
            Vector3 carried = s.Position + s.TurnOut(startLocal);
            Vector3 slide = p - carried;
            slide -= worldNormal * Vector3.Dot(slide, worldNormal);
            p -= slide * hold;
        }
    }
}
