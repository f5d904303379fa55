using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Game.Framework;
using Game.Match3;

namespace Game.Minigames;

/// <summary>
/// The memory game on its board object: deals and shuffles the face-down cards in pairs, lays them out column by
/// column, slides the board in and out, keeps the two cards of the current try, tests them, counts moves and pairs,
/// decides the win and answers the level host through <see cref="IMiniGame"/>. The cards reach the board created
/// last through the static <see cref="CanSelect"/>, <see cref="IncrementMoveCounter"/> and
/// <see cref="SetSelectedCards"/>, so one memory board lives at a time.
/// <para>
/// Timeline: <see cref="Init"/> deals and starts the slide-in (0.5 s wait, 0.8 s move); the cards then pop in one
/// after another, and 0.5 s later play begins. After the last pair or <see cref="EndPlay"/> the game is over; 2 s
/// later the board slides out for 1.8 s and reports itself finished.
/// </para>
/// </summary>
public sealed partial class MemoryBoardManager : Component, IMiniGame
{
    public enum GridSize
    {
        Min = 20,
        Mid = 24,
        Max = 30,
    }

    public const string GameName = "Memory";

    // Board motion.
    public static readonly Vector3 SlideOutPosition = new(1280f, -900f, 0f);
    public static readonly Vector3 SmallScale = new(0.2f, 0.2f, 1f);
    public static readonly Vector3 RestPosition = new(0f, -30f, 0f);
    public const float SlideInDelay = 0.5f;
    public const float SlideInTime = 0.8f;
    public const float CardPopTime = 0.5f;
    public const float CardPopStagger = 0.02f;
    public const float RemoveWait = 2f;
    public const float RemoveTime = 1.8f;
    public const float RemoveSpinTime = 2.7f;
    public const float RemoveSpin = -720f;

    /// <summary>Cards per column of the layout: 5 for 30 cards, 4 for 24, 5 for any other count (its backs alternate).</summary>
    public static int CardsPerColumn(int pCount) => pCount == (int)GridSize.Mid ? 4 : 5;

    /// <summary>Distance between the centres of neighbouring cards, in world units.</summary>
    public const float CardPitch = 124f;

    private static readonly object sBoxedSlideIn = 0.1f;
    private static readonly object[] sBoxedPopUps = [0, 1, 2, 3];

    /// <summary>The board created last; the cards reach it through the static operations.</summary>
    public static MemoryBoardManager? mInstance;

    // ---------------------------------------------------------------- set in the template

    /// <summary>Parent of the cards, laid out in the order of its children.</summary>
    public SceneObject? mSelf;

    /// <summary>The board's background; its size is set per grid size.</summary>
    public SpriteRenderer? mSelfBackground;

    /// <summary>One card, carrying a <see cref="FlipCards"/>.</summary>
    public Prefab? mCardTemplate;

    /// <summary>Number of cards; the host sets it before <see cref="Init"/>.</summary>
    public GridSize mGridSize = GridSize.Mid;

    /// <summary>The card pictures; a card's picture index points here.</summary>
    public Sprite?[] mAllFlipCardPictures = [];

    /// <summary>The two card backs.</summary>
    public Sprite?[] mBackFlipCardPictures = new Sprite?[2];

    /// <summary>Background size for 30 cards (entry 0), for 24 cards (entry 1), for any other count (entry 2).</summary>
    public Vector2[] mBoardSizes = new Vector2[3];

    /// <summary>The background's picture for each entry of <see cref="mBoardSizes"/>; a missing one keeps the renderer's own.</summary>
    public Sprite?[] mBoardBackgrounds = new Sprite?[3];

    // ---------------------------------------------------------------- state

    public bool mCanSelect;

    /// <summary>The turned cards of the current try; null slots are empty.</summary>
    public FlipCards?[] mSelectedCards = new FlipCards?[2];

    public int mMatchCount;

    public MiniGameState mMiniGameState = new();

    /// <summary>Pairs found in a row without a miss.</summary>
    public int mContinuousMemoryFlips;

    private readonly MiniGameActions mActions = new();

    /// <summary>The cards in layout order (the shuffled order).</summary>
    private readonly List<FlipCards> mCards = new();

    private Action? mBoardArrived;
    private Action? mFirstCardGrown;

    /// <summary>The cards in layout order, as dealt and shuffled.</summary>
    public IReadOnlyList<FlipCards> Cards => mCards;

    // ---------------------------------------------------------------- lifetime

    protected override void OnCreated() => mInstance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(mInstance, this)) mInstance = null;
        mActions.RunOnDestroy();
    }

    // ---------------------------------------------------------------- contract

    public void AddAction(string pActionType, Action pAction) => mActions.Add(pActionType, pAction);

    public MiniGameState GetGameState() => mMiniGameState;

    /// <summary>
    /// Pauses or resumes the player's selecting. Once the game is over only the paused flag follows, and selecting
    /// stays forbidden, so a resume during the slide-out lets no card be turned.
    /// </summary>
    public void TogglePause(bool pPause)
    {
        mMiniGameState.mIsPaused = pPause;
        if (mMiniGameState.mIsGameOver) return;
        if (pPause) mCanSelect = false;
        else if (mSelectedCards[0] is null || mSelectedCards[1] is null) mCanSelect = true;
    }

    public GameTypes GetGameType() => GameTypes.MEMORY;

    public void EndPlay(bool pWin)
    {
        if (mMiniGameState.mIsGameOver) return;
        if (pWin) PlayerWon(true);
        else PlayerLost();
    }

    // ---------------------------------------------------------------- dealing

    /// <summary>Deals, shuffles and lays out <see cref="mGridSize"/> cards face down and slides the board in.</summary>
    public void Init()
    {
        var aCount = (int)mGridSize;
        mSelectedCards[0] = mSelectedCards[1] = null;
        mMatchCount = 0;
        mSelf ??= new SceneObject("Cards", Object);

        if (mSelfBackground.IsAlive())
        {
            var aEntry = BackgroundEntry(aCount);
            if (aEntry < mBoardBackgrounds.Length && mBoardBackgrounds[aEntry] is { } aPicture) mSelfBackground!.Sprite = aPicture;
            mSelfBackground!.DrawSize = aEntry < mBoardSizes.Length ? mBoardSizes[aEntry] : Vector2.Zero;
        }
        foreach (var aOld in mCards)
        {
            if (aOld.IsAlive()) SceneObject.Destroy(aOld.Object);
        }
        mCards.Clear();
        Deal(aCount);
        Shuffle();
        LayOut(aCount);
        SlideIn();
    }

    /// <summary>The entry of <see cref="mBoardSizes"/> for a card count: 0 for 30 cards, 1 for 24, 2 for any other.</summary>
    public static int BackgroundEntry(int pCount) => pCount == (int)GridSize.Max ? 0 : pCount == (int)GridSize.Mid ? 1 : 2;

    /// <summary>
    /// Makes the cards in consecutive pairs: each even card draws a picture not used yet while unused ones remain
    /// (stepping on from a random start), each odd card takes its partner's.
    /// </summary>
    private void Deal(int pCount)
    {
        var aPictures = mAllFlipCardPictures.Length;
        var aUsed = aPictures > 0 ? new bool[aPictures] : [];
        var aUsedCount = 0;
        var aIndex = 0;
        var aRandom = Runtime.Random;
        for (var k = 0; k < pCount; k++)
        {
            if (k % 2 == 0 && aPictures > 0)
            {
                aIndex = aRandom.Range(0, aPictures);
                while (aUsedCount < aPictures && aUsed[aIndex]) aIndex = (aIndex + 1) % aPictures;
                if (!aUsed[aIndex]) aUsedCount++;
                aUsed[aIndex] = true;
            }
            var aCard = MakeCard();
            if (aCard is null) continue;
            aCard.mCardIndex = aIndex;
            aCard.SetPicture(aPictures > 0 ? mAllFlipCardPictures[aIndex] : null);
            mCards.Add(aCard);
        }
    }

    private FlipCards? MakeCard()
    {
        if (mCardTemplate is null)
        {
            GenLog.LogError("MemoryBoardManager.Init(): mCardTemplate is not set; no cards are dealt.");
            return null;
        }
        var aObject = mCardTemplate.Instantiate(mSelf);
        var aCard = aObject.GetComponent<FlipCards>();
        if (aCard is null)
        {
            GenLog.LogError("MemoryBoardManager.Init(): the card template has no FlipCards; the card is left out.");
            SceneObject.Destroy(aObject);
        }
        return aCard;
    }

    /// <summary>Swaps card k with a card r from [0, k], for k from the last down to 1.</summary>
    private void Shuffle()
    {
        foreach (var aCard in mCards) aCard.Object.SetParent(null);
        var aRandom = Runtime.Random;
        for (var k = mCards.Count - 1; k >= 1; k--)
        {
            var r = aRandom.Range(0, k + 1);
            (mCards[k], mCards[r]) = (mCards[r], mCards[k]);
        }
    }

    /// <summary>
    /// Gives each card its back and puts it back under the board in the shuffled order, column by column, shrunk to
    /// nothing for the pop-in. The backs make a checkerboard: 30 cards (5 to a column) alternate along the order; 24
    /// cards (4 to a column) alternate within each column and repeat the back at each column's start; any other count
    /// (5 to a column) alternates from back 0.
    /// </summary>
    private void LayOut(int pCount)
    {
        var aBack = pCount == (int)GridSize.Mid ? 0 : -1;
        var aPerColumn = CardsPerColumn(pCount);
        var aColumns = (mCards.Count + aPerColumn - 1) / aPerColumn;
        for (var j = 0; j < mCards.Count; j++)
        {
            var aCard = mCards[j];
            aCard.SetColliderOn(false);
            if (pCount != (int)GridSize.Mid || j % 4 != 0) aBack++;
            var aBacks = mBackFlipCardPictures;
            aCard.SetBack(aBacks.Length > 0 ? aBacks[aBack % aBacks.Length] : null);
            aCard.Object.SetParent(mSelf);
            aCard.Object.LocalPosition = CardPlace(j, aPerColumn, aColumns);
            aCard.Object.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>The local position of the card at layout index <paramref name="pIndex"/>: columns left to right, each top to bottom.</summary>
    public static Vector3 CardPlace(int pIndex, int pPerColumn, int pColumns)
    {
        var aColumn = pIndex / pPerColumn;
        var aRow = pIndex % pPerColumn;
        var aX = (aColumn - (pColumns - 1) * 0.5f) * CardPitch;
        var aY = ((pPerColumn - 1) * 0.5f - aRow) * CardPitch;
        return new Vector3(aX, aY, 0f);
    }

    private void SlideIn()
    {
        var aBoard = Object;
        aBoard.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        aBoard.LocalScale = SmallScale;
        aBoard.LocalPosition = SlideOutPosition;
        aBoard.TweenScale(Vector3.One, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad);
        aBoard.TweenRotate(Vector3.Zero, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad);
        mBoardArrived ??= BoardArrived;
        aBoard.TweenMoveLocal(RestPosition, SlideInTime).SetDelay(SlideInDelay).SetEase(Ease.OutQuad).OnComplete(mBoardArrived);
        GameEventManagerNx.EnqueueEvent("BoardSlidingIn", sBoxedSlideIn);
    }

    /// <summary>The board has arrived: the cards pop in one after another; play begins when the first has grown.</summary>
    private void BoardArrived()
    {
        GameEventManagerNx.EnqueueEvent("PopUpText", sBoxedPopUps[0]);
        mFirstCardGrown ??= FirstCardGrown;
        for (var k = 0; k < mCards.Count; k++) mCards[k].PopIn(k * CardPopStagger, k == 0 ? mFirstCardGrown : null);
    }

    private void FirstCardGrown()
    {
        if (mMiniGameState.mIsGameOver) return;
        GameEventManagerNx.EnqueueEvent("PlaySfxLevelStart", GameName);
        GameEventManagerNx.EnqueueEvent("PlayStartsForMiniGame", GameName);
        mMiniGameState.mIsPlaying = true;
        mMiniGameState.mIsGameStarted = true;
        // A pause that came during the slide-in holds: selecting starts with the resume.
        mCanSelect = !mMiniGameState.mIsPaused;
    }

    // ---------------------------------------------------------------- the cards' operations

    /// <summary>Whether a card may be turned by the player now (false without a board).</summary>
    public static bool CanSelect() => mInstance is { } aBoard && aBoard.mCanSelect;

    /// <summary>Counts one move: a card finished a turn started by the player.</summary>
    public static void IncrementMoveCounter()
    {
        if (mInstance is { } aBoard) aBoard.mMiniGameState.mMovesMade++;
    }

    /// <summary>Offers a card that finished its turn to the current try; false when it is refused (it then turns back).</summary>
    public static bool SetSelectedCards(FlipCards pSelectedCard) => mInstance is { } aBoard && aBoard.SelectCard(pSelectedCard);

    private bool SelectCard(FlipCards pCard)
    {
        if (mMiniGameState.mIsPaused) return false;
        mCanSelect = false;
        if (mSelectedCards[0] is not null && mSelectedCards[1] is not null)
        {
            mCanSelect = !mMiniGameState.mIsGameOver;
            return false;
        }
        if (mSelectedCards[0] is null)
        {
            mSelectedCards[0] = pCard;
            mCanSelect = true;
            return true;
        }
        mSelectedCards[1] = pCard;
        CheckMatch();
        return true;
    }

    /// <summary>Tests the two selected cards: a pair stays face up, two different pictures turn back after 0.41 s.</summary>
    public void CheckMatch()
    {
        var aFirst = mSelectedCards[0];
        var aSecond = mSelectedCards[1];
        if (aFirst is null || aSecond is null) return;
        if (aFirst.mCardIndex == aSecond.mCardIndex)
        {
            var aStreak = mContinuousMemoryFlips++;
            var aPopUp = aStreak switch { 1 => 1, 3 => 2, 5 => 3, _ => 0 };
            if (aPopUp > 0) GameEventManagerNx.EnqueueEvent("PopUpText", sBoxedPopUps[aPopUp]);
            aFirst.Celebrate();
            aSecond.Celebrate();
            mMatchCount++;
            GameEventManagerNx.EnqueueEvent("MemoryCardsMatched", string.Empty);
            if (mMatchCount >= (int)mGridSize / 2)
            {
                PlayerWon(false);
                return;
            }
            ResetSelection();
            return;
        }
        mContinuousMemoryFlips = 0;
        aFirst.ResetC();
        aSecond.ResetC();
        GameEventManagerNx.EnqueueEvent("MemoryCardsNotMatched", string.Empty);
        ResetSelection();
    }

    /// <summary>Both selection slots empty; selecting allowed.</summary>
    public void ResetSelection()
    {
        mSelectedCards[0] = mSelectedCards[1] = null;
        mCanSelect = true;
    }

    // ---------------------------------------------------------------- ending

    /// <summary>Ends the game as won (the last pair found) or, with <paramref name="pSkipped"/>, as skipped; once only.</summary>
    public void PlayerWon(bool pSkipped)
    {
        if (mMiniGameState.mIsGameOver) return;
        mMiniGameState.mPlayerWon = true;
        EndGame();
        GameEventManagerNx.EnqueueEvent("Fireworks", string.Empty);
        GameEventManagerNx.EnqueueEvent("MemoryGameCleared", pSkipped ? "Skipped" : "Won");
        StartRoutine(RemoveBoard());
    }

    /// <summary>Ends the game as lost; once only.</summary>
    public void PlayerLost()
    {
        if (mMiniGameState.mIsGameOver) return;
        mMiniGameState.mPlayerWon = false;
        EndGame();
        GameEventManagerNx.EnqueueEvent("MemoryGameCleared", "Lost");
        StartRoutine(RemoveBoard());
    }

    private void EndGame()
    {
        mMiniGameState.mIsGameOver = true;
        mMiniGameState.mIsPlaying = false;
        mMiniGameState.mIsPaused = true;
        mCanSelect = false;
    }

    /// <summary>The slide-out: 2 s after the end the board shrinks, spins and leaves, then reports itself finished.</summary>
    public IEnumerator RemoveBoard()
    {
        yield return Wait.Seconds(RemoveWait);
        GameEventManagerNx.EnqueueEvent("SfxRemoveBoard", string.Empty);
        var aBoard = Object;
        aBoard.TweenScale(SmallScale, RemoveTime).SetEase(Ease.InQuad);
        aBoard.TweenRotateBy(new Vector3(0f, 0f, RemoveSpin), RemoveSpinTime).SetEase(Ease.InQuad);
        aBoard.TweenMoveLocal(SlideOutPosition, RemoveTime).SetEase(Ease.InCubic);
        yield return Wait.Seconds(RemoveTime);
        GameEventManagerNx.EnqueueEvent("FinishedRemoveBoard", GameName);
        mMiniGameState.mIsFinished = true;
    }
}
