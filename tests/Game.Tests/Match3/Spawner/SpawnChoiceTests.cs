/*
 * Checks how the rune spawner decides which rune comes next: specials earned by a match or a
 * chain, and ids drawn for the board. The earning rules are called directly with hand-made allowed
 * tables and need no board. The draw tests build a three by three level through Open, run a
 * SpawnerRig until the spawner plays, then read its tables or call GetNextRuneID repeatedly. They
 * overwrite live counts and maxima only after Play, because the first fill has to finish before
 * the numbers can be fixed for the draws.
 */
using Game.Match3;
using Xunit;
using Game.Tests.Match3.Board;

namespace Game.Tests.Match3.Spawner;

public sealed class SpawnChoiceTests
{
    /// <summary>
    /// Only the keys matter to these tests; the value 1 is filler. ToDictionary throws on a
    /// repeated id, so list each id once.
    /// </summary>
    private static Dictionary<int, int> Allowed(params int[] pIds) => pIds.ToDictionary(static i => i, static _ => 1);

    private const int Bomb = RuneIds.RUNE_BOMB, Big = RuneIds.RUNE_BOMB_BIG, All = RuneIds.RUNE_DESTRY_ALL_OFTYPE;
    private const int Row = RuneIds.RUNE_ARROW_ROW, Col = RuneIds.RUNE_ARROW_COL, Row3 = RuneIds.RUNE_ARROW_ROW3, Col3 = RuneIds.RUNE_ARROW_COL3;
    private const int RowCol3 = RuneIds.RUNE_ARROW_ROWCOL3;

    /// <summary>
    /// Rows with the same match and a shrinking allowed list trace the order of preference: seven
    /// runes earn All, then Big, then Bomb, then nothing. The longer line picks the arrow's
    /// direction, with the row winning the 3 and 3 tie, and this happens before the allowed check:
    /// a row of four with only Col allowed earns 0 instead of falling back to the column arrow.
    /// Eight runes earn nothing even with All allowed.
    /// </summary>
    [Theory]
    // runes, horizontal line, vertical line, allowed ids, earned
    [InlineData(3, 3, 0, new[] { Bomb, Big, All }, 0)]
    [InlineData(4, 4, 0, new[] { Bomb, Row, Col }, Bomb)]
    [InlineData(4, 4, 0, new[] { Row, Col }, Row)]
    [InlineData(4, 1, 4, new[] { Row, Col }, Col)]
    [InlineData(4, 4, 0, new[] { Col }, 0)]
    [InlineData(5, 5, 0, new[] { Big, Bomb }, Big)]
    [InlineData(5, 5, 0, new[] { Bomb, Row3 }, Bomb)]
    [InlineData(5, 3, 3, new[] { Row3, Col3 }, Row3)]
    [InlineData(5, 5, 0, new[] { Col3 }, 0)] // the row arrow is chosen and not allowed
    [InlineData(5, 1, 5, new[] { Col3 }, Col3)]
    [InlineData(6, 3, 3, new[] { Big, Bomb, RowCol3 }, Big)]
    [InlineData(6, 3, 3, new[] { Bomb, RowCol3 }, Bomb)]
    [InlineData(6, 3, 3, new[] { RowCol3 }, RowCol3)]
    [InlineData(6, 3, 3, new[] { Row3, Col3, RuneIds.RUNE_ARROW_ROWCOL }, 0)]
    [InlineData(7, 4, 3, new[] { All, Big, Bomb }, All)]
    [InlineData(7, 4, 3, new[] { Big, Bomb }, Big)]
    [InlineData(7, 4, 3, new[] { Bomb }, Bomb)]
    [InlineData(7, 4, 3, new[] { RuneIds.RUNE_MATCH4, RowCol3 }, 0)]
    [InlineData(8, 5, 3, new[] { All, Big, Bomb }, 0)]
    public void A_swipe_match_earns_the_first_allowed_special_of_its_size(int pCount, int pHoriz, int pVert, int[] pAllowed, int pEarned)
    {
        Assert.Equal(pEarned, RuneSpawner.EarnedOnSwipe(pCount, pHoriz, pVert, Allowed(pAllowed)));
    }

    /// <summary>
    /// The chain length must match exactly, so 2, 4 and 11 earn nothing however quick they are. The
    /// two time limits differ at the edge: three matches need less than 5 seconds (5.0 fails),
    /// while ten may take 10 seconds inclusive (10.01 fails).
    /// </summary>
    [Theory]
    [InlineData(3, 4.9f, RuneIds.RUNE_ANY)]
    [InlineData(3, 5.0f, 0)]
    [InlineData(2, 1.0f, 0)]
    [InlineData(4, 1.0f, 0)]
    [InlineData(10, 10.0f, RuneIds.RUNE_DESTRY_ALL_OFTYPE)]
    [InlineData(10, 10.01f, 0)]
    [InlineData(11, 3.0f, 0)]
    public void A_chain_earns_the_wildcard_at_three_quick_matches_and_the_colour_clear_at_ten(int pChain, float pSeconds, int pEarned)
    {
        Assert.Equal(pEarned, RuneSpawner.EarnedOnChain(pChain, pSeconds, Allowed(RuneIds.RUNE_ANY, RuneIds.RUNE_DESTRY_ALL_OFTYPE)));
        // The same chains earn 0 when neither reward is allowed, so a chain has no substitute
        // special.
        Assert.Equal(0, RuneSpawner.EarnedOnChain(pChain, pSeconds, Allowed(Bomb, Big)));
    }

    [Fact]
    public void The_line_lengths_skip_the_empty_entry_of_an_automatic_match()
    {
        // An array holding one null has length 1 but must count as a line of 0, just like a
        // missing array.
        Assert.Equal(0, RuneSpawner.LineLength(new Square?[] { null }));
        Assert.Equal(0, RuneSpawner.LineLength(null));
    }

    /// <summary>
    /// The three arrays run in parallel, one entry per listed id. A percentage of -1 gives the id
    /// no slots and leaves it in the draw list; a maximum of 0 means no limit for a normally drawn
    /// id, but no offer at all for holy water.
    /// </summary>
    private static LevelData Open(int[] pRunes, float[] pPercent, int[] pMax)
    {
        var aLevel = BoardText.Level("000\n000\n000", "ddd\n...\n...", pTop: 5, pLeft: 5, pRunes: pRunes);
        aLevel.mAllowedNormalRunePercentages = pPercent;
        aLevel.mAllowedNormalMaxCount = pMax;
        return aLevel;
    }

    /// <summary>The percentage table's owned runs from slot 99 down, as "owner:first-last", blank-separated.</summary>
    private static string TableRuns(List<int> pTable)
    {
        Assert.Equal(100, pTable.Count);
        var aRuns = new List<string>();
        for (var s = 99; s >= 0;)
        {
            var aOwner = pTable[s];
            // The inner loop stops one slot below the run, hence s + 1 as its first slot. With 18
            // owning the top thirty slots, aEnd is 99 and s stops at 69, giving "18:70-99"; the
            // free run below has a negative owner and is left out.
            var aEnd = s;
            while (s >= 0 && pTable[s] == aOwner) s--;
            if (aOwner >= 0) aRuns.Add($"{aOwner}:{s + 1}-{aEnd}");
        }
        return string.Join(" ", aRuns);
    }

    [Theory]
    // percentages of ids 18, 21, 24 -> (first slot owned, last slot owned, owner) runs from slot 99 down, the last id first
    [InlineData(new[] { 30f, -1f, -1f }, "18:70-99", "24,21")]
    [InlineData(new[] { 10f, 20f, -1f }, "21:80-99 18:70-79", "24")]
    [InlineData(new[] { -1f, 2.5f, 0.4f }, "21:97-99", "18")] // 2.5 rounds to 3, 0.4 to none
    [InlineData(new[] { 60f, 60f, -1f }, "21:40-99 18:0-39", "24")] // more than 100 slots: the excess is cut
    public void The_percentage_table_fills_from_the_top_slot_down(float[] pPercent, string pSlots, string pWithout)
    {
        // The bomb is a fourth entry, with its own -1 and 0 to keep the arrays parallel, and shows
        // that a special id goes to the special table and stays out of both the normal list and
        // the draw list.
        using var aRig = new SpawnerRig(Open([18, 21, 24, RuneIds.RUNE_BOMB], [.. pPercent, -1f], [0, 0, 0, 0]));
        aRig.Play();
        Assert.Equal(pSlots, TableRuns(aRig.Spawner.mRuneToSpawnOnPercentage));
        Assert.Equal(pWithout, string.Join(",", aRig.Spawner.mRunesWithoutPercentage));
        Assert.Equal([18, 21, 24], aRig.Spawner.mAllowedNormalRunes);
        Assert.Equal([RuneIds.RUNE_BOMB], aRig.Spawner.mAllowedSpecialRunes.Keys);
    }

    /// <summary>
    /// Each entry is handled by itself, so one id can be in both places: in the second row the last
    /// 18 takes slots 90 to 99 while the first 18, at -1, stays in the draw list.
    /// </summary>
    [Theory]
    // ids listed, their percentages -> the percentage table's runs, the draw list (walked from the last entry)
    [InlineData(new[] { 18, 21, 21 }, new[] { -1f, -1f, -1f }, "", "21,21,18")]
    [InlineData(new[] { 18, 21, 18 }, new[] { -1f, 10f, 10f }, "18:90-99 21:80-89", "18")]
    [InlineData(new[] { 18, 21, 21 }, new[] { -1f, 10f, -1f }, "21:90-99", "21,18")]
    public void An_id_listed_twice_keeps_both_entries_in_the_draw_list_and_the_percentage_table(int[] pIds, float[] pPercent, string pSlots, string pWithout)
    {
        using var aRig = new SpawnerRig(Open(pIds, pPercent, [.. pIds.Select(static _ => 0)]));
        aRig.Play();
        Assert.Equal(pSlots, TableRuns(aRig.Spawner.mRuneToSpawnOnPercentage));
        Assert.Equal(pWithout, string.Join(",", aRig.Spawner.mRunesWithoutPercentage));
        Assert.Equal(pIds, aRig.Spawner.mAllowedNormalRunes);
    }

    [Fact]
    public void An_id_listed_twice_is_drawn_twice_as_often_and_keeps_the_maximum_of_its_last_entry()
    {
        // The maximum 500 replaces the earlier 3. About 2000 draws of 21 can still succeed because
        // drawing an id does not raise its live count.
        using var aRig = new SpawnerRig(Open([18, 21, 21], [-1f, -1f, -1f], [0, 3, 500]), pSeed: 4242);
        aRig.Play();
        var aSpawner = aRig.Spawner;
        Assert.Equal(500, aSpawner.mRunesMaxSpawnCount[21]);

        const int Draws = 3000;
        var aTwice = 0;
        for (var i = 0; i < Draws; i++)
        {
            var aId = aSpawner.GetNextRuneID(true, false, 0).Id;
            Assert.True(aId is 18 or 21, $"drew {aId}");
            if (aId == 21) aTwice++;
        }
        // Two entries of three: 2000 expected, about 26 either side for one standard deviation.
        Assert.InRange(aTwice, 1850, 2150);
    }

    [Fact]
    public void Draws_skip_ids_at_their_maximum_and_give_up_when_every_id_is_full()
    {
        using var aRig = new SpawnerRig(Open([18, 21], [-1f, -1f], [2, 0]));
        aRig.Play();
        var aSpawner = aRig.Spawner;
        // 18 is now full at 2 of 2, while 21 has maximum 0 and stays drawable without limit.
        aSpawner.mRunesCurSpawnCount[18] = 2;
        for (var i = 0; i < 200; i++) Assert.Equal(21, aSpawner.GetNextRuneID(true, false, 0).Id);

        aSpawner.mRunesMaxSpawnCount[21] = 1;
        aSpawner.mRunesCurSpawnCount[21] = 1;
        Assert.Equal(-1, aSpawner.GetNextRuneID(true, false, 0).Id);
        Assert.Equal(-1, aSpawner.GetNextRuneID(false, false, 0).Id);
        Assert.True(SpawnerRig.Logged(aRig.Host, "every drawable rune is at its maximum"));
    }

    [Fact]
    public void A_level_with_a_percentage_on_every_id_draws_nothing_and_fills_nothing()
    {
        // Two halves own all 100 slots, which leaves the draw list empty. Owning slots does not
        // make a normal id drawable, so the result is -1 and the first fill places no rune.
        using var aRig = new SpawnerRig(Open([18, 21], [50f, 50f], [0, 0]));
        aRig.Play();
        Assert.Empty(aRig.Spawner.mRunesWithoutPercentage);
        Assert.Empty(aRig.Spawner.mRunes);
        Assert.Equal(-1, aRig.Spawner.GetNextRuneID(true, false, 0).Id);
        Assert.True(SpawnerRig.Logged(aRig.Host, "no rune to draw"));
    }

    [Theory]
    // holy water: percentage, maximum, live count -> offered
    [InlineData(5f, 2, 0, true)]
    [InlineData(5f, 2, 1, true)]
    [InlineData(5f, 2, 2, false)]
    [InlineData(5f, 0, 0, false)]
    [InlineData(0f, 2, 0, false)] // owns no slot
    public void A_holy_drop_square_offers_holy_water_only_below_its_maximum_and_with_a_slot(float pPercent, int pMax, int pLive, bool pOffered)
    {
        using var aRig = new SpawnerRig(Open([18, 21, RuneIds.RUNE_HOLY_WATER], [-1f, -1f, pPercent], [0, 0, pMax]));
        aRig.Play();
        var aSpawner = aRig.Spawner;
        aSpawner.mRunesCurSpawnCount[RuneIds.RUNE_HOLY_WATER] = pLive;
        // Fifty draws in a row must agree, so the 5 percent acts as a gate that needs at least one
        // slot, not as a chance per draw.
        for (var i = 0; i < 50; i++)
        {
            var (aId, aModifier) = aSpawner.GetNextRuneID(true, true, RuneIds.RUNE_HOLY_WATER);
            Assert.Equal(pOffered, aId == RuneIds.RUNE_HOLY_WATER);
            if (pOffered) Assert.Equal(0u, aModifier);
        }
        // The first fill never takes the offer.
        Assert.NotEqual(RuneIds.RUNE_HOLY_WATER, aSpawner.GetNextRuneID(false, true, RuneIds.RUNE_HOLY_WATER).Id);
    }

    [Fact]
    public void Random_matcher_modifiers_roll_only_on_free_slots_and_below_their_maximum()
    {
        // 18 owns slots 70 to 99 and is therefore not in the draw list. Of the three listed
        // modifiers only the vertical matcher survives as spawnable; 0 and the bomb are filtered
        // out.
        var aLevel = Open([18, 21, 24], [30f, -1f, -1f], [0, 0, 0]);
        aLevel.mAllowedRuneModifiers = [0, RuneModifiers.RUNEMODIF_VERT_MATCHER, RuneModifiers.RUNEMODIF_BOMB];
        aLevel.mPercentChanceOfSpawningModifedRunes = 100f;
        aLevel.mMaxModifiedRunesInPlay = 50;
        using var aRig = new SpawnerRig(aLevel);
        aRig.Play();
        var aSpawner = aRig.Spawner;
        Assert.Equal([RuneModifiers.RUNEMODIF_VERT_MATCHER], aSpawner.mAllowedSpawnableModifiers);

        // The first fill's count is cleared so the draws start below the maximum of 50. Draws do
        // not raise this counter, or the modifiers would stop long before the 1300 expected below.
        aSpawner.mCounterModified = 0;
        var aModified = 0;
        for (var i = 0; i < 2000; i++)
        {
            var (aId, aModifier) = aSpawner.GetNextRuneID(true, false, 0);
            Assert.NotEqual(18, aId);
            if (aModifier != 0) aModified++;
            Assert.True(aModifier is 0 or RuneModifiers.RUNEMODIF_VERT_MATCHER);
        }
        Assert.InRange(aModified, 1300, 1500); // slots 0 to 69 are free: about 70 %

        for (var i = 0; i < 200; i++) Assert.Equal(0u, aSpawner.GetNextRuneID(false, false, 0).Modifier);
        // At 50 of 50 the limit is reached, so even a free slot with a 100 percent chance yields
        // no modifier.
        aSpawner.mCounterModified = 50;
        for (var i = 0; i < 200; i++) Assert.Equal(0u, aSpawner.GetNextRuneID(true, false, 0).Modifier);
    }
}
