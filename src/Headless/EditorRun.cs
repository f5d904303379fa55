/*
 * Turns command-line words into the entries and presses a person would make on the level editor's
 * screen, stepping the runtime in between. Run parses all arguments first, opens the runtime
 * through Open and waits with StepUntil for the screen. It then loads, visits, saves and
 * test-plays in that fixed order, whatever order the arguments came in, and the first failure ends
 * the run. These steps share the static state of LevelLoader and GameEditorLevelDataHandler, so
 * each works on what the earlier ones left there. RewriteLevelSet stands apart: it needs no
 * runtime and only passes text through the level set reader and writer.
 */
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Storage;
using Game;
using Game.Editors;
using Game.Match3;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Headless;

/// <summary>
/// The match-3 level editor without a window, driven through its own screen:
///   Headless --scene GameEditor [--data FOLDER] editor [--load NAME] [--visit-all] [--level N] [--difficulty D]
///            [--save NAME] [--test-play [--bot] [--until-scene SCENE]]
/// --visit-all shows and stores every level of both lists (through the screen's navigation); --save types the name
/// into the file-name field and presses Save (a refused name prints "refused"); --test-play presses Play on level N
/// and steps the game (the bot plays the level with --bot) until the scene is SCENE again.
///   Headless levelset --rewrite NAME   prints the game's writer of the game's reader of the text resource NAME.
/// </summary>
public static class EditorRun
{
    public static int RewriteLevelSet(string[] pArgs)
    {
        if (pArgs.Length != 3 || pArgs[1] != "--rewrite")
        {
            Console.Error.WriteLine("Usage: Headless levelset --rewrite NAME");
            return 2;
        }
        var aConsole = new DiagnosticConsole();
        var aText = GameResources.CreateStore(aConsole).LoadText(pArgs[2]);
        if (aText is null)
        {
            Console.Error.WriteLine($"There is no text resource \"{pArgs[2]}\".");
            return 1;
        }
        // Write adds no line end, so standard output holds exactly the writer's text and can be
        // compared with a file.
        Console.Out.Write(LevelSetFile.Write(LevelSetFile.Read(aText, pArgs[2])));
        return 0;
    }

    public static int Run(string[] pArgs)
    {
        string? aData = null, aLoad = null, aSave = null, aUntil = null;
        bool aVisitAll = false, aTestPlay = false, aBot = false;
        int aLevel = 0, aDifficulty = 0;
        var aEditor = false;
        // Starts at 0 because the first argument is already an option here, while levelset has its
        // command word there. An option whose value is missing or malformed fails its guard and
        // ends in the default case as an unknown argument.
        for (var i = 0; i < pArgs.Length; i++)
        {
            switch (pArgs[i])
            {
                case "--scene" when i + 1 < pArgs.Length:
                    if (pArgs[++i] != GameEditorScene.SceneName) return Usage($"the editor commands run in \"{GameEditorScene.SceneName}\"");
                    break;
                case "--data" when i + 1 < pArgs.Length: aData = pArgs[++i]; break;
                case "editor": aEditor = true; break;
                case "--load" when i + 1 < pArgs.Length: aLoad = pArgs[++i]; break;
                case "--save" when i + 1 < pArgs.Length: aSave = pArgs[++i]; break;
                case "--visit-all": aVisitAll = true; break;
                case "--test-play": aTestPlay = true; break;
                case "--bot": aBot = true; break;
                case "--until-scene" when i + 1 < pArgs.Length: aUntil = pArgs[++i]; break;
                // The level counts from zero while messages count from one: --level 4 is reported
                // as level 5. NumberStyles.None takes digits only, so -1 is refused here and no
                // negative index gets further.
                case "--level" when i + 1 < pArgs.Length && int.TryParse(pArgs[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var aL):
                    aLevel = aL; i++; break;
                // "or" joins the two patterns inside "is", so the length check guards both values.
                case "--difficulty" when i + 1 < pArgs.Length && pArgs[i + 1] is "0" or "1":
                    aDifficulty = pArgs[++i] == "1" ? 1 : 0; break;
                default: return Usage($"unknown argument \"{pArgs[i]}\"");
            }
        }
        if (!aEditor) return Usage("the word \"editor\" is missing");

        using var aRuntime = Open(aData, GameEditorScene.SceneName);
        // The scene name alone is not enough: everything below works through the LevelLoader
        // instance, so both are awaited, for 600 frames at most.
        if (!StepUntil(aRuntime, () => aRuntime.Scenes.ActiveSceneName == GameEditorScene.SceneName && LevelLoader._mInstance is not null, 600))
            return Fail("the editor did not open");
        aRuntime.Step();
        var aScreen = LevelLoader._mInstance!;

        if (aLoad is not null)
        {
            aScreen.LevelDataFileName!.Text = aLoad;
            aScreen.OnClickLoadLevelButton();
            // The button reports nothing back here, so success is read from the state it leaves: a
            // current level, and the requested name as the current file. Otherwise the last dialog
            // gives the reason.
            if (aScreen.mCurLevelData is null || GameEditorLevelDataHandler.mCurFileName != aLoad) return Fail($"load refused: {aScreen.LastDialog.Text}");
            Console.Out.WriteLine($"Loaded \"{aLoad}\": set \"{GameEditorLevelDataHandler.mLevelData.mLevelSetName}\", {Counts()} levels.");
        }
        if (aVisitAll)
        {
            var aVisited = 0;
            for (var aDiff = 0; aDiff < 2; aDiff++)
            {
                aScreen.TogglesDifficulty[aDiff]!.SetIsOn(true);
                aRuntime.Step();
                aScreen.GoToFirstLevel();
                for (var i = 0; i < GameEditorLevelDataHandler.GetNumLevels(); i++)
                {
                    // GoToFirstLevel has already shown level 0, so a list of three needs only two
                    // moves on. An empty list skips the loop and adds nothing to the count.
                    if (i > 0) aScreen.GoToNextLevel();
                    aRuntime.Step();
                    // A move can be refused and leave the screen where it was, so number and
                    // difficulty are both checked before the level is counted.
                    if (aScreen.mCurLevelNumber != i || aScreen.mCurDifficulty != aDiff) return Fail($"could not show level {i + 1} of difficulty {aDiff}: {aScreen.LastDialog.Text}");
                    aVisited++;
                }
            }
            aScreen.TogglesDifficulty[0]!.SetIsOn(true);
            Console.Out.WriteLine($"Showed and stored {aVisited} levels.");
        }
        if (aSave is not null)
        {
            aScreen.LevelDataFileName!.Text = aSave;
            // The name is read back from the field first; if the field did not keep it as typed,
            // that counts as a refusal and Save is not called.
            if (aScreen.LevelDataFileName.Text != aSave || !aScreen.Save())
            {
                Console.Out.WriteLine($"Save as \"{aSave}\" refused: {aScreen.LastDialog.Text}");
                return 1;
            }
            Console.Out.WriteLine($"Saved \"{Game.Framework.SaveLoadHelper.ResourcesFolder}{aSave}.json\".");
        }
        if (!aTestPlay) return aRuntime.HookFailures == 0 ? 0 : 1;

        // Taken before the test play starts, to be compared once the editor is back.
        var aProfileBefore = PlrProfileManager.GetCurrentProfile();
        aScreen.TogglesDifficulty[aDifficulty]!.SetIsOn(true);
        if (GameEditorLevelDataHandler.GetLevelData(aLevel, aDifficulty) is { } aRecord)
        {
            // Shown as a move to the level shows it.
            aScreen.mCurLevelNumber = aLevel;
            aScreen.mCurLevelData = aRecord;
            aScreen.PushLevelDataToEditorUI(aRecord);
        }
        if (aScreen.mCurLevelNumber != aLevel) return Fail($"there is no level {aLevel + 1} to test-play");
        if (!aScreen.BeginTestPlay()) return Fail($"test play refused: {aScreen.LastDialog.Text}");
        Console.Out.WriteLine($"Test play of level {aLevel + 1} of \"{GameEditorLevelDataHandler.mCurFileName}\" handed to the game.");
        LevelBot? aPlayer = null;
        // By default the awaited scene is the editor, which is still active when the wait begins.
        // Without this flag the first check would succeed before the game had been entered.
        var aSeenGame = false;
        var aUntilScene = aUntil ?? GameEditorScene.SceneName;
        // The condition also does work: StepUntil calls it ahead of each frame, so the bot acts
        // once per frame, just before the runtime steps.
        var aOk = StepUntil(aRuntime, () =>
        {
            var aScene = aRuntime.Scenes.ActiveSceneName;
            if (aScene == GameScene.SceneName) aSeenGame = true;
            // The bot plays as a designer who skips the first-play help, which would pause the board.
            if (aBot) LevelBotRun.SkipHelp();
            if (aBot && aScene == GameScene.SceneName && RuneSpawner.GetState() == RuneSpawner.State.Playing)
            {
                // Created at the first frame the board is in play, then kept for the rest of the
                // wait.
                aPlayer ??= new LevelBot(aRuntime);
                aPlayer.Step();
            }
            return aSeenGame && aScene == aUntilScene && LevelLoader._mInstance is not null;
        }, 60 * 60 * 20);
        if (!aOk) return Fail($"the game did not come back to \"{aUntilScene}\" (scene \"{aRuntime.Scenes.ActiveSceneName}\")");
        aRuntime.Step();
        var aPending = EditorTestPlay.IsPending(aRuntime.Preferences);
        Console.Out.WriteLine($"Back in {aRuntime.Scenes.ActiveSceneName}; set \"{GameEditorLevelDataHandler.mLevelData.mLevelSetName}\" {Counts()} levels in memory; "
            + $"EditorPlayFile {(aPending ? "still set" : "gone")}; profile \"{PlrProfileManager.GetCurrentProfile()}\" ({(PlrProfileManager.GetCurrentProfile() == aProfileBefore ? "as before" : "changed")}).");
        // Success needs the pending test-play entry gone from the preferences and the same profile
        // current as before.
        return aPending || PlrProfileManager.GetCurrentProfile() != aProfileBefore ? 1 : 0;
    }

    /// <summary>The game's runtime on the data folder (a memory folder without one), asked to open the editor's scene directly.</summary>
    internal static Runtime Open(string? pData, string pScene)
    {
        var aConsole = new DiagnosticConsole();
        aConsole.LineWritten += static pLine =>
        {
            if (pLine.Channel == ConsoleChannel.Error) Console.Error.WriteLine($"[{pLine.Channel}] {pLine.Text}");
        };
        // Without a folder, whatever is saved lasts only as long as this run. A relative path is
        // resolved against the current directory.
        IDataFolder aFolder = pData is null ? new MemoryDataFolder(aConsole) : new DiskDataFolder(Path.GetFullPath(pData), aConsole);
        var aRuntime = new Runtime(new RuntimeOptions
        {
            Console = aConsole,
            Seed = 1,
            DataFolder = aFolder,
            Preferences = new DataFolderPreferenceStore(aFolder, "Preferences.json", aConsole),
            Resources = GameResources.CreateStore(aConsole),
        });
        // Scenes are registered before one is asked for. No frame runs here, so the caller must
        // step until the scene is active, and must dispose the runtime.
        GameScenes.RegisterAll(aRuntime);
        DirectStart.Begin(aRuntime, new DirectStartOptions { Scene = pScene });
        return aRuntime;
    }

    /// <summary>
    /// Gives both list lengths as "12+8", difficulty 0 first; a missing list counts as 0.
    /// </summary>
    private static string Counts() =>
        $"{GameEditorLevelDataHandler.mLevelData.mLevels0?.Count ?? 0}+{GameEditorLevelDataHandler.mLevelData.mLevels1?.Count ?? 0}";

    internal static bool StepUntil(Runtime pRuntime, Func<bool> pDone, int pFrames)
    {
        // The condition is tested before each step and once more after the last, so one that
        // already holds costs no frame, and one met by the final frame still counts.
        for (var i = 0; i < pFrames; i++)
        {
            if (pDone()) return true;
            pRuntime.Step();
        }
        return pDone();
    }

    private static int Usage(string pWhy)
    {
        Console.Error.WriteLine($"{pWhy}. Usage: Headless --scene GameEditor [--data FOLDER] editor [--load NAME] [--visit-all] [--level N] [--difficulty D] [--save NAME] [--test-play [--bot] [--until-scene SCENE]]");
        return 2;
    }

    /// <summary>
    /// Returns 1 for a step that failed, where Usage returns 2 for a wrong call.
    /// </summary>
    private static int Fail(string pWhy)
    {
        Console.Error.WriteLine($"Editor: {pWhy}.");
        return 1;
    }
}
