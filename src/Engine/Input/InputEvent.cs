using System.Numerics;

namespace Engine.Input;

public enum InputEventKind
{
    PointerMove,
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,

    /// <summary>The wheel turned; <see cref="InputEvent.Vector"/> holds the amount (y up is away from the player).</summary>
    Wheel,

    TouchBegin,
    TouchMove,
    TouchEnd,
    TouchCancel,

    /// <summary>The host lost the focus: every held button and key is released and every touch canceled.</summary>
    ReleaseAll,

    /// <summary>Characters were typed (<see cref="InputEvent.Text"/>), already composed by the host's keyboard.</summary>
    Text,
}

/// <summary>
/// One raw input event as the host saw it, in the order it happened. Positions are screen pixels with the origin at
/// the top-left corner of the screen, x to the right and y down (the camera's screen convention).
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Vector, PointerButton Button = PointerButton.Left,
    Key Key = Key.None, int TouchId = 0, string? Text = null)
{
    public static InputEvent PointerMove(Vector2 pPosition) => new(InputEventKind.PointerMove, pPosition);
    public static InputEvent PointerDown(PointerButton pButton, Vector2 pPosition) => new(InputEventKind.PointerDown, pPosition, pButton);
    public static InputEvent PointerUp(PointerButton pButton, Vector2 pPosition) => new(InputEventKind.PointerUp, pPosition, pButton);
    public static InputEvent KeyDown(Key pKey) => new(InputEventKind.KeyDown, default, Key: pKey);
    public static InputEvent KeyUp(Key pKey) => new(InputEventKind.KeyUp, default, Key: pKey);
    public static InputEvent Wheel(Vector2 pDelta) => new(InputEventKind.Wheel, pDelta);
    public static InputEvent TouchBegin(int pId, Vector2 pPosition) => new(InputEventKind.TouchBegin, pPosition, TouchId: pId);
    public static InputEvent TouchMove(int pId, Vector2 pPosition) => new(InputEventKind.TouchMove, pPosition, TouchId: pId);
    public static InputEvent TouchEnd(int pId, Vector2 pPosition) => new(InputEventKind.TouchEnd, pPosition, TouchId: pId);
    public static InputEvent TouchCancel(int pId) => new(InputEventKind.TouchCancel, default, TouchId: pId);
    public static InputEvent ReleaseAll() => new(InputEventKind.ReleaseAll, default);
    public static InputEvent Typed(string pText) => new(InputEventKind.Text, default, Text: pText);
}

/// <summary>Where the input model reads its raw events from. The browser host and the tests implement it.</summary>
public interface IInputBackend
{
    /// <summary>Takes the oldest event not read yet; false when none is left. Called only from the input sample.</summary>
    bool TryRead(out InputEvent pEvent);
}

/// <summary>
/// A first-in first-out queue of raw events, the usual backend: the host pushes events as they come and the input
/// sample reads them at the start of the next frame. It only allocates when it has to grow.
/// </summary>
public class InputEventQueue : IInputBackend
{
    private InputEvent[] mItems;
    private int mHead;
    private int mCount;

    public InputEventQueue(int pCapacity = 64) => mItems = new InputEvent[Math.Max(4, pCapacity)];

    /// <summary>Events pushed and not read yet.</summary>
    public int Count => mCount;

    public void Push(in InputEvent pEvent)
    {
        if (mCount == mItems.Length)
        {
            var aGrown = new InputEvent[mItems.Length * 2];
            for (var i = 0; i < mCount; i++) aGrown[i] = mItems[(mHead + i) % mItems.Length];
            mItems = aGrown;
            mHead = 0;
        }
        mItems[(mHead + mCount) % mItems.Length] = pEvent;
        mCount++;
    }

    public bool TryRead(out InputEvent pEvent)
    {
        if (mCount == 0)
        {
            pEvent = default;
            return false;
        }
        pEvent = mItems[mHead];
        mHead = (mHead + 1) % mItems.Length;
        mCount--;
        return true;
    }

    /// <summary>Drops every event not read yet.</summary>
    public void Clear()
    {
        mHead = 0;
        mCount = 0;
    }
}
