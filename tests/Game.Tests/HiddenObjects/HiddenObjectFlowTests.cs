/*
 * Plays one hidden-object level from start to finish in a rig. Finding the only object leads to
 * PlayerWon, the win dialog and, after a press, the door sequence, the save and the main menu. The
 * order matters: the dialog must reach Idle before the press, and the save file is read only once
 * the MainMenu scene is up.
 */
using Game.Minigames.HiddenObject;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;

namespace Game.Tests.HiddenObjects;

public sealed class HiddenObjectFlowTests
{
    [Fact]
    public void A_level_plays_from_the_slide_in_to_the_last_find_the_dialog_the_save_and_the_main_menu()
    {
        using var aRig = new HOGRig(pRecord: 1f, pLevels: 3);
        Assert.Equal(HOGPlayHandler.State.Playing, HOGPlayHandler.GetPlayState());
        Assert.Equal(1, aRig.Play.RecordIndex);
        Assert.Equal(["fix_coin"], aRig.List.mObjsToFind.Keys);
        aRig.RunPastSlideIn();
        // Read before the find, as the saved counter must be exactly one higher.
        var aPlayBefore = aRig.Stats.mPlrSaveData.mPlayerStats.mCountHOGCompletedWithoutHint;

        aRig.Find("fix_coin");
        aRig.Host.RunUntil(() => aRig.Bus.Names.Contains("HOGShowWinDialog"), 600);
        Assert.Single(aRig.Bus.Events, static e => e.Name == "PlayerWon");
        Assert.True(aRig.Dialog.Object.ActiveSelf);
        aRig.Host.StepSeconds(3.6f); // 0.6 s fade, three stars of 0.35 s, 0.1 s, the score's 0.8 s, 0.105 s, the gold's 0.8 s
        Assert.Equal(UIWinDialog.State.Idle, aRig.Dialog.mState);
        Assert.Equal(10000, aRig.Dialog.ShownNumber((int)UIWinDialog.UIIDs.Score));
        Assert.Equal(100, aRig.Dialog.ShownNumber((int)UIWinDialog.UIIDs.GoldNum));

        aRig.Dialog.OnClick(0);
        aRig.Host.RunUntil(() => aRig.Bus.Names.Contains("EndCurrentGame"), 900);
        aRig.Host.RunUntilScene("MainMenu", 120);

        Assert.Single(aRig.Bus.Events, static e => e.Name == "SaveGame");
        // Read back from the file, so the check covers what was written and not the stats in
        // memory.
        var aSaved = FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!;
        Assert.Equal(aPlayBefore + 1, aSaved.mPlayerStats.mCountHOGCompletedWithoutHint);
        Assert.Equal(10000, aSaved.mPlayerStats.mLevelStats[0].mScore);
        Assert.Equal(3, aSaved.mPlayerStats.mLevelStats[0].mStars);
        Assert.Empty(aRig.Host.Errors());
    }
}
