/*
 * Compares our slicer with manifold-3d and prints one Markdown table row per mesh size. For each
 * size it builds the shared blob and planes, writes them to a temporary file with Export, and
 * times our slicer in this process with Median. RunPeer then has node run split.mjs on that file
 * and brings back its median and part volumes as JSON. The volumes of both sides are compared to
 * show how closely the cuts agree.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Sizzle.Benchmarks.Slicing;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

// Side-by-side timing of our slicer and manifold-3d's splitByPlane on identical meshes and planes.
// Usage: dotnet run -c Release --project bench/peer-slicer/driver [-- rounds]
// The peer must be installed first: (cd bench/peer-slicer && npm ci).

int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
// Four levels up from the build output (driver, bin, configuration, framework) is the folder that
// holds split.mjs and node_modules.
string folder = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", ".."));
string script = Path.Combine(folder, "split.mjs");
if (!Directory.Exists(Path.Combine(folder, "node_modules", "manifold-3d")))
{
    Console.Error.WriteLine($"manifold-3d is not installed: run `npm ci` in {folder}");
    return 1;
}

Console.WriteLine($"Per slice, median of {rounds} rounds × {SliceBenchData.PlaneCount} planes; manifold-3d on one thread, ours on one below 16k triangles and on up to four from there.");
Console.WriteLine();
Console.WriteLine("| triangles | ours: slice | ours: slice + copy both parts | manifold-3d: import + split + read out | manifold / ours (slice) | manifold / ours (with copy) | largest volume difference |");
Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|");
foreach (int triangles in new[] { 1000, 10000, 50000 })
{
    Mesh mesh = SliceBenchData.Blob(triangles);
    Plane[] planes = SliceBenchData.Planes(mesh);
    string data = Path.Combine(Path.GetTempPath(), $"sizzle-slice-{triangles}.bin");
    Export(mesh, planes, data);

    var slicer = new MeshSlicer(256);
    Mesh positive = new(), negative = new();
    double[] ourVolumes = new double[planes.Length * 2];
    for (int i = 0; i < planes.Length; i++)
    {
        slicer.Slice(mesh, planes[i]);
        // The positive part goes at 2i and the negative at 2i + 1, the order in which split.mjs
        // pushes its volumes; the comparison below pairs them by position alone.
        ourVolumes[2 * i] = Volume(slicer.Positive);
        ourVolumes[2 * i + 1] = Volume(slicer.Negative);
    }
    double slice = Median(rounds, planes, p => slicer.Slice(mesh, p));
    double withCopy = Median(rounds, planes, p =>
    {
        slicer.Slice(mesh, p);
        // Both parts into meshes of their own, as the benchmark's slice-and-copy: at once for large parts.
        slicer.CopyParts(positive, negative);
    });

    var peer = RunPeer(script, data, rounds);
    double peerMs = peer.GetProperty("medianMs").GetDouble();
    double worst = 0;
    int k = 0;
    foreach (JsonElement v in peer.GetProperty("volumes").EnumerateArray())
    {
        // Relative to the whole mesh and not to the part, so a thin sliver does not inflate the
        // figure: volumes 0.004 apart on a mesh of volume 4 give 0.001.
        worst = Math.Max(worst, Math.Abs(v.GetDouble() - ourVolumes[k]) / Math.Abs(mesh.SignedVolume()));
        k++;
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {triangles} | {slice:F4} ms | {withCopy:F4} ms | {peerMs:F3} ms | {peerMs / slice:F0}× | {peerMs / withCopy:F0}× | {worst:E1} of the mesh |"));
    File.Delete(data);
}
return 0;

// Needs at least one round, as an empty list has no middle. With 20 rounds of 16 planes it returns
// index 160 of the 320 sorted times, in milliseconds.
static double Median(int rounds, Plane[] planes, Action<Plane> work)
{
    // Long enough for the JIT to have moved the hot methods to optimised code before timing.
    long warm = Stopwatch.GetTimestamp();
    for (int w = 0; w < 5 || Stopwatch.GetElapsedTime(warm).TotalSeconds < 1.5; w++) foreach (Plane p in planes) work(p);
    var times = new List<double>(rounds * planes.Length);
    for (int r = 0; r < rounds; r++)
    {
        foreach (Plane p in planes)
        {
            long start = Stopwatch.GetTimestamp();
            work(p);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
    times.Sort();
    return times[times.Count / 2];
}

// Adds the signed volumes of the tetrahedra between the origin and each triangle. The sum is the
// part's volume only if its surface is closed, so the cut face must be among the triangles. The
// triangle (1,0,0), (0,1,0), (0,0,1) adds 1/6, and -1/6 when wound the other way.
static double Volume(SlicePart part)
{
    double sum = 0;
    for (int i = 0; i < part.Triangles.Count; i += 3)
    {
        Vector3 a = part.Vertices[part.Triangles[i]], b = part.Vertices[part.Triangles[i + 1]], c = part.Vertices[part.Triangles[i + 2]];
        sum += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
    }
    return sum;
}

// Little-endian: vertex count, triangle count, plane count, then 8 floats per vertex (position,
// normal, uv), 3 uints per triangle and 4 floats per plane (normal, d with n·p + d = 0).
static void Export(Mesh mesh, Plane[] planes, string path)
{
    // split.mjs reads this by byte offset, so order and widths must change in both places. The
    // blob of 1000 triangles has 502 vertices: 12 + 502 × 32 + 1000 × 12 + 16 × 16 = 28,332 bytes.
    using var w = new BinaryWriter(File.Create(path));
    w.Write(mesh.VertexCount);
    w.Write(mesh.TriangleIndexCount / 3);
    w.Write(planes.Length);
    for (int i = 0; i < mesh.VertexCount; i++)
    {
        Vector3 p = mesh.Vertices[i], n = mesh.Normals[i];
        Vector2 uv = mesh.UV[i];
        w.Write(p.X); w.Write(p.Y); w.Write(p.Z);
        w.Write(n.X); w.Write(n.Y); w.Write(n.Z);
        w.Write(uv.X); w.Write(uv.Y);
    }
    foreach (int i in mesh.Triangles) w.Write((uint)i);
    foreach (Plane p in planes)
    {
        w.Write(p.Normal.X); w.Write(p.Normal.Y); w.Write(p.Normal.Z); w.Write(p.D);
    }
}

static JsonElement RunPeer(string script, string data, int rounds)
{
    var start = new ProcessStartInfo("node", [script, data, rounds.ToString(CultureInfo.InvariantCulture)])
    {
        RedirectStandardOutput = true,
        WorkingDirectory = Path.GetDirectoryName(script)!,
    };
    using Process node = Process.Start(start) ?? throw new InvalidOperationException("node did not start");
    // Read to the end before waiting: node could block on a full pipe, and WaitForExit would then
    // not return.
    string output = node.StandardOutput.ReadToEnd();
    node.WaitForExit();
    if (node.ExitCode != 0) throw new InvalidOperationException($"node exited with {node.ExitCode}");
    // The clone does not depend on the JsonDocument, so the caller can keep it.
    return JsonDocument.Parse(output).RootElement.Clone();
}
