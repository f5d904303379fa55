/*
 * Checks how a board's squares and runes are dressed: border pieces, corner stones, the shine
 * sweep, lock images, the clip of falling runes and particle effects. A text map, placed with its
 * top left character at row pTop and column pLeft, becomes a level in which everything outside the
 * map is blocked. BoardRig builds the board from it, or with Play brings it into play, and the
 * tests read sprites, places and scales through At(row, column). Rows count downwards while local
 * Y grows upwards.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Board;

public sealed class BoardDressingTests
{
    private const float W = BoardPrefabs.SquareSize;

    /// <summary>
    /// Gives "none" both for an object without a renderer and for a renderer without a sprite, so a
    /// check for "none" does not tell the two apart.
    /// </summary>
    private static string SpriteName(SceneObject pObject) => pObject.GetComponent<SpriteRenderer>()?.Sprite?.Name ?? "none";

    private static bool Near(Vector3 pA, Vector3 pB) => Vector3.Distance(pA, pB) < 0.01f;

    /// <summary>The open neighbours (U D L R) of a blocked square and the piece, turn and extra piece it gets.</summary>
    public static TheoryData<string, string, float, string> BorderCases() => new()
    {
        { "", "none", 0f, "" },
        { "R", "borderA0", 0f, "" },
        { "L", "borderA0", 180f, "" },
        { "LR", "borderA0", 0f, "borderA7" },
        { "D", "borderA6", 0f, "" },
        { "DR", "borderA2", 0f, "" },
        { "DL", "borderA3", 0f, "" },
        { "DLR", "borderA11", 0f, "" },
        { "U", "borderA1", 0f, "" },
        { "UR", "borderA5", 0f, "" },
        { "UL", "borderA4", 0f, "" },
        { "ULR", "borderA10", 0f, "" },
        { "UD", "borderA1", 0f, "borderA6" },
        { "UDR", "borderA8", 0f, "" },
        { "UDL", "borderA9", 0f, "" },
        { "UDLR", "borderA13", 0f, "" },
    };

    /// <summary>
    /// The sixteen cases are all the combinations of four sides. Only two opposite open sides (LR
    /// and UD) need a second piece laid over the first, and L alone reuses the piece of R turned by
    /// 180 degrees.
    /// </summary>
    [Theory]
    [MemberData(nameof(BorderCases))]
    public void A_blocked_square_gets_the_border_piece_of_its_open_neighbours(string pOpen, string pPiece, float pTurn, string pExtra)
    {
        // For "LR" the map becomes "...", "0.0", "...": the middle is blocked, with open squares
        // to its left and right.
        char At(char pSide) => pOpen.Contains(pSide) ? '0' : '.';
        // The blocked square at row 5, column 5 in the middle of a 3 x 3 map; the corners stay blocked.
        var aLevel = BoardText.Level($".{At('U')}.\n{At('L')}.{At('R')}\n.{At('D')}.", pTop: 4, pLeft: 4);
        using var aRig = new BoardRig(aLevel);
        aRig.Build();

        var aSquare = aRig.At(5, 5);
        Assert.Equal(pPiece, SpriteName(aSquare.Object));
        // The angle is brought into 0 to 360 first, so a turn stored as -180 also compares equal
        // to 180.
        Assert.Equal(pTurn, (aSquare.Object.LocalEulerAngles.Z % 360f + 360f) % 360f, 2);
        Assert.Equal(BoardManager.OrderBorder, aSquare.GetComponent<SpriteRenderer>()!.SortingOrder);
        var aExtra = aRig.Board.BoardParent!.FindDeep("Square_5_5_extraB");
        if (pExtra.Length == 0)
        {
            Assert.Null(aExtra);
            return;
        }
        Assert.NotNull(aExtra);
        // The extra piece is a sibling of the square, not its child, so it has to match the
        // square's place and have a scale of its own.
        Assert.Same(aRig.Board.BoardParent, aExtra.Parent);
        Assert.True(Near(aSquare.Object.LocalPosition, aExtra.LocalPosition));
        Assert.Equal(Vector3.One, aExtra.LocalScale);
        Assert.Equal(pExtra, SpriteName(aExtra));
        Assert.False(aExtra.GetComponent<Engine.Physics.BoxCollider2D>()!.Enabled); // a picture, no wall
        Assert.True(aRig.Host.Runtime.Pool.IsSpawned(aExtra)); // from the square pool, back with it
    }

    [Fact]
    public void A_blocked_square_next_to_no_playing_square_or_on_the_grid_edge_keeps_no_sprite_and_the_level_border_set_is_used()
    {
        // Only (0, 0) to (0, 2) are open. Square (0, 3) therefore has an open neighbour on its
        // left and stays bare just because of its row, whereas (1, 5) has none on any side.
        var aLevel = BoardText.Level("000", pTop: 0, pLeft: 0);
        using var aRig = new BoardRig(aLevel);
        aRig.Build();

        Assert.Equal("none", SpriteName(aRig.At(1, 5).Object)); // blocked all round
        Assert.Equal("none", SpriteName(aRig.At(0, 3).Object)); // row 0 is outside the bordered rows
        Assert.Equal("borderA1", SpriteName(aRig.At(1, 1).Object)); // above it an open square

        aLevel.mBorderImgSet = "Bamboo"; // no such set: the scene's default set stays
        using var aOther = new BoardRig(aLevel);
        aOther.Build();
        Assert.Equal("border1", SpriteName(aOther.At(1, 1).Object));
    }

    [Fact]
    public void A_rectangular_playing_area_gets_one_corner_stone_at_each_corner_46_units_and_half_a_square_beyond_it()
    {
        var aRows = string.Join("\n", Enumerable.Repeat(new string('0', 15), 10)); // rows 2 to 11, columns 2 to 16
        using var aRig = new BoardRig(BoardText.Level(aRows, pTop: 2, pLeft: 2));
        aRig.Build();

        var aParent = aRig.Board.BoardParent!;
        var aStones = aParent.Children.Where(static c => c.Name == "CornerStone").ToList();
        Assert.Equal(4, aStones.Count);
        // Measured from the centre of the corner square: half a square to its edge, then 46 units
        // more, on both axes.
        const float aOff = W / 2f + 46f;
        Vector3 Expected(int pY, int pX, float pDx, float pDy) => aRig.At(pY, pX).Object.LocalPosition + new Vector3(pDx, pDy, 0f);
        var aExpected = new[] { Expected(2, 2, -aOff, aOff), Expected(2, 16, aOff, aOff), Expected(11, 2, -aOff, -aOff), Expected(11, 16, aOff, -aOff) };
        // With exactly four stones and four different places, finding a stone at each place means
        // there is one per corner.
        foreach (var aPlace in aExpected) Assert.Contains(aStones, s => Near(s.LocalPosition, aPlace));
        Assert.All(aStones, static s =>
        {
            Assert.Equal(new Vector3(1.25f, 1.25f, 1f), s.LocalScale);
            Assert.Equal("borderA12", SpriteName(s));
            Assert.Equal(15, s.GetComponent<SpriteRenderer>()!.SortingOrder);
        });
        // The pool's own count has to agree, which shows that the stones are taken from it.
        Assert.Equal(4, aRig.Board.mBorderCornerPool.SpawnedCount);
    }

    /// <summary>
    /// A stone goes to a corner of an open square when both sides meeting there are blocked. The
    /// square at (2, 2) has an open one below it, so only its two top corners qualify; a lone
    /// square has all four.
    /// </summary>
    [Fact]
    public void A_lone_square_gets_four_corner_stones_and_an_inner_corner_gets_none()
    {
        // An L: its inner corner at (3, 3) has an open square on two sides, so no stone there.
        using var aRig = new BoardRig(BoardText.Level("0.\n00", pTop: 2, pLeft: 2));
        aRig.Build();
        var aStones = aRig.Board.BoardParent!.Children.Where(static c => c.Name == "CornerStone").Select(static s => s.LocalPosition).ToList();
        // (2, 2): top left, top right; (3, 2): bottom left; (3, 3): top right, bottom right.
        Assert.Equal(5, aStones.Count);

        using var aLone = new BoardRig(BoardText.Level("0", pTop: 6, pLeft: 9));
        aLone.Build();
        Assert.Equal(4, aLone.Board.BoardParent!.Children.Count(static c => c.Name == "CornerStone"));
    }

    private static bool Shining(Square pSquare) => pSquare.ShineDisplay!.GetComponent<SpriteRenderer>()!.Enabled;

    /// <summary>
    /// The two cases sit on either side of the limit: 21 covered squares give no sweep, 20 do.
    /// </summary>
    [Theory]
    [InlineData(21, false)]
    [InlineData(20, true)]
    public void The_shine_sweeps_only_once_20_or_fewer_squares_are_left_to_clear_starting_6_s_after_the_count(int pToClear, bool pSweeps)
    {
        // Covered squares from row 2, column 2 on, ten to a row; a covered square outside rows 2 to 12 is not counted.
        var aMap = new char[3, 10];
        // Fills cell after cell along the rows, so 21 covers two full rows and one square of the
        // third.
        for (var i = 0; i < 30; i++) aMap[i / 10, i % 10] = i < pToClear ? '1' : '0';
        var aText = string.Join("\n", Enumerable.Range(0, 3).Select(r => new string(Enumerable.Range(0, 10).Select(c => aMap[r, c]).ToArray())));
        // The extra row of ten covered squares lands on row 1. If it were counted, 20 would become
        // 30 and the sweep would not start.
        using var aRig = new BoardRig(BoardText.Level("1111111111\n" + aText, pTop: 1, pLeft: 2));
        aRig.Play();
        var aCounted = aRig.Host.Frame;
        aRig.Host.Step(2);
        Assert.Equal(pSweeps, aRig.Board.mBoardShineData.mShineDo);

        // With the two steps above this is 357 frames after the count, just short of the 360 that
        // make 6 s, so nothing may shine yet.
        aRig.Host.Step(355);
        Assert.False(Shining(aRig.At(2, 2)));
        long aFirst = -1;
        for (var i = 0; i < 400 && aFirst < 0; i++)
        {
            aRig.Host.Step();
            if (Shining(aRig.At(2, 2))) aFirst = aRig.Host.Frame;
        }
        if (!pSweeps)
        {
            Assert.Equal(-1, aFirst);
            // The loop watched only (2, 2), so the whole grid is looked over once more before the
            // case without a sweep passes.
            Assert.DoesNotContain(aRig.Grid.Cast<Square?>(), static s => s is not null && Shining(s));
            return;
        }
        Assert.InRange(aFirst - aCounted, 359, 362); // the first sweep 6 s after the count
        // One diagonal every 0.02 s (two frames): (2, 3) and (3, 2) light on the next step, (2, 4) on the one after.
        aRig.Host.Step(2);
        Assert.True(Shining(aRig.At(3, 2)));
        Assert.True(Shining(aRig.At(2, 3)));
        // Two diagonals beyond the ones just lit, so the sweep cannot have reached it yet.
        Assert.False(Shining(aRig.At(2, 5)));
        Assert.False(Shining(aRig.At(1, 2))); // row 1 is outside the sweep
    }

    private static Vector3 MiddleScale(Square pSquare) => pSquare.ObjRuneImage!.LocalScale;

    [Fact]
    public void A_lock_shows_its_counter_and_its_middle_image_at_0_6_of_the_template_size_however_often_it_is_dressed_and_when_its_square_is_used_again()
    {
        var aLevel = BoardText.Level("kko\nkx0", pTop: 4, pLeft: 4);
        // Every square gets the count 3, which is the text the lock's counter has to show.
        for (var i = 0; i < aLevel.mSquareData!.Length; i++) aLevel.mSquareData[i].mUnlockCount = 3;
        var aTemplate = BoardPrefabs.Square;
        using var aRig = new BoardRig(aLevel);
        aRig.Build();
        var aTemplateScale = aTemplate.Instantiate().GetComponent<Square>()!.ObjRuneImage!.LocalScale;
        // Only width and height shrink; Z keeps the template's value.
        var aLockScale = new Vector3(0.6f * aTemplateScale.X, 0.6f * aTemplateScale.Y, aTemplateScale.Z);

        var aLock = aRig.At(4, 4);
        Assert.True(Near(aLockScale, MiddleScale(aLock)));
        Assert.True(aLock.mTextCounterBG!.ActiveSelf);
        Assert.Equal("3", aLock.mCounterText!.Text);
        // Dressing again must set the scale from the template, not multiply the current one: three
        // dressings at 0.6 each would leave 0.216 of the size.
        aRig.Board.SetSquareSprites(aLock);
        aRig.Board.SetSquareSprites(aLock);
        Assert.True(Near(aLockScale, MiddleScale(aLock)));
        Assert.True(Near(aTemplateScale, MiddleScale(aRig.At(4, 6)))); // the rock keeps the template size

        // The board goes; a later level on the same pooled square objects dresses them afresh.
        var aLockObjects = new HashSet<SceneObject>(aRig.Grid.Cast<Square?>().Where(static s => s?.mType is SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER).Select(static s => s!.Object));
        // The lock objects were collected above, while the grid still held them. The old board has
        // to reach Done before its squares can turn up in the next one.
        Match3EventHandler.EnqueueEvent("StartRemoveBoard", 0);
        aRig.Host.RunUntil(() => BoardManager.GetBoardState() == BoardManager.State.Done, 300);
        var aSecond = SecondBoard(aRig, BoardText.Level("ooo\nkk0", pTop: 4, pLeft: 4));
        var aReused = aSecond.mBoardGrid.Cast<Square?>().Where(s => s is not null && aLockObjects.Contains(s.Object)).ToList();
        // Without at least one reused lock object, the scale checks below would prove nothing
        // about squares used again.
        Assert.NotEmpty(aReused);
        foreach (var aSquare in aSecond.mBoardGrid.Cast<Square?>())
        {
            if (aSquare is null) continue;
            var aExpected = aSquare.mType is SquareType.LOCK_RUNE_NORMAL ? aLockScale : aTemplateScale;
            Assert.True(Near(aExpected, MiddleScale(aSquare)), $"{aSquare.mType} at {aSquare.mY}, {aSquare.mX}: {MiddleScale(aSquare)}");
        }
    }

    /// <summary>Replaces the rig's board object by a new one in the same runtime (so on the same pools) and builds it.</summary>
    private static BoardManager SecondBoard(BoardRig pRig, LevelData pLevel)
    {
        // The old board goes first, with two frames in between, so that the static members of
        // BoardManager speak for one board only.
        SceneObject.Destroy(pRig.Board.Object);
        pRig.Host.Step(2);
        // The new board is handed no level directly, so the rig's level has to be replaced before
        // the board is built.
        pRig.Level = pLevel;
        BoardManager? aBoard = null;
        pRig.Host.Runtime.Build(() =>
        {
            var aObject = new SceneObject("Match3Board2");
            aObject.AddComponent<Match3EventHandler>();
            var aParent = new SceneObject("BoardParent", aObject);
            aBoard = aObject.AddComponent<BoardManager>();
            aBoard.BoardParent = aParent;
            aBoard.mSpriteLoader = pRig.Sprites;
        });
        pRig.Host.RunUntil(() => aBoard!.mIsInitialized && aBoard.IsBuilt, 30);
        return aBoard!;
    }

    /// <summary>A rune from the rune template, falling, under the board's parent (where the spawner's runes line up).</summary>
    private static Rune NewRune(BoardRig pRig)
    {
        var aRune = BoardPrefabs.Rune.Instantiate(pRig.Board.BoardParent).GetComponent<Rune>()!;
        aRune.mRuneData.mRuneID = RuneIds.RUNE_001;
        aRune.mRuneData.mState = Rune.State.Falling;
        // A long timer keeps the rune in the air; the clip test shortens it to make the rune land.
        aRune.mRuneData.mTimer = 100f;
        return aRune;
    }

    [Fact]
    public void A_rune_falling_in_from_above_the_top_edge_is_clipped_there_until_it_lands_and_one_moving_inside_the_board_is_not()
    {
        // Column 4's topmost square is on row 3, column 5's on row 2.
        using var aRig = new BoardRig(BoardText.Level(".0\n00\n00", "dd", pTop: 2, pLeft: 4));
        aRig.Play();
        var aTop = aRig.At(3, 4).Object.LocalPosition;

        var aFalling = NewRune(aRig);
        aFalling.Object.LocalPosition = aTop + new Vector3(0f, W, 0f); // placed before it moves: one square above
        BoardManager.PlaceRuneAt(pY: 3, pX: 4, aFalling, pInComing: true, pTimer: 0.2f);
        var aClip = aFalling.Clip;
        Assert.NotNull(aClip);
        var aEdge = aRig.At(3, 4).Object.Position.Y + W / 2f;
        Assert.Equal(aEdge, aClip.WorldRect.YMax, 2);
        // The clip reaches below the square on row 13, so it cuts the rune only at the top edge
        // and not on its way down.
        Assert.True(aClip.WorldRect.YMin < aRig.At(13, 4).Object.Position.Y - W / 2f);
        Assert.Same(aClip, aFalling.ObjBaseSprite!.GetComponent<SpriteRenderer>()!.Mask);

        // This rune is also passed as incoming, but it starts on the column's topmost square
        // instead of above it, so it is the starting place that decides on a clip.
        var aInside = NewRune(aRig);
        aInside.Object.LocalPosition = aRig.At(2, 5).Object.LocalPosition; // from the column's topmost square
        BoardManager.PlaceRuneAt(pY: 4, pX: 5, aInside, pInComing: true, pTimer: 0.2f);
        Assert.Null(aInside.Clip);

        // 0.05 s is three frames, so five steps are enough for the landing, which has to drop both
        // the clip and the sprite's mask.
        aFalling.mRuneData.mTimer = 0.05f;
        aRig.Host.Step(5);
        Assert.Equal(Rune.State.Normal, aFalling.mRuneData.mState);
        Assert.Null(aFalling.Clip);
        Assert.Null(aFalling.ObjBaseSprite!.GetComponent<SpriteRenderer>()!.Mask);
    }

    [Fact]
    public void Squares_of_effect_kinds_carry_their_particles_a_fire_blower_turned_to_its_side_and_a_spear_thrower_its_flash()
    {
        // The nine characters fill columns 4 to 12 of row 5, from the invisible square to a plain
        // open one, which serves as the case without an effect.
        using var aRig = new BoardRig(BoardText.Level("iX^>v<8h0", pTop: 5, pLeft: 4));
        aRig.Build();
        float? Turn(int pX) => aRig.At(5, pX).mPsys?.Object.LocalEulerAngles.Z;

        Assert.NotNull(aRig.At(5, 4).mPsys); // invisible
        Assert.NotNull(aRig.At(5, 5).mPsys); // exploder
        // The angles run counterclockwise from the right: up is 90, right 0, down -90 and left
        // 180. A square without an effect becomes NaN, which matches none of them.
        Assert.Equal([90f, 0f, -90f, 180f], new[] { Turn(6), Turn(7), Turn(8), Turn(9) }.Select(static t => t ?? float.NaN));
        var aSpear = aRig.At(5, 10);
        Assert.NotNull(aSpear.mPsys);
        Assert.Equal("cover20", aSpear.mExtras!.Single()!.Name);
        // The spear thrower is drawn by its single extra object, so its ordinary cover is switched
        // off.
        Assert.False(aSpear.ObjCover!.ActiveSelf);
        Assert.NotNull(aRig.At(5, 11).mPsys); // holy-water lock
        Assert.Null(aRig.At(5, 12).mPsys);
    }
}
