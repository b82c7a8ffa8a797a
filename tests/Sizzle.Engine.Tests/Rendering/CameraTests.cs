/*
 * Checks how a camera converts between world, viewport and screen points, its rays and matrices,
 * and which camera the host picks as the main one. MakeCamera builds a scene with a single camera
 * and returns it with its host, which the calling test must dispose. Screen points are in pixels
 * from the bottom left and viewport points run from 0 to 1 over the same area; in both, z is the
 * depth along the camera's forward axis. The same list of poses feeds the round-trip test and the
 * matrix test.
 */
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera is created inside the build callback and passed out through a captured local, so
    /// it is set only once that callback has run. The clip planes at 0.5 and 50 matter to the
    /// matrix test, which uses them as depths.
    /// </summary>
    private static (HeadlessHost host, Camera cam) MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, int w = 1080, int h = 1920)
    {
        Camera? cam = null;
        var host = TestHosts.Built(s =>
        {
            var o = s.CreateObject("Camera");
            o.Transform.Position = position;
            o.Transform.EulerAngles = euler;
            cam = o.AddBehaviour<Camera>();
            cam.FieldOfView = fov;
            cam.NearClipPlane = 0.5f;
            cam.FarClipPlane = 50f;
        }, w, h);
        return (host, cam!);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Screen_axes_follow_the_left_handed_world_with_origin_bottom_left()
    {
        var (host, cam) = MakeCamera(Vector3.Zero, Vector3.Zero);
        using (host)
        {
            // Looking along +z: +x is to the right of the screen, +y above its middle.
            Vector3 right = cam.WorldToScreenPoint(new Vector3(1, 0, 5));
            Vector3 up = cam.WorldToScreenPoint(new Vector3(0, 1, 5));
            Vector3 centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
            // The middle of a 1080 by 1920 screen is (540, 960), and the point's distance of 5
            // comes back as z.
            Near(new Vector3(540, 960, 5), centre);
            Assert.True(right.X > 540 && MathF.Abs(right.Y - 960) < 1e-3f);
            Assert.True(up.Y > 960 && MathF.Abs(up.X - 540) < 1e-3f);
        }
    }

    [Fact]
    public void The_top_edge_of_the_screen_lies_half_the_vertical_field_of_view_above_forward()
    {
        var (host, cam) = MakeCamera(Vector3.Zero, Vector3.Zero, fov: 50f);
        using (host)
        {
            // The middle of the top edge, so the ray tilts only upwards, by half of the 50
            // degrees.
            Ray top = cam.ScreenPointToRay(new Vector2(540, 1920));
            Assert.Equal(25f, MathX.Angle(Vector3.UnitZ, top.Direction), 2);
            Assert.True(top.Direction.Y > 0);
            // The horizontal half-angle follows from the aspect ratio of the 9:16 screen.
            Ray side = cam.ScreenPointToRay(new Vector2(1080, 960));
            // The tangents scale with the screen's sides, not the angles: tan 25° is about 0.466,
            // times 0.5625 gives 0.262, or about 14.7 degrees. Scaling the angle itself would give
            // about 14.1.
            float expected = MathF.Atan(MathF.Tan(25f * MathX.Deg2Rad) * 1080f / 1920f) * MathX.Rad2Deg;
            Assert.Equal(expected, MathX.Angle(Vector3.UnitZ, side.Direction), 2);
        }
    }

    public static TheoryData<Vector3, Vector3> Poses => new()
    {
        { new Vector3(0, 6, -8), new Vector3(35, 0, 0) },
        { new Vector3(2, 1, 3), new Vector3(-10, 120, 15) },
        { new Vector3(-4, 0, 0), new Vector3(0, 90, 0) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_and_world_points_round_trip_for_a_turned_camera(Vector3 position, Vector3 euler)
    {
        var (host, cam) = MakeCamera(position, euler);
        using (host)
        {
            // Two opposite corners, a point inside, and the centre at a depth of 0.5, which lies
            // right on the near plane.
            foreach (Vector3 screen in new[] { new Vector3(0, 0, 1), new Vector3(1080, 1920, 7), new Vector3(200, 1500, 30), new Vector3(540, 960, 0.5f) })
            {
                Vector3 world = cam.ScreenToWorldPoint(screen);
                Near(screen, cam.WorldToScreenPoint(world), 1e-2f);
                // The depth is the distance along the camera's forward axis.
                Assert.Equal(screen.Z, Vector3.Dot(world - position, cam.Transform.Forward), 3);
                // The ray through the same pixel passes through the point.
                Ray ray = cam.ScreenPointToRay(screen);
                Vector3 toPoint = MathX.Unit(world - ray.Origin);
                // When the point lies at the ray's origin there is no direction between them to
                // compare, so that case is left out.
                if (Vector3.Distance(world, ray.Origin) > 1e-3f) Near(ray.Direction, toPoint, 1e-3f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Projection_matrices_agree_with_the_point_conversions(Vector3 position, Vector3 euler)
    {
        var (host, cam) = MakeCamera(position, euler);
        using (host)
        {
            // The depths 0.5 and 50 are the near and far planes; 12 lies between them and has only
            // its x and y checked.
            foreach (Vector3 vp in new[] { new Vector3(0.2f, 0.9f, 0.5f), new Vector3(0.5f, 0.5f, 50f), new Vector3(1f, 0f, 12f) })
            {
                Vector3 world = cam.ViewportToWorldPoint(vp);
                Vector4 clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewProjectionMatrix);
                // Dividing by w turns clip coordinates into normalized ones, where the viewport's
                // 0 to 1 becomes -1 to 1: 0.2 gives -0.6 and 0.9 gives 0.8.
                Vector3 ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
                Assert.Equal(vp.X * 2 - 1, ndc.X, 3);
                Assert.Equal(vp.Y * 2 - 1, ndc.Y, 3);
                // Depth runs from -1 at the near plane to 1 at the far plane. The exact comparison
                // works because vp.Z still holds the literal from the list.
                if (vp.Z == 0.5f) Assert.Equal(-1f, ndc.Z, 3);
                if (vp.Z == 50f) Assert.Equal(1f, ndc.Z, 3);
            }
            // The two matrices must undo each other, so their product is the identity up to
            // rounding.
            Matrix4x4 roundTrip = cam.WorldToCameraMatrix * cam.CameraToWorldMatrix;
            Assert.True(MaxDiff(Matrix4x4.Identity, roundTrip) < 1e-4f);
        }
    }

    /// <summary>
    /// Gives the largest difference between matching elements. A NaN in either matrix passes
    /// through MathF.Max into the result, and the caller's less-than check then fails.
    /// </summary>
    private static float MaxDiff(Matrix4x4 a, Matrix4x4 b)
    {
        float m = 0;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++) m = MathF.Max(m, MathF.Abs(a[r, c] - b[r, c]));
        return m;
    }

    [Fact]
    public void Aspect_follows_the_host_screen_and_a_parent_scale_does_not_distort()
    {
        Camera? cam = null;
        using var host = TestHosts.Built(s =>
        {
            var parent = s.CreateObject("Rig");
            parent.Transform.LocalScale = new Vector3(3, 0.5f, 2);
            var o = s.CreateObject("Camera");
            o.Transform.SetParent(parent.Transform, false);
            cam = o.AddBehaviour<Camera>();
        }, 1080, 1920);
        Assert.Equal(1080f / 1920f, cam!.Aspect, 5);
        // The camera is not touched here, so its aspect has to follow the host's present screen
        // size.
        host.SetScreenSize(1920, 1080);
        Assert.Equal(1920f / 1080f, cam.Aspect, 5);
        // If the rig's z scale of 2 got into the conversion, a depth of 4 would land at 8.
        Near(new Vector3(0, 0, 4), cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, 4)));
    }

    [Fact]
    public void Main_camera_prefers_the_tag_then_the_first_enabled_camera()
    {
        Camera? a = null, b = null;
        using var host = TestHosts.Built(s =>
        {
            a = s.CreateObject("A").AddBehaviour<Camera>();
            b = s.CreateObject("B").AddBehaviour<Camera>();
        });
        Assert.Same(a, host.MainCamera);
        Assert.Same(a, host.MainCamera);

        // The tag outweighs the order of creation, in which a comes first.
        b!.Tag = Camera.MainCameraTag;
        Assert.Same(b, host.MainCamera);

        // A disabled camera is passed over even though it still has the tag.
        b.Enabled = false;
        Assert.Same(a, host.MainCamera);

        b.Enabled = true;
        a!.SceneObject.SetActive(false);
        Assert.Same(b, host.MainCamera);

        EngineObject.Destroy(b.SceneObject);
        // The frame lets the destroy take effect. Camera a still exists, but its object is
        // inactive, so it neither serves as main camera nor appears in Cameras.
        host.Frame();
        Assert.Null(host.MainCamera);
        Assert.Empty(host.Cameras);
    }
}
