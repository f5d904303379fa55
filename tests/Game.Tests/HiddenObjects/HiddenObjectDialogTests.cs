/*
 * Checks the hidden-object win dialogs by stepping a HOGRig frame by frame and reading states,
 * shown numbers, sounds and bus events. The full dialog runs from FadingIn through WaitStateChange
 * and ScoreAnim to Idle; a press, in Idle or during the count, starts the door sequence, which
 * ends with StartFadeOutMiniGame. Tests of that dialog go through Open, and those that press it
 * first wait for the state they need. Durations are differences of the rig's Now, so they hold to
 * within a frame or so. The last test builds the simple dialog by hand instead.
 */
using System.Numerics;
using Engine.UI;
using Game.Framework;
using Game.Minigames.HiddenObject;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;
using static Game.Minigames.HiddenObject.UIWinDialog;

namespace Game.Tests.HiddenObjects;

public sealed class HiddenObjectDialogTests
{
    /// <summary>
    /// Length of one 60 Hz step in seconds. A state change is seen only after a whole step, so
    /// expected times are given margins in frames.
    /// </summary>
    private const double Frame = 1.0 / 60.0;

    /// <summary>Opens the dialog as the scene interface does, with the given stars and score.</summary>
    private static UIWinDialog Open(HOGRig pRig, int pStars, int pScore)
    {
        var aDialog = pRig.Dialog;
        // The stats are set before the activation because the activation can start the dialog from
        // them by itself; Show then gets the same two values.
        pRig.Stats.mStars = pStars;
        pRig.Stats.mScore = pScore;
        aDialog.Object.SetActive(true);
        aDialog.Show(pStars, pScore, 0.5f);
        return aDialog;
    }

    /// <summary>The time from now until <paramref name="pDone"/> holds, stepping frames.</summary>
    private static double TimeUntil(HOGRig pRig, Func<bool> pDone, int pMax = 1200)
    {
        var aStart = pRig.Now;
        pRig.Host.RunUntil(pDone, pMax);
        return pRig.Now - aStart;
    }

    /// <summary>
    /// Adds up the playing sources over all of the manager's source lists. IsPlaying would say yes
    /// for one or for two, so a count is needed to catch music started twice.
    /// </summary>
    private static int VictorySources(HOGRig pRig) =>
        AudioManager._mInstance!.mAudioSources.Values.SelectMany(static s => s).Count(static s => s.IsPlaying && s.Clip?.Id == "VictoryMusic");

    [Fact]
    public void With_zero_stars_the_score_count_follows_the_fade_after_0_1_s()
    {
        using var aRig = new HOGRig(pRecord: 1f);
        var aDialog = Open(aRig, 0, 20000);
        var aFade = TimeUntil(aRig, () => aDialog.mState != State.FadingIn);
        Assert.InRange(aFade, 0.6 - Frame, 0.6 + Frame);
        Assert.Equal(State.WaitStateChange, aDialog.mState);
        // No star is animated, so the wait before the count is the bare 0.1 s, and the first
        // star's alpha stays near 0.
        Assert.InRange(TimeUntil(aRig, () => aDialog.mState == State.ScoreAnim), 0.1 - Frame, 0.1 + 1.5 * Frame);
        Assert.True(aDialog.mUIObjects[(int)UIIDs.ImgStar1]!.GetComponent<CanvasGroup>()!.Alpha < 0.01f);
    }

    [Fact]
    public void A_score_of_30000_counts_in_steps_of_37500_a_second_and_ends_exact_then_the_gold_ends_on_100()
    {
        using var aRig = new HOGRig(pRecord: 1f);
        aRig.RunPastSlideIn(); // the menu's music has faded out and left its source
        aRig.Stats.mPlrSaveData.mPlayerStats.mLevelStats.Add(new Game.PlayerData.PlayerStatsPerLevel(0)); // so the activation starts it too
        var aDialog = Open(aRig, 3, 30000);
        Assert.Equal(0.6f, aDialog.mFadeTimer, 4); // one fade of 0.5 s and the 0.1 s that Show adds
        aRig.Host.Step(2);
        Assert.True(AudioManager.IsPlaying("VictoryMusic"));
        Assert.Equal(1, VictorySources(aRig)); // the activation and Show start the dialog once
        aRig.Host.RunUntil(() => aDialog.mState == State.ScoreAnim, 200);
        // 30000 / 37500 gives a count of 0.8 s, which is 48 frames of 625 points; that is why 47
        // to 49 samples are accepted below.
        Assert.Equal(37500, aDialog.mDiffScore);
        var aShown = new List<int>();
        while (aDialog.mState == State.ScoreAnim)
        {
            aRig.Host.Step();
            aShown.Add(aDialog.ShownNumber((int)UIIDs.Score));
        }
        Assert.InRange(aShown.Count, 47, 49);
        Assert.True(aShown.SequenceEqual(aShown.Order()));
        Assert.Equal(30000, aShown[^1]);
        aRig.Host.RunUntil(() => aDialog.mState == State.Idle, 200);
        Assert.Equal(100, aDialog.ShownNumber((int)UIIDs.GoldNum));
    }

    [Fact]
    public void A_press_during_the_count_stops_it_starts_the_door_and_the_count_sound_stops_with_the_icon_pulse()
    {
        using var aRig = new HOGRig(pRecord: 1f);
        var aDialog = Open(aRig, 0, 90000);
        aRig.Host.RunUntil(() => aDialog.mState == State.ScoreAnim, 200);
        // At 0.3 s the count is still under way, so the press cuts it short at a number between 0
        // and 90000.
        aRig.Host.StepSeconds(0.3f);
        Assert.True(AudioManager.IsPlaying(HOGWinDialogBase.ScrollSound));
        aDialog.OnClick(0);
        aRig.Host.Step(2);
        var aStopped = aDialog.ShownNumber((int)UIIDs.Score);
        Assert.InRange(aStopped, 1, 89999);
        Assert.Equal(State.DisplayDoor, aDialog.mState);
        aRig.Host.StepSeconds(0.6f);
        Assert.Equal(aStopped, aDialog.ShownNumber((int)UIIDs.Score));
        Assert.False(AudioManager.IsPlaying(HOGWinDialogBase.ScrollSound));
    }

    /// <summary>
    /// The seconds run from the press to StartFadeOutMiniGame. Both cases share 5.7 s, and the rest
    /// is the lock part: 5.7 + 3 = 8.7 and 5.7 + 2.2 = 7.9.
    /// </summary>
    [Theory]
    [InlineData(9, 0.9f, true, 8.7)]  // the section's last level: fill end 1.0000001, the door opens (3 s)
    [InlineData(8, 0.8f, false, 7.9)] // fill end 0.9: two bouts of eight jitters (2.2 s)
    public void The_door_sequence_opens_a_full_section_and_shakes_the_lock_of_one_that_is_not(int pLevel, float pStart, bool pOpens, double pSeconds)
    {
        using var aRig = new HOGRig(pRecord: 1f, pLevel: pLevel, pLevels: 12);
        var aDialog = Open(aRig, 1, 10000);
        aRig.Host.RunUntil(() => aDialog.mState == State.Idle, 400);
        var aDoor = aDialog.mUIObjects[(int)UIIDs.ObjDoorDisplay]!.GetComponent<UIWindialogPanelDoor>()!;
        var aLock = RectTransform.Of(aDoor.ObjLock!);
        // Counts the frames on which the lock stands elsewhere than the frame before, so each
        // jitter adds one: 8 for a bout, 16 for two.
        var aMoves = 0;
        var aLast = aLock.AnchoredPosition;
        aDialog.OnClick(0);
        var aStart = aRig.Now;
        var aFills = new List<float>();
        while (!aRig.Bus.Events.Any(static e => e.Name == "StartFadeOutMiniGame") && aRig.Now - aStart < 12)
        {
            aRig.Host.Step();
            aFills.Add(aDoor.mFill!.FillAmount);
            if (aLock.AnchoredPosition != aLast) aMoves++;
            aLast = aLock.AnchoredPosition;
        }
        Assert.InRange(aRig.Now - aStart, pSeconds - 0.1, pSeconds + 0.1);
        // Sample 60 is taken about 1 s after the press, before the essences are sent at 2 s, so
        // the fill has not moved yet.
        Assert.Equal(pStart, aFills[60], 4); // the fill start of the level
        Assert.Equal(pOpens ? 1.0000001f : 0.9f, aFills[^1], 5);
        Assert.Equal(pOpens ? 8 : 16, aMoves);
        Assert.Equal(pOpens ? 1f : 0f, aDoor.ObjLockUnlocked!.GetComponent<Image>()!.Color.A, 3);
        Assert.True(aDoor.Object.ActiveSelf);
    }

    [Fact]
    public void Star_essences_zero_spawn_nothing_and_fifteen_take_2_3_s_each_with_a_sparkle()
    {
        using var aRig = new HOGRig(pRecord: 1f);
        var aDialog = Open(aRig, 1, 10000);
        var aDoorObject = aDialog.mUIObjects[(int)UIIDs.ObjDoorDisplay]!;
        aDoorObject.SetActive(true);
        var aDoor = aDoorObject.GetComponent<UIWindialogPanelDoor>()!;
        var aFiller = aDoor.ObjFiller!;
        // With a count of 0 the result is 0 although the second argument is 1, so a caller that
        // waits for the returned time goes on at once.
        Assert.Equal(0f, aDoor.SpawnStarEssence(0, 1f));
        Assert.Equal(0, aFiller.ChildCount);
        Assert.Equal(2.3f, aDoor.SpawnStarEssence(15, 0f), 4);
        Assert.Equal(15, aFiller.ChildCount);
        aRig.Host.StepSeconds(0.6f);
        Assert.True(aDoor.ObjFillerCollide!.ChildCount > 0);
        // 0.6 + 2.5 = 3.1 s lie past the returned 2.3 s, so essences and sparkles must be gone by
        // now.
        aRig.Host.StepSeconds(2.5f);
        Assert.Equal(0, aFiller.ChildCount);
        Assert.Equal(0, aDoor.ObjFillerCollide!.ChildCount);
    }

    [Fact]
    public void The_door_sequence_makes_its_fifteen_essences_ahead_so_the_frame_that_sends_them_makes_nothing()
    {
        using var aRig = new HOGRig(pRecord: 1f, pLevel: 9, pLevels: 12);
        var aDialog = Open(aRig, 1, 10000);
        aRig.Host.RunUntil(() => aDialog.mState == State.Idle, 400);
        var aDoor = aDialog.mUIObjects[(int)UIIDs.ObjDoorDisplay]!.GetComponent<UIWindialogPanelDoor>()!;
        var aFiller = aDoor.ObjFiller!;
        aDialog.OnClick(0);
        var aStart = aRig.Now;
        var aMostMade = 0L;
        // Steps until the essences hang under the filler, for at most 3 s. MadeCount is read
        // before and after each step, so the difference is what that one frame made.
        while (aFiller.ChildCount == 0 && aRig.Now - aStart < 3)
        {
            var aMade = aRig.Host.Runtime.MadeCount;
            aRig.Host.Step();
            // Frames before the sending raise the maximum; the sending frame itself must make
            // nothing, so the essences have to exist already.
            if (aFiller.ChildCount == 0) aMostMade = Math.Max(aMostMade, aRig.Host.Runtime.MadeCount - aMade);
            else Assert.Equal(0, aRig.Host.Runtime.MadeCount - aMade);
        }
        // Sent 2 s after the press, all fifteen at once, each from the start point.
        Assert.InRange(aRig.Now - aStart, 2 - Frame, 2 + 2 * Frame);
        Assert.Equal(15, aFiller.ChildCount);
        Assert.True(Enumerable.Range(0, 15).All(i => aFiller.GetChild(i).ActiveSelf));
        Assert.True(aMostMade < 15, $"a frame before made {aMostMade}"); // never all at once
        Assert.Equal(0, aDoor.ObjAnimStart!.ChildCount);
    }

    [Fact]
    public void The_simple_dialog_shows_stars_and_score_and_any_press_closes_it_into_the_fade_to_black()
    {
        using var aRig = new HOGRig(pRecord: 1f);
        Engine.SceneObject? aRoot = null;
        UIWinDialogSimple? aSimple = null;
        aRig.Host.Runtime.Build(() =>
        {
            aRoot = new Engine.SceneObject("Simple", aRig.Ui.Object);
            RectTransform.Of(aRoot).Stretch();
            aRoot.AddComponent<CanvasGroup>().Alpha = 0f;
            var aObjs = new Engine.SceneObject?[10];
            for (var i = 0; i < aObjs.Length; i++)
            {
                aObjs[i] = new Engine.SceneObject(((UIWinDialogSimple.UIIDs)i).ToString(), aRoot);
                RectTransform.Of(aObjs[i]!).SizeDelta = new Vector2(50f, 50f);
            }
            aObjs[(int)UIWinDialogSimple.UIIDs.Score]!.AddComponent<Label>();
            // Slots 6 to 8 hold the three stars, hidden to begin with. Two stars must bring slot 7
            // to full alpha and leave slot 8 at 0.
            for (var s = 6; s <= 8; s++) aObjs[s]!.AddComponent<CanvasGroup>().Alpha = 0f;
            aSimple = aRoot.AddComponent<UIWinDialogSimple>();
            aSimple.mUIObjects = aObjs;
        });
        aSimple!.Show(2, 30000, 0.5f);
        aRig.Host.RunUntil(() => aSimple.mState == UIWinDialogSimple.State.Idle, 400);
        Assert.Equal(30000, aSimple.ShownNumber((int)UIWinDialogSimple.UIIDs.Score));
        Assert.Equal(1f, aSimple.mUIObjects[7]!.GetComponent<CanvasGroup>()!.Alpha, 3);
        Assert.Equal(0f, aSimple.mUIObjects[8]!.GetComponent<CanvasGroup>()!.Alpha, 3);
        aSimple.OnClick(0);
        // Events reach their listeners at a later dispatch, so the exit event is looked for after
        // two frames and what follows from it after two more.
        aRig.Host.Step(2);
        Assert.Contains("WinDialogExitGame", aRig.Bus.Names);
        aRig.Host.Step(2);
        Assert.Equal(1, aRig.Host.Runtime.Preferences.GetInt(PanelFadeToBlack.FadeInFromBlackPref));
        Assert.Equal(0.6f, aRig.Bus.Events.First(static e => e.Name == "StartFadeOutMiniGame").Payload);
        aRig.Host.StepSeconds(0.4f);
        Assert.False(aRoot!.ActiveSelf);
    }
}
