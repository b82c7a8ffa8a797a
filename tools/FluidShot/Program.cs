/*
 * Simulates sauce squeezed over a steak, then draws the final state with Raylib and saves it as an
 * image. Main first runs all the physics without a window, and only then opens one, because
 * shaders and meshes need its graphics context. Positions are kept in the engine's left-handed
 * space, and solid geometry, camera and light go through GraphicsSpace.ToGraphics on their way to
 * Raylib. The fluid renderers instead get a FluidView built from the same eye, target and field of
 * view, so that sauce and food line up in the picture.
 */
using System.Numerics;
using Raylib_cs;
using Sizzle.Engine.Fluids;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Color = Sizzle.Engine.Mathematics.Color;
using EngineMesh = Sizzle.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace FluidShot;

/// <summary>
/// Pours sauce from a moving squeeze-bottle nozzle onto a steak on a plate, then saves one frame
/// drawn with the fluid renderer (or with the debug dots): the screenshot check of the fluid.
/// Usage: FluidShot out.png [--dots] [--seconds S] [--bbq] [--output surface|depth|thickness|normals] [--crop x,y,w,h]
/// </summary>
public static class Program
{
    private const float PhysicsStep = 0.02f;

    public static unsafe int Main(string[] args)
    {
        // The output path is read only from the first argument. If that is missing or is an
        // option, the image goes to fluid.png in the working directory.
        string output = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? Path.GetFullPath(args[0]) : Path.GetFullPath("fluid.png");
        bool dots = args.Contains("--dots");
        bool bbq = args.Contains("--bbq");
        float seconds = 3.2f;
        int at = Array.IndexOf(args, "--seconds");
        // An option given last, without a value, is ignored; text that is not a number throws. The
        // invariant culture makes 3.5 read the same on every machine.
        if (at >= 0 && at + 1 < args.Length) seconds = float.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture);

        // ---- the fluid scene, in engine world units (left-handed, y up) ----
        using var solver = new FluidSolver(new FluidSolverSettings { ParticleSpacing = 0.03f, MaxParticles = 6000 });
        var foodMaterial = new FluidMaterial { Friction = 0.6f, Stickiness = 0.5f };
        var plateMaterial = new FluidMaterial { Friction = 0.3f, Stickiness = 0.2f };
        // Matches the size and position of the table cube drawn later, whose top lies at y = 0.
        solver.AddCollider(new FluidCollider(new FluidBoxShape(new Vector3(6f, 0.2f, 6f)), plateMaterial) { Position = new Vector3(0f, -0.1f, 0f) });
        Vector3[] platePoints = CylinderPoints(0.85f, 0.05f, 32);
        solver.AddCollider(new FluidCollider(FluidConvexShape.FromPoints(platePoints), plateMaterial));

        Quaternion mealTurn = Rotation.Euler(0f, 20f, 0f);
        // The plate's top at 0.05 plus the steak's vertical radius of 0.17 puts the centre at
        // 0.22, so the steak's lowest point just touches the plate.
        var mealPosition = new Vector3(0f, 0.05f + 0.17f, 0f);
        EngineMesh steak = Ellipsoid(new Vector3(0.58f, 0.17f, 0.42f), 32, 16);
        // The collider takes the unplaced mesh and its pose separately, while Upload bakes the
        // same pose into the drawn copy. Both must use the same values or the sauce would lie
        // beside the visible steak.
        solver.AddCollider(new FluidCollider(FluidConvexShape.FromMesh(steak), foodMaterial) { Position = mealPosition, Rotation = mealTurn });

        var blueprint = new FluidBlueprint(6000)
        {
            Color = bbq ? new Color(0.36f, 0.13f, 0.05f) : new Color(0.66f, 0.04f, 0.03f),
            Viscosity = 0.5f,
        };
        var nozzle = new NozzleShape { Position = new Vector3(0f, 0.95f, 0f), Direction = -Vector3.UnitY, Radius = 0.05f };
        var bottle = new FluidEmitter(blueprint, nozzle) { EmissionSpeed = 1.2f };
        solver.AddActor(bottle);

        // Rounded rather than cut off, as a float division can land just below a whole number and
        // lose a step. The default 3.2 s gives 160 steps.
        int steps = (int)MathF.Round(seconds / PhysicsStep);
        for (int step = 0; step < steps; step++)
        {
            // Time comes from the step index, so rounding errors don't add up. Over the default
            // run x swings 0.36 to either side about every 1.5 s, while z moves from -0.3 to about
            // 0.34.
            float t = step * PhysicsStep;
            // A zigzag drizzle across the steak, as a player squeezing the bottle would draw it.
            nozzle.Position = new Vector3(0.36f * MathF.Sin(t * 4.2f), 0.95f, -0.3f + 0.2f * t);
            solver.Step(PhysicsStep);
        }
        Console.WriteLine($"{solver.ActiveParticleCount} particles after {steps} steps");

        // ---- drawing ----
        const int width = 1080, height = 1920;
        // Raylib reads this flag when it creates the window, so it has to be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "FluidShot");
        // These are the clip planes Raylib uses for its own 3D mode. Giving them to the fluid's
        // view as well keeps its depths comparable with those of the solid scene.
        float near = (float)Rlgl.GetCullDistanceNear(), far = (float)Rlgl.GetCullDistanceFar();

        var eye = new Vector3(0.2f, 2.3f, -2.6f);
        var target = new Vector3(0f, 0.25f, 0.0f);
        const float fov = 60f;
        // The same camera is described twice, here in engine space for the fluid and below in
        // graphics space for Raylib. A change to one has to be made to the other.
        FluidView view = View(eye, target, fov, near, far, width, height);
        var camera = new Camera3D(GraphicsSpace.ToGraphics(eye), GraphicsSpace.ToGraphics(target), Vector3.UnitY, fov, CameraProjection.Perspective);

        Shader lit = Raylib.LoadShaderFromMemory(SceneShader.Vertex, SceneShader.Fragment);
        Vector3 light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        // The shader works on converted geometry, so light and eye are converted too; otherwise
        // the light would come from the side mirrored in z.
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "lightDirection"), GraphicsSpace.ToGraphics(light), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit, Raylib.GetShaderLocation(lit, "eye"), GraphicsSpace.ToGraphics(eye), ShaderUniformDataType.Vec3);

        RlMesh steakMesh = Upload(steak, mealPosition, mealTurn);
        RlMesh plateMesh = Raylib.GenMeshCylinder(0.85f, 0.05f, 48);
        RlMesh rimMesh = Raylib.GenMeshCylinder(0.95f, 0.03f, 48);
        RlMesh tableMesh = Raylib.GenMeshCube(6f, 0.2f, 6f);
        RlMesh bottleMesh = Raylib.GenMeshCylinder(0.16f, 0.55f, 32);
        RlMesh capMesh = Raylib.GenMeshCone(0.12f, 0.16f, 32);
        RlMesh tipMesh = Raylib.GenMeshCylinder(0.025f, 0.1f, 16);

        using var fluid = new FluidRenderer(solver) { LightDirection = light };
        int outputAt = Array.IndexOf(args, "--output");
        // The name is matched without regard to case, and one that is not in the enum throws.
        if (outputAt >= 0 && outputAt + 1 < args.Length) fluid.Output = Enum.Parse<FluidRendererOutput>(args[outputAt + 1], ignoreCase: true);
        using var particles = new FluidParticleRenderer(solver) { LightDirection = light };

        // EndDrawing swaps the buffers, so the later screen read may see the one not drawn last.
        // Drawing the same picture twice fills both buffers of a double-buffered window.
        for (int frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(196, 214, 226, 255));
            Raylib.BeginMode3D(camera);
            Draw(tableMesh, lit, new Color(0.55f, 0.38f, 0.24f), new Vector3(0f, -0.1f, 0f));
            Draw(rimMesh, lit, new Color(0.86f, 0.87f, 0.88f), Vector3.Zero);
            Draw(plateMesh, lit, new Color(0.96f, 0.96f, 0.95f), new Vector3(0f, 0.005f, 0f));
            // Drawn at the origin because its vertices already hold their world positions.
            Draw(steakMesh, lit, new Color(0.42f, 0.22f, 0.11f), Vector3.Zero);
            // The bottle hangs upside down over its nozzle.
            Vector3 tip = nozzle.Position;
            Draw(tipMesh, lit, new Color(0.95f, 0.95f, 0.92f), tip + new Vector3(0f, 0.0f, 0f));
            Draw(capMesh, lit, new Color(0.95f, 0.95f, 0.92f), tip + new Vector3(0f, 0.1f, 0f), flip: true);
            Draw(bottleMesh, lit, bbq ? new Color(0.3f, 0.12f, 0.05f) : new Color(0.8f, 0.06f, 0.04f), tip + new Vector3(0f, 0.26f, 0f));
            Raylib.EndMode3D();

            // Comes after EndMode3D, which flushes the solid scene and ends Raylib's camera, so
            // the renderers take their camera from the view. It must still come before EndDrawing
            // presents the frame.
            if (dots) particles.Render(view);
            else fluid.Render(view);
            Raylib.EndDrawing();
        }

        // Reads the screen through the graphics context, so it has to happen before CloseWindow.
        Image shot = Raylib.LoadImageFromScreen();
        int cropAt = Array.IndexOf(args, "--crop");
        if (cropAt >= 0 && cropAt + 1 < args.Length)
        {
            // x,y,width,height in pixels from the top left: a close look at the sauce.
            float[] r = args[cropAt + 1].Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            // All four numbers are needed: "400,800,300,200" keeps a 300 × 200 piece whose top
            // left corner is at (400, 800).
            Raylib.ImageCrop(ref shot, new Rectangle(r[0], r[1], r[2], r[3]));
        }
        Raylib.ExportImage(shot, output);
        Raylib.UnloadImage(shot);
        Console.WriteLine($"saved {output}");
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Builds the camera matrices in engine space, for row vectors as System.Numerics uses them.
    /// The eye and target must differ and must not lie straight above one another, or a zero vector
    /// is normalized and the matrices fill with NaN.
    /// </summary>
    private static FluidView View(Vector3 eye, Vector3 target, float fov, float near, float far, int width, int height)
    {
        Vector3 forward = Vector3.Normalize(target - eye);
        // In a left-handed space up × forward is right: (0, 1, 0) × (0, 0, 1) = (1, 0, 0).
        // Swapping the operands would mirror the picture.
        Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
        Vector3 up = Vector3.Cross(forward, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        Quaternion rotation = Quaternion.CreateFromRotationMatrix(basis);
        // With row vectors the left matrix applies first: the eye moves to the origin, then the
        // world turns. The target ends up on the positive z axis.
        Matrix4x4 worldToCamera = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        float t = MathF.Tan(fov * 0.5f * MathX.Deg2Rad), aspect = (float)width / height;
        // The last column copies z into w for the perspective divide, and depth runs from -1 at
        // the near plane to 1 at the far one. With a 60 degree field of view t is about 0.577, so
        // at 1080 × 1920 the scales are about 3.08 across and 1.73 up.
        var projection = new Matrix4x4(
            1f / (t * aspect), 0f, 0f, 0f,
            0f, 1f / t, 0f, 0f,
            0f, 0f, (far + near) / (far - near), 1f,
            0f, 0f, -2f * far * near / (far - near), 0f);
        return new FluidView(worldToCamera, projection, width, height);
    }

    private static void Draw(RlMesh mesh, Shader shader, Color color, Vector3 worldPosition, bool flip = false)
    {
        Material material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        unsafe
        {
            // Channels are expected between 0 and 1, and the cast drops the fraction: 0.5 becomes
            // 127.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)255);
        }
        Vector3 g = GraphicsSpace.ToGraphics(worldPosition);
        Matrix4x4 transform = Raymath.MatrixTranslate(g.X, g.Y, g.Z);
        // Raymath applies the left matrix first, so the mesh turns about its own origin and is
        // then moved. The other order would swing it round the world's origin.
        if (flip) transform = Raymath.MatrixMultiply(Raymath.MatrixRotateX(MathF.PI), transform);
        Raylib.DrawMesh(mesh, material, transform);
    }

    /// <summary>An engine mesh placed in the world and handed to the graphics library through the one conversion point.</summary>
    private static unsafe RlMesh Upload(EngineMesh mesh, Vector3 position, Quaternion rotation)
    {
        // Must run before the spans are taken, so that the loop below finds a normal for each
        // vertex.
        mesh.RecalculateNormals();
        ReadOnlySpan<Vector3> v = mesh.Vertices, n = mesh.Normals;
        ReadOnlySpan<int> tris = mesh.Triangles;
        var result = new RlMesh { VertexCount = v.Length, TriangleCount = tris.Length / 3 };
        // Raylib's own allocator is used because the mesh keeps these pointers and Raylib releases
        // mesh arrays with its matching free.
        result.Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        result.Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 3 * sizeof(float)));
        // Indices are 16-bit, so a mesh may have at most 65,536 vertices; the steak has 33 × 17 =
        // 561.
        result.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * sizeof(ushort)));
        for (int i = 0; i < v.Length; i++)
        {
            Vector3 p = GraphicsSpace.ToGraphics(position + Vector3.Transform(v[i], rotation));
            // Normals are turned but not moved, as they are directions; adding the position would
            // bend them.
            Vector3 q = GraphicsSpace.ToGraphics(Vector3.Transform(n[i], rotation));
            result.Vertices[i * 3] = p.X; result.Vertices[i * 3 + 1] = p.Y; result.Vertices[i * 3 + 2] = p.Z;
            result.Normals[i * 3] = q.X; result.Normals[i * 3 + 1] = q.Y; result.Normals[i * 3 + 2] = q.Z;
        }
        // Mirroring z turns the engine's outward (b−a)×(c−a) inwards; swapping two corners of
        // each triangle turns it back, so the library's front faces are the mesh's outside.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            result.Indices[i] = (ushort)tris[i];
            result.Indices[i + 1] = (ushort)tris[i + 2];
            result.Indices[i + 2] = (ushort)tris[i + 1];
        }
        Raylib.UploadMesh(ref result, false);
        return result;
    }

    /// <summary>
    /// The bottom ring fills the first half of the array and the top ring the second, so points i
    /// and i + segments stand above one another. The base is at y = 0, which lets the plate's
    /// collider rest on the table without a position of its own.
    /// </summary>
    private static Vector3[] CylinderPoints(float radius, float height, int segments)
    {
        var points = new Vector3[segments * 2];
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            points[i] = new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius);
            points[i + segments] = new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
        }
        return points;
    }

    /// <summary>A flattened ellipsoid, the shape of a thick steak; faces wound as the engine's meshes are.</summary>
    private static EngineMesh Ellipsoid(Vector3 radii, int segments, int rings)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            // Runs one past the last segment, so the seam's vertices are stored twice. Each ring
            // then has segments + 1 entries and the triangle indices need no wrap-around.
            for (int s = 0; s <= segments; s++)
            {
                float phi = 2f * MathF.PI * s / segments;
                // A slab more than a ball: flatten the top and bottom a little further.
                float y = MathF.Cos(theta);
                // An exponent below 1 pushes heights towards the top and bottom: 0.5 becomes about
                // 0.66. The sign is taken off and put back because a fractional power of a
                // negative number is NaN.
                y = MathF.Sign(y) * MathF.Pow(MathF.Abs(y), 0.6f);
                vertices.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi) * radii.X, y * radii.Y, MathF.Sin(theta) * MathF.Sin(phi) * radii.Z));
            }
        }
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            // Vertex b lies one ring below a: with 32 segments, r = 1 and s = 2 give a = 35 and b
            // = 68. Each cell becomes two triangles; at the poles one of the two collapses to no
            // area, because a whole ring meets in one point there.
            int a = r * (segments + 1) + s, b = a + segments + 1;
            triangles.AddRange([a, a + 1, b, a + 1, b + 1, b]);
        }
        var mesh = new EngineMesh("Steak");
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        return mesh;
    }
}
