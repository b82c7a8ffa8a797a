using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour, an optional texture, and named float and colour properties read
/// by the shader. The lit shader reads "_Glossiness" (0 matte to 1 shiny); a material that names a
/// <see cref="Shader"/> also has that surface's own properties read by their names.
/// Unknown names are kept and simply not read.
/// </summary>
public sealed class Material
{
    public const string Glossiness = "_Glossiness";

    private readonly Dictionary<string, float> floats = new();
    private readonly Dictionary<string, Color> colors = new();

    public Material(string name = "Material") => Name = name;

    public Material(string name, Color color) : this(name) => Color = color;

    /// <summary>A copy with its own properties, for changing one object's look without touching others.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        Lit = source.Lit;
        Transparent = source.Transparent;
        DoubleSided = source.DoubleSided;
        Shader = source.Shader;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Off: the colour is shown as is, without light or shadow (effects, sprites).</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Drawn after the opaque surfaces, blended by alpha and casting no shadow.</summary>
    public bool Transparent { get; set; }

    /// <summary>The surface that content gives this material instead of the plain lit one; none for the plain one.</summary>
    public SurfaceShader? Shader { get; set; }

    /// <summary>Both faces of each triangle are drawn (thin sheets such as leaves or sauce ribbons).</summary>
    public bool DoubleSided { get; set; }

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out float v) ? v : 0f;

    public float GetFloat(string name, float fallback) => floats.TryGetValue(name, out float v) ? v : fallback;

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetColor(string name, Color value) => colors[name] = value;

    public Color GetColor(string name) => colors.TryGetValue(name, out Color c) ? c : Color.White;

    public Color GetColor(string name, Color fallback) => colors.TryGetValue(name, out Color c) ? c : fallback;

    public bool HasColor(string name) => colors.ContainsKey(name);

    public override string ToString() => $"Material {Name}";
}
