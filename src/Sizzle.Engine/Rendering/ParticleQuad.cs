using System.Numerics;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// The world-space quad one particle is drawn on, facing the camera: its centre and two half-axes
/// (corners at centre ± <see cref="AlongX"/> ± <see cref="AlongY"/>). A round particle is a square
/// of its size turned by its rotation. A streaked one is stretched along its motion as the camera
/// sees it, by the distance it covers in the effect's stretch time, with the head at the particle
/// and the tail behind it; a particle moving along the line of sight, or too slowly to streak,
/// stays round.
/// </summary>
public readonly record struct ParticleQuad(Vector3 Centre, Vector3 AlongX, Vector3 AlongY)
{
    public static ParticleQuad Of(in Particle p, float stretch, Vector3 right, Vector3 up, Vector3 forward)
    {
        float half = p.Size * 0.5f;
        if (stretch > 0f)
        {
            Vector3 across = p.Velocity - forward * Vector3.Dot(p.Velocity, forward);
            float trail = across.Length() * stretch;
            if (trail > 0.0001f && float.IsFinite(trail))
            {
                Vector3 along = across / (trail / stretch);
                Vector3 side = Vector3.Cross(forward, along);
                return new ParticleQuad(p.Position - along * (trail * 0.5f), along * (half + trail * 0.5f), side * half);
            }
        }
        float rad = p.Rotation * MathX.Deg2Rad;
        float c = MathF.Cos(rad) * half, s = MathF.Sin(rad) * half;
        return new ParticleQuad(p.Position, right * c + up * s, up * c - right * s);
    }
}
