using System.Globalization;
using Game.Framework;
using Game.Match3;

namespace LevelGen;

/// <summary>
/// The campaign: ten area files (tools/levels/area01.txt to area10.txt), each with its area's ten casual and ten
/// expert levels in order, read into one level set. A level that the loader would refuse or repair, or that breaks a
/// campaign rule (<see cref="CampaignRules"/>), stops the build with a message naming the area file, the level and
/// the reason.
/// </summary>
public static class Campaign
{
    public const string SetName = "Campaign";
    public const int Areas = 10;
    public const int LevelsPerList = Areas * LevelText.AreaSize;

    /// <summary>The area files, relative to the repository.</summary>
    public const string SourceFolder = "tools/levels";

    public static string AreaFile(int pArea) => $"area{pArea.ToString("00", CultureInfo.InvariantCulture)}.txt";

    /// <summary>Reads the area files of the folder; the set, or null with the faults.</summary>
    public static LevelsData? Build(string pFolder, IReadOnlySet<string> pBackgrounds, List<string> pFaults)
    {
        var aAreas = new Dictionary<int, string>();
        for (var a = 1; a <= Areas; a++)
        {
            var aPath = Path.Combine(pFolder, AreaFile(a));
            if (File.Exists(aPath)) aAreas[a] = File.ReadAllText(aPath);
            else pFaults.Add($"{AreaFile(a)}: the area file is missing");
        }
        return pFaults.Count > 0 ? null : Build(aAreas, pBackgrounds, pFaults);
    }

    /// <summary>
    /// Builds the set from the texts of the area files by area number; null with the faults when it has any. With
    /// <paramref name="pWholeAreas"/> each area must hold its ten levels of each list, in order.
    /// </summary>
    public static LevelsData? Build(IReadOnlyDictionary<int, string> pAreas, IReadOnlySet<string> pBackgrounds, List<string> pFaults, bool pWholeAreas = true)
    {
        var aCasual = new List<LevelText.Entry>();
        var aExpert = new List<LevelText.Entry>();
        string? aSetName = null;
        foreach (var (aNumber, aText) in pAreas.OrderBy(static p => p.Key))
        {
            var aFile = AreaFile(aNumber);
            LevelText.Area aArea;
            try
            {
                aArea = LevelText.Read(aText, aFile);
            }
            catch (LevelText.TextException aEx)
            {
                pFaults.Add(aEx.Message);
                continue;
            }
            if (aArea.Number != aNumber) pFaults.Add($"{aFile}: the file says \"area {aArea.Number}\"");
            if (aArea.Background is null) pFaults.Add($"{aFile}: the area names no background");
            if (aArea.SetName is not null) aSetName = aArea.SetName;
            var aFirst = (aNumber - 1) * LevelText.AreaSize + 1;
            foreach (var aDifficulty in new[] { 0, 1 })
            {
                var aLevels = aArea.Levels.Where(l => l.Difficulty == aDifficulty).ToList();
                var aNumbers = aLevels.Select(static l => l.Number).ToList();
                var aExpected = Enumerable.Range(aFirst, LevelText.AreaSize).ToList();
                if (pWholeAreas && !aNumbers.SequenceEqual(aExpected))
                {
                    pFaults.Add($"{aFile}: the {(aDifficulty == 0 ? "casual" : "expert")} levels are {string.Join(", ", aNumbers)}; {aFirst} to {aFirst + LevelText.AreaSize - 1} expected, in order");
                }
                (aDifficulty == 0 ? aCasual : aExpert).AddRange(aLevels);
            }
        }
        if (pFaults.Count > 0) return null;
        foreach (var aEntry in aCasual.Concat(aExpert)) CheckLevel(aEntry, pBackgrounds, pFaults);
        if (pFaults.Count > 0) return null;
        return new LevelsData
        {
            mLevelSetName = aSetName ?? SetName,
            mLevels0 = [.. aCasual.Select(static l => l.Level)],
            mLevels1 = [.. aExpert.Select(static l => l.Level)],
        };
    }

    /// <summary>
    /// The loader's checks on a copy (a repair would change what ships, so any message is a fault) and the campaign
    /// rules: one fault line per level, naming every reason.
    /// </summary>
    private static void CheckLevel(LevelText.Entry pEntry, IReadOnlySet<string> pBackgrounds, List<string> pFaults)
    {
        var aSet = new LevelsData { mLevelSetName = SetName, mLevels0 = [pEntry.Level.Clone()], mLevels1 = [pEntry.Level.Clone()] };
        var aBefore = GenLog.BufferedMessages.Count;
        var aRead = LevelSetFile.Read(LevelSetFile.Write(aSet), pEntry.Where, out var aLoaderFaults).mLevels0![0];
        var aReasons = new List<string>();
        if (aLoaderFaults > 0)
        {
            // The level stands in both lists of the test set; its casual copy's messages say it all. The buffer may
            // have been trimmed to its newest entries; the last ones are this level's.
            var aMessages = GenLog.BufferedMessages.Skip(Math.Min(aBefore, Math.Max(0, GenLog.BufferedMessages.Count - aLoaderFaults)))
                .Where(static m => m.Contains("(mLevels0[0])", StringComparison.Ordinal));
            aReasons.Add($"the loader does not take it as it stands ({string.Join(" | ", aMessages)})");
        }
        if (aRead.IsPlayable) aReasons.AddRange(CampaignRules.Check(aRead, pBackgrounds));
        if (aReasons.Count > 0) pFaults.Add($"{pEntry.Where}: {string.Join("; ", aReasons)}");
    }

    /// <summary>The set as area files: <see cref="LevelText.AreaSize"/> levels of each list per area, by area number.</summary>
    public static SortedDictionary<int, string> ToText(LevelsData pSet)
    {
        var aFiles = new SortedDictionary<int, string>();
        var aCasual = pSet.mLevels0 ?? [];
        var aExpert = pSet.mLevels1 ?? [];
        var aCount = Math.Max(aCasual.Length, aExpert.Length);
        for (int aStart = 0, aArea = 1; aStart < aCount || aArea == 1; aStart += LevelText.AreaSize, aArea++)
        {
            var aLevels = new List<LevelText.Entry>();
            foreach (var (aList, aDifficulty) in new[] { (aCasual, 0), (aExpert, 1) })
            {
                for (var i = aStart; i < Math.Min(aStart + LevelText.AreaSize, aList.Length); i++)
                {
                    aLevels.Add(new LevelText.Entry(aDifficulty, i + 1, aList[i], AreaFile(aArea), 0));
                }
            }
            var aText = new LevelText.Area
            {
                SetName = aArea == 1 ? pSet.mLevelSetName : null,
                Number = aArea,
                Background = LevelText.CommonBackground(aLevels.Select(static l => l.Level)),
            };
            aText.Levels.AddRange(aLevels);
            aFiles[aArea] = LevelText.Write(aText);
        }
        return aFiles;
    }
}
