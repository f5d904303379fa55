/*
 * Starts the game on damaged player data and checks that it keeps running. One theory looks up a
 * case in sCases, plants its broken files over those of a returning player and goes through the
 * logo scene to the main menu. The other writes a well-formed save with extreme numbers and opens
 * one screen directly. In both, the folder must be complete before the game loads. Both judge by
 * the count of failed hooks and by stack traces in the console, so that an exception the game
 * caught and logged also fails the test.
 */
using System.Text;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.PlayerData;
using Game.Scenes;
using Norvex;
using Xunit;
using static Norvex.GameManagerNx;

namespace Game.Tests.GameFlow;

/// <summary>
/// The game started on a data folder whose files are broken (the profile list, the settings, the save, the
/// preferences, and text tables the folder overrides: the story table and the English terms) still reaches the main
/// menu: no failed frame hook, no caught exception logged, each unreadable player file kept aside and a readable one
/// written in its place.
/// </summary>
[Trait("Category", "Loaders")]
public sealed class BrokenFilesStartTests
{
    /// <summary>
    /// The preference store is built with this same name, so the bytes planted here are the ones it
    /// reads.
    /// </summary>
    private const string Prefs = "Preferences.json";
    private const string Story = "Story/StoryBeats.json";
    private const string English = "Localization/English.txt";

    private static readonly byte[] sGarbage = [0xFF, 0x00, 0xC0, 0xAF, 0x7B, 0x22, 0xED, 0xA0, 0x80, 0x0A, 0x5B];

    private static byte[] Utf8(string pText) => Encoding.UTF8.GetBytes(pText);

    /// <summary>
    /// Correctly paired brackets, so the depth is the only fault: 10 000 levels, where
    /// System.Text.Json by default stops at 64.
    /// </summary>
    private static byte[] Deep => Utf8(new string('[', 10_000) + new string(']', 10_000));

    /// <summary>Per case: what is planted in place of each file (null: the good file stays), and the files that must be kept aside.</summary>
    private static readonly Dictionary<string, (Func<byte[], byte[]?>? Save, Func<byte[], byte[]?>? List, Func<byte[], byte[]?>? Settings, byte[]? Prefs, byte[]? Story, byte[]? English, string[] KeptAside)> sCases = new()
    {
        // A profile list that cannot be read lists no profile, so no save is read: the save's own cases follow.
        ["garbage bytes in every file"] = (_ => sGarbage, _ => sGarbage, _ => sGarbage, sGarbage, sGarbage, sGarbage,
            ["PlayerPrefs.json", "PlrGameSettings.json", Prefs]),
        ["every file cut in half"] = (g => g[..(g.Length / 2)], g => g[..(g.Length / 2)], g => g[..(g.Length / 2)], Utf8("{\"mInts\": {"), Utf8("{\"mStoryDatas\": [{\"mTextID\": \"STO"), Utf8("UI_OK=O"),
            ["PlayerPrefs.json", "PlrGameSettings.json", Prefs]),
        ["nested 10 000 deep"] = (_ => Deep, _ => Deep, _ => Deep, Deep, Deep, Deep,
            ["PlayerPrefs.json", "PlrGameSettings.json", Prefs]),
        ["wrong kinds of value"] = (_ => Utf8("{\"mPlayerName\": [], \"mCurLevel\": \"x\", \"mPlayerStats\": 7}"),
            _ => Utf8("{\"mPlayers\": 7, \"mCurrentPlayer\": []}"), _ => Utf8("{\"mMasterVolume\": \"loud\", \"mLanguage\": {}}"),
            Utf8("{\"mInts\": [], \"mFloats\": \"x\"}"), Utf8("{\"mStoryDatas\": {\"mShowOnLevel\": \"a\"}}"), Utf8("=\n==\n# only\nUI_OK\n"),
            ["PlayerPrefs.json"]),
        ["garbage save of the current profile"] = (_ => sGarbage, null, null, null, null, null, [FlowKit.SaveFileOf(FlowKit.Player)]),
        ["save of the current profile cut in half"] = (g => g[..(g.Length / 2)], null, null, null, null, null, [FlowKit.SaveFileOf(FlowKit.Player)]),
        ["save of the current profile with the wrong kinds of value"] = (_ => Utf8("{\"mPlayerName\": [], \"mCurLevel\": \"x\", \"mPlayerStats\": 7}"),
            null, null, null, null, null, [FlowKit.SaveFileOf(FlowKit.Player)]),
        ["byte order marks, NaN, huge numbers and megabyte texts"] = (
            g => [0xEF, 0xBB, 0xBF, .. Replace(g, "\"mCurLevel\": -1", "\"mCurLevel\": 1e400, \"mX\": NaN")],
            null,
            g => [0xEF, 0xBB, 0xBF, .. Replace(Replace(g, "0.8", "340282366920938463463374607431768211456"), "\"English\"", "\"" + new string('W', 1 << 20) + "\"")],
            null, null, Utf8("UI_OK=" + new string('W', 1 << 20) + "\n"),
            [FlowKit.SaveFileOf(FlowKit.Player)]),
        ["a megabyte profile name"] = (null, g => Replace(g, "\"Ann\"", "\"" + new string('W', 1 << 20) + "\""), null, null, null, null, []),
        ["a save path outside the data folder"] = (null, g => Replace(g, "memory/" + FlowKit.SaveFileOf(FlowKit.Player), "../../outside.json"), null, null, null, null, []),
    };

    /// <summary>
    /// Only the case names go to xUnit, which keeps each row a plain string; the test looks up the
    /// functions and bytes by that name.
    /// </summary>
    public static TheoryData<string> Cases => new(sCases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_reaches_the_main_menu_on_broken_files(string pCase)
    {
        // The first three entries are functions because they derive the broken file from the good
        // one: cut in half, a file of 301 bytes keeps its first 150. The next three are finished
        // contents, and null leaves a file alone.
        var (aSave, aList, aSettings, aPrefs, aStory, aEnglish, aKeptAside) = sCases[pCase];
        // The folder exists before the host does, so it and the preference store report to a
        // console of their own; its lines are joined with the host's further down.
        var aFolderConsole = new DiagnosticConsole();
        var aFolder = new MemoryDataFolder(aFolderConsole);
        // Must come before Plant, which reads the good files written here.
        FlowKit.SeedReturningPlayer(aFolder);
        Plant(aFolder, FlowKit.SaveFileOf(FlowKit.Player), aSave);
        Plant(aFolder, "PlayerPrefs.json", aList);
        Plant(aFolder, "PlrGameSettings.json", aSettings);
        // These three are written directly because the seeding creates no such files, and Plant
        // would have nothing to read.
        if (aPrefs is not null) Assert.True(aFolder.WriteBytes(Prefs, aPrefs).Succeeded);
        if (aStory is not null) Assert.True(aFolder.WriteBytes(Story, aStory).Succeeded);
        if (aEnglish is not null) Assert.True(aFolder.WriteBytes(English, aEnglish).Succeeded);

        // The host is put together here because FlowKit.NewHost takes no preference store.
        // Resources and scenes have to be registered before the start below loads the first scene.
        using var aHost = new TestHost(pDataFolder: aFolder, pPreferences: new DataFolderPreferenceStore(aFolder, Prefs, aFolderConsole));
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        GameScenes.RegisterAll(aHost.Runtime);
        aHost.StartToMainMenu();
        // Another 60 frames, so that a failure in the menu's later frames is caught as well as one
        // during loading.
        aHost.Step(60);

        Assert.Equal(GameScenes.MainMenu, aHost.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(GameState.MainMenu, GetGameState());
        Assert.Equal(0, aHost.Runtime.HookFailures);
        var aLines = aHost.Console.Lines.Concat(aFolderConsole.Lines).Select(static l => l.Text).ToList();
        // .NET begins each frame of a stack trace with "   at ", so this finds logged exceptions
        // even without the word "Stacktrace".
        Assert.DoesNotContain(aLines, static l => l.Contains("Stacktrace", StringComparison.Ordinal) || l.Contains("   at ", StringComparison.Ordinal));
        // Checks just the files a case names; another file that was also kept aside does not fail
        // the test. The message cuts lines to 300 characters because some cases plant texts of 1
        // 048 576 characters that could turn up in the log.
        foreach (var aName in aKeptAside) Assert.True(aFolder.Exists(aName + ".bad"), $"\"{aName}\" was not kept aside: {string.Join("\n", aLines.Select(static l => l.Length > 300 ? l[..300] : l))}");
        // Whatever profiles are still listed must have usable names. When the list could not be
        // read there may be none, and the loop then checks nothing.
        foreach (var aName in PlrProfileManager.GetPlayers()) Assert.True(PlayerDataFiles.IsUsableProfileName(aName, out _));
        // The settings were written back readable at once; a list the game wrote again is readable too.
        using (JsonDocument.Parse(aFolder.ReadText("PlrGameSettings.json")!)) { }
        // Unlike the settings, the list may be missing here, since a file kept aside is not
        // necessarily written again; it is checked only if present.
        if (aFolder.ReadText("PlayerPrefs.json") is { } aList2) using (JsonDocument.Parse(aList2)) { }
    }

    /// <summary>A save whose every number is <paramref name="pValue"/>: levels, counters, indices, resources, repair levels, statistics.</summary>
    private static PlayerSaveDataNx Extreme(int pValue)
    {
        // The profile name stays valid, because the save's file name is derived from it and the
        // game would not find the file otherwise. The unsigned field takes the same bits: -1
        // becomes 4294967295 and int.MinValue becomes 2147483648.
        var aSave = new PlayerSaveDataNx(FlowKit.Player)
        {
            mCurLevel = pValue, mCurDifficulty = pValue, mCurLossCondition = pValue, mCutsceneIx = pValue,
            mRuneModifiersHelp = unchecked((uint)pValue),
            mWinningCondFlipSquaresCount = pValue, mWinningCondMatchRunesCount = pValue, mWinningCondDropRunesCount = pValue,
            mSliderPuzzleIx = pValue, mJigsawPuzzleIx = pValue, mSimplePipeIx = pValue,
            mResources = [.. Enumerable.Repeat(pValue, 12)],
            mBuildingsRepairLevel = [.. Enumerable.Repeat(pValue, 40)],
            mMiniGameIx = [.. Enumerable.Repeat(pValue, 10)],
        };
        var aStats = aSave.mPlayerStats;
        aStats.mTrophies.AddRange(Enumerable.Repeat(true, 30));
        aStats.mCountLevelsCompleted = pValue;
        aStats.mCountGameCompleted = pValue;
        // The index and the name of the last track are both unusable, so neither can make up for
        // the other.
        aStats.mLastGameMusicIx = pValue;
        aStats.mLastGameMusicStr = "no such track";
        aStats.mShowGameEndingCutscene = true;
        // All 250 entries are built from the same value, so the list holds duplicates as well as
        // numbers out of range.
        for (var i = 0; i < 250; i++) aStats.mLevelStats.Add(new PlayerStatsPerLevel(pValue) { mStars = pValue, mAchievementID = pValue, mMoves = pValue });
        return aSave;
    }

    public static TheoryData<int, string> ExtremeCases
    {
        get
        {
            var aCases = new TheoryData<int, string>();
            // Three values on seven scenes make 21 cases. The two extremes overflow when 1 is
            // added or subtracted; -1 is what a fresh save holds in mCurLevel, here spread over
            // every number.
            foreach (var aValue in new[] { int.MinValue, -1, int.MaxValue })
                foreach (var aScene in new[] { "MainMenu", "LevelMap", "Village", "Tower", "Game", "Cutscene", "EndScene" }) aCases.Add(aValue, aScene);
            return aCases;
        }
    }

    [Theory]
    [MemberData(nameof(ExtremeCases))]
    public void A_save_with_every_number_out_of_range_opens_every_screen_without_a_failure(int pValue, string pScene)
    {
        var aFolder = new MemoryDataFolder();
        // Writes the list and settings that point to the profile, and a fresh save that the next
        // line replaces under the same file name. In reverse order the extreme save would be lost.
        FlowKit.SeedReturningPlayer(aFolder);
        FlowKit.WriteSave(aFolder, Extreme(pValue));
        // pReturningPlayer is false because the folder is already filled; with true, NewHost would
        // seed it again and overwrite the extreme save.
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        DirectStart.Begin(aHost.Runtime, new DirectStartOptions { Scene = pScene });
        aHost.RunUntilScene(pScene, 60);
        // About four seconds of frames, so that code running after the scene has opened also meets
        // the extreme numbers.
        aHost.Step(240);

        Assert.Equal(0, aHost.Runtime.HookFailures);
        // The folder was made without a console of its own for the test to read, so only the
        // host's lines are searched.
        Assert.DoesNotContain(aHost.Console.Lines, static l => l.Text.Contains("Stacktrace", StringComparison.Ordinal) || l.Text.Contains("   at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Replaces a file with an edited copy of itself. The file must exist unless pEdit is null; a
    /// null function or a null result leaves it untouched. Both storage results are asserted, so a
    /// case cannot pass with the good file still in place.
    /// </summary>
    private static void Plant(IDataFolder pFolder, string pName, Func<byte[], byte[]?>? pEdit)
    {
        if (pEdit is null) return;
        var aBroken = pEdit(pFolder.ReadBytes(pName)!);
        if (aBroken is null) return;
        Assert.True(pFolder.Delete(pName).Succeeded);
        Assert.True(pFolder.WriteBytes(pName, aBroken).Succeeded);
    }

    /// <summary>
    /// Swaps every occurrence of pOld and first asserts that there is one. Otherwise a change in
    /// the save format would plant an unbroken file and the case would pass without testing
    /// anything. One case turns "0.8" into 2^128, which is just beyond the largest float.
    /// </summary>
    private static byte[] Replace(byte[] pGood, string pOld, string pNew)
    {
        var aText = Encoding.UTF8.GetString(pGood);
        Assert.Contains(pOld, aText, StringComparison.Ordinal);
        return Utf8(aText.Replace(pOld, pNew, StringComparison.Ordinal));
    }
}
