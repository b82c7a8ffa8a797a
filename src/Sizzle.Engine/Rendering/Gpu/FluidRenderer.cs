using System.Numerics;
using Raylib_cs;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Rendering;
using Color = Sizzle.Engine.Mathematics.Color;

namespace Sizzle.Engine.Rendering.Gpu;

using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

/// <summary>
/// Draws a solver's particles as one smooth, glossy liquid surface (screen-space fluid): the
/// front of every particle's sphere goes into a depth texture, the depth is smoothed across
/// particles, normals come from the smoothed depth, and the surface is lit, tinted by how much
/// fluid each pixel looks through, and laid over the picture with its depth, so scene objects in
/// front still hide it. A sauce at rest seen from where it was last drawn keeps its smoothed depth
/// and thickness: only the lit surface is laid over the new picture.
/// Call <see cref="Render"/> once a frame after the scene has been drawn into the current target
/// (between the library's begin and end of drawing, outside its 3D mode), with a view of the
/// target's pixel size. Graphics resources are made on first use and freed by Dispose.
/// </summary>
internal sealed class FluidRenderer : IDisposable
{
    private readonly FluidImpostors impostors;
    private Shader depthShader, thicknessShader, smoothShader, compositeShader;
    private Material depthMaterial, thicknessMaterial;
    private FluidRenderTarget? depthTarget, thicknessTarget, smoothA, smoothB;
    // The smoothed depth of the last draw and what it was drawn from: a sauce at rest seen from
    // where it was last seen needs only its surface laid over the new picture.
    private FluidRenderTarget? smoothed;
    private (Matrix4x4 WorldToCamera, Matrix4x4 Projection, int Width, int Height, float Radius, int Iterations) smoothedFor;
    // Kept buffers are laid over the picture from copies that were never drawn into. The software
    // rasteriser remembers the targets of past passes in its idle scenes and takes sampling one of
    // them as reading a target still being drawn: it would then finish the whole frame drawn so far
    // before the surface, every frame the buffers are kept.
    private FluidRenderTarget? keptDepth, keptThickness;
    private bool keptCopied;
    private bool loaded;

    public FluidRenderer(FluidSolver solver)
    {
        Solver = solver ?? throw new ArgumentNullException(nameof(solver));
        impostors = new FluidImpostors(solver.MaxParticles);
    }

    public FluidSolver Solver { get; }

    public bool Enabled { get; set; } = true;

    /// <summary>Drawn size of a particle against its spacing; a little over one fills the gaps between spheres.</summary>
    public float RadiusScale { get; set; } = 1.6f;

    /// <summary>Passes of the depth smoothing.</summary>
    public int SmoothingIterations { get; set; } = 5;

    /// <summary>Light travelling in this direction, in the world.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));

    public Color LightColor { get; set; } = new(1f, 0.97f, 0.92f);

    public Color AmbientColor { get; set; } = new(0.35f, 0.33f, 0.33f);

    /// <summary>The sky and the ground reflected at grazing angles.</summary>
    public Color SkyColor { get; set; } = new(0.85f, 0.9f, 1f);

    public Color GroundColor { get; set; } = new(0.25f, 0.2f, 0.18f);

    /// <summary>How fast the colour deepens with thickness, per world unit of fluid.</summary>
    public float Absorption { get; set; } = 8f;

    /// <summary>How fast the fluid hides what is behind it, per world unit of fluid.</summary>
    public float Opacity { get; set; } = 90f;

    public float Shininess { get; set; } = 90f;

    public float Specular { get; set; } = 0.9f;

    /// <summary>Reflectance looking straight at the surface (Fresnel's F0).</summary>
    public float FresnelBase { get; set; } = 0.04f;

    /// <summary>The lit surface, or one of the buffers behind it.</summary>
    public FluidRendererOutput Output { get; set; }

    public void Render(FluidView view)
    {
        if (!Enabled || Solver.ActiveParticleCount == 0) return;
        bool newTargets = EnsureLoaded(view.PixelWidth, view.PixelHeight);
        bool moved = impostors.Fill(Solver);
        float radius = Solver.ParticleRadius * RadiusScale;
        Matrix4x4 worldToCamera = Matrix4x4.Transpose(view.WorldToCamera), cameraToClip = Matrix4x4.Transpose(view.Projection);
        var drawnFor = (view.WorldToCamera, view.Projection, view.PixelWidth, view.PixelHeight, radius, Math.Max(0, SmoothingIterations));
        Rlgl.DrawRenderBatchActive();
        FluidRenderTarget depthSource, thicknessSource;
        bool kept = false;
        if (moved || newTargets || view.RedrawAll || smoothed is null || drawnFor != smoothedFor)
        {
            smoothed = DrawBuffers(view, worldToCamera, cameraToClip, radius);
            smoothedFor = drawnFor;
            keptCopied = false;
            (depthSource, thicknessSource) = (smoothed, thicknessTarget!);
        }
        else
        {
            if (!keptCopied)
            {
                Copy(smoothed, keptDepth!);
                Copy(thicknessTarget!, keptThickness!);
                keptCopied = true;
            }
            (depthSource, thicknessSource) = (keptDepth!, keptThickness!);
            kept = true;
        }
        if (kept && view.BindTarget is null)
        {
            // The surface is laid over the picture in the viewport and projection that ending a
            // texture pass leaves (the whole window); a frame that keeps its buffers draws into
            // none, so it sets the same state itself (without it the kept sauce vanished).
            // Binding a target and back instead would make the driver finish the scene so far.
            ResetToWindow(smoothed.Width, smoothed.Height);
        }
        Composite(view, cameraToClip, depthSource, thicknessSource);
    }

    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColourBufferBit = 0x4000;

    /// <summary>Copies the picture of <paramref name="from"/> into <paramref name="to"/> (the same size and format) and leaves the window bound.</summary>
    private static void Copy(FluidRenderTarget from, FluidRenderTarget to)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, to.Target.Id);
        BlitFramebuffer(0, 0, from.Width, from.Height, 0, 0, to.Width, to.Height, ColourBufferBit);
        Rlgl.DisableFramebuffer();
    }

    // The binding's own declaration of this call takes no arguments.
    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    /// <summary>
    /// The state a texture pass into a <paramref name="targetWidth"/>×<paramref name="targetHeight"/>
    /// target leaves once it ends: the viewport and matrices of the whole window, pixels from its
    /// top left, and the library's framebuffer size still the target's (ending the pass does not
    /// set it back), so what follows finds the same state whether the buffers were drawn anew or kept.
    /// </summary>
    private static void ResetToWindow(int targetWidth, int targetHeight)
    {
        SetFramebufferWidth(targetWidth);
        SetFramebufferHeight(targetHeight);
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0.0, 1.0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlSetFramebufferWidth", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void SetFramebufferWidth(int width);

    [System.Runtime.InteropServices.DllImport(Raylib.NativeLibName, EntryPoint = "rlSetFramebufferHeight", CallingConvention = System.Runtime.InteropServices.CallingConvention.Cdecl)]
    private static extern void SetFramebufferHeight(int height);

    /// <summary>The depth and thickness of the particles, and the depth smoothed; returns the target holding the smoothed depth.</summary>
    private FluidRenderTarget DrawBuffers(FluidView view, Matrix4x4 worldToCamera, Matrix4x4 cameraToClip, float radius)
    {
        // 1. Depth of the nearest sphere fronts.
        SetImpostorUniforms(depthShader, worldToCamera, cameraToClip, radius);
        Raylib.BeginTextureMode(depthTarget!.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        impostors.Draw(depthMaterial);
        Count(view, impostors.Triangles);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();

        // 2. Thickness, added up through all layers.
        SetImpostorUniforms(thicknessShader, worldToCamera, cameraToClip, radius);
        Raylib.BeginTextureMode(thicknessTarget!.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.SetBlendFactors(Rlgl.ONE, Rlgl.ONE, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.Custom);
        impostors.Draw(thicknessMaterial);
        Count(view, impostors.Triangles);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // 3. Smoothing, ping-ponging between two targets.
        FluidRenderTarget source = depthTarget;
        float projectionScale = view.Projection.M22 * view.PixelHeight * 0.5f;
        for (int i = 0; i < Math.Max(0, SmoothingIterations); i++)
        {
            FluidRenderTarget into = (i & 1) == 0 ? smoothA! : smoothB!;
            Smooth(source, into, radius, projectionScale);
            Count(view, 2);
            source = into;
        }
        return source;
    }

    private void Composite(FluidView view, Matrix4x4 cameraToClip, FluidRenderTarget source, FluidRenderTarget thickness)
    {
        // 4. The lit surface over the picture, depth-tested against the scene.
        view.BindTarget?.Invoke();
        Shader c = compositeShader;
        Raylib.SetShaderValueMatrix(c, Location(c, "cameraToClip"), cameraToClip);
        SetVector(c, "lightDirection", Vector3.Normalize(Vector3.TransformNormal(LightDirection, view.WorldToCamera)));
        SetVector(c, "lightColor", LightColor.ToVector3());
        SetVector(c, "ambientColor", AmbientColor.ToVector3());
        SetVector(c, "skyColor", SkyColor.ToVector3());
        SetVector(c, "groundColor", GroundColor.ToVector3());
        FluidActor? first = Solver.Actors.Count > 0 ? Solver.Actors[0] : null;
        SetVector(c, "fallbackTint", (first?.Blueprint.Color ?? Color.Red).ToVector3());
        SetFloat(c, "absorption", Absorption);
        SetFloat(c, "opacity", Opacity);
        SetFloat(c, "shininess", Shininess);
        SetFloat(c, "specular", Specular);
        SetFloat(c, "fresnelBase", FresnelBase);
        Raylib.SetShaderValue(c, Location(c, "outputMode"), (int)Output, ShaderUniformDataType.Int);
        // The buffers are the picture's size; the picture may sit anywhere in the target, whose
        // pixel rows the pass counts from the bottom (of the target itself: the library's size is
        // still that of the last buffer drawn, which differs once bars lie above and below).
        Span<int> origin = [view.PixelX, view.PixelRowFromBottom(Rlgl.GetFramebufferHeight())];
        Raylib.SetShaderValue(c, Location(c, "origin"), origin, ShaderUniformDataType.IVec2);
        Raylib.BeginShaderMode(c);
        // Samplers after the shader is switched on: switching flushes the batch, and with it the texture slots.
        Raylib.SetShaderValueTexture(c, Location(c, "depthTexture"), source.Texture);
        Raylib.SetShaderValueTexture(c, Location(c, "thicknessTexture"), thickness.Texture);
        Rlgl.EnableDepthTest();
        Raylib.DrawRectangle(view.PixelX, view.PixelY, view.PixelWidth, view.PixelHeight, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Count(view, 2);
        Rlgl.DisableDepthTest();
        Raylib.EndShaderMode();
    }

    /// <summary>One draw of the sauce's pass, counted where the view asks for it.</summary>
    internal static void Count(FluidView view, long triangles) => view.Stats?.Pass(RenderPass.Sauce).Draw(triangles);

    private void Smooth(FluidRenderTarget from, FluidRenderTarget to, float radius, float projectionScale)
    {
        Shader s = smoothShader;
        // Smooth over a few particle radii; farther in depth than that is another surface.
        SetFloat(s, "worldRadius", radius * 2.5f);
        SetFloat(s, "projectionScale", projectionScale);
        SetFloat(s, "depthFalloff", radius * 1.5f);
        Raylib.BeginTextureMode(to.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(s);
        Raylib.SetShaderValueTexture(s, Location(s, "depthTexture"), from.Texture);
        Raylib.DrawRectangle(0, 0, to.Width, to.Height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    /// <summary>Makes what is missing; true when the targets were made anew (their contents are gone).</summary>
    private bool EnsureLoaded(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!loaded)
        {
            depthShader = LoadImpostorShader(FluidShaders.DepthFragment);
            thicknessShader = LoadImpostorShader(FluidShaders.ThicknessFragment);
            smoothShader = Raylib.LoadShaderFromMemory(FluidShaders.ScreenVertex, FluidShaders.SmoothFragment);
            compositeShader = Raylib.LoadShaderFromMemory(FluidShaders.ScreenVertex, FluidShaders.CompositeFragment);
            depthMaterial = Raylib.LoadMaterialDefault();
            depthMaterial.Shader = depthShader;
            thicknessMaterial = Raylib.LoadMaterialDefault();
            thicknessMaterial.Shader = thicknessShader;
            loaded = true;
        }
        if (depthTarget is null || depthTarget.Width != width || depthTarget.Height != height)
        {
            DisposeTargets();
            depthTarget = FluidRenderTarget.Create(width, height, PixelFormat.UncompressedR32, withDepth: true);
            thicknessTarget = FluidRenderTarget.Create(width, height, PixelFormat.UncompressedR16G16B16A16, withDepth: false);
            smoothA = FluidRenderTarget.Create(width, height, PixelFormat.UncompressedR32, withDepth: false);
            smoothB = FluidRenderTarget.Create(width, height, PixelFormat.UncompressedR32, withDepth: false);
            keptDepth = FluidRenderTarget.Create(width, height, PixelFormat.UncompressedR32, withDepth: false);
            keptThickness = FluidRenderTarget.Create(width, height, PixelFormat.UncompressedR16G16B16A16, withDepth: false);
            return true;
        }
        return false;
    }

    internal static Shader LoadImpostorShader(string fragment)
    {
        Shader shader = Raylib.LoadShaderFromMemory(FluidShaders.ImpostorVertex, fragment);
        FluidImpostors.BindInstanceAttribute(shader);
        return shader;
    }

    internal static void SetImpostorUniforms(Shader shader, Matrix4x4 worldToCamera, Matrix4x4 cameraToClip, float radius)
    {
        Raylib.SetShaderValueMatrix(shader, Location(shader, "worldToCamera"), worldToCamera);
        Raylib.SetShaderValueMatrix(shader, Location(shader, "cameraToClip"), cameraToClip);
        SetFloat(shader, "radius", radius);
    }

    // Uniform locations by shader and name: asking the library marshals the name every time.
    private static readonly Dictionary<(uint Shader, string Name), int> Locations = new();

    internal static int Location(Shader shader, string name)
    {
        lock (Locations)
        {
            if (!Locations.TryGetValue((shader.Id, name), out int location))
            {
                location = Raylib.GetShaderLocation(shader, name);
                Locations[(shader.Id, name)] = location;
            }
            return location;
        }
    }

    /// <summary>Drops a shader's cached locations before it is unloaded: the driver may hand its id to the next shader.</summary>
    internal static void UnloadShader(Shader shader)
    {
        lock (Locations)
        {
            foreach ((uint id, string name) key in Locations.Keys.ToArray())
            {
                if (key.id == shader.Id) Locations.Remove(key);
            }
        }
        Raylib.UnloadShader(shader);
    }

    internal static void SetFloat(Shader shader, string name, float value)
        => Raylib.SetShaderValue(shader, Location(shader, name), value, ShaderUniformDataType.Float);

    internal static void SetVector(Shader shader, string name, Vector3 value)
        => Raylib.SetShaderValue(shader, Location(shader, name), value, ShaderUniformDataType.Vec3);

    private void DisposeTargets()
    {
        depthTarget?.Dispose();
        thicknessTarget?.Dispose();
        smoothA?.Dispose();
        smoothB?.Dispose();
        keptDepth?.Dispose();
        keptThickness?.Dispose();
        depthTarget = thicknessTarget = smoothA = smoothB = smoothed = keptDepth = keptThickness = null;
        keptCopied = false;
    }

    public void Dispose()
    {
        DisposeTargets();
        impostors.Dispose();
        if (!loaded) return;
        // The materials share the shaders; unload each once.
        UnloadShader(depthShader);
        UnloadShader(thicknessShader);
        UnloadShader(smoothShader);
        UnloadShader(compositeShader);
        loaded = false;
    }
}
