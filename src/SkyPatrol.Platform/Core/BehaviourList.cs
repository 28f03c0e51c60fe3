namespace SkyPatrol.Platform.Core;

/// <summary>
/// The components of one stage of the frame (those with a per-step call, say), in the order they woke.
/// A stage walks the entries that were there when it began: a component that joins meanwhile goes at
/// the end, past where the walk stops, and one that leaves becomes a hole the walk steps over, so the
/// walk sees exactly what a copy taken at its start would have shown, without the copy. Holes close
/// when the list is tidied, which the game does only while no stage is walking. Main thread only.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] items = new Behaviour?[16];
    private int holes;

    /// <summary>Entries, holes included.</summary>
    public int Count { get; private set; }

    /// <summary>The entry at the index, or null for a hole.</summary>
    public Behaviour? this[int index] => items[index];

    public void Add(Behaviour b)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = b;
    }

    /// <summary>Leaves a hole where the component was; false when it is not in the list.</summary>
    public bool Remove(Behaviour b)
    {
        var i = Array.IndexOf(items, b, 0, Count);
        if (i < 0)
        {
            return false;
        }

        items[i] = null;
        holes++;
        return true;
    }

    /// <summary>Closes the holes, keeping the order; with <paramref name="dropStarted"/> started components go too.</summary>
    public void Tidy(bool dropStarted = false)
    {
        if (holes == 0 && !dropStarted)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < Count; i++)
        {
            var b = items[i];
            if (b is not null && !(dropStarted && b.Started))
            {
                items[kept++] = b;
            }
        }

        Array.Clear(items, kept, Count - kept);
        Count = kept;
        holes = 0;
    }
}
