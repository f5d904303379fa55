using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;

namespace Game.Match3;

/// <summary>
/// A small player for the headless host and the tests: once the board is at rest it makes the legal swap the board's
/// own search offers that clears most of what is left to clear (or sets off a special rune), and on a board with no
/// line-making swap left it uses a full power as a player does, with the pointer: the shuffle first, else the
/// trident on the rune whose square is worth most. It never reads the random streams, so a seed plays one game.
/// Call <see cref="Step"/> once after every frame.
/// </summary>
public sealed class LevelBot
{
    /// <summary>Frames the board must stay at rest before the bot moves (a player's pause).</summary>
    public const int RestFrames = 20;

    /// <summary>Frames between arming a power and the click that aims it.</summary>
    private const int AimFrames = 3;

    private static readonly (int Dy, int Dx)[] sSides = [(-1, 0), (1, 0), (0, -1), (0, 1)];

    private readonly List<(SquareInfo Source, SquareInfo Destination)> mCandidates = new();
    private readonly Runtime mRuntime;
    private int mRest;
    private int mAimIn;
    private bool mAimingTrident;
    private bool mAiming;

    /// <summary>Where the bot's clicks go: the given queue, else the runtime's scripted input (none in a host without it).</summary>
    private readonly InputEventQueue? mPointer;

    /// <param name="pRuntime">The runtime whose board the bot plays.</param>
    /// <param name="pPointer">The input queue the host reads, for the clicks that use a power; without it the runtime's scripted input.</param>
    public LevelBot(Runtime pRuntime, InputEventQueue? pPointer = null)
    {
        mRuntime = pRuntime;
        mPointer = pPointer;
    }

    /// <summary>
    /// Frames the board must stay at rest before each move (<see cref="RestFrames"/> unless set): a longer pause plays
    /// at a player's pace, so that a time limit means what it means to a player.
    /// </summary>
    public int ReactionFrames { get; set; } = RestFrames;

    public int Swaps { get; private set; }
    public int TridentsUsed { get; private set; }
    public int ShufflesUsed { get; private set; }

    /// <summary>Set when the last move was refused by the swap referee's own test (never expected).</summary>
    public string? Refused { get; private set; }

    /// <summary>Plays one frame's worth: nothing unless the board takes input and every rune rests.</summary>
    public void Step()
    {
        if (mAiming)
        {
            Aim();
            return;
        }
        if (!Ready())
        {
            mRest = 0;
            return;
        }
        if (++mRest < ReactionFrames) return;
        mRest = 0;
        if (BestSwap(out var aFrom, out var aTo))
        {
            if (!RuneSwapAndMatch.CanSwap(aFrom, aTo))
            {
                Refused = $"the search offered a swap the referee refuses: {aFrom} -> {aTo}";
                return;
            }
            RuneSwapAndMatch.BeginSwap(aFrom, aTo);
            Swaps++;
            return;
        }
        UsePower();
    }

    /// <summary>The board plays, takes input, no effect holds the board and every rune rests.</summary>
    internal static bool Ready()
    {
        if (Match3Manager.GetPlayState() != Match3Manager.PlayState.GamePlay || BoardManager.GetBoardState() != BoardManager.State.Playing
            || InputHandlerNx._mInstance is not { mPauseInput: false } || RuneSwapAndMatch._mInstance is not { mState: RuneSwapAndMatch.State.Normal }
            || RuneSpawner.GetAutoGlyphDropHolds() > 0 || RuneSwapAndMatch.GetAutoMatchHolds() > 0)
        {
            return false;
        }
        var aLive = RuneSpawner.GetRunesInPlay();
        if (aLive is null) return false;
        foreach (var aRune in aLive)
        {
            if (aRune.mRuneData.mState != Rune.State.Normal) return false;
        }
        return true;
    }

    // ---------------------------------------------------------------- swaps

    /// <summary>
    /// The legal swap worth most (the first of equals in the search's order); false when there is none. A swap is worth
    /// what its lines and the special runes it sets off clear, and, when the squares left to clear are out of its
    /// reach, how near its lines come to them (see <see cref="Reach"/>).
    /// </summary>
    internal bool BestSwap(out SquareInfo pFrom, out SquareInfo pTo)
    {
        pFrom = pTo = SquareInfo.None;
        var aReferee = RuneSwapAndMatch._mInstance;
        var aGrid = BoardManager.GetBoardGrid();
        if (aReferee is null || aGrid is null) return false;
        RuneSwapAndMatch.FindAllMatchesForPlayer(mCandidates);
        AddSpecialSwaps(aGrid);
        var aTargets = MapTargets(aGrid);
        var aBest = int.MinValue;
        foreach (var (aSource, aDestination) in mCandidates)
        {
            var aOne = aReferee.TryAMatch(aSource, aDestination);
            var aTwo = aReferee.TryAMatch(aDestination, aSource);
            var aValue = Worth(aOne, aGrid) + Worth(aTwo, aGrid) + SpecialWorth(aSource, aGrid) + SpecialWorth(aDestination, aGrid);
            if (aTargets) aValue += Reach(aOne, aTwo, aSource, aDestination, aGrid) + LockWorth(aOne) + LockWorth(aTwo);
            if (aValue <= aBest) continue;
            aBest = aValue;
            (pFrom, pTo) = (aSource, aDestination);
        }
        return aBest > int.MinValue;
    }

    // ---------------------------------------------------------------- aiming at what is left

    /// <summary>Distance in steps (rows plus columns) from each square to the nearest square still to clear.</summary>
    private readonly int[,] mDistance = new int[BoardManager.Rows, BoardManager.Columns];

    /// <summary>Per column, the row of the highest square still to clear in it (-1: none).</summary>
    private readonly int[] mTopTarget = new int[BoardManager.Columns];

    /// <summary>Per column, the row of the lowest weight or holy-water rune in it (-1: none): runes that must be brought down.</summary>
    private readonly int[] mCarrier = new int[BoardManager.Columns];

    /// <summary>Per column, the lowest row of the unbroken run of squares that hold runes under its weight or holy water.</summary>
    private readonly int[] mCarrierFloor = new int[BoardManager.Columns];

    /// <summary>Squares still to clear at the last choice, and the swaps made since that number last fell.</summary>
    private int mLastLeft = int.MaxValue;
    private int mSwapsWithoutProgress;

    /// <summary>Swaps without a square cleared after which the bot also makes its lines low on the board, to stir it.</summary>
    private const int StuckSwaps = 25;

    private readonly List<(int Y, int X)> mTargets = new();

    /// <summary>The rune each closed rune lock waits for, one entry per lock: a line of that rune counts its counter down.</summary>
    private readonly List<int> mLockRunes = new();

    /// <summary>A line of the rune a closed lock waits for, per such lock.</summary>
    private const int LockRuneWorth = 6;

    /// <summary>The most a swap's nearness is worth: a line next to a square still to clear.</summary>
    private const int NearWorth = 8;

    /// <summary>A line under a square still to clear in its column: what falls there may make the next line on it.</summary>
    private const int UnderWorth = 3;

    /// <summary>A line under a weight or holy-water rune in its column, which brings it down towards its lock and the exit.</summary>
    private const int CarrierWorth = 5;

    /// <summary>Maps the squares still to clear and the runes to bring down; false when nothing is left to clear.</summary>
    private bool MapTargets(Square?[,] pGrid)
    {
        mTargets.Clear();
        mLockRunes.Clear();
        for (var x = 0; x < BoardManager.Columns; x++)
        {
            mTopTarget[x] = -1;
            mCarrier[x] = -1;
        }
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                if (pGrid[y, x] is not { } aSquare) continue;
                if (HelpersGame.SquareIsUnFlipped(aSquare.mType))
                {
                    mTargets.Add((y, x));
                    if (mTopTarget[x] < 0) mTopTarget[x] = y;
                    if (aSquare.mType is SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER) mLockRunes.Add(aSquare.mSquareData.mLockRuneType);
                }
                if (aSquare.mRune is { } aRune && aRune.mRuneData.mRuneID is RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER) mCarrier[x] = y;
            }
        }
        for (var x = 0; x < BoardManager.Columns; x++)
        {
            var aFloor = mCarrier[x];
            while (aFloor >= 0 && aFloor + 1 < BoardManager.Rows && HelpersGame.SquareCanHaveRunes(pGrid[aFloor + 1, x])) aFloor++;
            mCarrierFloor[x] = aFloor;
        }
        // Progress counts the layers left, so a square covered twice that lost one counts too (a new board starts afresh).
        var aLeft = mTargets.Count;
        foreach (var (aY, aX) in mTargets)
        {
            if (pGrid[aY, aX]?.mType is SquareType.COVERED_TWICE or SquareType.OBSTRUCTED_TWICE or SquareType.STICKY_TWICE or SquareType.STAR_ESSENCE_COVERED) aLeft++;
        }
        if (aLeft != mLastLeft) mSwapsWithoutProgress = 0;
        else mSwapsWithoutProgress++;
        mLastLeft = aLeft;
        if (mTargets.Count == 0) return false;
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                var aNearest = int.MaxValue;
                foreach (var (aY, aX) in mTargets) aNearest = Math.Min(aNearest, Math.Abs(aY - y) + Math.Abs(aX - x));
                mDistance[y, x] = aNearest;
            }
        }
        return true;
    }

    /// <summary>
    /// What a swap is worth towards the squares still to clear beyond what its lines clear: when neither line reaches
    /// one (on it, or a hit beside it), the nearer its nearest rune comes to one the more, and a line under one in its
    /// column (what falls there makes new lines on it) more still; whatever it reaches, a line under a weight or holy
    /// water brings that rune down. After <see cref="StuckSwaps"/> swaps without a square cleared it also prefers the
    /// lines low on the board.
    /// </summary>
    private int Reach(RuneMatchResult pOne, RuneMatchResult pTwo, SquareInfo pSource, SquareInfo pDestination, Square?[,] pGrid)
    {
        var aNear = 0;
        var aDirect = false;
        var aCarried = 0;
        var aLowest = 0;
        Visit(pOne.mMatchSuccess ? pOne.mMatchesHorizSquares : null);
        Visit(pOne.mMatchSuccess ? pOne.mMatchesVertSquares : null);
        Visit(pTwo.mMatchSuccess ? pTwo.mMatchesHorizSquares : null);
        Visit(pTwo.mMatchSuccess ? pTwo.mMatchesVertSquares : null);
        // A special rune set off by the swap itself counts from where it goes off.
        if (!pOne.mMatchSuccess && !pTwo.mMatchSuccess)
        {
            VisitAt(pSource.mY, pSource.mX);
            VisitAt(pDestination.mY, pDestination.mX);
        }
        var aValue = (aDirect ? 0 : aNear) + CarrierWorth * System.Numerics.BitOperations.PopCount((uint)aCarried);
        // Many swaps without a square cleared: aiming alone has not worked here; lines low on the board stir the most runes.
        return mSwapsWithoutProgress >= StuckSwaps && !aDirect ? aValue + aLowest : aValue;

        void Visit(Square?[]? pLine)
        {
            if (pLine is null) return;
            foreach (var aSquare in pLine)
            {
                if (aSquare is not null) VisitAt(aSquare.mY, aSquare.mX);
            }
        }

        void VisitAt(int pY, int pX)
        {
            if (pY < 0 || pX < 0 || pY >= BoardManager.Rows || pX >= BoardManager.Columns) return;
            var aDistance = mDistance[pY, pX];
            // On a square to clear, or beside one that only a hit from beside wears down: the line reaches it.
            if (aDistance == 0 || (aDistance == 1 && HitsBeside(pY, pX, pGrid))) aDirect = true;
            var aValue = Math.Max(0, NearWorth - aDistance);
            if (mTopTarget[pX] >= 0 && pY > mTopTarget[pX]) aValue += UnderWorth;
            aNear = Math.Max(aNear, aValue);
            // Each column's weight or holy water counts once per swap, when the line is under it with nothing between.
            if (mCarrier[pX] >= 0 && pY > mCarrier[pX] && pY <= mCarrierFloor[pX]) aCarried |= 1 << pX;
            aLowest = Math.Max(aLowest, pY);
        }
    }

    /// <summary>What a line is worth to the closed locks: <see cref="LockRuneWorth"/> for each lock that waits for its rune.</summary>
    private int LockWorth(RuneMatchResult pMatch)
    {
        if (!pMatch.mMatchSuccess || mLockRunes.Count == 0) return 0;
        var aId = HelpersGame.GetMatchedRuneID(pMatch);
        var aValue = 0;
        foreach (var aRune in mLockRunes)
        {
            if (aRune == aId) aValue += LockRuneWorth;
        }
        return aValue;
    }

    /// <summary>Whether a square next to (pY, pX) still to clear holds no rune, so a line beside it hits it.</summary>
    private static bool HitsBeside(int pY, int pX, Square?[,] pGrid)
    {
        foreach (var (aDy, aDx) in sSides)
        {
            int aY = pY + aDy, aX = pX + aDx;
            if (aY < 0 || aX < 0 || aY >= BoardManager.Rows || aX >= BoardManager.Columns) continue;
            if (pGrid[aY, aX] is { } aSide && !HelpersGame.SquareCanHaveRunes(aSide) && HelpersGame.SquareIsUnFlipped(aSide.mType)) return true;
        }
        return false;
    }

    /// <summary>Swaps that set off a special rune without a line (bombs, clear-all and arrows go off when swapped).</summary>
    private void AddSpecialSwaps(Square?[,] pGrid)
    {
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                if (pGrid[y, x] is not { mRune: { } aRune } aSquare || !GoesOffWhenSwapped(aRune.mRuneData.mRuneID)) continue;
                var aFrom = new SquareInfo(aSquare, pY: y, pX: x);
                foreach (var (aDy, aDx) in sSides)
                {
                    int aY = y + aDy, aX = x + aDx;
                    if (aY < 0 || aX < 0 || aY >= BoardManager.Rows || aX >= BoardManager.Columns || pGrid[aY, aX] is not { } aOther) continue;
                    var aTo = new SquareInfo(aOther, pY: aY, pX: aX);
                    if (RuneSwapAndMatch.CanSwap(aFrom, aTo) && !mCandidates.Contains((aFrom, aTo))) mCandidates.Add((aFrom, aTo));
                }
            }
        }
    }

    private static bool GoesOffWhenSwapped(int pId) => pId is RuneIds.RUNE_BOMB or RuneIds.RUNE_BOMB_BIG or RuneIds.RUNE_DESTRY_ALL_OFTYPE
        or (>= RuneIds.RUNE_ARROW_ROW and <= RuneIds.RUNE_ARROW_ROWCOL3);

    /// <summary>
    /// A special rune that a swap sets off is worth the squares still to clear where it goes off, and a little more: an
    /// arrow along the rows or columns it clears, a bomb or the clear-all around it.
    /// </summary>
    private static int SpecialWorth(SquareInfo pAt, Square?[,] pGrid)
    {
        if (pAt.mSquare?.mRune is not { } aRune || !GoesOffWhenSwapped(aRune.mRuneData.mRuneID)) return 0;
        var aId = aRune.mRuneData.mRuneID;
        var aWide = aId is RuneIds.RUNE_ARROW_ROW3 or RuneIds.RUNE_ARROW_COL3 or RuneIds.RUNE_ARROW_ROWCOL3 ? 1 : 0;
        var aRows = aId is RuneIds.RUNE_ARROW_ROW or RuneIds.RUNE_ARROW_ROW3 or RuneIds.RUNE_ARROW_ROWCOL or RuneIds.RUNE_ARROW_ROWCOL3;
        var aColumns = aId is RuneIds.RUNE_ARROW_COL or RuneIds.RUNE_ARROW_COL3 or RuneIds.RUNE_ARROW_ROWCOL or RuneIds.RUNE_ARROW_ROWCOL3;
        var aValue = 8;
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                int aDy = Math.Abs(y - pAt.mY), aDx = Math.Abs(x - pAt.mX);
                var aReached = aRows || aColumns ? (aRows && aDy <= aWide) || (aColumns && aDx <= aWide) : aDy <= 2 && aDx <= 2;
                if (aReached && pGrid[y, x] is { } aSquare && HelpersGame.SquareIsUnFlipped(aSquare.mType)) aValue += 3;
            }
        }
        return aValue;
    }

    /// <summary>
    /// What one line is worth: 4 for each square under it still to clear, 3 for each neighbour that only a hit from
    /// beside can wear down (obstructions, locks, exploders, effect squares), 1 for each rune, and more for the lines
    /// of four and more, which earn special runes.
    /// </summary>
    private static int Worth(RuneMatchResult pMatch, Square?[,] pGrid)
    {
        if (!pMatch.mMatchSuccess) return 0;
        var aValue = pMatch.mMatchCount + (pMatch.mMatchCount >= 4 ? 4 * (pMatch.mMatchCount - 3) : 0);
        aValue += LineWorth(pMatch.mMatchesHorizSquares, pGrid) + LineWorth(pMatch.mMatchesVertSquares, pGrid);
        return aValue;
    }

    private static int LineWorth(Square?[]? pLine, Square?[,] pGrid)
    {
        if (pLine is null) return 0;
        var aValue = 0;
        foreach (var aSquare in pLine)
        {
            if (aSquare is null) continue;
            if (HelpersGame.SquareIsUnFlipped(aSquare.mType)) aValue += 4;
            foreach (var (aDy, aDx) in sSides)
            {
                int aY = aSquare.mY + aDy, aX = aSquare.mX + aDx;
                if (aY < 0 || aX < 0 || aY >= BoardManager.Rows || aX >= BoardManager.Columns) continue;
                if (pGrid[aY, aX] is { } aSide && !HelpersGame.SquareCanHaveRunes(aSide) && (HelpersGame.SquareIsUnFlipped(aSide.mType) || HelpersGame.SquareHasFlipEffect(aSide.mType)))
                    aValue += 3;
            }
        }
        return aValue;
    }

    // ---------------------------------------------------------------- powers

    /// <summary>On a board without a line-making swap: arms a full power with its pointer button (the shuffle first).</summary>
    private void UsePower()
    {
        if (RunePowerShuffle._mInstance is { mPowerState: RunePowerShuffle.PowerState.Filled })
        {
            Click(Screen(Vector2.Zero), PointerButton.Middle);
            mAimingTrident = false;
        }
        else if (RunePowerTrident._mInstance is { mPowerState: RunePowerTrident.PowerState.Filled } && TridentTarget() is not null)
        {
            Click(Screen(Vector2.Zero), PointerButton.Right);
            mAimingTrident = true;
        }
        else return; // both bars still fill; the referee fills them at once after a few idle seconds
        mAiming = true;
        mAimIn = AimFrames;
    }

    /// <summary>The click on the board that uses the armed power.</summary>
    private void Aim()
    {
        if (--mAimIn > 0) return;
        mAiming = false;
        var aTarget = mAimingTrident ? TridentTarget() : AnyRuneSquare();
        if (aTarget is null) return;
        Click(Screen(new Vector2(aTarget.Object.Position.X, aTarget.Object.Position.Y)), PointerButton.Left);
        if (mAimingTrident) TridentsUsed++;
        else ShufflesUsed++;
    }

    /// <summary>The occupied square worth most to the trident: one still to clear, next to most obstacles.</summary>
    private static Square? TridentTarget()
    {
        var aGrid = BoardManager.GetBoardGrid();
        if (aGrid is null) return null;
        Square? aBest = null;
        var aBestValue = int.MinValue;
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                if (aGrid[y, x] is not { } aSquare || !HelpersGame.SquareCanHaveRunes(aSquare) || aSquare.mState != SquareState.SQUARE_OCCUPIED) continue;
                var aValue = HelpersGame.SquareIsUnFlipped(aSquare.mType) ? 10 : 0;
                if (aSquare.mRune is { } aRune && GoesOffWhenSwapped(aRune.mRuneData.mRuneID)) aValue += 8;
                if (aValue <= aBestValue) continue;
                aBestValue = aValue;
                aBest = aSquare;
            }
        }
        return aBest;
    }

    private static Square? AnyRuneSquare()
    {
        var aGrid = BoardManager.GetBoardGrid();
        if (aGrid is null) return null;
        foreach (var aSquare in aGrid)
        {
            if (aSquare is not null && HelpersGame.SquareCanHaveRunes(aSquare)) return aSquare;
        }
        return null;
    }

    /// <summary>A press and a release at the same place, read by the next frame.</summary>
    private void Click(Vector2 pAt, PointerButton pButton)
    {
        switch (mPointer ?? mRuntime.Input.Backend as ScriptedInput)
        {
            case ScriptedInput aScripted:
                aScripted.Click(pAt, pButton);
                break;
            case { } aQueue:
                aQueue.Push(InputEvent.PointerDown(pButton, pAt));
                aQueue.Push(InputEvent.PointerUp(pButton, pAt));
                break;
        }
    }

    private Vector2 Screen(Vector2 pWorld) => mRuntime.Drawing.GetView(RenderPass.World).WorldToScreen(pWorld);
}
