using Engine;

namespace Game.Framework;

/// <summary>
/// The design both event buses share: raising only queues; the whole queue is delivered once per frame, first in first
/// out, to the handlers of each name in registration order; events raised during a delivery wait for the next one;
/// records are pooled and cleared after delivery. The general bus and the match-3 bus each own one of these.
/// </summary>
public sealed class EventBus
{
    private static readonly GameEventHandler[] sNoHandlers = Array.Empty<GameEventHandler>();

    /// <summary>Handlers per event name, in registration order. Each array is replaced, never changed, when a
    /// registration changes, so the handlers of one event are fixed when its delivery begins.</summary>
    private readonly Dictionary<string, GameEventHandler[]> mEventHandlers = new(StringComparer.Ordinal);
    private readonly List<GameEventNx> mEvents = new();
    private readonly List<GameEventNx> mTmpEvents = new();
    private readonly Queue<GameEventNx> mUsedEvents = new();
    private readonly string mBusName;
    private bool mIsDispatching;

    /// <summary>Counts registration changes, so that a delivery knows when the handlers it holds for a name are still current.</summary>
    private int mRegistrations;

    private long mCallNumber;
    private GameEventHandler? mCalling;

    public EventBus(string pBusName) => mBusName = pBusName;

    public bool IsDispatching => mIsDispatching;

    /// <summary>
    /// The number of the last handler call a delivery began: each handler call takes the next number, and so does the
    /// start of each delivery, so two calls are numbered one apart only when the second follows the first in the same
    /// delivery with no other handler run between them. 0 before the first delivery.
    /// </summary>
    public long CallNumber => mCallNumber;

    /// <summary>The handler the delivery under way is calling (the registered delegate itself), or null.</summary>
    public GameEventHandler? Calling => mCalling;

    /// <summary>Events waiting for the next delivery (raised during a delivery included).</summary>
    public int PendingCount => mEvents.Count + mTmpEvents.Count;

    /// <summary>Every record this bus ever made, free ones and those in use.</summary>
    public int RecordCount => mUsedEvents.Count + mEvents.Count + mTmpEvents.Count;

    public int HandlerCount(string pEventType) =>
        mEventHandlers.TryGetValue(pEventType, out var aHandlers) ? aHandlers.Length : 0;

    /// <summary>Handlers of an event that belong to one listener (their target object).</summary>
    public int HandlerCount(string pEventType, object pListener)
    {
        if (!mEventHandlers.TryGetValue(pEventType, out var aHandlers)) return 0;
        var aCount = 0;
        foreach (var aHandler in aHandlers)
        {
            if (ReferenceEquals(aHandler.Target, pListener)) aCount++;
        }
        return aCount;
    }

    public bool HasEntry(string pEventType) => mEventHandlers.ContainsKey(pEventType);

    public void Enqueue(string pEventType, object? pEventData)
    {
        GameEventNx aRecord;
        if (mUsedEvents.Count == 0) aRecord = new GameEventNx(pEventType, pEventData);
        else
        {
            aRecord = mUsedEvents.Dequeue();
            aRecord.SetValues(pEventType, pEventData);
        }
        if (mIsDispatching) mTmpEvents.Add(aRecord);
        else mEvents.Add(aRecord);
    }

    public void AddHandler(string pEventType, GameEventHandler? pHandler)
    {
        if (pHandler is null) return;
        mRegistrations++;
        if (mEventHandlers.TryGetValue(pEventType, out var aOld))
        {
            var aNew = new GameEventHandler[aOld.Length + 1];
            aOld.CopyTo(aNew, 0);
            aNew[^1] = pHandler;
            mEventHandlers[pEventType] = aNew;
        }
        else
        {
            mEventHandlers[pEventType] = new[] { pHandler };
        }
    }

    /// <summary>Removes the last registered handler equal to <paramref name="pHandler"/>; the name's entry goes with its last handler.</summary>
    public void RemoveHandler(string pEventType, GameEventHandler? pHandler)
    {
        if (pHandler is null || !mEventHandlers.TryGetValue(pEventType, out var aOld)) return;
        var aIx = Array.LastIndexOf(aOld, pHandler);
        if (aIx < 0) return;
        mRegistrations++;
        if (aOld.Length == 1)
        {
            mEventHandlers.Remove(pEventType);
            return;
        }
        var aNew = new GameEventHandler[aOld.Length - 1];
        Array.Copy(aOld, 0, aNew, 0, aIx);
        Array.Copy(aOld, aIx + 1, aNew, aIx, aOld.Length - aIx - 1);
        mEventHandlers[pEventType] = aNew;
    }

    /// <summary>Delivers the whole queue. A handler that throws is logged with the event's name and its stack; the
    /// other handlers still run, and the bus always leaves the delivering state.</summary>
    public void DispatchEvents()
    {
        if (mEvents.Count == 0) return;
        mIsDispatching = true;
        mCallNumber++;
        try
        {
            // A run of records of one name (a cleared rune's events, say) looks its handlers up once, for as long as no
            // registration changes: the handlers of each record are those registered when its delivery begins.
            string? aLastType = null;
            var aLastRegistrations = 0;
            var aHandlers = sNoHandlers;
            for (var i = 0; i < mEvents.Count; i++)
            {
                var aRecord = mEvents[i];
                if (!ReferenceEquals(aRecord.mEventType, aLastType) || aLastRegistrations != mRegistrations)
                {
                    aLastType = aRecord.mEventType;
                    aLastRegistrations = mRegistrations;
                    aHandlers = mEventHandlers.TryGetValue(aLastType, out var aFound) ? aFound : sNoHandlers;
                }
                foreach (var aHandler in aHandlers)
                {
                    try
                    {
                        mCalling = aHandler;
                        mCallNumber++;
                        aHandler(aRecord);
                    }
                    catch (Exception aEx)
                    {
                        ReportHandlerFailure(aRecord.mEventType, aHandler, aEx);
                    }
                }
                aRecord.SetValues(string.Empty, null);
            }
            foreach (var aRecord in mEvents) mUsedEvents.Enqueue(aRecord);
            mEvents.Clear();
        }
        finally
        {
            mIsDispatching = false;
            mCalling = null;
            if (mTmpEvents.Count > 0)
            {
                mEvents.AddRange(mTmpEvents);
                mTmpEvents.Clear();
            }
        }
    }

    /// <summary>Where handler failures are reported; the game's log takes it over once it runs.</summary>
    public static Action<string>? ErrorSink { get; set; }

    static EventBus() => StaticState.Register(static () => ErrorSink = null);

    private void ReportHandlerFailure(string pEventType, GameEventHandler pHandler, Exception pEx)
    {
        var aText = $"{mBusName}.DispatchEvents(): handler {pHandler.Method.DeclaringType?.Name}.{pHandler.Method.Name} of \"{pEventType}\" failed: {pEx.Message}\n{pEx.StackTrace}";
        if (ErrorSink is not null) ErrorSink(aText);
        else Runtime.Current?.Console.Error(aText);
    }
}
