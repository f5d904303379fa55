using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Game.Framework;

namespace Game.Match3;

/// <summary>The board input: maps the pointer to a square, selects runes, starts swaps and aims the powers.</summary>
public sealed class InputHandlerNx : Singleton<InputHandlerNx>
{
    public enum InputMode
    {
        Normal = 0,
        PowerTrident = 1,
        PowerShuffle = 2,
    }

    /// <summary>A drag this long (world units) from the press point picks the neighbour in the drag's direction.</summary>
    public const float DragThreshold = 20f;

    /// <summary>The file prefix of the screenshots the F1 key takes on the board.</summary>
    public const string ScreenshotPrefix = "Kavrel3";

    /// <summary>The pointer's world position as of its last refresh.</summary>
    public static Vector3 _MousePosInWorld;

    /// <summary>The pointer's pixel through the main camera, kept while neither moves (a board lives on one thread).</summary>
    [ThreadStatic] private static KeptScreenToWorld sPointerView;

    /// <summary>While true the pointer is not handled; input is off until play starts.</summary>
    public bool mPauseInput = true;

    /// <summary>Input has been switched on at the start of play.</summary>
    public bool mIsInitialized;

    /// <summary>The pointer's world position at the press that selected a rune.</summary>
    public Vector2 mSwapStartingPos;

    /// <summary>A rune is selected and the press is being followed.</summary>
    public bool mButtonPressed;

    /// <summary>The selected square; none when nothing is selected.</summary>
    public SquareInfo mSqSelected = SquareInfo.None;

    /// <summary>What the next press does.</summary>
    public InputMode mMode;

    /// <summary>The two power buttons the shortcuts fire (set in the scene; without them the live buttons).</summary>
    public RunePowerTrident? mTridentPower;

    public RunePowerShuffle? mShufflePower;

    /// <summary>The main camera, taken again whenever it is missing.</summary>
    public Camera? mCameraMain;

    /// <summary>The square under the pointer as of the last step that handled input (none outside the board).</summary>
    public SquareInfo mMouseOverSq = SquareInfo.None;

    private GameEventHandler? mEventHandler;

    static InputHandlerNx() => StaticState.Register(static () =>
    {
        _MousePosInWorld = Vector3.Zero;
        sPointerView = default;
    });

    /// <summary>The live input handler, or null.</summary>
    public static InputHandlerNx? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    // ---------------------------------------------------------------- static interface

    public static void ToggleInputHandling(bool pEnable)
    {
        if (Instance is { } aInput) aInput.mPauseInput = !pEnable;
    }

    /// <summary>The pointer's world position (z 0). While input is paused the frame step does not refresh it, so this does.</summary>
    public static Vector3 GetMousePos()
    {
        var aInput = Instance;
        if (aInput is null || aInput.mPauseInput) RefreshMousePos(aInput?.mCameraMain);
        return _MousePosInWorld;
    }

    public static SquareInfo GetMouseOverSquare() => Instance?.mMouseOverSq ?? SquareInfo.None;

    /// <summary>Converts the pointer position to world coordinates through the camera (the world view without one).</summary>
    private static void RefreshMousePos(Camera? pCamera)
    {
        var aInput = Runtime.Current?.Input;
        if (aInput is null) return;
        var aWorld = pCamera is not null && pCamera.Alive ? sPointerView.ScreenToWorld(pCamera, aInput.PointerPosition) : aInput.PointerWorldPosition;
        if (!float.IsFinite(aWorld.X) || !float.IsFinite(aWorld.Y)) return; // keep the last good position
        _MousePosInWorld = new Vector3(aWorld, 0f);
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnStarted()
    {
        mCameraMain = Runtime.Drawing.MainCamera;
        mEventHandler = InputEventHandler;
        Match3EventHandler.AddHandler("TridentButtonClicked", mEventHandler);
        Match3EventHandler.AddHandler("ShuffleButtonClicked", mEventHandler);
    }

    protected override void OnInstanceDestroyed()
    {
        if (mEventHandler is null) return;
        Match3EventHandler.RemoveHandler("TridentButtonClicked", mEventHandler);
        Match3EventHandler.RemoveHandler("ShuffleButtonClicked", mEventHandler);
    }

    private void InputEventHandler(GameEventNx pEvent)
    {
        // Arming one power while the other is armed gives the other back first, so its button is full again
        // instead of waiting for a use that can no longer come.
        switch (pEvent.mEventType)
        {
            case "TridentButtonClicked":
                if (mMode == InputMode.PowerShuffle) CancelPower();
                mMode = InputMode.PowerTrident;
                break;
            case "ShuffleButtonClicked":
                if (mMode == InputMode.PowerTrident) CancelPower();
                mMode = InputMode.PowerShuffle;
                break;
        }
    }

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        if (!mIsInitialized && InputLinks.GetPlayState() == Match3Manager.PlayState.GamePlay)
        {
            // Play begins with input on, unless the game was paused before it began (the pause keeps it off).
            mPauseInput = Match3Manager.IsPaused();
            mIsInitialized = true;
        }
        if (mCameraMain is null || !mCameraMain.Alive) mCameraMain = Runtime.Drawing.MainCamera;

        var aInput = Runtime.Input;
        if (!mPauseInput) HandlePointer(aInput);

        // Screenshots work on the board whether or not play is on.
        if (aInput.GetKeyDown(Key.F1)) GenMiscHelpers.TakeScreenshot(ScreenshotPrefix);
    }

    private void HandlePointer(InputSystem pInput)
    {
        RefreshMousePos(mCameraMain);
        var aPointer = new Vector2(_MousePosInWorld.X, _MousePosInWorld.Y);
        var aOver = BoardManager.GetSquareAt(aPointer);
        // The square under the pointer steps (to light itself); one that sleeps is woken when the pointer reaches it.
        if (!ReferenceEquals(aOver.mSquare, mMouseOverSq.mSquare)) Square.PointerMovedOnto(aOver.mSquare);
        mMouseOverSq = aOver;

        // The buttons are read by their own codes ("Fire1" to "Fire3" by name are the left, right and middle).
        // A press always starts afresh: a selection left over from an earlier press (released off the board with
        // the mouse) is dropped with its highlight, so no old marker stays lit and no old rune can be swapped.
        if (pInput.GetButtonDown(PointerButton.Left) && HasSelection) ClearSelection();

        if (mMouseOverSq.mSquare is not null)
        {
            HandleBoardButton(pInput, aPointer);
        }
        else if (HasSelection && TouchLifted(pInput))
        {
            // A finger lifted off the board never comes back "over the board with no button held", so the
            // selection would stay lit for good: drop it at once.
            ClearSelection();
        }

        if (pInput.GetButtonDown(PointerButton.Right))
        {
            if (mMode != InputMode.Normal) CancelPower();
            else InputLinks.ActivateTrident(mTridentPower);
        }
        if (pInput.GetButtonDown(PointerButton.Middle))
        {
            if (mMode != InputMode.Normal) CancelPower();
            else InputLinks.ActivateShuffle(mShufflePower);
        }
    }

    /// <summary>The primary button over a board square.</summary>
    private void HandleBoardButton(InputSystem pInput, Vector2 pPointer)
    {
        if (pInput.GetButtonDown(PointerButton.Left))
        {
            // The press is the square where the button went down, even when the pointer moved on before this frame
            // read it (a quick swipe on a slow frame); the drag so far is followed in the same frame.
            var aPressInfo = mMouseOverSq;
            var aPressAt = PressPosInWorld(pInput, pPointer);
            if (aPressAt != pPointer && BoardManager.GetSquareAt(aPressAt) is { mSquare: not null } aAtPress) aPressInfo = aAtPress;
            else aPressAt = pPointer;
            PressSquare(aPressInfo, aPressAt);
            if (mButtonPressed && aPressAt != pPointer && IsPointerSwapMode(InputLinks.GetPlayMode())) FollowDrag(pPointer);
        }
        else if (pInput.GetButton(PointerButton.Left))
        {
            if (mButtonPressed && IsPointerSwapMode(InputLinks.GetPlayMode())) FollowDrag(pPointer);
        }
        else if (IsPointerSwapMode(InputLinks.GetPlayMode()))
        {
            if (mButtonPressed) BoardManager.SetSelection(mSqSelected.mSquare, false);
            mButtonPressed = false;
            mSqSelected.Reset();
        }
    }

    /// <summary>Where the left button went down, in the world; the pointer's position when it cannot be converted.</summary>
    private Vector2 PressPosInWorld(InputSystem pInput, Vector2 pPointer)
    {
        var aCamera = mCameraMain;
        var aWorld = aCamera is not null && aCamera.Alive ? aCamera.ScreenToWorld(pInput.PointerPressPosition) : pInput.PointerPressWorldPosition;
        return float.IsFinite(aWorld.X) && float.IsFinite(aWorld.Y) ? aWorld : pPointer;
    }

    /// <summary>The primary button went down over <paramref name="pInfo"/>'s square at <paramref name="pAt"/> (world).</summary>
    private void PressSquare(SquareInfo pInfo, Vector2 pAt)
    {
        var aSquare = pInfo.mSquare!;
        if (mMode == InputMode.PowerShuffle)
        {
            // Any square of the board takes the shuffle, with or without a rune.
            mMode = InputMode.Normal;
            Match3EventHandler.EnqueueEvent("ShuffleUsed", string.Empty);
        }
        else if (!HelpersGame.SquareCanHaveRunes(aSquare))
        {
            if (mMode != InputMode.Normal) CancelPower();
        }
        else if (aSquare.mState == SquareState.SQUARE_OCCUPIED)
        {
            if (mMode == InputMode.PowerTrident)
            {
                mMode = InputMode.Normal;
                Match3EventHandler.EnqueueEvent("TridentUsed", pInfo);
            }
            else if (HelpersGame.CanSwap(aSquare))
            {
                mSqSelected = pInfo;
                mSwapStartingPos = pAt;
                BoardManager.SetSelection(aSquare, true);
                mButtonPressed = true;
            }
            Match3EventHandler.EnqueueEvent("ClickOnRune", string.Empty);
        }
        else if (mMode == InputMode.PowerTrident)
        {
            mMode = InputMode.Normal;
            Match3EventHandler.EnqueueEvent("TridentNotUsed", string.Empty);
        }
    }

    /// <summary>Starts the swap once the pointer is over a legal neighbour, or the drag is long enough towards one.</summary>
    private void FollowDrag(Vector2 pPointer)
    {
        var aCandidate = mMouseOverSq;
        var aDrag = pPointer - mSwapStartingPos;
        if (aDrag.Length() >= DragThreshold)
        {
            var aX = mSqSelected.mX;
            var aY = mSqSelected.mY;
            // Ties go horizontal. World y grows upwards while rows grow downwards.
            if (MathF.Abs(aDrag.X) >= MathF.Abs(aDrag.Y)) aX += aDrag.X >= 0f ? 1 : -1;
            else aY += aDrag.Y >= 0f ? -1 : 1;
            aCandidate = BoardManager.GetSquareAt(pX: aX, pY: aY);
        }
        if (aCandidate.mSquare is null || ReferenceEquals(aCandidate.mSquare, mSqSelected.mSquare)) return;
        if (!InputLinks.CanSwap(mSqSelected, aCandidate)) return;
        InputLinks.BeginSwap(mSqSelected, aCandidate);
        ClearSelection();
    }

    /// <summary>Leaves a power mode: the power's button takes its "not used" event and stays full.</summary>
    private void CancelPower()
    {
        var aEvent = mMode == InputMode.PowerShuffle ? "ShuffleNotUsed" : "TridentNotUsed";
        mMode = InputMode.Normal;
        Match3EventHandler.EnqueueEvent(aEvent, string.Empty);
    }

    private bool HasSelection => mButtonPressed || mSqSelected.mSquare is not null;

    private void ClearSelection()
    {
        BoardManager.SetSelection(mSqSelected.mSquare, false);
        mButtonPressed = false;
        mSqSelected.Reset();
    }

    /// <summary>The play modes in which a drag swaps runes.</summary>
    private static bool IsPointerSwapMode(GameTypes pMode) =>
        pMode is GameTypes.MATCH3 or GameTypes.MATCH3_SWIPE2 or GameTypes.MATCH3_PUZZLE;

    private static bool TouchLifted(InputSystem pInput)
    {
        foreach (var aTouch in pInput.Touches)
        {
            if (!aTouch.IsLive) return true;
        }
        return false;
    }
}

/// <summary>
/// The board input's calls into the referee, the swap referee and the power buttons. Each goes to that service's
/// static operation unless a test has set a hook in its place.
/// </summary>
internal static class InputLinks
{
    internal static Func<Match3Manager.PlayState>? PlayStateHook;
    internal static Func<GameTypes>? PlayModeHook;
    internal static Func<SquareInfo, SquareInfo, bool>? CanSwapHook;
    internal static Action<SquareInfo, SquareInfo>? BeginSwapHook;
    internal static Action? ActivateTridentHook;
    internal static Action? ActivateShuffleHook;

    static InputLinks() => StaticState.Register(static () =>
    {
        PlayStateHook = null;
        PlayModeHook = null;
        CanSwapHook = null;
        BeginSwapHook = null;
        ActivateTridentHook = null;
        ActivateShuffleHook = null;
    });

    internal static Match3Manager.PlayState GetPlayState() => PlayStateHook?.Invoke() ?? Match3Manager.GetPlayState();

    internal static GameTypes GetPlayMode() => PlayModeHook?.Invoke() ?? Match3Manager.GetPlayMode();

    internal static bool CanSwap(SquareInfo pStart, SquareInfo pEnd) =>
        CanSwapHook is null ? RuneSwapAndMatch.CanSwap(pStart, pEnd) : CanSwapHook(pStart, pEnd);

    internal static void BeginSwap(SquareInfo pFirst, SquareInfo pSecond)
    {
        if (BeginSwapHook is null) RuneSwapAndMatch.BeginSwap(pFirst, pSecond);
        else BeginSwapHook(pFirst, pSecond);
    }

    internal static void ActivateTrident(RunePowerTrident? pButton)
    {
        if (ActivateTridentHook is not null) ActivateTridentHook();
        else if (pButton is not null && pButton.Alive) pButton.Activate();
        else RunePowerTrident.ActivateTrident();
    }

    internal static void ActivateShuffle(RunePowerShuffle? pButton)
    {
        if (ActivateShuffleHook is not null) ActivateShuffleHook();
        else if (pButton is not null && pButton.Alive) pButton.Activate();
        else RunePowerShuffle.ActivateShuffle();
    }
}
