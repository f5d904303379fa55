namespace Game.Framework;

/// <summary>
/// The record of one raised event, handed to the handlers of its name. Records are pooled by their bus and cleared
/// right after delivery: a handler reads it only during its own call (it may keep the payload object itself).
/// </summary>
public sealed class GameEventNx
{
    public string mEventType;
    public object? mEventData;

    public GameEventNx(string pEventType, object? pEventData)
    {
        mEventType = pEventType;
        mEventData = pEventData;
    }

    public void SetValues(string pEventType, object? pEventData)
    {
        mEventType = pEventType;
        mEventData = pEventData;
    }
}

/// <summary>
/// A handler of named events. Two handlers are equal when they are bound to the same object and the same operation,
/// so a listener removes its handler by passing a newly made one for the same operation.
/// </summary>
public delegate void GameEventHandler(GameEventNx pEvent);
