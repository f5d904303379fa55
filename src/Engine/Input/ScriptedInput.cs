using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The headless backend: a test queues what a player would do and the next frame's sample sees it, in order.
/// Everything queued between two frames lands in the same frame. Pointer calls without a position use the last
/// position queued.
/// </summary>
public sealed class ScriptedInput : InputEventQueue
{
    private Vector2 mPointer;

    /// <summary>The last pointer position queued.</summary>
    public Vector2 PointerPosition => mPointer;

    public ScriptedInput MoveTo(Vector2 pPosition)
    {
        mPointer = pPosition;
        Push(InputEvent.PointerMove(pPosition));
        return this;
    }

    public ScriptedInput MoveTo(float pX, float pY) => MoveTo(new Vector2(pX, pY));

    /// <summary>Types characters, as the host's keyboard delivers them.</summary>
    public ScriptedInput Type(string pText)
    {
        Push(InputEvent.Typed(pText));
        return this;
    }

    public ScriptedInput Press(PointerButton pButton = PointerButton.Left, Vector2? pAt = null)
    {
        mPointer = pAt ?? mPointer;
        Push(InputEvent.PointerDown(pButton, mPointer));
        return this;
    }

    public ScriptedInput Release(PointerButton pButton = PointerButton.Left, Vector2? pAt = null)
    {
        mPointer = pAt ?? mPointer;
        Push(InputEvent.PointerUp(pButton, mPointer));
        return this;
    }

    /// <summary>A press and a release at the same place, both in the next frame.</summary>
    public ScriptedInput Click(Vector2 pAt, PointerButton pButton = PointerButton.Left) => Press(pButton, pAt).Release(pButton);

    public ScriptedInput KeyDown(Key pKey)
    {
        Push(InputEvent.KeyDown(pKey));
        return this;
    }

    public ScriptedInput KeyUp(Key pKey)
    {
        Push(InputEvent.KeyUp(pKey));
        return this;
    }

    /// <summary>A key going down and up, both in the next frame.</summary>
    public ScriptedInput TapKey(Key pKey) => KeyDown(pKey).KeyUp(pKey);

    public ScriptedInput Scroll(float pAmount) => Scroll(new Vector2(0f, pAmount));

    public ScriptedInput Scroll(Vector2 pDelta)
    {
        Push(InputEvent.Wheel(pDelta));
        return this;
    }

    public ScriptedInput TouchBegin(int pId, Vector2 pPosition)
    {
        Push(InputEvent.TouchBegin(pId, pPosition));
        return this;
    }

    public ScriptedInput TouchMove(int pId, Vector2 pPosition)
    {
        Push(InputEvent.TouchMove(pId, pPosition));
        return this;
    }

    public ScriptedInput TouchEnd(int pId, Vector2 pPosition)
    {
        Push(InputEvent.TouchEnd(pId, pPosition));
        return this;
    }

    public ScriptedInput TouchCancel(int pId)
    {
        Push(InputEvent.TouchCancel(pId));
        return this;
    }

    /// <summary>The host lost the focus.</summary>
    public ScriptedInput LoseFocus()
    {
        Push(InputEvent.ReleaseAll());
        return this;
    }
}
