/*
 * Generates the easy and medium slider levels and their report in memory, then writes them or
 * checks the disk against them. SliderLevels.Generate supplies each level together with its
 * solution; the levels go into the game data and the solutions into the report. CheckLevels solves
 * levels anew from the game data alone, and it guards both modes: before writing it tests the
 * generated levels, under --check those read back from the committed file. The exit code is 0 on
 * success, 1 for faults or differences and 2 for an unknown argument.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Game.Minigames.Slider;

namespace SliderGen;

/// <summary>
/// Writes the sliding-block levels src/Game/resources/SliderGameData.json (as the game's record writer writes them)
/// and the report tools/SliderGen/SliderGameReport.json (each level's fewest moves and one shortest solution).
/// <c>dotnet run --project tools/SliderGen</c> writes both; <c>-- --check</c> writes nothing, regenerates both in
/// memory, compares them byte for byte with the committed files and solves every committed level again, and fails
/// when anything differs, a level is invalid or unsolved, or its fewest moves leave its difficulty's range.
/// </summary>
public static class Program
{
    public const string DataFile = "SliderGameData.json";
    public const string ReportFile = "SliderGameReport.json";

    public static int Main(string[] pArgs)
    {
        var aCheck = pArgs.Contains("--check");
        var aUnknown = pArgs.FirstOrDefault(static a => a != "--check");
        if (aUnknown is not null)
        {
            Console.Error.WriteLine($"SliderGen: unknown argument \"{aUnknown}\". Usage: SliderGen [--check]");
            return 2;
        }
        // Resolved before the generation starts, so a run from the wrong folder fails at once
        // instead of after the long search.
        var aRoot = FindRepositoryRoot();
        var aDataPath = Path.Combine(aRoot, "src", "Game", "resources", DataFile);
        var aReportPath = Path.Combine(aRoot, "tools", "SliderGen", ReportFile);

        // Must be set before Generate, which reports through it while it runs. Progress goes to
        // the error stream, which leaves standard output to the summary lines.
        SliderLevels.Progress = static pLine => Console.Error.WriteLine(pLine);
        var aWatch = Stopwatch.StartNew();
        var (aEasy, aMedium) = SliderLevels.Generate();
        // Read right after Generate, so the time printed leaves out the serialising and the
        // report.
        var aGenerated = aWatch.Elapsed;
        var aData = new AllSliderGameData
        {
            mMediumSliderGames = [.. aMedium.Select(static l => l.Level)],
            mEasySliderGames = [.. aEasy.Select(static l => l.Level)],
        };
        var aDataText = AllSliderGameData.Write(aData);
        var aReportText = Report(aEasy, aMedium);
        Console.WriteLine($"SliderGen: {aEasy.Count} easy levels ({Range(aEasy)} moves) and {aMedium.Count} medium levels ({Range(aMedium)} moves) made in {aGenerated.TotalSeconds:0.0} s.");

        if (!aCheck)
        {
            // Solves the generated levels again from the data about to be stored. One fault is
            // enough to leave both existing files as they are.
            var aFaults = CheckLevels(aData);
            foreach (var aFault in aFaults) Console.Error.WriteLine(aFault);
            if (aFaults.Count > 0)
            {
                Console.Error.WriteLine("SliderGen: the levels are faulty; nothing written.");
                return 1;
            }
            File.WriteAllText(aDataPath, aDataText);
            File.WriteAllText(aReportPath, aReportText);
            Console.WriteLine($"SliderGen: wrote {aDataPath} and {aReportPath}");
            return 0;
        }

        var aProblems = new List<string>();
        Compare(aDataPath, aDataText, aProblems);
        Compare(aReportPath, aReportText, aProblems);
        if (File.Exists(aDataPath))
        {
            // A file that cannot be read or solved becomes a problem in the list, so the
            // differences found above are still printed and the run ends with 1.
            try
            {
                var aWatchSolve = Stopwatch.StartNew();
                // Takes the levels from the file, not from aData, so a hand-edited level is judged
                // by its own solution as well as by the byte comparison.
                aProblems.AddRange(CheckLevels(AllSliderGameData.Read(File.ReadAllText(aDataPath))));
                Console.WriteLine($"SliderGen: every committed level solved again in {aWatchSolve.Elapsed.TotalMilliseconds:0} ms.");
            }
            catch (Exception aEx)
            {
                aProblems.Add($"{aDataPath}: cannot be read: {aEx.Message}");
            }
        }
        foreach (var aProblem in aProblems) Console.Error.WriteLine(aProblem);
        Console.WriteLine(aProblems.Count == 0 ? "SliderGen --check: the committed files are as generated and every level is solved." : $"SliderGen --check: {aProblems.Count} problems.");
        return aProblems.Count == 0 ? 0 : 1;
    }

    /// <summary>Every level of both lists valid and solved, its fewest moves within its difficulty's range.</summary>
    public static List<string> CheckLevels(AllSliderGameData pData)
    {
        var aFaults = new List<string>();
        // Both ends of each range are allowed: 4 to 12 moves for easy levels, 13 to 30 for medium
        // ones.
        CheckList("mEasySliderGames", pData.mEasySliderGames, SliderLevels.EasyMin, SliderLevels.EasyMax, aFaults);
        CheckList("mMediumSliderGames", pData.mMediumSliderGames, SliderLevels.MediumMin, SliderLevels.MediumMax, aFaults);
        return aFaults;
    }

    private static void CheckList(string pName, List<SliderGameData>? pLevels, int pMin, int pMax, List<string> pFaults)
    {
        // A missing or empty list is a fault; otherwise the loop would have nothing to test and
        // the list would pass.
        if (pLevels is null || pLevels.Count == 0)
        {
            pFaults.Add($"{pName}: no levels");
            return;
        }
        for (var i = 0; i < pLevels.Count; i++)
        {
            // A new list per level keeps the reasons of one invalid level out of the message for
            // the next.
            var aReasons = new List<string>();
            var aSolution = SliderSolver.Solve(pLevels[i], aReasons);
            // The order of the tests matters. Null means an invalid level, explained by aReasons,
            // and has to be ruled out before MinMoves is read. A negative count means no solution
            // and would otherwise be reported as out of range. An easy level at index 3 that needs
            // 13 moves gives "mEasySliderGames[3]: 13 moves, outside 4 to 12".
            if (aSolution is null) pFaults.Add($"{pName}[{i}]: {string.Join("; ", aReasons)}");
            else if (aSolution.MinMoves < 0) pFaults.Add($"{pName}[{i}]: cannot be solved");
            else if (aSolution.MinMoves < pMin || aSolution.MinMoves > pMax) pFaults.Add($"{pName}[{i}]: {aSolution.MinMoves} moves, outside {pMin} to {pMax}");
        }
    }

    /// <summary>
    /// Collects a problem instead of throwing, so one run reports on both files. The comparison is
    /// by bytes, so line ends count.
    /// </summary>
    private static void Compare(string pPath, string pExpected, List<string> pProblems)
    {
        if (!File.Exists(pPath))
        {
            pProblems.Add($"{pPath}: missing");
            return;
        }
        if (!File.ReadAllBytes(pPath).AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(pExpected)))
            pProblems.Add($"{pPath}: differs from what the generator makes");
    }

    /// <summary>
    /// Min and Max throw on an empty list; Generate returns only once both lists are full, so each
    /// has levels here.
    /// </summary>
    private static string Range(List<GeneratedLevel> pLevels) =>
        $"{pLevels.Min(static l => l.Solution.MinMoves)} to {pLevels.Max(static l => l.Solution.MinMoves)}";

    /// <summary>The report: per list, each level's fewest moves and one shortest solution (block index, cells; positive is right or up).</summary>
    public static string Report(List<GeneratedLevel> pEasy, List<GeneratedLevel> pMedium)
    {
        using var aStream = new MemoryStream();
        // The writer has to be disposed, and so flushed, before the closing line feed goes
        // straight into the stream; otherwise that byte could land ahead of the JSON.
        using (var aWriter = new Utf8JsonWriter(aStream, new JsonWriterOptions { Indented = true, IndentSize = 2, NewLine = "\n" }))
        {
            aWriter.WriteStartObject();
            WriteList(aWriter, "mMediumSliderGames", pMedium);
            WriteList(aWriter, "mEasySliderGames", pEasy);
            aWriter.WriteEndObject();
        }
        aStream.WriteByte((byte)'\n');
        return Encoding.UTF8.GetString(aStream.ToArray());
    }

    /// <summary>
    /// Numbers levels by their index in the list, the same index that CheckList prints in its
    /// faults, so a fault can be looked up in the report.
    /// </summary>
    private static void WriteList(Utf8JsonWriter pWriter, string pName, List<GeneratedLevel> pLevels)
    {
        pWriter.WriteStartArray(pName);
        for (var i = 0; i < pLevels.Count; i++)
        {
            var aSolution = pLevels[i].Solution;
            pWriter.WriteStartObject();
            pWriter.WriteNumber("level", i);
            pWriter.WriteNumber("blocks", pLevels[i].Level.mSliderObjects.Count);
            pWriter.WriteNumber("minMoves", aSolution.MinMoves);
            // The search count and the moves come from the solver, so a solver change that visits
            // other states or picks another equally short solution alters the report, and --check
            // fails until the files are written again.
            pWriter.WriteNumber("statesSearched", aSolution.StatesSeen);
            pWriter.WriteStartArray("moves");
            foreach (var aMove in aSolution.Moves)
            {
                // A move is a pair of block index and signed cells: block 2 moved two cells left
                // is 2, -2.
                pWriter.WriteStartArray();
                pWriter.WriteNumberValue(aMove.Block);
                pWriter.WriteNumberValue(aMove.Cells);
                pWriter.WriteEndArray();
            }
            pWriter.WriteEndArray();
            pWriter.WriteEndObject();
        }
        pWriter.WriteEndArray();
    }

    /// <summary>
    /// Starts at the current folder and climbs to the nearest one holding Game.slnx. It throws when
    /// there is none, so nothing is written to a guessed place.
    /// </summary>
    private static string FindRepositoryRoot()
    {
        for (var aDir = new DirectoryInfo(Environment.CurrentDirectory); aDir is not null; aDir = aDir.Parent)
        {
            if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return aDir.FullName;
        }
        throw new InvalidOperationException("SliderGen: run it inside the repository (no Game.slnx found above the current folder).");
    }
}
