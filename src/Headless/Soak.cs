using System.Globalization;
using Game.Match3;
using Game.Scenes;

namespace Headless;

/// <summary>
/// The "soak" command: one profile plays a level set through the game's real flow, every listed level of both lists
/// under each ending mode, and the soak checks the game between and during levels (see <see cref="SoakRun"/>). One
/// line per level, the faults as they come, then the totals and the verdict line. Exit code 0 when clean, 1 when a
/// check failed, 2 for wrong arguments.
///   Headless soak [--set SET | --campaign] [--modes moves,timed,none] [--lists casual,expert] [--seed N] [--levels A-B]
///     [--none-frames N]
/// --campaign plays the game's own set; --levels A-B are 1-based numbers of each list's levels, as the game shows them.
/// </summary>
internal static class Soak
{
    public const string Usage =
        "Usage: Headless soak [--set SET | --campaign] [--modes moves,timed,none] [--lists casual,expert] [--seed N] [--levels A-B] [--none-frames N]   (A, B: 1-based level numbers)";

    public static int Run(string[] pArgs)
    {
        string? aSet = null;
        var aModes = new List<GameLoseCondition> { GameLoseCondition.MOVES, GameLoseCondition.TIMED, GameLoseCondition.NONE };
        var aLists = new List<int> { 0, 1 };
        ulong aSeed = 1;
        int aFirst = 0, aLast = -1;
        var aNoneFrames = new SoakOptions().NoneFrameCap;
        for (var i = 1; i < pArgs.Length; i++)
        {
            switch (pArgs[i])
            {
                case "--set" when i + 1 < pArgs.Length:
                    aSet = pArgs[++i];
                    break;
                case "--campaign":
                    aSet = LogoScene.LevelSetPath;
                    break;
                case "--modes" when i + 1 < pArgs.Length && ParseList(pArgs[i + 1], sModes) is { } aParsedModes:
                    aModes = aParsedModes;
                    i++;
                    break;
                case "--lists" when i + 1 < pArgs.Length && ParseList(pArgs[i + 1], sLists) is { } aParsedLists:
                    aLists = aParsedLists;
                    i++;
                    break;
                case "--seed" when i + 1 < pArgs.Length && ulong.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aSeedValue):
                    aSeed = aSeedValue;
                    i++;
                    break;
                case "--levels" when i + 1 < pArgs.Length && TryRange(pArgs[i + 1], out aFirst, out aLast):
                    i++;
                    break;
                case "--none-frames" when i + 1 < pArgs.Length && int.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aFrames) && aFrames > 0:
                    aNoneFrames = aFrames;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{pArgs[i]}\". {Usage}");
                    return 2;
            }
        }
        var aSummary = SoakRun.Play(new SoakOptions
        {
            Set = aSet,
            Modes = aModes,
            Lists = aLists,
            First = aFirst,
            Last = aLast,
            Seed = aSeed,
            NoneFrameCap = aNoneFrames,
        }, Console.Out.WriteLine);
        Console.Out.WriteLine(aSummary.TotalsLine);
        Console.Out.WriteLine(aSummary.VerdictLine);
        Console.Out.WriteLine(aSummary.Clean ? "soak clean" : $"soak FAILED: {aSummary.Faults.Count} faults");
        return aSummary.Clean ? 0 : 1;
    }

    private static readonly Dictionary<string, GameLoseCondition> sModes = new()
    {
        ["moves"] = GameLoseCondition.MOVES,
        ["timed"] = GameLoseCondition.TIMED,
        ["none"] = GameLoseCondition.NONE,
    };

    private static readonly Dictionary<string, int> sLists = new() { ["casual"] = 0, ["expert"] = 1 };

    /// <summary>"a,b": each name looked up; null when one is unknown or none is given.</summary>
    private static List<T>? ParseList<T>(string pText, Dictionary<string, T> pNames)
    {
        var aList = new List<T>();
        foreach (var aName in pText.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!pNames.TryGetValue(aName.ToLowerInvariant(), out var aValue)) return null;
            if (!aList.Contains(aValue)) aList.Add(aValue);
        }
        return aList.Count > 0 ? aList : null;
    }

    /// <summary>"A-B" or "A", 1-based, A at most B; the 0-based indices out.</summary>
    private static bool TryRange(string pText, out int pFirst, out int pLast)
    {
        var aDash = pText.IndexOf('-');
        pFirst = pLast = -1;
        var aOk = int.TryParse(aDash < 0 ? pText : pText[..aDash], NumberStyles.None, CultureInfo.InvariantCulture, out var aFirst)
            & int.TryParse(aDash < 0 ? pText : pText[(aDash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var aLast);
        if (!aOk || aFirst < 1 || aLast < aFirst) return false;
        (pFirst, pLast) = (aFirst - 1, aLast - 1);
        return true;
    }
}
