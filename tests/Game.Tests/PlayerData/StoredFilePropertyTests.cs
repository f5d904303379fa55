/*
 * Supplies the generators, good files and read and write actions that StoredFilePropertyKit
 * drives. A round trip writes a generated record, reads it, compares and writes again; a
 * broken-input test plants each damaged file, loads it and hands the check a flag telling whether
 * the file was kept aside. Each test spawns its store or manager in a TestHost of its own, but
 * that one instance then serves all inputs of the test, so what one input leaves in memory is
 * still there when the next begins.
 */
using System.Text;
using CsCheck;
using Engine.Tests.Harness;
using Game.PlayerData;
using Xunit;
using Xunit.Abstractions;
using static Game.Tests.PlayerData.StoredFilePropertyKit;

namespace Game.Tests.PlayerData;

/// <summary>
/// Property tests of the save, profile-list and settings readers: a generated valid record comes back equal from
/// its file and is written again to the same bytes; broken inputs made from a small corpus of good files end in one
/// of the three outcomes (read, repaired, unreadable and kept aside), never in another failure, each within a time cap.
/// </summary>
[Trait("Category", "Loaders")]
public sealed class StoredFilePropertyTests(ITestOutputHelper pOutput)
{
    /// <summary>
    /// Values are drawn one after another from the fixed seed's stream, so raising this number
    /// keeps the first 150 records as they are and adds new ones behind them.
    /// </summary>
    private const int RoundTripCount = 150;

    // ---------------------------------------------------------------- generated records

    /// <summary>Texts with quotes, escapes, line breaks, letters of three scripts and a character outside the basic plane.</summary>
    private static readonly Gen<string> sText = Gen.OneOf(
        Gen.String[Gen.Char["aZ09 _-ëЖ✓\"\\/\n\t"], 0, 12],
        Gen.String[Gen.Char["abЖ"], 0, 4].Select(s => s + "😀"));

    /// <summary>Names a person can type: no control characters, not empty.</summary>
    private static readonly Gen<string> sName = Gen.String[Gen.Char["aZ09 _-ëЖ✓\"\\/."], 1, 10];

    /// <summary>
    /// JSON has no number for NaN or infinity, so a record holding one could not be written as a
    /// valid file.
    /// </summary>
    private static readonly Gen<float> sFloat = Gen.Float.Where(float.IsFinite);

    /// <summary>
    /// The array length must cover the highest index used below, here 9. A new field needs its own
    /// value here: left at its default, it would come back equal even if the file never held it.
    /// </summary>
    private static readonly Gen<PlayerStatsPerLevel> sLevel = Gen.Select(Gen.Int.Array[10], sText, sFloat, sFloat, Gen.Bool,
        (aInts, aText, aBest, aTotal, aStarted) => new PlayerStatsPerLevel(aInts[0])
        {
            mStars = aInts[1],
            mAchievementID = aInts[2],
            mAchievementStr = aText,
            mBestPlayTime = aBest,
            mTotalPlayTime = aTotal,
            mMoves = aInts[3],
            mLosses = aInts[4],
            mPlayStartedHere = aStarted,
            mCountSwipeMatches = aInts[5],
            mCountGoldCollected = aInts[6],
            mCountStoneCollected = aInts[7],
            mCountWoodCollected = aInts[8],
            mCountIronCollected = aInts[9],
        });

    /// <summary>
    /// Static fields are initialised in the order they are written, so a generator must stand below
    /// those it uses: this one below sLevel, sText and sFloat, and sSave below this one. Moved
    /// above them, it would be built from null.
    /// </summary>
    private static readonly Gen<PlayerStatsToSave> sStats = Gen.Select(Gen.Bool.List[0, 14], sLevel.List[0, 4], Gen.Int.Array[14],
        sFloat.Array[2], sText, Gen.Bool.Array[3],
        (aTrophies, aLevels, aInts, aFloats, aMusic, aFlags) =>
        {
            var aStats = new PlayerStatsToSave(0)
            {
                mCountSwipeMatches = aInts[0],
                mCountAutoMatches = aInts[1],
                mCountBombBlasted = aInts[2],
                mCountLevelsCompleted = aInts[3],
                mCountMaxRunesInaSingleMatch = aInts[4],
                mCountGamesWith5MovesRemaining = aInts[5],
                mCountGoldCollected = aInts[6],
                mCountGameCompleted = aInts[7],
                mCountTownRepaired = aInts[8],
                mCountHOGCompletedWithoutHint = aInts[9],
                mTimeTotalPlayTime = aFloats[0],
                mLastGameMusicIx = aInts[10],
                mLastGameMusicStr = aMusic,
                mTimeSinceLastPowerUse = aFloats[1],
                mTridentUsageCount = aInts[11],
                mShuffleUsageCount = aInts[12],
                mShowGameEndingCutscene = aFlags[0],
                mWinningHelpShownThisLevel = aFlags[1],
                mWholeTowerScroll = aFlags[2],
            };
            // The lists are added to, not replaced, so the generated entries follow anything the
            // constructor has already put there. Both may be empty, as the list generators start
            // at length 0.
            aStats.mTrophies.AddRange(aTrophies);
            aStats.mLevelStats.AddRange(aLevels);
            return aStats;
        });

    private static readonly Gen<PlayerSaveDataNx> sSave = Gen.Select(sText, Gen.Int.Array[12], Gen.UInt, Gen.Bool.Array[11],
        Gen.Int.List[0, 14], Gen.Bool.List[0, 60], Gen.Bool.Array[0, 12], sStats,
        (aName, aInts, aModifiers, aFlags, aNumbers, aBools, aHelp, aStats) =>
        {
            // Several lists are cut from two generated ones. The mask keeps a length in range for
            // negative numbers too: -1 & 31 is 31, and -1 & 7 is 7. Take stops at the end of a
            // shorter list, so asking three entries for seven gives three, and Skip(2) on a single
            // entry gives an empty list. ToList makes each cut a list of its own, not shared with
            // mResources or mRuneHelp.
            var aSave = new PlayerSaveDataNx(aName)
            {
                mCurLevel = aInts[0],
                mCurDifficulty = aInts[1],
                mCurLossCondition = aInts[2],
                mCutsceneIx = aInts[3],
                mShowStartCutScene = aFlags[0],
                mShowEndCutScene = aFlags[1],
                mHelpIsSkipped = aFlags[2],
                mPlayerHasChosenLossCond = aFlags[3],
                mRuneModifiersHelp = aModifiers,
                mFirstMatchMade = aFlags[4],
                mMatchFailHelpCheck = aFlags[5],
                mTridentHelpCheck = aFlags[6],
                mShuffleHelpCheck = aFlags[7],
                mStartHelpFinished = aFlags[8],
                mHelpShownMinigame = aHelp,
                mHOGHelpCheck = [aFlags[9], aFlags[10]],
                mWinningCondFlipSquaresCount = aInts[4],
                mWinningCondMatchRunesCount = aInts[5],
                mWinningCondDropRunesCount = aInts[6],
                mSliderPuzzleIx = aInts[7],
                mJigsawPuzzleIx = aInts[8],
                mSimplePipeIx = aInts[9],
                mResources = aNumbers,
                mRuneHelp = aBools,
                mTutorialSteps = aBools.Take(aInts[10] & 31).ToList(),
                mBuildingsRepairLevel = aNumbers.Take(aInts[11] & 7).ToList(),
                mMiniGameIx = aNumbers.Skip(2).ToList(),
                mPlayerStats = aStats,
            };
            return aSave;
        });

    /// <summary>One to five distinct usable names, and the current one: "" or one of them.</summary>
    private static readonly Gen<(string[] Names, string Current)> sProfiles =
        sName.Array[1, 5].Select(n => n.Distinct(StringComparer.Ordinal).ToArray())
            .SelectMany(aNames => Gen.Int[-1, aNames.Length - 1].Select(i => (aNames, i < 0 ? string.Empty : aNames[i])));

    /// <summary>
    /// RoundTrips fails on any warning, so the values must be ones the reader accepts without
    /// repair: volumes from 0 to 1, difficulty 0 or 1, ending mode 0 to 2, and a language that is
    /// never empty. Graphics quality may be any integer. The lambda takes its arguments by
    /// position, so the two volumes could be swapped without a compile error.
    /// </summary>
    private static readonly Gen<PlrGameSettingsManager.PlayerGameSettingsData> sSettings = Gen.Select(Gen.Float[0f, 1f], Gen.Float[0f, 1f],
        Gen.Int[0, 1], Gen.Int[0, 2], Gen.Int, Gen.Bool.Array[4], sName,
        (aMusic, aSfx, aDifficulty, aEnding, aQuality, aFlags, aLanguage) => new PlrGameSettingsManager.PlayerGameSettingsData
        {
            mMasterVolume = aMusic,
            mSoundFXVolume = aSfx,
            mIsFullScreen = aFlags[0],
            mDifficultyLevel = aDifficulty,
            mEndingMode = aEnding,
            mGraphicsQuality = aQuality,
            mShowInGameHint = aFlags[1],
            mSkipFireworks = aFlags[2],
            mLanguage = aLanguage,
            mShowSkipFireworks = aFlags[3],
        });

    // ---------------------------------------------------------------- round trips

    [Fact]
    public void A_generated_save_comes_back_equal_and_is_written_again_to_the_same_bytes()
    {
        using var aHost = new TestHost();
        var aStore = aHost.SpawnStore();
        const string aFile = "save.json";
        RoundTrips(sSave, aHost, aFile,
            aSave =>
            {
                // Save is given no file name; CreateSaveData is the call that receives it, so it
                // comes first. SetSaveData then puts the whole generated record in place of the
                // new one.
                SaveGameManager.CreateSaveData(aSave.mPlayerName, aFile);
                SaveGameManager.SetSaveData(aSave);
                SaveGameManager.Save();
            },
            () =>
            {
                // Puts another player's save in memory before the load. If LoadSave did nothing,
                // the comparison would meet "other" and fail, instead of finding the record that
                // was just written.
                SaveGameManager.CreateSaveData("other", aFile);
                SaveGameManager.LoadSave(aFile);
                Assert.True(SaveGameManager.IsSaveLoaded());
            },
            aSave => Assert.Equal(PlayerDataKit.TextOf(aSave), PlayerDataKit.TextOf(aStore.mPlrSaveData)),
            SaveGameManager.Save, RoundTripCount);
    }

    [Fact]
    public void A_generated_profile_list_comes_back_equal_and_is_written_again_to_the_same_bytes()
    {
        using var aHost = new TestHost();
        var aManager = aHost.SpawnProfiles();
        RoundTrips(sProfiles, aHost, PlayerDataKit.ProfilesFile,
            aGiven =>
            {
                // Starts from an empty list, since the names of the previous record would
                // otherwise still be there. The names go in before the current one is chosen,
                // because that is either empty or one of them.
                aManager.mPlrProfiles = new PlrProfileManager.PlayerProfiles();
                foreach (var aName in aGiven.Names) PlrProfileManager.AddPlrProfile(aName);
                PlrProfileManager.SetCurrentProfile(aGiven.Current);
                PlrProfileManager.SavePlrProfiles();
            },
            () => aManager.LoadPlrProfilesI(aManager.mPlayerPrefsFilePathFull),
            aGiven =>
            {
                // The names must also come back in the order they were added; the arrays are
                // compared entry by entry.
                Assert.Equal(aGiven.Names, PlrProfileManager.GetPlayers());
                Assert.Equal(aGiven.Current, PlrProfileManager.GetCurrentProfile());
            },
            PlrProfileManager.SavePlrProfiles, RoundTripCount);
    }

    [Fact]
    public void Generated_settings_come_back_equal_and_are_written_again_to_the_same_bytes()
    {
        using var aHost = new TestHost();
        var aManager = aHost.SpawnSettings();
        RoundTrips(sSettings, aHost, PlayerDataKit.SettingsFile,
            aGiven =>
            {
                aManager.mGameSettingsData = aGiven;
                PlrGameSettingsManager.SavePlrSettings();
            },
            () => aManager.LoadPlrSettingsI(aManager.mPlayerSettingsFilePathFull),
            aGiven =>
            {
                // The generated object itself was handed to the manager for writing. Another
                // instance here shows that the load built its own data; otherwise the next line
                // could compare an object with itself.
                Assert.NotSame(aGiven, PlrGameSettingsManager.GetPlrSettingsData());
                Assert.Equal(SettingsText(aGiven), SettingsText(PlrGameSettingsManager.GetPlrSettingsData()));
            },
            PlrGameSettingsManager.SavePlrSettings, RoundTripCount);
    }

    // ---------------------------------------------------------------- broken inputs

    [Fact]
    public void Broken_saves_are_only_read_repaired_or_kept_aside()
    {
        using var aHost = new TestHost();
        var aStore = aHost.SpawnStore();
        const string aFile = "save.json";
        // The message prefix decides the outcome: a load with no warning under it counts as read,
        // one with a warning as repaired. If the reader's messages changed and this text did not,
        // repairs would be counted as plain reads, and errors would go unseen.
        BrokenInputs(pOutput, "save", aHost, aFile, "SaveGameManager._LoadSave()", [Corpus("save.Ann.json"), Corpus("save.new.json")],
            () => aStore._LoadSave(aFile),
            aKept =>
            {
                // Exactly one of the two must hold: the file was kept aside, or a save is loaded.
                // Both or neither fails.
                Assert.NotEqual(aKept, aStore.mSaveLoaded);
                if (aKept) return;
                PlayerDataKit.TextOf(aStore.mPlrSaveData); // writable: nothing JSON cannot hold was read
                aStore.mPlrSaveData.Clone(); // whole: no list or record missing
            });
    }

    [Fact]
    public void Broken_profile_lists_are_only_read_repaired_or_kept_aside()
    {
        using var aHost = new TestHost();
        var aManager = aHost.SpawnProfiles();
        var aThree = new PlrProfileManager.PlayerProfiles { mCurrentPlayer = "Ann" };
        // Edits per field reach only the first entry of a list, so Ann's record is altered while
        // Bob's and Zoë's stay whole; truncations and flipped bits can fall on any of the three.
        foreach (var aName in new[] { "Ann", "Bob", "Zoë" })
            aThree.mPlayers.Add(new PlrProfileManager.PlayerProfileData(aName, aHost.FullPathOf(PlayerDataKit.SaveFileOf(aName))));
        // BrokenInputs ends by loading both files undamaged and expects no warning, so the list
        // built here has to be valid in itself, with usable names and a current player who is in
        // it.
        byte[][] aCorpus = [Corpus("PlayerPrefs.json"), Encoding.UTF8.GetBytes(PlayerDataFiles.ToText(aThree, PlayerDataJsonContext.Default.PlayerProfiles))];

        BrokenInputs(pOutput, "profile list", aHost, PlayerDataKit.ProfilesFile, "PlrProfileManager.LoadPlrProfiles()", aCorpus,
            () => aManager.LoadPlrProfilesI(aManager.mPlayerPrefsFilePathFull),
            aKept =>
            {
                // Holds for all outcomes: whatever was repaired, no unusable name may remain in
                // the list, and the current profile may be empty but not null.
                foreach (var aName in PlrProfileManager.GetPlayers()) Assert.True(PlayerDataFiles.IsUsableProfileName(aName, out _));
                Assert.NotNull(PlrProfileManager.GetCurrentProfile());
                // The same manager has read the inputs before this one, so a count of zero also
                // shows that an unreadable file leaves no names behind from an earlier load.
                if (aKept) Assert.Equal(0, PlrProfileManager.GetPlayerCount());
            });
    }

    [Fact]
    public void Broken_settings_are_only_read_repaired_or_kept_aside()
    {
        using var aHost = new TestHost();
        var aManager = aHost.SpawnSettings();
        // The check ignores whether the file was kept aside, because settings must be there to use
        // either way. Turning them into text fails if a value was read that JSON cannot hold.
        BrokenInputs(pOutput, "settings", aHost, PlayerDataKit.SettingsFile, "PlrGameSettingsManager.LoadPlrSettingsI()",
            [Corpus("PlrGameSettings.json"), Corpus("PlrGameSettings.defaults.json")],
            () => aManager.LoadPlrSettingsI(aManager.mPlayerSettingsFilePathFull),
            _ => SettingsText(PlrGameSettingsManager.GetPlrSettingsData())); // writable
    }

    /// <summary>
    /// GetBytes puts no byte order mark in front. The kit parses these bytes with JsonDocument,
    /// which does not accept one, and finds each value by its place in this same array.
    /// </summary>
    private static byte[] Corpus(string pGolden) => Encoding.UTF8.GetBytes(PlayerDataKit.Golden(pGolden));

    /// <summary>
    /// Serves both kinds of test: as the equality of two settings records, covering what the
    /// serializer writes, and as proof that loaded settings can be written again.
    /// </summary>
    private static string SettingsText(PlrGameSettingsManager.PlayerGameSettingsData pData) =>
        PlayerDataFiles.ToText(pData, PlayerDataJsonContext.Default.PlayerGameSettingsData);
}
