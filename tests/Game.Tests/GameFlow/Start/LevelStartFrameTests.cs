using System.Diagnostics;
using Engine.Storage;
using Engine.Tests.Harness;
using Game.Match3;
using Xunit;

namespace Game.Tests.GameFlow.Start;

/// <summary>
/// The frames of a level's start, from the main menu's scene switch until the board takes input, on the busiest
/// shipped level (casual level 5, index 4), measured on a second start in the same process so that compiling the
/// code once is not counted: the work of each frame as objects and components made or joined (a count that does not
/// depend on the machine) and its wall time.
/// </summary>
public sealed class LevelStartFrameTests
{
    private const int BusiestLevel = 4;

    /// <summary>No frame after the first picture may spend more than this on the game's own work.</summary>
    private const double FrameBudgetMs = 50.0;

    /// <summary>A frame that makes or joins more than this is a heavy frame (a whole board of squares is some 2,000).</summary>
    private const long HeavyFrame = 500;

    [Fact]
    public void A_level_start_spreads_its_work_so_that_no_frame_is_heavy_or_long()
    {
        Start();
        var aFrames = Start();

        // Everything is spread: the board art, its squares, the runes made ahead, the squares placed a row a frame,
        // the runes joining the scene a few a frame after them, and the first fill over two frames that only switch
        // runes on.
        var aHeavy = aFrames.Where(static f => f.Made > HeavyFrame).ToList();
        Assert.True(aHeavy.Count == 0, $"heavy frames: {string.Join(", ", aHeavy.Select(static f => $"{f.Index} ({f.Made})"))}");
        // A generous bound on the wall time: under the JIT a frame of the start takes a few milliseconds.
        var aLongest = aFrames.MaxBy(static f => f.Ms);
        Assert.True(aLongest.Ms <= FrameBudgetMs, $"frame {aLongest.Index} took {aLongest.Ms:0.0} ms");
    }

    [Fact]
    public void The_scene_switch_leaves_the_switched_off_dialogs_to_the_frames_after_it_and_they_end_in_their_places()
    {
        Start();
        var aNames = new List<string>();
        var aFrames = Start(aNames);

        // The switch builds what its first frames show (a board scene's HUD and help pages, not the options and the
        // level-end dialogs, which start switched off).
        Assert.True(aFrames[0].Made <= HeavyFrame, $"the switch made {aFrames[0].Made}");

        // They end where a build in one go puts them: the pause menu and the options right after the HUD bar, the
        // level-end dialogs in their order under the black fader panel, which stays drawn over everything.
        var aBar = aNames.IndexOf(nameof(Game.Presentation.UIHud));
        Assert.Equal(aBar + 1, aNames.IndexOf(nameof(Game.Presentation.UIHud.UIObjIDs.PanelInGameMenu)));
        Assert.Equal(aBar + 2, aNames.IndexOf(nameof(Game.PlayerData.OptionsPanel)));
        string[] aEnd = [Game.Presentation.LevelEndDialogs.WinDialogName, Game.Presentation.LevelEndDialogs.LoseDialogName,
            Game.Presentation.LevelEndDialogs.SkipperName, "LevelEndHookup", "LevelFader"];
        Assert.Equal(aEnd, aNames.TakeLast(aEnd.Length));
    }

    [Fact]
    public void The_switch_makes_only_the_board_games_help_panel_and_its_dialog_and_pages_come_in_the_frames_after_it()
    {
        using var aHost = BusiestLevelEntered();
        for (var i = 0; i < 600 && aHost.Runtime.Scenes.ActiveSceneName != Game.Scenes.GameScene.SceneName; i++) aHost.Step();

        // Found where the tutorial service looks for it at the switch, empty until its frames come.
        var aHelp = aHost.Runtime.FindObject(Game.Minigames.MiniGameHelp.PanelName)!.GetComponent<Game.Minigames.MiniGameHelp>()!;
        Assert.Equal(0, aHelp.Object.ChildCount);
        aHost.Step(20);
        Assert.Equal(1, aHelp.Object.ChildCount);
        Assert.NotNull(aHelp.mHelpPipePuzzleSimple);
    }

    /// <summary>A seeded player at the main menu who has just asked for the busiest level (the switch not made yet).</summary>
    private static TestHost BusiestLevelEntered()
    {
        var aFolder = new MemoryDataFolder();
        LevelBotRun.SeedPlayer(aFolder);
        var aHost = FlowKit.NewHost(pReturningPlayer: false, pFolder: aFolder);
        aHost.StartToMainMenu();
        aHost.Step(30);
        LevelBotRun.Enter(FlowKit.ShippedSet, 0, BusiestLevel);
        return aHost;
    }

    private readonly record struct FrameWork(int Index, long Made, double Ms);

    /// <summary>
    /// The busiest level begun from the main menu: each frame's work until input is on; the names of the level
    /// canvas's children then go to <paramref name="pCanvasNames"/>.
    /// </summary>
    private static List<FrameWork> Start(List<string>? pCanvasNames = null)
    {
        using var aHost = BusiestLevelEntered();
        var aFrames = new List<FrameWork>();
        for (var i = 0; i < 1500; i++)
        {
            var aMade = aHost.Runtime.MadeCount;
            var aStart = Stopwatch.GetTimestamp();
            aHost.Step();
            aFrames.Add(new FrameWork(i, aHost.Runtime.MadeCount - aMade, Stopwatch.GetElapsedTime(aStart).TotalMilliseconds));
            if (RuneSpawner.GetState() != RuneSpawner.State.Playing || InputHandlerNx._mInstance is not { mPauseInput: false }) continue;
            if (aHost.Runtime.FindObject("LevelCanvas") is { } aCanvas)
            {
                for (var c = 0; c < aCanvas.ChildCount; c++) pCanvasNames?.Add(aCanvas.GetChild(c).Name);
            }
            return aFrames;
        }
        Assert.Fail("the level never took input");
        return aFrames;
    }
}
