using System.Numerics;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// A flat quad that always faces the camera, centred on its object: spice grains, sparks, small
/// effects. Sized in world units and scaled by the object's scale.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public SpriteRenderer() => CastShadows = false;

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units before the object's scale.</summary>
    public Vector2 Size { get; set; } = new(0.1f, 0.1f);

    public SpriteShape Shape { get; set; } = SpriteShape.Round;

    /// <summary>Optional picture; the colour tints it.</summary>
    public Texture? Texture { get; set; }

    /// <summary>
    /// The part of <see cref="Texture"/> the sprite shows, in texture coordinates: (min u, min v,
    /// max u, max v). Sprites of several looks drawn from cells of one sheet share one texture,
    /// so the sprite pass draws them in one batch whatever their depth order.
    /// </summary>
    public Vector4 TextureRegion { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The soft round dot a <see cref="SpriteShape.Round"/> sprite without a picture shows, at
    /// texture coordinates (u, v): for sheets that hold the round dot among other pictures.
    /// </summary>
    public static Color RoundTexel(float u, float v)
    {
        float d = new Vector2(u - 0.5f, v - 0.5f).Length() * 2f;
        return new Color(1f, 1f, 1f, MathX.Clamp01((1f - d) * 6f));
    }

    /// <summary>Size after the object's world scale (x and y of the lossy scale).</summary>
    public Vector2 WorldSize
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Vector2 ws = WorldSize;
            float r = MathF.Max(ws.X, ws.Y);
            return new Bounds(Transform.Position, new Vector3(r));
        }
    }
}
