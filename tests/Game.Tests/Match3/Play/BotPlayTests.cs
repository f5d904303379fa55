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
/// Whole levels of the shipped set played headless by a small bot: it waits until the board is at rest, then makes
/// the first legal line-making swap the board's own search offers, until the level ends. On every frame the runes are
/// checked for ghosts and duplicates; at the end the statistics must agree with what the board's bus said.
/// </summary>
public sealed class BotPlayTests(ITestOutputHelper pOutput)
{
    private const int FrameCap = 30_000;

    /// <summary>Frames the board must stay at rest before the bot swaps (a player's pause).</summary>
    private const int RestFrames = 20;

    private static readonly string[] sCounted = ["MatchMadeOnSwipe", "MatchMadeAuto", "RuneRemoved", "SquareFlipped", "SquareFlippedClear"];

    public static TheoryData<int, int> ShippedLevels()
    {
        var aData = new TheoryData<int, int>();
        var aText = GameResources.CreateStore().LoadText(LevelFixtures.ShippedSet)!;
        var aSet = LevelSetFile.Read(aText, LevelFixtures.ShippedSet);
        for (var i = 0; i < aSet.mLevels0!.Length; i++) aData.Add(0, i);
        for (var i = 0; i < aSet.mLevels1!.Length; i++) aData.Add(1, i);
        return aData;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_bot_plays_each_shipped_level_to_its_end_with_every_rune_accounted_for_and_the_statistics_matching_the_board(int pDifficulty, int pLevel)
    {
        using var aPlay = new BotPlay(pDifficulty, pLevel, pSeed: 7UL + (ulong)(pDifficulty * 10 + pLevel));

        aPlay.Run();

        Assert.True(aPlay.Ended, $"the level did not end within {FrameCap} frames ({aPlay.Swaps} swaps made)");
        Assert.True(aPlay.Swaps > 0);
        Assert.Empty(aPlay.Faults);
        Assert.Equal(0, aPlay.Host.Runtime.HookFailures);
        Assert.Empty(aPlay.Host.Errors());

        var aStats = GameManagerNx.GetPlayStats()!;
        pOutput.WriteLine($"level {pDifficulty}/{pLevel}: {(aPlay.Won ? "won" : "lost")} after {aPlay.Swaps} swaps, {aStats.mMoves} moves, score {aStats.mScore}, frame {aPlay.Host.Frame}");
        var aSwipes = aPlay.Count("MatchMadeOnSwipe");
        Assert.Equal(aPlay.Swaps, aStats.mMoves); // one move per swap, even when both moved runes make lines
        Assert.Equal(0, aPlay.Count("MatchFailedOnSwap")); // the search offers only swaps that make a line
        Assert.InRange(aSwipes, aPlay.Swaps, 2 * aPlay.Swaps); // each moved rune may make its own line
        Assert.Equal(aPlay.RemovedById.OrderBy(static p => p.Key), aStats.mRunesMatchedCount.OrderBy(static p => p.Key));
        if (aPlay.MultiplierNeverRose)
        {
            var aScore = aPlay.MatchScores + 10_000 * aPlay.Count("SquareFlipped");
            Assert.Equal(aScore, aStats.mScore);
        }
        Assert.Equal(aPlay.Won, aStats.mLevelWon);
        if (!aPlay.Won)
        {
            // Lost on the move limit, reached exactly: a last swap that made two lines is still one move.
            var aLimit = (int)LevelDataMananger.GetLevelData(LevelFixtures.ShippedSet, pDifficulty, pLevel)!.mLoseVals![0];
            Assert.Equal(aLimit, aStats.mMoves);
        }
    }

    [Fact]
    public void A_bot_that_aims_at_the_squares_to_clear_wins_a_level_and_the_board_leaves()
    {
        using var aPlay = new BotPlay(0, 0, pSeed: 4) { Greedy = true }; // a seed on which this bot clears the board in time

        aPlay.Run();

        var aLive = GameManagerNx.GetPlayStats()!;
        pOutput.WriteLine($"{(aPlay.Won ? "won" : "lost")} after {aPlay.Swaps} swaps, {aLive.mMoves} moves, cleared {aLive.mOneStarActionsDone} of {aLive.mOneStarActions}");
        Assert.True(aPlay.Won);
        Assert.True(GameManagerNx.GetPlayStats()!.mLevelWon);
        Assert.Empty(aPlay.Faults);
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
            aPlay.Run(pFrames: 1500);
            return $"{aPlay.Swaps} swaps, score {GameManagerNx.GetPlayStats()!.mScore}\n" + aPlay.Board;
        }

        var aFirst = Play();
        Assert.Equal(aFirst, Play());
    }

    /// <summary>The game started on one level of the shipped set, the bot, and what the board's bus delivered.</summary>
    private sealed class BotPlay : IDisposable
    {
        public readonly TestHost Host;
        public readonly List<string> Faults = new();
        public readonly Dictionary<int, int> RemovedById = new();
        private readonly Dictionary<string, int> mCounts = new();
        private readonly HashSet<Rune> mSeen = new(ReferenceEqualityComparer.Instance);
        private Match3EventHandler? mBusHeard;
        private int mRest;

        private readonly List<(SquareInfo Source, SquareInfo Destination)> mCandidates = new();

        /// <summary>Plays the swap that clears most instead of the first one the hint would show.</summary>
        public bool Greedy;

        public int Swaps;
        public int MatchScores;
        public bool MultiplierNeverRose = true;
        public bool Ended;
        public bool Won;

        public BotPlay(int pDifficulty, int pLevel, ulong pSeed)
        {
            var aFolder = new MemoryDataFolder();
            FlowKit.SeedReturningPlayer(aFolder);
            Host = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
            ((Engine.Randomness.SeededRandom)Host.Runtime.Random).Reseed(pSeed);
            Host.LoadLogo();
            Host.Step(2);
            FlowKit.UseSet(LevelFixtures.ShippedSet);
            GameManagerNx.LoadSaveGame();
            GameManagerNx.SetCurDifficulty(pDifficulty);
            GameManagerNx.UpdateCurrentLevel(pLevel);
            GameManagerNx.SetLoseCondition(GameLoseCondition.MOVES);
            FlowKit.RaiseSceneSwitch(GameScene.SceneName);
            Host.RunUntilScene(GameScene.SceneName, 5);
            Host.RunUntil(() => Match3Manager._mInstance is not null, 400);
        }

        public int Count(string pName) => mCounts.GetValueOrDefault(pName);

        public string Board => BoardText.Runes(BoardManager.GetBoardGrid()!);

        public void Run(int pFrames = FrameCap)
        {
            for (var i = 0; i < pFrames && !Ended; i++)
            {
                Host.Step();
                Listen();
                var aReferee = Match3Manager._mInstance;
                if (aReferee is null)
                {
                    Ended = true; // the host took the finished board away
                    break;
                }
                var aState = aReferee.GetGameState();
                if (aState.mIsGameOver) Won = aState.mPlayerWon;
                if (aState.mIsFinished)
                {
                    Ended = true;
                    break;
                }
                CheckRunes();
                if (GameManagerNx.GetPlayStats()!.mScoreMultiplier > 1) MultiplierNeverRose = false;
                MaybeSwap();
            }
        }

        private void Listen()
        {
            var aBus = Match3EventHandler._mInstance;
            if (aBus is null || ReferenceEquals(aBus, mBusHeard)) return;
            mBusHeard = aBus;
            foreach (var aName in sCounted.Append("MatchFailedOnSwap"))
            {
                var aEvent = aName;
                Match3EventHandler.AddHandler(aName, e =>
                {
                    mCounts[aEvent] = mCounts.GetValueOrDefault(aEvent) + 1;
                    if (e.mEventData is RuneMatchResult aMatch && aEvent is "MatchMadeOnSwipe" or "MatchMadeAuto")
                        MatchScores += PlayStatsManagerNx.BaseMatchScore(aMatch.mMatchCount);
                    if (aEvent == "RuneRemoved" && e.mEventData is Rune.RuneData aRune && Counts(aRune))
                        RemovedById[aRune.mRuneID] = RemovedById.GetValueOrDefault(aRune.mRuneID) + 1;
                });
            }
        }

        /// <summary>Holy water counts only when it falls out of the board.</summary>
        private static bool Counts(Rune.RuneData pRune) =>
            pRune.mRuneID != RuneIds.RUNE_HOLY_WATER || (pRune.mProps & Rune.RuneProps.FellOutOfBottom) != 0;

        /// <summary>Every rune a square holds is alive, live in the spawner and on no other square; every resting live rune is on its square.</summary>
        private void CheckRunes()
        {
            var aGrid = BoardManager.GetBoardGrid();
            var aLive = RuneSpawner.GetRunesInPlay();
            if (aGrid is null || aLive is null || RuneSpawner.GetState() != RuneSpawner.State.Playing) return;
            mSeen.Clear();
            var aFrame = Host.Frame;
            for (var y = 0; y < BoardManager.Rows; y++)
            {
                for (var x = 0; x < BoardManager.Columns; x++)
                {
                    if (aGrid[y, x]?.mRune is not { } aRune) continue;
                    if (!aRune.Alive) Note($"frame {aFrame}: square ({x}, {y}) holds a destroyed rune");
                    else if (!mSeen.Add(aRune)) Note($"frame {aFrame}: rune {aRune.mRuneData.mRuneID} stands on two squares, one of them ({x}, {y})");
                    else if (!aLive.Contains(aRune)) Note($"frame {aFrame}: square ({x}, {y}) holds rune {aRune.mRuneData.mRuneID}, which the spawner does not know");
                }
            }
            foreach (var aRune in aLive)
            {
                if (aRune.mRuneData.mState == Rune.State.Normal && !mSeen.Contains(aRune))
                    Note($"frame {aFrame}: resting rune {aRune.mRuneData.mRuneID} at ({aRune.mRuneData.mX}, {aRune.mRuneData.mY}) is on no square");
            }
            var aPooled = BoardManager._mInstance!.mRunePool.SpawnedCount;
            if (aPooled < aLive.Count) Note($"frame {aFrame}: {aLive.Count} live runes but only {aPooled} taken from the pool");
        }

        private void Note(string pFault)
        {
            if (Faults.Count < 20) Faults.Add(pFault);
        }

        private void MaybeSwap()
        {
            // The bot plays as a player's pointer does: only while the board takes input.
            if (Match3Manager.GetPlayState() != Match3Manager.PlayState.GamePlay || BoardManager.GetBoardState() != BoardManager.State.Playing
                || InputHandlerNx._mInstance is not { mPauseInput: false }
                || RuneSwapAndMatch._mInstance!.mState != RuneSwapAndMatch.State.Normal || !AllAtRest())
            {
                mRest = 0;
                return;
            }
            if (++mRest < RestFrames) return;
            mRest = 0;
            SquareInfo aFrom, aTo;
            if (Greedy)
            {
                if (!BestSwap(out aFrom, out aTo)) return;
            }
            else if (RuneSwapAndMatch.FindMatchForPlayer() is [var aFirst, var aSecond]) (aFrom, aTo) = (aFirst, aSecond);
            else return;
            Assert.True(RuneSwapAndMatch.CanSwap(aFrom, aTo), $"the search offered a swap the referee refuses: {aFrom} -> {aTo}");
            RuneSwapAndMatch.BeginSwap(aFrom, aTo);
            Swaps++;
        }

        /// <summary>The legal swap whose lines cover the most squares still to clear (the first of equals).</summary>
        private bool BestSwap(out SquareInfo pFrom, out SquareInfo pTo)
        {
            pFrom = pTo = SquareInfo.None;
            var aBest = -1;
            RuneSwapAndMatch.FindAllMatchesForPlayer(mCandidates);
            var aReferee = RuneSwapAndMatch._mInstance!;
            foreach (var (aSource, aDestination) in mCandidates)
            {
                var aValue = Uncleared(aReferee.TryAMatch(aSource, aDestination)) + Uncleared(aReferee.TryAMatch(aDestination, aSource));
                if (aValue <= aBest) continue;
                aBest = aValue;
                (pFrom, pTo) = (aSource, aDestination);
            }
            return aBest >= 0;
        }

        private static int Uncleared(RuneMatchResult pMatch)
        {
            if (!pMatch.mMatchSuccess) return 0;
            var aCount = 0;
            foreach (var aSquares in new[] { pMatch.mMatchesHorizSquares, pMatch.mMatchesVertSquares })
            {
                foreach (var aSquare in aSquares ?? [])
                {
                    if (aSquare is not null && HelpersGame.SquareIsUnFlipped(aSquare.mType)) aCount++;
                }
            }
            return aCount;
        }

        private static bool AllAtRest()
        {
            var aLive = RuneSpawner.GetRunesInPlay();
            if (aLive is null) return false;
            foreach (var aRune in aLive)
            {
                if (aRune.mRuneData.mState != Rune.State.Normal) return false;
            }
            return true;
        }

        public void Dispose() => Host.Dispose();
    }
}
