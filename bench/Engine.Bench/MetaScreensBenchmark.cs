using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Storage;
using Game;
using Game.Framework;
using Game.Meta.Map;
using Game.Meta.Village;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Engine.Bench;

/// <summary>
/// The level map, the village and the tower, each opened as a direct start opens it (the main menu first, for the
/// profile), on the 30-level test set with a player who has won levels 0 to 12 and has some resources, once warm,
/// over whole frames (steps and draw list): the map standing with its levels dialog closed, and the dialog paging
/// right and left (a page every 20 frames, each a 0.3 s slide of its hundred level buttons); the village standing with
/// its counters rolled, and the counters rolling to another stock (the stock changed at the start of each run of
/// 90 frames, back and forth); the tower standing among its clouds, 180 frames a run (a new cloud every 3 s).
/// </summary>
[MemoryDiagnoser]
public class MetaScreensBenchmark
{
    public const string SetPath = "Levels/TestSet30";

    /// <summary>Frames per run at rest and while paging.</summary>
    public const int Frames = 60;

    /// <summary>One roll of the counters (about a second) and the label's scale pulse after it.</summary>
    public const int RollFrames = 90;

    /// <summary>A run of the tower: a new cloud comes every 3 s, so each run spawns one and culls about one.</summary>
    public const int TowerFrames = 180;

    private static readonly int[] StockA = [350, 40, 0, 90], StockB = [700, 80, 20, 180];

    private Runtime mRuntime = null!;
    private LevelButtonSpawner mSpawner = null!;
    private bool mStockB;

    // One screen per process (the game's services are static): each benchmark opens its own.
    [GlobalSetup(Targets = [nameof(MapAtRest), nameof(Paging)])]
    public void SetupMap()
    {
        mRuntime = Open("LevelMap", 2);
        mSpawner = mRuntime.FindComponent<LevelButtonSpawner>(true) ?? throw new InvalidOperationException("The map has no levels dialog.");
        Warm(() => { MapAtRest(); Paging(); });
    }

    [GlobalSetup(Targets = [nameof(VillageAtRest), nameof(CountersRolling)])]
    public void SetupVillage()
    {
        mRuntime = Open("Village", 2);
        Warm(() => { VillageAtRest(); CountersRolling(); });
    }

    [GlobalSetup(Target = nameof(TowerClouds))]
    public void SetupTower()
    {
        mRuntime = Open("Tower", 2);
        Warm(TowerClouds);
    }

    /// <summary>Every pool, list, tween and text buffer reaches its working size.</summary>
    private static void Warm(Action pRuns)
    {
        for (var i = 0; i < 4; i++) pRuns();
    }

    /// <summary>
    /// A runtime on a memory data folder showing <paramref name="pScene"/>, reached through the main menu of a direct
    /// start, with the player's save set to levels 0 to 12 won, level 13 next, <paramref name="pCutsceneIx"/> village
    /// dialogues shown and <see cref="StockA"/> in stock.
    /// </summary>
    public static Runtime Open(string pScene, int pCutsceneIx, int pCurLevel = 13, int pCompleted = 12)
    {
        var aRuntime = OpenDirect(GameScenes.MainMenu, pCurLevel);
        aRuntime.StepFrames(2);

        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData ?? throw new InvalidOperationException("No save is loaded.");
        aSave.mCurLevel = pCurLevel;
        aSave.mCutsceneIx = pCutsceneIx;
        aSave.mPlayerHasChosenLossCond = true;
        aSave.mPlayerStats.mCountLevelsCompleted = pCompleted;
        aSave.mPlayerStats.mLevelStats.Clear();
        for (var i = 0; i <= pCompleted; i++) aSave.mPlayerStats.mLevelStats.Add(new PlayerStatsPerLevel(1000) { mStars = i % 3 == 0 ? 3 : 2 });
        for (var r = 0; r < StockA.Length; r++) aSave.mResources[r] = StockA[r];
        SaveGameManager.SetSaveData(aSave);
        SaveGameManager.Save();

        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { pScene });
        StepUntil(aRuntime, pScene);
        // Past the screen's entrance: the buttons in, the menu bar slid in, the counters rolled.
        aRuntime.StepFrames(300);
        // The headless log of what was heard grows to its capacity once (the host's, not the game's).
        if (aRuntime.Audio.Backend is Engine.Audio.HeadlessAudioBackend aHeard) aHeard.Capacity = aHeard.Capacity;
        return aRuntime;
    }

    /// <summary>
    /// A runtime on a memory data folder with scripted input, opened directly on <paramref name="pScene"/> (the
    /// 30-level test set, level <paramref name="pLevel"/>; a new profile "Player").
    /// </summary>
    public static Runtime OpenDirect(string pScene, int pLevel = 0)
    {
        StaticState.ResetAll();
        var aConsole = new DiagnosticConsole();
        var aFolder = new MemoryDataFolder();
        var aRuntime = new Runtime(new RuntimeOptions
        {
            Seed = 5,
            Console = aConsole,
            DataFolder = aFolder,
            Preferences = new DataFolderPreferenceStore(aFolder, "Preferences.json", aConsole),
            Resources = GameResources.CreateStore(aConsole),
        });
        aRuntime.Input.Backend = new Engine.Input.ScriptedInput();
        GameScenes.RegisterAll(aRuntime);
        DirectStart.Begin(aRuntime, new DirectStartOptions { Scene = pScene, LevelSet = SetPath, Level = pLevel });
        StepUntil(aRuntime, pScene);
        return aRuntime;
    }

    private static void StepUntil(Runtime pRuntime, string pScene)
    {
        for (var i = 0; i < 1200 && pRuntime.Scenes.ActiveSceneName != pScene; i++) pRuntime.Step();
        if (pRuntime.Scenes.ActiveSceneName != pScene) throw new InvalidOperationException($"\"{pScene}\" did not open.");
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void MapAtRest()
    {
        mRuntime.StepFrames(Frames);
    }

    /// <summary>The levels dialog open on the second area, paged right and back left, a page every 20 frames.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Paging()
    {
        if (!mSpawner.Object.ActiveInHierarchy)
        {
            mSpawner.OnClickMainLevelButton(1);
            mRuntime.StepFrames(40);
        }
        mSpawner.OnScrollRight();
        mRuntime.StepFrames(20);
        mSpawner.OnScrollLeft();
        mRuntime.StepFrames(20);
        mRuntime.StepFrames(20);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void VillageAtRest()
    {
        mRuntime.StepFrames(Frames);
    }

    /// <summary>The stock changed, then the counters roll to it and settle.</summary>
    [Benchmark(OperationsPerInvoke = RollFrames)]
    public void CountersRolling()
    {
        mStockB = !mStockB;
        var aStock = mStockB ? StockB : StockA;
        var aResources = GameManagerNx.GetPlayStats()!.mPlrSaveData.mResources;
        for (var r = 0; r < aStock.Length; r++) aResources[r] = aStock[r];
        mRuntime.StepFrames(RollFrames);
    }

    [Benchmark(OperationsPerInvoke = TowerFrames)]
    public void TowerClouds()
    {
        mRuntime.StepFrames(TowerFrames);
    }
}

/// <summary>
/// A village dialogue line typed, one character a frame: the first dialogue of a new player (at level 0), its line
/// shown again before each run (outside the measurement), then 60 frames of the typing. Whole frames with their draw
/// lists.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class DialogueTypingBenchmark
{
    public const int Frames = 60;

    private Runtime mRuntime = null!;
    private Cutscenes mCutscenes = null!;
    private DialogTextDisplay mDisplay = null!;
    private DlgDataKv mLine = null!;

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = MetaScreensBenchmark.Open("Village", 0, 0, 0);
        mCutscenes = mRuntime.FindComponent<Cutscenes>(true) ?? throw new InvalidOperationException("The village has no dialogue.");
        mDisplay = mRuntime.FindComponent<DialogTextDisplay>(true) ?? throw new InvalidOperationException("The village has no dialogue text.");
        if (!mCutscenes.CutsceneRunning()) throw new InvalidOperationException("The first dialogue did not start.");
        // The longest line of the dialogue: it types for longer than a run.
        mLine = mCutscenes.mCutsceneData[0].mDialogs.MaxBy(static l => DialogTextDisplay.Translate(l.mSpeechText).Length)!;
        for (var i = 0; i < 4; i++)
        {
            Restart();
            Typing();
        }
    }

    [IterationSetup]
    public void Restart()
    {
        DialogTextDisplay.DisplayText(mLine, 0.4f, 0.12f);
        // Past the line's delay and its first characters.
        mRuntime.StepFrames(12);
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Typing()
    {
        mRuntime.StepFrames(Frames);
        if (mDisplay.mDialogueEnd) throw new InvalidOperationException("The line was typed out before the run ended.");
    }
}
