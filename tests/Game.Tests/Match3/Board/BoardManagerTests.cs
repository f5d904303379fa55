/*
 * Drives the match-three board frame by frame through a test rig and checks what it builds, which
 * events it raises and how its squares change. Levels come from small text maps placed at a given
 * row and column, or from the shipped level set. A typical case makes a rig, brings the board into
 * play, clears the recorded events, acts on squares or enqueues an event, then steps the host and
 * compares state. The stepping matters, because events and flag rewrites show up in a later frame.
 * The board is reached through static calls, so a case disposes its rig or host at the end.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Board;

/// <summary>
/// Coordinates come in two orders. The grid and At take row first, then column, over 14 rows and 19
/// columns, while the square queries take pX (column) before pY (row). Mixing them up compiles
/// without complaint, since both are plain integers.
/// </summary>
public sealed class BoardManagerTests
{
    /// <summary>
    /// World positions are written as multiples of this size, so the expected values follow the
    /// square prefab when its size changes.
    /// </summary>
    private const float W = BoardPrefabs.SquareSize;

    /// <summary>Rows 2 to 6, columns 2 to 8, drop squares on row 2; a sticky square, a rune lock and an obstruction.</summary>
    private static LevelData SmallLevel() => BoardText.Level(
        """
        1111111
        1s11k11
        1111111
        10o0001
        1111111
        """,
        """
        ddddddd
        """, pTop: 2, pLeft: 2);

    /// <summary>
    /// Allows a hundredth of a world unit, because the compared centre is reached by a different
    /// chain of float sums than the expected one.
    /// </summary>
    private static bool Near(Vector3 pA, Vector3 pB) => Vector3.Distance(pA, pB) < 0.01f;

    [Fact]
    public void The_board_waits_for_play_builds_every_square_at_its_place_and_slides_in_on_the_board_timer()
    {
        using var aRig = new BoardRig(SmallLevel());
        // Must be switched off before the first step. With play held back the board stays in
        // Loading and its grid entries stay null, however many frames pass.
        aRig.GamePlay = false;
        aRig.Host.Step(5);
        Assert.Equal(BoardManager.State.Loading, BoardManager.GetBoardState());
        Assert.Null(aRig.Grid[2, 2]);

        aRig.GamePlay = true;
        aRig.Host.Step();
        // Later frame counts in this case are measured from here, the frame in which the slide
        // begins and row 0 is built.
        var aBuilt = aRig.Host.Frame;
        Assert.Equal(BoardManager.State.BoardAnimatingIn, BoardManager.GetBoardState());
        var aParent = aRig.Board.BoardParent!;
        // The parent starts upside down and at a fifth of its size; the slide has to bring both
        // back to rest, which is checked after the timer ends.
        Assert.Equal(180f, aParent.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(0.2f, 0.2f, 1f), aParent.LocalScale);
        // The squares come a row a frame while the board waits off the screen (the first in this frame); the spawner
        // is set up for its first fill once, in the frame after the last row.
        Assert.NotNull(aRig.Grid[0, 18]);
        Assert.Null(aRig.Grid[1, 0]);
        Assert.Equal(0, aRig.SpawnerSetups);
        aRig.Host.RunUntil(() => aRig.SpawnerSetups > 0, 30);
        // Row 0 comes in frame aBuilt and row 13 in aBuilt + 13, so the spawner's setup falls in
        // aBuilt + 14.
        Assert.Equal(14, aRig.Host.Frame - aBuilt);
        Assert.Equal(1, aRig.SpawnerSetups);
        for (var y = 0; y < 14; y++)
        {
            for (var x = 0; x < 19; x++)
            {
                var aSquare = aRig.At(y, x);
                Assert.Equal($"Square_{y}_{x}", aSquare.Object.Name);
                Assert.Same(aParent, aSquare.Object.Parent);
                // Column 0 sits 9.5 squares left of the parent and row 0 seven squares above it,
                // with y falling as the row grows. Square (3, 4) is therefore at (-5.5 W, 4 W).
                Assert.Equal(new Vector3((-9.5f + x) * W, (7f - y) * W, 0f), aSquare.Object.LocalPosition);
                Assert.Equal((y, x), (aSquare.mY, aSquare.mX));
            }
        }
        // The window is one square wider than the map on each side, so the ring of dots also
        // proves that squares outside the map are built as holes.
        Assert.Equal(BoardText.Block(
            """
            .........
            .1111111.
            .1s11k11.
            .1111111.
            .10o0001.
            .1111111.
            .........
            """), BoardText.Kinds(aRig.Grid, pTop: 1, pBottom: 7, pLeft: 1, pRight: 9));

        aRig.Host.Step();
        Assert.Equal(("BoardSlidingIn", (object?)0.5f), (aRig.Events[0].Name, aRig.Events[0].Payload));

        aRig.Host.RunUntil(() => BoardManager.GetBoardState() == BoardManager.State.RunesAnimatingIn, 200);
        // Ninety frames for 1.5 s means the host runs 60 frames a second; other frame counts here
        // rest on the same rate.
        Assert.Equal(90, aRig.Host.Frame - aBuilt); // slide time plus delay, 1.5 s
        Assert.Equal(Vector3.One, aParent.LocalScale);
        Assert.Equal(0f, aParent.LocalEulerAngles.Z, 3);
        Assert.Equal(Vector3.Zero, aParent.LocalPosition);
        // Highlighting stays off through the slide and the runes' arrival, and is expected on once
        // the state reaches Playing.
        Assert.False(aRig.At(3, 3).mAllowHighlight);

        aRig.Host.Step(10);
        Assert.Equal(BoardManager.State.RunesAnimatingIn, BoardManager.GetBoardState()); // the runes are still coming in
        // The state waits on the spawner and not on a timer: ten frames passed without a change,
        // and one frame after this flag is set the board is in play.
        aRig.SpawnerPlaying = true;
        aRig.Host.Step();
        Assert.Equal(BoardManager.State.Playing, BoardManager.GetBoardState());
        Assert.True(aRig.At(3, 3).mAllowHighlight && aRig.At(0, 0).mAllowHighlight);
        Assert.Empty(LevelFixtures.Problems(aRig.Host));
    }

    /// <summary>
    /// Yields a pair of difficulty and index for each level, first set before second. Sets of three
    /// and two levels would give (0,0), (0,1), (0,2), (1,0), (1,1). The pairs are turned back into
    /// records inside the test.
    /// </summary>
    public static TheoryData<int, int> ShippedLevels()
    {
        var aData = new TheoryData<int, int>();
        var aSet = ShippedSet();
        for (var i = 0; i < aSet.mLevels0!.Length; i++) aData.Add(0, i);
        for (var i = 0; i < aSet.mLevels1!.Length; i++) aData.Add(1, i);
        return aData;
    }

    /// <summary>
    /// Loads the text and parses it on each call, so the data source and the theory cases each go
    /// through the reader; a set that fails to parse also fails when the cases are listed.
    /// </summary>
    private static LevelsData ShippedSet()
    {
        var aText = GameResources.CreateStore().LoadText(LevelFixtures.ShippedSet)!;
        return LevelSetFile.Read(aText, LevelFixtures.ShippedSet);
    }

    /// <summary>
    /// Records lie row by row in one flat array. Index i stands for row i / 19 and column i % 19,
    /// so record 45 belongs to row 2, column 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Each_level_of_the_shipped_set_builds_its_board_from_its_records(int pDifficulty, int pIndex)
    {
        var aSet = ShippedSet();
        var aLevel = (pDifficulty == 0 ? aSet.mLevels0 : aSet.mLevels1)![pIndex];
        using var aRig = new BoardRig(aLevel);

        aRig.Play();
        aRig.Host.Step();

        for (var i = 0; i < LevelData.SquareCount; i++)
        {
            var aSquare = aRig.At(i / 19, i % 19);
            Assert.Equal(aLevel.mSquareData![i].mSquareType, (int)aSquare.mType);
            // Play also writes derived bits into mFlags, so the comparison is limited to the bits
            // that come from the record.
            Assert.Equal(aLevel.mSquareData[i].mProperties, aSquare.mFlags & SquareProperties.StoredBits);
            // These kinds carry a rune of their own, whether the record names it or the build
            // draws it. It has to be one the level can supply, or the square could not be served
            // by the level's runes.
            if (aSquare.mType is SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER or SquareType.RUNE_REMOVER)
            {
                Assert.Contains(aSquare.mSquareData.mLockRuneType, aLevel.mAllowedNormalRunes!);
            }
        }
        // A level without a single square able to hold runes would pass the record comparison
        // above, yet leave nothing to play on.
        var aOpen = Enumerable.Range(0, LevelData.SquareCount).Count(i => aRig.At(i / 19, i % 19).IsFlagSet(SquareProperties.SQUARE_CAN_HAVE_RUNES));
        Assert.True(aOpen > 0);
        // The expected answer is worked out from the records and not from the built squares, so a
        // build that loses an unflipped square shows up here.
        Assert.Equal(aLevel.mSquareData!.Any(static s => HelpersGame.SquareIsUnFlipped((SquareType)s.mSquareType)), !BoardManager.AllSquaresFlipped());
        Assert.Empty(LevelFixtures.Problems(aRig.Host));
    }

    [Fact]
    public void Each_frame_of_play_rewrites_the_flags_from_the_kinds_takes_runes_away_around_locks_and_runs_fillability_down_from_the_drops()
    {
        using var aRig = new BoardRig(SmallLevel());
        aRig.Play();
        aRig.Host.Step();

        // Fillability runs straight down a column from the drop squares on row 2. The lock at (3,
        // 6) turns its four direct neighbours to '-', while its diagonal neighbour (2, 5) stays
        // 'F'. Column 3 fills as far as the sticky square, and (4, 3) below it is just 'R'. The
        // obstruction at (5, 4) likewise cuts off (6, 4), and the squares under the '-' ones are
        // not fillable either.
        Assert.Equal(BoardText.Block(
            """
            bbbbbbbbb
            bFFFF-FFb
            bFfF-B-Fb
            bFRFR-RFb
            bFRBRRRFb
            bFRRRRRFb
            bbbbbbbbb
            """), BoardText.Flags(aRig.Grid, pTop: 1, pBottom: 7, pLeft: 1, pRight: 9));
        Assert.True(aRig.At(2, 6).IsFlagSet(SquareProperties.SQUARE_DROP)); // the stored bits stay
        Assert.True(aRig.At(3, 6).mCollider!.Enabled); // no runes: the collider is on
        Assert.False(aRig.At(3, 2).mCollider!.Enabled);

        // Written straight to the field, with no call that would announce the change; the board
        // has to notice it by itself in the next frame.
        aRig.At(4, 5).mType = SquareType.BLOCKED; // changed kinds show in the next frame
        aRig.Host.Step();
        Assert.Equal("b", BoardText.Flags(aRig.Grid, 4, 4, 5, 5).Trim());
    }

    /// <summary>Changes made to a board in play between two frames, each by a different path.</summary>
    public static TheoryData<string> LayoutChanges() => ["kind", "lock", "drop bit", "flip", "new grid"];

    /// <summary>
    /// A board that skips the rewrite on quiet frames has to see a change whichever way it was
    /// made. The cases cover a written kind, a written flag bit, a flip through the board's own
    /// method and a replaced grid array.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayoutChanges))]
    public void After_quiet_frames_a_changed_kind_or_flag_shows_in_the_next_frame_as_a_whole_rewrite_gives_it(string pChange)
    {
        using var aRig = new BoardRig(SmallLevel());
        aRig.Play();
        aRig.Host.Step(10); // quiet frames: nothing set since the last rewrite

        // Every square's flags and whether its collider is on.
        static string Snapshot(Square?[,] pGrid) => string.Join(' ', Enumerable.Range(0, LevelData.SquareCount)
            .Select(i => pGrid[i / 19, i % 19] is { } aSquare ? $"{aSquare.mFlags}{(aSquare.mCollider?.Enabled == true ? "c" : "")}" : "-"));
        // Taken as one string over the whole board, so a wrong bit on a square far from the change
        // is caught as well.
        var aBefore = Snapshot(aRig.Grid);
        switch (pChange)
        {
            case "kind":
                aRig.At(5, 6).mType = SquareType.BLOCKED;
                break;
            case "lock":
                aRig.At(6, 6).mType = SquareType.LOCK_RUNE_NORMAL; // takes runes away from its neighbours too
                break;
            case "drop bit":
                // Square (5, 2) was fillable already, so the stored bit itself is the difference
                // here. The obstruction set at (4, 3) adds a kind change in the same frame, in the
                // neighbouring column.
                aRig.At(5, 2).mFlags |= SquareProperties.SQUARE_DROP; // fillability runs down from it
                aRig.At(4, 3).mType = SquareType.OBSTRUCTED;
                break;
            case "flip":
                Assert.True(BoardManager.FlipSquare(aRig.At(5, 4)));
                break;
            case "new grid":
                // Clone copies the array but not the squares, so both grids point at the same
                // Square objects. The new parts are the array reference and the null entry at (6,
                // 5), which the rewrite must step over.
                var aGrid = (Square?[,])aRig.Grid.Clone();
                aRig.Board.mBoardGrid = aGrid;
                aGrid[6, 5] = null;
                break;
        }
        aRig.Host.Step();
        // Has to be read before the full rewrite below, which works on the same squares and would
        // overwrite the result under test.
        var aAfter = Snapshot(aRig.Grid);

        // The oracle: the flag rewrite and the fill run in full on the board as it is now.
        BoardManager.UpdateSquareFlagsDo();
        BoardManager.UpdateSquareFillDo();
        Assert.Equal(Snapshot(aRig.Grid), aAfter);
        // Guards against an empty proof: if a change had no effect on flags or colliders, the
        // equality above would hold even for a board that did nothing.
        if (pChange != "new grid") Assert.NotEqual(aBefore, aAfter);

        aRig.Host.Step(5); // and the frames after it keep those bits
        Assert.Equal(aAfter, Snapshot(aRig.Grid));
    }

    [Fact]
    public void Locks_get_their_runes_flip_flops_their_phase_and_the_draws_repeat_with_the_seed()
    {
        static LevelData Locks()
        {
            // The eight letters land on row 3, columns 3 to 10: four rune locks, 'x' at 7, 'r' at
            // 8, the holy water lock at 9 and the flip-flop at 10.
            var aLevel = BoardText.Level("kkkkxrhf", pTop: 3, pLeft: 3, pRunes: [5, 6, 18, 30]);
            // Rune 40 is missing from the level's rune list on purpose, so finding it later shows
            // that a tied lock is left out of the draw.
            aLevel.SquareAt(3, 4).mUnlockRuneID = 40;
            aLevel.SquareAt(3, 4).mUnlockCount = 3;
            return aLevel;
        }
        // Builds a new level and a new rig for the seed and returns the runes of the five squares
        // with a random tie, at columns 3, 5, 6, 7 and 8. Column 4 is tied by its record and
        // column 9 takes holy water, so both are checked here instead.
        int[] Draw(ulong pSeed)
        {
            using var aRig = new BoardRig(Locks(), pSeed);
            aRig.Build();
            Assert.Equal(40, aRig.At(3, 4).mSquareData.mLockRuneType); // a tied rune is kept
            Assert.Equal(3, aRig.At(3, 4).mSquareData.mLockRuneCount);
            Assert.Equal(RuneIds.RUNE_HOLY_WATER, aRig.At(3, 9).mSquareData.mLockRuneType);
            Assert.Equal(10, aRig.At(3, 10).mSquareData.mCounterSpecialEffect);
            Assert.Equal(SquareType.OBSTRUCTED, aRig.At(3, 10).mSquareData.mType);
            return [.. new[] { 3, 5, 6, 7, 8 }.Select(x => aRig.At(3, x).mSquareData.mLockRuneType)];
        }

        var aFirst = Draw(7);
        Assert.All(aFirst, static pId => Assert.Contains(pId, new[] { 18, 30 })); // coloured runes of the level only
        // The same seed must repeat the draws exactly. Nothing is claimed about a different seed,
        // which may well give the same five runes.
        Assert.Equal(aFirst, Draw(7));
    }

    [Fact]
    public void A_lock_tied_to_a_random_rune_on_a_level_without_coloured_runes_is_reported_and_tied_to_none()
    {
        // Runes 5, 6 and 7 leave the draw with no candidates. The build then ties the lock to -1
        // and logs a problem naming the square, instead of failing.
        using var aRig = new BoardRig(BoardText.Level("1k1", pTop: 4, pLeft: 4, pRunes: [5, 6, 7]));
        aRig.Build();

        Assert.Equal(-1, aRig.At(4, 5).mSquareData.mLockRuneType);
        Assert.Contains(LevelFixtures.Problems(aRig.Host), static p => p.Contains("row 4, column 5") && p.Contains("lists none"));
    }

    [Fact]
    public void A_plain_hit_raises_the_flip_events_with_the_old_layer_and_redresses_the_square()
    {
        using var aRig = new BoardRig(BoardText.Level("12i0Io", pTop: 4, pLeft: 4));
        aRig.Play();
        // Coming into play has recorded events of its own; without this the indices below would
        // not start at the first flip.
        aRig.Events.Clear();
        var aCovered = aRig.At(4, 4);
        // Read before the flip, since the event must carry the sprite of the layer that was taken
        // and the renderer shows a new one by then.
        var aOldSprite = aCovered.mSpriteRenderer!.Sprite;

        Assert.True(BoardManager.FlipSquare(aCovered));
        Assert.True(BoardManager.FlipSquare(aRig.At(4, 5)));
        Assert.False(BoardManager.FlipSquare(aRig.At(4, 7))); // cleared: no change, no event
        Assert.False(BoardManager.FlipSquare(aRig.At(4, 8))); // invincible: refused
        // Flips change the squares at once, but the recorder gets their events when the host
        // steps.
        aRig.Host.Step();

        // The singly covered square gives two events, one for the lost layer and one for being
        // clear. The doubly covered square gives one, as a layer is left. The two refused flips
        // add none.
        Assert.Equal(["SquareFlipped", "SquareFlippedClear", "SquareFlipped"], aRig.Names);
        // Listeners unpack this array by position: the old kind, the old sprites, then the
        // square's game object. SquareFlippedClear differs in carrying the old kind and the Square
        // itself.
        var aFlipped = (object?[])aRig.Events[0].Payload!;
        Assert.Equal(SquareType.COVERED, aFlipped[0]);
        Assert.Equal(new[] { aOldSprite }, (Sprite?[])aFlipped[1]!);
        Assert.Same(aCovered.Object, aFlipped[2]);
        var aCleared = (object[])aRig.Events[1].Payload!;
        Assert.Equal(SquareType.COVERED, aCleared[0]);
        Assert.Same(aCovered, aCleared[1]);
        Assert.Equal(SquareType.COVERED_TWICE, ((object?[])aRig.Events[2].Payload!)[0]);
        Assert.Equal("type0", aCovered.mSpriteRenderer.Sprite!.Name); // dressed as cleared
        // The cleared square reads one turn even though its flip returned false and raised no
        // event.
        Assert.Equal(1, aRig.At(4, 7).mTurned);
    }

    /// <summary>
    /// The rows are chosen in pairs around each switch: 's' is refused with sticky off and taken
    /// with it on, 'E' needs star essence and 'X' needs exploders. The last eight kinds are tried
    /// with the three switches on, to show that no switch reaches them.
    /// </summary>
    [Theory]
    // kind, exploders, star essence, sticky: whether the effect hit takes a layer
    [InlineData('o', false, false, false, true)]
    [InlineData('O', false, false, false, true)]
    [InlineData('f', false, false, false, true)]
    [InlineData('s', false, false, false, false)]
    [InlineData('s', false, false, true, true)]
    [InlineData('S', false, false, true, true)]
    [InlineData('e', false, false, false, false)]
    [InlineData('E', false, true, false, true)]
    [InlineData('X', false, false, false, false)]
    [InlineData('X', true, false, false, true)]
    [InlineData('1', true, true, true, false)]
    [InlineData('2', true, true, true, false)]
    [InlineData('i', true, true, true, false)]
    [InlineData('k', true, true, true, false)]
    [InlineData('h', true, true, true, false)]
    [InlineData('w', true, true, true, false)]
    [InlineData('c', true, true, true, false)]
    [InlineData('#', true, true, true, false)]
    public void An_effect_hit_takes_a_layer_from_obstructions_always_and_from_sticky_star_and_exploder_squares_by_its_switches(
        char pKind, bool pExploder, bool pStar, bool pSticky, bool pTakes)
    {
        using var aRig = new BoardRig(BoardText.Level(pKind.ToString(), pTop: 5, pLeft: 5));
        aRig.Play();
        var aSquare = aRig.At(5, 5);
        var aKind = aSquare.mType;

        // The three switches are plain booleans passed by position, in the order exploder, star,
        // sticky. Swapping two still compiles, and the rows with a single switch on would reveal
        // it.
        HelpersGame.ApplyFlipEffect(aSquare, HitDirection.Down, pExploder, pStar, pSticky);

        Assert.Equal(pTakes, aSquare.mType != aKind);
        // The turn count has to agree with the kind: one layer taken counts one turn, and a
        // refused hit leaves it at zero.
        Assert.Equal(pTakes ? 1 : 0, aSquare.mTurned);
    }

    [Fact]
    public void An_achilles_heel_clears_from_its_weak_side_and_otherwise_recoils_and_sparks_as_an_invincible_square_does()
    {
        using var aRig = new BoardRig(BoardText.Level("LLI", pTop: 5, pLeft: 5));
        aRig.Play();
        aRig.Events.Clear();
        var (aWeak, aStrong, aWall) = (aRig.At(5, 5), aRig.At(5, 6), aRig.At(5, 7));

        // The direction is the way the hit travels. One travelling right meets the left side
        // first, which is the weak side of this kind; the same kind hit upwards just below does
        // not give way.
        HelpersGame.ApplyFlipEffect(aWeak, HitDirection.Right, false, false, false);
        HelpersGame.ApplyFlipEffect(aStrong, HitDirection.Up, false, false, false);
        HelpersGame.ApplyFlipEffect(aWall, HitDirection.Left, false, false, false);
        aRig.Host.Step(3);

        Assert.Equal(SquareType.CLEARED, aWeak.mType);
        Assert.Equal(SquareType.ACHILLES_HEEL_LEFT, aStrong.mType);
        Assert.True(aStrong.ObjRuneImage!.LocalPosition.Y > 15f); // pushed up by the hit travelling up
        var aSparks = aRig.Payloads("ShowRecoilSparks").Cast<object[]>().ToList();
        Assert.Equal(2, aSparks.Count);
        Assert.Equal(aStrong.Object.Position, aSparks[0][0]);
        // The second payload entry stands for the direction of the hit: 0 for Up here, and 3 for
        // the Left hit on the invincible square.
        Assert.Equal(0, aSparks[0][1]);
        Assert.Equal(aWall.Object.Position, aSparks[1][0]);
        Assert.Equal(3, aSparks[1][1]);
        Assert.Equal(["SquareFlipped", "SquareFlippedClear", "ShowRecoilSparks", "ShowRecoilSparks"], aRig.Names);
    }

    [Fact]
    public void An_effect_square_fires_on_every_nth_effect_hit_but_a_firing_outside_play_is_lost()
    {
        var aLevel = BoardText.Level("6", pTop: 5, pLeft: 5);
        // For an effect square this count is the number of hits per firing, so with 2 it fires on
        // the second and fourth of the four hits below.
        aLevel.SquareAt(5, 5).mUnlockCount = 2;
        using var aRig = new BoardRig(aLevel);
        aRig.Play();
        aRig.Events.Clear();
        var aThrower = aRig.At(5, 5);

        for (var i = 0; i < 4; i++) HelpersGame.ApplyFlipEffect(aThrower, HitDirection.Left, false, false, false);
        aRig.GamePlay = false;
        // Two more hits complete a third round while play is off. Both calls still return true,
        // and the count runs to its limit and resets, but no third ApplyTileEffect is recorded.
        for (var i = 0; i < 2; i++) Assert.True(BoardManager.SquareUpdateSpecial(aThrower));
        Assert.False(BoardManager.SquareUpdateSpecial(aRig.At(5, 4)));
        aRig.Host.Step();

        var aFired = aRig.Payloads("ApplyTileEffect").Cast<object[]>().ToList();
        Assert.Equal(2, aFired.Count);
        Assert.All(aFired, p => Assert.Equal(new object[] { SquareType.SPEAR_THROWER_RIGHT, aThrower }, p));
        Assert.Equal(0, aThrower.mSquareData.mCounterSpecialEffect); // the lost firing still reset the count
        Assert.Equal(SquareType.SPEAR_THROWER_RIGHT, aThrower.mType);
    }

    /// <summary>
    /// Four runes cover the cases side by side: dead, settled but still marked incoming, dead and
    /// incoming, and falling. One frame later the dead ones are gone, the settled one occupies its
    /// square ('o') and the falling one is still incoming ('i').
    /// </summary>
    [Fact]
    public void The_clean_up_follows_the_runes_dead_runes_free_their_squares_and_settled_runes_occupy_them()
    {
        using var aRig = new BoardRig(BoardText.Level("1111", pTop: 5, pLeft: 5));
        aRig.Play();
        aRig.PutRune(5, 5, 18, Rune.State.Dead);
        aRig.PutRune(5, 6, 18, Rune.State.Normal, pIncoming: true);
        aRig.PutRune(5, 7, 18, Rune.State.Dead, pIncoming: true);
        var aFalling = aRig.PutRune(5, 8, 18, Rune.State.Falling, pIncoming: true);

        aRig.Host.Step();

        Assert.Equal(BoardText.Block(
            """
            kinds
            1111
            states
            .o.i
            flags
            RRRR
            runes
            ..18..18
            """), BoardText.Snapshot(aRig.Grid, pTop: 5, pBottom: 5, pLeft: 5, pRight: 8));
        Assert.Null(aRig.At(5, 5).mRune);
        Assert.Null(aRig.At(5, 7).mRune);
        Assert.Same(aFalling, aRig.At(5, 8).mRune);
    }

    /// <summary>
    /// Opening takes two conditions at once, a counter at zero and at least one removed rune of the
    /// lock's colour. The lock at column 6 starts with the second met and the first unmet; the one
    /// at column 8 has no count and lacks the removed rune.
    /// </summary>
    [Fact]
    public void A_rune_lock_opens_once_its_counter_is_down_and_a_rune_of_its_colour_was_removed()
    {
        var aLevel = BoardText.Level("1k1k1", pTop: 5, pLeft: 5);
        aLevel.SquareAt(5, 6).mUnlockRuneID = 20;
        aLevel.SquareAt(5, 6).mUnlockCount = 2;
        aLevel.SquareAt(5, 8).mUnlockRuneID = 21;
        using var aRig = new BoardRig(aLevel);
        aRig.Play();
        var (aTwo, aZero) = (aRig.At(5, 6), aRig.At(5, 8));

        aRig.Stats.mRunesMatchedCount[20] = 1;
        aRig.Host.Step(3);
        Assert.Equal(SquareType.LOCK_RUNE_NORMAL, aTwo.mType); // counter 2 still up
        Match3EventHandler.EnqueueEvent("RuneLockCounterReduce", 20);
        // Rune 21's lock has no count left to reduce, so this event alone must not open it.
        Match3EventHandler.EnqueueEvent("RuneLockCounterReduce", 21);
        aRig.Host.Step(2);
        Assert.Equal((1, SquareType.LOCK_RUNE_NORMAL), (aTwo.mSquareData.mLockRuneCount, aTwo.mType));
        Assert.Equal(SquareType.LOCK_RUNE_NORMAL, aZero.mType); // no rune of its colour removed yet
        Match3EventHandler.EnqueueEvent("RuneLockCounterReduce", 20);
        aRig.Host.Step();
        Assert.Equal(0, aTwo.mSquareData.mLockRuneCount);
        Assert.Equal(SquareType.CLEARED, aTwo.mType); // in the same frame: the event comes before the board's step
        aRig.Host.Step();
        // Column 6 now holds runes and column 5 has its own back. Columns 7 and 9 stay '-' because
        // the lock at column 8 is still shut.
        Assert.Equal("RR-B-", BoardText.Flags(aRig.Grid, 5, 5, 5, 9).Trim()); // the open lock no longer takes runes away

        // No event is needed this time: the board compares the removal counts itself while it
        // runs.
        aRig.Stats.mRunesMatchedCount[21] = 1;
        aRig.Host.Step();
        Assert.Equal(SquareType.CLEARED, aZero.mType);
        aRig.Host.Step();
        Assert.Equal(2, aRig.Payloads("SquareFlippedClear").Count());
        Assert.Empty(aRig.Payloads("HolyWaterLocksAllUnlocked"));
    }

    [Fact]
    public void The_last_holy_water_lock_to_open_raises_the_all_open_event_once_and_takes_every_drop_marker_away()
    {
        var aLevel = BoardText.Level(
            """
            111
            h1h
            """,
            """
            hdw
            """, pTop: 5, pLeft: 5);
        // Gives the right lock a count while the left one has none, so that they open at different
        // times and the moment of the last one can be told apart.
        aLevel.SquareAt(6, 7).mUnlockCount = 1;
        using var aRig = new BoardRig(aLevel);
        aRig.Play();
        // Copied into a list because the board empties its own later, and the markers are still
        // needed to check that they were destroyed.
        var aMarkers = aRig.Board.ObjIndicatorHeavyWater.ToList();
        // The drop row is "hdw": the holy water and weight drops each get a marker, the plain drop
        // between them gets none.
        Assert.Equal(2, aMarkers.Count);
        Assert.Equal(["marker0", "marker1"], aMarkers.Select(static m => m.GetComponent<SpriteRenderer>()!.Sprite!.Name));
        Assert.Equal(aRig.At(5, 5).Object.Position + new Vector3(0f, 1.5f * W, 0f), aMarkers[0].Position);

        // Meets the removal condition of both locks together. The left one opens, the right one
        // waits for its counter, and the all-open event must hold back with it.
        aRig.Stats.mRunesMatchedCount[RuneIds.RUNE_HOLY_WATER] = 1;
        aRig.Host.Step(3);
        Assert.Equal(SquareType.CLEARED, aRig.At(6, 5).mType);
        Assert.Equal(SquareType.LOCK_HOLY_WATER, aRig.At(6, 7).mType);
        Assert.Empty(aRig.Payloads("HolyWaterLocksAllUnlocked"));

        Match3EventHandler.EnqueueEvent("RuneLockCounterReduce", RuneIds.RUNE_HOLY_WATER);
        aRig.Host.Step(2);
        Assert.Equal(SquareType.CLEARED, aRig.At(6, 7).mType);
        // Half a second of further frames, in which the condition stays true, must not raise the
        // event again.
        aRig.Host.Step(30);
        Assert.Single(aRig.Payloads("HolyWaterLocksAllUnlocked"));
        Assert.Empty(aRig.Board.ObjIndicatorHeavyWater);
        Assert.All(aMarkers, static m => Assert.False(m.Alive)); // the weight marker goes too
    }

    /// <summary>
    /// The 'w' squares have the kind TRIGGERED_EXPLODER, yet they act as weight locks: each looks
    /// at the rune on the square above it. The two columns separate the conditions, a weight rune
    /// still falling on the left and a settled rune of another kind on the right.
    /// </summary>
    [Fact]
    public void A_weight_lock_opens_only_under_a_weight_rune_at_rest()
    {
        var aLevel = BoardText.Level(
            """
            11
            ww
            """, pTop: 5, pLeft: 5);
        using var aRig = new BoardRig(aLevel);
        aRig.Play();
        var aWeight = aRig.PutRune(5, 5, RuneIds.RUNE_WEIGHT, Rune.State.Falling, pIncoming: true);
        aRig.PutRune(5, 6, RuneIds.RUNE_001, Rune.State.Normal);
        aRig.Host.Step(5);
        Assert.Equal(SquareType.TRIGGERED_EXPLODER, aRig.At(6, 5).mType);

        // Changing the state alone is enough to open the lock, which shows that the earlier
        // refusal was due to the falling and not to the rune.
        aWeight.mRuneData.mState = Rune.State.Normal;
        aRig.Host.Step(2);
        Assert.Equal(SquareType.CLEARED, aRig.At(6, 5).mType);
        Assert.Equal(SquareType.TRIGGERED_EXPLODER, aRig.At(6, 6).mType);
        Assert.Equal(new object?[] { aRig.At(6, 5) }, aRig.Payloads("WeightLockUnlocked"));
        Assert.Empty(aRig.Payloads("WeightLocksAllUnlocked"));

        // Turns the settled rune into a weight, so the second lock opens and the all-open event
        // follows, once.
        aRig.At(5, 6).mRune!.mRuneData.mRuneID = RuneIds.RUNE_WEIGHT;
        aRig.Host.Step(3);
        Assert.Single(aRig.Payloads("WeightLocksAllUnlocked"));
        Assert.Equal(2, aRig.Payloads("WeightLockUnlocked").Count());
    }

    /// <summary>
    /// Squares reach half a width to either side of their centre, so 0.49 is still column 0 and
    /// 0.51 is column 1. The left edge gives one square more: -0.6 still maps to column 0 and -1.6
    /// is the miss. The right edge does not, and 18.6 is outside.
    /// </summary>
    [Theory]
    [InlineData(-0.4f, 0, 0)]
    [InlineData(-0.6f, 0, 0)]
    [InlineData(-1.6f, 0, -1)]
    [InlineData(0.49f, 0, 0)]
    [InlineData(0.51f, 0, 1)]
    [InlineData(18.4f, 13, 18)]
    [InlineData(18.6f, 13, -1)]
    public void A_world_position_maps_to_the_square_under_it(float pColumnsFromColumn0, int pRow, int pColumn)
    {
        using var aRig = new BoardRig(SmallLevel());
        aRig.Play();
        var aCentre = aRig.At(pRow, 0).Object.Position;

        var aInfo = BoardManager.GetSquareAt(new Vector2(aCentre.X + pColumnsFromColumn0 * W, aCentre.Y));

        Assert.Equal(pColumn, aInfo.mX);
        // A miss sets both indices to -1, even when the row on its own was valid, so a caller may
        // test either one.
        Assert.Equal(pColumn < 0 ? -1 : pRow, aInfo.mY);
        Assert.Same(pColumn < 0 ? null : aRig.At(pRow, pColumn), aInfo.mSquare);
    }

    [Fact]
    public void A_world_position_above_the_top_row_or_outside_the_grid_and_a_grid_index_outside_give_no_square()
    {
        using var aRig = new BoardRig(SmallLevel());
        aRig.Play();
        var aTop = aRig.At(0, 4).Object.Position;

        Assert.Equal(0, BoardManager.GetSquareAt(new Vector2(aTop.X, aTop.Y + 1.4f * W)).mY); // up to a square beyond the top edge
        Assert.Equal(-1, BoardManager.GetSquareAt(new Vector2(aTop.X, aTop.Y + 1.6f * W)).mY);
        Assert.Equal(13, BoardManager.GetSquareAt(new Vector2(aTop.X, aTop.Y - 13.4f * W)).mY);
        Assert.Equal(-1, BoardManager.GetSquareAt(new Vector2(aTop.X, aTop.Y - 13.6f * W)).mY);
        // NaN must come out as a miss and not as some converted index into the grid.
        Assert.Equal(-1, BoardManager.GetSquareAt(new Vector2(float.NaN, 0f)).mX);
        // Column 19 is the first one past the right edge, as valid columns run from 0 to 18.
        Assert.Equal(SquareInfo.None, BoardManager.GetSquareAt(pX: 19, pY: 3));
        Assert.Equal(SquareInfo.None, BoardManager.GetSquareAt(pX: 3, pY: -1));
        var aInfo = BoardManager.GetSquareAt(pX: 3, pY: 5);
        Assert.Equal((3, 5), (aInfo.mX, aInfo.mY));
        Assert.Same(aRig.At(5, 3), aInfo.mSquare);
    }

    /// <summary>
    /// The centre is the mean of the first and last open index, and the size is their difference
    /// plus one. Columns 3 to 16 give 9.5 and 14, so an even count puts the centre on the line
    /// between two squares.
    /// </summary>
    [Theory]
    // open rows and columns; the centre as (column, row) in squares; the size in squares
    [InlineData(2, 11, 2, 16, 9f, 6.5f, 15, 10)]
    [InlineData(2, 11, 3, 16, 9.5f, 6.5f, 14, 10)]
    [InlineData(3, 11, 3, 15, 9f, 7f, 13, 9)]
    [InlineData(0, 13, 0, 18, 9f, 6.5f, 19, 14)]
    public void The_centre_of_the_playing_area_is_the_middle_of_its_bounding_box(int pTop, int pBottom, int pLeft, int pRight,
        float pCentreColumn, float pCentreRow, int pColumns, int pRows)
    {
        var aMap = string.Join("\n", Enumerable.Repeat(new string('1', pRight - pLeft + 1), pBottom - pTop + 1));
        using var aRig = new BoardRig(BoardText.Level(aMap, pTop: pTop, pLeft: pLeft));
        aRig.Play();
        var aOrigin = aRig.At(0, 0).Object.Position;

        var aCentre = BoardManager.GetBoardCentrePos();

        // The row offset is negated because rows count downwards while world y grows upwards.
        Assert.True(Near(aOrigin + new Vector3(pCentreColumn * W, -pCentreRow * W, 0f), aCentre), aCentre.ToString());
        Assert.Equal(new Vector3(pColumns * W, pRows * W, 0f), BoardManager.GetBoardSize());
    }

    [Fact]
    public void The_board_leaves_on_request_and_reports_it_gone_after_its_own_timer_with_everything_back_in_the_pools()
    {
        using var aRig = new BoardRig(SmallLevel());
        aRig.Play();
        var aParent = aRig.Board.BoardParent!;
        var aSquare = aRig.At(3, 3);
        long aHeard = -1;
        // Notes the frame in which the event is handled, which is when the removal timer starts;
        // the frame of the enqueue would be the wrong base for the count below.
        Match3EventHandler.AddHandler("StartRemoveBoard", _ => aHeard = aRig.Host.Frame);
        Match3EventHandler.EnqueueEvent("StartRemoveBoard", 0);

        aRig.Host.Step(2);
        Assert.Equal(BoardManager.State.BoardAnimatingOut, BoardManager.GetBoardState());
        Assert.False(aSquare.mAllowHighlight);
        aRig.Host.RunUntil(() => aRig.Names.Contains("FinishedRemoveBoard"), 300);

        Assert.Equal(108, aRig.Host.Frame - aHeard); // 1.8 s
        Assert.Equal("Match3", aRig.Payloads("FinishedRemoveBoard").Single());
        Assert.Equal(BoardManager.State.Done, BoardManager.GetBoardState());
        Assert.Equal(1, aRig.SpawnerRemovals);
        Assert.False(aRig.Host.Runtime.Pool.IsSpawned(aSquare.Object));
        Assert.Equal(0, aRig.Board.mSquarePool.SpawnedCount);
        Assert.Equal(0, aRig.Board.mBorderCornerPool.SpawnedCount);
        // The square's object has gone back to its pool, but the reference is still readable and
        // shows that the kind was reset for the next use.
        Assert.Equal(SquareType.BLOCKED, aSquare.mType);
        // Runs on past the report to check that the parent comes to rest unscaled and unturned,
        // and that neither the report nor the spawner's removal happens twice.
        aRig.Host.Step(90); // the spin would outlast the move
        Assert.Equal(Vector3.One, aParent.LocalScale);
        Assert.Equal(Vector3.Zero, aParent.LocalEulerAngles);
        Assert.Equal(1, aRig.SpawnerRemovals);
        Assert.Single(aRig.Payloads("FinishedRemoveBoard"));
    }

    /// <summary>
    /// Listeners wait for FinishedRemoveBoard, so a level left while still loading must go through
    /// the same exit, even with no squares to return.
    /// </summary>
    [Fact]
    public void A_removal_before_the_board_is_built_still_ends_in_done()
    {
        using var aRig = new BoardRig(SmallLevel());
        aRig.GamePlay = false;
        aRig.Host.Step(2);
        Match3EventHandler.EnqueueEvent("StartRemoveBoard", 0);

        aRig.Host.RunUntil(() => aRig.Names.Contains("FinishedRemoveBoard"), 300);

        Assert.Equal(BoardManager.State.Done, BoardManager.GetBoardState());
        Assert.Empty(LevelFixtures.Problems(aRig.Host));
    }

    [Fact]
    public void Square_kind_queries_find_the_first_square_row_by_row_and_rune_locks_by_their_rune()
    {
        var aLevel = BoardText.Level(
            """
            1k1
            k1x
            """, pTop: 4, pLeft: 4);
        // Two locks of different kinds share rune 31, so the queries below have to match the kind
        // and the rune together.
        aLevel.SquareAt(4, 5).mUnlockRuneID = 30;
        aLevel.SquareAt(5, 4).mUnlockRuneID = 31;
        aLevel.SquareAt(5, 6).mUnlockRuneID = 31;
        using var aRig = new BoardRig(aLevel);
        aRig.Play();

        // Row order decides: (4, 5) is found before (5, 4), although the latter has the smaller
        // column.
        Assert.Same(aRig.At(4, 5), BoardManager.GetFirstSquareOfType(SquareType.LOCK_RUNE_NORMAL));
        Assert.True(BoardManager.GetPosOfSquareType(SquareType.LOCK_RUNE_NORMAL, 31, out var aPos));
        Assert.Equal(aRig.At(5, 4).Object.Position, aPos);
        Assert.True(BoardManager.GetPosOfSquareType(SquareType.LOCK_EXPLODER, 31, out aPos));
        Assert.Equal(aRig.At(5, 6).Object.Position, aPos);
        Assert.False(BoardManager.GetPosOfSquareType(SquareType.LOCK_EXPLODER, 30, out aPos));
        // aPos still held the position from the query before, so this shows that a failed search
        // overwrites it with zero.
        Assert.Equal(Vector3.Zero, aPos);
        Assert.False(BoardManager.GetPosOfSquareType(SquareType.STICKY, out _));
        Assert.Null(BoardManager.GetFirstSquareOfType(SquareType.STICKY));
    }

    [Fact]
    public void The_selection_marker_moves_to_the_selected_square_and_fades_in_and_out()
    {
        using var aRig = new BoardRig(SmallLevel());
        aRig.Play();
        var aMarker = aRig.Board.GameObjSquareSelected!;

        BoardManager.SetSelection(aRig.At(3, 4), pSelect: true);
        aRig.Host.Step(3);
        // Local positions are compared, which needs the marker and the squares to hang under the
        // same parent or equal ones.
        Assert.Equal(aRig.At(3, 4).Object.LocalPosition, aMarker.LocalPosition);
        Assert.Equal(1f, aMarker.GetComponent<SpriteRenderer>()!.Alpha, 3);

        BoardManager.SetSelection(null, pSelect: false);
        aRig.Host.Step(3);
        Assert.Equal(0f, aMarker.GetComponent<SpriteRenderer>()!.Alpha, 3);
    }

    /// <summary>
    /// Just the first square of the map still has a layer to lose, so one flip turns the answer. No
    /// step is needed in between, as the query reads the kinds directly.
    /// </summary>
    [Fact]
    public void All_squares_flipped_holds_once_no_square_still_needs_clearing()
    {
        using var aRig = new BoardRig(BoardText.Level("10I>#", pTop: 5, pLeft: 5));
        aRig.Play();
        Assert.False(BoardManager.AllSquaresFlipped());

        BoardManager.FlipSquare(aRig.At(5, 5));

        Assert.True(BoardManager.AllSquaresFlipped()); // invincible, effect squares and holes never need clearing
    }

    [Fact]
    public void Without_a_board_the_queries_answer_neutrally_and_the_position_queries_log()
    {
        // A bare host with no rig leaves the board's static instance null, which is the state
        // these calls have to survive.
        using var aHost = new TestHost();

        Assert.Null(BoardManager.GetBoardGrid());
        Assert.Equal(SquareInfo.None, BoardManager.GetSquareAt(new Vector2(0f, 0f)));
        Assert.Equal(SquareInfo.None, BoardManager.GetSquareAt(pX: 3, pY: 3));
        Assert.Equal(BoardManager.State.None, BoardManager.GetBoardState());
        // False and not true, so that a missing board cannot pass for a finished level.
        Assert.False(BoardManager.AllSquaresFlipped());
        Assert.False(BoardManager.FlipSquare(null));
        Assert.Equal(Vector3.Zero, BoardManager.GetBoardPos());
        Assert.Equal(Vector3.Zero, BoardManager.GetBoardCentrePos());
        Assert.Equal(Vector3.Zero, BoardManager.GetBoardSize());
        BoardManager.PlaceRuneAt(1, 1, null, false, 0f);
        BoardManager.CleanUpSquaresDo(true);

        // The list is exact: the three position queries log, and the other calls above must stay
        // silent when there is no board.
        Assert.Equal(["GetBoardPos(): _mInstance == null", "GetBoardCentrePos(): _mInstance == null", "GetBoardSize(): _mInstance == null"],
            LevelFixtures.Problems(aHost));
    }

    /// <summary>
    /// The board asks for its level again frame after frame. Twenty frames without one may log a
    /// single problem, and the first step after a record appears must initialise it.
    /// </summary>
    [Fact]
    public void A_missing_level_record_is_reported_once_and_the_board_builds_when_one_comes()
    {
        using var aRig = new BoardRig(null);
        aRig.Host.Step(20);
        Assert.Single(LevelFixtures.Problems(aRig.Host), static p => p.Contains("no level record"));
        Assert.False(aRig.Board.mIsInitialized);

        var aBroken = SmallLevel();
        // Keeps the first 100 of 266 records, so data ends before row 5, column 5. Squares past
        // that point are built as holes, as the last one, (13, 18), shows, and the short count is
        // reported.
        aBroken.mSquareData = aBroken.mSquareData![..100];
        aRig.Level = aBroken;
        aRig.Host.Step();
        Assert.True(aRig.Board.mIsInitialized);
        aRig.Build();
        Assert.Equal(SquareType.BLOCKED, aRig.At(13, 18).mType);
        Assert.Contains(LevelFixtures.Problems(aRig.Host), static p => p.Contains("100 square records"));
    }

    [Fact]
    public void The_board_rules_allocate_nothing_per_frame()
    {
        using var aRig = new BoardRig(SmallLevel());
        aRig.Play();
        aRig.PutRune(3, 3, 18, Rune.State.Normal);
        // Lets the new rune settle and first-use work finish before the measurement starts.
        aRig.Host.Step(5);

        // Covers the static rules called directly and whole host frames too. A closure, a boxed
        // value or a LINQ call added to a per-frame path would make the count differ from zero.
        var aAllocated = Allocations.Least(() =>
        {
            for (var i = 0; i < 50; i++)
            {
                BoardManager.UpdateSquareFlagsDo();
                BoardManager.UpdateSquareFillDo();
                BoardManager.CleanUpSquaresDo(true);
                BoardManager.GetSquareAt(new Vector2(i, -i));
                BoardManager.GetSquareAt(pX: i % 19, pY: i % 14);
                BoardManager.AllSquaresFlipped();
            }
            aRig.Host.Step(15);
        });

        Assert.Equal(0, aAllocated);
    }
}
