using Game.Match3;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// Board effects, a power and the board's dressing in the real page, on a level of the tests' own set handed to the
/// game and started the way the level editor's test play starts one.
/// </summary>
[Collection(BrowserCollection4.Name)]
[Trait("Category", "Effects")]
public sealed class EffectsPageTests
{
    private const string SetPath = EffectsFixture.SetPath;
    private const int Top = EffectsFixture.Top, Bottom = EffectsFixture.Bottom, Left = EffectsFixture.Left, Right = EffectsFixture.Right;
    private static readonly (int Row, int Column) sHolyDrop = EffectsFixture.HolyDrop, sWeightDrop = EffectsFixture.WeightDrop;

    /// <summary>Long enough for the pop-up at the start of play to have gone from the board's middle.</summary>
    private static readonly TimeSpan PopUpTime = TimeSpan.FromSeconds(2.5);

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public EffectsPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    [BrowserFact]
    public async Task DraggingABombOntoARowArrowSetsOffBothTheBlastAndTheBeam()
    {
        await using var aGame = await StartAsync();
        await Match3Page.WaitSettledAsync(aGame);
        await Task.Delay(PopUpTime);
        // Row 6: a bomb at column 8 beside a row arrow at column 9; the bomb is dragged onto the arrow.
        Assert.True(await TurnAsync(aGame, 6, 8, RuneIds.RUNE_BOMB));
        Assert.True(await TurnAsync(aGame, 6, 9, RuneIds.RUNE_ARROW_ROW));
        await aGame.WaitFramesAsync(5);
        await Match3Page.ShotAsync(aGame, mOutput, "effects-bomb-and-arrow-before.png");
        var aRunes = Match3Page.Grid(await Match3Page.QueryAsync(aGame, "runes"));
        Assert.Equal((RuneIds.RUNE_BOMB, RuneIds.RUNE_ARROW_ROW), (aRunes[6][8], aRunes[6][9]));

        await Match3Page.DragAsync(aGame, (6, 8), (6, 9));
        // The shot is taken as soon as the effects are queued: the arrows fly and the bomb's burst shows.
        await Match3Page.WaitForAsync(aGame, "() => !gameProbe.match3('effects').startsWith('queued 0 ')", 10);
        await aGame.WaitFramesAsync(6);
        await Match3Page.ShotAsync(aGame, mOutput, "effects-bomb-and-arrow-during.png");
        mOutput.WriteLine($"during the effect: {await Match3Page.QueryAsync(aGame, "effects")}");
        await aGame.WaitFramesAsync(16);
        await Match3Page.ShotAsync(aGame, mOutput, "effects-bomb-and-arrow-beam.png");

        await Match3Page.WaitSettledAsync(aGame);
        await Match3Page.ShotAsync(aGame, mOutput, "effects-bomb-and-arrow-after.png");
        var aSquares = Match3Page.Grid(await Match3Page.QueryAsync(aGame, "squares"));
        // The swap left the bomb on column 9 and the arrow on column 8: the beam cleared the cover of the whole of
        // row 6 and the blast the 3 x 3 squares round column 9.
        for (var x = Left; x <= Right; x++) Assert.True(aSquares[6][x] == (int)SquareType.CLEARED, $"row 6, column {x} is still {(SquareType)aSquares[6][x]}");
        for (var y = 5; y <= 7; y++)
        {
            for (var x = 8; x <= 10; x++) Assert.True(aSquares[y][x] == (int)SquareType.CLEARED, $"row {y}, column {x} is still {(SquareType)aSquares[y][x]}");
        }
        var aEffects = await Match3Page.QueryAsync(aGame, "effects");
        Assert.Equal("queued 0 holds 0/0", aEffects);
        AssertNoProblems(aGame);
    }

    [BrowserFact]
    public async Task AClickArmsTheFullTridentAndASecondClickStrikesARune()
    {
        await using var aGame = await StartAsync();
        // The trident's bar starts three quarters full and fills in 2.5 s of play.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('powers').startsWith('trident Filled ')", 20);
        await Match3Page.WaitSettledAsync(aGame);
        await Match3Page.ClickAsync(aGame, "TridentBase");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.match3('powers').startsWith('trident ReadyToFire ')", 5);
        await aGame.WaitFramesAsync(20);
        await Match3Page.ShotAsync(aGame, mOutput, "effects-trident-armed.png");

        var aBefore = Match3Page.Grid(await Match3Page.QueryAsync(aGame, "squares"));
        Assert.Equal((int)SquareType.COVERED, aBefore[8][12]);
        await Match3Page.ClickAsync(aGame, "Square_8_12");
        // The strike is queued for a few frames only: between two polls it can already be over, the trident filling again.
        await Match3Page.WaitForAsync(aGame, "() => !gameProbe.match3('effects').startsWith('queued 0 ') || gameProbe.match3('powers').startsWith('trident Filling ')", 10);
        await aGame.WaitFramesAsync(8);
        await Match3Page.ShotAsync(aGame, mOutput, "effects-trident-strike.png");

        await Match3Page.WaitSettledAsync(aGame);
        var aAfter = Match3Page.Grid(await Match3Page.QueryAsync(aGame, "squares"));
        Assert.Equal((int)SquareType.CLEARED, aAfter[8][12]);
        var aPowers = await Match3Page.QueryAsync(aGame, "powers");
        Assert.StartsWith("trident Filling ", aPowers, StringComparison.Ordinal); // used: the bar fills again from empty
        Assert.Equal("queued 0 holds 0/0", await Match3Page.QueryAsync(aGame, "effects"));
        AssertNoProblems(aGame);
    }

    [BrowserFact]
    public async Task TheDressedBoardShowsItsBorderCornerStonesAndDropMarkers()
    {
        await using var aGame = await StartAsync();
        await Match3Page.WaitSettledAsync(aGame);
        await Task.Delay(PopUpTime);
        await Match3Page.ShotAsync(aGame, mOutput, "effects-dressed-board.png");

        var aTopLeft = await aGame.FindAsync($"Square_{Top}_{Left}");
        var aBottomRight = await aGame.FindAsync($"Square_{Bottom}_{Right}");
        // A border piece on the blocked squares above and left of the playing area, and inside its bay.
        foreach (var aBorder in new[] { $"Square_{Top - 1}_{Left + 4}", $"Square_{Top + 3}_{Left - 1}", "Square_11_9" })
        {
            var aRect = await aGame.FindAsync(aBorder);
            Assert.True(aRect.Cw > 20 && aRect.Ch > 20, $"{aBorder} shows no border piece");
        }
        // A corner stone outside a corner of the playing area, and a marker above each of the two special drop squares.
        var aStone = await aGame.FindAsync("CornerStone");
        Assert.True(aStone.Cx + aStone.Cw <= aTopLeft.Cx + 1 || aStone.Cx >= aBottomRight.Cx + aBottomRight.Cw - 1
            || aStone.Cy + aStone.Ch <= aTopLeft.Cy + 1 || aStone.Cy >= aBottomRight.Cy + aBottomRight.Ch - 1, "the corner stone lies inside the board");
        var aMarker = await aGame.FindAsync("DropMarker");
        Assert.True(aMarker.Cy + aMarker.Ch / 2 < aTopLeft.Cy, "the drop marker is not above the top row");
        var aHoly = await aGame.FindAsync($"Square_{sHolyDrop.Row}_{sHolyDrop.Column}");
        var aWeight = await aGame.FindAsync($"Square_{sWeightDrop.Row}_{sWeightDrop.Column}");
        var aMarkerX = aMarker.Cx + aMarker.Cw / 2;
        Assert.True(Math.Abs(aMarkerX - (aHoly.Cx + aHoly.Cw / 2)) < 2 || Math.Abs(aMarkerX - (aWeight.Cx + aWeight.Cw / 2)) < 2,
            "the drop marker stands over neither special drop square");
        AssertNoProblems(aGame);
    }

    [BrowserFact]
    public async Task FrameTimesOfACascadeWithEffectsAndOfTheFireworks()
    {
        var aReport = new System.Text.StringBuilder();
        await using (var aGame = await StartAsync())
        {
            await Match3Page.WaitSettledAsync(aGame);
            await Task.Delay(PopUpTime);
            await CascadeAsync(aGame, aReport, "cascade with a bomb, a big bomb and two arrows", 4, 6);
            var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
            await ThrottleAsync(aCdp, 4);
            await CascadeAsync(aGame, aReport, "the same, CPU throttled 4x", 8, 5);
            await ThrottleAsync(aCdp, 1);
        }

        // A test play leaves the level as soon as it is won, before its fireworks: they are started on the board in play,
        // as the referee starts them for a won level.
        await using (var aGame = await StartAsync())
        {
            await Match3Page.WaitSettledAsync(aGame);
            await FireworksAsync(aGame, aReport, "fireworks", false);
            var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
            await ThrottleAsync(aCdp, 4);
            await FireworksAsync(aGame, aReport, "fireworks, CPU throttled 4x", false);
            await ThrottleAsync(aCdp, 1);
            await FireworksAsync(aGame, aReport, "fireworks, live particles counted (their walk follows the frame's timing)", true);
        }
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "effects-frame-times.txt"), aReport.ToString());
    }

    /// <summary>A bomb dragged onto a row arrow on one row and a big bomb onto a column arrow lower down, timed until the board is at rest.</summary>
    private static async Task CascadeAsync(GamePage pGame, System.Text.StringBuilder pReport, string pLabel, int pRowA, int pRowB)
    {
        Assert.True(await TurnAsync(pGame, pRowA, 5, RuneIds.RUNE_BOMB));
        Assert.True(await TurnAsync(pGame, pRowA, 6, RuneIds.RUNE_ARROW_ROW));
        Assert.True(await TurnAsync(pGame, pRowB, 11, RuneIds.RUNE_BOMB_BIG));
        Assert.True(await TurnAsync(pGame, pRowB + 1, 11, RuneIds.RUNE_ARROW_COL));
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        await Match3Page.DragAsync(pGame, (pRowA, 5), (pRowA, 6));
        await Match3Page.DragAsync(pGame, (pRowB, 11), (pRowB + 1, 11));
        await Match3Page.WaitSettledAsync(pGame);
        GamePage.AppendRun(pReport, pLabel, await pGame.ProbeReportAsync());
    }

    /// <summary>Times the fireworks from their start to the board at rest after them; optionally counting live particles.</summary>
    private static async Task FireworksAsync(GamePage pGame, System.Text.StringBuilder pReport, string pLabel, bool pCount)
    {
        Assert.True(await pGame.Page.EvaluateAsync<bool>("() => gameProbe.fireworks()"));
        await Match3Page.WaitForAsync(pGame, "() => gameProbe.match3('fireworks') === '1'", 10);
        // The first of the 20 steps comes after the referee's 3 s delay.
        await Task.Delay(TimeSpan.FromSeconds(2.9));
        await pGame.Page.EvaluateAsync("() => gameProbe.reset()");
        if (pCount) await pGame.Page.EvaluateAsync("() => gameProbe.countParticles(true)");
        await Match3Page.WaitForAsync(pGame, "() => gameProbe.match3('fireworks') === '0'", 60);
        await Match3Page.WaitSettledAsync(pGame);
        var aRun = await pGame.ProbeReportAsync();
        if (pCount) await pGame.Page.EvaluateAsync("() => gameProbe.countParticles(false)");
        GamePage.AppendRun(pReport, pLabel, aRun);
    }

    private static Task ThrottleAsync(Microsoft.Playwright.ICDPSession pCdp, int pRate) =>
        pCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = pRate });

    private async Task<GamePage> StartAsync()
    {
        var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        try
        {
            await Match3Page.StartTestPlayAsync(aGame, 0, SetPath, LevelSetFile.Write(EffectsFixture.Set()));
            return aGame;
        }
        catch
        {
            await aGame.DisposeAsync();
            throw;
        }
    }

    private static Task<bool> TurnAsync(GamePage pGame, int pRow, int pColumn, int pRuneId) =>
        pGame.Page.EvaluateAsync<bool>("([r, c, id]) => gameProbe.turnRune(r, c, id)", new[] { pRow, pColumn, pRuneId });

    private static void AssertNoProblems(GamePage pGame) =>
        // A first start finds no player files yet (nor a save of the new profile).
        Assert.DoesNotContain(pGame.Problems, static p => !p.Contains("is not in the data folder", StringComparison.Ordinal)
            && !p.Contains("_LoadSave()", StringComparison.Ordinal));
}
