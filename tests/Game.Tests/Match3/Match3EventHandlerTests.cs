/*
 * Tests the lifetime of the match-3 event bus, a component on a board object that handlers and
 * events reach through static members working on _mInstance. A test host supplies the frames: an
 * event queued before a step is delivered during it, so the position of each Step call decides
 * what can still be heard. Handlers write into a journal list, which the tests compare to see both
 * what arrived and what was dropped.
 */
using Engine;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Xunit;

namespace Game.Tests.Match3;

public sealed class Match3EventHandlerTests
{
    /// <summary>Journals what it hears as "label:name:payload".</summary>
    private sealed class Listener(List<string> pJournal, string pLabel)
    {
        /// <summary>
        /// The payload is written as text, so an empty string leaves the entry ending in its colon,
        /// as in "L:ShuffleUsed:", and 0.5f gives "L:BoardSlidingIn:0.5".
        /// </summary>
        public void OnEvent(GameEventNx pEvent) => pJournal.Add($"{pLabel}:{pEvent.mEventType}:{pEvent.mEventData}");
    }

    /// <summary>A board object carrying its own match-3 bus.</summary>
    private static Match3EventHandler SpawnBoard(TestHost pHost) => pHost.Spawn<Match3EventHandler>("Match3Board");

    [Fact]
    public void The_bus_dies_with_its_board_and_takes_handlers_and_queued_events_with_it()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        var aListener = new Listener(aJournal, "L");
        var aBoard = SpawnBoard(aHost);
        Match3EventHandler.AddHandler("RuneRemoved", aListener.OnEvent);
        Match3EventHandler.EnqueueEvent("RuneRemoved", 1);
        aHost.Step();
        Assert.Equal(["L:RuneRemoved:1"], aJournal);

        // No step may come between this call and Destroy, or event 2 would be delivered and the
        // journal would gain an entry.
        Match3EventHandler.EnqueueEvent("RuneRemoved", 2); // queued just before the board goes
        SceneObject.Destroy(aBoard.Object);
        // Checked without a step in between: the instance is cleared within Destroy itself, not on
        // a later frame.
        Assert.Null(Match3EventHandler._mInstance);
        Match3EventHandler.EnqueueEvent("RuneRemoved", 3); // no bus: lost
        Match3EventHandler.AddHandler("RuneRemoved", aListener.OnEvent); // no bus: ignored
        Match3EventHandler.RemoveHandler("RuneRemoved", aListener.OnEvent);
        aHost.Step(2);

        var aNext = SpawnBoard(aHost);
        Assert.Same(aNext, Match3EventHandler._mInstance);
        Match3EventHandler.EnqueueEvent("RuneRemoved", 4);
        aHost.Step(2);
        Assert.Equal(["L:RuneRemoved:1"], aJournal); // the old registration does not carry over
        Assert.Equal(1, aNext.Bus.RecordCount); // the new bus made one record, for event 4 only

        Match3EventHandler.AddHandler("RuneRemoved", aListener.OnEvent); // registered anew on the new bus
        Match3EventHandler.EnqueueEvent("RuneRemoved", 5);
        aHost.Step();
        Assert.Equal(["L:RuneRemoved:1", "L:RuneRemoved:5"], aJournal);
        // Calls made while there was no bus are dropped silently, without a warning or an error in
        // the console.
        Assert.Equal(0, aHost.Console.ErrorCount + aHost.Console.WarningCount);
    }

    [Fact]
    public void A_second_board_made_while_the_first_lives_destroys_itself_and_the_first_bus_keeps_serving()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        var aFirst = SpawnBoard(aHost);
        Match3EventHandler.AddHandler("ShuffleUsed", new Listener(aJournal, "L").OnEvent);

        // Spawn still hands back the second component although it is already destroyed, so its
        // Alive flags can be read without a step.
        var aSecond = SpawnBoard(aHost);
        Assert.False(aSecond.Alive);
        Assert.False(aSecond.Object.Alive);
        Assert.Same(aFirst, Match3EventHandler._mInstance);

        Match3EventHandler.EnqueueEvent("ShuffleUsed", "");
        aHost.Step();
        Assert.Equal(["L:ShuffleUsed:"], aJournal);
    }

    [Fact]
    public void The_bus_goes_with_its_scene_while_the_general_bus_stays_and_the_two_never_mix()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        var aListener = new Listener(aJournal, "L");
        // Both buses start as objects of the same scene, so their different fates at the next load
        // come from the components, not from where they were created.
        aHost.Runtime.Scenes.Register("Game", static _ =>
        {
            new SceneObject("GameEventManager").AddComponent<GameEventManagerNx>();
            new SceneObject("Match3Board").AddComponent<Match3EventHandler>();
        });
        aHost.Runtime.Scenes.Register("MainMenu", static _ => { });
        aHost.Runtime.Scenes.Load("Game");
        GameEventManagerNx.AddHandler("BoardSlidingIn", aListener.OnEvent);
        Match3EventHandler.AddHandler("StartRemoveBoard", aListener.OnEvent);

        // Each event goes to the bus that has no handler for its name, while the other bus has
        // one. A shared queue or handler table would therefore put an entry in the journal.
        Match3EventHandler.EnqueueEvent("BoardSlidingIn", 0.5f); // nobody hears it on this bus
        GameEventManagerNx.EnqueueEvent("StartRemoveBoard", 0);
        aHost.Step();
        Assert.Empty(aJournal);

        // Still queued when the scene changes, as no step runs before the load. The final journal
        // holds only the general bus's entry, so this event went with its bus.
        Match3EventHandler.EnqueueEvent("StartRemoveBoard", 0);
        aHost.Runtime.Scenes.Load("MainMenu");
        Assert.Null(Match3EventHandler._mInstance);
        Assert.NotNull(GameEventManagerNx._mInstance);
        GameEventManagerNx.EnqueueEvent("BoardSlidingIn", 0.5f);
        aHost.Step();
        Assert.Equal(["L:BoardSlidingIn:0.5"], aJournal);
    }

    [Fact]
    public void A_raise_made_before_the_board_bus_exists_is_lost()
    {
        using var aHost = new TestHost();
        var aJournal = new List<string>();
        Match3EventHandler.EnqueueEvent("RuneAnimInFinished", "");
        SpawnBoard(aHost);
        // Registered before the first step, so the journal stays empty because the event was lost,
        // not for want of a handler.
        Match3EventHandler.AddHandler("RuneAnimInFinished", new Listener(aJournal, "L").OnEvent);
        aHost.Step(2);
        Assert.Empty(aJournal);
    }
}
