using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Fluids;

/// <summary>
/// Makes an engine collider solid to the sauce: a <see cref="FluidCollider"/> in every solver of
/// the host, shaped after <see cref="collider"/> (or the first collider on this object) — a box,
/// sphere or capsule as it is, a mesh collider as its convex hull — with the object's world scale
/// baked in, as the physics world bakes it. It follows the object each step, so sauce lying on a
/// moving body is carried along by the material's friction. While this behaviour, the engine
/// collider or the object is off, or the collider is a trigger, the sauce passes through.
/// The shape is rebuilt at the next physics step when the collider's size, the object's scale,
/// the mesh or the mesh's data change (a cut that gives a piece a new mesh, say), or at once by
/// <see cref="Refresh"/>.
/// </summary>
public sealed class FluidColliderBehaviour : FluidBehaviour, IFluidColliderSource
{
    /// <summary>How sauce behaves on this surface; shared by reference, so pieces cut from one meal can share one.</summary>
    public FluidMaterial? material;
    /// <summary>The engine collider to follow; none means the first one on this object.</summary>
    public Collider? collider;

    [RuntimeState] private List<(FluidSolverBehaviour Solver, FluidCollider? Collider)>? joined;
    [RuntimeState] private FluidShape? shape;
    [RuntimeState] private Collider? followed;
    [RuntimeState] private Vector3 localCenter;
    [RuntimeState] private Quaternion localTurn;
    [RuntimeState] private (Collider? Collider, Vector4 A, Vector4 B, Vector3 Scale, Rendering.Mesh? Mesh, int Version) builtFor;
    [RuntimeState] private bool built;
    [RuntimeState] private FluidMaterial? fallbackMaterial;
    [RuntimeState] private string? lastWarning;

    /// <summary>
    /// The solid the sauce meets, in the frame of the pose <see cref="IFluidColliderSource.TryGetPose"/>
    /// gives, as last built; none while there is nothing to follow.
    /// </summary>
    public FluidShape? Shape => shape;

    /// <summary>The fluid colliders this behaviour keeps, one per solver it takes part in.</summary>
    public IEnumerable<FluidCollider> FluidColliders
    {
        get
        {
            if (joined is null) yield break;
            foreach ((_, FluidCollider? c) in joined)
            {
                if (c is not null) yield return c;
            }
        }
    }

    /// <summary>Where the shape's frame is in the world now; false when the sauce would pass through.</summary>
    public bool TryGetPose(out Vector3 position, out Quaternion rotation)
    {
        Collider? c = followed;
        if (shape is null || c is null || !IsActiveAndEnabled || !c.IsActiveAndEnabled || c.IsTrigger)
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }
        Transform t = c.Transform;
        position = t.TransformPoint(localCenter);
        rotation = t.Rotation * localTurn;
        if (MathX.IsFinite(position) && float.IsFinite(rotation.Length()) && rotation.LengthSquared() > 1e-12f) return true;
        // An object sent to a place that is not a place: the sauce ignores the collider until it is back.
        Warn($"Fluid collider on {Name} is at {position}, turned {rotation}, which is not a pose; sauce passes through it.");
        return false;
    }

    protected override void OnJoined() => Refresh();

    protected override void OnLeft()
    {
        if (joined is null) return;
        foreach ((FluidSolverBehaviour s, FluidCollider? c) in joined)
        {
            if (c is not null) s.Solver?.RemoveCollider(c);
        }
        joined.Clear();
    }

    internal void Join(FluidSolverBehaviour solver)
    {
        joined ??= new();
        foreach ((FluidSolverBehaviour s, _) in joined)
        {
            if (ReferenceEquals(s, solver)) return;
        }
        joined.Add((solver, null));
        Refresh();
    }

    internal void Leave(FluidSolverBehaviour solver)
    {
        if (joined is null) return;
        for (int i = joined.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(joined[i].Solver, solver)) continue;
            if (joined[i].Collider is { } c) solver.Solver?.RemoveCollider(c);
            joined.RemoveAt(i);
        }
    }

    /// <summary>
    /// Rebuilds the shape now if what it is made from changed, and hands shape and material to
    /// every solver's collider. The fluid world does this at every physics step; call it to have
    /// sauce meet a collider changed this frame from the very next step's first pass.
    /// </summary>
    public void Refresh()
    {
        if (!IsRegistered || IsDestroyed) return;
        Collider? c = collider.IsAlive() ? collider : FirstCollider();
        var key = KeyOf(c);
        if (!built || key != builtFor)
        {
            built = true;
            builtFor = key;
            followed = c;
            shape = Build(c);
        }
        if (joined is null || shape is null) return;
        FluidMaterial m = material ?? (fallbackMaterial ??= new FluidMaterial());
        for (int i = 0; i < joined.Count; i++)
        {
            (FluidSolverBehaviour s, FluidCollider? fc) = joined[i];
            if (fc is null)
            {
                if (s.Solver is not { } solver) continue;
                fc = new FluidCollider(shape, m, this);
                solver.AddCollider(fc);
                joined[i] = (s, fc);
                continue;
            }
            fc.Shape = shape;
            fc.Material = m;
        }
    }

    private Collider? FirstCollider()
    {
        foreach (Behaviour b in SceneObject.Behaviours)
        {
            if (b is Collider c && !c.IsDestroyed) return c;
        }
        return null;
    }

    private (Collider?, Vector4, Vector4, Vector3, Rendering.Mesh?, int) KeyOf(Collider? c)
    {
        if (c is null) return default;
        Vector3 scale = c.Transform.LossyScale;
        return c switch
        {
            BoxCollider box => (c, new Vector4(box.Center, 0f), new Vector4(box.Size, 0f), scale, null, 0),
            SphereCollider sphere => (c, new Vector4(sphere.Center, sphere.Radius), default, scale, null, 0),
            CapsuleCollider capsule => (c, new Vector4(capsule.Center, capsule.Radius), new Vector4(capsule.Height, (float)capsule.Direction, 0f, 0f), scale, null, 0),
            MeshCollider mesh => (c, default, new Vector4(mesh.Convex ? 1f : 0f, 0f, 0f, 0f), scale, mesh.Mesh, mesh.Mesh?.Version ?? 0),
            _ => (c, default, default, scale, null, 0),
        };
    }

    private FluidShape? Build(Collider? c)
    {
        localCenter = Vector3.Zero;
        localTurn = Quaternion.Identity;
        if (c is null)
        {
            Warn($"Fluid collider on {Name} has no engine collider to follow; sauce passes through it.");
            return null;
        }
        Vector3 scale = c.Transform.LossyScale;
        Vector3 size = Collider.AbsScale(scale);
        try
        {
            switch (c)
            {
                case BoxCollider box:
                    localCenter = box.Center;
                    return new FluidBoxShape(Vector3.Max(box.Size * size, new Vector3(1e-4f)));
                case SphereCollider sphere:
                    localCenter = sphere.Center;
                    return new FluidSphereShape(sphere.WorldRadius(scale));
                case CapsuleCollider capsule:
                    localCenter = capsule.Center;
                    return Capsule(capsule, size);
                case MeshCollider mesh:
                    return Hull(mesh, scale);
                default:
                    Warn($"Fluid collider on {Name}: a {c.GetType().Name} has no fluid shape; sauce passes through it.");
                    return null;
            }
        }
        catch (ArgumentException e)
        {
            Warn($"Fluid collider on {Name}: no fluid shape from its {c.GetType().Name} ({e.Message}); sauce passes through it.");
            return null;
        }
    }

    private FluidCapsuleShape Capsule(CapsuleCollider capsule, Vector3 size)
    {
        // Sized as the physics capsule is: the radius takes the larger of the two scales across it.
        (float along, float across) = capsule.Direction switch
        {
            CapsuleDirection.X => (size.X, MathF.Max(size.Y, size.Z)),
            CapsuleDirection.Z => (size.Z, MathF.Max(size.X, size.Y)),
            _ => (size.Y, MathF.Max(size.X, size.Z)),
        };
        float r = MathF.Max(capsule.Radius * across, 1e-4f);
        float cylinder = MathF.Max(capsule.Height * along - 2f * r, 0f);
        // The fluid's capsule runs along its y axis.
        localTurn = capsule.Direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        return new FluidCapsuleShape(r, cylinder);
    }

    private FluidConvexShape? Hull(MeshCollider mesh, Vector3 scale)
    {
        if (mesh.Mesh is null)
        {
            Warn($"Fluid collider on {Name}: its mesh collider has no mesh; sauce passes through it.");
            return null;
        }
        if (mesh.Hull is not { } hull)
        {
            Warn($"Fluid collider on {Name}: mesh \"{mesh.Mesh.Name}\" has no usable vertices; sauce passes through it.");
            return null;
        }
        if (!mesh.Convex) Warn($"Fluid collider on {Name}: the sauce meets the convex hull of mesh \"{mesh.Mesh.Name}\", not its hollows.", info: true);
        var points = new Vector3[hull.Vertices.Count];
        for (int i = 0; i < points.Length; i++) points[i] = hull.Vertices[i] * scale;
        var triangles = new int[hull.Triangles.Count];
        for (int i = 0; i < triangles.Length; i++) triangles[i] = hull.Triangles[i];
        if (scale.X * scale.Y * scale.Z < 0f)
        {
            // A mirroring scale turns the faces inside out; swapping two corners turns them back.
            for (int i = 0; i + 2 < triangles.Length; i += 3) (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
        }
        return FluidConvexShape.FromPoints(points, triangles);
    }

    private void Warn(string text, bool info = false)
    {
        // Once per problem, not once per rebuild.
        if (text == lastWarning) return;
        lastWarning = text;
        if (info) Hosting.GameHost.LogFor(Host).Info(text);
        else Hosting.GameHost.LogFor(Host).Warning(text);
    }
}
