using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;

namespace Sizzle.EndToEnd.Tests.Sauce;

/// <summary>
/// Where a solver's sauce ended up: the share of its live particles that has come down to the food,
/// and of those the shares on the food and on the food or the plate's spot.
/// </summary>
internal readonly record struct SauceOnFood(int Live, float Poured, float OnFood, float OnPlate)
{
    public static SauceOnFood Measure(FluidSolverBehaviour solver, Meal meal)
    {
        ReadOnlySpan<Vector3> positions = solver.Solver!.ActivePositions;
        // The food is the meal, or once the knife has been through it, each of its pieces.
        var food = new List<Bounds>();
        LevelStepCut? cut = Array.Find(LevelController.Instance.levelGame.steps, s => s is LevelStepCut) as LevelStepCut;
        if (cut is { MealSlices.Count: > 0 })
            foreach (var piece in cut.MealSlices) food.Add(piece.GetBehaviour<Sizzle.Engine.Physics.Collider>()!.Bounds);
        else food.Add(meal.meshCollider!.Bounds);
        for (int i = 0; i < food.Count; i++)
        {
            Bounds b = food[i];
            b.Expand(0.24f); // 0.12 beyond each face: sauce lying on the food
            food[i] = b;
        }
        Vector3 centre = meal.center;
        int poured = 0, onFood = 0, onPlate = 0;
        foreach (Vector3 p in positions)
        {
            if (p.Y > centre.Y + 2f) continue;
            poured++;
            if (food.Exists(f => Vector3.Min(p, f.Min) == f.Min && Vector3.Max(p, f.Max) == f.Max)) onFood++;
            float dx = p.X - centre.X, dz = p.Z - centre.Z;
            if (dx * dx + dz * dz <= 1.15f * 1.15f && p.Y < centre.Y + 0.6f) onPlate++;
        }
        int n = Math.Max(1, poured);
        return new SauceOnFood(positions.Length, (float)poured / Math.Max(1, positions.Length), (float)onFood / n, (float)onPlate / n);
    }
}
