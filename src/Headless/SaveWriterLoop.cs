using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Storage;
using Game.PlayerData;

namespace Headless;

/// <summary>
/// The three player-data files written over and over on a disk folder, each round with a record one step larger, so
/// a test can kill the process at any moment of a write and check what the next start reads.
/// <para>
/// Round k: the profile list holds the profiles "P0" to "Pk" with "P0" current; the save of "P0" has
/// <c>mCurLevel</c> k and k + 1 level records (level i scoring i); the settings have <c>mGraphicsQuality</c> k and a
/// language name of k % 200 + 1 letters. The files are written in the order save, settings, profile list; after the
/// three writes of a round the line "round k" is printed. At start the files of the folder are read by the game's own
/// managers; the run goes on from the round after the one the profile list holds (a first run from round 0), and the
/// start prints "start k" with the first round it will write.
/// </para>
/// Usage: <c>Headless save-writer --data FOLDER [--rounds N]</c> (N rounds, default 100000, then it ends).
/// </summary>
public static class SaveWriterLoop
{
    /// <summary>The profile whose save is written.</summary>
    public const string Player = "P0";

    private const string Usage = "Usage: Headless save-writer --data FOLDER [--rounds N]";

    public static int Run(string[] pArgs)
    {
        string? aData = null;
        var aRounds = 100_000;
        for (var i = 1; i < pArgs.Length; i++)
        {
            switch (pArgs[i])
            {
                case "--data" when i + 1 < pArgs.Length:
                    aData = pArgs[++i];
                    break;
                case "--rounds" when i + 1 < pArgs.Length && int.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aCount):
                    aRounds = aCount;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{pArgs[i]}\". {Usage}");
                    return 2;
            }
        }
        if (aData is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        var aConsole = new DiagnosticConsole();
        aConsole.LineWritten += pLine =>
        {
            if (pLine.Channel != ConsoleChannel.Info) Console.Error.WriteLine($"[{pLine.Channel}] {pLine.Text}");
        };
        var aFolder = new DiskDataFolder(Path.GetFullPath(aData), aConsole);
        using var aRuntime = new Runtime(new RuntimeOptions { Console = aConsole, DataFolder = aFolder });
        var aFirst = Begin(aRuntime);
        Console.Out.WriteLine($"start {aFirst.ToString(CultureInfo.InvariantCulture)}");
        Console.Out.Flush();
        for (var aRound = aFirst; aRound < aFirst + aRounds; aRound++)
        {
            WriteRound(aRound);
            Console.Out.WriteLine($"round {aRound.ToString(CultureInfo.InvariantCulture)}");
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>
    /// Makes the three managers on the runtime (each reads its file), loads the save of <see cref="Player"/> (a new
    /// record when there is none) and gives the round to write next: the number of profiles the list holds.
    /// </summary>
    public static int Begin(Runtime pRuntime)
    {
        pRuntime.Build(() =>
        {
            new SceneObject("PlrProfileManager").AddComponent<PlrProfileManager>();
            new SceneObject("PlrGameSettingsManager").AddComponent<PlrGameSettingsManager>();
            new SceneObject("SaveGameManager").AddComponent<SaveGameManager>();
        });
        var aFirst = PlrProfileManager.GetPlayerCount();
        // The save's path as the game makes it for a new profile (the list itself is written after the save).
        PlrProfileManager.AddPlrProfile(Player);
        var aSavePath = PlrProfileManager.GetPlrProfile(Player).mSaveFileName;
        SaveGameManager.LoadSave(aSavePath);
        if (!SaveGameManager.IsSaveLoaded()) SaveGameManager.CreateSaveData(Player, aSavePath);
        return aFirst;
    }

    /// <summary>Writes round <paramref name="pRound"/> of the three files through the managers made by <see cref="Begin"/>.</summary>
    public static void WriteRound(int pRound)
    {
        var aSave = SaveGameManager.GetSaveData();
        aSave.mCurLevel = pRound;
        var aLevels = aSave.mPlayerStats.mLevelStats;
        while (aLevels.Count <= pRound) aLevels.Add(new PlayerStatsPerLevel(aLevels.Count));
        SaveGameManager.SetSaveData(aSave);
        SaveGameManager.Save();

        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        aSettings.mGraphicsQuality = pRound;
        aSettings.mLanguage = LanguageOf(pRound);
        PlrGameSettingsManager.SavePlrSettings();

        for (var i = PlrProfileManager.GetPlayerCount(); i <= pRound; i++) PlrProfileManager.AddPlrProfile(ProfileName(i));
        PlrProfileManager.SetCurrentProfile(Player);
        PlrProfileManager.SavePlrProfiles();
    }

    /// <summary>The name of the profile added in round <paramref name="pRound"/>.</summary>
    public static string ProfileName(int pRound) => "P" + pRound.ToString(CultureInfo.InvariantCulture);

    /// <summary>The settings' language name of round <paramref name="pRound"/>: a text that grows and wraps.</summary>
    public static string LanguageOf(int pRound) => new('L', pRound % 200 + 1);
}
