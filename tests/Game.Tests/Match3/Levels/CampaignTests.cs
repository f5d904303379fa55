using Game.Match3;
using Game.Tests.Content;
using LevelGen;
using Xunit;

namespace Game.Tests.Match3.Levels;

/// <summary>
/// The campaign as shipped and as written: the area files read into the set file byte for byte and back into the same
/// text, every record through the loader and the campaign rules, the first levels kept from the first set, and the
/// board games in their records' own form.
/// </summary>
[Trait("Category", "Campaign")]
public sealed class CampaignTests
{
    private static readonly string sRoot = BoardArtFiles.RepositoryRoot();
    private static readonly string sLevels = Path.Combine(sRoot, "src", "Game", "resources", "Levels");
    private static readonly HashSet<string> sBackgrounds =
        CampaignRules.BackgroundKeys(File.ReadAllText(Path.Combine(sRoot, "src", "Game", "resources", "ResourcesPath.txt")));

    private static Dictionary<int, string> AreaTexts() => Enumerable.Range(1, Campaign.Areas)
        .ToDictionary(static a => a, static a => File.ReadAllText(Path.Combine(sRoot, Campaign.SourceFolder, Campaign.AreaFile(a))));

    private static LevelsData Shipped(string pName) =>
        LevelSetFile.Read(File.ReadAllText(Path.Combine(sLevels, pName + ".json")), pName, out _);

    [Fact]
    public void The_area_files_build_the_committed_set_byte_for_byte_and_write_back_as_the_same_text()
    {
        var aFaults = new List<string>();
        var aAreas = AreaTexts();
        var aSet = Campaign.Build(aAreas, sBackgrounds, aFaults);
        Assert.Empty(aFaults);
        Assert.Equal(File.ReadAllText(Path.Combine(sLevels, "Campaign.json")), LevelSetFile.Write(aSet!));
        var aBack = Campaign.ToText(LevelSetFile.Read(LevelSetFile.Write(aSet!), "Campaign"));
        Assert.Equal(aAreas.Keys, aBack.Keys);
        foreach (var (aArea, aText) in aAreas) Assert.Equal(aText, aBack[aArea]);
    }

    [Fact]
    public void Every_campaign_level_passes_the_loader_and_the_campaign_rules()
    {
        var aSet = LevelSetFile.Read(File.ReadAllText(Path.Combine(sLevels, "Campaign.json")), "Levels/Campaign", out var aFaults);
        Assert.Equal(0, aFaults);
        Assert.Equal((100, 100), (aSet.mLevels0!.Length, aSet.mLevels1!.Length));
        var aBroken = aSet.mLevels0.Select(static (l, i) => ($"casual {i + 1}", l)).Concat(aSet.mLevels1.Select(static (l, i) => ($"expert {i + 1}", l)))
            .SelectMany(p => CampaignRules.Check(p.l, sBackgrounds).Select(r => $"{p.Item1}: {r}")).ToList();
        Assert.Empty(aBroken);
    }

    [Fact]
    public void The_first_six_levels_of_each_list_are_the_first_sets_boards()
    {
        var aFirst = Shipped("LevelSet1");
        var aCampaign = Shipped("Campaign");
        foreach (var (aOld, aNew) in new[] { (aFirst.mLevels0!, aCampaign.mLevels0!), (aFirst.mLevels1!, aCampaign.mLevels1!) })
        {
            Assert.Equal(6, aOld.Length);
            for (var i = 0; i < aOld.Length; i++)
            {
                Assert.Equal(aOld[i].mSquareData, aNew[i].mSquareData);
                Assert.Equal(aOld[i].mAllowedNormalRunes, aNew[i].mAllowedNormalRunes);
                Assert.Equal(aOld[i].mAllowedRuneModifiers, aNew[i].mAllowedRuneModifiers);
                Assert.Equal(aOld[i].mLoseVals, aNew[i].mLoseVals);
                Assert.Equal((aOld[i].mBackGroundImg, aOld[i].mBorderImgSet), (aNew[i].mBackGroundImg, aNew[i].mBorderImgSet));
                Assert.Equal(GameWinningCondition.CLEAR_ALL_TILES, aNew[i].mWinningCond);
            }
        }
    }

    [Fact]
    public void The_board_games_are_the_board_game_sets_records_one_in_five_each_kind_early_and_returning()
    {
        var aGames = Shipped("BoardGames");
        var aCampaign = Shipped("Campaign");
        foreach (var (aProven, aList) in new[] { (aGames.mLevels0!, aCampaign.mLevels0!), (aGames.mLevels1!, aCampaign.mLevels1!) })
        {
            var aMini = aList.Select(static (l, i) => (Level: l, Number: i + 1)).Where(static p => p.Level.mGamePlayMode != GameTypes.MATCH3).ToList();
            Assert.Equal(20, aMini.Count);
            foreach (var (aLevel, aNumber) in aMini)
            {
                // The same record as one of the board-game set (its proven limits and puzzle), but for the background.
                Assert.Contains(aProven, p => p.mGamePlayMode == aLevel.mGamePlayMode && p.mLoseCond == aLevel.mLoseCond
                    && p.mLoseVals!.SequenceEqual(aLevel.mLoseVals!) && p.mPercentChanceOfSpawningModifedRunes == aLevel.mPercentChanceOfSpawningModifedRunes);
                Assert.Equal(GameWinningCondition.NONE, aLevel.mWinningCond);
                Assert.All(aLevel.mSquareData!, static s => Assert.Equal((int)SquareType.BLOCKED, s.mSquareType));
            }
            foreach (var aKind in new[] { GameTypes.MEMORY, GameTypes.JIGSAW, GameTypes.SLIDER, GameTypes.SIMPLEPIPE, GameTypes.HOG })
            {
                var aNumbers = aMini.Where(p => p.Level.mGamePlayMode == aKind).Select(static p => p.Number).ToList();
                Assert.True(aNumbers.Count >= 3 && aNumbers[0] <= 25 && aNumbers[^1] > 75, $"{aKind} at {string.Join(", ", aNumbers)}");
            }
        }
    }

    [Fact]
    public void The_map_and_the_tower_offer_the_campaigns_levels_and_no_more()
    {
        var aTotal = Shipped("Campaign").mLevels0!.Length;
        Assert.Equal(Campaign.LevelsPerList, aTotal);
        // Ten areas of ten on the map, each holding levels, none past them; the last level opens, the one after never.
        Assert.All(Enumerable.Range(0, Campaign.Areas), a => Assert.True(Game.Meta.Map.MapMenu.AreaHasLevels(a, aTotal)));
        Assert.False(Game.Meta.Map.MapMenu.AreaHasLevels(Campaign.Areas, aTotal));
        Assert.True(Game.Meta.Map.LevelButtonSpawner.IsOpen(aTotal - 1, aTotal - 1, aTotal));
        Assert.False(Game.Meta.Map.LevelButtonSpawner.IsOpen(aTotal, aTotal, aTotal));
        // The tower's sections end where the areas end, and its table reaches the last level.
        Assert.Equal(Enumerable.Range(1, Campaign.Areas).Select(static a => a * LevelText.AreaSize - 1), Game.Meta.Tower.TowerScrollData.ShippedSections);
        Assert.True(Game.Meta.Tower.TowerScrollData.LevelLimit >= aTotal);
    }

    // ---------------------------------------------------------------- the format

    /// <summary>A level with something of every kind the text holds, as its text is written.</summary>
    private const string Fixture = """
        set Fixture
        area 1
        background Meadow

        level casual 1
        mode MATCH3
        win CLEAR_ALL_TILES
        lose TIMED
        moves 12.5
        seconds 90
        runes a b c 52 R W:6:2
        specials 0
        modifiers 1 16
        modifier-chance 2.5
        modifier-max 4
        goal-runes none
        background OldMill
        border Border2
        lock 2 -1
        interval 3
        square 5 5 count 4 rune 20
        square 6 6 props 8
        map
        ###################
        ###################
        ##...............##
        ##.cC...L.....w..##
        ##..oO..K...sS...##
        ##...L.h.........##
        ##....r.^>v<8624.##
        ##..xe*+if.IUDRJ&##
        ##...............##
        ##...............##
        ##...............##
        ##...............##
        ###################
        ###################
        marks
        ...................
        ...................
        ..ddddddddddddwdd..
        ...................
        ...................
        ...................
        ......?............
        ...................
        ...................
        ...................
        ...................
        ..bbbbbbbbbbbbBhHW.
        ...................
        ...................
        end

        level casual 2
        mode HOG
        win NONE
        lose NONE
        scene 2
        record 1
        runes
        specials 0
        modifiers 0
        modifier-chance 0
        modifier-max 0
        border Border0
        end

        """;

    [Fact]
    public void A_fixture_reads_into_the_records_the_format_describes_and_writes_back_as_the_same_text()
    {
        var aText = Fixture.Replace("\r", "", StringComparison.Ordinal);
        var aArea = LevelText.Read(aText, "fixture.txt");
        var aLevel = aArea.Levels[0].Level;
        Assert.Equal(("Fixture", 1, "Meadow"), (aArea.SetName, aArea.Number, aArea.Background));
        Assert.Equal(new float[] { 12.5f, 90f }, aLevel.mLoseVals);
        Assert.Equal(GameLoseCondition.TIMED, aLevel.mLoseCond);
        Assert.Equal(new[] { 18, 19, 20, 52, RuneIds.RUNE_ARROW_ROW, RuneIds.RUNE_WEIGHT }, aLevel.mAllowedNormalRunes);
        Assert.Equal(new[] { -1f, -1f, -1f, -1f, -1f, 6f }, aLevel.mAllowedNormalRunePercentages);
        Assert.Equal(new[] { -1, -1, -1, -1, -1, 2 }, aLevel.mAllowedNormalMaxCount);
        Assert.Equal(new uint[] { 1, 16 }, aLevel.mAllowedRuneModifiers);
        Assert.Equal((2.5f, 4), (aLevel.mPercentChanceOfSpawningModifedRunes, aLevel.mMaxModifiedRunesInPlay));
        Assert.Null(aLevel.mWinningRunes);
        Assert.Empty(aLevel.mWinningRuneNumber!);
        Assert.Equal(("OldMill", "Border2"), (aLevel.mBackGroundImg, aLevel.mBorderImgSet));
        SquareProps At(int pRow, int pColumn) => aLevel.mSquareData![pRow * 19 + pColumn];
        Assert.Equal(266, aLevel.mSquareData!.Length);
        Assert.Equal((SquareType.COVERED, SquareType.COVERED_TWICE, SquareType.LOCK_RUNE_NORMAL), ((SquareType)At(3, 3).mSquareType, (SquareType)At(3, 4).mSquareType, (SquareType)At(3, 8).mSquareType));
        Assert.Equal((2, -1), (At(3, 8).mUnlockCount, At(3, 8).mUnlockRuneID)); // the lock line
        Assert.Equal(((int)SquareType.LOCK_RUNE_NORMAL, 4, 20), (At(5, 5).mSquareType, At(5, 5).mUnlockCount, At(5, 5).mUnlockRuneID)); // its own line
        Assert.Equal(((int)SquareType.RUNE_REMOVER, 3, -1), (At(6, 6).mSquareType, At(6, 6).mUnlockCount, At(6, 6).mUnlockRuneID));
        Assert.Equal(8u, At(6, 6).mProperties); // '?' and the square line's bits
        Assert.Equal((int)SquareType.CHAIN_THROWER, At(7, 16).mSquareType);
        Assert.Equal((int)SquareType.LOCK_HOLY_WATER, At(5, 7).mSquareType);
        Assert.Equal((int)SquareType.TRIGGERED_EXPLODER, At(3, 14).mSquareType);
        Assert.Equal(SquareProperties.SQUARE_DROP_WEIGHT, At(2, 14).mProperties);
        Assert.Equal(new uint[] { 3, 4, 5, 513 }, new[] { At(11, 14), At(11, 15), At(11, 16), At(11, 17) }.Select(static s => s.mProperties));
        var aHidden = aArea.Levels[1].Level;
        Assert.Equal((GameTypes.HOG, 2f, 1f), (aHidden.mGamePlayMode, aHidden.mLoseVals![0], aHidden.mLoseVals[1]));
        Assert.All(aHidden.mSquareData!, static s => Assert.Equal((int)SquareType.BLOCKED, s.mSquareType));

        Assert.Equal(aText, LevelText.Write(aArea));
    }

    /// <summary>One valid match-3 level of an area file, changed by the table below.</summary>
    private const string Valid = """
        area 1
        background Meadow

        level casual 1
        mode MATCH3
        win CLEAR_ALL_TILES
        lose MOVES
        moves 30
        seconds 300
        runes a b c d
        specials 0
        modifiers 0
        modifier-chance 0
        modifier-max 0
        border Border0
        lock 3 -1
        map
        ###################
        ###################
        ##...............##
        ##..ccccccccccc..##
        ##..ccccccccccc..##
        ##..ccccc.ccccc..##
        ##...............##
        ##...............##
        ##...............##
        ##...............##
        ##...............##
        ##...............##
        ###################
        ###################
        marks
        ...................
        ...................
        ..ddddddddddddddd..
        ...................
        ...................
        ...................
        ...................
        ...................
        ...................
        ...................
        ...................
        ..bbbbbbbbbbbbbbb..
        ...................
        ...................
        end

        """;

    /// <summary>Changes to the valid level (pairs of text found and its replacement) and the reason the generator gives.</summary>
    public static TheoryData<string[], string> BrokenLevels => new()
    {
        { ["##..ccccc.ccccc..##", "##..ccccc&ccccc..##"], "1 CHAIN_THROWER squares" },
        { ["##..ccccccccccc..##\n##..ccccccccccc..##\n##..ccccc.ccccc..##", "##...............##\n##...............##\n##...............##"], "no square to clear" },
        { ["##..ccccc.ccccc..##", "##..cccccLccccc..##", "lock 3 -1", "lock 3 30"], "waits for a rune that never spawns" },
        { ["##..ccccc.ccccc..##", "##..ccccchccccc..##"], "waits for a rune that never spawns" },
        { ["runes a b c d", "runes a b"], "draws 2 coloured runes" },
        { ["..ddddddddddddddd..", "..................."], "no drop square" },
        { ["runes a b c d", "runes a b c d W:5:2", "..bbbbbbbbbbbbbbb..", "..................."], "no bottom square" },
        // holy water entering in column 9 (or 10, beside the lock) rests on the lock's neighbour for good
        { ["runes a b c d", "runes a b c d H:5:2", "##..ccccc.ccccc..##", "##..ccccchccccc..##", "..ddddddddddddddd..", "..dddddddhddddddd.."], "the holy-water drop at row 2 column 9 falls onto the holy-water lock at row 5 column 9" },
        { ["runes a b c d", "runes a b c d H:5:2", "##..ccccc.ccccc..##", "##..ccccchccccc..##", "..ddddddddddddddd..", "..ddddddddhdddddd.."], "the holy-water drop at row 2 column 10 falls onto the holy-water lock at row 5 column 9" },
        { ["background Meadow", "background Volcano"], "the background \"Volcano\"" },
        { ["border Border0", "border Border7"], "the border set \"Border7\"" },
        { ["moves 30", "moves 0"], "the move limit 0 is not positive" },
        { ["seconds 300", "seconds -1"], "the time limit -1 is not positive" },
        { ["win CLEAR_ALL_TILES", "win MATCH_RUNES\ngoal-runes 18\ngoal-numbers 10"], "the goal is MATCH_RUNES" },
        { ["mode MATCH3", "mode FIND_DIFFERENCES"], "the loader does not take it" },
        { ["moves 30", "moves many"], "line 8" },
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void The_generator_refuses_a_broken_level_naming_the_area_file_the_level_and_the_reason(string[] pChanges, string pReason)
    {
        var aText = Valid.Replace("\r", "", StringComparison.Ordinal);
        var aFaults = new List<string>();
        Assert.NotNull(Campaign.Build(new Dictionary<int, string> { [1] = aText }, sBackgrounds, aFaults, pWholeAreas: false));
        Assert.Empty(aFaults);
        for (var i = 0; i < pChanges.Length; i += 2)
        {
            Assert.Contains(pChanges[i], aText, StringComparison.Ordinal);
            aText = aText.Replace(pChanges[i], pChanges[i + 1], StringComparison.Ordinal);
        }

        var aSet = Campaign.Build(new Dictionary<int, string> { [1] = aText }, sBackgrounds, aFaults, pWholeAreas: false);
        Assert.Null(aSet);
        var aFault = Assert.Single(aFaults);
        Assert.StartsWith("area01.txt", aFault, StringComparison.Ordinal);
        if (!pReason.StartsWith("line", StringComparison.Ordinal)) Assert.Contains("casual level 1", aFault, StringComparison.Ordinal);
        Assert.Contains(pReason, aFault, StringComparison.Ordinal);
    }
}
