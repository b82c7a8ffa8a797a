using System.Numerics;
using Sizzle.Engine.Mathematics;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Rendering.Gpu;

/// <summary>The lighting of one frame, the same for every lit program.</summary>
internal readonly record struct FrameLighting(
    Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, float SkyBoost, Vector3 ViewPos,
    float ShadowStrength, float ShadowTexel, bool Shadows, Matrix4x4 LightVP, int ShadowSlot);

/// <summary>
/// One compiled lit program: the plain lit surface, or a content surface spliced into the same
/// lighting. It knows its uniform locations, takes the frame's lighting once per frame and a
/// material's values before each draw.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly int lit, lightDir, lightColor, ambient, skyBoost, viewPos, glossiness;
    private readonly int shadowMap, shadowsOn, shadowStrength, shadowTexel, lightVP;
    private readonly (ShaderProperty Property, int Location)[] properties;
    // What the program's uniforms hold now (they keep their values from draw to draw and frame
    // to frame): a value is sent again only when it changes.
    private readonly Vector4[] propertyValues;
    private int litValue = -1, shadowsValue = -1;
    private float glossValue = float.NaN;
    private FrameLighting? frameValue;

    private LitProgram(Rl.Shader native, SurfaceShader? surface)
    {
        Native = native;
        int L(string name) => Rl.Raylib.GetShaderLocation(native, name);
        lit = L("lit");
        lightDir = L("lightDir");
        lightColor = L("lightColor");
        ambient = L("ambient");
        skyBoost = L("skyBoost");
        viewPos = L("viewPos");
        glossiness = L("glossiness");
        shadowMap = L("shadowMap");
        shadowsOn = L("shadowsOn");
        shadowStrength = L("shadowStrength");
        shadowTexel = L("shadowTexel");
        lightVP = L("lightVP");
        properties = surface is null ? Array.Empty<(ShaderProperty, int)>() : surface.Properties.Select(p => (p, L(p.Name))).ToArray();
        propertyValues = new Vector4[properties.Length];
        propertyValues.AsSpan().Fill(new Vector4(float.NaN));
    }

    public Rl.Shader Native { get; }

    /// <summary>Compiles the lit program around <paramref name="surface"/> (the plain one for none); none when it does not compile.</summary>
    public static LitProgram? Compile(SurfaceShader? surface)
    {
        string fragment = surface is null
            ? ShaderSources.LitFragment()
            : ShaderSources.LitFragment(surface.Source, ShaderSources.Declarations(surface));
        Rl.Shader native = Rl.Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, fragment);
        if (!Rl.Raylib.IsShaderValid(native)) return null;
        return new LitProgram(native, surface);
    }

    public void ApplyFrame(in FrameLighting f)
    {
        if (frameValue is { } last && last == f) return;
        frameValue = f;
        SetVec3(lightDir, f.LightDir);
        SetVec3(lightColor, f.LightColor);
        SetVec3(ambient, f.Ambient);
        SetFloat(skyBoost, f.SkyBoost);
        SetVec3(viewPos, f.ViewPos);
        SetFloat(shadowStrength, f.ShadowStrength);
        SetFloat(shadowTexel, f.ShadowTexel);
        if (f.Shadows)
        {
            if (lightVP >= 0) Rl.Raylib.SetShaderValueMatrix(Native, lightVP, f.LightVP);
            int slot = f.ShadowSlot;
            if (shadowMap >= 0) Rl.Raylib.SetShaderValue(Native, shadowMap, &slot, Rl.ShaderUniformDataType.Int);
        }
    }

    /// <summary>The material's values for the next draw; the program must be bound.</summary>
    public void ApplyMaterial(Material m, bool shadows)
    {
        int on = m.Lit ? 1 : 0;
        if (on != litValue) BoundInt(lit, litValue = on);
        on = shadows ? 1 : 0;
        if (on != shadowsValue) BoundInt(shadowsOn, shadowsValue = on);
        float gloss = m.GetFloat(Material.Glossiness, 0.2f);
        if (gloss != glossValue) BoundFloat(glossiness, glossValue = gloss);
        for (int i = 0; i < properties.Length; i++)
        {
            (ShaderProperty p, int location) = properties[i];
            if (location < 0) continue;
            Vector4 v;
            if (p.Kind == ShaderPropertyKind.Float)
            {
                v = new Vector4(m.GetFloat(p.Name, p.DefaultFloat), 0f, 0f, 0f);
            }
            else
            {
                Color c = m.GetColor(p.Name, p.DefaultColor);
                v = new Vector4(c.R, c.G, c.B, c.A);
            }
            // Compared bit for bit, so that a NaN a material holds is sent once, not every draw.
            if (Same(v, propertyValues[i])) continue;
            propertyValues[i] = v;
            if (p.Kind == ShaderPropertyKind.Float) Rl.Rlgl.SetUniform(location, &v.X, (int)Rl.ShaderUniformDataType.Float, 1);
            else Rl.Rlgl.SetUniform(location, &v, (int)Rl.ShaderUniformDataType.Vec4, 1);
        }
    }

    private static bool Same(Vector4 a, Vector4 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private static void BoundInt(int l, int v)
    {
        if (l >= 0) Rl.Rlgl.SetUniform(l, &v, (int)Rl.ShaderUniformDataType.Int, 1);
    }

    private static void BoundFloat(int l, float v)
    {
        if (l >= 0) Rl.Rlgl.SetUniform(l, &v, (int)Rl.ShaderUniformDataType.Float, 1);
    }

    private void SetFloat(int l, float v)
    {
        if (l >= 0) Rl.Raylib.SetShaderValue(Native, l, &v, Rl.ShaderUniformDataType.Float);
    }

    private void SetVec3(int l, Vector3 v)
    {
        if (l >= 0) Rl.Raylib.SetShaderValue(Native, l, &v, Rl.ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Rl.Raylib.UnloadShader(Native);
}
