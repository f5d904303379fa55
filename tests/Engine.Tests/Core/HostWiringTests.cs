/*
 * Checks two links between the host and the runtime: screen size and pointer input must arrive in
 * world units, and an undrawn step must leave the drawing alone. The tests swap in a scripted
 * input or a counting draw stage, step the runtime and read the result.
 */
using System.Numerics;
using Engine.Input;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Core;

public sealed class HostWiringTests
{
    /// <summary>
    /// The three rows point at the same world place, 100 right and 50 up; screen y grows downwards,
    /// hence the minus. In the last row the width sets the scale of 2, so the picture is 1536 high
    /// and leaves bars of 150 pixels each.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 683f + 100f, 384f - 50f)]        // the reference screen: one pixel is one unit
    [InlineData(2732, 1536, 1366f + 200f, 768f - 100f)]     // twice the size: two pixels per unit
    [InlineData(2732, 1836, 1366f + 200f, 918f - 100f)]     // taller screen: bars above and below
    public void The_pointer_reaches_the_world_through_the_letterboxed_screen_the_host_reports(
        int pWidth, int pHeight, float pScreenX, float pScreenY)
    {
        using var aHost = new TestHost();
        var aInput = new ScriptedInput();
        aHost.Runtime.Input.Backend = aInput;
        aHost.Runtime.Screen.ReportHostState(pWidth, pHeight, pFullScreen: false);

        aInput.MoveTo(pScreenX, pScreenY);
        aHost.Step();

        var aWorld = aHost.Runtime.Input.PointerWorldPosition;
        Assert.Equal(new Vector2(100f, 50f).X, aWorld.X, 2);
        Assert.Equal(50f, aWorld.Y, 2);
        Assert.Equal(pWidth, aHost.Runtime.Drawing.ScreenWidth);
        Assert.Equal(pHeight, aHost.Runtime.Drawing.ScreenHeight);
    }

    /// <summary>
    /// Takes the place of the draw stage and counts how often a step reaches it.
    /// </summary>
    private sealed class CountingStage : IFrameStage
    {
        public int Runs;
        public void RunStage(Runtime pRuntime) => Runs++;
    }

    [Fact]
    public void A_step_that_is_not_drawn_builds_no_draw_list_and_skips_the_backend()
    {
        using var aHost = new TestHost();
        var aStage = new CountingStage();
        aHost.Runtime.DrawStage = aStage;
        aHost.Runtime.Step(pDraw: false);
        aHost.Runtime.Step(pDraw: false);
        Assert.Equal(0, aStage.Runs);
        Assert.Equal(0, aHost.Runtime.Drawing.Frame.FrameNumber);
        aHost.Runtime.Step();
        Assert.Equal(1, aStage.Runs);
        // The number goes from 0 to 3 with a single draw, so it follows the steps taken and not
        // the frames drawn.
        Assert.Equal(3, aHost.Runtime.Drawing.Frame.FrameNumber);
    }
}
