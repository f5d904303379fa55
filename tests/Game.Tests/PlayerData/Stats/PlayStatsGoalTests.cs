/*
 * Checks how a win is rated in stars and bonus score, and how InitWinStats turns a level's winning
 * condition into the goal held in the play statistics. A test builds a StatsRig around a level or
 * game type, presets some statistics, calls the manager and reads the same statistics back.
 * InitWinStats takes no argument and finds level and statistics through static state, so the rig
 * must exist before the call. The presets matter: they show whether a field is replaced, added to
 * or left alone.
 */
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;
using Xunit;

namespace Game.Tests.PlayerData.Stats;

public sealed class PlayStatsGoalTests
{
    /// <summary>
    /// The text "Won" must match in case to be rated by time: under 180 seconds gives 3 stars, 180
    /// or more gives 2, both with 100000 points. The other texts tried, null and empty among them,
    /// give 1 star and 1000 points however quick the play.
    /// </summary>
    [Theory]
    [InlineData("Won", 100f, 3f, 100000)]
    [InlineData("Won", 179.9f, 3f, 100000)]
    [InlineData("Won", 180f, 2f, 100000)]
    [InlineData("Won", 600f, 2f, 100000)]
    [InlineData("Skipped", 10f, 1f, 1000)]
    [InlineData("Lost", 10f, 1f, 1000)]
    [InlineData("won", 10f, 1f, 1000)]
    [InlineData("", 10f, 1f, 1000)]
    [InlineData(null, 10f, 1f, 1000)]
    public void Stars_and_bonus_follow_the_clear_text_and_the_play_time(string? pClear, float pPlayTime, float pStars, int pBonus)
    {
        using var aRig = new StatsRig();
        aRig.Stats.mPlayTimer = pPlayTime;
        // Starting from 5 proves that the bonus is added and not assigned: "Won" at 100 seconds
        // must end at 100005.
        aRig.Stats.mScore = 5;
        aRig.Manager.CalculateStarsOnWin(pClear);
        Assert.Equal((pStars, 5 + pBonus), (aRig.Stats.mStars, aRig.Stats.mScore));
    }

    /// <summary>
    /// Difficulty changes the goal for MEMORY, 12 at 0 and 15 at 1, but not for JIGSAW, which stays
    /// at 16.
    /// </summary>
    [Theory]
    [InlineData(GameTypes.JIGSAW, 0, 16)]
    [InlineData(GameTypes.JIGSAW, 1, 16)]
    [InlineData(GameTypes.SLIDER, 1, 14)]
    [InlineData(GameTypes.MEMORY, 1, 15)]
    [InlineData(GameTypes.MEMORY, 0, 12)]
    [InlineData(GameTypes.SIMPLEPIPE, 1, 1)]
    public void A_board_mini_game_gets_its_fixed_goal_by_type_and_difficulty(GameTypes pType, int pDifficulty, int pGoal)
    {
        using var aRig = new StatsRig(pType);
        GameManagerNx.SetCurDifficulty(pDifficulty);
        aRig.Stats.mOneStarActions = 1; // as the level host leaves it
        // The essence left on the board must drop to 0, while the obtained count becomes 10; a
        // clear-all level resets that count to 0 instead.
        aRig.Stats.mStarEssenceOnBoard = 3;
        PlayStatsManagerNx.InitWinStats();
        Assert.Equal((pGoal, 0, 10), (aRig.Stats.mOneStarActions, aRig.Stats.mStarEssenceOnBoard, aRig.Stats.mStarEssenceObtained));
    }

    /// <summary>The square kinds a clear-all level must still clear, written out independently of the board's rules.</summary>
    private static readonly HashSet<SquareType> sToClear =
    [
        SquareType.COVERED, SquareType.COVERED_TWICE, SquareType.OBSTRUCTED, SquareType.STICKY, SquareType.STICKY_TWICE,
        SquareType.OBSTRUCTED_TWICE, SquareType.STAR_ESSENCE, SquareType.STAR_ESSENCE_COVERED, SquareType.LOCK_HOLY_WATER,
        SquareType.LOCK_RUNE_NORMAL, SquareType.INVISIBLE, SquareType.TRIGGERED_EXPLODER, SquareType.FLIP_FLOP,
        SquareType.CHAIN_THROWER, SquareType.ACHILLES_HEEL_UP, SquareType.ACHILLES_HEEL_RIGHT, SquareType.ACHILLES_HEEL_BOT,
        SquareType.ACHILLES_HEEL_LEFT, SquareType.EXPLODER, SquareType.LOCK_EXPLODER,
    ];

    [Fact]
    public void A_clear_all_level_counts_every_square_still_to_clear_and_its_star_essence()
    {
        // Kind i gets the numbers 2i and 2i + 100, so kind 3 lands on 6 and 106. They stay
        // distinct as long as the enum has no more than 50 kinds.
        var aAll = Enum.GetValues<SquareType>();
        // Two squares of each kind, so a kind counted once or twice too often shows.
        var aSquares = aAll.SelectMany((t, i) => new[] { (2 * i, t), (2 * i + 100, t) }).ToArray();
        using var aRig = new StatsRig(pLevel: StatsRig.Level(GameWinningCondition.CLEAR_ALL_TILES, pSquares: aSquares));
        aRig.Stats.mOneStarActions = 1;
        aRig.Stats.mStarEssenceObtained = 4;
        PlayStatsManagerNx.InitWinStats();

        // The 20 kinds in sToClear with two squares each make 40. The preset 1 must not show up in
        // the sum, and the essence obtained falls from 4 to 0.
        Assert.Equal(2 * sToClear.Count, aRig.Stats.mOneStarActions);
        Assert.Equal(2 * sToClear.Count, aRig.Stats.mSquaresFlipToWin);
        Assert.Equal(4, aRig.Stats.mStarEssenceOnBoard);
        Assert.Equal(0, aRig.Stats.mStarEssenceObtained);
        // A total can hide one kind missed and another counted twice, so each kind is also played
        // alone and a failure names it. InitWinStats must reach the newest rig here, although aRig
        // is still alive.
        foreach (var aType in aAll)
        {
            using var aOne = new StatsRig(pLevel: StatsRig.Level(GameWinningCondition.CLEAR_ALL_TILES, pSquares: (140, aType)));
            PlayStatsManagerNx.InitWinStats();
            Assert.True((sToClear.Contains(aType) ? 1 : 0) == aOne.Stats.mOneStarActions, $"{aType} counted {aOne.Stats.mOneStarActions}");
        }
    }

    [Theory]
    [InlineData(GameWinningCondition.MATCH_RUNES)]
    [InlineData(GameWinningCondition.MAKE_RUNE_FALL)]
    public void A_rune_goal_adds_every_count_and_a_repeated_rune_keeps_its_last(GameWinningCondition pWin)
    {
        // The goal is the sum 3 + 4 + 5 = 12, but the per-rune table holds 5 for the repeated
        // RUNE_001, so its values add up to only 9. The covered square must not count under a rune
        // goal.
        var aLevel = StatsRig.Level(pWin, [RuneIds.RUNE_001, RuneIds.RUNE_002, RuneIds.RUNE_001], [3, 4, 5], (20, SquareType.COVERED));
        using var aRig = new StatsRig(pLevel: aLevel);
        aRig.Stats.mOneStarActions = 1;
        PlayStatsManagerNx.InitWinStats();
        Assert.Equal(12, aRig.Stats.mOneStarActions);
        Assert.Equal(new Dictionary<int, int> { [RuneIds.RUNE_001] = 5, [RuneIds.RUNE_002] = 4 }, aRig.Stats.mRunesCountToWin);
        Assert.Equal(0, aRig.Stats.mSquaresFlipToWin);
    }

    [Fact]
    public void A_score_goal_takes_the_first_number_and_still_counts_the_squares()
    {
        // The second number, 7, must be ignored, and the two squares go to mSquaresFlipToWin
        // without raising the goal of 50000.
        var aLevel = StatsRig.Level(GameWinningCondition.REACH_SCORE, [], [50000, 7], (20, SquareType.COVERED), (21, SquareType.STICKY));
        using var aRig = new StatsRig(pLevel: aLevel);
        PlayStatsManagerNx.InitWinStats();
        Assert.Equal((50000, 2), (aRig.Stats.mOneStarActions, aRig.Stats.mSquaresFlipToWin));
    }

    [Fact]
    public void Without_a_goal_without_a_game_manager_or_without_the_statistics_nothing_is_set_up()
    {
        using (var aRig = new StatsRig(pLevel: StatsRig.Level(GameWinningCondition.NONE, pSquares: (20, SquareType.COVERED))))
        {
            aRig.Stats.mOneStarActions = 1;
            PlayStatsManagerNx.InitWinStats();
            Assert.Equal((1, 0), (aRig.Stats.mOneStarActions, aRig.Stats.mSquaresFlipToWin));
        }
        // A missing game manager is a quiet case: the preset goal survives and no problem is
        // logged.
        using (var aRig = new StatsRig(pLevel: StatsRig.Level(GameWinningCondition.CLEAR_ALL_TILES, pSquares: (20, SquareType.COVERED)), pWithGameManager: false))
        {
            aRig.Stats.mOneStarActions = 1;
            PlayStatsManagerNx.InitWinStats();
            Assert.Equal(1, aRig.Stats.mOneStarActions);
            Assert.Empty(aRig.Problems());
        }
        // With a bare host and no statistics manager, the static calls must return without
        // throwing.
        using (new Engine.Tests.Harness.TestHost())
        {
            PlayStatsManagerNx.InitWinStats();
            PlayStatsManagerNx.CopyStatsToSaveGameOnWin();
            PlayStatsManagerNx.CopyStatsToSaveGameOnLoss();
            Assert.Null(PlayStatsManagerNx.GetPlayStats());
        }
    }

    [Fact]
    public void Broken_goal_records_are_logged_and_leave_a_sound_goal()
    {
        // Two runes share one number, so only the first pair is used and the rune without a count
        // stays out of the table.
        using var aRig = new StatsRig(pLevel: StatsRig.Level(GameWinningCondition.MATCH_RUNES, [RuneIds.RUNE_001, RuneIds.RUNE_002], [6]));
        PlayStatsManagerNx.InitWinStats();
        Assert.Equal(6, aRig.Stats.mOneStarActions);
        Assert.Equal([RuneIds.RUNE_001], aRig.Stats.mRunesCountToWin.Keys);
        Assert.Single(aRig.Problems());

        // The same rig is kept so that logged problems add up: one from the uneven lists, then two
        // more from the missing numbers and the missing level record.
        var aScore = StatsRig.Level(GameWinningCondition.REACH_SCORE);
        aScore.mWinningRuneNumber = null;
        aRig.SetLevel(aScore);
        aRig.Stats.mOneStarActions = 1;
        PlayStatsManagerNx.InitWinStats();
        Assert.Equal(1, aRig.Stats.mOneStarActions);

        aRig.Referee.mPlayData = default; // no level record at all
        PlayStatsManagerNx.InitWinStats();
        Assert.Equal(3, aRig.Problems().Count);
    }
}
