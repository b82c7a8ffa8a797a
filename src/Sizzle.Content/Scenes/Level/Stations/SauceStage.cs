using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;
using Sizzle.Engine.Tweening;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// Sets the stage for each sauce step as it begins, wherever the meal then lies: the camera
/// glides to the step's view of the meal, and food that has no fluid collider of its own (a meal
/// that was not cut) is made solid to the sauce through its solid colliders. Once a step is over
/// and its sauce has come to rest on the food, its solver is switched off: the sauce stays as it
/// lies and costs nothing more, as resting bodies sleep.
/// </summary>
public sealed class SauceStage : Behaviour
{
    public const float GlideSeconds = 1f;
    /// <summary>Sauce counts as at rest while no particle moves faster than this, in units per second: sauce still creeping over the food, not a falling drop.</summary>
    public const float RestSpeed = 0.25f;
    /// <summary>How long the sauce must have been at rest before its solver is switched off.</summary>
    public const float RestSeconds = 0.5f;

    /// <summary>The sauce steps, each with the camera's place and aim as offsets from the meal.</summary>
    public Shot[] shots = Array.Empty<Shot>();

    /// <summary>How sauce behaves on a meal that brings no material of its own.</summary>
    public FluidMaterial foodMaterial = Sizzle.Content.Meals.MealKit.SauceSurface(0.45f);

    /// <summary>How sauce behaves on the plate.</summary>
    public FluidMaterial plateMaterial = new() { Friction = 0.35f, Stickiness = 0.25f };

    [RuntimeState] private LevelGame? levelGame;
    [RuntimeState] private LevelStep? seen;
    [RuntimeState] private FoodSurface? food;
    // Per shot: whether its step has begun, and how long its sauce has been at rest since the step ended.
    [RuntimeState] private bool[] started = Array.Empty<bool>();
    [RuntimeState] private float[] restingFor = Array.Empty<float>();

    public sealed class Shot
    {
        public LevelStep? step;
        public Vector3 cameraFromMeal;
        public Vector3 lookFromMeal;
        /// <summary>The tool whose limits along x are set around the meal: from <see cref="reachLeft"/> left of it to <see cref="reachRight"/> right.</summary>
        public DragDrop2? tool;
        public float reachLeft;
        public float reachRight;
        /// <summary>The solver of the step's sauce, switched off once the step is over and the sauce rests.</summary>
        public FluidSolverBehaviour? solver;
    }

    protected override void Update()
    {
        if (!levelGame.IsAlive()) levelGame = FindFirstObjectByType<LevelGame>();
        LevelStep? current = levelGame.IsAlive() ? levelGame.currentLevelStep : null;
        if (started.Length != shots.Length)
        {
            started = new bool[shots.Length];
            restingFor = new float[shots.Length];
        }
        for (int i = 0; i < shots.Length; i++) SettleWhenDone(i);
        JoinFood();
        if (ReferenceEquals(current, seen)) return;
        seen = current;
        for (int i = 0; i < shots.Length; i++)
        {
            Shot shot = shots[i];
            if (shot.step is null || !ReferenceEquals(shot.step, current)) continue;
            started[i] = true;
            Meal? meal = levelGame!.mealInstance;
            if (!meal.IsAlive()) return;
            MakeFoodSolid(meal);
            Glide(shot, meal.center);
            Reach(shot, meal.center);
            return;
        }
    }

    private void SettleWhenDone(int i)
    {
        Shot shot = shots[i];
        if (!started[i] || shot.step is not { currentStep: false } || !shot.solver.IsAlive() || !shot.solver.Enabled) return;
        if (!AtRest(shot.solver))
        {
            restingFor[i] = 0f;
            return;
        }
        restingFor[i] += Game.Clock.DeltaTime;
        if (restingFor[i] >= RestSeconds) shot.solver.Enabled = false;
    }

    private static bool AtRest(FluidSolverBehaviour solver)
    {
        if (solver.Solver is not { } s) return false;
        float limit = RestSpeed * RestSpeed;
        IReadOnlyList<FluidActor> actors = s.Actors;
        for (int a = 0; a < actors.Count; a++)
        {
            IReadOnlyList<int> indices = actors[a].SolverIndices;
            for (int i = 0; i < indices.Count; i++)
            {
                int index = indices[i];
                if (s.IsParticleActive(index) && s.GetParticleVelocity(index).LengthSquared() > limit) return false;
            }
        }
        return true;
    }

    private void Glide(Shot shot, Vector3 meal)
    {
        Camera? camera = levelGame!.gameCamera;
        if (!camera.IsAlive()) return;
        Vector3 position = meal + shot.cameraFromMeal;
        Quaternion rotation = Rotation.LookRotation(meal + shot.lookFromMeal - position);
        if (shot.step!.cameraTarget is { } target) target.SetPositionAndRotation(position, rotation);
        camera.Transform.TweenPosition(position, GlideSeconds).SetEase(Ease.InOutQuad);
        camera.Transform.TweenRotation(Rotation.ToEuler(rotation), GlideSeconds).SetEase(Ease.InOutQuad);
    }

    private static void Reach(Shot shot, Vector3 meal)
    {
        if (!shot.tool.IsAlive()) return;
        Bounds limits = shot.tool.limits;
        Vector3 min = limits.Min, max = limits.Max;
        shot.tool.limits = Bounds.FromMinMax(new Vector3(meal.X - shot.reachLeft, min.Y, min.Z), new Vector3(meal.X + shot.reachRight, max.Y, max.Z));
    }

    /// <summary>
    /// Cut pieces come with their fluid colliders. A whole meal is made solid by the hull of its
    /// shape collider, or, without one, by its solid colliders.
    /// </summary>
    private void MakeFoodSolid(Meal meal)
    {
        // The plate holds the sauce that runs off the food.
        if (Game.Scenes.FindFirstObjectByType<LevelStepCut>()?.plate is { } plate && plate.IsAlive() && plate.GetBehaviour<Collider>() is { } plateTop
            && plate.GetBehaviour<FluidColliderBehaviour>() is null)
        {
            FluidColliderBehaviour solid = plate.AddBehaviour<FluidColliderBehaviour>();
            solid.collider = plateTop;
            solid.material = plateMaterial;
        }
        foreach (FluidColliderBehaviour c in Game.Fluids.Colliders)
        {
            if (c.IsAlive() && (c.CompareTag(Zorvan.Glosary.Glosary.mealTag) || c.SceneObject.Layer == PhysicsLayers.MeshCollider)) return;
        }
        if (meal.meshCollider is MeshCollider hull && hull.IsAlive())
        {
            food = hull.SceneObject.GetBehaviour<FoodSurface>() ?? hull.SceneObject.AddBehaviour<FoodSurface>();
            food.shape = hull;
            food.material = meal.mealMaterial ?? foodMaterial;
            return;
        }
        foreach (Collider? c in meal.bodyColliders)
        {
            if (!c.IsAlive() || c.IsTrigger || c.SceneObject.GetBehaviour<FluidColliderBehaviour>() is not null) continue;
            FluidColliderBehaviour solid = c.SceneObject.AddBehaviour<FluidColliderBehaviour>();
            solid.collider = c;
            solid.material = meal.mealMaterial ?? foodMaterial;
        }
    }

    /// <summary>The whole meal's hull joins each sauce's solver once that solver is made.</summary>
    private void JoinFood()
    {
        if (!food.IsAlive()) return;
        foreach (Shot shot in shots)
        {
            if (shot.solver.IsAlive() && shot.solver.Solver is { } s) food.Join(s);
        }
    }
}
