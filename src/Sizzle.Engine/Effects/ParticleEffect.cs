using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Effects;

/// <summary>
/// A small particle system: particles are born in a cone around the object's up axis (or its
/// <see cref="Direction"/>), fly with gravity and drag, grow or shrink, and fade from the start to
/// the end colour. Simulated in world space on scaled time; drawn by the renderer as camera-facing
/// soft discs, or streaks along their motion. The particle buffer is allocated once, at the effect's capacity.
/// </summary>
public sealed class ParticleEffect : Behaviour
{
    // Authored settings.
    public bool playOnAwake = true;
    public bool loop = true;
    /// <summary>Seconds one play lasts (emission stops after it unless looping).</summary>
    public float duration = 1f;
    public float emissionRate = 20f;
    /// <summary>Particles born at once when the effect starts playing.</summary>
    public int burst;
    public int maxParticles = 200;
    public float lifetimeMin = 0.8f, lifetimeMax = 1.2f;
    public float speedMin = 0.5f, speedMax = 1f;
    public float sizeMin = 0.05f, sizeMax = 0.1f;
    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    public float endSizeFactor = 1f;
    /// <summary>Half-angle in degrees of the emission cone.</summary>
    public float coneAngle = 15f;
    /// <summary>Radius of the disc particles are born on.</summary>
    public float radius;
    /// <summary>Local direction of emission.</summary>
    public Vector3 Direction = Vector3.UnitY;
    public Vector3 gravity = Vector3.Zero;
    /// <summary>Share of velocity lost per second.</summary>
    public float drag;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    /// <summary>Blend additively (glows, sparks) rather than by alpha (smoke, steam).</summary>
    public bool additive;
    /// <summary>
    /// Seconds of flight a particle's streak spans: 0 draws round dots; above 0 each particle is a
    /// short streak trailing behind it along its motion (sparks, embers).
    /// </summary>
    public float stretch;

    [RuntimeState] private Particle[]? particles;
    [RuntimeState] private int count;
    [RuntimeState] private float playTime;
    [RuntimeState] private float emitDebt;
    [RuntimeState] private bool playing;

    public bool IsPlaying => playing;

    public int ParticleCount => count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => particles is null ? ReadOnlySpan<Particle>.Empty : particles.AsSpan(0, count);

    protected internal override void Awake()
    {
        particles = new Particle[Math.Max(1, maxParticles)];
        if (playOnAwake) Play();
    }

    public void Play()
    {
        if (particles is null || particles.Length < maxParticles) particles = new Particle[Math.Max(1, maxParticles)];
        playing = true;
        playTime = 0f;
        emitDebt = 0f;
        for (int i = 0; i < burst; i++) Emit();
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => playing = false;

    public void Clear() => count = 0;

    protected internal override void Update() => Simulate(Game.Clock.DeltaTime);

    /// <summary>Advances the effect by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (particles is null || dt <= 0f) return;
        if (playing)
        {
            playTime += dt;
            emitDebt += emissionRate * dt;
            while (emitDebt >= 1f)
            {
                emitDebt -= 1f;
                Emit();
            }
            if (!loop && playTime >= duration) playing = false;
        }

        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * (1f + (endSizeFactor - 1f) * t);
            p.Color = Color.LerpUnclamped(startColor, endColor, t);
        }
    }

    private void Emit()
    {
        if (particles is null || count >= particles.Length) return;
        RandomSource rnd = Game.Random;
        Transform tr = Transform;
        Vector3 dirWorld = MathX.Unit(tr.TransformDirection(Direction));
        if (dirWorld == Vector3.Zero) dirWorld = Vector3.UnitY;
        Quaternion toDir = Rotation.FromToRotation(Vector3.UnitY, dirWorld);

        float cone = coneAngle * MathX.Deg2Rad;
        float cosMin = MathF.Cos(cone);
        float z = rnd.Range(cosMin, 1f);
        float phi = rnd.Range(0f, MathF.PI * 2f);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        Vector3 local = new(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
        Vector2 disc = rnd.InsideUnitCircle() * radius;

        ref Particle p = ref particles[count++];
        p.Position = tr.Position + Vector3.Transform(new Vector3(disc.X, 0f, disc.Y), toDir);
        p.Velocity = Vector3.Transform(local, toDir) * rnd.Range(speedMin, speedMax);
        p.Age = 0f;
        p.Lifetime = MathF.Max(0.01f, rnd.Range(lifetimeMin, lifetimeMax));
        p.StartSize = rnd.Range(sizeMin, sizeMax);
        p.Size = p.StartSize;
        p.Spin = rnd.Range(-90f, 90f);
        p.Rotation = rnd.Range(0f, 360f);
        p.Color = startColor;
    }
}
