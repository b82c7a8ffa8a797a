/*
 * Compares the engine's matrices, once converted by GraphicsSpace, with what Raymath computes for
 * the same scene. One test covers model matrices, one the camera's view and projection, and one
 * follows box triangles through to the screen to check their winding. Near and AssertClose hold
 * the tolerances, and Ndc projects points for the winding test.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Rl = Raylib_cs;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>
/// The conversion to the graphics library is checked against the library's own maths: its
/// vector transform, perspective and look-at give what our converted matrices give.
/// </summary>
public class GraphicsSpaceTests
{
    /// <summary>
    /// Uneven scale, a turn about three axes and a move are combined, so a swapped axis, a lost
    /// sign or a transposed matrix shows up in the result.
    /// </summary>
    private static readonly Matrix4x4 SomeModel =
        Matrix4x4.CreateScale(1.5f, 0.5f, 2f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(20, 130, -15)) * Matrix4x4.CreateTranslation(3, -1, 7);

    private static void Near(Vector3 a, Vector3 b) => Assert.True(Vector3.Distance(a, b) < 1e-4f, $"{a} vs {b}");

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 2f, 3f)]
    [InlineData(-0.5f, 4f, -2f)]
    public void The_model_matrix_takes_unconverted_mesh_points_to_graphics_space(float x, float y, float z)
    {
        var local = new Vector3(x, y, z);
        Vector3 library = Rl.Raymath.Vector3Transform(local, GraphicsSpace.ModelMatrix(SomeModel));
        // Two routes must meet: transform in engine space and then convert, or give the library
        // the raw point with the converted matrix. Mesh vertices can therefore stay in engine
        // space.
        Near(GraphicsSpace.ToGraphics(Vector3.Transform(local, SomeModel)), library);
    }

    [Fact]
    public void Our_camera_matches_the_library_look_at_and_perspective()
    {
        using var host = TestHosts.Built(s =>
        {
            var o = s.CreateObject("Camera");
            o.Transform.Position = new Vector3(1, 5, -6);
            o.Transform.LookAt(new Vector3(0, 0, 1));
            var cam = o.AddBehaviour<Camera>();
            cam.FieldOfView = 45f;
            cam.NearClipPlane = 0.2f;
            cam.FarClipPlane = 80f;
        }, 900, 1600);
        // The host is 900 by 1600, so the camera's aspect must equal the 900/1600 given to the
        // library's perspective below.
        Camera c = host.MainCamera!;

        Matrix4x4 view = Rl.Raymath.MatrixLookAt(
            GraphicsSpace.ToGraphics(c.Transform.Position),
            GraphicsSpace.ToGraphics(new Vector3(0, 0, 1)),
            GraphicsSpace.ToGraphics(c.Transform.Up));
        Matrix4x4 proj = Rl.Raymath.MatrixPerspective(45.0 * Math.PI / 180.0, 900.0 / 1600.0, 0.2, 80.0);

        AssertClose(view, GraphicsSpace.ViewMatrix(c.WorldToCameraMatrix));
        AssertClose(proj, GraphicsSpace.ProjectionMatrix(c.ProjectionMatrix));
    }

    [Fact]
    public void A_front_face_of_an_engine_mesh_reaches_the_library_counter_clockwise()
    {
        // The top face of a box seen from above: outward (up) by the engine's rule.
        Mesh box = Sizzle.Engine.Rendering.MeshBuilding.MeshBuilders.Box(Vector3.One);
        ReadOnlySpan<int> t = box.Triangles;
        ReadOnlySpan<Vector3> v = box.Vertices;
        Matrix4x4 view = Rl.Raymath.MatrixLookAt(new Vector3(0.1f, 5, 0.2f), Vector3.Zero, new Vector3(0, 0, -1));
        Matrix4x4 proj = Rl.Raymath.MatrixPerspective(1.0, 1.0, 0.1, 100.0);
        // The left matrix is applied first: model, then view, then projection.
        Matrix4x4 mvp = Rl.Raymath.MatrixMultiply(Rl.Raymath.MatrixMultiply(GraphicsSpace.ModelMatrix(Matrix4x4.Identity), view), proj);
        int checkedFaces = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Keeps only the faces that look up. On a unit box the cross product's Y is 1 for the
            // top, 0 for the sides and -1 for the bottom, so 0.25 parts them clearly.
            if (Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y <= 0.5f * 0.5f) continue;
            // Only the corner order is converted here; the positions are converted by the model
            // matrix inside mvp.
            var (a, b, c) = GraphicsSpace.TriangleToGraphics(t[i], t[i + 1], t[i + 2]);
            Vector2 pa = Ndc(mvp, v[a]), pb = Ndc(mvp, v[b]), pc = Ndc(mvp, v[c]);
            // Twice the triangle's area on a screen with y up, positive when the corners run
            // counter-clockwise.
            float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
            Assert.True(signedArea > 0f, "front face would be culled");
            checkedFaces++;
        }
        // The top face has two triangles; without this count the loop could skip everything and
        // still pass.
        Assert.Equal(2, checkedFaces);
    }

    /// <summary>Column-vector product as the library applies its matrices (x' = M11·x + M12·y + M13·z + M14).</summary>
    private static Vector2 Ndc(Matrix4x4 m, Vector3 p)
    {
        float x = m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14;
        float y = m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24;
        float w = m.M41 * p.X + m.M42 * p.Y + m.M43 * p.Z + m.M44;
        return new Vector2(x / w, y / w);
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] expected {expected[r, c]} got {actual[r, c]}\n{expected}\n{actual}");
    }
}
