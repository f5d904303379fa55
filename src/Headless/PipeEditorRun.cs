/*
 * Drives the pipe-pack level editor from command-line arguments by working the fields, slider and
 * buttons of its screen object. Arguments are parsed completely before a runtime is opened, so a
 * usage mistake starts no game. The requested work then runs in a fixed order whatever the order
 * of the flags: load, visit all, save, test play, all on the same screen and level data. The first
 * step that fails ends the run, and later steps are not tried.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Editors;
using Game.Scenes;
using Norvex;
using UI = Game.Editors.PipePuzzleSimpleUI.UIEnum;

namespace Headless;

/// <summary>
/// The pipe-pack editor without a window, driven through its own screen:
///   Headless --scene PipePuzzleEditor [--data FOLDER] pipe-editor [--load NAME] [--visit-all] [--level N] [--difficulty D]
///            [--save NAME] [--test-play [--bot]]
/// --load types the name into the file-name field and presses Load; --visit-all shows and stores every level at both
/// difficulties (through the screen's level field and difficulty slider); --save types the name and presses Save (a
/// refused name prints "refused"); --test-play shows level N (1-based as on screen) and presses Play, and with --bot
/// the pipe bot plays it until the editor's panel is back.
/// </summary>
public static class PipeEditorRun
{
    /// <summary>
    /// Returns 2 for bad arguments, 1 when a step fails or is refused, and 0 otherwise.
    /// </summary>
    public static int Run(string[] pArgs)
    {
        string? aData = null, aLoad = null, aSave = null;
        bool aVisitAll = false, aTestPlay = false, aBot = false, aCommand = false;
        int aLevel = 1, aDifficulty = 0;
        for (var i = 0; i < pArgs.Length; i++)
        {
            switch (pArgs[i])
            {
                // A flag with its value missing fails its guard and falls through to the default
                // case, which reports the flag itself as unknown.
                case "--scene" when i + 1 < pArgs.Length:
                    if (pArgs[++i] != PipePuzzleEditorScene.SceneName) return Usage($"the pipe-editor commands run in \"{PipePuzzleEditorScene.SceneName}\"");
                    break;
                case "--data" when i + 1 < pArgs.Length: aData = pArgs[++i]; break;
                case "pipe-editor": aCommand = true; break;
                case "--load" when i + 1 < pArgs.Length: aLoad = pArgs[++i]; break;
                case "--save" when i + 1 < pArgs.Length: aSave = pArgs[++i]; break;
                case "--visit-all": aVisitAll = true; break;
                case "--test-play": aTestPlay = true; break;
                case "--bot": aBot = true; break;
                // NumberStyles.None takes digits only, so "-1", "+2" and " 3" are rejected, as is
                // 0 by the range test.
                case "--level" when i + 1 < pArgs.Length && int.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aL) && aL >= 1:
                    aLevel = aL; i++; break;
                case "--difficulty" when i + 1 < pArgs.Length && pArgs[i + 1] is "0" or "1":
                    aDifficulty = pArgs[++i] == "1" ? 1 : 0; break;
                default: return Usage($"unknown argument \"{pArgs[i]}\"");
            }
        }
        if (!aCommand) return Usage("the word \"pipe-editor\" is missing");

        // The using declaration disposes the runtime on every return below, including the
        // failures.
        using var aRuntime = EditorRun.Open(aData, PipePuzzleEditorScene.SceneName);
        if (!EditorRun.StepUntil(aRuntime, () => aRuntime.Scenes.ActiveSceneName == PipePuzzleEditorScene.SceneName && PipePuzzleSimpleUI._mInstance is not null, 600))
            return Fail("the pipe-pack editor did not open");
        aRuntime.Step();
        var aScreen = PipePuzzleSimpleUI._mInstance!;
        // The field and the slider are looked up again at each call; an absent element or
        // component throws here.
        InputField FileField() => aScreen.UiObjs[(int)UI.EntryWidgetFileName]!.GetComponent<InputField>()!;
        Slider DifficultySlider() => aScreen.UiObjs[(int)UI.SliderDifficulty]!.GetComponent<Slider>()!;
        Console.Out.WriteLine($"Opened with \"{FileField().Text}\": {PipePuzzleDataHandler.GetLevelCount()} levels.");

        if (aLoad is not null)
        {
            FileField().Text = aLoad;
            aScreen.OnSaveLoadButtonsClicked(1);
            // Success is read from the screen's state: a level index other than 0 after the press
            // counts as a refusal.
            if (aScreen.mIxLevel != 0) return Fail($"load refused: {aScreen.LastDialog.Text}");
            Console.Out.WriteLine($"Loaded \"{aLoad}\": {PipePuzzleDataHandler.GetLevelCount()} levels.");
        }
        if (aVisitAll)
        {
            var aVisited = 0;
            for (var i = 0; i < PipePuzzleDataHandler.GetLevelCount(); i++)
            {
                // As a designer would: the level typed into the level field, then both difficulties on the slider.
                aScreen.OnLevelNumberEntered((i + 1).ToString(CultureInfo.InvariantCulture));
                if (aScreen.mIxLevel != i) return Fail($"level {i + 1} was not shown: {aScreen.LastDialog.Text}");
                // Going to 1 and then 0 shows both difficulties and leaves the slider at 0 for the
                // next level.
                DifficultySlider().SetValue(1f);
                DifficultySlider().SetValue(0f);
                aRuntime.Step();
                aVisited++;
            }
            // No further level change follows the last level, so it is stored explicitly.
            if (!aScreen.FromUIToSave()) return Fail("the last level could not be stored");
            Console.Out.WriteLine($"Showed and stored {aVisited} levels at both difficulties.");
        }
        if (aSave is not null)
        {
            FileField().Text = aSave;
            if (!aScreen.Save())
            {
                Console.Out.WriteLine($"Save of \"{aSave}\" refused: {aScreen.LastDialog.Text}");
                return 1;
            }
            Console.Out.WriteLine($"Saved \"{aSave}\".");
        }
        // --level, --difficulty and --bot matter only from here on.
        if (!aTestPlay) return 0;

        // After --visit-all the last level is showing, so the default of 1 also has to be typed:
        // with ten levels, 0 differs from 9.
        if (aLevel - 1 != aScreen.mIxLevel) aScreen.OnLevelNumberEntered(aLevel.ToString(CultureInfo.InvariantCulture));
        if (aDifficulty != aScreen.mIxDifficulty) DifficultySlider().SetValue(aDifficulty);
        if (!aScreen.BeginTestPlay()) return Fail($"test play refused: {aScreen.LastDialog.Text}");
        Console.Out.WriteLine($"Test play of level {aScreen.mIxLevel + 1} at difficulty {aScreen.mIxDifficulty} started inside the editor.");
        if (!aBot) return 0;
        PipeBot? aPlayer = null;
        // The condition also does the playing: each check creates the bot once a test game exists,
        // then lets it act, and holds once a test play has ended.
        var aDone = EditorRun.StepUntil(aRuntime, () =>
        {
            if (aPlayer is null && aScreen.TestGame is { } aGame) aPlayer = new PipeBot(aGame, aRuntime, 7);
            aPlayer?.Step();
            return aScreen.TestPlaysEnded > 0;
        }, 20_000);
        if (!aDone) return Fail("the bot did not finish the test play");
        // The condition is never true, so this runs to its limit and gives the panel time to
        // return before its alpha is read.
        EditorRun.StepUntil(aRuntime, () => false, 60);
        var aAlpha = aScreen.UiObjs[(int)UI.BaseEditor]!.GetComponent<CanvasGroup>()!.Alpha;
        Console.Out.WriteLine($"Test play solved by the bot ({aPlayer?.Placements ?? 0} placements); panel back (alpha {aAlpha.ToString(CultureInfo.InvariantCulture)}); "
            + $"game {(aRuntime.FindComponent<PipePuzzleSimpleController>() is null ? "gone" : "still there")}.");
        // Only the panel's alpha decides the exit code; whether the game is gone is just printed.
        return aAlpha >= 1f ? 0 : 1;
    }

    private static int Usage(string pWhy)
    {
        Console.Error.WriteLine($"{pWhy}. Usage: Headless --scene PipePuzzleEditor [--data FOLDER] pipe-editor [--load NAME] [--visit-all] [--level N] [--difficulty D] [--save NAME] [--test-play [--bot]]");
        return 2;
    }

    private static int Fail(string pWhy)
    {
        Console.Error.WriteLine($"Pipe-pack editor: {pWhy}.");
        return 1;
    }
}
