/*
 * Supplies GLSL source for a vertex and fragment shader pair, where the vertex stage passes
 * world-space normal and position to the fragment stage under names that must match on both sides.
 */
namespace FluidShot;

/// <summary>Plain lit surfaces for the props around the sauce: wrapped diffuse, a soft highlight, a little sky fill.</summary>
internal static class SceneShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldNormal;
        out vec3 worldPosition;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Wrapped diffuse lets light reach past the edge where a surface turns away: dot(n, l) = 1
    /// gives 1, 0 gives 0.3 / 1.3 = 0.23, and -0.3 or less gives 0. The normal is normalised again
    /// because interpolation between vertices can shorten it.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 worldNormal;
        in vec3 worldPosition;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 eye;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 l = normalize(-lightDirection);
            vec3 v = normalize(eye - worldPosition);
            float wrap = max((dot(n, l) + 0.3) / 1.3, 0.0);
            float sky = 0.5 + 0.5 * n.y;
            float highlight = pow(max(dot(n, normalize(l + v)), 0.0), 24.0) * 0.12;
            vec3 c = colDiffuse.rgb * (0.28 + 0.2 * sky + 0.75 * wrap) + vec3(highlight);
            finalColor = vec4(c, 1.0);
        }
        """;
}
