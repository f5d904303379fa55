using System.Collections;
using Engine;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using static Game.Framework.LevelHostLists;

namespace Norvex;

/// <summary>
/// The level host of the scene "Game": reads the current level's record, creates the board its game type selects,
/// wires the board's events to the listeners (<see cref="LevelHostLists"/>), and afterwards reaches the board only
/// through <see cref="IMiniGame"/>, reading its state once per frame. It ends the level when the board reports game
/// over or the game's move or time limit runs out, raises the level-end events, and goes on to the next level in the
/// same scene, to the ending after the last level, or back to the main menu after a loss. A board game whose limit is
/// met is ended as lost only when it has not reported game over within <see cref="LimitGrace"/> seconds, so the move
/// that both meets the limit and solves the board wins.
/// <para>
/// Timeline of one level: Loading (one frame) → Paused while the set-up routine waits 2 s (the board's row making a
/// little of the board ahead each frame), makes the board and waits one more frame → PlaySetup until the board plays → Play → Ending until the board has finished its closing
/// animation → WinDialogShowing (until "WinDialogFinished") or LoseDialogShowing (2 s) → NextLevel (0.3 s) or
/// ExitToMenu. A board that reports game over before it plays goes from PlaySetup straight to Ending.
/// </para>
/// <para>
/// A level the set does not have, or keeps in its place but refused, is not played: the host logs it and leaves as
/// after a lost level (to the main menu, or back to the level editor in a test play), and never plays another level
/// under its number.
/// </para>
/// </summary>
public sealed class GameplayHandler : Component
{
    private const string ClassName = nameof(GameplayHandler);

    public enum PlayHandlerState
    {
        None = 0,
        Loading = 1,
        PlaySetup = 2,
        Play = 3,
        Paused = 4,
        Ending = 5,
        NextLevel = 6,
        WinDialogShowing = 7,
        LoseDialogShowing = 8,
        ExitToMenu = 9,
    }

    /// <summary>
    /// One row of the board table: the game type, the board's template, the object it is created under, and, once a
    /// board lives, the created object and its contract. <see cref="Setup"/> readies a board game other than match-3
    /// (object, difficulty, level record) and gives its contract; without it the contract is the first component of
    /// the object that implements <see cref="IMiniGame"/>.
    /// </summary>
    public struct GameTypeData
    {
        public GameTypes mGameType;
        public Prefab? Template;
        public SceneObject? ObjectBase;
        public SceneObject? mBoardObject;
        public IMiniGame? mInterface;
        public Func<SceneObject, int, LevelData, IMiniGame?>? Setup;

        /// <summary>
        /// Called once a frame while the host waits to make the board (before it makes it): makes a little of the
        /// board's parts ahead for the level record (its art, its pooled pieces), so that the frames that make the
        /// board are short; true while there is more to make. It must leave the game as it finds it.
        /// </summary>
        public Func<LevelData, bool>? Prepare;
    }

    /// <summary>Board indices of the table, in its order.</summary>
    public const int BoardMatch3 = 0, BoardMemory = 1, BoardJigsaw = 2, BoardSlider = 3, BoardPipe = 4, BoardCount = 5;

    public const float BoardDelay = 2f;
    public const float BackgroundDim = 0.35f;
    public const float LoseDialogTime = 2f;

    /// <summary>The lose dialog's title by the limit that ran out.</summary>
    public const string TermOutOfMoves = "UI_OutOfMoves", TermOutOfTime = "UI_OutOfTime";
    public const float MenuSwitchDelay = 0.5f;
    public const float NextLevelDelay = 0.3f;
    public const float EndingDelay = 0.3f;
    public const float FirstMusicReplay = 6f;
    public const float MusicReplay = 8f;

    private static readonly object sWonPayload = new object[] { true };
    private static readonly string[] sHostEvents = ["GamePaused", "GameUnpaused", "SkipMinigame", "WinDialogFinished"];

    // ---------------------------------------------------------------- set in the scene

    /// <summary>The board table, one row per board index.</summary>
    public GameTypeData[] GamesTypeData = new GameTypeData[BoardCount];

    public PlayStatsManagerNx? mPlayStatsManager;
    public BackgroundLoader? mBGLoader;
    public PanelFadeToBlack? LevelFader;

    // ---------------------------------------------------------------- state

    public PlayHandlerState mState = PlayHandlerState.None;
    public float mStateTimer;

    /// <summary>The live board: its game type, object and contract.</summary>
    public GameTypeData mGamePlayData;

    /// <summary>Board index of the live board; -1 for none.</summary>
    public int mPlayIx = -1;

    public LevelData? mLevelData;
    public bool mSetupOnce;
    public float mMusicReplayTimer = FirstMusicReplay;

    /// <summary>Seconds a board game has, once the limit is met, to report that the move meeting it decided the game.</summary>
    public const float LimitGrace = 0.5f;

    /// <summary>Seconds since the level's limit was met; negative while it is not.</summary>
    private float mLimitMetFor = -1f;

    /// <summary>The level's missing limit has been logged.</summary>
    private bool mLimitReported;

    /// <summary>The board of the level has nothing more to make ahead.</summary>
    private bool mPrepared;

    /// <summary>The effects of the level's board have nothing more to make ahead either.</summary>
    private bool mEffectsPrepared;

    /// <summary>What the game asks for: paused or not (the last of "GamePaused" and "GameUnpaused").</summary>
    private bool mPauseWanted;

    /// <summary>Whether the live board has been paused by the host and not resumed yet.</summary>
    private bool mBoardPaused;

    /// <summary>The lists registered for the live board, to be removed exactly once.</summary>
    private readonly List<(Listener Who, string Bus, List<string> Names)> mRegistered = new();

    private GameEventHandler? mHandler;

    // ---------------------------------------------------------------- lifetime

    protected override void OnStarted() => AddEventHandlers();

    protected override void OnDestroyed()
    {
        RemoveEventHandlers();
        RemoveBoardLists();
    }

    public void AddEventHandlers()
    {
        mHandler ??= EventHandler;
        foreach (var aName in sHostEvents) GameEventManagerNx.AddHandler(aName, mHandler);
    }

    public void RemoveEventHandlers()
    {
        if (mHandler is null) return;
        foreach (var aName in sHostEvents) GameEventManagerNx.RemoveHandler(aName, mHandler);
    }

    /// <summary>Whether a board lives.</summary>
    public bool HasBoard => mGamePlayData.mInterface is not null && mGamePlayData.mBoardObject.IsAlive();

    // ---------------------------------------------------------------- frame step

    protected override void Step()
    {
        switch (mState)
        {
            case PlayHandlerState.None:
                mState = PlayHandlerState.Loading;
                break;
            case PlayHandlerState.Loading:
                StepLoading();
                break;
            case PlayHandlerState.Paused:
                PrepareBoard();
                break;
            case PlayHandlerState.PlaySetup:
                StepPlaySetup();
                break;
            case PlayHandlerState.Play:
                StepPlay();
                break;
            case PlayHandlerState.Ending:
                StepEnding();
                break;
            case PlayHandlerState.NextLevel:
                mStateTimer -= Time.DeltaTime;
                if (mStateTimer >= 0f) break;
                GameManagerNx.NextLevel();
                mState = PlayHandlerState.Loading;
                if (GameManagerNx.GetGameType() != GameTypes.HOG) break;
                // A hidden-object level is played in its own scene: the scene loader takes the game there, as from the menu.
                mState = PlayHandlerState.ExitToMenu;
                GameEventManagerNx.EnqueueEvent("BeginGame", 0f);
                break;
            case PlayHandlerState.LoseDialogShowing:
                mStateTimer -= Time.DeltaTime;
                if (mStateTimer >= 0f) break;
                StartRoutine(EnqueueSceneSwitchDelayed("MainMenu", MenuSwitchDelay));
                mState = PlayHandlerState.ExitToMenu;
                break;
        }
    }

    private void StepLoading()
    {
        Runtime.Scenes.NoteBuildWork(); // reading the level is one-off work of the level's start, not play
        mSetupOnce = false;
        mPrepared = false;
        mEffectsPrepared = false;
        GameManagerNx.ResetPlayStats();
        var aPath = GameManagerNx.GetLevelFilePath();
        var aDifficulty = GameManagerNx.GetCurDifficulty();
        var aLevelIx = GameManagerNx.GetCurrentLevel();
        mLimitReported = false;
        mLimitMetFor = -1f;
        // A level the set lacks or refused is never replaced by another: the host leaves as after a lost level.
        mLevelData = PlayableLevel.Fetch($"{ClassName}.Loading", aPath, aDifficulty, aLevelIx, "no level is played");
        if (mLevelData is null)
        {
            LeaveLevel();
            return;
        }
        var aIx = BoardIndex(mLevelData.mGamePlayMode);
        if (mBGLoader is not null)
        {
            // The backgrounds are filed here rather than in the scene's switch, which is the start's longest frame.
            BackgroundArt.Register();
            mBGLoader.InitBG(mLevelData.mBackGroundImg ?? string.Empty);
        }
        mState = PlayHandlerState.Paused;
        StartRoutine(Play(aIx, aDifficulty, mLevelData));
        GameEventManagerNx.EnqueueEvent("PlayBegins", string.Empty);
    }

    /// <summary>Copies of a match-3 board's effects made ahead per frame of the wait (see <see cref="LevelHostServices.EffectsAhead"/>).</summary>
    public const int EffectsAheadPerFrame = 2;

    /// <summary>
    /// While the set-up routine waits, the board's row makes a little of the board ahead each frame; once that is
    /// done, a match-3 board's effects make a few of their copies ahead each frame (their pictures are in by then),
    /// then the achievements' pop-up one of its own.
    /// </summary>
    private void PrepareBoard()
    {
        Runtime.Scenes.NoteBuildWork(); // the level's start, until its board plays, is build work (not caught up)
        if (mEffectsPrepared || HasBoard || mLevelData is null) return;
        var aIx = BoardIndex(mLevelData.mGamePlayMode);
        if (!mPrepared)
        {
            var aPrepare = aIx >= 0 && aIx < GamesTypeData.Length ? GamesTypeData[aIx].Prepare : null;
            mPrepared = aPrepare is null || !aPrepare(mLevelData);
            mEffectsPrepared = mPrepared && aIx != BoardMatch3;
            return;
        }
        mEffectsPrepared = LevelHostServices.EffectsAhead?.Invoke(EffectsAheadPerFrame) != true
            && PlrAchievementsManager._mInstance?.MakePopUpAhead() != true;
    }

    private void StepPlaySetup()
    {
        Runtime.Scenes.NoteBuildWork(); // the board's build and slide-in: still the level's start
        if (!mSetupOnce)
        {
            mSetupOnce = true;
            PlayStatsManagerNx.InitWinStats();
            if (mLevelData is not null) LevelHostServices.HudInit?.Invoke(mLevelData);
        }
        if (!HasBoard) return;
        var aBoard = mGamePlayData.mInterface!;
        var aGame = aBoard.GetGameState();
        // A level can be decided before its board plays (a match-3 referee tests from its first frame, while the board
        // still slides in): it ends as any other, or the host would wait here for good.
        if (aGame.mIsGameOver)
        {
            BeginEnding(aBoard, aGame, pOutOfLimit: false);
            return;
        }
        if (!aGame.mIsPlaying) return;
        mState = PlayHandlerState.Play;
        LevelHostServices.TutorialToggleHelp?.Invoke(true);
        SetStatsUpdating(!mPauseWanted);
    }

    private void StepPlay()
    {
        if (!HasBoard)
        {
            GenLog.LogError($"{ClassName}.Play: the board went before the level was decided; back to the menu.");
            LeaveLevel();
            return;
        }
        var aBoard = mGamePlayData.mInterface!;
        var aGame = aBoard.GetGameState();
        // A match-3 referee tests the same limit itself and lets the board settle first, so that a last move whose
        // runes clear the board still wins: the host's own test would end such a level too early (and, with a time
        // limit that is not a whole second, stop the clock short of it for good).
        if (aGame.mIsGameOver)
        {
            BeginEnding(aBoard, aGame, pOutOfLimit: false);
            return;
        }
        // The move that meets the limit may be the one that solves the board, which reports it a little later (a
        // slider's snap into the exit, a jigsaw's assembled puzzle): the board has LimitGrace seconds to say so.
        if (aBoard.GetGameType() != GameTypes.MATCH3 && OutOfMoveOrTime())
        {
            if (mLimitMetFor < 0f) mLimitMetFor = 0f;
            else mLimitMetFor += Time.DeltaTime;
            if (FrameTimers.Reached(mLimitMetFor, LimitGrace))
            {
                BeginEnding(aBoard, aGame, pOutOfLimit: true);
                return;
            }
        }
        KeepMusicAlive();
    }

    /// <summary>Game over: counting, help and HUD stop, the level's end sound, and the wait for the board's closing animation.</summary>
    private void BeginEnding(IMiniGame pBoard, MiniGameState pGame, bool pOutOfLimit)
    {
        mState = PlayHandlerState.Ending;
        SpreadBuild.FinishAll(); // the level-end dialogs, should the level end before their frames have come
        LevelHostServices.TutorialToggleHelp?.Invoke(false);
        SetStatsUpdating(false);
        LevelHostServices.HudToggleUpdating?.Invoke(false, false);
        if (pGame.mPlayerWon && pBoard.GetGameType() == GameTypes.MATCH3) LevelHostServices.FireworksSkipperFade?.Invoke(true, 0.5f, 1f);
        GameEventManagerNx.EnqueueEvent(pGame.mPlayerWon ? "PlaySfxPlayerWon" : "PlaySfxPlayerLost", string.Empty);
        RemoveEditorPlay();
        if (pOutOfLimit) pBoard.EndPlay(false);
    }

    private void KeepMusicAlive()
    {
        var aTrack = GameManagerNx.GetPlayStats()?.mPlrSaveData?.mPlayerStats?.mLastGameMusicStr;
        if (!string.IsNullOrEmpty(aTrack)) AudioManager.KeepPlaying(aTrack, ref mMusicReplayTimer, Time.DeltaTime, MusicReplay);
    }

    private void StepEnding()
    {
        // The player has stopped playing through the pause menu, which saves nothing: the level is not ended (its
        // save would come after the switch to the menu has taken the scene's statistics away).
        if (LevelHostServices.HudLeaving?.Invoke() == true) return;
        if (!HasBoard)
        {
            GenLog.LogError($"{ClassName}.Ending: the board went before it finished; the level counts as lost.");
            GameLost();
            mState = PlayHandlerState.LoseDialogShowing;
            mStateTimer = LoseDialogTime;
            return;
        }
        var aGame = mGamePlayData.mInterface!.GetGameState();
        if (!aGame.mIsFinished) return;
        if (aGame.mPlayerWon)
        {
            GameWon();
            mState = PlayHandlerState.WinDialogShowing;
        }
        else
        {
            GameLost();
            mState = PlayHandlerState.LoseDialogShowing;
            mStateTimer = LoseDialogTime;
        }
        DestroyBoard();
        LevelHostServices.HudFadeOut?.Invoke();
        mBGLoader?.SetColorMag(1f);
    }

    // ---------------------------------------------------------------- set-up routine

    /// <summary>Waits 2 s, creates the board of index <paramref name="pIx"/> with its lists, waits a frame and goes to PlaySetup.</summary>
    public IEnumerator Play(int pIx, int pDifficulty, LevelData pLevelData)
    {
        yield return Wait.Seconds(BoardDelay);
        mGamePlayData = new GameTypeData { mGameType = GameTypes.MATCH3 };
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is not null)
        {
            aStats.mOneStarActions = 1;
            aStats.mOneStarActionsDone = 0;
        }
        var aLimitIx = GameManagerNx.GetLoseCondition() == GameLoseCondition.TIMED ? 1 : 0;
        // Without a usable value the level has no such limit: the statistics hear it as a negative limit.
        mPlayStatsManager?.InitPlayStats(pLevelData.TryGetLoseValue(aLimitIx, out var aLimit) ? aLimit : PlayStatsManagerNx.NoLimit);

        if (!CreateBoard(pIx, pDifficulty, pLevelData))
        {
            LeaveLevel();
            yield break;
        }
        yield return Wait.NextFrame;
        LevelHostServices.HudToggleUpdating?.Invoke(true, true);
        mBGLoader?.SetColorMag(BackgroundDim);
        mState = PlayHandlerState.PlaySetup;
    }

    private bool CreateBoard(int pIx, int pDifficulty, LevelData pLevelData)
    {
        if (pIx < 0 || pIx >= GamesTypeData.Length || GamesTypeData[pIx].Template is null)
        {
            GenLog.LogError($"{ClassName}.Play(): the scene has no board for the game type {pLevelData.mGamePlayMode}; no level is played.");
            return false;
        }
        var aRow = GamesTypeData[pIx];
        mPlayIx = pIx;
        mGamePlayData.mGameType = aRow.mGameType;
        var aObject = aRow.Template!.Instantiate(aRow.ObjectBase.IsAlive() ? aRow.ObjectBase : null);
        mGamePlayData.mBoardObject = aObject;
        if (pIx is BoardMatch3 or BoardPipe) aObject.SetActive(true);

        IMiniGame? aBoard;
        if (pIx == BoardMatch3)
        {
            var aReferee = aObject.GetComponent<Match3Manager>();
            aBoard = aReferee;
            if (aReferee is not null)
            {
                mGamePlayData.mInterface = aReferee;
                RegisterBoardLists(pIx);
                var aShowFireworks = !PlrGameSettingsManager.GetPlrSettingsData().mSkipFireworks;
                // A match-3 level is always played to clear all its tiles, whatever the record or the game says.
                aReferee.SetPlayData(pLevelData, GameTypes.MATCH3, GameWinningCondition.CLEAR_ALL_TILES, aShowFireworks);
            }
        }
        else
        {
            aBoard = aRow.Setup is not null ? aRow.Setup(aObject, pDifficulty, pLevelData) : aObject.GetComponent<IMiniGame>();
            mGamePlayData.mInterface = aBoard;
            if (aBoard is not null) RegisterBoardLists(pIx);
        }
        if (aBoard is null)
        {
            GenLog.LogError($"{ClassName}.Play(): the board \"{aObject.Name}\" of {aRow.mGameType} has no board-game contract; no level is played.");
            mGamePlayData.mInterface = null;
            SceneObject.Destroy(aObject);
            mGamePlayData.mBoardObject = null;
            mPlayIx = -1;
            return false;
        }
        aBoard.AddAction(MiniGameActions.OnDestroy, RemoveBoardLists);
        mBoardPaused = false;
        ApplyBoardPause();
        return true;
    }

    /// <summary>The puzzle a board game plays: the level's number, or 0 when it lies beyond the board's last puzzle.</summary>
    public static int PuzzleIndex(LevelData pLevelData, int pPuzzleCount)
    {
        var aN = (int)pLevelData.mPercentChanceOfSpawningModifedRunes;
        return aN < 0 || aN > pPuzzleCount - 1 ? 0 : aN;
    }

    /// <summary>The board index of a game type: MATCH3 0, MEMORY 1, JIGSAW 2, SLIDER 3, SIMPLEPIPE 4; -1 for any other.</summary>
    public static int BoardIndex(GameTypes pType) => pType switch
    {
        GameTypes.MATCH3 => BoardMatch3,
        GameTypes.MEMORY => BoardMemory,
        GameTypes.JIGSAW => BoardJigsaw,
        GameTypes.SLIDER => BoardSlider,
        GameTypes.SIMPLEPIPE => BoardPipe,
        _ => -1,
    };

    // ---------------------------------------------------------------- event lists

    private void RegisterBoardLists(int pIx)
    {
        RemoveBoardLists();
        foreach (var aEntry in ByBoard[pIx])
        {
            var aNames = new List<string>(aEntry.Names);
            mRegistered.Add((aEntry.Who, aEntry.Bus, aNames));
            CallLists(aEntry.Who, true, aEntry.Bus, aNames);
        }
    }

    /// <summary>
    /// Removes the lists registered for the live board, in the order they were registered. Runs once: from the board's
    /// "OnDestroy" callback or from the host itself when it removes the board or ends, whichever comes first.
    /// </summary>
    private void RemoveBoardLists()
    {
        if (mRegistered.Count == 0) return;
        foreach (var (aWho, aBus, aNames) in mRegistered) CallLists(aWho, false, aBus, aNames);
        mRegistered.Clear();
    }

    private void CallLists(Listener pWho, bool pAdd, string pBus, List<string> pNames)
    {
        switch (pWho)
        {
            case Listener.Tutorial:
                LevelHostServices.TutorialLists?.Invoke(pAdd, pBus, pNames);
                break;
            case Listener.VisualEffects:
                LevelHostServices.VisualEffectLists?.Invoke(pAdd, pBus, pNames);
                break;
            case Listener.Sound:
                LevelHostServices.SoundLists?.Invoke(pAdd, pBus, pNames);
                break;
            case Listener.Statistics:
                if (mPlayStatsManager.IsAlive()) mPlayStatsManager!.AddRemoveHandlers(pAdd, pBus, pNames);
                break;
        }
    }

    private void DestroyBoard()
    {
        // The lists go first, while the board's own bus is still there to remove them from.
        RemoveBoardLists();
        var aObject = mGamePlayData.mBoardObject;
        mGamePlayData.mBoardObject = null;
        mGamePlayData.mInterface = null;
        mBoardPaused = false;
        if (aObject.IsAlive()) SceneObject.Destroy(aObject);
    }

    // ---------------------------------------------------------------- limit, win and loss

    /// <summary>
    /// Whether the game's move or time limit (by the game's lose condition, not the record's) is reached. A level
    /// without the value its condition needs (missing, negative or no number) has no such limit and is never lost by
    /// it; that is logged once per level.
    /// </summary>
    public bool OutOfMoveOrTime()
    {
        var aStats = GameManagerNx.GetPlayStats();
        if (aStats is null || mLevelData is null) return false;
        var aCondition = GameManagerNx.GetLoseCondition();
        if (aCondition is not (GameLoseCondition.MOVES or GameLoseCondition.TIMED)) return false;
        var aIx = aCondition == GameLoseCondition.TIMED ? 1 : 0;
        if (!mLevelData.TryGetLoseValue(aIx, out var aLimit))
        {
            if (!mLimitReported)
            {
                mLimitReported = true;
                GenLog.LogError($"{ClassName}.OutOfMoveOrTime(): the lose condition {aCondition} needs mLoseVals[{aIx}], which the level does not have as a number of 0 or more; the level is never lost by it.");
            }
            return false;
        }
        return aCondition == GameLoseCondition.MOVES ? aStats.mMoves >= (int)aLimit : aStats.mPlayTimer >= (int)aLimit;
    }

    public void GameWon()
    {
        SpreadBuild.FinishAll();
        var aStats = GameManagerNx.GetPlayStats();
        var aLevel = GameManagerNx.GetCurrentLevel();
        if (aStats is not null)
        {
            aStats.mLevelWon = true;
            aStats.mStarEssenceObtained = 1;
            var aSave = aStats.mPlrSaveData;
            var aLevels = aSave.mPlayerStats.mLevelStats;
            var aHighScore = aLevel >= 0 && aLevel < aLevels.Count ? aLevels[aLevel].mScore : -1;
            LevelHostServices.WinDialogShowHook?.Invoke((int)aStats.mStars, aStats.mScore, 0.5f, aLevel, aHighScore);
            switch (mGamePlayData.mInterface?.GetGameType())
            {
                case GameTypes.SIMPLEPIPE:
                    aSave.mSimplePipeIx++;
                    break;
                case GameTypes.SLIDER:
                    aSave.mSliderPuzzleIx++;
                    break;
                case GameTypes.JIGSAW:
                    aSave.mJigsawPuzzleIx++;
                    break;
            }
        }
        GameEventManagerNx.EnqueueEvent("UpdateAchievement", string.Empty);
        GameEventManagerNx.EnqueueEvent("PlayerWon", string.Empty);
        GameEventManagerNx.EnqueueEvent("SaveGame", sWonPayload);
    }

    public void GameLost()
    {
        SpreadBuild.FinishAll();
        GameEventManagerNx.EnqueueEvent("PlayerLost", string.Empty);
        if (GameManagerNx.GetPlayStats() is { } aStats) aStats.mLevelWon = false;
        LevelHostServices.LoseDialogFade?.Invoke(true, 0.5f, 0f);
        LevelHostServices.LoseDialogSetup?.Invoke(GameManagerNx.GetLoseCondition() switch
        {
            GameLoseCondition.MOVES => TermOutOfMoves,
            GameLoseCondition.TIMED => TermOutOfTime,
            _ => string.Empty,
        });
        Runtime.Preferences.SetInt(PanelFadeToBlack.FadeInFromBlackPref, 1);
        GameEventManagerNx.EnqueueEvent("SaveGame", new object[] { false });
    }

    /// <summary>At the end of a test play: forgets it and goes back to the level editor. True when it did.</summary>
    public bool RemoveEditorPlay() => Game.Scenes.EditorTestPlay.End(Runtime.Preferences);

    /// <summary>Gives up on a level that cannot be played: back to the editor in a test play, else to the main menu.</summary>
    private void LeaveLevel()
    {
        DestroyBoard();
        mState = PlayHandlerState.ExitToMenu;
        if (!RemoveEditorPlay()) StartRoutine(EnqueueSceneSwitchDelayed("MainMenu", MenuSwitchDelay));
    }

    public IEnumerator EnqueueSceneSwitchDelayed(string pSceneToSwitchTo, float pDelay)
    {
        yield return Wait.Seconds(pDelay);
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { pSceneToSwitchTo });
    }

    // ---------------------------------------------------------------- pause

    /// <summary>
    /// Pauses or resumes the board and the statistics. Each pause reaches the board once and is answered by one
    /// resume: a repeated request, or one made before the board exists, is held until it changes something.
    /// </summary>
    public void TogglePause(bool pPause)
    {
        mPauseWanted = pPause;
        ApplyBoardPause();
        if (pPause) SetStatsUpdating(false);
        // Counting resumes only while the level is being played: after game over it stays off.
        else if (mState is PlayHandlerState.PlaySetup or PlayHandlerState.Play) SetStatsUpdating(true);
    }

    private void ApplyBoardPause()
    {
        if (!HasBoard || mBoardPaused == mPauseWanted) return;
        mBoardPaused = mPauseWanted;
        mGamePlayData.mInterface!.TogglePause(mPauseWanted);
    }

    private void SetStatsUpdating(bool pOn)
    {
        if (mPlayStatsManager.IsAlive()) mPlayStatsManager!.mIsUpdatingStats = pOn;
    }

    // ---------------------------------------------------------------- events

    public void EventHandler(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "GamePaused":
                TogglePause(true);
                break;
            case "GameUnpaused":
                TogglePause(false);
                break;
            case "SkipMinigame":
                if (HasBoard) mGamePlayData.mInterface!.EndPlay(true);
                break;
            case "WinDialogFinished":
                if (mState == PlayHandlerState.WinDialogShowing) WinDialogFinished();
                break;
        }
    }

    private void WinDialogFinished()
    {
        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData;
        if (aSave is not null && aSave.mPlayerStats.mShowGameEndingCutscene)
        {
            mState = PlayHandlerState.ExitToMenu;
            mStateTimer = EndingDelay;
            GameEventManagerNx.EnqueueEvent("EndCurrentGame", EndingDelay);
            aSave.mPlayerStats.mShowGameEndingCutscene = false;
            aSave.mCutsceneIx++;
            SaveGameManager.SetSaveData(aSave);
            SaveGameManager.Save();
            if (LevelFader.IsAlive()) LevelFader!.Fade(true, EndingDelay * 0.95f, 0f);
            return;
        }
        mState = PlayHandlerState.NextLevel;
        mStateTimer = NextLevelDelay;
        LevelHostServices.WinDialogFade?.Invoke(false, 0.6f, 0f);
    }
}
