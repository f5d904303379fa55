using System.Collections;

namespace Norvex;

/// <summary>
/// A map from piece id to count that keeps its entries in the order they were first added (the inventory lays the
/// kinds out in that order). Backed by a list: a lookup walks at most the puzzle's few kinds; enumeration allocates
/// nothing.
/// </summary>
public sealed class PipeCountMap : IEnumerable<KeyValuePair<int, int>>
{
    private readonly List<KeyValuePair<int, int>> mEntries = new();

    public int Count => mEntries.Count;

    /// <summary>The count of an id; setting a new id appends it at the end.</summary>
    public int this[int pId]
    {
        get => TryGetValue(pId, out var aCount) ? aCount : throw new KeyNotFoundException($"Piece id {pId} is not counted.");
        set
        {
            var aAt = IndexOf(pId);
            if (aAt < 0) mEntries.Add(new KeyValuePair<int, int>(pId, value));
            else mEntries[aAt] = new KeyValuePair<int, int>(pId, value);
        }
    }

    public bool ContainsKey(int pId) => IndexOf(pId) >= 0;

    public bool TryGetValue(int pId, out int pCount)
    {
        var aAt = IndexOf(pId);
        pCount = aAt >= 0 ? mEntries[aAt].Value : 0;
        return aAt >= 0;
    }

    /// <summary>The entry at a position of the insertion order.</summary>
    public KeyValuePair<int, int> At(int pIndex) => mEntries[pIndex];

    public void Clear() => mEntries.Clear();

    public List<KeyValuePair<int, int>>.Enumerator GetEnumerator() => mEntries.GetEnumerator();

    IEnumerator<KeyValuePair<int, int>> IEnumerable<KeyValuePair<int, int>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(int pId)
    {
        for (var i = 0; i < mEntries.Count; i++)
        {
            if (mEntries[i].Key == pId) return i;
        }
        return -1;
    }
}
