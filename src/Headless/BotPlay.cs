using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Storage;
using Game;
using Game.Match3;
using Game.Scenes;

namespace Headless;

/// <summary>
/// The "play" command: levels of a level set played by the bot, one line per level.
///   Headless play --set Levels/LevelSet1 --levels all|casual|expert|casual/2,expert/1 --bot [--seed N] [--frames N]
/// Each difficulty is played in one run of the game: a won level goes on to the next one in the same scene; after a
/// lost level the game goes back to the main menu and the next listed level is asked for from there. The exit code is
/// 1 when a level lost or duplicated a rune, left a hold behind, ran out of frames, raised an error, or was not the
/// level the game began. With --flow the game's own level flow is played
/// instead (<see cref="FlowPlay"/>).
/// </summary>
internal static class BotPlay
{
    private const string Usage = "Usage: Headless play --set SET --levels all|casual|expert|casual/N,expert/N,... --bot [--seed N] [--frames N]\n"
        + "   or: " + FlowPlay.Usage;

    /// <summary>Frames one level may take at most (the level's moves, its effects and its fireworks).</summary>
    internal const int DefaultFrameCap = 40_000;

    public static int Run(string[] pArgs)
    {
        // The flow form: levels one after another from the main menu (--close-help-after belongs to it alone).
        if (pArgs.Contains("--flow") || pArgs.Contains("--close-help-after")) return FlowPlay.Run(pArgs);
        if (pArgs.Contains("--types")) return BoardGamePlay.Run(pArgs);
        string? aSet = null;
        var aLevels = "all";
        var aBot = false;
        ulong aSeed = 1;
        var aFrameCap = DefaultFrameCap;
        for (var i = 1; i < pArgs.Length; i++)
        {
            switch (pArgs[i])
            {
                case "--set" when i + 1 < pArgs.Length:
                    aSet = pArgs[++i];
                    break;
                case "--levels" when i + 1 < pArgs.Length:
                    aLevels = pArgs[++i];
                    break;
                case "--bot":
                    aBot = true;
                    break;
                case "--seed" when i + 1 < pArgs.Length && ulong.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aValue):
                    aSeed = aValue;
                    i++;
                    break;
                case "--frames" when i + 1 < pArgs.Length && int.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aFrames):
                    aFrameCap = aFrames;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{pArgs[i]}\". {Usage}");
                    return 2;
            }
        }
        if (aSet is null || !aBot)
        {
            Console.Error.WriteLine($"play needs --set and --bot (the bot is the only player headless). {Usage}");
            return 2;
        }
        var aCounts = LevelCounts(aSet);
        if (aCounts is null)
        {
            Console.Error.WriteLine($"play: the level set \"{aSet}\" cannot be read.");
            return 2;
        }
        var aPlan = Plan(aLevels, aCounts.Value);
        if (aPlan is null)
        {
            Console.Error.WriteLine($"play: \"{aLevels}\" names no level of the set ({aCounts.Value.Casual} casual, {aCounts.Value.Expert} expert). {Usage}");
            return 2;
        }
        var aFailed = false;
        foreach (var aDifficulty in new[] { 0, 1 })
        {
            var aList = aPlan.Where(p => p.Difficulty == aDifficulty).Select(static p => p.Level).ToList();
            if (aList.Count > 0 && !PlayDifficulty(aSet, aDifficulty, aList, aSeed, aFrameCap, Console.Out)) aFailed = true;
        }
        return aFailed ? 1 : 0;
    }

    private static (int Casual, int Expert)? LevelCounts(string pSet)
    {
        var aText = GameResources.CreateStore().LoadText(pSet);
        if (aText is null) return null;
        var aLevels = LevelSetFile.Read(aText, pSet);
        return (aLevels.mLevels0?.Length ?? 0, aLevels.mLevels1?.Length ?? 0);
    }

    private static List<(int Difficulty, int Level)>? Plan(string pLevels, (int Casual, int Expert) pCounts)
    {
        var aPlan = new List<(int, int)>();
        foreach (var aPart in pLevels.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var aSlash = aPart.IndexOf('/');
            var aName = aSlash < 0 ? aPart : aPart[..aSlash];
            int[] aDifficulties = aName switch
            {
                "all" => [0, 1],
                "casual" => [0],
                "expert" => [1],
                _ => [],
            };
            if (aDifficulties.Length == 0) return null;
            foreach (var aDifficulty in aDifficulties)
            {
                var aCount = aDifficulty == 0 ? pCounts.Casual : pCounts.Expert;
                if (aSlash < 0)
                {
                    for (var i = 0; i < aCount; i++) aPlan.Add((aDifficulty, i));
                }
                else if (int.TryParse(aPart[(aSlash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var aNumber) && aNumber >= 1 && aNumber <= aCount)
                {
                    aPlan.Add((aDifficulty, aNumber - 1));
                }
                else return null;
            }
        }
        return aPlan.Count > 0 ? [.. aPlan.Distinct().OrderBy(static p => p.Item1).ThenBy(static p => p.Item2)] : null;
    }

    /// <summary>
    /// The listed levels of one difficulty in one run of the game, one line each to <paramref name="pOut"/>; false when
    /// any of them broke a rule or was not played. <paramref name="pPrepare"/> may plant files in the run's data folder
    /// before the game starts (a saved level set there is read before the shipped one).
    /// </summary>
    internal static bool PlayDifficulty(string pSet, int pDifficulty, List<int> pLevels, ulong pSeed, int pFrameCap, TextWriter pOut,
        Action<MemoryDataFolder>? pPrepare = null)
    {
        var aConsole = new DiagnosticConsole();
        var aErrors = new List<string>();
        aConsole.LineWritten += pLine =>
        {
            if (pLine.Channel != ConsoleChannel.Error) return;
            aErrors.Add(pLine.Text);
            Console.Error.WriteLine($"[{pLine.Channel}] {pLine.Text}");
        };
        var aFolder = new MemoryDataFolder();
        LevelBotRun.SeedPlayer(aFolder);
        pPrepare?.Invoke(aFolder);
        using var aRuntime = new Runtime(new RuntimeOptions
        {
            Console = aConsole,
            Seed = pSeed,
            DataFolder = aFolder,
            Resources = GameResources.CreateStore(aConsole),
        });
        GameScenes.RegisterAll(aRuntime);
        aRuntime.Scenes.Load(GameScenes.FirstScene);
        aRuntime.Step();
        aRuntime.Step();
        var aRun = new LevelBotRun(aRuntime);
        var aOk = true;
        var aNext = 0;
        while (aNext < pLevels.Count)
        {
            var aLevel = pLevels[aNext];
            if (aRun.Current is null || aRun.Current.Level != aLevel)
            {
                aRun.Finish(pBoardLeft: false);
                WaitForMenuOrLevel(aRun, aRuntime);
                LevelBotRun.Enter(pSet, pDifficulty, aLevel);
                if (!aRun.WaitForBoard(1200))
                {
                    pOut.WriteLine($"level={NameOf(pDifficulty, aLevel)} result=none: the level scene showed no board");
                    aOk = false;
                    aNext++;
                    continue;
                }
                if (aRun.Current!.Level != aLevel || aRun.Current.Difficulty != pDifficulty)
                {
                    // Another level in its place is never reported as the one asked for.
                    pOut.WriteLine($"level={NameOf(pDifficulty, aLevel)} result=none: the game began {NameOf(aRun.Current.Difficulty, aRun.Current.Level)} instead");
                    aRun.Finish(pBoardLeft: false);
                    aOk = false;
                    aNext++;
                    continue;
                }
            }
            var aErrorsBefore = aErrors.Count;
            var aLeft = aRun.PlayOut(pFrameCap);
            if (!aLeft) aRun.Finish(pBoardLeft: false);
            var aResult = aRun.Results[^1];
            var aNewErrors = aErrors.Count - aErrorsBefore;
            pOut.WriteLine($"{aResult} errors={aNewErrors} hook_failures={aRuntime.HookFailures}");
            foreach (var aFault in aResult.Faults) pOut.WriteLine($"  fault: {aFault}");
            if (!aLeft || Broke(aResult, aNewErrors)) aOk = false;
            aNext++;
            // A won level goes on to the next one in the same scene; wait for that board when it is the next listed.
            if (aResult.Won && aNext < pLevels.Count && pLevels[aNext] == aLevel + 1) aRun.WaitForBoard(1200);
        }
        return aOk && aRuntime.HookFailures == 0;
    }

    /// <summary>Whether a board played to its end broke a rule: a rune lost, a hold left behind, an error, a win without its fireworks.</summary>
    internal static bool Broke(LevelBotResult pResult, int pNewErrors) =>
        pResult.RunesLost > 0 || pResult.HoldsFall != 0 || pResult.HoldsMatch != 0 || pNewErrors > 0 || (pResult.Won && !pResult.FireworksEnded);

    /// <summary>
    /// After a lost level the game goes back to the main menu; the next level is asked for from there once the menu has
    /// run its first frames: as it starts it reloads the save and makes the furthest level reached the current one, which
    /// would replace a level asked for before.
    /// </summary>
    private static void WaitForMenuOrLevel(LevelBotRun pRun, Runtime pRuntime)
    {
        for (var i = 0; i < 1200 && pRuntime.Scenes.ActiveSceneName == GameScene.SceneName; i++) pRun.Step();
        if (pRuntime.Scenes.ActiveSceneName != GameScenes.MainMenu) return;
        for (var i = 0; i < MenuStartFrames; i++) pRun.Step();
    }

    /// <summary>Frames the main menu is given to start before the next level is asked for.</summary>
    private const int MenuStartFrames = 30;

    private static string NameOf(int pDifficulty, int pLevel) =>
        string.Create(CultureInfo.InvariantCulture, $"{(pDifficulty == 0 ? "casual" : "expert")}/{pLevel + 1}");
}
