using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Sizzle.Engine.Slicing;

/// <summary>
/// Timestamps of one slice's phases, for a probe that asks where a slice's time goes: the slicer
/// writes the clock at the end of each phase it runs into the slot of that phase. Unset slots
/// keep what they held; a probe clears them before each slice.
/// </summary>
internal sealed class SlicePhases
{
    public const int Start = 0;
    public const int Measured = 1;
    public const int Surveyed = 2;
    public const int WholeNumbered = 3;
    public const int CrossingSplit = 4;
    public const int OutlinesWalked = 5;
    public const int Triangulated = 6;
    public const int Flipped = 7;
    public const int Joined = 8;
    public const int FaceWritten = 9;
    public const int Count = 10;

    public static readonly string[] Names =
    [
        "start", "bounds and distances", "sides, sorted, counted", "used vertices numbered",
        "crossing triangles", "outlines walked", "ear clipping", "edge flips", "whole triangles joined",
        "cut face written",
    ];

    public readonly long[] Marks = new long[Count];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Mark(SlicePhases? phases, int phase)
    {
        if (phases is not null) phases.Marks[phase] = Stopwatch.GetTimestamp();
    }
}
