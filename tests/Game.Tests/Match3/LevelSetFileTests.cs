using System.Text.Json.Nodes;
using Engine.Json;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3;

public sealed class LevelSetFileTests
{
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
        Assert.Equal(new float[] { -1, -1 }, aLevel.mLoseVals); // no limits: "MLOSEVALS" is another key, so mLoseVals is missing
        Assert.Null(aLevel.mWinningRunes);
        Assert.Null(aLevel.mBackGroundImg);
    }

    [Fact]
    [Trait("Category", "Loaders")]
    public void Check_repairs_a_set_held_in_memory_as_reading_does()
    {
        using var aHost = new TestHost();
        var aSet = LevelFixtures.Set();
        aSet.mLevels0![0].mSquareData = aSet.mLevels0[0].mSquareData![..200];
        aSet.mLevels1![1] = null!;
        aSet.mLevels1[0].SquareAt(13, 9).mSquareType = (int)SquareType.COVERED;

        Assert.True(LevelSetFile.Check(aSet, "memory", out var aFaults));
        Assert.Equal(3, aFaults); // the short board, the null level, the edge square
        Assert.Equal(["C0", "C1"], aSet.mLevels0.Select(static l => l.mBackGroundImg)); // refused levels keep their place
        Assert.Equal([false, true], aSet.mLevels0.Select(static l => l.IsPlayable));
        Assert.Contains("mSquareData holds 200 squares", aSet.mLevels0[0].Refusal, StringComparison.Ordinal);
        Assert.Equal("E0", aSet.mLevels1![0].mBackGroundImg);
        Assert.Equal("the level is null", aSet.mLevels1[1].Refusal);
        Assert.Equal((int)SquareType.BLOCKED, aSet.mLevels1[0].SquareAt(13, 9).mSquareType);
        Assert.Contains(LevelFixtures.Problems(aHost), static l => l.Contains("expert level 2 (mLevels1[1]): the level is null; the level is refused.", StringComparison.Ordinal));

        Assert.False(LevelSetFile.Check(new LevelsData { mLevelSetName = "none" }, "memory", out _));
    }

    [Fact]
    [Trait("Category", "Loaders")]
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
    [Trait("Category", "Loaders")]
    public void A_malformed_text_names_its_line_when_read_directly()
    {
        using var aHost = new TestHost();
        var aText = "{\n  \"mLevelSetName\": \"x\",\n  \"mLevels0\": [ }\n}";

        var aEx = Assert.Throws<JsonFormatException>(() => LevelSetFile.Read(aText, "direct"));
        Assert.Equal(3, aEx.Line);
        Assert.StartsWith("Level set [direct]: malformed JSON at line 3", aEx.Message, StringComparison.Ordinal);
    }
}
