using Game.Framework;
using Game.Match3;

namespace LevelGen;

/// <summary>
/// Writes the game's first level set, src/Game/resources/Levels/LevelSet1.json, from the boards drawn below.
/// Run from anywhere inside the repository: <c>dotnet run --project tools/LevelGen [output path]</c>.
/// The set is checked as the game checks it when it loads; a fault stops the tool without writing.
/// </summary>
public static class Program
{
    public const string SetName = "LevelSet1";

    public static int Main(string[] pArgs)
    {
        var aSet = BuildSet();
        var aText = LevelSetFile.Write(aSet);
        LevelSetFile.Read(aText, SetName, out var aFaults);
        if (aFaults > 0)
        {
            foreach (var aMessage in GenLog.BufferedMessages) Console.Error.WriteLine(aMessage);
            Console.Error.WriteLine($"LevelGen: the set has {aFaults} faults; nothing written.");
            return 1;
        }
        var aPath = pArgs.Length > 0 ? pArgs[0] : Path.Combine(FindRepositoryRoot(), "src", "Game", "resources", "Levels", SetName + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(aPath))!);
        File.WriteAllText(aPath, aText);
        Console.WriteLine($"LevelGen: wrote {aSet.mLevels0!.Length} casual and {aSet.mLevels1!.Length} expert levels to {aPath}");
        return 0;
    }

    public static LevelsData BuildSet() => new()
    {
        mLevelSetName = SetName,
        mLevels0 = [.. LevelBoards.Casual.Select(static pPlan => pPlan.Build())],
        mLevels1 = [.. LevelBoards.Expert.Select(static pPlan => pPlan.Build())],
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
