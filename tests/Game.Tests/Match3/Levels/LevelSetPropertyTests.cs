using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using CsCheck;
using Engine.Diagnostics;
using Engine.Json;
using Engine.Tests.Harness;
using Game.Match3;
using Game.Tests.PlayerData;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Match3.Levels;

/// <summary>
/// Properties of the level-set reader: a generated valid set reads back as it was written, and generated broken
/// inputs give one of the four outcomes of <see cref="LevelSetOutcome"/>, never another exception, each within a time cap.
/// </summary>
[Trait("Category", "Loaders")]
public sealed class LevelSetPropertyTests
{
    /// <summary>The most one input may take to read, check and write back (far above the few milliseconds it takes).</summary>
    private static readonly TimeSpan InputCap = TimeSpan.FromSeconds(1);

    private readonly ITestOutputHelper mOutput;

    public LevelSetPropertyTests(ITestOutputHelper pOutput) => mOutput = pOutput;

    // ---------------------------------------------------------------- generated valid sets

    private static readonly string[] sTextPieces = ["a", "Z", "7", "_", " ", "é", "中", "😀", "\"", "\\", "\n", "\u0001", "/"];

    private static readonly Gen<string?> sText = Gen.Frequency(
        (1, Gen.Const((string?)null)),
        (8, Gen.Int[0, sTextPieces.Length - 1].Array[0, 8].Select(static a => (string?)string.Concat(a.Select(static i => sTextPieces[i])))));

    /// <summary>A non-negative float: whole numbers, fractions, and the extremes a float holds.</summary>
    private static readonly Gen<float> sAmount = Gen.Frequency(
        (4, Gen.Int[0, 500].Select(static i => (float)i)),
        (3, Gen.Float[0f, 10_000f]),
        (1, Gen.OneOf(0f, -0f, float.Epsilon, float.MaxValue, 1e-30f, 16_777_217f)));

    private static readonly int[] sColours = [.. Enumerable.Range(RuneIds.FirstColoured, RuneIds.LastColoured - RuneIds.FirstColoured + 1)];

    private static readonly SquareType[] sInnerKinds =
    [
        SquareType.CLEARED, SquareType.COVERED, SquareType.COVERED_TWICE, SquareType.OBSTRUCTED, SquareType.OBSTRUCTED_TWICE,
        SquareType.STICKY, SquareType.STICKY_TWICE, SquareType.INVISIBLE, SquareType.STAR_ESSENCE, SquareType.FLIP_FLOP,
        SquareType.INVINCIBLE, SquareType.EXPLODER, SquareType.DISABLED, SquareType.BLOCKED, SquareType.SPEAR_THROWER_LEFT,
    ];

    /// <summary>A match-3 level the checks accept as it is: at least three drawn colours, room enough, the top row dropping.</summary>
    private static readonly Gen<LevelData> sMatch3 = Gen.Select(
        Gen.Int[3, 8].SelectMany(static n => Gen.Shuffle(sColours, n)),
        Gen.Int[0, 4].SelectMany(static n => Gen.Select(Gen.Int[7, 53].Array[n], Gen.Int[0, 10].Array[n])),
        Gen.Int[0, 3],
        Gen.Select(Gen.Int[0, 149].Array[0, 20], Gen.Int[0, sInnerKinds.Length - 1].Array[20], Gen.Int[-1, 30].Array[20]),
        Gen.Select(Gen.Int[0, 4], Gen.Int[1, 53].Array[0, 4], sAmount),
        Gen.Select(Gen.Int[0, 2], sAmount, sAmount),
        Gen.Select(Gen.OneOf(0u, 1u, 2u, 4u, 8u, 16u).Array[0, 6], Gen.Float[0f, 100f], Gen.Int[0, 30]),
        Gen.Select(sText, sText, Gen.Int[0, 3]),
        static (pColours, pExtras, pRepeats, pSquares, pGoal, pLimits, pModifiers, pNames) =>
        {
            var aLevel = LevelFixtures.Match3Level();
            var aIds = new List<int>(pColours);
            var aPercentages = new List<float>(pColours.Select(static _ => -1f));
            var aMax = new List<int>(pColours.Select(static _ => -1));
            for (var i = 0; i < pExtras.Item1.Length; i++)
            {
                aIds.Add(pExtras.Item1[i]);
                aPercentages.Add(pExtras.Item2[i]);
                aMax.Add(pExtras.Item2[i] % 3 == 0 ? -1 : pExtras.Item2[i]);
            }
            for (var i = 0; i < pRepeats; i++)
            {
                aIds.Add(pColours[i % pColours.Length]); // a repeated id draws more often
                aPercentages.Add(-1f);
                aMax.Add(-1);
            }
            aLevel.mAllowedNormalRunes = [.. aIds];
            aLevel.mAllowedNormalRunePercentages = [.. aPercentages];
            aLevel.mAllowedNormalMaxCount = [.. aMax];

            var (aWhere, aKinds, aTies) = pSquares;
            for (var i = 0; i < aWhere.Length; i++)
            {
                // rows 4 to 11 of the inner area, so the top rows keep their drop squares
                var aRow = 4 + aWhere[i] / 15 % 8;
                var aColumn = 2 + aWhere[i] % 15;
                aLevel.SquareAt(aRow, aColumn) = new SquareProps(sInnerKinds[aKinds[i]]) { mUnlockCount = Math.Abs(aTies[i]), mUnlockRuneID = aTies[i] };
            }

            var (aGoal, aGoalRunes, aScore) = pGoal;
            aLevel.mWinningCond = aGoal switch
            {
                0 => GameWinningCondition.NONE,
                1 => GameWinningCondition.MATCH_RUNES,
                2 => GameWinningCondition.REACH_SCORE,
                3 => GameWinningCondition.MAKE_RUNE_FALL,
                _ => GameWinningCondition.CLEAR_ALL_TILES,
            };
            aLevel.mWinningRunes = aGoal is 1 or 3 ? aGoalRunes : aGoal == 0 ? null : [];
            aLevel.mWinningRuneNumber = aGoal is 1 or 3 ? [.. aGoalRunes.Select(static r => r * 3)] : aGoal == 2 ? [(int)Math.Min(aScore, 1e9f)] : [];
            if (aGoal is 1 or 3 && aGoalRunes.Length == 0) aLevel.mWinningCond = GameWinningCondition.CLEAR_ALL_TILES;

            aLevel.mLoseCond = (GameLoseCondition)pLimits.Item1;
            aLevel.mLoseVals = [pLimits.Item2, pLimits.Item3];
            aLevel.mAllowedRuneModifiers = pModifiers.Item1;
            aLevel.mPercentChanceOfSpawningModifedRunes = pModifiers.Item2;
            aLevel.mMaxModifiedRunesInPlay = pModifiers.Item3;
            aLevel.mBackGroundImg = pNames.Item1;
            aLevel.mBorderImgSet = pNames.Item2 ?? "Border" + pNames.Item3;
            aLevel.mAllowedSpecialRunes = pNames.Item3 == 0 ? null : [0];
            return aLevel;
        });

    /// <summary>A mini-game level: its board is all blocked and its puzzle number is any amount.</summary>
    private static readonly Gen<LevelData> sMiniGame = Gen.Select(
        Gen.OneOf(GameTypes.HOG, GameTypes.JIGSAW, GameTypes.SLIDER, GameTypes.MEMORY, GameTypes.SIMPLEPIPE),
        Gen.Select(Gen.Int[0, 9], Gen.Int[0, 9], sAmount),
        sText,
        static (pType, pNumbers, pBackground) =>
        {
            var aLevel = LevelFixtures.Match3Level();
            Array.Fill(aLevel.mSquareData!, new SquareProps(SquareType.BLOCKED));
            aLevel.mGamePlayMode = pType;
            aLevel.mWinningCond = GameWinningCondition.NONE;
            aLevel.mLoseVals = [pNumbers.Item1, pNumbers.Item2];
            aLevel.mPercentChanceOfSpawningModifedRunes = pNumbers.Item3;
            aLevel.mBackGroundImg = pBackground;
            return aLevel;
        });

    private static readonly Gen<LevelData> sLevel = Gen.Frequency((4, sMatch3), (1, sMiniGame));

    private static readonly Gen<LevelsData> sValidSet = Gen.Select(
        sText,
        Gen.Int[1, 3].SelectMany(static n => Gen.Select(sLevel.Array[n], sLevel.Array[n])),
        static (pName, pLists) => new LevelsData { mLevelSetName = pName ?? string.Empty, mLevels0 = pLists.Item1, mLevels1 = pLists.Item2 });

    [Fact]
    public void A_generated_valid_set_reads_back_as_it_was_written_and_writes_the_same_text_again()
    {
        using var aHost = new TestHost();
        var aCount = 0;
        var aLevels = 0;
        // Every input is drawn from the kit's fixed seed, so a run in continuous integration draws what a run here drew.
        StoredFilePropertyKit.ForEach(StoredFilePropertyKit.Generated(sValidSet, 100), pSet =>
        {
            var aText = LevelSetFile.Write(pSet);
            var aClock = Stopwatch.StartNew();
            var aRead = LevelSetFile.Read(aText, "generated", out var aFaults);
            var aAgain = LevelSetFile.Write(aRead);
            aClock.Stop();

            Assert.True(aFaults == 0, string.Join("\n", LevelFixtures.Problems(aHost).TakeLast(aFaults)));
            AssertSame(pSet, aRead, "set");
            Assert.Equal(aText, aAgain);
            Assert.True(aClock.Elapsed < InputCap, $"one set took {aClock.Elapsed.TotalMilliseconds:F0} ms");
            aCount++;
            aLevels += aRead.mLevels0!.Length + aRead.mLevels1!.Length;
        });
        mOutput.WriteLine($"round trip: {aCount} generated sets, {aLevels} levels, all read back as written");
    }

    /// <summary>Field by field: every public field of the records, arrays element by element, floats bit for bit.</summary>
    private static void AssertSame(object? pExpected, object? pActual, string pPath)
    {
        if (pExpected is null || pActual is null)
        {
            Assert.True(pExpected is null && pActual is null, $"{pPath}: {pExpected ?? "null"} read as {pActual ?? "null"}");
            return;
        }
        switch (pExpected)
        {
            case float aFloat:
                Assert.True(BitConverter.SingleToInt32Bits(aFloat) == BitConverter.SingleToInt32Bits((float)pActual), $"{pPath}: {aFloat} read as {pActual}");
                return;
            case string or int or uint or Enum:
                Assert.True(pExpected.Equals(pActual), $"{pPath}: {pExpected} read as {pActual}");
                return;
            case Array aArray:
                var aOther = (Array)pActual;
                Assert.True(aArray.Length == aOther.Length, $"{pPath}: {aArray.Length} entries read as {aOther.Length}");
                for (var i = 0; i < aArray.Length; i++) AssertSame(aArray.GetValue(i), aOther.GetValue(i), $"{pPath}[{i}]");
                return;
        }
        foreach (var aField in pExpected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            AssertSame(aField.GetValue(pExpected), aField.GetValue(pActual), $"{pPath}.{aField.Name}");
        }
    }

    // ---------------------------------------------------------------- broken inputs

    /// <summary>Counts of the outcomes of one kind of broken input.</summary>
    private sealed class Tally
    {
        private readonly int[] mCounts = new int[4];

        public int Total => mCounts.Sum();

        public void Add(LevelSetOutcome pOutcome) => mCounts[(int)pOutcome]++;

        public int this[LevelSetOutcome pOutcome] => mCounts[(int)pOutcome];

        public override string ToString() =>
            $"{Total} inputs: {this[LevelSetOutcome.Value]} value, {this[LevelSetOutcome.Repaired]} repaired, {this[LevelSetOutcome.Refused]} with a level refused, {this[LevelSetOutcome.Unreadable]} unreadable";
    }

    /// <summary>
    /// Reads one input and says what came of it; fails on any exception but the reader's format error, on an input
    /// over the time cap, on a fault that was not logged (or a message that was logged without a fault), on a refused
    /// level without a reason, on a playable level the board could not rely on, and when what was read cannot be
    /// written back or does not read back to the same text.
    /// </summary>
    private static LevelSetOutcome Classify(TestHost pHost, byte[] pBytes)
    {
        var aConsole = pHost.Console;
        var aBefore = aConsole.ErrorCount + aConsole.WarningCount;
        var aLines = new List<string>();
        void Record(ConsoleLine pLine) => aLines.Add(pLine.Channel + " " + pLine.Text);
        aConsole.LineWritten += Record;
        var aClock = Stopwatch.StartNew();
        LevelsData aSet;
        int aFaults;
        try
        {
            aSet = LevelSetFile.Read(pBytes, "broken", out aFaults);
        }
        catch (JsonFormatException aEx)
        {
            aClock.Stop();
            aConsole.LineWritten -= Record;
            Assert.True(aClock.Elapsed < InputCap, $"an unreadable input took {aClock.Elapsed.TotalMilliseconds:F0} ms");
            Assert.StartsWith("Level set [broken]: ", aEx.Message, StringComparison.Ordinal);
            Assert.DoesNotContain("could not be read (", aEx.Message, StringComparison.Ordinal); // the safety net caught a missed fault
            AssertReadAStepAtATimeTheSame(aConsole, pBytes, aLines, aEx.Message, null, 0);
            return LevelSetOutcome.Unreadable;
        }
        var aText = LevelSetFile.Write(aSet);
        aClock.Stop();
        aConsole.LineWritten -= Record;
        Assert.True(aClock.Elapsed < InputCap, $"an input took {aClock.Elapsed.TotalMilliseconds:F0} ms");
        var aLogged = aConsole.ErrorCount + aConsole.WarningCount - aBefore;
        Assert.Equal(aFaults, aLogged);
        if (aLogged > 0)
        {
            Assert.All(aConsole.Lines.TakeLast(Math.Min(aLogged, aConsole.Lines.Count)), static l => Assert.StartsWith("Level set [broken]", l.Text, StringComparison.Ordinal));
        }
        AssertReadAStepAtATimeTheSame(aConsole, pBytes, aLines, null, aText, aFaults);

        var aRefused = false;
        foreach (var aLevel in aSet.mLevels0!.Concat(aSet.mLevels1!))
        {
            if (aLevel.IsPlayable) LevelFixtures.AssertPlayable(aLevel);
            else Assert.False(string.IsNullOrWhiteSpace(aLevel.Refusal));
            aRefused |= !aLevel.IsPlayable;
        }
        // What was read is written back without a fault, and reading that once more changes nothing.
        var aReread = LevelSetFile.Read(aText, "rewritten", out _);
        Assert.Equal(aText, LevelSetFile.Write(aReread));
        return aFaults == 0 ? LevelSetOutcome.Value : aRefused ? LevelSetOutcome.Refused : LevelSetOutcome.Repaired;
    }

    /// <summary>
    /// The read spread over steps (one unit a step, the finest it goes) gives what the whole read gave: the same
    /// messages in the same order, the same failure, or the same set (its text) and the same count of faults.
    /// </summary>
    private static void AssertReadAStepAtATimeTheSame(DiagnosticConsole pConsole, byte[] pBytes, List<string> pLines, string? pFailure, string? pText, int pFaults)
    {
        var aLines = new List<string>();
        void Record(ConsoleLine pLine) => aLines.Add(pLine.Channel + " " + pLine.Text);
        pConsole.LineWritten += Record;
        var aReading = new LevelSetFile.Reading(pBytes, "broken");
        string? aFailure = null;
        var aSteps = 0;
        try
        {
            while (!aReading.Step(1)) aSteps++;
        }
        catch (JsonFormatException aEx)
        {
            aFailure = aEx.Message;
        }
        finally
        {
            pConsole.LineWritten -= Record;
        }
        Assert.True(aReading.IsDone, "the read a step at a time did not end");
        Assert.Equal(pFailure, aFailure);
        Assert.Equal(pLines, aLines);
        if (pText is null) return;
        Assert.Equal(pText, LevelSetFile.Write(aReading.Result!));
        Assert.Equal(pFaults, aReading.Faults);
    }

    /// <summary>A small set of two mini-game levels without boards, hand-written as an editor might leave it.</summary>
    private const string SmallSet = """
        {
          "mLevelSetName": "Small \u00e9",
          "mLevels0": [
            { "mWinningCond": 0, "mLoseCond": 2, "mGamePlayMode": 8, "mLoseVals": [12, 90.5], "mPercentChanceOfSpawningModifedRunes": 1, "mBackGroundImg": "bg_a" }
          ],
          "mLevels1": [
            { "mWinningCond": 0, "mLoseCond": 0, "mGamePlayMode": 4, "mLoseVals": [1, 2], "mAllowedNormalRunes": [18, 21], "mBackGroundImg": null }
          ]
        }
        """;

    /// <summary>A set of one casual and one expert match-3 level, written compactly (the reader takes any layout).</summary>
    private static byte[] Match3Corpus()
    {
        var aSet = LevelFixtures.Set(1, 1);
        aSet.mLevels1![0].mWinningCond = GameWinningCondition.MATCH_RUNES;
        aSet.mLevels1[0].mWinningRunes = [21, 24];
        aSet.mLevels1[0].mWinningRuneNumber = [10, 12];
        aSet.mLevels1[0].SquareAt(6, 6) = new SquareProps(SquareType.LOCK_RUNE_NORMAL) { mUnlockCount = 2, mUnlockRuneID = 24 };
        return Encoding.UTF8.GetBytes(JsonNode.Parse(LevelSetFile.Write(aSet))!.ToJsonString());
    }

    [Fact]
    public void A_small_set_cut_at_every_length_is_read_whole_or_unreadable()
    {
        using var aHost = new TestHost();
        var aBytes = Encoding.UTF8.GetBytes(SmallSet);
        var aTally = new Tally();
        for (var aLength = 0; aLength <= aBytes.Length; aLength++)
        {
            var aOutcome = Classify(aHost, aBytes[..aLength]);
            aTally.Add(aOutcome);
            // A cut inside the text is never a set; only the whole text, or one cut in the trailing white space, reads.
            if (aLength < SmallSet.TrimEnd().Length) Assert.Equal(LevelSetOutcome.Unreadable, aOutcome);
        }
        Assert.NotEqual(0, aTally[LevelSetOutcome.Repaired]);
        mOutput.WriteLine($"truncation of a {aBytes.Length}-byte set at every length: {aTally}");
    }

    [Fact]
    public void Generated_broken_match3_sets_give_only_the_four_outcomes()
    {
        using var aHost = new TestHost();
        var aCorpus = Match3Corpus();

        var aCuts = new Tally();
        StoredFilePropertyKit.ForEach(StoredFilePropertyKit.Generated(Gen.Int[0, aCorpus.Length], 300), pLength => aCuts.Add(Classify(aHost, aCorpus[..pLength])));

        var aFlips = new Tally();
        var aFlip = Gen.Select(Gen.Int[0, aCorpus.Length - 1], Gen.Byte, Gen.Bool);
        StoredFilePropertyKit.ForEach(StoredFilePropertyKit.Generated(aFlip.Array[1, 4], 800), pFlips =>
        {
            var aBytes = (byte[])aCorpus.Clone();
            // either one bit of a byte flipped, or the byte replaced
            foreach (var (aAt, aValue, aBit) in pFlips) aBytes[aAt] = aBit ? (byte)(aBytes[aAt] ^ (1 << (aValue & 7))) : aValue;
            aFlips.Add(Classify(aHost, aBytes));
        });

        Assert.Equal(300, aCuts.Total);
        Assert.Equal(800, aFlips.Total);
        Assert.NotEqual(0, aFlips[LevelSetOutcome.Unreadable]);
        Assert.NotEqual(0, aFlips[LevelSetOutcome.Refused] + aFlips[LevelSetOutcome.Repaired]);
        mOutput.WriteLine($"truncation of a {aCorpus.Length}-byte match-3 set at random lengths: {aCuts}");
        mOutput.WriteLine($"1 to 4 flipped or replaced bytes in it: {aFlips}");
    }

    /// <summary>Values of every kind, and of the edges of the number types, put in place of a field's value.</summary>
    private static readonly string[] sWrongValues =
    [
        "null", "true", "\"text\"", "-1", "1.5", "1e39", "-1e39", "-3000000000", "4294967296",
        "[]", "[1, \"a\"]", "{\"mSquareType\": 1}", "\"\\uD800\"", "[1e39, -1e39]",
    ];

    [Fact]
    public void Every_field_given_a_value_of_every_wrong_kind_gives_only_the_four_outcomes()
    {
        using var aHost = new TestHost();
        var aCorpus = JsonNode.Parse(Match3Corpus())!.AsObject();
        var aPaths = new List<Func<JsonObject, (JsonNode Parent, string Key)>>();
        foreach (var aKey in aCorpus.Select(static p => p.Key).ToList()) aPaths.Add(r => (r, aKey));
        foreach (var aList in new[] { "mLevels0" }) // the expert list's levels are read by the same code
        {
            foreach (var aKey in aCorpus[aList]![0]!.AsObject().Select(static p => p.Key).ToList())
            {
                aPaths.Add(r => (r[aList]![0]!, aKey));
                if (aCorpus[aList]![0]![aKey] is JsonArray { Count: > 0 } aArray && aArray[0] is not JsonObject)
                {
                    aPaths.Add(r => (r[aList]![0]![aKey]!, "#0"));
                }
            }
            foreach (var aSquare in new[] { 0, 120 })
            {
                foreach (var aKey in new[] { "mSquareType", "mProperties", "mUnlockCount", "mUnlockRuneID" })
                {
                    aPaths.Add(r => (r[aList]![0]!["mSquareData"]![aSquare]!, aKey));
                }
                aPaths.Add(r => (r[aList]![0]!["mSquareData"]!, "#" + aSquare));
            }
        }

        var aTally = new Tally();
        foreach (var aPath in aPaths)
        {
            foreach (var aValue in sWrongValues)
            {
                var aRoot = aCorpus.DeepClone().AsObject();
                var (aParent, aKey) = aPath(aRoot);
                const string Marker = "\"@wrong@\"";
                if (aKey.StartsWith('#')) aParent.AsArray()[int.Parse(aKey[1..], System.Globalization.CultureInfo.InvariantCulture)] = "@wrong@";
                else aParent.AsObject()[aKey] = "@wrong@";
                var aText = aRoot.ToJsonString().Replace(Marker, aValue, StringComparison.Ordinal);
                aTally.Add(Classify(aHost, Encoding.UTF8.GetBytes(aText)));
            }
        }
        // an invalid UTF-8 byte at the start of every key and text of the corpus (of the squares' keys, the first few)
        var aBytes = Match3Corpus();
        var aSquareKeys = 0;
        for (var i = 1; i < aBytes.Length - 2; i++)
        {
            if (aBytes[i] != (byte)'"' || aBytes[i - 1] is not ((byte)'{' or (byte)',' or (byte)':' or (byte)'[')) continue;
            if (aBytes.AsSpan(i).StartsWith("\"mSquareType\""u8) && ++aSquareKeys > 8) continue;
            if (aBytes.AsSpan(i).StartsWith("\"mProperties\""u8) || aBytes.AsSpan(i).StartsWith("\"mUnlock"u8)) continue;
            var aBroken = (byte[])aBytes.Clone();
            aBroken[i + 1] = 0xFF;
            aTally.Add(Classify(aHost, aBroken));
        }

        Assert.NotEqual(0, aTally[LevelSetOutcome.Refused]);
        Assert.NotEqual(0, aTally[LevelSetOutcome.Repaired]);
        Assert.NotEqual(0, aTally[LevelSetOutcome.Unreadable]);
        mOutput.WriteLine($"wrong kinds in {aPaths.Count} fields x {sWrongValues.Length} values, and a broken byte in every text: {aTally}");
    }

    [Fact]
    public void Hostile_edits_and_generated_documents_give_only_the_four_outcomes()
    {
        using var aHost = new TestHost();
        byte[][] aCorpus = [Encoding.UTF8.GetBytes(SmallSet), Match3Corpus()];
        var aHostile = new Tally();
        foreach (var aInput in PlayerData.StoredFilePropertyKit.HostileEdits(aCorpus)) aHostile.Add(Classify(aHost, aInput));
        var aDocuments = new Tally();
        // The kit's fixed stream: the same 400 documents on every run.
        foreach (var aInput in PlayerData.StoredFilePropertyKit.Generated(PlayerData.StoredFilePropertyKit.Documents(aCorpus), 400)) aDocuments.Add(Classify(aHost, aInput));
        Assert.NotEqual(0, aHostile[LevelSetOutcome.Unreadable]);
        Assert.NotEqual(0, aHostile[LevelSetOutcome.Value] + aHostile[LevelSetOutcome.Repaired] + aHostile[LevelSetOutcome.Refused]);
        mOutput.WriteLine($"byte order marks, UTF-16, NUL, megabyte texts, nesting 10 000 deep, NaN and huge numbers in every field: {aHostile}");
        mOutput.WriteLine($"generated documents of the set's own keys: {aDocuments}");
    }
}
