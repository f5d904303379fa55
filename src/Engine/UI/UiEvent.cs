namespace Engine.UI;

/// <summary>
/// A list of listeners a widget calls when something happens (a click, a changed value). Listeners run in the order
/// they were added. Adding or removing during a call takes effect from the next call. A listener that throws is
/// logged and the others still run. Calling allocates nothing.
/// </summary>
public sealed class UiEvent
{
    private Action[] mListeners = Array.Empty<Action>();

    public int ListenerCount => mListeners.Length;

    public void AddListener(Action pListener)
    {
        if (pListener is null) return;
        mListeners = UiEventLists.Append(mListeners, pListener);
    }

    public void RemoveListener(Action pListener) => mListeners = UiEventLists.Remove(mListeners, pListener);

    public void RemoveAllListeners() => mListeners = Array.Empty<Action>();

    public void Invoke()
    {
        var aListeners = mListeners;
        for (var i = 0; i < aListeners.Length; i++)
        {
            try
            {
                aListeners[i]();
            }
            catch (Exception aEx)
            {
                UiEventLists.Report(aListeners[i], aEx);
            }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> that hands one value to its listeners.</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] mListeners = Array.Empty<Action<T>>();

    public int ListenerCount => mListeners.Length;

    public void AddListener(Action<T> pListener)
    {
        if (pListener is null) return;
        mListeners = UiEventLists.Append(mListeners, pListener);
    }

    public void RemoveListener(Action<T> pListener) => mListeners = UiEventLists.Remove(mListeners, pListener);

    public void RemoveAllListeners() => mListeners = Array.Empty<Action<T>>();

    public void Invoke(T pValue)
    {
        var aListeners = mListeners;
        for (var i = 0; i < aListeners.Length; i++)
        {
            try
            {
                aListeners[i](pValue);
            }
            catch (Exception aEx)
            {
                UiEventLists.Report(aListeners[i], aEx);
            }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> that hands two values to its listeners.</summary>
public sealed class UiEvent<T1, T2>
{
    private Action<T1, T2>[] mListeners = Array.Empty<Action<T1, T2>>();

    public int ListenerCount => mListeners.Length;

    public void AddListener(Action<T1, T2> pListener)
    {
        if (pListener is null) return;
        mListeners = UiEventLists.Append(mListeners, pListener);
    }

    public void RemoveListener(Action<T1, T2> pListener) => mListeners = UiEventLists.Remove(mListeners, pListener);

    public void RemoveAllListeners() => mListeners = Array.Empty<Action<T1, T2>>();

    public void Invoke(T1 pFirst, T2 pSecond)
    {
        var aListeners = mListeners;
        for (var i = 0; i < aListeners.Length; i++)
        {
            try
            {
                aListeners[i](pFirst, pSecond);
            }
            catch (Exception aEx)
            {
                UiEventLists.Report(aListeners[i], aEx);
            }
        }
    }
}

internal static class UiEventLists
{
    // Copy on write: a call in progress keeps iterating the array it started with.
    internal static T[] Append<T>(T[] pList, T pItem)
    {
        var aNew = new T[pList.Length + 1];
        Array.Copy(pList, aNew, pList.Length);
        aNew[pList.Length] = pItem;
        return aNew;
    }

    internal static T[] Remove<T>(T[] pList, T pItem) where T : Delegate
    {
        if (pItem is null) return pList;
        // The last one added goes first, as with delegates.
        for (var i = pList.Length - 1; i >= 0; i--)
        {
            if (!pList[i].Equals(pItem)) continue;
            var aNew = new T[pList.Length - 1];
            Array.Copy(pList, 0, aNew, 0, i);
            Array.Copy(pList, i + 1, aNew, i, pList.Length - i - 1);
            return aNew;
        }
        return pList;
    }

    internal static void Report(Delegate pListener, Exception pEx)
    {
        var aRuntime = Runtime.Current;
        if (aRuntime is null) return;
        aRuntime.ReportHookFailure(pListener.Target ?? pListener.Method.Name, "interface event listener", pEx);
    }
}
