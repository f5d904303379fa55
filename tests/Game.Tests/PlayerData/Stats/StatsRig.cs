using Engine;
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Norvex;

namespace Game.Tests.PlayerData.Stats;

/// <summary>
/// The statistics as a level sees them: the general bus and a game manager held in GamePlay (its start-up step never
/// runs), and one board object carrying the match-3 bus, the referee (switched off, so only its state and level are
/// read) and the statistics manager. A recorder hears "UpdateAchievement" and "ApplyTileEffect" on their buses.
/// </summary>
internal sealed class StatsRig : IDisposable
{
    public readonly TestHost Host;
    public readonly GameManagerNx? GameManager;
    public readonly Match3Manager Referee;
    public readonly PlayStatsManagerNx Manager;
    public readonly GameEventManagerNx GeneralBus;
    public readonly Match3EventHandler BoardBus;

    /// <summary>What the recorder heard, as "bus:name".</summary>
    public readonly List<string> Raised = new();

    /// <summary>Payloads of the "ApplyTileEffect" events heard.</summary>
    public readonly List<object?> TileEffects = new();

    public StatsRig(GameTypes pGameType = GameTypes.MATCH3, LevelData? pLevel = null, bool pWithGameManager = true)
    {
        Host = new TestHost();
        GeneralBus = Host.Spawn<GameEventManagerNx>("GameEventManager");
        GameManager = pWithGameManager
            ? Host.Spawn<GameManagerNx>("GameManager", static g => g.mState = GameManagerNx.GameState.GamePlay)
            : null;
        Match3Manager? aReferee = null;
        PlayStatsManagerNx? aManager = null;
        Match3EventHandler? aBus = null;
        Host.Runtime.Build(() =>
        {
            var aBoard = new SceneObject("Match3Board");
            aBus = aBoard.AddComponent<Match3EventHandler>();
            aReferee = aBoard.AddComponent<Match3Manager>();
            aReferee.Enabled = false;
            aManager = aBoard.AddComponent<PlayStatsManagerNx>();
        });
        Referee = aReferee!;
        Manager = aManager!;
        BoardBus = aBus!;
        Host.Step(); // everything starts; the manager takes the game manager's record
        GameEventManagerNx.AddHandler("UpdateAchievement", _ => Raised.Add("general:UpdateAchievement"));
        Match3EventHandler.AddHandler("ApplyTileEffect", e =>
        {
            Raised.Add("match3:ApplyTileEffect");
            TileEffects.Add(e.mEventData);
        });
        if (pWithGameManager) GameManagerNx.SetGameType(pGameType);
        SetLevel(pLevel ?? Level(GameWinningCondition.CLEAR_ALL_TILES));
        Referee.mState = Match3Manager.PlayState.GamePlay;
    }

    public PlayStatsNx Stats => Manager.mPlayStats;

    public PlayerStatsToSave Player => Stats.mPlrSaveData.mPlayerStats;

    public void SetLevel(LevelData pLevel) => Referee.SetPlayData(pLevel, GameTypes.MATCH3, GameWinningCondition.CLEAR_ALL_TILES, false);

    /// <summary>Hands one event straight to the manager's handler.</summary>
    public void Handle(string pName, object? pPayload) => Manager.PlayStatsEventHandler(new GameEventNx(pName, pPayload));

    /// <summary>Lets one frame run, so that raised events are delivered.</summary>
    public void Deliver() => Host.Step();

    public List<string> Problems() =>
        Host.Console.Lines.Where(static l => l.Channel is ConsoleChannel.Warning or ConsoleChannel.Error).Select(static l => l.Text).ToList();

    public void Dispose() => Host.Dispose();

    // ---------------------------------------------------------------- fixtures

    /// <summary>An empty (all cleared) level with the given goal; <paramref name="pSquares"/> places square kinds by index.</summary>
    public static LevelData Level(GameWinningCondition pWin, int[]? pRunes = null, int[]? pNumbers = null, params (int Index, SquareType Type)[] pSquares)
    {
        var aSquares = new SquareProps[LevelData.SquareCount];
        for (var i = 0; i < aSquares.Length; i++) aSquares[i] = new SquareProps(SquareType.CLEARED);
        foreach (var (aIx, aType) in pSquares) aSquares[aIx] = new SquareProps(aType);
        return new LevelData
        {
            mWinningCond = pWin,
            mLoseCond = GameLoseCondition.MOVES,
            mGamePlayMode = GameTypes.MATCH3,
            mLoseVals = [25, 300],
            mWinningRunes = pRunes ?? [],
            mWinningRuneNumber = pNumbers ?? [],
            mSquareData = aSquares,
        };
    }

    /// <summary>A line of <paramref name="pCount"/> runes, made by the swap numbered <paramref name="pSwap"/> (0: by no swap).</summary>
    public static RuneMatchResult Match(int pCount, int pSwap = 0) => new() { mMatchSuccess = true, mMatchCount = pCount, mSwapSerial = pSwap };

    public static Rune.RuneData RuneOf(int pId, uint pFlags = 0, uint pProps = 0)
    {
        var aData = Rune.RuneData.Blank;
        aData.mRuneID = pId;
        aData.mFlags = pFlags;
        aData.mProps = pProps;
        return aData;
    }
}
