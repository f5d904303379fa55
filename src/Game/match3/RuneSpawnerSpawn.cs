using System.Numerics;
using Engine.Drawing;
using Game.Framework;

namespace Game.Match3;

// New runes: the first fill, the drop squares, the draw of id and modifier, the queued specials, the shine sweep and
// the fireworks replacement; and the bookkeeping of the rune grid and the runes in play.
public sealed partial class RuneSpawner
{
    private const uint DropBits = SquareProperties.SQUARE_DROP | SquareProperties.SQUARE_DROP_HOLY | SquareProperties.SQUARE_DROP_WEIGHT;

    /// <summary>Fill cycles the last first fill ran, the counted quiet ones included (for the tests and the log).</summary>
    internal int mFillCycles;

    /// <summary>The cycles of the last first fill that did work.</summary>
    internal int mFillWorkCycles;

    /// <summary>Draws, moves and returns of runes, counted so the first fill can tell a cycle that changed nothing.</summary>
    private int mFillActivity;

    // ---------------------------------------------------------------- first fill

    /// <summary>Cycles of work the first fill runs in the frame it begins in; the rest follow in the next frame.</summary>
    internal const int FirstFrameFillWorkCycles = 1;

    // The first fill under way: how near it is to done, and whether its last cycle changed nothing.
    private float mFillProgress;
    private bool mFillAtRest;

    /// <summary>True from the frame the first fill begins until its last cycle has run.</summary>
    internal bool mFilling;

    /// <summary>
    /// Fills the board at once, cycle after cycle, until a hundred cycles in a row neither spawn nor find a line, or
    /// until <see cref="MaxFillWorkCycles"/> cycles have worked (logged; play then starts with the board as it is).
    /// </summary>
    internal void PlaceRunesAll()
    {
        BeginFill();
        RunFill(int.MaxValue);
    }

    /// <summary>Sets up the first fill: the drop squares listed, the squares' flags and fill flags brought up to date.</summary>
    internal void BeginFill()
    {
        mSqSpawners.Clear();
        mFillCycles = 0;
        mFillWorkCycles = 0;
        mFillProgress = 0f;
        mFillAtRest = false;
        mFilling = false;
        var aGrid = mBoardGrid;
        if (aGrid is null) return;
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                if (aGrid[y, x] is { } aSquare && (aSquare.mFlags & DropBits) != 0) mSqSpawners.Add(new SquareInfo(aSquare, pY: y, pX: x));
            }
        }
        BoardManager.UpdateSquareFlagsDo();
        BoardManager.UpdateSquareFillDo();
        mFilling = true;
    }

    /// <summary>
    /// Runs the first fill's cycles, at most <paramref name="pWorkCycles"/> of them that work, and true once the fill
    /// is done. A fill left for a later frame keeps its runes hidden and still (no fade runs between its frames), so
    /// the board it ends with, and the random draws it took, are those of a fill run in one go.
    /// </summary>
    internal bool RunFill(int pWorkCycles)
    {
        if (!mFilling) return true;
        var aWorked = 0;
        while (mFillProgress < 1f)
        {
            // A cycle that spawned nothing, drew nothing, moved nothing, returned nothing and found no line left the
            // board as it found it: every cycle after it would do the same, so they are only counted.
            if (mFillAtRest)
            {
                mFillCycles++;
                mFillProgress += 0.01f;
                continue;
            }
            if (mFillWorkCycles >= MaxFillWorkCycles)
            {
                GenLog.LogError($"RuneSpawner.PlaceRunesAll(): the first fill still changes the board after {MaxFillWorkCycles} cycles of work; it stops there and play starts with the board as it is.");
                break;
            }
            if (aWorked >= pWorkCycles)
            {
                HideRunes();
                return false;
            }
            aWorked++;
            mFillCycles++;
            mFillWorkCycles++;
            var aActivity = mFillActivity;
            CleanupDeadRunes();
            UpdateRuneGrid(true);
            var aSpawned = AutoRuneSpawn(true);
            UpdateRuneGrid(true);
            AutoGlyphdrop(true);
            UpdateRuneGrid(true);
            var aFound = RuneSwapAndMatch.AutoMatchOnSpawn();
            BoardManager.CleanUpSquaresDo(false);
            mFillProgress = aFound ? 0f : aSpawned ? 0.01f : mFillProgress + 0.01f;
            mFillAtRest = !aFound && !aSpawned && aActivity == mFillActivity;
        }
        mFilling = false;
        // The last line test may have taken runes off their squares: the entry animation works on the grid as it is now.
        UpdateRuneGrid(true);
        HideRunes();
        return true;
    }

    /// <summary>The runes of the fill wait unseen for the entry animation, their fades stopped.</summary>
    private void HideRunes()
    {
        foreach (var aRune in mRunes)
        {
            aRune.CancelTweens();
            aRune.SetAlpha(0f);
        }
    }

    /// <summary>
    /// A second whole-board fill, not used by the level start: every square that may hold runes gets a rune falling
    /// from far above, avoiding the id of two equal runes directly above and of two equal runes directly to the left.
    /// </summary>
    internal void PlaceRunes()
    {
        var aGrid = mBoardGrid;
        if (aGrid is null) return;
        mSqSpawners.Clear();
        var aChoice = new List<int>();
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                var aSquare = aGrid[y, x];
                if (aSquare is null || !aSquare.IsFlagSet(SquareProperties.SQUARE_CAN_HAVE_RUNES)) continue;
                if ((aSquare.mFlags & DropBits) != 0) mSqSpawners.Add(new SquareInfo(aSquare, pY: y, pX: x));
                aChoice.Clear();
                aChoice.AddRange(mAllowedNormalRunes);
                if (y >= 2 && SameId(mRuneGrid[y - 1, x], mRuneGrid[y - 2, x]) is var aUp and >= 0) RemoveEvery(aChoice, aUp);
                if (x >= 2 && SameId(mRuneGrid[y, x - 1], mRuneGrid[y, x - 2]) is var aLeft and >= 0) RemoveEvery(aChoice, aLeft);
                if (aChoice.Count == 0) continue;
                var aRune = CreateRune(aChoice[Runtime.Random.Range(0, aChoice.Count)], 0);
                if (aRune is null) return;
                var aTarget = aSquare.Object.LocalPosition;
                aRune.mRuneData.mPosTarget = aTarget;
                aRune.SetPos(aTarget + new Vector3(0f, EntryHeight, 0f));
                aRune.SetState(Rune.State.Falling);
                mRunes.Add(aRune);
                mRuneGrid[y, x] = aRune;
                ForgetQuietPasses();
                PlaceRuneAt(y, x, aRune, pInComing: false, pTimer: 0f);
            }
        }
    }

    /// <summary>Takes every entry of <paramref name="pId"/> out of <paramref name="pIds"/> (an id may be listed more than once).</summary>
    private static void RemoveEvery(List<int> pIds, int pId)
    {
        for (var i = pIds.Count - 1; i >= 0; i--)
        {
            if (pIds[i] == pId) pIds.RemoveAt(i);
        }
    }

    private static int SameId(Rune? pA, Rune? pB) =>
        pA is not null && pB is not null && pA.mRuneData.mRuneID == pB.mRuneData.mRuneID ? pA.mRuneData.mRuneID : -1;

    // ---------------------------------------------------------------- grid and bookkeeping

    /// <summary>The rune grid from the board; weight and holy-water runes resting on a bottom square leave the board.</summary>
    internal void UpdateRuneGrid(bool pPreGame) => UpdateRuneGrid(pPreGame, pDropRemovable: false);

    /// <summary>
    /// The rune grid from the board, as <see cref="UpdateRuneGrid(bool)"/>; with <paramref name="pDropRemovable"/> runes
    /// that are done leave the grid in the same walk (the first half of <see cref="CleanupDeadRunes"/>).
    /// </summary>
    private void UpdateRuneGrid(bool pPreGame, bool pDropRemovable)
    {
        var aGrid = mBoardGrid;
        if (aGrid is null) return;
        var aSquares = BoardCells.Of(aGrid);
        var aRunes = BoardCells.Of(mRuneGrid);
        if (aSquares.Length != aRunes.Length) return;
        for (var i = 0; i < aSquares.Length; i++)
        {
            var aSquare = aSquares[i];
            var aRune = aSquare is { mState: SquareState.SQUARE_OCCUPIED } ? aSquare.mRune : null;
            if (aRune is null)
            {
                SetCell(aRunes, i, null);
                continue;
            }
            // The rune's fields are read in place (a pattern on its data would copy the whole record, per cell and frame).
            var aState = aRune.mRuneData.mState;
            SetCell(aRunes, i, pDropRemovable && aState == Rune.State.CanRemove ? null : aRune);
            // The rune's own fields first: only a weight or holy water at rest asks its square whether it is a bottom one.
            if (aState != Rune.State.Normal || aRune.mRuneData.mRuneID is not (RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER)) continue;
            if (aSquare!.IsFlagSet(SquareProperties.SQUARE_BOTTOM))
            {
                if (!pPreGame) aRune.SetProps(Rune.RuneProps.FellOutOfBottom);
                aRune.Disappear(0.3f);
            }
        }
    }

    /// <summary>Runes that are done go back to the board's pool and leave the grid and the lists.</summary>
    internal void CleanupDeadRunes()
    {
        var aRunes = BoardCells.Of(mRuneGrid);
        for (var i = 0; i < aRunes.Length; i++)
        {
            if (aRunes[i] is { } aRune && aRune.mRuneData.mState == Rune.State.CanRemove) SetCell(aRunes, i, null);
        }
        ReturnDoneRunes();
    }

    /// <summary>A cell of the rune grid written; a change of it counted (see <see cref="BoardMotion.sGridChanges"/>).</summary>
    private static void SetCell(Span<Rune?> pRunes, int pIndex, Rune? pRune)
    {
        if (ReferenceEquals(pRunes[pIndex], pRune)) return;
        pRunes[pIndex] = pRune;
        BoardMotion.sGridChanges++;
    }

    /// <summary>The grid's update and the clean-up of runes that are done, in one walk of the grid (a step of play).</summary>
    internal void UpdateRuneGridAndCleanup()
    {
        // The walk reads the squares' states, runes and flags and the runes' states and ids only: after a walk that
        // moved nothing, it rests until one of those is set again.
        if (!mGridQuiet.Holds(mBoardGrid, mRuneGrid))
        {
            var aBefore = BoardMotion.Changes;
            UpdateRuneGrid(false, pDropRemovable: true);
            mGridQuiet.Note(aBefore, mBoardGrid, mRuneGrid);
        }
        // Only a rune that has finished (CanRemove) or gone has to leave the lists: most frames none has.
        if (mRunesDone == 0) return;
        mRunesDone = 0;
        ReturnDoneRunes();
    }

    /// <summary>Runes that finished or went since the lists were last cleared of them.</summary>
    private int mRunesDone;

    // Where the grid's update and the automatic fall last ran without moving anything (see BoardMotion).
    private QuietPass mGridQuiet;
    private QuietPass mDropQuiet;

    /// <summary>The rune grid is written by a path other than the passes: they run again at their next turn.</summary>
    private void ForgetQuietPasses()
    {
        BoardMotion.sGridChanges++;
        mGridQuiet = default;
        mDropQuiet = default;
    }

    /// <summary>A rune finished (CanRemove) or was destroyed: the next step of play clears the lists of it.</summary>
    internal static void NoteRuneDone()
    {
        if (Instance is not { } aSpawner) return;
        aSpawner.mRunesDone++;
        aSpawner.mRunesDoneEver++;
    }

    private int mRunesDoneEver;

    /// <summary>Runes that finished (CanRemove) or were destroyed since the spawner began: it only grows.</summary>
    internal int RunesDone => mRunesDoneEver;

    private void ReturnDoneRunes()
    {
        ReturnDone(mRunes);
        ReturnDone(mRunesLeaving);
    }

    private void ReturnDone(List<Rune> pList)
    {
        for (var i = pList.Count - 1; i >= 0; i--)
        {
            var aRune = pList[i];
            if (!aRune.Alive)
            {
                pList.RemoveAt(i);
                CountTakenOut(1);
                continue;
            }
            if (aRune.mRuneData.mState != Rune.State.CanRemove) continue;
            pList.RemoveAt(i);
            CountTakenOut(1);
            mFillActivity++;
            // A square still pointing at it would show a ghost once the object is used again.
            var aData = aRune.mRuneData;
            if (mBoardGrid is { } aGrid && aData.mY is >= 0 and < BoardManager.Rows && aData.mX is >= 0 and < BoardManager.Columns
                && aGrid[aData.mY, aData.mX] is { } aSquare && ReferenceEquals(aSquare.mRune, aRune))
            {
                aSquare.RemoveRune(pOutGoing: false, pTimer: 0f);
            }
            var aIx = mRunesModif.IndexOf(aRune);
            if (aIx >= 0) mRunesModif.RemoveAt(aIx);
            if (BoardManager._mInstance is { } aBoard) aBoard.mRunePool.Despawn(aRune.Object);
            if (!sResetsWhole) NoteGivenBack(aRune);
        }
    }

    // ---------------------------------------------------------------- runes readied ahead

    /// <summary>
    /// Set, runes given back are not readied while they wait in the pool (see <see cref="ReadyGivenBack"/>): every
    /// rune taken is reset whole, as the tests that play a level both ways compare.
    /// </summary>
    [ThreadStatic] internal static bool sResetsWhole;

    /// <summary>Runes readied in one quiet frame at most.</summary>
    internal const int ReadiedPerFrame = 4;

    // Runes given back since they were last readied, the newest last: the pool takes its newest copies first.
    private readonly List<Rune> mGivenBack = new(256);

    /// <summary>Runes readied ahead, and runes taken readied, on this thread (for the tests and the log: they only grow).</summary>
    [ThreadStatic] internal static int sReadiedAhead;

    [ThreadStatic] internal static int sTakenReadied;

    private void NoteGivenBack(Rune pRune)
    {
        // A stretch of play without a quiet frame leaves the oldest behind: they are the last the pool would take.
        if (mGivenBack.Count == mGivenBack.Capacity) mGivenBack.RemoveRange(0, mGivenBack.Count / 4);
        mGivenBack.Add(pRune);
    }

    /// <summary>
    /// Readies up to <paramref name="pMax"/> of the runes given back, the newest first (see <see cref="Rune.ReadyWhileParked"/>):
    /// the pictures' part of their reset, which no use decides, so that a refill only gives each its record, id,
    /// pictures and place. A rune taken again before its turn is passed over.
    /// </summary>
    internal void ReadyGivenBack(int pMax)
    {
        var aGivenBack = mGivenBack;
        for (var aDone = 0; aDone < pMax && aGivenBack.Count > 0;)
        {
            var aRune = aGivenBack[^1];
            aGivenBack.RemoveAt(aGivenBack.Count - 1);
            if (!aRune.ReadyWhileParked()) continue;
            aDone++;
            sReadiedAhead++;
        }
    }

    /// <summary>Live runes per drawable id (disappearing ones too) and the runes with a matcher modifier.</summary>
    internal void UpdateRuneStats()
    {
        foreach (var aId in mAllowedNormalRunes) mRunesCurSpawnCount[aId] = 0;
        mCounterModified = 0;
        if (sCountsRuneByRune)
        {
            CountRuneByRune();
            return;
        }
        // The live runes are counted by id first and the counts added to the table once per id: two look-ups of the
        // table for each of the hundred and more runes were most of the pass, and a board holds a handful of ids.
        // An id past the counts' end (none the game makes) goes to the table at once, as every id did before.
        var aCounts = mLiveById;
        Array.Clear(aCounts);
        foreach (var aRune in mRunes)
        {
            var aId = aRune.mRuneData.mRuneID;
            if ((uint)aId < (uint)aCounts.Length) aCounts[aId]++;
            else if (mRunesCurSpawnCount.TryGetValue(aId, out var aCount)) mRunesCurSpawnCount[aId] = aCount + 1;
            if ((aRune.mRuneData.mFlags & (RuneModifiers.RUNEMODIF_VERT_MATCHER | RuneModifiers.RUNEMODIF_HORIZ_MATCHER)) != 0) mCounterModified++;
        }
        for (var aId = 0; aId < aCounts.Length; aId++)
        {
            var aLive = aCounts[aId];
            if (aLive > 0 && mRunesCurSpawnCount.TryGetValue(aId, out var aCount)) mRunesCurSpawnCount[aId] = aCount + aLive;
        }
    }

    private void CountRuneByRune()
    {
        foreach (var aRune in mRunes)
        {
            var aId = aRune.mRuneData.mRuneID;
            if (mRunesCurSpawnCount.TryGetValue(aId, out var aCount)) mRunesCurSpawnCount[aId] = aCount + 1;
            if ((aRune.mRuneData.mFlags & (RuneModifiers.RUNEMODIF_VERT_MATCHER | RuneModifiers.RUNEMODIF_HORIZ_MATCHER)) != 0) mCounterModified++;
        }
    }

    /// <summary>The live runes of each id below <see cref="RuneIds.RUNE_NUM"/>, counted by <see cref="UpdateRuneStats"/>.</summary>
    private readonly int[] mLiveById = new int[RuneIds.RUNE_NUM];

    /// <summary>
    /// The counts go to the table rune by rune, as before they were counted by id first: set only to compare (on this
    /// thread: the tests run boards on several).
    /// </summary>
    [ThreadStatic] internal static bool sCountsRuneByRune;

    private void RefreshPlacingIx()
    {
        mRunePlacingIx.Clear();
        foreach (var aId in mAllowedNormalRunes) mRunePlacingIx.Add(aId);
    }

    // ---------------------------------------------------------------- drop squares

    /// <summary>
    /// One spawning pass: every free fillable drop square fills itself and the free fillable squares straight below
    /// it, the whole group starting stacked above the drop square. True when any drop square was served.
    /// </summary>
    internal bool AutoRuneSpawn(bool pImmediate)
    {
        var aGrid = mBoardGrid;
        if (aGrid is null) return false;
        RefreshPlacingIx();
        BeginPass();
        try
        {
            return ServeDropSquares(aGrid, pImmediate);
        }
        finally
        {
            EndPass();
        }
    }

    private bool ServeDropSquares(Square?[,] aGrid, bool pImmediate)
    {
        var aServed = false;
        var aCounted = false;
        var aHeight = BoardManager.GetSquareSize().Y;
        foreach (var aInfo in mSqSpawners)
        {
            var aDrop = aInfo.mSquare;
            if (aDrop is null || !IsFreeFillable(aDrop)) continue;
            // The live counts are only read by the draws: they are taken once a drop square needs a rune, not on
            // every pass (most passes of a settled board serve none).
            if (!aCounted)
            {
                UpdateRuneStats();
                aCounted = true;
            }
            var aN = 1;
            while (aInfo.mY + aN < BoardManager.Rows && aGrid[aInfo.mY + aN, aInfo.mX] is { } aBelow && IsFreeFillable(aBelow)) aN++;
            var aLowest = aGrid[aInfo.mY + aN - 1, aInfo.mX]!;
            var aD = aLowest.Object.LocalPosition - (aDrop.Object.LocalPosition + new Vector3(0f, 32f, 0f));
            var aT = FallTime(MathF.Abs(aD.Y), aHeight);
            var aFade = RuneSpawningFallTimer / 3f;
            var aSpread = aT - aFade > 0.001f ? aT - aFade : 0f;
            var aOffer = (aDrop.mFlags & SquareProperties.SQUARE_DROP_HOLY) != 0 ? RuneIds.RUNE_HOLY_WATER
                : (aDrop.mFlags & SquareProperties.SQUARE_DROP_WEIGHT) != 0 ? RuneIds.RUNE_WEIGHT
                : RuneIds.RUNE_NONE;
            for (var i = 0; i < aN; i++)
            {
                var (aId, aModifier) = GetNextRuneID(!pImmediate, aOffer != RuneIds.RUNE_NONE, aOffer);
                if (aId < 0) break;
                CountSpawned(aId);
                var aRune = CreateRune(aId, aModifier);
                if (aRune is null) return aServed;
                var aRow = aInfo.mY + aN - 1 - i;
                var aTarget = aGrid[aRow, aInfo.mX]!.Object.LocalPosition;
                aRune.mRuneData.mPosTarget = aTarget;
                aRune.mRuneData.mPosStarting = aTarget - aD;
                if (pImmediate)
                {
                    aRune.SetPos(aTarget);
                    aRune.SetState(Rune.State.Normal);
                    aRune.mRuneData.mTimer = 0f;
                    aRune.Fade(1f, 0.1f, 0f);
                    PlaceRuneAt(aRow, aInfo.mX, aRune, pInComing: false, pTimer: 0f);
                }
                else
                {
                    aRune.SetState(Rune.State.Falling);
                    aRune.mRuneData.mTimer = aT + 0.001f;
                    aRune.SetPos(aTarget - aD);
                    aRune.Fade(1f, aFade, aN > 1 ? aSpread * i / (aN - 1) : 0f);
                    aRune.Move(aTarget, aT, 0f);
                    PlaceRuneAt(aRow, aInfo.mX, aRune, pInComing: true, pTimer: aT);
                }
                mRunes.Add(aRune);
                aServed = true;
            }
        }
        return aServed;
    }

    private static bool IsFreeFillable(Square pSquare) =>
        pSquare.IsFlagSet(SquareProperties.SQUARE_IS_FILLEABLE) && pSquare.mState is SquareState.SQUARE_EMPTY or SquareState.SQUARE_OUTGOING;

    /// <summary>The time of a fall from rest over <paramref name="pDistance"/> with the acceleration that makes one square take <see cref="GlyphDropTimer"/>.</summary>
    internal float FallTime(float pDistance, float pSquareHeight)
    {
        var aAcceleration = 2f * pSquareHeight / (GlyphDropTimer * GlyphDropTimer);
        if (!(aAcceleration > 0f) || !float.IsFinite(aAcceleration)) return 0f;
        var aT = MathF.Sqrt(2f * MathF.Abs(pDistance) / aAcceleration);
        return float.IsFinite(aT) ? aT : 0f;
    }

    /// <summary>
    /// The id and modifier of a new rune. In play (<paramref name="pSpawnSpecial"/>) a drop square's offer comes
    /// first when its id is below its maximum and owns a slot of the percentage table; otherwise the id is drawn from
    /// the ids without percentage, again while the drawn id is at its maximum, and a matcher modifier may be added when
    /// the drawn slot is free. Gives up (id -1) after <see cref="MaxDrawAttempts"/> draws or with nothing to draw.
    /// </summary>
    internal (int Id, uint Modifier) GetNextRuneID(bool pSpawnSpecial, bool pCanSpawnSpecial, int pSpecialRuneID)
    {
        mFillActivity++;
        var aRandom = Runtime.Random;
        for (var aAttempt = 0; aAttempt < MaxDrawAttempts; aAttempt++)
        {
            if (aAttempt == 0 && pSpawnSpecial && pCanSpawnSpecial
                && Limits(pSpecialRuneID, out var aOfferMax, out var aOfferCount) is var aOfferHas
                && (aOfferHas & PassHasMax) != 0 && aOfferMax > 0 && (aOfferHas & PassHasCount) != 0 && aOfferCount < aOfferMax
                && OwnsSlot(pSpecialRuneID))
            {
                return (pSpecialRuneID, 0u);
            }
            var aSlot = pSpawnSpecial ? aRandom.Range(0, 100) : -1;
            if (mRunesWithoutPercentage.Count == 0) break;
            var aId = mRunesWithoutPercentage[aRandom.Range(0, mRunesWithoutPercentage.Count)];
            var aHas = Limits(aId, out var aMax, out var aCount);
            if ((aHas & PassHasMax) == 0)
            {
                GenLog.LogError($"GetNextRuneID(): RuneID {aId} not found in mRunesMaxSpawnCount!");
                aMax = 0;
            }
            if ((aHas & PassHasCount) == 0)
            {
                GenLog.LogError($"GetNextRuneID(): RuneID {aId} not found in mRunesCurSpawnCount!");
                aCount = 0;
            }
            if (aMax > 0 && aCount >= aMax) continue;
            var aModifier = 0u;
            if (pSpawnSpecial && aSlot >= 0 && aSlot < mRuneToSpawnOnPercentage.Count && mRuneToSpawnOnPercentage[aSlot] == -1
                && mCounterModified < mSpawnModifierMax && mAllowedSpawnableModifiers.Count > 0)
            {
                if (aRandom.Range(1f, 100f) >= 100f - mSpawnModifierPercent)
                {
                    aModifier = mAllowedSpawnableModifiers[aRandom.Range(0, mAllowedSpawnableModifiers.Count)];
                }
            }
            return (aId, aModifier);
        }
        // Nothing to draw, or every id at its maximum: the square stays empty this time. The log hears it once per level.
        if (!mReportedNoDraw)
        {
            GenLog.LogWarning(mRunesWithoutPercentage.Count == 0
                ? "GetNextRuneID(): the level has no rune to draw; no rune is spawned."
                : $"GetNextRuneID(): every drawable rune is at its maximum after {MaxDrawAttempts} draws; no rune is spawned for now.");
            mReportedNoDraw = true;
        }
        return (-1, 0u);
    }

    private bool OwnsSlot(int pId)
    {
        var aOwners = mRuneToSpawnOnPercentage;
        for (var i = 0; i < aOwners.Count; i++)
        {
            if (aOwners[i] == pId) return true;
        }
        return false;
    }

    // ---------------------------------------------------------------- the refill pass's reads of the tables

    /// <summary>
    /// Set, a refill pass looks the spawner's tables (each id's maximum, live count and pictures, the shine) and the
    /// graphics setting up for every rune it makes, and the pool sets a taken rune's turn and size before its reset
    /// sets them again, as before a pass read each of them once (on this thread: the tests run boards on several).
    /// </summary>
    [ThreadStatic] internal static bool sLooksUpEachRune;

    // What one refill pass has read of the spawner's tables, by id: each id's entries are taken from the tables the
    // first time the pass asks for them, and the counts the pass raised go back to the table when it ends. The tables
    // are public and written by the level's set-up and by tests, so what is read holds for one pass only, in which
    // nothing else reads or writes them. An id past the arrays (none the game makes) is looked up each time.
    private const byte PassLimitsRead = 1;
    private const byte PassHasMax = 2;
    private const byte PassHasCount = 4;
    private const byte PassRaised = 8;
    private const byte PassMainRead = 16;

    private bool mInPass;

    // Whether the pass has read anything yet: most passes (every other frame of a settled board) serve no drop square
    // and read nothing, and they neither clear nor walk the arrays.
    private bool mPassUsed;
    private readonly byte[] mPassRead = new byte[RuneIds.RUNE_NUM];
    private readonly int[] mPassMax = new int[RuneIds.RUNE_NUM];
    private readonly int[] mPassCount = new int[RuneIds.RUNE_NUM];
    private readonly Sprite[]?[] mPassMain = new Sprite[]?[RuneIds.RUNE_NUM];
    private Sprite[]? mPassShine;
    private bool mPassShineRead;
    private int mPassQuality;
    private bool mPassQualityRead;

    private void BeginPass()
    {
        mInPass = !sLooksUpEachRune;
        mPassUsed = false;
    }

    /// <summary>The pass's first read: what an earlier pass read is forgotten.</summary>
    private void UsePass()
    {
        mPassUsed = true;
        Array.Clear(mPassRead);
        mPassShineRead = false;
        mPassQualityRead = false;
    }

    private void EndPass()
    {
        if (!mInPass) return;
        mInPass = false;
        if (!mPassUsed) return;
        var aRead = mPassRead;
        for (var aId = 0; aId < aRead.Length; aId++)
        {
            if ((aRead[aId] & PassRaised) != 0) mRunesCurSpawnCount[aId] = mPassCount[aId];
        }
        // Nothing read is kept past the pass: the pictures go with it.
        Array.Clear(mPassMain);
        mPassShine = null;
    }

    /// <summary>The maximum and live count of <paramref name="pId"/> (0 where the table has none) and which of the two the tables hold.</summary>
    private byte Limits(int pId, out int pMax, out int pCount)
    {
        if (mInPass && (uint)pId < (uint)mPassRead.Length)
        {
            if (!mPassUsed) UsePass();
            var aRead = mPassRead[pId];
            if ((aRead & PassLimitsRead) == 0) aRead = ReadLimits(pId);
            pMax = mPassMax[pId];
            pCount = mPassCount[pId];
            return aRead;
        }
        var aHas = mRunesMaxSpawnCount.TryGetValue(pId, out pMax) ? PassHasMax : (byte)0;
        if (mRunesCurSpawnCount.TryGetValue(pId, out pCount)) aHas |= PassHasCount;
        return aHas;
    }

    private byte ReadLimits(int pId)
    {
        var aRead = (byte)(mPassRead[pId] | PassLimitsRead);
        if (mRunesMaxSpawnCount.TryGetValue(pId, out var aMax)) aRead |= PassHasMax;
        if (mRunesCurSpawnCount.TryGetValue(pId, out var aCount)) aRead |= PassHasCount;
        mPassMax[pId] = aMax;
        mPassCount[pId] = aCount;
        mPassRead[pId] = aRead;
        return aRead;
    }

    /// <summary>A rune of <paramref name="pId"/> drawn: its live count, where the table has one, goes up by one.</summary>
    private void CountSpawned(int pId)
    {
        if (mInPass && (uint)pId < (uint)mPassRead.Length)
        {
            if (!mPassUsed) UsePass();
            var aRead = mPassRead[pId];
            if ((aRead & PassLimitsRead) == 0) aRead = ReadLimits(pId);
            if ((aRead & PassHasCount) == 0) return;
            mPassCount[pId]++;
            mPassRead[pId] = (byte)(aRead | PassRaised);
            return;
        }
        if (mRunesCurSpawnCount.TryGetValue(pId, out var aCount)) mRunesCurSpawnCount[pId] = aCount + 1;
    }

    /// <summary>The frames of a rune of <paramref name="pId"/>: the drawable ids' own, the specials' or the loader's.</summary>
    private Sprite[]? MainSprites(int pId)
    {
        if (mInPass && (uint)pId < (uint)mPassRead.Length)
        {
            if (!mPassUsed) UsePass();
            var aRead = mPassRead[pId];
            if ((aRead & PassMainRead) != 0) return mPassMain[pId];
            mPassRead[pId] = (byte)(aRead | PassMainRead);
            return mPassMain[pId] = LookUpMainSprites(pId);
        }
        return LookUpMainSprites(pId);
    }

    private Sprite[]? LookUpMainSprites(int pId) =>
        HelpersGame.IsSpawnableNormally(pId)
            ? mSpritesNormalRunes.GetValueOrDefault(pId)
            : mSpritesSpecialRunes.GetValueOrDefault(pId) ?? GetLoaderArray(pId);

    private Sprite[]? ShineSprites()
    {
        if (!mInPass) return mSpritesRuneShines.GetValueOrDefault(0);
        if (!mPassUsed) UsePass();
        if (!mPassShineRead)
        {
            mPassShine = mSpritesRuneShines.GetValueOrDefault(0);
            mPassShineRead = true;
        }
        return mPassShine;
    }

    private int TakenRunesQuality()
    {
        if (!mInPass) return Rune.GraphicsQuality();
        if (!mPassUsed) UsePass();
        if (!mPassQualityRead)
        {
            mPassQuality = Rune.GraphicsQuality();
            mPassQualityRead = true;
        }
        return mPassQuality;
    }

    /// <summary>A rune from the board's pool under the spawner, blank, with the id, modifier and images given; null without a board.</summary>
    internal Rune? CreateRune(int pID, uint pModifer)
    {
        var aBoard = BoardManager._mInstance;
        if (aBoard is null)
        {
            if (!mReportedNoPool) GenLog.LogError("RuneSpawner.CreateRune(): there is no board to take runes from; no rune is made.");
            mReportedNoPool = true;
            return null;
        }
        var aPool = aBoard.mRunePool;
        if (!ReferenceEquals(aPool.Template, RuneTemplate)) aPool.Template = RuneTemplate;
        // The rune's reset sets its turn and size right after the take: the pool leaves them to it.
        var aObject = aPool.Spawn(Object, Rune.sDarkenParked, pOwnerTurnsAndSizes: !sLooksUpEachRune);
        var aRune = aObject.GetComponent<Rune>();
        if (aRune is null)
        {
            if (!mReportedNoPool) GenLog.LogError("RuneSpawner.CreateRune(): the rune template has no Rune component; no rune is made.");
            mReportedNoPool = true;
            aPool.Despawn(aObject);
            return null;
        }
        aRune.TakePulsePhase();
        if (aRune.Readied) sTakenReadied++;
        aRune.ResetTaken(TakenRunesQuality());
        var aMain = MainSprites(pID);
        var aShine = ShineSprites();
        var aOverlay = pModifer != 0 ? mSpritesRuneModif.GetValueOrDefault(pModifer) : null;
        aRune.mRuneData.mRuneID = pID;
        aRune.SetModifiers(pModifer);
        aRune.SetSprites(aMain, aShine, aOverlay);
        sRunesMade++;
        return aRune;
    }

    // ---------------------------------------------------------------- queued specials

    /// <summary>Places every queued special whose square is empty; false when the queue is empty.</summary>
    internal bool SpawnQueuedRunes()
    {
        if (mSpSpecialRunes.Count == 0) return false;
        RefreshPlacingIx();
        for (var i = 0; i < mSpSpecialRunes.Count;)
        {
            var aEntry = mSpSpecialRunes[i];
            var aInfo = aEntry.mSpawnOnSquare;
            var aSquare = aInfo.mSquare;
            if (aSquare is null || aInfo.mY is < 0 or >= BoardManager.Rows || aInfo.mX is < 0 or >= BoardManager.Columns)
            {
                GenLog.LogWarning($"RuneSpawner.SpawnQueuedRunes(): {aEntry} has no square to go to; dropped.");
                mSpSpecialRunes.RemoveAt(i);
                continue;
            }
            if (aSquare.mState == SquareState.SQUARE_EMPTY)
            {
                var aRune = CreateRune(aEntry.mSpawnRuneID, aEntry.mSpawnModifier);
                mSpSpecialRunes.RemoveAt(i);
                if (aRune is null) continue;
                var aTarget = aSquare.Object.LocalPosition;
                aRune.SetState(Rune.State.Normal);
                aRune.mRuneData.mPosTarget = aTarget;
                aRune.SetPos(aTarget);
                aRune.Fade(1f, 0.3f, 0f);
                mRunes.Add(aRune);
                PlaceRuneAt(aInfo.mY, aInfo.mX, aRune, pInComing: false, pTimer: 0f);
                Match3EventHandler.EnqueueEvent("ShowRuneSpawningHighlight", new object[] { aRune.Object });
                continue;
            }
            aEntry.mTestCount++;
            // A square that never empties would hold every fall and spawn for good.
            if (aEntry.mTestCount > MaxQueuedWaitFrames)
            {
                GenLog.LogWarning($"RuneSpawner.SpawnQueuedRunes(): {aEntry} waited {MaxQueuedWaitFrames} frames for its square; dropped.");
                mSpSpecialRunes.RemoveAt(i);
                continue;
            }
            mSpSpecialRunes[i] = aEntry;
            i++;
        }
        return true;
    }

    // ---------------------------------------------------------------- shine sweep

    /// <summary>Every 48 s, once all runes rest, a shine runs over the board diagonal by diagonal, from the top left.</summary>
    internal void UpdateShine(float pDt)
    {
        ref var aShine = ref mShineData;
        aShine.mShineTimer -= pDt;
        if (aShine.mShineTimer > 0f) return;
        if (aShine.mShineState == 0)
        {
            aShine.mShineDo = true;
            foreach (var aRune in mRunes)
            {
                if (aRune.mRuneData.mState is not (Rune.State.Normal or Rune.State.Disappearing or Rune.State.Dead))
                {
                    aShine.mShineDo = false;
                    break;
                }
            }
            aShine.mShineTimer = aShine.ShineIntervalPerCol;
            if (!aShine.mShineDo) return;
            Match3EventHandler.EnqueueEvent("RuneShineBegin", "");
            aShine.mShineState = 1;
            aShine.mShineIx = 0;
        }
        aShine.mShineTimer = aShine.ShineIntervalPerCol;
        if (aShine.mShineState == 1)
        {
            if (aShine.mShineIx < BoardManager.Columns)
            {
                ShineDiagonal(0, aShine.mShineIx++);
                return;
            }
            aShine.mShineState = 2;
            aShine.mShineIx = 1;
        }
        if (aShine.mShineIx < BoardManager.Rows)
        {
            ShineDiagonal(aShine.mShineIx++, BoardManager.Columns - 1);
            return;
        }
        aShine.mShineTimer = aShine.ShineInterval;
        aShine.mShineState = 0;
    }

    /// <summary>The resting runes on the diagonal from (<paramref name="pRow"/>, <paramref name="pColumn"/>) down to the left shine once.</summary>
    private void ShineDiagonal(int pRow, int pColumn)
    {
        for (int y = pRow, x = pColumn; y < BoardManager.Rows && x >= 0; y++, x--)
        {
            if (mRuneGrid[y, x] is { } aRune && aRune.mRuneData.mState == Rune.State.Normal) aRune.ShineOnce(0.01f);
        }
    }

    // ---------------------------------------------------------------- fireworks

    private Square? ReplaceRandomStoneWithModifierI()
    {
        var aGrid = mBoardGrid;
        var aFirst = aGrid?[0, 0];
        if (aGrid is null) return aFirst;
        var aRandom = Runtime.Random;
        Rune? aOld = null;
        for (var i = 0; i < 50 && aOld is null; i++)
        {
            var aRune = mRuneGrid[aRandom.Range(0, BoardManager.Rows), aRandom.Range(0, BoardManager.Columns)];
            if (IsReplaceable(aRune)) aOld = aRune;
        }
        for (var y = 0; y < BoardManager.Rows && aOld is null; y++)
        {
            for (var x = 0; x < BoardManager.Columns && aOld is null; x++)
            {
                if (IsReplaceable(mRuneGrid[y, x])) aOld = mRuneGrid[y, x];
            }
        }
        if (aOld is null) return aFirst;
        if (mRunePlacingIx.Count == 0) RefreshPlacingIx();
        if (mRunePlacingIx.Count == 0)
        {
            GenLog.LogError("RuneSpawner.ReplaceRandomStoneWithModifier(): the level has no drawable rune; nothing is replaced.");
            return aFirst;
        }
        var aModifier = (aRandom.Range(0, 3)) switch
        {
            0 => RuneModifiers.RUNEMODIF_BOMB,
            1 => RuneModifiers.RUNEMODIF_CLEAR_COLUMN,
            _ => RuneModifiers.RUNEMODIF_CLEAR_ROW,
        };
        var aId = mRunePlacingIx[aRandom.Range(0, mRunePlacingIx.Count)];
        var aNew = CreateRune(aId, aModifier);
        if (aNew is null) return aFirst;
        int aY = aOld.mRuneData.mY, aX = aOld.mRuneData.mX;
        var aSquare = aGrid[aY, aX];
        aOld.Disappear(0.25f);
        mRunes.Remove(aOld);
        mRunesLeaving.Add(aOld);
        BoardManager.RemoveRuneAt(aY, aX, pOutGoing: false, pTimer: 0f);
        var aTarget = aSquare?.Object.LocalPosition ?? Vector3.Zero;
        aNew.mRuneData.mPosTarget = aTarget;
        aNew.mRuneData.mPosStarting = aTarget;
        aNew.SetPos(aTarget);
        aNew.SetState(Rune.State.Falling);
        aNew.mRuneData.mTimer = GlyphDropTimer;
        aNew.Fade(1f, 0.25f * GlyphDropTimer, 0f);
        mRunes.Add(aNew);
        mRunesModif.Add(aNew);
        PlaceRuneAt(aY, aX, aNew, pInComing: false, pTimer: 0f);
        mRuneGrid[aY, aX] = aNew;
        ForgetQuietPasses();
        return aSquare;
    }

    private static bool IsReplaceable(Rune? pRune) =>
        pRune is not null && pRune.mRuneData.mState == Rune.State.Normal && !pRune.HasProps(Rune.RuneProps.MarkedForDestruction);
}
