using System.Globalization;
using System.Text;
using Engine;
using Engine.Storage;
using Game.Framework;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Game.Match3;

/// <summary>
/// Levels played by <see cref="LevelBot"/> in the level scene, as a player would: the game enters a level of a set
/// through the game manager, the bot plays it, closes the win dialog (so the host goes on to the next level in the
/// same scene), and the run records one <see cref="LevelBotResult"/> per board when the board has left. The headless
/// host's "play" command and the tests use it.
/// </summary>
public sealed class LevelBotRun
{
    /// <summary>The profile the run plays under.</summary>
    public const string Player = "BotPlayer";

    private readonly Runtime mRuntime;
    private readonly RuneAudit mAudit = new();
    private readonly Dictionary<string, int> mCounts = new();
    private Match3EventHandler? mBusHeard;
    private Match3Manager? mReferee;
    private LevelBotResult? mCurrent;
    private LevelBot? mBot;
    private int mAuditLostAtStart;
    private int mSpawnedAtStart;
    private int mRemovedAtStart;

    public LevelBotRun(Runtime pRuntime) => mRuntime = pRuntime;

    /// <summary>
    /// Whether the run closes the win dialog as soon as it shows (as a player's click would), true by default. False
    /// leaves the dialog to play its reveal and close itself, which needs a win dialog in the level scene.
    /// </summary>
    public bool ClosesWinDialog { get; set; } = true;

    /// <summary>
    /// How long (seconds of unscaled time) the first-play help stays open before the run closes it with its close
    /// button, as a player reading it would; 0 by default (closed as soon as it opens).
    /// </summary>
    public float CloseHelpAfter { get; set; }

    /// <summary>Frames the bot waits on a board at rest before each move, handed to the bot of every board (see <see cref="LevelBot.ReactionFrames"/>).</summary>
    public int ReactionFrames { get; set; } = LevelBot.RestFrames;

    /// <summary>The help panel's pages while it is open, and the unscaled time it has been open.</summary>
    private Game.Presentation.StartHelp? mOpenHelp;
    private float mHelpOpenFor;

    /// <summary>Every board played to its end, in order.</summary>
    public List<LevelBotResult> Results { get; } = new();

    /// <summary>The level being played, or null between boards.</summary>
    public LevelBotResult? Current => mCurrent;

    public LevelBot? Bot => mBot;

    public RuneAudit Audit => mAudit;

    /// <summary>Names of the board's bus heard so far on the current board (only those the run counts).</summary>
    public int Count(string pName) => mCounts.GetValueOrDefault(pName);

    /// <summary>
    /// Writes the files of a returning player who has played nothing yet into a data folder, before the runtime starts;
    /// with <paramref name="pStartCutsceneSeen"/> the save says the start cutscene has been played. The player has
    /// chosen to skip all help (no help pages, no balloons) unless <paramref name="pTutorials"/> is set.
    /// </summary>
    public static void SeedPlayer(IDataFolder pFolder, string pPlayer = Player, bool pStartCutsceneSeen = false, bool pTutorials = false)
    {
        var aProfiles = new PlrProfileManager.PlayerProfiles { mCurrentPlayer = pPlayer };
        var aSaveFile = Engine.Crypto.Md5.HexUpper(pPlayer) + ".json";
        aProfiles.mPlayers.Add(new PlrProfileManager.PlayerProfileData(pPlayer, PlayerDataFiles.FullPath(pFolder, aSaveFile)));
        pFolder.WriteText("PlayerPrefs.json", PlayerDataFiles.ToText(aProfiles, PlayerDataJsonContext.Default.PlayerProfiles));
        pFolder.WriteText("PlrGameSettings.json",
            PlayerDataFiles.ToText(new PlrGameSettingsManager.PlayerGameSettingsData(), PlayerDataJsonContext.Default.PlayerGameSettingsData));
        var aSave = new PlayerSaveDataNx(pPlayer) { mShowStartCutScene = !pStartCutsceneSeen, mHelpIsSkipped = !pTutorials };
        pFolder.WriteText(aSaveFile, PlayerDataFiles.ToText(aSave, PlayerDataJsonContext.Default.PlayerSaveDataNx));
    }

    /// <summary>
    /// Makes the profile in play one that has chosen to skip all help, in its working save copy (not written): no
    /// help pages pause the level and no balloons show. A level's start can replace that copy, so a run that wants no
    /// help calls this after each step until the board plays.
    /// </summary>
    public static void SkipHelp()
    {
        if (GameManagerNx.GetPlayStats()?.mPlrSaveData is { } aSave) aSave.mHelpIsSkipped = true;
    }

    /// <summary>
    /// Asks for the level scene on level <paramref name="pLevel"/> of the set, with a move limit, as the map does. The
    /// long-lived services must exist ("Logo" loaded and stepped).
    /// </summary>
    public static void Enter(string pSet, int pDifficulty, int pLevel)
    {
        LevelDataMananger.LoadLevels(pSet);
        GameManagerNx.SetLevelFilePath(pSet);
        GameManagerNx.LoadSaveGame();
        GameManagerNx.SetCurDifficulty(pDifficulty);
        GameManagerNx.UpdateCurrentLevel(pLevel);
        GameManagerNx.SetLoseCondition(GameLoseCondition.MOVES);
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { GameScene.SceneName });
    }

    /// <summary>The name of a profile's save file in the data folder.</summary>
    public static string SaveFileOf(string pPlayer) => PlayerDataFiles.SaveFileNameOf(pPlayer);

    /// <summary>A profile's save file as the folder holds it; null when it is missing or is no save record.</summary>
    public static PlayerSaveDataNx? ReadSave(IDataFolder pFolder, string pPlayer)
    {
        var aText = pFolder.ReadText(SaveFileOf(pPlayer));
        if (aText is null) return null;
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize(aText, PlayerDataJsonContext.Default.PlayerSaveDataNx);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// The profile a flow of levels plays under: the current profile of the data folder, or <see cref="Player"/> made
    /// and chosen when there is none. Its save is loaded as the working copy, and the start cutscene is marked as seen
    /// and written (as the cutscene scene would, which is not built), so that "BeginGame" leads into the level. The
    /// long-lived services must exist. Returns the profile's name and whether it was made.
    /// </summary>
    public static (string Name, bool Made) PrepareProfile()
    {
        var aName = PlrProfileManager.GetCurrentProfile();
        var aMade = string.IsNullOrEmpty(aName) || !PlrProfileManager.ExistsProfile(aName);
        if (aMade)
        {
            aName = Player;
            if (!PlrProfileManager.ExistsProfile(aName)) PlrProfileManager.AddPlrProfile(aName);
            PlrProfileManager.SetCurrentProfile(aName);
            PlrProfileManager.SavePlrProfiles();
        }
        GameManagerNx.LoadSaveGame();
        if (GameManagerNx.GetPlayStats()?.mPlrSaveData is { mShowStartCutScene: true } aSave)
        {
            aSave.mShowStartCutScene = false;
            SaveGameManager.SetSaveData(aSave);
            SaveGameManager.Save();
        }
        return (aName, aMade);
    }

    /// <summary>
    /// Starts level <paramref name="pLevel"/> of the game's level set (of the casual list unless
    /// <paramref name="pDifficulty"/> says otherwise) as the main menu's level choice does: the profile's save
    /// reloaded, the win condition CLEAR_ALL_TILES, the save's ending mode as the lose condition (MOVES when it holds
    /// none), the level made current, then "BeginGame" with no delay.
    /// </summary>
    public static void BeginGame(int pLevel, int pDifficulty = 0)
    {
        GameManagerNx.LoadSaveGame();
        var aLoss = (GameLoseCondition)(GameManagerNx.GetPlayStats()?.mPlrSaveData?.mCurLossCondition ?? 0);
        GameManagerNx.SetWinCondition(GameWinningCondition.CLEAR_ALL_TILES);
        GameManagerNx.SetLoseCondition(Enum.IsDefined(aLoss) ? aLoss : GameLoseCondition.MOVES);
        GameManagerNx.SetCurDifficulty(pDifficulty);
        GameManagerNx.UpdateCurrentLevel(pLevel);
        GameEventManagerNx.EnqueueEvent("BeginGame", 0f);
    }

    /// <summary>One frame of the runtime, then the bot's move and the checks.</summary>
    public void Step()
    {
        mRuntime.Step();
        var aFrame = mRuntime.Time.FrameCount;
        var aReferee = Match3Manager._mInstance;
        if (!ReferenceEquals(aReferee, mReferee))
        {
            if (mReferee is not null) Finish(pBoardLeft: true);
            mReferee = aReferee;
            if (aReferee is not null) Begin(aFrame);
        }
        Listen();
        mAudit.Check(aFrame);
        CloseWinDialog();
        CloseHelp(aReferee);
        if (mCurrent is null || aReferee is null) return;
        mCurrent.Frames++;
        if (mCurrent.Frames % ObjectCountInterval == 0) CountObjects(mCurrent);
        var aState = aReferee.GetGameState();
        if (aState.mIsGameOver) mCurrent.Won = aState.mPlayerWon;
        var aPlay = Match3Manager.GetPlayState();
        if (aPlay == Match3Manager.PlayState.RemovingBoard && mCurrent.HoldsFall < 0)
        {
            // Settled: the fireworks (or the fall-off) are over and the board is about to leave.
            mCurrent.HoldsFall = RuneSpawner.GetAutoGlyphDropHolds();
            mCurrent.HoldsMatch = RuneSwapAndMatch.GetAutoMatchHolds();
        }
        if (GameManagerNx.GetPlayStats() is { } aStats) mCurrent.Moves = aStats.mMoves;
        mBot!.Step();
        if (mBot.Refused is not null && mCurrent.Faults.Count < RuneAudit.MaxFaults) mCurrent.Faults.Add(mBot.Refused);
    }

    /// <summary>Steps until the current board has left or <paramref name="pFrames"/> frames have passed; true when it left.</summary>
    public bool PlayOut(int pFrames)
    {
        var aPlayed = Results.Count;
        for (var i = 0; i < pFrames; i++)
        {
            Step();
            if (Results.Count > aPlayed) return true;
        }
        return false;
    }

    /// <summary>Steps until a board is live (or the frames run out).</summary>
    public bool WaitForBoard(int pFrames)
    {
        for (var i = 0; i < pFrames && mCurrent is null; i++) Step();
        return mCurrent is not null;
    }

    /// <summary>Ends the record of the board being played (also when it has not left yet).</summary>
    public void Finish(bool pBoardLeft)
    {
        if (mCurrent is null) return;
        mCurrent.BoardLeft = pBoardLeft;
        mCurrent.Spawned = mAudit.Spawned - mSpawnedAtStart;
        mCurrent.Removed = mAudit.Removed - mRemovedAtStart;
        mCurrent.RunesLost = mAudit.Lost - mAuditLostAtStart;
        mCurrent.Faults.AddRange(mAudit.Faults);
        mAudit.Faults.Clear();
        mCurrent.Swaps = mBot!.Swaps;
        mCurrent.Tridents = mBot.TridentsUsed;
        mCurrent.Shuffles = mBot.ShufflesUsed;
        mCurrent.PeakLiveRunes = mAudit.PeakLive;
        mCurrent.PeakPooledRunes = mAudit.PeakPooled;
        mCurrent.FireworksEnded = Count("GameEndFireworksEnded") > 0;
        mCurrent.Score = GameManagerNx.GetPlayStats()?.mScore ?? 0;
        if (mCurrent.HoldsFall < 0)
        {
            mCurrent.HoldsFall = RuneSpawner.GetAutoGlyphDropHolds();
            mCurrent.HoldsMatch = RuneSwapAndMatch.GetAutoMatchHolds();
        }
        Results.Add(mCurrent);
        mCurrent = null;
        mBot = null;
    }

    /// <summary>Frames between two counts of the scene's objects.</summary>
    private const int ObjectCountInterval = 30;

    /// <summary>The scene's objects and the pool's parked copies, for the peaks.</summary>
    private void CountObjects(LevelBotResult pResult)
    {
        var aAll = 0;
        var aParked = 0;
        foreach (var aRoot in mRuntime.Roots)
        {
            var aCount = CountBelow(aRoot);
            aAll += aCount;
            if (aRoot.Name == "[ObjectPool]") aParked += aCount - 1;
        }
        pResult.PeakObjects = Math.Max(pResult.PeakObjects, aAll);
        pResult.PeakParked = Math.Max(pResult.PeakParked, aParked);
        pResult.PeakTweens = Math.Max(pResult.PeakTweens, mRuntime.Tweens.ActiveCount);
    }

    private static int CountBelow(SceneObject pObject)
    {
        var aCount = 1;
        foreach (var aChild in pObject.Children) aCount += CountBelow(aChild);
        return aCount;
    }

    private void Begin(long pFrame)
    {
        mCounts.Clear();
        mBot = new LevelBot(mRuntime) { ReactionFrames = ReactionFrames };
        mSpawnedAtStart = mAudit.Spawned;
        mRemovedAtStart = mAudit.Removed;
        mAuditLostAtStart = mAudit.Lost;
        mAudit.ResetPeaks();
        mCurrent = new LevelBotResult
        {
            Difficulty = GameManagerNx.GetCurDifficulty(),
            Level = GameManagerNx.GetCurrentLevel(),
            FirstFrame = pFrame,
        };
        // The record the board plays names the level (the game manager's index may be updated later in the frame).
        var aPlayed = Match3Manager.GetLevelData();
        var aPath = GameManagerNx.GetLevelFilePath();
        for (var aDifficulty = 0; aDifficulty < 2 && aPlayed is not null; aDifficulty++)
        {
            for (var i = 0; i < LevelDataMananger.GetLevelSetNumLevels(aPath); i++)
            {
                if (!ReferenceEquals(LevelDataMananger.GetLevelData(aPath, aDifficulty, i), aPlayed)) continue;
                mCurrent.Difficulty = aDifficulty;
                mCurrent.Level = i;
            }
        }
    }

    private static readonly string[] sCounted =
        ["MatchMadeOnSwipe", "MatchMadeAuto", "MatchFailedOnSwap", "RuneRemoved", "SquareFlipped", "SquareFlippedClear", "GameEndFireworksEnded"];

    private void Listen()
    {
        var aBus = Match3EventHandler._mInstance;
        if (aBus is null || ReferenceEquals(aBus, mBusHeard)) return;
        mBusHeard = aBus;
        foreach (var aName in sCounted)
        {
            var aEvent = aName;
            Match3EventHandler.AddHandler(aName, _ => mCounts[aEvent] = mCounts.GetValueOrDefault(aEvent) + 1);
        }
    }

    /// <summary>The win dialog's close, as the player's click on it raises it.</summary>
    private void CloseWinDialog()
    {
        if (!ClosesWinDialog) return;
        if (mHost is not { IsActiveAndEnabled: true }) mHost = mRuntime.FindComponent<GameplayHandler>();
        var aHost = mHost;
        if (aHost is { mState: GameplayHandler.PlayHandlerState.WinDialogShowing } && !mClosing)
        {
            mClosing = true;
            GameEventManagerNx.EnqueueEvent("WinDialogFinished", string.Empty);
        }
        else if (aHost is not { mState: GameplayHandler.PlayHandlerState.WinDialogShowing }) mClosing = false;
    }

    private bool mClosing;

    /// <summary>Closes the first-play help once it has been open <see cref="CloseHelpAfter"/> seconds (it pauses the game meanwhile).</summary>
    private void CloseHelp(Match3Manager? pReferee)
    {
        if (mOpenHelp is null)
        {
            // The help opens only over a board whose runes have appeared, and only while the game is paused.
            if (pReferee is null || !GameManagerNx.IsGamePaused()) return;
            mOpenHelp = mRuntime.FindComponent<Game.Presentation.StartHelp>();
            if (mOpenHelp is null) return;
            mHelpOpenFor = 0f;
            GenLog.Log($"LevelBotRun: the first-play help opened (game {GameManagerNx.GetGameState()})");
            return;
        }
        if (!mOpenHelp.IsActiveAndEnabled)
        {
            mOpenHelp = null;
            return;
        }
        mHelpOpenFor += mRuntime.Time.UnscaledDeltaTime;
        if (mHelpOpenFor < CloseHelpAfter) return;
        GenLog.Log(string.Create(CultureInfo.InvariantCulture, $"LevelBotRun: the first-play help closed after {mHelpOpenFor:0.0} s"));
        mOpenHelp.CloseHelp();
        mOpenHelp = null;
    }

    /// <summary>The level host the win dialog's close is told to, found again when it is gone.</summary>
    private GameplayHandler? mHost;
}

/// <summary>One board played by the bot, as the headless host prints it.</summary>
public sealed class LevelBotResult
{
    public int Difficulty;
    public int Level;
    public long FirstFrame;
    public bool Won;
    public int Moves;
    public int Swaps;
    public int Frames;
    public int Spawned;
    public int Removed;
    public int RunesLost;
    public int HoldsFall = -1;
    public int HoldsMatch = -1;
    public bool FireworksEnded;
    public bool BoardLeft;
    public int Tridents;
    public int Shuffles;
    public int PeakLiveRunes;
    public int PeakPooledRunes;
    public int Score;
    public int PeakObjects;
    public int PeakParked;
    public int PeakTweens;
    public readonly List<string> Faults = new();

    /// <summary>"casual 1": the level as the game shows it (1-based).</summary>
    public string Name => $"{(Difficulty == 0 ? "casual" : "expert")} {Level + 1}";

    public override string ToString()
    {
        var aText = new StringBuilder();
        aText.Append(CultureInfo.InvariantCulture, $"level={(Difficulty == 0 ? "casual" : "expert")}/{Level + 1} result={(Won ? "won" : "lost")}");
        aText.Append(CultureInfo.InvariantCulture, $" moves={Moves} swaps={Swaps} tridents={Tridents} shuffles={Shuffles} frames={Frames} score={Score}");
        aText.Append(CultureInfo.InvariantCulture, $" spawned={Spawned} removed={Removed} runes_lost={RunesLost} holds={HoldsFall}/{HoldsMatch}");
        aText.Append(CultureInfo.InvariantCulture, $" fireworks_ended={(FireworksEnded ? 1 : 0)} board_left={(BoardLeft ? 1 : 0)}");
        aText.Append(CultureInfo.InvariantCulture, $" peak_runes={PeakLiveRunes} peak_rune_pool={PeakPooledRunes} peak_objects={PeakObjects} peak_parked={PeakParked} peak_tweens={PeakTweens}");
        return aText.ToString();
    }
}
