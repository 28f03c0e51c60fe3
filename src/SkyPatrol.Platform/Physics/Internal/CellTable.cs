using System.Runtime.CompilerServices;

namespace SkyPatrol.Platform.Physics;

/// <summary>
/// A map from a grid cell (two whole numbers) to a value, kept in one flat array probed in a line:
/// the short-ray grid looks up a cell or two for every wheel ray, and a general dictionary's buckets,
/// entries and comparer cost more than the ray's own tests. Emptied slots are closed up by moving later
/// members of the same run back, so no lookup ever has to step over a gap. Main thread only.
/// </summary>
internal sealed class CellTable<T>
{
    // No cell packs to this: the grid keeps both coordinates within a billion either way.
    private const long Empty = long.MinValue;

    private long[] keys;
    private T[] values;
    private int mask;

    public CellTable(int capacity = 256)
    {
        var size = 16;
        while (size < capacity * 2)
        {
            size *= 2;
        }

        keys = new long[size];
        values = new T[size];
        mask = size - 1;
        Array.Fill(keys, Empty);
    }

    public int Count { get; private set; }

    /// <summary>The value of a cell, if the table holds the cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetValue(int x, int z, out T value)
    {
        var key = Pack(x, z);
        for (var i = Slot(key); ; i = (i + 1) & mask)
        {
            var k = keys[i];
            if (k == key)
            {
                value = values[i];
                return true;
            }

            if (k == Empty)
            {
                value = default!;
                return false;
            }
        }
    }

    /// <summary>The cell's value to read and write, added as the default value if the table lacked it.</summary>
    public ref T GetOrAdd(int x, int z, out bool existed)
    {
        if ((Count + 1) * 2 > keys.Length)
        {
            Grow();
        }

        var key = Pack(x, z);
        var i = Slot(key);
        for (; ; i = (i + 1) & mask)
        {
            var k = keys[i];
            if (k == key)
            {
                existed = true;
                return ref values[i];
            }

            if (k == Empty)
            {
                break;
            }
        }

        keys[i] = key;
        Count++;
        existed = false;
        return ref values[i];
    }

    /// <summary>Takes a cell out; false if the table lacked it.</summary>
    public bool Remove(int x, int z)
    {
        var key = Pack(x, z);
        var i = Slot(key);
        for (; keys[i] != key; i = (i + 1) & mask)
        {
            if (keys[i] == Empty)
            {
                return false;
            }
        }

        // Close the gap: a later member of the run whose home slot is not between the gap and itself moves back into it.
        var gap = i;
        for (var j = (gap + 1) & mask; keys[j] != Empty; j = (j + 1) & mask)
        {
            var home = Slot(keys[j]);
            if (((j - home) & mask) >= ((j - gap) & mask))
            {
                keys[gap] = keys[j];
                values[gap] = values[j];
                gap = j;
            }
        }

        keys[gap] = Empty;
        values[gap] = default!;
        Count--;
        return true;
    }

    public void Clear()
    {
        if (Count == 0)
        {
            return;
        }

        Array.Fill(keys, Empty);
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Array.Clear(values);
        }

        Count = 0;
    }

    private void Grow()
    {
        var oldKeys = keys;
        var oldValues = values;
        keys = new long[oldKeys.Length * 2];
        values = new T[oldKeys.Length * 2];
        mask = keys.Length - 1;
        Array.Fill(keys, Empty);
        for (var i = 0; i < oldKeys.Length; i++)
        {
            if (oldKeys[i] == Empty)
            {
                continue;
            }

            var j = Slot(oldKeys[i]);
            while (keys[j] != Empty)
            {
                j = (j + 1) & mask;
            }

            keys[j] = oldKeys[i];
            values[j] = oldValues[i];
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Pack(int x, int z) => ((long)x << 32) | (uint)z;

    // Both coordinates mixed into the top bits, then cut to the table's size.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int Slot(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32) & mask;
}
