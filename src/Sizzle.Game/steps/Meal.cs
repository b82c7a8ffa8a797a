using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;

/// <summary>
/// The record of the one piece of food a level prepares: the parts of the meal's template that the
/// steps work on, and the tuning values they read. It does nothing itself; the cutting step rewrites
/// some of the references when it turns the meal into a static, sliceable mesh.
/// </summary>
public class Meal : Behaviour
{
    /// <summary>The meal's reference point; steps place tools and goals relative to it.</summary>
    public Transform? renderRoot;

    /// <summary>Holds spice grains when the meal has no sub-bodies to stick them to.</summary>
    public Transform? spiceRootAlternative;

    /// <summary>The deformable visible mesh, or none (a meal made of a static mesh, or one already baked).</summary>
    public SkinnedMeshRenderer? skinnedMesh;

    /// <summary>The static visible mesh: authored for a meal without a skeleton, or made by the cutting step's bake.</summary>
    public MeshRenderer? bakedMesh;

    public Collider[] bodyColliders = Array.Empty<Collider>();

    /// <summary>Stands for the meal's shape: its bounding box is the meal's size for every step.</summary>
    public Collider? meshCollider;

    public Collider? trigerCollider;

    public RigidBody? mainBody;

    /// <summary>The rigid bodies of the skeleton that drives <see cref="skinnedMesh"/>; may be empty.</summary>
    public RigidBody[] subBodies = Array.Empty<RigidBody>();

    public DragDrop2? dragDrop;

    public RigidBodySimpleMove? rigidBodySM;

    // Throw tuning of the grilling step's flip.
    public float throwForceFactor = 1f;

    /// <summary>Upward impulse of a flip by the meal's height above the grill centre, over 2.5 and clamped to 0..1.</summary>
    public AnimationCurve throwHeightLimit = AnimationCurve.Constant(1f);

    /// <summary>Turn about y, in degrees, given to the meal when it is set on the cutting table.</summary>
    public float rotationOnSeasoning;

    public float rotationOnGrilling;

    public float rotationOnCutting;

    /// <summary>How sauce behaves on the meal's cut pieces: the fluid collider each piece gets uses it.</summary>
    public Sizzle.Engine.Fluids.FluidMaterial? mealMaterial;

    /// <summary>Where the cutting step sets the meal down, from the plate's position.</summary>
    public Vector3 plateOffset;

    /// <summary>Margin along world x on both sides of the meal's collider bounds for the knife's limits.</summary>
    public float knifeCutLimitsOffset;

    public float knifeCutLimitsCenterOffset;

    /// <summary>The world position of <see cref="renderRoot"/>.</summary>
    public Vector3 center => renderRoot is not null ? renderRoot.Position : Transform.Position;
}
