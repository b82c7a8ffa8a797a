/*
 * Times the mesh slicer from the inside and prints medians and means. Run builds a blob and its
 * planes for each size, warms the slicer up, then gives it a SlicePhases to fill with timestamps
 * as a slice proceeds. The differences between those marks, and between Run's own timestamps
 * around the copies, go into one table with a row per measure and a column per slice. Line reduces
 * a row to the two figures printed.
 */
using System.Diagnostics;
using System.Numerics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Slicing;

namespace Sizzle.Benchmarks.Slicing;

/// <summary>
/// Where a slice's time goes, phase by phase, on the meshes and planes of
/// <see cref="MeshSlicerBenchmarks"/>: for each size, the medians and means over every measured
/// slice of each phase the slicer times, then of the whole slice, of copying each part into a mesh
/// and of copying both at once (a second copy of the same parts, into two other meshes).
///
///     dotnet run -c Release --project bench/Sizzle.Benchmarks -- slicer-phases [triangles,...] [rounds] [threads]
/// </summary>
public static class SlicePhaseProbe
{
    public static int Run(string[] args, TextWriter output)
    {
        // The sizes come second, after args[0]. An entry that is not a number becomes 50000, while
        // a number SliceBenchData has no grid for, such as 3000, makes Blob throw.
        int[] sizes = args.Length >= 2 ? args[1].Split(',').Select(t => int.TryParse(t, out int v) ? v : 50000).ToArray() : [1000, 10000, 50000];
        int rounds = args.Length >= 3 && int.TryParse(args[2], out int r) && r > 0 ? r : 60;
        int threads = args.Length >= 4 && int.TryParse(args[3], out int th) && th > 0 ? th : 0;
        double us = 1e6 / Stopwatch.Frequency;
        output.WriteLine($"slicer phases, {rounds} rounds of {SliceBenchData.PlaneCount} planes, µs per slice (median / mean), load average {Physics.PhysicsStageProbe.LoadAverage()}");
        foreach (int size in sizes)
        {
            Mesh mesh = SliceBenchData.Blob(size);
            Plane[] planes = SliceBenchData.Planes(mesh);
            var slicer = new MeshSlicer(256);
            if (threads > 0) slicer.MaxThreads = threads;
            var positive = new Mesh();
            var negative = new Mesh();
            var bothPositive = new Mesh();
            var bothNegative = new Mesh();
            var phases = new SlicePhases();
            int slices = rounds * planes.Length;
            // Row 0 holds the whole slice, rows 1 to Count - 1 the phases and the last three the
            // copies; the filling and the printing below both rely on this layout.
            var times = new double[SlicePhases.Count + 3, slices];
            // Long enough for the runtime to have compiled the slicer fully optimised.
            long warmUntil = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
            // At least 20 passes however slow, at most 10,000 however fast, and in between until
            // the two seconds are up. Phases is not set yet, so no marks are collected.
            for (int warm = 0; warm < 10_000 && (warm < 20 || Stopwatch.GetTimestamp() < warmUntil); warm++)
            {
                foreach (Plane plane in planes)
                {
                    slicer.Slice(mesh, plane);
                    slicer.Positive.CopyTo(positive);
                    slicer.Negative.CopyTo(negative);
                    slicer.CopyParts(bothPositive, bothNegative);
                }
            }
            slicer.Phases = phases;
            int n = 0;
            long crossing = 0, points = 0;
            for (int round = 0; round < rounds; round++)
            {
                foreach (Plane plane in planes)
                {
                    // Without this, a phase that a slice leaves unmarked would still show the
                    // timestamp of an earlier slice.
                    Array.Clear(phases.Marks);
                    if (!slicer.Slice(mesh, plane)) throw new InvalidOperationException("every benchmark plane must cut the mesh");
                    long sliced = Stopwatch.GetTimestamp();
                    slicer.Positive.CopyTo(positive);
                    long copiedPositive = Stopwatch.GetTimestamp();
                    slicer.Negative.CopyTo(negative);
                    long copiedNegative = Stopwatch.GetTimestamp();
                    slicer.CopyParts(bothPositive, bothNegative);
                    long copiedBoth = Stopwatch.GetTimestamp();
                    long[] m = phases.Marks;
                    long previous = m[SlicePhases.Start];
                    for (int k = 1; k < SlicePhases.Count; k++)
                    {
                        // An unmarked phase keeps a time of 0, which counts in its median and
                        // mean, and the next marked phase is measured from the last real mark.
                        // Marks of 100, 150, 0 and 180 ticks give 50, 0 and 30.
                        if (m[k] == 0) continue;
                        times[k, n] = (m[k] - previous) * us;
                        previous = m[k];
                    }
                    times[0, n] = (sliced - m[SlicePhases.Start]) * us;
                    times[SlicePhases.Count, n] = (copiedPositive - sliced) * us;
                    times[SlicePhases.Count + 1, n] = (copiedNegative - copiedPositive) * us;
                    times[SlicePhases.Count + 2, n] = (copiedBoth - copiedNegative) * us;
                    crossing += slicer.Positive.CutFaceStart;
                    // These are indices, three to a triangle, from the start of the cut face to
                    // the end of the list; the printing divides by 3 and by the slice count.
                    points += slicer.Positive.Triangles.Count - slicer.Positive.CutFaceStart;
                    n++;
                }
            }
            slicer.Phases = null;
            output.WriteLine($"{size} triangles ({Math.Min(slicer.MaxThreads, Environment.ProcessorCount)} threads at most; cut face {points / 3.0 / slices:F0} triangles a slice):");
            for (int k = 1; k < SlicePhases.Count; k++) Line(output, SlicePhases.Names[k], times, k, slices);
            Line(output, "slice", times, 0, slices);
            Line(output, "copy positive part", times, SlicePhases.Count, slices);
            Line(output, "copy negative part", times, SlicePhases.Count + 1, slices);
            Line(output, "copy both at once", times, SlicePhases.Count + 2, slices);
        }
        output.WriteLine($"load average {Physics.PhysicsStageProbe.LoadAverage()}");
        return 0;
    }

    /// <summary>
    /// Sorts a copy of the row, so the table stays as it was. With an even count the median is the
    /// upper of the two middle values: 60 rounds of 16 planes give 960 times, and index 480 is
    /// taken.
    /// </summary>
    private static void Line(TextWriter output, string name, double[,] times, int row, int count)
    {
        var values = new double[count];
        for (int i = 0; i < count; i++) values[i] = times[row, i];
        double mean = values.Average();
        Array.Sort(values);
        output.WriteLine($"  {name,-26} {values[count / 2],8:F1} {mean,8:F1}");
    }
}
