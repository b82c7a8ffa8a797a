using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;

namespace Sizzle.EndToEnd.Tests.Sauce;

/// <summary>
/// Where a solver's sauce ended up: the share of its live particles that has come down to the food,
/// of those the shares on the food and on the food or the plate's spot, and how many pieces carry
/// at least a tenth of the sauce on the food (a drizzle across the meal, not a blob on one piece).
/// </summary>
internal readonly record struct SauceOnFood(int Live, float Poured, float OnFood, float OnPlate, int PiecesSauced)
{
    public static SauceOnFood Measure(FluidSolverBehaviour solver, Meal meal)
    {
        ReadOnlySpan<Vector3> positions = solver.Solver!.ActivePositions;
        Bounds food = FoodBounds(solver, meal);
        List<Bounds> pieces = Pieces(solver, meal);
        Vector3 centre = meal.center;
        int poured = 0, onFood = 0, onPlate = 0;
        var perPiece = new int[pieces.Count];
        foreach (Vector3 p in positions)
        {
            if (p.Y > centre.Y + 2f) continue;
            poured++;
            // On the food, not pooled beside it: within 0.12 of a piece's box and above that piece's middle.
            for (int i = 0; i < pieces.Count; i++)
            {
                Bounds piece = pieces[i];
                Vector3 min = piece.Min - new Vector3(0.12f), max = piece.Max + new Vector3(0.12f);
                if (Vector3.Min(p, min) == min && Vector3.Max(p, max) == max && p.Y >= piece.Center.Y)
                {
                    onFood++;
                    perPiece[i]++;
                    break;
                }
            }
            float dx = p.X - centre.X, dz = p.Z - centre.Z;
            if (dx * dx + dz * dz <= 1.15f * 1.15f && p.Y < centre.Y + 0.6f) onPlate++;
        }
        int n = Math.Max(1, poured);
        int sauced = perPiece.Count(c => c > 0 && c * 10 >= onFood);
        return new SauceOnFood(positions.Length, (float)poured / Math.Max(1, positions.Length), (float)onFood / n, (float)onPlate / n, sauced);
    }

    /// <summary>The box around the cut pieces (the food's fluid colliders), or around the whole meal before it is cut.</summary>
    public static Bounds Food(FluidSolverBehaviour solver, Meal meal) => FoodBounds(solver, meal);

    public static Vector3 Centre(FluidSolverBehaviour solver)
    {
        Vector3 sum = Vector3.Zero;
        foreach (Vector3 p in solver.Solver!.ActivePositions) sum += p;
        return sum / Math.Max(1, solver.Solver!.ActivePositions.Length);
    }

    private static Bounds FoodBounds(FluidSolverBehaviour solver, Meal meal)
    {
        List<Bounds> pieces = Pieces(solver, meal);
        Bounds food = pieces[0];
        foreach (Bounds b in pieces) food.Encapsulate(b);
        return food;
    }

    /// <summary>The box of each cut piece (the food's fluid colliders), or of the whole meal before it is cut.</summary>
    private static List<Bounds> Pieces(FluidSolverBehaviour solver, Meal meal)
    {
        var pieces = new List<Bounds>();
        var colliders = new List<FluidColliderBehaviour>();
        solver.SceneObject.Scene!.Host.Scenes.FindObjectsByType(colliders);
        foreach (FluidColliderBehaviour c in colliders)
        {
            if (c.SceneObject.Layer != Sizzle.Engine.Physics.PhysicsLayers.MeshCollider && !c.CompareTag("Meal")) continue;
            if ((c.collider ?? c.SceneObject.GetBehaviour<Sizzle.Engine.Physics.Collider>()) is not { } collider) continue;
            pieces.Add(collider.Bounds);
        }
        if (pieces.Count == 0) pieces.Add(meal.meshCollider!.Bounds);
        return pieces;
    }
}
