/*
 * Checks how a list of section-end levels becomes a table with one entry per level, each holding
 * its section's index and the slice of the section's fill that the level covers. Most tests spawn
 * the component in a fresh TestHost and then read it through static queries, so the host must stay
 * alive until the last assertion. The rest call BuildTable or FillsSection directly and need no
 * host. Expected values depend on single-precision rounding, which decides whether a section's
 * last level counts as filling it.
 */
using Engine.Tests.Harness;
using Game.Meta.Tower;
using Xunit;
using static Game.Meta.Tower.TowerScrollData;

namespace Game.Tests.Tower;

public sealed class TowerScrollDataTests
{
    /// <summary>
    /// With null sections the component keeps its own default levels, which the tests of the
    /// shipped table rely on.
    /// </summary>
    private static TowerScrollData Table(TestHost pHost, int[]? pSections = null) =>
        pHost.Spawn<TowerScrollData>("TowerScrollData", t => { if (pSections is not null) t.TowerScrollLevels = pSections; });

    [Fact]
    public void Ten_level_sections_give_each_level_a_tenth_summed_in_single_precision()
    {
        using var aHost = new TestHost();
        // Each number is the zero-based last level of its section, inclusive: 9 closes levels 0 to
        // 9, and 19 closes 10 to 19.
        Table(aHost, [9, 19, 29, 39, 49, 59, 69, 79, 89, 99]);
        var aTable = GetTowerScrollData()!;
        Assert.Equal(100, aTable.Count);
        var aStart = 0f;
        var aEnd = 0.1f;
        for (var i = 0; i < 10; i++)
        {
            var aEntry = GetTowerScrollData(i);
            Assert.Equal(0, aEntry.mTowerLevelIx);
            Assert.Equal(aStart, aEntry.mFillStart);
            Assert.Equal(aEnd, aEntry.mFillEnd);
            Assert.Equal((i + 1) / 10f, aEntry.mFillEnd, 5);
            aStart = aEnd;
            // The expected end is summed step by step like the table's, because the comparisons
            // above are exact; ten additions of 0.1f reach 1.0000001f, not 1.
            aEnd += 0.1f;
        }
        Assert.Equal(1.0000001f, GetTowerScrollData(9).mFillEnd);
        Assert.Equal(new TowerScrollDataBase(1, 0f, 0.1f), GetTowerScrollData(10));
        Assert.Equal(9, GetTowerScrollData(99).mTowerLevelIx);
        Assert.Equal(10, GetTowerSize());
        Assert.Equal(19, GetLevelFromTowerIx(1));
    }

    [Fact]
    public void A_section_begun_below_level_100_is_completed_past_it()
    {
        using var aHost = new TestHost();
        Table(aHost, [4, 120]);
        var aTable = GetTowerScrollData()!;
        Assert.Equal(121, aTable.Count);
        for (var i = 0; i <= 4; i++)
        {
            Assert.Equal(0, aTable[i].mTowerLevelIx);
            Assert.Equal((i + 1) * 0.2f, aTable[i].mFillEnd, 5);
        }
        // Section 1 covers levels 5 to 120, so it has 116 levels and its fill starts again from 0.
        Assert.Equal(new TowerScrollDataBase(1, 0f, 1f / 116f), aTable[5]);
        Assert.Equal(1, aTable[120].mTowerLevelIx);
        Assert.Equal(1f, aTable[120].mFillEnd, 4);
        Assert.Equal(115f / 116f, aTable[120].mFillStart, 4);
    }

    [Fact]
    public void The_table_stops_after_the_last_section_and_outside_it_gives_an_empty_entry()
    {
        using var aHost = new TestHost();
        Table(aHost, [49]);
        Assert.Equal(50, GetTowerScrollData()!.Count);
        Assert.Equal(new TowerScrollDataBase(-1, 0f, 0f), GetTowerScrollData(60));
        Assert.Equal(new TowerScrollDataBase(-1, 0f, 0f), GetTowerScrollData(-1));
        // Level 49 is the last entry, so 50 is the first index past the end.
        Assert.Equal(new TowerScrollDataBase(-1, 0f, 0f), GetTowerScrollData(50));
        Assert.Equal(-1, GetLevelFromTowerIx(1));
        Assert.Equal(-1, GetLevelFromTowerIx(-1));
    }

    [Fact]
    public void Without_a_table_the_queries_give_neutral_values()
    {
        // No table is spawned here, so this also needs the static instance of earlier tests to be
        // gone.
        using var aHost = new TestHost();
        Assert.Equal(0, GetTowerSize());
        Assert.Equal(-1, GetLevelFromTowerIx(0));
        Assert.Null(GetTowerScrollData());
        Assert.Equal(new TowerScrollDataBase(-1, 0f, 0f), GetTowerScrollData(3));
    }

    [Fact]
    public void A_later_copy_removes_itself_and_the_first_table_stays()
    {
        using var aHost = new TestHost();
        var aFirst = Table(aHost);
        Table(aHost, [49]);
        Assert.Same(aFirst, _mInstance);
        // The second table would have had 50 entries, so 100 shows that the first one still
        // answers.
        Assert.Equal(100, GetTowerScrollData()!.Count);
    }

    [Fact]
    public void The_last_level_of_every_shipped_section_opens_the_door()
    {
        using var aHost = new TestHost();
        Table(aHost);
        Assert.Equal(10, GetTowerSize());
        for (var j = 0; j < GetTowerSize(); j++)
        {
            var aLast = GetTowerScrollData(GetLevelFromTowerIx(j));
            Assert.Equal(j, aLast.mTowerLevelIx);
            Assert.True(FillsSection(aLast.mFillEnd), $"section {j} ends at {aLast.mFillEnd:R}");
            // The level before the last must not fill the section, or the door would open one
            // level early.
            Assert.False(FillsSection(GetTowerScrollData(GetLevelFromTowerIx(j) - 1).mFillEnd));
        }
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(1.0000001f, true)]
    [InlineData(0.9f, false)]
    [InlineData(0.9999998f, false)]
    public void The_door_opens_only_for_a_fill_end_not_below_one_minus_the_float_step(float pFillEnd, bool pOpens) =>
        Assert.Equal(pOpens, FillsSection(pFillEnd));

    [Fact]
    public void A_nineteen_level_section_summed_in_single_precision_ends_just_below_one()
    {
        // Nineteen additions of 1/19 round to slightly under 1, so whether a section fills depends
        // on its length.
        var aTable = BuildTable([18]);
        Assert.Equal(19, aTable.Count);
        Assert.Equal(0.9999998f, aTable[18].mFillEnd);
        Assert.False(FillsSection(aTable[18].mFillEnd));
    }

    [Fact]
    public void An_empty_or_backward_section_adds_no_entries()
    {
        Assert.Empty(BuildTable([]));
        // Section 1 ends at level 2, already covered by section 0, so it adds nothing; level 5
        // goes to section 2, whose index stays its position in the list.
        var aTable = BuildTable([4, 2, 9]);
        Assert.Equal(10, aTable.Count);
        Assert.Equal(2, aTable[5].mTowerLevelIx);
    }
}
