/*
 * Tests picking up, dragging, turning, snapping and scattering of jigsaw pieces. A rig builds the
 * puzzle inside a headless host and prepares it while the pieces lie at home; tests then displace
 * pieces by hand and feed the puzzle one pointer state per step: world position, pressed or not,
 * and a turn in degrees. Step results and local positions are checked straight away, since the rig
 * sets the easing times to zero. Piece positions, scatter areas and the play area are local to the
 * puzzle, while pointer positions are world positions.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Jigsaw;
using Engine.Randomness;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Jigsaw;

/// <summary>
/// The jigsaw puzzle facility on small hand-made puzzles. The puzzle object sits at (10, -20) so that world and local
/// positions differ; pieces are 100-unit squares, optionally with a tab on one side and the matching blank on the other.
/// </summary>
public sealed class JigsawPuzzleTests
{
    /// <summary>
    /// Added to a local point wherever a world position is wanted, as for Step and PieceAt. A
    /// mix-up of the two spaces shifts the point by this amount.
    /// </summary>
    private static readonly Vector2 Origin = new(10f, -20f);

    /// <summary>A square piece's outline, a 20 x 20 tab pushed out of its right side or a blank cut into its left.</summary>
    private static Vector2[] Square(bool pTabRight = false, bool pBlankLeft = false)
    {
        // The points run round the square from the lower left, and tab or blank points are
        // inserted on the side being walked, so the outline does not cross itself. With homes 100
        // apart a tab from x 50 to 70 fills the neighbour's blank, as 100 - 50 = 50 and 100 - 30 =
        // 70.
        var aPoints = new List<Vector2> { new(-50, -50), new(50, -50) };
        if (pTabRight) aPoints.AddRange([new(50, -10), new(70, -10), new(70, 10), new(50, 10)]);
        aPoints.Add(new(50, 50));
        aPoints.Add(new(-50, 50));
        if (pBlankLeft) aPoints.AddRange([new(-50, 10), new(-30, 10), new(-30, -10), new(-50, -10)]);
        return [.. aPoints];
    }

    private sealed class Rig : IDisposable
    {
        public readonly TestHost Host = new();
        public JigsawPuzzle Puzzle = null!;
        public readonly List<JigsawCutPiece> Pieces = new();

        /// <summary>A puzzle of the given pieces (home, outline, sorting order), made as one build.</summary>
        public Rig(params (Vector2 Home, Vector2[] Outline, int Order)[] pPieces)
        {
            Host.Runtime.Build(() =>
            {
                var aObject = new SceneObject("Puzzle") { Position = new Vector3(Origin, 0f) };
                Puzzle = aObject.AddComponent<JigsawPuzzle>();
                Puzzle.Random = new SeededRandom(7);
                // With zero times a piece reaches its target within the call, so tests can compare
                // positions without stepping the host. A test of the easing sets its own time.
                Puzzle.ScatterTime = 0f;
                Puzzle.SnapTime = 0f;
                Puzzle.ReturnTime = 0f;
                foreach (var (aHome, aOutline, aOrder) in pPieces)
                {
                    // The local position given here becomes the home when the puzzle is prepared,
                    // so it has to be set first.
                    var aPiece = new SceneObject("Piece" + Pieces.Count, aObject) { LocalPosition = new Vector3(aHome, 0f) };
                    var aRenderer = aPiece.AddComponent<SpriteRenderer>();
                    aRenderer.Sprite = new Sprite("piece", Host.Runtime.Drawing.Textures.Add("piece", 140, 140));
                    aRenderer.SortingOrder = aOrder;
                    var aCut = aPiece.AddComponent<JigsawCutPiece>();
                    aCut.Outline = aOutline;
                    Pieces.Add(aCut);
                }
            });
            // One frame lets the new components start before the puzzle is prepared. Displacing
            // pieces is left to the tests, after the homes are taken.
            Host.Step();
            Puzzle.Prepare();
        }

        public Vector3 World(Vector2 pLocal) => new(pLocal + Origin, 0f);

        public Vector2 LocalOf(int pIx) => new(Pieces[pIx].Object.LocalPosition.X, Pieces[pIx].Object.LocalPosition.Y);

        /// <summary>Puts piece <paramref name="pIx"/> off its place at once, as a scatter would.</summary>
        public void Displace(int pIx, Vector2 pLocal)
        {
            // Placed pieces are locked and cannot be picked up, so moving the object alone would
            // leave a piece that no press can take.
            Pieces[pIx].IsPlaced = false;
            Pieces[pIx].Object.LocalPosition = new Vector3(pLocal, 0f);
        }

        /// <summary>A press at a local point, then a release at another (the held piece follows).</summary>
        public (JigsawStepResult Press, JigsawStepResult Release) Drag(Vector2 pFrom, Vector2 pTo)
        {
            // The release step also carries the new position, so the held piece moves to pTo
            // before the drop is judged. A piece grabbed at its centre therefore lands with its
            // centre at pTo; grabbed elsewhere, it lands off by the grab offset.
            var aPress = Puzzle.Step(World(pFrom), true, 0f);
            var aRelease = Puzzle.Step(World(pTo), false, 0f);
            return (aPress, aRelease);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Index 0 is upper left, 1 upper right, 2 lower left and 3 lower right. The squares meet
    /// without gaps and together span -100 to 100 on both axes.
    /// </summary>
    private static Rig Grid2x2() => new(
        (new Vector2(-50, 50), Square(), 0), (new Vector2(50, 50), Square(), 0),
        (new Vector2(-50, -50), Square(), 0), (new Vector2(50, -50), Square(), 0));

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    [InlineData(99UL)]
    public void Scatter_sends_every_piece_into_a_scatter_area_none_within_the_tolerance_of_home(ulong pSeed)
    {
        using var aRig = Grid2x2();
        var aPuzzle = aRig.Puzzle;
        aPuzzle.Random = new SeededRandom(pSeed);
        // One area over the picture itself, so that landing at home is a real risk, and one beside it.
        aPuzzle.ScatterAreas.Add(RectF.FromMinMax(-60, -60, 60, 60));
        aPuzzle.ScatterAreas.Add(RectF.FromMinMax(200, -100, 300, 100));
        aPuzzle.SnapTolerance = 30f;
        // Freshly prepared pieces count as placed, so the puzzle starts out assembled and the
        // scatter has something to undo.
        Assert.True(aPuzzle.IsAssembled);

        aPuzzle.Scatter();

        Assert.False(aPuzzle.IsAssembled);
        Assert.Equal(0, aPuzzle.PlacedCount);
        for (var i = 0; i < 4; i++)
        {
            var aAt = aRig.LocalOf(i);
            // The first area holds all four homes, at 50 units from the centre on each axis, so a
            // draw that ignored the tolerance could land a piece where it would snap at once.
            Assert.True(Vector2.Distance(aAt, aRig.Pieces[i].Home) > 30f, $"piece {i} at {aAt} is within reach of its home");
            Assert.True(aPuzzle.ScatterAreas.Any(a => a.Contains(aAt)), $"piece {i} at {aAt} is outside the scatter areas");
            Assert.False(aPuzzle.IsOnPlace(aRig.Pieces[i]));
        }
    }

    [Fact]
    public void Scatter_eases_the_pieces_over_the_scatter_time()
    {
        using var aRig = Grid2x2();
        aRig.Puzzle.ScatterAreas.Add(RectF.FromMinMax(300, -100, 400, 100));
        aRig.Puzzle.ScatterTime = 0.5f;
        aRig.Puzzle.Scatter();
        // The target is known as soon as Scatter returns, while the piece is still on its way.
        var aTarget = aRig.Puzzle.ScatterTarget(0);
        aRig.Host.Step();
        Assert.NotEqual(aTarget, aRig.LocalOf(0));
        // Half a second is 30 fixed steps, so with the one above 31 frames have run and the easing
        // is over. The check below allows a small distance for rounding.
        aRig.Host.StepSeconds(0.5f);
        Assert.True(Vector2.Distance(aTarget, aRig.LocalOf(0)) < 0.01f);
    }

    /// <summary>
    /// The tolerance is a straight-line distance of 20 and includes its limit. (0, -20) is exactly
    /// 20 away and snaps; (14, 14) is about 19.8 away and snaps; (15, 15) is about 21.2 away and
    /// stays, although both its parts are below 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, JigsawStepResult.DroppedOnPlace)]
    [InlineData(19f, 0f, JigsawStepResult.DroppedOnPlace)]
    [InlineData(0f, -20f, JigsawStepResult.DroppedOnPlace)]
    [InlineData(14f, 14f, JigsawStepResult.DroppedOnPlace)]
    [InlineData(15f, 15f, JigsawStepResult.DroppedElsewhere)]
    [InlineData(21f, 0f, JigsawStepResult.DroppedElsewhere)]
    [InlineData(-150f, 40f, JigsawStepResult.DroppedElsewhere)]
    public void A_release_snaps_to_home_within_the_tolerance_and_stays_where_it_is_beyond(float pDx, float pDy, JigsawStepResult pExpected)
    {
        using var aRig = Grid2x2();
        aRig.Puzzle.SnapTolerance = 20f;
        var aHome = aRig.Pieces[1].Home;
        aRig.Displace(1, new Vector2(300, 0));

        var (aPress, aRelease) = aRig.Drag(new Vector2(300, 0), aHome + new Vector2(pDx, pDy));

        Assert.Equal(JigsawStepResult.Taken, aPress);
        Assert.Equal(pExpected, aRelease);
        var aPlaced = pExpected == JigsawStepResult.DroppedOnPlace;
        Assert.Equal(aPlaced, aRig.Pieces[1].IsPlaced);
        // A snapped piece must sit exactly at home, not merely near it; otherwise it keeps the
        // very point of release, as it was grabbed at its centre.
        Assert.Equal(aPlaced ? aHome : aHome + new Vector2(pDx, pDy), aRig.LocalOf(1));
        Assert.Null(aRig.Puzzle.CurrentPiece);
    }

    [Fact]
    public void The_held_piece_keeps_its_grab_offset_while_it_follows_the_pointer()
    {
        using var aRig = Grid2x2();
        aRig.Displace(2, new Vector2(300, 0));
        Assert.Equal(JigsawStepResult.Taken, aRig.Puzzle.Step(aRig.World(new Vector2(330, -20)), true, 0f));
        Assert.Same(aRig.Pieces[2], aRig.Puzzle.CurrentPiece);

        // The piece lay at (300, 0) and was grabbed at (330, -20), so it stays (-30, 20) from the
        // pointer: (230, 80) leads to (200, 100). A step that only drags reports Nothing.
        Assert.Equal(JigsawStepResult.Nothing, aRig.Puzzle.Step(aRig.World(new Vector2(230, 80)), true, 0f));

        Assert.Equal(new Vector2(200, 100), aRig.LocalOf(2));
    }

    [Fact]
    public void A_press_on_a_neighbours_tab_takes_the_neighbour_even_where_the_upper_piece_s_box_lies()
    {
        // A (left, with a tab into B's side) is made first; B (right, with the matching blank) is drawn over it.
        using var aRig = new Rig((new Vector2(0, 0), Square(pTabRight: true), 0), (new Vector2(100, 0), Square(pBlankLeft: true), 0));
        // Both pieces are put back on their own homes; the calls matter because they clear the
        // placed mark, without which neither piece could be picked.
        aRig.Displace(0, new Vector2(0, 0));
        aRig.Displace(1, new Vector2(100, 0));

        // (60, 0) is in A's tab and in B's box, not in B's outline; (60, 30) is in B alone.
        Assert.Same(aRig.Pieces[0], aRig.Puzzle.PieceAt(new Vector2(60, 0) + Origin));
        Assert.Same(aRig.Pieces[1], aRig.Puzzle.PieceAt(new Vector2(60, 30) + Origin));
        // This local point is (180, 130), beyond B, which ends at x 150 and y 50, so no piece is
        // found.
        Assert.Null(aRig.Puzzle.PieceAt(new Vector2(80, 30) + new Vector2(100, 100) + Origin));
        Assert.Equal(JigsawStepResult.Taken, aRig.Puzzle.Step(aRig.World(new Vector2(60, 0)), true, 0f));
        Assert.Same(aRig.Pieces[0], aRig.Puzzle.CurrentPiece);
    }

    [Theory]
    [InlineData(0, 0, 1)] // equal orders: the later made is on top
    [InlineData(5, 0, 0)] // a higher sorting order is on top, whatever the making order
    [InlineData(0, 5, 1)]
    public void Where_outlines_overlap_the_piece_drawn_on_top_is_taken(int pOrderA, int pOrderB, int pExpected)
    {
        using var aRig = new Rig((new Vector2(0, 0), Square(), pOrderA), (new Vector2(100, 0), Square(), pOrderB));
        // The squares span x 150 to 250 and x 180 to 280, so the point at x 210 lies in both and
        // only the drawing order can decide.
        aRig.Displace(0, new Vector2(200, 0));
        aRig.Displace(1, new Vector2(230, 0));

        Assert.Same(aRig.Pieces[pExpected], aRig.Puzzle.PieceAt(new Vector2(210, 0) + Origin));
    }

    [Fact]
    public void A_placed_piece_is_locked_and_a_press_on_it_reaches_the_scattered_piece_beneath()
    {
        using var aRig = Grid2x2();
        aRig.Displace(0, new Vector2(300, 0));
        aRig.Displace(3, new Vector2(40, 40)); // under piece 1's place, piece 1 lying there placed (made later: drawn over it)

        // Piece 0 was moved away and piece 3 begins at x -10, so nothing that can be taken lies at
        // (-50, 50).
        Assert.Equal(JigsawStepResult.Nothing, aRig.Puzzle.Step(aRig.World(new Vector2(-50, 50)), true, 0f)); // placed piece 0's home: nothing free
        // The pointer is still pressed from the step before, yet the piece is taken: a press that
        // found nothing does not have to be released first. The point is inside both piece 1 and
        // piece 3, and only piece 3 is free.
        Assert.Equal(JigsawStepResult.Taken, aRig.Puzzle.Step(aRig.World(new Vector2(50, 50)), true, 0f));
        Assert.Same(aRig.Pieces[3], aRig.Puzzle.CurrentPiece);
        Assert.True(aRig.Pieces[1].IsPlaced);
        Assert.Equal(aRig.Pieces[1].Home, aRig.LocalOf(1));
    }

    /// <summary>
    /// The return point is the drop with each coordinate limited to the nearest area. (-520, 500)
    /// becomes (-500, 300), and (700, -10) keeps its y and becomes (500, -10).
    /// </summary>
    [Theory]
    [InlineData(-900f, 0f, -500f, 0f)]    // off the left edge: back to the left area's edge
    [InlineData(-520f, 500f, -500f, 300f)] // above the screen: the left area's top corner
    [InlineData(700f, -10f, 500f, -10f)]  // off the right: the right area
    public void A_drop_outside_the_play_area_comes_back_to_the_nearest_point_of_the_nearest_scatter_area(float pX, float pY, float pBackX, float pBackY)
    {
        using var aRig = Grid2x2();
        aRig.Puzzle.PlayArea = RectF.FromMinMax(-600, -380, 600, 380);
        aRig.Puzzle.ScatterAreas.Add(RectF.FromMinMax(-500, -300, -300, 300));
        aRig.Puzzle.ScatterAreas.Add(RectF.FromMinMax(300, -300, 500, 300));
        aRig.Displace(1, new Vector2(350, 0));

        var (_, aRelease) = aRig.Drag(new Vector2(350, 0), new Vector2(pX, pY));

        // A piece sent back is still reported as an ordinary drop; the caller learns of the return
        // from the position only.
        Assert.Equal(JigsawStepResult.DroppedElsewhere, aRelease);
        Assert.Equal(new Vector2(pBackX, pBackY), aRig.LocalOf(1));
    }

    [Fact]
    public void A_drop_inside_the_play_area_stays_where_it_was_let_go()
    {
        using var aRig = Grid2x2();
        aRig.Puzzle.PlayArea = RectF.FromMinMax(-600, -380, 600, 380);
        aRig.Puzzle.ScatterAreas.Add(RectF.FromMinMax(300, -300, 500, 300));
        aRig.Displace(1, new Vector2(350, 0));
        // The drop is far from the scatter area but inside the play area, which is what counts.
        // The piece's upper edge reaches y 420, past the limit of 380, so the piece's position is
        // tested and not its outline.
        aRig.Drag(new Vector2(350, 0), new Vector2(-550, 370));
        Assert.Equal(new Vector2(-550, 370), aRig.LocalOf(1));
    }

    [Fact]
    public void The_step_that_places_the_last_piece_reports_it_placed_and_the_next_step_the_assembled_puzzle()
    {
        using var aRig = Grid2x2();
        aRig.Displace(1, new Vector2(300, 0));
        aRig.Displace(2, new Vector2(300, 200));
        // A released pointer over empty space reports Nothing while pieces are still missing.
        Assert.Equal(JigsawStepResult.Nothing, aRig.Puzzle.Step(aRig.World(new Vector2(900, 900)), false, 0f));

        Assert.Equal((JigsawStepResult.Taken, JigsawStepResult.DroppedOnPlace), aRig.Drag(new Vector2(300, 0), aRig.Pieces[1].Home));
        Assert.False(aRig.Puzzle.IsAssembled);
        Assert.Equal((JigsawStepResult.Taken, JigsawStepResult.DroppedOnPlace), aRig.Drag(new Vector2(300, 200), aRig.Pieces[2].Home));
        Assert.True(aRig.Puzzle.IsAssembled);

        // IsAssembled is already true after the last drop, but that step had to report
        // DroppedOnPlace. Callers that wait for the Assembled result get it one step later, and
        // again on further steps, even with the pointer pressed on the picture.
        Assert.Equal(JigsawStepResult.Assembled, aRig.Puzzle.Step(aRig.World(Vector2.Zero), false, 0f));
        Assert.Equal(JigsawStepResult.Assembled, aRig.Puzzle.Step(aRig.World(Vector2.Zero), true, 0f));
    }

    [Fact]
    public void A_turned_piece_reports_the_turn_and_does_not_snap_until_it_is_upright()
    {
        using var aRig = Grid2x2();
        aRig.Displace(1, new Vector2(300, 0));
        var aHome = aRig.Pieces[1].Home;
        Assert.Equal(JigsawStepResult.Taken, aRig.Puzzle.Step(aRig.World(new Vector2(300, 0)), true, 0f));
        // Position and turn arrive in the same step, and the turn decides the result. The piece is
        // now exactly at home but stands at 90 degrees, so the release must not snap.
        Assert.Equal(JigsawStepResult.Rotated, aRig.Puzzle.Step(aRig.World(aHome), true, 90f));
        Assert.Equal(JigsawStepResult.DroppedElsewhere, aRig.Puzzle.Step(aRig.World(aHome), false, 0f));

        Assert.Equal(JigsawStepResult.Taken, aRig.Puzzle.Step(aRig.World(aHome), true, 0f));
        // Turns add up across separate grabs: 90 + 270 = 360 is upright again, and the same
        // release now snaps.
        Assert.Equal(JigsawStepResult.Rotated, aRig.Puzzle.Step(aRig.World(aHome), true, 270f));
        Assert.Equal(JigsawStepResult.DroppedOnPlace, aRig.Puzzle.Step(aRig.World(aHome), false, 0f));
    }

    [Fact]
    public void Show_all_switches_every_piece_and_hidden_pieces_cannot_be_taken()
    {
        using var aRig = Grid2x2();
        aRig.Displace(0, new Vector2(300, 0));
        aRig.Puzzle.ShowAll(false);
        Assert.All(aRig.Pieces, p => Assert.False(p.Object.ActiveSelf));
        // The piece is free and lies right under the pointer, so only its being hidden can make
        // this press miss. The same press succeeds once the pieces are shown.
        Assert.Equal(JigsawStepResult.Nothing, aRig.Puzzle.Step(aRig.World(new Vector2(300, 0)), true, 0f));
        aRig.Puzzle.ShowAll(true);
        Assert.All(aRig.Pieces, p => Assert.True(p.Object.ActiveSelf));
        Assert.Equal(JigsawStepResult.Taken, aRig.Puzzle.Step(aRig.World(new Vector2(300, 0)), true, 0f));
    }

    [Fact]
    public void Prepare_takes_the_homes_once_and_the_picture_bounds_from_the_outlines()
    {
        using var aRig = Grid2x2();
        // Centres at 50 plus half a piece of 50 give 100 on each side. The bounds are local: in
        // world space they would be shifted by the puzzle's own position.
        Assert.Equal(RectF.FromMinMax(-100, -100, 100, 100), aRig.Puzzle.PictureBounds);
        aRig.Displace(0, new Vector2(300, 0));
        // Preparing again while a piece is displaced must neither take the present position as its
        // home nor mark it as placed.
        aRig.Puzzle.Prepare();
        Assert.Equal(new Vector2(-50, 50), aRig.Pieces[0].Home);
        Assert.False(aRig.Pieces[0].IsPlaced);
    }

    [Fact]
    public void A_puzzle_without_pieces_is_logged_and_never_reports_assembled()
    {
        using var aRig = new Rig();
        Assert.Contains(aRig.Host.Console.Lines, l => l.Text.Contains("has no pieces", StringComparison.Ordinal));
        // With no pieces, a plain "all are placed" test would hold trivially, so the empty puzzle
        // has to be excluded; a step on it reports Nothing.
        Assert.False(aRig.Puzzle.IsAssembled);
        Assert.Equal(JigsawStepResult.Nothing, aRig.Puzzle.Step(Vector3.Zero, true, 0f));
    }
}
