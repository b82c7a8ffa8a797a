/*
 * Hands the renderer up-to-date GPU copies of meshes and textures, uploading on first request or
 * when the source object's version has moved on. Each request stamps its entry with the current
 * frame number, and EndFrame advances that number and periodically frees entries whose stamp is
 * too old. A returned handle stays valid only until its entry is refreshed, evicted or disposed,
 * so ask again for each draw rather than storing it.
 */
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// GPU copies of meshes and textures, keyed by the engine object. A copy not drawn for a few
/// seconds is freed, so meshes that game code drops (cut pieces, rebuilt sauce ribbons) do not
/// pile up in video memory.
/// </summary>
internal sealed unsafe class GpuResourceCache : IDisposable
{
    /// <summary>
    /// Compared with a strict greater-than on every 60th frame only: a copy last used at frame 59
    /// goes at 360 (301 &gt; 300), one last used at frame 60 survives until 420.
    /// </summary>
    private const int EvictAfterFrames = 300;

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, (Rl.Texture2D tex, int version, int lastUsed)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> evictMeshes = new();
    private readonly List<Texture> evictTextures = new();
    private int frame;

    public int MeshCount => meshes.Count;

    public int TextureCount => textures.Count;

    public GpuMesh? Mesh(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            gpu = new GpuMesh();
            meshes[mesh] = gpu;
        }
        // Stamped before syncing, so a mesh with nothing to draw also keeps its entry while it is
        // being requested.
        gpu.LastUsedFrame = frame;
        return gpu.Sync(mesh) ? gpu : null;
    }

    public Rl.Texture2D Texture(Texture texture)
    {
        if (textures.TryGetValue(texture, out var entry) && entry.version == texture.Version)
        {
            textures[texture] = (entry.tex, entry.version, frame);
            return entry.tex;
        }
        // On a first request the entry is default with Id 0, so only an outdated texture is
        // unloaded here.
        if (entry.tex.Id != 0) Rl.Raylib.UnloadTexture(entry.tex);
        Rl.Texture2D tex;
        // Pinned because the upload reads the managed pixels through a raw pointer.
        fixed (byte* data = texture.Pixels)
        {
            var image = new Rl.Image
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Rl.Raylib.LoadTextureFromImage(image);
        }
        if (texture.Bilinear && texture.Width > 1 && texture.Height > 1)
        {
            Rl.Raylib.GenTextureMipmaps(ref tex);
            Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Trilinear);
        }
        else
        {
            Rl.Raylib.SetTextureFilter(tex, texture.Bilinear ? Rl.TextureFilter.Bilinear : Rl.TextureFilter.Point);
        }
        textures[texture] = (tex, texture.Version, frame);
        return tex;
    }

    /// <summary>Advances the frame count and frees what went unused.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (var kv in meshes)
        {
            if (frame - kv.Value.LastUsedFrame > EvictAfterFrames) evictMeshes.Add(kv.Key);
        }
        // Removal runs over the gathered keys, not inside the loop that enumerates the dictionary.
        foreach (Mesh m in evictMeshes)
        {
            meshes[m].Dispose();
            meshes.Remove(m);
        }
        evictMeshes.Clear();
        foreach (var kv in textures)
        {
            if (frame - kv.Value.lastUsed > EvictAfterFrames) evictTextures.Add(kv.Key);
        }
        foreach (Texture t in evictTextures)
        {
            Rl.Raylib.UnloadTexture(textures[t].tex);
            textures.Remove(t);
        }
        evictTextures.Clear();
    }

    public void Dispose()
    {
        foreach (GpuMesh m in meshes.Values) m.Dispose();
        meshes.Clear();
        foreach (var t in textures.Values) Rl.Raylib.UnloadTexture(t.tex);
        textures.Clear();
    }
}
