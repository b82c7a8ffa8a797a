using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;

namespace Sizzle.Content.Meals;

/// <summary>
/// The surface of grilled meat. Each of the meal's two faces has its own cooking, 0 raw to 1 done:
/// "_BlendB" for face 0 (the meal's own down side) and "_BlendA" for face 1 (its up side), which
/// side is which told by the meal's up direction in the renderer's space ("_UpX", "_UpY", "_UpZ",
/// kept by <see cref="MeatLook"/>, since a skinned meal's mesh does not turn with the meal). A face
/// goes from its raw picture through a sear to a deep brown crust, and takes near-black grill
/// marks, stripes in texture space ("_MarkU", "_MarkV" stripes per unit of u and v), that appear
/// with the sear; the sides between the faces stay paler. The colours are the meal's own.
/// </summary>
public static class MeatShader
{
    public const string FaceOne = LevelStepCooking.BlendA;
    public const string FaceZero = LevelStepCooking.BlendB;
    public const string SearColor = "_SearColor";
    public const string CookedColor = "_CookedColor";
    public const string CharColor = "_CharColor";
    public const string MarkU = "_MarkU";
    public const string MarkV = "_MarkV";
    public const string GrillMarks = "_GrillMarks";
    public const string UpX = "_UpX", UpY = "_UpY", UpZ = "_UpZ";
    /// <summary>
    /// The texture v from which the picture shows the food's inside (see <see cref="MealKit.Interior"/>):
    /// a cut face, mapped there, shows the inside as it is, not seared like the outside. Above 1, no
    /// part of the picture is inside.
    /// </summary>
    public const string InsideFrom = "_InsideFrom";

    public static readonly SurfaceShader Surface = new("Grilled meat", """
        vec3 surface(vec3 albedo)
        {
            vec3 up = vec3(_UpX, _UpY, _UpZ);
            up = dot(up, up) > 1e-6 ? normalize(up) : vec3(0.0, 1.0, 0.0);
            float f = dot(normalize(objNormal), up);
            float cook = clamp(mix(_BlendB, _BlendA, smoothstep(-0.3, 0.3, f)), 0.0, 1.0);
            // The faces cook fully; the sides between them catch only some of the heat. A round
            // meal (a sausage, a drumstick) lies on the bars along a broad band, not only its very top.
            float face = smoothstep(0.2, 0.65, abs(f));
            float heat = cook * mix(0.55, 1.0, face);
            vec3 c = mix(albedo, albedo * _SearColor.rgb * 1.35, smoothstep(0.0, 0.4, heat));
            // The done crust is a deep brown that keeps a little of the raw picture's grain, and
            // browns further towards the char colour where the face lay flattest on the bars.
            vec3 crust = _CookedColor.rgb * (0.6 + 0.45 * dot(albedo, vec3(0.33)));
            crust = mix(crust, _CharColor.rgb, 0.15 * face * smoothstep(0.7, 1.0, heat));
            c = mix(c, crust, smoothstep(0.3, 0.95, heat));
            // Seared stripes where the bars touched: a crisp, near-black band, a thin dark rim round
            // it, and a caramel glow in the crust between the bars, so the stripes read even on a
            // dark crust and burnt into it rather than painted on.
            float s = abs(fract(fragTexCoord.x * _MarkU + fragTexCoord.y * _MarkV) - 0.5);
            float stripe = 1.0 - smoothstep(0.095, 0.12, s);
            float rim = 1.0 - smoothstep(0.11, 0.17, s);
            float marks = face * _GrillMarks * smoothstep(0.1, 0.6, cook);
            c = mix(c, min(c * 1.18 + vec3(0.03, 0.015, 0.0), vec3(1.0)), (1.0 - rim) * marks);
            c = mix(c, c * 0.6, rim * marks);
            c = mix(c, _CharColor.rgb * 0.75, clamp(stripe * marks, 0.0, 1.0));
            // A cut face lies open after the grilling: it shows the inside's own picture, a shade
            // brighter, so it stands out against the crust around it.
            float inside = step(_InsideFrom + 0.004, fragTexCoord.y);
            // Moist flesh lets light through, so a cut face turned from the sun keeps its colour
            // instead of sinking to the room's grey: the lit stage gives it ambient + sun × n·l,
            // and the inside is brightened by what a light wrapping round onto it would add.
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float nl = dot(n, normalize(-lightDir));
            // The light let through takes the flesh's own colour, so the shade is warm, not grey.
            float wrapped = (nl + 1.0) * 0.5;
            float amb = dot(ambient, vec3(0.3333));
            float sun = dot(lightColor, vec3(0.3333));
            float through = clamp((amb + sun * wrapped) / max(amb + sun * max(nl, 0.0), 0.05), 1.0, 2.2);
            vec3 flesh = min(albedo * 1.08, vec3(1.0));
            return mix(c, flesh * (1.0 + (through - 1.0) * flesh * flesh), inside);
        }
        """,
        ShaderProperty.Float(FaceOne),
        ShaderProperty.Float(FaceZero),
        ShaderProperty.Colour(SearColor, new Color(0.95f, 0.62f, 0.36f)),
        ShaderProperty.Colour(CookedColor, new Color(0.55f, 0.30f, 0.15f)),
        ShaderProperty.Colour(CharColor, new Color(0.13f, 0.07f, 0.04f)),
        ShaderProperty.Float(MarkU, 0f),
        ShaderProperty.Float(MarkV, 6f),
        ShaderProperty.Float(GrillMarks, 1f),
        ShaderProperty.Float(UpX, 0f),
        ShaderProperty.Float(UpY, 1f),
        ShaderProperty.Float(UpZ, 0f),
        ShaderProperty.Float(InsideFrom, 2f));

    /// <summary>
    /// A raw piece of meat of this look, with the colours it sears, cooks and chars to, and its
    /// grill-mark stripes; <paramref name="insideFrom"/> is where its picture's inside begins (the
    /// skin share given to <see cref="MealKit.Interior"/>), or above 1 for a picture without one.
    /// </summary>
    public static Material Material(string name, Texture? texture, float glossiness, Color sear, Color cooked, Color charred, float markU, float markV,
        float insideFrom = 2f)
    {
        var m = new Material(name, Color.White) { MainTexture = texture, Shader = Surface };
        m.SetFloat(FaceOne, 0f);
        m.SetFloat(FaceZero, 0f);
        m.SetColor(SearColor, sear);
        m.SetColor(CookedColor, cooked);
        m.SetColor(CharColor, charred);
        m.SetFloat(MarkU, markU);
        m.SetFloat(MarkV, markV);
        m.SetFloat(GrillMarks, 1f);
        m.SetFloat(InsideFrom, insideFrom);
        m.SetFloat(Engine.Rendering.Material.Glossiness, glossiness);
        return m;
    }
}
