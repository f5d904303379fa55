using Engine;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;

namespace Game.Minigames;

/// <summary>
/// The statistics of the "MiniGames" scene: it counts the level being played into the game manager's live record
/// (play time, moves, score, goal actions and stars) from the memory, jigsaw and sliding-block boards' events, with a
/// table of its own that differs from the "Game" scene's, and merges the finished level into the working save copy
/// (the game manager's save step calls <see cref="CopyStatsToSaveGameOnWin"/> or <see cref="CopyStatsToSaveGameOnLoss"/>
/// while this scene runs). Play time and stars are counted only while the host plays and the board has not decided
/// the level, so the stars of a cleared level stay as the clear set them.
/// </summary>
public sealed class MiniGamePlaystatsManager : Singleton<MiniGamePlaystatsManager>
{
    public const int ResStarEssence = 4;

    /// <summary>Points a matched pair or placed piece, a cleared memory or jigsaw level, and a cleared slider level bring.</summary>
    public const int ActionScore = 10000, ClearScore = 10000, SliderClearScore = 200000;

    /// <summary>A level cleared in less than this many seconds earns the third star.</summary>
    public const float ThreeStarTime = 180f;

    private static readonly string[] sHeardEvents =
    [
        "MemoryCardsMatched", "MemoryCardsNotMatched", "JigsawPieceDropped", "JigsawPiecePlaced", "SliderMoved",
        "MemoryGameCleared", "JigsawGameCleared", "SliderGameCleared",
    ];

    private GameEventHandler? mHandler;

    protected override bool KeptAcrossLoads => false;

    public static MiniGamePlaystatsManager? _mInstance => Instance;

    protected override void OnStarted()
    {
        mHandler ??= EventHandler;
        foreach (var aName in sHeardEvents) GameEventManagerNx.AddHandler(aName, mHandler);
    }

    protected override void OnInstanceDestroyed()
    {
        if (mHandler is null) return;
        foreach (var aName in sHeardEvents) GameEventManagerNx.RemoveHandler(aName, mHandler);
    }

    protected override void Step()
    {
        if (MiniGameManager.GetGameState() != MiniGameManager.MiniGameState.GamePlay || GameManagerNx.IsGamePaused()) return;
        if (MiniGameManager.IsBoardGameOver()) return;
        UpdatePlayStats(Time.DeltaTime);
    }

    public void UpdatePlayStats(float pDt)
    {
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is null) return;
        aStats.mPlayTimer += pDt;
        aStats.mPlrSaveData.mPlayerStats.mTimeSinceLastPowerUse += pDt;
        UpdateStars();
    }

    /// <summary>Two stars from three quarters of the goal actions on, else the share done; two stars already reached stay.</summary>
    public static void UpdateStars()
    {
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is null || (int)aStats.mStars == 2) return;
        var aRatio = aStats.mOneStarActions > 0 ? aStats.mOneStarActionsDone / (float)aStats.mOneStarActions : 0f;
        aStats.mStars = aRatio >= 0.75f ? 2f : aRatio;
    }

    /// <summary>The level's goal counters: 16 for a jigsaw, 14 for a slider, 15 or 12 pairs for memory (expert or casual).</summary>
    public static void InitWinStats()
    {
        if (!GameManagerNx.IsInstantiated() || GameManagerNx.GetPlayStats() is not { } aStats) return;
        aStats.mStarEssenceOnBoard = 0;
        aStats.mStarEssenceObtained = 10;
        var aMode = MiniGameManager.GetLevelData()?.mGamePlayMode ?? GameManagerNx.GetGameType();
        switch (aMode)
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
    }

    /// <summary>One more goal action done, then the stars; nothing in the scene calls it.</summary>
    public static void IncrementStarActions()
    {
        if (GameManagerNx.GetPlayStats() is not { } aStats) return;
        aStats.mOneStarActionsDone++;
        UpdateStars();
    }

    public void EventHandler(GameEventNx pEvent)
    {
        if (!GameManagerNx.IsInstantiated() || GameManagerNx.GetPlayStats() is not { } aStats) return;
        switch (pEvent.mEventType)
        {
            case "MemoryCardsMatched":
            case "JigsawPiecePlaced":
                aStats.mMoves++;
                aStats.mScore += ActionScore;
                if (aStats.mOneStarActionsDone < aStats.mOneStarActions) aStats.mOneStarActionsDone++;
                GameEventManagerNx.EnqueueEvent("UpdateAchievement", string.Empty);
                break;
            case "MemoryCardsNotMatched":
            case "JigsawPieceDropped":
                aStats.mMoves++;
                break;
            case "SliderMoved":
                aStats.mMoves++;
                GameEventManagerNx.EnqueueEvent("UpdateAchievement", string.Empty);
                break;
            case "MemoryGameCleared":
            case "JigsawGameCleared":
                aStats.mScore += ClearScore;
                if ((int)aStats.mStars == 2 && aStats.mPlayTimer < ThreeStarTime) aStats.mStars += 1f;
                GameEventManagerNx.EnqueueEvent("UpdateAchievement", string.Empty);
                break;
            case "SliderGameCleared":
                aStats.mScore += SliderClearScore;
                aStats.mOneStarActionsDone = aStats.mOneStarActions;
                aStats.mStars = aStats.mPlayTimer < ThreeStarTime ? 3f : 2f;
                GameEventManagerNx.EnqueueEvent("UpdateAchievement", string.Empty);
                break;
        }
    }

    // ---------------------------------------------------------------- the merge into the save copy

    public static void CopyStatsToSaveGameOnWin() => Instance?._CopyStatsToSaveGameOnWin();

    public static void CopyStatsToSaveGameOnLoss() => Instance?._CopyStatsToSaveGameOnLoss();

    public void _CopyStatsToSaveGameOnWin()
    {
        if (!LevelResultTarget.TryGet(nameof(MiniGamePlaystatsManager), out var aLevel, out var aStats, out var aPlayer)) return;
        if (aLevel >= aPlayer.mCountLevelsCompleted) aPlayer.mCountLevelsCompleted = aLevel;
        var aResources = aStats.mPlrSaveData.mResources;
        if (ResStarEssence < aResources.Count) aResources[ResStarEssence] += aStats.mStarEssenceObtained;
        var aRecord = LevelResultTarget.RecordOf(aPlayer, aLevel);
        aRecord.mScore = Math.Max(aRecord.mScore, aStats.mScore);
        aRecord.mStars = Math.Max(aRecord.mStars, (int)aStats.mStars);
        // The field keeps the longer play time (a shorter replay leaves it), as the "Game" scene's merge does.
        aRecord.mBestPlayTime = aRecord.mBestPlayTime <= 0.1f ? aStats.mPlayTimer : Math.Max(aRecord.mBestPlayTime, aStats.mPlayTimer);
        aRecord.mTotalPlayTime += aStats.mPlayTimer;
        aRecord.mMoves = aStats.mMoves;
        aRecord.mPlayStartedHere = aStats.mFirstPlay;
        aStats.mFirstPlay = false;
        aRecord.mCountSwipeMatches += aStats.mMoves;
        Runtime.Console.Info($"Level Stats lvl = {aLevel}, mstars = {aRecord.mStars}");
        aPlayer.mTimeTotalPlayTime += aStats.mPlayTimer;
        if (WonWithMargin(aStats)) aPlayer.mCountGamesWith5MovesRemaining++;
        // Without a loaded set the level count is unknown (-1): then no win counts as the set's last.
        var aNumLevels = LevelDataMananger.GetLevelSetNumLevels(GameManagerNx.GetLevelFilePath());
        if (aNumLevels > 0 && aLevel >= aNumLevels - 1) aPlayer.mCountGameCompleted++;
    }

    public void _CopyStatsToSaveGameOnLoss()
    {
        if (!LevelResultTarget.TryGet(nameof(MiniGamePlaystatsManager), out var aLevel, out var aStats, out var aPlayer)) return;
        var aRecord = LevelResultTarget.RecordOf(aPlayer, aLevel);
        aRecord.mLosses++;
        aRecord.mTotalPlayTime += aStats.mPlayTimer;
        aPlayer.mTimeTotalPlayTime += aStats.mPlayTimer;
    }

    /// <summary>A margin win: 6 or more moves left (lose condition MOVES or NONE), or more than 100 s left (TIMED).</summary>
    private static bool WonWithMargin(PlayStatsNx pStats)
    {
        var aLevel = MiniGameManager.GetLevelData();
        if (aLevel is null) return false;
        if (MiniGameManager.GetLoseCondition() == GameLoseCondition.TIMED)
            return aLevel.mLoseVals is { Length: > 1 } && (aLevel.mLoseVals[1] - pStats.mPlayTimer) / 20f > 5f;
        return aLevel.mLoseVals is { Length: > 0 } && (int)aLevel.mLoseVals[0] - pStats.mMoves >= 6;
    }
}
