using Engine;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The statistics of a hidden-object level, kept in the game manager's live statistics: play time while playing and
/// not paused, 10000 points and a step of the stars per object found, and the copies of the result into the save
/// record that the game manager's save step calls.
/// </summary>
public sealed class HOGPlayStatsManager : Component
{
    public const int ScorePerObject = 10000;

    /// <summary>A finished list within this many seconds of play gives the third star.</summary>
    public const float ThreeStarTime = 180f;

    private static HOGPlayStatsManager? sInstance;

    static HOGPlayStatsManager() => StaticState.Register(static () => sInstance = null);

    private readonly GameEventHandler mPickedHandler;

    public HOGPlayStatsManager() => mPickedHandler = OnObjectPicked;

    public static HOGPlayStatsManager? Instance => sInstance is not null && sInstance.Alive ? sInstance : null;

    protected override void OnCreated() => sInstance = this;

    protected override void OnStarted() => GameEventManagerNx.AddHandler(HOGSceneOBJPickable.PickedEvent, mPickedHandler);

    protected override void OnDestroyed()
    {
        GameEventManagerNx.RemoveHandler(HOGSceneOBJPickable.PickedEvent, mPickedHandler);
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    protected override void Step()
    {
        if (HOGPlayHandler.GetPlayState() == HOGPlayHandler.State.Playing && !GameManagerNx.IsGamePaused()) UpdatePlayStats(Time.DeltaTime);
    }

    private static void UpdatePlayStats(float pDt)
    {
        if (GameManagerNx.IsInstantiated() && HOGPlayHandler.GetPlayState() == HOGPlayHandler.State.Playing && GameManagerNx.GetPlayStats() is { } aStats)
            aStats.mPlayTimer += pDt;
    }

    private void OnObjectPicked(GameEventNx pEvent)
    {
        if (!GameManagerNx.IsInstantiated() || GameManagerNx.GetPlayStats() is not { } aStats) return;
        aStats.mOneStarActionsDone++;
        aStats.mScore += ScorePerObject;
        UpdateStars(aStats);
    }

    /// <summary>The found share as stars while objects remain; 3 for a finished list within 180 s of play, else 2.</summary>
    private static void UpdateStars(PlayStatsNx pStats)
    {
        pStats.mStars = (float)pStats.mOneStarActionsDone / pStats.mOneStarActions;
        if (pStats.mStars >= 0.99f) pStats.mStars = pStats.mPlayTimer < ThreeStarTime ? 3f : 2f;
    }

    public static void InitWinStats() => Instance?._InitWinStats();

    public static void IncrementStarActions() => Instance?._IncrementStarActions();

    public static void CopyStatsToSaveGameOnWin() => Instance?._CopyStatsToSaveGameOnWin();

    public static void CopyStatsToSaveGameOnLoss() => Instance?._CopyStatsToSaveGameOnLoss();

    public void _InitWinStats()
    {
        if (GameManagerNx.GetPlayStats() is not { } aStats) return;
        aStats.mOneStarActions = HOGListHandler.GetNumObjectsLeftToFind();
        aStats.mOneStarActionsDone = 0;
    }

    public void _IncrementStarActions()
    {
        if (GameManagerNx.GetPlayStats() is not { } aStats) return;
        aStats.mOneStarActionsDone++;
        UpdateStars(aStats);
    }

    public void _CopyStatsToSaveGameOnWin()
    {
        if (!LevelResultTarget.TryGet(nameof(HOGPlayStatsManager), out var aLevel, out var aStats, out var aPlayer)) return;
        if (aLevel >= aPlayer.mCountLevelsCompleted) aPlayer.mCountLevelsCompleted = aLevel;
        var aRecord = LevelResultTarget.RecordOf(aPlayer, aLevel);
        aRecord.mScore = Math.Max(aRecord.mScore, aStats.mScore);
        aRecord.mStars = Math.Max(aRecord.mStars, (int)aStats.mStars);
        // The stored best time keeps the longer of the two.
        aRecord.mBestPlayTime = aRecord.mBestPlayTime <= 0.1f ? aStats.mPlayTimer : Math.Max(aRecord.mBestPlayTime, aStats.mPlayTimer);
        aRecord.mTotalPlayTime += aStats.mPlayTimer;
        aRecord.mMoves = aStats.mMoves;
        aRecord.mPlayStartedHere = aStats.mFirstPlay;
        aStats.mFirstPlay = false;
        aPlayer.mTimeTotalPlayTime += aStats.mPlayTimer;
        var aNumLevels = LevelDataMananger.GetLevelSetNumLevels(GameManagerNx.GetLevelFilePath());
        if (aLevel >= aNumLevels - 1) aPlayer.mCountGameCompleted++;
    }

    public void _CopyStatsToSaveGameOnLoss()
    {
        if (!LevelResultTarget.TryGet(nameof(HOGPlayStatsManager), out var aLevel, out var aStats, out var aPlayer)) return;
        var aRecord = LevelResultTarget.RecordOf(aPlayer, aLevel);
        aRecord.mLosses++;
        aRecord.mTotalPlayTime += aStats.mPlayTimer;
        aPlayer.mTimeTotalPlayTime += aStats.mPlayTimer;
    }
}
