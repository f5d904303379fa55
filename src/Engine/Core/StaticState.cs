namespace Engine;

/// <summary>
/// A register of static state (singleton instances, caches) that must be cleared between two runs in one process,
/// as the tests do. Anything static that outlives a runtime registers its reset here.
/// </summary>
public static class StaticState
{
    private static readonly List<Action> sResets = new();
    private static readonly object sLock = new();

    public static void Register(Action pReset)
    {
        lock (sLock) sResets.Add(pReset);
    }

    /// <summary>Clears every registered static state.</summary>
    public static void ResetAll()
    {
        Action[] aResets;
        lock (sLock) aResets = sResets.ToArray();
        foreach (var aReset in aResets) aReset();
    }
}
