/*
 * Checks that game code can read one primary pointer whatever the host sends: mouse events, touch
 * events, or both for the same gesture. The helpers Down, Move and Up translate a gesture into the
 * events of the chosen device, and the theory expects the same frame-by-frame record for the three
 * of them. A second test fixes which pointer wins when a mouse position and two fingers are
 * present together.
 */
using System.Numerics;
using Engine.Input;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Input;

/// <summary>The primary pointer: the mouse, or the first finger when a host sends touches (with or without pointer events).</summary>
public sealed class PrimaryPointerTests
{
    /// <summary>
    /// Public because the public theory method takes it as a parameter; C# rejects a less
    /// accessible parameter type.
    /// </summary>
    public enum Device
    {
        Mouse,
        TouchOnly,
        TouchWithPointer,
    }

    private static readonly Vector2 Start = new(100, 200);
    private static readonly Vector2 End = new(340, 60);

    private static void Down(ScriptedInput pScript, Device pDevice, Vector2 pAt)
    {
        // TouchWithPointer passes both conditions and so queues the touch and then the pointer
        // event. The finger id 3 is the same in Move and Up, which makes the three calls one
        // continuous touch.
        if (pDevice != Device.Mouse) pScript.TouchBegin(3, pAt);
        if (pDevice != Device.TouchOnly) pScript.Press(PointerButton.Left, pAt);
    }

    private static void Move(ScriptedInput pScript, Device pDevice, Vector2 pAt)
    {
        if (pDevice != Device.Mouse) pScript.TouchMove(3, pAt);
        if (pDevice != Device.TouchOnly) pScript.MoveTo(pAt);
    }

    private static void Up(ScriptedInput pScript, Device pDevice, Vector2 pAt)
    {
        if (pDevice != Device.Mouse) pScript.TouchEnd(3, pAt);
        if (pDevice != Device.TouchOnly) pScript.Release(PointerButton.Left, pAt);
    }

    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.TouchOnly)]
    [InlineData(Device.TouchWithPointer)]
    public void A_drag_reads_the_same_on_every_device_down_held_and_up_at_the_pointer_s_position(Device pDevice)
    {
        using var aHost = new TestHost();
        var aScript = new ScriptedInput();
        aHost.Runtime.Input.Backend = aScript;
        var aInput = aHost.Runtime.Input;
        var aSeen = new List<string>();
        void Frame()
        {
            aHost.Step();
            aSeen.Add($"{(aInput.GetPrimaryDown() ? "D" : "-")}{(aInput.GetPrimary() ? "H" : "-")}{(aInput.GetPrimaryUp() ? "U" : "-")} {aInput.PrimaryPosition.X:0},{aInput.PrimaryPosition.Y:0}");
        }

        Down(aScript, pDevice, Start);
        Frame();
        Move(aScript, pDevice, End);
        Frame();
        Up(aScript, pDevice, End);
        Frame();

        // On release the position must still be the end of the drag, even for a touch that is
        // ending. With both event kinds sent, the down edge must not show again in a second frame.
        Assert.Equal(new[] { "DH- 100,200", "-H- 340,60", "--U 340,60" }, aSeen);
    }

    [Fact]
    public void With_a_finger_down_the_first_finger_is_the_primary_pointer_not_a_second_one()
    {
        using var aHost = new TestHost();
        var aScript = new ScriptedInput();
        aHost.Runtime.Input.Backend = aScript;
        // The mouse is parked away from both fingers, so reading (5, 5) would reveal that it won
        // over the touch; reading End would mean the second finger did.
        aScript.MoveTo(new Vector2(5, 5));
        aScript.TouchBegin(1, Start);
        aScript.TouchBegin(2, End);
        aHost.Step();
        Assert.Equal(Start, aHost.Runtime.Input.PrimaryPosition);
        Assert.True(aHost.Runtime.Input.GetPrimaryDown());
    }
}
