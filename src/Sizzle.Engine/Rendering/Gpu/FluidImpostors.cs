using System.Numerics;
using Raylib_cs;
using Sizzle.Engine.Fluids;
using Color = Sizzle.Engine.Mathematics.Color;

namespace Sizzle.Engine.Rendering.Gpu;

using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

/// <summary>
/// The live particles of a solver as one instanced draw of a camera-facing quad, shared by the
/// fluid and the debug renderers. Each instance's matrix carries the particle's centre and its
/// actor's colour for the impostor shaders.
/// </summary>
internal sealed unsafe class FluidImpostors : IDisposable
{
    private readonly Matrix4x4[] instances;
    private readonly Matrix4x4[] previous;
    private int previousCount = -1;
    private Raylib_cs.Mesh quad;
    private bool loaded;

    public FluidImpostors(int capacity)
    {
        instances = new Matrix4x4[Math.Max(1, capacity)];
        previous = new Matrix4x4[instances.Length];
    }

    public int Count { get; private set; }

    /// <summary>Triangles of one draw of every particle: a quad each.</summary>
    public long Triangles => 2L * Count;

    /// <summary>
    /// Copies the particles' centres and colours; done once a frame, before the passes. False when
    /// they are exactly those of the last fill (a sauce at rest), so what was drawn from them still holds.
    /// </summary>
    public bool Fill(FluidSolver solver)
    {
        ReadOnlySpan<Vector3> positions = solver.ActivePositions;
        int n = Math.Min(positions.Length, instances.Length);
        FluidActor? lastActor = null;
        Color colour = default;
        for (int i = 0; i < n; i++)
        {
            FluidActor actor = solver.GetActorOfSlot(i);
            if (!ReferenceEquals(actor, lastActor))
            {
                lastActor = actor;
                colour = actor.Blueprint.Color;
            }
            Vector3 p = positions[i];
            instances[i] = new Matrix4x4(
                colour.R, 0f, 0f, p.X,
                colour.G, 0f, 0f, p.Y,
                colour.B, 0f, 0f, p.Z,
                0f, 0f, 0f, 1f);
        }
        Count = n;
        ReadOnlySpan<Matrix4x4> now = instances.AsSpan(0, n);
        if (n == previousCount && now.SequenceEqual(previous.AsSpan(0, n))) return false;
        now.CopyTo(previous);
        previousCount = n;
        return true;
    }

    /// <summary>Gives the shader's instance attribute the location the library feeds instance matrices to.</summary>
    public static void BindInstanceAttribute(Shader shader)
        => shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");

    public void Draw(Material material)
    {
        if (Count == 0) return;
        if (!loaded)
        {
            quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
            loaded = true;
        }
        // The quads are laid out in camera space, whose handedness the library does not share:
        // which way they wind on screen says nothing about which way they face.
        Rlgl.DisableBackfaceCulling();
        fixed (Matrix4x4* transforms = instances)
        {
            Raylib.DrawMeshInstanced(quad, material, transforms, Count);
        }
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (!loaded) return;
        Raylib.UnloadMesh(quad);
        loaded = false;
    }
}
