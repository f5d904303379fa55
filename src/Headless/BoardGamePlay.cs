using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Storage;
using Game;
using Game.Framework;
using Game.Match3;
using Game.Minigames;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Headless;

/// <summary>
/// Board-game levels played by the boards' bots, which act through the input model as a player would.
///   Headless play --set SET --types memory,jigsaw,slider --levels all|casual|expert --bot [--seed N] [--moves N]
///     every level of those types in the "Game" scene, one line per level (result, moves, frames, score, stars); a won
///     level closes its win dialog and the next level loads in the same scene; --moves gives every level that move
///     limit (a tight one loses to the lose dialog).
///   Headless --scene MiniGames --set SET --level N [--difficulty D] [--lose L] --bot [--seed N] [--moves N] [--data FOLDER]
///     one level in the "MiniGames" scene opened directly, to its win object (closed by its OK) or its lose dialog and
///     "EndCurrentGame"; the save is read back from the data folder on disk (a new temporary folder without --data).
/// The exit code is 1 when a level was not decided within its frames or a frame hook failed.
/// </summary>
internal static class BoardGamePlay
{
    public const string Usage = "Headless play --set SET --types memory,jigsaw,slider --levels all|casual|expert --bot [--seed N] [--moves N]";

    /// <summary>Frames one level may take at most.</summary>
    private const int FrameCap = 30_000;

    private static readonly Dictionary<string, GameTypes> sTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["memory"] = GameTypes.MEMORY,
        ["jigsaw"] = GameTypes.JIGSAW,
        ["slider"] = GameTypes.SLIDER,
    };

    // ---------------------------------------------------------------- the "Game" scene

    public static int Run(string[] pArgs)
    {
        string? aSet = null;
        var aLevels = "all";
        var aBot = false;
        var aSeed = 1;
        int? aMoves = null;
        var aTypes = new HashSet<GameTypes>();
        for (var i = 1; i < pArgs.Length; i++)
        {
            switch (pArgs[i])
            {
                case "--set" when i + 1 < pArgs.Length:
                    aSet = DirectStart.LevelSetPath(pArgs[++i]);
                    break;
                case "--levels" when i + 1 < pArgs.Length:
                    aLevels = pArgs[++i];
                    break;
                case "--types" when i + 1 < pArgs.Length:
                    foreach (var aName in pArgs[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (!sTypes.TryGetValue(aName, out var aType)) return Fail($"\"{aName}\" is no board game (memory, jigsaw, slider).");
                        aTypes.Add(aType);
                    }
                    break;
                case "--bot":
                    aBot = true;
                    break;
                case "--seed" when i + 1 < pArgs.Length && int.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aValue):
                    aSeed = aValue;
                    i++;
                    break;
                case "--moves" when i + 1 < pArgs.Length && int.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aLimit):
                    aMoves = aLimit;
                    i++;
                    break;
                default:
                    return Fail($"Unknown argument \"{pArgs[i]}\".");
            }
        }
        if (aSet is null || !aBot || aTypes.Count == 0) return Fail("play --types needs --set, --types and --bot.");
        int[] aDifficulties = aLevels switch { "all" => [0, 1], "casual" => [0], "expert" => [1], _ => [] };
        if (aDifficulties.Length == 0) return Fail($"\"{aLevels}\" is none of all, casual, expert.");

        var aOk = true;
        foreach (var aDifficulty in aDifficulties)
        {
            using var aGame = new HeadlessGame((ulong)aSeed, null);
            var aPlan = aGame.LevelsOf(aSet, aDifficulty, aTypes, aMoves);
            if (aPlan is null) return Fail($"the level set \"{aSet}\" cannot be read.");
            aOk &= aGame.PlayInGameScene(aSet, aDifficulty, aPlan, aSeed);
        }
        return aOk ? 0 : 1;
    }

    // ---------------------------------------------------------------- the "MiniGames" scene

    public static int RunScene(DirectStartOptions pOptions, int pSeed, int? pMoves, string? pDataFolder)
    {
        if (pOptions.LevelSet is null || pOptions.Level is null) return Fail("--scene MiniGames --bot needs --set and --level.");
        var aFolder = pDataFolder ?? Path.Combine(Path.GetTempPath(), "minigames-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(aFolder);
        using var aGame = new HeadlessGame((ulong)pSeed, Path.GetFullPath(aFolder));
        return aGame.PlayInMiniGamesScene(pOptions, pSeed, pMoves) ? 0 : 1;
    }

    private static int Fail(string pMessage)
    {
        Console.Error.WriteLine($"play: {pMessage} Usage: {Usage}");
        return 2;
    }

    /// <summary>One run of the game without a window, with what the board-game runs need.</summary>
    private sealed class HeadlessGame : IDisposable
    {
        private readonly Runtime mRuntime;
        private readonly IDataFolder mFolder;

        public HeadlessGame(ulong pSeed, string? pDiskFolder)
        {
            var aConsole = new DiagnosticConsole();
            aConsole.LineWritten += static pLine =>
            {
                if (pLine.Channel == ConsoleChannel.Error) Console.Error.WriteLine($"[{pLine.Channel}] {pLine.Text}");
            };
            mFolder = pDiskFolder is null ? new MemoryDataFolder() : new DiskDataFolder(pDiskFolder, aConsole);
            if (pDiskFolder is null) LevelBotRun.SeedPlayer(mFolder, pStartCutsceneSeen: true);
            mRuntime = new Runtime(new RuntimeOptions
            {
                Console = aConsole,
                Seed = pSeed,
                DataFolder = mFolder,
                Preferences = pDiskFolder is null ? null : new DataFolderPreferenceStore(mFolder, "Preferences.json", aConsole),
                Resources = GameResources.CreateStore(aConsole),
            });
            GameScenes.RegisterAll(mRuntime);
        }

        public void Dispose() => mRuntime.Dispose();

        /// <summary>The levels of <paramref name="pTypes"/> at a difficulty of the set, with their move limit set to <paramref name="pMoves"/> when given.</summary>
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
                    ApplyMoves(pSet, pDifficulty);
                    // The game type, as the level choice of the menu sets it.
                    if (LevelDataMananger.GetLevelData(pSet, pDifficulty, aLevel) is { } aRecord) GameManagerNx.SetGameType(aRecord.mGamePlayMode);
                    aGeneration = -1;
                }
                aHost = WaitFor(() => mRuntime.FindComponent<GameplayHandler>() is { HasBoard: true, mState: GameplayHandler.PlayHandlerState.PlaySetup or GameplayHandler.PlayHandlerState.Play } h ? h : null, 1200);
                var aLabel = $"level={(pDifficulty == 0 ? "casual" : "expert")}/{aLevel + 1}";
                if (aHost is null)
                {
                    Console.Out.WriteLine($"{aLabel} result=none: the level scene showed no board");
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
                var aResult = !aDone ? "none" : aWon ? "won" : "lost";
                var aScene = aGeneration < 0 ? "entered" : aGeneration == mRuntime.Scenes.Generation ? "same-scene" : "new-scene";
                Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{aLabel} type={aType} result={aResult} moves={aStats?.mMoves} frames={mRuntime.Time.FrameCount - aStart} score={aStats?.mScore} stars={(int)(aStats?.mStars ?? 0f)} start={aScene}"));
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

        public bool PlayInMiniGamesScene(DirectStartOptions pOptions, int pSeed, int? pMoves)
        {
            var aSaid = new List<string>();
            GameEventHandler aRecorder = pEvent => aSaid.Add(Describe(pEvent));
            DirectStart.Begin(mRuntime, pOptions);
            var aHost = WaitFor(() => MiniGameManager._mInstance is { mBoard: not null, mState: MiniGameManager.MiniGameState.GamePlay } h ? h : null, 1200);
            if (aHost is null)
            {
                Console.Out.WriteLine("result=none: the MiniGames scene started no board");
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
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"type={aHost.mCurrentLevelData?.mGamePlayMode} result={(!aDone ? "none" : aWon ? "won" : "lost")} moves={aStats?.mMoves} frames={mRuntime.Time.FrameCount - aStart} score={aStats?.mScore} stars={(int)(aStats?.mStars ?? 0f)}"));
            if (!aDone) return false;
            // The save step runs at the next dispatch of the general bus.
            mRuntime.StepFrames(2);
            PrintSave(pOptions.Level!.Value);
            foreach (var aLine in aSaid.Where(static s => s.StartsWith("\"Player", StringComparison.Ordinal) || s.StartsWith("\"SaveGame", StringComparison.Ordinal))) Console.Out.WriteLine(aLine);
            aSaid.Clear();
            if (aWon)
            {
                var aDialog = aHost.mWinDialog?.GetComponent<MiniGameWinDialog>();
                Console.Out.WriteLine($"win object: stars={aDialog?.mStarsShown} score={aDialog?.mScoreShown}");
                aDialog?.OnOk();
            }
            else
            {
                Console.Out.WriteLine($"lose dialog: {(aHost.mLoseDialog?.ActiveSelf == true ? "shown" : "missing")}");
            }
            var aLeft = WaitFor(() => aSaid.Count > 0 ? aSaid[^1] : null, 1200);
            Console.Out.WriteLine(aLeft ?? "the scene was not left");
            return aLeft is not null && mRuntime.HookFailures == 0;
        }

        private void PrintSave(int pLevel)
        {
            var aName = PlrProfileManager.GetCurrentProfile();
            var aSave = LevelBotRun.ReadSave(mFolder, aName);
            var aLevels = aSave?.mPlayerStats?.mLevelStats;
            if (aLevels is null || pLevel >= aLevels.Count)
            {
                Console.Out.WriteLine($"save read back: no record of level {pLevel + 1}");
                return;
            }
            var aRecord = aLevels[pLevel];
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"save read back: level {pLevel + 1} score={aRecord.mScore} stars={aRecord.mStars} moves={aRecord.mMoves} losses={aRecord.mLosses} furthest={aSave!.mCurLevel + 1}"));
        }

        private static string Describe(GameEventNx pEvent) => pEvent.mEventData switch
        {
            object?[] { Length: > 0 } aArray => $"\"{pEvent.mEventType}\" [{(aArray[0] is bool b ? (b ? "true" : "false") : aArray[0])}]",
            float aDelay => string.Create(CultureInfo.InvariantCulture, $"\"{pEvent.mEventType}\" {aDelay}"),
            _ => $"\"{pEvent.mEventType}\"",
        };

        /// <summary>Steps the bot and the game each frame until <paramref name="pDone"/> or the frame cap; true when done.</summary>
        private bool Play(IBoardBot? pBot, Func<bool> pDone)
        {
            for (var i = 0; i < FrameCap; i++)
            {
                if (pDone()) return true;
                pBot?.Step();
                mRuntime.Step();
            }
            return pDone();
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
}
