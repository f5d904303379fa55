/*
 * Runs animation controllers in a test host and checks what their clips do to objects: state
 * switches by parameter, blended and stepped tracks, clip events, looping, the reset on
 * deactivation, and the handling of bad names and throwing handlers. MakePage builds the
 * controller that several tests share, with an Idle state that has no clip and a one-second Show
 * state, and hands back the icon it animates and the list its event handler fills. Time is
 * advanced in fixed steps of a sixtieth of a second, so step counts stand for clip times.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Drawing;

public sealed class AnimationTests
{
    private const float Dt = FrameTime.FixedStep;

    /// <summary>A help page: an idle state and a one-second "show" that fades the icon in, slides the page and calls "ShowNextPage" half-way.</summary>
    private static (AnimationController Controller, SpriteRenderer Icon, List<AnimationEvent> Calls) MakePage(TestHost pHost)
    {
        var aSheet = DrawingFixture.AddRuneSheet(pHost);
        var aCalls = new List<AnimationEvent>();
        // Assigned inside the Spawn callback, so the return below relies on that callback having
        // run before Spawn returns.
        SpriteRenderer? aIcon = null;
        var aController = pHost.Spawn<AnimationController>("Page", c =>
        {
            aIcon = new SceneObject("Icon", c.Object).AddComponent<SpriteRenderer>();
            aIcon.Sprite = aSheet.Get(0);
            var aShow = new AnimationClip("Show", 1f);
            // This track drives the child named Icon over the whole second. The slide below drives
            // the page itself and has its last key at 0.5, so the page rests at zero for the
            // second half.
            aShow.AddTrack("Icon", AnimatedProperty.Alpha).Key(0f, 0f).Key(1f, 1f);
            aShow.AddTrack("", AnimatedProperty.LocalPosition).Key(0f, new Vector3(-100f, 0f, 0f)).Key(0.5f, Vector3.Zero);
            aShow.AddEvent(0.5f, "ShowNextPage", pIntParameter: 2);
            c.AddParameter("mState");
            c.AddState("Idle");
            c.AddState("Show", aShow);
            // One number drives both transitions: 1 leads to Show, and 0 leads from Show back to
            // Idle.
            c.AddTransition(null, "mState", 1, "Show");
            c.AddTransition("Show", "mState", 0, "Idle");
            c.AddEventHandler("ShowNextPage", e => aCalls.Add(e));
        });
        return (aController, aIcon!, aCalls);
    }

    [Fact]
    public void A_parameter_switches_the_state_whose_clip_drives_the_object_and_fires_its_event_once()
    {
        using var aHost = new TestHost();
        var (aController, aIcon, aCalls) = MakePage(aHost);
        aHost.Step();
        Assert.Equal("Idle", aController.CurrentStateName);

        aController.SetInteger("mState", 1);
        aHost.Step();
        Assert.True(aController.IsInState("Show"));
        // The frame that takes the transition shows the clip at time zero. The 15 steps after it
        // therefore make 0.25 s: alpha is a quarter of the way, and X is half-way from -100 to 0
        // because the slide lasts only 0.5 s.
        Assert.Equal(0f, aIcon.Alpha);
        Assert.Equal(new Vector3(-100f, 0f, 0f), aController.Object.LocalPosition);

        aHost.Step(15); // a quarter second in
        Assert.Equal(0.25f, aIcon.Alpha, 3);
        Assert.Equal(-50f, aController.Object.LocalPosition.X, 2);
        Assert.Empty(aCalls);

        // Now 31 steps in, about 0.517 s. One step beyond the event's time keeps rounding at
        // exactly 0.5 from deciding the result.
        aHost.Step(16); // just past half a second
        var aCall = Assert.Single(aCalls);
        Assert.Equal("ShowNextPage", aCall.Name);
        Assert.Equal(2, aCall.IntParameter);
        Assert.Equal(Vector3.Zero, aController.Object.LocalPosition);

        // Past the end the clip holds its last values and fires nothing more.
        aHost.Step(90);
        Assert.Single(aCalls);
        Assert.Equal(1f, aIcon.Alpha);
        Assert.Equal(1f, aController.NormalizedTime);

        aController.SetInteger("mState", 0);
        aHost.Step();
        Assert.Equal("Idle", aController.CurrentStateName);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_pass_on_handlers_and_receivers()
    {
        using var aHost = new TestHost();
        var aReceiver = new Receiver();
        var aController = aHost.Spawn<AnimationController>("Blinker", c =>
        {
            // The receiver sits on the controller's own object and is not registered as a handler,
            // so the events reach it through its interface alone.
            c.Object.AddComponent(aReceiver);
            var aClip = new AnimationClip("Blink", 0.5f, pLoop: true);
            aClip.AddEvent(0f, "Start").AddEvent(0.25f, "Mid");
            c.AddState("Blink", aClip);
        });

        aHost.StepSeconds(2f); // four passes (the fourth "Start" falls on the last frame)

        Assert.Equal(4, aReceiver.Names.Count(n => n == "Mid"));
        // Passes begin at 0, 0.5, 1 and 1.5 s and the next is due at 2 s, just where the run ends,
        // so 4 or 5 are both accepted. Mid lies a quarter second clear of that edge, hence the
        // exact count above.
        Assert.InRange(aReceiver.Names.Count(n => n == "Start"), 4, 5);
        Assert.True(aController.StateTime < 0.5f);
    }

    [Fact]
    public void Switching_the_object_off_returns_to_the_default_state_and_parameters_so_the_page_plays_again()
    {
        using var aHost = new TestHost();
        var (aController, aIcon, aCalls) = MakePage(aHost);
        aController.SetInteger("mState", 1);
        aHost.StepSeconds(1f);
        Assert.Single(aCalls);

        // The parameter is back at 0 at once, with no step in between. Setting it to 1 after
        // reactivation then starts Show from time zero, which the alpha of 0 and the second event
        // confirm.
        aController.Object.SetActive(false);
        Assert.Equal(0, aController.GetInteger("mState"));
        aController.Object.SetActive(true);
        aController.SetInteger("mState", 1);
        aHost.Step();
        Assert.Equal(0f, aIcon.Alpha);
        aHost.StepSeconds(1f);
        Assert.Equal(2, aCalls.Count);
    }

    [Fact]
    public void A_sprite_track_swaps_frames_without_blending_and_play_jumps_to_a_state()
    {
        using var aHost = new TestHost();
        var aSheet = DrawingFixture.AddRuneSheet(aHost);
        var aController = aHost.Spawn<AnimationController>("Anim", c =>
        {
            var aRenderer = c.Object.AddComponent<SpriteRenderer>();
            aRenderer.Sprite = aSheet.Get(3);
            var aFrames = new AnimationClip("Frames", 0.3f, pLoop: true);
            aFrames.AddTrack("", AnimatedProperty.Sprite).Key(0f, aSheet.Get(0)).Key(0.1f, aSheet.Get(1)).Key(0.2f, aSheet.Get(2));
            c.AddState("Still");
            c.AddState("Frames", aFrames);
        });
        var aRenderer = aController.GetComponent<SpriteRenderer>()!;
        aHost.Step(3);
        Assert.Same(aSheet.Get(3), aRenderer.Sprite); // the still state touches nothing

        // Each sprite key holds until the next one, in windows of 0.1 s. The checks below land
        // well inside the windows, so one step more or less would not change which sprite is
        // expected.
        aController.Play("Frames");
        aHost.Step();
        Assert.Same(aSheet.Get(0), aRenderer.Sprite);
        aHost.Step(7); // 0.133 s
        Assert.Same(aSheet.Get(1), aRenderer.Sprite);
        aHost.Step(6); // 0.233 s
        Assert.Same(aSheet.Get(2), aRenderer.Sprite);
        aHost.Step(6); // 0.333 s: the second pass
        Assert.Same(aSheet.Get(0), aRenderer.Sprite);
    }

    [Fact]
    public void Unknown_names_are_logged_and_a_throwing_handler_does_not_stop_the_controller()
    {
        using var aHost = new TestHost();
        var (aController, _, aCalls) = MakePage(aHost);
        aController.SetInteger("nope", 1);
        aController.SetInteger("nope2", 1);
        Assert.Equal(0, aController.GetInteger("nope"));
        aController.Play("Missing");
        aController.AddTransition("Idle", "mState", 3, "Missing");
        Assert.Equal(3, aHost.Console.WarningCount); // one for unknown parameters, one per bad state name

        // A second handler for the same event. The recording one from MakePage stays registered
        // and is still called once, while the exception is counted as a hook failure and the clip
        // runs on.
        aController.AddEventHandler("ShowNextPage", _ => throw new InvalidOperationException("on purpose"));
        aController.SetInteger("mState", 1);
        // A little longer than the one-second clip, to leave room for the frame that enters the
        // state, so the normalized time has reached 1.
        aHost.StepSeconds(1.1f);
        Assert.Single(aCalls);
        Assert.Equal(1, aHost.Runtime.HookFailures);
        Assert.Equal(1f, aController.NormalizedTime);
    }

    /// <summary>
    /// Keeps the event names as they arrive, repeats included, so that the passes of a looping clip
    /// can be counted.
    /// </summary>
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public readonly List<string> Names = new();
        public void OnAnimationEvent(AnimationEvent pEvent) => Names.Add(pEvent.Name);
    }
}
