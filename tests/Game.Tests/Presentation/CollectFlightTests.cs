using System.Numerics;
using Game.Framework;
using Game.Match3;
using Game.Presentation;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Game.Tests.Match3;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>The collect flights end to end on a live board: the filler that opens a lock, the star essence, holds per board, and a second level in the same scene.</summary>
public sealed class CollectFlightTests
{
    /// <summary>The fixture level with a rune lock of rune 21 (counter 3) at row 5, column 5.</summary>
    private static LevelData LockLevel()
    {
        var aLevel = LevelFixtures.Match3Level();
        var aIx = 5 * LevelData.Columns + 5;
        aLevel.mSquareData![aIx] = new SquareProps(SquareType.LOCK_RUNE_NORMAL) { mUnlockRuneID = 21, mUnlockCount = 3 };
        return aLevel;
    }

    [Fact]
    public void A_removed_rune_sends_its_filler_to_its_lock_which_opens_a_step_0_2_s_after_the_landing_and_the_hold_lasts_0_25_s()
    {
        using var aRig = new EffectsRig(LockLevel());
        var aLock = BoardManager.GetBoardGrid()![5, 5]!;
        var aFrom = BoardManager.GetBoardGrid()![9, 12]!.Object.Position;
        var aStart = EffectsRig.Holds();

        aRig.Raise("RuneRemoved", EffectsRig.RuneData(21, aFrom));

        var aFiller = Assert.Single(aRig.Live("RunelockFiller")).GetComponent<EffectUnlockRune>()!;
        Assert.Equal(21, aFiller.RuneLockID);
        Assert.Equal("RuneLockCounterReduce", aFiller.EventToFireOnEnd);
        var aDistance = Vector3.Distance(aFrom, aLock.Object.Position);
        Assert.Equal(aDistance / 578f, aFiller.mMoveTimeTotal, 3);
        Assert.Equal(aDistance < 384f ? 10f * aDistance / 384f : 10f, aFiller.mCurveMagToUse, 3);
        Assert.Equal((aStart.Drop + 1, aStart.Match + 1), EffectsRig.Holds());

        // The hold ends 0.25 s after the start, landed or not.
        aRig.Host.StepSeconds(0.25f - 2f / 60f);
        Assert.Equal((aStart.Drop + 1, aStart.Match + 1), EffectsRig.Holds());
        aRig.Host.Step(2);
        Assert.Equal(aStart, EffectsRig.Holds());

        aRig.Host.RunUntil(() => !aFiller.mIsMoving && aFiller.mState >= EffectFlight.State.Living, 200);
        var aLanded = aRig.Host.Runtime.Time.TimeAsDouble;
        Assert.Equal(aLock.Object.Position, aFiller.Object.Position);
        Assert.Equal(3, aLock.mSquareData.mLockRuneCount);
        aRig.Host.RunUntil(() => aRig.Payloads("RuneLockCounterReduce").Any(), 60);
        var aHeard = aRig.Events.Single(e => e.Name == "RuneLockCounterReduce");
        Assert.Equal(21, aHeard.Payload);
        Assert.InRange(aHeard.Time - aLanded, 0.2 - 1e-4, 0.2 + 3.0 / 60.0);
        Assert.Equal(2, aLock.mSquareData.mLockRuneCount);
        aRig.Host.StepSeconds(1f);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aFiller.Object));
        Assert.Single(aRig.Payloads("RuneLockCounterReduce"));
    }

    [Fact]
    public void A_filler_sent_no_distance_lands_at_once_without_a_NaN_and_still_raises_its_event()
    {
        using var aRig = new EffectsRig(LockLevel());
        var aLock = BoardManager.GetBoardGrid()![5, 5]!;

        aRig.Raise("RuneRemoved", EffectsRig.RuneData(21, aLock.Object.Position));

        var aFiller = Assert.Single(aRig.Live("RunelockFiller")).GetComponent<EffectUnlockRune>()!;
        Assert.Equal(0f, aFiller.mMoveTimeTotal);
        Assert.False(float.IsNaN(aFiller.mDpos.X) || float.IsNaN(aFiller.mRotPerUpdate.Z));
        aRig.Host.RunUntil(() => aRig.Payloads("RuneLockCounterReduce").Any(), 60);
        Assert.Equal(aLock.Object.Position, aFiller.Object.Position);
        Assert.Equal(2, aLock.mSquareData.mLockRuneCount);
    }

    [Fact]
    public void A_star_essence_flies_to_its_counter_raises_its_event_once_on_arrival_and_goes_back_to_the_pool()
    {
        using var aRig = new EffectsRig();
        var aGained = new BusRecorder(aRig.Host.Runtime, "StarEssenceGained");
        var aSquare = BoardManager.GetBoardGrid()![6, 12]!;
        var aTarget = aRig.Service.mStarEssenceRemaining!.Object.Position;
        var aStart = EffectsRig.Holds();

        aRig.Raise("SquareFlipped", new object?[] { SquareType.STAR_ESSENCE, null, aSquare.Object });
        var aStar = Assert.Single(aRig.Live("StarEssence")).GetComponent<EffectStarEssence>()!;
        Assert.Equal(1440.36f / 0.7f, aStar.mRotPerUpdate.Z, 2);

        // Fade in 0.1 s, wait 0.3 s, fly 0.7 s.
        aRig.Host.StepSeconds(1.1f - 3f / 60f);
        Assert.Empty(aGained.Events);
        Assert.Equal(aStart, EffectsRig.Holds()); // the 0.6 s hold is over before the landing
        aRig.Host.Step(6);
        Assert.Single(aGained.Events);
        Assert.True(Vector3.Distance(aTarget, aStar.Object.Position) < 0.01f);
        // Fade-out 0.3 s (after 0.1), then back to the pool 0.4 s later.
        aRig.Host.StepSeconds(0.8f);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aStar.Object));
        Assert.Single(aGained.Events);
    }

    [Fact]
    public void Lightning_goes_back_to_the_pool_after_half_a_second_and_is_reused()
    {
        using var aRig = new EffectsRig();
        aRig.Raise("CallLightning", new Vector3(10f, 20f, 0f));
        var aFirst = Assert.Single(aRig.Live("Lightning"));
        aRig.Host.StepSeconds(0.5f + 2f / 60f);
        Assert.True(aFirst.Alive);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aFirst));
        aRig.Raise("CallLightning", new Vector3(-30f, 0f, 0f));
        Assert.Same(aFirst, Assert.Single(aRig.Live("Lightning")));
    }

    /// <summary>A second level whose playing area is smaller and lies elsewhere: rows 3 to 7, columns 8 to 15.</summary>
    private static LevelData OtherLevel()
    {
        var aLevel = LevelFixtures.Match3Level("Other");
        for (var i = 0; i < LevelData.SquareCount; i++)
        {
            var aRow = i / LevelData.Columns;
            var aColumn = i % LevelData.Columns;
            var aInner = aRow is >= 3 and <= 7 && aColumn is >= 8 and <= 15;
            aLevel.mSquareData![i] = new SquareProps(aInner ? SquareType.COVERED : SquareType.BLOCKED);
            if (aInner && aRow == 3) aLevel.mSquareData[i].mProperties = SquareProperties.SQUARE_DROP;
        }
        return aLevel;
    }

    [Fact]
    public void The_second_level_of_a_scene_gets_its_own_centre_its_arrows_listen_to_its_bus_and_a_hold_of_the_first_board_is_dropped()
    {
        using var aRig = new EffectsRig(LevelFixtures.Match3Level(), OtherLevel());
        var aFirstBus = Match3EventHandler._mInstance!;
        var aFirstCentre = BoardManager.GetBoardCentrePos();
        Assert.Equal(aFirstCentre, aRig.Service.GetBoardCentrePos());
        aRig.Raise("SpawnRowArrow", new object[] { 5, Vector3.Zero, 0 });
        var aArrow = Assert.Single(aRig.Live("RowColumnDestroyer"));
        aRig.Host.StepSeconds(1.1f); // the arrow's flight ends: it is parked
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aArrow));
        var aSticky = BoardManager.GetBoardGrid()![5, 5]!.Object;
        aRig.Raise("SquareFlipped", new object?[] { SquareType.STICKY, null, aSticky }); // a 0.4 s hold the first board will not see released
        // Boards are centred on screen, so both centres agree: mark the first board's cached centre to see it is not reused.
        aRig.Service.mBoardCentrePos = new Vector3(999f, 999f, 0f);
        Assert.Equal(new Vector3(999f, 999f, 0f), aRig.Service.GetBoardCentrePos());

        aRig.Rig.Report(HostRig.Over(pWon: true, pFinished: false));
        aRig.Rig.Report(HostRig.Over(pWon: true, pFinished: true));
        aRig.Host.RunUntil(() => Match3Manager._mInstance is null, 600);
        FlowKit.Raise("WinDialogFinished", "");
        aRig.Host.RunUntil(() => Match3Manager._mInstance is not null, 600);
        aRig.RunToPlay();

        var aSecondBus = Match3EventHandler._mInstance!;
        Assert.NotSame(aFirstBus, aSecondBus);
        Assert.Equal(1, aRig.Service.HoldsDropped);
        Assert.Equal(0, aRig.Service.HoldsPending);
        var aSecondCentre = BoardManager.GetBoardCentrePos();
        Assert.Equal(aSecondCentre, aRig.Service.GetBoardCentrePos());
        // The second board's runes may finish coming in a frame after it plays: wait for its start praise (the service
        // logs the praise position once per board).
        aRig.Host.RunUntil(() => aRig.Host.Console.Lines.Count(static l => l.Text.StartsWith("mAnimateTextPos:", StringComparison.Ordinal)) == 2, 60);
        Assert.Equal(new Vector2(aSecondCentre.X, aSecondCentre.Y), aRig.Service.mAnimateTextPos); // the start praise of the second board

        aRig.Raise("SpawnRowArrow", new object[] { 5, Vector3.Zero, 0 });
        var aReused = Assert.Single(aRig.Live("RowColumnDestroyer"));
        Assert.Same(aArrow, aReused);
        Assert.Same(aSecondBus, aReused.GetComponent<PeffectRowColDestroyer>()!.ListeningBus);
        aRig.Raise("StopVisualEffectRowCol", 5);
        aRig.Host.Step(2);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aReused));
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }
}
