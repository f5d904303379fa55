using System.Numerics;
using Game.Framework;
using Game.Presentation;

namespace Game.Match3;

// The rune effects: what a rune sets off when it has finished disappearing, the row and column beams with their
// arrows, the bomb, the big bomb's rings, the clear-all-of-one-colour effect, the life change and the hit on the four
// neighbours of a matched rune.
public sealed partial class RuneEffectsHandler
{
    /// <summary>The last ring of a big bomb.</summary>
    public const int BigBombLastRing = 3;

    /// <summary>Seconds between the clear-all's marking of its runes and their removal.</summary>
    public const float ClearAllWait = 1.8f;

    /// <summary>The delay the clear-all's bolt request carries.</summary>
    public const float ColorDestroyerDelay = 0.4f;

    /// <summary>Rays of the big bomb: 24, 15 degrees apart.</summary>
    private const int BigBombRays = 24;

    // The rays' cosines and sines, computed once and in one way: the angle is (a * pi) / 12 in single precision, and
    // the ring shapes depend on the last bits of these values.
    private static readonly float[] sRayCos = RayTable(pCos: true);
    private static readonly float[] sRaySin = RayTable(pCos: false);

    // The squares a big bomb ring has hit in the step under way: a square is in the set when its stamp is the step's.
    private readonly int[] mRingStamp = new int[BoardManager.Rows * BoardManager.Columns];
    private int mRingStampNow;

    private static float[] RayTable(bool pCos)
    {
        var aTable = new float[BigBombRays];
        for (var a = 0; a < BigBombRays; a++)
        {
            var aAngle = a * MathF.PI / 12f;
            aTable[a] = pCos ? MathF.Cos(aAngle) : MathF.Sin(aAngle);
        }
        return aTable;
    }

    /// <summary>The square a big bomb ray reaches at distance <paramref name="pI"/>: single precision, halves to the even integer.</summary>
    internal static (int Column, int Row) RayPoint(int pX, int pY, int pRay, int pI) =>
        ((int)MathF.Round(pX + pI * sRayCos[pRay], MidpointRounding.ToEven), (int)MathF.Round(pY + pI * sRaySin[pRay], MidpointRounding.ToEven));

    // ---------------------------------------------------------------- "ApplyRuneEffect"

    /// <summary>What a rune that has finished disappearing sets off.</summary>
    private void ApplyRuneEffect(Rune.RuneData pRune)
    {
        HintMatch.HideMatch(0.1f);
        if ((pRune.mFlags & (RuneModifiers.RUNEMODIF_VERT_MATCHER | RuneModifiers.RUNEMODIF_HORIZ_MATCHER)) != 0) return;
        var aOwn = new RuneEffect(NextID());
        int aX = pRune.mX, aY = pRune.mY;
        if (pRune.mRuneID == RuneIds.RUNE_DESTRY_ALL_OFTYPE)
        {
            aOwn.mType = EffectType.ClearAllOfType;
            aOwn.mIDRunesToRemove = pRune.mOtherRuneID;
            aOwn.mTimeInterval = BombInterval;
            aOwn.mStartPos = pRune.mPosTarget;
        }
        else if ((pRune.mFlags & RuneModifiers.RUNEMODIF_BOMB) != 0)
        {
            aOwn.mType = EffectType.Bomb;
            aOwn.mTimeInterval = BombInterval;
        }
        else
        {
            switch (pRune.mRuneID)
            {
                case RuneIds.RUNE_BOMB:
                case RuneIds.RUNE_EXPLODER:
                    aOwn.mType = EffectType.Bomb;
                    aOwn.mTimeInterval = BombInterval;
                    break;
                case RuneIds.RUNE_BOMB_BIG:
                    aOwn.mType = EffectType.BombBig;
                    aOwn.mIDRunesToRemove = BigBombLastRing;
                    aOwn.mTimeInterval = BombInterval;
                    break;
                case >= RuneIds.RUNE_ARROW_ROW and <= RuneIds.RUNE_ARROW_ROWCOL3:
                    QueueArrowRune(pRune, aOwn.mID);
                    break;
                default:
                    if ((pRune.mFlags & RuneModifiers.RUNEMODIF_CLEAR_COLUMN) != 0)
                    {
                        aOwn.mType = EffectType.ColDestroy;
                        aOwn.mTimeInterval = RowColRuneClearInterval;
                    }
                    else if ((pRune.mFlags & RuneModifiers.RUNEMODIF_CLEAR_ROW) != 0)
                    {
                        aOwn.mType = EffectType.RowDestroy;
                        aOwn.mTimeInterval = RowColRuneClearInterval;
                    }
                    else if (pRune.mRuneID is RuneIds.RUNE_LIFE or RuneIds.RUNE_DEATH)
                    {
                        var aLife = new RuneEffect(NextID(), EffectType.AdjustLife, BombInterval, 0, 0, -1)
                        {
                            mIDRunesToRemove = pRune.mRuneID == RuneIds.RUNE_LIFE ? 1 : -1,
                        };
                        Enqueue(ref aLife);
                    }
                    break;
            }
        }
        if ((pRune.mProps & Rune.RuneProps.WasSwapped) != 0)
        {
            var aHit = new RuneEffect(NextID(), EffectType.FlipObstructors, GenRuneClearInterval * 0.5f, aX, aY, -1);
            Enqueue(ref aHit);
        }
        if (aOwn.mType == EffectType.None) return;
        aOwn.mStartY = aY;
        aOwn.mStartX = aX;
        aOwn.mI = 0;
        aOwn.mState = 0;
        aOwn.mTimer = aOwn.mDelay + aOwn.mTimeInterval;
        Enqueue(ref aOwn);
    }

    /// <summary>
    /// The beams of an arrow rune, each with an id of its own, and its arrows, all carrying the id of the event's own
    /// record (which is never queued), so the beams' ends never stop them. A side beam whose origin lies off the grid
    /// is left out with its arrows.
    /// </summary>
    private void QueueArrowRune(Rune.RuneData pRune, int pOwnID)
    {
        int aX = pRune.mX, aY = pRune.mY;
        var aAtRune = pRune.mPosTarget;
        var aInterval = RowColRuneClearInterval;
        switch (pRune.mRuneID)
        {
            case RuneIds.RUNE_ARROW_ROW:
                CreateAndAddRuneEffect(EffectType.RowDestroy, aInterval, aX, aY, 0.2f);
                RaiseArrowsLater(0.2f, RowArrows(pOwnID, aAtRune, null));
                break;
            case RuneIds.RUNE_ARROW_COL:
                CreateAndAddRuneEffect(EffectType.ColDestroy, aInterval, aX, aY, 0.2f);
                RaiseArrowsLater(0.2f, ColumnArrows(pOwnID, aAtRune, null));
                break;
            case RuneIds.RUNE_ARROW_ROW3:
                RaiseArrowsLater(0.25f, TripleRow(pOwnID, aX, aY, aAtRune, aInterval, 0.25f, null));
                break;
            case RuneIds.RUNE_ARROW_COL3:
                RaiseArrowsLater(0.2f, TripleColumn(pOwnID, aX, aY, aAtRune, aInterval, 0.2f, null));
                break;
            case RuneIds.RUNE_ARROW_ROWCOL:
                CreateAndAddRuneEffect(EffectType.ColDestroy, aInterval, aX, aY, 0.2f);
                CreateAndAddRuneEffect(EffectType.RowDestroy, aInterval, aX, aY, 0.2f);
                RaiseArrowsLater(0.2f, RowArrows(pOwnID, aAtRune, ColumnArrows(pOwnID, aAtRune, null)));
                break;
            case RuneIds.RUNE_ARROW_ROWCOL3:
                var aColumns = TripleColumn(pOwnID, aX, aY, aAtRune, aInterval, 0.4f, null);
                var aRows = TripleRow(pOwnID, aX, aY, aAtRune, aInterval, 0.4f, null);
                RaiseArrowsLater(0.4f, aColumns);
                RaiseArrowsLater(0.4f, aRows);
                break;
        }
    }

    /// <summary>Column beams at (x, y), (x - 1, y), (x + 1, y) and their up and down arrows, appended to <paramref name="pArrows"/>.</summary>
    private List<object?[]> TripleColumn(int pOwnID, int pX, int pY, Vector3 pAtRune, float pInterval, float pDelay, List<object?[]>? pArrows)
    {
        var aGrid = BoardManager.GetBoardGrid();
        CreateAndAddRuneEffect(EffectType.ColDestroy, pInterval, pX, pY, pDelay);
        var aArrows = ColumnArrows(pOwnID, pAtRune, pArrows);
        for (var aSide = -1; aSide <= 1; aSide += 2)
        {
            if (aGrid is null || !SquareWorldPosition(aGrid, pY, pX + aSide, out var aPos)) continue;
            CreateAndAddRuneEffect(EffectType.ColDestroy, pInterval, pX + aSide, pY, pDelay);
            ColumnArrows(pOwnID, aPos, aArrows);
        }
        return aArrows;
    }

    /// <summary>Row beams at (x, y), (x, y - 1), (x, y + 1) and their left and right arrows, appended to <paramref name="pArrows"/>.</summary>
    private List<object?[]> TripleRow(int pOwnID, int pX, int pY, Vector3 pAtRune, float pInterval, float pDelay, List<object?[]>? pArrows)
    {
        var aGrid = BoardManager.GetBoardGrid();
        CreateAndAddRuneEffect(EffectType.RowDestroy, pInterval, pX, pY, pDelay);
        var aArrows = RowArrows(pOwnID, pAtRune, pArrows);
        for (var aSide = -1; aSide <= 1; aSide += 2)
        {
            if (aGrid is null || !SquareWorldPosition(aGrid, pY + aSide, pX, out var aPos)) continue;
            CreateAndAddRuneEffect(EffectType.RowDestroy, pInterval, pX, pY + aSide, pDelay);
            RowArrows(pOwnID, aPos, aArrows);
        }
        return aArrows;
    }

    private static List<object?[]> RowArrows(int pID, Vector3 pPos, List<object?[]>? pArrows) =>
        ArrowPair(pID, pPos, ArrowDirection.Left, ArrowDirection.Right, pArrows);

    private static List<object?[]> ColumnArrows(int pID, Vector3 pPos, List<object?[]>? pArrows) =>
        ArrowPair(pID, pPos, ArrowDirection.Up, ArrowDirection.Down, pArrows);

    /// <summary>
    /// The two arrow requests of a special rune at one position: no source collider, no trail and an own shape,
    /// starting exactly at the position. The id of a rune's arrows is boxed once for all of them (the first
    /// request's), the position once per pair, and the direction codes and flags are shared boxes.
    /// </summary>
    private static List<object?[]> ArrowPair(int pID, Vector3 pPos, ArrowDirection pFirst, ArrowDirection pSecond, List<object?[]>? pArrows)
    {
        var aArrows = pArrows ?? new List<object?[]>(6);
        var aId = aArrows.Count > 0 && aArrows[0][0] is int aOld && aOld == pID ? aArrows[0][0] : pID;
        object aPos = pPos;
        aArrows.Add([aId, aPos, sBoxedDirections[(int)pFirst], null, sBoxedTrue, sBoxedTrue]);
        aArrows.Add([aId, aPos, sBoxedDirections[(int)pSecond], null, sBoxedTrue, sBoxedTrue]);
        return aArrows;
    }

    private static readonly object sBoxedTrue = true;

    /// <summary>The arrow direction codes, boxed once, by code.</summary>
    private static readonly object[] sBoxedDirections = [(int)ArrowDirection.Up, (int)ArrowDirection.Down, (int)ArrowDirection.Left, (int)ArrowDirection.Right];

    /// <summary>Raises the arrow requests, in order, on the match-3 bus after <paramref name="pDelay"/> s (a delayed call owned by the handler).</summary>
    private void RaiseArrowsLater(float pDelay, List<object?[]> pArrows)
    {
        if (pArrows.Count == 0) return;
        Invoke(pDelay, () =>
        {
            foreach (var aArrow in pArrows) Match3EventHandler.EnqueueEvent("SpawnRowArrow", aArrow);
        });
    }

    // ---------------------------------------------------------------- beams

    /// <summary>A column beam: one square more on each side per step, up to and including the first square that holds no rune.</summary>
    public void UpdateClearCol(Square?[,] pGrid, ref RuneEffect pEffect, float pDt) => StepBeam(pGrid, ref pEffect, pDt, pColumn: true);

    /// <summary>A row beam: as the column beam, along the row (the right side first).</summary>
    public void UpdateClearRow(Square?[,] pGrid, ref RuneEffect pEffect, float pDt) => StepBeam(pGrid, ref pEffect, pDt, pColumn: false);

    private static void StepBeam(Square?[,] pGrid, ref RuneEffect pEffect, float pDt, bool pColumn)
    {
        if (!TimerFires(ref pEffect, pDt) || !StepSides(pGrid, ref pEffect, pColumn, pFire: false)) return;
        pEffect.mState = -1;
        Match3EventHandler.EnqueueEvent("StopVisualEffectRowCol", pEffect.mID);
    }

    /// <summary>
    /// One step of a beam or a fire once its timer has fired: one square further on each side the mode still runs
    /// to, the lower (or right) side first; true when neither side goes on after it.
    /// </summary>
    private static bool StepSides(Square?[,] pGrid, ref RuneEffect pEffect, bool pColumn, bool pFire)
    {
        pEffect.mTimer = pEffect.mTimeInterval;
        var k = ++pEffect.mI;
        int aX = pEffect.mStartX, aY = pEffect.mStartY;
        var aMode = pEffect.mBeamMode;
        var aFirstEnded = aMode is not (BeamMode.DownOrRight or BeamMode.Both)
            || !SideGoesOn(pGrid, pColumn ? aY + k : aY, pColumn ? aX : aX + k, pColumn ? HitDirection.Down : HitDirection.Right, pFire, ref aMode, BeamMode.UpOrLeft);
        // The upper (or left) side with the mode as the first side left it.
        var aSecondEnded = aMode is not (BeamMode.UpOrLeft or BeamMode.Both)
            || !SideGoesOn(pGrid, pColumn ? aY - k : aY, pColumn ? aX : aX - k, pColumn ? HitDirection.Up : HitDirection.Left, pFire, ref aMode, BeamMode.DownOrRight);
        pEffect.mBeamMode = aMode;
        return aFirstEnded && aSecondEnded;
    }

    /// <summary>
    /// One side reaches its square; true when it goes on. A square that stops it leaves the mode with only the other
    /// side (<paramref name="pOther"/>) or with neither; past the grid's edge the side ends without changing the mode.
    /// </summary>
    private static bool SideGoesOn(Square?[,] pGrid, int pRow, int pColumn, HitDirection pDirection, bool pFire, ref BeamMode pMode, BeamMode pOther)
    {
        if (!InGrid(pRow, pColumn)) return false;
        var aSquare = pGrid[pRow, pColumn];
        if (pFire ? FireHit(aSquare, pDirection) : BeamHit(aSquare, pDirection)) return true;
        pMode = pMode == BeamMode.Both ? pOther : BeamMode.Neither;
        return false;
    }

    /// <summary>A beam reaches a square: one that holds runes takes a hit and loses its resting rune (true, the side goes on); any other takes the directional obstacle hit (false, the side stops).</summary>
    private static bool BeamHit(Square? pSquare, HitDirection pDirection)
    {
        if (HelpersGame.SquareCanHaveRunes(pSquare))
        {
            BoardManager.FlipSquare(pSquare);
            DestroyRuneOn(pSquare!, Rune.RuneProps.DestroyedByRowCol);
            return true;
        }
        HelpersGame.ApplyFlipEffect(pSquare, pDirection, pExploder: true, pStarEssence: true, pFlipStickyToo: false);
        return false;
    }

    // ---------------------------------------------------------------- bombs

    /// <summary>The 3 x 3 blast, then <see cref="BombDelayAfterExplosion"/> s of waiting.</summary>
    public void UpdateClearBomb(Square?[,] pGrid, ref RuneEffect pEffect, float pDt)
    {
        if (!TimerFires(ref pEffect, pDt)) return;
        if (pEffect.mState == 1)
        {
            pEffect.mState = -1;
            return;
        }
        for (var aRow = pEffect.mStartY - 1; aRow <= pEffect.mStartY + 1; aRow++)
        {
            for (var aColumn = pEffect.mStartX - 1; aColumn <= pEffect.mStartX + 1; aColumn++)
            {
                if (!InGrid(aRow, aColumn) || pGrid[aRow, aColumn] is not { } aSquare) continue;
                if (HelpersGame.SquareCanHaveRunes(aSquare))
                {
                    BoardManager.FlipSquare(aSquare);
                    DestroyRuneOn(aSquare, Rune.RuneProps.DestroyedByBomb);
                }
                else if (aSquare.mType is SquareType.OBSTRUCTED or SquareType.OBSTRUCTED_TWICE or SquareType.STAR_ESSENCE_COVERED or SquareType.FLIP_FLOP)
                {
                    BoardManager.FlipSquare(aSquare);
                }
            }
        }
        pEffect.mState = 1;
        pEffect.mTimer = BombDelayAfterExplosion;
    }

    /// <summary>
    /// The big bomb: ring <c>mI</c> per step along 24 rays from the origin. A ray ends where it leaves the grid or
    /// meets a hole, a star-essence square, a flip-flop, an invincible square or an Achilles heel (untouched, also on
    /// an inner ring); inner rings are passed through; the ring's square takes a hit (an obstruction ends the ray).
    /// </summary>
    public void UpdateClearBombCircle(Square?[,] pGrid, ref RuneEffect pEffect, float pDt, bool pBlockable)
    {
        if (!TimerFires(ref pEffect, pDt)) return;
        if (pEffect.mState == 1)
        {
            pEffect.mState = -1;
            return;
        }
        var aRing = pEffect.mI;
        if (++mRingStampNow == int.MaxValue)
        {
            Array.Clear(mRingStamp);
            mRingStampNow = 1;
        }
        for (var a = 0; a < BigBombRays; a++)
        {
            for (var i = a == 0 ? 0 : 1; i <= aRing; i++)
            {
                var (aColumn, aRow) = RayPoint(pEffect.mStartX, pEffect.mStartY, a, i);
                if (!InGrid(aRow, aColumn)) break;
                var aSquare = pGrid[aRow, aColumn];
                if (aSquare is null || (pBlockable && StopsBigBombRay(aSquare.mType))) break;
                if (i < aRing) continue;
                ref var aStamp = ref mRingStamp[aRow * BoardManager.Columns + aColumn];
                if (aStamp == mRingStampNow) continue;
                aStamp = mRingStampNow;
                if (HelpersGame.SquareCanHaveRunes(aSquare))
                {
                    BoardManager.FlipSquare(aSquare);
                    DestroyRuneOn(aSquare, Rune.RuneProps.DestroyedByBomb);
                }
                else if (aSquare.mType is SquareType.OBSTRUCTED or SquareType.OBSTRUCTED_TWICE or SquareType.STAR_ESSENCE_COVERED)
                {
                    BoardManager.FlipSquare(aSquare);
                    break;
                }
            }
        }
        if (pEffect.mI < pEffect.mIDRunesToRemove)
        {
            pEffect.mI++;
            pEffect.mTimer = pEffect.mTimeInterval;
        }
        else
        {
            pEffect.mState = 1;
            pEffect.mTimer = BombDelayAfterExplosion;
        }
    }

    private static bool StopsBigBombRay(SquareType pType) => pType is SquareType.BLOCKED or SquareType.STAR_ESSENCE or SquareType.FLIP_FLOP
        or SquareType.INVINCIBLE or SquareType.ACHILLES_HEEL_UP or SquareType.ACHILLES_HEEL_RIGHT or SquareType.ACHILLES_HEEL_BOT
        or SquareType.ACHILLES_HEEL_LEFT or SquareType.DISABLED;

    // ---------------------------------------------------------------- clear all of one colour

    /// <summary>
    /// First firing: every resting, unmarked rune of the target id is marked and gets a bolt. Second firing, 1.8 s
    /// later: those still resting with that id disappear and their squares take a hit. A marked rune no longer at rest
    /// then (moved by the shuffle, taken by another effect) is skipped; one that will rest again loses the mark, or it
    /// would never match or swap again.
    /// </summary>
    public void UpdateClearAllOfType(Square?[,] pGrid, ref RuneEffect pEffect, float pDt)
    {
        if (!TimerFires(ref pEffect, pDt)) return;
        var aTarget = pEffect.mIDRunesToRemove;
        if (pEffect.mI == 0)
        {
            pEffect.mTimer = ClearAllWait;
            pEffect.mI = 1;
            var aRequest = new VisualEffectsManagerKv.VisualEffectColorDestroyer
            {
                mStartPos = pEffect.mStartPos,
                mRuneId = aTarget,
                mDelay = ColorDestroyerDelay,
            };
            var aMarked = RuneList();
            if (RuneSpawner.GetRunesInPlay() is { } aInPlay)
            {
                foreach (var aRune in aInPlay)
                {
                    var aData = aRune.mRuneData;
                    if (aData.IsSetProperty(Rune.RuneProps.MarkedForDestruction) || aData.mState != Rune.State.Normal || aData.mRuneID != aTarget) continue;
                    aRequest.mEnds.Add(aRune.Object.Position);
                    aMarked.Add(aRune);
                    aRune.SetProps(Rune.RuneProps.MarkedForDestruction);
                }
            }
            pEffect.mRunes = aMarked;
            Match3EventHandler.EnqueueEvent("SpawnVisualEffect", aRequest);
            return;
        }
        pEffect.mState = -1;
        pEffect.mI = 2;
        if (pEffect.mRunes is not { } aList) return;
        foreach (var aRune in aList)
        {
            // A rune that went back to the pool and came out again has lost the mark: it is no longer this effect's.
            if (!aRune.Alive || !aRune.HasProps(Rune.RuneProps.MarkedForDestruction)) continue;
            var aData = aRune.mRuneData;
            if (aData.mState != Rune.State.Normal || aData.mRuneID != aTarget)
            {
                if (aData.mState is not (Rune.State.Disappearing or Rune.State.Dead or Rune.State.CanRemove)) aRune.mRuneData.mProps &= ~Rune.RuneProps.MarkedForDestruction;
                continue;
            }
            aRune.SetProps(Rune.RuneProps.DestroyedByColDestroyer);
            aRune.Disappear(EffectRuneDisappearTime);
            if (aData.mX >= 0 && aData.mY >= 0 && InGrid(aData.mY, aData.mX)) BoardManager.FlipSquare(pGrid[aData.mY, aData.mX]);
        }
        aList.Clear();
    }

    // ---------------------------------------------------------------- neighbours and life

    /// <summary>The obstacle hit on the four neighbours (up, left, right, down) of a matched rune's square.</summary>
    public void UpdateFlipObstructors(Square?[,] pGrid, ref RuneEffect pEffect, float pDt)
    {
        if (!TimerFires(ref pEffect, pDt)) return;
        HitNeighbours(pGrid, pEffect.mStartX, pEffect.mStartY, pFlipStickyToo: false);
        pEffect.mState = -1;
    }

    private static void HitNeighbours(Square?[,] pGrid, int pX, int pY, bool pFlipStickyToo)
    {
        HitNeighbour(pGrid, pY - 1, pX, HitDirection.Up, pFlipStickyToo);
        HitNeighbour(pGrid, pY, pX - 1, HitDirection.Left, pFlipStickyToo);
        HitNeighbour(pGrid, pY, pX + 1, HitDirection.Right, pFlipStickyToo);
        HitNeighbour(pGrid, pY + 1, pX, HitDirection.Down, pFlipStickyToo);
    }

    private static void HitNeighbour(Square?[,] pGrid, int pY, int pX, HitDirection pDirection, bool pFlipStickyToo)
    {
        if (!InGrid(pY, pX)) return;
        HelpersGame.ApplyFlipEffect(pGrid[pY, pX], pDirection, pExploder: true, pStarEssence: true, pFlipStickyToo);
    }

    /// <summary>The move or time allowance changes by <c>mIDRunesToRemove</c>.</summary>
    public void UpdateLifeEffect(Square?[,] pGrid, ref RuneEffect pEffect, float pDt)
    {
        if (!TimerFires(ref pEffect, pDt)) return;
        if (LifeChangeHook is { } aHook) aHook(pEffect.mIDRunesToRemove);
        else Match3Manager.ModifyLifeCounterS(pEffect.mIDRunesToRemove);
        pEffect.mState = -1;
    }
}
