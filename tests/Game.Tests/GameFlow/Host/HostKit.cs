using Engine;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Game.Tests.GameFlow.Host;

/// <summary>A board game that records the host's calls and reports the state the test sets.</summary>
internal sealed class FakeBoard : Component, IMiniGame
{
    public GameTypes Type = GameTypes.MEMORY;
    public MiniGameState State;
    public readonly List<string> Calls = new();
    private readonly MiniGameActions mActions = new();

    public void AddAction(string pActionType, Action pAction) => mActions.Add(pActionType, pAction);
    public MiniGameState GetGameState() => State;
    public void TogglePause(bool pPause) => Calls.Add(pPause ? "Pause" : "Resume");
    public GameTypes GetGameType() => Type;
    public void EndPlay(bool pWin) => Calls.Add(pWin ? "EndPlay(won)" : "EndPlay(lost)");

    protected override void OnDestroyed() => mActions.RunOnDestroy();
}

/// <summary>The "Game" scene with the real services, started on a fixture level set.</summary>
internal sealed class HostRig : IDisposable
{
    public readonly TestHost Host;
    public readonly TestDataFolder Folder = new();
    public readonly BusRecorder Bus;

    public static readonly string[] LevelEvents =
    [
        "PlayBegins", "PlaySfxPlayerWon", "PlaySfxPlayerLost", "UpdateAchievement", "PlayerWon", "PlayerLost", "SaveGame",
        "EndCurrentGame", "EnqueueSceneSwitch",
    ];

    /// <summary>
    /// The services from "Logo", then the fixture set of <paramref name="pLevels"/> as the current game at level
    /// <paramref name="pLevel"/> with <paramref name="pLoseCond"/>, the profile's save loaded, and the switch to "Game".
    /// </summary>
    public HostRig(GameLoseCondition pLoseCond, int pLevel, params LevelData[] pLevels)
    {
        FlowKit.SeedReturningPlayer(Folder);
        Host = FlowKit.NewHost(pReturningPlayer: false, pFolder: Folder, FlowKit.FixtureFile(pLevels));
        Host.LoadLogo();
        Host.Step(2);
        FlowKit.UseSet(FlowKit.FixtureSet);
        GameManagerNx.LoadSaveGame();
        GameManagerNx.UpdateCurrentLevel(pLevel);
        GameManagerNx.SetLoseCondition(pLoseCond);
        Bus = new BusRecorder(Host.Runtime, LevelEvents);
        FlowKit.RaiseSceneSwitch(GameScene.SceneName);
        Host.RunUntilScene(GameScene.SceneName, 5);
    }

    /// <summary>The profile in play skips all help from here on: no help pages pause the board, no balloons show.</summary>
    public HostRig SkipHelp()
    {
        LevelBotRun.SkipHelp();
        return this;
    }

    public GameplayHandler Handler => Host.Runtime.FindComponent<GameplayHandler>()!;
    public PlayStatsManagerNx Stats => PlayStatsManagerNx._mInstance!;
    public PlayStatsNx Live => GameManagerNx.GetPlayStats()!;
    public GameplayHandler.PlayHandlerState State => Handler.mState;

    /// <summary>Puts a fake board template, without the row's set-up, in every row of the board games.</summary>
    public void FakeBoardGames()
    {
        for (var i = GameplayHandler.BoardMemory; i < GameplayHandler.BoardCount; i++)
        {
            var aType = Handler.GamesTypeData[i].mGameType;
            Handler.GamesTypeData[i].Template = new Prefab("FakeBoard", o => o.AddComponent<FakeBoard>().Type = aType);
            Handler.GamesTypeData[i].Setup = null; // the fake is the row's whole board: no board's own set-up
        }
    }

    public FakeBoard? Fake => Host.Runtime.FindComponent<FakeBoard>();

    /// <summary>Steps until the host's set-up routine has made the board and it waits for the board to play.</summary>
    public void RunToSetup() => Host.RunUntil(() => State == GameplayHandler.PlayHandlerState.PlaySetup, 200);

    /// <summary>Sets the state the live board reports (the referee's record, or the fake board's) and steps a frame.</summary>
    public void Report(MiniGameState pState)
    {
        if (Match3Manager._mInstance is { } aReferee) aReferee.mMiniGameState = pState;
        else if (Fake is { } aFake) aFake.State = pState;
        Host.Step();
    }

    public static MiniGameState Playing => new() { mIsGameStarted = true, mIsPlaying = true };

    public static MiniGameState Over(bool pWon, bool pFinished) =>
        new() { mIsGameStarted = true, mIsGameOver = true, mPlayerWon = pWon, mIsFinished = pFinished };

    /// <summary>Plays the level to its end: playing, decided, then finished.</summary>
    public void PlayToEnd(bool pWon)
    {
        RunToSetup();
        Report(Playing);
        Report(Over(pWon, false));
        Report(Over(pWon, true));
    }

    /// <summary>The statistics' handlers of an event on the match-3 bus (the board's own services listen to some of the same events).</summary>
    public int M3Handlers(string pName) =>
        PlayStatsManagerNx._mInstance is { } aStats ? Match3EventHandler._mInstance?.Bus.HandlerCount(pName, aStats) ?? 0 : 0;
    public static int GeneralHandlers(string pName) => GameEventManagerNx._mInstance!.Bus.HandlerCount(pName);

    public void Dispose() => Host.Dispose();
}
