using System.Text;
using System.Text.Json.Nodes;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The story screens in the real page, opened directly: the end scene's headings, choices and an outcome; the video
/// cutscene at two subtitle cues; the ending cutscene in Russian with its fireworks, and the credits rolling after it.
/// A returning player one level before the end of the set, whose last level the test bot wins, reaches the ending and
/// the credits in Russian; the frame times of the fireworks, the credits roll and the video, normally and throttled.
/// Screenshots to look at.
/// </summary>
[Collection(BrowserCollection2.Name)]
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
        await ShootFireworksAndCreditsAsync(aGame, 30, "story-ending-fireworks.png", 30, "story-credits-russian.png");
        Assert.Empty(Problems(aGame));
    }

    /// <summary>
    /// Waits for the ending cutscene (at most <paramref name="pCutsceneSeconds"/>), shoots its fireworks 2.5 s after they
    /// start, then the credits <paramref name="pCreditsSeconds"/> into their roll.
    /// </summary>
    private async Task ShootFireworksAndCreditsAsync(GamePage pGame, int pCutsceneSeconds, string pFireworksShot, int pCreditsSeconds, string pCreditsShot)
    {
        await Match3Page.WaitForAsync(pGame, "() => gameProbe.scene() === 'Cutscene'", pCutsceneSeconds);
        await Match3Page.WaitForAsync(pGame, "() => gameProbe.field('CsFireworksDIsplay', 'mFireworkDisplayIsOn') === 'True'", 40);
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        await Match3Page.ShotAsync(pGame, mOutput, pFireworksShot);

        await Match3Page.WaitForAsync(pGame, "() => gameProbe.scene() === 'Credits'", 40);
        await Task.Delay(TimeSpan.FromSeconds(pCreditsSeconds));
        await Match3Page.ShotAsync(pGame, mOutput, pCreditsShot);
    }

    /// <summary>The returning player planted in the page's storage.</summary>
    private const string Player = "StoryPlayer";

    /// <summary>The last casual level of the game's set, as its file gives it.</summary>
    private static readonly int LastLevel = CasualLevelsOfTheGamesSet() - 1;

    private static int CasualLevelsOfTheGamesSet()
    {
        var aPath = Path.Combine(TestEnvironment.RepositoryRoot, "src", "Game", "resources", Game.Scenes.LogoScene.LevelSetPath + ".json");
        return JsonNode.Parse(File.ReadAllText(aPath))!["mLevels0"]!.AsArray().Count;
    }

    [BrowserFact]
    public async Task ThePlantedSaveBeforeTheEndIsWonByTheBotAndTheEndingInRussianShowsItsFireworksAndThenTheCredits()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("n => gameProbe.plantPlayer(n)", Player));
        // The planted save has reached the last level and plays without a limit (so the bot's win does not hang on
        // its luck with the moves); the next start reads it and the preferences in Russian.
        var aSaveFile = Engine.Crypto.Md5.HexUpper(Player) + ".json";
        var aSave = JsonNode.Parse((await aGame.Page.EvaluateAsync<string?>("n => gameProbe.readData(n)", aSaveFile))!)!;
        aSave["mCurLevel"] = LastLevel;
        aSave["mCurLossCondition"] = 2;
        aSave["mPlayerHasChosenLossCond"] = true;
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("([n, t]) => gameProbe.writeData(n, t)", new object[] { aSaveFile, aSave.ToJsonString() }));
        await aGame.Page.EvaluateAsync("t => gameProbe.writeData('preferences.json', t)", "{\"Ints\":{},\"Strings\":{\"CurrentLanguageCode\":\"ru\"}}");
        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 60);

        Assert.True(await aGame.Page.EvaluateAsync<bool>("l => gameProbe.beginGame(l)", LastLevel));
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.runBot()"));
        await Match3Page.WaitForAsync(aGame, "() => ['won', 'lost'].includes(gameProbe.botState())", 240);
        Assert.Equal("won", await aGame.Page.EvaluateAsync<string>("() => gameProbe.botState()"));

        // The win dialog closes by itself and the ending follows.
        await ShootFireworksAndCreditsAsync(aGame, 90, "story-planted-fireworks.png", 25, "story-planted-credits-russian.png");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 90);

        var aAfter = JsonNode.Parse((await aGame.Page.EvaluateAsync<string?>("n => gameProbe.readData(n)", aSaveFile))!)!;
        Assert.Equal(0, aAfter["mCurLevel"]!.GetValue<int>());
        Assert.False(aAfter["mShowEndCutScene"]!.GetValue<bool>());
        Assert.Empty(Problems(aGame));
    }

    [BrowserFact]
    public async Task FrameTimesOfTheFireworksTheCreditsRollAndTheVideoNormallyAndThrottled()
    {
        var aReport = new StringBuilder();
        foreach (var aRate in new[] { 1, 4 })
        {
            var aLabel = aRate == 1 ? string.Empty : $", CPU throttled {aRate}x";
            await using (var aGame = await GamePage.OpenAsync(mSession, pScene: "VideoCutscene"))
            {
                var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
                await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = aRate });
                await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('CutscenePlayer', 'mCurrentCutsceneIx') === '0'", 60);
                await Task.Delay(TimeSpan.FromSeconds(1));
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                await Task.Delay(TimeSpan.FromSeconds(10));
                GamePage.AppendRun(aReport, $"video cutscene, 10 s of its shots and subtitles{aLabel}", await aGame.ProbeReportAsync());

                await aGame.Page.EvaluateAsync("t => gameProbe.writeData('preferences.json', t)",
                    "{\"Ints\":{\"CutsceneToPlay\":1},\"Strings\":{\"CurrentLanguageCode\":\"ru\"}}");
                // The page's start runs unthrottled (throttled 4x on a loaded machine it can take longer than a start
                // is given); the throttling comes back once the page runs, before the measured windows.
                await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
                await aGame.Page.GotoAsync(aGame.Page.Url.Replace("scene=VideoCutscene", "scene=Cutscene", StringComparison.Ordinal));
                await aGame.WaitReadyAsync();
                aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
                await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = aRate });
                await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('CsFireworksDIsplay', 'mFireworkDisplayIsOn') === 'True'", 90);
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                await Task.Delay(TimeSpan.FromSeconds(8));
                GamePage.AppendRun(aReport, $"ending cutscene, 8 s of fireworks{aLabel}", await aGame.ProbeReportAsync());

                await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'Credits'", 90);
                await Task.Delay(TimeSpan.FromSeconds(2));
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                await Task.Delay(TimeSpan.FromSeconds(15));
                GamePage.AppendRun(aReport, $"credits, 15 s of the roll{aLabel}", await aGame.ProbeReportAsync());
                await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
                Assert.Empty(Problems(aGame));
            }
        }
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "story-frame-times.txt"), aReport.ToString());
    }
}
