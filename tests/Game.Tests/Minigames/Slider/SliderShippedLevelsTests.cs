/*
 * Checks the shipped slider levels as text, as geometry on a real field and as games played by a
 * bot. EveryLevel turns both level lists into cases of a flag and an index, and the two theories
 * run once for each case. A case builds its own SliderRig, and Start has to return before blocks
 * or colliders are read, because it builds the level and steps until the field takes moves.
 * Expected move counts come from SliderSolver at run time, so an edited level needs no number
 * changed here while it stays inside its list's range.
 */
using System.Numerics;
using Engine.Physics;
using Game.Minigames.Slider;
using Xunit;

namespace Game.Tests.Minigames.Slider;

/// <summary>The shipped "SliderGameData": its format, the geometry of every level on the real field, and a bot playing each.</summary>
public sealed class SliderShippedLevelsTests
{
    private const float Tolerance = 1e-3f;

    private static AllSliderGameData Shipped()
    {
        var aText = GameResources.CreateStore().LoadText(SliderBoardManager.ResourceName);
        Assert.False(string.IsNullOrEmpty(aText));
        return AllSliderGameData.Read(aText!);
    }

    /// <summary>
    /// The flag is false for the easy list and true for the medium one; the index counts from 0
    /// within its own list, matching the arguments of SliderRig.Start.
    /// </summary>
    public static TheoryData<bool, int> EveryLevel()
    {
        var aData = Shipped();
        var aCases = new TheoryData<bool, int>();
        for (var i = 0; i < aData.mEasySliderGames!.Count; i++) aCases.Add(false, i);
        for (var i = 0; i < aData.mMediumSliderGames!.Count; i++) aCases.Add(true, i);
        return aCases;
    }

    [Fact]
    public void The_file_is_as_the_record_writer_writes_it_with_both_lists_and_valid_solvable_levels()
    {
        var aText = GameResources.CreateStore().LoadText(SliderBoardManager.ResourceName)!;
        var aData = AllSliderGameData.Read(aText);
        // Reading and writing back must give the identical text, so a change of spacing or field
        // order alone fails here even when the values are equal.
        Assert.Equal(aText, AllSliderGameData.Write(aData));
        Assert.StartsWith("{\n    \"mMediumSliderGames\": [", aText, StringComparison.Ordinal);
        Assert.Contains("\"mEasySliderGames\": [", aText, StringComparison.Ordinal);
        foreach (var aName in new[] { "\"mSliderObjects\"", "\"mSize\"", "\"mXIx\"", "\"mYIx\"", "\"mHoriz\"", "\"mMain\"" })
            Assert.Contains(aName, aText, StringComparison.Ordinal);
        Assert.Equal(20, aData.mEasySliderGames!.Count);
        Assert.Equal(20, aData.mMediumSliderGames!.Count);
        // Both bounds are inclusive. A well-formed level with no solution has MinMoves -1, so the
        // range check refuses it too.
        foreach (var (aList, aMin, aMax) in new[] { (aData.mEasySliderGames, 4, 12), (aData.mMediumSliderGames, 13, 30) })
        {
            foreach (var aLevel in aList)
            {
                var aFaults = new List<string>();
                // Solve returns null for a level outside its model and puts the reasons in
                // aFaults, which become the failure message.
                var aSolution = SliderSolver.Solve(aLevel, aFaults);
                Assert.True(aSolution is not null, string.Join("; ", aFaults));
                Assert.InRange(aSolution.MinMoves, aMin, aMax);
            }
        }
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void On_the_field_no_two_boxes_touch_at_the_start_the_main_block_past_294_5_snaps_out_and_wins_and_no_other_block_wins(bool pMedium, int pIx)
    {
        using var aRig = new SliderRig().Start(pMedium, pIx);
        var aField = aRig.Field;
        var aBoxes = aField.mAllSliders.Select(s => (s.Object.Name, Box: s.mCollider!)).ToList();
        var aWalls = new[] { aField.mLeftCollider!, aField.mRightCollider1!, aField.mRightCollider2!, aField.mUpCollider!, aField.mDownCollider!, aField.mWinCollider! };
        for (var i = 0; i < aBoxes.Count; i++)
        {
            for (var j = i + 1; j < aBoxes.Count; j++)
                Assert.False(aBoxes[i].Box.Bounds.Intersects(aBoxes[j].Box.Bounds), $"blocks {i} and {j} touch");
            foreach (var aWall in aWalls)
                Assert.False(aBoxes[i].Box.Bounds.Intersects(aWall.Bounds), $"block {i} touches {aWall.Object.Name}");
        }

        // Every other block carried onto the exit place of the exit row, one after another: the square stays unmoved.
        var aMain = aField.mAllSliders.Single(s => s.mIsMain);
        foreach (var aOther in aField.mAllSliders.Where(s => !s.mIsMain))
        {
            var aHome = aOther.Object.LocalPosition;
            aOther.Object.LocalPosition = new Vector3(SliderBoardManager.ExitX, SliderBoard.ExitRowY, 0f);
            // The block is placed directly, without a drag, and the frames give the winning square
            // time to react. Its home is restored before the next block is tried, so only one
            // stands on the exit at a time.
            aRig.Host.Step(2);
            Assert.False(aField.mWinningSquare!.mIsWon);
            aOther.Object.LocalPosition = aHome;
        }
        aRig.Host.Step(2);

        // The main block carried just past half-way from its last place to the exit snaps to the exit and wins.
        aMain.Object.LocalPosition = new Vector3(294.6f, SliderBoard.ExitRowY, 0f);
        // No pointer is released here, so the snap that would end a drag is called by hand.
        SliderController.SnapToSquare(aMain);
        aRig.Host.Step(6);
        Assert.Equal(SliderBoardManager.ExitX, aMain.Object.LocalPosition.X, Tolerance);
        Assert.True(aRig.State.mIsGameOver && aRig.State.mPlayerWon);
        Assert.Equal(1, aRig.State.mMovesMade);
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void The_bot_solves_each_level_by_drags_in_its_fewest_moves(bool pMedium, int pIx)
    {
        using var aRig = new SliderRig().Start(pMedium, pIx);
        var aExpected = SliderSolver.Solve(aRig.Board.mCurrentLevel!)!.MinMoves;
        var aBot = new SliderBot(aRig.Board, aRig.Host.Runtime);
        // The bot acts before the host steps, so its input is there for that frame. The cap ends a
        // game that never finishes, and the checks below then fail.
        for (var i = 0; i < 20_000 && aBot.Step(); i++) aRig.Host.Step();
        aRig.Host.Step(10);
        Assert.Null(aBot.Stuck);
        Assert.True(aRig.State.mIsGameOver && aRig.State.mPlayerWon);
        Assert.Equal(aExpected, aBot.PlannedMoves);
        Assert.Equal(aExpected, aBot.Drags);
        // Every drag counts one move, and the winning one two.
        Assert.Equal(aExpected + 1, aRig.State.mMovesMade);
        // Single fails on a second cleared event as well as on none.
        Assert.Equal("Won", aRig.Bus.Events.Single(e => e.Name == "SliderGameCleared").Payload);
    }
}
