using Engine;
using Engine.Diagnostics;
using Game.Match3;
using Game.Scenes;

namespace Game.Tests.Match3.Play;

/// <summary>
/// The busiest level of the shipped set (casual level 5, index 4: 150 squares that hold runes, the most of the set)
/// handed over from the main menu as a test play on seed 5, its board filled and 2 s more; and one swap of play: the
/// hint's swap, then 4 s of the line, the refill and its cascades.
/// </summary>
internal static class BusiestLevelPlay
{
    public const int Level = 4;

    /// <summary>Frames stepped after each swap.</summary>
    public const int FramesPerSwap = 240;

    /// <summary>A runtime whose board of the busiest level is filled and ready for input; the caller disposes it and resets the static state.</summary>
    public static Runtime Open()
    {
        StaticState.ResetAll();
        var aConsole = new DiagnosticConsole();
        var aRuntime = new Runtime(new RuntimeOptions { Seed = 5, Console = aConsole, Resources = GameResources.CreateStore(aConsole) });
        GameScenes.RegisterAll(aRuntime);
        aRuntime.Scenes.Load(GameScenes.FirstScene);
        for (var i = 0; i < 600 && aRuntime.Scenes.ActiveSceneName != GameScenes.MainMenu; i++) aRuntime.Step();
        EditorTestPlay.Begin(aRuntime, "Levels/LevelSet1", Level, 0);
        // The test play's profile skips the help, so no help pages pause the board.
        for (var i = 0; i < 3000 && !(RuneSpawner.GetState() == RuneSpawner.State.Playing && InputHandlerNx._mInstance is { mPauseInput: false }); i++)
        {
            aRuntime.Step();
            LevelBotRun.SkipHelp();
        }
        aRuntime.StepFrames(120);
        return aRuntime;
    }

    /// <summary>The hint's swap begun as a drag begins it, then <see cref="FramesPerSwap"/> whole frames.</summary>
    public static void Swap(Runtime pRuntime, SquareInfo[] pInto)
    {
        if (RuneSwapAndMatch.FindMatchForPlayer(pInto)) RuneSwapAndMatch.BeginSwap(pInto[0], pInto[1]);
        pRuntime.StepFrames(FramesPerSwap);
    }
}
