using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Resources;
using Game;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;

namespace Engine.Bench;

/// <summary>
/// Match-3 levels of the shipped set, handed over from the main menu, their boards built and filled: one whole frame
/// of the settled board of casual level 1 (about 90 runes on 266 squares), and its steps without a draw list; and
/// whole frames of busy cascades on the busiest level (<see cref="BusiestLevel"/>): the first line-making swap, then
/// the line, the refill and the lines the refill makes, swap after swap.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmark
{
    /// <summary>
    /// Casual level 5 (index 4): 150 squares that hold runes, as many as any level of the shipped set has, with covered
    /// and special squares; its cascades were the longest frames of the set's levels under the JIT.
    /// </summary>
    public const int BusiestLevel = 4;

    /// <summary>Frames stepped after each swap: the swap, the line, the refill and the cascades it makes (4 s).</summary>
    public const int CascadeFrames = 240;

    private Runtime mRuntime = null!;

    /// <summary>The runtime set up by the last setup.</summary>
    public Runtime Runtime => mRuntime;
    private readonly SquareInfo[] mSwap = new SquareInfo[2];

    [GlobalSetup(Targets = [nameof(Frame), nameof(StepOnly)])]
    public void Setup() => mRuntime = SettledBoard();

    [GlobalSetup(Target = nameof(BusyCascade))]
    public void SetupCascade()
    {
        mRuntime = SettledBoard(pLevel: BusiestLevel);
        // The headless backend's log of what was heard grows to its capacity and then stays: reserved here, so that
        // its growth (a test host's, not the game's) is not counted in the frames.
        if (mRuntime.Audio.Backend is Engine.Audio.HeadlessAudioBackend aHeard) aHeard.Capacity = aHeard.Capacity;
        // Warm: every pool, list and table reaches its working size.
        for (var i = 0; i < 8; i++) BusyCascade();
    }

    /// <summary>
    /// A runtime that shows a settled board of the shipped set's casual level 1, or of level <paramref name="pLevel"/>
    /// of <paramref name="pSet"/> (a set written as its file is) handed over under <paramref name="pSetPath"/>; a board
    /// game other than match-3 says with <paramref name="pPlaying"/> when it plays.
    /// </summary>
    public static Runtime SettledBoard(string pSetPath = "Levels/LevelSet1", int pLevel = 1, LevelsData? pSet = null, Func<bool>? pPlaying = null)
    {
        StaticState.ResetAll();
        var aConsole = new DiagnosticConsole();
        var aResources = GameResources.CreateStore(aConsole);
        if (pSet is not null) aResources.Add(new DictionaryProvider { { pSetPath + ".json", LevelSetFile.Write(pSet) } });
        var aRuntime = new Runtime(new RuntimeOptions { Seed = 5, Console = aConsole, Resources = aResources });
        GameScenes.RegisterAll(aRuntime);
        aRuntime.Scenes.Load(GameScenes.FirstScene);
        for (var i = 0; i < 600 && aRuntime.Scenes.ActiveSceneName != GameScenes.MainMenu; i++) aRuntime.Step();
        EditorTestPlay.Begin(aRuntime, pSetPath, pLevel, 0);
        pPlaying ??= static () => RuneSpawner.GetState() == RuneSpawner.State.Playing && InputHandlerNx._mInstance is { mPauseInput: false };
        // The test play's profile skips the help, so no help pages pause the board.
        for (var i = 0; i < 3000 && !pPlaying(); i++)
        {
            aRuntime.Step();
            LevelBotRun.SkipHelp();
        }
        aRuntime.StepFrames(120);
        return aRuntime;
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark]
    public void Frame() => mRuntime.Step();

    [Benchmark]
    public void StepOnly() => mRuntime.Step(pDraw: false);

    /// <summary>
    /// Whole frames (steps and draw list) of a swap's cascade on the busiest level. The moves and the clock are set
    /// back after each, so that the level never ends.
    /// </summary>
    [Benchmark(OperationsPerInvoke = CascadeFrames)]
    public void BusyCascade()
    {
        if (RuneSwapAndMatch.FindMatchForPlayer(mSwap)) RuneSwapAndMatch.BeginSwap(mSwap[0], mSwap[1]);
        mRuntime.StepFrames(CascadeFrames);
        if (PlayStatsManagerNx.GetPlayStats() is { } aStats)
        {
            aStats.mMoves = 0;
            aStats.mPlayTimer = 10f;
        }
    }
}
