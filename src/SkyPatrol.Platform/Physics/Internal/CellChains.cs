namespace SkyPatrol.Platform.Physics;

/// <summary>
/// A list of numbers per grid cell (x, z): each cell holds the head of a chain threaded through two flat
/// arrays, so filling it again after <see cref="Clear"/> allocates nothing once the arrays have grown.
/// Walk a cell with <see cref="First"/>, then <see cref="Next"/> until -1, reading <see cref="Value"/>.
/// The latest number added to a cell comes first.
/// </summary>
internal sealed class CellChains(int capacity)
{
    private readonly CellTable<int> heads = new(256);
    private int[] values = new int[capacity];
    private int[] next = new int[capacity];
    private int count;

    public void Clear()
    {
        heads.Clear();
        count = 0;
    }

    public void Add(int x, int z, int value)
    {
        ref var head = ref heads.GetOrAdd(x, z, out var existed);
        if (count == next.Length)
        {
            Array.Resize(ref values, count * 2);
            Array.Resize(ref next, count * 2);
        }

        values[count] = value;
        next[count] = existed ? head : -1;
        head = count++;
    }

    /// <summary>The cell's first node, or -1 when nothing was added there.</summary>
    public int First(int x, int z) => heads.TryGetValue(x, z, out var node) ? node : -1;

    public int Next(int node) => next[node];

    public int Value(int node) => values[node];
}
