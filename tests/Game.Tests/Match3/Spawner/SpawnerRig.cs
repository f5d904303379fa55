using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Xunit;
using Game.PlayerData;
using Game.Tests.Match3.Board;

namespace Game.Tests.Match3.Spawner;

/// <summary>
/// One match-3 board object with the real bus, board manager and rune spawner (rune and square sprites set), in a test
/// host. The referee and the statistics stand in through the board's hooks; the swap referee is absent, so the first
/// fill finds no lines.
/// </summary>
internal sealed class SpawnerRig : IDisposable
{
    public readonly TestHost Host;
    public readonly BoardManager Board;
    public readonly RuneSpawner Spawner;
    public readonly PlayStatsNx Stats = new();
    public LevelData Level;

    /// <summary>What the bus delivered of the spawner's own events: frame, name, payload.</summary>
    public readonly List<(long Frame, string Name, object? Payload)> Events = new();

    /// <param name="pSetup">Adds further components to the board object, after the spawner.</param>
    public SpawnerRig(LevelData pLevel, ulong pSeed = 777, Action<SceneObject>? pSetup = null)
    {
        Host = new TestHost(pSeed);
        Level = pLevel;
        BoardLinks.IsGamePlayHook = static () => true;
        BoardLinks.LevelDataHook = () => Level;
        BoardLinks.PlayStatsHook = () => Stats;
        var aLibrary = Host.Runtime.Drawing.Sprites;
        Sprite[] Set(string pPrefix, int pCount) =>
            [.. Enumerable.Range(0, pCount).Select(i => aLibrary.AddImage(pPrefix + i, 56, 56).Get(0)!)];
        var aSquareSprites = new SpritesLoaderHelper
        {
            mArrays =
            [
                new() { mSprites = Set("type", 33) }, new() { mSprites = Set("middle", 33) }, new() { mSprites = Set("cover", 33) },
                new() { mSprites = Set("border", 14) }, new(), new() { mSprites = Set("shine", 3) }, new() { mSprites = Set("marker", 2) },
            ],
        };
        var aRuneSprites = new SpritesLoaderHelper
        {
            mArrays = [.. Enumerable.Range(0, RuneIds.RUNE_NUM).Select(i => new SpritesLoaderHelper.SpriteArray { mSprites = Set("rune" + i, 1) })],
            mAllArrays = [new() { AllArrays = [new() { mSprites = Set("runeShineA", 3) }, new() { mSprites = Set("runeShineB", 3) }] }],
        };
        BoardManager? aBoard = null;
        RuneSpawner? aSpawner = null;
        Host.Runtime.Build(() =>
        {
            var aObject = new SceneObject("Match3Board");
            aObject.AddComponent<Match3EventHandler>();
            var aParent = new SceneObject("BoardParent", aObject);
            aBoard = aObject.AddComponent<BoardManager>();
            aBoard.BoardParent = aParent;
            aBoard.mSpriteLoader = aSquareSprites;
            aSpawner = aObject.AddComponent<RuneSpawner>();
            aSpawner.mSpriteLoader = aRuneSprites;
            pSetup?.Invoke(aObject);
        });
        Board = aBoard!;
        Spawner = aSpawner!;
        foreach (var aName in new[] { "RuneAnimInFinished", "RuneShineBegin", "ShowRuneSpawningHighlight", "RuneRemoved" })
        {
            var aEventName = aName;
            Match3EventHandler.AddHandler(aName, e => Events.Add((Host.Frame, aEventName, e.mEventData)));
        }
    }

    public Square?[,] Grid => Board.mBoardGrid;

    public Square At(int pY, int pX) => Grid[pY, pX]!;

    /// <summary>Steps until the spawner plays (first fill and entry animation over).</summary>
    public void Play() => Assert.True(Host.RunUntil(() => Spawner.mState == RuneSpawner.State.Playing, 600) < 600, "the spawner never reached Playing");

    /// <summary>Every rune at rest and every open square settled (occupied or empty, none incoming or outgoing).</summary>
    public bool Settled()
    {
        foreach (var aRune in Spawner.mRunes)
        {
            if (aRune.mRuneData.mState != Rune.State.Normal) return false;
        }
        foreach (var aSquare in Grid)
        {
            if (aSquare?.mState is SquareState.SQUARE_INCOMING or SquareState.SQUARE_OUTGOING) return false;
        }
        return true;
    }

    public void Settle(int pMaxFrames = 900)
    {
        // A pass of the spawner runs only every other frame: settled means settled over a few frames in a row.
        var aQuiet = 0;
        for (var i = 0; i < pMaxFrames && aQuiet < 6; i++)
        {
            Host.Step();
            aQuiet = Settled() ? aQuiet + 1 : 0;
        }
        Assert.True(aQuiet >= 6, "the board never settled");
    }

    /// <summary>A rune of the board's pool put on a square, at rest, with the grid brought up to date.</summary>
    public Rune Put(int pY, int pX, int pId)
    {
        var aRune = Spawner.CreateRune(pId, 0)!;
        aRune.SetPos(At(pY, pX).Object.LocalPosition);
        aRune.mRuneData.mState = Rune.State.Normal;
        Spawner.mRunes.Add(aRune);
        RuneSpawner.PlaceRuneAt(pY, pX, aRune, pInComing: false, pTimer: 0f);
        Spawner.UpdateRuneGrid(false);
        return aRune;
    }

    /// <summary>
    /// Every rune in play stands on exactly one square that points back at it (or is on its way out), every square's
    /// rune is in play, and the board's pool has handed out exactly the runes in play.
    /// </summary>
    public void AssertConserved()
    {
        var aOnSquares = new Dictionary<Rune, int>();
        foreach (var aSquare in Grid)
        {
            if (aSquare?.mRune is not { } aRune) continue;
            Assert.Contains(aRune, Spawner.mRunes);
            aOnSquares[aRune] = aOnSquares.GetValueOrDefault(aRune) + 1;
        }
        foreach (var aRune in Spawner.mRunes)
        {
            Assert.True(aRune.Alive, "a rune in play was destroyed");
            var aState = aRune.mRuneData.mState;
            if (aState is Rune.State.Dead or Rune.State.CanRemove) continue;
            Assert.True(aOnSquares.GetValueOrDefault(aRune) == 1, $"rune {aRune} stands on {aOnSquares.GetValueOrDefault(aRune)} squares");
            Assert.Same(aRune, At(aRune.mRuneData.mY, aRune.mRuneData.mX).mRune);
        }
        Assert.Equal(Spawner.mRunes.Count, Spawner.mRunes.Distinct().Count());
        Assert.Equal(Spawner.mRunes.Count, Board.mRunePool.SpawnedCount);
    }

    public static bool Logged(TestHost pHost, string pText) =>
        pHost.Console.Lines.Any(l => l.Text.Contains(pText)) || GenLog.BufferedMessages.Any(m => m.Contains(pText));

    public void Dispose() => Host.Dispose();
}
