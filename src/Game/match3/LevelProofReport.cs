using System.Globalization;
using System.Text;

namespace Game.Match3;

/// <summary>The figures of one level under one limit, over all its seeds.</summary>
public sealed record LevelProofLine(int Difficulty, int Level, GameTypes Type, GameLoseCondition Mode, float Limit, int Runs, int Wins,
    float MovesMedian, float MovesP90, float SecondsMedian, float SecondsP90, float PowersMedian, int PowersMax, int[] EarnedMedian, double Target, int Errors)
{
    public double WinRate => Runs == 0 ? 0 : (double)Wins / Runs;

    public bool Met => Runs > 0 && WinRate >= Target;

    /// <summary>What the limit counts, used by the median won run: moves under MOVES, seconds under TIMED.</summary>
    public float UsedMedian => Mode == GameLoseCondition.TIMED ? SecondsMedian : MovesMedian;

    /// <summary>The share of the limit the median won run left over; null for a level without this limit or never won.</summary>
    public double? Margin => Limit > 0f && Wins > 0 ? (Limit - UsedMedian) / Limit : null;

    /// <summary>"casual 1": the level as the game shows it (1-based).</summary>
    public string Name => $"{(Difficulty == 0 ? "casual" : "expert")} {Level + 1}";
}

/// <summary>
/// The proof's figures: per level and limit the win rate over the seeds, the moves and seconds the won runs used
/// (median, p90) against the limit, the powers used and what the village's repairs are paid with; per area of ten
/// levels the median margin; and whether every level met its target (the casual share for the casual list, the
/// expert share for the expert list).
/// </summary>
public sealed class LevelProofReport
{
    /// <summary>Levels per area of the level map.</summary>
    public const int AreaSize = 10;

    public LevelProofReport(LevelProofOptions pOptions, LevelsData pSet, List<LevelProofPlay> pPlays, long[]? pRepairCosts = null)
    {
        Options = pOptions;
        RepairCosts = pRepairCosts;
        SetName = pSet.mLevelSetName ?? pOptions.Set;
        Plays = pPlays;
        Lines = [.. pPlays.GroupBy(static p => (p.Difficulty, p.Level, p.Mode)).OrderBy(static g => g.Key.Difficulty).ThenBy(static g => g.Key.Level)
            .ThenBy(static g => g.Key.Mode).Select(g => LineOf([.. g], pOptions))];
    }

    public LevelProofOptions Options { get; }

    /// <summary>What all the village's repairs cost together, by resource (gold, iron, wood, stone); null when not known.</summary>
    public long[]? RepairCosts { get; }

    public string SetName { get; }

    public IReadOnlyList<LevelProofPlay> Plays { get; }

    public IReadOnlyList<LevelProofLine> Lines { get; }

    /// <summary>Every level met its target under every limit.</summary>
    public bool Passed => Lines.Count > 0 && Lines.All(static l => l.Met);

    public IEnumerable<LevelProofLine> Missed => Lines.Where(static l => !l.Met);

    private static LevelProofLine LineOf(List<LevelProofPlay> pPlays, LevelProofOptions pOptions)
    {
        var aFirst = pPlays[0];
        var aWon = pPlays.Where(static p => p.Won).ToList();
        var aPowers = pPlays.Select(static p => (float)p.Powers).ToList();
        int[] aEarned = [.. Enumerable.Range(0, LevelProof.EarnedSlots.Length).Select(i => (int)Median([.. aWon.Select(p => (float)p.Earned[i])]))];
        return new LevelProofLine(aFirst.Difficulty, aFirst.Level, aFirst.Type, aFirst.Mode, aFirst.Limit, pPlays.Count, aWon.Count,
            Median([.. aWon.Select(static p => (float)p.Moves)]), Percentile([.. aWon.Select(static p => (float)p.Moves)], 0.9),
            Median([.. aWon.Select(static p => p.Seconds)]), Percentile([.. aWon.Select(static p => p.Seconds)], 0.9),
            Median(aPowers), pPlays.Max(static p => p.Powers), aEarned,
            aFirst.Difficulty == 0 ? pOptions.CasualTarget : pOptions.ExpertTarget, pPlays.Sum(static p => p.Errors));
    }

    /// <summary>The middle value (the mean of the two middle ones for an even count); 0 for none.</summary>
    public static float Median(IReadOnlyList<float> pValues)
    {
        if (pValues.Count == 0) return 0f;
        var aSorted = pValues.Order().ToList();
        var aMid = aSorted.Count / 2;
        return aSorted.Count % 2 == 1 ? aSorted[aMid] : (aSorted[aMid - 1] + aSorted[aMid]) / 2f;
    }

    /// <summary>The nearest-rank percentile: the smallest value at least that share of the values do not exceed; 0 for none.</summary>
    public static float Percentile(IReadOnlyList<float> pValues, double pShare)
    {
        if (pValues.Count == 0) return 0f;
        var aSorted = pValues.Order().ToList();
        var aRank = (int)Math.Ceiling(pShare * aSorted.Count);
        return aSorted[Math.Clamp(aRank - 1, 0, aSorted.Count - 1)];
    }

    /// <summary>The median margin of the levels of each area (levels 1-10, 11-20, ...) per list and limit; areas with no limited level have none.</summary>
    public IEnumerable<(int Difficulty, int Area, GameLoseCondition Mode, double? Margin, int Levels, double WinRate)> Areas() =>
        Lines.GroupBy(static l => (l.Difficulty, Area: l.Level / AreaSize, l.Mode)).OrderBy(static g => g.Key.Difficulty).ThenBy(static g => g.Key.Area).ThenBy(static g => g.Key.Mode)
            .Select(static g =>
            {
                // A limited level never won counts as no margin at all.
                var aMargins = g.Where(static l => l.Limit > 0f).Select(static l => (float)(l.Margin ?? 0.0)).ToList();
                double? aMedian = aMargins.Count > 0 ? Median(aMargins) : null;
                return (g.Key.Difficulty, g.Key.Area, g.Key.Mode, aMedian, g.Count(), (double)g.Sum(static l => l.Wins) / Math.Max(1, g.Sum(static l => l.Runs)));
            });

    /// <summary>What a player who wins each level of a list once earns for the village, by resource (the sum of the levels' medians).</summary>
    public int[] EarnedPerList(int pDifficulty, GameLoseCondition pMode) =>
        [.. Enumerable.Range(0, LevelProof.EarnedSlots.Length).Select(i => Lines.Where(l => l.Difficulty == pDifficulty && l.Mode == pMode).Sum(l => l.EarnedMedian[i]))];

    private static readonly string[] sResourceNames = ["gold", "iron", "wood", "stone"];

    /// <summary>The report as markdown; <paramref name="pRunTime"/> is the wall-clock time the proof took, when known.</summary>
    public string ToMarkdown(TimeSpan? pRunTime = null)
    {
        var c = CultureInfo.InvariantCulture;
        var aText = new StringBuilder();
        aText.Append(c, $"# Proof that the levels can be won: {SetName}\n\n");
        aText.Append(c, $"Set `{Options.Set}`; limits {string.Join(", ", Options.Modes)}; seeds 1-{Options.Seeds}; the bot waits {Options.ReactionSeconds:0.0#} s on a settled board before each swap; ");
        aText.Append(c, $"targets: {Options.CasualTarget:P0} of seeds won for casual levels, {Options.ExpertTarget:P0} for expert levels.");
        if (pRunTime is { } aTime) aText.Append(c, $" Run time {aTime.TotalSeconds:0} s.");
        aText.Append("\n\n");
        aText.Append(c, $"Result: **{(Passed ? "every level met its target" : $"{Missed.Count()} of {Lines.Count} level and limit pairs missed their target")}**.\n\n");
        aText.Append("Moves and seconds are those of the won runs (median / p90); the margin is the share of the limit the median won run left; ");
        aText.Append("powers are the tridents and shuffles used per run (median / max); earned is what a won run paid into the village (median, gold/iron/wood/stone). ");
        aText.Append("Hidden-object scenes have no limit: they are won by finding the whole list.\n\n");

        aText.Append("## Per area (median margin)\n\n| List | Area | Levels | Limit | Win rate | Median margin |\n|---|---|---|---|---|---|\n");
        foreach (var (aDifficulty, aArea, aMode, aMargin, aLevels, aRate) in Areas())
        {
            aText.Append(c, $"| {(aDifficulty == 0 ? "casual" : "expert")} | {aArea + 1} ({aArea * AreaSize + 1}-{aArea * AreaSize + AreaSize}) | {aLevels} | {aMode} | {aRate:P0} | {(aMargin is { } m ? m.ToString("P0", c) : "-")} |\n");
        }

        aText.Append('\n');
        foreach (var aTrend in Areas().Where(static a => a.Margin is not null).GroupBy(static a => (a.Difficulty, a.Mode)))
        {
            var aMargins = aTrend.Select(static a => a.Margin!.Value).ToList();
            var aShrinks = aMargins.Zip(aMargins.Skip(1)).All(static p => p.Second <= p.First);
            aText.Append(c, $"- {(aTrend.Key.Difficulty == 0 ? "casual" : "expert")}, {aTrend.Key.Mode}: {string.Join(" → ", aMargins.Select(m => m.ToString("P0", c)))}");
            aText.Append(aMargins.Count < 2 ? " (one area)\n" : aShrinks ? " (shrinks from area to area)\n" : " (**does not shrink** from area to area)\n");
        }

        aText.Append("\n## Per level\n\n| Level | Kind | Limit | Won | Win rate | Moves | Seconds | Margin | Powers | Earned | Errors | Target |\n|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var aLine in Lines)
        {
            var aLimit = aLine.Limit > 0f ? string.Create(c, $"{aLine.Mode} {aLine.Limit:0.#}") : $"{aLine.Mode} (none)";
            aText.Append(c, $"| {aLine.Name} | {aLine.Type} | {aLimit} | {aLine.Wins}/{aLine.Runs} | {aLine.WinRate:P0} | {aLine.MovesMedian:0.#} / {aLine.MovesP90:0.#} | ");
            aText.Append(c, $"{aLine.SecondsMedian:0.0} / {aLine.SecondsP90:0.0} | {(aLine.Margin is { } m ? m.ToString("P0", c) : "-")} | {aLine.PowersMedian:0.#} / {aLine.PowersMax} | ");
            aText.Append(c, $"{string.Join('/', aLine.EarnedMedian)} | {aLine.Errors} | {(aLine.Met ? "met" : "**missed**")} |\n");
        }

        aText.Append("\n## Village income\n\nWhat a player who wins every level of a list once earns (the sum of the levels' medians):\n\n| List | Limit | ");
        aText.Append(string.Join(" | ", sResourceNames)).Append(" |\n|---|---|---|---|---|---|\n");
        foreach (var aDifficulty in Lines.Select(static l => l.Difficulty).Distinct())
        {
            foreach (var aMode in Options.Modes)
            {
                aText.Append(c, $"| {(aDifficulty == 0 ? "casual" : "expert")} | {aMode} | {string.Join(" | ", EarnedPerList(aDifficulty, aMode))} |\n");
            }
        }
        if (RepairCosts is { } aCosts)
        {
            aText.Append(c, $"| all repairs cost | | {string.Join(" | ", aCosts)} |\n\n");
            foreach (var aDifficulty in Lines.Select(static l => l.Difficulty).Distinct())
            {
                foreach (var aMode in Options.Modes)
                {
                    var aEarned = EarnedPerList(aDifficulty, aMode);
                    var aShort = sResourceNames.Where((_, i) => aEarned[i] < aCosts[i]).ToList();
                    aText.Append(c, $"- {(aDifficulty == 0 ? "casual" : "expert")}, {aMode}: {(aShort.Count == 0 ? "pays for every repair" : $"short of {string.Join(", ", aShort)}")}\n");
                }
            }
        }
        return aText.ToString();
    }
}
