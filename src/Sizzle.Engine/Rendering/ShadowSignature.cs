using System.Numerics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// What a shadow map was last drawn from: the light's view and, for every caster in draw order,
/// its renderer, mesh and the mesh's version, its pose and whether both faces were drawn. When a
/// frame would draw exactly that again, the map from before still holds and is not drawn anew.
/// </summary>
internal sealed class ShadowSignature
{
    private readonly List<Entry> entries = new();
    private Matrix4x4 view, projection;
    private bool valid;

    /// <summary>
    /// True when <paramref name="casters"/> seen through the light's <paramref name="lightView"/>
    /// and <paramref name="lightProjection"/> differ from the last call's (or there was none);
    /// either way it remembers them.
    /// </summary>
    public bool Changed(IReadOnlyList<MeshItem> casters, Matrix4x4 lightView, Matrix4x4 lightProjection)
    {
        bool same = valid && casters.Count == entries.Count && lightView == view && lightProjection == projection;
        for (int i = 0; i < casters.Count; i++)
        {
            MeshItem c = casters[i];
            var e = new Entry(c.Renderer, c.Mesh, c.Mesh.Version, c.Renderer.Transform.LocalToWorldMatrix, c.Renderer.SharedMaterial?.DoubleSided ?? false);
            if (i < entries.Count)
            {
                if (same && !entries[i].Equals(e)) same = false;
                entries[i] = e;
            }
            else entries.Add(e);
        }
        if (entries.Count > casters.Count) entries.RemoveRange(casters.Count, entries.Count - casters.Count);
        view = lightView;
        projection = lightProjection;
        valid = true;
        return !same;
    }

    /// <summary>Forgets the last map, so the next <see cref="Changed"/> is true.</summary>
    public void Invalidate() => valid = false;

    private readonly record struct Entry(Renderer Renderer, Mesh Mesh, int Version, Matrix4x4 World, bool TwoSided);
}
