using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its object's +z, with y up and x right, in the left-handed
/// world. It covers the whole game screen of its host: screen points are pixels with the origin at
/// the bottom left and y up, viewport points the same on 0..1; the z of a screen or viewport point
/// is the distance in front of the camera along its forward axis.
/// The position and rotation come from the transform; its scale is ignored, so scaling a camera's
/// parent never distorts the picture.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;
    private float nearClipPlane = 0.1f;
    private float farClipPlane = 200f;

    /// <summary>Vertical field of view in degrees, kept inside (0, 179].</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : 60f;
    }

    /// <summary>Distance of the near plane; positive, below the far plane.</summary>
    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = float.IsFinite(value) && value > 0f ? value : 0.01f;
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set => farClipPlane = float.IsFinite(value) ? value : 1000f;
    }

    /// <summary>The colour the picture starts from before anything is drawn.</summary>
    public Color ClearColor { get; set; } = new(0.55f, 0.70f, 0.80f);

    /// <summary>Screen pixels of the host the camera belongs to (or the running host for a detached camera).</summary>
    public int PixelWidth => Math.Max(1, Host?.ScreenWidth ?? 1);

    public int PixelHeight => Math.Max(1, Host?.ScreenHeight ?? 1);

    /// <summary>Width over height of the game screen; never zero, even for a window shrunk to nothing.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    // ---- lifecycle: the host keeps the enabled cameras in the order they were enabled ----

    protected internal override void OnEnable() => Host?.AddCamera(this);

    protected internal override void OnDisable() => Host?.RemoveCamera(this);

    // ---- matrices (engine convention: row vectors, p' = p·M, left-handed) ----

    /// <summary>Far plane actually used: beyond the near plane even when set carelessly.</summary>
    private float EffectiveFar => MathF.Max(farClipPlane, nearClipPlane * 1.001f + 1e-4f);

    private float TanHalfFov => MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);

    /// <summary>World to camera space: x right, y up, z forward along the view.</summary>
    public Matrix4x4 WorldToCameraMatrix
        => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    public Matrix4x4 CameraToWorldMatrix
        => Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    /// <summary>
    /// Camera space to clip space. After the divide by w (the depth), x and y run −1..1 across the
    /// view and z runs −1 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = EffectiveFar, t = TanHalfFov;
            return new Matrix4x4(
                1f / (t * Aspect), 0f, 0f, 0f,
                0f, 1f / t, 0f, 0f,
                0f, 0f, (f + n) / (f - n), 1f,
                0f, 0f, -2f * f * n / (f - n), 0f);
        }
    }

    /// <summary>World to clip space in one matrix.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    // ---- conversions ----

    /// <summary>Viewport (0..1, origin bottom left) and depth to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 dir = CameraDirection(viewport.X, viewport.Y);
        return Transform.Position + Vector3.Transform(dir * viewport.Z, Transform.Rotation);
    }

    /// <summary>World to viewport (0..1, origin bottom left); z is the depth in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        // A point in the camera's own plane has no projection; nudging the depth keeps the result finite.
        float z = MathF.Abs(local.Z) < 1e-7f ? (local.Z < 0f ? -1e-7f : 1e-7f) : local.Z;
        float t = TanHalfFov;
        float x = local.X / (z * t * Aspect);
        float y = local.Y / (z * t);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, local.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewport(screen));

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => ScreenToViewport(screen);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point (z ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 local = CameraDirection(viewport.X, viewport.Y);
        Vector3 dir = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + dir * nearClipPlane, dir);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0f));

    /// <summary>The ray from the near plane through a screen point in pixels (z ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewport(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    private Vector3 ScreenToViewport(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    /// <summary>The camera-space vector through a viewport point whose depth (z) is 1.</summary>
    private Vector3 CameraDirection(float vx, float vy)
    {
        float t = TanHalfFov;
        return new Vector3((vx * 2f - 1f) * t * Aspect, (vy * 2f - 1f) * t, 1f);
    }
}
