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
    private BatchCounter batch;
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

    /// <summary>Draws the queued effects, adding the batches they make to <paramref name="counters"/>.</summary>
    public void Draw(RenderView cam, GpuResourceCache cache, IReadOnlyList<DepthItem<ParticleRenderer>> queued, ref PassCounters counters)
    {
        alpha.Clear();
        additive.Clear();
        for (int i = 0; i < queued.Count; i++)
        {
            ParticleRenderer r = queued[i].Renderer;
            if (r.Effect is not { ParticleCount: > 0 } e) continue;
            (e.additive ? additive : alpha).Add((r, queued[i].Depth));
        }
        if (alpha.Count == 0 && additive.Count == 0) return;
        Vector3 right = cam.Right, up = cam.Up, eye = cam.Position, fwd = cam.Forward;
        Rl.Rlgl.DrawRenderBatchActive();
        batch.Flush();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();
        alpha.Sort((a, b) => b.depth.CompareTo(a.depth));
        uint softId = cache.Texture(soft).Id;
        foreach (var (r, _) in alpha) DrawEffect(r.Effect!, softId, right, up, eye, fwd, cam.NearClipPlane, ref counters);
        if (additive.Count > 0)
        {
            Rl.Rlgl.DrawRenderBatchActive();
            batch.Flush();
            // Changing the blend mode flushes the batch, and a flush forgets the bound texture:
            // each effect binds its picture after it, or additive particles come out as squares.
            Rl.Raylib.BeginBlendMode(Rl.BlendMode.Additive);
            uint glowId = cache.Texture(glow).Id;
            foreach (var (r, _) in additive) DrawEffect(r.Effect!, glowId, right, up, eye, fwd, cam.NearClipPlane, ref counters);
            Rl.Rlgl.DrawRenderBatchActive();
            batch.Flush();
            Rl.Raylib.EndBlendMode();
        }
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.DrawRenderBatchActive();
        batch.Flush();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
    }

    private void DrawEffect(ParticleEffect e, uint texture, Vector3 right, Vector3 up, Vector3 eye, Vector3 fwd, float near, ref PassCounters counters)
    {
        ReadOnlySpan<Particle> particles = e.Particles;
        float stretch = e.stretch;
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
            batch.Add(ref counters, texture, BatchPrimitive.Quad);
        }
        Rl.Rlgl.End();
    }

    private static void Vertex(Vector3 world, float u, float v)
    {
        Vector3 g = GraphicsSpace.ToGraphics(world);
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex3f(g.X, g.Y, g.Z);
    }
}
