using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Storage;
using Game;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Headless;

/// <summary>
/// The "play --flow" command: casual levels played by the bot through the game's own level flow, on the player files
/// of a data folder. The long-lived services come from "Logo"; the folder's current profile is played (a profile is
/// made when there is none) and its start cutscene marked as seen; the first listed level is begun with "BeginGame"
/// as the main menu begins one; after each won level the win dialog runs (and closes itself, where the level scene has
/// one) and the level host goes on to the next level in the same scene. Afterwards the profile's save file in the
/// folder holds the merged results.
///   Headless play --flow --levels A-B --bot [--seed N] [--data FOLDER] [--set SET] [--frames N] [--through-ending] [--close-help-after S]
/// With --through-ending the run goes on after the last listed level (the set's last) through the ending cutscene
/// and the credits to the main menu.
/// A and B are 0-based indices of the set's casual list. The exit code is 1 when a level was lost or broke a rule of
/// the "play" command, the flow went astray, a frame cap was reached or an error was logged.
/// </summary>
internal static class FlowPlay
{
    public const string Usage =
        "Usage: Headless play --flow --levels A-B --bot [--seed N] [--data FOLDER] [--set SET] [--frames N] [--through-ending] [--close-help-after S]   (A, B: 0-based indices of the casual list)";

    /// <summary>Frames the game may take from "BeginGame" (or the next level's loading) to a live board.</summary>
    private const int BoardFrames = 1200;

    /// <summary>Frames the win dialog may stay open (its reveal, story and score take some 10 to 20 s).</summary>
    private const int DialogFrames = 60 * 60;

    /// <summary>Frames from a lost level's end to the main menu (2.5 s and a margin).</summary>
    private const int MenuFrames = 600;

    private sealed class Options
    {
        public int First = -1;
        public int Last = -1;
        public bool Bot;
        public ulong Seed = 1;
        public string? Data;
        public string? Set;
        public int FrameCap = BotPlay.DefaultFrameCap;
        public bool ThroughEnding;

        /// <summary>Seconds the first-play help stays open before the bot closes it; 0 (at once) unless given.</summary>
        public float CloseHelpAfter;
    }

    /// <summary>The game on a data folder (its preferences in it), every scene registered and "Logo" loaded.</summary>
    internal static Runtime StartGame(IDataFolder pFolder, DiagnosticConsole pConsole, ulong pSeed)
    {
        var aRuntime = new Runtime(new RuntimeOptions
        {
            Console = pConsole,
            Seed = pSeed,
            DataFolder = pFolder,
            Preferences = new DataFolderPreferenceStore(pFolder, "Preferences.json", pConsole),
            Resources = GameResources.CreateStore(pConsole),
        });
        GameScenes.RegisterAll(aRuntime);
        aRuntime.Scenes.Load(GameScenes.FirstScene);
        return aRuntime;
    }

    public static int Run(string[] pArgs)
    {
        var aOptions = Parse(pArgs);
        if (aOptions is null) return 2;

        var aConsole = new DiagnosticConsole();
        var aErrors = 0;
        aConsole.LineWritten += pLine =>
        {
            // One line per help and balloon event of the tutorials.
            if (pLine.Text.Contains("TutorialScript: balloon", StringComparison.Ordinal) || pLine.Text.Contains("LevelBotRun: the first-play help", StringComparison.Ordinal))
                Console.Out.WriteLine($"  tutorial: {pLine.Text}");
            if (pLine.Channel != ConsoleChannel.Error) return;
            aErrors++;
            Console.Error.WriteLine($"[{pLine.Channel}] {pLine.Text}");
        };
        IDataFolder aFolder = aOptions.Data is null ? new MemoryDataFolder() : new DiskDataFolder(Path.GetFullPath(aOptions.Data), aConsole);
        using var aRuntime = StartGame(aFolder, aConsole, aOptions.Seed);
        // The game manager's start-up: the level set is loaded on its second frame.
        aRuntime.Step();
        aRuntime.Step();
        if (aOptions.Set is not null)
        {
            LevelDataMananger.LoadLevels(aOptions.Set);
            GameManagerNx.SetLevelFilePath(aOptions.Set);
        }
        var aSet = GameManagerNx.GetLevelFilePath();
        var aCount = LevelDataMananger.GetLevelSetNumLevels(aSet);
        if (aCount <= aOptions.Last)
        {
            Console.Error.WriteLine(aCount < 0
                ? $"play --flow: the level set \"{aSet}\" cannot be read."
                : $"play --flow: the level set \"{aSet}\" has {aCount} casual levels (0 to {aCount - 1}); {aOptions.Last} is not one of them. {Usage}");
            return 2;
        }

        var (aPlayer, aMade) = LevelBotRun.PrepareProfile();
        var aSaveFile = LevelBotRun.SaveFileOf(aPlayer);
        Console.Out.WriteLine($"profile \"{aPlayer}\" {(aMade ? "made" : "found")} in {aFolder.Location}; save file {aSaveFile}; start cutscene marked as seen");
        // Errors count from here: a first start logs the player files it does not find yet.
        var aErrorsAtStart = aErrors;

        var aRun = new LevelBotRun(aRuntime) { CloseHelpAfter = aOptions.CloseHelpAfter };
        var aOk = true;
        LevelBotRun.BeginGame(aOptions.First);
        for (var aLevel = aOptions.First; aLevel <= aOptions.Last && aOk; aLevel++)
        {
            aOk = PlayLevel(aRun, aRuntime, aLevel, aOptions, aLevel == aOptions.Last);
        }
        if (aRun.Current is not null) aRun.Finish(pBoardLeft: false);
        if (aOk && aOptions.ThroughEnding) aOk = ThroughEnding(aRun, aRuntime);

        var aNewErrors = aErrors - aErrorsAtStart;
        PrintSave(aFolder, aPlayer);
        Console.Out.WriteLine($"flow {(aOk ? "done" : "stopped")}: errors={aNewErrors} hook_failures={aRuntime.HookFailures} frames={aRuntime.Time.FrameCount}");
        return aOk && aNewErrors == 0 && aRuntime.HookFailures == 0 ? 0 : 1;
    }

    /// <summary>One listed level: its board, the bot's play, the level's end and the win dialog. False when the flow must stop.</summary>
    private static bool PlayLevel(LevelBotRun pRun, Runtime pRuntime, int pLevel, Options pOptions, bool pLastListed)
    {
        var aHostBefore = pRuntime.FindComponent<GameplayHandler>();
        if (!pRun.WaitForBoard(BoardFrames))
        {
            Console.Out.WriteLine($"index={pLevel} result=none: no board within {BoardFrames} frames (scene \"{pRuntime.Scenes.ActiveSceneName}\")");
            return false;
        }
        if (pRun.Current!.Level != pLevel || pRun.Current.Difficulty != 0)
        {
            Console.Out.WriteLine($"index={pLevel} result=none: the game started {pRun.Current.Name} instead");
            return false;
        }
        var aHost = pRuntime.FindComponent<GameplayHandler>();
        // The level scene's win dialog connects itself when the scene starts: only without one the run closes it.
        var aHasDialog = LevelHostServices.WinDialogShowHook is not null;
        pRun.ClosesWinDialog = !aHasDialog;
        var aSameScene = aHostBefore is not null && ReferenceEquals(aHostBefore, aHost);
        var aLeft = pRun.PlayOut(pOptions.FrameCap);
        if (!aLeft) pRun.Finish(pBoardLeft: false);
        var aResult = pRun.Results[^1];
        Console.Out.WriteLine($"index={pLevel} {aResult}{(aSameScene ? " same_scene=1" : string.Empty)}");
        foreach (var aFault in aResult.Faults) Console.Out.WriteLine($"  fault: {aFault}");
        if (!aLeft || BotPlay.Broke(aResult, 0)) return false;
        if (!aResult.Won)
        {
            // The lose dialog shows and the host leaves for the main menu on its own.
            var aFrames = RunUntil(pRun, () => pRuntime.Scenes.ActiveSceneName == GameScenes.MainMenu, MenuFrames);
            Console.Out.WriteLine($"  lost: scene \"{pRuntime.Scenes.ActiveSceneName}\" {aFrames} frames after the board left");
            return false;
        }
        if (!WaitForWinDialog(pRun, aHost, aHasDialog)) return false;
        if (pLastListed) return true;

        // The host goes on by itself to the save's furthest level; a player with progress further on gets that one,
        // so the next listed level is then asked for as the main menu would.
        RunUntil(pRun, () => aHost is not { IsActiveAndEnabled: true } || aHost.mState != GameplayHandler.PlayHandlerState.NextLevel, 60);
        if (aHost is not { IsActiveAndEnabled: true } || aHost.mState == GameplayHandler.PlayHandlerState.ExitToMenu)
        {
            Console.Out.WriteLine($"  the game left the level scene after level {pLevel} (end of the set?): scene \"{pRuntime.Scenes.ActiveSceneName}\"");
            return false;
        }
        var aNext = GameManagerNx.GetCurrentLevel();
        if (aNext != pLevel + 1)
        {
            Console.Out.WriteLine($"  the game went on to level {aNext} (the save's furthest level); level {pLevel + 1} is begun as the main menu begins a level");
            LevelBotRun.BeginGame(pLevel + 1);
        }
        return true;
    }

    /// <summary>
    /// Waits for the win dialog to close: by itself where the level scene has one; without one the run has closed it,
    /// as the "play" command does, and says so.
    /// </summary>
    private static bool WaitForWinDialog(LevelBotRun pRun, GameplayHandler? pHost, bool pHasDialog)
    {
        var aFrames = RunUntil(pRun, () => pHost is not { IsActiveAndEnabled: true }
            || pHost.mState is not (GameplayHandler.PlayHandlerState.Ending or GameplayHandler.PlayHandlerState.WinDialogShowing), DialogFrames);
        var aClosed = pHost is not { IsActiveAndEnabled: true } || pHost.mState is not GameplayHandler.PlayHandlerState.WinDialogShowing;
        var aSeconds = (aFrames * FrameTime.FixedStep).ToString("0.00", CultureInfo.InvariantCulture);
        Console.Out.WriteLine(!aClosed
            ? $"  the win dialog was still open after {aSeconds} s"
            : pHasDialog
                ? $"  win dialog closed itself {aSeconds} s after the board left"
                : "  the level scene has no win dialog: the run closed it, as a click would");
        return aClosed;
    }

    /// <summary>
    /// After the set's last level: the ending cutscene, the credits and the main menu they load, each within its time
    /// (the ending's lines, the credits' roll). False, said, when one does not come.
    /// </summary>
    private static bool ThroughEnding(LevelBotRun pRun, Runtime pRuntime)
    {
        (string Scene, int Frames)[] aSteps = [(CutsceneScene.SceneName, 30 * 60), (CreditsScene.SceneName, 60 * 60), (GameScenes.MainMenu, 120 * 60)];
        foreach (var (aScene, aCap) in aSteps)
        {
            var aFrames = RunUntil(pRun, () => pRuntime.Scenes.ActiveSceneName == aScene, aCap);
            if (pRuntime.Scenes.ActiveSceneName != aScene)
            {
                Console.Out.WriteLine($"  the ending: scene \"{aScene}\" did not come within {aCap / 60} s (scene \"{pRuntime.Scenes.ActiveSceneName}\")");
                return false;
            }
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the ending: Scene \"{aScene}\" after {aFrames * FrameTime.FixedStep:0.0} s"));
        }
        return true;
    }

    private static int RunUntil(LevelBotRun pRun, Func<bool> pDone, int pFrames)
    {
        var aFrames = 0;
        while (aFrames < pFrames && !pDone())
        {
            pRun.Step();
            aFrames++;
        }
        return aFrames;
    }

    /// <summary>What the profile's save file in the folder holds now: the furthest level and the first level's record.</summary>
    private static void PrintSave(IDataFolder pFolder, string pPlayer)
    {
        var aFile = LevelBotRun.SaveFileOf(pPlayer);
        if (LevelBotRun.ReadSave(pFolder, pPlayer) is not { } aSave)
        {
            Console.Out.WriteLine($"save {aFile}: missing or unreadable");
            return;
        }
        var aFirst = aSave.mPlayerStats?.mLevelStats is { Count: > 0 } aLevels ? aLevels[0] : null;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"save {aFile}: mCurLevel={aSave.mCurLevel} levels_recorded={aSave.mPlayerStats?.mLevelStats?.Count ?? 0} level0_stars={aFirst?.mStars.ToString(CultureInfo.InvariantCulture) ?? "none"} level0_score={aFirst?.mScore.ToString(CultureInfo.InvariantCulture) ?? "none"}"));
    }

    private static Options? Parse(string[] pArgs)
    {
        var aOptions = new Options();
        for (var i = 1; i < pArgs.Length; i++)
        {
            switch (pArgs[i])
            {
                case "--flow":
                    break;
                case "--levels" when i + 1 < pArgs.Length && TryRange(pArgs[i + 1], out aOptions.First, out aOptions.Last):
                    i++;
                    break;
                case "--through-ending":
                    aOptions.ThroughEnding = true;
                    break;
                case "--close-help-after" when i + 1 < pArgs.Length
                    && float.TryParse(pArgs[i + 1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var aHelpSeconds):
                    aOptions.CloseHelpAfter = aHelpSeconds;
                    i++;
                    break;
                case "--bot":
                    aOptions.Bot = true;
                    break;
                case "--seed" when i + 1 < pArgs.Length && ulong.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aSeed):
                    aOptions.Seed = aSeed;
                    i++;
                    break;
                case "--data" when i + 1 < pArgs.Length:
                    aOptions.Data = pArgs[++i];
                    break;
                case "--set" when i + 1 < pArgs.Length:
                    aOptions.Set = pArgs[++i];
                    break;
                case "--frames" when i + 1 < pArgs.Length && int.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aFrames):
                    aOptions.FrameCap = aFrames;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{pArgs[i]}\". {Usage}");
                    return null;
            }
        }
        if (!aOptions.Bot || aOptions.First < 0)
        {
            Console.Error.WriteLine($"play --flow needs --levels and --bot (the bot is the only player headless). {Usage}");
            return null;
        }
        return aOptions;
    }

    /// <summary>"A-B" (A at most B) or "A": 0-based level indices.</summary>
    private static bool TryRange(string pText, out int pFirst, out int pLast)
    {
        var aDash = pText.IndexOf('-');
        var aFirstText = aDash < 0 ? pText : pText[..aDash];
        var aLastText = aDash < 0 ? pText : pText[(aDash + 1)..];
        pLast = -1;
        return int.TryParse(aFirstText, NumberStyles.None, CultureInfo.InvariantCulture, out pFirst)
            && int.TryParse(aLastText, NumberStyles.None, CultureInfo.InvariantCulture, out pLast)
            && pFirst <= pLast;
    }
}
