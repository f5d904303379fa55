/*
 * Drives the game headless through chosen hidden-object records and checks the outcome of each
 * against the events raised, the win dialog and the save file. Run validates the arguments, adds a
 * level set to the resource store, starts one runtime and calls PlayRecord once per record on that
 * same runtime, player and data folder. PlayRecord advances the game only by stepping frames,
 * through Press and RunUntil or directly, so nothing in the game moves between those calls. Level
 * index and record index are the same number throughout, which starting a level and looking up its
 * saved stats both depend on.
 */
using System.Globalization;
using Engine;
using Engine.Diagnostics;
using Engine.Input;
using Engine.Resources;
using Engine.Storage;
using Game;
using Game.Framework;
using Game.Match3;
using Game.Minigames.HiddenObject;
using Game.PlayerData;
using Game.Scenes;
using Norvex;

namespace Headless;

/// <summary>
/// Plays the level records of one hidden-object scene with a bot, through the normal flow:
///   Headless --scene HiddenObjectN --records all|0,2 --bot [--seed N] [--data FOLDER] [--hint] [--skip]
/// Each record is a hidden-object level (lose values {scene, record}) of a small level set made for the run; the bot
/// begins it from the main menu ("BeginGame", the scene loader picks the scene), presses every object in play at a
/// clickable patch through the input model (with --hint it first waits for the hint and uses it; with --skip it
/// presses the skip button after half the objects), presses OK in the win dialog, lets the door sequence close it and
/// the scene leave, and reads the save back from the data folder. One line per record:
///   record=R found=F/N moves=M seconds=S stars=K score=P hint=yes|no skipped=yes|no dialog=closed door=open|shaken
///   withoutHint=+1|+0 saved=score/stars next=SCENE
/// </summary>
public static class HiddenObjectPlay
{
    public const string Usage = "Headless --scene HiddenObjectN --records all|R,R,... --bot [--seed N] [--data FOLDER] [--hint] [--skip]";

    /// <summary>The level set the run plays, made in memory.</summary>
    public const string SetPath = "Levels/HiddenObjectBot";

    /// <summary>
    /// Upper bound of 36,000 frames on any single wait. RunUntil takes the smaller of this and the
    /// caller's own limit; the longest limit passed in here is the hint's 7,800.
    /// </summary>
    private const int FrameCap = 60 * 600;

    /// <summary>
    /// Returns 2 when the run cannot start (unknown scene, unreadable manifest, bad record list, no
    /// main menu), 1 when a record failed or a hook failure was counted, and 0 otherwise.
    /// </summary>
    public static int Run(string pScene, string pRecords, int pSeed, string? pDataFolder, bool pHint, bool pSkip)
    {
        // The position in HiddenObjectScenes is more than a validity check: it is written into
        // each level's mLoseVals as the scene number, so it must come from this same list.
        var aSceneIx = GameScenes.HiddenObjectScenes.ToList().IndexOf(pScene);
        if (aSceneIx < 0) return Fail($"\"{pScene}\" is no hidden-object scene.");
        var aFolderPath = Path.GetFullPath(pDataFolder ?? Path.Combine(Path.GetTempPath(), "hog-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(aFolderPath);
        var aConsole = new DiagnosticConsole();
        aConsole.LineWritten += static pLine =>
        {
            // Errors are only echoed here. They do not change the exit code, which follows the
            // records' results and HookFailures.
            if (pLine.Channel == ConsoleChannel.Error) Console.Error.WriteLine($"[{pLine.Channel}] {pLine.Text}");
        };
        var aFolder = new DiskDataFolder(aFolderPath, aConsole);
        var aStore = GameResources.CreateStore(aConsole);
        var aManifestText = aStore.LoadText(HOGSceneManifest.PathOf(pScene));
        var aManifest = aManifestText is null ? null : HOGSceneManifestLoader.Read(aManifestText, pScene);
        if (aManifest is null) return Fail($"the scene \"{pScene}\" has no readable manifest.");
        var aRecords = ParseRecords(pRecords, aManifest.mHOGData.Count);
        if (aRecords is null) return Fail($"--records \"{pRecords}\" names no record of the scene's {aManifest.mHOGData.Count}.");

        // One level per record, and one more so that no record is the set's last level (which would lead to the ending).
        var aLevels = new List<LevelData>();
        // The bound is inclusive to get the extra level, and Math.Min lets it reuse the last
        // record. With 3 records the levels hold records 0, 1, 2, 2, so level r still plays record
        // r for every real record.
        for (var r = 0; r <= aManifest.mHOGData.Count; r++)
        {
            aLevels.Add(new LevelData
            {
                mGamePlayMode = GameTypes.HOG,
                mLoseVals = [aSceneIx, Math.Min(r, aManifest.mHOGData.Count - 1)],
            });
        }
        // Both level lists get the same entries, so an index names the same record in either one.
        var aSet = LevelSetFile.Write(new LevelsData { mLevelSetName = "HiddenObjectBot", mLevels0 = [.. aLevels], mLevels1 = [.. aLevels] });
        // The set exists only in this provider, under SetPath plus ".json". It has to be in the
        // store before DirectStart and LoadLevels ask for SetPath.
        aStore.Add(new DictionaryProvider { { SetPath + ".json", aSet } });

        using var aRuntime = new Runtime(new RuntimeOptions
        {
            Console = aConsole,
            Seed = (ulong)pSeed,
            DataFolder = aFolder,
            Preferences = new DataFolderPreferenceStore(aFolder, "Preferences.json", aConsole),
            Resources = aStore,
        });
        // The scripted backend is installed before the first frame is stepped, and PlayRecord
        // needs this same instance to make its presses reach the runtime.
        var aInput = new ScriptedInput();
        aRuntime.Input.Backend = aInput;
        GameScenes.RegisterAll(aRuntime);
        DirectStart.Begin(aRuntime, new DirectStartOptions { Scene = GameScenes.MainMenu, LevelSet = SetPath, Level = 0 });
        if (!RunUntil(aRuntime, () => aRuntime.Scenes.ActiveSceneName == GameScenes.MainMenu, 1200)) return Fail("the main menu did not open.");
        aRuntime.StepFrames(2);
        var aPlayer = LevelBotRun.PrepareProfile().Name;

        var aOk = true;
        foreach (var aRecord in aRecords)
        {
            var aLine = PlayRecord(aRuntime, aInput, aFolder, aPlayer, pScene, aRecord, pHint, pSkip, out var aWon);
            Console.Out.WriteLine(aLine);
            // A failed record does not end the loop: the remaining ones are still played and
            // printed, and the failure shows in the exit code.
            aOk &= aWon;
        }
        return aOk && aRuntime.HookFailures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Plays one record and returns its report line, whether it went well or not. pWon starts false
    /// and is set only by the final check, so every early return counts as a failure.
    /// </summary>
    private static string PlayRecord(Runtime pRuntime, ScriptedInput pInput, IDataFolder pFolder, string pPlayer, string pScene, int pRecord,
        bool pHint, bool pSkip, out bool pWon)
    {
        pWon = false;
        var aHeard = new List<(string Name, object? Payload)>();
        // Keeps the event name with its payload, taking the first element when the payload is a
        // non-empty object array. The delegate is held in a local because the same one must be
        // handed to RemoveHandler later.
        GameEventHandler aRecorder = e => aHeard.Add((e.mEventType, e.mEventData is object?[] { Length: > 0 } a ? a[0] : e.mEventData));
        string[] aNames = ["PlayerWon", "SaveGame", "EndCurrentGame", "EnqueueSceneSwitch", "HintButtonActivated", "StartFadeOutMiniGame"];
        // The count before play is needed because a reused data folder may already hold
        // completions; only the difference is judged. No save yet counts as 0.
        var aBefore = LevelBotRun.ReadSave(pFolder, pPlayer)?.mPlayerStats.mCountHOGCompletedWithoutHint ?? 0;
        GameManagerNx.SetLevelFilePath(SetPath);
        LevelDataMananger.LoadLevels(SetPath);
        LevelBotRun.BeginGame(pRecord);
        // Handlers are added after BeginGame, so events raised during that call are not in the
        // list.
        foreach (var aName in aNames) GameEventManagerNx.AddHandler(aName, aRecorder);
        try
        {
            if (!RunUntil(pRuntime, () => pRuntime.Scenes.ActiveSceneName == pScene && HOGPlayHandler.GetPlayState() == HOGPlayHandler.State.Playing, 600))
                return $"record={pRecord} result=none: the scene \"{pScene}\" did not begin play (scene {pRuntime.Scenes.ActiveSceneName})";
            var aPlay = HOGPlayHandler.Instance!;
            var aHandler = aPlay.mHOGHandler!;
            // Taken before the first press, because mObjectsInUse shrinks as objects are found.
            var aTotal = aHandler.mObjectsInUse.Count;
            pRuntime.StepFrames(60); // the slide-in
            var aUi = pRuntime.FindObject(HiddenObjectScene.CanvasName)!.GetComponent<UIHandler>()!;
            var aFound = 0;
            var aHintUsed = false;
            if (pHint)
            {
                var aButton = aUi.mButtonHint!.GetComponent<UIHintButton>()!;
                // The hint gets up to 7,800 frames to fill, 130 s at 60 frames a second, and no
                // object is pressed meanwhile.
                if (!RunUntil(pRuntime, () => aButton.mHintIsFilled, 60 * 130)) return $"record={pRecord} result=none: the hint never filled";
                Press(pRuntime, pInput, HOGBot.ScreenOf(pRuntime, aUi.mButtonHint!));
                // Judged by the event, not by the press: if the button did not raise it, the
                // record is later checked as one played without a hint.
                aHintUsed = aHeard.Any(static e => e.Name == "HintButtonActivated");
            }
            var aSkipped = false;
            while (aHandler.mObjectsInUse.Count > 0)
            {
                // Integer division rounds down: with 7 objects the skip comes after 3 finds, and
                // with a single object it comes before any.
                if (pSkip && aFound >= aTotal / 2)
                {
                    Press(pRuntime, pInput, HOGBot.ScreenOf(pRuntime, aUi.mButtonSkip!));
                    aSkipped = true;
                    break;
                }
                // The first entry is always the target, so progress depends on a found object
                // leaving the list. The check 20 frames after the press ends the record if it has
                // not, instead of pressing the same object again.
                var aTarget = aHandler.mObjectsInUse[0];
                var aPoint = HOGBot.ClickablePoint(pRuntime, aTarget);
                if (aPoint is null) return $"record={pRecord} result=none: \"{aTarget.Name}\" has no clickable patch";
                Press(pRuntime, pInput, HOGBot.ToScreen(pRuntime, aPoint.Value));
                if (aTarget.GetComponent<HOGSceneOBJI>()!.mObjData.mState != 1) return $"record={pRecord} result=none: a press at {aPoint.Value} did not find \"{aTarget.Name}\"";
                aFound++;
                pRuntime.StepFrames(20);
                if (aHandler.mObjectsInUse.Contains(aTarget)) return $"record={pRecord} result=none: \"{aTarget.Name}\" was found but stays in play";
            }
            var aStats = GameManagerNx.GetPlayStats()!;
            if (!RunUntil(pRuntime, () => aUi.mWinDialog!.ActiveSelf && aUi.mWinDialog.GetComponent<UIWinDialog>()!.mState == UIWinDialog.State.Idle, 60 * 20))
                return $"record={pRecord} result=none: the win dialog did not finish counting";
            var aDialog = aUi.mWinDialog!.GetComponent<UIWinDialog>()!;
            // Moves, time, stars and score are copied once the dialog has finished counting and
            // before OK is pressed, so the report shows them as they stood at that point.
            var aMoves = aStats.mMoves;
            var aSeconds = aStats.mPlayTimer;
            var aStars = (int)aStats.mStars;
            var aScore = aStats.mScore;
            var aCounted = aDialog.ShownNumber((int)UIWinDialog.UIIDs.Score);
            Press(pRuntime, pInput, HOGBot.ScreenOf(pRuntime, aDialog.mUIObjects[(int)UIWinDialog.UIIDs.ButtonOK]!));
            var aDoor = aDialog.mUIObjects[(int)UIWinDialog.UIIDs.ObjDoorDisplay]!;
            var aFill = Game.Meta.Tower.TowerScrollData.GetTowerScrollData(GameManagerNx.GetCurrentLevel());
            if (!RunUntil(pRuntime, () => aHeard.Any(static e => e.Name == "StartFadeOutMiniGame"), 60 * 15))
                return $"record={pRecord} result=none: the door sequence did not close the dialog";
            var aDoorShown = aDoor.ActiveSelf;
            // Marks the end of the list so that only a scene switch raised after the dialog closed
            // satisfies the next wait; an earlier one would otherwise end it at once.
            var aClosedAt = aHeard.Count;
            if (!RunUntil(pRuntime, () => aHeard.Skip(aClosedAt).Any(static e => e.Name == "EnqueueSceneSwitch"), 60 * 5))
                return $"record={pRecord} result=none: the scene was not left";
            var aNext = aHeard.Last(static e => e.Name == "EnqueueSceneSwitch").Payload as string ?? "?";
            // The result is ignored on purpose of the flow: the verdict uses the requested scene
            // in aNext, and these frames let the switch happen before the save is read.
            RunUntil(pRuntime, () => pRuntime.Scenes.ActiveSceneName == aNext, 120);
            pRuntime.StepFrames(2);
            var aSave = LevelBotRun.ReadSave(pFolder, pPlayer);
            var aLevelStats = aSave?.mPlayerStats.mLevelStats is { } aList && pRecord < aList.Count ? aList[pRecord] : null;
            var aWithout = (aSave?.mPlayerStats.mCountHOGCompletedWithoutHint ?? 0) - aBefore;
            // A win needs exactly one PlayerWon and one SaveGame, a dialog count equal to the
            // score, and a return to the main menu. The saved score may be higher, as an earlier
            // better result in the folder would leave it. The no-hint count must rise by 1, or by
            // 0 if the hint was used: 4 before and 5 after passes only without it. Unless skipped,
            // all objects must be found and the stars must be 3 under 180 s, otherwise 2.
            pWon = aHeard.Count(static e => e.Name == "PlayerWon") == 1 && aHeard.Count(static e => e.Name == "SaveGame") == 1 && aCounted == aScore
                && aLevelStats is not null && aLevelStats.mScore >= aScore && aWithout == (aHintUsed ? 0 : 1) && aNext == GameScenes.MainMenu
                && (aSkipped || aFound == aTotal) && (aSkipped || aStars == (aSeconds < 180f ? 3 : 2));
            var aDoorResult = Game.Meta.Tower.TowerScrollData.FillsSection(aFill.mFillEnd) ? "open" : "shaken";
            return string.Create(CultureInfo.InvariantCulture,
                $"record={pRecord} found={aFound}/{aTotal} moves={aMoves} seconds={aSeconds:0.0} stars={aStars} score={aScore} counted={aCounted} hint={(aHintUsed ? "yes" : "no")} skipped={(aSkipped ? "yes" : "no")} dialog=closed door={(aDoorShown ? "shown" : "hidden")}/{aDoorResult} fill={aFill.mFillStart:0.00}-{aFill.mFillEnd:0.00} withoutHint=+{aWithout} saved={aLevelStats?.mScore}/{aLevelStats?.mStars} next={aNext}{(pWon ? "" : " FAILED")}");
        }
        finally
        {
            // Runs on the early returns too; without it, this record's recorder would stay
            // registered while later records play.
            foreach (var aName in aNames) GameEventManagerNx.RemoveHandler(aName, aRecorder);
        }
    }

    /// <summary>A press and release at a screen point, and the frame that sees it.</summary>
    private static void Press(Runtime pRuntime, ScriptedInput pInput, System.Numerics.Vector2 pScreen)
    {
        pInput.MoveTo(pScreen).Click(pScreen);
        pRuntime.StepFrames(1);
    }

    private static bool RunUntil(Runtime pRuntime, Func<bool> pCondition, int pMaxFrames)
    {
        // The condition is tested before each step, so one that already holds costs no frames. The
        // test after the loop covers the last step, and with a limit of 0 it is the only one.
        for (var i = 0; i < Math.Min(pMaxFrames, FrameCap); i++)
        {
            if (pCondition()) return true;
            pRuntime.Step();
        }
        return pCondition();
    }

    /// <summary>
    /// Gives the record indices in the order written, or null if any part is bad. With 3 records
    /// "0,2" gives 0 and 2, "0,3" gives null, and "1,1" plays record 1 twice. NumberStyles.None
    /// refuses signs and spaces, so "0, 2" is null and no index can be negative.
    /// </summary>
    private static List<int>? ParseRecords(string pRecords, int pCount)
    {
        if (pCount <= 0) return null;
        if (pRecords == "all") return [.. Enumerable.Range(0, pCount)];
        var aList = new List<int>();
        foreach (var aPart in pRecords.Split(','))
        {
            if (!int.TryParse(aPart, NumberStyles.None, CultureInfo.InvariantCulture, out var aIx) || aIx >= pCount) return null;
            aList.Add(aIx);
        }
        return aList.Count > 0 ? aList : null;
    }

    /// <summary>
    /// Returns the exit code as well as printing, so Run can report and leave in one statement.
    /// </summary>
    private static int Fail(string pMessage)
    {
        Console.Error.WriteLine($"hidden-object play: {pMessage} Usage: {Usage}");
        return 2;
    }
}
