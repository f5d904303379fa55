using Engine.Storage;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Game.Tests.GameFlow;
using Game.Tests.Match3.Board;
using Norvex;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Match3.Play;

/// <summary>
/// Whole levels of the shipped set played headless by the game's level bot through the level host: it makes the
/// legal swap worth most once the board is at rest and uses a power on a board without a swap. Every rune is
/// audited on every frame; at the end the statistics must agree with what the board's bus said, both holds must be
/// back to 0, a won level must have run its fireworks to their end and the board must have left.
/// </summary>
public sealed class BotPlayTests(ITestOutputHelper pOutput)
{
    private const int FrameCap = 40_000;

    /// <summary>Each shipped level with a seed on which the bot wins it: the proof that the level can be won.</summary>
    public static TheoryData<int, int, ulong> ShippedLevels() => new()
    {
        { 0, 0, 1 }, { 0, 1, 1 }, { 0, 2, 1 }, { 0, 3, 1 }, { 0, 4, 1 }, { 0, 5, 1 },
        { 1, 0, 1 }, { 1, 1, 1 }, { 1, 2, 3 }, { 1, 3, 1 }, { 1, 4, 5 }, { 1, 5, 6 },
    };

    [Fact]
    public void The_table_names_every_level_of_the_shipped_set_once()
    {
        var aText = GameResources.CreateStore().LoadText(LevelFixtures.ShippedSet)!;
        var aSet = LevelSetFile.Read(aText, LevelFixtures.ShippedSet);
        var aExpected = Enumerable.Range(0, aSet.mLevels0!.Length).Select(static i => (0, i))
            .Concat(Enumerable.Range(0, aSet.mLevels1!.Length).Select(static i => (1, i)));
        var aListed = ShippedLevels().Select(static r => ((int)r[0], (int)r[1]));
        Assert.Equal(aExpected, aListed);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_bot_wins_each_shipped_level_with_every_rune_accounted_for_the_holds_given_back_and_the_statistics_matching_the_board(int pDifficulty, int pLevel, ulong pSeed)
    {
        using var aPlay = new BotPlay(pDifficulty, pLevel, pSeed);

        var aResult = aPlay.PlayOne();

        pOutput.WriteLine(aResult.ToString());
        Assert.True(aResult.BoardLeft, $"the board did not leave within {FrameCap} frames");
        Assert.True(aResult.Won, $"{aResult.Name} was lost on seed {pSeed}: {aResult}");
        Assert.True(aResult.FireworksEnded, "the won level ended without its fireworks");
        Assert.Empty(aResult.Faults);
        Assert.Equal(0, aResult.RunesLost);
        Assert.Equal((0, 0), (aResult.HoldsFall, aResult.HoldsMatch));
        Assert.Equal(aResult.Spawned, aResult.Removed); // every rune made went again, with its board at the latest
        Assert.Equal(0, aPlay.Host.Runtime.HookFailures);
        Assert.Empty(aPlay.Host.Errors());

        var aStats = GameManagerNx.GetPlayStats()!;
        Assert.True(aStats.mLevelWon);
        Assert.Equal(0, aPlay.Run.Count("MatchFailedOnSwap")); // the bot makes only swaps the board accepts
        Assert.InRange(aStats.mMoves, 1, aResult.Swaps); // a swap that sets off a special rune without a line is no move
        Assert.Equal(aPlay.RemovedById.OrderBy(static p => p.Key), aStats.mRunesMatchedCount.OrderBy(static p => p.Key));
    }

    [Fact]
    public void A_test_play_handed_over_on_a_fresh_install_goes_from_the_logos_into_the_level_whose_board_fills_with_drawn_runes()
    {
        using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: new MemoryDataFolder());
        aHost.StartToMainMenu();

        Assert.True(EditorTestPlay.Begin(aHost.Runtime, LevelFixtures.ShippedSet, 1, 0));
        aHost.RunUntilScene(GameScene.SceneName, FlowKit.LogoSequenceFrames);
        aHost.RunUntil(() => RuneSpawner.GetState() == RuneSpawner.State.Playing, 1200);
        aHost.RunUntil(() => InputHandlerNx._mInstance is { mPauseInput: false }, 600);

        Assert.Equal(EditorTestPlay.TestPlayProfile, PlrProfileManager.GetCurrentProfile());
        Assert.Same(LevelDataMananger.GetLevelData(LevelFixtures.ShippedSet, 0, 1), Match3Manager.GetLevelData());
        var aLive = RuneSpawner.GetRunesInPlay()!;
        Assert.True(aLive.Count > 50, $"only {aLive.Count} runes on the board");
        Assert.All(aLive, static r => Assert.NotNull(r.ObjBaseSprite!.GetComponent<Engine.Drawing.SpriteRenderer>()!.Sprite));
        var aGrid = BoardManager.GetBoardGrid()!;
        Assert.Contains(aGrid.Cast<Square?>(), static s => s?.GetComponent<Engine.Drawing.SpriteRenderer>()?.Sprite is not null);
        Assert.Equal(0, aHost.Runtime.HookFailures);
        // A first start finds no player files yet (nor a save of the new profile).
        Assert.DoesNotContain(aHost.Errors(), static e => !e.Contains("is not in the data folder", StringComparison.Ordinal)
            && !e.Contains("_LoadSave()", StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        string Play()
        {
            using var aPlay = new BotPlay(0, 2, pSeed: 99);
            aPlay.Run.WaitForBoard(1200);
            for (var i = 0; i < 1500; i++) aPlay.Run.Step();
            return $"{aPlay.Run.Bot!.Swaps} swaps, score {GameManagerNx.GetPlayStats()!.mScore}\n" + BoardText.Runes(BoardManager.GetBoardGrid()!);
        }

        var aFirst = Play();
        Assert.Equal(aFirst, Play());
    }

    [Fact]
    public void A_real_level_runs_from_the_first_swap_to_the_end_of_its_fireworks_the_board_leaves_and_three_boards_in_one_scene_keep_their_pools_bounded()
    {
        int aAlonePeak;
        using (var aAlone = new BotPlay(0, 2, pSeed: 1))
        {
            var aAloneResult = aAlone.PlayOne();
            pOutput.WriteLine($"the third board alone: {aAloneResult}");
            Assert.True(aAloneResult.Won && aAloneResult.BoardLeft, aAloneResult.ToString());
            aAlonePeak = aAloneResult.PeakObjects;
        }
        using var aPlay = new BotPlay(0, 0, pSeed: 1);
        var aFireworksEnded = new List<long>();
        var aFirstSwap = new List<long>();
        var aBus = (Match3EventHandler?)null;
        var aResults = new List<LevelBotResult>();
        for (var aLevel = 0; aLevel < 3; aLevel++)
        {
            Assert.True(aPlay.Run.WaitForBoard(1200), $"level {aLevel + 1} showed no board");
            Assert.Equal(GameScene.SceneName, aPlay.Host.Runtime.Scenes.ActiveSceneName);
            for (var i = 0; i < FrameCap && aPlay.Run.Results.Count == aResults.Count; i++)
            {
                aPlay.Run.Step();
                if (!ReferenceEquals(Match3EventHandler._mInstance, aBus) && Match3EventHandler._mInstance is not null)
                {
                    aBus = Match3EventHandler._mInstance;
                    var aFrame = aPlay.Host;
                    Match3EventHandler.AddHandler("GameEndFireworksEnded", _ => aFireworksEnded.Add(aFrame.Frame));
                    Match3EventHandler.AddHandler("RuneSwapBegin", _ => { if (aFirstSwap.Count == aFireworksEnded.Count) aFirstSwap.Add(aFrame.Frame); });
                }
            }
            var aResult = aPlay.Run.Results[^1];
            pOutput.WriteLine(aResult.ToString());
            aResults.Add(aResult);
            Assert.True(aResult.Won && aResult.BoardLeft, aResult.ToString());
            Assert.Equal((0, aLevel), (aResult.Difficulty, aResult.Level)); // each won level advances the furthest level: the next one is played
            Assert.Null(Match3Manager._mInstance); // the board has left
            Assert.Equal(aLevel + 1, aFireworksEnded.Count);
            Assert.True(aFirstSwap[aLevel] < aFireworksEnded[aLevel]);
            Assert.True(aFireworksEnded[aLevel] < aResult.FirstFrame + aResult.Frames);
        }
        Assert.Equal(GameScene.SceneName, aPlay.Host.Runtime.Scenes.ActiveSceneName); // one scene for all three
        Assert.Empty(aPlay.Host.Errors());
        // Pooled runes and effects are reused: the third board needs no more objects than the first and second did, or
        // than it needs itself when a game opens with it (the third board holds more runes than the first two).
        var aFirstPeak = Math.Max(Math.Max(aResults[0].PeakObjects, aResults[1].PeakObjects), aAlonePeak);
        Assert.InRange(aResults[2].PeakObjects, 1, aFirstPeak + aFirstPeak / 10);
    }

    /// <summary>The game started on one level of the shipped set with the bot, and the removals the board's bus reported.</summary>
    private sealed class BotPlay : IDisposable
    {
        public readonly TestHost Host;
        public readonly LevelBotRun Run;
        public readonly Dictionary<int, int> RemovedById = new();
        private Match3EventHandler? mBusHeard;

        public BotPlay(int pDifficulty, int pLevel, ulong pSeed)
        {
            var aFolder = new MemoryDataFolder();
            LevelBotRun.SeedPlayer(aFolder);
            Host = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
            ((Engine.Randomness.SeededRandom)Host.Runtime.Random).Reseed(pSeed);
            Host.LoadLogo();
            Host.Step(2);
            Run = new LevelBotRun(Host.Runtime);
            LevelBotRun.Enter(LevelFixtures.ShippedSet, pDifficulty, pLevel);
        }

        /// <summary>Plays the level until its board has left.</summary>
        public LevelBotResult PlayOne()
        {
            Assert.True(Run.WaitForBoard(1200), "the level showed no board");
            for (var i = 0; i < FrameCap && Run.Results.Count == 0; i++)
            {
                Run.Step();
                Listen();
            }
            if (Run.Results.Count == 0) Run.Finish(pBoardLeft: false);
            return Run.Results[0];
        }

        private void Listen()
        {
            var aBus = Match3EventHandler._mInstance;
            if (aBus is null || ReferenceEquals(aBus, mBusHeard)) return;
            mBusHeard = aBus;
            Match3EventHandler.AddHandler("RuneRemoved", e =>
            {
                if (e.mEventData is Rune.RuneData aRune && Counts(aRune))
                    RemovedById[aRune.mRuneID] = RemovedById.GetValueOrDefault(aRune.mRuneID) + 1;
            });
        }

        /// <summary>Holy water counts only when it falls out of the board.</summary>
        private static bool Counts(Rune.RuneData pRune) =>
            pRune.mRuneID != RuneIds.RUNE_HOLY_WATER || (pRune.mProps & Rune.RuneProps.FellOutOfBottom) != 0;

        public void Dispose() => Host.Dispose();
    }
}
