using Engine.Resources;
using Game.Match3;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Match3.Play;

/// <summary>
/// The proof that levels can be won: its figures on plays written out by hand (win rate against the casual and expert
/// targets, moves and seconds of the won runs as median and p90, the margin left of the limit, the median margin per
/// area of ten levels, powers, the village income), and a real run on a tiny set of two boards: one the bot surely
/// wins, one it cannot win within one move or three seconds.
/// </summary>
public sealed class LevelProofTests(ITestOutputHelper pOutput)
{
    private const string FixtureSet = "Levels/ProofFixture";

    private static LevelProofPlay Played(int pDifficulty, int pLevel, GameLoseCondition pMode, float pLimit, bool pWon, int pMoves = 0, float pSeconds = 0f,
        int pPowers = 0, int pGold = 0, GameTypes pType = GameTypes.MATCH3) =>
        new(pDifficulty, pLevel, pType, pMode, 1, pWon, true, pMoves, pSeconds, pLimit, pPowers, [pGold, 0, 0, 0], 0);

    /// <summary>A report with all the village's repairs costing 250 gold and nothing else.</summary>
    private static LevelProofReport ReportOf(params LevelProofPlay[] pPlays) =>
        new(new LevelProofOptions { Set = FixtureSet }, new LevelsData { mLevelSetName = "Fixture" }, [.. pPlays], [250, 0, 0, 0]);

    private static readonly GameLoseCondition Moves = GameLoseCondition.MOVES;
    private static readonly GameLoseCondition Timed = GameLoseCondition.TIMED;

    [Fact]
    public void The_report_gives_each_level_and_limit_its_win_rate_the_median_and_p90_of_the_won_runs_the_margin_and_the_areas_median_margin()
    {
        var aReport = ReportOf(
            // casual 1, 20 moves: won in 10, 12 and 14 moves, lost once
            Played(0, 0, Moves, 20, true, 10, pPowers: 0, pGold: 100), Played(0, 0, Moves, 20, true, 12, pPowers: 1, pGold: 300),
            Played(0, 0, Moves, 20, true, 14, pPowers: 2, pGold: 200), Played(0, 0, Moves, 20, false, 20, pPowers: 3),
            // casual 2, 30 moves: won twice in 15
            Played(0, 1, Moves, 30, true, 15, pGold: 50), Played(0, 1, Moves, 30, true, 15, pGold: 70),
            // casual 3, 10 moves: never won
            Played(0, 2, Moves, 10, false, 10), Played(0, 2, Moves, 10, false, 10),
            // casual 11 (the second area), 20 moves: won in 5
            Played(0, 10, Moves, 20, true, 5, pGold: 10),
            // expert 1, 100 seconds: won in 30, 50, 60 and 70 s, lost once
            Played(1, 0, Timed, 100, true, 9, 30), Played(1, 0, Timed, 100, true, 9, 50), Played(1, 0, Timed, 100, true, 9, 60),
            Played(1, 0, Timed, 100, true, 9, 70), Played(1, 0, Timed, 100, false, 9, 100),
            // a hidden-object scene has no limit
            Played(1, 1, Timed, 0, true, 8, 12, pType: GameTypes.HOG));

        var aLines = aReport.Lines.ToDictionary(static l => (l.Name, l.Mode));
        var aCasual1 = aLines[("casual 1", Moves)];
        Assert.Equal((4, 3, 0.75), (aCasual1.Runs, aCasual1.Wins, aCasual1.WinRate));
        Assert.Equal((12f, 14f), (aCasual1.MovesMedian, aCasual1.MovesP90));
        Assert.Equal(0.4, aCasual1.Margin!.Value, 6);
        Assert.Equal((1.5f, 3), (aCasual1.PowersMedian, aCasual1.PowersMax));
        Assert.Equal(200, aCasual1.EarnedMedian[0]);
        Assert.False(aCasual1.Met); // 75% is short of the casual 95%

        var aExpert1 = aLines[("expert 1", Timed)];
        Assert.Equal((55f, 70f), (aExpert1.SecondsMedian, aExpert1.SecondsP90));
        Assert.Equal(0.45, aExpert1.Margin!.Value, 6);
        Assert.True(aExpert1.Met); // 4 of 5 is the expert 80%

        Assert.Null(aLines[("casual 3", Moves)].Margin);
        Assert.Null(aLines[("expert 2", Timed)].Margin);
        Assert.True(aLines[("expert 2", Timed)].Met);

        var aAreas = aReport.Areas().ToDictionary(static a => (a.Difficulty, a.Area, a.Mode), static a => a.Margin);
        Assert.Equal(0.4, aAreas[(0, 0, Moves)]!.Value, 6); // 40%, 50% and a never-won level's 0
        Assert.Equal(0.75, aAreas[(0, 1, Moves)]!.Value, 6);
        Assert.Equal(0.45, aAreas[(1, 0, Timed)]!.Value, 6); // the scene without a limit has no margin

        Assert.Equal(200 + 60 + 0 + 10, aReport.EarnedPerList(0, Moves)[0]);
        Assert.False(aReport.Passed);
        Assert.Equal(["casual 1", "casual 3"], aReport.Missed.Select(static l => l.Name));
        var aText = aReport.ToMarkdown();
        Assert.Contains("| casual 1 | MATCH3 | MOVES 20 | 3/4 | 75 % | 12 / 14 |", aText);
        Assert.Contains("| casual | 2 (11-20) | 1 | MOVES | 100 % | 75 % |", aText);
        Assert.Contains("- casual, MOVES: 40 % → 75 % (**does not shrink** from area to area)", aText);
        Assert.Contains("- casual, MOVES: pays for every repair", aText); // 270 gold earned
        Assert.Contains("- expert, TIMED: short of gold", aText);     // the expert list's wins pay no gold
    }

    [Fact]
    public void A_play_line_reads_back_as_the_same_play_so_a_proof_shared_among_processes_gives_the_same_report()
    {
        LevelProofPlay[] aPlays =
        [
            new(1, 41, GameTypes.MATCH3, Timed, 7, true, true, 23, 81.25f, 240, 2, [1830, 750, 0, 40], 0),
            new(0, 0, GameTypes.HOG, Moves, 1, false, false, 0, 0f, 0, 0, [0, 0, 0, 0], 3),
            new(0, 5, GameTypes.SIMPLEPIPE, Moves, 2, false, true, 11, 4.5f, 11, 0, [0, 0, 0, 0], 0),
        ];
        foreach (var aPlay in aPlays)
        {
            var aBack = LevelProof.Parse(LevelProof.LineOf(aPlay));
            Assert.NotNull(aBack);
            Assert.Equal(aPlay with { Earned = [] }, aBack with { Earned = [] });
            Assert.Equal(aPlay.Earned, aBack.Earned);
        }
        Assert.Null(LevelProof.Parse("24 runs of 4 levels under MOVES,TIMED over 3 seeds in 15.1 s"));
        Assert.Null(LevelProof.Parse(LevelProof.LineOf(aPlays[0]).Replace("earned=1830/750/0/40", "earned=1830/750", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0, 19, 20, true)]  // casual: 95% of seeds
    [InlineData(0, 18, 20, false)]
    [InlineData(1, 4, 5, true)]    // expert: 80% of seeds
    [InlineData(1, 3, 5, false)]
    [InlineData(1, 0, 0, false)]   // a level never played proves nothing
    public void A_level_meets_its_target_with_95_percent_of_seeds_won_for_casual_and_80_for_expert(int pDifficulty, int pWins, int pRuns, bool pMet)
    {
        var aLine = new LevelProofLine(pDifficulty, 0, GameTypes.MATCH3, Moves, 20, pRuns, pWins, 0, 0, 0, 0, 0, 0, [0, 0, 0, 0],
            pDifficulty == 0 ? 0.95 : 0.80, 0);
        Assert.Equal(pMet, aLine.Met);
    }

    [Theory]
    [InlineData(300f)]  // 5 minutes: well inside the proof's own cap of 40,000 frames
    [InlineData(805f)]  // past the cap's 666 s: the level's own limit decides it
    [InlineData(3000f)]
    public void A_board_is_played_at_least_until_its_time_limit_has_run_out_whatever_the_proofs_own_frame_cap(float pSeconds)
    {
        var aOptions = new LevelProofOptions { Set = FixtureSet };
        var aLevel = LevelFixtures.Match3Level("Meadow");
        aLevel.mLoseVals = [30, pSeconds];
        var aCap = LevelProof.FrameCapOf(aOptions, aLevel);
        Assert.True(aCap >= 40_000, $"{aCap} frames is less than the proof's cap");
        Assert.True(aCap * Engine.FrameTime.FixedStep > pSeconds + 10f, $"{aCap} frames end before the {pSeconds} s limit (and the level's end) has run out");
    }

    /// <summary>
    /// A set of two boards in both lists: first one covered square on an open board with 60 moves and 600 seconds,
    /// then a board of 150 covered squares with one move and three seconds.
    /// </summary>
    private static DictionaryProvider Fixture()
    {
        var aEasy = LevelFixtures.Match3Level("Meadow");
        for (var i = 0; i < aEasy.mSquareData!.Length; i++)
        {
            if (aEasy.mSquareData[i].mSquareType == (int)SquareType.COVERED) aEasy.mSquareData[i].mSquareType = (int)SquareType.CLEARED;
        }
        aEasy.mSquareData[6 * LevelData.Columns + 9].mSquareType = (int)SquareType.COVERED;
        aEasy.mLoseVals = [60, 600];
        var aHopeless = LevelFixtures.Match3Level("Meadow");
        aHopeless.mLoseVals = [1, 3];
        var aSet = new LevelsData { mLevelSetName = "ProofFixture", mLevels0 = [aEasy, aHopeless], mLevels1 = [aEasy, aHopeless] };
        return new DictionaryProvider { { FixtureSet + ".json", LevelSetFile.Write(aSet) } };
    }

    [Fact]
    public void In_a_set_that_mixes_the_kinds_each_level_is_played_by_its_own_bot_and_the_match3_levels_after_a_board_game_are_the_ones_asked_for()
    {
        var aGames = LevelSetFile.Read(GameResources.CreateStore().LoadText("Levels/BoardGames")!, "Levels/BoardGames");
        var aEasy = Fixture().Load(FixtureSet + ".json") is { } aBytes ? LevelSetFile.Read(System.Text.Encoding.UTF8.GetString(aBytes), FixtureSet).mLevels0![0] : null;
        var aMemory = aGames.mLevels0!.First(static l => l.mGamePlayMode == GameTypes.MEMORY);
        var aPipe = aGames.mLevels0!.First(static l => l.mGamePlayMode == GameTypes.SIMPLEPIPE);
        var aScene = aGames.mLevels0!.First(static l => l.mGamePlayMode == GameTypes.HOG);
        LevelData[] aList = [aEasy!, aMemory, aEasy!, aScene, aEasy!, aPipe, aEasy!];
        var aSet = new LevelsData { mLevelSetName = "Mixed", mLevels0 = aList, mLevels1 = aList };
        var aOptions = new LevelProofOptions
        {
            Set = FixtureSet, Seeds = 1, Modes = [Moves], ExtraResources = new DictionaryProvider { { FixtureSet + ".json", LevelSetFile.Write(aSet) } },
            Say = pOutput.WriteLine,
        };

        var aReport = LevelProof.Run(aOptions)!;

        Assert.Equal(2 * aList.Length, aReport.Plays.Count);
        Assert.All(aReport.Plays, p => Assert.Equal(aList[p.Level].mGamePlayMode, p.Type));
        Assert.All(aReport.Plays, static p => Assert.True(p.Won, $"{p} was not won"));
        // A match-3 level entered after a board game is played and paid as a match-3 level.
        Assert.All(aReport.Plays.Where(static p => p.Type == GameTypes.MATCH3), static p => Assert.True(p.Earned.Sum() > 0, $"{p} paid nothing"));
        Assert.True(aReport.Passed);
    }

    [Fact]
    public void A_proof_of_a_board_the_bot_surely_wins_and_one_it_cannot_win_in_one_move_reports_the_first_met_and_the_second_missed()
    {
        var aOptions = new LevelProofOptions { Set = FixtureSet, Seeds = 2, ReactionSeconds = 2.5f, ExtraResources = Fixture(), Say = pOutput.WriteLine };

        var aReport = LevelProof.Run(aOptions)!;

        Assert.Equal(2 * 2 * 2 * 2, aReport.Plays.Count); // 2 lists x 2 levels x 2 limits x 2 seeds
        Assert.All(aReport.Plays, static p => Assert.Equal(0, p.Errors));
        var aEasy = aReport.Plays.Where(static p => p.Level == 0).ToList();
        Assert.All(aEasy, static p => Assert.True(p.Won, $"the open board was lost: {p}"));
        // A player's pace: every move waits the reaction time on a settled board, and the limit is never reached.
        Assert.All(aEasy, p => Assert.InRange(p.Seconds, aOptions.ReactionSeconds * p.Moves, 600f));
        Assert.All(aEasy, static p => Assert.InRange(p.Moves, 1, 60));
        Assert.All(aEasy, static p => Assert.True(p.Earned.Sum() > 0, $"a won board paid nothing into the village: {p}"));
        var aHopeless = aReport.Plays.Where(static p => p.Level == 1).ToList();
        Assert.All(aHopeless, static p => Assert.False(p.Won));
        Assert.All(aHopeless.Where(static p => p.Mode == GameLoseCondition.MOVES), static p => Assert.Equal(1, p.Moves));
        // The time limit is reached; the level is decided once the board has settled after it.
        Assert.All(aHopeless.Where(static p => p.Mode == GameLoseCondition.TIMED), static p => Assert.InRange(p.Seconds, 3f, 15f));
        Assert.All(aHopeless, static p => Assert.Equal([0, 0, 0, 0], p.Earned));

        Assert.False(aReport.Passed);
        Assert.Equal(["casual 2 MOVES", "casual 2 TIMED", "expert 2 MOVES", "expert 2 TIMED"], aReport.Missed.Select(static l => $"{l.Name} {l.Mode}"));
        Assert.All(aReport.Lines.Where(static l => l.Level == 0), static l => Assert.Equal(1.0, l.WinRate));
    }
}
