using System.Numerics;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Mathematics;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// Draws particle effects after the sprites: each particle a quad facing the camera (see
/// <see cref="ParticleQuad"/>), far effects first. Alpha-blended effects use a soft round disc;
/// additive ones (sparks, embers) a glow, a hot core in a faint halo. Depth is tested but not
/// written, so particles hide behind food and never cut holes in each other. Additive effects are
/// drawn after the alpha-blended ones.
/// </summary>
internal sealed class ParticleDrawer
{
    private readonly List<(ParticleRenderer r, float depth)> alpha = new();
    private readonly List<(ParticleRenderer r, float depth)> additive = new();
    private readonly Texture soft = Texture.FromFunction(64, 64, (u, v) =>
    {
        float d = new Vector2(u - 0.5f, v - 0.5f).Length() * 2f;
        float a = MathX.Clamp01(1f - d);
        return new Color(1, 1, 1, a * a * (3f - 2f * a));
    }, "Soft particle");

    private readonly Texture glow = Texture.FromFunction(64, 64, (u, v) =>
    {
        float d = new Vector2(u - 0.5f, v - 0.5f).Length() * 2f;
        float core = MathX.Clamp01((0.45f - d) / 0.3f);
        float halo = MathX.Clamp01(1f - d);
        return new Color(1, 1, 1, MathX.Clamp01(core * core * (3f - 2f * core) + 0.5f * halo * halo));
    }, "Glow particle");

    public void Clear()
    {
        alpha.Clear();
        additive.Clear();
    }

    public void Add(ParticleRenderer r, float depth)
    {
        if (r.Effect is not { ParticleCount: > 0 } e) return;
        (e.additive ? additive : alpha).Add((r, depth));
    }

    public int Draw(RenderView cam, GpuResourceCache cache)
    {
        if (alpha.Count == 0 && additive.Count == 0) return 0;
        Vector3 right = cam.Right, up = cam.Up, eye = cam.Position, fwd = cam.Forward;
        int drawn = 0;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();
        alpha.Sort((a, b) => b.depth.CompareTo(a.depth));
        uint softId = cache.Texture(soft).Id;
        foreach (var (r, _) in alpha) drawn += DrawEffect(r.Effect!, softId, right, up, eye, fwd, cam.NearClipPlane);
        if (additive.Count > 0)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            // Changing the blend mode flushes the batch, and a flush forgets the bound texture:
            // each effect binds its picture after it, or additive particles come out as squares.
            Rl.Raylib.BeginBlendMode(Rl.BlendMode.Additive);
            uint glowId = cache.Texture(glow).Id;
            foreach (var (r, _) in additive) drawn += DrawEffect(r.Effect!, glowId, right, up, eye, fwd, cam.NearClipPlane);
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Raylib.EndBlendMode();
        }
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
        return drawn;
    }

    private static int DrawEffect(ParticleEffect e, uint texture, Vector3 right, Vector3 up, Vector3 eye, Vector3 fwd, float near)
    {
        ReadOnlySpan<Particle> particles = e.Particles;
        float stretch = e.stretch;
        int drawn = 0;
        Rl.Rlgl.SetTexture(texture);
        Rl.Rlgl.Begin(Rl.DrawMode.Quads);
        foreach (ref readonly Particle p in particles)
        {
            if (Vector3.Dot(p.Position - eye, fwd) < near) continue;
            ParticleQuad q = ParticleQuad.Of(p, stretch, right, up, fwd);
            var (cr, cg, cb, ca) = p.Color.ToBytes();
            Rl.Rlgl.Color4ub(cr, cg, cb, ca);
            Vertex(q.Centre - q.AlongX - q.AlongY, 0, 0);
            Vertex(q.Centre + q.AlongX - q.AlongY, 1, 0);
            Vertex(q.Centre + q.AlongX + q.AlongY, 1, 1);
            Vertex(q.Centre - q.AlongX + q.AlongY, 0, 1);
            drawn++;
        }
        Rl.Rlgl.End();
        return drawn;
    }

    private static void Vertex(Vector3 world, float u, float v)
    {
        Vector3 g = GraphicsSpace.ToGraphics(world);
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }
}
