using System.Numerics;
using Game.Match3;
using Game.Tests.Match3.Board;
using Xunit;

namespace Game.Tests.Match3.Effects;

/// <summary>Row and column beams against obstacles, spear throwers, fire blowers and exploders.</summary>
public sealed class BeamAndSquareEffectTests
{
    /// <summary>Frames of a 0.1 s step at the fixed 1/60 s.</summary>
    private const int Tenth = 6;

    private static object[] Square(EffectsRig pRig, int pY, int pX) => [pRig.At(pY, pX).mType, pRig.At(pY, pX)];

    [Fact]
    public void A_row_beam_runs_both_ways_stops_its_right_side_at_an_obstruction_and_ends_where_the_left_side_leaves_the_runes()
    {
        // Row 6, columns 2 to 16 hold runes but column 11, an obstruction; every other square is blocked.
        using var aRig = new EffectsRig("111111111o11111", pTop: 6, pLeft: 2);
        var aStart = aRig.Host.Frame;
        aRig.SendGone(6, 8, 18, RuneModifiers.RUNEMODIF_CLEAR_ROW);
        var aBeam = aRig.Effects.mEffects.Single().mID;

        aRig.RunEffects();

        // One step every 0.1 s, each delivered on the frame after it: (9, 7), (10, 6), then only 5 on the left, as
        // column 11 takes the right side's directional hit.
        Assert.Equal("6,9 6,7 | 6,10 6,6 | 6,5 | 6,4 | 6,3 | 6,2", aRig.RemovedByFrame());
        Assert.Equal(
            [aStart + Tenth + 1, aStart + 2 * Tenth + 1, aStart + 3 * Tenth + 1, aStart + 4 * Tenth + 1, aStart + 5 * Tenth + 1, aStart + 6 * Tenth + 1],
            aRig.Of("RuneRemoved").Select(static e => e.Frame).Distinct());
        Assert.Equal(SquareType.COVERED, aRig.At(6, 11).mType); // one hit on the obstruction
        Assert.Equal("6,5 6,11", aRig.FlippedIn(aStart + 3 * Tenth + 1)); // the obstruction and the left side's square, in the same step
        Assert.Equal(Rune.State.Normal, aRig.RuneAt(6, 12)!.mRuneData.mState); // beyond it, untouched
        Assert.NotNull(aRig.RuneAt(6, 8)); // the origin is never hit by its own beam
        // The left side passes column 2 in its 7th step, onto a blocked square: the beam ends there, announced with its id.
        var aStop = Assert.Single(aRig.Of("StopVisualEffectRowCol"));
        Assert.Equal((aStart + 7 * Tenth + 1, (object)aBeam), (aStop.Frame, aStop.Payload));
        Assert.All(aRig.Payloads("RuneRemoved").Cast<Rune.RuneData>(), static d => Assert.True(d.IsSetProperty(Rune.RuneProps.DestroyedByRowCol)));
    }

    [Theory]
    [InlineData('o', SquareType.COVERED, 0)]
    [InlineData('O', SquareType.OBSTRUCTED, 0)]
    [InlineData('I', SquareType.INVINCIBLE, 1)] // sparks only
    [InlineData('L', SquareType.CLEARED, 0)] // an Achilles heel hit from its weak side (travelling right onto its left side)
    [InlineData('R', SquareType.ACHILLES_HEEL_RIGHT, 1)] // hit on its armoured side: it recoils with sparks
    [InlineData('X', SquareType.CLEARED, 0)] // exploders take a beam's hit
    [InlineData('e', SquareType.CLEARED, 0)] // star essence too
    public void A_beam_gives_the_square_that_stops_it_the_obstacle_hit_of_its_direction(char pObstacle, SquareType pAfter, int pSparks)
    {
        using var aRig = new EffectsRig("111" + pObstacle + "1", pTop: 6, pLeft: 5);
        aRig.SendGone(6, 5, 18, RuneModifiers.RUNEMODIF_CLEAR_ROW);
        aRig.RunEffects();
        Assert.Equal(pAfter, aRig.At(6, 8).mType);
        Assert.Equal("6,6 | 6,7", aRig.RemovedByFrame());
        Assert.Equal(pSparks, aRig.Of("ShowRecoilSparks").Count);
    }

    [Fact]
    public void A_spear_thrower_throws_up_from_0_3_s_and_its_arrow_carries_the_beam_id_so_it_stops_at_the_obstruction()
    {
        using var aRig = new EffectsRig(
            """
            1
            o
            1
            1
            1
            1
            1
            8
            """, pTop: 2, pLeft: 8);
        var aStart = aRig.Host.Frame;
        aRig.Send("ApplyTileEffect", Square(aRig, 9, 8));
        var aBeam = aRig.Effects.mEffects.Single();
        Assert.Equal((RuneEffectsHandler.EffectType.ColDestroy, 9, 8), (aBeam.mType, aBeam.mStartY, aBeam.mStartX));

        aRig.RunEffects();

        var aArrow = Assert.Single(aRig.Of("SpawnRowArrow"));
        Assert.Equal(aStart + 2 * Tenth + 1, aArrow.Frame); // 0.2 s after the thrower fired
        var aRequest = (object?[])aArrow.Payload!;
        Assert.Equal(4, aRequest.Length);
        Assert.Equal((object)aBeam.mID, aRequest[0]);
        Assert.Equal(aRig.WorldOf(9, 8), (Vector3)aRequest[1]!);
        Assert.Equal((object)0, aRequest[2]); // up
        Assert.Same(aRig.At(9, 8).mCollider, aRequest[3]);
        // The thrower square is not hit; the first square above it 0.3 s after firing, then one every 0.1 s.
        Assert.Equal("8,8 | 7,8 | 6,8 | 5,8 | 4,8", aRig.RemovedByFrame());
        Assert.Equal(aStart + 3 * Tenth + 1, aRig.Of("RuneRemoved")[0].Frame);
        Assert.Equal(SquareType.COVERED, aRig.At(3, 8).mType);
        var aStop = Assert.Single(aRig.Of("StopVisualEffectRowCol"));
        Assert.Equal((aStart + 8 * Tenth + 1, (object)aBeam.mID), (aStop.Frame, aStop.Payload));
    }

    [Fact]
    public void A_fire_blower_burns_over_a_hole_and_never_more_than_three_squares_in_front_of_it()
    {
        using var aRig = new EffectsRig(">.1111", pTop: 6, pLeft: 4);
        var aStart = aRig.Host.Frame;
        aRig.Send("ApplyTileEffect", Square(aRig, 6, 4));

        var aFrames = aRig.RunEffects();

        Assert.Equal("6,6 | 6,7", aRig.RemovedByFrame());
        Assert.Equal([aStart + 4 * Tenth + 1, aStart + 5 * Tenth + 1], aRig.Of("RuneRemoved").Select(static e => e.Frame));
        Assert.Equal(5 * Tenth, aFrames); // 0.3, 0.4 and 0.5 s after the blower fired, then it is done
        Assert.Equal(">.0011", BoardText.Kinds(aRig.Grid, 6, 6, 4, 9).Trim());
        Assert.Empty(aRig.Of("StopVisualEffectRowCol"));
    }

    [Fact]
    public void A_fire_stops_at_an_obstruction_which_takes_its_hit()
    {
        using var aRig = new EffectsRig(
            """
            1
            o
            1
            ^
            """, pTop: 3, pLeft: 8);
        aRig.Send("ApplyTileEffect", Square(aRig, 6, 8));
        Assert.Equal(4 * Tenth, aRig.RunEffects());
        Assert.Equal("5,8", aRig.RemovedByFrame());
        Assert.Equal(SquareType.COVERED, aRig.At(4, 8).mType);
    }

    [Fact]
    public void A_cleared_exploder_hits_sticky_neighbours_and_sets_off_a_neighbouring_exploder_0_3_s_later()
    {
        using var aRig = new EffectsRig("sXXs", pRunes: null, pTop: 6, pLeft: 5);
        var aStart = aRig.Host.Frame;
        BoardManager.FlipSquare(aRig.At(6, 6)); // cleared: the board tells of it on the next frame
        aRig.Host.Step();
        Assert.Equal(RuneEffectsHandler.EffectType.SquareEffectExploder, aRig.Effects.mEffects.Single().mType);

        aRig.RunEffects();

        Assert.Equal(SquareType.COVERED, aRig.At(6, 5).mType); // the sticky square took the blast's hit
        Assert.Equal(SquareType.CLEARED, aRig.At(6, 7).mType);
        Assert.Equal(SquareType.COVERED, aRig.At(6, 8).mType); // by the second blast
        var aBlasts = aRig.Of("ShowVfxLavaBombExplosion");
        Assert.Equal(2, aBlasts.Count);
        Assert.Equal(aRig.WorldOf(6, 6), (Vector3)((object[])aBlasts[0].Payload!)[0]);
        // The first blast comes 0.3 s after the clearing was heard and clears the second exploder, heard on the
        // next frame, whose own blast follows 0.3 s after that.
        Assert.Equal([aStart + 2, aStart + 3 * Tenth + 2], aBlasts.Select(static b => b.Frame));
        Assert.Equal(SquareType.CLEARED, aRig.At(6, 6).mType);
    }

    [Theory]
    [InlineData(SquareType.STAR_ESSENCE)]
    [InlineData(SquareType.CHAIN_THROWER)]
    [InlineData(SquareType.COVERED)]
    public void Squares_without_an_effect_queue_nothing_but_use_an_id(SquareType pType)
    {
        using var aRig = new EffectsRig("1", pTop: 6, pLeft: 6);
        var aFirst = aRig.Effects.mEffectIDCounter;
        aRig.Send("ApplyTileEffect", new object[] { pType, aRig.At(6, 6) });
        aRig.Send("SquareFlippedClear", new object[] { pType, aRig.At(6, 6) });
        Assert.Empty(aRig.Effects.mEffects);
        Assert.Equal(aFirst + 2, aRig.Effects.mEffectIDCounter);
        Assert.Equal((0, 0), aRig.Holds);
    }

    [Fact]
    public void A_rune_remover_clears_a_colour_drawn_from_the_level_from_its_square()
    {
        using var aRig = new EffectsRig("r1111", pTop: 6, pLeft: 5);
        aRig.Send("ApplyTileEffect", Square(aRig, 6, 5));
        var aEffect = aRig.Effects.mEffects.Single();
        Assert.Equal(RuneEffectsHandler.EffectType.ClearAllOfType, aEffect.mType);
        Assert.Contains(aEffect.mIDRunesToRemove, new[] { 18, 21, 24, 27 }); // the level's runes
        Assert.Equal(aRig.WorldOf(6, 5), aEffect.mStartPos);
        Assert.Equal(0.1f, aEffect.mTimer, 5);
    }
}
