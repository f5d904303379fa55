using Engine;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;

namespace Norvex;

/// <summary>
/// The long-lived game manager: holds the current game (<see cref="GameDataNx"/>), runs the start-up step that loads
/// the level set and applies the player's volumes and graphics quality, and performs every scene switch asked for with
/// "EnqueueSceneSwitch" on the general bus, setting its state from the scene's name first.
/// <para>
/// States: None on creation, Loading on the first frame, Logo on the second once the start-up step has run; then only
/// scene switches (a switch to "Logo" puts it back to Loading, so the start-up step runs again) and pause
/// (GamePlay and Paused) change it.
/// </para>
/// <para>
/// Every static operation works on the live manager and its current game; without them it does nothing or gives the
/// neutral value its summary names.
/// </para>
/// </summary>
public sealed class GameManagerNx : Singleton<GameManagerNx>
{
    private const string ClassName = nameof(GameManagerNx);

    public enum GameState
    {
        None = 0,
        Loading = 1,
        Logo = 2,
        Credits = 3,
        MainMenu = 4,
        GamePlay = 5,
        Tower = 6,
        Paused = 7,
        CutScene = 8,
    }

    // ---------------------------------------------------------------- names the game shares

    /// <summary>The preference whose presence means a test play of an edited level is pending (its text: the level-set path).</summary>
    public const string EditorPlayFilePref = "EditorPlayFile";

    public const string EditorPlayLevelPref = "EditorPlayLevel";
    public const string EditorPlayDifficultyPref = "EditorPlayDifficulty";
    public const string EditorWinningCondPref = "EditorWinningCond";
    public const string EditorLosingCondPref = "EditorLosingCond";

    /// <summary>The mixer group set from the settings' master volume.</summary>
    public const string MusicMixerGroup = "Music";

    /// <summary>The mixer group set from the settings' effects volume.</summary>
    public const string SfxMixerGroup = "Sfx";

    /// <summary>The most tweens that run at once in the game.</summary>
    public const int TweenCapacity = 8192;

    private static readonly object sBoxedZero = 0;

    /// <summary>What the resource index asks to know whether to build itself now.</summary>
    private static readonly Func<bool> sIsLoading = static () => GetGameState() == GameState.Loading;

    // ---------------------------------------------------------------- fields

    public GameState mState = GameState.None;

    /// <summary>The current game; a fresh record when the manager starts.</summary>
    public GameDataNx? mGameData = new();

    /// <summary>Resource path of the level set loaded at start-up (set in the scene).</summary>
    public string LevelFileName = string.Empty;

    /// <summary>The frame in which the state last became Loading: the start-up step runs on a later frame.</summary>
    private long mLoadingSinceFrame = -1;

    /// <summary>The missing current profile has been logged (once, until a profile is there again).</summary>
    private bool mNoProfileReported;

    /// <summary>That hidden-object levels are not merged has been logged (once per run).</summary>

    /// <summary>
    /// Connects the resource index to the Loading state as soon as a manager is made, so that an index made earlier in
    /// the same scene build waits for the Loading state rather than building itself at its creation.
    /// </summary>
    public GameManagerNx() => ResourceManagerNx.GameStateIsLoading = sIsLoading;

    /// <summary>The live manager, or null.</summary>
    public static GameManagerNx? _mInstance => Instance;

    private static GameDataNx? Data => Instance?.mGameData;

    // ---------------------------------------------------------------- static interface

    public static GameManagerNx? GetInstance() => Instance;

    public static bool IsInstantiated() => Instance is not null;

    /// <summary>The state; None without a manager.</summary>
    public static GameState GetGameState() => Instance?.mState ?? GameState.None;

    public static bool IsGamePaused() => Instance?.mState == GameState.Paused;

    /// <summary>The current level; -1 without a manager or game record.</summary>
    public static int GetCurrentLevel() => Data?.mCurrentLevel ?? -1;

    public static void UpdateCurrentLevel(int pCurrentLevel)
    {
        var aData = Data;
        if (aData is not null) aData.mCurrentLevel = pCurrentLevel;
    }

    /// <summary>The difficulty (0 casual, 1 expert); 0 without a manager.</summary>
    public static int GetCurDifficulty() => Data?.mCurrentDifficulty ?? 0;

    public static void SetCurDifficulty(int pDifficulty)
    {
        var aData = Data;
        if (aData is not null) aData.mCurrentDifficulty = pDifficulty;
    }

    /// <summary>The win condition; NONE without a manager.</summary>
    public static GameWinningCondition GetWinCondition() => Data?.mWinCond ?? GameWinningCondition.NONE;

    public static void SetWinCondition(GameWinningCondition pCond)
    {
        var aData = Data;
        if (aData is not null) aData.mWinCond = pCond;
    }

    /// <summary>The lose condition; TIMED without a manager.</summary>
    public static GameLoseCondition GetLoseCondition() => Data?.mLoseCond ?? GameLoseCondition.TIMED;

    public static void SetLoseCondition(GameLoseCondition pCond)
    {
        var aData = Data;
        if (aData is not null) aData.mLoseCond = pCond;
    }

    /// <summary>The game type; MATCH3 without a manager.</summary>
    public static GameTypes GetGameType() => Data?.mGameType ?? GameTypes.MATCH3;

    public static void SetGameType(GameTypes pType)
    {
        var aData = Data;
        if (aData is not null) aData.mGameType = pType;
    }

    /// <summary>The resource path of the current level set; "" without a manager.</summary>
    public static string GetLevelFilePath() => Data?.mLevelPath ?? string.Empty;

    public static void SetLevelFilePath(string pLvlPath)
    {
        var aData = Data;
        if (aData is not null) aData.mLevelPath = pLvlPath ?? string.Empty;
    }

    /// <summary>The live statistics with the working save copy; null without a manager.</summary>
    public static PlayStatsNx? GetPlayStats() => Data?.mPlayStats;

    /// <summary>The number of casual levels of the current set; -1 when no set is loaded under its path.</summary>
    public static int GetTotalLevels() => LevelDataMananger.GetLevelSetNumLevels(GetLevelFilePath());

    /// <summary>Pauses play (GamePlay to Paused, raising "GamePaused") or resumes it (Paused to GamePlay, raising "GameUnpaused").</summary>
    public static void GamePause(bool pPause) => Instance?.GamePauseI(pPause);

    /// <summary>Takes the furthest level of the working save copy as the current level, with that level's game type.</summary>
    public static void NextLevel() => Instance?.NextLevelI();

    /// <summary>Readies the live statistics for a level.</summary>
    public static void ResetPlayStats() => Data?.mPlayStats?.PartialReset();

    /// <summary>Loads the current profile's save, repairs it and installs it as the working copy; see <see cref="_LoadSaveGame"/>.</summary>
    public static void LoadSaveGame() => Instance?._LoadSaveGame();

    /// <summary>
    /// Whether there is a current profile with a save file. Without one (a new player, or a profile list that was lost)
    /// the game plays on a fresh record and writes no save: the main menu asks for a name.
    /// </summary>
    public static bool HasProfile()
    {
        var aName = PlrProfileManager.GetCurrentProfile();
        return !string.IsNullOrEmpty(aName) && !string.IsNullOrEmpty(PlrProfileManager.GetPlrProfile(aName).mSaveFileName);
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnInstanceCreated()
    {
        ResourceManagerNx.GameStateIsLoading = sIsLoading;
        Runtime.Tweens.EnsureCapacity(TweenCapacity);
    }

    protected override void OnStarted()
    {
        mGameData = new GameDataNx();
        AddEventHandlers();
    }

    protected override void OnInstanceDestroyed() => RemoveEventHandlers();

    /// <summary>The start-up step: None to Loading on the first frame; in Loading, load and apply, then Logo.</summary>
    protected override void Step()
    {
        switch (mState)
        {
            case GameState.None:
                EnterLoading();
                break;
            case GameState.Loading:
                if (Time.FrameCount <= mLoadingSinceFrame) break;
                RunLoadingStep();
                mState = GameState.Logo;
                break;
        }
    }

    private void EnterLoading()
    {
        mState = GameState.Loading;
        mLoadingSinceFrame = Time.FrameCount;
    }

    private void RunLoadingStep()
    {
        if (Runtime.Preferences.HasKey(EditorPlayFilePref))
        {
            LoadGameStartValuesFromEditor();
        }
        else
        {
            if (string.IsNullOrEmpty(LevelFileName))
                GenLog.LogError($"{ClassName}: no level set is named in the scene (LevelFileName is empty); no level can be played.");
            // Read over the frames that follow (the logos): the campaign is megabytes of text. Any lookup finishes it.
            LevelDataMananger.LoadLevelsSpread(LevelFileName);
            SetLevelFilePath(LevelFileName);
        }
        ApplyPlayerSettings();
    }

    /// <summary>Sets the music and effects volumes and the graphics quality from the player settings.</summary>
    private void ApplyPlayerSettings()
    {
        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        AudioManager.SetMixerGroupVolume(MusicMixerGroup, aSettings.mMasterVolume);
        AudioManager.SetMixerGroupVolume(SfxMixerGroup, aSettings.mSoundFXVolume);
        if (aSettings.mGraphicsQuality == 0) Runtime.Screen.SetQualityLevel(1);
        else if (aSettings.mGraphicsQuality > 0) Runtime.Screen.SetQualityLevel(2);
    }

    // ---------------------------------------------------------------- events

    public void AddEventHandlers()
    {
        GameEventManagerNx.AddHandler("EnqueueSceneSwitch", GameManagerEventHandler);
        GameEventManagerNx.AddHandler("SaveGame", GameManagerEventHandler);
        GameEventManagerNx.AddHandler("LoadGame", GameManagerEventHandler);
        GameEventManagerNx.AddHandler("PlayerWon", GameManagerEventHandler);
        GameEventManagerNx.AddHandler("PlayerLost", GameManagerEventHandler);
    }

    public void RemoveEventHandlers()
    {
        GameEventManagerNx.RemoveHandler("EnqueueSceneSwitch", GameManagerEventHandler);
        GameEventManagerNx.RemoveHandler("SaveGame", GameManagerEventHandler);
        GameEventManagerNx.RemoveHandler("LoadGame", GameManagerEventHandler);
        GameEventManagerNx.RemoveHandler("PlayerWon", GameManagerEventHandler);
        GameEventManagerNx.RemoveHandler("PlayerLost", GameManagerEventHandler);
    }

    public void GameManagerEventHandler(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "EnqueueSceneSwitch":
                SwitchScene(pEvent.mEventData);
                break;
            case "LoadGame":
                _LoadSaveGame();
                if (Runtime.Preferences.HasKey(EditorPlayFilePref)) LoadGameStartValuesFromEditor();
                break;
            case "SaveGame":
                // The won flag is the live statistics' (the level host sets it before raising the event), never the payload's.
                if (mGameData is { } aData) SaveGame(aData.mPlayStats.mLevelWon);
                break;
            case "PlayerWon":
                AdvanceFurthestLevel();
                break;
            case "PlayerLost":
                // A lost level leaves the furthest level where it is; the "SaveGame" that follows merges and writes the loss.
                break;
        }
    }

    private void SwitchScene(object? pPayload)
    {
        if (pPayload is not object?[] { Length: > 0 } aArgs || aArgs[0] is not string aSceneName || aSceneName.Length == 0)
        {
            GenLog.LogError($"{ClassName}.GameManagerEventHandler(): \"EnqueueSceneSwitch\" needs an array whose first element is a scene name, not {Describe(pPayload)}; no scene is loaded.");
            return;
        }
        if (!Runtime.Scenes.IsRegistered(aSceneName))
        {
            GenLog.LogError($"{ClassName}.GameManagerEventHandler(): the game has no scene \"{aSceneName}\"; the state stays {mState} and no scene is loaded.");
            return;
        }
        if (aSceneName is "Game" or "MiniGames" || aSceneName.Contains("HiddenObject", StringComparison.Ordinal))
        {
            mState = GameState.GamePlay;
        }
        else if (aSceneName == "MainMenu")
        {
            mState = GameState.MainMenu;
        }
        else if (aSceneName == "Logo")
        {
            EnterLoading();
        }
        else if (aSceneName == "Credits")
        {
            mState = GameState.Credits;
        }
        else if (aSceneName == "Tower")
        {
            _LoadSaveGame();
            mState = GameState.Tower;
        }
        else if (aSceneName is "Cutscene" or "EndScene")
        {
            mState = GameState.CutScene;
        }
        MouseCursorManager.SetMouseCursor(MouseCursorManager.MouseCursorId.Pointer);
        GenLog.Log($"{ClassName}: loading the scene \"{aSceneName}\" (state {mState}).");
        Runtime.Scenes.Load(aSceneName);
    }

    private static string Describe(object? pPayload) => pPayload switch
    {
        null => "nothing",
        string aText => $"the text \"{aText}\"",
        object?[] { Length: 0 } => "an empty array",
        object?[] aArray => $"an array starting with {aArray[0]?.GetType().Name ?? "null"}",
        _ => $"a {pPayload.GetType().Name}",
    };

    // ---------------------------------------------------------------- pause and next level

    private void GamePauseI(bool pPause)
    {
        if (pPause && mState == GameState.GamePlay)
        {
            mState = GameState.Paused;
            GameEventManagerNx.EnqueueEvent("GamePaused", sBoxedZero);
        }
        else if (!pPause && mState == GameState.Paused)
        {
            mState = GameState.GamePlay;
            GameEventManagerNx.EnqueueEvent("GameUnpaused", sBoxedZero);
        }
    }

    public void NextLevelI()
    {
        var aData = mGameData;
        if (aData is null) return;
        aData.mCurrentLevel = aData.mPlayStats.mPlrSaveData.mCurLevel;
        var aLevel = PlayableLevel.Fetch($"{ClassName}.NextLevel()", aData.mLevelPath, aData.mCurrentDifficulty, aData.mCurrentLevel,
            $"the game type stays {aData.mGameType}");
        if (aLevel is not null) aData.mGameType = aLevel.mGamePlayMode;
    }

    // ---------------------------------------------------------------- test play of an edited level

    /// <summary>
    /// Takes the level set, level, difficulty and conditions of a pending test play from the preferences the level
    /// editor wrote ("EditorPlayLevel" 0, "EditorPlayDifficulty" 0, "EditorWinningCond" 1 and "EditorLosingCond" 1 when
    /// missing) and loads the set. The game type comes from the level record when the level begins.
    /// </summary>
    public void LoadGameStartValuesFromEditor()
    {
        var aData = mGameData;
        if (aData is null) return;
        var aPrefs = Runtime.Preferences;
        var aPath = aPrefs.GetString(EditorPlayFilePref);
        if (aPath.Length == 0)
            GenLog.LogError($"{ClassName}.LoadGameStartValuesFromEditor(): \"{EditorPlayFilePref}\" holds no level-set name; no test level can be found.");
        aData.mLevelPath = aPath;
        LevelDataMananger.LoadLevels(aPath);

        var aLevel = aPrefs.GetInt(EditorPlayLevelPref, 0);
        if (aLevel < 0)
        {
            GenLog.LogError($"{ClassName}.LoadGameStartValuesFromEditor(): \"{EditorPlayLevelPref}\" is {aLevel}, not a level index; level 0 is played.");
            aLevel = 0;
        }
        aData.mCurrentLevel = aLevel;

        var aDifficulty = aPrefs.GetInt(EditorPlayDifficultyPref, 0);
        if (aDifficulty is not (0 or 1))
        {
            GenLog.LogError($"{ClassName}.LoadGameStartValuesFromEditor(): \"{EditorPlayDifficultyPref}\" is {aDifficulty}, neither 0 (casual) nor 1 (expert); casual is played.");
            aDifficulty = 0;
        }
        aData.mCurrentDifficulty = aDifficulty;

        aData.mWinCond = ReadEnum(EditorWinningCondPref, GameWinningCondition.CLEAR_ALL_TILES);
        aData.mLoseCond = ReadEnum(EditorLosingCondPref, GameLoseCondition.TIMED);
    }

    private T ReadEnum<T>(string pKey, T pDefault) where T : struct, Enum
    {
        var aValue = Runtime.Preferences.GetInt(pKey, Convert.ToInt32(pDefault, System.Globalization.CultureInfo.InvariantCulture));
        var aEnum = (T)Enum.ToObject(typeof(T), aValue);
        if (Enum.IsDefined(aEnum)) return aEnum;
        GenLog.LogError($"{ClassName}.LoadGameStartValuesFromEditor(): \"{pKey}\" is {aValue}, which is no {typeof(T).Name}; {pDefault} is used.");
        return pDefault;
    }

    // ---------------------------------------------------------------- the working save copy

    /// <summary>
    /// Loads the current profile's save file (a fresh record, written at once, when it cannot be read; the store keeps
    /// an unreadable file aside and reads the folder's previous version first), repairs a copy of it
    /// (<see cref="PlayerSaveDataNx.Repair"/>: the furthest level within the current set, every list at its length),
    /// resets the live statistics and installs a deep copy of the repaired record as the working copy; the current
    /// level becomes the repaired furthest level. Without a current profile a fresh record is played and nothing is
    /// read or written (<see cref="HasProfile"/>).
    /// </summary>
    public void _LoadSaveGame()
    {
        var aData = mGameData;
        if (aData is null) return;
        PlayerSaveDataNx aRecord;
        if (!HasProfile())
        {
            ReportNoProfile(nameof(LoadSaveGame));
            aRecord = new PlayerSaveDataNx(PlrProfileManager.GetCurrentProfile());
        }
        else
        {
            mNoProfileReported = false;
            var aName = PlrProfileManager.GetCurrentProfile();
            var aPath = PlrProfileManager.GetPlrProfile(aName).mSaveFileName;
            SaveGameManager.LoadSave(aPath);
            if (!SaveGameManager.IsSaveLoaded())
            {
                SaveGameManager.CreateSaveData(aName, aPath);
                SaveGameManager.Save();
            }
            aRecord = SaveGameManager.GetSaveData();
        }
        var aRepairs = new List<string>();
        aRecord.Repair(LevelDataMananger.GetLevelSetNumLevels(aData.mLevelPath), aRepairs);
        if (aRepairs.Count > 0)
            GenLog.LogWarning($"{ClassName}.LoadSaveGame(): the save of \"{aRecord.mPlayerName}\" was repaired: {string.Join("; ", aRepairs)}.");
        try
        {
            aData.mPlayStats.PartialReset();
            aData.mPlayStats.mPlrSaveData = aRecord.Clone();
        }
        catch (Exception aEx)
        {
            GenLog.LogError(string.Format("{0}.LoadSaveGame(): Playstats Error: {1}", aEx.Message, aEx.StackTrace));
        }
        aData.mCurrentLevel = aRecord.mCurLevel;
    }

    /// <summary>
    /// The save step after a level: merges the finished level into the working copy (won or lost as
    /// <paramref name="pGameWon"/> says) through the scene's statistics (the "Game" scene's, or the "MiniGames"
    /// scene's own), hands the copy to the store and writes it once. A hidden-object level is not
    /// merged (its scenes keep no statistics the merge could read; logged once) and the save is written all the same.
    /// Without a current profile nothing is written.
    /// </summary>
    public void SaveGame(bool pGameWon)
    {
        var aData = mGameData;
        if (aData is null) return;
        if (aData.mGameType == GameTypes.HOG)
        {
            // A hidden-object scene counts with its own statistics, and merges through their copies.
            if (pGameWon) Game.Minigames.HiddenObject.HOGPlayStatsManager.CopyStatsToSaveGameOnWin();
            else Game.Minigames.HiddenObject.HOGPlayStatsManager.CopyStatsToSaveGameOnLoss();
        }
        else if (PlayStatsManagerNx._mInstance is null && Game.Minigames.MiniGamePlaystatsManager._mInstance is not null)
        {
            // The "MiniGames" scene counts with its own statistics, and merges through their copies.
            if (pGameWon) Game.Minigames.MiniGamePlaystatsManager.CopyStatsToSaveGameOnWin();
            else Game.Minigames.MiniGamePlaystatsManager.CopyStatsToSaveGameOnLoss();
        }
        else if (PlayStatsManagerNx._mInstance is null)
        {
            GenLog.LogError($"{ClassName}.SaveGame(): there is no statistics manager in the scene, so level {aData.mCurrentLevel + 1} is not merged into the save; the save is written without it.");
        }
        else if (pGameWon)
        {
            PlayStatsManagerNx.CopyStatsToSaveGameOnWin();
        }
        else
        {
            PlayStatsManagerNx.CopyStatsToSaveGameOnLoss();
        }

        if (!HasProfile())
        {
            ReportNoProfile(nameof(SaveGame));
            return;
        }
        SaveGameManager.SetSaveData(aData.mPlayStats.mPlrSaveData);
        SaveGameManager.Save();
    }

    /// <summary>
    /// The level progression after a won level: winning the furthest level (or one past it) counts the level's game
    /// type and makes the next level the furthest; past the last level of the set the end-of-set flags are raised and
    /// the furthest level goes back to 0. Replaying an earlier level changes nothing. Nothing is written here.
    /// </summary>
    private void AdvanceFurthestLevel()
    {
        var aData = mGameData;
        if (aData is null) return;
        var aSave = aData.mPlayStats.mPlrSaveData;
        if (aData.mCurrentLevel < aSave.mCurLevel) return;
        var aTypeIx = (int)aData.mGameType;
        if (aSave.mMiniGameIx is { } aCounters && aTypeIx >= 0 && aTypeIx < aCounters.Count) aCounters[aTypeIx] += 1;
        else GenLog.LogError($"{ClassName}.PlayerWon: the save has no game-type counter for {aData.mGameType}; the win is not counted for it.");
        aSave.mCurLevel = aData.mCurrentLevel + 1;
        if (aSave.mCurLevel < GetTotalLevels()) return;
        aSave.mPlayerStats.mShowGameEndingCutscene = true;
        aSave.mShowEndCutScene = true;
        aSave.mPlayerStats.mWholeTowerScroll = true;
        aSave.mCurLevel = 0;
    }

    /// <summary>Logs, once until a profile is there again, that there is no current profile and so no save is written.</summary>
    private void ReportNoProfile(string pWho)
    {
        if (mNoProfileReported) return;
        mNoProfileReported = true;
        GenLog.LogError($"{ClassName}.{pWho}(): there is no current profile with a save file; a fresh record is played and nothing is written until a profile is chosen.");
    }
}
