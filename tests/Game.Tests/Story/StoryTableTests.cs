/*
 * Checks how the story table answers two questions, which beat belongs to a level and how many
 * statue pieces the player holds by then, and how it loads and validates its JSON file. Tables
 * arrive by two routes: beats assigned directly while spawning, which skips validation, or a file
 * placed in the host's resources, which passes through it. The queries are static and go through
 * the single static instance, so each test spawns its table on its own host and asks while that
 * host is still alive. Faults in a file never throw; the tests read them from the host's console.
 */
using Engine.Diagnostics;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Meta.Story;
using Xunit;
using static Game.Meta.Story.StoryInGameData;

namespace Game.Tests.Story;

public sealed class StoryTableTests
{
    /// <summary>
    /// Resource path without its extension: the file is registered under this plus ".json", and the
    /// logged errors quote the path in this short form.
    /// </summary>
    private const string TablePath = "Story/Fixture";

    private static StoryData Beat(int pLevel, bool pPiece, string pText = "") =>
        new() { mShowOnLevel = pLevel, mPieceFound = pPiece, mTextID = pText, mTimeDelay = 2f };

    /// <summary>A table set as the scene would set it: no file, no checks.</summary>
    private static StoryInGameData SceneTable(TestHost pHost, params StoryData[] pBeats) =>
        pHost.Spawn<StoryInGameData>("StoryInGameData", s => s.mStoryDatas = pBeats);

    /// <summary>
    /// The query is lazy, so it reads the console when an assertion enumerates it, not when the
    /// method is called.
    /// </summary>
    private static IEnumerable<string> Errors(TestHost pHost) =>
        pHost.Console.Lines.Where(static l => l.Channel == ConsoleChannel.Error).Select(static l => l.Text);

    /// <summary>A host whose resources hold the story file and an English table with the terms T1 to T9.</summary>
    private static TestHost HostWithFile(string? pJson)
    {
        var aHost = new TestHost();
        var aFiles = new DictionaryProvider
        {
            { "Localization/English.txt", string.Join("\n", Enumerable.Range(1, 9).Select(static i => $"T{i}=Text {i}")) },
        };
        // With null the file is left out altogether, which gives the missing-file case rather than
        // an empty file.
        if (pJson is not null) aFiles.Add(TablePath + ".json", pJson);
        aHost.Runtime.Resources.Add(aFiles);
        // Spawning comes last because the table is read and its terms are checked during the
        // spawn; resources added afterwards would be too late.
        aHost.Spawn<StoryInGameData>("StoryInGameData", s => s.TablePath = TablePath);
        return aHost;
    }

    /// <summary>
    /// The delay is pasted in as raw JSON, and the flag is spelled out because C# would print
    /// "True", which JSON does not accept.
    /// </summary>
    private static string Entry(int pLevel, bool pPiece, string pText = "T1", string pDelay = "3") =>
        $$"""{ "mTextID": "{{pText}}", "mVoiceover": "", "mTimeDelay": {{pDelay}}, "mShowOnLevel": {{pLevel}}, "mPieceFound": {{(pPiece ? "true" : "false")}} }""";

    private static string File(params string[] pEntries) => $$"""{ "mStoryDatas": [ {{string.Join(", ", pEntries)}} ] }""";

    private static int[] Levels() => _mInstance!.mStoryDatas!.Select(static b => b!.mShowOnLevel).ToArray();

    [Theory]
    // Beats on levels 0 (piece), 2 (text only), 4 (piece) and 7 (piece).
    [InlineData(-1, -1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(8, 3)]
    [InlineData(99, 3)]
    public void The_piece_count_adds_the_piece_beats_up_to_and_including_the_level(int pLevel, int pPieces)
    {
        using var aHost = new TestHost();
        SceneTable(aHost, Beat(0, true), Beat(2, false, "T2"), Beat(4, true), Beat(7, true));

        // Level 6, for example, counts the pieces of levels 0 and 4 and stops at 7, giving 2.
        // Level -1 lies before every level and gives -1, not 0.
        Assert.Equal(pPieces, GetPieceFoundNumber(pLevel));
    }

    [Fact]
    public void A_beat_is_the_tables_own_entry_and_a_level_without_one_gets_a_new_empty_record()
    {
        using var aHost = new TestHost();
        var aText = Beat(2, false, "T2");
        SceneTable(aHost, Beat(0, true), aText, Beat(4, true), Beat(7, true));

        // The caller gets the table's own object, so writing to it would change the table.
        Assert.Same(aText, GetStoryData(2));
        // One level in a gap between beats, one before the first and one past the last.
        foreach (var aLevel in new[] { 3, -1, 8 })
        {
            var aEmpty = GetStoryData(aLevel);
            // Callers recognise a missing beat by -1, since 0 is a real level.
            Assert.Equal(-1, aEmpty.mShowOnLevel);
            Assert.False(aEmpty.mPieceFound);
            Assert.Equal("", aEmpty.mTextID);
            Assert.Equal("", aEmpty.mVoiceover);
            Assert.Equal(0f, aEmpty.mTimeDelay);
        }
        // A shared empty record would let a change made by one caller show up in the next lookup.
        Assert.NotSame(GetStoryData(3), GetStoryData(3));
    }

    [Fact]
    public void Without_a_table_there_is_no_beat_and_the_piece_count_cannot_tell()
    {
        using var aHost = new TestHost();
        Assert.Equal(-1, GetStoryData(0).mShowOnLevel);
        // Here -1 means unknown, as opposed to the 0 that an existing but empty table gives below.
        Assert.Equal(-1, GetPieceFoundNumber(0));

        aHost.Spawn<StoryInGameData>("StoryInGameData", s => s.mStoryDatas = null);
        // Made without a table and without the shipped file in the resources: an empty table, logged.
        Assert.Equal(0, GetPieceFoundNumber(3));
        Assert.Equal(-1, GetStoryData(0).mShowOnLevel);
        Assert.Contains(Errors(aHost), e => e.Contains("[Story/StoryBeats] does not exist", StringComparison.Ordinal));
    }

    [Theory]
    // Beats set in the scene out of order: 0 (piece), 5 (piece), 3 (piece), 7 (text). Both walks stop at 5 for a
    // level below it, so the beat of level 3 is never found and never counted there.
    [InlineData(3, -1, 1)]
    [InlineData(4, -1, 1)]
    [InlineData(5, 5, 3)]
    [InlineData(7, 7, 3)]
    public void The_walks_stop_at_the_first_beat_above_the_level(int pLevel, int pBeatLevel, int pPieces)
    {
        using var aHost = new TestHost();
        // Read from a file, the beat of level 3 would be dropped for not ascending; set directly,
        // it stays and exposes how the walks behave.
        SceneTable(aHost, Beat(0, true), Beat(5, true), Beat(3, true), Beat(7, false, "T7"));

        Assert.Equal(pBeatLevel, GetStoryData(pLevel).mShowOnLevel);
        // For level 5 the count passes 0, 5 and 3 and stops at 7, giving 3; for level 3 it stops
        // already at 5, giving 1.
        Assert.Equal(pPieces, GetPieceFoundNumber(pLevel));
    }

    /// <summary>
    /// Each bad entry follows level 5. Those testing another rule mostly use level 9, between 5 and
    /// 12, so that the order is not at fault too. An equal level also counts as not ascending.
    /// </summary>
    [Theory]
    [InlineData("""{ "mTextID": "T1", "mTimeDelay": 1, "mShowOnLevel": 4, "mPieceFound": false }""", "the levels must ascend, and the entry before it is for level 5")]
    [InlineData("""{ "mTextID": "T1", "mTimeDelay": 1, "mShowOnLevel": 5, "mPieceFound": false }""", "the levels must ascend")]
    [InlineData("""{ "mTextID": "T1", "mTimeDelay": 1, "mShowOnLevel": -2, "mPieceFound": true }""", "the level -2 is below 0")]
    [InlineData("""{ "mTextID": "STORY_NOWHERE", "mTimeDelay": 1, "mShowOnLevel": 9, "mPieceFound": false }""", "the story term \"STORY_NOWHERE\" is not in the English table")]
    [InlineData("""{ "mTextID": "T3", "mTimeDelay": -1, "mShowOnLevel": 9, "mPieceFound": false }""", "the hold time -1 is not a number of seconds")]
    [InlineData("null", "it is empty (null)")]
    public void An_entry_that_breaks_a_rule_is_dropped_by_its_position_and_the_rest_is_kept(string pBad, string pFault)
    {
        // Entries 0 and 1 are good, entry 2 is the bad one, entry 3 is good again.
        using var aHost = HostWithFile(File(Entry(0, true), Entry(5, true, "T2"), pBad, Entry(12, true, "")));

        Assert.Equal([0, 5, 12], Levels());
        // Exactly one error: a dropped entry must not make the good one after it fail.
        var aError = Assert.Single(Errors(aHost));
        Assert.Contains($"[{TablePath}] entry 2", aError, StringComparison.Ordinal);
        Assert.Contains(pFault, aError, StringComparison.Ordinal);
        Assert.Contains("the entry is dropped", aError, StringComparison.Ordinal);
        Assert.Equal(3, GetPieceFoundNumber(12));
    }

    [Fact]
    public void A_piece_beat_beyond_the_statues_ten_pieces_is_dropped_and_text_beats_after_it_stay()
    {
        // Eleven piece beats on levels 0 to 10, then a text beat on 11. Entries are numbered from
        // 0 and pieces from 1, so entry 10 would be piece 11.
        var aEntries = Enumerable.Range(0, 11).Select(i => Entry(i, true)).Append(Entry(11, false)).ToArray();
        using var aHost = HostWithFile(File(aEntries));

        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 11], Levels());
        var aError = Assert.Single(Errors(aHost));
        Assert.Contains("entry 10 (level 10, term \"T1\"): it would yield piece 11 of a statue of 10 pieces", aError, StringComparison.Ordinal);
        Assert.Equal(10, GetPieceFoundNumber(99));
    }

    /// <summary>
    /// A field of the wrong kind makes the whole file unreadable, unlike a broken rule, which costs
    /// only its own entry.
    /// </summary>
    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("{ \"mStoryDatas\": [ { \"mShowOnLevel\": \"one\" } ] }", "cannot be read")]
    [InlineData("not json", "cannot be read")]
    public void A_missing_or_unreadable_file_leaves_an_empty_table_and_a_logged_error(string? pJson, string pFault)
    {
        using var aHost = HostWithFile(pJson);

        // The list is empty rather than null, so the count is 0 and not -1.
        Assert.Empty(_mInstance!.mStoryDatas!);
        Assert.Equal(0, GetPieceFoundNumber(5));
        Assert.Equal(-1, GetStoryData(0).mShowOnLevel);
        var aError = Assert.Single(Errors(aHost));
        Assert.Contains(pFault, aError, StringComparison.Ordinal);
        Assert.Contains(TablePath, aError, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_table_reads_without_a_fault_and_gives_one_piece_per_area_of_ten_the_last_on_level_100()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        // No path is set, so the table reads its default one.
        aHost.Spawn<StoryInGameData>("StoryInGameData");

        // Since every dropped entry logs an error, a silent console shows that the checks below
        // see the whole file.
        Assert.DoesNotContain(aHost.Console.Lines, static l => l.Channel is ConsoleChannel.Error or ConsoleChannel.Warning);
        var aBeats = _mInstance!.mStoryDatas!;
        // The first win yields a piece; then the last level of every later area of ten, level 100 (index 99) the tenth.
        Assert.Equal([0, 19, 29, 39, 49, 59, 69, 79, 89, 99], aBeats.Where(static b => b!.mPieceFound).Select(static b => b!.mShowOnLevel));
        // Before the village dialogue at the start of area k + 1 (level index 10 k) the player holds k pieces.
        for (var k = 1; k <= 10; k++) Assert.Equal(k, GetPieceFoundNumber(10 * k - 1));
        Assert.Equal((1, 1, 2), (GetPieceFoundNumber(0), GetPieceFoundNumber(18), GetPieceFoundNumber(19)));
        Assert.Equal(StatueFigure.PieceCount, GetPieceFoundNumber(99));
        foreach (var aBeat in aBeats)
        {
            Assert.InRange(aBeat!.mShowOnLevel, 0, 99);
            // Terms count levels from 1 and the table from 0, so index 19 needs STORY_L20.
            Assert.Equal($"STORY_L{aBeat.mShowOnLevel + 1}", aBeat.mTextID);
            foreach (var aLanguage in new[] { "English", "Russian" })
                Assert.True(aHost.Runtime.Localization.HasTerm(aLanguage, aBeat.mTextID), $"{aLanguage} {aBeat.mTextID}");
            // Stricter than the reader, which accepts a hold time of 0.
            Assert.True(aBeat.mTimeDelay > 0f);
        }
        // Every area carries at least one text besides its piece.
        for (var aArea = 0; aArea < 10; aArea++)
            Assert.True(aBeats.Count(b => b!.mShowOnLevel / 10 == aArea) >= 2, $"area {aArea + 1}");
    }

    [Fact]
    public void A_second_table_destroys_itself_and_the_first_stays_with_its_beats()
    {
        using var aHost = new TestHost();
        var aFirst = SceneTable(aHost, Beat(0, true));
        var aSecond = SceneTable(aHost, Beat(0, false), Beat(1, true));
        aHost.Step();

        Assert.False(aSecond.Alive);
        Assert.Same(aFirst, _mInstance);
        // Only the first table has a piece on level 0, so this tells the two apart; the count of 1
        // below shows that their beats were not merged, which would give 2.
        Assert.True(GetStoryData(0).mPieceFound);
        Assert.Equal(1, GetPieceFoundNumber(1));
        Assert.True(aFirst.Object.IsKept);
    }
}
