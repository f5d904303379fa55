using System.Globalization;
using Engine;
using Engine.Storage;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Game.Minigames;

/// <summary>
/// Board-game levels played by the boards' bots (<see cref="BoardBots"/>, acting through the input model) in a running
/// game whose long-lived services exist: in the "Game" scene, one level after the other (a won level closes its win
/// dialog and the next loads in the same scene; after a loss the next level is asked for from the main menu), or one
/// level in the "MiniGames" scene opened directly, to its win object (closed by its OK) or its lose dialog and the
/// scene's leaving. Each level's outcome is said as one line to <see cref="Say"/>.
/// </summary>
public sealed class BoardGameRun(Runtime pRuntime, IDataFolder pFolder, Action<string> pSay)
{
    /// <summary>Frames one level may take at most.</summary>
    public const int FrameCap = 30_000;

    private readonly Runtime mRuntime = pRuntime;
    private readonly IDataFolder mFolder = pFolder;

    public Action<string> Say { get; } = pSay;

    /// <summary>The outcome of each level played, in order: difficulty, level, game type, won, and the moves and seconds of play used.</summary>
    public List<(int Difficulty, int Level, GameTypes Type, bool Won, int Moves, float Seconds)> Results { get; } = new();

    /// <summary>The limit the levels in the "Game" scene are played under: MOVES (their move limit) unless set, or TIMED (their time limit).</summary>
    public GameLoseCondition LoseCondition { get; set; } = GameLoseCondition.MOVES;

    /// <summary>The last line said of the "MiniGames" scene's leaving ("EndCurrentGame" 0.5, or "EnqueueSceneSwitch" [GameEditor]).</summary>
    public string? Left { get; private set; }

    /// <summary>
    /// Starts the game ("Logo" loaded and stepped) and gives the levels of <paramref name="pTypes"/> at a difficulty of the
    /// set; every level played afterwards gets the move limit <paramref name="pMoves"/> when it is given.
    /// </summary>
    public List<int>? LevelsOf(string pSet, int pDifficulty, HashSet<GameTypes> pTypes, int? pMoves)
    {
        mRuntime.Scenes.Load(GameScenes.FirstScene);
        mRuntime.Step();
        mRuntime.Step();
        LevelDataMananger.LoadLevels(pSet);
        var aCount = LevelDataMananger.GetLevelSetNumLevels(pSet);
        if (aCount < 0) return null;
        mMoves = pMoves;
        var aLevels = new List<int>();
        for (var i = 0; i < aCount; i++)
        {
            if (LevelDataMananger.GetLevelData(pSet, pDifficulty, i) is { } aLevel && pTypes.Contains(aLevel.mGamePlayMode)) aLevels.Add(i);
        }
        return aLevels;
    }

    private int? mMoves;

    /// <summary>Gives every level of the loaded set the move limit asked for (the set is read afresh when a level is entered).</summary>
    private void ApplyMoves(string pSet, int pDifficulty)
    {
        if (mMoves is not { } aMoves) return;
        for (var i = 0; LevelDataMananger.GetLevelSetNumLevels(pSet) > i; i++)
        {
            if (LevelDataMananger.GetLevelData(pSet, pDifficulty, i) is { mLoseVals.Length: > 0 } aLevel) aLevel.mLoseVals[0] = aMoves;
        }
    }

    /// <summary>Plays the listed levels of one difficulty in the "Game" scene; false when one was not decided or a hook failed.</summary>
    public bool PlayInGameScene(string pSet, int pDifficulty, List<int> pLevels, int pSeed)
    {
        var aOk = true;
        GameplayHandler? aHost = null;
        for (var aNext = 0; aNext < pLevels.Count; aNext++)
        {
            var aLevel = pLevels[aNext];
            var aGeneration = mRuntime.Scenes.Generation;
            var aSameScene = aHost.IsAlive() && GameManagerNx.GetCurrentLevel() == aLevel;
            if (!aSameScene)
            {
                LevelBotRun.Enter(pSet, pDifficulty, aLevel);
                GameManagerNx.SetLoseCondition(LoseCondition);
                ApplyMoves(pSet, pDifficulty);
                // The game type, as the level choice of the menu sets it.
                if (LevelDataMananger.GetLevelData(pSet, pDifficulty, aLevel) is { } aRecord) GameManagerNx.SetGameType(aRecord.mGamePlayMode);
                // The level scene is loaded at the end of the frame: the host of the scene before is not the new level's.
                WaitFor(() => mRuntime.Scenes.Generation != aGeneration ? "loaded" : null, 600);
                aGeneration = -1;
            }
            aHost = WaitFor(() => mRuntime.FindComponent<GameplayHandler>() is { HasBoard: true, mState: GameplayHandler.PlayHandlerState.PlaySetup or GameplayHandler.PlayHandlerState.Play } h ? h : null, 1200);
            var aLabel = $"level={(pDifficulty == 0 ? "casual" : "expert")}/{aLevel + 1}";
            if (aHost is null)
            {
                Say($"{aLabel} result=none: the level scene showed no board");
                aOk = false;
                continue;
            }
            var aType = aHost.mGamePlayData.mInterface!.GetGameType();
            var aBot = BoardBots.For(aHost.mGamePlayData.mInterface, mRuntime, pSeed * 1000 + aLevel);
            var aStart = mRuntime.Time.FrameCount;
            var aHostNow = aHost;
            var aDone = Play(aBot, () => aHostNow.mState is GameplayHandler.PlayHandlerState.WinDialogShowing or GameplayHandler.PlayHandlerState.LoseDialogShowing
                or GameplayHandler.PlayHandlerState.ExitToMenu);
            var aStats = GameManagerNx.GetPlayStats();
            var aWon = aHost.mState == GameplayHandler.PlayHandlerState.WinDialogShowing;
            // A lost level shows the lose dialog; a level the host gave up on leaves at once.
            var aResult = !aDone ? "none" : aWon ? "won" : aHost.mState == GameplayHandler.PlayHandlerState.LoseDialogShowing ? "lost" : "left";
            var aScene = aGeneration < 0 ? "entered" : aGeneration == mRuntime.Scenes.Generation ? "same-scene" : "new-scene";
            Say(string.Create(CultureInfo.InvariantCulture,
                $"{aLabel} type={aType} result={aResult} moves={aStats?.mMoves} frames={mRuntime.Time.FrameCount - aStart} score={aStats?.mScore} stars={(int)(aStats?.mStars ?? 0f)} start={aScene}{(aBot is Norvex.PipeBot aPipeBot ? $" pieces={aPipeBot.Placements}" : string.Empty)}"));
            Results.Add((pDifficulty, aLevel, aType, aWon, aStats?.mMoves ?? 0, aStats?.mPlayTimer ?? 0f));
            if (!aDone) aOk = false;
            if (aWon)
            {
                // The player closes the win dialog; the host loads the next level in the same scene 0.3 s later.
                GameEventManagerNx.EnqueueEvent("WinDialogFinished", string.Empty);
                WaitFor(() => aHostNow.IsAlive() && aHostNow.mState is GameplayHandler.PlayHandlerState.WinDialogShowing or GameplayHandler.PlayHandlerState.NextLevel ? null : "on", 600);
            }
            else
            {
                // After a loss the game goes back to the main menu, which reloads the save as it starts.
                WaitFor(() => mRuntime.Scenes.ActiveSceneName == GameScene.SceneName ? null : "left", 1200);
                mRuntime.StepFrames(10);
            }
        }
        return aOk && mRuntime.HookFailures == 0;
    }

    /// <summary>Opens the "MiniGames" scene on the level asked for and plays it to the scene's leaving; false when it did not get there.</summary>
    public bool PlayInMiniGamesScene(DirectStartOptions pOptions, int pSeed, int? pMoves)
    {
        var aSaid = new List<string>();
        GameEventHandler aRecorder = pEvent => aSaid.Add(Describe(pEvent));
        DirectStart.Begin(mRuntime, pOptions);
        var aHost = WaitFor(() => MiniGameManager._mInstance is { mBoard: not null, mState: MiniGameManager.MiniGameState.GamePlay } h ? h : null, 1200);
        if (aHost is null)
        {
            Say("result=none: the MiniGames scene started no board");
            return false;
        }
        foreach (var aName in new[] { "PlayerWon", "PlayerLost", "SaveGame", "EndCurrentGame" }) GameEventManagerNx.AddHandler(aName, aRecorder);
        if (pMoves is { } aMoves && aHost.mCurrentLevelData is { } aRecord)
        {
            aRecord.mLoseVals![0] = aMoves;
            aHost.mMaxMoves = aMoves;
        }
        var aBot = BoardBots.For(aHost.mBoard, mRuntime, pSeed);
        var aStart = mRuntime.Time.FrameCount;
        var aDone = Play(aBot, () => aHost.mState == MiniGameManager.MiniGameState.WaitForStateChange);
        var aStats = GameManagerNx.GetPlayStats();
        var aWon = aStats?.mLevelWon == true;
        Say(string.Create(CultureInfo.InvariantCulture,
            $"type={aHost.mCurrentLevelData?.mGamePlayMode} result={(!aDone ? "none" : aWon ? "won" : "lost")} moves={aStats?.mMoves} frames={mRuntime.Time.FrameCount - aStart} score={aStats?.mScore} stars={(int)(aStats?.mStars ?? 0f)}"));
        Results.Add((GameManagerNx.GetCurDifficulty(), pOptions.Level!.Value, aHost.mCurrentLevelData?.mGamePlayMode ?? GameTypes.MATCH3, aWon,
            aStats?.mMoves ?? 0, aStats?.mPlayTimer ?? 0f));
        if (!aDone) return false;
        // The save step runs at the next dispatch of the general bus.
        mRuntime.StepFrames(2);
        PrintSave(pOptions.Level!.Value);
        foreach (var aLine in aSaid.Where(static s => s.StartsWith("\"Player", StringComparison.Ordinal) || s.StartsWith("\"SaveGame", StringComparison.Ordinal))) Say(aLine);
        aSaid.Clear();
        if (aWon)
        {
            var aDialog = aHost.mWinDialog?.GetComponent<MiniGameWinDialog>();
            Say($"win object: stars={aDialog?.mStarsShown} score={aDialog?.mScoreShown}");
            aDialog?.OnOk();
        }
        else
        {
            Say($"lose dialog: {(aHost.mLoseDialog?.ActiveSelf == true ? "shown" : "missing")}");
        }
        var aLeft = WaitFor(() => aSaid.Count > 0 ? aSaid[^1] : null, 1200);
        Left = aLeft;
        Say(aLeft ?? "the scene was not left");
        return aLeft is not null && mRuntime.HookFailures == 0;
    }

    private void PrintSave(int pLevel)
    {
        var aName = PlrProfileManager.GetCurrentProfile();
        var aSave = LevelBotRun.ReadSave(mFolder, aName);
        var aLevels = aSave?.mPlayerStats?.mLevelStats;
        if (aLevels is null || pLevel >= aLevels.Count)
        {
            Say($"save read back: no record of level {pLevel + 1}");
            return;
        }
        var aRecord = aLevels[pLevel];
        Say(string.Create(CultureInfo.InvariantCulture,
            $"save read back: level {pLevel + 1} score={aRecord.mScore} stars={aRecord.mStars} moves={aRecord.mMoves} losses={aRecord.mLosses} furthest={aSave!.mCurLevel + 1}"));
    }

    private static string Describe(GameEventNx pEvent) => pEvent.mEventData switch
    {
        object?[] { Length: > 0 } aArray => $"\"{pEvent.mEventType}\" [{(aArray[0] is bool b ? (b ? "true" : "false") : aArray[0])}]",
        float aDelay => string.Create(CultureInfo.InvariantCulture, $"\"{pEvent.mEventType}\" {aDelay}"),
        _ => $"\"{pEvent.mEventType}\"",
    };

    /// <summary>
    /// Frames the bot pauses after each move the statistics count (0 unless set): a player's reaction, so that a time
    /// limit means what it means to a player.
    /// </summary>
    public int ReactionFrames { get; set; }

    /// <summary>Steps the bot and the game each frame until <paramref name="pDone"/> or the frame cap; true when done.</summary>
    private bool Play(IBoardBot? pBot, Func<bool> pDone)
    {
        var aHelpFor = 0;
        var aMoves = GameManagerNx.GetPlayStats()?.mMoves ?? 0;
        var aPause = 0;
        for (var i = 0; i < FrameCap; i++)
        {
            if (pDone()) return true;
            aHelpFor = CloseHelp(mRuntime, aHelpFor);
            var aNow = GameManagerNx.GetPlayStats()?.mMoves ?? 0;
            if (aNow != aMoves)
            {
                aMoves = aNow;
                aPause = ReactionFrames;
            }
            if (aPause > 0) aPause--;
            else pBot?.Step();
            mRuntime.Step();
        }
        return pDone();
    }

    /// <summary>Frames the player reads an open help page before closing it.</summary>
    public const int HelpReadingFrames = 90;

    /// <summary>An open help page (which pauses the game) is closed by its close button after the reading time.</summary>
    public static int CloseHelp(Runtime pRuntime, int pOpenFor)
    {
        var aHelp = pRuntime.FindComponent<MiniGameHelp>();
        if (aHelp is null || !aHelp.IsActiveAndEnabled || aHelp.mHelpShowing == MiniGameHelp.HelpShowingState.None || !GameManagerNx.IsGamePaused()) return 0;
        if (pOpenFor < HelpReadingFrames) return pOpenFor + 1;
        aHelp.CloseHelp();
        return 0;
    }

    private T? WaitFor<T>(Func<T?> pFind, int pFrames) where T : class
    {
        for (var i = 0; i < pFrames; i++)
        {
            if (pFind() is { } aFound) return aFound;
            mRuntime.Step();
        }
        return pFind();
    }
}
