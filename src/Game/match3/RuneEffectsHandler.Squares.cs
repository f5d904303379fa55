using System.Numerics;
using Game.Framework;

namespace Game.Match3;

// The square effects (rune removers, fire blowers, spear throwers, exploders), the two powers (the trident's strike
// and the shuffle) and the end-of-level fireworks.
public sealed partial class RuneEffectsHandler
{
    /// <summary>Seconds from an effect square's firing to the first step of its fire or spear beam, and to its arrow.</summary>
    public const float SquareEffectDelay = 0.2f;

    /// <summary>Seconds from the clearing of an exploder square to its blast.</summary>
    public const float ExploderInterval = 0.3f;

    /// <summary>The squares a fire reaches in front of its blower.</summary>
    public const int FireReach = 3;

    /// <summary>The modifier runes the fireworks place.</summary>
    public const int FireworksRunes = 20;

    /// <summary>Every this many placed runes the fireworks set them off and wait five intervals.</summary>
    public const int FireworksBatch = 5;

    /// <summary>The point in the board's local space where the shuffled runes gather.</summary>
    public static readonly Vector2 ShuffleGatheringPoint = new(-20f, 64f);

    /// <summary>Local units a shuffled rune covers in <see cref="ShuffleFlightTime"/>.</summary>
    public const float ShuffleFlightDistance = 383f;

    /// <summary>The shuffle's time base: a gathering wait and the flight time per <see cref="ShuffleFlightDistance"/>.</summary>
    public const float ShuffleFlightTime = 0.6f;

    private static readonly object sBoxedOne = 1;

    /// <summary>The runes the fireworks still have to place (0 to 19), as "GameEndFireworksSpawned" carries them: boxed once.</summary>
    private static readonly object[] sBoxedRunesLeft = Enumerable.Range(0, FireworksRunes).Select(static n => (object)n).ToArray();

    // ---------------------------------------------------------------- "ApplyTileEffect" and "SquareFlippedClear"

    /// <summary>An effect square has fired: a rune remover clears one colour, a fire blower breathes, a spear thrower throws.</summary>
    private void ApplyTileEffect(SquareType pType, Square pSquare)
    {
        var aEffect = new RuneEffect(NextID());
        var (aType, aMode, aArrow) = pType switch
        {
            SquareType.FIRE_BLOWER_UP => (EffectType.FirebreathCol, BeamMode.UpOrLeft, (ArrowDirection?)null),
            SquareType.FIRE_BLOWER_RIGHT => (EffectType.FirebreathRow, BeamMode.DownOrRight, null),
            SquareType.FIRE_BLOWER_BOT => (EffectType.FirebreathCol, BeamMode.DownOrRight, null),
            SquareType.FIRE_BLOWER_LEFT => (EffectType.FirebreathRow, BeamMode.UpOrLeft, null),
            SquareType.SPEAR_THROWER_UP => (EffectType.ColDestroy, BeamMode.UpOrLeft, ArrowDirection.Up),
            SquareType.SPEAR_THROWER_RIGHT => (EffectType.RowDestroy, BeamMode.DownOrRight, ArrowDirection.Right),
            SquareType.SPEAR_THROWER_BOT => (EffectType.ColDestroy, BeamMode.DownOrRight, ArrowDirection.Down),
            SquareType.SPEAR_THROWER_LEFT => (EffectType.RowDestroy, BeamMode.UpOrLeft, ArrowDirection.Left),
            SquareType.RUNE_REMOVER => (EffectType.ClearAllOfType, BeamMode.Both, null),
            _ => (EffectType.None, BeamMode.Both, null),
        };
        if (aType == EffectType.None) return;
        aEffect.mType = aType;
        if (aType == EffectType.ClearAllOfType)
        {
            aEffect.mIDRunesToRemove = RuneSpawner.GetRandomNormalRuneID();
            aEffect.mStartPos = pSquare.Object.Position;
            aEffect.mTimeInterval = BombInterval;
            aEffect.mTimer = aEffect.mTimeInterval;
        }
        else
        {
            aEffect.mBeamMode = aMode;
            aEffect.mIDRunesToRemove = 0;
            aEffect.mTimeInterval = RowColRuneClearInterval;
            aEffect.mDelay = SquareEffectDelay;
            aEffect.mTimer = SquareEffectDelay + aEffect.mTimeInterval;
        }
        aEffect.mStartX = pSquare.mX;
        aEffect.mStartY = pSquare.mY;
        aEffect.mI = 0;
        aEffect.mState = 0;
        Enqueue(ref aEffect);
        if (aArrow is { } aDirection)
        {
            // The beam's own id: its "StopVisualEffectRowCol" ends the spear where the beam ends.
            object?[] aRequest = [aEffect.mID, pSquare.Object.Position, (int)aDirection, pSquare.mCollider];
            Invoke(SquareEffectDelay, () => Match3EventHandler.EnqueueEvent("SpawnRowArrow", aRequest));
        }
    }

    /// <summary>A cleared exploder (or weight or exploder lock) blasts its four neighbours 0.3 s later.</summary>
    private void ApplySquareCleared(SquareType pOldType, Square pSquare)
    {
        var aEffect = new RuneEffect(NextID());
        if (pOldType is not (SquareType.TRIGGERED_EXPLODER or SquareType.EXPLODER or SquareType.LOCK_EXPLODER)) return;
        Match3EventHandler.EnqueueEvent("ShowVfxLavaBombExplosion", new object[] { pSquare.Object.Position });
        aEffect.mType = EffectType.SquareEffectExploder;
        aEffect.mStartX = pSquare.mX;
        aEffect.mStartY = pSquare.mY;
        aEffect.mI = 0;
        aEffect.mIDRunesToRemove = 0;
        aEffect.mTimeInterval = ExploderInterval;
        aEffect.mTimer = ExploderInterval;
        aEffect.mState = 0;
        Enqueue(ref aEffect);
    }

    /// <summary>The exploder's blast: a hit on the four neighbours, sticky squares included.</summary>
    public void UpdateSquareEffectExploder(Square?[,] pGrid, ref RuneEffect pEffect, float pDt)
    {
        if (!TimerFires(ref pEffect, pDt)) return;
        HitNeighbours(pGrid, pEffect.mStartX, pEffect.mStartY, pFlipStickyToo: true);
        pEffect.mState = -1;
    }

    // ---------------------------------------------------------------- fire

    /// <summary>Fire up or down the column: at most three squares, over holes, stopped by an obstacle.</summary>
    public void UpdateFirebreathCol(Square?[,] pGrid, ref RuneEffect pEffect, float pDt) => StepFire(pGrid, ref pEffect, pDt, pColumn: true);

    /// <summary>Fire along the row: as the column fire, the right side first.</summary>
    public void UpdateFirebreathRow(Square?[,] pGrid, ref RuneEffect pEffect, float pDt) => StepFire(pGrid, ref pEffect, pDt, pColumn: false);

    private static void StepFire(Square?[,] pGrid, ref RuneEffect pEffect, float pDt, bool pColumn)
    {
        if (!TimerFires(ref pEffect, pDt)) return;
        var aEnded = StepSides(pGrid, ref pEffect, pColumn, pFire: true);
        if (aEnded || pEffect.mI >= FireReach) pEffect.mState = -1;
    }

    /// <summary>Fire reaches a square: as a beam, but it passes over a hole untouched (true: the side goes on).</summary>
    private static bool FireHit(Square? pSquare, HitDirection pDirection)
    {
        if (pSquare is not null && !HelpersGame.SquareCanHaveRunes(pSquare) && HelpersGame.SquareAllowsFireToMoveThrough(pSquare.mType)) return true;
        return BeamHit(pSquare, pDirection);
    }

    // ---------------------------------------------------------------- trident

    private void StartTrident(SquareInfo pSquare)
    {
        var aEffect = new RuneEffect(NextID(), EffectType.UseTrident, GenRuneClearInterval * 0.5f, pSquare.mX, pSquare.mY, -1);
        Enqueue(ref aEffect);
    }

    /// <summary>
    /// The strike: the square takes a hit (unless cleared or a hole) and its rune disappears whatever its id and
    /// state, with the lightning at the rune. No rune, or one already on its way out, is skipped: it is removed and
    /// counted once.
    /// </summary>
    public void UpdateUseTrident(Square?[,] pGrid, ref RuneEffect pEffect, float pDt)
    {
        if (!TimerFires(ref pEffect, pDt)) return;
        pEffect.mState = -1;
        if (!InGrid(pEffect.mStartY, pEffect.mStartX) || pGrid[pEffect.mStartY, pEffect.mStartX] is not { } aSquare)
        {
            GenLog.LogWarning($"{ClassName}.UpdateUseTrident(): there is no square at row {pEffect.mStartY}, column {pEffect.mStartX}; the strike is lost.");
            return;
        }
        if (aSquare.mType is not (SquareType.CLEARED or SquareType.BLOCKED)) BoardManager.FlipSquare(aSquare);
        var aRune = aSquare.mRune;
        if (aRune is null || aRune.HasProps(Rune.RuneProps.MarkedForDestruction)) return;
        aRune.SetProps(Rune.RuneProps.DestroyedByBomb);
        aRune.Disappear(EffectRuneDisappearTime);
        Match3EventHandler.EnqueueEvent("CallLightning", aRune.mRuneData.mPosTarget);
    }

    // ---------------------------------------------------------------- shuffle

    private void StartShuffle()
    {
        var aEffect = new RuneEffect(NextID(), EffectType.UseShuffle, GenRuneClearInterval * 0.125f, 0, 0, -1);
        Enqueue(ref aEffect);
    }

    /// <summary>
    /// Phase 0: every resting rune but weights and holy water flies along an arc to the gathering point. Phase 1: each
    /// flies out to a square of the same set drawn from the play stream, every square getting exactly one. Phase 2: done.
    /// </summary>
    public void UpdateUseShuffle(Square?[,] pGrid, ref RuneEffect pEffect, float pDt)
    {
        if (!TimerFires(ref pEffect, pDt)) return;
        switch (pEffect.mI)
        {
            case 0:
                pEffect.mI = 1;
                pEffect.mTimer = GatherRunes(pGrid, ref pEffect) + ShuffleFlightTime;
                Match3EventHandler.EnqueueEvent("ShuffleEffects", Vector2.Zero);
                break;
            case 1:
                pEffect.mI = 2;
                pEffect.mTimer = pEffect.mSquares is { Count: > 0 } ? ScatterRunes(ref pEffect) + 0.1f : ShuffleFlightTime + 0.1f;
                break;
            default:
                pEffect.mState = -1;
                pEffect.mI = 3;
                break;
        }
    }

    /// <summary>Phase 0; answers the longest flight, at least <see cref="ShuffleFlightTime"/>.</summary>
    private float GatherRunes(Square?[,] pGrid, ref RuneEffect pEffect)
    {
        var aSquares = SquareList();
        var aLongest = ShuffleFlightTime;
        for (var y = 0; y < BoardManager.Rows; y++)
        {
            for (var x = 0; x < BoardManager.Columns; x++)
            {
                var aSquare = pGrid[y, x];
                if (!HelpersGame.SquareCanHaveRunes(aSquare) || aSquare!.mRune is not { } aRune) continue;
                if (aRune.mRuneData.mRuneID is RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER || aRune.mRuneData.mState != Rune.State.Normal) continue;
                aSquares.Add(new SquareInfo(aSquare, pY: y, pX: x));
                var aFrom = aRune.Object.LocalPosition;
                var aDistance = Vector3.Distance(aFrom, new Vector3(ShuffleGatheringPoint, 0f));
                var aTime = aDistance / ShuffleFlightDistance * ShuffleFlightTime;
                var aPath = ArcPath(aFrom, ShuffleGatheringPoint, aDistance, 0f);
                aRune.MoveOnPath(aPath, aTime, 0f);
                aRune.SetState(Rune.State.AnimatingMove);
                aLongest = MathF.Max(aLongest, aTime);
            }
        }
        pEffect.mSquares = aSquares;
        return aLongest;
    }

    /// <summary>Phase 1; answers the longest flight, at least <see cref="ShuffleFlightTime"/>.</summary>
    private float ScatterRunes(ref RuneEffect pEffect)
    {
        var aSquares = pEffect.mSquares!;
        var aFree = SquareList();
        aFree.AddRange(aSquares);
        var aRandom = Runtime.Random;
        var aLongest = ShuffleFlightTime;
        // The runes as they stand now, before any of them is placed elsewhere.
        var aRunes = RuneList();
        foreach (var aInfo in aSquares) aRunes.Add(aInfo.mSquare!.mRune!);
        for (var k = 0; k < aSquares.Count; k++)
        {
            var aRune = aRunes[k];
            // A rune the trident took while it waited at the gathering point is no longer there to send out.
            if (aRune is null || !aRune.Alive || aRune.HasProps(Rune.RuneProps.MarkedForDestruction)) continue;
            var b = aRandom.Range(0, aFree.Count);
            var aTarget = aFree[b];
            aFree.RemoveAt(b);
            var aFrom = aRune.Object.LocalPosition;
            var aTo = aTarget.mSquare!.Object.LocalPosition;
            var aDistance = Vector3.Distance(aFrom, aTo);
            var aTime = aDistance / ShuffleFlightDistance * ShuffleFlightTime;
            var aPath = ArcPath(aFrom, new Vector2(aTo.X, aTo.Y), aDistance, aFrom.Z);
            aRune.mRuneData.mPosTarget = aTo;
            aRune.MoveOnPath(aPath, aTime, 0f);
            aRune.SetState(Rune.State.AnimatingMove);
            if (!ReferenceEquals(aTarget.mSquare, aSquares[k].mSquare)) RuneSpawner.PlaceRuneAt(aTarget.mY, aTarget.mX, aRune, pInComing: true, aTime);
            aLongest = MathF.Max(aLongest, aTime);
        }
        // Squares left over (their rune was taken meanwhile) must not keep pointing at a rune that moved away.
        foreach (var aLeft in aFree)
        {
            if (aLeft.mSquare?.mRune is { } aStale && aRunes.Contains(aStale) && (aStale.mRuneData.mY != aLeft.mY || aStale.mRuneData.mX != aLeft.mX))
            {
                BoardManager.RemoveRuneAt(aLeft.mY, aLeft.mX, pOutGoing: false, pTimer: 0f);
            }
        }
        aFree.Clear();
        mFreeSquareLists.Push(aFree);
        aRunes.Clear();
        mFreeRuneLists.Push(aRunes);
        return aLongest;
    }

    /// <summary>A flight along the arc whose radius is the distance; a flight of no distance is the end point alone (the arc has no circle).</summary>
    private static Vector3[] ArcPath(Vector3 pFrom, Vector2 pTo, float pDistance, float pZ) => pDistance > 1e-3f
        ? MathHelper.GetPointsOnArc(new Vector2(pFrom.X, pFrom.Y), pTo, pDistance, 10, 0, pZ)
        : [new Vector3(pTo, pZ)];

    // ---------------------------------------------------------------- fireworks

    private void StartFireworks(GameEventNx pEvent)
    {
        if (pEvent.mEventData is not object?[] { Length: >= 1 } aPayload || aPayload[0] is not float aDelay)
        {
            ReportPayload(pEvent, "{delay, statistics}");
            return;
        }
        var aEffect = new RuneEffect(NextID())
        {
            mType = EffectType.SpawnRowColDestroyers,
            mI = 0,
            mTimeInterval = SpawnRowColDestroyersInterval,
            mTimer = aDelay,
            mStartX = 0,
            mStartY = -1,
            mState = 0,
            mIDRunesToRemove = FireworksRunes,
            mHoldBoard = BoardManager._mInstance,
        };
        // No hold for the record itself: it holds matching once per rune it places.
        mEffects.Add(aEffect);
    }

    /// <summary>
    /// One fireworks step: a random resting rune is replaced by a modifier rune (one matching hold per rune placed);
    /// every fifth step, and at the end, the placed runes go off and one hold is given back; the step after the
    /// twentieth raises "GameEndFireworksEnded" and gives the rest back.
    /// </summary>
    public void UpdateSpawnRowColDestroyers(Square?[,] pGrid, ref RuneEffect pEffect, float pDt)
    {
        if (!TimerFires(ref pEffect, pDt)) return;
        var n = pEffect.mIDRunesToRemove - 1;
        pEffect.mI++;
        pEffect.mIDRunesToRemove = n;
        if (n < 0)
        {
            Match3EventHandler.EnqueueEvent("GameEndFireworksEnded", sBoxedOne);
            pEffect.mState = -1;
            for (; pEffect.mStartX > 0; pEffect.mStartX--) HelpersGame.ReleaseBoardHolds(pEffect.mHoldBoard, pFalling: false, pMatching: true);
        }
        else
        {
            var aSquare = RuneSpawner.ReplaceRandomStoneWithModifier();
            if (aSquare is { mState: SquareState.SQUARE_OCCUPIED })
            {
                pEffect.mStartX++;
                pEffect.mHoldBoard = HelpersGame.TakeBoardHolds(pFalling: false, pMatching: true);
                GameEventManagerNx.EnqueueEvent("GameEndFireworksSpawned", n < sBoxedRunesLeft.Length ? sBoxedRunesLeft[n] : n);
            }
            pEffect.mTimer = pEffect.mTimeInterval;
        }
        if (pEffect.mI % FireworksBatch != 0 && pEffect.mIDRunesToRemove > 0) return;
        pEffect.mTimer = FireworksBatch * pEffect.mTimeInterval;
        RuneSpawner.TriggerSpecialModifiers();
        if (pEffect.mStartX <= 0) return;
        HelpersGame.ReleaseBoardHolds(pEffect.mHoldBoard, pFalling: false, pMatching: true);
        pEffect.mStartX--;
    }
}
