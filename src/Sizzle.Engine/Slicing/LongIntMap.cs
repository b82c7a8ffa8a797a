using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sizzle.Engine.Slicing;

/// <summary>
/// Open-addressing hash map from 64-bit keys to ints, made for per-slice scratch work: clearing is
/// O(1) (a generation counter marks live slots), and the tables only grow, so once a slicer has
/// seen its largest mesh no further slice allocates here.
/// </summary>
internal sealed class LongIntMap
{
    private long[] keys;
    private int[] values;
    private int[] stamps;
    private int generation = 1;
    private int mask;

    public LongIntMap(int initialCapacity)
    {
        int size = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(16, initialCapacity * 2));
        keys = new long[size];
        values = new int[size];
        stamps = new int[size];
        mask = size - 1;
    }

    public int Count { get; private set; }

    public void Clear()
    {
        Count = 0;
        generation++;
        if (generation == int.MaxValue)
        {
            // Wrapping would revive stale slots; restart the stamps from a clean table.
            Array.Clear(stamps);
            generation = 1;
        }
    }

    public bool TryGetValue(long key, out int value)
    {
        int slot = Slot(key);
        while (stamps[slot] == generation)
        {
            if (keys[slot] == key)
            {
                value = values[slot];
                return true;
            }
            slot = (slot + 1) & mask;
        }
        value = -1;
        return false;
    }

    /// <summary>Adds the key or overwrites its value.</summary>
    public void Set(long key, int value)
    {
        if ((Count + 1) * 2 > keys.Length) Grow();
        int slot = Slot(key);
        while (stamps[slot] == generation)
        {
            if (keys[slot] == key)
            {
                values[slot] = value;
                return;
            }
            slot = (slot + 1) & mask;
        }
        stamps[slot] = generation;
        keys[slot] = key;
        values[slot] = value;
        Count++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(long key)
    {
        // Fibonacci hashing spreads the packed (index, index) keys, whose low bits are very regular.
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) & mask;
    }

    private void Grow()
    {
        long[] oldKeys = keys;
        int[] oldValues = values;
        int[] oldStamps = stamps;
        int oldGeneration = generation;
        int size = keys.Length * 2;
        keys = new long[size];
        values = new int[size];
        stamps = new int[size];
        mask = size - 1;
        generation = 1;
        Count = 0;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (oldStamps[i] == oldGeneration) Set(oldKeys[i], oldValues[i]);
        }
    }
}
