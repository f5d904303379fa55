using Engine;
using Game.Framework;
using Game.Match3;
using Game.Minigames;
using Game.PlayerData;
using Game.Presentation;
using Game.Scenes;
using Xunit;

namespace Game.Tests.MiniGames;

/// <summary>
/// The "MiniGames" scene builds its switched-off dialogs (the options dialog, the lose dialog) on the frames after the
/// switch, and they end where a build in one go puts them: the options right after the in-game menu, the lose dialog
/// right after the options, the win object after it and the black fader over everything.
/// </summary>
public sealed class MiniGamesSceneSpreadTests
{
    [Fact]
    public void The_options_and_lose_dialogs_come_on_later_frames_in_their_places_under_the_fader()
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, [MiniGamesRig.Level(GameTypes.MEMORY)]);
        var aCanvas = aRig.Host.Runtime.FindObject(MiniGamesScene.CanvasName)!;
        var aSpread = aRig.Host.Runtime.FindObject(nameof(SpreadBuild))!.GetComponent<SpreadBuild>()!;
        // The switch's own frame built at most one of the two; the next frames build the rest, one a frame.
        Assert.True(aSpread.Pending >= 1, $"{aSpread.Pending} parts waiting after the switch");
        aRig.Host.Step(2);
        Assert.Equal(0, aSpread.Pending);

        var aNames = aCanvas.Children.Select(static c => c.Name).ToList();
        var aMenu = aNames.IndexOf(nameof(MinigameUIHud.UIObjIDs.PanelInGameMenu));
        Assert.True(aMenu > 0, string.Join(", ", aNames));
        Assert.Equal(aMenu + 1, aNames.IndexOf(nameof(OptionsPanel)));
        Assert.Equal(aMenu + 2, aNames.IndexOf(LevelEndDialogs.LoseDialogName));
        Assert.Equal(MiniGamesScene.FaderName, aNames[^1]);
        Assert.Same(aCanvas.Children[aMenu + 2], aRig.Manager.mLoseDialog);
        Assert.False(aRig.Manager.mLoseDialog!.ActiveSelf);
    }

    [Fact]
    public void The_menu_opened_before_the_options_frame_builds_the_options_first()
    {
        using var aRig = new MiniGamesRig(GameLoseCondition.MOVES, 0, [MiniGamesRig.Level(GameTypes.MEMORY)]);
        var aCanvas = aRig.Host.Runtime.FindObject(MiniGamesScene.CanvasName)!;
        Assert.DoesNotContain(aCanvas.Children, static c => c.Name == nameof(OptionsPanel));
        var aHud = aCanvas.GetComponentInChildren<MinigameUIHud>()!;
        aHud.OnButtonPress((int)MinigameUIHud.UIObjIDs.ButtonMenu);
        Assert.NotNull(aHud.UIObjs[(int)MinigameUIHud.UIObjIDs.PanelOptions]);
        Assert.NotNull(aRig.Manager.mLoseDialog);
    }
}
