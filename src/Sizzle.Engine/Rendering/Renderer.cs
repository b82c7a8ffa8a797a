using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the 3D pass. Enabled renderers on live objects are known to their
/// host, so the window can draw them without walking the scene.
/// <see cref="Materials"/> gives this renderer its own copies of the shared materials on first
/// use, so that changing one object's look (a meal cooking) leaves the others alone;
/// <see cref="SharedMaterials"/> reads and writes the shared ones.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material[] sharedMaterials = Array.Empty<Material>();

    // The array this renderer made for itself. Instantiated copies start without one, so they
    // make their own material copies instead of sharing the original's. (A reference rather than
    // a flag: the cloner resets reference fields marked [RuntimeState].)
    [RuntimeState] private Material[]? ownArray;
    [RuntimeState] internal int hostSlot = -1;

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    public Material[] SharedMaterials
    {
        get => sharedMaterials;
        set
        {
            sharedMaterials = value ?? Array.Empty<Material>();
            ownArray = null;
        }
    }

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (value is null) SharedMaterials = Array.Empty<Material>();
            else if (sharedMaterials.Length == 0) SharedMaterials = new[] { value };
            else
            {
                var copy = (Material[])sharedMaterials.Clone();
                copy[0] = value;
                SharedMaterials = copy;
            }
        }
    }

    /// <summary>This renderer's own materials, copied from the shared ones the first time they are asked for.</summary>
    public Material[] Materials
    {
        get
        {
            if (!ReferenceEquals(ownArray, sharedMaterials))
            {
                var own = new Material[sharedMaterials.Length];
                for (int i = 0; i < own.Length; i++) own[i] = new Material(sharedMaterials[i]);
                sharedMaterials = own;
                ownArray = own;
            }
            return sharedMaterials;
        }
        set
        {
            sharedMaterials = value ?? Array.Empty<Material>();
            ownArray = sharedMaterials;
        }
    }

    /// <summary>The first of <see cref="Materials"/> (created as a plain white material if there is none).</summary>
    public Material Material
    {
        get
        {
            if (sharedMaterials.Length == 0)
            {
                sharedMaterials = new[] { new Material("Default") };
                ownArray = sharedMaterials;
            }
            return Materials[0];
        }
        set
        {
            if (sharedMaterials.Length <= 1) Materials = new[] { value };
            else
            {
                Material[] own = Materials;
                own[0] = value;
            }
        }
    }

    /// <summary>World-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    protected internal override void OnEnable() => Host?.AddRenderer(this);

    protected internal override void OnDisable() => Host?.RemoveRenderer(this);
}
