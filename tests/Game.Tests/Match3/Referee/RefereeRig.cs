using Engine;
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;

namespace Game.Tests.Match3.Referee;

/// <summary>
/// A match-3 board object as the game builds it, with the referee and its bus live and the services it calls (board,
/// spawner, swap referee, input, hint, statistics) present but switched off: their static operations answer from
/// their public fields, which the tests set, and none of them plays on its own. The game manager and the player
/// settings sit on their own objects, also switched off. A recorder keeps what the referee raises on both buses.
/// </summary>
internal sealed class RefereeRig : IDisposable
{
    /// <summary>The referee's events the recorder hears (match-3 bus, then the general bus's one).</summary>
    public static readonly string[] RefereeEvents =
    [
        "GameEndFireworks", "StartGlyphdrop", "StartRemoveBoard", "TridentFillImmediate", "ShuffleFillImmediate",
    ];

    public readonly TestHost Host;
    public readonly Match3Manager Referee;
    public readonly Match3EventHandler Bus;
    public readonly BoardManager Board;
    public readonly RuneSpawner Spawner;
    public readonly RuneSwapAndMatch Swap;
    public readonly InputHandlerNx Input;
    public readonly PlayStatsManagerNx StatsManager;
    public readonly GameManagerNx Manager;
    public readonly PlrGameSettingsManager Settings;
    public readonly LevelData Level;

    /// <summary>The one statistics record: the game manager's, and the statistics manager's too.</summary>
    public readonly PlayStatsNx Stats;

    /// <summary>What the buses delivered: frame, name, payload.</summary>
    public readonly List<(long Frame, string Name, object? Payload)> Events = new();

    /// <summary>What the hint arrow was asked to show.</summary>
    public readonly List<(SquareInfo Src, SquareInfo Dest, float Timer)> Hints = new();

    /// <summary>The swap the hint search finds, or null for a board without a line-making swap.</summary>
    public SquareInfo[]? Move = null;

    /// <summary>A cleared square and a covered one, for the board's "all squares flipped" answer.</summary>
    private readonly Square mSquare;

    public RefereeRig(
        GameWinningCondition pWinCond = GameWinningCondition.CLEAR_ALL_TILES,
        GameLoseCondition pLoseCond = GameLoseCondition.NONE,
        bool pShowFireworks = false,
        LevelData? pLevel = null)
    {
        Host = new TestHost();
        Level = pLevel ?? new LevelData { mLoseVals = [20f, 60f], mWinningRunes = [], mWinningRuneNumber = [] };
        Match3Manager.FindMatchHook = () => Move;
        Match3Manager.ShowMatchHook = (s, d, t) => Hints.Add((s, d, t));

        GameManagerNx? aManager = null;
        PlrGameSettingsManager? aSettings = null;
        Host.Runtime.Build(() =>
        {
            new SceneObject("GeneralBus").AddComponent<GameEventManagerNx>();
            aManager = new SceneObject("GameManager").AddComponent<GameManagerNx>();
            aManager.Enabled = false;
            aSettings = new SceneObject("Settings").AddComponent<PlrGameSettingsManager>();
            aSettings.Enabled = false;
        });
        Manager = aManager!;
        Settings = aSettings!;
        Manager.mGameData!.mLoseCond = pLoseCond;
        Stats = Manager.mGameData.mPlayStats;

        Match3EventHandler? aBus = null;
        BoardManager? aBoard = null;
        RuneSpawner? aSpawner = null;
        RuneSwapAndMatch? aSwap = null;
        InputHandlerNx? aInput = null;
        PlayStatsManagerNx? aStats = null;
        Match3Manager? aReferee = null;
        Square? aSquare = null;
        Host.Runtime.Build(() =>
        {
            var aObject = new SceneObject("Match3Board");
            aBus = aObject.AddComponent<Match3EventHandler>();
            aBoard = Off(aObject.AddComponent<BoardManager>());
            aSpawner = Off(aObject.AddComponent<RuneSpawner>());
            aSwap = Off(aObject.AddComponent<RuneSwapAndMatch>());
            aInput = Off(aObject.AddComponent<InputHandlerNx>());
            Off(aObject.AddComponent<HintMatch>());
            aStats = Off(aObject.AddComponent<PlayStatsManagerNx>());
            aReferee = aObject.AddComponent<Match3Manager>();
            aSquare = Off(new SceneObject("Square", aObject).AddComponent<Square>());
        });
        Bus = aBus!;
        Board = aBoard!;
        Spawner = aSpawner!;
        Swap = aSwap!;
        Input = aInput!;
        StatsManager = aStats!;
        StatsManager.mPlayStats = Stats;
        Referee = aReferee!;
        mSquare = aSquare!;
        Board.mBoardGrid = new Square?[BoardManager.Rows, BoardManager.Columns];
        Board.mBoardGrid[5, 5] = mSquare;
        SetBoard(BoardManager.State.Playing, pCleared: false);

        // The level host hands the level over right after creating the board, before its first frame.
        Referee.SetPlayData(Level, GameTypes.MATCH3, pWinCond, pShowFireworks);

        foreach (var aName in RefereeEvents)
        {
            var aEventName = aName;
            Match3EventHandler.AddHandler(aName, e => Events.Add((Host.Frame, aEventName, e.mEventData)));
        }
        GameEventManagerNx.AddHandler("Match3StandardGameCleared", e => Events.Add((Host.Frame, "Match3StandardGameCleared", e.mEventData)));
    }

    private static T Off<T>(T pComponent) where T : Component
    {
        pComponent.Enabled = false;
        return pComponent;
    }

    /// <summary>The board's state and whether its one square still needs clearing.</summary>
    public void SetBoard(BoardManager.State pState, bool pCleared)
    {
        Board.mBoardState = pState;
        mSquare.mType = pCleared ? SquareType.CLEARED : SquareType.COVERED;
    }

    public MiniGameState State => Referee.GetGameState();

    /// <summary>Steps until the referee's play state is GamePlay; its first tests run in the next frame.</summary>
    public void RunToGamePlay() => Host.RunUntil(() => Match3Manager.GetPlayState() == Match3Manager.PlayState.GamePlay, 30);

    /// <summary>A rune the spawner counts as in play, in the given state (its timed states hold).</summary>
    public Rune AddRune(Rune.State pState)
    {
        Rune? aRune = null;
        Host.Runtime.Build(() => aRune = new SceneObject("Rune").AddComponent<Rune>());
        aRune!.mRuneData.mState = pState;
        aRune.mRuneData.mTimer = 1000f;
        Spawner.mRunes.Add(aRune);
        return aRune;
    }

    public IEnumerable<string> Names => Events.Select(static e => e.Name);

    /// <summary>Console lines of a channel that name the referee.</summary>
    public int Logged(ConsoleChannel pChannel, string pText) =>
        Host.Console.Lines.Count(l => l.Channel == pChannel && l.Text.StartsWith("Match3Manager.", StringComparison.Ordinal)
            && l.Text.Contains(pText, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}
