/*
 * Drives the achievements dialog and its detail panel with scripted clicks on the menu that
 * ProfilesRig builds. A test marks achievements in the current profile's working save with Earn
 * and then opens the dialog, which sets its buttons from that save at each opening. One index ties
 * everything together: the position in sIds is also the position in mTrophies and in
 * mAchievements. Results are read from sprites, button states, labels, transforms and the number
 * of sound starts.
 */
using System.Numerics;
using Engine.UI;
using Game.Framework;
using Game.PlayerData;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.PlayerData.Profiles;

public sealed class PanelAchievementsTests
{
    /// <summary>
    /// Both the order and the count matter here: an id's text is looked up by its position.
    /// </summary>
    private static readonly IReadOnlyList<string> sIds = PlrAchievementsManager.DefaultIdTexts;

    /// <summary>
    /// Changes the working save in memory only; nothing is written to the data folder.
    /// </summary>
    private static void Earn(params int[] pIds)
    {
        // The stored list may be shorter than the ids, and setting an index past its end would
        // throw. Earn(3) on an empty list first fills it with false for every id and then sets
        // entry 3.
        var aTrophies = FlowKit.WorkingSave.mPlayerStats.mTrophies;
        while (aTrophies.Count < sIds.Count) aTrophies.Add(false);
        foreach (var aId in pIds) aTrophies[aId] = true;
    }

    /// <summary>Each button: usable and showing the earned medal when earned, else unusable and showing the locked one.</summary>
    private static void AssertButtons(ProfilesRig pRig, int[] pEarned)
    {
        // Checked first so that the loop covers every button and cannot run past the array.
        Assert.Equal(sIds.Count, pRig.Achievements.mAchievements.Length);
        for (var aId = 0; aId < sIds.Count; aId++)
        {
            var aButton = pRig.Achievements.mAchievements[aId]!;
            var aEarned = pEarned.Contains(aId);
            var aPicture = aEarned ? AchievementArt.Picture(sIds[aId]) : AchievementArt.LockedPicture(sIds[aId]);
            // Without this, a missing picture would compare as the same as a button with no
            // sprite, and the next check would pass.
            Assert.NotNull(aPicture);
            Assert.Same(aPicture, aButton.GetComponent<Image>()!.Sprite);
            Assert.Equal(aEarned, aButton.GetComponent<Button>()!.IsInteractable());
        }
    }

    // Achievements Ann has earned; Bob has earned none. The dialog is opened for Ann, closed, the profile switched to
    // Bob in the profiles dialog, and opened again.
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 1, 5, 13 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void Buttons_show_the_current_profiles_achievements_and_locked_pictures_for_the_rest(int[] pEarned)
    {
        // Ann is row 0 and current, Bob is row 1.
        using var aRig = new ProfilesRig(0, "Ann", "Bob");
        Earn(pEarned);
        aRig.Open(aRig.Achievements);
        AssertButtons(aRig, pEarned);

        // A button of an achievement not earned does not react.
        if (pEarned.Length < sIds.Count)
        {
            // Picks the lowest id not earned: 1 for { 0 }, and 0 for { 1, 5, 13 }. The condition
            // above skips the case where all are earned, as First would throw there.
            var aLocked = Enumerable.Range(0, sIds.Count).First(i => !pEarned.Contains(i));
            aRig.Click(aRig.Achievements.mAchievements[aLocked]!);
            aRig.Settle();
            // An earned button starts this sound when clicked, so zero starts shows that the click
            // was ignored.
            Assert.Equal(0, aRig.Starts(SoundIds.UiButtonClickBig));
            Assert.False(aRig.Achievements.mUIObjects[(int)PanelAchievements.UIIDs.IndividualPanel]!.ActiveSelf);
        }

        aRig.Click(aRig.Achievements.mUIObjects[(int)PanelAchievements.UIIDs.Close]!);
        aRig.Settle();
        Assert.False(aRig.Achievements.Object.ActiveSelf);
        aRig.Open(aRig.Profiles);
        aRig.ChooseRow(1);
        aRig.Press(ProfilePanel.UIIDs.Done);
        aRig.Settle();
        aRig.Open(aRig.Achievements);

        // The same buttons must go back to locked, so an opening has to reset them and not merely
        // switch earned ones on.
        AssertButtons(aRig, []);
    }

    [Fact]
    public void An_earned_button_opens_the_detail_panel_once_however_often_the_dialog_was_opened()
    {
        using var aRig = new ProfilesRig(0, "Ann");
        Earn(3);
        // If each opening attached another click handler, the click after the fourth opening would
        // start four sounds instead of one.
        for (var i = 0; i < 3; i++)
        {
            aRig.Open(aRig.Achievements);
            aRig.Click(aRig.Achievements.mUIObjects[(int)PanelAchievements.UIIDs.Close]!);
            aRig.Settle();
        }
        aRig.Open(aRig.Achievements);
        // Counted after the last opening, so that only the detail panel's own whoosh makes the
        // difference.
        var aWhooshes = aRig.Starts(SoundIds.DialogAppearsWhoosh);

        aRig.Click(aRig.Achievements.mAchievements[3]!);
        aRig.Settle();

        Assert.Equal(1, aRig.Starts(SoundIds.UiButtonClickBig));
        Assert.Equal(aWhooshes + 1, aRig.Starts(SoundIds.DialogAppearsWhoosh));
        var aDetail = aRig.Achievements.mUIObjects[(int)PanelAchievements.UIIDs.IndividualPanel]!.GetComponent<PanelIndividualAchievements>()!;
        Assert.True(aDetail.Object.ActiveSelf);
        Label LabelOf(PanelIndividualAchievements.UIIDs pPart) => aDetail.mUIObjects[(int)pPart]!.GetComponent<Label>()!;
        // Entry 3 of the ids is "SevenInOne"; its title term is "ACH_" plus that text, and the
        // description adds "_Desc".
        Assert.Equal(GenMiscHelpers.GetTranslatedText("ACH_SevenInOne"), LabelOf(PanelIndividualAchievements.UIIDs.AchTextTitle).Text);
        Assert.Equal(GenMiscHelpers.GetTranslatedText("ACH_SevenInOne_Desc"), LabelOf(PanelIndividualAchievements.UIIDs.AchTextDesc).Text);
        Assert.Same(AchievementArt.Picture("SevenInOne"), aDetail.mUIObjects[(int)PanelIndividualAchievements.UIIDs.AchImage]!.GetComponent<Image>()!.Sprite);
        Assert.Same(AchievementArt.Picture("SevenInOne"), aDetail.mUIObjects[(int)PanelIndividualAchievements.UIIDs.AchImageGlow]!.GetComponent<Image>()!.Sprite);
    }

    /// <summary>
    /// Steps time in parts to separate the fade-in, when nothing may move, from the pulsing after
    /// it.
    /// </summary>
    [Fact]
    public void The_detail_panel_pulses_once_open_and_any_click_on_it_closes_it()
    {
        using var aRig = new ProfilesRig(0, "Ann");
        Earn(0);
        aRig.Open(aRig.Achievements);
        aRig.Click(aRig.Achievements.mAchievements[0]!);
        var aDetail = aRig.Achievements.mUIObjects[(int)PanelAchievements.UIIDs.IndividualPanel]!.GetComponent<PanelIndividualAchievements>()!;
        var aStar = aDetail.mUIObjects[(int)PanelIndividualAchievements.UIIDs.ImageBGStar]!;
        var aRainbow = aDetail.mUIObjects[(int)PanelIndividualAchievements.UIIDs.ImageBGRainbow]!;
        var aPicture = aDetail.mUIObjects[(int)PanelIndividualAchievements.UIIDs.AchImage]!;
        // Still fading in (0.5 s): nothing turns yet.
        aRig.Host.StepSeconds(0.4f);
        Assert.Equal(0f, aStar.LocalEulerAngles.Z);

        // 2 s after the fade-in: the star has turned 3 degrees a second one way, the rainbow the other way, and the
        // picture and the rainbow pulse with the angle (0.5 a second).
        aRig.Host.StepSeconds(0.1f);
        // The angle may already have grown a little by now, so the next check measures the growth
        // from here: 2 s at 0.5 a second gives 1.
        var aStart = aDetail.mSizeAngleAccu;
        aRig.Host.StepSeconds(2f);
        var aAngle = aDetail.mSizeAngleAccu;
        Assert.Equal(aStart + 1f, aAngle, 0.02f);
        // Dividing the angle by 0.5 gives the seconds elapsed. An angle of 1 means 2 s, so the
        // star stands at 6 degrees and the rainbow at -6.
        Assert.Equal(3f * aAngle / 0.5f, aStar.LocalEulerAngles.Z, 0.1f);
        Assert.Equal(-3f * aAngle / 0.5f, NormalisedZ(aRainbow.LocalEulerAngles.Z), 0.1f);
        // The scale swings between 0.8 and 1. At an angle of 1 the picture is at about 0.954 and
        // the rainbow, on the sine, at about 0.984.
        Assert.Equal(0.9f + 0.1f * MathF.Cos(aAngle), aPicture.LocalScale.X, 0.001f);
        Assert.Equal(0.9f + 0.1f * MathF.Sin(aAngle), aRainbow.LocalScale.Y, 0.001f);

        var aClicks = aRig.Starts(SoundIds.UiButtonClickSmall);
        aRig.ClickAt(new Vector2(-600f, 330f)); // far from every part of the panel
        aRig.Settle();

        Assert.False(aDetail.Object.ActiveSelf);
        // The click must close the detail panel alone and leave the dialog beneath it open.
        Assert.True(aRig.Achievements.Object.ActiveSelf);
        Assert.Equal(aClicks + 1, aRig.Starts(SoundIds.UiButtonClickSmall));
    }

    /// <summary>
    /// Maps an angle read as 0 to 360 onto -180 to 180, so that a backward turn of 6 degrees, read
    /// as 354, compares as -6. Exactly 180 stays 180.
    /// </summary>
    private static float NormalisedZ(float pDegrees) => pDegrees > 180f ? pDegrees - 360f : pDegrees;
}
