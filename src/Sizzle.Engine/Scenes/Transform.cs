using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;

namespace Sizzle.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the hierarchy.
/// Matrices follow System.Numerics: row vectors, p_world = p_local · LocalToWorldMatrix.
/// The world pose is cached and recomputed lazily after a change anywhere above.
/// </summary>
public sealed class Transform : EngineObject
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Matrix4x4 localToWorld;
    private Quaternion worldRotation;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>
    /// Told when this transform's world pose or scale may have changed, by its own change or one
    /// above it: once per change from a read (refreshed) pose, so a watcher that reads the pose
    /// after each notice hears of every later change. The physics world watches its bodies and colliders.
    /// </summary>
    internal Action<Transform>? PoseWatcher;

    public SceneObject SceneObject { get; }

    public override string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public override GameHost? Host => SceneObject.Host;

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public int GetSiblingIndex() => Parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : Parent.children.IndexOf(this);

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        foreach (string part in path.Split('/'))
        {
            if (t is null) return null;
            Transform? next = null;
            foreach (Transform c in t.children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            t = next;
        }
        return t;
    }

    /// <summary>This transform or any descendant with the name, depth-first.</summary>
    public Transform? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (Transform c in children)
        {
            Transform? f = c.FindDeep(name);
            if (f is not null) return f;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    // ---- local pose ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Mathematics.Rotation.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (z, then x, then y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Mathematics.Rotation.Normalize(rotation);
        MarkDirty();
    }

    // ---- world pose ----

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out Matrix4x4 inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return localToWorld.Translation;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            SetLocalPositionAndRotation(position, rotation);
            return;
        }
        SetLocalPositionAndRotation(Parent.InverseTransformPoint(position), Quaternion.Inverse(Parent.Rotation) * rotation);
    }

    /// <summary>World scale as the product of the scales above; exact unless a rotated parent is scaled unevenly.</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(MathX.Right, Rotation);
    public Vector3 Up => Vector3.Transform(MathX.Up, Rotation);
    public Vector3 Forward => Vector3.Transform(MathX.Forward, Rotation);

    public void SetForward(Vector3 forward) => Rotation = Mathematics.Rotation.LookRotation(forward, MathX.Up);

    public void SetUp(Vector3 up) => Rotation = Mathematics.Rotation.FromToRotation(MathX.Up, up);

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, MathX.Up);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        Vector3 d = worldTarget - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = Mathematics.Rotation.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, MathX.Up);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void TranslateLocal(Vector3 localDelta) => Position += TransformDirection(localDelta);

    /// <summary>Turns by Euler angles about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Mathematics.Rotation.Euler(eulerDegrees);

    /// <summary>Turns by Euler angles about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Mathematics.Rotation.Euler(eulerDegrees) * Rotation;

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Quaternion q = Mathematics.Rotation.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector into world space with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocalMatrix);

    // ---- hierarchy ----

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves under <paramref name="parent"/> (none: to the root of the scene), keeping the world pose when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose)
    {
        if (ReferenceEquals(parent, Parent)) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {parent.Name}.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasLive = SceneObject.IsLive;
        Scene? oldScene = SceneObject.Scene;
        if (Parent is null) oldScene?.RemoveRoot(SceneObject);
        else Parent.children.Remove(this);

        Parent = parent;
        Scene? newScene = parent is null ? oldScene : parent.SceneObject.Scene;
        if (parent is not null) parent.children.Add(this);
        else newScene?.AddRootRaw(SceneObject);
        if (!ReferenceEquals(oldScene, newScene)) SetSceneRecursive(this, newScene);

        if (keepWorldPose)
        {
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            MarkDirty();
            SetPositionAndRotation(worldPos, worldRot);
        }
        else
        {
            MarkDirty();
        }

        SceneManager? manager = newScene?.Manager ?? oldScene?.Manager;
        if (!IsDestroyed) manager?.Lifecycle.OnActivationChanged(SceneObject, wasLive);
    }

    private static void SetSceneRecursive(Transform t, Scene? scene)
    {
        t.SceneObject.Scene = scene;
        foreach (Transform c in t.children) SetSceneRecursive(c, scene);
    }

    internal void RemoveChildForDestroy(Transform child)
    {
        children.Remove(child);
        child.Parent = null;
    }

    // ---- cache ----

    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        PoseWatcher?.Invoke(this);
        foreach (Transform c in children) c.MarkDirtyDown();
    }

    private void MarkDirtyDown()
    {
        // A child may be clean under a dirty parent only if it was refreshed while the parent was not; walk on.
        if (!worldDirty) PoseWatcher?.Invoke(this);
        worldDirty = true;
        foreach (Transform c in children) c.MarkDirtyDown();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (Parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * Parent.LocalToWorldMatrix;
            worldRotation = Mathematics.Rotation.Normalize(Parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
