using Engine.UI;
using Game.Meta.Story;
using Xunit;
using static Game.Presentation.UIStoryWinDialog;

namespace Game.Tests.Presentation.LevelEnd;

/// <summary>
/// The won dialog's box stands on the screen for the whole showing (up to half a minute), over the level's picture,
/// and grows slowly once the story begins: its picture is made so that the box is never drawn stretched (the canvas
/// filters a picture drawn over its own size cubically, most of a frame of the canvas drawn in software for a box of
/// this size), nor under half its size (where it would filter it through smaller copies).
/// </summary>
public sealed class WinDialogArtTests
{
    /// <summary>Levels of the shipped story table with a beat (the longest showings), and one without (straight to the score).</summary>
    public static TheoryData<int> Levels => [0, 1, 5, 9, 49, 99, 4];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_box_is_drawn_between_half_and_full_size_of_its_picture_through_the_whole_showing_of_a_shipped_level(int pLevel)
    {
        using var aRig = new LevelEndRig();
        // The shipped story beats: their texts and holds make the showing, and the box grows all through it.
        StoryInGameData._mInstance!.LoadTable(StoryInGameData.DefaultTablePath);
        var aBox = aRig.Win.mUIObjects[(int)UIIDs.MainDialog]!;
        var aSprite = aBox.GetComponent<Image>()!.Sprite;
        Assert.NotNull(aSprite);
        var aRect = RectTransform.Of(aBox).Rect;
        Assert.Equal((760f, 560f), (aRect.Width, aRect.Height));

        aRig.Win.Show(3, 1000, 0.5f, pLevel, -1);
        var (aLeast, aMost) = (float.MaxValue, 0f);
        var aFrames = 0;
        while (aRig.Count(WinDialogFinishedEvent) == 0 && aFrames < 60 * 60)
        {
            aRig.Host.Step();
            aFrames++;
            // The box's size on the 1366 x 768 screen against its picture's pixels, along each axis.
            foreach (var aScale in new[] { aRect.Width * aBox.LocalScale.X / aSprite!.Rect.Width, aRect.Height * aBox.LocalScale.Y / aSprite.Rect.Height })
                (aLeast, aMost) = (Math.Min(aLeast, aScale), Math.Max(aMost, aScale));
        }
        Assert.Equal(1, aRig.Count(WinDialogFinishedEvent));
        // The box does grow while the story and the score show (so its largest size is the one that counts).
        Assert.True(aMost > aLeast * 1.02f, $"the box grew from {aLeast:0.000} to {aMost:0.000} only");
        Assert.True(aMost <= 1f && aLeast >= 0.5f, $"the box was drawn at {aLeast:0.000} to {aMost:0.000} of its picture's size over {aFrames} frames");
    }
}
