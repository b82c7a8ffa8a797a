using System.Numerics;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// Makes a whole (uncut) meal solid to the sauce by the convex hull of its shape collider, which
/// is a trigger and so takes no part in the sauce by itself. The hull follows the collider's object
/// each step. Cut pieces bring fluid colliders of their own and need none of this.
/// </summary>
public sealed class FoodSurface : Behaviour, IFluidColliderSource
{
    public MeshCollider? shape;
    public FluidMaterial? material;

    [RuntimeState] private FluidCollider? surface;
    [RuntimeState] private List<FluidSolver> joined = new();

    /// <summary>Joins <paramref name="solver"/> once; false while the shape gives no hull.</summary>
    public bool Join(FluidSolver solver)
    {
        if (joined.Contains(solver)) return true;
        surface ??= Build();
        if (surface is null) return false;
        solver.AddCollider(surface);
        joined.Add(solver);
        return true;
    }

    public bool TryGetPose(out Vector3 position, out Quaternion rotation)
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
        return IsActiveAndEnabled && shape.IsAlive();
    }

    private FluidCollider? Build()
    {
        if (!shape.IsAlive() || shape.Hull is not { } hull || hull.Vertices.Count < 4) return null;
        Vector3 scale = shape.Transform.LossyScale;
        var points = new Vector3[hull.Vertices.Count];
        for (int i = 0; i < points.Length; i++) points[i] = hull.Vertices[i] * scale;
        var triangles = new int[hull.Triangles.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = hull.Triangles[i];
        return new FluidCollider(FluidConvexShape.FromPoints(points, triangles), material, this);
    }

    protected override void OnDestroy()
    {
        if (surface is null) return;
        foreach (FluidSolver s in joined) s.RemoveCollider(surface);
        joined.Clear();
    }
}
