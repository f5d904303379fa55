/*
 * Checks the timing and reach of three rune effects by driving a rig one frame at a time and
 * reading the events it records. Each test draws a board from text, with pTop and pLeft giving the
 * row and column of its first character, sends the message that a special rune has gone, and then
 * lets RunEffects play the effect out and return the frames it took. Events reach the log one
 * frame after the step that caused them, so expected event frames end in + 1 while expected
 * durations do not. The start frame therefore has to be read before the message is sent.
 */
using System.Numerics;
using Game.Match3;
using Game.Presentation;
using Game.Tests.Match3.Board;
using Xunit;

namespace Game.Tests.Match3.Effects;

/// <summary>The bomb, the big bomb's rings and the clear-all-of-one-colour effect.</summary>
public sealed class BombAndClearAllTests
{
    /// <summary>
    /// Frames in 0.1 s at 60 steps a second; on the same scale the literal 15 is 0.25 s and 108 is
    /// 1.8 s.
    /// </summary>
    private const int Tenth = 6;

    /// <summary>Rows 1 to 12, columns 1 to 17 of twice-covered squares: every hit of a ring shows as a flip.</summary>
    private static readonly string sOpenBoard = string.Join("\n", Enumerable.Repeat(new string('2', 17), 12));

    [Fact]
    public void A_bomb_blasts_its_3_x_3_square_0_1_s_after_its_rune_has_gone_and_holds_the_board_0_25_s_more()
    {
        using var aRig = new EffectsRig(
            """
            11111
            1o#11
            1e111
            11111
            """, pTop: 5, pLeft: 6);
        var aStart = aRig.Host.Frame;
        aRig.SendGone(7, 8, RuneIds.RUNE_BOMB);

        var aFrames = aRig.RunEffects();

        // 6 frames until the blast plus 15 of holding, 21 in all.
        Assert.Equal(Tenth + 15, aFrames);
        // Sorting makes the check independent of the order of hits within the blast. A removal on
        // another frame would still show, because RemovedByFrame puts a "|" between frames and it
        // would survive the split.
        Assert.Equal("6,9 7,8 7,9 8,7 8,8 8,9", string.Join(" ", aRig.RemovedByFrame().Split(' ').Order()));
        Assert.All(aRig.Of("RuneRemoved"), e => Assert.Equal(aStart + Tenth + 1, e.Frame));
        // The obstruction takes a hit, a plain bomb leaves star essence alone, and the hole stays a hole.
        Assert.Equal(
            """
            11111
            11#01
            1e001
            10001
            """.Replace("\r", "") + "\n", BoardText.Kinds(aRig.Grid, 5, 8, 6, 10).Replace("\r", ""));
    }

    /// <summary>
    /// The squares of each ring of a big bomb at row 6, as "row,column" sorted; worked from the rule's single
    /// precision arithmetic (angle a x pi / 12, column x + i cos, row y + i sin, halves to the even integer), where
    /// the halves of rays 2 and 10 make an odd and an even origin column differ.
    /// </summary>
    [Theory]
    [InlineData(8, 0, "6,8")]
    [InlineData(8, 1, "5,7 5,8 5,9 6,7 6,9 7,7 7,8 7,9")]
    [InlineData(8, 2, "4,7 4,8 4,9 5,6 5,7 5,9 5,10 6,6 6,10 7,6 7,7 7,9 7,10 8,7 8,8 8,9")]
    [InlineData(8, 3, "3,6 3,7 3,8 3,9 3,10 4,5 4,6 4,10 5,5 5,11 6,5 6,11 7,5 7,11 8,6 8,10 8,11 9,6 9,7 9,8 9,9 9,10")]
    [InlineData(9, 0, "6,9")]
    [InlineData(9, 1, "5,8 5,9 5,10 6,8 6,10 7,8 7,9 7,10")]
    [InlineData(9, 2, "4,8 4,9 4,10 5,7 5,8 5,10 5,11 6,7 6,11 7,7 7,8 7,10 7,11 8,8 8,9 8,10")]
    [InlineData(9, 3, "3,8 3,9 3,10 3,11 4,6 4,7 4,11 5,6 5,12 6,6 6,12 7,6 7,12 8,7 8,11 8,12 9,8 9,9 9,10")]
    public void A_big_bomb_hits_the_squares_of_each_ring_one_ring_per_0_1_s(int pColumn, int pRing, string pSquares)
    {
        using var aRig = new EffectsRig(sOpenBoard, pTop: 1, pLeft: 1);
        var aStart = aRig.Host.Frame;
        aRig.SendGone(6, pColumn, RuneIds.RUNE_BOMB_BIG);

        // 4 x 6 + 15 = 39 frames.
        Assert.Equal(4 * Tenth + 15, aRig.RunEffects()); // rings at 0.1, 0.2, 0.3, 0.4 s, then 0.25 s of waiting

        // Ring 0 shows on frame 7 after the start and ring 3 on frame 25. Flips are compared
        // instead of removed runes because rings overlap: from column 8, square 5,7 is hit by ring
        // 1 and again by ring 2, when its rune is already gone.
        Assert.Equal(pSquares, aRig.FlippedIn(aStart + (pRing + 1) * Tenth + 1));
    }

    [Fact]
    public void A_big_bomb_ray_ends_at_a_hole_while_other_rays_still_reach_past_it()
    {
        var aMap = sOpenBoard.Split('\n');
        // The board starts at row 1, column 1, so index 5 is row 6 and character 8 is column 9.
        // Replacing exactly one character keeps the row 17 wide.
        aMap[5] = aMap[5][..8] + "." + aMap[5][9..]; // a hole at row 6, column 9, right of the bomb
        using var aRig = new EffectsRig(string.Join("\n", aMap), pTop: 1, pLeft: 1);
        var aStart = aRig.Host.Frame;
        aRig.SendGone(6, 8, RuneIds.RUNE_BOMB_BIG);
        aRig.RunEffects();

        // The ring that first took each rune ('.' none, '#' the hole).
        var aRingOf = new Dictionary<(int, int), int>();
        foreach (var aEvent in aRig.Of("RuneRemoved"))
        {
            var aData = (Rune.RuneData)aEvent.Payload!;
            // Turns a frame back into a ring number: an event 7 frames after the start gives 6 / 6
            // - 1 = 0, one 25 frames after gives 24 / 6 - 1 = 3.
            aRingOf[(aData.mY, aData.mX)] = (int)(aEvent.Frame - aStart - 1) / Tenth - 1;
        }
        // Draws rows 2 to 10 and columns 4 to 12, one square wider than the blast on each side, so
        // a hit too far out would show. The bomb is the 0 in the middle. Square 7,10 stays a dot:
        // the ray at 15 degrees that would reach it in ring 2 rounds to 6,9, the hole, in ring 1
        // and ends there.
        var aText = string.Join("\n", Enumerable.Range(2, 9).Select(y => string.Concat(Enumerable.Range(4, 9).Select(x =>
            y == 6 && x == 9 ? "#" : aRingOf.TryGetValue((y, x), out var aRing) ? aRing.ToString() : "."))));
        Assert.Equal(
            """
            .........
            ..33333..
            .332223..
            .32111...
            .3210#...
            .32111...
            ..32223..
            ..33333..
            .........
            """.Replace("\r", ""), aText);
    }

    [Fact]
    public void An_obstruction_on_an_inner_ring_takes_that_ring_s_hit_only_and_the_next_rings_pass_it()
    {
        var aMap = sOpenBoard.Split('\n');
        aMap[5] = aMap[5][..8] + "O" + aMap[5][9..]; // a double obstruction at row 6, column 9
        using var aRig = new EffectsRig(string.Join("\n", aMap), pTop: 1, pLeft: 1);
        aRig.SendGone(6, 8, RuneIds.RUNE_BOMB_BIG);
        aRig.RunEffects();
        // Several rays round to this square in ring 1, yet it loses a single layer; a second hit
        // would have left it COVERED.
        Assert.Equal(SquareType.OBSTRUCTED, aRig.At(6, 9).mType);
        // Only the straight ray to the right rounds to 6,11, in ring 3, and it crosses 6,9 on its
        // way, so this removal proves that the obstruction did not end the ray.
        Assert.Contains(aRig.Payloads("RuneRemoved").Cast<Rune.RuneData>(), static d => (d.mY, d.mX) == (6, 11));
    }

    [Fact]
    public void A_clear_all_marks_every_resting_rune_of_its_colour_and_takes_them_1_8_s_later()
    {
        using var aRig = new EffectsRig(
            """
            11111
            11111
            11111
            """,
            """
            abaca
            cdbda
            bcbab
            """, pTop: 5, pLeft: 5);
        var aTargets = aRig.Rig.Spawner.mRunes.Where(static r => r.mRuneData.mRuneID == RuneIds.RUNE_001).ToList();
        Assert.Equal(5, aTargets.Count);
        var aStart = aRig.Host.Frame;
        var aFrom = new Vector3(1f, 2f, 0f);
        // The data is built first and sent by hand so that mPosTarget can be set in between; the
        // visual request must carry it as its start position.
        var aData = aRig.Gone(6, 7, RuneIds.RUNE_DESTRY_ALL_OFTYPE, pOther: RuneIds.RUNE_001);
        aData.mPosTarget = aFrom;
        aRig.Send("ApplyRuneEffect", aData);

        // The first phase runs on frame 6 and its request is delivered on frame 7. The runes are
        // only marked by then, not removed.
        aRig.Host.Step(Tenth + 1);
        var aRequest = Assert.IsType<VisualEffectsManagerKv.VisualEffectColorDestroyer>(Assert.Single(aRig.Payloads("SpawnVisualEffect")));
        Assert.Equal((VisualEffectsManagerKv.VisualEffectTypeKv.ColorDestroyer, RuneIds.RUNE_001, aFrom, 0.4f),
            (aRequest.mType, aRequest.mRuneId, aRequest.mStartPos, aRequest.mDelay));
        // The order counts too: the ends follow the spawner's list of runes.
        Assert.Equal(aRig.Rig.Spawner.mRunes.Where(static r => r.mRuneData.mRuneID == RuneIds.RUNE_001).Select(static r => r.Object.Position), aRequest.mEnds);
        Assert.All(aTargets, static r => Assert.False(r.CanSwap()));
        Assert.Empty(aRig.Of("RuneRemoved"));

        // Adds back the 7 frames already stepped, so the total is 6 + 108 = 114 from the sending.
        Assert.Equal(Tenth + 108, aRig.RunEffects() + Tenth + 1);
        Assert.Equal(5, aRig.Of("RuneRemoved").Count);
        Assert.All(aRig.Of("RuneRemoved"), e => Assert.Equal(aStart + Tenth + 108 + 1, e.Frame));
        Assert.All(aRig.Payloads("RuneRemoved").Cast<Rune.RuneData>(), static d => Assert.True(d.IsSetProperty(Rune.RuneProps.DestroyedByColDestroyer)));
        Assert.Equal(
            """
            01010
            11110
            11101
            """.Replace("\r", "") + "\n", BoardText.Kinds(aRig.Grid, 5, 7, 5, 9));
    }

    [Fact]
    public void A_marked_rune_no_longer_at_rest_at_the_second_phase_keeps_its_square_and_loses_the_mark_one_taken_meanwhile_goes_once()
    {
        // The colour sits at columns 5, 7 and 9, giving one rune to move, one to be taken early
        // and one left at rest as the control.
        using var aRig = new EffectsRig("11111", "abaca", pTop: 6, pLeft: 5);
        var aMoving = aRig.RuneAt(6, 5)!;
        var aTaken = aRig.RuneAt(6, 7)!;
        aRig.SendGone(6, 6, RuneIds.RUNE_DESTRY_ALL_OFTYPE, pOther: RuneIds.RUNE_001);
        aRig.Host.Step(Tenth + 1);
        Assert.Equal(3, ((VisualEffectsManagerKv.VisualEffectColorDestroyer)aRig.Payloads("SpawnVisualEffect").Single()!).mEnds.Count);

        // Before the second phase one marked rune is on the move and another is taken by something else.
        aMoving.mRuneData.mState = Rune.State.AnimatingMove;
        // Far longer than the 1.8 s wait, so that the rune does not come to rest before the second
        // phase.
        aMoving.mRuneData.mTimer = 100f;
        aTaken.Disappear(0.3f);
        aRig.RunEffects();

        Assert.False(aMoving.HasProps(Rune.RuneProps.MarkedForDestruction));
        // CanSwap also depends on the state, so the rune is put back to rest to let the next check
        // turn on the mark alone.
        aMoving.mRuneData.mState = Rune.State.Normal;
        Assert.True(aMoving.CanSwap()); // it may match and swap again
        Assert.Equal(SquareType.COVERED, aRig.At(6, 5).mType);
        Assert.Equal(SquareType.COVERED, aRig.At(6, 7).mType);
        Assert.Equal(SquareType.CLEARED, aRig.At(6, 9).mType);
        // The rune taken early appears once and first; its square above is still COVERED, so the
        // second phase gave it no hit either.
        Assert.Equal(["6,7", "6,9"], aRig.Payloads("RuneRemoved").Cast<Rune.RuneData>().Select(static d => $"{d.mY},{d.mX}"));
    }

    [Fact]
    public void A_clear_all_of_a_colour_the_board_lacks_sends_no_ends_and_ends_after_1_8_s()
    {
        using var aRig = new EffectsRig("111", "abd", pTop: 6, pLeft: 5);
        aRig.SendGone(6, 6, RuneIds.RUNE_DESTRY_ALL_OFTYPE, pOther: RuneIds.RUNE_003);
        Assert.Equal(Tenth + 108, aRig.RunEffects());
        // The request is still sent, with an empty list, and the effect keeps its full length of
        // 114 frames.
        Assert.Empty(((VisualEffectsManagerKv.VisualEffectColorDestroyer)aRig.Payloads("SpawnVisualEffect").Single()!).mEnds);
        Assert.Empty(aRig.Of("RuneRemoved"));
    }

    [Fact]
    public void A_clear_all_swapped_with_a_bomb_takes_every_bomb_and_each_then_blasts()
    {
        using var aRig = new EffectsRig(
            """
            1111111
            1111111
            1111111
            """,
            """
            ab~~~Ba
            ~~~~~~~
            B~~~~~b
            """, pTop: 5, pLeft: 4);
        aRig.SendGone(6, 7, RuneIds.RUNE_DESTRY_ALL_OFTYPE, pOther: RuneIds.RUNE_BOMB);
        aRig.RunEffects();
        var aRemoved = aRig.Payloads("RuneRemoved").Cast<Rune.RuneData>().ToList();
        Assert.Equal(2, aRemoved.Count(static d => d.mRuneID == RuneIds.RUNE_BOMB));
        // Each bomb's 3 x 3 square went too.
        Assert.Contains(aRemoved, static d => (d.mY, d.mX) == (6, 10));
        Assert.Contains(aRemoved, static d => (d.mY, d.mX) == (6, 5));
        Assert.Equal((0, 0), aRig.Holds);
    }
}
