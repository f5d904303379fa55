/*
 * Checks the referee's rules by setting up a RefereeRig, writing the statistics, board state or
 * swap state by hand, stepping the host and reading back the game state and play state. A level
 * must be complete before the rig is built, because the rig's constructor hands it to the referee.
 * RunToGamePlay stops just before the first win and loss tests, so the next frame decides. Loss
 * tests go through PlayQuietly instead, since a met limit ends the level only after half a second
 * of quiet board. The services are switched off, so the counters and timers they own hold the
 * values a test writes until the referee changes them.
 */
using Engine.Diagnostics;
using Game.Match3;
using Game.PlayerData;
using Norvex;
using Xunit;
using static Game.Match3.Match3Manager;

namespace Game.Tests.Match3.Referee;

/// <summary>The win and loss tests, the life changes, the idle check and the wait of a met limit for a quiet board.</summary>
public sealed class RefereeRuleTests
{
    /// <summary>"1=3 2=2" as a map of rune id to count; "" for none.</summary>
    private static Dictionary<int, int> Counts(string pText) =>
        pText.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(static p => p.Split('='))
            .ToDictionary(static p => int.Parse(p[0]), static p => int.Parse(p[1]));

    /// <summary>
    /// Keeps a missing list apart from an empty one: null stays null, "" gives an empty array and
    /// "1,2" gives [1, 2]. The tests of malformed goals need both forms.
    /// </summary>
    private static int[]? Ints(string? pText) =>
        pText is null ? null : [.. pText.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse)];

    /// <summary>Steps into play and on until the board has been quiet long enough for a met limit to end the level.</summary>
    private static void PlayQuietly(RefereeRig pRig)
    {
        pRig.RunToGamePlay();
        // At 60 frames a second this is twice the 30 quiet frames a met limit waits for, so a
        // limit that a test meets afterwards ends the level in the very next frame.
        pRig.Host.StepSeconds(1f);
    }

    // ---------------------------------------------------------------- win

    [Theory]
    // goal, goal runes, their counts, removed runes, score, won
    [InlineData(GameWinningCondition.NONE, "", "", "", 0, false)]
    [InlineData(GameWinningCondition.MATCH_RUNES, "1,2", "3,2", "1=3 2=2", 0, true)]
    [InlineData(GameWinningCondition.MATCH_RUNES, "1,2", "3,2", "1=5 2=1", 0, false)]
    [InlineData(GameWinningCondition.MATCH_RUNES, "1,2", "3,2", "1=3", 0, false)]
    [InlineData(GameWinningCondition.MATCH_RUNES, "", "", "", 0, true)]
    [InlineData(GameWinningCondition.MAKE_RUNE_FALL, "7", "4", "7=4 1=9", 0, true)]
    [InlineData(GameWinningCondition.MAKE_RUNE_FALL, "7", "4", "7=3", 0, false)]
    [InlineData(GameWinningCondition.REACH_SCORE, "", "1000", "", 999, false)]
    [InlineData(GameWinningCondition.REACH_SCORE, "", "1000", "", 1000, true)]
    public void The_win_test_follows_the_level_s_goal(GameWinningCondition pGoal, string pRunes, string pCounts, string pRemoved, int pScore, bool pWon)
    {
        // For REACH_SCORE the target stands in the counts list and the rune list stays empty:
        // "1000" is not reached at 999 and is reached at exactly 1000.
        var aLevel = new LevelData { mLoseVals = [20f, 60f], mWinningRunes = Ints(pRunes), mWinningRuneNumber = Ints(pCounts) };
        using var aRig = new RefereeRig(pGoal, pLevel: aLevel);
        // The board is cleared: only the goal decides.
        aRig.SetBoard(BoardManager.State.Playing, pCleared: true);
        // Every goal rune needs its own count. With goals 1 and 2 asking for 3 and 2, "1=5 2=1"
        // fails because the spare runes of id 1 do not make up for id 2, and "1=3" fails because
        // id 2 has no entry. Runes outside the goal, such as 1=9 beside goal 7, change nothing.
        aRig.Stats.mRunesMatchedCount = Counts(pRemoved);
        aRig.Stats.mScore = pScore;
        aRig.RunToGamePlay();
        // One frame is enough, because a win does not wait for the board to have been quiet.
        aRig.Host.Step();
        Assert.Equal(pWon, aRig.State.mIsGameOver);
        Assert.Equal(pWon, aRig.State.mPlayerWon);
        Assert.Equal(pWon, aRig.Stats.mLevelWon);
        // The empty text matches any message, so this rules out every error line that starts with
        // the referee's name, including for the goal with empty rune lists, which counts as won.
        Assert.Equal(0, aRig.Logged(ConsoleChannel.Error, ""));
    }

    /// <summary>
    /// BoardAnimatingIn already counts as built, so a board with nothing left to clear wins there
    /// too, while Loading and None must hold the win back.
    /// </summary>
    [Theory]
    [InlineData(BoardManager.State.Playing, true, true)]
    [InlineData(BoardManager.State.BoardAnimatingIn, true, true)]
    [InlineData(BoardManager.State.Playing, false, false)]
    [InlineData(BoardManager.State.Loading, true, false)]
    [InlineData(BoardManager.State.None, true, false)]
    public void Clearing_all_tiles_needs_a_built_board_without_a_square_left_to_clear(BoardManager.State pBoard, bool pCleared, bool pWon)
    {
        using var aRig = new RefereeRig(GameWinningCondition.CLEAR_ALL_TILES);
        aRig.SetBoard(pBoard, pCleared);
        // A board that is not built yet has no squares, so a search for one left to clear finds
        // nothing. The board's state is then what has to prevent the win.
        if (pBoard is BoardManager.State.Loading or BoardManager.State.None) aRig.Board.mBoardGrid = new Square?[BoardManager.Rows, BoardManager.Columns];
        aRig.RunToGamePlay();
        aRig.Host.Step();
        Assert.Equal(pWon, aRig.State.mPlayerWon);
        Assert.Equal(pWon, aRig.State.mIsGameOver);
    }

    /// <summary>
    /// The rows cover goal values outside the known ones (3 and 16), two goal runes with a single
    /// count, a null count list, and a score goal whose target is empty or null.
    /// </summary>
    [Theory]
    [InlineData(3, "", "", "not known")]
    [InlineData(16, "", "", "not known")]
    [InlineData((int)GameWinningCondition.MATCH_RUNES, "1,2", "3", "goal runes")]
    [InlineData((int)GameWinningCondition.MAKE_RUNE_FALL, "1", null, "goal runes")]
    [InlineData((int)GameWinningCondition.REACH_SCORE, "", "", "REACH_SCORE")]
    [InlineData((int)GameWinningCondition.REACH_SCORE, "", null, "REACH_SCORE")]
    public void A_goal_the_game_cannot_test_is_never_won_and_reported_once(int pGoal, string pRunes, string? pCounts, string pMessage)
    {
        var aLevel = new LevelData { mLoseVals = [20f, 60f], mWinningRunes = Ints(pRunes), mWinningRuneNumber = Ints(pCounts) };
        using var aRig = new RefereeRig((GameWinningCondition)pGoal, pLevel: aLevel);
        aRig.SetBoard(BoardManager.State.Playing, pCleared: true);
        // The removed runes and the score lie far above anything the rows ask for, so if the level
        // is not won, it is because the goal cannot be tested and not because it was missed.
        aRig.Stats.mRunesMatchedCount = Counts("1=99 2=99");
        aRig.Stats.mScore = 1_000_000;
        aRig.RunToGamePlay();
        // A full second of frames repeats the win test many times, which is what shows that the
        // error is logged once and not once a frame.
        aRig.Host.StepSeconds(1f);
        Assert.False(aRig.State.mIsGameOver);
        Assert.Equal(PlayState.GamePlay, GetPlayState());
        Assert.Equal(1, aRig.Logged(ConsoleChannel.Error, pMessage));
    }

    // ---------------------------------------------------------------- loss

    [Theory]
    // game's limit, level's limit, test play, moves made, play time, lost
    [InlineData(GameLoseCondition.MOVES, GameLoseCondition.NONE, false, 19, 0f, false)]
    [InlineData(GameLoseCondition.MOVES, GameLoseCondition.NONE, false, 20, 0f, true)]
    [InlineData(GameLoseCondition.TIMED, GameLoseCondition.NONE, false, 99, 60f, false)]
    [InlineData(GameLoseCondition.TIMED, GameLoseCondition.NONE, false, 0, 60.05f, true)]
    [InlineData(GameLoseCondition.NONE, GameLoseCondition.MOVES, false, 500, 5000f, false)]
    [InlineData(GameLoseCondition.NONE, GameLoseCondition.MOVES, true, 20, 0f, true)]
    [InlineData(GameLoseCondition.MOVES, GameLoseCondition.NONE, true, 500, 0f, false)]
    [InlineData(GameLoseCondition.MOVES, GameLoseCondition.TIMED, true, 500, 61f, true)]
    public void The_loss_test_takes_the_game_s_limit_or_in_a_test_play_the_level_s_own(
        GameLoseCondition pGame, GameLoseCondition pLevel, bool pTestPlay, int pMoves, float pTime, bool pLost)
    {
        // 20.7 moves: the limit is truncated to 20.
        var aLevel = new LevelData { mLoseCond = pLevel, mLoseVals = [20.7f, 60f], mWinningRunes = [], mWinningRuneNumber = [] };
        // The two limits differ at their edge: 20 moves made already lose against a limit of 20,
        // but a play time of exactly 60 s does not lose against 60, and 60.05 s does.
        using var aRig = new RefereeRig(GameWinningCondition.NONE, pGame, pLevel: aLevel);
        // A set play file preference marks a test play. The level's limit then replaces the game's
        // instead of joining it: with MOVES for the game and NONE for the level, 500 moves do not
        // lose, and with TIMED for the level, 61 s do.
        if (pTestPlay) aRig.Host.Runtime.Preferences.SetString(GameManagerNx.EditorPlayFilePref, "EditedSet");
        PlayQuietly(aRig);
        // The limit is met only here, after the quiet second, so the single frame below is enough
        // to lose. Set before PlayQuietly, the values would already end the level in there.
        aRig.Stats.mMoves = pMoves;
        aRig.Stats.mPlayTimer = pTime;
        aRig.Host.Step();
        Assert.Equal(pLost, aRig.State.mIsGameOver);
        Assert.False(aRig.State.mPlayerWon);
        if (pLost) Assert.True(aRig.Input.mPauseInput);
    }

    /// <summary>
    /// The move limit is read from index 0 of mLoseVals and the time limit from index 1, so TIMED
    /// with the single value 20 has no limit to test. NaN and negative numbers are treated like a
    /// missing value.
    /// </summary>
    [Theory]
    [InlineData(GameLoseCondition.MOVES, new float[0])]
    [InlineData(GameLoseCondition.TIMED, new[] { 20f })]
    [InlineData(GameLoseCondition.MOVES, new[] { float.NaN, 60f })]
    [InlineData(GameLoseCondition.MOVES, new[] { -1f, 60f })] // a negative limit is no limit, never "lose now"
    [InlineData(GameLoseCondition.TIMED, new[] { 20f, -0.5f })]
    public void A_limit_without_its_value_never_loses_and_is_reported_once(GameLoseCondition pGame, float[] pValues)
    {
        var aLevel = new LevelData { mLoseVals = pValues, mWinningRunes = [], mWinningRuneNumber = [] };
        using var aRig = new RefereeRig(GameWinningCondition.NONE, pGame, pLevel: aLevel);
        PlayQuietly(aRig);
        aRig.Stats.mMoves = 1000;
        aRig.Stats.mPlayTimer = 1000f;
        // The board has already been quiet for a second, so a loss would come in the first of
        // these frames. The others would show a report that repeats.
        aRig.Host.Step(30);
        Assert.False(aRig.State.mIsGameOver);
        Assert.Equal(1, aRig.Logged(ConsoleChannel.Error, "mLoseVals"));
    }

    // ---------------------------------------------------------------- life changes

    [Theory]
    // game's limit, level's limit in a test play, life change, moves made after, play time after
    [InlineData(GameLoseCondition.MOVES, null, 1, 4, 30f)]
    [InlineData(GameLoseCondition.MOVES, null, -1, 6, 30f)]
    [InlineData(GameLoseCondition.TIMED, null, 1, 5, 20f)]
    [InlineData(GameLoseCondition.TIMED, null, -1, 5, 40f)]
    [InlineData(GameLoseCondition.NONE, null, 1, 5, 30f)]
    [InlineData(GameLoseCondition.MOVES, GameLoseCondition.TIMED, 1, 4, 30f)]
    public void A_life_change_gives_back_or_uses_up_moves_or_ten_seconds(GameLoseCondition pGame, GameLoseCondition? pTestPlayLevel, int pVal, int pMoves, float pTime)
    {
        // Outside a test play the level's limit simply equals the game's. The last row sets them
        // apart, MOVES for the game and TIMED for the level, and the change still goes to the
        // moves (5 becomes 4, the time stays 30): unlike the loss test, life changes follow the
        // game's limit.
        var aLevel = new LevelData { mLoseCond = pTestPlayLevel ?? pGame, mLoseVals = [20f, 60f], mWinningRunes = [], mWinningRuneNumber = [] };
        using var aRig = new RefereeRig(GameWinningCondition.NONE, pGame, pLevel: aLevel);
        if (pTestPlayLevel is not null) aRig.Host.Runtime.Preferences.SetString(GameManagerNx.EditorPlayFilePref, "EditedSet");
        aRig.RunToGamePlay();
        aRig.Stats.mMoves = 5;
        aRig.Stats.mPlayTimer = 30f;
        // The change is applied during the call, with no frame in between. A positive value lowers
        // what has been used: for MOVES 5 becomes 4, for TIMED 30 s becomes 20 s. A negative one
        // raises it, to 6 or 40 s, and without a limit both stay as they are.
        ModifyLifeCounterS(pVal);
        Assert.Equal(pMoves, aRig.Stats.mMoves);
        Assert.Equal(pTime, aRig.Stats.mPlayTimer, 3);
    }

    [Fact]
    public void Life_changes_are_not_bounded_and_a_given_back_move_keeps_the_level_going()
    {
        // No move has been made at first, so a life gained takes the count below zero, to -1.
        // Later the count is put at the limit of 20 and lowered to 19 before a frame runs, so the
        // level goes on, and taking that life away again brings it back to 20 and loses in the
        // next frame.
        using var aRig = new RefereeRig(GameWinningCondition.NONE, GameLoseCondition.MOVES);
        PlayQuietly(aRig);
        ModifyLifeCounterS(1);
        Assert.Equal(-1, aRig.Stats.mMoves);
        aRig.Stats.mMoves = 20;
        ModifyLifeCounterS(1);
        aRig.Host.Step();
        Assert.False(aRig.State.mIsGameOver);
        ModifyLifeCounterS(-1);
        aRig.Host.Step();
        Assert.True(aRig.State.mIsGameOver);
    }

    // ---------------------------------------------------------------- idle check

    /// <summary>One idle check: more than 4 s of idle swap-referee time, then a frame.</summary>
    private static void Idle(RefereeRig pRig, float pSeconds = 4.01f)
    {
        // The swap referee is switched off, so this timer does not run by itself. It stays where
        // it is put until the referee sets it back to 0, which is how the tests see that a check
        // took place.
        pRig.Swap.mTimerManualMatch = pSeconds;
        pRig.Host.Step();
    }

    /// <summary>
    /// The count goes up by one with each check that finds a move. The sixth check shows the hint
    /// and returns the count to 0, so the next hint takes six more checks.
    /// </summary>
    [Fact]
    public void The_hint_shows_on_every_sixth_check_that_finds_a_move()
    {
        using var aRig = new RefereeRig(GameWinningCondition.NONE);
        var aSrc = new SquareInfo(null, 3, 4);
        var aDest = new SquareInfo(null, 3, 5);
        aRig.Move = [aSrc, aDest];
        aRig.RunToGamePlay();

        // Exactly 4 s is not enough: the timer keeps its value and nothing is counted.
        Idle(aRig, 4f);
        Assert.Equal(4f, aRig.Swap.mTimerManualMatch);
        Assert.Equal(0, aRig.Referee.mCountMatchDisplay);

        for (var i = 1; i <= 5; i++)
        {
            Idle(aRig);
            Assert.Equal(0f, aRig.Swap.mTimerManualMatch);
            Assert.Equal(i, aRig.Referee.mCountMatchDisplay);
        }
        Assert.Empty(aRig.Hints);
        Idle(aRig);
        var aHint = Assert.Single(aRig.Hints);
        Assert.Equal((3, 4, 3, 5, 0.2f), (aHint.Src.mY, aHint.Src.mX, aHint.Dest.mY, aHint.Dest.mX, aHint.Timer));
        Assert.Equal(0, aRig.Referee.mCountMatchDisplay);

        // Without idle time nothing is checked.
        aRig.Host.Step(600);
        Assert.Equal(0, aRig.Referee.mCountMatchDisplay);
        for (var i = 0; i < 6; i++) Idle(aRig);
        Assert.Equal(2, aRig.Hints.Count);
        // Each check found a move, so none of them raised the events that fill the powers.
        Assert.Empty(aRig.Events);
    }

    /// <summary>
    /// Finding no move must clear the count as well as fill the powers. Otherwise the five checks
    /// made before it would bring the next hint forward.
    /// </summary>
    [Fact]
    public void A_check_that_finds_no_move_fills_both_powers_and_starts_the_count_again()
    {
        using var aRig = new RefereeRig(GameWinningCondition.NONE);
        aRig.Move = [new SquareInfo(null, 0, 0), new SquareInfo(null, 0, 1)];
        aRig.RunToGamePlay();
        for (var i = 0; i < 5; i++) Idle(aRig);
        aRig.Move = null;
        Idle(aRig);
        // The events raised by the check need one more frame to reach the recorder.
        aRig.Host.Step();
        Assert.Equal(["TridentFillImmediate", "ShuffleFillImmediate"], aRig.Names);
        Assert.All(aRig.Events, static e => Assert.Equal("", e.Payload));
        Assert.Equal(0, aRig.Referee.mCountMatchDisplay);

        aRig.Move = [new SquareInfo(null, 0, 0), new SquareInfo(null, 0, 1)];
        // Had the count stayed at 5, the first of these checks would already show the hint. Five
        // without a hint and a sixth with one prove that it started from 0.
        for (var i = 0; i < 5; i++) Idle(aRig);
        Assert.Empty(aRig.Hints);
        Idle(aRig);
        Assert.Single(aRig.Hints);
    }

    [Theory]
    [InlineData("hint off")]
    [InlineData("game paused")]
    [InlineData("board busy")]
    public void No_idle_check_runs_with_the_hint_off_while_the_game_is_paused_or_while_the_board_moves(string pCase)
    {
        // Move stays null, so any check that did run would raise the two fill events. An empty
        // event list therefore shows that no search was made.
        using var aRig = new RefereeRig(GameWinningCondition.NONE);
        aRig.RunToGamePlay();
        if (pCase == "hint off") PlrGameSettingsManager.GetPlrSettingsData().mShowInGameHint = false;
        else if (pCase == "board busy") aRig.Swap.mState = RuneSwapAndMatch.State.Matching; // a search now could find no move
        else aRig.Manager.mState = GameManagerNx.GameState.Paused;
        // Eight tries are more than the six a hint needs, and 9 s is well past the limit of 4 s.
        // The untouched timer shows that the check was held back and not merely without result.
        for (var i = 0; i < 8; i++) Idle(aRig, 9f);
        Assert.Equal(9f, aRig.Swap.mTimerManualMatch);
        Assert.Equal(0, aRig.Referee.mCountMatchDisplay);
        Assert.Empty(aRig.Events);
        Assert.Empty(aRig.Hints);

        if (pCase == "hint off") return;
        // The first frame after the pause, or once the board is quiet again, checks at once.
        aRig.Manager.mState = GameManagerNx.GameState.GamePlay;
        // Both states are put back whichever case ran; the one that was not changed is simply
        // written again. The timer still stands at 9 s, so no new idle time has to build up.
        aRig.Swap.mState = RuneSwapAndMatch.State.Normal;
        aRig.Host.Step();
        Assert.Equal(0f, aRig.Swap.mTimerManualMatch);
        aRig.Host.Step();
        Assert.Equal(["TridentFillImmediate", "ShuffleFillImmediate"], aRig.Names);
    }

    // ---------------------------------------------------------------- a met limit waits for a quiet board

    [Theory]
    [InlineData("rune falling")]
    [InlineData("rune matching")]
    [InlineData("rune disappearing")]
    [InlineData("rune setting off its effect")]
    [InlineData("swap referee swapping")]
    [InlineData("effect holding the cascade")]
    [InlineData("effect holding the fall")]
    public void The_last_allowed_move_loses_only_once_the_board_has_been_quiet_for_half_a_second(string pBusy)
    {
        using var aRig = new RefereeRig(GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.MOVES);
        PlayQuietly(aRig);
        // This rune stays at rest throughout. One busy rune, or one held service, must be enough
        // to keep the board from counting as quiet.
        aRig.AddRune(Rune.State.Normal);
        var aRune = aRig.AddRune(Rune.State.Normal);
        switch (pBusy)
        {
            case "rune falling": aRune.mRuneData.mState = Rune.State.Falling; break;
            case "rune matching": aRune.mRuneData.mState = Rune.State.Matching; break;
            case "rune disappearing": aRune.mRuneData.mState = Rune.State.Disappearing; break;
            case "rune setting off its effect": aRune.mRuneData.mState = Rune.State.Dead; break;
            case "swap referee swapping": aRig.Swap.mState = RuneSwapAndMatch.State.Matching; break;
            case "effect holding the cascade": aRig.Swap.mCounterDisables = 1; break;
            case "effect holding the fall": aRig.Spawner.mCounterDisables = 1; break;
        }
        // A busy frame ends the quiet time that PlayQuietly built up, so the limit is met on a
        // board that is already moving.
        aRig.Host.Step();
        aRig.Stats.mMoves = 20;
        // Three seconds is six times the half second of quiet, so a wait that ignored the busy
        // part would have ended the level by now. Input is closed meanwhile, so no further move
        // can be made.
        aRig.Host.StepSeconds(3f);
        Assert.False(aRig.State.mIsGameOver);
        Assert.Equal(PlayState.GamePlay, GetPlayState());
        Assert.True(aRig.Input.mPauseInput);
        // A resume does not give the player an extra move either.
        aRig.Referee.TogglePause(true);
        aRig.Referee.TogglePause(false);
        Assert.True(aRig.Input.mPauseInput);

        // CanRemove counts as settled, like Normal. The swap state and both counters are reset in
        // every case, which releases whichever one the case had set.
        aRune.mRuneData.mState = Rune.State.CanRemove;
        aRig.Swap.mState = RuneSwapAndMatch.State.Normal;
        aRig.Swap.mCounterDisables = 0;
        aRig.Spawner.mCounterDisables = 0;
        // The half second is 30 frames: after 29 the level still runs, and the next one ends it.
        aRig.Host.Step(29);
        Assert.False(aRig.State.mIsGameOver);
        aRig.Host.Step();
        Assert.True(aRig.State.mIsGameOver);
        Assert.False(aRig.State.mPlayerWon);
    }

    /// <summary>
    /// The win test keeps running while a met limit waits. The limit stays met at 20 moves, and
    /// still the cleared board wins.
    /// </summary>
    [Fact]
    public void A_last_move_that_clears_the_board_while_its_runes_settle_wins()
    {
        using var aRig = new RefereeRig(GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.MOVES);
        PlayQuietly(aRig);
        // Ten frames of matching and ten of falling keep the board busy, then 20 frames at rest
        // stay below the 30 that would lose. The win is thus reached with ten frames to spare.
        var aRune = aRig.AddRune(Rune.State.Matching);
        aRig.Stats.mMoves = 20;
        aRig.Host.Step(10);
        aRune.mRuneData.mState = Rune.State.Falling;
        aRig.Host.Step(10);
        aRune.mRuneData.mState = Rune.State.Normal;
        // A cascade scan comes within 0.4 s of a quiet board; its match clears the last tile.
        aRig.Host.Step(20);
        Assert.False(aRig.State.mIsGameOver);
        aRig.SetBoard(BoardManager.State.Playing, pCleared: true);
        aRig.Host.Step();
        Assert.True(aRig.State.mIsGameOver);
        Assert.True(aRig.State.mPlayerWon);
        // The level is over, so these four seconds leave time for a late StartGlyphdrop to show up
        // in the recorded events.
        aRig.Host.StepSeconds(4f);
        Assert.DoesNotContain("StartGlyphdrop", aRig.Names);
    }

    [Fact]
    public void A_move_given_back_while_the_board_settles_hands_the_board_back_to_the_player()
    {
        using var aRig = new RefereeRig(GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.MOVES);
        PlayQuietly(aRig);
        var aRune = aRig.AddRune(Rune.State.Disappearing);
        aRig.Stats.mMoves = 20;
        aRig.Host.Step();
        Assert.True(aRig.Input.mPauseInput);
        // The last move's runes included a LIFE rune.
        ModifyLifeCounterS(1);
        // The count is back to 19, so the limit is no longer met and input opens in the next
        // frame, although the rune is still disappearing.
        aRig.Host.Step();
        Assert.False(aRig.Input.mPauseInput);
        aRune.mRuneData.mState = Rune.State.Normal;
        // Two quiet seconds would be enough to lose if the referee still remembered the limit as
        // met.
        aRig.Host.StepSeconds(2f);
        Assert.Equal(PlayState.GamePlay, GetPlayState());
        Assert.False(aRig.State.mIsGameOver);
    }

    [Fact]
    public void A_board_that_never_settles_loses_after_fifteen_seconds_with_one_warning()
    {
        using var aRig = new RefereeRig(GameWinningCondition.CLEAR_ALL_TILES, GameLoseCondition.TIMED);
        PlayQuietly(aRig);
        aRig.AddRune(Rune.State.AnimatingMove);
        aRig.Stats.mPlayTimer = 61f;
        // This frame meets the limit of 60 s and starts the fifteen-second wait. The rune in
        // AnimatingMove keeps the board from becoming quiet.
        aRig.Host.Step();
        // Paused time does not count.
        aRig.Referee.TogglePause(true);
        aRig.Host.StepSeconds(30f);
        aRig.Referee.TogglePause(false);
        // With the frame before the pause this comes to just under 15 s, and the 0.2 s below
        // carries it over. Had the 30 s of pause counted, the level would have ended already.
        aRig.Host.StepSeconds(14.9f);
        Assert.False(aRig.State.mIsGameOver);
        aRig.Host.StepSeconds(0.2f);
        Assert.True(aRig.State.mIsGameOver);
        Assert.Equal(1, aRig.Logged(ConsoleChannel.Warning, "settle"));
    }
}
