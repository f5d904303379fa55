/*
 * Sends the trident, shuffle and fireworks events to the effect engine and checks the board, the
 * recorded bus events and the exact frames. Each test builds an EffectsRig, sends its event
 * between two frames and steps until the queue is empty or the closing event has come. Times are
 * turned into frames at 60 to the second, and an event raised in one frame is seen by the recorder
 * in the next, which explains the + 1 in the expected frames. The shuffle tests compare snapshots
 * of square and rune taken with Squares before and after.
 */
using System.Numerics;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Effects;

/// <summary>The trident's strike, the shuffle and the end-of-level fireworks.</summary>
public sealed class PowerAndFireworksTests
{
    /// <summary>
    /// 0.1 s in frames, the wait before a trident strike or a bomb's blast.
    /// </summary>
    private const int Tenth = 6;

    /// <summary>Square kind, rune ('.' none), whether the rune is already on its way out; square after, removals, lightnings.</summary>
    [Theory]
    [InlineData('1', 'a', false, SquareType.CLEARED, 1, 1)]
    [InlineData('2', 'H', false, SquareType.COVERED, 1, 1)] // holy water is struck too
    [InlineData('0', 'W', false, SquareType.CLEARED, 1, 1)] // a cleared square takes no hit; the weight goes
    [InlineData('0', '*', false, SquareType.CLEARED, 1, 1)] // so does the wildcard
    [InlineData('s', 'b', false, SquareType.COVERED, 1, 1)]
    [InlineData('1', '.', false, SquareType.CLEARED, 0, 0)] // no rune: the square is still hit
    [InlineData('1', 'a', true, SquareType.CLEARED, 1, 0)] // already going: removed and counted once
    public void The_trident_hits_its_square_and_strikes_the_rune_on_it_once(char pKind, char pRune, bool pGoing, SquareType pAfter, int pRemoved, int pLightnings)
    {
        using var aRig = new EffectsRig(pKind.ToString(), pRune.ToString(), pTop: 6, pLeft: 6);
        // Null in the case without a rune ('.'), which is why the rune is touched only when pGoing
        // is set.
        var aRune = aRig.RuneAt(6, 6);
        var aWhere = aRig.WorldOf(6, 6);
        // 0.3 s is 18 frames, so the rune is still disappearing when the strike comes after 6 and
        // must not be removed a second time.
        if (pGoing) aRune!.Disappear(0.3f);
        var aStart = aRig.Host.Frame;
        aRig.Send("TridentUsed", new SquareInfo(aRig.At(6, 6), pY: 6, pX: 6));

        // RunEffects answers the frames until the queue was first empty, then steps on until the
        // board is quiet, so the late removal and lightning events are recorded too.
        Assert.Equal(Tenth, aRig.RunEffects());

        Assert.Equal(pAfter, aRig.At(6, 6).mType);
        Assert.Equal(pRemoved, aRig.Of("RuneRemoved").Count);
        var aLightnings = aRig.Of("CallLightning");
        Assert.Equal(pLightnings, aLightnings.Count);
        // Covers both the square without a rune and the rune already going. The latter was not
        // struck, so the property check below does not apply to it.
        if (pLightnings == 0) return;
        Assert.Equal((aStart + Tenth + 1, (object)aWhere), (aLightnings[0].Frame, aLightnings[0].Payload));
        Assert.True(((Rune.RuneData)aRig.Payloads("RuneRemoved").Single()!).IsSetProperty(Rune.RuneProps.DestroyedByBomb));
    }

    [Fact]
    public void A_bomb_struck_by_the_trident_blasts_0_1_s_after_it_has_gone()
    {
        using var aRig = new EffectsRig(
            """
            111
            111
            111
            """, "~~~|~B~|~~~".Replace('|', '\n'), pTop: 5, pLeft: 5);
        aRig.Send("TridentUsed", new SquareInfo(aRig.At(6, 6), pY: 6, pX: 6));
        aRig.RunEffects();
        // The frame in which the bomb's own gone event was delivered, from which the blast is
        // timed; the trident's strike comes earlier, while the bomb still has to disappear.
        var aGone = aRig.Of("ApplyRuneEffect").Single(static e => ((Rune.RuneData)e.Payload!).mRuneID == RuneIds.RUNE_BOMB).Frame;
        // The first removal is the bomb itself. What remains are the other 3 x 3 - 1 = 8 runes.
        var aBlast = aRig.Of("RuneRemoved").Skip(1).ToList();
        Assert.Equal(8, aBlast.Count);
        Assert.All(aBlast, e => Assert.Equal(aGone + Tenth, e.Frame));
    }

    [Fact]
    public void The_shuffle_leaves_weights_and_holy_water_and_gives_every_other_square_exactly_one_of_the_runes()
    {
        using var aRig = new EffectsRig(
            """
            11111
            11111
            12s11
            """,
            """
            abcdW
            cdHab
            abcda
            """, pTop: 5, pLeft: 5);
        // Squares reads the board lazily, so the snapshot has to be stored before the event is
        // sent. It maps each square to the rune object itself, not its id, so that two runes of
        // one colour can be told apart.
        var aBefore = Squares(aRig).ToDictionary(static p => p.Key, static p => p.Value);
        var aHeavy = aBefore.Where(static p => p.Value.mRuneData.mRuneID is RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER).ToList();
        Assert.Equal(2, aHeavy.Count);
        aRig.Send("ShuffleUsed", "");

        // Stops at the first empty queue. RunEffects would step at least two frames more, with the
        // holds given back and the board free to change.
        aRig.Host.RunUntil(() => aRig.Effects.mEffects.Count == 0, 600);

        var aAfter = Squares(aRig).ToDictionary(static p => p.Key, static p => p.Value);
        Assert.Equal(aBefore.Keys.Order(), aAfter.Keys.Order());
        Assert.All(aHeavy, p => Assert.Same(p.Value, aAfter[p.Key]));
        Assert.Equal(aBefore.Values.ToHashSet(), aAfter.Values.ToHashSet()); // each square one rune, none lost or doubled
        // At least one movable rune must have changed squares. The rig's fixed seed keeps this
        // from depending on chance.
        Assert.NotEqual(aBefore.Where(static p => !IsHeavy(p.Value)), aAfter.Where(static p => !IsHeavy(p.Value)));
        foreach (var ((aY, aX), aRune) in aAfter)
        {
            // Board and rune must agree: the square found through the grid has to be the one the
            // rune's own data names, or later matching and falling would work on the wrong square.
            Assert.Equal((Rune.State.Normal, aY, aX), (aRune.mRuneData.mState, aRune.mRuneData.mY, aRune.mRuneData.mX));
            // The rune must also have arrived on screen, not just be entered in the grid.
            Assert.True(Vector3.Distance(aRig.At(aY, aX).Object.LocalPosition, aRune.Object.LocalPosition) < 0.01f);
        }
        Assert.Equal([(object)Vector2.Zero], aRig.Payloads("ShuffleEffects"));
        aRig.Rig.AssertConserved();
    }

    private static bool IsHeavy(Rune pRune) => pRune.mRuneData.mRuneID is RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER;

    /// <summary>
    /// Yields the squares that hold a rune, row by row over the 14 by 19 board. The order is fixed,
    /// so ids joined in this order can be compared as text.
    /// </summary>
    private static IEnumerable<KeyValuePair<(int, int), Rune>> Squares(EffectsRig pRig)
    {
        for (var y = 0; y < 14; y++)
        {
            for (var x = 0; x < 19; x++)
            {
                if (pRig.RuneAt(y, x) is { } aRune) yield return new((y, x), aRune);
            }
        }
    }

    [Fact]
    public void A_shuffle_of_a_board_without_a_movable_rune_raises_its_effect_and_ends_after_its_three_waits()
    {
        // The weight and the holy water stay where they are and the middle square is empty, so the
        // shuffle has nothing to move.
        using var aRig = new EffectsRig("111", "W.H", pTop: 6, pLeft: 6);
        aRig.Send("ShuffleUsed", "");
        // 0.025 s (two frames: the overshoot is not carried), 0.6 + 0.6 s, then 0.7 s.
        Assert.Equal(2 + 72 + 42, aRig.RunEffects());
        Assert.Single(aRig.Payloads("ShuffleEffects"));
    }

    [Fact]
    public void The_shuffle_draws_its_targets_from_the_play_stream_alone()
    {
        // Plays one shuffle on a new board with the same seed. The two calls differ only in the
        // numbers drawn from the cosmetic stream beforehand.
        string Shuffled(bool pDrawCosmetic)
        {
            using var aRig = new EffectsRig("1111|1111|1111".Replace('|', '\n'), pTop: 5, pLeft: 5, pSeed: 99);
            if (pDrawCosmetic)
            {
                // Moves the cosmetic stream on by seven numbers. If the shuffle took its targets
                // from there, the two results would be expected to differ.
                for (var i = 0; i < 7; i++) aRig.Host.Runtime.CosmeticRandom.Range(0, 100);
            }
            aRig.Send("ShuffleUsed", "");
            aRig.Host.RunUntil(() => aRig.Effects.mEffects.Count == 0, 600);
            return string.Join(" ", Squares(aRig).Select(static p => p.Value.mRuneData.mRuneID));
        }

        Assert.Equal(Shuffled(false), Shuffled(true));
    }

    [Fact]
    public void The_fireworks_make_20_placing_steps_counting_19_to_0_and_end_with_every_hold_back()
    {
        // Runes on squares apart from one another, invincible squares between: what the fireworks set off takes
        // little, so every step finds a rune to replace.
        var aMap = string.Join("\n", Enumerable.Range(1, 12).Select(static y =>
            string.Concat(Enumerable.Range(1, 17).Select(x => y % 2 == 0 && x % 2 == 0 ? '1' : 'I'))));
        // Runes lie where row and column are both even: 6 rows of 8, 48 in all, more than the 20
        // steps. The origin (1, 1) makes the loop's y and x the board's own row and column.
        using var aRig = new EffectsRig(aMap, pTop: 1, pLeft: 1);
        var aStart = aRig.Host.Frame;
        aRig.Send("GameEndFireworks", new object?[] { 3f, null });
        Assert.Equal((0, 0), aRig.Holds); // the record itself holds nothing

        var aMaxMatchHolds = 0;
        // The limit of 900 frames is 15 s, well past the expected end, so fireworks that never
        // finish fail below instead of looping for ever.
        while (aRig.Of("GameEndFireworksEnded").Count == 0 && aRig.Host.Frame < aStart + 900)
        {
            aRig.Host.Step();
            aRig.AssertHoldLedger();
            aMaxMatchHolds = Math.Max(aMaxMatchHolds, aRig.Holds.Match);
        }

        Assert.Equal(Enumerable.Range(0, 20).Reverse().Cast<object>(), aRig.Payloads("GameEndFireworksSpawned"));
        // Five steps and the pause after them take 4 x 0.2 + 1 = 1.8 s, and four such groups make
        // 20 steps: 3 + 4 x 1.8 = 10.2 s, or 612 frames, and one more for the delivery.
        var aEnded = Assert.Single(aRig.Of("GameEndFireworksEnded"));
        // 3 s, four more steps every 0.2 s, then 1 s after each fifth: the 21st step comes at 10.2 s.
        Assert.Equal((aStart + 612 + 1, (object)1), (aEnded.Frame, aEnded.Payload));
        // Guards the ledger check itself, which would also pass if no holds were ever taken. Five
        // at once shows that holds really overlapped.
        Assert.True(aMaxMatchHolds >= 5, $"matching was held at most {aMaxMatchHolds} times");
        // The closing event can come while effects of the placed runes are still running, so these
        // must finish before the counters are compared with 0.
        aRig.RunEffects();
        Assert.Equal((0, 0), aRig.Holds);
        Assert.Empty(aRig.Rig.Spawner.mRunesModif);
    }
}
