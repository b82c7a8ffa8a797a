/*
 * Supplies GLSL text for a lit pass and a depth-only pass. A lit fragment shader is joined in a
 * fixed order: head, property uniforms, surface function, then the main part. GLSL needs names
 * declared before use, so the surface can read the head's inputs and its own uniforms, and main
 * can call surface(). The #line directives number the surface as source string 1 and the main part
 * as 2, so compile errors show which one failed.
 */
namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// Our GLSL 330 programs. The attribute and uniform names that the graphics library fills in by
/// itself (vertexPosition, mvp, matModel, matNormal, colDiffuse, texture0) keep its spelling.
/// Positions and normals in the fragment stage are in graphics space; the object-space normal and
/// position are passed as well for content surfaces whose look belongs to the object, not to the world.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// The mvp matrix must already include the model matrix, since it multiplies the raw vertex
    /// position. The normal takes w = 0 so that translation cannot shift it. fragLightSpace leaves
    /// here undivided; shadowFactor does the division by w.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 objNormal;
        out vec3 objPosition;
        out vec4 fragLightSpace;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            objNormal = vertexNormal;
            objPosition = vertexPosition;
            fragLightSpace = lightVP * world;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The plain surface: the texel times the material colour, as it is.</summary>
    public const string PlainSurface = """
        vec3 surface(vec3 albedo)
        {
            return albedo;
        }
        """;

    /// <summary>The lit fragment stage around a surface function and the declarations of its uniforms.</summary>
    public static string LitFragment(string surface = PlainSurface, string declarations = "")
        => LitFragmentHead + declarations + "\n#line 1 1\n" + surface + "\n#line 1 2\n" + LitFragmentMain;

    /// <summary>The uniform declarations of a content surface's properties, each under its own name.</summary>
    public static string Declarations(SurfaceShader shader)
    {
        var text = new System.Text.StringBuilder();
        // Color becomes vec4 and every other kind float: a Color property named tint yields
        // "uniform vec4 tint;". Names go in verbatim, so each must be a valid GLSL identifier that
        // differs from the names in LitFragmentHead.
        foreach (ShaderProperty p in shader.Properties)
            text.Append("uniform ").Append(p.Kind == ShaderPropertyKind.Color ? "vec4 " : "float ").Append(p.Name).Append(";\n");
        // A shader without properties gives an empty string, the same as LitFragment's default.
        return text.ToString();
    }

    /// <summary>
    /// Must stay first in the joined text, because #version has to precede all other code. The
    /// blank last line ends the text with a newline, so the declarations start on their own line.
    /// </summary>
    private const string LitFragmentHead = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 objNormal;
        in vec3 objPosition;
        in vec4 fragLightSpace;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        uniform int lit;
        uniform vec3 lightDir;        // direction the light travels
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float skyBoost;
        uniform vec3 viewPos;
        uniform float glossiness;

        uniform sampler2D shadowMap;
        uniform int shadowsOn;
        uniform float shadowStrength;
        uniform float shadowTexel;

        out vec4 finalColor;

        """;

    /// <summary>
    /// Shadow is the share of 25 samples that reach the light: 10 blocked gives 0.6, and a
    /// shadowStrength of 0.5 softens that to 0.8. Points outside the map's sides or beyond its far
    /// end count as lit. The bias grows from 0.0006 facing the light to 0.0025 at grazing angles,
    /// to keep surfaces from shadowing themselves. Shadow dims direct light and highlight but not
    /// ambient. With skyBoost at 1, ambient runs from full on upward normals to zero on downward
    /// ones.
    /// </summary>
    private const string LitFragmentMain = """

        float shadowFactor(vec3 n, vec3 l)
        {
            if (shadowsOn == 0) return 1.0;
            vec3 p = fragLightSpace.xyz / fragLightSpace.w;
            p = p * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float cosTheta = clamp(dot(n, l), 0.0, 1.0);
            float bias = mix(0.0025, 0.0006, cosTheta);
            float litSamples = 0.0;
            // 5×5 percentage-closer filter: soft edges without a blur pass.
            for (int x = -2; x <= 2; x++)
            {
                for (int y = -2; y <= 2; y++)
                {
                    float d = texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r;
                    litSamples += (p.z - bias > d) ? 0.0 : 1.0;
                }
            }
            return litSamples / 25.0;
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse;
            vec3 albedo = surface(texel.rgb);
            if (lit == 0)
            {
                finalColor = vec4(albedo, texel.a);
                return;
            }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 l = normalize(-lightDir);
            float ndl = max(dot(n, l), 0.0);
            float sh = shadowFactor(n, l);
            float shadowMix = mix(1.0, sh, shadowStrength);
            vec3 amb = ambient * (1.0 - skyBoost * 0.5 + skyBoost * 0.5 * n.y);
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(l + v);
            float highlight = pow(max(dot(n, h), 0.0), mix(8.0, 96.0, glossiness)) * glossiness * ndl;
            vec3 colour = albedo * (amb + lightColor * ndl * shadowMix) + lightColor * highlight * shadowMix;
            // A gentle tone curve keeps bright tabletops from clipping to white.
            colour = colour / (1.0 + colour * 0.18);
            finalColor = vec4(pow(colour, vec3(1.0 / 1.1)), texel.a);
        }
        """;

    /// <summary>
    /// Depths drawn with this match shadowFactor's comparison only if mvp combines the model matrix
    /// with the same matrix given to LitVertex as lightVP.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Depth comes from the rasterised position, as nothing here writes or discards it. No texture
    /// is read, so transparent texels block light like opaque ones. The colour has nowhere to go in
    /// ShadowMap's target, which attaches depth alone.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
