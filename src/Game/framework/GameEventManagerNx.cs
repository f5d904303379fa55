using Engine;

namespace Game.Framework;

/// <summary>
/// The general event bus: lives for the whole run and carries scene flow, level flow, saving, achievements, sounds and
/// all mini-game traffic. It delivers its queue in its own step, once per frame.
/// </summary>
public sealed class GameEventManagerNx : Singleton<GameEventManagerNx>
{
    private readonly EventBus mBus = new(nameof(GameEventManagerNx));

    /// <summary>The live bus, or null.</summary>
    public static GameEventManagerNx? _mInstance => Instance;

    internal EventBus Bus => mBus;

    public static void EnqueueEvent(string pEventType, object? pEventData) => Instance?._EnqueueEvent(pEventType, pEventData);

    public static void AddHandler(string pEventType, GameEventHandler? pHandler) => Instance?.mBus.AddHandler(pEventType, pHandler);

    public static void RemoveHandler(string pEventType, GameEventHandler? pHandler) => Instance?.mBus.RemoveHandler(pEventType, pHandler);

    public void _EnqueueEvent(string pEventType, object? pEventData) => mBus.Enqueue(pEventType, pEventData);

    public void DispatchEvents() => mBus.DispatchEvents();

    protected override void Step() => mBus.DispatchEvents();
}
