using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The per-frame input model. At the start of every frame it reads every raw event the backend queued since the last
/// frame, in order, and holds the result still for the whole frame: a button pressed and released between two frames
/// reads as pressed and released in the same frame (and not held), so no click is lost.
/// Positions are screen pixels, origin at the top-left corner, x to the right and y down (as the camera converts them).
/// </summary>
public sealed class InputSystem
{
    /// <summary>Events read in one frame at most; the rest wait for the next frame (a runaway backend cannot stall a frame).</summary>
    public const int MaxEventsPerFrame = 4096;

    /// <summary>Fingers tracked at once; further ones are ignored until one is lifted.</summary>
    public const int MaxTouches = 16;

    private const int ButtonCount = 3;
    private const byte Held = 1;
    private const byte WentDown = 2;
    private const byte WentUp = 4;

    private static readonly int sKeyCount = Enum.GetValues<Key>().Length;

    private readonly Runtime mRuntime;
    private readonly byte[] mButtons = new byte[ButtonCount];
    private readonly byte[] mKeys = new byte[sKeyCount];
    private readonly Touch[] mTouches = new Touch[MaxTouches];
    private readonly HashSet<string> mUnknownButtonNames = new(StringComparer.Ordinal);
    private IInputBackend mBackend = new ScriptedInput();
    private int mTouchCount;
    private bool mReportedBadEvent;
    private bool mReportedTooManyTouches;
    private bool mReportedConverterFailure;

    internal InputSystem(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>Where raw events come from. Headless default: an empty <see cref="ScriptedInput"/>.</summary>
    public IInputBackend Backend
    {
        get => mBackend;
        set => mBackend = value ?? new ScriptedInput();
    }

    /// <summary>
    /// Turns a screen position into a world position (the main camera plugs its conversion in here, e.g.
    /// <c>Input.ScreenToWorld = aCamera.ScreenToWorld</c>). Without one,
    /// <see cref="PointerWorldPosition"/> is the screen position unchanged.
    /// </summary>
    public Func<Vector2, Vector2>? ScreenToWorld { get; set; }

    /// <summary>The pointer's position in screen pixels, as of its last event.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// Where the left button last went down, in screen pixels. In the frame of the press it is the press point even
    /// when the pointer moved on before the frame read its events (a quick drag on a slow frame), which
    /// <see cref="PointerPosition"/> is not.
    /// </summary>
    public Vector2 PointerPressPosition { get; private set; }

    /// <summary>The pointer's position through <see cref="ScreenToWorld"/>.</summary>
    public Vector2 PointerWorldPosition => ToWorld(PointerPosition);

    /// <summary><see cref="PointerPressPosition"/> through <see cref="ScreenToWorld"/>.</summary>
    public Vector2 PointerPressWorldPosition => ToWorld(PointerPressPosition);

    /// <summary>The wheel's movement during this frame (y: away from the player is positive).</summary>
    public Vector2 ScrollDelta { get; private set; }

    private readonly System.Text.StringBuilder mTyped = new();

    /// <summary>The characters typed this frame, in order ("" when none).</summary>
    public string TypedText { get; private set; } = string.Empty;

    /// <summary>Number of raw events read at the start of this frame.</summary>
    public int EventsThisFrame { get; private set; }

    // ---------------------------------------------------------------- pointer buttons

    /// <summary>True while the button is down (after this frame's events).</summary>
    public bool GetButton(PointerButton pButton) => (ButtonState(pButton) & Held) != 0;

    /// <summary>True in the frame in which the button went down.</summary>
    public bool GetButtonDown(PointerButton pButton) => (ButtonState(pButton) & WentDown) != 0;

    /// <summary>True in the frame in which the button went up.</summary>
    public bool GetButtonUp(PointerButton pButton) => (ButtonState(pButton) & WentUp) != 0;

    // ---------------------------------------------------------------- the primary pointer

    /// <summary>
    /// The primary pointer's position in screen pixels: the first finger while a touch of this frame exists (a host may
    /// send touches without pointer events), else the mouse pointer. The browser sends its one pointer as both, so
    /// the two agree there.
    /// </summary>
    public Vector2 PrimaryPosition => mTouchCount > 0 ? mTouches[0].Position : PointerPosition;

    /// <summary>
    /// Where the primary pointer went down, in screen pixels: the first finger's start while a touch of this frame
    /// exists, else <see cref="PointerPressPosition"/>. A drag starts here, not where the pointer is by the frame's end.
    /// </summary>
    public Vector2 PrimaryPressPosition => mTouchCount > 0 ? mTouches[0].StartPosition : PointerPressPosition;

    /// <summary>True in the frame in which the primary pointer went down: the left button, or the first finger began (a tap lifted in the same frame included).</summary>
    public bool GetPrimaryDown() => GetButtonDown(PointerButton.Left) || (mTouchCount > 0 && mTouches[0].BeganThisFrame);

    /// <summary>True in the frame in which the primary pointer went up: the left button, or the first finger ended or was taken away.</summary>
    public bool GetPrimaryUp() => GetButtonUp(PointerButton.Left) || (mTouchCount > 0 && !mTouches[0].IsLive);

    /// <summary>True while the primary pointer is down: the left button held, or the first finger on the screen.</summary>
    public bool GetPrimary() => GetButton(PointerButton.Left) || (mTouchCount > 0 && mTouches[0].IsLive);

    // ---------------------------------------------------------------- named buttons

    /// <summary>A named button held: "Fire1" (left), "Fire2" (right), "Fire3" (middle). Other names are false.</summary>
    public bool GetButton(string pName) => TryMapName(pName, out var aButton) && GetButton(aButton);

    public bool GetButtonDown(string pName) => TryMapName(pName, out var aButton) && GetButtonDown(aButton);

    public bool GetButtonUp(string pName) => TryMapName(pName, out var aButton) && GetButtonUp(aButton);

    // ---------------------------------------------------------------- keys

    public bool GetKey(Key pKey) => (KeyState(pKey) & Held) != 0;

    public bool GetKeyDown(Key pKey) => (KeyState(pKey) & WentDown) != 0;

    public bool GetKeyUp(Key pKey) => (KeyState(pKey) & WentUp) != 0;

    // ---------------------------------------------------------------- touches

    /// <summary>Fingers of this frame, the ones lifted this frame included (with phase Ended or Canceled).</summary>
    public int TouchCount => mTouchCount;

    /// <summary>The touches of this frame in the order the fingers went down.</summary>
    public ReadOnlySpan<Touch> Touches => mTouches.AsSpan(0, mTouchCount);

    /// <summary>Touch <paramref name="pIndex"/> of this frame; an index out of range is logged and gives an ended touch.</summary>
    public Touch GetTouch(int pIndex)
    {
        if ((uint)pIndex < (uint)mTouchCount) return mTouches[pIndex];
        mRuntime.Console.Error($"Input.GetTouch(): index {pIndex} is out of range (touch count {mTouchCount}).");
        return new Touch { Id = -1, Phase = TouchPhase.Ended };
    }

    // ---------------------------------------------------------------- sampling

    /// <summary>Called first in every frame: clears the last frame's edges and applies the queued events in order.</summary>
    internal void Sample()
    {
        mTyped.Clear();
        TypedText = string.Empty;
        for (var i = 0; i < mButtons.Length; i++) mButtons[i] &= Held;
        for (var i = 0; i < mKeys.Length; i++) mKeys[i] &= Held;
        ScrollDelta = Vector2.Zero;
        AgeTouches();

        var aRead = 0;
        try
        {
            while (aRead < MaxEventsPerFrame && mBackend.TryRead(out var aEvent))
            {
                aRead++;
                Apply(in aEvent);
            }
        }
        catch (Exception aEx)
        {
            mRuntime.Console.Error($"Input: the backend failed while reading events: {aEx}");
        }
        EventsThisFrame = aRead;
        if (mTyped.Length > 0) TypedText = mTyped.ToString();
    }

    private void Apply(in InputEvent pEvent)
    {
        if (!IsFinite(pEvent.Vector))
        {
            ReportBadEvent(pEvent, "its position or amount is not a finite number");
            return;
        }
        switch (pEvent.Kind)
        {
            case InputEventKind.PointerMove:
                PointerPosition = pEvent.Vector;
                break;
            case InputEventKind.PointerDown:
                if (!IsButton(pEvent.Button)) { ReportBadEvent(pEvent, "the button is unknown"); break; }
                PointerPosition = pEvent.Vector;
                if (pEvent.Button == PointerButton.Left && (mButtons[(int)PointerButton.Left] & Held) == 0) PointerPressPosition = pEvent.Vector;
                Press(ref mButtons[(int)pEvent.Button]);
                break;
            case InputEventKind.PointerUp:
                if (!IsButton(pEvent.Button)) { ReportBadEvent(pEvent, "the button is unknown"); break; }
                PointerPosition = pEvent.Vector;
                Release(ref mButtons[(int)pEvent.Button]);
                break;
            case InputEventKind.KeyDown:
                if (!IsKey(pEvent.Key)) { ReportBadEvent(pEvent, "the key is unknown"); break; }
                Press(ref mKeys[(int)pEvent.Key]);
                break;
            case InputEventKind.KeyUp:
                if (!IsKey(pEvent.Key)) { ReportBadEvent(pEvent, "the key is unknown"); break; }
                Release(ref mKeys[(int)pEvent.Key]);
                break;
            case InputEventKind.Wheel:
                ScrollDelta += pEvent.Vector;
                break;
            case InputEventKind.Text:
                if (!string.IsNullOrEmpty(pEvent.Text)) mTyped.Append(pEvent.Text);
                break;
            case InputEventKind.TouchBegin:
                BeginTouch(pEvent.TouchId, pEvent.Vector);
                break;
            case InputEventKind.TouchMove:
                MoveTouch(pEvent.TouchId, pEvent.Vector, TouchPhase.Moved);
                break;
            case InputEventKind.TouchEnd:
                MoveTouch(pEvent.TouchId, pEvent.Vector, TouchPhase.Ended);
                break;
            case InputEventKind.TouchCancel:
                var aIndex = FindLiveTouch(pEvent.TouchId);
                if (aIndex >= 0) mTouches[aIndex].Phase = TouchPhase.Canceled;
                break;
            case InputEventKind.ReleaseAll:
                ReleaseEverything();
                break;
            default:
                ReportBadEvent(pEvent, "its kind is unknown");
                break;
        }
    }

    /// <summary>A down while already held (a key's auto-repeat) is not a new press.</summary>
    private static void Press(ref byte pState)
    {
        if ((pState & Held) != 0) return;
        pState |= Held | WentDown;
    }

    /// <summary>An up without a down before it (the press happened before the game could see it) is ignored.</summary>
    private static void Release(ref byte pState)
    {
        if ((pState & Held) == 0) return;
        pState = (byte)((pState & ~Held) | WentUp);
    }

    private void ReleaseEverything()
    {
        for (var i = 0; i < mButtons.Length; i++) Release(ref mButtons[i]);
        for (var i = 0; i < mKeys.Length; i++) Release(ref mKeys[i]);
        for (var i = 0; i < mTouchCount; i++)
        {
            if (mTouches[i].IsLive) mTouches[i].Phase = TouchPhase.Canceled;
        }
    }

    /// <summary>Drops the touches that ended last frame and makes the others stationary until an event moves them.</summary>
    private void AgeTouches()
    {
        var aKept = 0;
        for (var i = 0; i < mTouchCount; i++)
        {
            var aTouch = mTouches[i];
            if (!aTouch.IsLive) continue;
            aTouch.Phase = TouchPhase.Stationary;
            aTouch.BeganThisFrame = false;
            aTouch.DeltaPosition = Vector2.Zero;
            mTouches[aKept++] = aTouch;
        }
        for (var i = aKept; i < mTouchCount; i++) mTouches[i] = default;
        mTouchCount = aKept;
    }

    private void BeginTouch(int pId, Vector2 pPosition)
    {
        if (FindLiveTouch(pId) >= 0)
        {
            MoveTouch(pId, pPosition, TouchPhase.Moved);
            return;
        }
        if (mTouchCount == MaxTouches)
        {
            if (!mReportedTooManyTouches)
            {
                mReportedTooManyTouches = true;
                mRuntime.Console.Warning($"Input: more than {MaxTouches} fingers at once; the extra ones are ignored.");
            }
            return;
        }
        mTouches[mTouchCount++] = new Touch { Id = pId, Position = pPosition, StartPosition = pPosition, Phase = TouchPhase.Began, BeganThisFrame = true };
    }

    /// <summary>Moves or ends a live touch. A touch that began this frame keeps reading as began when it only moved.</summary>
    private void MoveTouch(int pId, Vector2 pPosition, TouchPhase pPhase)
    {
        var aIndex = FindLiveTouch(pId);
        if (aIndex < 0) return; // a finger we never saw go down (or one we had no room for)
        ref var aTouch = ref mTouches[aIndex];
        aTouch.DeltaPosition += pPosition - aTouch.Position;
        aTouch.Position = pPosition;
        if (pPhase != TouchPhase.Moved || aTouch.Phase != TouchPhase.Began) aTouch.Phase = pPhase;
    }

    private int FindLiveTouch(int pId)
    {
        for (var i = 0; i < mTouchCount; i++)
        {
            if (mTouches[i].Id == pId && mTouches[i].IsLive) return i;
        }
        return -1;
    }

    // ---------------------------------------------------------------- helpers

    private Vector2 ToWorld(Vector2 pScreen)
    {
        var aConvert = ScreenToWorld;
        if (aConvert is null) return pScreen;
        try
        {
            return aConvert(pScreen);
        }
        catch (Exception aEx)
        {
            if (!mReportedConverterFailure)
            {
                mReportedConverterFailure = true;
                mRuntime.Console.Error($"Input: the screen-to-world conversion failed; using screen positions: {aEx}");
            }
            return pScreen;
        }
    }

    private bool TryMapName(string pName, out PointerButton pButton)
    {
        switch (pName)
        {
            case "Fire1":
                pButton = PointerButton.Left;
                return true;
            case "Fire2":
                pButton = PointerButton.Right;
                return true;
            case "Fire3":
                pButton = PointerButton.Middle;
                return true;
        }
        pButton = PointerButton.Left;
        if (mUnknownButtonNames.Add(pName ?? string.Empty))
            mRuntime.Console.Error($"Input: no button is named \"{pName}\" (known: Fire1, Fire2, Fire3).");
        return false;
    }

    private byte ButtonState(PointerButton pButton) => IsButton(pButton) ? mButtons[(int)pButton] : (byte)0;

    private byte KeyState(Key pKey) => IsKey(pKey) ? mKeys[(int)pKey] : (byte)0;

    private static bool IsButton(PointerButton pButton) => (uint)pButton < ButtonCount;

    private static bool IsKey(Key pKey) => pKey != Key.None && (uint)pKey < (uint)sKeyCount;

    private static bool IsFinite(Vector2 pV) => float.IsFinite(pV.X) && float.IsFinite(pV.Y);

    private void ReportBadEvent(in InputEvent pEvent, string pWhy)
    {
        if (mReportedBadEvent) return;
        mReportedBadEvent = true;
        mRuntime.Console.Error($"Input: ignored the event {pEvent} because {pWhy} (further bad events are ignored silently).");
    }
}
