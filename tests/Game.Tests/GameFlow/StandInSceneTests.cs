using Engine.UI;
using Game.Framework;
using Game.Meta.Story;
using Game.Scenes;
using Xunit;

namespace Game.Tests.GameFlow;

/// <summary>The stand-ins of the cutscene and the credits, until their screens exist, and the start-video component.</summary>
public sealed class StandInSceneTests
{
    // 1 s after it starts the cutscene fades to black and goes on as the end of its group would: the game begins 0.4 s
    // later for the start cutscene (group 0), the credits for any other group (a missing preference counts as 1).
    [Theory]
    [InlineData(0, "BeginGame")]
    [InlineData(1, "EnqueueSceneSwitch")]
    [InlineData(3, "EnqueueSceneSwitch")]
    [InlineData(null, "EnqueueSceneSwitch")]
    public void The_cutscene_stand_in_ends_its_group_after_1_s(int? pGroup, string pRaised)
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        if (pGroup is { } aGroup) aHost.Runtime.Preferences.SetInt(GameSceneLoader.CutsceneToPlayPref, aGroup);
        else aHost.Runtime.Preferences.DeleteKey(GameSceneLoader.CutsceneToPlayPref);
        FlowKit.RaiseSceneSwitch("Cutscene");
        aHost.RunUntilScene("Cutscene");
        var aStart = aHost.Frame;
        var aRecorder = new BusRecorder(aHost.Runtime, "BeginGame", "EnqueueSceneSwitch");
        var aFader = aHost.Runtime.FindObject("Cutscene")!.GetComponent<CutsceneStandIn>()!.mFader!.GetComponent<CanvasGroup>()!;

        aHost.RunUntil(() => aRecorder.Events.Count > 0, 120);

        var aEvent = Assert.Single(aRecorder.Events);
        Assert.InRange((aEvent.Frame - aStart) / 60.0, 0.98, 1.04);
        Assert.Equal(pRaised, aEvent.Name);
        Assert.Equal(pRaised == "BeginGame" ? 0.4f : "Credits", aEvent.Payload);
        Assert.True(aFader.BlocksRaycasts); // fading to black
    }

    [Fact]
    public void The_credits_stand_in_returns_to_the_main_menu_after_2_s()
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        FlowKit.RaiseSceneSwitch("Credits");
        aHost.RunUntilScene("Credits");

        var aFrames = aHost.RunUntilScene(GameScenes.MainMenu, 200);

        Assert.InRange(aFrames / 60.0, 1.98, 2.06);
        Assert.Equal(Norvex.GameManagerNx.GameState.MainMenu, Norvex.GameManagerNx.GetGameState());
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, -1)]
    public void StartVideoPlay_starts_group_0_of_its_player_when_there_is_one(int pGroups, int pPlaying)
    {
        using var aHost = FlowKit.NewHost();
        var aPlayer = aHost.Spawn<CutscenePlayer>("Player", p => p.Cutscenes = pGroups > 0 ? [.. Enumerable.Range(0, pGroups).Select(static _ => new CutscenePlayer.CutsceneDataGroup())] : null);
        aHost.Spawn<StartVideoPlay>("Start", s => s.mCutscenePlayer = aPlayer);

        aHost.Step();

        Assert.Equal(pPlaying, aPlayer.mCurrentCutsceneIx);
    }
}
