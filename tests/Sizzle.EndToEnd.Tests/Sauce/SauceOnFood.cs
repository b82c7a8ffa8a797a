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
        Bounds food = meal.meshCollider!.Bounds;
        food.Expand(0.24f); // 0.12 beyond each face: sauce lying on the food
        Vector3 centre = meal.center;
        int poured = 0, onFood = 0, onPlate = 0;
        foreach (Vector3 p in positions)
        {
            if (p.Y > centre.Y + 2f) continue;
            poured++;
            // On the food, not pooled beside it: inside the box and above the food's middle.
            if (Vector3.Min(p, food.Min) == food.Min && Vector3.Max(p, food.Max) == food.Max && p.Y >= food.Center.Y) onFood++;
            float dx = p.X - centre.X, dz = p.Z - centre.Z;
            if (dx * dx + dz * dz <= 1.15f * 1.15f && p.Y < centre.Y + 0.6f) onPlate++;
        }
        int n = Math.Max(1, poured);
        return new SauceOnFood(positions.Length, (float)poured / Math.Max(1, positions.Length), (float)onFood / n, (float)onPlate / n);
    }
}
