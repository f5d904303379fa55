using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Game;
using Game.Scenes;

namespace Engine.Bench;

/// <summary>
/// The main menu as the game reaches it from its first scene (a first start: the logos, then the menu), once warm:
/// one whole frame (steps and draw list) of the menu standing open, with its moon, its particles and its buttons.
/// </summary>
[MemoryDiagnoser]
public class MenuBenchmark
{
    private Runtime mRuntime = null!;

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = MainMenu();
        // Warm: every pool, list and table reaches its working size.
        mRuntime.StepFrames(600);
    }

    /// <summary>A runtime that shows the main menu, reached from the game's first scene.</summary>
    public static Runtime MainMenu()
    {
        StaticState.ResetAll();
        var aConsole = new DiagnosticConsole();
        var aRuntime = new Runtime(new RuntimeOptions { Seed = 5, Console = aConsole, Resources = GameResources.CreateStore(aConsole) });
        GameScenes.RegisterAll(aRuntime);
        aRuntime.Scenes.Load(GameScenes.FirstScene);
        for (var i = 0; i < 600 && aRuntime.Scenes.ActiveSceneName != GameScenes.MainMenu; i++) aRuntime.Step();
        if (aRuntime.Scenes.ActiveSceneName != GameScenes.MainMenu) throw new InvalidOperationException("The game did not reach its main menu.");
        return aRuntime;
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark]
    public void Frame() => mRuntime.Step();
}
