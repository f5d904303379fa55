/*
 * Checks how the "MiniGames" scene's statistics are counted during play and merged into the save
 * afterwards. `Playing` brings a one-level rig to the play state, and the tests then raise board
 * events or set live values directly. Events go through the bus and stars are refreshed as frames
 * pass, so most checks step the host first. The last test calls the copy methods itself and
 * compares the level's record in the working save.
 */
using Game.Framework;
using Game.Match3;
using Game.Minigames;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;

namespace Game.Tests.MiniGames;

/// <summary>The "MiniGames" scene's statistics: its event table, the goal counters, the stars and the merge into the save.</summary>
public sealed class MiniGamePlaystatsTests
{
    /// <summary>
    /// The lose condition is MOVES, and the limit of 20 moves is also what the count of moves
    /// remaining is taken from.
    /// </summary>
    private static MiniGamesRig Playing(GameTypes pType = GameTypes.MEMORY, int pDifficulty = 0, float pMoves = 20f)
    {
        var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, [MiniGamesRig.Level(pType, pMoves)], pDifficulty);
        aRig.RunToPlay();
        return aRig;
    }

    [Theory]
    [InlineData(GameTypes.JIGSAW, 0, 16)]
    [InlineData(GameTypes.SLIDER, 1, 14)]
    [InlineData(GameTypes.MEMORY, 1, 15)]
    [InlineData(GameTypes.MEMORY, 0, 12)]
    public void A_level_starts_with_its_goal_counters(GameTypes pType, int pDifficulty, int pNeeded)
    {
        using var aRig = Playing(pType, pDifficulty);
        Assert.Equal(pNeeded, aRig.Live.mOneStarActions);
        // Star essence starts at 10 obtained and none on the board, for each game type and
        // difficulty listed.
        Assert.Equal((0, 10), (aRig.Live.mStarEssenceOnBoard, aRig.Live.mStarEssenceObtained));
        Assert.Equal((0, 0, 0), (aRig.Live.mMoves, aRig.Live.mScore, aRig.Live.mOneStarActionsDone));
    }

    /// <summary>
    /// The events are raised on a memory level at difficulty 0, whichever game they belong to. That
    /// level needs 12 actions, which is the count `SliderGameCleared` fills in at one go.
    /// </summary>
    [Theory]
    [InlineData("MemoryCardsMatched", 1, 10000, 1, true)]
    [InlineData("JigsawPiecePlaced", 1, 10000, 1, true)]
    [InlineData("MemoryCardsNotMatched", 1, 0, 0, false)]
    [InlineData("JigsawPieceDropped", 1, 0, 0, false)]
    [InlineData("SliderMoved", 1, 0, 0, true)]
    [InlineData("MemoryGameCleared", 0, 10000, 0, true)]
    [InlineData("JigsawGameCleared", 0, 10000, 0, true)]
    [InlineData("SliderGameCleared", 0, 200000, 12, true)]
    public void Each_board_event_counts_as_the_table_says(string pEvent, int pMoves, int pScore, int pDone, bool pAchievement)
    {
        using var aRig = Playing();
        var aAchievements = 0;
        // Added after play has begun, so achievement updates raised during set-up are not counted.
        GameEventManagerNx.AddHandler("UpdateAchievement", _ => aAchievements++);
        aRig.Raise(pEvent, "Won");
        aRig.Host.Step();
        Assert.Equal((pMoves, pScore, pDone), (aRig.Live.mMoves, aRig.Live.mScore, aRig.Live.mOneStarActionsDone));
        Assert.Equal(pAchievement ? 1 : 0, aAchievements);
    }

    [Fact]
    public void Goal_actions_stop_at_those_needed_and_three_quarters_give_two_stars()
    {
        using var aRig = Playing();
        // Below three quarters the stars are the plain fraction: 8 of 12 gives 0.667. The ninth
        // match makes 9 of 12, or 0.75, and lifts the value to 2.
        for (var i = 0; i < 8; i++) GameEventManagerNx.EnqueueEvent("MemoryCardsMatched", string.Empty);
        aRig.Host.Step(2);
        Assert.Equal(8f / 12f, aRig.Live.mStars, 3);
        GameEventManagerNx.EnqueueEvent("MemoryCardsMatched", string.Empty);
        aRig.Host.Step(2);
        Assert.Equal(2f, aRig.Live.mStars);
        // Five more make 14 matches in all. The actions stop at the 12 needed, while the moves go
        // on to 14.
        for (var i = 0; i < 5; i++) GameEventManagerNx.EnqueueEvent("MemoryCardsMatched", string.Empty);
        aRig.Host.Step(2);
        Assert.Equal(12, aRig.Live.mOneStarActionsDone);
        Assert.Equal(14, aRig.Live.mMoves);
    }

    [Theory]
    [InlineData(GameTypes.MEMORY, "MemoryGameCleared", 100f, 3)]
    [InlineData(GameTypes.MEMORY, "MemoryGameCleared", 200f, 2)]
    [InlineData(GameTypes.SLIDER, "SliderGameCleared", 100f, 3)]
    [InlineData(GameTypes.SLIDER, "SliderGameCleared", 200f, 2)]
    public void A_cleared_level_keeps_its_stars_once_the_board_reports_game_over(GameTypes pType, string pEvent, float pTime, int pStars)
    {
        using var aRig = Playing(pType);
        // A memory level needs its actions filled in beforehand, because its cleared event adds
        // none; the slider's event brings them itself.
        aRig.Live.mOneStarActionsDone = pType == GameTypes.MEMORY ? 12 : 0;
        aRig.Host.Step();
        aRig.Live.mPlayTimer = pTime;
        // The board must already report game over when the event arrives; otherwise a later star
        // update would take the third star away again. The play time then separates 3 stars at 100
        // s from 2 at 200 s.
        aRig.Board.State = new MiniGameState { mIsGameStarted = true, mIsGameOver = true, mPlayerWon = true };
        aRig.Raise(pEvent, "Won");
        aRig.Host.Step(10);
        Assert.Equal(pStars, (int)aRig.Live.mStars);
    }

    [Fact]
    public void While_the_board_still_plays_the_next_star_update_turns_three_stars_back_into_two()
    {
        using var aRig = Playing(GameTypes.SLIDER);
        // The same time earns 3 stars in the test above. Here the board's state is left as still
        // playing, so the next update brings the stars back to 2.
        aRig.Live.mPlayTimer = 100f;
        aRig.Raise("SliderGameCleared", "Won");
        Assert.Equal(2, (int)aRig.Live.mStars);
    }

    [Fact]
    public void Play_time_counts_only_while_the_host_plays_and_the_game_is_not_paused()
    {
        using var aRig = Playing();
        var aStart = aRig.Live.mPlayTimer;
        aRig.Host.Step(60);
        Assert.Equal(1f, aRig.Live.mPlayTimer - aStart, 2);
        GameManagerNx.GamePause(true);
        // Another 60 frames pass under the pause, and the total must still be the 1 s gathered
        // before it.
        aRig.Host.Step(60);
        Assert.Equal(1f, aRig.Live.mPlayTimer - aStart, 2);
    }

    [Fact]
    public void A_win_merges_the_level_keeping_the_longer_play_time_and_a_loss_counts_one_loss()
    {
        using var aRig = Playing(pMoves: 20f);
        var aSave = FlowKit.WorkingSave;
        // An earlier, partly better result for level 0: more stars and a longer play time than the
        // run below, but a lower score.
        aSave.mPlayerStats.mLevelStats.Add(new Game.PlayerData.PlayerStatsPerLevel(50000) { mStars = 3, mBestPlayTime = 90f, mTotalPlayTime = 90f });
        // Read before the merge, so the check covers the gain of 1 and not the amount the save
        // began with.
        var aEssence = aSave.mResources[MiniGamePlaystatsManager.ResStarEssence];
        aRig.Live.mScore = 130000;
        aRig.Live.mStars = 2f;
        aRig.Live.mPlayTimer = 60f;
        aRig.Live.mMoves = 14;
        aRig.Live.mStarEssenceObtained = 1;

        MiniGamePlaystatsManager.CopyStatsToSaveGameOnWin();
        var aRecord = aSave.mPlayerStats.mLevelStats[0];
        // The score becomes 130000 and the stars stay at 3 against the new 2. The play time kept
        // is 90, the longer one, and the total is 90 + 60 = 150.
        Assert.Equal((130000, 3, 90f, 150f, 14), (aRecord.mScore, aRecord.mStars, aRecord.mBestPlayTime, aRecord.mTotalPlayTime, aRecord.mMoves));
        Assert.Equal(aEssence + 1, aSave.mResources[MiniGamePlaystatsManager.ResStarEssence]);
        Assert.Equal(1, aSave.mPlayerStats.mCountGamesWith5MovesRemaining); // 20 - 14 = 6 moves left

        // The live time of 60 s is still set, so the loss adds it once more: 150 + 60 = 210.
        MiniGamePlaystatsManager.CopyStatsToSaveGameOnLoss();
        Assert.Equal((1, 210f), (aRecord.mLosses, aRecord.mTotalPlayTime));
    }
}
