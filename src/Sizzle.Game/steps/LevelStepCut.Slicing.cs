using System.Runtime.InteropServices;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;
using Sizzle.Engine.Tweening;
using Zorvan.Glosary;

/// <summary>
/// The meal's side of the cutting step: freezing the meal into a static mesh with a convex
/// collider and a holder for its spice grains, and splitting one piece in two along the knife's
/// plane. The sliced piece keeps the larger part, a copy of it takes the smaller one, the grains
/// follow the side they lie on, and every piece slides away from the cut plane.
/// </summary>
public partial class LevelStepCut
{
    public const string MeshColliderLayerName = "MeshCollider";
    public const string BakedMealMeshName = "bakedMealMesh";

    // Two parts of a symmetric piece may differ in area by a float step depending on which side is
    // positive; within this relative tolerance the areas count as equal and the negative part is kept.
    private const float AreaTieTolerance = 1e-6f;

    private void SetUpMealForCutting()
    {
        Meal m = meal;
        Transform renderRoot = m.renderRoot ?? m.Transform;
        var spiceRoot = new SceneObject(Glosary.spiceRoot, m.SceneObject.Scene);
        spiceRoot.Transform.SetParent(m.Transform, true);
        spiceRoot.Transform.Position = renderRoot.Position;

        if (m.subBodies.Length > 0)
        {
            foreach (RigidBody sub in m.subBodies)
            {
                if (!sub.IsAlive()) continue;
                Transform t = sub.Transform;
                while (t.ChildCount > 0) t.GetChild(0).SetParent(spiceRoot.Transform, true);
            }
            if (m.subBodies[0].IsAlive() && m.subBodies[0].Transform.Parent is { } skeleton) skeleton.SceneObject.SetActive(false);
        }
        if (m.mainBody is not null) m.mainBody.IsKinematic = true;
        foreach (Collider c in m.bodyColliders)
        {
            if (c is not null) c.Enabled = false;
        }
        if (m.rigidBodySM is not null) m.rigidBodySM.Enabled = false;
        if (m.dragDrop is not null) m.dragDrop.Enabled = false;
        if (m.meshCollider is not null) m.meshCollider.IsTrigger = false;
    }

    /// <summary>Turns the deformable meal into its first static piece.</summary>
    private void BakeMeal()
    {
        Meal m = meal;
        SkinnedMeshRenderer skin = m.skinnedMesh ?? throw new InvalidOperationException("There is no " + nameof(SkinnedMeshRenderer) + "!");
        Transform renderRoot = m.renderRoot ?? m.Transform;
        Transform? skinParent = skin.Transform.Parent;
        Bounds skinBounds = skin.Bounds;

        var baked = new SceneObject(BakedMealMeshName, m.SceneObject.Scene);
        baked.Layer = LayerMask.NameToLayer(MeshColliderLayerName);
        baked.Tag = Glosary.mealTag;
        baked.Transform.SetParent(renderRoot, true);
        baked.Transform.LocalScale = skinParent?.LocalScale ?? Vector3.One;
        // The pose is in the skin's frame: the baked mesh takes the skin's turn, or a meal whose
        // root was turned (on the table, by the intro) would be drawn turned against its skin.
        baked.Transform.SetPositionAndRotation(skinBounds.Center, skin.Transform.Rotation);

        MeshFilter filter = baked.AddBehaviour<MeshFilter>();
        Mesh mesh = filter.Mesh;
        mesh.Name = BakedMealMeshName;
        skin.BakeMesh(mesh);

        MeshRenderer renderer = baked.AddBehaviour<MeshRenderer>();
        renderer.SharedMaterials = skin.SharedMaterials;

        MeshCollider collider = baked.AddBehaviour<MeshCollider>();
        collider.Convex = true;
        collider.Mesh = mesh;

        FluidColliderBehaviour fluid = baked.AddBehaviour<FluidColliderBehaviour>();
        fluid.collider = collider;
        fluid.material = m.mealMaterial;

        mesh.RecalculateBounds();
        baked.Transform.Position += skinBounds.Center - renderer.Bounds.Center;

        if (skinParent is not null) EngineObject.Destroy(skinParent.SceneObject);
        else EngineObject.Destroy(skin);
        m.skinnedMesh = null;
        m.bakedMesh = renderer;
        m.meshCollider = collider;

        if (m.Transform.Find(Glosary.spiceRoot) is { } spiceRoot) spiceRoot.SetParent(baked.Transform, true);
        SwitchOffStepTwo();
    }

    /// <summary>A meal that comes with a static mesh keeps it and its collider; its spice holder becomes the piece's "spiceRoot".</summary>
    private void AdoptStaticMesh()
    {
        Meal m = meal;
        SceneObject piece = m.bakedMesh!.SceneObject;
        if (m.spiceRootAlternative is { } alternative)
        {
            alternative.SetParent(piece.Transform, true);
            alternative.Name = Glosary.spiceRoot;
        }
        FluidColliderBehaviour fluid = piece.AddBehaviour<FluidColliderBehaviour>();
        fluid.collider = m.meshCollider;
        fluid.material = m.mealMaterial;
        if (m.meshCollider is not null) m.meshCollider.IsTrigger = false;
    }

    /// <summary>Cuts <paramref name="target"/> by the plane through <paramref name="point"/> with <paramref name="normal"/>, both in world space.</summary>
    internal bool SliceObjects(Vector3 point, Vector3 normal, SceneObject target)
    {
        // LocalToWorldMatrix is in row-vector form, the transpose of the column matrix M; the
        // world normal in local space is Mᵀ·n, which in row form is n·(LocalToWorld)ᵀ.
        Matrix4x4 m = target.Transform.LocalToWorldMatrix;
        Vector3 localNormal = MathX.Unit(Vector3.TransformNormal(normal, Matrix4x4.Transpose(m)));
        slicePlane = Planes.FromNormalAndPoint(localNormal, target.Transform.InverseTransformPoint(point));
        Plane originalPlane = Planes.FromNormalAndPoint(normal, point);
        return SliceObject(slicePlane, originalPlane, target);
    }

    private bool SliceObject(Plane slicePlane, Plane originalPlane, SceneObject obj)
    {
        MeshFilter? filter = obj.GetBehaviour<MeshFilter>();
        Transform? spiceRoot = obj.Transform.Find(Glosary.spiceRoot);
        if (filter is null || spiceRoot is null)
        {
            Game.Log.Warning($"{SceneObject.Name}: {obj.Name} cannot be cut, it has no {(filter is null ? "mesh filter" : "child \"" + Glosary.spiceRoot + "\"")}.");
            return false;
        }
        Mesh mesh = filter.Mesh;
        if (mesh.VertexCount == 0 || mesh.TriangleIndexCount < 3)
        {
            Game.Log.Warning($"{SceneObject.Name}: {obj.Name} cannot be cut, its mesh \"{mesh.Name}\" has no triangles.");
            return false;
        }
        MeshSlicer slicer = meshSlicer ??= new MeshSlicer(256);
        if (!slicer.Slice(mesh, slicePlane))
        {
            // A plane that misses the piece is an ordinary miss (a stroke in a gap tries several);
            // a refusal with a reason is a piece that cannot be cut at all.
            if (slicer.RefusalReason is { } reason) Game.Log.Warning($"{SceneObject.Name}: {obj.Name} cannot be cut, {reason}.");
            return false;
        }

        SlicePart positive = slicer.Positive, negative = slicer.Negative;
        bool positiveBigger = positive.Area - negative.Area > AreaTieTolerance * MathF.Max(positive.Area, negative.Area);
        biggerMesh = positiveBigger ? positive : negative;
        smallerMesh = positiveBigger ? negative : positive;
        MealInterior? interior = meal.SceneObject.GetBehaviour<MealInterior>();
        MapCutFace(biggerMesh, interior);
        MapCutFace(smallerMesh, interior);

        SceneObject copy = EngineObject.Instantiate(obj);
        for (int i = copy.Transform.ChildCount - 1; i >= 0; i--) EngineObject.Destroy(copy.Transform.GetChild(i).SceneObject);
        copy.Transform.SetPositionAndRotation(obj.Transform.Position, obj.Transform.Rotation);
        Mesh mesh2 = copy.GetBehaviour<MeshFilter>()!.Mesh;

        ReplaceMesh(mesh, biggerMesh, obj.GetBehaviour<MeshCollider>());
        ReplaceMesh(mesh2, smallerMesh, copy.GetBehaviour<MeshCollider>());

        var copySpiceRoot = new SceneObject(Glosary.spiceRoot, copy.Scene);
        copySpiceRoot.Transform.SetParent(copy.Transform, true);
        bool copySide = originalPlane.GetSide(CentreOf(copy));
        int k = spiceRoot.ChildCount;
        for (int n = 0, i = 0; n < k; n++)
        {
            Transform grain = spiceRoot.GetChild(i);
            if (originalPlane.GetSide(grain.Position) == copySide) grain.SetParent(copySpiceRoot.Transform, true);
            else i += 1;
        }

        if (mealSlices.Count == 0) mealSlices.Add(obj);
        mealSlices.Add(copy);

        // The cut that completes the step also lays the pieces out (see PlateLean).
        bool plating = platingLean > 0f && currentCutsAmount + 1 >= cuts;
        (float middle, float reach) = plating ? Spread(originalPlane.Normal) : (0f, 0f);
        // Laid out, the row is centred on the plate across the cuts, so the fan has the same room either side.
        Vector3 centring = plating && PlateRim() is { } plateRim ? originalPlane.Normal * (Vector3.Dot(plateRim.Centre, originalPlane.Normal) - middle) : Vector3.Zero;
        foreach (SceneObject piece in mealSlices)
        {
            if (!piece.IsAlive()) continue;
            Vector3 centre = CentreOf(piece);
            Vector3 offset = originalPlane.Normal * separationSubMeshes;
            if (!originalPlane.GetSide(centre)) offset = -offset;
            if (plating && reach > 1e-4f)
            {
                float lean = platingLean * Math.Clamp((Vector3.Dot(centre, originalPlane.Normal) - middle) / reach, -1f, 1f);
                (Vector3 position, Quaternion rotation) = PlateLean(piece, originalPlane.Normal, lean, offset + centring);
                piece.Transform.TweenPosition(position, 0.4f).SetEase(Ease.OutQuad);
                piece.Transform.TweenRotation(rotation, 0.4f).SetEase(Ease.OutQuad);
                continue;
            }
            // A piece cut from under a thicker part may have been held up by it; it comes down onto the plate as it slides.
            offset.Y += RestingShift(piece);
            piece.Transform.TweenPosition(piece.Transform.Position + offset, 0.4f).SetEase(Ease.OutQuad);
        }
        return true;
    }

    /// <summary>Where the pieces' centres lie along <paramref name="normal"/>: the middle of the row and the distance from it to the outermost.</summary>
    private (float Middle, float Reach) Spread(Vector3 normal)
    {
        float lo = float.PositiveInfinity, hi = float.NegativeInfinity;
        foreach (SceneObject piece in mealSlices)
        {
            if (!piece.IsAlive()) continue;
            float d = Vector3.Dot(CentreOf(piece), normal);
            lo = MathF.Min(lo, d);
            hi = MathF.Max(hi, d);
        }
        return hi < lo ? (0f, 0f) : ((lo + hi) * 0.5f, (hi - lo) * 0.5f);
    }

    /// <summary>
    /// The pose of <paramref name="piece"/> laid out on the plate: moved by <paramref name="offset"/> and
    /// tipped by <paramref name="degrees"/> about its bottom edge on the side away from the middle
    /// (positive: its top leans towards <paramref name="normal"/>), then set down with its lowest
    /// point on the plate. A piece that leans away from the middle turns the cut face on its inner
    /// side up, and its neighbour nearer the middle leans less, so every gap opens upwards and both
    /// its faces show the inside.
    /// </summary>
    private (Vector3 Position, Quaternion Rotation) PlateLean(SceneObject piece, Vector3 normal, float degrees, Vector3 offset)
    {
        Transform t = piece.Transform;
        if (piece.GetBehaviour<MeshFilter>() is not { } filter || filter.Mesh.VertexCount == 0 || MathF.Abs(degrees) < 1e-3f)
            return (t.Position + offset + new Vector3(0f, RestingShift(piece), 0f), t.Rotation);
        float side = MathF.Sign(degrees);
        Matrix4x4 toWorld = t.LocalToWorldMatrix;
        float outer = float.NegativeInfinity, lowest = float.PositiveInfinity;
        foreach (Vector3 v in filter.Mesh.Vertices)
        {
            Vector3 w = Vector3.Transform(v, toWorld);
            outer = MathF.Max(outer, side * Vector3.Dot(w, normal));
            lowest = MathF.Min(lowest, w.Y);
        }
        Vector3 centre = CentreOf(piece);
        Vector3 pivot = centre + normal * (side * outer - Vector3.Dot(centre, normal));
        pivot.Y = lowest;
        // Up turns towards the normal about the axis up × normal.
        Vector3 axis = MathX.Unit(Vector3.Cross(Vector3.UnitY, normal));
        (Vector3 Centre, float Radius)? rim = PlateRim();
        // A piece whose top would lean out over the rim leans half as far, or not at all; one still
        // over it then (the slides alone took it there) is drawn back towards the middle by as much.
        Quaternion lean = Quaternion.Identity;
        float laidLowest = lowest, overhang = 0f;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            float turn = attempt switch { 0 => degrees, 1 => degrees * 0.5f, _ => 0f };
            lean = axis == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis, turn * MathF.PI / 180f);
            Matrix4x4 laid = toWorld * Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateFromQuaternion(lean) * Matrix4x4.CreateTranslation(pivot + offset);
            laidLowest = float.PositiveInfinity;
            overhang = 0f;
            foreach (Vector3 v in filter.Mesh.Vertices)
            {
                Vector3 w = Vector3.Transform(v, laid);
                laidLowest = MathF.Min(laidLowest, w.Y);
                if (rim is { } r) overhang = MathF.Max(overhang, new Vector2(w.X - r.Centre.X, w.Z - r.Centre.Z).Length() - r.Radius);
            }
            if (overhang <= 0f) break;
        }
        Vector3 position = pivot + offset + Vector3.Transform(t.Position - pivot, lean);
        if (PlateTop() is { } top) position.Y += top - laidLowest;
        if (overhang > 0f) position -= side * normal * overhang;
        return (position, Quaternion.Normalize(Quaternion.Concatenate(t.Rotation, lean)));
    }

    /// <summary>
    /// How far <paramref name="piece"/> must move up (positive) or down for its lowest point to lie on
    /// the plate's top; 0 without a plate to rest on. The pieces have no bodies of their own (the
    /// knife and the sauce must find them where they were cut), so the step lays them down itself.
    /// </summary>
    private float RestingShift(SceneObject piece)
    {
        if (PlateTop() is not { } top) return 0f;
        if (piece.GetBehaviour<MeshFilter>() is not { } filter || filter.Mesh.VertexCount == 0) return 0f;
        Matrix4x4 toWorld = piece.Transform.LocalToWorldMatrix;
        float lowest = float.PositiveInfinity;
        foreach (Vector3 v in filter.Mesh.Vertices) lowest = MathF.Min(lowest, Vector3.Transform(v, toWorld).Y);
        return top - lowest;
    }

    /// <summary>The middle of the plate and the radius of its top, a little inside its collider's edge; none without a plate.</summary>
    private (Vector3 Centre, float Radius)? PlateRim()
    {
        if (!plate.IsAlive() || plate.GetBehaviour<Collider>() is not { Enabled: true } top) return null;
        Bounds b = top.Bounds;
        return (b.Center, MathF.Min(b.Extents.X, b.Extents.Z) * 0.96f);
    }

    /// <summary>The height of the plate's top, or none without a plate to rest on.</summary>
    private float? PlateTop()
        => plate.IsAlive() && plate.GetBehaviour<Collider>() is { Enabled: true } top ? top.Bounds.Max.Y : null;

    /// <summary>Lays the meal's first piece on the plate, whatever height the carry and the physics left it at.</summary>
    private void SettleOnPlate()
    {
        if (meal.bakedMesh is { } piece && piece.IsAlive()) piece.Transform.Position += new Vector3(0f, RestingShift(piece.SceneObject), 0f);
    }

    private static Vector3 CentreOf(SceneObject piece)
        => piece.GetBehaviour<Renderer>() is { } r ? r.Bounds.Center : piece.Transform.Position;

    private static void ReplaceMesh(Mesh mesh, SlicePart part, Collider? collider)
    {
        mesh.Clear();
        mesh.SetVertices(part.Vertices);
        mesh.SetTriangles(part.Triangles);
        mesh.SetNormals(part.Normals);
        mesh.SetUV(part.UV);
        mesh.RecalculateTangents();
        if (collider is MeshCollider meshCollider && collider.Enabled) FollowMesh(meshCollider, mesh);
    }

    /// <summary>
    /// The piece's convex collider takes the new mesh and is rebuilt now, so the knife's next probe
    /// meets the piece as it is; its fluid collider takes the collider's new hull, so sauce poured
    /// in the frame of the cut does too.
    /// </summary>
    private static void FollowMesh(MeshCollider collider, Mesh mesh)
    {
        collider.Mesh = mesh;
        collider.Convex = true;
        collider.Rebuild();
        collider.SceneObject.GetBehaviour<FluidColliderBehaviour>()?.Refresh();
    }

    /// <summary>
    /// Stretches the new cut face's texture coordinates over the meal's interior rectangle, so the
    /// face shows the inside of the food, rim to rim. The slicer appends the cut face last, both
    /// its triangles and its vertices.
    /// </summary>
    private static void MapCutFace(SlicePart part, MealInterior? interior)
    {
        List<int> triangles = part.Triangles;
        if (part.CutFaceStart >= triangles.Count) return;
        Span<int> face = CollectionsMarshal.AsSpan(triangles)[part.CutFaceStart..];
        int first = int.MaxValue;
        foreach (int i in face) first = Math.Min(first, i);
        Span<Vector2> uv = CollectionsMarshal.AsSpan(part.UV)[first..];
        Vector2 lo = new(float.PositiveInfinity), hi = new(float.NegativeInfinity);
        foreach (Vector2 w in uv)
        {
            lo = Vector2.Min(lo, w);
            hi = Vector2.Max(hi, w);
        }
        Vector2 min = interior?.uvMin ?? Vector2.Zero, max = interior?.uvMax ?? Vector2.One;
        float inset = interior?.inset ?? 0f;
        Vector2 margin = (max - min) * inset;
        min += margin;
        max -= margin;
        Vector2 span = hi - lo;
        Vector2 scale = new(span.X > 1e-6f ? (max.X - min.X) / span.X : 0f, span.Y > 1e-6f ? (max.Y - min.Y) / span.Y : 0f);
        for (int i = 0; i < uv.Length; i++) uv[i] = min + (uv[i] - lo) * scale;
    }
}
