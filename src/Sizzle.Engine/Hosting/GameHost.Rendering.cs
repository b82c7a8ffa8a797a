using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Engine.Hosting;

/// <summary>
/// What the renderer needs to find without walking the scene: enabled cameras, lights and
/// renderers on live objects (each list in the order things were enabled), the ambient light and
/// the debug lines. Headless hosts keep them too, so game code and tests see the same world.
/// </summary>
public abstract partial class GameHost
{
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<Renderer> renderers = new();

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Enabled renderers on live objects; order is not meaningful (removal swaps).</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    public RenderSettings RenderSettings { get; } = new();

    /// <summary>What draws the picture, for the log's start line.</summary>
    public virtual string RendererDescription => "none (headless)";

    /// <summary>The size of the window in pixels (the game screen's without one), for the log's start line.</summary>
    public virtual string WindowSizeDescription => $"{ScreenWidth}x{ScreenHeight} (no window)";

    /// <summary>Lines asked for by <see cref="DebugDraw"/>, kept until their time runs out.</summary>
    public DebugLineBuffer DebugLines { get; }

    /// <summary>Drawn over the 3D picture by the window host, in this order; a headless host never calls them.</summary>
    public List<IOverlayRenderer> Overlays { get; } = new();

    /// <summary>Things the debug view asks for outlines (colliders, triggers), in registration order.</summary>
    public List<IDebugShapeSource> DebugShapeSources { get; } = new();

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(Camera.MainCameraTag)) return cameras[i];
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>The light the renderer uses: the first enabled directional light.</summary>
    public Light? SunLight
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
            {
                if (lights[i].Type == LightType.Directional) return lights[i];
            }
            return null;
        }
    }

    internal void AddCamera(Camera camera)
    {
        if (!cameras.Contains(camera)) cameras.Add(camera);
    }

    internal void RemoveCamera(Camera camera) => cameras.Remove(camera);

    internal void AddLight(Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    internal void RemoveLight(Light light) => lights.Remove(light);

    internal void AddRenderer(Renderer r)
    {
        if (r.hostSlot >= 0 && r.hostSlot < renderers.Count && ReferenceEquals(renderers[r.hostSlot], r)) return;
        r.hostSlot = renderers.Count;
        renderers.Add(r);
    }

    // Grains of spice come and go by the hundred: swap-remove keeps this constant-time.
    internal void RemoveRenderer(Renderer r)
    {
        int slot = r.hostSlot;
        if (slot < 0 || slot >= renderers.Count || !ReferenceEquals(renderers[slot], r)) return;
        int last = renderers.Count - 1;
        Renderer moved = renderers[last];
        renderers[slot] = moved;
        moved.hostSlot = slot;
        renderers.RemoveAt(last);
        r.hostSlot = -1;
    }
}
