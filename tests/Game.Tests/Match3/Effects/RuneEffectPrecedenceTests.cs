/*
 * Checks which effect records a gone rune puts in the queue, and then how the arrows, beams, life
 * changes and neighbour hits they stand for play out. The large theory reads the queue straight
 * after sending, without a step, so that types, ids, origins and first waits are seen as they were
 * set; Describe turns each record into the text used in the table. The remaining tests let frames
 * pass and compare the recorded events with exact times. Squares are passed as row then column,
 * but records are written as column then row: the rune sent at (6, 8) appears as (8,6).
 */
using System.Globalization;
using System.Numerics;
using Game.Match3;
using Xunit;
using static Game.Match3.RuneModifiers;

namespace Game.Tests.Match3.Effects;

/// <summary>What a rune that has finished disappearing sets off, and the arrows of the special runes.</summary>
public sealed class RuneEffectPrecedenceTests
{
    /// <summary>
    /// Placed at row 4, column 6, this puts the rune under test at (6, 8), the centre, with two
    /// squares free on every side for the side beams of the triple arrows.
    /// </summary>
    private const string Board5 =
        """
        11111
        11111
        11111
        11111
        11111
        """;

    /// <summary>
    /// Marks a rune as matched by the player's move. In the table it adds a FlipObstructors record,
    /// unless a matcher modifier stops the event altogether.
    /// </summary>
    private const uint Swapped = Rune.RuneProps.WasSwapped;

    /// <summary>
    /// Each row: a rune at column 8, row 6 with its id, modifier bits and properties; the records queued at once
    /// (type, id counted from the first id the event took, origin column and row, seconds to the first step, and the
    /// count of the types that carry one) and how many ids the event took.
    /// </summary>
    public static TheoryData<string, int, uint, uint, string, int> Cases => new()
    {
        { "matched coloured rune", 18, 0, Swapped, "FlipObstructors#1(8,6) 0.1", 2 },
        { "coloured rune taken by an effect", 18, 0, 0, "", 1 },
        { "vertical matcher", 18, RUNEMODIF_VERT_MATCHER, Swapped, "", 0 },
        { "horizontal matcher on a bomb", RuneIds.RUNE_BOMB, RUNEMODIF_HORIZ_MATCHER, Swapped, "", 0 },
        { "row arrow with the bomb modifier", RuneIds.RUNE_ARROW_ROW, RUNEMODIF_BOMB, 0, "Bomb#0(8,6) 0.1", 1 },
        { "both clear modifiers", 18, RUNEMODIF_CLEAR_COLUMN | RUNEMODIF_CLEAR_ROW, 0, "ColDestroy#0(8,6) 0.1", 1 },
        { "clear-row modifier", 18, RUNEMODIF_CLEAR_ROW, 0, "RowDestroy#0(8,6) 0.1", 1 },
        { "clear-row modifier on RUNE_MATCH4", RuneIds.RUNE_MATCH4, RUNEMODIF_CLEAR_ROW, 0, "RowDestroy#0(8,6) 0.1", 1 },
        { "life rune with the clear-column modifier", RuneIds.RUNE_LIFE, RUNEMODIF_CLEAR_COLUMN, 0, "ColDestroy#0(8,6) 0.1", 1 },
        { "life rune", RuneIds.RUNE_LIFE, 0, 0, "AdjustLife#1(0,0) 0.1 change 1", 2 },
        { "matched death rune", RuneIds.RUNE_DEATH, 0, Swapped, "AdjustLife#1(0,0) 0.1 change -1, FlipObstructors#2(8,6) 0.1", 3 },
        { "clear-all", RuneIds.RUNE_DESTRY_ALL_OFTYPE, 0, 0, "ClearAllOfType#0(8,6) 0.1 target 20", 1 },
        { "clear-all with the bomb modifier", RuneIds.RUNE_DESTRY_ALL_OFTYPE, RUNEMODIF_BOMB, 0, "ClearAllOfType#0(8,6) 0.1 target 20", 1 },
        { "bomb", RuneIds.RUNE_BOMB, 0, 0, "Bomb#0(8,6) 0.1", 1 },
        { "exploder rune", RuneIds.RUNE_EXPLODER, 0, 0, "Bomb#0(8,6) 0.1", 1 },
        { "big bomb", RuneIds.RUNE_BOMB_BIG, 0, 0, "BombBig#0(8,6) 0.1 last ring 3", 1 },
        { "matched bomb: the own record comes last", RuneIds.RUNE_BOMB, 0, Swapped, "FlipObstructors#1(8,6) 0.1, Bomb#0(8,6) 0.1", 2 },
        { "row arrow", RuneIds.RUNE_ARROW_ROW, 0, 0, "RowDestroy#1(8,6) 0.2", 2 },
        { "column arrow", RuneIds.RUNE_ARROW_COL, 0, 0, "ColDestroy#1(8,6) 0.2", 2 },
        { "triple row arrow", RuneIds.RUNE_ARROW_ROW3, 0, 0, "RowDestroy#1(8,6) 0.25, RowDestroy#2(8,5) 0.25, RowDestroy#3(8,7) 0.25", 4 },
        { "triple column arrow", RuneIds.RUNE_ARROW_COL3, 0, 0, "ColDestroy#1(8,6) 0.2, ColDestroy#2(7,6) 0.2, ColDestroy#3(9,6) 0.2", 4 },
        { "row and column arrow", RuneIds.RUNE_ARROW_ROWCOL, 0, 0, "ColDestroy#1(8,6) 0.2, RowDestroy#2(8,6) 0.2", 3 },
        {
            "triple row and column arrow", RuneIds.RUNE_ARROW_ROWCOL3, 0, 0,
            "ColDestroy#1(8,6) 0.4, ColDestroy#2(7,6) 0.4, ColDestroy#3(9,6) 0.4, RowDestroy#4(8,6) 0.4, RowDestroy#5(8,5) 0.4, RowDestroy#6(8,7) 0.4", 7
        },
        { "matched column arrow", RuneIds.RUNE_ARROW_COL, 0, Swapped, "ColDestroy#1(8,6) 0.2, FlipObstructors#2(8,6) 0.1", 3 },
        { "wildcard", RuneIds.RUNE_ANY, 0, 0, "", 1 },
        { "weight", RuneIds.RUNE_WEIGHT, 0, 0, "", 1 },
        { "matched weight", RuneIds.RUNE_WEIGHT, 0, Swapped, "FlipObstructors#1(8,6) 0.1", 2 },
        { "holy water", RuneIds.RUNE_HOLY_WATER, 0, 0, "", 1 },
        { "double rune", RuneIds.RUNE_2X, 0, 0, "", 1 },
        { "RUNE_MATCH4", RuneIds.RUNE_MATCH4, 0, 0, "", 1 },
    };

    /// <summary>
    /// Fixes the precedence between id, modifiers and properties. A matcher modifier silences the
    /// event, even for a bomb; the bomb and clear modifiers replace what the id would do, except
    /// that a clear-all stays a clear-all under the bomb modifier; and of both clear modifiers the
    /// column wins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_gone_rune_queues_what_its_id_modifiers_and_properties_set_off(string pCase, int pId, uint pFlags, uint pProps, string pExpected, int pIdsTaken)
    {
        using var aRig = new EffectsRig(Board5, pTop: 4, pLeft: 6);
        // Ids are compared as distances from this one, so the test does not depend on how many
        // were used while the board was set up.
        var aFirst = aRig.Effects.mEffectIDCounter;

        // pOther 20 matters to the clear-all cases alone, where it becomes the target.
        aRig.SendGone(6, 8, pId, pFlags, pProps, pOther: 20);

        var aQueued = string.Join(", ", aRig.Effects.mEffects.Select(e => Describe(e, aFirst)));
        Assert.True(pExpected == aQueued, $"{pCase}: expected [{pExpected}], queued [{aQueued}]");
        // The ids taken can outnumber the records. A row arrow queues one record but takes two
        // ids: #0 for the event and its arrows, #1 for the beam.
        Assert.Equal(pIdsTaken, aRig.Effects.mEffectIDCounter - aFirst);
        var aCount = aRig.Effects.mEffects.Count;
        Assert.Equal((aCount, aCount), aRig.Holds); // every queued record holds falling and matching from the start
    }

    /// <summary>
    /// Writes a record the way the table does, for example "RowDestroy#1(8,6) 0.2": type, id
    /// distance, column, row, seconds to the first step. The invariant culture keeps the decimal
    /// point the same on every machine.
    /// </summary>
    private static string Describe(RuneEffectsHandler.RuneEffect pEffect, int pFirst)
    {
        var aText = string.Create(CultureInfo.InvariantCulture,
            $"{pEffect.mType}#{pEffect.mID - pFirst}({pEffect.mStartX},{pEffect.mStartY}) {pEffect.mTimer:0.###}");
        // One field carries three meanings: the rune to clear for ClearAllOfType, the last ring
        // for BombBig and the signed change for AdjustLife. For the other types it is left out of
        // the text.
        return pEffect.mType switch
        {
            RuneEffectsHandler.EffectType.ClearAllOfType => $"{aText} target {pEffect.mIDRunesToRemove}",
            RuneEffectsHandler.EffectType.BombBig => $"{aText} last ring {pEffect.mIDRunesToRemove}",
            RuneEffectsHandler.EffectType.AdjustLife => $"{aText} change {pEffect.mIDRunesToRemove}",
            _ => aText,
        };
    }

    [Theory]
    [InlineData(RuneIds.RUNE_LIFE, 1)]
    [InlineData(RuneIds.RUNE_DEATH, -1)]
    public void A_life_or_death_rune_changes_the_allowance_0_1_s_after_it_has_gone(int pId, int pChange)
    {
        using var aRig = new EffectsRig(Board5, pTop: 4, pLeft: 6);
        aRig.SendGone(6, 8, pId);
        // Five frames are 0.083 s, too early; the sixth reaches 0.1 s. The change comes through a
        // direct hook and not over a bus, so no further frame is needed for delivery.
        aRig.Host.Step(5);
        Assert.Empty(aRig.LifeChanges);
        aRig.Host.Step();
        Assert.Equal([pChange], aRig.LifeChanges);
    }

    [Fact]
    public void A_matched_rune_gives_its_four_neighbours_the_obstacle_hit_0_1_s_after_it_has_gone()
    {
        // With the origin at (5, 7) the rune stands at (6, 8), below 'o' at (5, 8) and between 'O'
        // at (6, 7) and the sticky square at (6, 9).
        using var aRig = new EffectsRig(
            """
            .o.
            O1s
            ...
            """, "...|.a.|...".Replace('|', '\n'), pTop: 5, pLeft: 7);
        // Without the swapped property the rune would count as taken by an effect and its
        // neighbours would get no hit.
        aRig.SendGone(6, 8, 18, pProps: Swapped);
        aRig.Host.Step(5);
        Assert.Equal(SquareType.OBSTRUCTED, aRig.At(5, 8).mType);
        aRig.Host.Step();
        // The obstructions take one hit each; a sticky square is left alone, as is the rune's own square.
        Assert.Equal((SquareType.COVERED, SquareType.OBSTRUCTED, SquareType.STICKY, SquareType.COVERED),
            (aRig.At(5, 8).mType, aRig.At(6, 7).mType, aRig.At(6, 9).mType, aRig.At(6, 8).mType));
        Assert.Empty(aRig.Effects.mEffects);
        Assert.Equal((0, 0), aRig.Holds);
    }

    [Fact]
    public void Arrows_of_a_triple_row_rune_start_at_the_rune_and_beside_it_carry_the_unqueued_id_and_fly_on_when_the_beams_end()
    {
        using var aRig = new EffectsRig(Board5, pTop: 4, pLeft: 6);
        // The id the event is about to take. No record is queued under it, since the three beams
        // get the next three ids.
        var aOwn = aRig.Effects.mEffectIDCounter;
        // Moved 3 units off the square so that the two sources can be told apart: the middle
        // arrows must start where the rune was, the side arrows at their squares.
        var aAtRune = aRig.WorldOf(6, 8) + new Vector3(3f, 0f, 0f); // the rune's own position when it went
        var aData = aRig.Gone(6, 8, RuneIds.RUNE_ARROW_ROW3);
        aData.mPosTarget = aAtRune;
        var aStart = aRig.Host.Frame;
        aRig.Send("ApplyRuneEffect", aData);

        aRig.Host.Step(15); // 0.25 s: raised in the 15th frame, delivered in the 16th
        Assert.Empty(aRig.Of("SpawnRowArrow"));
        aRig.Host.Step();
        var aArrows = aRig.Of("SpawnRowArrow");
        Assert.All(aArrows, a => Assert.Equal(aStart + 16, a.Frame));
        var aPayloads = aArrows.Select(static a => (object?[])a.Payload!).ToList();
        // Two arrows for each beam, directions 2 and 3, in the order of the beams: the rune's own
        // row, then the row above and the row below.
        Assert.Equal(
            [(aAtRune, 2), (aAtRune, 3), (aRig.WorldOf(5, 8), 2), (aRig.WorldOf(5, 8), 3), (aRig.WorldOf(7, 8), 2), (aRig.WorldOf(7, 8), 3)],
            aPayloads.Select(static p => ((Vector3)p[1]!, (int)p[2]!)));
        // The arrows carry the event's id rather than a beam's. A stop event names the beam that
        // has ended, so sharing an id would tie an arrow to the end of that beam.
        Assert.All(aPayloads, p => Assert.Equal([aOwn, null, true, true], new[] { p[0], p[3], p[4], p[5] }));

        aRig.RunEffects();
        var aStops = aRig.Payloads("StopVisualEffectRowCol").Cast<int>().Order().ToList();
        Assert.Equal([aOwn + 1, aOwn + 2, aOwn + 3], aStops); // each beam's own id: none of them stops the arrows
    }

    [Fact]
    public void A_triple_row_and_column_rune_sends_its_column_arrows_first_each_group_by_its_own_call()
    {
        using var aRig = new EffectsRig(Board5, pTop: 4, pLeft: 6);
        aRig.SendGone(6, 8, RuneIds.RUNE_ARROW_ROWCOL3);
        // 0.4 s is 24 frames, and the 25th delivers the events.
        aRig.Host.Step(25); // 0.4 s
        var aDirections = aRig.Payloads("SpawnRowArrow").Select(static p => (int)((object?[])p!)[2]!);
        // Directions 0 and 1 belong to the column beams, 2 and 3 to the row beams. There are three
        // beams of each kind, so three pairs of columns come before three pairs of rows.
        Assert.Equal([0, 1, 0, 1, 0, 1, 2, 3, 2, 3, 2, 3], aDirections);
    }

    /// <summary>
    /// Rows run from 0 to 13 and columns from 0 to 18. A triple row arrow at row 0 would need row
    /// -1, so two beams remain, with 2 x 2 = 4 arrows; in the corner (0, 0) both directions lose a
    /// side, which leaves four beams and 8 arrows.
    /// </summary>
    [Theory]
    [InlineData(RuneIds.RUNE_ARROW_ROW3, 0, 8, "RowDestroy(8,0) RowDestroy(8,1)", 4)]
    [InlineData(RuneIds.RUNE_ARROW_ROW3, 13, 8, "RowDestroy(8,13) RowDestroy(8,12)", 4)]
    [InlineData(RuneIds.RUNE_ARROW_COL3, 6, 0, "ColDestroy(0,6) ColDestroy(1,6)", 4)]
    [InlineData(RuneIds.RUNE_ARROW_COL3, 6, 18, "ColDestroy(18,6) ColDestroy(17,6)", 4)]
    [InlineData(RuneIds.RUNE_ARROW_ROWCOL3, 0, 0, "ColDestroy(0,0) ColDestroy(1,0) RowDestroy(0,0) RowDestroy(0,1)", 8)]
    public void A_triple_beam_at_the_edge_leaves_out_the_side_beyond_it_and_its_arrows(int pId, int pY, int pX, string pBeams, int pArrows)
    {
        // Cleared squares over the whole board and no runes, so the beams have nothing to set off
        // and the arrow count comes from the tested rune alone.
        using var aRig = new EffectsRig(string.Join("\n", Enumerable.Repeat(new string('0', 19), 14)), pRunes: null);
        aRig.SendGone(pY, pX, pId);
        // Read before the first step, while the beams are still queued; once RunEffects returns
        // the queue is empty.
        Assert.Equal(pBeams, string.Join(" ", aRig.Effects.mEffects.Select(static e => $"{e.mType}({e.mStartX},{e.mStartY})")));
        aRig.RunEffects();
        Assert.Equal(pArrows, aRig.Of("SpawnRowArrow").Count);
    }
}
