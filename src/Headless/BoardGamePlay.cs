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
///   Headless play --set SET --types memory,jigsaw,slider,pipe --levels all|casual|expert [--difficulties 0,1] --bot [--seed N] [--moves N]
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
    public const string Usage = "Headless play --set SET --types memory,jigsaw,slider,pipe --levels all|casual|expert [--difficulties 0,1] --bot [--seed N] [--moves N]";

    /// <summary>Frames one level may take at most.</summary>
    private const int FrameCap = 30_000;

    private static readonly Dictionary<string, GameTypes> sTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["memory"] = GameTypes.MEMORY,
        ["jigsaw"] = GameTypes.JIGSAW,
        ["slider"] = GameTypes.SLIDER,
        ["pipe"] = GameTypes.SIMPLEPIPE,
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
        List<int>? aOnly = null;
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
                        if (!sTypes.TryGetValue(aName, out var aType)) return Fail($"\"{aName}\" is no board game (memory, jigsaw, slider, pipe).");
                        aTypes.Add(aType);
                    }
                    break;
                case "--difficulties" when i + 1 < pArgs.Length:
                    aOnly = [];
                    foreach (var aPart in pArgs[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (aPart is not ("0" or "1")) return Fail($"\"{aPart}\" is no difficulty (0 casual, 1 expert).");
                        aOnly.Add(aPart[0] - '0');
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
        // --difficulties keeps only the listed ones of those --levels names.
        if (aOnly is not null) aDifficulties = [.. aDifficulties.Where(aOnly.Contains)];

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
            mRun = new BoardGameRun(mRuntime, mFolder, static pLine => Console.Out.WriteLine(pLine));
        }

        private readonly BoardGameRun mRun;

        public void Dispose() => mRuntime.Dispose();

        public List<int>? LevelsOf(string pSet, int pDifficulty, HashSet<GameTypes> pTypes, int? pMoves) => mRun.LevelsOf(pSet, pDifficulty, pTypes, pMoves);

        public bool PlayInGameScene(string pSet, int pDifficulty, List<int> pLevels, int pSeed) => mRun.PlayInGameScene(pSet, pDifficulty, pLevels, pSeed);

        public bool PlayInMiniGamesScene(DirectStartOptions pOptions, int pSeed, int? pMoves) => mRun.PlayInMiniGamesScene(pOptions, pSeed, pMoves);
    }
}
