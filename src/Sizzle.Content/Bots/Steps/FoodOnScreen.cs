using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Bots.Steps;

/// <summary>Where the food lies, as a player sees it: the box around the cut pieces, or around the whole meal before it is cut.</summary>
internal static class FoodOnScreen
{
    public static bool TryGetFood(GameHost host, out Bounds food)
    {
        bool any = false;
        food = default;
        foreach (FluidColliderBehaviour c in host.Fluids.Colliders)
        {
            if (!c.IsActiveAndEnabled || !(c.CompareTag(Zorvan.Glosary.Glosary.mealTag) || c.SceneObject.Layer == PhysicsLayers.MeshCollider)) continue;
            Collider? collider = c.collider ?? c.SceneObject.GetBehaviour<Collider>();
            if (collider is null) continue;
            Bounds b = collider.Bounds;
            if (any) food.Encapsulate(b);
            else food = b;
            any = true;
        }
        if (any) return true;
        Meal? meal = host.Scenes.FindFirstObjectByType<LevelGame>()?.mealInstance;
        if (!meal.IsAlive()) return false;
        food = meal.meshCollider.IsAlive() ? meal.meshCollider.Bounds : new Bounds(meal.center, new Vector3(1f, 0.3f, 0.5f));
        return true;
    }

    /// <summary>The box of each piece of food the sauce can land on; empty before there are any.</summary>
    public static void GetPieces(GameHost host, List<Bounds> pieces)
    {
        pieces.Clear();
        foreach (FluidColliderBehaviour c in host.Fluids.Colliders)
        {
            if (!c.IsActiveAndEnabled || !(c.CompareTag(Zorvan.Glosary.Glosary.mealTag) || c.SceneObject.Layer == PhysicsLayers.MeshCollider)) continue;
            if ((c.collider ?? c.SceneObject.GetBehaviour<Collider>()) is { } collider) pieces.Add(collider.Bounds);
        }
    }

    /// <summary>The screen point of a world point through the main camera.</summary>
    public static Vector2 Screen(GameHost host, Vector3 world)
    {
        Vector3 p = host.MainCamera?.WorldToScreenPoint(world) ?? Vector3.Zero;
        return new Vector2(p.X, p.Y);
    }
}
