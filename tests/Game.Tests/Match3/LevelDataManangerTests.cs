/*
 * Runs the level manager inside a test host and checks what its static calls answer, what they log
 * and how long a read over frames takes. Most tests put a level set, written as text, into a
 * provider under the path plus ".json", spawn the manager, load, and then look up names, counts
 * and levels. The manager is reached through statics and a single instance, so the host and its
 * manager must exist before a load and the host is disposed at the end of the test. Other tests
 * call the set file's reader directly or check the sample levels and cloning without loading
 * anything.
 */
using Engine;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3;

public sealed class LevelDataManangerTests
{
    /// <summary>
    /// The key the lookups use, without an extension. The provider holds the same set under this
    /// path plus ".json", so a test that adds or removes the file must append it while a lookup
    /// must not.
    /// </summary>
    private const string Path = "Levels/Fixture";

    /// <summary>
    /// With no set given the provider starts empty, for a test that adds its own text later. The
    /// provider is handed back so that a test can remove or replace the file between loads. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static (TestHost Host, DictionaryProvider Files) HostWithManager(LevelsData? pSet = null)
    {
        var aHost = new TestHost();
        var aFiles = new DictionaryProvider();
        if (pSet is not null) aFiles.Add(Path + ".json", LevelSetFile.Write(pSet));
        aHost.Runtime.Resources.Add(aFiles);
        aHost.Spawn<LevelDataMananger>("LevelData");
        return (aHost, aFiles);
    }

    [Fact]
    public void The_shipped_set_loads_through_the_manager_from_the_game_resources()
    {
        using var aHost = new TestHost();
        // The embedded files are found through the assembly that holds GameResources, so this test
        // reads the real set and not a fixture from a dictionary.
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        aHost.Spawn<LevelDataMananger>("LevelData");

        LevelDataMananger.LoadLevels(LevelFixtures.ShippedSet);

        Assert.Empty(LevelFixtures.Problems(aHost));
        Assert.Equal("LevelSet1", LevelDataMananger.GetLevelSetName(LevelFixtures.ShippedSet));
        var aCount = LevelDataMananger.GetLevelSetNumLevels(LevelFixtures.ShippedSet);
        Assert.True(aCount >= 3);
        // The count is that of the casual list, yet it bounds the lookups in both lists. The
        // expert list of the shipped set must therefore be at least as long, or its lookup gives
        // null and the check fails.
        for (var i = 0; i < aCount; i++)
        {
            LevelFixtures.AssertPlayable(LevelDataMananger.GetLevelData(LevelFixtures.ShippedSet, 0, i)!);
            LevelFixtures.AssertPlayable(LevelDataMananger.GetLevelData(LevelFixtures.ShippedSet, 1, i)!);
        }
    }

    /// <summary>
    /// Covers both ends of a spread read: left alone it is finished by frames, and asked for early
    /// it is finished by the lookup itself.
    /// </summary>
    [Fact]
    public void A_set_read_over_frames_takes_a_level_a_frame_and_a_lookup_before_its_end_finishes_it_at_once()
    {
        var (aHost, _) = HostWithManager(LevelFixtures.Set(10, 10));
        using var _ = aHost;
        var aManager = LevelDataMananger._mInstance!;

        // Alone, the read ends by its own frames: the bytes fetched, the text pass (eight levels a frame), the set's own
        // object in a frame, five blank levels read first (a frame each), then twenty levels at one a frame, each
        // list's first six in two frames each and its very first in three.
        LevelDataMananger.LoadLevelsSpread(Path);
        var aFrames = 0;
        // The cap of 100 frames turns a read that does not end into a failed range check below
        // instead of a test that hangs.
        while (aManager.IsLoading && aFrames < 100)
        {
            aHost.Step();
            aFrames++;
        }
        // By the counts above: 1 frame for the bytes, 3 for the text of twenty levels at eight a
        // frame, 1 for the set, 5 for the blank levels and 20 + 12 + 2 = 34 for the levels make
        // 44. The range leaves a little room on both sides, so a change to the work done per frame
        // is likely to need new bounds here.
        Assert.InRange(aFrames, 41, 46);
        Assert.Equal("C9", LevelDataMananger.GetLevelData(Path, 0, 9)!.mBackGroundImg);
        Assert.Single(aHost.Console.Lines, static l => l.Text.Contains("loaded [Levels/Fixture] \"Fixture\": 10 casual and 10 expert levels, in ", StringComparison.Ordinal));

        // Begun again and asked for two frames in: the lookup finishes the read, which is logged once, as a whole read.
        LevelDataMananger.LoadLevelsSpread(Path);
        aHost.Step(2);
        Assert.True(aManager.IsLoading);
        // The set read before also holds 10 levels, so the number alone does not show which set
        // answered. The change of IsLoading from true to false around this call shows that the
        // lookup finished the read.
        Assert.Equal(10, LevelDataMananger.GetLevelSetNumLevels(Path));
        Assert.False(aManager.IsLoading);
        Assert.Equal("E9", LevelDataMananger.GetLevelData(Path, 1, 9)!.mBackGroundImg);
        // One line from each of the two reads. A lookup that logged its finishing separately, or
        // not at all, would change the count.
        Assert.Equal(2, aHost.Console.Lines.Count(static l => l.Text.Contains("10 casual and 10 expert levels, in ", StringComparison.Ordinal)));
        Assert.Empty(LevelFixtures.Problems(aHost));
    }

    [Theory]
    [InlineData("Levels/Campaign")]
    [InlineData("Levels/LevelSet1")]
    [InlineData("Levels/BoardGames")]
    [InlineData("Levels/TestSet30")]
    public void Each_shipped_set_read_over_frames_is_the_set_a_whole_read_gives(string pPath)
    {
        using var aHost = new TestHost();
        var aBytes = new EmbeddedResourceProvider(typeof(GameResources).Assembly).Load(pPath + ".json")!;
        // Both results are written back to text, so one string comparison covers the whole set
        // instead of a chosen few fields.
        var aWhole = LevelSetFile.Write(LevelSetFile.Read(aBytes, pPath, out var aFaults));
        var aReading = new LevelSetFile.Reading(aBytes, pPath);
        // Starts at one because the call to Step that returns true ends the loop without being
        // counted. If the third call finishes the read, the loop adds two and the total is three.
        var aSteps = 1;
        while (!aReading.Step(LevelDataMananger.LoadUnitsPerFrame)) aSteps++;

        Assert.Equal(aWhole, LevelSetFile.Write(aReading.Result!));
        Assert.Equal(aFaults, aReading.Faults);
        var aLevels = aReading.Result!.mLevels0!.Length + aReading.Result.mLevels1!.Length;
        // Guards the spreading itself: a reader that did everything in its first step would still
        // pass the comparisons above. For 40 levels at least 20 steps are asked for.
        Assert.True(aSteps >= aLevels / 2, $"{aLevels} levels read in {aSteps} steps");
    }

    [Fact]
    public void Lookups_count_the_casual_list_return_the_stored_records_and_answer_neutrally_for_what_is_not_there()
    {
        // The lengths differ on purpose, so that a count of 30 can only come from the casual list
        // and index 24 is the last expert level.
        var (aHost, _) = HostWithManager(LevelFixtures.Set(30, 25));
        using var _ = aHost;
        LevelDataMananger.LoadLevels(Path);

        Assert.Equal(30, LevelDataMananger.GetLevelSetNumLevels(Path));
        Assert.Equal("Fixture", LevelDataMananger.GetLevelSetName(Path));
        var aExpert = LevelDataMananger.GetLevelData(Path, 1, 24);
        Assert.Equal("E24", aExpert!.mBackGroundImg);
        // The same object comes back each time, not a copy, so a caller that changes a looked-up
        // level changes the stored one.
        Assert.Same(aExpert, LevelDataMananger.GetLevelData(Path, 1, 24));
        Assert.Equal("C29", LevelDataMananger.GetLevelData(Path, 0, 29)!.mBackGroundImg);
        var aWarning = Assert.Single(LevelFixtures.Problems(aHost)); // lists of unequal length are worth a word
        Assert.Contains("mLevels0 holds 30 levels but mLevels1 25; expert play past level 25 finds no level", aWarning, StringComparison.Ordinal);

        Assert.Null(LevelDataMananger.GetLevelData(Path, 2, 0));
        Assert.Null(LevelDataMananger.GetLevelData(Path, -1, 0));
        Assert.Null(LevelDataMananger.GetLevelData("Levels/Other", 0, 0));
        Assert.Equal("", LevelDataMananger.GetLevelSetName("Levels/Other"));
        Assert.Equal(-1, LevelDataMananger.GetLevelSetNumLevels("Levels/Other"));
        Assert.Equal(-1, LevelDataMananger.GetLevelSetNumLevels("levels/fixture")); // paths are compared exactly
        // Still only the warning about unequal lengths: an unknown list number or an unknown path
        // is answered quietly. An index outside a known list, tried next, is logged.
        Assert.Single(LevelFixtures.Problems(aHost));

        // Index 25 is the first one past the end of the 25 expert levels, which run from 0 to 24.
        Assert.Null(LevelDataMananger.GetLevelData(Path, 1, 25)); // past the end: logged, not thrown
        Assert.Null(LevelDataMananger.GetLevelData(Path, 0, -1));
        Assert.Contains(LevelFixtures.Problems(aHost), static l => l.Contains("[Levels/Fixture] has no expert level at index 25 (25 levels)", StringComparison.Ordinal));
    }

    [Fact]
    [Trait("Category", "Loaders")]
    public void A_refused_level_is_handed_out_in_its_place_and_the_casual_and_expert_lists_still_pair_by_index()
    {
        var aSet = LevelFixtures.Set(4, 4);
        aSet.mLevels0![1].mAllowedNormalRunes = [18, 21]; // two colours cannot fill the board
        // The percentages and maximum counts pair with the runes by index, so they are shortened
        // along with them; the refusal looked for below is then about the number of colours.
        aSet.mLevels0[1].mAllowedNormalRunePercentages = [-1, -1];
        aSet.mLevels0[1].mAllowedNormalMaxCount = [-1, -1];
        var (aHost, aFiles) = HostWithManager();
        using var _ = aHost;
        // The name is changed in the written text, because the escape must reach the reader as
        // JSON. It stands for the first half of a surrogate pair with no second half. The quotes
        // are part of the search, so only the exact value "C2" is replaced.
        var aText = LevelSetFile.Write(aSet).Replace("\"C2\"", "\"C\\uD800\"", StringComparison.Ordinal); // an unreadable level
        aFiles.Add(Path + ".json", aText);

        LevelDataMananger.LoadLevels(Path);

        Assert.Equal(4, LevelDataMananger.GetLevelSetNumLevels(Path));
        var aRefused = LevelDataMananger.GetLevelData(Path, 0, 1)!;
        Assert.False(aRefused.IsPlayable);
        Assert.Equal("C1", aRefused.mBackGroundImg); // the record as it was read, not a stand-in
        Assert.Contains("the board draws 2 coloured runes", aRefused.Refusal, StringComparison.Ordinal);
        var aUnreadable = LevelDataMananger.GetLevelData(Path, 0, 2)!;
        Assert.False(aUnreadable.IsPlayable);
        Assert.Contains("mBackGroundImg holds half of a surrogate pair", aUnreadable.Refusal, StringComparison.Ordinal);
        // A level dropped from the casual list would move the later ones down, and casual 3 would
        // no longer face expert 3. Casual 1 and 2 are the refused ones, checked above, so only 0
        // and 3 are compared by name here.
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal("E" + i, LevelDataMananger.GetLevelData(Path, 1, i)!.mBackGroundImg);
            if (i is 0 or 3) Assert.Equal("C" + i, LevelDataMananger.GetLevelData(Path, 0, i)!.mBackGroundImg);
        }
        // The totals include the refused levels: four casual levels are reported although two of
        // them cannot be played.
        Assert.Contains(aHost.Console.Lines, static l => l.Text.Contains("4 casual and 4 expert levels (2 refused)", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spread_read_fetches_its_resource_at_its_first_step_or_at_a_lookup_and_a_missing_one_keeps_the_set_before(bool pLookUp)
    {
        const string Missing = "LevelDataMananger: Failed to open [Levels/Fixture]. File doesn't exist/path is wrong.";
        var (aHost, aFiles) = HostWithManager(LevelFixtures.Set(3, 3));
        using var _ = aHost;
        LevelDataMananger.LoadLevels(Path);
        // The set is in memory by now, so taking the file away affects only the next read.
        aFiles.Remove(Path + ".json");

        // Nothing is fetched as the read is asked for: the other build work of that frame goes first.
        LevelDataMananger.LoadLevelsSpread(Path);
        Assert.DoesNotContain(Missing, LevelFixtures.Problems(aHost));
        Assert.True(LevelDataMananger._mInstance!.IsLoading);
        // Two ways to the same end: the lookup makes the read fetch at once, find nothing and fall
        // back to the set before, while the other case lets the frames do it.
        if (pLookUp) Assert.Equal(3, LevelDataMananger.GetLevelSetNumLevels(Path));
        else aHost.Step(2);

        Assert.False(LevelDataMananger._mInstance.IsLoading);
        // Exactly one line, so the failed fetch is not tried and reported again by later frames or
        // by the lookup.
        Assert.Single(LevelFixtures.Problems(aHost), static l => l == Missing);
        Assert.Equal(3, LevelDataMananger.GetLevelSetNumLevels(Path));
    }

    /// <summary>
    /// The campaign as the game ships it (megabytes inflated from its compressed copy) read over frames: its first
    /// frames inflate a slice each, so the read takes as many frames more than a read of the same bytes stored plain as
    /// the slices past the first; the set and the log lines are the whole read's; a lookup half way through the
    /// inflating finishes it all at once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_compressed_set_read_over_frames_inflates_a_slice_a_frame_and_gives_the_set_of_the_whole_read(bool pLookUp)
    {
        const string Campaign = "Levels/Campaign";
        var aEmbedded = new EmbeddedResourceProvider(typeof(GameResources).Assembly);
        var aBytes = aEmbedded.Load(Campaign + ".json")!;
        var aWhole = LevelSetFile.Write(LevelSetFile.Read(aBytes, Campaign, out _));
        // Division rounded up, so that a last partial slice counts as a whole one: 10 bytes at 4 a
        // frame give (10 + 3) / 4 = 3 slices.
        var aSlices = (aBytes.Length + LevelDataMananger.InflateBytesPerFrame - 1) / LevelDataMananger.InflateBytesPerFrame;
        // With four or more slices the half-way lookup comes at frame 2 or later and before the
        // last slice, so it does fall within the inflating.
        Assert.True(aSlices >= 4, $"the campaign is {aBytes.Length} bytes");

        (int Frames, string Set, List<string> Lines) ReadOver(IResourceProvider pProvider)
        {
            // Each read gets its own host, so the log lines of the two runs can be compared
            // without mixing.
            using var aHost = new TestHost();
            aHost.Runtime.Resources.Add(pProvider);
            aHost.Spawn<LevelDataMananger>("LevelData");
            var aManager = LevelDataMananger._mInstance!;
            LevelDataMananger.LoadLevelsSpread(Campaign);
            var aFrames = 0;
            while (aManager.IsLoading && aFrames < 2000)
            {
                if (pLookUp && aFrames == aSlices / 2)
                {
                    // Reading the dictionary is itself the lookup that finishes the read:
                    // IsLoading was true in the loop's condition and is false right after.
                    Assert.Equal(aWhole, LevelSetFile.Write(aManager.mLevelDataDic[Campaign]));
                    Assert.False(aManager.IsLoading);
                    break;
                }
                aHost.Step();
                aFrames++;
            }
            // The time taken differs from run to run, so " in 37 ms." becomes " in _ ms." before
            // the lines are compared.
            var aLines = aHost.Console.Lines.Select(static l => System.Text.RegularExpressions.Regex.Replace(l.Text, @" in \d+ ms\.$", " in _ ms.")).ToList();
            return (aFrames, LevelSetFile.Write(aManager.mLevelDataDic[Campaign]), aLines);
        }

        // The same bytes, already inflated, under the same name: the only difference left between
        // the two runs is the inflating.
        var aPlain = new DictionaryProvider();
        aPlain.Add(Campaign + ".json", aBytes);
        var (aPlainFrames, aPlainSet, aPlainLines) = ReadOver(aPlain);
        var (aFrames, aSet, aLines) = ReadOver(aEmbedded);

        Assert.Equal(aWhole, aSet);
        Assert.Equal(aWhole, aPlainSet);
        Assert.Equal(aPlainLines, aLines);
        Assert.Single(aLines, static l => l.Contains("loaded [Levels/Campaign]", StringComparison.Ordinal));
        // With a lookup the loop stops at the half-way frame. Otherwise the first slice shares the
        // frame in which the plain read gets its bytes, so five slices cost four frames more.
        if (pLookUp) Assert.Equal(aSlices / 2, aFrames);
        else Assert.Equal(aPlainFrames + aSlices - 1, aFrames);
    }

    [Fact]
    public void A_missing_resource_keeps_the_set_loaded_before_while_a_broken_reload_leaves_the_path_not_loaded()
    {
        var (aHost, aFiles) = HostWithManager(LevelFixtures.Set(3, 3));
        using var _ = aHost;
        LevelDataMananger.LoadLevels(Path);
        // Held on to, to see what a later reload does to a set that somebody still refers to.
        var aOldSet = LevelDataMananger._mInstance!.mLevelDataDic[Path];

        aFiles.Remove(Path + ".json");
        LevelDataMananger.LoadLevels(Path);
        Assert.Contains(LevelFixtures.Problems(aHost), static l => l == "LevelDataMananger: Failed to open [Levels/Fixture]. File doesn't exist/path is wrong.");
        Assert.Equal(3, LevelDataMananger.GetLevelSetNumLevels(Path));

        aFiles.Add(Path + ".json", LevelSetFile.Write(LevelFixtures.Set(5, 5)));
        LevelDataMananger.LoadLevels(Path);
        Assert.Equal(5, LevelDataMananger.GetLevelSetNumLevels(Path));
        // A successful reload empties the set it replaces, so a reference kept from before the
        // reload is of no use and must be looked up again.
        Assert.Equal("", aOldSet.mLevelSetName); // the replaced set was reset
        Assert.Null(aOldSet.mLevels0);

        // Here the file exists but cannot be parsed. By then the former set has been given up, so
        // the path answers -1 and null, unlike the missing file above, which left three levels in
        // place.
        aFiles.Add(Path + ".json", "{ not json");
        LevelDataMananger.LoadLevels(Path);
        Assert.Equal(-1, LevelDataMananger.GetLevelSetNumLevels(Path));
        Assert.Null(LevelDataMananger.GetLevelData(Path, 0, 0));
        Assert.Contains(LevelFixtures.Problems(aHost), static l =>
            l.StartsWith("LevelDataMananger: Failed to open [Levels/Fixture]. Exception: ", StringComparison.Ordinal) && l.Contains(", Stacktrace: \n", StringComparison.Ordinal));
    }

    [Fact]
    public void One_manager_lives_across_scene_loads_and_without_one_the_statics_answer_neutrally()
    {
        using var aHost = new TestHost();
        // No manager has been spawned yet: the load logs a problem and returns, and the lookups
        // after it give null, an empty name or -1 instead of throwing.
        LevelDataMananger.LoadLevels(Path);
        Assert.Contains(LevelFixtures.Problems(aHost), static l => l.Contains("no manager exists", StringComparison.Ordinal));
        Assert.Null(LevelDataMananger.GetLevelData(Path, 0, 0));
        Assert.Equal("", LevelDataMananger.GetLevelSetName(Path));
        Assert.Equal(-1, LevelDataMananger.GetLevelSetNumLevels(Path));
        Assert.Null(LevelDataMananger.GetInstance());

        aHost.Runtime.Resources.Add(new DictionaryProvider { { Path + ".json", LevelSetFile.Write(LevelFixtures.Set(2, 2)) } });
        aHost.Runtime.Scenes.Register("First", static _ => new SceneObject("LevelData").AddComponent<LevelDataMananger>());
        aHost.Runtime.Scenes.Register("Second", static _ => new SceneObject("LevelData").AddComponent<LevelDataMananger>());
        aHost.Runtime.Scenes.Load("First");
        var aManager = LevelDataMananger.GetInstance();
        Assert.NotNull(aManager);
        LevelDataMananger.LoadLevels(Path);

        aHost.Runtime.Scenes.Load("Second"); // brings a second manager, which destroys itself
        aHost.Step();
        // The first manager outlives its scene and keeps the levels it loaded, so the count below
        // is answered without another load.
        Assert.Same(aManager, LevelDataMananger.GetInstance());
        Assert.True(aManager.Alive);
        Assert.Equal(2, LevelDataMananger.GetLevelSetNumLevels(Path));
    }

    [Fact]
    public void The_two_sample_levels_differ_as_described_and_are_refused_for_play()
    {
        using var aHost = new TestHost();
        var aManager = aHost.Spawn<LevelDataMananger>("LevelData");
        var aFirst = aManager.GenerateLevelData1();
        var aSecond = aManager.GenerateLevelData2();

        // Nothing in the game asks for them: the first has no drop square, the second a play mode without a board.
        Assert.True(LevelSetFile.Check(new LevelsData { mLevelSetName = "Samples", mLevels0 = [aFirst.Clone(), aSecond.Clone()], mLevels1 = [aFirst, aSecond] }, "samples", out var aFaults));
        Assert.Equal(5, aFaults); // each level, and a casual list without a playable level
        Assert.Contains("no drop square", aFirst.Refusal, StringComparison.Ordinal);
        Assert.Contains("mGamePlayMode 3 (MATCH3_PUZZLE)", aSecond.Refusal, StringComparison.Ordinal);
        // The casual list holds clones and the expert list the two samples themselves, so four
        // separate records are refused, one line each. The fifth fault, about the casual list,
        // ends in other words.
        Assert.Equal(4, LevelFixtures.Problems(aHost).Count(static l => l.EndsWith("; the level is refused.", StringComparison.Ordinal)));
        foreach (var aLevel in new[] { aFirst, aSecond })
        {
            Assert.Equal(150, aLevel.mSquareData!.Count(static q => q.mSquareType == (int)SquareType.COVERED));
            Assert.Equal((int)SquareType.COVERED, aLevel.SquareAt(2, 2).mSquareType);
            Assert.Equal((int)SquareType.BLOCKED, aLevel.SquareAt(1, 2).mSquareType);
            Assert.All(aLevel.mSquareData!, static q => Assert.Equal(0, q.mUnlockRuneID));
        }
        Assert.Equal(GameTypes.MATCH3, aFirst.mGamePlayMode);
        Assert.Equal(GameTypes.MATCH3_PUZZLE, aSecond.mGamePlayMode);
        Assert.Equal(new float[] { 100, 600 }, aSecond.mLoseVals);
        Assert.Equal(new uint[] { 0 }, aSecond.mAllowedRuneModifiers);
        // The comparison is by position, so the repeated 39 and the order of the runes are part of
        // what is checked.
        Assert.Equal(new[] { 18, 21, 24, 27, 39, 39, 32 }, aFirst.mAllowedNormalRunes);
    }

    [Fact]
    public void A_clone_is_deep_and_keeps_null_arrays_null()
    {
        var aSource = LevelFixtures.Match3Level();
        // The fixture gives empty arrays here; null is set to show that cloning does not turn it
        // into an empty array.
        aSource.mWinningRunes = null;
        aSource.mWinningRuneNumber = null;
        aSource.mAllowedRuneModifiers = [1, 2];

        var aCopy = aSource.Clone();
        Assert.Null(aCopy.mWinningRunes);
        Assert.Null(aCopy.mWinningRuneNumber);
        // The full comparison must come before the changes below, which make the two levels
        // differ.
        Assert.Equal(LevelSetFile.Write(new LevelsData { mLevels0 = [aSource] }), LevelSetFile.Write(new LevelsData { mLevels0 = [aCopy] }));

        // One element is changed in each array of the copy. If the copy shared an array or a
        // square with its source, the new value would show up in the checks that follow.
        aCopy.SquareAt(5, 5).mSquareType = (int)SquareType.STICKY;
        aCopy.mLoseVals![0] = 99;
        aCopy.mAllowedNormalRunes![0] = 53;
        aCopy.mAllowedNormalRunePercentages![0] = 5;
        aCopy.mAllowedNormalMaxCount![0] = 5;
        aCopy.mAllowedSpecialRunes![0] = 5;
        aCopy.mAllowedRuneModifiers![0] = 16;
        Assert.Equal((int)SquareType.COVERED, aSource.SquareAt(5, 5).mSquareType);
        Assert.Equal(20, aSource.mLoseVals![0]);
        Assert.Equal(18, aSource.mAllowedNormalRunes![0]);
        Assert.Equal(-1, aSource.mAllowedNormalRunePercentages![0]);
        Assert.Equal(-1, aSource.mAllowedNormalMaxCount![0]);
        Assert.Equal(0, aSource.mAllowedSpecialRunes![0]);
        Assert.Equal(1u, aSource.mAllowedRuneModifiers![0]);
    }
}
