using System.Text.Json;
using Game.Match3;
using Game.Minigames.Slider;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// A sliding-block level in the real page, started through the test-play preferences as the level editor starts one,
/// and solved by mouse drags that replay the generator's shortest solution.
/// </summary>
[Collection(BrowserCollection4.Name)]
[Trait("Category", "BoardGames")]
public sealed class SliderPageTests
{
    private const string SetPath = "Levels/BrowserTests/SliderFixture";

    /// <summary>The two-cell places along a row (field units), and where the last drag leaves the main block.</summary>
    private static readonly float[] TwoCellPlaces = [-353.5f, -236.5f, -118.5f, -0.5f, 117.5f, 235.5f];
    private const float IntoTheGap = 312f;

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public SliderPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>One casual sliding-block level on easy puzzle 0, with room for far more moves than it needs.</summary>
    private static LevelsData Set()
    {
        var aSquares = new SquareProps[LevelData.SquareCount];
        for (var i = 0; i < aSquares.Length; i++) aSquares[i] = new SquareProps(SquareType.BLOCKED);
        var aLevel = new LevelData
        {
            mWinningCond = GameWinningCondition.CLEAR_ALL_TILES,
            mLoseCond = GameLoseCondition.MOVES,
            mGamePlayMode = GameTypes.SLIDER,
            mPercentChanceOfSpawningModifedRunes = 0,
            mLoseVals = [99, 900],
            mWinningRunes = [],
            mWinningRuneNumber = [],
            mAllowedNormalRunes = [18, 21, 24],
            mAllowedNormalRunePercentages = [-1, -1, -1],
            mAllowedNormalMaxCount = [-1, -1, -1],
            mAllowedSpecialRunes = [0],
            mAllowedRuneModifiers = [0],
            mSquareData = aSquares,
            mBackGroundImg = "Meadow",
            mBorderImgSet = "Border0",
        };
        return new LevelsData { mLevelSetName = "BrowserSlider", mLevels0 = [aLevel], mLevels1 = [aLevel.Clone()] };
    }

    /// <summary>The generator's report: easy puzzle 0's shortest solution as (block, cells).</summary>
    private static List<(int Block, int Cells)> EasyZeroMoves()
    {
        var aPath = Path.Combine(RepositoryRoot(), "tools", "SliderGen", "SliderGameReport.json");
        using var aJson = JsonDocument.Parse(File.ReadAllText(aPath));
        var aLevel = aJson.RootElement.GetProperty("mEasySliderGames")[0];
        return [.. aLevel.GetProperty("moves").EnumerateArray().Select(static m => (m[0].GetInt32(), m[1].GetInt32()))];
    }

    private static string RepositoryRoot()
    {
        for (var aDir = new DirectoryInfo(AppContext.BaseDirectory); aDir is not null; aDir = aDir.Parent)
        {
            if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return aDir.FullName;
        }
        throw new InvalidOperationException("The repository (Game.slnx) was not found above the test's folder.");
    }

    [BrowserFact]
    public async Task ASliderLevelIsSolvedByMouseDragsThatReplayTheShortestSolution()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo", pTutorials: true);
        await Match3Page.StartTestPlayAsync(aGame, 0, SetPath, LevelSetFile.Write(Set()), pUntilInput: false);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('SliderBoardManager', 'mPlayArmed') === 'True'", 60);
        await aGame.WaitFramesAsync(40);
        // A profile's first sliding-block level may open the game's help page over the board: closed by its button.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('MiniGameHelp', 'mHelpShowing') === 'Slider' || gameProbe.field('SliderController', 'mIsActive') === 'True'", 20);
        var aHelp = await aGame.Page.EvaluateAsync<string>("() => gameProbe.field('MiniGameHelp', 'mHelpShowing')");
        if (aHelp == "Slider")
        {
            await Match3Page.ShotAsync(aGame, mOutput, "slider-help.png");
            await Match3Page.ClickAsync(aGame, "ButtonClose");
        }
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('SliderController', 'mIsActive') === 'True'", 20);
        await aGame.WaitFramesAsync(10);
        await Match3Page.ShotAsync(aGame, mOutput, "slider-start.png");

        var aData = AllSliderGameData.Read(Game.GameResources.CreateStore().LoadText(SliderBoardManager.ResourceName)!);
        var aLevel = aData.mEasySliderGames![0].mSliderObjects;
        var aMoves = EasyZeroMoves();
        Assert.NotEmpty(aMoves);
        // Frame times of the drags: the first half as they are, the rest but the last with the processor throttled 4x.
        var aReport = new System.Text.StringBuilder();
        var aHalf = Math.Max(1, (aMoves.Count - 1) / 2);
        ICDPSession? aCdp = null;
        await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
        for (var m = 0; m < aMoves.Count; m++)
        {
            if (m == aHalf || m == aMoves.Count - 1)
            {
                GamePage.AppendRun(aReport, aCdp is null ? "slider drags" : "slider drags, CPU throttled 4x", await aGame.ProbeReportAsync());
                if (aCdp is not null)
                {
                    await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
                }
                else if (m < aMoves.Count - 1)
                {
                    aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
                    await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 4 });
                }
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
            }
            var (aIx, aCells) = aMoves[m];
            var aEntry = aLevel[aIx];
            var aName = $"{(aEntry.mHoriz ? aEntry.mSize == 3 ? "3HSlider" : aEntry.mMain ? "MainHorizontalSlider" : "2HSlider" : aEntry.mSize == 3 ? "3VSlider" : "2VSlider")}_{aIx}";
            var aRect = await aGame.FindAsync(aName);
            // Page pixels per field unit, from the block's own length on the screen.
            var aLength = aEntry.mSize == 3 ? 3 : 2;
            var aScale = (aEntry.mHoriz ? aRect.W : aRect.H) / (aLength * SliderBoard.Cell);
            var aLast = m == aMoves.Count - 1;
            // The last drag takes the main block past half-way into the exit gap, short of the exit square's box; the
            // release snaps it into the exit.
            var aUnits = aLast ? IntoTheGap - TwoCellPlaces[SliderPuzzle.ExitPlace - aCells] : aCells * SliderBoard.Cell;
            var aDx = aEntry.mHoriz ? aUnits * aScale : 0;
            var aDy = aEntry.mHoriz ? 0 : -aUnits * aScale; // the field's y counts upwards, the page's downwards
            var aMouse = aGame.Page.Mouse;
            await aMouse.MoveAsync((float)aRect.CentreX, (float)aRect.CentreY);
            await aGame.WaitFramesAsync(2);
            await aMouse.DownAsync();
            await aGame.WaitFramesAsync(2);
            var aSteps = Math.Max(4, (int)Math.Ceiling(Math.Abs(aUnits) / 20f));
            for (var s = 1; s <= aSteps; s++)
            {
                await aMouse.MoveAsync((float)(aRect.CentreX + aDx * s / aSteps), (float)(aRect.CentreY + aDy * s / aSteps));
                await aGame.WaitFramesAsync(1);
            }
            await aGame.WaitFramesAsync(4);
            if (aLast) await Match3Page.ShotAsync(aGame, mOutput, "slider-main-in-exit.png");
            Assert.Equal("Game", await aGame.Page.EvaluateAsync<string>("() => gameProbe.scene()"));
            await aMouse.UpAsync();
            await aGame.WaitFramesAsync(8);
        }
        // The release snaps the main block into the exit: the level is won and the test play goes back to the editor
        // (a loss could only come from the 99-move limit).
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'GameEditor'", 20);
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "slider-frame-times.txt"), aReport.ToString());
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Slider", StringComparison.Ordinal));
    }
}
