using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Resources;
using Game;
using Game.Match3;
using Game.Scenes;

namespace Engine.Bench;

/// <summary>
/// A match-3 level of the shipped set (casual level 1, about 90 runes on 266 squares): one whole frame of the settled
/// board, and one with its draw list, once the level has been handed over from the main menu and its board has filled.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmark
{
    private Runtime mRuntime = null!;

    [GlobalSetup]
    public void Setup() => mRuntime = SettledBoard();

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
        for (var i = 0; i < 3000 && !pPlaying(); i++) aRuntime.Step();
        aRuntime.StepFrames(120);
        return aRuntime;
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark]
    public void Frame() => mRuntime.Step();

    [Benchmark]
    public void StepOnly() => mRuntime.Step(pDraw: false);
}
