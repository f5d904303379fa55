using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// A text field of the demo scene ("Name", at most 20 letters) edited through the page's own text input laid over
/// it: typed keys, inserted text (what a composition of letters or a paste hands the input), the limit the game
/// keeps, Enter, and a tap with touch.
/// </summary>
[Collection(BrowserCollection2.Name)]
[Trait("Category", "TextEntry")]
public sealed class TextEntryPageTests
{
    private const string Input = "#game-text-entry";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public TextEntryPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    private static Task<bool> InputHasFocusAsync(GamePage pGame) =>
        pGame.Page.EvaluateAsync<bool>("s => document.activeElement === document.querySelector(s)", Input);

    private static Task<string> InputValueAsync(GamePage pGame) => pGame.Page.InputValueAsync(Input);

    private async Task ShotAsync(GamePage pGame, string pName)
    {
        var aShot = Path.Combine(TestEnvironment.OutputFolder, $"text-entry-{pName}.png");
        await pGame.Page.ScreenshotAsync(new PageScreenshotOptions { Path = aShot });
        mOutput.WriteLine($"Screenshot: {aShot}");
    }

    [BrowserFact]
    public async Task TypedAndInsertedLettersReachTheFieldUpToItsLimitAndEnterEndsTheEditing()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Demo");
        var aField = await aGame.FindAsync("Name");
        Assert.False(await aGame.Page.Locator(Input).IsVisibleAsync());

        await aGame.Page.Mouse.ClickAsync((float)aField.CentreX, (float)aField.CentreY);
        await aGame.WaitFramesAsync(3);
        Assert.True(await aGame.Page.Locator(Input).IsVisibleAsync());
        Assert.True(await InputHasFocusAsync(aGame));
        var aBox = (await aGame.Page.Locator(Input).BoundingBoxAsync())!;
        Assert.InRange(aBox.X + aBox.Width / 2, aField.X, aField.X + aField.W);
        Assert.InRange(aBox.Y + aBox.Height / 2, aField.Y, aField.Y + aField.H);

        await aGame.Page.Keyboard.TypeAsync("Аня ");
        await aGame.Page.Keyboard.InsertTextAsync("Ёлкина-Щербакова Мария");
        await aGame.WaitFramesAsync(3);
        await ShotAsync(aGame, "typed");
        // The game keeps 20 letters, and the input shows what the game kept.
        Assert.Equal("Аня Ёлкина-Щербакова", await InputValueAsync(aGame));

        await aGame.Page.Keyboard.PressAsync("Backspace");
        await aGame.WaitFramesAsync(2);
        Assert.Equal("Аня Ёлкина-Щербаков", await InputValueAsync(aGame));

        // Enter ends the editing in the game: the input gives the keyboard back and stays over the field for a tap.
        await aGame.Page.Keyboard.PressAsync("Enter");
        await aGame.WaitFramesAsync(3);
        Assert.False(await InputHasFocusAsync(aGame));
        await ShotAsync(aGame, "after-enter");

        await aGame.Page.Locator(Input).ClickAsync();
        await aGame.WaitFramesAsync(3);
        Assert.True(await InputHasFocusAsync(aGame));
        await aGame.Page.Keyboard.PressAsync("End");
        await aGame.Page.Keyboard.TypeAsync("ах");
        await aGame.WaitFramesAsync(2);
        Assert.Equal("Аня Ёлкина-Щербакова", await InputValueAsync(aGame));
        Assert.Empty(aGame.Problems);
    }

    [BrowserFact]
    public async Task WithTouchATapOnTheFieldPutsTheKeyboardIntoTheInput()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 1366, Height = 768 },
            DeviceScaleFactor = 1,
            HasTouch = true,
            IsMobile = true,
        }, pScene: "Demo");
        var aField = await aGame.FindAsync("Name");

        await aGame.Page.Touchscreen.TapAsync((float)aField.CentreX, (float)aField.CentreY);
        await aGame.WaitFramesAsync(3);
        Assert.True(await InputHasFocusAsync(aGame));
        await aGame.Page.Keyboard.InsertTextAsync("Жора");
        await aGame.WaitFramesAsync(2);
        Assert.Equal("Жора", await InputValueAsync(aGame));
        await ShotAsync(aGame, "touch");
    }

    /// <summary>
    /// The name prompt as the game opens it (the spawner's text-entry dialog, Cancel hidden, at most 20 letters) over the
    /// main menu: the input covers the dialog's field and has the keyboard at once; OK with nothing typed keeps the
    /// dialog with its OK usable; a Cyrillic name typed and confirmed is the answer and the dialog goes.
    /// </summary>
    [BrowserFact]
    public async Task TheNamePromptTakesACyrillicNameThroughThePageInputAndAnEmptyOkKeepsItOpen()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: "Logo");
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.scene() === 'MainMenu'", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
        // A returning player, so that the menu does not ask for a name itself: the prompt here is the only dialog.
        Assert.Equal(string.Empty, await aGame.Page.EvaluateAsync<string>("n => gameProbe.plantPlayer(n)", "Ann"));
        await aGame.Page.ReloadAsync();
        await aGame.WaitReadyAsync();
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.scene() === 'MainMenu'", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.spawnTextEntry('Enter your name', 20, false)"));
        await aGame.WaitFramesAsync(40);
        await ShotAsync(aGame, "prompt");
        var aField = await aGame.FindAsync("TextEntry");
        var aBox = (await aGame.Page.Locator(Input).BoundingBoxAsync())!;
        Assert.InRange(aBox.X + aBox.Width / 2, aField.X, aField.X + aField.W);
        Assert.InRange(aBox.Y + aBox.Height / 2, aField.Y, aField.Y + aField.H);
        Assert.True(await InputHasFocusAsync(aGame));

        var aOk = await aGame.FindAsync("OKButton2");
        await aGame.Page.Mouse.ClickAsync((float)aOk.CentreX, (float)aOk.CentreY);
        await aGame.WaitFramesAsync(30);
        Assert.Equal([""], await aGame.Page.EvaluateAsync<string[]>("() => gameProbe.dialogAnswers()"));
        Assert.True(await aGame.Page.Locator(Input).IsVisibleAsync());
        Assert.True(await InputHasFocusAsync(aGame));

        await aGame.Page.Keyboard.TypeAsync("Аня");
        await aGame.WaitFramesAsync(2);
        await ShotAsync(aGame, "prompt-typed");
        await aGame.Page.Mouse.ClickAsync((float)aOk.CentreX, (float)aOk.CentreY);
        await aGame.WaitFramesAsync(30);
        Assert.Equal(["", "Аня"], await aGame.Page.EvaluateAsync<string[]>("() => gameProbe.dialogAnswers()"));
        Assert.False(await aGame.Page.Locator(Input).IsVisibleAsync());
        await ShotAsync(aGame, "prompt-closed");
        // A first start: the only errors are the missing profile list and settings file.
        Assert.All(aGame.Problems, p => Assert.Contains("is not in the data folder", p, StringComparison.Ordinal));
    }
}
