using Game.Match3;
using Game.Presentation;
using Game.Scenes;
using Norvex;
using Xunit;

namespace Game.Tests.GameFlow.Host;

/// <summary>
/// The pause menu's stop pressed while a decided level plays its closing animation: the HUD leaves for the main menu
/// 0.5 s later and saves nothing on that path, whenever the board finishes (before the switch, in its very frame, or
/// never before it); the level's end is not merged or written, and nothing is logged as an error.
/// </summary>
public sealed class StopDuringEndingTests
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 15)]
    [InlineData(true, 29)]
    [InlineData(true, 30)] // the frame of the switch: the level's end events would come after the switch
    [InlineData(true, 31)]
    [InlineData(false, 30)]
    [InlineData(false, 10)]
    public void A_stop_during_the_closing_animation_leaves_without_ending_the_level_whenever_the_board_finishes(bool pWon, int pFinishAfter)
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY), FlowKit.Level(GameTypes.MEMORY));
        aRig.FakeBoardGames();
        aRig.RunToSetup();
        aRig.Report(HostRig.Playing);
        aRig.Report(HostRig.Over(pWon, pFinished: false));
        var aFurthest = FlowKit.WorkingSave.mCurLevel;
        var aHud = aRig.Host.Runtime.FindComponent<UIHud>()!;
        aHud.OnButtonPress((int)UIHud.UIObjIDs.ButtonMenu);
        aRig.Host.Step();
        var aBefore = aRig.Bus.Names.Count();

        aHud.OnButtonPress((int)UIHud.UIObjIDs.ButtonStopPlaying);
        for (var i = 0; i < pFinishAfter && aRig.Fake is not null; i++) aRig.Host.Step();
        if (aRig.Fake is not null) aRig.Report(HostRig.Over(pWon, pFinished: true));
        aRig.Host.RunUntilScene(GameScenes.MainMenu, 120);
        aRig.Host.Step(30);

        Assert.Equal(GameScenes.MainMenu, aRig.Host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "EnqueueSceneSwitch" }, aRig.Bus.Names.Skip(aBefore));
        Assert.Equal(aFurthest, FlowKit.WorkingSave.mCurLevel);
        Assert.DoesNotContain(aRig.Host.Errors(), static e => e.Contains("GameManagerNx.", StringComparison.Ordinal) || e.Contains("GameplayHandler.", StringComparison.Ordinal));
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }
}
