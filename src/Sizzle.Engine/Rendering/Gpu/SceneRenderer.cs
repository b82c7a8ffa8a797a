using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.UI;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// Draws a host's scene through its main camera into the current framebuffer: the sun's shadow
/// map first, then opaque surfaces with the lit shader, then transparent ones back to front, then
/// sprites and, in the debug view, lines and outlines. Needs a live graphics context; everything
/// it draws comes from the host's registries, nothing walks the scene.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowSlot = 10;

    private readonly GpuResourceCache cache = new();
    private readonly DebugRenderer debug = new();
    private readonly ShadowMap shadow;
    private readonly RenderQueue queue = new();
    private readonly MeshRun run = new();
    private readonly ParticleDrawer particles = new();
    // Pictures taken for the game are counted here, apart from the window's frame.
    private readonly RenderStats pictureStats = new();
    private BatchCounter spriteBatch;
    private readonly ShadowSignature shadowDrawn = new();
    private readonly Texture roundSprite;
    private readonly Texture whiteTexture = Texture.Solid(Color.White);

    private readonly LitProgram lit;
    // Content surfaces, compiled on first use; none for one that did not compile (drawn plain).
    private readonly Dictionary<SurfaceShader, LitProgram?> surfaces = new();
    private Rl.Shader depthShader;
    private FrameLighting frame;

    public SceneRenderer(int shadowMapSize = 2048)
    {
        lit = LitProgram.Compile(null) ?? throw new InvalidOperationException("The lit shader did not compile; see the graphics log above.");
        depthShader = Rl.Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        shadow = new ShadowMap(shadowMapSize);
        roundSprite = Texture.FromFunction(32, 32, SpriteRenderer.RoundTexel, "Round sprite");
    }

    public bool ShowDebug { get; set; }

    /// <summary>
    /// Draw the shadow map and the sauce's buffers every frame, even where the last frame's still
    /// hold (nothing moved): for measuring what a frame costs when everything moves.
    /// </summary>
    public bool RedrawAll { get; set; }

    /// <summary>Meshes and textures of the scene held on the graphics card.</summary>
    public int MeshCount => cache.MeshCount;

    public int TextureCount => cache.TextureCount;

    /// <summary>
    /// Draws the 3D picture into the rectangle of the window given in framebuffer pixels (origin
    /// top left), adding what each pass drew and cost to <paramref name="stats"/>.
    /// </summary>
    public void Render(GameHost host, Letterbox box, int framebufferWidth, int framebufferHeight, RenderStats stats)
    {
        Camera? cam = host.MainCamera;
        PixelSpace.BeginScissor(box, framebufferHeight);
        Rl.Raylib.ClearBackground(ToRl(cam?.ClearColor ?? new Color(0.1f, 0.1f, 0.12f)));
        PixelSpace.EndScissor();
        if (cam is null) return;
        Draw(host, RenderView.Of(cam), box, framebufferWidth, framebufferHeight, null, stats);
        cache.EndFrame();
    }

    /// <summary>
    /// Draws the scene through <paramref name="shot"/> into a target of its own, at the shot's
    /// supersampling, and returns the picture averaged down to the shot's size, top row first.
    /// Throws InvalidOperationException when the driver refuses the target.
    /// </summary>
    public Picture RenderPicture(GameHost host, PictureShot shot)
    {
        int ss = Math.Clamp(shot.Supersampling, 1, 4);
        int w = shot.Width * ss, h = shot.Height * ss;
        Rl.RenderTexture2D target = Rl.Raylib.LoadRenderTexture(w, h);
        if (!Rl.Raylib.IsRenderTextureValid(target))
        {
            if (target.Id != 0) Rl.Raylib.UnloadRenderTexture(target);
            throw new InvalidOperationException($"the graphics driver refused a {w}×{h} picture target.");
        }
        try
        {
            Color clear = shot.ClearColor ?? host.MainCamera?.ClearColor ?? new Color(0.1f, 0.1f, 0.12f);
            var box = new Letterbox(0, 0, w, h);
            Rl.Raylib.BeginTextureMode(target);
            Rl.Raylib.ClearBackground(ToRl(clear));
            Rl.Raylib.EndTextureMode();
            pictureStats.Reset();
            Draw(host, RenderView.Of(shot), box, w, h, target, pictureStats);
            return ReadBack(target, shot.Width, shot.Height, ss);
        }
        finally
        {
            Rl.Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>The target's pixels, flipped to top row first and averaged over each <paramref name="ss"/>×<paramref name="ss"/> block.</summary>
    private static Picture ReadBack(Rl.RenderTexture2D target, int width, int height, int ss)
    {
        Rl.Image image = Rl.Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Format != Rl.PixelFormat.UncompressedR8G8B8A8) Rl.Raylib.ImageFormat(ref image, Rl.PixelFormat.UncompressedR8G8B8A8);
            int sw = image.Width, sh = image.Height;
            var source = new ReadOnlySpan<byte>(image.Data, sw * sh * 4);
            var pixels = new byte[width * height * 4];
            int samples = ss * ss;
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int r = 0, g = 0, b = 0;
                    for (int dy = 0; dy < ss; dy++)
                    {
                        // The target's rows run from the bottom; the picture's from the top.
                        int row = sh - 1 - (y * ss + dy);
                        for (int dx = 0; dx < ss; dx++)
                        {
                            int i = (row * sw + x * ss + dx) * 4;
                            r += source[i];
                            g += source[i + 1];
                            b += source[i + 2];
                        }
                    }
                    int o = (y * width + x) * 4;
                    pixels[o] = (byte)((r + samples / 2) / samples);
                    pixels[o + 1] = (byte)((g + samples / 2) / samples);
                    pixels[o + 2] = (byte)((b + samples / 2) / samples);
                    pixels[o + 3] = 255;
                }
            }
            return Picture.FromPixels("Picture", width, height, pixels);
        }
        finally
        {
            Rl.Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// The scene through one view into <paramref name="box"/> of the current framebuffer, or of
    /// <paramref name="target"/> when one is given. Passes that use targets of their own (the
    /// shadow map, the sauce) leave the library bound to the window, so the target is bound again
    /// after each. Each pass's draws and time go to its counters in <paramref name="stats"/>.
    /// </summary>
    private void Draw(GameHost host, RenderView cam, Letterbox box, int framebufferWidth, int framebufferHeight, Rl.RenderTexture2D? target, RenderStats stats)
    {
        PassTimer t = stats.Start();
        Light? sun = host.SunLight;
        bool castShadows = sun is not null && sun.Shadows && shadow.IsValid;
        queue.ThreadClock = stats.ThreadClock;
        queue.Collect(host.Renderers, cam.Position, cam.Forward, cam.WorldToCamera * cam.Projection, cam.NearClipPlane, castShadows ? sun!.Direction : null);
        stats.Stop(RenderPass.Gather, t);
        // Skinning a pose is done when the queue asks for it; it is the skinned pass's cost.
        stats.Pass(RenderPass.Gather).Ticks -= queue.SkinningTicks;
        stats.Pass(RenderPass.Skinned).Ticks += queue.SkinningTicks;
        stats.Pass(RenderPass.Gather).ThreadNanoseconds -= queue.SkinningThreadNanoseconds;
        stats.Pass(RenderPass.Skinned).ThreadNanoseconds += queue.SkinningThreadNanoseconds;

        t = stats.Start();
        bool shadows = castShadows && RenderShadowMap(sun!, ref stats.Pass(RenderPass.Shadows));
        stats.Stop(RenderPass.Shadows, t);

        t = stats.Start();
        if (target is { } tt) Rl.Raylib.BeginTextureMode(tt);
        Rl.Rlgl.Viewport(box.X, framebufferHeight - box.Y - box.Height, box.Width, box.Height);
        PixelSpace.BeginScissor(box, framebufferHeight);
        BeginCamera(cam.WorldToCamera, cam.Projection);
        SetFrameUniforms(host, cam, sun, shadows);
        DrawMeshes(host, queue.Meshes, shadows, ref stats.Pass(RenderPass.Meshes));
        stats.Stop(RenderPass.Meshes, t);

        t = stats.Start();
        DrawMeshes(host, queue.Skinned, shadows, ref stats.Pass(RenderPass.Skinned));
        stats.Stop(RenderPass.Skinned, t);

        if (host.Fluids is { HasSomethingToDraw: true } fluids)
        {
            t = stats.Start();
            // Sauce lies on the opaque scene and is hidden by what stands in front of it. Its
            // passes use targets of their own and end by testing the surface against this
            // picture's depth, outside the library's 3D mode; the 3D pass then resumes.
            Rl.Raylib.EndMode3D();
            PixelSpace.EndScissor();
            var view = new FluidView(cam.WorldToCamera, cam.Projection, box.Width, box.Height)
            {
                PixelX = box.X,
                PixelY = box.Y,
                TargetHeight = framebufferHeight,
                BindTarget = target is { } into ? () => Rl.Raylib.BeginTextureMode(into) : null,
                Stats = stats,
                RedrawAll = RedrawAll,
            };
            FluidPass.Draw(fluids, view, host.Log);
            if (target is { } back) Rl.Raylib.BeginTextureMode(back);
            Rl.Rlgl.Viewport(box.X, framebufferHeight - box.Y - box.Height, box.Width, box.Height);
            PixelSpace.BeginScissor(box, framebufferHeight);
            BeginCamera(cam.WorldToCamera, cam.Projection);
            SetFrameUniforms(host, cam, sun, shadows);
            stats.Stop(RenderPass.Sauce, t);
        }

        if (queue.Transparent.Count > 0)
        {
            t = stats.Start();
            Rl.Rlgl.DisableDepthMask();
            DrawMeshes(host, queue.Transparent, shadows, ref stats.Pass(RenderPass.Transparent));
            Rl.Rlgl.EnableDepthMask();
            stats.Stop(RenderPass.Transparent, t);
        }

        t = stats.Start();
        DrawSprites(cam, ref stats.Pass(RenderPass.Sprites));
        stats.Stop(RenderPass.Sprites, t);

        t = stats.Start();
        particles.Draw(cam, cache, queue.Particles, ref stats.Pass(RenderPass.Particles));
        stats.Stop(RenderPass.Particles, t);

        if (ShowDebug && target is null)
        {
            t = stats.Start();
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.DisableDepthTest();
            debug.DrawLines(host, ref stats.Pass(RenderPass.Debug));
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Rlgl.EnableDepthTest();
            stats.Stop(RenderPass.Debug, t);
        }
        Rl.Raylib.EndMode3D();
        Rl.Rlgl.ActiveTextureSlot(ShadowSlot);
        Rl.Rlgl.DisableTexture();
        Rl.Rlgl.ActiveTextureSlot(0);
        PixelSpace.EndScissor();
        Rl.Rlgl.Viewport(0, 0, framebufferWidth, framebufferHeight);
        if (target is not null) Rl.Raylib.EndTextureMode();
    }

    private void DrawMeshes(GameHost host, IReadOnlyList<MeshItem> items, bool shadows, ref PassCounters counters)
    {
        if (items.Count == 0) return;
        run.Begin();
        for (int i = 0; i < items.Count; i++)
        {
            MeshItem item = items[i];
            if (DrawMesh(host, item.Renderer, item.Mesh, shadows)) counters.Draw(item.Triangles);
        }
        run.End();
    }

    /// <summary>
    /// Draws the casters into the sun's depth map, fitted around every caster so the map does not
    /// jump as casters leave the view. A map drawn from exactly the same casters, poses and light
    /// is kept as it is (unless <see cref="RedrawAll"/>). False when nothing casts a shadow.
    /// </summary>
    private bool RenderShadowMap(Light sun, ref PassCounters counters)
    {
        IReadOnlyList<MeshItem> casters = queue.ShadowCasters;
        if (queue.AllCastersBounds is not { } around || casters.Count == 0)
        {
            shadowDrawn.Invalidate();
            return false;
        }
        shadow.Fit(around, sun.Direction);
        counters.ShadowCasters = casters.Count;
        if (!shadowDrawn.Changed(casters, shadow.View, shadow.Projection) && !RedrawAll) return true;

        Rl.Raylib.BeginTextureMode(shadow.Target);
        Rl.Raylib.ClearBackground(Rl.Color.White);
        BeginCamera(shadow.View, shadow.Projection);
        run.Begin();
        run.Use(depthShader);
        for (int i = 0; i < casters.Count; i++)
        {
            MeshItem item = casters[i];
            GpuMesh? gpu = cache.Mesh(item.Mesh);
            if (gpu is null) continue;
            bool twoSided = item.Renderer.SharedMaterial?.DoubleSided ?? false;
            if (twoSided) Rl.Rlgl.DisableBackfaceCulling();
            run.Draw(ref gpu.Native, GraphicsSpace.ModelMatrix(item.Renderer.Transform.LocalToWorldMatrix), Rl.Color.White);
            if (twoSided) Rl.Rlgl.EnableBackfaceCulling();
            counters.Draw(item.Triangles);
        }
        run.End();
        Rl.Raylib.EndMode3D();
        Rl.Raylib.EndTextureMode();
        return true;
    }

    /// <summary>Begins the library's 3D mode, then replaces its matrices with ours (its own camera model is right-handed and fixed-plane).</summary>
    private static void BeginCamera(Matrix4x4 worldToCamera, Matrix4x4 projection)
    {
        var dummy = new Rl.Camera3D
        {
            Position = new Vector3(0, 0, 1),
            Target = Vector3.Zero,
            Up = Vector3.UnitY,
            FovY = 60f,
            Projection = Rl.CameraProjection.Perspective,
        };
        Rl.Raylib.BeginMode3D(dummy);
        Rl.Rlgl.SetMatrixProjection(GraphicsSpace.ProjectionMatrix(projection));
        Rl.Rlgl.SetMatrixModelView(GraphicsSpace.ViewMatrix(worldToCamera));
    }

    private void SetFrameUniforms(GameHost host, RenderView cam, Light? sun, bool shadows)
    {
        RenderSettings rs = host.RenderSettings;
        Vector3 dir = sun is not null ? GraphicsSpace.ToGraphics(sun.Direction) : new Vector3(0, -1, 0);
        Vector3 lightColour = sun is not null ? sun.Color.ToVector3() * sun.Intensity : Vector3.Zero;
        frame = new FrameLighting(dir, lightColour, rs.AmbientLight.ToVector3(), rs.SkyAmbientBoost,
            GraphicsSpace.ToGraphics(cam.Position), sun?.ShadowStrength ?? 0f, 1f / shadow.Size,
            shadows, shadows ? GraphicsSpace.WorldToClipMatrix(shadow.WorldToClip) : Matrix4x4.Identity, ShadowSlot);
        if (shadows)
        {
            Rl.Rlgl.ActiveTextureSlot(ShadowSlot);
            Rl.Rlgl.EnableTexture(shadow.Target.Depth.Id);
            Rl.Rlgl.ActiveTextureSlot(0);
        }
        lit.ApplyFrame(frame);
        foreach (LitProgram? p in surfaces.Values) p?.ApplyFrame(frame);
    }

    /// <summary>The program for a material's surface: its content surface once compiled, else the plain one.</summary>
    private LitProgram ProgramFor(GameHost host, SurfaceShader? surface)
    {
        if (surface is null) return lit;
        if (!surfaces.TryGetValue(surface, out LitProgram? program))
        {
            program = LitProgram.Compile(surface);
            if (program is null) host.Log.Error($"The surface shader \"{surface.Name}\" did not compile (see the graphics log); its materials are drawn plain.");
            else program.ApplyFrame(frame);
            surfaces[surface] = program;
        }
        return program ?? lit;
    }

    private bool DrawMesh(GameHost host, Renderer r, Mesh mesh, bool shadows)
    {
        GpuMesh? gpu = cache.Mesh(mesh);
        if (gpu is null) return false;
        Material m = r.SharedMaterial ?? DefaultMaterial;
        LitProgram program = ProgramFor(host, m.Shader);
        run.Use(program.Native);
        run.Texture(cache.Texture(m.MainTexture ?? whiteTexture).Id);
        program.ApplyMaterial(m, shadows && r.ReceiveShadows);

        if (m.DoubleSided) Rl.Rlgl.DisableBackfaceCulling();
        run.Draw(ref gpu.Native, GraphicsSpace.ModelMatrix(r.Transform.LocalToWorldMatrix), ToRl(m.Color));
        if (m.DoubleSided) Rl.Rlgl.EnableBackfaceCulling();
        return true;
    }

    private void DrawSprites(RenderView cam, ref PassCounters counters)
    {
        IReadOnlyList<DepthItem<SpriteRenderer>> sprites = queue.Sprites;
        if (sprites.Count == 0) return;
        Vector3 right = cam.Right, up = cam.Up;
        Rl.Rlgl.DrawRenderBatchActive();
        spriteBatch.Flush();
        Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.DisableDepthMask();
        uint current = uint.MaxValue;
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer s = sprites[i].Renderer;
            Texture tex = s.Texture ?? (s.Shape == SpriteShape.Round ? roundSprite : whiteTexture);
            uint id = cache.Texture(tex).Id;
            if (id != current)
            {
                Rl.Rlgl.SetTexture(id);
                current = id;
            }
            Vector2 size = s.WorldSize * 0.5f;
            Vector3 c = s.Transform.Position;
            Vector3 dx = right * size.X, dy = up * size.Y;
            var (cr, cg, cb, ca) = s.Color.ToBytes();
            Vector4 uv = s.TextureRegion;
            Rl.Rlgl.Begin(Rl.DrawMode.Quads);
            Rl.Rlgl.Color4ub(cr, cg, cb, ca);
            Vertex(c - dx - dy, uv.X, uv.Y);
            Vertex(c + dx - dy, uv.Z, uv.Y);
            Vertex(c + dx + dy, uv.Z, uv.W);
            Vertex(c - dx + dy, uv.X, uv.W);
            Rl.Rlgl.End();
            spriteBatch.Add(ref counters, id, BatchPrimitive.Quad);
        }
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.DrawRenderBatchActive();
        spriteBatch.Flush();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 world, float u, float v)
        {
            Vector3 g = GraphicsSpace.ToGraphics(world);
            Rl.Rlgl.TexCoord2f(u, v);
            Rl.Rlgl.Vertex3f(g.X, g.Y, g.Z);
        }
    }

    private static readonly Material DefaultMaterial = new("Default");

    public static Rl.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Rl.Color(r, g, b, a);
    }

    public void Dispose()
    {
        cache.Dispose();
        shadow.Dispose();
        lit.Dispose();
        foreach (LitProgram? p in surfaces.Values) p?.Dispose();
        Rl.Raylib.UnloadShader(depthShader);
    }
}
