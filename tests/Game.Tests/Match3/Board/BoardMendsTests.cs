/*
 * Checks three board behaviours by stepping a test host frame by frame and reading squares,
 * positions and events directly. The tests on a whole board turn a text map into a level, hand it
 * to a rig and play it until the board reaches Playing; only then do they query it. The kick test
 * needs no board and drives one square instantiated from its prefab.
 */
using System.Numerics;
using Engine.Tests.Harness;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Board;

/// <summary>Board answers that once went wrong: each test fails when its mend is undone.</summary>
public sealed class BoardMendsTests
{
    [Fact]
    public void A_board_without_an_open_square_has_no_size_and_its_centre_is_the_middle_square()
    {
        var aAllBlocked = string.Join("\n", Enumerable.Repeat(new string('.', LevelData.Columns), LevelData.Rows));
        using var aRig = new BoardRig(BoardText.Level(aAllBlocked));
        aRig.Play();

        Assert.Equal(Vector3.Zero, BoardManager.GetBoardSize());
        // The bounds start at 999 and 0: no square moves them, and the centre falls back to row 7, column 9.
        var aCentre = BoardManager.GetBoardCentrePos();
        Assert.True(Vector3.Distance(aRig.At(7, 9).Object.Position, aCentre) < 0.01f, aCentre.ToString());
    }

    /// <summary>
    /// pX and pY are the full offset from rest. Each row has length 10, which is where the 9.99 to
    /// 10.01 range at the end comes from.
    /// </summary>
    [Theory]
    [InlineData(SquareType.FIRE_BLOWER_UP, 0f, 10f)]
    [InlineData(SquareType.SPEAR_THROWER_RIGHT, -10f, 0f)]
    [InlineData(SquareType.FIRE_BLOWER_LEFT, 10f, 0f)]
    public void A_kick_that_starts_while_the_last_one_runs_is_measured_from_the_image_s_resting_place(SquareType pType, float pX, float pY)
    {
        using var aHost = new TestHost();
        var aSquare = BoardPrefabs.Square.Instantiate().GetComponent<Square>()!;
        aSquare.Setup(pY: 5, pX: 7, pType, SquareProperties.SQUARE_NORMAL, null);
        var aMiddle = aSquare.ObjRuneImage!;
        var aHome = aMiddle.LocalPosition;

        aSquare.ShowSpecial();
        aHost.Step(6); // 0.1 s: half way out
        aSquare.ShowSpecial();
        // Holds the maximum over both loops, so an overshoot on a frame between the two position
        // checks still fails the test. A second kick measured from the displaced image would go
        // past 10.
        var aFarthest = 0f;
        for (var i = 0; i < 12; i++)
        {
            aHost.Step();
            aFarthest = MathF.Max(aFarthest, Vector3.Distance(aHome, aMiddle.LocalPosition));
        }
        // 0.2 s after the second kick: as far out as one kick goes, the way the square fires.
        Assert.True(Vector3.Distance(aHome + new Vector3(pX, pY, 0f), aMiddle.LocalPosition) < 0.01f, aMiddle.LocalPosition.ToString());
        for (var i = 0; i < 30; i++)
        {
            aHost.Step();
            aFarthest = MathF.Max(aFarthest, Vector3.Distance(aHome, aMiddle.LocalPosition));
        }

        Assert.InRange(aFarthest, 9.99f, 10.01f);
        Assert.True(Vector3.Distance(aHome, aMiddle.LocalPosition) < 0.01f, aMiddle.LocalPosition.ToString()); // back at rest
    }

    [Theory]
    [InlineData(Rune.State.Falling)]
    [InlineData(Rune.State.Swapping)]
    [InlineData(Rune.State.UnSwapping)]
    [InlineData(Rune.State.AnimatingMove)]
    public void A_weight_lock_stays_shut_under_a_weight_rune_that_stands_on_its_square_but_still_moves(Rune.State pMoving)
    {
        // With the top at row 5 and left at column 5, the covered square is (5, 5) and the weight
        // lock (6, 5) directly below it.
        var aLevel = BoardText.Level(
            """
            1
            w
            """, pTop: 5, pLeft: 5);
        using var aRig = new BoardRig(aLevel);
        aRig.Play();
        // PutRune also sets the rune's timer to 100, so a timed state does not run out during the
        // five steps below.
        var aWeight = aRig.PutRune(5, 5, RuneIds.RUNE_WEIGHT, pMoving); // its square occupied, not incoming
        aRig.Host.Step(5);

        Assert.Equal(SquareState.SQUARE_OCCUPIED, aRig.At(5, 5).mState);
        Assert.Equal(SquareType.TRIGGERED_EXPLODER, aRig.At(6, 5).mType);
        Assert.Empty(aRig.Payloads("WeightLockUnlocked"));

        // Only the rune's state changes here, so the opening that follows can be put down to the
        // rune coming to rest.
        aWeight.mRuneData.mState = Rune.State.Normal;
        aRig.Host.Step(2);
        Assert.Equal(SquareType.CLEARED, aRig.At(6, 5).mType);
    }
}
