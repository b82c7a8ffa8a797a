namespace Sizzle.Engine.Slicing;

/// <summary>Growth for the slicer's working arrays: they only grow, so a warmed-up slicer never allocates.</summary>
internal static class Buffers
{
    public static void Ensure<T>(ref T[] array, int size)
    {
        if (array.Length >= size) return;
        Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}
