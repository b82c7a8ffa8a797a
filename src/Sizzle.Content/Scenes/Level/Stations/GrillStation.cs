using System.Numerics;
using Sizzle.Content.Effects;
using Sizzle.Engine.Effects;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// The grill station: a cast-iron charcoal grill standing on the counter right of the board, its
/// bars over a bed of glowing coals. The bars are one flat collider on their own layer (the
/// grounding rays of the step see nothing else); invisible walls round the grate keep a thrown
/// meal from rolling off while the step plays. The camera pose looks down at the grate from the
/// front, high enough to follow a toss.
/// </summary>
public static class GrillStation
{
    public const string StepName = "StepCooking";

    /// <summary>The physics layer of the bars.</summary>
    public const int GrillLayer = 9;
    public const string GrillLayerName = "Grill";

    /// <summary>Outer size of the firebox, and the height of the bars' top above the counter.</summary>
    public static readonly Vector3 BoxSize = new(1.9f, 0.34f, 1.3f);
    public const float BarTop = 0.42f;
    private const float BarSize = 0.05f, BarSpacing = 0.15f, Wall = 0.06f;

    /// <summary>Where the camera stands and looks, from the grill's centre.</summary>
    // A touch right of the grill's middle, so the cutting board's end stays out of the view.
    public static readonly Vector3 CameraOffset = new(0.08f, 4.4f, -3.2f);
    public static readonly Vector3 CameraLookOffset = new(0.08f, 0.3f, 0.35f);

    public static Vector3 Center => LevelStation.GrillBase + new Vector3(0f, BarTop, 0f);

    /// <summary>Builds the station into <paramref name="scene"/> and returns its step.</summary>
    public static LevelStep Build(Scene scene, LevelStation station)
    {
        PhysicsLayers.Define(GrillLayer, GrillLayerName);
        SceneObject grill = scene.CreateObject("Grill");
        grill.Transform.Position = LevelStation.GrillBase;
        BuildFirebox(scene, grill);
        BuildCoals(scene, grill);
        BoxCollider bars = BuildBars(scene, grill);

        SceneObject center = scene.CreateObject("GrillCenter");
        center.Transform.SetParent(grill.Transform, false);
        center.Transform.LocalPosition = new Vector3(0f, BarTop, 0f);

        SceneObject view = scene.CreateObject("GrillCameraTarget");
        view.Transform.Position = Center + CameraOffset;
        view.Transform.LookAt(Center + CameraLookOffset);

        SceneObject bounds = BuildBounds(scene, grill);
        BuildSizzle(scene, grill, out ParticleEffect smoke, out ParticleEffect sparks);

        LevelStepCooking step = scene.CreateObject(StepName).AddBehaviour<LevelStepCooking>();
        step.grillCenter = center.Transform;
        step.groundMask = new Engine.Physics.LayerMask(1 << GrillLayer);
        step.flipCurve = FlipCurve();
        step.bounds = bounds;
        step.throwFlipHeightThreshold = 0.5f;
        step.frictionlessMaterial = new PhysicsMaterial("Frictionless", 0f, 0f)
        {
            FrictionCombine = PhysicsMaterialCombine.Minimum,
            BounceCombine = PhysicsMaterialCombine.Minimum,
        };
        step.grillCollider = bars;
        step.mealHeatVFX = MealHeat.Build();
        step.cameraTarget = view.Transform;

        GrillSizzle sizzle = grill.AddBehaviour<GrillSizzle>();
        sizzle.step = step;
        sizzle.smoke = smoke;
        sizzle.sparks = sparks;
        return step;
    }

    /// <summary>The share of a flip's turn by its progress: a quick start that eases into the landing pose a little after half the flight.</summary>
    public static AnimationCurve FlipCurve() => new(
        new Keyframe(0f, 0f, 0f, 3f),
        new Keyframe(0.55f, 1f, 0f, 0f),
        new Keyframe(1f, 1f, 0f, 0f));

    private static void BuildFirebox(Scene scene, SceneObject grill)
    {
        var iron = new Material("Cast iron", Color.White) { MainTexture = CastIron() };
        iron.SetFloat(Material.Glossiness, 0.35f);
        float h = BoxSize.Y, w = BoxSize.X, d = BoxSize.Z;
        Part(scene, grill, "Firebox floor", MeshBuilders.Box(new Vector3(w, Wall, d)), iron, new Vector3(0f, 0.06f, 0f));
        Part(scene, grill, "Firebox front", MeshBuilders.Box(new Vector3(w, h, Wall)), iron, new Vector3(0f, h * 0.5f + 0.03f, -d * 0.5f));
        Part(scene, grill, "Firebox back", MeshBuilders.Box(new Vector3(w, h, Wall)), iron, new Vector3(0f, h * 0.5f + 0.03f, d * 0.5f));
        Part(scene, grill, "Firebox left", MeshBuilders.Box(new Vector3(Wall, h, d)), iron, new Vector3(-w * 0.5f, h * 0.5f + 0.03f, 0f));
        Part(scene, grill, "Firebox right", MeshBuilders.Box(new Vector3(Wall, h, d)), iron, new Vector3(w * 0.5f, h * 0.5f + 0.03f, 0f));
        // A rolled rim along the top edge and short feet, so it reads as a cast piece, not a crate.
        var rim = new Material("Cast iron rim", new Color(0.16f, 0.15f, 0.15f));
        rim.SetFloat(Material.Glossiness, 0.55f);
        foreach (float z in new[] { -d * 0.5f, d * 0.5f })
        {
            SceneObject r = Part(scene, grill, "Rim", MeshBuilders.Cylinder(0.045f, w + 0.06f, 16), rim, new Vector3(0f, h + 0.03f, z));
            r.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        }
        foreach (float x in new[] { -w * 0.5f, w * 0.5f })
        {
            SceneObject r = Part(scene, grill, "Rim", MeshBuilders.Cylinder(0.045f, d + 0.06f, 16), rim, new Vector3(x, h + 0.03f, 0f));
            r.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        }
        foreach (float x in new[] { -w * 0.42f, w * 0.42f })
            foreach (float z in new[] { -d * 0.4f, d * 0.4f })
                Part(scene, grill, "Foot", MeshBuilders.Cylinder(0.07f, 0.06f, 12), rim, new Vector3(x, 0.03f, z));
        // Wooden handles on both ends.
        var wood = new Material("Handle", new Color(0.45f, 0.26f, 0.14f));
        wood.SetFloat(Material.Glossiness, 0.3f);
        foreach (float side in new[] { -1f, 1f })
        {
            Part(scene, grill, "Handle bracket", MeshBuilders.Box(new Vector3(0.14f, 0.04f, 0.04f)), rim, new Vector3(side * (w * 0.5f + 0.07f), h - 0.02f, -0.22f));
            Part(scene, grill, "Handle bracket", MeshBuilders.Box(new Vector3(0.14f, 0.04f, 0.04f)), rim, new Vector3(side * (w * 0.5f + 0.07f), h - 0.02f, 0.22f));
            SceneObject grip = Part(scene, grill, "Handle", MeshBuilders.Cylinder(0.045f, 0.52f, 16), wood, new Vector3(side * (w * 0.5f + 0.15f), h - 0.02f, 0f));
            grip.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        }
    }

    /// <summary>A bed of lumps of charcoal, most of them glowing, over a hot orange floor.</summary>
    private static void BuildCoals(Scene scene, SceneObject grill)
    {
        var glowFloor = new Material("Embers", new Color(1f, 0.42f, 0.08f)) { Lit = false, MainTexture = Embers() };
        SceneObject floor = Part(scene, grill, "Ember bed", MeshBuilders.Box(new Vector3(BoxSize.X - Wall * 2f, 0.02f, BoxSize.Z - Wall * 2f)), glowFloor, new Vector3(0f, 0.1f, 0f));
        floor.GetBehaviour<MeshRenderer>()!.CastShadows = false;
        var hot = new Material("Glowing coal", new Color(1f, 0.50f, 0.12f)) { Lit = false, MainTexture = Embers() };
        var warm = new Material("Warm coal", new Color(0.85f, 0.22f, 0.05f)) { Lit = false, MainTexture = Embers() };
        var ash = new Material("Charcoal", new Color(0.14f, 0.12f, 0.12f));
        ash.SetFloat(Material.Glossiness, 0.1f);
        Mesh lump = MeshBuilders.Sphere(0.1f, 6, 8, "Coal lump");
        var rnd = new Random(17);
        float halfX = BoxSize.X * 0.5f - Wall - 0.08f, halfZ = BoxSize.Z * 0.5f - Wall - 0.08f;
        for (int i = 0; i < 70; i++)
        {
            var p = new Vector3(((float)rnd.NextDouble() * 2f - 1f) * halfX, 0.14f + (float)rnd.NextDouble() * 0.06f, ((float)rnd.NextDouble() * 2f - 1f) * halfZ);
            double pick = rnd.NextDouble();
            Material m = pick < 0.45 ? hot : pick < 0.8 ? warm : ash;
            SceneObject c = Part(scene, grill, "Coal", lump, m, p);
            float s = 0.7f + (float)rnd.NextDouble() * 0.7f;
            c.Transform.LocalScale = new Vector3(s * 1.2f, s * 0.7f, s);
            c.Transform.LocalEulerAngles = new Vector3(0f, (float)rnd.NextDouble() * 180f, (float)rnd.NextDouble() * 30f);
            c.GetBehaviour<MeshRenderer>()!.CastShadows = false;
        }
    }

    /// <summary>The grate: bars from front to back, and the one flat collider on the grill layer that stands for them.</summary>
    private static BoxCollider BuildBars(Scene scene, SceneObject grill)
    {
        var iron = new Material("Grate", new Color(0.20f, 0.19f, 0.19f));
        iron.SetFloat(Material.Glossiness, 0.6f);
        float inner = BoxSize.Z - 0.02f;
        Mesh bar = MeshBuilders.Box(new Vector3(BarSize, BarSize, inner), "Grill bar");
        int count = (int)((BoxSize.X - 0.1f) / BarSpacing);
        float start = -(count - 1) * BarSpacing * 0.5f;
        for (int i = 0; i < count; i++)
            Part(scene, grill, "Grill bar", bar, iron, new Vector3(start + i * BarSpacing, BarTop - BarSize * 0.5f, 0f));
        foreach (float z in new[] { -inner * 0.5f + 0.04f, inner * 0.5f - 0.04f })
            Part(scene, grill, "Grill rail", MeshBuilders.Box(new Vector3(BoxSize.X - 0.04f, BarSize * 0.8f, 0.04f)), iron, new Vector3(0f, BarTop - BarSize * 0.6f, z));

        SceneObject grate = scene.CreateObject("Grate");
        grate.Layer = GrillLayer;
        grate.Transform.SetParent(grill.Transform, false);
        // Much thicker than the bars, downwards: a meal on a chain of light sub-bodies under a heavy
        // main body can sink deep into the grate when it lands from a toss, and a thin slab would
        // then push it out through its underside instead of back up onto the bars.
        const float thickness = 0.6f;
        grate.Transform.LocalPosition = new Vector3(0f, BarTop - thickness * 0.5f, 0f);
        BoxCollider box = grate.AddBehaviour<BoxCollider>();
        box.Size = new Vector3(BoxSize.X - 0.04f, thickness, inner);
        box.Material = new PhysicsMaterial("Cast iron", 0.6f, 0.05f);
        return box;
    }

    /// <summary>Invisible walls round the grate, higher than a toss drifts, open at the top.</summary>
    private static SceneObject BuildBounds(Scene scene, SceneObject grill)
    {
        SceneObject bounds = scene.CreateObject("GrillBounds");
        bounds.Transform.SetParent(grill.Transform, false);
        const float height = 3f;
        float y = BarTop + height * 0.5f;
        (Vector3 size, Vector3 at)[] walls =
        {
            (new Vector3(BoxSize.X + 0.4f, height, 0.1f), new Vector3(0f, y, -BoxSize.Z * 0.5f - 0.05f)),
            (new Vector3(BoxSize.X + 0.4f, height, 0.1f), new Vector3(0f, y, BoxSize.Z * 0.5f + 0.05f)),
            (new Vector3(0.1f, height, BoxSize.Z), new Vector3(-BoxSize.X * 0.5f - 0.15f, y, 0f)),
            (new Vector3(0.1f, height, BoxSize.Z), new Vector3(BoxSize.X * 0.5f + 0.15f, y, 0f)),
        };
        foreach ((Vector3 size, Vector3 at) in walls)
        {
            SceneObject wall = scene.CreateObject("Grill wall");
            wall.Layer = PhysicsLayers.IgnoreRaycast;
            wall.Transform.SetParent(bounds.Transform, false);
            wall.Transform.LocalPosition = at;
            wall.AddBehaviour<BoxCollider>().Size = size;
        }
        bounds.SetActive(false);
        return bounds;
    }

    /// <summary>Smoke and fat sparks that rise where the meal touches the bars.</summary>
    private static void BuildSizzle(Scene scene, SceneObject grill, out ParticleEffect smoke, out ParticleEffect sparks)
    {
        SceneObject smokeObject = scene.CreateObject("Grill smoke");
        smokeObject.Transform.SetParent(grill.Transform, false);
        smoke = smokeObject.AddBehaviour<ParticleEffect>();
        smoke.playOnAwake = false;
        smoke.loop = true;
        // Grey-white wisps, dense enough to read against the counter and the coals, that rise a
        // good way above the meat before they spread and fade.
        smoke.emissionRate = 22f;
        smoke.maxParticles = 110;
        smoke.lifetimeMin = 1.3f;
        smoke.lifetimeMax = 2.2f;
        smoke.speedMin = 0.45f;
        smoke.speedMax = 0.8f;
        smoke.sizeMin = 0.16f;
        smoke.sizeMax = 0.28f;
        smoke.endSizeFactor = 4f;
        smoke.coneAngle = 20f;
        smoke.radius = 0.5f;
        smoke.gravity = new Vector3(0f, 0.25f, 0f);
        smoke.drag = 0.5f;
        smoke.startColor = new Color(0.86f, 0.84f, 0.82f, 0.8f);
        smoke.endColor = new Color(0.62f, 0.62f, 0.65f, 0f);
        smokeObject.AddBehaviour<ParticleRenderer>();

        SceneObject sparkObject = scene.CreateObject("Grill sparks");
        sparkObject.Transform.SetParent(grill.Transform, false);
        sparks = sparkObject.AddBehaviour<ParticleEffect>();
        sparks.playOnAwake = false;
        sparks.loop = true;
        // Fat spitting on the coals: small glowing streaks, white-yellow when they jump and cooling
        // to orange as they fall back.
        sparks.emissionRate = 16f;
        sparks.maxParticles = 60;
        sparks.lifetimeMin = 0.35f;
        sparks.lifetimeMax = 0.7f;
        sparks.speedMin = 1f;
        sparks.speedMax = 2.2f;
        sparks.sizeMin = 0.06f;
        sparks.sizeMax = 0.09f;
        sparks.endSizeFactor = 0.45f;
        sparks.coneAngle = 35f;
        sparks.radius = 0.45f;
        sparks.gravity = new Vector3(0f, -4f, 0f);
        sparks.startColor = new Color(1f, 0.95f, 0.6f, 1f);
        sparks.endColor = new Color(1f, 0.4f, 0.05f, 0.2f);
        sparks.additive = true;
        sparks.stretch = 0.06f;
        sparkObject.AddBehaviour<ParticleRenderer>();
    }

    private static SceneObject Part(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, Vector3 localPosition)
    {
        SceneObject o = scene.CreateObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        o.AddBehaviour<MeshFilter>().SharedMesh = mesh;
        o.AddBehaviour<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>Dark, slightly rusty iron with a cast grain.</summary>
    private static Texture CastIron() => Texture.FromFunction(128, 128, (u, v) =>
    {
        var black = new Color(0.13f, 0.12f, 0.12f);
        var grey = new Color(0.24f, 0.23f, 0.22f);
        var rust = new Color(0.30f, 0.17f, 0.10f);
        Color c = Color.Lerp(black, grey, Meals.Noise.Fbm(u * 14f, v * 14f, 3, 41));
        float spot = Meals.Noise.Fbm(u * 5f, v * 5f, 2, 43);
        return Color.Lerp(c, rust, MathX.Clamp01((spot - 0.62f) * 4f) * 0.6f);
    }, "Cast iron");

    /// <summary>Glowing embers: bright cracks in a darker crust.</summary>
    private static Texture Embers() => Texture.FromFunction(128, 128, (u, v) =>
    {
        float crack = MathF.Abs(Meals.Noise.Fbm(u * 9f, v * 9f, 4, 51) - 0.5f);
        float glow = MathX.Clamp01(1f - crack * 6f);
        var crust = new Color(0.35f, 0.12f, 0.06f);
        var bright = new Color(1f, 0.95f, 0.7f);
        return Color.Lerp(crust, bright, glow * glow);
    }, "Embers");
}
