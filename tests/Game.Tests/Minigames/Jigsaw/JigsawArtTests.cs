using System.Numerics;
using Engine.Jigsaw;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Minigames.Jigsaw;
using Xunit;

namespace Game.Tests.Minigames.Jigsaw;

/// <summary>
/// The shipped puzzles as the cutter wrote them: 8 pictures of 480 x 480, each cut 4 x 4 into pieces that tile it
/// exactly, every inner seam a tab on one side and its blank on the other.
/// </summary>
public sealed class JigsawArtTests
{
    private const float Picture = 480f;
    private const float Cell = Picture / 4f;

    public static TheoryData<int> Puzzles => [0, 1, 2, 3, 4, 5, 6, 7];

    private static JigsawArt.Puzzle Load(TestHost pHost, int pIx)
    {
        pHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        return JigsawArt.LoadPuzzle(pIx) ?? throw new Xunit.Sdk.XunitException($"puzzle {pIx} did not load");
    }

    private static float Area(Vector2[] pPolygon)
    {
        var aSum = 0f;
        for (int i = 0, j = pPolygon.Length - 1; i < pPolygon.Length; j = i++) aSum += pPolygon[j].X * pPolygon[i].Y - pPolygon[i].X * pPolygon[j].Y;
        return MathF.Abs(aSum) / 2f;
    }

    [Theory]
    [MemberData(nameof(Puzzles))]
    public void Each_puzzle_has_its_picture_a_play_colour_and_16_pieces_at_their_cells_with_sprites_that_hold_their_outlines(int pIx)
    {
        using var aHost = new TestHost();
        var aPuzzle = Load(aHost, pIx);
        Assert.NotNull(aPuzzle.Picture);
        Assert.Equal(new Vector2(Picture, Picture), aPuzzle.Picture!.Size);
        Assert.Equal(new Vector2(Picture, Picture), aPuzzle.PictureSize);
        Assert.True(aPuzzle.BackgroundColor.A > 0f);
        Assert.Equal(16, aPuzzle.Pieces.Length);
        for (var i = 0; i < 16; i++)
        {
            var aPiece = aPuzzle.Pieces[i];
            // Row by row from the top left, homes from the picture's centre with y up.
            var aExpected = new Vector2(-180f + 120f * (i % 4), 180f - 120f * (i / 4));
            Assert.Equal(aExpected, aPiece.Home);
            Assert.NotNull(aPiece.Sprite);
            var aHalf = aPiece.Sprite!.Size / 2f;
            Assert.All(aPiece.Outline, p => Assert.True(MathF.Abs(p.X) < aHalf.X - 1f && MathF.Abs(p.Y) < aHalf.Y - 1f, $"piece {i}: {p} leaves its sprite"));
        }
    }

    [Theory]
    [MemberData(nameof(Puzzles))]
    public void The_pieces_tile_the_picture_and_every_inner_seam_is_one_curve_with_a_tab_on_exactly_one_side(int pIx)
    {
        using var aHost = new TestHost();
        var aPuzzle = Load(aHost, pIx);
        var aWorld = aPuzzle.Pieces.Select(p => p.Outline.Select(o => o + p.Home).ToArray()).ToArray();
        Assert.Equal(Picture * Picture, aWorld.Sum(Area), 0.5f);

        // Sample points across the picture: each lies in exactly one piece (none in a gap, none in two).
        for (var y = -236f; y <= 236f; y += 8f)
        {
            for (var x = -236f; x <= 236f; x += 8f)
            {
                var aPoint = new Vector2(x + 0.37f, y + 0.21f);
                Assert.Equal(1, aWorld.Count(o => JigsawGeometry.PolygonContains(o, aPoint)));
            }
        }

        // Across each inner seam one piece reaches beyond its cell (the tab), the other falls short of it (the blank).
        for (var i = 0; i < 16; i++)
        {
            var (aRow, aCol) = (i / 4, i % 4);
            if (aCol < 3) AssertOneTab(aWorld[i], aWorld[i + 1], pX: -240f + Cell * (aCol + 1), pY: null);
            if (aRow < 3) AssertOneTab(aWorld[i], aWorld[i + 4], pX: null, pY: 240f - Cell * (aRow + 1));
        }
    }

    private static void AssertOneTab(Vector2[] pFirst, Vector2[] pSecond, float? pX, float? pY)
    {
        // The first piece lies left of (or above) the seam, the second right of (or below) it.
        var aFirstReach = pX is { } aX ? pFirst.Max(p => p.X) - aX : pY!.Value - pFirst.Min(p => p.Y);
        var aSecondReach = pX is { } aX2 ? aX2 - pSecond.Min(p => p.X) : pSecond.Max(p => p.Y) - pY!.Value;
        Assert.True((aFirstReach > 20f) != (aSecondReach > 20f), $"seam at {pX}/{pY}: reaches {aFirstReach} and {aSecondReach}");
        Assert.True(Math.Max(aFirstReach, aSecondReach) < Cell * 0.34f);
    }

    [Fact]
    public void The_template_holds_the_eight_puzzles_inactive_each_with_its_pieces_at_home_and_the_board_s_settings()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        var aBoard = JigsawBoard.Template.Instantiate().GetComponent<JigsawBoardManager>()!;
        Assert.Equal(8, aBoard.mAllPuzzles!.Length);
        Assert.All(aBoard.mAllPuzzles, p => Assert.False(p.Object.ActiveSelf));
        var aPuzzle = aBoard.mAllPuzzles[4].mPuzzle!;
        Assert.Equal(16, aPuzzle.Object.ChildCount);
        Assert.Equal(JigsawBoard.SnapTolerance, aPuzzle.SnapTolerance);
        // Both scatter areas lie beside the picture, clear of it, and inside the play area.
        var aPicture = Engine.Drawing.RectF.FromMinMax(-240f, -240f, 240f, 240f);
        Assert.All(aPuzzle.ScatterAreas, a =>
        {
            Assert.False(a.Overlaps(aPicture));
            Assert.True(aPuzzle.PlayArea.Contains(a.Min) && aPuzzle.PlayArea.Contains(a.Max));
        });
        Assert.Equal(JigsawBoard.GlowMaterial, aBoard.mAllPuzzles[4].GlowMaterial);
    }
}
