/*
 * Checks single runes frame by frame: state timers, moves, removal events, line rules, images and
 * the resting pulse. Most tests create a Fixture, take a rune from NewRune, write mRuneData fields
 * to put it in a state, then step the host, where a frame lasts 1/60 s. They read the result from
 * the rune itself or from the fixture's journal of bus events. An event reaches the journal during
 * a step after it was raised, so a test steps before it looks there. The pool test works on a
 * whole board through BoardRig instead.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Board;

public sealed class RuneTests
{
    /// <summary>A host with a match-3 bus whose rune events are journalled as (frame, name, payload).</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost Host = new();
        /// <summary>
        /// Frame is taken when the handler runs, not when the rune raises the event, so expected
        /// frames include one frame for delivery.
        /// </summary>
        public readonly List<(long Frame, string Name, Rune.RuneData Data)> Events = new();

        public Fixture()
        {
            // The bus component is spawned before the handlers register and before a rune exists,
            // so it is there when the first event is raised.
            Host.Spawn<Match3EventHandler>("Match3Board");
            foreach (var aName in new[] { "RuneRemoved", "ApplyRuneEffect" })
            {
                // The cast ties both event names to a RuneData payload; a payload of another type
                // would throw here instead of being journalled.
                Match3EventHandler.AddHandler(aName, e => Events.Add((Host.Frame, e.mEventType, (Rune.RuneData)e.mEventData!)));
            }
        }

        /// <summary>A rune from the template, reset as the spawner does, with an id, modifiers and one frame per image.</summary>
        public Rune NewRune(int pId, uint pModifiers = 0, int pMainFrames = 1)
        {
            var aRune = BoardPrefabs.Rune.Instantiate().GetComponent<Rune>()!;
            // Reset sets the id to -1, so it has to run before the id is assigned.
            aRune.Reset();
            aRune.mRuneData.mRuneID = pId;
            aRune.SetModifiers(pModifiers);
            // Without modifiers there are no overlay frames. With them there are two, enough to
            // make the overlay animate, and the names carry the id or modifier value so that a
            // test can tell which image a renderer shows.
            aRune.SetSprites(Frames("main" + pId, pMainFrames), Frames("shine", 3), pModifiers == 0 ? null : Frames("modifier" + pModifiers, 2));
            return aRune;
        }

        /// <summary>
        /// The sheet count is read again for each frame while the sequence is evaluated, which
        /// keeps names distinct as sheets are added. Tests therefore compare just the start of a
        /// sprite name.
        /// </summary>
        public Sprite[] Frames(string pName, int pCount) =>
            [.. Enumerable.Range(0, pCount).Select(i => Host.Runtime.Drawing.Sprites.AddImage($"{pName}_{i}_{Host.Runtime.Drawing.Sprites.SheetCount}", 112, 112).Get(0)!)];

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A missing child object throws here; a missing renderer is passed on as null and throws at
    /// the caller's first use of it.
    /// </summary>
    private static SpriteRenderer RendererOf(SceneObject? pObject) => pObject!.GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Counted from the frame S before the call: RuneRemoved is heard at S+1, the rune is Dead
    /// after 0.2 s (12 frames) with ApplyRuneEffect heard at S+13, and it reaches CanRemove after
    /// 0.4 s (24 frames) at S+24. The 0.3 passed to Disappear is neither of these two times.
    /// </summary>
    [Fact]
    public void A_disappearing_rune_reports_its_removal_at_once_its_effect_after_a_fifth_of_a_second_and_may_go_at_four_tenths()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_004);
        aRune.mRuneData.mState = Rune.State.Matching;
        aRune.Object.Position = new Vector3(100f, -50f, 0f);
        aFix.Host.Step();
        // Read after one settling step, so the offsets below count from the last frame before
        // Disappear.
        var aStart = aFix.Host.Frame;

        aRune.Disappear(0.3f);
        aFix.Host.Step();
        Assert.Equal(Rune.State.Disappearing, aRune.mRuneData.mState);
        aFix.Host.RunUntil(() => aRune.mRuneData.mState == Rune.State.CanRemove, 60);
        var aCanRemoveAt = aFix.Host.Frame;
        Assert.Equal(2, aFix.Events.Count);

        var (aRemoved, aEffect) = (aFix.Events[0], aFix.Events[1]);
        Assert.Equal(("RuneRemoved", aStart + 1), (aRemoved.Name, aRemoved.Frame));
        // The payload was taken between two changes: it already carries MarkedForDestruction but
        // still holds Matching, the state from before the call, while the rune itself has moved on
        // to Disappearing.
        Assert.Equal(Rune.State.Matching, aRemoved.Data.mState);
        Assert.True(aRemoved.Data.IsSetProperty(Rune.RuneProps.MarkedForDestruction));
        // The test sets no target, so this shows that the event reports the rune's own position
        // through mPosTarget.
        Assert.Equal(new Vector3(100f, -50f, 0f), aRemoved.Data.mPosTarget);
        Assert.Equal(("ApplyRuneEffect", aStart + 13), (aEffect.Name, aEffect.Frame)); // Dead after 12 frames, heard in the next
        Assert.Equal(Rune.State.Dead, aEffect.Data.mState);
        Assert.True(aEffect.Data.IsSetProperty(Rune.RuneProps.MarkedForDestruction));
        Assert.Equal(RuneIds.RUNE_004, aEffect.Data.mRuneID);
        Assert.Equal(aStart + 24, aCanRemoveAt);
        Assert.Equal(0f, RendererOf(aRune.ObjBaseSprite).Alpha, 3); // faded out
    }

    /// <summary>
    /// A time of zero skips Disappearing: the rune is Dead as soon as the call returns and
    /// CanRemove after one step. The further 30 frames rule out a late event, since an ordinary
    /// disappearance has its effect heard after 13.
    /// </summary>
    [Fact]
    public void A_rune_told_to_disappear_at_once_raises_nothing_and_may_go_at_its_next_frame()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_002);
        aRune.mRuneData.mState = Rune.State.Normal;
        aFix.Host.Step();

        aRune.Disappear(0f);
        Assert.Equal(Rune.State.Dead, aRune.mRuneData.mState);
        aFix.Host.Step();

        Assert.Equal(Rune.State.CanRemove, aRune.mRuneData.mState);
        aFix.Host.Step(30);
        Assert.Empty(aFix.Events);
    }

    [Fact]
    public void The_payloads_are_copies_that_later_changes_to_the_rune_do_not_reach()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_010);
        aRune.Disappear(0.3f);
        aFix.Host.Step(2);

        // RuneRemoved is in the journal after the two steps. If its payload shared data with the
        // rune, the id 40 and the DestroyedByBomb flag set here would show up in it.
        aRune.mRuneData.mRuneID = 40;
        aRune.SetProps(Rune.RuneProps.DestroyedByBomb);

        Assert.Equal(RuneIds.RUNE_010, aFix.Events[0].Data.mRuneID);
        Assert.False(aFix.Events[0].Data.IsSetProperty(Rune.RuneProps.DestroyedByBomb));
    }

    /// <summary>
    /// The rows combine an id rule with a direction rule. RUNE_ANY lines up with RUNE_001 and with
    /// itself but not with a bomb; a bomb lines up with its own id but not with RUNE_ANY; a weight
    /// does not even line up with another weight. A matcher modifier then adds its direction:
    /// RUNE_001 with RUNEMODIF_VERT_MATCHER meets RUNE_001 in a vertical line and refuses it in a
    /// horizontal one.
    /// </summary>
    [Theory]
    // own id, own modifiers, other id, vertical line: lines up
    [InlineData(RuneIds.RUNE_ANY, 0u, RuneIds.RUNE_LIFE, false, false)] // a drawable special is not coloured
    [InlineData(RuneIds.RUNE_ANY, 0u, RuneIds.RUNE_001, false, true)]
    [InlineData(RuneIds.RUNE_ANY, 0u, RuneIds.RUNE_036, true, true)]
    [InlineData(RuneIds.RUNE_ANY, 0u, RuneIds.RUNE_ANY, true, true)]
    [InlineData(RuneIds.RUNE_ANY, 0u, RuneIds.RUNE_BOMB, false, false)]
    [InlineData(RuneIds.RUNE_BOMB, 0u, RuneIds.RUNE_BOMB, false, true)]
    [InlineData(RuneIds.RUNE_BOMB, 0u, RuneIds.RUNE_ANY, false, false)]
    [InlineData(RuneIds.RUNE_BOMB, 0u, RuneIds.RUNE_BOMB_BIG, false, false)]
    [InlineData(RuneIds.RUNE_WEIGHT, 0u, RuneIds.RUNE_WEIGHT, true, false)]
    [InlineData(RuneIds.RUNE_HOLY_WATER, 0u, RuneIds.RUNE_ANY, true, false)]
    [InlineData(RuneIds.RUNE_001, 0u, RuneIds.RUNE_DESTRY_ALL_OFTYPE, false, false)]
    [InlineData(RuneIds.RUNE_001, 0u, RuneIds.RUNE_001, false, true)]
    [InlineData(RuneIds.RUNE_001, 0u, RuneIds.RUNE_002, false, false)]
    [InlineData(RuneIds.RUNE_001, 0u, RuneIds.RUNE_ANY, true, true)]
    [InlineData(RuneIds.RUNE_MATCH4, 0u, RuneIds.RUNE_ANY, true, false)]
    [InlineData(RuneIds.RUNE_001, RuneModifiers.RUNEMODIF_VERT_MATCHER, RuneIds.RUNE_001, false, false)]
    [InlineData(RuneIds.RUNE_001, RuneModifiers.RUNEMODIF_VERT_MATCHER, RuneIds.RUNE_001, true, true)]
    [InlineData(RuneIds.RUNE_001, RuneModifiers.RUNEMODIF_HORIZ_MATCHER, RuneIds.RUNE_001, true, false)]
    [InlineData(RuneIds.RUNE_001, RuneModifiers.RUNEMODIF_HORIZ_MATCHER, RuneIds.RUNE_ANY, false, true)]
    [InlineData(RuneIds.RUNE_001, RuneModifiers.RUNEMODIF_BOMB, RuneIds.RUNE_001, true, true)]
    public void The_line_test_follows_the_id_rules_and_the_matcher_modifiers(int pOwn, uint pModifiers, int pOther, bool pVertical, bool pMatches)
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(pOwn, pModifiers);

        Assert.Equal(pMatches, aRune.CanMatch(pOther, pVertical));
        // The mark must override the id and direction rules in both overloads, including for the
        // rows that matched a moment before.
        aRune.SetProps(Rune.RuneProps.MarkedForDestruction);
        Assert.False(aRune.CanMatch(pOther, pVertical));
        Assert.False(aRune.CanMatch(pVertical));
    }

    /// <summary>
    /// This overload names no other rune and asks whether the rune may take part in a line of that
    /// direction at all. Both runes share one id, so the modifier alone makes the difference.
    /// </summary>
    [Fact]
    public void A_vertical_matcher_fails_every_horizontal_line_and_a_horizontal_matcher_every_vertical_one()
    {
        using var aFix = new Fixture();
        var aVertical = aFix.NewRune(RuneIds.RUNE_005, RuneModifiers.RUNEMODIF_VERT_MATCHER);
        var aHorizontal = aFix.NewRune(RuneIds.RUNE_005, RuneModifiers.RUNEMODIF_HORIZ_MATCHER);

        Assert.Equal((true, false), (aVertical.CanMatch(pMatchVertical: true), aVertical.CanMatch(pMatchVertical: false)));
        Assert.Equal((false, true), (aHorizontal.CanMatch(pMatchVertical: true), aHorizontal.CanMatch(pMatchVertical: false)));
    }

    /// <summary>
    /// For the ids that go off, OnSwapEnd starts the disappearance itself and returns true. For the
    /// rest it returns false and leaves the rune in Swapping, which a later SwapEnd can turn into
    /// Normal.
    /// </summary>
    [Theory]
    [InlineData(RuneIds.RUNE_BOMB, true)]
    [InlineData(RuneIds.RUNE_BOMB_BIG, true)]
    [InlineData(RuneIds.RUNE_ARROW_ROW, true)]
    [InlineData(RuneIds.RUNE_ARROW_COL, true)]
    [InlineData(RuneIds.RUNE_ARROW_ROW3, true)]
    [InlineData(RuneIds.RUNE_ARROW_COL3, true)]
    [InlineData(RuneIds.RUNE_ARROW_ROWCOL, true)]
    [InlineData(RuneIds.RUNE_ARROW_ROWCOL3, true)]
    [InlineData(RuneIds.RUNE_DESTRY_ALL_OFTYPE, true)]
    [InlineData(RuneIds.RUNE_ANY, false)]
    [InlineData(RuneIds.RUNE_WEIGHT, false)]
    [InlineData(RuneIds.RUNE_EXPLODER, false)]
    [InlineData(RuneIds.RUNE_MATCH4, false)]
    [InlineData(RuneIds.RUNE_001, false)]
    public void At_the_end_of_a_swap_bombs_arrows_and_the_colour_clearer_go_off_and_the_clearer_notes_the_other_rune(int pId, bool pGoesOff)
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(pId);
        aRune.mRuneData.mState = Rune.State.Swapping;

        Assert.Equal(pGoesOff, aRune.OnSwapEnd(27));

        Assert.Equal(pGoesOff ? Rune.State.Disappearing : Rune.State.Swapping, aRune.mRuneData.mState);
        // 27 is passed in as the id of the swap partner. The colour clearer stores it; the other
        // ids keep the -1 that Reset wrote.
        Assert.Equal(pId == RuneIds.RUNE_DESTRY_ALL_OFTYPE ? 27 : -1, aRune.mRuneData.mOtherRuneID);
        aFix.Host.Step();
        Assert.Equal(pGoesOff ? 1 : 0, aFix.Events.Count);
    }

    /// <summary>
    /// A fall time of 0.15 s is nine frames, so the rune still falls after eight and rests after
    /// the ninth. The bounce moves the base image by about 10 units and takes 0.1 s each way: near
    /// the top after 5 frames (0.083 s), back at zero after 12 (0.2 s).
    /// </summary>
    [Fact]
    public void A_landing_rune_comes_to_rest_when_its_fall_time_is_up_and_bounces()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_003);
        var aBase = aRune.ObjBaseSprite!;
        aRune.mRuneData.mState = Rune.State.Falling;
        aRune.mRuneData.mTimer = 0.15f;

        aFix.Host.Step(8);
        Assert.Equal(Rune.State.Falling, aRune.mRuneData.mState);
        aFix.Host.Step();
        Assert.Equal(Rune.State.Normal, aRune.mRuneData.mState);
        Assert.True(aRune.mEndFall.mFxEndFallDisplay);
        Assert.Equal(0.1f, aRune.mEndFall.mFxEndFallOneSideTime);
        aFix.Host.Step(5);
        Assert.InRange(aBase.LocalPosition.Y, 9.7f, 10f); // up in 0.095 s
        aFix.Host.Step(7);
        Assert.Equal(0f, aBase.LocalPosition.Y, 3);
        Assert.False(aRune.mEndFall.mFxEndFallDisplay);
    }

    /// <summary>
    /// The two states end in opposite ways. UnSwapping ignores SwapEnd and runs out with its timer,
    /// 0.3 s or 18 frames; Swapping has no time limit, as 60 frames show, and waits for SwapEnd.
    /// </summary>
    [Fact]
    public void Swap_states_time_out_or_end_only_as_their_rules_say()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_003);
        aRune.mRuneData.mState = Rune.State.UnSwapping;
        aRune.mRuneData.mTimer = 0.3f;

        aRune.SwapEnd();
        Assert.Equal(Rune.State.UnSwapping, aRune.mRuneData.mState);
        Assert.False(aRune.CanSwap());
        aFix.Host.Step(18);
        Assert.Equal(Rune.State.Normal, aRune.mRuneData.mState);
        Assert.False(aRune.mEndFall.mFxEndFallDisplay); // only a fall ends with a bounce
        Assert.True(aRune.CanSwap());

        aRune.mRuneData.mState = Rune.State.Swapping;
        aFix.Host.Step(60);
        Assert.Equal(Rune.State.Swapping, aRune.mRuneData.mState);
        aRune.SwapEnd();
        Assert.Equal(Rune.State.Normal, aRune.mRuneData.mState);

        aRune.SetMatched();
        Assert.Equal(Rune.State.Matching, aRune.mRuneData.mState);
        Assert.True(aRune.HasProps(Rune.RuneProps.WasSwapped));
        // Asking for two properties at once fails when one is missing: WasSwapped is set here,
        // AutoMatched is not.
        Assert.False(aRune.HasProps(Rune.RuneProps.WasSwapped | Rune.RuneProps.AutoMatched));
    }

    [Fact]
    public void A_path_move_walks_its_points_in_order_and_keeps_the_last_known_segment_time_when_the_time_list_is_short()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_003);
        Vector3[] aPath = [new(0f, -56f, 0f), new(56f, -112f, 0f), new(56f, -168f, 0f)];

        aRune.MoveOnPathWithTime(aPath, [0.1f, 0.2f], 0f);
        aRune.mRuneData.mState = Rune.State.AnimatingMove;
        aPath[2] = Vector3.Zero; // the rune keeps its own copy
        // The three segments take 0.1 + 0.2 + 0.2 = 0.5 s, or 30 frames; the accepted range leaves
        // one extra frame for each segment.
        var aFrames = aFix.Host.RunUntil(() => aRune.mRuneData.mState == Rune.State.Normal, 120);

        // 0.1 s, then 0.2 s, then the last segment again 0.2 s (each segment waits for its own tween).
        Assert.InRange(aFrames, 30, 33);
        Assert.Equal(new Vector3(56f, -168f, 0f), aRune.Object.LocalPosition);
        // The index stops on the last point, 2 for three points, and does not run on to the length
        // of the path.
        Assert.Equal(2, aRune.mRuneData.mPathIx);
        Assert.True(aRune.mEndFall.mFxEndFallDisplay);
    }

    /// <summary>
    /// Sharing 0.4 s among four points gives 0.1 s for each, held in mPathTimer, while mTweenTimer
    /// holds the total. That makes 24 frames, and the range up to 28 leaves one extra frame per
    /// segment.
    /// </summary>
    [Fact]
    public void A_path_move_with_one_total_time_shares_it_among_the_points()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_003);
        Vector3[] aPath = [new(0f, -56f, 0f), new(0f, -112f, 0f), new(0f, -168f, 0f), new(0f, -224f, 0f)];

        aRune.MoveOnPath(aPath, 0.4f, 0f);
        aRune.mRuneData.mState = Rune.State.AnimatingMove;
        Assert.Equal(0.1f, aRune.mRuneData.mPathTimer);
        Assert.Equal(0.4f, aRune.mTweenTimer);
        var aFrames = aFix.Host.RunUntil(() => aRune.mRuneData.mState == Rune.State.Normal, 120);

        Assert.InRange(aFrames, 24, 28);
        Assert.Equal(new Vector3(0f, -224f, 0f), aRune.Object.LocalPosition);
    }

    [Fact]
    public void The_resting_pulse_runs_only_at_rest_when_allowed_and_above_the_lowest_graphics_quality()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_003);
        aRune.mRuneData.mState = Rune.State.Normal;
        aRune.mRuneData.mCanPulseSize = true;
        aFix.Host.Step(10);
        Assert.Equal(0, aRune.mGraphicsQuality); // no settings: the lowest quality
        // This is still the scale that Reset left. A pulse write would have set Z to 1, so even a
        // write of the same size would be noticed.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), aRune.Object.LocalScale);

        aRune.mGraphicsQuality = 1;
        aRune.mSizeAngle = 0f;
        aFix.Host.Step();
        // The pulse size is the base scale less 0.07 plus 0.03 times the cosine of the phase, so
        // with a base of 0.5 it stays between 0.40 and 0.46. One frame turns the phase from 0 to
        // 0.1/60, and the size is taken from the turned phase.
        var aExpected = 0.5f - 0.07f + 0.03f * MathF.Cos(0.1f / 60f);
        Assert.True(Vector3.Distance(new Vector3(aExpected, aExpected, 1f), aRune.Object.LocalScale) < 1e-5f, aRune.Object.LocalScale.ToString());

        aRune.mRuneData.mCanPulseSize = false;
        // A scale of one lies outside the range of the pulse, so finding it unchanged proves that
        // nothing was written.
        aRune.Object.LocalScale = Vector3.One;
        aFix.Host.Step(3);
        Assert.Equal(Vector3.One, aRune.Object.LocalScale);
        aRune.mRuneData.mCanPulseSize = true;
        aRune.mRuneData.mState = Rune.State.Falling;
        // One second keeps the rune falling through the three steps; with the pulse allowed again,
        // the state is what holds it back.
        aRune.mRuneData.mTimer = 1f;
        aFix.Host.Step(3);
        Assert.Equal(Vector3.One, aRune.Object.LocalScale);
    }

    /// <summary>A rune at rest that may pulse, with the graphics above the lowest quality, its phase at <paramref name="pAngle"/>.</summary>
    private static Rune PulsingRune(Fixture pFix, float pAngle)
    {
        var aRune = pFix.NewRune(RuneIds.RUNE_003);
        aRune.mRuneData.mState = Rune.State.Normal;
        aRune.mRuneData.mCanPulseSize = true;
        // These steps run at the lowest quality, so the scale stays at (0.5, 0.5, 0.5). The first
        // pulsing frame must then write, because Z is not 1.
        pFix.Host.Step(10);
        aRune.mGraphicsQuality = 1;
        aRune.mSizeAngle = pAngle;
        return aRune;
    }

    [Fact]
    public void The_resting_pulse_follows_its_curve_within_a_fifth_of_a_pixel_and_leaves_the_rune_untouched_most_frames()
    {
        using var aFix = new Fixture();
        var aRune = PulsingRune(aFix, 1f); // where the curve is steep
        var aWrites = 0;
        var aLast = aRune.Object.LocalScale;
        for (var f = 1; f <= 600; f++)
        {
            aFix.Host.Step();
            // Computed from the frame number rather than from mSizeAngle, so an error that builds
            // up in the rune's phase would show. Over 600 frames the phase goes from 1 to 2, past
            // the quarter turn where the cosine falls fastest.
            var aCurve = 0.5f - 0.07f + 0.03f * MathF.Cos(1f + f * 0.1f / 60f);
            var aScale = aRune.Object.LocalScale;
            Assert.True(MathF.Abs(aScale.X - aCurve) < Rune.PulseStep && aScale.Y == aScale.X && aScale.Z == 1f, $"frame {f}: {aScale} against {aCurve}");
            if (aScale != aLast) aWrites++;
            aLast = aScale;
        }
        // 10 s of the pulse move the scale by about 0.025: some ten writes, not 600.
        Assert.InRange(aWrites, 2, 30);
    }

    /// <summary>
    /// Every frame the pulse leaves the scale the rule gives: the phase turned by a frame, and the scale written as
    /// (size, size, 1) when it is a step or more from the size or not of that form, else left as it was; also when the
    /// scale, the base scale, the phase or the speed are set from outside in the middle of the rest.
    /// </summary>
    [Fact]
    public void The_resting_pulse_writes_the_scale_of_the_rule_in_every_frame_whatever_is_set_from_outside()
    {
        using var aFix = new Fixture();
        var aRune = PulsingRune(aFix, 0.3f);
        (int Frame, Action Change)[] aChanges =
        [
            (90, () => aRune.Object.LocalScale = new Vector3(0.47f, 0.47f, 1f)),
            (200, () => aRune.Object.LocalScale = new Vector3(0.6f, 0.6f, 0.6f)),
            (310, () => aRune.Object.LocalScale = new Vector3(aRune.Object.LocalScale.X, aRune.Object.LocalScale.X + 0.001f, 1f)),
            (420, () => aRune.BaseScale = 0.55f),
            (530, () => aRune.mSizeAngle = 3f),
            (640, () => aRune.mSizeChangeTimeScaling = 2.5f),
            (750, () => aRune.mSizeChangeTimeScaling = 0.1f),
            (860, () => aRune.mSizeAngle = 2f * MathF.PI - 0.01f),
        ];
        // The changes cover a scale of the right form but outside the range (0.47), a Z other than
        // 1, a Y that differs from X, the base scale, the phase and the speed. The last one puts
        // the phase 0.01 short of a full turn, so that at 0.1/60 a frame it wraps after about six
        // frames.
        var aNext = 0;
        var aWrites = 0;
        var aWrote = false;
        for (var f = 1; f <= 1200; f++)
        {
            // Each change in the frame after a write from its frame on: the one furthest from the next look of its own.
            if (aNext < aChanges.Length && aChanges[aNext].Frame <= f && aWrote) aChanges[aNext++].Change();
            // The expectation is worked out before the step, from the same fields the rune is
            // about to read.
            var aAngle = aRune.mSizeAngle + FrameTime.FixedStep * aRune.mSizeChangeTimeScaling;
            var aSize = aRune.BaseScale - 0.07f + 0.03f * MathF.Cos(aAngle);
            var aScale = aRune.Object.LocalScale;
            // The negated comparison makes a difference of exactly one step count as a write, and
            // a NaN as well.
            var aWrite = !(MathF.Abs(aScale.X - aSize) < Rune.PulseStep) || aScale.Y != aScale.X || aScale.Z != 1f;
            var aExpected = aWrite ? new Vector3(aSize, aSize, 1f) : aScale;
            // Wrapped after the size is computed, and by subtraction, so the remainder is kept.
            // The phase is compared without tolerance below, so this arithmetic has to follow the
            // rune's own order of operations.
            if (aAngle > 2f * MathF.PI) aAngle -= 2f * MathF.PI;
            aFix.Host.Step();
            Assert.True(aExpected == aRune.Object.LocalScale, $"frame {f}: {aRune.Object.LocalScale}, the rule {aExpected}");
            Assert.Equal(aAngle, aRune.mSizeAngle);
            if (aWrite) aWrites++;
            aWrote = aWrite;
        }
        // A change waits for a frame that follows a write, so one could be left over at the end;
        // this makes sure that none was.
        Assert.Equal(aChanges.Length, aNext);
        Assert.InRange(aWrites, 10, 400);
    }

    [Theory]
    // modifiers; where the main image shows (b base, s small); where the overlay shows (s small, o the rune itself, - none); small and shine scales
    [InlineData(0u, 'b', '-', 1f, 1f)]
    [InlineData(RuneModifiers.RUNEMODIF_VERT_MATCHER, 's', 'o', 0.6f, 1f)]
    [InlineData(RuneModifiers.RUNEMODIF_HORIZ_MATCHER, 's', 'o', 0.6f, 1f)]
    [InlineData(RuneModifiers.RUNEMODIF_CLEAR_COLUMN, 'b', 's', 0.9f, 1.11f)]
    [InlineData(RuneModifiers.RUNEMODIF_CLEAR_ROW, 'b', 's', 0.9f, 1.11f)]
    [InlineData(RuneModifiers.RUNEMODIF_BOMB, 'b', 's', 0.6f, 1.665f)]
    [InlineData(32u, 'b', 's', 1f, 1f)]
    public void The_modifier_decides_which_image_shows_the_rune_and_which_its_overlay(uint pModifiers, char pMain, char pOverlay, float pSmall, float pShine)
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_020, pModifiers);
        // Any letter other than b or s, which here means o, stands for the rune object itself.
        SceneObject Holder(char pWhere) => pWhere switch { 'b' => aRune.ObjBaseSprite!, 's' => aRune.ObjSmallSprite!, _ => aRune.Object };

        var aMain = RendererOf(Holder(pMain));
        Assert.True(aMain.Enabled);
        Assert.StartsWith("main" + RuneIds.RUNE_020, aMain.Sprite!.Name);
        // mSprAnim has to follow the main image: with the matcher modifiers it is the animator of
        // the small child, otherwise that of the base child.
        Assert.Same(Holder(pMain).GetComponent<SpriteAnimSimpleNx>(), aRune.mSprAnim);
        if (pOverlay == '-')
        {
            Assert.False(RendererOf(aRune.ObjSmallSprite).Enabled);
            Assert.False(RendererOf(aRune.Object).Enabled);
        }
        else
        {
            var aOverlay = RendererOf(Holder(pOverlay));
            Assert.True(aOverlay.Enabled);
            Assert.StartsWith("modifier" + pModifiers, aOverlay.Sprite!.Name);
            Assert.True(Holder(pOverlay).GetComponent<SpriteAnimSimpleNx>()!.IsAnimating()); // two frames loop
        }
        Assert.Equal(new Vector3(pSmall, pSmall, 1f), aRune.ObjSmallSprite!.LocalScale);
        // In the clear and bomb rows the two scales multiply to about one: 0.9 x 1.11 and 0.6 x
        // 1.665 both give 0.999. The matcher rows shrink the small child but leave the shine at 1.
        Assert.Equal(new Vector3(pShine, pShine, 1f), aRune.ObjShine!.LocalScale);
        Assert.False(RendererOf(aRune.ObjShine).Enabled); // the shine waits, dark
        Assert.Equal(0f, RendererOf(aRune.ObjShine).Alpha);
    }

    /// <summary>
    /// The first use shows its main image on the small child and its overlay on the rune itself,
    /// both animated. The second use is plain and shows on the base child, so whatever Reset and
    /// SetSprites failed to switch off would stay visible in the other two places.
    /// </summary>
    [Fact]
    public void A_reused_rune_shows_no_image_of_its_earlier_use()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_020, RuneModifiers.RUNEMODIF_VERT_MATCHER, pMainFrames: 3);
        aRune.Fade(1f, 0.05f, 0f);
        aFix.Host.Step(5);

        aRune.Reset();
        Assert.Equal(Rune.State.Dead, aRune.mRuneData.mState);
        Assert.Equal((-1, -1, -1, -1), (aRune.mRuneData.mRuneID, aRune.mRuneData.mX, aRune.mRuneData.mY, aRune.mRuneData.mOtherRuneID));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), aRune.Object.LocalScale);
        aRune.mRuneData.mRuneID = RuneIds.RUNE_021;
        aRune.SetSprites(aFix.Frames("plain", 1), null, null);
        aRune.Fade(1f, 0.05f, 0f);
        aFix.Host.Step(5);

        Assert.True(RendererOf(aRune.ObjBaseSprite).Enabled);
        Assert.Equal(1f, RendererOf(aRune.ObjBaseSprite).Alpha, 3);
        Assert.False(RendererOf(aRune.ObjSmallSprite).Enabled); // the earlier main image
        Assert.False(RendererOf(aRune.Object).Enabled); // the earlier overlay
        Assert.False(aRune.ObjSmallSprite!.GetComponent<SpriteAnimSimpleNx>()!.IsAnimating());
    }

    [Fact]
    public void Moves_fades_and_the_swap_move_set_the_rune_timers_and_scales()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_003);

        aRune.Move(new Vector3(0f, -56f, 0f), 0.2f, 0f);
        // Starting a move sets the scale at once to 0.9 of the base scale, here 0.9 x 0.5 = 0.45,
        // on all three axes.
        Assert.Equal(new Vector3(0.45f, 0.45f, 0.45f), aRune.Object.LocalScale);
        Assert.Equal(0.2f, aRune.mTweenTimer);
        Assert.True(aRune.IsTweening());
        aFix.Host.Step(12);
        Assert.Equal(new Vector3(0f, -56f, 0f), aRune.Object.LocalPosition);
        // The target is reached after 12 frames (0.2 s), but IsTweening turns false one frame
        // later, so code that waits for it gets that extra frame.
        aFix.Host.Step();
        Assert.False(aRune.IsTweening());

        aRune.Fade(1f, 0.2f, 0.01f);
        // A delay of 0.01 leaves the timer at the plain duration, while the delay of 0.1 below is
        // added: 0.2 + 0.1 = 0.3.
        Assert.Equal(0.2f, aRune.mTweenTimer);
        aRune.Fade(1f, 0.2f, 0.1f);
        Assert.Equal(0.3f, aRune.mTweenTimer, 5);

        // The fades must not run on into the swap move, and the scale has to be restored because
        // Move left it at 0.45.
        aRune.CancelTweens();
        aRune.Object.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        aRune.MoveSwapping(new Vector3(56f, -56f, 0f), 0.3f, 0f, pIsUpper: true);
        aFix.Host.Step(9); // 0.45 x 0.3 s: grown to its largest
        Assert.InRange(aRune.Object.LocalScale.X, 0.68f, 0.7f);
        aFix.Host.Step(9);
        Assert.Equal(new Vector3(56f, -56f, 0f), aRune.Object.LocalPosition);
        Assert.Equal(0.5f, aRune.Object.LocalScale.X, 3);
    }

    [Fact]
    public void Selection_swaps_the_base_material_and_the_shine_plays_once_and_goes_dark()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_003);
        var aShine = RendererOf(aRune.ObjShine);

        aRune.Select();
        Assert.Same(aRune.RuneSelectedMaterial, RendererOf(aRune.ObjBaseSprite).Material);
        aRune.Deselect();
        Assert.Same(aRune.RuneUnSelectedMaterial, RendererOf(aRune.ObjBaseSprite).Material);

        aRune.ShineOnce(0.05f);
        Assert.True(aShine.Enabled);
        Assert.Equal(1f, aShine.Alpha);
        aFix.Host.Step(12);
        Assert.Equal(0f, aShine.Alpha);
    }

    /// <summary>
    /// The text prints raw numbers, with the row before the column: RUNE_003 appears as 20 and
    /// RUNEMODIF_BOMB as 16.
    /// </summary>
    [Fact]
    public void The_text_form_names_id_row_column_modifiers_and_state()
    {
        using var aFix = new Fixture();
        var aRune = aFix.NewRune(RuneIds.RUNE_003, RuneModifiers.RUNEMODIF_BOMB);
        aRune.mRuneData.mY = 4;
        aRune.mRuneData.mX = 9;
        aRune.mRuneData.mState = Rune.State.Falling;

        Assert.Equal("mRuneID 20, mY 4, mX 9, mFlags 16, mState Falling", aRune.ToString());
    }

    [Fact]
    public void The_board_takes_its_runes_back_into_the_pool_when_it_goes()
    {
        using var aRig = new BoardRig(BoardText.Level("111", pTop: 5, pLeft: 5));
        aRig.Play();
        // The rune comes from the board's own pool and is placed on one of its squares, so
        // removing the board has to hand it back.
        var aRuneObject = aRig.Board.mRunePool.Spawn(aRig.Board.BoardParent!);
        var aRune = aRuneObject.GetComponent<Rune>()!;
        aRune.Reset();
        BoardManager.PlaceRuneAt(pY: 5, pX: 6, aRune, pInComing: false, pTimer: 0f);

        Match3EventHandler.EnqueueEvent("StartRemoveBoard", 0);
        aRig.Host.RunUntil(() => aRig.Names.Contains("FinishedRemoveBoard"), 300);

        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aRuneObject));
        Assert.Equal(0, aRig.Board.mRunePool.SpawnedCount);
    }

    [Fact]
    public void Runes_at_rest_and_falling_allocate_nothing_per_frame()
    {
        using var aFix = new Fixture();
        aFix.Host.Runtime.Tweens.EnsureCapacity(256); // as the game manager does at start
        var aRunes = Enumerable.Range(0, 40).Select(i => aFix.NewRune(RuneIds.RUNE_001 + i % 5, pMainFrames: 3)).ToList();
        foreach (var aRune in aRunes)
        {
            aRune.mRuneData.mState = Rune.State.Normal;
            aRune.mRuneData.mCanPulseSize = true;
        }
        // One step and one complete fall with its bounce, done by the first rune, come before the
        // measurement, so allocations made on first use are not counted.
        aFix.Host.Step();
        aRunes.ForEach(static r => r.mGraphicsQuality = 1);
        aRunes[0].mRuneData.mState = Rune.State.Falling;
        aRunes[0].mRuneData.mTimer = 0.1f;
        aFix.Host.Step(30);

        // The same falls in every window: a rune that allocates in its frame step does so in each of them.
        var aAllocated = Allocations.Least(() =>
        {
            // A fall of 0.1 s takes 6 frames and its bounce 12 more, so the nine runes are at rest
            // well before the 120 frames end and the next window begins from the same state.
            for (var i = 1; i < 10; i++)
            {
                aRunes[i].mRuneData.mState = Rune.State.Falling;
                aRunes[i].mRuneData.mTimer = 0.1f;
            }
            aFix.Host.Step(120);
        }, 3);

        Assert.Equal(0, aAllocated);
        // Without this check, a count of zero could come from falls that never ended.
        Assert.All(aRunes, static r => Assert.Equal(Rune.State.Normal, r.mRuneData.mState));
    }
}
