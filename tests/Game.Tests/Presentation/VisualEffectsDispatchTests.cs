/*
 * Checks how the visual-effect service answers board events: which templates it spawns, which
 * further events it raises, and how long it holds dropping and matching. Each test builds its own
 * EffectsRig, raises an event by name with a payload, steps the host, then reads live objects,
 * recorded payloads or the service's counters. Waits are checked a few frames either side of their
 * end, at 60 frames a second. Arrows come from a pool, so some checks follow one object over
 * several flights.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Match3;
using Game.Presentation;
using Game.Tests.Match3;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>What the visual-effect service spawns, raises and holds for each event it hears on a live board.</summary>
public sealed class VisualEffectsDispatchTests
{
    private static readonly Vector3 At = new(100f, -50f, 0f);

    /// <summary>
    /// Bits 1 and 2 silence the effect even beside a bit that asks for one: flags 2 | 16 give
    /// nothing, while 16 alone bursts. Bit 4 wins over bit 8, and on rune 3 the burst wins over the
    /// arrows.
    /// </summary>
    public static TheoryData<string, int, uint, uint, string, int> RemovedRunes() => new()
    {
        // case, rune id, modifier flags, props -> the template that appears (or ""), arrows raised
        { "a matcher rune gives nothing, not even a burst", 3, 1, 0, "", 0 },
        { "a horizontal matcher too", 20, 2 | 16, 0, "", 0 },
        { "a bomb bursts", 3, 0, 0, "RuneExplodes", 0 },
        { "the big bomb has its own burst", 4, 0, 0, "RuneExplodesBIG", 0 },
        { "a bomb modifier bursts a coloured rune", 22, 16, 0, "RuneExplodes", 0 },
        { "a bomb with a clear-row bit gives only the burst", 3, 8, 0, "RuneExplodes", 0 },
        { "clear-column and clear-row give the two vertical arrows", 22, 4 | 8, 0, "", 2 },
        { "clear-row gives the two horizontal arrows", 22, 8, 0, "", 2 },
        { "a weight that fell out is tossed", 5, 0, 2, "SquareToss", 0 },
        { "a weight removed on the board is not", 5, 0, 0, "", 0 },
        { "holy water that fell out with no lock is tossed", 6, 0, 2, "SquareToss", 0 },
        { "a plain coloured rune gives nothing", 22, 0, 0, "", 0 },
    };

    /// <summary>
    /// Live counts are compared with those taken before the event, so effects already up on the
    /// board do not matter. All three templates are checked, which also catches an effect spawned
    /// in addition to the right one.
    /// </summary>
    [Theory]
    [MemberData(nameof(RemovedRunes))]
    public void A_removed_rune_gives_the_effect_its_id_and_bits_ask_for(string pCase, int pId, uint pFlags, uint pProps, string pTemplate, int pArrows)
    {
        using var aRig = new EffectsRig();
        var aBefore = new[] { "RuneExplodes", "RuneExplodesBIG", "SquareToss" }.ToDictionary(n => n, n => aRig.Live(n).Count);

        aRig.Raise("RuneRemoved", EffectsRig.RuneData(pId, At, pFlags, pProps));
        aRig.Host.Step(); // the arrows it raised are delivered

        foreach (var (aName, aCount) in aBefore)
        {
            Assert.True(aRig.Live(aName).Count == aCount + (aName == pTemplate ? 1 : 0), $"{pCase}: {aName}");
        }
        var aArrows = aRig.Payloads("SpawnRowArrow").Cast<object[]>().ToList();
        Assert.Equal(pArrows, aArrows.Count);
        if (pArrows == 0) return;
        Assert.All(aArrows, a => Assert.Equal((-1, At), ((int)a[0], (Vector3)a[1])));
        var aDirections = aArrows.Select(static a => (int)a[2]).Order().ToArray();
        // Sorted, so the order of raising is free. With 4 | 8 = 12, 12 & 4 is non-zero and the
        // directions 0 and 1 are expected; with 8 alone it is zero, giving 2 and 3.
        Assert.Equal((pFlags & 4) != 0 ? new[] { 0, 1 } : [2, 3], aDirections);
        Assert.Equal(2 * pArrows, aRig.Live("RowColumnDestroyer").Count + aArrows.Count); // each raised arrow is answered
    }

    /// <summary>
    /// The payload is read by position: effect id, position, direction, source collider or null, a
    /// flag that swaps the trail for a collider, and a flag that drops the 56-unit offset of the
    /// start. Directions 0 to 3 go up, down, left and right. The unknown direction 9 keeps the
    /// given position as its start and heads for the zero point.
    /// </summary>
    public static TheoryData<object?[], Vector3, Vector3, float, bool, bool> ArrowRequests() => new()
    {
        // payload -> start, target, move time, trail, collider
        { [7, At, 0], At + new Vector3(0f, 56f, 0f), At + new Vector3(0f, 768f, 0f), 1f, true, false },
        { [7, At, 1], At + new Vector3(0f, -56f, 0f), At + new Vector3(0f, -768f, 0f), 1f, true, false },
        { [7, At, 2, null], At + new Vector3(-56f, 0f, 0f), At + new Vector3(-1366f, 0f, 0f), 2f, true, false },
        { [7, At, 3, null, true], At + new Vector3(56f, 0f, 0f), At + new Vector3(1366f, 0f, 0f), 2f, false, true },
        { [7, At, 3, null, false, true], At, At + new Vector3(1366f, 0f, 0f), 2f, true, false },
        { [7, At, 9], At, Vector3.Zero, 1f, true, false },
    };

    [Theory]
    [MemberData(nameof(ArrowRequests))]
    public void An_arrow_request_of_three_to_six_elements_sets_the_start_the_course_the_trail_and_the_collider(object?[] pPayload, Vector3 pStart, Vector3 pTarget, float pTime, bool pTrail, bool pCollider)
    {
        using var aRig = new EffectsRig();
        aRig.Raise("SpawnRowArrow", pPayload);

        var aArrow = Assert.Single(aRig.Live("RowColumnDestroyer"));
        var aEffect = aArrow.GetComponent<PeffectRowColDestroyer>()!;
        Assert.Equal(7, aEffect.mEffectID);
        Assert.Equal(pTrail, aArrow.GetComponent<Engine.Drawing.TrailRenderer>()!.Enabled);
        Assert.Equal(pCollider, aArrow.GetComponent<PolygonCollider2D>() is { IsTrigger: true });
        if (pCollider) return; // its course ends at the first obstacle it touches (below)
        var aStartedAt = aArrow.Position;
        // One frame's travel; for direction 0 it is (768 - 56) / 60, about 11.9 units. The arrow
        // may have made one step when first seen, so the start is checked to within that distance
        // plus 0.5.
        var aStep = (pTarget - pStart) / (pTime * 60f);
        Assert.True(Vector3.Distance(pStart, aStartedAt) <= aStep.Length() + 0.5f, $"start {aStartedAt}, expected near {pStart}");
        // A flight of 1 second is still out after 58 frames. At 61 it is at its target or already
        // back in the pool, and by 63 it has to be back.
        aRig.Host.StepSeconds(pTime - 2f / 60f);
        Assert.True(aRig.Host.Runtime.Pool.IsSpawned(aArrow));
        aRig.Host.Step(3);
        Assert.True(Vector3.Distance(pTarget, aArrow.Position) < 0.5f || !aRig.Host.Runtime.Pool.IsSpawned(aArrow));
        aRig.Host.Step(2);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aArrow));
    }

    /// <summary>
    /// First a stop event ends a flight, where id 6 must leave arrow 5 flying. Then a collision
    /// does, on a shot along row 5 from column 1 to column 17.
    /// </summary>
    [Fact]
    public void An_arrow_stops_on_its_own_effect_id_only_and_one_with_a_collider_stops_at_an_obstacle_with_sparks_but_not_at_its_source()
    {
        using var aRig = new EffectsRig();
        aRig.Raise("SpawnRowArrow", new object[] { 5, At, 3 });
        var aArrow = Assert.Single(aRig.Live("RowColumnDestroyer"));
        aRig.Raise("StopVisualEffectRowCol", 6);
        aRig.Host.Step();
        Assert.True(aRig.Host.Runtime.Pool.IsSpawned(aArrow));
        aRig.Raise("StopVisualEffectRowCol", 5);
        aRig.Host.Step(2);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aArrow));

        // A blocked square of the board's edge (row 1, left of the playing area) as the source, fired right across it.
        var aGrid = BoardManager.GetBoardGrid()!;
        var aSource = aGrid[5, 1]!;
        var aObstacle = aGrid[5, 17]!;
        Assert.True(aSource.mCollider!.Enabled && aObstacle.mCollider!.Enabled);
        // The last flag drops the start offset, so the arrow begins on the source itself. Passing
        // the source's collider as the fourth element is what lets it leave without stopping
        // there.
        aRig.Raise("SpawnRowArrow", new object?[] { 8, aSource.Object.Position, 3, aSource.mCollider, true, true });
        var aFlying = Assert.Single(aRig.Live("RowColumnDestroyer"));
        aRig.Host.RunUntil(() => aRig.Payloads("ShowVfxSparks").Any(), 200);
        var aSparksAt = (Vector3)aRig.Payloads("ShowVfxSparks").Single()!;
        Assert.InRange(aSparksAt.X, aObstacle.Object.Position.X - 56f, aObstacle.Object.Position.X);
        Assert.Equal(aSource.Object.Position.Y, aSparksAt.Y, 1);
        aRig.Host.Step(3);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aFlying));
        Assert.Single(aRig.Live("CollisionEffect"));
    }

    /// <summary>
    /// A returned arrow serves the next request, so state left from one flight could act on the
    /// next. Ids 5, 6 and 9 mark the three flights.
    /// </summary>
    [Fact]
    public void A_parked_arrow_stays_registered_ignores_every_stop_and_its_next_flight_stops_on_its_new_id_only()
    {
        using var aRig = new EffectsRig();
        var aBus = Match3EventHandler._mInstance!.Bus;
        aRig.Raise("SpawnRowArrow", new object[] { 5, At, 3 });
        var aArrow = Assert.Single(aRig.Live("RowColumnDestroyer"));
        var aListening = aBus.HandlerCount("StopVisualEffectRowCol");
        aRig.Raise("StopVisualEffectRowCol", 5);
        aRig.Host.Step(2);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aArrow));

        // Parked: the stop of its last flight and the parked id change nothing.
        aRig.Raise("StopVisualEffectRowCol", 5);
        aRig.Raise("StopVisualEffectRowCol", -1);
        aRig.Host.Step(2);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aArrow));

        aRig.Raise("SpawnRowArrow", new object[] { 6, At, 2 });
        // The same object has to come back, or the checks after this would only test a fresh
        // arrow.
        Assert.Same(aArrow, Assert.Single(aRig.Live("RowColumnDestroyer")));
        aRig.Raise("StopVisualEffectRowCol", 5);
        aRig.Host.Step(2);
        Assert.True(aRig.Host.Runtime.Pool.IsSpawned(aArrow));
        aRig.Raise("StopVisualEffectRowCol", 6);
        aRig.Host.Step(2);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aArrow));
        // Its smoke comes out on every flight, the one after parking as the first.
        aRig.Raise("SpawnRowArrow", new object[] { 9, At, 2 });
        Assert.Same(aArrow, Assert.Single(aRig.Live("RowColumnDestroyer")));
        aRig.Host.Step(10);
        var aSmoke = aArrow.GetComponentInChildren<Engine.Drawing.ParticleSystem>()!;
        Assert.True(aSmoke.IsPlaying && aSmoke.ParticleCount > 0, $"the reused arrow's smoke: playing {aSmoke.IsPlaying}, {aSmoke.ParticleCount} particles");
        aRig.Raise("StopVisualEffectRowCol", 9);
        aRig.Host.Step(2);
        // Flights and parking leave the stop's handlers as they were (no handler array made per flight).
        Assert.Equal(aListening, aBus.HandlerCount("StopVisualEffectRowCol"));
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }

    public static TheoryData<int, int, float> SquareFlips() => new()
    {
        // old type, column -> hold seconds (0: none)
        { (int)SquareType.COVERED, 12, 0f },
        { (int)SquareType.COVERED, 3, 0f },
        { (int)SquareType.STICKY, 12, 0.4f },
        { (int)SquareType.LOCK_RUNE_NORMAL, 12, 0.8f },
        { (int)SquareType.LOCK_HOLY_WATER, 12, 0.8f },
        { (int)SquareType.LOCK_EXPLODER, 3, 0.8f },
        { (int)SquareType.STAR_ESSENCE, 12, 0.6f },
    };

    /// <summary>
    /// Counts are relative to the holds taken before the event. A hold raises the drop and the
    /// match counter by one each, and both have to fall back together.
    /// </summary>
    [Theory]
    [MemberData(nameof(SquareFlips))]
    public void A_flipped_square_is_tossed_mirrored_in_the_left_half_and_its_hold_lasts_its_time(int pOldType, int pColumn, float pHold)
    {
        using var aRig = new EffectsRig();
        var aSquare = BoardManager.GetBoardGrid()![6, pColumn]!;
        var aTop = aRig.Host.Runtime.Drawing.Sprites.AddImage("test_top", 8, 8).Get(0);
        var aStart = EffectsRig.Holds();

        aRig.Raise("SquareFlipped", new object?[] { (SquareType)pOldType, new[] { aTop, aTop }, aSquare.Object });

        var aToss = Assert.Single(aRig.Live("SquareToss")).GetComponent<EffectSquareToss>()!;
        Assert.True(aToss.mTopSpriteToo);
        Assert.Equal(pColumn < 9 ? -1f : 1f, aToss.mRotation);
        Assert.Equal(pColumn < 9, aToss.mFallingSpeed.X < 0f);
        if (pHold == 0f)
        {
            Assert.Equal(aStart, EffectsRig.Holds());
            return;
        }
        Assert.Equal((aStart.Drop + 1, aStart.Match + 1), EffectsRig.Holds());
        // A hold of 0.8 seconds is 48 frames: still taken after 46, released by 49.
        aRig.Host.StepSeconds(pHold - 2f / 60f);
        Assert.Equal((aStart.Drop + 1, aStart.Match + 1), EffectsRig.Holds());
        aRig.Host.Step(3);
        Assert.Equal(aStart, EffectsRig.Holds());
        Assert.Equal(aRig.Service.HoldsTaken, aRig.Service.HoldsReleased);
    }

    /// <summary>
    /// Counts 2 to 12 include the neighbours of each threshold, so a rule such as "at least four"
    /// would fail at 5. The second value is the praise's index, or -1 for none.
    /// </summary>
    public static TheoryData<int, int> Chains()
    {
        var aData = new TheoryData<int, int>();
        for (var c = 2; c <= 12; c++) aData.Add(c, c switch { 4 => 1, 7 => 2, 11 => 3, _ => -1 });
        return aData;
    }

    /// <summary>
    /// The payload holds only the tested square. The chain length comes from the play stats, which
    /// must be set before the event is raised.
    /// </summary>
    [Theory]
    [MemberData(nameof(Chains))]
    public void The_praise_of_a_chain_is_pending_only_for_exactly_four_seven_and_eleven_matches_and_shows_after_its_wait(int pChain, int pIndex)
    {
        using var aRig = new EffectsRig();
        aRig.Host.StepSeconds(3f); // the start-of-play praise is over
        var aSquare = BoardManager.GetBoardGrid()![4, 8]!;
        Game.PlayerData.PlayStatsManagerNx.GetPlayStats()!.mAutoMatchCount = pChain;
        var aMatch = new RuneMatchResult { mSqTested = new SquareInfo(aSquare, pY: 4, pX: 8) };

        aRig.Raise("MatchMadeAuto", aMatch);

        Assert.Equal(pIndex >= 0, aRig.Service.mAnimateText);
        if (pIndex < 0) return;
        Assert.Equal(pIndex, aRig.Service.mPopUpIndex);
        Assert.Equal(new Vector2(aSquare.Object.Position.X, aSquare.Object.Position.Y), aRig.Service.mAnimateTextPos);
        // The third praise waits 1 second, the others 1.5. For 1.5 seconds, 90 frames, nothing
        // shows after 88 and the text is up by 91.
        var aWait = pIndex == 3 ? 1f : 1.5f;
        aRig.Host.StepSeconds(aWait - 2f / 60f);
        Assert.Empty(aRig.Live("PopUp" + pIndex));
        aRig.Host.Step(3);
        var aText = Assert.Single(aRig.Live("PopUp" + pIndex)).GetComponent<Engine.Drawing.TextRenderer>()!;
        Assert.Equal(new[] { "Good chain!", "Great chain!", "Magnificent!" }[pIndex - 1], aText.Text);
    }

    /// <summary>
    /// The test takes no step between the three matches, so the praise for four is still waiting
    /// when the seven arrives and replaces both its text and its position.
    /// </summary>
    [Fact]
    public void A_chain_of_four_then_seven_shows_one_praise_for_seven_at_the_last_position()
    {
        using var aRig = new EffectsRig();
        aRig.Host.StepSeconds(3f);
        var aStats = Game.PlayerData.PlayStatsManagerNx.GetPlayStats()!;
        var aGrid = BoardManager.GetBoardGrid()!;
        RuneMatchResult Match(int pX) => new() { mSqTested = new SquareInfo(aGrid[5, pX], pY: 5, pX: pX) };
        aStats.mAutoMatchCount = 4;
        aRig.Raise("MatchMadeAuto", Match(4));
        aStats.mAutoMatchCount = 5;
        aRig.Raise("MatchMadeAuto", Match(6));
        aStats.mAutoMatchCount = 7;
        aRig.Raise("MatchMadeAuto", Match(10));
        aRig.Host.StepSeconds(1.5f + 2f / 60f);
        Assert.Empty(aRig.Live("PopUp1"));
        var aShown = Assert.Single(aRig.Live("PopUp2"));
        Assert.Equal(aGrid[5, 10]!.Object.Position.X, aShown.Position.X, 1);
    }

    /// <summary>
    /// The request without a rune does name an end, so an empty list of ends cannot be why no bolt
    /// appears.
    /// </summary>
    [Fact]
    public void A_colour_bolt_request_sends_one_bolt_per_end_two_hundredths_apart_and_none_without_a_rune()
    {
        using var aRig = new EffectsRig();
        var aRequest = new VisualEffectsManagerKv.VisualEffectColorDestroyer { mRuneId = 21, mStartPos = At, mDelay = 0.4f };
        aRequest.mEnds.AddRange([At + new Vector3(200f, 0f, 0f), At + new Vector3(0f, 150f, 0f), At - new Vector3(120f, 60f, 0f)]);
        aRig.Raise("SpawnVisualEffect", new VisualEffectsManagerKv.VisualEffectColorDestroyer { mRuneId = -1, mEnds = [At] });
        Assert.Empty(aRig.Live("ColorDestroyer"));

        aRig.Raise("SpawnVisualEffect", aRequest);

        var aBolts = aRig.Live("ColorDestroyer").Select(static o => o.GetComponent<PeffectColorDestroyer>()!).ToList();
        Assert.Equal(3, aBolts.Count);
        Assert.All(aBolts, static b => Assert.Equal(11, b.mPath!.Length));
        // The delay is spread over the 11 path points: 0.4 / 11 is about 0.036 seconds each.
        Assert.All(aBolts, static b => Assert.Equal(0.4f / 11f, b.mPathTimer, 5));
        // The timers use the delay after its step: 0.4 + 0.22, 0.24 and 0.26.
        var aLives = aBolts.Select(static b => b.mLifetime).Order().ToArray();
        Assert.Equal(new[] { 0.62f, 0.64f, 0.66f }, aLives, new FloatNear(1e-3f));
    }

    /// <summary>
    /// Nearness is not transitive, so this suits comparing two sequences element by element, not
    /// the keys of a set or dictionary.
    /// </summary>
    private sealed class FloatNear(float pTolerance) : IEqualityComparer<float>
    {
        public bool Equals(float pA, float pB) => MathF.Abs(pA - pB) <= pTolerance;
        /// <summary>
        /// Values that count as equal need the same hash code, and with a tolerance only a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(float pValue) => 0;
    }
}
