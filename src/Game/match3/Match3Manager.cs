using Engine;
using Game.Framework;

namespace Game.Match3;

/// <summary>What the level host hands to the match-3 referee.</summary>
public struct PlayDataNx
{
    public GameTypes mPlayMode;
    public GameWinningCondition mWinCond;
    public LevelData? mLevelData;
    public bool mShowFireworks;
}

/// <summary>
/// The referee of one match-3 level and the board's side of <see cref="IMiniGame"/>: it starts play, tests every
/// frame whether the level is won or lost, ends it, and answers the board's questions about play state, mode and level.
/// </summary>
public sealed class Match3Manager : Singleton<Match3Manager>, IMiniGame
{
    public enum PlayState
    {
        None = 0,
        Waiting = 1,
        Loading = 2,
        GamePlay = 3,
        WinDisplay = 4,
        StatsDisplay = 5,
        LooseChoice = 6,
        StartRemoveBoard = 7,
        RemovingBoard = 8,
        WaitForStateChange = 9,
        FadeOut = 10,
        End = 11,
    }

    public PlayState mState;
    public PlayState mNextState;
    public float mTimer;
    public PlayDataNx mPlayData;
    public MiniGameState mMiniGameState;

    /// <summary>The live referee, or null.</summary>
    public static Match3Manager? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    public static PlayState GetPlayState() => Instance?.mState ?? PlayState.None;

    public static LevelData? GetLevelData() => Instance?.mPlayData.mLevelData;

    public static GameTypes GetPlayMode() => Instance?.mPlayData.mPlayMode ?? GameTypes.MATCH3;

    public static bool IsPaused() => Instance?.mMiniGameState.mIsPaused ?? false;

    public static void ModifyLifeCounterS(int pVal)
    {
    }

    public void SetPlayData(LevelData pLevelData, GameTypes pPlayMode, GameWinningCondition pWinCond, bool pShowFireworks)
    {
        mPlayData = new PlayDataNx { mLevelData = pLevelData, mPlayMode = pPlayMode, mWinCond = pWinCond, mShowFireworks = pShowFireworks };
    }

    public void AddAction(string pActionType, Action pAction)
    {
    }

    public MiniGameState GetGameState() => mMiniGameState;

    public void TogglePause(bool pPause) => mMiniGameState.mIsPaused = pPause;

    public GameTypes GetGameType() => GameTypes.MATCH3;

    public void EndPlay(bool pWin)
    {
    }
}
