using System.Numerics;
using Raylib_cs;
using Sizzle.Engine.Fluids;

namespace Sizzle.Engine.Rendering.Gpu;

using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

/// <summary>
/// Debug view of a solver: every live particle as a small lit sphere in its actor's colour,
/// depth-tested against the scene. Call <see cref="Render"/> after the scene, as for
/// <see cref="FluidRenderer"/>.
/// </summary>
internal sealed class FluidParticleRenderer : IDisposable
{
    private readonly FluidImpostors impostors;
    private Shader shader;
    private Material material;
    private bool loaded;

    public FluidParticleRenderer(FluidSolver solver)
    {
        Solver = solver ?? throw new ArgumentNullException(nameof(solver));
        impostors = new FluidImpostors(solver.MaxParticles);
    }

    public FluidSolver Solver { get; }

    public bool Enabled { get; set; } = true;

    /// <summary>Drawn size of a dot against the particle's radius.</summary>
    public float RadiusScale { get; set; } = 0.8f;

    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    public void Render(FluidView view)
    {
        if (!Enabled || Solver.ActiveParticleCount == 0) return;
        if (!loaded)
        {
            shader = FluidRenderer.LoadImpostorShader(FluidShaders.DotFragment);
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
            loaded = true;
        }
        impostors.Fill(Solver);
        Rlgl.DrawRenderBatchActive();
        FluidRenderer.SetImpostorUniforms(shader, Matrix4x4.Transpose(view.WorldToCamera), Matrix4x4.Transpose(view.Projection), Solver.ParticleRadius * RadiusScale);
        FluidRenderer.SetVector(shader, "lightDirection", Vector3.Normalize(Vector3.TransformNormal(LightDirection, view.WorldToCamera)));
        Rlgl.EnableDepthTest();
        impostors.Draw(material);
        FluidRenderer.Count(view, impostors.Triangles);
        Rlgl.DisableDepthTest();
    }

    public void Dispose()
    {
        impostors.Dispose();
        if (!loaded) return;
        FluidRenderer.UnloadShader(shader);
        loaded = false;
    }
}
