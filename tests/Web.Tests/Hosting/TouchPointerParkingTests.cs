using System.Numerics;
using Engine.Input;
using Engine.Tests.Harness;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

/// <summary>The pointer after a finger lifts: where it is, frame by frame, as the game reads it.</summary>
[Collection(InProcessCollection.Name)]
public sealed class TouchPointerParkingTests
{
    private static readonly Vector2 sTap = new(300f, 200f);

    private sealed class Rig : IDisposable
    {
        public readonly TestHost Host = new();
        public readonly InputEventQueue Page = new();

        public Rig() => Host.Runtime.Input.Backend = new TouchPointerParking(Page);

        public InputSystem Input => Host.Runtime.Input;

        // A finger as the browser host reports it: the touch event, then the pointer event of the same finger.
        public void Down(int pId, Vector2 pAt)
        {
            Page.Push(InputEvent.TouchBegin(pId, pAt));
            Page.Push(InputEvent.PointerDown(PointerButton.Left, pAt));
        }

        public void Up(int pId, Vector2 pAt)
        {
            Page.Push(InputEvent.TouchEnd(pId, pAt));
            Page.Push(InputEvent.PointerUp(PointerButton.Left, pAt));
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_pointer_leaves_the_screen_the_frame_after_the_release_frame()
    {
        using var aRig = new Rig();
        aRig.Down(1, sTap);
        aRig.Host.Step();
        aRig.Up(1, sTap);

        aRig.Host.Step(); // the release frame: the game still sees the pointer where the finger was
        Assert.True(aRig.Input.GetButtonUp(PointerButton.Left));
        Assert.Equal(sTap, aRig.Input.PointerPosition);

        aRig.Host.Step();
        Assert.Equal(TouchPointerParking.ParkedPosition, aRig.Input.PointerPosition);
        aRig.Host.Step(10);
        Assert.Equal(TouchPointerParking.ParkedPosition, aRig.Input.PointerPosition);

        // The next tap is where it lands.
        aRig.Down(2, sTap + new Vector2(50f, 0f));
        aRig.Host.Step();
        Assert.Equal(sTap + new Vector2(50f, 0f), aRig.Input.PointerPosition);
        Assert.True(aRig.Input.GetButtonDown(PointerButton.Left));
    }

    [Fact]
    public void A_finger_down_again_in_the_release_frame_keeps_the_pointer_and_one_still_down_too()
    {
        using var aRig = new Rig();
        aRig.Down(1, sTap);
        aRig.Host.Step();
        aRig.Up(1, sTap);
        aRig.Down(2, sTap);
        aRig.Host.Step(3);
        Assert.Equal(sTap, aRig.Input.PointerPosition);

        // Two fingers: lifting one is no end of touching.
        aRig.Down(3, sTap);
        aRig.Host.Step();
        aRig.Up(2, sTap);
        aRig.Host.Step(3);
        Assert.Equal(sTap, aRig.Input.PointerPosition);

        aRig.Up(3, sTap);
        aRig.Host.Step(2);
        Assert.Equal(TouchPointerParking.ParkedPosition, aRig.Input.PointerPosition);
    }

    [Fact]
    public void A_mouse_stays_where_it_is_released()
    {
        using var aRig = new Rig();
        aRig.Page.Push(InputEvent.PointerDown(PointerButton.Left, sTap));
        aRig.Host.Step();
        aRig.Page.Push(InputEvent.PointerUp(PointerButton.Left, sTap));
        aRig.Host.Step(5);

        Assert.Equal(sTap, aRig.Input.PointerPosition);
    }
}
