using Engine;
using Engine.Input;

namespace Game.Minigames;

/// <summary>
/// How a board bot hands its pointer events to the game: to the given input queue, or to the runtime's own input
/// (a scripted input takes them through its own moves, presses and releases).
/// </summary>
public static class BotPointer
{
    public static void Push(Runtime pRuntime, InputEventQueue? pPointer, in InputEvent pEvent)
    {
        var aQueue = pPointer ?? pRuntime.Input.Backend as InputEventQueue;
        if (aQueue is ScriptedInput aScripted)
        {
            switch (pEvent.Kind)
            {
                case InputEventKind.PointerMove:
                    aScripted.MoveTo(pEvent.Vector);
                    return;
                case InputEventKind.PointerDown:
                    aScripted.Press(pEvent.Button, pEvent.Vector);
                    return;
                case InputEventKind.PointerUp:
                    aScripted.Release(pEvent.Button, pEvent.Vector);
                    return;
            }
        }
        aQueue?.Push(pEvent);
    }
}
