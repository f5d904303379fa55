/*
 * Exercises the input system through a headless host whose backend is a scripted queue of events.
 * The tests follow one order: queue events on the script, step the host so that the frame reads
 * them, then check the state that frame left. Down and up edges hold for a single frame, so a
 * check made one step later sees different values. Failure cases cover unknown names, malformed
 * events, a throwing converter and a throwing backend; there the frame must go on and the error
 * must be logged once. The last test samples without the host, to measure allocations.
 */
using System.Numerics;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Input;

public sealed class InputSystemTests
{
    /// <summary>
    /// The script becomes the backend before any frame runs, so no event is read from elsewhere.
    /// The caller owns the host and must dispose it, which is why the tests put the returned host
    /// under a using at once.
    /// </summary>
    private static (TestHost Host, ScriptedInput Script) Make()
    {
        var aHost = new TestHost();
        var aScript = new ScriptedInput();
        aHost.Runtime.Input.Backend = aScript;
        return (aHost, aScript);
    }

    /// <summary>Records what a component sees of the left button in its step, frame by frame.</summary>
    private sealed class ButtonWatcher : Component
    {
        /// <summary>
        /// One entry per component step. Tests step once before queuing events, so the list opens
        /// with "---" and later entries line up with the scripted frames.
        /// </summary>
        public readonly List<string> Seen = new();

        protected internal override void Step()
        {
            var aInput = Runtime.Input;
            // Three fixed places for down, held and up: "DH-" is the frame of a press, "D-U" a
            // press and release that arrived together. Fixed places let a whole history be
            // compared as one array.
            Seen.Add($"{(aInput.GetButtonDown("Fire1") ? "D" : "-")}{(aInput.GetButton("Fire1") ? "H" : "-")}{(aInput.GetButtonUp("Fire1") ? "U" : "-")}");
        }
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_seen_once_as_both_edges_without_hold()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        var aWatcher = aHost.Spawn<ButtonWatcher>("watcher");
        aHost.Step(); // the watcher starts

        // Both the press and the release are queued before the next step, so one frame has to
        // report the two edges although the button is already up when the frame is read.
        aScript.Click(new Vector2(100, 200));
        aScript.TapKey(Key.Escape);
        aHost.Step();
        var aInput = aHost.Runtime.Input;
        Assert.True(aInput.GetKeyDown(Key.Escape));
        Assert.True(aInput.GetKeyUp(Key.Escape));
        Assert.False(aInput.GetKey(Key.Escape));
        Assert.Equal(new Vector2(100, 200), aInput.PointerPosition);
        // Two further idle frames show that the edges do not linger; with the starting frame and
        // the click frame that makes the four entries compared below.
        aHost.Step(2);

        Assert.Equal(new[] { "---", "D-U", "---", "---" }, aWatcher.Seen);
        Assert.False(aInput.GetKeyDown(Key.Escape));
        Assert.False(aInput.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void A_button_held_over_several_frames_reads_down_once_held_throughout_and_up_once()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        var aWatcher = aHost.Spawn<ButtonWatcher>("watcher");
        aHost.Step();

        aScript.Press();
        aHost.Step(3);
        aScript.Release();
        aHost.Step(2);

        // Six entries: one idle frame, three with the button down and two after the release. Down
        // shows in the first held frame only, and the frame of the release no longer counts as
        // held.
        Assert.Equal(new[] { "---", "DH-", "-H-", "-H-", "--U", "---" }, aWatcher.Seen);
    }

    [Theory]
    [InlineData("Fire1", PointerButton.Left)]
    [InlineData("Fire2", PointerButton.Right)]
    [InlineData("Fire3", PointerButton.Middle)]
    public void Named_buttons_follow_their_pointer_button_and_no_other(string pName, PointerButton pButton)
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        var aInput = aHost.Runtime.Input;

        aScript.Press(pButton);
        aHost.Step();
        // The other two names are queried as well, so a press that leaked into a second named
        // button would fail here.
        foreach (var aName in new[] { "Fire1", "Fire2", "Fire3" })
        {
            Assert.Equal(aName == pName, aInput.GetButtonDown(aName));
            Assert.Equal(aName == pName, aInput.GetButton(aName));
        }

        aScript.Release(pButton);
        aHost.Step();
        Assert.True(aInput.GetButtonUp(pName));
        Assert.False(aInput.GetButton(pButton));
    }

    [Fact]
    public void An_unknown_button_name_reads_false_and_is_logged_once()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        aScript.Press();
        aHost.Step();

        // The left button is down, so "Fire1" would read true at this point; the lower-case name
        // reads false because names are matched with their case. The two queries use the same name
        // and leave one error between them.
        Assert.False(aHost.Runtime.Input.GetButtonDown("fire1"));
        Assert.False(aHost.Runtime.Input.GetButton("fire1"));
        Assert.Equal(1, aHost.Console.ErrorCount);
    }

    [Fact]
    public void A_repeated_key_down_while_held_is_not_a_new_press_and_an_up_without_a_down_is_ignored()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        var aInput = aHost.Runtime.Input;

        aScript.KeyUp(Key.F1); // pressed before the game could see it
        aHost.Step();
        Assert.False(aInput.GetKeyUp(Key.F1));

        // Two downs in one frame still make one press. The next step repeats the down in a later
        // frame, where the key must stay held without a new down edge.
        aScript.KeyDown(Key.A).KeyDown(Key.A);
        aHost.Step();
        Assert.True(aInput.GetKeyDown(Key.A));
        aScript.KeyDown(Key.A); // auto-repeat
        aHost.Step();
        Assert.False(aInput.GetKeyDown(Key.A));
        Assert.True(aInput.GetKey(Key.A));
    }

    [Fact]
    public void Touches_go_through_their_phases_and_leave_the_frame_after_they_end()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        var aInput = aHost.Runtime.Input;

        aScript.TouchBegin(7, new Vector2(10, 10)).TouchMove(7, new Vector2(12, 10)); // moved in its first frame: still began
        aHost.Step();
        Assert.Equal(TouchPhase.Began, aInput.GetTouch(0).Phase);
        Assert.Equal(7, aInput.GetTouch(0).Id);

        // With no event for the finger in this frame its phase falls to Stationary, and the touch
        // stays in the list.
        aHost.Step();
        Assert.Equal(TouchPhase.Stationary, aInput.GetTouch(0).Phase);

        aScript.TouchBegin(9, new Vector2(50, 50));
        // The two moves of finger 7 merge into one delta, measured from where the previous frame
        // left it: (22, 16) - (12, 10) = (10, 6). GetTouch takes an index and not a finger id, so
        // finger 7 is at 0 and finger 9, begun later, at 1.
        aScript.TouchMove(7, new Vector2(20, 15)).TouchMove(7, new Vector2(22, 16));
        aHost.Step();
        Assert.Equal(2, aInput.TouchCount);
        Assert.Equal(TouchPhase.Moved, aInput.GetTouch(0).Phase);
        Assert.Equal(new Vector2(10, 6), aInput.GetTouch(0).DeltaPosition);
        Assert.Equal(TouchPhase.Began, aInput.GetTouch(1).Phase);

        aScript.TouchEnd(7, new Vector2(22, 16));
        aScript.TouchCancel(9);
        aHost.Step();
        // Ended and canceled touches stay listed for the frame that ends them, so game code can
        // still read the final phase; the next step removes them.
        Assert.Equal(new[] { TouchPhase.Ended, TouchPhase.Canceled }, aInput.Touches.ToArray().Select(t => t.Phase));

        aHost.Step();
        Assert.Equal(0, aInput.TouchCount);
    }

    [Fact]
    public void A_tap_within_one_frame_reads_as_ended_in_that_frame_only()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        var aInput = aHost.Runtime.Input;

        aScript.TouchBegin(1, new Vector2(5, 5)).TouchEnd(1, new Vector2(5, 5));
        aHost.Step();
        Assert.Equal(1, aInput.TouchCount);
        Assert.Equal(TouchPhase.Ended, aInput.GetTouch(0).Phase);
        // The primary pointer went both down and up in this frame: the tap is not lost.
        Assert.True(aInput.GetPrimaryDown());
        Assert.True(aInput.GetPrimaryUp());
        Assert.False(aInput.GetPrimary());
        // An idle frame has to clear both the touch and the primary edge, otherwise one tap would
        // be handled twice.
        aHost.Step();
        Assert.Equal(0, aInput.TouchCount);
        Assert.False(aInput.GetPrimaryDown());
    }

    [Fact]
    public void A_drag_read_in_one_frame_keeps_where_it_was_pressed_for_the_mouse_and_the_finger()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        var aInput = aHost.Runtime.Input;

        // A slow frame: the press and most of the drag arrive together.
        aScript.MoveTo(10, 20).Press().MoveTo(40, 20).MoveTo(90, 25);
        aHost.Step();
        Assert.True(aInput.GetPrimaryDown());
        // PointerPosition is the last position of the frame, while the press position is where the
        // button went down. A drag threshold or a pick at the start of a drag needs the second
        // one.
        Assert.Equal(new Vector2(90, 25), aInput.PointerPosition);
        Assert.Equal(new Vector2(10, 20), aInput.PointerPressPosition);
        Assert.Equal(new Vector2(10, 20), aInput.PrimaryPressPosition);

        // A second down while held (a repeated event) is no new press; the right button's press is not the primary's.
        aScript.Press(PointerButton.Left, new Vector2(95, 25)).Press(PointerButton.Right, new Vector2(99, 30));
        aHost.Step();
        Assert.Equal(new Vector2(10, 20), aInput.PointerPressPosition);
        aScript.Release().Press(PointerButton.Left, new Vector2(60, 60)).MoveTo(70, 60);
        // Release and press arrive in one frame, and this time the press is new because the button
        // was let go in between. The press position becomes (60, 60) although the pointer ended at
        // (70, 60).
        aHost.Step();
        Assert.Equal(new Vector2(60, 60), aInput.PointerPressPosition);

        // A finger takes over the primary press while it is on the screen.
        aScript.TouchBegin(3, new Vector2(200, 300)).TouchMove(3, new Vector2(260, 300));
        // The left button is still held from the earlier frame, so the primary down edge seen now
        // comes from the finger.
        aHost.Step();
        Assert.True(aInput.GetPrimaryDown());
        Assert.Equal(new Vector2(260, 300), aInput.PrimaryPosition);
        Assert.Equal(new Vector2(200, 300), aInput.PrimaryPressPosition);
        Assert.Equal(new Vector2(200, 300), aInput.GetTouch(0).StartPosition);
    }

    [Fact]
    public void Losing_the_focus_releases_held_buttons_and_keys_and_cancels_touches()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        var aInput = aHost.Runtime.Input;
        aScript.Press(PointerButton.Right).KeyDown(Key.LeftShift).TouchBegin(3, Vector2.One);
        // This step makes the button, key and touch held before focus is lost; without it the next
        // frame would also contain their presses.
        aHost.Step();

        aScript.LoseFocus();
        aHost.Step();

        // Game code sees an ordinary up edge for the button and the key, so nothing stays stuck
        // down, while the touch reports Canceled and can be told from a finger lifted on purpose.
        Assert.True(aInput.GetButtonUp(PointerButton.Right));
        Assert.False(aInput.GetButton(PointerButton.Right));
        Assert.True(aInput.GetKeyUp(Key.LeftShift));
        Assert.Equal(TouchPhase.Canceled, aInput.GetTouch(0).Phase);
    }

    [Fact]
    public void The_wheel_adds_up_within_a_frame_and_rests_at_zero_afterwards()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        aScript.Scroll(1f).Scroll(2f);
        aHost.Step();
        Assert.Equal(new Vector2(0, 3), aHost.Runtime.Input.ScrollDelta);
        aHost.Step();
        Assert.Equal(Vector2.Zero, aHost.Runtime.Input.ScrollDelta);
    }

    [Fact]
    public void The_world_position_goes_through_the_plugged_converter_and_falls_back_to_the_screen_when_it_fails()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        var aInput = aHost.Runtime.Input;
        Assert.Equal(new Vector2(-683, 384), aInput.PointerWorldPosition); // the runtime plugs the camera in: the top-left corner
        // Without a converter the world position is simply the screen position.
        aInput.ScreenToWorld = null;
        aScript.MoveTo(683, 384);
        aHost.Step();

        Assert.Equal(new Vector2(683, 384), aInput.PointerWorldPosition);
        // No step follows this assignment, so the conversion is done when the property is read:
        // (683, 384) minus itself gives zero.
        aInput.ScreenToWorld = p => p - new Vector2(683, 384);
        Assert.Equal(Vector2.Zero, aInput.PointerWorldPosition);

        aInput.ScreenToWorld = _ => throw new InvalidOperationException("no camera");
        Assert.Equal(new Vector2(683, 384), aInput.PointerWorldPosition);
        // The second read runs into the same failing converter; it must give the fallback again
        // without logging a second error.
        Assert.Equal(new Vector2(683, 384), aInput.PointerWorldPosition);
        Assert.Equal(1, aHost.Console.ErrorCount);
    }

    [Fact]
    public void Broken_events_are_dropped_with_one_logged_error_and_the_rest_of_the_frame_still_applies()
    {
        var (aHost, aScript) = Make();
        using var _ = aHost;
        aScript.MoveTo(10, 10);
        // Three broken events, a NaN position, an unknown key and an unknown button, sit between
        // two good ones. The good move before them and the good key after them must both apply,
        // and the three leave one error line together.
        aScript.Push(InputEvent.PointerMove(new Vector2(float.NaN, 0)));
        aScript.Push(InputEvent.KeyDown((Key)9999));
        aScript.Push(InputEvent.PointerDown((PointerButton)7, Vector2.Zero));
        aScript.KeyDown(Key.Z);
        aHost.Step();

        var aInput = aHost.Runtime.Input;
        Assert.Equal(new Vector2(10, 10), aInput.PointerPosition);
        Assert.True(aInput.GetKeyDown(Key.Z));
        // Querying an undefined key must return false, not throw.
        Assert.False(aInput.GetKey((Key)9999));
        Assert.Equal(1, aHost.Console.Lines.Count(l => l.Channel == ConsoleChannel.Error));
    }

    private sealed class ThrowingBackend : IInputBackend
    {
        public int Reads;

        public bool TryRead(out InputEvent pEvent)
        {
            // Reads goes up before the throw, so only the second call fails. The first call
            // delivers Q, the frame stops reading at the failure, and a later call finds Reads at
            // 3 and returns false, which ends the queue normally.
            if (++Reads == 2) throw new InvalidOperationException("host gone");
            pEvent = InputEvent.KeyDown(Key.Q);
            return Reads < 3;
        }
    }

    [Fact]
    public void A_failing_backend_is_logged_and_the_frame_goes_on_with_what_was_read()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Input.Backend = new ThrowingBackend();
        aHost.Step();
        Assert.True(aHost.Runtime.Input.GetKeyDown(Key.Q));
        Assert.Equal(1, aHost.Console.ErrorCount);
        aHost.Step(); // the frame loop keeps running
        Assert.Equal(2, aHost.Frame);
    }

    [Fact]
    public void Sampling_a_busy_frame_allocates_nothing_once_warm()
    {
        var (aHost, aScript) = Make();
        using var aOwned = aHost;
        var aInput = aHost.Runtime.Input;
        var aSeen = 0;
        void Frames(int pCount)
        {
            for (var f = 0; f < pCount; f++)
            {
                // Six events here: one move, two for the click, two for the key tap and one
                // scroll. The three touch events on the next line bring the frame to the nine
                // checked at the end.
                aScript.MoveTo(f, f).Click(new Vector2(f, 2 * f)).TapKey(Key.F1).Scroll(1f);
                aScript.TouchBegin(f, new Vector2(f, f)).TouchMove(f, new Vector2(f + 1, f)).TouchEnd(f, new Vector2(f + 1, f));
                // Sample is called directly so that other work of a host frame stays out of the
                // measurement. Queuing events on the script is inside it, so that must not
                // allocate either.
                aInput.Sample();
                if (aInput.GetButtonDown("Fire1") && aInput.GetKeyDown(Key.F1) && aInput.TouchCount == 1) aSeen++;
            }
        }
        // Warm-up: work that allocates only on its first runs is done before the measured windows
        // start.
        Frames(60);

        Assert.Equal(0, Allocations.Least(() => Frames(150)));
        Assert.Equal(9, aInput.EventsThisFrame);
        // 60 warm-up frames plus 4 windows of 150 make 660, so the input was really seen in every
        // frame and the zero above is not that of idle sampling. A change to the default number of
        // windows changes this figure.
        Assert.Equal(660, aSeen);
    }
}
