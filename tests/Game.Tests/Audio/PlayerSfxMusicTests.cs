/*
 * Feeds events to the level's sound player and compares what starts with a short text: the sound's
 * id, @ and the seconds it starts after the event, x and the number of copies, with several sounds
 * parted by semicolons and an empty text for silence. A question mark stands where the id's number
 * is drawn at random. The tables pass through SoundPlayerRig.Heard, which sends the event a given
 * number of times; the last tests look instead at which bus the player is registered on. A new rig
 * for each row keeps copies still sounding in one case from using up the limit of another.
 */
using Engine;
using Game.Framework;
using Game.Match3;
using Game.Tests.PlayerData.Stats;
using Xunit;

namespace Game.Tests.Audio;

/// <summary>The level sound player's tables: which event, with which payload, plays what, how many copies at once and how much later.</summary>
public sealed class PlayerSfxMusicTests
{
    /// <summary>Requests made at once for the events with a fixed sound: enough to show a limit of 1, 2 (the default) or 3, and one above.</summary>
    private const int Burst = 4;

    /// <summary>
    /// Stands for a rune whose id has no rule of its own: matched, it gives the plain combine or
    /// chain sounds, and removed without flags or properties it is silent.
    /// </summary>
    private const int Ordinary = RuneIds.RUNE_003;

    /// <summary>
    /// Four requests go out and x2 comes back, which is the default limit at work. The payload is
    /// an empty string throughout, so these rows also show that the events need nothing from it.
    /// The rows with an empty text pin events that must stay silent.
    /// </summary>
    [Theory]
    [InlineData("TridentButtonClicked", "sfx_activate_trident@0.000 x2")]
    [InlineData("TridentFilled", "sfx_trident_charged@0.000 x2")]
    [InlineData("TridentUsed", "sfx_trident_destroys_stone@0.000 x2")]
    [InlineData("TridentNotUsed", "")]
    [InlineData("ShuffleButtonClicked", "sfx_shuffle_clicked@0.000 x2")]
    [InlineData("ShuffleFilled", "sfx_shuffle_charged@0.000 x2")]
    [InlineData("ShuffleUsed", "sfx_shuffle_used@0.000 x2")]
    [InlineData("ShuffleNotUsed", "")]
    [InlineData("StartRemoveBoard", "sfx_board_slideout@0.100 x2")]
    [InlineData("SfxRemoveBoard", "sfx_board_slideout@0.100 x2")]
    [InlineData("ClickOnRune", "sfx_gem_clicked@0.000 x2")]
    [InlineData("RuneSwapBegin", "")]
    [InlineData("RuneSwapUndo", "sfx_swap_failed@0.000 x2")]
    [InlineData("RuneShineBegin", "sfx_shine_swoosh@0.200 x2")]
    [InlineData("RuneAnimInFinished", "sfx_level_start@0.100 x2")]
    [InlineData("GameEndFireworksStart", "")]
    [InlineData("MemoryCardClicked", "sfx_ObjectPickup@0.100 x2")]
    [InlineData("MemoryCardsMatched", "sfx_swap_hint@0.100 x2")]
    [InlineData("MemoryCardsNotMatched", "sfx_cannot_do@0.100 x2")]
    [InlineData("JigsawDecomposed", "sfx_dialog_disappears_whoosh@0.100 x2")]
    [InlineData("JigsawPieceDragged", "sfx_ObjectPickup@0.000 x2")]
    [InlineData("JigsawPieceDropped", "sfx_jigsaw_drop@0.000 x2")]
    [InlineData("JigsawPiecePlaced", "sfx_jigsaw_placesuccess@0.000 x2")]
    [InlineData("SliderClicked", "sfx_jigsaw_click@0.000 x2")]
    [InlineData("SlideMoveObstructed", "sfx_slider_move_failed@0.100 x2")]
    [InlineData("SimplePipePicked", "sfx_simplepipe_pick@0.100 x2")]
    [InlineData("SimplePipePlaced", "sfx_simplepipe_place@0.100 x2")]
    [InlineData("PlaySfxLevelStart", "sfx_level_start@0.100 x2")]
    [InlineData("MatchFailedOnSwap", "")]
    public void An_event_without_a_condition_plays_its_one_sound_within_the_default_limit_after_its_delay(string pEvent, string pExpected)
    {
        using var aRig = new SoundPlayerRig();
        Assert.Equal(pExpected, aRig.Heard(pEvent, string.Empty, Burst));
    }

    /// <summary>
    /// The payload is a float in seconds and is used as the delay itself, down to zero; a double or
    /// a string is refused, as the table of wrong payloads shows.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "sfx_board_slidein@0.500 x2")]
    [InlineData(0.1f, "sfx_board_slidein@0.100 x2")]
    [InlineData(0f, "sfx_board_slidein@0.000 x2")]
    public void The_board_slide_in_sound_waits_the_delay_the_event_carries(float pDelay, string pExpected)
    {
        using var aRig = new SoundPlayerRig();
        Assert.Equal(pExpected, aRig.Heard("BoardSlidingIn", pDelay, Burst));
    }

    /// <summary>
    /// The steps are 0 to 2 plain, 3 and 4 chain1, 5 to 7 chain2, and from 8 on chain3, except that
    /// exactly 10 plays sfx_max_chain. The rows for 11 and 25 guard that exception: a comparison of
    /// ten or more would make them play the maximum sound too.
    /// </summary>
    [Theory]
    [InlineData(0, "sfx_combine?@0.125 x1")]
    [InlineData(1, "sfx_combine?@0.125 x1")]
    [InlineData(2, "sfx_combine?@0.125 x1")]
    [InlineData(3, "sfx_combine_chain1@0.125 x1")]
    [InlineData(4, "sfx_combine_chain1@0.125 x1")]
    [InlineData(5, "sfx_combine_chain2@0.125 x1")]
    [InlineData(6, "sfx_combine_chain2@0.125 x1")]
    [InlineData(7, "sfx_combine_chain2@0.125 x1")]
    [InlineData(8, "sfx_combine_chain3@0.125 x1")]
    [InlineData(9, "sfx_combine_chain3@0.125 x1")]
    [InlineData(10, "sfx_max_chain@0.125 x1")]
    [InlineData(11, "sfx_combine_chain3@0.125 x1")]
    [InlineData(25, "sfx_combine_chain3@0.125 x1")]
    public void An_automatic_match_sounds_by_the_live_chain_count(int pChain, string pExpected)
    {
        using var aRig = new SoundPlayerRig();
        aRig.Stats.mPlayStats.mAutoMatchCount = pChain;
        Assert.Equal(pExpected, aRig.Heard("MatchMadeAuto", aRig.MatchOf(Ordinary)));
    }

    /// <summary>
    /// The same id can sound different by event. RUNE_ANY has its own sound on a swipe but follows
    /// the chain count in an automatic match, where a count of 4 gives chain1. RUNE_015 is the
    /// reverse: plain on a swipe, sfx_bomb when automatic, even at a count of 10 that would
    /// otherwise give sfx_max_chain. A swipe takes no notice of the count.
    /// </summary>
    [Theory]
    [InlineData("MatchMadeOnSwipe", RuneIds.RUNE_ANY, 0, Burst, "sfx_combine_anystone@0.000 x2")]
    [InlineData("MatchMadeOnSwipe", Ordinary, 0, 1, "sfx_combine?@0.125 x1")]
    [InlineData("MatchMadeOnSwipe", RuneIds.RUNE_015, 10, 1, "sfx_combine?@0.125 x1")]
    [InlineData("MatchMadeAuto", RuneIds.RUNE_015, 0, Burst, "sfx_bomb@0.000 x2")]
    [InlineData("MatchMadeAuto", RuneIds.RUNE_015, 10, 1, "sfx_bomb@0.000 x1")]
    [InlineData("MatchMadeAuto", RuneIds.RUNE_ANY, 4, 1, "sfx_combine_chain1@0.125 x1")]
    public void A_match_sounds_by_the_id_of_its_runes(string pEvent, int pRuneId, int pChain, int pTimes, string pExpected)
    {
        using var aRig = new SoundPlayerRig();
        aRig.Stats.mPlayStats.mAutoMatchCount = pChain;
        Assert.Equal(pExpected, aRig.Heard(pEvent, aRig.MatchOf(pRuneId), pTimes));
    }

    /// <summary>
    /// The first sound comes from one rule at most, so order matters: the bomb flag beats the row
    /// and column flags, those beat DestroyedByColDestroyer, and that property beats the id of
    /// RUNE_DESTRY_ALL_OFTYPE. The second is added whatever the first was, so RUNE_BOMB with the
    /// bomb flag gives both a firework and sfx_bomb. The row sound allows three copies and
    /// sfx_combine_all one, against the default of two. The id one above RUNE_ARROW_ROWCOL3 is
    /// silent, which marks the upper end of the arrow range. Rows with a random sound send a single
    /// request, so the count does not hang on the draw.
    /// </summary>
    [Theory]
    // The first sound: the first rule that applies, by flags, then properties, then id.
    [InlineData(Ordinary, 0u, 0u, Burst, "")]
    [InlineData(Ordinary, RuneModifiers.RUNEMODIF_BOMB, 0u, 1, "sfx_fireworks_explo_?@0.000 x1")]
    [InlineData(Ordinary, RuneModifiers.RUNEMODIF_BOMB | RuneModifiers.RUNEMODIF_CLEAR_ROW, Rune.RuneProps.DestroyedByColDestroyer, 1, "sfx_fireworks_explo_?@0.000 x1")]
    [InlineData(Ordinary, RuneModifiers.RUNEMODIF_CLEAR_COLUMN, 0u, Burst, "sfx_whoosh_rowcol_destroyer2@0.000 x3")]
    [InlineData(Ordinary, RuneModifiers.RUNEMODIF_CLEAR_ROW, Rune.RuneProps.DestroyedByColDestroyer, Burst, "sfx_whoosh_rowcol_destroyer2@0.000 x3")]
    [InlineData(Ordinary, 0u, Rune.RuneProps.DestroyedByColDestroyer, Burst, "sfx_combine_all@0.050 x1")]
    [InlineData(RuneIds.RUNE_DESTRY_ALL_OFTYPE, 0u, Rune.RuneProps.DestroyedByColDestroyer, Burst, "sfx_combine_all@0.050 x1")]
    [InlineData(RuneIds.RUNE_DESTRY_ALL_OFTYPE, 0u, Rune.RuneProps.DestroyedByBomb, Burst, "sfx_colour_destroyer@0.000 x2")]
    [InlineData(Ordinary, 0u, Rune.RuneProps.DestroyedByBomb | Rune.RuneProps.DestroyedByRowCol | Rune.RuneProps.WasSwapped, Burst, "")]
    // The second sound, by the id alone, in addition.
    [InlineData(RuneIds.RUNE_BOMB, 0u, 0u, Burst, "sfx_bomb@0.000 x2")]
    [InlineData(RuneIds.RUNE_BOMB, RuneModifiers.RUNEMODIF_BOMB, 0u, 1, "sfx_fireworks_explo_?@0.000 x1; sfx_bomb@0.000 x1")]
    [InlineData(RuneIds.RUNE_BOMB, 0u, Rune.RuneProps.DestroyedByColDestroyer, Burst, "sfx_bomb@0.000 x2; sfx_combine_all@0.050 x1")]
    [InlineData(RuneIds.RUNE_BOMB_BIG, 0u, 0u, Burst, "sfx_bomb_big@0.000 x2")]
    [InlineData(RuneIds.RUNE_ARROW_ROW, 0u, 0u, Burst, "sfx_whoosh_rowcol_destroyer2@0.000 x3")]
    [InlineData(RuneIds.RUNE_ARROW_ROWCOL3, 0u, 0u, Burst, "sfx_whoosh_rowcol_destroyer2@0.000 x3")]
    [InlineData(RuneIds.RUNE_ARROW_ROWCOL3 + 1, 0u, 0u, Burst, "")]
    [InlineData(RuneIds.RUNE_ANY, 0u, 0u, Burst, "")]
    public void A_removed_rune_sounds_by_its_flags_properties_and_id(int pRuneId, uint pFlags, uint pProps, int pTimes, string pExpected)
    {
        using var aRig = new SoundPlayerRig();
        Assert.Equal(pExpected, aRig.Heard("RuneRemoved", StatsRig.RuneOf(pRuneId, pFlags, pProps), pTimes));
    }

    /// <summary>
    /// Square types fall into groups that share a sound, and types outside them are silent.
    /// EXPLODER is silent here although clearing such a square sounds, so the rules for the two
    /// events must be kept apart.
    /// </summary>
    [Theory]
    [InlineData(SquareType.OBSTRUCTED, "sfx_square_flipped_destroyer@0.000 x2")]
    [InlineData(SquareType.OBSTRUCTED_TWICE, "sfx_square_flipped_destroyer@0.000 x2")]
    [InlineData(SquareType.FLIP_FLOP, "sfx_square_flipped_destroyer@0.000 x2")]
    [InlineData(SquareType.ACHILLES_HEEL_UP, "sfx_square_flipped_destroyer@0.000 x2")]
    [InlineData(SquareType.ACHILLES_HEEL_RIGHT, "sfx_square_flipped_destroyer@0.000 x2")]
    [InlineData(SquareType.ACHILLES_HEEL_BOT, "sfx_square_flipped_destroyer@0.000 x2")]
    [InlineData(SquareType.ACHILLES_HEEL_LEFT, "sfx_square_flipped_destroyer@0.000 x2")]
    [InlineData(SquareType.STICKY, "sfx_stone_unchained@0.000 x2")]
    [InlineData(SquareType.STICKY_TWICE, "sfx_stone_unchained@0.000 x2")]
    [InlineData(SquareType.STAR_ESSENCE, "sfx_magic_dust@0.000 x2")]
    [InlineData(SquareType.STAR_ESSENCE_COVERED, "sfx_whoosh_small@0.000 x2")]
    [InlineData(SquareType.INVISIBLE, "sfx_whoosh_small@0.000 x2")]
    [InlineData(SquareType.LOCK_HOLY_WATER, "sfx_unlock_tile@0.000 x2")]
    [InlineData(SquareType.LOCK_RUNE_NORMAL, "sfx_magic_happens@0.000 x2")]
    [InlineData(SquareType.COVERED, "")]
    [InlineData(SquareType.COVERED_TWICE, "")]
    [InlineData(SquareType.EXPLODER, "")]
    [InlineData(SquareType.INVINCIBLE, "")]
    public void A_flipped_square_sounds_by_its_old_type(SquareType pOldType, string pExpected)
    {
        using var aRig = new SoundPlayerRig();
        // The type has to be the first element of an object array; the two nulls after it show
        // that the sound does not depend on the others.
        Assert.Equal(pExpected, aRig.Heard("SquareFlipped", new object?[] { pOldType, null, null }, Burst));
    }

    /// <summary>
    /// An x4 equals the number of requests, so it shows a limit of at least four for sfx_bomb here,
    /// not where the limit lies. A spear thrower gives two sounds from one event, the launch 0.3 s
    /// after the trigger, and each has its own limit of two. OBSTRUCTED and STICKY sound when
    /// flipped but not when cleared.
    /// </summary>
    [Theory]
    [InlineData("SquareFlippedClear", SquareType.TRIGGERED_EXPLODER, "sfx_bomb@0.100 x4")]
    [InlineData("SquareFlippedClear", SquareType.EXPLODER, "sfx_bomb@0.100 x4")]
    [InlineData("SquareFlippedClear", SquareType.LOCK_EXPLODER, "sfx_bomb@0.100 x4")]
    [InlineData("SquareFlippedClear", SquareType.OBSTRUCTED, "")]
    [InlineData("SquareFlippedClear", SquareType.STICKY, "")]
    [InlineData("ApplyTileEffect", SquareType.FIRE_BLOWER_UP, "sfx_firebreath@0.100 x2")]
    [InlineData("ApplyTileEffect", SquareType.FIRE_BLOWER_RIGHT, "sfx_firebreath@0.100 x2")]
    [InlineData("ApplyTileEffect", SquareType.FIRE_BLOWER_BOT, "sfx_firebreath@0.100 x2")]
    [InlineData("ApplyTileEffect", SquareType.FIRE_BLOWER_LEFT, "sfx_firebreath@0.100 x2")]
    [InlineData("ApplyTileEffect", SquareType.SPEAR_THROWER_UP, "sfx_spearthrower_triggered@0.000 x2; sfx_spear_launch@0.300 x2")]
    [InlineData("ApplyTileEffect", SquareType.SPEAR_THROWER_RIGHT, "sfx_spearthrower_triggered@0.000 x2; sfx_spear_launch@0.300 x2")]
    [InlineData("ApplyTileEffect", SquareType.SPEAR_THROWER_BOT, "sfx_spearthrower_triggered@0.000 x2; sfx_spear_launch@0.300 x2")]
    [InlineData("ApplyTileEffect", SquareType.SPEAR_THROWER_LEFT, "sfx_spearthrower_triggered@0.000 x2; sfx_spear_launch@0.300 x2")]
    [InlineData("ApplyTileEffect", SquareType.STAR_ESSENCE, "sfx_combine_anystone@0.100 x2")]
    [InlineData("ApplyTileEffect", SquareType.CHAIN_THROWER, "")]
    [InlineData("ApplyTileEffect", SquareType.RUNE_REMOVER, "")]
    public void A_cleared_square_and_a_tile_effect_sound_by_the_square_type_they_carry_first(string pEvent, SquareType pType, string pExpected)
    {
        using var aRig = new SoundPlayerRig();
        Assert.Equal(pExpected, aRig.Heard(pEvent, new object?[] { pType, null }, Burst));
    }

    /// <summary>
    /// Near misses as well as plain nonsense: the square type as a boxed int does not pass for the
    /// enum, the bare enum does not pass for an array holding it, and the double 0.5 does not pass
    /// for a float. An empty array and a null first element must be handled before the type is
    /// read.
    /// </summary>
    public static TheoryData<string, object?> WrongPayloads => new()
    {
        { "MatchMadeOnSwipe", "" },
        { "MatchMadeAuto", null },
        { "RuneRemoved", "" },
        { "RuneRemoved", RuneIds.RUNE_BOMB },
        { "SquareFlipped", new object?[] { (int)SquareType.STICKY, null, null } },
        { "SquareFlipped", SquareType.STICKY },
        { "SquareFlipped", Array.Empty<object?>() },
        { "SquareFlippedClear", new object?[] { null, null } },
        { "ApplyTileEffect", "" },
        { "BoardSlidingIn", "0.5" },
        { "BoardSlidingIn", 0.5 },
    };

    [Theory]
    [MemberData(nameof(WrongPayloads))]
    public void A_payload_of_another_kind_plays_nothing(string pEvent, object? pPayload)
    {
        using var aRig = new SoundPlayerRig();
        Assert.Equal("", aRig.Heard(pEvent, pPayload, Burst));
        // Silence alone could also come from a handler that threw, so the failure count must stay
        // at zero too.
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }

    [Fact]
    public void The_combine_sound_of_an_ordinary_match_is_each_of_the_three_about_equally_often()
    {
        using var aRig = new SoundPlayerRig();
        var aMatch = aRig.MatchOf(Ordinary);
        var aCounts = new Dictionary<string, int>();
        // With even odds each sound is expected 50 times in 150, with a standard deviation of
        // about 5.8. The range of 30 to 70 therefore leaves some 3.5 deviations on either side,
        // wide enough for chance and narrow enough to catch a sound that is clearly favoured.
        for (var i = 0; i < 150; i++)
        {
            // Emptied each round so that the single start found below belongs to this match. The
            // handler is then called directly, without a bus or its queue.
            aRig.Backend.Clear();
            aRig.Player.EventHandler(new Game.Framework.GameEventNx("MatchMadeOnSwipe", aMatch));
            aRig.Host.StepSeconds(0.7f); // the sound starts and ends before the next
            var aId = Assert.Single(aRig.Backend.Log, e => e.Kind == Engine.Audio.AudioEventKind.Start).ClipId;
            aCounts[aId] = aCounts.GetValueOrDefault(aId) + 1;
        }
        Assert.Equal(["sfx_combine1", "sfx_combine2", "sfx_combine3"], aCounts.Keys.Order());
        Assert.All(aCounts.Values, c => Assert.InRange(c, 30, 70));
    }

    /// <summary>
    /// When pAddTwice is true the list is added once and left in place; when false it is added and
    /// taken off again, which must leave nothing behind. Bus names are matched by exact case, so
    /// match3eventhandler is unknown and warns just as Match3Board does, while an empty name
    /// registers nothing without a warning. An empty list is accepted on both buses.
    /// </summary>
    [Theory]
    [InlineData(true, "Match3EventHandler", new[] { "ClickOnRune", "RuneSwapUndo" }, 1, 0, false)]
    [InlineData(true, "GameEventManagerNx", new[] { "ClickOnRune", "RuneSwapUndo" }, 0, 1, false)]
    [InlineData(true, "Match3EventHandler", new string[0], 0, 0, false)]
    [InlineData(true, "GameEventManagerNx", new string[0], 0, 0, false)]
    [InlineData(true, "", new[] { "ClickOnRune", "RuneSwapUndo" }, 0, 0, false)]
    [InlineData(true, "match3eventhandler", new[] { "ClickOnRune", "RuneSwapUndo" }, 0, 0, true)]
    [InlineData(true, "Match3Board", new[] { "ClickOnRune", "RuneSwapUndo" }, 0, 0, true)]
    [InlineData(false, "Match3EventHandler", new[] { "ClickOnRune", "RuneSwapUndo" }, 0, 0, false)]
    public void The_board_lists_are_heard_on_the_bus_named_and_nowhere_else(bool pAddTwice, string pBus, string[] pNames, int pOnMatch3, int pOnGeneral, bool pWarned)
    {
        using var aRig = new SoundPlayerRig();
        var aPlayer = aRig.Player;
        aPlayer.AddRemoveHandlers(true, pBus, [.. pNames]);
        if (!pAddTwice) aPlayer.AddRemoveHandlers(false, pBus, [.. pNames]);
        foreach (var aName in new[] { "ClickOnRune", "RuneSwapUndo" })
        {
            // Counted for this player alone, so that other listeners to the same event do not blur
            // the result. Both buses are checked in every row, since a list put on the wrong one
            // would otherwise go unseen.
            Assert.Equal(pOnMatch3, aRig.BoardBus.Bus.HandlerCount(aName, aPlayer));
            Assert.Equal(pOnGeneral, GameEventManagerNx._mInstance!.Bus.HandlerCount(aName, aPlayer));
        }
        Assert.Equal(pWarned, aRig.Host.Console.WarningCount > 0);

        // What is registered is the sound player's handler: raised on that bus, the event sounds.
        aRig.Backend.Clear();
        // The event is raised just where a handler is expected, so the sound must start once in
        // those two rows and not at all in the rest.
        if (pOnMatch3 > 0) Match3EventHandler.EnqueueEvent("ClickOnRune", string.Empty);
        if (pOnGeneral > 0) GameEventManagerNx.EnqueueEvent("ClickOnRune", string.Empty);
        aRig.Host.Step(2);
        Assert.Equal(pOnMatch3 + pOnGeneral, aRig.Backend.CountStarts("sfx_gem_clicked"));
    }

    [Fact]
    public void A_missing_list_registers_nothing_and_the_scene_s_player_is_the_level_host_s_sound_listener()
    {
        using var aRig = new SoundPlayerRig();
        // A null list has to be taken as nothing to register and must not throw.
        aRig.Player.AddRemoveHandlers(true, "Match3EventHandler", null!);
        Assert.Equal(0, aRig.BoardBus.Bus.HandlerCount("ClickOnRune"));

        // The level host reaches the player through its sound-list hook; the hook goes with the player.
        LevelHostServices.SoundLists!(true, "Match3EventHandler", ["ClickOnRune"]);
        Assert.Equal(1, aRig.BoardBus.Bus.HandlerCount("ClickOnRune", aRig.Player));
        SceneObject.Destroy(aRig.Player.Object);
        // The player's teardown is checked after a further step. By then it must have cleared the
        // static hook, which would otherwise lead the level host to a destroyed player, and have
        // left the general bus, where it listens for PlayBegins.
        aRig.Host.Step();
        Assert.Null(LevelHostServices.SoundLists);
        Assert.Equal(0, GameEventManagerNx._mInstance!.Bus.HandlerCount("PlayBegins"));
    }
}
