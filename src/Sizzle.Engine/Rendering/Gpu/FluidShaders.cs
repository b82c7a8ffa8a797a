namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>
/// GLSL 330 sources of the fluid renderers. Matrices arrive in the engine's row-vector convention,
/// uploaded transposed, so the shaders work in the engine's own camera space: x right, y up,
/// z forward into the picture. Full-screen passes read their inputs at gl_FragCoord (less the
/// picture's corner in the target, for the pass that draws into the scene), which lines every
/// target up pixel for pixel whatever way the library flips render textures.
/// </summary>
internal static class FluidShaders
{
    /// <summary>
    /// A camera-facing quad per particle. Instance data rides in the instance matrix: column 3
    /// holds the centre, column 0 the colour.
    /// </summary>
    public const string ImpostorVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 worldToCamera;
        uniform mat4 cameraToClip;
        uniform float radius;
        out vec2 corner;
        out vec3 centre;
        out vec3 tint;
        void main()
        {
            corner = vertexTexCoord * 2.0 - 1.0;
            tint = instanceTransform[0].xyz;
            centre = (worldToCamera * vec4(instanceTransform[3].xyz, 1.0)).xyz;
            gl_Position = cameraToClip * vec4(centre + vec3(corner * radius, 0.0), 1.0);
        }
        """;

    /// <summary>The front of each particle's sphere: its camera depth, with the matching depth-buffer value.</summary>
    public const string DepthFragment = """
        #version 330
        in vec2 corner;
        in vec3 centre;
        in vec3 tint;
        uniform mat4 cameraToClip;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            float r2 = dot(corner, corner);
            if (r2 > 1.0) discard;
            vec3 p = centre + vec3(corner * radius, -sqrt(1.0 - r2) * radius);
            vec4 clip = cameraToClip * vec4(p, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
            finalColor = vec4(p.z, 0.0, 0.0, 1.0);
        }
        """;

    /// <summary>How much fluid each pixel looks through, weighted by colour so that sauces mix where they meet.</summary>
    public const string ThicknessFragment = """
        #version 330
        in vec2 corner;
        in vec3 centre;
        in vec3 tint;
        uniform float radius;
        out vec4 finalColor;
        void main()
        {
            float r2 = dot(corner, corner);
            if (r2 > 1.0) discard;
            float t = 2.0 * radius * sqrt(1.0 - r2);
            finalColor = vec4(tint * t, t);
        }
        """;

    /// <summary>Debug dots: each particle a small lit sphere in its own colour.</summary>
    public const string DotFragment = """
        #version 330
        in vec2 corner;
        in vec3 centre;
        in vec3 tint;
        uniform mat4 cameraToClip;
        uniform float radius;
        uniform vec3 lightDirection;
        out vec4 finalColor;
        void main()
        {
            float r2 = dot(corner, corner);
            if (r2 > 1.0) discard;
            vec3 n = vec3(corner, -sqrt(1.0 - r2));
            vec3 p = centre + n * radius;
            vec4 clip = cameraToClip * vec4(p, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
            float light = 0.35 + 0.65 * max(dot(n, -lightDirection), 0.0);
            finalColor = vec4(tint * light, 1.0);
        }
        """;

    /// <summary>Vertex stage of the full-screen passes: the quad the library draws, nothing more.</summary>
    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// A depth-aware (bilateral) smoothing over a square of taps scaled to a few particles on
    /// screen. Neighbours at a very different depth (another layer of fluid, or none) are left
    /// out, so edges stay sharp while the bumps of the single spheres melt into one surface. It
    /// filters in both directions at once: split into two passes, a bilateral filter leaves streaks.
    /// </summary>
    public const string SmoothFragment = """
        #version 330
        uniform sampler2D depthTexture;
        uniform float worldRadius;
        uniform float projectionScale;
        uniform float depthFalloff;
        out vec4 finalColor;
        void main()
        {
            ivec2 pixel = ivec2(gl_FragCoord.xy);
            float z = texelFetch(depthTexture, pixel, 0).r;
            if (z <= 0.0) { finalColor = vec4(0.0); return; }
            // A few particles across on screen, wherever the fluid is; iterating widens it further.
            // Past eight pixels the taps spread out a little, never so far apart that they
            // leave a grid in the surface.
            float reach = clamp(worldRadius * projectionScale / z, 1.0, 12.0);
            float stride = max(reach / 8.0, 1.0);
            int taps = int(ceil(reach / stride));
            float sigma = reach * 0.5;
            ivec2 size = textureSize(depthTexture, 0);
            float sum = 0.0, weights = 0.0;
            for (int j = -8; j <= 8; j++)
            for (int i = -8; i <= 8; i++)
            {
                if (abs(i) > taps || abs(j) > taps) continue;
                vec2 offset = vec2(i, j) * stride;
                float d2 = dot(offset, offset);
                if (d2 > reach * reach) continue;
                float s = texelFetch(depthTexture, clamp(pixel + ivec2(round(offset)), ivec2(0), size - 1), 0).r;
                if (s <= 0.0) continue;
                float dz = (s - z) / depthFalloff;
                float w = exp(-d2 / (2.0 * sigma * sigma) - dz * dz);
                sum += s * w;
                weights += w;
            }
            finalColor = vec4(sum / weights, 0.0, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The liquid surface from the smoothed depth: normals from the neighbouring pixels, wrapped
    /// diffuse light, a tight highlight, Fresnel reflection of a simple sky, and colour that
    /// deepens with thickness (Beer–Lambert); thin films let the scene show through.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        uniform sampler2D depthTexture;
        uniform sampler2D thicknessTexture;
        uniform mat4 cameraToClip;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 fallbackTint;
        uniform float absorption;
        uniform float opacity;
        uniform float shininess;
        uniform float specular;
        uniform float fresnelBase;
        uniform int outputMode;
        uniform ivec2 origin;
        out vec4 finalColor;

        vec3 viewPosition(ivec2 pixel, float z, vec2 size)
        {
            vec2 ndc = (vec2(pixel) + 0.5) / size * 2.0 - 1.0;
            return vec3(ndc.x * z / cameraToClip[0][0], ndc.y * z / cameraToClip[1][1], z);
        }

        void main()
        {
            ivec2 pixel = ivec2(gl_FragCoord.xy) - origin;
            ivec2 size = textureSize(depthTexture, 0);
            vec2 fsize = vec2(size);
            float z = texelFetch(depthTexture, pixel, 0).r;
            if (z <= 0.0) discard;
            vec3 p = viewPosition(pixel, z, fsize);

            // Differences towards the neighbour on the same surface, the smaller of the two sides.
            float zr = texelFetch(depthTexture, min(pixel + ivec2(1, 0), size - 1), 0).r;
            float zl = texelFetch(depthTexture, max(pixel - ivec2(1, 0), ivec2(0)), 0).r;
            float zu = texelFetch(depthTexture, min(pixel + ivec2(0, 1), size - 1), 0).r;
            float zd = texelFetch(depthTexture, max(pixel - ivec2(0, 1), ivec2(0)), 0).r;
            vec3 dx = (zr > 0.0 && (abs(zr - z) < abs(z - zl) || zl <= 0.0))
                ? viewPosition(pixel + ivec2(1, 0), zr, fsize) - p
                : (zl > 0.0 ? p - viewPosition(pixel - ivec2(1, 0), zl, fsize) : vec3(1.0, 0.0, 0.0));
            vec3 dy = (zu > 0.0 && (abs(zu - z) < abs(z - zd) || zd <= 0.0))
                ? viewPosition(pixel + ivec2(0, 1), zu, fsize) - p
                : (zd > 0.0 ? p - viewPosition(pixel - ivec2(0, 1), zd, fsize) : vec3(0.0, 1.0, 0.0));
            // Left-handed camera space: dy × dx faces the viewer.
            vec3 n = normalize(cross(dy, dx));
            if (n.z > 0.0) n = -n;

            vec4 thick = texelFetch(thicknessTexture, pixel, 0);
            float t = thick.a;
            vec3 tint = t > 1e-5 ? thick.rgb / t : fallbackTint;

            vec3 v = normalize(-p);
            vec3 l = normalize(-lightDirection);
            vec3 h = normalize(l + v);
            float wrap = max((dot(n, l) + 0.35) / 1.35, 0.0);
            // Beer–Lambert: thin films let more light back out and look brighter and warmer,
            // thick pools deepen towards the sauce's own colour.
            vec3 thin = min(tint * 1.35 + vec3(0.05), vec3(1.0));
            vec3 body = mix(tint * 0.7, thin, exp(-t * absorption));
            vec3 colour = body * (ambientColor + lightColor * wrap);
            float fresnel = fresnelBase + (1.0 - fresnelBase) * pow(1.0 - max(dot(n, v), 0.0), 5.0);
            vec3 sky = mix(groundColor, skyColor, clamp(reflect(-v, n).y * 0.5 + 0.5, 0.0, 1.0));
            colour = mix(colour, sky, fresnel * 0.6);
            colour += lightColor * specular * pow(max(dot(n, h), 0.0), shininess);

            vec4 clip = cameraToClip * vec4(p, 1.0);
            gl_FragDepth = clip.z / clip.w * 0.5 + 0.5;
            finalColor = vec4(colour, clamp(1.0 - exp(-t * opacity), 0.0, 1.0));
            if (outputMode == 1) finalColor = vec4(vec3(clamp(2.0 / z, 0.0, 1.0)), 1.0);
            if (outputMode == 2) finalColor = vec4(tint * clamp(t * 10.0, 0.0, 1.0), 1.0);
            if (outputMode == 3) finalColor = vec4(n * 0.5 + 0.5, 1.0);
        }
        """;
}
