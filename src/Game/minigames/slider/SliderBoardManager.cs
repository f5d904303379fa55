using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Game.Framework;
using Game.Match3;

namespace Game.Minigames.Slider;

/// <summary>
/// The sliding-block game on the board object the level host creates: the levels of "SliderGameData", the position
/// tables, the build of a level, the slide-in and slide-out of the board, the moves, win and loss, and the board-game
/// contract. Blocks slide along their axis while dragged (<see cref="SliderObject"/>, <see cref="SliderController"/>);
/// the level is solved when the main block reaches the exit square (<see cref="SliderWinningSquare"/>).
/// <para>
/// Once the game is over it stays over: a second win or loss changes nothing, and a resume never makes the field
/// playable again (nor before the blocks have appeared), so a finished level counts no further moves.
/// </para>
/// </summary>
public sealed class SliderBoardManager : Component, IMiniGame
{
    private const string ClassName = nameof(SliderBoardManager);

    /// <summary>The game's name in its events.</summary>
    public const string GameName = "Slider";

    /// <summary>The text resource of the levels the hosts load.</summary>
    public const string ResourceName = "SliderGameData";

    /// <summary>The main block's local x once it has reached the exit, one cell right of the last two-cell place.</summary>
    public const float ExitX = 353.5f;

    public const float SlideInDelay = 0.5f, SlideInTime = 0.8f;
    public const float RemoveWait = 3f, RemoveTime = 1.8f, RemoveTurnTime = 2.6999998f;
    public static readonly Vector3 OffScreen = new(1280f, -900f, 0f);
    public static readonly Vector3 PlayPosition = new(0f, -30f, 0f);

    private static SliderBoardManager? sInstance;

    static SliderBoardManager() => StaticState.Register(static () => sInstance = null);

    /// <summary>The board made last, while it lives.</summary>
    public static SliderBoardManager? mInstance => sInstance.IsAlive() ? sInstance : null;

    // ---------------------------------------------------------------- set in the scene

    public Prefab? mMainHorizontalSlider;
    public Prefab? m2HSlider;
    public Prefab? m2VSlider;
    public Prefab? m3HSlider;
    public Prefab? m3VSlider;

    /// <summary>The playing field, carrying a <see cref="SliderController"/>.</summary>
    public Prefab? mSliderGameBoard;

    /// <summary>Played on a win.</summary>
    public ParticleSystem? mPsys;

    // ---------------------------------------------------------------- position tables (local units of the field)

    public readonly float[] mTwoBlockHorizontalX = [-353.5f, -236.5f, -118.5f, -0.5f, 117.5f, 235.5f];
    public readonly float[] mThreeBlockHorizontalX = [-295.5f, -177.5f, -59.5f, 58.5f, 176.5f];
    public readonly float[] mTwoBlockVerticalY = [-290.5f, -172.5f, -54.5f, 63.5f, 181.5f, 299.5f];
    public readonly float[] mThreeBlockVerticalY = [-232.5f, -114.5f, 3.5f, 121.5f, 239.5f];
    public readonly float[] mHorizontalY = [359f, 241f, 123f, 5f, -113f, -231f, -349f];
    public readonly float[] mVerticalX = [-414f, -296f, -178f, -60f, 58f, 176f, 294f];

    // ---------------------------------------------------------------- state

    /// <summary>The loaded levels; null until a load succeeds.</summary>
    public AllSliderGameData? mSliders;

    /// <summary>The playing field of the running level.</summary>
    public SliderController? mActiveSliderBoard;

    public MiniGameState mMiniGameState;

    public readonly MiniGameActions mActions = new();

    /// <summary>The blocks have appeared and play has begun (<see cref="AnimFinished"/>).</summary>
    public bool mPlayArmed;

    /// <summary>The level being played (null before <see cref="Init"/> or when there was none to build).</summary>
    public SliderGameData? mCurrentLevel;

    // ---------------------------------------------------------------- lifetime

    protected override void OnCreated() => sInstance = this;

    protected override void OnDestroyed()
    {
        mActions.RunOnDestroy();
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    // ---------------------------------------------------------------- levels

    /// <summary>Loads the named text resource into <see cref="mSliders"/>; a missing or empty resource or a parse error keeps what was loaded.</summary>
    public void LoadSliderData(string pAssetFileName)
    {
        var aText = string.IsNullOrEmpty(pAssetFileName) ? null : Runtime.Resources.LoadText(pAssetFileName);
        if (string.IsNullOrEmpty(aText)) return;
        try
        {
            mSliders = AllSliderGameData.Read(aText);
        }
        catch (Exception aEx)
        {
            GenLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Couldn't convert to Object, Stack Trace = {0}", aEx.StackTrace ?? aEx.Message));
        }
    }

    /// <summary>Levels in the medium (true) or easy (false) list; 0 when that list is absent.</summary>
    public int GetSliderLevelNum(bool pDifficulty) => mSliders?.Games(pDifficulty)?.Count ?? 0;

    /// <summary>
    /// Builds level <paramref name="pIx"/> of the medium (true) or easy list and slides the board in; an index out of
    /// range takes a random level of the list. A list without levels is logged and the game ends as lost at once
    /// (finished on the next frame), so the host moves on.
    /// </summary>
    public void Init(bool pDifficult, int pIx)
    {
        var aList = mSliders?.Games(pDifficult);
        mMiniGameState.mIsGameStarted = true;
        if (aList is null || aList.Count == 0 || mSliderGameBoard is null)
        {
            GenLog.LogError($"{ClassName}.Init(): there is no {(pDifficult ? "medium" : "easy")} sliding-block level to build{(mSliderGameBoard is null ? " (no playing field)" : string.Empty)}; the level ends as lost.");
            mMiniGameState.mIsGameOver = true;
            mMiniGameState.mPlayerWon = false;
            StartRoutine(FinishEmpty());
            return;
        }
        if (pIx < 0 || pIx >= aList.Count) pIx = Runtime.Random.Range(0, aList.Count);
        mCurrentLevel = aList[pIx];
        var aField = mSliderGameBoard.Instantiate(Object);
        mActiveSliderBoard = aField.GetComponent<SliderController>();
        var aParent = mActiveSliderBoard?.mSliderParent ?? aField;
        for (var i = 0; i < mCurrentLevel.mSliderObjects.Count; i++)
        {
            var aEntry = mCurrentLevel.mSliderObjects[i];
            var aTemplate = TemplateOf(aEntry);
            if (aTemplate is null) continue;
            var aBlock = aTemplate.Instantiate(aParent);
            // Each block is named by its kind and its place in the level's list (the browser tests find it so).
            aBlock.Name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{aTemplate.Name}_{i}");
            aBlock.LocalPosition = new Vector3(CentreOf(aEntry), 0f);
            var aSlider = aBlock.GetComponent<SliderObject>();
            if (aSlider is null)
            {
                GenLog.LogError($"{ClassName}.Init(): the block template \"{aTemplate.Name}\" has no SliderObject; it is left out.");
                SceneObject.Destroy(aBlock);
                continue;
            }
            aSlider.mSize = aEntry.mSize;
            aSlider.mHorizontal = aEntry.mHoriz;
            aSlider.mIsMain = aEntry.mMain;
            if (aSlider.mCollider is not null) aSlider.mCollider.Enabled = false;
            mActiveSliderBoard?.mAllSliders.Add(aSlider);
            aBlock.LocalScale = Vector3.Zero;
        }
        SlideInBoard();
        GameEventManagerNx.EnqueueEvent("SliderBoardSlidingIn", 0.1f);
    }

    private IEnumerator FinishEmpty()
    {
        yield return Wait.NextFrame;
        mMiniGameState.mIsFinished = true;
        GameEventManagerNx.EnqueueEvent("FinishedRemoveBoard", string.Empty);
    }

    /// <summary>The template of a level entry's kind.</summary>
    public Prefab? TemplateOf(SliderObjs pEntry) => (pEntry.mHoriz, pEntry.mSize == 3, pEntry.mMain) switch
    {
        (true, true, _) => m3HSlider,
        (true, false, true) => mMainHorizontalSlider,
        (true, false, false) => m2HSlider,
        (false, true, _) => m3VSlider,
        (false, false, _) => m2VSlider,
    };

    /// <summary>The local centre of a level entry on the field, from the tables of its kind.</summary>
    public Vector2 CentreOf(SliderObjs pEntry) => pEntry.mHoriz
        ? new Vector2((pEntry.mSize == 3 ? mThreeBlockHorizontalX : mTwoBlockHorizontalX)[pEntry.mXIx], mHorizontalY[pEntry.mYIx])
        : new Vector2(mVerticalX[pEntry.mXIx], (pEntry.mSize == 3 ? mThreeBlockVerticalY : mTwoBlockVerticalY)[pEntry.mYIx]);

    /// <summary>A table of the current board by its name without the leading "m"; null for any other name or without a board.</summary>
    public static float[]? GetLocationArray(string pType)
    {
        var aBoard = mInstance;
        if (aBoard is null) return null;
        return pType switch
        {
            "TwoBlockHorizontalX" => aBoard.mTwoBlockHorizontalX,
            "ThreeBlockHorizontalX" => aBoard.mThreeBlockHorizontalX,
            "TwoBlockVerticalY" => aBoard.mTwoBlockVerticalY,
            "ThreeBlockVerticalY" => aBoard.mThreeBlockVerticalY,
            "HorizontalY" => aBoard.mHorizontalY,
            "VerticalX" => aBoard.mVerticalX,
            _ => null,
        };
    }

    // ---------------------------------------------------------------- slide-in and play

    private void SlideInBoard()
    {
        var aBoard = Object;
        aBoard.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        aBoard.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        aBoard.Position = OffScreen;
        aBoard.TweenScale(Vector3.One, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad);
        aBoard.TweenRotate(Vector3.Zero, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad);
        aBoard.TweenMoveLocal(PlayPosition, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad).OnComplete(SlideInDone);
    }

    private void SlideInDone()
    {
        if (mMiniGameState.mIsGameOver) return;
        mMiniGameState.mIsPlaying = true;
        mActiveSliderBoard?.StartGame();
    }

    /// <summary>The blocks have appeared: play begins.</summary>
    public static void AnimFinished()
    {
        if (mInstance is { } aBoard) aBoard.mPlayArmed = true;
        GameEventManagerNx.EnqueueEvent("PlaySfxLevelStart", GameName);
        GameEventManagerNx.EnqueueEvent("PlayStartsForMiniGame", GameName);
        GameEventManagerNx.EnqueueEvent("PopUpText", 0);
    }

    /// <summary>One move finished; with <paramref name="pFinal"/> the puzzle is solved.</summary>
    public static void MoveMade(bool pFinal)
    {
        var aBoard = mInstance;
        if (aBoard is null) return;
        aBoard.mMiniGameState.mMovesMade++;
        GameEventManagerNx.EnqueueEvent("SliderMoved", string.Empty);
        if (pFinal) aBoard.Won(false);
    }

    // ---------------------------------------------------------------- end

    /// <summary>Ends the game as won (skipped by the host when <paramref name="pSkipped"/>); nothing once it is over.</summary>
    public void Won(bool pSkipped)
    {
        if (mMiniGameState.mIsGameOver) return;
        mMiniGameState.mPlayerWon = true;
        mMiniGameState.mIsGameOver = true;
        mMiniGameState.mIsPlaying = false;
        // A skipped level takes no more moves either.
        if (mActiveSliderBoard.IsAlive()) mActiveSliderBoard!.PauseUnPause(false);
        GameEventManagerNx.EnqueueEvent("SliderGameCleared", pSkipped ? "Skipped" : "Won");
        if (mPsys is { Alive: true } aParticles) aParticles.Play();
        StartRoutine(RemoveBoard());
    }

    /// <summary>Ends the game as lost (no cleared event); nothing once it is over.</summary>
    public void Lost()
    {
        if (mMiniGameState.mIsGameOver) return;
        if (mActiveSliderBoard.IsAlive()) mActiveSliderBoard!.PauseUnPause(false);
        mMiniGameState.mPlayerWon = false;
        mMiniGameState.mIsPlaying = false;
        mMiniGameState.mIsGameOver = true;
        StartRoutine(RemoveBoard());
    }

    private IEnumerator RemoveBoard()
    {
        yield return Wait.Seconds(RemoveWait);
        GameEventManagerNx.EnqueueEvent("SfxRemoveBoard", string.Empty);
        var aBoard = Object;
        aBoard.TweenScale(new Vector3(0.2f, 0.2f, 1f), RemoveTime).SetEase(Ease.InQuad);
        aBoard.TweenRotateBy(new Vector3(0f, 0f, -720f), RemoveTurnTime).SetEase(Ease.InQuad);
        aBoard.TweenMoveLocal(OffScreen, RemoveTime).SetEase(Ease.InCubic);
        yield return Wait.Seconds(RemoveTime);
        GameEventManagerNx.EnqueueEvent("FinishedRemoveBoard", string.Empty);
        mMiniGameState.mIsFinished = true;
    }

    // ---------------------------------------------------------------- contract

    public void AddAction(string pActionType, Action pAction) => mActions.Add(pActionType, pAction);

    public MiniGameState GetGameState() => mMiniGameState;

    /// <summary>
    /// Sets the paused flag; the field takes moves again on a resume only while the game is played (after the blocks
    /// have appeared and before game over).
    /// </summary>
    public void TogglePause(bool pPause)
    {
        mMiniGameState.mIsPaused = pPause;
        if (!mActiveSliderBoard.IsAlive()) return;
        if (pPause) mActiveSliderBoard!.PauseUnPause(false);
        else if (mPlayArmed && !mMiniGameState.mIsGameOver) mActiveSliderBoard!.PauseUnPause(true);
    }

    public GameTypes GetGameType() => GameTypes.SLIDER;

    public void EndPlay(bool pWin)
    {
        if (mMiniGameState.mIsGameOver) return;
        if (pWin) Won(true);
        else Lost();
    }
}
