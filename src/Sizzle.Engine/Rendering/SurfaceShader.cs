using System.Text.RegularExpressions;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// A surface that content brings to the lit shader. Its source is GLSL 330 that defines
/// <c>vec3 surface(vec3 albedo)</c>: given the texel times the material colour, it returns the
/// colour that is then lit, shadowed and given its highlight as usual. It may read
/// <c>fragTexCoord</c>, <c>objNormal</c> and <c>objPosition</c> (the mesh's own normal and position,
/// before the object's transform) and the uniforms of its <see cref="Properties"/>, each declared
/// for it under its own name and filled from the material's float or colour of that name, or the
/// property's default when the material has none. A source that does not compile is reported once
/// and its materials are drawn with the plain lit surface.
/// </summary>
public sealed class SurfaceShader
{
    private static readonly Regex Identifier = new("^[A-Za-z_][A-Za-z0-9_]*$", RegexOptions.CultureInvariant);

    public SurfaceShader(string name, string source, params ShaderProperty[] properties)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(properties);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ShaderProperty p in properties)
        {
            // Names become GLSL identifiers; "gl_" and double underscores are the language's own.
            if (p.Name is null || !Identifier.IsMatch(p.Name) || p.Name.StartsWith("gl_", StringComparison.Ordinal) || p.Name.Contains("__", StringComparison.Ordinal))
                throw new ArgumentException($"Surface shader \"{name}\": \"{p.Name}\" cannot name a shader property.", nameof(properties));
            if (!seen.Add(p.Name)) throw new ArgumentException($"Surface shader \"{name}\": the property \"{p.Name}\" is listed twice.", nameof(properties));
        }
        Name = name;
        Source = source;
        Properties = properties.ToArray();
    }

    public string Name { get; }

    /// <summary>GLSL that defines <c>vec3 surface(vec3 albedo)</c>.</summary>
    public string Source { get; }

    public IReadOnlyList<ShaderProperty> Properties { get; }

    public override string ToString() => $"SurfaceShader {Name}";
}

/// <summary>One uniform of a <see cref="SurfaceShader"/>: a float, or a colour (a <c>vec4</c>), with the value used when a material does not set it.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyKind Kind, float DefaultFloat = 0f, Color DefaultColor = default)
{
    public static ShaderProperty Float(string name, float fallback = 0f) => new(name, ShaderPropertyKind.Float, fallback);

    public static ShaderProperty Colour(string name, Color fallback) => new(name, ShaderPropertyKind.Color, 0f, fallback);
}

public enum ShaderPropertyKind
{
    Float,
    Color,
}
