/*
 * Plays hidden-object levels in a simulated host and checks what the play handler does around a
 * win, the end dialog, an exit, the music and the word list. The first test opens shipped scenes
 * from the main menu; the others build a HOGRig, act through its UI, dialog or raised events, and
 * then step frames, because effects show up only as the host advances. Results are read from the
 * handler's state, the live statistics, the events recorded on the rig's bus and the save in the
 * rig's folder. Times are counted in frames, 60 to a second.
 */
using Game.Framework;
using Game.Minigames.HiddenObject;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;

namespace Game.Tests.HiddenObjects;

public sealed class HiddenObjectStateTests
{
    /// <summary>
    /// Counts over everything the bus has recorded so far, so an expected 1 proves both that the
    /// event came and that it did not repeat.
    /// </summary>
    private static int Count(HOGRig pRig, string pName) => pRig.Bus.Events.Count(e => e.Name == pName);

    [Theory]
    [InlineData("HiddenObject1", "English")]
    [InlineData("HiddenObject2", "English")]
    [InlineData("HiddenObject3", "Russian")]
    public void Each_shipped_scene_opens_directly_with_its_list_of_translated_names_and_no_error(string pScene, string pLanguage)
    {
        using var aHost = FlowKit.NewHost();
        aHost.StartToMainMenu();
        aHost.Runtime.Localization.SetLanguage(pLanguage);
        FlowKit.RaiseSceneSwitch(pScene);
        aHost.RunUntilScene(pScene);
        aHost.Step(30);
        var aList = HOGListHandler.Instance!;
        Assert.True(aList.mObjsToFind.Count >= 8);
        // Each entry is keyed by the id of its scene object, whose data holds the translation
        // term. TryTranslate has to succeed, so a term absent from the language fails with its
        // name as the message instead of passing as raw text.
        foreach (var (aId, aEntry) in aList.mObjsToFind)
        {
            var aTerm = aHost.Runtime.FindObject(aId)!.GetComponent<HOGSceneOBJI>()!.mObjData.mName!;
            Assert.True(aHost.Runtime.Localization.TryTranslate(aTerm, out var aText) && aText.Length > 0, aTerm);
            Assert.Equal(aText, aEntry.text);
        }
        Assert.Equal(HOGPlayHandler.State.Playing, HOGPlayHandler.GetPlayState());
        Assert.Empty(aHost.Errors());
    }

    /// <summary>
    /// Waits at most 600 frames, ten seconds, for the end dialog. The extra step matters to callers
    /// that look for the dialog's event on the bus straight afterwards.
    /// </summary>
    private static void RunToDialog(HOGRig pRig)
    {
        pRig.Host.RunUntil(() => pRig.Play.mState == HOGPlayHandler.State.EndDialogShowing, 600);
        pRig.Host.Step(); // the dialog's event is delivered
    }

    /// <summary>
    /// Tries to win again in three ways: a second click, the all-found event just after the win,
    /// and the same event with the dialog up. The count has to stay at 1 and the state must not
    /// fall back from EndDialogShowing.
    /// </summary>
    [Fact]
    public void The_skip_wins_once_a_second_skip_and_a_skip_after_the_win_raise_nothing_more()
    {
        using var aRig = new HOGRig(pRecord: 2f, pLevels: 3);
        aRig.RunPastSlideIn();
        aRig.Ui.OnButtonClicked();
        aRig.Ui.OnButtonClicked();
        aRig.Host.Step(2);
        FlowKit.Raise("HOGObjectsAllFound", 1.2f);
        aRig.Host.Step(2);
        Assert.Equal(1, Count(aRig, "PlayerWon"));
        Assert.Equal(HOGPlayHandler.State.PlayFinished, aRig.Play.mState);
        Assert.True(aRig.Stats.mLevelWon);
        var aWonAt = aRig.Bus.Events.First(static e => e.Name == "PlayerWon").Frame;
        RunToDialog(aRig);
        // The gap between win and dialog is taken from recorded frames: 2.9 s is 174 frames, and
        // the 0.05 s of tolerance allows three either way.
        Assert.InRange((aRig.Bus.Events.First(static e => e.Name == "HOGShowWinDialog").Frame - aWonAt) / 60.0, 2.9 - 0.05, 2.9 + 0.05);
        FlowKit.Raise("HOGObjectsAllFound", 1.2f);
        aRig.Host.Step(2);
        Assert.Equal(1, Count(aRig, "PlayerWon"));
        Assert.Equal(HOGPlayHandler.State.EndDialogShowing, aRig.Play.mState);
    }

    [Fact]
    public void A_second_press_during_the_door_closes_once_and_the_win_is_merged_once()
    {
        using var aRig = new HOGRig(pRecord: 1f, pLevels: 3);
        aRig.RunPastSlideIn();
        // The baseline is taken before the win, since the merge into the save raises this count by
        // one.
        var aWithout = aRig.Stats.mPlrSaveData.mPlayerStats.mCountHOGCompletedWithoutHint;
        aRig.Find("fix_coin");
        RunToDialog(aRig);
        aRig.Host.StepSeconds(1f);
        aRig.Dialog.OnClick(0); // the door sequence
        aRig.Host.StepSeconds(0.5f);
        aRig.Dialog.OnClick(0); // closes at once
        aRig.Host.Step(2);
        Assert.Equal(1, Count(aRig, "StartFadeOutMiniGame"));
        FlowKit.Raise("StartFadeOutMiniGame", 0f); // a stray close: only the dialog's first counts
        aRig.Host.StepSeconds(8f); // past the door sequence's own end
        // The bus records the stray raise too, so 2 is the dialog's own close plus that one. The
        // counts of SaveGame and EndCurrentGame staying at 1 show that the level was still ended
        // only once.
        Assert.Equal(2, Count(aRig, "StartFadeOutMiniGame"));
        Assert.Equal(1, Count(aRig, "SaveGame"));
        Assert.Equal(1, Count(aRig, "EndCurrentGame"));
        Assert.Equal(0.5f, aRig.Bus.Events.First(static e => e.Name == "EndCurrentGame").Payload);
        var aSaved = FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!;
        Assert.Equal(aWithout + 1, aSaved.mPlayerStats.mCountHOGCompletedWithoutHint);
        // Compares the whole list of scene switches in order, so a second close that loaded the
        // menu again would add an entry and fail here.
        Assert.Equal(["HiddenObjectFixture", "MainMenu"], aRig.Bus.Switches);
    }

    [Fact]
    public void A_level_finished_with_the_hint_keeps_the_without_hint_count()
    {
        using var aRig = new HOGRig(pRecord: 1f, pLevels: 3, pHintRefill: 1f);
        aRig.RunPastSlideIn();
        var aWithout = aRig.Stats.mPlrSaveData.mPlayerStats.mCountHOGCompletedWithoutHint;
        // The hint has to be filled before the press. The check of mHintUsed below proves the
        // press counted; without a used hint the win would raise the count, as the door test
        // shows.
        aRig.Host.RunUntil(() => aRig.Hint.mHintIsFilled, 200);
        aRig.PressOn(aRig.Ui.mButtonHint!);
        aRig.Host.Step(2);
        Assert.True(aRig.Play.mHintUsed);
        aRig.Find("fix_coin");
        RunToDialog(aRig);
        aRig.Host.StepSeconds(1f);
        aRig.Dialog.OnClick(0);
        // A single click lets the door sequence run its full length, so the save is awaited for up
        // to 900 frames, 15 s.
        aRig.Host.RunUntil(() => Count(aRig, "SaveGame") == 1, 900);
        aRig.Host.Step(2);
        Assert.Equal(aWithout, FlowKit.ReadSave(aRig.Folder, FlowKit.Player)!.mPlayerStats.mCountHOGCompletedWithoutHint);
    }

    [Fact]
    public void A_test_play_from_the_editor_goes_back_to_the_editor()
    {
        using var aRig = new HOGRig(pRecord: 1f, pLevels: 3);
        // This preference is what marks the play as started from the editor. ExitToMenu has to
        // remove it and switch to GameEditor without raising EndCurrentGame.
        aRig.Host.Runtime.Preferences.SetString(GameManagerNx.EditorPlayFilePref, "Levels/Edited");
        aRig.Play.ExitToMenu();
        aRig.Host.Step(2);
        Assert.False(aRig.Host.Runtime.Preferences.HasKey(GameManagerNx.EditorPlayFilePref));
        Assert.Contains("GameEditor", aRig.Bus.Switches);
        Assert.Equal(0, Count(aRig, "EndCurrentGame"));
    }

    [Fact]
    public void The_level_music_starts_again_1_s_after_it_ends_the_first_time_and_20_s_after_later_ends()
    {
        using var aRig = new HOGRig(pRecord: 1f, pLevels: 3);
        aRig.Host.Step(2);
        var aTrack = aRig.Stats.mPlrSaveData.mPlayerStats.mLastGameMusicStr;
        Assert.Equal("hog", aTrack);
        Assert.True(AudioManager.IsPlaying(aTrack));
        // Stops the track and returns the number of frames until it plays again. The limit of 25 s
        // leaves room for the longer pause. The order of the calls counts: the first uses up the 1
        // s pause (60 frames), so the second meets the 20 s one (1200 frames).
        int Gap()
        {
            AudioManager.StopMusicSfx(aTrack);
            return aRig.Host.RunUntil(() => AudioManager.IsPlaying(aTrack), 60 * 25);
        }
        Assert.InRange(Gap(), 59, 61);
        Assert.InRange(Gap(), 20 * 60 - 1, 20 * 60 + 1);
    }

    [Fact]
    public void A_removed_list_entry_grows_after_0_8_s_and_is_gone_1_8_s_after()
    {
        using var aRig = new HOGRig(pRecord: 2f);
        var aEntry = aRig.List.GetHOGListText("fix_ring")!;
        Assert.Equal(4, aRig.List.mObjsToFind.Count);
        var aScale = aEntry.Object.LocalScale.X;
        aEntry.Fade(false, 0.3f, 0f);
        var aStart = aRig.Now;
        // NaN means the entry has not reached state 2 yet, so only the first frame in that state
        // is noted.
        var aGrew = double.NaN;
        var aMax = 0f;
        // Ends when the entry's object is destroyed or after 3 s; in the second case the last
        // range check fails.
        while (aEntry.Object.Alive && aRig.Now - aStart < 3)
        {
            aRig.Host.Step();
            if (double.IsNaN(aGrew) && aEntry.mState == 2) aGrew = aRig.Now - aStart;
            aMax = Math.Max(aMax, aEntry.Object.LocalScale.X);
        }
        Assert.InRange(aGrew, 0.8 - 1.0 / 60, 0.8 + 1.5 / 60);
        Assert.InRange(aMax, aScale * 1.15f, aScale * 1.2f + 1e-4f);
        // Both times run from the call of Fade, not from each other: growth near 0.8 s, the end
        // near 1.8 s, so about one second lies between them.
        Assert.InRange(aRig.Now - aStart, 1.8 - 1.0 / 60, 1.8 + 2.0 / 60);
    }
}
