/*
 * Wins a level that gives its lose condition no usable limit and checks what the merge into the
 * player's record makes of it. The cases drop or spoil the entry in play (the first for MOVES, the
 * second for TIMED) or use a mini-game, where the level's values must not count. A level is
 * planted through the rig, the statistics start with NoLimit, and the win is copied to the save.
 */
using Game.Match3;
using Game.PlayerData;
using Norvex;
using Xunit;

namespace Game.Tests.PlayerData.Stats;

public sealed class PlayStatsNoLimitTests
{
    [Theory]
    // game type, lose condition, the match-3 level's lose values (a mini-game's limit is the host's: none)
    [InlineData(GameTypes.MATCH3, GameLoseCondition.MOVES, new float[0])]
    [InlineData(GameTypes.MATCH3, GameLoseCondition.MOVES, new[] { -30f, 300f })]
    [InlineData(GameTypes.MATCH3, GameLoseCondition.TIMED, new[] { 25f })]
    [InlineData(GameTypes.MATCH3, GameLoseCondition.TIMED, new[] { 25f, float.NaN })]
    [InlineData(GameTypes.MEMORY, GameLoseCondition.MOVES, new[] { 25f, 300f })]
    [InlineData(GameTypes.MEMORY, GameLoseCondition.TIMED, new[] { 25f, 300f })]
    public void A_won_level_without_its_limit_has_nothing_left_of_it_and_the_merge_adds_no_second_report(GameTypes pType, GameLoseCondition pLose, float[] pValues)
    {
        using var aRig = new StatsRig(pType);
        aRig.Host.Spawn<LevelDataMananger>("LevelData").mLevelDataDic["Levels/StatsFixture"] = Match3.LevelFixtures.Set(2, 2);
        GameManagerNx.SetLevelFilePath("Levels/StatsFixture");
        GameManagerNx.UpdateCurrentLevel(0);
        GameManagerNx.SetLoseCondition(pLose);
        var aLevel = StatsRig.Level(GameWinningCondition.CLEAR_ALL_TILES);
        aLevel.mLoseVals = pValues;
        aRig.SetLevel(aLevel);
        aRig.Manager.InitPlayStats(PlayStatsManagerNx.NoLimit);
        aRig.Stats.mMoves = 0;
        aRig.Stats.mPlayTimer = 0f;

        PlayStatsManagerNx.CopyStatsToSaveGameOnWin();

        // Read together with the next check: a merge that never ran would leave this counter at
        // zero too.
        Assert.Equal(0, aRig.Player.mCountGamesWith5MovesRemaining);
        Assert.NotEmpty(aRig.Player.mLevelStats); // the win itself is merged
        Assert.Empty(aRig.Problems());
    }
}
