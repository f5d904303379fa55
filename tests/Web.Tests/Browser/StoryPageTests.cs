using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The story screens in the real page, opened directly: the end scene's headings, choices and an outcome; the video
/// cutscene at two subtitle cues; the ending cutscene in Russian with its fireworks, and the credits rolling after it.
/// Screenshots to look at.
/// </summary>
[Collection(BrowserCollection.Name)]
[Trait("Category", "Story")]
public sealed class StoryPageTests
{
    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public StoryPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static Task<string> FieldAsync(GamePage pGame, string pType, string pField) =>
        pGame.Page.EvaluateAsync<string>("([t, f]) => gameProbe.field(t, f)", new object[] { pType, pField });

    /// <summary>Problems beyond a first start's missing player files.</summary>
    private static List<string> Problems(GamePage pGame) =>
        pGame.Problems.Where(static p => !p.Contains("is not in the data folder", StringComparison.Ordinal) && !p.Contains("the data folder is", StringComparison.Ordinal)).ToList();

    [BrowserFact]
    public async Task TheEndSceneShowsItsHeadingsTheChoicesAndTheChosenOutcome()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "EndScene");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('EndSceneHandler', 'mHeaderIx') === '1'", 30);
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Match3Page.ShotAsync(aGame, mOutput, "story-endscene-heading.png");

        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('EndSceneHandler', 'mHeaderIx') === '3' && gameProbe.field('EndSceneHandler', 'mState') === 'None'", 40);
        await Task.Delay(TimeSpan.FromSeconds(1));
        await Match3Page.ShotAsync(aGame, mOutput, "story-endscene-choices.png");

        await Match3Page.ClickAsync(aGame, "Choice1");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('EndSceneHandler', 'mState') === 'FinalDialog'", 10);
        await Task.Delay(TimeSpan.FromSeconds(1));
        await Match3Page.ShotAsync(aGame, mOutput, "story-endscene-outcome.png");
        Assert.Equal("True", await FieldAsync(aGame, "EndSceneHandler", "mMusicStopped"));

        await Match3Page.ClickAsync(aGame, "Outcome");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Credits'", 10);
        Assert.Empty(Problems(aGame));
    }

    [BrowserFact]
    public async Task TheVideoCutsceneShowsItsShotsWithTheSubtitleOfEachCue()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "VideoCutscene");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('CutscenePlayer', 'mCurrentCutsceneIx') === '0'", 30);
        await Task.Delay(TimeSpan.FromSeconds(6.5));
        await Match3Page.ShotAsync(aGame, mOutput, "story-video-cue-2.png");
        await Task.Delay(TimeSpan.FromSeconds(10));
        await Match3Page.ShotAsync(aGame, mOutput, "story-video-cue-4.png");
        Assert.Empty(Problems(aGame));
    }

    [BrowserFact]
    public async Task TheEndingInRussianFiresItsFireworksAndTheCreditsRollAfterIt()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "VideoCutscene");
        // The ending (group 1) in Russian: the preferences the next page reads, then the cutscene scene opened directly.
        await aGame.Page.EvaluateAsync("t => gameProbe.writeData('preferences.json', t)",
            "{\"Ints\":{\"CutsceneToPlay\":1},\"Strings\":{\"CurrentLanguageCode\":\"ru\"}}");
        await aGame.Page.GotoAsync(aGame.Page.Url.Replace("scene=VideoCutscene", "scene=Cutscene", StringComparison.Ordinal));
        await aGame.WaitReadyAsync();
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Cutscene'", 30);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('CsFireworksDIsplay', 'mFireworkDisplayIsOn') === 'True'", 40);
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        await Match3Page.ShotAsync(aGame, mOutput, "story-ending-fireworks.png");

        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Credits'", 40);
        await Task.Delay(TimeSpan.FromSeconds(30));
        await Match3Page.ShotAsync(aGame, mOutput, "story-credits-russian.png");
        Assert.Empty(Problems(aGame));
    }
}
