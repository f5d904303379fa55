using System.Numerics;

namespace Engine.Input;

/// <summary>A key of the keyboard, by its place on a US layout (the host maps its own key codes to these).</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Escape,
    Space,
    Enter,
    Backspace,
    Tab,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
}

/// <summary>A button of the pointer (the mouse, or the primary touch where the host routes it as a pointer).</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}

/// <summary>Where a touch is in its life during the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>The finger moved this frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move this frame.</summary>
    Stationary,

    /// <summary>The finger was lifted this frame; the touch is gone next frame.</summary>
    Ended,

    /// <summary>The host took the touch away (focus lost, too many fingers); it is gone next frame.</summary>
    Canceled,
}

/// <summary>One finger on the screen as of the current frame. Positions are in screen pixels.</summary>
public struct Touch
{
    /// <summary>The host's id of the finger; stays the same from <see cref="TouchPhase.Began"/> to the end.</summary>
    public int Id { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Where the finger went down.</summary>
    public Vector2 StartPosition { get; internal set; }

    /// <summary>How far the finger moved during this frame.</summary>
    public Vector2 DeltaPosition { get; internal set; }

    public TouchPhase Phase { get; internal set; }

    /// <summary>True in the frame in which the finger went down, even when it was lifted again in the same frame.</summary>
    public bool BeganThisFrame { get; internal set; }

    public readonly bool IsLive => Phase != TouchPhase.Ended && Phase != TouchPhase.Canceled;

    public override readonly string ToString() => $"touch {Id} {Phase} at {Position}";
}
