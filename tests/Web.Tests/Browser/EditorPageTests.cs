/*
 * Works the level editor in a real browser page and checks what comes of it. Every test opens its
 * own page on the editor scene, finds controls by their names in the game, sends mouse, key or
 * touch input at their centres and lets a few frames pass so that the game has handled it. Results
 * are read back through the page's gameProbe object: the editor's state, the cells' square types
 * and the saved text of a set. A set has to be loaded by name before it is edited, saved or
 * played, and each save goes under a name of the test's own. The last two tests mainly measure,
 * and write their reports to the output folder.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.Playwright;
using Xunit;
using Xunit.Abstractions;

namespace Web.Tests.Browser;

/// <summary>
/// The match-3 level editor in the real page (<c>?scene=GameEditor</c>), worked with the keyboard, the mouse and a
/// finger as a level designer would: load the shipped set by name, paint cells by dragging, choose from the lists, type
/// limits and percentages, save, reload, export, import through the file chooser, and test-play a level.
/// </summary>
[Collection(BrowserCollection4.Name)]
[Trait("Category", "Editors")]
public sealed class EditorPageTests
{
    /// <summary>
    /// Selector of the page's text input, which has the focus while a field of the editor is being
    /// edited; typed keys go there.
    /// </summary>
    private const string Input = "#game-text-entry";
    /// <summary>
    /// This input is not in the page until Import is pressed, so its appearance is the sign that
    /// the press was handled.
    /// </summary>
    private const string FilePicker = "#game-file-picker";
    private const string Scene = "GameEditor";
    /// <summary>
    /// Typed into the file name field to load the set, and also the name the editor then reports as
    /// its file.
    /// </summary>
    private const string Shipped = "Levels/LevelSet1";

    private readonly BrowserSession mSession;
    private readonly ITestOutputHelper mOutput;

    public EditorPageTests(BrowserSession pSession, ITestOutputHelper pOutput)
    {
        mSession = pSession;
        mOutput = pOutput;
    }

    /// <summary>
    /// Number is 0 right after a set is loaded or imported and -1 on the return from a test play.
    /// Pending is true while a test play is under way.
    /// </summary>
    private sealed record EditorState(string Scene, string File, int Levels0, int Levels1, int Number, int Difficulty, bool Pending, string Dialog);

    /// <summary>
    /// The page turns the whole state into one string, so all the values come from the same moment.
    /// A string that is null in the page becomes empty here, while a property that is missing
    /// altogether throws.
    /// </summary>
    private static async Task<EditorState> StateAsync(GamePage pGame)
    {
        var aText = await pGame.Page.EvaluateAsync<string>("() => JSON.stringify(gameProbe.editor())");
        using var aJson = JsonDocument.Parse(aText);
        var aRoot = aJson.RootElement;
        return new EditorState(aRoot.GetProperty("scene").GetString() ?? "", aRoot.GetProperty("file").GetString() ?? "",
            aRoot.GetProperty("levels0").GetInt32(), aRoot.GetProperty("levels1").GetInt32(), aRoot.GetProperty("number").GetInt32(),
            aRoot.GetProperty("difficulty").GetInt32(), aRoot.GetProperty("pending").GetBoolean(), aRoot.GetProperty("dialog").GetString() ?? "");
    }

    /// <summary>
    /// The array is indexed by the number in a cell's name, so entry 61 belongs to "Cell61". A row
    /// holds 15 cells, which puts cell 61 in row 4, column 1, both counted from 0.
    /// </summary>
    private static Task<int[]> CellsAsync(GamePage pGame) => pGame.Page.EvaluateAsync<int[]>("() => gameProbe.editorCells()");

    /// <summary>
    /// Gives the text stored under the name, or an empty string while nothing is saved there; the
    /// tests rely on that to tell whether a save has happened. The name goes in as an argument, so
    /// it needs no escaping in the script.
    /// </summary>
    private static Task<string> SavedAsync(GamePage pGame, string pName) => pGame.Page.EvaluateAsync<string>("n => gameProbe.editorSaved(n)", pName);

    /// <summary>
    /// Screenshots go to the output folder under a fixed name, so a later run replaces them.
    /// </summary>
    private async Task ShotAsync(GamePage pGame, string pName)
    {
        var aShot = Path.Combine(TestEnvironment.OutputFolder, $"editor-{pName}.png");
        await pGame.Page.ScreenshotAsync(new PageScreenshotOptions { Path = aShot });
        mOutput.WriteLine($"Screenshot: {aShot}");
    }

    /// <summary>
    /// The position is looked up anew for every click, because lists, fields and panels may have
    /// changed the layout since the last one. Without the three frames the next step could read the
    /// state before the game has handled the click.
    /// </summary>
    private static async Task ClickAsync(GamePage pGame, string pName)
    {
        var aRect = await pGame.FindAsync(pName);
        await pGame.Page.Mouse.ClickAsync((float)aRect.CentreX, (float)aRect.CentreY);
        await pGame.WaitFramesAsync(3);
    }

    /// <summary>Clicks a field, selects what it holds, types the text and ends the edit with Enter.</summary>
    private static async Task TypeIntoAsync(GamePage pGame, string pField, string pText)
    {
        // The click must come first: it gives the text input the focus that the keys below depend
        // on.
        await ClickAsync(pGame, pField);
        // Emptying the input makes the typed text replace the old value instead of being added to
        // it.
        await pGame.Page.Locator(Input).FillAsync(string.Empty);
        // The text is sent as real key presses rather than filled in, so it passes through the
        // same key handling as a designer's typing.
        await pGame.Page.Keyboard.TypeAsync(pText);
        await pGame.Page.Keyboard.PressAsync("Enter");
        await pGame.WaitFramesAsync(3);
    }

    /// <summary>
    /// Leaves the loaded name in the file name field, so a test that saves types a new name first
    /// or it would save under the loaded one.
    /// </summary>
    private static async Task LoadAsync(GamePage pGame, string pName)
    {
        await TypeIntoAsync(pGame, "LevelDataFileName", pName);
        await ClickAsync(pGame, "Load");
    }

    /// <summary>Presses on the first cell, moves through the others a few steps at a time, and releases.</summary>
    private static async Task DragAsync(GamePage pGame, params int[] pCells)
    {
        // At least one cell is needed, since the first is read without a check.
        var aFirst = await pGame.FindAsync("Cell" + pCells[0]);
        await pGame.Page.Mouse.MoveAsync((float)aFirst.CentreX, (float)aFirst.CentreY);
        await pGame.Page.Mouse.DownAsync();
        // The game has to see the button go down over the first cell before the pointer leaves it,
        // or the stroke would begin somewhere else.
        await pGame.WaitFramesAsync(2);
        foreach (var aCell in pCells.Skip(1))
        {
            var aRect = await pGame.FindAsync("Cell" + aCell);
            // The intermediate steps make the pointer travel across the cells as a hand would,
            // instead of jumping from centre to centre.
            await pGame.Page.Mouse.MoveAsync((float)aRect.CentreX, (float)aRect.CentreY, new MouseMoveOptions { Steps = 3 });
            await pGame.WaitFramesAsync(1);
        }
        await pGame.Page.Mouse.UpAsync();
        await pGame.WaitFramesAsync(3);
    }

    /// <summary>
    /// All the edits are made on the first level of the set, which is why the saved text is checked
    /// at mLevels0[0]. The changed set is saved as EdCopy, not under the shipped name.
    /// </summary>
    [BrowserFact]
    public async Task ASetIsLoadedByNamePaintedByDraggingEditedInTheListsAndFieldsSavedAndFoundAgainAfterAReload()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: Scene);
        await LoadAsync(aGame, Shipped);
        var aState = await StateAsync(aGame);
        Assert.Equal((Shipped, 0, 0), (aState.File, aState.Number, aState.Difficulty));
        Assert.True(aState.Levels0 > 0);
        await ShotAsync(aGame, "loaded");

        // A row of cells painted with the square type 2 (COVERED_TWICE): the press cell is not painted.
        var aBefore = await CellsAsync(aGame);
        await ClickAsync(aGame, "Square2");
        await DragAsync(aGame, 61, 62, 63, 64, 65);
        var aAfter = await CellsAsync(aGame);
        Assert.Equal(aBefore[61], aAfter[61]);
        for (var i = 62; i <= 65; i++) Assert.Equal(2, aAfter[i]);
        await ShotAsync(aGame, "painted");

        // Game mode SLIDER (option 3) and the second background from the lists, a move limit, a rune percentage.
        await ClickAsync(aGame, "GameModeDropdown");
        // List items are named by their position, so the name only has a meaning for the list just
        // opened; each list is therefore opened immediately before its item is clicked.
        await ClickAsync(aGame, "Item 3");
        await ClickAsync(aGame, "LevelBGDropdown");
        await ClickAsync(aGame, "Item 1");
        await TypeIntoAsync(aGame, "LoseValueTextMoves", "27");
        // The rune has to be shown and picked before the percentage is typed, as the percentage is
        // entered for the picked rune.
        await ClickAsync(aGame, "ShowRunes");
        await ClickAsync(aGame, "Rune7");
        await TypeIntoAsync(aGame, "RuneSpawnPercent", "12.5");
        await ShotAsync(aGame, "edited");

        await TypeIntoAsync(aGame, "LevelDataFileName", "EdCopy");
        await ClickAsync(aGame, "Save");
        var aSaved = await SavedAsync(aGame, "EdCopy");
        Assert.NotEqual(string.Empty, aSaved);
        using (var aJson = JsonDocument.Parse(aSaved))
        {
            var aLevel = aJson.RootElement.GetProperty("mLevels0")[0];
            // What is saved is the mode's own value, not its place in the list: item 3 is stored
            // as 7. In the same way item 1 of the backgrounds is stored by its name.
            Assert.Equal(7, aLevel.GetProperty("mGamePlayMode").GetInt32());
            Assert.Equal(27f, aLevel.GetProperty("mLoseVals")[0].GetSingle());
            Assert.Equal("OldMill", aLevel.GetProperty("mBackGroundImg").GetString());
            // Runes and percentages are parallel lists, so the percentage of rune 7 stands at the
            // index where 7 stands among the runes. If the rune were missing, the index would be
            // -1 and the lookup would throw.
            var aRunes = aLevel.GetProperty("mAllowedNormalRunes").EnumerateArray().Select(static r => r.GetInt32()).ToList();
            // 12.5 has an exact binary form, so it can be compared without a tolerance.
            Assert.Equal(12.5f, aLevel.GetProperty("mAllowedNormalRunePercentages")[aRunes.IndexOf(7)].GetSingle());
        }

        // The page reloaded: the set is loaded again by its name from the browser's storage.
        await aGame.Page.ReloadAsync();
        // The reload starts the game afresh, so no control can be looked up until it is ready
        // again.
        await aGame.WaitReadyAsync();
        await LoadAsync(aGame, "EdCopy");
        Assert.Equal("EdCopy", (await StateAsync(aGame)).File);
        var aReloaded = await CellsAsync(aGame);
        for (var i = 62; i <= 65; i++) Assert.Equal(2, aReloaded[i]);
        // Comparing the whole text shows that neither the reload nor the load changed anything in
        // the stored set.
        Assert.Equal(aSaved, await SavedAsync(aGame, "EdCopy"));
    }

    /// <summary>
    /// The set makes a full round: saved, written to a file, imported under the file's name,
    /// exported and compared byte for byte with the first save.
    /// </summary>
    [BrowserFact]
    public async Task ImportThroughThePagesFileInputStoresTheFilesBytesAndExportDownloadsExactlyTheSavedBytes()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: Scene);
        await LoadAsync(aGame, Shipped);
        await TypeIntoAsync(aGame, "LevelDataFileName", "EdExport");
        await ClickAsync(aGame, "Save");
        var aSaved = await SavedAsync(aGame, "EdExport");
        Assert.NotEqual(string.Empty, aSaved);

        // Import first (a file of the saved bytes through the file chooser), then export what was imported.
        var aPath = Path.Combine(TestEnvironment.OutputFolder, "EdImport.json");
        // GetBytes adds no byte order mark, so the file holds just the saved text.
        await File.WriteAllBytesAsync(aPath, Encoding.UTF8.GetBytes(aSaved));
        var aImport = await aGame.FindAsync("Import");
        // The press on Import opens the page's file input inside the gesture (the picker itself is the browser's);
        // the file is then chosen on that input, as the picker would choose it.
        Assert.Equal(0, await aGame.Page.Locator(FilePicker).CountAsync());
        // A bare click is enough here, because the next line waits for the file input itself
        // rather than for a number of frames.
        await aGame.Page.Mouse.ClickAsync((float)aImport.CentreX, (float)aImport.CentreY);
        await aGame.Page.WaitForFunctionAsync($"() => document.querySelector('{FilePicker}') !== null", null, new PageWaitForFunctionOptions { Timeout = 15_000 });
        Assert.Equal(".json", await aGame.Page.Locator(FilePicker).GetAttributeAsync("accept"));
        await aGame.Page.Locator(FilePicker).SetInputFilesAsync(aPath);
        // The imported set is named after the file without its extension, so EdImport.json arrives
        // as EdImport. Reading the file takes an unknown number of frames, hence the wait on the
        // name.
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.editor().file === 'EdImport'", null, new PageWaitForFunctionOptions { Timeout = 30_000 });
        Assert.Equal(aSaved, await SavedAsync(aGame, "EdImport"));
        Assert.Equal(0, (await StateAsync(aGame)).Number);

        IDownload aExport;
        // A timeout alone would not tell why no download came, so it is turned into a failure that
        // carries the editor's dialog text and the page's problems, with a screenshot beside it.
        try
        {
            aExport = await FindForDownloadAsync(aGame, "Export");
        }
        catch (TimeoutException)
        {
            await ShotAsync(aGame, "export-failed");
            throw new Xunit.Sdk.XunitException($"No download came; the editor says: {(await StateAsync(aGame)).Dialog}; problems: {string.Join(" | ", aGame.Problems)}");
        }
        Assert.Equal("EdImport.json", aExport.SuggestedFilename);
        // Saved under another name than the imported file, which lies in the same folder and would
        // otherwise be overwritten.
        var aExported = Path.Combine(TestEnvironment.OutputFolder, "EdExport.json");
        await aExport.SaveAsAsync(aExported);
        // Bytes are compared rather than text, so an added byte order mark or a changed line
        // ending would also fail.
        Assert.Equal(Encoding.UTF8.GetBytes(aSaved), await File.ReadAllBytesAsync(aExported));
    }

    /// <summary>
    /// The button is found first and the click is made inside the waiting call, so that the wait is
    /// already listening when the download begins and a quick one is not missed.
    /// </summary>
    private static async Task<IDownload> FindForDownloadAsync(GamePage pGame, string pButton)
    {
        var aRect = await pGame.FindAsync(pButton);
        return await pGame.Page.RunAndWaitForDownloadAsync(async () =>
        {
            await pGame.Page.Mouse.ClickAsync((float)aRect.CentreX, (float)aRect.CentreY);
            await pGame.WaitFramesAsync(3);
        }, new PageRunAndWaitForDownloadOptions { Timeout = 15_000 });
    }

    [BrowserFact]
    public async Task PlayRunsTheLevelInTheGameAndItsEndComesBackToTheEditorWithTheSetInMemory()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: Scene);
        await LoadAsync(aGame, Shipped);
        await TypeIntoAsync(aGame, "LevelDataFileName", "EdPlay");
        // Moves off the first level, so the play starts from another level than the one a load
        // shows.
        await ClickAsync(aGame, "Next");
        var aStart = DateTime.UtcNow;
        await ClickAsync(aGame, "Play");
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.editor().scene === 'Game'", null, new PageWaitForFunctionOptions { Timeout = 60_000 });
        mOutput.WriteLine($"Play to the level scene: {(DateTime.UtcNow - aStart).TotalMilliseconds:0} ms (under the machine's load)");
        Assert.True((await StateAsync(aGame)).Pending);
        // The bot plays the board, so the screenshot shows the level being played.
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.runBot()"));
        // The scene is there before the board can be played; the bot leaving its "none" and
        // "waiting" states marks the point at which play has begun.
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.botState() !== 'none' && gameProbe.botState() !== 'waiting'", null, new PageWaitForFunctionOptions { Timeout = 60_000 });
        mOutput.WriteLine($"Play to the test level's first playable frame: {(DateTime.UtcNow - aStart).TotalMilliseconds:0} ms (under the machine's load)");
        await aGame.WaitFramesAsync(60);
        await ShotAsync(aGame, "test-play");

        // The same variable now times the way back, from the end of the test play to the editor.
        aStart = DateTime.UtcNow;
        Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.editorEndTestPlay()"));
        await aGame.Page.WaitForFunctionAsync("() => gameProbe.editor().scene === 'GameEditor'", null, new PageWaitForFunctionOptions { Timeout = 60_000 });
        await aGame.WaitFramesAsync(5);
        mOutput.WriteLine($"End of the test play to the editor: {(DateTime.UtcNow - aStart).TotalMilliseconds:0} ms (under the machine's load)");
        var aState = await StateAsync(aGame);
        // The test never presses Save for EdPlay, so the name and the levels come from the set
        // kept in memory. Number is -1 on the return, unlike the 0 after a load.
        Assert.Equal(("EdPlay", false, -1), (aState.File, aState.Pending, aState.Number));
        Assert.True(aState.Levels0 > 1);
        await ShotAsync(aGame, "back-from-test-play");
    }

    [BrowserFact]
    public async Task WithTouchATapPicksAPaletteButtonADragPaintsCellsAndATapOnAFieldOpensTheTextInput()
    {
        // A desktop-sized screen with touch switched on, so the layout stays that of the mouse
        // tests and only the input differs.
        var aOptions = new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = 1366, Height = 768 }, HasTouch = true };
        await using var aGame = await GamePage.OpenAsync(mSession, aOptions, pScene: Scene);
        var aSquare = await aGame.FindAsync("Square5");
        await aGame.Page.Touchscreen.TapAsync((float)aSquare.CentreX, (float)aSquare.CentreY);
        await aGame.WaitFramesAsync(3);

        // Playwright's touchscreen only taps, so the drag is sent as single touch events over the
        // browser's debugging protocol.
        var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
        var aCells = new[] { 20, 21, 22, 23 };
        var aFirst = await aGame.FindAsync("Cell" + aCells[0]);
        await TouchAsync(aCdp, "touchStart", aFirst.CentreX, aFirst.CentreY);
        await aGame.WaitFramesAsync(2);
        foreach (var aCell in aCells.Skip(1))
        {
            var aRect = await aGame.FindAsync("Cell" + aCell);
            await TouchAsync(aCdp, "touchMove", aRect.CentreX, aRect.CentreY);
            await aGame.WaitFramesAsync(2);
        }
        // The protocol wants an empty list of touch points when the last finger is lifted, which
        // is why this event does not go through TouchAsync.
        await aCdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object> { ["type"] = "touchEnd", ["touchPoints"] = Array.Empty<object>() });
        await aGame.WaitFramesAsync(3);
        var aTypes = await CellsAsync(aGame);
        for (var i = 21; i <= 23; i++) Assert.Equal(5, aTypes[i]);
        // As with the mouse, the cell where the stroke starts is left unpainted.
        Assert.NotEqual(5, aTypes[20]);

        var aField = await aGame.FindAsync("LevelDataFileName");
        await aGame.Page.Touchscreen.TapAsync((float)aField.CentreX, (float)aField.CentreY);
        await aGame.WaitFramesAsync(3);
        Assert.True(await aGame.Page.EvaluateAsync<bool>("s => document.activeElement === document.querySelector(s)", Input));
        await ShotAsync(aGame, "touch");
    }

    /// <summary>
    /// Being a record, it compares by value, so one assertion can check focus, text, selection and
    /// keyboard mode together.
    /// </summary>
    private sealed record EntryState(bool Focused, string Value, int SelectionStart, int SelectionEnd, string Mode);

    /// <summary>
    /// The values travel as an array, so the order in the script and the indexes read below must be
    /// changed together. The script throws if the text input is not in the page.
    /// </summary>
    private static async Task<EntryState> EntryAsync(GamePage pGame)
    {
        var aText = await pGame.Page.EvaluateAsync<string>(
            "s => { const i = document.querySelector(s); return JSON.stringify([document.activeElement === i, i.value, i.selectionStart, i.selectionEnd, i.inputMode]); }", Input);
        using var aJson = JsonDocument.Parse(aText);
        var aRoot = aJson.RootElement;
        return new EntryState(aRoot[0].GetBoolean(), aRoot[1].GetString() ?? "", aRoot[2].GetInt32(), aRoot[3].GetInt32(), aRoot[4].GetString() ?? "");
    }

    [BrowserFact]
    public async Task ANumberFieldTakesOnlyNumberKeysAndTabAndShiftTabMoveToTheNeighbouringFieldWithItsTextSelected()
    {
        await using var aGame = await GamePage.OpenAsync(mSession, pScene: Scene);
        await LoadAsync(aGame, Shipped);

        // The move limit, typed with a letter and a comma among the digits: only the number's characters stay.
        await ClickAsync(aGame, "LoseValueTextMoves");
        // Selecting the old text lets the first key typed replace it.
        await aGame.Page.Keyboard.PressAsync("Control+A");
        await aGame.Page.Keyboard.TypeAsync("3x5,");
        await aGame.WaitFramesAsync(3);
        // Of the four keys 3, x, 5 and comma only two digits stay, so the caret stands at 2 with
        // nothing selected.
        Assert.Equal(new EntryState(true, "35", 2, 2, "decimal"), await EntryAsync(aGame));

        // Tab: the time limit to its right, its whole text selected; what is typed replaces it.
        await aGame.Page.Keyboard.PressAsync("Tab");
        await aGame.WaitFramesAsync(3);
        var aTime = await EntryAsync(aGame);
        Assert.True(aTime.Focused);
        // The old time limit is not known here, so the selection is measured against the text's
        // own length.
        Assert.Equal((0, aTime.Value.Length), (aTime.SelectionStart, aTime.SelectionEnd));
        await aGame.Page.Keyboard.TypeAsync("90");
        await aGame.WaitFramesAsync(3);
        Assert.Equal("90", (await EntryAsync(aGame)).Value);

        // Tab twice more: the modifier maximum, a whole-number field, offers the number keyboard.
        await aGame.Page.Keyboard.PressAsync("Tab");
        await aGame.WaitFramesAsync(3);
        await aGame.Page.Keyboard.PressAsync("Tab");
        await aGame.WaitFramesAsync(3);
        Assert.Equal("numeric", (await EntryAsync(aGame)).Mode);

        // Shift+Tab three times: back in the move limit, selected.
        for (var i = 0; i < 3; i++)
        {
            // Shift is held over several frames around the Tab press, so the game sees it down
            // when Tab arrives and up again before the next round.
            await aGame.Page.Keyboard.DownAsync("Shift");
            await aGame.WaitFramesAsync(2);
            await aGame.Page.Keyboard.PressAsync("Tab");
            await aGame.WaitFramesAsync(2);
            await aGame.Page.Keyboard.UpAsync("Shift");
            await aGame.WaitFramesAsync(2);
        }
        // Three steps forward were made, so three steps back return to the first field; its
        // selection now runs from 0 to 2, over the whole of "35".
        Assert.Equal(new EntryState(true, "35", 0, 2, "decimal"), await EntryAsync(aGame));
        await aGame.Page.Keyboard.PressAsync("Enter");
        await aGame.WaitFramesAsync(3);
        await ShotAsync(aGame, "number-fields");

        await TypeIntoAsync(aGame, "LevelDataFileName", "EdKeys");
        await ClickAsync(aGame, "Save");
        using var aSaved = JsonDocument.Parse(await SavedAsync(aGame, "EdKeys"));
        var aLimits = aSaved.RootElement.GetProperty("mLevels0")[0].GetProperty("mLoseVals");
        // The first limit is the moves and the second the time. The 90 was never confirmed with
        // Enter in its own field, so this also shows that leaving by Tab keeps the value.
        Assert.Equal((35f, 90f), (aLimits[0].GetSingle(), aLimits[1].GetSingle()));
    }

    /// <summary>
    /// Serves for the start and the moves of a touch. The constant id makes the browser treat all
    /// the events as one finger.
    /// </summary>
    private static Task TouchAsync(ICDPSession pCdp, string pType, double pX, double pY) =>
        pCdp.SendAsync("Input.dispatchTouchEvent", new Dictionary<string, object>
        {
            ["type"] = pType,
            ["touchPoints"] = new object[] { new Dictionary<string, object> { ["x"] = pX, ["y"] = pY, ["id"] = 1 } },
        });
    /// <summary>
    /// A fixed window size and pixel ratio keep the drawing work the same from run to run, so that
    /// the times can be compared.
    /// </summary>
    private static BrowserNewContextOptions FramesScreen() => new()
    {
        ViewportSize = new ViewportSize { Width = 1366, Height = 768 },
        DeviceScaleFactor = 1,
    };

    /// <summary>
    /// The editor's frame times, normally and with the processor throttled 4x (written to "editor-frame-times.txt"):
    /// at rest with a level shown, a stroke painting a row back and forth for 4 s, and a level shown every half second
    /// (each showing rebuilds the 150 cells).
    /// </summary>
    [BrowserFact]
    public async Task TheEditorsFrameTimesWhilePaintingAndShowingLevelsAreReported()
    {
        var aReport = new StringBuilder();
        // Each rate gets a page of its own, so the throttled run does not inherit the state of the
        // normal one.
        foreach (var aRate in new[] { 1, 4 })
        {
            var aLabel = aRate == 1 ? string.Empty : $", CPU throttled {aRate}x";
            await using var aGame = await GamePage.OpenAsync(mSession, FramesScreen(), pScene: Scene);
            await LoadAsync(aGame, Shipped);
            // The last measurement steps between two levels, so a set with only one would measure
            // nothing.
            Assert.True((await StateAsync(aGame)).Levels0 > 1);
            await ClickAsync(aGame, "Square1");
            var aCdp = await aGame.Context.NewCDPSessionAsync(aGame.Page);
            // Slowed only after the load and the choice of the square, so that the preparation
            // runs at full speed.
            await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = aRate });
            try
            {
                await Task.Delay(TimeSpan.FromSeconds(1));
                // The probe is reset before each of the three measurements, so each report covers
                // only what follows its reset.
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                await Task.Delay(TimeSpan.FromSeconds(4));
                GamePage.AppendRun(aReport, $"at rest, a level shown{aLabel}", await aGame.ProbeReportAsync());

                // Row 5 of the window: cells 60 to 74, swept right and left with the button held.
                var aLeft = await aGame.FindAsync("Cell60");
                var aRight = await aGame.FindAsync("Cell74");
                await aGame.Page.Mouse.MoveAsync((float)aLeft.CentreX, (float)aLeft.CentreY);
                await aGame.Page.Mouse.DownAsync();
                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                var aUntil = DateTime.UtcNow.AddSeconds(4);
                // The time is checked only between sweeps, so a sweep begun just before the end is
                // still finished and the run may last a little over 4 s.
                for (var aToRight = true; DateTime.UtcNow < aUntil; aToRight = !aToRight)
                {
                    var aTo = aToRight ? aRight : aLeft;
                    // Cells 60 and 74 lie 14 cell widths apart, so with 15 steps each move is a
                    // little less than one cell (14/15) and no cell is jumped over.
                    await aGame.Page.Mouse.MoveAsync((float)aTo.CentreX, (float)aTo.CentreY, new MouseMoveOptions { Steps = 15 });
                }
                GamePage.AppendRun(aReport, $"painting a row back and forth{aLabel}", await aGame.ProbeReportAsync());
                await aGame.Page.Mouse.UpAsync();
                await aGame.WaitFramesAsync(3);
                // The sweeps painted the row with the square type 1 (COVERED).
                var aCells = await CellsAsync(aGame);
                // Starts at 61 because cell 60 is where the button was pressed.
                for (var c = 61; c <= 74; c++) Assert.Equal(1, aCells[c]);

                await aGame.Page.EvaluateAsync("() => gameProbe.reset()");
                for (var i = 0; i < 8; i++)
                {
                    // Even rounds go forward and odd ones back, so the eight rounds alternate
                    // between the first two levels and never run past the end of the set.
                    await ClickAsync(aGame, i % 2 == 0 ? "Next" : "Previous");
                    await Task.Delay(TimeSpan.FromSeconds(0.5));
                }
                GamePage.AppendRun(aReport, $"a level shown every half second{aLabel}", await aGame.ProbeReportAsync());
            }
            finally
            {
                // Restores full speed even when a check above has failed.
                await aCdp.SendAsync("Emulation.setCPUThrottlingRate", new Dictionary<string, object> { ["rate"] = 1 });
            }
            // Only problems that mention the editor fail the test; others are let through.
            Assert.DoesNotContain(aGame.Problems, static p => p.Contains("Editor", StringComparison.Ordinal));
        }
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "editor-frame-times.txt"), aReport.ToString());
    }

    /// <summary>
    /// The editor's times in the page (written to "editor-times.txt"): the load of the shipped set by name and its
    /// save under a new name, each from the press to the end of the first frame that has it done; a test play from
    /// the press on Play to the test level's first playable frame (its board filled and input on), and from its end
    /// back to the editor's first frame; then, on a phone's screen of 844 x 390 CSS pixels held sideways, a cell's size
    /// in CSS pixels.
    /// </summary>
    [BrowserFact]
    public async Task TheEditorsSaveLoadAndTestPlayTimesAndACellsSizeOnAPhoneAreReported()
    {
        var aReport = new StringBuilder();
        await using (var aGame = await GamePage.OpenAsync(mSession, FramesScreen(), pScene: Scene))
        {
            // The name is typed beforehand, apart from the press on Load, so that typing does not
            // count towards the time.
            await TypeIntoAsync(aGame, "LevelDataFileName", Shipped);
            // The order is the same for every time taken here: set the condition to watch, note
            // the time, press, then wait for the frame that meets it. The condition must still be
            // false when the watch starts, as it is here with no levels loaded.
            await FrameNotes.StartAsync(aGame, "() => gameProbe.editor().levels0 > 0");
            var aAt = await FrameNotes.NowAsync(aGame);
            await ClickAsync(aGame, "Load");
            var (aLoaded, _) = await FrameNotes.WaitAsync(aGame);
            // The invariant culture keeps the numbers in the same form whatever the machine's
            // language.
            aReport.Append(CultureInfo.InvariantCulture, $"load of {Shipped} by name: {aLoaded - aAt:0} ms from the press to the end of the frame that shows it\n");

            await TypeIntoAsync(aGame, "LevelDataFileName", "EdTimed");
            await FrameNotes.StartAsync(aGame, "() => gameProbe.editorSaved('EdTimed') !== ''");
            aAt = await FrameNotes.NowAsync(aGame);
            await ClickAsync(aGame, "Save");
            var (aSaved, _) = await FrameNotes.WaitAsync(aGame);
            // Counted in UTF-8 bytes, because the string's length would count UTF-16 units
            // instead.
            var aBytes = System.Text.Encoding.UTF8.GetByteCount(await SavedAsync(aGame, "EdTimed"));
            aReport.Append(CultureInfo.InvariantCulture, $"save as EdTimed ({aBytes:N0} bytes): {aSaved - aAt:0} ms from the press to the end of the frame that has it written\n");

            // The scene alone is not enough: the level counts as playable only once its board also
            // reports that input is on.
            await FrameNotes.StartAsync(aGame, "() => gameProbe.scene() === 'Game' && gameProbe.match3('state').includes('input on')");
            aAt = await FrameNotes.NowAsync(aGame);
            await ClickAsync(aGame, "Play");
            var (aPlayable, _) = await FrameNotes.WaitAsync(aGame, 90);
            aReport.Append(CultureInfo.InvariantCulture, $"test play: {aPlayable - aAt:0} ms from the press on Play to the test level's first playable frame (the logos first)\n");
            await FrameNotes.StartAsync(aGame, "() => gameProbe.scene() === 'GameEditor'");
            aAt = await FrameNotes.NowAsync(aGame);
            Assert.True(await aGame.Page.EvaluateAsync<bool>("() => gameProbe.editorEndTestPlay()"));
            var (aBack, _) = await FrameNotes.WaitAsync(aGame, 90);
            aReport.Append(CultureInfo.InvariantCulture, $"end of the test play: {aBack - aAt:0} ms to the editor's first frame\n");
        }

        await using (var aPhone = await GamePage.OpenAsync(mSession, new BrowserNewContextOptions
        {
            ViewportSize = new ViewportSize { Width = 844, Height = 390 },
            DeviceScaleFactor = 3,
            IsMobile = true,
            HasTouch = true,
        }, pScene: Scene))
        {
            // Gives the layout some frames to take its place before a cell is measured; no set has
            // to be loaded for the cells to be there.
            await aPhone.WaitFramesAsync(10);
            var aCell = await aPhone.FindAsync("Cell0");
            aReport.Append(CultureInfo.InvariantCulture, $"a cell on a phone of 844 x 390 CSS pixels held sideways: {aCell.W:0.0} x {aCell.H:0.0} CSS pixels\n");
            // A wide check of plausibility rather than a target: fifteen cells spread over the
            // full 844 pixels would be about 56 each. The exact size is in the report.
            Assert.InRange(aCell.W, 5, 60);
        }
        mOutput.WriteLine(aReport.ToString());
        await File.WriteAllTextAsync(Path.Combine(TestEnvironment.OutputFolder, "editor-times.txt"), aReport.ToString());
    }
}
