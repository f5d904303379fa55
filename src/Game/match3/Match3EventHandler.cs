using Engine;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The match-3 board's own event bus: the board's turn, board, effect and power events. It works exactly as the
/// general bus (the shared <see cref="EventBus"/>) and differs only in its lifetime: it is a component of the board
/// object, is not kept across scene loads, and dies with the board, taking its handlers and queued events with it.
/// Until the next board brings a new bus, the static operations do nothing. A second bus created while one lives
/// destroys its own object at creation. It delivers its queue in its own step, once per frame.
/// </summary>
public sealed class Match3EventHandler : Singleton<Match3EventHandler>
{
    private readonly EventBus mBus = new(nameof(Match3EventHandler));

    /// <summary>The live match-3 bus, or null.</summary>
    public static Match3EventHandler? _mInstance => Instance;

    internal EventBus Bus => mBus;

    /// <summary>The bus lives with its board, not for the run.</summary>
    protected override bool KeptAcrossLoads => false;

    public static void EnqueueEvent(string pEventType, object? pEventData) => Instance?._EnqueueEvent(pEventType, pEventData);

    public static void AddHandler(string pEventType, GameEventHandler? pHandler) => Instance?.mBus.AddHandler(pEventType, pHandler);

    public static void RemoveHandler(string pEventType, GameEventHandler? pHandler) => Instance?.mBus.RemoveHandler(pEventType, pHandler);

    public void _EnqueueEvent(string pEventType, object? pEventData) => mBus.Enqueue(pEventType, pEventData);

    // Rune and match records go out in boxes used in turn (see PayloadBoxes): raising them allocates nothing.
    private readonly PayloadBoxes<Rune.RuneData> mRuneBoxes = new();
    private readonly PayloadBoxes<RuneMatchResult> mMatchBoxes = new();

    /// <summary>Queues <paramref name="pEventType"/> with a copy of <paramref name="pRune"/> as its payload (a boxed <see cref="Rune.RuneData"/>).</summary>
    public static void EnqueueRuneEvent(string pEventType, in Rune.RuneData pRune) => Instance?._EnqueueRuneEvent(pEventType, pRune);

    public void _EnqueueRuneEvent(string pEventType, in Rune.RuneData pRune) => mBus.Enqueue(pEventType, mRuneBoxes.Box(pRune, mBus.PendingCount));

    /// <summary>Queues <paramref name="pEventType"/> with a copy of <paramref name="pMatch"/> as its payload (a boxed <see cref="RuneMatchResult"/>).</summary>
    public static void EnqueueMatchEvent(string pEventType, in RuneMatchResult pMatch) => Instance?._EnqueueMatchEvent(pEventType, pMatch);

    public void _EnqueueMatchEvent(string pEventType, in RuneMatchResult pMatch) => mBus.Enqueue(pEventType, mMatchBoxes.Box(pMatch, mBus.PendingCount));

    public void DispatchEvents() => mBus.DispatchEvents();

    protected override void Step() => mBus.DispatchEvents();
}
