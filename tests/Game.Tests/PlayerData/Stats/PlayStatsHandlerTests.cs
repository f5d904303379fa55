/*
 * Checks how the statistics manager registers its event handler on the board bus or the general
 * bus, and what the events it hears do to the counters. Raised events are only queued; they reach
 * the handlers when the rig delivers them, so a test raises, delivers and then reads the move
 * count. The last test skips the registration and calls the handler directly, to measure that
 * counting and timer steps allocate no memory.
 */
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Xunit;

namespace Game.Tests.PlayerData.Stats;

public sealed class PlayStatsHandlerTests
{
    private static readonly List<string> sMatch3Names = ["MatchMadeOnSwipe", "SliderMoved"];

    private static int HandlerCount(StatsRig pRig, bool pMatch3, string pName) =>
        pMatch3 ? pRig.BoardBus.Bus.HandlerCount(pName) : pRig.GeneralBus.Bus.HandlerCount(pName);

    /// <summary>
    /// The payload is queued under the same event name on either bus, so a handler on the wrong bus
    /// would show up as an extra move after delivery.
    /// </summary>
    private static void RaiseOn(bool pMatch3, string pName, object? pPayload)
    {
        if (pMatch3) Match3EventHandler.EnqueueEvent(pName, pPayload);
        else GameEventManagerNx.EnqueueEvent(pName, pPayload);
    }

    [Theory]
    [InlineData("Match3EventHandler", true)]
    [InlineData("GameEventManagerNx", false)]
    public void Handlers_go_on_the_named_bus_only_and_come_off_one_for_one(string pBus, bool pMatch3)
    {
        using var aRig = new StatsRig();
        aRig.Manager.AddRemoveHandlers(true, pBus, sMatch3Names);
        Assert.Equal((1, 1), (HandlerCount(aRig, pMatch3, "MatchMadeOnSwipe"), HandlerCount(aRig, pMatch3, "SliderMoved")));
        Assert.Equal(0, HandlerCount(aRig, !pMatch3, "MatchMadeOnSwipe"));

        // A swipe match and a slider move count one move each, which makes 2; hearing the other
        // bus as well would make 3.
        RaiseOn(pMatch3, "MatchMadeOnSwipe", StatsRig.Match(3));
        RaiseOn(!pMatch3, "MatchMadeOnSwipe", StatsRig.Match(3)); // the other bus: not heard
        RaiseOn(pMatch3, "SliderMoved", string.Empty);
        aRig.Deliver();
        Assert.Equal(2, aRig.Stats.mMoves);

        // SliderMoved now has two registrations. Removing the list takes off one per name, leaving
        // 0 for the match and 1 for the slider, so the next two events add a single move and the
        // total is 3.
        aRig.Manager.AddRemoveHandlers(true, pBus, ["SliderMoved"]); // twice registered, twice counted
        aRig.Manager.AddRemoveHandlers(false, pBus, sMatch3Names);
        Assert.Equal((0, 1), (HandlerCount(aRig, pMatch3, "MatchMadeOnSwipe"), HandlerCount(aRig, pMatch3, "SliderMoved")));
        RaiseOn(pMatch3, "MatchMadeOnSwipe", StatsRig.Match(3));
        RaiseOn(pMatch3, "SliderMoved", string.Empty);
        aRig.Deliver();
        Assert.Equal(3, aRig.Stats.mMoves);
        Assert.Empty(aRig.Problems());
    }

    /// <summary>
    /// Null or empty lists and null or empty bus names are ignored silently. A bus name that
    /// matches neither bus, even if only its case differs, logs one warning, on removal as well as
    /// on adding.
    /// </summary>
    [Theory]
    [InlineData(true, "Match3EventHandler", null, false)]
    [InlineData(true, "GameEventManagerNx", "", false)]
    [InlineData(true, "", "MatchMadeOnSwipe", false)]
    [InlineData(true, null, "MatchMadeOnSwipe", false)]
    [InlineData(true, "match3eventhandler", "MatchMadeOnSwipe", true)]
    [InlineData(true, "Board", "MatchMadeOnSwipe", true)]
    [InlineData(false, "Board", "MatchMadeOnSwipe", true)]
    public void Bad_lists_and_bus_names_register_nothing_and_only_an_unknown_bus_is_worth_a_warning(bool pAdd, string? pBus, string? pNames, bool pWarned)
    {
        using var aRig = new StatsRig();
        // One string stands for three kinds of list: null gives no list, an empty string an empty
        // list, and other text a list with that one name.
        List<string>? aNames = pNames is null ? null : pNames.Length == 0 ? [] : [pNames];
        aRig.Manager.AddRemoveHandlers(pAdd, pBus, aNames);
        Assert.Equal(0, aRig.BoardBus.Bus.HandlerCount("MatchMadeOnSwipe") + aRig.GeneralBus.Bus.HandlerCount("MatchMadeOnSwipe"));
        Assert.Equal(pWarned ? 1 : 0, aRig.Problems().Count);
    }

    [Fact]
    public void Removing_without_a_board_bus_and_an_empty_name_in_a_list_do_no_harm()
    {
        using var aRig = new StatsRig();
        // The empty entry must be skipped without stopping the loop, so the name after it is still
        // registered.
        aRig.Manager.AddRemoveHandlers(true, "GameEventManagerNx", ["", "SliderMoved"]);
        Assert.Equal(1, aRig.GeneralBus.Bus.HandlerCount("SliderMoved"));
        Engine.SceneObject.Destroy(aRig.BoardBus.Object); // the board goes first, as at the end of a level
        aRig.Deliver();
        aRig.Manager.AddRemoveHandlers(false, "Match3EventHandler", sMatch3Names);
        Assert.Empty(aRig.Problems());
    }

    [Fact]
    public void Counting_events_and_stepping_the_timers_allocate_nothing()
    {
        using var aRig = new StatsRig(pLevel: StatsRig.Level(GameWinningCondition.MATCH_RUNES, [RuneIds.RUNE_001], [1000]));
        Game.PlayerData.PlayStatsManagerNx.InitWinStats();
        // Events and payloads are built once, before measuring, so their own allocations do not
        // count. RUNE_001 is removed once per batch, 850 times in all, which stays below the goal
        // of 1000.
        var aEvents = new[]
        {
            new GameEventNx("MatchMadeOnSwipe", StatsRig.Match(4)),
            new GameEventNx("MatchMadeAuto", StatsRig.Match(3)),
            new GameEventNx("RuneRemoved", StatsRig.RuneOf(RuneIds.RUNE_001, RuneModifiers.RUNEMODIF_BOMB)),
            new GameEventNx("RuneRemoved", StatsRig.RuneOf(RuneIds.RUNE_2X)),
            new GameEventNx("SquareFlipped", new object?[] { SquareType.COVERED, null }),
            new GameEventNx("SquareFlippedClear", new object?[] { SquareType.STAR_ESSENCE, null }),
            new GameEventNx("TridentUsed", new SquareInfo()),
            new GameEventNx("ShuffleUsed", string.Empty),
            new GameEventNx("SliderMoved", string.Empty),
            new GameEventNx("MatchFailedOnSwap", StatsRig.Match(3)),
        };
        void Batch()
        {
            foreach (var aEvent in aEvents) aRig.Manager.PlayStatsEventHandler(aEvent);
            aRig.Manager.UpdatePlayStats(1f / 60f);
            aRig.GeneralBus.DispatchEvents(); // hands the pooled records back
            aRig.BoardBus.DispatchEvents();
        }
        // Room is reserved up front because a recording list that grew during the measurement
        // would show up as an allocation of the code under test.
        aRig.Raised.Capacity = 20_000;
        aRig.TileEffects.Capacity = 20_000;
        // These 50 batches warm up code and pools before the measurement starts.
        for (var i = 0; i < 50; i++) Batch();

        // The smallest of a few rounds: the runtime's own compiling of hot code may allocate in the first.
        var aAllocated = Allocations.Least(() =>
        {
            for (var i = 0; i < 200; i++) Batch();
        });

        Assert.Equal(0, aAllocated);
        // 850 batches are the 50 for warming up plus four measured rounds of 200. Each batch
        // raises five achievement updates, 4250 in all, which proves that the events were really
        // handled while nothing was allocated.
        Assert.Equal(850 * 5, aRig.Raised.Count(static r => r == "general:UpdateAchievement"));
    }
}
