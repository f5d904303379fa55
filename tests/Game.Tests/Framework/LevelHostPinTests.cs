/*
 * Pins the level host's event registrations, background fades and music delays to values written
 * out by hand. The registration tests compare the host's lists with sDesignLists as formatted
 * text, first directly and then by running a board from set-up to its end with recording delegates
 * in place of three listeners. The background tests drive a BackgroundLoader alone and then
 * through the host, and the last test times the music restarts. Timings are counted in frames at
 * 60 a second, so each test steps the host by Frames(seconds) and reads the state straight after.
 */
using Engine;
using Engine.Drawing;
using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;
using Xunit;

namespace Game.Tests.Framework;

/// <summary>
/// The level host's fixed lists and timings, written out here as the game's design gives them, so that a changed
/// name, order or number fails a test (none of these values is read from the game's own constants).
/// </summary>
public sealed class LevelHostPinTests
{
    /// <summary>
    /// AssertStatisticsHandlers also compares a row's bus with this name to decide which bus to ask
    /// for its handler count.
    /// </summary>
    private const string M3 = "Match3EventHandler";
    private const string General = "GameEventManagerNx";

    /// <summary>One registration as the design's table gives it: listener, bus and the names in order.</summary>
    private static string Row(string pWho, string pBus, params string[] pNames) => $"{pWho} {pBus}: {string.Join(", ", pNames)}";

    /// <summary>The design's table of event lists, per board index (0 match-3, 1 memory, 2 jigsaw, 3 sliding blocks, 4 pipe puzzle).</summary>
    private static readonly string[][] sDesignLists =
    [
        [
            Row("Tutorial", M3, "RuneAnimInFinished", "MatchMadeOnSwipe", "TridentFilled", "ShuffleFilled", "MatchFailedOnSwap"),
            Row("VisualEffects", M3, "RuneRemoved", "SpawnVisualEffect", "RuneAnimInFinished", "CallLightning", "ShuffleEffects", "SquareFlipped",
                "MatchMadeAuto", "GameEndFireworksSpawned", "PopUpText", "SpawnRowArrow", "ShowRuneLockUnlocking", "ShowVfxSparks",
                "ShowVfxBombExplosion", "ShowVfxLavaBombExplosion", "ShowRecoilSparks", "ShowRuneSpawningHighlight"),
            Row("Sound", M3, "MatchMadeOnSwipe", "MatchMadeAuto", "RuneRemoved", "SquareFlipped", "SquareFlippedClear", "ApplyTileEffect",
                "TridentButtonClicked", "TridentFilled", "TridentUsed", "TridentNotUsed", "ShuffleButtonClicked", "ShuffleFilled",
                "RuneAnimInFinished", "GameEndFireworksStart", "ShuffleUsed", "ShuffleNotUsed", "BoardSlidingIn", "StartRemoveBoard",
                "ClickOnRune", "RuneSwapBegin", "RuneSwapUndo", "RuneShineBegin"),
            Row("Statistics", M3, "MatchMadeOnSwipe", "MatchMadeAuto", "RuneRemoved", "SquareFlipped", "SquareFlippedClear", "TridentUsed", "ShuffleUsed"),
            Row("Statistics", General, "Match3StandardGameCleared"),
        ],
        [
            Row("VisualEffects", General, "PopUpText"),
            Row("Sound", General, "BoardSlidingIn", "MemoryCardClicked", "MemoryCardsNotMatched", "MemoryCardsMatched", "SfxRemoveBoard"),
            Row("Statistics", General, "MemoryCardsMatched", "MemoryCardsNotMatched", "MemoryGameCleared"),
        ],
        [
            Row("VisualEffects", General, "PopUpText"),
            Row("Sound", General, "BoardSlidingIn", "JigsawPiecePlaced", "JigsawPieceDragged", "JigsawPieceDropped", "JigsawDecomposed", "SfxRemoveBoard"),
            Row("Statistics", General, "JigsawPieceDropped", "JigsawPiecePlaced", "JigsawGameCleared"),
        ],
        [
            Row("VisualEffects", General, "PopUpText"),
            Row("Sound", General, "BoardSlidingIn", "SliderClicked", "SlideMoveObstructed", "SfxRemoveBoard"),
            Row("Statistics", General, "SliderMoved", "SliderGameCleared"),
        ],
        [
            Row("VisualEffects", General, "PopUpText"),
            Row("Sound", General, "BoardSlidingIn", "SfxRemoveBoard", "SimplePipePicked", "SimplePipePlaced"),
            Row("Statistics", General, "SimplePipePuzzleMoveMade", "SimplePipePuzzleGameCleared"),
        ],
    ];

    /// <summary>
    /// The number is the board's index in sDesignLists, and so must follow the order of the rows
    /// there.
    /// </summary>
    public static TheoryData<GameTypes, int> Boards => new()
    {
        { GameTypes.MATCH3, 0 },
        { GameTypes.MEMORY, 1 },
        { GameTypes.JIGSAW, 2 },
        { GameTypes.SLIDER, 3 },
        { GameTypes.SIMPLEPIPE, 4 },
    };

    [Fact]
    public void The_lists_of_each_board_are_the_designs_names_in_order()
    {
        // The counts are compared first, so a board added to or missing from the game's lists
        // fails even if the others match.
        Assert.Equal(sDesignLists.Length, LevelHostLists.ByBoard.Count);
        for (var i = 0; i < sDesignLists.Length; i++)
        {
            // Turning each entry into the same text form as the table makes one comparison cover
            // the listener, the bus, the names and their order.
            var aLists = LevelHostLists.ByBoard[i].Select(static e => Row(e.Who.ToString(), e.Bus, [.. e.Names])).ToArray();
            Assert.Equal(sDesignLists[i], aLists);
        }
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_host_registers_exactly_those_lists_with_the_listeners_and_removes_them_with_the_board(GameTypes pType, int pIx)
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(pType));
        aRig.FakeBoardGames();
        var aCalls = new List<string>();
        // The recorders must be in place before RunToSetup, which is when the host registers its
        // lists. The flag in front of each row is True for adding and False for removing.
        LevelHostServices.TutorialLists = (pAdd, pBus, pNames) => aCalls.Add($"{pAdd} " + Row("Tutorial", pBus, [.. pNames]));
        LevelHostServices.VisualEffectLists = (pAdd, pBus, pNames) => aCalls.Add($"{pAdd} " + Row("VisualEffects", pBus, [.. pNames]));
        LevelHostServices.SoundLists = (pAdd, pBus, pNames) => aCalls.Add($"{pAdd} " + Row("Sound", pBus, [.. pNames]));
        // Statistics has no recorder here, so its rows are left out and checked by counting
        // handlers on the buses.
        var aHooked = sDesignLists[pIx].Where(static r => !r.StartsWith("Statistics", StringComparison.Ordinal)).ToArray();
        // Takes a row apart again: in "Statistics GameEventManagerNx: A, B" the second word
        // without its colon is the bus, and the names start two characters after the colon.
        var aStatistics = sDesignLists[pIx].Where(static r => r.StartsWith("Statistics", StringComparison.Ordinal))
            .Select(static r => (Bus: r.Split(' ')[1].TrimEnd(':'), Names: r[(r.IndexOf(':') + 2)..].Split(", "))).ToArray();

        aRig.RunToSetup();
        // At set-up each list is added once, in table order, and nothing has been removed yet.
        Assert.Equal(aHooked.Select(static r => "True " + r), aCalls);
        AssertStatisticsHandlers(aRig, aStatistics, 1);

        aRig.PlayToEnd(pWon: true);
        // The removals must repeat the additions with the same names in the same order; a name
        // missing here would leave its handler behind.
        Assert.Equal(aHooked.Select(static r => "True " + r).Concat(aHooked.Select(static r => "False " + r)), aCalls);
        AssertStatisticsHandlers(aRig, aStatistics, 0);
    }

    private static void AssertStatisticsHandlers(HostRig pRig, (string Bus, string[] Names)[] pLists, int pCount)
    {
        foreach (var (aBus, aNames) in pLists)
        {
            foreach (var aName in aNames)
            {
                var aHandlers = aBus == M3 ? pRig.M3Handlers(aName) : HostRig.GeneralHandlers(aName);
                // The message names the event and the bus, which a bare count comparison inside
                // these loops would not show.
                Assert.True(aHandlers == pCount, $"{aName} on {aBus}: {aHandlers} statistics handlers, not {pCount}");
            }
        }
    }

    // ---------------------------------------------------------------- background

    private static int Frames(float pSeconds) => (int)MathF.Round(pSeconds * 60f);

    /// <summary>A loader with a ring of two renderers and an index that serves the backgrounds "A" and "B".</summary>
    private static BackgroundLoader MakeLoader(TestHost pHost)
    {
        // The index and the images are supplied before the resource manager and the loader are
        // spawned, so both find them on starting.
        pHost.Runtime.Resources.Add(new DictionaryProvider { { "ResourcesPath.txt", "Backgrounds/A\nBackgrounds/B\n" } });
        pHost.Runtime.Drawing.Sprites.AddImage("Backgrounds/A", 1366, 768);
        pHost.Runtime.Drawing.Sprites.AddImage("Backgrounds/B", 1366, 768);
        pHost.Spawn<ResourceManagerNx>("ResourceManager");
        // The two renderers are assigned in the set-up callback, as children of the loader's own
        // object.
        return pHost.Spawn<BackgroundLoader>("Background", l => l.mBgSprites =
        [
            new SceneObject("Background0", l.Object).AddComponent<SpriteRenderer>(),
            new SceneObject("Background1", l.Object).AddComponent<SpriteRenderer>(),
        ]);
    }

    [Fact]
    public void A_background_fades_in_over_0_3_s_and_the_one_before_fades_out_over_0_1_s_once_it_is_covered()
    {
        using var aHost = new TestHost();
        var aLoader = MakeLoader(aHost);
        var (aFirst, aSecond) = (aLoader.mBgSprites[0], aLoader.mBgSprites[1]);

        aLoader.InitBG("A");
        Assert.Equal(0f, aFirst.Color.A);
        // 0.15 s is 9 frames, half of the 18 that the fade takes, so alpha should be near 0.5. One
        // frame changes it by about 0.056, more than the tolerance, so a fade one frame off fails.
        aHost.Step(Frames(0.15f));
        Assert.Equal(0.5f, aFirst.Color.A, 0.02f);
        aHost.Step(Frames(0.15f));
        Assert.Equal(1f, aFirst.Color.A);

        aLoader.InitBG("B");
        aHost.Step(Frames(0.15f));
        Assert.Equal(0.5f, aSecond.Color.A, 0.02f);
        Assert.Equal(1f, aFirst.Color.A); // the old one stays until the new one covers it
        aHost.Step(Frames(0.15f));
        Assert.Equal(1f, aSecond.Color.A);
        aHost.Step(Frames(0.05f));
        // 3 of the 6 frames of the 0.1 s fade-out have passed; it began only when the new
        // background was fully opaque.
        Assert.Equal(0.5f, aFirst.Color.A, 0.05f);
        // The extra frame lets the fade-out come to its end before alpha is compared with exactly
        // 0.
        aHost.Step(Frames(0.05f) + 1);
        Assert.Equal(0f, aFirst.Color.A);
        // mIxPrev is the renderer now showing and mIxCur the one the next background will use;
        // with two renderers the index goes from 1 back to 0.
        Assert.Equal((1, 0), (aLoader.mIxPrev, aLoader.mIxCur)); // the ring turned back to its first renderer
    }

    [Fact]
    public void The_shown_background_is_tinted_over_0_5_s()
    {
        using var aHost = new TestHost();
        var aLoader = MakeLoader(aHost);
        aLoader.InitBG("A");
        // The fade-in has to finish first, so that the colour starts from full white and opaque.
        aHost.Step(Frames(0.3f) + 1);

        aLoader.SetColorMag(0.35f);
        aHost.Step(Frames(0.25f));
        // Halfway from 1 to 0.35 is 1 - 0.65 / 2 = 0.675.
        Assert.Equal(0.675f, aLoader.mBgSprites[0].Color.R, 0.01f);
        aHost.Step(Frames(0.25f));
        // The tint scales red, green and blue alike and leaves alpha at 1.
        Assert.Equal(new Color(0.35f, 0.35f, 0.35f, 1f), aLoader.mBgSprites[0].Color);
    }

    [Fact]
    public void The_host_dims_the_background_to_0_35_while_the_board_is_up_and_restores_it_after()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY, pBackground: "Meadow"));
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        // After InitBG the shown renderer is at mIxPrev, not mIxCur.
        var aShown = BackgroundLoader._mInstance!.mBgSprites[BackgroundLoader._mInstance.mIxPrev];
        Assert.Same(ResourceManagerNx.GetSprite("Meadow", "Backgrounds"), aShown.Sprite);
        aRig.Host.Step(Frames(0.5f));
        // The full 0.5 s is stepped after set-up, so the dimming must already have begun by then.
        Assert.Equal(new Color(0.35f, 0.35f, 0.35f, 1f), aShown.Color);

        aRig.Report(HostRig.Playing);
        // The end is reported twice, first as over but unfinished and then as finished, following
        // the order of a board's closing.
        aRig.Report(HostRig.Over(pWon: false, pFinished: false));
        aRig.Report(HostRig.Over(pWon: false, pFinished: true));
        // A frame changes the colour by 0.65 / 30, about 0.022, which is more than the tolerance
        // of 0.01. Reaching the midpoint after 14 steps therefore means that one frame of the
        // restore had already run.
        aRig.Host.Step(Frames(0.25f) - 1);
        Assert.Equal((0.35f + 1f) / 2f, aShown.Color.R, 0.01f);
        aRig.Host.Step(Frames(0.25f));
        Assert.Equal(Color.White, aShown.Color);
    }

    // ---------------------------------------------------------------- level music

    [Fact]
    public void The_level_music_is_started_again_6_s_into_play_without_it_and_8_s_after_each_later_stop()
    {
        const string aTrack = "GameMusic2";
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        // The restart takes its track from the save's last game music, so the name is put there
        // before play begins.
        FlowKit.WorkingSave.mPlayerStats.mLastGameMusicStr = aTrack;
        // The scene's sound player started the track when play began; stopped here, the host's restart is timed.
        AudioManager.StopMusicSfx(aTrack);
        // Set-up time does not count: the countdown runs only in play.
        aRig.Host.Step(Frames(7f));
        // The 7 s stepped in set-up are longer than the 6 s delay, so silence here shows that the
        // countdown has not run.
        Assert.False(AudioManager.IsPlaying(aTrack));

        aRig.Report(HostRig.Playing);
        // The added 1 stands for a frame spent before RunUntil starts counting. The limit of 1000
        // frames is over 16 s, well beyond either delay.
        var aFirst = aRig.Host.RunUntil(() => AudioManager.IsPlaying(aTrack), 1000) + 1;
        // One frame of slack on each side: 359 to 361 frames for 6 s.
        Assert.InRange(aFirst, Frames(6f) - 1, Frames(6f) + 1);

        AudioManager.StopMusicSfx(aTrack);
        // This step lets the host notice the stop, and is the frame added to the count below.
        aRig.Host.Step();
        Assert.False(AudioManager.IsPlaying(aTrack));
        var aSecond = aRig.Host.RunUntil(() => AudioManager.IsPlaying(aTrack), 1000) + 1;
        // A later stop has the longer delay, 479 to 481 frames; a second wait of 6 s would end at
        // about 360 and fail.
        Assert.InRange(aSecond, Frames(8f) - 1, Frames(8f) + 1);
    }
}
