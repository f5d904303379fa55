using Game.Framework;
using Game.Match3;

namespace LevelGen;

/// <summary>
/// Writes the game's first level set, src/Game/resources/Levels/LevelSet1.json, from the boards drawn below, and the
/// board-game set BoardGames.json beside it (<see cref="BoardGameLevels"/>).
/// Run from anywhere inside the repository: <c>dotnet run --project tools/LevelGen [output path]</c>.
/// The set is checked as the game checks it when it loads; a fault stops the tool without writing.
/// </summary>
public static class Program
{
    public const string SetName = "LevelSet1";

    public static int Main(string[] pArgs)
    {
        BoardGameLevels.RepositoryRoot = FindRepositoryRoot();
        var aPath = pArgs.Length > 0 ? pArgs[0] : Path.Combine(BoardGameLevels.RepositoryRoot, "src", "Game", "resources", "Levels", SetName + ".json");
        var aBoardGames = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(aPath))!, BoardGameLevels.SetName + ".json");
        var aTestSet = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(aPath))!, TestSetName + ".json");
        return Write(BuildSet(), SetName, aPath) ?? Write(BoardGameLevels.BuildSet(), BoardGameLevels.SetName, aBoardGames)
            ?? Write(BuildTestSet(), TestSetName, aTestSet) ?? 0;
    }

    /// <summary>Checks the set as the game does and writes it; the exit code 1 when it has faults (nothing written), else null.</summary>
    private static int? Write(LevelsData pSet, string pName, string pPath)
    {
        var aText = LevelSetFile.Write(pSet);
        LevelSetFile.Read(aText, pName, out var aFaults);
        if (aFaults > 0)
        {
            foreach (var aMessage in GenLog.BufferedMessages) Console.Error.WriteLine(aMessage);
            Console.Error.WriteLine($"LevelGen: the set {pName} has {aFaults} faults; nothing written.");
            return 1;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(pPath))!);
        File.WriteAllText(pPath, aText);
        Console.WriteLine($"LevelGen: wrote {pSet.mLevels0!.Length} casual and {pSet.mLevels1!.Length} expert levels to {pPath}");
        return null;
    }

    public static LevelsData BuildSet() => new()
    {
        mLevelSetName = SetName,
        mLevels0 = [.. LevelBoards.Casual.Select(static pPlan => pPlan.Build())],
        mLevels1 = [.. LevelBoards.Expert.Select(static pPlan => pPlan.Build())],
    };

    /// <summary>A set of <see cref="TestSetSize"/> levels per list for the screens that count levels (map areas, village dialogues): the shipped boards in turn.</summary>
    public const string TestSetName = "TestSet30";

    public const int TestSetSize = 30;

    public static LevelsData BuildTestSet() => new()
    {
        mLevelSetName = TestSetName,
        mLevels0 = [.. Enumerable.Range(0, TestSetSize).Select(static i => LevelBoards.Casual[i % LevelBoards.Casual.Length].Build())],
        mLevels1 = [.. Enumerable.Range(0, TestSetSize).Select(static i => LevelBoards.Expert[i % LevelBoards.Expert.Length].Build())],
    };

    private static string FindRepositoryRoot()
    {
        for (var aDir = new DirectoryInfo(Environment.CurrentDirectory); aDir is not null; aDir = aDir.Parent)
        {
            if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return aDir.FullName;
        }
        throw new InvalidOperationException("LevelGen: run it inside the repository (no Game.slnx found above the current folder), or pass the output path.");
    }
}
