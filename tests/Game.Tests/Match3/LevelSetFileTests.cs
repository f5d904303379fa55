using System.Text.Json.Nodes;
using Engine.Json;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3;

public sealed class LevelSetFileTests
{
    private const string BrokenPath = "Levels/Broken";

    private static string ShippedText(TestHost pHost)
    {
        var aText = GameResources.CreateStore(pHost.Console).LoadText(LevelFixtures.ShippedSet);
        Assert.NotNull(aText);
        return aText;
    }

    [Fact]
    public void The_shipped_set_reads_clean_and_every_level_is_playable()
    {
        using var aHost = new TestHost();
        var aSet = LevelSetFile.Read(ShippedText(aHost), LevelFixtures.ShippedSet, out var aFaults);

        Assert.Equal(0, aFaults);
        Assert.Empty(LevelFixtures.Problems(aHost));
        Assert.Equal("LevelSet1", aSet.mLevelSetName);
        Assert.InRange(aSet.mLevels0!.Length, 3, 10);
        Assert.Equal(aSet.mLevels0.Length, aSet.mLevels1!.Length);
        foreach (var aLevel in aSet.mLevels0.Concat(aSet.mLevels1))
        {
            LevelFixtures.AssertPlayable(aLevel);
            Assert.Equal(GameTypes.MATCH3, aLevel.mGamePlayMode);
            var aSquares = aLevel.mSquareData!;
            Assert.Contains(aSquares, static pSquare => (pSquare.mProperties & SquareProperties.SQUARE_DROP) != 0);
            Assert.Contains(aSquares, static pSquare => pSquare.mSquareType is (int)SquareType.COVERED or (int)SquareType.COVERED_TWICE);
            Assert.True(aLevel.mLoseVals![0] > 0, "every level has a move limit");
        }
    }

    [Fact]
    public void Writing_what_was_read_gives_the_shipped_text_back_byte_for_byte()
    {
        using var aHost = new TestHost();
        var aShipped = ShippedText(aHost);

        var aWritten = LevelSetFile.Write(LevelSetFile.Read(aShipped, LevelFixtures.ShippedSet));
        Assert.Equal(aShipped, aWritten);
        Assert.Equal(aWritten, LevelSetFile.Write(LevelSetFile.Read(aWritten, "again")));
        Assert.Empty(LevelFixtures.Problems(aHost));
    }

    [Fact]
    public void Keys_in_another_order_and_a_missing_key_read_as_the_same_values()
    {
        using var aHost = new TestHost();
        var aSet = LevelFixtures.Set(1, 1);
        aSet.mLevels0![0].mWinningCond = GameWinningCondition.MATCH_RUNES;
        aSet.mLevels0[0].mWinningRunes = [21, 24];
        aSet.mLevels0[0].mWinningRuneNumber = [10, 12];
        aSet.mLevels0[0].mSquareData![60] = new SquareProps(SquareType.LOCK_RUNE_NORMAL) { mUnlockCount = 2, mUnlockRuneID = 24 };
        var aRoot = JsonNode.Parse(LevelSetFile.Write(aSet))!.AsObject();

        var aShuffled = new JsonObject();
        foreach (var aKey in new[] { "mLevels1", "mLevels0", "mLevelSetName" }) aShuffled[aKey] = aRoot[aKey]!.DeepClone();
        foreach (var aList in new[] { "mLevels0", "mLevels1" })
        {
            foreach (var aLevelNode in aShuffled[aList]!.AsArray())
            {
                var aLevel = aLevelNode!.AsObject();
                var aKeys = aLevel.Select(static pPair => pPair.Key).Reverse().ToList();
                var aReversed = aKeys.Select(pKey => (pKey, aLevel[pKey]!.DeepClone())).ToList();
                aLevel.Clear();
                foreach (var (aKey, aValue) in aReversed)
                {
                    if (aKey != nameof(LevelData.mAllowedSpecialRunes)) aLevel[aKey] = aValue;
                }
                foreach (var aSquare in aLevel[nameof(LevelData.mSquareData)]!.AsArray())
                {
                    var aFields = aSquare!.AsObject().Select(static pPair => (pPair.Key, pPair.Value!.DeepClone())).Reverse().ToList();
                    aSquare.AsObject().Clear();
                    foreach (var (aKey, aValue) in aFields) aSquare.AsObject()[aKey] = aValue;
                }
            }
        }

        var aRead = LevelSetFile.Read(aShuffled.ToJsonString(), "shuffled", out var aFaults);
        Assert.Equal(0, aFaults);
        Assert.Null(aRead.mLevels0![0].mAllowedSpecialRunes);
        foreach (var aLevel in aSet.mLevels0.Concat(aSet.mLevels1!)) aLevel.mAllowedSpecialRunes = null;
        Assert.Equal(LevelSetFile.Write(aSet), LevelSetFile.Write(aRead));
    }

    [Fact]
    public void A_square_without_its_rune_key_keeps_the_field_default_and_no_key_is_case_folded()
    {
        using var aHost = new TestHost();
        var aText = """
            {"mLevelSetName": "x", "mLevels1": [], "mLevels0": [{"mGamePlayMode": 8, "MLOSEVALS": [5, 5], "mSquareData": [{"mSquareType": 4}]}]}
            """;
        var aLevel = LevelSetFile.Read(aText, "sparse").mLevels0!.Single();

        Assert.Equal(GameTypes.MEMORY, aLevel.mGamePlayMode);
        Assert.Equal(new float[] { 0, 0 }, aLevel.mLoseVals); // the constructor's {0, 0}; "MLOSEVALS" is another key
        Assert.Null(aLevel.mWinningRunes);
        Assert.Null(aLevel.mBackGroundImg);
    }

    // ---------------------------------------------------------------- broken sets

    /// <summary>A broken fixture: the text to load and, optionally, a check of the first casual level that was kept.</summary>
    private sealed record Breakage(Func<string> Text, Action<LevelData>? Check = null);

    private static string Mutate(Action<LevelsData> pChange)
    {
        var aSet = LevelFixtures.Set();
        pChange(aSet);
        return LevelSetFile.Write(aSet);
    }

    private static string MutateJson(Action<JsonObject> pChange)
    {
        var aRoot = JsonNode.Parse(LevelSetFile.Write(LevelFixtures.Set()))!.AsObject();
        pChange(aRoot);
        return aRoot.ToJsonString();
    }

    private static JsonObject Level(JsonObject pRoot, string pList, int pIx) => pRoot[pList]![pIx]!.AsObject();

    private static void KeptTheNextLevel(LevelData pLevel) => Assert.Equal("C1", pLevel.mBackGroundImg);

    private static Breakage Case(string pName) => pName switch
    {
        // levels that cannot be played are skipped; the next one moves up
        "square count" => new(() => Mutate(static s => s.mLevels0![0].mSquareData = s.mLevels0[0].mSquareData![..265]), KeptTheNextLevel),
        "no squares" => new(() => Mutate(static s => s.mLevels0![0].mSquareData = null), KeptTheNextLevel),
        "game mode" => new(() => Mutate(static s => s.mLevels0![0].mGamePlayMode = (GameTypes)42), KeptTheNextLevel),
        "no such game" => new(() => Mutate(static s => s.mLevels0![0].mGamePlayMode = GameTypes.FIND_DIFFERENCES), KeptTheNextLevel),
        "null level" => new(() => MutateJson(static r => r["mLevels0"]![0] = null), KeptTheNextLevel),
        "level not an object" => new(() => MutateJson(static r => r["mLevels0"]![0] = 7), KeptTheNextLevel),
        "wrong value type" => new(() => MutateJson(static r => Level(r, "mLevels0", 0)["mSquareData"]![20]!["mUnlockCount"] = "three"), KeptTheNextLevel),
        "expert wrong value type" => new(() => MutateJson(static r => Level(r, "mLevels1", 1)["mLoseVals"] = "many")),
        "no runes" => new(() => Mutate(static s => s.mLevels0![0].mAllowedNormalRunes = []), KeptTheNextLevel),
        "only earned runes" => new(() => Mutate(static s =>
        {
            s.mLevels0![0].mAllowedNormalRunes = [3, 11];
            s.mLevels0[0].mAllowedNormalRunePercentages = [-1, -1];
            s.mLevels0[0].mAllowedNormalMaxCount = [-1, -1];
        }), KeptTheNextLevel),
        "lock without colour" => new(() => Mutate(static s =>
        {
            s.mLevels0![0].mAllowedNormalRunes = [7, 8];
            s.mLevels0[0].mAllowedNormalRunePercentages = [-1, -1];
            s.mLevels0[0].mAllowedNormalMaxCount = [-1, -1];
            s.mLevels0[0].SquareAt(6, 6) = new SquareProps(SquareType.LOCK_RUNE_NORMAL);
        }), KeptTheNextLevel),

        // faults with a sound stand-in are repaired
        "winning cond" => new(() => Mutate(static s => s.mLevels0![0].mWinningCond = (GameWinningCondition)3),
            static l => Assert.Equal(GameWinningCondition.CLEAR_ALL_TILES, l.mWinningCond)),
        "lose cond" => new(() => Mutate(static s => s.mLevels0![0].mLoseCond = (GameLoseCondition)7),
            static l => Assert.Equal(GameLoseCondition.NONE, l.mLoseCond)),
        "square type" => new(() => Mutate(static s => s.mLevels0![0].SquareAt(5, 5).mSquareType = 40),
            static l => Assert.Equal((int)SquareType.BLOCKED, l.SquareAt(5, 5).mSquareType)),
        "edge" => new(() => Mutate(static s => s.mLevels0![0].SquareAt(0, 3).mSquareType = (int)SquareType.COVERED),
            static l => Assert.Equal((int)SquareType.BLOCKED, l.SquareAt(0, 3).mSquareType)),
        "property bits" => new(() => Mutate(static s => s.mLevels0![0].SquareAt(2, 2).mProperties = SquareProperties.SQUARE_DROP | 8 | SquareProperties.SQUARE_VISIBLE),
            static l => Assert.Equal(SquareProperties.SQUARE_DROP, l.SquareAt(2, 2).mProperties)),
        "tied rune" => new(() => Mutate(static s => s.mLevels0![0].SquareAt(4, 4) = new SquareProps(SquareType.LOCK_EXPLODER) { mUnlockRuneID = 7 }),
            static l => Assert.Equal(-1, l.SquareAt(4, 4).mUnlockRuneID)),
        "lose vals" => new(() => Mutate(static s => s.mLevels0![0].mLoseVals = [25]),
            static l => Assert.Equal(new float[] { 25, 0 }, l.mLoseVals)),
        "negative limit" => new(() => Mutate(static s => s.mLevels0![0].mLoseVals = [-3, 60]),
            static l => Assert.Equal(new float[] { 0, 60 }, l.mLoseVals)),
        "parallel lists" => new(() => Mutate(static s =>
        {
            s.mLevels0![0].mAllowedNormalMaxCount = [5, 6];
            s.mLevels0[0].mAllowedNormalRunePercentages = null;
        }), static l =>
        {
            Assert.Equal(new[] { 5, 6, -1, -1 }, l.mAllowedNormalMaxCount);
            Assert.Equal(new float[] { -1, -1, -1, -1 }, l.mAllowedNormalRunePercentages);
        }),
        "rune ids" => new(() => Mutate(static s =>
        {
            s.mLevels0![0].mAllowedNormalRunes = [18, 99, 21, 0];
            s.mLevels0[0].mAllowedNormalMaxCount = [1, 2, 3, 4];
        }), static l =>
        {
            Assert.Equal(new[] { 18, 21 }, l.mAllowedNormalRunes);
            Assert.Equal(new[] { 1, 3 }, l.mAllowedNormalMaxCount);
        }),
        "percentages" => new(() => Mutate(static s => s.mLevels0![0].mAllowedNormalRunePercentages = [10, 30, 50, 40]),
            static l => Assert.Equal(new float[] { 0, 10, 50, 40 }, l.mAllowedNormalRunePercentages)),
        "modifiers" => new(() => Mutate(static s => s.mLevels0![0].mAllowedRuneModifiers = [3, 16, 0, 32]),
            static l => Assert.Equal(new uint[] { 16, 0 }, l.mAllowedRuneModifiers)),
        "modifier chance" => new(() => Mutate(static s => s.mLevels0![0].mPercentChanceOfSpawningModifedRunes = 250),
            static l => Assert.Equal(100f, l.mPercentChanceOfSpawningModifedRunes)),
        "score goal" => new(() => Mutate(static s =>
        {
            s.mLevels0![0].mWinningCond = GameWinningCondition.REACH_SCORE;
            s.mLevels0[0].mWinningRuneNumber = null;
        }), static l => Assert.Equal(GameWinningCondition.CLEAR_ALL_TILES, l.mWinningCond)),
        "rune goal" => new(() => Mutate(static s =>
        {
            s.mLevels0![0].mWinningCond = GameWinningCondition.MATCH_RUNES;
            s.mLevels0[0].mWinningRunes = [18, 21];
            s.mLevels0[0].mWinningRuneNumber = [30];
        }), static l =>
        {
            Assert.Equal(new[] { 18 }, l.mWinningRunes);
            Assert.Equal(new[] { 30 }, l.mWinningRuneNumber);
        }),
        "mini-game board" => new(() => Mutate(static s =>
        {
            s.mLevels0![0].mGamePlayMode = GameTypes.JIGSAW;
            s.mLevels0[0].mSquareData = null;
            s.mLevels0[0].mPercentChanceOfSpawningModifedRunes = -2;
        }), static l =>
        {
            Assert.All(l.mSquareData!, static q => Assert.Equal((int)SquareType.BLOCKED, q.mSquareType));
            Assert.Equal(0f, l.mPercentChanceOfSpawningModifedRunes);
        }),

        // the set itself
        "no name" => new(() => MutateJson(static r => r.Remove("mLevelSetName"))),
        "no expert list" => new(() => MutateJson(static r => r.Remove("mLevels1"))),
        "lists of different lengths" => new(() => Mutate(static s => s.mLevels1 = s.mLevels1![..1])),
        "no casual list" => new(() => MutateJson(static r => r.Remove("mLevels0"))),
        "casual list not a list" => new(() => MutateJson(static r => r["mLevels0"] = "levels")),
        "malformed" => new(() => Mutate(static _ => { })[..400]),
        "not an object" => new(() => "[1, 2, 3]"),
        "empty text" => new(() => ""),
        _ => throw new ArgumentOutOfRangeException(nameof(pName), pName, "no such case"),
    };

    [Theory]
    [InlineData("square count", 1, 2, "casual level 1 (mLevels0[0])|mSquareData holds 265 squares, 266 expected|skipped")]
    [InlineData("no squares", 1, 2, "mLevels0[0]|mSquareData is missing|skipped")]
    [InlineData("game mode", 1, 2, "mLevels0[0]|mGamePlayMode 42 is not a game|skipped")]
    [InlineData("no such game", 1, 2, "mLevels0[0]|mGamePlayMode 5 is not a game|skipped")]
    [InlineData("null level", 1, 2, "mLevels0[0]|the level holds null|skipped")]
    [InlineData("level not an object", 1, 2, "mLevels0[0]|holds a number, not a level object|skipped")]
    [InlineData("wrong value type", 1, 2, "mLevels0[0]|mSquareData[20].mUnlockCount cannot be read|skipped")]
    [InlineData("expert wrong value type", 2, 1, "expert level 2 (mLevels1[1])|mLoseVals cannot be read|skipped")]
    [InlineData("no runes", 1, 2, "mLevels0[0]|mAllowedNormalRunes is empty|skipped")]
    [InlineData("only earned runes", 1, 2, "mLevels0[0]|no rune the board can spawn|skipped")]
    [InlineData("lock without colour", 1, 2, "mLevels0[0]|at row 6 column 6 (-1), but mAllowedNormalRunes lists none|skipped")]
    [InlineData("winning cond", 2, 2, "mLevels0[0]|mWinningCond 3 is not a goal|becomes CLEAR_ALL_TILES")]
    [InlineData("lose cond", 2, 2, "mLevels0[0]|mLoseCond 7 is not a limit|set to NONE")]
    [InlineData("square type", 2, 2, "mLevels0[0]|unknown mSquareType|row 5 column 5 (40)|BLOCKED")]
    [InlineData("edge", 2, 2, "mLevels0[0]|outer edge|row 0 column 3 (1)|BLOCKED")]
    [InlineData("property bits", 2, 2, "mLevels0[0]|mProperties|row 2 column 2 (26)|masked off")]
    [InlineData("tied rune", 2, 2, "mLevels0[0]|mUnlockRuneID|row 4 column 4 (7)|set to -1")]
    [InlineData("lose vals", 2, 2, "mLevels0[0]|mLoseVals holds 1 values, 2 expected")]
    [InlineData("negative limit", 2, 2, "mLevels0[0]|mLoseVals[0] is -3; set to 0")]
    [InlineData("parallel lists", 2, 2, "mLevels0[0]|mAllowedNormalMaxCount holds 2 entries but mAllowedNormalRunes 4; padded with -1")]
    [InlineData("rune ids", 2, 2, "mLevels0[0]|mAllowedNormalRunes holds ids that are no rune|[1] 99, [3] 0")]
    [InlineData("percentages", 2, 2, "mLevels0[0]|ask for 130 of the 100 spawn slots")]
    [InlineData("modifiers", 2, 2, "mLevels0[0]|mAllowedRuneModifiers|[0] 3, [3] 32")]
    [InlineData("modifier chance", 2, 2, "mLevels0[0]|mPercentChanceOfSpawningModifedRunes is 250")]
    [InlineData("score goal", 2, 2, "mLevels0[0]|REACH_SCORE but mWinningRuneNumber holds no score")]
    [InlineData("rune goal", 2, 2, "mLevels0[0]|mWinningRunes holds 2 ids but mWinningRuneNumber 1 counts")]
    [InlineData("mini-game board", 2, 2, "mLevels0[0]|mSquareData is missing|JIGSAW level does not use its board")]
    [InlineData("no name", 2, 2, "mLevelSetName is missing")]
    [InlineData("no expert list", 2, 0, "mLevels1 (the expert levels) is missing|expert play finds no level")]
    [InlineData("lists of different lengths", 2, 1, "mLevels0 holds 2 playable levels but mLevels1 1")]
    [InlineData("no casual list", -1, -1, "Failed to open [Levels/Broken]. Exception:|mLevels0 (the casual levels) is missing")]
    [InlineData("casual list not a list", -1, -1, "Failed to open [Levels/Broken]|mLevels0 (the casual levels) holds a text")]
    [InlineData("malformed", -1, -1, "Failed to open [Levels/Broken]|malformed JSON at line")]
    [InlineData("not an object", -1, -1, "Failed to open [Levels/Broken]|holds a list, not a level set")]
    [InlineData("empty text", -1, -1, "Failed to open [Levels/Broken]|malformed JSON")]
    public void A_broken_set_is_logged_naming_level_and_field_and_what_is_kept_is_playable(string pCase, int pCasual, int pExpert, string pFragments)
    {
        using var aHost = new TestHost();
        var aBreakage = Case(pCase);
        aHost.Runtime.Resources.Add(new DictionaryProvider { { BrokenPath + ".json", aBreakage.Text() } });
        aHost.Spawn<LevelDataMananger>("Levels");

        LevelDataMananger.LoadLevels(BrokenPath);

        var aFragments = pFragments.Split('|');
        var aProblems = LevelFixtures.Problems(aHost).ToList();
        Assert.Contains(aProblems, pLine => aFragments.All(pFragment => pLine.Contains(pFragment, StringComparison.Ordinal)));
        Assert.Equal(pCasual, LevelDataMananger.GetLevelSetNumLevels(BrokenPath));
        if (pCasual < 0)
        {
            Assert.Equal("", LevelDataMananger.GetLevelSetName(BrokenPath));
            Assert.Null(LevelDataMananger.GetLevelData(BrokenPath, 0, 0));
            return;
        }
        var aSet = LevelDataMananger._mInstance!.mLevelDataDic[BrokenPath];
        Assert.Equal(pExpert, aSet.mLevels1!.Length);
        var aCasual = aSet.mLevels0!;
        foreach (var aLevel in aCasual.Concat(aSet.mLevels1)) LevelFixtures.AssertPlayable(aLevel);
        aBreakage.Check?.Invoke(aCasual[0]);
    }

    [Fact]
    public void Check_repairs_a_set_held_in_memory_as_reading_does()
    {
        using var aHost = new TestHost();
        var aSet = LevelFixtures.Set();
        aSet.mLevels0![0].mSquareData = aSet.mLevels0[0].mSquareData![..200];
        aSet.mLevels1![1] = null!;
        aSet.mLevels1[0].SquareAt(13, 9).mSquareType = (int)SquareType.COVERED;

        Assert.True(LevelSetFile.Check(aSet, "memory", out var aFaults));
        Assert.Equal(3, aFaults); // the short board, the null level, the edge square
        Assert.Equal(["C1"], aSet.mLevels0.Select(static l => l.mBackGroundImg));
        Assert.Equal(["E0"], aSet.mLevels1!.Select(static l => l.mBackGroundImg));
        Assert.Equal((int)SquareType.BLOCKED, aSet.mLevels1[0].SquareAt(13, 9).mSquareType);
        Assert.Contains(LevelFixtures.Problems(aHost), static l => l.Contains("expert level 2 (mLevels1[1]): the level is null", StringComparison.Ordinal));

        Assert.False(LevelSetFile.Check(new LevelsData { mLevelSetName = "none" }, "memory", out _));
    }

    [Fact]
    public void Many_faulty_squares_make_one_message_that_lists_the_first_few()
    {
        using var aHost = new TestHost();
        var aSet = LevelFixtures.Set(1, 1);
        for (var aColumn = 0; aColumn < LevelData.Columns; aColumn++) aSet.mLevels0![0].SquareAt(13, aColumn).mSquareType = (int)SquareType.CLEARED;

        LevelSetFile.Read(LevelSetFile.Write(aSet), "edge", out var aFaults);

        Assert.Equal(1, aFaults);
        var aLine = Assert.Single(LevelFixtures.Problems(aHost));
        Assert.Contains("row 13 column 0 (0), row 13 column 1 (0)", aLine, StringComparison.Ordinal);
        Assert.Contains("and 14 more", aLine, StringComparison.Ordinal);
    }

    [Fact]
    public void A_malformed_text_names_its_line_when_read_directly()
    {
        using var aHost = new TestHost();
        var aText = "{\n  \"mLevelSetName\": \"x\",\n  \"mLevels0\": [ }\n}";

        var aEx = Assert.Throws<JsonFormatException>(() => LevelSetFile.Read(aText, "direct"));
        Assert.Equal(3, aEx.Line);
        Assert.StartsWith("Level set [direct]: malformed JSON at line 3", aEx.Message, StringComparison.Ordinal);
    }
}
