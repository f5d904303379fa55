using Engine;
using Engine.Diagnostics;
using Engine.Json;
using Engine.Storage;
using Game.Match3;
using Game.PlayerData;
using SharpFuzz;

namespace Fuzz;

/// <summary>
/// Coverage-guided fuzzing harnesses for the game's four loaders (the save, the settings, the profile list, the level
/// sets). Each reads one input from stdin (under afl-fuzz, one input per run of the loop), hands it to the loader the
/// way the game does, and fails (an exception afl-fuzz counts as a crash) when the loader breaks its promise: an
/// exception other than the documented "unreadable" outcome, a caught exception logged with its stack trace, a
/// component hook that failed, or a record that was read but cannot be written back and read again to the same text.
/// Run through run.sh, which builds, instruments and starts afl-fuzz; without afl-fuzz it runs one input and says how
/// it came out, so a finding can be replayed: <c>dotnet Fuzz.dll save &lt; crash-file</c>, or a whole folder of
/// inputs: <c>dotnet Fuzz.dll save --replay folder</c>.
/// </summary>
public static class Program
{
    private const string SaveName = "save.json";

    public static int Main(string[] pArgs)
    {
        Action<byte[]>? aHarness = pArgs.Length is 1 or 3 ? HarnessOf(pArgs[0]) : null;
        if (aHarness is null || (pArgs.Length == 3 && pArgs[1] != "--replay"))
        {
            Console.Error.WriteLine("usage: Fuzz save|settings|profiles|levels [--replay FOLDER] < input");
            return 2;
        }
        if (pArgs.Length == 3) return Replay(aHarness, pArgs[2]);
        Fuzzer.Run(pStream =>
        {
            using var aBuffer = new MemoryStream();
            pStream.CopyTo(aBuffer);
            aHarness(aBuffer.ToArray());
        });
        return 0;
    }

    /// <summary>
    /// Runs every file of a folder (a kept queue, the crashes of a run) through the harness without afl-fuzz and
    /// prints how many broke a promise and the slowest input's time; 1 when any did.
    /// </summary>
    private static int Replay(Action<byte[]> pHarness, string pFolder)
    {
        var aFiles = Directory.GetFiles(pFolder).Order(StringComparer.Ordinal).ToArray();
        var aFindings = 0;
        var aSlowest = 0.0;
        var aSlowestFile = string.Empty;
        foreach (var aFile in aFiles)
        {
            var aInput = File.ReadAllBytes(aFile);
            var aWatch = System.Diagnostics.Stopwatch.StartNew();
            try
            {
                pHarness(aInput);
            }
            catch (Exception aEx)
            {
                aFindings++;
                Console.WriteLine($"{Path.GetFileName(aFile)}: {aEx.GetType().Name}: {aEx.Message}");
            }
            var aMs = aWatch.Elapsed.TotalMilliseconds;
            if (aMs > aSlowest && aFile != aFiles[0]) (aSlowest, aSlowestFile) = (aMs, Path.GetFileName(aFile));
        }
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"inputs={aFiles.Length} findings={aFindings} slowest_ms={aSlowest:F1} ({aSlowestFile}; the first input, which warms up, not counted)"));
        return aFindings == 0 ? 0 : 1;
    }

    private static Action<byte[]>? HarnessOf(string pLoader) => pLoader switch
    {
        "save" => Save,
        "settings" => Settings,
        "profiles" => Profiles,
        "levels" => Levels,
        _ => null,
    };

    // ---------------------------------------------------------------- the four loaders

    /// <summary>A save file read by the save store, as a profile's save is read when the profile is chosen.</summary>
    private static void Save(byte[] pInput) => InRuntime(pRuntime =>
    {
        pRuntime.DataFolder.WriteBytes(SaveName, pInput);
        var aStore = Spawn<SaveGameManager>(pRuntime);
        var aPath = PlayerDataFiles.FullPath(pRuntime.DataFolder, SaveName);
        SaveGameManager.LoadSave(aPath);
        if (!aStore.mSaveLoaded)
        {
            // Unreadable: the file is kept aside as it was, for the player or support to look at.
            var aKept = pRuntime.DataFolder.ReadBytes(SaveName + StoredRecordFile.BadSuffix);
            if (aKept is null || !aKept.AsSpan().SequenceEqual(pInput)) throw new FuzzFinding("the unreadable save was not kept aside as it was");
            return;
        }
        aStore.mPlrSaveData.Clone(); // whole: no list or record left missing
        ReadsBackTheSame(pRuntime, SaveName, TextOf(aStore.mPlrSaveData),
            () => SaveGameManager.LoadSave(aPath), () => aStore.mSaveLoaded ? TextOf(aStore.mPlrSaveData) : null);
    });

    /// <summary>The settings file read as the settings manager reads it when it starts.</summary>
    private static void Settings(byte[] pInput) => InRuntime(pRuntime =>
    {
        pRuntime.DataFolder.WriteBytes("PlrGameSettings.json", pInput);
        var aManager = Spawn<PlrGameSettingsManager>(pRuntime);
        var aName = aManager.PlayerSettingsFileName;
        ReadsBackTheSame(pRuntime, aName, TextOf(aManager.mGameSettingsData),
            () => aManager.LoadPlrSettingsI(aManager.mPlayerSettingsFilePathFull), () => TextOf(aManager.mGameSettingsData));
    });

    /// <summary>The profile list read as the profile manager reads it when it starts.</summary>
    private static void Profiles(byte[] pInput) => InRuntime(pRuntime =>
    {
        pRuntime.DataFolder.WriteBytes("PlayerPrefs.json", pInput);
        var aManager = Spawn<PlrProfileManager>(pRuntime);
        foreach (var aName in PlrProfileManager.GetPlayers())
        {
            if (!PlayerDataFiles.IsUsableProfileName(aName, out var aWhy)) throw new FuzzFinding($"a listed profile name is not usable: {aWhy}");
        }
        if (PlrProfileManager.GetCurrentProfile() is null) throw new FuzzFinding("the current profile is null");
        ReadsBackTheSame(pRuntime, aManager.PlayerProfileFileName, TextOf(aManager.mPlrProfiles),
            () => aManager.LoadPlrProfilesI(aManager.mPlayerPrefsFilePathFull), () => TextOf(aManager.mPlrProfiles));
    });

    /// <summary>A level-set file read and checked as the level data manager reads a set.</summary>
    private static void Levels(byte[] pInput) => InRuntime(pRuntime =>
    {
        LevelsData aSet;
        try
        {
            aSet = LevelSetFile.Read(pInput, "fuzz", out _);
        }
        catch (JsonFormatException)
        {
            return; // unreadable: the documented outcome, the message says why
        }
        var aText = WrittenSet(aSet, "the set that was read");
        var aAgain = WrittenSet(LevelSetFile.Read(aText, "fuzz again", out _), "the set read back");
        if (aAgain != aText) throw new FuzzFinding($"the set read back is written to a different text:\n{Difference(aText, aAgain)}");
    });

    // ---------------------------------------------------------------- the rules every input is held to

    /// <summary>
    /// Runs one input in a fresh runtime (in-memory data folder, a console of its own) and fails when a caught
    /// exception was logged with its stack trace or a component hook failed.
    /// </summary>
    private static void InRuntime(Action<Runtime> pRead)
    {
        StaticState.ResetAll();
        using (var aRuntime = new Runtime(new RuntimeOptions { Seed = 1 }))
        {
            pRead(aRuntime);
            foreach (var aLine in aRuntime.Console.Lines)
            {
                // The loaders log a caught exception as an error with its stack trace; warnings may quote the input.
                if (aLine.Channel == ConsoleChannel.Error && aLine.Text.Contains("Stacktrace:", StringComparison.Ordinal))
                    throw new FuzzFinding($"a caught exception was logged: {aLine.Text}");
            }
            if (aRuntime.HookFailures != 0) throw new FuzzFinding($"{aRuntime.HookFailures} component hooks failed");
        }
        StaticState.ResetAll();
    }

    private static T Spawn<T>(Runtime pRuntime) where T : Component, new()
    {
        T? aComponent = null;
        pRuntime.Build(() => aComponent = new SceneObject(typeof(T).Name).AddComponent<T>());
        return aComponent!;
    }

    /// <summary>What was read, written as the game writes it and read again, must come back as the same text.</summary>
    private static void ReadsBackTheSame(Runtime pRuntime, string pName, string pText, Action pReadAgain, Func<string?> pTextRead)
    {
        var aWrite = pRuntime.DataFolder.WriteText(pName, pText);
        if (!aWrite.Succeeded) throw new FuzzFinding($"the record read could not be written back: {aWrite.Error}");
        pReadAgain();
        var aAgain = pTextRead() ?? throw new FuzzFinding("the record read was written back and could not be read again");
        if (aAgain != pText) throw new FuzzFinding($"the record read back is written to a different text:\n{Difference(pText, aAgain)}");
    }

    private static string WrittenSet(LevelsData pSet, string pWhat)
    {
        try
        {
            return LevelSetFile.Write(pSet);
        }
        catch (JsonFormatException aEx)
        {
            throw new FuzzFinding($"{pWhat} cannot be written: {aEx.Message}");
        }
    }

    private static string TextOf(PlayerSaveDataNx pRecord) => PlayerDataFiles.ToText(pRecord, PlayerDataJsonContext.Default.PlayerSaveDataNx);

    private static string TextOf(PlrGameSettingsManager.PlayerGameSettingsData pRecord) =>
        PlayerDataFiles.ToText(pRecord, PlayerDataJsonContext.Default.PlayerGameSettingsData);

    private static string TextOf(PlrProfileManager.PlayerProfiles pRecord) => PlayerDataFiles.ToText(pRecord, PlayerDataJsonContext.Default.PlayerProfiles);

    /// <summary>The first line where two texts part, for the finding's message.</summary>
    private static string Difference(string pFirst, string pSecond)
    {
        var aFirst = pFirst.Split('\n');
        var aSecond = pSecond.Split('\n');
        for (var i = 0; i < Math.Max(aFirst.Length, aSecond.Length); i++)
        {
            var aOne = i < aFirst.Length ? aFirst[i] : "(end)";
            var aTwo = i < aSecond.Length ? aSecond[i] : "(end)";
            if (aOne != aTwo) return $"line {i + 1}: {aOne}\n   then: {aTwo}";
        }
        return "(same lines)";
    }
}

/// <summary>A broken promise of a loader; escaping the harness, it is what afl-fuzz records as a crash.</summary>
public sealed class FuzzFinding(string pMessage) : Exception(pMessage);
