using System.Diagnostics;
using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.PlayerData;
using Headless;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.PlayerData;

/// <summary>
/// A write of the three player-data files cut off at any moment: by killing (SIGKILL) a process that writes them in a
/// loop, and by a data folder that stops at each step of its write in turn. Every next start must read the old or the
/// new version of each file (never a missing, empty or unreadable one, nothing kept aside, no error), with every
/// profile still listed; and the files are written in the order save, settings, profile list, so no file is ever
/// ahead of one written before it.
/// </summary>
[Trait("Category", "KillMidWrite")]
public sealed class KillMidWriteTests(ITestOutputHelper pOutput)
{
    /// <summary>Kills per lane; the lanes run side by side, each with its own folder and child process.</summary>
    private const int KillsPerLane = 75;

    private const int Lanes = 4;

    /// <summary>Longest wait after the child's start line before the kill (a round of three writes takes a few ms).</summary>
    private const int MaxKillDelayMs = 40;

    private static readonly TimeSpan ChildCap = TimeSpan.FromSeconds(20);

    private static readonly Lock sReadGate = new();

    /// <summary>The round of each file as the next start reads it.</summary>
    private readonly record struct Versions(int Save, int Settings, int Profiles);

    [Fact]
    public async Task A_writer_killed_at_random_moments_leaves_the_old_or_the_new_version_of_every_file()
    {
        var aRoot = Directory.CreateTempSubdirectory("kill-mid-write-");
        try
        {
            var aClock = Stopwatch.StartNew();
            var aLanes = Enumerable.Range(0, Lanes)
                .Select(i => Task.Run(() => RunLane(Path.Combine(aRoot.FullName, "lane" + i.ToString(CultureInfo.InvariantCulture)), 1000 + i)))
                .ToArray();
            var aResults = await Task.WhenAll(aLanes);
            var aKills = aResults.Sum(r => r.Kills);
            var aRounds = aResults.Sum(r => r.LastRound);
            pOutput.WriteLine($"{aKills} kills, 0 unloadable; {aRounds} rounds of three writes in all; {aClock.Elapsed.TotalSeconds:F1} s");
            Assert.Equal(Lanes * KillsPerLane, aKills);
        }
        finally
        {
            aRoot.Delete(recursive: true);
        }
    }

    /// <summary>One folder: a first complete round, then kill after kill, each followed by a read of what is left.</summary>
    private static (int Kills, int LastRound) RunLane(string pFolder, int pSeed)
    {
        var aRandom = new Random(pSeed);
        var aFirst = RunChild(pFolder, null, 1);
        Assert.Equal(0, aFirst.ExitCode);
        var aKnown = Check(pFolder, 0, 0);
        Assert.Equal(new Versions(0, 0, 0), aKnown);
        var aKills = 0;
        for (var k = 0; k < KillsPerLane; k++)
        {
            var aRun = RunChild(pFolder, aRandom.Next(MaxKillDelayMs + 1), null);
            Assert.NotEqual(0, aRun.ExitCode); // killed, not ended
            aKills++;
            var aDone = aRun.LastRound ?? (aRun.Start is { } aStart ? aStart - 1 : aKnown.Profiles);
            Assert.True(aDone >= aKnown.Profiles, $"The child wrote round {aDone} after round {aKnown.Profiles} was read.");
            aKnown = Check(pFolder, aDone, k + 1);
        }
        return (aKills, aKnown.Profiles);
    }

    private sealed record ChildRun(int ExitCode, int? Start, int? LastRound);

    /// <summary>
    /// Runs the writer on the folder: to its end with <paramref name="pRounds"/>, or killed <paramref name="pKillAfterMs"/>
    /// ms after it printed its start line.
    /// </summary>
    private static ChildRun RunChild(string pFolder, int? pKillAfterMs, int? pRounds)
    {
        var aInfo = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        aInfo.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Headless.dll"));
        foreach (var aArg in new[] { "save-writer", "--data", pFolder }) aInfo.ArgumentList.Add(aArg);
        if (pRounds is { } aRounds)
        {
            aInfo.ArgumentList.Add("--rounds");
            aInfo.ArgumentList.Add(aRounds.ToString(CultureInfo.InvariantCulture));
        }
        using var aChild = Process.Start(aInfo)!;
        var aErrors = aChild.StandardError.ReadToEndAsync();
        int? aStart = null;
        int? aLast = null;
        var aStarted = new ManualResetEventSlim();
        var aReader = Task.Run(() =>
        {
            while (aChild.StandardOutput.ReadLine() is { } aLine)
            {
                if (aLine.StartsWith("start ", StringComparison.Ordinal))
                {
                    aStart = int.Parse(aLine[6..], CultureInfo.InvariantCulture);
                    aStarted.Set();
                }
                else if (aLine.StartsWith("round ", StringComparison.Ordinal))
                {
                    aLast = int.Parse(aLine[6..], CultureInfo.InvariantCulture);
                }
            }
            aStarted.Set();
        });
        if (pKillAfterMs is { } aDelay)
        {
            Assert.True(aStarted.Wait(ChildCap), "The writer did not start.");
            Thread.Sleep(aDelay);
            aChild.Kill(); // SIGKILL: no handler runs, nothing is flushed or tidied
        }
        Assert.True(aChild.WaitForExit(ChildCap), "The writer did not end.");
        Assert.True(aReader.Wait(ChildCap));
        if (pKillAfterMs is null) Assert.True(aErrors.Result.Length == 0 || aStart == 0, aErrors.Result); // a first start misses its files
        return new ChildRun(aChild.ExitCode, aStart, aLast);
    }

    /// <summary>
    /// Reads the folder as a next start does, with the game's managers, and checks it: nothing logged as an error,
    /// nothing kept aside, each file whole and of round <paramref name="pDone"/> or the one after it, in write order.
    /// </summary>
    private static Versions Check(string pFolder, int pDone, int pKill)
    {
        lock (sReadGate)
        {
            var aFolderConsole = new DiagnosticConsole();
            var aVersions = ReadBack(new DiskDataFolder(pFolder, aFolderConsole), aFolderConsole, $"after kill {pKill} in {pFolder}");
            Assert.Empty(Directory.EnumerateFiles(pFolder, "*.bad"));
            Assert.InRange(aVersions.Profiles, pDone, pDone + 1);
            return aVersions;
        }
    }

    /// <summary>What a start reads from the folder, checked to be whole and in write order (see the class).</summary>
    private static Versions ReadBack(IDataFolder pFolder, DiagnosticConsole pFolderConsole, string pWhen)
    {
        using var aHost = new TestHost(pDataFolder: pFolder);
        var aNext = SaveWriterLoop.Begin(aHost.Runtime);
        var aErrors = aHost.Console.Lines.Concat(pFolderConsole.Lines).Where(l => l.Channel == ConsoleChannel.Error).Select(l => l.Text).ToList();
        Assert.True(aErrors.Count == 0, $"{pWhen}: {string.Join(" | ", aErrors)}");
        var aProfiles = aNext - 1;
        Assert.True(aProfiles >= 0, $"{pWhen}: no profile is listed.");
        Assert.Equal(Enumerable.Range(0, aNext).Select(SaveWriterLoop.ProfileName), PlrProfileManager.GetPlayers());
        Assert.Equal(SaveWriterLoop.Player, PlrProfileManager.GetCurrentProfile());

        Assert.True(SaveGameManager.IsSaveLoaded(), $"{pWhen}: the save did not load.");
        var aSave = SaveGameManager.GetSaveData();
        Assert.Equal(SaveWriterLoop.Player, aSave.mPlayerName);
        Assert.Equal(Enumerable.Range(0, aSave.mCurLevel + 1), aSave.mPlayerStats.mLevelStats.Select(l => l.mScore));

        var aSettings = PlrGameSettingsManager.GetPlrSettingsData();
        Assert.Equal(SaveWriterLoop.LanguageOf(aSettings.mGraphicsQuality), aSettings.mLanguage);

        var aVersions = new Versions(aSave.mCurLevel, aSettings.mGraphicsQuality, aProfiles);
        Assert.True(aVersions.Save >= aVersions.Settings && aVersions.Settings >= aVersions.Profiles && aVersions.Save <= aVersions.Profiles + 1,
            $"{pWhen}: the files are of rounds {aVersions} (written in the order save, settings, profile list).");
        return aVersions;
    }

    // ---------------------------------------------------------------- a write stopped at each step in turn

    [Fact]
    public void A_round_stopped_at_each_step_of_the_write_in_turn_leaves_the_old_or_the_new_version_of_every_file()
    {
        // Round 0 complete, then round 1 stopped after its first step, its second, ... until a round runs through.
        var aGood = new StoppingFolder(null, null);
        WriteRounds(aGood, 0, 1);
        var aSteps = new List<string>();
        for (var aStop = 1; ; aStop++)
        {
            var aFolder = new StoppingFolder(aGood.Files, aStop);
            WriteRounds(aFolder, 1, 1);
            if (aFolder.StoppedAt is null)
            {
                var aWhole = new StoppingFolder(aFolder.Files, null);
                Assert.Equal(new Versions(1, 1, 1), ReadBack(aWhole, aWhole.Console, "after a whole round"));
                break;
            }
            aSteps.Add(aFolder.StoppedAt);
            var aNextStart = new StoppingFolder(aFolder.Files, null);
            var aVersions = ReadBack(aNextStart, aNextStart.Console, $"stopped at \"{aFolder.StoppedAt}\"");
            Assert.Contains(aVersions.Profiles, new[] { 0, 1 });
            Assert.DoesNotContain(aNextStart.Files.Keys, n => n.EndsWith(".bad", StringComparison.Ordinal));

            // The start after the stop writes its next round over what was left, and that reads back whole.
            WriteRounds(aNextStart, aVersions.Profiles + 1, 1);
            var aAfter = new StoppingFolder(aNextStart.Files, null);
            Assert.Equal(new Versions(aVersions.Profiles + 1, aVersions.Profiles + 1, aVersions.Profiles + 1),
                ReadBack(aAfter, aAfter.Console, $"the write after a stop at \"{aFolder.StoppedAt}\""));
        }
        pOutput.WriteLine($"{aSteps.Count} stops: {string.Join(", ", aSteps)}");
        // Each of the three files passes through every step of the protocol.
        foreach (var aStep in new[] { "part-written", "written, not flushed", "flushed, not yet renamed", "main file renamed to the backup", "replaced" })
            Assert.Equal(3, aSteps.Count(s => s.EndsWith(aStep, StringComparison.Ordinal)));
    }

    /// <summary>Writes <paramref name="pCount"/> rounds from <paramref name="pFirst"/> on the folder, as a start of the writer does.</summary>
    private static void WriteRounds(StoppingFolder pFolder, int pFirst, int pCount)
    {
        using var aHost = new TestHost(pDataFolder: pFolder);
        Assert.Equal(pFirst, SaveWriterLoop.Begin(aHost.Runtime));
        for (var i = 0; i < pCount; i++) SaveWriterLoop.WriteRound(pFirst + i);
    }

    /// <summary>
    /// A data folder in memory whose process "dies" at a chosen step of its writes: the files stay as that step left
    /// them, and from then on every storage step fails (a dead process writes nothing more). The steps: a temporary
    /// file part-written, fully written but not flushed (what a crash then leaves: an empty file), flushed; the main
    /// file renamed to the backup; the temporary file renamed over the main file (the write's last step: the backup
    /// is kept, never tidied away).
    /// </summary>
    private sealed class StoppingFolder(IReadOnlyDictionary<string, byte[]>? pFiles, int? pStopAt) : DataFolderBase(new DiagnosticConsole())
    {
        private int mSteps;

        public Dictionary<string, byte[]> Files { get; } = pFiles is null ? new(StringComparer.Ordinal) : new(pFiles, StringComparer.Ordinal);

        /// <summary>The step the folder died after, or null while it lives.</summary>
        public string? StoppedAt { get; private set; }

        public override string Location => "stopping-memory";

        protected override bool FileExists(string pName) => Alive() && Files.ContainsKey(pName);

        protected override byte[] ReadFile(string pName) =>
            Alive() && Files.TryGetValue(pName, out var aBytes) ? (byte[])aBytes.Clone() : throw new FileNotFoundException(pName);

        protected override void WriteFileFlushed(string pName, ReadOnlySpan<byte> pBytes)
        {
            Alive();
            var aBytes = pBytes.ToArray();
            Files[pName] = aBytes[..(aBytes.Length / 2)];
            Step($"{pName} part-written", null);
            Step($"{pName} written, not flushed", () => Files[pName] = []);
            Files[pName] = aBytes;
            Step($"{pName} flushed, not yet renamed", null);
        }

        protected override void RenameFile(string pFrom, string pTo)
        {
            Alive();
            if (!Files.Remove(pFrom, out var aBytes)) throw new FileNotFoundException(pFrom);
            Files[pTo] = aBytes;
            var aMain = pTo.EndsWith(DataFolderNames.BackupSuffix, StringComparison.Ordinal) ? pTo[..^DataFolderNames.BackupSuffix.Length] : pTo;
            Step(pTo.EndsWith(DataFolderNames.BackupSuffix, StringComparison.Ordinal) ? $"{aMain} main file renamed to the backup" : $"{aMain} replaced", null);
        }

        protected override void DeleteFile(string pName)
        {
            Alive();
            Files.Remove(pName);
        }

        /// <summary>Counts a step; at the chosen one the folder dies, first leaving the files as <paramref name="pLeft"/> says.</summary>
        private void Step(string pWhat, Action? pLeft)
        {
            if (++mSteps != pStopAt) return;
            pLeft?.Invoke();
            StoppedAt = pWhat.Replace(DataFolderNames.TempSuffix, string.Empty, StringComparison.Ordinal);
            throw new IOException($"the process died after: {pWhat}");
        }

        private bool Alive() => StoppedAt is null ? true : throw new IOException("the process is dead");
    }
}
