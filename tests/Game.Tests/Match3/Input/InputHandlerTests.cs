using System.Numerics;
using Engine.Input;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Input;

public sealed class InputHandlerTests
{
    private const int Row = 6;
    private const int Column = 9;

    /// <summary>A board of runes on rows 5 to 8 and columns 7 to 12, with the press on the rune at row 6, column 9.</summary>
    private static InputRig RuneBoard()
    {
        var aRig = new InputRig();
        for (var y = 5; y <= 8; y++)
        {
            for (var x = 7; x <= 12; x++) aRig.PutRune(y, x);
        }
        return aRig;
    }

    /// <summary>
    /// Press at the square's centre plus the press offset, hold, and move by the drag (world units, y up). The
    /// expected swap partner is given as a column and row step from the pressed square; 99 means no swap.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 0f, 99, 99)] // short drag that stays on the square
    [InlineData(0f, 0f, 19f, 0f, 99, 99)]
    [InlineData(0f, 0f, 14f, -14f, 99, 99)] // diagonal just under 20
    [InlineData(0f, 0f, 20f, 0f, 1, 0)] // 20 exactly picks the neighbour though the pointer is still on the square
    [InlineData(0f, 0f, 25f, 0f, 1, 0)]
    [InlineData(0f, 0f, -25f, 0f, -1, 0)]
    [InlineData(0f, 0f, 0f, 25f, 0, -1)] // dragging up is the row above
    [InlineData(0f, 0f, 0f, -25f, 0, 1)]
    [InlineData(0f, 0f, 20f, 20f, 1, 0)] // a tie goes horizontal
    [InlineData(0f, 0f, -20f, 20f, -1, 0)]
    [InlineData(0f, 0f, 5f, 25f, 0, -1)]
    [InlineData(20f, 0f, 15f, 0f, 1, 0)] // under 20, but already over the right-hand neighbour
    [InlineData(0f, -20f, 0f, -15f, 0, 1)] // under 20, over the neighbour below
    public void A_held_drag_swaps_with_the_neighbour_it_points_at(float pPressX, float pPressY, float pDragX, float pDragY, int pStepX, int pStepY)
    {
        using var aRig = RuneBoard();
        var aPress = aRig.CentreOf(Row, Column) + new Vector2(pPressX, pPressY);
        aRig.Press(aPress);
        aRig.Host.Step();
        aRig.MoveTo(aPress + new Vector2(pDragX, pDragY));
        aRig.Host.Step(3);

        if (pStepX == 99)
        {
            Assert.Empty(aRig.Swaps);
            Assert.True(aRig.Input.mButtonPressed);
            return;
        }
        var (aFirst, aSecond) = Assert.Single(aRig.Swaps);
        Assert.Equal((Column, Row), (aFirst.mX, aFirst.mY));
        Assert.Same(aRig.At(Row, Column), aFirst.mSquare);
        Assert.Equal((Column + pStepX, Row + pStepY), (aSecond.mX, aSecond.mY));
        Assert.Same(aRig.At(Row + pStepY, Column + pStepX), aSecond.mSquare);
        Assert.False(aRig.Input.mButtonPressed);
        Assert.Null(aRig.Input.mSqSelected.mSquare);
        Assert.Equal(0f, aRig.MarkerAlpha());
    }

    /// <summary>On a slow frame the press and the swipe (and even the release) are read together.</summary>
    [Theory]
    [InlineData(25f, 0f, false, 1, 0)]
    [InlineData(0f, -25f, true, 0, 1)]
    [InlineData(-40f, 0f, true, -1, 0)] // the pointer already lies over the left-hand neighbour
    public void A_swipe_read_in_one_frame_swaps_the_rune_it_began_on(float pDragX, float pDragY, bool pReleased, int pStepX, int pStepY)
    {
        using var aRig = RuneBoard();
        var aPress = aRig.CentreOf(Row, Column);
        aRig.Press(aPress);
        aRig.MoveTo(aPress + new Vector2(pDragX / 2f, pDragY / 2f));
        aRig.MoveTo(aPress + new Vector2(pDragX, pDragY));
        if (pReleased) aRig.Release();
        aRig.Host.Step();

        var (aFirst, aSecond) = Assert.Single(aRig.Swaps);
        Assert.Same(aRig.At(Row, Column), aFirst.mSquare);
        Assert.Same(aRig.At(Row + pStepY, Column + pStepX), aSecond.mSquare);
    }

    [Fact]
    public void A_drag_towards_an_illegal_neighbour_keeps_the_selection_and_swaps_once_the_referee_allows_it()
    {
        using var aRig = RuneBoard();
        var aAllowed = false;
        aRig.CanSwap = (_, _) => aAllowed;
        aRig.Press(aRig.CentreOf(Row, Column));
        aRig.Host.Step();
        aRig.MoveTo(aRig.CentreOf(Row, Column) + new Vector2(30f, 0f));
        aRig.Host.Step(5);

        Assert.Empty(aRig.Swaps);
        Assert.Equal(1f, aRig.MarkerAlpha());

        aAllowed = true;
        aRig.Host.Step();
        var (_, aSecond) = Assert.Single(aRig.Swaps);
        Assert.Equal((Column + 1, Row), (aSecond.mX, aSecond.mY));
    }

    /// <summary>The press raises "ClickOnRune" for every rune, but selects only a rune that may be swapped.</summary>
    [Theory]
    [InlineData('0', true, true, true)]
    [InlineData('s', true, true, false)] // a sticky square holds its rune
    [InlineData('0', false, false, false)]
    [InlineData('.', false, false, false)]
    public void A_press_on_a_square_clicks_its_rune_and_selects_it_only_when_it_may_be_swapped(char pKind, bool pRune, bool pClicks, bool pSelects)
    {
        using var aRig = new InputRig($"0{pKind}0", pTop: 6, pLeft: 8);
        if (pRune) aRig.PutRune(Row, Column);
        aRig.Press(aRig.CentreOf(Row, Column));
        aRig.Host.Step(2);

        Assert.Equal(pClicks ? ["ClickOnRune"] : [], aRig.Names);
        Assert.Equal(pSelects, aRig.Input.mButtonPressed);
        Assert.Equal(pSelects ? aRig.At(Row, Column) : null, aRig.Input.mSqSelected.mSquare);
        Assert.Equal(pSelects ? 1f : 0f, aRig.MarkerAlpha());

        aRig.MoveTo(aRig.CentreOf(Row, Column) + new Vector2(40f, 0f));
        aRig.Host.Step(2);
        Assert.Equal(pSelects ? 1 : 0, aRig.Swaps.Count);
    }

    /// <summary>A press in a power mode: the trident needs a rune, the shuffle takes any square of the board.</summary>
    [Theory]
    [InlineData("TridentButtonClicked", '0', true, "TridentUsed ClickOnRune")]
    [InlineData("TridentButtonClicked", '0', false, "TridentNotUsed")]
    [InlineData("TridentButtonClicked", '.', false, "TridentNotUsed")]
    [InlineData("TridentButtonClicked", 's', true, "TridentUsed ClickOnRune")]
    [InlineData("ShuffleButtonClicked", '0', true, "ShuffleUsed")]
    [InlineData("ShuffleButtonClicked", '0', false, "ShuffleUsed")]
    [InlineData("ShuffleButtonClicked", '.', false, "ShuffleUsed")]
    public void A_press_in_a_power_mode_uses_or_cancels_the_power_and_selects_nothing(string pButton, char pKind, bool pRune, string pEvents)
    {
        using var aRig = new InputRig($"0{pKind}0", pTop: 6, pLeft: 8);
        if (pRune) aRig.PutRune(Row, Column);
        aRig.PowerButtonClicked(pButton);
        aRig.Press(aRig.CentreOf(Row, Column));
        aRig.Host.Step(2);

        Assert.Equal(pEvents, string.Join(' ', aRig.Names));
        Assert.Equal(InputHandlerNx.InputMode.Normal, aRig.Input.mMode);
        Assert.False(aRig.Input.mButtonPressed);
        Assert.Equal(0f, aRig.MarkerAlpha());
        if (pEvents.StartsWith("TridentUsed", StringComparison.Ordinal))
        {
            var aSquare = Assert.IsType<SquareInfo>(aRig.Events[0].Payload);
            Assert.Equal((Column, Row), (aSquare.mX, aSquare.mY));
            Assert.Same(aRig.At(Row, Column), aSquare.mSquare);
        }
        else
        {
            Assert.Equal(string.Empty, aRig.Events[0].Payload);
        }
    }

    /// <summary>Arming one power while the other is armed gives the other back first (its button is full again).</summary>
    [Theory]
    [InlineData("ShuffleButtonClicked", "TridentButtonClicked", "ShuffleNotUsed", InputHandlerNx.InputMode.PowerTrident)]
    [InlineData("TridentButtonClicked", "ShuffleButtonClicked", "TridentNotUsed", InputHandlerNx.InputMode.PowerShuffle)]
    [InlineData("TridentButtonClicked", "TridentButtonClicked", "", InputHandlerNx.InputMode.PowerTrident)]
    public void Arming_a_power_while_the_other_is_armed_cancels_the_other_first(string pFirst, string pSecond, string pEvents, InputHandlerNx.InputMode pMode)
    {
        using var aRig = RuneBoard();
        aRig.PowerButtonClicked(pFirst);
        aRig.PowerButtonClicked(pSecond);
        aRig.Host.Step();

        Assert.Equal(pEvents, string.Join(' ', aRig.Names));
        Assert.Equal(pMode, aRig.Input.mMode);

        // The press on a rune then uses the power armed last.
        aRig.ClickAndDeliver(aRig.CentreOf(Row, Column));
        Assert.StartsWith(pMode == InputHandlerNx.InputMode.PowerTrident ? "TridentUsed" : "ShuffleUsed", aRig.Names.Skip(pEvents.Length == 0 ? 0 : 1).First());
    }

    [Fact]
    public void A_press_off_the_board_leaves_a_power_mode_on()
    {
        using var aRig = RuneBoard();
        aRig.PowerButtonClicked("TridentButtonClicked");
        aRig.ClickAndDeliver(new Vector2(-680f, -380f));

        Assert.Empty(aRig.Events);
        Assert.Equal(InputHandlerNx.InputMode.PowerTrident, aRig.Input.mMode);
    }

    /// <summary>The right and middle buttons fire their power, or cancel whichever power is being aimed.</summary>
    [Theory]
    [InlineData(null, PointerButton.Right, "", 1, 0)]
    [InlineData(null, PointerButton.Middle, "", 0, 1)]
    [InlineData("TridentButtonClicked", PointerButton.Right, "TridentNotUsed", 0, 0)]
    [InlineData("TridentButtonClicked", PointerButton.Middle, "TridentNotUsed", 0, 0)]
    [InlineData("ShuffleButtonClicked", PointerButton.Right, "ShuffleNotUsed", 0, 0)]
    [InlineData("ShuffleButtonClicked", PointerButton.Middle, "ShuffleNotUsed", 0, 0)]
    public void The_shortcut_buttons_fire_a_power_or_cancel_the_aimed_one(string? pMode, PointerButton pButton, string pEvents, int pTridents, int pShuffles)
    {
        using var aRig = RuneBoard();
        if (pMode is not null) aRig.PowerButtonClicked(pMode);
        aRig.ClickAndDeliver(new Vector2(-680f, -380f), pButton); // off the board: the shortcuts work anywhere

        Assert.Equal(pEvents, string.Join(' ', aRig.Names));
        Assert.Equal((pTridents, pShuffles), (aRig.TridentActivations, aRig.ShuffleActivations));
        Assert.Equal(InputHandlerNx.InputMode.Normal, aRig.Input.mMode);
    }

    [Theory]
    [InlineData(GameTypes.MATCH3, true)]
    [InlineData(GameTypes.MATCH3_SWIPE2, true)]
    [InlineData(GameTypes.MATCH3_PUZZLE, true)]
    [InlineData(GameTypes.MATCH3_SWIPE_ANY, false)]
    public void Only_the_swipe_any_mode_starts_no_swap_by_dragging(GameTypes pMode, bool pSwaps)
    {
        using var aRig = RuneBoard();
        aRig.PlayMode = pMode;
        aRig.Press(aRig.CentreOf(Row, Column));
        aRig.Host.Step();
        aRig.MoveTo(aRig.CentreOf(Row, Column + 1));
        aRig.Host.Step(3);

        Assert.Equal(pSwaps ? 1 : 0, aRig.Swaps.Count);
        Assert.Equal(["ClickOnRune"], aRig.Names); // the press itself works in every mode
    }

    [Fact]
    public void The_square_under_the_pointer_lights_in_the_frame_the_pointer_reaches_it_though_the_board_sat_still_for_long()
    {
        using var aRig = RuneBoard();
        aRig.MoveTo(new Vector2(600f, 360f)); // off the board
        aRig.Host.Step(300);
        var aFirst = aRig.At(Row, Column);
        var aNext = aRig.At(Row, Column + 1);
        string Lit() => string.Join(" ", aRig.Board.Grid.Cast<Square?>().Where(static s => s is { mHighlighted: true }).Select(static s => $"{s!.mY}/{s.mX}"));
        Assert.Equal("", Lit());

        aRig.MoveTo(aRig.CentreOf(Row, Column));
        aRig.Host.Step();
        Assert.Equal($"{Row}/{Column}", Lit());
        Assert.Equal(0.5f, aFirst.SelectedStatusDisplay!.GetComponent<Engine.Drawing.SpriteRenderer>()!.Alpha, 3);

        aRig.Host.Step(100); // the pointer rests on it
        Assert.Equal($"{Row}/{Column}", Lit());

        aRig.MoveTo(aRig.CentreOf(Row, Column + 1));
        aRig.Host.Step();
        Assert.Equal($"{Row}/{Column + 1}", Lit());
        Assert.True(aNext.mHighlighted);

        aRig.MoveTo(new Vector2(600f, 360f));
        aRig.Host.Step();
        Assert.Equal("", Lit());
        aRig.Host.Step(2);
        Assert.Equal(0f, aNext.SelectedStatusDisplay!.GetComponent<Engine.Drawing.SpriteRenderer>()!.Alpha, 3);
    }

    [Fact]
    public void Input_stays_off_until_play_and_while_switched_off()
    {
        using var aRig = new InputRig();
        aRig.PutRune(Row, Column);
        InputHandlerNx.ToggleInputHandling(false);
        aRig.ClickAndDeliver(aRig.CentreOf(Row, Column));
        Assert.Empty(aRig.Events);
        Assert.Null(InputHandlerNx.GetMouseOverSquare().mSquare);

        InputHandlerNx.ToggleInputHandling(true);
        aRig.Host.Step();
        Assert.Same(aRig.At(Row, Column), InputHandlerNx.GetMouseOverSquare().mSquare);
        Assert.Equal(new Vector3(aRig.CentreOf(Row, Column), 0f), InputHandlerNx.GetMousePos(), new Vector3Comparer());
    }

    [Fact]
    public void The_pointer_position_is_fresh_while_input_is_off()
    {
        using var aRig = new InputRig();
        InputHandlerNx.ToggleInputHandling(false);
        var aWorld = new Vector2(300f, -200f);
        aRig.MoveTo(aWorld);
        aRig.Host.Step();

        Assert.Equal(new Vector3(aWorld, 0f), InputHandlerNx.GetMousePos(), new Vector3Comparer());
    }

    [Theory]
    [InlineData(Game.Match3.Match3Manager.PlayState.GamePlay)]
    [InlineData(Game.Match3.Match3Manager.PlayState.Loading)] // never switched on
    public void F1_takes_a_screenshot_whether_input_runs_or_not(Match3Manager.PlayState pState)
    {
        using var aRig = new InputRig();
        // A fresh handler on a board whose referee is in the given state.
        aRig.PlayState = pState;
        aRig.Input.mIsInitialized = false;
        aRig.Input.mPauseInput = true;
        aRig.Host.Step();
        Assert.Equal(pState != Match3Manager.PlayState.GamePlay, aRig.Input.mPauseInput);

        aRig.Pointer.TapKey(Key.F1);
        aRig.Host.Step();
        aRig.Pointer.TapKey(Key.F1);
        aRig.Host.Step();

        Assert.Equal(["Kavrel3_0000.png", "Kavrel3_0001.png"], aRig.Screenshots);
    }

    [Fact]
    public void A_finger_lifted_off_the_board_drops_the_selection_and_its_highlight()
    {
        using var aRig = RuneBoard();
        aRig.TouchDown(aRig.CentreOf(Row, Column));
        aRig.Host.Step();
        Assert.True(aRig.Input.mButtonPressed);
        Assert.Equal(1f, aRig.MarkerAlpha());

        var aOff = new Vector2(650f, -380f);
        aRig.TouchMove(aOff);
        aRig.Host.Step();
        aRig.TouchUp(aOff);
        aRig.Host.Step();

        Assert.False(aRig.Input.mButtonPressed);
        Assert.Null(aRig.Input.mSqSelected.mSquare);
        Assert.Equal(0f, aRig.MarkerAlpha());

        // The next touch on the board, dragged across a neighbour, starts no swap of the old rune.
        aRig.TouchDown(aRig.CentreOf(Row + 1, Column));
        aRig.Host.Step();
        aRig.TouchMove(aRig.CentreOf(Row + 1, Column + 1));
        aRig.Host.Step();
        var (aFirst, _) = Assert.Single(aRig.Swaps);
        Assert.Equal((Column, Row + 1), (aFirst.mX, aFirst.mY));
    }

    [Fact]
    public void A_mouse_released_off_the_board_keeps_the_selection_until_it_is_back_over_the_board_unpressed()
    {
        using var aRig = RuneBoard();
        aRig.Press(aRig.CentreOf(Row, Column));
        aRig.Host.Step();
        var aOff = new Vector2(650f, -380f);
        aRig.MoveTo(aOff);
        aRig.Host.Step();
        aRig.Release();
        aRig.Host.Step(2);
        Assert.True(aRig.Input.mButtonPressed);
        Assert.Equal(1f, aRig.MarkerAlpha());

        aRig.MoveTo(aRig.CentreOf(Row + 1, Column + 2));
        aRig.Host.Step();
        Assert.False(aRig.Input.mButtonPressed);
        Assert.Equal(0f, aRig.MarkerAlpha());
        Assert.Empty(aRig.Swaps);
    }

    /// <summary>
    /// A selection left by a mouse released off the board, then a press that selects nothing (a sticky rune, a power
    /// mode, a press off the board): the old highlight goes out, and a later drag does not swap the old rune.
    /// </summary>
    [Theory]
    [InlineData("sticky")]
    [InlineData("trident")]
    [InlineData("off the board")]
    public void A_new_press_never_leaves_an_old_selection_lit(string pPress)
    {
        using var aRig = new InputRig("000\n0s0\n000", pTop: 5, pLeft: 8);
        for (var y = 5; y <= 7; y++)
        {
            for (var x = 8; x <= 10; x++) aRig.PutRune(y, x);
        }
        var aOff = new Vector2(650f, -380f);
        aRig.Press(aRig.CentreOf(5, 8));
        aRig.Host.Step();
        aRig.MoveTo(aOff);
        aRig.Release();
        aRig.Host.Step();
        Assert.Equal(1f, aRig.MarkerAlpha());

        if (pPress == "trident") aRig.PowerButtonClicked("TridentButtonClicked");
        // Pointer back on the board and pressed within one frame, as a fast player manages.
        aRig.Press(pPress == "off the board" ? aOff + new Vector2(0f, 10f) : aRig.CentreOf(6, 9));
        aRig.Host.Step();
        Assert.False(aRig.Input.mButtonPressed);
        Assert.Equal(0f, aRig.MarkerAlpha());

        aRig.MoveTo(aRig.CentreOf(5, 9));
        aRig.Host.Step(2);
        Assert.Empty(aRig.Swaps);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 pA, Vector3 pB) => Vector3.Distance(pA, pB) < 0.01f;

        public int GetHashCode(Vector3 pV) => 0;
    }
}
