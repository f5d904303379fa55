/*
 * Checks how a UI rectangle gets its world box from anchors, pivot, anchored position and size
 * delta, and how that box keeps up with later changes. The tests build a UiFixture, add elements
 * centred on a canvas whose origin is the middle of the screen, then change a rectangle, its
 * parent or its scene object and compare the result with numbers worked out by hand. World and
 * local coordinates run upwards in y while screen points run downwards, which matters in the
 * letterbox and pixel tests. Some tests read a rectangle straight after a change, others step the
 * host first because frame layout, tweens or the grid need frames to run.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class RectTransformTests
{
    // A 400 x 200 parent centred on the screen: its world box is (-200, -100) to (200, 100).
    [Theory]
    // anchor min, anchor max, pivot, anchored position, size delta -> world box x, y, width, height
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 50f, 20f, -25f, -10f, 50f, 20f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 50f, 20f, 140f, 70f, 50f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5f, 5f, 30f, 30f, -195f, -95f, 30f, 30f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, -190f, -90f, 380f, 180f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 40f, -200f, 60f, 400f, 40f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0.5f, 10f, 0f, 0f, 0f, -90f, -100f, 200f, 200f)]
    public void Anchors_pivot_position_and_size_place_the_rectangle_inside_its_parent(
        float pMinX, float pMinY, float pMaxX, float pMaxY, float pPivotX, float pPivotY, float pPosX, float pPosY,
        float pDeltaX, float pDeltaY, float pX, float pY, float pWidth, float pHeight)
    {
        // Take the second row: both anchors and the pivot are (1, 1), so the pivot starts on the
        // parent's upper right corner (200, 100). The position (-10, -10) moves it to (190, 90),
        // and a 50 x 20 box hanging from its own upper right corner starts at (140, 70). When the
        // anchors differ, the size delta is added to the stretch between them: 400 - 20 gives the
        // 380 of the fourth row.
        using var aUi = new UiFixture();
        var aParent = aUi.Add<Image>("Parent", Vector2.Zero, new Vector2(400f, 200f));
        var aChild = RectTransform.Of(new SceneObject("Child", aParent.Object));
        aChild.AnchorMin = new Vector2(pMinX, pMinY);
        aChild.AnchorMax = new Vector2(pMaxX, pMaxY);
        aChild.Pivot = new Vector2(pPivotX, pPivotY);
        aChild.AnchoredPosition = new Vector2(pPosX, pPosY);
        aChild.SizeDelta = new Vector2(pDeltaX, pDeltaY);

        Assert.Equal(new RectF(pX, pY, pWidth, pHeight), aChild.WorldRect);
        // The object's origin is the pivot.
        var aPosition = aChild.Object.Position;
        // The pivot is a fraction of the box measured from its lower left corner, so in the second
        // row the object stands at 140 + 1 * 50 = 190.
        Assert.Equal(pX + pPivotX * pWidth, aPosition.X, 3);
        Assert.Equal(pY + pPivotY * pHeight, aPosition.Y, 3);
    }

    /// <summary>
    /// Offsets are distances from the stretched corners, so they stay fixed while the size is
    /// worked out again from the parent. No frame is stepped here: reading WorldRect alone has to
    /// give the new box.
    /// </summary>
    [Fact]
    public void A_stretched_child_follows_its_parent_when_the_parent_is_resized()
    {
        using var aUi = new UiFixture();
        var aParent = aUi.Add<Image>("Parent", Vector2.Zero, new Vector2(400f, 200f));
        var aChild = RectTransform.Of(new SceneObject("Child", aParent.Object));
        aChild.Stretch();
        // Ten units in from each side: the maximum offset is negative because it is measured from
        // the parent's upper right corner. The width is 400 - 10 - 10 = 380.
        aChild.OffsetMin = new Vector2(10f, 10f);
        aChild.OffsetMax = new Vector2(-10f, -10f);
        Assert.Equal(new RectF(-190f, -90f, 380f, 180f), aChild.WorldRect);

        // The parent now reaches from -300 to 300, so the child starts at -290 and is 580 wide
        // with its offsets untouched.
        aParent.Rect.SizeDelta = new Vector2(600f, 300f);

        Assert.Equal(new RectF(-290f, -140f, 580f, 280f), aChild.WorldRect);
    }

    /// <summary>
    /// A stretched size depends on the present parent, so it must be right after a reparenting and
    /// also after the parent itself gains a rectangle, with no frame in between.
    /// </summary>
    [Fact]
    public void A_stretched_child_takes_the_size_of_whichever_parent_it_is_under_now()
    {
        using var aUi = new UiFixture();
        var aWide = aUi.Add<Image>("Wide", Vector2.Zero, new Vector2(400f, 200f));
        var aSmall = aUi.Add<Image>("Small", Vector2.Zero, new Vector2(100f, 50f));
        var aChild = RectTransform.Of(new SceneObject("Child", aWide.Object));
        aChild.Stretch();
        Assert.Equal(new Vector2(400f, 200f), aChild.Size);

        aChild.Object.SetParent(aSmall.Object);
        Assert.Equal(new Vector2(100f, 50f), aChild.Size);

        // A plain parent gains its rectangle later: the child sees it from then on.
        var aPlain = new SceneObject("Plain", aUi.Canvas.Object);
        aChild.Object.SetParent(aPlain);
        // Only the direct parent counts: the canvas above the plain object has a rectangle, yet
        // the child reports none.
        Assert.Null(aChild.ParentRect);
        var aLate = RectTransform.Of(aPlain);
        aLate.SizeDelta = new Vector2(30f, 20f);
        Assert.Same(aLate, aChild.ParentRect);
        Assert.Equal(new Vector2(30f, 20f), aChild.Size);
    }

    /// <summary>
    /// World coordinates have their origin in the middle of the 1366 x 768 reference screen,
    /// reference coordinates at its lower left corner. The two differ by half the screen, (683,
    /// 384).
    /// </summary>
    [Fact]
    public void The_root_canvas_covers_the_reference_screen_and_reference_rectangles_start_at_its_lower_left_corner()
    {
        using var aUi = new UiFixture();
        Assert.Equal(new RectF(-683f, -384f, 1366f, 768f), aUi.Canvas.Rect.WorldRect);
        var aCorner = RectTransform.Of(new SceneObject("Corner", aUi.Canvas.Object));
        // The anchor and the pivot both sit at the lower right corner, so the box ends at the
        // screen's right edge: 1366 - 100 = 1266 in reference units, and 1266 - 683 = 583 in world
        // units.
        aCorner.Set(new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(100f, 50f));

        Assert.Equal(new RectF(1266f, 0f, 100f, 50f), aCorner.ReferenceRect);
        Assert.Equal(new RectF(583f, -384f, 100f, 50f), aCorner.WorldRect);
    }

    /// <summary>
    /// Runs the layout through the host's frames instead of reading at once. The still frames come
    /// first, so that a layout which has settled must still notice the parent's new size, and a
    /// move made on the object must survive later layouts.
    /// </summary>
    [Fact]
    public void After_still_frames_the_frame_layout_follows_a_resized_parent_and_keeps_a_direct_move()
    {
        using var aUi = new UiFixture();
        var aPanel = aUi.Add<Image>("Panel", Vector2.Zero, new Vector2(400f, 200f));
        var aCorner = aUi.Add<Image>("Corner", Vector2.Zero, new Vector2(20f, 20f), aPanel.Object).Rect;
        // Pinned by its own upper right corner to the panel's, which is at (200, 100), so the 20 x
        // 20 box starts at (180, 80).
        aCorner.Set(new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(20f, 20f));
        aUi.Host.Step(10);
        Assert.Equal(new RectF(180f, 80f, 20f, 20f), aCorner.WorldRect);

        aPanel.Rect.SizeDelta = new Vector2(600f, 300f);
        aUi.Host.Step(3);
        Assert.Equal(new RectF(280f, 130f, 20f, 20f), aCorner.WorldRect);

        // Moving the object by -50 has to be taken over as an anchored position of (-50, 0).
        // Otherwise the next layout would put the corner back at 280.
        aCorner.Object.LocalPosition += new Vector3(-50f, 0f, 0f);
        aUi.Host.Step(3);
        Assert.Equal(new RectF(230f, 130f, 20f, 20f), aCorner.WorldRect);
        Assert.Equal(new Vector2(-50f, 0f), aCorner.AnchoredPosition);

        // Shows that the distance from the anchor was kept and not the world place: the panel's
        // right edge is back at 200, and 200 - 50 - 20 = 130.
        aPanel.Rect.SizeDelta = new Vector2(400f, 200f);
        aUi.Host.Step(3);
        Assert.Equal(new RectF(130f, 80f, 20f, 20f), aCorner.WorldRect);
    }

    /// <summary>
    /// The object's position and the anchored position describe one place, so a write to the first
    /// must show in the second without a step: 100 - 850 = -750.
    /// </summary>
    [Fact]
    public void Moving_the_object_directly_moves_the_anchored_position_with_it()
    {
        using var aUi = new UiFixture();
        var aPanel = aUi.Add<Image>("Panel", new Vector2(100f, 50f), new Vector2(80f, 80f));
        var aRect = aPanel.Rect;

        aPanel.Object.LocalPosition += new Vector3(-850f, 0f, 0f);
        Assert.Equal(new Vector2(-750f, 50f), aRect.AnchoredPosition);

        // Reparenting that keeps the world position: the anchored position is now relative to the new parent.
        var aHolder = aUi.Add<Image>("Holder", new Vector2(-700f, 0f), new Vector2(100f, 100f));
        // The world position stays at (-750, 50) and the holder's centre is at (-700, 0), so the
        // anchored position becomes (-50, 50).
        aPanel.Object.SetParent(aHolder.Object, pWorldPositionStays: true);
        Assert.Equal(new Vector2(-50f, 50f), aRect.AnchoredPosition);
        Assert.Equal(new Vector2(-750f, 50f), new Vector2(aPanel.Object.Position.X, aPanel.Object.Position.Y));
    }

    /// <summary>
    /// Starts three tweens of half a second on one object and steps 0.6 seconds, past their end, so
    /// the exact end values can be compared.
    /// </summary>
    [Fact]
    public void Tweens_of_the_anchored_position_colour_and_group_alpha_reach_the_interface()
    {
        using var aUi = new UiFixture();
        var aImage = aUi.Add<Image>("Banner", new Vector2(0f, 500f), new Vector2(300f, 60f));
        var aGroup = aImage.Object.AddComponent<CanvasGroup>();
        // Starts from 0 so that the 1 read at the end can only come from the tween.
        aGroup.Alpha = 0f;

        aImage.Rect.TweenAnchoredPositionTo(new Vector2(0f, 300f), 0.5f);
        aImage.TweenColorTo(Color.Red, 0.5f);
        aGroup.TweenAlphaTo(1f, 0.5f);
        aUi.Host.StepSeconds(0.6f);

        Assert.Equal(new Vector2(0f, 300f), aImage.Rect.AnchoredPosition);
        Assert.Equal(300f, aImage.Object.Position.Y, 3);
        Assert.Equal(Color.Red, aImage.Color);
        Assert.Equal(1f, aGroup.Alpha);
    }

    [Fact]
    public void Screen_points_land_on_the_same_local_point_on_a_letterboxed_screen()
    {
        // Twice the reference size plus side bars: 2 screen pixels per reference pixel, 200 px bars left and right.
        using var aUi = new UiFixture(pScreenWidth: 3132f, pScreenHeight: 1536f);
        // The screen is 2 * 1366 + 400 wide and 2 * 768 high. The 80 x 40 panel centred on (100,
        // 50) covers (60, 30) to (140, 70).
        var aPanel = aUi.Add<Image>("Panel", new Vector2(100f, 50f), new Vector2(80f, 40f));

        // The panel's lower-left corner (60, 30) is screen (200 + (683 + 60) * 2, (384 - 30) * 2).
        Assert.True(aPanel.Rect.ScreenPointToLocalPoint(new Vector2(200f + 743f * 2f, 354f * 2f), out var aLocal));
        // Local points are measured from the pivot, here the centre, so the lower left corner is
        // minus half the size.
        Assert.Equal(-40f, aLocal.X, 3);
        Assert.Equal(-20f, aLocal.Y, 3);
        // Screen x 783 stands for 783 - 683 = 100 and y 334 for 384 - 334 = 50, the panel's
        // centre. The next point is at y 384 - 300 = 84, above the top edge at 70.
        Assert.True(aPanel.Rect.ContainsScreenPoint(new Vector2(200f + 783f * 2f, 334f * 2f)));
        Assert.False(aPanel.Rect.ContainsScreenPoint(new Vector2(200f + 783f * 2f, 300f * 2f)));
        Assert.Equal(2f, aUi.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void The_pixel_adjusted_rectangle_puts_the_corners_on_whole_screen_pixels()
    {
        // 1.5 screen pixels per reference pixel; the panel's edges fall between pixels.
        using var aUi = new UiFixture(pScreenWidth: 2049f, pScreenHeight: 1152f);
        // The left edge is at 0.3 - 50.5 = -50.2, which is screen (683 - 50.2) * 1.5 = 949.2 and
        // so not on a whole pixel.
        var aPanel = aUi.Add<Image>("Panel", new Vector2(0.3f, 0.3f), new Vector2(101f, 51f));

        var aAdjusted = aPanel.Rect.GetPixelAdjustedRect();

        var aView = aUi.Runtime.Drawing.GetView(RenderPass.Interface);
        var aWorld = aPanel.Object.WorldMatrix;
        foreach (var aCorner in new[] { aAdjusted.Min, aAdjusted.Max })
        {
            // The adjusted rectangle is in the panel's local space, so its corners go through the
            // world matrix before the view turns them into screen pixels.
            var aScreen = aView.WorldToScreen(Vector2.Transform(aCorner, aWorld));
            Assert.Equal(MathF.Round(aScreen.X), aScreen.X, 2);
            Assert.Equal(MathF.Round(aScreen.Y), aScreen.Y, 2);
        }
        // The width can't stay exact, because 101 units are 151.5 pixels. A whole count of 151 or
        // 152 pixels is 100.67 or 101.33 units, and both round to 101.
        Assert.Equal(101f, aAdjusted.Width, 0);
    }

    /// <summary>
    /// Six active cells in three columns make two rows. The grid starts 10 high, so the height read
    /// at the end must come from fitting its content.
    /// </summary>
    [Fact]
    public void A_grid_lays_out_its_active_children_row_by_row_and_grows_to_fit()
    {
        using var aUi = new UiFixture();
        var aGrid = aUi.Add<GridLayout>("Grid", Vector2.Zero, new Vector2(300f, 10f));
        aGrid.CellSize = new Vector2(80f, 40f);
        aGrid.Spacing = new Vector2(10f, 5f);
        aGrid.Padding = new UiPadding(20f, 0f, 10f, 10f);
        aGrid.Constraint = GridConstraint.FixedColumnCount;
        aGrid.ConstraintCount = 3;
        aGrid.FitContent = true;
        var aCells = new List<RectTransform>();
        for (var i = 0; i < 5; i++) aCells.Add(RectTransform.Of(new SceneObject("Cell" + i, aGrid.Object)));
        // Placed between the fifth and the last cell on purpose: if it took a place, the last cell
        // would move to a third row and the grid would grow by 45.
        var aHidden = RectTransform.Of(new SceneObject("Hidden", aGrid.Object));
        aHidden.Object.SetActive(false);
        aCells.Add(RectTransform.Of(new SceneObject("Cell5", aGrid.Object)));

        aUi.Host.Step();

        var aGridRect = RectTransform.Of(aGrid.Object);
        Assert.Equal(10f + 40f + 5f + 40f + 10f, aGridRect.Size.Y);
        // Read after the step, since cells are placed from the top edge and the grid's height has
        // changed by then.
        var aTopLeft = new Vector2(aGridRect.WorldRect.XMin, aGridRect.WorldRect.YMax);
        // The column stride is 80 + 10 = 90 and the row stride 40 + 5 = 45. Rows go down while the
        // box is given by its lower left corner, hence the final - 40: column 2, row 1 starts 200
        // right of and 95 below the grid's upper left corner.
        RectF Cell(int pColumn, int pRow) =>
            new(aTopLeft.X + 20f + pColumn * 90f, aTopLeft.Y - 10f - pRow * 45f - 40f, 80f, 40f);
        Assert.Equal(Cell(0, 0), aCells[0].WorldRect);
        Assert.Equal(Cell(2, 0), aCells[2].WorldRect);
        Assert.Equal(Cell(0, 1), aCells[3].WorldRect);
        Assert.Equal(Cell(2, 1), aCells[5].WorldRect); // the inactive child takes no cell
    }

    /// <summary>
    /// A world point in an element's local space follows every change of the element's or a parent's transform at once:
    /// the same as inverting the world matrix of the moment, to the bit, and false while a scale of 0 leaves nothing to invert.
    /// </summary>
    [Fact]
    public void A_world_point_in_local_space_follows_each_move_turn_and_scale_of_the_element_and_its_parents()
    {
        using var aUi = new UiFixture();
        var aParent = aUi.Add<Image>("Parent", new Vector2(30f, -20f), new Vector2(400f, 200f));
        var aChild = aUi.Add<Image>("Child", new Vector2(10f, 5f), new Vector2(50f, 40f), aParent.Object);
        var aRect = aChild.Rect;
        // The changes build on each other, so their order matters. The first does nothing and
        // gives a baseline, the parent's zero scale makes the matrix singular, and the one after
        // it makes it invertible again.
        Action[] aChanges =
        [
            () => { },
            () => aChild.Object.LocalPosition = new Vector3(-70f, 12f, 0f),
            () => aParent.Object.LocalPosition = new Vector3(5f, 90f, 0f),
            () => aParent.Object.LocalEulerAngles = new Vector3(0f, 0f, 30f),
            () => aChild.Object.LocalScale = new Vector3(2f, 0.5f, 1f),
            () => aParent.Object.LocalScale = new Vector3(0f, 1f, 1f),
            () => aParent.Object.LocalScale = new Vector3(1.5f, 1.5f, 1f),
            () => aRect.AnchoredPosition = new Vector2(-33f, 17f),
            () => aChild.Object.SetParent(null, true),
            () => aChild.Object.SetParent(aParent.Object, false),
        ];
        var aPoints = new[] { new Vector2(0f, 0f), new Vector2(41.5f, -7.25f), new Vector2(-300f, 120f) };
        foreach (var aChange in aChanges)
        {
            // Asks once before the change, so an inverse left over from the old state would show
            // up as a wrong answer afterwards.
            foreach (var aPoint in aPoints) aRect.TryWorldToLocal(aPoint, out _);
            aChange();
            foreach (var aPoint in aPoints)
            {
                var aInvertible = Matrix3x2.Invert(aChild.Object.WorldMatrix, out var aInverse);
                Assert.Equal(aInvertible, aRect.TryWorldToLocal(aPoint, out var aLocal));
                // Without an inverse there is no point to compare, so then only the returned false
                // is checked.
                if (aInvertible) Assert.Equal(Vector2.Transform(aPoint, aInverse), aLocal);
            }
        }
    }
}
