using Engine.Storage;
using Game.Framework;
using Game.Match3;
using Game.Scenes;
using Game.Tests.GameFlow;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Match3.Play;

/// <summary>
/// The game's level bot on a board that never offers a line-making swap, played through the level host: two rows of
/// four covered squares and four colours of which at most two runes each are on the board at once (with one weight
/// and one holy water at most), so no swap, shuffle or refill can ever line up three. The referee must fill the
/// buttons at once, the bot must use its powers through the board input, and the level is won by the trident alone.
/// Each seed is played once and recorded; the tests read the records.
/// </summary>
public sealed class BotPowerTests(BotPowerTests.Games pGames, ITestOutputHelper pOutput) : IClassFixture<BotPowerTests.Games>
{
    public static TheoryData<ulong> Seeds() => new() { 1, 2, 3 };

    /// <summary>Squares that take runes: rows 5 and 6, columns 7 to 10.</summary>
    private const int RuneSquares = 8;

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_dead_board_has_its_buttons_filled_at_once_and_is_won_by_the_bot_with_powers_alone_every_rune_accounted_for(ulong pSeed)
    {
        var aGame = pGames.Of(pSeed);
        pOutput.WriteLine(aGame.Result.ToString());

        var aResult = aGame.Result;
        Assert.True(aResult.Won && aResult.FireworksEnded && aResult.BoardLeft, aResult.ToString());
        Assert.Equal((0, 0), (aResult.Swaps, aResult.Moves));
        Assert.All(aGame.UsesArmed, static u => Assert.Equal(0, u.SwapsOffered)); // dead whenever a power was armed
        Assert.True(aResult.Shuffles >= 1, "the bot never shuffled");
        // Each strike clears a square still to clear: the eighth wins.
        Assert.Equal(RuneSquares, aResult.Tridents);
        Assert.Equal((aResult.Tridents, aResult.Shuffles), (aGame.Count("TridentUsed"), aGame.Count("ShuffleUsed")));
        Assert.Equal(0, aGame.Count("TridentNotUsed") + aGame.Count("ShuffleNotUsed"));
        Assert.Empty(aResult.Faults);
        Assert.Equal(0, aResult.RunesLost);
        Assert.Equal(aResult.Spawned, aResult.Removed);
        Assert.Equal((0, 0), (aResult.HoldsFall, aResult.HoldsMatch));
        Assert.Empty(aGame.Errors);

        // The referee's fill: a button still filling is full one frame after "...FillImmediate" (and says so), long
        // before its bar would have filled by itself.
        foreach (var aButton in new[] { "Trident", "Shuffle" })
        {
            var aEarly = 0;
            foreach (var aFill in aGame.Heard.Where(h => h.Name == aButton + "FillImmediate"))
            {
                var aBefore = aGame.At(aFill.Frame - 1);
                if (aBefore.State(aButton) != (int)RunePowerShuffle.PowerState.Filling) continue;
                // Full: Filled, or already armed by the bot. (The two buttons number their states alike.)
                Assert.Contains(aGame.At(aFill.Frame + 1).State(aButton), new[] { (int)RunePowerShuffle.PowerState.Filled, (int)RunePowerShuffle.PowerState.ReadyToFire });
                Assert.Contains(aGame.Heard, h => h.Name == aButton + "Filled" && h.Frame == aFill.Frame + 1);
                if (aBefore.Mana(aButton) < 0.9f) aEarly++;
            }
            Assert.True(aEarly >= 1, $"the referee never filled the {aButton.ToLowerInvariant()} button early");
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_bot_arms_the_shuffle_with_its_shortcut_uses_it_on_the_board_and_every_square_keeps_one_of_the_same_runes_with_weights_and_holy_water_in_place(ulong pSeed)
    {
        var aGame = pGames.Of(pSeed);
        var aShuffles = aGame.UsesArmed.Where(static u => u.Power == "Shuffle").ToList();
        Assert.NotEmpty(aShuffles);
        var aMoved = 0;
        var aHeavySeen = 0;
        foreach (var aUse in aShuffles)
        {
            AssertArmedThenUsed(aGame, aUse, InputHandlerNx.InputMode.PowerShuffle, MouseCursorManager.MouseCursorId.Shuffle);
            Assert.Contains(aGame.Heard, h => h.Name == "ShuffleEffects" && h.Frame > aUse.UsedFrame && h.Frame < aUse.SettledFrame);

            var aBefore = aUse.Before!;
            var aAfter = aUse.After!;
            Assert.Equal(RuneSquares, aBefore.Count);
            Assert.Equal(aBefore.Keys.Order(), aAfter.Keys.Order()); // every square holds a rune again
            Assert.Equal(aBefore.Values.Select(static r => r.Rune).ToHashSet(), aAfter.Values.Select(static r => r.Rune).ToHashSet());
            Assert.Equal(RuneSquares, aAfter.Values.Select(static r => r.Rune).Distinct().Count()); // one rune per square
            foreach (var ((aY, aX), aRune) in aAfter)
            {
                var aWas = aBefore.Values.First(r => r.Rune == aRune.Rune);
                Assert.Equal((aWas.Id, Rune.State.Normal, aY, aX), (aRune.Id, aRune.State, aRune.Y, aRune.X)); // at rest where it stands
                Assert.True(aRune.Off < 0.01f, $"the rune on ({aY}, {aX}) landed {aRune.Off} units off its square");
            }
            foreach (var (aAt, aRune) in aBefore.Where(static p => p.Value.Id is RuneIds.RUNE_WEIGHT or RuneIds.RUNE_HOLY_WATER))
            {
                Assert.Same(aRune.Rune, aAfter[aAt].Rune);
                aHeavySeen++;
            }
            if (aBefore.Any(p => p.Value.Rune != aAfter[p.Key].Rune)) aMoved++;
        }
        Assert.True(aMoved >= 1, "no shuffle moved a rune");
        Assert.True(aHeavySeen >= 1, "no shuffle had a weight or holy water on the board: the fixture lost its point");
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_bot_arms_the_trident_with_its_shortcut_and_strikes_a_rune_on_a_square_still_to_clear_once(ulong pSeed)
    {
        var aGame = pGames.Of(pSeed);
        var aStrikes = aGame.UsesArmed.Where(static u => u.Power == "Trident").ToList();
        Assert.Equal(RuneSquares, aStrikes.Count);
        Assert.Equal(RuneSquares, aStrikes.Select(static u => (u.Y, u.X)).Distinct().Count());
        foreach (var aUse in aStrikes)
        {
            AssertArmedThenUsed(aGame, aUse, InputHandlerNx.InputMode.PowerTrident, MouseCursorManager.MouseCursorId.Trident);
            Assert.Equal((SquareType.COVERED, SquareType.CLEARED), (aUse.TypeBefore, aUse.TypeAfter));
            var aStruck = aUse.Before![(aUse.Y, aUse.X)];
            var aRemoved = Assert.Single(aUse.Removed);
            Assert.Equal((aStruck.Id, aUse.Y, aUse.X), (aRemoved.mRuneID, aRemoved.mY, aRemoved.mX));
            Assert.True(aRemoved.IsSetProperty(Rune.RuneProps.DestroyedByBomb));
            if (aUse.After is null) continue; // the last strike won the level: no refill
            Assert.Equal(RuneSquares, aUse.After.Count); // refilled, and play goes on
            Assert.DoesNotContain(aStruck.Rune, aUse.After.Values.Select(static r => r.Rune));
        }
        Assert.Null(aStrikes[^1].After);
    }

    /// <summary>
    /// The power armed by its shortcut button on a dead board: the button waits ready with the aiming cursor, the click
    /// on the board uses it, the bar empties and fills again, and once the board has settled with both holds back to
    /// 0 the cursor is the pointer again, before the next power is armed.
    /// </summary>
    private static void AssertArmedThenUsed(Game pGame, PowerUse pUse, InputHandlerNx.InputMode pMode, MouseCursorManager.MouseCursorId pCursor)
    {
        Assert.Equal(0, pUse.SwapsOffered);
        Assert.True(pUse.ClickedFrame < pUse.UsedFrame && pUse.UsedFrame < pUse.SettledFrame, pUse.ToString());
        var aArmed = pGame.At(pUse.ClickedFrame);
        Assert.Equal(((int)RunePowerShuffle.PowerState.ReadyToFire, pMode, LogoScene.CursorImages[(int)pCursor]),
            (aArmed.State(pUse.Power), aArmed.Mode, aArmed.Cursor));
        var aUsed = pGame.At(pUse.UsedFrame);
        Assert.Equal(((int)RunePowerShuffle.PowerState.Unfilling, InputHandlerNx.InputMode.Normal, 0f),
            (aUsed.State(pUse.Power), aUsed.Mode, aUsed.Mana(pUse.Power)));
        Assert.True(pUse.PeakHolds > 0, $"{pUse} held nothing");
        if (pGame.Heard.Any(h => h.Name == "GameEndFireworks" && h.Frame >= pUse.UsedFrame)) return; // the winning strike
        Assert.True(pUse.After is not null, $"{pUse}: the board never settled with both holds back to 0");
        Assert.Equal(LogoScene.CursorImages[(int)MouseCursorManager.MouseCursorId.Pointer], pGame.At(pUse.SettledFrame).Cursor);
        // The bar fills again 0.2 s after the use (or is full already, should the referee have filled it).
        Assert.Contains(pGame.At(pUse.UsedFrame + 13).State(pUse.Power), new[] { (int)RunePowerShuffle.PowerState.Filling, (int)RunePowerShuffle.PowerState.Filled });
        Assert.DoesNotContain(pGame.UsesArmed, u => u.ClickedFrame > pUse.ClickedFrame && u.ClickedFrame < pUse.SettledFrame);
    }

    // ---------------------------------------------------------------- the recorded games

    /// <summary>A square's rune as it stood, and how far it stood from the square's centre.</summary>
    public sealed record RuneAt(Rune Rune, int Id, Rune.State State, int Y, int X, float Off);

    /// <summary>One power, from its arming to the board settled again.</summary>
    public sealed class PowerUse(string pPower, long pClickedFrame, int pSwapsOffered)
    {
        public readonly string Power = pPower;
        public readonly long ClickedFrame = pClickedFrame;
        public readonly int SwapsOffered = pSwapsOffered;
        public long UsedFrame = -1;
        public long SettledFrame = long.MaxValue;
        public int Y = -1, X = -1;
        public SquareType TypeBefore, TypeAfter;
        public Dictionary<(int Y, int X), RuneAt>? Before, After;
        public readonly List<Rune.RuneData> Removed = new();
        public int PeakHolds;

        public override string ToString() => $"{Power} armed at {ClickedFrame}, used at {UsedFrame} on ({Y}, {X}), settled at {SettledFrame}";
    }

    /// <summary>What stood at the end of one frame.</summary>
    public readonly record struct Frame(
        int Trident, int Shuffle, float TridentMana, float ShuffleMana, InputHandlerNx.InputMode Mode, string? Cursor)
    {
        public int State(string pPower) => pPower == "Trident" ? Trident : Shuffle;

        public float Mana(string pPower) => pPower == "Trident" ? TridentMana : ShuffleMana;
    }

    /// <summary>The dead-board level played to its end by the bot on one seed, with what the board's bus said.</summary>
    public sealed class Game
    {
        private const string SetPath = "Levels/DeadBoard";
        private const int FrameCap = 12_000;

        private static readonly string[] sHeard =
        [
            "TridentFillImmediate", "ShuffleFillImmediate", "TridentFilled", "ShuffleFilled", "TridentButtonClicked", "ShuffleButtonClicked",
            "TridentUsed", "ShuffleUsed", "TridentNotUsed", "ShuffleNotUsed", "ShuffleEffects", "GameEndFireworks",
        ];

        public readonly LevelBotResult Result;
        public readonly List<string> Errors;
        public readonly List<(long Frame, string Name)> Heard = new();
        public readonly List<PowerUse> UsesArmed = new();
        private readonly Dictionary<long, Frame> mFrames = new();
        private readonly List<(SquareInfo, SquareInfo)> mSwaps = new();
        private PowerUse? mOpen;

        public Game(ulong pSeed)
        {
            var aFolder = new MemoryDataFolder();
            LevelBotRun.SeedPlayer(aFolder);
            var aSet = new LevelsData { mLevelSetName = "DeadBoard", mLevels0 = [Level()], mLevels1 = [Level()] };
            using var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder, (SetPath + ".json", LevelSetFile.Write(aSet)));
            ((Engine.Randomness.SeededRandom)aHost.Runtime.Random).Reseed(pSeed);
            aHost.LoadLogo();
            aHost.Step(2);
            var aRun = new LevelBotRun(aHost.Runtime);
            LevelBotRun.Enter(SetPath, 0, 0);
            Assert.True(aRun.WaitForBoard(1200), "the level showed no board");
            Match3EventHandler? aBus = null;
            for (var i = 0; i < FrameCap && aRun.Results.Count == 0; i++)
            {
                aRun.Step();
                if (Match3EventHandler._mInstance is { } aLive && !ReferenceEquals(aLive, aBus))
                {
                    aBus = aLive;
                    Listen(aHost.Runtime);
                }
                Record(aHost.Runtime);
            }
            if (aRun.Results.Count == 0) aRun.Finish(pBoardLeft: false);
            Result = aRun.Results[0];
            Errors = aHost.Errors();
            Assert.Equal(0, aHost.Runtime.HookFailures);
        }

        public int Count(string pName) => Heard.Count(h => h.Name == pName);

        public Frame At(long pFrame) => mFrames[pFrame];

        /// <summary>Two rows of four covered squares, the upper row drop squares; at most two runes of each colour.</summary>
        private static LevelData Level()
        {
            var aLevel = LevelFixtures.Match3Level("Meadow");
            for (var i = 0; i < aLevel.mSquareData!.Length; i++)
            {
                var aRow = i / LevelData.Columns;
                var aColumn = i % LevelData.Columns;
                var aOpen = aRow is 5 or 6 && aColumn is >= 7 and <= 10;
                aLevel.mSquareData[i] = new SquareProps(aOpen ? SquareType.COVERED : SquareType.BLOCKED);
                if (aOpen && aRow == 5) aLevel.mSquareData[i].mProperties = SquareProperties.SQUARE_DROP;
            }
            aLevel.mAllowedNormalRunes = [18, 21, 24, 27, RuneIds.RUNE_WEIGHT, RuneIds.RUNE_HOLY_WATER];
            aLevel.mAllowedNormalRunePercentages = [-1, -1, -1, -1, -1, -1];
            aLevel.mAllowedNormalMaxCount = [2, 2, 2, 2, 1, 1];
            return aLevel;
        }

        private void Listen(Engine.Runtime pRuntime)
        {
            foreach (var aName in sHeard)
            {
                var aEvent = aName;
                Match3EventHandler.AddHandler(aName, e => Hear(pRuntime.Time.FrameCount, aEvent, e.mEventData));
            }
            Match3EventHandler.AddHandler("RuneRemoved", e =>
            {
                if (mOpen is not null && e.mEventData is Rune.RuneData aRune) mOpen.Removed.Add(aRune);
            });
        }

        private void Hear(long pFrame, string pName, object? pPayload)
        {
            Heard.Add((pFrame, pName));
            switch (pName)
            {
                case "TridentButtonClicked" or "ShuffleButtonClicked":
                    RuneSwapAndMatch.FindAllMatchesForPlayer(mSwaps);
                    mOpen = new PowerUse(pName[..^"ButtonClicked".Length], pFrame, mSwaps.Count);
                    UsesArmed.Add(mOpen);
                    break;
                case "ShuffleUsed" when mOpen is not null:
                    mOpen.UsedFrame = pFrame;
                    mOpen.Before = Runes();
                    break;
                case "TridentUsed" when mOpen is not null && pPayload is SquareInfo aAt:
                    mOpen.UsedFrame = pFrame;
                    (mOpen.Y, mOpen.X) = (aAt.mY, aAt.mX);
                    mOpen.TypeBefore = aAt.mSquare!.mType;
                    mOpen.Before = Runes();
                    break;
                case "GameEndFireworks":
                    mOpen = null; // won: what the fireworks remove is theirs
                    break;
            }
        }

        private void Record(Engine.Runtime pRuntime)
        {
            var aTrident = RunePowerTrident._mInstance;
            var aShuffle = RunePowerShuffle._mInstance;
            var aFall = RuneSpawner.GetAutoGlyphDropHolds();
            var aMatch = RuneSwapAndMatch.GetAutoMatchHolds();
            mFrames[pRuntime.Time.FrameCount] = new Frame((int)(aTrident?.mPowerState ?? 0), (int)(aShuffle?.mPowerState ?? 0),
                aTrident?.mManaFill ?? -1f, aShuffle?.mManaFill ?? -1f, InputHandlerNx._mInstance?.mMode ?? InputHandlerNx.InputMode.Normal,
                pRuntime.Screen.Cursor.Image);
            if (mOpen is not { UsedFrame: >= 0 } aUse) return;
            aUse.PeakHolds = Math.Max(aUse.PeakHolds, aFall + aMatch);
            if (aFall + aMatch > 0 || !Settled()) return;
            aUse.SettledFrame = pRuntime.Time.FrameCount;
            aUse.After = Runes();
            if (aUse.Power == "Trident") aUse.TypeAfter = BoardManager.GetBoardGrid()![aUse.Y, aUse.X]!.mType;
            mOpen = null;
        }

        /// <summary>No effect under way and every square that takes runes holds one at rest.</summary>
        private static bool Settled()
        {
            if (RuneEffectsHandler._mInstance is not { mEffects.Count: 0 } || Match3Manager.GetPlayState() != Match3Manager.PlayState.GamePlay) return false;
            foreach (var aRune in RuneSpawner.GetRunesInPlay()!)
            {
                if (aRune.mRuneData.mState != Rune.State.Normal) return false;
            }
            foreach (var aSquare in BoardManager.GetBoardGrid()!)
            {
                if (HelpersGame.SquareCanHaveRunes(aSquare) && aSquare!.mState != SquareState.SQUARE_OCCUPIED) return false;
            }
            return true;
        }

        private static Dictionary<(int Y, int X), RuneAt> Runes()
        {
            var aRunes = new Dictionary<(int Y, int X), RuneAt>();
            var aGrid = BoardManager.GetBoardGrid()!;
            for (var y = 0; y < BoardManager.Rows; y++)
            {
                for (var x = 0; x < BoardManager.Columns; x++)
                {
                    if (aGrid[y, x] is not { mRune: { } aRune } aSquare || !HelpersGame.SquareCanHaveRunes(aSquare)) continue;
                    aRunes[(y, x)] = new RuneAt(aRune, aRune.mRuneData.mRuneID, aRune.mRuneData.mState, aRune.mRuneData.mY, aRune.mRuneData.mX,
                        System.Numerics.Vector3.Distance(aRune.Object.LocalPosition, aSquare.Object.LocalPosition));
                }
            }
            return aRunes;
        }
    }

    /// <summary>Each seed's game, played once for all the tests.</summary>
    public sealed class Games
    {
        private readonly Dictionary<ulong, Game> mGames = new();

        public Game Of(ulong pSeed)
        {
            if (!mGames.TryGetValue(pSeed, out var aGame)) mGames[pSeed] = aGame = new Game(pSeed);
            return aGame;
        }
    }
}
