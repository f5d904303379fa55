using Engine;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.Minigames;
using Game.PlayerData;
using Game.Scenes;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;

namespace Game.Tests.MiniGames;

/// <summary>
/// The "MiniGames" scene with the real services on a fixture set of board-game levels, each board game played by a
/// <see cref="FakeBoard"/> that records the host's calls (and "Start(difficulty,puzzle)", "Lost" from the scene's hooks)
/// and reports the state the test sets.
/// </summary>
internal sealed class MiniGamesRig : IDisposable
{
    public readonly TestHost Host;
    public readonly TestDataFolder Folder = new();
    public readonly BusRecorder Bus;

    /// <summary>How many puzzles the fake jigsaw and slider boards offer.</summary>
    public int Puzzles = 3;

    public static readonly string[] SceneEvents =
    [
        "PlayBegins", "StartRemoveBoard", "UpdateAchievement", "PlayerWon", "PlayerLost", "SaveGame", "StartFadeOutMiniGame",
        "EndCurrentGame", "EnqueueSceneSwitch", "SkipMinigame",
    ];

    /// <summary>
    /// The services from "Logo", the fixture set of <paramref name="pLevels"/> at level <paramref name="pLevel"/> and
    /// <paramref name="pDifficulty"/> with <paramref name="pLoseCond"/>, the profile's save loaded (changed first by
    /// <paramref name="pSave"/>), the switch to "MiniGames" and the fake boards in the host's rows; nothing stepped in
    /// the scene yet.
    /// </summary>
    public MiniGamesRig(GameLoseCondition pLoseCond, int pLevel, LevelData[] pLevels, int pDifficulty = 0, Action<PlayerSaveDataNx>? pSave = null)
    {
        FlowKit.SeedReturningPlayer(Folder);
        Host = FlowKit.NewHost(pReturningPlayer: false, pFolder: Folder, FlowKit.FixtureFile(pLevels));
        Host.LoadLogo();
        Host.Step(2);
        FlowKit.UseSet(FlowKit.FixtureSet);
        GameManagerNx.LoadSaveGame();
        pSave?.Invoke(FlowKit.WorkingSave);
        GameManagerNx.UpdateCurrentLevel(pLevel);
        GameManagerNx.SetCurDifficulty(pDifficulty);
        GameManagerNx.SetLoseCondition(pLoseCond);
        GameManagerNx.SetGameType(pLevels[pLevel].mGamePlayMode);
        FlowKit.RaiseSceneSwitch(MiniGamesScene.SceneName);
        Host.RunUntilScene(MiniGamesScene.SceneName, 5);
        Bus = new BusRecorder(Host.Runtime, SceneEvents);
        FakeBoards();
    }

    public MiniGameManager Manager => MiniGameManager._mInstance!;
    public MiniGameManager.MiniGameState State => Manager.mState;
    public PlayStatsNx Live => GameManagerNx.GetPlayStats()!;
    public FakeBoard? Fake => Host.Runtime.FindComponent<FakeBoard>();

    /// <summary>The fake board of the running level (kept: it outlives nothing, the scene destroys it).</summary>
    public FakeBoard Board => (FakeBoard)Manager.mBoard!;

    private void FakeBoards()
    {
        var aHost = Manager;
        aHost.mMemoryCardTemplate = new Prefab("FakeMemory", o => o.AddComponent<FakeBoard>().Type = GameTypes.MEMORY);
        aHost.mSliderTemplate = new Prefab("FakeSlider", o => o.AddComponent<FakeBoard>().Type = GameTypes.SLIDER);
        var aJigsaw = new SceneObject("FakeJigsaw");
        aJigsaw.AddComponent<FakeBoard>().Type = GameTypes.JIGSAW;
        aJigsaw.SetActive(false);
        aHost.mJigsawTemplate = aJigsaw;
        aHost.mMemoryHooks = Hooks(pCounted: false);
        aHost.mJigsawHooks = Hooks(pCounted: true);
        aHost.mSliderHooks = Hooks(pCounted: true);
    }

    private MiniGameManager.BoardHooks Hooks(bool pCounted) => new()
    {
        PuzzleCount = pCounted ? (_, _) => Puzzles : null,
        Start = static (pObject, pDifficulty, pPuzzle) =>
        {
            var aBoard = pObject.GetComponent<FakeBoard>()!;
            aBoard.Calls.Add($"Start({pDifficulty},{pPuzzle})");
            aBoard.State = new MiniGameState { mIsGameStarted = true, mIsPlaying = true };
            return aBoard;
        },
        Lose = static pBoard => ((FakeBoard)pBoard).Calls.Add("Lost"),
    };

    /// <summary>Steps until the host has set the level up and plays.</summary>
    public void RunToPlay() => Host.RunUntil(() => State == MiniGameManager.MiniGameState.GamePlay && Manager.mBoard is not null, 10);

    /// <summary>The board reports its game decided and the next frame steps.</summary>
    public void ReportOver(bool pWon)
    {
        Board.State = new MiniGameState { mIsGameStarted = true, mIsGameOver = true, mPlayerWon = pWon };
        Host.Step();
    }

    /// <summary>Raises an event on the general bus, as a board would, and steps a frame.</summary>
    public void Raise(string pName, object? pPayload = null)
    {
        GameEventManagerNx.EnqueueEvent(pName, pPayload ?? string.Empty);
        Host.Step();
    }

    /// <summary>The frames of the first delivery of an event after <paramref name="pFrom"/>; -1 when there is none.</summary>
    public long FrameOf(string pName, long pFrom = 0) =>
        Bus.Events.FirstOrDefault(e => e.Name == pName && e.Frame >= pFrom) is { Name: not null } aEvent ? aEvent.Frame : -1;

    public static LevelData Level(GameTypes pType, float pMoves = 20f, float pSeconds = 120f)
    {
        var aLevel = FlowKit.Level(pType, pMoves);
        aLevel.mLoseVals = [pMoves, pSeconds];
        return aLevel;
    }

    public void Dispose() => Host.Dispose();
}
