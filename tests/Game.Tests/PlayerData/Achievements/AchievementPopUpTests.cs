/*
 * Follows achievement pop-ups through time by stepping the host in measured amounts and reading
 * height, opacity, scale and rotation between steps. The rig supplies a level canvas and a
 * manager; the manager puts each pop-up on a canvas and keeps a reference to the one being shown.
 * Times within a test add up from the grant, so changing one step shifts every later check in it.
 * The remaining tests cover replacement by a newer pop-up, the choice of canvas, and a canvas that
 * has been destroyed.
 */
using Engine;
using Engine.UI;
using Game.PlayerData;
using Xunit;
using static Game.PlayerData.PanelInGameAchievement;
using static Game.PlayerData.PlrAchievementsManager;

namespace Game.Tests.PlayerData.Achievements;

/// <summary>The pop-up's life: where it is placed, how it slides in, how long it stays and how it leaves.</summary>
public sealed class AchievementPopUpTests
{
    /// <summary>
    /// One frame's length, used as a margin so that checks near a time limit do not depend on which
    /// frame reaches it.
    /// </summary>
    private const float Frame = FrameTime.FixedStep;

    /// <summary>
    /// Requires exactly one pop-up after the grant, so it suits only a rig where none is showing
    /// and BlastFinger is not yet earned.
    /// </summary>
    private static PanelInGameAchievement GrantBlastFinger(AchievementsRig pRig)
    {
        pRig.GrantBlastFinger();
        return Assert.Single(pRig.PopUps);
    }

    /// <summary>
    /// The slide moves the PanelBase part, so its anchored height is read, not that of the pop-up's
    /// root object.
    /// </summary>
    private static float BaseHeight(PanelInGameAchievement pPopUp) => RectTransform.Of(pPopUp.mUIObjects[(int)UIIDs.PanelBase]!).AnchoredPosition.Y;

    private static float Alpha(PanelInGameAchievement pPopUp) => pPopUp.Object.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void It_slides_in_over_half_a_second_stays_until_six_and_a_half_seconds_then_slides_out_in_a_fifth_and_is_destroyed()
    {
        using var aRig = new AchievementsRig();
        var aPopUp = GrantBlastFinger(aRig);
        var aName = aPopUp.mUIObjects[(int)UIIDs.TextAchievName]!;
        var aPicture = aPopUp.mUIObjects[(int)UIIDs.ImgAchiev]!;
        Assert.True(aPopUp.pStart.Y > aPopUp.pStop.Y, "the hidden height is above the shown one");

        // The frame of the grant has run: the panel starts at the hidden height, clear, the name at half size.
        Assert.InRange(BaseHeight(aPopUp), aPopUp.pStop.Y, aPopUp.pStart.Y);
        Assert.True(Alpha(aPopUp) < 0.2f);
        Assert.Equal(0.5f, aName.LocalScale.X, 3);

        aRig.Host.StepSeconds(0.25f);
        // The fade is complete after a quarter second, while the slide needs the full half second.
        Assert.Equal(1f, Alpha(aPopUp), 3);
        Assert.True(BaseHeight(aPopUp) > aPopUp.pStop.Y + 1f, "still sliding");
        aRig.Host.StepSeconds(0.25f);
        Assert.Equal(aPopUp.pStop.Y, BaseHeight(aPopUp), 2);

        // The name pops and the picture turns from a quarter second to three quarters.
        aRig.Host.StepSeconds(0.25f);
        Assert.Equal(1f, aName.LocalScale.X, 3);
        // The angle is compared unwrapped: 361 is a full turn and one degree, which would read as
        // 1 if angles were reduced to 0 to 360.
        Assert.Equal(361f, aPicture.LocalEulerAngles.Z, 2);

        // Shown until 6.5 s after the grant.
        aRig.Host.StepSeconds(6.5f - 0.75f - 2 * Frame);
        Assert.True(aPopUp.Object.ActiveInHierarchy);
        Assert.Equal(1f, Alpha(aPopUp), 3);
        Assert.Same(aPopUp, aRig.Manager.mPanelAchvDisplay);

        // Then it leaves over 0.2 s: fading and sliding back up, and the manager forgets it.
        aRig.Host.StepSeconds(0.1f + 2 * Frame);
        Assert.True(aPopUp.Alive);
        Assert.InRange(Alpha(aPopUp), 0.05f, 0.95f);
        Assert.True(BaseHeight(aPopUp) > aPopUp.pStop.Y);
        // The reference is dropped when the exit begins, while the object is still alive.
        Assert.Null(aRig.Manager.mPanelAchvDisplay);

        aRig.Host.StepSeconds(0.1f + 2 * Frame);
        Assert.False(aPopUp.Alive);
        Assert.Empty(aRig.PopUps);
    }

    [Fact]
    public void A_newer_pop_up_pushes_the_older_out_within_a_tenth_of_a_second()
    {
        using var aRig = new AchievementsRig();
        var aOlder = GrantBlastFinger(aRig);
        // After 2 s the older pop-up is fully in and far from its own exit at 6.5 s, so only the
        // newer one can be what removes it.
        aRig.Host.StepSeconds(2f);

        aRig.Player.mCountMaxRunesInaSingleMatch = 7;
        aRig.Test();
        Assert.Equal(2, aRig.PopUps.Count);
        aRig.Host.StepSeconds(0.1f + 2 * Frame);

        Assert.False(aOlder.Alive);
        var aNewer = Assert.Single(aRig.PopUps);
        Assert.Equal("SevenInOne", aNewer.mUIObjects[(int)UIIDs.ImgAchiev]!.GetComponent<Image>()!.Sprite!.Name);
        // The newer one keeps its own full life.
        aRig.Host.StepSeconds(6.3f);
        Assert.True(aNewer.Object.ActiveInHierarchy);
    }

    [Fact]
    public void It_goes_on_the_first_canvas_as_a_canvas_of_its_own_above_the_others_and_lets_the_pointer_through()
    {
        using var aRig = new AchievementsRig();
        // This canvas comes after the level's and sorts at 100, so the pop-up must be parented to
        // the first canvas and still be drawn above this one.
        var aDialogCanvas = aRig.Host.Spawn<Canvas>("DialogCanvas", static c => c.SortOrder = 100);
        aRig.Host.Step();

        var aPopUp = GrantBlastFinger(aRig);

        Assert.Same(aRig.LevelCanvas.Object, aPopUp.Object.Parent);
        Assert.Same(aRig.LevelCanvas, aRig.Manager.mCanvas);
        var aOwn = aPopUp.Object.GetComponent<Canvas>();
        Assert.NotNull(aOwn);
        Assert.False(aOwn!.IsRootCanvas);
        Assert.True(aOwn.SortOrder > aDialogCanvas.SortOrder);
        Assert.False(CanvasGroup.AllowsPointer(aPopUp.Object));
        // The picture is the achievement's medal, at a size a phone shows plainly.
        var aImage = aPopUp.mUIObjects[(int)UIIDs.ImgAchiev]!.GetComponent<Image>()!;
        Assert.Equal("BlastFinger", aImage.Sprite!.Name);
        Assert.True(aImage.Rect.SizeDelta.X >= 96f);
    }

    [Fact]
    public void After_the_scene_with_the_pop_up_is_left_the_next_one_goes_on_the_new_first_canvas()
    {
        using var aRig = new AchievementsRig();
        GrantBlastFinger(aRig);
        // The pop-up is a child of this canvas and goes with it, so the manager's canvas and
        // pop-up from before are dead when the next grant comes.
        SceneObject.Destroy(aRig.LevelCanvas.Object);
        aRig.Host.Step();
        var aNext = aRig.Host.Spawn<Canvas>("NextCanvas");
        aRig.Host.Step();

        // A different achievement is needed, as BlastFinger is already earned and would not show
        // again.
        aRig.Player.mCountGameCompleted = 1;
        aRig.Test();
        aRig.Host.StepSeconds(0.6f);

        var aPopUp = Assert.Single(aNext.Object.Children, static c => c.GetComponent<PanelInGameAchievement>() is not null);
        Assert.True(aPopUp.ActiveInHierarchy);
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
        Assert.Empty(aRig.Problems());
    }

    [Fact]
    public void With_no_canvas_loaded_the_grant_and_its_sound_still_happen_and_a_warning_says_why_nothing_shows()
    {
        using var aRig = new AchievementsRig();
        SceneObject.Destroy(aRig.LevelCanvas.Object);
        // This step lets the destruction take effect, so that the grant finds no canvas at all.
        aRig.Host.Step();

        aRig.GrantBlastFinger();
        aRig.Host.StepSeconds(0.2f);

        Assert.True(aRig.Earned(AchievementIDs.BlastFinger));
        Assert.Equal(["BlastFinger"], aRig.Completions);
        Assert.Equal(1, aRig.SoundStarts);
        Assert.Contains(aRig.Problems(), static p => p.Contains("no interface canvas", StringComparison.Ordinal));
    }
}
