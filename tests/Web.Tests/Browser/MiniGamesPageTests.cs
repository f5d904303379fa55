/*
 * Plays two board-game levels through the real page and checks both the screens and the saved
 * result. Each test opens a level with tutorials on, passes through CloseHelpAsync, waits for the
 * board to be ready and then lets a probe hook bring about the win or the loss. The manager's
 * state "WaitForStateChange" marks the end of play in both. The save is read from browser storage
 * only after the scene has become MainMenu, and its level entry is found by the same index as the
 * level query value.
 */
using System.Text.Json;
using Game.Match3;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The "MiniGames" scene opened directly in the real page (<c>?scene=MiniGames&amp;set=BoardGames&amp;level=N</c>) on a
/// new profile: a memory level, its help page closed, played by the test hook's bot to the win object, whose OK leaves
/// the scene; a jigsaw level lost to the lose dialog once its move limit is met.
/// </summary>
[Collection(BrowserCollection4.Name)]
[Trait("Category", "MiniGamesScene")]
public sealed class MiniGamesPageTests
{
    /// <summary>The profile a screen opened directly makes when there is none.</summary>
    private const string Player = "Player";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public MiniGamesPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>
    /// The probe gives field values as text, so callers compare with strings such as "True" or "3".
    /// Type and field travel as one array, which the script takes apart.
    /// </summary>
    private static Task<string> FieldAsync(GamePage pGame, string pType, string pField) =>
        pGame.Page.EvaluateAsync<string>("([t, f]) => gameProbe.field(t, f)", new object[] { pType, pField });

    /// <summary>The new profile's first level of a board game opens its help page: it is read and closed.</summary>
    private async Task CloseHelpAsync(GamePage pGame, string pPage, string pShot)
    {
        // The page name is placed in a quoted script string, so it must hold no quote. The long
        // limit also covers the time the scene needs to start.
        await Match3Page.WaitForAsync(pGame, $"() => gameProbe.field('MiniGameHelp', 'mHelpShowing') === '{pPage}'", 60);
        await Task.Delay(TimeSpan.FromSeconds(2));
        await Match3Page.ShotAsync(pGame, mOutput, pShot);
        await Match3Page.ClickAsync(pGame, "ButtonClose");
        // Returning only at "None" keeps the caller's next steps from running while the help page
        // is still up.
        await Match3Page.WaitForAsync(pGame, "() => gameProbe.field('MiniGameHelp', 'mHelpShowing') === 'None'", 10);
    }

    [BrowserFact]
    public async Task AMemoryLevelIsPlayedToTheWinObjectWhoseOkSavesAndLeavesTheScene()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "MiniGames", pQuery: "set=BoardGames&level=0", pTutorials: true);
        await CloseHelpAsync(aGame, "Memory", "minigames-memory-help.png");
        // Only the start of the state text is compared, so whatever follows "playing" does not
        // matter.
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.memory('state').startsWith('playing')", 30);
        await Task.Delay(TimeSpan.FromSeconds(1));
        await Match3Page.ShotAsync(aGame, mOutput, "minigames-memory-hud.png");
        Assert.Equal("GamePlay", await FieldAsync(aGame, "MiniGameManager", "mState"));

        // The call only starts the bot and must return true; the win itself is polled for below,
        // with up to 240 seconds for the whole game.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.runBoardBot()"));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.boardBotState() === 'won'", 240);
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('MiniGameManager', 'mState') === 'WaitForStateChange'", 30);
        await Task.Delay(TimeSpan.FromSeconds(1));
        await Match3Page.ShotAsync(aGame, mOutput, "minigames-memory-win-object.png");
        // The stars on the win object are compared here and the saved stars further down, so a
        // result that is shown but not stored fails the test.
        Assert.Equal("3", await FieldAsync(aGame, "MiniGameWinDialog", "mStarsShown"));

        await Match3Page.ClickAsync(aGame, "ButtonOk");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 30);
        // A save is stored under the upper-case hexadecimal MD5 of the profile name, followed by
        // ".json".
        var aSaveText = await aGame.Page.EvaluateAsync<string?>("n => gameProbe.readData(n)", Engine.Crypto.Md5.HexUpper(Player) + ".json");
        Assert.False(string.IsNullOrEmpty(aSaveText), "the new profile's save is not in the page's storage");
        using var aSave = JsonDocument.Parse(aSaveText!);
        var aLevel = aSave.RootElement.GetProperty("mPlayerStats").GetProperty("mLevelStats")[0];
        Assert.Equal(3, aLevel.GetProperty("mStars").GetInt32());
        Assert.True(aLevel.GetProperty("mScore").GetInt32() >= 130000);
        // Only problems that mention "MiniGame" fail the test; other reported problems are let
        // through.
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("MiniGame", StringComparison.Ordinal));
    }

    [BrowserFact]
    public async Task AJigsawLevelWhoseMoveLimitIsMetEndsInTheLoseDialogAndLeaves()
    {
        // Here level=1 selects the second entry of mLevelStats, and lose=MOVES goes with the move
        // limit used below.
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "MiniGames", pQuery: "set=BoardGames&level=1&lose=MOVES", pTutorials: true);
        await CloseHelpAsync(aGame, "Jigsaw", "minigames-jigsaw-help.png");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('JigsawBoardManager', 'mInit') === 'True'", 30);
        await Task.Delay(TimeSpan.FromSeconds(1.5));
        await Match3Page.ShotAsync(aGame, mOutput, "minigames-jigsaw-scattered-hud.png");

        // The test moves no piece: it passes 0 to the hook and expects the manager to leave play
        // by itself.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.miniGamesMoveLimit(0)"));
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.field('MiniGameManager', 'mState') === 'WaitForStateChange'", 30);
        await Task.Delay(TimeSpan.FromSeconds(1.2));
        await Match3Page.ShotAsync(aGame, mOutput, "minigames-jigsaw-lose-dialog.png");
        // The dialog has to be looked up before the scene changes, because nothing is clicked
        // after it: the return to MainMenu is only waited for.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => !!gameProbe.find('UILoseDialog')"), "the lose dialog is not on the screen");
        await Match3Page.WaitForAsync(aGame, "() => gameProbe.scene() === 'MainMenu'", 30);
        var aSaveText = await aGame.Page.EvaluateAsync<string?>("n => gameProbe.readData(n)", Engine.Crypto.Md5.HexUpper(Player) + ".json");
        using var aSave = JsonDocument.Parse(aSaveText!);
        // The profile is new and the level is lost once, so the count must be exactly 1.
        Assert.Equal(1, aSave.RootElement.GetProperty("mPlayerStats").GetProperty("mLevelStats")[1].GetProperty("mLosses").GetInt32());
        Assert.DoesNotContain(aGame.Problems, static p => p.Contains("MiniGame", StringComparison.Ordinal));
    }
}
