using System.Numerics;
using Engine;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3.Powers;

/// <summary>The holder's placement and fades, the off-screen start of a button, and the cursor when the buttons go.</summary>
public sealed class PowerHolderTests
{
    private static float Alpha(SceneObject? pPart) => PowersRig.Sprite(pPart).Alpha;

    /// <summary>The buttons shown on a playing board for a second, then the first frame of the board's removal.</summary>
    private static PowersRig ShownThenRemoved()
    {
        var aRig = new PowersRig();
        aRig.BoardState = BoardManager.State.Playing;
        aRig.Host.StepSeconds(1f);
        aRig.PlayState = Match3Manager.PlayState.RemovingBoard;
        aRig.Host.Step();
        return aRig;
    }

    [Fact]
    public void The_holder_waits_for_a_playing_board_then_stands_beside_its_right_edge_and_fades_the_buttons_in()
    {
        using var aRig = new PowersRig();
        var aStart = aRig.Holder.Position;
        aRig.Host.StepSeconds(1f);
        Assert.False(aRig.Display.mIsShowing);
        Assert.Equal(0f, Alpha(aRig.Trident.mUIObjects[0]));
        Assert.Equal(0f, Alpha(aRig.Shuffle.mUIObjects[0]));

        aRig.BoardState = BoardManager.State.Playing;
        aRig.Host.Step();
        Assert.True(aRig.Display.mIsShowing);
        // Board centre x + half the board width + half the shuffle button's width + 24; its own height and depth.
        var aButtonWidth = aRig.Shuffle.mSpriteRenderer!.Bounds.Width;
        Assert.Equal(-40f + 252f + aButtonWidth / 2f + 24f, aRig.Holder.Position.X, 0.01f);
        Assert.Equal((aStart.Y, aStart.Z), (aRig.Holder.Position.Y, aRig.Holder.Position.Z));
        Assert.Equal(aButtonWidth, aRig.Shuffle.GetSize().X, 0.01f);

        aRig.Host.StepSeconds(0.35f);
        foreach (var aPart in new[] { aRig.Trident.mUIObjects[0], aRig.Trident.mUIObjects[1], aRig.Shuffle.mUIObjects[0], aRig.Shuffle.mUIObjects[2] })
            Assert.Equal(1f, Alpha(aPart), 0.001f);
        Assert.Equal(0.75f, aRig.Trident.mUIObjects[0]!.LocalScale.X, 0.001f);
        // The trident is not full yet: the grey icon shows, the coloured one stays clear.
        Assert.Equal((1f, 0f), (Alpha(aRig.Trident.mUIObjects[2]), Alpha(aRig.Trident.mUIObjects[3])));
    }

    [Fact]
    public void A_full_trident_fades_in_with_its_coloured_icon_only()
    {
        using var aRig = new PowersRig();
        aRig.Host.RunUntil(() => aRig.Trident.mPowerState == RunePowerTrident.PowerState.Filled, 300);
        aRig.Host.StepSeconds(0.5f);
        aRig.BoardState = BoardManager.State.Playing;
        aRig.Host.StepSeconds(0.4f);

        Assert.Equal((0f, 1f), (Alpha(aRig.Trident.mUIObjects[2]), Alpha(aRig.Trident.mUIObjects[3])));
        Assert.True(aRig.Trident.mColoredAnim!.IsAnimating());
    }

    [Fact]
    public void When_the_board_is_removed_the_buttons_fade_out_and_switch_off_then_the_holder_shrinks_and_switches_off()
    {
        using var aRig = ShownThenRemoved();
        Assert.False(aRig.Display.mIsShowing);
        aRig.Host.StepSeconds(0.3f);
        Assert.True(aRig.Trident.Object.ActiveSelf);
        Assert.InRange(Alpha(aRig.Trident.mUIObjects[0]), 0.05f, 0.5f);

        aRig.Host.StepSeconds(0.13f); // 0.4 s after the start of the fade (and its 0.001 s delay)
        Assert.False(aRig.Trident.Object.ActiveSelf);
        Assert.False(aRig.Shuffle.Object.ActiveSelf);
        Assert.True(aRig.Holder.ActiveSelf);

        aRig.Host.StepSeconds(0.1f);
        Assert.False(aRig.Holder.ActiveSelf);
        Assert.Equal(0.5f, aRig.Display.mUIObjects[0]!.LocalScale.X, 0.01f);
    }

    [Fact]
    public void The_buttons_show_once_per_board()
    {
        using var aRig = ShownThenRemoved(); // the board is still reported Playing for a while
        aRig.PlayState = Match3Manager.PlayState.WaitForStateChange;
        aRig.Host.StepSeconds(1f);

        Assert.False(aRig.Display.mIsShowing);
        Assert.False(aRig.Holder.ActiveSelf);
    }

    /// <summary>A button whose start is off screen is drawn at 0.6 of its size, its body moved 32 units in and 10 towards the other.</summary>
    [Theory]
    [InlineData(590f, -10f, false)]
    [InlineData(700f, -10f, true)] // right of the 683 units of half width
    [InlineData(-700f, 0f, true)]
    [InlineData(0f, 420f, true)] // the trident is over the top, the shuffle not
    public void A_button_that_starts_off_screen_is_smaller_and_shifted(float pX, float pY, bool pOffScreen)
    {
        using var aRig = new PowersRig(pHolderAt: new Vector3(pX, pY, 0f));
        var aTridentBase = aRig.Trident.mUIObjects[0]!.LocalPosition;
        var aShuffleBase = aRig.Shuffle.mUIObjects[0]!.LocalPosition;
        aRig.Host.Step();
        aRig.BoardState = BoardManager.State.Playing;
        aRig.Host.StepSeconds(0.5f);

        var aTridentOff = pOffScreen;
        var aShuffleOff = pOffScreen && pY < 400f;
        Assert.Equal(aTridentOff ? 0.6f : 1f, aRig.Trident.mScaleMult);
        Assert.Equal(aShuffleOff ? 0.6f : 1f, aRig.Shuffle.mScaleMult);
        Assert.Equal(aTridentBase + (aTridentOff ? new Vector3(-32f, -10f, 0f) : Vector3.Zero), aRig.Trident.mUIObjects[0]!.LocalPosition);
        Assert.Equal(aShuffleBase + (aShuffleOff ? new Vector3(-32f, 10f, 0f) : Vector3.Zero), aRig.Shuffle.mUIObjects[0]!.LocalPosition);
        Assert.Equal(aTridentOff ? 0.45f : 0.75f, aRig.Trident.mUIObjects[0]!.LocalScale.X, 0.005f);
    }

    /// <summary>An armed power leaves no power cursor behind when its button fades out or its board goes.</summary>
    [Theory]
    [InlineData("Trident", false)]
    [InlineData("Shuffle", false)]
    [InlineData("Trident", true)]
    [InlineData("Shuffle", true)]
    public void The_cursor_goes_back_to_the_pointer_when_an_armed_button_fades_out_or_the_board_goes(string pButton, bool pDestroyBoard)
    {
        using var aRig = new PowersRig();
        aRig.BoardState = BoardManager.State.Playing;
        aRig.FillBoth();
        aRig.ClickOn(pButton == "Trident" ? aRig.Trident : aRig.Shuffle);
        Assert.Equal(pButton.ToLowerInvariant(), aRig.Cursor);

        if (pDestroyBoard) SceneObject.Destroy(aRig.Board);
        else aRig.PlayState = Match3Manager.PlayState.RemovingBoard;
        aRig.Host.Step(2);

        Assert.Equal("pointer", aRig.Cursor);
    }
}
