/*
 * Checks the event bus behind GameEventManagerNx. Static calls add handlers and queue events, and
 * a host step, or a direct call to DispatchEvents, delivers what is queued. Events travel in
 * pooled GameEventNx records that are cleared after delivery and used again. Most tests register
 * handlers that write to a shared journal, queue events, step the host and compare the journal
 * with the exact expected order, while the Bus object gives access to record counts, entries and
 * call numbers.
 */
using Engine;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;

namespace Game.Tests.Framework;

public sealed class EventBusTests
{
    /// <summary>A listener that journals what it hears, as "label:name:payload".</summary>
    private sealed class Listener
    {
        private readonly List<string> mJournal;
        private readonly string mLabel;
        /// <summary>
        /// Holds on to the record after the call so that a test can see it being cleared. A handler
        /// that needs the data later has to copy it, as the journal does by formatting it into a
        /// string.
        /// </summary>
        public GameEventNx? Kept;

        public Listener(List<string> pJournal, string pLabel)
        {
            mJournal = pJournal;
            mLabel = pLabel;
        }

        public void OnEvent(GameEventNx pEvent)
        {
            mJournal.Add($"{mLabel}:{pEvent.mEventType}:{pEvent.mEventData}");
            Kept = pEvent;
        }
    }

    /// <summary>
    /// The caller owns the returned host and disposes it, here through a using declaration.
    /// </summary>
    private static TestHost HostWithBus()
    {
        var aHost = new TestHost();
        aHost.Spawn<GameEventManagerNx>("EventBus");
        return aHost;
    }

    [Fact]
    public void Events_are_delivered_next_step_in_raising_order_to_handlers_in_registration_order_and_records_are_cleared()
    {
        using var aHost = HostWithBus();
        var aJournal = new List<string>();
        var aFirst = new Listener(aJournal, "1");
        var aSecond = new Listener(aJournal, "2");
        GameEventManagerNx.AddHandler("A", aFirst.OnEvent);
        GameEventManagerNx.AddHandler("A", aSecond.OnEvent);
        GameEventManagerNx.AddHandler("B", aFirst.OnEvent);

        GameEventManagerNx.EnqueueEvent("A", 1);
        // An event without handlers is dropped quietly but still takes a record, which is why the
        // count below is 3 and not 2.
        GameEventManagerNx.EnqueueEvent("Nobody", "x");
        GameEventManagerNx.EnqueueEvent("B", 2);
        Assert.Empty(aJournal);

        aHost.Step();
        Assert.Equal(new[] { "1:A:1", "2:A:1", "1:B:2" }, aJournal);
        // Kept is the record of event B, the last one this listener heard; its name and payload
        // were wiped once it had been delivered.
        Assert.Equal("", aFirst.Kept!.mEventType);
        Assert.Null(aFirst.Kept.mEventData);
        Assert.Equal(3, GameEventManagerNx.Instance!.Bus.RecordCount);

        GameEventManagerNx.EnqueueEvent("A", 3); // reuses a free record
        aHost.Step();
        Assert.Equal(3, GameEventManagerNx.Instance.Bus.RecordCount);
    }

    [Fact]
    public void An_event_raised_inside_a_handler_waits_for_the_next_step_behind_nothing_it_overtakes()
    {
        using var aHost = HostWithBus();
        var aJournal = new List<string>();
        void Raiser(GameEventNx pEvent)
        {
            aJournal.Add("raiser:" + pEvent.mEventType);
            // Queued while Ping is being delivered. It must not run in the same step, otherwise
            // two handlers that raise each other's events could keep one step going forever.
            if (pEvent.mEventType == "Ping") GameEventManagerNx.EnqueueEvent("Pong", "");
        }
        GameEventManagerNx.AddHandler("Ping", Raiser);
        GameEventManagerNx.AddHandler("Pong", Raiser);

        GameEventManagerNx.EnqueueEvent("Ping", "");
        aHost.Step();
        Assert.Equal(new[] { "raiser:Ping" }, aJournal);
        aHost.Step();
        Assert.Equal(new[] { "raiser:Ping", "raiser:Pong" }, aJournal);
    }

    [Fact]
    public void Handlers_equal_by_object_and_operation_are_removed_last_first_and_the_entry_goes_with_the_last()
    {
        using var aHost = HostWithBus();
        var aJournal = new List<string>();
        var aListener = new Listener(aJournal, "L");
        var aBus = GameEventManagerNx.Instance!.Bus;
        GameEventManagerNx.AddHandler("A", aListener.OnEvent);
        // Registering the same handler twice is allowed and gives two calls per event, so the
        // journal holds 2 lines after one event.
        GameEventManagerNx.AddHandler("A", aListener.OnEvent);

        GameEventManagerNx.EnqueueEvent("A", 0);
        aHost.Step();
        Assert.Equal(2, aJournal.Count);

        // Delegates compare by target and method, so a newly created one matches. One of the two
        // registrations goes, and the next event adds a single line, making 3.
        GameEventManagerNx.RemoveHandler("A", new GameEventHandler(aListener.OnEvent)); // a new, equal handler
        GameEventManagerNx.EnqueueEvent("A", 0);
        aHost.Step();
        Assert.Equal(3, aJournal.Count);

        GameEventManagerNx.RemoveHandler("A", aListener.OnEvent);
        Assert.False(aBus.HasEntry("A"));
        GameEventManagerNx.RemoveHandler("A", aListener.OnEvent); // nothing left: harmless
        GameEventManagerNx.RemoveHandler("A", null);
    }

    [Fact]
    public void Registration_changes_during_a_delivery_apply_to_later_events_but_not_to_the_running_one()
    {
        using var aHost = HostWithBus();
        var aJournal = new List<string>();
        var aLate = new Listener(aJournal, "late");
        var aVictim = new Listener(aJournal, "victim");
        void Changer(GameEventNx pEvent)
        {
            aJournal.Add("changer:" + pEvent.mEventData);
            // The handlers for an event are fixed when its delivery begins, so the victim still
            // hears event 1 after being removed here. Event 2 comes in the same step but uses the
            // changed list.
            GameEventManagerNx.RemoveHandler("A", aVictim.OnEvent);
            // Runs again for event 2 and registers the late listener a second time. That also
            // applies only to later events, so "late:A:2" appears once.
            GameEventManagerNx.AddHandler("A", aLate.OnEvent);
        }
        GameEventManagerNx.AddHandler("A", Changer);
        GameEventManagerNx.AddHandler("A", aVictim.OnEvent);

        GameEventManagerNx.EnqueueEvent("A", 1);
        GameEventManagerNx.EnqueueEvent("A", 2);
        aHost.Step();
        Assert.Equal(new[] { "changer:1", "victim:A:1", "changer:2", "late:A:2" }, aJournal);
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_the_event_name_and_does_not_wedge_the_bus()
    {
        using var aHost = HostWithBus();
        var aJournal = new List<string>();
        var aAfter = new Listener(aJournal, "after");
        GameEventManagerNx.AddHandler("A", static _ => throw new InvalidOperationException("handler broke"));
        GameEventManagerNx.AddHandler("A", aAfter.OnEvent);

        // The second event shows that the bus still delivers after a failure and that the throwing
        // handler stays registered: there is one error per event, two in all.
        GameEventManagerNx.EnqueueEvent("A", 1);
        aHost.Step();
        GameEventManagerNx.EnqueueEvent("A", 2);
        aHost.Step();

        Assert.Equal(new[] { "after:A:1", "after:A:2" }, aJournal);
        Assert.False(GameEventManagerNx.Instance!.Bus.IsDispatching);
        var aErrors = aHost.Console.Lines.Where(pLine => pLine.Channel == Engine.Diagnostics.ConsoleChannel.Error).ToList();
        Assert.Equal(2, aErrors.Count);
        Assert.Contains("\"A\"", aErrors[0].Text, StringComparison.Ordinal);
        Assert.Contains("handler broke", aErrors[0].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_live_bus_every_static_call_is_a_silent_no_op_and_a_second_bus_destroys_itself()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        var aListener = new Listener(aJournal, "L");
        // These calls come before a bus exists and are not stored for later. After the bus is
        // spawned and stepped, the journal is empty and not one record has been made.
        GameEventManagerNx.AddHandler("A", aListener.OnEvent);
        GameEventManagerNx.EnqueueEvent("A", 1);
        GameEventManagerNx.RemoveHandler("A", aListener.OnEvent);

        var aBus = aHost.Spawn<GameEventManagerNx>("EventBus");
        var aCopy = aHost.Spawn<GameEventManagerNx>("EventBus");
        // The second bus gives way already during Spawn, and Instance still points to the first.
        Assert.False(aCopy.Alive);
        Assert.Same(aBus, GameEventManagerNx.Instance);
        aHost.Step(2);
        Assert.Empty(aJournal);
        Assert.Equal(0, aBus.Bus.RecordCount);

        SceneObject.Destroy(aBus.Object);
        // Instance is cleared at once by Destroy, without a step, so the raise that follows finds
        // no bus and logs no error.
        Assert.Null(GameEventManagerNx.Instance);
        GameEventManagerNx.EnqueueEvent("A", 1); // after the bus is gone: nothing happens
        Assert.Equal(0, aHost.Console.ErrorCount);
    }

    /// <summary>
    /// Each handler call and each delivery's start take the next call number, so calls one apart follow each other in
    /// one delivery with nothing run between them; the handler being called is the registered delegate itself.
    /// </summary>
    [Theory]
    // the records raised in one frame ("|" a new frame) -> each call as "handler:name@number" (numbers from the first call)
    [InlineData("A A", "h:A@0 g:A@1 h:A@2 g:A@3")]
    [InlineData("A Nobody A", "h:A@0 g:A@1 h:A@2 g:A@3")]
    [InlineData("A B A", "h:A@0 g:A@1 h:B@2 h:A@3 g:A@4")]
    [InlineData("A | A", "h:A@0 g:A@1 h:A@3 g:A@4")]
    [InlineData("B | | B", "h:B@0 h:B@2")]
    public void Calls_are_numbered_one_apart_only_when_they_follow_each_other_in_one_delivery(string pFrames, string pExpected)
    {
        using var aHost = HostWithBus();
        var aBus = GameEventManagerNx.Instance!.Bus;
        var aCalls = new List<(string Who, string Name, long Number)>();
        // Declared before being assigned because each lambda refers to its own variable. A "?" in
        // the result means that Calling was not the very delegate that was registered.
        GameEventHandler? aH = null, aG = null;
        aH = e => aCalls.Add((ReferenceEquals(aBus.Calling, aH) ? "h" : "?", e.mEventType, aBus.CallNumber));
        aG = e => aCalls.Add((ReferenceEquals(aBus.Calling, aG) ? "g" : "?", e.mEventType, aBus.CallNumber));
        GameEventManagerNx.AddHandler("A", aH);
        GameEventManagerNx.AddHandler("A", aG);
        GameEventManagerNx.AddHandler("B", aH);

        // Traced for "A | A": the first frame's calls take 0 and 1, the start of the second
        // delivery takes 2, and its calls take 3 and 4. In "B | | B" the empty middle frame takes
        // no number, so the second call is 2. An event without handlers takes none either.
        foreach (var aFrame in pFrames.Split('|'))
        {
            // Dropping empty entries removes the blanks around "|" and leaves a frame without
            // names as a bare step.
            foreach (var aName in aFrame.Split(' ', StringSplitOptions.RemoveEmptyEntries)) GameEventManagerNx.EnqueueEvent(aName, null);
            aHost.Step();
            Assert.Null(aBus.Calling);
        }
        // Numbers are compared relative to the first call, so the value the counter starts from
        // does not matter.
        var aFirst = aCalls[0].Number;
        Assert.Equal(pExpected, string.Join(" ", aCalls.Select(c => $"{c.Who}:{c.Name}@{c.Number - aFirst}")));
    }

    [Fact]
    public void Raising_allocates_nothing_once_the_pool_is_warm()
    {
        using var aHost = HostWithBus();
        var aCount = 0;
        GameEventHandler aHandler = _ => aCount++;
        GameEventManagerNx.AddHandler("Tick", aHandler);
        // Made once as an object, because passing a number would box it on each raise and be
        // counted as an allocation.
        var aPayload = (object)"";
        // Warms the pool with the same 50 events per round that the measured part uses, so no new
        // records are needed there. Dispatching directly keeps the rest of a host step out of the
        // measurement.
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 50; j++) GameEventManagerNx.EnqueueEvent("Tick", aPayload);
            GameEventManagerNx.Instance!.DispatchEvents();
        }

        var aAllocated = Allocations.Least(() =>
        {
            for (var i = 0; i < 25; i++)
            {
                for (var j = 0; j < 50; j++) GameEventManagerNx.EnqueueEvent("Tick", aPayload);
                GameEventManagerNx.Instance!.DispatchEvents();
            }
        });

        Assert.Equal(0, aAllocated);
        // 150 calls come from the 3 warm-up rounds of 50. One run of the measured action makes 25
        // * 50 = 1250 calls, so 5000 means that Allocations.Least runs it four times; changing
        // that number of runs or either loop changes this total.
        Assert.Equal(150 + 5000, aCount);
    }
}
