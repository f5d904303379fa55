using System.Diagnostics;
using System.Globalization;
using Game.Match3;
using Game.Scenes;

namespace Headless;

/// <summary>
/// The "prove" command: every level of a set played by the game's bots under each limit over seeds 1 to N, at a
/// player's pace, with the report of the win rates and margins (see <see cref="LevelProof"/>).
///   Headless prove --set SET --modes moves,timed --seeds N [--levels A-B] [--reaction S] [--jobs J] [--report FILE] [--limit-scale K]
/// A-B are 1-based level numbers of both lists; --reaction the bot's pause on a settled board before each move
/// (1.2 s unless given); --jobs shares the runs (list, limit, seed) out among J processes. One line per level played; the last three lines sum it up. The exit
/// code is 1 when a level missed its target (95% of seeds won for casual levels, 80% for expert), 2 on bad arguments.
/// </summary>
internal static class ProveCommand
{
    public const string Usage = "Headless prove --set SET --modes moves,timed --seeds N [--levels A-B] [--reaction SECONDS] [--jobs J] [--report FILE] [--limit-scale K]";

    public static int Run(string[] pArgs)
    {
        string? aSet = null;
        List<GameLoseCondition> aModes = [GameLoseCondition.MOVES, GameLoseCondition.TIMED];
        var aSeeds = 3;
        int aFirst = 0, aLast = int.MaxValue;
        var aReaction = 1.2f;
        string? aReportPath = null;
        var aJobs = 1;
        var aLimitScale = 1f;
        HashSet<(int, GameLoseCondition, int)>? aOnlyRuns = null;
        for (var i = 1; i < pArgs.Length; i++)
        {
            switch (pArgs[i])
            {
                case "--set" when i + 1 < pArgs.Length:
                    aSet = DirectStart.LevelSetPath(pArgs[++i]);
                    break;
                case "--modes" when i + 1 < pArgs.Length:
                    aModes = [];
                    foreach (var aName in pArgs[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        if (aName.Equals("moves", StringComparison.OrdinalIgnoreCase)) aModes.Add(GameLoseCondition.MOVES);
                        else if (aName.Equals("timed", StringComparison.OrdinalIgnoreCase)) aModes.Add(GameLoseCondition.TIMED);
                        else return Fail($"\"{aName}\" is no limit (moves, timed).");
                    }
                    if (aModes.Count == 0) return Fail("--modes names no limit.");
                    aModes = [.. aModes.Distinct()];
                    break;
                case "--seeds" when i + 1 < pArgs.Length && int.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aCount) && aCount > 0:
                    aSeeds = aCount;
                    i++;
                    break;
                case "--levels" when i + 1 < pArgs.Length && ParseRange(pArgs[i + 1]) is { } aRange:
                    (aFirst, aLast) = aRange;
                    i++;
                    break;
                case "--reaction" when i + 1 < pArgs.Length && float.TryParse(pArgs[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var aSeconds) && aSeconds >= 0f:
                    aReaction = aSeconds;
                    i++;
                    break;
                case "--jobs" when i + 1 < pArgs.Length && int.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aJobCount) && aJobCount > 0:
                    aJobs = aJobCount;
                    i++;
                    break;
                case "--only-runs" when i + 1 < pArgs.Length:
                    aOnlyRuns = [];
                    foreach (var aPart in pArgs[++i].Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (aPart.Split('.') is not [var aList, var aModeName, var aSeedText] || aList is not ("0" or "1")
                            || !Enum.TryParse<GameLoseCondition>(aModeName, out var aRunMode) || !int.TryParse(aSeedText, NumberStyles.None, CultureInfo.InvariantCulture, out var aRunSeed))
                        {
                            return Fail($"\"{aPart}\" is no run (list.LIMIT.seed, e.g. 0.MOVES.1).");
                        }
                        aOnlyRuns.Add((aList[0] - '0', aRunMode, aRunSeed));
                    }
                    break;
                case "--limit-scale" when i + 1 < pArgs.Length && float.TryParse(pArgs[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var aScale) && aScale >= 1f:
                    aLimitScale = aScale;
                    i++;
                    break;
                case "--report" when i + 1 < pArgs.Length:
                    aReportPath = pArgs[++i];
                    break;
                default:
                    return Fail($"Unknown or bad argument \"{pArgs[i]}\".");
            }
        }
        if (aSet is null) return Fail("prove needs --set.");
        var aOptions = new LevelProofOptions
        {
            Set = aSet,
            Modes = aModes,
            Seeds = aSeeds,
            First = aFirst,
            Last = aLast,
            ReactionSeconds = aReaction,
            OnlyRuns = aOnlyRuns,
            Say = static pLine => Console.Out.WriteLine(pLine),
        };
        if (aLimitScale != 1f && ProveLimitScale.Scaled(aOptions, aLimitScale) is { } aScaled) aOptions = aScaled;
        var aClock = Stopwatch.StartNew();
        var aReport = aJobs > 1 ? RunInProcesses(pArgs, aOptions, aJobs) : LevelProof.Run(aOptions);
        if (aReport is null) return Fail($"the level set \"{aSet}\" cannot be read, or a process of the proof failed.");
        if (aReport.Lines.Count == 0) return Fail($"--levels names no level of the set \"{aSet}\".");
        aClock.Stop();
        if (aReportPath is not null)
        {
            var aFull = Path.GetFullPath(aReportPath);
            Directory.CreateDirectory(Path.GetDirectoryName(aFull)!);
            File.WriteAllText(aFull, aReport.ToMarkdown(aClock.Elapsed));
            Console.Out.WriteLine($"Report written to {aFull}.");
        }
        foreach (var aLine in aReport.Missed)
        {
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"missed: {aLine.Name} {aLine.Mode} won {aLine.Wins}/{aLine.Runs} (target {aLine.Target:P0})"));
        }
        var aLevels = aReport.Lines.Select(static l => (l.Difficulty, l.Level)).Distinct().Count();
        var aMargins = aReport.Lines.Where(static l => l.Margin is not null).Select(static l => (float)l.Margin!.Value).ToList();
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{aReport.Plays.Count} runs of {aLevels} levels under {string.Join(",", aModes)} over {aSeeds} seeds in {aClock.Elapsed.TotalSeconds:0.0} s"));
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"won {aReport.Plays.Count(static p => p.Won)}/{aReport.Plays.Count}; median margin {LevelProofReport.Median(aMargins):P0}; errors {aReport.Plays.Sum(static p => p.Errors)}"));
        Console.Out.WriteLine(aReport.Passed ? $"{aReport.Lines.Count} level and limit pairs, all met their target"
            : $"{aReport.Lines.Count} level and limit pairs, {aReport.Missed.Count()} missed their target");
        return aReport.Passed ? 0 : 1;
    }

    /// <summary>
    /// The proof shared out among <paramref name="pJobs"/> processes of this program (the game keeps its state in
    /// statics, so one process plays one game at a time): each plays its share of the runs (a list, a limit, a seed)
    /// and prints its lines, which are read back into one report. A run is the same in whichever process it is played.
    /// </summary>
    private static LevelProofReport? RunInProcesses(string[] pArgs, LevelProofOptions pOptions, int pJobs)
    {
        var aSet = LevelProof.ReadSet(pOptions);
        if (aSet is null) return null;
        var aSelf = Environment.ProcessPath!;
        var aPrefix = Path.GetFileNameWithoutExtension(aSelf) == "dotnet" ? [typeof(ProveCommand).Assembly.Location] : Array.Empty<string>();
        // The child runs with the same arguments but its own runs, and writes no report of its own.
        var aArgs = new List<string>();
        for (var i = 0; i < pArgs.Length; i++)
        {
            if (pArgs[i] is "--jobs" or "--report" or "--only-runs") i++;
            else aArgs.Add(pArgs[i]);
        }
        var aRuns = (from d in new[] { 0, 1 } from m in pOptions.Modes from s in Enumerable.Range(1, pOptions.Seeds) select (d, m, s))
            .Where(r => pOptions.OnlyRuns is null || pOptions.OnlyRuns.Contains(r)).ToList();
        var aPlays = new List<LevelProofPlay>();
        var aLock = new object();
        var aFailed = false;
        var aChildren = new List<Process>();
        for (var j = 0; j < Math.Min(pJobs, aRuns.Count); j++)
        {
            var aShare = aRuns.Where((_, k) => k % pJobs == j).Select(static r => string.Create(CultureInfo.InvariantCulture, $"{r.d}.{r.m}.{r.s}"));
            var aStart = new ProcessStartInfo(aSelf) { RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var aArg in aPrefix.Concat(aArgs).Concat(["--only-runs", string.Join(',', aShare)])) aStart.ArgumentList.Add(aArg);
            var aChild = new Process { StartInfo = aStart };
            aChild.OutputDataReceived += (_, e) =>
            {
                if (e.Data is null) return;
                lock (aLock)
                {
                    if (LevelProof.Parse(e.Data) is { } aPlay)
                    {
                        aPlays.Add(aPlay);
                        Console.Out.WriteLine(e.Data);
                    }
                    else if (e.Data.StartsWith("  ", StringComparison.Ordinal)) Console.Out.WriteLine(e.Data);
                }
            };
            aChild.Start();
            aChild.BeginOutputReadLine();
            aChildren.Add(aChild);
        }
        foreach (var aChild in aChildren)
        {
            aChild.WaitForExit();
            // 0: all met, 1: a level missed its target; anything else is a failed run.
            if (aChild.ExitCode is not (0 or 1)) aFailed = true;
            aChild.Dispose();
        }
        return aFailed ? null : new LevelProofReport(pOptions, aSet, aPlays, LevelProof.RepairCosts(pOptions));
    }

    /// <summary>"A-B" (1-based, A at most B) or "A" as 0-based first and last; null when it is neither.</summary>
    internal static (int First, int Last)? ParseRange(string pText)
    {
        var aParts = pText.Split('-');
        if (aParts.Length is not (1 or 2)) return null;
        if (!int.TryParse(aParts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var aFirst) || aFirst < 1) return null;
        var aLast = aFirst;
        if (aParts.Length == 2 && (!int.TryParse(aParts[1], NumberStyles.None, CultureInfo.InvariantCulture, out aLast) || aLast < aFirst)) return null;
        return (aFirst - 1, aLast - 1);
    }

    private static int Fail(string pMessage)
    {
        Console.Error.WriteLine($"prove: {pMessage} Usage: {Usage}");
        return 2;
    }
}
