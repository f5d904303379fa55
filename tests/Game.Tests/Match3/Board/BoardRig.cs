using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;

namespace Game.Tests.Match3.Board;

/// <summary>
/// A match-3 board object (its bus and board manager, with sprite sets) in a test host, with stand-ins for the
/// referee, the spawner and the statistics, and a recorder of the board's events on the match-3 bus.
/// </summary>
internal sealed class BoardRig : IDisposable
{
    /// <summary>The board's events the recorder hears.</summary>
    public static readonly string[] BoardEvents =
    [
        "BoardSlidingIn", "FinishedRemoveBoard", "SquareFlipped", "SquareFlippedClear", "ApplyTileEffect", "WeightLockUnlocked",
        "HolyWaterLocksAllUnlocked", "WeightLocksAllUnlocked", "ShowRecoilSparks",
    ];

    public readonly TestHost Host;
    public readonly BoardManager Board;
    public readonly Match3EventHandler Bus;
    public readonly SpritesLoaderHelper Sprites;

    /// <summary>The referee stand-in: its level and whether its play state is GamePlay.</summary>
    public LevelData? Level;
    public bool GamePlay = true;

    /// <summary>The spawner stand-in: whether its state is Playing, and how often it was asked to set up or clear.</summary>
    public bool SpawnerPlaying;
    public int SpawnerSetups;
    public int SpawnerRemovals;

    public readonly PlayStatsNx Stats = new();

    /// <summary>What the bus delivered: frame, name, payload.</summary>
    public readonly List<(long Frame, string Name, object? Payload)> Events = new();

    public BoardRig(LevelData? pLevel, ulong pSeed = 12345, Action<BoardManager>? pSetup = null)
    {
        Host = new TestHost(pSeed);
        Level = pLevel;
        BoardLinks.IsGamePlayHook = () => GamePlay;
        BoardLinks.LevelDataHook = () => Level;
        BoardLinks.SpawnerIsPlayingHook = () => SpawnerPlaying;
        BoardLinks.SpawnerInitialSetupHook = () => SpawnerSetups++;
        BoardLinks.SpawnerRemoveRemainingRunesHook = () => SpawnerRemovals++;
        BoardLinks.PlayStatsHook = () => Stats;
        Sprites = MakeSprites(Host);
        BoardManager? aBoard = null;
        Match3EventHandler? aBus = null;
        Host.Runtime.Build(() =>
        {
            var aObject = new SceneObject("Match3Board");
            aBus = aObject.AddComponent<Match3EventHandler>();
            var aParent = new SceneObject("BoardParent", aObject);
            var aMarker = new SceneObject("Selection", aParent);
            aMarker.AddComponent<SpriteRenderer>().Alpha = 0f;
            aBoard = aObject.AddComponent<BoardManager>();
            aBoard.BoardParent = aParent;
            aBoard.GameObjSquareSelected = aMarker;
            aBoard.mSpriteLoader = Sprites;
            pSetup?.Invoke(aBoard);
        });
        Board = aBoard!;
        Bus = aBus!;
        foreach (var aName in BoardEvents)
        {
            var aEventName = aName;
            Match3EventHandler.AddHandler(aName, e => Events.Add((Host.Frame, aEventName, e.mEventData)));
        }
    }

    /// <summary>Square sets "type{t}", "middle{t}", "cover{t}" by kind, 14 border pieces, 3 shine frames and the two drop markers.</summary>
    private static SpritesLoaderHelper MakeSprites(TestHost pHost)
    {
        var aLibrary = pHost.Runtime.Drawing.Sprites;
        Sprite[] Set(string pPrefix, int pCount) =>
            [.. Enumerable.Range(0, pCount).Select(i => aLibrary.AddImage(pPrefix + i, 56, 56).Get(0)!)];
        var aLoader = new SpritesLoaderHelper
        {
            mArrays =
            [
                new() { mSprites = Set("type", 33) },
                new() { mSprites = Set("middle", 33) },
                new() { mSprites = Set("cover", 33) },
                new() { mSprites = Set("border", 14) },
                new(),
                new() { mSprites = Set("shine", 3) },
                new() { mSprites = Set("marker", 2) },
            ],
            mAllArrays =
            [
                new() { AllArrays = [new() { mSprites = Set("borderA", 14) }, new() { mSprites = Set("borderB", 14) }, new() { mSprites = Set("borderC", 14) }] },
            ],
        };
        return aLoader;
    }

    public Square?[,] Grid => Board.mBoardGrid;

    public Square At(int pY, int pX) => Grid[pY, pX]!;

    /// <summary>
    /// Steps until the board is built: a frame to enter Loading, one to start the build, and one per row of squares
    /// after the first.
    /// </summary>
    public void Build() => Host.RunUntil(() => Board.mIsInitialized && Board.IsBuilt, 30);

    /// <summary>Builds and steps through the slide in to Playing.</summary>
    public void Play()
    {
        Build();
        SpawnerPlaying = true;
        Host.RunUntil(() => Board.mBoardState == BoardManager.State.Playing, 200);
    }

    public IEnumerable<string> Names => Events.Select(static e => e.Name);

    public IEnumerable<object?> Payloads(string pName) => Events.Where(e => e.Name == pName).Select(static e => e.Payload);

    public Rune PutRune(int pY, int pX, int pId, Rune.State pState, bool pIncoming = false)
    {
        var aRune = new SceneObject("TestRune").AddComponent<Rune>();
        aRune.mRuneData.mRuneID = pId;
        aRune.mRuneData.mState = pState;
        aRune.mRuneData.mTimer = 100f; // timed states hold for the test
        BoardManager.PlaceRuneAt(pY: pY, pX: pX, aRune, pInComing: pIncoming, pTimer: 0.1f);
        return aRune;
    }

    public void Dispose() => Host.Dispose();
}
