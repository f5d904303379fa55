using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Levels;

/// <summary>What the reader made of a level-set input.</summary>
public enum LevelSetOutcome
{
    /// <summary>Read as it says: nothing logged.</summary>
    Value,

    /// <summary>Read, with a warning or an error naming the field; every level of the set is playable.</summary>
    Repaired,

    /// <summary>Read; one level is refused naming the level and the reason, and keeps its place.</summary>
    Refused,

    /// <summary>Not a level set: the path stays not loaded.</summary>
    Unreadable,
}

/// <summary>Broken level-set inputs, each through the level-data manager from the bytes of a resource, and what comes of it.</summary>
[Trait("Category", "Loaders")]
public sealed class LevelSetInputTests
{
    private const string BrokenPath = "Levels/Broken";

    /// <summary>A broken fixture: its bytes, the level it spoils, and optionally a check of that level as it was read.</summary>
    private sealed record Breakage(Func<byte[]> Bytes, int Difficulty = 0, int Index = 0, Action<LevelData>? Check = null);

    // ---------------------------------------------------------------- building broken inputs

    private static byte[] Utf8(string pText) => Encoding.UTF8.GetBytes(pText);

    private static byte[] Mutate(Action<LevelsData> pChange)
    {
        var aSet = LevelFixtures.Set();
        pChange(aSet);
        return Utf8(LevelSetFile.Write(aSet));
    }

    private static byte[] MutateJson(Action<JsonObject> pChange)
    {
        var aRoot = JsonNode.Parse(LevelSetFile.Write(LevelFixtures.Set()))!.AsObject();
        pChange(aRoot);
        return Utf8(aRoot.ToJsonString());
    }

    /// <summary>The fixture's text with the <paramref name="pNth"/> occurrence (1-based) of <paramref name="pOld"/> replaced.</summary>
    private static string Replace(string pOld, string pNew, int pNth = 1)
    {
        var aText = LevelSetFile.Write(LevelFixtures.Set());
        var aAt = -1;
        for (var i = 0; i < pNth; i++)
        {
            aAt = aText.IndexOf(pOld, aAt + 1, StringComparison.Ordinal);
            Assert.True(aAt >= 0, $"the fixture holds \"{pOld}\" fewer than {pNth} times");
        }
        return aText[..aAt] + pNew + aText[(aAt + pOld.Length)..];
    }

    /// <summary>The fixture's bytes with one byte of the <paramref name="pNth"/> occurrence of <paramref name="pText"/> replaced.</summary>
    private static byte[] Damage(string pText, int pOffset, byte pByte, int pNth = 1)
    {
        var aText = LevelSetFile.Write(LevelFixtures.Set());
        var aAt = -1;
        for (var i = 0; i < pNth; i++) aAt = aText.IndexOf(pText, aAt + 1, StringComparison.Ordinal);
        Assert.True(aAt >= 0);
        var aBytes = Utf8(aText);
        aBytes[Encoding.UTF8.GetByteCount(aText[..aAt]) + pOffset] = pByte;
        return aBytes;
    }

    private static JsonObject Level(JsonObject pRoot, string pList, int pIx) => pRoot[pList]![pIx]!.AsObject();

    private static void Runes(LevelData pLevel, int[] pIds, float[]? pPercentages = null, int[]? pMaxCounts = null)
    {
        pLevel.mAllowedNormalRunes = pIds;
        pLevel.mAllowedNormalRunePercentages = pPercentages ?? [.. pIds.Select(static _ => -1f)];
        pLevel.mAllowedNormalMaxCount = pMaxCounts ?? [.. pIds.Select(static _ => -1)];
    }

    private static void Inner(LevelData pLevel, SquareType pType)
    {
        for (var aRow = 2; aRow <= 11; aRow++)
        {
            for (var aColumn = 2; aColumn <= 16; aColumn++) pLevel.SquareAt(aRow, aColumn).mSquareType = (int)pType;
        }
    }

    private static LevelData First(LevelsData pSet) => pSet.mLevels0![0];

    private static Breakage Case(string pName) => pName switch
    {
        // levels that cannot be read keep their place as a refused blank record
        "null level" => new(() => MutateJson(static r => r["mLevels0"]![0] = null)),
        "level not an object" => new(() => MutateJson(static r => r["mLevels0"]![0] = 7)),
        "wrong value type" => new(() => MutateJson(static r => Level(r, "mLevels0", 0)["mSquareData"]![20]!["mUnlockCount"] = "three")),
        "expert wrong value type" => new(() => MutateJson(static r => Level(r, "mLevels1", 1)["mLoseVals"] = "many"), 1, 1),
        "int out of range" => new(() => MutateJson(static r => Level(r, "mLevels0", 0)["mMaxModifiedRunesInPlay"] = 1e10)),
        "invalid UTF-8 in a level" => new(() => Damage("\"C0\"", 2, 0xFF)),
        "truncated UTF-8 in a level" => new(() => Damage("\"C0\"", 2, 0xC3)),
        "lone surrogate in a level" => new(() => Utf8(Replace("\"C0\"", "\"C\\uD800\""))),
        "reversed surrogates in a level" => new(() => Utf8(Replace("\"C0\"", "\"\\uDC00\\uD800\""))),
        "invalid UTF-8 in a key" => new(() => Damage("\"mSquareType\"", 3, 0xFF, pNth: 31)),

        // levels that cannot be played are refused and keep their place
        "square count" => new(() => Mutate(static s => First(s).mSquareData = First(s).mSquareData![..265])),
        "no squares" => new(() => Mutate(static s => First(s).mSquareData = null)),
        "game mode" => new(() => Mutate(static s => First(s).mGamePlayMode = (GameTypes)42)),
        "no such game" => new(() => Mutate(static s => First(s).mGamePlayMode = GameTypes.FIND_DIFFERENCES)),
        "swipe2" => new(() => Mutate(static s => First(s).mGamePlayMode = GameTypes.MATCH3_SWIPE2)),
        "swipe any" => new(() => Mutate(static s => First(s).mGamePlayMode = GameTypes.MATCH3_SWIPE_ANY)),
        "puzzle" => new(() => Mutate(static s => First(s).mGamePlayMode = GameTypes.MATCH3_PUZZLE)),
        "winning cond" => new(() => Mutate(static s => First(s).mWinningCond = (GameWinningCondition)3)),
        "no runes" => new(() => Mutate(static s => First(s).mAllowedNormalRunes = [])),
        "only earned runes" => new(() => Mutate(static s => Runes(First(s), [3, 11]))),
        "one colour" => new(() => Mutate(static s => Runes(First(s), [18]))),
        "two colours and specials" => new(() => Mutate(static s => Runes(First(s), [7, 8, 18, 21, 9, 10, 17]))),
        "a repeated colour counts once" => new(() => Mutate(static s => Runes(First(s), [18, 18, 21, 21])),
            Check: static l => Assert.Equal(new[] { 18, 18, 21, 21 }, l.mAllowedNormalRunes)),
        "lock without colour" => new(() => Mutate(static s =>
        {
            Runes(First(s), [7, 8]);
            First(s).SquareAt(6, 6) = new SquareProps(SquareType.LOCK_RUNE_NORMAL);
        })),
        "only weight and holy water" => new(() => Mutate(static s => Runes(First(s), [5, 6]))),
        "every rune has a percentage" => new(() => Mutate(static s => Runes(First(s), [18, 21, 24, 27, 3], [10, 20, 30, 40, -1]))),
        "colours with a percentage are never drawn" => new(() => Mutate(static s => Runes(First(s), [18, 21, 24, 27], [-1, -1, 0, 5]))),
        "maximum counts" => new(() => Mutate(static s => Runes(First(s), [18, 21, 24, 27], pMaxCounts: [10, 10, 10, 10]))),
        "no drop square" => new(() => Mutate(static s =>
        {
            foreach (ref var aSquare in First(s).mSquareData!.AsSpan()) aSquare.mProperties = SquareProperties.SQUARE_BOTTOM;
        })),
        "drop squares only beside locks" => new(() => Mutate(static s =>
        {
            for (var aColumn = 2; aColumn <= 16; aColumn++)
            {
                First(s).SquareAt(3, aColumn) = new SquareProps(SquareType.LOCK_RUNE_NORMAL) { mUnlockRuneID = 18 };
            }
        })),
        "every square sticky" => new(() => Mutate(static s => Inner(First(s), SquareType.STICKY))),

        // faults with a sound stand-in are repaired
        "lose cond" => new(() => Mutate(static s => First(s).mLoseCond = (GameLoseCondition)7),
            Check: static l => Assert.Equal(GameLoseCondition.NONE, l.mLoseCond)),
        "square type" => new(() => Mutate(static s => First(s).SquareAt(5, 5).mSquareType = 40),
            Check: static l => Assert.Equal((int)SquareType.BLOCKED, l.SquareAt(5, 5).mSquareType)),
        "edge" => new(() => Mutate(static s => First(s).SquareAt(0, 3).mSquareType = (int)SquareType.COVERED),
            Check: static l => Assert.Equal((int)SquareType.BLOCKED, l.SquareAt(0, 3).mSquareType)),
        "property bits" => new(() => Mutate(static s => First(s).SquareAt(2, 2).mProperties = SquareProperties.SQUARE_DROP | 8 | SquareProperties.SQUARE_VISIBLE),
            Check: static l => Assert.Equal(SquareProperties.SQUARE_DROP, l.SquareAt(2, 2).mProperties)),
        "tied rune" => new(() => Mutate(static s => First(s).SquareAt(4, 4) = new SquareProps(SquareType.LOCK_EXPLODER) { mUnlockRuneID = 7 }),
            Check: static l => Assert.Equal(-1, l.SquareAt(4, 4).mUnlockRuneID)),
        "lose vals" => new(() => Mutate(static s => First(s).mLoseVals = [25]),
            Check: static l => Assert.Equal(new float[] { 25, -1 }, l.mLoseVals)),
        "missing limits" => new(() => MutateJson(static r => Level(r, "mLevels0", 0).Remove("mLoseVals")),
            Check: static l => Assert.Equal(new float[] { -1, -1 }, l.mLoseVals)),
        "null limits" => new(() => MutateJson(static r => Level(r, "mLevels0", 0)["mLoseVals"] = null),
            Check: static l => Assert.Equal(new float[] { -1, -1 }, l.mLoseVals)),
        "negative limit" => new(() => Mutate(static s => First(s).mLoseVals = [-3, 60]),
            Check: static l => Assert.Equal(new float[] { -3, 60 }, l.mLoseVals)),
        "float out of range" => new(() => MutateJson(static r => Level(r, "mLevels0", 0)["mLoseVals"] = new JsonArray(1e39, 60)),
            Check: static l => Assert.Equal(new float[] { -1, 60 }, l.mLoseVals)),
        "hidden-object indices missing" => new(() => MutateJson(static r =>
        {
            Level(r, "mLevels0", 0)["mGamePlayMode"] = (int)GameTypes.HOG;
            Level(r, "mLevels0", 0).Remove("mLoseVals");
        }), Check: static l => Assert.Equal(new float[] { 0, 0 }, l.mLoseVals)),
        "percentage out of range" => new(() => MutateJson(static r => Level(r, "mLevels0", 0)["mAllowedNormalRunePercentages"] = new JsonArray(-1, -1, -1e39, -1)),
            Check: static l => Assert.Equal(new float[] { -1, -1, -1, -1 }, l.mAllowedNormalRunePercentages)),
        "modifier chance out of range" => new(() => MutateJson(static r => Level(r, "mLevels0", 0)["mPercentChanceOfSpawningModifedRunes"] = 1e39),
            Check: static l => Assert.Equal(0f, l.mPercentChanceOfSpawningModifedRunes)),
        "parallel lists" => new(() => Mutate(static s =>
        {
            First(s).mAllowedNormalMaxCount = [5, 6];
            First(s).mAllowedNormalRunePercentages = null;
        }), Check: static l =>
        {
            Assert.Equal(new[] { 5, 6, -1, -1 }, l.mAllowedNormalMaxCount);
            Assert.Equal(new float[] { -1, -1, -1, -1 }, l.mAllowedNormalRunePercentages);
        }),
        "rune ids" => new(() => Mutate(static s => Runes(First(s), [18, 99, 21, 0, 24], pMaxCounts: [-1, 2, 6, 4, -1])), Check: static l =>
        {
            Assert.Equal(new[] { 18, 21, 24 }, l.mAllowedNormalRunes);
            Assert.Equal(new[] { -1, 6, -1 }, l.mAllowedNormalMaxCount);
        }),
        "percentages" => new(() => Mutate(static s => Runes(First(s), [18, 21, 24, 27, 30, 33, 36], [-1, -1, -1, 10, 30, 50, 40])),
            Check: static l => Assert.Equal(new float[] { -1, -1, -1, 0, 10, 50, 40 }, l.mAllowedNormalRunePercentages)),
        "modifiers" => new(() => Mutate(static s => First(s).mAllowedRuneModifiers = [3, 16, 0, 32]),
            Check: static l => Assert.Equal(new uint[] { 16, 0 }, l.mAllowedRuneModifiers)),
        "modifier chance" => new(() => Mutate(static s => First(s).mPercentChanceOfSpawningModifedRunes = 250),
            Check: static l => Assert.Equal(100f, l.mPercentChanceOfSpawningModifedRunes)),
        "score goal" => new(() => Mutate(static s =>
        {
            First(s).mWinningCond = GameWinningCondition.REACH_SCORE;
            First(s).mWinningRuneNumber = null;
        }), Check: static l => Assert.Equal(GameWinningCondition.CLEAR_ALL_TILES, l.mWinningCond)),
        "rune goal" => new(() => Mutate(static s =>
        {
            First(s).mWinningCond = GameWinningCondition.MATCH_RUNES;
            First(s).mWinningRunes = [18, 21];
            First(s).mWinningRuneNumber = [30];
        }), Check: static l =>
        {
            Assert.Equal(new[] { 18 }, l.mWinningRunes);
            Assert.Equal(new[] { 30 }, l.mWinningRuneNumber);
        }),
        "mini-game board" => new(() => Mutate(static s =>
        {
            First(s).mGamePlayMode = GameTypes.JIGSAW;
            First(s).mSquareData = null;
            First(s).mPercentChanceOfSpawningModifedRunes = -2;
        }), Check: static l =>
        {
            Assert.All(l.mSquareData!, static q => Assert.Equal((int)SquareType.BLOCKED, q.mSquareType));
            Assert.Equal(0f, l.mPercentChanceOfSpawningModifedRunes);
        }),
        "duplicate key in a level" => new(() => Utf8(Replace("\"mWinningRunes\"", "\"mLoseVals\": [7, 70],\n      \"mWinningRunes\"")),
            Check: static l => Assert.Equal(new float[] { 7, 70 }, l.mLoseVals)),
        "duplicate key in a square" => new(() => Utf8(Replace("\"mProperties\"", "\"mSquareType\": 4,\n          \"mProperties\"", pNth: 41)),
            Check: static l => Assert.Equal((int)SquareType.BLOCKED, l.SquareAt(2, 2).mSquareType)),
        "lock on an unlisted rune" => new(() => Mutate(static s => First(s).SquareAt(6, 6) = new SquareProps(SquareType.LOCK_RUNE_NORMAL) { mUnlockCount = 2, mUnlockRuneID = 33 }),
            Check: static l => Assert.Equal(33, l.SquareAt(6, 6).mUnlockRuneID)),
        "lock on a rune with a percentage" => new(() => Mutate(static s =>
        {
            Runes(First(s), [18, 21, 24, 27, 30], [-1, -1, -1, -1, 10]);
            First(s).SquareAt(6, 6) = new SquareProps(SquareType.LOCK_EXPLODER) { mUnlockRuneID = 30 };
        })),
        "lock of the board's choosing" => new(() => Mutate(static s =>
        {
            Runes(First(s), [18, 21, 24, 27, 30], [-1, -1, -1, -1, 10]);
            First(s).SquareAt(6, 6) = new SquareProps(SquareType.RUNE_REMOVER);
        })),
        "holy-water lock without holy water" => new(() => Mutate(static s => First(s).SquareAt(6, 6) = new SquareProps(SquareType.LOCK_HOLY_WATER) { mUnlockCount = 2 })),
        "holy-water lock without a holy drop" => new(() => Mutate(static s =>
        {
            Runes(First(s), [18, 21, 24, 27, 6], [-1, -1, -1, -1, 5], [-1, -1, -1, -1, 2]);
            First(s).SquareAt(6, 6) = new SquareProps(SquareType.LOCK_HOLY_WATER) { mUnlockCount = 2 };
        })),
        "weight lock without weight runes" => new(() => Mutate(static s =>
        {
            First(s).SquareAt(11, 6) = new SquareProps(SquareType.TRIGGERED_EXPLODER);
            First(s).SquareAt(2, 6).mProperties = SquareProperties.SQUARE_DROP_WEIGHT;
        })),

        // the set itself
        "no name" => new(() => MutateJson(static r => r.Remove("mLevelSetName"))),
        "invalid UTF-8 in the set name" => new(() => Damage("\"Fixture\"", 3, 0xFE)),
        "lone surrogate in the set name" => new(() => Utf8(Replace("\"Fixture\"", "\"Fix\\uD800ture\""))),
        "duplicate key in the set" => new(() => Utf8(Replace("\"mLevels0\"", "\"mLevelSetName\": \"Second\",\n  \"mLevels0\""))),
        "unreadable key of the set" => new(() => Damage("\"mLevelSetName\"", 2, 0x80)),
        "no expert list" => new(() => MutateJson(static r => r.Remove("mLevels1"))),
        "lists of different lengths" => new(() => Mutate(static s => s.mLevels1 = s.mLevels1![..1])),
        "no casual list" => new(() => MutateJson(static r => r.Remove("mLevels0"))),
        "casual list not a list" => new(() => MutateJson(static r => r["mLevels0"] = "levels")),
        "malformed" => new(() => Mutate(static _ => { })[..400]),
        "not an object" => new(() => Utf8("[1, 2, 3]")),
        "empty text" => new(() => []),
        "invalid UTF-8 between values" => new(() => Damage(",\n    \"mLevels0\"", 1, 0xFF)),
        "too deep" => new(() => Utf8("{\"mLevelSetName\": " + new string('[', 100) + new string(']', 100) + "}")),

        // read as they say
        "byte order mark" => new(() => [0xEF, 0xBB, 0xBF, .. Mutate(static _ => { })]),
        "keys in another order" => new(() => MutateJson(static r =>
        {
            var aName = r["mLevelSetName"]!.DeepClone();
            r.Remove("mLevelSetName");
            r["mLevelSetName"] = aName;
        })),
        "a repeated id is kept" => new(() => Mutate(static s => Runes(First(s), [18, 18, 21, 24, 18])),
            Check: static l => Assert.Equal(new[] { 18, 18, 21, 24, 18 }, l.mAllowedNormalRunes)),
        "holy-water lock with its drop" => new(() => Mutate(static s =>
        {
            Runes(First(s), [18, 21, 24, 27, 6], [-1, -1, -1, -1, 5], [-1, -1, -1, -1, 2]);
            First(s).SquareAt(6, 6) = new SquareProps(SquareType.LOCK_HOLY_WATER) { mUnlockCount = 2 };
            First(s).SquareAt(2, 6).mProperties = SquareProperties.SQUARE_DROP_HOLY;
        })),
        "hidden-object indices" => new(() => Mutate(static s =>
        {
            First(s).mGamePlayMode = GameTypes.HOG;
            First(s).mLoseVals = [2, 5];
        }), Check: static l => Assert.Equal(new float[] { 2, 5 }, l.mLoseVals)),
        "a board without open squares" => new(() => Mutate(static s =>
        {
            Inner(First(s), SquareType.OBSTRUCTED);
            foreach (ref var aSquare in First(s).mSquareData!.AsSpan()) aSquare.mProperties = 0;
        })),
        "a board with nothing to fill or clear" => new(() => Mutate(static s =>
        {
            Inner(First(s), SquareType.BLOCKED);
            foreach (ref var aSquare in First(s).mSquareData!.AsSpan()) aSquare.mProperties = 0;
        })),
        _ => throw new ArgumentOutOfRangeException(nameof(pName), pName, "no such case"),
    };

    // For Refused, the first fragment names the level and the others are part of its Refusal.
    [Theory]
    [InlineData("null level", LevelSetOutcome.Refused, "casual level 1 (mLevels0[0])|the level holds null")]
    [InlineData("level not an object", LevelSetOutcome.Refused, "mLevels0[0]|holds a number, not a level object")]
    [InlineData("wrong value type", LevelSetOutcome.Refused, "mLevels0[0]|mSquareData[20].mUnlockCount cannot be read")]
    [InlineData("expert wrong value type", LevelSetOutcome.Refused, "expert level 2 (mLevels1[1])|mLoseVals cannot be read")]
    [InlineData("int out of range", LevelSetOutcome.Refused, "mLevels0[0]|mMaxModifiedRunesInPlay cannot be read")]
    [InlineData("invalid UTF-8 in a level", LevelSetOutcome.Refused, "mLevels0[0]|mBackGroundImg holds bytes that are not valid UTF-8")]
    [InlineData("truncated UTF-8 in a level", LevelSetOutcome.Refused, "mLevels0[0]|mBackGroundImg holds bytes that are not valid UTF-8")]
    [InlineData("lone surrogate in a level", LevelSetOutcome.Refused, "mLevels0[0]|mBackGroundImg holds half of a surrogate pair")]
    [InlineData("reversed surrogates in a level", LevelSetOutcome.Refused, "mLevels0[0]|mBackGroundImg holds half of a surrogate pair")]
    [InlineData("invalid UTF-8 in a key", LevelSetOutcome.Refused, "mLevels0[0]|key 1 of mSquareData[30] holds bytes that are not valid UTF-8")]
    [InlineData("square count", LevelSetOutcome.Refused, "casual level 1 (mLevels0[0])|mSquareData holds 265 squares, 266 expected")]
    [InlineData("no squares", LevelSetOutcome.Refused, "mLevels0[0]|mSquareData is missing")]
    [InlineData("game mode", LevelSetOutcome.Refused, "mLevels0[0]|mGamePlayMode 42 is not a game")]
    [InlineData("no such game", LevelSetOutcome.Refused, "mLevels0[0]|mGamePlayMode 5 is not a game")]
    [InlineData("swipe2", LevelSetOutcome.Refused, "mLevels0[0]|mGamePlayMode 1 (MATCH3_SWIPE2)|no board for")]
    [InlineData("swipe any", LevelSetOutcome.Refused, "mLevels0[0]|mGamePlayMode 2 (MATCH3_SWIPE_ANY)|no board for")]
    [InlineData("puzzle", LevelSetOutcome.Refused, "mLevels0[0]|mGamePlayMode 3 (MATCH3_PUZZLE)|no board for")]
    [InlineData("winning cond", LevelSetOutcome.Refused, "mLevels0[0]|mWinningCond 3 is not a goal")]
    [InlineData("no runes", LevelSetOutcome.Refused, "mLevels0[0]|mAllowedNormalRunes is empty")]
    [InlineData("only earned runes", LevelSetOutcome.Refused, "mLevels0[0]|no rune the board can spawn")]
    [InlineData("one colour", LevelSetOutcome.Refused, "mLevels0[0]|the board draws 1 coloured rune|at least 3")]
    [InlineData("two colours and specials", LevelSetOutcome.Refused, "mLevels0[0]|the board draws 2 coloured runes|at least 3")]
    [InlineData("a repeated colour counts once", LevelSetOutcome.Refused, "mLevels0[0]|the board draws 2 coloured runes")]
    [InlineData("lock without colour", LevelSetOutcome.Refused, "mLevels0[0]|the board draws 0 coloured runes")]
    [InlineData("only weight and holy water", LevelSetOutcome.Refused, "mLevels0[0]|only weight and holy-water runes")]
    [InlineData("every rune has a percentage", LevelSetOutcome.Refused, "mLevels0[0]|has a spawn percentage|never drawn|cannot be filled")]
    [InlineData("colours with a percentage are never drawn", LevelSetOutcome.Refused, "mLevels0[0]|the board draws 2 coloured runes")]
    [InlineData("maximum counts", LevelSetOutcome.Refused, "mLevels0[0]|mAllowedNormalMaxCount lets at most 40 runes|150 squares")]
    [InlineData("no drop square", LevelSetOutcome.Refused, "mLevels0[0]|no drop square")]
    [InlineData("drop squares only beside locks", LevelSetOutcome.Refused, "mLevels0[0]|no drop square")]
    [InlineData("every square sticky", LevelSetOutcome.Refused, "mLevels0[0]|sticky|no rune can ever be swapped")]
    [InlineData("a board without open squares", LevelSetOutcome.Refused, "mLevels0[0]|no square that holds runes|150 squares still to clear")]
    [InlineData("lose cond", LevelSetOutcome.Repaired, "mLevels0[0]|mLoseCond 7 is not a limit|set to NONE")]
    [InlineData("square type", LevelSetOutcome.Repaired, "mLevels0[0]|unknown mSquareType|row 5 column 5 (40)|BLOCKED")]
    [InlineData("edge", LevelSetOutcome.Repaired, "mLevels0[0]|outer edge|row 0 column 3 (1)|BLOCKED")]
    [InlineData("property bits", LevelSetOutcome.Repaired, "mLevels0[0]|mProperties|row 2 column 2 (26)|masked off")]
    [InlineData("tied rune", LevelSetOutcome.Repaired, "mLevels0[0]|mUnlockRuneID|row 4 column 4 (7)|set to -1")]
    [InlineData("lose vals", LevelSetOutcome.Repaired, "mLevels0[0]|mLoseVals holds 1 values, 2 expected|{25, -1}|no time limit")]
    [InlineData("missing limits", LevelSetOutcome.Repaired, "mLevels0[0]|mLoseVals is missing|{-1, -1}|no move limit and no time limit")]
    [InlineData("null limits", LevelSetOutcome.Repaired, "mLevels0[0]|mLoseVals is missing|{-1, -1}")]
    [InlineData("negative limit", LevelSetOutcome.Repaired, "mLevels0[0]|mLoseVals {-3, 60} holds a negative limit|no move limit")]
    [InlineData("float out of range", LevelSetOutcome.Repaired, "mLevels0[0]|mLoseVals[0] is Infinity, beyond the range of a float|{-1, 60}")]
    [InlineData("hidden-object indices missing", LevelSetOutcome.Repaired, "mLevels0[0]|mLoseVals is missing|hidden-object scene and record indices|{0, 0}")]
    [InlineData("percentage out of range", LevelSetOutcome.Repaired, "mLevels0[0]|mAllowedNormalRunePercentages|[2] -Infinity|set to -1")]
    [InlineData("modifier chance out of range", LevelSetOutcome.Repaired, "mLevels0[0]|mPercentChanceOfSpawningModifedRunes is Infinity|set to 0")]
    [InlineData("parallel lists", LevelSetOutcome.Repaired, "mLevels0[0]|mAllowedNormalMaxCount holds 2 entries but mAllowedNormalRunes 4; padded with -1")]
    [InlineData("rune ids", LevelSetOutcome.Repaired, "mLevels0[0]|mAllowedNormalRunes holds ids that are no rune|[1] 99, [3] 0")]
    [InlineData("percentages", LevelSetOutcome.Repaired, "mLevels0[0]|ask for 130 of the 100 spawn slots|lowered to fit: [3] 0, [4] 10")]
    [InlineData("modifiers", LevelSetOutcome.Repaired, "mLevels0[0]|mAllowedRuneModifiers|[0] 3, [3] 32")]
    [InlineData("modifier chance", LevelSetOutcome.Repaired, "mLevels0[0]|mPercentChanceOfSpawningModifedRunes is 250")]
    [InlineData("score goal", LevelSetOutcome.Repaired, "mLevels0[0]|REACH_SCORE but mWinningRuneNumber holds no score")]
    [InlineData("rune goal", LevelSetOutcome.Repaired, "mLevels0[0]|mWinningRunes holds 2 ids but mWinningRuneNumber 1 counts")]
    [InlineData("mini-game board", LevelSetOutcome.Repaired, "mLevels0[0]|mSquareData is missing|JIGSAW level does not use its board")]
    [InlineData("duplicate key in a level", LevelSetOutcome.Repaired, "mLevels0[0]|a key appears more than once in one object: mLoseVals|last value")]
    [InlineData("duplicate key in a square", LevelSetOutcome.Repaired, "mLevels0[0]|more than once in one object: mSquareData[40].mSquareType")]
    [InlineData("lock on an unlisted rune", LevelSetOutcome.Repaired, "mLevels0[0]|the lock or rune remover at row 6 column 6 (33) is tied to a rune that mAllowedNormalRunes does not list, so that rune never spawns")]
    [InlineData("lock on a rune with a percentage", LevelSetOutcome.Repaired, "mLevels0[0]|at row 6 column 6 (30)|lists only with a spawn percentage|never spawns")]
    [InlineData("lock of the board's choosing", LevelSetOutcome.Repaired, "mLevels0[0]|board chooses|row 6 column 6 (-1)|may choose 30|never spawns")]
    [InlineData("holy-water lock without holy water", LevelSetOutcome.Repaired, "mLevels0[0]|holy-water lock at row 6 column 6|none spawns")]
    [InlineData("holy-water lock without a holy drop", LevelSetOutcome.Repaired, "mLevels0[0]|holy-water lock at row 6 column 6|none spawns")]
    [InlineData("weight lock without weight runes", LevelSetOutcome.Repaired, "mLevels0[0]|weight lock at row 11 column 6|none spawns")]
    [InlineData("no name", LevelSetOutcome.Repaired, "mLevelSetName is missing")]
    [InlineData("invalid UTF-8 in the set name", LevelSetOutcome.Repaired, "mLevelSetName holds bytes that are not valid UTF-8|name is \"\"")]
    [InlineData("lone surrogate in the set name", LevelSetOutcome.Repaired, "mLevelSetName holds half of a surrogate pair|name is \"\"")]
    [InlineData("duplicate key in the set", LevelSetOutcome.Repaired, "Level set [Levels/Broken]: a key appears more than once in one object: mLevelSetName")]
    [InlineData("unreadable key of the set", LevelSetOutcome.Repaired, "key 1 of the set holds bytes that are not valid UTF-8|not read as part of the set")]
    [InlineData("no expert list", LevelSetOutcome.Repaired, "mLevels1 (the expert levels) is missing|expert play finds no level")]
    [InlineData("lists of different lengths", LevelSetOutcome.Repaired, "mLevels0 holds 2 levels but mLevels1 1")]
    [InlineData("no casual list", LevelSetOutcome.Unreadable, "Failed to open [Levels/Broken]. Exception:|mLevels0 (the casual levels) is missing")]
    [InlineData("casual list not a list", LevelSetOutcome.Unreadable, "Failed to open [Levels/Broken]|mLevels0 (the casual levels) holds a text")]
    [InlineData("malformed", LevelSetOutcome.Unreadable, "Failed to open [Levels/Broken]|malformed JSON at line")]
    [InlineData("not an object", LevelSetOutcome.Unreadable, "Failed to open [Levels/Broken]|holds a list, not a level set")]
    [InlineData("empty text", LevelSetOutcome.Unreadable, "Failed to open [Levels/Broken]|malformed JSON")]
    [InlineData("invalid UTF-8 between values", LevelSetOutcome.Unreadable, "Failed to open [Levels/Broken]|malformed JSON at line 2")]
    [InlineData("too deep", LevelSetOutcome.Unreadable, "Failed to open [Levels/Broken]|malformed JSON|depth")]
    [InlineData("byte order mark", LevelSetOutcome.Value, "")]
    [InlineData("keys in another order", LevelSetOutcome.Value, "")]
    [InlineData("a repeated id is kept", LevelSetOutcome.Value, "")]
    [InlineData("holy-water lock with its drop", LevelSetOutcome.Value, "")]
    [InlineData("hidden-object indices", LevelSetOutcome.Value, "")]
    [InlineData("a board with nothing to fill or clear", LevelSetOutcome.Value, "")]
    public void A_broken_set_is_read_repaired_refused_level_by_level_or_unreadable_and_says_so(string pCase, LevelSetOutcome pOutcome, string pFragments)
    {
        using var aHost = new TestHost();
        var aBreakage = Case(pCase);
        aHost.Runtime.Resources.Add(new DictionaryProvider { { BrokenPath + ".json", aBreakage.Bytes() } });
        aHost.Spawn<LevelDataMananger>("Levels");

        LevelDataMananger.LoadLevels(BrokenPath);

        var aProblems = LevelFixtures.Problems(aHost).ToList();
        Assert.Equal(0, aHost.Runtime.HookFailures);
        if (pOutcome == LevelSetOutcome.Value)
        {
            Assert.Empty(aProblems);
        }
        else
        {
            var aFragments = pFragments.Split('|');
            Assert.Contains(aProblems, pLine => aFragments.All(pFragment => pLine.Contains(pFragment, StringComparison.Ordinal)));
        }
        if (pOutcome == LevelSetOutcome.Unreadable)
        {
            Assert.Equal(-1, LevelDataMananger.GetLevelSetNumLevels(BrokenPath));
            Assert.Equal("", LevelDataMananger.GetLevelSetName(BrokenPath));
            Assert.Null(LevelDataMananger.GetLevelData(BrokenPath, 0, 0));
            return;
        }

        var aSet = LevelDataMananger._mInstance!.mLevelDataDic[BrokenPath];
        var aTarget = (aBreakage.Difficulty == 0 ? aSet.mLevels0! : aSet.mLevels1!)[aBreakage.Index];
        foreach (var (aList, aPrefix, aDifficulty) in new[] { (aSet.mLevels0!, "C", 0), (aSet.mLevels1!, "E", 1) })
        {
            for (var i = 0; i < aList.Length; i++)
            {
                var aLevel = aList[i];
                if (ReferenceEquals(aLevel, aTarget) && pOutcome == LevelSetOutcome.Refused) continue;
                Assert.True(aLevel.IsPlayable, $"{aPrefix}{i} is refused: {aLevel.Refusal}");
                LevelFixtures.AssertPlayable(aLevel);
                Assert.Equal(aPrefix + i, aLevel.mBackGroundImg); // every level keeps its place
            }
        }
        if (pOutcome == LevelSetOutcome.Refused)
        {
            Assert.False(aTarget.IsPlayable);
            var aReasons = pFragments.Split('|')[1..];
            Assert.All(aReasons, pReason => Assert.Contains(pReason, aTarget.Refusal, StringComparison.Ordinal));
            Assert.Contains(aProblems, pLine => pLine.Contains(aTarget.Refusal!, StringComparison.Ordinal) && pLine.EndsWith("; the level is refused.", StringComparison.Ordinal));
            Assert.Equal(2, aSet.mLevels0!.Length); // nothing shifts
            Assert.Equal(2, aSet.mLevels1!.Length);
            Assert.Same(aTarget, LevelDataMananger.GetLevelData(BrokenPath, aBreakage.Difficulty, aBreakage.Index)); // handed out as it is
        }
        aBreakage.Check?.Invoke(aTarget);
    }

    [Fact]
    public void The_checks_take_linear_time_and_a_line_lists_ten_bad_entries_and_counts_the_rest()
    {
        using var aHost = new TestHost();
        const int Bad = 200_000;
        var aSet = LevelFixtures.Set(1, 1);
        var aIds = new int[Bad + 4];
        Array.Fill(aIds, 99);
        aIds[0] = 18;
        aIds[Bad / 2] = 21;
        aIds[Bad + 1] = 24;
        aIds[Bad + 3] = 27;
        Runes(aSet.mLevels0![0], aIds);
        var aText = LevelSetFile.Write(aSet);

        var aClock = Stopwatch.StartNew();
        var aRead = LevelSetFile.Read(aText, "large", out var aFaults);
        aClock.Stop();

        Assert.True(aClock.Elapsed < TimeSpan.FromSeconds(2), $"reading {Bad} bad ids took {aClock.Elapsed.TotalMilliseconds:F0} ms");
        Assert.Equal(1, aFaults);
        var aLevel = aRead.mLevels0![0];
        Assert.Equal(new[] { 18, 21, 24, 27 }, aLevel.mAllowedNormalRunes);
        Assert.Equal(4, aLevel.mAllowedNormalRunePercentages!.Length);
        var aLine = Assert.Single(LevelFixtures.Problems(aHost));
        Assert.Contains("[1] 99, [2] 99, [3] 99, [4] 99, [5] 99, [6] 99, [7] 99, [8] 99, [9] 99, [10] 99 and 199990 more; dropped", aLine, StringComparison.Ordinal);
        Assert.True(aLine.Length < 600, "one line, not a list of every entry");
    }

    [Fact]
    public void A_text_with_lone_surrogates_names_each_field_and_lets_no_other_exception_out()
    {
        using var aHost = new TestHost();
        var aRaw = Replace("\"Fixture\"", "\"Fix\uD800ture\"").Replace("\"C0\"", "\"C\uDC00\"", StringComparison.Ordinal);
        var aEscaped = Replace("\"Fixture\"", "\"Fix\\uD800ture\"");

        var aFromRaw = LevelSetFile.Read(aRaw, "raw", out _);
        var aFromEscaped = LevelSetFile.Read(aEscaped, "escaped", out var aFaults);

        Assert.Equal("", aFromRaw.mLevelSetName);
        Assert.Contains("mBackGroundImg holds bytes that are not valid UTF-8", aFromRaw.mLevels0![0].Refusal, StringComparison.Ordinal);
        Assert.True(aFromRaw.mLevels0[1].IsPlayable);
        Assert.Equal("", aFromEscaped.mLevelSetName);
        Assert.Equal(1, aFaults);
        Assert.Contains(LevelFixtures.Problems(aHost), static l => l.StartsWith("Level set [raw]: mLevelSetName holds bytes that are not valid UTF-8", StringComparison.Ordinal));
        Assert.Contains(LevelFixtures.Problems(aHost), static l => l.StartsWith("Level set [escaped]: mLevelSetName holds half of a surrogate pair", StringComparison.Ordinal));
    }
}
