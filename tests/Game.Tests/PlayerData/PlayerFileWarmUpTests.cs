/*
 * Performs the same start-up twice, with and without the warm-ups, over an in-memory folder that
 * counts file operations, and compares what the services end up holding. ReadFiles fills the
 * folder, zeroes the counter, runs each warm-up with a check right after it, then spawns the
 * services and turns their records into text. The theory does this for a returning player and for
 * an empty folder, and requires equal texts and equal logs.
 */
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.PlayerData;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.PlayerData;

/// <summary>
/// The player files' warm-ups (run over the logos, a frame each, ahead of the services' first reads): they read, write,
/// move and delete no file and log nothing, and the services made after them read the files as the services made
/// without them do.
/// </summary>
public sealed class PlayerFileWarmUpTests
{
    /// <summary>A folder in memory that counts what is done to its files.</summary>
    private sealed class CountingFolder : DataFolderBase
    {
        private readonly Dictionary<string, byte[]> mFiles = new(StringComparer.Ordinal);

        public CountingFolder(DiagnosticConsole pConsole) : base(pConsole)
        {
        }

        /// <summary>
        /// Settable so that ReadFiles can zero it once the folder is prepared.
        /// </summary>
        public int Touches { get; set; }

        public override string Location => "memory";

        protected override bool FileExists(string pName)
        {
            // Existence checks count too, so a warm-up that merely looks for a file fails the
            // test.
            Touches++;
            return mFiles.ContainsKey(pName);
        }

        protected override byte[] ReadFile(string pName)
        {
            Touches++;
            // Hands out a copy, so a caller that changes the array cannot alter the stored file.
            return mFiles.TryGetValue(pName, out var aBytes) ? (byte[])aBytes.Clone() : throw new FileNotFoundException(pName);
        }

        protected override void WriteFileFlushed(string pName, ReadOnlySpan<byte> pBytes)
        {
            Touches++;
            mFiles[pName] = pBytes.ToArray();
        }

        protected override void RenameFile(string pFrom, string pTo)
        {
            Touches++;
            // The source is taken out first, so a missing one throws before the target changes; an
            // existing target is overwritten.
            if (!mFiles.Remove(pFrom, out var aBytes)) throw new FileNotFoundException(pFrom);
            mFiles[pTo] = aBytes;
        }

        protected override void DeleteFile(string pName)
        {
            Touches++;
            mFiles.Remove(pName);
        }
    }

    /// <summary>
    /// Run in array order; the name only serves the failure messages.
    /// </summary>
    private static readonly (string Name, Action WarmUp)[] sWarmUps =
    [
        ("profile list", PlrProfileManager.WarmUpFile),
        ("settings", PlrGameSettingsManager.WarmUpFile),
        ("save statistics", static () => SaveGameManager.WarmUpFile(pStatsOnly: true)),
        ("save", static () => SaveGameManager.WarmUpFile(pStatsOnly: false)),
    ];

    /// <summary>What the three services read from the folder: the list, the settings and the current profile's save, as text.</summary>
    private static (string Profiles, string Settings, string Save, string[] Log) ReadFiles(bool pReturning, bool pWarmUps)
    {
        var aConsole = new DiagnosticConsole();
        var aFolder = new CountingFolder(aConsole);
        if (pReturning) FlowKit.SeedReturningPlayer(aFolder);
        using var aHost = new TestHost(pDataFolder: aFolder);
        // Drops whatever seeding and host set-up counted, so the checks below see the warm-ups
        // alone.
        aFolder.Touches = 0;
        if (pWarmUps)
        {
            foreach (var (aName, aWarmUp) in sWarmUps)
            {
                aWarmUp();
                Assert.True(aFolder.Touches == 0, $"the {aName} warm-up touched the data folder");
                // The folder reports to its own console and the game to the host's, so both must
                // stay empty.
                Assert.True(aHost.Console.Lines.Count == 0 && aConsole.Lines.Count == 0, $"the {aName} warm-up logged");
            }
        }
        aHost.SpawnStore();
        aHost.SpawnProfiles();
        aHost.SpawnSettings();
        // The save's file name comes from the profile list, so the profile service must be spawned
        // before this.
        if (pReturning) SaveGameManager.LoadSave(PlrProfileManager.GetPlrProfile(FlowKit.Player).mSaveFileName);
        return (PlayerDataFiles.ToText(PlrProfileManager._mInstance!.mPlrProfiles, PlayerDataJsonContext.Default.PlayerProfiles),
            PlayerDataFiles.ToText(PlrGameSettingsManager.GetPlrSettingsData(), PlayerDataJsonContext.Default.PlayerGameSettingsData),
            PlayerDataKit.TextOf(SaveGameManager._mInstance!.mPlrSaveData),
            [.. aHost.Console.Lines.Select(static l => $"{l.Channel}: {l.Text}")]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_warm_ups_touch_no_file_log_nothing_and_leave_the_files_read_after_them_as_without(bool pReturning)
    {
        var aWithout = ReadFiles(pReturning, pWarmUps: false);
        var aWith = ReadFiles(pReturning, pWarmUps: true);

        Assert.Equal(aWithout.Profiles, aWith.Profiles);
        Assert.Equal(aWithout.Settings, aWith.Settings);
        Assert.Equal(aWithout.Save, aWith.Save);
        Assert.Equal(aWithout.Log, aWith.Log);
        // Two equally blank saves would pass the comparisons above; finding the player's name
        // proves the seeded save was really loaded.
        if (pReturning) Assert.Contains($"\"{FlowKit.Player}\"", aWith.Save, StringComparison.Ordinal);
    }
}
