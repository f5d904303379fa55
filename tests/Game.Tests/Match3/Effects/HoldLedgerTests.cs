/*
 * Checks that the counters of holds on automatic falling and matching agree with the effect
 * engine's queue. SetOff hands one event straight to the engine, so its record is queued on
 * return; the large theory then steps frame by frame and compares queue and counters until the
 * board is at rest. Further tests move the counters by hand or with bombs to cover overlapping
 * holds, a give-back at 0 and a board that is destroyed while it is held. The last test uses a
 * plain BoardRig and checks which locks a lock counter event lowers.
 */
using Engine;
using Game.Framework;
using Game.Match3;
using Game.Tests.Match3.Board;
using Game.Tests.Match3.Spawner;
using Xunit;

namespace Game.Tests.Match3.Effects;

/// <summary>
/// The holds on automatic falling and matching: each effect holds both from its queueing to the end of the frame in
/// which it finishes (the fireworks matching only, once per rune placed), the counters never go below 0, and a hold is
/// given back only to the board it was taken on.
/// </summary>
public sealed class HoldLedgerTests
{
    /// <summary>
    /// A gone coloured rune queues a neighbour hit only with this property; without it the
    /// "neighbour hit" case would take no hold and fail at once.
    /// </summary>
    private const uint Swapped = Rune.RuneProps.WasSwapped;

    /// <summary>Each effect, set off on a small board, with the frames it stays queued (-1 where that depends on the board).</summary>
    [Theory]
    [InlineData("neighbour hit", 6)]
    [InlineData("bomb", 6 + 15)]
    [InlineData("big bomb", 4 * 6 + 15)]
    [InlineData("row beam", 4 * 6)]
    [InlineData("life", 6)]
    [InlineData("clear-all", 6 + 108)]
    [InlineData("trident", 6)]
    [InlineData("shuffle", -1)]
    [InlineData("exploder square", 18)]
    [InlineData("fire blower", 30)]
    [InlineData("spear thrower", 54)]
    [InlineData("rune remover", 6 + 108)]
    [InlineData("triple row and column arrow", -1)]
    [InlineData("fireworks", -1)]
    public void Every_hold_in_force_belongs_to_a_queued_effect_and_all_come_back(string pEffect, int pFrames)
    {
        // The map's first character is square (4, 5), so '>' lies at (6, 5), '6' at (7, 5) and 'r'
        // at (8, 5), the squares SetOff names. Moving the map or its origin means changing those
        // coordinates too.
        using var aRig = new EffectsRig(
            """
            1111111
            1111111
            >111111
            6111111
            r1X1111
            """, pTop: 4, pLeft: 5);
        Assert.Equal((0, 0), aRig.Holds);
        SetOff(aRig, pEffect);
        // Checked before any step: the holds must be there as soon as the record is queued, not
        // from its first frame on.
        aRig.AssertHoldLedger();
        // The fireworks are left out because their record takes no hold when it is queued; their
        // matching holds come later, with the runes they place.
        if (pEffect != "fireworks") Assert.True(aRig.Holds.Fall > 0, "the effect took no hold when it was queued");

        // Number of the last step after which a record was still queued. The record goes in the
        // step after that, hence the + 1 below: a neighbour hit is still there after step 5 and
        // gone after step 6, so 5 + 1 = 6 frames.
        var aQueued = 0;
        var aQuiet = 0;
        for (var i = 0; i < 1500 && aQuiet < 3; i++)
        {
            aRig.Host.Step();
            aRig.AssertHoldLedger();
            if (aRig.Effects.mEffects.Count > 0 && aQuiet == 0) aQueued = i + 1;
            // An empty queue is not enough for rest, since a rune still disappearing can queue a
            // new effect when it has gone. Any such frame sets the count back to 0.
            aQuiet = aRig.Effects.mEffects.Count == 0 && !aRig.Rig.Spawner.mRunes.Any(static r => r.mRuneData.mState == Rune.State.Disappearing) ? aQuiet + 1 : 0;
        }
        Assert.True(aQuiet >= 3, "the effects never came to rest");
        if (pFrames >= 0) Assert.Equal(pFrames, aQueued + 1);
        Assert.Equal((0, 0), aRig.Holds);
        // The counters stop at 0, so a hold given back twice could still end at (0, 0). The log
        // line is what would show it.
        Assert.DoesNotContain(aRig.Host.Console.Lines, static l => l.Text.Contains("a hold is given back while none is in force"));
    }

    /// <summary>
    /// Sends the event for one named case. The name must match a case here exactly: an unknown one
    /// sends nothing, and the caller then fails because no hold was taken.
    /// </summary>
    private static void SetOff(EffectsRig pRig, string pEffect)
    {
        // Payload of a square effect: the type first, then the square. The type is read from the
        // board, so the map must hold the right kind at that place.
        object[] Square(int pY, int pX) => [pRig.At(pY, pX).mType, pRig.At(pY, pX)];
        switch (pEffect)
        {
            case "neighbour hit": pRig.SendGone(5, 7, 18, pProps: Swapped); break;
            case "bomb": pRig.SendGone(5, 7, RuneIds.RUNE_BOMB); break;
            // (6, 8) is the centre of the 5 by 7 board, with two rows above and below and three
            // columns on either side.
            case "big bomb": pRig.SendGone(6, 8, RuneIds.RUNE_BOMB_BIG); break;
            // Row 4 from column 8: the fourth step reaches the blocked squares on both sides.
            case "row beam": pRig.SendGone(4, 8, 18, RuneModifiers.RUNEMODIF_CLEAR_ROW); break;
            case "life": pRig.SendGone(5, 7, RuneIds.RUNE_LIFE); break;
            // pOther is the rune the clear-all removes. 19 is among the four colours 18 to 21 that
            // the default fill lays out, so there is something to clear.
            case "clear-all": pRig.SendGone(5, 7, RuneIds.RUNE_DESTRY_ALL_OFTYPE, pOther: 19); break;
            case "trident": pRig.Send("TridentUsed", new SquareInfo(pRig.At(5, 7), pY: 5, pX: 7)); break;
            case "shuffle": pRig.Send("ShuffleUsed", ""); break;
            case "exploder square":
                // The type is written out here rather than read from the square, so the case does
                // not depend on the square's present type.
                pRig.Send("SquareFlippedClear", new object[] { SquareType.EXPLODER, pRig.At(8, 7) });
                break;
            case "fire blower": pRig.Send("ApplyTileEffect", Square(6, 5)); break;
            case "spear thrower": pRig.Send("ApplyTileEffect", Square(7, 5)); break;
            case "rune remover": pRig.Send("ApplyTileEffect", Square(8, 5)); break;
            case "triple row and column arrow": pRig.SendGone(6, 8, RuneIds.RUNE_ARROW_ROWCOL3); break;
            // The first element is the wait in seconds before the first rune is placed.
            case "fireworks": pRig.Send("GameEndFireworks", new object?[] { 0.5f, null }); break;
        }
    }

    [Fact]
    public void Overlapping_bombs_hold_falling_twice_and_falling_resumes_only_after_the_second_is_removed()
    {
        // The squares are columns 5 to 12 of row 6. A bomb reaches one square around it, so the
        // blasts at columns 6 and 10 cover 5 to 7 and 9 to 11 and do not meet.
        using var aRig = new EffectsRig("11111111", pTop: 6, pLeft: 5);
        aRig.SendGone(6, 6, RuneIds.RUNE_BOMB);
        aRig.Host.Step(3);
        aRig.SendGone(6, 10, RuneIds.RUNE_BOMB);
        Assert.Equal((2, 2), aRig.Holds);
        // A bomb stays queued for 21 frames. The first was sent at frame 0 and ends at 21, the
        // second at frame 3 and ends at 24, so one hold is left here and none three frames later.
        aRig.Host.Step(21 - 3); // the first bomb is done
        Assert.Equal((1, 1), aRig.Holds);
        aRig.Host.Step(3);
        Assert.Equal((0, 0), aRig.Holds);
    }

    [Fact]
    public void A_give_back_without_a_hold_is_logged_and_leaves_both_counters_at_0()
    {
        using var aRig = new EffectsRig("1", pTop: 6, pLeft: 6);
        // true gives a hold back and false takes one. A counter that went to -1 here would be
        // brought to 0 by the next hold, which would then hold nothing.
        RuneSpawner.ToggleAutoGlyphDrop(true);
        RuneSwapAndMatch.ToggleAutoMatch(true);
        Assert.Equal((0, 0), aRig.Holds);
        Assert.True(SpawnerRig.Logged(aRig.Host, "RuneSpawner.ToggleAutoGlyphDrop(): a hold is given back while none is in force"));
        Assert.True(SpawnerRig.Logged(aRig.Host, "RuneSwapAndMatch.ToggleAutoMatch(): a hold is given back while none is in force"));
        RuneSpawner.ToggleAutoGlyphDrop(false);
        RuneSwapAndMatch.ToggleAutoMatch(false);
        Assert.Equal((1, 1), aRig.Holds); // the next hold holds
    }

    [Fact]
    public void Holds_taken_on_a_board_that_has_gone_are_not_given_back_to_the_next_board()
    {
        using var aRig = new EffectsRig("111", pTop: 6, pLeft: 6);
        // The answer is the board the holds were taken on, and it has to be handed back on release
        // so that the release can be matched to that board.
        var aOld = HelpersGame.TakeBoardHolds(pFalling: true, pMatching: true);
        aRig.SendGone(6, 7, RuneIds.RUNE_BOMB); // an effect still queued when the board goes
        Assert.Same(aRig.Rig.Board, aOld);
        // One hold of each kind was taken by hand and one by the queued bomb.
        Assert.Equal((2, 2), aRig.Holds);

        SceneObject.Destroy(aRig.Rig.Board.Object);
        aRig.Host.Step();
        Assert.False(HelpersGame.ReleaseBoardHolds(aOld, pFalling: true, pMatching: true));
        aRig.Host.Runtime.Build(() =>
        {
            var aNext = new SceneObject("NextBoard");
            aNext.AddComponent<Match3EventHandler>();
            aNext.AddComponent<BoardManager>().BoardParent = new SceneObject("BoardParent", aNext);
            aNext.AddComponent<RuneSwapAndMatch>();
            aNext.AddComponent<RuneSpawner>();
        });
        // Longer than the 21 frames a bomb stays queued, so a late give-back by the old record
        // would have shown by now.
        aRig.Host.Step(30);

        // Refused again now that another board is in play: the old board does not stand for the
        // new one.
        Assert.False(HelpersGame.ReleaseBoardHolds(aOld, pFalling: true, pMatching: true));
        Assert.Equal((0, 0), aRig.Holds);
        var aNew = HelpersGame.TakeBoardHolds(pFalling: true, pMatching: true);
        Assert.NotSame(aOld, aNew);
        Assert.True(HelpersGame.ReleaseBoardHolds(aNew, pFalling: true, pMatching: true));
        Assert.Equal((0, 0), aRig.Holds);
    }

    [Fact]
    public void The_lock_counter_event_lowers_the_locks_of_its_rune_in_rows_2_to_12_and_columns_2_to_17_only()
    {
        // 14 rows of 19 squares cover the whole board, so map and board coordinates are the same.
        var aMap = string.Join("\n", Enumerable.Range(0, 14).Select(static _ => new string('1', 19)));
        var aLevel = BoardText.Level(aMap);
        (int Y, int X)[] aInside = [(2, 2), (12, 17), (7, 9)];
        (int Y, int X)[] aOutside = [(1, 9), (13, 9), (7, 1), (7, 18)];
        foreach (var (aY, aX) in aInside.Concat(aOutside).Append((8, 9)))
        {
            // The ref local writes into the level itself. This has to happen before the rig is
            // built from that level.
            ref var aSquare = ref aLevel.SquareAt(aY, aX);
            aSquare.mSquareType = (int)SquareType.LOCK_RUNE_NORMAL;
            // (8, 9) lies well inside the range but waits for rune 21, so it shows that the rune
            // is compared as well as the place. The outside squares lie one step beyond each edge
            // of the range.
            aSquare.mUnlockRuneID = (aY, aX) == (8, 9) ? 21 : 20;
            aSquare.mUnlockCount = 3;
        }
        using var aRig = new BoardRig(aLevel);
        aRig.Play();

        Match3EventHandler.EnqueueEvent("RuneLockCounterReduce", 20);
        aRig.Host.Step();

        Assert.All(aInside, p => Assert.Equal(2, aRig.At(p.Y, p.X).mSquareData.mLockRuneCount));
        Assert.All(aOutside, p => Assert.Equal(3, aRig.At(p.Y, p.X).mSquareData.mLockRuneCount));
        Assert.Equal(3, aRig.At(8, 9).mSquareData.mLockRuneCount); // another rune's lock
    }
}
