using Sizzle.Engine.Rendering;

/// <summary>
/// How the grains of one pot look: a picture for their sprites and a size, varied from grain to
/// grain. It sits on the pot beside its drag controller; the seasoning step dresses each grain the
/// pot drops with it, after colouring it, so a salt crystal and a cracked peppercorn are told
/// apart by shape as well as colour. A pot without one drops grains as the template makes them.
/// </summary>
public sealed class SpiceLook : Behaviour
{
    // The golden ratio's fraction steps through 0..1 without repeating, an even spread of sizes
    // without a draw from the game's random numbers.
    private const float Step = 0.618034f;

    /// <summary>The grain's picture, tinted by its colour; none keeps the sprite's own shape.</summary>
    public Texture? picture;

    /// <summary>The part of <see cref="picture"/> the grain shows (min u, min v, max u, max v): one cell of a sheet.</summary>
    public Vector4 region = new(0f, 0f, 1f, 1f);

    /// <summary>Width and height of a grain's sprite in world units, on average.</summary>
    public float size = 0.05f;

    /// <summary>Share of <see cref="size"/> by which a grain may be larger or smaller: 0.3 gives 0.7 to 1.3 times.</summary>
    public float sizeVariation;

    [RuntimeState] private int dressed;

    public void Dress(SpriteRenderer sprite)
    {
        float f = dressed++ * Step % 1f;
        float s = size * (1f + Math.Clamp(sizeVariation, 0f, 0.95f) * (2f * f - 1f));
        if (picture is not null)
        {
            sprite.Texture = picture;
            sprite.TextureRegion = region;
        }
        sprite.Size = new Vector2(s, s);
    }
}
