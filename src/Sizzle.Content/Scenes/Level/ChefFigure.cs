/*
 * Assembles the chef from primitive meshes and wires up what moves it. Build creates the materials
 * and the hierarchy through Part, Arm and SaltShaker, hands the joints to a ChefRig, and registers
 * two looping states on an AnimationController. The playing state's sampler calls Pose, which only
 * stores a target and a phase in the rig; the rig turns these into rotations in its LateUpdate.
 * The spicing parameter on the returned animator selects the state. The front of the figure is
 * towards negative z.
 */
using System.Numerics;
using Sizzle.Engine.Animation;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level;

/// <summary>
/// A friendly chef of simple shapes standing behind the counter, facing the camera: white jacket
/// with two rows of buttons and a red neckerchief, a round face with a moustache and rosy cheeks, a
/// tall puffed toque, and arms that swing from the shoulders. The right hand holds the salt
/// shaker, from which grains fall while the chef seasons.
/// </summary>
internal static class ChefFigure
{
    public const string IdleState = "idle";

    /// <summary>
    /// What a caller needs after building: the root to place, the shaker, and the animator whose
    /// parameter starts and stops the seasoning.
    /// </summary>
    public sealed record Parts(SceneObject Chef, SceneObject Salt, AnimationController Animator);

    public static Parts Build(Scene scene, Vector3 position)
    {
        var jacket = Lit("Chef jacket", new Color(0.97f, 0.97f, 0.95f), 0.25f);
        var skin = Lit("Chef skin", new Color(1f, 0.79f, 0.64f), 0.2f);
        var dark = Lit("Chef dark", new Color(0.12f, 0.09f, 0.08f), 0.5f);
        var hair = Lit("Chef moustache", new Color(0.38f, 0.22f, 0.12f), 0.1f);
        var scarf = Lit("Chef neckerchief", new Color(0.86f, 0.17f, 0.13f), 0.3f);
        var cheek = Lit("Chef cheeks", new Color(1f, 0.58f, 0.56f), 0.1f);
        var apron = Lit("Chef apron", new Color(0.22f, 0.30f, 0.45f), 0.15f);

        SceneObject chef = scene.CreateObject("Chef");
        chef.Transform.Position = position;
        // Added before the parts exist; its transforms are assigned further down, and the rig
        // skips any that are still null.
        ChefRig rig = chef.AddBehaviour<ChefRig>();

        SceneObject body = Part(scene, chef, "Body", MeshBuilders.Capsule(0.5f, 0.7f, 10, 2, 32), jacket, new Vector3(0f, 0.45f, 0f));
        body.Transform.LocalScale = new Vector3(1f, 1f, 0.82f);
        // The radius is 0.005 more than the body's 0.5, so the apron lies just outside the jacket
        // instead of sharing its surface. As a child of the body it follows the breathing.
        Part(scene, body, "Apron", MeshBuilders.Capsule(0.505f, 0.3f, 8, 1, 32), apron, new Vector3(0f, -0.42f, 0f));
        // Rows run downwards at y = 0.45, 0.25 and 0.05 in the body's space, with one button on
        // each side of the middle.
        for (int row = 0; row < 3; row++)
        {
            foreach (float side in new[] { -0.13f, 0.13f })
                Part(scene, body, "Button", MeshBuilders.Sphere(0.035f), dark, new Vector3(side, 0.45f - row * 0.2f, -0.42f));
        }
        // Parented to the chef rather than the body, so the rig's breathing scale does not stretch
        // it.
        Part(scene, chef, "Neckerchief", MeshBuilders.Cylinder(0.27f, 0.12f, 24), scarf, new Vector3(0f, 1.2f, 0f));
        Part(scene, chef, "Knot", MeshBuilders.Sphere(0.09f), scarf, new Vector3(0f, 1.14f, -0.24f));

        // The face and the toque hang under the head, so the rig turns them all by rotating this
        // one transform.
        SceneObject head = Part(scene, chef, "Head", MeshBuilders.Sphere(0.36f, 20, 28), skin, new Vector3(0f, 1.55f, 0f));
        Part(scene, head, "Nose", MeshBuilders.Sphere(0.085f), skin, new Vector3(0f, -0.02f, -0.35f));
        // The sign mirrors x positions and tilts, so one pass builds one half of the face.
        foreach (float side in new[] { -1f, 1f })
        {
            Part(scene, head, "Eye", MeshBuilders.Sphere(0.05f), dark, new Vector3(0.13f * side, 0.09f, -0.31f));
            Part(scene, head, "Cheek", MeshBuilders.Sphere(0.07f), cheek, new Vector3(0.2f * side, -0.06f, -0.27f)).Transform.LocalScale = new Vector3(1f, 0.7f, 0.5f);
            SceneObject whisker = Part(scene, head, "Moustache", MeshBuilders.Capsule(0.045f, 0.12f), hair, new Vector3(0.1f * side, -0.1f, -0.33f));
            whisker.Transform.LocalEulerAngles = new Vector3(0f, 0f, 65f * side);
            SceneObject brow = Part(scene, head, "Brow", MeshBuilders.Capsule(0.02f, 0.07f), hair, new Vector3(0.13f * side, 0.19f, -0.3f));
            brow.Transform.LocalEulerAngles = new Vector3(0f, 0f, -75f * side);
            // The 0.015 is not multiplied by the side, so both highlights sit on the same side of
            // their eyes, as from a single light. At z = -0.355 with radius 0.016 the shine
            // reaches -0.371, just in front of the eye's -0.36.
            Part(scene, head, "Eye shine", MeshBuilders.Sphere(0.016f), Lit("Eye shine", Color.White, 0.9f), new Vector3(0.13f * side + 0.015f, 0.11f, -0.355f));
            Part(scene, head, "Ear", MeshBuilders.Sphere(0.08f), skin, new Vector3(0.35f * side, 0f, 0f));
        }
        // A smile: short strokes along an arc under the moustache.
        for (int i = -2; i <= 2; i++)
        {
            // An angle in radians from -0.64 to 0.64. The middle stroke lies at y = -0.19; the
            // outer ones, at x = 0.06 either way, rise to about -0.14 and step back to z = -0.278
            // as the face curves away.
            float a = i * 0.32f;
            SceneObject stroke = Part(scene, head, "Smile", MeshBuilders.Capsule(0.02f, 0.04f), dark, new Vector3(MathF.Sin(a) * 0.1f, -0.19f + (1f - MathF.Cos(a)) * 0.25f, -0.3f + MathF.Abs(a) * 0.035f));
            // Capsules are built upright, so 90 degrees lays the middle stroke flat; 57.3 converts
            // radians to degrees, giving 90 - 36.7 = 53.3 at a = 0.64.
            stroke.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f - a * 57.3f);
        }

        // The toque: a band and a puffed crown of overlapping balls.
        SceneObject toque = Part(scene, head, "Toque", MeshBuilders.Cylinder(0.3f, 0.28f, 32), jacket, new Vector3(0f, 0.38f, 0f));
        // Widened to a radius of 0.3 * 1.2 = 0.36, so the crown bulges out over the band's 0.3.
        Part(scene, toque, "Crown", MeshBuilders.Sphere(0.3f, 16, 24), jacket, new Vector3(0f, 0.36f, 0f)).Transform.LocalScale = new Vector3(1.2f, 0.95f, 1.2f);
        for (int i = 0; i < 5; i++)
        {
            // Five balls 72 degrees apart on a ring of radius 0.2. Neighbouring centres are about
            // 0.235 apart, less than the 0.4 diameter, so the balls merge into one puffed shape.
            float a = i * MathF.Tau / 5f;
            Part(scene, toque, "Puff", MeshBuilders.Sphere(0.2f), jacket, new Vector3(MathF.Cos(a) * 0.2f, 0.28f, MathF.Sin(a) * 0.2f));
        }

        SceneObject leftArm = Arm(scene, chef, "Left arm", -1f, jacket, skin, out _);
        SceneObject rightArm = Arm(scene, chef, "Right arm", 1f, jacket, skin, out SceneObject rightHand);

        // Being a child of the right hand, the shaker follows the arm's swing and shake with no
        // code of its own.
        SceneObject salt = SaltShaker(scene, rightHand);

        rig.body = body.Transform;
        rig.head = head.Transform;
        rig.leftArm = leftArm.Transform;
        rig.rightArm = rightArm.Transform;
        rig.rightHand = rightHand.Transform;

        AnimationController animator = chef.AddBehaviour<AnimationController>();
        // The samplers animate nothing directly; they report 0 for rest or 1 for seasoning, along
        // with the place in the cycle.
        animator.AddState(IdleState, 2f, loop: true, sample: (c, t) => Pose(c, 0f, t));
        // The rig makes one shake per cycle, so 0.32 seconds gives about three shakes a second.
        animator.AddState(LevelStepChef.SpicingParameter, 0.32f, loop: true, sample: (c, t) => Pose(c, 1f, t));
        // The same constant names both the state to enter and the parameter to test: true leads
        // into seasoning, and false, in the next transition, leads back to idle.
        animator.AddTransition(IdleState, LevelStepChef.SpicingParameter, LevelStepChef.SpicingParameter, true);
        animator.AddTransition(LevelStepChef.SpicingParameter, IdleState, LevelStepChef.SpicingParameter, false);

        SaltGrains grains = salt.AddBehaviour<SaltGrains>();
        // Looks for the emitter below the shaker, so this must come after SaltShaker has created
        // it.
        grains.grains = salt.GetBehaviourInChildren<ParticleEffect>(true);
        grains.animator = animator;
        return new Parts(chef, salt, animator);
    }

    /// <summary>
    /// Finds the rig on the controller's own object at each sample, so the samplers capture
    /// nothing; without a rig it does nothing.
    /// </summary>
    private static void Pose(AnimationController controller, float target, float phase)
    {
        if (controller.SceneObject.GetBehaviour<ChefRig>() is not { } rig) return;
        rig.poseTarget = target;
        rig.phase = phase;
    }

    /// <summary>An arm hanging from its shoulder pivot: sleeve, cuff and hand; the hand is returned for holding things.</summary>
    private static SceneObject Arm(Scene scene, SceneObject chef, string name, float side, Material sleeveMaterial, Material skin, out SceneObject hand)
    {
        // An empty object serves as the joint: sleeve and hand hang below its origin, so rotating
        // it swings the whole arm from the shoulder. The side is -1 or 1 and picks the sign of x.
        SceneObject shoulder = scene.CreateObject(name);
        shoulder.Transform.SetParent(chef.Transform, false);
        shoulder.Transform.LocalPosition = new Vector3(0.5f * side, 1.02f, 0f);
        Part(scene, shoulder, "Sleeve", MeshBuilders.Capsule(0.13f, 0.62f), sleeveMaterial, new Vector3(0f, -0.42f, 0f));
        hand = Part(scene, shoulder, "Hand", MeshBuilders.Sphere(0.13f), skin, new Vector3(0f, -0.9f, 0f));
        return shoulder;
    }

    /// <summary>A glass salt shaker with a steel cap, held upside down so the cap points at the meal.</summary>
    private static SceneObject SaltShaker(Scene scene, SceneObject hand)
    {
        var glass = Lit("Shaker glass", new Color(0.93f, 0.96f, 1f), 0.9f);
        var steel = Lit("Shaker cap", new Color(0.72f, 0.74f, 0.78f), 0.8f);
        var saltFill = Lit("Salt", new Color(1f, 1f, 1f), 0.1f);

        SceneObject salt = scene.CreateObject("Salt");
        salt.Transform.SetParent(hand.Transform, false);
        salt.Transform.LocalPosition = new Vector3(0f, -0.12f, -0.04f);
        // The half turn lets the parts below be laid out as for an upright shaker: the cap at y =
        // 0.13 and the spout at 0.18 end up pointing away from the hand.
        salt.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        Part(scene, salt, "Glass", MeshBuilders.Cylinder(0.1f, 0.26f, 24), glass, new Vector3(0f, -0.02f, 0f));
        Part(scene, salt, "Salt inside", MeshBuilders.Cylinder(0.085f, 0.14f, 24), saltFill, new Vector3(0f, -0.08f, 0f));
        Part(scene, salt, "Cap", MeshBuilders.Capsule(0.105f, 0f, 8, 1, 24), steel, new Vector3(0f, 0.13f, 0f)).Transform.LocalScale = new Vector3(1f, 0.55f, 1f);

        SceneObject spout = scene.CreateObject("Salt grains");
        spout.Transform.SetParent(salt.Transform, false);
        spout.Transform.LocalPosition = new Vector3(0f, 0.18f, 0f);
        ParticleEffect grains = spout.AddBehaviour<ParticleEffect>();
        // Nothing falls until the effect is started; since it loops, it then keeps emitting until
        // it is stopped.
        grains.playOnAwake = false;
        grains.loop = true;
        grains.emissionRate = 90f;
        // At 90 grains a second living at most 0.8 seconds, about 72 exist at once, well under
        // this cap.
        grains.maxParticles = 220;
        grains.lifetimeMin = 0.5f;
        grains.lifetimeMax = 0.8f;
        grains.speedMin = 0.4f;
        grains.speedMax = 1.1f;
        grains.sizeMin = 0.035f;
        grains.sizeMax = 0.06f;
        grains.endSizeFactor = 0.8f;
        grains.coneAngle = 14f;
        grains.radius = 0.05f;
        grains.gravity = new Vector3(0f, -6f, 0f);
        grains.startColor = new Color(1f, 1f, 1f, 1f);
        grains.endColor = new Color(0.95f, 0.97f, 1f, 0.6f);
        spout.AddBehaviour<ParticleRenderer>();
        return salt;
    }

    /// <summary>
    /// Parents first without keeping the world pose, then sets the position, so the offset is in
    /// the parent's space and the part takes on the parent's rotation and scale.
    /// </summary>
    private static SceneObject Part(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        o.AddBehaviour<MeshFilter>().SharedMesh = mesh;
        o.AddBehaviour<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Makes a new material on every call; parts share one only where Build passes the same
    /// variable along.
    /// </summary>
    private static Material Lit(string name, Color colour, float gloss)
    {
        var m = new Material(name, colour);
        m.SetFloat(Material.Glossiness, gloss);
        return m;
    }
}
