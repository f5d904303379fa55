/*
 * Checks where the tutorial service puts its balloon and pointer, and what the make-a-match
 * balloon does, on a live "Game" scene. Each test builds its own TutorialRig, calls one placement
 * or set-up method on the service, and compares the resulting rectangle or sprite with a position
 * worked out by hand. Subjects are given in world units while balloons live in the interface, so
 * expected points mostly pass through OnInterface before AssertNear compares them. Tests that need
 * runes or a running clock call RunToPlay first; the pure placement tests read the result without
 * stepping a frame.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Match3;
using Xunit;
using static Game.Presentation.TutorialScript;

namespace Game.Tests.Presentation;

/// <summary>The pointer, the two placement forms and the make-a-match balloon, in the "Game" scene on a fixture level.</summary>
[Collection("Serial")]
public sealed class TutorialPlacementTests
{
    /// <summary>
    /// One host step in seconds; the pulse test relies on each Step advancing the service's clocks
    /// by exactly this much.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Where a world point shows in the interface: through the camera's screen point (the main camera by default).</summary>
    private static Vector2 OnInterface(TutorialRig pRig, Vector2 pWorld, Camera? pCamera = null)
    {
        var aDrawing = pRig.Host.Runtime.Drawing;
        var aView = aDrawing.GetView(RenderPass.Interface);
        var aCamera = pCamera ?? aDrawing.MainCamera;
        // Two conversions in a row: world to screen, then screen to interface. With no camera at
        // all the interface view does both, so the point comes back unchanged.
        return aView.ScreenToWorld(aCamera is not null ? aCamera.WorldToScreen(pWorld) : aView.WorldToScreen(pWorld));
    }

    /// <summary>
    /// Compares each axis on its own with a tolerance of 0.51, so a centre that lands half a unit
    /// off still passes: an expected 396 accepts 395.49 to 396.51.
    /// </summary>
    private static void AssertNear(Vector2 pExpected, Vector2 pActual)
    {
        Assert.InRange(pActual.X, pExpected.X - 0.51f, pExpected.X + 0.51f);
        Assert.InRange(pActual.Y, pExpected.Y - 0.51f, pExpected.Y + 0.51f);
    }

    /// <summary>
    /// The offsets are the gap plus half the balloon along the chosen side: 96 + 400 / 2 = 296
    /// across and 96 + 200 / 2 = 196 up or down. The other axis stays level with the subject.
    /// </summary>
    [Theory]
    // side, the balloon centre's offset from the subject in world units (balloon 400 x 200, gap 96)
    [InlineData(PositionMode.Right, 296f, 0f)]
    [InlineData(PositionMode.Left, -296f, 0f)]
    [InlineData(PositionMode.Top, 0f, 196f)]
    [InlineData(PositionMode.Bottom, 0f, -196f)]
    public void The_match3_placement_puts_the_balloon_96_units_beyond_its_half_size_whatever_the_camera_argument(
        PositionMode pMode, float pDx, float pDy)
    {
        using var aRig = new TutorialRig();
        var aSubject = new Vector3(-210f, 75f, 0f);
        var aNarrow = new SceneObject("NarrowCamera").AddComponent<Camera>();
        aNarrow.SetFixedBox(384f, 1.25f);
        foreach (var aCamera in new[] { null, aNarrow })
        {
            aRig.Service.SetUIObjectPosition(aSubject, aRig.General, pMode, aCamera);
            // OnInterface gets no camera here, so both passes expect the main camera's point. The
            // second pass fails if the narrow camera handed to the service shifts the balloon.
            AssertNear(OnInterface(aRig, new Vector2(aSubject.X + pDx, aSubject.Y + pDy)), RectTransform.Of(aRig.General).WorldRect.Center);
        }
    }

    /// <summary>
    /// At 1366 / 768, about 1.779, the gap is about 56.9, so the centre lies 256.9 to the side or
    /// 156.9 above or below. The 1.5 row pins the limit as exclusive: that aspect still gets only
    /// half the balloon's size.
    /// </summary>
    [Theory]
    // side, aspect of the camera handed over (0: none), the offset: 32 x the aspect as the gap above 1.5, else none
    [InlineData(PositionMode.Right, 1366f / 768f, 200f + 32f * 1366f / 768f, 0f)]
    [InlineData(PositionMode.Left, 1366f / 768f, -200f - 32f * 1366f / 768f, 0f)]
    [InlineData(PositionMode.Top, 1366f / 768f, 0f, 100f + 32f * 1366f / 768f)]
    [InlineData(PositionMode.Bottom, 1366f / 768f, 0f, -100f - 32f * 1366f / 768f)]
    [InlineData(PositionMode.Right, 1.25f, 200f, 0f)]
    [InlineData(PositionMode.Top, 1.5f, 0f, 100f)]
    [InlineData(PositionMode.Left, 0f, -200f, 0f)]
    public void The_hidden_object_placement_gap_is_32_times_a_wide_camera_s_aspect_else_none(
        PositionMode pMode, float pAspect, float pDx, float pDy)
    {
        using var aRig = new TutorialRig();
        Camera? aCamera = null;
        if (pAspect > 0f)
        {
            // A camera exists only for a positive aspect; the 0 row hands over null, and
            // OnInterface then falls back to the main camera.
            aCamera = new SceneObject("PlacementCamera").AddComponent<Camera>();
            aCamera.SetFixedBox(384f, pAspect);
        }
        var aSubject = new Vector3(120f, -60f, 0f);
        aRig.Service.SetUIObjectPosition2(aSubject, aRig.General, pMode, aCamera);
        // Unlike the match-3 form, the expected point is projected through the very camera that
        // was handed over.
        AssertNear(OnInterface(aRig, new Vector2(aSubject.X + pDx, aSubject.Y + pDy), aCamera), RectTransform.Of(aRig.General).WorldRect.Center);
    }

    [Fact]
    public void On_the_reference_screen_world_and_interface_line_up()
    {
        using var aRig = new TutorialRig();
        var aSubject = new Vector3(100f, 50f, 0f);
        aRig.Service.SetUIObjectPosition(aSubject, aRig.General, PositionMode.Right, null);
        // Written directly in interface coordinates, 100 + 296 = 396, with no conversion. It
        // therefore fails if a world unit and an interface unit stop coinciding on the host's
        // screen, which the other tests would absorb through OnInterface.
        AssertNear(new Vector2(396f, 50f), RectTransform.Of(aRig.General).WorldRect.Center);
    }

    [Theory]
    // shape, offset of the pointer from the subject: a quarter of its size (64) times the scale (0.5), away from where it points
    [InlineData(IndicatorType.Circle, 0f, 0f)]
    [InlineData(IndicatorType.LeftArrow, 8f, 0f)]
    [InlineData(IndicatorType.UpArrow, 0f, -8f)]
    [InlineData(IndicatorType.RightArrow, -8f, 0f)]
    [InlineData(IndicatorType.DownArrow, 0f, 8f)]
    public void The_pointer_sits_on_or_beside_its_subject_and_scales_from_3_to_half_its_scale(IndicatorType pType, float pDx, float pDy)
    {
        using var aRig = new TutorialRig();
        var aService = aRig.Service;
        var aSubject = new Vector3(-300f, 140f, 0f);
        // With a set-up time of 0.3 and a scale of 0.5, the arrows stand 64 / 4 x 0.5 = 8 units
        // off, the fade-in timer starts at 2 x 0.3 = 0.6 and the rest scale is 0.5 / 2 = 0.25.
        aService.SetupIndicatorObject(aSubject, 0.3f, pType, 0.5f);

        Assert.Equal(aSubject.X + pDx, aRig.Pointer.Position.X, 3);
        Assert.Equal(aSubject.Y + pDy, aRig.Pointer.Position.Y, 3);
        Assert.Equal(new Vector3(3f, 3f, 1f), aRig.Pointer.LocalScale);
        Assert.True(aService.mShowingIndicator);
        Assert.Equal(0.6f, aService.mFadeInIndicatorTimer, 4);
        Assert.Equal(6f, aService.mShowingIndicatorTimer);
        Assert.Equal(new Vector3(0.25f, 0.25f, 1f), aService.mLocalScale);
        // One set-up time is enough for the shrink from 3 to 0.25 and for full opacity, although
        // the fade-in timer runs for twice as long.
        aRig.Host.StepSeconds(0.3f);
        Assert.Equal(0.25f, aRig.Pointer.LocalScale.X, 3);
        Assert.Equal(1f, aRig.Pointer.GetComponent<SpriteRenderer>()!.Color.A, 3);
    }

    [Theory]
    // shape, shift, offset: the shift times half the pointer's size (64); a circle has none
    [InlineData(IndicatorType.DownArrow, 2f, 0f, 64f)]
    [InlineData(IndicatorType.RightArrow, 2f, -64f, 0f)]
    [InlineData(IndicatorType.UpArrow, 1f, 0f, -32f)]
    [InlineData(IndicatorType.LeftArrow, 0.5f, 16f, 0f)]
    [InlineData(IndicatorType.Circle, 2f, 0f, 0f)]
    public void The_hidden_object_pointer_form_returns_where_the_pointer_went(IndicatorType pType, float pShift, float pDx, float pDy)
    {
        using var aRig = new TutorialRig();
        var aSubject = new Vector3(40f, -20f, 0f);
        // The offset is the shift times 32, so a shift of 2 gives 64. It does not depend on the
        // scale argument, which only sets the rest scale: 2 / 2 = 1.
        var aAt = aRig.Service.SetupIndicatorObject2(aSubject, 0.3f, pType, 2f, pShift);
        Assert.Equal(new Vector3(aSubject.X + pDx, aSubject.Y + pDy, 0f), aAt);
        Assert.Equal(aAt.X, aRig.Pointer.Position.X, 3);
        Assert.Equal(aAt.Y, aRig.Pointer.Position.Y, 3);
        Assert.Equal(new Vector3(1f, 1f, 1f), aRig.Service.mLocalScale);
    }

    [Fact]
    public void The_pulse_starts_after_twice_the_set_up_time_follows_the_angle_never_reset_and_the_pointer_lives_6_s()
    {
        using var aRig = new TutorialRig(pStartHelpFinished: false); // no balloon of the checks closes the pointer
        var aService = aRig.Service;
        aRig.RunToPlay();
        aService.SetupIndicatorObject(Vector3.Zero, 0.2f, IndicatorType.Circle, 0.5f);
        // The starting angle is read, not assumed to be zero, because set-up leaves it as it was.
        var aAngle = aService.mAngle;
        aRig.Host.StepSeconds(0.3f);
        Assert.Equal(aAngle, aService.mAngle); // no pulse before 0.4 s
        // This brings the total to 0.8 s, well past the 0.4 s at which the pulse begins.
        aRig.Host.StepSeconds(0.5f);
        Assert.True(aService.mAngle > aAngle);

        var aGlow = aRig.Glow.GetComponent<SpriteRenderer>()!;
        // Stepping one frame at a time ties scale and glow to the angle of that same frame. The
        // angle grows by pi a second, and the scale stays within 0.03 of its rest value of 0.25.
        for (var i = 0; i < 5; i++)
        {
            var aBefore = aService.mAngle;
            aRig.Host.Step();
            Assert.Equal(aBefore + MathF.PI * Frame, aService.mAngle, 4);
            Assert.Equal(0.25f + 0.03f * MathF.Cos(aService.mAngle), aRig.Pointer.LocalScale.X, 4);
            Assert.Equal(0.5f * MathF.Cos(aService.mAngle) + 0.1f, aGlow.Color.A, 3);
        }

        // A second set-up keeps the angle.
        var aKept = aService.mAngle;
        aService.SetupIndicatorObject(Vector3.Zero, 0.2f, IndicatorType.Circle, 0.5f);
        Assert.Equal(aKept, aService.mAngle);

        // The life counts from the second set-up. Two frames short of 6 s the pointer must still
        // show; three more steps carry it one frame past the end.
        aRig.Host.StepSeconds(6f - 2 * Frame);
        Assert.True(aService.mShowingIndicator);
        aRig.Host.Step(3);
        Assert.False(aService.mShowingIndicator);
    }

    [Fact]
    public void The_rune_balloon_stands_right_of_the_pointer_by_its_bounds_times_its_rest_scale_over_16()
    {
        using var aRig = new TutorialRig();
        var aSubject = new Vector3(-100f, 30f, 0f);
        // One call places both pointer and balloon. No frame is stepped, so the pointer still has
        // its starting scale of 3, and the centre is expected at x = -100 + 3 + 296 = 199.
        aRig.Service.SetupHelpPositionsForSpecialRunes(aSubject, 0.2f);
        // The pointer at scale 3 is 192 wide; 192 x 0.25 / 16 = 3; the balloon then 96 + 200 further right.
        AssertNear(OnInterface(aRig, new Vector2(aSubject.X + 3f + 296f, aSubject.Y)), RectTransform.Of(aRig.General).WorldRect.Center);
    }

    // ---------------------------------------------------------------- make-a-match

    [Fact]
    public void The_make_a_match_balloon_with_a_legal_swap_shows_the_hint_and_stands_right_of_the_swap_s_source()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        // Two seconds without a swap push the idle time above 1, so the zero asserted after the
        // call can only come from showing the balloon.
        aRig.Host.StepSeconds(2f);
        var aSwap = RuneSwapAndMatch.FindMatchForPlayer()!;
        Assert.True(RuneSwapAndMatch.GetTimeSinceLastSwapMatch() > 1f);

        aRig.Service.StartShowingMakeMatchTut();

        Assert.Equal(["TUT_MakeAMatch"], aRig.Titles);
        Assert.True(aRig.MakeMatch.ActiveSelf);
        Assert.True(aRig.Service.mTutPanelShowing);
        Assert.Equal(6f, aRig.Service.mDelayTimer);
        Assert.Equal(0f, RuneSwapAndMatch.GetTimeSinceLastSwapMatch());
        Assert.True(HintMatch._mInstance!.mShowing);
        // The first rune of the pair found before the call is the swap's source. The comparison
        // holds because the board does not change between this search and the service's placement.
        var aSource = aSwap[0].mSquare!.Object.Position;
        AssertNear(OnInterface(aRig, new Vector2(aSource.X + 296f, aSource.Y)), RectTransform.Of(aRig.MakeMatch).WorldRect.Center);
    }

    [Fact]
    public void The_make_a_match_balloon_without_a_legal_swap_shows_where_it_stands_and_does_not_count_as_showing()
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        // Colours far apart on the board: no swap makes a line.
        var aGrid = RuneSpawner.GetRuneGrid()!;
        for (var aRow = 0; aRow < aGrid.GetLength(0); aRow++)
        for (var aColumn = 0; aColumn < aGrid.GetLength(1); aColumn++)
        {
            if (aGrid[aRow, aColumn] is not { } aRune) continue;
            // Neighbours differ by 7 along a row and by 19 down a column, modulo 36, so equal
            // colours never lie close enough for one swap to line them up. For example, row 0
            // column 3 and row 3 column 0 both get 21.
            aRune.mRuneData.mRuneID = RuneIds.RUNE_001 + (aRow * 19 + aColumn * 7) % 36;
            aRune.mRuneData.mFlags = 0;
        }
        Assert.Null(RuneSwapAndMatch.FindMatchForPlayer());
        // Taken before the call, since without a swap there is no source to stand beside and the
        // balloon must keep this position.
        var aWhere = RectTransform.Of(aRig.MakeMatch).AnchoredPosition;

        aRig.Service.StartShowingMakeMatchTut();

        Assert.True(aRig.MakeMatch.ActiveSelf);
        Assert.False(aRig.Service.mTutPanelShowing);
        Assert.False(HintMatch._mInstance!.mShowing);
        Assert.Equal(aWhere, RectTransform.Of(aRig.MakeMatch).AnchoredPosition);
        // The delay timer is set to 6 even though the balloon does not count as showing.
        Assert.Equal(6f, aRig.Service.mDelayTimer);
    }

    /// <summary>
    /// Each row sets just one of the two flags, so either must be enough on its own to keep the
    /// balloon closed.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_make_a_match_balloon_is_not_shown_after_the_first_match_or_with_skip_all(bool pFirstMatch, bool pSkipped)
    {
        using var aRig = new TutorialRig();
        aRig.RunToPlay();
        TutorialRig.Save.mFirstMatchMade = pFirstMatch;
        TutorialRig.Save.mHelpIsSkipped = pSkipped;
        aRig.Service.StartShowingMakeMatchTut();
        Assert.False(aRig.MakeMatch.ActiveSelf);
        Assert.Empty(aRig.Titles);
    }
}
