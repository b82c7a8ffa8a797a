using System.Numerics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.UI;

/// <summary>
/// The rectangle layout of an interface element, kept beside its <see cref="Scenes.Transform"/>.
/// Anchors are fractions of the parent's rectangle; the element's size is the anchored span of the
/// parent plus <see cref="SizeDelta"/>; <see cref="AnchoredPosition"/> places the pivot relative to
/// the anchors' reference point. The result is written into the transform's local position (in
/// the parent's units, from the parent's pivot), and the transform's local rotation and scale
/// apply on top, so transform tweens turn and pop widgets.
/// <para>Both views stay in step: when someone moves the transform itself (a position tween), the
/// next read of the layout takes the new position into <see cref="AnchoredPosition"/>; when the
/// parent changes size, the next layout pass moves the transform to keep the anchored position.
/// On its first layout an element takes its anchored position as the truth.</para>
/// </summary>
public sealed class RectTransform : Behaviour
{
    private Vector2 anchorMin = new(0.5f);
    private Vector2 anchorMax = new(0.5f);
    private Vector2 pivot = new(0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f);
    private Vector2 writtenLocal;
    private bool laidOut;

    /// <summary>Makes an interface object under <paramref name="parent"/> (or at the scene root) with a rectangle layout.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent, false);
        return obj.AddBehaviour<RectTransform>();
    }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Change(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Change(ref anchorMax, value);
    }

    /// <summary>The point of the rectangle, as fractions of its size, that the position places and that rotation and scale turn about.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => Change(ref pivot, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            return anchoredPosition;
        }
        set => Change(ref anchoredPosition, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Change(ref sizeDelta, value);
    }

    /// <summary>Size in this element's own units (before its own scale).</summary>
    public Vector2 Size
    {
        get
        {
            Canvas? driver = DrivingCanvas;
            if (driver is not null) return driver.Size;
            return ParentSize() * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>The rectangle in this element's local space, whose origin is the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-pivot * size, size);
        }
    }

    /// <summary>The element's layout parent: its transform parent's rectangle layout, or a canvas's, made if missing.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            SceneObject? parent = Transform.Parent?.SceneObject;
            if (parent is null) return null;
            return parent.GetBehaviour<RectTransform>() ?? parent.GetBehaviour<Canvas>()?.RectTransform;
        }
    }

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas => SceneObject.GetBehaviourInParent<Canvas>();

    /// <summary>Sets both anchors to the same point, e.g. (0.5, 1) for the middle of the top edge.</summary>
    public RectTransform Anchor(Vector2 point)
    {
        Sync();
        anchorMin = anchorMax = point;
        Write();
        return this;
    }

    /// <summary>Anchors to the parent's whole rectangle with an inset margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f)
    {
        Sync();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-2f * margin);
        anchoredPosition = Vector2.Zero;
        Write();
        return this;
    }

    /// <summary>Places the element: anchors at one point, its size, and the pivot's offset from the anchor.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position)
    {
        Sync();
        anchorMin = anchorMax = anchor;
        sizeDelta = size;
        anchoredPosition = position;
        Write();
        return this;
    }

    /// <summary>Corners in world space (screen pixels for a screen-space canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Room for four corners is needed.", nameof(corners));
        Matrix3x2 m = WorldMatrix();
        Rect r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>Whether a world point (a screen point, origin bottom-left) lies on the element as drawn, with its rotation and scale.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        Matrix3x2 m = WorldMatrix();
        // A widget scaled to nothing on an axis covers no points, however its other axis is scaled.
        if (MathF.Abs(m.GetDeterminant()) < 1e-9f || !Matrix3x2.Invert(m, out Matrix3x2 inverse)) return false;
        return Rect.Contains(Vector2.Transform(point, inverse));
    }

    /// <summary>The local-to-world mapping of the plane z = 0 after bringing this element and those above it up to date.</summary>
    public Matrix3x2 WorldMatrix()
    {
        SyncChain();
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }

    /// <summary>Brings the elements above first, then this one, up to date.</summary>
    internal void SyncChain()
    {
        ParentRect?.SyncChain();
        Sync();
    }

    /// <summary>
    /// Reconciles the layout with the transform: adopts a position someone else gave the transform,
    /// then writes the position the layout asks for under the parent's current rectangle.
    /// </summary>
    internal void Sync()
    {
        Canvas? driver = DrivingCanvas;
        if (driver is not null)
        {
            driver.ApplyScreen();
            return;
        }
        Vector3 local = Transform.LocalPosition;
        var local2 = new Vector2(local.X, local.Y);
        Vector2 offset = AnchorOffset();
        if (laidOut && local2 != writtenLocal) anchoredPosition = local2 - offset;
        laidOut = true;
        Vector2 target = offset + anchoredPosition;
        if (target != local2) Transform.LocalPosition = new Vector3(target, local.Z);
        writtenLocal = target;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        Sync();
        field = value;
        Write();
    }

    private void Write()
    {
        if (DrivingCanvas is not null) return;
        Vector3 local = Transform.LocalPosition;
        Vector2 target = AnchorOffset() + anchoredPosition;
        if (target != new Vector2(local.X, local.Y)) Transform.LocalPosition = new Vector3(target, local.Z);
        writtenLocal = target;
        laidOut = true;
    }

    /// <summary>The anchors' reference point, from the parent's pivot, in the parent's units.</summary>
    private Vector2 AnchorOffset()
    {
        RectTransform? parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        Vector2 parentSize = parent.Size;
        Vector2 anchorPoint = anchorMin + (anchorMax - anchorMin) * pivot;
        return (anchorPoint - parent.pivot) * parentSize;
    }

    private Vector2 ParentSize() => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>The screen canvas on this object, if it is one: it sets this rectangle from the screen.</summary>
    private Canvas? DrivingCanvas
    {
        get
        {
            Canvas? c = SceneObject.GetBehaviour<Canvas>();
            return c is not null && c.IsRoot ? c : null;
        }
    }
}
