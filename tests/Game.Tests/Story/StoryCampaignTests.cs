using Engine.Resources;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Match3;
using Game.Meta.Story;
using Game.Presentation;
using Game.Scenes;
using Game.Tests.Presentation.LevelEnd;
using Xunit;

namespace Game.Tests.Story;

/// <summary>
/// The shipped story beats against what shows them: each text, wrapped as the level-won dialog wraps it, fits the
/// dialog's story box in both languages, and every beat lies on a level of the game's set whose win the level-won
/// dialog follows (a hidden-object level ends in dialogs of its own, which show no story).
/// </summary>
public sealed class StoryCampaignTests
{
    private static StoryInGameData.StoryData[] ShippedBeats()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        aHost.Spawn<StoryInGameData>("StoryInGameData");
        return [.. StoryInGameData._mInstance!.mStoryDatas!.Select(static b => b!)];
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void Every_story_text_wrapped_as_the_dialog_wraps_it_fits_the_story_box(string pLanguage)
    {
        var aBeats = ShippedBeats();
        using var aRig = new LevelEndRig(false);
        aRig.Host.Runtime.Localization.SetLanguage(pLanguage);
        var aLabel = aRig.Win.mUIObjects[(int)UIStoryWinDialog.UIIDs.TextTMPStory]!.GetComponent<Label>()!;
        var aBox = RectTransform.Of(aLabel.Object).Rect;
        var aFont = aRig.Host.Runtime.Drawing.Fonts.Get(aLabel.FontName);
        var aFaults = new List<string>();
        foreach (var aBeat in aBeats)
        {
            var aText = aRig.Host.Runtime.Localization.Translate(aBeat.mTextID)!;
            Assert.False(string.IsNullOrWhiteSpace(aText), aBeat.mTextID);
            aLabel.Text = StoryTypewriter.Wrap(aText, aFont, aLabel.FontSize, aLabel.Rect.Rect.Width);
            var aBounds = aLabel.TextBounds;
            if (aBounds.Width > aBox.Width + 1f || aBounds.Height > aBox.Height + 1f)
                aFaults.Add($"{aBeat.mTextID}: {aBounds.Width:0} x {aBounds.Height:0} in {aBox.Width:0} x {aBox.Height:0}");
        }
        Assert.Empty(aFaults);
    }

    [Fact]
    public void Every_beat_on_a_level_of_the_games_set_follows_a_level_the_level_won_dialog_ends()
    {
        var aBeats = ShippedBeats();
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        var aSet = LevelSetFile.Read(aHost.Runtime.Resources.LoadText(LogoScene.LevelSetPath)!, LogoScene.LevelSetPath);
        var aLists = new[] { aSet.mLevels0!, aSet.mLevels1! };
        Assert.All(aLists, l => Assert.Equal(aLists[0].Length, l.Length));
        foreach (var aBeat in aBeats.Where(b => b.mShowOnLevel < aLists[0].Length))
        {
            foreach (var aList in aLists)
                Assert.NotEqual(GameTypes.HOG, aList[aBeat.mShowOnLevel].mGamePlayMode);
        }
        // A set of the campaign's size ends on the tenth piece.
        if (aLists[0].Length >= 100)
            Assert.Equal(aLists[0].Length - 1, aBeats.Last(static b => b.mPieceFound).mShowOnLevel);
    }
}
