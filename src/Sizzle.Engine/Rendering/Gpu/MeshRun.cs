using System.Numerics;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// Draws a run of meshes the way the library's own mesh call does (the same uniforms, the same
/// matrices, computed by the same functions), but leaves the program, the colour texture and the
/// vertex arrays bound from one draw to the next and sets each only when it changes: the
/// library's call binds and unbinds all of them around every draw, which makes the driver take
/// its whole state anew each time. The run takes the library's current view and projection at
/// <see cref="Begin"/>; nothing else may draw between <see cref="Begin"/> and <see cref="End"/>.
/// </summary>
internal sealed unsafe class MeshRun
{
    private const uint None = uint.MaxValue;

    private Matrix4x4 view, projection;
    private uint program = None, texture = None;
    private int* locations;
    private bool open;
    // Uniforms keep their values in the program: the view and projection are set once after the
    // program is bound, the tint only when it changes.
    private bool cameraSet;
    private Rl.Color tint;

    public void Begin()
    {
        view = Rl.Rlgl.GetMatrixModelview();
        projection = Rl.Rlgl.GetMatrixProjection();
        program = None;
        texture = None;
        open = true;
    }

    /// <summary>
    /// Binds <paramref name="shader"/> unless it is bound already; true when it was not (its
    /// per-material uniforms are then to be set again by the caller as well).
    /// </summary>
    public bool Use(Rl.Shader shader)
    {
        if (shader.Id == program) return false;
        Rl.Rlgl.EnableShader(shader.Id);
        program = shader.Id;
        locations = shader.Locs;
        cameraSet = false;
        // The colour texture is always on unit 0; a new program learns it once.
        int unit = 0;
        int sampler = locations[(int)Rl.ShaderLocationIndex.MapAlbedo];
        if (sampler >= 0) Rl.Rlgl.SetUniform(sampler, &unit, (int)Rl.ShaderUniformDataType.Int, 1);
        return true;
    }

    /// <summary>Binds <paramref name="id"/> as the colour texture unless it is bound already.</summary>
    public void Texture(uint id)
    {
        if (id == texture) return;
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.EnableTexture(id);
        texture = id;
    }

    /// <summary>Draws <paramref name="mesh"/> with the bound program at <paramref name="model"/> (the library's matrix layout), tinted <paramref name="colour"/>.</summary>
    public void Draw(ref Rl.Mesh mesh, Matrix4x4 model, Rl.Color colour)
    {
        int* locs = locations;
        int l = locs[(int)Rl.ShaderLocationIndex.ColorDiffuse];
        if (l >= 0 && (!cameraSet || !SameColour(colour, tint)))
        {
            Vector4 c = new(colour.R / 255f, colour.G / 255f, colour.B / 255f, colour.A / 255f);
            Rl.Rlgl.SetUniform(l, &c, (int)Rl.ShaderUniformDataType.Vec4, 1);
            tint = colour;
        }
        if (!cameraSet)
        {
            if ((l = locs[(int)Rl.ShaderLocationIndex.MatrixView]) >= 0) Rl.Rlgl.SetUniformMatrix(l, view);
            if ((l = locs[(int)Rl.ShaderLocationIndex.MatrixProjection]) >= 0) Rl.Rlgl.SetUniformMatrix(l, projection);
            cameraSet = true;
        }
        if ((l = locs[(int)Rl.ShaderLocationIndex.MatrixModel]) >= 0) Rl.Rlgl.SetUniformMatrix(l, model);
        Matrix4x4 modelView = Rl.Raymath.MatrixMultiply(model, view);
        if ((l = locs[(int)Rl.ShaderLocationIndex.MatrixNormal]) >= 0) Rl.Rlgl.SetUniformMatrix(l, Rl.Raymath.MatrixTranspose(Rl.Raymath.MatrixInvert(model)));
        if ((l = locs[(int)Rl.ShaderLocationIndex.MatrixMvp]) >= 0) Rl.Rlgl.SetUniformMatrix(l, Rl.Raymath.MatrixMultiply(modelView, projection));

        if (!Rl.Rlgl.EnableVertexArray(mesh.VaoId)) return;
        if (mesh.Indices != null) Rl.Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rl.Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    private static bool SameColour(Rl.Color a, Rl.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>Unbinds what the run bound, leaving the library as its own mesh call does.</summary>
    public void End()
    {
        if (!open) return;
        open = false;
        Rl.Rlgl.DisableVertexArray();
        Rl.Rlgl.DisableVertexBuffer();
        Rl.Rlgl.DisableVertexBufferElement();
        if (texture != None)
        {
            Rl.Rlgl.ActiveTextureSlot(0);
            Rl.Rlgl.DisableTexture();
        }
        if (program != None) Rl.Rlgl.DisableShader();
        program = None;
        texture = None;
    }
}
