/*
 * Checks the Square component together with the HelpersGame rules on kinds, matching and swapping.
 * Tests that need a square create a TestHost, take the square from NewSquare, write its fields
 * directly and step the host at 1/60 s a frame. The lasting kind is in mType, while a flip-flop
 * keeps its current phase in mSquareData.mType, so the two can differ. A square with nothing to do
 * leaves the step walk (StepsAsleep), and a change of rune, kind or pointer has to bring it back
 * in time; the hover and left-alone tests guard this.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Board;

public sealed class SquareTests
{
    private static Square NewSquare(SquareType pType, int pLockCount = 0)
    {
        var aSquare = BoardPrefabs.Square.Instantiate().GetComponent<Square>()!;
        aSquare.Setup(pY: 5, pX: 7, pType, SquareProperties.SQUARE_NORMAL, null);
        // One field serves two purposes: on a lock it is the counter that DecrementLockCounter
        // lowers, on an effect square the number of hits between two firings. Tests pass either
        // through pLockCount.
        aSquare.mSquareData.mLockRuneCount = pLockCount;
        return aSquare;
    }

    private static Rune NewRune(int pId, uint pProps = 0)
    {
        // Built bare rather than from the prefab: it has an id and properties but no images, which
        // is enough for the rules and for a square to hold.
        var aRune = new SceneObject("Rune").AddComponent<Rune>();
        aRune.mRuneData.mRuneID = pId;
        aRune.mRuneData.mProps = pProps;
        return aRune;
    }

    private static Sprite MakeSprite(TestHost pHost, string pName) => pHost.Runtime.Drawing.Sprites.AddImage(pName, 56, 56).Get(0)!;

    /// <summary>
    /// A row gives the kind, the kind after one hit and what FlipSquare returns. The return value
    /// tells whether the kind changed, not whether the hit counted: INVINCIBLE returns false but
    /// mTurned still goes to 1, while BLOCKED leaves it at 0.
    /// </summary>
    [Theory]
    [InlineData(SquareType.CLEARED, SquareType.CLEARED, false)]
    [InlineData(SquareType.COVERED, SquareType.CLEARED, true)]
    [InlineData(SquareType.COVERED_TWICE, SquareType.COVERED, true)]
    [InlineData(SquareType.OBSTRUCTED, SquareType.COVERED, true)]
    [InlineData(SquareType.BLOCKED, SquareType.BLOCKED, false)]
    [InlineData(SquareType.STICKY, SquareType.COVERED, true)]
    [InlineData(SquareType.STICKY_TWICE, SquareType.STICKY, true)]
    [InlineData(SquareType.OBSTRUCTED_TWICE, SquareType.OBSTRUCTED, true)]
    [InlineData(SquareType.STAR_ESSENCE, SquareType.CLEARED, true)]
    [InlineData(SquareType.STAR_ESSENCE_COVERED, SquareType.STAR_ESSENCE, true)]
    [InlineData(SquareType.LOCK_HOLY_WATER, SquareType.CLEARED, true)]
    [InlineData(SquareType.LOCK_RUNE_NORMAL, SquareType.CLEARED, true)]
    [InlineData(SquareType.INVISIBLE, SquareType.COVERED_TWICE, true)]
    [InlineData(SquareType.TRIGGERED_EXPLODER, SquareType.CLEARED, true)]
    [InlineData(SquareType.FLIP_FLOP, SquareType.COVERED, true)] // a new flip-flop starts vulnerable
    [InlineData(SquareType.RUNE_REMOVER, SquareType.RUNE_REMOVER, false)]
    [InlineData(SquareType.FIRE_BLOWER_UP, SquareType.FIRE_BLOWER_UP, false)]
    [InlineData(SquareType.FIRE_BLOWER_RIGHT, SquareType.FIRE_BLOWER_RIGHT, false)]
    [InlineData(SquareType.FIRE_BLOWER_BOT, SquareType.FIRE_BLOWER_BOT, false)]
    [InlineData(SquareType.FIRE_BLOWER_LEFT, SquareType.FIRE_BLOWER_LEFT, false)]
    [InlineData(SquareType.SPEAR_THROWER_UP, SquareType.SPEAR_THROWER_UP, false)]
    [InlineData(SquareType.SPEAR_THROWER_RIGHT, SquareType.SPEAR_THROWER_RIGHT, false)]
    [InlineData(SquareType.SPEAR_THROWER_BOT, SquareType.SPEAR_THROWER_BOT, false)]
    [InlineData(SquareType.SPEAR_THROWER_LEFT, SquareType.SPEAR_THROWER_LEFT, false)]
    [InlineData(SquareType.CHAIN_THROWER, SquareType.CHAIN_THROWER, false)]
    [InlineData(SquareType.INVINCIBLE, SquareType.INVINCIBLE, false)]
    [InlineData(SquareType.ACHILLES_HEEL_UP, SquareType.CLEARED, true)]
    [InlineData(SquareType.ACHILLES_HEEL_RIGHT, SquareType.CLEARED, true)]
    [InlineData(SquareType.ACHILLES_HEEL_BOT, SquareType.CLEARED, true)]
    [InlineData(SquareType.ACHILLES_HEEL_LEFT, SquareType.CLEARED, true)]
    [InlineData(SquareType.EXPLODER, SquareType.CLEARED, true)]
    [InlineData(SquareType.LOCK_EXPLODER, SquareType.CLEARED, true)]
    [InlineData(SquareType.DISABLED, SquareType.DISABLED, false)]
    public void One_hit_turns_each_kind_into_the_next_layer_and_counts_on_every_kind_but_blocked(SquareType pType, SquareType pAfter, bool pChanged)
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(pType);

        Assert.Equal(pChanged, aSquare.FlipSquare());
        Assert.Equal(pAfter, aSquare.mType);
        Assert.Equal(pType == SquareType.BLOCKED ? 0 : 1, aSquare.mTurned);
    }

    /// <summary>
    /// The layers are the kinds after each hit in turn: INVISIBLE needs three hits, through
    /// COVERED_TWICE and COVERED, to become CLEARED.
    /// </summary>
    [Theory]
    [InlineData(SquareType.INVISIBLE, new[] { SquareType.COVERED_TWICE, SquareType.COVERED, SquareType.CLEARED })]
    [InlineData(SquareType.STICKY_TWICE, new[] { SquareType.STICKY, SquareType.COVERED, SquareType.CLEARED })]
    [InlineData(SquareType.OBSTRUCTED_TWICE, new[] { SquareType.OBSTRUCTED, SquareType.COVERED, SquareType.CLEARED })]
    [InlineData(SquareType.STAR_ESSENCE_COVERED, new[] { SquareType.STAR_ESSENCE, SquareType.CLEARED })]
    public void Layered_kinds_wear_down_one_layer_per_hit_and_then_stay_cleared(SquareType pType, SquareType[] pLayers)
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(pType);

        var aSeen = new List<SquareType>();
        for (var i = 0; i < pLayers.Length; i++)
        {
            Assert.True(aSquare.FlipSquare());
            aSeen.Add(aSquare.mType);
        }
        Assert.Equal(pLayers, aSeen);
        // One hit too many changes nothing but is still counted, so three layers end with mTurned
        // at 4.
        Assert.False(aSquare.FlipSquare());
        Assert.Equal(pLayers.Length + 1, aSquare.mTurned);
    }

    // Columns: holds runes, still to clear, a plain hit acts, an effect square.
    [Theory]
    [InlineData(0, true, false, true, false)]
    [InlineData(1, true, true, true, false)]
    [InlineData(2, true, true, true, false)]
    [InlineData(3, false, true, true, false)]
    [InlineData(4, false, false, false, false)]
    [InlineData(5, true, true, true, false)]
    [InlineData(6, true, true, true, false)]
    [InlineData(7, false, true, true, false)]
    [InlineData(8, false, true, true, false)]
    [InlineData(9, false, true, true, false)]
    [InlineData(10, false, true, true, false)]
    [InlineData(11, false, true, true, false)]
    [InlineData(12, true, true, true, false)]
    [InlineData(13, false, true, true, false)]
    [InlineData(14, false, true, true, false)]
    [InlineData(15, false, false, false, true)]
    [InlineData(16, false, false, false, true)]
    [InlineData(17, false, false, false, true)]
    [InlineData(18, false, false, false, true)]
    [InlineData(19, false, false, false, true)]
    [InlineData(20, false, false, false, true)]
    [InlineData(21, false, false, false, true)]
    [InlineData(22, false, false, false, true)]
    [InlineData(23, false, false, false, true)]
    [InlineData(24, false, true, true, false)]
    [InlineData(25, false, false, false, false)]
    [InlineData(26, false, true, false, false)]
    [InlineData(27, false, true, false, false)]
    [InlineData(28, false, true, false, false)]
    [InlineData(29, false, true, false, false)]
    [InlineData(30, false, true, true, false)]
    [InlineData(31, false, true, true, false)]
    [InlineData(32, false, false, false, false)]
    [InlineData(33, false, false, false, false)]
    [InlineData(-1, false, false, false, false)]
    public void The_kind_rules_follow_the_table_and_unknown_kinds_answer_no_to_everything(int pType, bool pRunes, bool pUnflipped, bool pFlippable, bool pEffect)
    {
        // The table uses plain numbers because the cast accepts values the enum does not define,
        // such as -1, and the rules have to answer those too. Still to clear and open to a plain
        // hit are separate questions: rows 26 to 29 say yes to the first and no to the second.
        var aType = (SquareType)pType;
        Assert.Equal(pRunes, HelpersGame.SquareTypeCanHaveRunes(aType));
        Assert.Equal(pUnflipped, HelpersGame.SquareIsUnFlipped(aType));
        Assert.Equal(pFlippable, HelpersGame.SquareCanBeFlipped(aType));
        Assert.Equal(pEffect, HelpersGame.SquareHasFlipEffect(aType));
        // This rule needs no column in the table, since BLOCKED is the one kind that lets fire
        // through.
        Assert.Equal(aType == SquareType.BLOCKED, HelpersGame.SquareAllowsFireToMoveThrough(aType));
    }

    /// <summary>
    /// HitDirection is the way the hit travels, not the side it comes from: a weak side facing up
    /// is struck by a hit going Down, one facing left by a hit going Right.
    /// </summary>
    [Theory]
    [InlineData(SquareType.ACHILLES_HEEL_UP, HitDirection.Down)]
    [InlineData(SquareType.ACHILLES_HEEL_RIGHT, HitDirection.Left)]
    [InlineData(SquareType.ACHILLES_HEEL_BOT, HitDirection.Up)]
    [InlineData(SquareType.ACHILLES_HEEL_LEFT, HitDirection.Right)]
    public void An_achilles_heel_yields_only_to_a_hit_travelling_towards_its_weak_side(SquareType pType, HitDirection pWeak)
    {
        // Trying all the directions shows that the other sides hold, not just that the weak one
        // gives way.
        foreach (var aDirection in Enum.GetValues<HitDirection>())
        {
            Assert.Equal(aDirection == pWeak, HelpersGame.SquareCanBeFlipped(pType, aDirection));
        }
        // Kinds a plain hit acts on take a hit from every side.
        Assert.All(Enum.GetValues<HitDirection>(), static d => Assert.True(HelpersGame.SquareCanBeFlipped(SquareType.COVERED, d)));
        Assert.All(Enum.GetValues<HitDirection>(), static d => Assert.False(HelpersGame.SquareCanBeFlipped(SquareType.INVINCIBLE, d)));
    }

    /// <summary>
    /// With an interval of 3 the square fires on hits 3, 6 and 9, with 2 on hits 2 and 4. Intervals
    /// of 0 and 1 both mean that it fires on each hit.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { false, false, true, false, false, true, false, false, true })]
    [InlineData(0, new[] { true, true, true })]
    [InlineData(1, new[] { true, true, true })]
    [InlineData(2, new[] { false, true, false, true })]
    public void An_effect_square_fires_on_every_nth_hit(int pInterval, bool[] pFires)
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(SquareType.SPEAR_THROWER_LEFT, pInterval);

        // The call both answers and advances the counter, so ToArray is needed to run the sequence
        // once, in order, before the comparison.
        var aSeen = pFires.Select(_ => aSquare.CanTriggerSpecialEffectAndUpdateCounter()).ToArray();

        Assert.Equal(pFires, aSeen);
    }

    [Fact]
    public void Only_effect_squares_count_hits_towards_firing()
    {
        using var aHost = new TestHost();
        var aLock = NewSquare(SquareType.LOCK_RUNE_NORMAL, 0);
        // The counter has other uses on other kinds, such as the phase length of a flip-flop, so a
        // question to a lock must leave the 5 untouched.
        aLock.mSquareData.mCounterSpecialEffect = 5;

        Assert.False(aLock.CanTriggerSpecialEffectAndUpdateCounter());
        Assert.Equal(5, aLock.mSquareData.mCounterSpecialEffect);
    }

    /// <summary>
    /// The first phase lasts 2 s (120 frames) whatever the phase length is; the next lasts
    /// mCounterSpecialEffect seconds, here 10 s, which the steps below make up as 30 + 569 + 1 =
    /// 600 frames.
    /// </summary>
    [Fact]
    public void A_flip_flop_changes_phase_two_seconds_after_it_is_made_then_every_phase_length_and_takes_hits_only_while_vulnerable()
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(SquareType.FLIP_FLOP);
        aSquare.mSquareData.mCounterSpecialEffect = 10; // the board's phase length
        // OBSTRUCTED marks the vulnerable phase and INVINCIBLE the closed one; mType stays
        // FLIP_FLOP through both.
        Assert.Equal(SquareType.OBSTRUCTED, aSquare.mSquareData.mType);

        aHost.Step(119);
        Assert.Equal(SquareType.OBSTRUCTED, aSquare.mSquareData.mType);
        Assert.Equal("0", aSquare.mCounterText!.Text); // the whole seconds left
        aHost.Step();
        Assert.Equal(SquareType.INVINCIBLE, aSquare.mSquareData.mType);

        // In the closed phase the hit is counted in mTurned but does not change the kind.
        Assert.False(aSquare.FlipSquare());
        Assert.Equal(SquareType.FLIP_FLOP, aSquare.mType);
        Assert.Equal(1, aSquare.mTurned);
        aHost.Step(30);
        // Half a second into the phase 9.5 s are left, shown without the fraction.
        Assert.Equal("9", aSquare.mCounterText.Text);
        Assert.False(aSquare.ObjCover!.ActiveSelf); // the shell has faded out and is put away

        aHost.Step(569);
        Assert.Equal(SquareType.INVINCIBLE, aSquare.mSquareData.mType);
        aHost.Step();
        Assert.Equal(SquareType.OBSTRUCTED, aSquare.mSquareData.mType);
        Assert.True(aSquare.ObjCover.ActiveSelf);

        // In the vulnerable phase a hit ends the flip-flop for good: the lasting kind itself
        // becomes COVERED.
        Assert.True(aSquare.FlipSquare());
        Assert.Equal(SquareType.COVERED, aSquare.mType);
    }

    /// <summary>
    /// The counter is not held at zero: two decrements from 1 give -1, in the field and in the text
    /// alike. On a rune remover the call does nothing.
    /// </summary>
    [Fact]
    public void Lock_counters_count_down_below_zero_on_locks_and_flip_flops_only()
    {
        using var aHost = new TestHost();
        var aLock = NewSquare(SquareType.LOCK_EXPLODER, 1);
        var aRemover = NewSquare(SquareType.RUNE_REMOVER, 1);

        aLock.DecrementLockCounter();
        aLock.DecrementLockCounter();
        aRemover.DecrementLockCounter();

        Assert.Equal(-1, aLock.mSquareData.mLockRuneCount);
        Assert.Equal("-1", aLock.mCounterText!.Text);
        Assert.Equal(1, aRemover.mSquareData.mLockRuneCount);
    }

    [Fact]
    public void A_rune_that_leaves_frees_its_square_after_the_outgoing_timer_and_fill_tests_read_flags_and_state()
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(SquareType.COVERED);
        var aRune = NewRune(RuneIds.RUNE_001);
        Assert.False(aSquare.CanBeFilled()); // no flags yet: it may not hold runes
        // The flag that allows runes is needed for CanBeFilled below; without it the square
        // refuses even while it has no rune.
        aSquare.mFlags = SquareProperties.SQUARE_CAN_HAVE_RUNES | SquareProperties.SQUARE_VISIBLE;

        aSquare.SetRune(aRune, pInComing: true, pTimer: 0.2f);
        Assert.Equal(SquareState.SQUARE_INCOMING, aSquare.mState);
        Assert.Same(aRune, aSquare.mRune);
        Assert.False(aSquare.CanBeFilled());
        aHost.Step(30);
        Assert.Equal(SquareState.SQUARE_INCOMING, aSquare.mState); // the board settles incoming squares, not the square

        aSquare.RemoveRune(pOutGoing: true, pTimer: 0.1f);
        Assert.Null(aSquare.mRune);
        Assert.Equal(SquareState.SQUARE_OUTGOING, aSquare.mState);
        // A square counts as free to fill as soon as its rune has left, while the outgoing timer
        // is still running.
        Assert.True(aSquare.CanBeFilled());
        // The timer of 0.1 s is six frames: the square is still outgoing after five and empty
        // after the sixth.
        aHost.Step(5);
        Assert.Equal(SquareState.SQUARE_OUTGOING, aSquare.mState);
        aHost.Step();
        Assert.Equal(SquareState.SQUARE_EMPTY, aSquare.mState);

        aSquare.SetRuneOnEmpty(aRune, pInComing: false, pTimer: 0f);
        Assert.Equal(SquareState.SQUARE_OCCUPIED, aSquare.mState);
        // Filling from the top depends on the SQUARE_IS_FILLEABLE flag and not on room in the
        // square: once the flag is set below, the answer is yes although a rune is still there.
        Assert.False(aSquare.CanBeFilledFromTop());
        aSquare.mFlags |= SquareProperties.SQUARE_IS_FILLEABLE;
        Assert.True(aSquare.CanBeFilledFromTop());
    }

    [Fact]
    public void A_flag_test_needs_every_bit_and_a_negative_flag_is_never_set()
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(SquareType.COVERED);
        aSquare.mFlags = SquareProperties.SQUARE_VISIBLE | SquareProperties.SQUARE_CAN_HAVE_RUNES;

        Assert.True(aSquare.IsFlagSet(SquareProperties.SQUARE_VISIBLE | SquareProperties.SQUARE_CAN_HAVE_RUNES));
        Assert.False(aSquare.IsFlagSet(SquareProperties.SQUARE_VISIBLE | SquareProperties.SQUARE_IS_BLOCKER));
        // 48 is 16 + 32, and both bits are among the flags set above.
        Assert.True(aSquare.IsFlagSet(48));
        // A value with the sign bit is refused even if its other bits are set, as the 48 in the
        // next check shows.
        Assert.False(aSquare.IsFlagSet(-1));
        Assert.False(aSquare.IsFlagSet(int.MinValue | 48));
    }

    /// <summary>
    /// The square is first filled with values that differ from the blank ones, so that a field
    /// Reset forgets would stand out. It ends as BLOCKED, a kind that takes no hits, until Setup
    /// gives it another.
    /// </summary>
    [Fact]
    public void Reset_blanks_every_value_of_the_square()
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(SquareType.LOCK_RUNE_NORMAL, 3);
        aSquare.mSquareData.mLockRuneType = 20;
        aSquare.mFlags = 0xFFFF;
        aSquare.SetRune(NewRune(20), pInComing: true, pTimer: 1f);
        aSquare.FlipSquare();
        aSquare.mAllowHighlight = true;

        aSquare.Reset();

        Assert.Equal("Square (Type: BLOCKED, State: SQUARE_EMPTY, Turned: 0, Flags: 0, Rune null), SquareData: "
            + "{\"mLockRuneType\":0,\"mLockRuneCount\":0,\"mCounterSpecialEffect\":0,\"mType\":4}", aSquare.ToString());
        // The highlight flags and the state timer are missing from the text form, so they are
        // checked on their own.
        Assert.False(aSquare.mAllowHighlight || aSquare.mHighlighted);
        Assert.Equal(0f, aSquare.mStateChangeTimer);
    }

    /// <summary>
    /// The 0.1 s cover the way out and back: the image is at its furthest after 3 frames (0.05 s)
    /// and home after 6, with the seventh frame as slack. Up is positive Y.
    /// </summary>
    [Theory]
    [InlineData(HitDirection.Up, 0f, 16f)]
    [InlineData(HitDirection.Right, 16f, 0f)]
    [InlineData(HitDirection.Down, 0f, -16f)]
    [InlineData(HitDirection.Left, -16f, 0f)]
    public void A_recoil_pushes_the_middle_image_sixteen_units_the_way_the_hit_travels_and_back(HitDirection pDir, float pX, float pY)
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(SquareType.ACHILLES_HEEL_LEFT);
        var aMiddle = aSquare.ObjRuneImage!;

        aSquare.DoRecoil(pDir, pTimer: 0.1f, pDelay: 0f);
        aHost.Step(3);
        Assert.True(Vector3.Distance(new Vector3(pX, pY, 0f), aMiddle.LocalPosition) < 0.01f, aMiddle.LocalPosition.ToString());
        aHost.Step(4);
        Assert.True(aMiddle.LocalPosition.Length() < 0.01f, aMiddle.LocalPosition.ToString());
    }

    /// <summary>
    /// GetSprites picks its part by kind: the cover for STICKY, the middle for an achilles heel,
    /// the base for COVERED_TWICE. The test changes mType without calling SetSprites again, so the
    /// three sprites stay in place and just the choice between them changes.
    /// </summary>
    [Fact]
    public void The_layer_sprites_show_and_hide_their_parts_and_the_current_layer_is_read_from_the_part_that_shows_it()
    {
        using var aHost = new TestHost();
        var (aBase, aMiddle, aCover) = (MakeSprite(aHost, "base"), MakeSprite(aHost, "middle"), MakeSprite(aHost, "cover"));
        var aSquare = NewSquare(SquareType.STICKY);

        aSquare.SetSprites(aBase, aMiddle, aCover, null, null, 0f);
        Assert.True(aSquare.ObjRuneImage!.ActiveSelf && aSquare.ObjCover!.ActiveSelf);
        Assert.Equal([aCover], aSquare.GetSprites());
        aSquare.mType = SquareType.ACHILLES_HEEL_BOT;
        Assert.Equal([aMiddle], aSquare.GetSprites());
        aSquare.mType = SquareType.COVERED_TWICE;
        Assert.Equal([aBase], aSquare.GetSprites());

        // A missing middle or cover sprite deactivates that child object, whereas a missing base
        // sprite, below, disables the renderer.
        aSquare.SetSprites(aBase, null, null, null, null, 0f);
        Assert.False(aSquare.ObjRuneImage.ActiveSelf || aSquare.ObjCover.ActiveSelf);
        aSquare.SetSprites(null, null, null, null, null, 0f);
        Assert.False(aSquare.mSpriteRenderer!.Enabled);
    }

    [Fact]
    public void A_new_particle_effect_replaces_the_old_one_which_stops_emitting_and_goes_after_its_particles_lifetime()
    {
        using var aHost = new TestHost();
        var aTemplate = new Prefab("Sparks", static o =>
        {
            var aSystem = o.AddComponent<ParticleSystem>();
            // The longest lifetime counts: with up to 1 s the replaced effect must live for 60
            // frames, so it is still there after 59 and gone after 61.
            aSystem.StartLifetime = new FloatRange(0.5f, 1f);
        });
        var aSquare = NewSquare(SquareType.FIRE_BLOWER_BOT);

        aSquare.SetSprites(null, null, null, aTemplate, null, -90f);
        var aFirst = aSquare.mPsys!;
        // The last argument of SetSprites is the turn of the effect about the Z axis, in degrees.
        Assert.Equal(-90f, aFirst.Object.LocalEulerAngles.Z);
        Assert.Same(aSquare.Object, aFirst.Object.Parent);

        // The same template still produces a new instance. The old one has its emission set to
        // zero rather than being destroyed at once, so particles already in the air can finish.
        aSquare.SetSprites(null, null, null, aTemplate, null, 0f);
        Assert.NotSame(aFirst, aSquare.mPsys);
        Assert.Equal(0f, aFirst.EmissionRate);
        aHost.Step(59);
        Assert.True(aFirst.Object.Alive);
        aHost.Step(2);
        Assert.False(aFirst.Object.Alive);

        aSquare.SetSprites(null, null, null, null, null, 0f);
        Assert.Null(aSquare.mPsys);
    }

    [Fact]
    public void The_hover_highlight_follows_the_pointer_square_while_allowed_and_only_on_kinds_that_take_hits()
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(SquareType.COVERED);
        var aWall = NewSquare(SquareType.INVINCIBLE);
        var aOver = SquareInfo.None;
        // The square asks this hook what is under the pointer, while PointerMovedOnto tells it
        // that the answer has changed. PointAt sets the answer first, so that a square woken by
        // the call finds the new one.
        BoardLinks.MouseOverSquareHook = () => aOver;
        void PointAt(Square? pSquare)
        {
            aOver = pSquare is null ? SquareInfo.None : new SquareInfo(pSquare, pY: 5, pX: 7);
            Square.PointerMovedOnto(pSquare);
        }
        aHost.Step(30);
        Assert.True(aSquare.StepsAsleep && aWall.StepsAsleep); // nothing to do: both left the step walk

        PointAt(aSquare);
        aHost.Step(2);
        Assert.False(aSquare.mHighlighted); // not allowed yet
        Assert.False(aSquare.StepsAsleep); // under the pointer

        // Permission is given while the square is awake under the pointer, so its own step picks
        // up the flag without another pointer event.
        aSquare.mAllowHighlight = true;
        aHost.Step(2);
        Assert.True(aSquare.mHighlighted);
        Assert.True(aSquare.SelectedStatusDisplay!.ActiveSelf);
        Assert.Equal(0.5f, aSquare.SelectedStatusDisplay.GetComponent<SpriteRenderer>()!.Alpha, 3);

        PointAt(null);
        aHost.Step(2);
        Assert.False(aSquare.mHighlighted);
        Assert.Equal(0f, aSquare.SelectedStatusDisplay.GetComponent<SpriteRenderer>()!.Alpha, 3);
        Assert.True(aSquare.StepsAsleep);

        // The wall is allowed to light and has the pointer on it, so its kind is the one thing
        // that keeps it dark.
        aWall.mAllowHighlight = true;
        PointAt(aWall);
        aHost.Step(2);
        Assert.False(aWall.mHighlighted);

        // A lit square whose kind no longer takes hits goes dark in its flag (its marker stays as it was) and sleeps.
        PointAt(aSquare);
        aHost.Step();
        Assert.True(aSquare.mHighlighted);
        aSquare.mType = SquareType.INVINCIBLE;
        PointAt(null);
        aHost.Step(2);
        Assert.False(aSquare.mHighlighted);
        Assert.True(aSquare.StepsAsleep && aWall.StepsAsleep);
    }

    /// <summary>Runs an action on every one of its steps; made before or after a square, it acts before or after the square's step.</summary>
    private sealed class FrameProbe : Component
    {
        public Action<long>? OnStep;

        protected override void Step() => OnStep?.Invoke(Time.FrameCount);
    }

    // The frames (counted from the frame of the change) on which what a square shows changes after it was left alone
    // for 300 frames, when the change comes from a component that steps before the square (the square answers in the
    // same frame) or after it (the square answers a frame later). The hover moves on at frame 0 and off at frame 10;
    // a flip-flop (made so at frame 0) changes phase after 2 s and then every 10 s; an outgoing square (from frame 0)
    // frees after 0.1 s.
    [Theory]
    [InlineData("hover", true, new long[] { 0, 10 })]
    [InlineData("hover", false, new long[] { 1, 11 })]
    [InlineData("flip-flop", true, new long[] { 0, 119, 719 })]
    [InlineData("flip-flop", false, new long[] { 0, 120, 720 })]
    [InlineData("outgoing", true, new long[] { 0, 5 })]
    [InlineData("outgoing", false, new long[] { 0, 6 })]
    public void A_square_left_alone_for_many_frames_still_lights_flips_and_frees_on_the_frame_it_always_did(string pChange, bool pProbeFirst, long[] pFrames)
    {
        using var aHost = new TestHost();
        // Objects created earlier step earlier, so making the probe before or after the square
        // decides whether the square sees the change in the same frame or in the next.
        FrameProbe? aProbe = pProbeFirst ? new SceneObject("Probe").AddComponent<FrameProbe>() : null;
        var aSquare = NewSquare(SquareType.COVERED);
        aProbe ??= new SceneObject("Probe").AddComponent<FrameProbe>();
        // The square is prepared for all three changes: it may light up, it may hold runes, and it
        // has a rune that can leave.
        aSquare.mAllowHighlight = true;
        aSquare.mFlags = SquareProperties.SQUARE_CAN_HAVE_RUNES;
        aSquare.SetRune(NewRune(RuneIds.RUNE_001), pInComing: false, pTimer: 0f);
        var aOver = SquareInfo.None;
        BoardLinks.MouseOverSquareHook = () => aOver;
        aHost.Step(300);
        Assert.True(aSquare.StepsAsleep);

        // The 300 frames above end at frame 300, so the probe acts in the first frame after the
        // square was seen asleep.
        const long ChangeFrame = 301;
        aProbe.OnStep = pFrame =>
        {
            // The second frame, ten later, matters for the hover alone; the guards on the other
            // two cases keep their change from happening twice.
            if (pFrame != ChangeFrame && pFrame != ChangeFrame + 10) return;
            switch (pChange)
            {
                case "hover":
                    // The hover shows only through the square's own step, so it appears at 0 when
                    // the probe steps first and at 1 when it steps second.
                    aOver = pFrame == ChangeFrame ? new SquareInfo(aSquare, pY: 5, pX: 7) : SquareInfo.None;
                    Square.PointerMovedOnto(aOver.mSquare);
                    break;
                case "flip-flop" when pFrame == ChangeFrame:
                    // Setup switches the phase to OBSTRUCTED at once, which gives the 0 in both
                    // rows. The 120 frames of the first phase include the square's step in this
                    // very frame if the probe stepped first, giving 119, and otherwise end at 120.
                    // The next phase adds 600 frames.
                    aSquare.Setup(pY: 5, pX: 7, SquareType.FLIP_FLOP, SquareProperties.SQUARE_NORMAL, null);
                    aSquare.mSquareData.mCounterSpecialEffect = 10;
                    break;
                case "outgoing" when pFrame == ChangeFrame:
                    // The state turns to outgoing inside the call, hence 0 in both rows. The six
                    // frames of the timer then end at 5 or at 6, depending on whether the square
                    // still steps in this frame.
                    aSquare.RemoveRune(pOutGoing: true, pTimer: 0.1f);
                    break;
            }
        };
        string Seen() => pChange switch
        {
            "hover" => aSquare.mHighlighted.ToString(),
            "flip-flop" => aSquare.mSquareData.mType.ToString(),
            _ => aSquare.mState.ToString(),
        };
        var aChanges = new List<long>();
        var aLast = Seen();
        // 800 frames go past the last expected change at 720 and would also reveal one that should
        // not happen; the phase after that would end at about 1320.
        for (var i = 0; i < 800; i++)
        {
            aHost.Step();
            var aNow = Seen();
            if (aNow != aLast) aChanges.Add(aHost.Frame - ChangeFrame);
            aLast = aNow;
        }
        Assert.Equal(pFrames, aChanges);
        Assert.Equal(pChange != "flip-flop", aSquare.StepsAsleep); // back to sleep once done; a flip-flop never is
    }

    [Fact]
    public void Matching_needs_an_id_that_lines_up_and_a_rune_that_is_not_on_its_way_out()
    {
        using var aHost = new TestHost();
        // Walking all the ids below RUNE_NUM pins the exceptions exactly, so an added id has to
        // follow the general rule or be listed here. Id 1 separates the first two rules: it can
        // line up, but effects do not destroy it.
        for (var aId = 0; aId < RuneIds.RUNE_NUM; aId++)
        {
            Assert.Equal(aId is not (2 or 5 or 6), HelpersGame.CanMatch(aId));
            Assert.Equal(aId is not (1 or 2 or 5 or 6), HelpersGame.CanDestroyWithEffects(aId));
            Assert.Equal(aId is not ((>= 1 and <= 4) or (>= 11 and <= 16)), HelpersGame.IsSpawnableNormally(aId));
        }
        Assert.True(HelpersGame.CanMatch(NewRune(RuneIds.RUNE_BOMB)));
        Assert.False(HelpersGame.CanMatch(NewRune(RuneIds.RUNE_001, Rune.RuneProps.MarkedForDestruction)));
        // The cast selects the Rune overload, which answers false for null instead of throwing.
        Assert.False(HelpersGame.CanMatch((Rune?)null));
        Assert.True(HelpersGame.CanDestroyWithEffects(NewRune(RuneIds.RUNE_BOMB)));
        Assert.False(HelpersGame.CanDestroyWithEffects(NewRune(RuneIds.RUNE_ANY)));

        var aSquare = NewSquare(SquareType.COVERED);
        aSquare.SetRune(NewRune(RuneIds.RUNE_003), pInComing: false, pTimer: 0f);
        // A match needs a settled rune, an id that lines up and a kind that holds runes; the
        // checks below break one of these at a time.
        Assert.True(HelpersGame.IsMatchPossible(aSquare));
        aSquare.mState = SquareState.SQUARE_INCOMING;
        Assert.False(HelpersGame.IsMatchPossible(aSquare));
        // SetRune without incoming makes the square occupied again, so the id of the holy water is
        // now the reason for the refusal.
        aSquare.SetRune(NewRune(RuneIds.RUNE_HOLY_WATER), pInComing: false, pTimer: 0f);
        Assert.False(HelpersGame.IsMatchPossible(aSquare));
        var aWall = NewSquare(SquareType.OBSTRUCTED);
        // The rune is one that matched above, so the refusal comes from the kind OBSTRUCTED, which
        // holds no runes.
        aWall.SetRune(NewRune(RuneIds.RUNE_003), pInComing: false, pTimer: 0f);
        Assert.False(HelpersGame.IsMatchPossible(aWall));
    }

    /// <summary>
    /// Weight and holy water refuse the horizontal axis alone; with SwapAxis.None, where no
    /// direction is given, a weight still answers yes. A rune marked for destruction is refused on
    /// whichever axis is asked.
    /// </summary>
    [Theory]
    [InlineData(RuneIds.RUNE_WEIGHT, SwapAxis.Horizontal, false)]
    [InlineData(RuneIds.RUNE_WEIGHT, SwapAxis.Vertical, true)]
    [InlineData(RuneIds.RUNE_WEIGHT, SwapAxis.None, true)]
    [InlineData(RuneIds.RUNE_HOLY_WATER, SwapAxis.Horizontal, false)]
    [InlineData(RuneIds.RUNE_HOLY_WATER, SwapAxis.Vertical, true)]
    [InlineData(RuneIds.RUNE_001, SwapAxis.Horizontal, true)]
    [InlineData(RuneIds.RUNE_DESTRY_ALL_OFTYPE, SwapAxis.Horizontal, true)]
    public void Weight_and_holy_water_never_swap_sideways(int pId, SwapAxis pAxis, bool pCanSwap)
    {
        using var aHost = new TestHost();
        Assert.Equal(pCanSwap, HelpersGame.CanSwap(NewRune(pId), pAxis));
        Assert.False(HelpersGame.CanSwap(NewRune(pId, Rune.RuneProps.MarkedForDestruction), pAxis));
    }

    [Theory]
    [InlineData(SquareType.CLEARED, true)]
    [InlineData(SquareType.COVERED, true)]
    [InlineData(SquareType.COVERED_TWICE, true)]
    [InlineData(SquareType.INVISIBLE, true)]
    [InlineData(SquareType.STICKY, false)]
    [InlineData(SquareType.STICKY_TWICE, false)]
    [InlineData(SquareType.OBSTRUCTED, false)]
    public void Runes_on_sticky_squares_and_runes_not_at_rest_on_their_square_cannot_be_swapped(SquareType pType, bool pCanSwap)
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(pType);
        aSquare.SetRune(NewRune(RuneIds.RUNE_002), pInComing: false, pTimer: 0f);
        Assert.Equal(pCanSwap, HelpersGame.CanSwap(aSquare));

        // The same rune is put back as incoming, so kinds that allowed the swap a moment ago must
        // now refuse it until the rune has settled.
        aSquare.SetRune(aSquare.mRune, pInComing: true, pTimer: 0.1f);
        Assert.False(HelpersGame.CanSwap(aSquare));
    }

    [Fact]
    public void A_square_info_reads_column_then_row_and_resets_to_no_square()
    {
        using var aHost = new TestHost();
        var aSquare = NewSquare(SquareType.CLEARED);
        // The constructor takes the row first, but the text prints the column first: row 3, column
        // 11 reads as (11, 3).
        var aInfo = new SquareInfo(aSquare, pY: 3, pX: 11);
        Assert.StartsWith("SquareInfo: (11, 3), Square (Type: CLEARED", aInfo.ToString());

        aInfo.Reset();

        Assert.Equal((-1, -1), (aInfo.mX, aInfo.mY));
        Assert.Null(aInfo.mSquare);
        Assert.Equal("SquareInfo: (-1, -1), null", aInfo.ToString());
        // A reset value equals SquareInfo.None, so code can compare with None instead of testing
        // the fields.
        Assert.Equal(aInfo, SquareInfo.None);
    }
}
