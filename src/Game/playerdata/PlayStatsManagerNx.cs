using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Game.Framework;
using Game.Match3;
using Norvex;

namespace Game.PlayerData;

/// <summary>
/// Counts what happens while a level is played into the game's <see cref="PlayStatsNx"/> record: moves, matches and
/// their score, the score multiplier, chains of automatic matches, removed runes by id, cleared squares, power uses,
/// the progress towards the level's goal and, at the end, the stars. The level host registers it for the events of the
/// game being played (<see cref="AddRemoveHandlers"/>), switches its frame step on and off
/// (<see cref="ToggleUpdateStats"/>), sets up the goal counters when the board is ready (<see cref="InitWinStats"/>)
/// and has the save step merge the result into the working save copy (<see cref="CopyStatsToSaveGameOnWin"/>,
/// <see cref="CopyStatsToSaveGameOnLoss"/>).
/// <para>
/// Events are counted whenever they arrive (the clear event of a level comes after the host has stopped the frame
/// step); only the timers follow <see cref="mIsUpdatingStats"/> and the match-3 referee's pause. Without a live
/// manager every static operation does nothing and <see cref="GetPlayStats"/> gives null.
/// </para>
/// </summary>
public sealed partial class PlayStatsManagerNx : Singleton<PlayStatsManagerNx>
{
    private const string ClassName = nameof(PlayStatsManagerNx);

    /// <summary>The bus names <see cref="AddRemoveHandlers"/> understands.</summary>
    public const string Match3BusName = "Match3EventHandler";
    public const string GeneralBusName = "GameEventManagerNx";

    /// <summary>A chain of automatic matches ends at the latest this long after its first match, whatever the cool-down.</summary>
    public const float ChainMaxSeconds = 12f;

    /// <summary>A chain lapses when no automatic match follows within this time.</summary>
    public const float ChainTimeoutSeconds = 2f;

    /// <summary>Points for a square hit on the board, and for a matched pair or placed piece in a mini-game.</summary>
    public const int SquareHitScore = 10000;

    public const int WonBonusScore = 100000;
    public const int NotWonBonusScore = 1000;

    /// <summary>A won level finished in less play time than this earns three stars.</summary>
    public const float ThreeStarSeconds = 180f;

    /// <summary>Seconds between two halvings of the score multiplier (the scene may set another value).</summary>
    public float ScoreCoolDownInterval = 12f;

    public PlayStatsNx mPlayStats = new();
    public bool mIsUpdatingStats;

    /// <summary>
    /// The level's limit: its move limit, or its time limit in seconds under the timed lose condition; negative
    /// (<see cref="NoLimit"/>) when the level has none.
    /// </summary>
    public float mLossThreshold;

    /// <summary>The limit of a level that has none.</summary>
    public const float NoLimit = LevelData.NoLimit;

    /// <summary>The swap number of the last swipe match counted (0: none), so the second line of one swap costs no move.</summary>
    private int mLastSwapSerial;

    /// <summary>The handler registered for every event name (one delegate, made once).</summary>
    private GameEventHandler? mHandler;

    /// <summary>
    /// True (the default): a cleared rune's record is told apart before the switch of names and read in its box; false,
    /// it goes through the switch and is copied out of its box (the full path, for tests that compare the two).
    /// </summary>
    public bool TakesRuneRemovedFirst = true;

    /// <summary>The live statistics manager, or null.</summary>
    public static PlayStatsManagerNx? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    // ---------------------------------------------------------------- static interface

    /// <summary>The manager's record, or null without a manager.</summary>
    public static PlayStatsNx? GetPlayStats() => Instance?.mPlayStats;

    /// <summary>Sets up the goal counters of the level about to be played.</summary>
    public static void InitWinStats() => Instance?._InitWinStats();

    // ---------------------------------------------------------------- lifetime

    protected override void OnStarted()
    {
        var aShared = GameManagerNx.GetPlayStats();
        if (aShared is not null) mPlayStats = aShared;
    }

    protected override void Step()
    {
        if (!mIsUpdatingStats) return;
        if (GameManagerNx.GetGameType() == GameTypes.MATCH3 && Match3Manager.IsPaused()) return;
        UpdatePlayStats(Time.DeltaTime);
    }

    // ---------------------------------------------------------------- instance operations

    /// <summary>
    /// Adds (<paramref name="pAdd"/> true) or removes the handler <see cref="PlayStatsEventHandler"/> for each name of
    /// <paramref name="aEvents"/>, in order, on the bus named <paramref name="pHandlerType"/>
    /// (<see cref="Match3BusName"/> or <see cref="GeneralBusName"/>). A missing or empty list or an empty bus name does
    /// nothing; another bus name is logged and does nothing.
    /// </summary>
    public void AddRemoveHandlers(bool pAdd, string? pHandlerType, List<string>? aEvents) =>
        BusLists.AddRemove(ClassName, pAdd, pHandlerType, aEvents, mHandler ??= PlayStatsEventHandler);

    /// <summary>Takes the game manager's record as the one to fill (keeps the current one without a manager) and the level's limit.</summary>
    public void InitPlayStats(float pLossThreshold)
    {
        var aShared = GameManagerNx.GetPlayStats();
        if (aShared is not null) mPlayStats = aShared;
        mLossThreshold = pLossThreshold;
    }

    public void ToggleUpdateStats(bool pUpdateStats) => mIsUpdatingStats = pUpdateStats;

    public void SetLossThreshold(float pVal) => mLossThreshold = pVal;

    /// <summary>The points of a line of <paramref name="pMatchCount"/> runes at the current multiplier.</summary>
    public int GetMatchScore(int pMatchCount) => BaseMatchScore(pMatchCount) * mPlayStats.mScoreMultiplier;

    /// <summary>The points of a line before the multiplier: 100 per rune up to 3 runes, then 200 per rune less 300 (500 for 4, 700 for 5).</summary>
    public static int BaseMatchScore(int pMatchCount) => pMatchCount < 4 ? 100 * pMatchCount : 200 * pMatchCount - 300;

    /// <summary>The stars of a finished level from its clear text: "Won" gives 2, or 3 within 180 s of play; anything else 1.</summary>
    public void CalculateStarsOnWin(string? pClearType)
    {
        var aStats = mPlayStats;
        if (pClearType == "Won")
        {
            aStats.mScore += WonBonusScore;
            aStats.mStars = 2f;
            if (aStats.mPlayTimer < ThreeStarSeconds) aStats.mStars = 3f;
        }
        else
        {
            aStats.mScore += NotWonBonusScore;
            aStats.mStars = 1f;
        }
    }

    /// <summary>The frame step: the play timer, and in a match-3 level the chain, the multiplier's decay and the power timer.</summary>
    public void UpdatePlayStats(float pDt)
    {
        var aStats = mPlayStats;
        if (GameManagerNx.GetGameType() != GameTypes.MATCH3)
        {
            aStats.mPlayTimer += pDt;
            var aPlayer = aStats.mPlrSaveData?.mPlayerStats;
            if (aPlayer is not null) aPlayer.mTimeSinceLastPowerUse += pDt;
            return;
        }

        if (aStats.mAutoMatchCount > 0)
        {
            aStats.mTimerAutoMatchTotal += pDt;
            aStats.mTimerAutoMatchTimeout -= pDt;
            if (aStats.mTimerAutoMatchTotal >= ChainMaxSeconds || aStats.mTimerAutoMatchTimeout <= 0f)
            {
                aStats.mTimerAutoMatchTotal = 0f;
                aStats.mTimerAutoMatchTimeout = ChainTimeoutSeconds;
                aStats.mAutoMatchCount = 0;
            }
        }

        if (aStats.mScoreMultiplier > 1)
        {
            aStats.mScoreMultiplierTimer -= pDt;
            if (aStats.mScoreMultiplierTimer <= 0f)
            {
                aStats.mScoreMultiplier /= 2;
                if (aStats.mScoreMultiplier < 1) aStats.mScoreMultiplier = 1;
                aStats.mScoreMultiplierTimer = ScoreCoolDownInterval;
            }
        }

        var aState = Match3Manager.GetPlayState();
        if (aState == Match3Manager.PlayState.GamePlay) aStats.mPlayTimer += pDt;
        if (aState is Match3Manager.PlayState.GamePlay or Match3Manager.PlayState.WinDisplay)
        {
            var aPlayer = aStats.mPlrSaveData?.mPlayerStats;
            if (aPlayer is not null) aPlayer.mTimeSinceLastPowerUse += pDt;
        }
    }

    /// <summary>Counts one event of the board being played into the record.</summary>
    public void PlayStatsEventHandler(GameEventNx pEvent)
    {
        if (pEvent is null) return;
        var aStats = mPlayStats;
        // The commonest record by far (every cleared rune, dozens in a match's frame): told apart with one comparison of
        // its name, which is the same string as the case's, instead of the switch's hash of the name.
        if (TakesRuneRemovedFirst && pEvent.mEventType == "RuneRemoved")
        {
            if (pEvent.mEventData is Rune.RuneData) CountRuneRemoved(aStats, in Unsafe.Unbox<Rune.RuneData>(pEvent.mEventData));
            else ReportPayload(pEvent, "a rune record");
            return;
        }
        switch (pEvent.mEventType)
        {
            case "MatchMadeOnSwipe":
                OnSwipeMatch(aStats, pEvent);
                break;
            case "MatchMadeAuto":
                OnAutoMatch(aStats, pEvent);
                break;
            case "RuneRemoved":
                OnRuneRemoved(aStats, pEvent);
                break;
            case "SquareFlipped":
                aStats.mScore += SquareHitScore;
                if (LevelWinningCondition() == GameWinningCondition.REACH_SCORE && aStats.mOneStarActionsDone < aStats.mOneStarActions)
                    aStats.mOneStarActionsDone = aStats.mScore;
                break;
            case "SquareFlippedClear":
                OnSquareCleared(aStats, pEvent);
                break;
            case "TridentUsed":
                if (PlayerStatsOf(aStats, pEvent) is { } aTridentStats)
                {
                    aTridentStats.mTridentUsageCount += 1;
                    aTridentStats.mTimeSinceLastPowerUse = 0f;
                }
                break;
            case "ShuffleUsed":
                if (PlayerStatsOf(aStats, pEvent) is { } aShuffleStats)
                {
                    aShuffleStats.mShuffleUsageCount += 1;
                    aShuffleStats.mTimeSinceLastPowerUse = 0f;
                }
                break;
            case "MemoryCardsMatched":
            case "JigsawPiecePlaced":
                aStats.mMoves += 1;
                aStats.mScore += SquareHitScore;
                if (aStats.mOneStarActionsDone < aStats.mOneStarActions) aStats.mOneStarActionsDone += 1;
                RaiseUpdateAchievement();
                break;
            case "MemoryCardsNotMatched":
            case "JigsawPieceDropped":
                aStats.mMoves += 1;
                break;
            case "SliderMoved":
            case "SimplePipePuzzleMoveMade":
                aStats.mMoves += 1;
                RaiseUpdateAchievement();
                break;
            case "SliderGameCleared":
                if (aStats.mOneStarActionsDone < aStats.mOneStarActions) aStats.mOneStarActionsDone = aStats.mOneStarActions;
                CalculateStarsOnWin(ClearTextOf(pEvent));
                break;
            case "JigsawGameCleared":
            case "MemoryGameCleared":
            case "SimplePipePuzzleGameCleared":
            case "Match3StandardGameCleared":
                CalculateStarsOnWin(ClearTextOf(pEvent));
                RaiseUpdateAchievement();
                break;
        }
    }

    // ---------------------------------------------------------------- event branches

    private void OnSwipeMatch(PlayStatsNx pStats, GameEventNx pEvent)
    {
        if (pEvent.mEventData is not RuneMatchResult aResult)
        {
            ReportPayload(pEvent, "a match result");
            return;
        }
        var aCount = aResult.mMatchCount;
        pStats.mSwipeMatchCount = aCount;
        // One swap is one move: a swap whose two runes both make lines raises this event twice with the same swap
        // number, and only the first costs a move (both lines score). A result without a number counts a move.
        if (aResult.mSwapSerial == 0 || aResult.mSwapSerial != mLastSwapSerial) pStats.mMoves += 1;
        mLastSwapSerial = aResult.mSwapSerial;
        var aPlayer = pStats.mPlrSaveData?.mPlayerStats;
        if (aPlayer is not null) aPlayer.mCountSwipeMatches += 1;
        pStats.mScore += GetMatchScore(aCount);
        if (aPlayer is not null && aCount > aPlayer.mCountMaxRunesInaSingleMatch) aPlayer.mCountMaxRunesInaSingleMatch = aCount;
        RaiseUpdateAchievement();
    }

    private void OnAutoMatch(PlayStatsNx pStats, GameEventNx pEvent)
    {
        if (pEvent.mEventData is not RuneMatchResult aResult)
        {
            ReportPayload(pEvent, "a match result");
            return;
        }
        pStats.mAutoMatchCount += 1;
        pStats.mTimerAutoMatchTimeout = ChainTimeoutSeconds;
        var aPlayer = pStats.mPlrSaveData?.mPlayerStats;
        if (aPlayer is not null) aPlayer.mCountAutoMatches += 1;
        pStats.mScore += GetMatchScore(aResult.mMatchCount);
        RaiseUpdateAchievement();
    }

    private void OnRuneRemoved(PlayStatsNx pStats, GameEventNx pEvent)
    {
        if (pEvent.mEventData is not Rune.RuneData aRune)
        {
            ReportPayload(pEvent, "a rune record");
            return;
        }
        CountRuneRemoved(pStats, aRune);
    }

    private void CountRuneRemoved(PlayStatsNx pStats, in Rune.RuneData pRune)
    {
        var aId = pRune.mRuneID;
        if ((pRune.mFlags & RuneModifiers.RUNEMODIF_BOMB) != 0)
        {
            var aPlayer = pStats.mPlrSaveData?.mPlayerStats;
            if (aPlayer is not null) aPlayer.mCountBombBlasted += 1;
        }
        RaiseUpdateAchievement();

        if (aId == RuneIds.RUNE_2X)
        {
            // No upper bound: two in one cascade make 4.
            pStats.mScoreMultiplier *= 2;
            pStats.mScoreMultiplierTimer = ScoreCoolDownInterval;
        }
        else if (aId == RuneIds.RUNE_HOLY_WATER && (pRune.mProps & Rune.RuneProps.FellOutOfBottom) == 0)
        {
            return; // holy water counts only when it falls out of the board
        }

        CollectionsMarshal.GetValueRefOrAddDefault(pStats.mRunesMatchedCount, aId, out _) += 1;
        ref var aToWin = ref CollectionsMarshal.GetValueRefOrNullRef(pStats.mRunesCountToWin, aId);
        var aIsGoalRune = !System.Runtime.CompilerServices.Unsafe.IsNullRef(ref aToWin);
        if (aIsGoalRune) aToWin -= 1; // may go below 0 once the goal is met

        switch (LevelWinningCondition())
        {
            case GameWinningCondition.MATCH_RUNES:
            case GameWinningCondition.MAKE_RUNE_FALL:
                if (aIsGoalRune && pStats.mOneStarActionsDone < pStats.mOneStarActions) pStats.mOneStarActionsDone += 1;
                break;
            case GameWinningCondition.REACH_SCORE:
                if (pStats.mOneStarActionsDone < pStats.mOneStarActions) pStats.mOneStarActionsDone = pStats.mScore;
                break;
        }
    }

    private void OnSquareCleared(PlayStatsNx pStats, GameEventNx pEvent)
    {
        if (LevelWinningCondition() == GameWinningCondition.CLEAR_ALL_TILES && pStats.mOneStarActionsDone < pStats.mOneStarActions)
            pStats.mOneStarActionsDone += 1;
        if (pEvent.mEventData is not object?[] { Length: > 0 } aArgs || aArgs[0] is not SquareType aOldType)
        {
            ReportPayload(pEvent, "an array whose first element is the square's type before the hit", "no star essence is counted");
            return;
        }
        if (aOldType == SquareType.STAR_ESSENCE)
        {
            pStats.mStarEssenceObtained += 1;
            Match3EventHandler.EnqueueEvent("ApplyTileEffect", pEvent.mEventData);
        }
    }

    // ---------------------------------------------------------------- goal set-up

    /// <summary>
    /// Sets up the goal counters once the board has been set up (after the host has set goal 1 and done 0): from the
    /// level record of a match-3 level by its winning condition, or the fixed goal of a board mini-game.
    /// Nothing without a game manager.
    /// </summary>
    public void _InitWinStats()
    {
        if (!GameManagerNx.IsInstantiated()) return;
        var aStats = mPlayStats;
        var aType = GameManagerNx.GetGameType();
        if (aType != GameTypes.MATCH3)
        {
            aStats.mStarEssenceOnBoard = 0;
            aStats.mStarEssenceObtained = 10;
            switch (aType)
            {
                case GameTypes.JIGSAW:
                    aStats.mOneStarActions = 16;
                    break;
                case GameTypes.SLIDER:
                    aStats.mOneStarActions = 14;
                    break;
                case GameTypes.MEMORY:
                    aStats.mOneStarActions = GameManagerNx.GetCurDifficulty() == 1 ? 15 : 12;
                    break;
            }
            return;
        }

        var aLevel = Match3Manager.GetLevelData();
        if (aLevel is null)
        {
            GenLog.LogError($"{ClassName}._InitWinStats(): the match-3 referee has no level record; the goal stays {aStats.mOneStarActions}.");
            return;
        }
        var aToClear = 0;
        var aStarEssence = 0;
        var aSquares = aLevel.mSquareData;
        if (aSquares is not null)
        {
            foreach (var aSquare in aSquares)
            {
                var aSquareType = (SquareType)aSquare.mSquareType;
                if (HelpersGame.SquareIsUnFlipped(aSquareType)) aToClear++;
                if (aSquareType is SquareType.STAR_ESSENCE or SquareType.STAR_ESSENCE_COVERED) aStarEssence++;
            }
        }

        switch (aLevel.mWinningCond)
        {
            case GameWinningCondition.CLEAR_ALL_TILES:
                aStats.mOneStarActions = aToClear;
                aStats.mSquaresFlipToWin = aToClear;
                aStats.mStarEssenceOnBoard = aStarEssence;
                aStats.mStarEssenceObtained = 0;
                break;
            case GameWinningCondition.MATCH_RUNES:
            case GameWinningCondition.MAKE_RUNE_FALL:
                InitRuneGoal(aStats, aLevel);
                break;
            case GameWinningCondition.REACH_SCORE:
                if (aLevel.mWinningRuneNumber is { Length: > 0 } aNumbers) aStats.mOneStarActions = aNumbers[0];
                else GenLog.LogError($"{ClassName}._InitWinStats(): the score level has no score to reach (mWinningRuneNumber is empty); the goal stays {aStats.mOneStarActions}.");
                aStats.mSquaresFlipToWin = aToClear;
                break;
        }
    }

    private static void InitRuneGoal(PlayStatsNx pStats, LevelData pLevel)
    {
        pStats.mOneStarActions = 0;
        var aRunes = pLevel.mWinningRunes ?? Array.Empty<int>();
        var aNumbers = pLevel.mWinningRuneNumber ?? Array.Empty<int>();
        if (aRunes.Length != aNumbers.Length)
        {
            GenLog.LogError($"{ClassName}._InitWinStats(): the level names {aRunes.Length} goal runes but {aNumbers.Length} counts; only the first {Math.Min(aRunes.Length, aNumbers.Length)} pairs count.");
        }
        var aPairs = Math.Min(aRunes.Length, aNumbers.Length);
        for (var i = 0; i < aPairs; i++)
        {
            pStats.mOneStarActions += aNumbers[i];
            pStats.mRunesCountToWin[aRunes[i]] = aNumbers[i]; // a repeated id keeps its last count
        }
    }

    // ---------------------------------------------------------------- helpers

    private static GameWinningCondition LevelWinningCondition() => Match3Manager.GetLevelData()?.mWinningCond ?? GameWinningCondition.NONE;

    private static void RaiseUpdateAchievement() => GameEventManagerNx.EnqueueEvent("UpdateAchievement", string.Empty);

    private static PlayerStatsToSave? PlayerStatsOf(PlayStatsNx pStats, GameEventNx pEvent)
    {
        var aPlayer = pStats.mPlrSaveData?.mPlayerStats;
        if (aPlayer is null) GenLog.LogError($"{ClassName}.PlayStatsEventHandler(): the working save copy has no lifetime statistics; \"{pEvent.mEventType}\" is not counted.");
        return aPlayer;
    }

    private static string ClearTextOf(GameEventNx pEvent)
    {
        if (pEvent.mEventData is string aText) return aText;
        ReportPayload(pEvent, "the text \"Won\", \"Skipped\" or \"Lost\"", "the level counts as not won");
        return string.Empty;
    }

    private static void ReportPayload(GameEventNx pEvent, string pExpected, string pOutcome = "it is not counted") =>
        GenLog.LogError($"{ClassName}.PlayStatsEventHandler(): \"{pEvent.mEventType}\" needs {pExpected} as payload, not {pEvent.mEventData?.GetType().Name ?? "null"}; {pOutcome}.");
}
