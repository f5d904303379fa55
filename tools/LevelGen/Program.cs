using Game.Framework;
using Game.Match3;

namespace LevelGen;

/// <summary>
/// Writes the game's first level set, src/Game/resources/Levels/LevelSet1.json, from the boards drawn below, and the
/// board-game set BoardGames.json beside it (<see cref="BoardGameLevels"/>).
/// It also builds the campaign, Campaign.json, from the area files in tools/levels (<see cref="Campaign"/>), and the
/// test set TestSet30.json. Run from anywhere inside the repository: <c>dotnet run --project tools/LevelGen [output path]</c>.
/// Every set is checked as the game checks it when it loads; a fault stops the tool without writing anything.
/// <c>--check</c> compares every committed set with the one built now, byte for byte (exit code 1 when one differs);
/// <c>--text SET.json [FOLDER]</c> writes a set's file back as area files for review (to the console without a folder).
/// </summary>
public static class Program
{
    public const string SetName = "LevelSet1";

    public static int Main(string[] pArgs)
    {
        BoardGameLevels.RepositoryRoot = FindRepositoryRoot();
        if (pArgs is ["--text", var aSetFile, ..]) return WriteText(aSetFile, pArgs.Length > 2 ? pArgs[2] : null);
        var aCheck = pArgs is ["--check"];
        var aPath = pArgs.Length > 0 && !aCheck ? pArgs[0] : Path.Combine(BoardGameLevels.RepositoryRoot, "src", "Game", "resources", "Levels", SetName + ".json");
        var aFolder = Path.GetDirectoryName(Path.GetFullPath(aPath))!;
        var aCampaignFaults = new List<string>();
        var aCampaign = Campaign.Build(Path.Combine(BoardGameLevels.RepositoryRoot, Campaign.SourceFolder), Backgrounds(), aCampaignFaults);
        if (aCampaign is null)
        {
            foreach (var aFault in aCampaignFaults) Console.Error.WriteLine(aFault);
            Console.Error.WriteLine($"LevelGen: the campaign has {aCampaignFaults.Count} faults; nothing written.");
            return 1;
        }
        (LevelsData Set, string Name, string Path)[] aSets =
        [
            (BuildSet(), SetName, aPath),
            (BoardGameLevels.BuildSet(), BoardGameLevels.SetName, Path.Combine(aFolder, BoardGameLevels.SetName + ".json")),
            (BuildTestSet(), TestSetName, Path.Combine(aFolder, TestSetName + ".json")),
            (aCampaign, Campaign.SetName, Path.Combine(aFolder, Campaign.SetName + ".json")),
        ];
        var aTexts = new List<(string Text, LevelsData Set, string Path)>();
        foreach (var (aSet, aName, aSetPath) in aSets)
        {
            if (Checked(aSet, aName) is not { } aText) return 1;
            aTexts.Add((aText, aSet, aSetPath));
        }
        return aCheck ? Compare(aTexts) : WriteAll(aTexts);
    }

    /// <summary>The keys of the level backgrounds the game lists in its resource path list.</summary>
    public static HashSet<string> Backgrounds() =>
        CampaignRules.BackgroundKeys(File.ReadAllText(Path.Combine(BoardGameLevels.RepositoryRoot, "src", "Game", "resources", "ResourcesPath.txt")));

    /// <summary>The set's file text when the game reads it without a fault; null (the faults printed) otherwise.</summary>
    private static string? Checked(LevelsData pSet, string pName)
    {
        var aText = LevelSetFile.Write(pSet);
        LevelSetFile.Read(aText, pName, out var aFaults);
        if (aFaults == 0) return aText;
        foreach (var aMessage in GenLog.BufferedMessages) Console.Error.WriteLine(aMessage);
        Console.Error.WriteLine($"LevelGen: the set {pName} has {aFaults} faults; nothing written.");
        return null;
    }

    private static int WriteAll(List<(string Text, LevelsData Set, string Path)> pSets)
    {
        foreach (var (aText, aSet, aPath) in pSets)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(aPath))!);
            File.WriteAllText(aPath, aText);
            Console.WriteLine($"LevelGen: wrote {aSet.mLevels0!.Length} casual and {aSet.mLevels1!.Length} expert levels to {aPath}");
        }
        return 0;
    }

    /// <summary>Every committed set against the one built now, byte for byte: 0 when all are equal, else 1.</summary>
    private static int Compare(List<(string Text, LevelsData Set, string Path)> pSets)
    {
        var aDiffer = 0;
        foreach (var (aText, _, aPath) in pSets)
        {
            var aBytes = System.Text.Encoding.UTF8.GetBytes(aText);
            if (File.Exists(aPath) && File.ReadAllBytes(aPath).AsSpan().SequenceEqual(aBytes))
            {
                Console.WriteLine($"LevelGen: {aPath} is up to date");
                continue;
            }
            aDiffer++;
            Console.Error.WriteLine($"LevelGen: {aPath} {(File.Exists(aPath) ? "differs from" : "is missing;")} the generated set; run dotnet run --project tools/LevelGen");
        }
        return aDiffer == 0 ? 0 : 1;
    }

    /// <summary>A set's file as area files for review: into the folder, or to the console.</summary>
    private static int WriteText(string pSetFile, string? pFolder)
    {
        LevelsData aSet;
        try
        {
            aSet = LevelSetFile.Read(File.ReadAllText(pSetFile), pSetFile, out _);
        }
        catch (Exception aEx) when (aEx is IOException or Engine.Json.JsonFormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"LevelGen: {pSetFile} cannot be read: {aEx.Message}");
            return 1;
        }
        SortedDictionary<int, string> aFiles;
        try
        {
            aFiles = Campaign.ToText(aSet);
        }
        catch (InvalidOperationException aEx)
        {
            Console.Error.WriteLine($"LevelGen: {aEx.Message}");
            return 1;
        }
        foreach (var (aArea, aText) in aFiles)
        {
            if (pFolder is null)
            {
                Console.Write(aText);
                continue;
            }
            Directory.CreateDirectory(pFolder);
            File.WriteAllText(Path.Combine(pFolder, Campaign.AreaFile(aArea)), aText);
        }
        if (pFolder is not null) Console.WriteLine($"LevelGen: wrote {aFiles.Count} area files to {pFolder}");
        return 0;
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
